using System.Globalization;
using System.Numerics;
using Vantric.Content;
using Vantric.Play;
using Vantric.Shell;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

// The win sequence, the banners and moving on from a level; the hint buttons' presses.
public sealed partial class GamePage
{
    /// <summary>Seconds after <see cref="QueuePackCompleteBanner"/> that the banner comes in with its sound.</summary>
    public const float BANNER_DELAY = 0.675f;

    /// <summary>The text the banner shows after the last win; null when no banner was queued.</summary>
    public string? QueuedBannerText { get; private set; }

    /// <summary>Room, in reference units, kept between the won board and the win texts, the banner, the top bar and the screen's sides.</summary>
    public const float WIN_BOARD_GAP = 6f;

    /// <summary>Where the won board comes to rest: its vertical world position and its uniform scale.</summary>
    public readonly record struct WinPose(float Y, float Scale);

    /// <summary>
    /// The won board's pose: the rise and enlargement of the win, kept clear of what the win shows.
    /// The board is lifted by its rise and scaled by its enlargement as long as it then stays
    /// between the complete text below it and the top of the page (the banner's lower edge when a
    /// banner comes) and inside the screen's sides; where it would not, it grows less (down to
    /// what fits) and moves the least needed. Texts and buttons never cover the solved board.
    /// </summary>
    /// <param name="y">The rise's target y.</param>
    /// <param name="scale">The enlargement.</param>
    /// <param name="half">Half the board's width and height at scale 1, borders included.</param>
    /// <param name="floor">Lowest y the board's lower edge may reach.</param>
    /// <param name="ceiling">Highest y its upper edge may reach.</param>
    /// <param name="halfWidth">Largest half width it may take (about the screen's centre).</param>
    public static WinPose FitWinPose(float y, float scale, Vector2 half, float floor, float ceiling, float halfWidth)
    {
        if (half.X > 0) scale = MathF.Min(scale, halfWidth / half.X);
        if (half.Y > 0 && ceiling > floor) scale = MathF.Min(scale, (ceiling - floor) / (2f * half.Y));
        float h = half.Y * scale;
        float low = floor + h, high = ceiling - h;
        // A board that would rise past the top of its room (a tall daily under its streak banner)
        // stands centred in that room, not pressed against the banner with the free space below.
        y = low > high || y > high ? (floor + ceiling) * 0.5f : MathF.Max(y, low);
        // Whole pixels inward, so rounding never lets the board reach a text.
        float rounded = Round(y);
        if (rounded - h < floor && rounded + 1 + h <= ceiling) rounded += 1;
        else if (rounded + h > ceiling && rounded - 1 - h >= floor) rounded -= 1;
        return new WinPose(rounded, scale);
    }

    /// <summary>
    /// The pose the won board takes on this page, with or without a fact box and a banner: the
    /// rise and enlargement of the win, fitted by <see cref="FitWinPose"/> between the complete
    /// text and the page's top (or the banner).
    /// </summary>
    public WinPose PlanWinPose(PlayArea area, bool hasFact, bool bannerQueued)
    {
        float s = Game.Instance.ScreenScale();
        float up = hasFact ? WIN_POSITION_UP_FACTOID : WIN_POSITION_UP_NO_FACTOID;
        float y = Round(area.InitialPosition.Y + up * s);
        float scale = area.ShouldScaleOnComplete() ? 1.25f : 1.15f;
        var (floor, ceiling, halfWidth) = WinRoom(bannerQueued);
        return FitWinPose(y, scale, area.BoardHalfSize(), floor, ceiling, halfWidth);
    }

    /// <summary>The room the won board has: above the complete text, below the page's top or the banner, within the sides (world units).</summary>
    public (float Floor, float Ceiling, float HalfWidth) WinRoom(bool bannerQueued)
    {
        float gap = WIN_BOARD_GAP * Game.Instance.ScreenScale();
        float floor = RestRect(LevelCompleteLabel.Node).YMax + gap;
        float ceiling = bannerQueued ? RestRect(PackComplete.Node).Y - gap : RestRect(WinUI).YMax - gap;
        return (floor, ceiling, Engine.Screen.Width * 0.5f - gap);
    }

