using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Tweens;

// Snapping, the placement rule, swaps and the snap preview.
public sealed partial class PlayArea
{
    private List<LevelCell> _snapCandidates = [];
    private float[] _snapScores = [];
    private Comparison<LevelCell>? _snapCandidateComparison;

    /// <summary>
    /// Orders level cells as anchor candidates for one piece: nearest first to where the lifted
    /// piece is drawn, board positions counted half a cell nearer. It keeps one score per cell,
    /// computed before each sort, so sorting allocates nothing and scores each cell once.
    /// </summary>
    public sealed class SnapComparer
    {
        private readonly PlayArea _playArea;
        private readonly float[] _scores;

        /// <summary>The piece being previewed.</summary>
        public Block? Block { get; set; }

        /// <summary>The comparison to hand to <see cref="List{T}.Sort(Comparison{T})"/>, made once.</summary>
        public Comparison<LevelCell> Comparison { get; }

        /// <summary>A comparer for the cells of <paramref name="playArea"/>.</summary>
        public SnapComparer(PlayArea playArea)
        {
            _playArea = playArea;
            _scores = new float[playArea.CellsWidth * playArea.CellsHeight];
            Comparison = CompareScored;
        }

        /// <summary>The preview's order of two cells for <see cref="Block"/>.</summary>
        public int Compare(LevelCell a, LevelCell b) => _playArea.SnapComparator(a, b, Block!, 0.5f);

        /// <summary>Scores every cell for <see cref="Block"/>; call before sorting with <see cref="Comparison"/>.</summary>
        public void Prepare()
        {
            var cells = _playArea._cellList;
            for (int i = 0; i < cells.Count; i++) _scores[i] = _playArea.SnapScore(cells[i], Block!, 0.5f);
        }

        private int CompareScored(LevelCell a, LevelCell b) => _scores[a.ListIndex].CompareTo(_scores[b.ListIndex]);
    }

    /// <summary>Snaps a released piece to the first legal cell in order of distance; false when none takes it.</summary>
    public bool SnapBlock(Block block, bool allowNearBoard, bool allowTooClose, bool allowSwap, bool punting)
    {
        float speed = block.DragVelocity.Length() / CellSize;
        float t = Math.Clamp((speed - 15f) / 45f, 0f, 1f);
        float boardAttraction = 0.5f + (1.5f - 0.5f) * t;

        // Scores are fixed for the whole sort, so each cell is scored once.
        for (int i = 0; i < _cellList.Count; i++) _snapScores[i] = SnapScore(_cellList[i], block, boardAttraction);
        _snapCandidates.Clear();
        _snapCandidates.AddRange(_cellList);
        _snapCandidateComparison ??= (a, b) => _snapScores[a.ListIndex].CompareTo(_snapScores[b.ListIndex]);
        _snapCandidates.Sort(_snapCandidateComparison);

        foreach (var cell in _snapCandidates)
            if (TryToPlaceBlock(block, cell, allowNearBoard, allowTooClose, allowSwap, true, false, punting, true)) return true;
        return false;
    }

    /// <summary>Order of two anchor candidates for a piece: −1, 0 or 1, smaller score first.</summary>
    public int SnapComparator(LevelCell a, LevelCell b, Block block, float boardAttraction) =>
        SnapScore(a, block, boardAttraction).CompareTo(SnapScore(b, block, boardAttraction));

    // Distance from the cell to where the lifted piece is drawn, less the board bonus.
    private float SnapScore(LevelCell cell, Block block, float boardAttraction)
    {
        var q = block.Node.LocalPosition + new Vector3(block.PickupOffset.X, block.PickupOffset.Y, 0f);
        float score = Vector3.Distance(GetLevelCellPosition(cell), q);
        if (IsBoardPlacement(block, cell)) score -= boardAttraction * CellSize;
        return score;
    }

