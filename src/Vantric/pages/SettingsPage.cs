using System.Net;
using Vantric.Device;
using Vantric.Platform;
using Vantric.Popups;
using Vantric.Shell;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Text;

/// <summary>
/// The page of the player's switches (sound, music, haptics, the cloud folder and its sync) and
/// of the links: achievements, reset progress, about, help, the maker's site and other games,
/// support mail, privacy policy, share and review. The switches always mirror the root object's
/// settings and the games service's signed-in state: they are refreshed at the first frame, on
/// every activation, after every switch and whenever the signed-in state changes.
/// </summary>
public sealed class SettingsPage : Page
{
    /// <summary>Page name in analytics.</summary>
    public const string PAGE_NAME = "Settings";
    /// <summary>Entry point of the page views and launches this page starts.</summary>
    public const string ENTRY_POINT = "Settings_Button";

    /// <summary>Caption of the cloud row while nobody is signed in.</summary>
    public const string CLOUD_SIGN_IN_LABEL = "Cloud Folder Sign In";
    /// <summary>Caption of the cloud row while a player is signed in; {0} is the folder's name.</summary>
    public const string CLOUD_SIGNED_IN_LABEL = "Cloud folder: {0}";
    /// <summary>Caption of the cloud row while signed in to a folder the page does not know.</summary>
    public const string CLOUD_SIGN_OUT_LABEL = "Cloud Folder Sign Out";
    /// <summary>Caption of the cloud row while the folder chooser is open.</summary>
    public const string CLOUD_CHOOSING_LABEL = "Choosing a folder\u2026";
    /// <summary>What the cloud row's pill offers while signed in.</summary>
    public const string CLOUD_SIGN_OUT_ACTION = "SIGN OUT";
    /// <summary>What the cloud row's pill offers while signed out.</summary>
    public const string CLOUD_SIGN_IN_ACTION = "SIGN IN";
    /// <summary>What the cloud row's pill shows while the chooser is open.</summary>
    public const string CLOUD_CHOOSING_ACTION = "\u2026";
    /// <summary>The line under the cloud row while signed out.</summary>
    public const string CLOUD_NO_FOLDER_LINE = "Not signed in: progress stays on this computer";

    /// <summary>Subject of a support mail, before the platform and version.</summary>
    public const string SUPPORT_SUBJECT_PREFIX = "Vantric Support - ";
    /// <summary>Solving time of the levels the debug page fills in, in milliseconds.</summary>
    public const int DEBUG_LEVEL_TIME = 900000;

    /// <summary>Title of the note a share leaves (the desktop's share copies to the clipboard).</summary>
    public const string SHARE_NOTE_TITLE = "Share Vantric";
    /// <summary>Title of the note when an outside page could not be opened.</summary>
    public const string NOT_OPENED_TITLE = "Not Opened";

    private IGamesService? _service;
    private IGamesService? _subscribed;
    private readonly Action<bool> _onSignedInChanged;

    public SettingsPage()
    {
        ShowSettingsButton = false;
        _onSignedInChanged = OnCloudSignedInChanged;
    }

    /// <inheritdoc/>
    public override string PageName => PAGE_NAME;

    public SettingsButton? SoundButton { get; set; }
    public SettingsButton? MusicButton { get; set; }
    public SettingsButton? HapticsButton { get; set; }
    public SettingsButton? ReduceMotionButton { get; set; }
    public SettingsButton? CloudLoginButton { get; set; }
    public SettingsButton? CloudSyncButton { get; set; }
    /// <summary>The line under the cloud row that names the signed-in folder.</summary>
    public TextLabel? CloudFolderLine { get; set; }

    /// <summary>The debug entries; hidden at the first frame unless the game was started to show them.</summary>
    public List<Node> DebugItems { get; } = new();

    /// <summary>
    /// The games service the cloud rows talk to: the root object's cloud client unless one is set
    /// (tests set their own). Setting it while the page is active moves the signed-in subscription.
    /// </summary>
    public IGamesService GamesService
    {
        get => _service ?? Game.Instance.Cloud;
        set
        {
            _service = value;
            if (_subscribed != null) Subscribe();
            UpdateButtonState();
        }
    }

    private static Game Game => Game.Instance;

    #region Lifecycle

    protected override void Start()
    {
        HapticsButton?.Node.SetActive(Haptic.IsSupported);
        UpdateButtonState();
        bool show = Game.ShowDebugEntries;
        foreach (var item in DebugItems) item.SetActive(show);
    }