    // An element's rectangle at its resting size: the letter and banner animations scale their
    // nodes while they play, and the board must keep clear of where they end.
    private static Rect RestRect(Node node)
    {
        var scale = node.LocalScale;
        node.LocalScale = Vector3.One;
        var rect = RectTransform.Of(node).GetWorldRect();
        node.LocalScale = scale;
        return rect;
    }

    /// <summary>
    /// The board is solved (called once by the play area): sounds, the recorded time, the complete
    /// text with its banner, the fact, the next button, and the board's dip and rise over the burst.
    /// </summary>
    public void Win()
    {
        var game = Game.Instance;
        _hasWon = true;
        double elapsed = Engine.Time.Time - _levelStartTimeOffset;
        float s = game.ScreenScale();

        game.PlaySound(AudioClips.DROP_CLICK);
        game.PlaySound(AudioClips.LEVEL_WIN);
        _playerLevelData?.Win();

        var packs = game.PackManager;
        bool wasCompletedBefore = packs.HasLevelBeenCompleted();
        packs.LevelCompleted((int)(elapsed * 1000.0));

        EnableHintButtons(false, true);
        BottomNav.SetActive(false);
        WinUI.SetActive(true);
        LevelCompleteLabel.Node.SetActive(true);

        bool bannerQueued = false;
        QueuedBannerText = null;
        if (IsDailyPack())
        {
            int streak = packs.DailyPack!.CalculateCurrentStreak();
            QueueBanner(string.Format(CultureInfo.InvariantCulture, DAILY_STREAK_FORMAT, streak));
            bannerQueued = true;
            if (!wasCompletedBefore)
            {
                game.AnalyticsManager.DailyCompleted();
                game.RecordDailyFirstSolve(packs.DailyPack!);
            }
        }
        else if (IsBundleComplete() && !_wasBundleComplete)
        {
            QueueBanner(BUNDLE_COMPLETE_TEXT);
            bannerQueued = true;
        }
        else if (IsPackComplete() && !_wasPackComplete)
        {
            QueueBanner(PACK_COMPLETE_TEXT);
            bannerQueued = true;
        }

        SetLevelCompleteText(bannerQueued);
        LevelCompleteLabel.Node.GetComponent<CompleteAnimation>()?.Init();

        NextLevelLabel.Text = IsDailyPack() || IsLastLevel() ? SELECT_NEXT_PACK_TEXT : NEXT_LEVEL_TEXT;
        ShowShareButton(IsDailyPack());
        SetGroupAlpha(WinUIBottom, 0f);
        NextLevelButton.Interactable = true;
        // The way on takes the keyboard's focus at once (not the Back button, not a placed piece):
        // the Enter that follows the winning drop goes on, as the panel fades in.
        Engine.Keyboard.Offer(NextLevelButton);

        bool hasFact = !string.IsNullOrEmpty(_level.PostFact);
        if (hasFact)
        {
            Factoid.Text = FactoidFormatter.FormatFactoid(_level.PostFact!);
            FactoidContainer.SetActive(true);
            FactoidContainer.LocalPosition = Vector3.Zero;
            SetGroupAlpha(FactoidBackground, 0f);
        }
        else FactoidContainer.SetActive(false);

        BottomPanelDelay = (hasFact || bannerQueued ? 1.75f : 1.0f) + 0.3f;
        var area = PlayArea!;
        var pose = PlanWinPose(area, hasFact, bannerQueued);
        float dipY = Round(area.Node.Position.Y + WIN_POSITION_DOWN * s);
        area.Node.TweenPositionY(dipY, WIN_ANIMATION_DELAY).SetEase(Ease.OutQuad).SetTarget(area.Node)
            .OnComplete(() => Rise(area, hasFact, pose));
    }

    // The panels fade as one piece through their alpha groups, so their parts keep their own
    // opacities (shadows, tinted faces) under the fade.
    private static void SetGroupAlpha(Node node, float alpha) => node.GetRequiredComponent<AlphaGroup>().Alpha = alpha;

