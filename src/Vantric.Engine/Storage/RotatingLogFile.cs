using System.Globalization;
using System.Text;

namespace Vantric.Engine.Storage;

/// <summary>
/// A log sink that appends every line to a file in the data folder and keeps its size bounded:
/// when the file passes <see cref="MaxBytes"/> it becomes "name.1" (the older ones move up to
/// "name.2" … and the oldest beyond <see cref="KeepFiles"/> is deleted). Each line is flushed as it
/// is written, so the lines before a crash are on disk. It receives lines even while the console
/// log is switched off. Write failures switch the sink off quietly: logging must never stop the game.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    private readonly DataFolder _folder;
    private readonly object _gate = new();
    private readonly Action<LogEntry> _sink;
    private FileStream? _stream;
    private bool _attached;

    /// <summary>Prepares the sink; call <see cref="Attach"/> to start receiving log lines.</summary>
    public RotatingLogFile(DataFolder folder, string fileName = "logs/vantric.log", long maxBytes = 512 * 1024, int keepFiles = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        _folder = folder;
        FileName = fileName;
        folder.GetPath(fileName); // checks the name now rather than at the first line
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        _sink = Write;
    }

    /// <summary>The current file's name in the data folder.</summary>
    public string FileName { get; }
    /// <summary>Size at which the file is rotated.</summary>
    public long MaxBytes { get; }
    /// <summary>Older files kept besides the current one.</summary>
    public int KeepFiles { get; }
    /// <summary>True once a write failed; the sink then ignores further lines.</summary>
    public bool Failed { get; private set; }

    /// <summary>Starts receiving the engine's log lines.</summary>
    public void Attach()
    {
        lock (_gate)
        {
            if (_attached) return;
            _attached = true;
        }
        Log.AddSink(_sink);
    }

    /// <summary>Appends one line (also usable without attaching, e.g. by a crash reporter).</summary>
    public void Write(LogEntry entry)
    {
        var text = new StringBuilder(entry.Message.Length + 40)
            .Append(entry.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(entry.Level.ToString().ToUpperInvariant()).Append(' ')
            // One entry, one line: continuation lines are indented so a reader can tell them apart.
            .Append(entry.Message.Replace("\r\n", "\n").Replace("\n", "\n\t"))
            .Append('\n').ToString();
        var bytes = Encoding.UTF8.GetBytes(text);
        lock (_gate)
        {
            if (Failed) return;
            try
            {
                _stream ??= OpenForAppend();
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate();
                    _stream = OpenForAppend();
                }
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed = true; // no Log call here: it would come straight back to this sink
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    /// <summary>The kept files' text, oldest first, ending with the current file: what a crash report attaches.</summary>
    public string ReadAll()
    {
        lock (_gate)
        {
            _stream?.Flush();
            var all = new StringBuilder();
            for (int i = KeepFiles; i >= 0; i--)
            {
                var name = i == 0 ? FileName : FileName + "." + i;
                if (!_folder.Exists(name)) continue;
                using var reader = new StreamReader(new FileStream(_folder.GetPath(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite), Encoding.UTF8);
                all.Append(reader.ReadToEnd());
            }
            return all.ToString();
        }
    }

    private FileStream OpenForAppend()
    {
        var path = _folder.GetPath(FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Rotate()
    {
        _folder.Delete(FileName + "." + KeepFiles);
        for (int i = KeepFiles - 1; i >= 1; i--)
            if (_folder.Exists(FileName + "." + i)) _folder.Move(FileName + "." + i, FileName + "." + (i + 1));
        _folder.Move(FileName, FileName + ".1");
    }

    /// <summary>Stops receiving lines and closes the file.</summary>
    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate)
        {
            _attached = false;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
