using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Tutorial;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>What the shopping-phase windows share: the battle's account, roller and hero.</summary>
internal static class Shop
{
    public static ModeBaseManager? Battle => ModeBaseManager.Instance;
    public static TradeItemInBattle? Trade => Battle?.tradeItem;
    public static RateCalculator? Roller => Battle?.rateCalculator;
    public static PlayerMoneyBattle Stored => DataPlayer.GetModule<PlayerMoneyBattle>();
    public static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();
    public static long StoredCrystals => Stored.GetMoney(MoneyType.Crystal).number;

    public static string L(string key) => InfoManager.Text(TextKeys.Localize.Category, key);

    public static void Toast(string text) => UIController.Instance?.ShowToast(text);

    /// <summary>A rewarded video at a placement: its click, and on completion its attribution and reward
    /// events, then the reward. An owned ad-skip ticket is spent once instead of the video.</summary>
    public static void RewardedAd(AdsLocation placement, Action reward)
    {
        var name = placement.ToString();
        TrackingManager.TrackingAdsClick(name, 0);
        AdsManager.Instance?.ShowRewardedVideo(() =>
        {
            reward();
            TrackingManager.TrackingAdsReward(name, 0);
            TrackingManager.AttributionAdsComplete(GameManager.DeviceId, AdsType.reward, placement);
        }, null, null, name);
    }

    /// <summary>Shows the coupon button instead of the video button while the player holds a ticket.</summary>
    public static void CouponOrVideo(ButtonCoupon? coupon, Component? video, bool videoWanted = true)
    {
        bool ticket = coupon is not null && coupon.IsEnoughCoupon();
        coupon?.gameObject.SetActive(ticket && videoWanted);
        video?.gameObject.SetActive(!ticket && videoWanted);
    }

    public static void Reroll(ModeBaseTracking? tracking, bool card)
    {
        PublisherService.NotifyListener(SubjectType.Reroll, 1);
        if (tracking is null) return;
        if (card) tracking.rerollCard++;
        else tracking.rerollArtifact++;
    }
}

/// <summary>
/// One pending battle level cashed in: four cards from the roller, a paid reroll from the live counter, one
/// card taken. A card that cannot be applied ("full_inventory") is used up all the same, so the window never
/// holds a paused battle with no way out.
/// </summary>
public sealed class LevelUpWindow : AWindowController
{
    public const int Cards = 4;
    public ItemOfferView[] itemLevelUps = new ItemOfferView[Cards];
    public PanelStatsScroller? panelStats;
    public BaseButton? buttonReroll;
    public UIText? textReroll;
    public int countReroll;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    // A copy of the template wires its own views; the template itself wires once its cards exist.
    private void Wire()
    {
        if (wired || OfferViews.Wire(transform, Cards, Choose) is not { } found) return;
        wired = true;
        itemLevelUps = found;
        buttonReroll?.onClick.AddListener(Reroll);
    }

    protected override void OnPropertiesSet()
    {
        Wire();
        panelStats?.SetData(Shop.Battle?.mainCharacter);
        countReroll = 0;
        LevelUpRandom();
        EventBus.Emit(GameManager.PauseGameEvent, this);
    }

    // Each window holds the battle in its own name while shown, so no other window's close lets it go.
    protected override void WhileHiding() => EventBus.Emit(GameManager.ResumeGameEvent, this);

    public int RerollPrice => Shop.Trade?.GetPriceReroll(countReroll) ?? 0;

    public void UpdateView()
    {
        if (textReroll is not null) textReroll.text = ItemTexts.RerollLabel(RerollPrice, Shop.Trade?.IsEnough(RerollPrice) ?? false);
    }

    public void LevelUpRandom()
    {
        UpdateView();
        OfferViews.Show(itemLevelUps, Shop.Roller?.GetListItemLevelUp(Cards) ?? new List<ItemResource>());
    }

    public void Reroll()
    {
        var trade = Shop.Trade;
        int price = RerollPrice;
        if (trade is null || !trade.IsEnough(price)) return;
        trade.SubCrystal(price);
        LevelUpRandom();
        countReroll++;
        UpdateView();
        Shop.Reroll(Shop.Battle?.modeBaseTracking, true);
    }

