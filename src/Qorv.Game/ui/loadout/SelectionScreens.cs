using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;

namespace Qorv.UI;

/// <summary>
/// What the hero, weapon, artifact and relic selection screens share: the item shown in the detail area, the lock
/// panel over an item the player does not own, Equip (an owned item closes the selection, any other says it is not
/// owned and stays) and the go button to where more can be had.
/// </summary>
public abstract class SelectionScreen : Component
{
    public GameObject? panelLock;
    public UIText? textLock;
    public Button? buttonEquip;
    public Button? buttonGo;
    public UIText? textName;
    /// <summary>The window the screen stands in, when it is not in a selection panel.</summary>
    public SelectWeaponWindow? hostWindow;
    public ItemResource? currentData;

    protected override void Awake()
    {
        buttonEquip?.onClick.AddListener(Equip);
        buttonGo?.onClick.AddListener(GotoInventory);
    }

    protected static bool Owned(ItemResource item) => InventoryService.IsOwnerItem(item.type, item.id);

    protected void ShowLock(ItemResource item)
    {
        bool locked = !Owned(item);
        panelLock?.SetActive(locked);
        if (locked && textLock is not null) textLock.text = GameServices.Current.Localize(TextKeys.Select.Category, TextKeys.Select.NotOwned);
    }

    public void Equip()
    {
        if (currentData is null) return;
        if (!Owned(currentData))
        {
            UIController.Instance.ShowToast(GameServices.Current.Localize(TextKeys.Select.Category, TextKeys.Select.NotOwned));
            return;
        }
        Take(currentData);
        Close();
    }

    /// <summary>Makes the owned item the pick.</summary>
    protected abstract void Take(ItemResource item);

    public abstract void GotoInventory();

    /// <summary>The selection closes: the window hosting the screen, else the top panel of the package layer.</summary>
    protected void Close()
    {
        if (hostWindow is not null) hostWindow.UI_Close();
        else UIController.Instance.CloseCurrentPanel(PanelPriority.Package);
    }

    protected static void LeaveFor(Action open)
    {
        var ui = UIController.Instance;
        ui.CloseAllWindow();
        ui.CloseCurrentPanel(PanelPriority.Package);
        open();
    }
}

/// <summary>Every hero, owned first; an owned hero shown becomes the pick and the battle's hero stats follow it.</summary>
public class SelectCharacterScreen : SelectionScreen
{
    public SelectCharacterScroller? list;
    public PanelStatSpecial? panelSpecial;
    public PanelStatMain? panelMain;
    public ToggleContainer? tabs;

    protected override void OnEnable()
    {
        this.Listen(GameEvents.BuyCharacter, static (self, _) => self.UpdateBuyCharacter());
        list?.Init(SelectCharacter);
    }

    public void UpdateBuyCharacter()
    {
        if (currentData is not null) SelectCharacter(currentData);
    }

    public void SelectCharacter(ItemResource item)
    {
        currentData = item;
        ShowLock(item);
        if (Owned(item)) AddItemStart();
        panelSpecial?.SetData(item);
        panelMain?.SetData(item);
        tabs?.ClickToggle(0);
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(CharacterType.Hero, item.id, Rarity.Common);
    }

    public void AddItemStart()
    {
        if (currentData is null) return;
        DataSceneManager.Instance?.AddDataCharacter(currentData);
        StatManager.InitStatCharacter(CharacterType.Hero, currentData.id, Rarity.Common, false, null);
    }

    protected override void Take(ItemResource item)
    {
        if (DataSceneManager.Instance is { } loadout) loadout.heroId = item.id;
    }

    public override void GotoInventory() => LeaveFor(() => UIController.Instance.ShowInventory(TabInventory.Character));
}

/// <summary>Every weapon, owned first, with the picked hero's recommended and locked marks; an owned weapon shown
/// is the one its slot takes when the selection closes.</summary>
public class SelectWeaponScreen : SelectionScreen
{
    public SelectWeaponPrepareScroller? list;
    public PanelStatItem? panelStat;
    public Image? iconWeaponType;
    public ItemResource? cacheWeaponSelected;

    protected override void OnEnable() => list?.InitWeapon(SelectItem);

    public void SelectItem(ItemResource item)
    {
        currentData = item;
        panelStat?.SetData(item);
        if (iconWeaponType is not null) iconWeaponType.sprite = Icons.WeaponType(InfoManager.GetWeaponType(item.id));
        ShowLock(item);
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(CharacterType.Weapon, item.id, Rarity.Common);
        if (!Owned(item)) return;
        cacheWeaponSelected = item;
        Take(item);
    }

    protected override void Take(ItemResource item)
    {
        if (DataSceneManager.Instance is { } loadout) loadout.weaponId = item.id;
    }

