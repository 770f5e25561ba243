using System.Globalization;
using System.Text;

namespace Vantric.Platform;

using Vantric.Engine;

/// <summary>
/// The desktop's crash reporter: every line of the engine's log (and the lines the game gives it
/// directly) goes to a log file in the data folder, so a player's report can come with what
/// happened before. The file is flushed after each line, so a crash loses nothing already
/// written; it rotates at a size limit and keeps a fixed number of files in all.
/// <para>A failing disk never reaches the game: the line is counted as dropped and the next line
/// tries again.</para>
/// </summary>
public sealed class CrashReporter : IDisposable
{
    /// <summary>The folder under the data folder that holds the log files.</summary>
    public const string LOG_FOLDER = "logs";
    /// <summary>The name of the file being written; older files are vantric.1.log, vantric.2.log, …</summary>
    public const string LOG_FILE = "vantric.log";
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;
    /// <summary>Files kept in all, the one being written included.</summary>
    public const int DEFAULT_KEEP_FILES = 3;

    private static readonly UTF8Encoding _utf8 = new(false);
    private static readonly object _currentGate = new();
    private static CrashReporter? _current;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private readonly Action<LogEntry> _sink;
    // Every log file is opened below the data folder without following a link and only when it
    // is a regular file: a FIFO there would hang the start, a link would write elsewhere.
    private readonly Vantric.Engine.Storage.DataFolder _data;
    private FileStream? _stream;
    private bool _attached;
    private bool _disposed;

    /// <param name="dataDirectory">The game's data folder; the logs go to its <see cref="LOG_FOLDER"/>.</param>
    /// <param name="maxBytes">A file is rotated before a line would take it past this size.</param>
    /// <param name="keepFiles">Files kept in all, at least 1.</param>
    public CrashReporter(string dataDirectory, long maxBytes = DEFAULT_MAX_BYTES, int keepFiles = DEFAULT_KEEP_FILES)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        _data = new Vantric.Engine.Storage.DataFolder(dataDirectory);
        Folder = Path.Combine(_data.Root, LOG_FOLDER);
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        _sink = Write;
    }

    /// <summary>The reporter that <see cref="Log"/> writes to: the one last attached and still attached.</summary>
    public static CrashReporter? Current { get { lock (_currentGate) return _current; } }

    /// <summary>The folder of the log files.</summary>
    public string Folder { get; }

    /// <summary>The file being written.</summary>
    public string LogPath => PathOf(0);

    /// <summary>Lines that could not be written (disk full, folder not writable).</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The last problem met (a dropped line, a failed rotation), or null if none.</summary>
    public string? LastError { get; private set; }

    /// <summary>The path of file <paramref name="index"/>: 0 the current file, 1 the one before, …</summary>
    public string PathOf(int index) => Path.Combine(_data.Root, NameOf(index));

    private static string NameOf(int index) =>
        LOG_FOLDER + "/" + (index == 0 ? LOG_FILE : $"{Path.GetFileNameWithoutExtension(LOG_FILE)}.{index}{Path.GetExtension(LOG_FILE)}");

    /// <summary>Writes a line straight to the current reporter, whether or not the engine's log is quiet.</summary>
    public static void Log(string message) => Current?.Write(message);

    /// <summary>
    /// Attaches a reporter for the data folder <paramref name="dataDirectory"/> for the rest of the
    /// process, and writes any unhandled exception's stack trace to the log file before the process
    /// ends. Returns the reporter.
    /// </summary>
    public static CrashReporter AttachForProcess(string dataDirectory)
    {
        var reporter = new CrashReporter(dataDirectory);
        reporter.Attach();
        AppDomain.CurrentDomain.UnhandledException += (_, e) => LogUnhandled(e.ExceptionObject);
        return reporter;
    }

    /// <summary>Writes the fatal error and its stack trace to the current log file (and the engine's log).</summary>
    public static void LogUnhandled(object exception) =>
        Vantric.Engine.Log.Error("Unhandled exception; the game ends: " + exception);

    /// <summary>Receives every line of the engine's log from now on, and becomes <see cref="Current"/>.</summary>
    public void Attach()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_attached)
            {
                _attached = true;
                Vantric.Engine.Log.AddSink(_sink);
            }
        }
        lock (_currentGate) _current = this;
    }

    /// <summary>Stops receiving the engine's log.</summary>
    public void Detach()
    {
        lock (_gate)
        {
            if (!_attached) return;
            _attached = false;
            Vantric.Engine.Log.RemoveSink(_sink);
        }
        lock (_currentGate) if (_current == this) _current = null;
    }

    /// <summary>Writes one line of the game's own, at the time it is given.</summary>
    public void Write(string message) => Write(new LogEntry(LogLevel.Info, message, DateTime.UtcNow));

    /// <summary>Writes one log line: time, level, message; line breaks inside it continue on indented lines.</summary>
    public void Write(LogEntry entry)
    {
        byte[] bytes = _utf8.GetBytes(Format(entry));
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                var stream = _stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > _maxBytes) stream = Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DroppedLines++;
                LastError = e.Message;
                CloseQuietly();
                // The line still reaches standard error when the engine's log has gone quiet.
                if (!Vantric.Engine.Log.Enabled)
                {
                    try { Console.Error.Write(Format(entry)); }
                    catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
                }
            }
        }
    }

    /// <summary>The text of one entry as it appears in the file, ending with a line break.</summary>
    public static string Format(LogEntry entry)
    {
        var sb = new StringBuilder(entry.Message.Length + 40);
        sb.Append(entry.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(' ').Append(entry.Level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " });
        sb.Append(' ');
        // Each line of the file that starts at the margin is a new entry; a message cannot fake one.
        string message = entry.Message.ReplaceLineEndings("\n");
        foreach (char c in message)
        {
            if (c == '\n') sb.Append("\n\t");
            else if (char.IsControl(c) && c != '\t') sb.Append(' ');
            else sb.Append(c);
        }
        return sb.Append('\n').ToString();
    }

    // Closing flushes what the stream still buffers, which fails again on a full disk: the
    // bytes are given up with the line, and the error must not leave here.
    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        if (stream == null) return;
        try { stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private FileStream Open() => _data.OpenAppend(NameOf(0));

    // The oldest file goes, every other moves one place older, and a fresh file starts. Should a
    // move fail, the line still goes to the file at hand: an oversized file beats a lost line.
    private FileStream Rotate()
    {
        CloseQuietly();
        try
        {
            _data.Delete(NameOf(_keepFiles - 1));
            for (int i = _keepFiles - 2; i >= 0; i--)
                if (_data.Exists(NameOf(i))) _data.Move(NameOf(i), NameOf(i + 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastError = "The log could not be rotated: " + e.Message;
        }
        return _stream = Open();
    }

    /// <summary>Detaches and closes the file.</summary>
    public void Dispose()
    {
        Detach();
        lock (_gate)
        {
            _disposed = true;
            CloseQuietly();
        }
    }
}
