using System.Buffers.Binary;

namespace Vantric.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files into <see cref="AudioClip"/>s: PCM 8, 16, 24 and 32 bit and IEEE float
/// 32 bit (also in the extensible header), mono or stereo. Every size in the file is checked
/// against the bytes actually present before it is used, so a damaged or hostile file gives an
/// <see cref="InvalidDataException"/>, never an out-of-range read or a huge allocation.
/// </summary>
public static class WavReader
{
    /// <summary>Files larger than this are refused (a few minutes of CD-quality stereo).</summary>
    public const int MAX_FILE_BYTES = 64 * 1024 * 1024;

    private const ushort FORMAT_PCM = 1;
    private const ushort FORMAT_FLOAT = 3;
    private const ushort FORMAT_EXTENSIBLE = 0xFFFE;

    /// <summary>Reads a WAV file from disk.</summary>
    public static AudioClip ReadFile(string name, string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MAX_FILE_BYTES) throw new InvalidDataException($"WAV file \"{path}\" is too large ({info.Length} bytes).");
        return Read(name, File.ReadAllBytes(path));
    }

    /// <summary>Reads a WAV file held in memory.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length > MAX_FILE_BYTES) throw Bad(name, "the file is too large");
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw Bad(name, "not a RIFF/WAVE file");

        // The RIFF size may be wrong in files written by streaming tools; trust the real length.
        int end = file.Length;
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0, blockAlign = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;

        while (pos + 8 <= end)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int bodyStart = pos + 8;
            if (size > (uint)(end - bodyStart))
            {
                // A data chunk cut short (an interrupted write) keeps what is there; any other chunk is damage.
                if (Tag(file, pos, "data")) size = (uint)(end - bodyStart);
                else throw Bad(name, $"chunk \"{TagText(file, pos)}\" runs past the end of the file");
            }
            var body = file.Slice(bodyStart, (int)size);
            if (Tag(file, pos, "fmt "))
            {
                if (body.Length < 16) throw Bad(name, "the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FORMAT_EXTENSIBLE)
                {
                    if (body.Length < 40) throw Bad(name, "the extensible format chunk is too short");
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data") && !haveData)
            {
                data = body;
                haveData = true;
            }
            // Chunks are padded to an even length.
            long next = (long)bodyStart + size + (size & 1);
            if (next > end) break;
            pos = (int)next;
        }

        if (!haveFormat) throw Bad(name, "no format chunk");
        if (!haveData) throw Bad(name, "no data chunk");
        if (channels is < 1 or > 2) throw Bad(name, $"{channels} channels (only mono and stereo are supported)");
        if (rate is < 1000 or > 384000) throw Bad(name, $"sample rate {rate}");
        bool isFloat = format == FORMAT_FLOAT;
        if (format != FORMAT_PCM && !isFloat) throw Bad(name, $"format code {format} (only PCM and float are supported)");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw Bad(name, $"{bits}-bit {(isFloat ? "float" : "PCM")} samples");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels) throw Bad(name, $"block align {blockAlign} does not match {channels} x {bits} bits");

        int frames = data.Length / blockAlign; // a trailing partial frame is dropped
        int samples = frames * channels;
        var pcm = new byte[samples * 2];
        for (int i = 0; i < samples; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            short v = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | (s[2] << 8)),
                _ when isFloat => FloatToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), v);
        }
        return new AudioClip(name, channels, rate, pcm);
    }

    /// <summary>Writes 16-bit PCM as a WAV file (the sound tool and tests make clips with it).</summary>
    public static byte[] Write(int channels, int sampleRate, ReadOnlySpan<short> samples)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)FORMAT_PCM);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return file;
    }

    private static short FloatToPcm(float f)
    {
        if (float.IsNaN(f)) return 0;
        return (short)Math.Clamp((int)MathF.Round(f * 32767f), short.MinValue, short.MaxValue);
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    private static string TagText(ReadOnlySpan<byte> file, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = file[at + i] is >= 32 and < 127 ? (char)file[at + i] : '?';
        return new string(c);
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV clip \"{name}\": {why}.");
}
