/*
 * Times whole engine frames of the home screen when nobody touches it. Setup puts preferences in
 * memory, rebuilds the player data, installs a stub of the home services, registers the screens
 * and only then creates and shows the hub, since each step uses what came before. The stub returns
 * fixed answers for nearly everything, which keeps offers, tutorials and notices from changing the
 * screen, while its stamina clock runs on real time so the countdown has text to update.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;
using Qorv.UI;
using Qorv.Services;

namespace Qorv.Benchmarks;

/// <summary>
/// The home screen left alone: the hub with the home panel, the top bar (four live currency bars and a
/// running stamina countdown) and the map preview, one whole engine frame at a time. Expected: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class HomeBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // An in-memory store starts empty, so the screen doesn't depend on progress saved on the
        // machine, and nothing is written to disk.
        Prefs.Install(new MemoryPreferenceStore());
        // Has to follow the store swap, so that the player data is built from the new store.
        DataPlayer.ReInit();
        // Set before the hub is initialised and shown, so the panels find the stub when they ask
        // for home services.
        GameServices.Current.Home = new IdleHome();
        HomeScreens.Register();
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.ShowAllPanelHome();
        // Past the fades, the first layouts and every countdown text of the first minutes.
        host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void IdleHomeFrame() => host.Step();

    /// <summary>A countdown that keeps running (the stamina is never full) over a ready server time.</summary>
    private sealed class IdleHome : IHomeServices
    {
        /// <summary>
        /// The real services answer the few calls that are passed on: localised text, map locks and
        /// opening a screen.
        /// </summary>
        private readonly GameHomeServices game = new();
        /// <summary>
        /// Taken when the stub is created, so the stamina clock starts at zero and then follows
        /// real time, not the number of frames run.
        /// </summary>
        private readonly double start = Qorv.Engine.Timing.Time.realtimeSinceStartupAsDouble;
        /// <summary>
        /// One stamina point takes 3600 seconds, the same length at which TimeSinceLastStamina
        /// wraps; change the two together.
        /// </summary>
        private readonly StaminaConfigData stamina = new() { maxStamina = 30, timeCooldown = 3600 };

        public bool IsPassedNewMap => false;
        public bool IsNewDay => false;
        public void ResetDaily() { }
        public void CheckUpdateFeature() { }
        public bool IsConnectInternet() => true;
        public void ClearDataBattle() { }
        public void BackKeyHome() { }
        public void PlayLobbyMusic() { }
        public string DeviceId => "bench";
        public bool IsTest => false;
        public bool IsInvertControl => false;
        public bool IsShowTextDamage => true;
        public void SetInvertControl(bool on) { }
        public void SetShowTextDamage(bool on) { }
        /// <summary>
        /// True, together with a stamina that is never full, so the countdown isn't held back
        /// waiting for a server clock.
        /// </summary>
        public bool IsServerTimeReady => true;
        public bool IsFullStamina => false;
        /// <summary>
        /// Wraps each hour instead of growing past the cooldown: 3700 seconds after the start it
        /// reads 100, so the countdown begins again and never runs out.
        /// </summary>
        public double TimeSinceLastStamina => (Qorv.Engine.Timing.Time.realtimeSinceStartupAsDouble - start) % 3600d;
        public StaminaConfigData? StaminaConfig => stamina;
        public float VolumeMusic => 1f;
        public float VolumeSound => 1f;
        public void SetVolumeMusic(float value) { }
        public void SetVolumeSound(float value) { }
        /// <summary>
        /// Passed to the real services, so labels get the text, and the layout cost, they have in
        /// the game.
        /// </summary>
        public string Localize(string category, string key) => game.Localize(category, key);
        public string CultureName => "en";
        public bool HasContinueSave => false;
        public void CheckContinue(Action<bool> resumed) { }
        public int GetHighestWorldId() => 0;
        public int GetHighestMapId(int worldId) => 0;
        /// <summary>
        /// Map locks also come from the real services, unlike the highest world and map, which are
        /// fixed at 0.
        /// </summary>
        public bool IsLockMap(int worldId, int mapId) => game.IsLockMap(worldId, mapId);
        public bool IsClaimFirstClear(int worldId, int mapId) => false;
        public bool HasLoadoutCarrier => false;
        public bool IsUnlockFeature(Feature feature) => false;
        public bool IsOfferValid(OfferType offerType) => false;
        public bool IsPurchasedLimitedPack(OfferType offerType) => false;
        public bool IsPiggyBankAvailable => false;
        public bool IsAllCharacterPurchased => false;
        public bool IsEventSaleOpen => false;
        public void ShowAutoOffer() { }
        public void CheckPremiumVersionReward() { }
        public void QueueUnlockFeature() { }
        public void ShowUnlockFeature() { }
        /// <summary>
        /// With no step open and CheckTutorial empty, no tutorial covers the idle screen.
        /// </summary>
        public bool IsTutorialStepOpen(TutorialStep step) => false;
        public bool HasWeaponUpgradeNotice => false;
        public bool HasTalentNotice => false;
        public void CheckTutorial(Location location) { }
        public void TrackButtonClick(ButtonClickName name, int id) { }
        public void OpenScreen(HomeScreen screen) => game.OpenScreen(screen);
        public void HideStarterPack() { }
        public void HideFirstPurchase() { }
        public object? TopPackagePanel => null;
        public void CloseTopPackagePanel() { }
        public void CloseCurrentWindow() { }
        public void CloseSettings() { }
        public void Toast(string message) { }
    }
}
