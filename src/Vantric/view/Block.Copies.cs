using System.Numerics;
using Vantric.Play;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Shell;
using static Vantric.View.TextLabelUtils;

// The board's highlight circles and pre-revealed letters of this piece's colour, copied onto the
// piece so that they show through the lifted piece (inside its cell masks) and stay visible
// where the piece covers them at rest.
public sealed partial class Block
{
    /// <summary>Outline width of the hinted-letter copies while the piece lies on the board.</summary>
    public const float OUTLINE_WIDTH_ON_BOARD = 1f;
    /// <summary>Outline width of the hinted-letter copies elsewhere.</summary>
    public const float OUTLINE_WIDTH_OFF_BOARD = 0.3f;
    /// <summary>Opacity of the hinted-letter copies.</summary>
    public const float HINTED_LETTER_COPY_ALPHA = 0.6f;

    /// <summary>The circle copies by level cell, or null before the first set-up.</summary>
    public IReadOnlyDictionary<LevelCell, Node>? HighlightCircles => _highlightCircles;
    /// <summary>The hinted-letter copies by level cell, or null before the first set-up.</summary>
    public IReadOnlyDictionary<LevelCell, Node>? HintedLetters => _hintedLetters;
    /// <summary>The hinted-letter outline copies by level cell, or null before the first set-up.</summary>
    public IReadOnlyDictionary<LevelCell, Node>? HintedLetterOutlines => _hintedLetterOutlines;

