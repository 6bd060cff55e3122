/*
 * Plays the between-wave shopping phase through the running app, where UIController decides which
 * window comes next. A test calls IntoBattle first, which starts the app, installs the analytics
 * capture and waits for the hero, and then usually AfterWave, which ends the wave and returns the
 * first window of the expected type. From there the windows are driven mostly through their own
 * buttons, with RunUntil between steps because windows open and close over frames. Results are
 * read from the stored battle money, the battle inventory, the wallet that holds the ad-skip
 * tickets, and the captured events.
 */
using Qorv.Engine.Events;
using Qorv.Tests.Records;
using Qorv.Tests.Shell;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Economy;

/// <summary>
/// A whole between-wave phase of the first play's battle, headless, through the window framework: the level-up
/// windows, the market with its rerolls, tickets and purchases, Go, then the crate windows.
/// </summary>
public sealed class ShoppingPhaseTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();
    private readonly AnalyticsCapture analytics = new();
    /// <summary>
    /// Collects the places the tutorial is asked about, in order, for the whole life of the test.
    /// </summary>
    private readonly List<Location> tutorial = new();

    public ShoppingPhaseTests()
    {
        // Both the time page and its fallback point at the local server, so the app's time lookup
        // needs no network whichever of the two it tries.
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
        // Subscribed before any test starts the app, so that no check is missed.
        GameServices.Current.Tutorial.CheckRequested += tutorial.Add;
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private static UIController UI => UIController.Instance;
    private static PlayerMoneyBattle Stored => DataPlayer.GetModule<PlayerMoneyBattle>();
    private static PlayerMoney Wallet => DataPlayer.GetModule<PlayerMoney>();
    private static PlayerInventoryBattle Inventory => DataPlayer.GetModule<PlayerInventoryBattle>();
    /// <summary>
    /// Tickets belong to the wallet and not to the battle's stored money, so spending one must
    /// leave the crystals untouched.
    /// </summary>
    private static long Tickets => Wallet.GetMoney(MoneyType.SkipVideo).number;

    /// <summary>
    /// The capture is installed after StartAndTap, so it holds what is sent from then on. The wait
    /// needs both a running wave and a hero, since an instance alone may not be ready to play, and
    /// two more frames pass before the battle is handed out.
    /// </summary>
    private ModeBaseManager IntoBattle()
    {
        StartAndTap();
        GameServices.Current.Analytics = analytics;
        GameServices.Current.Attribution = analytics;
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: >= 0, HeroMain: not null }));
        Host.RunFrames(2);
        return ModeBaseManager.Instance!;
    }

    /// <summary>Ends the running wave and waits for the first shopping window.</summary>
    private T AfterWave<T>(ModeBaseManager battle) where T : class
    {
        // T has to be the window that really comes first: with levels pending that is the level-up
        // window, without them the market. A wrong expectation runs into the time limit, and the
        // message then names the open window and the levels left.
        battle.EndWave();
        Assert.True(RunUntil(() => UI.CurrentWindow is T, wallSeconds: 20), "window: " + UI.CurrentWindow + " levels " + DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp());
        return (T)UI.CurrentWindow!;
    }

    // Analytics events name the placement as their source; the ad attribution as its location.
    private List<string> Sent(string name, string placement) =>
        name == "af_ad_complete"
            ? analytics.Attributions.Where(e => e.Name == name && e.Values.GetValueOrDefault("ad_location") == placement).Select(e => e.Name).ToList()
            : analytics.Events.Where(e => e.Name == name && Equals(e.Parameters.GetValueOrDefault("source"), placement)).Select(e => e.Name).ToList();

    [Fact]
    public void OneLevelUpWindowPerLevelThenTheMarketWhoseGoStartsTheWaveAndOpensOneCrateWindowPerCrate()
    {
        var battle = IntoBattle();
        var levels = DataPlayer.GetModule<PlayerLevelBattle>();
        // Two pending levels must give two level-up windows in a row, one for each, before the
        // market may open.
        levels.IncreaseLevelUp();
        levels.IncreaseLevelUp();
        battle.tradeItem!.AddCrystal(2000);

        for (int level = 0; level < 2; level++)
        {
            var window = AfterWaveOrNext<LevelUpWindow>(battle, level);
            // The second window has to start from 0 as well, although the first was rerolled; a
            // count carried over would make its first reroll dearer.
            Assert.Equal(0, window.countReroll);
            Assert.All(window.itemLevelUps, card => Assert.True(card.root.activeSelf && card.data is not null));
            long live = battle.tradeItem.numberCrystal;
            int price = window.RerollPrice;
            window.Reroll();
            Assert.Equal(live - price, battle.tradeItem.numberCrystal);
            // A card's icon opens nothing: a popup over the window would bring it back with new cards.
            var cards = window.itemLevelUps.Select(c => c.data).ToList();
            Tap(window.itemLevelUps[1].icon);
            // Gives a wrongly opened popup time to appear before the window and its cards are
            // compared.
            Host.RunFrames(2);
            Assert.Same(window, UI.CurrentWindow);
            Assert.Equal(cards, window.itemLevelUps.Select(c => c.data));
            window.itemLevelUps[0].buttonChoose.onClick.Invoke();
        }
        Assert.Equal(0, levels.GetCountLevelUp());
        Assert.True(RunUntil(() => UI.CurrentWindow is MarketWindow));
        var market = (MarketWindow)UI.CurrentWindow!;
        // The level-up rerolls were paid from the live counter, and the market spends the stored
        // money, so the two must agree before anything is bought.
        Assert.Equal(battle.tradeItem.numberCrystal, Stored.GetMoney(MoneyType.Crystal).number);

        // Three draws and a crate; the crate is bought twice over two openings' worth of money.
        Assert.Equal(ResourceType.Item, market.itemShopViews[3].Item!.type);
        Assert.All(market.itemShopViews.Take(3), o => Assert.Contains(o.Item!.type, new[] { ResourceType.Weapon, ResourceType.Artifact }));
        // An offer's icon shows the offered item itself, and closing its popup keeps the offers.
        var offered = market.itemShopViews.Select(o => o.Item).ToList();
        Tap(market.itemShopViews[0].view.icon);
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupItemWindow));
        var info = (PopupItemWindow)UI.CurrentWindow!;
        Assert.Same(offered[0], info.properties.itemResource);
        // The weapon or artifact isn't owned yet, so the popup is opened for viewing only; the
        // popup of a held weapon has this flag off.
        Assert.True(info.properties.isOnlyView);
        info.UI_Close();
        Assert.True(RunUntil(() => UI.CurrentWindow is MarketWindow));
        Assert.Equal(offered, market.itemShopViews.Select(o => o.Item));
        market.itemShopViews[3].view.buttonChoose.onClick.Invoke();
        Assert.Null(market.itemShopViews[3].Item);
        // Crates are held per rarity, so the numbers are summed over the entries to count them
        // whatever rarity was drawn.
        var crates = Inventory.GetItem(ResourceType.Item).Where(c => c.id == TradeItemInBattle.CrateId).Sum(c => c.number);
        Assert.Equal(1, crates);

        // The shopping phase asked the tutorial about itself after half a second of real time, paused.
        Assert.True(RunUntil(() => tutorial.Contains(Location.ShoppingPhase), wallSeconds: 5));

        // Read before Go, because the wave number has to move on within the click itself; no
        // frames are run before it is checked.
        int wave = battle.currentWave;
        market.buttonGo!.onClick.Invoke();
        Assert.Equal(wave + 1, battle.currentWave);
        // Go ends the wave for the analytics, with the crate bought at the fourth place and the card rerolls.
        var waveEnd = analytics.Events.Last(e => e.Name == "wave_end").Parameters;
        // The keys count places from 1, so the crate bought at index 3 is reported as artifact_4.
        Assert.Equal("artifact_" + TradeItemInBattle.CrateId, waveEnd["artifact_4"]);
        // One reroll in each of the two level-up windows makes 2; the parameter is a long, hence
        // 2L.
        Assert.Equal(2L, waveEnd["reroll_card"]);
        Assert.StartsWith("card_", (string)waveEnd["card_id"]);
        Assert.True(RunUntil(() => UI.CurrentWindow is TakeCrateWindow));
        var crate = (TakeCrateWindow)UI.CurrentWindow!;
        Assert.Contains(Location.OpenCrate, tutorial);
        Assert.All(crate.itemCrateViews, v => Assert.NotNull(v.data));
        // Prefers an artifact card. FindIndex gives -1 when there is none, and Math.Max turns that
        // into 0, so the first card is taken instead.
        int artifact = Array.FindIndex(crate.itemCrateViews, v => v.data!.type == ResourceType.Artifact);
        crate.itemCrateViews[Math.Max(0, artifact)].buttonChoose.onClick.Invoke();
        // One crate was bought, so no further window may follow once its card is chosen. The crate
        // must then be gone and the game's time running again.
        Assert.True(RunUntil(() => UI.CurrentWindow is null));
        Assert.DoesNotContain(Inventory.GetItem(ResourceType.Item), c => c.id == TradeItemInBattle.CrateId);
        Assert.True(Qorv.Engine.Timing.Time.timeScale > 0f);
    }

    /// <summary>
    /// Ends the wave only for index 0; later windows of the same phase come by themselves, and
    /// ending the wave again would disturb it. As both windows have the same type, the previous one
    /// has to be answered before this is called.
    /// </summary>
    private T AfterWaveOrNext<T>(ModeBaseManager battle, int index) where T : class
    {
        if (index == 0) return AfterWave<T>(battle);
        Assert.True(RunUntil(() => UI.CurrentWindow is T));
        return (T)UI.CurrentWindow!;
    }

    [Fact]
    public void AnAdSkipTicketRerollsTheMarketOnceAndIsSpentOnce()
    {
        var battle = IntoBattle();
        battle.tradeItem!.AddCrystal(500);
        var market = AfterWave<MarketWindow>(battle);
        Assert.True(market.buttonRerollAds!.gameObject.activeSelf);
        Assert.False(market.buttonCouponAds!.gameObject.activeSelf);

        // The open market has to swap the video button for the ticket button on its own: neither a
        // refresh nor a frame comes between the new ticket and the check.
        Wallet.AddOne(MoneyType.SkipVideo, 1, "test", "test", false);
        Assert.False(market.buttonRerollAds.gameObject.activeSelf);
        Assert.True(market.buttonCouponAds.gameObject.activeSelf);
        var before = market.itemShopViews.Select(o => o.Item).ToList();
        int price = market.RerollPrice;

        market.buttonCouponAds.Click();

        Assert.Equal(0, Tickets);
        Assert.NotEqual(before, market.itemShopViews.Select(o => o.Item));
        // A ticket reroll is free and doesn't move the price step, so the next paid reroll costs
        // what it did before.
        Assert.Equal(price, market.RerollPrice);
        Assert.Equal(1, battle.modeBaseTracking!.rerollCard);
        // Using a ticket is reported like a watched ad: one click, one completion and one reward.
        // Assert.Single also catches a reward handed out twice.
        Assert.Single(Sent("ads_click", "reroll_ads"));
        Assert.Single(Sent("af_ad_complete", "reroll_ads"));
        Assert.Single(Sent("ads_reward", "reroll_ads"));
        Assert.True(market.buttonRerollAds.gameObject.activeSelf);
        Assert.False(market.buttonCouponAds.gameObject.activeSelf);

        // A paid reroll counts as an artifact reroll and raises the next price.
        market.buttonReroll!.onClick.Invoke();
        Assert.Equal(1, battle.modeBaseTracking.rerollArtifact);
        // Two rerolls have been made, but the price stands at step 1 and not 2, because only the
        // paid one counts towards it.
        Assert.Equal(battle.tradeItem.GetPriceReroll(1), market.RerollPrice);
    }

    [Fact]
    public void AnUnaffordableOfferIsTakenForATicketWithoutPayingAndTheTicketGoesOnce()
    {
        var battle = IntoBattle();
        var market = AfterWave<MarketWindow>(battle);
        // Emptied while the market is open, which makes the crate offer unaffordable. With no
        // ticket in the wallet the offer shows its video button and not the ticket button.
        Stored.SetOne(MoneyType.Crystal, 0);
        var offer = market.itemShopViews[3];
        Assert.Equal(BuyStateType.NotEnoughResource, offer.CanBuy().State);
        Assert.True(offer.view.buttonCanNotBuy!.gameObject.activeSelf);
        Assert.False(offer.view.buttonCoupon!.gameObject.activeSelf);

        // Two tickets, so that spending twice shows: one use leaves 1, a double use would leave 0.
        Wallet.AddOne(MoneyType.SkipVideo, 2, "test", "test", false);
        Assert.False(offer.view.buttonCanNotBuy.gameObject.activeSelf);
        Assert.True(offer.view.buttonCoupon.gameObject.activeSelf);
        // Kept before the click, since the offer's Item is null afterwards and the rarity is
        // needed to find the crate in the inventory.
        var crate = offer.Item!;
        offer.view.buttonCoupon.Click();

        Assert.Equal(1, Tickets);
        Assert.Equal(0, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.Null(offer.Item);
        Assert.Equal(1, Inventory.GetItem(ResourceType.Item, TradeItemInBattle.CrateId, crate.rarity)!.number);
        // An offer taken for a ticket is recorded for its place in the same way as a bought one,
        // here the fourth.
        Assert.Equal("artifact_" + TradeItemInBattle.CrateId, battle.modeBaseTracking!.artifactFour);
        Assert.Single(Sent("ads_reward", "buy_item_market"));
    }

    [Fact]
    public void AnUnaffordableOfferIsTakenForAWatchedVideo()
    {
        var battle = IntoBattle();
        var market = AfterWave<MarketWindow>(battle);
        Stored.SetOne(MoneyType.Crystal, 0);
        var offer = market.itemShopViews[3];
        var crate = offer.Item!;
        offer.view.buttonCanNotBuy!.onClick.Invoke();
        Assert.NotNull(AdsManager.Instance!.Overlay);
        Assert.Single(Sent("ads_click", "buy_item_market"));
        // Starting the video gives nothing yet: the offer stays until the overlay has closed, and
        // only then do the crate and the reward event follow.
        Assert.NotNull(offer.Item);

        Assert.True(RunUntil(() => AdsManager.Instance.Overlay is null, wallSeconds: 20));
        Assert.Null(offer.Item);
        Assert.Equal(1, Inventory.GetItem(ResourceType.Item, TradeItemInBattle.CrateId, crate.rarity)!.number);
        Assert.Equal(0, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.Single(Sent("af_ad_complete", "buy_item_market"));
        Assert.Single(Sent("ads_reward", "buy_item_market"));
        // The video is laid over the market and doesn't replace it, so the same window must still
        // be current when it ends.
        Assert.Same(market, UI.CurrentWindow);
    }

    [Fact]
    public void TheCrateWindowsTicketRerollsWithoutAVideoAndSpendsTheTicketOnce()
    {
        var battle = IntoBattle();
        // The crate is put into the inventory and its window opened directly, which lets the test
        // skip the wave's end, the market and Go. The rarity has to match the one the window is
        // opened for.
        Inventory.AddItem(ResourceType.Item, TradeItemInBattle.CrateId, 1, Rarity.Rare, true);
        UI.ShowTakeCrateWindow(Rarity.Rare);
        Assert.True(RunUntil(() => UI.CurrentWindow is TakeCrateWindow));
        var window = (TakeCrateWindow)UI.CurrentWindow!;
        Assert.False(window.buttonCoupon!.gameObject.activeSelf);
        Wallet.AddOne(MoneyType.SkipVideo, 2, "test", "test", false);
        // The crate window is told to read the tickets again here, whereas the market tests see
        // their buttons change without such a call.
        window.UpdateView();
        Assert.True(window.buttonCoupon.gameObject.activeSelf);
        Assert.False(window.buttonRerollAds!.gameObject.activeSelf);

        window.buttonCoupon.Click();

        Assert.Equal(1, Tickets);
        Assert.Equal(1, window.countReroll);
        // Unlike in the market, a ticket reroll counts in this window: countReroll becomes 1 and
        // the price moves to step 1.
        Assert.Equal(battle.tradeItem!.GetPriceReroll(1), window.RerollPrice);
        // The ticket is spent without an ad click being reported, which also differs from the
        // market's ticket reroll.
        Assert.Empty(Sent("ads_click", "reroll_ads"));
    }

    [Fact]
    public void A_market_weapon_shows_its_short_description_and_its_types_icon_and_an_artifact_neither()
    {
        var battle = IntoBattle();
        var view = AfterWave<MarketWindow>(battle).itemShopViews[0].view;
        view.SetData(new ItemResource(ResourceType.Weapon, 12, 1, Rarity.Common));
        Assert.Equal("Rapid punches up close.", view.textShortDesc!.text);
        Assert.True(view.panelWeaponType!.activeSelf);
        // The icon's name ends in the number of the weapon's type, so a type with the value 3
        // would be looked up as IconWeaponTypes/IconWeaponType3.
        Assert.True(Icons.Atlas.TryGet("IconWeaponTypes/IconWeaponType" + (int)InfoManager.GetWeaponType(12), out var icon));
        Assert.Equal(icon, view.iconWeaponType!.sprite);

        // The same view is given an artifact next, so the weapon's text and type panel have to be
        // cleared and not merely left unset.
        view.SetData(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common));
        Assert.Equal("", view.textShortDesc.text);
        Assert.False(view.panelWeaponType.activeSelf);
    }

    /// <summary>A tap on an item cell (its frame is the button).</summary>
    private static void Tap(IconView cell) => cell.frame!.gameObject.GetComponent<Qorv.Engine.UI.Button>()!.onClick.Invoke();

    [Fact]
    public void TheGridsAndStatsFollowPurchasesAndTheItemPopupMergesThenRecycles()
    {
        var battle = IntoBattle();
        battle.tradeItem!.AddCrystal(5000);
        var market = AfterWave<MarketWindow>(battle);
        var grid = market.panelInventoryWeapon!;
        // The one weapon the hero enters with; its id and rarity are used below to build a twin
        // that can merge with it.
        var held = Inventory.GetItem(ResourceType.Weapon)[0];
        Assert.NotNull(grid.CellOf(0));
        Assert.Single(grid.data);

        // A twin of the held weapon and an artifact that raises health.
        market.itemShopViews[0].view.SetData(new ItemResource(ResourceType.Weapon, held.id, 1, held.rarity));
        market.itemShopViews[1].view.SetData(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common));
        // Copied as text before the purchases, so that the stats panel has to have redrawn itself
        // for the later comparison to differ.
        string hp = market.panelStats!.RowOf(StatType.Hp)!.textValue!.text;
        market.Buy(0);
        market.Buy(1);
        // The twin takes a second cell, so buying it doesn't merge by itself while a slot is free;
        // the merge has to come from the popup.
        Assert.NotNull(grid.CellOf(1));
        // The artifact grid shows the hero, then the artifact.
        Assert.Equal(ResourceType.Character, market.panelInventoryArtifact!.CellOf(0)!.currentData!.type);
        Assert.Equal(ResourceType.Artifact, market.panelInventoryArtifact.CellOf(1)!.currentData!.type);
        Assert.False(market.panelInventoryArtifact.textEmpty!.activeSelf);
        Assert.NotEqual(hp, market.panelStats.RowOf(StatType.Hp)!.textValue!.text);

        // The first cell's popup merges the twins into one weapon of the next rarity.
        Tap(grid.CellOf(0)!);
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupItemWindow));
        var popup = (PopupItemWindow)UI.CurrentWindow!;
        var shown = popup.properties.itemResource!;
        Assert.False(popup.properties.isOnlyView);
        Assert.Equal(held.rarity, shown.rarity);
        Assert.True(popup.buttonCombine!.gameObject.activeSelf);
        popup.buttonCombine.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is MarketWindow));
        // Two equal weapons have become one of a higher rarity, and the grid must have followed:
        // one entry left and the second cell empty.
        var weapons = Inventory.GetItem(ResourceType.Weapon);
        Assert.Single(weapons);
        Assert.True(weapons[0].rarity > held.rarity);
        Assert.Single(grid.data);
        Assert.Null(grid.CellOf(1));

        // A single copy with a next rarity still shows merge (which changes nothing); recycling it pays the stored money.
        Tap(grid.CellOf(0)!);
        Assert.True(RunUntil(() => UI.CurrentWindow is PopupItemWindow));
        // The popup variable from the first opening is used again, so this relies on the framework
        // showing the same window object a second time. The assertion after it requires exactly
        // one of merge and max to be visible.
        Assert.Equal(Inventory.CanCombineItem(weapons[0]), popup.buttonCombine.gameObject.activeSelf);
        Assert.NotEqual(popup.buttonCombine.gameObject.activeSelf, popup.buttonMax!.gameObject.activeSelf);
        long before = Stored.GetMoney(MoneyType.Crystal).number;
        // Asks for the price without recycling anything; the weapon goes and the money comes only
        // when the popup's button is pressed.
        int price = battle.tradeItem.RecycleItem(ResourceType.Weapon, weapons[0].id, weapons[0].rarity);
        Host.RunFrames(2);
        // The popup says what the weapon does and what recycling pays, after its label has localized itself.
        Assert.Equal("+" + price, popup.textPriceRecycle!.text);
        Assert.Equal("Recycle", UIBuild.Label(popup.buttonRecycle!)!.text);
        var main = popup.itemFeatureView!.GetComponent<UIStatMainItem>()!;
        Assert.True(main.panelStatMain!.activeSelf);
        Assert.NotEqual("", main.textStatMain!.text);
        Assert.Contains(popup.itemFeatureView.GetComponent<UIInfoStatIngame>()!.statIconViews, v => v.gameObject.activeSelf);
        popup.buttonRecycle!.onClick.Invoke();
        Assert.True(RunUntil(() => UI.CurrentWindow is MarketWindow));
        // This was the last weapon, so the inventory is empty and the grid has to show its empty
        // text in place of cells.
        Assert.Empty(Inventory.GetItem(ResourceType.Weapon));
        Assert.Equal(before + price, Stored.GetMoney(MoneyType.Crystal).number);
        Assert.True(grid.textEmpty!.activeSelf);
    }

    [Fact]
    public void TheMarketListensOnlyWhileShown()
    {
        var battle = IntoBattle();
        // Counted before the market opens, as a baseline of the other listeners. While the market
        // is shown the count only has to be higher, because more than one of its parts may listen.
        int before = EventBus.ListenerCounts().GetValueOrDefault(TradeItemInBattle.ChangeCandyEvent);
        var market = AfterWave<MarketWindow>(battle);
        Assert.True(EventBus.ListenerCounts().GetValueOrDefault(TradeItemInBattle.ChangeCandyEvent) > before);
        market.buttonGo!.onClick.Invoke();
        // No crate was bought, so Go leaves no window behind. Two more frames let the closing
        // finish before the count has to be back at the baseline; a listener left over would add
        // up with every market opened.
        Assert.True(RunUntil(() => UI.CurrentWindow is null));
        Host.RunFrames(2);
        Assert.Equal(before, EventBus.ListenerCounts().GetValueOrDefault(TradeItemInBattle.ChangeCandyEvent));
    }
}
