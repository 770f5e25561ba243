/*
 * Checks the static DeviceUtils facade, the haptics switch and the platform selection without a
 * real device. DeviceUtils passes its calls to whichever bridge SetBridge installed last and keeps
 * the device answers until another bridge is set. That state is static and outlives a test, so a
 * test that goes through the bridge installs its own first.
 */
using Vantric.Device;
using Vantric.Platform;

namespace Vantric.Tests.Device;

public class DeviceUtilsTests
{
    /// <summary>
    /// Stands in for a device: it counts the questions whose answers should be kept, and logs
    /// opened addresses in call order with a prefix naming the method that was reached.
    /// </summary>
    private sealed class CountingBridge : IPlatformBridge
    {
        public bool Tablet;
        public long VersionCode;
        public int TabletQuestions, VersionQuestions;
        public readonly List<string> Opened = new();

        public bool IsTablet() { TabletQuestions++; return Tablet; }
        public long GetVersionCode() { VersionQuestions++; return VersionCode; }
        /// <summary>
        /// Echoes message and address in the result, so a test can see from the returned value that
        /// its arguments arrived.
        /// </summary>
        public PlatformResult Share(string message, string url, string subject, string title) => PlatformResult.Success(message + "|" + url);
        public PlatformResult SetClipboardText(string text) => PlatformResult.Success(text);
        public string? GetClipboardText() => null;
        public PlatformResult OpenStorePage(string url) { Opened.Add("store " + url); return PlatformResult.Success(""); }
        public PlatformResult OpenUrl(string url) { Opened.Add("url " + url); return PlatformResult.Success(""); }
        public bool IsOtherAudioPlaying() => true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeviceAnswersAreAskedOnceAndKeptForTheRun(bool tablet)
    {
        var bridge = new CountingBridge { Tablet = tablet, VersionCode = 1002345 };
        DeviceUtils.SetBridge(bridge);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(tablet, DeviceUtils.IsTablet);
            Assert.Equal(45, DeviceUtils.ReleaseCandidate);
        }
        // Changes the device after its answers were read. Asking again would now give the opposite
        // tablet answer and 99 instead of 45, so the old values show that the kept ones are used.
        bridge.Tablet = !tablet;
        bridge.VersionCode = 1002399;
        Assert.Equal(tablet, DeviceUtils.IsTablet);
        Assert.Equal(45, DeviceUtils.ReleaseCandidate);
        // Four reads of each property led to one question each.
        Assert.Equal((1, 1), (bridge.TabletQuestions, bridge.VersionQuestions));

        // Another device's bridge is asked afresh.
        var other = new CountingBridge { Tablet = !tablet, VersionCode = 7 };
        DeviceUtils.SetBridge(other);
        Assert.Equal(!tablet, DeviceUtils.IsTablet);
        Assert.Equal(7, DeviceUtils.ReleaseCandidate);
    }

    /// <summary>
    /// The last two decimal digits are what counts: 1002345 gives 45, 99 stays 99, and 100 wraps to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1002345, 45)]
    [InlineData(1000000, 0)]
    [InlineData(99, 99)]
    [InlineData(100, 0)]
    [InlineData(2100000001, 1)]
    [InlineData(0, 0)]
    public void ReleaseCandidateIsTheBuildNumberModulo100(long versionCode, int expected) =>
        Assert.Equal(expected, DeviceUtils.ReleaseCandidateOf(versionCode));

    [Fact]
    public void DesktopBuildNumberComesFromTheVersionAndGivesItsReleaseCandidate()
    {
        Assert.Equal(1002345, DesktopBridge.VersionCodeOf(new Version(1, 0, 23, 45)));
        // A two-part Version reports -1 for its build and revision. They have to count as 0 here:
        // 2 x 1000000 + 1 x 10000 = 2010000, where adding the -1 values would give 2009899.
        Assert.Equal(2010000, DesktopBridge.VersionCodeOf(new Version(2, 1)));
        DeviceUtils.SetBridge(new DesktopBridge(null, new Version(1, 0, 23, 45)));
        Assert.Equal(45, DeviceUtils.ReleaseCandidate);
    }

    [Fact]
    public void CallsReachTheBridgeAndReviewIsNeverOfferedHere()
    {
        var bridge = new CountingBridge();
        DeviceUtils.SetBridge(bridge);
        Assert.Equal("msg|https://example.com", DeviceUtils.Share("msg", "https://example.com", "subject", "title").Message);
        DeviceUtils.OpenPlayStoreURL("market://details?id=a");
        DeviceUtils.OpenURL("https://example.com");
        // The prefixes show that the store address went through OpenStorePage and the other
        // through OpenUrl.
        Assert.Equal(["store market://details?id=a", "url https://example.com"], bridge.Opened);
        Assert.True(DeviceUtils.IsOtherAudioPlaying());
        Assert.False(DeviceUtils.CanReviewIOS());
        Assert.False(DeviceUtils.ReviewIOS());
    }

    [Fact]
    public void HapticsReportNoSupportAndStayOffEvenWhenSwitchedOn()
    {
        Assert.False(Haptic.IsSupported);
        Assert.True(Haptic.IsInitialized);
        // The setter accepts the value without throwing, but the getter goes on answering false.
        Haptic.IsEnabled = true;
        Assert.False(Haptic.IsEnabled);
    }

    [Fact]
    public void DesktopRunsAsAndroidUntilATestSelectsAnotherPlatform()
    {
        Assert.Equal(RuntimePlatform.Android, RunningPlatform.Current);
        using (RunningPlatform.Select(RuntimePlatform.IPhonePlayer))
        {
            Assert.True(RunningPlatform.IsIOS);
            // Selections nest: disposing one brings back the platform selected before it. This
            // inner one covers just the next statement, so iOS is current again right after it,
            // and the default returns when the outer block ends.
            using (RunningPlatform.Select(RuntimePlatform.LinuxPlayer))
                Assert.False(RunningPlatform.IsAndroid || RunningPlatform.IsIOS);
            Assert.True(RunningPlatform.IsIOS);
        }
        Assert.True(RunningPlatform.IsAndroid);
    }
}
