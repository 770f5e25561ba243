/*
 * Checks the popup stack from the outside, on a running game. Each test builds its own PopupRig,
 * opens popups through rig.Popups, and then reads the nodes, texts, colours, exit codes and stack
 * order that result. Tests that tap first advance the host by one second so the entrance animation
 * is over, and subscribe to OnDismiss before tapping, since the exit code is only delivered
 * through that event. Palette0 and ColorOf supply the expected and actual button colours,
 * LoadErrors feeds the test of incomplete values, and ActivationProbe is a minimal content for
 * watching the order of lifecycle calls.
 */
using Vantric.Engine;
using Vantric.Engine.UI;
using Vantric.Popups;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Tests.Popups;

public class PopupFrameworkTests
{
    // The first palette colour, darkened as far as its buttons' white labels need.
    private static Color Palette0(PopupRig rig) => Vantric.View.UiParts.FillUnderWhite(rig.Run.Game.GameConfig!.UIColors!.Colors[0].ToColor());
    /// <summary>
    /// Reads the Image on the button's own node, not on a child. A null button throws here, which
    /// fails the test just as a wrong colour would.
    /// </summary>
    private static Color ColorOf(ColorableButton? button) => button!.Node.GetRequiredComponent<Image>().Color;

    [Fact]
    public void Opening_over_a_popup_hides_it_and_closing_the_new_one_shows_it_again_unchanged()
    {
        using var rig = new PopupRig();
        var first = rig.Popups.Notification("First", "Underneath", "OK");
        rig.Run.Host.StepSeconds(1);
        var firstContent = (PopupContentNotification)first.Content!;

        var second = rig.Popups.YesOrNo("Second", "On top", "Yes", "No", yesOnBottom: false, yesColored: true, dismissable: true);
        // No frame is stepped between opening the second popup and this check, so the first must
        // be hidden within the opening call itself.
        Assert.False(first.Node.ActiveInHierarchy);
        Assert.True(second.Node.ActiveInHierarchy);
        Assert.Same(second, rig.Popups.TopPopup);
        rig.Run.Host.StepSeconds(1);

        // Starts as null rather than 0, because 0 is a real exit code and would hide a handler
        // that was never called.
        int? secondCode = null;
        second.OnDismiss += d => secondCode = d.ExitCode;
        rig.Tap(((PopupContentYesOrNo)second.Content!).TopButton!);

        Assert.Equal(PopupContentYesOrNo.YES_OPTION, secondCode);
        // The closed popup is destroyed, while the covered one was only deactivated; that is why
        // the first can come back with its state intact.
        Assert.True(second.Node.IsDestroyed);
        Assert.Same(first, rig.Popups.TopPopup);
        Assert.True(first.Node.ActiveInHierarchy);
        // Shown as it was left: the entrance animation does not play again.
        Assert.Equal("Underneath", firstContent.Body!.Text);
        // An entrance starts at scale 1.2 and alpha 0, so a replay begun by the reveal would show
        // in this value and the next.
        Assert.Equal(1f, firstContent.Node.LocalScale.X);
        Assert.Equal(1f, firstContent.Node.GetRequiredComponent<AlphaGroup>().Alpha);
        // Catches a replay that has been started but has not yet moved the scale or alpha.
        Assert.False(rig.Run.Engine.Tweens.IsTweening(firstContent.Node));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Back_key_and_background_tap_close_only_a_dismissible_popup_and_never_move_the_pages(bool dismissible, bool backKey)
    {
        using var rig = new PopupRig();
        // Puts a second page on the stack, so a Back press that leaked through to the pages would
        // drop the count from 2 to 1.
        rig.PushPage("PacksPage");
        var popup = rig.Popups.YesOrNo("T", "B", "Y", "N", false, true, dismissable: dismissible);
        rig.Run.Host.StepSeconds(1);
        // A list rather than a single value, so that a popup dismissed twice by one input would
        // show up as two entries.
        var codes = new List<int>();
        popup.OnDismiss += d => codes.Add(d.ExitCode);

        if (backKey) rig.Back(); else rig.TapOutside();
        rig.Run.Host.Step();

        // Closing by Back or by the background reports 0, which differs from both the yes code and
        // the no code, so a caller can tell that no answer was chosen.
        Assert.Equal(dismissible ? [0] : [], codes);
        Assert.Equal(!dismissible, rig.Popups.IsPopupOpen);
        Assert.Equal(2, rig.Run.Game.PageManager!.PageStack.Count);
        // No exit question appeared in its place either.
        Assert.Equal(dismissible ? null : popup, rig.Popups.TopPopup);

        // A non-dismissible popup still closes from its own buttons.
        if (!dismissible)
        {
            rig.Tap(((PopupContentYesOrNo)popup.Content!).BottomButton!);
            // The list holds just this one code, which also shows that the earlier ignored Back or
            // tap raised no dismissal.
            Assert.Equal([PopupContentYesOrNo.NO_OPTION], codes);
            Assert.False(rig.Popups.IsPopupOpen);
        }
    }

    [Fact]
    public void A_tap_on_the_panel_between_the_buttons_does_not_close_the_popup()
    {
        using var rig = new PopupRig();
        var popup = rig.Popups.Notification("Title", "A body", "OK");
        rig.Run.Host.StepSeconds(1);
        // Aims at the body text, which lies on the panel but belongs to no button. A tap there
        // must stop at the panel and not count as a tap on the background.
        rig.Tap(((PopupContentNotification)popup.Content!).Body!);
        Assert.True(rig.Popups.IsPopupOpen);
    }

    /// <summary>
    /// The codes follow the answer and not the position: Yes is 1 and No is 2 wherever they stand.
    /// With yesOnBottom true the top button reads "No" and must give 2.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Yes", "No", 1, 2)]
    [InlineData(true, true, "No", "Yes", 2, 1)]
    [InlineData(false, false, "Yes", "No", 1, 2)]
    [InlineData(true, false, "No", "Yes", 2, 1)]
    public void Yes_or_no_places_and_colours_the_answers_as_asked(bool yesOnBottom, bool yesColored,
        string topText, string bottomText, int topCode, int bottomCode)
    {
        // Pressing a button closes the popup, so each of the two buttons needs a fresh rig and a
        // fresh popup.
        foreach (bool pressTop in new[] { true, false })
        {
            using var rig = new PopupRig();
            var popup = rig.Popups.YesOrNo("Title", "Body", "Yes", "No", yesOnBottom, yesColored, dismissable: true);
            var content = (PopupContentYesOrNo)popup.Content!;
            Assert.Equal(topText, content.TopButtonText!.Text);
            Assert.Equal(bottomText, content.BottomButtonText!.Text);

            // Finds the buttons by meaning, so the colour checks below hold for either placement.
            var yes = yesOnBottom ? content.BottomButton : content.TopButton;
            var no = yesOnBottom ? content.TopButton : content.BottomButton;
            // Exactly one answer gets the palette colour and the other is black. With yesColored
            // false the colours swap, so No becomes the coloured one.
            Assert.Equal(yesColored ? Palette0(rig) : Color.Black, ColorOf(yes));
            Assert.Equal(yesColored ? Color.Black : Palette0(rig), ColorOf(no));
            // The top button is drawn above the bottom one.
            Assert.True(rig.ScreenCentre(content.TopButton!).Y > rig.ScreenCentre(content.BottomButton!).Y);

            rig.Run.Host.StepSeconds(1);
            int? code = null;
            popup.OnDismiss += d => code = d.ExitCode;
            rig.Tap(pressTop ? content.TopButton! : content.BottomButton!);
            Assert.Equal(pressTop ? topCode : bottomCode, code);
        }
    }

    [Fact]
    public void The_exit_question_has_yes_on_top_in_colour()
    {
        using var rig = new PopupRig();
        var popup = rig.Popups.ExitGame();
        var content = (PopupContentYesOrNo)popup.Content!;
        Assert.Equal("Leave Game?", content.Title!.Text);
        Assert.Equal("Do you really want to exit Vantric?", content.Body!.Text);
        Assert.Equal("Yes", content.TopButtonText!.Text);
        Assert.Equal("No", content.BottomButtonText!.Text);
        // Same arrangement as a two-answer popup asked for with yesOnBottom false and yesColored
        // true.
        Assert.Equal(Palette0(rig), ColorOf(content.TopButton));
        Assert.Equal(Color.Black, ColorOf(content.BottomButton));
        // Being dismissible, the question can be left by Back or an outside tap; that gives code
        // 0, which callers must not take for Yes.
        Assert.True(popup.Dismissible);
    }

    /// <summary>
    /// Each expected code is the button's index plus one: Yes 1, No 2, Maybe 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Yes_no_maybe_gives_each_answer_its_code_and_colours_only_yes(int button, int expected)
    {
        using var rig = new PopupRig();
        // Passes yesColored false on purpose: the checks below still expect Yes in the palette
        // colour, so the three-answer popup does not swap colours as the two-answer one does.
        var popup = rig.Popups.YesNoMaybe("T", "B", "Yes", "No", "Maybe", yesOnBottom: true, yesColored: false, dismissable: false);
        var content = (PopupContentYesNoMaybe)popup.Content!;
        Assert.Equal(Palette0(rig), ColorOf(content.YesButton));
        Assert.Equal(Color.Black, ColorOf(content.NoButton));
        Assert.Equal(Color.Black, ColorOf(content.MaybeButton));
        Assert.Equal(["Yes", "No", "Maybe"], [content.YesButtonText!.Text, content.NoButtonText!.Text, content.MaybeButtonText!.Text]);

        rig.Run.Host.StepSeconds(1);
        int? code = null;
        popup.OnDismiss += d => code = d.ExitCode;
        rig.Tap(new ColorableButton?[] { content.YesButton, content.NoButton, content.MaybeButton }[button]!);
        Assert.Equal(expected, code);
    }

    /// <summary>
    /// Cancelling gives 0, the same code as a dismissal without an answer, so a caller need only
    /// compare against RESET_PROGRESS_OPTION before wiping anything.
    /// </summary>
    [Theory]
    [InlineData(false, PopupContentResetProgress.RESET_PROGRESS_OPTION)]
    [InlineData(true, 0)]
    public void Reset_progress_confirms_with_code_one_and_cancels_with_zero(bool cancel, int expected)
    {
        using var rig = new PopupRig();
        var popup = rig.Popups.ResetProgress();
        var content = (PopupContentResetProgress)popup.Content!;
        Assert.Equal(Color.Black, ColorOf(content.NoButton));
        rig.Run.Host.StepSeconds(1);
        int? code = null;
        popup.OnDismiss += d => code = d.ExitCode;
        // The confirm button is reached by its node path under the popup, so renaming either node
        // in the template breaks this test even if the popup still works.
        rig.Tap(cancel ? content.NoButton! : popup.Node.Find("ResetProgressPopup/ResetButton")!.GetRequiredComponent<ColorableButton>());
        Assert.Equal(expected, code);
    }

    /// <summary>
    /// Rows are a template, the keys supplied and the message expected. The message names the first
    /// missing value in the order of checking, not every gap: a yes-or-no popup given only "Title"
    /// lacks five values, yet just the body is reported. A notification checks its body before its
    /// title, as the empty row shows, while the other two check the title first.
    /// </summary>
    public static TheoryData<string, string[], string> LoadErrors => new()
    {
        { PopupTemplates.NOTIFICATION, null!, "Cannot make a notification with null values." },
        { PopupTemplates.NOTIFICATION, ["Title", "OK"], "Cannot make a notification without a body." },
        { PopupTemplates.NOTIFICATION, [], "Cannot make a notification without a body." },
        { PopupTemplates.NOTIFICATION, ["Body"], "Cannot make a notification without a title." },
        { PopupTemplates.YES_OR_NO, null!, "Cannot make a yes or no popup with null values." },
        { PopupTemplates.YES_OR_NO, ["Body", "Yes", "No", "YesOnBottom", "YesIsColored"], "Cannot make a yes or no popup without a title." },
        { PopupTemplates.YES_OR_NO, ["Title"], "Cannot make a yes or no popup without a body." },
        { PopupTemplates.YES_OR_NO, ["Title", "Body", "No"], "Cannot make a yes or no popup without a yes button text." },
        { PopupTemplates.YES_OR_NO, ["Title", "Body", "Yes", "YesIsColored"], "Cannot make a yes or no popup without a no button text." },
        { PopupTemplates.YES_OR_NO, ["Title", "Body", "Yes", "No", "YesIsColored"], "Cannot make a yes or no popup without yes on top or bottom specified." },
        { PopupTemplates.YES_OR_NO, ["Title", "Body", "Yes", "No", "YesOnBottom"], "Cannot make a yes or no popup without yes being colored specified." },
        { PopupTemplates.YES_NO_MAYBE, null!, "Cannot make a yes/no/maybe popup with null values." },
        { PopupTemplates.YES_NO_MAYBE, ["Body", "Yes", "No", "Maybe"], "Cannot make a yes/no/maybe popup without a title." },
        { PopupTemplates.YES_NO_MAYBE, ["Title", "Yes"], "Cannot make a yes/no/maybe popup without a body." },
        { PopupTemplates.YES_NO_MAYBE, ["Title", "Body", "No", "Maybe"], "Cannot make a yes/no/maybe popup without a yes button text." },
        { PopupTemplates.YES_NO_MAYBE, ["Title", "Body", "Yes", "Maybe"], "Cannot make a yes/no/maybe popup without a no button text." },
        // The two-answer flags are not needed here.
        { PopupTemplates.YES_NO_MAYBE, ["Title", "Body", "Yes", "No"], "Cannot make a yes/no/maybe popup without a maybe button text." },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void Incomplete_values_are_refused_in_order_and_leave_the_stack_as_it_was(string template, string[]? keys, string message)
    {
        using var rig = new PopupRig();
        var below = rig.Popups.Notification("Below", "Stays", "OK");
        // Null keys stay a null dictionary, which is a different case from an empty one. The two
        // flags get a real bool; each other value is simply its own key as text.
        Dictionary<string, object?>? values = keys?.ToDictionary(k => k, k => k is "YesOnBottom" or "YesIsColored" ? (object?)true : k);

        var error = Assert.Throws<ArgumentException>(() => rig.Popups.LoadPopup(template, true, values));

        // Compares the whole text. ArgumentException adds the parameter name to Message when it is
        // given one, so these errors must be thrown without it.
        Assert.Equal(message, error.Message);
        Assert.Same(below, rig.Popups.TopPopup);
        // A failed load must not leave the popup beneath hidden, or the player would face a blank
        // layer with an open stack.
        Assert.True(below.Node.ActiveInHierarchy);
        Assert.Single(rig.Popups.OpenPopups);
        // Only the first popup's node may remain in the container; a second child would be the
        // shell of the refused popup.
        Assert.Equal(1, rig.Popups.PopupContainer!.Node.ChildCount);
        // Looks for a content node left directly under the popup layer, where it would be outside
        // the container and missed by the count above.
        Assert.DoesNotContain(rig.Popups.Node.Children, n => n.GetComponent<PopupContent>() != null);
    }

    [Fact]
    public void Each_content_is_its_body_height_plus_its_fixed_part_so_a_longer_body_grows_it_by_exactly_the_difference()
    {
        using var rig = new PopupRig();
        const string ONE_LINE = "Short.";
        const string THREE_LINES = "First line of the message.\nSecond line of the message.\nThird line of the message.";

        float Height(Popup p) => RectTransform.Of(p.Content!.Node).Height;
        // Body is read through each concrete content type, so a new popup type needs its own arm
        // here or the helper throws.
        float BodyHeight(Popup p) => p.Content switch
        {
            PopupContentNotification n => n.Body!.RenderedSize.Y,
            PopupContentYesOrNo y => y.Body!.RenderedSize.Y,
            PopupContentYesNoMaybe m => m.Body!.RenderedSize.Y,
            PopupContentResetProgress r => r.Body!.RenderedSize.Y,
            _ => throw new InvalidOperationException(),
        };

        // Nothing is stepped in this test: text measuring and panel sizing must be finished by the
        // time the opening call returns.
        var shortNote = rig.Popups.Notification("T", ONE_LINE, "OK");
        var longNote = rig.Popups.Notification("T", THREE_LINES, "OK");
        // Guards the next check, which would also pass with 0 equal to 0 if the longer text had
        // not grown the body at all.
        Assert.True(BodyHeight(longNote) > 2.5f * BodyHeight(shortNote));
        // The fixed part cancels out in the subtraction, leaving only the growth of the body,
        // compared to three decimals.
        Assert.Equal(BodyHeight(longNote) - BodyHeight(shortNote), Height(longNote) - Height(shortNote), 3);

        // 225 is the notification's fixed part. Below, the two-answer and reset popups use 320 and
        // the three-answer popup 415, whatever the length of their body.
        Assert.Equal(BodyHeight(shortNote) + 225f, Height(shortNote), 3);
        var yesNo = rig.Popups.YesOrNo("T", THREE_LINES, "Y", "N", false, true, true);
        Assert.Equal(BodyHeight(yesNo) + 320f, Height(yesNo), 3);
        var maybe = rig.Popups.YesNoMaybe("T", ONE_LINE, "Y", "N", "M", false, true, true);
        Assert.Equal(BodyHeight(maybe) + 415f, Height(maybe), 3);
        var reset = rig.Popups.ResetProgress();
        Assert.Equal(BodyHeight(reset) + 320f, Height(reset), 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    public void A_long_three_button_question_fits_inside_the_screen(int width, int height)
    {
        using var rig = new PopupRig(width, height);
        var popup = rig.Popups.YesNoMaybe("Love Vantric?", "Love Vantric?\nPlease give us a review.", "Review App", "Not Now", "Don\u2019t Ask Again", false, true, false);
        rig.Run.Host.StepSeconds(1);
        // World coordinates have their origin at the screen centre, so a 540 x 960 screen runs
        // from -270 to 270 across and from -480 to 480 upwards.
        var r = RectTransform.Of(popup.Content!.Node).GetWorldRect();
        // The upper bound of 0 also requires the panel to reach across the centre; together with
        // the next three checks this rules out a panel pushed wholly to one side.
        Assert.InRange(r.X, -width / 2f, 0);
        Assert.InRange(r.XMax, 0, width / 2f);
        Assert.InRange(r.Y, -height / 2f, 0);
        Assert.InRange(r.YMax, 0, height / 2f);
        // The body ends well above the top button.
        var body = RectTransform.Of(((PopupContentYesNoMaybe)popup.Content).Body!.Node).GetWorldRect();
        var yes = RectTransform.Of(((PopupContentYesNoMaybe)popup.Content).YesButton!.Node).GetWorldRect();
        // Y grows upwards, so the body's lower edge is Y and the button's upper edge is YMax. A
        // negative difference would mean they overlap.
        Assert.True(body.Y - yes.YMax > 10f, $"body bottom {body.Y}, button top {yes.YMax}");
        // The dimmer covers the whole screen.
        var dim = popup.Background!.RectTransform.GetWorldRect();
        Assert.Equal((-width / 2f, -height / 2f, (float)width, (float)height), (dim.X, dim.Y, dim.Width, dim.Height));
        Assert.Equal(0.8f, popup.Background.Color.A, 5);
    }

    [Fact]
    public void The_entrance_grows_in_from_larger_with_an_overshoot_and_fades_in()
    {
        using var rig = new PopupRig();
        var popup = rig.Popups.Notification("T", "B", "OK");
        var content = popup.Content!.Node;
        var group = content.GetRequiredComponent<AlphaGroup>();
        // Already in the starting pose before its first frame, so nothing flashes at full size.
        Assert.Equal(1.2f, content.LocalScale.X);
        Assert.Equal(0f, group.Alpha);

        // The smallest scale is tracked frame by frame, because the overshoot is gone again by the
        // time the animation ends.
        float smallest = float.MaxValue;
        for (int frame = 0; frame < 40; frame++)
        {
            rig.Run.Host.Step();
            smallest = MathF.Min(smallest, content.LocalScale.X);
        }
        // The scale must run from 1.2 down past 1 to below 0.99 and then back up; a plain shrink
        // to 1 would never get under this limit.
        Assert.True(smallest < 0.99f, $"no overshoot: smallest scale {smallest}");
        // An exact comparison: the animation must land on its end value within the 40 frames, not
        // merely come close to it.
        Assert.Equal(1f, content.LocalScale.X);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Closing_a_popup_inside_the_stack_keeps_the_top_shown_and_the_ones_beneath_hidden()
    {
        using var rig = new PopupRig();
        var bottom = rig.Popups.Notification("1", "bottom", "OK");
        var middle = rig.Popups.Notification("2", "middle", "OK");
        var top = rig.Popups.Notification("3", "top", "OK");
        var codes = new List<string>();
        middle.OnDismiss += d => codes.Add("middle " + d.ExitCode);
        // A second handler on the same popup shows that all subscribers are called, in the order
        // they were added.
        middle.OnDismiss += d => codes.Add("middle again " + d.ExitCode);

        Assert.True(rig.Popups.DismissPopup(middle, new PopupCompleteData(7)));
        Assert.Equal(["middle 7", "middle again 7"], codes);
        // OpenPopups lists from the top of the stack downwards.
        Assert.Equal([top, bottom], rig.Popups.OpenPopups);
        Assert.True(top.Node.ActiveInHierarchy);
        // Removing a popup from the middle must not count as a reveal, since the one beneath is
        // still covered by the top.
        Assert.False(bottom.Node.ActiveInHierarchy);

        // Closed once only.
        Assert.False(rig.Popups.DismissPopup(middle, new PopupCompleteData(1)));
        // The popup's own Dismiss refuses a second closing just as the stack's method does, and
        // the count below confirms that no handler ran again.
        Assert.False(middle.Dismiss(new PopupCompleteData(1)));
        Assert.Equal(2, codes.Count);

        // Without a popup argument the call closes whichever is on top, so this one takes the top
        // and the next takes the bottom.
        Assert.True(rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: false));
        Assert.True(bottom.Node.ActiveInHierarchy);
        Assert.True(rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: false));
        // With nothing open the answer is false, and forceDismiss does not change that.
        Assert.False(rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: true));
    }

    [Fact]
    public void A_dismiss_handler_may_open_the_next_popup_which_goes_above_the_rest()
    {
        using var rig = new PopupRig();
        var below = rig.Popups.Notification("Below", "b", "OK");
        var question = rig.Popups.YesOrNo("Q", "q", "Y", "N", false, true, true);
        Popup? follow = null;
        // Opens a popup while the dismissal of another is still being reported, so the stack
        // changes in the middle of its own closing step.
        question.OnDismiss += _ => follow = rig.Popups.Notification("Thanks", "t", "OK");

        rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: false);

        Assert.Same(follow, rig.Popups.TopPopup);
        Assert.True(follow!.Node.ActiveInHierarchy);
        // The popup beneath must not be revealed once the question has gone, because the follow-up
        // already covers it. Revealing it without regard to the new top would show two popups at
        // once.
        Assert.False(below.Node.ActiveInHierarchy);
        // The follow-up and the one below; the question itself has left the stack.
        Assert.Equal(2, rig.Popups.OpenPopups.Count());
    }

    [Fact]
    public void A_response_reaches_the_caller_and_the_popup_stays_open()
    {
        using var rig = new PopupRig();
        var popup = rig.Popups.Notification("T", "B", "OK");
        var responses = new List<int>();
        popup.OnResponse += r => responses.Add(r.Code);
        // A response carries a code to the caller through its own event, without going through
        // dismissal, so the popup keeps its place on the stack.
        popup.Response(new PopupResponseData(4));
        Assert.Equal([4], responses);
        Assert.Same(popup, rig.Popups.TopPopup);
    }

    [Fact]
    public void The_popup_layer_is_an_overlay_in_front_of_the_pages()
    {
        using var rig = new PopupRig();
        var canvas = rig.Popups.Node.GetRequiredComponent<Canvas>();
        Assert.True(canvas.IsScreenOverlay);
        var popup = rig.Popups.Notification("T", "B", "OK");
        rig.Run.Host.StepSeconds(1);
        // The front-most element under the centre is the popup's, whatever the pages show.
        var hit = rig.Run.Engine.UI.Raycast(rig.ScreenCentre(popup.Content!));
        Assert.NotNull(hit);
        // The ray normally hits some element deep inside the popup, so the test asks for a
        // descendant of its node rather than the node itself.
        Assert.True(hit!.IsChildOf(popup.Node));
    }

    // A content that records when it is switched on, as the hint store does to follow the balance.
    private sealed class ActivationProbe : PopupContent
    {
        public List<string> Calls { get; } = new();
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        /// <summary>
        /// The values are ignored, which lets the probe be loaded with null where the built-in
        /// contents would throw.
        /// </summary>
        public override void Load(IReadOnlyDictionary<string, object?>? values) => Calls.Add("load");
    }

    [Fact]
    public void A_content_is_switched_on_before_it_loads_and_again_each_time_it_is_revealed()
    {
        using var rig = new PopupRig();
        // The template must be registered before LoadPopup asks for it, under exactly the same
        // name.
        rig.Run.Engine.Templates.Register("Popups/ProbePopup", parent =>
        {
            var node = new Node("ProbePopup", parent);
            RectTransform.Of(node);
            node.AddComponent<ActivationProbe>();
            return node;
        });
        var probe = (ActivationProbe)rig.Popups.LoadPopup("Popups/ProbePopup", true, null).Content!;
        // OnEnable comes before Load on first opening, so a content's OnEnable cannot rely on
        // values that Load sets.
        Assert.Equal(["enable", "load"], probe.Calls);

        rig.Popups.Notification("Above", "a", "OK");
        rig.Popups.DismissPopup(new PopupCompleteData(0), forceDismiss: false);
        // Being covered and revealed adds a disable and an enable but no second load. Anything
        // that may change while the content is covered has to be refreshed in OnEnable, not in
        // Load.
        Assert.Equal(["enable", "load", "disable", "enable"], probe.Calls);
    }
}
