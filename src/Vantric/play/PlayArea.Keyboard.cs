using System.Numerics;
using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Input;
using Vantric.Engine.UI;

// Playing without a mouse: Tab (or, with nothing focused, an arrow) picks a piece; Enter, Space or
// an arrow lifts it, the arrows move it cell by cell with its snap preview, Enter or Space drops it through the same
// snap as a mouse drop, Escape (or Tab) puts it back where it was lifted from.
public sealed partial class PlayArea : IKeyboardTargetSource
{
    /// <summary>The "finger" that holds a piece lifted by the keyboard.</summary>
    public const int KEYBOARD_FINGER_ID = 98;

    private readonly Dictionary<Block, KeyboardPiece> _keyboardPieces = new();
    private readonly List<Block> _keyboardOrder = new();
    private bool _keyboardRegistered;

    /// <summary>The piece lifted by the keyboard, or null.</summary>
    public Block? KeyboardLifted { get; private set; }

    // A lifted piece is let go by other paths too (focus loss drops every held piece).
    private bool IsKeyboardLifted(Block b) => KeyboardLifted == b && b.Dragging && b.FingerId == KEYBOARD_FINGER_ID;

    /// <summary>The keyboard's handle on a piece (the focus ring surrounds it).</summary>
    public IKeyboardTarget KeyboardTargetOf(Block block)
    {
        if (!_keyboardPieces.TryGetValue(block, out var t)) _keyboardPieces[block] = t = new KeyboardPiece(this, block);
        return t;
    }

    /// <inheritdoc/>
    protected override void OnEnable() { if (Loaded) RegisterKeyboard(); }

