/*
 * Exercises the settings page by tapping its rows as a player would and checking the effects on
 * the game, the sounds, the journal, the games service and the addresses opened. SettingsRig
 * starts the game, opens the page from the gear and gives it a FakeGamesService, which holds each
 * sign-in until the test calls Answer. Some rows act a moment after their click, so tests step
 * about 0.2 seconds before looking for a popup or an opened address. Values set on the game behind
 * the page's back need UpdateButtonState before the rows are read.
 */
using Vantric.Pages;
using Vantric.Platform;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.Tests.Popups;
using Vantric.Tests.Shell;

namespace Vantric.Tests.Pages.Settings;

/// <summary>A games service whose sign-ins wait until the test answers them.</summary>
internal sealed class FakeGamesService : IGamesService
{
    /// <summary>
    /// Callbacks wait in the order of their requests. Answer takes the oldest and throws if no
    /// sign-in is waiting, so a test cannot answer a request the page never made.
    /// </summary>
    private readonly Queue<Action<bool>> _pending = new();

    /// <summary>
    /// Setting this directly raises no event, which lets a rig begin signed in without any sign-in
    /// taking place.
    /// </summary>
    public bool IsSignedIn { get; set; }
    public bool IsChoosingFolder { get; set; }
    public string? SignedInFolder { get; set; }
    /// <summary>
    /// Holds the autoCloudLoad flag of each request, so comparing the list with [false] checks the
    /// number of requests and their flag together.
    /// </summary>
    public List<bool> SignInRequests { get; } = [];
    public int SignOuts { get; private set; }
    public int AchievementViews { get; private set; }
    /// <summary>
    /// The argument is the state before the change: false when someone has just signed in, true
    /// when they have just signed out. IsSignedIn already holds the new value when handlers run.
    /// </summary>
    public event Action<bool>? SignedInChanged;

    /// <summary>
    /// Only records the request; IsSignedIn stays as it is until Answer, so tests can look at the
    /// page while a sign-in is under way.
    /// </summary>
    public void SignIn(bool autoCloudLoad, Action<bool> callback)
    {
        SignInRequests.Add(autoCloudLoad);
        _pending.Enqueue(callback);
    }

    /// <summary>Ends the oldest sign-in as the service would: the state changes (with its event), then the callback.</summary>
    public void Answer(bool success)
    {
        var callback = _pending.Dequeue();
        // A failure, or a success while already signed in, changes no state and raises no event,
        // but the callback still runs.
        if (success && !IsSignedIn)
        {
            IsSignedIn = true;
            SignedInChanged?.Invoke(false);
        }
        callback(success);
    }

    public void SignOut()
    {
        SignOuts++;
        // The call is counted even when nobody is signed in, but only a real change of state
        // raises the event.
        if (!IsSignedIn) return;
        IsSignedIn = false;
        SignedInChanged?.Invoke(true);
    }

    public void ShowAchievements() => AchievementViews++;

    /// <summary>Raises the state event as the service does when its chooser opens or closes.</summary>
    public void Changed() => SignedInChanged?.Invoke(IsSignedIn);
}

/// <summary>The settings page over the settled real menu, opened from the gear, with a games service of the test's.</summary>
internal sealed class SettingsRig : IDisposable
{
    public SettingsRig(bool signedIn = false, bool debug = false)
    {
        Bridge = new FixedBridge();
        // Game and Step both read through Popup, so it has to be assigned before either is used
        // below.
        Popup = new PopupRig(bridge: Bridge);
        Service = new FakeGamesService { IsSignedIn = signedIn };
        // Set before the gear is pressed, so that the page opens with the flag already in place.
        Game.ShowDebugEntries = debug;
        Game.PageManager!.OnSettingsButton();
        Step();
        Page = Assert.IsType<SettingsPage>(Game.PageManager.CurrentPage);
        // The page is already open here, and tests read the cloud rows right after construction
        // with no frame in between.
        Page.GamesService = Service;
        // Drops the sounds made by opening the page, so Clips starts with those of the test's own
        // taps.
        Popup.Run.Host.Audio.ClearPlayed();
    }

