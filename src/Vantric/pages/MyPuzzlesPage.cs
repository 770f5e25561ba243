using System.Globalization;
using System.Text;
using Vantric.Content;
using Vantric.Device;
using Vantric.Play;
using Vantric.Popups;
using Vantric.Puzzles;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The levels page of My Puzzles: a row per puzzle (press its title to play; its best time under
/// it), with Share (its code on the clipboard and its level file written), Rename and Delete, and
/// the ways to get more: the maker and adding a shared puzzle. A level file dropped on the window
/// here is added like one dropped on the add page. Rebuilt whenever it is uncovered.
/// </summary>
public sealed class MyPuzzlesPage : Page, IKeyboardTargetSource, IDescribesState
{
    public const string PAGE_NAME = "MyPuzzles";
    public const string TITLE = MyPuzzlesPack.NAME;
    /// <summary>The data folder's folder for the level files that Share writes.</summary>
    public const string SHARED_FOLDER = "shared";

    private readonly List<Node> _rows = [];
    private int _renaming = -1;
    private bool _started;

    public Node? List { get; set; }
    public TextLabel? StatusLabel { get; set; }
    public TextField? RenameField { get; set; }

    /// <summary>The rows shown, one per puzzle in list order.</summary>
    public IReadOnlyList<Node> Rows => _rows;
    /// <summary>The code the last Share made, or null.</summary>
    public string? LastCode { get; private set; }
    public string Status => StatusLabel?.Text ?? "";

    public override string PageName => PAGE_NAME;

    public string DescribeState() => $"puzzles={_rows.Count} shares={_shares} renaming={(_renaming >= 0 ? 1 : 0)}";

    private int _shares;

    private static MyPuzzlesPack Mine => Game.Instance.PackManager.MyPuzzles!;

    protected override void Awake() => TitleColor = MenuUi.UiColor(5);

    protected override void Start()
    {
        if (RenameField != null)
        {
            RenameField.Accept = c => c is '|' or ';' or '\\' or '<' or '>' ? null : c;
            RenameField.Submitted += _ => FinishRename();
        }
        Layout();
        _started = true;
    }

    public override void OnActivated()
    {
        base.OnActivated();
        Engine.Keyboard.AddSource(this);
        if (_started) Layout();
    }

    protected override void OnDisable()
    {
        Engine.Keyboard.RemoveSource(this);
        Clear();
    }

    public void CollectKeyboardTargets(List<IKeyboardTarget> into)
    {
        if (RenameField != null && RenameField.CanTakeFocus) into.Add(RenameField);
    }

    private void Clear()
    {
        foreach (var row in _rows) if (Node.IsAlive(row)) row.DestroyImmediate();
        _rows.Clear();
    }

    /// <summary>A row per puzzle, in list order.</summary>
    public override void Layout()
    {
        Clear();
        var packs = Game.Instance.PackManager;
        var mine = Mine;
        packs.SetCurrentPack(mine);
        var levels = mine.Levels!;
        for (int i = 0; i < levels.Count; i++)
        {
            int position = i;
            var (row, title, detail) = PuzzleTemplates.PuzzleRow(List ?? Node, i, () => OnPlay(position), () => OnShare(position), () => OnRename(position), () => OnDelete(position));
            title.Text = levels[i].Name.Length > 0 ? levels[i].Name : "Puzzle " + (i + 1).ToString(CultureInfo.InvariantCulture);
            detail.Text = mine.LevelDataById.TryGetValue(i, out var data)
                ? data.BestTime > 0 ? "Solved, best time " + FormatTime(data.BestTime) : "Solved"
                : "Not solved yet";
            _rows.Add(row);
        }
        if (levels.Count == 0 && StatusLabel != null && StatusLabel.Text.Length == 0)
            StatusLabel.Text = "No puzzles yet: make one of your own words, or add one a friend shared.";
    }

    private static string FormatTime(int ms)
    {
        var t = TimeSpan.FromMilliseconds(ms);
        return t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        foreach (var path in Engine.Input.DroppedFiles) Say(AddPuzzlePage.AddFile(path));
        if (Engine.Input.DroppedFiles.Count > 0) Layout();
    }

    public void OnMake()
    {
        Game.Instance.PageManager!.NavigateForward(PageManager.MAKER_PAGE, true, true);
        Game.Instance.PlayForwardEffect();
    }

    public void OnAdd()
    {
        Game.Instance.PageManager!.NavigateForward(PageManager.ADD_PUZZLE_PAGE, true, true);
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>Plays the puzzle at <paramref name="position"/> on the game page.</summary>
    public void OnPlay(int position)
    {
        var game = Game.Instance;
        game.PackManager.SetCurrentPack(Mine);
        game.PageManager!.NavigateToLevel(position, false);
        game.PlayForwardEffect();
    }

    /// <summary>Puts the puzzle's code on the clipboard and writes its level file into the data folder's "shared/".</summary>
    public void OnShare(int position)
    {
        var mine = Mine;
        string line;
        try { line = mine.LineAt(position); }
        catch (IOException e) { Say("The puzzle could not be read: " + e.Message); return; }
        LastCode = ShareCode.Encode(line);
        _shares++;
        var copied = DeviceUtils.SetClipboardText(LastCode);
        var text = new StringBuilder(copied.Done ? "The puzzle's code is on the clipboard: paste it to a friend." : "The code could not go on the clipboard (" + copied.Message + "); here it is: " + LastCode);
        try
        {
            var folder = Game.Instance.Engine.DataFolder;
            var name = SHARED_FOLDER + "/" + FileName(mine.Levels![position].Name, position) + MyPuzzlesPack.EXTENSION;
            folder.WriteAtomically(name, Encoding.UTF8.GetBytes(line + "\n"));
            text.Append(" Level file: ").Append(folder.GetPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text.Append(" The level file could not be written: ").Append(e.Message);
        }
        Say(text.ToString());
        Game.Instance.PlayForwardEffect();
    }

    // A file name from a title a player typed: letters, digits, spaces and dashes only, so no
    // title can name a path outside the folder.
    private static string FileName(string title, int position)
    {
        var b = new StringBuilder();
        foreach (var c in title)
            if (char.IsAsciiLetterOrDigit(c) || c is ' ' or '-') b.Append(c);
        var name = b.ToString().Trim();
        return name.Length == 0 ? "puzzle-" + (position + 1).ToString(CultureInfo.InvariantCulture) : name.Length > 40 ? name[..40] : name;
    }

    /// <summary>Opens the rename box for the puzzle at <paramref name="position"/>; Enter keeps the new title.</summary>
    public void OnRename(int position)
    {
        if (RenameField == null) return;
        _renaming = position;
        RenameField.Node.SetActive(true);
        RenameField.Text = Mine.Levels![position].Name;
        RenameField.Focus();
        Say($"Type the new title of puzzle {position + 1}, then press Enter.");
    }

    /// <summary>Renames with the box's text and closes it.</summary>
    public void FinishRename()
    {
        if (_renaming < 0 || RenameField == null) return;
        try
        {
            Mine.Rename(_renaming, RenameField.Text);
            Say("Renamed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("The puzzle could not be renamed: " + e.Message);
        }
        _renaming = -1;
        RenameField.Node.SetActive(false);
        Layout();
    }

    /// <summary>Asks, then deletes the puzzle at <paramref name="position"/> and its progress.</summary>
    public void OnDelete(int position)
    {
        var game = Game.Instance;
        var name = Mine.Levels![position].Name;
        var popup = game.PopupManager!.YesOrNo("Delete Puzzle?", $"Delete \"{name}\" from My Puzzles? Its best time goes with it.", "Delete", "Keep", false, true, true);
        popup.OnDismiss += data =>
        {
            if (data.ExitCode != PopupManager.YES_OPTION) return;
            Delete(position);
        };
        game.PlayForwardEffect();
    }

    /// <summary>Deletes without asking (the popup's yes).</summary>
    public void Delete(int position)
    {
        try
        {
            Mine.Delete(position);
            Game.Instance.Save(CLOUD_SAVE_MODE.NONE);
            Say("Deleted.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("The puzzle could not be deleted: " + e.Message);
        }
        Layout();
    }

    private void Say(string text)
    {
        if (StatusLabel != null) StatusLabel.Text = text;
    }
}
