using System.Globalization;
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>A stage button's record: its world and map, the map's name, the world's picture and the first-clear rewards.</summary>
public sealed class MapViewData
{
    public int worldId;
    public int mapId;
    public string mapName = "";
    public Qorv.Engine.Atlas.SpriteFrame sprite;
    public Reward[] rewards = Array.Empty<Reward>();
}

/// <summary>
/// The map screen: the selected world's node map with one stage button per map, the first-clear rewards of the stage
/// on show (claimed marks on those already taken) and Go, which takes the selected stage into the battle. Each
/// world's node map is built the first time it is shown and kept.
/// </summary>
public sealed class SelectMapWindow : APanelController
{
    public IconFirstClearView? templateItemView;
    public Transform? container;
    public UIText? textWorld;
    public UIText? textMapName;
    public List<NodeMapView> nodeMaps = new();
    public RectTransform? parentMap;
    public Button? buttonClose;
    public Button? buttonGo;
    public ShowingObjectController? showingObjectController;
    public List<IconFirstClearView> iconViews = new();

    private Dictionary<int, (GameObject Root, List<NodeMapView> Stages)> builtWorlds = new();
    private int shownWorld = -1, shownMap = -1;

    protected override void OnCloned(CloneContext context)
    {
        iconViews = context.CopyList(iconViews) ?? new();
        nodeMaps = new();
        builtWorlds = new();
    }

    protected override void Start()
    {
        buttonClose?.onClick.AddListener(Close);
        buttonGo?.onClick.AddListener(Go);
    }

    protected override void OnEnable()
    {
        this.Listen(GameEvents.ChangeMap, static (self, data) => self.ChangeMap(data));
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.UpdateView(self.shownWorld, self.shownMap));
    }

    protected override void OnPropertiesSet()
    {
        GameServices.Current.Modes.mapId = CampaignService.GetHighestMapId(ModeManager.worldId);
        Init();
        UpdateView(ModeManager.worldId, ModeManager.mapId);
    }

    public bool IsClaimFirstClear => CampaignService.IsClaimFirstClear(ModeManager.worldId, ModeManager.mapId);

    public List<MapViewData> GetMapData()
    {
        var worldId = ModeManager.worldId;
        var maps = ModeManager.GetAllMap(worldId);
        maps.Sort(static (a, b) => a.mapId.CompareTo(b.mapId));
        var picture = HomeArt.WorldPicture(worldId);
        var list = new List<MapViewData>(maps.Count);
        foreach (var map in maps)
            list.Add(new MapViewData
            {
                worldId = worldId,
                mapId = map.mapId,
                sprite = picture,
                mapName = GameServices.Current.Localize(TextKeys.Map.Category, map.MapData?.mapName ?? ""),
                rewards = CampaignService.GetFirstClearRewards(worldId, map.mapId),
            });
        return list;
    }

    /// <summary>Shows the selected world's node map (built on its first showing) and gives each stage its map.</summary>
    public void Init()
    {
        var worldId = ModeManager.worldId;
        var data = GetMapData();
        if (!builtWorlds.TryGetValue(worldId, out var built) && parentMap is not null)
        {
            var root = UIBuild.Stretched("World" + worldId.ToString(CultureInfo.InvariantCulture), parentMap.transform);
            var area = parentMap.sizeDelta - new Vector2(NodeMapLayout.StageSize * 0.4f, NodeMapLayout.StageSize * 0.4f);
            built = (root, NodeMapLayout.Build(root.transform, area, worldId, ModeManager.CurrentModeData.GetWorldMap(worldId), data.Count));
            builtWorlds[worldId] = built;
        }
        foreach (var (id, world) in builtWorlds) world.Root.SetActive(id == worldId);
        nodeMaps = built.Stages ?? new List<NodeMapView>();
        for (int i = 0; i < nodeMaps.Count && i < data.Count; i++)
            nodeMaps[i].mapElement?.SetData(data[i]);
    }

    public void UpdateView(int worldId, int mapId)
    {
        if (worldId < 0 || mapId < 0) return;
        shownWorld = worldId;
        shownMap = mapId;
        InitOrUpdateView(CampaignService.GetFirstClearRewards(worldId, mapId));
        if (textWorld is not null)
            textWorld.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}",
                GameServices.Current.Localize(TextKeys.Map.Category, TextKeys.Map.World), worldId + 1);
        if (textMapName is not null)
        {
            var name = ModeManager.GetMapData(worldId, mapId)?.MapData?.mapName ?? "";
            textMapName.text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}  {2}", worldId + 1, mapId + 1,
                GameServices.Current.Localize(TextKeys.Map.Category, name));
        }
        if (showingObjectController is not null)
        {
            showingObjectController.SetupDefaultValue();
            showingObjectController.Active();
        }
    }

    /// <summary>The rewards on show, marked claimed when the shown map's first clear was taken.</summary>
    public void InitOrUpdateView(Reward[] rewards)
    {
        if (templateItemView is null || container is null) return;
        var claimed = CampaignService.IsClaimFirstClear(shownWorld, shownMap);
        for (int i = 0; i < rewards.Length; i++)
        {
            var icon = ReusedViews.At(iconViews, i, templateItemView, container);
            icon.SetData(rewards[i].GetResource());
            icon.SetActivePanelCheck(claimed);
            icon.gameObject.SetActive(true);
        }
        ReusedViews.HideFrom(iconViews, rewards.Length);
    }

    public void ChangeMap(object? data)
    {
        if (data is MapViewData map) UpdateView(map.worldId, map.mapId);
    }

    public void Close() => UIController.Instance.HideSelectMapWindow();

    /// <summary>The campaign on the selected stage, into the loadout (or, before the preparation window exists,
    /// straight into the battle with the starting loadout).</summary>
    public void Go()
    {
        var (worldId, mapId) = (ModeManager.worldId, ModeManager.mapId);
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(worldId, mapId);
        var ui = UIController.Instance;
        ui.HideSelectWorldWindow();
        ui.HideSelectMapWindow();
        ModeScreens.OpenLoadout();
    }
}

