/*
 * Opens the market, level-up, crate and item-popup windows by hand and checks what they charge,
 * hand out and show. Tests first call AfterFirstWave, which plays a BattleWorld through one wave,
 * because the windows read that battle's trade item, its roller and the player's saved modules. A
 * window is then built by EconomyScreens or CommonPopupScreens, shown directly without the window
 * framework, and driven through methods such as Buy, RerollNormal or Choose. Two crystal balances
 * matter: market purchases and rerolls spend the stored money, while level-up rerolls spend the
 * live counter of the battle's trade item.
 */
using Qorv.Tests.Flow;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.UI;

namespace Qorv.Tests.Economy;

/// <summary>The shopping-phase windows over a real battle of campaign map 0, after its first wave.</summary>
public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no battle, money or inventory is
    /// shared between tests as long as Dispose tears the world down.
    /// </summary>
    private readonly BattleWorld world = new();
    /// <summary>
    /// Looked up again at each use, so a test never holds on to a module fetched before the world
    /// was started.
    /// </summary>
    private static PlayerMoneyBattle Stored => DataPlayer.GetModule<PlayerMoneyBattle>();
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();

    public void Dispose() => world.Dispose();

    // The bus is reset with the battle's records, which ends this listener.
    private static List<object?> Seen(string name)
    {
        // The list fills as events arrive after this method returns, so it must be requested
        // before the action under test; anything emitted earlier is missing from it.
        var seen = new List<object?>();
        Qorv.Engine.Events.EventBus.AddListener(name, seen.Add);
        return seen;
    }

    /// <summary>
    /// Leaves the battle finished with its first wave, the state the windows are opened in. The
    /// crystals go to the live counter before EndWave so that the market finds them in the stored
    /// money. The wait makes a wave that doesn't finish fail here and not in some later assertion.
    /// </summary>
    private void AfterFirstWave(long crystals)
    {
        world.Start();
        world.Battle.tradeItem!.AddCrystal(crystals);
        world.Battle.EndWave();
        Assert.True(world.RunUntil(() => world.Battle.isFinishGame, 10));
    }

    /// <summary>
    /// Showing the window draws its offers, so the battle has to be past its wave by now, and any
    /// change to the roller's tables or the weapon slots has to be made before this call.
    /// </summary>
    private static MarketWindow Market()
    {
        var market = EconomyScreens.BuildMarket().GetComponent<MarketWindow>()!;
        market.Show(EconomyScreens.BuildMarketProperties());
        return market;
    }

    [Fact]
    public void TheFirstMarketOffersThreeDrawsAndACrateAndLocksSurviveAReroll()
    {
        AfterFirstWave(500);
        var market = Market();
        // ToList keeps the offered objects themselves; the views replace their Item on a reroll,
        // and the later comparison needs the old ones.
        var items = market.itemShopViews.Select(o => o.Item).ToList();
        Assert.All(items, Assert.NotNull);
        Assert.Equal(ResourceType.Item, items[3]!.type);
        Assert.All(items.Take(3), i => Assert.Contains(i!.type, new[] { ResourceType.Weapon, ResourceType.Artifact }));
        // Type, id and rarity together identify an offer: the same weapon at two rarities counts
        // as two different draws, while an exact repeat would bring the count below 3.
        Assert.Equal(3, items.Take(3).Select(i => (i!.type, i.id, i.rarity)).Distinct().Count());

        market.SetLock(0, true);
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        // Each price is read before its own reroll because a paid reroll moves the price to the
        // next step: step 0 for the first, step 1 for the second. The balance must fall by exactly
        // their sum.
        int first = market.RerollPrice;
        market.RerollNormal();
        int second = market.RerollPrice;
        market.RerollNormal();
        // Reference equality shows that the locked offer was kept through both rerolls, not drawn
        // again with equal values.
        Assert.Same(items[0], market.itemShopViews[0].Item);
        Assert.Equal(before - first - second, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.Equal(world.Battle.tradeItem!.GetPriceReroll(0), first);
        Assert.Equal(world.Battle.tradeItem.GetPriceReroll(1), second);
        // Each reroll is a quest notice and an artifact reroll of the battle's analytics.
        Assert.Equal(2, world.Quests.Count(q => q.Subject == SubjectType.Reroll));
        Assert.Equal(2, world.Battle.modeBaseTracking!.rerollArtifact);
    }

    /// <summary>The map's tables with no price for any crate.</summary>
    private sealed class NoCratePrice(IRollerTables inner) : IRollerTables
    {
        /// <summary>
        /// Forwards to the real tables so that rates, bonuses and stats stay those of the map,
        /// leaving the missing crate price as the one difference a draw can meet.
        /// </summary>
        public ItemRarityRateData? ItemRarity(int wave) => inner.ItemRarity(wave);
        public ItemRarityRateData? CrateRarity(int wave) => inner.CrateRarity(wave);
        public ItemRate[] ItemRates(RateType type, int wave) => inner.ItemRates(type, wave);
        public string ItemTableName(RateType type) => inner.ItemTableName(type);
        public IReadOnlyList<GroupData> Groups => inner.Groups;
        public ItemBonusData? ItemBonus(int weaponId) => inner.ItemBonus(weaponId);
        public CharacterBonusRateData? CharacterBonus(int heroId) => inner.CharacterBonus(heroId);
        public IEnumerable<int> WeaponPriceIds => inner.WeaponPriceIds;
        public bool HasStats(ResourceType type, int id, Rarity rarity) => inner.HasStats(type, id, rarity);
        public Rarity ArtifactRarity(int id) => inner.ArtifactRarity(id);
        /// <summary>
        /// The type test comes first, so a crate gets false without the inner tables being asked,
        /// while a weapon or artifact still gets their real answer.
        /// </summary>
        public bool HasPrice(ResourceType type, int id, Rarity rarity) => type != ResourceType.Item && inner.HasPrice(type, id, rarity);
    }

    [Fact]
    public void ACrateWithoutAPriceIsNeverOfferedForFree()
    {
        AfterFirstWave(500);
        // Announced ahead of the draw, since drawing the crate place is what logs the error.
        world.Host.ExpectLoggedErrors("has no crate_price entry");
        var roller = world.Battle.rateCalculator!;
        // The wrapper takes the current tables as its inner ones and has to be in place before
        // Market(), which draws as it shows the window.
        roller.tables = new NoCratePrice(roller.tables);
        var market = Market();
        Assert.All(market.itemShopViews.Take(3), o => Assert.NotEqual(ResourceType.Item, o.Item!.type));
        // The fourth place stays empty: no crate at a price of zero, and no weapon or artifact put
        // in its stead.
        Assert.Null(market.itemShopViews[3].Item);
        Assert.Contains(world.Errors, e => e.Contains("Data error") && e.Contains("crate"));
    }

    [Fact]
    public void LeavingTheBattleUnlocksEveryOfferWithoutADraw()
    {
        AfterFirstWave(500);
        var market = Market();
        market.LockAll();
        // Taken while the locks are on, so the comparison after the event would reveal a redraw of
        // any place. The event has to clear the locks and nothing else.
        var items = market.itemShopViews.Select(o => o.Item).ToList();
        Qorv.Engine.Events.EventBus.Emit(GameManager.LeaveGameplayEvent);
        Assert.All(market.itemShopViews, o => Assert.False(o.isLock));
        Assert.Equal(items, market.itemShopViews.Select(o => o.Item));
    }

    [Fact]
    public void EveryOfferLockedMeansNoRerollAndNoCharge()
    {
        AfterFirstWave(500);
        var market = Market();
        market.LockAll();
        var items = market.itemShopViews.Select(o => o.Item).ToList();
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        // Both ways to reroll are tried: the paid one must not take its price when there is
        // nothing to redraw, and the ad one must leave the offers alone too.
        market.RerollNormal();
        market.RerollAds();
        Assert.Equal(before, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.Equal(items, market.itemShopViews.Select(o => o.Item));
    }

    [Fact]
    public void AMarketBoughtEmptyRerollsIntoFourNewOffers()
    {
        // Enough for all four offers and the reroll that follows, so no purchase in the loop is
        // refused for lack of money.
        AfterFirstWave(5000);
        var market = Market();
        for (int i = 0; i < market.itemShopViews.Length; i++) market.Buy(i);
        Assert.All(market.itemShopViews, o => Assert.Null(o.Item));

        // Bought offers are gone, not locked: the reroll fills every place again and is paid.
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        int price = market.RerollPrice;
        market.RerollNormal();
        Assert.All(market.itemShopViews, o => Assert.NotNull(o.Item));
        Assert.Equal(before - price, Stored.GetMoney(MoneyType.Crystal).number);
    }

    [Fact]
    public void BuyingPaysTheStoredMoneyAndTheItemEntersTheInventory()
    {
        AfterFirstWave(500);
        var market = Market();
        // The view object is kept because it outlives the purchase: Buy clears its Item, but
        // view.data still holds the crate, and the last assertion reads the rarity from there.
        var crate = market.itemShopViews[3];
        long price = crate.Price;
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        market.Buy(3);
        Assert.Equal(before - price, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.Null(crate.Item);
        Assert.Equal(1, Inventory.GetItem(ResourceType.Item, TradeItemInBattle.CrateId, crate.view.data!.rarity)!.number);
    }

    [Fact]
    public void AnUnaffordableOfferIsRefusedAndCostsNothing()
    {
        AfterFirstWave(0);
        // AfterFirstWave(0) only adds nothing; setting the balance makes the offer unaffordable
        // whatever the battle itself gave.
        Stored.SetOne(MoneyType.Crystal, 0);
        var market = Market();
        var (can, state) = market.itemShopViews[0].CanBuy();
        Assert.False(can);
        Assert.Equal(BuyStateType.NotEnoughResource, state);
        int held = Inventory.GetItems().Count;
        // Buy is called although CanBuy said no, to show that it checks for itself: the inventory
        // doesn't grow and the offer stays in its place.
        market.Buy(0);
        Assert.Equal(held, Inventory.GetItems().Count);
        Assert.NotNull(market.itemShopViews[0].Item);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter. FullOfOthers means that the
    /// weapon slots are full and the offered weapon merges with none of those held.
    /// </summary>
    public enum Slots { Free, FullOfOthers }

    // What the offer shows: the buy button when it can be bought, the video (with its mark) when only crystals are
    // missing, and the reason itself when no video could help.
    [Theory]
    [InlineData(0, Slots.Free, true, false, null)]        // exactly the price, not a crystal more
    [InlineData(-1, Slots.Free, false, true, null)]
    [InlineData(5, Slots.FullOfOthers, false, false, "full_inventory")]
    [InlineData(-1, Slots.FullOfOthers, false, false, "full_inventory")]
    public void AWeaponOfferShowsItsBuyStateAndWhyItCannotBeBought(int crystalsOverPrice, Slots slots, bool buy, bool video, string? reason)
    {
        AfterFirstWave(0);
        if (slots == Slots.FullOfOthers) FillWeaponSlotsWithDifferentWeapons();
        var market = Market();
        var offer = market.itemShopViews[0];
        // Replaces the random draw with a known weapon, so that its price and whether a slot can
        // take it no longer depend on the roll.
        offer.view.SetData(Unplaceable);
        long price = offer.Price;
        Assert.True(price > 0);
        // The balance is set relative to the price, so the rows hold for any price: at a price of
        // 30 the values 0, -1 and 5 store 30, 29 and 35.
        Stored.SetOne(MoneyType.Crystal, price + crystalsOverPrice);
        // Recomputes the buttons for the swapped weapon and the new balance before they are
        // inspected.
        offer.Refresh();

        Assert.Equal(buy, offer.view.buttonChoose.gameObject.activeSelf);
        Assert.Equal(video, offer.view.buttonCanNotBuy!.gameObject.activeSelf);
        Assert.Equal(video, offer.view.iconAds!.activeSelf);
        Assert.Equal(reason is not null, offer.view.textCanNotBuy!.gameObject.activeSelf);
        if (reason is not null) Assert.Equal(InfoManager.Text("localize", reason), offer.view.textCanNotBuy.text);

        int held = Inventory.GetItems().Count;
        // The click result must agree with what was shown. The one buyable row has exactly the
        // price, so it ends at 0 with one more item; the refused rows keep price plus
        // crystalsOverPrice.
        market.Buy(0);
        Assert.Equal(buy ? held + 1 : held, Inventory.GetItems().Count);
        Assert.Equal(buy ? 0 : price + crystalsOverPrice, Stored.GetMoney(MoneyType.Crystal).number);
    }

    [Fact]
    public void ALevelUpCardIsTakenOnceAndSavesTheLiveCounter()
    {
        AfterFirstWave(200);
        var levels = DataPlayer.GetModule<PlayerLevelBattle>();
        levels.IncreaseLevelUp();
        var window = EconomyScreens.BuildLevelUp().GetComponent<LevelUpWindow>()!;
        window.Show(new WindowProperties());
        Assert.All(window.itemLevelUps, c => Assert.Equal(ResourceType.Artifact, c.data!.type));
        var trade = world.Battle.tradeItem!;
        // This window charges the live counter, unlike the market, so the reroll is measured
        // there.
        long live = trade.numberCrystal;
        int price = window.RerollPrice;
        window.Reroll();
        Assert.Equal(live - price, trade.numberCrystal);
        Assert.Equal(trade.GetPriceReroll(1), window.RerollPrice);
        window.Choose(0);
        Assert.Equal(0, levels.GetCountLevelUp());
        // By the time the card is taken the live counter has been saved; otherwise the market,
        // which spends the stored money, would give the reroll's price back.
        Assert.Equal(trade.numberCrystal, Stored.GetMoney(MoneyType.Crystal).number);
    }

    [Fact]
    public void TheCrateCounterListensOnlyWhileTheCrateWindowIsShown()
    {
        AfterFirstWave(0);
        // A baseline, because other parts may listen to the same event; GetValueOrDefault makes an
        // event without listeners count as 0.
        int before = Qorv.Engine.Events.EventBus.ListenerCounts().GetValueOrDefault(GameEvents.ChangeCrate);
        var window = EconomyScreens.BuildCrate().GetComponent<TakeCrateWindow>()!;
        window.Show(new TakeCrateProperties(Rarity.Rare));
        // Showing an already visible window again must not add a second listener, which is why
        // exactly one more than the baseline is expected below.
        window.Show(new TakeCrateProperties(Rarity.Rare));
        Inventory.AddItem(ResourceType.Item, TradeItemInBattle.CrateId, 2, Rarity.Rare, true);

        Assert.Equal("x2", window.textNumberCrate!.text);
        Assert.Equal(before + 1, Qorv.Engine.Events.EventBus.ListenerCounts().GetValueOrDefault(GameEvents.ChangeCrate));
        window.Hide(false);
        Assert.Equal(before, Qorv.Engine.Events.EventBus.ListenerCounts().GetValueOrDefault(GameEvents.ChangeCrate));
    }

    /// <summary>
    /// Buys one common weapon of each id from 1 upwards until the slots are full; different ids
    /// can't merge and free a slot. The assertion also ends the loop if a purchase is refused,
    /// since the slots would then never fill.
    /// </summary>
    private void FillWeaponSlotsWithDifferentWeapons()
    {
        var trade = world.Battle.tradeItem!;
        for (int id = 1; !trade.IsFullInventory(ResourceType.Weapon); id++)
            Assert.True(trade.BuyItem(new ItemResource(ResourceType.Weapon, id, 1, Rarity.Common), true, false));
    }

    // No slot takes it and nothing merges with it: no weapon of that id is held at that rarity.
    private static readonly ItemResource Unplaceable = new(ResourceType.Weapon, 2, 1, Rarity.Rare);

    // Either window would otherwise hold a paused battle with no way out.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnItemMeetingFullSlotsIsUsedUpWithTheFullInventoryToast(bool crate)
    {
        AfterFirstWave(0);
        FillWeaponSlotsWithDifferentWeapons();
        var levels = DataPlayer.GetModule<PlayerLevelBattle>();
        // Two pending levels tell the cases apart: the level-up window uses one and leaves 1, the
        // crate window must leave both. The single crate added below works the other way round.
        levels.IncreaseLevelUp();
        levels.IncreaseLevelUp();
        Inventory.AddItem(ResourceType.Item, TradeItemInBattle.CrateId, 1, Rarity.Rare, true);
        var toasts = Seen(GameEvents.Toast);
        int weapons = Inventory.GetItem(ResourceType.Weapon).Count;
        IWindowController window;
        if (crate)
        {
            var crateWindow = EconomyScreens.BuildCrate().GetComponent<TakeCrateWindow>()!;
            crateWindow.Show(new TakeCrateProperties(Rarity.Rare));
            crateWindow.itemCrateViews[0].SetData(Unplaceable);
            crateWindow.Choose(0);
            window = crateWindow;
        }
        else
        {
            var levelUp = EconomyScreens.BuildLevelUp().GetComponent<LevelUpWindow>()!;
            levelUp.Show(new WindowProperties());
            levelUp.itemLevelUps[0].SetData(Unplaceable);
            levelUp.Choose(0);
            window = levelUp;
        }
        Assert.Equal(crate ? 2 : 1, levels.GetCountLevelUp());
        // A used crate leaves no inventory entry at all, so the lookup gives null and not an entry
        // with number 0.
        Assert.Equal(crate ? null : 1L, Inventory.GetItem(ResourceType.Item, TradeItemInBattle.CrateId, Rarity.Rare)?.number);
        Assert.Equal(weapons, Inventory.GetItem(ResourceType.Weapon).Count);
        Assert.Contains(InfoManager.Text("localize", "full_inventory"), toasts);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void TheMergeButtonShowsForASingleCopyThatMergesNothingAndTwoCopiesMergeOnce()
    {
        AfterFirstWave(0);
        var trade = world.Battle.tradeItem!;
        var weapon = new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common);
        var merges = Seen(GameEvents.CombineWeapon);
        trade.BuyItem(weapon, true, false);
        var held = Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Common)!;
        // The button is offered for a single copy, so the merge itself has to cope with having no
        // partner: the same entry stays and no event is sent.
        Assert.True(UIServices.CanCombineWeapon(held));
        UIServices.CombineInBattle(held);
        Assert.Same(held, Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Common));
        Assert.Empty(merges);

        trade.BuyItem(weapon, true, false);
        Assert.True(UIServices.CanCombineWeapon(held));
        UIServices.CombineInBattle(held);
        // Two common copies become one uncommon; the common entry disappears and the merge event
        // is sent once, not once per copy.
        var merged = Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Uncommon)!;
        Assert.Null(Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Common));
        Assert.Single(merges);
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        int price = UIServices.RecyclePrice(merged);
        // RecycleItem only works out the price here: the weapon is still there to recycle
        // afterwards, and the balance rises by the price once.
        Assert.Equal(trade.RecycleItem(ResourceType.Weapon, 3, Rarity.Uncommon), price);
        UIServices.RecycleInBattle(merged);
        Assert.Null(Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Uncommon));
        Assert.Equal(before + price, Stored.GetMoney(MoneyType.Crystal).number);
    }

    [Fact]
    public void TheItemPopupShowsMergeForAMergeableWeaponAndMaxOnlyAtTheHighestRarity()
    {
        AfterFirstWave(0);
        var trade = world.Battle.tradeItem!;
        // Climbs from common for as long as weapon 3 has stats at the next rarity, so the test
        // follows the data and names no top rarity. The assertion after it makes sure the two
        // popups show different rarities.
        var highest = Rarity.Common;
        while (WeaponRarityCheck.HasStats(3, highest + 1)) highest++;
        Assert.True(highest > Rarity.Common);
        trade.BuyItem(new ItemResource(ResourceType.Weapon, 3, 1, Rarity.Common), true, false);
        Inventory.AddItem(new ItemResource(ResourceType.Weapon, 3, 0, highest), true);
        var popup = CommonPopupScreens.BuildItem().GetComponent<PopupItemWindow>()!;

        popup.Show(new PopupItemProperties { itemResource = Inventory.GetItem(ResourceType.Weapon, 3, Rarity.Common) });
        Assert.True(popup.buttonCombine!.gameObject.activeSelf);
        Assert.False(popup.buttonMax!.gameObject.activeSelf);

        // The same popup is shown again with the other weapon, so a button left on from the first
        // showing would be caught.
        popup.Show(new PopupItemProperties { itemResource = Inventory.GetItem(ResourceType.Weapon, 3, highest) });
        Assert.False(popup.buttonCombine.gameObject.activeSelf);
        Assert.True(popup.buttonMax.gameObject.activeSelf);
    }
}
