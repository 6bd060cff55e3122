using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Quillon;

namespace Qorv;

/// <summary>
/// The templates of the home panel, the top bar and the settings panel, drawn from plain shapes and the
/// icon atlas on the 1080x1920 canvas (y down).
/// </summary>
public static class HomeTemplates
{
    private static readonly Color32 Backdrop = new(20, 26, 42);
    private static readonly Color32 BarColor = new(12, 16, 28, 230);
    private static readonly Color32 PillColor = new(40, 48, 70);
    private static readonly Color32 OfferColor = new(196, 92, 160);
    private static readonly Color32 TrackColor = new(58, 66, 90);
    private static readonly Color32 CheckColor = new(96, 214, 120);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The panel's layer as the screen catalogue names it.</summary>
    private static T Screen<T>(GameObject root, string id) where T : APanelController, new()
    {
        var panel = root.AddComponent<T>();
        panel.properties = new PanelProperties { Priority = ScreenCatalog.TryGet(id, out var info) ? info.Priority : PanelPriority.None };
        return panel;
    }

    private static UIText Localized(string name, Transform parent, string key, float size,
        HorizontalAlign align = HorizontalAlign.Center, FontWeight weight = FontWeight.Regular, string category = "localize")
    {
        var label = UIBuild.Label(name, parent, key, size, align, weight);
        LocalizeHelper.On(label, category, key);
        return label;
    }

    private static Button TextButton(string name, Transform parent, Vector2 size, string key, float fontSize = 44f, Color32? color = null)
    {
        var button = UIBuild.Button(name, parent, size, out var caption, color);
        caption.fontSize = fontSize;
        caption.text = key;
        LocalizeHelper.On(caption, "localize", key);
        return button;
    }

    private static Button GlyphButton(string name, Transform parent, Vector2 size, string glyph, Color32? color = null)
    {
        var button = UIBuild.Button(name, parent, size, out var caption, color);
        caption.gameObject.SetActive(false);
        var icon = UIBuild.Stretched("Glyph", button.transform).AddComponent<Image>();
        icon.sprite = HomeArt.Glyph(glyph);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        UIBuild.Rect(icon.gameObject).sizeDelta = V(-size.X * 0.3f, -size.Y * 0.3f);
        return button;
    }

    private static Button PlainButton(string name, Transform parent, Vector2 size, string text, float fontSize)
    {
        var button = UIBuild.Button(name, parent, size, out var caption);
        caption.text = text;
        caption.fontSize = fontSize;
        return button;
    }

    // ---- home panel ------------------------------------------------------------------------

