/*
 * Covers PlayerTime's clock bookkeeping, the small login, ad-count and cloud-save records, and the
 * countdown and calendar values. UpdateFeatureReference compares two timestamps and emits reset
 * events through the event bus, which the tests capture with Listen before calling it. Several
 * setters change memory only, so tests check Prefs to see when a save really happens. Rebuild then
 * stands for the next start of the game.
 */
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

public class TimeRecordTests : RecordsTestBase
{
    private const long Day = 86400;
    private const long Day100 = 100 * Day;
    private static PlayerTime Time => Record<PlayerTime>();

    [Theory]
    [InlineData(Day100 + Day - 1, Day100 + Day, true)]   // 23:59:59 then 00:00:00
    [InlineData(Day100, Day100 + Day - 1, false)]        // same date
    [InlineData(Day100 + 10, Day100 - Day + 10, true)]   // clock set back a day
    public void DayCheckComparesCalendarDates(long oldTime, long lastTime, bool resets)
    {
        Time.SetFirstTimeOnline(oldTime);
        var seen = Listen(GameEvents.ResetDailyFeature, GameEvents.ResetWeeklyFeature);

        Time.UpdateFeatureReference(oldTime, lastTime);

        Assert.Equal(resets ? [GameEvents.ResetDailyFeature] : [], seen.Select(s => s.Name));
        // Setting the first online time does not save by itself; the record is written only when
        // the date check finds a new date.
        Assert.Equal(resets, Prefs.HasKey("PlayerTime"));
    }

    [Fact]
    public void LongAbsenceFiresWeeklyOncePerDateUntilTheMilestoneCatchesUp()
    {
        Time.SetFirstTimeOnline(Day100);
        Time.SetFirstTimeOnline(Day100 + 5 * Day); // only the first one counts
        var weeklyAtEvent = new List<long>();
        var seen = Listen(GameEvents.ResetWeeklyFeature, GameEvents.ResetMonthlyFeature);
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.ResetWeeklyFeature, _ => weeklyAtEvent.Add(Time.GetWeeklyResetTime()));

        // Day 121 at 01:00, measured on a scale where the player started on day 100.
        var day = Day100 + 21 * Day + 3600;
        Time.UpdateFeatureReference(Day100, day);
        Time.UpdateFeatureReference(day, day + Day);
        Time.UpdateFeatureReference(day + Day, day + 2 * Day);

