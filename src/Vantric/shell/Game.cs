using System.Numerics;
using Vantric.Ads;
using Vantric.Analytics;
using Vantric.Content;
using Vantric.Pages;
using Vantric.Platform.Cloud;
using Vantric.Popups;
using Vantric.View;

namespace Vantric.Shell;

using Vantric.Engine;
using Vantric.Engine.Audio;
using Vantric.Engine.Rendering;

/// <summary>
/// The root object of the program and its service locator: it creates the managers, reads the
/// user settings and the saved game, starts the cloud client, counts sessions, polls the back
/// key, owns the screen-layout formulas and colours the shared background. Exactly one exists
/// per engine; everything else reaches it through <see cref="Instance"/>.
/// <para>Its node is built by the game's scene (<see cref="GameScene"/>), which fills the scene
/// fields below while the node is inactive; activating the node runs the start-up
/// (<see cref="Awake"/>), and the first frame (<see cref="Start"/>) sizes the camera and the background.</para>
/// </summary>
public sealed partial class Game : Component
{
    /// <summary>The product name as players see it.</summary>
    public const string AppDisplayName = "Vantric";
    /// <summary>The product's full name.</summary>
    public const string AppFullName = "Vantric";
    /// <summary>Width of the screen the layout was designed on; <see cref="ScreenScale"/> is relative to it.</summary>
    public const float SCREEN_REFERENCE_WIDTH = 480f;
    /// <summary>Height of the screen the layout was designed on.</summary>
    public const float SCREEN_REFERENCE_HEIGHT = 853f;
    /// <summary>Height of the top header bar, in reference units.</summary>
    public const int TOP_UI_HEIGHT = 55;
    /// <summary>Play-area padding below the header, in reference units.</summary>
    public const float BOARD_TOP_PADDING = 5f;
    /// <summary>Play-area padding on each side, in reference units.</summary>
    public const float BOARD_SIDE_PADDING = 10f;
    /// <summary>Play-area padding at the bottom, in reference units.</summary>
    public const float BOARD_BOTTOM_PADDING = 15f;
    /// <summary>Completed levels below which a player without a daily streak counts as new.</summary>
    public const int NEWBIE_LEVEL_THRESHOLD = 50;
    /// <summary>Seconds in the background after which coming back starts a new session.</summary>
    public const double SESSION_RESTART_TIME = 120.0;
    /// <summary>Simultaneous tweens the game is built for.</summary>
    public const int TWEEN_CAPACITY = 2048;

    /// <summary>The error of a second root object in one engine.</summary>
    public const string MULTIPLE_INSTANCES_MESSAGE = "Attempting to create multiple instances of Game object";
    /// <summary>The error of reading <see cref="Instance"/> before the root object registered itself.</summary>
    public const string ACCESSED_BEFORE_SETUP_MESSAGE = "The Game object was accessed before its set-up.";

    // One game per engine, and an engine belongs to one thread (tests run engines in parallel).
    [ThreadStatic] private static Game? _instance;

    private readonly List<string> _startupSteps = new();
    private double _sessionStartTime;
    private double _timePaused;
    private bool _pauseRecorded;
    private bool _reviewDialogShown;
    private ColorTheme? _previousColorTheme;
    private int _navigateOutTween;
    private long _quitRequestedFrame = -1;

    /// <summary>The single root object. Throws before the root object has registered itself at start-up.</summary>
    public static Game Instance => _instance ?? throw new InvalidOperationException(ACCESSED_BEFORE_SETUP_MESSAGE);

    /// <summary>Whether the root object exists (for code that also runs without it, such as tools and tests).</summary>
    public static bool HasInstance => _instance != null;

    #region Managers

