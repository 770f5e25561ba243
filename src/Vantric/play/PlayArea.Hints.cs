using Vantric.Content;
using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;

// Hints: choosing a piece, flying it into a footprint with the right letters, the free repair of
// footprints a hint filled earlier, and the debug layout of the whole solution.
public sealed partial class PlayArea
{
    // Scratch lists for the hint choice; a hint request is rare, but there is no need to make new ones each time.
    private readonly List<Block> _hintLoose = [];
    private readonly List<Block> _hintMisplaced = [];
    private readonly List<Block> _hintSingles = [];
    private readonly List<Block> _hintShared = [];
    private readonly List<(Block Representative, List<Block> Members)> _hintGroups = [];

    // Fewer cells first. List.Sort is not stable, so the choice sorts with this through a stable
    // insertion sort: among equal sizes the collection order stays, and the median is predictable.
    private static int CompareHintSize(Block a, Block b) => a.Cells.Count.CompareTo(b.Cells.Count);

    /// <summary>
    /// The hint button was pressed. First puts back, for free, the piece of a footprint that an
    /// earlier hint filled and that has since been disturbed; otherwise, when the balance allows,
    /// chooses a piece, flies it into a footprint where its letters are right and spends one hint.
    /// True when a piece was sent in, paid or free; false tells the page to offer the hint store
    /// (no hint left) or that there is nothing left to hint.
    /// </summary>
    public bool OnHint(PlayerLevelData? playerLevelData)
    {
        // A won level takes no more moves, and a level still being laid out has none to give.
        if (!Loaded || Completed) return false;

        for (int i = 0; i < HintedBlocks.Count; i++)
        {
            var footprint = HintedBlocks[i];
            if (IsBlockCorrect(footprint)) continue;
            var owner = GetBlockForBoardCell(Board.GetCell(footprint.Cells[0]));
            if (owner == null || owner.Hinting) continue;
            if (PlaceHintBlock(owner, null)) return true;
        }

        var hints = Game.Instance.HintManager;
        if (!hints.HintAvailable) return false;

        var block = GetBlockToHint();
        if (block == null || !HintBlock(block)) return false;

        playerLevelData?.HintUsed();
        Game.Instance.AnalyticsManager.HintUsed();
        return true;
    }

    /// <summary>
    /// The piece a hint should move: a piece lying on a footprint with wrong letters first; else a
    /// loose piece whose shape occurs more than once among the loose pieces; else any loose piece.
    /// Within the chosen list the piece of median size (the upper median of an even count). Pieces
    /// flying in as hints are skipped; a held piece counts where it was picked up from. Null when
    /// every piece rests on a correct footprint.
    /// </summary>
    public Block? GetBlockToHint()
    {
        _hintLoose.Clear();
        _hintMisplaced.Clear();
        foreach (var block in Blocks)
        {
            if (block.Hinting) continue;
            var footprint = Board.GetBoardBlock(block, false);
            if (footprint == null) _hintLoose.Add(block);
            else if (!IsBlockCorrect(footprint)) _hintMisplaced.Add(block);
        }

        if (_hintMisplaced.Count > 0) return Median(_hintMisplaced);
        if (_hintLoose.Count == 0) return null;

        // Group the loose pieces by shape, each group under the first piece made with that shape.
        foreach (var (_, members) in _hintGroups) members.Clear();
        int groupCount = 0;
        foreach (var block in _hintLoose)
        {
            var representative = FirstOfShape(block);
            int g = 0;
            while (g < groupCount && _hintGroups[g].Representative != representative) g++;
            if (g == groupCount)
            {
                if (groupCount == _hintGroups.Count) _hintGroups.Add((representative, []));
                else _hintGroups[groupCount] = (representative, _hintGroups[groupCount].Members);
                groupCount++;
            }
            _hintGroups[g].Members.Add(block);
        }

        _hintSingles.Clear();
        _hintShared.Clear();
        for (int g = 0; g < groupCount; g++)
        {
            var members = _hintGroups[g].Members;
            (members.Count == 1 ? _hintSingles : _hintShared).AddRange(members);
        }

        if (_hintShared.Count > 0) return Median(_hintShared);
        return _hintSingles.Count == 0 ? null : Median(_hintSingles);
    }

    // The first piece in creation order with the same shape (the piece itself when it is the first).
    private Block FirstOfShape(Block block)
    {
        foreach (var made in _blockCount)
            if (made.IsSameBlockType(block)) return made;
        return block;
    }

