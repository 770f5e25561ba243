using System.Numerics;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// A shine that sweeps once across an interface element: a slanted band made from "UI/UIGleam",
/// clipped to the element while it moves, with the gleam sound.
/// </summary>
public sealed class Gleamable : Component
{
    private const float TAN20 = 0.36397022f;
    private const float BAND_WIDTH = 150f;
    private const float HALF_BAND_SLANTED = 79.81333f;
    private const float BAND_SLANT = 54.59553f;
    private const float BAND_SLANTED = 159.62666f;

    /// <summary>Template of the band.</summary>
    public const string UI_GLEAM = "UI/UIGleam";

    private Node? _gleam;
    private Component? _mask;
    private bool _clearOnStart;

    /// <summary>A new gleam may cut a running one short.</summary>
    public bool Cancellable { get; set; }
    /// <summary>The band's start height as a fraction of the element's height.</summary>
    public float InitialYMultiplier { get; set; }
    /// <summary>Extra start offset to the left, as a fraction of the element's width.</summary>
    public float InitialXMultiplier { get; set; } = 0.5f;
    /// <summary>Opacity of the band.</summary>
    public float Opacity { get; set; } = 0.5f;
    /// <summary>Seconds per element width travelled.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Whether a band is on the element.</summary>
    public bool IsGleaming => _gleam != null;

    /// <summary>Sweeps the band once across the element.</summary>
    public void Gleam()
    {
        if (_gleam != null)
        {
            if (!Cancellable) return;
            EndGleam();
        }
        var rect = RectTransform.Of(Node).Rect;
        float w = rect.Width, h = rect.Height;
        var start = new Vector2(-h * TAN20 / 2 - HALF_BAND_SLANTED - w * InitialXMultiplier, h * InitialYMultiplier);
        var band = Engine.Templates.Instantiate(UI_GLEAM, Node);
        band.LocalRotation = 20f;
        var bandRect = RectTransform.Of(band);
        bandRect.SizeDelta = new Vector2(BAND_WIDTH, h / 0.9396926f + BAND_SLANT);
        bandRect.AnchoredPosition = start;
        AlphaUtils.SetAlpha(band, Opacity);
        _gleam = band;
        _mask = Node.GetComponent<Image>() != null ? Node.AddComponent<ImageMask>() : Node.AddComponent<RectClip>();
        if (_mask is ImageMask m) m.ShowMaskGraphic = true;

        float d = w + h * TAN20 + BAND_SLANTED;
        float duration = w > 0 ? Duration * d / w : Duration;
        bandRect.TweenAnchoredX(start.X + d, duration).OnComplete(EndGleam);
        if (Game.HasInstance) Game.Instance.PlaySound(AudioClips.GLEAM, false, 0.25f, 1f);
    }

    /// <summary>Stops a running sweep at once and removes the band and its clip.</summary>
    public void EndGleam()
    {
        if (_gleam == null) return;
        var band = _gleam;
        _gleam = null;
        Engine.Tweens.Kill(RectTransform.Of(band));
        band.DestroyImmediate();
        if (_mask != null) { _mask.DestroyImmediate(); _mask = null; }
    }

    protected override void OnDisable() => _clearOnStart = true;

    protected override void OnEnable()
    {
        if (!_clearOnStart) return;
        _clearOnStart = false;
        EndGleam();
    }
}

/// <summary>
/// A gleam followed by a pulse of the button's border colour, optionally repeated: how the
/// pages point at the button to press next.
/// </summary>
public sealed class GleamableButton : Component
{
    /// <summary>If above 0, seconds between repeated gleams.</summary>
    public float GleamLoop { get; set; }
    /// <summary>Border colour at rest.</summary>
    public Color BaseColor { get; set; } = new(0f, 0f, 0f, 0f);
    /// <summary>Border colour at the pulse's peak.</summary>
    public Color PulseColor { get; set; } = Color.White;
    /// <summary>If above 0, seconds between repeated pulses.</summary>
    public float PulseLoop { get; set; }
    /// <summary>Added to the gleam's duration for the rise.</summary>
    public float PulseSustain { get; set; } = 0.2f;
    /// <summary>Added to the gleam's duration for the fall.</summary>
    public float PulseDecay { get; set; } = 1.2f;
    /// <summary>The border shows only during a pulse.</summary>
    public bool DisableOnComplete { get; set; }
    /// <summary>The element's sweep.</summary>
    public Gleamable? Gleamable { get; set; }
    /// <summary>The pulsing border.</summary>
    public Image? Border { get; set; }

    /// <summary>A gleam, then a pulse.</summary>
    public void GleamAndPulse()
    {
        Gleam();
        Pulse();
    }

    /// <summary>Sweeps the gleam (and schedules the next one when looping); only on a shown button.</summary>
    public void Gleam()
    {
        if (!Node.ActiveInHierarchy)
        {
            Log.Warning("Gleam was called on a disabled page/button");
            return;
        }
        Gleamable?.Gleam();
        if (GleamLoop > 0) Engine.Tweens.DelayedCall(GleamLoop, Gleam, this);
    }

    /// <summary>Raises the border to the pulse colour and lets it fall back (and schedules the next pulse when looping).</summary>
    public void Pulse()
    {
        if (Border == null) return;
        if (DisableOnComplete)
        {
            Border.Color = BaseColor;
            Border.Node.SetActive(true);
        }
        float d = Gleamable?.Duration ?? 0f;
        var border = Border;
        var sequence = Engine.Tweens.CreateSequence().SetTarget(this);
        sequence.Append(border.TweenColor(PulseColor, d + PulseSustain).SetEase(Ease.OutQuad));
        sequence.Append(border.TweenColor(BaseColor, d + PulseDecay).SetEase(Ease.InOutQuad));
        if (DisableOnComplete) sequence.AppendCallback(() => border.Node.SetActive(false));
        if (PulseLoop > 0) Engine.Tweens.DelayedCall(PulseLoop, Pulse, this);
    }

    protected override void OnDisable()
    {
        Engine.Tweens.Kill(this);
        if (Border != null) Engine.Tweens.Kill(Border);
    }
}
