/*
 * Passes a small part of the analytics calls on to an attribution client. The constructor hands
 * over the developer key, Init the app id, and StartSession then starts or notifies the client, so
 * Init belongs before the first session. Plain events arrive through the base class's LogEvent and
 * are filtered by name in LogEventInternal.
 */
using Vantric.Platform.Analytics;

namespace Vantric.Analytics;

/// <summary>
/// The install-attribution back-end: the first session start of a run initialises the service,
/// every later one reports an app launch; of the game's events only the two milestones pass, as
/// the service's standard tutorial-completion and registration-completion events with no values.
/// </summary>
public sealed class AttributionAnalytics : GenericAnalytics
{
    public const string TUTORIAL_COMPLETED_EVENT = "TutorialCompleted";
    public const string REGISTRATION_COMPLETED_EVENT = "RegistrationCompleted";

    private readonly IAttributionClient _client;
    private readonly AttributionSettings _settings;
    private readonly ClientParameters _noValues = new();
    /// <summary>
    /// Kept per instance and never reset, so a second StartSession on the same object takes the
    /// launch branch.
    /// </summary>
    private bool _androidInitCalled;

    public AttributionAnalytics(IAttributionClient client, AttributionSettings settings, Func<DateTime>? clock = null) : base(clock)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _client.SetDeveloperKey(settings.DeveloperKey);
    }

    public override void Init() => _client.SetAppId(_settings.AppId);

    public override void StartSession()
    {
        if (!_androidInitCalled)
        {
            _client.InitSdk(_settings.DeveloperKey, _settings.CallbackObject);
            // Set only after InitSdk returns; if that throws, the next session start tries again.
            _androidInitCalled = true;
        }
        else _client.TrackAppLaunch();
    }

    public override void LogAppVersion(string version) { }
    /// <summary>
    /// Skipping the base versions keeps TimedEvents empty, and an end without a beginning logs no
    /// warning.
    /// </summary>
    public override void BeginLogEvent(string name, AnalyticsParameters? parameters) { }
    public override void EndLogEvent(string name, AnalyticsParameters? parameters) { }
    public override void SetUserId(string id) { }
    public override void SetUserProperty(string property, string value) { }

    protected override void LogEventInternal(string name, AnalyticsParameters? parameters)
    {
        // Names match exactly, including case; null marks an event to drop.
        string? standard = name switch
        {
            TUTORIAL_COMPLETED_EVENT => _settings.TutorialCompletionEvent,
            REGISTRATION_COMPLETED_EVENT => _settings.RegistrationCompletionEvent,
            _ => null,
        };
        if (standard != null) _client.TrackRichEvent(standard, _noValues);
    }

    protected override void LogTimedEventInternal(TimedEventData data) { }
}
