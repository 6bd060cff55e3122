using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;

namespace Qorv.UI;

/// <summary>Rows of a panel are kept: on each fill all are hidden, then reused in order or made from the template.</summary>
public sealed class RowPool<T> where T : Component
{
    private readonly List<T> rows = new();
    private readonly Transform container;
    private readonly Func<Transform, T> make;
    private int used;

    public RowPool(Transform container, Func<Transform, T> make)
    {
        this.container = container;
        this.make = make;
    }

    public void HideAll()
    {
        foreach (var row in rows) row.gameObject.SetActive(false);
        used = 0;
    }

    public T Next()
    {
        if (used == rows.Count) rows.Add(make(container));
        var row = rows[used++];
        row.gameObject.SetActive(true);
        return row;
    }

    public int Count => used;
}

/// <summary>One stat line with its current value and, when the next level raises it, the next value.</summary>
public class StatUpgradeView : Component
{
    public Image? icon;
    public UIText? textName;
    public UIText? textValue;
    public GameObject? upgradeArrow;
    public UIText? textNextValue;

    /// <summary>Marks a row without a next value.</summary>
    public const float NoNext = float.MinValue;

    public void SetData(Stat? stat, float nextValue)
    {
        if (stat is null) return;
        if (icon is not null) icon.sprite = Icons.Stat(stat.statType);
        if (textName is not null) textName.text = StatLabel(stat.statType);
        bool risk = StatManager.IsStatRisk(stat.statType);
        if (textValue is not null) textValue.text = Utils.GetValidateStringValue(stat.baseValue, risk);
        bool next = nextValue != NoNext;
        upgradeArrow?.SetActive(next);
        if (next && textNextValue is not null) textNextValue.text = Utils.GetValidateStringValue(nextValue, risk);
    }

    /// <summary>"%" before the name of a percent stat, then a blank and the stat's name.</summary>
    public static string StatLabel(StatType stat) => (StatManager.IsPercent(stat) ? "%" : "") + " " + StatManager.GetLocalizeStat(stat);

    public static StatUpgradeView Build(Transform parent, float w)
    {
        var root = UIBuild.Rect("Stat", parent, 0f, 0f, w, 56f);
        var view = root.gameObject.AddComponent<StatUpgradeView>();
        view.icon = UIBuild.Image("Icon", root.transform, -w / 2f + 30f, 0f, 46f, 46f);
        view.textName = UIBuild.Text("Name", root.transform, -w / 2f + 70f + (w * 0.5f - 70f) / 2f, 0f, w * 0.5f - 70f, 52f, UIType.Small, HorizontalAlign.Left);
        view.textValue = UIBuild.Text("Value", root.transform, w * 0.12f, 0f, w * 0.2f, 52f, UIType.Small, HorizontalAlign.Right);
        view.upgradeArrow = UIBuild.Rect("Next", root.transform, w * 0.36f, 0f, w * 0.28f, 52f).gameObject;
        UIBuild.Text("Arrow", view.upgradeArrow.transform, -w * 0.1f, 0f, 50f, 52f, UIType.Small, color: UIPalette.Gain).text = "\u2192";
        view.textNextValue = UIBuild.Text("NextValue", view.upgradeArrow.transform, w * 0.04f, 0f, w * 0.2f, 52f, UIType.Small, HorizontalAlign.Left);
        return view;
    }
}

/// <summary>One effect line.</summary>
public class EffectView : Component
{
    public UIText? text;

    public void SetText(string line, bool heading = false)
    {
        if (text is null) return;
        text.text = line;
        text.fontWeight = heading ? Qorv.Engine.Text.FontWeight.Bold : Qorv.Engine.Text.FontWeight.Regular;
        text.color = heading ? UIPalette.Gold : UIPalette.Text;
    }

    public static EffectView Build(Transform parent, float w)
    {
        var root = UIBuild.Rect("Effect", parent, 0f, 0f, w, 56f);
        var view = root.gameObject.AddComponent<EffectView>();
        view.text = UIBuild.Text("Text", root.transform, 0f, 0f, w, 56f, UIType.Fine, HorizontalAlign.Left);
        return view;
    }
}

/// <summary>A vertical stack of rows under a title; rows are laid out top down as they are shown.</summary>
public abstract class RowPanel : Component
{
    public RectTransform? container;
    public float rowWidth = 900f;
    protected float cursor;

    protected void Begin() => cursor = 0f;

    /// <summary>How tall the rows placed since the last start are.</summary>
    public float RowsHeight => cursor;

    /// <summary>A pool of rows as wide as the panel, in its container; none without a container.</summary>
    protected RowPool<T>? Rows<T>(Func<Transform, float, T> build) where T : Component =>
        container is null ? null : new RowPool<T>(container.transform, c => build(c, rowWidth));

