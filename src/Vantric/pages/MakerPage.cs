using Vantric.Puzzles;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.UI;

/// <summary>
/// The puzzle maker: a title, 3 to 20 words typed one at a time (Enter, a space or a comma adds
/// the word; Backspace in the empty box takes the last one back; a pasted list adds every word), and
/// an optional note shown after the win. "Make" builds the level on a worker thread, so the frame
/// never waits for it, and shows the board, the words used and the words left out with the reason;
/// "Play" tries it, "Try Again" makes another layout, "Save" keeps it in My Puzzles.
/// </summary>
public sealed class MakerPage : Page, IKeyboardTargetSource, IDescribesState
{
    public const string PAGE_NAME = "Maker";
    public const string MAKE_TEXT = "Make";
    public const string MAKING_TEXT = "Making…";

    private readonly List<string> _words = [];
    private Task<MadePuzzle>? _making;
    private CancellationTokenSource? _cancel;
    private int _attempt;
    private bool _saved;

    public TextField? TitleField { get; set; }
    public TextField? WordField { get; set; }
    public TextField? NoteField { get; set; }
    public TextLabel? WordsLabel { get; set; }
    public Button? MakeButton { get; set; }
    public TextLabel? MakeLabel { get; set; }
    public TextLabel? StatusLabel { get; set; }
    /// <summary>The board, the word lists and the Play / Try Again / Save row, shown once a puzzle is made.</summary>
    public Node[] ResultParts { get; set; } = [];
    public Node? BoardArea { get; set; }
    public TextLabel? UsedLabel { get; set; }
    public TextLabel? UnfitLabel { get; set; }
    public Button? PlayButton { get; set; }
    public Button? TryAgainButton { get; set; }
    public Button? SaveButton { get; set; }

    /// <summary>The words given so far, upper-case, in order.</summary>
    public IReadOnlyList<string> Words => _words;
    /// <summary>The last make's outcome, or null before the first.</summary>
    public MadePuzzle? Made { get; private set; }
    /// <summary>A make is running.</summary>
    public bool Making => _making != null;
    /// <summary>Where the last save put the puzzle in My Puzzles, or −1.</summary>
    public int SavedPosition { get; private set; } = -1;

    public override string PageName => PAGE_NAME;

    public string DescribeState() =>
        $"words={_words.Count} making={(Making ? 1 : 0)} made={(Made?.Made == true ? 1 : 0)} used={Made?.Used.Count ?? 0} attempt={_attempt} saved={(_saved ? 1 : 0)}";

    protected override void Awake() => TitleColor = MenuUi.UiColor(1);

    protected override void Start()
    {
        if (TitleField != null) TitleField.Accept = c => c is '|' or ';' or '\\' or '<' or '>' ? null : c;
        if (NoteField != null) NoteField.Accept = c => c is '|' or ';' or '\\' or '<' or '>' ? null : c;
        if (WordField != null)
        {
            WordField.Accept = c => char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : null;
            WordField.Submitted += _ => CommitWord();
            WordField.IsSeparator = c => c is ' ' or ',' or ';';
            WordField.BackspaceAtStart += _ =>
            {
                if (WordField.Text.Length > 0 || _words.Count == 0) return;
                _words.RemoveAt(_words.Count - 1);
                ShowWords();
            };
            WordField.PasteOverride = text => { foreach (var w in PuzzleMaker.ParseWords(text)) AddWord(w); return true; };
        }
        if (TitleField != null) TitleField.Submitted += _ => WordField?.Focus();
        if (NoteField != null) NoteField.Submitted += _ => OnMake();
        ShowWords();
        TitleField?.Focus();
    }

    public override void OnActivated()
    {
        base.OnActivated();
        Engine.Keyboard.AddSource(this);
    }

    protected override void OnDisable() => Engine.Keyboard.RemoveSource(this);

    protected override void OnDestroy() => _cancel?.Cancel();

    public void CollectKeyboardTargets(List<IKeyboardTarget> into)
    {
        foreach (var field in (ReadOnlySpan<TextField?>)[TitleField, WordField, NoteField])
            if (field != null && field.CanTakeFocus) into.Add(field);
    }

    /// <summary>Adds a word to the list, or says why it cannot go in; true when added.</summary>
    public bool AddWord(string word)
    {
        word = word.Trim().ToUpperInvariant();
        if (word.Length == 0) return false;
        string? problem = PuzzleMaker.CheckWord(word);
        if (problem == null && _words.Contains(word)) problem = "is given already";
        if (problem == null && _words.Count >= PuzzleMaker.MAX_WORDS) problem = $"does not fit: a puzzle holds at most {PuzzleMaker.MAX_WORDS} words";
        if (problem != null)
        {
            Say($"{word} {problem}.");
            return false;
        }
        _words.Add(word);
        ShowWords();
        Say("");
        return true;
    }

    // Enter, a space or a comma ends the word in the box.
    private void CommitWord()
    {
        if (WordField == null) return;
        if (WordField.Text.Length == 0)
        {
            if (_words.Count >= PuzzleMaker.MIN_WORDS) NoteField?.Focus();
            return;
        }
        if (AddWord(WordField.Text)) WordField.Text = "";
    }

