using Vantric.Platform.Analytics;

namespace Vantric.Analytics;

using Vantric.Engine.Storage;

/// <summary>
/// The session-analytics back-end: events, timed events under their plain names, and sessions.
/// Every value reaches the service as text, floats with exactly two decimals and "." ("2.50").
/// User properties are not sent when set: they are kept in the settings store and go out as the
/// parameters of "UserProperties" at every session start, also in later runs.
/// </summary>
public sealed class SessionAnalytics : GenericAnalytics
{
    /// <summary>The event carrying the custom user properties at a session start.</summary>
    public const string USER_PROPERTIES_EVENT = "UserProperties";
    /// <summary>How long the app may be away and still continue the session.</summary>
    public const long CONTINUE_SESSION_MILLIS = 120000;

    private readonly ISessionAnalyticsClient _client;
    private readonly string _apiKey;
    private readonly SettingsStore _settings;
    private readonly SessionAnalyticsSettings _keys;
    private readonly OrderedDictionary<string, string> _customUserProperties = new(StringComparer.Ordinal);
    private readonly ClientParameters _converted = new();

    public SessionAnalytics(ISessionAnalyticsClient client, SessionAnalyticsSettings settings, SettingsStore store, Func<DateTime>? clock = null)
        : base(clock)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _keys = settings ?? throw new ArgumentNullException(nameof(settings));
        _settings = store ?? throw new ArgumentNullException(nameof(store));
        _apiKey = settings.ApiKey;
        LoadCustomUserProperties();
    }

    /// <summary>The custom user properties, in the order they were first set.</summary>
    public IReadOnlyDictionary<string, string> CustomUserProperties => _customUserProperties;

    public override void Init()
    {
        _client.Configure(crashReporting: false, clientLogging: false, continueSessionMillis: CONTINUE_SESSION_MILLIS);
        _client.Start(_apiKey);
    }

    public override void StartSession()
    {
        _converted.Clear();
        foreach (var p in _customUserProperties) _converted.Add(p.Key, ClientValue.FromText(p.Value));
        _client.LogEvent(USER_PROPERTIES_EVENT, _converted.Count > 0 ? _converted : null);
    }

    public override void LogAppVersion(string version) => _client.SetVersionName(version);

    public override void SetLogLevel(int level) { }

    public override void SetUserId(string id) => _client.SetUserId(id);

    /// <summary>Stores or replaces the property and saves them all; it is sent at the next session start.</summary>
    /// <exception cref="ArgumentException">The name is empty or holds ",", which separates the stored names.</exception>
    public override void SetUserProperty(string property, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (property.Contains(',')) throw new ArgumentException("A user property name cannot hold \",\".", nameof(property));
        _customUserProperties[property] = value ?? "";
        SaveCustomUserProperties();
    }

    protected override void LogEventInternal(string name, AnalyticsParameters? parameters) =>
        _client.LogEvent(name, Convert(parameters));

    protected override void LogTimedEventInternal(TimedEventData data)
    {
        var converted = Convert(data.Parameters);
        if (data.IsActive) _client.StartTimedEvent(data.BaseEventName, converted);
        else _client.EndTimedEvent(data.BaseEventName, converted);
    }

    // Every value as text; null for no parameters.
    private ClientParameters? Convert(AnalyticsParameters? parameters)
    {
        if (parameters == null || parameters.Count == 0) return null;
        _converted.Clear();
        foreach (var p in parameters) _converted.Add(p.Key, Convert(p.Value));
        return _converted;
    }

    /// <summary>A float as text with two decimals and "."; anything else in its usual text form.</summary>
    public static ClientValue Convert(AnalyticsValue value) =>
        value.IsFloat ? ClientValue.TextOf(value.Float, 2)
        : value.IsInteger ? ClientValue.TextOf(value.Integer)
        : ClientValue.FromText(value.ToString());

    private void SaveCustomUserProperties()
    {
        _settings.SetString(_keys.CustomPropertyNamesKey, string.Join(",", _customUserProperties.Keys));
        foreach (var p in _customUserProperties) _settings.SetString(_keys.CustomPropertyKeyPrefix + p.Key, p.Value);
        _settings.Flush();
    }

    private void LoadCustomUserProperties()
    {
        string names = _settings.GetString(_keys.CustomPropertyNamesKey, "");
        if (names.Length == 0) return;
        foreach (var name in names.Split(','))
        {
            if (name.Length == 0) continue;
            _customUserProperties[name] = _settings.GetString(_keys.CustomPropertyKeyPrefix + name, "");
        }
    }
}
