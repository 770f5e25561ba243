/*
 * Checks that RecordingAudioBackend writes starts and stops to a text file while passing them on
 * to the backend it wraps. The file is read only after the recorder has been disposed, then
 * deleted in any case.
 */
using Vantric.Engine.Audio;

namespace Vantric.Tests.Engine.Audio;

using Vantric.Engine;

public class RecordingAudioBackendTests
{
    [Fact]
    public void Each_start_and_stop_is_one_line_with_its_clip_and_the_calls_reach_the_back_end()
    {
        string path = Path.GetTempFileName();
        try
        {
            // The instance is not kept; it only has to exist before the node is created.
            new Engine();
            var source = new Node("Source").AddComponent<AudioSource>();
            // A clock fixed at 2.5 gives the same 2.500 at the front of the expected lines.
            var inner = new HeadlessAudioBackend(() => 2.5);
            var settings = new AudioVoiceSettings(0, 1, 1, false);
            using (var record = new RecordingAudioBackend(inner, path))
            {
                int click = record.Play(new AudioClip("click", 1, 22050, new byte[200]), settings, 0, source);
                int music = record.Play(new AudioClip("music", 1, 22050, new byte[200]), settings, 0, source);
                record.Stop(music);
                record.Stop(music); // a voice already stopped is not written twice
                Assert.Equal(1, inner.OpenVoiceCount);
                Assert.Equal(["click", "music"], inner.Played.Select(p => p.ClipName));
                _ = click;
            }
            // The click voice was still open at disposal, and no stop line is expected for it.
            Assert.Equal(["2.500 play click", "2.500 play music", "2.500 stop music"], File.ReadAllLines(path));
        }
        finally { File.Delete(path); }
    }
}
