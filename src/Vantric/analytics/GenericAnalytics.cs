namespace Vantric.Analytics;

using Vantric.Engine;

/// <summary>
/// What the three back-ends share: plain events pass to <see cref="LogEventInternal"/>; timed events
/// are kept by name from their beginning to their end, and both reach <see cref="LogTimedEventInternal"/>.
/// <para>Beginning an event that is already running first ends and reports the running one, with
/// its duration. Ending an event that is not running reports nothing and logs one warning: an end
/// without a beginning has no duration to tell, and a made-up one would only skew the figures.</para>
/// </summary>
public abstract class GenericAnalytics : IAnalytics
{
    /// <summary>The parameter every timed end carries: seconds since the beginning, as a 64-bit float.</summary>
    public const string PARAM_KEY_DURATION = "Duration";

    protected int _loggingLevel;
    protected readonly Dictionary<string, TimedEventData> _timedEvents = new(StringComparer.Ordinal);

    /// <param name="clock">Universal time now; the system clock when null.</param>
    protected GenericAnalytics(Func<DateTime>? clock)
    {
        Clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>The clock of the timed events.</summary>
    protected Func<DateTime> Clock { get; }

    /// <summary>The timed events running now, by name.</summary>
    public IReadOnlyDictionary<string, TimedEventData> TimedEvents => _timedEvents;

    public virtual void Init() { }
    public virtual void StartSession() { }
    public virtual void LogAppVersion(string version) { }
    public virtual void SetLogLevel(int level) => _loggingLevel = level;

    public virtual void LogEvent(string name, AnalyticsParameters? parameters) => LogEventInternal(name, parameters);

    public virtual void BeginLogEvent(string name, AnalyticsParameters? parameters)
    {
        var data = StartTimedEvent(name);
        data.UpdateParameters(parameters);
        LogTimedEventInternal(data);
    }

    public virtual void EndLogEvent(string name, AnalyticsParameters? parameters)
    {
        var data = EndTimedEvent(name);
        if (data == null)
        {
            Log.Warning($"Analytics: \"{name}\" ended without having begun; not reported.");
            return;
        }
        data.UpdateParameters(parameters);
        data.UpdateParameter(PARAM_KEY_DURATION, data.Duration.TotalSeconds);
        LogTimedEventInternal(data);
    }

    public abstract void SetUserId(string id);
    public abstract void SetUserProperty(string property, string value);

    /// <summary>
    /// A new running event of that name, registered; a running one of the same name is first ended
    /// and reported (without further parameters).
    /// </summary>
    protected TimedEventData StartTimedEvent(string name)
    {
        if (_timedEvents.ContainsKey(name)) EndLogEvent(name, null);
        var data = new TimedEventData(name, Clock);
        _timedEvents[name] = data;
        return data;
    }

    /// <summary>The running event of that name, now ended and unregistered; null when none runs.</summary>
    protected TimedEventData? EndTimedEvent(string name)
    {
        if (!_timedEvents.Remove(name, out var data)) return null;
        data.EndEvent();
        return data;
    }

    /// <summary>Sends a plain event to the service.</summary>
    protected abstract void LogEventInternal(string name, AnalyticsParameters? parameters);

    /// <summary>Sends a timed event's beginning (while it runs) or its end to the service.</summary>
    protected abstract void LogTimedEventInternal(TimedEventData data);
}
