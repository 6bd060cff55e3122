/*
 * Decides which offer icons and feature buttons a home view shows and what each button does,
 * without touching scene objects: facts and actions come from IHomeServices, results go out
 * through IHomeMenuView. OnShow runs the checks of one showing, refreshes the icons and starts a
 * one-second timer. When it fires, FollowUp either clears the screen for a pending tutorial step
 * or shows newly unlocked features and refreshes the icons again. The pending timer is the only
 * state that changes, so an owner that starts it must call CancelFollowUp when it goes away.
 */
using Qorv.App;
using Qorv.Services;
using Qorv.Data;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>What the home panel shows of its offer icons and feature buttons.</summary>
public interface IHomeMenuView
{
    /// <summary>
    /// One refresh may send the same icon twice, and a view may be sent icons it has no object for,
    /// so an implementation must accept both.
    /// </summary>
    void SetActive(HomeIcon icon, bool active);
}

/// <summary>The offer icons and feature buttons the home panel turns on and off.</summary>
public enum HomeIcon
{
    PiggyBank, FirstPurchase, StarterPack, OfferPack, AllCharacterPack, IdleReward, Talent, Mode, GrowthFund,
    PremiumCard, FreeReward, LimitedPackLogin, LimitedPackStage, LimitedPackWatchAds, LimitedPackOwnerWeapon,
    LimitedPackOwnerArtifact, EventPack,
}

/// <summary>
/// The rules of the home panel: its show sequence, its offer icons, the one-second follow-up (pending
/// main-menu tutorial or the windows of newly unlocked features) and its buttons.
/// </summary>
public sealed class HomeMenu
{
    public const string ShowRatingEvent = GameEvents.ShowRating;
    /// <summary>
    /// The limit is inclusive: 10 keys qualify, 9 do not.
    /// </summary>
    public const int TutorialShopWeaponKeys = 10;
    public const float FollowUpDelay = 1f;

    /// <summary>
    /// A limited icon shows while its offer is valid and its pack is not yet bought. A new pair
    /// here also needs a case in HomePanel.SetActive, whose default arm silently ignores unknown
    /// icons.
    /// </summary>
    private static readonly (HomeIcon Icon, OfferType Offer)[] LimitedIcons =
    {
        (HomeIcon.LimitedPackLogin, OfferType.LimitedLogin),
        (HomeIcon.LimitedPackStage, OfferType.LimitedStage),
        (HomeIcon.LimitedPackWatchAds, OfferType.LimitedWatchXAds),
        (HomeIcon.LimitedPackOwnerWeapon, OfferType.LimitedOwnerXWeapon),
        (HomeIcon.LimitedPackOwnerArtifact, OfferType.LimitedOwnerXArtifact),
    };

    private readonly IHomeServices services;
    private readonly IHomeMenuView view;
    private readonly Func<float, Action, IDisposable> startRealTimer;
    /// <summary>
    /// A function rather than a number, so the balance is read when the follow-up fires, not when
    /// the menu is built.
    /// </summary>
    private readonly Func<long> weaponKeys;
    private readonly Action followUp;
    /// <summary>
    /// Null while nothing is waiting. ShowUnlockFeature sets it; FollowUp and CancelFollowUp clear
    /// it.
    /// </summary>
    private IDisposable? pendingFollowUp;

    /// <param name="startRealTimer">Starts a one-shot timer on real time bound to the panel's life.</param>
    /// <param name="weaponKeys">The wallet's weapon keys.</param>
    public HomeMenu(IHomeServices services, IHomeMenuView view, Func<float, Action, IDisposable> startRealTimer, Func<long> weaponKeys)
    {
        this.services = services;
        this.view = view;
        this.startRealTimer = startRealTimer;
        this.weaponKeys = weaponKeys;
        followUp = FollowUp;
    }

    public bool HasPendingFollowUp => pendingFollowUp is not null;

    /// <summary>The checks of every show, in order.</summary>
    public void OnShow()
    {
        UpdateViewOffer();
        if (services.IsPassedNewMap) Qorv.Engine.Events.EventBus.Emit(ShowRatingEvent);
        // Does nothing when no battle is saved or a question is already pending, so repeated shows
        // do not stack questions.
        ContinueGate.Ask(services);
        UpdateNewDay();
        services.CheckPremiumVersionReward();
        // Only starts the timer; the announcements come a second later, once the remaining checks
        // here are done.
        ShowUnlockFeature();
        services.CheckUpdateFeature();
    }

