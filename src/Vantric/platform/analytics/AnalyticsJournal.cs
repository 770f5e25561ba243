using System.Buffers;
using System.Text.Json;

namespace Vantric.Platform.Analytics;

using Vantric.Engine;

/// <summary>
/// One line of a journal waiting to be written: the time of the call, the call, the event (if the
/// call has one) and its converted parameters. Lines are pooled by their journal.
/// </summary>
public sealed class JournalLine
{
    internal long TimeTicks;
    internal string Call = "";
    internal string? Event;
    internal readonly List<KeyValuePair<string, ClientValue>> Parameters = new(8);

    /// <summary>Adds one parameter to the line.</summary>
    public JournalLine With(string key, ClientValue value)
    {
        Parameters.Add(new(key, value));
        return this;
    }

    /// <summary>Adds every parameter of <paramref name="parameters"/> (none for null).</summary>
    public JournalLine With(ClientParameters? parameters)
    {
        if (parameters == null) return this;
        for (int i = 0; i < parameters.Count; i++) Parameters.Add(parameters[i]);
        return this;
    }
}

/// <summary>
/// What a local analytics service receives, kept as one JSON object per line in a file of the data
/// folder: {"time": …, "call": …, "event": …, "params": {key: {type: value}}}. The frame thread only
/// fills a pooled line and queues it; a thread-pool worker writes the queue out, so a slow disk never
/// holds a frame. The file is rotated before it would pass its size limit, keeping a fixed number
/// of files in all (app.jsonl, app.1.jsonl, app.2.jsonl).
/// <para>A journal that cannot write (folder not writable, disk full) turns itself off with one
/// log line, drops what it holds and takes no more lines; the game goes on without it.</para>
/// <para><see cref="Flush"/> waits until everything queued is in the file; the game calls it when it
/// quits, so a session that ends normally keeps all its lines.</para>
/// </summary>
public sealed class AnalyticsJournal : IThreadPoolWorkItem, IDisposable
{
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;
    /// <summary>Files kept in all, the one being written included.</summary>
    public const int DEFAULT_KEEP_FILES = 3;
    /// <summary>Lines held in memory at most; beyond it (a stalled disk) new lines are dropped and counted.</summary>
    public const int MAX_QUEUED_LINES = 20000;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private readonly string _service;
    private readonly Stack<JournalLine> _pool = new();
    private List<JournalLine> _queue = new(256);
    private List<JournalLine> _writing = new(256);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private bool _scheduled;
    private volatile bool _enabled;
    private bool _disposed;

