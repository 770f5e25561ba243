using System.Buffers.Binary;
using System.Text;

namespace Vantric.Engine.Resources;

/// <summary>
/// One line of a large text file without reading the file: where every non-empty line starts
/// (split at carriage returns and line feeds, empty pieces dropped, as the packs read their
/// lines) is kept in an index file beside the game's data, named after the text file and keyed
/// by its length and write time. The index is made by one scan of the file the first time and
/// again whenever the file changes; a line read through it is checked to start and end where
/// lines start and end, and a mismatch rebuilds the index. Without an index folder the index
/// lives only in memory.
/// </summary>
public static class LineIndex
{
    private static readonly byte[] MAGIC = "VLIX1\n"u8.ToArray();
    private const int HEADER = 6 + 8 + 8 + 4;

    private sealed record Entry(long Length, long WriteTicks, int[] Starts);

    private static readonly Dictionary<string, Entry> _memory = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    /// <summary>Drops the indexes held in memory: the next read uses the saved index, or scans again.</summary>
    public static void Forget()
    {
        lock (_lock) _memory.Clear();
    }

    /// <summary>Line <paramref name="index"/> (from 0) of the file, or null when it has fewer lines.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string? ReadLine(string path, int index, string? indexFolder)
    {
        if (index < 0) return null;
        var info = new FileInfo(path);
        long length = info.Length, ticks = info.LastWriteTimeUtc.Ticks;
        lock (_lock)
        {
            var entry = Find(path, length, ticks, indexFolder);
            if (entry != null && TryRead(path, entry, index, out var line)) return line;
            entry = Build(path, indexFolder);
            return TryRead(path, entry, index, out line) ? line : null;
        }
    }

    private static Entry? Find(string path, long length, long ticks, string? folder)
    {
        if (_memory.TryGetValue(path, out var e) && e.Length == length && e.WriteTicks == ticks) return e;
        if (folder == null) return null;
        e = Load(IndexPath(folder, path), length, ticks);
        if (e != null) _memory[path] = e;
        return e;
    }

    // The index file's name: the text file's name and a stable hash of its full path (two content folders never share one).
    private static string IndexPath(string folder, string path)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in path) { h ^= c; h *= 1099511628211UL; }
        return Path.Combine(folder, $"{Path.GetFileName(path)}.{h:x16}.lines");
    }

    private static Entry? Load(string indexPath, long length, long ticks)
    {
        try
        {
            var (folder, name) = Storage.DataFolder.OfFileInSubfolder(indexPath);
            if (folder.KindOf(name) == Storage.UnixFiles.Kind.Missing) return null;
            // An index never holds more starts than the text has bytes.
            var bytes = folder.ReadAll(name, HEADER + 4L * length);
            if (bytes.Length < HEADER || !bytes.AsSpan(0, MAGIC.Length).SequenceEqual(MAGIC)) return null;
            long l = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(6));
            long t = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(14));
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(22));
            if (l != length || t != ticks || count < 0 || bytes.Length != HEADER + 4L * count) return null;
            var starts = new int[count];
            for (int i = 0; i < count; i++) starts[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(HEADER + 4 * i));
            return new Entry(l, t, starts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // One scan of the file: the start of every non-empty piece between line breaks.
    private static Entry Build(string path, string? folder)
    {
        var info = new FileInfo(path);
        long ticks = info.LastWriteTimeUtc.Ticks;
        var bytes = File.ReadAllBytes(path);
        var starts = new List<int>();
        int i = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        while (i < bytes.Length)
        {
            while (i < bytes.Length && (bytes[i] == '\r' || bytes[i] == '\n')) i++;
            if (i == bytes.Length) break;
            starts.Add(i);
            int n = bytes.AsSpan(i).IndexOfAny((byte)'\r', (byte)'\n');
            i = n < 0 ? bytes.Length : i + n;
        }
        var entry = new Entry(bytes.Length, ticks, starts.ToArray());
        _memory[path] = entry;
        if (folder != null) Save(folder, path, entry);
        return entry;
    }

    private static void Save(string folder, string path, Entry e)
    {
        var data = new byte[HEADER + 4 * e.Starts.Length];
        MAGIC.CopyTo(data, 0);
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(6), e.Length);
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(14), e.WriteTicks);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(22), e.Starts.Length);
        for (int i = 0; i < e.Starts.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(HEADER + 4 * i), e.Starts[i]);
        var (cache, name) = Storage.DataFolder.OfFileInSubfolder(IndexPath(folder, path));
        try
        {
            cache.WriteAtomically(name, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a saved index the next start scans the file again; nothing else is lost.
            Log.Warning($"Resources: could not save the line index of \"{Path.GetFileName(path)}\": {ex.Message}");
        }
    }

    // Reads the indexed line and checks that it is one: a line break (or the file's start) before
    // it, none inside it, and where it ends a line break or the end of the file.
    private static bool TryRead(string path, Entry e, int index, out string? line)
    {
        line = null;
        if (index >= e.Starts.Length) return true;
        int start = e.Starts[index];
        int end = index + 1 < e.Starts.Length ? e.Starts[index + 1] : (int)Math.Min(e.Length, int.MaxValue);
        if (start <= 0 && index > 0 || end <= start) return false;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.RandomAccess);
        if (fs.Length != e.Length) return false;
        int from = Math.Max(0, start - 1);
        var buffer = new byte[end - from];
        fs.Position = from;
        fs.ReadExactly(buffer);
        int offset = start - from;
        if (start > 0 && buffer[0] != '\r' && buffer[0] != '\n' && !(start == 3 && index == 0)) return false;
        var body = buffer.AsSpan(offset);
        int brk = body.IndexOfAny((byte)'\r', (byte)'\n');
        if (brk == 0) return false;
        if (brk < 0 && index + 1 < e.Starts.Length) return false;
        var text = brk < 0 ? body : body[..brk];
        // What follows the line's break up to the next line must be breaks only.
        if (brk >= 0 && body[brk..].IndexOfAnyExcept((byte)'\r', (byte)'\n') >= 0) return false;
        line = Encoding.UTF8.GetString(text);
        return true;
    }
}
