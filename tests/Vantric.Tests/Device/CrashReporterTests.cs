/*
 * Checks how CrashReporter turns log entries into lines of text, moves full files to higher
 * numbers, receives the engine's log while attached and carries on when it cannot write. Each test
 * gets a temporary folder of its own. Most entries share one fixed UTC time and a padded number,
 * so every such line has the same known length and the size limits can be given as multiples of
 * it. PathOf(1) is the file rotated last, and higher numbers are older.
 */
using Vantric.Platform;

namespace Vantric.Tests.Device;

using Vantric.Engine;

public sealed class CrashReporterTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 30, 45, 123, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's log files, and Dispose
    /// removes the folder afterwards. Reporters are closed before that, because their using scopes
    /// end inside the test.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vantric-data-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The number is padded to three digits, which keeps lines equally long for 0 to 999. The
    /// rotation tests count on this.
    /// </summary>
    private static LogEntry Line(int i) => new(LogLevel.Info, $"line {i:D3}", T0);

    // Every line as written: "2026-03-01T12:30:45.123Z INFO  line 000\n" is 40 bytes.
    private const int LINE_BYTES = 40;

    private static string[] LinesOf(string path) => File.ReadAllLines(path);

    [Fact]
    public void LinesAreWrittenWholeUnderTheLogFolder()
    {
        using var reporter = new CrashReporter(_dataDir);
        reporter.Write(new LogEntry(LogLevel.Error, "Game.InTutorial CurrentLevel: , CurrentPack: Starter", T0));
        reporter.Write(new LogEntry(LogLevel.Warning, "first\nsecond\r\nthird\u0007", T0));

        Assert.Equal(Path.Combine(_dataDir, "logs", "vantric.log"), reporter.LogPath);
        Assert.Equal(
            "2026-03-01T12:30:45.123Z ERROR Game.InTutorial CurrentLevel: , CurrentPack: Starter\n" +
            "2026-03-01T12:30:45.123Z WARN  first\n\tsecond\n\tthird \n",
            File.ReadAllText(reporter.LogPath));
        // Ties LINE_BYTES to the real format. Counting characters is enough here because the line
        // is plain ASCII, one byte each in UTF-8.
        Assert.Equal(LINE_BYTES, CrashReporter.Format(Line(0)).Length);
    }

    [Fact]
    public void FileRotatesBeforeALineWouldPassTheLimit()
    {
        using (var reporter = new CrashReporter(_dataDir, maxBytes: 2 * LINE_BYTES))
        {
            reporter.Write(Line(0));
            reporter.Write(Line(1)); // exactly at the limit: still fits
            Assert.False(File.Exists(reporter.PathOf(1)));
            reporter.Write(Line(2)); // one byte more would pass it
            Assert.Equal(["line 000", "line 001"], LinesOf(reporter.PathOf(1)).Select(l => l[^8..]));
            Assert.Equal(["line 002"], LinesOf(reporter.LogPath).Select(l => l[^8..]));
        }

        // The next run continues the same file and counts what it already holds.
        using (var again = new CrashReporter(_dataDir, maxBytes: 2 * LINE_BYTES))
        {
            again.Write(Line(3));
            again.Write(Line(4));
            Assert.Equal(["line 002", "line 003"], LinesOf(again.PathOf(1)).Select(l => l[^8..]));
            Assert.Equal(["line 000", "line 001"], LinesOf(again.PathOf(2)).Select(l => l[^8..]));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void KeepsItsFilesAndEveryLineInThemWholeAndInOrder(int keepFiles)
    {
        const int LINES = 100;
        // The limit is 130 bytes: three lines take 120, and the 10 left over cannot hold a fourth.
        using var reporter = new CrashReporter(_dataDir, maxBytes: 3 * LINE_BYTES + 10, keepFiles: keepFiles);
        for (int i = 0; i < LINES; i++) reporter.Write(Line(i));

        Assert.Equal(keepFiles, Directory.GetFiles(reporter.Folder).Length);
        var kept = new List<string>();
        // The highest number is the oldest file, so counting down to 0 reads the lines in the
        // order they were written.
        for (int f = keepFiles - 1; f >= 0; f--)
        {
            Assert.True(new FileInfo(reporter.PathOf(f)).Length <= 3 * LINE_BYTES + 10);
            kept.AddRange(LinesOf(reporter.PathOf(f)));
        }
        // The newest lines, none missing, none split: 3 to a file.
        int first = LINES - kept.Count;
        Assert.Equal(Enumerable.Range(first, kept.Count).Select(i => CrashReporter.Format(Line(i)).TrimEnd('\n')), kept);
        Assert.Equal(LINES - 1 - (LINES - 1) % 3 - 3 * (keepFiles - 1), first);
    }

    [Fact]
    public void ALineLongerThanTheLimitGetsAFileOfItsOwn()
    {
        using var reporter = new CrashReporter(_dataDir, maxBytes: 64);
        reporter.Write(Line(0));
        var big = new LogEntry(LogLevel.Error, new string('x', 500), T0);
        reporter.Write(big);
        reporter.Write(Line(1));

        Assert.Equal(CrashReporter.Format(Line(0)), File.ReadAllText(reporter.PathOf(2)));
        Assert.Equal(CrashReporter.Format(big), File.ReadAllText(reporter.PathOf(1)));
        Assert.Equal(CrashReporter.Format(Line(1)), File.ReadAllText(reporter.LogPath));
    }

    [Fact]
    public void AttachedItReceivesTheEngineLogAndTheGamesOwnLines()
    {
        // Log is static, so other tests running at the same time may write to this reporter too.
        // The unique marker picks out this test's lines.
        string marker = Guid.NewGuid().ToString("N");
        using var reporter = new CrashReporter(_dataDir);
        reporter.Attach();
        Assert.Same(reporter, CrashReporter.Current);

        Log.Warning("engine " + marker);
        CrashReporter.Log("Game.InTutorial CurrentLevel: 3, CurrentPack:  " + marker);
        reporter.Detach();
        // Written after Detach and carrying the marker, so it would show up in the comparison
        // below if the reporter were still listening.
        Log.Info("after " + marker);

        // The real time of writing varies, so the first 25 characters are cut off: a 24-character
        // timestamp and a space.
        var mine = File.ReadAllLines(reporter.LogPath).Where(l => l.Contains(marker)).Select(l => l[25..]).ToArray();
        Assert.Equal(["WARN  engine " + marker, "INFO  Game.InTutorial CurrentLevel: 3, CurrentPack:  " + marker], mine);
        Assert.Null(CrashReporter.Current);
    }

    [Fact]
    public void AnUnwritableFolderDropsLinesWithoutDisturbingTheGame()
    {
        // A plain file stands where the data folder should be, so the log folder cannot be created
        // under it. Neither the constructor nor Write may throw; each lost line is counted
        // instead.
        string notAFolder = Path.Combine(_dataDir, "file");
        File.WriteAllText(notAFolder, "");
        using var reporter = new CrashReporter(notAFolder);

        reporter.Write(Line(0));
        reporter.Write(Line(1));

        Assert.Equal(2, reporter.DroppedLines);
        Assert.NotNull(reporter.LastError);
    }
}