    protected override void Update()
    {
        if (_making != null && _making.IsCompleted) FinishMaking();
    }

    /// <summary>"Make": checks there are enough words and starts the worker.</summary>
    public void OnMake()
    {
        if (_making != null) return;
        if (WordField != null && WordField.Text.Length > 0 && AddWord(WordField.Text)) WordField.Text = "";
        if (_words.Count < PuzzleMaker.MIN_WORDS)
        {
            Say($"Give at least {PuzzleMaker.MIN_WORDS} words ({_words.Count} so far).");
            return;
        }
        _attempt = 0;
        StartMaking();
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>"Try Again": another layout of the same words.</summary>
    public void OnTryAgain()
    {
        if (_making != null || Made == null) return;
        _attempt++;
        StartMaking();
        Game.Instance.PlayForwardEffect();
    }

    private void StartMaking()
    {
        string title = TitleField?.Text is { Length: > 0 } t ? t : "My Puzzle";
        string note = NoteField?.Text ?? "";
        var words = _words.ToList();
        int attempt = _attempt;
        _cancel?.Dispose();
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        // Off the frame thread: the page keeps drawing (and says it is working) while the solver runs.
        _making = Task.Run(() => PuzzleMaker.Make(title, words, note, attempt, token), token);
        if (MakeLabel != null) MakeLabel.Text = MAKING_TEXT;
        if (MakeButton != null) MakeButton.Interactable = false;
        SetResultButtons(false);
        Say("Laying out your words and checking that the puzzle has one solution…");
    }

    private void FinishMaking()
    {
        var task = _making!;
        _making = null;
        if (MakeLabel != null) MakeLabel.Text = MAKE_TEXT;
        if (MakeButton != null) MakeButton.Interactable = true;
        if (!task.IsCompletedSuccessfully)
        {
            Say(task.IsCanceled ? "" : "The puzzle could not be made: " + task.Exception?.GetBaseException().Message);
            return;
        }
        Made = task.Result;
        _saved = false;
        SavedPosition = -1;
        ShowResult(Made);
    }

    private void ShowResult(MadePuzzle made)
    {
        string unfit = made.Unfit.Count == 0 ? "" : "Left out: " + string.Join("; ", made.Unfit.Select(u => $"{u.Word} {u.Reason}")) + ".";
        if (!made.Made)
        {
            foreach (var part in ResultParts) part.SetActive(false);
            Say(made.Failure + (unfit.Length > 0 ? " " + unfit : ""));
            return;
        }
        foreach (var part in ResultParts) part.SetActive(true);
        var level = new Vantric.Model.Level(0, made.Line!, 0);
        if (BoardArea != null) PuzzleTemplates.DrawBoard(BoardArea, level.BoardDefinition, level.BlocksDefinition);
        if (UsedLabel != null) UsedLabel.Text = $"Used ({made.Used.Count}): " + string.Join(", ", made.Used);
        if (UnfitLabel != null) UnfitLabel.Text = unfit;
        SetResultButtons(true);
        Say(made.Unfit.Count == 0 ? "Every word is in. Play it, try another layout or save it." : $"{made.Used.Count} of {made.Used.Count + made.Unfit.Count} words are in.");
    }

    /// <summary>"Play": the made level on the game page, without saving it.</summary>
    public void OnPlay()
    {
        if (Made?.Line == null || _making != null) return;
        var game = Game.Instance;
        game.PackManager.SetCurrentPack(game.PackManager.CreateTryOut(Made.Line));
        game.PageManager!.NavigateToLevel(0, false);
        game.PlayForwardEffect();
    }

    /// <summary>"Save": keeps the made level in My Puzzles.</summary>
    public void OnSave()
    {
        if (Made?.Line == null || _making != null || _saved) return;
        var mine = Game.Instance.PackManager.MyPuzzles;
        if (mine == null) return;
        try
        {
            SavedPosition = mine.Add(Made.Line);
            _saved = true;
            if (SaveButton != null) SaveButton.Interactable = false;
            Say($"Saved in My Puzzles as puzzle {SavedPosition + 1}.");
            Game.Instance.PlayForwardEffect();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Say("The puzzle could not be saved: " + e.Message);
        }
    }

    private void SetResultButtons(bool on)
    {
        foreach (var b in (ReadOnlySpan<Button?>)[PlayButton, TryAgainButton, SaveButton])
            if (b != null) b.Interactable = on;
        if (SaveButton != null && _saved) SaveButton.Interactable = false;
    }

    private void ShowWords()
    {
        if (WordsLabel == null) return;
        WordsLabel.Text = _words.Count == 0 ? $"No words yet ({PuzzleMaker.MAX_WORDS} at most)." : $"{_words.Count}/{PuzzleMaker.MAX_WORDS}: " + string.Join("  ", _words);
    }

    private void Say(string text)
    {
        if (StatusLabel != null) StatusLabel.Text = text;
    }
}
