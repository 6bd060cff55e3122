/*
 * Tracks balances as Resource entries in a list, with byId as an index onto the same objects, so
 * list and index must be changed together. A gain or payment updates the entry and the lifetime
 * total before it emits its event, which lets listeners read the new balance, and it saves last.
 * Both single payments go through Spend, while the batch methods loop over their entries and save
 * once at the end. Reading through GetMoney, and so through the IsEnough checks, can create a
 * missing entry and save.
 */
using System.Globalization;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Meta.Engagement;
using Qorv.Services;

namespace Qorv.Data;

/// <summary>The wallet's data object: one entry per currency plus lifetime totals by currency name.</summary>
public class PlayerMoneyData : DataSave<Resource>
{
    public Dictionary<MoneyType, long> spentDict = new();
    public Dictionary<MoneyType, long> earnDict = new();

    /// <summary>
    /// A currency without a total counts as 0, so a first gain of 5 stores 5 and a second one
    /// stores 10.
    /// </summary>
    public void AddEarn(MoneyType type, long value) => earnDict[type] = earnDict.GetValueOrDefault(type) + value;

    public void AddSpent(MoneyType type, long value) => spentDict[type] = spentDict.GetValueOrDefault(type) + value;

    public long GetTotalEarn(MoneyType type) => GetOrInsert(earnDict, type);

    public long GetTotalSpent(MoneyType type) => GetOrInsert(spentDict, type);

    /// <summary>
    /// A save text with null for a dictionary overwrites the field initialiser, and the next
    /// AddEarn or AddSpent would then fail, so both are restored here.
    /// </summary>
    public override void OnDeserialized()
    {
        base.OnDeserialized();
        spentDict ??= new();
        earnDict ??= new();
    }

    private static long GetOrInsert(Dictionary<MoneyType, long> totals, MoneyType type)
    {
        // A read of a missing total also inserts it at 0, which alters the dictionary; don't call
        // this while enumerating the same totals.
        if (totals.TryGetValue(type, out var total)) return total;
        totals[type] = 0;
        return 0;
    }
}

/// <summary>
/// The wallet: every currency balance outside a battle. Each change updates the totals, reports to analytics,
/// notifies the quests of spending, emits "ChangeCurrency" + the currency name and saves. Payments never
/// refuse; callers check <see cref="IsEnoughMoney(int,int)"/> first.
/// </summary>
public sealed class PlayerMoney : DataPlayerBase<PlayerMoneyData>
{
    private const string Category = "Money";
    // Entries by currency id + 1 (None is -1), so a change finds its entry without a scan.
    private readonly Resource?[] byId = new Resource?[(int)MoneyType.GoldIdle + 2];

    public PlayerMoney() => type = DataPlayerType.PlayerMoney;

    /// <summary>The data object (wallet entries and totals).</summary>
    public PlayerMoneyData resourceList => data;

    /// <summary>
    /// Rebuilds byId from the list. It must run after the list is swapped or emptied, because Find
    /// trusts the index without looking at the list.
    /// </summary>
    protected override void OnDataReplaced()
    {
        Array.Clear(byId);
        foreach (var entry in data.dataList)
        {
            var slot = (int)entry.id + 1;
            // The cast to uint turns a negative slot into a huge number, so one comparison guards
            // both ends: id -1 gives slot 0 and is indexed, id -2 gives slot -1 and is skipped.
            // With duplicate entries the first one wins, as it does in the scan in Find.
            if ((uint)slot < (uint)byId.Length) byId[slot] ??= entry;
        }
    }

    /// <summary>The entry of the currency; a missing one is created at 0 and saved at once.</summary>
    public Resource GetMoney(MoneyType id)
    {
        var entry = Find(id);
        if (entry != null) return entry;
        entry = Append(id, 0);
        Save();
        return entry;
    }

    /// <summary>
    /// An exact match is enough: a balance of 5 covers a price of 5, since 5 - 5 is 0.
    /// </summary>
    public bool IsEnoughMoney(int currencyId, int currencyValue) => GetMoney((MoneyType)currencyId).number - currencyValue >= 0;

    public bool IsEnoughMoney(Resource? requireResource) =>
        requireResource != null && GetMoney((MoneyType)requireResource.id).number - requireResource.number >= 0;

    public bool IsEnoughManyMoney(Resource[] requireResource)
    {
        // Stops at the first entry that can't be paid; a null entry counts as unaffordable and an
        // empty array as affordable.
        foreach (var resource in requireResource)
            if (!IsEnoughMoney(resource)) return false;
        return true;
    }

    public void AddOne(MoneyType id, long value, string source, string sourceId, bool isPurchase)
    {
        // The balance and the earned total change first, so the analytics calls below report the
        // values after the gain.
        var entry = AddToEntry(id, value);
        data.AddEarn(id, value);
        var name = NameOf(id);
        if (isPurchase)
            TrackingManager.Instance.TrackingBuyResource(Category, name, name, source, sourceId, value, entry.number);
        else
            TrackingManager.Instance.TrackingEarnResource(Category, name, name, source, sourceId, value, entry.number, data.GetTotalEarn(id));
        // Gems and gold also have their balance and lifetime total passed on separately; other
        // currencies skip this step.
        if (id == MoneyType.Gem)
        {
            TrackingManager.SetRemainingGem(entry.number);
            TrackingManager.SetTotalGemEarn(data.GetTotalEarn(id));
        }
        else if (id == MoneyType.Gold)
        {
            TrackingManager.SetRemainingGold(entry.number);
            TrackingManager.SetTotalGoldEarn(data.GetTotalEarn(id));
        }
        EmitEvent(id, value);
        Save();
    }

