using System.Numerics;
using Vantric.Model;
using Vantric.Play;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Shell;

// Building the piece, lifting and lowering it, the sweep band, fades and the win look.
public sealed partial class Block
{
    /// <summary>The cell template every piece is made of.</summary>
    public const string CELL_TEMPLATE = "Board/BlockCell";
    /// <summary>Seconds the lowered piece takes to settle back from its lift offset.</summary>
    public const float DROP_DURATION = 0.1f;

    /// <summary>
    /// Builds the cells from the definition (one per letter position, at its offset from the
    /// piece's top-left corner), joins their leaves, draws the hint outline (disabled), and sets the
    /// lift and shadow offsets and the landing burst. Called once per piece at level load.
    /// </summary>
    public void Init(List<LetterPosition> letterPositions, PlayArea playArea)
    {
        ArgumentNullException.ThrowIfNull(letterPositions);
        ArgumentNullException.ThrowIfNull(playArea);
        if (letterPositions.Count == 0)
            throw new ArgumentException("A piece needs at least one letter position.", nameof(letterPositions));

        var config = CellLook.Config;
        LetterPositionList = letterPositions;
        PlayArea = playArea;
        _piece = null;
        _pieceSize = new Vector2Int(0, 0);
        HINT_BORDER_LINE_WIDTH = config.SlotBorderThickness;

        var minX = int.MaxValue;
        var minY = int.MaxValue;
        foreach (var lp in letterPositions)
        {
            minX = Math.Min(minX, lp.x);
            minY = Math.Min(minY, lp.y);
        }

        var cs = playArea.CellSize;
        var outlineCells = _outlineScratch;
        outlineCells.Clear();
        float minPosX = float.MaxValue, maxPosX = float.MinValue, minPosY = float.MaxValue, maxPosY = float.MinValue;
        var pool = VisualPool.Of(Engine);
        foreach (var lp in letterPositions)
        {
            var localX = lp.x - minX;
            var localY = lp.y - minY;
            _pieceSize = new Vector2Int(Math.Max(_pieceSize.x, localX + 1), Math.Max(_pieceSize.y, localY + 1));
            Width = Math.Max(Width, localX + 1);
            Height = Math.Max(Height, localY + 1);

            var cell = pool.Take<BlockCell>(CELL_TEMPLATE, PieceContainer);
            var position = new Vector3(localX, -localY, 0f) * cs;
            cell.Node.LocalPosition = position;
            outlineCells.Add(new Vector2Int(localX, localY));
            minPosX = MathF.Min(minPosX, position.X);
            maxPosX = MathF.Max(maxPosX, position.X);
            minPosY = MathF.Min(minPosY, position.Y);
            maxPosY = MathF.Max(maxPosY, position.Y);

            cell.Init(this, cs, lp, localX, localY);
            Cells.Add(cell);
        }

        foreach (var cell in Cells)
            cell.InitLeaves();

        // A pooled piece (or the tutorial ghost shown again) of the same shape, cell size and style keeps its outline.
        if (!HasOutlineFor(letterPositions, cs))
        {
            DestroyHintBorder();
            var style = HintBorderStyle(config);
            HintBorder = GridDrawing.DrawBorderAroundCells(BorderContainer, style, playArea.GridDescriptor, outlineCells);
            _hintBorderCellSize = cs;
            _hintBorderStyle = style;
            _localCells = outlineCells.ToArray();
        }
        foreach (var line in HintBorder)
        {
            line.Color = Color.White;
            line.Enabled = false;
        }

        Destination = Node.LocalPosition;
        PickupOffset = WholePixels(config.PickupOffsetX, config.PickupOffsetY, cs);
        DropshadowOffset = WholePixels(config.DropShadowOffsetX, config.DropShadowOffsetY, cs);

        var particles = PlaceParticles.Node;
        particles.LocalPosition = new Vector3((maxPosX - minPosX) * 0.5f, (maxPosY - minPosY) * -0.5f, particles.LocalPosition.Z);
        var scale = PARTICLES_SCALE * Cells[0].CellSize;
        ParticleUtils.MultiplyParticleSystemScale(PlaceParticles, scale, scale);
    }

    /// <summary>
    /// Whether the kept hint outline is the one this piece would draw: the same letter positions
    /// (in the same order, relative to their top-left), cell size and outline style.
    /// </summary>
    public bool HasOutlineFor(List<LetterPosition> letterPositions, int cellSize)
    {
        ArgumentNullException.ThrowIfNull(letterPositions);
        if (HintBorder.Count == 0 || cellSize != _hintBorderCellSize || letterPositions.Count != _localCells.Length
            || _hintBorderStyle != HintBorderStyle(CellLook.Config))
            return false;
        int minX = int.MaxValue, minY = int.MaxValue;
        foreach (var lp in letterPositions)
        {
            minX = Math.Min(minX, lp.x);
            minY = Math.Min(minY, lp.y);
        }
        for (int i = 0; i < _localCells.Length; i++)
            if (_localCells[i] != new Vector2Int(letterPositions[i].x - minX, letterPositions[i].y - minY))
                return false;
        return true;
    }

