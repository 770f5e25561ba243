using System.Numerics;
using Vantric.Shell;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The pack-complete banner: a coloured ribbon slides in from the left with a travelling sparkle,
/// the letters of the banner text rise and fade in one after another (over 0.5 s of delays), a
/// burst goes off a quarter second in, and the ribbon's shine fades after a second. The completion
/// action runs once, when the letters have settled.
/// </summary>
public sealed class PackCompleteAnimation : Component
{
    /// <summary>Time after which the ribbon's shine fades out.</summary>
    public const float TOTAL_DURATION = 1.0f;
    /// <summary>Seconds each letter takes.</summary>
    public const float DURATION = 0.5f;
    /// <summary>The largest letter delay.</summary>
    public const float DELAY = 0.5f;
    /// <summary>Seconds the letters keep being written after the last one has landed.</summary>
    public const float SETTLE_TIME = 0.25f;
    /// <summary>Seconds after <see cref="Init"/> at which the burst goes off.</summary>
    public const float BURST_DELAY = 0.25f;
    /// <summary>Seconds of the shine's fade-out.</summary>
    public const float GLEAM_FADE_DURATION = 0.5f;

    private bool _initialized;
    private float _time;
    private Vector3[] _cachedMeshInfo = [];
    private float[] _delays = [];
    private float _maxDelay;
    private Vector3 _ribbonStart, _ribbonEnd, _gleamParticlesStart, _gleamParticlesEnd;
    private bool _complete, _gleamOutro;
    private Action? _onComplete;
    private Action? _startBurst;

    /// <summary>The banner text.</summary>
    public TextLabel? Text { get; set; }
    /// <summary>The ribbon's frame; its width sizes the ribbon.</summary>
    public RectTransform? RibbonContainer { get; set; }
    /// <summary>The coloured ribbon that slides in.</summary>
    public Image? RibbonInterior { get; set; }
    /// <summary>The shine on the ribbon.</summary>
    public Image? RibbonGleam { get; set; }
    /// <summary>The sparkle that travels across with the ribbon.</summary>
    public ParticleSystem? GleamParticles { get; set; }
    /// <summary>The burst.</summary>
    public ParticleSystem? BurstParticles { get; set; }

    /// <summary>Letter progress to vertical letter offset in pixels; a banner sets one that ends at 0.</summary>
    public AnimationCurve AnimationCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Letter progress to letter alpha, and time to ribbon progress; a banner sets one that rises to 1.</summary>
    public AnimationCurve AlphaCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);

    /// <summary>Whether the letters have settled and the completion action ran.</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds since <see cref="Init"/>.</summary>
    public float Time => _time;

    protected override void Awake()
    {
        _startBurst = StartBurst;
        var game = Game.Instance;
        float k = game.ScreenScale(), vfx = game.VFXScale;
        float width = Engine.Screen.Width;
        if (BurstParticles != null)
        {
            BurstParticles.Node.LocalScale = Vector3.One * vfx;
            BurstParticles.Node.Position = new Vector3(0f, 305f * k, 0f);
        }
        if (GleamParticles != null)
        {
            ParticleUtils.MultiplyParticleSystemScale(GleamParticles, vfx, vfx);
            ParticleUtils.MultiplyParticleSystemNoise(GleamParticles, vfx);
            GleamParticles.Node.Position = new Vector3(-width / 2f - 100f, 280f * k, 0f);
            _gleamParticlesStart = GleamParticles.Node.Position;
            _gleamParticlesEnd = new Vector3(width / 2f + 100f, _gleamParticlesStart.Y, 0f);
        }
        float w = RibbonContainer?.Width ?? 0f;
        if (RibbonInterior != null)
        {
            // The ribbon is as tall as its frame is wide: square, so it covers the frame at any slide.
            RibbonInterior.RectTransform.SizeDelta = new Vector2(w, w);
            if (game.CurrentColorTheme is { } theme) RibbonInterior.Color = theme.BannerColor.ToColor();
        }
        _ribbonStart = new Vector3(-w, 0f, 0f);
        _ribbonEnd = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        GleamParticles?.Node.SetActive(false);
        BurstParticles?.Node.SetActive(false);
    }

    /// <summary>Starts the banner; <paramref name="onComplete"/> runs once, when the letters have settled.</summary>
    public void Init(Action? onComplete)
    {
        _onComplete = onComplete;
        _complete = _gleamOutro = false;
        _time = 0f;
        var text = Text ?? throw new InvalidOperationException("The pack-complete banner has no text.");
        text.ForceMeshUpdate();
        _cachedMeshInfo = text.TextInfo.SnapshotVertices();
        int n = text.TextInfo.CharacterCount;
        if (_delays.Length < n) _delays = new float[n];
        _maxDelay = 0f;
        for (int i = 0; i < n; i++)
        {
            _delays[i] = n > 1 ? i / (float)(n - 1) * DELAY : 0f;
            if (_delays[i] > _maxDelay) _maxDelay = _delays[i];
        }
        _initialized = true;
        Animate();
        if (RibbonGleam != null)
        {
            Engine.Tweens.Kill(RibbonGleam);
            RibbonGleam.Alpha = 1f;
        }
        Engine.Tweens.DelayedCall(BURST_DELAY, _startBurst!, this);
        if (GleamParticles != null)
        {
            GleamParticles.Node.SetActive(true);
            GleamParticles.Play();
        }
    }

    private void StartBurst() => BurstParticles?.Node.SetActive(true);

    protected override void Update()
    {
        if (!_initialized) return;
        _time += Engine.Time.DeltaTime;
        Animate();
    }

    private void Animate()
    {
        if (_time <= _maxDelay + DURATION + SETTLE_TIME) AnimateLetters();
        else if (!_complete)
        {
            _complete = true;
            GleamParticles?.Stop();
            _onComplete?.Invoke();
        }
        if (!_gleamOutro && _time >= TOTAL_DURATION)
        {
            _gleamOutro = true;
            RibbonGleam?.TweenAlpha(0f, GLEAM_FADE_DURATION);
        }
    }

    private void AnimateLetters()
    {
        var text = Text!;
        text.ForceMeshUpdate();
        var info = text.TextInfo;
        var q = Color32.FromColor(text.Color);
        int n = Math.Min(info.CharacterCount, Math.Min(_delays.Length, _cachedMeshInfo.Length / 4));
        for (int i = 0; i < n; i++)
        {
            if (!info.Characters[i].IsVisible) continue;
            float f = Math.Clamp((_time - _delays[i]) * 2f, 0f, 1f);
            var offset = new Vector3(0f, AnimationCurve.Evaluate(f), 0f);
            var color = new Color32(q.R, q.G, q.B, (byte)Math.Clamp((int)(AlphaCurve.Evaluate(f) * 255f), 0, 255));
            for (int k = 0; k < 4; k++)
            {
                info.Vertices[i * 4 + k] = _cachedMeshInfo[i * 4 + k] + offset;
                info.Colors[i * 4 + k] = color;
            }
        }
        text.UpdateVertexData();

        float p = AlphaCurve.Evaluate(Math.Clamp(_time, 0f, 1f));
        if (RibbonInterior != null)
        {
            var at = Vector3.Lerp(_ribbonStart, _ribbonEnd, p);
            RibbonInterior.RectTransform.AnchoredPosition = new Vector2(at.X, at.Y);
        }
        if (GleamParticles != null) GleamParticles.Node.Position = Vector3.Lerp(_gleamParticlesStart, _gleamParticlesEnd, p);
    }
}
