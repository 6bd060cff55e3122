/*
 * Tests TimeManager with a LocalTimeServer that answers with a status and date header chosen by
 * the test. Usually the header is set first, StartManager then points the time pages at the server
 * and brings up the manager, and RequestTime asks for the time and runs frames until
 * ConnectTimeSuccessEvent. Despite its name that event only marks the end of a request;
 * manager.check tells whether a date was read. The server speaks UTC, while the clock is compared
 * in wall-clock seconds of the DeviceTimeZone.
 */
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Shell;

public sealed class TimeManagerTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private static readonly DateTime ServerUtc = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private static long Seconds(DateTime localWallClock) => TimeUtils.TotalSecondTimeStamp(localWallClock);

    /// <summary>
    /// Sets both pages to the test's server before a request can go out. The pages are read when a
    /// request is made, so a test may still replace one of them afterwards.
    /// </summary>
    private TimeManager StartManager()
    {
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
        var manager = TimeManager.Instance!;
        Host.Step();
        return manager;
    }

    private TimeManager StartWithServerTime()
    {
        server.DateHeader = LocalTimeServer.FormatDate(ServerUtc);
        var manager = StartManager();
        Assert.True(RequestTime(manager));
        return manager;
    }

    /// <summary>
    /// Listens before asking, so the event cannot be missed. Each call starts with an empty list
    /// and can therefore be repeated within a test; false means the event did not come while
    /// RunUntil was running.
    /// </summary>
    private bool RequestTime(TimeManager manager)
    {
        var connected = Listen(TimeManager.ConnectTimeSuccessEvent);
        manager.UpdateTime();
        return RunUntil(() => connected.Count > 0);
    }

    [Fact]
    public void Before_the_date_arrives_the_clock_is_unknown()
    {
        var manager = StartManager();
        Assert.Equal(-1, manager.GetCurrentTime());
        // An unknown clock counts as -1 in the subtraction: 1000 - (-1) = 1001.
        Assert.Equal(1001f, manager.GetTotalSecond(1000));
        Assert.Equal(0, manager.GetTimeNextDay());
    }

    [Fact]
    public void The_server_date_is_read_on_the_device_clock_of_its_time_zone()
    {
        // Noon UTC is 19:00 at UTC+7, still on 10 March, so the next day begins at midnight on the
        // 11th. Unlike TimeUtils.NextMidNight, this limit is 00:00:00 and not 23:59:59.
        GameServices.Current.DeviceTimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(7), "east", "east");
        server.DateHeader = LocalTimeServer.FormatDate(ServerUtc);
        var manager = StartManager();

        Assert.True(RequestTime(manager));

        Assert.True(manager.check);
        var expected = Seconds(new DateTime(2026, 3, 10, 19, 0, 0));
        // One second of slack, because the clock may tick between the answer and this read.
        Assert.InRange(manager.GetCurrentTime(), expected, expected + 1);
        Assert.Equal(manager.GetCurrentTime(), RecordClock.GetCurrentTime());
        Assert.Equal(Seconds(new DateTime(2026, 3, 11)), manager.GetTimeNextDay());
        Assert.Equal(100f, manager.GetTotalSecond(manager.GetCurrentTime() + 100));
    }

    [Fact]
    public void The_clock_counts_real_time_from_the_date_on_even_while_the_game_is_paused()
    {
        // The app has been up for a while before the date comes: the clock must not start ahead by that.
        Host.RunFrames(120, 1f);
        var manager = StartWithServerTime();
        var start = manager.GetCurrentTime();
        Assert.InRange(start, Seconds(ServerUtc), Seconds(ServerUtc) + 1);

        Time.timeScale = 0f;
        Host.RunFrames(600, 1f);

        Assert.InRange(manager.GetCurrentTime() - start, 599, 601);
        Assert.True(manager.IsClockRunning);
    }

    [Fact]
    public void An_http_error_on_the_first_page_asks_the_second()
    {
        using var fallback = new LocalTimeServer();
        fallback.DateHeader = LocalTimeServer.FormatDate(ServerUtc);
        server.Status = 503;
        var manager = StartManager();
        // Must follow StartManager, which sets both pages to the failing server.
        GameServices.Current.TimePageFallback = fallback.Address;

        Assert.True(RequestTime(manager));

        Assert.True(manager.check);
        Assert.Equal(1, fallback.Requests);
        Assert.InRange(manager.GetCurrentTime(), Seconds(ServerUtc), Seconds(ServerUtc) + 1);
    }

    /// <summary>
    /// A good date on a 500 answer is not used, and neither is a missing or unreadable one. The
    /// event must come all the same, or whoever waits for it would hang; the clock stays unknown.
    /// </summary>
    [Theory]
    [InlineData(500, "Tue, 10 Mar 2026 12:00:00 GMT")]
    [InlineData(200, null)]
    [InlineData(200, "not a date")]
    public void Without_a_readable_date_the_request_still_ends_with_its_event(int status, string? header)
    {
        server.Status = status;
        server.DateHeader = header;
        var manager = StartManager();

        Assert.True(RequestTime(manager));

        Assert.False(manager.check);
        Assert.Equal(-1, manager.GetCurrentTime());
    }

    [Fact]
    public void A_network_error_retries_until_the_page_answers()
    {
        // Nothing listens on this port yet, so the connection itself fails instead of returning an
        // HTTP status. StartManager is not used here, since it would point to a server that
        // answers.
        var port = LocalTimeServer.FreePort();
        GameServices.Current.TimePage = "http://127.0.0.1:" + port + "/";
        GameServices.Current.TimePageFallback = ShellSettings.TimePage;
        var manager = TimeManager.Instance!;
        Host.Step();
        var connected = Listen(TimeManager.ConnectTimeSuccessEvent);
        manager.UpdateTime();

        Assert.True(RunUntil(() => manager.NetworkRetries >= 2, frameSeconds: 0.5f));
        // Failed attempts raise no event; waiting code hears nothing until an answer arrives.
        Assert.Empty(connected);
        Assert.Equal(-1, manager.GetCurrentTime());

        // Opens on the port the manager keeps trying, so a later retry gets through and sets the
        // retry count back to 0. Frames of a full second shorten the wait between attempts.
        using var late = new LocalTimeServer(port);
        late.DateHeader = LocalTimeServer.FormatDate(ServerUtc);
        Assert.True(RunUntil(() => connected.Count > 0, frameSeconds: 1f));
        Assert.True(manager.check);
        Assert.Equal(0, manager.NetworkRetries);
    }

    /// <summary>
    /// The delay doubles with each attempt, 2 to the power of the attempt number: the fifth waits
    /// 32 s, and the sixth would wait 64 but is held at 60. Attempt 40 shows that the limit also
    /// holds for very large powers.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 60f)]
    [InlineData(40, 60f)]
    public void Retries_back_off_up_to_a_minute(int attempt, float seconds) =>
        Assert.Equal(seconds, TimeManager.RetryDelay(attempt));

    [Fact]
    public void A_new_calendar_day_at_the_server_runs_the_daily_reset_chain()
    {
        // Last played at 23:50 the day before; the server says it is 00:05.
        GameServices.Current.DeviceTimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(3), "east", "east");
        // Only 15 minutes separate this from the server's answer, 21:05 UTC or 00:05 at UTC+3. The
        // change of calendar day must decide, not 24 elapsed hours.
        var yesterday = Seconds(new DateTime(2026, 3, 9, 23, 50, 0));
        GameManager.PlayerTime.SetFirstTimeOnline(yesterday - 3 * 86400);
        GameManager.PlayerTime.SetFirstTimeDailyOnline(yesterday);
        server.DateHeader = LocalTimeServer.FormatDate(new DateTime(2026, 3, 9, 21, 5, 0, DateTimeKind.Utc));
        // Created before the request so that it is there to take the new day when the answer
        // comes.
        var game = GameManager.Instance!;
        var manager = StartManager();
        var resets = Listen(GameEvents.ResetDailyFeature);

        Assert.True(RequestTime(manager));

        Assert.Single(resets);
        Assert.True(game.isNewDay);
        var dayStart = Seconds(new DateTime(2026, 3, 10, 0, 5, 0));
        // The daily stamp moves to the new day, which is what keeps a second answer on that day
        // from resetting again.
        Assert.InRange(GameManager.PlayerTime.GetFirstTimeDailyOnline(), dayStart, dayStart + 1);
        var logins = GameManager.PlayerLogin.GetTotalDayLogin();
        // The answer only raises the new-day flag; ResetDaily clears it and counts the login.
        game.ResetDaily();
        Assert.False(game.isNewDay);
        Assert.Equal(logins + 1, GameManager.PlayerLogin.GetTotalDayLogin());

        // A second answer on the same day resets nothing more.
        Assert.True(RequestTime(manager));
        Assert.Single(resets);
    }

    [Fact]
    public void Going_to_the_background_stores_the_time_before_the_record_saves()
    {
        var manager = StartWithServerTime();
        // Moves the clock on by 30 seconds, so a record saved before the new time was put into it
        // would hold an older value and fail the check.
        Host.RunFrames(30, 1f);
        var paused = Listen(TimeManager.PauseEvent);

        AppLifecycle.SetPaused(true);

        Assert.Single(paused);
        // Reads the stored text and not the live record, because only the text shows what had been
        // set when the save ran. The entry "0" holds the latest time.
        var stored = Store.GetString(nameof(DataPlayerType.PlayerTime));
        Assert.Contains("\"0\":" + manager.GetCurrentTime(), stored);
    }

    [Fact]
    public void Quitting_stores_the_time_before_the_record_saves()
    {
        var manager = StartWithServerTime();
        Host.RunFrames(30, 1f);
        var quit = Listen(TimeManager.QuitEvent);

        // Quitting has to keep the same order as pausing: time first, then the save.
        AppLifecycle.Quit();

        Assert.Single(quit);
        Assert.Contains("\"0\":" + manager.GetCurrentTime(), Store.GetString(nameof(DataPlayerType.PlayerTime)));
    }

    [Fact]
    public void An_in_process_restart_keeps_the_times_of_the_run_that_ended()
    {
        // Install replaces GameServices.Current, so it must come before StartWithServerTime, which
        // writes the time pages into it.
        GameServices.Install(new GameServices { DeveloperMode = true, DeviceTimeZone = TimeZoneInfo.Utc });
        ShellScenes.Register();
        var manager = StartWithServerTime();
        Assert.NotNull(GameServices.Current.ServerClock);
        // Taken before the 30 seconds run, so the online time after the restart must be about 30
        // higher, with a second of slack either way.
        var online = GameManager.PlayerTime.GetTimeOnlineADay();
        Host.RunFrames(30, 1f);
        var now = manager.GetCurrentTime();

        AppShell.RestartNow();

        // The run's hooks went with it (the new run installs its own); start-up's settings stayed.
        Assert.Null(GameServices.Current.ServerClock);
        Assert.True(GameServices.Current.DeveloperMode);
        // The records were read back from the store.
        Assert.Equal(now, GameManager.PlayerTime.GetLastTimeOnline());
        Assert.InRange(GameManager.PlayerTime.GetTimeOnlineADay(), online + 29, online + 31);
    }
}
