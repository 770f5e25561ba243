using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vantric.Content;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Model;
using Vantric.Play;
using Vantric.Tests.Play.Hints;
using Vantric.View;
using Xunit.Abstractions;

using Vantric.Tests.Engine;

namespace Vantric.Tests.Play.Area;

/// <summary>
/// Pieces, board cells and grid cells go back to the engine's pool when a level goes and serve
/// the next level. A level laid out from reused parts must be the level a fresh game lays out,
/// and stay so through play: every node, component setting, colour, order and running tween.
/// </summary>
public class PoolingTests(ITestOutputHelper output)
{
    /// <summary>A hinted, highlighted "A" in piece a and a hinted "E" in piece d: copies, outlines and slashes to leave behind.</summary>
    private const string MARKED = "12|Pets;3;;7,9;2,5|c(A)t;a*e;tEa|aab;c*b;cdd|1,0;5,0;1,7;4,8";

    /// <summary>
    /// The level laid out from reused parts: another board and grid than the levels played before
    /// (so state an earlier level left cannot pass for this one's), two piece shapes of those
    /// levels and two new ones, no more cells than the pool holds.
    /// </summary>
    private const string TARGET = "12|Pets;3;;8,9;2,5|c(A)ts;a*e*;tEan|aabb;c*d*;cedd|0,0;5,0;0,7;4,7;7,8";

    /// <summary>
    /// Another level on the grid of the levels played before, so at their cell size: its pieces a
    /// and b have shapes of those levels and keep a spare's hint outline, c and d are new shapes.
    /// The latest spare does not fit a, so a keeps its outline only by looking further.
    /// </summary>
    private const string SAME_GRID = "12|Pets;3;;7,9;2,5|tEa;o*e;d(O)g|abb;a*c;dcc|1,0;5,0;1,7;4,7";

    // Two levels played in the ways that change their parts, each left with its changes at their
    // height: the first in its win (inert pieces, their groups off for the board's sweep) after a
    // contradicted hinted letter (a slash) and a hint (an outline); the second, left just before
    // the next level loads, while its tutorial ghost sweeps and fades on its footprint (a band,
    // masks and fades that the level's own cancelling does not reach) and a piece is held up
    // (shadows, circle and letter copies). Returns the second level's area and every piece cell
    // node, outline line node and hint outline line node the two levels used.
    private static (PlayArea Area, HashSet<Node> Cells, HashSet<Node> Lines, Dictionary<Node, string> HintLines) PlayHard(PlayFixture f)
    {
        var won = f.PlayArea;
        Block Piece(string key) => won.Blocks.Single(b => b.rawLetterDesignation == key);
        void Place(string key, string home)
        {
            var first = Piece(home).Cells[0];
            var anchor = won.GetCellAtPosition(first.GlobalX - first.LocalX + won.BoardOrigin.x, first.GlobalY - first.LocalY + won.BoardOrigin.y)!;
            won.PickupBlock(Piece(key), true);
            Assert.True(won.TryToPlaceBlock(Piece(key), anchor, true, true, true, false, false, false, true));
            f.Settle();
        }
        won.Intro(0f, null, false);
        f.Host.Step(2);
        Place("a", "d");
        Assert.True(won.OnHint(null));
        f.Settle();
        foreach (var key in new[] { "a", "b", "c", "d" }) Place(key, key);
        Assert.True(won.Completed);
        Assert.Contains(won.Blocks, b => !b.SortingGroup.Enabled);
        var cells = won.Blocks.SelectMany(b => b.Cells).Select(c => c.Node).ToHashSet();
        var lines = OutlineLines(won);
        var hintLines = new Dictionary<Node, string>();
        HintOutlines(won.Blocks, hintLines);
        Leave(won);

        var area = f.Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        area.Load(new Level(0, MARKED, 0));
        area.Pack = TutorialPack(f);
        area.Intro(1f, null, false);
        f.Host.StepSeconds(PlayArea.TIME_TO_TUTORIAL + 0.2);
        var ghost = area.GhostBlock;
        Assert.NotNull(ghost);
        var from = ScreenOfFirstCell(f, area, area.Blocks.Single(b => b.rawLetterDesignation == "b"));
        f.Host.TouchDown(0, from);
        f.Host.Step();
        f.Host.TouchMove(0, from + new Vector2(40, -300));
        for (int frame = 0; frame < 120 && ghost.GleamBand == null; frame++) f.Host.Step();
        Assert.NotNull(ghost.GleamBand);
        Assert.Contains(area.Blocks, b => b.Dragging);
        cells.UnionWith(area.Blocks.Append(ghost).SelectMany(b => b.Cells).Select(c => c.Node));
        lines.UnionWith(OutlineLines(area));
        HintOutlines(area.Blocks.Append(ghost), hintLines);
        // The board's outline is glowing when the level goes.
        area.PulseBorder(1f);
        f.Host.Step();
        f.Host.TouchCancel(0, from + new Vector2(40, -300));
        return (area, cells, lines, hintLines);
    }

