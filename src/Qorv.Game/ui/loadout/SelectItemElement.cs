using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.UI;

/// <summary>
/// One slot of the preparation window. A tap opens the selection panel of its kind and marks the slot as the one
/// picking; while marked it shows each pick of its kind. A weapon or artifact slot writes its pick into the loadout
/// under its own index when the panel hides, whether equip was pressed or not; a hero, relic or pet slot writes
/// nothing itself (its screen does) and stays marked.
/// </summary>
public class SelectItemElement : Component
{
    public Button? buttonSelect;
    public IconView? iconView;
    public GameObject? iconError;
    public GameObject? iconPlus;
    /// <summary>The slot's index in its row, from 0: the index of its loadout entry.</summary>
    public int index;
    /// <summary>The pick event of the slot's kind ("SelectCharacter", "SelectWeapon", ...).</summary>
    public string eventId = GameEvents.SelectWeapon;
    public bool currentActiveSelected;
    public bool isError;

    protected override void Awake() => buttonSelect?.onClick.AddListener(Select);

    protected override void OnEnable()
    {
        iconPlus?.SetActive(true);
        iconView?.gameObject.SetActive(false);
        iconError?.SetActive(false);
        isError = false;
        this.Listen(eventId, static (self, data) => self.ChangeIcon(data));
        this.Listen(GameEvents.CloseSelectWeapon, static (self, _) => self.CompleteSelect(GameEvents.CloseSelectWeapon));
        this.Listen(GameEvents.CloseSelectArtifact, static (self, _) => self.CompleteSelect(GameEvents.CloseSelectArtifact));
    }

    public void Select()
    {
        currentActiveSelected = true;
        var ui = UIController.Instance;
        switch (eventId)
        {
            case GameEvents.SelectCharacter: ui.ShowSelectCharacterPanel(); break;
            case GameEvents.SelectWeapon: ui.ShowSelectWeaponPanel(); break;
            case GameEvents.SelectArtifact: ui.ShowSelectArtifactPanel(); break;
            case GameEvents.SelectSkillRelic: ui.ShowSelectRelicPanel(); break;
            case GameEvents.SelectPet: ui.ShowSelectPetPanel(); break;
        }
    }

    public void ChangeIcon(object? data)
    {
        if (currentActiveSelected && data is ItemResource item) SetItem(item);
    }

    /// <summary>Shows the item, with the error mark when the player does not own it; nothing for no item.</summary>
    public void SetItem(ItemResource? item)
    {
        if (item is null || item.id == -1) return;
        isError = !InventoryService.IsOwnerItem(item.type, item.id);
        iconError?.SetActive(isError);
        iconView?.gameObject.SetActive(true);
        iconView?.SetData(item);
        iconPlus?.SetActive(false);
    }

    public void CacheItem(ItemResource? item, int slot)
    {
        if (item is null || DataSceneManager.Instance is not { } loadout) return;
        if (item.type == ResourceType.Artifact) loadout.AddDataArtifact(item, slot);
        else if (item.type == ResourceType.Weapon) loadout.AddDataWeapon(item, slot);
    }

    /// <summary>A weapon or artifact panel hid: the slot that opened it takes the item last chosen there.</summary>
    public void CompleteSelect(string closed)
    {
        if (!currentActiveSelected || DataSceneManager.Instance is not { } loadout) return;
        var type = closed == GameEvents.CloseSelectWeapon ? ResourceType.Weapon : ResourceType.Artifact;
        if (eventId != (type == ResourceType.Weapon ? GameEvents.SelectWeapon : GameEvents.SelectArtifact)) return;
        currentActiveSelected = false;
        int id = type == ResourceType.Weapon ? loadout.weaponId : loadout.artifactId;
        if (id < 0) return;
        CacheItem(new ItemResource(type, id, InfoManager.GetLowestRarity(type, id)), index);
    }
}