    // The hint outline's style: its width and inset follow the configuration.
    private static LineDescriptor HintBorderStyle(GameConfig config) =>
        new LineDescriptor(config.SlotBorderThickness, Color.White, HINT_BORDER_ORDER)
            .SetMinPixelWidth(HINT_BORDER_LINE_MIN_PIXELS)
            .SetCellInset(config.OnBoardGap)
            .SetCellInsetMin(BLOCK_SEPARATION_MIN_PIXELS);

    private void DestroyHintBorder()
    {
        foreach (var line in HintBorder)
            GridDrawing.GiveLine(line);
        HintBorder.Clear();
        _hintBorderCellSize = 0;
        _hintBorderStyle = default;
        _localCells = [];
    }

    /// <summary>
    /// Puts a piece whose level is going (or a tutorial ghost whose demonstration is over) back into
    /// the state its template builds, so that it can serve again through the engine's
    /// <see cref="VisualPool"/>: its cells go back to the pool, its copies of board labels, its
    /// sweep band, tweens and delayed calls go, every flag and offset is that of a new piece, and
    /// the burst, the drawing-order group and the containers are as built. Only the hint outline
    /// stays (disabled), for a next piece of the same shape and cell size.
    /// </summary>
    public void ResetForReuse()
    {
        EndGleam();
        var tweens = Engine.Tweens;
        tweens.Kill(this);
        tweens.Kill(Node);
        tweens.Kill(Container);
        tweens.Kill(DropShadowContainer);
        foreach (var line in HintBorder)
        {
            tweens.Kill(line);
            line.Enabled = false;
            line.Color = Color.White;
        }
        ReturnCells();
        DestroyCopies(_highlightCircles);
        DestroyCopies(_hintedLetters);
        DestroyCopies(_hintedLetterOutlines);
        _highlightCircles = null;
        _hintedLetters = null;
        _hintedLetterOutlines = null;
        _hintBad = null;
        _letterOutlineMatPickedUp = null;
        _letterOutlineMatDropped = null;
        _letterOutlineMatPlacedOnBoard = null;
        _highlightCircleMatPickedUp = null;
        _highlightCircleMatDropped = null;

        Node.Name = "Block";
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = 0f;
        Node.LocalScale = Vector3.One;
        Node.SetActive(true);
        Container.LocalPosition = Vector3.Zero;
        DropShadowContainer.LocalPosition = Vector3.Zero;
        DropShadowContainer.SetActive(false);
        BoardTemplates.ResetPlaceParticles(PlaceParticles);
        SortingGroup.Enabled = true;
        SortingGroup.SortingOrder = BoardTemplates.BLOCK_ORDER;
        Enabled = true;

        Destination = Vector3.Zero;
        PickupOffset = Vector3.Zero;
        DropshadowOffset = Vector3.Zero;
        LevelCell = null;
        Placed = false;
        Hinting = false;
        Punting = false;
        SkipFirstPreviewSound = false;
        FingerId = -1;
        DragOffset = Vector3.Zero;
        DragVelocity = Vector3.Zero;
        ScreenPoint = Vector3.Zero;
        rawLetterDesignation = "";
        PlayArea = null!;
        DistanceToCenter = 0;
        DistanceToCoreEdge = 0;
        Width = 0;
        Height = 0;
        _color = Color.White;
        _baseColor = Color.White;
        _hinted = false;
        _dragging = false;
        _pieceSize = new Vector2Int(0, 0);
        _piece = null;
        _slideChecksSolution = false;
    }

    /// <summary>
    /// The end of the slide that is starting: <see cref="PlayArea.CompleteBlockPlacement"/> for this
    /// piece. A slide starts only after the piece's tweens are cancelled, so one slide runs at a
    /// time and one callback with its flag serves them all without a closure each.
    /// </summary>
    public Action SlideEnd(bool checkSolution)
    {
        _slideChecksSolution = checkSolution;
        return _slideEndAction ??= () => PlayArea.CompleteBlockPlacement(this, _slideChecksSolution);
    }

    private static void DestroyCopies(Dictionary<LevelCell, Node>? copies)
    {
        if (copies == null)
            return;
        foreach (var copy in copies.Values)
            if (!copy.IsDestroyed)
                copy.DestroyImmediate();
    }

