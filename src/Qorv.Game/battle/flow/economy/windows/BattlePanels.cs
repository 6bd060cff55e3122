using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>
/// A scrolling grid of the battle inventory's weapons or artifacts (the artifact grid leads with the hero). It
/// refills whenever it is enabled; only the rows in view have cells. A cell opens the held item's popup: with
/// merge and recycle where the player may manage the items (the market), view-only elsewhere.
/// </summary>
public sealed class PanelInventoryScroller : Component
{
    public RecyclingGrid? scroller;
    public float cellViewSize = 120f;
    public int numberOfCellsPerRow = 8;
    public ResourceType type = ResourceType.Weapon;
    public GameObject? textEmpty;
    public UIText? title;
    /// <summary>The popup of a held weapon or artifact offers merge and recycle.</summary>
    public bool canManage;
    public List<ItemResource> data = new();

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        data = new List<ItemResource>();
        ForgetCells(scroller);
    }

    /// <summary>A copy's grid makes and binds its cells through the copy (set when it wakes), never the original.</summary>
    internal static void ForgetCells(RecyclingGrid? grid)
    {
        if (grid is null) return;
        grid.createCell = null;
        grid.bindCell = null;
    }

    protected override void Awake()
    {
        if (scroller is null) return;
        var grid = scroller;
        grid.createCell = () =>
        {
            var cell = WidgetTemplates.Icon("Cell", grid.scrollRect!.content!.transform, MathF.Min(grid.cellSize.X, cellViewSize) - 10f);
            OfferViews.OwnClick(cell, () => Open(cell));
            return UIBuild.Rect(cell.gameObject);
        };
        grid.bindCell = (rect, index) =>
        {
            if (index < data.Count && rect.gameObject.GetComponent<IconView>() is { } cell) ItemOfferView.BattleIcon(cell, data[index]);
        };
    }

    protected override void OnEnable() => SetData();

    private void Open(IconView cell)
    {
        if (cell.currentData is not { } item) return;
        bool viewOnly = !canManage || item.type is not (ResourceType.Weapon or ResourceType.Artifact);
        UIController.Instance.ShowPopupItemWindow(item, viewOnly);
    }

    /// <summary>Refills from the battle inventory: the entries of <see cref="type"/> in inventory order, after the
    /// first hero for the artifact grid.</summary>
    public void SetData()
    {
        data.Clear();
        var inventory = DataPlayer.GetModule<PlayerInventoryBattle>();
        if (type == ResourceType.Artifact)
        {
            var heroes = inventory.GetItem(ResourceType.Character);
            if (heroes.Count > 0) data.Add(heroes[0]);
        }
        data.AddRange(inventory.GetItem(type));
        textEmpty?.SetActive(data.Count == 0);
        scroller?.ReloadData(data.Count);
    }

    /// <summary>The cell showing entry <paramref name="index"/> now, or none when that row is out of view.</summary>
    public IconView? CellOf(int index)
    {
        var content = scroller?.scrollRect?.content?.transform;
        if (content is null || index < 0 || index >= data.Count) return null;
        var item = data[index];
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<IconView>() is { } cell && ReferenceEquals(cell.currentData, item)) return cell;
        }
        return null;
    }

    /// <summary>A titled card holding the grid; rows of <paramref name="perRow"/> cells scroll inside it.</summary>
    public static PanelInventoryScroller Build(string name, Transform parent, float x, float y, float w, float h, ResourceType type,
        int perRow, string titleKey)
    {
        var card = UIBuild.Card(name, parent, x, y, w, h, PanelStyle.Inset);
        var panel = card.gameObject.AddComponent<PanelInventoryScroller>();
        panel.type = type;
        panel.numberOfCellsPerRow = perRow;
        // A row is as high as the card leaves under its title, the cells as wide as the row shares out.
        panel.cellViewSize = MathF.Min((w - 20f) / perRow, h - 60f);
        panel.title = UIBuild.Text("Title", card.transform, 0f, -h / 2f + 24f, w - 20f, 40f, UIType.Fine, HorizontalAlign.Left);
        UIBuild.Keyed(panel.title, TextKeys.Localize.Category, titleKey);
        var viewport = UIBuild.Rect("Scroll", card.transform, 0f, 22f, w - 20f, h - 56f).gameObject;
        ScrollViewBuild.Grid(viewport, out var scroll);
        var grid = viewport.AddComponent<RecyclingGrid>();
        grid.scrollRect = scroll;
        grid.constraintCount = perRow;
        grid.cellSize = new Vector2((w - 20f) / perRow, panel.cellViewSize);
        panel.scroller = grid;
        panel.textEmpty = UIBuild.Keyed(UIBuild.Text("Empty", card.transform, 0f, 22f, w - 40f, 60f, UIType.Small, color: UIPalette.TextSubtle),
            TextKeys.Localize.Category, "inventory_empty").gameObject;
        return panel;
    }
}

