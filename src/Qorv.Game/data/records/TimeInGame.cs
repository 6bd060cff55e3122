/*
 * Keeps dates and a countdown as plain public fields. A date is checked only when read as a
 * DateTime, so its fields can hold an impossible combination until then. The short form copies the
 * six values of a full one, unchecked. The countdown is independent of both and moves only when
 * its tick is called.
 */
using Qorv.Engine.Diagnostics;

namespace Qorv.Data;

/// <summary>A calendar date and time as six plain fields.</summary>
public class TimeInGame
{
    public int Day;
    public int Month;
    public int Year;
    public int Minutes;
    public int Hours;
    public int Second;

    public TimeInGame() { }

    public TimeInGame(int year, int month, int day, int hours, int minutes, int second)
    {
        Year = year;
        Month = month;
        Day = day;
        Hours = hours;
        Minutes = minutes;
        Second = second;
    }

    /// <summary>
    /// Year and month are tested first because DaysInMonth throws outside their ranges. A fresh
    /// object, all zeros, already fails at the year.
    /// </summary>
    private bool IsValid() =>
        Year is >= 1 and <= 9999 && Month is >= 1 and <= 12 && Day >= 1 && Day <= DateTime.DaysInMonth(Year, Month)
        && Hours is >= 0 and < 24 && Minutes is >= 0 and < 60 && Second is >= 0 and < 60;

    /// <summary>The date-time of the fields; an impossible combination warns and gives the current local time.</summary>
    public DateTime DateTime
    {
        get
        {
            if (IsValid()) return new DateTime(Year, Month, Day, Hours, Minutes, Second, 0);
            Log.Warning($"Not a date: {Year}-{Month}-{Day} {Hours}:{Minutes}:{Second}");
            return DateTime.Now;
        }
    }
}

public class ShortTimeInGame
{
    public int d;
    public int mo;
    public int y;
    public int mi;
    public int h;
    public int s;

    public ShortTimeInGame() { }

    public ShortTimeInGame(TimeInGame? time)
    {
        // A null time leaves all six fields at zero.
        if (time == null) return;
        d = time.Day;
        mo = time.Month;
        y = time.Year;
        mi = time.Minutes;
        h = time.Hours;
        s = time.Second;
    }
}

/// <summary>A countdown of hours, minutes and seconds.</summary>
public class TimeCoolDown
{
    public int hours;
    public int minute;
    public int second;

    public TimeCoolDown(int hour, int min, int sec)
    {
        hours = hour;
        minute = min;
        second = sec;
    }

    public void CoolDownSec()
    {
        second--;
        if (second <= 0)
        {
            minute--;
            second = 59;
        }
        if (minute <= 0 && hours > 0)
        {
            hours--;
            minute = 59;
        }
    }

    /// <summary>
    /// With no hours left, a tick from 0:00:01 gives minute -1 and second 59, so the minute ends
    /// the count and GetSecondTime then returns -1.
    /// </summary>
    public bool isFinishCount() => hours < 0 || minute < 0 || second < 0;

    public int GetSecondTime() => hours * 3600 + minute * 60 + second;
}