    /// <summary>
    /// The piece is going: its cells, reset, wait in the engine's pool for the next level's pieces, so a level load builds no cell nodes once the first level has run.
    /// </summary>
    protected override void OnDestroy() => ReturnCells();

    private void ReturnCells()
    {
        if (Cells.Count == 0)
            return;
        var pool = VisualPool.Of(Engine);
        foreach (var cell in Cells)
        {
            if (cell.IsDestroyed || cell.Node.IsDestroyed)
                continue;
            cell.ResetForReuse();
            pool.Give(CELL_TEMPLATE, cell.Node);
        }
        Cells.Clear();
    }

    // An offset given in cells, in whole pixels (halves to the even neighbour, so the offsets stay symmetric).
    private static Vector3 WholePixels(float x, float y, int cellSize) => new(
        MathF.Round(x * cellSize, MidpointRounding.ToEven),
        MathF.Round(y * cellSize, MidpointRounding.ToEven),
        0f);

    #region Lift and drop

    /// <summary>
    /// Lifts the piece: the shadows move under the shadow container and show, the piece moves by
    /// <see cref="PickupOffset"/> and the circles of its colour show through it.
    /// </summary>
    public void Pickup()
    {
        foreach (var cell in Cells)
        {
            var holder = cell.DropShadowHolder;
            holder.SetParent(DropShadowContainer, worldPositionStays: true);
            holder.SetActive(true);
        }
        SetOnBoard(false, true);
        DropShadowContainer.SetActive(true);
        Container.KillTweens();
        Container.LocalPosition = PickupOffset;
        DropShadowContainer.LocalPosition = DropshadowOffset;
        SetupHighlightCircles();
        ShowHighlightCircles(true, false);
    }

    /// <summary>Lowers the piece: ends a sweep, settles the lift over 0.1 s and hides the shadow.</summary>
    public void Drop()
    {
        EndGleam();
        Container.KillTweens();
        Container.TweenLocalPosition(Vector3.Zero, DROP_DURATION).SetEase(Ease.OutQuart);
        DropShadowContainer.SetActive(false);
    }

    /// <summary>Turns every cell's sprite masks on or off, which limits the band and the copies to the piece's shape.</summary>
    public void SetBackgroundMask(bool masking)
    {
        foreach (var cell in Cells)
            cell.SetMask(masking);
    }

    #endregion

    #region Sweep band

    /// <summary>
    /// Sweeps a bright band tilted by 20° left to right across the piece, visible only inside its
    /// cells; nothing once the piece is inert after the win.
    /// </summary>
    public void Gleam()
    {
        if (!Enabled)
            return;
        if (_gleam != null)
            EndGleam();

        var cs = (float)PlayArea.CellSize;
        var g = CellLook.Config.OnBoardGap * cs;
        var cols = _pieceSize.x;
        var rows = _pieceSize.y;
        var geometry = GleamGeometry.ForPiece(_localCells, cols, rows, cs, g);

        _gleam = TakeGleamBand();
        _gleam.LocalRotation = GLEAM_ANGLE;
        _gleam.LocalPosition = new Vector3(geometry.StartX, geometry.StartY, 0f);
        _gleam.LocalScale = geometry.Scale;
        SetBackgroundMask(true);
        _gleam.TweenLocalX(geometry.StartX + geometry.Distance, geometry.Duration)
            .OnComplete(_endGleamAction ??= EndGleam);
    }

    /// <summary>
    /// Removes a running sweep band (it waits in the engine's pool for a next sweep) and turns the
    /// masks off; nothing when none runs.
    /// </summary>
    public void EndGleam()
    {
        if (_gleam == null)
            return;
        var band = _gleam;
        _gleam = null;
        band.KillTweens();
        if (!band.IsDestroyed && !VisualPool.Of(Engine).Give(GLEAM_SPARE, band))
            band.DestroyImmediate();
        SetBackgroundMask(false);
    }

    /// <summary>The pool's name for the spare sweep bands of pieces.</summary>
    public const string GLEAM_SPARE = "Board/PieceGleam";

