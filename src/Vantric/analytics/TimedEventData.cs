namespace Vantric.Analytics;

/// <summary>
/// One timed event a back-end is running or has just ended: its name, when it began and ended, and
/// the parameters gathered from its beginning and its end.
/// <para>Times are universal time read from the back-end's clock, so that a change of the local
/// clock for summer time never shortens or stretches a duration.</para>
/// </summary>
public sealed class TimedEventData
{
    private readonly Func<DateTime> _clock;
    private string? _startEventName;
    private string? _endEventName;

    /// <summary>A running event named <paramref name="baseEventName"/>, begun now by <paramref name="clock"/>.</summary>
    public TimedEventData(string baseEventName, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(baseEventName);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        BaseEventName = baseEventName;
        StartTime = clock();
    }

    public string BaseEventName { get; }
    public DateTime StartTime { get; }
    /// <summary>Set by <see cref="EndEvent"/>; null while running.</summary>
    public DateTime? EndTime { get; private set; }
    public AnalyticsParameters Parameters { get; } = new();

    public bool IsActive => EndTime == null;
    /// <summary>The override, else the base name + "_begin".</summary>
    public string StartEventName => _startEventName ??= BaseEventName + "_begin";
    /// <summary>The override, else the base name + "_end".</summary>
    public string EndEventName => _endEventName ??= BaseEventName + "_end";
    /// <summary>The start name while running, the end name once ended.</summary>
    public string EventName => IsActive ? StartEventName : EndEventName;
    /// <summary>From the start to now while running, to the end once ended.</summary>
    public TimeSpan Duration => (EndTime ?? _clock()) - StartTime;

    /// <summary>Replaces the names reported at the beginning and at the end.</summary>
    public void SetEventNames(string startEventName, string endEventName)
    {
        _startEventName = startEventName;
        _endEventName = endEventName;
    }

    public void UpdateParameter(string key, AnalyticsValue value) => Parameters.Set(key, value);

    /// <summary>Copies every entry of <paramref name="parameters"/> over (nothing for null).</summary>
    public void UpdateParameters(AnalyticsParameters? parameters)
    {
        if (parameters == null) return;
        foreach (var e in parameters) Parameters.Set(e.Key, e.Value);
    }

    public void EndEvent() => EndTime = _clock();
}
