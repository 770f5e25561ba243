using System.Numerics;
using Vantric.View;

namespace Vantric.Pages;

using Vantric.Engine;
using Vantric.Engine.Rendering;
using Vantric.Engine.Resources;
using Vantric.Engine.Text;
using Vantric.Engine.Tweens;
using Vantric.Engine.UI;

/// <summary>
/// The template "Pages/GamePage". Laid out in the interface's reference units (480 × 853, scaled
/// to the screen):
/// <code>
/// GamePage                     GamePage
///   UI                         page canvas (fade group), SafeArea, Content below the top bar
///     PreLevelScreen           panel: date, title, author, play button
///     LevelCompleteLabel       the complete text
///     FactoidAnchor            the fact box
///     WinUI                    the lower panel with the next button
///     PackComplete             ribbon banner
///     BottomNav                previous / next level, debug solution toggles
///     Timer                    (hidden)
///   HUD                        canvas in front of the top bar: the hint buttons at its right
///   Burst                      world effect behind the board: rays and sparks
/// </code>
/// </summary>
public static class GamePageTemplate
{
    /// <summary>Drawing order of the hint buttons' canvas: in front of the top bar.</summary>
    public const int HUD_SORTING_ORDER = TopBar.SORTING_ORDER + 5;
    /// <summary>Drawing layer of the win burst: over the background, under the board.</summary>
    public const int BURST_SORTING_LAYER = -50;
    /// <summary>Width of the hint button (its bounce returns to it).</summary>
    public const float HINT_BUTTON_WIDTH = 110f;
    /// <summary>Height of the hint button.</summary>
    public const float HINT_BUTTON_HEIGHT = 40f;
    /// <summary>The game page's title inset while its hint buttons are hidden; shown, the title moves left to make room.</summary>
    public const float TITLE_PADDING = 110f;

    private static readonly Color SHADOW = new(0f, 0f, 0f, 0.35f);

    /// <summary>Registers the template unless one is registered under its name.</summary>
    public static void Register(TemplateRegistry templates) =>
        PageTemplates.RegisterPage(templates, GamePage.TEMPLATE, Build);

    /// <summary>Builds a game page under <paramref name="parent"/>.</summary>
    public static Node Build(Node? parent) => PageTemplates.BuildPage<GamePage>(parent, GamePage.TEMPLATE, "", (page, parts) =>
    {
        page.MultiTouch = true;
        page.TitlePadding = TITLE_PADDING;
        var content = parts.Content.Node;
        BuildPreLevelScreen(page, content);
        BuildWinUI(page, content);
        BuildBanner(page, content);
        BuildBottomNav(page, content);
        var timer = UiParts.Rect(content, "Timer", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(200f, 30f), new Vector2(0f, -6f));
        UiParts.Label(timer, "0:00", FontLibrary.BODY, 18f, Color.White.WithAlpha(0.7f));
        page.TimerObject = timer.Node;
        BuildHud(page);
        BuildBurst(page);
    });

