using System.Numerics;
using Vantric.Content;
using Vantric.Device;
using Vantric.Model;
using Vantric.Play;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The page on which a level is played. It makes the play area of the current level, puts the
/// level's title in the top bar, shows the hint buttons with the balance, can hold the board back
/// behind a pre-level screen, and when the play area reports a solved board runs the win: sounds,
/// the recorded time, the complete text, the fact about the puzzle, a banner for a finished pack,
/// bundle or streak, and the button on. The page reloads itself for the next level.
/// <para>The scene references are filled by the template "Pages/GamePage" (<see cref="GamePageTemplate"/>).</para>
/// </summary>
public sealed partial class GamePage : Page, IPlayAreaPage, ILevelPage
{
    #region Constants

    /// <summary>The page's name in page views.</summary>
    public const string NAME = "Game";
    /// <summary>The template the page manager makes the page from ("Pages/" + this).</summary>
    public const string TEMPLATE = "GamePage";
    /// <summary>Overshoot of the burst rays and drift particles.</summary>
    public const float BURST_RAYS_SCALE_UP = 1.1f;
    /// <summary>Settle factor of the burst rays.</summary>
    public const float BURST_RAYS_SCALE_DOWN = 1.0f;
    /// <summary>Rise of the board on a win without a fact, in reference units.</summary>
    public const float WIN_POSITION_UP_NO_FACTOID = 45f;
    /// <summary>Rise of the board on a win with a fact, in reference units.</summary>
    public const float WIN_POSITION_UP_FACTOID = 76f;
    /// <summary>The dip before the rise, in reference units.</summary>
    public const float WIN_POSITION_DOWN = -10f;
    /// <summary>Seconds of the dip.</summary>
    public const float WIN_ANIMATION_DELAY = 0.08f;
    /// <summary>Seconds of the rise.</summary>
    public const float WIN_ANIMATION_DURATION = 0.4f;
    /// <summary>Local x of the hint buttons when shown.</summary>
    public const float HINT_BUTTON_IN = 0f;
    /// <summary>Local x of the hint buttons when hidden.</summary>
    public const float HINT_BUTTON_OUT = 110f;
    /// <summary>Seconds of the board's intro.</summary>
    public const float INTRO_DURATION = 0.8f;
    /// <summary>Top-bar title x when the hint buttons are shown.</summary>
    public const float TITLE_CENTER_X = 60f;

    /// <summary>Banner text of a finished pack.</summary>
    public const string PACK_COMPLETE_TEXT = "PACK  COMPLETE!";
    /// <summary>Banner text of a finished bundle.</summary>
    public const string BUNDLE_COMPLETE_TEXT = "BUNDLE  COMPLETE!";
    /// <summary>Banner text of a daily puzzle; {0} is the streak.</summary>
    public const string DAILY_STREAK_FORMAT = "{0}  D<cspace=-0.6em>AY</cspace>  STREAK!";
    /// <summary>Complete text under a banner.</summary>
    public const string BANNER_COMPLETE_TEXT = "COMPLETE!";
    /// <summary>Next-button text on the daily puzzle and on the last level of a pack.</summary>
    public const string SELECT_NEXT_PACK_TEXT = "Select Next Pack";
    /// <summary>Next-button text otherwise.</summary>
    public const string NEXT_LEVEL_TEXT = "Next Level";

    #endregion

    #region Scene references