    private void FadeGroup(Node node, float from, float to, float duration, float delay, Ease ease)
    {
        var group = node.GetRequiredComponent<AlphaGroup>();
        group.Alpha = from;
        group.TweenAlpha(to, duration).SetDelay(delay).SetEase(ease).SetTarget(node);
    }

    // R(v): to the nearest whole pixel, halves to the even neighbour.
    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    private void QueueBanner(string text)
    {
        PackComplete.Text!.Text = text;
        QueuedBannerText = text;
        QueuePackCompleteBanner();
    }

    // The second half of the win: the board rises and grows over the burst, the fact box and then
    // the next button fade in.
    private void Rise(PlayArea area, bool hasFact, WinPose pose)
    {
        if (area.IsDestroyed || area != PlayArea) return;
        if (hasFact)
        {
            FadeGroup(FactoidBackground, 0f, 1f, 0.2f, 0.85f, Ease.Linear);
            if (FactoidGleam != null) Engine.Tweens.DelayedCall(0.85f, GleamFactoid, FactoidContainer);
        }
        FadeGroup(WinUIBottom, 0f, 1f, WIN_PANEL_FADE, BottomPanelDelay, Ease.InQuad);

        var position = area.Node.Position;
        Burst.Position = position;
        BurstRays.LocalScale = new Vector3(0f, 0f, 0f);
        DriftParticles.LocalScale = new Vector3(0f, 0f, 0f);
        // The burst is part of the win and keeps its time; once the next button is in, its turning
        // rays and sparks are scenery behind the won board, held still like the backdrop.
        SetBurstAmbient(false);
        Engine.Tweens.DelayedCall(BottomPanelDelay + WIN_PANEL_FADE, () => SetBurstAmbient(true), Burst);
        Burst.SetActive(true);

        float targetY = pose.Y, scale = pose.Scale;
        Burst.TweenPositionY(targetY, WIN_ANIMATION_DURATION).SetEase(Ease.OutQuart);
        area.Node.TweenPositionY(targetY, WIN_ANIMATION_DURATION).SetEase(Ease.OutQuart).SetTarget(area.Node);
        area.Node.TweenScale(new Vector3(scale, scale, scale), WIN_ANIMATION_DURATION * 0.8f).SetEase(Ease.OutQuad).SetTarget(area.Node);

        float c = Math.Clamp(0.3f + (1.1f - 0.3f) * area.Board.SquareDensity(), 0.5f, 0.7f);
        var sequence = Engine.Tweens.CreateSequence();
        sequence.AppendInterval(0.05f);
        sequence.Append(BurstRays.TweenScale(new Vector3(BURST_RAYS_SCALE_UP * c, BURST_RAYS_SCALE_UP * c, 1f), 0.45f).SetEase(Ease.InOutQuad));
        sequence.Append(BurstRays.TweenScale(new Vector3(BURST_RAYS_SCALE_DOWN * c, BURST_RAYS_SCALE_DOWN * c, 1f), 0.5f).SetEase(Ease.InOutQuad));
        sequence.SetTarget(BurstRays);
        DriftParticles.TweenScale(new Vector3(BURST_RAYS_SCALE_UP * c, BURST_RAYS_SCALE_UP * c, 1f), 0.45f).SetDelay(0.05f).SetEase(Ease.InOutQuad);
    }

    /// <summary>Seconds the next button's panel takes to fade in: the win's last step.</summary>
    public const float WIN_PANEL_FADE = 0.5f;

    private void SetBurstAmbient(bool ambient)
    {
        BurstRaysParticles.Ambient = ambient;
        BurstParticles.Ambient = ambient;
    }

    // The fact box's shine starts with the box and fades up to 0.65 with it.
    private void GleamFactoid()
    {
        var gleam = FactoidGleam!;
        gleam.Opacity = 0.65f;
        gleam.Gleam();
        if (gleam.Band?.GetComponent<Image>() is { } band)
        {
            band.Alpha = 0f;
            band.TweenAlpha(0.65f, 0.2f).SetTarget(FactoidContainer);
        }
    }

