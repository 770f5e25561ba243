using System.Globalization;

namespace Vantric.Platform.Cloud;

using Vantric.Engine;
using Vantric.Engine.Storage;

/// <summary>
/// The desktop games service: cloud save and achievements through a folder that the player's own
/// sync tool (Syncthing, Nextcloud, Dropbox, a network share) mirrors between machines. The game
/// never syncs over the network itself.
/// <list type="bullet">
/// <item>Signing in is choosing that folder (the desktop's folder chooser, or <c>--cloud-dir</c>);
/// the folder is kept in the settings store and forgotten on sign-out. A player is signed in while
/// the folder is reachable and writable: when it goes away (a drive unmounted) loads fail, the
/// player shows as signed out, and the game goes on with its local values.</item>
/// <item>Each variable is one small file in the folder (<see cref="CloudFile"/>), written
/// atomically with its write time, so two machines writing different packs never clash and the
/// newest copy of one pack wins. The values are also kept in a local copy in the data folder
/// (<see cref="LOCAL_FOLDER"/>) between runs, and achievements are kept there while signed out.</item>
/// <item>Reads and writes of files run off the frame thread (<see cref="BackgroundWork"/>); every
/// event and callback arrives on the main thread, through the engine's main-thread queue.</item>
/// </list>
/// </summary>
public sealed class CloudClient : IGamesService
{
    /// <summary>Settings key of the chosen cloud folder.</summary>
    public const string FOLDER_SETTING_KEY = "CloudFolder";
    /// <summary>The local copy of the variables, under the data folder.</summary>
    public const string LOCAL_FOLDER = "cloud";
    /// <summary>Prefix of the achievement variables ("Achievement_" + the service's id).</summary>
    public const string ACHIEVEMENT_PREFIX = "Achievement_";
    /// <summary>Title of the sign-in messages, and the caption of the settings row while signed out.</summary>
    public const string SIGN_IN_TITLE = "Cloud Folder Sign In";
    /// <summary>The caption of the settings row while signed in.</summary>
    public const string SIGN_OUT_TITLE = "Cloud Folder Sign Out";
    /// <summary>What the player reads when no folder chooser is installed.</summary>
    public const string NO_CHOOSER_BODY = "No folder chooser (zenity or kdialog) was found on this desktop. "
        + "To sync your game progress, start Vantric with --cloud-dir DIR, where DIR is a folder your sync tool shares between your computers.";
    /// <summary>What the player reads when the chosen folder cannot be used; {0} is the reason.</summary>
    public const string BAD_FOLDER_BODY = "That folder cannot hold your cloud save: {0}. Please choose a folder you can write to.";

    private readonly SettingsStore _settings;
    private readonly BackgroundWork _work;
    private readonly CloudFolder _local;
    private readonly string? _commandLineFolder;
    private readonly Dictionary<string, CloudVariable> _variables = new(StringComparer.Ordinal);
    // Values of the local copy read at start-up, for variables not created yet.
    private readonly Dictionary<string, CloudEntry> _localCopy = new(StringComparer.Ordinal);
    private readonly List<Action<bool>> _signInCallbacks = new();
    private readonly HashSet<string> _reportedStrangers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly MainThreadQueue _mainThread;
    private string? _folder;
    private bool _signedIn;
    private bool _localWriteQueued;
    private bool _cloudSaveQueued;

    /// <summary>
    /// A client keeping its folder in <paramref name="settings"/> and its local copy under
    /// <paramref name="dataFolder"/>, delivering results through <paramref name="mainThread"/>.
    /// <paramref name="commandLineFolder"/> (from <c>--cloud-dir</c>) signs in with that folder at start.
    /// </summary>
    public CloudClient(SettingsStore settings, DataFolder dataFolder, MainThreadQueue mainThread,
        IFolderChooser? chooser = null, string? commandLineFolder = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(dataFolder);
        _settings = settings;
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _work = new BackgroundWork(mainThread);
        _local = new CloudFolder(dataFolder.GetPath(LOCAL_FOLDER));
        Chooser = chooser ?? new DesktopFolderChooser();
        _commandLineFolder = string.IsNullOrWhiteSpace(commandLineFolder) ? null : Path.GetFullPath(commandLineFolder);
    }

    #region Events

    /// <summary>Raised on the main thread when the client has finished initialising.</summary>
    public event Action? InitializeComplete;

    /// <summary>Raised on the main thread when a cloud load has finished: true when the cloud folder was read.</summary>
    public event Action<bool>? LoadComplete;

    /// <inheritdoc/>
    public event Action<bool>? SignedInChanged;

