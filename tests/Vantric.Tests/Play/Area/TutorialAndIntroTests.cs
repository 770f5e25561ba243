/*
 * Checks two timed behaviours of the play area: the ghost piece that demonstrates a move when the
 * player is idle, and the staggered intro of the pieces. The ghost tests build a fixture through
 * one helper, step the host frame by frame and look at GhostBlock after chosen frames. Counting
 * frames is what gives the times their meaning, so a changed time step would invalidate the step
 * counts. The intro tests use the default fixture and call Intro directly.
 */
using System.Numerics;
using Vantric.Engine.Rendering;
using Vantric.Play;

namespace Vantric.Tests.Play.Area;

public class TutorialAndIntroTests
{
    // Quarter-second frames add up exactly, so the 4 s and 5 s marks fall on known frames.
    private static PlayFixture Tutorial(string level = PlayFixture.SAMPLE, bool tutorial = true)
    {
        // At 0.25 s a frame, 4 s is frame 16 and 5 s is 20 more frames; the step counts in the
        // ghost tests rely on this.
        var f = new PlayFixture(level, timeStep: 0.25f);
        var pack = f.Game.PackManager.Packs[0];
        pack.TutorialLevels = tutorial ? 1 : 0;
        f.PlayArea.Pack = pack;
        return f;
    }

    [Fact]
    public void TheFirstDemonstrationComesAfterFourSecondsAndThenEveryFive()
    {
        using var f = Tutorial();
        // 15 frames make 3.75 s, one frame short of the first demonstration.
        f.Host.Step(15);
        Assert.Null(f.PlayArea.GhostBlock);
        f.Host.Step();
        var ghost = f.PlayArea.GhostBlock;
        Assert.NotNull(ghost);
        Assert.DoesNotContain(ghost, f.PlayArea.Blocks);
        var boxes = new List<HitBox>();
        ghost.Node.GetComponentsInChildren(boxes, true);
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.False(b.Enabled));

        // It glides to the home of the first loose piece (a) and is gone 1.55 s after it started.
        f.Host.Step(4);
        Assert.Equal(f.PlayArea.GetLevelCellPosition(2, 4).X, ghost.Node.LocalPosition.X, 3);
        Assert.Equal(f.PlayArea.GetLevelCellPosition(2, 4).Y, ghost.Node.LocalPosition.Y, 3);
        f.Host.Step(3);
        Assert.Null(f.PlayArea.GhostBlock);

