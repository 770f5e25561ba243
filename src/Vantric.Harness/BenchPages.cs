using System.Numerics;
using Vantric.Pages;
using Vantric.Play;

namespace Vantric.Platform;

using Vantric.Engine;

/// <summary>
/// The pages the window benchmark (<c>--bench</c>) measures as a player sees them, in the order it
/// visits them from the menu: the menu, the packs page, a level grid, the largest level untouched,
/// the same level while a piece is dragged round over its board, and its win sequence.
/// </summary>
public static class BenchPages
{
    /// <summary>
    /// The largest level of the catalogue, read from the packs: the most board cells, then the most
    /// pieces (the most a frame draws). Regenerated content moves it, so it is never a fixed index.
    /// </summary>
    public static PlayRequest LargestLevel(Content.PackManager packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        PlayRequest? best = null;
        (int Cells, int Pieces) most = (-1, -1);
        foreach (var pack in packs.Packs)
        {
            pack.LoadLevels();
            foreach (var level in pack.Levels ?? [])
            {
                var size = (Cells(level.BoardDefinition), Pieces(level.BlocksDefinition));
                if (size.CompareTo(most) <= 0) continue;
                most = size;
                best = new PlayRequest(pack.ResourceID, null, level.Index);
            }
        }
        return best ?? throw new InvalidOperationException("The catalogue has no levels.");
    }

    /// <summary>The board cells of a board definition: every letter (rows are parted by ';', '*' is no cell).</summary>
    public static int Cells(string board) => board.Count(char.IsLetter);

    /// <summary>The pieces of a pieces definition: its distinct piece letters.</summary>
    public static int Pieces(string blocks) => blocks.Where(char.IsLetter).Distinct().Count();

    /// <summary>How a level is named in the benchmark's lines.</summary>
    public static string Name(PlayRequest level) => $"{level.PackId} level {level.Index}";

    private const int FINGER = 7;

    /// <summary>The benchmark's pages; each enters from where the one before it left the game.</summary>
    // Found once the game is up (the pages are listed before it starts).
    private static PlayRequest? _largest;

    private static void OpenLargest()
    {
        var packs = Shell.Game.Instance.PackManager;
        var largest = _largest ??= LargestLevel(packs);
        var (level, _) = PlayLauncher.FindLevel(packs, largest);
        Console.WriteLine($"  the largest level: {Name(largest)}, {Cells(level.BoardDefinition)} cells, {Pieces(level.BlocksDefinition)} pieces");
        PlayLauncher.Open(Shell.Game.Instance, largest);
    }

    public static IReadOnlyList<Desktop.BenchPage> All() =>
    [
        new("menu, idle", _ => Pages.NavigateBackToMenu()),
        new("packs page", _ => Pages.NavigateToAllPacks(null, false)),
        new("levels page (Intro)", _ =>
        {
            Shell.Game.Instance.PackManager.SetCurrentPack(0);
            Pages.NavigateForward(PageManager.LEVELS_PAGE, true, false);
        }),
        new("game page, untouched (the largest level)", _ => OpenLargest()),
        new("game page, a piece dragged over the board (the largest level)", GrabPiece, DragPiece, Idle: false),
        new("win sequence (the largest level)", Solve, FinishWin, Idle: false, SequenceSeconds: 3f),
    ];

    private static PageManager Pages => Shell.Game.Instance.PageManager ?? throw new InvalidOperationException("The game has no pages.");

    private static PlayArea Area => (Pages.CurrentPage as GamePage)?.PlayArea ?? throw new InvalidOperationException("The game page is not shown.");

    private static Vector2 _grabbedAt;

    // A finger on the first piece off the board.
    private static void GrabPiece(Engine engine)
    {
        var area = Area;
        var block = area.Blocks.FirstOrDefault(b => !b.OnBoard) ?? area.Blocks[0];
        var first = block.Cells[0];
        var local = area.GetLevelCellPosition(block.LevelCell!.X + first.LocalX, block.LevelCell.Y + first.LocalY);
        _grabbedAt = engine.Camera.WorldToScreen(area.Node.TransformPoint(local));
        engine.Input.QueueFingerDown(FINGER, _grabbedAt);
    }

    // Round and round over the board's middle, a turn every two seconds at 60 frames a second.
    private static void DragPiece(Engine engine, int frame)
    {
        var area = Area;
        var centre = engine.Camera.WorldToScreen(area.Node.TransformPoint(Vector3.Zero));
        float radius = engine.Screen.Width * 0.2f;
        float a = frame * MathF.Tau / 120f;
        var to = frame < 20 ? Vector2.Lerp(_grabbedAt, centre + new Vector2(radius, 0), frame / 20f)
            : centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        engine.Input.QueueFingerMove(FINGER, to);
    }

    // The finger lets go and every piece jumps home.
    private static void Solve(Engine engine)
    {
        engine.Input.QueueFingerUp(FINGER, _grabbedAt);
        Area.DebugShowSolution();
    }

    // Once the pieces rest, the board is checked: the win sequence runs.
    private static void FinishWin(Engine engine, int frame)
    {
        if (Pages.CurrentPage is not GamePage page || page.HasWon) return;
        var area = page.PlayArea;
        if (area != null && area.CheckCorrect(false)) area.LevelComplete();
    }
}
