using System.Text.Json;
using Vantric.Engine.Resources;

namespace Vantric.Content;

/// <summary>One achievement: the game's id, the games service's id, and what the player reads.</summary>
public sealed record AchievementInfo(string Id, string ServiceId, string Title, string Description);

/// <summary>
/// The eighteen achievements as configured in "Config/Achievements.json": for each of the game's
/// ids the games service's id, a title and a one-line description, in the order the achievements
/// view lists them. A configuration that lacks an id, repeats one or names one the game does not
/// know stops the start-up with a fixed message, as every broken configuration does.
/// </summary>
public sealed class AchievementConfig
{
    /// <summary>The configuration file under the content folder.</summary>
    public const string RESOURCE = "Config/Achievements.json";
    /// <summary>The error of a broken configuration.</summary>
    public const string BROKEN_MESSAGE = "The achievements configuration is broken: ";

    private readonly Dictionary<string, AchievementInfo> _byId;

    private AchievementConfig(List<AchievementInfo> all)
    {
        All = all;
        _byId = all.ToDictionary(a => a.Id, StringComparer.Ordinal);
    }

    /// <summary>The game's achievement ids: one per bundle of the catalogue, five daily streaks, one level count.</summary>
    public static IReadOnlyList<string> GameIds { get; } =
    [
        .. PackCatalogue.Bundles.Select(b => AchievementUtil.BUNDLE_PREFIX + b.Id),
        .. Enumerable.Range(0, AchievementUtil.DAILY_STREAK_THRESHOLDS.Length).Select(i => AchievementUtil.DAILY_STREAK_PREFIX + "_" + i),
        .. Enumerable.Range(0, AchievementUtil.LEVEL_PROGRESS_THRESHOLDS.Length).Select(i => AchievementUtil.LEVEL_PROGRESS_PREFIX + "_" + i),
    ];

    /// <summary>Every achievement, in the configured order.</summary>
    public IReadOnlyList<AchievementInfo> All { get; }

    /// <summary>The achievement of the game's id.</summary>
    /// <exception cref="KeyNotFoundException">The id is not configured.</exception>
    public AchievementInfo Get(string id) =>
        _byId.TryGetValue(id, out var info) ? info : throw new KeyNotFoundException($"No achievement \"{id}\" is configured.");

    /// <summary>The games service's id for the game's id.</summary>
    public string ServiceId(string id) => Get(id).ServiceId;

    /// <summary>Reads "Config/Achievements.json" from <paramref name="resources"/>.</summary>
    public static AchievementConfig Load(ResourceLoader resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse(resources.LoadText(RESOURCE));
    }

    /// <summary>Reads the configuration text: {"achievements": [{"id", "serviceId", "title", "description"}, …]}.</summary>
    /// <exception cref="InvalidOperationException">The text is missing, not that shape, or does not configure exactly the game's ids.</exception>
    public static AchievementConfig Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw Broken("the file is missing or empty");
        var list = new List<AchievementInfo>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (!doc.RootElement.TryGetProperty("achievements", out var items) || items.ValueKind != JsonValueKind.Array)
                throw Broken("there is no \"achievements\" list");
            foreach (var item in items.EnumerateArray())
                list.Add(new AchievementInfo(Field(item, "id"), Field(item, "serviceId"), Field(item, "title"), Field(item, "description")));
        }
        catch (JsonException e)
        {
            throw Broken("it is not JSON (" + e.Message + ")");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var services = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in list)
        {
            if (!GameIds.Contains(a.Id)) throw Broken($"\"{a.Id}\" is not an achievement of the game");
            if (!seen.Add(a.Id)) throw Broken($"\"{a.Id}\" is listed twice");
            if (!services.Add(a.ServiceId)) throw Broken($"the service id \"{a.ServiceId}\" is used twice");
            if (!Platform.Cloud.CloudFile.IsValidKey(Platform.Cloud.CloudClient.ACHIEVEMENT_PREFIX + a.ServiceId))
                throw Broken($"the service id \"{a.ServiceId}\" may hold only letters, digits, '_', '-' and '.'");
        }
        foreach (var id in GameIds)
            if (!seen.Contains(id)) throw Broken($"\"{id}\" is missing");
        return new AchievementConfig(list);
    }

    private static string Field(JsonElement item, string name)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String
            || string.IsNullOrWhiteSpace(value.GetString()))
            throw Broken($"an entry has no text \"{name}\"");
        return value.GetString()!;
    }

    private static InvalidOperationException Broken(string why) => new(BROKEN_MESSAGE + why + ".");
}