        // Seven frames have passed since the ghost appeared, so this reaches frame 19, or 4.75 s;
        // the next frame completes the 5 s.
        f.Host.Step(19 - 7);
        Assert.Null(f.PlayArea.GhostBlock);
        f.Host.Step();
        Assert.NotNull(f.PlayArea.GhostBlock);
    }

    [Fact]
    public void WithReduceMotionTheDemonstrationIsShownOnceAndNotRepeated()
    {
        using var f = Tutorial();
        f.Engine.ReduceMotion = true;
        f.Host.Step(16);
        Assert.NotNull(f.PlayArea.GhostBlock);
        // Repeats every 20 frames would start a new ghost on exactly the 60th frame, so one would
        // be showing at this check.
        f.Host.Step(60);
        Assert.Null(f.PlayArea.GhostBlock);
    }

    [Fact]
    public void WithoutTheFocusNoDemonstrationStartsUntilTheFocusComesBack()
    {
        using var f = Tutorial();
        f.Host.SetFocus(false);
        f.Host.Step(40);
        Assert.Null(f.PlayArea.GhostBlock);
        f.Host.SetFocus(true);
        // A single frame is enough after the 10 s without focus: the wait does not start over when
        // focus returns.
        f.Host.Step();
        Assert.NotNull(f.PlayArea.GhostBlock);
    }

    [Fact]
    public void TheGhostIsDrawnWithoutSeamsAtTheCopiedPiecesDrawingOrder()
    {
        using var f = Tutorial();
        f.Host.Step(15);
        var copied = f.PlayArea.GetTutorialBlock()!;
        f.Host.Step();
        var ghost = f.PlayArea.GhostBlock!;
        Assert.Equal(copied.SortingGroup.SortingOrder, ghost.SortingGroup.SortingOrder);
        // Translucent cells drawn as touching squares inside masks: overlaps would be bright stripes.
        Assert.All(ghost.Cells, c =>
        {
            Assert.True(c.MaskedFaces);
            Assert.Equal(0.5f, c.Background.Alpha, 3);
            Assert.Equal(0.5f, c.RightLeaf.Alpha, 3);
        });
        // Set down at 0.9 and fading, still without seams.
        f.Host.Step(4);
        Assert.All(ghost.Cells, c => Assert.True(c.MaskedFaces));
    }

    [Fact]
    public void ATouchPostponesTheDemonstrationToHalfASecondAfterTheLastReport()
    {
        using var f = Tutorial();
        f.Host.Step(10);
        var from = f.Hold("b");
        f.Host.TouchMove(0, from + new Vector2(0, -10));
        f.Host.Step();
        // Two more frames of 0.25 s lead from 3.5 s to the 4 s mark, so the release frame shows
        // nothing and the one after it shows the ghost.
        Assert.Equal(3.5f, f.PlayArea.IdleTime);
        f.Host.TouchUp(0, from);
        f.Host.Step();
        Assert.Null(f.PlayArea.GhostBlock);
        f.Host.Step();
        Assert.NotNull(f.PlayArea.GhostBlock);
        // The last piece handled is the one demonstrated.
        Assert.Equal(f.Piece("b").rawLetterDesignation, f.PlayArea.GhostBlock!.rawLetterDesignation);
    }

    [Fact]
    public void ADropOntoTheBoardPostponesItToThreeSeconds()
    {
        using var f = Tutorial();
        f.Host.Step(4);
        f.DragTo("b", 4, 4);
        // The drop leaves 1.0 s on the idle clock, which is 3 s short of the 4 s mark.
        Assert.Equal(1.0f + 0.5f, f.PlayArea.IdleTime, 3);  // the 0.5 s of settling counted on top
    }

    [Fact]
    public void OutsideTutorialLevelsNoGhostIsEverMade()
    {
        using var f = Tutorial(tutorial: false);
        // Repeating demonstrations would start at frames 16, 36 and 56 and last 1.55 s, so frame
        // 60 would fall inside the third.
        f.Host.Step(60);
        Assert.Null(f.PlayArea.GhostBlock);
    }

    [Fact]
    public void APieceWhoseFirstCellIsNotItsTopLeftIsDemonstratedOverItsFootprint()
    {
        using var f = Tutorial("6|L;0;;5,5|*a;bc|*a;aa|0,0");
        // Five frames after its start the ghost is 1.25 s old: it has reached its target and is
        // not yet gone at 1.55 s.
        f.Host.Step(16 + 5);
        var ghost = f.PlayArea.GhostBlock!;
        var board = f.PlayArea.Board.GetCellAtPosition(1, 0)!;
        var ghostFirst = ghost.Cells[0].Node.Position;
        // The top-left of the footprint is a hole, so the first cell is in column 1; aligning that
        // cell with the anchor would put the ghost a column off.
        Assert.Equal(1, ghost.Cells[0].LocalX);
        Assert.Equal(board.Node.Position.X, ghostFirst.X, 2);
        Assert.Equal(board.Node.Position.Y, ghostFirst.Y, 2);
    }

    [Fact]
    public void TheWinDestroysAShowingGhost()
    {
        using var f = Tutorial();
        f.Host.Step(16);
        Assert.NotNull(f.PlayArea.GhostBlock);
        f.PlaceAt("a", 2, 4);
        f.PlaceAt("b", 4, 4);
        f.PlaceAt("c", 2, 5);
        f.PlaceAt("d", 3, 6);
        Assert.True(f.PlayArea.Completed);
        // One frame is far less than the ghost's 1.55 s life, so it is the win that removes it.
        f.Host.Step();
        Assert.Null(f.PlayArea.GhostBlock);
    }

    [Fact]
    public void TheIntroCallsBackWhenTheBoardIsInAndStaggersThePieces()
    {
        using var f = new PlayFixture();
        var area = f.PlayArea;
        int called = 0;
        // Drops the clips recorded so far, so that the checks below see just those of the intro.
        f.TakeClips();
        area.Intro(0.8f, () => called++, true);
        f.Host.StepSeconds(0.38);
        Assert.Equal(0, called);
        Assert.DoesNotContain("sfx_UI_startTONE_atn", f.TakeClips());
        f.Host.StepSeconds(0.05);
        Assert.Equal(1, called);
        Assert.Contains("sfx_UI_startTONE_atn", f.TakeClips());

        // The key runs from 0 at the bottom-left cell to its largest value at the top-right.
        Assert.Equal(0f, area.GetIntroDelay(0, 10));
        Assert.Equal(6 * PlayArea.INTRO_COLUMN_WEIGHT + 10, area.GetIntroDelay(6, 0), 4);
        float min = area.Blocks.Min(area.GetIntroDelay);
        float first = area.Blocks.Min(b => area.GetIntroStartTime(area.GetIntroDelay(b), min, 0.8f));
        float last = area.Blocks.Max(b => area.GetIntroStartTime(area.GetIntroDelay(b), min, 0.8f));
        Assert.Equal(0.36f, first, 4);
        Assert.InRange(last, 0.36f, 0.68f);
        // A key the full range above the smallest starts 0.32 s after the first piece, at 0.68 s,
        // which is the upper bound used for the real pieces.
        Assert.Equal(0.36f + 0.32f, area.GetIntroStartTime(min + 6 * PlayArea.INTRO_COLUMN_WEIGHT + 10, min, 0.8f), 4);
    }

    [Fact]
    public void AnIntroOfNoTimeShowsEverythingAtOnce()
    {
        using var f = new PlayFixture();
        int called = 0;
        f.PlayArea.Intro(0f, () => called++, false);
        // No frame has been stepped, so the callback must run inside the Intro call itself.
        Assert.Equal(1, called);
        Assert.All(f.PlayArea.Blocks, b => Assert.Equal(0f, f.PlayArea.GetIntroStartTime(f.PlayArea.GetIntroDelay(b), 0f, 0f)));
    }
}
