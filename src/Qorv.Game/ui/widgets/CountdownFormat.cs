using System.Globalization;

namespace Qorv.UI;

/// <summary>The countdown label's text: days and hours beyond one day, else hh:mm:ss, in the live colour.</summary>
public static class CountdownFormat
{
    public const string ColorOpen = "<color=" + UIPalette.CountdownTag + ">";
    public const string ColorClose = "</color>";
    public const double OneDay = 86400;

    public static string TimeText(double remainingSeconds)
    {
        // The last tick goes one second below zero before the completion text replaces it.
        var span = TimeSpan.FromSeconds(Math.Max(0, remainingSeconds));
        if (remainingSeconds > OneDay)
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", (int)span.TotalDays, span.Hours);
        // Exactly one day left counts its 24 hours instead of wrapping to 00:00:00.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>What the time text depends on: the hour beyond one day, else the whole second. Equal keys give equal texts.</summary>
    public static long ShownKey(double remainingSeconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, remainingSeconds));
        return remainingSeconds > OneDay ? -1 - (long)span.TotalHours : (long)span.TotalSeconds;
    }

    /// <summary>The coloured time, placed into the show format as {0} when there is one.</summary>
    public static string Render(double remainingSeconds, string? showFormat)
    {
        var text = ColorOpen + TimeText(remainingSeconds) + ColorClose;
        return string.IsNullOrEmpty(showFormat) ? text : string.Format(CultureInfo.InvariantCulture, showFormat, text);
    }
}
