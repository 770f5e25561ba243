/*
 * Runs the desktop video service as a component in a headless engine and checks the sequence of
 * events it reports. Rig gives it short delays and writes each event as text into Events; tests
 * advance the clock through Host and compare the list, so a missing, repeated or misplaced event
 * fails. A request loads only after Start, and tests clear Events after it to drop the start-up
 * entries.
 */
using Vantric.Engine;
using Vantric.Engine.Hosting;
using Vantric.Platform.Video;
using Vantric.Tests.Themes;

namespace Vantric.Tests.Ads;

/// <summary>The desktop video service on its own, in a bare engine: what it reports, when, and how often.</summary>
public class LocalVideoServiceTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Created by a field initialiser, so the engine exists before the constructor body makes
        /// the node.
        /// </summary>
        public readonly HeadlessHost Host = new(new EngineOptions { ContentRoot = ContentFolder.Root });
        public readonly LocalVideoService Service;
        public readonly List<string> Events = new();

        public Rig(VideoServiceMode mode = VideoServiceMode.Normal)
        {
            // The steps in the tests are chosen around these delays: a change here means checking
            // each StepSeconds below.
            var settings = new VideoServiceSettings { Mode = mode, InitDelaySeconds = 0.25f, LoadDelaySeconds = 1f, FilmSeconds = 2f, ExpireSeconds = 1f };
            Service = new Node("Video").AddComponent(new LocalVideoService(settings, ["unit"]));
            Service.Initialized += () => Events.Add("initialised");
            Service.RewardedVideoLoaded += u => Events.Add("loaded " + u);
            Service.RewardedVideoLoadFailed += (u, e) => Events.Add("load failed " + u);
            Service.RewardReceived += (u, label, n) => Events.Add($"reward {u} {label} {n}");
            Service.RewardedVideoFailedToPlay += (u, e) => Events.Add("failed to play " + u);
            Service.RewardedVideoExpired += u => Events.Add("expired " + u);
            Service.RewardedVideoShown += u => Events.Add("shown " + u);
            Service.RewardedVideoClosed += u => Events.Add("closed " + u);
        }

        public void Start()
        {
            Service.Initialize("unit", VideoSdkLogLevel.None);
            // Twice the 0.25 s start-up delay, so the service has reported itself initialised on
            // return.
            Host.StepSeconds(0.5);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Each_event_comes_once_from_the_frame_loop_and_a_film_watched_to_its_end_rewards_before_it_closes()
    {
        using var rig = new Rig();
        rig.Service.RequestRewardedVideo("unit", "k", 99999, 99999);
        rig.Start();
        // A request before the start is refused, but only reported from the next frame on.
        Assert.Equal(["load failed unit", "initialised"], rig.Events);

        rig.Events.Clear();
        rig.Service.RequestRewardedVideo("unit", "appName:KVX_a", 99999, 99999);
        rig.Service.RequestRewardedVideo("unit", "again", 99999, 99999);
        // 0.9 s falls short of the 1 s load delay; the further 0.2 s makes 1.1 s and passes it.
        rig.Host.StepSeconds(0.9);
        Assert.False(rig.Service.HasRewardedVideo("unit"));
        rig.Host.StepSeconds(0.2);
        Assert.True(rig.Service.HasRewardedVideo("unit"));
        // Neither the request refused before the start nor the repeat made during loading is
        // counted, and LastRequest keeps the first keywords, not "again".
        Assert.Equal(1, rig.Service.RequestCount);
        Assert.Equal(("appName:KVX_a", 99999d, 99999d), rig.Service.LastRequest);

        rig.Service.ShowRewardedVideo("unit");
        // Skips the "loaded unit" entry: the show call itself reports nothing, as the shown event
        // waits for a later frame.
        Assert.Empty(rig.Events.Skip(1));
        rig.Host.StepSeconds(2.5);
        Assert.Equal(["loaded unit", "shown unit", "reward unit Hint 1", "closed unit"], rig.Events);
        Assert.False(rig.Service.IsShowing);
        Assert.False(rig.Service.HasRewardedVideo("unit"));
    }

    [Fact]
    public void Shows_without_a_video_fail_to_play_and_unknown_units_never_load()
    {
        using var rig = new Rig();
        rig.Start();
        rig.Events.Clear();
        rig.Service.ShowRewardedVideo("unit");
        rig.Service.RequestRewardedVideo("other", "k", 99999, 99999);
        rig.Host.StepSeconds(2);
        // "other" is not in the unit list given to the service, so it fails to load even in Normal
        // mode.
        Assert.Equal(["failed to play unit", "load failed other"], rig.Events);
        Assert.Null(rig.Service.Film);
    }

    [Theory]
    [InlineData(VideoServiceMode.None, "load failed unit")]
    [InlineData(VideoServiceMode.Fail, "loaded unit,failed to play unit")]
    [InlineData(VideoServiceMode.Expire, "loaded unit,expired unit")]
    public void The_modes_bring_no_video_a_failing_one_or_one_that_expires(VideoServiceMode mode, string expected)
    {
        using var rig = new Rig(mode);
        rig.Start();
        rig.Events.Clear();
        rig.Service.RequestRewardedVideo("unit", "k", 99999, 99999);
        // Just past the 1 s load, so in Expire mode the video still has about 0.9 s of its 1 s
        // life; the 1.5 s below then outlasts it.
        rig.Host.StepSeconds(1.1);
        // The video is ready in Expire mode as well, so the mode is checked too: showing it there
        // would replace the expiry with a film.
        if (rig.Service.HasRewardedVideo("unit") && mode == VideoServiceMode.Fail) rig.Service.ShowRewardedVideo("unit");
        rig.Host.StepSeconds(1.5);
        Assert.Equal(expected.Split(','), rig.Events);
        Assert.False(rig.Service.IsShowing);
    }
}