        // Each new date moves the milestone by one week at most. It starts at the end of day 106
        // and goes to the end of days 113, 120 and 127, so days 121, 122 and 123 each fire once.
        // The monthly milestone, 30 days after the start, is not reached.
        Assert.Equal(3, seen.Count(s => s.Name == GameEvents.ResetWeeklyFeature));
        Assert.DoesNotContain(seen, s => s.Name == GameEvents.ResetMonthlyFeature);
        Assert.Equal(Day100 + 7 * Day - 1, weeklyAtEvent[0]); // listeners see the milestone that just passed
        Assert.Equal(Day100 + 28 * Day - 1, Time.GetWeeklyResetTime());
    }

    [Fact]
    public void TimeSavesOnPauseAndCountsOnlineSeconds()
    {
        Time.AddTimeOnlineADay((int)Day - 1);
        Time.SetLastTimeOnlineWithTimeInterval(555);
        Time.SetLastTimeOnlineWithTimeInterval(556);
        Assert.False(Prefs.HasKey("PlayerTime"));

        Qorv.Engine.Events.EventBus.Emit(GameEvents.Pause);
        Rebuild();

        // The getter stops at one full day, while the raw field below holds Day - 1 + 2 = Day + 1,
        // one second for each interval call.
        Assert.Equal(Day, Time.GetTimeOnlineADay());
        Assert.Equal(Day + 1, Time.timeData.timeStampOnline);
        Assert.Equal(556, Time.GetLastTimeOnline());
        // With a negative clock reading, the current time falls back to the last online time.
        Now = -1;
        Assert.Equal(556, Time.GetCurrentTime());
    }

    [Fact]
    public void RetentionDaysAreDistinct()
    {
        Time.SetFirstTimeOnline(Day100);
        Time.SetLastTimeOnline(Day100 + 2 * Day + 5);
        Time.SetRetenDay();
        Time.SetRetenDay();
        Time.SetLastTimeOnline(Day100 + 3 * Day);
        Time.SetRetenDay();
        // Whole days since the first start are stored: 2 days and 5 seconds gives 2, and the
        // repeated call on that day adds nothing.
        Assert.Equal([2, 3], Time.timeData.dayPlayList);
    }

    [Fact]
    public void LoginAdsAndCloudBookkeeping()
    {
        var login = Record<PlayerLogin>();
        // A stamina time that was never set reads as long.MinValue, so it cannot be confused with
        // timestamp 0.
        Assert.Equal(long.MinValue, login.TimeSaveStamina());
        login.SetFirstOpen();
        login.SetRevenue(1.5f);

        var ads = Record<PlayerCountItemAds>();
        ads.CountAds("GoldPack");
        ads.CountAds("GoldPack");
        // Resetting a key that was never counted creates no entry, as the stored text shows.
        ads.ResetCount("UnlockCharacter_4");
        Assert.Equal("""{"itemCountAds":[{"key":"GoldPack","number":2,"limit":0}]}""", Prefs.GetString("PlayerCountItemAds"));

        var cloud = Record<PlayerSaveLoad>();
        cloud.playerSaveLoadData.requestSaveCountInDay = 2;
        cloud.playerSaveLoadData.fisrtTimeSavedInDay = true;
        cloud.Save();
        Qorv.Engine.Events.EventBus.Emit(GameEvents.ResetDailyFeature);
        // The daily reset changes the record in memory; a reload before the next save would bring
        // the 2 back.
        Assert.Equal(0, cloud.playerSaveLoadData.requestSaveCountInDay);
        Assert.Contains("\"3\":2", Prefs.GetString("PlayerSaveLoad")); // the reset is not saved

        Rebuild();
        Assert.False(Record<PlayerLogin>().IsFirstOpen());
        Assert.Equal(1.5f, Record<PlayerLogin>().GetRevenue());
        Assert.Equal(0, Record<PlayerCountItemAds>().GetNumber("UnlockCharacter_4"));
    }

    [Fact]
    public void CountdownAndCalendarValues()
    {
        var countdown = new TimeCoolDown(0, 1, 1);
        countdown.CoolDownSec();
        Assert.Equal((0, 0, 59), (countdown.hours, countdown.minute, countdown.second));
        Assert.Equal(59, countdown.GetSecondTime());
        Assert.Equal(new DateTime(2026, 2, 28, 10, 0, 0), new TimeInGame(2026, 2, 28, 10, 0, 0).DateTime);
        Assert.Equal(DateTime.Now.Date, new TimeInGame(2026, 2, 30, 0, 0, 0).DateTime.Date);
    }

    /// <summary>
    /// Each row breaks one field, such as April 31 or hour 24, and leaves the others valid, so
    /// every range check is tried by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0, 0, 0)]
    [InlineData(2026, 13, 1, 0, 0, 0)]
    [InlineData(2026, 4, 31, 0, 0, 0)]
    [InlineData(2026, 1, 0, 0, 0, 0)]
    [InlineData(2026, 1, 1, 24, 0, 0)]
    [InlineData(2026, 1, 1, 0, 60, 0)]
    [InlineData(2026, 1, 1, 0, 0, -1)]
    public void An_impossible_field_gives_the_current_time_with_a_warning(int year, int month, int day, int hours, int minutes, int second)
    {
        using var log = new Qorv.Tests.Services.LogCapture();
        var before = DateTime.Now;
        // Arguments are evaluated from left to right, so the upper bound is read after the value
        // is made and the fallback time must lie between the two clock readings.
        Assert.InRange(new TimeInGame(year, month, day, hours, minutes, second).DateTime, before, DateTime.Now);
        Assert.Contains(log.Lines, l => l.Level == Qorv.Engine.Diagnostics.LogLevel.Warning && l.Message.StartsWith("Not a date"));
    }
}
