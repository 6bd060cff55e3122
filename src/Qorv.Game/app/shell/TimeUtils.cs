using System.Collections;
using System.Globalization;
using Qorv.Engine.Tasks;
using Qorv.Data;

namespace Qorv.App;

/// <summary>A text view a countdown writes into; gone once its object is destroyed.</summary>
public interface ICountdownText
{
    bool IsGone { get; }
    string text { set; }
}

/// <summary>
/// Conversions over the game's time base (whole seconds since 1970-01-01 00:00:00 on the local wall clock)
/// and the time texts of the timers.
/// </summary>
public static class TimeUtils
{
    private const long Day = 86400;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly WaitForSeconds OneSecond = new(1f);

    public static int Get7Day() => 7;
    public static int Get30Day() => 30;
    public static int GetTimeADay() => 86400;
    public static int GetTimeAHour() => 3600;
    public static int GetTimeAMinute() => 60;

    public static DateTime ToDate(long seconds) => Epoch.AddSeconds(seconds);

    public static long TotalSecondTimeStamp(DateTime date) => (date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    public static long TotalSecondTimeStamp(long seconds) => TotalSecondTimeStamp(ToDate(seconds));

    /// <summary>23:59:59 of the day of <paramref name="seconds"/>.</summary>
    public static DateTime NextMidNight(long seconds) => ToDate(NextMidNightTimeStamp(seconds));

    public static long NextMidNightTimeStamp(long seconds) => RecordClock.NextMidNightTimeStamp(seconds);

    public static bool IsNextDay(long last, long now) => now >= NextMidNightTimeStamp(last);

    /// <summary>Zero or less on the same day as <paramref name="last"/>; otherwise the days since its day.</summary>
    public static long GetDayCount(long last, long now)
    {
        var d = now - NextMidNightTimeStamp(last);
        return d < 0 ? d + 1 : d / Day + 1;
    }

    public static int GetDayWithTotalSecond(long seconds) => ToDate(seconds).Day;

    public static long TotalDays(DateTime date) => (date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerDay;

    public static long GetGachaTime(long last, long interval, long now) => now - last - interval;

    public static (int minutes, int seconds) CalculateTimeBySecond(int n) => (n / 60, n % 60);

    public static string ToTimeSpanString(TimeSpan span) => span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static string ToTimeSpanString(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span.Days < 1) return ToTimeSpanString(span);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}", span.Days, "d", ToTimeSpanString(span));
    }

    public static string ToTimeSpanStringFull(long seconds) =>
        TimeSpan.FromSeconds(seconds).ToString(@"d\d\:hh\h\:mm\m\:ss\s", CultureInfo.InvariantCulture);

    public static string WithColorTag(string text, string hex) => "<color=#" + hex + ">" + text + "</color>";

    /// <summary>Counts <paramref name="seconds"/> down on scaled time into the text; the callback runs at 0 or once
    /// the text is gone. A negative start ends at once without the callback.</summary>
    public static IEnumerator TimeCountDown(ICountdownText text, long seconds, Action? callback)
    {
        if (seconds < 0) yield break;
        while (seconds > 0 && !text.IsGone)
        {
            yield return OneSecond;
            if (text.IsGone) break;
            seconds--;
            text.text = ToTimeSpanString(seconds);
        }
        callback?.Invoke();
    }

    /// <summary>Counts down to 23:59:59 of the day of <paramref name="now"/>, without a callback.</summary>
    public static IEnumerator TimeCountDownADay(ICountdownText text, long now)
    {
        var seconds = NextMidNightTimeStamp(now) - now;
        while (seconds > 0 && !text.IsGone)
        {
            yield return OneSecond;
            if (text.IsGone) yield break;
            seconds--;
            text.text = ToTimeSpanString(seconds);
        }
    }
}
