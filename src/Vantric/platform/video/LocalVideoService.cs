namespace Vantric.Platform.Video;

using Vantric.Engine;

/// <summary>
/// The desktop's rewarded-video service. There is no advertising network here: a request "loads"
/// after a configured delay (or, as configured, finds nothing), and showing a video plays the
/// game's own film over the whole window (<see cref="VideoFilm"/>). A film watched to its end
/// earns the reward; one closed early earns nothing. Events are queued and delivered from this
/// component's frame work on the main thread, each once, as a phone SDK delivers its callbacks.
/// </summary>
public sealed class LocalVideoService : Component, IRewardedVideoSdk
{
    public const string NOT_INITIALIZED = "The video service has not finished starting.";
    public const string UNKNOWN_UNIT = "The video service does not serve this ad unit.";
    public const string NO_FILL = "No video is available right now.";
    public const string NOT_LOADED = "No video is loaded for this ad unit.";
    public const string ALREADY_SHOWING = "Another video is playing.";
    public const string PLAYBACK_FAILED = "The video could not be played.";
    /// <summary>What watching a film earns.</summary>
    public const string REWARD_LABEL = "Hint";
    public const int REWARD_AMOUNT = 1;

    private enum UnitState { Idle, Loading, Ready }

    private sealed class Unit(string id)
    {
        public readonly string Id = id;
        public UnitState State;
        public double Due;
        public bool WillFill;
    }

    private enum EventKind { Initialized, Loaded, LoadFailed, Reward, FailedToPlay, Expired, Shown, Closed }

    private readonly record struct Pending(EventKind Kind, string Unit, string? Text);

    private readonly VideoServiceSettings _settings;
    private readonly List<Unit> _units = new();
    private readonly Queue<Pending> _events = new(16);
    private readonly Random _random;
    private bool _initStarted;
    private double _initDue;
    private string? _showingUnit;

    /// <param name="settings">Delays, rates, the mode and the film's length.</param>
    /// <param name="servedUnits">The ad units this service answers; requests for others fail to load.</param>
    /// <param name="random">Draws the fill and failure outcomes; a new one when null.</param>
    public LocalVideoService(VideoServiceSettings settings, IEnumerable<string> servedUnits, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(servedUnits);
        _settings = settings;
        foreach (var id in servedUnits.Distinct()) _units.Add(new Unit(id));
        _random = random ?? new Random();
    }

    public event Action? Initialized;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string, string, int>? RewardReceived;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoClosed;

    /// <summary>The settings the service runs with.</summary>
    public VideoServiceSettings Settings => _settings;

    /// <summary>What the film shows and plays, and how it pauses the game's music.</summary>
    public VideoFilmHooks Hooks { get; set; } = new();

    /// <summary>Whether the service has finished starting.</summary>
    public bool IsInitialized { get; private set; }
    /// <summary>The unit the service was started with.</summary>
    public string? InitializedUnit { get; private set; }
    /// <summary>The log level asked for at start.</summary>
    public VideoSdkLogLevel LogLevel { get; private set; } = VideoSdkLogLevel.Info;
    /// <summary>Whether targeting may use the location; the service never reads one either way.</summary>
    public bool LocationEnabled { get; private set; } = true;
    /// <summary>The store identifier reported at the application's opening.</summary>
    public string? ReportedStoreIdentifier { get; private set; }
    /// <summary>The units whose plug-ins were loaded.</summary>
    public List<string> PluginUnits { get; } = new();
    /// <summary>How many requests were accepted (made after the start, for a served unit).</summary>
    public int RequestCount { get; private set; }
    /// <summary>The keywords, latitude and longitude of the last request.</summary>
    public (string Keywords, double Latitude, double Longitude)? LastRequest { get; private set; }

    /// <summary>The film being shown, or null.</summary>
    public VideoFilm? Film { get; private set; }
    /// <summary>Whether a film covers the game now.</summary>
    public bool IsShowing => _showingUnit != null;

    #region SDK operations

    public void SetLocationEnabled(bool enabled) => LocationEnabled = enabled;

    public void ReportApplicationOpen(string storeIdentifier) => ReportedStoreIdentifier = storeIdentifier;

    public void LoadRewardedVideoPluginsForAdUnit(string adUnitId)
    {
        if (!PluginUnits.Contains(adUnitId)) PluginUnits.Add(adUnitId);
    }

    public void Initialize(string adUnitId, VideoSdkLogLevel logLevel)
    {
        LogLevel = logLevel;
        InitializedUnit = adUnitId;
        if (_initStarted) return;
        _initStarted = true;
        _initDue = Now + _settings.InitDelaySeconds;
    }

    public bool HasRewardedVideo(string adUnitId) => !IsShowing && Find(adUnitId) is { State: UnitState.Ready };

    public void RequestRewardedVideo(string adUnitId, string keywords, double latitude, double longitude,
        string? userDataKeywords = null, string? mediationSettings = null, string? customerId = null)
    {
        if (!IsInitialized)
        {
            _events.Enqueue(new Pending(EventKind.LoadFailed, adUnitId, NOT_INITIALIZED));
            return;
        }
        var unit = Find(adUnitId);
        if (unit == null)
        {
            _events.Enqueue(new Pending(EventKind.LoadFailed, adUnitId, UNKNOWN_UNIT));
            return;
        }
        // One video per unit: a request while one loads or waits changes nothing.
        if (unit.State != UnitState.Idle) return;
        RequestCount++;
        LastRequest = (keywords, latitude, longitude);
        unit.State = UnitState.Loading;
        unit.Due = Now + _settings.LoadDelaySeconds;
        unit.WillFill = _settings.Mode switch
        {
            VideoServiceMode.None => false,
            VideoServiceMode.Normal => Draw(_settings.FillRate),
            _ => true,
        };
    }