    /// <summary>Raised on the main thread for every achievement report: the service's id, current and goal.</summary>
    public event Action<string, double, double>? AchievementReported;

    /// <summary>Shows a message to the player (title, body); the game opens a notification popup.</summary>
    public Action<string, string>? Notify { get; set; }

    /// <summary>Opens the in-game achievements view; the game sets it.</summary>
    public Action? ShowAchievementsView { get; set; }

    #endregion

    #region Start-up and signing in

    /// <summary>How the player is asked for the folder: the desktop's chooser unless another is set.</summary>
    public IFolderChooser Chooser { get; set; }

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Whether the end of the initialisation was reported.</summary>
    public bool InitializeCompleted { get; private set; }

    /// <summary>The options of the start-up call: cloud save, automatic sign-in, automatic cloud load.</summary>
    public (bool CloudSave, bool AutoSignIn, bool AutoCloudLoad) Options { get; private set; }

    /// <inheritdoc/>
    public bool IsSignedIn => _signedIn;

    /// <summary>The chosen cloud folder, or null; kept while it is unreachable.</summary>
    public string? Folder => _folder;

    /// <summary>The time stamps of writes (UTC ticks); tests may pin it.</summary>
    public Func<long> Clock { get; set; } = () => DateTime.UtcNow.Ticks;

    internal long NowTicks() => Clock();

