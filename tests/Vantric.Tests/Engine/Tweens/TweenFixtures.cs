using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.Tweens;

namespace Vantric.Tests.Engine.Tweens;

/// <summary>A plain object with every tweenable interface property, recording nothing else.</summary>
internal sealed class Box : IAlphaTarget, IColorTarget, ISizeTarget, IAnchoredTarget
{
    public float Alpha { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Vector2 SizeDelta { get; set; }
    public Vector2 AnchoredPosition { get; set; }
    public float Value;
}

/// <summary>A component that can be faded, to check that tweens die with their component.</summary>
internal sealed class FadingComponent : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>Runs actions from the component Update and LateUpdate phases of the frame.</summary>
internal sealed class Probe : Component
{
    public Action? OnUpdateAction;
    public Action? OnLateUpdateAction;
    protected override void Update() => OnUpdateAction?.Invoke();
    protected override void LateUpdate() => OnLateUpdateAction?.Invoke();
}
