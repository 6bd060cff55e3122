using Qorv.Engine.Platform;
using Qorv.Engine.Storage;

namespace Qorv;

// The app manager's side of the home screens, until the app manager is merged here: the stored
// switches, the device id and the network, no server time (so no countdown) and no daily reset.
public sealed partial class GameHomeServices
{
    public const string KeyInvertControl = "KEY_INVERT_CONTROL";
    public const string KeyShowTextDamage = "KEY_SHOW_TEXT_DAMAGE";

    public bool IsPassedNewMap => false;
    public bool IsNewDay => false;
    public void ResetDaily() { }
    public void CheckUpdateFeature() { }
    public bool IsConnectInternet() => NetworkReachability.IsReachable;
    public void ClearDataBattle() { }
    public void BackKeyHome() { }
    public string DeviceId => Qorv.Engine.Platform.DeviceId.Current;
    public bool IsTest => ScreenCatalog.DeveloperMode;
    public bool IsInvertControl => Prefs.GetInt(KeyInvertControl) == 1;
    public bool IsShowTextDamage => Prefs.GetInt(KeyShowTextDamage, 1) == 1;
    public void SetInvertControl(bool on) => Prefs.SetInt(KeyInvertControl, on ? 1 : 0);
    public void SetShowTextDamage(bool on) => Prefs.SetInt(KeyShowTextDamage, on ? 1 : 0);
    public bool IsServerTimeReady => false;
    public bool IsFullStamina => true;
    public double TimeSinceLastStamina => 0d;
    public bool HasLoadoutCarrier => false;
}