    /// <summary>The in-world interface canvas; its camera is the main camera.</summary>
    public Canvas? WorldCanvas { get; set; }
    /// <summary>The win panel.</summary>
    public Node WinUI { get; set; } = null!;
    /// <summary>The lower win panel holding the next button.</summary>
    public Node WinUIBottom { get; set; } = null!;
    /// <summary>The win panel's next button.</summary>
    public Button NextLevelButton { get; set; } = null!;
    /// <summary>The face of the next button, tinted with the theme's next-button colour.</summary>
    public Image NextLevelButtonImage { get; set; } = null!;
    /// <summary>The fact box.</summary>
    public Node FactoidContainer { get; set; } = null!;
    /// <summary>The fact box's background.</summary>
    public Node FactoidBackground { get; set; } = null!;
    /// <summary>The shine inside the fact box.</summary>
    public Gleamable? FactoidGleam { get; set; }
    /// <summary>The fact about the puzzle.</summary>
    public TextLabel Factoid { get; set; } = null!;
    /// <summary>The complete text.</summary>
    public TextLabel LevelCompleteLabel { get; set; } = null!;
    /// <summary>The next button's text.</summary>
    public TextLabel NextLevelLabel { get; set; } = null!;
    /// <summary>The bottom bar.</summary>
    public Node BottomNav { get; set; } = null!;
    /// <summary>Previous level (bottom bar).</summary>
    public Node PrevButton { get; set; } = null!;
    /// <summary>Next level (bottom bar).</summary>
    public Node NextButton { get; set; } = null!;
    /// <summary>Debug toggle shown while the solutions are on.</summary>
    public Node SolutionsOnButton { get; set; } = null!;
    /// <summary>Debug toggle shown while the solutions are off.</summary>
    public Node SolutionsOffButton { get; set; } = null!;
    /// <summary>Holds the hint buttons; slides and fades them.</summary>
    public Node HintButtonContainer { get; set; } = null!;
    /// <summary>The hint button.</summary>
    public Button HintButton { get; set; } = null!;
    /// <summary>The hint button's face, tinted with the theme's hint colour.</summary>
    public Image HintButtonImage { get; set; } = null!;
    /// <summary>The hint button's shine.</summary>
    public Gleamable? HintButtonGleam { get; set; }
    /// <summary>The balance button (opens the hint store).</summary>
    public Button HintBalanceButton { get; set; } = null!;
    /// <summary>The balance.</summary>
    public TextLabel HintBalanceLabel { get; set; } = null!;
    /// <summary>The win burst, moved to the board.</summary>
    public Node Burst { get; set; } = null!;
    /// <summary>The rays of the burst.</summary>
    public Node BurstRays { get; set; } = null!;
    /// <summary>The drifting sparks of the burst.</summary>
    public Node DriftParticles { get; set; } = null!;
    /// <summary>The burst's sparkles.</summary>
    public ParticleSystem BurstParticles { get; set; } = null!;
    /// <summary>The burst's rays.</summary>
    public ParticleSystem BurstRaysParticles { get; set; } = null!;
    /// <summary>The pack, bundle or streak banner.</summary>
    public PackCompleteAnimation PackComplete { get; set; } = null!;
    /// <summary>The timer display; stays hidden on this page.</summary>
    public Node TimerObject { get; set; } = null!;
    /// <summary>The screen shown before a named level.</summary>
    public Node PreLevelScreen { get; set; } = null!;
    /// <summary>The day of a dated level.</summary>
    public TextLabel PreLevelDate { get; set; } = null!;
    /// <summary>The level's title.</summary>
    public TextLabel PreLevelTitle { get; set; } = null!;
    /// <summary>The level's author.</summary>
    public TextLabel PreLevelAuthor { get; set; } = null!;
    /// <summary>The pre-level screen's Play button (the keyboard's focus starts on it).</summary>
    public Button? PreLevelPlayButton { get; set; }
    /// <summary>When true no level-played analytics are sent and the intro is silent (bulk checks of levels).</summary>
    public bool DebugLoadAllLevels { get; set; }

    #endregion

    #region State

    /// <summary>The play area of the loaded level; none on the pre-level screen.</summary>
    public PlayArea? PlayArea { get; private set; }

    private Pack _pack = null!;
    private Level _level = null!;
    private PlayerLevelData? _playerLevelData;
    private double _levelStartTimeOffset;
    private bool _hasWon;
    private bool _wasPackComplete;
    private bool _wasBundleComplete;
    private int _moveTitleTween = -1;
    private HintManager? _subscribedHints;
    private ColorTheme? _subscribedTheme;

    /// <summary>The pack of the loaded level.</summary>
    public Pack Pack => _pack;
    /// <summary>The loaded level.</summary>
    public Level Level => _level;
    /// <summary>The play record of the loaded level, while one exists.</summary>
    public PlayerLevelData? PlayerLevelData => _playerLevelData;
    /// <summary>The loaded level has been won on this page.</summary>
    public bool HasWon => _hasWon;
    /// <summary>Seconds after the rise starts that the bottom panel begins to fade in (set by the last win).</summary>
    public float BottomPanelDelay { get; private set; }

    #endregion

