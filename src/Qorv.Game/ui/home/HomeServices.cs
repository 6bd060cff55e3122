/*
 * Gives the home screens one interface to the game's managers, UI hub and static services, so that
 * their rules never call those directly. Screens reach it through HomeServices.Current, and most
 * members of GameHomeServices simply forward a call or supply a default when a manager is absent.
 * The parts with logic of their own are the cached stamina row, the resume question, which joins
 * the campaign service to the hub's popup, and OpenScreen, which turns a HomeScreen value into a
 * hub call.
 */
using Qorv.Engine.Platform;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.Meta.Tutorial;
using Qorv.Meta.Unlocks;
using Qorv.Services;

namespace Qorv.UI;

/// <summary>The binding of the home screens to the game's own managers, hub and services.</summary>
public static class HomeServices
{
    /// <summary>What the home screens talk to (kept in <see cref="GameServices"/>; tests put their own in there).</summary>
    public static IHomeServices Current => GameServices.Current.Home;
}

/// <summary>The home screens' neighbours as the game has them.</summary>
public sealed partial class GameHomeServices : IHomeServices
{
    /// <summary>
    /// May be null; the members below then skip the call or return a default.
    /// </summary>
    private static AudioClipManager? Audio => AudioClipManager.Instance;
    /// <summary>
    /// Looked up at each use and, unlike Audio, used without a null test, so the hub is expected to
    /// exist whenever a member that needs it runs.
    /// </summary>
    private static UIController Hub => UIController.Instance;
    private static Qorv.Localization.Localization Texts => Qorv.Localization.Localization.Current;

    public void PlayLobbyMusic()
    {
        if (Audio is not { } audio) return;
        // The battle track stops before the lobby track starts, so the two do not play over each
        // other after a battle.
        audio.StopSound(SoundName.BackgroundMusicBattle);
        audio.PlaySound(SoundName.BackgroundMusicLobby);
    }

    // Read every frame by the top bar's countdown, so the row is kept once found.
    private StaminaConfigData? staminaConfig;

    /// <summary>
    /// Takes the first row of the table. A missing or empty table gives null, which is not kept, so
    /// the next read tries again; once a row is found, the table is no longer consulted.
    /// </summary>
    public StaminaConfigData? StaminaConfig => staminaConfig ??=
        LoadResourceController.GetStaminaConfigCollection() is { dataGroups.Length: > 0 } table ? table.dataGroups[0] : null;

    /// <summary>
    /// Without an audio manager both volumes read as 1 and the setters below do nothing.
    /// </summary>
    public float VolumeMusic => Audio?.GetVolumeMusic() ?? 1f;
    public float VolumeSound => Audio?.GetVolumeSFX() ?? 1f;
    public void SetVolumeMusic(float value) => Audio?.SetVolumeMusic(value);
    public void SetVolumeSound(float value) => Audio?.SetVolumeSound(value);
    public string Localize(string category, string key) => Texts.Get(category, key);
    public string CultureName => Texts.localCultureInfo.Name;

    /// <summary>
    /// While this is true, ContinueGate.WhenClear holds actions back instead of running them.
    /// </summary>
    public bool HasContinueSave => CampaignService.HasSavedBattle;

    /// <summary>
    /// The campaign service runs the question and gets its texts, popup and clean-up step from
    /// here. The answer must come back through resumed: ContinueGate counts the question as pending
    /// until then, and runs its held actions on false or drops them on true.
    /// </summary>
    public void CheckContinue(Action<bool> resumed) => CampaignService.CheckContinue(
        key => Texts.Get(CampaignService.ResumeCategory, key),
        // The confirm button leaves closing to its action: the question goes before the battle loads.
        (message, yes, no) => Hub.ShowPopupConfirm(message, null, () =>
        {
            Hub.CloseWindow(ScreenIds.PopupConfirmWindow);
            yes();
        }, no),
        () =>
        {
            // Clears away the two offers that could otherwise compete with the question; the
            // campaign service decides when to call this.
            Hub.HideFirstPurchase();
            Hub.HideStarterPack();
        },
        resumed);

    public int GetHighestWorldId() => CampaignService.GetHighestWorldId();
    public int GetHighestMapId(int worldId) => CampaignService.GetHighestMapId(worldId);
    public bool IsLockMap(int worldId, int mapId) => CampaignService.IsLockMap(worldId, mapId);
    public bool IsClaimFirstClear(int worldId, int mapId) => CampaignService.IsClaimFirstClear(worldId, mapId);

    /// <summary>
    /// A feature without an entry in the factory gives null, and the comparison with true turns
    /// that into locked.
    /// </summary>
    public bool IsUnlockFeature(Feature feature) => UnlockFeatureFactory.Get(feature)?.IsUnlockFeature() == true;
    public bool IsOfferValid(OfferType offerType) => ConditionService.OfferIsValid(offerType);
    public bool IsPurchasedLimitedPack(OfferType offerType) => ShopService.IsPurchasedLimitedPack(offerType);
    public bool IsPiggyBankAvailable => PiggyBankService.IsAvailable();
    public bool IsAllCharacterPurchased => false;
    /// <summary>
    /// The purchase check is asked only while the event is running; both must hold for the icon to
    /// show.
    /// </summary>
    public bool IsEventSaleOpen => EventSaleService.IsEventRunning() && EventSaleService.CanPurchase();
    public void ShowAutoOffer() => ShopService.ShowAutoOffer();
    public void CheckPremiumVersionReward() => PremiumVersionService.CheckReward();
    /// <summary>
    /// First of two steps: the home panel queues when it is enabled, and ShowUnlockFeature below
    /// presents the features when the menu's follow-up fires.
    /// </summary>
    public void QueueUnlockFeature() => UnlockFeatureService.QueueUnlockFeature();
    public void ShowUnlockFeature() => UnlockFeatureService.ShowUnlockFeature();
    public bool IsTutorialStepOpen(TutorialStep step) => false;
    public bool HasWeaponUpgradeNotice => InventoryService.IsNotificationUpgradeWeapon();
    public bool HasTalentNotice => false;
    public void CheckTutorial(Location location) => TutorialContainer.CheckTutorial(location);