    /// <summary>The pack catalogue and, later, progress and navigation state.</summary>
    public PackManager PackManager { get; private set; } = null!;
    /// <summary>The hint balance.</summary>
    public HintManager HintManager { get; private set; } = null!;
    /// <summary>Analytics events and user properties.</summary>
    public AnalyticsManager AnalyticsManager { get; private set; } = null!;
    /// <summary>Rewarded videos for free hints.</summary>
    public AdManager AdManager { get; private set; } = null!;
    /// <summary>The page stack of the scene.</summary>
    public PageManager? PageManager { get; set; }
    /// <summary>The popup stack of the scene.</summary>
    public PopupManager? PopupManager { get; set; }
    /// <summary>
    /// The games-service client for cloud saves and achievements (the desktop's cloud folder). The
    /// scene may give one; otherwise the start-up makes it over the engine's settings and data folder.
    /// </summary>
    public CloudClient Cloud
    {
        get => _cloud ?? throw new InvalidOperationException("The cloud client is made at start-up.");
        set => _cloud = value;
    }
    private CloudClient? _cloud;

    /// <summary>The cloud folder given on the command line (<c>--cloud-dir</c>), which signs in with it at start.</summary>
    public string? CloudDirectory { get; set; }
    /// <summary>The colour themes by name, shared with the pack catalogue; made from the engine's resources when the scene gives none.</summary>
    public ColorThemes? Themes { get; set; }

    #endregion

    #region Scene fields

    /// <summary>Parent of the full-screen background; scaled to cover the screen.</summary>
    public Node? BackgroundContainer { get; set; }
    /// <summary>The gradient overlay sprite.</summary>
    public SpriteRenderer? BackgroundGradientRenderer { get; set; }
    /// <summary>Parent of the background particle systems.</summary>
    public Node? BackgroundParticleContainer { get; set; }
    /// <summary>Slow drifting particles behind everything.</summary>
    public ParticleSystem? DriftParticles { get; set; }
    /// <summary>Light rays behind everything.</summary>
    public ParticleSystem[] RayParticles { get; set; } = [];
    /// <summary>
    /// The gradient sprite's drawn size in world units before the container's scale: its reference
    /// size of 750 × 1334 pixels divided by its pixels per unit.
    /// </summary>
    public Vector2 BackgroundReferenceSize { get; set; } = new(750f, 1334f);
    /// <summary>World scale of the background, set by <see cref="UpdateGameTheme"/>; effects scale with it.</summary>
    public float VFXScale { get; private set; } = 1f;

    /// <summary>Holds the effect audio sources.</summary>
    public Node? AudioEffectsSourceContainer { get; set; }
    /// <summary>Title music, with its clip.</summary>
    public AudioSource? AudioTitleMusicSource { get; set; }
    /// <summary>Background music, with its clip.</summary>
    public AudioSource? AudioBackgroundMusicSource { get; set; }

    /// <summary>The visual configuration; required by the first frame.</summary>
    public GameConfig? GameConfig { get; set; }
    /// <summary>A piece picked up off the board may swap with an identical piece it is dropped on.</summary>
    public bool EnableBlockSwapOffBoard { get; set; }
    /// <summary>The same for a piece picked up from the board.</summary>
    public bool EnableBlockSwapOnBoard { get; set; }
    /// <summary>Show where a dragged block would snap.</summary>
    public bool EnableSnapPreview { get; set; }
    /// <summary>Show previous and next level buttons on the game page.</summary>
    public bool EnablePrevNextButtons { get; set; }
    /// <summary>Hint balance of a new player.</summary>
    public int DefaultHints { get; set; } = 3;

    /// <summary>The addresses of store and web pages.</summary>
    public StoreLinks Links { get; set; } = new();
    /// <summary>
    /// Leaves the app, as the exit question's "yes" asks: a phone sends it to the background, the
    /// desktop ends the program (everything is saved already). The host supplies it; without one
    /// the request is only logged.
    /// </summary>
    public Action? MoveTaskToBack { get; set; }

    #endregion

    #region Debug

    /// <summary>Debug display of the solutions (debug page).</summary>
    public bool DebugShowSolutions { get; set; }
    /// <summary>Whether the settings page shows its debug entries (the desktop's --debug option); hidden otherwise.</summary>
    public bool ShowDebugEntries { get; set; }
    /// <summary>Lets a scene veto the solution display; on by default.</summary>
    public bool DebugShowSolutionOverride { get; set; } = true;
    /// <summary>The theme last applied by <see cref="UpdateColorTheme"/>, for inspection.</summary>
    public ColorTheme? DebugColorTheme { get; private set; }
    /// <summary>Whether the solutions are shown: both debug flags on.</summary>
    public bool DebugShouldShowSolutions() => DebugShowSolutions && DebugShowSolutionOverride;

