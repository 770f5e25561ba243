using Vantric.Content;
using Vantric.Shell;

namespace Vantric.Tests.Cloud;

/// <summary>Merging one pack's local record with its cloud text, in both sync modes.</summary>
public class CloudMergeTests
{
    private static PackProgressData Local(int last, int previews, params (int Id, int Time)[] levels) =>
        new("Snack", levels.Select(l => new LevelSaveData(l.Id, l.Time)).ToList(), last, previews);

    /// <summary>
    /// Sorted by level id, so the expected strings do not depend on the order in which a merge adds
    /// levels.
    /// </summary>
    private static string Times(PackProgressData r) => string.Join(",", r.LevelData.OrderBy(l => l.LevelId).Select(l => $"{l.LevelId}:{l.BestTime}"));

    // local best, cloud best, mode → local afterwards, cloud afterwards, had-local, had-cloud, has-cloud
    [Theory]
    [InlineData(20000, 15000, CLOUD_SYNC_MODE.ON, 15000, 15000, false, true, false)]
    [InlineData(20000, 15000, CLOUD_SYNC_MODE.AUTO, 20000, 15000, false, true, true)]
    [InlineData(15000, 20000, CLOUD_SYNC_MODE.AUTO, 15000, 15000, true, false, false)]
    [InlineData(-1, 15000, CLOUD_SYNC_MODE.ON, -1, 15000, false, false, false)]
    [InlineData(15000, -1, CLOUD_SYNC_MODE.ON, 15000, -1, false, false, false)]
    [InlineData(12000, 12000, CLOUD_SYNC_MODE.ON, 12000, 12000, false, false, false)]
    public void A_level_on_both_sides_keeps_the_better_positive_time_as_the_mode_allows(int local, int cloud, CLOUD_SYNC_MODE mode,
        int localAfter, int cloudAfter, bool hadLocal, bool hadCloud, bool hasCloud)
    {
        // Last played level and previews match the cloud text, so only the time of level 0 can
        // raise a flag.
        var record = Local(0, 3, (0, local));
        var result = record.CloudMerge($"1;Snack;0;3;0:{cloud}", mode, out var merged);

        Assert.Equal(PackProgressMergeResult.RESULT.PASS, result.Result);
        Assert.Equal(localAfter, record.LevelData.Single().BestTime);
        Assert.Equal($"0:{cloudAfter}", Times(PackProgressData.DeserializeFromCloud(merged)!));
        // With 20000 against 15000, AUTO leaves the local time alone and HasCloudOnlyProgress
        // stays true, while ON takes 15000 and clears it. HasLocalOnlyProgress is false in all
        // rows because a better local time is written to the cloud in AUTO too. A -1 on either
        // side is neither replaced nor reported.
        Assert.Equal((hadLocal, hadCloud, false, hasCloud),
            (result.HadLocalOnlyProgress, result.HadCloudOnlyProgress, result.HasLocalOnlyProgress, result.HasCloudOnlyProgress));
    }

    [Theory]
    [InlineData(CLOUD_SYNC_MODE.AUTO, "0:1000", true)]
    [InlineData(CLOUD_SYNC_MODE.ON, "0:1000,4:2000", false)]
    public void A_level_only_the_cloud_has_is_taken_only_with_sync_on(CLOUD_SYNC_MODE mode, string localAfter, bool hasCloudOnly)
    {
        var record = Local(0, 3, (0, 1000));
        var result = record.CloudMerge("1;Snack;0;3;0:1000,4:2000", mode, out var merged);

        Assert.Equal(localAfter, Times(record));
        Assert.True(result.HadCloudOnlyProgress);
        // Level 4 was missing locally before the merge in both modes; only AUTO leaves it missing,
        // which is what the "Has" flag tells.
        Assert.Equal(hasCloudOnly, result.HasCloudOnlyProgress);
        Assert.Equal("0:1000,4:2000", Times(PackProgressData.DeserializeFromCloud(merged)!));
    }

    [Fact]
    public void Local_levels_the_cloud_lacks_are_added_to_the_cloud_in_both_modes()
    {
        foreach (var mode in new[] { CLOUD_SYNC_MODE.AUTO, CLOUD_SYNC_MODE.ON })
        {
            // Level 1 is equal on both sides, so level 2 alone accounts for the local-only
            // progress.
            var record = Local(2, 3, (1, 500), (2, 700));
            var result = record.CloudMerge("1;Snack;-1;3;1:500", mode, out var merged);
            var cloud = PackProgressData.DeserializeFromCloud(merged)!;
            Assert.Equal("1:500,2:700", Times(cloud));
            Assert.True(result.HadLocalOnlyProgress);
            Assert.False(result.HadCloudOnlyProgress);
            // The cloud takes the local last played level; with sync on the local side follows the last-played rule (below).
            Assert.Equal(record.LastPlayedLevel, cloud.LastPlayedLevel);
        }
    }

