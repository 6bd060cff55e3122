/*
 * Keeps the items of the current battle in one saved list and announces changes on the event bus.
 * The data class holds the list and its lookups; the record above it decides between stacking and
 * appending, then emits and saves. Changes follow one order: the list in memory first, then the
 * event, then Save, so the record already holds the new state when an event goes out. Changing the
 * list through the data class alone neither emits nor saves.
 */
using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Data;

public class PlayerInventoryBattleSaveLoad : DataSave<ItemResource>
{
    /// <summary>
    /// The last instance number given out. AppendNew raises it before use, so the first item of a
    /// fresh record gets 1. It is stored with the list and outlives ClearData, so numbers are not
    /// handed out again in a later run.
    /// </summary>
    public long countIdInventory;

    public void AddNewData(ItemResource item) => dataList.Add(item);

    public bool IsContain(ItemResource item) => dataList.Contains(item);

    /// <summary>The first entry with the same id, whatever its type.</summary>
    public override ItemResource? GetElement(ItemResource data)
    {
        foreach (var entry in dataList)
            if (entry.id == data.id) return entry;
        return null;
    }

    /// <summary>
    /// Rarity is ignored: with several rarities of one id, the entry added earliest wins.
    /// </summary>
    public ItemResource? GetData(ResourceType type, int id)
    {
        foreach (var entry in dataList)
            if (entry.type == type && entry.id == id) return entry;
        return null;
    }

    public ItemResource? GetData(ResourceType type, int id, Rarity rarity)
    {
        foreach (var entry in dataList)
            if (entry.type == type && entry.id == id && entry.rarity == rarity) return entry;
        return null;
    }

    public List<ItemResource> GetData(ResourceType type) => dataList.FindAll(e => e.type == type);

    public List<ItemResource> GetDatas(ResourceType type, int id) => dataList.FindAll(e => e.type == type && e.id == id);

    public void RemoveData(ResourceType type, int resourceId)
    {
        var entry = GetData(type, resourceId);
        if (entry != null) dataList.Remove(entry);
    }
}

/// <summary>The run inventory: hero, weapons, artifacts, skills and crates of the battle in progress.
/// Weapons and skills are one entry each; everything else stacks by type, id and rarity.</summary>
public sealed class PlayerInventoryBattle : DataPlayerBase<PlayerInventoryBattleSaveLoad>
{
    public PlayerInventoryBattle() => type = DataPlayerType.PlayerInventoryBattle;

    protected override bool SaveDefaultsAtOnce => true;

    public PlayerInventoryBattleSaveLoad playerData => data;

    /// <summary>
    /// Decides between the two ways of storing: a weapon or skill is an entry of its own even when
    /// an equal one is held, while other types add to the number of a matching entry.
    /// </summary>
    public static bool IsStackable(ItemResource item) => item.type is not (ResourceType.Weapon or ResourceType.Skill);

    public void AddItem(ItemResource? itemResource, bool isEmitEvent)
    {
        if (itemResource == null) return;
        if (!IsStackable(itemResource))
        {
            AppendNew(itemResource);
        }
        else
        {
            var found = false;
            foreach (var entry in data.dataList)
            {
                if (!SameKind(entry, itemResource.type, itemResource.id, itemResource.rarity)) continue;
                entry.number += itemResource.number;
                found = true;
            }
            // The caller's object itself becomes the entry, so later changes to it change the
            // inventory. When a stack was found, only its number is taken over.
            if (!found) AppendNew(itemResource);
        }
        if (isEmitEvent) EmitEvent(itemResource);
        Save();
    }

    /// <summary>
    /// Unlike the overload taking an item, this builds the entry itself and raises only the first
    /// matching stack.
    /// </summary>
    public void AddItem(ResourceType resourceType, int id, long number, Rarity rarity, bool isEmitEvent)
    {
        var entry = resourceType is ResourceType.Weapon or ResourceType.Skill ? null : data.GetData(resourceType, id, rarity);
        if (entry != null) entry.number += number;
        else AppendNew(entry = new ItemResource(resourceType, id, number, rarity));
        if (isEmitEvent) EmitEvent(entry);
        Save();
    }

    /// <summary>
    /// The event and the save follow even when nothing matched.
    /// </summary>
    public void RemoveItem(ItemResource item)
    {
        if (!IsStackable(item))
        {
            data.dataList.Remove(item);
        }
        else
        {
            ItemResource? last = null;
            foreach (var entry in data.dataList)
            {
                if (!SameKind(entry, item.type, item.id, item.rarity)) continue;
                entry.number -= item.number;
                last = entry;
            }
            // Removal waits until the loop is over, since changing a list inside its own foreach
            // throws. A stack of 5 less 5 stands at 0 and goes; less 3 it stays with 2.
            if (last is { number: <= 0 }) data.dataList.Remove(last);
        }
        EmitEvent(item);
        Save();
    }

    public void RemoveItem(ResourceType resourceType, int id, long number, Rarity rarity)
    {
        var entry = data.GetData(resourceType, id, rarity);
        if (entry == null) return;
        // For a weapon or skill the number is ignored and the first match goes whole. If nothing
        // matches, the method has already returned without event or save.
        if (resourceType is ResourceType.Weapon or ResourceType.Skill)
        {
            data.dataList.Remove(entry);
        }
        else
        {
            entry.number -= number;
            if (entry.number <= 0) data.dataList.Remove(entry);
        }
        EmitEvent(entry);
        Save();
    }