    public void UpdateNewDay()
    {
        // Every show passes here, so without this test the daily data would be reset each time the
        // home opens.
        if (services.IsNewDay) services.ResetDaily();
    }

    public void UpdateViewOffer()
    {
        view.SetActive(HomeIcon.PiggyBank, services.IsPiggyBankAvailable);
        view.SetActive(HomeIcon.FirstPurchase, services.IsOfferValid(OfferType.FirstPurchase));
        view.SetActive(HomeIcon.StarterPack, services.IsOfferValid(OfferType.StarterPack));
        // One icon stands for three packs, so a single unlocked one is enough: with only
        // WeeklyPack unlocked it still shows.
        view.SetActive(HomeIcon.OfferPack, Unlocked(Feature.DailyPack) || Unlocked(Feature.WeeklyPack) || Unlocked(Feature.MonthlyPack));
        view.SetActive(HomeIcon.AllCharacterPack, !services.IsAllCharacterPurchased && Unlocked(Feature.AllCharacter));
        view.SetActive(HomeIcon.IdleReward, Unlocked(Feature.Idle));
        view.SetActive(HomeIcon.Talent, Unlocked(Feature.TalentTree));
        view.SetActive(HomeIcon.Mode, Unlocked(Feature.TrialMode) || Unlocked(Feature.Tower));
        view.SetActive(HomeIcon.GrowthFund, Unlocked(Feature.GrowthFund));
        view.SetActive(HomeIcon.PremiumCard, Unlocked(Feature.PremiumCard));
        view.SetActive(HomeIcon.FreeReward, Unlocked(Feature.FreeReward));
        UpdateIconMainLimited();
        services.ShowAutoOffer();
        // Read again after ShowAutoOffer, so that a change it makes to the limited offers reaches
        // the icons in this same refresh.
        UpdateIconMainLimited();
    }

    public void UpdateIconMainLimited()
    {
        foreach (var (icon, offer) in LimitedIcons)
            view.SetActive(icon, services.IsOfferValid(offer) && !services.IsPurchasedLimitedPack(offer));
        view.SetActive(HomeIcon.EventPack, services.IsEventSaleOpen);
    }

    /// <summary>(Re)starts the one-second follow-up; at most one is pending.</summary>
    public void ShowUnlockFeature()
    {
        // Dropping the old timer restarts the wait: a level-up 0.4 seconds after a show moves the
        // follow-up to 1.4 seconds after that show.
        pendingFollowUp?.Dispose();
        pendingFollowUp = startRealTimer(FollowUpDelay, followUp);
    }

    /// <summary>Drops the pending follow-up (the panel goes away).</summary>
    public void CancelFollowUp()
    {
        pendingFollowUp?.Dispose();
        pendingFollowUp = null;
    }

    /// <summary>The pending main-menu tutorial step, first match wins.</summary>
    public (bool, Location) CanTriggerTutorialMainMenu()
    {
        // The order is the priority. With click_shop and click_quest both open, 12 keys give
        // MainMenu, while 9 keys fail this test and give QuestMenu.
        if (weaponKeys() >= TutorialShopWeaponKeys && services.IsTutorialStepOpen(TutorialStep.click_shop)) return (true, Location.MainMenu);
        if (services.IsTutorialStepOpen(TutorialStep.click_quest)) return (true, Location.QuestMenu);
        if (services.IsTutorialStepOpen(TutorialStep.click_inventory) && services.HasWeaponUpgradeNotice) return (true, Location.InventoryMenu);
        if (services.IsTutorialStepOpen(TutorialStep.click_mastery) && services.HasTalentNotice) return (true, Location.MasteryMenu);
        // The location is only a filler here; FollowUp reads it only when the first value is true.
        return (false, Location.Custom);
    }

    private void FollowUp()
    {
        // The timer is spent, so the handle goes first. A follow-up started by one of the calls
        // below then keeps its own handle instead of having it wiped.
        pendingFollowUp = null;
        var (pending, location) = CanTriggerTutorialMainMenu();
        if (!pending)
        {
            services.ShowUnlockFeature();
            UpdateViewOffer();
            return;
        }
        // Offers, package panels and the current window are closed before CheckTutorial, so that
        // the tutorial step does not start underneath them.
        services.HideStarterPack();
        services.HideFirstPurchase();
        CloseAllPackagePanels();
        services.CloseCurrentWindow();
        services.CheckTutorial(location);
    }