    protected void Place(Component row, float height)
    {
        var rt = row.gameObject.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new System.Numerics.Vector2(0f, -(container?.sizeDelta.Y ?? 0f) / 2f + cursor + height / 2f);
        cursor += height;
    }

    protected EffectView Heading(RowPool<EffectView> pool, string text)
    {
        var row = pool.Next();
        row.SetText(text, heading: true);
        Place(row, 60f);
        return row;
    }
}

/// <summary>The stat rows, name, effect text and rarity holder that the item panels share.</summary>
public abstract class ItemStatPanel : RowPanel
{
    public UIText? textName;
    public UIText? textDescription;
    public Image? holder;
    protected RowPool<StatUpgradeView>? stats;

    protected override void Awake()
    {
        if (container is not null) stats = new RowPool<StatUpgradeView>(container.transform, c => StatUpgradeView.Build(c, rowWidth));
    }

    /// <summary>The item's effects as one text.</summary>
    public void ShowStat(ItemResource item, CharacterType type)
    {
        if (textDescription is not null)
            textDescription.text = string.Format(CultureInfo.InvariantCulture, "{0}", InfoManager.GetLocalizeEffect(InfoManager.GetMainEffectCharacter(type, item.id, Rarity.Common)));
    }
}

/// <summary>
/// The upgrade preview of an owned weapon or artifact: its stats now (the base, its level's upgrade and, for a
/// weapon, its ascension) and, where the next level raises one, the next value.
/// </summary>
public class PanelStatUpgradeItem : ItemStatPanel
{

    public void SetData(ItemResource? item)
    {
        if (item is null || stats is null) return;
        int level = InventoryService.GetLevelUpgrade(item);
        var rank = InventoryService.GetRank(item.type, item.id);
        var current = level < (rank?.datas.Length ?? 0) ? StatManager.CloneStat(rank!.GetData(level)!.stats) : null;
        var next = level + 1 < (rank?.datas.Length ?? 0) ? StatManager.CloneStat(rank!.GetData(level + 1)!.stats) : null;
        var baseStats = item.type switch
        {
            ResourceType.Weapon => FirstRarity(LoadResourceController.GetWeaponStatsCollection()?.Peek(item.id)?.stats),
            ResourceType.Artifact => FirstRarity(LoadResourceController.GetArtifactStatsCollection()?.GetData(item.id)),
            _ => throw new ArgumentOutOfRangeException(nameof(item), item.type, "only weapons and artifacts have an upgrade preview"),
        };
        var now = StatManager.MergeStats(StatManager.CloneStat(baseStats), current);
        if (item.type == ResourceType.Weapon)
        {
            now = StatManager.MergeStats(now, StatManager.GetStatAscendWeapon(item.id));
            now = StatManager.MergeStats(now, StatManager.GetStatAscendWeaponType(InfoManager.GetWeaponType(item.id)));
        }
        var then = StatManager.MergeStats(StatManager.CloneStat(baseStats), next);

        Begin();
        stats.HideAll();
        foreach (var stat in StatManager.SortStats(now) ?? [])
        {
            if (!StatManager.IsShowUser(stat.statType)) continue;
            float nextValue = StatUpgradeView.NoNext;
            if (next is not null && Find(then, stat.statType) is { } n && n.baseValue > stat.baseValue) nextValue = n.baseValue;
            var row = stats.Next();
            row.SetData(stat, nextValue);
            Place(row, 58f);
        }
        var type = item.type == ResourceType.Weapon ? CharacterType.Weapon : CharacterType.Artifact;
        ShowStat(item, type);
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(type, item.id, Rarity.Common);
        if (holder is not null) holder.color = Utils.GetColorWithHex(Utils.GetColorWithRarity(item.rarity));
    }

    private static Stat[]? FirstRarity(CharacterStatsData? row) => row is { rarityDatas.Length: > 0 } ? row.rarityDatas[0].stats : null;

    private static Stat? Find(Stat[]? stats, StatType type)
    {
        foreach (var s in stats ?? []) if (s.statType == type) return s;
        return null;
    }
}

/// <summary>The hero's stats: the defaults every hero shares, shown when the stat matters (not 0).</summary>
public class PanelStatMain : RowPanel
{
    private RowPool<StatUpgradeView>? stats;

    protected override void Awake()
    {
        if (container is not null) stats = new RowPool<StatUpgradeView>(container.transform, c => StatUpgradeView.Build(c, rowWidth));
    }

