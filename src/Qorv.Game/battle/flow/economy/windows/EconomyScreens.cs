/*
 * Builds the object trees of the level-up, crate and market windows, and gathers the slot limits
 * and hero for the market. At module load the three builders are handed to the screen catalog
 * under their ids as delegates, so registering creates no interface objects. Each builder first
 * makes its root and controller through Window, then places widgets at fixed coordinates with y
 * growing downwards, assigns the ones the controller needs to its fields, and returns the root.
 * The class holds no state beyond its layout constants.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// The shopping phase's screen templates (level-up, market, crate), named to the hub at load, and the market's
/// record from the battle (the hub asks for it through <see cref="GameServices.BuildMarketProperties"/>).
/// </summary>
public static class EconomyScreens
{
    /// <summary>
    /// CardStep is the distance between card centres, so it must stay above CardW or neighbours
    /// overlap; 256 against 240 leaves a gap of 16.
    /// </summary>
    public const float CardW = 240f, CardH = 620f, CardStep = 256f;

#pragma warning disable CA2255
    /// <summary>
    /// No explicit call is needed: the runtime runs this method at or before the first use of a
    /// static field or method in the module. The attribute requires it to stay static,
    /// parameterless, void and non-generic.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog() => Register();

    public static void Register()
    {
        ScreenCatalog.AddScreen(ScreenIds.LevelUpWindow, BuildLevelUp);
        ScreenCatalog.AddScreen(ScreenIds.TakeCrateWindow, BuildCrate);
        ScreenCatalog.AddScreen(ScreenIds.MarketWindow, BuildMarket);
    }

    /// <summary>The hero's slot limits from the loadout hero's item row, and the battle hero.</summary>
    public static MarketProperties BuildMarketProperties()
    {
        // The mode's own trade data wins. The lookup by hero id runs only when a link in that
        // chain is null, and uses id 0 when there is no DataSceneManager.
        var slots = ModeBaseManager.Instance?.tradeItem?.CharacterItemData
                    ?? InfoManager.GetCharacterItemData(DataSceneManager.Instance?.heroId ?? 0);
        // Without a row from either source both limits are 0, and without a mode manager the hero
        // is null.
        return new MarketProperties(slots?.weaponSlot ?? 0, slots?.artifactSlot ?? 0, ModeBaseManager.Instance?.mainCharacter);
    }

    // The shopping windows stay open while the game is in the background.
    private static (GameObject root, T screen) Window<T, TProps>(string id)
        where T : AWindowController<TProps>, new() where TProps : WindowProperties, new() =>
        CommonPopupScreens.Window<T, TProps>(id, hideOnForegroundLost: false);

    /// <summary>
    /// Centres the row on x = 0: four cards land at -384, -128, 128 and 384, and a single card at
    /// 0.
    /// </summary>
    private static float CardX(int i, int count) => (i - (count - 1) / 2f) * CardStep;

    /// <summary>The reroll for a video: the ad mark at its left, the label beside it.</summary>
    private static BaseButton AdButton(Transform parent, float x, float y, float w, float h, float textSize)
    {
        var button = UIBuild.KeyedButton("buttonRerollAds", parent, x, y, w, h, TextKeys.Localize.Category, "watch_ad", ButtonStyle.Neutral, textSize);
        // The icon shrinks with buttons lower than 88; at heights 100 and 110 it stays 48.
        float icon = MathF.Min(48f, h - 40f);
        UIBuild.Image("IconAds", button.transform, -w / 2f + 16f + icon / 2f, 0f, icon, icon, sprite: Icons.Get("glyph_ad")).raycastTarget = false;
        var label = UIBuild.Label(button)!;
        // Keeps the label clear of the icon. For w = 260 the icon spans -114 to -66 and the label,
        // 164 wide around 32, spans -50 to 114, leaving 16 on either side of it.
        label.rectTransform.anchoredPosition = new Vector2(icon / 2f + 8f, 0f);
        label.rectTransform.sizeDelta = new Vector2(w - icon - 48f, h - 10f);
        return button;
    }

    public static GameObject BuildLevelUp()
    {
        var (root, w) = Window<LevelUpWindow, WindowProperties>(ScreenIds.LevelUpWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 1060f, 1500f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -680f, 900f, 90f, UIType.Title)), TextKeys.Localize.Category, "level_up");
        for (int i = 0; i < LevelUpWindow.Cards; i++)
            ItemOfferView.Build("Card" + i, box, CardX(i, LevelUpWindow.Cards), -300f, CardW, CardH, "choose", false, i);
        // Two columns give cells of 490 by 60 in a viewport 476 high, so the sixteen default
        // stats, eight rows or 480, just overflow and scroll.
        w.panelStats = PanelStatsScroller.Build("PanelStats", box, 0f, 320f, 1000f, 540f, 2);
        w.buttonReroll = UIBuild.Button("buttonReroll", box, 0f, 660f, 520f, 110f, "", ButtonStyle.Secondary, UIType.Small);
        w.textReroll = UIBuild.Label(w.buttonReroll);
        return root;
    }

    public static GameObject BuildCrate()
    {
        var (root, w) = Window<TakeCrateWindow, TakeCrateProperties>(ScreenIds.TakeCrateWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 1060f, 1500f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -680f, 900f, 90f, UIType.Title)), TextKeys.Localize.Category, "open_crate");
        w.textNumberCrate = UIBuild.Text("Crates", box, 400f, -680f, 180f, 70f, UIType.Body);
        for (int i = 0; i < TakeCrateWindow.Items; i++)
            ItemOfferView.Build("Item" + i, box, CardX(i, TakeCrateWindow.Items), -300f, CardW, CardH, "choose", false, i);
        w.panelStats = PanelStatsScroller.Build("PanelStats", box, 0f, 320f, 1000f, 540f, 2);
        w.buttonReroll = UIBuild.Button("buttonReroll", box, -250f, 660f, 460f, 110f, "", ButtonStyle.Secondary, UIType.Small);
        w.textReroll = UIBuild.Label(w.buttonReroll);
        w.buttonRerollAds = AdButton(box, 250f, 660f, 460f, 110f, UIType.Small);
        // Takes exactly the ad button's rectangle, so the two would cover each other if both were
        // active; move or resize them together.
        w.buttonCoupon = BattleScreens.Coupon(box, "buttonRerollTicket", 250f, 660f, 460f, 110f, MoneyType.SkipVideo, "use_ticket",
            spends: true, UIType.Small, showCount: false);
        return root;
    }

    public static GameObject BuildMarket()
    {
        var (root, w) = Window<MarketWindow, MarketProperties>(ScreenIds.MarketWindow);
        UIBuild.Background("Cover", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", body, 0f, -890f, 700f, 90f, UIType.Title)), TextKeys.Localize.Category, "market");
        w.textWave = UIBuild.Text("Wave", body, 0f, -810f, 900f, 60f, UIType.Small, color: UIPalette.TextSubtle);
        UIBuild.Image("IconCandy", body, 330f, -890f, 60f, 60f, sprite: Icons.Currency(MoneyType.Crystal));
        w.textCandy = UIBuild.Text("Candy", body, 440f, -890f, 160f, 70f, UIType.Heading, HorizontalAlign.Left);

        // The cards sit 20 below this panel's centre, so they span -690 to -70 in the body and end
        // above the reroll row, which starts at -20.
        var offers = UIBuild.Rect("PanelItem", body, 0f, -400f, 1060f, CardH + 120f).transform;
        for (int i = 0; i < MarketWindow.Offers; i++)
        {
            var card = ItemOfferView.Build(i == 0 ? "ItemWeapon" : "Item" + i, offers, CardX(i, MarketWindow.Offers), 20f, CardW, CardH, "buy", true, i);
            if (i != 0) continue;
            // The tutorial's anchors on the first offer.
            UIBuild.Node("UnmaskBuyWeapon", card.buttonChoose.transform);
            // The lock button is declared nullable, so a card built without one would throw here.
            UIBuild.Node("UnmaskLockWeapon", card.buttonLock!.transform);
            UIBuild.Node("UnmaskWeapon", card.root.transform);
        }

        // The three places in this row span -520 to -20, -10 to 250 and 260 to 520; widening one
        // uses up a gap of 10.
        w.buttonReroll = UIBuild.Button("buttonReroll", body, -270f, 30f, 500f, 100f, "", ButtonStyle.Secondary, UIType.Small);
        w.textReroll = UIBuild.Label(w.buttonReroll);
        UIBuild.Node("UnmaskReroll", w.buttonReroll.transform);
        UIBuild.Node("UnmaskRerollWeapon", w.buttonReroll.transform);
        w.buttonRerollAds = AdButton(body, 120f, 30f, 260f, 100f, UIType.Fine);
        w.buttonCouponAds = BattleScreens.Coupon(body, "buttonRerollTicket", 120f, 30f, 260f, 100f, MoneyType.SkipVideo, "use_ticket",
            spends: false, UIType.Fine, showCount: false);
        w.buttonLockAll = UIBuild.KeyedButton("buttonLockAll", body, 390f, 30f, 260f, 100f, TextKeys.Localize.Category, "lock_all", ButtonStyle.Neutral, UIType.Fine);

        // The lower blocks are stacked tightly: weapons 105 to 275, artifacts 285 to 455, stats
        // 470 to 830, the go button 845 to 955, with the body ending at 960. A taller block means
        // moving those below it.
        w.panelInventoryWeapon = MarketGrid("PanelEquipWeapon", body, 190f, ResourceType.Weapon, "weapons");
        UIBuild.Node("UnmaskCombine", w.panelInventoryWeapon.transform);
        UIBuild.Node("ButtonCombine", w.panelInventoryWeapon.transform);
        w.panelInventoryArtifact = MarketGrid("UnmaskArtifact", body, 370f, ResourceType.Artifact, "artifacts");
        w.panelStats = PanelStatsScroller.Build("UnmaskStats", body, 0f, 650f, 1040f, 360f, 3);
        w.buttonGo = UIBuild.KeyedButton("buttonGo", body, 0f, 900f, 520f, 110f, TextKeys.Localize.Category, "go", ButtonStyle.Primary);
        return root;
    }

    /// <summary>The market's inventory grids: held weapons and artifacts may be merged or sold from their popups.</summary>
    private static PanelInventoryScroller MarketGrid(string name, Transform body, float y, ResourceType type, string titleKey)
    {
        // At this size the cell height is the smaller of 127.5 and 110, so 110, and the viewport
        // is 114 high: one row of eight shows and further rows scroll.
        var grid = PanelInventoryScroller.Build(name, body, 0f, y, 1040f, 170f, type, 8, titleKey);
        // Setting this after Build is early enough, because the grid reads it only when a cell is
        // clicked.
        grid.canManage = true;
        return grid;
    }
}
