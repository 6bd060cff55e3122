/*
 * Builds the node trees of the battle preparation window and of the screens for choosing a hero,
 * weapon, artifact or relic. A module initializer hands one builder per screen id to
 * ScreenCatalog. Each builder gets a root and its controller from CommonPopupScreens, adds the
 * nodes and stores them in the fields of the controller or of a screen component on the card. The
 * selection screens share Frame for the card and Detail for the name, lock notice and buttons,
 * while Slot and Row make the slots of the preparation window. Parts that depend on the player's
 * state start inactive or without text.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;

namespace Qorv.UI;

/// <summary>The templates of the preparation window and the selection panels, named to the hub by screen id.</summary>
public static class LoadoutScreens
{
    /// <summary>
    /// These counts set how many slots Row creates, and with that the lengths of weaponElements and
    /// artifactElements.
    /// </summary>
    public const int WeaponSlots = 3, ArtifactSlots = 3;
    /// <summary>
    /// SlotStep is taken from PrepareBattleWindow so that both classes use the same distance
    /// between slots. ListHeight is two item rows, and ListY is the position of the list on its
    /// card.
    /// </summary>
    private const float SlotSize = 190f, SlotStep = PrepareBattleWindow.SlotStep, PanelWidth = 1040f, ListHeight = 2 * ItemCellBuild.RowHeight, ListY = 390f;
    private const int PerRow = 4;

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this by itself before other code of the module is used, so no explicit
    /// call is needed. A module initializer must stay static, parameterless and reachable within
    /// the assembly.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        // The builders are passed as method references, so registering a screen does not itself
        // run its builder here.
        ScreenCatalog.AddScreen(ScreenIds.PrepareBattleWindow, BuildPrepare);
        ScreenCatalog.AddScreen(ScreenIds.SelectWeaponWindow, BuildWeaponWindow);
        ScreenCatalog.AddScreen(ScreenIds.SelectCharacterPanel, BuildCharacterPanel);
        ScreenCatalog.AddScreen(ScreenIds.SelectWeaponPanel, BuildWeaponPanel);
        ScreenCatalog.AddScreen(ScreenIds.SelectArtifactPanel, BuildArtifactPanel);
        ScreenCatalog.AddScreen(ScreenIds.SelectRelicPanel, BuildRelicPanel);
    }

    // ---- The preparation window ----

    public static GameObject BuildPrepare()
    {
        var (root, w) = CommonPopupScreens.Window<PrepareBattleWindow, WindowProperties>(ScreenIds.PrepareBattleWindow);
        UIBuild.Background("Cover", root.transform);
        // Positions are offsets from the centre with y growing downward: the name at -720 is near
        // the top and the fight button at 800 near the bottom of the 1920 high body.
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        w.textNameCharacter = UIBuild.AsTitle(UIBuild.Text("Name", body, 60f, -720f, 760f, 90f, UIType.Title));
        w.buttonBack = UIBuild.KeyedButton("ButtonBack", body, -420f, -720f, 180f, 100f, TextKeys.Localize.Category, "close",
            ButtonStyle.Cancel, UIType.Small);

        var preview = UIBuild.Card("PanelSelected", body, 0f, -380f, 1000f, 520f, PanelStyle.Inset);
        var selected = preview.gameObject.AddComponent<PanelSelected>();
        selected.character = UIBuild.Image("Character", preview.transform, 0f, 0f, 400f, 400f);
        selected.character.raycastTarget = false;
        selected.character.gameObject.SetActive(false);
        var figure = UIBuild.Rect("Figure", preview.transform, 0f, -10f, 360f, 440f);
        selected.figure = figure.gameObject.AddComponent<RigFigure>();
        selected.figure.raycastTarget = false;
        // The character image and the rig figure share the middle of the preview. Both start
        // inactive, so neither is drawn before one is switched on.
        figure.gameObject.SetActive(false);
        selected.weapon = WidgetTemplates.Icon<ItemView>("Weapon", preview.transform, 160f);
        selected.weapon.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-360f, 120f);
        // The icon template brings its own button; here the weapon is for display, so that button
        // is disabled. The template must have set buttonClick, or this line throws.
        selected.weapon.buttonClick!.interactable = false;
        selected.frameArtifact = UIBuild.Image("FrameArtifact", preview.transform, 360f, 120f, 160f, 160f);
        // Created after the frame and so drawn over it; 120 inside 160 leaves a border of 20 on
        // each side.
        selected.iconArtifact = UIBuild.Image("IconArtifact", preview.transform, 360f, 120f, 120f, 120f);
        selected.pet = UIBuild.Image("Pet", preview.transform, 330f, -130f, 150f, 150f);
        selected.pet.gameObject.SetActive(false);

        // The single slots carry their captions, so a slot of a locked feature hides with its caption.
        w.heroElement = Slot("SlotHero", body, -SlotStep, 40f, GameEvents.SelectCharacter, 0);
        Caption(w.heroElement.transform, 0f, -120f, TextKeys.Localize.Hero);
        w.relicElement = Slot("SlotRelic", body, 0f, 40f, GameEvents.SelectSkillRelic, 0);
        Caption(w.relicElement.transform, 0f, -120f, "relics");
        w.petElement = Slot("SlotPet", body, SlotStep, 40f, GameEvents.SelectPet, 0);
        Caption(w.petElement.transform, 0f, -120f, "pets");
        // One caption serves a whole row, so it belongs to the body and not to a slot. It sits 120
        // above the row's centre (200 against 320, and 480 against 600), the same distance as the
        // captions of the single slots.
        Caption(body, 0f, 200f, "weapons");
        w.weaponElements = Row("SlotWeapon", body, 320f, GameEvents.SelectWeapon, WeaponSlots);
        Caption(body, 0f, 480f, "artifacts");
        w.artifactElements = Row("SlotArtifact", body, 600f, GameEvents.SelectArtifact, ArtifactSlots);

        w.buttonFight = UIBuild.Button("ButtonFight", body, 0f, 800f, 560f, 150f, "", ButtonStyle.Primary, UIType.Title);
        w.textStart = UIBuild.Label(w.buttonFight);
        // The label moves left to make room for the cost. On a button reaching from -280 to 280 it
        // covers -230 to 90, the stamina icon starts at 108 and the cost text ends at 275.
        w.textStart!.rectTransform.anchoredPosition = new Vector2(-70f, 0f);
        w.textStart.rectTransform.sizeDelta = new Vector2(320f, 130f);
        UIBuild.Image("IconCost", w.buttonFight.transform, 140f, 0f, 64f, 64f, sprite: Icons.Get("glyph_stamina")).raycastTarget = false;
        w.textCost = UIBuild.Text("Cost", w.buttonFight.transform, 220f, 0f, 110f, 80f, UIType.Body, HorizontalAlign.Left, UIPalette.TextOnPrimary);
        w.textCost.fontWeight = FontWeight.Bold;
        return root;
    }

    /// <summary>
    /// The key serves both as the localization key and as the end of the node name, for example
    /// "Caption_weapons".
    /// </summary>
    private static void Caption(Transform body, float x, float y, string key) =>
        UIBuild.Keyed(UIBuild.Text("Caption_" + key, body, x, y, 280f, 60f, UIType.Body, color: UIPalette.TextSubtle), TextKeys.Localize.Category, key);

    private static SelectItemElement[] Row(string name, Transform body, float y, string eventId, int count)
    {
        var slots = new SelectItemElement[count];
        // Subtracting half of count - 1 centres the row on x = 0: three slots get the factors -1,
        // 0 and 1, two would get -0.5 and 0.5. The float divisor matters, since integer division
        // would shift rows with an even count.
        for (int i = 0; i < count; i++)
            slots[i] = Slot(name + i, body, (i - (count - 1) / 2f) * SlotStep, y, eventId, i);
        return slots;
    }

    private static SelectItemElement Slot(string name, Transform parent, float x, float y, string eventId, int index)
    {
        var frame = UIBuild.Card(name, parent, x, y, SlotSize, SlotSize, PanelStyle.Panel);
        var slot = frame.gameObject.AddComponent<SelectItemElement>();
        // The button sits on the card node itself, so the slot is pressed as a whole and the item
        // icon's own button is disabled below.
        slot.buttonSelect = frame.gameObject.AddComponent<BaseButton>();
        slot.index = index;
        // Slots of one row share the event id and differ by index, so both are needed to tell
        // which slot was pressed.
        slot.eventId = eventId;
        slot.iconPlus = UIBuild.Image("Plus", frame.transform, 0f, 0f, 80f, 80f, UIPalette.TextSubtle, Icons.Get("glyph_plus")).gameObject;
        slot.iconPlus.GetComponent<Image>()!.raycastTarget = false;
        slot.iconView = WidgetTemplates.Icon<ItemView>("Item", frame.transform, SlotSize - 16f);
        slot.iconView.buttonClick!.interactable = false;
        // A new slot is empty: the plus sign stays visible, while the item view and the error mark
        // start inactive.
        slot.iconView.gameObject.SetActive(false);
        // An offset of 0.36 * 190 = 68.4 to the right and upward puts the mark in the top right
        // corner, reaching slightly past the slot's edge at 95.
        var error = UIBuild.Image("Error", frame.transform, SlotSize * 0.36f, -SlotSize * 0.36f, 56f, 56f, UIPalette.Loss, Icons.Get("glyph_info"));
        error.raycastTarget = false;
        slot.iconError = error.gameObject;
        slot.iconError.SetActive(false);
        return slot;
    }

    // ---- The selection panels ----

    public static GameObject BuildCharacterPanel()
    {
        var (root, _) = CommonPopupScreens.Panel<SelectCharacterPanel, PanelProperties>(ScreenIds.SelectCharacterPanel);
        var card = Frame(root.transform, "hero");
        var screen = card.gameObject.AddComponent<SelectCharacterScreen>();
        Detail(screen, card.transform, "inventory");
        // The list sits 50 lower than in the weapon and artifact panels to leave more height for
        // the hero's stats.
        screen.list = ItemScrollerBuild.Build<SelectCharacterScroller, UICharacterCellView>("List", card.transform, 0f, ListY + 50f, PanelWidth - 40f, ListHeight, PerRow);
        // The hero's stats fill the space between the tabs under its name and the list.
        var sections = UIBuild.Rect("Sections", card.transform, 0f, -190f, PanelWidth, 760f);
        // The section covers y from -570 to 190 on the card, which starts just below the lock
        // notice ending at -577.
        screen.tabs = sections.gameObject.AddComponent<ToggleContainer>();
        var group = sections.gameObject.AddComponent<ToggleGroup>();
        var special = UIBuild.Rect("PanelStatSpecial", sections.transform, 0f, 60f, PanelWidth - 80f, 640f);
        screen.panelSpecial = special.gameObject.AddComponent<PanelStatSpecial>();
        // The panel is its own row container. Rows are 940 wide in a container of 960, so they
        // stay inside it.
        screen.panelSpecial.container = special;
        screen.panelSpecial.rowWidth = PanelWidth - 100f;
        var main = UIBuild.Rect("PanelStatMain", sections.transform, 0f, 60f, PanelWidth - 80f, 640f);
        screen.panelMain = main.gameObject.AddComponent<PanelStatMain>();
        screen.panelMain.container = main;
        screen.panelMain.rowWidth = PanelWidth - 100f;
        special.gameObject.SetActive(false);
        // Both stat panels fill the same rectangle, so they start inactive to keep them from being
        // drawn over each other.
        main.gameObject.SetActive(false);
        var specialTab = InventoryScreens.Tab("SectionSpecial", sections.transform, -130f, -340f, 250f, 60f, "hero", group);
        var mainTab = InventoryScreens.Tab("SectionMain", sections.transform, 130f, -340f, 250f, 60f, "stats", group);
        // Each mapping ties a tab to the panel it stands for. Both tabs were created with the same
        // toggle group, and the index follows their order from left to right.
        screen.tabs._toggleMappings.Add(new ToggleMapping { index = 0, toggle = specialTab, panel = special.gameObject });
        screen.tabs._toggleMappings.Add(new ToggleMapping { index = 1, toggle = mainTab, panel = main.gameObject });
        return root;
    }

    public static GameObject BuildWeaponPanel()
    {
        var (root, _) = CommonPopupScreens.Panel<SelectWeaponPanel, PanelProperties>(ScreenIds.SelectWeaponPanel);
        WeaponScreen(Frame(root.transform, "weapons"));
        return root;
    }

    public static GameObject BuildWeaponWindow()
    {
        var (root, w) = CommonPopupScreens.Window<SelectWeaponWindow, WindowProperties>(ScreenIds.SelectWeaponWindow);
        UIBuild.Background("Cover", root.transform);
        // The window and the panel share the same weapon screen; here it also gets its host
        // window, which BuildWeaponPanel leaves unset.
        WeaponScreen(Frame(root.transform, "weapons")).hostWindow = w;
        return root;
    }

    /// <summary>
    /// Expects a card made by Frame, because the positions here and in Detail and StatPanel are
    /// measured from the centre of that card.
    /// </summary>
    private static SelectWeaponScreen WeaponScreen(Image card)
    {
        var screen = card.gameObject.AddComponent<SelectWeaponScreen>();
        Detail(screen, card.transform, "shop");
        screen.list = ItemScrollerBuild.Build<SelectWeaponPrepareScroller, UIWeaponPrepareCellView>("List", card.transform, 0f, ListY, PanelWidth - 40f, ListHeight, PerRow);
        screen.panelStat = StatPanel(card.transform);
        screen.iconWeaponType = UIBuild.Image("WeaponType", card.transform, 420f, -640f, 80f, 80f);
        screen.iconWeaponType.raycastTarget = false;
        return screen;
    }

    public static GameObject BuildArtifactPanel()
    {
        var (root, _) = CommonPopupScreens.Panel<SelectArtifactPanel, PanelProperties>(ScreenIds.SelectArtifactPanel);
        var card = Frame(root.transform, "artifacts");
        var screen = card.gameObject.AddComponent<SelectArtifactScreen>();
        Detail(screen, card.transform, "shop");
        screen.list = ItemScrollerBuild.Build<SelectArtifactPrepareScroller, UIArtifactCellView>("List", card.transform, 0f, ListY, PanelWidth - 40f, ListHeight, PerRow);
        screen.panelStat = StatPanel(card.transform);
        return root;
    }

    public static GameObject BuildRelicPanel()
    {
        var (root, _) = CommonPopupScreens.Panel<SelectRelicPanel, PanelProperties>(ScreenIds.SelectRelicPanel);
        var card = Frame(root.transform, "relics");
        var screen = card.gameObject.AddComponent<SelectRelicScreen>();
        Detail(screen, card.transform, "shop");
        var stat = UIBuild.Rect("PanelStat", card.transform, 0f, -300f, PanelWidth - 80f, 460f);
        screen.panelStat = stat.gameObject;
        // The same node is both the panel to show or hide and the parent of the skill lines.
        screen.lineContainer = stat;
        var header = UIBuild.Keyed(UIBuild.Text("Header", stat.transform, 0f, -200f, PanelWidth - 120f, 56f, UIType.Body, HorizontalAlign.Left), TextKeys.Localize.Category, "stats");
        screen.header = header.transform;
        var template = UIBuild.Rect("Line", stat.transform, 0f, 0f, PanelWidth - 120f, 52f);
        screen.lineTemplate = template.gameObject.AddComponent<StatSkillLine>();
        screen.lineTemplate.text = UIBuild.Text("Text", template.transform, 0f, 0f, PanelWidth - 120f, 52f, UIType.Small, HorizontalAlign.Left);
        // The line is a pattern to copy and stays inactive itself, so a copy has to be activated
        // before it is seen.
        template.gameObject.SetActive(false);
        // The layout group arranges the children of the stat area from top to bottom, so the
        // header, created first, leads and the positions given above do not decide the final
        // order.
        stat.gameObject.AddComponent<VerticalLayoutGroup>();
        return root;
    }

    // The panel's card with its title and close button.
    private static Image Frame(Transform root, string titleKey)
    {
        var card = UIBuild.Card("Card", root, 0f, 40f, PanelWidth, 1720f, PanelStyle.Panel);
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", card.transform, 0f, -790f, 700f, 90f, UIType.Title)), TextKeys.Localize.Category, titleKey);
        // The hub is looked up when the button is pressed, not while the tree is built. The call
        // names a priority, so what closes is the current panel of that priority.
        UIBuild.KeyedButton("ButtonClose", card.transform, 410f, -790f, 180f, 90f, TextKeys.Localize.Category, "close", ButtonStyle.Cancel, UIType.Small)
            .onClick.AddListener(() => UIController.Instance.CloseCurrentPanel(PanelPriority.Package));
        return card;
    }

    // The detail area's name, lock panel and text, and the equip and go buttons under the list.
    private static void Detail(SelectionScreen screen, Transform card, string goKey)
    {
        screen.textName = UIBuild.AsTitle(UIBuild.Text("Name", card, 0f, -680f, 760f, 80f, UIType.Heading));
        // The notice is 600 wide: the icon covers -275 to -225 and the text -220 to 280, so the
        // two do not overlap.
        var lockPanel = UIBuild.Image("PanelLock", card, 0f, -610f, 600f, 66f, UIPalette.Dim);
        lockPanel.raycastTarget = false;
        screen.panelLock = lockPanel.gameObject;
        UIBuild.Image("IconLock", lockPanel.transform, -250f, 0f, 50f, 50f, sprite: Icons.Get("glyph_lock")).raycastTarget = false;
        screen.textLock = UIBuild.Text("Text", lockPanel.transform, 30f, 0f, 500f, 60f, UIType.Small, color: UIPalette.Loss);
        screen.panelLock.SetActive(false);
        // The caller chooses the caption of the go button: "inventory" for heroes, "shop" for
        // weapons, artifacts and relics. Its right edge at -30 and the equip button's left edge at
        // 30 leave a gap of 60.
        screen.buttonGo = UIBuild.KeyedButton("ButtonGo", card, -230f, 755f, 400f, 130f, TextKeys.Localize.Category, goKey, ButtonStyle.Secondary);
        screen.buttonEquip = UIBuild.KeyedButton("ButtonEquip", card, 230f, 755f, 400f, 130f, TextKeys.Select.Category, TextKeys.Select.Equip, ButtonStyle.Primary);
    }

    private static PanelStatItem StatPanel(Transform card)
    {
        var rect = UIBuild.Rect("PanelStat", card, 0f, -250f, PanelWidth - 80f, 560f);
        var panel = rect.gameObject.AddComponent<PanelStatItem>();
        panel.container = rect;
        panel.rowWidth = PanelWidth - 100f;
        // The description hangs on the card and not in the container, which keeps it apart from
        // the stat rows. It starts at y = 40, just below the stat area ending at 30.
        panel.textDescription = UIBuild.Text("Description", card, 0f, 70f, PanelWidth - 80f, 60f, UIType.Small, color: UIPalette.TextSubtle);
        return panel;
    }
}