/// <summary>
/// The hero's current stats as a scrolling list of rows (icon, name, coloured value): the template's
/// <see cref="listStat"/> in the hero's own stat order. It follows "UpdatePanelStat" while enabled.
/// </summary>
public sealed class PanelStatsScroller : Component
{
    public const string UpdatePanelStatEvent = GameEvents.UpdatePanelStat;

    /// <summary>The stats the battle windows show.</summary>
    public static readonly StatType[] DefaultStats =
    {
        StatType.Hp, StatType.HpRegen, StatType.LifeSteal, StatType.BaseDamage, StatType.MeleeDamage, StatType.RangedDamage,
        StatType.ElementalDamage, StatType.AttackSpeed, StatType.CriticalChance, StatType.CriticalDamage, StatType.Range,
        StatType.Defense, StatType.Dodge, StatType.MoveSpeed, StatType.Luck, StatType.Income,
    };

    public RecyclingGrid? scroller;
    public float cellViewSize = 60f;
    public int numberOfCellsPerRow = 1;
    [SharedWithCopies] public StatType[] listStat = DefaultStats;
    /// <summary>A refresh rebinds the rows in view instead of reloading the list (which scrolls back to the top).</summary>
    public bool isInit = true;
    public List<StatAttribute> data = new();
    public Character? hero;
    private bool[] shown = Array.Empty<bool>();
    private bool loaded;

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        data = new List<StatAttribute>();
        shown = Array.Empty<bool>();
        loaded = false;
        PanelInventoryScroller.ForgetCells(scroller);
    }

    protected override void Awake()
    {
        if (scroller is null) return;
        var grid = scroller;
        grid.createCell = () => StatView.Build(grid.scrollRect!.content!.transform, grid.cellSize.X, cellViewSize);
        grid.bindCell = (rect, index) =>
        {
            if (index < data.Count && rect.gameObject.GetComponent<StatView>() is { } row) row.SetData(data[index], null);
        };
    }

    protected override void OnEnable() => this.Listen(UpdatePanelStatEvent, _ => UpdateView());

    /// <summary>Follows <paramref name="character"/>; without one the list stays as it was.</summary>
    public void SetData(Character? character)
    {
        if (character is null) return;
        hero = character;
        loaded = false;
        UpdateView();
    }

    public void UpdateView()
    {
        data.Clear();
        var stats = hero.IsLive() ? hero!.CharacterStatController : null;
        if (stats is not null)
        {
            if (shown.Length == 0) shown = ShownSet(listStat);
            var all = StatTypeSet.All;
            for (int i = 0; i < all.Length; i++)
                if ((int)all[i] < shown.Length && shown[(int)all[i]] && stats.GetStat(all[i]) is { } stat) data.Add(stat);
        }
        if (scroller is null) return;
        if (isInit && loaded && scroller.itemCount == data.Count) scroller.Refresh();
        else scroller.ReloadData(data.Count);
        loaded = true;
    }

    private static bool[] ShownSet(StatType[] list)
    {
        int size = 0;
        foreach (var type in list) size = Math.Max(size, (int)type + 1);
        var set = new bool[size];
        foreach (var type in list) set[(int)type] = true;
        return set;
    }

    /// <summary>The row showing stat <paramref name="type"/> now, or none when it is out of view.</summary>
    public StatView? RowOf(StatType type)
    {
        var content = scroller?.scrollRect?.content?.transform;
        if (content is null) return null;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<StatView>() is { isHasData: true } row && row.statAttributeData?.type == type) return row;
        }
        return null;
    }

    /// <summary>A titled card holding the list in <paramref name="columns"/> columns of rows <paramref name="rowHeight"/> high.</summary>
    public static PanelStatsScroller Build(string name, Transform parent, float x, float y, float w, float h, int columns, float rowHeight = 60f)
    {
        var card = UIBuild.Card(name, parent, x, y, w, h, PanelStyle.Inset);
        UIBuild.Keyed(UIBuild.Text("Title", card.transform, 0f, -h / 2f + 26f, w - 20f, 44f, UIType.Small), TextKeys.Localize.Category, "stats");
        var panel = card.gameObject.AddComponent<PanelStatsScroller>();
        panel.numberOfCellsPerRow = columns;
        panel.cellViewSize = rowHeight;
        var viewport = UIBuild.Rect("Scroll", card.transform, 0f, 26f, w - 20f, h - 64f).gameObject;
        ScrollViewBuild.Grid(viewport, out var scroll);
        var grid = viewport.AddComponent<RecyclingGrid>();
        grid.scrollRect = scroll;
        grid.constraintCount = columns;
        grid.cellSize = new Vector2((w - 20f) / columns, rowHeight);
        panel.scroller = grid;
        return panel;
    }
}

