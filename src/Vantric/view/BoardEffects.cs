using System.Numerics;
using Vantric.Model;

namespace Vantric.View;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Shell;

// The board's intro and win effects: the fade and scale as the level opens, and on a win the
// shine that sweeps the board with the wipe trailing it, after which the pieces take their final look.
public sealed partial class Board
{
    /// <summary>Template of the board's sweep band.</summary>
    public const string GLEAM_TEMPLATE = "Board/Gleam";
    /// <summary>Template of the wipe that trails the sweep.</summary>
    public const string WIPE_TEMPLATE = "Board/BoardWipe";

    private Node? _gleam;
    private Node? _wipe;
    private Action? _endGleamAction;

    /// <summary>Raised by <see cref="OnGleamComplete"/>, after the play area has been told.</summary>
    public event Action? GleamCompleted;

    /// <summary>The live sweep band, or null.</summary>
    public Node? GleamBand => _gleam;

    /// <summary>The live wipe, or null.</summary>
    public Node? WipeBand => _wipe;

    /// <summary>
    /// The board's part of a win: outlines, slot faces and marks hide, then the sweep starts.
    /// </summary>
    public void Win()
    {
        HideBorders();
        foreach (var cell in Cells)
        {
            if (cell == null)
                continue;
            cell.HighlightCircleOuter.Enabled = false;
            cell.HighlightCircleInner.Enabled = false;
            cell.HintedLetter.Enabled = false;
            cell.HintedLetterOutline.Enabled = false;
        }
        Gleam();
    }

    /// <summary>
    /// Sweeps a shine across the board with a wipe trailing it; the pieces' masks limit both to
    /// the piece shapes. A sweep already running is ended first (and reports its completion).
    /// </summary>
    public void Gleam()
    {
        if (_gleam != null || _wipe != null)
            EndGleam();

        var cs = (float)GridDescriptor.CellSize;
        var (sweep, wipe) = GleamGeometry.ForBoard(_cellPositions, Width, Height, cs, CellLook.Config.OnBoardGap * cs);
        var templates = Engine.Templates;

        _gleam = templates.Instantiate(GLEAM_TEMPLATE, Node);
        Place(_gleam, sweep);
        _wipe = templates.Instantiate(WIPE_TEMPLATE, Node);
        Place(_wipe, wipe);

        _gleam.TweenLocalX(sweep.StartX + sweep.Distance, sweep.Duration);
        _wipe.TweenLocalX(wipe.StartX + wipe.Distance, wipe.Duration).OnComplete(_endGleamAction ??= EndGleam);
    }

    private static void Place(Node band, GleamGeometry geometry)
    {
        band.LocalRotation = Block.GLEAM_ANGLE;
        band.LocalPosition = new Vector3(geometry.StartX, geometry.StartY, 0f);
        band.LocalScale = geometry.Scale;
    }

    /// <summary>Removes the wipe and the sweep (whichever exist), then reports the end of the wipe.</summary>
    public void EndGleam()
    {
        RemoveBand(ref _wipe);
        RemoveBand(ref _gleam);
        OnGleamComplete();
    }

    private static void RemoveBand(ref Node? band)
    {
        if (band == null)
            return;
        var node = band;
        band = null;
        node.KillTweens();
        if (!node.IsDestroyed)
            node.DestroyImmediate();
    }

    /// <summary>Tells the play area the wipe is over, so it gives every piece its final win look.</summary>
    public void OnGleamComplete()
    {
        PlayArea?.BoardWipeComplete();
        GleamCompleted?.Invoke();
    }

    /// <summary>
    /// The board's intro fade: the outline to the theme's border opacity, the footprint outlines to
    /// full and the slot faces and marks in, all over <paramref name="duration"/> seconds with ease-in-quad.
    /// </summary>
    public void FadeIn(float duration)
    {
        var alpha = CellLook.Theme.BoardBorderColor.A;
        foreach (var line in Border)
            line.TweenAlpha(alpha, duration).SetEase(Ease.InQuad);
        foreach (var footprint in _footprints)
            footprint.FadeIn(duration);
    }

    /// <summary>
    /// Scales the board from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds with ease-out-quad (the intro shrinks it into place). The
    /// depth scale stays 1: a flat scale would leave the board's transform without an inverse, and
    /// every conversion into the board's space (touches, masks, re-parenting) would collapse.
    /// </summary>
    public void ScaleFromTo(float from, float to, float duration)
    {
        Node.LocalScale = new Vector3(from, from, 1f);
        Node.TweenScale(new Vector3(to, to, 1f), duration).SetEase(Ease.OutQuad);
    }

    /// <summary>Stops the board's tweens, the outline's and every footprint's (outline and cell fades).</summary>
    public void CancelAnimations()
    {
        var tweens = Engine.Tweens;
        tweens.Kill(Node);
        tweens.Kill(this);
        foreach (var line in Border)
            tweens.Kill(line);
        foreach (var footprint in _footprints)
            footprint.CancelAnimations();
    }
}
