using System.Numerics;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;

// Interim forms of the celebration components the game page drives, until the view's own ones
// arrive from the pages work: the same entry points, the simplest look. This file goes when they do.

/// <summary>A sweep highlight over an interface element (interim: no band yet).</summary>
public sealed class Gleamable : Component
{
    /// <summary>Band opacity.</summary>
    public float Opacity { get; set; } = 0.5f;

    /// <summary>Whether a band is on the element.</summary>
    public bool IsGleaming { get; private set; }

    /// <summary>Starts one sweep.</summary>
    public void Gleam() => IsGleaming = true;

    /// <summary>Stops the sweep.</summary>
    public void EndGleam() => IsGleaming = false;
}

/// <summary>The level-complete text coming in (interim: the label's scale and fade only).</summary>
public sealed class CompleteAnimation : Component
{
    /// <summary>Starts the text animation.</summary>
    public void Init()
    {
        var label = Node.GetRequiredComponent<TextLabel>();
        Engine.Tweens.Kill(label);
        Engine.Tweens.Kill(Node);
        label.Alpha = 0f;
        Node.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Node.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutQuint);
        label.TweenAlpha(1f, 0.5625f).SetEase(Ease.OutQuad);
    }
}

/// <summary>The pack-complete banner (interim: the text pops in, then the completion runs).</summary>
public sealed class PackCompleteAnimation : Component
{
    /// <summary>The banner text.</summary>
    public TextLabel Text { get; set; } = null!;

    /// <summary>Starts the banner; <paramref name="onComplete"/> runs once when its letters have settled.</summary>
    public void Init(Action? onComplete)
    {
        Engine.Tweens.Kill(Node);
        Node.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Node.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        Engine.Tweens.DelayedCall(1.25f, () => onComplete?.Invoke(), this);
    }
}