/// <summary>One stat row: icon, name after its percent marker, and the value coloured good or bad. A tap shows the stat's tooltip.</summary>
public sealed class StatView : Component
{
    public Button? buttonSelect;
    public Image? icon;
    public UIText? textStat, textValue;
    public bool isHasData;
    public StatAttribute? statAttributeData;
    public Stat? statData;
    public Action<StatView>? selected;

    protected override void Awake() => buttonSelect?.onClick.AddListener(Select);

    protected override void OnDisable() => isHasData = false;

    public static RectTransform Build(Transform parent, float w, float h)
    {
        var row = UIBuild.Image("Stat", parent, 0f, 0f, w - 8f, h - 4f, UIPalette.Panel);
        var view = row.gameObject.AddComponent<StatView>();
        view.buttonSelect = row.gameObject.AddComponent<Button>();
        view.buttonSelect.targetGraphic = row;
        float size = MathF.Min(40f, h - 10f);
        view.icon = UIBuild.Image("Icon", row.transform, -w / 2f + 14f + size / 2f, 0f, size, size);
        view.icon.raycastTarget = false;
        view.textStat = UIBuild.Text("Name", row.transform, size / 2f - 44f, 0f, w - size - 128f, h - 4f, UIType.Fine, HorizontalAlign.Left);
        view.textValue = UIBuild.Text("Value", row.transform, w / 2f - 62f, 0f, 104f, h - 4f, UIType.Small, HorizontalAlign.Right);
        view.textValue.fontWeight = FontWeight.Bold;
        // Rows are wired as they are made (a row is never part of a template).
        view.buttonSelect.onClick.AddListener(view.Select);
        return row.rectTransform;
    }

    /// <summary>A live stat of a unit: its current value, rounded.</summary>
    public void SetData(StatAttribute stat, Action<StatView>? callback)
    {
        statAttributeData = stat;
        statData = null;
        selected = callback;
        isHasData = true;
        Show(stat.type, StatValue(stat.type, stat.StatValue));
    }

    /// <summary>A plain stat row plus its extra row's value, not rounded.</summary>
    public void SetData(Stat stat, Stat? extra)
    {
        statData = stat;
        statAttributeData = null;
        float value = stat.baseValue + (extra?.baseValue ?? 0f);
        Show(stat.statType, Utils.GetValidateStringValue(value, IsRisk(stat.statType)));
    }

    private void Show(StatType type, string value)
    {
        if (textStat is not null) textStat.text = StatLabel(type);
        if (textValue is not null) textValue.text = value;
        if (icon is not null) icon.sprite = Icons.Stat(type);
    }

    public void Select()
    {
        selected?.Invoke(this);
        StatType type;
        float value;
        if (statAttributeData is { } live) (type, value) = (live.type, live.StatValue);
        else if (statData is { } plain) (type, value) = (plain.statType, plain.baseValue);
        else return;
        UIController.Instance?.ShowTooltipStat(type, value, RectTransformUtility.ScreenPosition(UIBuild.Rect(gameObject)));
    }