    public void AddManyMoney(Resource[] dataList, string source, string sourceId, bool isPurchase)
    {
        foreach (var resource in dataList)
        {
            var id = (MoneyType)resource.id;
            var entry = AddToEntry(id, resource.number);
            data.AddEarn(id, resource.number);
            var name = NameOf(id);
            if (isPurchase)
                TrackingManager.Instance.TrackingBuyResource(Category, name, name, source, sourceId, resource.number, entry.number);
            TrackingManager.Instance.TrackingEarnResource(Category, name, name, source, sourceId, resource.number, entry.number, data.GetTotalEarn(id));
            EmitEvent(id, resource.number);
        }
        // One save covers the whole batch, and it runs even for an empty array.
        Save();
    }

    public void SubOne(MoneyType id, long value, string source, string sourceId) => Spend(id, value, source, sourceId, NameOf(id));

    /// <summary>As the other form, except that analytics names the currency by its number.</summary>
    public void SubOne(Resource cost, string source, string sourceId) =>
        Spend((MoneyType)cost.id, cost.number, source, sourceId, cost.id.ToString(CultureInfo.InvariantCulture));

    public void SubManyMoney(Resource[] dataList, string source, string sourceId)
    {
        foreach (var resource in dataList)
        {
            var id = (MoneyType)resource.id;
            // Uses Find and Append rather than GetMoney, which would save in the middle of the
            // batch whenever an entry is missing.
            var entry = Find(id) ?? Append(id, 0);
            entry.number -= resource.number;
            data.AddSpent(id, resource.number);
            TrackingManager.Instance.TrackingSpendResource(Category, NameOf(id), resource.id.ToString(CultureInfo.InvariantCulture),
                source, sourceId, resource.number, entry.number, data.GetTotalSpent(id));
            EmitEvent(id, resource.number);
        }
        Save();
    }

    /// <summary>
    /// Overwrites the balance without touching the earned or spent totals and without analytics.
    /// The event carries the new balance here, not a difference.
    /// </summary>
    public void SetOne(MoneyType id, long value)
    {
        var entry = Find(id);
        if (entry == null) Append(id, value);
        else entry.number = value;
        EmitEvent(id, value);
        Save();
    }

    /// <summary>
    /// Hands out the live list. Adding or removing entries through it bypasses byId, so Find would
    /// miss the new ones and still return the removed ones.
    /// </summary>
    public List<Resource> GetMoneyList() => data.dataList;

    /// <summary>Empties the wallet; the totals stay.</summary>
    public void ClearData()
    {
        data.dataList.Clear();
        // Without this rebuild byId would keep returning the removed entries, and later changes
        // would go to objects that are no longer in the list.
        OnDataReplaced();
        Save();
    }

    /// <summary>"ChangeCurrency" + the currency name, with the amount as a 32-bit value.</summary>
    public static void EmitEvent(MoneyType id, long value) => EventBus.Emit(Utils.GetEventNameCurrency(id), unchecked((int)value));

    private void Spend(MoneyType id, long value, string source, string sourceId, string itemId)
    {
        var entry = Find(id) ?? Append(id, 0);
        // There is no floor: paying 30 out of 20 leaves -10.
        entry.number -= value;
        var subject = id switch
        {
            MoneyType.Stamina => SubjectType.SpentStamina,
            MoneyType.Gem => SubjectType.SpentGem,
            MoneyType.Gold => SubjectType.SpentGold,
            _ => (SubjectType)0,
        };
        // Currencies other than stamina, gems and gold map to 0, which means no quest listener is
        // notified.
        if (subject != 0) PublisherService.NotifyListener(subject, unchecked((int)value));
        data.AddSpent(id, value);
        TrackingManager.Instance.TrackingSpendResource(Category, NameOf(id), itemId, source, sourceId, value, entry.number, data.GetTotalSpent(id));
        EmitEvent(id, value);
        Save();
    }

    private Resource AddToEntry(MoneyType id, long value)
    {
        var entry = Find(id);
        if (entry == null) return Append(id, value);
        entry.number += value;
        return entry;
    }

    /// <summary>
    /// An id inside the index range is answered by byId alone, even when the slot is null; the list
    /// is scanned only for ids outside it.
    /// </summary>
    private Resource? Find(MoneyType id)
    {
        var slot = (int)id + 1;
        if ((uint)slot < (uint)byId.Length) return byId[slot];
        foreach (var entry in data.dataList)
            if (entry.id == (int)id) return entry;
        return null;
    }

    private Resource Append(MoneyType id, long value)
    {
        var entry = new Resource(ResourceType.Money, (int)id, value);
        // The same object goes into the list and the index, so a change made through either is
        // seen by both.
        data.AddData(entry);
        var slot = (int)id + 1;
        if ((uint)slot < (uint)byId.Length) byId[slot] = entry;
        return entry;
    }

    /// <summary>
    /// A currency id without an enum member yields its number as text instead of failing.
    /// </summary>
    private static string NameOf(MoneyType id) => RecordJson.EnumNames<MoneyType>.Name(id);
}
