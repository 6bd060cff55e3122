/*
 * Draws and runs the item cells of the inventory grids, from building their templates to reporting
 * a tap. ItemCellBuild makes a row of named cells; a list hands that row a start index, and the
 * row passes one item to each cell, which redraws through UpdateView and CheckLock. A tap goes the
 * other way: Select writes the picked id into DataSceneManager.Instance, calls the list's callback
 * and raises a pick event. Other cells hear that event, compare the shared id with their own item
 * and drop their mark. The id must therefore be written before the event is raised.
 */
using System.Globalization;
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.UI;

/// <summary>The select callback of an item cell.</summary>
public delegate void SelectedItemDelegate(ItemResource item);

/// <summary>
/// One item of a grid: its icon, selection mark, lock, rank badge and copies bar. Cells are recycled by their list,
/// so a cell keeps nothing but its item and callback.
/// </summary>
public class UIItemCellView : Component
{
    public IconView? itemView;
    public Button? buttonSelect;
    public GameObject? imageSelected;
    public GameObject? panelLock;
    public GameObject? iconLock;
    public GameObject? panelExp;
    public Image? fill;
    public UIText? textExp;
    public ItemResource? itemData;
    public SelectedItemDelegate? selected;

    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate OnEnable added; a new lambda
    /// there would not match the registered one.
    /// </summary>
    private Action<object?>? onUpgrade;

    /// <summary>
    /// Asked afresh on each read, so an unlock shows at the next UpdateView without any cached flag
    /// to reset. False while the cell has no item.
    /// </summary>
    public bool IsOwner => itemData is { } item && InventoryService.IsOwnerItem(item.type, item.id);

    /// <summary>
    /// Select is virtual, so the click runs the override of the cell's actual type.
    /// </summary>
    protected override void Awake() => buttonSelect?.onClick.AddListener(Select);

    protected override void OnEnable()
    {
        // The event's argument is ignored: an upgrade of any item redraws this cell, provided it
        // has been given one.
        onUpgrade ??= _ => { if (itemData is not null) UpdateView(); };
        EventBus.AddListener(GameEvents.UpgradeItem, onUpgrade);
    }

    protected override void OnDisable()
    {
        if (onUpgrade is not null) EventBus.RemoveListener(GameEvents.UpgradeItem, onUpgrade);
    }

    /// <summary>
    /// A null item leaves the earlier item and callback in place and redraws nothing. Otherwise
    /// both are replaced together before UpdateView, which reads the new item.
    /// </summary>
    public virtual void SetData(ItemResource? item, SelectedItemDelegate? callback)
    {
        if (item is null) return;
        itemData = item;
        selected = callback;
        UpdateView();
    }

    public virtual void UpdateView()
    {
        // The row hides its cells before a refill, so drawing a cell is also what brings it back
        // into view.
        gameObject.SetActive(true);
        if (itemData is not null) itemView?.SetData(itemData);
        CheckLock();
    }

    /// <summary>
    /// Ownership alone decides here. UIWeaponPrepareCellView overrides this to lock an owned weapon
    /// too when the picked hero may not carry it.
    /// </summary>
    public virtual void CheckLock() => SetLock(!IsOwner);

    public virtual void SetLock(bool locked)
    {
        panelLock?.SetActive(locked);
        iconLock?.SetActive(locked);
    }

    public virtual void SetRank(Rarity rank) => itemView?.SetRank(rank);

    public void SetActiveRank(bool active) => itemView?.SetActiveRank(active);

    public virtual void Select()
    {
        imageSelected?.SetActive(true);
        if (itemData is not null) selected?.Invoke(itemData);
    }

    public void DeSelect() => imageSelected?.SetActive(false);