    private static HashSet<Node> OutlineLines(PlayArea area)
    {
        var lines = new List<LineRenderer>();
        area.Node.GetComponentsInChildren(lines, includeInactive: true);
        return lines.Where(l => l.Node.Name == GridDrawing.LINE_TEMPLATE).Select(l => l.Node).ToHashSet();
    }

    // Each hint outline line with the points it has now.
    private static void HintOutlines(IEnumerable<Block> blocks, Dictionary<Node, string> into)
    {
        foreach (var line in blocks.SelectMany(b => b.HintBorder))
            into[line.Node] = Format(line.Points);
    }

    private static Vector2 ScreenOfFirstCell(PlayFixture f, PlayArea area, Block block)
    {
        var first = block.Cells[0];
        var local = area.GetLevelCellPosition(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY);
        return f.Engine.Camera.WorldToScreen(area.Node.TransformPoint(local));
    }

    // What the game page does when a level goes.
    private static void Leave(PlayArea area)
    {
        area.CancelAnimations();
        area.Node.DestroyImmediate();
    }

    // The same moves in a fresh and a reused level: lay it out, show it, lift and drop a piece home.
    private static void PlaySame(PlayFixture f, PlayArea area, int step)
    {
        if (step == 0) return;
        area.Intro(0f, null, false);
        f.Host.Step(2);
        if (step == 1) return;
        var from = ScreenOfFirstCell(f, area, area.Blocks.Single(b => b.rawLetterDesignation == "c"));
        f.Host.TouchDown(0, from);
        f.Host.Step(3);
        if (step == 2) return;
        f.Host.TouchMove(0, from + new Vector2(0, 200));
        f.Host.Step(3);
        f.Host.TouchUp(0, from + new Vector2(0, 200));
        f.Host.Step(4);
    }

    // Steps: 0 just laid out, 1 shown, 2 a piece lifted, 3 dropped and sliding. Fresh lines: those
    // the target needs beyond the ones the played levels gave back.
    [Theory]
    [InlineData(TARGET, 0, "", 2)] // its cell size is another, so every hint outline is drawn again
    [InlineData(TARGET, 1, "", 2)]
    [InlineData(TARGET, 2, "", 2)]
    [InlineData(TARGET, 3, "", 2)]
    [InlineData(SAME_GRID, 0, "a b", 0)]
    [InlineData(SAME_GRID, 3, "a b", 0)]
    public void A_level_of_reused_parts_is_the_level_a_fresh_game_lays_out(string target, int step, string keptOutlines, int freshLines)
    {
        using var fresh = new PlayFixture(target);
        PlaySame(fresh, fresh.PlayArea, step);
        string expected = Snapshot(fresh.Engine, fresh.PlayArea.Node);

        using var reused = new PlayFixture(MARKED);
        var (played, oldCells, oldLines, oldHintLines) = PlayHard(reused);
        Leave(played);
        var pool = VisualPool.Of(reused.Engine);
        Assert.True(pool.Count(BoardTemplates.BLOCK) >= 5);
        var area = reused.Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        area.Load(new Level(0, target, 0));
        // The new level really is made of the old one's parts.
        Assert.All(area.Blocks.SelectMany(b => b.Cells), c => Assert.Contains(c.Node, oldCells));
        // So are its outlines.
        Assert.Equal(freshLines, OutlineLines(area).Count(l => !oldLines.Contains(l)));
        // A piece of a shape the played levels had, at their cell size, keeps a spare's hint outline as it was drawn.
        var kept = area.Blocks.Where(b => b.HintBorder.All(l => oldHintLines.TryGetValue(l.Node, out var points) && points == Format(l.Points)))
            .Select(b => b.rawLetterDesignation).Order();
        Assert.Equal(keptOutlines, string.Join(' ', kept));
        PlaySame(reused, area, step);
        string actual = Snapshot(reused.Engine, area.Node);

        if (expected != actual) output.WriteLine(FirstDifference(expected, actual));
        Assert.Equal(expected, actual);
    }

