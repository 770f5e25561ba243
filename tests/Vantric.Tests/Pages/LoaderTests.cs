/*
 * Checks the loading overlay that the page manager lays over the scene: one instance at a time,
 * removed on request or by a touch. Each test builds its own PagesHost, runs a first frame, calls
 * ShowLoader and then advances simulated time by hand before it looks at the overlay or its
 * spinner.
 */
using Vantric.Pages;

namespace Vantric.Tests.Pages;

public class LoaderTests
{
    [Fact]
    public void The_overlay_is_shown_once_over_everything_and_hidden_again()
    {
        using var h = new PagesHost();
        h.Run.Host.Step();
        h.Pages.ShowLoader();
        var loader = h.Pages.ActiveLoader!;
        h.Pages.ShowLoader();
        Assert.Same(loader, h.Pages.ActiveLoader);
        // At the top of the scene, not among the pages.
        Assert.Null(loader.Node.Parent);
        Assert.Single(h.Run.Engine.Roots, r => r.Name == "Loader");

        h.Pages.HideLoader();
        h.Run.Host.Step();
        Assert.True(loader.IsDestroyed);
        Assert.Null(h.Pages.ActiveLoader);
        h.Pages.HideLoader(); // nothing to hide
    }

    [Fact]
    public void A_touch_dismisses_the_overlay_and_a_new_one_can_be_shown_after()
    {
        using var h = new PagesHost();
        h.Run.Host.Step();
        h.Pages.ShowLoader();
        var loader = h.Pages.ActiveLoader!;
        var corner = new System.Numerics.Vector2(20, 20);
        h.Run.Host.TouchDown(1, corner);
        // Press and release are fed in separate frames, so that the input code sees a touch that
        // begins and then ends.
        h.Run.Host.Step();
        h.Run.Host.TouchUp(1, corner);
        h.Run.Host.Step();
        Assert.True(loader.IsDestroyed);
        Assert.Null(h.Pages.ActiveLoader);

        h.Pages.ShowLoader();
        Assert.NotNull(h.Pages.ActiveLoader);
        Assert.NotSame(loader, h.Pages.ActiveLoader);
    }

    [Fact]
    public void The_spinner_turns_clockwise_in_quarter_steps_of_half_a_second_with_pauses_between()
    {
        using var h = new PagesHost();
        h.Run.Host.Step();
        h.Pages.ShowLoader();
        var spinner = h.Pages.ActiveLoader!.Spinner!;
        h.Run.Host.StepSeconds(0.5);
        Assert.Equal(-90f, spinner.LocalRotation, 3);
        h.Run.Host.StepSeconds(0.28);
        Assert.Equal(-90f, spinner.LocalRotation, 3);
        // The samples fall 0.5, 0.78, 1.32 and 1.82 seconds after showing. Equal angles at the
        // first two prove the pause, and clockwise turns count downward from zero.
        h.Run.Host.StepSeconds(0.54);
        Assert.Equal(-180f, spinner.LocalRotation, 3);
        // The ease overshoots past the quarter and settles back.
        h.Run.Host.StepSeconds(0.3 + 0.2);
        Assert.True(spinner.LocalRotation < -270f);
    }
}
