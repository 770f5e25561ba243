using Vantric.Content;
using Vantric.Device;
using Vantric.Model;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Play;

using Vantric.Engine;
using Vantric.Engine.Tweens;

// Completing a placement, checking the board, the win and the reactions to a wrong full board.
public sealed partial class PlayArea
{
    /// <summary>Ends a placement: the piece rests, wrong hinted letters are struck through, and a loaded level is checked.</summary>
    public void CompleteBlockPlacement(Block block, bool checkSolution)
    {
        block.Node.LocalPosition = block.Destination;
        block.Placed = true;
        block.Hinting = false;
        block.Punting = false;

        var f = Board.GetBoardBlock(block, false);
        if (f != null && HintedBlocks.Contains(f) && IsBlockCorrect(f)) block.Hinted = true;

        foreach (var cell in block.Cells)
        {
            var t = GetCellAtPosition(AnchorOf(block).X + cell.LocalX, AnchorOf(block).Y + cell.LocalY);
            if (t?.BoardCell != null && t.BoardCell.IsHinted) SetHintBad(t, !SameLetter(cell.Letter, t.BoardCell.Letter));
        }

        block.OnCompleteBlockPlacement(f != null);
        OrderBlocks(null);
        _hintBounceQueued = false;

        if (!Loaded || !checkSolution) return;
        var game = Game.Instance;
        if (CheckCorrect(false))
        {
            LevelComplete();
        }
        else if (block.OnBoard)
        {
            block.Gleam();
            block.PlayParticles();
            var position = ParticlePosition(block);
            game.PlaySound(AudioClips.DROP_CLICK, position, true, 1f, 1f);
            game.PlaySound(DropSoundName(DropSoundOrder[_dropSoundIndex]), position, false, _hintBounceQueued ? 0.6f : 1f, 1f);
            _dropSoundIndex = (_dropSoundIndex + 1) % DropSoundOrder.Length;
        }
        else
        {
            game.PlaySound(AudioClips.DROP_CLICK, ParticlePosition(block), true, 1f, 1f);
        }
    }

    // The clip names, made once rather than on every placement.
    private static string[]? _dropSoundNames;

    /// <summary>The clip name of placement sound <paramref name="n"/> (1 to 13).</summary>
    public static string DropSoundName(int n)
    {
        if (_dropSoundNames == null)
        {
            var names = new string[DropSoundOrder.Length + 1];
            for (int i = 1; i < names.Length; i++) names[i] = "SFX_noclick_place" + i + "_MST";
            _dropSoundNames = names;
        }
        return n >= 1 && n < _dropSoundNames.Length ? _dropSoundNames[n] : "SFX_noclick_place" + n + "_MST";
    }

