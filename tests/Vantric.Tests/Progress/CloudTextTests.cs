/*
 * Pins the text form of one pack's progress in both directions: five fields split by semicolons,
 * the last a comma-separated list of id:time entries. SerializeForCloud is checked against literal
 * strings, so a change of the format shows up even when writer and reader still agree with each
 * other. DeserializeFromCloud must then accept such text, refuse malformed text with null, and
 * give back a record that encodes to the same string.
 */
using Vantric.Content;

namespace Vantric.Tests.Progress;

public class CloudTextTests
{
    [Fact]
    public void A_pack_record_is_encoded_as_the_documented_text()
    {
        var record = new PackProgressData("Snack", [new LevelSaveData(0, 15321), new LevelSaveData(1, -1)], 1, 3);

        Assert.Equal("1;Snack;1;3;0:15321,1:-1", record.SerializeForCloud(1));
        // Without levels the last semicolon is still written, so the text keeps five fields, the
        // last one empty.
        Assert.Equal("1;Snack;-1;3;", new PackProgressData("Snack", [], -1, 3).SerializeForCloud(1));
    }

    [Theory]
    [InlineData("1;Snack;1;3;0:15321,1:-1", "Snack", 1, 3, "0:15321,1:-1")]
    [InlineData("1;Snack;-1;3;", "Snack", -1, 3, "")]
    [InlineData("1;Snack;-1;3;7", "Snack", -1, 7, "7:-1")]      // a level without a time; previews raised to it
    [InlineData("2;Snack;4;30;7:10,2:5", "Snack", 4, 30, "7:10,2:5")] // list order kept; previews already above
    [InlineData("1;;-1;3;", "", -1, 3, "")]
    public void Decoding_gives_the_record(string raw, string id, int lastPlayed, int previews, string levels)
    {
        var record = PackProgressData.DeserializeFromCloud(raw);

        Assert.NotNull(record);
        Assert.Equal(id, record.ResourceId);
        Assert.Equal(lastPlayed, record.LastPlayedLevel);
        Assert.Equal(previews, record.Previews);
        // Encoding the levels again compares ids, times and order in one string; a bare 7 comes
        // back as 7:-1.
        Assert.Equal(levels, string.Join(",", record.LevelData.Select(l => l.SerializeForCloud())));
    }

    [Theory]
    [InlineData("Snack;1;3")]            // three fields
    [InlineData("1;Snack;1;3;0:1;")]     // six fields
    [InlineData("")]
    [InlineData("v1;Snack;-1;3;")]       // no number where one must be
    [InlineData("1;Snack;x;3;")]
    [InlineData("1;Snack;-1;;")]
    [InlineData("1;Snack;-1; 3;")]
    [InlineData("1;Snack;-1;99999999999;")] // overflow
    [InlineData("1;Snack;-1;3;7:")]
    [InlineData("1;Snack;-1;3;:7")]
    [InlineData("1;Snack;-1;3;1:2:3")]
    [InlineData("1;Snack;-1;3;0:1,,2")]
    [InlineData("1;Snack;-1;3;0:1,")]
    [InlineData("1;Snack;-1;3;1.5")]
    public void Anything_but_a_whole_record_decodes_to_none(string raw)
    {
        // Bad text must give null, not an exception, so the number parsing has to tolerate
        // letters, blanks and overflow.
        Assert.Null(PackProgressData.DeserializeFromCloud(raw));
    }

    [Fact]
    public void A_record_survives_the_round_trip()
    {
        // The ids are out of order and the times sit at both int limits, so sorting or a narrower
        // type would show. Previews is 30, above the highest id 29, so decoding has no cause to
        // raise it.
        var record = new PackProgressData("CrazyEights", [new LevelSaveData(0, 1), new LevelSaveData(29, int.MaxValue), new LevelSaveData(3, int.MinValue)], 29, 30);

        var back = PackProgressData.DeserializeFromCloud(record.SerializeForCloud(1))!;

        Assert.Equal(record.SerializeForCloud(1), back.SerializeForCloud(1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Progress_is_levels_or_a_raised_mark_never_the_last_played_level(int previews, bool hasProgress)
    {
        // The last played level is 5 in each case, yet only a mark of 4 counts as progress.
        Assert.Equal(hasProgress, new PackProgressData("Snack", [], 5, previews).HasProgress());
        Assert.True(new PackProgressData("Snack", [new LevelSaveData(0, -1)], -1, previews).ShouldSave());
    }
}