    private static void BuildPreLevelScreen(GamePage page, Node content)
    {
        var panel = UiParts.Centered(content, "PreLevelScreen", new Vector2(360f, 270f), new Vector2(0f, 20f));
        panel.Node.AddComponent<AlphaGroup>();
        var shadow = UiParts.Centered(panel.Node, "Shadow", new Vector2(360f, 270f), new Vector2(0f, -6f));
        UiParts.Image(shadow, SHADOW, UiShapes.ROUNDED_SQUARE, 30f);
        var face = UiParts.Stretch(panel.Node, "Face");
        UiParts.Image(face, new Color(0.09f, 0.1f, 0.16f, 0.92f), UiShapes.ROUNDED_SQUARE, 28f);

        var date = UiParts.Rect(panel.Node, "PreLevelDate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(320f, 30f), new Vector2(0f, -26f));
        page.PreLevelDate = UiParts.Label(date, "", FontLibrary.BODY, 19f, Color.White.WithAlpha(0.65f));
        page.PreLevelDate.CharacterSpacing = 2f;

        var title = UiParts.Centered(panel.Node, "PreLevelTitle", new Vector2(320f, 90f), new Vector2(0f, 36f));
        page.PreLevelTitle = UiParts.Label(title, "", FontLibrary.DISPLAY, 34f, Color.White);
        page.PreLevelTitle.EnableWordWrapping = true;
        page.PreLevelTitle.EnableAutoSizing = true;
        page.PreLevelTitle.FontSizeMin = 20f;
        page.PreLevelTitle.FontSizeMax = 34f;

        var author = UiParts.Centered(panel.Node, "PreLevelAuthor", new Vector2(320f, 30f), new Vector2(0f, -22f));
        page.PreLevelAuthor = UiParts.Label(author, "", FontLibrary.BODY, 19f, Color.White.WithAlpha(0.8f));

        var play = UiParts.Rect(panel.Node, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(0f, 26f));
        UiParts.Image(play, UiParts.Palette(1), UiShapes.ROUNDED_SQUARE, 18f);
        page.PreLevelPlayButton = play.Node.AddComponent<Button>();
        page.PreLevelPlayButton.OnClick.Add(page.OnContinue);
        UiParts.Label(UiParts.Stretch(play.Node, "Label"), "Play", FontLibrary.DISPLAY, 30f, Color.White);
        page.PreLevelScreen = panel.Node;
    }

    private static void BuildWinUI(GamePage page, Node content)
    {
        var win = UiParts.Stretch(content, "WinUI");
        page.WinUI = win.Node;

        // The complete text and the fact box stand beside the panel: the solution display shows them without it.
        var complete = UiParts.Rect(content, "LevelCompleteLabel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(460f, 72f), new Vector2(0f, 236f));
        var label = UiParts.Label(complete, "", FontLibrary.DISPLAY, 52f, Color.White);
        label.EnableAutoSizing = true;
        label.FontSizeMin = 26f;
        label.FontSizeMax = 52f;
        label.CharacterSpacing = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        label.OutlineWidth = 0.18f;
        complete.Node.AddComponent<CompleteAnimation>();
        page.LevelCompleteLabel = label;

        // The fact box is moved by its local position (below its anchor in solution mode).
        var anchor = UiParts.Rect(content, "FactoidAnchor", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(420f, 92f), new Vector2(0f, 150f));
        var box = UiParts.Stretch(anchor.Node, "FactoidContainer");
        var background = UiParts.Stretch(box.Node, "FactoidBackground");
        background.Node.AddComponent<AlphaGroup>();
        UiParts.Image(background, new Color(0f, 0f, 0f, 0.28f), UiShapes.ROUNDED_SQUARE, 16f).RaycastTarget = false;
        var text = UiParts.Stretch(background.Node, "Factoid");
        // Room on the left for a quotation's opening mark, which hangs 1.2 em into the margin.
        text.OffsetMin = new Vector2(30f, 8f);
        text.OffsetMax = new Vector2(-30f, -8f);
        var factoid = UiParts.Label(text, "", FontLibrary.BODY, 17f, Color.White.WithAlpha(0.92f), TextHorizontalAlignment.Center);
        factoid.RichText = true;
        factoid.EnableWordWrapping = true;
        factoid.EnableAutoSizing = true;
        factoid.FontSizeMin = 11f;
        factoid.FontSizeMax = 17f;
        page.Factoid = factoid;
        page.FactoidBackground = background.Node;
        page.FactoidContainer = box.Node;
        page.FactoidGleam = box.Node.AddComponent<Gleamable>();

        var bottom = UiParts.Rect(win.Node, "WinUIBottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 26f));
        bottom.Node.AddComponent<AlphaGroup>();
        page.WinUIBottom = bottom.Node;
        var next = UiParts.Centered(bottom.Node, "NextLevelButton", new Vector2(250f, 62f));
        var shadow = UiParts.Centered(next.Node, "Shadow", new Vector2(250f, 62f), new Vector2(0f, -5f));
        UiParts.Image(shadow, SHADOW, UiShapes.ROUNDED_SQUARE, 20f).RaycastTarget = false;
        var face = UiParts.Stretch(next.Node, "Face");
        page.NextLevelButtonImage = UiParts.Image(face, UiParts.Palette(1), UiShapes.ROUNDED_SQUARE, 20f);
        var button = face.Node.AddComponent<Button>();
        button.TargetGraphic = page.NextLevelButtonImage;
        button.OnClick.Add(page.OnNextButton);
        page.NextLevelButton = button;
        page.NextLevelLabel = UiParts.Label(UiParts.Stretch(face.Node, "NextLevelLabel"), GamePage.NEXT_LEVEL_TEXT, FontLibrary.DISPLAY, 28f, Color.White);
        GamePage.BuildShareButton(page, bottom.Node);
    }

    // A ribbon in the banner colour slides in behind letters that drop into place, with a sheen
    // that fades, sparkles that travel along the ribbon and a burst above it.
    private static void BuildBanner(GamePage page, Node content)
    {
        var banner = UiParts.Rect(content, "PackComplete", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(480f, 74f), new Vector2(0f, -48f));
        var ribbon = UiParts.Stretch(banner.Node, "RibbonContainer");
        ribbon.Node.AddComponent<RectClip>();
        var interior = UiParts.Centered(ribbon.Node, "RibbonInterior", new Vector2(480f, 480f));
        var interiorImage = UiParts.Image(interior, UiParts.Palette(1), UiShapes.SQUARE);
        interiorImage.RaycastTarget = false;
        var gleam = UiParts.Stretch(ribbon.Node, "RibbonGleam");
        var gleamImage = UiParts.Image(gleam, Color.White.WithAlpha(0.22f), UiShapes.SOFT_GRADIENT);
        gleamImage.RaycastTarget = false;
        var edgeTop = UiParts.Rect(ribbon.Node, "EdgeTop", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 3f), Vector2.Zero);
        UiParts.Image(edgeTop, Color.White.WithAlpha(0.35f)).RaycastTarget = false;
        var edgeBottom = UiParts.Rect(ribbon.Node, "EdgeBottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 3f), Vector2.Zero);
        UiParts.Image(edgeBottom, Color.Black.WithAlpha(0.25f)).RaycastTarget = false;

        var text = UiParts.Stretch(banner.Node, "Text");
        var label = UiParts.Label(text, GamePage.PACK_COMPLETE_TEXT, FontLibrary.DISPLAY, 40f, Color.White);
        label.RichText = true;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        label.OutlineWidth = 0.15f;

        var sparkle = new Node("GleamParticles", banner.Node).AddComponent(new ParticleSystem(0x61EA3u));
        sparkle.Sprite = Sprite.Circle;
        sparkle.Shape = ParticleShape.Box;
        sparkle.BoxSize = new Vector2(30f, 60f);
        sparkle.RandomizeDirection = 1f;
        sparkle.StartSpeed = new MinMaxFloat(10f, 40f);
        sparkle.StartLifetime = new MinMaxFloat(0.4f, 0.9f);
        sparkle.StartSize = new MinMaxFloat(3f, 8f);
        sparkle.RateOverTime = 90f;
        sparkle.MaxParticles = 120;
        sparkle.SimulationSpace = ParticleSimulationSpace.World;
        sparkle.StartColor = MinMaxColor.Between(Color.White, new Color(1f, 0.9f, 0.55f));
        sparkle.EndAlphaMultiplier = 0f;
        sparkle.NoiseEnabled = true;
        sparkle.NoiseStrength = 20f;
        sparkle.NoiseFrequency = 0.02f;
        sparkle.PlayOnAwake = false;
        sparkle.Node.SetActive(false);

        var burst = new Node("BurstParticles", banner.Node).AddComponent(new ParticleSystem(0xB5A57u));
        burst.Sprite = Sprite.Circle;
        burst.Shape = ParticleShape.Circle;
        burst.Radius = 20f;
        burst.RandomizeDirection = 1f;
        burst.StartSpeed = new MinMaxFloat(120f, 320f);
        burst.StartLifetime = new MinMaxFloat(0.6f, 1.3f);
        burst.StartSize = new MinMaxFloat(5f, 12f);
        burst.Looping = false;
        burst.Duration = 1.5f;
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 60));
        burst.Dampen = 0.5f;
        burst.LimitVelocity = true;
        burst.SpeedLimit = 40f;
        burst.GravityModifier = 3f;
        burst.StartColor = MinMaxColor.Between(new Color(1f, 0.85f, 0.35f), Color.White);
        burst.EndAlphaMultiplier = 0f;
        burst.Node.SetActive(false);

        var animation = banner.Node.AddComponent<PackCompleteAnimation>();
        animation.Text = label;
        animation.RibbonContainer = ribbon;
        animation.RibbonInterior = interiorImage;
        animation.RibbonGleam = gleamImage;
        animation.GleamParticles = sparkle;
        animation.BurstParticles = burst;
        // Letters fall 60 px into place while they fade in; the ribbon slides in with the same curve.
        animation.AnimationCurve = AnimationCurve.EaseInOut(0f, 60f, 1f, 0f);
        animation.AlphaCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        page.PackComplete = animation;
    }

    private static void BuildBottomNav(GamePage page, Node content)
    {
        var nav = UiParts.Rect(content, "BottomNav", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(0f, 8f));
        page.BottomNav = nav.Node;
        page.PrevButton = NavButton(nav.Node, "PrevButton", new Vector2(0f, 0.5f), new Vector2(40f, 0f), "<", page.OnDebugPrevButton);
        page.NextButton = NavButton(nav.Node, "NextButton", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), ">", page.OnDebugNextButton);
        page.SolutionsOnButton = NavButton(nav.Node, "SolutionsOnButton", new Vector2(0.5f), Vector2.Zero, "ON", page.OnDebugSolutionButton);
        page.SolutionsOffButton = NavButton(nav.Node, "SolutionsOffButton", new Vector2(0.5f), Vector2.Zero, "OFF", page.OnDebugSolutionButton);
    }