    private static bool SameLetter(string a, string b) =>
        string.Equals(a.ToLowerInvariant(), b.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>The footprint is covered by resting piece cells with the right letters (any piece).</summary>
    public bool IsBlockCorrect(BoardBlock boardBlock) => boardBlock.IsCoveredRight(_restingLetter ??= (x, y) => CountedLetter(x, y, false));

    /// <summary>The board is solved. With <paramref name="ignoreAnimating"/> pieces still sliding count, and a wrong board is not reacted to.</summary>
    public bool CheckCorrect(bool ignoreAnimating)
    {
        if (Completed) return true;
        if (!IsBoardFilled(ignoreAnimating)) return false;
        if (CheckCorrectWords() && CheckCorrectHintedLetters()) return true;
        if (ignoreAnimating) return false;
        if (!_hintBounceQueued)
        {
            _hintBounceQueued = true;
            Shake();
        }
        return false;
    }

    // The board model holds the rules of a solved board; the play area only says which letter covers a
    // board position. Made once per play area, so that checking a placement makes no delegates.
    private Func<int, int, string?>? _coveringLetter, _restingLetter, _arrivingLetter;

    private string? CoveringLetter(int x, int y) => LevelCells[BoardOrigin.x + x, BoardOrigin.y + y].BlockCell?.Letter;

    // A held piece never counts; a piece still sliding into place counts only when arriving pieces are asked for.
    private string? CountedLetter(int x, int y, bool arriving)
    {
        var bc = LevelCells[BoardOrigin.x + x, BoardOrigin.y + y].BlockCell;
        if (bc == null) return null;
        return !bc.Block.Placed && (bc.Block.Dragging || !arriving) ? null : bc.Letter;
    }

    /// <summary>Every board cell is covered by a resting piece (or a sliding one, with <paramref name="ignoreAnimating"/>); held pieces never count.</summary>
    public bool IsBoardFilled(bool ignoreAnimating) => ignoreAnimating
        ? Board.Model.IsBoardFilled(_arrivingLetter ??= (x, y) => CountedLetter(x, y, true))
        : Board.Model.IsBoardFilled(_restingLetter ??= (x, y) => CountedLetter(x, y, false));

    /// <summary>Every word segment reads some solution word. Only for a filled board.</summary>
    public bool CheckCorrectWords() => Board.Model.CheckCorrectWords(_coveringLetter ??= CoveringLetter);

    /// <summary>Every hinted board cell is covered by its own letter. Only for a filled board.</summary>
    public bool CheckCorrectHintedLetters() => Board.Model.CheckCorrectHintedLetters(_coveringLetter ??= CoveringLetter);

    /// <summary>Ends the level once: the pieces' and the board's win effects, then the page's win.</summary>
    public void LevelComplete()
    {
        if (Completed) return;
        foreach (var block in Blocks) block.LevelComplete();
        Board.Win();
        CurrentPlayPage()?.Win();
        Completed = true;
        if (_ghostBlock != null)
        {
            if (Node.IsAlive(_ghostBlock.Node)) _ghostBlock.Node.Destroy();
            _ghostBlock = null;
        }
    }

    private Pack? CurrentPack() => Pack ?? Game.Instance.PackManager.CurrentPack;

    private static IPlayAreaPage? CurrentPlayPage() =>
        Game.Instance.PageManager?.CurrentPage as IPlayAreaPage;

    /// <summary>Shakes the play area over a wrong full board and starts the outline pulse.</summary>
    public void Shake()
    {
        Node.KillTweens();
        var game = Game.Instance;
        float s = game.ScreenScale();
        var sequence = Engine.Tweens.CreateSequence();
        foreach (float x in (ReadOnlySpan<float>)[40f, -30f, 20f, -10f, 0f])
            sequence.Append(Node.TweenLocalX(x * s, 0.1f).SetEase(Ease.InOutQuad));
        sequence.SetTarget(Node);
        if (CurrentPack() is { GleamHints: true })
            Engine.Tweens.DelayedCall(0.5f, BounceHintButton, Node);
        Haptic.PlayNotificationError();
        game.PlaySound(AudioClips.BLOCK_SHAKE);
        PulseBorder(PULSE_UP_DURATION_INITIAL);
    }

    /// <summary>Glows the board outline in the theme's incorrect colour, fades it, and repeats while the wrong board stays full.</summary>
    public void PulseBorder(float upDuration)
    {
        _incorrectGlows.Clear();
        var theme = Game.Instance.CurrentColorTheme;
        var c = (theme?.IncorrectColor ?? new Rgba(1f, 0f, 0f, 0.8f)).ToColor();
        var low = c.WithAlpha(c.A * PULSE_DOWN_ALPHA_MULTIPLIER);
        foreach (var line in Board.Border)
        {
            Engine.Tweens.Kill(line);
            var sequence = Engine.Tweens.CreateSequence();
            sequence.Append(line.TweenColor(c, upDuration).SetEase(Ease.InOutQuad));
            sequence.Append(line.TweenColor(low, PULSE_DOWN_DURATION).SetEase(Ease.InOutQuad));
            sequence.SetTarget(line);
            _incorrectGlows.Add(sequence.Id);
        }
        // The repeats are a decorative loop: none with Reduce Motion (the first pulse has told the
        // player), and while the window has no focus the next one waits for its return.
        if (Engine.ReduceMotion) return;
        var repeat = Engine.Tweens.DelayedCall(upDuration + PULSE_DOWN_DURATION + PULSE_REST_DURATION, () =>
        {
            if (!IsBoardFilled(false) || Completed) return;
            if (Engine.AmbientMotionHeld) _pulseRepeatHeld = true;
            else PulseBorder(PULSE_UP_DURATION_REPEAT);
        }, Board.Node);
        _incorrectGlows.Add(repeat.Id);
    }

    // Focus back: a pulse repeat that fell due meanwhile plays now, if the wrong board is still full.
    private void ResumeHeldPulse()
    {
        if (!_pulseRepeatHeld) return;
        _pulseRepeatHeld = false;
        if (Loaded && IsBoardFilled(false) && !Completed && !Engine.AmbientMotionHeld) PulseBorder(PULSE_UP_DURATION_REPEAT);
    }

    /// <summary>Calms the outline back to the board colour; runs on every pick-up.</summary>
    public void UnPulseBorder()
    {
        _pulseRepeatHeld = false;
        if (_incorrectGlows.Count == 0) return;
        foreach (int id in _incorrectGlows) Engine.Tweens.Kill(id);
        _incorrectGlows.Clear();
        var theme = Game.Instance.CurrentColorTheme;
        var c = (theme?.BoardBorderColor ?? new Rgba(1f, 1f, 1f, 0.09411765f)).ToColor();
        foreach (var line in Board.Border)
        {
            Engine.Tweens.Kill(line);
            line.TweenColor(c, 0.25f).SetEase(Ease.InOutQuad);
        }
    }

    /// <summary>Nudges the hint button after a shake, unless a later placement cleared the request.</summary>
    public void BounceHintButton()
    {
        if (!_hintBounceQueued) return;
        _hintBounceQueued = false;
        CurrentPlayPage()?.BounceHintButton();
    }

    /// <summary>The board's win sweep has passed: every piece takes its final win look.</summary>
    public void BoardWipeComplete()
    {
        foreach (var block in Blocks) block.BoardWipeComplete();
    }

    /// <summary>Whether the outline pulse is running (for the game page and tests).</summary>
    public bool IsBorderPulsing => _incorrectGlows.Count > 0;

    /// <summary>The position in the placement-sound order.</summary>
    public int DropSoundIndex => _dropSoundIndex;

    /// <summary>A wrong full board is waiting to bounce the hint button.</summary>
    public bool HintBounceQueued => _hintBounceQueued;
}
