/*
 * Checks how the desktop bridge answers device questions, opens addresses and shares text, without
 * starting a real program. Most tests hand the bridge a FakeCommands whose table says which
 * programs exist and how they exit, call the bridge, then compare the returned PlatformResult and
 * the recorded command lines. Opening an address goes through the address check first, and store
 * addresses are turned into web pages before that. Sharing tries the window's clipboard first and
 * then clipboard programs, so tests of the programs pass in a clipboard that refuses. The tests of
 * the links file tie the shipped configuration to the same store page mapping.
 */
using Vantric.Desktop.Platform;
using Vantric.Platform;

namespace Vantric.Tests.Device;

using Vantric.Engine;

public class DesktopBridgeTests
{
    // Programs as the bridge sees them, without running anything.
    private sealed class FakeCommands : IDesktopCommands
    {
        /// <summary>
        /// Maps a program name to its exit code. A name that is absent counts as not installed,
        /// because Find then returns null.
        /// </summary>
        public readonly Dictionary<string, int> Programs = new();
        public readonly Dictionary<string, string> Variables = new();
        /// <summary>
        /// Runs and Starts are kept apart so that a test can tell programs that were waited for,
        /// such as clipboard tools, from openers that were only launched.
        /// </summary>
        public readonly List<string> Runs = new();
        public readonly List<string> Starts = new();
        public string? LastInput;

        public string? Find(string name) => Programs.ContainsKey(name) ? "/fake/" + name : null;
        public string? Environment(string name) => Variables.GetValueOrDefault(name);

        /// <summary>
        /// Looks the exit code up by file name, so "/fake/xclip" finds "xclip". A path that Find
        /// did not give out throws for the missing key, which fails the test instead of passing
        /// unnoticed.
        /// </summary>
        public int? Run(string path, IReadOnlyList<string> arguments, string standardInput, TimeSpan timeout)
        {
            Runs.Add(string.Join(' ', [path, .. arguments]));
            LastInput = standardInput;
            return Programs[Path.GetFileName(path)];
        }

        /// <summary>
        /// Only exit code 0 counts as a successful start, and the attempt is recorded either way.
        /// </summary>
        public bool Start(string path, IReadOnlyList<string> arguments, TimeSpan settle)
        {
            Starts.Add(string.Join(' ', [path, .. arguments]));
            return Programs[Path.GetFileName(path)] == 0;
        }

        public bool ShellOpen(string address)
        {
            // The "shell" prefix keeps this route distinct from a started program in the same
            // list.
            Starts.Add("shell " + address);
            return true;
        }
    }

    // A clipboard as the window's SDL offers it: it takes texts, or refuses them all.
    private sealed class FakeClipboard(bool works) : IClipboard
    {
        public string? Text;
        public bool SetText(string text) { if (works) Text = text; return works; }
        public string? GetText() => works ? Text : null;
    }

    /// <summary>
    /// One instance can serve several tests because a refusing clipboard never stores the text it
    /// is given.
    /// </summary>
    private static readonly FakeClipboard NoClipboard = new(false);

