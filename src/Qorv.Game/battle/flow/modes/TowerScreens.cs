using System.Globalization;
using System.Runtime.CompilerServices;
using Qorv.Engine.Atlas;
using Qorv.Engine.Events;
using Qorv.Engine.Platform;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Modes;
using Qorv.Meta.Shop;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>One floor of the tower list: its number, whether it is open and whether it was cleared this week.</summary>
public class TowerElement : Component
{
    public SpriteFrame portalClose, portalOpen, towerClose, towerOpen;
    public Image? portal, tower;
    public UIText? textFloor;
    public MapModelData? data;

    public void SetData(MapModelData mapModelData, string floorText)
    {
        data = mapModelData;
        if (textFloor is not null) textFloor.text = floorText;
        UpdateView();
    }

    public void UpdateView()
    {
        if (data is null) return;
        int mapId = data.mapId;
        bool complete = TowerService.IsCompleteMap(0, mapId), locked = TowerService.IsFloorLocked(mapId);
        if (portal is not null)
        {
            portal.sprite = complete ? portalOpen : portalClose;
            portal.color = complete ? UIPalette.Gain : UIPalette.TextSubtle;
        }
        if (tower is not null)
        {
            tower.sprite = locked ? towerClose : towerOpen;
            tower.color = locked ? UIPalette.TextSubtle : UIPalette.Gold;
        }
    }
}

/// <summary>
/// The tower's floor screen: the floors top-down in a list that snaps to one floor at a time, the selected floor's
/// first-clear rewards, the saved loadout with its set-up button, the tickets and gems, the entry cost, the
/// countdown to the weekly reset and Play. Play shows by one rule (<see cref="TowerState.IsPlayShown"/>).
/// </summary>
public class TowerModeWindow : AWindowController
{
    public const string PlaySource = "tower_mode";
    /// <summary>Game seconds after showing before the list goes to the highest open floor.</summary>
    public const float JumpDelay = 0.1f;

    public Button? buttonPlay, buttonSetup, buttonClose;
    public UIText? textTicket;
    public Image? iconTicket;
    public UITimeCountdown? timeCountdown;
    public Transform? content;
    public IconFirstClearView? template;
    public GameObject? panelSetup, textNotSetup;
    public int currentIndexSelect;
    public RecyclingList? myScroller;
    public FlickSnap? floorSnap;
    public float cellViewSize = 520f;
    public ItemTrialView? characterView, weaponView, artifactView, skillRelicView, petView;
    public UIResourceBar? ticket, gem;
    public List<MapModelData> data = new();
    public List<IconFirstClearView> iconViews = new();
    public bool isInit;

    // Each floor's caption, made when the floors load, so a cell scrolled into view builds no text.
    private string[] floorTexts = [];

    protected override void OnCloned(CloneContext context)
    {
        data = new List<MapModelData>();
        iconViews = context.CopyList(iconViews) ?? new();
        floorTexts = [];
    }

    protected override void Awake()
    {
        base.Awake();
        buttonPlay?.onClick.AddListener(Play);
        buttonSetup?.onClick.AddListener(ShowSetup);
        buttonClose?.onClick.AddListener(UI_Close);
        floorSnap?.onMoveEnd.AddListener(UpdateView);
        if (myScroller is not null)
        {
            myScroller.cellSize = cellViewSize;
            myScroller.bindCell = BindFloor;
        }
        if (ticket is not null)
        {
            ticket.SetData(MoneyType.TowerTicket, -1);
            ticket.SetCallBack(ShowShopTower);
        }
        if (gem is not null)
        {
            gem.SetData(MoneyType.Gem, -1);
            gem.SetCallBack(ShowShopGem);
        }
    }

    protected override void OnEnable()
    {
        this.Listen(GameEvents.SetupComplete, static (TowerModeWindow self, object? _) => self.UpdateSetup());
        Timers.After(this, JumpDelay, JumpToHighest, TimerClock.Scaled, OwnerBinding.UntilDisabled);
    }