    // Every sweep (the tutorial ghost sweeps at every demonstration) takes a band the pool keeps
    // from an earlier one, shown again as a new one would be, in its colour.
    private Node TakeGleamBand()
    {
        var band = VisualPool.Of(Engine).TakeSpare(GLEAM_SPARE, Node);
        if (band == null)
            return BaseGleam(Node);
        band.SetActive(true);
        if (band.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = BoardTemplates.PieceGleamColor;
        return band;
    }

    /// <summary>Restarts the landing burst.</summary>
    public void PlayParticles()
    {
        PlaceParticles.Stop();
        PlaceParticles.Play();
    }

    #endregion

    #region Intro, fades, show and hide

    /// <summary>Fades the piece in; halfway through the fade it bursts and sweeps (unless both times are zero).</summary>
    public void Intro(float delay, float duration)
    {
        FadeIn(delay, duration);
        if (delay > 0f || duration > 0f)
            Engine.Tweens.DelayedCall(duration * 0.5f + delay, _introAction ??= IntroFlourish, this);
    }

    private void IntroFlourish()
    {
        PlayParticles();
        Gleam();
    }

    /// <summary>Fades every cell in after <paramref name="delay"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float delay, float duration)
    {
        foreach (var cell in Cells)
            cell.FadeIn(delay, duration);
    }

    /// <summary>Every cell at one opacity at once, translucent ones drawn without seams where cells meet.</summary>
    public void SetOpacity(float alpha)
    {
        foreach (var cell in Cells)
            cell.SetOpacity(alpha);
    }

    /// <summary>Fades every cell and the hint outline out (the tutorial ghost leaving).</summary>
    public void FadeOut(float delay, float duration)
    {
        foreach (var cell in Cells)
            cell.FadeOut(delay, duration);
        foreach (var line in HintBorder)
            line.TweenAlpha(0f, duration).SetDelay(delay);
    }

    /// <summary>Every cell fully opaque at once.</summary>
    public void Show()
    {
        foreach (var cell in Cells)
            cell.Show();
    }

    /// <summary>Every cell fully transparent at once (the piece waits for the intro).</summary>
    public void Hide()
    {
        foreach (var cell in Cells)
            cell.Hide();
    }

    /// <summary>Stops everything: shows the piece, ends cell fades and the sweep, cancels the piece's tweens and delayed calls.</summary>
    public void CancelAnimations()
    {
        Show();
        foreach (var cell in Cells)
            cell.CancelAnimations();
        EndGleam();
        Engine.Tweens.Kill(this);
        Node.KillTweens();
    }

    #endregion

    #region Win

    /// <summary>
    /// The start of the win look: the piece goes inert, the board's sweep may draw between pieces
    /// (limited to their shapes), circles and pre-revealed letters turn to the theme's highlight.
    /// </summary>
    public void LevelComplete()
    {
        Enabled = false;
        EndGleam();
        SetBoardGleam(true);

        var k = CellLook.Theme.CompleteHighlightColor.ToColor();
        foreach (var line in HintBorder)
            line.Enabled = false;

        if (_highlightCircles != null)
        {
            foreach (var copy in _highlightCircles.Values)
            {
                if (copy.GetComponent<LockPositionAndScaleToOther>() is { } lockTo)
                    lockTo.LockScale = false;
                if (!copy.ActiveSelf)
                    continue;
                var label = copy.GetRequiredComponent<TextLabel>();
                // The label's own material, so copies that shared one keep their own face colour.
                var material = label.FontMaterial;
                label.Color = material.FaceColor;
                material.FaceColor = Color.White;
                label.TweenColor(k, HIGHLIGHT_CIRCLE_FADE_TIME);
            }
        }

        foreach (var cell in Cells)
        {
            if (BoardCellUnder(cell) is { IsHinted: true })
                cell.Text.TweenColor(k, HIGHLIGHT_CIRCLE_FADE_TIME);
        }

        if (_hintedLetters != null)
            foreach (var copy in _hintedLetters.Values)
                copy.SetActive(false);
        if (_hintedLetterOutlines != null)
            foreach (var copy in _hintedLetterOutlines.Values)
                copy.SetActive(false);
    }

    /// <summary>
    /// While the board sweeps, the piece's drawing-order group is off so the board's bands can draw
    /// between its cells, and the cell masks limit them to the piece's shape.
    /// </summary>
    public void SetBoardGleam(bool boardGleaming)
    {
        SortingGroup.Enabled = !boardGleaming;
        SetBackgroundMask(boardGleaming);
    }

    /// <summary>The final win look after the board wipe: black faces, white letters, pre-revealed letters in the highlight colour.</summary>
    public void BoardWipeComplete()
    {
        var k = CellLook.Theme.CompleteHighlightColor.ToColor();
        // Through the piece's tint, so the piece reports the colour its cells show.
        Color = CompleteColorBackground;
        foreach (var cell in Cells)
        {
            Engine.Tweens.Kill(cell.Text);
            cell.Text.Color = BoardCellUnder(cell) is { IsHinted: true } ? k : Color.White;
        }
        SetBoardGleam(false);
    }

    private BoardCell? BoardCellUnder(BlockCell cell) =>
        LevelCell == null ? null : PlayArea.GetCellAtPosition(cell.WorldX, cell.WorldY)?.BoardCell;

    #endregion
}