    private static Node NavButton(Node parent, string name, Vector2 anchor, Vector2 position, string text, Action onClick)
    {
        var rect = UiParts.Rect(parent, name, anchor, anchor, new Vector2(0.5f), new Vector2(52f, 44f), position);
        UiParts.Image(rect, Color.White.WithAlpha(0.14f), UiShapes.ROUNDED_SQUARE, 14f);
        rect.Node.AddComponent<Button>().OnClick.Add(onClick);
        UiParts.Label(UiParts.Stretch(rect.Node, "Label"), text, FontLibrary.DISPLAY, 20f, Color.White);
        return rect.Node;
    }

    // The hint button with the balance at its left and a small bulb at its right, in a canvas of
    // its own so that it draws over the top bar it sits in.
    private static void BuildHud(GamePage page)
    {
        var hud = RectTransform.Of(new Node("HUD", page.Node));
        UiParts.OverlayCanvas(hud.Node, HUD_SORTING_ORDER);
        var safe = UiParts.Stretch(hud.Node, "SafeArea");
        hud.Node.AddComponent<CanvasHelper>().SafeAreaTransform = safe;
        var slot = UiParts.Rect(safe.Node, "HintSlot", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(HINT_BUTTON_WIDTH, HINT_BUTTON_HEIGHT),
            new Vector2(-UiParts.EDGE_MARGIN, -Vantric.Shell.Game.TOP_UI_HEIGHT / 2f));
        // The container slides by its local position, away from the slot it rests in.
        var container = UiParts.Stretch(slot.Node, "HintButtonContainer");
        container.Pivot = slot.Pivot;
        container.Node.AddComponent<AlphaGroup>();
        page.HintButtonContainer = container.Node;

        var hint = UiParts.Rect(container.Node, "HintButton", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(HINT_BUTTON_WIDTH, HINT_BUTTON_HEIGHT), Vector2.Zero);
        page.HintButtonImage = UiParts.Image(hint, UiParts.Palette(2), UiShapes.ROUNDED_SQUARE, HINT_BUTTON_HEIGHT / 2f);
        var hintButton = hint.Node.AddComponent<Button>();
        hintButton.TargetGraphic = page.HintButtonImage;
        hintButton.OnClick.Add(page.OnHint);
        page.HintButton = hintButton;
        page.HintButtonGleam = hint.Node.AddComponent<Gleamable>();

        var bulb = UiParts.Rect(hint.Node, "Bulb", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(18f, 18f), new Vector2(-28f, 3f));
        UiParts.Image(bulb, Color.White, UiShapes.CIRCLE).RaycastTarget = false;
        var socket = UiParts.Rect(hint.Node, "Socket", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(8f, 6f), new Vector2(-28f, -9f));
        UiParts.Image(socket, Color.White.WithAlpha(0.85f), UiShapes.ROUNDED_SQUARE, 2f).RaycastTarget = false;

        // The count ends short of the hint button's middle, so a press there (and the keyboard's,
        // which aims at the middle) still gives a hint.
        var balance = UiParts.Rect(hint.Node, "HintBalanceButton", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(52f, 0f), Vector2.Zero);
        // An invisible face, so that a tap on the count reaches this button rather than the hint button beneath.
        UiParts.Image(balance, Color.Clear);
        var balanceButton = balance.Node.AddComponent<Button>();
        balanceButton.Transition = ButtonTransition.None;
        balanceButton.OnClick.Add(page.OnHintBalance);
        page.HintBalanceButton = balanceButton;
        var count = UiParts.Stretch(balance.Node, "HintBalanceLabel");
        page.HintBalanceLabel = UiParts.Label(count, "", FontLibrary.DISPLAY, 21f, Color.White, TextHorizontalAlignment.Right);
    }