    // The fixture's first pack with its first level a tutorial one, so an idle player is shown the ghost.
    private static Pack TutorialPack(PlayFixture f)
    {
        var pack = f.Game.PackManager.Packs[0];
        pack.TutorialLevels = 1;
        return pack;
    }

    private static PlayFixture TutorialFixture()
    {
        var f = new PlayFixture(timeStep: 0.25f);
        f.PlayArea.Pack = TutorialPack(f);
        return f;
    }

    [Fact]
    public void The_tutorial_ghost_shown_again_is_the_first_ghost_at_the_same_moment()
    {
        using var f = TutorialFixture();
        f.Host.Step(16);
        var ghost = f.PlayArea.GhostBlock!;
        f.Host.Step(2);
        string first = Snapshot(f.Engine, ghost.Node);
        // The next demonstrations start every five seconds (20 frames), each with the piece kept from the last.
        for (int demonstration = 2; demonstration <= 3; demonstration++)
        {
            f.Host.Step(20);
            Assert.Same(ghost, f.PlayArea.GhostBlock);
            Assert.Equal(first, Snapshot(f.Engine, ghost.Node));
        }
        // Between demonstrations it waits in the pool, hidden.
        f.Host.Step(10);
        Assert.Null(f.PlayArea.GhostBlock);
        Assert.False(ghost.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_ghost_allocates_nothing_once_warm()
    {
        using var f = TutorialFixture();
        f.Host.StepSeconds(PlayArea.TIME_TO_TUTORIAL + 3 * PlayArea.TIME_TO_TUTORIAL_LOOP);

        // Demonstration after demonstration, frame by frame: what a demonstration allocates, it
        // allocates again in each one, far above the runtime's own occasional bytes.
        double perFrame = Allocations.PerStep(Allocations.FRAMES, () => f.Host.Step());
        output.WriteLine($"tutorial ghost: {perFrame:0.00} bytes per frame over {Allocations.FRAMES} frames ({Allocations.FRAMES * f.Host.FrameTime / PlayArea.TIME_TO_TUTORIAL_LOOP:0} demonstrations)");
        Allocations.AssertNothingPerStep(perFrame, "the tutorial ghost");
    }

    [Fact]
    public void Lifting_a_piece_and_letting_it_slide_home_allocates_nothing_once_warm()
    {
        using var f = new PlayFixture();
        // The headless audio backend keeps a record of every sound it plays: that is its own garbage.
        f.Game.SoundEnabled = false;
        f.PlayArea.Intro(0f, null, false);
        f.Settle();
        var piece = f.Piece("c");
        var from = f.Hold("c");
        f.Host.TouchUp(0, from);
        f.Settle();
        void Cycle()
        {
            f.Host.TouchDown(0, from);
            f.Host.Step();
            f.Host.TouchUp(0, from);
            f.Host.Step();
            // It slides home, and its tap waits for the end of the slide.
            Assert.False(piece.Placed);
            f.Host.StepSeconds(0.3);
        }
        for (int i = 0; i < 5; i++) Cycle();
        Assert.True(piece.Placed);

        // A cycle is a lift and a slide of about twenty frames: what a cycle allocates, it allocates
        // each time. (About a hundred cycles in, the game allocates some 6.7 KB once; averaged over
        // this many cycles that is a few bytes each.)
        double perCycle = Allocations.PerStep(600, Cycle);
        output.WriteLine($"lifts and slides: {perCycle:0.00} bytes per cycle over 600 cycles");
        Allocations.AssertNothingPerStep(perCycle, "a lift and a slide");
    }

    [Fact]
    public void A_destroyed_pool_root_leaves_the_pool_empty_and_levels_still_load()
    {
        using var f = new PlayFixture(MARKED);
        f.PlayArea.Node.DestroyImmediate();
        var pool = VisualPool.Of(f.Engine);
        Assert.True(pool.Count(BlockCell.TEMPLATE_NAME) > 0);
        var root = f.Engine.Roots.Single(r => r.Name == "VisualPool");
        Assert.False(root.ActiveSelf);
        root.DestroyImmediate();
        Assert.Equal(0, pool.Count(BlockCell.TEMPLATE_NAME));

        var area = f.Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA);
        area.Load(new Level(0, MARKED, 0));
        Assert.Equal(4, area.Blocks.Count);
        Assert.All(area.Blocks.SelectMany(b => b.Cells), c => Assert.False(c.Node.IsDestroyed));
    }

    #region Snapshot

    // Every node below the root in child order: name, activity and transform, and for each of its
    // components its type, every public value-typed property and field, where each public reference
    // to a node or component leads (a place below the root by child indices, outside it, destroyed
    // or null), and whether it or its node is tweening. Values and places are compared, not identities.
    private static string Snapshot(Vantric.Engine.Engine engine, Node root)
    {
        var text = new StringBuilder();
        Walk(engine, root, root, "", text);
        return text.ToString();
    }

    private static void Walk(Vantric.Engine.Engine engine, Node root, Node node, string path, StringBuilder text)
    {
        path = path.Length == 0 ? node.Name : path + "/" + node.Name;
        text.Append(path).Append(node.ActiveSelf ? " on" : " off")
            .Append(" p=").Append(Format(node.LocalPosition)).Append(" r=").Append(Format(node.LocalRotation))
            .Append(" s=").Append(Format(node.LocalScale)).Append(" tween=").Append(engine.Tweens.IsTweening(node)).Append('\n');
        foreach (var c in node.Components)
        {
            text.Append("  ").Append(c.GetType().Name).Append(" tween=").Append(engine.Tweens.IsTweening(c));
            foreach (var (name, value) in Values(c, root)) text.Append(' ').Append(name).Append('=').Append(value);
            text.Append('\n');
        }
        for (int i = 0; i < node.ChildCount; i++) Walk(engine, root, node.GetChild(i), path, text);
    }

    // Counters of work done (layouts run) differ between a fresh and a reused label without changing what it shows.
    private static readonly HashSet<string> SKIPPED = ["VertexVersion"];

    private static IEnumerable<(string, string)> Values(Component c, Node root)
    {
        const BindingFlags PUBLIC = BindingFlags.Instance | BindingFlags.Public;
        var type = c.GetType();
        foreach (var p in type.GetProperties(PUBLIC).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0 || !Shown(p.PropertyType) || SKIPPED.Contains(p.Name)) continue;
            yield return (p.Name, Read(() => p.GetValue(c), root));
        }
        foreach (var fi in type.GetFields(PUBLIC).OrderBy(fi => fi.Name, StringComparer.Ordinal))
        {
            if (!Shown(fi.FieldType)) continue;
            yield return (fi.Name, Read(() => fi.GetValue(c), root));
        }
    }