    // Sorts by size, keeping the order among equal sizes, and takes the element at floor(n / 2).
    private static Block Median(List<Block> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && CompareHintSize(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list[list.Count / 2];
    }

    /// <summary>
    /// Sends a paid hint: chooses the piece's target footprint (its home, or when an identical
    /// piece already lies there correctly, the first other footprint of its shape and letters that
    /// is not yet correct), remembers it as owed, flies the piece there and spends one hint.
    /// False, with nothing spent, when the piece is already flying in or cannot be sent.
    /// </summary>
    public bool HintBlock(Block hintingBlock)
    {
        if (hintingBlock.Hinting) return false;
        var destination = Board.GetBoardBlock(hintingBlock, true);
        if (destination == null) return false;
        if (IsBlockCorrect(destination))
        {
            foreach (var other in Board.GetMatchingBoardBlocks(hintingBlock))
            {
                if (IsBlockCorrect(other)) continue;
                destination = other;
                break;
            }
        }

        HintedBlocks.Add(destination);
        if (!PlaceHintBlock(hintingBlock, destination))
        {
            // Nothing went in: the footprint is not owed and the hint is not paid for.
            HintedBlocks.RemoveAt(HintedBlocks.Count - 1);
            return false;
        }
        Game.Instance.HintManager.UseHint();
        return true;
    }

    /// <summary>
    /// Flies a piece into <paramref name="destination"/>, or to its home footprint when that is
    /// null, as if an invisible hand dropped it there: a held piece is taken out of its finger, an
    /// identical piece in the way is pushed aside, and the board is checked on arrival. The piece
    /// cannot be picked up while it flies. False only when the placement rule refuses the target,
    /// which a consistent level never does; the piece then falls back to the nearest legal place.
    /// </summary>
    public bool PlaceHintBlock(Block block, BoardBlock? destination)
    {
        ReleaseBlock(block);
        LiftForHint(block);

        var anchor = destination?.Origin ?? HomeAnchor(block);
        var cell = GetCellAtPosition(anchor.x + BoardOrigin.x, anchor.y + BoardOrigin.y);
        bool placed = TryToPlaceBlock(block, cell, true, true, true, true, true, false, true);
        if (!placed)
        {
            // A piece left flying would never land and could never be picked up again.
            block.Hinting = false;
            if (!SnapBlock(block, true, true, false, false)) block.OnCompleteBlockPlacement(false);
            OrderBlocks(null);
        }
        if (Game.Instance.EnableSnapPreview) PreviewSnap(false);
        return placed;
    }

    // The flying look (the marks of the piece's colour show through it), off the grid, above everything.
    private void LiftForHint(Block block)
    {
        block.SetupHighlightCircles();
        block.ShowHighlightCircles(true, true);
        block.SetupHintedLetters();
        block.ShowHintedLetters(true, true);
        PickupBlock(block, true);
        block.Hinting = true;
        // The pick-up ordered the piece as picked up; from now on it flies above everything.
        OrderBlocks(block);
    }

    // Board position of the anchor that puts every cell of the piece on its home cell.
    private static Vector2Int HomeAnchor(Block block)
    {
        var first = block.Cells[0];
        return new Vector2Int(first.GlobalX - first.LocalX, first.GlobalY - first.LocalY);
    }

    /// <summary>The first piece, in <see cref="Blocks"/> order, one of whose cells has its home on <paramref name="boardCell"/>; null if none.</summary>
    public Block? GetBlockForBoardCell(BoardCell boardCell)
    {
        foreach (var block in Blocks)
            foreach (var cell in block.Cells)
                if (cell.GlobalX == boardCell.X && cell.GlobalY == boardCell.Y) return block;
        return null;
    }

    /// <summary>
    /// Debug display: every piece jumps to its home at once (an identical piece already there
    /// swaps with it). The board is not checked, so the level is not won by it.
    /// </summary>
    public void DebugShowSolution()
    {
        foreach (var block in Blocks)
        {
            // A held piece would otherwise stay bound to its finger and be dragged off again.
            if (block.Dragging) ReleaseBlock(block);
            LiftForHint(block);
            var anchor = HomeAnchor(block);
            if (!TryToPlaceBlock(block, GetCellAtPosition(anchor.x + BoardOrigin.x, anchor.y + BoardOrigin.y),
                    true, true, true, false, false, false, false))
                block.Hinting = false;
        }
    }
}
