using Vantric.Engine.Input;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Play;
using Vantric.View;

namespace Vantric.Tests.Pages.GamePageTests;

/// <summary>Playing without a mouse: a level of every pack solved by key presses only.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Reads the pack ids from the folder when tests are discovered, so a new pack file adds its
    /// own case. The ordinal sort keeps the case order the same whatever order the file system
    /// lists them in.
    /// </summary>
    public static IEnumerable<object[]> PackIds() =>
        Directory.GetFiles(Path.Combine(Vantric.Tests.Window.WindowRunner.RepoRoot, "content", "Packs"), "*.txt")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).Select(id => new object[] { id });

    /// <summary>
    /// The key is recorded before it is pressed, so the list holds the exact sequence, including
    /// Tabs that passed over other pieces.
    /// </summary>
    private static void Key(GamePageFixture f, Key key, int frames = 1, List<Key>? record = null)
    {
        record?.Add(key);
        f.Host.PressKey(key);
        f.Host.Step(frames);
    }

    // Where the piece's anchor (the top-left of its box) lies when the piece is on its own footprint.
    private static (int X, int Y) Home(PlayArea area, Block block)
    {
        // Global minus local is the offset of the box on the board, to which the board's origin is
        // added. With origin (2,1), a first cell at global (3,0) and local (1,0), home is (4,1).
        var first = block.Cells[0];
        return (area.BoardOrigin.x + first.GlobalX - first.LocalX, area.BoardOrigin.y + first.GlobalY - first.LocalY);
    }

    [Theory]
    [MemberData(nameof(PackIds))]
    public void A_level_of_every_pack_can_be_solved_with_the_keyboard_alone(string packId)
    {
        using var f = new GamePageFixture();
        SolveByKeys(f, packId);
    }

    /// <summary>Opens the pack's first level and wins it by key presses only; returns the keys pressed.</summary>
    internal static List<Key> SolveByKeys(GamePageFixture f, string packId)
    {
        var keys = new List<Key>();
        var page = f.Open(packId, 0, enablePreLevelDialog: false);
        var area = page.PlayArea!;
        var nav = f.Host.Engine.Keyboard;

        for (int guard = 0; guard < 4 * area.Blocks.Count && !page.HasWon; guard++)
        {
            var block = area.Blocks.FirstOrDefault(b => PlayArea.AnchorOf(b) is var a && (a.X, a.Y) != Home(area, b));
            if (block == null) break;
            var target = area.KeyboardTargetOf(block);

            // Tab through the page until the piece has the focus.
            int tabs = 0;
            while (!ReferenceEquals(nav.Focused, target))
            {
                Assert.True(++tabs < 200, $"Tab never reached piece {block.rawLetterDesignation}");
                Key(f, Vantric.Engine.Input.Key.Tab, record: keys);
            }
            Key(f, Vantric.Engine.Input.Key.Enter, record: keys);
            Assert.Same(block, area.KeyboardLifted);

            var (hx, hy) = Home(area, block);
            var from = PlayArea.AnchorOf(block);
            int dx = hx - from.X, dy = hy - from.Y;
            for (int i = 0; i < Math.Abs(dx); i++) Key(f, dx > 0 ? Vantric.Engine.Input.Key.Right : Vantric.Engine.Input.Key.Left, record: keys);
            for (int i = 0; i < Math.Abs(dy); i++) Key(f, dy > 0 ? Vantric.Engine.Input.Key.Down : Vantric.Engine.Input.Key.Up, record: keys);
            Key(f, Vantric.Engine.Input.Key.Space, frames: 20, record: keys);

            Assert.Null(area.KeyboardLifted);
            Assert.Equal((hx, hy), (PlayArea.AnchorOf(block).X, PlayArea.AnchorOf(block).Y));
            // Placed: the focus moves on to a loose piece (to Back only when none is left), never
            // to another placed piece, so a following Enter lifts the next piece to place.
            if (!page.HasWon)
            {
                var loose = area.Blocks.Where(b => !b.OnBoard).Select(area.KeyboardTargetOf).ToList();
                if (loose.Count > 0) Assert.Contains(nav.Focused, loose);
                else Assert.Same(f.Pages.BackButton!.Node.GetComponent<Button>(), nav.Focused);
            }
        }
        f.Host.Step(30);
        Assert.True(page.HasWon, $"{packId} level 1 was not won by keys");
        // Once the win panel shows, the way on has the focus and the ring.
        f.Host.StepSeconds(3);
        Assert.Same(page.NextLevelButton, nav.Focused);
        Assert.True(nav.RingVisible);
        return keys;
    }

    [Fact]
    public void Escape_puts_a_lifted_piece_back_and_does_not_leave_the_page_then_h_places_a_hint()
    {
        using var f = new GamePageFixture();
        var page = f.Open("Intro", 0, enablePreLevelDialog: false);
        var area = page.PlayArea!;
        int depth = f.Pages.PageStack.Count;

        Key(f, Vantric.Engine.Input.Key.Tab);
        // The first Tab must land on a piece; Single throws if the focus belongs to none.
        var block = area.Blocks.Single(b => ReferenceEquals(area.KeyboardTargetOf(b), f.Host.Engine.Keyboard.Focused));
        var start = PlayArea.AnchorOf(block);
        var position = block.Node.LocalPosition;
        // An arrow on a focused piece lifts it without Enter, which the next line proves.
        Key(f, Vantric.Engine.Input.Key.Right);
        Assert.Same(block, area.KeyboardLifted);
        Key(f, Vantric.Engine.Input.Key.Right);
        Key(f, Vantric.Engine.Input.Key.Escape, frames: 30);

        Assert.Null(area.KeyboardLifted);
        Assert.False(block.Dragging);
        // Compares references: the piece must be back on the very same anchor object, not merely
        // on equal coordinates.
        Assert.Same(start, PlayArea.AnchorOf(block));
        Assert.Equal(position, block.Node.LocalPosition);
        Assert.Equal(depth, f.Pages.PageStack.Count);
        Assert.Same(page, f.Pages.CurrentPage);

        int hints = f.Game.HintManager.Hints;
        Key(f, Vantric.Engine.Input.Key.H, frames: 60);
        Assert.Equal(hints - 1, f.Game.HintManager.Hints);
    }
}
