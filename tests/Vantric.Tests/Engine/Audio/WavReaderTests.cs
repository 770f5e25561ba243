/*
 * Checks that WavReader turns the supported sample formats into 16-bit samples and rejects other
 * input with InvalidDataException. Wav builds files in memory chunk by chunk, with overrides that
 * let a test write inconsistent headers. Theory tables feed good and malformed files through Read,
 * and the last test alters a good file at random. Samples decodes the resulting clip for
 * comparison.
 */
using System.Buffers.Binary;
using Vantric.Engine.Audio;

namespace Vantric.Tests.Engine.Audio;

public class WavReaderTests
{
    // A WAV file with a given format chunk body and data; extra chunks go before the data.
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, byte[]? extraChunk = null, int? blockAlign = null, bool extensible = false)
    {
        var fmt = new List<byte>();
        void U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); fmt.AddRange(b); }
        void U32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); fmt.AddRange(b); }
        // Bytes per frame, by integer division: 4-bit mono gives 4 / 8 = 0, which is why some
        // cases pass their own value.
        int align = blockAlign ?? channels * bits / 8;
        U16(extensible ? 0xFFFE : format); U16(channels); U32(rate); U32(rate * align); U16(align); U16(bits);
        if (extensible)
        {
            // 22 is the size of what follows: 2 bytes of valid bits, 4 of speaker mask and 16 of
            // subformat identifier. The real format code opens that identifier, since the leading
            // field only says extensible.
            U16(22); U16(bits); U32(channels == 2 ? 3 : 4);
            U16(format); fmt.AddRange(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        Chunk(body, "fmt ", fmt.ToArray());
        if (extraChunk != null) body.AddRange(extraChunk);
        Chunk(body, "data", data);
        var file = new List<byte>("RIFF"u8.ToArray());
        // The RIFF size counts what follows it, including the WAVE tag.
        var size = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(size, body.Count); file.AddRange(size);
        file.AddRange(body);
        return file.ToArray();
    }

    private static void Chunk(List<byte> into, string tag, byte[] body)
    {
        into.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
        var size = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(size, body.Length); into.AddRange(size);
        into.AddRange(body);
        // Chunks start at even offsets. The padding byte is not included in the size, so a reader
        // has to skip it itself.
        if (body.Length % 2 == 1) into.Add(0);
    }

    private static short[] Samples(AudioClip clip)
    {
        var s = new short[clip.Pcm16!.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(clip.Pcm16.AsSpan(i * 2));
        return s;
    }

    private static byte[] Floats(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 becomes 127 × 256 = 32512. 24 and 32 bits keep
    /// their top 16 bits. Floats are scaled by 32767 and rounded, so 0.5 gives 16384, and 2 is
    /// limited to 32767. The LIST case has 3 bytes plus padding before the data.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Formats => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, [0, 128, 255]), [-32768, 0, 32512] },
        { "16-bit", Wav(1, 1, 8000, 16, [0x01, 0x80, 0xFF, 0x7F]), [-32767, 32767] },
        { "24-bit", Wav(1, 1, 8000, 24, [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F]), [-32768, 32767] },
        { "32-bit", Wav(1, 1, 8000, 32, [0, 0, 0x00, 0x40, 0, 0, 0x00, 0xC0]), [16384, -16384] },
        { "float", Wav(3, 1, 8000, 32, Floats(0.5f, -1f, 2f)), [16384, -32767, 32767] },
        { "extensible 16-bit", Wav(1, 2, 44100, 16, [0x10, 0x00, 0x20, 0x00], extensible: true), [16, 32] },
        { "odd LIST chunk first", Wav(1, 1, 8000, 16, [0x05, 0x00], extraChunk: [.."LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0]), [5] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void SupportedFormatsBecome16BitSamples(string label, byte[] file, short[] expected)
    {
        var clip = WavReader.Read(label, file);
        Assert.Equal(expected, Samples(clip));
    }

    [Fact]
    public void LengthComesFromFramesAndRate()
    {
        // 22050 samples in two channels are 11025 frames, and 11025 / 22050 = 0.5 s.
        var clip = WavReader.Read("tone", WavReader.Write(2, 22050, new short[22050 * 2 / 2]));
        Assert.Equal((2, 22050, 11025L, 0.5), (clip.Channels, clip.SampleRate, clip.FrameCount, clip.Length));
    }

    [Fact]
    public void DataChunkCutShortKeepsTheWholeFramesPresent()
    {
        var file = Wav(1, 2, 8000, 16, [1, 0, 2, 0, 3, 0, 4, 0]);
        // A frame takes 4 bytes. Of the 8 declared data bytes 5 remain: one whole frame, and a
        // spare byte that is dropped.
        var clip = WavReader.Read("cut", file.AsSpan(0, file.Length - 3));
        Assert.Equal(1, clip.FrameCount);
    }

    /// <summary>
    /// "no data" stops at byte 36, just after the format chunk: 12 + 8 + 16. "chunk past end"
    /// declares 2147483647 bytes, where adding the size to an int offset would overflow.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "not RIFF", [.."RIFX"u8, 0, 0, 0, 0, .."WAVE"u8] },
        { "no format", [.."RIFF"u8, 12, 0, 0, 0, .."WAVE"u8, .."data"u8, 0, 0, 0, 0] },
        { "no data", Wav(1, 1, 8000, 16, []).AsSpan(0, 36).ToArray() },
        { "3 channels", Wav(1, 3, 8000, 16, new byte[6]) },
        { "ADPCM", Wav(2, 1, 8000, 4, new byte[4], blockAlign: 1) },
        { "12-bit", Wav(1, 1, 8000, 12, new byte[4], blockAlign: 2) },
        { "64-bit float", Wav(3, 1, 8000, 64, new byte[8]) },
        { "block align lies", Wav(1, 2, 8000, 16, new byte[8], blockAlign: 1) },
        { "rate zero", Wav(1, 1, 0, 16, new byte[2]) },
        { "chunk past end", [.."RIFF"u8, 20, 0, 0, 0, .."WAVE"u8, .."fmt "u8, 0xFF, 0xFF, 0xFF, 0x7F, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFilesGiveAClearError(string label, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(label, file));
        // The label is passed as the clip name, so the message must tell which file was rejected.
        Assert.Contains(label, e.Message);
    }

    [Fact]
    public void MutatedFilesGiveAClipOrAClearErrorNeverACrash()
    {
        var good = Wav(1, 2, 44100, 16, new byte[400], extraChunk: [.."LIST"u8, 5, 0, 0, 0, 1, 2, 3, 4, 5, 0]);
        // The fixed seed repeats the same 3000 files on each run, so a failure can be reproduced.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var file = (byte[])good.Clone();
            int edits = random.Next(1, 6);
            for (int i = 0; i < edits; i++) file[random.Next(file.Length)] = (byte)random.Next(256);
            // About one round in four also cuts the file, possibly down to zero bytes.
            var cut = random.Next(4) == 0 ? random.Next(file.Length) : file.Length;
            try
            {
                var clip = WavReader.Read("fuzz", file.AsSpan(0, cut));
                // An accepted file must still give a consistent clip: 2 bytes for each channel of
                // each frame.
                Assert.True(clip.FrameCount >= 0 && clip.Pcm16!.Length == clip.FrameCount * clip.Channels * 2);
            }
            catch (InvalidDataException) { }
        }
    }
}