    /// <summary>The copies bar: "have/need" and its fill, or the max text with a full bar.</summary>
    public virtual void SetExp()
    {
        if (panelExp is null || itemData is null) return;
        panelExp.SetActive(IsOwner);
        var need = InventoryService.GetFragmentRequire(itemData);
        // A need of -1 means there is no further level to collect for, so the count is skipped.
        if (need == -1)
        {
            if (textExp is not null) textExp.text = GameServices.Current.Localize("localize", "max");
            SetFill(1f);
            return;
        }
        var have = InventoryService.GetNumberHave(itemData);
        if (textExp is not null) textExp.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
        // The cast avoids integer division, which would give 0 until the bar is full. With 3 of 10
        // the fill is 0.3; with 12 of 10 the text reads "12/10" while the fill stops at 1. A need
        // of 0 counts as full and is not divided by.
        SetFill(need <= 0 ? 1f : Math.Clamp((float)have / need, 0f, 1f));
    }

    private void SetFill(float amount)
    {
        if (fill is not null) fill.fillAmount = amount;
    }
}

/// <summary>A hero of the hero grid: its name, and the mark of the battle pick.</summary>
public class UICharacterCellView : UIItemCellView
{
    public UIText? textName;
    private Action<object?>? onPick, onBought;

    /// <summary>
    /// Looked up by item id on each read; null without an item, a table or a matching row, and
    /// UpdateView then shows an empty name.
    /// </summary>
    public CharacterPurchaseData? HeroData => itemData is null ? null : LoadResourceController.GetCharacterPurchaseCollection()?.GetData(itemData.id);

    protected override void OnEnable()
    {
        base.OnEnable();
        onPick ??= _ => ChangeHighlight();
        // A purchase changes IsOwner, and the redraw takes the lock off.
        onBought ??= _ => { if (itemData is not null) UpdateView(); };
        EventBus.AddListener(GameEvents.SelectCharacter, onPick);
        EventBus.AddListener(GameEvents.BuyCharacter, onBought);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onPick is not null) EventBus.RemoveListener(GameEvents.SelectCharacter, onPick);
        if (onBought is not null) EventBus.RemoveListener(GameEvents.BuyCharacter, onBought);
    }

    public override void UpdateView()
    {
        base.UpdateView();
        imageSelected?.SetActive(itemData is not null && DataSceneManager.Instance?.heroId == itemData.id);
        if (textName is not null) textName.text = HeroData is { } row ? GameServices.Current.Localize("localize", row.name) : "";
    }

    /// <summary>
    /// Only clears a mark. The newly picked cell lit its own in Select, and it keeps it because
    /// heroId already equals its id.
    /// </summary>
    private void ChangeHighlight()
    {
        if (itemData is not null && DataSceneManager.Instance?.heroId != itemData.id) DeSelect();
    }

    public override void Select()
    {
        if (itemData is null) return;
        // Written ahead of the callback and the event, since both may read it. Raised first, the
        // event would make this cell compare itself with the previous hero and drop its mark.
        if (DataSceneManager.Instance is { } loadout) loadout.heroId = itemData.id;
        base.Select();
        EventBus.Emit(GameEvents.SelectCharacter, itemData);
    }
}

/// <summary>A weapon or artifact of its grid: level, upgrade arrow, rank badge and copies bar.</summary>
public abstract class UIOwnedItemCellView : UIItemCellView
{
    public GameObject? up;
    private Action<object?>? onPick;

    /// <summary>
    /// Read both when subscribing and when unsubscribing, so an override must return the same event
    /// each time.
    /// </summary>
    protected abstract string PickEvent { get; }
    /// <summary>
    /// The id picked for this kind of item, held in the shared loadout and not in the cell, so a
    /// recycled cell can compare any item with it.
    /// </summary>
    protected abstract int Picked { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        onPick ??= _ => { if (itemData is not null && Picked != itemData.id) DeSelect(); };
        EventBus.AddListener(PickEvent, onPick);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onPick is not null) EventBus.RemoveListener(PickEvent, onPick);
    }

    public override void SetData(ItemResource? item, SelectedItemDelegate? callback) => base.SetData(item, callback);

    public override void UpdateView()
    {
        base.UpdateView();
        if (itemData is null) return;
        imageSelected?.SetActive(Picked == itemData.id);
        if (itemView?.value is { } number)
        {
            // The level label shows for owned items only. Levels are stored from zero, so a stored
            // 4 is shown as 5.
            number.gameObject.SetActive(IsOwner);
            number.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", GameServices.Current.Localize("localize", "level"), itemData.level + 1);
        }
        up?.SetActive(InventoryService.CanUpgradeItem(itemData));
        // Ends the redraw when the rank is missing, because SetRank needs a real value; the mark,
        // level and arrow are already set by then.
        if (InventoryService.Rank(itemData.type, itemData.id) is not { } rank)
        {
            Qorv.Engine.Diagnostics.Log.Error("Data error: no rank row for " + itemData.type + " " + itemData.id);
            return;
        }
        SetRank(rank);
        SetExp();
    }

    public override void Select()
    {
        if (itemData is null) return;
        // Set before the event, as the listeners in OnEnable compare Picked with their own item.
        Picked = itemData.id;
        base.Select();
        EventBus.Emit(PickEvent, itemData);
    }
}

