using System.Numerics;
using Vantric.Engine.Audio;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

namespace Vantric.Platform;

using Vantric.Engine;

/// <summary>
/// The engine's own demonstration scene: tinted sprites, polylines, a tilted band shown only inside
/// the cells of a piece, text with an outline and rich-text tags, a half-faded alpha group,
/// particles, a tween and an interface button. Shown until the game's pages exist, and drawn by the
/// window tests, which look for its parts at the positions named here (world units, origin at the
/// screen centre, y up; one unit is one pixel at the default camera).
/// </summary>
public static class ReferenceScene
{
    public const string NAME = Program.REFERENCE_SCENE;

    public static readonly Color BACKGROUND = new(0.08f, 0.09f, 0.16f);

    /// <summary>A solid red square.</summary>
    public static readonly Vector2 SPRITE_CENTRE = new(-150, 300);
    public const float SPRITE_SIZE = 120;
    public static readonly Color SPRITE_COLOR = new(0.92f, 0.22f, 0.26f);

    /// <summary>A square in a group at half alpha.</summary>
    public static readonly Vector2 FADED_CENTRE = new(150, 300);
    public const float FADED_SIZE = 120;
    public static readonly Color FADED_COLOR = Color.White;
    public const float FADED_ALPHA = 0.5f;

    /// <summary>An open polyline, one colour, through these points.</summary>
    public static readonly Vector2[] LINE_POINTS = { new(-230, 130), new(-80, 200), new(70, 130), new(220, 200) };
    public const float LINE_WIDTH = 10;
    public static readonly Color LINE_COLOR = new(0.25f, 0.85f, 1f);

    /// <summary>A piece of three cells (masks) with a tilted band over them shown only inside the cells.</summary>
    public static readonly Vector2[] CELL_CENTRES = { new(-90, -20), new(0, -20), new(0, 70) };
    public const float CELL_SIZE = 84;
    public static readonly Color CELL_COLOR = new(0.20f, 0.55f, 0.30f);
    public static readonly Color BAND_COLOR = new(1f, 0.95f, 0.55f);
    public static readonly Vector2 BAND_CENTRE = new(-40, 20);
    public const float BAND_ROTATION = -25;

    /// <summary>A faint halo over the piece, drawn after its cells but only outside them.</summary>
    public static readonly Vector2 HALO_CENTRE = new(-30, 10);
    public const float HALO_SIZE = 240;
    public static readonly Color HALO_COLOR = new(1f, 1f, 1f, 0.2f);
    public static readonly Sprite HALO_SPRITE = Sprite.RoundedSquare(0.3f);

    /// <summary>A title label's rectangle.</summary>
    public static readonly Vector2 TITLE_CENTRE = new(0, -190);
    public static readonly Vector2 TITLE_SIZE = new(440, 100);
    public const string TITLE = "Vantric";

    /// <summary>An interface button at the bottom centre of the screen (pixels above the bottom edge).</summary>
    public static readonly Vector2 BUTTON_SIZE = new(260, 64);
    public const float BUTTON_BOTTOM = 24;
    public static readonly Color BUTTON_COLOR = new(0.3f, 0.45f, 0.95f);
    /// <summary>The button's colour once it has been clicked.</summary>
    public static readonly Color BUTTON_TAPPED_COLOR = new(0.25f, 0.75f, 0.45f);

    /// <summary>An interface clip at the top-left corner (pixels from that corner) and a bar inside it twice its width.</summary>
    public static readonly Vector2 CLIP_OFFSET = new(16, 16);
    public static readonly Vector2 CLIP_SIZE = new(150, 28);
    public static readonly Color CLIP_BAR_COLOR = new(1f, 0.55f, 0.15f);

    /// <summary>A round image mask at the top-right corner (pixels from that corner) over a square of another colour.</summary>
    public static readonly Vector2 ROUND_MASK_OFFSET = new(16, 16);
    public const float ROUND_MASK_SIZE = 64;
    public static readonly Color ROUND_MASKED_COLOR = new(0.95f, 0.35f, 0.75f);

    /// <summary>A small square that turns from the first colour to the second once the program was paused and resumed.</summary>
    public static readonly Vector2 PAUSE_MARKER_CENTRE = new(240, -300);
    public const float PAUSE_MARKER_SIZE = 24;
    public static readonly Color PAUSE_MARKER_COLOR = new(0.45f, 0.45f, 0.5f);
    public static readonly Color PAUSE_MARKER_RESUMED_COLOR = new(0.3f, 0.9f, 0.4f);

