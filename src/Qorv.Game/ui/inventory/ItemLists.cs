using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.UI;

/// <summary>
/// A scrolling grid of item cells in rows, over the recycling list: only the rows in view exist, and a row is
/// refilled for each index it comes to show. Showing the first row picks the first item, so the screen's panel
/// always shows something; showing the list again hands its current item to the screen once more.
/// </summary>
public abstract class ItemScroller : Component
{
    public RecyclingList? scroller;
    public float cellViewSize = ItemCellBuild.RowHeight;
    public int numberOfCellsPerRow = 4;
    public List<ItemResource> data = new();
    public Action<ItemResource>? onSelected;
    public ItemResource? currentData;
    /// <summary>Off for a picker that reports only the player's taps (the tower's set-up): it picks nothing by itself.</summary>
    public bool selectOnShow = true;

    protected override void Start()
    {
        if (scroller is null) return;
        scroller.cellSize = cellViewSize;
        scroller.bindCell = Bind;
    }

    protected override void OnEnable()
    {
        if (selectOnShow && currentData is not null && onSelected is not null) onSelected(currentData);
    }

    // A copy of the window lists its own items.
    protected override void OnCloned(CloneContext context)
    {
        data = new List<ItemResource>();
        currentData = null;
        onSelected = null;
    }

    /// <summary>Rows of the grid: the items over the cells per row, rounded up.</summary>
    public int GetNumberOfCells() => (int)MathF.Ceiling(data.Count / (float)numberOfCellsPerRow);

    private void Bind(RectTransform row, int index)
    {
        row.gameObject.SetActive(true);
        row.gameObject.GetComponent<UIItemRowCellView>()?.SetData(data, index * numberOfCellsPerRow, SelectItem, selectOnShow);
    }

    public void SelectItem(ItemResource item)
    {
        currentData = item;
        onSelected?.Invoke(item);
    }

    public virtual void Sort() => data.Sort(CompareItem);

    protected abstract int CompareItem(ItemResource a, ItemResource b);

    /// <summary>Refills the rows in view (after an upgrade or an unlock) and reloads.</summary>
    public void RefreshData()
    {
        if (scroller is null) return;
        scroller.Refresh();
        Reload();
    }

    protected void Reload()
    {
        if (scroller is null) return;
        scroller.bindCell ??= Bind;
        scroller.ReloadData(GetNumberOfCells());
    }

    // A negative result puts a first; the first key that tells them apart decides.
    protected static int First(bool a, bool b) => a == b ? 0 : a ? -1 : 1;

    protected static int Higher(int a, int b) => b.CompareTo(a);

    protected static bool Owned(ItemResource item) => InventoryService.IsOwnerItem(item.type, item.id);

    protected static int RankOf(ResourceType type, int id) => (int)(InventoryService.Rank(type, id) ?? 0);

    /// <summary>Lists every row of a purchase table as an item of that type; false when the table has none.</summary>
    protected bool Fill(CharacterPurchaseCollection? table, ResourceType type, Action<ItemResource> callback)
    {
        data.Clear();
        var rows = table?.dataGroups;
        if (rows is null || rows.Length == 0) return false;
        onSelected = callback;
        foreach (var row in rows) data.Add(new ItemResource(type, row.id, Rarity.Common));
        return true;
    }
}

/// <summary>Every hero of the hero table, owned first.</summary>
public class SelectCharacterScroller : ItemScroller
{
    public void Init(Action<ItemResource> callback)
    {
        if (!Fill(LoadResourceController.GetCharacterPurchaseCollection(), ResourceType.Character, callback)) return;
        Sort();
        Reload();
    }

    protected override int CompareItem(ItemResource a, ItemResource b) => First(Owned(a), Owned(b));
}

/// <summary>Every pet of the pet table, in the table's order.</summary>
public class SelectPetScroller : ItemScroller
{
    public void Init(Action<ItemResource> callback)
    {
        if (Fill(LoadResourceController.GetPetPurchaseCollection(), ResourceType.Pet, callback)) Reload();
    }

    // Pets keep the table's order: the list is never sorted.
    protected override int CompareItem(ItemResource a, ItemResource b) => 0;
}