    /// <summary>
    /// The placement rule: every piece cell on a usable free cell; off the board not next to it
    /// (unless allowed) nor touching another piece (unless allowed); on the board exactly over one
    /// footprint of the piece's size. An identical piece under the first cell may be swapped with.
    /// </summary>
    public bool CanPlaceBlockAt(Block block, LevelCell? levelCell, bool allowNearBoard, bool allowTooClose, bool allowSwap, bool onlyCore)
    {
        if (levelCell == null) return false;
        for (int i = 0; i < block.Cells.Count; i++)
        {
            var cell = block.Cells[i];
            var t = GetCellAtPosition(levelCell.X + cell.LocalX, levelCell.Y + cell.LocalY);
            if (t == null || !t.Usable) return false;
            if (t.BlockCell != null)
            {
                var other = t.BlockCell.Block;
                if (i == 0 && allowSwap && other.Cells.Count > 0 && other.Cells[0] == t.BlockCell)
                    return block.IsSameBlockType(other);
                return false;
            }
            if (t.NearBoard && !allowNearBoard) return false;
            if (!allowTooClose && HasNeighbors(t)) return false;
            if (onlyCore && !t.Core) return false;
        }
        // On the board a piece lies exactly over one footprint of its size: the board model's rule.
        return Board.Model.AllowsPieceAt(block.Piece, levelCell.X - BoardOrigin.x, levelCell.Y - BoardOrigin.y);
    }

    /// <summary>At least one piece cell would lie on a board cell with the anchor at <paramref name="levelCell"/>.</summary>
    public bool IsBoardPlacement(Block block, LevelCell levelCell)
    {
        foreach (var cell in block.Cells)
            if (GetCellAtPosition(levelCell.X + cell.LocalX, levelCell.Y + cell.LocalY)?.BoardCell != null) return true;
        return false;
    }