    /// <inheritdoc />
    public override string PageName => NAME;

    /// <inheritdoc />
    public override ColorTheme? ColorTheme =>
        Game.Instance.PackManager.CurrentLevel?.ColorTheme as ColorTheme
        ?? Game.Instance.PackManager.CurrentPack?.ColorTheme
        ?? base.ColorTheme;

    #region Queries

    /// <summary>The loaded level is the first of its pack.</summary>
    public bool IsFirstLevel() => _level.Index == 0;
    /// <summary>The loaded level is the last of its pack.</summary>
    public bool IsLastLevel() => _pack.LevelCount == _level.Index + 1;
    /// <summary>Every level of the pack is complete.</summary>
    public bool IsPackComplete() => _pack.IsPackComplete();
    /// <summary>The pack has a bundle and every level of it is complete.</summary>
    public bool IsBundleComplete() => _pack.Bundle != null && _pack.Bundle.IsBundleComplete();
    /// <summary>The loaded level is the daily puzzle.</summary>
    public bool IsDailyPack() => ReferenceEquals(_pack, Game.Instance.PackManager.DailyPack);

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        // Still the theme of the page being left: the title fades from its colour.
        var theme = Game.Instance.CurrentColorTheme;
        if (theme != null) TitleColor = theme.TitleColor.ToColor();
        if (WorldCanvas != null) WorldCanvas.WorldCamera = Engine.Camera;
    }

    protected override void Start()
    {
        EnableHintButtons(false, false);
        TimerObject.SetActive(false);
        LoadCurrentLevel();
        float vfx = Game.Instance.VFXScale;
        Burst.LocalScale = new Vector3(vfx, vfx, vfx);
        PauseTweensForFrame(HintButtonContainer);
    }

    protected override void Update()
    {
        // A won page keeps the high rate for its turning burst, unless the burst, scenery by then, holds still.
        if (_hasWon && !BurstParticles.IsHeld) FrameRateManager.UseHighRate();
        // H asks for a hint, as the hint button does, while nothing covers the page.
        if (Engine.Input.GetKeyDown(Vantric.Engine.Input.Key.H) && !(Game.Instance.PopupManager?.IsPopupOpen ?? false)
            && HintButton != null && HintButton.CanTakeFocus)
            HintButton.PressFromKeyboard();
    }

    /// <inheritdoc />
    public override void OnActivated()
    {
        base.OnActivated();
        var hints = Game.Instance.HintManager;
        if (_subscribedHints == null)
        {
            hints.OnHintBalanceChanged += OnHintBalanceChanged;
            _subscribedHints = hints;
        }
        SubscribeTheme(Game.Instance.CurrentColorTheme);
        UpdateHintCount();
    }

    protected override void OnDisable()
    {
        if (_subscribedHints != null) _subscribedHints.OnHintBalanceChanged -= OnHintBalanceChanged;
        _subscribedHints = null;
        SubscribeTheme(null);
        PlayArea?.DropAllBlocks();
        MoveTitle(true, false);
    }

    private void SubscribeTheme(ColorTheme? theme)
    {
        if (ReferenceEquals(theme, _subscribedTheme)) return;
        if (_subscribedTheme != null) _subscribedTheme.OnColorThemeUpdated -= OnColorThemeChanged;
        _subscribedTheme = theme;
        if (theme != null) theme.OnColorThemeUpdated += OnColorThemeChanged;
    }

    private void OnHintBalanceChanged(int balance) => UpdateHintCount();

    private void OnColorThemeChanged()
    {
        Game.Instance.UpdateColorTheme(true);
        ApplyColors(true);
    }

    /// <inheritdoc />
    public override void CompleteNavigateFrom()
    {
        base.CompleteNavigateFrom();
        if (_playerLevelData != null && !DebugLoadAllLevels) EndLevelPlay();
    }

    #endregion

    #region Loading

    /// <summary>
    /// Shows the current level of the current pack on this page: resets the win display, unloads the
    /// previous board, and either waits on the pre-level screen (when <see cref="Page.Show"/> is
    /// false) or builds the play area and schedules its intro.
    /// </summary>
    public void LoadCurrentLevel()
    {
        var game = Game.Instance;
        ApplyColors(false);
        game.UpdateColorTheme(false);
        // The theme heard at activation may be the page's before this one (a new page activates
        // before it is current); listen to the one in force now.
        if (IsActiveAndEnabled) SubscribeTheme(game.CurrentColorTheme);

        WinUI.SetActive(false);
        WinUIBottom.GetRequiredComponent<AlphaGroup>().Alpha = 0f;
        ShowShareButton(false);
        LevelCompleteLabel.Node.SetActive(false);
        PackComplete.Node.SetActive(false);
        FactoidContainer.SetActive(false);
        BottomNav.SetActive(true);

        UnloadPlayArea(PlayArea);
        PlayArea = null;

        var packs = game.PackManager;
        _pack = packs.CurrentPack ?? throw new InvalidOperationException("The game page needs a current pack.");
        _level = packs.CurrentLevel ?? throw new InvalidOperationException("The game page needs a current level.");
        _hasWon = false;
        _wasPackComplete = _pack.IsPackComplete();
        _wasBundleComplete = IsBundleComplete();

        if (!Show)
        {
            ShowPreLevelScreen();
            // The debug toggles follow the debug setting on this path too (the template shows both).
            UpdateDebugSolutionButtons();
            return;
        }

        PreLevelScreen.SetActive(false);
        var area = Engine.Templates.Instantiate<PlayArea>(PlayTemplates.PLAY_AREA, Node);
        area.Pack = _pack;
        area.Load(_level);
        PlayArea = area;
        _playerLevelData = new PlayerLevelData(_level, _pack);
        if (!DebugLoadAllLevels) game.AnalyticsManager.StartLevelPlayed(_playerLevelData);

        bool prevNext = game.EnablePrevNextButtons;
        PrevButton.SetActive(prevNext && _level.Index != 0);
        NextButton.SetActive(prevNext && !IsLastLevel());

        SetTitle(FactoidFormatter.FormatSemiColon(_pack.FormatLevelTitle(_level)));
        packs.MarkLastPlayedLevel();
        if (game.CurrentColorTheme is { } theme) NextLevelButtonImage.Color = theme.NextLevelButtonColor.ToColor();

        bool solutionMode = game.DebugShouldShowSolutions();
        EnableHintButtons(!solutionMode, !solutionMode);
        if (solutionMode)
        {
            DebugShowSolution();
            if (!string.IsNullOrEmpty(_level.PostFact))
            {
                FactoidContainer.SetActive(true);
                FactoidContainer.LocalPosition = new Vector3(0f, -90f, 0f);
                Factoid.Text = FactoidFormatter.FormatFactoid(_level.PostFact);
            }
            SetLevelCompleteText(false);
            LevelCompleteLabel.Node.SetActive(true);
        }

        _levelStartTimeOffset = Engine.Time.Time;
        if (game.DebugShowSolutions)
        {
            area.Intro(0f, OnIntroComplete, false);
        }
        else
        {
            Engine.Tweens.DelayedCall(0.01f, () => StartIntro(area), this);
            PauseTweensForFrame(this);
        }
        UpdateDebugSolutionButtons();
    }

    // The intro of a board that a quick reload may already have replaced runs on nothing.
    private void StartIntro(PlayArea area)
    {
        if (area != PlayArea || area.IsDestroyed) return;
        area.Intro(INTRO_DURATION, OnIntroComplete, !DebugLoadAllLevels);
    }

    private void ShowPreLevelScreen()
    {
        SetTitle(GetTitleOverride());
        PreLevelScreen.SetActive(true);
        PopupContent.Intro(PreLevelScreen);
        if (_level.Date != default) PreLevelDate.Text = Game.DailyDay(_level.Date);
        PreLevelTitle.Text = FactoidFormatter.FormatSemiColon(_pack.FormatLevelTitle(_level));
        // A daily puzzle is named after its day ("Film Friday"): the title says it, the small day line would repeat it.
        PreLevelDate.Node.SetActive(_level.Date == default || !string.Equals(PreLevelTitle.Text, PreLevelDate.Text, StringComparison.OrdinalIgnoreCase));
        if (!string.IsNullOrEmpty(_level.Author)) PreLevelAuthor.Text = "by " + _level.Author;
        PrevButton.SetActive(false);
        NextButton.SetActive(false);
        EnableHintButtons(false, true);
        if (PreLevelPlayButton != null) Engine.Keyboard.Offer(PreLevelPlayButton);
    }

    /// <summary>The intro is over: the play record's clock starts.</summary>
    public void OnIntroComplete()
    {
        _playerLevelData ??= new PlayerLevelData(_level, _pack);
        _playerLevelData.Start();
    }

    /// <summary>The pre-level screen's button: shows the board.</summary>
    public void OnContinue()
    {
        Show = true;
        LoadCurrentLevel();
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>The top-bar title on the pre-level screen: the date of a dated level (always for the daily puzzle), else the pack's short name.</summary>
    public string GetTitleOverride()
    {
        if (IsDailyPack() || _level.Date != default) return Game.DailyDate(_level.Date);
        return _pack.ShortName;
    }

    private void SetTitle(string text)
    {
        Title = text;
        if (Game.Instance.PageManager?.Title is { } title && Game.Instance.PageManager.CurrentPage == this) title.Text = text;
    }

    /// <summary>Ends the celebration and removes <paramref name="playArea"/>, closing its play record.</summary>
    public void UnloadPlayArea(PlayArea? playArea)
    {
        OutroBurst();
        TimerObject.SetActive(false);
        if (playArea == null) return;
        if (!DebugLoadAllLevels && _playerLevelData != null) EndLevelPlay();
        playArea.CancelAnimations();
        playArea.Node.DestroyImmediate();
    }

    // The play record's clock stops, its end is reported once and the record goes.
    private void EndLevelPlay()
    {
        _playerLevelData!.Pause();
        Game.Instance.AnalyticsManager.EndLevelPlayed(_playerLevelData);
        Game.Instance.Statistics.RecordPlayTime(_playerLevelData.Duration.ElapsedMilliseconds);
        _playerLevelData = null;
    }

    /// <summary>Stops every celebration effect and hides the burst.</summary>
    public void OutroBurst()
    {
        float vfx = Game.Instance.VFXScale;
        Burst.LocalScale = new Vector3(vfx, vfx, vfx);
        Burst.SetActive(false);
        Engine.Tweens.Kill(PackComplete.Node);
        Engine.Tweens.Kill(PackComplete);
        FactoidGleam?.EndGleam();
        Engine.Tweens.Kill(FactoidContainer);
        Engine.Tweens.Kill(FactoidBackground);
        Engine.Tweens.Kill(WinUIBottom);
        Engine.Tweens.Kill(Burst);
        Engine.Tweens.Kill(BurstRays);
        Engine.Tweens.Kill(DriftParticles);
    }

    #endregion

    #region Colours

    /// <summary>Gives the page the current theme's colours; with <paramref name="reapplyBlockColors"/> the pieces, footprints and border too.</summary>
    public void ApplyColors(bool reapplyBlockColors)
    {
        var theme = Game.Instance.CurrentColorTheme;
        if (theme == null) return;
        // The hint count is white on this button: dark enough for it to read.
        var hint = UiParts.FillUnderWhite(theme.HintButtonColor.ToColor());
        HintButtonImage.Color = new Color(hint.R, hint.G, hint.B, HintBalanceLabel.Color.A);

        TitleColor = theme.TitleColor.ToColor();
        if (Game.Instance.PageManager?.Title is { } title && Game.Instance.PageManager.CurrentPage == this)
            title.Color = new Color(theme.TitleColor.R, theme.TitleColor.G, theme.TitleColor.B, title.Color.A);

        if (theme.BurstParticles1.A > 0f || theme.BurstParticles2.A > 0f)
            ParticleUtils.SetParticleSystemColors(BurstParticles, theme.BurstParticles1.ToColor(), theme.BurstParticles2.ToColor());
        if (theme.BurstRays1.A > 0f || theme.BurstRays2.A > 0f)
            ParticleUtils.SetParticleSystemColors(BurstRaysParticles, theme.BurstRays1.ToColor(), theme.BurstRays2.ToColor());

        if (reapplyBlockColors && PlayArea != null)
        {
            foreach (var block in PlayArea.Blocks)
            {
                PlayArea.ColorBlock(block);
                PlayArea.ColorBoard(block);
            }
            var border = theme.BoardBorderColor.ToColor();
            foreach (var line in PlayArea.Board.Border)
            {
                line.StartColor = border;
                line.EndColor = border;
            }
        }
    }

    #endregion

    #region Hint buttons

    /// <summary>Shows or hides the hint buttons, sliding and fading them when <paramref name="animate"/>.</summary>
    public void EnableHintButtons(bool enable, bool animate)
    {
        MoveTitle(enable, animate);
        HintButton.Interactable = enable;
        HintBalanceButton.Interactable = enable;
        var position = new Vector3(enable ? HINT_BUTTON_IN : HINT_BUTTON_OUT, 0f, 0f);
        float alpha = enable ? 1f : 0f;
        Engine.Tweens.Kill(HintButtonContainer);
        var group = HintButtonContainer.GetRequiredComponent<AlphaGroup>();
        if (animate)
        {
            group.Alpha = HintBalanceLabel.Color.A;
            group.TweenAlpha(alpha, 0.5f).From(HintBalanceLabel.Color.A).SetEase(Ease.OutQuad).SetTarget(HintButtonContainer);
            HintButtonContainer.TweenLocalPosition(position, 0.5f).SetEase(Ease.OutCubic);
        }
        else
        {
            group.Alpha = alpha;
            HintButtonContainer.LocalPosition = position;
        }
    }

    /// <summary>Moves the top-bar title to make room for the hint buttons, or back.</summary>
    public void MoveTitle(bool center, bool animate)
    {
        float x = center ? TITLE_CENTER_X : TitlePadding;
        if (_moveTitleTween != -1) Engine.Tweens.Kill(_moveTitleTween);
        _moveTitleTween = -1;
        if (Game.Instance.PageManager?.Title is not { } title) return;
        var rect = RectTransform.Of(title.Node);
        if (animate) _moveTitleTween = rect.TweenAnchoredX(x, 0.25f).SetEase(Ease.OutQuad).Id;
        else rect.AnchoredPosition = new Vector2(x, 0f);
    }

    /// <summary>Shows the balance: "+" when there is none, else the number and " x".</summary>
    public void UpdateHintCount()
    {
        int hints = Game.Instance.HintManager.Hints;
        if (hints <= 0)
        {
            HintBalanceLabel.Text = "+";
            HintBalanceLabel.Node.LocalScale = new Vector3(1.3f, 1.3f, 1f);
            SetMargins(HintBalanceLabel, 0f, 0f, 10f, 0f);
        }
        else
        {
            HintBalanceLabel.Text = hints.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x";
            HintBalanceLabel.Node.LocalScale = Vector3.One;
            SetMargins(HintBalanceLabel, 1f, 1f, 1f, 1f);
        }
    }

    // A label's text margins are the insets of its rectangle in the one it fills.
    private static void SetMargins(TextLabel label, float left, float top, float right, float bottom)
    {
        var rect = RectTransform.Of(label.Node);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Draws the eye to the hint button: a squash and stretch of its width, then a shine.</summary>
    public void BounceHintButton()
    {
        var rect = RectTransform.Of(HintButton.Node);
        Engine.Tweens.Kill(rect);
        var sequence = Engine.Tweens.CreateSequence();
        sequence.Append(rect.TweenSizeX(98f, 0.075f).SetEase(Ease.OutQuad));
        sequence.Append(rect.TweenSizeX(166f, 0.25f).SetEase(Ease.OutQuad));
        sequence.Append(rect.TweenSizeX(110f, 0.125f));
        sequence.SetTarget(rect);
        Engine.Tweens.DelayedCall(0.3f, () => HintButtonGleam?.Gleam(), rect);
    }

    #endregion

    #region Debug

    /// <summary>The two debug toggles: flips the solution override and reloads the level.</summary>
    public void OnDebugSolutionButton()
    {
        var game = Game.Instance;
        game.DebugShowSolutionOverride = !game.DebugShowSolutionOverride;
        UpdateDebugSolutionButtons();
        LoadCurrentLevel();
    }

    /// <summary>Shows the toggle that matches the override while the debug solutions are on; both hidden otherwise.</summary>
    public void UpdateDebugSolutionButtons()
    {
        var game = Game.Instance;
        SolutionsOnButton.SetActive(game.DebugShowSolutions && game.DebugShowSolutionOverride);
        SolutionsOffButton.SetActive(game.DebugShowSolutions && !game.DebugShowSolutionOverride);
    }

    #endregion
}