    /// <summary>The colour the title's first letter is given through its vertex colours.</summary>
    public static readonly Color TITLE_FIRST_LETTER_COLOR = new(1f, 0.3f, 0.35f);

    /// <summary>The title's colour after the back key (Escape) was pressed.</summary>
    public static readonly Color TITLE_BACK_COLOR = new(1f, 0.8f, 0.2f);

    /// <summary>Builds the scene on the engine (the camera shows it at one unit per pixel).</summary>
    public static Node Build(Engine engine)
    {
        engine.MakeCurrent();
        engine.Camera.BackgroundColor = BACKGROUND;
        var root = new Node("Reference Scene");

        var sprite = new Node("Red Square", root) { LocalPosition = new Vector3(SPRITE_CENTRE, 0) };
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Size = new Vector2(SPRITE_SIZE);
        sr.Color = SPRITE_COLOR;

        var faded = new Node("Faded Group", root) { LocalPosition = new Vector3(FADED_CENTRE, 0) };
        faded.AddComponent<AlphaGroup>().Alpha = FADED_ALPHA;
        var fadedSquare = new Node("White Square", faded).AddComponent<SpriteRenderer>();
        fadedSquare.Size = new Vector2(FADED_SIZE);
        fadedSquare.Color = FADED_COLOR;

        var line = new Node("Line", root).AddComponent<LineRenderer>();
        line.SetPoints(LINE_POINTS);
        line.WidthPixels = LINE_WIDTH;
        line.Color = LINE_COLOR;

        var loop = new Node("Loop", root) { LocalPosition = new Vector3(170, -20, 0) }.AddComponent<LineRenderer>();
        loop.SetPoints(new Vector2[] { new(-50, -50), new(50, -50), new(50, 50), new(-50, 50) });
        loop.Loop = true;
        loop.WidthPixels = 6;
        loop.StartColor = new Color(1f, 0.45f, 0.2f);
        loop.EndColor = new Color(0.9f, 0.3f, 1f);
        loop.Node.AddComponent<Spin>();

        BuildPiece(root);

        var marker = new Node("Pause Marker", root) { LocalPosition = new Vector3(PAUSE_MARKER_CENTRE, 0) };
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Size = new Vector2(PAUSE_MARKER_SIZE);
        markerSprite.Color = PAUSE_MARKER_COLOR;
        marker.AddComponent<ResumeMarker>();

        var title = new Node("Title", root) { LocalPosition = new Vector3(TITLE_CENTRE, 0) }.AddComponent<TextLabel>();
        title.FontName = FontLibrary.DISPLAY;
        title.FontSize = 80;
        title.Size = TITLE_SIZE;
        title.Text = TITLE;
        title.Color = Color.White;
        title.OutlineColor = new Color(0.1f, 0.2f, 0.5f);
        title.OutlineWidth = 0.4f;
        title.Node.AddComponent<BackKeyTint>();
        title.Node.AddComponent<LetterWave>();

        var rich = new Node("Rich Text", root) { LocalPosition = new Vector3(0, -270, 0) }.AddComponent<TextLabel>();
        rich.FontSize = 30;
        rich.Size = new Vector2(480, 50);
        rich.Text = "<b>Bold</b> words, <color=#FFD040>gold</color> words";
        rich.Color = new Color(0.85f, 0.88f, 0.95f);

        var ball = new Node("Ball", root) { LocalPosition = new Vector3(-200, -340, 0) };
        var ballSprite = ball.AddComponent<SpriteRenderer>();
        ballSprite.Sprite = Sprite.Circle;
        ballSprite.Size = new Vector2(36);
        ballSprite.Color = new Color(1f, 0.8f, 0.2f);
        ball.TweenLocalX(200, 1.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var sparks = new Node("Sparks", root) { LocalPosition = new Vector3(0, 400, 0) }.AddComponent<ParticleSystem>();
        sparks.StartColor = MinMaxColor.Between(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.4f, 0.6f));
        sparks.StartSize = new MinMaxFloat(6, 12);
        sparks.StartSpeed = new MinMaxFloat(40, 90);
        sparks.StartLifetime = new MinMaxFloat(0.8f, 1.4f);
        sparks.RateOverTime = 30;
        sparks.Radius = 10;
        sparks.EndAlphaMultiplier = 0;

        BuildInterface(engine, root);

        // A start tone, scheduled a little ahead on the audio clock like the game's timed sounds.
        var tone = root.AddComponent<AudioSource>();
        tone.Clip = engine.Resources.LoadClip(START_CLIP);
        tone.PlayScheduled(engine.Audio.DspTime + 0.05);
        return root;
    }

