/*
 * Fills and refreshes the world-choice screen and handles taps on its cells. Setting the window's
 * properties runs InitOrUpdateMapView, which binds sorted world records to pooled cells; each
 * bound cell then draws itself from its record, the lock state and the current selection. A tap on
 * an open world stores the selection first, then emits SelectWorld, so listening cells redo their
 * frame and scale against the new value, and the map screen follows after a short delay. The
 * language event redraws a cell from its stored record, without the window.
 */
using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Localization;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>A world cell's record.</summary>
public sealed class WorldViewData
{
    public int worldId;
}

/// <summary>
/// The world screen: one cell per world of the current mode, in world order. Cells are made once and reused; a tap
/// on an open world selects it and opens its map screen.
/// </summary>
public sealed class SelectWorldWindow : APanelController
{
    public WorldCellView? worldTemplate;
    public UIText? textWorldName;
    public Transform? content;
    public Button? buttonBack;
    public List<WorldCellView> worlds = new();

    /// <summary>
    /// An empty list replaces a null result, so the loops over worlds need no null check.
    /// </summary>
    protected override void OnCloned(CloneContext context) => worlds = context.CopyList(worlds) ?? new();

    protected override void Awake()
    {
        base.Awake();
        buttonBack?.onClick.AddListener(static () => UIController.Instance.HideSelectWorldWindow());
    }

    protected override void OnPropertiesSet() => InitOrUpdateMapView();

    /// <summary>The current mode's world count.</summary>
    public static int MaxWorldIndex => ModeManager.CurrentModeData.TotalWorld;

    public void InitOrUpdateMapView()
    {
        if (worldTemplate is null || content is null) return;
        // Hiding comes first because the pool can be longer than the new list: with 6 cells and 4
        // worlds, cells 4 and 5 stay hidden.
        foreach (var cell in worlds) cell.gameObject.SetActive(false);
        var all = ModeManager.GetAllWorld();
        all.Sort(static (a, b) => a.worldId.CompareTo(b.worldId));
        // Despite its name this is a count: with 5 worlds the last id is 4, and UpdateView's tests
        // for the chain's end rely on ids starting at 0.
        var total = MaxWorldIndex;
        for (int i = 0; i < all.Count; i++)
        {
            var cell = ReusedViews.At(worlds, i, worldTemplate, content);
            cell.gameObject.name = "World" + all[i].worldId.ToString(CultureInfo.InvariantCulture);
            // Data goes in before activation, so OnEnable finds the record when it scales the
            // cell.
            cell.SetData(new WorldViewData { worldId = all[i].worldId }, total);
            cell.gameObject.SetActive(true);
        }
    }
}

/// <summary>
/// One world of the world screen: its picture, number and name, its lock, the frame of its state (locked, open,
/// selected) and the path pieces to the worlds before and after it.
/// </summary>
public sealed class WorldCellView : Component
{
    public Image? map;
    public Button? buttonSelectMap;
    public GameObject? iconLock;
    public UIText? textName;
    public UIText? textWorld;
    public GameObject? frameLock, frameUnlock, frameSelected;
    public Transform? mapSelect;
    public GameObject? progressL, progressR;
    public GameObject? frame;
    /// <summary>
    /// The duration given to the scale tween, not a scale factor.
    /// </summary>
    public float timeScale = 0.2f;
    public float scaleSelect = 1f;
    public float scaleNormal = 0.8f;
    public Ease ease = Ease.OutBack;
    /// <summary>
    /// The wait between a tap and the map screen; at 0.25 it outlasts the default 0.2 tween.
    /// </summary>
    public float timeDelay = 0.25f;
    public WorldViewData? data;
    public int total;

    /// <summary>
    /// Start runs once per cell, so hiding and showing a reused cell does not add the listener
    /// again.
    /// </summary>
    protected override void Start() => buttonSelectMap?.onClick.AddListener(SelectWorld);

    protected override void OnEnable()
    {
        this.Listen(GameEvents.SelectWorld, static (self, id) => { if (id is int w) self.UpdateFrame(w); });
        this.Listen(LanguageEvents.ChangeLanguage, static (self, _) => self.UpdateView());
        ScaleSelect();
    }

    /// <summary>
    /// False while no record is set, so callers check data for null first.
    /// </summary>
    public bool IsLock => data is not null && CampaignService.IsLockWorld(data.worldId);

    public void SetData(WorldViewData worldData, int totalWorlds)
    {
        data = worldData;
        total = totalWorlds;
        UpdateView();
    }

    public void UpdateView()
    {
        if (data is null) return;
        var id = data.worldId;
        if (textName is not null) textName.text = string.Format(CultureInfo.InvariantCulture, "{0}", id + 1);
        if (textWorld is not null)
            textWorld.text = GameServices.Current.Localize(TextKeys.Map.Category, ModeManager.CurrentModeData.GetWorldMap(id)?.WorldData?.worldName ?? "");
        var locked = IsLock;
        iconLock?.SetActive(locked);
        if (map is not null)
        {
            var sprite = HomeArt.WorldPicture(id);
            if (sprite.IsValid) map.sprite = sprite;
            map.color = locked ? UIPalette.Cancel : UIPalette.Untinted;
        }
        // Only a world with a successor asks for the next lock: of 5 worlds, id 3 checks world 4,
        // while id 4 skips this and has its right path's parent hidden below.
        if (id + 1 <= total - 1) progressR?.SetActive(!CampaignService.IsLockWorld(id + 1));
        progressL?.SetActive(!locked);
        frame?.SetActive(!locked);
        // The ends of the chain have no path beyond them.
        progressL?.transform.parent?.gameObject.SetActive(id > 0);
        progressR?.transform.parent?.gameObject.SetActive(total != id + 1);
        UpdateFrame(ModeManager.worldId);
    }

    /// <summary>
    /// The parameter picks the frames, but ScaleSelect reads ModeManager.worldId, so the selection
    /// has to be stored before the event is sent.
    /// </summary>
    public void UpdateFrame(int worldId)
    {
        if (data is null) return;
        var locked = IsLock;
        var selected = data.worldId == worldId;
        frameSelected?.SetActive(selected);
        frameLock?.SetActive(locked);
        frameUnlock?.SetActive(!selected && !locked);
        ScaleSelect();
    }

    public void ScaleSelect()
    {
        if (data is null || mapSelect is null) return;
        var to = data.worldId == ModeManager.worldId && !IsLock ? scaleSelect : scaleNormal;
        // Kills the running tween, since a bind and an activation can each start one and they
        // would pull on the same scale.
        mapSelect.DOKill();
        mapSelect.DOScale(to, timeScale).SetEase(ease);
    }

    public void SelectWorld()
    {
        if (data is null) return;
        if (IsLock)
        {
            UIController.Instance.ShowToast(GameServices.Current.Localize(TextKeys.Map.Category, TextKeys.Map.RequirePassPreviousWorld));
            return;
        }
        GameServices.Current.Modes.worldId = data.worldId;
        EventBus.Emit(GameEvents.SelectWorld, data.worldId);
        ScaleSelect();
        Utils.DelayMethod(this, timeDelay, static () => UIController.Instance.ShowSelectMapWindow());
    }
}
