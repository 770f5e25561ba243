using System.Text.Json;
using Vantric.Platform.Analytics;
using Vantric.Shell;

namespace Vantric.Tests.Analytics;

/// <summary>One line of a local service's file: the call, its event and its parameters (each value's text and JSON type name).</summary>
internal sealed record JournalEntry(string Call, string? Event, Dictionary<string, (string Type, string Text)> Parameters)
{
    public string this[string key] => Parameters[key].Text;
    public override string ToString() =>
        $"{Call} {Event} {string.Join(", ", Parameters.Select(p => $"{p.Key}={p.Value.Text}"))}";
}

/// <summary>Reads what a running game's local analytics clients wrote, after writing out what is queued.</summary>
internal static class Journals
{
    public const string APP = LocalAppAnalyticsClient.FILE;
    public const string SESSION = LocalSessionAnalyticsClient.FILE;
    public const string ATTRIBUTION = LocalAttributionClient.FILE;

    public static List<JournalEntry> Read(Game game, string file)
    {
        game.FlushAnalytics();
        return ReadFile(game.Engine.DataFolder.GetPath(Path.Combine(LocalAnalyticsClient.FOLDER, file)));
    }

    public static List<JournalEntry> ReadFile(string path)
    {
        var entries = new List<JournalEntry>();
        if (!File.Exists(path)) return entries;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = new Dictionary<string, (string, string)>();
            if (root.TryGetProperty("params", out var ps))
                foreach (var p in ps.EnumerateObject())
                {
                    var typed = p.Value.EnumerateObject().Single();
                    parameters[p.Name] = (typed.Name, typed.Value.ValueKind == JsonValueKind.String ? typed.Value.GetString()! : typed.Value.GetRawText());
                }
            entries.Add(new JournalEntry(root.GetProperty("call").GetString()!,
                root.TryGetProperty("event", out var e) ? e.GetString() : null, parameters));
        }
        return entries;
    }

    /// <summary>The events logged (plain and timed) from the session file, by name.</summary>
    public static List<JournalEntry> Events(Game game, string? name = null) =>
        Read(game, SESSION).Where(e => e.Event != null && (name == null || e.Event == name)).ToList();
}
