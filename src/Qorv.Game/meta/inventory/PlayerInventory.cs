using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Services;

namespace Qorv.Meta.Inventory;

public class PlayerInventorySaveLoad : DataSave<ItemResource>
{
    public long countIdInventory;
    /// <summary>Totals per item key (type x 1000 + id).</summary>
    public Dictionary<int, long> spentDict = new();
    public Dictionary<int, long> earnDict = new();

    public void AddEarn(int key, long value) => earnDict[key] = earnDict.GetValueOrDefault(key) + value;

    public void AddSpent(int key, long value) => spentDict[key] = spentDict.GetValueOrDefault(key) + value;

    public long GetTotalEarn(int key) => GetOrInsert(earnDict, key);

    public long GetTotalSpent(int key) => GetOrInsert(spentDict, key);

    private static long GetOrInsert(Dictionary<int, long> totals, int key)
    {
        if (totals.TryGetValue(key, out var total)) return total;
        totals[key] = 0;
        return 0;
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        spentDict ??= new();
        earnDict ??= new();
    }
}

/// <summary>
/// The player's permanent possessions. An item is owned while any entry of its kind and id exists, whatever its
/// count: only a relic removal or a removal by inventory id takes an entry out, so ownership once gained lasts.
/// Relics are single instances (every add is a new entry); every other kind is a stack of copies. Every change
/// reports to analytics, sends its change notice and saves.
/// </summary>
public sealed class PlayerInventory : DataPlayerBase<PlayerInventorySaveLoad>
{
    public PlayerInventory() => type = DataPlayerType.PlayerInventory;

    protected override bool SaveDefaultsAtOnce => true;

    /// <summary>Adds to every entry of that type and id (skills always get a new entry).</summary>
    public void AddItem(ResourceType resourceType, int id, long number, string source, string sourceId, bool isPurchase)
    {
        var reference = resourceType == ResourceType.Skill ? null : GetItem(resourceType, id);
        if (reference != null)
        {
            foreach (var entry in data.dataList)
                if (entry.type == resourceType && entry.id == id) entry.number += number;
        }
        else
        {
            reference = Append(new ItemResource(resourceType, id, number, Rarity.Common));
        }
        Finish(reference, resourceType, id, number, source, sourceId, isPurchase);
    }

    /// <summary>As the plain add, but only entries of the same rarity stack.</summary>
    public void AddItem(ResourceType resourceType, int id, long number, Rarity rarity, string source, string sourceId, bool isPurchase)
    {
        var found = false;
        if (resourceType != ResourceType.Skill)
        {
            foreach (var entry in data.dataList)
            {
                if (entry.type != resourceType || entry.id != id || entry.rarity != rarity) continue;
                entry.number += number;
                found = true;
            }
        }
        var reference = found ? GetItem(resourceType, id)! : Append(new ItemResource(resourceType, id, number, rarity));
        Finish(reference, resourceType, id, number, source, sourceId, isPurchase);
    }

    /// <summary>Takes copies from the first entry of that kind and id, with no floor; a relic leaves whole.
    /// Nothing at all happens when there is no such entry.</summary>
    public void RemoveItem(ResourceType resourceType, int id, long number, string source, string sourceId)
    {
        var entry = GetItem(resourceType, id);
        if (entry == null) return;
        if (resourceType == ResourceType.Skill) data.RemoveData(entry);
        else entry.number -= number;
        Spent(entry, number, entry.number, source, sourceId);
        Save();
    }

    /// <summary>Takes one entry out whole. The record is saved whether or not the entry was found.</summary>
    public void RemoveItem(long idInventory, string source, string sourceId)
    {
        var entry = GetItem(idInventory);
        if (entry != null)
        {
            data.RemoveData(entry);
            Spent(entry, entry.number, entry.number, source, sourceId);
        }
        Save();
    }

