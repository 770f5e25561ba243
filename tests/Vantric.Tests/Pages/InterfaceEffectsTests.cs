/*
 * Checks the timed effects of the interface: the gleam sweep, the button's pulse, the letters of
 * the win text and the pack banner. Each test builds its element with a small helper, starts the
 * effect, then steps the host's simulated time to moments just before and after a change is due.
 * Steps add up within a test, so each expected value depends on the total time since the start.
 * Sounds are counted from the clips the host has played.
 */
using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;
using Vantric.Pages;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Shell;
using Vantric.View;

namespace Vantric.Tests.Pages;

public class InterfaceEffectsTests
{
    /// <summary>
    /// Tangent and cosine of 20 degrees, the band's tilt.
    /// </summary>
    private const float TAN = 0.36397022f, COS = 0.9396926f;

    /// <summary>
    /// Constant pixel size keeps the canvas from rescaling the element, so the sizes passed in are
    /// those the sweep geometry works with.
    /// </summary>
    private static RectTransform Element(GameHost run, Vector2 size, bool withImage)
    {
        var canvas = new Node("Canvas");
        UiParts.OverlayCanvas(canvas, 0).ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var rect = UiParts.Centered(canvas, "Element", size);
        if (withImage) UiParts.Image(rect, Color.White, UiShapes.ROUNDED_SQUARE, 12f);
        return rect;
    }

    /// <summary>
    /// Counts since the host started, so a test in which the menu gleams too must subtract an
    /// earlier count.
    /// </summary>
    private static int Gleams(GameHost run) => run.PlayedClips().Count(c => c == AudioClips.GLEAM);

    [Fact]
    public void A_sweep_lays_a_tilted_band_clipped_to_the_element_and_removes_both_when_it_has_crossed()
    {
        using var run = new GameHost();
        run.Host.Step();
        var rect = Element(run, new Vector2(200, 60), withImage: true);
        var gleam = rect.Node.AddComponent<Gleamable>();
        gleam.Gleam();

        var band = gleam.Band!;
        Assert.Equal(20f, band.LocalRotation);
        // The band starts wholly left of the element: half its width (100), half the slant over
        // its height (60 * TAN / 2, about 10.9) and half the band's slanted width (150 / COS / 2,
        // about 79.8), together about -190.7.
        Assert.Equal(-60 * TAN / 2 - 79.81333f - 100f, band.LocalPosition.X, 3);
        // The tilted band must still cover the full height: 60 / COS, plus 150 * TAN (about 54.6)
        // for its own width, makes about 118.4.
        Assert.Equal(new Vector2(150f, 60f / COS + 54.59553f), RectTransform.Of(band).SizeDelta);
        Assert.Equal(0.5f, band.GetComponent<Image>()!.Color.A);
        Assert.NotNull(rect.Node.GetComponent<ImageMask>());
        Assert.Equal(1, Gleams(run));
        Assert.InRange(run.Host.Audio.Played.Last().Volume, 0.2f, 0.25f);

        // The full crossing is the element's width, the slant and the band's slanted width: about
        // 381.5. At 0.2 s per 200 units that takes about 0.38 s, and the test looks 0.05 s either
        // side of it.
        float distance = 200f + 60f * TAN + 159.62666f;
        float seconds = 0.2f * distance / 200f;
        run.Host.StepSeconds(seconds - 0.05);
        Assert.True(gleam.IsGleaming);
        run.Host.StepSeconds(0.1);
        Assert.False(gleam.IsGleaming);
        Assert.True(band.IsDestroyed);
        Assert.Null(rect.Node.GetComponent<ImageMask>());
    }

