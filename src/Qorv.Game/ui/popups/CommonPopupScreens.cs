/*
 * Builds the object trees of the common popups in code and registers their builders under screen
 * ids. When the assembly loads, AddToCatalog calls Register, which hands the builders to
 * ScreenCatalog. A builder starts with Panel or Window, which reads the screen's catalogue entry,
 * creates the root canvas at the matching sorting order and attaches the screen component with its
 * properties. The builder then adds the visuals and stores the parts that the screen must reach at
 * run time in its fields. In these layouts y grows downward, so titles have negative y and bottom
 * buttons positive y.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Flow;

namespace Qorv.UI;

/// <summary>The templates of the common popups, toasts and reward panels, named to the hub by screen id.</summary>
public static class CommonPopupScreens
{
    /// <summary>
    /// The side of a reward icon in the notification and reward grids; cell sizes, the
    /// notification's item area and the reward panels' step are derived from it.
    /// </summary>
    public const float IconSize = 180f;

    // The hub takes screen builders before it starts; the assembly's load is the earliest point.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        // The runtime makes this call by itself; the method must stay static, parameterless and
        // void for the attribute to be valid.
        Register();
    }

    public static void Register()
    {
        ScreenCatalog.AddScreen(ScreenIds.LoadingPanel, LoadingPanel.BuildTemplate);
        ScreenCatalog.AddScreen(ScreenIds.ToastPanel, ToastPanel.BuildTemplate);
        ScreenCatalog.AddScreen(ScreenIds.PopupConfirmWindow, BuildConfirm);
        ScreenCatalog.AddScreen(ScreenIds.PopupInfoPanel, BuildInfo);
        ScreenCatalog.AddScreen(ScreenIds.PopupInfoStatWindow, BuildInfoStat);
        ScreenCatalog.AddScreen(ScreenIds.PopupNotification, BuildNotification);
        ScreenCatalog.AddScreen(ScreenIds.PopupItemWindow, BuildItem);
        ScreenCatalog.AddScreen(ScreenIds.PopupShowInfoItemWindow, BuildShowInfoItem);
        ScreenCatalog.AddScreen(ScreenIds.PopupWaitingPanel, BuildWaiting);
        ScreenCatalog.AddScreen(ScreenIds.PopupRewardPanel, BuildReward);
        ScreenCatalog.AddScreen(ScreenIds.PopupRandomCardPanel, BuildRandomCard);
    }

    // The template's own record carries the catalogue's sub-layer (panels) or queueing and popup flags (windows).
    internal static (GameObject root, T screen) Panel<T, TProps>(string id)
        where T : APanelController<TProps>, new() where TProps : PanelProperties, new()
    {
        // The id must already have a catalogue entry, because both the canvas order and the
        // panel's properties take their priority from it.
        ScreenCatalog.TryGet(id, out var info);
        // The two false flags select the panel branch of SortingOrder, where the priority alone
        // decides: Reward gives 500, above popup windows at 200.
        var root = PopupBuild.Root(id, PopupBuild.SortingOrder(false, false, info.Priority));
        var screen = root.AddComponent<T>();
        screen.properties = new TProps { Priority = info.Priority };
        return (root, screen);
    }

    /// <summary>
    /// The window builders in this class leave hideOnForegroundLost at true; pass false for a
    /// window that needs the flag off.
    /// </summary>
    internal static (GameObject root, T screen) Window<T, TProps>(string id, bool hideOnForegroundLost = true)
        where T : AWindowController<TProps>, new() where TProps : WindowProperties, new()
    {
        ScreenCatalog.TryGet(id, out var info);
        // For a window the priority has no effect on the order: popups get 200 and other windows
        // 100.
        var root = PopupBuild.Root(id, PopupBuild.SortingOrder(true, info.IsPopup, info.Priority));
        var screen = root.AddComponent<T>();
        screen.properties = new TProps { IsPopup = info.IsPopup, WindowQueuePriority = info.Queue, HideOnForegroundLost = hideOnForegroundLost };
        // The back rule is held by the screen itself, not by its properties, so replacing the
        // properties leaves it alone.
        screen.isCantBack = info.CantBack;
        return (root, screen);
    }

    internal static GameObject BuildLoading()
    {
        // The screen component is discarded because this template has no part that needs wiring to
        // a field.
        var (root, _) = Panel<LoadingPanel, LoadingProperties>(ScreenIds.LoadingPanel);
        UIBuild.Background("Cover", root.transform);
        UIBuild.Keyed(UIBuild.Text("Text", root.transform, 0, 0, 900, 120, 56), "common", "loading_scene");
        return root;
    }

    internal static GameObject BuildToast()
    {
        var (root, panel) = Panel<ToastPanel, PanelProperties>(ScreenIds.ToastPanel);
        // Toasts never take presses meant for the screens below.
        root.GetComponent<RectTransform>()!.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Toasts start in the lower part of the screen and rise from there.
        var feed = UIBuild.Rect("Feed", root.transform, 0, 520, 10, 10);
        panel.container = feed.transform;
        var toastRoot = UIBuild.Rect("Toast", feed.transform, 0, 0, 860, 110);
        var toast = toastRoot.gameObject.AddComponent<ToastMessage>();
        // An opaque body, so a toast never mixes with the labels under it.
        toast.background = toastRoot.gameObject.AddComponent<Image>();
        UIBuild.Skin(toast.background, PanelStyle.Toast);
        toast.textMessage = UIBuild.Text("Text", toastRoot.transform, 0, 0, 820, 100, UIType.Body);
        // The template is kept inactive so that it does not appear as an empty toast.
        toastRoot.gameObject.SetActive(false);
        panel.toastTemplate = toast;
        return root;
    }

    private static GameObject BuildConfirm()
    {
        var (root, w) = Window<PopupConfirmWindow, PopupConfirmProperties>(ScreenIds.PopupConfirmWindow);
        // The dimmer is made before the box, so the box and its buttons come later among the
        // children and lie on top of it.
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 860, 640).transform;
        w.textTitle = UIBuild.AsTitle(UIBuild.Text("Title", box, 0, -250, 800, 90, UIType.Heading));
        w.textMessage = UIBuild.Text("Message", box, 0, -40, 780, 300, 40);
        // The two buttons share a row: 340 wide and centred at -200 and 200, they leave a gap of
        // 60 and stay within the 860 box. No listeners are added here; the window receives both
        // buttons through its fields.
        w.buttonCancel = UIBuild.KeyedButton("Cancel", box, -200, 220, 340, 110, "localize", "cancel", ButtonStyle.Cancel);
        w.buttonConfirm = UIBuild.KeyedButton("Confirm", box, 200, 220, 340, 110, "localize", "confirm", ButtonStyle.Primary);
        // The labels are handed over too, so the window can reach the button texts without
        // searching for them.
        w.textCancel = UIBuild.Label(w.buttonCancel);
        w.textConfirm = UIBuild.Label(w.buttonConfirm);
        return root;
    }

    private static GameObject BuildInfo()
    {
        var (root, p) = Panel<PopupInfoPanel, PopupInfoProperties>(ScreenIds.PopupInfoPanel);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 900, 1300).transform;
        p.textTitle = UIBuild.AsTitle(UIBuild.Text("Title", box, 0, -580, 820, 90, UIType.Heading));
        // The view spans y -480 to 520, between the title's lower edge at -535 and the Close
        // button's upper edge at 530; a change to one of the three has to respect the others.
        var view = UIBuild.Rect("Scroll", box, 0, 20, 820, 1000);
        // Clips the text to the view, since a long body is taller than 1000 and would otherwise
        // run over the title and button.
        view.gameObject.AddComponent<RectMask>();
        p.scrollRect = view.gameObject.AddComponent<ScrollRect>();
        var content = UIBuild.Rect("Content", view.transform, 0, 0, 820, 1000);
        // The content spans the view's width and is pinned to the y = 0 edge, with its pivot on
        // that same edge. A change of height then leaves the first line in place and extends the
        // far end only.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        // The layout group gives the text its preferred height and the fitter sizes the content to
        // match; the scroll range depends on that height.
        content.gameObject.AddComponent<VerticalLayoutGroup>().childControlHeight = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        p.textPatchNote = UIBuild.Text("Body", content.transform, 0, 0, 820, 100, 36, HorizontalAlign.Left);
        p.scrollRect.content = content;
        var close = UIBuild.KeyedButton("Close", box, 0, 580, 320, 100, "localize", "close");
        close.onClick.AddListener(p.Close);
        return root;
    }

    private static GameObject BuildInfoStat()
    {
        var (root, p) = Panel<PopupInfoStatWindow, PopupInfoStatProperties>(ScreenIds.PopupInfoStatWindow);
        // The tooltip lets presses through to what lies under it.
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var box = UIBuild.Card("Tooltip", root.transform, 0, 0, 620, 220);
        // With both anchors on one corner, the tooltip's position counts from that corner whatever
        // the size of the parent.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = Vector2.Zero;
        // A pivot y of 1 puts the card's lower edge at its position, so the card extends upward;
        // the offset of -40 is likewise an upward shift.
        box.rectTransform.pivot = new Vector2(0.5f, 1f);
        p.panelTooltip = box.rectTransform;
        p.offset = new Vector2(0, -40);
        p.iconStat = UIBuild.Image("Icon", box.transform, -240, -40, 90, 90);
        p.textNameStat = UIBuild.Text("Name", box.transform, 50, -50, 480, 70, UIType.Body, HorizontalAlign.Left);
        p.textNameStat.fontWeight = FontWeight.Bold;
        p.textTooltip = UIBuild.Text("Tooltip", box.transform, 0, 50, 580, 100, UIType.Small, color: UIPalette.TextSubtle);
        return root;
    }

    private static GameObject BuildNotification()
    {
        var (root, w) = Window<PopupNotificationWindow, PopupNotificationProperties>(ScreenIds.PopupNotification);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 860, 720).transform;
        UIBuild.AsTitle(UIBuild.Keyed(UIBuild.Text("Title", box, 0, -290, 800, 90, UIType.Heading), "localize", "notification"));
        // The message and the item grid below have the same centre, so they occupy the same area
        // of the box.
        w.textMessage = UIBuild.Text("Message", box, 0, -20, 780, 340, 40);
        // Up to two rows of four, so every item stays inside the box.
        var anchor = UIBuild.Rect("Items", box, 0, -20, 800, IconSize * 2 + 16);
        var rows = anchor.gameObject.AddComponent<GridLayoutGroup>();
        rows.cellSize = new Vector2(IconSize, IconSize);
        rows.spacing = new Vector2(16, 16);
        rows.constraint = GridConstraint.FixedColumnCount;
        rows.constraintCount = 4;
        rows.childAlignment = Alignment.MiddleCenter;
        w.rewardAnchor = anchor.transform;
        w.itemViewTemplate = WidgetTemplates.Icon("ItemView", anchor.transform, IconSize);
        w.itemViewTemplate.gameObject.SetActive(false);
        UIBuild.KeyedButton("Ok", box, 0, 270, 360, 110, "localize", "ok", ButtonStyle.Primary, UIType.Button).onClick.AddListener(w.UI_Close);
        return root;
    }

    internal static GameObject BuildItem()
    {
        var (root, w) = Window<PopupItemWindow, PopupItemProperties>(ScreenIds.PopupItemWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 860, 1100).transform;
        // The feature view has the box's size and centre, so positions inside it and directly in
        // the box use the same coordinates.
        var feature = UIBuild.Rect("Feature", box, 0, 0, 860, 1100).gameObject.AddComponent<ItemFeatureView>();
        feature.iconView = WidgetTemplates.Icon("Icon", feature.transform, 200);
        // The position is set afterwards because the icon builder takes only a size. The icon then
        // spans y -500 to -300, just above the name, which starts at -295.
        feature.iconView.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -400);
        feature.textName = UIBuild.AsTitle(UIBuild.Text("Name", feature.transform, 0, -255, 780, 80, 48), UIType.LabelOutline);
        w.itemFeatureView = feature;

        var type = UIBuild.Card("PanelWeaponType", box, -350, -470, 80, 80, PanelStyle.Inset);
        type.raycastTarget = false;
        w.panelWeaponType = type.gameObject;
        w.iconWeaponType = UIBuild.Image("IconWeaponType", type.transform, 0, 0, 60, 60);
        w.iconWeaponType.raycastTarget = false;

        // The weapon's main damage and its damage type's bonus.
        var main = feature.gameObject.AddComponent<UIStatMainItem>();
        var mainPanel = UIBuild.Card("PanelStatMain", feature.transform, 0, -170, 460, 76, PanelStyle.Inset);
        mainPanel.raycastTarget = false;
        main.panelStatMain = mainPanel.gameObject;
        UIBuild.Image("IconDamage", mainPanel.transform, -190, 0, 52, 52, sprite: Icons.Stat(StatType.BaseDamage)).raycastTarget = false;
        main.textStatMain = UIBuild.Outline(UIBuild.Text("TextStatMain", mainPanel.transform, -80, 0, 150, 70, UIType.Heading, HorizontalAlign.Left));
        main.textStatMain.fontWeight = FontWeight.Bold;
        main.iconStatAffect = UIBuild.Image("IconStatAffect", mainPanel.transform, 60, 0, 52, 52);
        main.iconStatAffect.raycastTarget = false;
        main.textValueAffect = UIBuild.Text("TextValueAffect", mainPanel.transform, 160, 0, 140, 60, UIType.Small, HorizontalAlign.Left, UIPalette.Gain);

        // The other stats as icons with values, then the effect lines.
        var info = feature.gameObject.AddComponent<UIInfoStatIngame>();
        // The height of 10 is nominal. The weapon and artifact stat panels start at the same spot,
        // and the effect panel lies 190 below them.
        info.panelStat = UIBuild.Rect("PanelStat", feature.transform, 0, -70, 780, 10).transform;
        info.panelArtifactStat = UIBuild.Rect("PanelArtifactStat", feature.transform, 0, -70, 780, 10).transform;
        info.panelEffect = UIBuild.Rect("PanelEffect", feature.transform, 0, 120, 780, 10).transform;

        // Combine and Max share one slot. PopupItemWindow shows Combine for a weapon that can be
        // combined and Max for one that cannot, and hides both for other items or when the popup
        // is only for viewing.
        w.buttonCombine = UIBuild.KeyedButton("Combine", box, -210, 340, 360, 110, "localize", "combine", ButtonStyle.Primary);
        w.buttonMax = UIBuild.KeyedButton("Max", box, -210, 340, 360, 110, "localize", "max", ButtonStyle.Cancel);
        w.buttonRecycle = UIBuild.KeyedButton("Recycle", box, 210, 340, 360, 110, "localize", "recycle");
        var recycleLabel = UIBuild.Label(w.buttonRecycle)!;
        // Makes room for the price inside the 360 wide button, which reaches from -180 to 180: the
        // label now spans -165 to 55, the right-aligned price ends at 130, and the crystal fills
        // 130 to 174.
        recycleLabel.rectTransform.anchoredPosition = new Vector2(-55, 0);
        recycleLabel.rectTransform.sizeDelta = new Vector2(220, 100);
        w.textPriceRecycle = UIBuild.Outline(UIBuild.Text("Price", w.buttonRecycle.transform, 85, 0, 90, 80, UIType.Small, HorizontalAlign.Right));
        UIBuild.Image("IconPrice", w.buttonRecycle.transform, 152, 0, 44, 44, sprite: Icons.Currency(MoneyType.Crystal)).raycastTarget = false;
        // Closing goes through UI_Close, which the window overrides to emit the tutorial event as
        // well.
        UIBuild.KeyedButton("Close", box, 0, 470, 320, 100, "localize", "close", ButtonStyle.Cancel).onClick.AddListener(w.UI_Close);
        return root;
    }

    private static GameObject BuildShowInfoItem()
    {
        var (root, w) = Window<PopupShowInfoItemWindow, PopupShowInfoItemProperties>(ScreenIds.PopupShowInfoItemWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 820, 760).transform;
        w.frame = UIBuild.Image("Frame", box, 0, -200, 240, 240);
        // The icon is a child of the frame, so it moves with it; 180 inside 240 leaves a border of
        // 30 on each side.
        w.icon = UIBuild.Image("Icon", w.frame.transform, 0, 0, 180, 180);
        w.textName = UIBuild.AsTitle(UIBuild.Text("Name", box, 0, 20, 760, 90, 48), UIType.LabelOutline);
        w.textDescription = UIBuild.Text("Description", box, 0, 150, 740, 170, 34, color: UIPalette.TextSubtle);
        UIBuild.KeyedButton("Close", box, 0, 300, 320, 100, "localize", "close").onClick.AddListener(w.UI_Close);
        return root;
    }

    /// <summary>
    /// This popup has no button of its own, and its dimmer takes the presses while it is up.
    /// </summary>
    private static GameObject BuildWaiting()
    {
        var (root, _) = Panel<PopupWaitingPanel, PanelProperties>(ScreenIds.PopupWaitingPanel);
        PopupBuild.Dimmer(root.transform);
        var spinner = UIBuild.Image("Spinner", root.transform, 0, 0, 160, 160, UIPalette.Untinted, Icons.Get("glyph_settings"));
        spinner.gameObject.AddComponent<Spin>();
        return root;
    }

    private static GameObject BuildReward()
    {
        var (root, p) = Panel<PopupRewardPanel, PopupRewardProperties>(ScreenIds.PopupRewardPanel);
        PopupBuild.Dimmer(root.transform);
        // The heading sits in the title's place; with a title it moves to the mirrored slot below it.
        var header = UIBuild.Rect("Header", root.transform, 0, -430, 900, 220);
        var heading = UIBuild.AsTitle(UIBuild.Text("YouEarn", header.transform, 0, -55, 900, 100, UIType.Title));
        UIBuild.Keyed(heading, "localize", "you_earn");
        // Kept as a RectTransform because the panel moves the heading, whereas the title is kept
        // as an object to be switched on or off.
        p.panelTitleYouEarn = heading.rectTransform;
        var title = UIBuild.Rect("Title", header.transform, 0, -55, 900, 100);
        p.panelTitleReward = title.gameObject;
        p.textDescReward = UIBuild.AsTitle(UIBuild.Text("Text", title.transform, 0, 0, 900, 100, UIType.Title));
        BuildGrid(root.transform, p);
        UIBuild.KeyedButton("Claim", root.transform, 0, 620, 460, 140, "localize", "claim", ButtonStyle.Primary, UIType.Heading).onClick.AddListener(p.Close);
        return root;
    }

    private static GameObject BuildRandomCard()
    {
        // Shares the reward panel's properties type and BuildGrid, but its heading is fixed, so no
        // title fields are wired.
        var (root, p) = Panel<PopupRandomCardPanel, PopupRewardProperties>(ScreenIds.PopupRandomCardPanel);
        PopupBuild.Dimmer(root.transform);
        UIBuild.AsTitle(UIBuild.Keyed(UIBuild.Text("Heading", root.transform, 0, -420, 900, 100, UIType.Title), "localize", "random_card"));
        BuildGrid(root.transform, p);
        UIBuild.KeyedButton("Claim", root.transform, 0, 620, 460, 140, "localize", "claim", ButtonStyle.Primary, UIType.Heading).onClick.AddListener(p.Close);
        return root;
    }

    /// <summary>
    /// Fills the fields common to both reward panels. The column count is read from p while the
    /// template is built, so numberItemInRow must hold its value by then.
    /// </summary>
    private static void BuildGrid(Transform parent, RewardPanelBase p)
    {
        var container = UIBuild.Card("Container", parent, 0, 40, 900, 240);
        p.rewardContainer = container.rectTransform;
        var grid = UIBuild.Rect("Grid", container.transform, 0, 0, 860, 200);
        // Stretching ties the grid to its container, so it follows when the container is resized.
        grid.Stretch();
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // One row needs 180 plus 2 x 20 padding = 220 of the container's 240 height; four icons in
        // a row need 4 x 180 + 3 x 20 + 40 = 820 of its 900 width.
        layout.cellSize = new Vector2(IconSize, IconSize);
        layout.spacing = new Vector2(20, 20);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = p.numberItemInRow;
        layout.childAlignment = Alignment.UpperCenter;
        layout.padding = Padding.All(20);
        p.rewardAnchor = grid.transform;
        // The icons pop in one after another once laid out.
        var showing = grid.gameObject.AddComponent<ShowingObjectController>();
        showing._isRealTime = true;
        showing.ApperType = ApperTypes.OnCreate;
        showing.AnimType = AnimTypes.Scale;
        p.showingObjectController = showing;
        // One icon plus one gap, 200, which is the distance between neighbouring rows; it has to
        // change together with the grid's spacing.
        p.step = IconSize + 20;
        p.templateIconView = WidgetTemplates.Icon("IconView", grid.transform, IconSize);
        // The template lives in the same grid as the icons, so an active one would show up among
        // the rewards.
        p.templateIconView.gameObject.SetActive(false);
    }
}

/// <summary>Turns its object steadily (the waiting popup's spinner), on unscaled time.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Half a turn per second by default; zero stops the spinner and a negative value reverses it.
    /// </summary>
    public float degreesPerSecond = 180f;

    /// <summary>
    /// Each frame multiplies in a small turn about the local z axis, converted to radians as the
    /// quaternion call expects: a frame of 1/60 s adds 3 degrees, about 0.052 radians. Scaling by
    /// the frame time keeps the speed independent of the frame rate.
    /// </summary>
    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * Engine.Timing.Time.unscaledDeltaTime * MathF.PI / 180f);
}