    /// <summary>The clip the scene plays when it starts.</summary>
    public const string START_CLIP = "Audio/sfx_UI_startTONE_atn";

    private static void BuildPiece(Node root)
    {
        var piece = new Node("Piece", root);
        piece.AddComponent<SortingGroup>().SortingOrder = 1;
        foreach (var c in CELL_CENTRES)
        {
            var cell = new Node("Cell", piece) { LocalPosition = new Vector3(c, 0) };
            var sr = cell.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.RoundedSquare(0.15f);
            sr.Size = new Vector2(CELL_SIZE - 4);
            sr.Color = CELL_COLOR;
            cell.AddComponent<SpriteMask>().Size = new Vector2(CELL_SIZE);
        }
        var halo = new Node("Halo", piece) { LocalPosition = new Vector3(HALO_CENTRE, 0) }.AddComponent<SpriteRenderer>();
        halo.Sprite = HALO_SPRITE;
        halo.Size = new Vector2(HALO_SIZE);
        halo.Color = HALO_COLOR;
        halo.SortingOrder = 2;
        halo.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        var band = new Node("Band", piece) { LocalPosition = new Vector3(BAND_CENTRE, 0), LocalRotation = BAND_ROTATION };
        var br = band.AddComponent<SpriteRenderer>();
        br.Sprite = Sprite.Band(0.6f);
        br.Size = new Vector2(70, 420);
        br.Color = BAND_COLOR;
        br.SortingOrder = 1;
        br.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }

