using Vantric.Content;
using Vantric.Engine.Storage;
using Vantric.Shell;
using Vantric.Tests.Packs;
using Vantric.Tests.Save;

/// <summary>
/// The child process of the crash test. The test starts this test assembly as a program with
/// this type as its start-up hook (the runtime calls <see cref="Initialize"/> before the
/// assembly's entry point) and the data folder in <see cref="SaveCrashState.CHILD_VARIABLE"/>;
/// the child then loads the saved game and saves one new state after another until it is killed.
/// In any other process the variable is unset and the hook does nothing. The test of files the
/// game may not read starts its child (as another user) the same way, with its own variable.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? other = Environment.GetEnvironmentVariable(UnreadableFileTests.CHILD_VARIABLE);
        if (!string.IsNullOrEmpty(other)) Environment.Exit(UnreadableFileTests.RunChild(other));
        string? folder = Environment.GetEnvironmentVariable(SaveCrashState.CHILD_VARIABLE);
        if (string.IsNullOrEmpty(folder)) return;
        Environment.Exit(SaveCrashState.RunChild(folder));
    }
}

namespace Vantric.Tests.Save
{
    /// <summary>
    /// The states the crash test saves: state k completes a different number of levels in every
    /// pack, all with time k, and puts k into the balance and the daily fields, so that a loaded
    /// game shows whether it is one whole state and which one.
    /// </summary>
    internal static class SaveCrashState
    {
        public const string CHILD_VARIABLE = "VANTRIC_SAVE_CRASH_CHILD";

        public sealed class Device
        {
            public Device(string folder)
            {
                Packs = PackTesting.Shipped();
                File = new SaveFile(new DataFolder(folder), Packs, () => Hints, h => Hints = h, () => 0);
            }

            public PackManager Packs { get; }
            public SaveFile File { get; }
            public int Hints { get; set; }

            /// <summary>Forgets everything in memory, then loads the folder as a fresh start would.</summary>
            public void Load()
            {
                foreach (var pack in Packs.Packs) pack.ResetProgress();
                Packs.DailyPack!.Reset();
                Hints = -1;
                File.LoadFromFile();
            }
        }

        private static int LevelsOf(int k, Pack pack) => (k * 7 + pack.Index * 3) % (pack.LevelCount + 1);

        public static void Apply(Device device, int k)
        {
            foreach (var pack in device.Packs.Packs)
            {
                var levels = Enumerable.Range(0, LevelsOf(k, pack)).Select(i => new LevelSaveData(i, k)).ToList();
                pack.LoadPackProgressData(new PackProgressData(pack.ResourceID, levels, k % 5, Pack.DEFAULT_PREVIEW));
            }
            var daily = device.Packs.DailyPack!;
            daily.LoadPackProgressData(new PackProgressData(daily.ResourceID, [new LevelSaveData(6600 + k, k)], -1, Pack.DEFAULT_PREVIEW));
            daily.BestStreak = daily.LastStreakComputed = daily.LastStreakComputedDay = k;
            device.Hints = k;
        }

        /// <summary>The state the device holds, or an explanation of why it is no single whole state.</summary>
        public static (int State, string? Fault) Read(Device device)
        {
            int k = device.Hints;
            if (k < 1) return (k, $"the balance is {k}: an empty or lost game");
            foreach (var pack in device.Packs.Packs)
            {
                int expected = LevelsOf(k, pack);
                var levels = pack.LevelDataById.Values.ToList();
                if (levels.Count != expected || levels.Any(l => l.BestTime != k) || (expected > 0 && levels[^1].LevelId != expected - 1))
                    return (k, $"the {pack.ResourceID} pack does not hold state {k}");
                if (expected > 0 && pack.LastPlayedLevel != k % 5) return (k, $"the {pack.ResourceID} pack's last level is not state {k}'s");
            }
            var daily = device.Packs.DailyPack!;
            if (daily.BestStreak != k || daily.LastStreakComputed != k || daily.LastStreakComputedDay != k
                || daily.LevelDataById.Count != 1 || !daily.IsLevelComplete(6600 + k))
                return (k, $"the daily pack does not hold state {k}");
            return (k, null);
        }

        /// <summary>The child's loop: load, then save state after state, telling the parent each state saved.</summary>
        public static int RunChild(string folder)
        {
            Vantric.Engine.Log.Enabled = false;
            var device = new Device(folder);
            device.Load();
            var (k, fault) = Read(device);
            if (fault != null)
            {
                Console.WriteLine("fault " + fault);
                return 3;
            }
            Console.WriteLine("ready " + k);
            while (true)
            {
                k++;
                Apply(device, k);
                if (!device.File.Save(CLOUD_SAVE_MODE.NONE)) return 4;
                Console.WriteLine("saved " + k);
            }
        }
    }
}
