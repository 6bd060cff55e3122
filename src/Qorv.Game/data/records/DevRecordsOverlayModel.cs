using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Data;

/// <summary>One row of the developer records overlay: a record key, whether a class holds it, its stored text.</summary>
public readonly record struct DevRecordRow(DataPlayerType Key, bool HasRecord, string StoredJson);

/// <summary>A currency change seen on the bus.</summary>
public readonly record struct DevCurrencyEvent(string EventName, int Value, long BalanceAfter);

/// <summary>
/// What the developer records overlay shows and does, without any drawing: every record key with its stored
/// JSON, wallet commands, and the currency events seen while it is open. Only made in developer mode.
/// </summary>
public sealed class DevRecordsOverlayModel : IDisposable
{
    public const int MaxEvents = 200;

    private readonly List<(string name, Action<object?> handler)> listeners = new();
    private readonly List<DevCurrencyEvent> events = new();
    private bool disposed;

    public DevRecordsOverlayModel()
    {
        foreach (var money in Enum.GetValues<MoneyType>())
        {
            var name = Utils.GetEventNameCurrency(money);
            var id = money;
            Action<object?> handler = value => Seen(name, id, value);
            EventBus.AddListener(name, handler);
            listeners.Add((name, handler));
        }
    }

    /// <summary>Currency events seen, oldest first (the last <see cref="MaxEvents"/>).</summary>
    public IReadOnlyList<DevCurrencyEvent> CurrencyEvents => events;

    /// <summary>Every record key, in key order, with its stored text as it is in the store now.</summary>
    public List<DevRecordRow> GetRows()
    {
        var registered = DataPlayer.GetRegisteredModules();
        var rows = new List<DevRecordRow>();
        foreach (var (key, json) in DataPlayer.GetStoredTexts())
            rows.Add(new DevRecordRow(key, registered.ContainsKey(key), json));
        return rows;
    }

    public long GetBalance(MoneyType money) => Wallet.GetMoney(money).number;

    /// <summary>Grant (positive) or take (negative) an amount, labelled as a developer cheat.</summary>
    public void ChangeMoney(MoneyType money, long amount)
    {
        if (amount >= 0) Wallet.AddOne(money, amount, NameConstants.Source.ADMIN_CHEAT, NameConstants.Source.ADMIN_CHEAT, false);
        else Wallet.SubOne(money, -amount, NameConstants.Source.ADMIN_CHEAT, NameConstants.Source.ADMIN_CHEAT);
    }

    public void SetMoney(MoneyType money, long balance) => Wallet.SetOne(money, balance);

    public void ClearEvents() => events.Clear();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (name, handler) in listeners) EventBus.RemoveListener(name, handler);
        listeners.Clear();
    }

    private static PlayerMoney Wallet => DataPlayer.GetModule<PlayerMoney>();

    private void Seen(string name, MoneyType money, object? value)
    {
        if (events.Count == MaxEvents) events.RemoveAt(0);
        // The balance is read back as the bars do; the record already holds the new value.
        events.Add(new DevCurrencyEvent(name, value is int v ? v : 0, Wallet.resourceList.dataList.Find(e => e.id == (int)money)?.number ?? 0));
    }
}