/// <summary>Every weapon: the owned ones, then the rest of the rank table that has stats.</summary>
public class SelectWeaponScroller : ItemScroller
{
    public bool isSortWithUpgrade = true;

    public virtual void InitWeapon(Action<ItemResource> callback)
    {
        data.Clear();
        onSelected = callback;
        data.AddRange(InventoryService.GetOwnerItems(ResourceType.Weapon));
        var stats = LoadResourceController.GetWeaponStatsCollection();
        foreach (var row in LoadResourceController.GetWeaponRankCollection<ItemRankCollection>()?.dataGroups ?? [])
        {
            if (data.Exists(w => w.id == row.id) || stats?.Peek(row.id)?.stats is not { } rarities) continue;
            data.Add(new ItemResource(ResourceType.Weapon, row.id, rarities.rarityDatas.Length > 0 ? rarities.rarityDatas[0].rarity : Rarity.Common));
        }
        Sort();
        Reload();
    }

    public int GetRankWeapon(int weaponId) => RankOf(ResourceType.Weapon, weaponId);

    protected override int CompareItem(ItemResource a, ItemResource b)
    {
        int c = isSortWithUpgrade ? First(InventoryService.CanUpgradeItem(a), InventoryService.CanUpgradeItem(b)) : 0;
        if (c == 0) c = First(Owned(a), Owned(b));
        if (c == 0) c = Higher(GetRankWeapon(a.id), GetRankWeapon(b.id));
        return c == 0 ? Higher(a.level, b.level) : c;
    }
}

/// <summary>Every artifact: the owned ones, then the rest of the rank table.</summary>
public class SelectArtifactScroller : ItemScroller
{
    public bool isSortWithUpgrade = true;

    public virtual void InitArtifact(Action<ItemResource> callback)
    {
        data.Clear();
        onSelected = callback;
        data.AddRange(InventoryService.GetOwnerItems(ResourceType.Artifact));
        var stats = LoadResourceController.GetArtifactStatsCollection();
        foreach (var row in LoadResourceController.GetArtifactRankCollection<ItemRankCollection>()?.dataGroups ?? [])
        {
            if (data.Exists(a => a.id == row.id)) continue;
            if (stats?.GetData(row.id) is not { } statRow)
            {
                Log.Error("Error artifact " + row.id);
                continue;
            }
            data.Add(new ItemResource(ResourceType.Artifact, row.id, statRow.rarityDatas.Length > 0 ? statRow.rarityDatas[0].rarity : Rarity.Common));
        }
        Sort();
        Reload();
    }

    public int GetRankArtifact(int id) => RankOf(ResourceType.Artifact, id);

    protected override int CompareItem(ItemResource a, ItemResource b)
    {
        if (isSortWithUpgrade)
        {
            int u = First(InventoryService.CanUpgradeItem(a), InventoryService.CanUpgradeItem(b));
            if (u != 0) return u;
        }
        int c = First(Owned(a), Owned(b));
        if (c == 0) c = Higher(GetRankArtifact(a.id), GetRankArtifact(b.id));
        return c == 0 && !isSortWithUpgrade ? Higher(a.level, b.level) : c;
    }
}

/// <summary>Builds a list: its scroll view, the recycling rows and the row template.</summary>
public static class ItemScrollerBuild
{
    public static T Build<T, TCell>(string name, Transform parent, float x, float y, float w, float h, int perRow)
        where T : ItemScroller, new() where TCell : UIItemCellView, new()
    {
        var viewport = UIBuild.Rect(name, parent, x, y, w, h).gameObject;
        var content = ScrollViewBuild.Vertical(viewport, out var scroll);
        content.gameObject.GetComponent<ContentSizeFitter>()!.enabled = false;
        var list = viewport.AddComponent<RecyclingList>();
        list.scrollRect = scroll;
        list.cellSize = ItemCellBuild.RowHeight;
        var template = ItemCellBuild.Row<TCell>("Row", viewport.transform, w, perRow);
        template.gameObject.SetActive(false);
        list.cellTemplate = template.gameObject;
        var scroller = viewport.AddComponent<T>();
        scroller.scroller = list;
        scroller.numberOfCellsPerRow = perRow;
        return scroller;
    }
}