    public void Choose(int index)
    {
        var card = itemLevelUps[index]?.data;
        var trade = Shop.Trade;
        if (card is null || trade is null) return;
        trade.BuyItem(card, false, false);
        if (Shop.Battle?.modeBaseTracking is { } tracking) tracking.cardId = "card_" + card.id.ToString(CultureInfo.InvariantCulture);
        DataPlayer.GetModule<PlayerLevelBattle>().DecreaseLevelUp();
        UI_Close();
        trade.SaveCrystal();
    }
}

/// <summary>
/// A crate opened: four items of its rarity, rerolls for live crystals, an ad or a coupon, one item taken.
/// An item that cannot be placed ("full_inventory") uses the crate up all the same.
/// </summary>
public sealed class TakeCrateWindow : AWindowController<TakeCrateProperties>
{
    public const int Items = 4;
    public ItemOfferView[] itemCrateViews = new ItemOfferView[Items];
    public PanelStatsScroller? panelStats;
    public BaseButton? buttonReroll, buttonRerollAds;
    /// <summary>The reroll for an ad-skip ticket; it spends the ticket itself, since its reroll shows no video.</summary>
    public ButtonCoupon? buttonCoupon;
    public UIText? textReroll, textNumberCrate;
    public int countReroll;
    private Action<object?>? onChangeCrate;
    private bool crateListening;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (wired || OfferViews.Wire(transform, Items, Choose) is not { } found) return;
        wired = true;
        itemCrateViews = found;
        buttonReroll?.onClick.AddListener(RerollNormal);
        buttonRerollAds?.onClick.AddListener(RerollAds);
        buttonCoupon?.SetData(1, Reroll, AdsLocation.reroll_ads.ToString(), "");
    }

    protected override void OnPropertiesSet()
    {
        Wire();
        UpdateView();
        countReroll = 0;
        CrateRandom();
        ListenCrates(true);
        TutorialContainer.CheckTutorial(Location.OpenCrate);
        EventBus.Emit(GameManager.PauseGameEvent, this);
    }

    // The crate counter listens only while the window is shown: the hub keeps the window between battles.
    protected override void WhileHiding()
    {
        ListenCrates(false);
        EventBus.Emit(GameManager.ResumeGameEvent, this);
    }

    protected override void RemoveListeners() => ListenCrates(false);

    private void ListenCrates(bool listen)
    {
        if (listen == crateListening) return;
        crateListening = listen;
        onChangeCrate ??= _ => UpdateCrateCount();
        if (listen)
        {
            EventBus.AddListener(GameEvents.ChangeCrate, onChangeCrate);
            UpdateCrateCount();
        }
        else EventBus.RemoveListener(GameEvents.ChangeCrate, onChangeCrate);
    }

    private void UpdateCrateCount()
    {
        if (textNumberCrate is null) return;
        long held = 0;
        foreach (var entry in Shop.Inventory.GetItem(ResourceType.Item))
            if (entry.id == TradeItemInBattle.CrateId) { held = entry.number; break; }
        textNumberCrate.text = "x" + held.ToString(CultureInfo.InvariantCulture);
    }

    public int RerollPrice => Shop.Trade?.GetPriceReroll(countReroll) ?? 0;

    public void UpdateView()
    {
        panelStats?.SetData(Shop.Battle?.mainCharacter);
        if (textReroll is not null) textReroll.text = ItemTexts.RerollLabel(RerollPrice, Shop.Trade?.IsEnough(RerollPrice) ?? false);
        Shop.CouponOrVideo(buttonCoupon, buttonRerollAds);
    }

    public void CrateRandom()
    {
        UpdateView();
        OfferViews.Show(itemCrateViews, Shop.Roller?.GetListItemCrate(Items, Properties.rarity) ?? new List<ItemResource>());
    }

    /// <summary>The free reroll behind the ad and the coupon.</summary>
    public void Reroll()
    {
        CrateRandom();
        countReroll++;
        UpdateView();
        Shop.Reroll(Shop.Battle?.modeBaseTracking, true);
    }

    public void RerollNormal()
    {
        var trade = Shop.Trade;
        int price = RerollPrice;
        if (trade is null || !trade.IsEnough(price)) return;
        trade.SubCrystal(price);
        Reroll();
    }

    public void RerollAds() => Shop.RewardedAd(AdsLocation.reroll_ads, Reroll);

    public void Choose(int index)
    {
        var item = itemCrateViews[index]?.data;
        var trade = Shop.Trade;
        if (item is null || trade is null) return;
        trade.BuyItem(item, true, false);
        if (Shop.Battle?.modeBaseTracking is { } tracking) tracking.cardId = "card_" + item.id.ToString(CultureInfo.InvariantCulture);
        Shop.Inventory.RemoveItem(ResourceType.Item, TradeItemInBattle.CrateId, 1, Properties.rarity);
        UI_Close();
        trade.SaveCrystal();
    }
}

