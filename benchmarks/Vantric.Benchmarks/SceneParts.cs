using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;

namespace Vantric.Benchmarks;

/// <summary>
/// The parts of the scene that come from the rendering and text layers: 200 text labels (letters
/// on pieces, titles, button captions), 40 of them fading in and out through colour tweens, 5 of
/// them running a letter animation (vertices rewritten every frame). After each engine step the
/// frame also collects the draw list and brings every label up to date, as the window does
/// before drawing.
/// </summary>
public static class SceneParts
{
    public const int TEXT_LABELS = 200;
    /// <summary>Colour tweens on labels; they count among the benchmark's running tweens.</summary>
    public const int COLOR_TWEENS = 40;
    public const int ANIMATED_LABELS = 5;

    private static readonly List<RenderItem> _items = new();
    private static readonly List<MaskItem> _masks = new();
    private static readonly List<TextLabel> _labels = new();
    private static readonly List<TextLabel> _animated = new();

    /// <summary>Adds them to the benchmark's scene and says what was added.</summary>
    public static string Add(FrameBenchmark bench)
    {
        var engine = bench.Engine;
        bench.OnLeaves(TEXT_LABELS, (node, i) =>
        {
            var label = node.AddComponent<TextLabel>();
            label.Text = i % 10 == 0 ? $"<b>Pack {i}</b> <color=#FFCC00>★</color>" : ((char)('A' + i % 26)).ToString();
            label.FontSize = i % 10 == 0 ? 28 : 40;
            label.Color = new Color(1, 1, 1, 1);
            _labels.Add(label);
            if (i < COLOR_TWEENS)
                Tween.To(() => label.Color, c => label.Color = c, new Color(1, 0.5f, 0.2f, 0.2f), 0.6f + i % 4 * 0.1f)
                    .SetLoops(-1, LoopType.Yoyo);
            if (i >= TEXT_LABELS - ANIMATED_LABELS) _animated.Add(label);
        });
        bench.AfterStep = () => DrawListAndLabels(engine);
        int characters = 0, withFont = 0;
        foreach (var label in _labels)
        {
            if (label.Font != null) withFont++;
            characters += label.TextInfo.CharacterCount;
        }
        // Without the font files the labels lay out nothing and the figures would flatter the frame.
        if (withFont < _labels.Count) throw new InvalidOperationException($"Only {withFont} of {_labels.Count} labels found their font (content/Fonts).");
        return $"{TEXT_LABELS} text labels of {characters} characters ({COLOR_TWEENS} colour-tweened, {ANIMATED_LABELS} with letter animations), draw list collected every frame";
    }

    /// <summary>Managed bytes allocated in each stage of this part, summed over the frames run.</summary>
    public static long LetterAnimationBytes, DrawListBytes, LabelUpdateBytes;

    private static void DrawListAndLabels(global::Vantric.Engine.Engine engine)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        float t = (float)engine.Time.Time;
        for (int i = 0; i < _animated.Count; i++)
        {
            var label = _animated[i];
            label.ForceMeshUpdate();
            var info = label.TextInfo;
            var v = info.Vertices;
            for (int c = 0; c < info.CharacterCount; c++)
            {
                float drop = 20f * MathF.Max(0, MathF.Sin(t * 4 + c));
                for (int k = 0; k < 4; k++) v[c * 4 + k].Y += drop;
            }
            label.UpdateVertexData();
        }
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        RenderList.Collect(engine, _items, _masks);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Component is TextLabel label) label.EnsureLayout();
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        LetterAnimationBytes += b1 - b0;
        DrawListBytes += b2 - b1;
        LabelUpdateBytes += b3 - b2;
    }

    /// <summary>Forgets the stage counts (after the warm-up).</summary>
    public static void ResetCounts() => LetterAnimationBytes = DrawListBytes = LabelUpdateBytes = 0;
}
