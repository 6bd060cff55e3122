/*
 * Times loading the tables of one campaign map from disk, and looking up rows in tables already in
 * memory. Setup points the static loader at the copied assets folder, then runs the cold load once
 * to get the map that the lookups read. The cold benchmark assigns the loader's source again on
 * each call, so no call profits from the one before.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Assets;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Benchmarks;

/// <summary>
/// Cold load: every table of the largest campaign map read from disk through the loader (target under 50 ms).
/// Cached lookups: the reads a battle makes every wave or every kill (target: nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class TablesBenchmarks
{
    private const string World = "Configs/core_game/game_mode/campaign/world_0/";
    private FolderAssetSource _assets = null!;
    private MapModelData _map = null!;
    private CharacterItemCollection _heroes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.Source = _assets;
        // This goes before the two fetches below because it reassigns Source, which empties the
        // cache; run after them, it would drop the stats collection that CachedLookups expects to
        // find there.
        _map = ColdLoadOneMap();
        _heroes = LoadResourceController.GetCharacterItemCollection()!;
        LoadResourceController.GetStatsCollection();
    }

    [Benchmark]
    public MapModelData ColdLoadOneMap()
    {
        LoadResourceController.Source = _assets; // empties the cache
        var map = new MapModelData(9, World + "map_9", World + "config/");
        // The values are thrown away, as each property is read only to make its table part of the
        // timed load. A table missing from this list is not asked for here.
        _ = map.EnemyActionCollection; _ = map.WaveManagement; _ = map.TreeDrop; _ = map.TreeStats; _ = map.EnemyStats;
        _ = map.EnemyEffect; _ = map.GroupItem; _ = map.CrateRarity; _ = map.ItemRarity; _ = map.ItemBonus; _ = map.ShopItemRate;
        _ = map.CrateItemRate; _ = map.LevelUpItemRate; _ = map.RerollPrice; _ = map.WeaponPrice; _ = map.ArtifactPrice;
        _ = map.CratePrice; _ = map.CharacterBonusRate; _ = map.EnemyDropValue; _ = map.RewardMap; _ = map.FirstClearRewardsCollection;
        _ = map.RewardMultiplyCollection; _ = map.MiniChallengeCollection; _ = map.MiniChallengeConfigCollection;
        return map;
    }

    [Benchmark]
    public float CachedLookups()
    {
        float sum = 0;
        // A missing row throws at the dereference instead of quietly shortening the work being
        // timed.
        sum += _map.EnemyStats!.GetData(7)!.rarityDatas[0].stats[0].baseValue;
        sum += _map.GetPrice(ResourceType.Weapon, 3, Rarity.Rare, 6);
        sum += _map.GetPriceCrate(ResourceType.Item, 0, Rarity.Common, 2);
        sum += _map.WaveManagement!.GetWaveData(4)!.waveTime;
        sum += _map.MiniChallengeCollection!.GetData(40)!.rateAppear;
        sum += _map.EnemyDropValue!.GetData(3)!.GetItemConfig(EnumBase.ItemDropType.Gold)!.number;
        sum += _map.MiniChallengeConfigCollection!.GetData(EnumBase.MiniChallenge.EnemyElite)!.GetValueParam(EnumBase.MiniChallengeParam.Time);
        sum += _map.CharacterBonusRate!.GetCharacterBonusRate(99)!.bestBuildBonus;
        sum += _heroes.GetData(2)!.weaponSlot;
        sum += LoadResourceController.GetStatsCollection()!.GetStat(StatType.Dodge)!.order;
        return sum;
    }
}
