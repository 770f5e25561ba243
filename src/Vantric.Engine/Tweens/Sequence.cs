namespace Vantric.Engine.Tweens;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks placed on one timeline. Build it right
/// after creating it; it cannot change once it has started. Items are placed by start time and,
/// for equal times, in the order they were added; on each update they are visited in that order,
/// each brought fully to the new time (started, moved, completed with its completion) before the
/// next. A tween added to a sequence belongs to it: it is no longer updated, paused or killed on its
/// own, and killing the sequence kills it without running any completion.
/// <para>Unless given a target, a sequence takes the target of the first item added that has one,
/// so cancelling an object's tweens also cancels a sequence that animates it.</para>
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    /// <summary>The sequence's id for <see cref="TweenManager.Kill(int, bool)"/>.</summary>
    public int Id => _tween.Id;

    /// <summary>Still waiting or running: neither completed nor killed.</summary>
    public bool IsActive => _tween.IsActive;

    /// <summary>Seconds from the first item's start to the last item's end (without the delay).</summary>
    public float Duration => _tween.Live(out var c) ? c.SeqDuration : 0f;

    /// <summary>This sequence as a plain tween handle (for ids, kill, pause).</summary>
    public Tween AsTween => _tween;

    private TweenCore? Core => _tween.Live(out var c) ? c : null;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, Where.End, 0f);

    /// <summary>Places a nested sequence at the current end of this one.</summary>
    public Sequence Append(Sequence sequence) => Add(sequence._tween, Where.End, 0f);

    /// <summary>Places <paramref name="tween"/> at the start time of the item added last (runs alongside it).</summary>
    public Sequence Join(Tween tween) => Add(tween, Where.WithLast, 0f);

    /// <inheritdoc cref="Join(Tween)"/>
    public Sequence Join(Sequence sequence) => Add(sequence._tween, Where.WithLast, 0f);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, Where.At, time);

    /// <inheritdoc cref="Insert(float, Tween)"/>
    public Sequence Insert(float time, Sequence sequence) => Add(sequence._tween, Where.At, time);

    /// <summary>Lengthens the sequence by an empty stretch, so the next append starts later.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var c = Core;
        if (c != null) c.Manager.SequenceAppendInterval(c, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => AddCallback(Where.End, 0f, action);

    /// <summary>Runs <paramref name="action"/> when the sequence reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action action) => AddCallback(Where.At, time, action);

    private Sequence AddCallback(Where where, float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var c = Core;
        if (c != null) c.Manager.SequenceAddCallback(c, where, time, action);
        return this;
    }

    private Sequence Add(Tween item, Where where, float time)
    {
        var c = Core;
        if (c == null) return this;
        if (!item.Live(out var child) || child.State != TweenState.Playing)
            throw new ArgumentException("Only a live tween that has not started can be added to a sequence.", nameof(item));
        c.Manager.SequenceAdd(c, child, where, time);
        return this;
    }

    /// <summary>Seconds to wait before the sequence starts.</summary>
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    /// <inheritdoc cref="Tween.SetId(int)"/>
    public Sequence SetId(int id) => new(_tween.SetId(id));

    /// <inheritdoc cref="Tween.SetTarget(object?)"/>
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }

    /// <inheritdoc cref="Tween.SetUnscaledTime(bool)"/>
    public Sequence SetUnscaledTime(bool unscaled = true) { _tween.SetUnscaledTime(unscaled); return this; }

    /// <summary>Runs once every item has finished (never when the sequence is killed).</summary>
    public Sequence OnComplete(Action? action) { _tween.OnComplete(action); return this; }

    /// <summary>Runs after every update of the sequence, once its items have moved.</summary>
    public Sequence OnUpdate(Action? action) { _tween.OnUpdate(action); return this; }

    /// <inheritdoc cref="Tween.Kill(bool)"/>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    /// <inheritdoc cref="Tween.Pause"/>
    public void Pause() => _tween.Pause();

    /// <inheritdoc cref="Tween.Play"/>
    public void Play() => _tween.Play();

    /// <summary>Handles to the same sequence (same record, same use of it).</summary>
    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    /// <inheritdoc cref="Equals(Sequence)"/>
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    /// <summary>Hash of the record and its use.</summary>
    public override int GetHashCode() => _tween.GetHashCode();

    internal enum Where { End, WithLast, At }
}
