/*
 * Drives the rewarded-video manager through a fake SDK: each test raises the SDK's events by hand
 * and checks what the manager then requested, showed, granted or told the player. The nested rig
 * joins a popup layer, the fake SDK and a manager that has already had Init called, and by default
 * reports the SDK ready, so most tests start with one video request in flight. From there a test
 * usually raises a load, asks for a show, and ends it with a reward, close or failure event. Event
 * order matters, because a reward action only stays pending between the show and the event that
 * ends it.
 */
using Vantric.Ads;
using Vantric.Platform;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Popups;

namespace Vantric.Tests.Ads;

/// <summary>The rewarded-video manager over an SDK whose events the test raises, in the real game's popup layer.</summary>
public class AdManagerTests
{
    private static readonly RewardedAdUnits UNITS = new()
    {
        AndroidPhone = "a-phone", AndroidTablet = "a-tablet", IOSPhone = "i-phone",
        IOSTablet = "i-tablet", AmazonPhone = "k-phone", AmazonTablet = "k-tablet",
    };

    /// <summary>
    /// Shared by all tests; the store identifier and the phone unit reappear in the SDK calls that
    /// Init is expected to make.
    /// </summary>
    private static readonly AdConfig CONFIG = new() { StoreIdentifier = "store.id", Units = UNITS };

    private sealed class Rig : IDisposable
    {
        public readonly PopupRig Popups = new();
        public readonly FakeVideoSdk Sdk = new();
        public readonly AdManager Ads;

        public Rig(bool initialised = true)
        {
            // The popup layer is passed as a function, so the manager can look it up when it has
            // something to say instead of holding it from construction.
            Ads = new AdManager(Sdk, CONFIG, () => Popups.Popups);
            Ads.Init();
            // Readiness triggers the first request, so a default rig already has one entry in
            // Requests and counts as loading. Pass false to test what happens before that.
            if (initialised) Sdk.RaiseInitialized();
        }

        /// <summary>
        /// Null both when no popup is open and when the top one is not a notification.
        /// </summary>
        public string? TopTitle => (Popups.Popups.TopPopup?.Content as PopupContentNotification)?.Title?.Text;

        public void Dispose() => Popups.Dispose();
    }

    /// <summary>
    /// The flags run tablet, ios, amazon, android. The last row sets none of them and expects null,
    /// the no-unit case.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, "a-phone")]
    [InlineData(true, false, false, true, "a-tablet")]
    [InlineData(false, true, false, false, "i-phone")]
    [InlineData(true, true, false, false, "i-tablet")]
    // An Amazon device is an Android one as well: its own units win.
    [InlineData(false, false, true, true, "k-phone")]
    [InlineData(true, false, true, true, "k-tablet")]
    [InlineData(false, false, false, false, null)]
    public void The_rewarded_unit_follows_the_platform_and_the_device_class(bool tablet, bool ios, bool amazon, bool android, string? expected) =>
        Assert.Equal(expected, AdManager.ChooseRewardedAdUnit(UNITS, tablet, ios, amazon, android));

    [Fact]
    public void Init_starts_the_sdk_without_location_and_the_first_video_is_requested_once_it_is_ready()
    {
        using var rig = new Rig(initialised: false);
        Assert.Equal(["location False", "open store.id", "plugins a-phone", "init a-phone None"], rig.Sdk.Calls);

        // Sessions before the SDK is ready request nothing.
        rig.Ads.StartSession();
        Assert.Empty(rig.Sdk.Requests);
        rig.Sdk.RaiseInitialized();
        // Exactly one request also shows that the earlier session was dropped, not queued: a
        // queued one would make two here.
        var request = Assert.Single(rig.Sdk.Requests);
        Assert.Equal(("a-phone", rig.Ads.GetKeywords(), 99999d, 99999d), request);

        // With a video waiting, a session requests no other.
        rig.Sdk.RaiseLoaded("a-phone");
        rig.Ads.StartSession();
        Assert.Single(rig.Sdk.Requests);
    }

