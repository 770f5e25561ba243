/*
 * Drives the session, app and attribution adapters directly against one recording client and
 * compares the calls it receives, in order. Time comes from a manual clock, so durations are exact
 * numbers, and the session adapter's stored properties live in a temporary folder. Building or
 * initialising an adapter can itself record calls, so several tests clear the list before the part
 * they check. The last tests cover AnalyticsConfig.Parse, which must reject malformed JSON,
 * missing sections and badly formed keys.
 */
using Vantric.Analytics;
using Vantric.Engine;
using Vantric.Engine.Storage;
using Vantric.Platform.Analytics;

namespace Vantric.Tests.Analytics;

/// <summary>What each back-end sends its service: names, keys, converted values, timed events, sessions.</summary>
public class AdapterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder, which Dispose removes again.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-adapters-").FullName;
    private readonly ManualClock _clock = new();
    /// <summary>
    /// One recorder serves whichever adapters a test builds, so calls from two adapters interleave
    /// in a single list and their indexes show the order between services.
    /// </summary>
    private readonly FakeClients _client = new();
    private static AnalyticsConfig Config => TestAnalyticsConfig.Shipped;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Gives a new store over the same folder each time. A second call therefore sees only what
    /// reached the disk, which is how a later run is imitated.
    /// </summary>
    private SettingsStore Store() => new(new DataFolder(_data));

    private static AnalyticsParameters Level(string pack, int id) => new() { { "PackId", pack }, { "LevelId", id } };

    /// <summary>
    /// With the session adapter called before the app adapter, the list reads: 0 session start, 1
    /// app start, 2 session end, 3 session start, 4 app end, 5 app start. The second begin makes
    /// each adapter close the running play before it opens the new one.
    /// </summary>
    [Fact]
    public void Beginning_LevelPlayed_twice_first_reports_the_running_one_as_ended_with_its_duration()
    {
        var session = new SessionAnalytics(_client, Config.Session, Store(), _clock.Func);
        var app = new AppAnalytics(_client, Config.App, _clock.Func);
        _client.Calls.Clear();

        foreach (var a in new GenericAnalytics[] { session, app }) a.BeginLogEvent("LevelPlayed", Level("Intro", 1));
        _clock.Advance(2.5);
        foreach (var a in new GenericAnalytics[] { session, app }) a.BeginLogEvent("LevelPlayed", Level("Intro", 2));

        var calls = _client.Calls;
        // The session service: timed events under the plain name, every value text, the duration with two decimals.
        Assert.Equal(("startTimed", "LevelPlayed", "1"), (calls[0].Call, calls[0].Name, calls[0]["LevelId"]));
        // The end carries the LevelId of the first play, 1, although the call that caused it named
        // level 2. The 2.5 seconds on the clock become "2.50" here, while the app service below
        // gets a float 2.5.
        Assert.Equal(("endTimed", "LevelPlayed", "1", "2.50"), (calls[2].Call, calls[2].Name, calls[2]["LevelId"], calls[2]["Duration"]));
        Assert.All(calls[2].Parameters.Values, v => Assert.Equal(ClientValueKind.Text, v.Kind));
        Assert.Equal(("startTimed", "LevelPlayed", "2"), (calls[3].Call, calls[3].Name, calls[3]["LevelId"]));
        Assert.False(calls[3].Parameters.ContainsKey("Duration"));

        // The app service: its standard level events and level parameter, the duration a float.
        Assert.Equal(("logEvent", "level_start", "1"), (calls[1].Call, calls[1].Name, calls[1]["level"]));
        Assert.Equal(("logEvent", "level_end", "Intro", "1"), (calls[4].Call, calls[4].Name, calls[4]["PackId"], calls[4]["level"]));
        Assert.Equal((ClientValueKind.Float, "2.5"), calls[4].Parameters["Duration"]);
        Assert.Equal(("logEvent", "level_start", "2"), (calls[5].Call, calls[5].Name, calls[5]["level"]));
        Assert.Equal(6, calls.Count);
        // The entry for the name now belongs to the second play: its start is the clock after the
        // advance, so the next duration counts from there.
        Assert.Equal(_clock.Now, session.TimedEvents["LevelPlayed"].StartTime);
    }

    [Fact]
    public void An_end_joins_its_parameters_to_the_beginnings_and_a_name_not_running_reports_nothing()
    {
        var app = new AppAnalytics(_client, Config.App, _clock.Func);
        _client.Calls.Clear();
        var warnings = new List<string>();
        // Log is static and may carry messages from other code, so the sink keeps only those about
        // this event. It has to be removed in the finally block or it would go on collecting after
        // the test.
        void Sink(LogEntry e) { if (e.Message.Contains("\"ReviewPrompt\" ended")) warnings.Add(e.Message); }
        Log.AddSink(Sink);
        try
        {
            // No begin came before this end, so it must log a warning and send nothing. Its
            // Reviewed value of 1 must not leak into the real end below, which expects 0.
            app.EndLogEvent("ReviewPrompt", new AnalyticsParameters { { "Reviewed", 1 } });
            Assert.Empty(_client.Calls);
            Assert.NotEmpty(warnings);

            app.BeginLogEvent("ReviewPrompt", new AnalyticsParameters { { "EntryPoint", "Game_Next" } });
            _clock.Advance(4);
            app.EndLogEvent("ReviewPrompt", new AnalyticsParameters { { "Reviewed", 0 } });
        }
        finally { Log.RemoveSink(Sink); }

        // The app service has no timed events in this test's calls: the adapter sends two plain
        // events with _begin and _end added to the name.
        Assert.Equal(["ReviewPrompt_begin", "ReviewPrompt_end"], _client.Calls.Select(c => c.Name));
        var end = _client.Calls[1];
        // The end merges three sources: the entry point given at the beginning (sent under the key
        // origin), Reviewed from the end call, and the 4 seconds measured by the clock.
        Assert.Equal(("Game_Next", "0", "4"), (end["origin"], end["Reviewed"], end["Duration"]));
        Assert.Equal(ClientValueKind.Integer, end.Parameters["Reviewed"].Kind);
        Assert.Empty(app.TimedEvents);
    }

    /// <summary>
    /// Three reports give four calls, because Page_Menu first sets the screen to "Menu", the name
    /// without its prefix, and then logs the event itself.
    /// </summary>
    [Fact]
    public void A_page_event_sets_the_app_screen_and_standard_keys_and_values_are_mapped()
    {
        var app = new AppAnalytics(_client, Config.App, _clock.Func);
        _client.Calls.Clear();
        app.LogEvent("Page_Menu", new AnalyticsParameters { { "EntryPoint", "Boot" }, { "Forward", 1 } });
        app.LogEvent("Rewarded_Hint", new AnalyticsParameters { { "LevelId", -1 }, { "Quantity", 1L }, { "Share", 0.25f }, { "PackId", "No Pack" } });
        app.LogEvent("TutorialCompleted", null);

        Assert.Equal(("setCurrentScreen", "Menu|" + Config.App.ScreenClass), (_client.Calls[0].Call, _client.Calls[0].Name));
        Assert.Equal("Page_Menu", _client.Calls[1].Name);
        Assert.Equal((ClientValueKind.Text, "Boot"), _client.Calls[1].Parameters["origin"]);
        var hint = _client.Calls[2];
        // LevelId and Quantity are renamed to the service's own keys, Share and PackId pass
        // unchanged, and the order of the caller's parameters is kept. Both int and long values
        // arrive as Integer.
        Assert.Equal(["level", "quantity", "Share", "PackId"], hint.Parameters.Keys);
        Assert.Equal((ClientValueKind.Integer, "-1"), hint.Parameters["level"]);
        Assert.Equal((ClientValueKind.Integer, "1"), hint.Parameters["quantity"]);
        Assert.Equal((ClientValueKind.Float, "0.25"), hint.Parameters["Share"]);
        Assert.Empty(_client.Calls[3].Parameters);
        Assert.Equal(4, _client.Calls.Count); // only page events set a screen
    }

    /// <summary>
    /// A failing setup must not throw out of the constructor. Afterwards the adapter accepts
    /// logging, timed events and properties but passes none of them to the client, so the game can
    /// call it without checking Available.
    /// </summary>
    [Fact]
    public void An_app_client_that_cannot_be_set_up_leaves_the_adapter_off()
    {
        var client = new FakeClients { ThrowOnSetup = true };
        var app = new AppAnalytics(client, Config.App, _clock.Func);
        app.LogEvent("Page_Menu", new AnalyticsParameters { { "EntryPoint", "Boot" } });
        app.BeginLogEvent("LevelPlayed", null);
        app.SetUserProperty("Reviewed", "NeverAttempted");
        Assert.False(app.Available);
        Assert.Empty(client.Calls);
    }

    /// <summary>
    /// The rows cover padding (2.5 to 2.50), rounding down to zero (0.004 to 0.00), rounding up
    /// with no thousands separator (12345.678 to 12345.68) and a negative number.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2.50")]
    [InlineData(0.004, "0.00")]
    [InlineData(12345.678, "12345.68")]
    [InlineData(-1.0, "-1.00")]
    public void The_session_service_gets_floats_as_text_with_two_decimals_and_a_point(double seconds, string text)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE"); // a decimal comma must not leak in
        try
        {
            Assert.Equal(text, SessionAnalytics.Convert(seconds).Text);
            // The float overload is checked as well, since narrowing changes the value slightly
            // but must not change the two decimals shown.
            Assert.Equal(text, SessionAnalytics.Convert((float)seconds).Text);
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
        // Only floating-point values get decimals: an int stays "-1" and a string goes through
        // untouched.
        Assert.Equal("-1", SessionAnalytics.Convert(-1).Text);
        Assert.Equal("No Pack", SessionAnalytics.Convert("No Pack").Text);
    }

    [Fact]
    public void Session_start_sends_the_stored_user_properties_also_in_a_later_run()
    {
        var first = new SessionAnalytics(_client, Config.Session, Store(), _clock.Func);
        first.Init();
        first.StartSession();
        first.SetUserProperty("Reviewed", "Attempt_1");
        first.SetUserProperty("Theme", "Dark");
        first.SetUserProperty("Reviewed", "ReviewClicked");
        // The three SetUserProperty calls add nothing to this list. They only store the values,
        // which are sent at the next session start.
        Assert.Equal(["configure", "start", "logEvent"], _client.Calls.Select(c => c.Call));
        Assert.Equal("False|False|120000", _client.Calls[0].Name);
        Assert.Equal(Config.Session.ApiKey, _client.Calls[1].Name);
        Assert.Empty(_client.Calls[2].Parameters); // nothing stored yet: a bare "UserProperties"

        // The next run reads them back from the settings file.
        var store = Store();
        // Reviewed was set twice but is listed once, in its first position, and the later value
        // ReviewClicked replaces Attempt_1.
        Assert.Equal("Reviewed,Theme", store.GetString(Config.Session.CustomPropertyNamesKey));
        _client.Calls.Clear();
        // Init is not called on this adapter, so configure and start are absent and the session
        // start leaves a single call.
        var second = new SessionAnalytics(_client, Config.Session, store, _clock.Func);
        second.StartSession();
        var props = Assert.Single(_client.Calls);
        Assert.Equal("UserProperties", props.Name);
        Assert.Equal(["Reviewed", "Theme"], props.Parameters.Keys);
        Assert.Equal(("ReviewClicked", "Dark"), (props["Reviewed"], props["Theme"]));
        // The stored names are joined with commas, so a name containing one would be read back as
        // two properties. It is refused when set.
        Assert.Throws<ArgumentException>(() => second.SetUserProperty("A,B", "x"));
    }

    /// <summary>
    /// Init and the two session starts account for the first four calls; the second start is what
    /// yields trackAppLaunch. Of the seven reports that follow, only TutorialCompleted and
    /// RegistrationCompleted get through, each under the event name taken from the configuration.
    /// </summary>
    [Fact]
    public void Attribution_initialises_on_the_first_session_reports_later_launches_and_passes_only_the_milestones()
    {
        var attribution = new AttributionAnalytics(_client, Config.Attribution, _clock.Func);
        attribution.Init();
        attribution.StartSession();
        attribution.StartSession();
        attribution.LogEvent("Page_Menu", new AnalyticsParameters { { "EntryPoint", "Boot" } });
        attribution.LogEvent("HintUsed", null);
        attribution.BeginLogEvent("LevelPlayed", Level("Intro", 1));
        attribution.EndLogEvent("LevelPlayed", null);
        attribution.SetUserProperty("Reviewed", "NeverAttempted");
        attribution.LogEvent("TutorialCompleted", new AnalyticsParameters { { "Ignored", 1 } });
        attribution.LogEvent("RegistrationCompleted", null);

        Assert.Equal(
            ["setDevKey", "setAppId", "initSdk", "trackAppLaunch", "trackRichEvent", "trackRichEvent"],
            _client.Calls.Select(c => c.Call));
        Assert.Equal(Config.Attribution.DeveloperKey + "|" + Config.Attribution.CallbackObject, _client.Calls[2].Name);
        Assert.Equal(Config.Attribution.TutorialCompletionEvent, _client.Calls[4].Name);
        // The milestone goes out bare: the "Ignored" parameter passed with it is dropped.
        Assert.Empty(_client.Calls[4].Parameters);
        Assert.Equal(Config.Attribution.RegistrationCompletionEvent, _client.Calls[5].Name);
    }

    /// <summary>
    /// The rows fail at different depths: an object without its Session section, valid JSON whose
    /// root is an array, and text that does not parse. All three surface as FormatException, so a
    /// caller has one type to catch.
    /// </summary>
    [Theory]
    [InlineData("""{"App":{}}""", "section \"Session\"")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{", "not valid JSON")]
    public void A_broken_configuration_says_what_is_wrong(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => AnalyticsConfig.Parse(json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: 19 characters instead of 20, the right length in lower case, 22
    /// characters with a digit among the letters, and an empty value. The message must name the
    /// expected form or the field.
    /// </summary>
    [Theory]
    [InlineData("ApiKey", "VNNR8X8U5Z3Y3B6T1N6", "20 upper-case")]
    [InlineData("ApiKey", "vnld1g4t0k7d0e2t8v5i", "20 upper-case")]
    [InlineData("DeveloperKey", "vNtRcWqLkPzMyDhSbGxAf1", "22 letters")]
    [InlineData("AppId", "", "Attribution.AppId")]
    public void Keys_of_the_wrong_form_are_refused(string field, string value, string message)
    {
        var path = Path.Combine(Vantric.Tests.Themes.ContentFolder.Root, "Config", "Analytics.json");
        // Editing one field of the shipped file keeps the rest valid, so the exception can only
        // come from that field.
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var section = field == "ApiKey" ? "Session" : "Attribution";
        json[section]![field] = value;
        var e = Assert.Throws<FormatException>(() => AnalyticsConfig.Parse(json.ToJsonString()));
        Assert.Contains(message, e.Message);
    }
}
