using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

/// <summary>Tabs of the inventory window; also the index of the tab's toggle.</summary>
public enum TabInventory { Weapon = 0, Artifact = 1, Character = 2, Skill = 3, Pet = 4 }

/// <summary>The owned items as the stat queries and the first open need them, read from the inventory record.</summary>
public sealed class InventoryState
{
    private const string SourceFree = "free";

    /// <summary>
    /// The starting items: every hero, weapon and artifact whose unlock type is free and that is not owned yet,
    /// heroes with one copy, weapons and artifacts with none, at their lowest rarity.
    /// </summary>
    public void AddItemNewbie()
    {
        var inventory = InfoManager.PlayerInventory;
        foreach (var row in Required(LoadResourceController.GetCharacterPurchaseCollection(), "Configs/character_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Character, row.id, 1);
        foreach (var row in Required(LoadResourceController.GetWeaponPurchaseCollection(), "Configs/weapon_purchase_collection").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Weapon, row.id, 0);
        foreach (var row in Required(LoadResourceController.GetArtifactManagementCollection(), "Configs/artifact_management").dataGroups)
            if (row.unlockType == UnlockType.Free) GrantFree(inventory, ResourceType.Artifact, row.id, 0);
    }

    // A missing table fails the start instead of granting part of the starting items.
    private static T Required<T>(T? table, string path) where T : class =>
        table ?? throw new Qorv.CsvTools.CsvException(new Qorv.CsvTools.CsvError(path + ".csv", 1, 1, "the table is missing"));

    /// <summary>Grants, one copy at <see cref="Rarity.Common"/>, every unowned hero unlocked by that map id.</summary>
    public void CheckUnlockCharacterByMap(int mapId)
    {
        var inventory = InfoManager.PlayerInventory;
        foreach (var row in LoadResourceController.GetCharacterPurchaseCollection()?.dataGroups ?? [])
        {
            if (row.unlockType != UnlockType.Map || row.unlockValue != mapId) continue;
            if (inventory.GetItem(ResourceType.Character, row.id) != null) continue;
            inventory.AddItem(ResourceType.Character, row.id, 1, Rarity.Common, "campaign", "unlock_by_map", false);
        }
    }

    private static void GrantFree(PlayerInventory inventory, ResourceType type, int id, long count)
    {
        if (inventory.GetItem(type, id) != null) return;
        inventory.AddItem(type, id, count, InfoManager.GetLowestRarity(type, id), SourceFree, SourceFree, false);
    }

    /// <summary>
    /// Every owned weapon entry, as a new list. The record keeps no listing of its entries, so they are walked
    /// by instance number; only the ascension rebuild asks, never a frame.
    /// </summary>
    public List<ItemResource> GetItemInventory()
    {
        var inventory = InfoManager.PlayerInventory;
        var list = new List<ItemResource>();
        long count = inventory.GetCountIdInventory();
        for (long n = 1; n <= count; n++)
            if (inventory.GetItem(n) is { type: ResourceType.Weapon } item) list.Add(item);
        return list;
    }
}

/// <summary>The inventory by its static name: calls go to <see cref="GameServices.Current"/>'s inventory.</summary>
public static class InventoryService
{
    public static void AddItemNewbie() => GameServices.Current.Inventory.AddItemNewbie();

    public static void CheckUnlockCharacterByMap(int mapId) => GameServices.Current.Inventory.CheckUnlockCharacterByMap(mapId);

    public static List<ItemResource> GetItemInventory() => GameServices.Current.Inventory.GetItemInventory();
}