    [Fact]
    public void Asking_for_a_video_before_the_sdk_is_ready_shows_the_no_video_notification_and_requests_nothing()
    {
        using var rig = new Rig(initialised: false);
        bool rewarded = false;
        rig.Ads.ShowRewardedVideo(() => rewarded = true);

        Assert.Empty(rig.Sdk.Requests);
        Assert.Empty(rig.Sdk.Shows);
        var note = Assert.IsType<PopupContentNotification>(rig.Popups.Popups.TopPopup!.Content);
        Assert.Equal("No Video Available", note.Title!.Text);
        Assert.Equal("No free hint is available right now. Try again later.", note.Body!.Text);
        Assert.Equal("OK", note.ButtonLabel!.Text);
        // The action was not kept: a reward reported later runs nothing.
        rig.Sdk.RaiseInitialized();
        rig.Sdk.RaiseReward("a-phone");
        Assert.False(rewarded);
    }

    [Fact]
    public void Two_reward_events_for_one_show_run_the_reward_once_and_a_show_without_a_reward_action_grants_nothing()
    {
        using var rig = new Rig();
        rig.Sdk.RaiseLoaded("a-phone");
        int rewards = 0;
        rig.Ads.ShowRewardedVideo(() => rewards++);
        Assert.Equal(["a-phone"], rig.Sdk.Shows);
        rig.Sdk.RaiseShown("a-phone");
        rig.Sdk.RaiseReward("a-phone");
        // The first reward event used up the pending action, so this one finds nothing to run and
        // the count stays at 1.
        rig.Sdk.RaiseReward("a-phone");
        Assert.Equal(1, rewards);

        // The debug page's request: a video with no reward action.
        rig.Sdk.RaiseLoaded("a-phone");
        rig.Ads.ShowRewardedVideo(null);
        // Were the earlier action still held, this event would raise the count to 2.
        rig.Sdk.RaiseReward("a-phone");
        Assert.Equal(1, rewards);
        Assert.False(rig.Ads.HasPendingReward);
        Assert.False(rig.Popups.Popups.IsPopupOpen);
    }

    [Fact]
    public void A_video_that_fails_to_play_explains_itself_and_a_new_one_is_requested_after_every_end()
    {
        using var rig = new Rig();
        rig.Sdk.RaiseLoaded("a-phone");
        bool rewarded = false;
        rig.Ads.ShowRewardedVideo(() => rewarded = true);
        // Counted after the show, so the checks below measure only the requests caused by the
        // events that follow.
        int before = rig.Sdk.Requests.Count;

        rig.Sdk.RaiseFailedToPlay("a-phone");
        Assert.Equal("No Video Available", rig.TopTitle);
        Assert.Equal(before + 1, rig.Sdk.Requests.Count);
        rig.Sdk.RaiseExpired("a-phone");
        Assert.Equal(before + 2, rig.Sdk.Requests.Count);
        rig.Sdk.RaiseClosed("a-phone");
        Assert.Equal(before + 3, rig.Sdk.Requests.Count);
        // Nothing of that failed show is granted, and load failures only log.
        rig.Sdk.RaiseLoadFailed("a-phone");
        Assert.False(rewarded);
        // A load failure does not request again by itself; an immediate retry would make this
        // before + 4.
        Assert.Equal(before + 3, rig.Sdk.Requests.Count);
    }

    [Fact]
    public void A_video_closed_before_its_end_grants_nothing_and_says_once_how_to_earn_the_hint()
    {
        using var rig = new Rig();
        int rewards = 0;
        // The second round repeats the early close while the first notification is still open, so
        // telling the player twice would leave two popups.
        for (int i = 0; i < 2; i++)
        {
            rig.Sdk.RaiseLoaded("a-phone");
            rig.Ads.ShowRewardedVideo(() => rewards++);
            rig.Sdk.RaiseShown("a-phone");
            rig.Sdk.RaiseClosed("a-phone");
        }
        Assert.Equal(0, rewards);
        Assert.False(rig.Ads.HasPendingReward);
        var told = rig.Popups.Popups.OpenPopups.Select(p => (p.Content as PopupContentNotification)?.Body?.Text).ToList();
        // Comparing the whole list checks the text and the number of open popups together.
        Assert.Equal([AdManager.CLOSED_EARLY_BODY], told);

        // Watched to the end: the reward, and no word about closing early.
        rig.Sdk.RaiseLoaded("a-phone");
        rig.Ads.ShowRewardedVideo(() => rewards++);
        rig.Sdk.RaiseReward("a-phone");
        rig.Sdk.RaiseClosed("a-phone");
        Assert.Equal(1, rewards);
        // The one popup is still the notification from the loop, which nothing has dismissed.
        Assert.Single(rig.Popups.Popups.OpenPopups);
    }

