/*
 * Gives tests full control over what the home menu and panels ask of the rest of the game. Queries
 * are answered from fields, properties and sets that a test fills beforehand, while commands
 * mostly append a line to Calls, so a test can compare exact order. Handlers such as ForwardOpen
 * can pass a recorded call on to real code. Delayed actions are kept until FireAll runs them, and
 * the menu view keeps the last state given for each icon. Calls grows until a test clears it.
 */
using Qorv.Services;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>The home screens' neighbours, recorded: each call adds a line to <see cref="Calls"/>.</summary>
internal sealed class FakeHomeServices : IHomeServices
{
    public readonly List<string> Calls = new();
    public readonly HashSet<Feature> Unlocked = new();
    public readonly HashSet<OfferType> ValidOffers = new();
    public readonly HashSet<OfferType> BoughtPacks = new();
    public readonly HashSet<TutorialStep> OpenSteps = new();
    /// <summary>
    /// IsLockMap reports a pair missing from this set as locked, so at the start (0, 0) is open and
    /// (0, 1) is not.
    /// </summary>
    public readonly HashSet<(int, int)> UnlockedMaps = new() { (0, 0) };
    public readonly Stack<object> PackagePanels = new();
    /// <summary>
    /// While true, CloseTopPackagePanel logs its line but pops nothing, so the caller meets the
    /// same top panel again.
    /// </summary>
    public bool StuckPackagePanel;
    /// <summary>
    /// Holds the callback from the latest CheckContinue so a test can answer the question itself; a
    /// later question overwrites it.
    /// </summary>
    public Action<bool>? PendingAnswer;

    public bool Online = true;
    public bool IsPassedNewMap { get; set; }
    public bool IsNewDay { get; set; }
    public bool IsTest { get; set; }
    public string DeviceId { get; set; } = "device-1234";
    public bool IsInvertControl { get; set; }
    public bool IsShowTextDamage { get; set; } = true;
    public bool IsServerTimeReady { get; set; } = true;
    public bool IsFullStamina { get; set; }
    public double TimeSinceLastStamina { get; set; }
    /// <summary>
    /// The countdown tests measure against these 600 seconds: 475 seconds after the last stamina,
    /// 125 are left.
    /// </summary>
    public StaminaConfigData? StaminaConfig { get; set; } = new() { maxStamina = 30, timeCooldown = 600 };
    public float VolumeMusic { get; set; } = 1f;
    public float VolumeSound { get; set; } = 1f;
    public string CultureName { get; set; } = "en";
    public bool HasContinueSave { get; set; }
    public bool HasLoadoutCarrier { get; set; } = true;
    public bool IsPiggyBankAvailable { get; set; }
    public bool IsAllCharacterPurchased { get; set; }
    public bool IsEventSaleOpen { get; set; }
    public bool HasWeaponUpgradeNotice { get; set; }
    public bool HasTalentNotice { get; set; }
    public int HighestWorld { get; set; }
    public int HighestMap { get; set; }

    /// <summary>
    /// Clears the flag as well as logging, so a second show on the same day finds nothing to reset.
    /// </summary>
    public void ResetDaily() { Calls.Add("ResetDaily"); IsNewDay = false; }
    public void CheckUpdateFeature() => Calls.Add("CheckUpdateFeature");

    /// <summary>
    /// Leaves a line only when offline. Online the check is silent, so expected call lists have no
    /// entry for it.
    /// </summary>
    public bool IsConnectInternet()
    {
        if (!Online) Calls.Add("Toast error_internet");
        return Online;
    }

    public void ClearDataBattle() => Calls.Add("ClearDataBattle");
    public void BackKeyHome() => Calls.Add("BackKeyHome");
    public void PlayLobbyMusic() => Calls.Add("PlayLobbyMusic");
    public void SetInvertControl(bool on) { IsInvertControl = on; Calls.Add("SetInvertControl " + on); }
    public void SetShowTextDamage(bool on) { IsShowTextDamage = on; Calls.Add("SetShowTextDamage " + on); }
    /// <summary>
    /// The volumes go to their properties without a line in Calls, unlike the two switches above,
    /// so tests must read the property.
    /// </summary>
    public void SetVolumeMusic(float value) => VolumeMusic = value;
    public void SetVolumeSound(float value) => VolumeSound = value;
    public Func<string, string, string>? LocalizeWith { get; set; }
    /// <summary>
    /// With no LocalizeWith, or when it returns null, the text is the key itself: "common" and "en"
    /// give "common/en". Tests can then check which key was asked for without loading a language.
    /// </summary>
    public string Localize(string category, string key) => LocalizeWith?.Invoke(category, key) ?? category + "/" + key;

    /// <summary>Where the resume question goes besides the call list (the real one in screen tests).</summary>
    public Action<Action<bool>>? ForwardContinue { get; set; }

