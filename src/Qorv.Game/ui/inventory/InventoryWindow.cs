/*
 * Builds the inventory window in code and runs it. InventoryScreens registers Build with the
 * screen catalog; Build creates the widget tree and fills the fields of InventoryWindow and its
 * ItemUpgradePanel parts. When its properties are set, the window gives each list a selection
 * callback and opens the requested tab; from then on a pick flows from a list into
 * SelectCharacter, SelectWeapon or SelectItem, which fill the panel above. Two fields carry the
 * pick to the buttons: currentData for upgrades and heroId for hero purchases. Toggle indexes are
 * cast to TabInventory, so the order of the tabs built must agree with that enum.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

/// <summary>The panel of one weapon or artifact: copies bar, upgrade button or max block, and the preview.</summary>
public class ItemUpgradePanel : Component
{
    public IconView? itemView;
    public UIText? textName;
    public Image? fill;
    public UIText? textExp;
    public Button? buttonUpgrade;
    public Image? iconCurrency;
    public UIText? textPrice;
    /// <summary>
    /// This block and maxBlock occupy the same place on the card; FillItem shows one of them and
    /// hides the other.
    /// </summary>
    public GameObject? upgradeBlock;
    public GameObject? maxBlock;
    public GameObject? levelUpEffect;
    public PanelStatUpgradeItem? preview;
}

/// <summary>
/// Everything the player owns and does not yet own, by tab: the grid of items below, the picked item above with
/// its stats, its upgrade (copies and money) or its unlock (heroes). A pick here is also the pick of the next battle.
/// </summary>
public class InventoryWindow : AWindowController<InventoryProperties>
{
    public const float UpgradeEffectSeconds = 0.5f;

    public ToggleContainer? tabs;
    public SelectCharacterScroller? heroList;
    public SelectWeaponScroller? weaponList;
    public SelectArtifactScroller? artifactList;
    public PetScreen? petScreen;

    public GameObject? heroPanel;
    public UIText? heroName;
    public UIText? heroCost;
    public IconView? heroCostIcon;
    public Button? buttonBuy;
    public GameObject? iconAds;
    public ButtonCoupon? buttonCoupon;
    public ToggleContainer? heroSections;
    public PanelStatMain? heroMainStats;
    public PanelStatSpecial? heroSpecialStats;

    public ItemUpgradePanel? weaponPanel;
    public ItemUpgradePanel? artifactPanel;
    public ToggleContainer? weaponSections;
    public ScrollerAscend? scrollerAscend;
    public AscendNotification? ascendNotification;

    /// <summary>
    /// The last item FillItem accepted, from either the weapon or the artifact panel, and the one
    /// UpgradeItem acts on. Null until a first item is filled in.
    /// </summary>
    public ItemResource? currentData;
    /// <summary>
    /// The hero last shown by SelectCharacter, owned or not; -1 means none yet, and BuyCharacter
    /// then does nothing.
    /// </summary>
    public int heroId = -1;

    private Action<object?>? onUpgrade;

    /// <summary>
    /// The toggle index read as a tab; without a toggle container it counts as index 0.
    /// </summary>
    private TabInventory Tab => (TabInventory)(tabs?.toggleIndexOn ?? 0);

    protected override void Awake()
    {
        base.Awake();
        // Both buttons share one handler, since currentData already tells which item is meant.
        weaponPanel?.buttonUpgrade?.onClick.AddListener(UpgradeItem);
        artifactPanel?.buttonUpgrade?.onClick.AddListener(UpgradeItem);
        buttonBuy?.onClick.AddListener(BuyCharacter);
    }

    protected override void OnPropertiesSet()
    {
        // The callbacks go in before ClickTab at the end, because opening a tab can make a list
        // hand over its item at once.
        heroList?.Init(SelectCharacter);
        weaponList?.InitWeapon(SelectWeapon);
        artifactList?.InitArtifact(SelectItem);
        // Assigned rather than added, so setting the properties again replaces the handler instead
        // of stacking a second one.
        if (tabs is not null) tabs.onClickToggle = ClickTabIndex;
        // Tapping either weapon section sends the event; the section index is ignored.
        if (weaponSections is not null) weaponSections.onClickToggle = _ => EventBus.Emit(GameEvents.ClickAscend);
        tabs?.GetToggleMapping((int)TabInventory.Skill)?.toggle?.gameObject.SetActive(IsUnlocked(Feature.Skill));
        tabs?.GetToggleMapping((int)TabInventory.Pet)?.toggle?.gameObject.SetActive(IsUnlocked(Feature.Pet));
        ClickTab();
    }

    /// <summary>
    /// Comparing with true turns a missing factory entry into false, so a feature without one keeps
    /// its tab hidden.
    /// </summary>
    private static bool IsUnlocked(Feature feature) => UnlockFeatureFactory.Get(feature)?.IsUnlockFeature() == true;

    protected override void AddListeners()
    {
        // Made once and kept, so the delegate removed in RemoveListeners is the one that was added
        // here.
        onUpgrade ??= _ =>
        {
            if (currentData is null) return;
            // Both panels are offered the item; FillItem turns away the one whose kind does not
            // match, so no test is needed here.
            FillItem(artifactPanel, currentData, TabInventory.Artifact);
            FillItem(weaponPanel, currentData, TabInventory.Weapon);
        };
        EventBus.AddListener(GameEvents.UpgradeItem, onUpgrade);
    }

    protected override void RemoveListeners()
    {
        if (onUpgrade is not null) EventBus.RemoveListener(GameEvents.UpgradeItem, onUpgrade);
    }

    /// <summary>Opens the tab the properties name.</summary>
    public void ClickTab()
    {
        var tab = (int)properties.tabInventory;
        if (tabs is null) return;
        // If the wanted tab is already on, its handler is called directly so the panels are filled
        // again; otherwise the toggle is switched, and its onClickToggle leads to the same
        // handler.
        if (tabs.toggleIndexOn == tab && tabs.currentToggleOn is not null) ClickTabIndex(tab);
        else tabs.ClickToggle(tab);
    }

    private void ClickTabIndex(int index)
    {
        var tab = (TabInventory)index;
        artifactPanel?.gameObject.SetActive(tab == TabInventory.Artifact);
        weaponPanel?.gameObject.SetActive(tab == TabInventory.Weapon);
        heroPanel?.SetActive(tab == TabInventory.Character);
        // The list that just became visible handed its item over while the previous tab was still the current
        // one: fill its panel again now that the tab has changed.
        var list = tab switch
        {
            TabInventory.Weapon => (ItemScroller?)weaponList,
            TabInventory.Artifact => artifactList,
            TabInventory.Character => heroList,
            TabInventory.Pet => petScreen?.petList,
            _ => null,
        };
        // The Skill tab has no list, and a list without a pick has nothing to hand over; in both
        // cases no panel is refilled.
        if (list?.currentData is { } item) list.onSelected?.Invoke(item);
    }

    // ---- The hero panel ----

    public void SelectCharacter(ItemResource hero)
    {
        // A list can report its hero while another tab is still current. Going on would show the
        // hero panel over that tab and change the battle hero; ClickTabIndex sends the pick again
        // once the heroes' tab is on.
        if (Tab != TabInventory.Character) return;
        artifactPanel?.gameObject.SetActive(false);
        heroPanel?.SetActive(true);
        heroSpecialStats?.SetData(hero);
        heroMainStats?.SetData(hero);
        // Each pick returns to section 0, the "hero" page, whichever section was open for the
        // previous hero.
        heroSections?.ClickToggle(0);
        bool owned = InventoryService.IsOwnerItem(ResourceType.Character, hero.id);
        var moneyType = MoneyType.None;
        if (owned)
        {
            // Only an owned hero becomes the hero of the next battle; looking at a locked one
            // leaves the loadout alone.
            if (DataSceneManager.Instance is { } loadout) loadout.heroId = hero.id;
            if (heroCost is not null) heroCost.text = GameServices.Current.Localize("localize", "owned");
        }
        else
        {
            (var text, moneyType) = InventoryService.GetPriceCharacter(hero.id);
            if (heroCost is not null) heroCost.text = text;
        }
        // The currency icon belongs only to a price in money. An owned hero, or one whose price
        // has type None, shows the text alone.
        heroCostIcon?.gameObject.SetActive(!owned && moneyType != MoneyType.None);
        if (!owned && moneyType != MoneyType.None) heroCostIcon?.SetData(new ItemResource(ResourceType.Money, (int)moneyType, 0, Rarity.Common));
        if (heroName is not null) heroName.text = InfoManager.GetNameLocalize(CharacterType.Hero, hero.id, Rarity.Common);
        if (buttonBuy is not null) buttonBuy.interactable = !owned;
        // Set up before IsEnoughCoupon is asked below, so the answer is about the cost of 1 given
        // here.
        buttonCoupon?.SetData(1, BuyCharacter, "inventory", "");
        bool advertised = !owned && InventoryService.GetUnlockType(hero.id) == UnlockType.WatchAds;
        bool coupon = buttonCoupon?.IsEnoughCoupon() == true;
        // Buy and coupon buttons share one place, so exactly one is shown. An ad hero with enough
        // coupons gets the coupon button; an ad hero without them gets the buy button with the ad
        // icon; any other hero gets the plain buy button, disabled when owned.
        buttonBuy?.gameObject.SetActive(!(advertised && coupon));
        iconAds?.SetActive(advertised && !coupon);
        buttonCoupon?.gameObject.SetActive(advertised && coupon);
        heroId = hero.id;
    }

    public void BuyCharacter()
    {
        if (heroId < 0) return;
        // The outcome is not taken from this call. Refreshing the list and selecting its hero
        // again reads ownership anew, so the panel shows whatever holds at that point.
        InventoryService.BuyCharacter(heroId);
        heroList?.RefreshData();
        if (heroList?.currentData is { } hero) SelectCharacter(hero);
    }

    // ---- The weapon and artifact panels ----

    public void SelectWeapon(ItemResource item)
    {
        // The panel is filled even while another tab is open; FillItem makes it visible only on
        // its own tab.
        FillItem(weaponPanel, item, TabInventory.Weapon);
        // The ascension rows and their notification dot follow the same weapon as the panel.
        scrollerAscend?.SetItem(item);
        if (ascendNotification is not null) ascendNotification.currentData = item;
    }

    public void SelectItem(ItemResource item) => FillItem(artifactPanel, item, TabInventory.Artifact);

    private void FillItem(ItemUpgradePanel? panel, ItemResource item, TabInventory tab)
    {
        if (panel is null) return;
        heroPanel?.SetActive(false);
        // Visibility follows the open tab and is settled before the kind check, so a panel offered
        // the wrong item is still hidden or shown correctly.
        panel.gameObject.SetActive(Tab == tab);
        // Lets an item into its own panel only: a weapon offered to the artifact panel gives true
        // != false and stops, while an artifact offered there gives false != false and goes on.
        // Stopping here also leaves currentData unchanged.
        if ((item.type == ResourceType.Weapon) != (tab == TabInventory.Weapon)) return;
        panel.itemView?.SetData(item);
        // Levels are stored from zero and shown from one, so an item never upgraded reads as level
        // 1.
        if (panel.textName is not null)
            panel.textName.text = string.Format(CultureInfo.InvariantCulture, "{0}  {1} {2}",
                InfoManager.GetNameLocalize(tab == TabInventory.Weapon ? CharacterType.Weapon : CharacterType.Artifact, item.id, Rarity.Common),
                GameServices.Current.Localize("localize", "level"), InventoryService.GetLevelUpgrade(item) + 1);
        int have = InventoryService.GetNumberHave(item), need = InventoryService.GetFragmentRequire(item);
        // A requirement of -1 means there is no further level. It must be caught before the price
        // and the bar are worked out, as neither applies then.
        bool max = need == -1;
        panel.upgradeBlock?.SetActive(!max);
        panel.maxBlock?.SetActive(max);
        panel.iconCurrency?.gameObject.SetActive(!max);
        panel.textPrice?.gameObject.SetActive(!max);
        if (max)
        {
            if (panel.textExp is not null) panel.textExp.text = GameServices.Current.Localize("localize", "max");
            if (panel.fill is not null) panel.fill.fillAmount = 1f;
        }
        else
        {
            // The text shows the true count even beyond the need, such as "30/20"; only the bar is
            // limited.
            if (panel.textExp is not null) panel.textExp.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
            var (moneyType, price) = InventoryService.GetPrice(item);
            if (panel.textPrice is not null)
                panel.textPrice.text = GameServices.Current.Localize("localize", "upgrade") + " " + Utils.FormatNumber(price);
            if (panel.iconCurrency is not null) panel.iconCurrency.sprite = Icons.Currency(moneyType);
            // A need of zero fills the bar and avoids dividing by it. Otherwise 5 of 20 gives
            // 0.25, and 30 of 20 is held at 1. The cast to float matters, since integer division
            // would give 0 for 5 of 20.
            if (panel.fill is not null) panel.fill.fillAmount = need <= 0 ? 1f : Math.Clamp((float)have / need, 0f, 1f);
        }
        panel.preview?.SetData(item);
        // Set last, so it only ever names an item that passed the kind check and was shown.
        currentData = item;
    }

    /// <summary>Upgrades the item in the panel; the level-up flash shows for half a second when it worked.</summary>
    public void UpgradeItem()
    {
        if (currentData is null) return;
        // The panel's numbers are not refilled in this method; that is left to the
        // GameEvents.UpgradeItem listener added in AddListeners.
        bool done = InventoryService.UpgradeItem(currentData);
        // Both effects are set because only the open tab's panel is visible. A failed upgrade
        // passes false and clears a flash that is still showing.
        artifactPanel?.levelUpEffect?.SetActive(done);
        weaponPanel?.levelUpEffect?.SetActive(done);
        Utils.DelayRealTimeMethod(this, UpgradeEffectSeconds, () =>
        {
            artifactPanel?.levelUpEffect?.SetActive(false);
            weaponPanel?.levelUpEffect?.SetActive(false);
        });
        // The cells show owned items too, so both lists are refreshed whichever kind was upgraded.
        weaponList?.RefreshData();
        artifactList?.RefreshData();
    }
}

/// <summary>The inventory window's template.</summary>
public static class InventoryScreens
{
    private const float Width = 1040f;
    // The hero card runs from under the tabs to the heroes' list; its stat rows fill what its header leaves.
    private const float HeroCardTop = -730f, HeroListTop = 430f, HeroCardHeight = HeroListTop - 30f - HeroCardTop;
    /// <summary>
    /// Measured, like the card and list tops, in the body's coordinates, where y grows downward
    /// from the middle. The card runs from -730 for 430 - 30 + 730 = 1130 units, so it ends at 400,
    /// 30 above the heroes' list.
    /// </summary>
    private const float HeroRowsTop = -390f;
    private const int PerRow = 5;

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this method before other code of the module is used, so the window is in
    /// the catalog without an explicit call. CA2255 warns about the attribute in libraries and is
    /// silenced for this line only.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog() => ScreenCatalog.AddScreen(ScreenIds.InventoryWindow, Build);

    /// <summary>
    /// The order is shared with the pages array in Build and the values of TabInventory; moving one
    /// entry alone would put a label over the wrong page.
    /// </summary>
    private static readonly string[] TabKeys = ["weapons", "artifacts", "heroes", "relics", "pets"];

    public static GameObject Build()
    {
        var (root, w) = CommonPopupScreens.Window<InventoryWindow, InventoryProperties>(ScreenIds.InventoryWindow);
        UIBuild.Background("Cover", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", body, 0f, -880f, 700f, 90f, UIType.Title)), "localize", "inventory");
        UIBuild.KeyedButton("ButtonClose", body, 440f, -880f, 160f, 90f, "localize", "close", ButtonStyle.Cancel, UIType.Small)
            .onClick.AddListener(w.UI_Close);

        // Lists fill the lower half; each tab's toggle shows its own list.
        var tabsArea = UIBuild.Rect("Tabs", body, 0f, 0f, 1080f, 1920f);
        w.tabs = tabsArea.gameObject.AddComponent<ToggleContainer>();
        var group = tabsArea.gameObject.AddComponent<ToggleGroup>();
        // Rectangles are placed by their center: 120 + 400 - 20 = 500, so an 800 high list covers
        // 100 to 900 in the body.
        float listTop = 120f, listHeight = 800f, listY = listTop + listHeight / 2f - 20f;
        w.weaponList = ItemScrollerBuild.Build<SelectWeaponScroller, UIWeaponCellView>("ListWeapon", tabsArea.transform, 0f, listY, Width, listHeight, PerRow);
        w.artifactList = ItemScrollerBuild.Build<SelectArtifactScroller, UIArtifactCellView>("ListArtifact", tabsArea.transform, 0f, listY, Width, listHeight, PerRow);
        // The hero panel is taller than the item panels (its own, premium and effect rows), so the heroes' list,
        // two rows of cells, starts lower.
        w.heroList = ItemScrollerBuild.Build<SelectCharacterScroller, UICharacterCellView>("ListCharacter", tabsArea.transform, 0f,
            HeroListTop + (listTop + listHeight - HeroListTop) / 2f - 20f, Width, listTop + listHeight - HeroListTop, PerRow);
        var relics = UIBuild.Rect("PanelSkill", tabsArea.transform, 0f, listY, Width, listHeight).gameObject;
        w.petScreen = PetScreens.BuildPage(tabsArea.transform, listY, listHeight);
        w.petScreen.tabs = w.tabs;
        // Entry i belongs to TabKeys[i]; the loop below ties the two together under toggle index
        // i.
        GameObject[] pages = [w.weaponList.gameObject, w.artifactList.gameObject, w.heroList.gameObject, relics, w.petScreen.gameObject];
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // The five tabs are centered on the middle one: x runs -416, -208, 0, 208, 416, and a
            // width of 200 leaves gaps of 8.
            var tab = Tab("Tab" + i, tabsArea.transform, (i - 2) * 208f, -770f, 200f, 86f, TabKeys[i], group);
            // Pages start hidden, and the toggle mapping shows the chosen one when the window
            // opens a tab.
            pages[i].SetActive(false);
            w.tabs._toggleMappings.Add(new ToggleMapping { index = i, toggle = tab, panel = pages[i] });
        }

        // Only the weapon panel has sections, so only its detail area is kept; the artifact
        // panel's is discarded.
        w.weaponPanel = UpgradePanel("PanelWeapon", body, true, out var weaponDetail);
        w.artifactPanel = UpgradePanel("PanelArtifact", body, false, out _);
        var sections = weaponDetail.gameObject.AddComponent<ToggleContainer>();
        var sectionGroup = weaponDetail.gameObject.AddComponent<ToggleGroup>();
        var statsPage = w.weaponPanel.preview!.gameObject;
        // Takes the same area as the weapon's stats preview, which is why the two are mapped as
        // alternative sections and this one starts hidden.
        var ascendRect = UIBuild.Rect("Ascend", weaponDetail.transform, 0f, 130f, Width - 60f, 400f);
        w.scrollerAscend = ascendRect.gameObject.AddComponent<ScrollerAscend>();
        w.scrollerAscend.container = ascendRect;
        w.scrollerAscend.rowWidth = Width - 80f;
        ascendRect.gameObject.SetActive(false);
        var statsTab = Tab("SectionStats", weaponDetail.transform, -130f, -140f, 250f, 66f, "stats", sectionGroup);
        var ascendTab = Tab("SectionAscend", weaponDetail.transform, 130f, -140f, 250f, 66f, "ascension", sectionGroup);
        sections._toggleMappings.Add(new ToggleMapping { index = 0, toggle = statsTab, panel = statsPage });
        sections._toggleMappings.Add(new ToggleMapping { index = 1, toggle = ascendTab, panel = ascendRect.gameObject });
        w.weaponSections = sections;
        // The dot hangs on the ascension tab, so it can be seen while the stats section is open.
        // The component is given its own object as the icon to switch, and SelectWeapon supplies
        // the weapon.
        var dot = UIBuild.Image("Notification", ascendTab.transform, 110f, -28f, 30f, 30f, UIPalette.Loss);
        w.ascendNotification = dot.gameObject.AddComponent<AscendNotification>();
        w.ascendNotification.iconNotification = dot.gameObject;
        dot.gameObject.SetActive(false);

        BuildHeroPanel(body, w);
        return root;
    }

    /// <summary>
    /// Builds one tab: a background, a highlight as the toggle's graphic, and a localized label.
    /// The label is made after the highlight so that it is drawn on top, and tabs given the same
    /// group exclude each other.
    /// </summary>
    internal static Toggle Tab(string name, Transform parent, float x, float y, float w, float h, string key, ToggleGroup group)
    {
        var bg = UIBuild.Image(name, parent, x, y, w, h, UIPalette.Cancel);
        var toggle = bg.gameObject.AddComponent<Toggle>();
        bg.gameObject.AddComponent<BaseToggle>();
        toggle.targetGraphic = bg;
        var on = UIBuild.Image("On", bg.transform, 0f, 0f, w, h, UIPalette.Secondary);
        // The highlight covers the whole tab, so it must not take the taps meant for the
        // background.
        on.raycastTarget = false;
        toggle.graphic = on;
        UIBuild.Keyed(UIBuild.Text("Label", bg.transform, 0f, 0f, w - 16f, h - 10f, UIType.Small), "localize", key);
        toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// Builds the card shared by weapons and artifacts. The detail area is as large as the card and
    /// centered on it, so positions inside it mean the same as positions on the card itself.
    /// </summary>
    private static ItemUpgradePanel UpgradePanel(string name, Transform body, bool weapon, out RectTransform detail)
    {
        var card = UIBuild.Card(name, body, 0f, -330f, Width, 800f, PanelStyle.Inset);
        var panel = card.gameObject.AddComponent<ItemUpgradePanel>();
        var t = card.transform;
        panel.itemView = WidgetTemplates.Icon<ItemView>("Item", t, 200f);
        panel.itemView.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-380f, -270f);
        panel.textName = UIBuild.Text("Name", t, 90f, -330f, 740f, 70f, UIType.Heading, HorizontalAlign.Left);
        var bar = UIBuild.Bar("Copies", t, new Vector2(500f, 50f), out var fill);
        bar.rectTransform.anchoredPosition = new Vector2(-30f, -240f);
        panel.fill = fill;
        panel.textExp = UIBuild.Outline(UIBuild.Text("Text", bar.transform, 0f, 0f, 500f, 50f, UIType.Small));
        panel.upgradeBlock = UIBuild.Rect("Upgrade", t, 340f, -240f, 320f, 110f).gameObject;
        panel.buttonUpgrade = UIBuild.Button("ButtonUpgrade", panel.upgradeBlock.transform, 0f, 0f, 320f, 110f, "", ButtonStyle.Primary, UIType.Small);
        panel.textPrice = UIBuild.Label(panel.buttonUpgrade);
        // Moved to the right to make room for the currency icon at the button's left side.
        panel.textPrice!.rectTransform.anchoredPosition = new Vector2(30f, 0f);
        panel.iconCurrency = UIBuild.Image("Currency", panel.buttonUpgrade.transform, -120f, 0f, 56f, 56f);
        panel.maxBlock = UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Max", t, 340f, -240f, 320f, 110f, UIType.Heading, color: UIPalette.Gold)),
            "localize", "max").gameObject;
        panel.levelUpEffect = UIBuild.Image("LevelUp", panel.itemView.transform, 0f, 0f, 240f, 240f, UIPalette.Gold).gameObject;
        // The flash is larger than the item icon it covers, so it lets taps through; it stays
        // hidden until an upgrade succeeds.
        panel.levelUpEffect.GetComponent<Image>()!.raycastTarget = false;
        panel.levelUpEffect.SetActive(false);
        detail = UIBuild.Rect("Detail", t, 0f, 0f, Width, 800f);
        // A weapon's preview covers -70 to 330 on the card, leaving space above for the section
        // tabs at -140. An artifact has no such tabs, so its preview starts higher, at -150, and
        // ends at the same 330.
        var previewRect = UIBuild.Rect("Preview", weapon ? detail.transform : t, 0f, weapon ? 130f : 90f, Width - 60f, weapon ? 400f : 480f);
        panel.preview = previewRect.gameObject.AddComponent<PanelStatUpgradeItem>();
        panel.preview.container = previewRect;
        panel.preview.rowWidth = Width - 80f;
        panel.preview.textDescription = UIBuild.Text("Description", t, 0f, 360f, Width - 60f, 70f, UIType.Fine, color: UIPalette.TextSubtle);
        card.gameObject.SetActive(false);
        return panel;
    }

    private static void BuildHeroPanel(Transform body, InventoryWindow w)
    {
        // The card's middle in the body: -730 + 565 = -165. Y below subtracts it, so a body height
        // of -660 becomes -495 on the card.
        float center = HeroCardTop + HeroCardHeight / 2f;
        var card = UIBuild.Card("PanelCharacter", body, 0f, center, Width, HeroCardHeight, PanelStyle.Inset);
        var t = card.transform;
        w.heroPanel = card.gameObject;
        // Placed in the body's terms, from the card's top down.
        float Y(float bodyY) => bodyY - center;
        w.heroName = UIBuild.Text("Name", t, -100f, Y(-660f), 780f, 70f, UIType.Heading, HorizontalAlign.Left);
        w.heroCostIcon = WidgetTemplates.Icon("CostIcon", t, 64f);
        w.heroCostIcon.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-430f, Y(-570f));
        w.heroCost = UIBuild.Text("Cost", t, -180f, Y(-570f), 440f, 60f, UIType.Body, HorizontalAlign.Left);
        w.buttonBuy = UIBuild.KeyedButton("ButtonBuy", t, 340f, Y(-570f), 320f, 110f, "localize", "unlock", ButtonStyle.Primary, UIType.Small);
        w.iconAds = UIBuild.Image("IconAds", w.buttonBuy.transform, -120f, 0f, 50f, 50f, sprite: Icons.Get("glyph_ad")).gameObject;
        // Put exactly over the buy button; SelectCharacter shows one or the other.
        w.buttonCoupon = WidgetTemplates.Coupon("ButtonCoupon", t, 340f, Y(-570f), MoneyType.SkipVideo, "use_ticket");
        // The video request spends the ticket itself: the button only shows it, so one video costs one ticket.
        w.buttonCoupon.isSubCurrency = false;
        var sections = UIBuild.Rect("Sections", t, 0f, 0f, Width, HeroCardHeight);
        w.heroSections = sections.gameObject.AddComponent<ToggleContainer>();
        var group = sections.gameObject.AddComponent<ToggleGroup>();
        // The rows reach from -390 to 20 above the card's end at 400, which gives a height of 770.
        // Their middle is -5 in the body and 160 on the card.
        float rowsHeight = HeroCardTop + HeroCardHeight - 20f - HeroRowsTop, rowsY = Y(HeroRowsTop + rowsHeight / 2f);
        var mainRect = UIBuild.Rect("PanelStatMain", sections.transform, 0f, rowsY, Width - 60f, rowsHeight);
        w.heroMainStats = mainRect.gameObject.AddComponent<PanelStatMain>();
        w.heroMainStats.container = mainRect;
        w.heroMainStats.rowWidth = Width - 80f;
        // Same rectangle as the main stats, since the section toggles show one page at a time.
        var specialRect = UIBuild.Rect("PanelStatSpecial", sections.transform, 0f, rowsY, Width - 60f, rowsHeight);
        w.heroSpecialStats = specialRect.gameObject.AddComponent<PanelStatSpecial>();
        w.heroSpecialStats.container = specialRect;
        w.heroSpecialStats.rowWidth = Width - 80f;
        w.heroSpecialStats.iconPremiumLock = UIBuild.Image("PremiumLock", specialRect.transform, 440f, -220f, 44f, 44f, sprite: Icons.Get("glyph_lock")).gameObject;
        var special = Tab("SectionSpecial", sections.transform, -130f, Y(-440f), 250f, 66f, "hero", group);
        var main = Tab("SectionMain", sections.transform, 130f, Y(-440f), 250f, 66f, "stats", group);
        mainRect.gameObject.SetActive(false);
        specialRect.gameObject.SetActive(false);
        // Index 0 is the page SelectCharacter opens for each pick, so swapping these indexes would
        // change which section a hero starts on.
        w.heroSections._toggleMappings.Add(new ToggleMapping { index = 0, toggle = special, panel = specialRect.gameObject });
        w.heroSections._toggleMappings.Add(new ToggleMapping { index = 1, toggle = main, panel = mainRect.gameObject });
        card.gameObject.SetActive(false);
    }
}