    #endregion

    /// <summary>
    /// The start-up and first-frame steps in the order they ran, by name; a failed start-up ends
    /// with the step that threw, which is where a crash report should point.
    /// </summary>
    public IReadOnlyList<string> StartupSteps => _startupSteps;

    /// <summary>Real seconds since the current session began.</summary>
    public float SessionTime => (float)(Engine.Time.RealtimeSinceStartup - _sessionStartTime);

    #region Start-up

    protected override void Awake()
    {
        Step("CheckSingleInstance");
        // A root object of an engine that is gone (destroyed, or replaced on this thread) no longer counts.
        if (_instance != null && _instance != this && !_instance.IsDestroyed && _instance.Engine == Engine)
            throw new InvalidOperationException(MULTIPLE_INSTANCES_MESSAGE);

        Step("QuietLogAndTouches");
        Log.Enabled = false;
        Engine.Input.SimulateMouseWithTouches = false;

        Step("RegisterInstance");
        _instance = this;
        Node.Name = "Game";

        Step("InitTweens");
        // The tween pool is made with the engine; a smaller one would only grow later, with a warning.
        if (Engine.Tweens.Capacity < TWEEN_CAPACITY)
            Log.Warning($"Game: the engine holds {Engine.Tweens.Capacity} tweens, fewer than the {TWEEN_CAPACITY} the game is built for.");

        Step("LoadUserSettings");
        Engine.Settings.WriteFailed += OnStorageWriteFailed;
        LoadUserSettings();

        Step("PackManager.Init");
        Themes ??= new ColorThemes(Engine.Resources);
        PackManager = new PackManager(new PackResources(Engine.Resources, Themes));
        PackManager.Init();
        // The player's own puzzles are checked as a level file given to --play-file is, on this screen.
        PackManager.CreateMyPuzzles(Engine.DataFolder, line =>
        {
            var area = SafePlayArea();
            return Vantric.Play.PuzzleCheck.Problem(line, area.Width, area.Height);
        });

        Step("CreateManagers");
        AnalyticsManager = CreateAnalyticsManager();
        AdManager = new AdManager(VideoSdk, AdConfig ?? new AdConfig(), () => PopupManager);
        // The counter lives in the settings store; every balance change writes the saved game, no cloud sync.
        HintManager = new HintManager(Engine.Settings, () => Save(CLOUD_SAVE_MODE.NONE));
        CreateCloudClient();
        CreateSaveFile();
        SaveFile.WriteFailed += OnStorageWriteFailed;
        SaveFile.ReadFailed += OnSaveReadFailed;
        CreateStatistics();

        Step("LoadFromFile");
        LoadFromFile();

        Step("AnalyticsManager.Init");
        AnalyticsManager.Init();
        Step("AdManager.Init");
        AdManager.Init();
        Step("HintManager.Init");
        HintManager.Init();
        Step("PageManager.Init");
        ConnectAnalytics();
        PageManager?.Init();

        Step("CloudClient.Initialize");
        Cloud.InitializeComplete += OnCloudInitializeComplete;
        Cloud.Initialize(enableCloudSave: true, autoSignIn: CloudLogin != CLOUD_LOGIN_MODE.OFF, autoCloudLoad: false);

        Step("StartSession");
        StartSession(true);
    }

    protected override void Start()
    {
        Step("CheckGameConfig");
        GameConfig.EnsureAssigned(GameConfig);

        Step("SizeCamera");
        // Half the screen height in whole pixels: one world unit is one screen pixel.
        Engine.Camera.OrthographicSize = Engine.Screen.Height / 2;

        Step("UpdateGameTheme");
        UpdateGameTheme();

        Step("ScaleDriftParticles");
        if (DriftParticles != null) ParticleUtils.MultiplyParticleSystemScale(DriftParticles, 1f, VFXScale);

        Step("PreLoadAudioClips");
        PreLoadAudioClips();
    }

    protected override void OnDestroy()
    {
        if (_cloud != null)
        {
            _cloud.InitializeComplete -= OnCloudInitializeComplete;
            // Files being written finish before whoever owns the data folder may remove it.
            _cloud.WaitIdle(10000);
        }
        UnwatchStorage();
        DisconnectAnalytics();
        if (_instance == this) _instance = null;
    }

