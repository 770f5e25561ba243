namespace Vantric.Platform.Analytics;

/// <summary>
/// The desktop's stand-ins for the three analytics services: nothing leaves the machine; each call
/// the service would receive becomes a line of its journal under the data folder's "analytics/"
/// (see <see cref="AnalyticsJournal"/>). Service keys are written masked, never in the clear.
/// </summary>
public abstract class LocalAnalyticsClient : IDisposable
{
    /// <summary>The folder of the journals under the data folder.</summary>
    public const string FOLDER = "analytics";

    protected LocalAnalyticsClient(AnalyticsJournal journal) => Journal = journal;

    /// <summary>Where the calls go.</summary>
    public AnalyticsJournal Journal { get; }

    /// <summary>Whether the client still records (false when switched off or unable to write).</summary>
    public bool Enabled => Journal.Enabled;

    /// <summary>Records one call with its parameters.</summary>
    protected void Record(string call, string? eventName = null, ClientParameters? parameters = null)
    {
        var line = Journal.Begin(call, eventName);
        if (line == null) return;
        Journal.Submit(line.With(parameters));
    }

    /// <summary>Records one call with one text argument.</summary>
    protected void Record(string call, string key, string value)
    {
        var line = Journal.Begin(call);
        if (line == null) return;
        Journal.Submit(line.With(key, ClientValue.FromText(value)));
    }

    /// <summary>A key as the journal shows it: its length and last four characters.</summary>
    public static string Mask(string key) =>
        key.Length <= 4 ? new string('*', key.Length) : $"{new string('*', key.Length - 4)}{key[^4..]}";

    public void Dispose() => Journal.Dispose();
}

/// <summary>The app-analytics service on the desktop: "analytics/app.jsonl".</summary>
public sealed class LocalAppAnalyticsClient(AnalyticsJournal journal) : LocalAnalyticsClient(journal), IAppAnalyticsClient
{
    public const string FILE = "app.jsonl";

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        // A client that cannot record is a client that could not be set up.
        if (!Enabled) throw new InvalidOperationException("The app-analytics client is off.");
        var line = Journal.Begin("setSessionTimeoutDuration");
        if (line != null) Journal.Submit(line.With("milliseconds", ClientValue.Integer((long)timeout.TotalMilliseconds)));
    }

    public void LogEvent(string name, ClientParameters? parameters) => Record("logEvent", name, parameters);

    public void SetCurrentScreen(string screenName, string screenClass)
    {
        var line = Journal.Begin("setCurrentScreen");
        if (line == null) return;
        Journal.Submit(line.With("screenName", ClientValue.FromText(screenName)).With("screenClass", ClientValue.FromText(screenClass)));
    }

    public void SetUserId(string id) => Record("setUserId", "id", id);

    public void SetUserProperty(string name, string value)
    {
        var line = Journal.Begin("setUserProperty");
        if (line == null) return;
        Journal.Submit(line.With("name", ClientValue.FromText(name)).With("value", ClientValue.FromText(value)));
    }
}

/// <summary>The session-analytics service on the desktop: "analytics/session.jsonl".</summary>
public sealed class LocalSessionAnalyticsClient(AnalyticsJournal journal) : LocalAnalyticsClient(journal), ISessionAnalyticsClient
{
    public const string FILE = "session.jsonl";

    public void Configure(bool crashReporting, bool clientLogging, long continueSessionMillis)
    {
        var line = Journal.Begin("configure");
        if (line == null) return;
        Journal.Submit(line.With("crashReporting", ClientValue.Integer(crashReporting ? 1 : 0))
            .With("logging", ClientValue.Integer(clientLogging ? 1 : 0))
            .With("continueSessionMillis", ClientValue.Integer(continueSessionMillis)));
    }

    public void Start(string apiKey) => Record("start", "apiKey", Mask(apiKey));

    public void SetVersionName(string version) => Record("setVersionName", "version", version);

    public void LogEvent(string name, ClientParameters? parameters) => Record("logEvent", name, parameters);

    public void StartTimedEvent(string name, ClientParameters? parameters) => Record("logTimedEvent", name, parameters);

    public void EndTimedEvent(string name, ClientParameters? parameters) => Record("endTimedEvent", name, parameters);

    public void SetUserId(string id) => Record("setUserId", "id", id);
}

/// <summary>The install-attribution service on the desktop: "analytics/attribution.jsonl".</summary>
public sealed class LocalAttributionClient(AnalyticsJournal journal) : LocalAnalyticsClient(journal), IAttributionClient
{
    public const string FILE = "attribution.jsonl";

    public void SetDeveloperKey(string developerKey) => Record("setDevKey", "devKey", Mask(developerKey));

    public void SetAppId(string appId) => Record("setAppId", "appId", appId);

    public void InitSdk(string developerKey, string callbackObjectName)
    {
        var line = Journal.Begin("initSdk");
        if (line == null) return;
        Journal.Submit(line.With("devKey", ClientValue.FromText(Mask(developerKey))).With("callbackObject", ClientValue.FromText(callbackObjectName)));
    }

    public void TrackAppLaunch() => Record("trackAppLaunch");

    public void TrackRichEvent(string eventName, ClientParameters values) => Record("trackRichEvent", eventName, values);
}
