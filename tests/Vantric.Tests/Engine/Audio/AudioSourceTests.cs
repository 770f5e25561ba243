/*
 * Checks AudioSource on a simulated clock, so playback ends by calculation and no sound hardware
 * is needed. The first class uses a HeadlessHost, whose steps move engine and audio time together
 * and whose backend records started clips and open voices. Tests set a source up, play it, step to
 * just before and just after the expected end, and read IsPlaying. The second class covers an
 * engine without a backend and one whose backend throws; both must go silent while sources keep
 * their state.
 */
using Vantric.Engine;
using Vantric.Engine.Audio;
using Vantric.Engine.Hosting;

namespace Vantric.Tests.Engine.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// One step is 0.05 s, so step counts below convert directly: 10 steps are 0.5 s, the length of
    /// the clip.
    /// </summary>
    private readonly HeadlessHost _host = new(timeStep: 0.05f);
    private readonly AudioClip _half = new("half", 1, 8000, 4000L); // 0.5 s

    public void Dispose() => _host.Dispose();

    private AudioSource NewSource() => new Node("sfx").AddComponent<AudioSource>();

    [Fact]
    public void PlayIsRecordedWithClipPanVolumeAndPitch()
    {
        // Moves the clock to 2 × 0.05 = 0.1 s first, so the recorded start time differs from a
        // default zero.
        _host.Step(2);
        var source = NewSource();
        source.Clip = _half;
        source.Pan = 0.8f;
        source.Volume = 0.96f;
        source.Pitch = 1.05f;

        source.Play();

        var played = Assert.Single(_host.Audio.Played);
        Assert.Equal(("half", 0.8f, 0.96f, 1.05f), (played.ClipName, played.Pan, played.Volume, played.Pitch));
        Assert.Equal(0.1, played.StartTime, 6);
        Assert.Same(source, played.Source);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The step counts lie one step either side of the end, so rounding at the exact end cannot
    /// decide the result. At pitch 0.5 the clip lasts 0.5 / 0.5 = 1 s, which is 20 steps, hence 19
    /// and 21.
    /// </summary>
    [Theory]
    [InlineData(1f, 9, 11)]   // 0.5 s: playing after 0.45 s, done after 0.55 s
    [InlineData(2f, 4, 6)]    // 0.25 s
    [InlineData(0.5f, 19, 21)] // 1 s
    public void IsPlayingEndsAfterTheLengthDividedByThePitch(float pitch, int stillPlayingAt, int doneAt)
    {
        var source = NewSource();
        source.Clip = _half;
        source.Pitch = pitch;
        source.Play();

        _host.Step(stillPlayingAt);
        Assert.True(source.IsPlaying);
        _host.Step(doneAt - stillPlayingAt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ScheduledPlayStartsLaterOnTheAudioClockAndCountsAsPlayingAtOnce()
    {
        var source = NewSource();
        source.Clip = _half;
        double now = _host.Engine.Audio.DspTime;

        source.PlayScheduled(now + 4.5);

        Assert.True(source.IsPlaying);
        Assert.Equal(now + 4.5, _host.Audio.Played[0].StartTime, 6);
        // The clip runs from 4.5 to 5.0 s after now: 4.9 s is still inside it, and the further 0.2
        // s reach 5.1 s.
        _host.StepSeconds(4.9);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ScheduledTimeInThePastStartsNow()
    {
        _host.Step(10);
        var source = NewSource();
        source.Clip = _half;
        // The clock stands at 0.5 s after ten steps, so time 0 has passed and the start is moved
        // up to the current time.
        source.PlayScheduled(0);
        Assert.Equal(_host.Engine.Audio.DspTime, _host.Audio.Played[0].StartTime, 6);
    }

    [Fact]
    public void StopAndDisablingEndPlaybackAndCloseTheVoice()
    {
        var a = NewSource();
        var b = NewSource();
        a.Clip = b.Clip = _half;
        a.Play();
        b.Play();
        Assert.Equal(2, _host.Audio.OpenVoiceCount);

        a.Stop();
        // Reaches the source through its node: deactivation must close the voice just as Stop
        // does.
        b.Node.SetActive(false);

        Assert.False(a.IsPlaying || b.IsPlaying);
        Assert.Equal(0, _host.Audio.OpenVoiceCount);
        b.Play(); // a disabled source plays nothing
        Assert.False(b.IsPlaying);
        // Still the two starts from above, so the refused Play did not reach the backend.
        Assert.Equal(2, _host.Audio.Played.Count);
    }

    [Fact]
    public void LoopKeepsPlayingAndSwitchingItOffEndsWithThePassInProgress()
    {
        var source = NewSource();
        source.Clip = _half;
        source.Loop = true;
        source.Play();
        // 1.2 s lies 0.2 s into the third pass.
        _host.StepSeconds(1.2);
        Assert.True(source.IsPlaying);

        source.Loop = false; // third pass runs 1.0 … 1.5 s
        // Reaches 1.45 s, inside the pass that ends at 1.5 s; the next 0.1 s goes beyond it to
        // 1.55 s.
        _host.StepSeconds(0.25);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1);
        Assert.False(source.IsPlaying);

        source.Loop = true; // a finished clip is not revived by a setting
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PitchChangedMidwayStretchesWhatIsLeft()
    {
        var source = NewSource();
        source.Clip = _half;
        source.Play();
        _host.StepSeconds(0.25);
        source.Pitch = 0.5f; // 0.25 s left at pitch 1 become 0.5 s
        // The new end is 0.25 + 0.5 = 0.75 s, so the source still plays at 0.70 s and is done at
        // 0.80 s.
        _host.StepSeconds(0.45);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SettingsAreClampedAndReachThePlayingVoice()
    {
        var source = NewSource();
        source.Clip = _half;
        source.Play();
        // The values lie outside the allowed ranges on purpose: pan ends at -1, volume at 1 and
        // pitch at MIN_PITCH. A pitch of 0 would make the playing time, length divided by pitch,
        // infinite.
        source.Pan = -3;
        source.Volume = 7;
        source.Pitch = 0;
        Assert.Equal(new AudioVoiceSettings(-1, 1, AudioSource.MIN_PITCH, false), _host.Audio.GetVoiceSettings(0));
    }

    [Fact]
    public void RestartingAPlayingSourceStartsTheClipAgain()
    {
        var source = NewSource();
        source.Clip = _half;
        source.Play();
        _host.StepSeconds(0.4);
        source.Play();
        // 0.7 s after the first start that pass would be over, but the second is only 0.3 s in.
        // The first voice must be closed on restart, which leaves one open.
        _host.StepSeconds(0.3);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, _host.Audio.Played.Count);
        Assert.Equal(1, _host.Audio.OpenVoiceCount);
    }

    [Fact]
    public void NoClipPlaysNothing()
    {
        var source = NewSource();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(_host.Audio.Played);
    }
}

public class SilentAudioTests
{
    /// <summary>
    /// Throws on each start and counts the attempts, which shows whether the engine tries it again
    /// after a failure.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public int Calls;
        public double Time => 0;
        public int Play(AudioClip clip, AudioVoiceSettings settings, double startTime, AudioSource source)
        {
            Calls++;
            throw new InvalidOperationException("no hardware");
        }
        public void Update(int voice, AudioVoiceSettings settings) { }
        public void Stop(int voice) { }
    }

    [Fact]
    public void WithoutABackendSourcesKeepStateSilentlyAndOneLineIsLogged()
    {
        using var log = new LogCapture();
        var engine = new global::Vantric.Engine.Engine();
        var source = new Node("s").AddComponent<AudioSource>();
        // 8000 frames at 8000 per second last 1 s, so the source plays at 0.5 s and has ended at
        // 1.1 s, timed without a backend.
        source.Clip = new AudioClip("c", 1, 8000, 8000L);

        source.Play();
        source.Play();
        engine.Step(0.5f);
        Assert.True(source.IsPlaying);
        engine.Step(0.6f);
        Assert.False(source.IsPlaying);

        Assert.True(engine.Audio.IsSilent);
        Assert.Equal(1, log.Count("silent"));
    }

    [Fact]
    public void ABackendThatFailsIsDroppedWithOneLogLine()
    {
        using var log = new LogCapture();
        var engine = new global::Vantric.Engine.Engine();
        var backend = new FailingBackend();
        engine.Audio.SetBackend(backend);
        var source = new Node("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("c", 1, 8000, 8000L);

        source.Play();
        source.Play();

        // Two plays but one call: the first exception removes the backend, and the second play no
        // longer reaches it.
        Assert.Equal(1, backend.Calls);
        Assert.True(engine.Audio.IsSilent);
        Assert.Equal(1, log.Count("silent"));
        Assert.Contains("no hardware", log.Entries.Single(e => e.Message.Contains("silent")).Message);
    }
}
