/*
 * Builds and runs the panel where a player edits the tower loadout. Each slot sends its kind and
 * index on the event bus, and the panel answers by remembering that index, marking the slot and
 * showing the matching item list. A pick in the list goes back out as an event named for its kind,
 * and the slot with that index shows the item and writes it to TowerService.CacheSetup. The cache
 * is the shared state: slots are redrawn from it, and only Setup saves it. TowerSetupScreens.Build
 * makes the slots, rows and lists and sets their kinds and indexes, which this exchange relies on.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>A tapped loadout slot: its index in its row and its kind ("SelectSetup").</summary>
public sealed class SetupData
{
    /// <summary>
    /// Kept by the panel as currentIndex and returned in ReceiveSetupData.index, which is how a
    /// pick finds its way back to the tapped slot.
    /// </summary>
    public int index;
    public ResourceType resourceType;
}

/// <summary>An item picked for the slot being edited ("SelectCharacter", "SelectWeapon", ... from the set-up panel).</summary>
public sealed class ReceiveSetupData
{
    public int index;
    /// <summary>
    /// The null! only quiets the compiler; Receive still tests for null and ignores a pick without
    /// an item.
    /// </summary>
    public ItemResource item = null!;
}

/// <summary>
/// One loadout slot: the item in it or a plus. A tap opens the picker of its kind; a pick for its index of an item
/// the player owns fills it and the edited loadout. The hero slot opens the hero picker as the panel shows.
/// </summary>
public class IconSetupTowerView : Component
{
    public IconView? iconView;
    public GameObject? iconPlus, imageSelected;
    public Button? buttonSelect;
    public ResourceType resourceType;
    /// <summary>
    /// Refilled by each Select and sent itself, not as a copy, so a listener should copy out what
    /// it needs, as UpdateScroller does with the index.
    /// </summary>
    public SetupData setupData = new();
    public int index;

    /// <summary>
    /// A cloned slot needs its own message object; sharing one would let a tap on either slot
    /// overwrite the other's index and kind.
    /// </summary>
    protected override void OnCloned(CloneContext context) => setupData = new SetupData { index = setupData.index, resourceType = setupData.resourceType };

    protected override void Awake() => buttonSelect?.onClick.AddListener(Select);

    protected override void OnEnable()
    {
        // resourceType must be set before the slot is enabled, because the event name is taken
        // from it here and EventOf throws for a kind outside its five.
        this.Listen(EventOf(resourceType), static (IconSetupTowerView self, object? data) => self.Receive(data));
        if (resourceType == ResourceType.Character) Select();
    }

    /// <summary>
    /// These names must pair with the events the panel's Select methods emit; if one side changes
    /// alone, picks of that kind reach no slot.
    /// </summary>
    public static string EventOf(ResourceType type) => type switch
    {
        ResourceType.Character => GameEvents.SelectCharacter,
        ResourceType.Weapon => GameEvents.SelectWeapon,
        ResourceType.Artifact => GameEvents.SelectArtifact,
        ResourceType.Skill => GameEvents.SelectSkillRelic,
        ResourceType.Pet => GameEvents.SelectPet,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "A loadout slot holds a hero, weapon, artifact, relic or pet"),
    };

    public void Select()
    {
        setupData.index = index;
        setupData.resourceType = resourceType;
        EventBus.Emit(GameEvents.SelectSetup, setupData);
    }

    /// <summary>
    /// Shows either the picture or the plus, never both. A null resource only hides the picture,
    /// which keeps its former data until the next item.
    /// </summary>
    public void SetData(ItemResource? resource)
    {
        iconView?.gameObject.SetActive(resource is not null);
        iconPlus?.SetActive(resource is null);
        if (resource is not null) iconView?.SetData(resource);
    }

    private void Receive(object? data)
    {
        // Slots of one kind all hear the same event, so the index decides: a weapon picked for
        // slot 2 is dropped by slots 0, 1, 3, 4 and 5.
        if (data is not ReceiveSetupData { item: { } item } pick || pick.index != index) return;
        // An item that is not owned changes neither the slot nor the cache.
        if (!InventoryService.IsOwnerItem(item.type, item.id)) return;
        SetData(item);
        var cache = TowerService.CacheSetup;
        switch (resourceType)
        {
            // The cache takes different details per kind: a weapon needs its slot index, a relic
            // also its inventory id, and a pet only its id.
            case ResourceType.Character: cache.SetHero(item.id, item.rarity); break;
            case ResourceType.Weapon: cache.SetWeapon(item, index); break;
            case ResourceType.Artifact: cache.SetArtifact(item.id, item.rarity); break;
            case ResourceType.Skill: cache.SetSkill(item.id, item.rarity, item.idInventory); break;
            case ResourceType.Pet: cache.SetPet(item.id); break;
        }
    }
}

/// <summary>A row of loadout slots of one kind.</summary>
public class ItemSetupTowerView : Component
{
    /// <summary>
    /// The number of slots the row offers. Row sets it to the number of views it adds; if the two
    /// differ, the filling loop stops at the smaller.
    /// </summary>
    public int numberEmpty;
    public List<IconSetupTowerView> iconViews = new();

    protected override void OnCloned(CloneContext context) => iconViews = context.CopyList(iconViews) ?? new();

    /// <summary>Slot i shows item i (none for a gap); a row given more items than it has slots shows every slot empty.</summary>
    public void InitOrUpdateView(IReadOnlyList<ItemResource?> items)
    {
        // Seven items for six slots give six empty slots, not the first six items.
        bool tooMany = items.Count > numberEmpty;
        for (int i = 0; i < numberEmpty && i < iconViews.Count; i++)
        {
            var icon = iconViews[i];
            // Keeps the index equal to the position in the list, which Receive and Mark both
            // compare against.
            icon.index = i;
            icon.SetData(!tooMany && i < items.Count ? items[i] : null);
            icon.gameObject.SetActive(true);
        }
        ReusedViews.HideFrom(iconViews, numberEmpty);
    }

    public void Mark(ResourceType type, int index)
    {
        // Kind and index must both match, since the hero slot and the first weapon slot both have
        // index 0. Slots that do not match are unmarked in the same pass.
        foreach (var icon in iconViews) icon.imageSelected?.SetActive(icon.resourceType == type && icon.index == index);
    }
}

/// <summary>
/// The tower's loadout set-up: a hero, six weapons, an artifact, a relic and a pet. A slot's tap opens the picker of
/// its kind; picks fill the edited loadout (<see cref="TowerService.CacheSetup"/>), which the slots show; Setup checks
/// it and saves it as the tower's loadout. Closing without Setup keeps the edits for the next opening.
/// </summary>
public class SetupTowerWindow : APanelController
{
    public ItemSetupTowerView? characterView, weaponView, artifactView, skillRelicView, petView;
    public SelectCharacterScroller? characterScroller;
    public SelectWeaponScroller? weaponScroller;
    public SelectArtifactScroller? artifactScroller;
    /// <summary>The relic list comes with the relics; until then the relic slot stays empty and is not asked for.</summary>
    public ItemScroller? skillRelicScroller;
    public SelectPetScroller? petScroller;
    public Button? buttonSetup, buttonGoto, buttonClose;
    /// <summary>
    /// The list now on show, or null. UpdateScroller hides it before showing another, because the
    /// lists share one place on the panel.
    /// </summary>
    public ItemScroller? currentScrollerActive;
    /// <summary>
    /// The slot the next pick is for: written at each slot tap, read by CreateData when an item is
    /// chosen.
    /// </summary>
    public int currentIndex;

    protected override void Awake()
    {
        base.Awake();
        buttonSetup?.onClick.AddListener(Setup);
        buttonGoto?.onClick.AddListener(GotoInventory);
        buttonClose?.onClick.AddListener(() => UIController.Instance.HidePanel(ScreenId));
    }

    // Slots are tapped only while the panel shows, so it hears them only then and leaves nothing behind when hidden.
    protected override void OnEnable() => this.Listen(GameEvents.SelectSetup, static (SetupTowerWindow self, object? data) => self.UpdateScroller(data));

    protected override void OnPropertiesSet() => UpdateView();

    /// <summary>The slots show the loadout being edited: the saved one unless earlier edits were kept.</summary>
    public void UpdateView()
    {
        var cache = TowerService.CacheSetup;
        characterView?.InitOrUpdateView(One(ResourceType.Character, cache.heroId, cache.heroRarity));
        // The weapons are already a list with one entry per slot; the other kinds hold a single
        // id, which One wraps.
        weaponView?.InitOrUpdateView(cache.weapons);
        artifactView?.InitOrUpdateView(One(ResourceType.Artifact, cache.artifactId, cache.artifactRarity));
        skillRelicView?.InitOrUpdateView(One(ResourceType.Skill, cache.skillId, cache.skillRarity));
        // The cache keeps no rarity for a pet, so Common only fills the constructor's argument.
        petView?.InitOrUpdateView(One(ResourceType.Pet, cache.petId, Rarity.Common));
    }

    /// <summary>
    /// An id of -1 means nothing is chosen, while 0 is a real id. Either way the array has one
    /// entry, so -1 gives a row with one null and its slot shows the plus.
    /// </summary>
    private static ItemResource?[] One(ResourceType type, int id, Rarity rarity) => [id == -1 ? null : new ItemResource(type, id, rarity)];

    private void UpdateScroller(object? data)
    {
        // Hidden before the message is checked, so a message of another type leaves no list open.
        currentScrollerActive?.gameObject.SetActive(false);
        currentScrollerActive = null;
        if (data is not SetupData slot) return;
        currentIndex = slot.index;
        switch (slot.resourceType)
        {
            // Each list gets its callback while still hidden and is shown only after the switch.
            case ResourceType.Character: characterScroller?.Init(SelectCharacter); currentScrollerActive = characterScroller; break;
            case ResourceType.Weapon: weaponScroller?.InitWeapon(SelectWeapon); currentScrollerActive = weaponScroller; break;
            case ResourceType.Artifact: artifactScroller?.InitArtifact(SelectArtifact); currentScrollerActive = artifactScroller; break;
            case ResourceType.Skill: currentScrollerActive = skillRelicScroller; break;
            case ResourceType.Pet: petScroller?.Init(SelectPet); currentScrollerActive = petScroller; break;
            default: throw new ArgumentOutOfRangeException(nameof(data), slot.resourceType, "A loadout slot holds a hero, weapon, artifact, relic or pet");
        }
        currentScrollerActive?.gameObject.SetActive(true);
        // Every row is told, not just the tapped one, so the mark left in another row is cleared.
        foreach (var row in new[] { characterView, weaponView, artifactView, skillRelicView, petView }) row?.Mark(slot.resourceType, slot.index);
    }

    public void SelectCharacter(ItemResource item) => CreateData(GameEvents.SelectCharacter, item);
    public void SelectWeapon(ItemResource item) => CreateData(GameEvents.SelectWeapon, item);
    public void SelectArtifact(ItemResource item) => CreateData(GameEvents.SelectArtifact, item);
    public void SelectRelic(ItemResource item) => CreateData(GameEvents.SelectSkillRelic, item);
    public void SelectPet(ItemResource item) => CreateData(GameEvents.SelectPet, item);

    /// <summary>
    /// Reads currentIndex at the moment of the pick, so the item goes to the slot tapped last.
    /// </summary>
    private void CreateData(string name, ItemResource item) => EventBus.Emit(name, new ReceiveSetupData { index = currentIndex, item = item });

    /// <summary>Saves the edited loadout when it is complete; otherwise the check's toast says what is missing.</summary>
    public void Setup()
    {
        // A failed check leaves the panel open with the edits untouched.
        if (!TowerService.CheckSetup()) return;
        // Saved before SetupComplete is sent, so its listeners find the new loadout in place.
        TowerService.TowerSetup();
        EventBus.Emit(GameEvents.SetupComplete);
        UIController.Instance.HidePanel(ScreenId);
    }

    /// <summary>
    /// Leaves without saving; the edits stay in the cache. The shop is opened last, after the
    /// closing calls, so they cannot close it too.
    /// </summary>
    public void GotoInventory()
    {
        var ui = UIController.Instance;
        ui.CloseAllWindow();
        ui.CloseCurrentPanel(PanelPriority.Package);
        ui.HidePanel(ScreenId);
        ui.ShowShopWindow(ShopTabs.GachaSkill);
    }
}

/// <summary>The set-up panel's template.</summary>
public static class TowerSetupScreens
{
    private const float Slot = 150f;

    public static GameObject Build()
    {
        var (root, p) = CommonPopupScreens.Panel<SetupTowerWindow, PanelProperties>(ScreenIds.SetupTowerWindow);
        PopupBuild.Dimmer(root.transform);
        var box = UIBuild.Card("Box", root.transform, 0f, 0f, 1040f, 1820f).transform;
        UIBuild.Keyed(UIBuild.AsTitle(UIBuild.Text("Title", box, 0f, -840f, 900f, 90f, UIType.Title)), TextKeys.Tower.Category, TextKeys.Tower.Loadout);

        // The four single slots stand 260 apart, which leaves 10 between their captions of 250.
        p.characterView = Row("Hero", box, ResourceType.Character, 1, -390f, -630f, TextKeys.Localize.Heroes);
        p.artifactView = Row("Artifact", box, ResourceType.Artifact, 1, -130f, -630f, TextKeys.Localize.Artifacts);
        p.skillRelicView = Row("Relic", box, ResourceType.Skill, 1, 130f, -630f, TextKeys.Localize.Relics);
        p.petView = Row("Pet", box, ResourceType.Pet, 1, 390f, -630f, TextKeys.Localize.Pets);
        p.weaponView = Row("Weapons", box, ResourceType.Weapon, PlayerTowerSaveLoad.WeaponSlots, 0f, -380f, TextKeys.Localize.Weapons);

        const float listY = 200f, listH = 900f, listW = 1000f;
        // Ten larger than the lists both ways, so a border of 5 shows on each side.
        UIBuild.Card("Picker", box, 0f, listY, listW + 10f, listH + 10f, PanelStyle.Inset);
        p.characterScroller = Picker(ItemScrollerBuild.Build<SelectCharacterScroller, UICharacterCellView>("PickHero", box, 0f, listY, listW, listH, 5));
        p.weaponScroller = Picker(ItemScrollerBuild.Build<SelectWeaponScroller, UIWeaponCellView>("PickWeapon", box, 0f, listY, listW, listH, 5));
        p.artifactScroller = Picker(ItemScrollerBuild.Build<SelectArtifactScroller, UIArtifactCellView>("PickArtifact", box, 0f, listY, listW, listH, 5));
        p.petScroller = Picker(ItemScrollerBuild.Build<SelectPetScroller, UIItemCellView>("PickPet", box, 0f, listY, listW, listH, 5));

        p.buttonClose = UIBuild.KeyedButton("ButtonClose", box, -340f, 800f, 300f, 120f, TextKeys.Localize.Category, TextKeys.Localize.Close,
            ButtonStyle.Cancel);
        p.buttonGoto = UIBuild.KeyedButton("buttonGoto", box, 0f, 800f, 300f, 120f, TextKeys.Tower.Category, TextKeys.Tower.GetRelics);
        p.buttonSetup = UIBuild.KeyedButton("buttonSetup", box, 340f, 800f, 300f, 120f, TextKeys.Localize.Category, TextKeys.Localize.Confirm,
            ButtonStyle.Primary);
        return root;
    }

    private static T Picker<T>(T scroller) where T : ItemScroller
    {
        // A selection made merely by opening a list would travel through CreateData into the
        // edited loadout, so only the player's choice should count.
        scroller.selectOnShow = false;
        // Lists start hidden because currentScrollerActive is null at first, and UpdateScroller
        // hides nothing but that one.
        scroller.gameObject.SetActive(false);
        return scroller;
    }

    private static ItemSetupTowerView Row(string name, Transform parent, ResourceType type, int slots, float x, float y, string captionKey)
    {
        // Each slot takes 150 plus a gap of 12: one slot gives 162, six give 972, which fits the
        // box of 1040.
        float width = slots * (Slot + 12f);
        var rect = UIBuild.Rect(name, parent, x, y, width, Slot + 70f);
        var row = rect.gameObject.AddComponent<ItemSetupTowerView>();
        row.numberEmpty = slots;
        // Y grows downward, so the negative offset puts the caption above the slots. The minimum
        // of 250 gives a single slot's caption more room than its 162.
        UIBuild.Keyed(UIBuild.Text("Caption", rect.transform, 0f, -(Slot / 2f + 28f), Math.Max(width, 250f), 50f, UIType.Small, color: UIPalette.TextSubtle),
            TextKeys.Localize.Category, captionKey);
        for (int i = 0; i < slots; i++)
        {
            // Centres the slots on the row: with six, slot 0 lies at -2.5 x 162 = -405 and slot 5
            // at 405; a lone slot lies at 0.
            var slotRect = UIBuild.Image("slot_" + Utils.ToUnderScoreCase(type.ToString()) + "_" + i, rect.transform,
                (i - (slots - 1) / 2f) * (Slot + 12f), 10f, Slot, Slot, UIPalette.Inset);
            var icon = slotRect.gameObject.AddComponent<IconSetupTowerView>();
            icon.resourceType = type;
            icon.index = i;
            icon.buttonSelect = slotRect.gameObject.AddComponent<BaseButton>();
            // At 166 against the slot's 150, the gold shows 8 on each side. It stays the first
            // child so that the picture and the plus are drawn over it.
            var selected = UIBuild.Image("Selected", slotRect.transform, 0f, 0f, Slot + 16f, Slot + 16f, UIPalette.Gold);
            selected.raycastTarget = false;
            selected.transform.SetAsFirstSibling();
            icon.imageSelected = selected.gameObject;
            icon.imageSelected.SetActive(false);
            icon.iconView = WidgetTemplates.Icon("Item", slotRect.transform, Slot - 10f);
            // A finger on the picture reaches the slot's own button.
            icon.iconView.buttonClick!.enabled = false;
            icon.iconPlus = UIBuild.Image("Plus", slotRect.transform, 0f, 0f, Slot * 0.45f, Slot * 0.45f, UIPalette.TextSubtle, Icons.Get("glyph_plus")).gameObject;
            // Like the gold mark, the plus must not catch the tap meant for the slot's button.
            icon.iconPlus.GetComponent<Image>()!.raycastTarget = false;
            // A new slot starts as SetData(null) would leave it: plus shown, picture hidden.
            icon.iconView.gameObject.SetActive(false);
            row.iconViews.Add(icon);
        }
        return row;
    }
}