    /// <summary>A piece cell lies on this cell or one of its 8 neighbours.</summary>
    public bool HasNeighbors(LevelCell cell)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if (GetCellAtPosition(cell.X + i, cell.Y + j)?.BlockCell != null) return true;
        return false;
    }

    /// <summary>Every piece cell would be inside the grid with the anchor at (x, y).</summary>
    public bool BlockInBoundsAtPosition(Block block, int x, int y)
    {
        foreach (var cell in block.Cells)
            if (GetCellAtPosition(x + cell.LocalX, y + cell.LocalY) == null) return false;
        return true;
    }

    /// <summary>Places the piece when the rule allows; an identical piece in the way is swapped, or punted by a hint.</summary>
    public bool TryToPlaceBlock(Block block, LevelCell? levelCell, bool allowNearBoard, bool allowTooClose, bool allowSwap,
        bool animate, bool hinting, bool punting, bool checkSolution)
    {
        if (!CanPlaceBlockAt(block, levelCell, allowNearBoard, allowTooClose, allowSwap, false)) return false;
        var first = block.Cells[0];
        var t = GetCellAtPosition(levelCell!.X + first.LocalX, levelCell.Y + first.LocalY)!;
        var o = t.BlockCell?.Block;
        if (o != null && o != block && block.IsSameBlockType(o))
        {
            bool failed = false;
            if (hinting)
            {
                o.Punting = true;
                PickupBlock(o, true);
                failed = !SnapBlock(o, false, false, false, true);
            }
            if ((allowSwap && !hinting) || failed) PlaceBlockAtPreviousBlockPosition(o, block, animate, hinting);
        }
        PlaceBlockAt(block, levelCell, animate, hinting, punting, checkSolution);
        return true;
    }

    /// <summary>Moves <paramref name="block"/> to where <paramref name="destinationBlock"/> was anchored (the other half of a swap).</summary>
    public void PlaceBlockAtPreviousBlockPosition(Block block, Block destinationBlock, bool animate, bool hinting)
    {
        PickupBlock(block, true);
        PlaceBlockAt(block, AnchorOf(destinationBlock), animate, hinting, false, true);
    }

    /// <summary>Records the piece in the grid at its new anchor and moves it there, at once or sliding.</summary>
    public void PlaceBlockAt(Block block, LevelCell levelCell, bool animate, bool hinting, bool punting, bool checkSolution)
    {
        var target = GetLevelCellPosition(levelCell);
        block.Destination = new Vector3(target.X, target.Y, block.Node.LocalPosition.Z);
        block.LevelCell = levelCell;
        foreach (var cell in block.Cells)
        {
            var t = LevelCells[levelCell.X + cell.LocalX, levelCell.Y + cell.LocalY];
            t.BlockCell = cell;
            cell.OnBoard = t.BoardCell != null;
        }
        if (!animate)
        {
            CompleteBlockPlacement(block, checkSolution);
            return;
        }

        block.CancelAnimations();
        if (punting)
        {
            block.SetupHighlightCircles();
            block.ShowHighlightCircles(false, false);
            block.SetupHintedLetters();
            block.ShowHintedLetters(false, false);
            block.Node.TweenLocalPosition(block.Destination, 0.5f).SetEase(Ease.OutCubic)
                .OnComplete(block.SlideEnd(checkSolution));
            return;
        }

        float distance = Vector3.Distance(block.Node.LocalPosition, block.Destination);
        float time = hinting ? 0.3f : Math.Clamp(distance / CellSize * 0.1f, 0.05f, 0.2f);
        bool onBoard = block.OnBoard;
        bool willComplete = CheckCorrect(true);
        float delay = hinting ? time : Math.Max(time - 0.1f, 0f);
        PrepareDropEffect(onBoard, willComplete);
        Engine.Tweens.DelayedCall(delay, DropTap.Take(this, onBoard, willComplete));
        block.Node.TweenLocalPosition(block.Destination, time).SetEase(hinting ? Ease.OutQuart : Ease.OutCubic)
            .OnComplete(block.SlideEnd(checkSolution));
    }

    /// <summary>Clears the piece from every grid cell that records it, unmarking wrong hinted letters under it.</summary>
    public void RemoveBlockFromLevelCells(Block block)
    {
        for (int ix = 0; ix < CellsWidth; ix++)
        {
            for (int iy = 0; iy < CellsHeight; iy++)
            {
                var cell = LevelCells[ix, iy];
                if (cell.BlockCell == null || cell.BlockCell.Block != block) continue;
                if (cell.BoardCell != null && cell.BoardCell.IsHinted) SetHintBad(cell, false);
                cell.BlockCell = null;
            }
        }
    }

    /// <summary>Marks or clears a hinted board cell covered by a wrong letter; the cell must still record its piece cell.</summary>
    public void SetHintBad(LevelCell cell, bool value)
    {
        cell.BoardCell?.SetHintBad(value);
        cell.BlockCell?.Block.SetHintBad(cell, value);
    }

    #region Snap preview

    /// <summary>Outlines the footprint each held piece would fall into (or clears every outline).</summary>
    public void PreviewSnap(bool enable)
    {
        foreach (var cell in _cellList) cell.Highlight(false);
        _newHighlightedLevelCells.Clear();
        if (enable)
        {
            var game = Game.Instance;
            foreach (var p in Blocks)
            {
                if (!p.Dragging) continue;
                _snapPreviewComparer.Block = p;
                _snapPreviewComparer.Prepare();
                _snapPreviewCellList.Sort(_snapPreviewComparer.Comparison);
                bool allowSwap = p.OnBoard ? game.EnableBlockSwapOnBoard : game.EnableBlockSwapOffBoard;
                foreach (var c in _snapPreviewCellList)
                {
                    if (!CanPlaceBlockAt(p, c, true, true, allowSwap, false)) continue;
                    if (HighlightLevelCells(p, c))
                    {
                        if (!_highlightedLevelCells.Contains(c))
                        {
                            if (!p.SkipFirstPreviewSound) game.PlaySound(AudioClips.SNAP_PREVIEW, ParticlePosition(p), true, 1f, 1f);
                            p.SkipFirstPreviewSound = false;
                        }
                        _newHighlightedLevelCells.Add(c);
                    }
                    break;
                }
            }
        }
        // The new set becomes the current one; the old one is cleared before its next use.
        (_highlightedLevelCells, _newHighlightedLevelCells) = (_newHighlightedLevelCells, _highlightedLevelCells);
    }

    /// <summary>Outlines the footprint under the piece anchored at <paramref name="cell"/>; false when it would lie off the board.</summary>
    public bool HighlightLevelCells(Block block, LevelCell cell)
    {
        foreach (var bc in block.Cells)
        {
            var t = GetCellAtPosition(cell.X + bc.LocalX, cell.Y + bc.LocalY);
            if (t?.BoardCell == null) continue;
            t.Highlight(true);
            return true;
        }
        return false;
    }

    #endregion
}