    /// <summary>
    /// Without cancelling, the second call is ignored: one sound, and the first band lives on. With
    /// it, the first band is destroyed and a second sound plays.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_second_sweep_cuts_the_first_short_only_when_cancellable(bool cancellable, int sounds)
    {
        using var run = new GameHost();
        run.Host.Step();
        var rect = Element(run, new Vector2(120, 40), withImage: false);
        var gleam = rect.Node.AddComponent<Gleamable>();
        gleam.Cancellable = cancellable;
        gleam.Gleam();
        var first = gleam.Band!;
        // A few frames pass so that the second call arrives while the first sweep is still under
        // way.
        run.Host.Step(3);
        gleam.Gleam();

        Assert.Equal(sounds, Gleams(run));
        Assert.Equal(cancellable, first.IsDestroyed);
        // An element without an image is clipped by its rectangle, one clip at a time.
        var clips = new List<RectClip>();
        rect.Node.GetComponentsInChildren(clips);
        Assert.Single(clips);
    }

    [Fact]
    public void An_element_hidden_mid_sweep_comes_back_without_its_band()
    {
        using var run = new GameHost();
        run.Host.Step();
        var rect = Element(run, new Vector2(300, 80), withImage: true);
        var gleam = rect.Node.AddComponent<Gleamable>();
        // Long enough that the sweep cannot have ended by itself before the element is hidden.
        gleam.Duration = 5f;
        gleam.Gleam();
        rect.Node.SetActive(false);
        run.Host.Step();
        rect.Node.SetActive(true);
        Assert.False(gleam.IsGleaming);
        Assert.Null(rect.Node.GetComponent<ImageMask>());
    }

    /// <summary>
    /// The border starts fully transparent and the pulse goes to white, so its alpha alone shows
    /// how far the pulse has come.
    /// </summary>
    private static GleamableButton Button(GameHost run, out Image border)
    {
        var rect = Element(run, new Vector2(200, 70), withImage: true);
        var button = rect.Node.AddComponent<GleamableButton>();
        button.Gleamable = rect.Node.AddComponent<Gleamable>();
        border = UiParts.Image(UiParts.Stretch(rect.Node, "Border"), Color.Black.WithAlpha(0f), UiShapes.ROUNDED_SQUARE, 12f);
        button.Border = border;
        button.BaseColor = new Color(0f, 0f, 0f, 0f);
        button.PulseColor = Color.White;
        return button;
    }

    [Fact]
    public void A_pulse_rises_to_its_colour_and_falls_back_hiding_the_border_after_when_asked()
    {
        using var run = new GameHost();
        run.Host.Step();
        var button = Button(run, out var border);
        button.DisableOnComplete = true;
        // The border starts hidden to show that the pulse itself switches it on.
        border.Node.SetActive(false);
        button.GleamAndPulse();
        Assert.True(border.Node.ActiveSelf);
        Assert.True(button.Gleamable!.IsGleaming);

        // Up over the gleam's 0.2 s + 0.2 s, down over 0.2 s + 1.2 s.
        run.Host.StepSeconds(0.4);
        Assert.Equal(Color.White, border.Color);
        // Now 1.1 s in, halfway through the 1.4 s fall, so the alpha should be near a half.
        run.Host.StepSeconds(0.7);
        Assert.InRange(border.Color.A, 0.3f, 0.7f);
        // At 1.85 s in total the pulse, which ends at 1.8 s, is over.
        run.Host.StepSeconds(0.75);
        Assert.Equal(0f, border.Color.A);
        Assert.False(border.Node.ActiveSelf);
    }