    [Fact]
    public void A_request_is_loading_until_it_loads_or_fails_and_the_no_video_text_blames_no_network()
    {
        using var rig = new Rig();
        Assert.True(rig.Ads.IsLoadingVideo);
        int failed = 0;
        rig.Ads.OnRewardedVideoLoadFailed += () => failed++;
        rig.Sdk.RaiseLoadFailed("a-phone");
        Assert.False(rig.Ads.IsLoadingVideo);
        Assert.Equal(1, failed);
        rig.Ads.ShowRewardedVideo(() => { });
        // With the SDK ready, asking without a video both explains and starts a new load, so the
        // state returns to loading.
        Assert.True(rig.Ads.IsLoadingVideo);
        Assert.Equal("No free hint is available right now. Try again later.", (rig.Popups.Popups.TopPopup?.Content as PopupContentNotification)?.Body?.Text);
        rig.Sdk.RaiseLoaded("a-phone");
        Assert.False(rig.Ads.IsLoadingVideo);
    }

    [Fact]
    public void Every_loaded_report_reaches_the_listeners()
    {
        using var rig = new Rig();
        int loaded = 0;
        rig.Ads.OnRewardedVideoLoaded += () => loaded++;
        rig.Sdk.RaiseLoaded("a-phone");
        rig.Sdk.RaiseLoaded("a-phone");
        Assert.Equal(2, loaded);
        Assert.True(rig.Ads.HasRewardedVideo());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "KVX_a")]
    [InlineData(RuntimePlatform.LinuxPlayer, "KVX_a")]
    [InlineData(RuntimePlatform.IPhonePlayer, "KVX_i")]
    public void The_keywords_name_the_app_for_the_platform_and_its_version(RuntimePlatform platform, string appName)
    {
        using var rig = new Rig();
        // Selected after the rig is built, so the keywords must read the platform when they are
        // asked for, not at construction.
        using var _ = RunningPlatform.Select(platform);
        Assert.Equal($"appName:{appName},appVersion:{Game.Version}", rig.Ads.GetKeywords());
        // Three dotted numbers must end the string, so a version with a suffix such as 1.2.3-beta
        // would fail.
        Assert.Matches(@"^appName:KVX_[ai],appVersion:\d+\.\d+\.\d+$", rig.Ads.GetKeywords());
    }

    [Fact]
    public void On_a_platform_without_a_unit_the_manager_asks_nothing_of_the_sdk_but_still_explains_a_request()
    {
        using var popups = new PopupRig();
        var sdk = new FakeVideoSdk();
        AdManager ads;
        // The platform selection covers only the constructor, which is where the unit is chosen.
        // The calls below run after it has ended, yet the unit stays null.
        using (RunningPlatform.Select(RuntimePlatform.LinuxPlayer)) ads = new AdManager(sdk, CONFIG, () => popups.Popups);
        ads.Init();
        ads.StartSession();
        sdk.RaiseInitialized();
        ads.ShowRewardedVideo(() => { });

        Assert.Null(ads.RewardedAdUnitId);
        Assert.Empty(sdk.Calls);
        Assert.Empty(sdk.Requests);
        Assert.Empty(sdk.Shows);
        Assert.False(ads.HasRewardedVideo());
        Assert.Equal("No Video Available", ((PopupContentNotification)popups.Popups.TopPopup!.Content!).Title!.Text);
    }
}