    private static void BuildInterface(Engine engine, Node root)
    {
        var canvasNode = new Node("Canvas", root);
        canvasNode.AddComponent<Canvas>();
        var buttonNode = new Node("Button", canvasNode);
        var rt = RectTransform.Of(buttonNode);
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), BUTTON_SIZE, new Vector2(0, BUTTON_BOTTOM + BUTTON_SIZE.Y / 2));
        var image = buttonNode.AddComponent<Image>();
        image.Shape = UiShapes.ROUNDED_SQUARE;
        image.CornerRadius = 20;
        image.Color = BUTTON_COLOR;
        var button = buttonNode.AddComponent<Button>();
        var labelNode = new Node("Label", buttonNode);
        var label = labelNode.AddComponent<TextLabel>();
        label.FontName = FontLibrary.DISPLAY;
        label.FontSize = 30;
        label.Size = BUTTON_SIZE;
        label.Text = "Tap me";
        var clip = new Node("Clip", canvasNode);
        RectTransform.Of(clip).Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), CLIP_SIZE, new Vector2(CLIP_OFFSET.X, -CLIP_OFFSET.Y));
        clip.AddComponent<RectClip>();
        var bar = new Node("Bar", clip);
        RectTransform.Of(bar).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(CLIP_SIZE.X * 2, CLIP_SIZE.Y), Vector2.Zero);
        var barImage = bar.AddComponent<Image>();
        barImage.Shape = UiShapes.ROUNDED_SQUARE;
        barImage.CornerRadius = CLIP_SIZE.Y / 2;
        barImage.Color = CLIP_BAR_COLOR;

        var round = new Node("Round Mask", canvasNode);
        RectTransform.Of(round).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(ROUND_MASK_SIZE),
            new Vector2(-ROUND_MASK_OFFSET.X, -ROUND_MASK_OFFSET.Y));
        round.AddComponent<Image>().Shape = UiShapes.CIRCLE;
        round.AddComponent<ImageMask>().ShowMaskGraphic = false;
        var square = new Node("Masked Square", round);
        RectTransform.Of(square).StretchToParent();
        square.AddComponent<Image>().Color = ROUND_MASKED_COLOR;

        var click = new AudioSource();
        buttonNode.AddComponent(click);
        click.Clip = engine.Resources.LoadClip("Audio/sfx_UI_generic_1_atn");
        int taps = 0;
        button.OnClick.Add(() =>
        {
            taps++;
            label.Text = taps == 1 ? "Tapped" : $"Tapped {taps}x";
            image.Color = BUTTON_TAPPED_COLOR;
            click.Play();
        });
    }

    /// <summary>Builds the benchmark's scene for the current screen: 400 tiles, 100 letter labels, lines and a masked band.</summary>
    public static Node BuildBench(Engine engine)
    {
        engine.MakeCurrent();
        engine.Camera.BackgroundColor = BACKGROUND;
        var root = new Node("Bench Scene");
        var s = engine.Screen;
        float cell = MathF.Floor(MathF.Min(s.Width, s.Height * 0.8f) / 20f);
        float left = -cell * 10 + cell / 2, top = cell * 10 - cell / 2;
        int n = 0;
        for (int y = 0; y < 20; y++)
        for (int x = 0; x < 20; x++, n++)
        {
            var tile = new Node("Tile", root) { LocalPosition = new Vector3(left + x * cell, top - y * cell, 0) };
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.RoundedSquare(0.2f);
            sr.Size = new Vector2(cell - 2);
            sr.Color = new Color(0.3f + 0.03f * (x % 8), 0.5f, 0.4f + 0.05f * (y % 6));
            if (n % 4 == 0)
            {
                var letter = tile.AddComponent<TextLabel>();
                letter.FontName = FontLibrary.DISPLAY;
                letter.FontSize = cell * 0.7f;
                letter.Size = new Vector2(cell);
                letter.Text = ((char)('A' + n / 4 % 26)).ToString();
                letter.SortingOrder = 1;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var line = new Node("Line", root).AddComponent<LineRenderer>();
            float yy = -s.Height * 0.42f + i * 14;
            line.SetPoints(new Vector2[] { new(-s.Width * 0.45f, yy), new(0, yy + 30), new(s.Width * 0.45f, yy) });
            line.WidthPixels = 6;
            line.Color = new Color(0.25f, 0.85f, 1f);
            line.SortingOrder = 2;
        }
        var masked = new Node("Masked", root);
        masked.AddComponent<SortingGroup>().SortingOrder = 3;
        for (int i = 0; i < 3; i++)
            new Node("Mask", masked) { LocalPosition = new Vector3(-cell * 2 + i * cell * 2, 0, 0), LocalScale = new Vector3(cell * 1.8f) }
                .AddComponent<SpriteMask>();
        var band = new Node("Band", masked) { LocalRotation = -25 }.AddComponent<SpriteRenderer>();
        band.Sprite = Sprite.Band(0.6f);
        band.Size = new Vector2(cell * 2, cell * 8);
        band.Color = BAND_COLOR;
        band.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        band.Node.AddComponent<Spin>();
        return root;
    }

    /// <summary>Turns its sprite to the resumed colour when the application comes back from a pause (minimised window).</summary>
    private sealed class ResumeMarker : Component
    {
        private bool _paused;

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) _paused = true;
            else if (_paused) Node.GetRequiredComponent<SpriteRenderer>().Color = PAUSE_MARKER_RESUMED_COLOR;
        }
    }

    /// <summary>
    /// A letter animation over the label's own vertices: the letters bob in a wave and the first one
    /// takes its own colour, rewritten every frame as the game's letter drop-ins do.
    /// </summary>
    private sealed class LetterWave : Component
    {
        private System.Numerics.Vector3[]? _rest;
        private int _layoutVersion = -1;

        protected override void LateUpdate()
        {
            var label = Node.GetRequiredComponent<TextLabel>();
            var info = label.TextInfo;
            if (_rest == null || label.VertexVersion != _layoutVersion)
            {
                label.ForceMeshUpdate();
                info = label.TextInfo;
                _rest = info.SnapshotVertices();
            }
            float t = (float)Engine.Time.Time;
            var verts = info.Vertices;
            for (int i = 0; i < info.CharacterCount && i * 4 + 3 < _rest.Length; i++)
            {
                float dy = 4f * MathF.Sin(t * 3f + i * 0.8f);
                for (int k = 0; k < 4; k++) verts[i * 4 + k] = _rest[i * 4 + k] + new System.Numerics.Vector3(0, dy, 0);
            }
            if (info.CharacterCount > 0)
            {
                var c = Color32.FromColor(TITLE_FIRST_LETTER_COLOR.WithAlpha(label.Color.A));
                for (int k = 0; k < 4; k++) info.Colors[k] = c;
            }
            label.UpdateVertexData();
            _layoutVersion = label.VertexVersion;
        }
    }

    /// <summary>Tints the title when the back key (Escape) is released, as a page reacts to "back".</summary>
    private sealed class BackKeyTint : Component
    {
        protected override void Update()
        {
            if (Engine.Input.BackReleased) Node.GetRequiredComponent<TextLabel>().Color = TITLE_BACK_COLOR;
        }
    }

    /// <summary>Turns its node slowly, so the scene shows it is live.</summary>
    private sealed class Spin : Component
    {
        protected override void Update() => Node.LocalRotation += 30f * Engine.Time.DeltaTime;
    }
}