/// <summary>The loadout's weapon cell: the weapon cell with the picked hero's recommended mark and weapon locks.</summary>
public class UIWeaponPrepareCellView : UIWeaponCellView
{
    public GameObject? recommend;

    private static CharacterItemData? HeroItems =>
        DataSceneManager.Instance is { heroId: >= 0 } loadout ? InfoManager.GetCharacterItemData(loadout.heroId) : null;

    public override void UpdateView()
    {
        base.UpdateView();
        if (itemData is null) return;
        recommend?.SetActive(HeroItems?.listWeaponsRecommend.Any(r => r.weaponIdRecommend == itemData.id) == true);
    }

    public override void CheckLock()
    {
        base.CheckLock();
        if (itemData is not null && HeroItems?.listWeaponsLock.Any(l => l.weaponIdLock == itemData.id) == true) SetLock(true);
    }
}

/// <summary>The loadout's artifact list: picks already made may be left out; owned first, then rank and level.</summary>
public class SelectArtifactPrepareScroller : SelectArtifactScroller
{
    public bool ignoreItemSelected;

    public static bool IsSelectItem(int id) =>
        DataSceneManager.Instance?.artifactPrepares.Exists(p => p.item.id == id) == true;

    public override void InitArtifact(Action<ItemResource> callback)
    {
        base.InitArtifact(callback);
        if (!ignoreItemSelected) return;
        data.RemoveAll(a => IsSelectItem(a.id));
        Sort();
        Reload();
    }

    protected override int CompareItem(ItemResource a, ItemResource b)
    {
        int c = First(Owned(a), Owned(b));
        if (c == 0) c = Higher(GetRankArtifact(a.id), GetRankArtifact(b.id));
        return c == 0 ? Higher(a.level, b.level) : c;
    }
}

/// <summary>
/// The loadout's weapon list: every weapon of the weapon stats table, owned first, then those the picked hero may
/// carry, then its recommended ones, then rank and level; picks already made may be left out.
/// </summary>
public class SelectWeaponPrepareScroller : SelectWeaponScroller
{
    public bool ignoreItemSelected;

    public static bool IsSelectItem(int id) =>
        DataSceneManager.Instance?.weaponPrepares.Exists(p => p.item.id == id) == true;

    private static int HeroId => DataSceneManager.Instance?.heroId ?? -1;

    public static bool IsLock(ItemResource item) => Qorv.Meta.Inventory.SelectWeaponService.IsLockWeapon(HeroId, item.id);

    public static bool IsRecommend(ItemResource item) =>
        HeroId >= 0 && InfoManager.GetCharacterItemData(HeroId)?.listWeaponsRecommend.Any(r => r.weaponIdRecommend == item.id) == true;

    public override void InitWeapon(Action<ItemResource> callback)
    {
        data.Clear();
        onSelected = callback;
        foreach (var owned in InventoryService.GetOwnerItems(ResourceType.Weapon))
            if (!ignoreItemSelected || !IsSelectItem(owned.id)) data.Add(owned);
        foreach (var row in LoadResourceController.GetWeaponStatsCollection()?.GetConfig() ?? [])
        {
            int id = row.stats.id;
            if (ignoreItemSelected && IsSelectItem(id) || data.Exists(w => w.id == id)) continue;
            data.Add(new ItemResource(ResourceType.Weapon, id, row.stats.rarityDatas.Length > 0 ? row.stats.rarityDatas[0].rarity : Rarity.Common));
        }
        Sort();
        Reload();
    }

    protected override int CompareItem(ItemResource a, ItemResource b)
    {
        int c = First(Owned(a), Owned(b));
        if (c == 0) c = First(!IsLock(a), !IsLock(b));
        if (c == 0) c = First(IsRecommend(a), IsRecommend(b));
        if (c == 0) c = Higher(GetRankWeapon(a.id), GetRankWeapon(b.id));
        return c == 0 ? Higher(a.level, b.level) : c;
    }
}
