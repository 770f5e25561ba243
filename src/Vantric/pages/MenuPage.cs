using System.Numerics;
using Vantric.Content;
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
/// The root page: the logo on its backdrop, the play button with the player's overall progress,
/// the daily puzzle button and the button to the maker's other games. At start-up it shows a
/// splash and then plays a short intro; whenever it is shown it points at the button the player
/// should press next.
/// </summary>
public sealed class MenuPage : Page
{
    public const string PAGE_NAME = "Menu";
    public const float BACKGROUND_ANIMATION_DURATION = 0.3f;
    public const float BUTTON_ANIMATION_DURATION = 0.15f;
    public const float PLAY_BUTTON_ANIMATION_DELAY = 0.4f;
    public const float DAILY_BUTTON_ANIMATION_DELAY = 0.45f;
    public const float MORE_GAMES_ANIMATION_DELAY = 0.5f;
    public const float MORE_GAMES_ANIMATION_DURATION = 0.3f;
    /// <summary>Seconds after the intro starts at which the next step is pointed at.</summary>
    public const float GLEAM_DELAY = 0.55f;
    /// <summary>Seconds after the first frame at which the intro starts.</summary>
    public const float INTRO_DELAY = 0.1f;
    /// <summary>Seconds after the intro starts at which the burst goes off.</summary>
    public const float BURST_DELAY = 0.125f;
    /// <summary>Seconds between queueing a gleam and the gleam.</summary>
    public const float QUEUED_GLEAM_DELAY = 0.75f;
    /// <summary>The logo animation's state.</summary>
    public const string BOUNCE = "Bounce";

    /// <summary>Backdrop decoration, scaled with the background effects.</summary>
    public Node? Background { get; set; }
    /// <summary>Plays the logo's bounce.</summary>
    public LogoAnimator? LogoAnimator { get; set; }
    /// <summary>The panel behind the logo; it grows out of the splash.</summary>
    public RectTransform? MenuBackground { get; set; }
    public RectTransform? Logo { get; set; }
    public PlayButton? PlayButton { get; set; }
    public DailyPuzzleButton? DailyPuzzleButton { get; set; }
    public Button? MoreGamesButton { get; set; }
    public TextLabel? MoreGamesButtonLabel { get; set; }
    /// <summary>Opens the statistics page; it comes in with the more-games button.</summary>
    public Button? StatisticsButton { get; set; }
    public TextLabel? StatisticsButtonLabel { get; set; }
    /// <summary>Sparks thrown out by the logo as the intro starts.</summary>
    public ParticleSystem? FirstBurst { get; set; }

    private bool _started;

    /// <summary>
    /// The menu keeps several fingers allowed, as the engine starts: a play field shown over the
    /// menu without a page of its own keeps its two-finger drags.
    /// </summary>
    public MenuPage() => MultiTouch = true;

    /// <summary>Whether the intro has run.</summary>
    public bool Started => _started;

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    private static Game Game => Game.Instance;

    protected override void Start()
    {
        Game.PageManager?.ReportPageView(PAGE_NAME, true, "Boot");
        if (Background != null) Background.LocalScale = new Vector3(Game.VFXScale, Game.VFXScale, 1f);
        Splash();
        Engine.Tweens.DelayedCall(INTRO_DELAY, Intro, this);
        PauseTweensForFrame(this);
    }

    /// <summary>The look before the intro: a short backdrop with the logo high on it, no buttons.</summary>
    public void Splash()
    {
        if (MenuBackground != null)
        {
            MenuBackground.AnchoredPosition = new Vector2(MenuBackground.AnchoredPosition.X, 0f);
            MenuBackground.SizeDelta = new Vector2(MenuBackground.SizeDelta.X, 300f);
        }
        if (Logo != null) Logo.AnchoredPosition = new Vector2(Logo.AnchoredPosition.X, -70f);
        if (Game.PageManager?.SettingsButton is { } settings) settings.Alpha = 0f;
        PlayButton?.Node.SetActive(false);
        DailyPuzzleButton?.Node.SetActive(false);
        MoreGamesButton?.Node.SetActive(false);
        StatisticsButton?.Node.SetActive(false);
    }