    public PopupRig Popup { get; }
    public FixedBridge Bridge { get; }
    public FakeGamesService Service { get; }
    public SettingsPage Page { get; }
    public Game Game => Popup.Run.Game;

    public void Step(int frames = 1) => Popup.Run.Host.Step(frames);

    /// <summary>A finger tap on a row, then the frame after it.</summary>
    public void Tap(SettingsButton row) { Popup.Tap(row.Button!); Step(); }

    /// <summary>
    /// Finds a row by its node name, for rows reached without a property of the page. A missing row
    /// throws with its name, which is clearer than a null reference.
    /// </summary>
    public void Tap(string rowName)
    {
        var row = Page.Node.Find("UI/SafeArea/Content/Scroller/Content/" + rowName) ?? throw new InvalidOperationException("no row " + rowName);
        // Rows below the fold are scrolled up first, as a player would.
        var scroll = Page.Node.Find("UI/SafeArea/Content/Scroller")!.GetRequiredComponent<Vantric.Engine.UI.ScrollView>();
        // World Y grows upwards, so a row whose bottom edge lies under the viewport's is at least
        // partly out of sight: with the viewport's bottom at 100, a row at 60 needs scrolling.
        if (Vantric.Engine.UI.RectTransform.Of(row).GetWorldRect().Y < scroll.Viewport.GetWorldRect().Y)
        {
            // Zero is the lower end of the list. The frame after it lets the row reach its new
            // place before the tap is aimed at it.
            scroll.VerticalNormalizedPosition = 0f;
            Step();
        }
        Popup.Tap(row.GetComponent<Vantric.Engine.UI.Button>()!);
        Step();
    }

    /// <summary>
    /// Keeps the order of play and leaves out clips that are not in AudioClips.Effects, so those
    /// cannot upset an exact comparison. Reading does not empty the list; ClearPlayed does that.
    /// </summary>
    public List<string> Clips() => Popup.Run.Host.Audio.Played.Select(p => p.ClipName).Where(AudioClips.Effects.Contains).ToList();

    public void Dispose() => Popup.Dispose();
}

