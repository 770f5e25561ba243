using System.Numerics;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Tweens;

// The frame step, the tutorial ghost and the intro.
public sealed partial class PlayArea
{
    /// <summary>Weight of one column against one row in the intro's diagonal sweep.</summary>
    public const float INTRO_COLUMN_WEIGHT = 2.9238f;

    private readonly List<HitBox> _ghostHitBoxes = [];

    /// <summary>Once per frame: idle time, the tutorial when due, then this frame's input.</summary>
    protected override void Update()
    {
        if (!Loaded) return;
        // A popup over the level holds the tutorial: no demonstration starts, and one under way waits.
        if (Game.HasInstance && Game.Instance.PopupManager is { IsPopupOpen: true })
        {
            if (GhostExists) Engine.Tweens.PauseForFrame(_ghostBlock!.Node);
            DispatchInput();
            return;
        }
        IdleTime += Engine.Time.DeltaTime;
        KeepAwakeWhileKeyboardLifted();
        if (ShouldPlayTutorial()) PlayTutorial();
        DispatchInput();
    }

    /// <summary>The tutorial is due: idle long enough, in a tutorial level, with a loose piece and no ghost showing.</summary>
    public bool ShouldPlayTutorial() =>
        IdleTime >= TIME_TO_TUTORIAL && InTutorial && GetTutorialBlock() != null && !GhostExists && GhostMayPlay;

    // The repeating demonstration is a decorative loop: none while nobody looks or motion is held,
    // and with Reduce Motion only its first showing in a level.
    private bool GhostMayPlay => Engine.HasFocus && !Engine.HoldAmbientMotion && !(Engine.ReduceMotion && _ghostShown);

    /// <summary>
    /// This level is one of its pack's tutorial levels. A level without a pack (a level file) has
    /// none; asking the root object then would write a crash-log line on every idle frame.
    /// </summary>
    public bool InTutorial => (Pack ?? Game.Instance.PackManager.CurrentPack) is { } pack && Game.IsTutorialLevel(pack, Level);

    private bool GhostExists => _ghostBlock != null && Node.IsAlive(_ghostBlock.Node) && !_ghostBlock.IsDestroyed;

    /// <summary>The tutorial ghost now showing, or null.</summary>
    public Block? GhostBlock => GhostExists ? _ghostBlock : null;

    /// <summary>The piece to demonstrate: the last one picked up if it is off the board, else the first piece off the board.</summary>
    public Block? GetTutorialBlock()
    {
        if (_lastTouchedBlock != null && !_lastTouchedBlock.OnBoard) return _lastTouchedBlock;
        foreach (var block in Blocks)
            if (!block.OnBoard) return block;
        return null;
    }

    /// <summary>Shows a translucent, untouchable copy of a loose piece gliding to its home footprint.</summary>
    public void PlayTutorial()
    {
        var p = GetTutorialBlock();
        if (p == null) return;

        ReleaseGhost();
        var ghost = VisualPool.Of(Engine).Take<Block>(BoardTemplates.BLOCK, p.Node.Parent!);
        ghost.Node.Name = "TutorialGhost";
        ghost.Node.LocalPosition = p.Node.LocalPosition;
        ghost.Init(p.LetterPositionList, this);
        ghost.rawLetterDesignation = p.rawLetterDesignation;
        ghost.BaseColor = p.BaseColor;
        // A copy draws where the piece draws: over the pieces below it, under one being dragged.
        SetDrawOrder(ghost, p.SortingGroup.SortingOrder);
        _ghostHitBoxes.Clear();
        ghost.Node.GetComponentsInChildren(_ghostHitBoxes, true);
        foreach (var box in _ghostHitBoxes) box.Enabled = false;
        AlphaUtils.SetRecursiveAlpha(ghost.Node, 0.5f);
        // Cell by cell the faces overlap where cells meet; the piece's own translucent drawing has no seams.
        ghost.SetOpacity(0.5f);
        ghost.Dragging = true;
        _ghostBlock = ghost;
        _ghostShown = true;

        var first = p.Cells[0];
        var target = LevelCells[first.GlobalX - first.LocalX + BoardOrigin.x, first.GlobalY - first.LocalY + BoardOrigin.y];
        var targetPosition = GetLevelCellPosition(target);
        ghost.Destination = new Vector3(targetPosition.X, targetPosition.Y, ghost.Node.LocalPosition.Z);

        float lift = CellSize * 0.35f;
        var node = ghost.Node;
        var sequence = Engine.Tweens.CreateSequence();
        sequence.Append(node.TweenLocalY(node.LocalPosition.Y + lift, 0.1f).SetEase(Ease.OutQuad));
        sequence.AppendInterval(0.1f);
        sequence.Append(node.TweenLocalPosition(ghost.Destination + new Vector3(0, lift, 0), 0.6f).SetEase(Ease.InOutQuad));
        sequence.AppendInterval(0.1f);
        sequence.Append(node.TweenLocalPosition(ghost.Destination, 0.1f).SetEase(Ease.OutQuad));
        sequence.SetTarget(node);
        sequence.OnComplete(_ghostLandedAction ??= GhostLanded);

        IdleTime = TIME_TO_TUTORIAL - TIME_TO_TUTORIAL_LOOP;
    }