    /// <summary>
    /// Closes the Package layer's panels top-most first until it has none. Only that layer is asked, and a
    /// panel that will not close ends the loop instead of spinning on it.
    /// </summary>
    public void CloseAllPackagePanels()
    {
        object? last = null;
        while (services.TopPackagePanel is { } top)
        {
            // The same panel on top twice means the last close had no effect. With A over B the
            // loop closes A, then B, then reads null; if A stays, it stops after one attempt.
            if (ReferenceEquals(top, last)) break;
            last = top;
            services.CloseTopPackagePanel();
        }
    }

    private bool Unlocked(Feature feature) => services.IsUnlockFeature(feature);

    // ---- buttons ----

    public void SelectCharacter()
    {
        // The battle data is cleared before the mode is set, and the window opens last, when
        // campaign mode is already in place. Unlike the buttons that use Open, this one neither
        // checks the connection nor tracks the click.
        services.ClearDataBattle();
        ModeManager.SetMode(GameMode.Campaign);
        services.OpenScreen(HomeScreen.PrepareBattle);
    }

    /// <summary>
    /// The flag says whether a connection is required, and the number goes to tracking with the
    /// name. Several buttons share 11, so the name is what tells them apart.
    /// </summary>
    public void Quest() => Open(HomeScreen.Quest, true, ButtonClickName.daily_quest, 5);
    public void Shop() => Open(HomeScreen.Shop, false, ButtonClickName.shop, 7);
    public void Inventory() => Open(HomeScreen.Inventory, false, ButtonClickName.inventory, 4);
    public void TalentTree() => Open(HomeScreen.TalentTree, false, ButtonClickName.talent_tree, 11);
    public void SelectMode() => Open(HomeScreen.SelectMode, true, ButtonClickName.select_mode, 11);
    public void PiggyBank() => Open(HomeScreen.PiggyBank, true, ButtonClickName.piggy_bank, 3);
    public void GrowthFund() => Open(HomeScreen.GrowthFund, true, ButtonClickName.growth_fund, 1);
    public void PremiumCard() => Open(HomeScreen.PremiumCard, true, ButtonClickName.premium_card, 11);
    public void FirstPurchase() => Open(HomeScreen.FirstPurchase, true, ButtonClickName.first_purchase, 11);
    public void StarterPack() => Open(HomeScreen.StarterPack, true, ButtonClickName.starter_pack, 11);
    public void OfferPack() => Open(HomeScreen.OfferPack, true, ButtonClickName.offer_pack, 11);
    public void AllCharacterPack() => Open(HomeScreen.AllCharacterPack, true, ButtonClickName.all_character, 11);
    public void FreeReward() => Open(HomeScreen.FreeReward, true, ButtonClickName.free_reward, 11);
    public void Idle() => Open(HomeScreen.IdleReward, true, ButtonClickName.idle_reward, 11);
    public void LimitedPackLogin() => Open(HomeScreen.LimitedPackLogin, true, ButtonClickName.limited_pack_login, 11);
    public void LimitedPackStage() => Open(HomeScreen.LimitedPackStage, true, ButtonClickName.limited_pack_stage, 11);
    public void LimitedPackWatchAds() => Open(HomeScreen.LimitedPackWatchAds, true, ButtonClickName.limited_pack_watch_ads, 11);
    public void LimitedPackWeapon() => Open(HomeScreen.LimitedPackOwnerWeapon, true, ButtonClickName.limited_pack_owner_weapon, 11);
    public void LimitedPackArtifact() => Open(HomeScreen.LimitedPackOwnerArtifact, true, ButtonClickName.limited_pack_owner_artifact, 11);
    public void EventPack() => Open(HomeScreen.EventPack, true, ButtonClickName.event_pack, 11);
    public void LimitedOffer() => Open(HomeScreen.LimitedOffer, true, ButtonClickName.limited_offer, 11);
    public void SelectMap() => services.OpenScreen(HomeScreen.SelectWorld);

    private void Open(HomeScreen screen, bool needsInternet, ButtonClickName name, int id)
    {
        // Without a connection the press ends here silently, before tracking, so a refused press
        // is not counted. Screens that work offline skip the connection check altogether.
        if (needsInternet && !services.IsConnectInternet()) return;
        services.TrackButtonClick(name, id);
        services.OpenScreen(screen);
    }
}