    /// <summary>
    /// Clicks sent from here are filed under the main menu category, so the name and number need
    /// only identify the button.
    /// </summary>
    public void TrackButtonClick(ButtonClickName name, int id) => TrackingManager.TrackingButtonClick(Category.main_menu, name, id);

    /// <summary>
    /// A value without a case does nothing and raises no error, so a new HomeScreen member needs
    /// its own line here before its button has an effect.
    /// </summary>
    public void OpenScreen(HomeScreen screen)
    {
        var hub = Hub;
        switch (screen)
        {
            case HomeScreen.PrepareBattle: hub.ShowPrepareBattleWindow(); break;
            case HomeScreen.Quest: hub.ShowQuestWindow(); break;
            // The four shop values open the same window and differ only in the tab asked for; the
            // plain shop button names none.
            case HomeScreen.Shop: hub.ShowShopWindow(ShopTabs.None); break;
            case HomeScreen.ShopStamina: hub.ShowShopWindow(ShopTabs.Stamina); break;
            case HomeScreen.ShopGold: hub.ShowShopWindow(ShopTabs.Gold); break;
            case HomeScreen.ShopGem: hub.ShowShopWindow(ShopTabs.Gem); break;
            // The inventory opens on its weapon tab when reached from the home.
            case HomeScreen.Inventory: hub.ShowInventory(TabInventory.Weapon); break;
            case HomeScreen.TalentTree: hub.ShowTalentTreeWindow(); break;
            case HomeScreen.SelectMode: hub.ShowSelectMode(); break;
            case HomeScreen.PiggyBank: hub.ShowPiggyBank(); break;
            case HomeScreen.GrowthFund: hub.ShowGrowthFundWindow(GrowthFundType.Account); break;
            case HomeScreen.PremiumCard: hub.ShowPremiumCardWindow(); break;
            case HomeScreen.FirstPurchase: hub.ShowFirstPurchase(); break;
            case HomeScreen.StarterPack: hub.ShowStarterPack(); break;
            case HomeScreen.OfferPack: hub.ShowOfferPack(); break;
            case HomeScreen.AllCharacterPack: hub.ShowAllCharacterPack(); break;
            case HomeScreen.FreeReward: hub.ShowFreeReward(); break;
            case HomeScreen.IdleReward: hub.ShowIdleRewardWindow(); break;
            case HomeScreen.LimitedPackLogin: hub.ShowLimitedPackLoginWindow(); break;
            case HomeScreen.LimitedPackStage: hub.ShowLimitedPackStageWindow(); break;
            case HomeScreen.LimitedPackWatchAds: hub.ShowLimitedPackWatchAdsWindow(); break;
            case HomeScreen.LimitedPackOwnerWeapon: hub.ShowLimitedPackOwnerWeaponWindow(); break;
            case HomeScreen.LimitedPackOwnerArtifact: hub.ShowLimitedPackOwnerArtifactWindow(); break;
            case HomeScreen.EventPack: hub.ShowEventPack(); break;
            case HomeScreen.LimitedOffer: hub.ShowLimitedOfferWindow(); break;
            case HomeScreen.SelectWorld: hub.ShowSelectWorldWindow(); break;
            // Settings is a panel, not a window, so it is closed by CloseSettings rather than
            // CloseCurrentWindow.
            case HomeScreen.Settings: hub.ShowSettingsPanel(); break;
            case HomeScreen.ChooseLanguage: hub.ShowChooseLanguageWindow(); break;
            case HomeScreen.Feedback: hub.ShowFeedbackWindow(); break;
            case HomeScreen.PatchNote: hub.ShowPatchNote(); break;
            case HomeScreen.Cheat: hub.ShowCheatWindow(); break;
            case HomeScreen.GiftCode: hub.ShowGiftCode(); break;
        }
    }

    public void HideStarterPack() => Hub.HideStarterPack();
    public void HideFirstPurchase() => Hub.HideFirstPurchase();
    /// <summary>
    /// Null when the frame or its panel layer is missing, or when no package panel is found; that
    /// null is what ends HomeMenu.CloseAllPackagePanels.
    /// </summary>
    public object? TopPackagePanel => Hub.Frame?.panelLayer?.GetPanelAvailable(PanelPriority.Package);
    /// <summary>
    /// Must act on the same priority that TopPackagePanel reads. If the two differed, the closing
    /// loop would see the same panel on top again and give up.
    /// </summary>
    public void CloseTopPackagePanel() => Hub.CloseCurrentPanel(PanelPriority.Package);
    public void CloseCurrentWindow() => Hub.CloseCurrentWindow();
    public void CloseSettings() => Hub.HideSettingsPanel();
    public void Toast(string message) => Hub.ShowToast(message);
}