    // Made once, so a demonstration does not allocate its callbacks.
    private Action? _ghostLandedAction;
    private Action? _ghostGoneAction;

    // The ghost has reached the footprint: it settles, sweeps, fades and then goes.
    private void GhostLanded()
    {
        if (!GhostExists) return;
        var ghost = _ghostBlock!;
        ghost.Dragging = false;
        foreach (var cell in ghost.Cells) cell.OnBoard = true;
        ghost.Gleam();
        AlphaUtils.SetRecursiveAlpha(ghost.Node, 0.9f);
        ghost.SetOpacity(0.9f);
        ghost.FadeOut(0.2f, 0.3f);
        Engine.Tweens.DelayedCall(0.55f, _ghostGoneAction ??= ReleaseGhost, ghost.Node);
    }

    // The ghost goes back to the engine's pool (the next demonstration takes it again).
    private void ReleaseGhost()
    {
        var ghost = _ghostBlock;
        _ghostBlock = null;
        if (ghost == null) return;
        GiveBlock(VisualPool.Of(Engine), ghost);
    }

    /// <summary>The intro's start-time key of a piece: its anchor along the steep diagonal.</summary>
    public float GetIntroDelay(Block block) => GetIntroDelay(AnchorOf(block).X, AnchorOf(block).Y);

    /// <summary>0 at the grid's bottom-left, growing towards the top-right; a column weighs about three rows.</summary>
    public float GetIntroDelay(int x, int y) => x * INTRO_COLUMN_WEIGHT + (CellsHeight - 1 - y);

    /// <summary>
    /// Brings the level in: the board fades in while shrinking from three times its size over half
    /// the duration, then the pieces appear one after another along the diagonal.
    /// <paramref name="onComplete"/> runs when the board has come in.
    /// </summary>
    public void Intro(float duration, Action? onComplete, bool playSound)
    {
        float h = duration * 0.5f;
        Board.FadeIn(h);
        Board.ScaleFromTo(3f, 1f, h);

        if (h > 0f)
        {
            if (onComplete != null) Engine.Tweens.DelayedCall(h, onComplete, Node);
            if (playSound) Engine.Tweens.DelayedCall(h, () => Game.Instance.PlaySound(AudioClips.LEVEL_START), Node);
        }
        else
        {
            onComplete?.Invoke();
            if (playSound) Game.Instance.PlaySound(AudioClips.LEVEL_START);
        }

        float m = float.MaxValue;
        foreach (var block in Blocks) m = Math.Min(m, GetIntroDelay(block));
        foreach (var block in Blocks) block.Intro(GetIntroStartTime(GetIntroDelay(block), m, duration), duration * 0.15f);
    }

    /// <summary>
    /// When a piece starts fading in: the first at 0.45 of the intro, the last at most 0.4 of it
    /// later, in proportion to its place on the diagonal (<paramref name="introDelay"/> against the
    /// smallest, <paramref name="minIntroDelay"/>).
    /// </summary>
    public float GetIntroStartTime(float introDelay, float minIntroDelay, float duration)
    {
        float span = (CellsWidth - 1) * INTRO_COLUMN_WEIGHT + (CellsHeight - 1);
        // A one-cell grid has no diagonal to spread along.
        float fraction = span > 0f ? (introDelay - minIntroDelay) / span : 0f;
        return duration * 0.6f + duration * 0.4f * fraction - duration * 0.15f;
    }

    /// <summary>Stops every animation of the play area, its board and its pieces.</summary>
    public void CancelAnimations()
    {
        Engine.Tweens.Kill(Node);
        Engine.Tweens.Kill(this);
        Board.CancelAnimations();
        foreach (var block in Blocks) block.CancelAnimations();
    }

    /// <summary>The board leaves at least two spare columns: the win enlarges the play area more.</summary>
    public bool ShouldScaleOnComplete() => Board.Width + 2 < CellsWidth;
}
