/*
 * Checks the effects that play on a single piece: the tilted gleam band, its end, the inert state
 * after LevelComplete, the switch for the board-wide sweep, and the intro with its burst.
 * GleamBand refers to a band only while its sweep runs, and the piece's background masks are on
 * for the same time, so the tests watch the two together. Timing is driven by stepping the
 * fixture's host, which makes the moments checked repeatable.
 */
using System.Numerics;
using Vantric.Model;
using Vantric.View;

namespace Vantric.Tests.Play.Pieces;

public class BlockSweepTests
{
    [Fact]
    public void Gleam_sweeps_a_tilted_band_across_the_piece_inside_its_masks_and_then_hides_it()
    {
        using var f = new PieceFixture();
        var b = f.Piece("b"); // a vertical pair
        var cs = f.PlayArea.CellSize;
        // The expected path comes from the same geometry function the piece should use, given one
        // column, two rows and a gap of 0.025 of a cell. This test therefore checks that the band
        // follows the path, not that the path is right.
        var expected = GleamGeometry.ForPiece([new Vector2Int(0, 0), new Vector2Int(0, 1)], 1, 2, cs, 0.025f * cs);

        b.Gleam();

        // The node is kept in a local because GleamBand is null once the sweep ends, while the
        // node itself is still to be inspected.
        var band = b.GleamBand!;
        Assert.Same(b.Node, band.Parent);
        Assert.Equal(20f, band.LocalRotation);
        Assert.Equal(new Vector3(expected.StartX, expected.StartY, 0), band.LocalPosition);
        Assert.Equal(expected.Scale, band.LocalScale);
        Assert.True(PieceFixture.MasksOn(b));

        f.Host.StepSeconds(expected.Duration * 0.5);
        // The range is wide on purpose: it proves the band is under way near the middle without
        // fixing the exact step or easing.
        Assert.InRange(band.LocalPosition.X, expected.StartX + 0.3f * expected.Distance, expected.StartX + 0.7f * expected.Distance);
        f.Host.StepSeconds(expected.Duration * 0.5 + 0.02);
        Assert.Null(b.GleamBand);
        // The band waits, hidden, for the piece's next sweep.
        Assert.False(band.ActiveInHierarchy);
        Assert.True(PieceFixture.MasksOff(b));
    }

    [Fact]
    public void EndGleam_twice_or_without_a_band_changes_nothing()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        a.EndGleam();
        a.Gleam();
        a.EndGleam();
        Assert.Null(a.GleamBand);
        Assert.True(PieceFixture.MasksOff(a));

        // Masks switched on by someone else stay on: a second EndGleam is not a mask switch.
        a.SetBackgroundMask(true);
        a.EndGleam();
        Assert.True(PieceFixture.MasksOn(a));
    }

    [Fact]
    public void A_new_gleam_replaces_a_running_one_and_drop_ends_it()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        a.Gleam();
        var start = a.GleamBand!.LocalPosition;
        f.Host.Step(2);
        Assert.NotEqual(start, a.GleamBand!.LocalPosition);
        a.Gleam();
        // One band at a time, back at the start of its sweep.
        var band = a.GleamBand!;
        Assert.True(band.ActiveInHierarchy);
        Assert.Equal(start, band.LocalPosition);
        // Hidden bands may remain among the children, so only active ones with the band's name are
        // counted.
        Assert.Single(a.Node.Children, c => c.Name == band.Name && c.ActiveSelf);

        a.Pickup();
        a.Drop();
        Assert.Null(a.GleamBand);
        Assert.True(PieceFixture.MasksOff(a));
    }

    [Fact]
    public void LevelComplete_makes_the_piece_inert_and_lets_the_board_sweep_draw_between_pieces()
    {
        using var f = new PieceFixture();
        var a = f.Piece("a");
        a.Gleam();
        // The hint is switched on first so that the outlines have something to lose when the level
        // completes.
        a.Hinted = true;

        a.LevelComplete();

        Assert.False(a.Enabled);
        Assert.Null(a.GleamBand);
        Assert.False(a.SortingGroup.Enabled);
        // The gleam has ended, yet the masks stay on and the sorting group is off: the same state
        // SetBoardGleam(true) gives.
        Assert.True(PieceFixture.MasksOn(a));
        Assert.All(a.HintBorder, l => Assert.False(l.Enabled));
        a.Gleam();
        Assert.Null(a.GleamBand);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetBoardGleam_switches_the_drawing_order_group_and_the_masks_together(bool on)
    {
        using var f = new PieceFixture();
        var c = f.Piece("c");
        // Setting the opposite state first makes the second call a real change in both rows,
        // whatever the piece started with.
        c.SetBoardGleam(!on);
        c.SetBoardGleam(on);
        Assert.Equal(!on, c.SortingGroup.Enabled);
        Assert.Equal(on, PieceFixture.MasksOn(c));
        // Both helpers are asserted, so the check does not rely on one being the exact negation of
        // the other.
        Assert.Equal(!on, PieceFixture.MasksOff(c));
    }

    [Fact]
    public void Intro_fades_the_piece_in_after_its_delay_and_bursts_and_sweeps_halfway()
    {
        using var f = new PieceFixture();
        var d = f.Piece("d");
        Assert.All(d.Cells, c => Assert.Equal(0f, c.Background.Color.A));

        // The fade runs from 0.36 s to 0.48 s, so halfway is 0.42 s. The checks fall at 0.35 s,
        // 0.44 s and 0.50 s: before it, past the middle and after the end.
        d.Intro(0.36f, 0.12f);
        f.Host.StepSeconds(0.35);
        Assert.All(d.Cells, c => Assert.Equal(0f, c.Background.Color.A));
        Assert.Null(d.GleamBand);
        Assert.False(d.PlaceParticles.IsPlaying);

        f.Host.StepSeconds(0.09); // 0.44 s: past 0.36 + 0.06
        Assert.NotNull(d.GleamBand);
        Assert.True(d.PlaceParticles.IsPlaying);
        Assert.All(d.Cells, c => Assert.InRange(c.Background.Color.A, 0.3f, 0.9f));

        f.Host.StepSeconds(0.06);
        Assert.All(d.Cells, c => Assert.Equal(1f, c.Background.Color.A));
    }

    [Fact]
    public void Intro_without_time_shows_the_piece_at_once_with_no_flourish()
    {
        using var f = new PieceFixture();
        var d = f.Piece("d");
        d.Intro(0f, 0f);
        Assert.All(d.Cells, c => Assert.Equal(1f, c.Background.Color.A));
        // A flourish that was merely queued would show up within these steps.
        f.Host.Step(5);
        Assert.Null(d.GleamBand);
        Assert.False(d.PlaceParticles.IsPlaying);
    }

    [Fact]
    public void CancelAnimations_shows_the_piece_and_drops_its_pending_flourish()
    {
        using var f = new PieceFixture();
        var d = f.Piece("d");
        d.Intro(0.2f, 0.2f);
        d.CancelAnimations();
        Assert.All(d.Cells, c => Assert.Equal(1f, c.Background.Color.A));
        // The cancelled intro would have flourished at 0.3 s and ended at 0.4 s, so waiting 0.5 s
        // shows that nothing was left pending.
        f.Host.StepSeconds(0.5);
        Assert.Null(d.GleamBand);
        Assert.False(d.PlaceParticles.IsPlaying);
        Assert.All(d.Cells, c => Assert.Equal(1f, c.Background.Color.A));
    }
}