    /// <summary>The stat's name, after its percent marker for a stat shown as a percentage.</summary>
    public static string StatLabel(StatType type)
    {
        var name = UIServices.StatName(type);
        return IsPercent(type) ? "% " + name : name;
    }

    /// <summary>
    /// The value rounded half to even, green when good and red when bad (the other way round for a risk); a stat
    /// without a definition row counts as no risk.
    /// </summary>
    public static string StatValue(StatType type, float value) =>
        Utils.GetValidateStringValue(MathF.Round(value, MidpointRounding.ToEven), IsRisk(type));

    private static bool IsRisk(StatType type) => StatManager.FindDefinition(type) is { isStatRisk: true };

    public static bool IsPercent(StatType type) => StatManager.FindDefinition(type) is { statValueType: StatValueType.Percent };
}

/// <summary>One stat of an item: its icon, value (with the upgrade, and "%" for a percentage) and a frame in the
/// item's rarity colour; an artifact's also names the stat.</summary>
public sealed class StatIconView : Component
{
    public Image? icon, cover;
    public UIText? textValue, textStat;

    public void SetData(Stat stat, float statUpgrade, bool isArtifact, Rarity rarity)
    {
        var type = stat.statType;
        if (isArtifact && textStat is not null) textStat.text = UIServices.StatName(type);
        textStat?.gameObject.SetActive(isArtifact);
        // An artifact's value sits above the stat's name; a weapon's, alone, in the middle.
        if (textValue is not null)
            textValue.rectTransform.anchoredPosition = textValue.rectTransform.anchoredPosition with { Y = isArtifact ? UIBuild.Rect(gameObject).sizeDelta.Y * -0.12f : 0f };
        if (cover is not null) cover.color = Utils.GetColorWithHex(Utils.GetColorWithRarity(rarity));
        float upgrade = ModeManager.IsIgnoreStatUpgrade || statUpgrade == -1f ? 0f : statUpgrade;
        if (textValue is not null)
            textValue.text = (upgrade + stat.baseValue).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + (StatView.IsPercent(type) ? "%" : "");
        if (icon is not null) icon.sprite = Icons.Stat(type);
    }

    public void SetActive(bool flag) => gameObject.SetActive(flag);

    public static StatIconView Build(Transform parent, float w, float h)
    {
        var cover = UIBuild.Image("StatIcon", parent, 0f, 0f, w, h, UIPalette.Panel);
        var view = cover.gameObject.AddComponent<StatIconView>();
        view.cover = UIBuild.Image("Cover", cover.transform, 0f, h / 2f - 4f, w - 8f, 6f);
        view.icon = UIBuild.Image("Icon", cover.transform, -w / 2f + 8f + (h - 20f) / 2f, 0f, h - 20f, h - 20f);
        view.icon.raycastTarget = false;
        view.textValue = UIBuild.Text("Value", cover.transform, h / 2f - 4f, -h * 0.12f, w - h, h * 0.5f, UIType.Small, HorizontalAlign.Left);
        view.textValue.fontWeight = FontWeight.Bold;
        view.textStat = UIBuild.Text("Stat", cover.transform, h / 2f - 4f, h * 0.26f, w - h, h * 0.34f, UIType.Fine * 0.8f, HorizontalAlign.Left, UIPalette.TextSubtle);
        return view;
    }
}