    public void AddWeapon() => DataSceneManager.Instance?.AddDataWeapon(cacheWeaponSelected);

    public override void GotoInventory() => LeaveFor(() => UIController.Instance.ShowShopWindow(ShopTabs.Gacha));
}

/// <summary>Every artifact, owned first; as the weapon screen, without the type icon.</summary>
public class SelectArtifactScreen : SelectionScreen
{
    public SelectArtifactPrepareScroller? list;
    public PanelStatItem? panelStat;
    public ItemResource? cacheArtifactSelected;

    protected override void OnEnable() => list?.InitArtifact(SelectItem);

    public void SelectItem(ItemResource item)
    {
        currentData = item;
        panelStat?.SetData(item);
        ShowLock(item);
        if (textName is not null) textName.text = InfoManager.GetNameLocalize(CharacterType.Artifact, item.id, Rarity.Common);
        if (!Owned(item)) return;
        cacheArtifactSelected = item;
        Take(item);
    }

    protected override void Take(ItemResource item)
    {
        if (DataSceneManager.Instance is { } loadout) loadout.artifactId = item.id;
    }

    public void AddWeapon() => DataSceneManager.Instance?.AddDataArtifact(cacheArtifactSelected);

    public override void GotoInventory() => LeaveFor(() => UIController.Instance.ShowShopWindow(ShopTabs.Gacha));
}

/// <summary>
/// The relic pick: the relic shown, its stat panel while any relic is owned, and its skill lines under their header
/// in reverse list order. Relics are not listed yet, so nothing is shown until a relic is handed to
/// <see cref="SelectRelic"/>.
/// </summary>
public class SelectRelicScreen : SelectionScreen
{
    public GameObject? panelStat;
    public RectTransform? lineContainer;
    public Transform? header;
    public StatSkillLine? lineTemplate;
    public List<StatSkillLine> lines = new();

    // A copy makes its own lines.
    protected override void OnCloned(CloneContext context) => lines = new List<StatSkillLine>();

    protected override void OnEnable() => panelStat?.SetActive(DataPlayer.GetModule<PlayerInventory>().HasAny(ResourceType.Skill));

    public void SelectRelic(ItemResource item)
    {
        currentData = item;
        ShowLock(item);
        if (!Owned(item)) return;
        Take(item);
        AddRelic();
    }

    public void AddRelic() => DataSceneManager.Instance?.AddDataRelic(currentData);

    protected override void Take(ItemResource item)
    {
        if (DataSceneManager.Instance is { } loadout) loadout.skillId = item.id;
    }

    /// <summary>Line i takes view i (made from the template when missing) and moves right after the header, so the
    /// lines stand under it in reverse order; views past the list hide.</summary>
    public void InitOrUpdateStatSkillView(List<StatSkill> stats)
    {
        if (lineTemplate is null || lineContainer is null) return;
        int headerAt = header is null ? -1 : header.GetSiblingIndex();
        for (int i = 0; i < stats.Count; i++)
        {
            if (i == lines.Count)
            {
                var made = Instantiate(lineTemplate.gameObject, lineContainer.transform).GetComponent<StatSkillLine>()!;
                lines.Add(made);
            }
            var line = lines[i];
            line.SetData(stats[i]);
            line.gameObject.SetActive(true);
            line.transform.SetSiblingIndex(headerAt + 1);
        }
        for (int i = stats.Count; i < lines.Count; i++) lines[i].gameObject.SetActive(false);
    }

    public override void GotoInventory() => LeaveFor(() => UIController.Instance.ShowShopWindow(ShopTabs.GachaSkill));
}

/// <summary>One skill line: its value now, with the next value where it rises.</summary>
public class StatSkillLine : Component
{
    public UIText? text;
    public StatSkill? data;

    public void SetData(StatSkill stat)
    {
        data = stat;
        if (text is null) return;
        text.text = stat.nextStat > stat.currentStat
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} > {1}", stat.currentStat, stat.nextStat)
            : stat.currentStat.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A selection panel that only hosts its screen.</summary>
public class SelectCharacterPanel : APanelController { }

public class SelectRelicPanel : APanelController { }

/// <summary>The weapon selection panel: however it hides, the slot that opened it takes the weapon chosen.</summary>
public class SelectWeaponPanel : APanelController
{
    protected override void WhileHiding() => EventBus.Emit(GameEvents.CloseSelectWeapon);
}

/// <summary>The artifact selection panel: however it hides, the slot that opened it takes the artifact chosen.</summary>
public class SelectArtifactPanel : APanelController
{
    protected override void WhileHiding() => EventBus.Emit(GameEvents.CloseSelectArtifact);
}

/// <summary>The weapon selection as a window of its own; equip closes it.</summary>
public class SelectWeaponWindow : AWindowController { }
