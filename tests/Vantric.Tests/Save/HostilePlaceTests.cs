using System.Diagnostics;
using System.Text;
using Vantric.Desktop.Graphics;
using Vantric.Engine.Storage;
using Vantric.Platform;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Vantric.Tests.Shell;
using Vantric.Tests.Themes;
using Xunit.Abstractions;

namespace Vantric.Tests.Save;

/// <summary>
/// Every place the game opens in its data folder, each taken by something that is not a regular
/// file: a FIFO (which would hang a blocking open for ever), a link to a FIFO, a folder, and a
/// link to a file outside the folder (which a write through the link would overwrite). The game
/// starts, plays, saves and logs as usual: nothing hangs, nothing outside the folder changes, no
/// folder's content is lost, and progress is either saved or the player is told it is not.
/// <para>It forgets the process's line indexes (to make the game read its index file), so it
/// runs apart from the line index's own tests.</para>
/// </summary>
[Collection(Vantric.Tests.Engine.Resources.LineIndexCollection.NAME)]
public class HostilePlaceTests(ITestOutputHelper output)
{
    private static readonly TimeSpan HANG_LIMIT = TimeSpan.FromSeconds(60);
    private const string VICTIM_TEXT = "a file outside the data folder; nothing may write to it";

    public enum Hostile { Fifo, LinkToFifo, Folder, LinkOutside }

    // Names of the line index and the baked shapes carry hashes; these stand for whatever names a
    // clean run gives them.
    private const string LINE_INDEX = "cache/*.lines", SHAPES = "cache/shapes.*.bin";

    /// <summary>Every name the game opens in the data folder (a clean run makes no other: see the test below).</summary>
    public static readonly string[] PLACES =
    [
        SaveFile.FILE_NAME, SaveFile.TEMP_FILE_NAME,
        SettingsStore.DEFAULT_FILE_NAME, SettingsStore.DEFAULT_FILE_NAME + ".tmp",
        Vantric.Statistics.StatisticsFile.FILE_NAME,
        CrashReporter.LOG_FOLDER + "/" + CrashReporter.LOG_FILE,
        "analytics/app.jsonl", "analytics/session.jsonl", "analytics/attribution.jsonl",
        LINE_INDEX, SHAPES, "cache/" + GlyphPrefetch.FILE_NAME,
        DataFolderLock.FILE_NAME,
        // The cloud client's local copy of a cloud variable (its reader and writer are the cloud's own).
        "cloud/Pack_Snack",
    ];

    public static IEnumerable<object[]> Cases() =>
        from place in PLACES from hostile in Enum.GetValues<Hostile>() select new object[] { place, hostile };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_place_that_is_not_a_regular_file_hangs_nothing_and_writes_through_nothing(string place, Hostile hostile)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var outside = Path.Combine(dir.Path, "outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, VICTIM_TEXT);
        string name = ConcreteName(place);
        var path = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Take(path, hostile, outside, victim);

        bool told = Bounded.Run(() => PlayOnce(data), HANG_LIMIT, $"The game hung on {hostile} at {name}.");

        Assert.Equal(VICTIM_TEXT, File.ReadAllText(victim));
        if (hostile == Hostile.Folder)
            Assert.Single(Directory.GetFiles(data, "keep.txt", SearchOption.AllDirectories));

        // Progress was saved, or the player was told that it could not be.
        using var again = new GameHost(dataDirectory: data);
        output.WriteLine($"{hostile} at {name}: hints {again.Game.HintManager.Hints}, sound {again.Game.SoundEnabled}, told {told}; {string.Join(", ", Listing(data))}");
        Assert.True(told || (again.Game.HintManager.Hints == 3 + 2 && !again.Game.SoundEnabled), "Progress or settings were lost without a word.");
    }

    // A start, a win's worth of saving, a settings change, log lines and the caches the window writes.
    private static bool PlayOnce(string data)
    {
        using var reporter = new CrashReporter(data);
        reporter.Write("first line");
        bool told;
        using (var host = new GameHost(dataDirectory: data))
        {
            host.Host.StepSeconds(1);
            host.Game.HintManager.AddHints(2);
            host.Game.SoundEnabled = false;
            host.Host.StepSeconds(1);
            told = host.Game.StorageProblemReported;
        }
        reporter.Write("last line");
        var cache = Path.Combine(data, DataFolder.CACHE_FOLDER_NAME);
        // The index is kept in memory once made in this process: forgotten, it is read (or made) from the folder again.
        Vantric.Engine.Resources.LineIndex.Forget();
        Vantric.Engine.Resources.LineIndex.ReadLine(Path.Combine(ContentFolder.Root, "Packs", "Daily.txt"), 0, cache);
        ShapeAtlas.LoadOrBakeCommon(cache);
        GlyphPrefetch.Create(cache).Save([("font.ttf", 20, 'A')]).Wait();
        using (var claim = DataFolderLock.TryTake(new DataFolder(data), out _, out _, out _)) { }
        return told;
    }

    [Fact]
    public void A_clean_run_opens_no_place_outside_the_table()
    {
        using var dir = new TempDir();
        PlayOnce(dir.Path);
        var unknown = Listing(dir.Path).Where(n => !PLACES.Any(p => Matches(p, n))).ToList();
        Assert.Empty(unknown);
        Assert.Contains(Listing(dir.Path), n => Matches(LINE_INDEX, n));
        Assert.Contains(Listing(dir.Path), n => Matches(SHAPES, n));
    }

    private static bool Matches(string place, string name)
    {
        int star = place.IndexOf('*');
        if (star < 0) return place == name;
        return name.StartsWith(place[..star], StringComparison.Ordinal) && name.EndsWith(place[(star + 1)..], StringComparison.Ordinal);
    }

    private static readonly Lazy<string[]> CleanNames = new(() =>
    {
        using var dir = new TempDir();
        PlayOnce(dir.Path);
        return Listing(dir.Path);
    });

    private static string ConcreteName(string place) =>
        place.Contains('*') ? CleanNames.Value.First(n => Matches(place, n)) : place;

    private static string[] Listing(string data) =>
        Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories)
            .Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget != null)
            .Select(p => Path.GetRelativePath(data, p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    private static void Take(string path, Hostile hostile, string outside, string victim)
    {
        switch (hostile)
        {
            case Hostile.Fifo: MakeFifo(path); break;
            case Hostile.LinkToFifo:
                MakeFifo(Path.Combine(outside, "fifo"));
                File.CreateSymbolicLink(path, Path.Combine(outside, "fifo"));
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "what a folder in a file's place holds is kept");
                break;
            case Hostile.LinkOutside: File.CreateSymbolicLink(path, victim); break;
        }
    }

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