    /// <inheritdoc/>
    public override void OnActivated()
    {
        base.OnActivated();
        Subscribe();
        UpdateButtonState();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        _subscribed = GamesService;
        _subscribed.SignedInChanged += _onSignedInChanged;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.SignedInChanged -= _onSignedInChanged;
        _subscribed = null;
    }

    /// <summary>The signed-in state changed: the cloud rows follow.</summary>
    public void OnCloudSignedInChanged(bool wasLoggedIn) => UpdateButtonState();

    /// <summary>Shows the root object's settings and the signed-in state on the switches.</summary>
    public void UpdateButtonState()
    {
        var game = Game;
        bool signedIn = GamesService.IsSignedIn;
        if (SoundButton != null) SoundButton.On = game.SoundEnabled;
        if (MusicButton != null) MusicButton.On = game.MusicEnabled;
        if (HapticsButton != null) HapticsButton.On = game.HapticsEnabled;
        if (ReduceMotionButton != null) ReduceMotionButton.On = game.ReduceMotion;
        if (CloudSyncButton != null) CloudSyncButton.On = game.CloudSyncMode != CLOUD_SYNC_MODE.OFF && signedIn;
        if (CloudLoginButton != null)
        {
            var service = GamesService;
            string? folder = service.SignedInFolder;
            bool choosing = service.IsChoosingFolder && !signedIn;
            CloudLoginButton.OffLabel = choosing ? CLOUD_CHOOSING_ACTION : CLOUD_SIGN_IN_ACTION;
            CloudLoginButton.On = signedIn;
            if (CloudLoginButton.Label != null)
                CloudLoginButton.Label.Text = choosing ? CLOUD_CHOOSING_LABEL
                    : !signedIn ? CLOUD_SIGN_IN_LABEL
                    : folder != null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, CLOUD_SIGNED_IN_LABEL, FolderName(folder))
                    : CLOUD_SIGN_OUT_LABEL;
            if (CloudFolderLine != null)
                CloudFolderLine.Text = signedIn && folder != null ? ShortenFolder(folder, FOLDER_LINE_CHARS, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) : CLOUD_NO_FOLDER_LINE;
        }
    }

    /// <summary>The most characters of the folder line: what fits under the row at its type size.</summary>
    public const int FOLDER_LINE_CHARS = 46;

    private static string FolderName(string folder)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return name.Length == 0 ? folder : name;
    }

    /// <summary>
    /// A folder path for one short line: the home folder written "~", and when still longer than
    /// <paramref name="maxChars"/> the middle folders left out ("/mnt/…/Sync/Vantric"), keeping the
    /// start and as much of the end as fits (the end names the folder).
    /// </summary>
    public static string ShortenFolder(string folder, int maxChars, string? home)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = folder;
        if (!string.IsNullOrEmpty(home) && (path == home || path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)))
            path = "~" + path[home.TrimEnd('/').Length..];
        if (path.Length <= maxChars) return path;
        var parts = path.Split('/');
        string head = parts.Length > 1 ? parts[0] + "/" + (parts[0].Length == 0 && parts.Length > 2 ? parts[1] + "/" : "") : "";
        const string GAP = "\u2026/";
        string tail = parts[^1];
        for (int i = parts.Length - 2; i >= 0; i--)
        {
            string longer = parts[i] + "/" + tail;
            if (head.Length + GAP.Length + longer.Length > maxChars || (head + GAP + longer).Length >= path.Length) break;
            tail = longer;
        }
        string shortened = head + GAP + tail;
        // A last folder too long on its own keeps its end.
        return shortened.Length <= maxChars ? shortened : "\u2026" + path[^(maxChars - 1)..];
    }

    #endregion

    #region Switches

    /// <summary>Flips sound. The clicks play after the switch, so switching sound off is silent.</summary>
    public void OnToggleSound()
    {
        var game = Game;
        game.SoundEnabled = !game.SoundEnabled;
        UpdateButtonState();
        game.PlaySound(AudioClips.DROP_CLICK);
        game.PlaySound(AudioClips.Place(1));
        game.PlayForwardEffect();
    }

    /// <summary>Flips music and starts or stops it at once.</summary>
    public void OnToggleMusic()
    {
        var game = Game;
        game.MusicEnabled = !game.MusicEnabled;
        UpdateButtonState();
        game.UpdateMusicPlayback(false);
        game.PlayForwardEffect();
    }

    /// <summary>Flips haptics; switching them on taps once so the player feels what they chose.</summary>
    public void OnToggleHaptics()
    {
        var game = Game;
        game.HapticsEnabled = !game.HapticsEnabled;
        if (game.HapticsEnabled) Haptic.PlayImpactMedium();
        UpdateButtonState();
        game.PlayForwardEffect();
    }

    /// <summary>Flips Reduce Motion: the backdrop and the decorative loops hold still (or move again) at once.</summary>
    public void OnToggleReduceMotion()
    {
        var game = Game;
        game.ReduceMotion = !game.ReduceMotion;
        UpdateButtonState();
        game.PlayForwardEffect();
    }

    /// <summary>
    /// Signs out (and stops signing in by itself) while signed in; otherwise syncs when a player is
    /// signed in after all, or starts a sign-in.
    /// </summary>
    public void OnToggleCloudLogin()
    {
        var game = Game;
        game.PlayForwardEffect();
        var service = GamesService;
        if (CloudLoginButton is { On: true })
        {
            game.CloudLogin = CLOUD_LOGIN_MODE.OFF;
            if (service.IsSignedIn) service.SignOut();
        }
        else if (service.IsSignedIn)
        {
            game.AskCloudQuestionAfterNextSync();
            game.Save(CLOUD_SAVE_MODE.SYNC);
        }
        else
        {
            service.SignIn(autoCloudLoad: false, OnCloudSignIn);
        }
        UpdateButtonState();
    }

    /// <summary>
    /// Switches sync off while it shows on; otherwise switches it on and syncs, signing in first
    /// when nobody is. The row shows on only once a player is signed in.
    /// </summary>
    public void OnToggleCloudSync()
    {
        var game = Game;
        game.PlayForwardEffect();
        if (CloudSyncButton is { On: true })
        {
            game.CloudSyncMode = CLOUD_SYNC_MODE.OFF;
        }
        else
        {
            // After a reset made with sync off, the cloud's older progress is offered by the question, not merged back unasked.
            game.CloudSyncMode = game.SyncModeWhenSwitchedOn;
            game.AskCloudQuestionAfterNextSync();
            var service = GamesService;
            if (service.IsSignedIn) game.Save(CLOUD_SAVE_MODE.SYNC);
            else service.SignIn(autoCloudLoad: false, OnCloudSignIn);
        }
        UpdateButtonState();
    }

    // The outcome of a sign-in started here: the root object records it (login mode, the first
    // sync with achievements) and the rows follow the new state.
    private void OnCloudSignIn(bool success)
    {
        Game.OnCloudSignIn(success);
        if (!IsDestroyed) UpdateButtonState();
    }

    #endregion

    #region Buttons

    /// <summary>Shows the achievements view, signing in first when nobody is.</summary>
    public void OnViewAchievements() => Game.NavigateOut(OpenAchievements);

    /// <summary>
    /// The achievements view. Signed out, the player is first told what signing in is for and
    /// asked; "Yes" signs in and then shows the view, "No" shows it at once (the achievements
    /// are kept on this computer meanwhile), as the view opens everywhere else.
    /// </summary>
    public void OpenAchievements()
    {
        var game = Game;
        game.AnalyticsManager.ViewAchievements(ENTRY_POINT);
        var service = GamesService;
        if (service.IsSignedIn || game.PopupManager == null)
        {
            service.ShowAchievements();
            return;
        }
        var popup = game.PopupManager.YesOrNo(Game.ACHIEVEMENT_SIGN_IN_TITLE, ACHIEVEMENTS_SIGN_IN_BODY, "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: false);
        popup.OnDismiss += data =>
        {
            switch (data.ExitCode)
            {
                case PopupManager.YES_OPTION:
                    game.PlayForwardEffect();
                    service.SignIn(autoCloudLoad: false, OnViewAchievementsSignIn);
                    break;
                case PopupManager.NO_OPTION:
                    game.PlayForwardEffect();
                    service.ShowAchievements();
                    break;
                default:
                    game.PlayBackEffect();
                    break;
            }
        };
    }

    /// <summary>What the achievements row asks a player who is not signed in.</summary>
    public const string ACHIEVEMENTS_SIGN_IN_BODY = "Your achievements follow you to your other computers through a cloud folder. Would you like to sign in to a cloud folder?";

    /// <summary>A sign-in for the achievements view ended; the view opens either way (signed out it shows this computer's).</summary>
    public void OnViewAchievementsSignIn(bool success)
    {
        OnCloudSignIn(success);
        GamesService.ShowAchievements();
    }

    /// <summary>Asks before erasing progress.</summary>
    public void OnResetProgress()
    {
        var game = Game;
        var popup = game.PopupManager?.ResetProgress();
        if (popup != null) popup.OnDismiss += OnResetProgressResponse;
        game.PlayForwardEffect();
    }

    /// <summary>Resets the progress only when the player confirmed; a background tap or "cancel" keeps it.</summary>
    public void OnResetProgressResponse(PopupCompleteData data)
    {
        var game = Game;
        if (data.ExitCode == PopupContentResetProgress.RESET_PROGRESS_OPTION) game.ResetProgress();
        game.PlayBackEffect();
    }

    public void OnAbout() => OpenPage(PageManager.ABOUT_PAGE, AboutPage.PAGE_NAME);
    public void OnHelp() => OpenPage(PageManager.HELP_PAGE, HelpPage.PAGE_NAME);
    public void OnDebug() => OpenPage(PageManager.DEBUG_PAGE, DebugPage.PAGE_NAME);
    public void OnStatistics() => OpenPage(PageManager.STATISTICS_PAGE, StatisticsPage.PAGE_NAME);

    private static void OpenPage(string resource, string pageName)
    {
        var game = Game;
        var pages = game.PageManager;
        if (pages == null) return;
        pages.NavigateForward(resource, true, true);
        pages.ReportPageView(pageName, true, ENTRY_POINT);
        game.PlayForwardEffect();
    }

    public void OnWebsite() => Game.NavigateOut(() => OpenWebsite(ENTRY_POINT));
    public void OnMoreGames() => Game.NavigateOut(() => Game.LaunchMoreGames(ENTRY_POINT));
    public void OnSupport() => Game.NavigateOut(() => OpenSupport(ENTRY_POINT));
    public void OnPrivacyPolicy() => Game.NavigateOut(() => OpenPrivacyPolicy(ENTRY_POINT));
    public void OnShare() => Game.NavigateOut(OpenShare);
    public void OnReview() => Game.NavigateOut(() => Game.LaunchAppStoreReview(ENTRY_POINT));

    #endregion

    #region Outside the game

    /// <summary>Opens the maker's web site.</summary>
    public static void OpenWebsite(string entryPoint)
    {
        Game.AnalyticsManager.LaunchWebsite(entryPoint);
        OpenOutside(Game.Links.MakerWebsite);
    }

    /// <summary>Opens a mail to support whose subject names the platform, version and device.</summary>
    public static void OpenSupport(string entryPoint)
    {
        Game.AnalyticsManager.LaunchEmailSupport(entryPoint);
        OpenOutside(SupportAddress(Game.Links.SupportMail));
    }

    /// <summary>Opens the privacy policy.</summary>
    public static void OpenPrivacyPolicy(string entryPoint)
    {
        Game.AnalyticsManager.LaunchPrivacyPolicy(entryPoint);
        OpenOutside(Game.Links.PrivacyPolicy);
    }

    /// <summary>The support mail's address: the mailbox, a subject naming the platform and version, an empty body.</summary>
    public static string SupportAddress(string mailbox) =>
        "mailto:" + mailbox + "?subject=" + EscapeURL(SUPPORT_SUBJECT_PREFIX + Game.PlatformAndVersionWithDevice) + "&body=";

    /// <summary>
    /// Escapes text as form data is escaped, then writes the spaces as "%20": mail programs show
    /// a "+" in a subject as it stands.
    /// </summary>
    public static string EscapeURL(string url) => WebUtility.UrlEncode(url ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Offers the game to other apps; the device says what it did (on the desktop: copied to the clipboard).</summary>
    public static void OpenShare()
    {
        var result = DeviceUtils.Share(Game.ShareMessage(), Game.Links.ProductWebsite, Game.ShareSubject(), Game.ShareTitle());
        Game.PopupManager?.Notification(SHARE_NOTE_TITLE, result.Message, "OK");
    }

    // An outside page that did not open says why, rather than leaving the player waiting for a browser.
    private static void OpenOutside(string url)
    {
        var result = DeviceUtils.OpenURL(url);
        if (result.Done) return;
        Log.Warning("Settings - " + result.Message);
        Game.PopupManager?.Notification(NOT_OPENED_TITLE, result.Message, "OK");
    }

    #endregion
}
