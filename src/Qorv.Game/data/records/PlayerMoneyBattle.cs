/*
 * Holds the balances of a run together with running totals of what was gained and spent. Entries
 * are found by scanning the list, so there is no index to keep in step. The changing methods edit
 * the entry, emit through EmitEvent and then save; EmitEvent rejects any currency but Crystal.
 * GetMoney and the checks built on it may add a missing entry at 0 and save it.
 */
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Meta.Engagement;

namespace Qorv.Data;

public class PlayerMoneyBattleData : DataSave<Resource>
{
    public int totalSpend;
    public int totalAchieve;
}

/// <summary>The run wallet; only crystals (candy) live here.</summary>
public sealed class PlayerMoneyBattle : DataPlayerBase<PlayerMoneyBattleData>
{
    public PlayerMoneyBattle() => type = DataPlayerType.PlayerMoneyBattle;

    public PlayerMoneyBattleData resourceList => data;

    public void AddOne(MoneyType id, long value)
    {
        var entry = Find(id);
        if (entry != null)
        {
            entry.number += value;
            // Reports one collection per call, whatever the amount.
            PublisherService.NotifyListener(SubjectType.CollectCandy, 1);
        }
        else
        {
            data.AddData(new Resource(ResourceType.Money, (int)id, value));
        }
        // The total is an int: the cast keeps the low 32 bits of the amount, and a sum past
        // int.MaxValue wraps instead of throwing.
        data.totalAchieve = unchecked(data.totalAchieve + (int)value);
        EmitEvent(id);
        Save();
    }

    /// <summary>
    /// Replaces the balance only; totalAchieve and totalSpend stay as they were.
    /// </summary>
    public void SetOne(MoneyType id, long value)
    {
        var entry = Find(id);
        if (entry != null) entry.number = value;
        else data.AddData(new Resource(ResourceType.Money, (int)id, value));
        EmitEvent(id);
        Save();
    }

    /// <summary>Pays crystals; the balance stops at 0.</summary>
    public void SubOne(MoneyType id, long value)
    {
        var entry = FindOrAppend(id);
        // With a balance of 3 and a price of 5 the entry ends at 0, while totalSpend below still
        // grows by the full 5.
        entry.number = Math.Max(0, entry.number - value);
        data.totalSpend = unchecked(data.totalSpend + (int)value);
        EmitEvent(id);
        Save();
    }

    public void AddManyMoney(Resource[] dataList)
    {
        foreach (var resource in dataList)
        {
            var id = (MoneyType)resource.id;
            var entry = Find(id);
            if (entry != null) entry.number += resource.number;
            else data.AddData(new Resource(ResourceType.Money, resource.id, resource.number));
            data.totalAchieve = unchecked(data.totalAchieve + (int)resource.number);
            EmitEvent(id);
        }
        // Saves once after the loop, so a batch costs a single write.
        Save();
    }

    /// <summary>Pays several amounts without the floor at 0.</summary>
    public void SubManyMoney(Resource[] dataList)
    {
        foreach (var resource in dataList)
        {
            var id = (MoneyType)resource.id;
            FindOrAppend(id).number -= resource.number;
            data.totalSpend = unchecked(data.totalSpend + (int)resource.number);
            EmitEvent(id);
        }
        Save();
    }

    public Resource GetMoney(MoneyType id)
    {
        var entry = Find(id);
        if (entry != null) return entry;
        entry = FindOrAppend(id);
        // Reached only when the entry was just created; reading an existing balance writes
        // nothing.
        Save();
        return entry;
    }

    public bool IsEnoughMoney(int currencyId, int currencyValue) => GetMoney((MoneyType)currencyId).number - currencyValue >= 0;

    public bool IsEnoughMoney(Resource? resource) =>
        resource != null && GetMoney((MoneyType)resource.id).number - resource.number >= 0;

    public bool IsEnoughManyMoney(Resource[] resources)
    {
        // An empty array passes, a null entry fails.
        foreach (var resource in resources)
            if (!IsEnoughMoney(resource)) return false;
        return true;
    }

    public List<Resource> GetMoneyList() => data.dataList;

    public int GetTotalSpend() => data.totalSpend;

    public int GetTotalAchieve() => data.totalAchieve;

    /// <summary>Empties the run wallet; the totals stay.</summary>
    public void ClearData()
    {
        data.dataList.Clear();
        Save();
    }

    private Resource? Find(MoneyType id)
    {
        foreach (var entry in data.dataList)
            if (entry.id == (int)id) return entry;
        return null;
    }

    /// <summary>
    /// Adds a missing entry at 0 but leaves saving to the caller, so SubOne and SubManyMoney write
    /// only once.
    /// </summary>
    private Resource FindOrAppend(MoneyType id)
    {
        var entry = Find(id);
        if (entry != null) return entry;
        entry = new Resource(ResourceType.Money, (int)id, 0);
        data.AddData(entry);
        return entry;
    }

    private static void EmitEvent(MoneyType id)
    {
        // The callers emit before they save, so a call with another currency throws before Save is
        // reached.
        if (id != MoneyType.Crystal) throw new ArgumentOutOfRangeException("moneyType", id, "The run wallet holds crystals only");
        EventBus.Emit(GameEvents.ChangeCandy);
    }
}
