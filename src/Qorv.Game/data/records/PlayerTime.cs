/*
 * Tracks when the player was online and decides when daily, weekly and monthly features reset.
 * SetFirstTimeOnline fixes the first milestones once, UpdateFeatureReference compares two times
 * and emits the reset events, and Advance moves a passed milestone on.
 * SetLastTimeOnlineWithTimeInterval drives the online counters by one second per call. Times are
 * in seconds, and days are split by RecordClock.
 */
using System.Text.Json.Serialization;
using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Data;

public class PlayerTimeData
{
    [JsonPropertyName("0")] public long lastTimeOnline;
    [JsonPropertyName("1")] public long startTimeOnline;
    [JsonPropertyName("2")] public long firstTimeOnline;
    [JsonPropertyName("first_time_daily")] public long firstTimeDailyOnline;
    [JsonPropertyName("3")] public bool isSetFirstTimeOnline;
    [JsonPropertyName("4")] public int dayReten;
    /// <summary>
    /// Null until SetRetenDay records a first day; holds each day number once.
    /// </summary>
    [JsonPropertyName("5")] public List<int>? dayPlayList;
    [JsonPropertyName("7")] public long mileStoneResetWeeklyOnline;
    [JsonPropertyName("8")] public long mileStoneResetMonthlyOnline;
    [JsonPropertyName("9")] public long timeStampOnlineADay;
    [JsonPropertyName("10")] public long timeStampOnline;
}

/// <summary>
/// Online times and the daily, weekly and monthly reset milestones. Per-second changes stay in memory; the record
/// saves on "Pause", "Quit", a new day and when the start of the game day is set.
/// </summary>
public sealed class PlayerTime : DataPlayerBase<PlayerTimeData>
{
    private const int WeekDays = 7;
    private const int MonthDays = 30;

    /// <summary>
    /// Kept in a field so that RemoveEvent passes the same delegate InitEvent added; a new lambda
    /// there would not match, and the listener would stay registered.
    /// </summary>
    private readonly Action<object?> onSave;

    public PlayerTime()
    {
        type = DataPlayerType.PlayerTime;
        onSave = _ => Save();
    }

    public PlayerTimeData timeData => data;

    /// <summary>
    /// The -1 in dayReten lets SetRetenDay see day 0 as a change; with 0 the first day would never
    /// enter dayPlayList.
    /// </summary>
    protected override PlayerTimeData CreateLoadDefaults() => new() { firstTimeOnline = -1, dayReten = -1 };

    public override void InitEvent()
    {
        EventBus.AddListener(GameEvents.Pause, onSave);
        EventBus.AddListener(GameEvents.Quit, onSave);
    }

    public override void RemoveEvent()
    {
        EventBus.RemoveListener(GameEvents.Pause, onSave);
        EventBus.RemoveListener(GameEvents.Quit, onSave);
    }

    /// <summary>The day check: a different calendar date (either way) starts a new game day.</summary>
    public void UpdateFeatureReference(long oldTime, long lastTime)
    {
        // Calendar days count, not elapsed time: 86399 and 86400 are a second apart but fall on
        // days 0 and 1, so a new day starts, while 0 and 86399 share day 0.
        if (Math.Abs(RecordClock.DayOf(lastTime) - RecordClock.DayOf(oldTime)) < 1) return;
        // The day's counter and start are set before the event, so its listeners already see the
        // new day.
        data.timeStampOnlineADay = 0;
        data.firstTimeDailyOnline = lastTime;
        Save();
        EventBus.Emit(GameEvents.ResetDailyFeature);
        // Milestones are checked only when the date has changed. The event goes out before the
        // milestone moves, so a listener calling GetWeeklyResetTime still gets the one just
        // passed.
        if (lastTime >= data.mileStoneResetWeeklyOnline)
        {
            EventBus.Emit(GameEvents.ResetWeeklyFeature);
            data.mileStoneResetWeeklyOnline = Advance(data.mileStoneResetWeeklyOnline, WeekDays);
        }
        if (lastTime >= data.mileStoneResetMonthlyOnline)
        {
            EventBus.Emit(GameEvents.ResetMonthlyFeature);
            data.mileStoneResetMonthlyOnline = Advance(data.mileStoneResetMonthlyOnline, MonthDays);
        }
    }