    /// <summary>
    /// Starts the client (once, at start-up): reads the local copy of the variables and, with
    /// automatic sign-in (or a folder from the command line), checks the kept folder. The end is
    /// reported by <see cref="InitializeComplete"/> on the main thread.
    /// </summary>
    public void Initialize(bool enableCloudSave, bool autoSignIn, bool autoCloudLoad)
    {
        if (Initialized) return;
        Initialized = true;
        Options = (enableCloudSave, autoSignIn, autoCloudLoad);

        string? kept = _settings.GetString(FOLDER_SETTING_KEY, "");
        if (string.IsNullOrWhiteSpace(kept) || !Path.IsPathRooted(kept)) kept = null;
        string? folder = _commandLineFolder ?? kept;
        bool check = folder != null && (autoSignIn || _commandLineFolder != null);
        if (_commandLineFolder != null && _commandLineFolder != kept) StoreFolder(_commandLineFolder);
        // Without automatic sign-in a kept folder waits for the player to sign in.
        _folder = check ? folder : null;

        // The local copy is read now, at start-up, as the saved game is: a few small files in the
        // game's own folder. Only the cloud folder (perhaps a slow or absent network share) is
        // checked off the main thread; without one the end is reported at the first frame.
        foreach (var (key, entry) in ReadLocalCopy())
        {
            _localCopy[key] = entry;
            if (_variables.TryGetValue(key, out var v) && entry.WrittenTicks > v.WrittenTicks) v.Take(entry);
            // Achievements live only here until they are reported again.
            else if (key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal)) CreateVariable(key, CloudConflictPolicy.HighestProgress);
        }
        void Complete(string? problem)
        {
            if (check) SetSignedIn(problem == null);
            InitializeCompleted = true;
            InitializeComplete?.Invoke();
            if (autoCloudLoad && _signedIn) LoadCloud();
        }
        if (!check)
        {
            _mainThread.Post(() => Complete("not signed in"));
            return;
        }
        _work.Run(() =>
        {
            string? problem = new CloudFolder(folder!).WritableProblem();
            if (problem != null) Log.Warning($"Cloud folder {folder}: {problem}; playing on with the local copy.");
            return () => Complete(problem);
        });
    }

    /// <inheritdoc/>
    public void SignIn(bool autoCloudLoad, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _signInCallbacks.Add(callback);
        // One question at a time: later callers hear the answer of the sign-in already asked.
        if (_signInCallbacks.Count > 1) return;

        string? kept = _folder;
        var chooser = Chooser;
        _work.RunAside(() =>
        {
            // A folder kept from before (unreachable for a while, or sign-in switched off) is tried first.
            if (kept != null && new CloudFolder(kept).WritableProblem() == null)
                return () => FinishSignIn(kept, null, autoCloudLoad);
            var (choice, answer) = chooser.Choose("Choose your cloud folder");
            return choice switch
            {
                FolderChoice.Unavailable => () => { Notify?.Invoke(SIGN_IN_TITLE, NO_CHOOSER_BODY); FinishSignIn(null, null, false); },
                FolderChoice.Cancelled => () => FinishSignIn(null, null, false),
                _ => DesktopFolderChooser.AnswerProblem(answer) is { } problem
                    ? () => FinishSignIn(null, problem, false)
                    : () => FinishSignIn(Path.GetFullPath(answer!), null, autoCloudLoad),
            };
        });
    }

    private void FinishSignIn(string? folder, string? problem, bool autoCloudLoad)
    {
        if (problem != null)
        {
            Log.Warning($"Cloud sign-in: {problem}.");
            Notify?.Invoke(SIGN_IN_TITLE, string.Format(CultureInfo.InvariantCulture, BAD_FOLDER_BODY, problem));
        }
        if (folder != null)
        {
            _folder = folder;
            StoreFolder(folder);
            SetSignedIn(true);
        }
        var callbacks = _signInCallbacks.ToArray();
        _signInCallbacks.Clear();
        foreach (var callback in callbacks) callback(_signedIn);
        if (autoCloudLoad && _signedIn) LoadCloud();
    }

    /// <inheritdoc/>
    public void SignOut()
    {
        _folder = null;
        _settings.DeleteKey(FOLDER_SETTING_KEY);
        _settings.Flush();
        SetSignedIn(false);
    }

    private void StoreFolder(string folder)
    {
        _settings.SetString(FOLDER_SETTING_KEY, folder);
        _settings.Flush();
    }

    private void SetSignedIn(bool signedIn)
    {
        if (signedIn == _signedIn) return;
        bool was = _signedIn;
        _signedIn = signedIn;
        if (signedIn)
        {
            // Everything kept locally while signed out goes to the folder with the next cloud save.
            foreach (var v in _variables.Values) if (!v.IsDefault || v.WrittenTicks > 0) v.CloudDirty = true;
        }
        SignedInChanged?.Invoke(was);
    }

    #endregion

    #region Variables

    /// <summary>
    /// The variable named <paramref name="key"/>, made on first use with <paramref name="defaultValue"/>
    /// (and the local copy's value, when there is one); later calls return the same variable.
    /// </summary>
    /// <exception cref="ArgumentException">The key cannot name a file.</exception>
    public CloudVariable CreateVariable(string key, CloudConflictPolicy policy = CloudConflictPolicy.LatestWins, string defaultValue = "")
    {
        if (_variables.TryGetValue(key, out var existing)) return existing;
        if (!CloudFile.IsValidKey(key)) throw new ArgumentException($"\"{key}\" cannot name a cloud variable.", nameof(key));
        var v = new CloudVariable(this, key, policy, defaultValue);
        if (_localCopy.TryGetValue(key, out var entry)) v.Take(entry);
        _variables.Add(key, v);
        return v;
    }

    /// <summary>The variable named <paramref name="key"/>, or null when it was never made.</summary>
    public CloudVariable? GetVariable(string key) => _variables.TryGetValue(key, out var v) ? v : null;

    /// <summary>Every variable made so far.</summary>
    public IEnumerable<CloudVariable> Variables => _variables.Values;

    // A write queues one pass over the local copy at the start of the next frame, however many variables changed.
    internal void LocalChanged(CloudVariable variable)
    {
        variable.LocalDirty = true;
        if (_localWriteQueued) return;
        _localWriteQueued = true;
        _mainThread.Post(WriteLocalCopy);
    }

    private void WriteLocalCopy()
    {
        _localWriteQueued = false;
        var changed = new List<(CloudVariable Variable, CloudEntry Entry)>();
        foreach (var v in _variables.Values)
        {
            if (!v.LocalDirty) continue;
            v.LocalDirty = false;
            changed.Add((v, v.Entry));
        }
        if (changed.Count == 0) return;
        _work.Run(() =>
        {
            var failed = new List<CloudVariable>();
            foreach (var (v, entry) in changed)
            {
                try
                {
                    _local.Write(v.Key, entry, createFolder: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    WarnOnce($"The local cloud copy of {v.Key} was not saved: {e.Message}");
                    failed.Add(v);
                }
            }
            return failed.Count == 0 ? null : () => { foreach (var v in failed) LocalChanged(v); };
        });
    }

    private Dictionary<string, CloudEntry> ReadLocalCopy()
    {
        var values = new Dictionary<string, CloudEntry>(StringComparer.Ordinal);
        if (!_local.Exists()) return values;
        foreach (var key in _local.Keys())
        {
            var read = _local.Read(key);
            if (read.Status == CloudReadStatus.Ok) values[key] = read.Entry;
            else if (read.Status == CloudReadStatus.Damaged) Log.Warning($"The local cloud copy of {key} is ignored: {read.Problem}.");
        }
        return values;
    }

    #endregion

    #region Load and save

    /// <summary>
    /// Reads the cloud folder and, on the main thread, settles each variable with its cloud copy
    /// (by the variable's policy), then raises <see cref="LoadComplete"/>: false when not signed in
    /// or the folder cannot be reached (the variables keep their values). A damaged file is ignored
    /// with one log line; the variable keeps its value.
    /// </summary>
    public void LoadCloud()
    {
        string? folder = _folder;
        if (folder == null)
        {
            // Nothing to read: the failed load is reported at the next frame.
            _mainThread.Post(() => CompleteLoad(false));
            return;
        }
        var keys = _variables.Keys.ToList();
        _work.Run(() =>
        {
            var cloud = new CloudFolder(folder);
            if (!cloud.Exists())
            {
                WarnOnce($"Cloud folder {folder} cannot be reached; the load failed and play goes on with the local values.");
                return () => { SetSignedIn(false); CompleteLoad(false); };
            }
            foreach (var key in cloud.Keys())
                if (key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal) && !keys.Contains(key)) keys.Add(key);
            var results = new List<(string Key, CloudReadResult Read)>(keys.Count);
            foreach (var key in keys)
            {
                var read = cloud.Read(key);
                if (read.Status == CloudReadStatus.Damaged) WarnOnce($"Cloud file {key} is ignored: {read.Problem}.");
                results.Add((key, read));
            }
            var strangers = cloud.Strangers(["Pack_", "DailyPack", ACHIEVEMENT_PREFIX]);
            return () =>
            {
                foreach (var name in strangers)
                    if (_reportedStrangers.Add(name)) Log.Info($"Cloud folder: \"{name}\" is not one of the game's files (a sync tool's copy?) and is ignored.");
                if (_folder == folder && !_signedIn) SetSignedIn(true);
                foreach (var (key, read) in results) Settle(key, read);
                CompleteLoad(true);
            };
        });
    }

    private void CompleteLoad(bool success) => LoadComplete?.Invoke(success);

    /// <summary>Logs a warning once a run: a file that stays broken is told about once, not at every sync.</summary>
    internal void WarnOnce(string message)
    {
        bool first;
        lock (_warned) first = _warned.Add(message);
        if (first) Log.Warning(message);
    }

    // The cloud copy against the variable's own value.
    private void Settle(string key, CloudReadResult read)
    {
        var v = _variables.TryGetValue(key, out var known) ? known
            : CreateVariable(key, key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal) ? CloudConflictPolicy.HighestProgress : CloudConflictPolicy.LatestWins);
        if (read.Status != CloudReadStatus.Ok)
        {
            // Nothing (usable) in the cloud: what this machine holds goes there with the next save.
            if (v.WrittenTicks > 0) v.CloudDirty = true;
            return;
        }
        var entry = read.Entry;
        if (string.Equals(entry.Value, v.Value, StringComparison.Ordinal))
        {
            v.CloudDirty = false;
            return;
        }
        if (Replaces(v.Policy, entry, v.Entry))
        {
            v.Take(entry);
            v.CloudDirty = false;
            LocalChanged(v);
        }
        else
        {
            v.CloudDirty = true;
        }
    }

    // Whether the value <paramref name="candidate"/> wins over <paramref name="held"/> under the policy.
    private static bool Replaces(CloudConflictPolicy policy, CloudEntry candidate, CloudEntry held) => policy == CloudConflictPolicy.HighestProgress
        ? AchievementProgress.Parse(candidate.Value).Current > AchievementProgress.Parse(held.Value).Current
        : candidate.WrittenTicks > held.WrittenTicks;

    /// <summary>
    /// Sends every variable that changed since the cloud was last seen to the cloud folder, off the
    /// frame thread. A file that another machine has written later than this value is left alone
    /// (the newest value wins); the next load brings it here. Without a reachable folder nothing
    /// is sent and the values wait, kept in the local copy.
    /// </summary>
    public void SaveCloud()
    {
        if (!_signedIn || _folder == null) return;
        string folder = _folder;
        var dirty = new List<(CloudVariable Variable, CloudEntry Entry)>();
        foreach (var v in _variables.Values)
        {
            // A value already on its way to the folder is not sent twice.
            if (!v.CloudDirty || v.SendingTicks == v.WrittenTicks) continue;
            v.SendingTicks = v.WrittenTicks;
            dirty.Add((v, v.Entry));
        }
        if (dirty.Count == 0) return;
        _work.Run(() =>
        {
            var cloud = new CloudFolder(folder);
            var sent = new List<(CloudVariable, long)>();
            bool reachable = true;
            foreach (var (v, entry) in dirty)
            {
                var there = cloud.Read(v.Key);
                if (there.Status == CloudReadStatus.Ok && !Replaces(v.Policy, entry, there.Entry))
                {
                    Log.Info($"Cloud file {v.Key} holds a newer value from another machine; it is kept and settled at the next load.");
                    continue;
                }
                try
                {
                    cloud.Write(v.Key, entry);
                    sent.Add((v, entry.WrittenTicks));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    WarnOnce($"Cloud file {v.Key} was not saved: {e.Message}");
                    reachable = cloud.WritableProblem() == null;
                    if (!reachable) break;
                }
            }
            return () =>
            {
                foreach (var (v, entry) in dirty) if (v.SendingTicks == entry.WrittenTicks) v.SendingTicks = 0;
                foreach (var (v, written) in sent) if (v.WrittenTicks == written) v.CloudDirty = false;
                if (!reachable && _folder == folder) SetSignedIn(false);
            };
        });
    }

    /// <summary>Waits until all file work started so far is done and its results are queued for the main thread (tests, benchmarks, leaving).</summary>
    public bool WaitIdle(int timeoutMs = 10000) => _work.WaitIdle(timeoutMs);

    /// <summary>
    /// When the game closes: lets the file work finish and runs what it hands back (which may queue
    /// more, such as the local copy), so that nothing started is cut off. Returns whether all finished in time.
    /// </summary>
    public bool FinishPendingWork(int timeoutMs = 5000)
    {
        for (int round = 0; round < 10; round++)
        {
            if (!_work.WaitIdle(timeoutMs)) return false;
            if (_mainThread.Count == 0) return true;
            _mainThread.RunPending();
        }
        return _work.WaitIdle(timeoutMs) && _mainThread.Count == 0;
    }

    /// <summary>File jobs started and not yet finished.</summary>
    public int PendingWork => _work.Pending;

    #endregion

    #region Achievements

    /// <summary>
    /// Reports an achievement's progress as absolute values. The client keeps the highest progress
    /// it has seen for it (locally, and in the cloud folder with the next cloud save).
    /// </summary>
    public void IncrementAchievement(string serviceId, double current, double goal)
    {
        ArgumentException.ThrowIfNullOrEmpty(serviceId);
        AchievementReported?.Invoke(serviceId, current, goal);
        var v = CreateVariable(ACHIEVEMENT_PREFIX + serviceId, CloudConflictPolicy.HighestProgress);
        var stored = AchievementProgress.Parse(v.Value);
        var next = new AchievementProgress(Math.Max(stored.Current, current), goal);
        if (next != stored) v.Value = next.ToString();
        if (next == stored || !_signedIn || _cloudSaveQueued) return;
        // All the reports of one frame (a sync reports all eighteen) go to the folder together.
        _cloudSaveQueued = true;
        _mainThread.Post(() =>
        {
            _cloudSaveQueued = false;
            SaveCloud();
        });
    }

    /// <summary>The progress kept for an achievement of the service, or (0, 0) when none was reported.</summary>
    public AchievementProgress GetAchievement(string serviceId) =>
        _variables.TryGetValue(ACHIEVEMENT_PREFIX + serviceId, out var v) ? AchievementProgress.Parse(v.Value) : default;

    /// <inheritdoc/>
    public void ShowAchievements()
    {
        if (ShowAchievementsView != null) ShowAchievementsView();
        else Log.Warning("The achievements view is not available.");
    }

    #endregion
}

/// <summary>An achievement's progress as the service keeps it: current and goal, complete when current reaches the goal.</summary>
public readonly record struct AchievementProgress(double Current, double Goal)
{
    /// <summary>Whether the goal is reached.</summary>
    public bool IsComplete => Goal > 0 && Current >= Goal;

    /// <summary>Progress from 0 to 1.</summary>
    public double Fraction => Goal > 0 ? Math.Clamp(Current / Goal, 0, 1) : 0;

    /// <summary>The stored form "current;goal".</summary>
    public override string ToString() =>
        Current.ToString("R", CultureInfo.InvariantCulture) + ";" + Goal.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads "current;goal"; anything else (or numbers that are not finite and non-negative) is no progress.</summary>
    public static AchievementProgress Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        int semi = text.IndexOf(';');
        if (semi < 0) return default;
        if (!double.TryParse(text.AsSpan(0, semi), NumberStyles.Float, CultureInfo.InvariantCulture, out double current)
            || !double.TryParse(text.AsSpan(semi + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double goal)
            || !double.IsFinite(current) || !double.IsFinite(goal) || current < 0 || goal < 0)
            return default;
        return new AchievementProgress(current, goal);
    }
}