    public static GameObject BuildHomePanel()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.HomePanel);
        var back = UIBuild.Stretched("Backdrop", root.transform).AddComponent<Image>();
        back.color = Backdrop;
        back.raycastTarget = false;
        var panel = Screen<HomePanel>(root, ScreenIds.HomePanel);

        BuildMapPreview(root.transform);

        panel.buttonPlay = TextButton("ButtonPlay", root.transform, V(620f, 180f), "play", 76f, UIBuild.HighlightColor);
        UIBuild.Place(panel.buttonPlay.gameObject, V(0.5f, 0f), V(620f, 180f), V(0f, 1250f));

        var offers = Row("Offers", root.transform, V(1040f, 120f), V(0f, 1460f));
        panel.buttonPiggyBank = Offer(offers, "PiggyBank", "gift", out panel.piggyBank);
        panel.buttonFirstPurchase = Offer(offers, "FirstPurchase", "star", out panel.firstPurchase);
        panel.buttonStarterPack = Offer(offers, "StarterPack", "gift", out panel.starterPack);
        panel.buttonOfferPack = Offer(offers, "OfferPack", "gift", out panel.offerPack);
        panel.buttonAllCharacter = Offer(offers, "AllCharacter", "star", out panel.allCharacterPack);
        panel.buttonIdle = Offer(offers, "Idle", "stamina", out panel.idleReward);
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

    private readonly record struct MenuButtons(Button Shop, Button Inventory, Button Talent, Button Quest, Button Mode);

    private static MenuButtons BottomMenu(Transform parent)
    {
        var bottom = UIBuild.Node("BottomMenu", parent);
        UIBuild.Place(bottom, V(0.5f, 1f), V(1080f, 200f));
        var bottomBack = bottom.AddComponent<Image>();
        bottomBack.color = BarColor;
        var layout = bottom.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.padding = Padding.All(14f);
        layout.childAlignment = Alignment.MiddleCenter;
        return new MenuButtons(
            TextButton("ButtonShop", bottom.transform, V(196f, 170f), "shop", 34f),
            TextButton("ButtonInventory", bottom.transform, V(196f, 170f), "inventory", 34f),
            TextButton("ButtonTalent", bottom.transform, V(196f, 170f), "talent_tree", 30f),
            TextButton("ButtonQuest", bottom.transform, V(196f, 170f), "quest", 34f),
            TextButton("ButtonMode", bottom.transform, V(196f, 170f), "mode", 34f));
    }

    /// <summary>The bottom bar on its own: play and the menu row.</summary>
    public static GameObject BuildBottomHomePanel()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.BottomHomePanel);
        var panel = Screen<BottomHomePanel>(root, ScreenIds.BottomHomePanel);
        var bottom = BottomMenu(root.transform);
        (panel.buttonShop, panel.buttonInventory, panel.buttonTalent, panel.buttonQuest, panel.buttonMode) =
            (bottom.Shop, bottom.Inventory, bottom.Talent, bottom.Quest, bottom.Mode);
        panel.buttonPlay = TextButton("ButtonPlay", root.transform, V(420f, 150f), "play", 60f, UIBuild.HighlightColor);
        UIBuild.Place(panel.buttonPlay.gameObject, V(0.5f, 1f), V(420f, 150f), V(0f, -220f));
        return root;
    }

    private static Transform Row(string name, Transform parent, Vector2 size, Vector2 offset)
    {
        var row = UIBuild.Node(name, parent);
        UIBuild.Place(row, V(0.5f, 0f), size, offset);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16f;
        layout.childAlignment = Alignment.MiddleCenter;
        return row.transform;
    }

    private static Button Offer(Transform row, string name, string glyph, out GameObject icon)
    {
        var button = GlyphButton("Button" + name, row, V(110f, 110f), glyph, OfferColor);
        icon = button.gameObject;
        icon.SetActive(false);
        return button;
    }

    private static void BuildMapPreview(Transform parent)
    {
        var card = UIBuild.Card("MapPreview", parent);
        UIBuild.Place(card.gameObject, V(0.5f, 0f), V(960f, 900f), V(0f, 300f));
        var preview = card.gameObject.AddComponent<MapPreview>();

        preview.textName = UIBuild.Label("TextName", card.transform, "", 52f, weight: FontWeight.Bold);
        UIBuild.Place(preview.textName.gameObject, V(0.5f, 0f), V(900f, 100f), V(0f, 24f));

        var frame = UIBuild.Node("Picture", card.transform);
        UIBuild.Place(frame, V(0.5f, 0f), V(640f, 460f), V(0f, 140f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.color = new Color32(52, 44, 78);
        preview.buttonSelectMap = frame.AddComponent<Button>();
        preview.buttonSelectMap.targetGraphic = frameImage;
        preview.iconMap = UIBuild.Stretched("IconMap", frame.transform).AddComponent<Image>();
        preview.iconMap.preserveAspect = true;
        preview.iconMap.raycastTarget = false;
        UIBuild.Rect(preview.iconMap.gameObject).sizeDelta = V(-80f, -80f);
        preview.iconMap.sprite = HomeArt.WorldPicture(0);

        preview.buttonPreviousMap = PlainButton("ButtonPreviousMap", card.transform, V(120f, 150f), "<", 80f);
        UIBuild.Place(preview.buttonPreviousMap.gameObject, V(0f, 0f), V(120f, 150f), V(28f, 295f));
        preview.buttonNextMap = PlainButton("ButtonNextMap", card.transform, V(120f, 150f), ">", 80f);
        UIBuild.Place(preview.buttonNextMap.gameObject, V(1f, 0f), V(120f, 150f), V(-28f, 295f));

        var rewardsTitle = Localized("FirstClear", card.transform, "first_clear_reward", 36f);
        rewardsTitle.color = UIBuild.SubtleTextColor;
        UIBuild.Place(rewardsTitle.gameObject, V(0.5f, 0f), V(900f, 60f), V(0f, 620f));
        var container = UIBuild.Node("Rewards", card.transform);
        UIBuild.Place(container, V(0.5f, 0f), V(900f, 170f), V(0f, 690f));
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = Alignment.MiddleCenter;
        preview.container = container.transform;
        preview.templateRewards = BuildRewardIcon(card.transform);
    }

    private static IconFirstClearView BuildRewardIcon(Transform parent)
    {
        var icon = WidgetTemplates.Icon("TemplateReward", parent, 150f);
        var view = icon.gameObject.AddComponent<IconFirstClearView>();
        view.iconView = icon;
        var check = UIBuild.Node("Check", icon.transform).AddComponent<Image>();
        check.sprite = HomeArt.Glyph("check");
        check.color = CheckColor;
        check.raycastTarget = false;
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
        strip.AddComponent<Image>().color = BarColor;

        panel.gold = Bar(strip.transform, "Gold", 0);
        panel.gem = Bar(strip.transform, "Gem", 1);
        panel.stamina = Bar(strip.transform, "Stamina", 2);
        panel.adsCoupon = Bar(strip.transform, "AdsCoupon", 3);
        panel.textTimeStamina = UIBuild.Label("TextTimeStamina", strip.transform, "", 30f, color: UIBuild.SubtleTextColor);
        UIBuild.Place(panel.textTimeStamina.gameObject, V(0f, 0f), V(200f, 40f), V(12f + 212f * 2, 122f));
        panel.textTimeStamina.gameObject.SetActive(false);

        panel.buttonShowAllCurrency = GlyphButton("ButtonShowAllCurrency", strip.transform, V(84f, 84f), "plus");
        UIBuild.Place(panel.buttonShowAllCurrency.gameObject, V(0f, 0f), V(84f, 84f), V(862f, 33f));
        panel.buttonSettings = GlyphButton("ButtonSettings", strip.transform, V(100f, 100f), "settings", PillColor);
        UIBuild.Place(panel.buttonSettings.gameObject, V(1f, 0f), V(100f, 100f), V(-14f, 25f));

        var all = UIBuild.Stretched("PanelAllCurrency", root.transform);
        var catcher = all.AddComponent<Image>();
        catcher.color = new Color32(0, 0, 0, 120);
        panel.buttonCloseAllCurrency = all.AddComponent<Button>();
        panel.buttonCloseAllCurrency.targetGraphic = catcher;
        var list = UIBuild.Card("CurrencyList", all.transform);
        UIBuild.Place(list.gameObject, V(0.5f, 0f), V(1020f, 1040f), V(0f, 180f));
        var content = UIBuild.Stretched("Content", list.transform);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = V(480f, 100f);
        grid.spacing = V(16f, 12f);
        grid.padding = Padding.All(20f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        panel.currencyContainer = content.transform;
        panel.template = CurrencyRow(list.transform);
        panel.panelAllCurrency = all;
        all.SetActive(false);
        return root;
    }

    private static UIResourceBar Bar(Transform parent, string name, int index)
    {
        var go = UIBuild.Node(name, parent);
        UIBuild.Place(go, V(0f, 0f), V(200f, 84f), V(12f + 212f * index, 33f));
        var back = go.AddComponent<Image>();
        back.color = PillColor;
        var bar = go.AddComponent<UIResourceBar>();
        bar.buttonClick = go.AddComponent<Button>();
        bar.buttonClick.targetGraphic = back;
        FillBar(bar, go.transform, 200f);
        return bar;
    }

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
        go.AddComponent<Image>().color = PillColor;
        var row = go.AddComponent<CurrencyElement>();
        row.uiResourceBar = go.AddComponent<UIResourceBar>();
        FillBar(row.uiResourceBar, go.transform, 480f);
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
        var c = card.transform;

        var title = Localized("Title", c, "settings", 64f, weight: FontWeight.Bold);
        UIBuild.Place(title.gameObject, V(0.5f, 0f), V(700f, 110f), V(0f, 30f));
        panel.buttonClose = GlyphButton("ButtonClose", c, V(100f, 100f), "close", PillColor);
        UIBuild.Place(panel.buttonClose.gameObject, V(1f, 0f), V(100f, 100f), V(-24f, 30f));

        var system = card.gameObject.AddComponent<PanelSettingsSystem>();
        RowLabel(c, "music", 170f);
        system.sliderMusic = MakeSlider(c, 170f);
        RowLabel(c, "sound", 270f);
        system.sliderSFX = MakeSlider(c, 270f);
        RowLabel(c, "language", 375f);
        system.buttonSelectLanguage = UIBuild.Button("ButtonSelectLanguage", c, V(460f, 96f), out var languageCaption, PillColor);
        UIBuild.Place(system.buttonSelectLanguage.gameObject, V(0f, 0f), V(460f, 96f), V(440f, 375f));
        languageCaption.fontSize = 40f;
        system.textLanguage = languageCaption;
        RowLabel(c, "invert_control", 490f);
        system.invertControlToggle = MakeToggle(c, 490f);
        RowLabel(c, "show_damage_text", 600f);
        system.showTextDamageToggle = MakeToggle(c, 600f);
        system.buttonFeedback = TextButton("ButtonFeedback", c, V(400f, 100f), "feedback", 40f);
        UIBuild.Place(system.buttonFeedback.gameObject, V(0f, 0f), V(400f, 100f), V(60f, 720f));
        system.buttonPatchNote = TextButton("ButtonPatchNote", c, V(400f, 100f), "patch_note", 40f);
        UIBuild.Place(system.buttonPatchNote.gameObject, V(1f, 0f), V(400f, 100f), V(-60f, 720f));

        RowLabel(c, "device_id", 860f);
        panel.textDeviceId = UIBuild.Label("TextDeviceId", c, "", 26f, HorizontalAlign.Left, color: UIBuild.SubtleTextColor);
        UIBuild.Place(panel.textDeviceId.gameObject, V(0f, 0f), V(840f, 50f), V(60f, 945f));
        panel.buttonCopy = TextButton("ButtonCopy", c, V(220f, 90f), "copy", 38f);
        UIBuild.Place(panel.buttonCopy.gameObject, V(1f, 0f), V(220f, 90f), V(-60f, 850f));

        var social = UIBuild.Node("Social", c);
        UIBuild.Place(social, V(0.5f, 0f), V(860f, 100f), V(0f, 1030f));
        var socialLayout = social.AddComponent<HorizontalLayoutGroup>();
        socialLayout.spacing = 16f;
        socialLayout.childAlignment = Alignment.MiddleCenter;
        // Brand names stay as they are in every language.
        panel.buttonReddit = PlainButton("ButtonReddit", social.transform, V(200f, 96f), "Reddit", 34f);
        panel.buttonFacebook = PlainButton("ButtonFacebook", social.transform, V(200f, 96f), "Facebook", 34f);
        panel.buttonDiscord = PlainButton("ButtonDiscord", social.transform, V(200f, 96f), "Discord", 34f);
        panel.buttonIns = PlainButton("ButtonIns", social.transform, V(200f, 96f), "Instagram", 34f);

        panel.buttonPrivacyPolicy = TextButton("ButtonPrivacyPolicy", c, V(400f, 96f), "privacy_policy", 36f, PillColor);
        UIBuild.Place(panel.buttonPrivacyPolicy.gameObject, V(0f, 0f), V(400f, 96f), V(60f, 1160f));
        panel.buttonGiftCode = TextButton("ButtonGiftCode", c, V(400f, 96f), "gift_code", 36f, PillColor);
        UIBuild.Place(panel.buttonGiftCode.gameObject, V(1f, 0f), V(400f, 96f), V(-60f, 1160f));

        panel.textGoogleAccount = AccountSection(c);

        panel.buttonOpenCheat = GlyphButton("ButtonOpenCheat", c, V(96f, 96f), "info", PillColor);
        UIBuild.Place(panel.buttonOpenCheat.gameObject, V(0f, 1f), V(96f, 96f), V(24f, -24f));
        panel.buttonOpenCheat.gameObject.SetActive(false);
        return root;
    }

    /// <summary>The cloud copy's account section: who is signed in, sign-in or sign-out, and a manual save.</summary>
    private static GameObject AccountSection(Transform card)
    {
        var box = UIBuild.Node("Account", card);
        UIBuild.Place(box, V(0.5f, 0f), V(840f, 200f), V(0f, 1265f));
        box.AddComponent<Image>().color = PillColor;
        var account = box.AddComponent<ShowAccountInfoButton>();
        account.accountInfoText = UIBuild.Label("AccountInfo", box.transform, "", 34f, HorizontalAlign.Left);
        UIBuild.Place(account.accountInfoText.gameObject, V(0f, 0f), V(500f, 80f), V(24f, 12f));
        account.textBinding = UIBuild.Label("Binding", box.transform, "", 30f, HorizontalAlign.Left);
        UIBuild.Place(account.textBinding.gameObject, V(0f, 0f), V(500f, 70f), V(24f, 100f));
        account.loginBtn = UIBuild.Button("ButtonLogin", box.transform, V(260f, 90f), out var login);
        UIBuild.Place(account.loginBtn.gameObject, V(1f, 0f), V(260f, 90f), V(-24f, 10f));
        account.loginCaption = login;
        account.logoutBtn = UIBuild.Button("ButtonLogout", box.transform, V(260f, 90f), out var logout, TrackColor);
        UIBuild.Place(account.logoutBtn.gameObject, V(1f, 0f), V(260f, 90f), V(-24f, 10f));
        account.logoutCaption = logout;
        account.buttonSaveData = UIBuild.Button("ButtonSaveData", box.transform, V(260f, 90f), out var save);
        UIBuild.Place(account.buttonSaveData.gameObject, V(1f, 0f), V(260f, 90f), V(-24f, 104f));
        account.saveCaption = save;
        foreach (var caption in new[] { login, logout, save }) caption.fontSize = 34f;
        return box;
    }

    private static void RowLabel(Transform card, string key, float y)
    {
        var label = Localized("Label_" + key, card, key, 40f, HorizontalAlign.Left);
        UIBuild.Place(label.gameObject, V(0f, 0f), V(380f, 96f), V(60f, y));
    }

    private static Slider MakeSlider(Transform card, float y)
    {
        var go = UIBuild.Node("Slider", card);
        UIBuild.Place(go, V(0f, 0f), V(460f, 96f), V(440f, y));
        var track = UIBuild.Node("Track", go.transform);
        UIBuild.Place(track, V(0.5f, 0.5f), V(440f, 20f));
        track.AddComponent<Image>().color = TrackColor;
        var hit = go.AddComponent<Image>();
        hit.color = new Color32(0, 0, 0, 0);
        var fill = UIBuild.Stretched("Fill", track.transform).AddComponent<Image>();
        fill.color = UIBuild.ButtonColor;
        fill.raycastTarget = false;
        var handle = UIBuild.Node("Handle", track.transform).AddComponent<Image>();
        handle.color = UIBuild.TextColor;
        handle.raycastTarget = false;
        UIBuild.Rect(handle.gameObject).sizeDelta = V(48f, 48f);
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = UIBuild.Rect(fill.gameObject);
        slider.handleRect = UIBuild.Rect(handle.gameObject);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    private static Toggle MakeToggle(Transform card, float y)
    {
        var go = UIBuild.Node("Toggle", card);
        UIBuild.Place(go, V(1f, 0f), V(110f, 90f), V(-60f, y + 3f));
        var box = go.AddComponent<Image>();
        box.color = TrackColor;
        var check = UIBuild.Stretched("Check", go.transform).AddComponent<Image>();
        check.sprite = HomeArt.Glyph("check");
        check.color = CheckColor;
        check.preserveAspect = true;
        check.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        return toggle;
    }
}