    /// <summary>Copies the board's highlight circles of this piece's colour, once per level.</summary>
    public void SetupHighlightCircles()
    {
        if (_highlightCircles != null)
            return;
        _highlightCircles = new Dictionary<LevelCell, Node>();
        var board = PlayArea.Board;
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var cell = board.Cells[x, y];
                if (cell == null || !cell.IsHighlighted || cell.BaseColor != BaseColor)
                    continue;
                var copy = CopyBoardLabel(cell.HighlightCircleInner, "HighlightCircleCopy");
                var c = copy.Color;
                copy.Color = Color.White;

                _highlightCircleMatDropped = copy.SharedMaterial.Clone();
                _highlightCircleMatDropped.FaceColor = new Color(c.R, c.G, c.B, 1f);
                _highlightCircleMatPickedUp = copy.SharedMaterial.Clone();
                _highlightCircleMatPickedUp.FaceColor = CellLook.Blend(Color, Color.Black, 0.25f);
                SetMaterialToSpriteMask(_highlightCircleMatPickedUp, SPRITE_MASK_MODE.ShowInsideMask);

                _highlightCircles[PlayArea.GetLevelCell(cell)] = copy.Node;
            }
        }
    }

    /// <summary>
    /// Shows or hides the circle copies: while lifted (show) they show through the piece's own
    /// shape; a copy on a cell covered by another piece shows only when forced; one covered by this
    /// piece always shows.
    /// </summary>
    public void ShowHighlightCircles(bool show, bool forcePlacedCellsActive)
    {
        if (_highlightCircles == null)
            return;
        SetBackgroundMask(show);
        var material = show ? _highlightCircleMatPickedUp : _highlightCircleMatDropped;
        foreach (var (levelCell, copy) in _highlightCircles)
        {
            copy.SetActive(CopyActive(levelCell, show, forcePlacedCellsActive, honourBadHint: false));
            if (material != null)
                copy.GetRequiredComponent<TextLabel>().SharedMaterial = material;
        }
    }

    /// <summary>Copies the board's pre-revealed letters (and their outlines) of this piece's colour, once per level.</summary>
    public void SetupHintedLetters()
    {
        if (_hintedLetterOutlines != null || _hintedLetters != null)
            return;
        _hintedLetterOutlines = new Dictionary<LevelCell, Node>();
        _hintedLetters = new Dictionary<LevelCell, Node>();
        var board = PlayArea.Board;
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var cell = board.Cells[x, y];
                if (cell == null || !cell.HintedLetter.IsActiveAndEnabled || cell.BaseColor != BaseColor)
                    continue;
                var levelCell = PlayArea.GetLevelCell(cell);

                var outline = CopyBoardLabel(cell.HintedLetterOutline, "HintedLetterOutlineCopy");
                _hintedLetterOutlines[levelCell] = outline.Node;
                var outlineColor = cell.GetHintedLetterOutlineColor();
                _letterOutlineMatDropped = outline.SharedMaterial.Clone();
                _letterOutlineMatPickedUp = outline.SharedMaterial.Clone();
                SetMaterialToSpriteMask(_letterOutlineMatPickedUp, SPRITE_MASK_MODE.ShowInsideMask);
                _letterOutlineMatPickedUp.OutlineColor = CellLook.Blend(outlineColor, Color.White, 0.5f);
                _letterOutlineMatPlacedOnBoard = outline.SharedMaterial.Clone();
                _letterOutlineMatPlacedOnBoard.OutlineColor = CellLook.Blend(outlineColor, Color.Black, 0.75f);

                var letter = CopyBoardLabel(cell.HintedLetter, "HintedLetterCopy");
                letter.Color = letter.Color.WithAlpha(HINTED_LETTER_COPY_ALPHA);
                _hintedLetters[levelCell] = letter.Node;
            }
        }
    }

    /// <summary>Shows or hides the hinted-letter copies with the rule of the circles; a copy over a contradicted hint stays hidden under this piece.</summary>
    public void ShowHintedLetters(bool show, bool forcePlacedCellsActive)
    {
        if (_hintedLetterOutlines == null || _hintedLetters == null)
            return;
        SetBackgroundMask(show);
        var outlineMaterial = show ? _letterOutlineMatPickedUp : _letterOutlineMatDropped;
        foreach (var (levelCell, copy) in _hintedLetterOutlines)
        {
            copy.SetActive(CopyActive(levelCell, show, forcePlacedCellsActive, honourBadHint: true));
            if (outlineMaterial != null)
                copy.GetRequiredComponent<TextLabel>().SharedMaterial = outlineMaterial;
        }

        TextMaterial? letterMaterial = null;
        foreach (var (levelCell, copy) in _hintedLetters)
        {
            copy.SetActive(CopyActive(levelCell, show, forcePlacedCellsActive, honourBadHint: true));
            var label = copy.GetRequiredComponent<TextLabel>();
            if (letterMaterial == null)
                letterMaterial = SetSpriteMask(label, show ? SPRITE_MASK_MODE.ShowInsideMask : SPRITE_MASK_MODE.ShowAlways);
            else
                label.SharedMaterial = letterMaterial;
        }
    }

    /// <summary>Records whether this piece's letter on <paramref name="cell"/> contradicts the board's hinted letter there.</summary>
    public void SetHintBad(LevelCell cell, bool isHintBad)
    {
        if (_hintedLetterOutlines is not { Count: > 0 } || _hintedLetters is not { Count: > 0 })
            return;
        _hintBad ??= new Dictionary<LevelCell, bool>();
        _hintBad[cell] = isHintBad;
    }

    /// <summary>Whether a bad hint is recorded for the cell (no record counts as not bad).</summary>
    public bool IsHintBad(LevelCell cell) => _hintBad != null && _hintBad.TryGetValue(cell, out var bad) && bad;

    /// <summary>Restyles the hinted-letter outline copies for lying on the board, lifted or resting off it.</summary>
    public void SetOnBoard(bool isOnBoard, bool isPickedUp)
    {
        if (_hintedLetterOutlines == null)
            return;
        var material = isOnBoard ? _letterOutlineMatPlacedOnBoard : isPickedUp ? _letterOutlineMatPickedUp : _letterOutlineMatDropped;
        var width = isOnBoard ? OUTLINE_WIDTH_ON_BOARD : OUTLINE_WIDTH_OFF_BOARD;
        foreach (var copy in _hintedLetterOutlines.Values)
        {
            var label = copy.GetRequiredComponent<TextLabel>();
            if (material != null)
                label.SharedMaterial = material;
            label.OutlineWidth = width;
        }
    }

    /// <summary>After a placement settles: the copies hide and the outlines take their resting style.</summary>
    public void OnCompleteBlockPlacement(bool isOnBoard)
    {
        ShowHighlightCircles(false, false);
        ShowHintedLetters(false, false);
        SetOnBoard(isOnBoard, false);
    }

    // The copy rule: an uncovered cell follows show, another piece's cell follows force, this
    // piece's cell always shows (unless its letter there contradicts the hint, for hinted letters).
    private bool CopyActive(LevelCell levelCell, bool show, bool force, bool honourBadHint)
    {
        var occupant = levelCell.BlockCell;
        if (occupant == null)
            return show;
        if (occupant.Block != this)
            return force;
        return !honourBadHint || !IsHintBad(levelCell);
    }

    // A copy of a board label under this piece, at the label's world placement, following it.
    private TextLabel CopyBoardLabel(TextLabel source, string name)
    {
        var node = new Node(name, Node);
        var sourceNode = source.Node;
        node.Position = sourceNode.Position;
        node.Rotation = sourceNode.Rotation;
        var parentScale = Node.WorldScale;
        var scale = sourceNode.WorldScale;
        node.LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        var copy = source.CopyTo(node);
        copy.Enabled = true;
        copy.SortingOrder = COPY_ORDER;
        node.AddComponent<LockPositionAndScaleToOther>().Lock(sourceNode);
        return copy;
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;
}
