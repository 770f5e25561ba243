/*
 * Damages valid cloud data at two layers and checks that nothing worse than a refusal follows. One
 * test feeds mutated record texts to CloudMerge and compares the local record with a snapshot
 * taken beforehand; the other feeds mutated bytes to CloudFile.Decode and re-encodes whatever it
 * accepts. Both start from SEED_TEXT, mix in wholly random input at a fixed interval, and draw
 * from their own seeded Random, so changing the order or number of draws changes all later inputs.
 */
using System.Text;
using Vantric.Content;
using Vantric.Platform.Cloud;
using Vantric.Shell;

namespace Vantric.Tests.Cloud;

/// <summary>
/// Random and mutated cloud texts and cloud files. The documented outcomes: a file is read whole
/// or judged damaged; a merge fails and changes nothing, or passes with a cloud text that decodes
/// and a local record that lost no level and no time. Seeds are fixed, so a failure repeats.
/// </summary>
public class CloudFuzzTests
{
    /// <summary>
    /// Chosen to differ from the local record in the merge test: level 0 is faster here (15321
    /// against 16000), level 4 has a time only here, levels 1 and 9 are absent locally, and local
    /// level 2 is absent here.
    /// </summary>
    private const string SEED_TEXT = "1;Snack;4;9;0:15321,1:-1,4:900,9:20000";

    private static string MutateText(string seed, Random random)
    {
        var text = new StringBuilder(seed);
        const string ALPHABET = "0123456789;:,-+ x\u00e9\0";
        int edits = 1 + random.Next(5);
        for (int e = 0; e < edits; e++)
        {
            int at = text.Length == 0 ? 0 : random.Next(text.Length);
            // Edits that need a character carry a guard; once the text is empty they fall to the
            // default, which inserts a number, so later edits still have something to work on.
            switch (random.Next(5))
            {
                case 0 when text.Length > 0: text[at] = ALPHABET[random.Next(ALPHABET.Length)]; break;
                case 1 when text.Length > 0: text.Remove(at, 1); break;
                case 2: text.Insert(at, ALPHABET[random.Next(ALPHABET.Length)]); break;
                case 3 when text.Length > 0: text.Length = at; break;
                default: text.Insert(at, random.Next(-5, int.MaxValue).ToString()); break;
            }
        }
        return text.ToString();
    }

    [Fact]
    public void Mutated_cloud_texts_merge_without_losing_local_progress()
    {
        var random = new Random(4242);
        for (int run = 0; run < 4000; run++)
        {
            string cloud = run % 10 == 0 ? new string(Enumerable.Range(0, random.Next(40)).Select(_ => (char)random.Next(32, 127)).ToArray()) : MutateText(SEED_TEXT, random);
            var mode = run % 2 == 0 ? CLOUD_SYNC_MODE.AUTO : CLOUD_SYNC_MODE.ON;
            var local = new PackProgressData("Snack", [new LevelSaveData(0, 16000), new LevelSaveData(2, 3000), new LevelSaveData(4, -1)], 2, 5);
            // The merge changes the record in place, so the old times must be copied out first.
            var before = local.LevelData.ToDictionary(l => l.LevelId, l => l.BestTime);

            var result = local.CloudMerge(cloud, mode, out var merged);

            if (result.Result == PackProgressMergeResult.RESULT.FAIL)
            {
                Assert.Null(merged);
                Assert.Equal(before, local.LevelData.ToDictionary(l => l.LevelId, l => l.BestTime));
                continue;
            }
            var back = PackProgressData.DeserializeFromCloud(merged);
            Assert.True(back != null, $"the merged text of \"{cloud}\" does not decode: {merged}");
            foreach (var (id, time) in before)
            {
                var now = local.LevelData.First(l => l.LevelId == id).BestTime;
                // A time may only stay or improve to a positive one. For level 4 at -1 no smaller
                // positive time exists, so it must stay -1 even when the cloud offers 900.
                Assert.True(now == time || (now > 0 && now < time), $"\"{cloud}\": level {id} went from {time} to {now}");
                Assert.Contains(back!.LevelData, l => l.LevelId == id);
            }
        }
    }

    [Fact]
    public void Mutated_and_random_cloud_files_are_read_whole_or_judged_damaged()
    {
        var random = new Random(777);
        var entry = new CloudEntry(SEED_TEXT, 639_000_000_000_000_000);
        byte[] seed = CloudFile.Encode(entry);
        int ok = 0;
        for (int run = 0; run < 4000; run++)
        {
            var bytes = new List<byte>(seed);
            if (run % 8 == 0)
            {
                bytes = Enumerable.Range(0, random.Next(300)).Select(_ => (byte)random.Next(256)).ToList();
            }
            else
            {
                for (int e = 1 + random.Next(3); e > 0 && bytes.Count > 0; e--)
                {
                    int at = random.Next(bytes.Count);
                    switch (random.Next(4))
                    {
                        case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                        case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                        case 2: bytes.RemoveAt(at); break;
                        default: bytes.Insert(at, (byte)random.Next(256)); break;
                    }
                }
            }
            var read = CloudFile.Decode(bytes.ToArray());
            // Edits can cancel out, such as the same bit flipped twice, so an Ok is allowed as
            // long as the entry encodes back to the same bytes.
            if (read.Status == CloudReadStatus.Ok)
            {
                // Only bytes that are still exactly a file of ours pass the checksum.
                Assert.Equal(CloudFile.Encode(read.Entry), bytes.ToArray());
                ok++;
            }
            else Assert.Equal(CloudReadStatus.Damaged, read.Status);
        }
        // The untouched seed must decode and at least one run must be refused; otherwise a decoder
        // that refuses or accepts everything could pass the loop.
        Assert.Equal(CloudReadStatus.Ok, CloudFile.Decode(seed).Status);
        Assert.True(ok < 4000);
    }
}
