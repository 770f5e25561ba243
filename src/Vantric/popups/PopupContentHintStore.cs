using System.Globalization;
using System.Numerics;
using Vantric.Device;
using Vantric.Shell;

namespace Vantric.Popups;

using Vantric.Engine;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The hint store: how many hints are left, and one free hint for watching a rewarded video. The
/// video button answers only while a video is ready. The store grants nothing itself: the
/// player's choice goes to the caller through the frame's response event, and the caller plays the
/// video and grants the hint. When the balance grows while the store is shown, the count changes
/// with a small "+n" rising from it.
/// </summary>
public sealed class PopupContentHintStore : PopupContent
{
    /// <summary>The response code of the video choice.</summary>
    public const int HINTS_VIDEO_OPTION = 4;
    /// <summary>Seconds an animated count change waits, so the store is seen before it changes.</summary>
    public const float ANIMATED_UPDATE_DELAY = 0.25f;
    /// <summary>How far the "+n" rises, in interface units, and in how long.</summary>
    public const float PLUS_RISE = 30f;
    public const float PLUS_RISE_DURATION = 0.5f;
    /// <summary>When the "+n" starts to fade, and how long it takes.</summary>
    public const float PLUS_FADE_DELAY = 0.5f;
    public const float PLUS_FADE_DURATION = 0.3f;

    /// <summary>The sub-label while a video loads.</summary>
    public const string LOADING_TEXT = "Loading\u2026";
    /// <summary>Dots in the loading sign, and its turns per second.</summary>
    public const int LOADING_DOTS = 8;
    public const float LOADING_TURNS_PER_SECOND = 1f;

    private int _previousHintCount;
    private bool _loaded;
    private Content.HintManager? _hints;
    private Ads.AdManager? _ads;

    /// <summary>The free-hint video button.</summary>
    public RewardedVideoButton? HintsVideoButton { get; set; }
    /// <summary>The line under "FREE HINT": what a press does, or that a video is loading.</summary>
    public TextLabel? VideoSubLabel { get; set; }
    /// <summary>The turning sign shown while a video loads.</summary>
    public Node? LoadingSign { get; set; }
    /// <summary>The remaining-hints line.</summary>
    public TextLabel? HintQuantity { get; set; }

    /// <summary>The rising "+n" labels now on screen (each goes away when its fade ends).</summary>
    public List<TextLabel> RisingLabels { get; } = new();

    /// <summary>The balance shown last.</summary>
    public int PreviousHintCount => _previousHintCount;

