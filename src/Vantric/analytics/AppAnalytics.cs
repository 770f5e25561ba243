using Vantric.Platform.Analytics;

namespace Vantric.Analytics;

using Vantric.Engine;

/// <summary>
/// The app-analytics back-end: events, screens and user properties. "LevelPlayed" becomes the
/// service's standard level-start event (ending as its level-end event), the keys "LevelId",
/// "Quantity" and "EntryPoint" its standard level, quantity and origin parameters; an event named
/// "Page_" + a page also sets the service's current screen to that page. A client that cannot be
/// set up leaves the adapter off (<see cref="Available"/> false), dropping everything.
/// </summary>
public sealed class AppAnalytics : GenericAnalytics
{
    /// <summary>The prefix of page-view events; the rest of the name is the screen.</summary>
    public const string PAGE_EVENT_PREFIX = "Page_";
    /// <summary>The game's timed event of one play of a level.</summary>
    public const string LEVEL_PLAYED_EVENT = "LevelPlayed";

    private readonly IAppAnalyticsClient _client;
    private readonly AppAnalyticsNames _names;
    private readonly ClientParameters _converted = new();
    // Screen names by page event, so a page view costs no new string after the first.
    private readonly Dictionary<string, string> _screens = new(StringComparer.Ordinal);

    public AppAnalytics(IAppAnalyticsClient client, AppAnalyticsNames names, Func<DateTime>? clock = null) : base(clock)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _names = names ?? throw new ArgumentNullException(nameof(names));
        try
        {
            _client.SetSessionTimeoutDuration(TimeSpan.FromMinutes(2));
            Available = true;
        }
        catch (Exception e)
        {
            Available = false;
            Log.Warning($"Analytics: the app-analytics client could not be set up ({e.Message}); app analytics are off.");
        }
    }

    /// <summary>Whether the service's client was set up; when false every call is dropped.</summary>
    public bool Available { get; }

    public override void LogEvent(string name, AnalyticsParameters? parameters) => base.LogEvent(MapName(name), parameters);

    public override void BeginLogEvent(string name, AnalyticsParameters? parameters)
    {
        string baseName = MapName(name);
        var data = StartTimedEvent(baseName);
        data.UpdateParameters(parameters);
        if (baseName == _names.LevelStartEvent) data.SetEventNames(_names.LevelStartEvent, _names.LevelEndEvent);
        LogTimedEventInternal(data);
    }

    public override void EndLogEvent(string name, AnalyticsParameters? parameters) => base.EndLogEvent(MapName(name), parameters);

    public override void SetUserId(string id)
    {
        if (Available) _client.SetUserId(id);
    }

    public override void SetUserProperty(string property, string value)
    {
        if (Available) _client.SetUserProperty(property, value);
    }

    protected override void LogTimedEventInternal(TimedEventData data) => LogEventInternal(data.EventName, data.Parameters);

    protected override void LogEventInternal(string name, AnalyticsParameters? parameters)
    {
        if (!Available) return;
        if (name.StartsWith(PAGE_EVENT_PREFIX, StringComparison.Ordinal))
        {
            if (!_screens.TryGetValue(name, out var screen)) _screens[name] = screen = name[PAGE_EVENT_PREFIX.Length..];
            _client.SetCurrentScreen(screen, _names.ScreenClass);
        }
        if (parameters == null || parameters.Count == 0)
        {
            _client.LogEvent(name, null);
            return;
        }
        _converted.Clear();
        foreach (var p in parameters) _converted.Add(MapKey(p.Key), Convert(p.Value));
        _client.LogEvent(name, _converted);
    }

    /// <summary>"LevelPlayed" is the service's standard level-start event; other names are unchanged.</summary>
    public string MapName(string name) => name == LEVEL_PLAYED_EVENT ? _names.LevelStartEvent : name;

    /// <summary>The game's keys that the service has standard names for.</summary>
    public string MapKey(string key) => key switch
    {
        "LevelId" => _names.LevelParameter,
        "Quantity" => _names.QuantityParameter,
        "EntryPoint" => _names.OriginParameter,
        _ => key,
    };

    /// <summary>Floats become floating-point parameters, integers integer parameters, anything else text.</summary>
    public static ClientValue Convert(AnalyticsValue value) =>
        value.IsFloat ? ClientValue.Float(value.Float)
        : value.IsInteger ? ClientValue.Integer(value.Integer)
        : ClientValue.FromText(value.ToString());
}
