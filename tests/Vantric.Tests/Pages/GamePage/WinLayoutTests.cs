/*
 * Measures the game page's geometry in world coordinates, with the origin at the screen's centre
 * and Y growing upwards. The overlap test opens a real page, takes the rectangles of its win texts
 * and button once, then loads each shipped level into a throwaway PlayArea and asks PlanWinPose
 * where the won board would go. Another test feeds FitWinPose bare numbers, and the last walks the
 * same levels to see how near the spawned pieces come to the top bar and the sides. ShippedLevels
 * supplies both walks, and the extreme values found go to the test output.
 */
using System.Numerics;
using Vantric.Engine.UI;
using Vantric.Model;
using Vantric.Pages;
using Vantric.Play;
using Vantric.Platform;
using Vantric.Tests.Shell;
using Xunit.Abstractions;

namespace Vantric.Tests.Pages.GamePageTests;

using Engine = Vantric.Engine.Engine;

/// <summary>
/// What a win shows — the solved board raised and enlarged, the complete text, the fact box, the
/// next button and the banner — never overlaps, on every shipped level and a year of daily puzzles,
/// on four screen shapes: checked by the rectangles of the real page with each level's real board.
/// </summary>
public class WinLayoutTests(ITestOutputHelper output)
{
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static Box Of(RectTransform rect)
        {
            var r = rect.GetWorldRect();
            return new Box(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        }

        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap.
        /// </summary>
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        /// <summary>
        /// The empty height between this box's bottom and the top of the lower one; negative when
        /// the two overlap in height.
        /// </summary>
        public float GapAbove(Box lower) => Y0 - lower.Y1;
        public override string ToString() => $"[{X0:0},{Y0:0} .. {X1:0},{Y1:0}]";
    }