    private void Step(string name) => _startupSteps.Add(name);

    #endregion

    #region Sessions

    /// <summary>
    /// Begins a session: counts it, restarts the session clock, lets the daily puzzle move to today,
    /// syncs with the cloud (except for the first session of a launch, whose sync follows the
    /// cloud client's start) and tells rewarded video and analytics.
    /// </summary>
    public void StartSession(bool firstSessionOfAppLaunch)
    {
        Log.Info("Game - Start Session");
        SessionCount = HintManager.SaturatingAdd(SessionCount, 1);
        _sessionStartTime = Engine.Time.RealtimeSinceStartup;
        _reviewDialogShown = false;

        var daily = PackManager.DailyPack;
        if (daily != null && PackManager.CurrentPack != daily && daily.UpdateDate(DateTime.Now, true)
            && PageManager is { IsOnMenuPage: true } pages)
        {
            pages.CurrentPage!.Layout();
        }

        if (CloudSyncMode != CLOUD_SYNC_MODE.OFF && !firstSessionOfAppLaunch) Save(CLOUD_SAVE_MODE.SYNC_WITH_ACHIEVEMENTS);

        AdManager.StartSession();
        AnalyticsManager.StartSession();
    }

    /// <summary>Whether a return after <paramref name="secondsAway"/> in the background starts a new session (strictly more than 120 s).</summary>
    public static bool StartsNewSession(double secondsAway) =>
        // The clock's sums of frame times must not turn exactly 120 s into 120.000000001 s.
        Math.Round(secondsAway, 6) > SESSION_RESTART_TIME;

    protected override void OnApplicationPause(bool paused)
    {
        double now = Engine.Time.RealtimeSinceStartup;
        if (paused)
        {
            _timePaused = now;
            _pauseRecorded = true;
            return;
        }
        if (!_pauseRecorded) return;
        _pauseRecorded = false;
        if (StartsNewSession(now - _timePaused)) StartSession(false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) UpdateMusicPlayback(false);
    }

    #endregion

    #region Back key and leaving

    protected override void Update()
    {
        if (_quitRequestedFrame >= 0 && Engine.Time.FrameCount > _quitRequestedFrame)
        {
            _quitRequestedFrame = -1;
            SendToBackground();
        }
        if (Engine.Input.BackReleased) OnBackKey();
        ShowPendingStorageNotice();
    }

    // The top popup first, then the page stack, then the exit question.
    private void OnBackKey()
    {
        if (VideoCoversGame) return;
        if (PopupManager is { IsPopupOpen: true } popups)
        {
            popups.DismissPopup(new PopupCompleteData(0), forceDismiss: false);
            return;
        }
        if (PageManager is { } pages && pages.CanNavigateBack())
        {
            pages.OnBackButton("System_Back");
            return;
        }
        var exit = PopupManager?.ExitGame();
        if (exit == null) return;
        exit.OnDismiss += data =>
        {
            if (data.ExitCode == PopupManager.YES_OPTION) NavigateOut(QuitRoutine);
            else PlayBackEffect();
        };
    }

    // The quit routine waits one frame, so that the closing popup is gone from the picture, then
    // sends the app to the background.
    private void QuitRoutine() => _quitRequestedFrame = Engine.Time.FrameCount;

    private void SendToBackground()
    {
        Log.Info("Game - Minimise the window");
        MoveTaskToBack?.Invoke();
    }

    /// <summary>
    /// Runs <paramref name="action"/>, which leaves the app or opens an outside page, after the
    /// click sound had time to play (0.1 s) when sound or haptics are on; at once otherwise.
    /// Returns false, and drops the action, while an earlier one is still waiting.
    /// </summary>
    public bool NavigateOut(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (SoundEnabled || HapticsEnabled)
        {
            PlayForwardEffect();
            if (_navigateOutTween != 0 && Engine.Tweens.IsActive(_navigateOutTween)) return false;
            _navigateOutTween = Engine.Tweens.DelayedCall(0.1f, action, this).Id;
            return true;
        }
        action();
        return true;
    }

    #endregion
}