    /// <param name="folder">The folder of the files; made when missing.</param>
    /// <param name="fileName">The file being written, such as "app.jsonl"; older ones get ".1", ".2" before the extension.</param>
    /// <param name="service">The service's name in the log line of a failure.</param>
    /// <param name="enabled">False makes a journal that writes nothing and touches no file (analytics switched off).</param>
    public AnalyticsJournal(string folder, string fileName, string service, bool enabled = true,
        long maxBytes = DEFAULT_MAX_BYTES, int keepFiles = DEFAULT_KEEP_FILES)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        Folder = Path.GetFullPath(folder);
        // The journal's folder is checked as the files are: opened from the folder above it
        // without following a link, so neither can lead outside the data folder.
        _parent = new Vantric.Engine.Storage.DataFolder(Path.GetDirectoryName(Folder) ?? Folder);
        _folderName = Path.GetFileName(Folder);
        FileName = fileName;
        _service = service;
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = false });
        if (!enabled) return;
        // Find out now, at start-up, whether the file can be written at all.
        try
        {
            using (OpenFile()) { }
            _enabled = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TurnOff(e);
        }
    }

    /// <summary>The folder of the files.</summary>
    public string Folder { get; }

    /// <summary>The name of the file being written.</summary>
    public string FileName { get; }

    /// <summary>Whether lines are still taken and written.</summary>
    public bool Enabled => _enabled;

    /// <summary>Lines dropped because the queue was full.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The path of file <paramref name="index"/>: 0 the current file, 1 the one before, …</summary>
    public string PathOf(int index) => Path.Combine(Folder, LeafOf(index));

    private string NameOf(int index) => _folderName + "/" + LeafOf(index);

    private string LeafOf(int index) => (index == 0 ? FileName
        : $"{Path.GetFileNameWithoutExtension(FileName)}.{index}{Path.GetExtension(FileName)}");

    /// <summary>
    /// A blank line for <paramref name="call"/> (and its event), stamped with the time now; fill it
    /// and give it to <see cref="Submit"/>. Null while the journal is off.
    /// </summary>
    public JournalLine? Begin(string call, string? eventName = null)
    {
        if (!_enabled) return null;
        JournalLine? line;
        lock (_gate) _pool.TryPop(out line);
        line ??= new JournalLine();
        line.TimeTicks = DateTime.UtcNow.Ticks;
        line.Call = call;
        line.Event = eventName;
        line.Parameters.Clear();
        return line;
    }

    /// <summary>Queues a line from <see cref="Begin"/> for writing.</summary>
    public void Submit(JournalLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        bool schedule = false;
        lock (_gate)
        {
            if (!_enabled || _queue.Count >= MAX_QUEUED_LINES)
            {
                if (_enabled) DroppedLines++;
                Recycle(line);
                return;
            }
            _queue.Add(line);
            if (!_scheduled) schedule = _scheduled = true;
        }
        if (schedule) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every queued line is written (or the journal turned off); false if the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_scheduled)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return !_scheduled;
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting up to five seconds) and takes no more lines.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush(TimeSpan.FromSeconds(5));
        _enabled = false;
    }

    // The worker: writes batches until the queue is empty.
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_queue.Count == 0 || !_enabled)
                {
                    foreach (var l in _queue) Recycle(l);
                    _queue.Clear();
                    _scheduled = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                (_queue, _writing) = (_writing, _queue);
            }
            try
            {
                WriteBatch(_writing);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                TurnOff(e);
            }
            lock (_gate)
            {
                foreach (var l in _writing) Recycle(l);
            }
            _writing.Clear();
        }
    }

    private void WriteBatch(List<JournalLine> lines)
    {
        var stream = OpenFile();
        try
        {
            foreach (var line in lines)
            {
                _buffer.ResetWrittenCount();
                _json.Reset(_buffer);
                WriteLine(_json, line);
                _json.Flush();
                var bytes = _buffer.WrittenSpan;
                if (stream.Length > 0 && stream.Length + bytes.Length + 1 > _maxBytes)
                {
                    stream.Dispose();
                    Rotate();
                    stream = OpenFile();
                }
                stream.Write(bytes);
                stream.WriteByte((byte)'\n');
            }
            stream.Flush();
        }
        finally
        {
            stream.Dispose();
        }
    }

    private static void WriteLine(Utf8JsonWriter w, JournalLine line)
    {
        w.WriteStartObject();
        w.WriteString("time", new DateTime(line.TimeTicks, DateTimeKind.Utc));
        w.WriteString("call", line.Call);
        if (line.Event != null) w.WriteString("event", line.Event);
        if (line.Parameters.Count > 0)
        {
            w.WriteStartObject("params");
            foreach (var p in line.Parameters)
            {
                w.WritePropertyName(p.Key);
                p.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private readonly Vantric.Engine.Storage.DataFolder _parent;
    private readonly string _folderName;

    private FileStream OpenFile() => _parent.OpenAppend(NameOf(0), 16384);

    // The oldest file goes and every other moves one place older.
    private void Rotate()
    {
        _parent.Delete(NameOf(_keepFiles - 1));
        for (int i = _keepFiles - 2; i >= 0; i--)
            if (_parent.Exists(NameOf(i))) _parent.Move(NameOf(i), NameOf(i + 1));
    }

    private void TurnOff(Exception e)
    {
        lock (_gate)
        {
            _enabled = false;
            if (_offLogged) return;
            _offLogged = true;
        }
        Log.Error($"Analytics: the {_service} client cannot write \"{PathOf(0)}\" ({e.Message}); it is off for the rest of this run.");
    }

    private bool _offLogged;

    // Called under the gate.
    private void Recycle(JournalLine line)
    {
        line.Parameters.Clear();
        line.Event = null;
        // Kept up to the queue's own limit: after the largest burst so far, lines cost nothing more.
        if (_pool.Count < MAX_QUEUED_LINES) _pool.Push(line);
    }
}