    // A property that has no answer in this state (a grid position of a piece off the grid) says so.
    private static string Read(Func<object?> get, Node root)
    {
        try
        {
            var value = get();
            return value is Node or Component ? Place(value, root) : Format(value);
        }
        catch (TargetInvocationException e)
        {
            return "throws " + e.InnerException?.GetType().Name;
        }
    }

    private static bool Shown(Type t) =>
        t.IsValueType || t == typeof(string) || t == typeof(List<Vector3>) || t == typeof(Sprite) || typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // Where a reference leads: a stale one (to a part of an earlier level) shows as destroyed or
    // as another place than the fresh level's.
    private static string Place(object target, Node root)
    {
        var (node, kind) = target is Component c ? (c.IsDestroyed ? null : c.Node, c.GetType().Name) : ((Node)target, "Node");
        if (node == null || node.IsDestroyed) return "destroyed " + kind;
        var indices = new List<int>();
        for (var n = node; n != root; n = n.Parent)
        {
            if (n == null) return $"outside {node.Name} {kind}";
            indices.Add(n.GetSiblingIndex());
        }
        indices.Reverse();
        return "@" + string.Join('.', indices) + " " + kind;
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector2 v => $"({Format(v.X)},{Format(v.Y)})",
        Vector3 v => $"({Format(v.X)},{Format(v.Y)},{Format(v.Z)})",
        Color k => $"({Format(k.R)},{Format(k.G)},{Format(k.B)},{Format(k.A)})",
        List<Vector3> points => "[" + string.Join(' ', points.Select(p => Format(p))) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string FirstDifference(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return $"line {i}:\n fresh:  {a[i]}\n reused: {b[i]}";
        return $"fresh has {a.Length} lines, reused {b.Length}";
    }

    #endregion
}