/// <summary>
/// A stage button on the node map: its "world-map" label, the ring of the selected stage, the lock of a stage not
/// open yet and the check of a cleared one. Its node's path lights once the stage is open.
/// </summary>
public sealed class MapElement : Component
{
    public GameObject? panelLock;
    public UIText? textLevel;
    public GameObject? iconSelected;
    public GameObject? iconPass;
    public Image? face;
    public Button? buttonClick;
    public NodeMapView? nodeMapView;
    public MapViewData? data;

    protected override void Start() => buttonClick?.onClick.AddListener(SelectMap);

    protected override void OnEnable()
    {
        this.Listen(GameEvents.ChangeMap, static (self, _) => self.UpdateView());
        UpdateView();
    }

    public void SetData(MapViewData mapData)
    {
        data = mapData;
        UpdateView();
    }

    public bool IsLockMap => data is null || CampaignService.IsLockMap(data.worldId, data.mapId);

    public bool IsCompleteMap => data is not null && CampaignService.IsCompleteMap(data.worldId, data.mapId);

    public void UpdateView()
    {
        if (data is null) return;
        if (textLevel is not null)
            textLevel.text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", data.worldId + 1, data.mapId + 1);
        var locked = IsLockMap;
        iconSelected?.SetActive(data.mapId == ModeManager.mapId);
        panelLock?.SetActive(locked);
        textLevel?.gameObject.SetActive(!locked);
        iconPass?.SetActive(!locked && IsCompleteMap);
        if (face is not null) face.color = locked ? UIPalette.Cancel : UIPalette.Secondary;
        nodeMapView?.DisableProgressPath();
        if (!locked) nodeMapView?.DrawProgressPath();
    }

    /// <summary>An open stage becomes the selection; any stage, open or not, shows its rewards.</summary>
    public void SelectMap()
    {
        if (data is null) return;
        if (!IsLockMap)
        {
            GameServices.Current.Modes.mapId = data.mapId;
            EventBus.Emit(GameEvents.SelectMap);
        }
        EventBus.Emit(GameEvents.ChangeMap, data);
    }
}