public class SettingsPageTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_sound_off_is_silent_and_switching_it_on_plays_the_clicks(bool soundWasOn)
    {
        using var rig = new SettingsRig();
        rig.Game.SoundEnabled = soundWasOn;
        // The game's value was set without the row's knowledge, so the row is brought into line
        // before the tap flips it.
        rig.Page.UpdateButtonState();
        rig.Popup.Run.Host.Audio.ClearPlayed();

        rig.Tap(rig.Page.SoundButton!);

        Assert.Equal(!soundWasOn, rig.Game.SoundEnabled);
        Assert.Equal(!soundWasOn, rig.Page.SoundButton!.On);
        Assert.Equal(soundWasOn ? "OFF" : "ON", rig.Page.SoundButton.State!.Text);
        Assert.Equal(!soundWasOn, rig.Page.SoundButton.Background!.ActiveSelf);
        // The new setting already governs the sound of the tap itself: switching off gives no clip
        // at all, while switching on gives these three in this order.
        Assert.Equal(soundWasOn ? [] : [AudioClips.DROP_CLICK, AudioClips.Place(1), AudioClips.UI_FORWARD], rig.Clips());

        // With sound off, other rows click silently too.
        if (soundWasOn)
        {
            rig.Tap(rig.Page.MusicButton!);
            Assert.Empty(rig.Clips());
        }
    }

    [Fact]
    public void Switching_music_off_stops_it_and_switching_it_on_plays_the_background_piece_again()
    {
        using var rig = new SettingsRig();
        // Music starts only after its delay, so the test waits half a second beyond it; otherwise
        // the tap would have nothing to stop.
        rig.Popup.Run.Host.StepSeconds(Game.BACKGROUND_MUSIC_DELAY + 0.5);
        Assert.True(rig.Game.IsMusicPlaying);
        var background = rig.Game.AudioBackgroundMusicSource!;

        rig.Tap(rig.Page.MusicButton!);
        Assert.False(rig.Game.MusicEnabled);
        Assert.False(rig.Page.MusicButton!.On);
        Assert.False(rig.Game.IsMusicPlaying);
        Assert.False(background.IsPlaying);

        rig.Tap(rig.Page.MusicButton!);
        Assert.True(rig.Page.MusicButton.On);
        // Only the one frame inside Tap has passed since the switch, so the piece has to resume
        // without the starting delay.
        Assert.True(background.IsPlaying);
    }

    [Fact]
    public void The_Reduce_Motion_row_holds_the_backdrop_still_at_once_and_lets_it_move_again()
    {
        using var rig = new SettingsRig();
        var drift = rig.Game.DriftParticles!;
        rig.Tap(rig.Page.ReduceMotionButton!);
        Assert.True(rig.Game.ReduceMotion);
        Assert.True(rig.Page.ReduceMotionButton!.On);
        // Read after the tap's own frame, so the position is the held one. Thirty more frames must
        // leave it exactly equal, and a single frame after switching back must change it.
        var still = drift.GetParticle(0).Position;
        rig.Step(30);
        Assert.Equal(still, drift.GetParticle(0).Position);

        rig.Tap(rig.Page.ReduceMotionButton);
        Assert.False(rig.Game.ReduceMotion);
        Assert.False(rig.Page.ReduceMotionButton.On);
        rig.Step();
        Assert.NotEqual(still, drift.GetParticle(0).Position);
    }

    // The player's choice is kept for the next start; until there is one, the desktop's preference decides.
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(-1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void Reduce_Motion_is_kept_for_the_next_start_and_follows_the_desktop_until_chosen(int chosen, bool desktop, bool expected)
    {
        // Both hosts share this folder, which is how the choice made in the first reaches the
        // second.
        var data = Directory.CreateTempSubdirectory("vantric-motion-").FullName;
        try
        {
            // The first host is disposed before the second starts. With -1 it makes no choice, so
            // the second follows the desktop; with 0 and a desktop that reduces motion, the stored
            // 0 wins and the result is false.
            using (var first = new GameHost(dataDirectory: data))
                if (chosen >= 0) first.Game.ReduceMotion = chosen == 1;
            using var second = new GameHost(dataDirectory: data, beforeStart: e => e.DesktopReducesMotion = desktop);
            Assert.Equal(expected, second.Game.ReduceMotion);
            Assert.Equal(expected, second.Engine.AmbientMotionHeld);
        }
        finally
        {
            // The second host is disposed at the end of the try block, so it has let go of the
            // folder by the time it is deleted.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_cloud_row_signs_out_when_signed_in_and_starts_a_sign_in_when_not()
    {
        using var rig = new SettingsRig(signedIn: true);
        var row = rig.Page.CloudLoginButton!;
        Assert.True(row.On);
        Assert.Equal(SettingsPage.CLOUD_SIGN_OUT_LABEL, row.Label!.Text);

        rig.Tap(row);
        Assert.Equal(1, rig.Service.SignOuts);
        Assert.Equal(CLOUD_LOGIN_MODE.OFF, rig.Game.CloudLogin);
        Assert.False(row.On);
        Assert.Equal(SettingsPage.CLOUD_SIGN_IN_LABEL, row.Label.Text);

        rig.Tap(row);
        Assert.Equal([false], rig.Service.SignInRequests);
        // The request alone must not turn the row on, since the player may still fail to sign in.
        Assert.False(row.On);
        // No frame is stepped after the answer, so the row has to change within the service's
        // event or callback.
        rig.Service.Answer(true);
        Assert.True(row.On);
        Assert.Equal(SettingsPage.CLOUD_SIGN_OUT_LABEL, row.Label.Text);
    }

    [Fact]
    public void A_failed_sign_in_leaves_the_cloud_rows_off()
    {
        using var rig = new SettingsRig();
        rig.Tap(rig.Page.CloudLoginButton!);
        // A failed answer raises no event, so the page learns of it through the callback alone.
        rig.Service.Answer(false);
        Assert.False(rig.Page.CloudLoginButton!.On);
        Assert.False(rig.Page.CloudSyncButton!.On);
        Assert.Equal(SettingsPage.CLOUD_SIGN_IN_LABEL, rig.Page.CloudLoginButton.Label!.Text);
    }

    [Fact]
    public void The_sync_row_while_signed_out_turns_sync_on_and_signs_in_but_stays_off_until_someone_is_signed_in()
    {
        using var rig = new SettingsRig();
        rig.Game.CloudSyncMode = CLOUD_SYNC_MODE.OFF;
        rig.Page.UpdateButtonState();

        rig.Tap(rig.Page.CloudSyncButton!);
        Assert.Equal(CLOUD_SYNC_MODE.ON, rig.Game.CloudSyncMode);
        Assert.Equal([false], rig.Service.SignInRequests);
        // The row shows sync as on only when the mode is on and someone is signed in; here the
        // first holds and the second does not yet.
        Assert.False(rig.Page.CloudSyncButton!.On);

        rig.Service.Answer(true);
        Assert.True(rig.Page.CloudSyncButton.On);

        // On and signed in: the row switches sync off, with no new sign-in.
        rig.Tap(rig.Page.CloudSyncButton);
        Assert.Equal(CLOUD_SYNC_MODE.OFF, rig.Game.CloudSyncMode);
        Assert.False(rig.Page.CloudSyncButton.On);
        Assert.Single(rig.Service.SignInRequests);
    }

    [Fact]
    public void Achievements_signed_out_ask_first_then_show_after_the_sign_in_and_at_once_when_signed_in()
    {
        using var rig = new SettingsRig();
        rig.Tap("AchievementsButton");
        rig.Popup.Run.Host.StepSeconds(0.2);
        // Signed out: the player is told what signing in is for before any chooser opens.
        var question = rig.Game.PopupManager!.TopPopup!;
        Assert.Equal(Game.ACHIEVEMENT_SIGN_IN_TITLE, Assert.IsType<PopupContentYesOrNo>(question.Content).Title!.Text);
        Assert.Empty(rig.Service.SignInRequests);
        question.Dismiss(new PopupCompleteData(PopupManager.YES_OPTION));
        // Saying yes starts the sign-in but shows nothing yet; the view comes with the successful
        // answer below.
        Assert.Equal(0, rig.Service.AchievementViews);
        rig.Service.Answer(true);
        Assert.Equal(1, rig.Service.AchievementViews);

        rig.Popup.Run.Host.StepSeconds(0.5);
        rig.Tap("AchievementsButton");
        rig.Popup.Run.Host.StepSeconds(0.2);
        Assert.Equal(2, rig.Service.AchievementViews);
        // The second tap goes straight to the achievements, so the request from the first is still
        // the only one.
        Assert.Single(rig.Service.SignInRequests);
        Assert.Equal(2, Vantric.Tests.Analytics.Journals.Events(rig.Game, "ViewAchievements").Count);
    }

    [Fact]
    public void Achievements_signed_out_and_no_to_the_question_show_this_computers_at_once()
    {
        using var rig = new SettingsRig();
        rig.Tap("AchievementsButton");
        rig.Popup.Run.Host.StepSeconds(0.2);
        rig.Game.PopupManager!.TopPopup!.Dismiss(new PopupCompleteData(PopupManager.NO_OPTION));
        // Refusing to sign in does not refuse the achievements: the view is requested within the
        // dismissal, with no sign-in made.
        Assert.Equal(1, rig.Service.AchievementViews);
        Assert.Empty(rig.Service.SignInRequests);
    }

    [Theory]
    [InlineData("HelpButton", "Help")]
    [InlineData("AboutButton", "About")]
    public void The_help_and_about_rows_open_their_page_and_report_the_view(string row, string page)
    {
        using var rig = new SettingsRig();
        rig.Tap(row);
        Assert.Equal(page, rig.Game.PageManager!.CurrentPage!.PageName);
        Assert.Equal([AudioClips.UI_FORWARD], rig.Clips());
        // Single also fails when the view is reported twice, not only when it is missing.
        var view = Vantric.Tests.Analytics.Journals.Events(rig.Game, "Page_" + page).Single();
        Assert.Equal((SettingsPage.ENTRY_POINT, "1"), (view["EntryPoint"], view["Forward"]));
    }

    /// <summary>
    /// Spaces must become %20 because a mail program may show a plus sign in a mailto subject as it
    /// stands. A plus in the text itself becomes %2B, so none is left in the result.
    /// </summary>
    [Theory]
    [InlineData("Vantric Support - Linux v1.0.0, Desktop", "Vantric%20Support%20-%20Linux%20v1.0.0%2C%20Desktop")]
    [InlineData("a+b & c", "a%2Bb%20%26%20c")]
    [InlineData("", "")]
    public void EscapeURL_writes_spaces_as_percent_20_and_escapes_the_rest(string text, string escaped)
    {
        Assert.Equal(escaped, SettingsPage.EscapeURL(text));
    }

    [Fact]
    public void The_support_row_opens_a_mail_whose_subject_has_no_plus_signs()
    {
        using var rig = new SettingsRig();
        rig.Tap("SupportButton");
        rig.Popup.Run.Host.StepSeconds(0.2);
        string mail = Assert.Single(rig.Bridge.Opened);
        string expected = "mailto:" + rig.Game.Links.SupportMail + "?subject=Vantric%20Support%20-%20"
            + Game.Platform + "%20v" + Game.Version + "%2C%20Desktop&body=";
        Assert.Equal(expected, mail);
        Assert.DoesNotContain('+', mail);
        Assert.Equal(SettingsPage.ENTRY_POINT, Vantric.Tests.Analytics.Journals.Events(rig.Game, "Launch_EmailSupport").Single()["EntryPoint"]);
        // The finished address also has to pass the check that the desktop bridge applies to
        // addresses, or the row could build a mail that is turned down.
        Assert.True(DesktopBridge.TryAcceptAddress(mail, out _));
    }

    [Theory]
    [InlineData("WebsiteButton", nameof(StoreLinks.MakerWebsite), "Launch_Website")]
    [InlineData("PrivacyButton", nameof(StoreLinks.PrivacyPolicy), "Launch_PrivacyPolicy")]
    [InlineData("MoreGamesButton", nameof(StoreLinks.PlayStoreDeveloper), "MoreGames")]
    [InlineData("ReviewButton", nameof(StoreLinks.PlayStoreApp), "Launch_Review")]
    public void Leaving_rows_open_their_configured_address_after_the_click_and_report_it(string row, string link, string analyticsEvent)
    {
        using var rig = new SettingsRig();
        rig.Tap(row);
        // Straight after the tap the click has sounded but nothing has been opened; the address
        // follows within the 0.2 seconds stepped below.
        Assert.Empty(rig.Bridge.Opened);
        Assert.Equal([AudioClips.UI_FORWARD], rig.Clips());
        rig.Popup.Run.Host.StepSeconds(0.2);
        // Attribute arguments must be constants, so each case names a property and its value is
        // read here from the running game's links.
        var address = (string)typeof(StoreLinks).GetProperty(link)!.GetValue(rig.Game.Links)!;
        Assert.Equal([address], rig.Bridge.Opened);
        Assert.Equal(SettingsPage.ENTRY_POINT, Vantric.Tests.Analytics.Journals.Events(rig.Game, analyticsEvent).Single()["EntryPoint"]);
    }

    [Fact]
    public void Share_tells_the_player_what_the_device_did()
    {
        using var rig = new SettingsRig();
        rig.Tap("ShareButton");
        rig.Popup.Run.Host.StepSeconds(0.2);
        var note = Assert.IsType<PopupContentNotification>(rig.Popup.Popups.TopPopup!.Content);
        Assert.Equal(SettingsPage.SHARE_NOTE_TITLE, note.Title!.Text);
        Assert.Equal("shared", note.Body!.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Reset_progress_resets_only_when_confirmed_a_background_tap_keeps_everything(bool confirm, bool expectReset)
    {
        using var rig = new SettingsRig();
        var packs = rig.Game.PackManager;
        // Five completed levels give the reset something to clear, so the count ends at 0 after a
        // reset and at 5 without one.
        packs.Packs[2].LoadPackProgressData(Vantric.Tests.Progress.ProgressTesting.Completed(packs.Packs[2].ResourceID, 5));
        int resets = rig.Game.ResetCount;

        rig.Tap("ResetProgressButton");
        var popup = rig.Popup.Popups.TopPopup!;
        Assert.IsType<PopupContentResetProgress>(popup.Content);
        rig.Popup.Run.Host.Audio.ClearPlayed();
        if (confirm) rig.Popup.Tap(popup.Node.Find("ResetProgressPopup/ResetButton")!.GetRequiredComponent<Vantric.View.ColorableButton>());
        else rig.Popup.TapOutside();
        rig.Step(2);

        Assert.False(rig.Popup.Popups.IsPopupOpen);
        // Confirming and tapping outside both close the popup with this one sound, so the counts
        // below are what tells the two apart.
        Assert.Equal([AudioClips.UI_BACK], rig.Clips());
        Assert.Equal(expectReset ? 0 : 5, packs.Packs[2].CompletedCount);
        Assert.Equal(expectReset ? resets + 1 : resets, rig.Game.ResetCount);
        Assert.Equal(expectReset, rig.Game.PageManager!.IsOnMenuPage);
        if (expectReset)
        {
            var menu = Assert.IsType<MenuPage>(rig.Game.PageManager.CurrentPage);
            // Only the start is compared, as the total depends on the packs. "0 / 150" would pass
            // and "5 / 150" would fail, so the menu has to show the progress after the reset.
            Assert.StartsWith("0 / ", menu.PlayButton!.ProgressLabel!.Text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_entries_show_only_when_the_game_was_started_to_show_them(bool debug)
    {
        using var rig = new SettingsRig(debug: debug);
        var page = rig.Page;
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.Equal(2, page.DebugItems.Count);
        // ActiveInHierarchy also turns false when a parent is hidden, so it does not matter at
        // which level the entries are switched off.
        Assert.All(page.DebugItems, item => Assert.Equal(debug, item.ActiveInHierarchy));
        // No haptic engine on this platform: the haptics row is not offered.
        Assert.False(page.HapticsButton!.Node.ActiveSelf);
        Assert.True(page.SoundButton!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_rows_scroll_on_a_phone_screen_and_every_caption_fits_its_row()
    {
        using var rig = new SettingsRig();
        var scroll = rig.Page.Node.Find("UI/SafeArea/Content/Scroller")!.GetRequiredComponent<Vantric.Engine.UI.ScrollView>();
        var content = scroll.Content!;
        // Content taller than its viewport is what makes the list scroll; were it shorter, the
        // rows would all fit and there would be nothing to test.
        Assert.True(content.Rect.Height > scroll.Viewport.Rect.Height, $"{content.Rect.Height} in {scroll.Viewport.Rect.Height}");
        var buttons = new List<SettingsButton>();
        rig.Page.Node.GetComponentsInChildren(buttons);
        // Fixes how many captions the loop measures, so it cannot pass by finding no rows.
        Assert.Equal(5, buttons.Count);
        foreach (var button in buttons)
            Assert.True(button.Label!.RenderedSize.X <= RectTransformWidth(button.Label), button.Label.Text);
    }

    /// <summary>
    /// The width of the label's own rectangle is the room its caption has, against which the drawn
    /// width is compared.
    /// </summary>
    private static float RectTransformWidth(Vantric.Engine.Text.TextLabel label) =>
        Vantric.Engine.UI.RectTransform.Of(label.Node).Rect.Width;
}
