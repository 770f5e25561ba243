using System.Globalization;
using System.Numerics;

namespace Vantric.Platform.Video;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The film the desktop video service plays: a short reel drawn by the game over the whole
/// window. Four pieces fly in and snap onto a small board, one after another with the game's
/// placement sounds, until the board spells its words and lights up with the win sound; then a
/// line invites the player to a pack. A countdown shows the seconds left and a close button (or
/// Escape) ends it early. Nothing of the game beneath can be touched while it plays; it stands
/// still while the window has no focus.
/// <para>Every frame is computed from the film's own clock, so nothing is made while it plays
/// and pausing it is only not advancing that clock. The timeline is written for 15 seconds and
/// stretched to the configured length.</para>
/// </summary>
public sealed class VideoFilm : Component
{
    /// <summary>Drawing order among overlay canvases: above the pages (0) and the popups (100).</summary>
    public const int CANVAS_SORTING_ORDER = 400;
    /// <summary>The length the timeline is written for.</summary>
    public const float TIMELINE_SECONDS = 15f;
    public const string PAUSED_TEXT = "Paused";
    public const string BRAND_TEXT = "VANTRIC";
    public const string TAGLINE_TEXT = "Slide the pieces. Spell the words.";
    public const string INVITE_FORMAT = "Try the {0} pack";
    public const string INVITE_SUB_TEXT = "Free puzzles every day in Vantric";

    private const float TILE = 70f, STEP = 76f;
    private const float BOARD_Y = 40f;
    private const float FIRST_FLIGHT = 1.3f, FLIGHT_GAP = 1.55f, FLIGHT_TIME = 0.75f;
    private const float WIN_TIME = 8.0f, INVITE_TIME = 9.3f;
    private const int MAX_PREPARED_SECONDS = 60;

    // The board: SWAP across the top, WORD down the second column, DAY across the bottom.
    private static readonly (int X, int Y, char Letter)[][] PIECES =
    [
        [(0, 0, 'S'), (1, 0, 'W'), (1, 1, 'O')],
        [(2, 0, 'A'), (3, 0, 'P')],
        [(1, 2, 'R'), (1, 3, 'D')],
        [(2, 3, 'A'), (3, 3, 'Y')],
    ];
    private static readonly Vector2[] FLIGHT_FROM = [new(-460f, 300f), new(470f, 380f), new(-430f, -420f), new(450f, -360f)];
    private static readonly int[] PLACE_SOUNDS = [1, 4, 7, 10];
    private static readonly Color[] DEFAULT_PIECE_COLORS =
    [
        new(0.99f, 0.62f, 0.26f), new(0.36f, 0.78f, 0.96f), new(0.62f, 0.86f, 0.42f), new(0.96f, 0.45f, 0.62f),
    ];
    private static readonly Color BACKDROP = new(0.035f, 0.045f, 0.08f);
    private static readonly Color SLOT = new(1f, 1f, 1f, 0.07f);
    private static readonly Color INK = new(0.07f, 0.08f, 0.11f);

    // Whole seconds as text, so the countdown makes no strings while the film plays.
    private static readonly string[] SECONDS = Enumerable.Range(0, 601).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private LocalVideoService _service = null!;
    private VideoFilmHooks _hooks = new();
    private float _duration;
    private float _time;
    private int _cue;
    private int _shownSeconds = -1;
    private bool _ended;

    private readonly RectTransform[] _pieces = new RectTransform[PIECES.Length];
    private readonly AlphaGroup[] _pieceAlpha = new AlphaGroup[PIECES.Length];
    private readonly List<(Image Image, Color Color)> _tiles = new();
    private readonly List<TextLabel> _secondLabels = new();
    private AlphaGroup _stageAlpha = null!;
    private AlphaGroup _inviteAlpha = null!;
    private RectTransform _invite = null!;
    private RectTransform _playPill = null!;
    private Image _glow = null!;
    private RectTransform _board = null!;
    private RectTransform _progressFill = null!;
    private RectTransform _progressTrack = null!;