    [Fact]
    public void Loops_repeat_until_the_button_is_hidden_and_a_hidden_button_only_warns()
    {
        using var run = new GameHost();
        using var log = new LogCapture();
        run.Host.Step();
        // The menu points at its play button once after its intro: let that pass, count only this button's sweeps.
        PagesHost.SettleMenu(run);
        int menuGleams = Gleams(run);
        var button = Button(run, out _);
        button.GleamLoop = 1f;
        button.PulseLoop = 2f;
        button.GleamAndPulse();
        // With a gleam loop of 1 s, sweeps start at 0, 1 and 2 s; the extra 0.05 s lets the third
        // one begin.
        run.Host.StepSeconds(2.05);
        Assert.Equal(3, Gleams(run) - menuGleams);

        button.Node.SetActive(false);
        run.Host.StepSeconds(3);
        Assert.Equal(3, Gleams(run) - menuGleams);
        // Tweens are looked up by their target, so both the button and its border must be free of
        // them, or a loop could go on while hidden.
        Assert.False(run.Engine.Tweens.IsTweening(button));
        Assert.False(run.Engine.Tweens.IsTweening(button.Border!));

        // Called while hidden: no sweep is played and the warning is logged exactly once.
        button.GleamAndPulse();
        run.Host.StepSeconds(3);
        Assert.Equal(3, Gleams(run) - menuGleams);
        Assert.Equal(1, log.Count(GleamableButton.DISABLED_WARNING));
    }

    private static TextLabel CompleteLabel(GameHost run, string text)
    {
        var node = new Node("LevelComplete");
        var label = node.AddComponent<TextLabel>();
        label.FontName = FontLibrary.DISPLAY;
        label.FontSize = 60;
        label.Size = new Vector2(500, 100);
        label.Text = text;
        return label;
    }

    [Fact]
    public void With_the_default_delays_all_letters_rise_together_and_land_after_three_quarters_of_a_second()
    {
        using var run = new GameHost();
        run.Host.Step();
        var label = CompleteLabel(run, "WELL DONE");
        label.ForceMeshUpdate();
        // The resting vertices are copied before Init moves them; the forced mesh update above
        // makes sure there are some to copy.
        var rest = label.TextInfo.SnapshotVertices();
        var anim = label.Node.AddComponent<CompleteAnimation>();
        anim.Init();
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(new Vector3(0.5f), label.Node.LocalScale);

        run.Host.StepSeconds(0.3);
        var info = label.TextInfo;
        float? shared = null;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            // The space between the words is not visible, so it has no quad to compare.
            if (!info.Characters[i].IsVisible) continue;
            // Four vertices per character, so i * 4 is a letter's first one. A negative difference
            // means it is still below its place.
            float dy = info.Vertices[i * 4].Y - rest[i * 4].Y;
            Assert.InRange(dy, -319f, -1f);
            shared ??= dy;
            // With no stagger, each visible letter must be off by the same amount as the first.
            Assert.Equal(shared.Value, dy, 3);
        }

