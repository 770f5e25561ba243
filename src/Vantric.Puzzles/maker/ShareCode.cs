using System.IO.Compression;
using System.Text;

namespace Vantric.Puzzles;

/// <summary>
/// A puzzle as a short text to paste anywhere: "VANTRIC-" and then, in URL-safe Base64, a version
/// byte, the level line compressed with Deflate, and a CRC-32 of both. A code is outside input: it is
/// read with limits on every size, and whatever fails gives a message a player can act on.
/// </summary>
public static class ShareCode
{
    public const string PREFIX = "VANTRIC-";
    public const byte VERSION = 1;

    /// <summary>Longest code read, in characters; a made level's code is a few hundred.</summary>
    public const int MAX_CODE_LENGTH = 8_192;

    /// <summary>Longest level line a code may unpack to (so a small code cannot unpack into a huge one).</summary>
    public const int MAX_LINE_BYTES = 16_384;

    public const string DAMAGED = "This code is damaged: a part of it is missing or changed. Copy the whole code again.";
    public const string NEWER = "This code was made by a newer Vantric. Update the game to add this puzzle.";
    public const string NOT_A_CODE = "This is not a Vantric puzzle code. A code starts with \"VANTRIC-\".";

    public static string Encode(string levelLine)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(levelLine));
        return Frame(VERSION, packed.ToArray());
    }

    /// <summary>The code text of a payload under a version: the prefix, then version, payload and checksum in URL-safe Base64.</summary>
    public static string Frame(byte version, ReadOnlySpan<byte> payload)
    {
        var all = new byte[payload.Length + 5];
        all[0] = version;
        payload.CopyTo(all.AsSpan(1));
        var crc = Crc32(all.AsSpan(0, payload.Length + 1));
        for (var i = 0; i < 4; i++)
            all[payload.Length + 1 + i] = (byte)(crc >> (24 - 8 * i));
        return PREFIX + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The level line of a code, or null with <paramref name="error"/> saying why it was refused.</summary>
    public static string? Decode(string? code, out string? error)
    {
        error = null;
        var text = new string((code ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (text.Length > MAX_CODE_LENGTH)
        {
            error = "This code is too long to be a Vantric puzzle code.";
            return null;
        }
        if (!text.StartsWith(PREFIX, StringComparison.OrdinalIgnoreCase))
        {
            error = NOT_A_CODE;
            return null;
        }
        var b64 = text[PREFIX.Length..].Replace('-', '+').Replace('_', '/');
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        byte[] all;
        try
        {
            all = Convert.FromBase64String(b64);
        }
        catch (FormatException)
        {
            error = DAMAGED;
            return null;
        }
        if (all.Length < 6)
        {
            error = DAMAGED;
            return null;
        }
        var body = all.AsSpan(0, all.Length - 4);
        uint stored = 0;
        for (var i = 0; i < 4; i++)
            stored = (stored << 8) | all[all.Length - 4 + i];
        if (Crc32(body) != stored)
        {
            error = DAMAGED;
            return null;
        }
        if (body[0] > VERSION)
        {
            error = NEWER;
            return null;
        }
        if (body[0] != VERSION)
        {
            error = DAMAGED;
            return null;
        }
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body[1..].ToArray()), CompressionMode.Decompress);
            var buffer = new byte[MAX_LINE_BYTES + 1];
            var read = 0;
            int n;
            while (read < buffer.Length && (n = deflate.Read(buffer, read, buffer.Length - read)) > 0)
                read += n;
            if (read > MAX_LINE_BYTES)
            {
                error = "This code holds more than a puzzle and was not added.";
                return null;
            }
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, read);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            error = DAMAGED;
            return null;
        }
    }

    private static readonly uint[] CRC_TABLE = BuildTable();

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = CRC_TABLE[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
