using System.Text.Json;

namespace Vantric.View;

/// <summary>
/// The named set of colours that gives a pack, a level or the interface its look. Themes are shared
/// content; the running game only reads them. A class rather than a C# record: the root object
/// compares themes by identity to skip re-applying the one already shown, and a value-equality
/// record would also fold the update notification's subscribers into its equality.
/// </summary>
public sealed class ColorTheme
{
    /// <summary>The resource name the theme was loaded under, for messages; empty for a theme made in code.</summary>
    public string Name { get; init; } = "";

    /// <summary>The palette: block and footprint colours by index; interface elements index it too.</summary>
    public IReadOnlyList<Rgba> Colors { get; set; } = [];
    public Rgba BackgroundColor { get; set; }
    public bool BackgroundGradient { get; set; }
    public Rgba BackgroundGradientColor { get; set; } = Rgba.WHITE;
    public Rgba Drift { get; set; }
    public Rgba Rays1 { get; set; }
    public Rgba Rays2 { get; set; }
    public Rgba BurstParticles1 { get; set; }
    public Rgba BurstParticles2 { get; set; }
    public Rgba BurstRays1 { get; set; }
    public Rgba BurstRays2 { get; set; }
    public float SlotBackgroundAlpha { get; set; } = 0.4f;
    public float SlotBackgroundColorBlendAmount { get; set; } = 1f;
    public Rgba SlotBackgroundColorBlendColor { get; set; } = Rgba.BLACK;
    public Rgba BoardBorderColor { get; set; } = new(1f, 1f, 1f, 0.09411765f);
    public Rgba TitleColor { get; set; }
    public Rgba HintButtonColor { get; set; }
    public Rgba NextLevelButtonColor { get; set; }
    public Rgba CompleteHighlightColor { get; set; }
    public Rgba BannerColor { get; set; }
    public Rgba IncorrectColor { get; set; } = new(1f, 0f, 0f, 0.8f);

    /// <summary>Raised when the theme's values change; only an authoring tool changes them.</summary>
    public event Action? OnColorThemeUpdated;

    /// <summary>Called by whatever edited the values, so that shown pages re-apply them.</summary>
    public void NotifyUpdated() => OnColorThemeUpdated?.Invoke();

    public override string ToString() => Name.Length > 0 ? Name : nameof(ColorTheme);

    /// <summary>
    /// Builds a theme from the text of a theme file: one JSON object holding every field of the
    /// theme under its own name, colours as "#RRGGBB" or "#RRGGBBAA". The format is strict — a
    /// missing, unknown, repeated or mistyped field is an error — because a silently defaulted
    /// colour is hard to spot on screen. Comments are allowed.
    /// </summary>
    /// <param name="json">The file text.</param>
    /// <param name="name">The theme's name, kept on the theme and used in messages.</param>
    /// <exception cref="FormatException">The text is not a complete, valid theme; the message names the theme and the field.</exception>
    public static ColorTheme Parse(string? json, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new FormatException($"Colour theme '{name}': the theme text is empty.");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonFields.DOCUMENT_OPTIONS);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Colour theme '{name}': not valid JSON ({e.Message}).", e);
        }

        using (document)
        {
            var fields = new JsonFields(document.RootElement, $"Colour theme '{name}'");
            var theme = new ColorTheme
            {
                Name = name,
                Colors = fields.ColourList(nameof(Colors)),
                BackgroundColor = fields.Colour(nameof(BackgroundColor)),
                BackgroundGradient = fields.Bool(nameof(BackgroundGradient)),
                BackgroundGradientColor = fields.Colour(nameof(BackgroundGradientColor)),
                Drift = fields.Colour(nameof(Drift)),
                Rays1 = fields.Colour(nameof(Rays1)),
                Rays2 = fields.Colour(nameof(Rays2)),
                BurstParticles1 = fields.Colour(nameof(BurstParticles1)),
                BurstParticles2 = fields.Colour(nameof(BurstParticles2)),
                BurstRays1 = fields.Colour(nameof(BurstRays1)),
                BurstRays2 = fields.Colour(nameof(BurstRays2)),
                SlotBackgroundAlpha = fields.Fraction(nameof(SlotBackgroundAlpha)),
                SlotBackgroundColorBlendAmount = fields.Fraction(nameof(SlotBackgroundColorBlendAmount)),
                SlotBackgroundColorBlendColor = fields.Colour(nameof(SlotBackgroundColorBlendColor)),
                BoardBorderColor = fields.Colour(nameof(BoardBorderColor)),
                TitleColor = fields.Colour(nameof(TitleColor)),
                HintButtonColor = fields.Colour(nameof(HintButtonColor)),
                NextLevelButtonColor = fields.Colour(nameof(NextLevelButtonColor)),
                CompleteHighlightColor = fields.Colour(nameof(CompleteHighlightColor)),
                BannerColor = fields.Colour(nameof(BannerColor)),
                IncorrectColor = fields.Colour(nameof(IncorrectColor)),
            };
            fields.RejectUnread();
            if (theme.Colors.Count == 0)
            {
                // Blocks take their colours from the palette by index, so an empty one cannot colour a level.
                throw new FormatException($"Colour theme '{name}': field 'Colors' needs at least one colour.");
            }
            return theme;
        }
    }
}

