/*
 * Holds login, first-open and revenue facts as one record; the setters hand their edit to Change,
 * which applies it and then saves.
 */
namespace Qorv.Data;

public class PlayerLoginSaveLoad
{
    /// <summary>
    /// Stays long.MinValue until SetTimeSaveStamina runs; subtracting that from a current time
    /// overflows a long, so test for it before doing arithmetic.
    /// </summary>
    public long timeSaveStamina = long.MinValue;
    public long lastTimeLogin = long.MinValue;
    public bool isFirstOpen = true;
    public bool isFirstInitTrackingId = true;
    public float totalRevenue;
    public int totalDayLogin;
}

/// <summary>Stamina regeneration time, first-open flags and the count of game days played. Every setter saves.</summary>
public sealed class PlayerLogin : DataPlayerBase<PlayerLoginSaveLoad>
{
    public PlayerLogin() => type = DataPlayerType.PlayerLogin;

    protected override bool SaveDefaultsAtOnce => true;

    public void SetTimeSaveStamina(long time) => Change(() => data.timeSaveStamina = time);

    public long TimeSaveStamina() => data.timeSaveStamina;

    public bool IsFirstOpen() => data.isFirstOpen;

    public void SetFirstOpen() => Change(() => data.isFirstOpen = false);

    public bool IsFirstInitTrackingId() => data.isFirstInitTrackingId;

    public void SetFirstInitTrackingId() => Change(() => data.isFirstInitTrackingId = false);

    public void AddNewDayLogin() => Change(() => data.totalDayLogin++);

    public int GetTotalDayLogin() => data.totalDayLogin;

    /// <summary>
    /// Adds to the total despite its name: after 1.5 and then 2, GetRevenue returns 3.5.
    /// </summary>
    public void SetRevenue(float price) => Change(() => data.totalRevenue += price);

    public float GetRevenue() => data.totalRevenue;

    public void SetLastTimeLogin(long time) => Change(() => data.lastTimeLogin = time);

    public long LastTimeLogin() => data.lastTimeLogin;

    private void Change(Action change)
    {
        // The edit has to run before the save, or the stored record would lag one change behind.
        change();
        Save();
    }
}
