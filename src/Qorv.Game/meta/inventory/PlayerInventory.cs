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

    public long GetTotalEarn(int key)
    {
        if (earnDict.TryGetValue(key, out var total)) return total;
        earnDict[key] = 0;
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
/// The player's owned items. This build has what granting rewards needs (the two adds and the lookups); the
/// removals, upgrades and the starting grant come with the inventory itself.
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
        Save();
    }
}