    protected override void OnPropertiesSet()
    {
        UIController.Instance.HideTopHomePanel();
        LoadData();
        TowerService.CheckClaimTicket();
        UpdateView();
        UpdateSetup();
        // Shown again while open: no enable follows, so the jump is asked for here.
        if (isActiveAndEnabled) Timers.After(this, JumpDelay, JumpToHighest, TimerClock.Scaled, OwnerBinding.UntilDisabled);
    }

    // Back to the home it shows the top bar again; not while Play closes it for the battle, nor when a closing of
    // every window passes over it hidden.
    protected override void WhileHiding()
    {
        if (!startingBattle && gameObject.activeSelf) UIController.Instance.ShowTopHomePanel();
    }

    private bool startingBattle;

    /// <summary>The tower's floors, top floor first.</summary>
    public void LoadData()
    {
        data = TowerService.ModeBase.GetWorldMap(0)?.GetAllMap() ?? new List<MapModelData>();
        data.Reverse();
        // The number's place is the language's: "Floor 2", "2階".
        string floor = GameServices.Current.Localize(TextKeys.Tower.Category, TextKeys.Tower.Floor);
        floorTexts = new string[data.Count];
        for (int i = 0; i < data.Count; i++)
            floorTexts[i] = string.Format(CultureInfo.InvariantCulture, floor, data[i].mapId + 1);
        myScroller?.ReloadData(data.Count);
    }

    private void BindFloor(RectTransform cell, int index)
    {
        if (index < data.Count && cell.gameObject.GetComponent<TowerElement>() is { } floor) floor.SetData(data[index], floorTexts[index]);
    }

    private int SelectedMapId => TowerService.InvertIndex(currentIndexSelect);

    public void UpdateView()
    {
        var cost = TowerService.ModeBase.ResourceConsume?.resourceConfigDatas;
        if (cost is not null)
        {
            if (iconTicket is not null) iconTicket.sprite = Icons.Currency((MoneyType)cost.resourceId);
            if (textTicket is not null)
                textTicket.text = string.Format(CultureInfo.InvariantCulture, "{0} -{1}",
                    GameServices.Current.Localize(TextKeys.Localize.Category, TextKeys.Localize.Start), cost.number);
        }
        // Every move ends here: the running countdown is left alone unless the reset moved.
        long reset = DataPlayer.GetModule<PlayerTime>().GetWeeklyResetTime();
        if (timeCountdown is not null && timeCountdown._time != reset)
            timeCountdown.SetInfo(reset, GameServices.Current.Localize(TextKeys.Common.Category, TextKeys.Common.RefreshIn));
        currentIndexSelect = Math.Clamp(floorSnap?.targetCell ?? 0, 0, Math.Max(0, data.Count - 1));
        UpdateReward();
        ShowPlay();
    }

    /// <summary>The saved loadout's rows, or the note that there is none yet.</summary>
    public void UpdateSetup()
    {
        bool hasHero = TowerService.GetHeroSave().Count > 0;
        panelSetup?.SetActive(hasHero);
        textNotSetup?.SetActive(!hasHero);
        characterView?.InitOrUpdateView(TowerService.GetHeroSave());
        weaponView?.InitOrUpdateView(TowerService.GetWeaponsSave());
        artifactView?.InitOrUpdateView(TowerService.GetArtifactSave());
        skillRelicView?.InitOrUpdateView(TowerService.GetRelicSave());
        petView?.InitOrUpdateView(TowerService.GetPetSave());
        ShowPlay();
    }

    private void ShowPlay() => buttonPlay?.gameObject.SetActive(data.Count > 0 && TowerService.IsPlayShown(SelectedMapId, GameServices.Current.DeveloperMode));

