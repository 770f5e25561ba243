using System.Numerics;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;

/// <summary>
/// The level-complete text's entrance: every letter rises 320 px into place over 0.75 s, letters
/// starting in the order <see cref="DelayCurve"/> gives, while the whole label grows from half
/// size and fades in. Sits on the label's object; <see cref="Init"/> starts it.
/// </summary>
public sealed class CompleteAnimation : Component
{
    /// <summary>Start offset of each letter in pixels (downward).</summary>
    public const float AMPLITUDE = -320f;
    /// <summary>Seconds each letter takes.</summary>
    public const float DURATION = 0.75f;
    /// <summary>Seconds the letters keep being written after the last one has landed.</summary>
    public const float SETTLE_TIME = 0.25f;
    /// <summary>Seconds of the label's fade-in.</summary>
    public const float FADE_DURATION = 0.5625f;

    private bool _initialized;
    private float _time;
    private TextLabel? _tmp;
    private Vector3[] _cachedMeshInfo = [];
    private Vector3 _startOffset, _endOffset;
    private float[] _delays = [];
    private float _maxDelay;

    /// <summary>Letter progress (0..1) to blend factor; the default eases in and out.</summary>
    public AnimationCurve AnimationCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Position in the text (0 first letter, 1 last) to start delay in seconds; the default moves all letters together.</summary>
    public AnimationCurve DelayCurve { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The largest letter delay of the running animation.</summary>
    public float MaxDelay => _maxDelay;

    /// <summary>Starts the animation from the label's current text.</summary>
    public void Init()
    {
        _time = 0f;
        _tmp = Node.GetRequiredComponent<TextLabel>();
        _tmp.ForceMeshUpdate();
        _cachedMeshInfo = _tmp.TextInfo.SnapshotVertices();
        _startOffset = new Vector3(0f, AMPLITUDE, 0f);
        _endOffset = Vector3.Zero;

        int n = _tmp.TextInfo.CharacterCount;
        if (_delays.Length < n) _delays = new float[n];
        _maxDelay = 0f;
        for (int i = 0; i < n; i++)
        {
            // A one-letter text has no position fraction: it takes the curve's start.
            float at = n > 1 ? i / (float)(n - 1) : 0f;
            _delays[i] = DelayCurve.Evaluate(at);
            if (_delays[i] > _maxDelay) _maxDelay = _delays[i];
        }

        Engine.Tweens.Kill(_tmp);
        Engine.Tweens.Kill(Node);
        _tmp.Alpha = 0f;
        Node.LocalScale = new Vector3(0.5f);
        Node.TweenScale(1f, DURATION).SetEase(Ease.OutQuint);
        _tmp.TweenAlpha(1f, FADE_DURATION).SetEase(Ease.OutQuad);
        _initialized = true;
        Animate();
    }

    protected override void Update()
    {
        if (!_initialized) return;
        _time += Engine.Time.DeltaTime;
        Animate();
    }

    private void Animate()
    {
        var label = _tmp!;
        if (_time > _maxDelay + DURATION + SETTLE_TIME) return;
        label.ForceMeshUpdate();
        var info = label.TextInfo;
        var vertices = info.Vertices;
        int n = Math.Min(info.CharacterCount, Math.Min(_delays.Length, _cachedMeshInfo.Length / 4));
        for (int i = 0; i < n; i++)
        {
            if (!info.Characters[i].IsVisible) continue;
            float f = Math.Clamp((_time - _delays[i]) / DURATION, 0f, 1f);
            var offset = _startOffset + (_endOffset - _startOffset) * AnimationCurve.Evaluate(f);
            for (int k = 0; k < 4; k++) vertices[i * 4 + k] = _cachedMeshInfo[i * 4 + k] + offset;
        }
        label.UpdateVertexData();
    }
}