    // Every catalogue level, then the daily puzzles of one year.
    private static IEnumerable<(string Name, Level Level)> ShippedLevels(Vantric.Content.PackManager packs)
    {
        foreach (var pack in packs.Packs)
        {
            pack.LoadLevels();
            foreach (var level in pack.Levels!) yield return ($"{pack.ResourceID} {level.Index}", level);
        }
        var lines = File.ReadAllLines(Path.Combine(Vantric.Tests.Themes.ContentFolder.Root, "Packs", "Daily.txt"));
        int n = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            // Daily lines outside the chosen year are passed over; i still counts them, so a
            // level's index is its line's place in the file.
            if (!lines[i].Contains(";;2026-", StringComparison.Ordinal)) continue;
            n++;
            yield return ($"Daily {lines[i][..lines[i].IndexOf(';')]}", new Level(i, lines[i], 0));
        }
        // An iterator gets here only when its caller enumerates to the end, as both loops over it
        // do.
        Assert.Equal(365, n);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(1280, 1024)]
    public void The_won_board_the_complete_text_the_fact_box_the_next_button_and_the_banner_never_overlap(int w, int h)
    {
        using var game = new GameHost(w, h, beforeStart: PlayLauncher.RegisterTemplates);
        game.Host.StepSeconds(1);
        var page = PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, 0));
        game.Host.StepSeconds(1);
        float s = game.Game.ScreenScale();
        var complete = Box.Of(RectTransform.Of(page.LevelCompleteLabel.Node));
        var fact = Box.Of(RectTransform.Of(page.FactoidContainer.Parent!));
        var next = Box.Of(RectTransform.Of(page.WinUIBottom));
        var banner = Box.Of(RectTransform.Of(page.PackComplete.Node));
        var screen = new Box(-w / 2f, -h / 2f, w / 2f, h / 2f);

        // The texts and the button among themselves: apart by a few pixels at least.
        float minGap = 3f * s;
        Assert.True(complete.GapAbove(fact) >= minGap, $"complete text {complete} over the fact box {fact}");
        Assert.True(fact.GapAbove(next) >= minGap, $"fact box {fact} over the next button {next}");
        Assert.True(banner.Y0 > complete.Y1, $"banner {banner} over the complete text {complete}");

        int levels = 0, shrunk = 0, unfitted = 0;
        float smallest = float.MaxValue;
        string smallestName = "";
        var engine = game.Engine;
        foreach (var (name, level) in ShippedLevels(game.Game.PackManager))
        {
            // A new area under the open page takes each level, so the page is built only once and
            // the rectangles measured above serve for all of them.
            var area = engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA, page.Node);
            area.Load(level);
            var half = area.BoardHalfSize();
            // Each level is tried with and without the banner, whether or not it ends a pack;
            // hence the 2 * levels in the report.
            foreach (bool bannerShown in new[] { false, true })
            {
                bool hasFact = !string.IsNullOrEmpty(level.PostFact);
                var pose = page.PlanWinPose(area, hasFact, bannerShown);
                // The board is centred on x = 0, so its scaled half size gives all four edges: a
                // half size of 200 by 150 at scale 1.1 and Y 20 spans -220 to 220 across and -145
                // to 185 in height.
                var board = new Box(-half.X * pose.Scale, pose.Y - half.Y * pose.Scale, half.X * pose.Scale, pose.Y + half.Y * pose.Scale);
                string what = $"{name} on {w} x {h} ({(hasFact ? "fact" : "no fact")}, {(bannerShown ? "banner" : "no banner")}): board {board}";
                Assert.False(board.Overlaps(complete), $"{what} covers the complete text {complete}");
                Assert.False(board.Overlaps(next), $"{what} covers the next button {next}");
                // The fact box and the banner were measured whether shown or not, so they count as
                // obstacles only in the cases that show them.
                if (hasFact) Assert.False(board.Overlaps(fact), $"{what} covers the fact box {fact}");
                if (bannerShown) Assert.False(board.Overlaps(banner), $"{what} covers the banner {banner}");
                Assert.True(board.X0 >= screen.X0 && board.X1 <= screen.X1 && board.Y1 <= screen.Y1, $"{what} leaves the screen");
                if (pose.Scale < 1f) shrunk++;
                // The rise and enlargement alone, for the figures: how often they would have covered a text.
                float up = (hasFact ? GamePage.WIN_POSITION_UP_FACTOID : GamePage.WIN_POSITION_UP_NO_FACTOID) * s;
                float rawY = MathF.Round(area.InitialPosition.Y + up), rawScale = area.ShouldScaleOnComplete() ? 1.25f : 1.15f;
                var raw = new Box(-half.X * rawScale, rawY - half.Y * rawScale, half.X * rawScale, rawY + half.Y * rawScale);
                // Nothing is asserted on this count; it only tells the report how often the
                // fitting was needed.
                if (raw.Overlaps(complete) || (hasFact && raw.Overlaps(fact)) || (bannerShown && raw.Overlaps(banner))) unfitted++;
                if (pose.Scale < smallest) { smallest = pose.Scale; smallestName = what; }
            }
            // Destroyed at once, so that the boards of earlier levels do not pile up under the
            // page.
            area.Node.DestroyImmediate();
            levels++;
        }
        // Makes sure that the walk left no level out, since a skipped one would otherwise go
        // unnoticed.
        Assert.Equal(Vantric.Content.PackCatalogue.TotalLevels + 365, levels);
        output.WriteLine($"{w} x {h}: {levels} levels; unfitted, {unfitted} of {2 * levels} wins would cover a text; {shrunk} of {2 * levels} wins shown below their played size; smallest scale {smallest:0.00} ({smallestName})");
    }

    /// <summary>
    /// The arguments are the wished Y and scale, the half size, then the room's floor, ceiling and
    /// half width. Case two: the half height is 100 * 1.25 = 125, so the centre rises to -100 + 125
    /// = 25. Case three: the room is 220 high and the board 200, so the scale drops to 1.1 and the
    /// centre is 10. Case four: the width gives 220 / 200 = 1.1. Case five: a top at 300 + 187.5
    /// would pass the ceiling of 400, so the centre goes to the room's middle, 100.
    /// </summary>
    [Theory]
    // Room enough: the rise and enlargement as they are.
    [InlineData(100f, 1.25f, 50f, 40f, -200f, 400f, 300f, 100f, 1.25f)]
    // The enlarged board would reach the text below: it rises further.
    [InlineData(0f, 1.25f, 50f, 100f, -100f, 400f, 300f, 25f, 1.25f)]
    // No room to enlarge: it grows only as much as the room allows.
    [InlineData(0f, 1.25f, 50f, 100f, -100f, 120f, 300f, 10f, 1.1f)]
    // The sides limit it too.
    [InlineData(0f, 1.25f, 200f, 50f, -300f, 300f, 220f, 0f, 1.1f)]
    // A tall board that would rise past the banner: centred in its room, not pressed under the banner.
    [InlineData(300f, 1.25f, 100f, 150f, -200f, 400f, 300f, 100f, 1.25f)]
    public void The_win_pose_keeps_the_full_rise_and_enlargement_where_they_fit(float y, float scale, float halfW, float halfH,
        float floor, float ceiling, float halfWidth, float expectY, float expectScale)
    {
        var pose = GamePage.FitWinPose(y, scale, new Vector2(halfW, halfH), floor, ceiling, halfWidth);
        Assert.Equal(expectScale, pose.Scale, 3);
        Assert.Equal(expectY, pose.Y, 0);
        // Whatever the expected numbers, the scaled board must stay between floor and ceiling; the
        // small tolerance absorbs float rounding.
        Assert.True(pose.Y - halfH * pose.Scale >= floor - 0.001f && pose.Y + halfH * pose.Scale <= ceiling + 0.001f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1280, 1024)]
    public void Pieces_spawn_clear_of_the_top_bar_and_the_screens_sides(int w, int h)
    {
        using var game = new GameHost(w, h, beforeStart: PlayLauncher.RegisterTemplates);
        game.Host.StepSeconds(1);
        var page = PlayLauncher.Open(game.Game, new PlayRequest("Intro", null, 0));
        game.Host.StepSeconds(1);
        float s = game.Game.ScreenScale();
        // The bar hangs from the screen's top edge, which lies at h / 2, and its height grows with
        // the screen scale.
        float barBottom = h / 2f - Vantric.Shell.Game.TOP_UI_HEIGHT * s;
        float closestTop = float.MaxValue, closestSide = float.MaxValue;
        string where = "";
        foreach (var (name, level) in ShippedLevels(game.Game.PackManager))
        {
            var area = game.Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA, page.Node);
            area.Load(level);
            foreach (var block in area.Blocks)
                foreach (var cell in block.Cells)
                {
                    // A cell's place in the level is the piece's own cell plus the cell's offset
                    // within the piece, turned here into world coordinates.
                    var p = area.Node.TransformPoint(area.GetLevelCellPosition(block.LevelCell!.X + cell.LocalX, block.LevelCell.Y + cell.LocalY));
                    // The point is the cell's centre, so half a cell is added to reach its edge.
                    // The absolute value folds both sides into one: on a screen 540 wide, a cell
                    // of 40 at x = -200 ends 220 from the middle and leaves 270 - 220 = 50.
                    float top = barBottom - (p.Y + area.CellSize / 2f), side = w / 2f - (MathF.Abs(p.X) + area.CellSize / 2f);
                    if (top < closestTop) { closestTop = top; where = name; }
                    closestSide = MathF.Min(closestSide, side);
                }
            area.Node.DestroyImmediate();
        }
        // Written before the assertions, so that the figures are there when one of them fails.
        output.WriteLine($"{w} x {h}: closest piece {closestTop:0.0} px under the top bar ({where}), {closestSide:0.0} px from a side");
        Assert.True(closestTop >= 11f * s, $"a piece of {where} spawns {closestTop:0.0} px under the top bar");
        Assert.True(closestSide >= 9f * s, $"a piece spawns {closestSide:0.0} px from the screen's side");
    }
}