    /// <summary>The first showing names floor 1's rewards until the jump to the highest floor has settled.</summary>
    public void UpdateReward()
    {
        int mapId = isInit ? SelectedMapId : 0;
        isInit = true;
        InitOrUpdateView(TowerService.GetFirstClearRewards(0, mapId), TowerService.IsCompleteMap(0, mapId));
    }

    public void InitOrUpdateView(Reward[] rewards, bool isComplete)
    {
        if (template is null || content is null) return;
        ReusedViews.ShowRewards(iconViews, template, content, rewards, isComplete);
    }

    public void JumpToHighest()
    {
        if (data.Count == 0) return;
        floorSnap?.JumpTo(Math.Clamp(TowerService.InvertIndex(TowerService.GetHighestMapId(0)), 0, data.Count - 1));
    }

    public void ShowSetup() => UIController.Instance.ShowSetupTowerWindow();

    public void ShowShopTower() => UIController.Instance.ShowTowerTicketOffer();

    public void ShowShopGem()
    {
        if (!(GameManager.Instance?.IsConnectInternet() ?? NetworkReachability.IsReachable)) return;
        var ui = UIController.Instance;
        ui.ShowTopHomePanel();
        ui.ShowShopWindow(ShopTabs.Gem);
    }

    /// <summary>Pays the entry and starts the selected floor with the saved loadout; without the tickets a toast says so.</summary>
    public void Play()
    {
        var cost = TowerService.ModeBase.ResourceConsume?.resourceConfigDatas;
        var money = DataPlayer.GetModule<PlayerMoney>();
        var ui = UIController.Instance;
        if (cost is { number: > 0 } && !money.IsEnoughMoney(cost.resourceId, cost.number))
        {
            ui.ShowToast(GameServices.Current.Localize(TextKeys.Battle.Category, TextKeys.Battle.NotEnoughResource));
            return;
        }
        int mapId = SelectedMapId;
        // The battle reads the current mode's tables: the mode list makes the tower current, a direct opening may not have.
        if (ModeManager.gameMode != GameMode.Tower) ModeManager.SetMode(GameMode.Tower);
        startingBattle = true;
        try { ui.CloseAllWindow(); }
        finally { startingBattle = false; }
        if (cost is { number: > 0 }) money.SubOne((MoneyType)cost.resourceId, cost.number, PlaySource, "");
        ui.HideAllPanelHome();
        ApplyDataScene();
        ModeManager.SetStageSelect(0, mapId);
        var loadout = DataSceneManager.Instance;
        StatManager.InitStatCharacter(CharacterType.Hero, loadout?.heroId ?? -1, Rarity.Common, false, null);
        if (loadout is not null) loadout.sceneName = SceneName.TowerMode;
        ui.ShowLoading(SceneName.TowerMode, null);
    }

    /// <summary>The saved loadout handed to the battle: every weapon at the weapon's lowest rarity.</summary>
    public static void ApplyDataScene()
    {
        if (DataSceneManager.Instance is not { } loadout) return;
        loadout.ResetData();
        loadout.AddDataCharacter(First(TowerService.GetHeroSave()));
        loadout.AddDataRelic(First(TowerService.GetRelicSave()));
        loadout.AddDataPet(First(TowerService.GetPetSave()));
        loadout.AddDataArtifact(First(TowerService.GetArtifactSave()));
        foreach (var weapon in TowerService.GetWeaponsSave())
            loadout.AddDataWeapon(weapon.id, (int)InfoManager.GetLowestRarity(ResourceType.Weapon, weapon.id));
    }

    private static ItemResource? First(List<ItemResource> items) => items.Count > 0 ? items[0] : null;
}

/// <summary>The tower's ticket offers and the countdown to the next day (see <see cref="TicketOfferPanel"/>).</summary>
public class PopupTicketTowerWindow : TicketOfferPanel { }