    /// <summary>The start-up animation: the backdrop opens, the logo bounces and the buttons fade in one after another.</summary>
    public void Intro()
    {
        _started = true;
        if (Node.ActiveInHierarchy) LogoAnimator?.Play(BOUNCE);
        var tweens = Engine.Tweens;
        tweens.DelayedCall(BURST_DELAY, PlayBurst, this);

        if (MenuBackground != null)
        {
            MenuBackground.TweenAnchoredY(-31f, BACKGROUND_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
            MenuBackground.TweenSizeY(520f, BACKGROUND_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
        }
        Logo?.TweenAnchoredY(11f, BACKGROUND_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
        if (Game.PageManager?.SettingsButton is { } settings)
            settings.TweenAlpha(1f, BACKGROUND_ANIMATION_DURATION).SetEase(Ease.InOutQuad);

        tweens.DelayedCall(PLAY_BUTTON_ANIMATION_DELAY, ShowPlayButton, this);
        tweens.DelayedCall(DAILY_BUTTON_ANIMATION_DELAY, ShowDailyButton, this);
        tweens.DelayedCall(MORE_GAMES_ANIMATION_DELAY, ShowMoreGames, this);
        tweens.DelayedCall(GLEAM_DELAY, GleamButtons, this);
        Game.UpdateMusicPlayback(true);
    }

    private void PlayBurst()
    {
        if (FirstBurst == null || Logo == null) return;
        // The burst lives in the world, behind the interface: put it where the logo is on screen.
        Span<Vector3> corners = stackalloc Vector3[4];
        Logo.GetWorldCorners(corners);
        FirstBurst.Node.Position = (corners[0] + corners[2]) / 2;
        FirstBurst.Emit(48);
    }

    private void ShowPlayButton()
    {
        if (PlayButton == null) return;
        PlayButton.Node.SetActive(true);
        var group = PlayButton.Group;
        group.Alpha = 0f;
        group.TweenAlpha(1f, BUTTON_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
    }

    private void ShowDailyButton()
    {
        if (DailyPuzzleButton == null) return;
        DailyPuzzleButton.Node.SetActive(true);
        var group = DailyPuzzleButton.Group;
        group.Alpha = 0f;
        bool available = Game.PackManager.DailyPack?.IsPuzzleAvailable() == true;
        group.TweenAlpha(available ? 1f : DailyPuzzleButton.DISABLED_ALPHA, BUTTON_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
    }

    private void ShowMoreGames()
    {
        FadeInLink(MoreGamesButton, MoreGamesButtonLabel);
        FadeInLink(StatisticsButton, StatisticsButtonLabel);
    }

    private static void FadeInLink(Button? button, TextLabel? label)
    {
        if (button == null) return;
        button.Node.SetActive(true);
        if (label == null) return;
        label.Alpha = 0f;
        label.TweenAlpha(1f, MORE_GAMES_ANIMATION_DURATION).SetEase(Ease.InOutQuad);
    }

    /// <summary>Uncovered or made: no pack is current here; once the intro has run, the logo rests, the next step gleams and the daily puzzle moves to today.</summary>
    public override void OnActivated()
    {
        base.OnActivated();
        Game.PackManager.UnsetCurrentPack();
        if (!_started) return;
        LogoAnimator?.Play(BOUNCE, 1f);
        GleamButtons();
        Game.PackManager.DailyPack?.UpdateDate(DateTime.Now, false);
    }

    protected override void OnDisable()
    {
        // Covered before the intro ran: the scheduled intro must not stay paused.
        if (!_started) Engine.Tweens.Play(this);
    }

    /// <inheritdoc/>
    public override void Layout()
    {
        if (!_started) return;
        PlayButton?.Layout();
        DailyPuzzleButton?.Layout();
    }

    /// <inheritdoc/>
    public override void OnCloudData() => Layout();

    /// <summary>Points at the next step: today's daily puzzle for a regular player who has not solved it, otherwise play, unless everything is done.</summary>
    public void GleamButtons()
    {
        if (!Node.ActiveInHierarchy) return;
        var packs = Game.PackManager;
        if (!Game.IsNewbie)
        {
            var daily = packs.DailyPack;
            if (daily != null && daily.IsPuzzleAvailable() && !daily.IsPackComplete())
            {
                QueueGleam(DailyPuzzleButton?.Gleam);
                return;
            }
            if (packs.TotalCompletedLevels >= packs.TotalLevels) return;
        }
        QueueGleam(PlayButton?.Gleam);
    }

    /// <summary>The button gleams and pulses 0.75 s from now.</summary>
    public void QueueGleam(GleamableButton? button)
    {
        if (button == null) return;
        Engine.Tweens.DelayedCall(QUEUED_GLEAM_DELAY, button.GleamAndPulse, button);
    }

    /// <summary>The play button.</summary>
    public void OnPlay() => OnPlay("Main_Play");

    /// <summary>A player with progress (or a cloud question due) goes to the packs; a new player straight into the first level.</summary>
    public void OnPlay(string entryPoint)
    {
        var pages = Game.PageManager;
        if (Game.HasProgress || Game.ShouldPromptCloudSync()) pages?.NavigateToAllPacks(entryPoint, true);
        else pages?.AutonavigateIntro(true, entryPoint);
        Game.PlayForwardEffect();
    }

    /// <summary>The daily puzzle button: a new player is first asked whether to start with the intro pack.</summary>
    public void OnDailyPuzzle()
    {
        if (Game.HasProgress) NavigateToDailyPuzzle("Main_DailyPuzzle");
        else if (Game.PackManager.IntroPack is { } intro && Game.PopupManager is { } popups)
        {
            string tag = MenuUi.ColorTag(MenuUi.UiColor(intro.Color));
            var popup = popups.YesOrNo("Play " + intro.ShortName + "?",
                "We suggest completing the <b>" + tag + intro.LongName + "</color></b> before attempting a Daily Puzzle.",
                "Play " + intro.LongName, "Play Daily Puzzle", yesOnBottom: false, yesColored: true, dismissable: true);
            popup.OnDismiss += OnDailyIntroDismissed;
        }
        Game.PlayForwardEffect();
    }

    /// <summary>The answer to the intro question: 2 opens today's puzzle, 1 plays the intro pack.</summary>
    public void OnDailyIntroDismissed(PopupCompleteData data)
    {
        switch (data.ExitCode)
        {
            case PopupManager.NO_OPTION:
                NavigateToDailyPuzzle("Main_Popup_DailyIntro");
                Game.PlayForwardEffect();
                break;
            case PopupManager.YES_OPTION:
                OnPlay("Main_Popup_DailyIntro");
                break;
            default:
                Game.PlayBackEffect();
                break;
        }
    }

    /// <summary>Opens today's puzzle, or asks whether to look for an update when there is none.</summary>
    public void NavigateToDailyPuzzle(string entryPoint)
    {
        var packs = Game.PackManager;
        var daily = packs.DailyPack;
        if (daily != null && daily.IsPuzzleAvailable() && daily.CurrentLevel is { } level)
        {
            packs.SetCurrentPack(daily);
            Game.PageManager?.NavigateToLevel(level.Index, true);
            Game.PageManager?.ReportPageView("Game", true, entryPoint);
            return;
        }
        var popup = Game.PopupManager?.YesOrNo("No Daily Puzzle", "No daily puzzle available.  Would you like to check for an update?",
            "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: true);
        if (popup != null) popup.OnDismiss += OnDailyUpdate;
    }

    /// <summary>"Yes" opens the game's store page.</summary>
    public void OnDailyUpdate(PopupCompleteData data)
    {
        if (data.ExitCode == PopupManager.YES_OPTION) Game.NavigateOut(() => Game.LaunchAppStorePage("Update"));
        else Game.PlayBackEffect();
    }

    /// <summary>The statistics button: the player's history in pictures.</summary>
    public void OnStatistics()
    {
        var pages = Game.PageManager;
        if (pages == null) return;
        pages.NavigateForward(PageManager.STATISTICS_PAGE, true, true);
        pages.ReportPageView(StatisticsPage.PAGE_NAME, true, "Main_Statistics");
        Game.PlayForwardEffect();
    }

    /// <summary>The more-games button: the maker's page of other games.</summary>
    public void OnMoreGames() => Game.NavigateOut(() => Game.LaunchMoreGames("Main_MoreGames"));
}

/// <summary>
/// The logo's animation player with one state, "Bounce": the letter tiles hop one after another
/// and settle. Playing at normalised time 1 puts every tile in its final pose at once.
/// </summary>
public sealed class LogoAnimator : Component
{
    /// <summary>Seconds of the whole bounce.</summary>
    public const float DURATION = 0.9f;
    /// <summary>Seconds between two tiles starting.</summary>
    public const float STAGGER = 0.07f;
    /// <summary>Height of a hop in canvas units.</summary>
    public const float HOP = 22f;

    private readonly List<RectTransform> _tiles = new();
    private readonly List<Vector2> _rest = new();
    private float _time = -1f;

    /// <summary>The tiles that hop, in order.</summary>
    public void AddTile(RectTransform tile)
    {
        _tiles.Add(tile);
        _rest.Add(tile.AnchoredPosition);
    }

    /// <summary>Whether the bounce is running.</summary>
    public bool IsPlaying => _time >= 0f;

    /// <summary>Plays a state from a normalised time (0 = start, 1 = end pose).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (state != MenuPage.BOUNCE) return;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * DURATION;
        Pose();
        if (normalizedTime >= 1f) _time = -1f;
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Engine.Time.DeltaTime;
        Pose();
        if (_time >= DURATION) _time = -1f;
    }

    private void Pose()
    {
        float hopTime = DURATION - STAGGER * Math.Max(0, _tiles.Count - 1);
        for (int i = 0; i < _tiles.Count; i++)
        {
            float t = Math.Clamp((_time - i * STAGGER) / hopTime, 0f, 1f);
            // Up and down once, with a small rebound: a letter tile dropping back onto the board.
            float y = t < 0.6f ? MathF.Sin(t / 0.6f * MathF.PI) * HOP : MathF.Sin((t - 0.6f) / 0.4f * MathF.PI) * HOP * 0.2f;
            float squash = 1f + 0.08f * MathF.Sin(t * MathF.PI * 2f) * (1f - t);
            _tiles[i].AnchoredPosition = _rest[i] + new Vector2(0f, y);
            _tiles[i].Node.LocalScale = new Vector3(2f - squash, squash, 1f);
        }
    }
}
