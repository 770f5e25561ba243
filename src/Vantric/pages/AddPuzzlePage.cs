using System.Text;
using Vantric.Content;
using Vantric.Device;
using Vantric.Play;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// Adds a shared puzzle to My Puzzles: a code pasted into the box (Ctrl+V or "Paste"), or a level
/// file dropped on the window. Both are outside input, checked as <c>--play-file</c> checks a level
/// file, and a refused one says why in the status line.
/// </summary>
public sealed class AddPuzzlePage : Page, IKeyboardTargetSource, IDescribesState
{
    public const string PAGE_NAME = "AddPuzzle";

    public TextField? CodeField { get; set; }
    public TextLabel? StatusLabel { get; set; }
    public string Status => StatusLabel?.Text ?? "";

    public override string PageName => PAGE_NAME;

    public string DescribeState() => $"added={_added} refused={_refused} code={CodeField?.Text.Length ?? 0}";

    private int _added, _refused;

    protected override void Awake() => TitleColor = MenuUi.UiColor(5);

    protected override void Start()
    {
        if (CodeField != null)
        {
            CodeField.Accept = c => char.IsWhiteSpace(c) ? null : c;
            CodeField.Submitted += _ => OnAddCode();
            CodeField.Focus();
        }
    }

    public override void OnActivated()
    {
        base.OnActivated();
        Engine.Keyboard.AddSource(this);
    }

    protected override void OnDisable() => Engine.Keyboard.RemoveSource(this);

    public void CollectKeyboardTargets(List<IKeyboardTarget> into)
    {
        if (CodeField != null && CodeField.CanTakeFocus) into.Add(CodeField);
    }

    protected override void Update()
    {
        foreach (var path in Engine.Input.DroppedFiles)
        {
            var message = AddFile(path, out bool added);
            if (added) _added++; else _refused++;
            Say(message);
        }
    }

    public void OnPaste()
    {
        if (CodeField == null) return;
        CodeField.Text = "";
        if (!CodeField.Paste()) Say("The clipboard holds no text.");
        CodeField.Focus();
    }

    /// <summary>"Add": the code in the box goes into My Puzzles, or the status says why not.</summary>
    public void OnAddCode()
    {
        var text = CodeField?.Text ?? "";
        var message = AddText(text, out bool added);
        if (added) _added++; else _refused++;
        Say(message);
        if (added && CodeField != null) CodeField.Text = "";
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>Checks a code or a level line and adds it to My Puzzles; the message says what happened.</summary>
    public static string AddText(string text, out bool added)
    {
        added = false;
        var game = Game.Instance;
        var area = game.SafePlayArea();
        var line = PuzzleCheck.Read(text, area.Width, area.Height, out var error);
        if (line == null) return error!;
        var mine = game.PackManager.MyPuzzles!;
        try
        {
            int position = mine.Add(line);
            added = true;
            return $"Added \"{new Vantric.Model.Level(0, line, 0).Name}\" to My Puzzles as puzzle {position + 1}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return "The puzzle could not be added: " + e.Message;
        }
    }

    /// <summary>Reads a dropped file (a small regular file only) and adds the puzzle in it.</summary>
    public static string AddFile(string path) => AddFile(path, out _);

    /// <summary>As <see cref="AddFile(string)"/>, saying whether the puzzle went in.</summary>
    public static string AddFile(string path, out bool added)
    {
        added = false;
        string name = Path.GetFileName(path);
        try
        {
            using var stream = Vantric.Engine.Storage.UnixFiles.OpenRegularForRead(Path.GetFullPath(path));
            if (stream.Length > MyPuzzlesPack.MAX_FILE_BYTES) return $"\"{name}\" is too large to be a puzzle.";
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var message = AddText(new UTF8Encoding(false).GetString(bytes), out added);
            return added ? message : $"\"{name}\" was not added. {message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"\"{name}\" could not be read: {e.Message}";
        }
    }

    private void Say(string text)
    {
        if (StatusLabel != null) StatusLabel.Text = text;
    }
}
