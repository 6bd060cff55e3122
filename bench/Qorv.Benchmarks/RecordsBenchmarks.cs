/*
 * Measures player records kept in a SQLite store inside a fresh temporary folder. Setup installs
 * the store before DataPlayer.ReInit and then fills the records through their modules, so the
 * benchmarks work on that stocked state. Prefs, DataPlayer and EventBus are static, so the order
 * of these calls matters.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Benchmarks;

/// <summary>Player records over the real SQLite store: one wallet change with its save, building "ALL_DATA"
/// from every record, and loading every record as at a start.</summary>
[MemoryDiagnoser, MedianColumn]
public class RecordsBenchmarks
{
    private string folder = "";
    private SqlitePreferenceStore? store;
    private IPreferenceStore? previous;
    private PlayerMoney money = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinLevel = LogLevel.Exception;
        folder = Directory.CreateTempSubdirectory("qorv-bench-records-").FullName;
        store = SqlitePreferenceStore.OpenInFolder(folder);
        previous = Prefs.Install(store);
        EventBus.Reset();
        DataPlayer.ReInit();
        money = DataPlayer.GetModule<PlayerMoney>();
        // A lived-in save: every currency held, a full run inventory, a stocked main inventory.
        foreach (var id in Enum.GetValues<MoneyType>()) money.AddOne(id, 1000, "bench", "bench", false);
        var inventory = DataPlayer.GetModule<PlayerInventory>();
        for (var i = 0; i < 200; i++) inventory.AddItem(ResourceType.Weapon, i, 3, Rarity.Rare, "bench", "bench", false);
        var run = DataPlayer.GetModule<PlayerInventoryBattle>();
        // The remainder repeats ids 0 to 5 five times each: 30 calls name only six weapons.
        for (var i = 0; i < 30; i++) run.AddItem(ResourceType.Weapon, i % 6, 1, Rarity.Common, false);
        for (var i = 0; i < 20; i++) DataPlayer.GetModule<PlayerCountItemAds>().CountAds("UnlockCharacter_" + i);
        // The listener does nothing and captures nothing, so it adds next to no work of its own.
        EventBus.AddListener(Utils.GetEventNameCurrency(MoneyType.Gold), static _ => { });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The earlier store goes back first, so Prefs does not hold a disposed one; disposal then
        // comes before the delete because the database lies in that folder.
        Prefs.Install(previous!);
        store?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void WalletChangeWithSave() => money.AddOne(MoneyType.Gold, 1, NameConstants.Source.HOME, NameConstants.SourceId.INSTANT_REWARD, false);

    [Benchmark]
    public string BuildAllData() => DataPlayer.GetJson();

    [Benchmark]
    public void LoadEveryRecord()
    {
        DataPlayer.ReInit();
        // Fetched again after ReInit, so later wallet changes do not go through a reference taken
        // before the reload.
        money = DataPlayer.GetModule<PlayerMoney>();
    }
}
