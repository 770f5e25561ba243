using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vantric.Platform.Cloud;

/// <summary>One value of a cloud file: the text and when it was written (UTC ticks), which decides which copy is newest.</summary>
public readonly record struct CloudEntry(string Value, long WrittenTicks);

/// <summary>What reading one cloud file gave.</summary>
public enum CloudReadStatus
{
    /// <summary>No file of that name: the cloud holds nothing for it yet.</summary>
    Missing,
    /// <summary>A whole file of ours; the entry holds its value.</summary>
    Ok,
    /// <summary>Something that is not a whole file of ours (cut short, empty, too big, binary, a folder, unreadable); it is ignored.</summary>
    Damaged,
}

/// <summary>The outcome of reading one cloud file; <see cref="Problem"/> says why a damaged one was ignored.</summary>
public readonly record struct CloudReadResult(CloudReadStatus Status, CloudEntry Entry, string? Problem)
{
    public static readonly CloudReadResult Missing = new(CloudReadStatus.Missing, default, null);
    public static CloudReadResult Damaged(string problem) => new(CloudReadStatus.Damaged, default, problem);
}

/// <summary>
/// The file that holds one cloud variable, in the cloud folder and in the game's local copy. The
/// files are written by this game on other machines and carried by the player's sync tool, so a
/// reader must expect anything: it reads at most <see cref="MAX_FILE_BYTES"/>, accepts only the
/// exact layout below with a matching checksum, and never throws for a bad file.
/// <code>
/// vantric-cloud 1
/// written 639012345678901234
/// value 1;Snack;1;3;0:15321,1:-1
/// check 3f0a9c…  (SHA-256 of the two lines before it, in hex)
/// </code>
/// A file cut short by a sync that has not finished fails the checksum, so a half-arrived value can
/// never be taken for a real one.
/// </summary>
public static class CloudFile
{
    /// <summary>First line of every file.</summary>
    public const string HEADER = "vantric-cloud 1";
    /// <summary>The largest file read. A pack record is well under 2 KB; a daily record of every day since 2019 under 100 KB.</summary>
    public const int MAX_FILE_BYTES = 256 * 1024;

    private const string WRITTEN = "written ";
    private const string VALUE = "value ";
    private const string CHECK = "check ";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Whether <paramref name="key"/> can name a cloud file: 1 to 80 letters, digits, '_', '-' or '.', not starting with '.'.</summary>
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 80 || key[0] == '.') return false;
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="value"/> can be stored: a single line of text (no line breaks or other control characters).</summary>
    public static bool IsValidValue(string? value)
    {
        if (value == null) return false;
        foreach (char c in value)
        {
            if (char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>The bytes of a file holding <paramref name="entry"/>.</summary>
    /// <exception cref="ArgumentException">The value is not a single line of text.</exception>
    public static byte[] Encode(CloudEntry entry)
    {
        if (!IsValidValue(entry.Value)) throw new ArgumentException("A cloud value must be one line of text.", nameof(entry));
        string body = WRITTEN + entry.WrittenTicks.ToString(CultureInfo.InvariantCulture) + "\n" + VALUE + entry.Value + "\n";
        return StrictUtf8.GetBytes(HEADER + "\n" + body + CHECK + Checksum(body) + "\n");
    }

    /// <summary>Reads file bytes; anything but a whole file of ours is <see cref="CloudReadStatus.Damaged"/>.</summary>
    public static CloudReadResult Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return CloudReadResult.Damaged("the file is empty");
        if (bytes.Length > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is larger than {MAX_FILE_BYTES} bytes");
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (ArgumentException)
        {
            return CloudReadResult.Damaged("the file is not text");
        }

        var lines = text.Split('\n');
        // Four lines, each ended by a line feed: the split leaves one empty piece after the last.
        if (lines.Length != 5 || lines[4].Length != 0) return CloudReadResult.Damaged("the file does not have the four lines of a cloud file");
        if (lines[0] != HEADER) return CloudReadResult.Damaged("the file does not start with the cloud header");
        if (!lines[1].StartsWith(WRITTEN, StringComparison.Ordinal)
            || !long.TryParse(lines[1].AsSpan(WRITTEN.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long written))
            return CloudReadResult.Damaged("the write time is missing or not a number");
        if (!lines[2].StartsWith(VALUE, StringComparison.Ordinal)) return CloudReadResult.Damaged("the value line is missing");
        string value = lines[2][VALUE.Length..];
        if (!IsValidValue(value)) return CloudReadResult.Damaged("the value holds control characters");
        if (!lines[3].StartsWith(CHECK, StringComparison.Ordinal)) return CloudReadResult.Damaged("the checksum line is missing");
        string body = lines[1] + "\n" + lines[2] + "\n";
        if (!string.Equals(lines[3][CHECK.Length..], Checksum(body), StringComparison.Ordinal))
            return CloudReadResult.Damaged("the checksum does not match (the file may still be arriving)");
        return new CloudReadResult(CloudReadStatus.Ok, new CloudEntry(value, written), null);
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> without ever holding more than the cap in memory. A
    /// missing file is <see cref="CloudReadStatus.Missing"/>; a folder in its place, an unreadable
    /// file or any other I/O failure is <see cref="CloudReadStatus.Damaged"/>.
    /// </summary>
    public static CloudReadResult Read(string path)
    {
        try
        {
            if (Directory.Exists(path)) return CloudReadResult.Damaged("a folder stands where the file should be");
            var info = new FileInfo(path);
            if (!info.Exists) return CloudReadResult.Missing;
            // Judged before opening: a pipe or a device reports no length and would block or never end a read.
            if (info.Length == 0) return CloudReadResult.Damaged("the file is empty (or not a plain file)");
            if (info.Length > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is {info.Length} bytes, more than the {MAX_FILE_BYTES} read");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
            if (stream.Length > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is {stream.Length} bytes, more than the {MAX_FILE_BYTES} read");
            // A file still growing may be longer than its length said: one byte past the cap is enough to tell.
            var buffer = new byte[Math.Min(MAX_FILE_BYTES + 1, (int)stream.Length + 1)];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is larger than {MAX_FILE_BYTES} bytes");
            return Decode(buffer.AsSpan(0, total));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return CloudReadResult.Damaged($"the file cannot be read ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Writes <paramref name="entry"/> to <paramref name="path"/> so that a reader (or a sync tool)
    /// only ever sees the old file or the new one whole: a temporary file beside it, flushed to
    /// disk, then renamed over it. A copy that may be lost in a power cut (the game's own local copy,
    /// which a damaged read simply ignores) can skip the flush with <paramref name="durable"/> false.
    /// </summary>
    public static void Write(string path, CloudEntry entry, bool durable = true)
    {
        var bytes = Encode(entry);
        string temp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static string Checksum(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
}
