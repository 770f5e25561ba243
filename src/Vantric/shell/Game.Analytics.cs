using Vantric.Analytics;
using Vantric.Platform.Analytics;

namespace Vantric.Shell;

using Vantric.Engine;

// The analytics back-ends and their local service clients: made at start-up (unless switched off
// by the setting or the command line), fed by the page manager's page views, and written out when
// the program ends.
public sealed partial class Game
{
    /// <summary>Settings key: 0 turns analytics off (no files are written), anything else or missing leaves them on.</summary>
    public const string ANALYTICS_ENABLED_KEY = "AnalyticsEnabled";

    /// <summary>How long the end of the program waits for the journals to be written.</summary>
    public static readonly TimeSpan ANALYTICS_FLUSH_TIMEOUT = TimeSpan.FromSeconds(3);

    private readonly List<LocalAnalyticsClient> _analyticsClients = new();
    private Action<string, bool, string>? _pageViewHandler;
    // The page manager the handler is on, so that it comes off the same one.
    private Vantric.Pages.PageManager? _pageViewSource;
    private bool _quitSubscribed;

    /// <summary>Analytics switched off for this run (the <c>--no-analytics</c> option), whatever the setting says.</summary>
    public bool AnalyticsSwitchedOff { get; set; }

    /// <summary>The local service clients, in the order of the back-ends; empty while analytics are off.</summary>
    public IReadOnlyList<LocalAnalyticsClient> AnalyticsClients => _analyticsClients;

    /// <summary>
    /// The manager with its back-ends in order: session analytics, app analytics, attribution, each
    /// on its local client writing under the data folder's "analytics/". Off (a manager with no
    /// back-ends) when switched off or when there is no analytics configuration.
    /// </summary>
    private AnalyticsManager CreateAnalyticsManager()
    {
        if (AnalyticsSwitchedOff || Settings.GetInt(ANALYTICS_ENABLED_KEY, 1) == 0)
        {
            Log.Info("Analytics are switched off.");
            return new AnalyticsManager();
        }
        var text = Engine.Resources.LoadText(AnalyticsConfig.RESOURCE);
        if (text == null)
        {
            Log.Error($"Analytics: there is no \"{AnalyticsConfig.RESOURCE}\" in the content folder; analytics are off.");
            return new AnalyticsManager();
        }
        var config = AnalyticsConfig.Parse(text);
        string folder = Engine.DataFolder.GetPath(LocalAnalyticsClient.FOLDER);
        var session = new LocalSessionAnalyticsClient(new AnalyticsJournal(folder, LocalSessionAnalyticsClient.FILE, "session-analytics"));
        var app = new LocalAppAnalyticsClient(new AnalyticsJournal(folder, LocalAppAnalyticsClient.FILE, "app-analytics"));
        var attribution = new LocalAttributionClient(new AnalyticsJournal(folder, LocalAttributionClient.FILE, "attribution"));
        _analyticsClients.AddRange([session, app, attribution]);
        return new AnalyticsManager([
            new SessionAnalytics(session, config.Session, Settings),
            new AppAnalytics(app, config.App),
            new AttributionAnalytics(attribution, config.Attribution),
        ]);
    }

    // Page views reach analytics; the journals are written out when the program ends.
    private void ConnectAnalytics()
    {
        if (PageManager is { } pages)
        {
            _pageViewHandler = AnalyticsManager.NavigateToPage;
            pages.PageViewed += _pageViewHandler;
            _pageViewSource = pages;
        }
        Engine.Quitting += FlushAnalytics;
        _quitSubscribed = true;
    }

    /// <summary>Waits until every analytics line of the run is in its file (the program is ending).</summary>
    public void FlushAnalytics()
    {
        foreach (var client in _analyticsClients)
            if (!client.Journal.Flush(ANALYTICS_FLUSH_TIMEOUT)) Log.Warning($"Analytics: \"{client.Journal.PathOf(0)}\" was not written in time.");
    }

    // The root object goes: everything is written, the clients close and the handlers come off.
    private void DisconnectAnalytics()
    {
        if (_pageViewHandler != null && _pageViewSource != null) _pageViewSource.PageViewed -= _pageViewHandler;
        _pageViewHandler = null;
        _pageViewSource = null;
        if (_quitSubscribed) Engine.Quitting -= FlushAnalytics;
        _quitSubscribed = false;
        foreach (var client in _analyticsClients) client.Dispose();
        _analyticsClients.Clear();
    }
}