    /// <summary>
    /// The complete text: "COMPLETE!" under a banner (except in an alphabet pack), else the level's
    /// own text in capitals, else the pack's next win message.
    /// </summary>
    public void SetLevelCompleteText(bool packCompleteBannerQueued)
    {
        if (packCompleteBannerQueued && !_pack.IsAlphabetPack) LevelCompleteLabel.Text = BANNER_COMPLETE_TEXT;
        else if (!string.IsNullOrEmpty(_level.CompleteText)) LevelCompleteLabel.Text = _level.CompleteText.ToUpperInvariant();
        else LevelCompleteLabel.Text = _pack.GetCompleteMessage();
    }

    /// <summary>Brings the banner in 0.675 s from now with its sound; once its letters settle the complete text makes way.</summary>
    public void QueuePackCompleteBanner()
    {
        var banner = PackComplete;
        // The ribbon takes the colour of the level's theme, which was not yet current when the page was made.
        if (banner.RibbonInterior != null && Game.Instance.CurrentColorTheme is { } theme) banner.RibbonInterior.Color = theme.BannerColor.ToColor();
        Engine.Tweens.DelayedCall(BANNER_DELAY, () => Game.Instance.PlaySound(AudioClips.PACK_COMPLETE), banner);
        Engine.Tweens.DelayedCall(BANNER_DELAY, () =>
        {
            banner.Node.SetActive(true);
            banner.Init(() => LevelCompleteLabel.Node.SetActive(false));
        }, banner);
    }

    #region Moving on

    /// <summary>The win panel's next button.</summary>
    public void OnNextButton() => OnNext(true);

    /// <summary>The bottom bar's next button.</summary>
    public void OnDebugNextButton() => OnNext(false);

    /// <summary>
    /// Moves on from the level: after the daily puzzle to the packs page, after the last level of a
    /// pack back to the packs page, otherwise to the next level on this page (after a review question
    /// when one is due; it stays on top of the new level).
    /// </summary>
    public void OnNext(bool enablePreLevelDialog)
    {
        var game = Game.Instance;
        var pages = game.PageManager!;
        if (_hasWon && IsDailyPack())
        {
            pages.NavigateBack();
            pages.NavigateToAllPacks("Game_DailyCompleted", true);
            game.PlayForwardEffect();
            return;
        }
        if (IsLastLevel())
        {
            // A level opened straight from the command line has no packs page beneath it.
            if (pages.HasPage(PageManager.PACKS_PAGE)) pages.NavigateBackToAllPacks();
            else
            {
                pages.NavigateBackToMenu();
                pages.NavigateForward(PageManager.PACKS_PAGE, true, true);
            }
            pages.ReportPageView("Packs", false, "Game_PackEnd");
            game.PlayBackEffect();
            return;
        }
        // The review question first; without it, the sign-in for achievements when it is due. Either stays on top of the next level.
        if (_pack.ShowPopups && !game.ShowReviewDialog("Game_Next") && game.ShouldPromptAchievementSignIn()) game.PromptAchievementSignIn();
        pages.NavigateToLevel(_level.Index + 1, enablePreLevelDialog);
        game.PlayForwardEffect();
    }

    /// <summary>The bottom bar's previous button: the level before, or back from the first level.</summary>
    public void OnDebugPrevButton()
    {
        var pages = Game.Instance.PageManager!;
        if (_level.Index != 0) pages.NavigateToLevel(_level.Index - 1, false);
        else pages.NavigateBack();
        Game.Instance.PlayBackEffect();
    }

    #endregion

    #region Hints

    /// <summary>The hint button: a hint is placed when the balance allows; with none left the hint store opens.</summary>
    public void OnHint()
    {
        if (PlaceHint()) UpdateHintCount();
        else if (!Game.Instance.HintManager.HintAvailable) OpenHintStore("Game_HintButton");
        Game.Instance.PlayForwardEffect();
    }

    /// <summary>The balance button: opens the hint store.</summary>
    public void OnHintBalance()
    {
        OpenHintStore("Game_HintBalance");
        Game.Instance.PlayForwardEffect();
    }

    #endregion
}
