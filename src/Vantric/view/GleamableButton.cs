namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// Draws the eye to a button: a sweep of its <see cref="Gleamable"/> and a pulse of its border
/// colour (up to <see cref="PulseColor"/> and back), each optionally repeated. Hiding the button
/// ends both loops.
/// </summary>
public sealed class GleamableButton : Component
{
    /// <summary>The warning of a gleam asked for while the button is not shown.</summary>
    public const string DISABLED_WARNING = "Gleam was called on a disabled page/button";

    private readonly Action _gleam;
    private readonly Action _pulse;
    private readonly Action _pulseDone;

    /// <summary>Makes the component; the loops are bound once so repeating allocates nothing.</summary>
    public GleamableButton()
    {
        _gleam = Gleam;
        _pulse = Pulse;
        _pulseDone = PulseDone;
    }

    /// <summary>Seconds between repeated gleams; 0 gleams once.</summary>
    public float GleamLoop { get; set; }
    /// <summary>Border colour at rest.</summary>
    public Color BaseColor { get; set; } = new(0f, 0f, 0f, 0f);
    /// <summary>Border colour at the height of a pulse.</summary>
    public Color PulseColor { get; set; } = Color.White;
    /// <summary>Seconds between repeated pulses; 0 pulses once.</summary>
    public float PulseLoop { get; set; }
    /// <summary>Added to the gleam's duration for the pulse's rise.</summary>
    public float PulseSustain { get; set; } = 0.2f;
    /// <summary>Added to the gleam's duration for the pulse's fall.</summary>
    public float PulseDecay { get; set; } = 1.2f;
    /// <summary>Show the border only while it pulses.</summary>
    public bool DisableOnComplete { get; set; }
    /// <summary>The button's sweep.</summary>
    public Gleamable? Gleamable { get; set; }
    /// <summary>The border that pulses.</summary>
    public Image? Border { get; set; }

    /// <summary>A sweep, then a pulse.</summary>
    public void GleamAndPulse()
    {
        Gleam();
        Pulse();
    }

    /// <summary>Sweeps the button (again after <see cref="GleamLoop"/> when set); on a hidden button it only logs a warning.</summary>
    public void Gleam()
    {
        if (!Node.ActiveInHierarchy)
        {
            Log.Warning(DISABLED_WARNING);
            return;
        }
        Gleamable?.Gleam();
        if (GleamLoop > 0f) Engine.Tweens.DelayedCall(GleamLoop, _gleam, this);
    }

    /// <summary>
    /// Brightens the border to <see cref="PulseColor"/> and lets it fall back to <see cref="BaseColor"/>
    /// (again after <see cref="PulseLoop"/> when set). A hidden button does not pulse, so a loop
    /// cannot outlive the page it was started on.
    /// </summary>
    public void Pulse()
    {
        if (Border == null || !Node.ActiveInHierarchy) return;
        if (DisableOnComplete)
        {
            Border.Color = BaseColor;
            Border.Node.SetActive(true);
        }
        float d = Gleamable?.Duration ?? 0f;
        Engine.Tweens.CreateSequence()
            .Append(Border.TweenColor(PulseColor, d + PulseSustain).SetEase(Ease.OutQuad))
            .Append(Border.TweenColor(BaseColor, d + PulseDecay).SetEase(Ease.InOutQuad))
            .OnComplete(_pulseDone);
        if (PulseLoop > 0f) Engine.Tweens.DelayedCall(PulseLoop, _pulse, this);
    }

    private void PulseDone()
    {
        if (DisableOnComplete && Border != null) Border.Node.SetActive(false);
    }

    protected override void OnDisable()
    {
        Engine.Tweens.Kill(this);
        if (Border != null) Engine.Tweens.Kill(Border);
    }
}