    public void SetData(ItemResource? hero)
    {
        if (hero is null || stats is null) return;
        Begin();
        stats.HideAll();
        foreach (var stat in StatManager.SortStats(InfoManager.GetDefaultStatCharacter(CharacterType.Hero)) ?? [])
        {
            if (!StatManager.IsShowUser(stat.statType) || stat.baseValue == 0f) continue;
            var row = stats.Next();
            row.SetData(stat, StatUpgradeView.NoNext);
            Place(row, 58f);
        }
    }
}

/// <summary>The hero's own stats, its effect lines and its premium stats and effects (locked until a premium card).</summary>
public class PanelStatSpecial : RowPanel
{
    public GameObject? iconPremiumLock;
    private RowPool<StatUpgradeView>? stats;
    private RowPool<EffectView>? lines;

    protected override void Awake()
    {
        if (container is null) return;
        stats = new RowPool<StatUpgradeView>(container.transform, c => StatUpgradeView.Build(c, rowWidth));
        lines = new RowPool<EffectView>(container.transform, c => EffectView.Build(c, rowWidth));
    }

    public void SetData(ItemResource? hero)
    {
        if (hero is null || !Restart()) return;
        CreateStatView(InfoManager.GetMainStatCharacter(CharacterType.Hero, hero.id, Rarity.Common));

        ShowStat(hero);
        ShowHiddenBuff(hero);
    }

    /// <summary>The hero's effect lines: its slot rule first, then its own effects.</summary>
    public void ShowStat(ItemResource hero)
    {
        var effects = new List<string>();
        var slots = InfoManager.GetCharacterItemData(hero.id)?.weaponSlot ?? 0;
        if (slots > 6) effects.Add(GameServices.Current.Localize("effect", "equip_slot"));
        if (slots == 1) effects.Add(GameServices.Current.Localize("effect", "only_equip_one_weapon"));
        effects.AddRange(InfoManager.GetListLocalizeEffect(InfoManager.GetMainEffectCharacter(CharacterType.Hero, hero.id, Rarity.Common)) ?? []);
        if (effects.Count == 0) return;
        Heading(lines!, GameServices.Current.Localize("localize", "effects"));
        CreateEffectView(effects);
    }

    /// <summary>The premium section: the hero's hidden stats and effects, locked until a premium card is active.</summary>
    public void ShowHiddenBuff(ItemResource hero)
    {
        var premiumStats = InfoManager.GetHiddenStatCharacter(CharacterType.Hero, hero.id, GameServices.Current.LowestRarity(ResourceType.Character, hero.id));
        var premiumEffects = InfoManager.GetListLocalizeEffect(InfoManager.GetHiddenEffectCharacter(CharacterType.Hero, hero.id, Rarity.Common));
        bool premium = premiumStats is { Length: > 0 } || premiumEffects is { Count: > 0 };
        if (premium)
        {
            var heading = Heading(lines!, GameServices.Current.Localize("localize", "premium_stats"));
            if (iconPremiumLock is not null)
            {
                // The lock sits at the end of the premium heading.
                iconPremiumLock.transform.SetParent(heading.transform, false);
                iconPremiumLock.GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(rowWidth / 2f - 30f, 0f);
            }
            CreateStatView(premiumStats);
            CreateEffectView(premiumEffects ?? []);
        }
        iconPremiumLock?.SetActive(premium && !PremiumCardService.CanUnlockHiddenBuff());
    }

    /// <summary>Hides every row and opens the stats section; false before the panel has its rows.</summary>
    protected bool Restart()
    {
        if (stats is null || lines is null) return false;
        Begin();
        stats.HideAll();
        lines.HideAll();
        Heading(lines, GameServices.Current.Localize("localize", "stats"));
        return true;
    }

    /// <summary>A section's stat rows: sorted, only those shown to players, without extra.</summary>
    protected void CreateStatView(Stat[]? list)
    {
        foreach (var stat in StatManager.SortStats(list) ?? [])
        {
            if (!StatManager.IsShowUser(stat.statType)) continue;
            var row = stats!.Next();
            row.SetData(stat, StatUpgradeView.NoNext);
            Place(row, 58f);
        }
    }

    protected void CreateEffectView(List<string> texts)
    {
        foreach (var text in texts)
        {
            var row = lines!.Next();
            row.SetText(text);
            Place(row, 58f);
        }
    }
}

/// <summary>A list of stats and effect lines (the talent tree's summary) with the hero panel's row builders.</summary>
public class PanelStatView : PanelStatSpecial
{
    public void SetData(Stat[]? stats, EffectData[]? effects)
    {
        if (!Restart()) return;
        CreateStatView(stats);
        if (effects is not null) CreateEffectView(InfoManager.GetListLocalizeEffect(effects) ?? []);
    }
}

