using System.Numerics;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// A shine that sweeps once across an interface element: a bright band, tilted 20°, made from
/// "UI/UIGleam" inside the element and clipped to it (to its image's shape when it has one), moving
/// left to right at <see cref="Duration"/> seconds per element width. The element is assumed to
/// have its pivot at its centre.
/// </summary>
public sealed class Gleamable : Component
{
    /// <summary>tan 20°: how far the tilted band leans per unit of height.</summary>
    public const float TAN = 0.36397022f;
    /// <summary>cos 20°.</summary>
    public const float COS = 0.9396926f;
    /// <summary>Width of the band before it is tilted.</summary>
    public const float BAND_WIDTH = 150f;
    /// <summary>The band template.</summary>
    public const string GLEAM_RESOURCE = "UI/UIGleam";
    /// <summary>Loudness of the sweep's sound.</summary>
    public const float SOUND_VOLUME = 0.25f;

    private readonly Action _endGleam;
    private Node? _gleam;
    private Component? _mask;
    private bool _clearOnStart;

    /// <summary>Makes the component; the sweep's end is bound once so sweeping allocates no delegates.</summary>
    public Gleamable() => _endGleam = EndGleam;

    /// <summary>Whether a new sweep may cut a running one short (else it is ignored).</summary>
    public bool Cancellable { get; set; }
    /// <summary>The band's starting height as a fraction of the element's height.</summary>
    public float InitialYMultiplier { get; set; }
    /// <summary>Extra start distance to the left as a fraction of the element's width.</summary>
    public float InitialXMultiplier { get; set; } = 0.5f;
    /// <summary>Opacity of the band.</summary>
    public float Opacity { get; set; } = 0.5f;
    /// <summary>Seconds per element width travelled.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Whether a band is on the element now.</summary>
    public bool IsGleaming => _gleam != null;

    /// <summary>The band while one sweeps, for tests and for fading it with its container.</summary>
    public Node? Band => _gleam;

    /// <summary>Sweeps the band across the element once and plays the gleam sound; a running sweep is kept unless <see cref="Cancellable"/>.</summary>
    public void Gleam()
    {
        if (_gleam != null)
        {
            if (!Cancellable) return;
            EndGleam();
        }
        var rect = RectTransform.Of(Node);
        float w = rect.Width, h = rect.Height;
        var start = new Vector3(-h * TAN / 2f - BAND_WIDTH / 2f / COS - w * InitialXMultiplier, h * InitialYMultiplier, 0f);

        _gleam = Engine.Templates.Instantiate(GLEAM_RESOURCE, Node);
        _gleam.LocalRotation = 20f;
        _gleam.LocalPosition = start;
        RectTransform.Of(_gleam).SizeDelta = new Vector2(BAND_WIDTH, h / COS + BAND_WIDTH * TAN);
        AlphaUtils.SetAlpha(_gleam, Opacity);

        _mask = Node.GetComponent<Image>() != null ? Node.AddComponent<ImageMask>() : Node.AddComponent<RectClip>();

        float distance = w + h * TAN + BAND_WIDTH / COS;
        float seconds = w > 0f ? Duration * distance / w : 0f;
        _gleam.TweenLocalX(start.X + distance, seconds).OnComplete(_endGleam);

        if (Game.HasInstance) Game.Instance.PlaySound(AudioClips.GLEAM, randomize: false, maxVolume: SOUND_VOLUME, basePitch: 1f);
    }

    /// <summary>Stops the sweep and removes the band and the clip it added.</summary>
    public void EndGleam()
    {
        if (_gleam == null) return;
        Engine.Tweens.Kill(_gleam);
        _gleam.DestroyImmediate();
        _gleam = null;
        _mask?.DestroyImmediate();
        _mask = null;
    }

    protected override void OnEnable()
    {
        if (!_clearOnStart) return;
        _clearOnStart = false;
        EndGleam();
    }

    protected override void OnDisable() => _clearOnStart = true;
}
