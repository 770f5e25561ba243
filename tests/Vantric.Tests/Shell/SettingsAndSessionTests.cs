/*
 * Checks how settings, the install date and the session count are kept in the settings store, and
 * when returning from the background starts a new session. Tests seed the store through
 * beforeStart, because the game reads it while starting. What reached the disk is checked by
 * opening a second store on the same folder, not by asking the running game. The session tests
 * drive the headless host's clock, so no real time has to pass.
 */
using System.Globalization;
using Vantric.Device;
using Vantric.Engine.Storage;
using Vantric.Shell;
using Vantric.Tests.Engine;

namespace Vantric.Tests.Shell;

public class SettingsAndSessionTests
{
    /// <summary>
    /// A new store knows only what is in the file, so a value still held in the memory of the
    /// running game would not be found.
    /// </summary>
    private static SettingsStore StoreOnDisk(string dataDirectory) => new(new DataFolder(dataDirectory));

    [Fact]
    public void First_start_stores_the_install_date_as_ticks_and_session_count_one_and_a_restart_keeps_the_date()
    {
        // Declared first and therefore disposed last, after the hosts that use the folder.
        using var data = new TempDir();
        // Taken before the start, so that the install date must lie between this moment and the
        // check.
        DateTime before = DateTime.UtcNow;
        DateTime installed;
        using (var run = new GameHost(dataDirectory: data.Path))
        {
            installed = run.Game.InstallDate;
            Assert.InRange(installed, before, DateTime.UtcNow);
        }
        // Read back from the file: the setters flushed the store.
        var stored = StoreOnDisk(data.Path);
        Assert.Equal(installed.Ticks.ToString(CultureInfo.InvariantCulture), stored.GetString(Game.INSTALL_DATE_KEY));
        Assert.Equal(1, stored.GetInt(Game.SESSION_COUNT_KEY));

        using (var run = new GameHost(dataDirectory: data.Path))
        {
            Assert.Equal(installed, run.Game.InstallDate);
            // Each start counts as a session, while the install date stays that of the first.
            Assert.Equal(2, run.Game.SessionCount);
        }
    }

    /// <summary>
    /// Being a number is not enough: 0 and -42 are refused as well. The twenty nines overflow a
    /// long, while the last value fits in a long but not in a DateTime.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("0")]
    [InlineData("-42")]
    [InlineData("99999999999999999999")]
    [InlineData("3155378976000000000")] // one tick past the last date
    public void An_unusable_install_date_is_replaced_by_now(string text)
    {
        using var run = new GameHost(beforeStart: engine => engine.Settings.SetString(Game.INSTALL_DATE_KEY, text));
        Assert.True(DateTime.UtcNow - run.Game.InstallDate < TimeSpan.FromMinutes(1));
        // The replacement is also written back, so the next start finds a usable date.
        Assert.Equal(run.Game.InstallDate.Ticks.ToString(CultureInfo.InvariantCulture), run.Engine.Settings.GetString(Game.INSTALL_DATE_KEY));
    }

