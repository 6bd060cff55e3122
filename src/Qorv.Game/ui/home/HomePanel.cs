/*
 * Ties the home scene's objects to the menu rules. HomePanel and BottomHomePanel each build a
 * HomeMenu on first use, wire their buttons to its methods and act as its view, turning HomeIcon
 * values into objects to show or hide. HomePanel runs the full show sequence when its properties
 * are set, then refreshes on purchase and level-up events until it is disabled or destroyed, when
 * it cancels the follow-up. BottomHomePanel borrows only the button handlers and works out its two
 * feature buttons itself. HomeController starts the lobby music and passes on the back key.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>
/// The main menu of the home scene: play, the menu buttons, the map preview and the offer icons. Every
/// show runs the home checks (see <see cref="HomeMenu"/>).
/// </summary>
public sealed class HomePanel : APanelController, IHomeMenuView
{
    /// <summary>
    /// Each may be null: Wire skips a missing button and SetActive a missing target, so a template
    /// can leave some out.
    /// </summary>
    public Button? buttonPiggyBank, buttonGrowthFund, buttonPremiumCard, buttonFirstPurchase, buttonStarterPack,
        buttonOfferPack, buttonAllCharacter, buttonFreeReward, buttonIdle, buttonPlay, buttonShop, buttonInventory,
        buttonTalent, buttonQuest, buttonMode, buttonLimitedPackLogin, buttonLimitedPackStage, buttonLimitedPackWatchAds,
        buttonLimitedPackOwnerWeapon, buttonLimitedPackOwnerArtifact, buttonEvent;

    /// <summary>
    /// Icons with an object of their own to toggle. Talent, mode, growth fund, premium card and
    /// free reward have none here; SetActive switches their button's object instead.
    /// </summary>
    public GameObject? piggyBank, firstPurchase, starterPack, offerPack, allCharacterPack, idleReward, limitedPackLogin,
        limitedPackStage, limitedPackWatchAds, limitedPackOwnerWeapon, limitedPackOwnerArtifact, eventPack;

    private HomeMenu? menu;
    /// <summary>
    /// After these events the whole icon set is worked out again, whereas a limited purchase
    /// refreshes only the limited and event icons.
    /// </summary>
    private static readonly string[] OfferEvents = { GameEvents.PurchasedStarterPack, GameEvents.ClaimFirstPurchased, GameEvents.PurchaseAllCharacter };
    public const string PurchasedLimitedEvent = GameEvents.PurchasedLimited;
    public const string LevelUpAccountEvent = GameEvents.LevelUpAccount;

    /// <summary>
    /// Built once and kept, so listeners, shows and events share one menu and its single pending
    /// follow-up. The services are taken at that moment; a later change of HomeServices.Current
    /// does not reach this menu. The unscaled clock keeps the follow-up running when game time is
    /// slowed or stopped.
    /// </summary>
    public HomeMenu Menu => menu ??= new HomeMenu(HomeServices.Current, this,
        (seconds, action) => Timers.After(this, seconds, action, TimerClock.Unscaled),
        static () => DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.WeaponKey).number);

    protected override void AddListeners()
    {
        var m = Menu;
        Wire(buttonPlay, m.SelectCharacter);
        Wire(buttonQuest, m.Quest);
        Wire(buttonShop, m.Shop);
        Wire(buttonInventory, m.Inventory);
        Wire(buttonTalent, m.TalentTree);
        Wire(buttonMode, m.SelectMode);
        Wire(buttonPiggyBank, m.PiggyBank);
        Wire(buttonGrowthFund, m.GrowthFund);
        Wire(buttonPremiumCard, m.PremiumCard);
        Wire(buttonFirstPurchase, m.FirstPurchase);
        Wire(buttonStarterPack, m.StarterPack);
        Wire(buttonOfferPack, m.OfferPack);
        Wire(buttonAllCharacter, m.AllCharacterPack);
        Wire(buttonFreeReward, m.FreeReward);
        Wire(buttonIdle, m.Idle);
        Wire(buttonLimitedPackLogin, m.LimitedPackLogin);
        Wire(buttonLimitedPackStage, m.LimitedPackStage);
        Wire(buttonLimitedPackWatchAds, m.LimitedPackWatchAds);
        Wire(buttonLimitedPackOwnerWeapon, m.LimitedPackWeapon);
        Wire(buttonLimitedPackOwnerArtifact, m.LimitedPackArtifact);
        Wire(buttonEvent, m.EventPack);
    }

    private static void Wire(Button? button, Action action) => button?.onClick.AddListener(action);

    /// <summary>
    /// The entry to the show sequence: each time properties are set, all the home checks run.
    /// </summary>
    protected override void OnPropertiesSet() => Menu.OnShow();

    protected override void OnEnable()
    {
        foreach (var name in OfferEvents) this.Listen(name, static (self, _) => self.Menu.UpdateViewOffer());
        this.Listen(PurchasedLimitedEvent, static (self, _) => self.Menu.UpdateIconMainLimited());
        // A new account level can unlock features, so the one-second wait starts over and the
        // follow-up then announces them and updates the icons.
        this.Listen(LevelUpAccountEvent, static (self, _) => self.Menu.ShowUnlockFeature());
        // Only queues the features; the menu's follow-up is what shows them.
        HomeServices.Current.QueueUnlockFeature();
    }

    protected override void OnDisable()
    {
        // A question closed without an answer (back key) is asked again at the next opening.
        ContinueGate.Reset();
        // The follow-up (the unlock announcements) belongs to the home shown: one left running would open them over
        // a battle. The next showing asks again, and the queued features wait in their record.
        menu?.CancelFollowUp();
    }

    protected override void OnDestroy()
    {
        // Uses the field, not the Menu property, so that a panel which never needed a menu does
        // not build one while being destroyed. Cancelling again after OnDisable does nothing.
        menu?.CancelFollowUp();
        base.OnDestroy();
    }

    public void UpdateNewDay() => Menu.UpdateNewDay();
    public void CheckBattleContinue() => ContinueGate.Ask(HomeServices.Current);
    public void ShowUnlockFeature() => Menu.ShowUnlockFeature();
    public void LimitedOffer() => Menu.LimitedOffer();
    public void SelectMap() => Menu.SelectMap();

    /// <summary>
    /// HomeMenu calls this for each icon in a refresh. An icon without a case, or whose object is
    /// missing, ends as null and is ignored.
    /// </summary>
    public void SetActive(HomeIcon icon, bool active)
    {
        var target = icon switch
        {
            HomeIcon.PiggyBank => piggyBank,
            HomeIcon.FirstPurchase => firstPurchase,
            HomeIcon.StarterPack => starterPack,
            HomeIcon.OfferPack => offerPack,
            HomeIcon.AllCharacterPack => allCharacterPack,
            HomeIcon.IdleReward => idleReward,
            HomeIcon.Talent => buttonTalent?.gameObject,
            HomeIcon.Mode => buttonMode?.gameObject,
            HomeIcon.GrowthFund => buttonGrowthFund?.gameObject,
            HomeIcon.PremiumCard => buttonPremiumCard?.gameObject,
            HomeIcon.FreeReward => buttonFreeReward?.gameObject,
            HomeIcon.LimitedPackLogin => limitedPackLogin,
            HomeIcon.LimitedPackStage => limitedPackStage,
            HomeIcon.LimitedPackWatchAds => limitedPackWatchAds,
            HomeIcon.LimitedPackOwnerWeapon => limitedPackOwnerWeapon,
            HomeIcon.LimitedPackOwnerArtifact => limitedPackOwnerArtifact,
            HomeIcon.EventPack => eventPack,
            _ => null,
        };
        // Objects already in the wanted state are left alone, which matters because one refresh
        // sends the limited icons twice.
        if (target is not null && target.activeSelf != active) target.SetActive(active);
    }
}

/// <summary>The home scene's controller: lobby music and the back key.</summary>
public sealed class HomeController : Component
{
    protected override void Start() => HomeServices.Current.PlayLobbyMusic();

    protected override void Update()
    {
        // Polled every frame; what the press does is left to the services.
        if (Qorv.Engine.Input.Input.backPressed) HomeServices.Current.BackKeyHome();
    }
}

/// <summary>
/// The bottom bar with a subset of the main menu (same handlers as the home panel's). The hub's show and
/// hide of this bar do nothing, so it only appears where a template places it.
/// </summary>
public sealed class BottomHomePanel : APanelController, IHomeMenuView
{
    public Button? buttonPlay, buttonShop, buttonInventory, buttonTalent, buttonQuest, buttonMode;

    private HomeMenu? menu;

    /// <summary>
    /// Separate from the home panel's menu. This bar never calls OnShow or ShowUnlockFeature, so no
    /// follow-up is started here and none needs cancelling.
    /// </summary>
    private HomeMenu Menu => menu ??= new HomeMenu(HomeServices.Current, this,
        (seconds, action) => Timers.After(this, seconds, action, TimerClock.Unscaled),
        static () => DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.WeaponKey).number);

    protected override void AddListeners()
    {
        var m = Menu;
        buttonPlay?.onClick.AddListener(m.SelectCharacter);
        buttonInventory?.onClick.AddListener(m.Inventory);
        buttonShop?.onClick.AddListener(m.Shop);
        buttonTalent?.onClick.AddListener(m.TalentTree);
        buttonQuest?.onClick.AddListener(m.Quest);
        buttonMode?.onClick.AddListener(m.SelectMode);
    }

    protected override void OnEnable()
    {
        this.Listen(HomePanel.LevelUpAccountEvent, static (self, _) => self.UpdateView());
        // Brings the buttons up to date at once, since a level-up may have happened while the bar
        // was disabled and not listening.
        UpdateView();
    }

    /// <summary>
    /// Repeats the talent and mode rules of HomeMenu.UpdateViewOffer, so a change to either rule
    /// must be made in both places. The mode button shows if trial mode or the tower is unlocked.
    /// </summary>
    public void UpdateView()
    {
        var services = HomeServices.Current;
        SetActive(HomeIcon.Talent, services.IsUnlockFeature(Feature.TalentTree));
        SetActive(HomeIcon.Mode, services.IsUnlockFeature(Feature.TrialMode) || services.IsUnlockFeature(Feature.Tower));
    }

    /// <summary>
    /// Only talent and mode have a target on this bar; other icons fall to null and are ignored.
    /// </summary>
    public void SetActive(HomeIcon icon, bool active)
    {
        var target = icon switch
        {
            HomeIcon.Talent => buttonTalent?.gameObject,
            HomeIcon.Mode => buttonMode?.gameObject,
            _ => null,
        };
        if (target is not null && target.activeSelf != active) target.SetActive(active);
    }
}