    /// <summary>Seconds of the film played so far (not counting pauses).</summary>
    public float Time => _time;
    /// <summary>The film's length in seconds.</summary>
    public float Duration => _duration;
    /// <summary>Whether the film stands still (the window has no focus or is minimised).</summary>
    public bool IsPaused => !Engine.HasFocus || Engine.IsPaused;
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, _duration - _time) - 1e-4f);

    public TextLabel Countdown { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The invitation's closing caption (drawn as text: it takes no press).</summary>
    public const string PLAY_CAPTION = "PLAY FREE";
    public TextLabel PlayCaption { get; private set; } = null!;
    public TextLabel Invitation { get; private set; } = null!;
    public TextLabel PausedLabel { get; private set; } = null!;

    /// <summary>The close button and Escape: ends the film now, without the reward unless it had reached its end.</summary>
    public void Close() => End(_time >= _duration);

    protected override void Update()
    {
        if (_ended) return;
        if (Engine.Input.BackReleased)
        {
            Close();
            return;
        }
        bool paused = IsPaused;
        // The film keeps the high frame rate while it plays; paused, it is a still picture.
        if (!paused) Device.FrameRateManager.UseHighRate();
        if (PausedLabel.Node.ActiveSelf != paused) PausedLabel.Node.SetActive(paused);
        if (!paused) _time = MathF.Min(_duration, _time + Engine.Time.UnscaledDeltaTime);
        Draw();
        if (_time >= _duration) End(true);
    }

    private void End(bool watchedToEnd)
    {
        if (_ended) return;
        _ended = true;
        _service.EndFilm(this, watchedToEnd);
    }

    // Lays out the whole picture for the film's clock.
    private void Draw()
    {
        float t = _time * TIMELINE_SECONDS / _duration;
        PlayCues(t);

        _stageAlpha.Alpha = Easing.Evaluate(Ease.OutQuad, t / 0.8f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            float start = FIRST_FLIGHT + i * FLIGHT_GAP;
            float p = Math.Clamp((t - start) / FLIGHT_TIME, 0f, 1f);
            var from = FLIGHT_FROM[i];
            float e = Easing.Evaluate(Ease.OutBack, p);
            _pieces[i].AnchoredPosition = from * (1f - e);
            _pieceAlpha[i].Alpha = Math.Clamp(p * 3f, 0f, 1f);
            // A small bump as the piece snaps home.
            float land = t - start - FLIGHT_TIME;
            float bump = land is > 0f and < 0.25f ? 1f + 0.1f * MathF.Sin(land / 0.25f * MathF.PI) : 1f;
            _pieces[i].Node.LocalScale = new Vector3(bump, bump, 1f);
        }

        // The win: every tile flashes towards white and settles a shade brighter, and the glow swells.
        float w = t - WIN_TIME;
        float flash = w is > 0f and < 0.7f ? MathF.Sin(w / 0.7f * MathF.PI) : 0f;
        float settled = w > 0f ? 0.18f : 0f;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var (image, color) = _tiles[i];
            image.Color = Color.Lerp(color, Color.White, MathF.Max(flash * 0.85f, settled));
        }
        float bob = t > WIN_TIME + 0.7f ? MathF.Sin((t - WIN_TIME) * 2.2f) * 4f : 0f;
        _glow.Color = _glow.Color.WithAlpha(0.22f + 0.3f * flash + (w > 0f ? 0.12f : 0f));
        _board.AnchoredPosition = new Vector2(0f, BOARD_Y + bob);

        float invite = Math.Clamp((t - INVITE_TIME) / 0.8f, 0f, 1f);
        _inviteAlpha.Alpha = Easing.Evaluate(Ease.OutQuad, invite);
        _invite.AnchoredPosition = new Vector2(0f, -250f - 24f * (1f - Easing.Evaluate(Ease.OutCubic, invite)));

        _progressFill.SetSizeWithCurrentAnchors(0, _progressTrack.Rect.Width * (_time / _duration));
        int left = SecondsLeft;
        if (left != _shownSeconds) ShowSeconds(left);
    }

    // Each second of the countdown has its own label, laid out when the film is built, so a new
    // second only switches labels; past the prepared ones the one label changes its text.
    private void ShowSeconds(int left)
    {
        if (_shownSeconds >= 0 && _shownSeconds < _secondLabels.Count) _secondLabels[_shownSeconds].Node.SetActive(false);
        _shownSeconds = left;
        if (left < _secondLabels.Count)
        {
            Countdown = _secondLabels[left];
            Countdown.Node.SetActive(true);
        }
        else
        {
            Countdown = _secondLabels[^1];
            Countdown.Text = SECONDS[Math.Min(left, SECONDS.Length - 1)];
            Countdown.Node.SetActive(true);
        }
    }

    // The sounds of the reel, each once, as the clock passes it.
    private void PlayCues(float t)
    {
        while (_cue < PIECES.Length && t >= FIRST_FLIGHT + _cue * FLIGHT_GAP + FLIGHT_TIME)
        {
            _hooks.PlaySound?.Invoke(Shell.AudioClips.Place(PLACE_SOUNDS[_cue]));
            _cue++;
        }
        if (_cue == PIECES.Length && t >= WIN_TIME)
        {
            _hooks.PlaySound?.Invoke(Shell.AudioClips.DROP_CLICK);
            _hooks.PlaySound?.Invoke(Shell.AudioClips.LEVEL_WIN);
            _cue++;
        }
    }

    #region Building

    /// <summary>Builds the film over the whole window under <paramref name="parent"/> and starts it.</summary>
    internal static VideoFilm Build(Node parent, LocalVideoService service, float duration, VideoFilmHooks hooks)
    {
        var root = new Node("VideoFilm", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(480f, 853f);
        canvas.MatchMode = ScreenMatchMode.Expand;
        canvas.SortingOrder = CANVAS_SORTING_ORDER;
        var film = root.AddComponent<VideoFilm>();
        film._service = service;
        film._hooks = hooks;
        film._duration = MathF.Max(1f, duration);

        // The backdrop takes every touch, so nothing of the game beneath answers.
        var backdrop = Stretch(root, "Backdrop");
        backdrop.Node.AddComponent<Image>().Color = BACKDROP;
        // A light from above: the gradient is brightest at its lower edge, so it is turned over.
        var glow = Rect(root, "Glow", new Vector2(0f, 0.3f), new Vector2(1f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        glow.Node.LocalRotation = 180f;
        film._glow = glow.Node.AddComponent<Image>();
        film._glow.Shape = UiShapes.SOFT_GRADIENT;
        film._glow.Color = ColorAt(hooks, 1).WithAlpha(0.22f);
        film._glow.RaycastTarget = false;

        var stage = Rect(root, "Stage", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(480f, 853f), Vector2.Zero);
        film._stageAlpha = stage.Node.AddComponent<AlphaGroup>();
        film._stageAlpha.Alpha = 0f;

        Label(stage.Node, "Brand", new Vector2(0f, 300f), new Vector2(420f, 50f), BRAND_TEXT, FontLibrary.DISPLAY, 40f, Color.White).CharacterSpacing = 8f;
        Label(stage.Node, "Tagline", new Vector2(0f, 256f), new Vector2(420f, 30f), TAGLINE_TEXT, FontLibrary.BODY, 19f, Color.White.WithAlpha(0.7f));

        var board = Rect(stage.Node, "Board", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(4 * STEP, 4 * STEP), new Vector2(0f, BOARD_Y));
        film._board = board;
        foreach (var piece in PIECES)
            foreach (var (x, y, _) in piece)
                Tile(board.Node, "Slot", x, y, SLOT, TILE + 4f);
        for (int i = 0; i < PIECES.Length; i++)
        {
            var pieceRect = Stretch(board.Node, "Piece" + i);
            film._pieces[i] = pieceRect;
            film._pieceAlpha[i] = pieceRect.Node.AddComponent<AlphaGroup>();
            var color = ColorAt(hooks, i);
            foreach (var (x, y, letter) in PIECES[i])
            {
                var tile = Tile(pieceRect.Node, letter.ToString(), x, y, color, TILE);
                film._tiles.Add((tile, color));
                var text = Label(tile.Node, "Letter", Vector2.Zero, new Vector2(TILE, TILE), letter.ToString(), FontLibrary.DISPLAY, 38f, INK);
                RectTransform.Of(text.Node).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(TILE, TILE), Vector2.Zero);
            }
        }

        film._invite = Rect(stage.Node, "Invite", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(440f, 150f), new Vector2(0f, -250f));
        film._inviteAlpha = film._invite.Node.AddComponent<AlphaGroup>();
        film._inviteAlpha.Alpha = 0f;
        string pack = hooks.InvitedPack?.Invoke() ?? "Shapes";
        film.Invitation = Label(film._invite.Node, "Line", new Vector2(0f, 42f), new Vector2(440f, 40f),
            string.Format(CultureInfo.InvariantCulture, INVITE_FORMAT, pack), FontLibrary.DISPLAY, 28f, Color.White);
        film.Invitation.EnableAutoSizing = true;
        film.Invitation.FontSizeMin = 16f;
        film.Invitation.FontSizeMax = 28f;
        Label(film._invite.Node, "Sub", new Vector2(0f, 8f), new Vector2(440f, 26f), INVITE_SUB_TEXT, FontLibrary.BODY, 18f, Color.White.WithAlpha(0.72f));
        // A caption in the pack's colour, not a button: the film takes no press but its close.
        film._playPill = Rect(film._invite.Node, "Play", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(180f, 48f), new Vector2(0f, -44f));
        film.PlayCaption = Label(film._playPill.Node, "Label", Vector2.Zero, new Vector2(180f, 48f), PLAY_CAPTION, FontLibrary.DISPLAY, 20f, ColorAt(hooks, 0));

        // The corners of the window, whatever its shape: the countdown on the left, the close button on the right.
        var timer = Rect(root, "Countdown", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(52f, 52f), new Vector2(44f, -44f));
        var ring = timer.Node.AddComponent<Image>();
        ring.Shape = UiShapes.RING;
        ring.Color = Color.White.WithAlpha(0.55f);
        ring.RaycastTarget = false;
        int prepared = Math.Min((int)MathF.Ceiling(film._duration), MAX_PREPARED_SECONDS) + 1;
        for (int i = 0; i < prepared; i++)
        {
            var seconds = Label(timer.Node, "Seconds" + SECONDS[i], Vector2.Zero, new Vector2(52f, 52f), SECONDS[i], FontLibrary.DISPLAY, 22f, Color.White);
            seconds.ForceMeshUpdate();
            seconds.Node.SetActive(false);
            film._secondLabels.Add(seconds);
        }
        film.Countdown = film._secondLabels[0];

        var close = Rect(root, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(52f, 52f), new Vector2(-44f, -44f));
        var closeImage = close.Node.AddComponent<Image>();
        closeImage.Shape = UiShapes.CIRCLE;
        closeImage.Color = Color.White.WithAlpha(0.16f);
        film.CloseButton = close.Node.AddComponent<Button>();
        film.CloseButton.TargetGraphic = closeImage;
        film.CloseButton.OnClick.Add(film.Close);
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Rect(close.Node, "Bar", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(22f, 3.5f), Vector2.Zero);
            bar.Node.LocalRotation = angle;
            var image = bar.Node.AddComponent<Image>();
            image.Color = Color.White;
            image.RaycastTarget = false;
        }

        film._progressTrack = Rect(root, "Progress", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 5f), Vector2.Zero);
        var track = film._progressTrack.Node.AddComponent<Image>();
        track.Color = Color.White.WithAlpha(0.12f);
        track.RaycastTarget = false;
        film._progressFill = Rect(film._progressTrack.Node, "Fill", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), Vector2.Zero);
        var fill = film._progressFill.Node.AddComponent<Image>();
        fill.Color = ColorAt(hooks, 0);
        fill.RaycastTarget = false;

        film.PausedLabel = Label(root, "Paused", new Vector2(0f, 0f), new Vector2(300f, 60f), PAUSED_TEXT, FontLibrary.DISPLAY, 34f, Color.White);
        RectTransform.Of(film.PausedLabel.Node).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(300f, 60f), new Vector2(0f, 40f));
        film.PausedLabel.Node.SetActive(false);

        // The reel's sounds are read now, so the frames that play them read no file.
        foreach (int n in PLACE_SOUNDS) hooks.PreloadSound?.Invoke(Shell.AudioClips.Place(n));
        hooks.PreloadSound?.Invoke(Shell.AudioClips.DROP_CLICK);
        hooks.PreloadSound?.Invoke(Shell.AudioClips.LEVEL_WIN);
        film.Draw();
        return film;
    }

    private static Color ColorAt(VideoFilmHooks hooks, int i)
    {
        var colors = hooks.PieceColors is { Count: > 0 } c ? c : DEFAULT_PIECE_COLORS;
        return colors[i % colors.Count].WithAlpha(1f);
    }

    private static Image Tile(Node board, string name, int x, int y, Color color, float size)
    {
        var rect = Rect(board, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(size, size),
            new Vector2((x - 1.5f) * STEP, (1.5f - y) * STEP));
        var image = rect.Node.AddComponent<Image>();
        image.Shape = UiShapes.ROUNDED_SQUARE;
        image.CornerRadius = size * 0.18f;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Of(new Node(name, parent));
        rect.Set(anchorMin, anchorMax, pivot, size, position);
        return rect;
    }

    private static RectTransform Stretch(Node parent, string name)
    {
        var rect = RectTransform.Of(new Node(name, parent));
        rect.StretchToParent();
        return rect;
    }

    private static TextLabel Label(Node parent, string name, Vector2 position, Vector2 size, string text, string font, float fontSize, Color color)
    {
        var rect = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        var label = rect.Node.AddComponent<TextLabel>();
        label.FontName = font;
        label.FontSize = fontSize;
        label.Text = text;
        label.Color = color;
        label.Size = size;
        label.Pivot = new Vector2(0.5f);
        label.Alignment = TextHorizontalAlignment.Center;
        label.VerticalAlignment = TextVerticalAlignment.Midline;
        label.EnableWordWrapping = false;
        return label;
    }

    #endregion
}
