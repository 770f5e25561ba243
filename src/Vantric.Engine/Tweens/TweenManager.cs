using System.Numerics;

namespace Vantric.Engine.Tweens;

/// <summary>
/// The engine's tween facility: value tweens, sequences and delayed calls, pooled so that
/// tweening in steady state allocates nothing. Reach it as <c>engine.Tweens</c>, or through the
/// extension methods on nodes (<see cref="NodeTweens"/>) and on alpha, colour, size and anchored
/// targets (<see cref="TargetTweens"/>).
/// <para>The contract, in the order things happen:
/// <list type="number">
/// <item><b>When.</b> The frame loop calls <see cref="Update"/> once per frame, after every
/// component's Update and before LateUpdate. Tweens are visited in creation order (a sequence
/// at its own place; its items move when it does).</item>
/// <item><b>New tweens.</b> A tween, sequence or delayed call is first stepped by the first Update
/// that begins after it was created: one made in a component's Update moves in that frame's tween
/// step; one made inside a tween callback (completion, update, delayed call) during an Update
/// waits for the next Update. Nothing is stepped twice in one Update.</item>
/// <item><b>Delay first.</b> The delay counts down first; time left over in the update in which it
/// runs out goes into the tween.</item>
/// <item><b>Start value.</b> Read through the getter (or the property) when the tween starts, that
/// is on its first update after the delay, not at creation. <see cref="Tween.From(float)"/>
/// replaces it; <see cref="Tween.SetRelative"/> makes the end an offset from it. Like the common
/// C# tweening libraries, that first update also advances the tween by its time, so a tween
/// started in a long frame jumps ahead; pause it for a frame (<see cref="PauseForFrame"/>) to start
/// it a frame later.</item>
/// <item><b>Completion.</b> In the update in which a tween reaches its end, the exact end value is
/// applied, then OnUpdate runs, then OnComplete. During its OnComplete a tween no longer counts as
/// active. A zero-duration tween completes on its first update; a delayed call runs its action in
/// the update in which its delay runs out (with no delay: the next update).</item>
/// <item><b>Cancel.</b> Killing never runs a completion or a delayed call's action;
/// <c>Kill(…, complete: true)</c> jumps to the end and runs it. Completed and killed tweens go
/// back to the pool (at the end of the running Update, or at once outside one); their handles go
/// stale and do nothing.</item>
/// <item><b>Sequences.</b> Items are placed by start time, in insertion order for equal times, and
/// visited in that order; each item is brought fully to the sequence's new time before the next.
/// Items belong to their sequence; killing it kills them without completions.</item>
/// <item><b>Pause.</b> Pausing stops a tween's time, its delay included. <see cref="PauseForFrame"/>
/// makes the next Update skip the tween.</item>
/// <item><b>Easing.</b> Progress 0 gives exactly the start value and 1 exactly the end value.</item>
/// <item><b>Gone targets.</b> A tween whose target or animated object is a destroyed node or
/// component is killed, without completion, at its next update.</item>
/// </list></para>
/// <para>Queries and controls by target (<see cref="Kill(object, bool)"/>, <see cref="Pause(object)"/>,
/// <see cref="IsTweening"/>) and by id act on top-level tweens only: a tween inside a sequence is
/// controlled through its sequence.</para>
/// </summary>
public sealed class TweenManager
{
    private readonly List<TweenCore> _active;
    private readonly Stack<TweenCore> _pool;
    private readonly Engine _engine;
    private int _nextId;
    private int _busy;
    private bool _updating;
    private bool _warnedGrowth;

    /// <summary>Preallocates <paramref name="capacity"/> tween records; more are made (with one warning) if ever needed.</summary>
    public TweenManager(Engine engine, int capacity)
    {
        _engine = engine;
        Capacity = Math.Max(1, capacity);
        _active = new List<TweenCore>(Capacity);
        _pool = new Stack<TweenCore>(Capacity);
        for (int i = 0; i < Capacity; i++) _pool.Push(NewCore());
    }

    /// <summary>Tween records made at start-up: how many tweens (sequence items included) can live at once without allocating.</summary>
    public int Capacity { get; }

