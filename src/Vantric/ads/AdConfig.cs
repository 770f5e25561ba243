using System.Text.Json;
using Vantric.Platform.Video;
using Vantric.View;

namespace Vantric.Ads;

/// <summary>The rewarded ad unit of each platform and device class; null where the game shows no videos.</summary>
public sealed record RewardedAdUnits
{
    public string? AndroidPhone { get; init; }
    public string? AndroidTablet { get; init; }
    public string? IOSPhone { get; init; }
    public string? IOSTablet { get; init; }
    public string? AmazonPhone { get; init; }
    public string? AmazonTablet { get; init; }

    /// <summary>Every unit given, for a service that serves them all.</summary>
    public IEnumerable<string> All() =>
        new[] { AndroidPhone, AndroidTablet, IOSPhone, IOSTablet, AmazonPhone, AmazonTablet }.OfType<string>();
}

/// <summary>
/// The rewarded-video configuration ("Config/RewardedVideo.json"): the ad units and the store
/// identifier the game reports, and the settings of the desktop's own video service.
/// </summary>
public sealed record AdConfig
{
    /// <summary>The configuration file under the content folder.</summary>
    public const string RESOURCE = "Config/RewardedVideo.json";

    /// <summary>The error of a missing or broken file.</summary>
    public const string BROKEN_CONFIG_MESSAGE = "The rewarded video configuration is missing or broken.";

    /// <summary>The store identifier reported when the application opens.</summary>
    public string StoreIdentifier { get; init; } = "";
    public RewardedAdUnits Units { get; init; } = new();
    public VideoServiceSettings Service { get; init; } = new();

    /// <summary>Reads the file's text strictly: every field present, no unknown ones, numbers in range.</summary>
    /// <exception cref="InvalidOperationException"><see cref="BROKEN_CONFIG_MESSAGE"/>, with what is wrong as the inner exception.</exception>
    public static AdConfig Load(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new InvalidOperationException(BROKEN_CONFIG_MESSAGE);
        try
        {
            using var document = JsonDocument.Parse(json, JsonFields.DOCUMENT_OPTIONS);
            var root = new JsonFields(document.RootElement, "Rewarded video configuration");
            var ads = root.Section("AdManager");
            var units = ads.Section("RewardedAdUnits");
            var config = new AdConfig
            {
                StoreIdentifier = ads.String(nameof(StoreIdentifier)) ?? "",
                Units = new RewardedAdUnits
                {
                    AndroidPhone = units.String(nameof(RewardedAdUnits.AndroidPhone)),
                    AndroidTablet = units.String(nameof(RewardedAdUnits.AndroidTablet)),
                    IOSPhone = units.String(nameof(RewardedAdUnits.IOSPhone)),
                    IOSTablet = units.String(nameof(RewardedAdUnits.IOSTablet)),
                    AmazonPhone = units.String(nameof(RewardedAdUnits.AmazonPhone)),
                    AmazonTablet = units.String(nameof(RewardedAdUnits.AmazonTablet)),
                },
                Service = ReadService(root.Section("LocalVideoService")),
            };
            units.RejectUnread();
            ads.RejectUnread();
            root.RejectUnread();
            return config;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidOperationException(BROKEN_CONFIG_MESSAGE, e);
        }
    }

    private static VideoServiceSettings ReadService(JsonFields fields)
    {
        string? modeName = fields.String(nameof(VideoServiceSettings.Mode));
        if (!VideoServiceSettings.TryParseMode(modeName, out var mode))
            throw new FormatException($"{fields.Context}: field 'Mode' must be one of {string.Join(", ", VideoServiceSettings.MODE_NAMES)}, not \"{modeName}\".");
        var settings = new VideoServiceSettings
        {
            Mode = mode,
            InitDelaySeconds = fields.Float(nameof(VideoServiceSettings.InitDelaySeconds), 0f, 60f),
            LoadDelaySeconds = fields.Float(nameof(VideoServiceSettings.LoadDelaySeconds), 0f, 600f),
            FillRate = fields.Fraction(nameof(VideoServiceSettings.FillRate)),
            PlayFailureRate = fields.Fraction(nameof(VideoServiceSettings.PlayFailureRate)),
            ExpireSeconds = fields.Float(nameof(VideoServiceSettings.ExpireSeconds), 0.1f, 3600f),
            FilmSeconds = fields.Float(nameof(VideoServiceSettings.FilmSeconds), 1f, 600f),
        };
        fields.RejectUnread();
        return settings;
    }
}