    public void SetFirstTimeOnline(long firstTimeOnline)
    {
        // Only the first call has an effect; later ones can't move the first day or the
        // milestones.
        if (data.isSetFirstTimeOnline) return;
        data.firstTimeOnline = firstTimeOnline;
        var midnight = RecordClock.NextMidNightTimeStamp(firstTimeOnline);
        // The first day counts as day one, hence the - 1. A first time of 100 gives midnight
        // 86399, a weekly milestone of 86399 + 6 * 86400 = 604799 and a monthly one of 86399 + 29
        // * 86400 = 2591999.
        data.mileStoneResetWeeklyOnline = midnight + (WeekDays - 1) * RecordClock.DaySeconds;
        data.mileStoneResetMonthlyOnline = midnight + (MonthDays - 1) * RecordClock.DaySeconds;
        data.isSetFirstTimeOnline = true;
    }

    public void SetLastTimeOnline(long time) => data.lastTimeOnline = time;

    public long GetLastTimeOnline() => data.lastTimeOnline;

    public void SetTimeStartOnline(long time) => data.startTimeOnline = time;

    public void SetFirstTimeDailyOnline(long firstTimeDaily)
    {
        data.firstTimeDailyOnline = firstTimeDaily;
        Save();
    }

    public long GetFirstTimeDailyOnline() => data.firstTimeDailyOnline;

    public long GetFirstTimeOnline() => data.firstTimeOnline;

    public long GetWeeklyResetTime() => data.mileStoneResetWeeklyOnline;

    public long GetMonthlyResetTime() => data.mileStoneResetMonthlyOnline;

    public void SetLastTimeOnlineWithTimeInterval(long lastTimeOnline)
    {
        // Adds one second per call, however far apart the old and new times are, so the counters
        // rely on a call each second.
        AddTimeOnlineADay(1);
        data.lastTimeOnline = lastTimeOnline;
    }

    public void AddTimeOnlineADay(int count)
    {
        data.timeStampOnlineADay += count;
        data.timeStampOnline += count;
        // Only the day's counter is capped, at 86400; timeStampOnline keeps growing.
        if (data.timeStampOnlineADay > RecordClock.DaySeconds) data.timeStampOnlineADay = RecordClock.DaySeconds;
    }

    /// <summary>Clock values up to this one mean no trusted time yet.</summary>
    public const long KnownTimeFloor = 1000;

    /// <summary>The clock when it is known, else the last time the game ran.</summary>
    public long GetCurrentTime()
    {
        var now = RecordClock.GetCurrentTime();
        // Until the server date arrives the clock gives -1, which is below the floor, so
        // lastTimeOnline is used.
        return now > KnownTimeFloor ? now : data.lastTimeOnline;
    }

    public void SetRetenDay()
    {
        // Whole 24-hour spans since the first time online, not calendar dates: a difference of
        // 86399 gives 0 and 86400 gives 1.
        var days = (int)((data.lastTimeOnline - data.firstTimeOnline) / RecordClock.DaySeconds);
        if (days == data.dayReten) return;
        data.dayReten = days;
        data.dayPlayList ??= new List<int>();
        // The check keeps a day from being listed twice if the times move back and the same number
        // comes up again.
        if (!data.dayPlayList.Contains(days)) data.dayPlayList.Add(days);
    }

    /// <summary>Developer day skip: every time moves one day back.</summary>
    public void Add1Day()
    {
        // Moving the stored times back acts like the clock moving ahead. First and last time shift
        // together, so GetTotalTimeUserPlay is unchanged until lastTimeOnline is next set.
        data.startTimeOnline -= RecordClock.DaySeconds;
        data.lastTimeOnline -= RecordClock.DaySeconds;
        data.firstTimeOnline -= RecordClock.DaySeconds;
        data.mileStoneResetMonthlyOnline -= RecordClock.DaySeconds;
        data.mileStoneResetWeeklyOnline -= RecordClock.DaySeconds;
        EventBus.Emit(GameEvents.NextDay);
    }

    /// <summary>
    /// The span from first to last time online, including time away; the seconds counted online are
    /// in timeStampOnline.
    /// </summary>
    public long GetTotalTimeUserPlay() => data.lastTimeOnline - data.firstTimeOnline;

    public int GetDayLogin() => data.dayPlayList!.Count;

    public long GetTimeOnlineADay() => data.timeStampOnlineADay;

    public void SetTimeOnlineProperty() { }

    // One period forward, however many have passed; an unset milestone restarts from the last online day.
    private long Advance(long milestone, int days) => milestone > 1000
        ? milestone + days * RecordClock.DaySeconds
        : RecordClock.NextMidNightTimeStamp(data.lastTimeOnline) + (days - 1) * RecordClock.DaySeconds;
}
