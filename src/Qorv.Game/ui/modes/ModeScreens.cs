/*
 * Builds the world, map and mode screens as object trees and hands the parts each controller needs
 * to its fields. Three builders are entered in the screen catalog when the assembly loads; each
 * makes a root with its controller, adds the fixed layout and uses small helpers for the repeated
 * cells, rings and rows. Texts, locks and rewards are filled in later by the controllers and
 * views. OpenLoadout is separate: the map screen's Go calls it after storing the chosen mode and
 * stage, which it reads back from ModeManager.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>The templates of the world, map and mode screens, and the way from a chosen stage into the battle.</summary>
public static class ModeScreens
{
    public const float CellWidth = 940f, CellHeight = 400f;
    /// <summary>
    /// The node area is 40 smaller each way, 980 by 1060. SelectMapWindow.Init takes another 52.8
    /// off each side length before laying out the grid.
    /// </summary>
    private const float MapWidth = 1020f, MapHeight = 1100f;

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this method by itself before other code of the assembly is used, so it has
    /// no caller to look for. It must stay static, without parameters or a result.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        // Each id must match the one its builder passes to Panel or Window.
        ScreenCatalog.AddScreen(ScreenIds.SelectWorldWindow, BuildWorlds);
        ScreenCatalog.AddScreen(ScreenIds.SelectMapWindow, BuildMap);
        ScreenCatalog.AddScreen(ScreenIds.SelectModeWindow, BuildModes);
    }

    /// <summary>The loadout window for the selected stage; until it exists, the battle straight away with the
    /// starting loadout, as the home's Play does.</summary>
    public static void OpenLoadout()
    {
        // Neither way is handed a stage by the caller, so the selection must already be in
        // ModeManager.
        if (ScreenCatalog.IsBuilt(ScreenIds.PrepareBattleWindow)) UIController.Instance.ShowPrepareBattleWindow();
        else BattleExit.PlayWithStartingLoadout(ModeManager.worldId, ModeManager.mapId);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- world screen ----------------------------------------------------------------------

    public static GameObject BuildWorlds()
    {
        var (root, w) = CommonPopupScreens.Panel<SelectWorldWindow, PanelProperties>(ScreenIds.SelectWorldWindow);
        UIBuild.Background("Backdrop", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        w.textWorldName = UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", body, 60f, -700f, 760f, 100f, UIType.Title)),
            TextKeys.Map.Category, TextKeys.Map.SelectWorld);
        w.buttonBack = UIBuild.KeyedButton("ButtonBack", body, -410f, -700f, 200f, 100f, "localize", "close", ButtonStyle.Cancel, UIType.Small);
        // Spans y -620 to 940 in the body, which starts 30 below the title row and ends 20 above
        // the lower edge.
        var viewport = UIBuild.Rect("Worlds", body, 0f, 160f, 1040f, 1560f).gameObject;
        var content = ScrollViewBuild.Vertical(viewport, out _);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Must equal the length of a path piece. A cell ends at 200 and its next piece covers 200
        // to 270, just where the following cell begins; that cell's previous piece lies in the
        // same gap.
        column.spacing = 70f;
        column.padding = new Padding(0f, 0f, 30f, 60f);
        column.childAlignment = Alignment.UpperCenter;
        w.content = content.transform;
        // Parented to the body and not to the scrolled content, so the column gives the template
        // no slot.
        w.worldTemplate = WorldCell(body);
        return root;
    }

    private static WorldCellView WorldCell(Transform parent)
    {
        var rt = UIBuild.Rect("TemplateWorld", parent, 0f, 0f, CellWidth, CellHeight);
        var cell = rt.gameObject.AddComponent<WorldCellView>();
        var t = rt.transform;
        // Path pieces to the worlds before and after: a dark track, lit once the world beyond is open.
        cell.progressL = PathPiece("PathPrevious", t, -CellHeight / 2f - 35f);
        cell.progressR = PathPiece("PathNext", t, CellHeight / 2f + 35f);

        var card = UIBuild.Card("Card", t, 0f, 0f, CellWidth, CellHeight, PanelStyle.Inset);
        // The card's own image is the tap surface, which is why the pictures, rings and texts laid
        // over it have raycastTarget turned off.
        cell.buttonSelectMap = card.gameObject.AddComponent<Button>();
        cell.buttonSelectMap.targetGraphic = card;
        cell.buttonSelectMap.pressedColor = UIPalette.TextSubtle;
        card.gameObject.name = "ButtonSelectMap";
        cell.frame = UIBuild.Card("Frame", card.transform, 0f, 0f, CellWidth, CellHeight).gameObject;
        cell.frame.GetComponent<Image>()!.raycastTarget = false;
        cell.frameLock = Ring("FrameLock", card.transform, UIPalette.Cancel);
        cell.frameUnlock = Ring("FrameUnlock", card.transform, UIPalette.Secondary);
        // The three rings share one place and size. This one comes last among them, so it covers
        // the others when several are active.
        cell.frameSelected = Ring("FrameSelected", card.transform, UIPalette.Gold);

        var select = UIBuild.Rect("MapSelect", card.transform, -250f, 0f, 360f, 360f);
        cell.mapSelect = select.transform;
        // Starts the picture at the cell's normal scale. The lock is a child and scales with it,
        // while the badge and world name hang on the card and keep their size.
        select.transform.localScale = new Vector3(cell.scaleNormal, cell.scaleNormal, 1f);
        var picture = UIBuild.Image("Map", select.transform, 0f, 0f, 340f, 340f, UIPalette.Untinted);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        cell.map = picture;
        var lockIcon = UIBuild.Image("IconLock", select.transform, 0f, 0f, 150f, 150f, sprite: HomeArt.Glyph("lock"));
        lockIcon.raycastTarget = false;
        cell.iconLock = lockIcon.gameObject;

        var badge = UIBuild.Image("Badge", card.transform, 210f, -80f, 150f, 150f, UIPalette.Panel, UISprites.ToggleKnob);
        badge.raycastTarget = false;
        cell.textName = UIBuild.AsTitle(UIBuild.Text("TextName", badge.transform, 0f, 0f, 140f, 120f, UIType.Heading * 1.4f, color: UIPalette.Gold));
        cell.textName.raycastTarget = false;
        cell.textWorld = UIBuild.AsTitle(UIBuild.Text("TextWorld", card.transform, 200f, 80f, 500f, 120f, UIType.Heading));
        cell.textWorld.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return cell;
    }

    private static GameObject PathPiece(string name, Transform cell, float y)
    {
        var track = UIBuild.Image(name, cell, 0f, y, 28f, 70f, UIPalette.Inset);
        track.raycastTarget = false;
        var lit = UIBuild.Image("Progress", track.transform, 0f, 0f, 16f, 70f, UIPalette.Gold);
        lit.raycastTarget = false;
        // Only the lit strip is returned, so switching it off leaves the dark track in view.
        return lit.gameObject;
    }

    private static GameObject Ring(string name, Transform parent, Qorv.Engine.Rendering.Color32 color)
    {
        // 16 larger each way, so the ring reaches 8 beyond the card on every side.
        var ring = UIBuild.Image(name, parent, 0f, 0f, CellWidth + 16f, CellHeight + 16f, color, UISprites.Ring);
        // Slicing keeps the border even when the sprite is stretched to 956 by 416.
        ring.type = ImageType.Sliced;
        ring.preserveAspect = false;
        ring.raycastTarget = false;
        return ring.gameObject;
    }

    // ---- map screen ------------------------------------------------------------------------

    public static GameObject BuildMap()
    {
        var (root, m) = CommonPopupScreens.Panel<SelectMapWindow, PanelProperties>(ScreenIds.SelectMapWindow);
        UIBuild.Background("Backdrop", root.transform);
        var body = UIBuild.Rect("Body", root.transform, 0f, 0f, 1080f, 1920f).transform;
        m.textWorld = UIBuild.AsTitle(UIBuild.Text("TextWorld", body, 60f, -700f, 760f, 100f, UIType.Title));
        m.buttonClose = UIBuild.KeyedButton("ButtonClose", body, -410f, -700f, 200f, 100f, "localize", "close", ButtonStyle.Cancel, UIType.Small);

        var card = UIBuild.Card("NodeMap", body, 0f, -70f, MapWidth, MapHeight, PanelStyle.Inset);
        card.raycastTarget = false;
        // Left empty here. SelectMapWindow.Init adds one child per world when first shown and
        // reads this rectangle's sizeDelta for the grid, so the size must be fixed, not stretched.
        m.parentMap = UIBuild.Rect("ParentMap", card.transform, 0f, 0f, MapWidth - 40f, MapHeight - 40f);

        m.textMapName = UIBuild.Outline(UIBuild.Text("TextMapName", body, 0f, 545f, 1000f, 80f, UIType.Heading));
        UIBuild.Keyed(UIBuild.Text("FirstClear", body, 0f, 615f, 900f, 56f, UIType.Small, color: UIPalette.TextSubtle), "localize", "first_clear_reward");
        var container = UIBuild.Rect("Rewards", body, 0f, 720f, 900f, 150f);
        var row = container.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Six icons of 130 with five gaps of 24 fill the 900 of the row exactly.
        row.spacing = 24f;
        row.childAlignment = Alignment.MiddleCenter;
        m.container = container.transform;
        // Kept outside the row so that it takes no place among the rewards shown.
        m.templateItemView = RewardIcon(body);
        m.buttonGo = UIBuild.KeyedButton("ButtonGo", body, 0f, 870f, 520f, 130f, "localize", "go", ButtonStyle.Primary, UIType.Heading);
        return root;
    }

    private static IconFirstClearView RewardIcon(Transform parent)
    {
        var icon = WidgetTemplates.Icon("TemplateReward", parent, 130f);
        var view = icon.gameObject.AddComponent<IconFirstClearView>();
        view.iconView = icon;
        var check = UIBuild.Image("Check", icon.transform, 45f, -45f, 56f, 56f, UIPalette.Gain, HomeArt.Glyph("check"));
        check.raycastTarget = false;
        view.panelCheck = check.gameObject;
        // Off until SetActivePanelCheck marks the reward as claimed; the icon itself is activated
        // by InitOrUpdateView for each reward.
        check.gameObject.SetActive(false);
        icon.gameObject.SetActive(false);
        return view;
    }

    // ---- mode list -------------------------------------------------------------------------

    private static readonly GameMode[] ListedModes = { GameMode.Tower, GameMode.TrialMode, GameMode.DailyChallenge };

    public static GameObject BuildModes()
    {
        var (root, w) = CommonPopupScreens.Window<SelectModeWindow, WindowProperties>(ScreenIds.SelectModeWindow);
        PopupBuild.Dimmer(root.transform);
        var box = PopupBuild.Box(root.transform, 940f, 1000f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -400f, 800f, 100f, UIType.Title)), "localize", "mode");
        // Rows centre on -190, 30 and 250. The last ends at 345 and the close button starts at
        // 355, so a fourth mode needs a new layout.
        for (int i = 0; i < ListedModes.Length; i++) w.modes.Add(ModeRow(box, ListedModes[i], -190f + i * 220f));
        w.buttonClose = UIBuild.KeyedButton("ButtonClose", box, 0f, 410f, 360f, 110f, "localize", "close", ButtonStyle.Cancel);
        return root;
    }

    private static ModeElement ModeRow(Transform box, GameMode mode, float y)
    {
        var card = UIBuild.Card("Mode" + mode, box, 0f, y, 820f, 190f, PanelStyle.Inset);
        var element = card.gameObject.AddComponent<ModeElement>();
        // The element picks its lock rule, texts and target screen from this value.
        element.gameMode = mode;
        element.buttonClick = UIBuild.Button("ButtonMode", card.transform, -60f, 0f, 660f, 150f, "", ButtonStyle.Secondary, UIType.Heading);
        // The label is empty until UpdateView writes the mode's name into it.
        element.textNameMode = UIBuild.Label(element.buttonClick)!;
        // The lock sits at the left end, so the name keeps clear of it.
        element.textNameMode.rectTransform.sizeDelta = new Vector2(660f - 200f, 150f);
        // The name now spans -170 to 290 in the button, and the lock icon ends at -215.
        element.textNameMode.rectTransform.anchoredPosition = new Vector2(60f, 0f);
        element.buttonInfo = UIBuild.Button("ButtonInfo", card.transform, 340f, 0f, 110f, 110f, "", ButtonStyle.Neutral);
        var info = UIBuild.Image("Glyph", element.buttonInfo.transform, 0f, -4f, 64f, 64f, sprite: HomeArt.Glyph("info"));
        info.raycastTarget = false;
        // Lies exactly over the mode button and is added after it, so while active it takes the
        // tap and ClickLock runs. SelectMode does not test the lock, so the shade must stay on
        // top. It ends at 270 and the information button starts at 285, which keeps that one
        // usable on a locked mode.
        var shade = UIBuild.Image("PanelLock", card.transform, -60f, 0f, 660f, 150f, UIPalette.Shade);
        element.buttonLock = shade.gameObject.AddComponent<Button>();
        element.buttonLock.targetGraphic = shade;
        shade.gameObject.name = "ButtonLock";
        var lockIcon = UIBuild.Image("Lock", shade.transform, -255f, 0f, 80f, 80f, sprite: HomeArt.Glyph("lock"));
        lockIcon.raycastTarget = false;
        // The same object carries the lock button and the icon, so one SetActive call in
        // UpdateView removes all of it and uncovers the mode button.
        element.panelLock = shade.gameObject;
        return element;
    }
}
