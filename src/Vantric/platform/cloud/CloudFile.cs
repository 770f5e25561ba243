using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Vantric.Engine.Storage;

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
    /// <summary>
    /// In the game's local copy only: the fingerprint (<see cref="CloudFile.Fingerprint"/>) of the
    /// value this machine and the cloud folder last agreed on, or null when unknown.
    /// </summary>
    public string? Agreed { get; init; }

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
/// check 3f0a9c…  (SHA-256 of the lines between the header and it, in hex)
/// </code>
/// The game's local copy may hold one more line before the checksum, "agreed" and the
/// fingerprint of the value last seen in the cloud folder; files in the cloud folder never do,
/// so every version of the game reads them.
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
    private const string AGREED = "agreed ";

    /// <summary>
    /// How a file being written starts: sync tools leave such names alone (Syncthing skips
    /// "~syncthing~" names as its own temporary files; Dropbox and Nextcloud skip "~*.tmp"), so a
    /// half-written value or one left by a killed game never travels to another computer.
    /// </summary>
    public const string TEMP_PREFIX = "~syncthing~vantric.";
    /// <summary>How a file being written ends.</summary>
    public const string TEMP_SUFFIX = ".tmp";
    /// <summary>What a file set aside because it held no usable value is called after: its name, this, and a number.</summary>
    public const string SET_ASIDE_MARK = ".corrupt.";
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
    public static byte[] Encode(CloudEntry entry, string? agreed = null)
    {
        if (!IsValidValue(entry.Value)) throw new ArgumentException("A cloud value must be one line of text.", nameof(entry));
        string body = WRITTEN + entry.WrittenTicks.ToString(CultureInfo.InvariantCulture) + "\n" + VALUE + entry.Value + "\n";
        if (agreed != null)
        {
            if (!IsFingerprint(agreed)) throw new ArgumentException("Not a fingerprint.", nameof(agreed));
            body += AGREED + agreed + "\n";
        }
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
        // Four lines (five in a local copy), each ended by a line feed: the split leaves one empty piece after the last.
        if (lines.Length is not (5 or 6) || lines[^1].Length != 0) return CloudReadResult.Damaged("the file does not have the four lines of a cloud file");
        string? agreed = null;
        if (lines.Length == 6)
        {
            if (!lines[3].StartsWith(AGREED, StringComparison.Ordinal) || !IsFingerprint(lines[3][AGREED.Length..]))
                return CloudReadResult.Damaged("the file does not have the four lines of a cloud file");
            agreed = lines[3][AGREED.Length..];
        }
        string check = lines[^2];
        if (lines[0] != HEADER) return CloudReadResult.Damaged("the file does not start with the cloud header");
        if (!lines[1].StartsWith(WRITTEN, StringComparison.Ordinal)
            || !long.TryParse(lines[1].AsSpan(WRITTEN.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long written))
            return CloudReadResult.Damaged("the write time is missing or not a number");
        if (!lines[2].StartsWith(VALUE, StringComparison.Ordinal)) return CloudReadResult.Damaged("the value line is missing");
        string value = lines[2][VALUE.Length..];
        if (!IsValidValue(value)) return CloudReadResult.Damaged("the value holds control characters");
        if (!check.StartsWith(CHECK, StringComparison.Ordinal)) return CloudReadResult.Damaged("the checksum line is missing");
        string body = lines[1] + "\n" + lines[2] + "\n" + (agreed != null ? lines[3] + "\n" : "");
        if (!string.Equals(check[CHECK.Length..], Checksum(body), StringComparison.Ordinal))
            return CloudReadResult.Damaged("the checksum does not match (the file may still be arriving)");
        return new CloudReadResult(CloudReadStatus.Ok, new CloudEntry(value, written), null) { Agreed = agreed };
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> without ever holding more than the cap in memory. A
    /// missing file is <see cref="CloudReadStatus.Missing"/>; a folder in its place, a FIFO, socket or
    /// device (itself or behind a link), an unreadable file or any other I/O failure is
    /// <see cref="CloudReadStatus.Damaged"/>. Nothing here can block: the file is opened without
    /// waiting for a writer and judged by what was opened, not by what a link says of itself.
    /// </summary>
    public static CloudReadResult Read(string path)
    {
        try
        {
            if (Directory.Exists(path)) return CloudReadResult.Damaged("a folder stands where the file should be");
            using var stream = UnixFiles.OpenRegularForRead(path);
            long length = stream.Length;
            if (length == 0) return CloudReadResult.Damaged("the file is empty");
            if (length > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is larger than {MAX_FILE_BYTES} bytes");
            // A file still growing may be longer than its length said: one byte past the cap is enough to tell.
            var buffer = new byte[Math.Min(MAX_FILE_BYTES + 1, (int)length + 1)];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > MAX_FILE_BYTES) return CloudReadResult.Damaged($"the file is larger than {MAX_FILE_BYTES} bytes");
            return Decode(buffer.AsSpan(0, total));
        }
        catch (FileNotFoundException)
        {
            return CloudReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return CloudReadResult.Damaged(e is IOException && e.Message.Contains("not a regular file", StringComparison.Ordinal)
                ? "it is not a plain file (a pipe, socket or device)" : $"the file cannot be read ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Writes <paramref name="entry"/> to <paramref name="path"/> so that a reader (or a sync tool)
    /// only ever sees the old file or the new one whole: a temporary file beside it (named so sync
    /// tools skip it, <see cref="TEMP_PREFIX"/>), flushed to disk, then renamed over it. A copy
    /// that may be lost in a power cut (the game's own local copy, which a damaged read simply
    /// ignores) can skip the flushes with <paramref name="durable"/> false.
    /// </summary>
    public static void Write(string path, CloudEntry entry, bool durable = true, string? agreed = null)
    {
        var bytes = Encode(entry, agreed);
        string folder = Path.GetDirectoryName(path)!;
        string temp = Path.Combine(folder, TempName(Path.GetFileName(path)));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
            if (durable) UnixFiles.FlushFolder(folder);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>A fresh temporary name for writing the file <paramref name="name"/>.</summary>
    public static string TempName(string name) => TEMP_PREFIX + name + "." + Guid.NewGuid().ToString("N")[..8] + TEMP_SUFFIX;

    /// <summary>
    /// Whether <paramref name="name"/> is a temporary file of this game: the present form, or the
    /// form older versions used (".Pack_Snack.1a2b3c4d.tmp").
    /// </summary>
    public static bool IsOurTemp(string name)
    {
        string inner;
        if (name.StartsWith(TEMP_PREFIX, StringComparison.Ordinal)) inner = name[TEMP_PREFIX.Length..];
        else if (name.StartsWith('.')) inner = name[1..];
        else return false;
        if (!inner.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal)) return false;
        inner = inner[..^TEMP_SUFFIX.Length];
        int dot = inner.LastIndexOf('.');
        if (dot <= 0 || inner.Length - dot - 1 != 8) return false;
        foreach (char c in inner.AsSpan(dot + 1)) if (!char.IsAsciiHexDigitLower(c)) return false;
        return IsValidKey(inner[..dot]);
    }

    /// <summary>
    /// Deletes this game's temporary files in <paramref name="folder"/> last written more than
    /// <paramref name="olderThan"/> ago (left by a game that was killed while writing); a write in
    /// progress elsewhere is younger. Returns how many went; never throws.
    /// </summary>
    public static int RemoveStaleTemps(string folder, TimeSpan olderThan, int maxLooked = CloudFolder.MAX_LISTED_ENTRIES)
    {
        int removed = 0, seen = 0;
        var before = DateTime.UtcNow - olderThan;
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (++seen > maxLooked) break;
                if (!IsOurTemp(entry.Name) || entry.LastWriteTimeUtc > before) continue;
                try { entry.Delete(); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        return removed;
    }

    /// <summary>Whether <paramref name="name"/> is a file set aside by <see cref="CloudFolder.SetAside"/> ("Pack_Snack.corrupt.2").</summary>
    public static bool IsSetAside(string name)
    {
        int at = name.LastIndexOf(SET_ASIDE_MARK, StringComparison.Ordinal);
        if (at <= 0 || at + SET_ASIDE_MARK.Length == name.Length) return false;
        foreach (char c in name.AsSpan(at + SET_ASIDE_MARK.Length)) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // Syncthing: "NAME.sync-conflict-20270104-101010-ABCDEFG" (an extension, if any, after the device).
    private static readonly Regex SyncthingConflict = new(@"^(?<base>.+?)\.sync-conflict-\d{8}-\d{6}-[A-Z0-9]{7}(?<ext>\.[^.]*)?$", RegexOptions.CultureInvariant);
    // Dropbox "NAME (conflicted copy 2027-01-04)", "NAME (Laptop's conflicted copy 2027-01-04)";
    // Nextcloud "NAME (conflicted copy 2027-01-04 101010)", "NAME (conflicted copy Sam 2027-01-04 101010)".
    private static readonly Regex BracketConflict = new(@"^(?<base>.+?) \((?:[^()]*'s )?conflicted copy[^()]*\)(?<ext>\.[^.]*)?$", RegexOptions.CultureInvariant);
    // ownCloud and older Nextcloud: "NAME_conflict-20270104-101010".
    private static readonly Regex UnderscoreConflict = new(@"^(?<base>.+?)_conflict-\d{8}-\d{6}(?<ext>\.[^.]*)?$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The key whose sync-tool conflict copy <paramref name="name"/> is (Syncthing, Dropbox,
    /// Nextcloud or ownCloud naming), when <paramref name="isKey"/> knows it; otherwise null.
    /// The tool puts its mark before what it takes for an extension, so both readings are tried.
    /// </summary>
    public static string? ConflictCopyOf(string name, Func<string, bool> isKey)
    {
        ArgumentNullException.ThrowIfNull(isKey);
        if (name.Length > 200) return null;
        foreach (var pattern in (ReadOnlySpan<Regex>)[SyncthingConflict, BracketConflict, UnderscoreConflict])
        {
            var m = pattern.Match(name);
            if (!m.Success) continue;
            string stem = m.Groups["base"].Value, ext = m.Groups["ext"].Value;
            if (ext.Length > 0 && isKey(stem + ext)) return stem + ext;
            if (isKey(stem)) return stem;
        }
        return null;
    }

    /// <summary>A short fingerprint of a value (SHA-256, hex), to tell later whether either side changed it.</summary>
    public static string Fingerprint(string value) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)));

    private static bool IsFingerprint(string text)
    {
        if (text.Length != 64) return false;
        foreach (char c in text) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static string Checksum(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
}
