/*
 * Tests the local analytics clients by reading the files that their journal leaves in a temporary
 * folder. Calls only queue their lines, so a test makes its calls, waits for Flush and then parses
 * the files or checks the journal's state. Three things are covered: the JSON shape of a line,
 * rotation under a size limit, and the way a journal turns itself off when its target cannot be
 * written. The temporary folder is fresh for each test and deleted afterwards.
 */
using System.Text.Json;
using Vantric.Engine;
using Vantric.Platform.Analytics;

namespace Vantric.Tests.Analytics;

/// <summary>The local services' files: one typed JSON object a line, written off the caller's thread, rotated, and switched off when they cannot be written.</summary>
public class JournalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vantric-journal-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private string Folder => Path.Combine(_data, "analytics");

    /// <summary>
    /// Parse throws on a torn line, so reading is itself a check that lines are whole. Clone
    /// detaches the element from its document, which is not kept.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_call_is_one_line_with_its_time_call_event_and_typed_parameters()
    {
        using var client = new LocalSessionAnalyticsClient(new AnalyticsJournal(Folder, LocalSessionAnalyticsClient.FILE, "session-analytics"));
        var p = new ClientParameters();
        // A number formatted by TextOf travels as text: 2.5 with two decimals becomes "2.50" under
        // "string", not a "double".
        p.Add("Duration", ClientValue.TextOf(2.5, 2));
        // An unescaped line break would split this record in two and upset the count of lines
        // below.
        p.Add("Name", ClientValue.FromText("quote \" and \n line"));
        p.Add("Count", ClientValue.Integer(3));
        p.Add("Share", ClientValue.Float(0.5));
        var before = DateTime.UtcNow;
        client.EndTimedEvent("LevelPlayed", p);
        client.Start("ABCDEFGHIJKLMNOPQRST");
        Assert.True(client.Journal.Flush(TimeSpan.FromSeconds(5)));

        var lines = Lines(Path.Combine(Folder, "session.jsonl"));
        Assert.Equal(2, lines.Length);
        var end = lines[0];
        // The second of slack on either side allows for a stamp written with less precision than
        // UtcNow.
        Assert.InRange(end.GetProperty("time").GetDateTime().ToUniversalTime(), before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        Assert.Equal("endTimedEvent", end.GetProperty("call").GetString());
        Assert.Equal("LevelPlayed", end.GetProperty("event").GetString());
        var ps = end.GetProperty("params");
        Assert.Equal("2.50", ps.GetProperty("Duration").GetProperty("string").GetString());
        Assert.Equal("quote \" and \n line", ps.GetProperty("Name").GetProperty("string").GetString());
        Assert.Equal(3, ps.GetProperty("Count").GetProperty("long").GetInt64());
        Assert.Equal(0.5, ps.GetProperty("Share").GetProperty("double").GetDouble());
        // A key is never written in the clear.
        Assert.Equal("****************QRST", lines[1].GetProperty("params").GetProperty("apiKey").GetProperty("string").GetString());
        Assert.DoesNotContain("ABCDEFGH", File.ReadAllText(Path.Combine(Folder, "session.jsonl")));
    }

    [Fact]
    public void Lines_from_many_calls_arrive_whole_and_in_order_and_the_files_rotate_keeping_three()
    {
        // A line takes more than 60 bytes, so 600 of them need over 36,000, while three files of
        // 4,000 hold 12,000 at most. The oldest lines must therefore be dropped.
        var journal = new AnalyticsJournal(Folder, "app.jsonl", "app-analytics", maxBytes: 4000);
        using var client = new LocalAppAnalyticsClient(journal);
        var p = new ClientParameters();
        for (int i = 0; i < 600; i++)
        {
            // The same object is reused while earlier lines may still be queued, so the client has
            // to take the contents during the call; otherwise numbers would repeat.
            p.Clear();
            p.Add("N", ClientValue.Integer(i));
            client.LogEvent("Tick", p);
        }
        Assert.True(journal.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal(["app.1.jsonl", "app.2.jsonl", "app.jsonl"], Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Index 2 is the oldest file and 0 the one being written, so this order gives the lines as
        // they were logged.
        var numbers = new[] { 2, 1, 0 }.SelectMany(i => Lines(journal.PathOf(i)))
            .Select(l => l.GetProperty("params").GetProperty("N").GetProperty("long").GetInt32()).ToList();
        foreach (var i in new[] { 0, 1, 2 }) Assert.InRange(new FileInfo(journal.PathOf(i)).Length, 1, 4000);
        // The newest lines are kept, consecutive and in order, ending with the last call.
        Assert.Equal(599, numbers[^1]);
        // If the first surviving number were 450, the list would have to run from 450 to 599
        // without a gap, repeat or swap.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    public static TheoryData<string> Unwritable => new() { "analytics is a file", "disk full" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_client_that_cannot_write_turns_off_with_one_log_line_and_takes_nothing_more(string how)
    {
        var path = Path.Combine(Folder, "app.jsonl");
        // A plain file in the folder's place makes it impossible to create the directory.
        if (how == "analytics is a file") File.WriteAllText(Folder, "");
        else
        {
            if (!File.Exists("/dev/full")) return; // only where the system has a full device
            Directory.CreateDirectory(Folder);
            // The device can be opened, but writes to it fail as on a full disk.
            File.CreateSymbolicLink(path, "/dev/full");
        }
        var lines = new List<string>();
        // The log is shared by the whole process, so only messages naming this test's own
        // temporary path are counted.
        void Sink(LogEntry e) { if (e.Message.Contains(path)) lines.Add(e.Message); }
        Log.AddSink(Sink);
        try
        {
            var journal = new AnalyticsJournal(Folder, "app.jsonl", "app-analytics");
            using var client = new LocalAppAnalyticsClient(journal);
            // A full disk only shows when bytes are written; a missing folder already at the start.
            for (int i = 0; i < 50 && journal.Enabled; i++)
            {
                try { client.LogEvent("Page_Menu", null); }
                catch (InvalidOperationException) { }
                // Waits for the writer to try the line, so that a failure can clear Enabled before
                // the loop checks it again.
                journal.Flush(TimeSpan.FromSeconds(5));
            }
            Assert.False(journal.Enabled);
            Assert.Null(journal.Begin("logEvent", "Page_Menu"));
            // Once the journal is off, an event is dropped silently, while the setup call below
            // throws so that its caller learns of it.
            client.LogEvent("Page_Menu", null);
            Assert.Throws<InvalidOperationException>(() => client.SetSessionTimeoutDuration(TimeSpan.FromMinutes(2)));
            Assert.True(journal.Flush(TimeSpan.FromSeconds(5)));
        }
        finally { Log.RemoveSink(Sink); }
        // Calls made after the switch-off must not have logged a second message.
        var line = Assert.Single(lines);
        Assert.Contains("app-analytics", line);
    }
}