public class UIWeaponCellView : UIOwnedItemCellView
{
    protected override string PickEvent => GameEvents.SelectWeapon;

    protected override int Picked
    {
        // With no loadout the pick reads as -1, which matches no item whose id is zero or more.
        get => DataSceneManager.Instance?.weaponId ?? -1;
        set { if (DataSceneManager.Instance is { } loadout) loadout.weaponId = value; }
    }
}

public class UIArtifactCellView : UIOwnedItemCellView
{
    protected override string PickEvent => GameEvents.SelectArtifact;

    protected override int Picked
    {
        // Kept apart from weaponId and announced by its own event, so picking an artifact leaves
        // the weapon marks alone.
        get => DataSceneManager.Instance?.artifactId ?? -1;
        set { if (DataSceneManager.Instance is { } loadout) loadout.artifactId = value; }
    }
}

/// <summary>A row of a grid: a fixed number of item cells, filled from a start index.</summary>
public class UIItemRowCellView : Component
{
    /// <summary>
    /// Shared by ItemCellBuild.Row, which names the cells, and Awake, which finds them by that
    /// name.
    /// </summary>
    public const string CellName = "Cell";
    public UIItemCellView[] rowCellViews = Array.Empty<UIItemCellView>();

    // A copy points at its own cells, not the template's.
    protected override void OnCloned(CloneContext context) => rowCellViews = Array.ConvertAll(rowCellViews, c => context.Remap(c)!);

    protected override void Awake()
    {
        var cells = new List<UIItemCellView>();
        // Counts from Cell0 and stops at the first missing number, so the names must run without a
        // gap. A child that lacks a cell view is passed over.
        for (int i = 0; transform.Find(CellName + i.ToString(CultureInfo.InvariantCulture)) is { } cell; i++)
            if (cell.gameObject.GetComponent<UIItemCellView>() is { } view) cells.Add(view);
        // When no child matches, the array set by the builder or by cloning stays.
        if (cells.Count > 0) rowCellViews = cells.ToArray();
    }

    /// <summary>Fills the row's cells; the first row of a first-select list picks its first cell.</summary>
    public void SetData(List<ItemResource> list, int startIndex, SelectedItemDelegate callback, bool firstSelect)
    {
        // Hidden first because the last row may be short. With 10 items and 4 cells, the row
        // starting at 8 fills two cells, stops at index 10 and leaves the other two hidden.
        foreach (var cell in rowCellViews) cell.gameObject.SetActive(false);
        for (int i = 0; i < rowCellViews.Length; i++)
        {
            int index = startIndex + i;
            if (index >= list.Count) break;
            rowCellViews[i].SetData(list[index], callback);
            rowCellViews[i].DeSelect();
        }
        // Runs whenever the row at index 0 is filled, not just the first time. It is a full
        // Select, so it also writes the shared pick and raises the event.
        if (firstSelect && startIndex == 0 && list.Count > 0) rowCellViews[0].Select();
    }
}

/// <summary>Builds the cells and rows of the item grids.</summary>
public static class ItemCellBuild
{
    /// <summary>
    /// RowHeight is also the row size the scrolling lists use, so the template and the scroll
    /// positions change together. Cells are 14 shorter than the row.
    /// </summary>
    public const float CellSize = 190f, RowHeight = 250f;

