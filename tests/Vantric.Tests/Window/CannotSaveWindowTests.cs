using Vantric.Tests.Save;
using Xunit.Abstractions;

namespace Vantric.Tests.Window;

/// <summary>
/// A data folder the game cannot write to, in a real window: the "Progress Not Saved" notification
/// is on screen after the start, and once dismissed with its button it stays away.
/// </summary>
public class CannotSaveWindowTests(ITestOutputHelper output)
{
    private static double Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3.0;

    [SkippableFact]
    public void On_a_read_only_folder_the_notice_shows_once_and_its_button_dismisses_it()
    {
        var writable = Directory.CreateTempSubdirectory("vantric-data-").FullName;
        var blocked = Directory.CreateTempSubdirectory("vantric-data-").FullName;
        try
        {
            var normal = WindowRunner.Screenshot(["--data-dir", writable], afterFrames: 90);
            using (var readOnly = HostileDisk.ReadOnly(blocked, out var why))
            {
                Skip.If(readOnly == null, "No read-only folder: " + why);
                var shown = WindowRunner.Screenshot(["--data-dir", blocked], afterFrames: 90);
                var dismissed = WindowRunner.ScreenshotAfterInput(["--data-dir", blocked],
                [
                    "sleep 1.5",
                    "xdotool windowfocus --sync $WID",
                    "sleep 0.3",
                    // The notice's OK button on the 540 x 960 window.
                    "xdotool mousemove --window $WID 270 615 mousedown 1",
                    "sleep 0.2",
                    "xdotool mouseup 1",
                    "sleep 1.0",
                ], afterFrames: 300);

                // Inside the panel, left of its text: light where the menu is dark.
                var (x, y) = (60, 300);
                output.WriteLine($"normal {normal[x, y]}, blocked {shown[x, y]}, after OK {dismissed[x, y]}");
                Assert.True(Brightness(shown[x, y]) > Brightness(normal[x, y]) + 100, "the notice is not on screen");
                Assert.True(Math.Abs(Brightness(dismissed[x, y]) - Brightness(normal[x, y])) < 40, "the notice is still (or again) on screen");
            }
        }
        finally
        {
            Directory.Delete(writable, recursive: true);
            Directory.Delete(blocked, recursive: true);
        }
    }
}
