using System.Text.Json;

namespace Vantric.Platform.Analytics;

/// <summary>The app-analytics service's own names: its standard events and parameters, and the screen class.</summary>
public sealed record AppAnalyticsNames(
    string LevelStartEvent, string LevelEndEvent, string LevelParameter, string QuantityParameter,
    string OriginParameter, string ScreenClass);

/// <summary>The session-analytics service's application key and where its custom user properties are stored.</summary>
public sealed record SessionAnalyticsSettings(string ApiKey, string CustomPropertyKeyPrefix, string CustomPropertyNamesKey);

/// <summary>The attribution service's keys, its two standard milestone events and the scene object of its callbacks.</summary>
public sealed record AttributionSettings(
    string DeveloperKey, string AppId, string TutorialCompletionEvent, string RegistrationCompletionEvent, string CallbackObject);

/// <summary>
/// The analytics configuration, "Config/Analytics.json" in the content folder: a JSON object with the
/// sections "App", "Session" and "Attribution", every field a non-empty text. The session key is 20
/// upper-case letters and digits, the attribution developer key 22 letters, as the services issue them.
/// </summary>
public sealed record AnalyticsConfig(AppAnalyticsNames App, SessionAnalyticsSettings Session, AttributionSettings Attribution)
{
    /// <summary>The configuration file under the content folder.</summary>
    public const string RESOURCE = "Config/Analytics.json";

    /// <summary>Reads the file text.</summary>
    /// <exception cref="FormatException">The text is not such an object, or a field is missing, empty or malformed; the message says which.</exception>
    public static AnalyticsConfig Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{RESOURCE}: not a JSON object.");
            var app = Section(root, "App");
            var session = Section(root, "Session");
            var attribution = Section(root, "Attribution");
            var config = new AnalyticsConfig(
                new AppAnalyticsNames(
                    Text(app, "App", "LevelStartEvent"), Text(app, "App", "LevelEndEvent"), Text(app, "App", "LevelParameter"),
                    Text(app, "App", "QuantityParameter"), Text(app, "App", "OriginParameter"), Text(app, "App", "ScreenClass")),
                new SessionAnalyticsSettings(
                    Text(session, "Session", "ApiKey"), Text(session, "Session", "CustomPropertyKeyPrefix"),
                    Text(session, "Session", "CustomPropertyNamesKey")),
                new AttributionSettings(
                    Text(attribution, "Attribution", "DeveloperKey"), Text(attribution, "Attribution", "AppId"),
                    Text(attribution, "Attribution", "TutorialCompletionEvent"), Text(attribution, "Attribution", "RegistrationCompletionEvent"),
                    Text(attribution, "Attribution", "CallbackObject")));
            if (config.Session.ApiKey.Length != 20 || !config.Session.ApiKey.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9'))
                throw new FormatException($"{RESOURCE}: Session.ApiKey must be 20 upper-case letters and digits.");
            if (config.Attribution.DeveloperKey.Length != 22 || !config.Attribution.DeveloperKey.All(char.IsAsciiLetter))
                throw new FormatException($"{RESOURCE}: Attribution.DeveloperKey must be 22 letters.");
            return config;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{RESOURCE}: not valid JSON: {e.Message}", e);
        }
    }

    private static JsonElement Section(JsonElement root, string name) =>
        root.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object ? s
            : throw new FormatException($"{RESOURCE}: the section \"{name}\" is missing.");

    private static string Text(JsonElement section, string sectionName, string name) =>
        section.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()!
            : throw new FormatException($"{RESOURCE}: {sectionName}.{name} must be a non-empty text.");
}
