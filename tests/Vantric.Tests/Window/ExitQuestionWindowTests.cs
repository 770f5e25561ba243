namespace Vantric.Tests.Window;

/// <summary>The back key on the root page opens the exit question over a dimmed game, in a real window.</summary>
public class ExitQuestionWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-exit-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static double Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3.0;

    [Fact]
    public void Escape_on_the_root_page_shows_the_exit_question()
    {
        string[] args = ["--data-dir", _data];
        var before = WindowRunner.ScreenshotWhenDone(args, ["wait_state 'page MenuPage'", "wait_settled"]).Shot;
        var after = WindowRunner.ScreenshotWhenDone(args,
        [
            "wait_state 'page MenuPage'",
            "wait_settled",
            "xdotool windowfocus --sync $WID",
            "wait_frames 2",
            "xdotool key Escape",
            "wait_state 'popup open PopupContentYesOrNo'",
            "wait_settled",
        ]).Shot;

        int cx = after.Width / 2, cy = after.Height / 2;
        // The panel: a light surface where the dark background was.
        Assert.True(Brightness(after[cx, cy]) > Brightness(before[cx, cy]) + 60, $"panel at the centre: {after[cx, cy]} over {before[cx, cy]}");
        // The dimmer: the corners are darker than the game was.
        Assert.True(Brightness(after[8, 8]) < Brightness(before[8, 8]), "the top corner is dimmed");
        Assert.True(Brightness(after[after.Width - 8, after.Height - 8]) <= Brightness(before[before.Width - 8, before.Height - 8]), "the bottom corner is dimmed");
    }
}