    [Fact]
    public void A_stored_install_date_is_read_back_exactly()
    {
        // The extra 1234567 ticks are 0.1234567 seconds, so a date rounded to whole milliseconds
        // would fail.
        var date = new DateTime(2024, 2, 29, 13, 5, 7, DateTimeKind.Utc).AddTicks(1234567);
        using var run = new GameHost(beforeStart: engine =>
            engine.Settings.SetString(Game.INSTALL_DATE_KEY, date.Ticks.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(date, run.Game.InstallDate);
    }

    [Fact]
    public void Settings_are_read_from_their_keys_and_every_setter_writes_through_to_the_file()
    {
        using var data = new TempDir();
        using var run = new GameHost(dataDirectory: data.Path, beforeStart: engine =>
        {
            engine.Settings.SetInt(Game.SOUND_SETTING_KEY, 0);
            engine.Settings.SetInt(Game.CLOUD_SYNC_KEY, (int)CLOUD_SYNC_MODE.ON);
            engine.Settings.SetInt(Game.REVIEWS_REQUESTED_KEY, 2);
        });
        var game = run.Game;
        Assert.False(game.SoundEnabled);
        // Its key was not seeded, so this is the default.
        Assert.True(game.MusicEnabled);
        Assert.Equal(CLOUD_SYNC_MODE.ON, game.CloudSyncMode);
        Assert.Equal(2, game.ReviewsRequested);

        game.MusicEnabled = false;
        game.ShowGameTimer = true;
        game.CloudLogin = CLOUD_LOGIN_MODE.OFF;
        game.NeverShowReviewDialog = true;
        game.ResetCount = 7;
        game.HasWatchedRewardedForHint = true;
        game.AchievementLoginPrompted = true;
        game.ReviewClicked = true;

        // The host is still running and nothing was saved explicitly, so each setter must have
        // flushed by itself.
        var stored = StoreOnDisk(data.Path);
        // The default of -1 tells a key that was never written from a stored 0. Switches are
        // stored as 0 or 1, and the OFF login mode as 2.
        Assert.Equal(0, stored.GetInt(Game.MUSIC_SETTING_KEY, -1));
        Assert.Equal(1, stored.GetInt(Game.SHOW_GAME_TIMER_KEY, -1));
        Assert.Equal(2, stored.GetInt(Game.CLOUD_LOGIN_KEY, -1));
        Assert.Equal(1, stored.GetInt(Game.NEVER_SHOW_REVIEW_DIALOG_KEY, -1));
        Assert.Equal(7, stored.GetInt(Game.RESET_COUNT_KEY, -1));
        Assert.Equal(1, stored.GetInt(Game.HAS_WATCHED_REWARDED_FOR_HINT_KEY, -1));
        Assert.Equal(1, stored.GetInt(Game.ACHIEVEMENT_LOGIN_PROMPTED_KEY, -1));
        Assert.Equal(1, stored.GetInt(Game.REVIEW_CLICKED_KEY, -1));
    }

    [Fact]
    public void Haptics_setting_is_stored_but_reads_false_where_haptics_are_unsupported()
    {
        using var run = new GameHost();
        run.Game.HapticsEnabled = true;
        // The getter combines the stored choice with what the device supports, so it stays false
        // although 1 is stored.
        Assert.False(run.Game.HapticsEnabled);
        Assert.False(Haptic.IsEnabled);
        Assert.Equal(1, run.Engine.Settings.GetInt(Game.HAPTICS_SETTING_KEY, -1));
    }

    /// <summary>
    /// The limit itself does not count: exactly 120 seconds continues the session and 120.1 starts
    /// a new one.
    /// </summary>
    [Theory]
    [InlineData(120.0, false)]
    [InlineData(120.1, true)]
    [InlineData(5.0, false)]
    [InlineData(3600.0, true)]
    public void Coming_back_starts_a_new_session_only_after_more_than_120_seconds_away(double secondsAway, bool newSession)
    {
        using var run = new GameHost();
        // Frame times that do not add up to round numbers, as on a device.
        run.Host.TimeStep = 1f / 61f;
        run.Host.Step(37);
        int sessions = run.Game.SessionCount;
        // Lets the session time grow above zero, so that a reset can be told from a session that
        // goes on.
        run.Host.Step(5);
        float sessionTimeBefore = run.Game.SessionTime;

        run.Host.SpendInBackground(secondsAway);

        Assert.Equal(sessions + (newSession ? 1 : 0), run.Game.SessionCount);
        Assert.Equal(sessions + (newSession ? 1 : 0), run.Engine.Settings.GetInt(Game.SESSION_COUNT_KEY));
        // A new session restarts the clock, compared to three decimals; otherwise the time must
        // have moved on from its earlier value.
        if (newSession) Assert.Equal(0f, run.Game.SessionTime, 3);
        else Assert.True(run.Game.SessionTime > sessionTimeBefore);
    }

    [Fact]
    public void Coming_back_twice_from_one_long_absence_counts_one_session()
    {
        using var run = new GameHost();
        run.Host.Step();
        run.Host.SpendInBackground(500);
        // A second resume with no pause before it. If the 500 seconds were still remembered, they
        // would count again and give 3.
        run.Host.SetPaused(false);
        Assert.Equal(2, run.Game.SessionCount);
    }
}
