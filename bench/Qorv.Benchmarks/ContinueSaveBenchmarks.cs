/*
 * Times the backup a battle manager makes of a run in progress, written to a SQLite store in a
 * temporary folder. Setup swaps that store in for the current preferences, enters a bare battle,
 * fills the run's inventory and money, and makes one backup so its stored length can be printed.
 * Cleanup puts the earlier preferences back.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Benchmarks;

/// <summary>The continue save a campaign wave start writes, over the real SQLite store, for a run late in a map:
/// six weapons, five artifacts, three crates, three levelled artifacts. Its stored size is printed once.</summary>
[MemoryDiagnoser, MedianColumn]
public class ContinueSaveBenchmarks
{
    private string folder = "";
    private SqlitePreferenceStore? store;
    private IPreferenceStore? previous;
    private ModeBaseManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinLevel = LogLevel.Exception;
        folder = Directory.CreateTempSubdirectory("qorv-bench-continue-").FullName;
        store = SqlitePreferenceStore.OpenInFolder(folder);
        // Installed before the services and modules are used, so they read and write this store;
        // the one it replaces is kept for Cleanup.
        previous = Prefs.Install(store);
        EventBus.Reset();
        GameServices.Reset();
        manager = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 3 }).Manager!;
        manager.currentWave = 7;
        var run = DataPlayer.GetModule<PlayerInventoryBattle>();
        run.AddItem(ResourceType.Character, 0, 1, Rarity.Common, false);
        // Rarity cycles through values 0 to 3, so the six weapons get 0, 1, 2, 3, 0, 1.
        for (var i = 0; i < 6; i++) run.AddItem(ResourceType.Weapon, i, 1, (Rarity)(i % 4), false);
        for (var i = 0; i < 5; i++) run.AddItem(ResourceType.Artifact, i, 1, Rarity.Rare, false);
        run.AddItem(ResourceType.Item, TradeItemInBattle.CrateId, 3, Rarity.Uncommon, false);
        // Ids 0 to 2 are among the five artifacts added above.
        for (var i = 0; i < 3; i++) manager.artifactLevelUp.Add(new ItemResource(ResourceType.Artifact, i, 1, Rarity.Unique));
        DataPlayer.GetModule<PlayerMoneyBattle>().SetOne(MoneyType.Crystal, 1234);
        manager.BackUp();
        Console.WriteLine($"// continue save: {Prefs.GetString("PlayerSaveMap").Length} characters stored");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameServices.Reset();
        Prefs.Install(previous!);
        // Closed only after it has been replaced, and before the folder is deleted, because an
        // open database file can block the deletion.
        store?.Dispose();
        // A folder that can't be removed is left behind instead of failing a finished run.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void WaveStartSave() => manager.BackUp();
}