public enum BuyStateType { None = 0, NotEnoughResource = 1, CantByEffect = 2, FullInventory = 3 }

/// <summary>One market offer: its item, lock and the reason it cannot be bought.</summary>
public sealed class ItemShopView
{
    public ItemOfferView view = null!;
    public bool isLock;
    public bool isCombine;
    public bool shown;
    public string localizeEffect = "";

    public ItemResource? Item => shown ? view.data : null;

    /// <summary>The purchase price, after the hero's price-reduction effect.</summary>
    public long Price
    {
        get
        {
            if (view.data is not { } item || Shop.Trade is not { } trade) return 0;
            float p = trade.GetPrice(item.type, item.id, item.rarity);
            if (Shop.Battle?.mainCharacter?.CharacterEffectController.IsContainEffect(EffectID.ReducePrice) is { } reduce)
                p = MathF.Max(0f, p * ((reduce.GetEffectParam(EnumBase.EffectParam.Number)?.value ?? 0f) + 100f) / 100f);
            return (long)p;
        }
    }

    public (bool Can, BuyStateType State) CanBuy()
    {
        isCombine = false;
        localizeEffect = "";
        if (view.data is not { } item || Shop.Trade is not { } trade) return (false, BuyStateType.None);
        bool enough = Shop.StoredCrystals >= Price;
        if (trade.IsFullInventory(item.type))
        {
            if (enough && Shop.Inventory.CanCombineItem(item))
            {
                isCombine = true;
                return (true, BuyStateType.None);
            }
            localizeEffect = Shop.L(TextKeys.Localize.FullInventory);
            return (false, BuyStateType.FullInventory);
        }
        if (!enough)
        {
            localizeEffect = Shop.L("not_enough_resource");
            return (false, BuyStateType.NotEnoughResource);
        }
        if (item.type != ResourceType.Weapon || Shop.Battle?.mechanicGlobal is not { } rules) return (true, BuyStateType.None);
        var weaponClass = InfoManager.GetWeaponClass(item.id);
        if (!rules.CanEquipWeapon(weaponClass))
        {
            localizeEffect = string.Format(CultureInfo.InvariantCulture, Shop.L("cant_not_equip_weapon_type"), weaponClass);
            return (false, BuyStateType.CantByEffect);
        }
        if (rules.IsLimitWeapon(weaponClass))
        {
            if (Shop.Inventory.CanCombineItem(item))
            {
                isCombine = true;
                return (true, BuyStateType.None);
            }
            localizeEffect = string.Format(CultureInfo.InvariantCulture, Shop.L("limit_weapon_class"), weaponClass);
            return (false, BuyStateType.CantByEffect);
        }
        return (true, BuyStateType.None);
    }

    public void Refresh()
    {
        view.root.SetActive(shown);
        if (!shown || view.data is null) return;
        var (can, state) = CanBuy();
        view.buttonChoose.gameObject.SetActive(can);
        // Only too few crystals can be made up for by a video or a ticket; full slots and class rules say why instead.
        bool video = state == BuyStateType.NotEnoughResource;
        Shop.CouponOrVideo(view.buttonCoupon, view.buttonCanNotBuy, video);
        view.iconAds?.SetActive(video);
        if (view.textCanNotBuy is { } reason)
        {
            reason.gameObject.SetActive(!can && !video);
            reason.text = localizeEffect;
        }
        var price = Price.ToString(CultureInfo.InvariantCulture);
        view.textPrice.text = state == BuyStateType.NotEnoughResource ? "<color=" + UIPalette.LossTag + ">" + price + "</color>" : price;
        view.buttonLock?.gameObject.SetActive(!isLock);
        view.buttonUnLock?.gameObject.SetActive(isLock);
    }
}

