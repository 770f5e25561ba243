using System.Numerics;
using Vantric.Device;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Input;
using Vantric.Engine.Rendering;

// Touches and the emulated mouse: pick-up, drag and drop, one piece per finger.
public sealed partial class PlayArea
{
    private readonly List<HitBox> _hits = new(16);

    /// <summary>Hands this frame's touches, and the mouse as finger 99, to <see cref="HandleTouch"/>.</summary>
    public void DispatchInput()
    {
        var input = Engine.Input;
        var ui = Engine.UI;
        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            // A finger that lands on a button belongs to the interface; its later reports find no piece.
            if (touch.Phase == TouchPhase.Began && ui.IsPointerOverUI(touch.Position)) continue;
            HandleTouch(touch);
        }

        if (!input.MousePresent) return;
        bool down = input.MouseDown, held = input.MouseHeld, up = input.MouseUp;
        var mouse = input.MousePosition;
        if ((down && !ui.IsPointerOverUI(mouse)) || (held && !down) || up)
        {
            var position = new Vector3(mouse, 0f);
            var delta = position - _lastMousePosition;
            _lastMousePosition = position;
            var phase = up ? TouchPhase.Ended
                : down ? TouchPhase.Began
                : delta.LengthSquared() > 1f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            HandleTouch(new Touch(MOUSE_FINGER_ID, mouse, new Vector2(delta.X, delta.Y), Engine.Time.DeltaTime, phase, 1));
        }
    }

    /// <summary>Pick-up, drag and drop for one finger's report.</summary>
    public void HandleTouch(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) HandleTouchBegan(touch);
        else HandleTouchMoved(touch);
    }

    private void HandleTouchBegan(Touch touch)
    {
        var camera = Engine.Camera;
        if (camera.RaycastAll(touch.Position, _hits) == 0) return;
        var point = camera.ScreenToWorld(touch.Position);

        BlockCell? best = null;
        float bestScore = float.MaxValue;
        foreach (var hit in _hits)
        {
            var cell = hit.Node.GetComponentInParent<BlockCell>();
            if (cell == null || cell.Block == null) continue;
            var centre = hit.Node.TransformPoint(new Vector3(hit.Center, 0f));
            float dx = point.X - centre.X, dy = point.Y - centre.Y;
            float score = dx * dx + dy * dy;
            // Pieces the player placed off the board are easier to catch than ones on it or put there by a hint.
            if (cell.OnBoard) score *= 1.25f;
            if (cell.Block.Hinted) score *= 1.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = cell;
            }
        }
        if (best == null) return;

        var p = best.Block;
        if (!p.Enabled || p.Hinting || p.Dragging) return;

        _lastTouchedBlock = p;
        p.CancelAnimations();
        p.Dragging = true;
        p.DragVelocity = Vector3.Zero;
        p.FingerId = touch.FingerId;
        p.SkipFirstPreviewSound = p.OnBoard;
        var local = p.Node.LocalPosition;
        var screen = camera.WorldToScreen(local);
        p.ScreenPoint = new Vector3(screen, local.Z);
        p.DragOffset = local - WorldPointAtDepth(touch.Position, p.ScreenPoint.Z);

        LiftHeldBlock(p);

        RefreshOtherFingers(touch.FingerId);
        IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_TOUCH;
    }

    // The held look and sound of a pick-up, by finger, mouse or keyboard alike.
    private void LiftHeldBlock(Block p)
    {
        p.Pickup();
        PickupBlock(p, true);
        p.SetupHintedLetters();
        p.ShowHintedLetters(true, false);
        PlayPickupEffect();
        Game.Instance.PlaySound(AudioClips.PICKUP, ParticlePosition(p), true, 1f, 1f);
    }

    private void HandleTouchMoved(Touch touch)
    {
        var p = GetBlockWithFingerId(touch.FingerId);
        if (p == null) return;

        var old = p.Node.LocalPosition;
        var world = WorldPointAtDepth(touch.Position, p.ScreenPoint.Z) + p.DragOffset;
        // Whole pixels keep the letters and the leaves crisp while dragged.
        var moved = new Vector3(MathF.Round(world.X, MidpointRounding.ToEven), MathF.Round(world.Y, MidpointRounding.ToEven), old.Z);
        p.Node.LocalPosition = moved;
        p.Destination = moved;
        p.DragVelocity = touch.DeltaTime > 0f ? (moved - old) / touch.DeltaTime : Vector3.Zero;
        DragBlock();

        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            DropBlock(p);
            RefreshOtherFingers(touch.FingerId);
            if (p.OnBoard) IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_PLACEMENT;
        }
        else
        {
            IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_AFTER_TOUCH;
        }
    }

    // Pieces held by the other fingers keep their circles and hinted letters showing.
    private void RefreshOtherFingers(int fingerId)
    {
        int count = Engine.Input.TouchCount;
        for (int f = 0; f < count; f++)
        {
            if (f == fingerId) continue;
            var other = GetBlockWithFingerId(f);
            if (other == null) continue;
            other.ShowHighlightCircles(true, false);
            other.ShowHintedLetters(true, false);
        }
    }

    private Vector3 WorldPointAtDepth(Vector2 screen, float depth)
    {
        var w = Engine.Camera.ScreenToWorld(screen);
        return new Vector3(w.X, w.Y, depth);
    }

    private static Vector3 ParticlePosition(Block block) =>
        block.PlaceParticles != null ? block.PlaceParticles.Node.Position : block.Node.Position;

    /// <summary>The first piece held by <paramref name="fingerId"/>, or null.</summary>
    public Block? GetBlockWithFingerId(int fingerId)
    {
        foreach (var block in Blocks)
            if (block.Dragging && block.FingerId == fingerId) return block;
        return null;
    }

    /// <summary>Takes a piece off the grid; its anchor is kept, as the place a swap sends the other piece to.</summary>
    public void PickupBlock(Block block, bool order)
    {
        block.Placed = false;
        block.Hinted = false;
        RemoveBlockFromLevelCells(block);
        if (order) OrderBlocks(block);
        UnPulseBorder();
    }

    /// <summary>After every drag step: moves the snap preview along.</summary>
    public void DragBlock()
    {
        if (Game.Instance.EnableSnapPreview) PreviewSnap(true);
    }

    /// <summary>Lets go of a held piece and snaps it to the best legal place (it stays loose when there is none).</summary>
    public void DropBlock(Block block)
    {
        if (block.Placed) return;
        ReleaseBlock(block);
        var game = Game.Instance;
        bool allowSwap = block.OnBoard ? game.EnableBlockSwapOnBoard : game.EnableBlockSwapOffBoard;
        SnapBlock(block, true, true, allowSwap, false);
        if (game.EnableSnapPreview) PreviewSnap(false);
    }

    /// <summary>Frees a piece from its finger and lowers it.</summary>
    public void ReleaseBlock(Block block)
    {
        block.Dragging = false;
        block.FingerId = -1;
        block.Drop();
    }

    /// <summary>Drops every held piece, as if each finger had lifted (focus loss, page hidden).</summary>
    public void DropAllBlocks()
    {
        for (int i = 0; i < Blocks.Count; i++)
            if (Blocks[i].Dragging) DropBlock(Blocks[i]);
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) DropAllBlocks();
        else ResumeHeldPulse();
    }

    #region Haptics

    /// <summary>Readies the pick-up tap.</summary>
    public void PreparePickupEffect() => Haptic.PrepareSelection();

    /// <summary>The pick-up tap, then readies the drop.</summary>
    public void PlayPickupEffect()
    {
        Haptic.PlaySelection();
        PrepareDropEffect();
    }

    /// <summary>Readies a light impact.</summary>
    public void PrepareDropEffect() => Haptic.PrepareImpactLight();

    /// <summary>Readies the drop tap that fits where the piece lands.</summary>
    public void PrepareDropEffect(bool onBoard, bool willComplete)
    {
        if (willComplete) Haptic.PrepareNotification();
        else if (onBoard) Haptic.PrepareImpactLight();
    }

    /// <summary>The drop tap: success for the winning piece, light impact on the board, nothing off it.</summary>
    public void PlayDropEffect(bool onBoard, bool willComplete)
    {
        if (willComplete) Haptic.PlayNotificationSuccess();
        else if (onBoard) Haptic.PlayImpactLight();
        PreparePickupEffect();
    }

    // A drop's tap, played after the slide's delay. Drops may overlap, so each waits in its own
    // object; played ones are kept for the next drops, so a drop allocates nothing.
    private sealed class DropTap
    {
        private PlayArea _area = null!;
        private bool _onBoard, _willComplete;
        private readonly Action _play;

        private DropTap() => _play = Play;

        public static Action Take(PlayArea area, bool onBoard, bool willComplete)
        {
            var tap = area._dropTaps.Count > 0 ? area._dropTaps.Pop() : new DropTap();
            tap._area = area;
            tap._onBoard = onBoard;
            tap._willComplete = willComplete;
            return tap._play;
        }

        private void Play()
        {
            var area = _area;
            bool onBoard = _onBoard, willComplete = _willComplete;
            _area = null!;
            area._dropTaps.Push(this);
            area.PlayDropEffect(onBoard, willComplete);
        }
    }

    private readonly Stack<DropTap> _dropTaps = new();

    #endregion
}
