/*
 * Provides the doubles for the analytics tests: a recorder that implements three client
 * interfaces, a clock moved by hand and a parsed configuration. The interface methods pass through
 * one private helper, which turns their arguments into text and appends a ClientCall to a single
 * list. Calls to different services therefore stand in that list in the order they were made, and
 * tests read them back from there.
 */
using Vantric.Platform.Analytics;

namespace Vantric.Tests.Analytics;

/// <summary>One call a fake service client received, with its parameters copied out as text.</summary>
internal sealed record ClientCall(string Call, string? Name, Dictionary<string, (ClientValueKind Kind, string Text)> Parameters)
{
    /// <summary>
    /// Throws KeyNotFoundException for a parameter that was not sent, so a test fails here instead
    /// of comparing with null.
    /// </summary>
    public string this[string key] => Parameters[key].Text;

    /// <summary>
    /// Copies the entries because a caller may clear and refill the same ClientParameters for its
    /// next event; a kept reference would change with it. Null parameters give an empty dictionary.
    /// </summary>
    public static ClientCall Of(string call, string? name, ClientParameters? parameters)
    {
        var copy = new Dictionary<string, (ClientValueKind, string)>();
        if (parameters != null) foreach (var p in parameters) copy[p.Key] = (p.Value.Kind, p.Value.ToString());
        return new ClientCall(call, name, copy);
    }
}

/// <summary>The three services' clients, recording what they receive.</summary>
internal sealed class FakeClients : IAppAnalyticsClient, ISessionAnalyticsClient, IAttributionClient
{
    public List<ClientCall> Calls { get; } = new();
    public bool ThrowOnSetup { get; init; }

    private void Add(string call, string? name = null, ClientParameters? p = null) => Calls.Add(ClientCall.Of(call, name, p));

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        // Throws before recording, so a failed setup leaves no entry in Calls.
        if (ThrowOnSetup) throw new InvalidOperationException("no service");
        // Two and a half minutes is recorded as "2.5" whatever the machine's culture.
        Add("setSessionTimeoutDuration", timeout.TotalMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    public void LogEvent(string name, ClientParameters? parameters) => Add("logEvent", name, parameters);
    public void SetCurrentScreen(string screenName, string screenClass) => Add("setCurrentScreen", screenName + "|" + screenClass);
    public void SetUserId(string id) => Add("setUserId", id);
    public void SetUserProperty(string name, string value) => Add("setUserProperty", name + "=" + value);
    public void Configure(bool crashReporting, bool clientLogging, long continueSessionMillis) => Add("configure", $"{crashReporting}|{clientLogging}|{continueSessionMillis}");
    public void Start(string apiKey) => Add("start", apiKey);
    public void SetVersionName(string version) => Add("setVersionName", version);
    public void StartTimedEvent(string name, ClientParameters? parameters) => Add("startTimed", name, parameters);
    public void EndTimedEvent(string name, ClientParameters? parameters) => Add("endTimed", name, parameters);
    public void SetDeveloperKey(string developerKey) => Add("setDevKey", developerKey);
    public void SetAppId(string appId) => Add("setAppId", appId);
    public void InitSdk(string developerKey, string callbackObjectName) => Add("initSdk", developerKey + "|" + callbackObjectName);
    public void TrackAppLaunch() => Add("trackAppLaunch");
    public void TrackRichEvent(string eventName, ClientParameters values) => Add("trackRichEvent", eventName, values);
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock
{
    public DateTime Now { get; set; } = new(2026, 3, 29, 0, 59, 0, DateTimeKind.Utc);
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
    /// <summary>
    /// The delegate reads Now at the time it is called, so code that was given it earlier still
    /// sees a later Advance.
    /// </summary>
    public Func<DateTime> Func => () => Now;
}

internal static class TestAnalyticsConfig
{
    /// <summary>
    /// Read and parsed once, on first use, and then shared by the tests that ask for it.
    /// </summary>
    public static AnalyticsConfig Shipped { get; } =
        AnalyticsConfig.Parse(File.ReadAllText(Path.Combine(Vantric.Tests.Themes.ContentFolder.Root, "Config", "Analytics.json")));
}
