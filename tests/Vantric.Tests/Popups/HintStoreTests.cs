/*
 * Exercises the hint store popup through a rig that opens it on a running headless game, and the
 * two template markers on bare nodes. The store tests check its two text formulas directly, then
 * change the hint balance or the video's readiness, step the host by set times and read back
 * labels, colours and response codes. Time moves only through the host, so a change has to be
 * followed by a step before its effect can be read. The marker tests set the flags first and then
 * run one frame, which decides whether the node stays active.
 */
using Vantric.Popups;
using Vantric.Tests.Ads;

namespace Vantric.Tests.Popups;

/// <summary>The hint store's count line, its rising "+n" and its video button.</summary>
public class HintStoreTests
{
    [Theory]
    [InlineData(0, "0 hints remaining")]
    [InlineData(1, "1 hint remaining")]
    [InlineData(2, "2 hints remaining")]
    [InlineData(11, "11 hints remaining")]
    public void The_count_line_says_hint_only_for_one(int hints, string text) =>
        Assert.Equal(text, PopupContentHintStore.HintCountText(hints));

    /// <summary>
    /// The indent is 2.5em for each digit the count has beyond the increase, less 2.5em. So 100
    /// with +1 has two digits more and gives 2 x 2.5 - 2.5 = 2.5em, while 12 with +10 has none more
    /// and gives -2.5em.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "<line-indent=-2.5em>+1")]
    [InlineData(10, 1, "<line-indent=0em>+1")]
    [InlineData(100, 1, "<line-indent=2.5em>+1")]
    [InlineData(12, 10, "<line-indent=-2.5em>+10")]
    public void The_plus_sign_is_indented_by_the_digits_the_count_has_more_than_the_increase(int hints, int added, string text) =>
        Assert.Equal(text, PopupContentHintStore.PlusText(hints, added));

    [Fact]
    public void The_plus_rises_and_fades_only_when_the_balance_grows_while_the_store_is_shown()
    {
        using var rig = new HintStoreRig(hints: 3);
        var hints = rig.Fixture.Game.HintManager;
        rig.Page.OpenHintStore("Game_HintBalance");
        var store = rig.Store;
        rig.Host.StepSeconds(1);
        Assert.Empty(store.RisingLabels);

        // Spending a hint changes the count line but must not raise a plus, because the balance
        // falls from 3 to 2.
        hints.UseHint();
        rig.Host.StepSeconds(1);
        Assert.Empty(store.RisingLabels);
        Assert.Equal("2 hints remaining", store.HintQuantity!.Text);

        hints.AddHints(7);
        // The balance is already 9 here, but the store still shows 2 and reacts between 0.2 and
        // 0.3 seconds after the change. Both steps are needed to pin that delay from either side.
        rig.Host.StepSeconds(0.2);
        Assert.Equal("2 hints remaining", store.HintQuantity.Text);
        rig.Host.StepSeconds(0.1);
        var plus = Assert.Single(store.RisingLabels);
        Assert.Equal("<line-indent=-2.5em>+7", plus.Text);
        // The height is taken from the count line, not from the plus, which may already have
        // moved. The plus must end PLUS_RISE above that line, to one decimal place.
        float startY = Vantric.Engine.UI.RectTransform.Of(store.HintQuantity.Node).AnchoredPosition.Y;
        rig.Host.StepSeconds(0.5);
        Assert.Equal(startY + PopupContentHintStore.PLUS_RISE, Vantric.Engine.UI.RectTransform.Of(plus.Node).AnchoredPosition.Y, 1);
        rig.Host.StepSeconds(0.5);
        Assert.Empty(store.RisingLabels);
        Assert.True(plus.Node.IsDestroyed);
        Assert.Equal("9 hints remaining", store.HintQuantity.Text);
    }

    [Fact]
    public void The_video_button_is_drawn_and_answers_by_whether_a_video_is_ready_and_sends_one_response_for_two_presses()
    {
        using var rig = new HintStoreRig();
        var frame = rig.Page.OpenHintStore("Game_HintButton")!;
        var store = rig.Store;
        var button = store.HintsVideoButton!;
        rig.Host.Step();
        Assert.False(button.Interactable);
        Assert.Equal(RewardedVideoButton.BACKGROUND_COLOR_DISABLED, button.Background!.Color);
        Assert.All(button.Labels, l => Assert.Equal(RewardedVideoButton.COLOR_DISABLED, l.Color));
        Assert.All(button.Images, i => Assert.Equal(RewardedVideoButton.COLOR_DISABLED, i.Color));
        var codes = new List<int>();
        frame.OnResponse += d => codes.Add(d.Code);
        // The tap goes through real input while the button is disabled, so an empty list shows
        // that no response leaked out.
        rig.Tap(button);
        Assert.Empty(codes);

        rig.WaitForVideo();
        Assert.True(button.Interactable);
        Assert.Equal(RewardedVideoButton.BACKGROUND_COLOR_ENABLED, button.Background.Color);
        Assert.All(button.Labels, l => Assert.Equal(RewardedVideoButton.COLOR_ENABLED, l.Color));
        Assert.All(button.Images, i => Assert.Equal(RewardedVideoButton.COLOR_ENABLED, i.Color));

        // The handler is called directly, twice with no frame between, so the store itself has to
        // drop the second press.
        store.OnHintsVideoButton();
        store.OnHintsVideoButton();
        Assert.Equal([PopupContentHintStore.HINTS_VIDEO_OPTION], codes);
    }
}

/// <summary>The template markers that keep or hide an object on its first frame.</summary>
public class VisibilityMarkerTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    // The other stores, platforms and builds change nothing.
    [InlineData(true, true, false, true)]
    public void Show_with_conditions_keeps_an_object_only_for_the_Google_Play_release(bool googlePlay, bool release, bool others, bool shown)
    {
        // The node is given no parent and is not passed to the host, so the host must exist before
        // the node for the step to reach it.
        using var host = new Vantric.Engine.Hosting.HeadlessHost();
        var node = new Vantric.Engine.Node("Marked");
        var marker = node.AddComponent<ShowWithConditions>();
        marker.GooglePlay = googlePlay;
        marker.Release = release;
        marker.Amazon = marker.iOS = marker.Editor = marker.Debug = others;
        host.Step();
        Assert.Equal(shown, node.ActiveSelf);
    }

    /// <summary>
    /// The flag alone decides the result here: the object stays when it is set and is hidden when
    /// it is not, with no other state prepared.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Hide_if_ads_removed_keeps_an_object_only_when_it_is_meant_for_the_ad_free_game(bool showIfAdsRemoved, bool shown)
    {
        using var host = new Vantric.Engine.Hosting.HeadlessHost();
        var node = new Vantric.Engine.Node("Marked");
        node.AddComponent<HideIfAdsRemoved>().ShowIfAdsRemoved = showIfAdsRemoved;
        host.Step();
        Assert.Equal(shown, node.ActiveSelf);
    }
}
