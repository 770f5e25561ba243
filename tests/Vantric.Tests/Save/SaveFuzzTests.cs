/*
 * Builds one known saved game, damages its bytes or a set of pack texts with seeded random edits,
 * and checks how the readers answer. For save files, Seed writes the game in one of two layouts,
 * Mutate edits a copy and ReadsOrRefuses sorts the result into read or refused; the start-up test
 * uses that verdict to predict what loading must leave in the folder. Pack texts go through
 * DecodesOrGivesNone, which also demands a stable round trip. Each run draws its inputs from a
 * single Random, so one draw more or less changes what follows it.
 */
using System.Runtime.Serialization;
using Vantric.Content;
using Vantric.Shell;

namespace Vantric.Tests.Save;

/// <summary>
/// Random and mutated inputs for the two readers of outside data. The documented outcomes: the
/// save-file reader returns an initialised record or throws <see cref="SerializationException"/>
/// (at start-up: the file is set aside and play goes on); the pack-record text decoder returns a
/// record or null. Neither throws anything else or hangs. Seeds are fixed, so a failure repeats.
/// </summary>
public class SaveFuzzTests
{
    /// <summary>
    /// The limit covers the whole body given to RunWithin, up to 25,000 reads in one test, not a
    /// single input.
    /// </summary>
    private static readonly TimeSpan HANG_LIMIT = TimeSpan.FromSeconds(60);

    private static byte[] Seed(string layout = "own")
    {
        var data = SeedData();
        return layout == "own" ? SaveFileFormat.ToBytes(data) : new BinaryFormatterShape().Bytes(data);
    }