/// <summary>
/// The market between two waves: three weapons or artifacts and a crate for stored crystals, locks that
/// survive a reroll, paid and ad rerolls, buying for an ad, the hero's stats and battle inventory. Go starts the
/// next wave and opens one crate window per crate held.
/// </summary>
public sealed class MarketWindow : AWindowController<MarketProperties>
{
    public const int Offers = 4;
    public ItemShopView[] itemShopViews = new ItemShopView[Offers];
    public PanelStatsScroller? panelStats;
    public PanelInventoryScroller? panelInventoryWeapon, panelInventoryArtifact;
    public BaseButton? buttonGo, buttonReroll, buttonRerollAds, buttonLockAll;
    /// <summary>The reroll for an ad-skip ticket, shown instead of the video reroll while the player holds one;
    /// the video request spends the ticket.</summary>
    public ButtonCoupon? buttonCouponAds;
    public UIText? textCandy, textReroll, textWave;
    public bool canReload = true;
    public int countReroll;
    public const float TutorialDelay = 0.5f;
    private IDisposable? tutorialRoutine;
    private Action<object?>? onRefresh, onLeave;
    private bool listening;

    /// <summary>What refreshes the market while it is shown: crystals, the inventory, the hero's stats, the ticket.</summary>
    private static readonly string[] RefreshEvents =
    {
        TradeItemInBattle.ChangeCandyEvent, GameEvents.ChangeWeapon, GameEvents.ChangeArtifact, GameEvents.UpdateStatsPlayer,
        Utils.GetEventNameCurrency(MoneyType.SkipVideo), GameEvents.CombineWeapon, GameEvents.RecycleWeapon, GameEvents.BuyWeapon,
    };

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (wired || OfferViews.Wire(transform, Offers, Buy, info: true) is not { } views) return;
        wired = true;
        itemShopViews = new ItemShopView[Offers];
        for (int i = 0; i < Offers; i++)
        {
            int index = i;
            itemShopViews[i] = new ItemShopView { view = views[i] };
            views[i].buttonCanNotBuy?.onClick.AddListener(() => BuyAds(index));
            views[i].buttonCoupon?.SetData(1, () => BuyAds(index), AdsLocation.buy_item_market.ToString(), "");
            views[i].buttonLock?.onClick.AddListener(() => SetLock(index, true));
            views[i].buttonUnLock?.onClick.AddListener(() => SetLock(index, false));
        }
        buttonGo?.onClick.AddListener(Go);
        buttonReroll?.onClick.AddListener(RerollNormal);
        buttonRerollAds?.onClick.AddListener(RerollAds);
        buttonCouponAds?.SetData(1, RerollAds, AdsLocation.reroll_ads.ToString(), "");
        buttonLockAll?.onClick.AddListener(LockAll);
    }

    protected override void OnPropertiesSet()
    {
        Wire();
        EventBus.Emit(GameManager.PauseGameEvent, this);
        if (canReload)
        {
            canReload = false;
            ShopRandomItem();
        }
        UpdateView();
        Listen(true);
        tutorialRoutine?.Dispose();
        tutorialRoutine = Timers.After(this, TutorialDelay, static () => TutorialContainer.CheckTutorial(Location.ShoppingPhase), TimerClock.Unscaled);
    }

    // The market listens only while shown (crystal pickups during a wave must not refresh a hidden market), except
    // for the end of the battle, which it hears from its first showing on: the next battle's market starts unlocked.
    private void Listen(bool listen)
    {
        if (onLeave is null)
        {
            onLeave = _ => { foreach (var offer in itemShopViews) if (offer is not null) offer.isLock = false; };
            EventBus.AddListener(GameManager.LeaveGameplayEvent, onLeave);
        }
        if (listen == listening) return;
        listening = listen;
        onRefresh ??= _ => UpdateView();
        foreach (var name in RefreshEvents)
        {
            if (listen) EventBus.AddListener(name, onRefresh);
            else EventBus.RemoveListener(name, onRefresh);
        }
    }

    protected override void RemoveListeners()
    {
        if (listening) Listen(false);
    }

    protected override void WhileHiding()
    {
        tutorialRoutine?.Dispose();
        tutorialRoutine = null;
        Listen(false);
        countReroll = 0;
        canReload = true;
        EventBus.Emit(GameManager.ResumeGameEvent, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onLeave is not null) EventBus.RemoveListener(GameManager.LeaveGameplayEvent, onLeave);
    }

    public int RerollPrice => Shop.Trade?.GetPriceReroll(countReroll) ?? 0;

    public void UpdateView()
    {
        var p = Properties;
        panelStats?.SetData(p.hero as Character ?? Shop.Battle?.mainCharacter);
        panelInventoryWeapon?.SetData();
        panelInventoryArtifact?.SetData();
        Caption(panelInventoryWeapon, "weapons", Shop.Inventory.GetItem(ResourceType.Weapon).Count, p.maxSlotWeapon);
        Caption(panelInventoryArtifact, "artifacts", Shop.Inventory.GetItem(ResourceType.Artifact).Count, p.maxSlotArtifact);
        if (textReroll is not null) textReroll.text = ItemTexts.RerollLabel(RerollPrice, Shop.StoredCrystals >= RerollPrice);
        if (textCandy is not null) textCandy.text = Utils.FormatNumber(Shop.StoredCrystals);
        if (textWave is not null) textWave.text = WaveCaption();
        Shop.CouponOrVideo(buttonCouponAds, buttonRerollAds);
        foreach (var offer in itemShopViews) offer?.Refresh();
    }

    /// <summary>"weapons(2/6)": what is held against the hero's slots.</summary>
    private static void Caption(PanelInventoryScroller? panel, string key, int held, int slots)
    {
        if (panel?.title is { } title) title.text = string.Format(CultureInfo.InvariantCulture, "{0}({1}/{2})", Shop.L(key), held, slots);
    }

    private static string WaveCaption()
    {
        var battle = Shop.Battle;
        int w = battle?.currentWave ?? 0;
        int waves = ModeManager.CurrentMap?.MaxWave ?? 0;
        if (w + 2 >= waves) return InfoManager.Text(TextKeys.Common.Category, "final_wave");
        return string.Format(CultureInfo.InvariantCulture, Shop.L("map"), ModeManager.mapId + 1) + " - "
            + string.Format(CultureInfo.InvariantCulture, Shop.L("wave"), w + 2);
    }

    // A bought offer is gone and unlocked, so a market bought empty still rerolls: only locks stop it.
    public bool AllLocked()
    {
        foreach (var offer in itemShopViews)
            if (offer is { isLock: false }) return false;
        return true;
    }

    public void ShopRandomItem()
    {
        var roller = Shop.Roller;
        if (roller is null) return;
        var locked = new List<ItemResource>();
        int lockedWeapons = 0, lockedOthers = 0;
        foreach (var offer in itemShopViews)
        {
            if (offer is not { shown: true, isLock: true } || offer.Item is not { } item) continue;
            locked.Add(item);
            if (item.type == ResourceType.Weapon) lockedWeapons++;
            else lockedOthers++;
        }
        roller.AddLockedItems(locked);
        bool tutorial = ModeManager.gameMode == GameMode.Tutorial;
        var drawn = roller.GetListItemShop(Math.Max(0, Offers - 1 - lockedWeapons), !tutorial, tutorial);
        if (lockedOthers == 0)
        {
            var rarity = roller.RandomCrateRarity();
            // A crate without a price would be free: the validator refuses it, and the market does not offer it.
            if (roller.tables.HasPrice(ResourceType.Item, TradeItemInBattle.CrateId, rarity))
                drawn.Add(new ItemResource(ResourceType.Item, TradeItemInBattle.CrateId, 1, rarity));
            else
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Data error: the {0} crate of map {1} has no crate_price entry; the market leaves it out",
                    rarity, ModeManager.mapId));
        }
        foreach (var offer in itemShopViews)
        {
            if (offer is null || offer is { shown: true, isLock: true }) continue;
            offer.isLock = false;
            offer.shown = drawn.Count > 0;
            if (!offer.shown) continue;
            offer.view.SetData(drawn[0]);
            offer.view.PopIn();
            drawn.RemoveAt(0);
        }
        UpdateView();
    }

    public void RerollNormal()
    {
        if (AllLocked())
        {
            Shop.Toast(Shop.L("all_item_is_lock"));
            return;
        }
        int price = RerollPrice;
        if (Shop.StoredCrystals < price)
        {
            Shop.Toast(Shop.L("not_enough_resource"));
            return;
        }
        Shop.Stored.SubOne(MoneyType.Crystal, price);
        ShopRandomItem();
        countReroll++;
        UpdateView();
        Shop.Reroll(Shop.Battle?.modeBaseTracking, false);
    }

    public void RerollAds()
    {
        if (AllLocked())
        {
            Shop.Toast(Shop.L("all_item_is_lock"));
            return;
        }
        // An ad reroll does not raise the next paid price.
        Shop.RewardedAd(AdsLocation.reroll_ads, () =>
        {
            ShopRandomItem();
            Shop.Reroll(Shop.Battle?.modeBaseTracking, true);
        });
        UpdateView();
    }

    public void SetLock(int index, bool locked)
    {
        if (itemShopViews[index] is not { shown: true } offer) return;
        offer.isLock = locked;
        offer.Refresh();
    }

    public void LockAll()
    {
        for (int i = 0; i < Offers; i++) SetLock(i, true);
    }

    public void Buy(int index)
    {
        var offer = itemShopViews[index];
        if (offer?.Item is not { } item) return;
        var (can, _) = offer.CanBuy();
        if (!can)
        {
            Shop.Toast(offer.localizeEffect);
            return;
        }
        long price = offer.Price;
        if (!Apply(offer, index, item)) return;
        Shop.Stored.SubOne(MoneyType.Crystal, price);
    }

    public void BuyAds(int index)
    {
        var offer = itemShopViews[index];
        if (offer?.Item is not { } item) return;
        var (_, state) = offer.CanBuy();
        if (state != BuyStateType.NotEnoughResource)
        {
            Shop.Toast(offer.localizeEffect);
            return;
        }
        Shop.RewardedAd(AdsLocation.buy_item_market, () => Apply(offer, index, item));
    }

    private bool Apply(ItemShopView offer, int index, ItemResource item)
    {
        if (Shop.Trade is not { } trade || !trade.BuyItem(item, true, offer.isCombine)) return false;
        if (item.type == ResourceType.Weapon && Shop.Battle is { } battle)
        {
            switch (InfoManager.GetWeaponClass(item.id))
            {
                case WeaponClass.Melee: battle.countPickMeleeWeapon++; break;
                case WeaponClass.Range: battle.countPickRangedWeapon++; break;
            }
            EventBus.Emit(GameEvents.BuyWeapon, item.id);
        }
        offer.shown = false;
        offer.isLock = false;
        if (Shop.Battle?.modeBaseTracking is { } tracking)
        {
            var text = (item.type == ResourceType.Weapon ? "weapon_" : "artifact_") + item.id.ToString(CultureInfo.InvariantCulture);
            switch (index)
            {
                case 0: tracking.artifactFirst = text; break;
                case 1: tracking.artifactSecond = text; break;
                case 2: tracking.artifactThird = text; break;
                default: tracking.artifactFour = text; break;
            }
        }
        UpdateView();
        return true;
    }

    /// <summary>Starts the next wave, closes (the battle runs again) and opens one crate window per crate held.</summary>
    public void Go()
    {
        var battle = Shop.Battle;
        battle?.modeBaseTracking?.TrackingWaveEnd(1);
        battle?.CreateWave();
        UI_Close();
        Shop.Trade?.ShowTakeCrate();
    }
}
