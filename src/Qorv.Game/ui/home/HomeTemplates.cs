/*
 * Builds the object trees of four screens in code and hands the controls to the controllers that
 * drive them. Each public builder makes a screen root, attaches its panel controller through
 * Screen, creates the children, stores the ones the controller needs in its fields and returns the
 * root. Private helpers make the repeated pieces (buttons, rows, bars), and the home panel and the
 * bottom bar share BottomMenu. No state is kept between calls and no game data is read: many texts
 * start empty and optional parts start inactive, to be filled or shown later through those fields.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;

namespace Qorv.UI;

/// <summary>
/// The templates of the home panel, the top bar and the settings panel, drawn from plain shapes and the
/// icon atlas on the 1080x1920 canvas (y down).
/// </summary>
public static class HomeTemplates
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The panel's layer as the screen catalogue names it.</summary>
    private static T Screen<T>(GameObject root, string id) where T : APanelController, new()
    {
        var panel = root.AddComponent<T>();
        // An id the catalogue does not know is not an error here: the panel is still built, with
        // PanelPriority.None.
        panel.properties = new PanelProperties { Priority = ScreenCatalog.TryGet(id, out var info) ? info.Priority : PanelPriority.None };
        return panel;
    }

    private static UIText Localized(string name, Transform parent, string key, float size,
        HorizontalAlign align = HorizontalAlign.Center, FontWeight weight = FontWeight.Regular, string category = "localize")
    {
        // The key doubles as the label's first text; the localizer is attached afterwards with the
        // same key, so a new label needs an entry under its category.
        var label = UIBuild.Label(name, parent, key, size, align, weight);
        LocalizeHelper.On(label, category, key);
        return label;
    }

    private static Button TextButton(string name, Transform parent, Vector2 size, string key, float fontSize = 44f,
        ButtonStyle style = ButtonStyle.Secondary)
    {
        // The size given here only sizes the button. Callers that need it at a fixed spot call
        // UIBuild.Place afterwards and repeat the size, so both values must be changed together.
        var button = UIBuild.Button(name, parent, size, out var caption, style);
        caption.fontSize = fontSize;
        caption.text = key;
        LocalizeHelper.On(caption, "localize", key);
        return button;
    }

    private static Button GlyphButton(string name, Transform parent, Vector2 size, string glyph, ButtonStyle style = ButtonStyle.Neutral)
    {
        var button = UIBuild.Button(name, parent, size, out var caption, style);
        // UIBuild.Button always supplies a caption, so it is switched off here rather than
        // removed, leaving the glyph as the visible content.
        caption.gameObject.SetActive(false);
        var icon = UIBuild.Stretched("Glyph", button.transform).AddComponent<Image>();
        icon.sprite = HomeArt.Glyph(glyph);
        icon.preserveAspect = true;
        // The glyph lies over the button's own graphic; leaving it out of raycasts lets a press
        // reach the button underneath.
        icon.raycastTarget = false;
        // On a stretched rectangle a negative sizeDelta is a margin, so the glyph takes 64% of the
        // button's width, and of its height less the lip. A 100x100 button gives a glyph area 64
        // wide and 64 minus ButtonLip high.
        UIBuild.Rect(icon.gameObject).sizeDelta = V(-size.X * 0.36f, -size.Y * 0.36f - UIMetrics.ButtonLip);
        return button;
    }

    /// <summary>A tab of the navigation bar: its icon above a short label.</summary>
    private static Button NavButton(string name, Transform parent, string key, string glyph)
    {
        var size = V(196f, 170f);
        var button = TextButton(name, parent, size, key, 30f, ButtonStyle.Neutral);
        // TextButton does not return its caption, so it is looked up again on the button; the
        // null-forgiving mark relies on TextButton having just created one.
        var caption = UIBuild.Label(button)!;
        UIBuild.Place(caption.gameObject, V(0.5f, 1f), V(184f, 54f), V(0f, -14f));
        caption.wrap = false;
        var icon = UIBuild.Node("Glyph", button.transform).AddComponent<Image>();
        // In the 170 high button the icon covers 14 to 98 from the top and the caption 102 to 156,
        // which leaves 4 units between them. Enlarging either one needs the other moved.
        UIBuild.Place(icon.gameObject, V(0.5f, 0f), V(84f, 84f), V(0f, 14f));
        icon.sprite = HomeArt.Glyph(glyph);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        return button;
    }

    private static Button PlainButton(string name, Transform parent, Vector2 size, string text, float fontSize,
        ButtonStyle style = ButtonStyle.Neutral)
    {
        var button = UIBuild.Button(name, parent, size, out var caption, style);
        caption.text = text;
        caption.fontSize = fontSize;
        return button;
    }

    // ---- home panel ------------------------------------------------------------------------

    public static GameObject BuildHomePanel()
    {
        // The blocks are stacked by fixed heights from the top: map card 300 to 1200, play 1250 to
        // 1430, offers 1460 to 1580, limited offers 1590 to 1710, and the menu bar from 1720 to
        // the bottom at 1920. Changing one height means shifting the blocks below it.
        var root = UIBuild.ScreenRoot(ScreenIds.HomePanel);
        UIBuild.Background("Backdrop", root.transform);
        var panel = Screen<HomePanel>(root, ScreenIds.HomePanel);

        BuildMapPreview(root.transform);

        panel.buttonPlay = TextButton("ButtonPlay", root.transform, V(620f, 180f), "play", 76f, ButtonStyle.Primary);
        UIBuild.Place(panel.buttonPlay.gameObject, V(0.5f, 0f), V(620f, 180f), V(0f, 1250f));

        // Eight buttons of 110 with seven gaps of 16 take 992 of the 1040 width. A ninth would
        // need 1118 and no longer fit, which is why the offers are split over two rows of fixed
        // width.
        var offers = Row("Offers", root.transform, V(1040f, 120f), V(0f, 1460f));
        panel.buttonPiggyBank = Offer(offers, "PiggyBank", "gift", out panel.piggyBank);
        panel.buttonFirstPurchase = Offer(offers, "FirstPurchase", "star", out panel.firstPurchase);
        panel.buttonStarterPack = Offer(offers, "StarterPack", "gift", out panel.starterPack);
        panel.buttonOfferPack = Offer(offers, "OfferPack", "gift", out panel.offerPack);
        panel.buttonAllCharacter = Offer(offers, "AllCharacter", "star", out panel.allCharacterPack);
        panel.buttonIdle = Offer(offers, "Idle", "stamina", out panel.idleReward);
        // The icon object is discarded, but this button starts inactive like its neighbours. It
        // can still be shown through the button's own gameObject, which is the same object that
        // Offer hands out.
        panel.buttonGrowthFund = Offer(offers, "GrowthFund", "plus", out _);
        panel.buttonPremiumCard = Offer(offers, "PremiumCard", "star", out _);
        var limited = Row("LimitedOffers", root.transform, V(1040f, 120f), V(0f, 1590f));
        panel.buttonFreeReward = Offer(limited, "FreeReward", "ad", out _);
        panel.buttonLimitedPackLogin = Offer(limited, "LimitedPackLogin", "gift", out panel.limitedPackLogin);
        panel.buttonLimitedPackStage = Offer(limited, "LimitedPackStage", "gift", out panel.limitedPackStage);
        panel.buttonLimitedPackWatchAds = Offer(limited, "LimitedPackWatchAds", "ad", out panel.limitedPackWatchAds);
        panel.buttonLimitedPackOwnerWeapon = Offer(limited, "LimitedPackOwnerWeapon", "gift", out panel.limitedPackOwnerWeapon);
        panel.buttonLimitedPackOwnerArtifact = Offer(limited, "LimitedPackOwnerArtifact", "gift", out panel.limitedPackOwnerArtifact);
        panel.buttonEvent = Offer(limited, "EventPack", "heart", out panel.eventPack);

        var bottom = BottomMenu(root.transform);
        (panel.buttonShop, panel.buttonInventory, panel.buttonTalent, panel.buttonQuest, panel.buttonMode) =
            (bottom.Shop, bottom.Inventory, bottom.Talent, bottom.Quest, bottom.Mode);
        return root;
    }

    /// <summary>
    /// Carries the five menu buttons out of BottomMenu, so that HomePanel and BottomHomePanel, two
    /// separate controller types, can each copy them into their own fields.
    /// </summary>
    private readonly record struct MenuButtons(Button Shop, Button Inventory, Button Talent, Button Quest, Button Mode);

    private static MenuButtons BottomMenu(Transform parent)
    {
        // Five tabs of 196, four gaps of 12 and 14 of padding on both sides come to 1056 of the
        // 1080 width; the tab height of 170 plus padding makes 198 of 200. A sixth tab would need
        // narrower buttons.
        var bottom = UIBuild.Node("BottomMenu", parent);
        UIBuild.Place(bottom, V(0.5f, 1f), V(1080f, 200f));
        UIBuild.Skin(bottom.AddComponent<Image>(), PanelStyle.Inset);
        var layout = bottom.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.padding = Padding.All(14f);
        layout.childAlignment = Alignment.MiddleCenter;
        // Arguments are evaluated left to right, so this order is also the order in which the tabs
        // become children of the layout group, and thus their order on screen. The record is
        // positional: swapping two lines would hand the panels the wrong buttons without a compile
        // error.
        return new MenuButtons(
            NavButton("ButtonShop", bottom.transform, "shop", "shop"),
            NavButton("ButtonInventory", bottom.transform, "inventory", "inventory"),
            NavButton("ButtonTalent", bottom.transform, "talent_tree", "talent"),
            NavButton("ButtonQuest", bottom.transform, "quest", "quest"),
            NavButton("ButtonMode", bottom.transform, "mode", "mode"));
    }

    /// <summary>The bottom bar on its own: play and the menu row.</summary>
    public static GameObject BuildBottomHomePanel()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.BottomHomePanel);
        var panel = Screen<BottomHomePanel>(root, ScreenIds.BottomHomePanel);
        var bottom = BottomMenu(root.transform);
        (panel.buttonShop, panel.buttonInventory, panel.buttonTalent, panel.buttonQuest, panel.buttonMode) =
            (bottom.Shop, bottom.Inventory, bottom.Talent, bottom.Quest, bottom.Mode);
        panel.buttonPlay = TextButton("ButtonPlay", root.transform, V(420f, 150f), "play", 60f, ButtonStyle.Primary);
        // Anchored to the bottom edge, the button ends 220 above it, which leaves 20 units of air
        // over the 200 high menu bar.
        UIBuild.Place(panel.buttonPlay.gameObject, V(0.5f, 1f), V(420f, 150f), V(0f, -220f));
        return root;
    }

    /// <summary>
    /// Makes an empty, centred strip that lays its children out from left to right. The offset is
    /// measured from the top of the parent, and the returned transform is what Offer adds its
    /// buttons to.
    /// </summary>
    private static Transform Row(string name, Transform parent, Vector2 size, Vector2 offset)
    {
        var row = UIBuild.Node(name, parent);
        UIBuild.Place(row, V(0.5f, 0f), size, offset);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16f;
        layout.childAlignment = Alignment.MiddleCenter;
        return row.transform;
    }

    /// <summary>
    /// Makes one square offer button in a row and starts it hidden, so an offer appears only once
    /// something activates it. The out value is the button's own object rather than the glyph
    /// inside it, so activating it shows the whole button.
    /// </summary>
    private static Button Offer(Transform row, string name, string glyph, out GameObject icon)
    {
        var button = GlyphButton("Button" + name, row, V(110f, 110f), glyph);
        icon = button.gameObject;
        icon.SetActive(false);
        return button;
    }

    /// <summary>
    /// Builds the map card with its picture, arrows and first-clear rewards. The references go into
    /// the MapPreview component on the card itself; the home panel is given none of them.
    /// </summary>
    private static void BuildMapPreview(Transform parent)
    {
        var card = UIBuild.Card("MapPreview", parent);
        UIBuild.Place(card.gameObject, V(0.5f, 0f), V(960f, 900f), V(0f, 300f));
        var preview = card.gameObject.AddComponent<MapPreview>();

        preview.textName = UIBuild.Title("TextName", card.transform, "", UIType.Heading);
        UIBuild.Place(preview.textName.gameObject, V(0.5f, 0f), V(900f, 100f), V(0f, 24f));

        var frame = UIBuild.Node("Picture", card.transform);
        UIBuild.Place(frame, V(0.5f, 0f), V(640f, 460f), V(0f, 140f));
        var frameImage = frame.AddComponent<Image>();
        UIBuild.Skin(frameImage, PanelStyle.Inset);
        // The frame, not the picture, is the button: its sunken image is the target graphic, and
        // the picture inside is kept out of raycasts so that a press on it still selects the map.
        preview.buttonSelectMap = frame.AddComponent<Button>();
        preview.buttonSelectMap.targetGraphic = frameImage;
        preview.buttonSelectMap.pressedColor = UIPalette.TextSubtle;
        preview.iconMap = UIBuild.Stretched("IconMap", frame.transform).AddComponent<Image>();
        preview.iconMap.preserveAspect = true;
        preview.iconMap.raycastTarget = false;
        // Leaves a margin of 40 on each side, so the picture has 560x380 inside the 640x460 frame
        // and keeps its proportions within that.
        UIBuild.Rect(preview.iconMap.gameObject).sizeDelta = V(-80f, -80f);
        // World 0 is only the starting picture, so the frame is not blank before a map is chosen.
        preview.iconMap.sprite = HomeArt.WorldPicture(0);

        preview.buttonPreviousMap = PlainButton("ButtonPreviousMap", card.transform, V(120f, 150f), "<", 80f);
        // The arrows are centred on the picture: 295 plus half of 150 is 370, the same as 140 plus
        // half of 460. Move the frame and this offset has to follow, here and for the next arrow.
        UIBuild.Place(preview.buttonPreviousMap.gameObject, V(0f, 0f), V(120f, 150f), V(28f, 295f));
        preview.buttonNextMap = PlainButton("ButtonNextMap", card.transform, V(120f, 150f), ">", 80f);
        UIBuild.Place(preview.buttonNextMap.gameObject, V(1f, 0f), V(120f, 150f), V(-28f, 295f));

        var rewardsTitle = Localized("FirstClear", card.transform, "first_clear_reward", 36f);
        rewardsTitle.color = UIPalette.TextSubtle;
        UIBuild.Place(rewardsTitle.gameObject, V(0.5f, 0f), V(900f, 60f), V(0f, 620f));
        var container = UIBuild.Node("Rewards", card.transform);
        UIBuild.Place(container, V(0.5f, 0f), V(900f, 170f), V(0f, 690f));
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = Alignment.MiddleCenter;
        preview.container = container.transform;
        // The template hangs on the card and not in the container, so the layout group does not
        // count it as a reward. At 150 wide with gaps of 24, five rewards take 846 of the
        // container's 900.
        preview.templateRewards = BuildRewardIcon(card.transform);
    }

    /// <summary>
    /// Makes the hidden pattern of a first-clear reward: an item icon with a tick over its top
    /// right corner. The tick and the whole icon are switched off separately, so showing the icon
    /// does not by itself mark the reward as claimed.
    /// </summary>
    internal static IconFirstClearView BuildRewardIcon(Transform parent)
    {
        var icon = WidgetTemplates.Icon("TemplateReward", parent, 150f);
        var view = icon.gameObject.AddComponent<IconFirstClearView>();
        view.iconView = icon;
        var check = UIBuild.Node("Check", icon.transform).AddComponent<Image>();
        check.sprite = HomeArt.Glyph("check");
        check.color = UIPalette.Gain;
        check.raycastTarget = false;
        // The offset pushes the tick 8 units out past the icon's corner, to the right and upwards,
        // since y runs down.
        UIBuild.Place(check.gameObject, V(1f, 0f), V(56f, 56f), V(8f, -8f));
        view.panelCheck = check.gameObject;
        check.gameObject.SetActive(false);
        icon.gameObject.SetActive(false);
        return view;
    }

    // ---- top bar ---------------------------------------------------------------------------

    public static GameObject BuildTopHomePanel()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.TopHomePanel);
        var panel = Screen<TopHomePanel>(root, ScreenIds.TopHomePanel);
        var strip = UIBuild.Node("Strip", root.transform);
        UIBuild.Place(strip, V(0.5f, 0f), V(1080f, 170f));
        UIBuild.Skin(strip.AddComponent<Image>(), PanelStyle.Inset);

        // The index sets the bar's column, at x = 12 + 212 * index. Four bars end at 848, just
        // before the button at 862, so a fifth would run into the buttons on the right.
        panel.gold = Bar(strip.transform, "Gold", 0);
        panel.gem = Bar(strip.transform, "Gem", 1);
        panel.stamina = Bar(strip.transform, "Stamina", 2);
        panel.adsCoupon = Bar(strip.transform, "AdsCoupon", 3);
        panel.textTimeStamina = UIBuild.Label("TextTimeStamina", strip.transform, "", 30f, color: UIPalette.TextSubtle);
        // Uses the stamina bar's column, index 2, so x is 436, and starts 5 units below the bar,
        // which ends at 117. If the bars are reordered, this 2 must change with them.
        UIBuild.Place(panel.textTimeStamina.gameObject, V(0f, 0f), V(200f, 40f), V(12f + 212f * 2, 122f));
        panel.textTimeStamina.gameObject.SetActive(false);

        panel.buttonShowAllCurrency = GlyphButton("ButtonShowAllCurrency", strip.transform, V(84f, 84f), "plus", ButtonStyle.Secondary);
        UIBuild.Place(panel.buttonShowAllCurrency.gameObject, V(0f, 0f), V(84f, 84f), V(862f, 33f));
        panel.buttonSettings = GlyphButton("ButtonSettings", strip.transform, V(100f, 100f), "settings");
        UIBuild.Place(panel.buttonSettings.gameObject, V(1f, 0f), V(100f, 100f), V(-14f, 25f));

        // Created after the strip, so it lies over the top bar. Its dimmed image fills the screen
        // and is the target of the close button, which makes a press outside the list close it.
        var all = UIBuild.Stretched("PanelAllCurrency", root.transform);
        var catcher = all.AddComponent<Image>();
        catcher.color = UIPalette.Dim;
        panel.buttonCloseAllCurrency = all.AddComponent<Button>();
        panel.buttonCloseAllCurrency.targetGraphic = catcher;
        var list = UIBuild.Card("CurrencyList", all.transform);
        UIBuild.Place(list.gameObject, V(0.5f, 0f), V(1020f, 1040f), V(0f, 180f));
        var content = UIBuild.Stretched("Content", list.transform);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Two columns of 480, a gap of 16 and padding of 20 on both sides make 1016 of the card's
        // 1020. In height, nine rows take 1036 of 1040, so there is room for 18 currencies.
        grid.cellSize = V(480f, 100f);
        grid.spacing = V(16f, 12f);
        grid.padding = Padding.All(20f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        panel.currencyContainer = content.transform;
        // Parented to the card beside the grid's content, so the hidden template does not use up a
        // cell.
        panel.template = CurrencyRow(list.transform);
        panel.panelAllCurrency = all;
        // Hidden last, once the whole list is in place; the panel keeps the reference it needs to
        // show it again.
        all.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one currency counter of the strip. The whole badge is the button, with its background
    /// as the graphic that reacts to a press.
    /// </summary>
    private static UIResourceBar Bar(Transform parent, string name, int index)
    {
        var go = UIBuild.Node(name, parent);
        UIBuild.Place(go, V(0f, 0f), V(200f, 84f), V(12f + 212f * index, 33f));
        var back = go.AddComponent<Image>();
        UIBuild.Skin(back, PanelStyle.Badge);
        var bar = go.AddComponent<UIResourceBar>();
        bar.buttonClick = go.AddComponent<Button>();
        bar.buttonClick.targetGraphic = back;
        bar.buttonClick.pressedColor = UIPalette.TextSubtle;
        FillBar(bar, go.transform, 200f);
        return bar;
    }

    /// <summary>
    /// Adds the icon and the number that the strip's bars and the rows of the full list have in
    /// common. The width must be that of the parent: the number gets all but 90 of it, so at 200 it
    /// is 110 wide, from 76 to 186, just right of the icon's edge at 74.
    /// </summary>
    private static void FillBar(UIResourceBar bar, Transform go, float width)
    {
        bar.icon = UIBuild.Node("Icon", go).AddComponent<Image>();
        UIBuild.Place(bar.icon.gameObject, V(0f, 0.5f), V(64f, 64f), V(10f, 0f));
        bar.icon.preserveAspect = true;
        bar.icon.raycastTarget = false;
        bar.textNumber = UIBuild.Label("TextNumber", go, "", 36f, HorizontalAlign.Right, FontWeight.Bold);
        UIBuild.Place(bar.textNumber.gameObject, V(1f, 0.5f), V(width - 90f, 70f), V(-14f, 0f));
    }

    private static CurrencyElement CurrencyRow(Transform parent)
    {
        var go = UIBuild.Node("TemplateCurrency", parent);
        UIBuild.Rect(go).sizeDelta = V(480f, 100f);
        UIBuild.Skin(go.AddComponent<Image>(), PanelStyle.Badge);
        var row = go.AddComponent<CurrencyElement>();
        row.uiResourceBar = go.AddComponent<UIResourceBar>();
        FillBar(row.uiResourceBar, go.transform, 480f);
        // FillBar made the number 390 wide for this row, which would cover the name starting at
        // 84; it is narrowed to 170 and stays against the right edge.
        UIBuild.Rect(row.uiResourceBar.textNumber!.gameObject).sizeDelta = V(170f, 70f);
        row.textName = UIBuild.Label("TextName", go.transform, "", 32f, HorizontalAlign.Left);
        UIBuild.Place(row.textName.gameObject, V(0f, 0.5f), V(220f, 70f), V(84f, 0f));
        go.SetActive(false);
        return row;
    }

    // ---- settings --------------------------------------------------------------------------

    public static GameObject BuildSettingsPanel()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.SettingsPanel);
        var panel = Screen<SettingsPanel>(root, ScreenIds.SettingsPanel);
        UIBuild.AddFades(panel);
        var card = UIBuild.Card("Card", root.transform);
        UIBuild.Place(card.gameObject, V(0.5f, 0.5f), V(960f, 1600f));
        card.gameObject.AddComponent<PopIn>();
        var c = card.transform;

        var title = UIBuild.AsTitle(Localized("Title", c, "settings", UIType.Title));
        UIBuild.Place(title.gameObject, V(0.5f, 0f), V(700f, 110f), V(0f, 30f));
        panel.buttonClose = GlyphButton("ButtonClose", c, V(100f, 100f), "close", ButtonStyle.Cancel);
        UIBuild.Place(panel.buttonClose.gameObject, V(1f, 0f), V(100f, 100f), V(-24f, 30f));

        // One sunken row per setting: the name on the left, its control on the right edge of the row.
        var system = card.gameObject.AddComponent<PanelSettingsSystem>();
        // SettingRow runs first, then the control is made under the card, and Control moves it
        // into the row. Rows are 116 apart, 100 high with a gap of 16, so a new row means shifting
        // everything below it. These controls belong to the PanelSettingsSystem on the card, while
        // close, copy, social and account go to SettingsPanel.
        system.sliderMusic = Control(SettingRow(c, "music", 160f), UIBuild.Slider("Slider", c, ControlWidth, RowHeight));
        system.sliderSFX = Control(SettingRow(c, "sound", 276f), UIBuild.Slider("Slider", c, ControlWidth, RowHeight));
        system.buttonSelectLanguage = Control(SettingRow(c, "language", 392f),
            UIBuild.Button("ButtonSelectLanguage", c, V(ControlWidth, 84f), out var languageCaption, ButtonStyle.Neutral));
        languageCaption.fontSize = 36f;
        system.textLanguage = languageCaption;
        system.invertControlToggle = Control(SettingRow(c, "invert_control", 508f), UIBuild.Toggle("Toggle", c));
        system.showTextDamageToggle = Control(SettingRow(c, "show_damage_text", 624f), UIBuild.Toggle("Toggle", c));

        system.buttonFeedback = TextButton("ButtonFeedback", c, V(410f, 100f), "feedback", UIType.Button);
        // Two buttons of 410, each 60 in from its card edge, leave 20 between them and line up
        // with the 840 wide rows, as (960 - 840) / 2 is 60.
        UIBuild.Place(system.buttonFeedback.gameObject, V(0f, 0f), V(410f, 100f), V(60f, 752f));
        system.buttonPatchNote = TextButton("ButtonPatchNote", c, V(410f, 100f), "patch_note", UIType.Button);
        UIBuild.Place(system.buttonPatchNote.gameObject, V(1f, 0f), V(410f, 100f), V(-60f, 752f));

        var device = SettingRow(c, "device_id", 880f, 130f);
        // This row is 130 high and holds two lines, so the name is moved from the middle to the
        // top, 6 to 70, with the id under it from 70 to 120. The lookup depends on the child name
        // "Label" that SettingRow gives.
        UIBuild.Place(device.Find("Label")!.gameObject, V(0f, 0f), V(560f, 64f), V(RowInset, 6f));
        panel.textDeviceId = UIBuild.Label("TextDeviceId", device, "", UIType.Fine, HorizontalAlign.Left, color: UIPalette.TextSubtle);
        UIBuild.Place(panel.textDeviceId.gameObject, V(0f, 0f), V(580f, 50f), V(RowInset, 70f));
        panel.buttonCopy = TextButton("ButtonCopy", device, V(220f, 90f), "copy", 36f);
        UIBuild.Place(panel.buttonCopy.gameObject, V(1f, 0.5f), V(220f, 90f), V(-16f, 0f));

        var social = UIBuild.Node("Social", c);
        // Four buttons of 198 and three gaps of 16 fill the 840 width exactly.
        UIBuild.Place(social, V(0.5f, 0f), V(RowWidth, 96f), V(0f, 1034f));
        var socialLayout = social.AddComponent<HorizontalLayoutGroup>();
        socialLayout.spacing = 16f;
        socialLayout.childAlignment = Alignment.MiddleCenter;
        // Brand names stay as they are in every language.
        panel.buttonReddit = PlainButton("ButtonReddit", social.transform, V(198f, 96f), "Reddit", 32f);
        panel.buttonFacebook = PlainButton("ButtonFacebook", social.transform, V(198f, 96f), "Facebook", 32f);
        panel.buttonDiscord = PlainButton("ButtonDiscord", social.transform, V(198f, 96f), "Discord", 32f);
        panel.buttonIns = PlainButton("ButtonIns", social.transform, V(198f, 96f), "Instagram", 32f);

        panel.buttonPrivacyPolicy = TextButton("ButtonPrivacyPolicy", c, V(410f, 96f), "privacy_policy", 34f, ButtonStyle.Neutral);
        UIBuild.Place(panel.buttonPrivacyPolicy.gameObject, V(0f, 0f), V(410f, 96f), V(60f, 1150f));
        panel.buttonGiftCode = TextButton("ButtonGiftCode", c, V(410f, 96f), "gift_code", 34f, ButtonStyle.Neutral);
        UIBuild.Place(panel.buttonGiftCode.gameObject, V(1f, 0f), V(410f, 96f), V(-60f, 1150f));

        // Despite the field's name, this is the whole account box and not just a text, so
        // switching it off hides the sign-in and save buttons too.
        panel.textGoogleAccount = AccountSection(c);

        panel.buttonOpenCheat = GlyphButton("ButtonOpenCheat", c, V(96f, 96f), "info");
        UIBuild.Place(panel.buttonOpenCheat.gameObject, V(0f, 1f), V(96f, 96f), V(24f, -24f));
        // Starts hidden; it has to be activated through the panel's field before it can be
        // pressed.
        panel.buttonOpenCheat.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Shared measures of the settings rows. SettingRow and Control both work from them, so the
    /// name and the control keep fitting into one row when a value changes.
    /// </summary>
    private const float RowWidth = 840f;
    private const float RowHeight = 100f;
    private const float RowInset = 28f;
    private const float ControlWidth = 400f;

    /// <summary>The cloud copy's account section: who is signed in, sign-in or sign-out, and a manual save.</summary>
    private static GameObject AccountSection(Transform card)
    {
        var box = UIBuild.Node("Account", card);
        UIBuild.Place(box, V(0.5f, 0f), V(RowWidth, 200f), V(0f, 1266f));
        UIBuild.Skin(box.AddComponent<Image>(), PanelStyle.Inset);
        var account = box.AddComponent<ShowAccountInfoButton>();
        account.accountInfoText = UIBuild.Label("AccountInfo", box.transform, "", 34f, HorizontalAlign.Left);
        UIBuild.Place(account.accountInfoText.gameObject, V(0f, 0f), V(500f, 80f), V(RowInset, 12f));
        account.textBinding = UIBuild.Label("Binding", box.transform, "", 30f, HorizontalAlign.Left);
        UIBuild.Place(account.textBinding.gameObject, V(0f, 0f), V(500f, 70f), V(RowInset, 100f));
        account.loginBtn = UIBuild.Button("ButtonLogin", box.transform, V(260f, 90f), out var login, ButtonStyle.Primary);
        UIBuild.Place(account.loginBtn.gameObject, V(1f, 0f), V(260f, 90f), V(-16f, 10f));
        account.loginCaption = login;
        account.logoutBtn = UIBuild.Button("ButtonLogout", box.transform, V(260f, 90f), out var logout, ButtonStyle.Cancel);
        // Login and logout take the same rectangle, so only one of them can usefully show at a
        // time; neither is hidden here. The save button sits directly below, from 100 to 190 in
        // the 200 high box.
        UIBuild.Place(account.logoutBtn.gameObject, V(1f, 0f), V(260f, 90f), V(-16f, 10f));
        account.logoutCaption = logout;
        account.buttonSaveData = UIBuild.Button("ButtonSaveData", box.transform, V(260f, 90f), out var save);
        UIBuild.Place(account.buttonSaveData.gameObject, V(1f, 0f), V(260f, 90f), V(-16f, 100f));
        account.saveCaption = save;
        // These three captions have no localization key attached here, unlike those of TextButton;
        // the account component receives them to set their texts.
        foreach (var caption in new[] { login, logout, save }) caption.fontSize = 34f;
        return box;
    }

    /// <summary>A sunken row across the card at a height, with the setting's name at its left.</summary>
    private static Transform SettingRow(Transform card, string key, float y, float height = RowHeight)
    {
        var row = UIBuild.Node("Row_" + key, card);
        UIBuild.Place(row, V(0.5f, 0f), V(RowWidth, height), V(0f, y));
        var back = row.AddComponent<Image>();
        UIBuild.Skin(back, PanelStyle.Inset);
        // The background is decoration only, so it does not catch presses meant for something
        // else.
        back.raycastTarget = false;
        var label = Localized("Label", row.transform, key, UIType.Body, HorizontalAlign.Left);
        // Reserves the full ControlWidth at first, giving the name 840 - 400 - 56 = 384. Control
        // later replaces this with the width its control really leaves free.
        UIBuild.Place(label.gameObject, V(0f, 0.5f), V(RowWidth - ControlWidth - RowInset * 2, height), V(RowInset, 0f));
        return row.transform;
    }

    /// <summary>Moves a control into its row, against the row's right edge; the name takes the rest of the row.</summary>
    private static T Control<T>(Transform row, T control) where T : Component
    {
        control.transform.SetParent(row, false);
        // The control must have a fixed size of its own, because its sizeDelta is taken as its
        // width and height; a stretched one would give a wrong width for the name.
        var size = UIBuild.Rect(control.gameObject).sizeDelta;
        UIBuild.Place(control.gameObject, V(1f, 0.5f), size, V(-16f, 0f));
        var label = UIBuild.Rect(row.Find("Label")!.gameObject);
        // Keeps the label's height and changes only its width. A control 400 wide leaves 384, so
        // the name runs from 28 to 412 and the control starts at 424; the gap of 12 is the same
        // for other widths. The row must come from SettingRow, since its "Label" child is assumed
        // to exist.
        label.sizeDelta = label.sizeDelta with { X = RowWidth - size.X - RowInset * 2 };
        return control;
    }
}