/// <summary>One ascension row: its level, its bonus, and whether the weapon has reached it.</summary>
public class EffectWeaponView : Component
{
    public const string Reached = "#f8ff38";
    public GameObject? iconUnlock;
    public GameObject? iconLock;
    public UIText? textLevel;
    public UIText? textContent;
    public CanvasGroup? group;

    public void SetText(int level, string content, bool isActive)
    {
        iconUnlock?.SetActive(isActive);
        iconLock?.SetActive(!isActive);
        if (group is not null) group.alpha = isActive ? 1f : 0.5f;
        var label = string.Format(CultureInfo.InvariantCulture, "Lv. {0}", level + 1);
        if (textLevel is not null) textLevel.text = isActive ? "<color=" + Reached + ">" + label + "</color>" : label;
        if (textContent is not null) textContent.text = isActive ? "<color=" + Reached + ">" + content + "</color>" : content;
    }

    public static EffectWeaponView Build(Transform parent, float w)
    {
        var root = UIBuild.Rect("Ascend", parent, 0f, 0f, w, 60f);
        var view = root.gameObject.AddComponent<EffectWeaponView>();
        view.group = root.gameObject.AddComponent<CanvasGroup>();
        view.iconLock = UIBuild.Image("Lock", root.transform, -w / 2f + 26f, 0f, 40f, 40f, sprite: Icons.Get("glyph_lock")).gameObject;
        view.iconUnlock = UIBuild.Image("Unlock", root.transform, -w / 2f + 26f, 0f, 40f, 40f, sprite: Icons.Get("glyph_check")).gameObject;
        view.textLevel = UIBuild.Text("Level", root.transform, -w / 2f + 110f, 0f, 120f, 56f, UIType.Small, HorizontalAlign.Left);
        view.textContent = UIBuild.Text("Text", root.transform, 90f, 0f, w - 200f, 56f, UIType.Fine, HorizontalAlign.Left);
        return view;
    }
}

/// <summary>The ascension rows of the weapon in the panel; refreshing also rebuilds the ascension bonuses.</summary>
public class ScrollerAscend : RowPanel
{
    public ItemResource? currentData;
    private RowPool<EffectWeaponView>? rows;
    private Action<object?>? onUpgrade;

    protected override void Awake()
    {
        if (container is not null) rows = new RowPool<EffectWeaponView>(container.transform, c => EffectWeaponView.Build(c, rowWidth));
    }

    protected override void OnEnable()
    {
        onUpgrade ??= _ => Refresh();
        EventBus.AddListener(GameEvents.UpgradeItem, onUpgrade);
    }

    protected override void OnDisable()
    {
        if (onUpgrade is not null) EventBus.RemoveListener(GameEvents.UpgradeItem, onUpgrade);
    }

    public void SetItem(ItemResource item)
    {
        currentData = item;
        Refresh();
    }

    private void Refresh()
    {
        if (currentData is null || rows is null) return;
        Begin();
        rows.HideAll();
        foreach (var (level, text, reached) in InfoManager.GetWeaponAscend(currentData))
        {
            var row = rows.Next();
            row.SetText(level, text, reached);
            Place(row, 62f);
        }
        StatManager.InitAscend();
    }
}

/// <summary>
/// The weapon panel's red dot: lit when an upgrade reaches a level that has an ascension row, and cleared when the
/// player opens a section of the panel. It follows the weapon last shown in the panel.
/// </summary>
public class AscendNotification : Component
{
    public GameObject? iconNotification;
    public ItemResource? currentData;
    private Action<object?>? onUpgrade, onClick;

    private static PlayerWeaponAscend Hints => DataPlayer.GetModule<PlayerWeaponAscend>();

    protected override void Awake()
    {
        onUpgrade = _ => Upgraded();
        onClick = _ => Seen();
        EventBus.AddListener(GameEvents.UpgradeItem, onUpgrade);
        EventBus.AddListener(GameEvents.ClickAscend, onClick);
    }

    protected override void OnDestroy()
    {
        if (onUpgrade is not null) EventBus.RemoveListener(GameEvents.UpgradeItem, onUpgrade);
        if (onClick is not null) EventBus.RemoveListener(GameEvents.ClickAscend, onClick);
    }

    private void Upgraded()
    {
        if (currentData is null) return;
        var config = LoadResourceController.GetWeaponAscendCollection<WeaponAscendCollection>()?.GetWeapon(currentData.id);
        if (config is null) return;
        Hints.SetNotification(currentData.id, config.GetLevel(currentData.level) is not null);
        iconNotification?.SetActive(Hints.IsNotification(currentData.id));
    }

    private void Seen()
    {
        if (currentData is null) return;
        Hints.ForceSetNotification(currentData.id, false);
        iconNotification?.SetActive(false);
    }
}