    public static T Cell<T>(string name, Transform parent, float x, float y) where T : UIItemCellView, new()
    {
        var root = UIBuild.Rect(name, parent, x, y, CellSize, RowHeight - 14f);
        var cell = root.gameObject.AddComponent<T>();
        cell.imageSelected = UIBuild.Image("Selected", root.transform, 0f, -16f, CellSize + 22f, CellSize + 22f, UIPalette.Gold).gameObject;
        cell.itemView = WidgetTemplates.Icon<ItemView>("Item", root.transform, CellSize);
        cell.itemView.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -16f);
        // Off, not merely not interactable: a finger on the picture then reaches the cell's own button.
        cell.itemView.buttonClick!.enabled = false;
        cell.buttonSelect = root.gameObject.AddComponent<BaseButton>();
        root.gameObject.AddComponent<Image>().color = UIPalette.Clear;
        cell.panelLock = UIBuild.Image("Lock", cell.itemView.transform, 0f, 0f, CellSize, CellSize, UIPalette.Dim).gameObject;
        cell.iconLock = UIBuild.Image("IconLock", cell.itemView.transform, 0f, 0f, CellSize * 0.4f, CellSize * 0.4f,
            sprite: Icons.Get("glyph_lock")).gameObject;
        // Keeps the dim panel from taking the touch. Select does not check the lock, so a locked
        // item can still be picked and shown.
        cell.panelLock.GetComponent<Image>()!.raycastTarget = false;
        if (cell is UICharacterCellView hero) hero.textName = NameText(root);
        if (cell is UIPetCellView pet) pet.textName = NameText(root);
        // Matches subclasses as well: the loadout's weapon cell gets the bar and arrow here and
        // its star in the next step.
        if (cell is UIOwnedItemCellView owned)
        {
            var bar = UIBuild.Bar("Exp", root.transform, new Vector2(CellSize, 34f), out var fill);
            bar.rectTransform.anchoredPosition = new Vector2(0f, CellSize / 2f + 4f);
            cell.panelExp = bar.gameObject;
            cell.fill = fill;
            cell.textExp = UIBuild.Text("Text", bar.transform, 0f, 0f, CellSize, 34f, UIType.Fine * 0.85f);
            UIBuild.Outline(cell.textExp, 1.5f);
            // A green plus in the corner: this one can rise a level now.
            owned.up = UIBuild.Image("Up", cell.itemView.transform, CellSize * 0.34f, -CellSize * 0.34f, CellSize * 0.26f, CellSize * 0.26f,
                UIPalette.Gain, Icons.Get("glyph_plus")).gameObject;

        }
        if (cell is UIWeaponPrepareCellView prepare)
        {
            // A star in the upper left: the picked hero is made for this weapon.
            prepare.recommend = UIBuild.Image("Recommend", cell.itemView.transform, -CellSize * 0.34f, CellSize * 0.1f, CellSize * 0.26f, CellSize * 0.26f,
                UIPalette.Gold, Icons.Get("glyph_star")).gameObject;
            prepare.recommend.SetActive(false);
        }
        cell.imageSelected.SetActive(false);
        return cell;
    }

    private static UIText NameText(RectTransform cell) =>
        UIBuild.Text("Name", cell.transform, 0f, CellSize / 2f + 6f, CellSize + 20f, 44f, UIType.Fine);

    /// <summary>A row template of <paramref name="perRow"/> cells across <paramref name="width"/>.</summary>
    public static UIItemRowCellView Row<T>(string name, Transform parent, float width, int perRow) where T : UIItemCellView, new()
    {
        var row = UIBuild.Rect(name, parent, 0f, 0f, width, RowHeight);
        var view = row.gameObject.AddComponent<UIItemRowCellView>();
        // Cells are placed by their centres around the row's middle. A width of 800 with 4 cells
        // gives a step of 200 and centres at -300, -100, 100 and 300.
        float step = width / perRow;
        var cells = new UIItemCellView[perRow];
        for (int i = 0; i < perRow; i++)
            cells[i] = Cell<T>(UIItemRowCellView.CellName + i.ToString(CultureInfo.InvariantCulture), row.transform, -width / 2f + step * (i + 0.5f), 0f);
        view.rowCellViews = cells;
        return view;
    }
}
