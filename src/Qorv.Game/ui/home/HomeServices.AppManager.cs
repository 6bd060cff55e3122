using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.UI;

// The app manager's side of the home screens.
public sealed partial class GameHomeServices
{
    // Screens can be shown without the app manager (developer showcase, tests); they then show defaults.
    private static GameManager? Game => GameManager.Instance;

    public bool IsPassedNewMap => Game?.isPassedNewMap ?? false;
    public bool IsNewDay => Game?.isNewDay ?? false;
    public void ResetDaily() => Game?.ResetDaily();
    public void CheckUpdateFeature() => Game?.CheckUpdateFeature();
    public bool IsConnectInternet() => Game?.IsConnectInternet() ?? NetworkReachability.IsReachable;
    public void ClearDataBattle() => Game?.ClearDataBattle();
    public void BackKeyHome() => Game?.BackKeyHome();
    public string DeviceId => GameManager.DeviceId;
    public bool IsTest => Game?.isTest ?? false;
    public bool IsInvertControl => Game?.isInvertControl ?? false;
    public bool IsShowTextDamage => Game?.isShowTextDamage ?? true;
    public void SetInvertControl(bool on) => Game?.SetInvertControl(on);
    public void SetShowTextDamage(bool on) => Game?.SetShowTextDamage(on);
    public bool IsServerTimeReady => TimeManager.Instance is { check: true };
    public bool IsFullStamina => Game?.IsFullStamina ?? true;
    public double TimeSinceLastStamina => Game?.GetTimeCdStamina() ?? 0d;

    /// <summary>The loadout carrier is present (looked up, never made here).</summary>
    public bool HasLoadoutCarrier => GameObject.FindFirstObjectByType<DataSceneManager>(true).IsLive();
}