    [Theory]
    [InlineData("1;Snack;3")]
    [InlineData("Snack;1;3")]
    [InlineData("")]
    [InlineData("1;Snack;0;3;0:x")]
    [InlineData("1;Bent;0;3;0:1000")]
    public void A_cloud_text_that_is_not_a_record_of_the_pack_fails_and_changes_nothing(string cloudText)
    {
        // The local 20000 is slower than the 1000 in the row for the other pack, so skipping the
        // pack name check would show up as a changed time.
        var record = Local(0, 3, (0, 20000));
        var result = record.CloudMerge(cloudText, CLOUD_SYNC_MODE.ON, out var merged);

        Assert.Equal(PackProgressMergeResult.Fail, result);
        Assert.Null(merged);
        Assert.Equal("0:20000", Times(record));
    }

    [Fact]
    public void A_higher_previews_mark_travels_both_ways_in_both_modes()
    {
        // With no levels on either side, the previews mark alone must raise the flags. AUTO is
        // used because it holds back cloud times, yet must let this mark through.
        var record = Local(-1, 3);
        var result = record.CloudMerge("1;Snack;-1;9;", CLOUD_SYNC_MODE.AUTO, out _);
        Assert.Equal(9, record.Previews);
        Assert.True(result.HadCloudOnlyProgress);

        var ahead = Local(-1, 12);
        result = ahead.CloudMerge("1;Snack;-1;9;", CLOUD_SYNC_MODE.AUTO, out var merged);
        Assert.Equal(12, PackProgressData.DeserializeFromCloud(merged)!.Previews);
        Assert.True(result.HadLocalOnlyProgress);
    }

    // local last played, local levels, cloud last played, cloud levels → local last played after an "on" merge
    [Theory]
    [InlineData(3, "1,2,3", 1, "1", 3)] // this computer finished its last level and the cloud lacks it: this one is ahead and keeps its own
    [InlineData(7, "1", 5, "5", 7)]     // neither side completed the local last: the larger
    [InlineData(3, "1", 8, "3", 8)]     // the other computer finished this one's last level and moved on: its last is taken
    [InlineData(3, "3", 8, "3", 3)]     // both finished it: this one's stays
    public void With_sync_on_the_last_played_level_follows_the_merge_rule(int localLast, string localLevels, int cloudLast, string cloudLevels, int expected)
    {
        var record = new PackProgressData("Snack", localLevels.Split(',').Select(i => new LevelSaveData(int.Parse(i, System.Globalization.CultureInfo.InvariantCulture), 1000)).ToList(), localLast, 3);
        record.CloudMerge($"1;Snack;{cloudLast};3;" + string.Join(",", cloudLevels.Split(',').Select(i => i + ":1000")), CLOUD_SYNC_MODE.ON, out var merged);
        Assert.Equal(expected, record.LastPlayedLevel);
        Assert.Equal(expected, PackProgressData.DeserializeFromCloud(merged)!.LastPlayedLevel);
    }

    // Garbage fields of a record whose file was whole, with a pack of 20 levels: each goes, the rest stays.
    [Theory]
    [InlineData("0:1000,100:500,119:500", "0:1000")]
    [InlineData("0:1000,-1:500,-2147483648:500", "0:1000")]
    [InlineData("0:1000,1:0,2:-2147483648,3:-7", "0:1000")]
    [InlineData("0:1000,0:800,0:-1", "0:800")]
    [InlineData("0:-1,1:900", "0:-1,1:900")]
    public void Fields_no_record_of_the_pack_can_hold_are_dropped_one_by_one(string cloudLevels, string kept)
    {
        var record = Local(-1, 3);
        var result = record.CloudMerge("1;Snack;-1;3;" + cloudLevels, CLOUD_SYNC_MODE.ON, out var merged, levelLimit: 20);
        Assert.Equal(PackProgressMergeResult.RESULT.PASS, result.Result);
        Assert.Equal(kept, Times(record));
        Assert.Equal(kept, Times(PackProgressData.DeserializeFromCloud(merged)!));
    }

    [Theory]
    [InlineData(10001, 4)]
    [InlineData(10000, 10000)]
    public void A_previews_mark_above_ten_thousand_is_dropped(int previews, int expected)
    {
        var record = Local(-1, 3);
        record.CloudMerge($"1;Snack;50;{previews};4:1000", CLOUD_SYNC_MODE.ON, out var merged, levelLimit: 20);
        Assert.Equal(expected, record.Previews);
        Assert.Equal(-1, PackProgressData.DeserializeFromCloud(merged)!.LastPlayedLevel);
    }

    // mine, theirs → joined: every level of either with the better time, the higher mark, mine's last played.
    [Theory]
    [InlineData("1;Snack;2;3;0:900,2:-1", "1;Snack;5;7;0:1000,1:500,2:700", "1;Snack;2;7;0:900,1:500,2:700")]
    [InlineData("1;Snack;-1;3;", "1;Snack;5;3;1:500", "1;Snack;5;3;1:500")]
    [InlineData("1;Snack;1;3;1:500", "1;Bent;5;3;0:10", "1;Snack;1;3;1:500")]
    [InlineData("garbage", "1;Snack;5;3;1:500", "1;Snack;5;3;1:500")]
    public void Two_cloud_texts_are_joined_without_losing_a_level_or_a_better_time(string mine, string theirs, string joined) =>
        Assert.Equal(joined, PackProgressData.JoinCloudTexts(mine, theirs, 20));
}