/// <summary>Between two waves of a tower floor: the battle runs on, and the next wave starts a second later
/// (or at once with Go).</summary>
public class TowerNextWaveWindow : AWindowController
{
    /// <summary>Real seconds before the next wave starts by itself.</summary>
    public const float GoDelay = 1f;

    public Button? buttonGo;

    protected override void Awake()
    {
        base.Awake();
        buttonGo?.onClick.AddListener(Go);
    }

    protected override void OnPropertiesSet()
    {
        if (isActiveAndEnabled) StartCountdown();
    }

    // The window's object is switched on after its properties: the second starts from there.
    protected override void OnEnable() => StartCountdown();

    private void StartCountdown() => Timers.After(this, GoDelay, Go, TimerClock.Unscaled, OwnerBinding.UntilDisabled);

    /// <summary>The next wave, as the market's Go starts it; outside the shopping phase the window only closes.</summary>
    public void Go()
    {
        if (!IsVisible) return;
        if (ModeBaseManager.Instance?.StartNextWave() == true) return;
        UIController.Instance.CloseWindow(ScreenId);
    }
}

/// <summary>The tower's floor, ticket offer and between-waves screens.</summary>
public static class TowerScreens
{
    public const float FloorHeight = 520f;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddToCatalog()
    {
        ScreenCatalog.AddScreen(ScreenIds.TowerModeWindow, BuildFloorWindow);
        ScreenCatalog.AddScreen(ScreenIds.PopupTicketTowerWindow, BuildTicketOffer);
        ScreenCatalog.AddScreen(ScreenIds.TowerNextWaveWindow, BuildNextWave);
        ScreenCatalog.AddScreen(ScreenIds.SetupTowerWindow, TowerSetupScreens.Build);
    }

    private static GameObject BuildFloorWindow()
    {
        var (root, w) = CommonPopupScreens.Window<TowerModeWindow, WindowProperties>(ScreenIds.TowerModeWindow);
        var body = ModeScreenBuild.Body(root, TextKeys.Localize.Tower, out var close);
        w.buttonClose = close;
        w.ticket = ModeScreenBuild.Bar("Ticket", body, -350f, -770f, MoneyType.TowerTicket);
        w.gem = ModeScreenBuild.Bar("Gem", body, 0f, -770f, MoneyType.Gem);
        w.timeCountdown = WidgetTemplates.Countdown("Countdown", body, 0f, -680f, 900f);
        w.timeCountdown.textTime!.color = UIPalette.TextSubtle;

        // One floor fills the view; a flick moves one floor.
        var viewport = UIBuild.Rect("Floors", body, 0f, -360f, 900f, FloorHeight).gameObject;
        ScrollViewBuild.Grid(viewport, out var scroll);
        scroll.horizontal = false;
        var list = viewport.AddComponent<RecyclingList>();
        list.scrollRect = scroll;
        list.cellSize = FloorHeight;
        var cell = BuildFloorCell(viewport.transform);
        cell.SetActive(false);
        list.cellTemplate = cell;
        w.myScroller = list;
        w.cellViewSize = FloorHeight;
        w.floorSnap = viewport.AddComponent<FlickSnap>();

        var rewardsTitle = UIBuild.Keyed(UIBuild.Text("FirstClear", body, 0f, -40f, 900f, 60f, UIType.Body, color: UIPalette.TextSubtle),
            TextKeys.Localize.Category, TextKeys.Localize.FirstClearReward);
        rewardsTitle.raycastTarget = false;
        var rewards = UIBuild.Rect("Rewards", body, 0f, 80f, 900f, 160f);
        var layout = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = Alignment.MiddleCenter;
        w.content = rewards.transform;
        w.template = HomeTemplates.BuildRewardIcon(body);

        var card = UIBuild.Card("Loadout", body, 0f, 440f, 1000f, 440f, PanelStyle.Inset).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", card, 0f, -180f, 900f, 60f, UIType.Body), UIType.LabelOutline),
            TextKeys.Tower.Category, TextKeys.Tower.Loadout);
        w.textNotSetup = UIBuild.Keyed(UIBuild.Text("NotSetup", card, 0f, 20f, 900f, 200f, UIType.Body, color: UIPalette.TextSubtle),
            TextKeys.Tower.Category, TextKeys.Tower.NotSetup).gameObject;
        var panel = UIBuild.Rect("PanelSetup", card, 0f, 0f, 1000f, 440f).transform;
        w.panelSetup = panel.gameObject;
        w.characterView = ModeScreenBuild.ItemRow("Hero", panel, -360f, -60f, 130f, 130f);
        w.artifactView = ModeScreenBuild.ItemRow("Artifact", panel, -110f, -60f, 130f, 110f);
        w.skillRelicView = ModeScreenBuild.ItemRow("Relic", panel, 60f, -60f, 130f, 110f);
        w.petView = ModeScreenBuild.ItemRow("Pet", panel, 230f, -60f, 130f, 110f);
        w.weaponView = ModeScreenBuild.ItemRow("Weapons", panel, 0f, 110f, 900f, 130f, align: Alignment.MiddleCenter);

