using System.Text.Json;
using Vantric.View;

namespace Vantric.Shell;

/// <summary>
/// The visual configuration of the game: the interface theme and the constants that shape pieces,
/// slots, outlines and shadows. Gaps, thicknesses and offsets are fractions of a cell.
/// </summary>
public sealed record GameConfig
{
    public const string MISSING_CONFIG_MESSAGE = "You must assign a game theme.";
    public const string MISSING_UI_COLORS_MESSAGE = "You must assign a color theme to the game theme.";

    /// <summary>Theme of pages that have none of their own, and the palette of the menus. Required.</summary>
    public ColorTheme? UIColors { get; init; }
    public float OnBoardGap { get; init; } = 0.025f;
    public float OnBoardLetterScale { get; init; } = 1f;
    public float OffBoardGap { get; init; } = 0.025f;
    public float OffBoardLetterScale { get; init; } = 1f;
    public float PickupGap { get; init; } = 0.025f;
    public float PickupLetterScale { get; init; } = 1f;
    public Rgba UIHeaderColor { get; init; } = new(0f, 0f, 0f, 0.8f);
    public float BoardBorderThickness { get; init; } = 0.2f;
    public float SlotBorderThickness { get; init; } = 0.06f;
    public float PreviewBorderThickness { get; init; } = 0.06f;
    public float PreviewBorderBrightness { get; init; } = 0.2f;
    public float DropShadowAlpha { get; init; } = 0.45f;
    public float DropShadowColorBlendAmount { get; init; }
    public Rgba DropShadowColorBlendColor { get; init; } = Rgba.BLACK;
    public float DropShadowOffsetX { get; init; } = 0.07f;
    public float DropShadowOffsetY { get; init; } = -0.07f;
    public float PickupOffsetX { get; init; } = -0.07f;
    public float PickupOffsetY { get; init; } = 0.07f;

    /// <summary>
    /// The first-frame check of the root object: the configuration and its interface theme must be set.
    /// </summary>
    /// <exception cref="InvalidOperationException">With the message of whichever is missing.</exception>
    public static void EnsureAssigned(GameConfig? config)
    {
        if (config is null)
        {
            throw new InvalidOperationException(MISSING_CONFIG_MESSAGE);
        }
        if (config.UIColors is null)
        {
            throw new InvalidOperationException(MISSING_UI_COLORS_MESSAGE);
        }
    }

    /// <summary>
    /// Reads the configuration file: a JSON object with a "GameConfig" section (every field of the
    /// record, <c>UIColors</c> as a theme name) and a "Switches" section (the scene switches).
    /// Every field must be present and plausible, because a wrong gap or offset shows only as a
    /// subtly broken board.
    /// </summary>
    /// <param name="json">The file text; null when there is no file.</param>
    /// <param name="findTheme">Looks a theme up by name; null when there is none. It may throw
    /// <see cref="FormatException"/> for a broken theme file.</param>
    /// <exception cref="InvalidOperationException">
    /// <see cref="MISSING_CONFIG_MESSAGE"/> when the text is missing or broken, or
    /// <see cref="MISSING_UI_COLORS_MESSAGE"/> when it names no theme or one that cannot be loaded;
    /// the inner exception says what exactly is wrong.
    /// </exception>
    public static GameSetup Load(string? json, Func<string, ColorTheme?> findTheme)
    {
        ArgumentNullException.ThrowIfNull(findTheme);
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new InvalidOperationException(MISSING_CONFIG_MESSAGE);
        }

