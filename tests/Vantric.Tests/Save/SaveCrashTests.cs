/*
 * Starts this test assembly as a child process that saves numbered states in a loop, kills it
 * after a random delay, and loads the folder in the parent to see which state survived. Parallel
 * workers each own a folder and a device and repeat this round after round, with every child
 * continuing from the state the previous kill left. The child reports on standard output, and a
 * state is printed only after its save has returned. The loaded state may therefore be the last
 * one reported or the one after it, and nothing else.
 */
using System.Diagnostics;
using Vantric.Shell;
using Vantric.Tests.Engine;
using Xunit.Abstractions;

namespace Vantric.Tests.Save;

/// <summary>
/// Kills a process that saves in a loop at random moments, and checks after every kill that the
/// data folder loads as one whole state, no older than the last save the child finished.
/// </summary>
public class SaveCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Four workers with 55 kills each make 220, above the 200 the test demands at the end;
    /// lowering either number can break that check.
    /// </summary>
    private const int WORKERS = 4;
    private const int KILLS_PER_WORKER = 55;
    /// <summary>
    /// The upper bound is included: random.Next(41) gives 0 to 40.
    /// </summary>
    private const int MAX_DELAY_MS = 40;
    private static readonly TimeSpan START_LIMIT = TimeSpan.FromSeconds(30);

    /// <summary>
    /// One worker's counts. Each successful round adds one to Kills and one to either LastReported
    /// or OneAhead.
    /// </summary>
    private sealed class Tally
    {
        public int Kills;
        public int LastReported;
        /// <summary>
        /// Rounds where the save had reached the disk but the child died before its report arrived.
        /// </summary>
        public int OneAhead;
        public int SavesSeen;
    }

    [Fact]
    public void Every_kill_leaves_a_whole_state_no_older_than_the_last_finished_save()
    {
        // Each worker writes only its own slot, so the array needs no lock, while the failure list
        // is shared and does.
        var tallies = new Tally[WORKERS];
        var failures = new List<string>();
        Parallel.For(0, WORKERS, new ParallelOptions { MaxDegreeOfParallelism = WORKERS }, w =>
        {
            try
            {
                // Fixed seeds repeat the delays, but not the exact point in a save at which the
                // kill lands.
                tallies[w] = RunWorker(seed: 1000 + w);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"worker {w}: {e.Message}");
            }
        });
        // Must come before the sums, because a worker that threw leaves a null slot.
        Assert.Empty(failures);

        int kills = tallies.Sum(t => t.Kills);
        output.WriteLine($"{kills} kills; {tallies.Sum(t => t.LastReported)} loads gave the last reported save, " +
                         $"{tallies.Sum(t => t.OneAhead)} the save finished but not yet reported; {tallies.Sum(t => t.SavesSeen)} saves in all");
        Assert.True(kills >= 200, $"only {kills} kills");
    }

    private Tally RunWorker(int seed)
    {
        using var dir = new TempDir();
        var random = new Random(seed);
        var device = new SaveCrashState.Device(dir.Path);
        // State 1 has to exist first: SaveCrashState.Read rejects a balance below 1, so a child
        // started on an empty folder would report a fault and exit.
        SaveCrashState.Apply(device, 1);
        Assert.True(device.File.Save(CLOUD_SAVE_MODE.NONE));
        int loaded = 1;
        var tally = new Tally();

        for (int round = 0; round < KILLS_PER_WORKER; round++)
        {
            int lastSaved = RunChildAndKill(dir.Path, random.Next(MAX_DELAY_MS + 1), out int firstState);
            // Parent and child must read the same state from the same folder; a difference means
            // that one of the loads changed or misread it.
            if (firstState != loaded) throw new Exception($"round {round}: the child started from state {firstState}, the parent last loaded {loaded}");
            // A child killed before its first report gives lastSaved 0, and then the state it
            // started from counts as finished.
            int finished = Math.Max(lastSaved, firstState);

            // The child is dead by now, and Load clears the device's memory first, so nothing from
            // the previous round can pass for loaded data.
            device.Load();
            var (state, fault) = SaveCrashState.Read(device);
            if (fault != null) throw new Exception($"round {round}: {fault}");
            // If 12 was reported, 12 and 13 are accepted: 11 would be a lost save, and 14 is
            // impossible because the child prints 13 before it starts on 14.
            if (state < finished || state > finished + 1)
                throw new Exception($"round {round}: loaded state {state}, the last save finished was {finished}");
            var stray = Directory.GetFiles(dir.Path, SaveFile.CORRUPTED_FILE_NAME + "*");
            if (stray.Length > 0) throw new Exception($"round {round}: a file was set aside: {Path.GetFileName(stray[0])}");

            tally.Kills++;
            // A child that started at 7 and last reported 12 made 5 reported saves.
            tally.SavesSeen += lastSaved > 0 ? lastSaved - firstState : 0;
            if (state == finished) tally.LastReported++; else tally.OneAhead++;
            loaded = state;
        }
        return tally;
    }

    /// <summary>Starts a child on the folder, kills it <paramref name="delayMs"/> after it has loaded, and returns the last state it reported saved (0 for none).</summary>
    private static int RunChildAndKill(string folder, int delayMs, out int firstState)
    {
        string assembly = typeof(SaveCrashTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Set for the child only. The assembly serves both as the program and as the start-up
        // hook, which never returns to the entry point when the folder variable is set.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[SaveCrashState.CHILD_VARIABLE] = folder;

        // States start at 1, so -1 can stand for a child that has not reported ready.
        int lastSaved = 0, ready = -1;
        string? fault = null;
        using var readyEvent = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        // Runs on another thread. Both prefixes are six characters long, a null marks the end of
        // the stream, and any other line is taken as a fault that also ends the wait.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref lastSaved, int.Parse(e.Data[6..]));
            else if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) { ready = int.Parse(e.Data[6..]); readyEvent.Set(); }
            else { fault = e.Data; readyEvent.Set(); }
        };
        // Keeps the first error line for the messages below but does not end the wait, so a mere
        // warning cannot fail a round.
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) fault ??= e.Data; };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (!readyEvent.Wait(START_LIMIT)) { child.Kill(); throw new Exception("the child did not start"); }
        if (ready < 0) { child.Kill(); child.WaitForExit(); throw new Exception("the child failed: " + fault); }
        if (delayMs > 0) Thread.Sleep(delayMs);
        // A child that ended on its own, for example with code 4 after a failed save, was not
        // killed in mid-save and must not count as a kill.
        if (child.HasExited) throw new Exception($"the child ended by itself ({child.ExitCode}): {fault}");
        child.Kill();
        child.WaitForExit(); // also drains what the child printed before it died
        firstState = ready;
        return lastSaved;
    }

    /// <summary>
    /// Looks for the dotnet program in the host variable, then in the current process, and last
    /// leaves it to the search path. The second step is needed because a test runner may be a
    /// different executable, which could not run the assembly.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