    /// <inheritdoc/>
    protected override void OnDisable() => UnregisterKeyboard();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        UnregisterKeyboard();
        ReturnCells();
    }

    // A piece held by the keyboard is held as by a finger that does not move: no tutorial meanwhile.
    private void KeepAwakeWhileKeyboardLifted()
    {
        if (KeyboardLifted != null && IsKeyboardLifted(KeyboardLifted)) IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_TOUCH;
    }

    private void RegisterKeyboard()
    {
        if (_keyboardRegistered) return;
        Engine.Keyboard.AddSource(this);
        _keyboardRegistered = true;
    }

    private void UnregisterKeyboard()
    {
        if (!_keyboardRegistered) return;
        if (KeyboardLifted != null) PutBackKeyboardPiece();
        Engine.Keyboard.RemoveSource(this);
        _keyboardRegistered = false;
        _keyboardPieces.Clear();
    }

    /// <inheritdoc/>
    public void CollectKeyboardTargets(List<IKeyboardTarget> into)
    {
        if (!Loaded || Completed || !Node.ActiveInHierarchy) return;
        // Loose pieces first, each group in reading order, so Tab reaches the pieces still to place.
        _keyboardOrder.Clear();
        foreach (var b in Blocks) if (IsKeyboardPlayable(b)) _keyboardOrder.Add(b);
        for (int i = 1; i < _keyboardOrder.Count; i++)
        {
            var b = _keyboardOrder[i];
            int j = i - 1;
            while (j >= 0 && KeyboardOrder(_keyboardOrder[j], b) > 0) { _keyboardOrder[j + 1] = _keyboardOrder[j]; j--; }
            _keyboardOrder[j + 1] = b;
        }
        foreach (var b in _keyboardOrder) into.Add(KeyboardTargetOf(b));
    }

    private static int KeyboardOrder(Block a, Block b)
    {
        if (a.OnBoard != b.OnBoard) return a.OnBoard ? 1 : -1;
        var la = a.LevelCell; var lb = b.LevelCell;
        if (la == null || lb == null) return 0;
        return la.Y != lb.Y ? la.Y.CompareTo(lb.Y) : la.X.CompareTo(lb.X);
    }

    private bool IsKeyboardPlayable(Block b) =>
        Loaded && !Completed && b.Enabled && b.Node.ActiveInHierarchy && !b.Hinting && !b.Punting
        && b.LevelCell != null && (!b.Dragging || b.FingerId == KEYBOARD_FINGER_ID) && !IsCoveredByInterface(b);

    // A piece under a popup or a page's panel cannot be touched, so the keyboard skips it too.
    private bool IsCoveredByInterface(Block b)
    {
        var r = KeyboardRectOf(b);
        return Engine.UI.IsPointerOverUI(r.Center);
    }

    /// <summary>The piece's cells on screen (pixels, origin bottom-left), as drawn (lifted pieces included).</summary>
    public Rect KeyboardRectOf(Block b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var camera = Engine.Camera;
        // Half a cell on screen: the cell size through the play area's scale and the camera.
        float h = CellSize * 0.5f * new Vector2(Node.WorldMatrix.M11, Node.WorldMatrix.M12).Length() * camera.PixelsPerUnit;
        for (int i = 0; i < b.Cells.Count; i++)
        {
            var s = camera.WorldToScreen(b.Cells[i].Node.Position);
            minX = MathF.Min(minX, s.X - h); maxX = MathF.Max(maxX, s.X + h);
            minY = MathF.Min(minY, s.Y - h); maxY = MathF.Max(maxY, s.Y + h);
        }
        if (minX > maxX) return default;
        if (IsKeyboardLifted(b))
        {
            // The ring leaves the lifted piece's shadow in view (it falls below and to the right).
            var d = b.DropshadowOffset * camera.PixelsPerUnit;
            maxX += MathF.Max(0, d.X - b.PickupOffset.X * camera.PixelsPerUnit);
            minY -= MathF.Max(0, b.PickupOffset.Y * camera.PixelsPerUnit - d.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    #region Lifting and moving

    private Vector2Int _keyboardAnchor;
    private Vector2Int _keyboardOrigin;

    private void LiftWithKeyboard(Block p)
    {
        if (IsKeyboardLifted(p)) return;
        if (KeyboardLifted != null) PutBackKeyboardPiece();
        var anchor = AnchorOf(p);
        _keyboardOrigin = _keyboardAnchor = new Vector2Int(anchor.X, anchor.Y);
        _lastTouchedBlock = p;
        p.CancelAnimations();
        p.Dragging = true;
        p.DragVelocity = Vector3.Zero;
        p.FingerId = KEYBOARD_FINGER_ID;
        p.SkipFirstPreviewSound = p.OnBoard;
        LiftHeldBlock(p);
        KeyboardLifted = p;
        PlaceKeyboardPiece(p);
        IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_TOUCH;
    }

    // The lifted piece is drawn over its keyboard anchor cell (the lift shows it up and aside by
    // its pickup offset, as under a finger), so the snap sees the player's chosen cell as nearest.
    private void PlaceKeyboardPiece(Block p)
    {
        var at = GetLevelCellPosition(_keyboardAnchor.x, _keyboardAnchor.y);
        var z = p.Node.LocalPosition.Z;
        var position = new Vector3(at.X - p.PickupOffset.X, at.Y - p.PickupOffset.Y, z);
        p.Node.LocalPosition = position;
        p.Destination = position;
        DragBlock();
    }

    private bool MoveKeyboardPiece(Block p, int dx, int dy)
    {
        int x = _keyboardAnchor.x + dx, y = _keyboardAnchor.y + dy;
        foreach (var cell in p.Cells)
        {
            int cx = x + cell.LocalX, cy = y + cell.LocalY;
            if (cx < 0 || cy < 0 || cx >= CellsWidth || cy >= CellsHeight) return false; // stays on the field
        }
        _keyboardAnchor = new Vector2Int(x, y);
        PlaceKeyboardPiece(p);
        IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_TOUCH;
        return true;
    }

    private void DropKeyboardPiece()
    {
        var p = KeyboardLifted;
        if (p == null) return;
        KeyboardLifted = null;
        if (!p.Dragging || p.FingerId != KEYBOARD_FINGER_ID) return;
        p.DragVelocity = Vector3.Zero;
        DropBlock(p);
        if (p.OnBoard) IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_PLACEMENT;
    }

    /// <summary>Sends the keyboard's lifted piece back to where it was lifted from.</summary>
    public void PutBackKeyboardPiece()
    {
        var p = KeyboardLifted;
        if (p == null) return;
        _keyboardAnchor = _keyboardOrigin;
        if (Node.IsAlive(p.Node)) PlaceKeyboardPiece(p);
        DropKeyboardPiece();
    }

    private readonly List<IKeyboardTarget> _afterDrop = new();

    // A piece placed on the board hands the focus on to the next loose piece in Tab order, so a
    // following Enter lifts that one; with none left loose, to the back button. A piece that
    // stayed loose keeps the focus; a won level leaves it to the win panel.
    private void FocusAfterDrop(Block dropped)
    {
        if (!dropped.OnBoard || Completed) return;
        _afterDrop.Clear();
        CollectKeyboardTargets(_afterDrop);
        foreach (var t in _afterDrop)
        {
            if (t is not KeyboardPiece piece || piece.Block == dropped || piece.Block.OnBoard) continue;
            Engine.Keyboard.Focus(t);
            return;
        }
        if (Game.HasInstance && Game.Instance.PageManager?.BackButton?.Node.GetComponent<Button>() is { CanTakeFocus: true } back) Engine.Keyboard.Focus(back);
    }

    #endregion

    private sealed class KeyboardPiece(PlayArea area, Block block) : IKeyboardTarget, IKeyboardKeyHandler
    {
        public Block Block => block;

        public bool CanTakeFocus => Node.IsAlive(block.Node) && area.IsKeyboardPlayable(block);

        public Rect FocusRect => area.KeyboardRectOf(block);

        public void PressFromKeyboard()
        {
            if (area.IsKeyboardLifted(block))
            {
                area.DropKeyboardPiece();
                area.FocusAfterDrop(block);
            }
            else area.LiftWithKeyboard(block);
        }

        public bool HandleKey(Key key, bool shift)
        {
            bool lifted = area.IsKeyboardLifted(block);
            switch (key)
            {
                case Key.Escape:
                    if (!lifted) return false;
                    area.PutBackKeyboardPiece();
                    return true;
                case Key.Tab:
                    // Moving on puts the lifted piece back first; the navigator then moves the focus.
                    if (lifted) area.PutBackKeyboardPiece();
                    return false;
                case Key.Left: case Key.Right: case Key.Up: case Key.Down:
                    // A focused piece lifts on the first arrow and moves from then on.
                    if (!lifted) area.LiftWithKeyboard(block);
                    int dx = key == Key.Left ? -1 : key == Key.Right ? 1 : 0;
                    int dy = key == Key.Up ? -1 : key == Key.Down ? 1 : 0;
                    area.MoveKeyboardPiece(block, dx, dy);
                    return true;
                default:
                    return false;
            }
        }
    }
}