    public void ShowRewardedVideo(string adUnitId, string? customData = null)
    {
        var unit = Find(adUnitId);
        if (IsShowing)
        {
            _events.Enqueue(new Pending(EventKind.FailedToPlay, adUnitId, ALREADY_SHOWING));
            return;
        }
        if (unit is not { State: UnitState.Ready })
        {
            _events.Enqueue(new Pending(EventKind.FailedToPlay, adUnitId, NOT_LOADED));
            return;
        }
        // A shown video is used up, whether it plays or not.
        unit.State = UnitState.Idle;
        bool fails = _settings.Mode == VideoServiceMode.Fail
            || (_settings.Mode == VideoServiceMode.Normal && _settings.PlayFailureRate > 0f && Draw(_settings.PlayFailureRate));
        if (fails)
        {
            _events.Enqueue(new Pending(EventKind.FailedToPlay, adUnitId, PLAYBACK_FAILED));
            return;
        }
        _showingUnit = adUnitId;
        Hooks.PauseMusic?.Invoke();
        Film = VideoFilm.Build(Node, this, _settings.FilmSeconds, Hooks);
        _events.Enqueue(new Pending(EventKind.Shown, adUnitId, null));
    }

    #endregion

    /// <summary>
    /// The film has ended: watched to its end it earns the reward, then the screen closes; closed
    /// early, it only closes. The game's music comes back either way.
    /// </summary>
    internal void EndFilm(VideoFilm film, bool watchedToEnd)
    {
        if (film != Film || _showingUnit == null) return;
        string unit = _showingUnit;
        _showingUnit = null;
        Film = null;
        film.Node.Destroy();
        Hooks.ResumeMusic?.Invoke();
        if (watchedToEnd) _events.Enqueue(new Pending(EventKind.Reward, unit, REWARD_LABEL));
        _events.Enqueue(new Pending(EventKind.Closed, unit, null));
    }

    protected override void Update()
    {
        double now = Now;
        if (_initStarted && !IsInitialized && now >= _initDue)
        {
            IsInitialized = true;
            _events.Enqueue(new Pending(EventKind.Initialized, "", null));
        }
        for (int i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.State == UnitState.Loading && now >= unit.Due)
            {
                if (unit.WillFill)
                {
                    unit.State = UnitState.Ready;
                    unit.Due = now + _settings.ExpireSeconds;
                    _events.Enqueue(new Pending(EventKind.Loaded, unit.Id, null));
                }
                else
                {
                    unit.State = UnitState.Idle;
                    _events.Enqueue(new Pending(EventKind.LoadFailed, unit.Id, NO_FILL));
                }
            }
            else if (unit.State == UnitState.Ready && _settings.Mode == VideoServiceMode.Expire && now >= unit.Due)
            {
                unit.State = UnitState.Idle;
                _events.Enqueue(new Pending(EventKind.Expired, unit.Id, null));
            }
        }
        Deliver();
    }

    // Only what was queued before this frame's delivery goes out now; what a handler queues waits
    // for the next frame, as a callback of a real SDK would.
    private void Deliver()
    {
        for (int n = _events.Count; n > 0; n--)
        {
            var e = _events.Dequeue();
            switch (e.Kind)
            {
                case EventKind.Initialized: Initialized?.Invoke(); break;
                case EventKind.Loaded: RewardedVideoLoaded?.Invoke(e.Unit); break;
                case EventKind.LoadFailed: RewardedVideoLoadFailed?.Invoke(e.Unit, e.Text ?? ""); break;
                case EventKind.Reward: RewardReceived?.Invoke(e.Unit, e.Text ?? REWARD_LABEL, REWARD_AMOUNT); break;
                case EventKind.FailedToPlay: RewardedVideoFailedToPlay?.Invoke(e.Unit, e.Text ?? ""); break;
                case EventKind.Expired: RewardedVideoExpired?.Invoke(e.Unit); break;
                case EventKind.Shown: RewardedVideoShown?.Invoke(e.Unit); break;
                case EventKind.Closed: RewardedVideoClosed?.Invoke(e.Unit); break;
            }
        }
    }

    private Unit? Find(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
            if (_units[i].Id == adUnitId) return _units[i];
        return null;
    }

    private bool Draw(float rate) => rate >= 1f || (rate > 0f && _random.NextDouble() < rate);

    private double Now => Engine.Time.RealtimeSinceStartup;
}

/// <summary>What the film borrows from the game: its sounds, its music, its colours and a pack to invite the player to.</summary>
public sealed record VideoFilmHooks
{
    /// <summary>Plays one of the game's sound effects by name.</summary>
    public Action<string>? PlaySound { get; init; }
    /// <summary>Loads a sound effect ahead, so that playing it later reads no file.</summary>
    public Action<string>? PreloadSound { get; init; }
    /// <summary>Pauses the game's music while the film plays.</summary>
    public Action? PauseMusic { get; init; }
    /// <summary>Brings the music back after the film.</summary>
    public Action? ResumeMusic { get; init; }
    /// <summary>The name of the pack the film invites the player to.</summary>
    public Func<string>? InvitedPack { get; init; }
    /// <summary>The colours of the film's pieces, in turn.</summary>
    public IReadOnlyList<Color>? PieceColors { get; init; }
}