        w.buttonSetup = UIBuild.KeyedButton("buttonSetup", body, -260f, 790f, 400f, 140f, TextKeys.Tower.Category, TextKeys.Tower.Setup);
        var play = UIBuild.Button("buttonPlay", body, 260f, 790f, 400f, 140f, "", ButtonStyle.Primary);
        w.buttonPlay = play;
        w.textTicket = UIBuild.Label(play);
        w.textTicket!.rectTransform.anchoredPosition = new System.Numerics.Vector2(36f, 0f);
        w.textTicket.rectTransform.sizeDelta = new System.Numerics.Vector2(290f, 130f);
        w.iconTicket = UIBuild.Image("Ticket", play.transform, -130f, 0f, 76f, 76f);
        return root;
    }

    private static GameObject BuildFloorCell(Transform parent)
    {
        var root = UIBuild.Rect("Floor", parent, 0f, 0f, 900f, FloorHeight).gameObject;
        var floor = root.AddComponent<TowerElement>();
        UIBuild.Card("Face", root.transform, 0f, 0f, 860f, FloorHeight - 40f);
        floor.textFloor = UIBuild.AsTitle(UIBuild.Text("Text", root.transform, 0f, -170f, 800f, 90f, UIType.Title));
        floor.towerOpen = Icons.Get("glyph_star");
        floor.towerClose = Icons.Get("glyph_lock");
        floor.portalOpen = Icons.Get("glyph_check");
        floor.portalClose = Icons.Get("ui_ring");
        floor.tower = UIBuild.Image("Tower", root.transform, -120f, 60f, 200f, 200f, sprite: floor.towerOpen);
        floor.portal = UIBuild.Image("Portal", root.transform, 120f, 60f, 200f, 200f, sprite: floor.portalClose);
        floor.tower.raycastTarget = false;
        floor.portal.raycastTarget = false;
        return root;
    }

    private static GameObject BuildTicketOffer() =>
        ModeScreenBuild.TicketOffer<PopupTicketTowerWindow>(ScreenIds.PopupTicketTowerWindow, TextKeys.Currency.For(MoneyType.TowerTicket));

    private static GameObject BuildNextWave()
    {
        var (root, w) = CommonPopupScreens.Window<TowerNextWaveWindow, WindowProperties>(ScreenIds.TowerNextWaveWindow);
        var box = PopupBuild.Box(root.transform, 760f, 380f, -300f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -90f, 700f, 90f, UIType.Heading)), TextKeys.Tower.Category,
            TextKeys.Tower.NextWave);
        w.buttonGo = UIBuild.KeyedButton("buttonGo", box, 0f, 80f, 320f, 120f, TextKeys.Localize.Category, TextKeys.Localize.Go, ButtonStyle.Primary);
        return root;
    }
}
