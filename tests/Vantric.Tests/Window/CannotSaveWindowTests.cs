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
            var normal = WindowRunner.ScreenshotWhenDone(["--data-dir", writable], ["wait_state 'page MenuPage'", "wait_settled"]).Shot;
            using (var readOnly = HostileDisk.ReadOnly(blocked, out var why))
            {
                Skip.If(readOnly == null, "No read-only folder: " + why);
                string[] notice = ["wait_state 'page MenuPage'", "wait_state 'popup open PopupContentNotification'", "wait_settled"];
                var shown = WindowRunner.ScreenshotWhenDone(["--data-dir", blocked], notice).Shot;
                var dismissed = WindowRunner.ScreenshotWhenDone(["--data-dir", blocked],
                [
                    .. notice,
                    "xdotool windowfocus --sync $WID",
                    "wait_frames 2",
                    // The notice's OK button on the 540 x 960 window.
                    .. WindowRunner.Click(270, 615),
                    "wait_state 'popup close PopupContentNotification'",
                    "wait_settled",
                ]).Shot;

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
