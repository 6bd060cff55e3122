/*
 * Builds the battle's HUD and its revive, pause and end windows in code, and hands the builders to
 * the screen catalog. Register passes one builder per screen id; a builder makes the root with its
 * controller component, lays out the nodes, stores the ones the controller needs in its fields and
 * returns the root. The builders keep no state, so the controller's fields are the link between
 * layout and behaviour. Sizes and offsets are fixed layout units with y growing downwards.
 * HideAfterRealTime is the one piece of running behaviour here: it switches a warning banner off
 * after a span of unscaled time.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The templates of the battle's screens (HUD, revive, pause and end windows), built with the one theme.</summary>
public static class BattleScreens
{
    /// <summary>
    /// The same four ids that Register adds. Nothing ties the two together, so a screen added to
    /// one has to be added to the other by hand.
    /// </summary>
    public static readonly IReadOnlyList<string> Ids = [ScreenIds.BattlePanel, ScreenIds.ReviveWindow, ScreenIds.PauseWindow, ScreenIds.EndGameWindow];
    /// <summary>
    /// Also the name of the joystick's node in BuildInput, so a lookup by this constant keeps
    /// finding the node if the text changes.
    /// </summary>
    public const string JoystickAnchor = "UnmaskJoystick";

    /// <summary>
    /// Hands over the build methods themselves, not finished screens: no node is created by this
    /// call, only when a builder is invoked.
    /// </summary>
    public static void Register()
    {
        ScreenCatalog.AddScreen(ScreenIds.BattlePanel, BuildHud);
        ScreenCatalog.AddScreen(ScreenIds.ReviveWindow, BuildRevive);
        ScreenCatalog.AddScreen(ScreenIds.PauseWindow, BuildPause);
        ScreenCatalog.AddScreen(ScreenIds.EndGameWindow, BuildEnd);
    }

    /// <summary>
    /// Anchor at the middle of the top edge. Y 0 is the top and 1 the bottom, so a positive Y
    /// offset moves a node down into the screen: the top strip sits at 24, the wave text at 250.
    /// </summary>
    private static Vector2 Top => new(0.5f, 0f);

    // ---- the HUD ----

    private static GameObject BuildHud()
    {
        // The priority is read back from the catalog and used twice, for the sorting order and for
        // the panel's properties, so the two agree.
        ScreenCatalog.TryGet(ScreenIds.BattlePanel, out var info);
        var root = PopupBuild.Root(ScreenIds.BattlePanel, PopupBuild.SortingOrder(false, false, info.Priority));
        var hud = root.AddComponent<BattlePanel>();
        hud.properties = new PanelProperties { Priority = info.Priority };

        // Siblings are made from back to front: the hurt flash, then the input area, then the
        // strip, buttons and texts. Keep the full-screen layers first, or they would come to lie
        // over the controls made after them.
        hud.screenGetHurt = HurtEdges(root.transform);

        // Comes before the pause and cheat buttons because the input area covers its whole parent
        // and takes touches; the buttons have to lie above it to get their own taps.
        BuildInput(root.transform, hud);

        // Health and level on a strip at the top.
        var strip = UIBuild.Card("TopBar", root.transform, PanelStyle.Inset);
        UIBuild.Place(strip.gameObject, Top, new Vector2(1040f, 200f), new Vector2(0f, 24f));
        // The strip and its pictures are display only. With their raycasts off, a touch on them
        // isn't caught here and can go on to what lies beneath.
        strip.raycastTarget = false;
        var heart = UIBuild.Image("IconHealth", strip.transform, -460f, -40f, 64f, 64f, sprite: Icons.Get("glyph_heart"));
        heart.raycastTarget = false;
        var healthBack = UIBuild.Image("HealthBackground", strip.transform, -140f, -40f, 560f, 52f, UIPalette.Outline);
        healthBack.raycastTarget = false;
        // The HUD gets the background's rect as well as the fill's: the fill starts with no width,
        // so the background (560 wide) is the measure of a full bar.
        hud.backgroundHealth = healthBack.rectTransform;
        hud.fillHealth = LeftFill("HealthFill", healthBack.transform, UIPalette.Health);
        hud.textHealth = UIBuild.Outline(UIBuild.Text("TextHealth", healthBack.transform, 0f, 0f, 540f, 52f, UIType.Small));
        hud.textHealth.fontWeight = FontWeight.Bold;

        hud.textLevelTitle = UIBuild.Outline(UIBuild.Text("TextLevelTitle", strip.transform, -455f, 36f, 90f, 50f, UIType.Small, HorizontalAlign.Right));
        hud.textLevel = UIBuild.Outline(UIBuild.Text("TextLevel", strip.transform, -370f, 36f, 80f, 50f, UIType.Small, HorizontalAlign.Left));
        hud.textLevel.fontWeight = FontWeight.Bold;
        var levelBack = UIBuild.Image("LevelBar", strip.transform, -140f, 36f, 360f, 22f, UIPalette.Outline);
        levelBack.raycastTarget = false;
        // Same pairing as the health bar, here with a full width of 360.
        hud.levelBarArea = levelBack.rectTransform;
        hud.levelBarFill = LeftFill("LevelFill", levelBack.transform, UIPalette.Secondary);

        // Counters: crystals, level-ups waiting, crates.
        hud.textNumberCandy = Counter(strip.transform, "Candy", 220f, -40f, Icons.Currency(MoneyType.Crystal));
        hud.textNumberLevelUp = Counter(strip.transform, "LevelUp", 220f, 36f, Icons.Get("glyph_star"));
        hud.textNumberCrate = Counter(strip.transform, "Crate", 370f, 36f, Icons.Get("glyph_gift"));

        // Pause, and the developer cheat button beside it.
        var pause = UIBuild.Button("ButtonPause", root.transform, 0, 0, 120f, 120f, "", ButtonStyle.Neutral);
        UIBuild.Place(pause.gameObject, new Vector2(1f, 0f), new Vector2(120f, 120f), new Vector2(-24f, 240f));
        // Draws the pause sign from two plain bars: each is 20 wide and centred at -18 or 18, so
        // they cover -28 to -8 and 8 to 28 with a gap of 16 between. Raycasts are off so that a
        // tap on a bar still reaches the button.
        foreach (var x in new[] { -18f, 18f })
            UIBuild.Image("Bar", pause.transform, x, 0f, 20f, 56f, UIPalette.Text).raycastTarget = false;
        hud.buttonPause = pause;
        var cheat = UIBuild.Button("ButtonCheat", root.transform, 0, 0, 120f, 120f, "", ButtonStyle.Neutral);
        // Shares the pause button's row: its offset of -164 is 140 further left than -24, which
        // leaves 20 units between two buttons 120 wide.
        UIBuild.Place(cheat.gameObject, new Vector2(1f, 0f), new Vector2(120f, 120f), new Vector2(-164f, 240f));
        UIBuild.Image("Icon", cheat.transform, 0f, 0f, 72f, 72f, sprite: Icons.Get("glyph_settings")).raycastTarget = false;
        hud.buttonCheat = cheat;

        // The map and wave, the countdown, the boss bar.
        hud.textWave = UIBuild.Outline(UIBuild.Label("TextWave", root.transform, "", UIType.Body, weight: FontWeight.Bold));
        UIBuild.Place(hud.textWave.gameObject, Top, new Vector2(700f, 64f), new Vector2(0f, 250f));
        hud.textTime = UIBuild.AsTitle(UIBuild.Label("TextTime", root.transform, "", UIType.Title * 1.25f));
        UIBuild.Place(hud.textTime.gameObject, Top, new Vector2(700f, 100f), new Vector2(0f, 316f));

        // Title and bar hang under one node, so switching healthBossHud on or off takes both
        // along.
        var boss = UIBuild.Node("HealthBossHud", root.transform);
        UIBuild.Place(boss, Top, new Vector2(820f, 90f), new Vector2(0f, 430f));
        var bossTitle = UIBuild.Outline(UIBuild.Text("Title", boss.transform, 0f, -28f, 800f, 40f, UIType.Fine));
        UIBuild.Keyed(bossTitle, "localize", "boss");
        var bossBack = UIBuild.Image("Back", boss.transform, 0f, 20f, 800f, 36f, UIPalette.Outline);
        bossBack.raycastTarget = false;
        var bossFill = UIBuild.Stretched("Fill", bossBack.transform).AddComponent<Image>();
        // The fill is stretched over its background, so a negative size delta shrinks it: 8 less
        // each way leaves a rim of 4 on every side, 792 by 28 inside 800 by 36.
        UIBuild.Rect(bossFill.gameObject).sizeDelta = new Vector2(-8f, -8f);
        bossFill.color = UIPalette.BossHealth;
        // Unlike the health and level bars, whose width changes, this one keeps its full rect and
        // is cut off horizontally by its fill amount.
        bossFill.type = ImageType.Filled;
        bossFill.fillMethod = FillMethod.Horizontal;
        bossFill.raycastTarget = false;
        hud.healthBossHud = boss;
        hud.healthBossFill = bossFill;
        // Starts hidden; the HUD holds the reference and can show it later.
        boss.SetActive(false);

        // The two banners are 130 tall and placed 140 apart, so both can be up at once with 10
        // units between them.
        hud.bossWarning = Banner(root.transform, "BossWarning", "boss_warning", -260f);
        hud.miniChallengeWarning = Banner(root.transform, "MiniChallengeWarning", "challenge_warning", -120f);

        hud.textWaveClear = UIBuild.AsTitle(UIBuild.Label("TextWaveClear", root.transform, "", UIType.Logo * 0.45f));
        UIBuild.Place(hud.textWaveClear.gameObject, new Vector2(0.5f, 0.5f), new Vector2(1000f, 140f), new Vector2(0f, -120f));
        return root;
    }

    /// <summary>The hurt flash: a strip along each edge of the screen, the field between them left clear.</summary>
    private static Image[] HurtEdges(Transform parent)
    {
        // One stretched parent for the four strips, so that their 0 to 1 anchors refer to the
        // whole screen area of the HUD.
        var frame = UIBuild.Stretched("ScreenGetHurt", parent);
        const float Thick = 56f;
        // In order: top, bottom, left, right. Each pair of anchors spans one full side, and the
        // size adds 0 along that side and 56 across it.
        var edges = new (Vector2 Min, Vector2 Max, Vector2 Size)[]
        {
            (new(0f, 0f), new(1f, 0f), new(0f, Thick)), (new(0f, 1f), new(1f, 1f), new(0f, Thick)),
            (new(0f, 0f), new(0f, 1f), new(Thick, 0f)), (new(1f, 0f), new(1f, 1f), new(Thick, 0f)),
        };
        var images = new Image[edges.Length];
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = UIBuild.Node("Edge" + i, frame.transform).AddComponent<Image>();
            var rect = UIBuild.Rect(edge.gameObject);
            rect.anchorMin = edges[i].Min;
            rect.anchorMax = edges[i].Max;
            // Where the two anchors meet on an axis, the pivot goes to that same edge, so the
            // thickness grows inwards; on the stretched axis it stays in the middle. The right
            // edge has X 1 and 1, Y 0 and 1, which gives pivot (1, 0.5): its 56 units reach left
            // from the border. A middle pivot on both axes would push half the strip off the
            // screen.
            rect.pivot = new Vector2(edges[i].Min.X == edges[i].Max.X ? edges[i].Min.X : 0.5f, edges[i].Min.Y == edges[i].Max.Y ? edges[i].Min.Y : 0.5f);
            rect.sizeDelta = edges[i].Size;
            rect.anchoredPosition = Vector2.Zero;
            edge.raycastTarget = false;
            // Only the image is off, the object stays active: the flash is shown by enabling the
            // images in the returned array.
            edge.enabled = false;
            images[i] = edge;
        }
        return images;
    }

    /// <summary>A bar's fill growing from the left edge; the HUD sets its width.</summary>
    private static RectTransform LeftFill(string name, Transform parent, Color32 color)
    {
        var fill = UIBuild.Node(name, parent).AddComponent<Image>();
        fill.color = color;
        fill.raycastTarget = false;
        var rect = UIBuild.Rect(fill.gameObject);
        // Both anchors sit at the left edge but span the parent's full height. A size delta of
        // zero therefore means full height and no width, and with the pivot at the left any width
        // set later extends to the right only.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Puts an icon and a number around x and returns only the number, the part that changes. For x
    /// = 220 the icon covers 144 to 196 and the text starts at 200, so a left-aligned number stays
    /// beside its icon however long it grows.
    /// </summary>
    private static UIText Counter(Transform parent, string name, float x, float y, SpriteFrame icon)
    {
        UIBuild.Image("Icon" + name, parent, x - 50f, y, 52f, 52f, sprite: icon).raycastTarget = false;
        var text = UIBuild.Outline(UIBuild.Text("TextNumber" + name, parent, x + 40f, y, 120f, 52f, UIType.Small, HorizontalAlign.Left));
        text.fontWeight = FontWeight.Bold;
        return text;
    }

    /// <summary>
    /// Makes a hidden warning card, placed y units from the screen's centre (negative is above it).
    /// Whoever activates the returned object need not hide it again: the added HideAfterRealTime
    /// does that.
    /// </summary>
    private static GameObject Banner(Transform parent, string name, string key, float y)
    {
        var card = UIBuild.Card(name, parent, PanelStyle.Toast);
        UIBuild.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(860f, 130f), new Vector2(0f, y));
        card.raycastTarget = false;
        var text = UIBuild.AsTitle(UIBuild.Text("Text", card.transform, 0f, 0f, 820f, 120f, UIType.Heading));
        text.color = UIPalette.Loss;
        UIBuild.Keyed(text, "localize", key);
        card.gameObject.AddComponent<HideAfterRealTime>();
        // Hidden at the end of building, so the banner's time counts from the activation that
        // shows it, when OnEnable sets the start again.
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>The joystick's area (the screen below the top strip), the joystick and the skill button.</summary>
    private static void BuildInput(Transform root, BattlePanel hud)
    {
        // The whole input layer hangs under this one node, which the HUD keeps as panelOnEnable,
        // so joystick and skill button can be switched together.
        var group = UIBuild.Stretched("PanelOnEnable", root);
        hud.panelOnEnable = group;
        var area = UIBuild.Stretched("InputArea", group.transform);
        // An invisible image that keeps its raycasts on: it gives the empty area something to be
        // touched. Removing it because nothing is seen, or turning its raycasts off, would leave
        // the area without a touch surface.
        var touch = area.AddComponent<Image>();
        touch.color = UIPalette.Clear;
        var input = area.AddComponent<UIInputHandle>();
        // The handler and the joystick below share this one rect as their area, so both work in
        // the same coordinates.
        input.parentInput = UIBuild.Rect(area);

        var stick = UIBuild.Node(JoystickAnchor, area.transform);
        var stickRect = UIBuild.Rect(stick);
        // Both anchors lie in the area's top left corner while the pivot is the middle, so a
        // position given to the stick is its centre, measured from that corner. No position is set
        // here; the input handler and joystick get the rect.
        stickRect.anchorMin = stickRect.anchorMax = Vector2.Zero;
        stickRect.pivot = new Vector2(0.5f, 0.5f);
        stickRect.sizeDelta = new Vector2(280f, 280f);
        var ring = stick.AddComponent<Image>();
        ring.sprite = UISprites.Ring;
        ring.color = UIPalette.TextSubtle;
        // Ring and knob are only drawn. Touches on them have to reach the area, which carries both
        // the input handler and the joystick component.
        ring.raycastTarget = false;
        var knob = UIBuild.Image("Knob", stick.transform, 0f, 0f, 130f, 130f, UIPalette.Text, UISprites.ToggleKnob);
        knob.raycastTarget = false;
        var joystick = area.AddComponent<HudJoystick>();
        joystick.area = input.parentInput;
        joystick.stickBase = stickRect;
        joystick.knob = knob.rectTransform;
        input.joystick = stickRect;
        input.onScreenJoystick = joystick;

        var skill = UIBuild.Button("ButtonSkill", area.transform, 0, 0, 200f, 200f, "", ButtonStyle.Secondary);
        var skillRect = UIBuild.Rect(skill.gameObject);
        // Anchored like the stick, from the corner to its own centre, so one kind of coordinate
        // serves both. Its place too is left to the handler that receives the rect.
        skillRect.anchorMin = skillRect.anchorMax = Vector2.Zero;
        skillRect.pivot = new Vector2(0.5f, 0.5f);
        var cooldown = skill.gameObject.AddComponent<ButtonCooldown>();
        cooldown.buttonClick = skill;
        // Created without a sprite; the icon is reached through the cooldown component. The two
        // shades are made after it, cooldown first and silence second, so that they cover the
        // icon.
        cooldown.iconSkill = UIBuild.Image("Icon", skill.transform, 0f, -4f, 140f, 140f);
        cooldown.iconSkill.raycastTarget = false;
        (cooldown.panelCooldown, cooldown.fill, cooldown.textTime) = Shade(skill.transform, "PanelCooldown");
        (cooldown.panelSilence, cooldown.fillSilence, cooldown.textTimeSilence) = Shade(skill.transform, "PanelSilence");
        input.buttonSkill = skillRect;
        input.buttonCooldown = cooldown;
    }

    /// <summary>
    /// Makes one hidden dark cover with its time text and returns the three parts in the order the
    /// caller's tuple assignment expects: panel, fill, text. The fill image sits on the panel
    /// itself, so hiding the panel hides fill and text together.
    /// </summary>
    private static (GameObject, Image, UIText) Shade(Transform parent, string name)
    {
        var panel = UIBuild.Stretched(name, parent);
        var fill = panel.AddComponent<Image>();
        fill.color = UIPalette.Shade;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        // The cover doesn't catch touches, so a tap on a shaded button still arrives at the
        // button.
        fill.raycastTarget = false;
        var text = UIBuild.AsTitle(UIBuild.Text("Text", panel.transform, 0f, 0f, 180f, 90f, UIType.Heading));
        panel.SetActive(false);
        return (panel, fill, text);
    }

    // ---- the revive window ----

    private static GameObject BuildRevive()
    {
        var (root, w) = CommonPopupScreens.Window<ReviveWindow, WindowProperties>(ScreenIds.ReviveWindow);
        var dim = PopupBuild.Dimmer(root.transform);
        // The dimmer itself becomes a button, so a tap beside the box arrives at the window as
        // buttonCloseBackground. The pause and end windows leave their dimmers without one.
        w.buttonCloseBackground = dim.gameObject.AddComponent<Button>();
        var box = PopupBuild.Box(root.transform, 900f, 1180f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -500f, 820f, 100f, UIType.Title)), "localize", "revive_title");
        var ring = UIBuild.Image("Ring", box, 0f, -270f, 300f, 300f, UIPalette.Loss, UISprites.Ring);
        ring.raycastTarget = false;
        w.textCountTime = UIBuild.AsTitle(UIBuild.Text("TextCountTime", box, 0f, -270f, 280f, 240f, UIType.Logo));

        var gem = UIBuild.Button("ButtonReviveGem", box, 0f, -20f, 620f, 130f, "", ButtonStyle.Primary);
        UIBuild.Image("Icon", gem.transform, -250f, 0f, 80f, 80f, sprite: Icons.Currency(MoneyType.Gem)).raycastTarget = false;
        w.buttonReviveGem = gem;
        // The button is built with an empty label; the window keeps the label to write into it.
        w.textReviveGem = UIBuild.Label(gem);
        // Takes exactly the gem button's place (y -20, 620 by 130), so the two are alternatives
        // and only one can be usefully shown at a time. Move both together.
        w.buttonCouponRevive = Coupon(box, "ButtonCouponRevive", -20f, MoneyType.ReviveCurrency, "revive", spends: true);

        var ads = UIBuild.KeyedButton("ButtonReviveAds", box, 0f, 150f, 620f, 130f, "localize", "watch_video", ButtonStyle.Secondary);
        UIBuild.Image("Icon", ads.transform, -250f, 0f, 80f, 80f, sprite: Icons.Get("glyph_ad")).raycastTarget = false;
        w.buttonReviveAds = ads;
        // Shares its place with the video button in the same way, at y 150.
        w.buttonCouponAds = Coupon(box, "ButtonCouponAds", 150f, MoneyType.SkipVideo, "use_ticket", spends: false);

        w.buttonClose = UIBuild.KeyedButton("ButtonClose", box, 0f, 420f, 420f, 110f, "localize", "give_up", ButtonStyle.Cancel);
        return root;
    }

    /// <summary>
    /// The full-width form used in the revive and end windows: centred, 620 by 130, with the owned
    /// count shown.
    /// </summary>
    private static ButtonCoupon Coupon(Transform parent, string name, float y, MoneyType type, string key, bool spends) =>
        Coupon(parent, name, 0f, y, 620f, 130f, type, key, spends, 38f, showCount: true);

    /// <summary>A button that pays with coupons: their icon at its left, the label, and the count owned when asked.
    /// spends: the button spends the coupons itself (else its action does, like a video request spending a ticket).</summary>
    public static ButtonCoupon Coupon(Transform parent, string name, float x, float y, float w, float h, MoneyType type, string key,
        bool spends, float textSize, bool showCount)
    {
        var button = UIBuild.KeyedButton(name, parent, x, y, w, h, "localize", key, ButtonStyle.Primary, textSize);
        // Leaves 15 units above and below the icon but stops at 80: a height of 130 gives 80, a
        // height of 100 gives 70.
        float iconSize = MathF.Min(80f, h - 30f);
        var label = UIBuild.Label(button)!;
        // Moves the label right to clear the icon. With a count it shifts by a fixed 40 and keeps
        // its width, as the count takes the right end.
        label.rectTransform.anchoredPosition = new Vector2(showCount ? 40f : iconSize / 2f, 0f);
        // Without a count the label fills the room beside the icon. For w = 620 and an 80 icon it
        // is 500 wide and centred at 40, so it runs from -210, the icon's right edge, to 290, 20
        // short of the button's border. Position and width depend on each other: change them
        // together.
        if (!showCount) label.rectTransform.sizeDelta = new Vector2(w - iconSize - 40f, h - 10f);
        var coupon = button.gameObject.AddComponent<ButtonCoupon>();
        coupon.moneyType = type;
        coupon.isSubCurrency = spends;
        coupon.buttonClick = button;
        // Puts the icon 20 units in from the left border: for w = 620 and size 80 its centre is
        // -250, in line with the icons of the gem and video buttons. No sprite is given here; the
        // coupon component holds the image.
        coupon.iconCoupon = UIBuild.Image("Icon", button.transform, -w / 2f + iconSize / 2f + 20f, 0f, iconSize, iconSize);
        coupon.iconCoupon.raycastTarget = false;
        // For w = 620 the count is centred at 230 and ends at 300, 10 short of the border. Without
        // showCount the field isn't set, so textNumber keeps its default.
        if (showCount) coupon.textNumber = UIBuild.Outline(UIBuild.Text("Count", button.transform, w / 2f - 80f, 0f, 140f, 60f, UIType.Small));
        return coupon;
    }

    // ---- the pause window ----

    private static GameObject BuildPause()
    {
        var (root, w) = CommonPopupScreens.Window<PauseWindow, WindowProperties>(ScreenIds.PauseWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 1000f, 1700f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -770f, 700f, 100f, UIType.Title)), "localize", "pause");
        w.buttonClose = UIBuild.Button("ButtonClose", box, 430f, -770f, 100f, 100f, "", ButtonStyle.Cancel);
        UIBuild.Image("Icon", w.buttonClose.transform, 0f, 0f, 56f, 56f, sprite: Icons.Get("glyph_close")).raycastTarget = false;

        w.invertControlToggle = UIBuild.Toggle("InvertControlToggle", box);
        // The four settings rows are 90 apart, the same as a label's height. Row moves the control
        // that was just built, so each control has to exist before its row is made.
        Row(box, w.invertControlToggle.gameObject, TextKeys.Localize.InvertControl, -655f);
        w.showTextDamageToggle = UIBuild.Toggle("ShowTextDamageToggle", box);
        Row(box, w.showTextDamageToggle.gameObject, TextKeys.Localize.ShowDamageText, -565f);
        w.sliderMusic = UIBuild.Slider("SliderMusic", box, 420f, 80f);
        Row(box, w.sliderMusic.gameObject, TextKeys.Localize.Music, -475f);
        w.sliderSFX = UIBuild.Slider("SliderSFX", box, 420f, 80f);
        Row(box, w.sliderSFX.gameObject, TextKeys.Localize.Sound, -385f);

        (w.panelInventoryWeapon, w.panelInventoryArtifact, w.panelStats) = BattlePanelsOf(box, -245f, 250f, 420f);

        w.buttonResume = UIBuild.KeyedButton("ButtonResume", box, 0f, 560f, 620f, 120f, "localize", "resume", ButtonStyle.Primary);
        w.buttonRestart = UIBuild.KeyedButton("ButtonRestart", box, -220f, 710f, 400f, 110f, "localize", "restart", ButtonStyle.Secondary);
        w.buttonHome = UIBuild.KeyedButton("ButtonHome", box, 220f, 710f, 400f, 110f, "localize", "home", ButtonStyle.Cancel);
        return root;
    }

    /// <summary>The battle's weapons and artifacts (one scrolling row each, from <paramref name="gridsY"/> down) and the
    /// hero's stats in two columns centred at <paramref name="statsY"/>, as the pause and end windows show them.</summary>
    private static (PanelInventoryScroller, PanelInventoryScroller, PanelStatsScroller) BattlePanelsOf(Transform box, float gridsY, float statsY, float statsH)
    {
        // Shared by both windows, so a change of width or height here moves the panels in each.
        // The caller has to leave room for two rows and the stats.
        const float w = 940f, h = 170f;
        var weapons = PanelInventoryScroller.Build("PanelInventoryWeapon", box, 0f, gridsY, w, h, ResourceType.Weapon, 8, "weapons");
        // One row height and a gap of 10 below the weapons: the pause window's -245 gives -65, the
        // end window's -90 gives 90.
        var artifacts = PanelInventoryScroller.Build("PanelInventoryArtifact", box, 0f, gridsY + h + 10f, w, h, ResourceType.Artifact, 8, "artifacts");
        var stats = PanelStatsScroller.Build("PanelStats", box, 0f, statsY, w, statsH, 2);
        return (weapons, artifacts, stats);
    }

    /// <summary>
    /// Adds the label and sets the control's position on the same line; the control keeps its size.
    /// </summary>
    private static void Row(Transform box, GameObject control, string key, float y)
    {
        var label = UIBuild.Text("Label", box, -190f, y, 420f, 90f, UIType.Body, HorizontalAlign.Left);
        UIBuild.Keyed(label, TextKeys.Localize.Category, key);
        var rt = UIBuild.Rect(control);
        // Tells the two kinds of control apart by their component: a slider, being wide, is
        // centred at 180, and anything else, here the toggles, at 300 nearer the right side.
        rt.anchoredPosition = new Vector2(control.GetComponent<Slider>() is null ? 300f : 180f, y);
    }

    // ---- the end window ----

    private static GameObject BuildEnd()
    {
        var (root, w) = CommonPopupScreens.Window<EndGameWindow, EndGameProperties>(ScreenIds.EndGameWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 1000f, 1840f).transform;
        // Victory and defeat titles lie on the same spot and both are built active, so the window
        // has to choose which one is seen.
        w.victory = BannerTitle(box, "Victory", "victory", UIPalette.Gold);
        w.defeat = BannerTitle(box, "Defeat", "defeat", UIPalette.Loss);
        w.panelInventory = UIBuild.Node("PanelInventory", box);

        var rewards = UIBuild.Node("Rewards", box);
        UIBuild.Rect(rewards).sizeDelta = new Vector2(940f, 520f);
        UIBuild.Rect(rewards).anchoredPosition = new Vector2(0f, -450f);
        w.rewards = rewards;
        UIBuild.Keyed(UIBuild.Outline(UIBuild.Text("Title", rewards.transform, 0f, -235f, 800f, 56f, UIType.Body)), "localize", "rewards");
        w.rewardAnchor = UIBuild.Rect("RewardAnchor", rewards.transform, 0f, -140f, 880f, 150f).transform;
        // First-clear title and reward anchor share this node, so hiding panelFirstClear takes
        // both away and leaves the normal rewards above it alone.
        var first = UIBuild.Node("PanelFirstClear", rewards.transform);
        UIBuild.Rect(first).sizeDelta = new Vector2(880f, 220f);
        UIBuild.Rect(first).anchoredPosition = new Vector2(0f, 40f);
        UIBuild.Keyed(UIBuild.Outline(UIBuild.Text("Title", first.transform, 0f, -62f, 800f, 50f, UIType.Small, color: UIPalette.Gold)), "localize", "first_clear");
        w.rewardAnchorFirstClear = UIBuild.Rect("RewardAnchorFirstClear", first.transform, 0f, 40f, 880f, 150f).transform;
        w.panelFirstClear = first;

        var x = UIBuild.Button("ButtonXRewards", rewards.transform, 0f, 205f, 620f, 110f, "", ButtonStyle.Primary);
        UIBuild.Image("Icon", x.transform, -250f, 0f, 72f, 72f, sprite: Icons.Get("glyph_ad")).raycastTarget = false;
        w.buttonXRewards = x;
        w.textRewards = UIBuild.Label(x);
        // Centred on the same point as the button above and an alternative to it; spends is false,
        // so the payment is left to the button's action.
        w.buttonCoupon = Coupon(rewards.transform, "ButtonCoupon", 205f, MoneyType.SkipVideo, "use_ticket", spends: false);

        (w.panelInventoryWeapon, w.panelInventoryArtifact, w.panelStats) = BattlePanelsOf(box, -90f, 340f, 300f);

        w.buttonHome = Grow(UIBuild.KeyedButton("ButtonHome", box, -230f, 620f, 380f, 120f, "localize", "home", ButtonStyle.Cancel));
        w.buttonReplay = Grow(UIBuild.KeyedButton("ButtonReplay", box, 230f, 620f, 380f, 120f, "localize", "replay", ButtonStyle.Primary));
        // Replay and next have the same position and size, so showing both would put next over
        // replay.
        w.buttonNext = Grow(UIBuild.KeyedButton("ButtonNext", box, 230f, 620f, 380f, 120f, "localize", "next", ButtonStyle.Primary));
        // The price, icon and number, stands 90 units above the replay and next buttons' centre.
        // It is a node of its own, so it can be hidden without touching them.
        var cost = UIBuild.Node("Consume", box);
        UIBuild.Rect(cost).anchoredPosition = new Vector2(230f, 530f);
        w.iconConsume = UIBuild.Image("Icon", cost.transform, -40f, 0f, 52f, 52f);
        w.textConsume = UIBuild.Outline(UIBuild.Text("Text", cost.transform, 30f, 0f, 100f, 52f, UIType.Small, HorizontalAlign.Left));
        w.panelConsume = cost;

        // Groups the three shortcut buttons: they are placed relative to this node, and hiding it
        // hides them all.
        var directions = UIBuild.Node("ButtonDirections", box);
        UIBuild.Rect(directions).anchoredPosition = new Vector2(0f, 770f);
        w.buttonInventory = UIBuild.KeyedButton("ButtonInventory", directions.transform, -310f, 0f, 290f, 100f, "localize", TextKeys.Localize.Inventory, ButtonStyle.Secondary, UIType.Small);
        w.buttonMastery = UIBuild.KeyedButton("ButtonMastery", directions.transform, 0f, 0f, 290f, 100f, "localize", TextKeys.Localize.TalentTree, ButtonStyle.Secondary, UIType.Small);
        w.buttonShop = UIBuild.KeyedButton("ButtonShop", directions.transform, 310f, 0f, 290f, 100f, "localize", TextKeys.Localize.Shop, ButtonStyle.Secondary, UIType.Small);
        w.buttonDirections = directions;
        return root;
    }

    /// <summary>
    /// Returns the object rather than the text, since the window only needs to show or hide the
    /// title; its wording and colour are settled here.
    /// </summary>
    private static GameObject BannerTitle(Transform box, string name, string key, Color32 color)
    {
        var title = UIBuild.AsTitle(UIBuild.Text(name, box, 0f, -810f, 880f, 150f, UIType.Logo * 0.6f));
        title.color = color;
        UIBuild.Keyed(title, "localize", key);
        return title.gameObject;
    }

    /// <summary>
    /// Returns the button it was given, so it can wrap a build call inside an assignment.
    /// </summary>
    private static BaseButton Grow(BaseButton button)
    {
        button.gameObject.AddComponent<GrowInOnRealTime>();
        return button;
    }
}

/// <summary>A warning banner's life: shown for a moment of real time, then it goes by itself.</summary>
public sealed class HideAfterRealTime : Component
{
    /// <summary>
    /// Counted in unscaled seconds, so a slowed or stopped game time doesn't hold the banner on
    /// screen.
    /// </summary>
    public float seconds = 2.5f;
    private float shownAt;

    /// <summary>
    /// Takes a new start on every enable, so a banner shown again gets its full time.
    /// </summary>
    protected override void OnEnable() => shownAt = Time.unscaledTime;

    protected override void Update()
    {
        // Shown at 10.0, it goes in the first update at or after 12.5. Switching the object off
        // also ends these updates until it is shown again.
        if (Time.unscaledTime - shownAt >= seconds) gameObject.SetActive(false);
    }
}