/// <summary>
/// The stats and effect lines of one weapon or artifact in the item detail: the stats shown to the player (the main
/// damage aside, <see cref="UIStatMainItem"/> shows it) as stat icon views, then one line per effect.
/// </summary>
public sealed class UIInfoStatIngame : Component
{
    public Transform? panelStat, panelArtifactStat, panelEffect;
    public List<StatIconView> statIconViews = new();
    public List<StatIconView> statArtifactView = new();
    public List<UIText> effectView = new();
    public ItemResource? data;
    public float cellW = 190f, cellH = 84f, lineH = 44f;
    public int perRow = 4;

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        statIconViews = new List<StatIconView>();
        statArtifactView = new List<StatIconView>();
        effectView = new List<UIText>();
    }

    public void SetData(ItemResource item)
    {
        data = item;
        var stats = ShownStats(item);
        var upgrades = InfoManager.GetStatUpgrade(item);
        bool weapon = item.type == ResourceType.Weapon;
        panelStat?.gameObject.SetActive(weapon);
        panelArtifactStat?.gameObject.SetActive(!weapon);
        if ((weapon ? panelStat : panelArtifactStat) is { } parent)
            Fill(weapon ? statIconViews : statArtifactView, parent, stats, upgrades, !weapon, item.rarity);
        if (panelEffect is not null) ShowEffects(EffectManager.GetDescriptionEffectItem(item), panelEffect);
    }

    /// <summary>The item's table stats shown to the player, without its main damage.</summary>
    public static List<Stat> ShownStats(ItemResource item)
    {
        var list = new List<Stat>();
        foreach (var stat in InfoManager.GetMainStatCharacter(InfoManager.ConvertFromResource(item.type), item.id, item.rarity) ?? [])
            if (stat.statType != StatType.BaseDamage && StatManager.FindDefinition(stat.statType) is { isShowToUser: true }) list.Add(stat);
        return list;
    }

    private void Fill(List<StatIconView> views, Transform parent, List<Stat> stats, Stat[]? upgrades, bool isArtifact, Rarity rarity)
    {
        float w = cellW * (isArtifact ? 2f : 1f);
        int columns = isArtifact ? Math.Max(1, perRow / 2) : perRow;
        for (int i = 0; i < stats.Count; i++)
        {
            if (i >= views.Count) views.Add(StatIconView.Build(parent, w - 8f, cellH - 8f));
            var view = views[i];
            view.SetActive(true);
            view.SetData(stats[i], StatManager.GetStatUpgrade(upgrades, stats[i].statType), isArtifact, rarity);
            // Each row is centred, a short last row too.
            int inRow = Math.Min(columns, stats.Count - i / columns * columns);
            UIBuild.Rect(view.gameObject).anchoredPosition = new Vector2((i % columns - (inRow - 1) / 2f) * w, i / columns * cellH);
        }
        for (int i = stats.Count; i < views.Count; i++) views[i].SetActive(false);
    }

    private void ShowEffects(List<string> lines, Transform parent)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (i >= effectView.Count) effectView.Add(UIBuild.Text("Effect", parent, 0f, 0f, cellW * perRow, lineH, UIType.Fine));
            var line = effectView[i];
            line.gameObject.SetActive(true);
            line.text = lines[i];
            line.rectTransform.anchoredPosition = new Vector2(0f, i * lineH);
        }
        for (int i = lines.Count; i < effectView.Count; i++) effectView[i].gameObject.SetActive(false);
    }
}

/// <summary>A weapon's main damage (with its upgrade) and its first damage type's bonus with that stat's icon.</summary>
public sealed class UIStatMainItem : Component
{
    public GameObject? panelStatMain;
    public UIText? textStatMain, textValueAffect;
    public Image? iconStatAffect;
    public ItemResource? data;

    public void SetData(ItemResource item)
    {
        data = item;
        bool weapon = item.type == ResourceType.Weapon;
        panelStatMain?.SetActive(weapon);
        textStatMain?.gameObject.SetActive(weapon);
        if (!weapon) return;
        float b = 0f;
        foreach (var stat in InfoManager.GetMainStatCharacter(CharacterType.Weapon, item.id, item.rarity) ?? [])
            if (stat.statType == StatType.BaseDamage) b = stat.baseValue;
        float u = ModeManager.IsIgnoreStatUpgrade ? 0f : StatManager.GetStatUpgrade(InfoManager.GetStatUpgrade(item), StatType.BaseDamage);
        if (textStatMain is not null) textStatMain.text = (b + u).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        var affects = InfoManager.GetDamageType(CharacterType.Weapon, item.id, item.rarity);
        if (affects.Length == 0) return;
        if (textValueAffect is not null)
            textValueAffect.text = "+" + affects[0].percentAffect.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (iconStatAffect is not null) iconStatAffect.sprite = Icons.Stat(affects[0].damageType);
    }
}