    private void Spent(ItemResource entry, long number, long remaining, string source, string sourceId)
    {
        var key = Utils.GetKeyItem(entry.type, entry.id);
        data.AddSpent(key, number);
        if (entry.type == ResourceType.Weapon) GameServices.Current.Inventory.WeaponsChanged();
        var idText = entry.id.ToString(CultureInfo.InvariantCulture);
        TrackingManager.Instance.TrackingSpendResource(RecordJson.EnumNames<ResourceType>.Name(entry.type), idText, idText,
            source, sourceId, number, remaining, data.GetTotalSpent(key));
        EmitEvent(entry.type, entry.id);
    }

    /// <summary>Every entry of that kind, as a new list of the stored entries.</summary>
    public List<ItemResource> GetItem(ResourceType resourceType)
    {
        var list = new List<ItemResource>();
        foreach (var entry in data.dataList)
            if (entry.type == resourceType) list.Add(entry);
        return list;
    }

    public List<ItemResource> GetItems(ResourceType resourceType) => GetItem(resourceType);

    /// <summary>Every entry of that kind and rarity, as a new list of the stored entries.</summary>
    public List<ItemResource> GetItem(ResourceType resourceType, Rarity rarity)
    {
        var list = new List<ItemResource>();
        foreach (var entry in data.dataList)
            if (entry.type == resourceType && entry.rarity == rarity) list.Add(entry);
        return list;
    }

    public bool IsHasResource(ResourceType resourceType, int id) => GetItem(resourceType, id) != null;

    /// <summary>The first entry of that kind and id holds at least that many copies.</summary>
    public bool IsEnough(ResourceType resourceType, int id, long number) => GetItem(resourceType, id) is { } entry && entry.number >= number;

    public ItemResource? GetItem(ResourceType resourceType, int id)
    {
        foreach (var entry in data.dataList)
            if (entry.type == resourceType && entry.id == id) return entry;
        return null;
    }

    public ItemResource? GetItem(long idInventory)
    {
        foreach (var entry in data.dataList)
            if (entry.idInventory == idInventory) return entry;
        return null;
    }

    public long GetCountIdInventory() => data.countIdInventory;

    /// <summary>The player owns at least one item of that kind.</summary>
    public bool HasAny(ResourceType resourceType)
    {
        foreach (var entry in data.dataList)
            if (entry.type == resourceType) return true;
        return false;
    }

    /// <summary>The change notice of an item kind (bus events carry no data).</summary>
    public static void EmitEvent(ResourceType resourceType, int id)
    {
        switch (resourceType)
        {
            case ResourceType.Money when id is -1 or 0 or 1:
                return;
            case ResourceType.Money when id == (int)MoneyType.Crystal:
                EventBus.Emit(GameEvents.ChangeCandy);
                return;
            case ResourceType.Money:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Push Event {0} {1}", resourceType, id));
                return;
            case ResourceType.Character:
                PublisherService.NotifyListener(SubjectType.HeroOwner, 1);
                return;
            case ResourceType.Item:
                EventBus.Emit(GameEvents.ChangeCrate);
                return;
            case ResourceType.Artifact:
                EventBus.Emit(GameEvents.ChangeArtifact);
                return;
            case ResourceType.Stat:
                EventBus.Emit(GameEvents.ChangeStat);
                return;
            case ResourceType.Card:
                EventBus.Emit(GameEvents.ChangeFragment);
                return;
        }
    }

    private ItemResource Append(ItemResource item)
    {
        item.idInventory = ++data.countIdInventory;
        data.AddData(item);
        return item;
    }

    private void Finish(ItemResource reference, ResourceType resourceType, int id, long number, string source, string sourceId, bool isPurchase)
    {
        var key = Utils.GetKeyItem(resourceType, id);
        data.AddEarn(key, number);
        var category = RecordJson.EnumNames<ResourceType>.Name(reference.type);
        var idText = id.ToString(CultureInfo.InvariantCulture);
        if (isPurchase)
            TrackingManager.Instance.TrackingBuyResource(category, idText, idText, source, sourceId, number, reference.number);
        else
            TrackingManager.Instance.TrackingEarnResource(category, idText, idText, source, sourceId, number, reference.number, data.GetTotalEarn(key));
        EmitEvent(resourceType, id);
        if (resourceType == ResourceType.Weapon) GameServices.Current.Inventory.WeaponsChanged();
        Save();
    }
}