    /// <summary>The remaining-hints text for a balance: "1 hint remaining", "0 hints remaining".</summary>
    public static string HintCountText(int hints) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} remaining", hints, hints == 1 ? "hint" : "hints");

    /// <summary>
    /// The text of the rising label for a balance that grew by <paramref name="added"/> to
    /// <paramref name="hints"/>: the plus sign is indented so that it sits where the count's
    /// digits are.
    /// </summary>
    public static string PlusText(int hints, int added)
    {
        float indent = (Digits(hints) - Digits(added)) * 2.5f - 2.5f;
        return "<line-indent=" + indent.ToString(CultureInfo.InvariantCulture) + "em>+" + added.ToString(CultureInfo.InvariantCulture);
    }

    private static int Digits(int n) => Math.Abs((long)n).ToString(CultureInfo.InvariantCulture).Length;

    // Activation: when the content is made (before Load), and whenever a popup above it closes.
    protected override void OnEnable()
    {
        if (!Game.HasInstance) return;
        var game = Game.Instance;
        _hints = game.HintManager;
        _ads = game.AdManager;
        _hints.OnHintBalanceChanged += OnHintBalanceChanged;
        _ads.OnRewardedVideoLoaded += OnRewardedVideoLoaded;
        _ads.OnRewardedVideoLoadFailed += ShowVideoState;
        ShowVideoState();
        UpdateHintCount(animate: _loaded);
    }

    protected override void OnDisable()
    {
        if (_hints != null) _hints.OnHintBalanceChanged -= OnHintBalanceChanged;
        if (_ads != null)
        {
            _ads.OnRewardedVideoLoaded -= OnRewardedVideoLoaded;
            _ads.OnRewardedVideoLoadFailed -= ShowVideoState;
        }
        _hints = null;
        _ads = null;
    }

    /// <summary>The store's texts are in its template: no values.</summary>
    public override void Load(IReadOnlyDictionary<string, object?>? values)
    {
        UpdateHintCount(false);
        _loaded = true;
    }

    /// <summary>The video button: can be pressed once, then asks the caller for the video.</summary>
    public void OnHintsVideoButton()
    {
        if (HintsVideoButton is { Interactable: false }) return;
        EnableRewardedVideoButton(false);
        _popup?.Response(new PopupResponseData(HINTS_VIDEO_OPTION));
    }

    public void EnableRewardedVideoButton(bool enable)
    {
        if (HintsVideoButton != null) HintsVideoButton.Interactable = enable;
    }

    /// <summary>A video became ready.</summary>
    public void OnRewardedVideoLoaded() => ShowVideoState();

    /// <summary>
    /// The video button as the video service stands: ready, it answers; loading, it waits with a
    /// turning sign and says so; with none to come, it answers too, and the press says that no
    /// free hint is available (and asks for a video again).
    /// </summary>
    public void ShowVideoState()
    {
        if (_ads == null) return;
        bool loading = !_ads.HasRewardedVideo() && _ads.IsLoadingVideo;
        EnableRewardedVideoButton(!loading);
        if (VideoSubLabel != null)
        {
            VideoSubLabel.Text = loading ? LOADING_TEXT : HintStoreTemplate.VIDEO_SUB_LABEL;
            if (LoadingSign != null)
            {
                var at = RectTransform.Of(LoadingSign);
                var label = RectTransform.Of(VideoSubLabel.Node);
                at.AnchoredPosition = new Vector2(label.AnchoredPosition.X + VideoSubLabel.GetPreferredValues().X + 14f, label.AnchoredPosition.Y);
            }
        }
        LoadingSign?.SetActive(loading);
    }

    protected override void Update()
    {
        if (LoadingSign is { ActiveSelf: true } sign)
            sign.LocalRotation -= 360f * LOADING_TURNS_PER_SECOND * Engine.Time.UnscaledDeltaTime;
    }

    public void OnHintBalanceChanged(int balance) => UpdateHintCount(true);

    /// <summary>
    /// Shows the balance from the next tween update (0.25 s later when <paramref name="animate"/>);
    /// an animated change to a higher balance sends a "+n" up from the count with a selection tap
    /// and its sound.
    /// </summary>
    public void UpdateHintCount(bool animate)
    {
        // Aimed at the component, not its node: the entrance animation clears the node's own tweens.
        Engine.Tweens.DelayedCall(animate ? ANIMATED_UPDATE_DELAY : 0f, () => ShowHintCount(animate), this);
    }

    private void ShowHintCount(bool animate)
    {
        int n = Game.Instance.HintManager.Hints;
        if (HintQuantity != null)
        {
            HintQuantity.Text = HintCountText(n);
            CentreCount(HintQuantity);
            if (n > _previousHintCount && animate) RisePlus(HintQuantity, n, n - _previousHintCount);
        }
        _previousHintCount = n;
    }

    // The count is drawn from its left edge (the "+n" indents from there), placed so the whole line is centred.
    private static void CentreCount(TextLabel label)
    {
        float width = label.GetPreferredValues().X;
        var rect = RectTransform.Of(label.Node);
        rect.AnchoredPosition = new Vector2(-width / 2f, rect.AnchoredPosition.Y);
    }

    private void RisePlus(TextLabel count, int hints, int added)
    {
        var source = RectTransform.Of(count.Node);
        var node = new Node("HintQuantityPlus", count.Node.Parent);
        var rect = RectTransform.Of(node);
        rect.Set(source.AnchorMin, source.AnchorMax, source.Pivot, source.SizeDelta, source.AnchoredPosition);
        var plus = count.CopyTo(node);
        plus.RichText = true;
        plus.Text = PlusText(hints, added);
        RisingLabels.Add(plus);

        rect.TweenAnchoredY(source.AnchoredPosition.Y + PLUS_RISE, PLUS_RISE_DURATION).SetEase(Ease.OutQuint).SetTarget(node);
        plus.TweenAlpha(0f, PLUS_FADE_DURATION).SetDelay(PLUS_FADE_DELAY).SetTarget(node).OnComplete(() =>
        {
            RisingLabels.Remove(plus);
            node.Destroy();
        });
        Haptic.PlaySelection();
        Game.Instance.PlaySound(Shell.AudioClips.HINT_COUNT);
    }
}