        run.Host.StepSeconds(0.5);
        // At 0.8 s, past the 0.75 s landing, the vertices must equal the copy exactly, so no
        // leftover offset is allowed.
        for (int i = 0; i < info.CharacterCount * 4; i++) Assert.Equal(rest[i], label.TextInfo.Vertices[i]);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(new Vector3(1f), label.Node.LocalScale);
    }

    [Fact]
    public void A_delay_curve_staggers_the_letters_and_a_single_letter_needs_no_position_fraction()
    {
        using var run = new GameHost();
        run.Host.Step();
        var label = CompleteLabel(run, "ABC");
        label.ForceMeshUpdate();
        var rest = label.TextInfo.SnapshotVertices();
        var anim = label.Node.AddComponent<CompleteAnimation>();
        // The delay runs from 0 for the first letter to 0.5 s for the last. At 0.4 s the last has
        // not set off, while the first is well on its way.
        anim.DelayCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        anim.Init();
        Assert.Equal(0.5f, anim.MaxDelay);
        run.Host.StepSeconds(0.4);
        float first = label.TextInfo.Vertices[0].Y - rest[0].Y;
        // Vertex 8 is the first one of the third letter.
        float last = label.TextInfo.Vertices[8].Y - rest[8].Y;
        Assert.True(first > last + 50f, $"first {first}, last {last}");

        var single = CompleteLabel(run, "A");
        var one = single.Node.AddComponent<CompleteAnimation>();
        one.Init();
        run.Host.StepSeconds(0.2);
        // A position computed as index over count minus one would be 0 / 0 for a single letter,
        // and the resulting NaN would show here.
        Assert.True(float.IsFinite(single.TextInfo.Vertices[0].Y));
        Assert.Equal(0f, one.MaxDelay);
    }

    private static PackCompleteAnimation Banner(GameHost run, out Image gleam, out ParticleSystem burst)
    {
        var canvas = new Node("Canvas");
        UiParts.OverlayCanvas(canvas, 0);
        var root = UiParts.Centered(canvas, "PackComplete", new Vector2(480, 120));
        // The root stays inactive while the parts are wired, so the banner does not become active
        // with its fields still empty.
        root.Node.SetActive(false);
        var banner = root.Node.AddComponent<PackCompleteAnimation>();
        var container = UiParts.Stretch(root.Node, "Ribbon");
        banner.RibbonContainer = container;
        banner.RibbonInterior = UiParts.Image(UiParts.Centered(container.Node, "Interior", Vector2.One), Color.White);
        gleam = UiParts.Image(UiParts.Stretch(container.Node, "Gleam"), Color.White);
        banner.RibbonGleam = gleam;
        banner.Text = UiParts.Label(UiParts.Stretch(root.Node, "Text"), "PACK  COMPLETE!", FontLibrary.DISPLAY, 44, Color.White);
        burst = new Node("Burst", root.Node).AddComponent<ParticleSystem>();
        burst.Node.SetActive(false);
        banner.BurstParticles = burst;
        banner.GleamParticles = new Node("Sparkle", root.Node).AddComponent<ParticleSystem>();
        banner.AnimationCurve = AnimationCurve.EaseInOut(0f, -40f, 1f, 0f);
        banner.AlphaCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Switched on only once the fields are set; the caller then starts the animation with
        // Init.
        root.Node.SetActive(true);
        return banner;
    }

    [Fact]
    public void The_banner_completes_once_after_its_letters_settle_bursts_at_a_quarter_second_and_fades_its_shine_at_one()
    {
        using var run = new GameHost();
        run.Host.Step();
        var banner = Banner(run, out var gleam, out var burst);
        // The ribbon is square, as wide as its frame, in the theme's banner colour.
        Assert.Equal(new Vector2(480, 480), banner.RibbonInterior!.RectTransform.SizeDelta);
        Assert.Equal(run.Game.CurrentColorTheme!.BannerColor.ToColor(), banner.RibbonInterior.Color);
        int completions = 0;
        banner.Init(() => completions++);
        // The ribbon starts one full width, 480, to the left and has slid to 0 by 1.2 s.
        Assert.Equal(-480f, banner.RibbonInterior.RectTransform.AnchoredPosition.X, 2);

        // Steps to 0.2 s and then 0.3 s, on either side of the burst at 0.25 s.
        run.Host.StepSeconds(0.2);
        Assert.False(burst.Node.ActiveSelf);
        run.Host.StepSeconds(0.1);
        Assert.True(burst.Node.ActiveSelf);

        // Letters: delays up to 0.5 s, 0.5 s each, 0.25 s to settle: complete after 1.25 s.
        run.Host.StepSeconds(0.9);
        Assert.Equal(0, completions);
        Assert.Equal(0f, banner.RibbonInterior.RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(0.6f, gleam.Color.A, 0.1f);
        // From 1.2 s to 1.3 s, across the completion at 1.25 s.
        run.Host.StepSeconds(0.1);
        Assert.Equal(1, completions);
        Assert.False(banner.GleamParticles!.IsPlaying);
        // Long after the end the callback must still have run only once.
        run.Host.StepSeconds(2);
        Assert.Equal(1, completions);

        // Hiding the banner must also switch off both particle nodes, so they do not show by
        // themselves when it comes back.
        banner.Node.SetActive(false);
        Assert.False(burst.Node.ActiveSelf);
        Assert.False(banner.GleamParticles.Node.ActiveSelf);
    }
}