    public void RemoveItem(ResourceType resourceType)
    {
        // GetData returns a new list, so RemoveItem may shrink the inventory during this loop.
        // Passing a stack's own entry subtracts its number from itself, 7 - 7 = 0, which drops it.
        // Each entry emits and saves separately.
        foreach (var entry in data.GetData(resourceType)) RemoveItem(entry);
    }

    /// <summary>
    /// Overwrites the number instead of adding to it; a number of zero keeps the entry.
    /// </summary>
    public void SetItem(ResourceType resourceType, int id, long number, Rarity rarity)
    {
        var entry = data.GetData(resourceType, id, rarity);
        if (entry != null)
        {
            entry.number = number;
        }
        else
        {
            entry = new ItemResource(resourceType, id, number, rarity);
            data.AddNewData(entry);
            EmitEvent(entry);
        }
        EmitEvent(entry);
        Save();
    }

    /// <summary>A weapon held in the same id and rarity whose next rarity has stats can be merged.</summary>
    public bool CanCombineItem(ItemResource itemResource)
    {
        if (itemResource.type != ResourceType.Weapon) return false;
        if (data.GetData(itemResource.type, itemResource.id, itemResource.rarity) == null) return false;
        // The next rarity is plain enum arithmetic without a range check here, so HasStats has to
        // answer for a value past the highest rarity too.
        return WeaponRarityCheck.HasStats(itemResource.id, itemResource.rarity + 1);
    }

    /// <summary>Merges the first two equal weapons into one of the next rarity.</summary>
    public bool CombineItem(ItemResource itemResource)
    {
        // Only the count is checked here; whether the next rarity has stats is what CanCombineItem
        // answers. Of three equal weapons, two go, one stays and one of the next rarity is added.
        // Listeners get three weapon events: two with the old rarity, one with the new.
        var equal = data.dataList.FindAll(e => SameKind(e, itemResource.type, itemResource.id, itemResource.rarity));
        if (equal.Count < 2) return false;
        RemoveItem(equal[0]);
        RemoveItem(equal[1]);
        AddItem(new ItemResource(itemResource.type, itemResource.id, 0, itemResource.rarity + 1), true);
        return true;
    }

    public bool IsEnough(ItemResource? item) => item != null && IsEnough(item.type, item.id, item.number);

    /// <summary>
    /// The first entry with this type and id decides; rarity is not compared and stacks are not
    /// summed.
    /// </summary>
    public bool IsEnough(ResourceType resourceType, int id, long number) =>
        data.GetData(resourceType, id) is { } entry && entry.number >= number;

    public ItemResource? GetItem(ResourceType resourceType, int resourceId) => data.GetData(resourceType, resourceId);

    public ItemResource? GetItem(ResourceType resourceType, int resourceId, Rarity rarity) => data.GetData(resourceType, resourceId, rarity);

    public List<ItemResource> GetItem(ResourceType resourceType) => data.GetData(resourceType);

    /// <summary>
    /// Hands out the live list, while the overloads by type return new lists holding the same
    /// entries. Adding or removing through it bypasses events, numbering and Save.
    /// </summary>
    public List<ItemResource> GetItems() => data.dataList;

    public List<ItemResource> GetItems(ResourceType resourceType, int resourceId) => data.GetDatas(resourceType, resourceId);

    public void Sort() { }

    /// <summary>Empties the run inventory; the instance counter stays.</summary>
    public void ClearData()
    {
        data.dataList.Clear();
        Save();
    }

    /// <summary>
    /// Numbers the item and appends it without looking for a stack, so callers check for a match
    /// first.
    /// </summary>
    private void AppendNew(ItemResource item)
    {
        data.countIdInventory++;
        item.idInventory = data.countIdInventory;
        data.AddNewData(item);
    }

    private static bool SameKind(ItemResource entry, ResourceType type, int id, Rarity rarity) =>
        entry.type == type && entry.id == id && entry.rarity == rarity;

    /// <summary>
    /// Types without a case, such as Skill, pass silently. Money splits by id: None, Gold and Gem
    /// emit nothing, Crystal emits ChangeCandy, and other ids throw before the caller reaches Save.
    /// </summary>
    private static void EmitEvent(ItemResource item)
    {
        switch (item.type)
        {
            case ResourceType.Money:
                switch ((MoneyType)item.id)
                {
                    case MoneyType.None or MoneyType.Gold or MoneyType.Gem: return;
                    case MoneyType.Crystal: EventBus.Emit(GameEvents.ChangeCandy); return;
                    default: throw new ArgumentOutOfRangeException("resourceId", item.id, "No change event for this money id");
                }
            case ResourceType.Weapon:
                // The only event here with a payload: the id and rarity of the weapon added,
                // removed or set.
                EventBus.Emit(GameEvents.ChangeWeapon, (item.id, item.rarity));
                return;
            case ResourceType.Item:
                EventBus.Emit(GameEvents.ChangeCrate);
                return;
            case ResourceType.Artifact:
                EventBus.Emit(GameEvents.ChangeArtifact);
                return;
        }
    }
}