    /// <summary>Tween records made so far (the capacity, plus any growth).</summary>
    public int AllocatedCount { get; private set; }

    /// <summary>Free records in the pool (for tests and benchmarks).</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Top-level tweens, sequences and delayed calls that are waiting, running or paused.</summary>
    public int ActiveCount => Count(paused: true);

    /// <summary>Top-level tweens, sequences and delayed calls that are waiting or running (not paused): "is anything animating".</summary>
    public int PlayingCount => Count(paused: false);

    private TweenCore NewCore()
    {
        AllocatedCount++;
        return new TweenCore { Manager = this };
    }

    #region Creating

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Custom(getter, setter, ValueKind.Float, new Vector4(end, 0, 0, 0), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Custom(getter, setter, ValueKind.Vector2, new Vector4(end, 0, 0), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Custom(getter, setter, ValueKind.Vector3, new Vector4(end, 0), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Custom(getter, setter, ValueKind.Color, ToVector(end), duration);

    private Tween Custom(Delegate getter, Delegate setter, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = StartValue(TweenProperty.Custom, kind, null, end, duration);
        c.Getter = getter;
        c.Setter = setter;
        return new Tween(c);
    }

    /// <summary>A built-in property tween on <paramref name="subject"/>, which is also its target.</summary>
    internal Tween Property(object subject, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var c = StartValue(property, kind, subject, end, duration);
        c.Target = subject;
        return new Tween(c);
    }

    private TweenCore StartValue(TweenProperty property, ValueKind kind, object? subject, Vector4 end, float duration)
    {
        var c = Rent(TweenKind.Value, topLevel: true);
        c.Property = property;
        c.ValueKind = kind;
        c.Subject = subject;
        c.EndInput = end;
        c.Duration = CheckTime(duration, nameof(duration));
        return c;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; cancel it by id or by <paramref name="target"/>.</summary>
    public Tween DelayedCall(float seconds, Action action, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        float delay = CheckTime(seconds, nameof(seconds));
        var c = Rent(TweenKind.Callback, topLevel: true);
        c.Callback = action;
        c.Delay = delay;
        c.Target = target;
        c.TargetSet = target != null;
        return new Tween(c);
    }

    /// <summary>A new empty sequence; add items right away, before it starts.</summary>
    public Sequence CreateSequence()
    {
        var c = Rent(TweenKind.Sequence, topLevel: true);
        c.Children ??= new List<TweenCore>(8);
        return new Sequence(new Tween(c));
    }

    private static float CheckTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "A tween time must be a finite number of seconds.");
        return Math.Max(0f, seconds);
    }

    private TweenCore Rent(TweenKind kind, bool topLevel)
    {
        TweenCore c;
        if (_pool.Count > 0) c = _pool.Pop();
        else
        {
            if (!_warnedGrowth)
            {
                _warnedGrowth = true;
                Log.Warning($"More than {Capacity} tweens at once: the tween pool grows beyond its start-up capacity.");
            }
            c = NewCore();
        }
        _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        c.Serial = c.Id = _nextId;
        c.Kind = kind;
        c.State = TweenState.Playing;
        if (topLevel)
        {
            _active.Add(c);
            c.InActiveList = true;
        }
        return c;
    }

    internal void SetFrom(TweenCore c, Vector4 value)
    {
        c.HasFrom = true;
        c.FromValue = value;
        Write(c, value);
    }

    #endregion

    #region Sequences

    internal void SequenceAdd(TweenCore seq, TweenCore child, Sequence.Where where, float time)
    {
        CheckBuildable(seq);
        if (child == seq || child.Owner != null || child.Locked || child.DelayElapsed > 0f)
            throw new InvalidOperationException("A tween that has started or already belongs to a sequence cannot be added to one.");
        float length = child.TotalDuration;
        if (float.IsPositiveInfinity(length)) throw new ArgumentException("An endlessly looping tween cannot be part of a sequence.");

        float at = where switch
        {
            Sequence.Where.End => seq.SeqDuration,
            Sequence.Where.WithLast => seq.LastInsertTime,
            _ => CheckTime(time, nameof(time)),
        };
        child.Owner = seq;
        child.StartTime = at;
        var items = seq.Children!;
        int index = items.Count;
        while (index > 0 && items[index - 1].StartTime > at) index--;
        items.Insert(index, child);
        seq.SeqDuration = Math.Max(seq.SeqDuration, at + child.Delay + length);
        seq.LastInsertTime = at;
        if (!seq.TargetSet && seq.Target == null && child.Target != null) seq.Target = child.Target;
    }

    internal void SequenceAddCallback(TweenCore seq, Sequence.Where where, float time, Action action)
    {
        CheckBuildable(seq);
        var c = Rent(TweenKind.Callback, topLevel: false);
        c.Callback = action;
        SequenceAdd(seq, c, where, time);
    }

    internal void SequenceAppendInterval(TweenCore seq, float seconds)
    {
        CheckBuildable(seq);
        seq.SeqDuration += CheckTime(seconds, nameof(seconds));
    }

    private static void CheckBuildable(TweenCore seq)
    {
        if (seq.State != TweenState.Playing || seq.Owner != null || seq.Locked || seq.DelayElapsed > 0f)
            throw new InvalidOperationException("A sequence cannot change once it has started or been nested in another.");
    }

    #endregion

    #region The frame step

    /// <summary>Advances every tween by one frame; the frame loop calls it after all components' Update.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("Tweens are already being updated.");
        if (!(deltaTime > 0f)) deltaTime = 0f;
        if (!(unscaledDeltaTime > 0f)) unscaledDeltaTime = 0f;
        _updating = true;
        int count = _active.Count, w = 0, r = 0;
        try
        {
            for (; r < count; r++)
            {
                var c = _active[r];
                if (c.IsLive) StepTop(c, c.Unscaled ? unscaledDeltaTime : deltaTime);
                Sweep(c, ref w);
            }
        }
        finally
        {
            // Also reached when a callback throws: the list stays whole, and tweens made during
            // this update (after `count`) move down and wait for the next one.
            for (; r < _active.Count; r++) Sweep(_active[r], ref w);
            _active.RemoveRange(w, _active.Count - w);
            _updating = false;
        }
    }

    private void StepTop(TweenCore c, float dt)
    {
        // A gone target ends the tween even while it is paused, or its slot would never come back.
        if (IsGone(c.Target) || IsGone(c.Subject)) { c.State = TweenState.Killed; return; }
        if (c.Paused) return;
        if (c.SkipUpdates > 0) { c.SkipUpdates--; return; }
        if (!c.DelayDone)
        {
            c.DelayElapsed += dt;
            if (c.DelayElapsed < c.Delay) return;
            dt = c.DelayElapsed - c.Delay;
            c.DelayDone = true;
        }
        float time = c.Elapsed + dt;
        if (c.Loops < 0 && c.Kind == TweenKind.Value && c.Duration > 0f)
        {
            // Endless loops keep their time within one period so precision does not drift.
            float period = c.LoopType == LoopType.Yoyo ? 2f * c.Duration : c.Duration;
            if (time >= period) time -= MathF.Floor(time / period) * period;
        }
        GoTo(c, time);
    }

    private static bool IsGone(object? o) => o switch
    {
        Node n => n.IsDestroyed,
        Component k => k.IsDestroyed,
        _ => false,
    };

    /// <summary>Brings a tween whose delay is over to <paramref name="time"/> seconds past its delay.</summary>
    private void GoTo(TweenCore c, float time)
    {
        c.Locked = true;
        c.Elapsed = time;
        switch (c.Kind)
        {
            case TweenKind.Callback:
                Finish(c, c.Callback);
                return;
            case TweenKind.Sequence:
                SequenceGoTo(c, time);
                if (c.State != TweenState.Playing) return;
                break;
            default:
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start = c.HasFrom ? c.FromValue : Read(c);
                    c.End = c.Relative ? c.Start + c.EndInput : c.EndInput;
                }
                float e = Factor(c, time);
                Write(c, c.Start * (1f - e) + c.End * e);
                break;
        }
        if (c.OnUpdate != null)
        {
            c.OnUpdate();
            if (c.State != TweenState.Playing) return;
        }
        if (time >= c.TotalDuration) Finish(c, null);
    }