        GameConfig config;
        SceneSwitches switches;
        JsonElement? themeField;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, JsonFields.DOCUMENT_OPTIONS);
            var root = new JsonFields(document.RootElement, "Game configuration");
            JsonFields fields = root.Section("GameConfig");
            themeField = fields.Has(nameof(UIColors)) ? fields.Element(nameof(UIColors)).Clone() : null;
            config = ReadConfig(fields);
            fields.RejectUnread();
            switches = SceneSwitches.Read(root.Section("Switches"));
            root.RejectUnread();
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidOperationException(MISSING_CONFIG_MESSAGE, e);
        }

        return new GameSetup(config with { UIColors = FindUIColors(themeField, findTheme) }, switches);
    }

    private static GameConfig ReadConfig(JsonFields fields)
    {
        var config = new GameConfig
        {
            OnBoardGap = fields.Float(nameof(OnBoardGap), 0f, 0.45f),
            OnBoardLetterScale = fields.Float(nameof(OnBoardLetterScale), 0.1f, 2f),
            OffBoardGap = fields.Float(nameof(OffBoardGap), 0f, 0.45f),
            OffBoardLetterScale = fields.Float(nameof(OffBoardLetterScale), 0.1f, 2f),
            PickupGap = fields.Float(nameof(PickupGap), 0f, 0.45f),
            PickupLetterScale = fields.Float(nameof(PickupLetterScale), 0.1f, 2f),
            UIHeaderColor = fields.Colour(nameof(UIHeaderColor)),
            BoardBorderThickness = fields.Float(nameof(BoardBorderThickness), 0f, 1f),
            SlotBorderThickness = fields.Float(nameof(SlotBorderThickness), 0f, 0.45f),
            PreviewBorderThickness = fields.Float(nameof(PreviewBorderThickness), 0f, 0.45f),
            PreviewBorderBrightness = fields.Fraction(nameof(PreviewBorderBrightness)),
            DropShadowAlpha = fields.Fraction(nameof(DropShadowAlpha)),
            DropShadowColorBlendAmount = fields.Fraction(nameof(DropShadowColorBlendAmount)),
            DropShadowColorBlendColor = fields.Colour(nameof(DropShadowColorBlendColor)),
            DropShadowOffsetX = fields.Float(nameof(DropShadowOffsetX), -1f, 1f),
            DropShadowOffsetY = fields.Float(nameof(DropShadowOffsetY), -1f, 1f),
            PickupOffsetX = fields.Float(nameof(PickupOffsetX), -1f, 1f),
            PickupOffsetY = fields.Float(nameof(PickupOffsetY), -1f, 1f),
        };
        // A slot face is scaled by 1 − 2 × (gap + border); at zero or below it would vanish or flip.
        if (config.OnBoardGap + config.SlotBorderThickness >= 0.5f)
        {
            throw new FormatException(
                $"{fields.Context}: {nameof(OnBoardGap)} + {nameof(SlotBorderThickness)} must stay below 0.5, "
                + $"not {config.OnBoardGap + config.SlotBorderThickness}.");
        }
        return config;
    }

    private static ColorTheme FindUIColors(JsonElement? field, Func<string, ColorTheme?> findTheme)
    {
        if (field is not { ValueKind: JsonValueKind.String } named || string.IsNullOrWhiteSpace(named.GetString()))
        {
            throw new InvalidOperationException(MISSING_UI_COLORS_MESSAGE);
        }
        string name = named.GetString()!;
        // The name becomes part of a resource path, so only a plain name may reach the lookup.
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            throw new InvalidOperationException(
                MISSING_UI_COLORS_MESSAGE, new FormatException($"'{name}' is not a theme name: use letters, digits and '_' only."));
        }
        ColorTheme? theme;
        try
        {
            theme = findTheme(name);
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException(MISSING_UI_COLORS_MESSAGE, e);
        }
        return theme ?? throw new InvalidOperationException(
            MISSING_UI_COLORS_MESSAGE, new KeyNotFoundException($"No colour theme named '{name}'."));
    }
}

/// <summary>
/// The switches the root object carries in its scene, kept in the configuration file with the
/// visual configuration.
/// </summary>
public sealed record SceneSwitches
{
    /// <summary>A piece picked up off the board may swap with an identical piece it is dropped on.</summary>
    public bool EnableBlockSwapOffBoard { get; init; }
    /// <summary>The same for a piece picked up from the board.</summary>
    public bool EnableBlockSwapOnBoard { get; init; }
    /// <summary>Show where a dragged block would snap.</summary>
    public bool EnableSnapPreview { get; init; }
    /// <summary>Show previous and next level buttons on the game page.</summary>
    public bool EnablePrevNextButtons { get; init; }
    /// <summary>Hint balance of a new player.</summary>
    public int DefaultHints { get; init; } = 3;

    internal static SceneSwitches Read(JsonFields fields)
    {
        var switches = new SceneSwitches
        {
            EnableBlockSwapOffBoard = fields.Bool(nameof(EnableBlockSwapOffBoard)),
            EnableBlockSwapOnBoard = fields.Bool(nameof(EnableBlockSwapOnBoard)),
            EnableSnapPreview = fields.Bool(nameof(EnableSnapPreview)),
            EnablePrevNextButtons = fields.Bool(nameof(EnablePrevNextButtons)),
            DefaultHints = fields.Int(nameof(DefaultHints), 0, 999),
        };
        fields.RejectUnread();
        return switches;
    }
}

/// <summary>What the configuration file holds: the visual configuration and the scene switches.</summary>
public sealed record GameSetup(GameConfig Config, SceneSwitches Switches);
