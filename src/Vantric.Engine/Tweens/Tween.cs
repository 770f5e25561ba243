using System.Numerics;

namespace Vantric.Engine.Tweens;

/// <summary>How a looping tween starts each new pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Passes alternate direction: start to end, then end to start.</summary>
    Yoyo,
}

/// <summary>
/// A handle to a tween or a delayed call: configure it fluently right after creating it
/// (<c>node.TweenLocalX(40, 0.1f).SetEase(Ease.InOutQuad).OnComplete(Next)</c>), keep its
/// <see cref="Id"/> to cancel it later. Records are pooled: once the tween has completed or been
/// killed the handle goes stale, and every call on a stale handle does nothing, so a kept handle
/// can never touch a later tween that reuses the record. Settings take effect when the tween
/// starts (after its delay); set them before that.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? _core;
    private readonly int _serial;

    internal Tween(TweenCore core)
    {
        _core = core;
        _serial = core.Serial;
        Id = core.Id;
    }

    private Tween(TweenCore? core, int serial, int id)
    {
        _core = core;
        _serial = serial;
        Id = id;
    }

    /// <summary>The tween's id for <see cref="TweenManager.Kill(int, bool)"/>; −1 for the empty handle.</summary>
    public int Id { get; }

    /// <summary>Still waiting, running or paused: neither completed nor killed.</summary>
    public bool IsActive => Live(out var c) && c.State == TweenState.Playing;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live(out var c) && c.State == TweenState.Playing && !c.Paused;

    /// <summary>The length of one pass in seconds, without the delay (0 for a stale handle).</summary>
    public float Duration => Live(out var c) ? c.Duration : 0f;

    internal bool Live(out TweenCore core)
    {
        core = _core!;
        return _core != null && _core.Serial == _serial && _core.State != TweenState.Free;
    }

    /// <summary>The easing curve; the default is linear.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live(out var c)) { CheckEases(c); c.Ease = ease; c.Curve = null; }
        return this;
    }

    /// <summary>Eases by a curve: the tween's progress 0..1 is mapped onto the curve's key range.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live(out var c)) { CheckEases(c); c.Curve = curve; }
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live(out var c)) { CheckNotNested(c); c.Delay = Math.Max(0f, seconds); }
        return this;
    }

    /// <summary>Repeats the tween: <paramref name="loops"/> passes in all, −1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live(out var c))
        {
            CheckNotNested(c);
            if (c.Kind != TweenKind.Value) throw new InvalidOperationException("Only value tweens can loop.");
            c.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Gives the tween a chosen id instead of its automatic one; several tweens may share it.</summary>
    public Tween SetId(int id)
    {
        if (!Live(out var c)) return this;
        c.Id = id;
        return new Tween(c, _serial, id);
    }

    /// <summary>The object that <see cref="TweenManager.Kill(object, bool)"/>, pause and "is tweening" look for.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live(out var c)) { c.Target = target; c.TargetSet = true; }
        return this;
    }

    /// <summary>Runs on real time instead of game time (ignores the time scale).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live(out var c)) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The end value given is an offset from the start value ("move by +30").</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live(out var c)) c.Relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value; the value is applied at once.</summary>
    public Tween From(float value) => FromVector(new Vector4(value, 0, 0, 0), ValueKind.Float);

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Vector2 value) => FromVector(new Vector4(value, 0, 0), ValueKind.Vector2);

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Vector3 value) => FromVector(new Vector4(value, 0), ValueKind.Vector3);

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Color value) => FromVector(new Vector4(value.R, value.G, value.B, value.A), ValueKind.Color);

    private Tween FromVector(Vector4 v, ValueKind kind)
    {
        if (!Live(out var c)) return this;
        if (c.Kind != TweenKind.Value || c.ValueKind != kind)
            throw new ArgumentException($"This tween animates a {c.ValueKind}, not a {kind}.");
        c.Manager.SetFrom(c, v);
        return this;
    }

    /// <summary>Runs once the final value has been applied (never when the tween is killed).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live(out var c)) c.OnComplete = action;
        return this;
    }

    /// <summary>Runs after every update that applied a value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live(out var c)) c.OnUpdate = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live(out var c)) c.Manager.KillCore(c, complete);
    }

    /// <summary>Jumps to the end, runs the completion and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Stops time for this tween (its delay too) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (Live(out var c) && c.Owner == null) c.Paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (Live(out var c) && c.Owner == null) { c.Paused = false; c.SkipUpdates = 0; }
    }

    private static void CheckEases(TweenCore c)
    {
        if (c.Kind != TweenKind.Value) throw new InvalidOperationException("Only value tweens take an ease.");
    }

    private static void CheckNotNested(TweenCore c)
    {
        if (c.Owner != null) throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
    }

    /// <summary>Handles to the same tween (same record, same use of it).</summary>
    public bool Equals(Tween other) => _core == other._core && _serial == other._serial;
    /// <inheritdoc cref="Equals(Tween)"/>
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    /// <summary>Hash of the record and its use.</summary>
    public override int GetHashCode() => HashCode.Combine(_core, _serial);
    /// <inheritdoc cref="Equals(Tween)"/>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    /// <summary>Handles to different tweens.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>A handle to nothing (id −1); every call on it does nothing.</summary>
    public static Tween None => new(null, 0, -1);

    #region Factories on the current engine

    private static TweenManager CurrentManager =>
        Engine.Current?.Tweens ?? throw new InvalidOperationException("No engine is current: create an Engine before starting tweens.");

    /// <summary>Tweens any float through a getter and a setter, on the current engine.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        CurrentManager.To(getter, setter, end, duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        CurrentManager.To(getter, setter, end, duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        CurrentManager.To(getter, setter, end, duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        CurrentManager.To(getter, setter, end, duration);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>, on the current engine.</summary>
    public static Tween DelayedCall(float seconds, Action action, object? target = null) =>
        CurrentManager.DelayedCall(seconds, action, target);

    /// <summary>A new empty sequence on the current engine.</summary>
    public static Sequence Sequence() => CurrentManager.CreateSequence();

    #endregion
}