    private static void Finish(TweenCore c, Action? action)
    {
        c.State = TweenState.Completed;
        action?.Invoke();
        c.OnComplete?.Invoke();
    }

    private void SequenceGoTo(TweenCore seq, float time)
    {
        var items = seq.Children!;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            float local = time - c.StartTime;
            if (local < 0f) break; // sorted by start time: the rest start later still
            if (c.State != TweenState.Playing) continue;
            if (!c.DelayDone)
            {
                if (local < c.Delay) continue;
                c.DelayDone = true;
            }
            GoTo(c, local - c.Delay);
            if (seq.State != TweenState.Playing) return; // a callback killed or completed the sequence
        }
    }

    /// <summary>The blend factor at <paramref name="time"/>, loops and ease applied.</summary>
    private static float Factor(TweenCore c, float time)
    {
        float frac;
        float d = c.Duration;
        if (d <= 0f) frac = 1f;
        else if (time >= c.TotalDuration)
            frac = c.LoopType == LoopType.Yoyo && c.Loops > 0 && c.Loops % 2 == 0 ? 0f : 1f;
        else
        {
            float pass = MathF.Floor(time / d);
            frac = (time - pass * d) / d;
            if (c.LoopType == LoopType.Yoyo && ((long)pass & 1) == 1) frac = 1f - frac;
        }
        return c.Curve != null ? c.Curve.EvaluateNormalized(frac) : Easing.Evaluate(c.Ease, frac);
    }

    private static bool Keep(TweenCore c) => c.Owner == null && c.State == TweenState.Playing;

    private void Sweep(TweenCore c, ref int w)
    {
        if (Keep(c)) { _active[w++] = c; return; }
        c.InActiveList = false;
        if (c.Owner == null) Release(c); // an item of a live sequence stays with its sequence
    }

    /// <summary>Returns a finished record (and a sequence's items) to the pool, unless the list still holds it.</summary>
    private void Release(TweenCore c)
    {
        if (c.InActiveList) return; // the next sweep releases it
        if (c.Children != null)
        {
            for (int i = 0; i < c.Children.Count; i++)
            {
                var item = c.Children[i];
                item.Owner = null;
                if (item.State == TweenState.Playing) item.State = TweenState.Killed;
                Release(item);
            }
        }
        c.Reset();
        _pool.Push(c);
    }

    private void CompactIfIdle()
    {
        if (_updating || _busy > 0) return;
        int w = 0;
        for (int r = 0; r < _active.Count; r++) Sweep(_active[r], ref w);
        _active.RemoveRange(w, _active.Count - w);
    }

    #endregion

    #region Control and queries

    private enum Match : byte { Target, Id, All, Node, Tree }
    private enum Op : byte { Kill, Complete, Pause, Play, SkipFrame }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many. Completions run only with <paramref name="complete"/>.</summary>
    public int Kill(object target, bool complete = false) =>
        target == null ? 0 : Apply(Match.Target, target, 0, complete ? Op.Complete : Op.Kill);

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public int Kill(int id, bool complete = false) => Apply(Match.Id, null, id, complete ? Op.Complete : Op.Kill);

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false) => Apply(Match.All, null, 0, complete ? Op.Complete : Op.Kill);

    /// <summary>
    /// Kills, without completions, every tween whose target is <paramref name="root"/>, a component
    /// on it, and (with <paramref name="includeChildren"/>) any node under it or a component on one
    /// of those: the cleanup of an object tree being destroyed or reused.
    /// </summary>
    public int KillTree(Node root, bool includeChildren = true) =>
        root == null ? 0 : Apply(includeChildren ? Match.Tree : Match.Node, root, 0, Op.Kill);

    /// <summary>Pauses every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Pause(object target) => target == null ? 0 : Apply(Match.Target, target, 0, Op.Pause);

    /// <summary>Pauses every tween with this id.</summary>
    public int Pause(int id) => Apply(Match.Id, null, id, Op.Pause);

    /// <summary>Resumes every paused tween whose target is <paramref name="target"/> (also cancels a pending <see cref="PauseForFrame"/>).</summary>
    public int Play(object target) => target == null ? 0 : Apply(Match.Target, target, 0, Op.Play);

    /// <summary>Resumes every paused tween with this id.</summary>
    public int Play(int id) => Apply(Match.Id, null, id, Op.Play);

    /// <summary>
    /// Every tween now on <paramref name="target"/> skips the next update that reaches it (the
    /// current one, when called from a callback before the update has reached it) and moves again
    /// from the one after. Used when a page is built, so that its fade-in does not jump over the
    /// long first frame; tweens made after this call are not affected.
    /// </summary>
    public int PauseForFrame(object target) => target == null ? 0 : Apply(Match.Target, target, 0, Op.SkipFrame);

    /// <summary>The next Update skips every tween that exists now.</summary>
    public int PauseAllForFrame() => Apply(Match.All, null, 0, Op.SkipFrame);

    /// <summary>True when a tween, sequence or delayed call on <paramref name="target"/> is waiting, running or paused.</summary>
    public bool IsTweening(object target)
    {
        if (target == null) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.IsLive && ReferenceEquals(c.Target, target)) return true;
        }
        return false;
    }

    /// <summary>True when a tween with this id is waiting, running or paused.</summary>
    public bool IsActive(int id)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.IsLive && c.Id == id) return true;
        }
        return false;
    }

    private int Count(bool paused)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.IsLive && (paused || !c.Paused)) n++;
        }
        return n;
    }

    internal void KillCore(TweenCore c, bool complete)
    {
        if (!c.IsLive) return;
        if (complete) CompleteNow(c); else c.State = TweenState.Killed;
        CompactIfIdle();
    }

    private int Apply(Match match, object? target, int id, Op op)
    {
        int n = 0;
        int count = _active.Count; // tweens made by completions run here are left alone
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _active[i];
                if (!c.IsLive || !Matches(c, match, target, id)) continue;
                n++;
                switch (op)
                {
                    case Op.Kill: c.State = TweenState.Killed; break;
                    case Op.Complete: CompleteNow(c); break;
                    case Op.Pause: c.Paused = true; break;
                    case Op.Play: c.Paused = false; c.SkipUpdates = 0; break;
                    case Op.SkipFrame: c.SkipUpdates = 1; break;
                }
            }
        }
        finally { _busy--; }
        if (op is Op.Kill or Op.Complete) CompactIfIdle();
        return n;
    }

    private static bool Matches(TweenCore c, Match match, object? target, int id) => match switch
    {
        Match.Target => ReferenceEquals(c.Target, target),
        Match.Id => c.Id == id,
        Match.All => true,
        Match.Node => NodeOf(c.Target) == target,
        _ => NodeOf(c.Target) is { } n && (n == target || n.IsChildOf((Node)target!)),
    };

    private static Node? NodeOf(object? o) => o switch { Node node => node, Component k => k.Node, _ => null };

    private void CompleteNow(TweenCore c)
    {
        _busy++;
        try
        {
            c.DelayDone = true;
            c.Paused = false;
            GoTo(c, float.PositiveInfinity);
        }
        finally { _busy--; }
    }

    #endregion

    #region Reading and writing values

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 V(float x) => new(x, 0f, 0f, 0f);
    private static Vector4 V(Vector2 v) => new(v, 0f, 0f);
    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector2 XY(Vector4 v) => new(v.X, v.Y);
    private static Vector3 XYZ(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 Read(TweenCore c)
    {
        var s = c.Subject;
        switch (c.Property)
        {
            case TweenProperty.Custom:
                return c.ValueKind switch
                {
                    ValueKind.Float => V(((Func<float>)c.Getter!)()),
                    ValueKind.Vector2 => V(((Func<Vector2>)c.Getter!)()),
                    ValueKind.Vector3 => V(((Func<Vector3>)c.Getter!)()),
                    _ => ToVector(((Func<Color>)c.Getter!)()),
                };
            case TweenProperty.LocalPosition: return V(((Node)s!).LocalPosition);
            case TweenProperty.LocalX: return V(((Node)s!).LocalPosition.X);
            case TweenProperty.LocalY: return V(((Node)s!).LocalPosition.Y);
            case TweenProperty.Position: return V(((Node)s!).Position);
            case TweenProperty.PositionX: return V(((Node)s!).Position.X);
            case TweenProperty.PositionY: return V(((Node)s!).Position.Y);
            case TweenProperty.LocalScale: return V(((Node)s!).LocalScale);
            case TweenProperty.LocalRotation: return V(((Node)s!).LocalRotation);
            case TweenProperty.Rotation: return V(((Node)s!).Rotation);
            case TweenProperty.Alpha: return V(((IAlphaTarget)s!).Alpha);
            case TweenProperty.Color: return ToVector(((IColorTarget)s!).Color);
            case TweenProperty.SizeDelta: return V(((ISizeTarget)s!).SizeDelta);
            case TweenProperty.SizeX: return V(((ISizeTarget)s!).SizeDelta.X);
            case TweenProperty.SizeY: return V(((ISizeTarget)s!).SizeDelta.Y);
            case TweenProperty.AnchoredPosition: return V(((IAnchoredTarget)s!).AnchoredPosition);
            case TweenProperty.AnchoredX: return V(((IAnchoredTarget)s!).AnchoredPosition.X);
            case TweenProperty.AnchoredY: return V(((IAnchoredTarget)s!).AnchoredPosition.Y);
            default: throw new InvalidOperationException($"Unknown tween property {c.Property}.");
        }
    }

    private static void Write(TweenCore c, Vector4 v)
    {
        var s = c.Subject;
        switch (c.Property)
        {
            case TweenProperty.Custom:
                switch (c.ValueKind)
                {
                    case ValueKind.Float: ((Action<float>)c.Setter!)(v.X); break;
                    case ValueKind.Vector2: ((Action<Vector2>)c.Setter!)(XY(v)); break;
                    case ValueKind.Vector3: ((Action<Vector3>)c.Setter!)(XYZ(v)); break;
                    default: ((Action<Color>)c.Setter!)(ToColor(v)); break;
                }
                break;
            case TweenProperty.LocalPosition: ((Node)s!).LocalPosition = XYZ(v); break;
            case TweenProperty.LocalX: { var n = (Node)s!; var p = n.LocalPosition; p.X = v.X; n.LocalPosition = p; break; }
            case TweenProperty.LocalY: { var n = (Node)s!; var p = n.LocalPosition; p.Y = v.X; n.LocalPosition = p; break; }
            case TweenProperty.Position: ((Node)s!).Position = XYZ(v); break;
            case TweenProperty.PositionX: { var n = (Node)s!; var p = n.Position; p.X = v.X; n.Position = p; break; }
            case TweenProperty.PositionY: { var n = (Node)s!; var p = n.Position; p.Y = v.X; n.Position = p; break; }
            case TweenProperty.LocalScale: ((Node)s!).LocalScale = XYZ(v); break;
            case TweenProperty.LocalRotation: ((Node)s!).LocalRotation = v.X; break;
            case TweenProperty.Rotation: ((Node)s!).Rotation = v.X; break;
            case TweenProperty.Alpha: ((IAlphaTarget)s!).Alpha = v.X; break;
            case TweenProperty.Color: ((IColorTarget)s!).Color = ToColor(v); break;
            case TweenProperty.SizeDelta: ((ISizeTarget)s!).SizeDelta = XY(v); break;
            case TweenProperty.SizeX: { var t = (ISizeTarget)s!; var p = t.SizeDelta; p.X = v.X; t.SizeDelta = p; break; }
            case TweenProperty.SizeY: { var t = (ISizeTarget)s!; var p = t.SizeDelta; p.Y = v.X; t.SizeDelta = p; break; }
            case TweenProperty.AnchoredPosition: ((IAnchoredTarget)s!).AnchoredPosition = XY(v); break;
            case TweenProperty.AnchoredX: { var t = (IAnchoredTarget)s!; var p = t.AnchoredPosition; p.X = v.X; t.AnchoredPosition = p; break; }
            case TweenProperty.AnchoredY: { var t = (IAnchoredTarget)s!; var p = t.AnchoredPosition; p.Y = v.X; t.AnchoredPosition = p; break; }
            default: throw new InvalidOperationException($"Unknown tween property {c.Property}.");
        }
    }

    #endregion

    /// <summary>The engine this facility belongs to.</summary>
    public Engine Engine => _engine;
}