/// <summary>
/// Strict reading of one JSON object of named fields, shared by the theme and configuration files.
/// Each read marks its field; <see cref="RejectUnread"/> then catches misspelt names, which would
/// otherwise leave a value silently at its default.
/// </summary>
internal sealed class JsonFields
{
    public static readonly JsonDocumentOptions DOCUMENT_OPTIONS = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string context)
    {
        Context = context;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{context}: expected a JSON object, found {Describe(element)}.");
        }
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!_fields.TryAdd(property.Name, property.Value))
            {
                throw new FormatException($"{context}: field '{property.Name}' is given twice.");
            }
        }
    }

    /// <summary>Names the file or section in every message.</summary>
    public string Context { get; }

    public bool Has(string name) => _fields.ContainsKey(name);

    public JsonElement Element(string name)
    {
        if (!_fields.TryGetValue(name, out JsonElement value))
        {
            throw Error($"missing field '{name}'");
        }
        _read.Add(name);
        return value;
    }

    public Rgba Colour(string name) => ParseColour(Element(name), $"field '{name}'");

    public IReadOnlyList<Rgba> ColourList(string name)
    {
        JsonElement list = Element(name);
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Error($"field '{name}' must be a list of colours, not {Describe(list)}");
        }
        var colours = new List<Rgba>(list.GetArrayLength());
        foreach (JsonElement entry in list.EnumerateArray())
        {
            colours.Add(ParseColour(entry, $"entry {colours.Count} of '{name}'"));
        }
        return colours.AsReadOnly();
    }

    public bool Bool(string name)
    {
        JsonElement value = Element(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"field '{name}' must be true or false, not {Describe(value)}"),
        };
    }

    /// <summary>A number from 0 to 1: alphas and blend amounts.</summary>
    public float Fraction(string name) => Float(name, 0f, 1f);

    public float Float(string name, float min, float max)
    {
        JsonElement value = Element(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number)
            || !float.IsFinite(number) || number < min || number > max)
        {
            throw Error($"field '{name}' must be a number from {min} to {max}, not {Describe(value)}");
        }
        return number;
    }

    public int Int(string name, int min, int max)
    {
        JsonElement value = Element(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number) || number < min || number > max)
        {
            throw Error($"field '{name}' must be a whole number from {min} to {max}, not {Describe(value)}");
        }
        return number;
    }

    /// <summary>A text field; null when it is JSON null.</summary>
    public string? String(string name)
    {
        JsonElement value = Element(name);
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => throw Error($"field '{name}' must be text, not {Describe(value)}"),
        };
    }

    public JsonFields Section(string name) => new(Element(name), $"{Context}, section '{name}'");

    /// <summary>Fails on the first field that no reader asked for.</summary>
    public void RejectUnread()
    {
        foreach (string name in _fields.Keys)
        {
            if (!_read.Contains(name))
            {
                throw Error($"unknown field '{name}'");
            }
        }
    }

    private Rgba ParseColour(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.String || !Rgba.TryParse(value.GetString(), out Rgba colour))
        {
            throw Error($"{what} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {Describe(value)}");
        }
        return colour;
    }

    private FormatException Error(string detail) => new($"{Context}: {detail}.");

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => value.GetRawText(),
    };
}
