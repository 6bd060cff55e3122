namespace Qorv.UI;

/// <summary>
/// The top bar's time to the next stamina point, as minutes and seconds ("mm:ss", the hours left out).
/// The texts are made once each, so the per-frame refresh allocates nothing.
/// </summary>
public static class StaminaCountdown
{
    private static readonly string?[] texts = new string?[3600];

    /// <summary>Seconds to the next point; null when the countdown is hidden (no server time yet, or full).</summary>
    public static double? SecondsLeft(IHomeServices services)
    {
        if (!services.IsServerTimeReady || services.IsFullStamina) return null;
        var cooldown = services.StaminaConfig?.timeCooldown ?? 0f;
        return Math.Max(0d, cooldown - services.TimeSinceLastStamina);
    }

    /// <summary>Whole minutes (within the hour) and seconds of a time, as "mm:ss".</summary>
    public static string Format(double seconds)
    {
        var whole = seconds > 0 && double.IsFinite(seconds) ? (long)Math.Floor(seconds) : 0L;
        var index = (int)(whole % 3600);
        return texts[index] ??= (index / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
                                + (index % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
