namespace Vantric.Platform.Analytics;

/// <summary>The app-analytics service's client, as the app-analytics adapter uses it: events, screens, user properties.</summary>
public interface IAppAnalyticsClient
{
    /// <summary>How long the app may be away before the service counts a new session. Throws when the client cannot be set up.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);
    /// <summary>Logs an event, bare when <paramref name="parameters"/> is null.</summary>
    void LogEvent(string name, ClientParameters? parameters);
    /// <summary>The screen the player is on, with the class that shows it.</summary>
    void SetCurrentScreen(string screenName, string screenClass);
    void SetUserId(string id);
    void SetUserProperty(string name, string value);
}

/// <summary>The session-analytics service's client: events, timed events, sessions.</summary>
public interface ISessionAnalyticsClient
{
    /// <summary>Client options, set before <see cref="Start"/>.</summary>
    void Configure(bool crashReporting, bool clientLogging, long continueSessionMillis);
    /// <summary>Starts the client with the application key.</summary>
    void Start(string apiKey);
    void SetVersionName(string version);
    /// <summary>Logs an event, bare when <paramref name="parameters"/> is null; every value is text.</summary>
    void LogEvent(string name, ClientParameters? parameters);
    /// <summary>Starts a timed event of that name.</summary>
    void StartTimedEvent(string name, ClientParameters? parameters);
    /// <summary>Ends the timed event of that name.</summary>
    void EndTimedEvent(string name, ClientParameters? parameters);
    void SetUserId(string id);
}

/// <summary>The install-attribution service's client: app launches and rich events.</summary>
public interface IAttributionClient
{
    void SetDeveloperKey(string developerKey);
    void SetAppId(string appId);
    /// <summary>Initialises the service; its callbacks go to the scene object of that name.</summary>
    void InitSdk(string developerKey, string callbackObjectName);
    /// <summary>Reports that the app was opened again.</summary>
    void TrackAppLaunch();
    /// <summary>Reports an event with a map of values.</summary>
    void TrackRichEvent(string eventName, ClientParameters values);
}
