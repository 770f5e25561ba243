using System.Numerics;

namespace Vantric.Engine.Tweens;

internal enum TweenKind : byte { Value, Sequence, Callback }

internal enum TweenState : byte { Free, Playing, Completed, Killed }

internal enum ValueKind : byte { Float = 1, Vector2 = 2, Vector3 = 3, Color = 4 }

/// <summary>
/// What a value tween writes. The built-in properties need no delegates, so starting one of
/// those tweens allocates nothing.
/// </summary>
internal enum TweenProperty : byte
{
    Custom,
    LocalPosition, LocalX, LocalY, Position, PositionX, PositionY,
    LocalScale, LocalRotation, Rotation,
    Alpha, Color,
    SizeDelta, SizeX, SizeY,
    AnchoredPosition, AnchoredX, AnchoredY,
}

/// <summary>
/// The pooled record behind every tween, sequence and delayed call. Values of every kind are held
/// as a Vector4 (float in X, Vector2 in XY, Vector3 in XYZ, colour as RGBA) so one record type
/// serves all of them and the pool stays uniform.
/// </summary>
internal sealed class TweenCore
{
    public TweenManager Manager = null!;
    public int Serial;        // unique per use of this record; handles compare it to spot recycling
    public int Id;
    public TweenKind Kind;
    public TweenState State;
    public bool InActiveList; // still referenced by the manager's list: not to be pooled yet

    public object? Target;    // for kill, pause and "is tweening"
    public bool TargetSet;
    public object? Subject;   // whose property a built-in tween writes
    public TweenProperty Property;
    public ValueKind ValueKind;
    public object? Getter, Setter;

    public Vector4 Start, End, EndInput, FromValue;
    public bool HasFrom, Relative;

    public float Duration, Delay, DelayElapsed, Elapsed;
    public bool DelayDone, Started, Locked;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public AnimationCurve? Curve;
    public bool Unscaled, Paused;
    public int SkipUpdates;

    public Action? OnComplete, OnUpdate, Callback;

    // Sequences: items sorted by StartTime, then insertion order.
    public TweenCore? Owner;
    public float StartTime;
    public List<TweenCore>? Children;
    public float SeqDuration, LastInsertTime;

    public bool IsLive => State == TweenState.Playing && Owner == null;

    /// <summary>Length from the end of the delay to the end; infinity for endless loops.</summary>
    public float TotalDuration => Kind switch
    {
        TweenKind.Sequence => SeqDuration,
        TweenKind.Callback => 0f,
        _ => Loops < 0 && Duration > 0f ? float.PositiveInfinity : Duration * Math.Max(Loops, 1),
    };

    public void Reset()
    {
        Kind = TweenKind.Value;
        State = TweenState.Free;
        Target = Subject = Getter = Setter = null;
        TargetSet = false;
        Property = TweenProperty.Custom;
        ValueKind = ValueKind.Float;
        Start = End = EndInput = FromValue = default;
        HasFrom = Relative = false;
        Duration = Delay = DelayElapsed = Elapsed = 0f;
        DelayDone = Started = Locked = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Curve = null;
        Unscaled = Paused = false;
        SkipUpdates = 0;
        OnComplete = OnUpdate = Callback = null;
        Owner = null;
        StartTime = SeqDuration = LastInsertTime = 0f;
        Children?.Clear();
    }
}
