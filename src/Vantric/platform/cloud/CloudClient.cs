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
    private readonly Dictionary<string, CloudReadResult> _localCopy = new(StringComparer.Ordinal);
    private readonly List<Action<bool>> _signInCallbacks = new();
    private bool _strangersReported;
    private int _conflictCopiesJoined;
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

    /// <inheritdoc/>
    public bool IsChoosingFolder { get; private set; }

    /// <inheritdoc/>
    public string? SignedInFolder => _signedIn ? _folder : null;

    /// <summary>The folder of this start was chosen anew (a <c>--cloud-dir</c> other than the kept one): a sign-in like choosing it.</summary>
    public bool FolderNewlyChosen { get; private set; }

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
        if (string.IsNullOrWhiteSpace(kept)) kept = null;
        else if (!IsUsableFolderSetting(kept))
        {
            // A hand-edited or damaged setting: the folder is forgotten (the player signs in again) rather than used.
            WarnOnce("bad-folder-setting", "The kept cloud folder is not a usable path (relative, or with control characters); signed out.");
            kept = null;
        }
        string? commandLine = _commandLineFolder != null && IsUsableFolderSetting(_commandLineFolder) ? _commandLineFolder : null;
        if (commandLine == null && _commandLineFolder != null) WarnOnce("bad-folder-option", "The --cloud-dir folder holds control characters and is not used.");
        string? folder = commandLine ?? kept;
        bool check = folder != null && (autoSignIn || commandLine != null);
        if (commandLine != null && commandLine != kept)
        {
            StoreFolder(commandLine);
            FolderNewlyChosen = true;
        }
        // Without automatic sign-in a kept folder waits for the player to sign in.
        _folder = check ? folder : null;

        // The local copy is read now, at start-up, as the saved game is: a few small files in the
        // game's own folder. Only the cloud folder (perhaps a slow or absent network share) is
        // checked off the main thread; without one the end is reported at the first frame.
        foreach (var (key, read) in ReadLocalCopy())
        {
            _localCopy[key] = read;
            if (_variables.TryGetValue(key, out var v)) { if (read.Entry.WrittenTicks > v.WrittenTicks) TakeLocal(v, read); }
            // Achievements live only here until they are reported again.
            else if (key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal)) CreateVariable(key, CloudConflictPolicy.HighestProgress);
        }
        // Temporary files of writes that a killed game never finished go, here and in the cloud folder.
        _work.Run(() =>
        {
            _local.RemoveStaleTemps(STALE_TEMP_AGE);
            return null;
        });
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
            var cloud = new CloudFolder(folder!);
            string? problem = cloud.WritableProblem();
            if (problem != null) WarnOnce("unreachable:" + folder, $"Cloud folder {folder}: {problem}; playing on with the local copy.");
            else cloud.RemoveStaleTemps(STALE_TEMP_AGE);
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
            _mainThread.Post(() => SetChoosing(true));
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

    // While the chooser is open the settings page says so (its row would otherwise seem to ignore clicks).
    private void SetChoosing(bool choosing)
    {
        if (IsChoosingFolder == choosing) return;
        IsChoosingFolder = choosing;
        SignedInChanged?.Invoke(_signedIn);
    }

    private void FinishSignIn(string? folder, string? problem, bool autoCloudLoad)
    {
        SetChoosing(false);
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

    // What a kept folder must be: absolute, of a sane length, one line without control characters.
    internal static bool IsUsableFolderSetting(string folder)
    {
        if (folder.Length > DesktopFolderChooser.MAX_ANSWER_CHARS || !Path.IsPathRooted(folder)) return false;
        foreach (char c in folder) if (char.IsControl(c)) return false;
        return true;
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
    /// (and the local copy's value, when there is one); later calls return the same variable. A
    /// <see cref="CloudConflictPolicy.Merge"/> variable needs its <paramref name="merger"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The key cannot name a file.</exception>
    public CloudVariable CreateVariable(string key, CloudConflictPolicy policy = CloudConflictPolicy.LatestWins, string defaultValue = "", CloudMerger? merger = null)
    {
        if (_variables.TryGetValue(key, out var existing)) return existing;
        if (!CloudFile.IsValidKey(key)) throw new ArgumentException($"\"{key}\" cannot name a cloud variable.", nameof(key));
        var v = new CloudVariable(this, key, policy, defaultValue, merger);
        if (_localCopy.TryGetValue(key, out var read)) TakeLocal(v, read);
        _variables.Add(key, v);
        return v;
    }

    // A value of the local copy: kept as written, with what was last agreed with the cloud. A
    // value the variable's merge cannot use (an older game's, or garbage) is left out.
    private void TakeLocal(CloudVariable v, CloudReadResult read)
    {
        if (v.Merger != null && !IsUsable(v, read.Entry.Value))
        {
            WarnOnce("local-unusable:" + v.Key, $"The local cloud copy of {v.Key} holds no usable value and is ignored.");
            return;
        }
        v.Take(read.Entry with { WrittenTicks = CloudStamps.Clamp(read.Entry.WrittenTicks, NowTicks()) });
        v.Agreed = read.Agreed;
    }

    private static bool IsUsable(CloudVariable v, string value) =>
        v.Merger == null || string.Equals(value, v.DefaultValue, StringComparison.Ordinal) || v.Merger.Accepts(value);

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
        var changed = new List<(CloudVariable Variable, CloudEntry Entry, string? Agreed)>();
        foreach (var v in _variables.Values)
        {
            if (!v.LocalDirty) continue;
            v.LocalDirty = false;
            changed.Add((v, v.Entry, v.Agreed));
        }
        if (changed.Count == 0) return;
        _work.Run(() =>
        {
            var failed = new List<CloudVariable>();
            foreach (var (v, entry, agreed) in changed)
            {
                try
                {
                    _local.Write(v.Key, entry, createFolder: true, agreed);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    WarnOnce("local-write:" + Cause(e), $"The local cloud copy of {v.Key} was not saved: {e.Message}");
                    failed.Add(v);
                }
            }
            return failed.Count == 0 ? null : () => { foreach (var v in failed) LocalChanged(v); };
        });
    }

    private Dictionary<string, CloudReadResult> ReadLocalCopy()
    {
        var values = new Dictionary<string, CloudReadResult>(StringComparer.Ordinal);
        if (!_local.Exists()) return values;
        foreach (var key in _local.Keys())
        {
            var read = _local.Read(key);
            if (read.Status == CloudReadStatus.Ok) values[key] = read;
            else if (read.Status == CloudReadStatus.Damaged) WarnOnce("local-damaged:" + key, $"The local cloud copy of {key} is ignored: {read.Problem}.");
        }
        return values;
    }

    #endregion

    #region Load and save

    /// <summary>How long a read-merge-write waits for another game on this computer to finish its own.</summary>
    public static readonly TimeSpan LOCK_WAIT = TimeSpan.FromSeconds(3);
    /// <summary>Temporary files older than this are left from a write that was cut off, and removed at start.</summary>
    public static readonly TimeSpan STALE_TEMP_AGE = TimeSpan.FromMinutes(5);
    // Rounds of write and re-read before a save gives up on a file that keeps changing under it.
    private const int WRITE_ROUNDS = 4;

    // What a file job needs to know of a variable, taken on the main thread.
    private readonly record struct ValueRule(string Key, CloudConflictPolicy Policy, CloudMerger? Merger, string DefaultValue);

    private ValueRule RuleOf(CloudVariable v) => new(v.Key, v.Policy, v.Merger, v.DefaultValue);

    private static ValueRule AchievementRule(string key) => new(key, CloudConflictPolicy.HighestProgress, null, "");

    /// <summary>
    /// Reads the cloud folder and, on the main thread, settles each variable with its cloud copy
    /// (by the variable's policy), then raises <see cref="LoadComplete"/>: false when not signed in
    /// or the folder cannot be reached (the variables keep their values). Sync tools' conflict
    /// copies of a file are joined into it first (and then removed); a file whose value the
    /// variable cannot use is set aside (<see cref="CloudFile.SET_ASIDE_MARK"/>) so this
    /// machine's value takes its place. A damaged file is ignored with one log line.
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
        var rules = _variables.Values.Select(RuleOf).ToList();
        _work.Run(() =>
        {
            var cloud = new CloudFolder(folder);
            if (!cloud.Exists())
            {
                WarnOnce("unreachable:" + folder, $"Cloud folder {folder} cannot be reached; the load failed and play goes on with the local values.");
                return () => { SetSignedIn(false); CompleteLoad(false); };
            }
            var known = rules.Select(s => s.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var key in cloud.Keys())
                if (key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal) && known.Add(key)) rules.Add(AchievementRule(key));
            bool isKey(string k) => known.Contains(k) || k.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal) && CloudFile.IsValidKey(k);

            var results = new List<(string Key, CloudReadResult Read)>(rules.Count);
            var copies = cloud.ConflictCopies(isKey).ToLookup(c => c.Key, c => c.Name, StringComparer.Ordinal);
            // Held while reading too: a value is only set aside, and copies only joined, while no other game writes.
            using (HoldLock(cloud))
            {
                foreach (var rule in rules)
                {
                    var read = ReadUsable(cloud, rule);
                    if (copies.Contains(rule.Key)) read = JoinConflictCopies(cloud, rule, read, copies[rule.Key].ToList());
                    results.Add((rule.Key, read));
                }
                // Copies of achievements this run has not heard of yet are made into variables as they are joined.
                foreach (var group in copies)
                {
                    if (rules.Any(s => s.Key == group.Key) || !group.Key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal)) continue;
                    var rule = AchievementRule(group.Key);
                    results.Add((rule.Key, JoinConflictCopies(cloud, rule, ReadUsable(cloud, rule), group.ToList())));
                }
            }
            var strangers = cloud.Strangers(["Pack_", "DailyPack", ACHIEVEMENT_PREFIX]);
            return () =>
            {
                if (strangers.Count > 0 && !_strangersReported)
                {
                    _strangersReported = true;
                    Log.Info($"Cloud folder: {strangers.Count} file(s) that are not the game's are ignored, such as \"{strangers[0]}\".");
                }
                if (_folder == folder && !_signedIn) SetSignedIn(true);
                foreach (var (key, read) in results) Settle(key, read);
                CompleteLoad(true);
            };
        });
    }

    private IDisposable? HoldLock(CloudFolder cloud)
    {
        var held = cloud.Lock(LOCK_WAIT);
        if (held == null) WarnOnce("lock", $"Cloud folder {cloud.Path}: another game kept it busy; writing on without waiting longer.");
        return held;
    }

    // The file of a variable, with a value the variable cannot use (a record of another pack, a
    // text that is no record at all) set aside so that it no longer blocks the sync.
    private CloudReadResult ReadUsable(CloudFolder cloud, ValueRule rule)
    {
        var read = cloud.Read(rule.Key);
        if (read.Status == CloudReadStatus.Damaged)
        {
            WarnOnce("damaged:" + rule.Key, $"Cloud file {rule.Key} is ignored: {read.Problem}.");
            return read;
        }
        if (read.Status != CloudReadStatus.Ok || rule.Merger == null) return read;
        string value = read.Entry.Value;
        if (string.Equals(value, rule.DefaultValue, StringComparison.Ordinal) || rule.Merger.Accepts(value)) return read;
        string? aside = cloud.SetAside(rule.Key);
        WarnOnce("unusable:" + rule.Key, aside != null
            ? $"Cloud file {rule.Key} holds no usable value; it is kept as {aside} and this computer's progress takes its place."
            : $"Cloud file {rule.Key} holds no usable value and could not be moved aside; this computer's progress takes its place.");
        return CloudReadResult.Missing;
    }

    // A sync tool's conflict copies hold another computer's value: joined with the file by the
    // variable's policy, the joined value written in the file's place (and checked there), and
    // only then the copies removed, so that a crash at any point loses nothing.
    private CloudReadResult JoinConflictCopies(CloudFolder cloud, ValueRule rule, CloudReadResult main, List<string> copyNames)
    {
        long now = NowTicks();
        CloudEntry? joined = main.Status == CloudReadStatus.Ok ? Clamped(main.Entry, now) : null;
        var done = new List<string>();
        foreach (var name in copyNames)
        {
            var copy = cloud.ReadFile(name);
            if (copy.Status != CloudReadStatus.Ok)
            {
                // Nothing usable in it (perhaps still arriving): left for a later load.
                continue;
            }
            var entry = Clamped(copy.Entry, now);
            if (rule.Merger != null && !string.Equals(entry.Value, rule.DefaultValue, StringComparison.Ordinal) && !rule.Merger.Accepts(entry.Value))
            {
                cloud.SetAside(name);
                continue;
            }
            joined = joined is { } held ? Join(rule, held, entry, now) : entry;
            done.Add(name);
        }
        if (done.Count == 0 || joined is not { } result) return main;
        bool same = main.Status == CloudReadStatus.Ok && string.Equals(main.Entry.Value, result.Value, StringComparison.Ordinal);
        try
        {
            if (!same) CloudFile.Write(Path.Combine(cloud.Path, rule.Key), result);
            var check = cloud.Read(rule.Key);
            if (check.Status != CloudReadStatus.Ok || !string.Equals(check.Entry.Value, result.Value, StringComparison.Ordinal)) return main;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce("cloud-write:" + Cause(e), $"Cloud file {rule.Key} was not saved: {e.Message}");
            return main;
        }
        int removed = done.Count(cloud.Remove);
        Interlocked.Add(ref _conflictCopiesJoined, removed);
        WarnOnce("conflicts", $"Cloud folder: a sync tool's conflict copies were joined into the files they copy and removed ({removed} of {rule.Key} first).", LogLevel.Info);
        return new CloudReadResult(CloudReadStatus.Ok, result, null);
    }

    // Two values of one variable joined by its policy; the result is stamped after both.
    private static CloudEntry Join(ValueRule rule, CloudEntry a, CloudEntry b, long now)
    {
        long stamp = CloudStamps.Next(Math.Max(a.WrittenTicks, b.WrittenTicks), now);
        return rule.Policy switch
        {
            CloudConflictPolicy.Merge => new CloudEntry(JoinValues(rule, a.Value, b.Value), stamp),
            CloudConflictPolicy.HighestProgress => AchievementProgress.Parse(b.Value).Current > AchievementProgress.Parse(a.Value).Current ? b : a,
            _ => b.WrittenTicks > a.WrittenTicks ? b : a,
        };
    }

    private static string JoinValues(ValueRule rule, string mine, string theirs)
    {
        if (string.Equals(mine, rule.DefaultValue, StringComparison.Ordinal)) return theirs;
        if (string.Equals(theirs, rule.DefaultValue, StringComparison.Ordinal)) return mine;
        return rule.Merger!.Join(mine, theirs);
    }

    private CloudEntry Clamped(CloudEntry entry, long now) => entry with { WrittenTicks = CloudStamps.Clamp(entry.WrittenTicks, now) };

    /// <summary>Conflict copies joined and removed in this run (for tests and the soak's report).</summary>
    public int ConflictCopiesJoined => Volatile.Read(ref _conflictCopiesJoined);

    private void CompleteLoad(bool success) => LoadComplete?.Invoke(success);

    /// <summary>
    /// Logs a warning once a run for each <paramref name="cause"/>: a file that stays broken, or a
    /// folder that stays full, is told about once, not at every sync (and never once per temporary file name).
    /// </summary>
    internal void WarnOnce(string cause, string message, LogLevel level = LogLevel.Warning)
    {
        bool first;
        lock (_warned) first = _warned.Add(cause);
        if (!first) return;
        if (Logger != null) Logger(level, message);
        else Log.Write(level, message);
    }

    /// <summary>Where this client's log lines go instead of the engine's log (tests count them); null for the log.</summary>
    internal Action<LogLevel, string>? Logger { get; set; }

    // The kind of an I/O failure, without the path or the temporary name it names.
    private static string Cause(Exception e) => e.GetType().Name + ":" + e.HResult.ToString(CultureInfo.InvariantCulture);

    // The cloud copy against the variable's own value.
    private void Settle(string key, CloudReadResult read)
    {
        var v = _variables.TryGetValue(key, out var known) ? known
            : CreateVariable(key, key.StartsWith(ACHIEVEMENT_PREFIX, StringComparison.Ordinal) ? CloudConflictPolicy.HighestProgress : CloudConflictPolicy.LatestWins);
        if (read.Status != CloudReadStatus.Ok)
        {
            // Nothing (usable) in the cloud: what this machine holds goes there with the next save.
            if (v.WrittenTicks > 0 || !v.IsDefault) v.CloudDirty = true;
            return;
        }
        var entry = Clamped(read.Entry, NowTicks());
        string fingerprint = CloudFile.Fingerprint(entry.Value);
        if (string.Equals(entry.Value, v.Value, StringComparison.Ordinal))
        {
            v.CloudDirty = false;
            Agree(v, fingerprint);
            return;
        }
        if (v.Policy == CloudConflictPolicy.Merge)
        {
            bool cloudChanged = v.Agreed != fingerprint;
            if (!v.ChangedSinceAgreed || (v.WrittenTicks == 0 && v.IsDefault))
            {
                // Only the cloud moved on since the two last agreed (a reset elsewhere included): it is taken.
                v.Take(entry);
                v.CloudDirty = false;
                Agree(v, fingerprint);
                LocalChanged(v);
            }
            else if (!cloudChanged)
            {
                // Only this machine moved on: it goes to the cloud with the next save.
                v.CloudDirty = true;
            }
            else
            {
                // Both moved on (a computer that was offline, a folder that came back): joined, never one picked.
                v.Value = JoinValues(RuleOf(v), v.Value, entry.Value);
                v.CloudDirty = !string.Equals(v.Value, entry.Value, StringComparison.Ordinal);
                Agree(v, fingerprint);
                LocalChanged(v);
            }
            return;
        }
        if (Replaces(v.Policy, entry, v.Entry))
        {
            v.Take(entry);
            v.CloudDirty = false;
            Agree(v, fingerprint);
            LocalChanged(v);
        }
        else
        {
            v.CloudDirty = true;
        }
    }

    private void Agree(CloudVariable v, string fingerprint)
    {
        if (v.Agreed == fingerprint) return;
        v.Agreed = fingerprint;
        LocalChanged(v);
    }

    // Whether the value <paramref name="candidate"/> wins over <paramref name="held"/> under the policy.
    private static bool Replaces(CloudConflictPolicy policy, CloudEntry candidate, CloudEntry held) => policy == CloudConflictPolicy.HighestProgress
        ? AchievementProgress.Parse(candidate.Value).Current > AchievementProgress.Parse(held.Value).Current
        : candidate.WrittenTicks > held.WrittenTicks;

    /// <summary>
    /// Sends every variable that changed since the cloud was last seen to the cloud folder, off the
    /// frame thread: read the file, join it with this value when it changed since the two last
    /// agreed, write, and read it again (another game may have written in between; then the round
    /// repeats). Other games on this computer wait for the folder's lock meanwhile. Under the
    /// latest-wins policy a file written later elsewhere is left alone. Without a reachable
    /// folder nothing is sent and the values wait, kept in the local copy.
    /// </summary>
    public void SaveCloud()
    {
        if (!_signedIn || _folder == null) return;
        string folder = _folder;
        var dirty = new List<(CloudVariable Variable, CloudEntry Entry, string? Agreed, ValueRule ValueRule)>();
        foreach (var v in _variables.Values)
        {
            // A value already on its way to the folder is not sent twice.
            if (!v.CloudDirty || v.SendingTicks == v.WrittenTicks) continue;
            v.SendingTicks = v.WrittenTicks;
            dirty.Add((v, v.Entry, v.Agreed, RuleOf(v)));
        }
        if (dirty.Count == 0) return;
        _work.Run(() =>
        {
            var cloud = new CloudFolder(folder);
            var sent = new List<(CloudVariable Variable, long Sent, CloudEntry Written)>();
            bool reachable = true;
            using (HoldLock(cloud))
            {
                foreach (var (v, entry, agreed, rule) in dirty)
                {
                    try
                    {
                        if (SendOne(cloud, rule, entry, agreed) is { } written) sent.Add((v, entry.WrittenTicks, written));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        WarnOnce("cloud-write:" + Cause(e), $"Cloud file {v.Key} was not saved: {e.Message}");
                        reachable = cloud.WritableProblem() == null;
                        if (!reachable) break;
                    }
                }
            }
            return () =>
            {
                foreach (var (v, entry, _, _) in dirty) if (v.SendingTicks == entry.WrittenTicks) v.SendingTicks = 0;
                foreach (var (v, sentTicks, written) in sent) Sent(v, sentTicks, written);
                if (!reachable && _folder == folder) SetSignedIn(false);
            };
        });
    }

    // One variable's read, join, write and re-read. Returns what the file holds now, or null when it was left alone.
    private CloudEntry? SendOne(CloudFolder cloud, ValueRule rule, CloudEntry entry, string? agreed)
    {
        long now = NowTicks();
        for (int round = 0; round < WRITE_ROUNDS; round++)
        {
            var there = rule.Merger != null ? ReadUsable(cloud, rule) : cloud.Read(rule.Key);
            if (there.Status == CloudReadStatus.Ok)
            {
                var held = Clamped(there.Entry, now);
                if (string.Equals(held.Value, entry.Value, StringComparison.Ordinal)) return held;
                if (rule.Policy == CloudConflictPolicy.Merge)
                {
                    // Changed there since the two last agreed: joined rather than overwritten.
                    if (agreed != CloudFile.Fingerprint(held.Value))
                        entry = new CloudEntry(JoinValues(rule, entry.Value, held.Value), CloudStamps.Next(Math.Max(entry.WrittenTicks, held.WrittenTicks), now));
                    else if (held.WrittenTicks >= entry.WrittenTicks)
                        entry = entry with { WrittenTicks = CloudStamps.Next(held.WrittenTicks, now) };
                    if (string.Equals(held.Value, entry.Value, StringComparison.Ordinal)) return held;
                }
                else if (!Replaces(rule.Policy, entry, held))
                {
                    WarnOnce("newer:" + rule.Key, $"Cloud file {rule.Key} holds a newer value from another machine; it is kept and settled at the next load.", LogLevel.Info);
                    return null;
                }
            }
            CloudFile.Write(Path.Combine(cloud.Path, rule.Key), entry);
            var check = cloud.Read(rule.Key);
            if (check.Status == CloudReadStatus.Ok && string.Equals(check.Entry.Value, entry.Value, StringComparison.Ordinal)) return entry;
            // Someone wrote in between: what they wrote is joined with ours in the next round.
            agreed = CloudFile.Fingerprint(entry.Value);
        }
        WarnOnce("busy:" + rule.Key, $"Cloud file {rule.Key} kept changing while it was written; it is written again at the next save.");
        return null;
    }

    // A save finished for a variable: it now agrees with the file. When the file had moved on and
    // was joined, the variable takes the joined value (or joins it into a change made meanwhile).
    private void Sent(CloudVariable v, long sentTicks, CloudEntry written)
    {
        string fingerprint = CloudFile.Fingerprint(written.Value);
        if (v.WrittenTicks == sentTicks)
        {
            if (!string.Equals(v.Value, written.Value, StringComparison.Ordinal)) v.Take(written);
            v.CloudDirty = false;
            v.Agreed = fingerprint;
            LocalChanged(v);
            return;
        }
        // Changed while the save was on its way. A reset stays a reset; anything else keeps what the file gained.
        if (v.Policy == CloudConflictPolicy.Merge && !v.IsDefault)
            v.Value = JoinValues(RuleOf(v), v.Value, written.Value);
        else if (v.Policy == CloudConflictPolicy.HighestProgress && Replaces(v.Policy, written, v.Entry))
            v.Take(written);
        v.Agreed = fingerprint;
        v.CloudDirty = !string.Equals(v.Value, written.Value, StringComparison.Ordinal);
        LocalChanged(v);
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