    public void CheckContinue(Action<bool> resumed)
    {
        Calls.Add("CheckContinue");
        // Stored before forwarding, so PendingAnswer is already set if the forwarded handler
        // answers at once.
        PendingAnswer = resumed;
        ForwardContinue?.Invoke(resumed);
    }

    public int GetHighestWorldId() => HighestWorld;
    /// <summary>
    /// Ignores worldId: the same highest map is given for every world.
    /// </summary>
    public int GetHighestMapId(int worldId) => HighestMap;
    public bool IsLockMap(int worldId, int mapId) => !UnlockedMaps.Contains((worldId, mapId));
    public bool IsClaimFirstClear(int worldId, int mapId) => false;
    public bool IsUnlockFeature(Feature feature) => Unlocked.Contains(feature);
    public bool IsOfferValid(OfferType offerType) => ValidOffers.Contains(offerType);
    public bool IsPurchasedLimitedPack(OfferType offerType) => BoughtPacks.Contains(offerType);
    public void ShowAutoOffer() => Calls.Add("ShowAutoOffer");
    public void CheckPremiumVersionReward() => Calls.Add("CheckPremiumVersionReward");
    public void QueueUnlockFeature() => Calls.Add("QueueUnlockFeature");
    public void ShowUnlockFeature() => Calls.Add("ShowUnlockFeature");
    public bool IsTutorialStepOpen(TutorialStep step) => OpenSteps.Contains(step);
    public void CheckTutorial(Location location) => Calls.Add("CheckTutorial " + location);
    public void TrackButtonClick(ButtonClickName name, int id) => Calls.Add($"Track {name} {id}");
    /// <summary>Where opened screens go besides the call list (the real hub in screen tests).</summary>
    public Action<HomeScreen>? ForwardOpen { get; set; }

    public void OpenScreen(HomeScreen screen)
    {
        // Logged before forwarding, so the "Open" line comes ahead of any line that opening the
        // real screen causes.
        Calls.Add("Open " + screen);
        ForwardOpen?.Invoke(screen);
    }
    public void HideStarterPack() => Calls.Add("HideStarterPack");
    public void HideFirstPurchase() => Calls.Add("HideFirstPurchase");
    /// <summary>
    /// Peek throws on an empty stack, so the count is checked first and null means no package panel
    /// is open.
    /// </summary>
    public object? TopPackagePanel => PackagePanels.Count > 0 ? PackagePanels.Peek() : null;

    public void CloseTopPackagePanel()
    {
        // Logged before the stack is looked at, so the line counts attempts, including those that
        // close nothing.
        Calls.Add("ClosePackage");
        if (!StuckPackagePanel && PackagePanels.Count > 0) PackagePanels.Pop();
    }

    public void CloseCurrentWindow() => Calls.Add("CloseCurrentWindow");
    public void CloseSettings() => Calls.Add("CloseSettings");
    public void Toast(string message) => Calls.Add("Toast " + message);
}

/// <summary>One-shot timers the test fires by hand.</summary>
internal sealed class ManualTimers
{
    /// <summary>
    /// Entries stay after firing or disposal, so the count is of timers started in all; whether one
    /// can still fire is told by its handle.
    /// </summary>
    public readonly List<(float Seconds, Action Action, Handle Handle)> Started = new();

    /// <summary>
    /// The returned handle is the one kept in the list, so disposing it is what makes FireAll pass
    /// the timer over. The seconds are only recorded.
    /// </summary>
    public IDisposable Start(float seconds, Action action)
    {
        var handle = new Handle();
        Started.Add((seconds, action, handle));
        return handle;
    }

    /// <summary>Fires every timer that has not been disposed; returns how many fired.</summary>
    public int FireAll()
    {
        var fired = 0;
        // Goes through a copy because an action may start another timer, and adding to a list
        // while it is enumerated throws. The new timer waits for the next FireAll.
        foreach (var (_, action, handle) in Started.ToArray())
        {
            // Tested at each timer's turn, so one disposed by an earlier action in the same pass
            // does not fire.
            if (handle.Disposed || handle.Fired) continue;
            // Marked before the action runs, so an action that calls FireAll itself cannot fire
            // the same timer again.
            handle.Fired = true;
            fired++;
            action();
        }
        return fired;
    }

    public sealed class Handle : IDisposable
    {
        public bool Disposed;
        public bool Fired;
        public void Dispose() => Disposed = true;
    }
}

/// <summary>The home panel's icons as last set.</summary>
internal sealed class RecordingMenuView : IHomeMenuView
{
    /// <summary>
    /// An icon that was never set has no key and reading it throws, so a test that reads false
    /// knows the icon was really switched off.
    /// </summary>
    public readonly Dictionary<HomeIcon, bool> Active = new();
    public void SetActive(HomeIcon icon, bool active) => Active[icon] = active;
}
