/*
 * Checks the effects of the whole board: the sweep and wipe that run when the level is solved, the
 * fade and scale of the intro, and the lookups that tie pieces to footprints. Board.Gleam creates
 * the two bands, moves them together, destroys them and raises GleamCompleted, after which the
 * pieces have their final look. The tests count that event and step the host to chosen moments,
 * since the bands and tweens move only with the host's clock.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

public class BoardEffectsTests
{
    [Fact]
    public void Solving_runs_the_sweep_and_the_wipe_once_and_then_gives_every_piece_its_final_look()
    {
        using var f = new PieceFixture(PieceFixture.MARKED);
        var completions = 0;
        f.Board.GleamCompleted += () => completions++;

        f.Solve();

        Assert.True(f.PlayArea.Completed);
        Assert.All(f.PlayArea.Blocks, b => Assert.False(b.Enabled));
        Assert.All(f.Board.Border, l => Assert.False(l.Node.ActiveSelf));
        // The slot graphics are checked through the hierarchy, so hiding a parent node counts,
        // whereas the hinted letters and circles further down must have their own components
        // disabled.
        Assert.All(f.Board.Footprints.SelectMany(p => p.Cells), c =>
            Assert.All(new[] { c.Background, c.RightLeaf, c.BottomLeaf, c.CornerLeaf }, s => Assert.False(s.Node.ActiveInHierarchy)));
        Assert.All(f.Board.Footprints.SelectMany(p => p.BorderLines), l => Assert.False(l.Node.ActiveSelf));
        Assert.All(f.Board.Footprints.SelectMany(p => p.Cells), c =>
        {
            Assert.False(c.HintedLetter.Enabled);
            Assert.False(c.HighlightCircleInner.Enabled);
        });

        // Solve stepped 0.3 s after the last placement; the sweep takes longer on this board.
        var sweep = f.Board.GleamBand;
        var wipe = f.Board.WipeBand;
        Assert.NotNull(sweep);
        Assert.NotNull(wipe);
        // The bands are held in locals so that IsDestroyed can still be asked after the sweep has
        // finished.
        Assert.Same(f.Board.Node, sweep!.Parent);
        Assert.Equal(20f, wipe!.LocalRotation);
        Assert.Equal(0, completions);

        f.Host.StepSeconds(1.0);
        Assert.Equal(1, completions);
        Assert.True(sweep.IsDestroyed);
        Assert.True(wipe.IsDestroyed);
        var highlight = CellLook.Theme.CompleteHighlightColor.ToColor();
        foreach (var block in f.PlayArea.Blocks)
        {
            // The end of the sweep undoes what LevelComplete set for its duration: the sorting
            // group is back on and the masks are off.
            Assert.True(block.SortingGroup.Enabled);
            Assert.True(PieceFixture.MasksOff(block));
            foreach (var cell in block.Cells)
            {
                Assert.Equal(Block.CompleteColorBackground, cell.Color);
                // An upper-case letter picks out the cells expected in the highlight colour; the
                // others must be white.
                var hinted = char.IsUpper(cell.Letter[0]);
                Assert.Equal(hinted ? highlight : Color.White, cell.Text.Color);
            }
        }

        // Another second with no new event shows that completion is reported once and not on each
        // step after the end.
        f.Host.StepSeconds(1.0);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_second_sweep_ends_the_first_reporting_it_before_starting_anew()
    {
        using var f = new PieceFixture();
        var completions = 0;
        f.Board.GleamCompleted += () => completions++;

        f.Board.Gleam();
        var first = f.Board.WipeBand!;
        f.Host.Step(3);
        // The sweep cut short still reports its completion, so listeners get one event for each
        // Gleam call: the count is 1 at once and 2 when the second sweep runs out.
        f.Board.Gleam();

        Assert.Equal(1, completions);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(f.Board.WipeBand);
        f.Host.StepSeconds(1.5);
        Assert.Equal(2, completions);
        Assert.Null(f.Board.GleamBand);
        Assert.Null(f.Board.WipeBand);
    }

    [Fact]
    public void Sweep_and_wipe_move_together_over_the_board_from_its_left_edge()
    {
        using var f = new PieceFixture();
        f.Board.Gleam();
        var sweep = f.Board.GleamBand!;
        var wipe = f.Board.WipeBand!;
        // Both right edges start on the same tilted line: the wipe trails the sweep.
        static float RightEdge(Node n) => n.LocalPosition.X + n.LocalScale.X / 2f / GleamGeometry.C;
        // The two bands may differ in width, so their centres need not match; the comparison is
        // made at the right edges, here at the start and again after six steps.
        Assert.Equal(RightEdge(sweep), RightEdge(wipe), 2);
        var sweepStart = sweep.LocalPosition.X;
        var wipeStart = wipe.LocalPosition.X;
        f.Host.Step(6);
        Assert.True(sweep.LocalPosition.X > sweepStart);
        // Equal distances covered mean equal speed; otherwise the wipe would run ahead of the
        // sweep or leave a gap behind it.
        Assert.Equal(sweep.LocalPosition.X - sweepStart, wipe.LocalPosition.X - wipeStart, 2);
        Assert.Equal(RightEdge(sweep), RightEdge(wipe), 2);
    }

    [Fact]
    public void FadeIn_brings_the_outlines_and_slots_in_with_ease_in_quad()
    {
        using var f = new PieceFixture();
        var border = f.Board.Border;
        var footprintLines = f.Board.Footprints.SelectMany(p => p.BorderLines).ToList();
        Assert.NotEmpty(border);
        Assert.All(border, l => Assert.Equal(0f, l.Color.A));
        var target = CellLook.Theme.BoardBorderColor.A;

        f.Board.FadeIn(0.4f);
        f.Host.StepSeconds(0.2);
        // Half the time gives 0.5² = 0.25 of the way. The border heads for the theme's own alpha,
        // so its value is a quarter of that, while the footprint lines head for 1.
        Assert.All(border, l => Assert.Equal(target * 0.25f, l.Color.A, 2));
        Assert.All(footprintLines, l => Assert.Equal(0.25f, l.Color.A, 2));
        f.Host.StepSeconds(0.2);
        Assert.All(border, l => Assert.Equal(target, l.Color.A, 4));
        Assert.All(footprintLines, l => Assert.Equal(1f, l.Color.A, 4));
        Assert.All(f.Board.Footprints.SelectMany(p => p.Cells), c =>
            Assert.Equal(CellLook.Theme.SlotBackgroundAlpha, c.Background.Color.A, 3));
    }

    [Fact]
    public void ScaleFromTo_shrinks_the_board_into_place_and_keeps_its_transform_invertible()
    {
        using var f = new PieceFixture();
        f.Board.ScaleFromTo(3f, 1f, 0.4f);
        // The starting scale applies at once, before any step. Z stays at 1 through the whole
        // tween.
        Assert.Equal(new Vector3(3, 3, 1), f.Board.Node.LocalScale);
        f.Host.StepSeconds(0.2); // ease-out-quad: three quarters of the way
        // Three quarters of the way from 3 to 1 is 3 − 2 · 0.75 = 1.5.
        Assert.Equal(1.5f, f.Board.Node.LocalScale.X, 2);
        f.Host.StepSeconds(0.2);
        Assert.Equal(new Vector3(1, 1, 1), f.Board.Node.LocalScale);
        // A point maps into the board's space and back.
        var world = new Vector3(12, 34, 0);
        Assert.Equal(world, f.Board.Node.TransformPoint(f.Board.Node.InverseTransformPoint(world)));
    }

    [Fact]
    public void CancelAnimations_freezes_the_intro_where_it_is()
    {
        using var f = new PieceFixture();
        f.Board.FadeIn(0.4f);
        f.Board.ScaleFromTo(3f, 1f, 0.4f);
        f.Host.StepSeconds(0.1);
        f.Board.CancelAnimations();
        // The values are read after the cancel and must then hold for 0.5 s, longer than the 0.3 s
        // the tweens had left. Unlike a piece, whose CancelAnimations jumps to fully shown, the
        // board stops part-way.
        var scale = f.Board.Node.LocalScale;
        var alpha = f.Board.Border[0].Color.A;
        var slot = f.Board.Footprints[0].Cells[0].Background.Color.A;
        f.Host.StepSeconds(0.5);
        Assert.Equal(scale, f.Board.Node.LocalScale);
        Assert.Equal(alpha, f.Board.Border[0].Color.A);
        Assert.Equal(slot, f.Board.Footprints[0].Cells[0].Background.Color.A);
    }

    [Fact]
    public void Footprint_lookups_follow_the_piece_and_its_home()
    {
        using var f = new PieceFixture();
        var b = f.Piece("b");
        // At its spawn the piece lies off the board; its home footprint is b.
        Assert.Null(f.Board.GetBoardBlock(b, false));
        // The second argument set to true asks for the home footprint wherever the piece lies;
        // with false the answer depends on its present place and is null off the board.
        Assert.Equal("b", f.Board.GetBoardBlock(b, true)!.Index);
        // c has b's shape but other letters: it matches only its own footprint.
        Assert.Equal(["b"], f.Board.GetMatchingBoardBlocks(b).Select(x => x.Index));
        Assert.Equal(["c"], f.Board.GetMatchingBoardBlocks(f.Piece("c")).Select(x => x.Index));
        // The sample board fills eight squares of its three by three grid.
        Assert.Equal(8f / 9f, f.Board.SquareDensity());
        // Distinct drops segments that spell the same word, so this fixes the words found but not
        // the number of segments.
        Assert.Equal(["cat", "tea"], f.Board.WordSegments.Select(s => string.Concat(s.Select(c => c.Letter))).Distinct());
    }
}
