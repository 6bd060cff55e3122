using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// The clock the records read: seconds of the game's time base (local wall clock counted from 1970), or -1
/// until the server date has arrived. The time manager installs its clock as <see cref="GameServices.ServerClock"/>; tests
/// drive it directly.
/// </summary>
public static class RecordClock
{
    public const long DaySeconds = 86400;

    public static long GetCurrentTime() => GameServices.Current.ServerClock?.Invoke() ?? -1;

    /// <summary>Calendar day number of a time (the base is already local, so days start at multiples of 86400).</summary>
    public static long DayOf(long time) => Math.DivRem(time, DaySeconds) is var (q, r) && r < 0 ? q - 1 : q;

    /// <summary>23:59:59 of the date of <paramref name="time"/>.</summary>
    public static long NextMidNightTimeStamp(long time) => DayOf(time) * DaySeconds + DaySeconds - 1;
}

/// <summary>Identifiers of this device and app, stamped into the cloud bookkeeping record.</summary>
public static class RecordPlatform
{
    private static string? deviceId;

    /// <summary>The device id kept in the user data folder, unless the host or a test sets another.</summary>
    public static string DeviceUniqueIdentifier
    {
        get => deviceId ??= Qorv.Engine.Platform.DeviceId.Current;
        set => deviceId = value;
    }

    public const string ApplicationIdentifier = "com.qorv.game";
}