    /// <summary>
    /// A tablet needs a short side of at least 600 density-independent pixels and a short-to-long
    /// ratio nearer 3:4 than 9:16. At 320 dpi, 1200 pixels are 1200 * 160 / 320 = 600 and pass,
    /// while 1199 give 599.5 and fail. The halfway ratio is (0.75 + 0.5625) / 2 = 0.65625, which is
    /// exactly 840 / 1280, so that window stays a phone; 700 / 1066 is about 0.6567 and just
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 160, false)]   // the default phone window
    [InlineData(1080, 1920, 160, false)] // 9:16, however large
    [InlineData(1920, 1080, 160, false)]
    [InlineData(768, 1024, 160, true)]   // 3:4
    [InlineData(1024, 768, 160, true)]   // either orientation
    [InlineData(600, 800, 160, true)]    // the smallest 3:4 tablet
    [InlineData(599, 800, 160, false)]
    [InlineData(1200, 1600, 320, true)]  // a dense screen counts in density-independent pixels
    [InlineData(1199, 1600, 320, false)]
    [InlineData(800, 800, 160, true)]    // square is nearer 3:4
    [InlineData(700, 1066, 160, true)]   // just nearer 3:4
    [InlineData(840, 1280, 160, false)]  // exactly halfway is not nearer
    [InlineData(768, 1024, 0, true)]     // unknown density counts as the base density
    [InlineData(0, 0, 160, false)]
    public void TabletIsTheWindowsShapeAndSize(int width, int height, float dpi, bool tablet)
    {
        Assert.Equal(tablet, DesktopBridge.IsTabletShape(width, height, dpi));
        // The bridge must reach the same answer from a Screen as the static rule does from bare
        // numbers.
        Assert.Equal(tablet, new DesktopBridge(new Screen(width, height, dpi)).IsTablet());
    }

    [Fact]
    public void WithoutAWindowTheDeviceIsAPhoneAndNoOtherAudioPlays()
    {
        var bridge = new DesktopBridge(null, commands: new FakeCommands());
        Assert.False(bridge.IsTablet());
        Assert.False(bridge.IsOtherAudioPlaying());
    }

    /// <summary>
    /// The second value is the normalised form handed on: scheme and host in lower case, and a
    /// slash added where a web address has no path. Mail addresses pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/vantric", "https://example.com/vantric")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/a?b=c&d=e", "https://example.com/a?b=c&d=e")]
    [InlineData("mailto:support@example.com", "mailto:support@example.com")]
    [InlineData("mailto:support@example.com?subject=Vantric", "mailto:support@example.com?subject=Vantric")]
    public void WebAndMailAddressesAreAccepted(string address, string passedOn)
    {
        Assert.True(DesktopBridge.TryAcceptAddress(address, out var accepted));
        Assert.Equal(passedOn, accepted);
    }

    /// <summary>
    /// An accepted address becomes a command line argument, so text that could be read as an option
    /// or a local path is refused. So are other schemes, web addresses without a host, mail
    /// addresses without a recipient, and blanks or line breaks.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-flag")]
    [InlineData("--help")]
    [InlineData("relative/path.html")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\notepad.exe")]
    [InlineData("\\\\server\\share")]
    [InlineData("ftp://example.com")]
    [InlineData("market://details?id=com.ombrell.vantric")]
    [InlineData("http:example.com")]
    [InlineData("https://")]
    [InlineData("mailto:")]
    [InlineData("mailto:?subject=x")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("")]
    [InlineData(null)]
    public void EverythingElseIsRefused(string? address) =>
        Assert.False(DesktopBridge.TryAcceptAddress(address, out _));

    /// <summary>
    /// The prefix alone is 20 characters, so the whole address is 20 over the limit.
    /// </summary>
    [Fact]
    public void OverlongAddressesAreRefused() =>
        Assert.False(DesktopBridge.TryAcceptAddress("https://example.com/" + new string('a', DesktopBridge.MAX_ADDRESS_LENGTH), out _));

    /// <summary>
    /// A store address that matches no known page comes back unchanged, which leaves it to the
    /// address check to refuse it.
    /// </summary>
    [Theory]
    // No store app on the desktop: the game's store page is the game's web page, the maker's the maker's games page.
    [InlineData("market://details?id=com.ombrell.vantric", "https://www.vantric.example/")]
    [InlineData("market://dev?id=Ombrell", "https://www.ombrell.example/games")]
    [InlineData("market://details?id=com.other.app", "market://details?id=com.other.app")]
    [InlineData("market://search?q=x", "market://search?q=x")]
    [InlineData("https://example.com", "https://example.com")]
    public void StoreAppAddressesBecomeTheGamesAndTheMakersWebPages(string url, string expected) =>
        Assert.Equal(expected, DesktopBridge.StoreWebAddress(url, new Vantric.Shell.StoreLinks().StorePages));

    [Fact]
    public void TheShippedLinksFileGivesTheAddressesStorePagesBecome()
    {
        var links = Vantric.Shell.StoreLinks.Load(File.ReadAllText(Path.Combine(Vantric.Tests.Themes.ContentFolder.Root, "Config", "Links.json")));
        Assert.Equal(links.ProductWebsite, DesktopBridge.StoreWebAddress(links.PlayStoreApp, links.StorePages));
        Assert.Equal(links.MakerGamesPage, DesktopBridge.StoreWebAddress(links.PlayStoreDeveloper, links.StorePages));
        // Placeholders stay under a reserved domain until the real sites exist.
        Assert.All(new[] { links.ProductWebsite, links.MakerGamesPage, links.MakerWebsite, links.PrivacyPolicy },
            url => Assert.EndsWith(".example", new Uri(url).Host));
    }

    /// <summary>
    /// Empty text, a missing section, a partial list and a number in place of text all end in the
    /// same exception and message. A partial file is not filled up from the defaults that a new
    /// StoreLinks carries.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"StoreLinks\": {\"ProductWebsite\": \"https://a.example/\"}}")]
    [InlineData("{\"StoreLinks\": {\"PlayStoreApp\": 3}}")]
    public void ABrokenLinksFileIsRefused(string json) =>
        Assert.Equal(Vantric.Shell.StoreLinks.BROKEN_CONFIG_MESSAGE,
            Assert.Throws<InvalidOperationException>(() => Vantric.Shell.StoreLinks.Load(json)).Message);

    [Fact]
    public void AnUnknownLinkNameIsRefused()
    {
        var shipped = File.ReadAllText(Path.Combine(Vantric.Tests.Themes.ContentFolder.Root, "Config", "Links.json"));
        // The quotes limit the replacement to the key itself. If the shipped file lost that key,
        // nothing would be replaced, the load would succeed and this test would fail.
        var misspelt = shipped.Replace("\"MakerWebsite\"", "\"MakerWebsight\"");
        Assert.Throws<InvalidOperationException>(() => Vantric.Shell.StoreLinks.Load(misspelt));
    }

    [Fact]
    public void StorePagesOpenInTheBrowserAndRefusedAddressesRunNothing()
    {
        var commands = new FakeCommands { Programs = { ["xdg-open"] = 0 } };
        var bridge = new DesktopBridge(null, commands: commands) { StorePages = new Vantric.Shell.StoreLinks().StorePages };

        Assert.True(bridge.OpenStorePage("market://details?id=com.ombrell.vantric").Done);
        Assert.True(bridge.OpenUrl("mailto:support@example.com").Done);
        var refused = bridge.OpenUrl("file:///etc/passwd");
        Assert.Equal(PlatformResult.Failure(DesktopBridge.ADDRESS_REFUSED_MESSAGE), refused);
        Assert.False(bridge.OpenStorePage("market://search?q=x").Done);

        // The exact list also proves that the two refused addresses started nothing.
        Assert.Equal([
            "/fake/xdg-open https://www.vantric.example/",
            "/fake/xdg-open mailto:support@example.com",
        ], commands.Starts);
    }

    [Fact]
    public void WithoutAnOpenerThePageIsReportedNotOpened()
    {
        var bridge = new DesktopBridge(null, commands: new FakeCommands());
        Assert.Equal(PlatformResult.Failure(DesktopBridge.NO_BROWSER_MESSAGE), bridge.OpenUrl("https://example.com"));
    }

    /// <summary>
    /// Programs are written as name=exit code, and expected runs are separated by "|". With a
    /// Wayland display wl-copy goes first; without one it is still used if nothing else is
    /// installed. A non-zero exit moves on to the next program: "xclip=1,xsel=0" runs xclip, which
    /// fails, then xsel, so both are recorded.
    /// </summary>
    [Theory]
    [InlineData("xclip=0", "", "/fake/xclip -selection clipboard")]
    [InlineData("xsel=0", "", "/fake/xsel --clipboard --input")]
    [InlineData("xclip=1,xsel=0", "", "/fake/xclip -selection clipboard|/fake/xsel --clipboard --input")]
    [InlineData("xclip=0,wl-copy=0", "wayland-0", "/fake/wl-copy")]
    [InlineData("xclip=0,wl-copy=1", "wayland-0", "/fake/wl-copy|/fake/xclip -selection clipboard")]
    [InlineData("wl-copy=0", "", "/fake/wl-copy")]
    public void ShareCopiesMessageAndLinkWithTheFirstClipboardProgramThatWorks(string programs, string wayland, string runs)
    {
        var commands = new FakeCommands();
        foreach (var p in programs.Split(','))
            commands.Programs[p.Split('=')[0]] = int.Parse(p.Split('=')[1]);
        // An empty value leaves the variable unset, so the bridge sees null and not an empty
        // string.
        if (wayland != "") commands.Variables["WAYLAND_DISPLAY"] = wayland;

        var result = new DesktopBridge(null, commands: commands, clipboard: NoClipboard).Share("Check out Vantric!", "https://example.com", "Subject", "Title");

        Assert.Equal(PlatformResult.Success(DesktopBridge.SHARE_COPIED_MESSAGE), result);
        Assert.Equal(runs.Split('|'), commands.Runs);
        // Only message and link are copied, joined by a space; subject and title are left out.
        Assert.Equal("Check out Vantric! https://example.com", commands.LastInput);
    }

    [Fact]
    public void ShareSaysSoWhenNothingWasCopied()
    {
        var none = new DesktopBridge(null, commands: new FakeCommands(), clipboard: NoClipboard);
        Assert.Equal(PlatformResult.Failure(DesktopBridge.SHARE_NO_CLIPBOARD_MESSAGE), none.Share("m", "u", "s", "t"));

        // Programs that exist but all exit non-zero give a different message from having no
        // program at all.
        var failing = new FakeCommands { Programs = { ["xclip"] = 1, ["xsel"] = 2 } };
        Assert.Equal(PlatformResult.Failure(DesktopBridge.SHARE_FAILED_MESSAGE), new DesktopBridge(null, commands: failing, clipboard: NoClipboard).Share("m", "u", "s", "t"));
    }

    [Fact]
    public void TheWindowsClipboardTakesTheShareAndGivesItBackWithoutAnyProgram()
    {
        // No clipboard program on the path: the window's own clipboard is all there is.
        var commands = new FakeCommands();
        var clipboard = new FakeClipboard(true);
        var bridge = new DesktopBridge(null, commands: commands, clipboard: clipboard);

        Assert.Equal(PlatformResult.Success(DesktopBridge.SHARE_COPIED_MESSAGE), bridge.Share("Check out Vantric!", "https://example.com", "s", "t"));
        // Reading back through the bridge shows that Share and GetClipboardText use the same
        // clipboard object.
        Assert.Equal("Check out Vantric! https://example.com", bridge.GetClipboardText());
        Assert.True(bridge.SetClipboardText("LEVEL 1").Done);
        Assert.Equal("LEVEL 1", bridge.GetClipboardText());
        Assert.Empty(commands.Runs);
    }

    [Fact]
    public void WithoutAWindowTheSdlClipboardRefusesInsteadOfFailingHard()
    {
        // No SDL video subsystem in the test process: the share falls back to the programs.
        Assert.False(Vantric.Desktop.Platform.SdlClipboard.Instance.SetText("x"));
        Assert.Null(Vantric.Desktop.Platform.SdlClipboard.Instance.GetText());
        var commands = new FakeCommands { Programs = { ["xclip"] = 0 } };
        // No clipboard is passed here, so the bridge's own default is exercised, and xclip has to
        // do the copying.
        Assert.True(new DesktopBridge(null, commands: commands).Share("m", "u", "s", "t").Done);
        Assert.Equal(["/fake/xclip -selection clipboard"], commands.Runs);
    }
}