    /// <summary>
    /// Level 7000 is added to the daily list directly, after the constructor has run;
    /// ReadsOrRefuses applies its LevelId &lt;= Previews check to the daily record as well.
    /// </summary>
    private static GameData SeedData()
    {
        var data = SaveTesting.Game(5,
            new PackProgressData("Intro", [new LevelSaveData(0, 1200), new LevelSaveData(2, -1)], 2, 3),
            new PackProgressData("Snack", [new LevelSaveData(19, 99)], 19, 20));
        data.DailyPackProgress!.LevelData.Add(new LevelSaveData(7000, 31000));
        data.BestStreak = 4;
        return data;
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        int edits = 1 + random.Next(4);
        // A cut at index 0 empties the list, and indexing it again would throw here instead of
        // testing the reader, so the edits stop there.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                // These values matter most in the top byte of a little-endian int: 0x7F there
                // makes a huge positive number, 0x80 or 0xFF a negative one.
                case 1: bytes[at] = (byte)(random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 }); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;                 // cut off
                case 3: bytes.RemoveAt(at); break;
                case 4: bytes.Insert(at, (byte)random.Next(256)); break;
                default:                                                               // a repeated stretch
                    // The stretch is clipped to what is left: with 12 bytes and at = 10, at most 2
                    // bytes are repeated.
                    int length = Math.Min(1 + random.Next(16), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// The body runs on another thread so that this one can stop waiting. An exception or failed
    /// assertion inside it comes out of Wait wrapped in an AggregateException and still fails the
    /// test.
    /// </summary>
    private static void RunWithin(Action body)
    {
        var task = Task.Run(body);
        Assert.True(task.Wait(HANG_LIMIT), "The reader did not finish: a hang.");
    }

    /// <summary>
    /// True means read, false means refused. Only SerializationException counts as a refusal;
    /// another exception leaves the method and fails the test.
    /// </summary>
    private static bool ReadsOrRefuses(byte[] payload)
    {
        try
        {
            var data = SaveFileFormat.Read(payload);
            Assert.NotNull(data.PackProgress);
            Assert.NotNull(data.DailyDaysCompleted);
            // OfType drops nulls, so a file without a daily record passes.
            foreach (var record in data.PackProgress.Append(data.DailyPackProgress).OfType<PackProgressData>())
            {
                Assert.NotNull(record.ResourceId);
                Assert.All(record.LevelData, l => Assert.True(l.LevelId <= record.Previews));
                Assert.True(record.Previews >= 0);
            }
            return true;
        }
        catch (SerializationException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("own")]
    [InlineData("dotnet")]
    public void Mutated_and_random_save_files_are_read_or_refused(string layout)
    {
        int read = 0, refused = 0;
        RunWithin(() =>
        {
            var seed = Seed(layout);
            var random = new Random(20261223);
            for (int i = 0; i < 20000; i++)
            {
                if (ReadsOrRefuses(Mutate(seed, random))) read++; else refused++;
            }
            for (int i = 0; i < 5000; i++)
            {
                // Lengths run from 0 to 63, so empty input and input shorter than the 17-byte
                // header occur too.
                var noise = new byte[random.Next(64)];
                random.NextBytes(noise);
                // Half of them with a valid header, so the decoder gets past the first record.
                if (i % 2 == 0 && noise.Length >= 17) seed.AsSpan(0, 17).CopyTo(noise);
                if (ReadsOrRefuses(noise)) read++; else refused++;
            }
        });
        // Both outcomes occur: the mutations reach the mapping as well as the decoder.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    [Fact]
    public void A_claimed_huge_array_is_refused_without_running_out_of_memory()
    {
        var seed = Seed();
        // The pack list's length is the int after its record type, id, array kind and rank.
        int at = IndexOfPackListLength(seed);
        BitConverter.GetBytes(int.MaxValue).CopyTo(seed, at);

        // Assert.Throws wants exactly this exception type, so an OutOfMemoryException fails the
        // test.
        RunWithin(() => Assert.Throws<SerializationException>(() => SaveFileFormat.Read(seed)));
    }

    /// <summary>
    /// Returns the offset of the length: 1 byte of record type, 4 of id, 1 of kind and 4 of rank
    /// make 10. The pattern holds the pack count 2, so adding a pack to SeedData means changing it
    /// here.
    /// </summary>
    private static int IndexOfPackListLength(byte[] bytes)
    {
        // BinaryArray record (7), id 3, single (0), rank 1, then the length 2.
        byte[] pattern = [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0];
        for (int i = 0; i + pattern.Length <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i + 10;
        }
        throw new InvalidOperationException("The seed's pack list was not found.");
    }

    [Theory]
    [InlineData("own")]
    [InlineData("dotnet")]
    public void At_start_up_every_mutated_file_is_either_loaded_or_set_aside(string layout)
    {
        var seed = Seed(layout);
        var random = new Random(7);
        RunWithin(() =>
        {
            for (int i = 0; i < 150; i++)
            {
                using var rig = new SaveRig(defaultHints: 3);
                var payload = Mutate(seed, random);
                rig.Folder.Create(SaveFile.FILE_NAME, payload);
                // The same bytes are judged directly first; that verdict decides which outcome the
                // load below must show.
                bool readable = ReadsOrRefuses(payload);

                rig.File.LoadFromFile();

                if (readable)
                {
                    Assert.Equal([SaveFile.FILE_NAME], rig.FileNames());
                }
                else
                {
                    // Each pass has a fresh folder, so the name always ends in 0 and the normal
                    // save name must be gone.
                    Assert.Equal([SaveFile.CORRUPTED_FILE_NAME + "0"], rig.FileNames());
                    // SaveRig starts Hints at -999, so 3 proves that the load set the default
                    // balance.
                    Assert.Equal(3, rig.Hints);
                    Assert.Equal(0, rig.Packs.TotalCompletedLevels);
                }
            }
        });
    }

    private static void DecodesOrGivesNone(string raw)
    {
        var record = PackProgressData.DeserializeFromCloud(raw);
        if (record == null) return;
        Assert.All(record.LevelData, l => Assert.True(l.LevelId <= record.Previews));
        // Whatever was accepted encodes to a text that decodes to the same record.
        string text = record.SerializeForCloud(1);
        // Texts are compared, not records. A null from the second decode fails too, through the
        // null reference.
        Assert.Equal(text, PackProgressData.DeserializeFromCloud(text)!.SerializeForCloud(1));
    }

    [Fact]
    public void Mutated_and_random_pack_texts_decode_or_give_none()
    {
        const string ALPHABET = "0123456789-+;:, aSé\u0000\uFFFF";
        // The last text ends in int.MaxValue, so one inserted digit can push the number out of int
        // range.
        string[] seeds = ["1;Snack;1;3;0:15321,1:-1", "1;Snack;-1;3;", "1;Snack;-1;3;7", "1;CrazyEights;29;30;0:1,29:2147483647"];
        var random = new Random(5);
        int decoded = 0;
        RunWithin(() =>
        {
            for (int i = 0; i < 30000; i++)
            {
                var text = new System.Text.StringBuilder(seeds[random.Next(seeds.Length)]);
                for (int e = 1 + random.Next(3); e > 0 && text.Length > 0; e--)
                {
                    int at = random.Next(text.Length);
                    char c = ALPHABET[random.Next(ALPHABET.Length)];
                    switch (random.Next(3))
                    {
                        case 0: text[at] = c; break;
                        case 1: text.Insert(at, c); break;
                        default: text.Remove(at, 1); break;
                    }
                }
                DecodesOrGivesNone(text.ToString());
                if (PackProgressData.DeserializeFromCloud(text.ToString()) != null) decoded++;

                var noise = new char[random.Next(40)];
                for (int k = 0; k < noise.Length; k++) noise[k] = ALPHABET[random.Next(ALPHABET.Length)];
                DecodesOrGivesNone(new string(noise));
            }
            // One very long input: 100,000 numbers without a colon, well over half a million
            // characters, to show up decoding time that grows too fast.
            DecodesOrGivesNone(string.Concat(Enumerable.Repeat("1;Snack;-1;3;", 1)) + string.Join(",", Enumerable.Range(0, 100000)));
        });
        // Without this the test would also pass if the decoder answered null to everything.
        Assert.True(decoded > 0);
    }
}
