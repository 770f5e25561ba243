/*
 * Tests a log file that appends formatted entries, rotates by size and can be attached to the
 * engine's static log. Entries are either written directly, with a fixed time so that the exact
 * text is known, or sent through Log while the sink is attached. The data folder comes from the
 * base class, and some tests look at the files on disk as well as at what ReadAll returns.
 */
using Vantric.Engine;
using Vantric.Engine.Storage;

namespace Vantric.Tests.Engine.Storage;

public class RotatingLogFileTests : TempDataFolder
{
    private static LogEntry Entry(string message, LogLevel level = LogLevel.Info) => new(level, message, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));

    [Fact]
    public void LinesAreAppendedWithTimeAndLevelAndMultiLineMessagesStayOneEntry()
    {
        using var log = new RotatingLogFile(_folder);
        log.Write(Entry("Game - Start Session"));
        log.Write(Entry("boom\nat Foo()", LogLevel.Error));

        // A line break inside a message is written as a line break plus a tab, so a line without a
        // leading tab marks the start of an entry.
        Assert.Equal("2026-01-02T03:04:05.000Z INFO Game - Start Session\n2026-01-02T03:04:05.000Z ERROR boom\n\tat Foo()\n", log.ReadAll());
    }

    [Fact]
    public void FilesRotateAtTheSizeLimitKeepingTheNewestLines()
    {
        using var log = new RotatingLogFile(_folder, "logs/game.log", maxBytes: 1024, keepFiles: 2);
        // Each written line is 100 bytes: 24 for the time, 5 for the level, 10 for the number and
        // 60 for the filler with their spaces, plus the line end. Ten lines fit in 1024 bytes, so
        // 100 lines overrun the three files kept.
        for (int i = 0; i < 100; i++) log.Write(Entry($"line {i:000} " + new string('x', 60)));

        Assert.True(_folder.Exists("logs/game.log.1"));
        Assert.True(_folder.Exists("logs/game.log.2"));
        Assert.False(_folder.Exists("logs/game.log.3"));
        foreach (var name in new[] { "logs/game.log", "logs/game.log.1", "logs/game.log.2" })
            Assert.True(new FileInfo(_folder.GetPath(name)).Length <= 1024);
        var text = log.ReadAll();
        Assert.EndsWith("line 099 " + new string('x', 60) + "\n", text);
        Assert.DoesNotContain("line 000", text);
        // Splitting at spaces gives time, level, "line" and the number, hence index 3.
        var numbers = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split(' ')[3])).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers); // oldest first, none missing in between
    }

    [Fact]
    public void AttachedSinkGetsEngineLogLines()
    {
        // The log is static and shared by the whole process, so a unique marker tells this test's
        // lines from others.
        string marker = Guid.NewGuid().ToString("N");
        using (var log = new RotatingLogFile(_folder))
        {
            log.Attach();
            Log.Info("attached " + marker);
        }
        Log.Info("after dispose " + marker);
        var text = File.ReadAllText(_folder.GetPath("logs/vantric.log"));
        Assert.Contains("attached " + marker, text);
        Assert.DoesNotContain("after dispose " + marker, text);
    }

    [Fact]
    public void WriteFailureSwitchesTheSinkOffWithoutThrowing()
    {
        // A plain file takes the name of the log directory, so the directory cannot be created and
        // the first write fails.
        File.WriteAllText(_dir.File("logs"), "a file where the folder should be");
        using var log = new RotatingLogFile(_folder);
        log.Write(Entry("lost"));
        Assert.True(log.Failed);
        log.Write(Entry("ignored"));
    }
}