    // Rays turning slowly behind the board and sparks thrown out from it, both under the pieces.
    private static void BuildBurst(GamePage page)
    {
        var burst = new Node("Burst", page.Node);
        page.Burst = burst;

        var rays = new Node("BurstRays", burst);
        var rayParticles = rays.AddComponent(new ParticleSystem(0xB0257u));
        rayParticles.Sprite = Sprite.Band(0.8f);
        rayParticles.Shape = ParticleShape.Circle;
        rayParticles.Radius = 0.01f;
        rayParticles.StartSpeed = 0f;
        rayParticles.StartLifetime = new MinMaxFloat(3f, 4.5f);
        rayParticles.RateOverTime = 4f;
        rayParticles.Bursts.Add(new ParticleBurst(0f, 10));
        // Few, thin rays: each covers a long strip of the screen, and drawing cost follows the pixels covered.
        rayParticles.MaxParticles = 18;
        // Long enough that the ends of the rays lie off the screen around the board.
        rayParticles.StartSize = new MinMaxFloat(3000f, 3400f);
        rayParticles.Aspect = 0.026f;
        rayParticles.StartRotation = new MinMaxFloat(-180f, 180f);
        rayParticles.StartAngularVelocity = new MinMaxFloat(-8f, 8f);
        rayParticles.StartColor = new Color(1f, 1f, 1f, 0.22f);
        rayParticles.FadeInFraction = 0.3f;
        rayParticles.EndAlphaMultiplier = 0f;
        rayParticles.SortingLayer = BURST_SORTING_LAYER;
        page.BurstRays = rays;
        page.BurstRaysParticles = rayParticles;

        var drift = new Node("DriftParticles", burst);
        var sparks = drift.AddComponent(new ParticleSystem(0x5BA4Cu));
        sparks.Sprite = Sprite.Circle;
        sparks.Shape = ParticleShape.Circle;
        sparks.Radius = 120f;
        sparks.RandomizeDirection = 1f;
        sparks.StartSpeed = new MinMaxFloat(30f, 140f);
        sparks.StartLifetime = new MinMaxFloat(1.2f, 2.6f);
        sparks.StartSize = new MinMaxFloat(6f, 14f);
        sparks.RateOverTime = 14f;
        sparks.Bursts.Add(new ParticleBurst(0f, 45));
        sparks.MaxParticles = 120;
        sparks.Dampen = 0.6f;
        sparks.LimitVelocity = true;
        sparks.SpeedLimit = 60f;
        sparks.StartColor = MinMaxColor.Between(new Color(1f, 0.95f, 0.6f), Color.White);
        sparks.FadeInFraction = 0.1f;
        sparks.EndAlphaMultiplier = 0f;
        sparks.EndSizeMultiplier = 0.4f;
        sparks.SortingLayer = BURST_SORTING_LAYER;
        sparks.SortingOrder = 1;
        page.DriftParticles = drift;
        page.BurstParticles = sparks;
        burst.SetActive(false);
    }
}
