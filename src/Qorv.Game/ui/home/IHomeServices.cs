using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;
using Qorv.Services;

namespace Qorv.UI;

/// <summary>
/// Everything the home screens ask of the app shell, the hub and the services around them. The screens
/// talk only to this, so their rules can be driven headless; <see cref="HomeServices.Current"/> is the
/// game's own binding.
/// </summary>
public interface IHomeServices
{
    // ---- app manager ----
    bool IsPassedNewMap { get; }
    bool IsNewDay { get; }
    void ResetDaily();
    void CheckUpdateFeature();
    /// <summary>False (after the "error_internet" toast) when the network is unreachable.</summary>
    bool IsConnectInternet();
    void ClearDataBattle();
    void BackKeyHome();
    /// <summary>Stops the battle music and plays the lobby's.</summary>
    void PlayLobbyMusic();
    string DeviceId { get; }
    bool IsTest { get; }
    bool IsInvertControl { get; }
    bool IsShowTextDamage { get; }
    void SetInvertControl(bool on);
    void SetShowTextDamage(bool on);

    // ---- stamina and server time ----
    bool IsServerTimeReady { get; }
    bool IsFullStamina { get; }
    /// <summary>Seconds since the last stamina point was earned.</summary>
    double TimeSinceLastStamina { get; }
    /// <summary>The stamina table's first row (cooldown seconds and maximum); null without the table.</summary>
    StaminaConfigData? StaminaConfig { get; }

    // ---- audio and language ----
    float VolumeMusic { get; }
    float VolumeSound { get; }
    void SetVolumeMusic(float value);
    void SetVolumeSound(float value);
    string Localize(string category, string key);
    /// <summary>The current language's culture name ("en", "pt-BR" ...).</summary>
    string CultureName { get; }

    // ---- campaign ----
    /// <summary>A battle in progress is saved and its resume question has not been answered yet.</summary>
    bool HasContinueSave { get; }
    /// <summary>Asks the resume question when a battle is saved; <paramref name="resumed"/> gets the answer.</summary>
    void CheckContinue(Action<bool> resumed);
    int GetHighestWorldId();
    int GetHighestMapId(int worldId);
    bool IsLockMap(int worldId, int mapId);
    bool IsClaimFirstClear(int worldId, int mapId);
    bool HasLoadoutCarrier { get; }

    // ---- offers, unlocks, tutorial ----
    bool IsUnlockFeature(Feature feature);
    bool IsOfferValid(OfferType offerType);
    bool IsPurchasedLimitedPack(OfferType offerType);
    bool IsPiggyBankAvailable { get; }
    bool IsAllCharacterPurchased { get; }
    bool IsEventSaleOpen { get; }
    void ShowAutoOffer();
    void CheckPremiumVersionReward();
    void QueueUnlockFeature();
    void ShowUnlockFeature();
    bool IsTutorialStepOpen(TutorialStep step);
    bool HasWeaponUpgradeNotice { get; }
    bool HasTalentNotice { get; }
    void CheckTutorial(Location location);

    // ---- screens ----
    void TrackButtonClick(ButtonClickName name, int id);
    void OpenScreen(HomeScreen screen);
    void HideStarterPack();
    void HideFirstPurchase();
    /// <summary>The top-most open panel of the Package layer, or null.</summary>
    object? TopPackagePanel { get; }
    void CloseTopPackagePanel();
    void CloseCurrentWindow();
    void CloseSettings();
    void Toast(string message);
}

/// <summary>The screens the home menus open, one per button.</summary>
public enum HomeScreen
{
    PrepareBattle, Quest, Shop, Inventory, TalentTree, SelectMode, PiggyBank, GrowthFund, PremiumCard,
    FirstPurchase, StarterPack, OfferPack, AllCharacterPack, FreeReward, IdleReward, LimitedPackLogin,
    LimitedPackStage, LimitedPackWatchAds, LimitedPackOwnerWeapon, LimitedPackOwnerArtifact, EventPack,
    LimitedOffer, SelectWorld, ShopStamina, ShopGold, ShopGem, Settings, ChooseLanguage, Feedback, PatchNote,
    Cheat, GiftCode,
}

/// <summary>Where a tutorial step may start.</summary>
public enum Location
{
    Custom = 0, GamePlayCampaign = 1, DropCrystal = 2, OpenCrate = 3, ShoppingPhase = 4, BuyWeapon = 5,
    MainMenu = 6, QuestMenu = 7, InventoryMenu = 8, MasteryMenu = 9,
}

