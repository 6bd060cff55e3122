/*
 * Holds the data of one map and reads it from resources on demand. The constructor stores the
 * paths and runs Init, which preloads the map asset and its waves; balance tables wait for their
 * property to be read, and Table then keeps the result in the matching field. ReadAll forces those
 * reads at once, so later property reads come from the fields for tables that were found. The
 * price methods sit on top: they choose a price table, let PriceOf compute, and turn its
 * exceptions into a log entry and 0.
 */
using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// One map: its data asset, its waves' spawn tables and its balance tables, each looked up in the map's
/// "config/" folder first and in the world's second.
/// </summary>
public class MapModelData
{
    public int mapId;
    /// <summary>
    /// Keyed by wave number, starting at 0. A null value is a remembered miss, so test the value
    /// and not only the key.
    /// </summary>
    public readonly Dictionary<int, SpawnEnemyCollection?> cacheWave = new();
    /// <summary>
    /// Has no slash at the end, because the suffixes joined to it begin with one.
    /// </summary>
    public string path;
    /// <summary>
    /// Must end with a slash, because Table appends the asset name to it directly.
    /// </summary>
    public string pathWorldConfig;
    private MapData? mapData;

    /// <summary>
    /// The table fields from here on stay null until their property finds a table. A miss leaves
    /// null behind too, so the next read asks the loader again.
    /// </summary>
    private CharacterActionCollection? enemyAction;
    private WaveManagementCollection? waveManagement;
    private TreeDropCollection? treeDrop;
    private TreeStatsCollection? treeStats;
    private EnemyStatsCollection? enemyStats;
    private EnemyEffectCollection? enemyEffect;
    private GroupItemCollection? groupItem;
    /// <summary>
    /// This and itemRarity share one class, so only the asset name passed to Table keeps the two
    /// apart.
    /// </summary>
    private ItemRarityRateCollection? crateRarity;
    private ItemRarityRateCollection? itemRarity;
    private ItemBonusRateCollection? itemBonus;
    private ShopItemBaseRateCollection? shopItemRate;
    private ShopItemBaseRateCollection? crateItemRate;
    private LevelUpBaseRateCollection? levelUpItemRate;
    private RerollPriceCollection? rerollPrice;
    private WeaponPriceCollection? weaponPrice;
    private ArtifactPriceCollection? artifactPrice;
    private CratePriceCollection? cratePrice;
    private CharacterBonusRateCollection? characterBonusRate;
    private EnemyDropValueCollection? enemyDropValue;
    private RewardMapCollection? rewardMap;
    private FirstClearRewardsCollection? firstClearRewards;
    private RewardMultiplyCollection? rewardMultiply;
    private MiniChallengeCollection? miniChallenge;
    private MiniChallengeConfigCollection? miniChallengeConfig;
    private ArenaMapCollection? arenaMap;

    /// <summary>The map tables by asset name and class, in field order; the validator walks the same list.</summary>
    public static readonly IReadOnlyList<(string Name, Type Type)> Tables = new (string, Type)[]
    {
        ("enemy_action_collection", typeof(CharacterActionCollection)),
        ("wave_management", typeof(WaveManagementCollection)),
        ("tree_drop", typeof(TreeDropCollection)),
        ("tree_stats", typeof(TreeStatsCollection)),
        ("enemy_stats", typeof(EnemyStatsCollection)),
        ("enemy_effects", typeof(EnemyEffectCollection)),
        ("group_items_collection", typeof(GroupItemCollection)),
        ("crate_rarity_rate", typeof(ItemRarityRateCollection)),
        ("item_rarity_rate", typeof(ItemRarityRateCollection)),
        ("item_bonus_rate", typeof(ItemBonusRateCollection)),
        ("shop_item_base_rate", typeof(ShopItemBaseRateCollection)),
        ("crate_item_base_rate", typeof(ShopItemBaseRateCollection)),
        ("level_up_item_base_rate", typeof(LevelUpBaseRateCollection)),
        ("reroll_price", typeof(RerollPriceCollection)),
        ("weapon_price", typeof(WeaponPriceCollection)),
        ("artifact_price", typeof(ArtifactPriceCollection)),
        ("crate_price", typeof(CratePriceCollection)),
        ("character_bonus_rate", typeof(CharacterBonusRateCollection)),
        ("enemy_drop_value", typeof(EnemyDropValueCollection)),
        ("reward_map", typeof(RewardMapCollection)),
        ("first_clear_rewards", typeof(FirstClearRewardsCollection)),
        ("reward_multiply", typeof(RewardMultiplyCollection)),
        ("mini_challenge_rate", typeof(MiniChallengeCollection)),
        ("mini_challenge_config", typeof(MiniChallengeConfigCollection)),
        ("arena_map", typeof(ArenaMapCollection)),
    };

    /// <summary>
    /// Sets the paths before calling Init, since Init builds asset names from them. Init is
    /// virtual, so an override runs before the body of the derived constructor and can't rely on
    /// fields assigned there.
    /// </summary>
    public MapModelData(int mapId, string path, string pathWorldConfig)
    {
        this.mapId = mapId;
        this.path = path;
        this.pathWorldConfig = pathWorldConfig;
        Init();
    }

    /// <summary>
    /// With mapId 3 the asset name is path + "/map_3". The invariant culture keeps the digits and
    /// sign the same on every machine.
    /// </summary>
    public MapData? MapData => mapData ??= LoadResourceController.LoadFromResource<MapData>(path + "/map_" + mapId.ToString(CultureInfo.InvariantCulture), LoadResourceController.NoFile);

    public string PathConfig => path + "/config/";
    /// <summary>
    /// A format string, not a finished path: LoadWave fills {0}, so wave 2 reads path +
    /// "/wave_2/spawn_enemy". The path passes through string.Format as well and must therefore hold
    /// no braces.
    /// </summary>
    public string PathSpawnEnemy => path + "/wave_{0}/";
    /// <summary>
    /// Counts cache entries, misses included. After a preload of waves 0 to 19 it is 20; a failed
    /// GetSpawnData(20) makes it 21.
    /// </summary>
    public int MaxWave => cacheWave.Count;

    /// <summary>Loads the map data and the waves up to the first missing one. A damaged table ends the preload with
    /// a logged data error: the map stays listed, and the battle's start reads the table again and refuses it.</summary>
    protected virtual void Init()
    {
        try
        {
            var data = MapData;
            // Without the map asset there is no wave count, so the cache stays empty and MaxWave
            // is 0.
            if (data is null) return;
            // A totalWave of 3 asks for waves 0, 1 and 2.
            for (int n = 0; n < data.totalWave; n++)
            {
                var wave = LoadWave(n);
                // Stops before storing the miss, so the preloaded keys run from 0 without a gap
                // and MaxWave counts only waves that exist at this point.
                if (wave is null) break;
                cacheWave[n] = wave;
            }
        }
        catch (Qorv.CsvTools.CsvException ex) when (ex.Errors.Count > 0)
        {
            // The filter lets only exceptions with at least one error in here, so Errors[0]
            // exists; others pass on to the caller of the constructor. Waves stored before the
            // damaged one stay in the cache.
            Log.Error($"Data error: {ex.Errors[0]}");
        }
    }

    private SpawnEnemyCollection? LoadWave(int wave) =>
        LoadResourceController.LoadFromResource<SpawnEnemyCollection>(
            string.Format(CultureInfo.InvariantCulture, PathSpawnEnemy, wave) + "spawn_enemy", LoadResourceController.NoFile);

    /// <summary>
    /// The wave's spawn table. A wave asked past the last one is remembered as a miss and counts in
    /// <see cref="MaxWave"/>, as the battle flow expects when it probes for a next wave.
    /// </summary>
    public SpawnEnemyCollection? GetSpawnData(int waveId)
    {
        // Also true for a remembered miss, which then returns null without another load.
        if (cacheWave.TryGetValue(waveId, out var held)) return held;
        var loaded = LoadWave(waveId);
        // Reached only when LoadWave returns. If a damaged table throws, nothing is stored and
        // MaxWave doesn't change.
        cacheWave[waveId] = loaded;
        return loaded;
    }

    /// <summary>
    /// Takes the field by reference so that the loaded table lands in the caller's own field and
    /// the next read returns the same object.
    /// </summary>
    private T? Table<T>(ref T? field, string name) where T : class
    {
        if (field is not null) return field;
        // The world's folder is asked only when the map's gives null. The map's table replaces the
        // world's as a whole, with no merging of rows, and a damaged map table throws instead of
        // falling back.
        field = LoadResourceController.LoadFromResource<T>(PathConfig + name, LoadResourceController.NoFile)
                ?? LoadResourceController.LoadFromResource<T>(pathWorldConfig + name, LoadResourceController.NoFile);
        return field;
    }

    /// <summary>
    /// In these properties the asset name and class must match the entry in Tables, or the
    /// validator checks something other than what the game reads. A new table needs a field, an
    /// entry there, a property and a place in ReadAll.
    /// </summary>
    public CharacterActionCollection? EnemyActionCollection => Table(ref enemyAction, "enemy_action_collection");
    public WaveManagementCollection? WaveManagement => Table(ref waveManagement, "wave_management");
    public TreeDropCollection? TreeDrop => Table(ref treeDrop, "tree_drop");
    public TreeStatsCollection? TreeStats => Table(ref treeStats, "tree_stats");
    public EnemyStatsCollection? EnemyStats => Table(ref enemyStats, "enemy_stats");
    public EnemyEffectCollection? EnemyEffect => Table(ref enemyEffect, "enemy_effects");
    public GroupItemCollection? GroupItem => Table(ref groupItem, "group_items_collection");
    public ItemRarityRateCollection? CrateRarity => Table(ref crateRarity, "crate_rarity_rate");
    public ItemRarityRateCollection? ItemRarity => Table(ref itemRarity, "item_rarity_rate");
    public ItemBonusRateCollection? ItemBonus => Table(ref itemBonus, "item_bonus_rate");
    public ShopItemBaseRateCollection? ShopItemRate => Table(ref shopItemRate, "shop_item_base_rate");
    public ShopItemBaseRateCollection? CrateItemRate => Table(ref crateItemRate, "crate_item_base_rate");
    public LevelUpBaseRateCollection? LevelUpItemRate => Table(ref levelUpItemRate, "level_up_item_base_rate");
    public RerollPriceCollection? RerollPrice => Table(ref rerollPrice, "reroll_price");
    public WeaponPriceCollection? WeaponPrice => Table(ref weaponPrice, "weapon_price");
    public ArtifactPriceCollection? ArtifactPrice => Table(ref artifactPrice, "artifact_price");
    public CratePriceCollection? CratePrice => Table(ref cratePrice, "crate_price");
    public CharacterBonusRateCollection? CharacterBonusRate => Table(ref characterBonusRate, "character_bonus_rate");
    public EnemyDropValueCollection? EnemyDropValue => Table(ref enemyDropValue, "enemy_drop_value");
    public RewardMapCollection? RewardMap => Table(ref rewardMap, "reward_map");
    public FirstClearRewardsCollection? FirstClearRewardsCollection => Table(ref firstClearRewards, "first_clear_rewards");
    public RewardMultiplyCollection? RewardMultiplyCollection => Table(ref rewardMultiply, "reward_multiply");
    public MiniChallengeCollection? MiniChallengeCollection => Table(ref miniChallenge, "mini_challenge_rate");
    public MiniChallengeConfigCollection? MiniChallengeConfigCollection => Table(ref miniChallengeConfig, "mini_challenge_config");
    public ArenaMapCollection? ArenaMap => Table(ref arenaMap, "arena_map");

    /// <summary>Reads every table of the map now, so a damaged one stops the battle's start instead of a step halfway
    /// through it (a <see cref="Qorv.CsvTools.CsvException"/> names the file and the cell).</summary>
    public void ReadAll()
    {
        // Building the array runs the getters in order, and that fills the fields. The first
        // damaged table throws out of here; a table missing from both folders just gives null.
        // Spawn tables are not part of the list and come through GetSpawnData.
        object?[] tables =
        [
            MapData, EnemyActionCollection, WaveManagement, TreeDrop, TreeStats, EnemyStats, EnemyEffect, GroupItem, CrateRarity,
            ItemRarity, ItemBonus, ShopItemRate, CrateItemRate, LevelUpItemRate, RerollPrice, WeaponPrice, ArtifactPrice,
            CratePrice, CharacterBonusRate, EnemyDropValue, RewardMap, FirstClearRewardsCollection, RewardMultiplyCollection,
            MiniChallengeCollection, MiniChallengeConfigCollection, ArenaMap,
        ];
        _ = tables;
    }

    /// <summary>Market price of a weapon or artifact at a wave; 0 for other kinds and for a missing row.</summary>
    public long GetPrice(ResourceType type, int id, Rarity rarity, int currentWave)
    {
        if (type is not (ResourceType.Weapon or ResourceType.Artifact)) return 0;
        // The table property is read inside the try, so a damaged table also ends as a log entry
        // and 0, like a missing table or row.
        try { return PriceOf(type == ResourceType.Weapon ? WeaponPrice : ArtifactPrice, id, rarity, currentWave); }
        catch (Exception ex) { Log.Error(ex.ToString()); return 0; }
    }

    /// <summary>Price of a crate after a number of purchases; only for items.</summary>
    public long GetPriceCrate(ResourceType type, int id, Rarity rarity, int numberPurchase)
    {
        if (type != ResourceType.Item) return 0;
        // The number of purchases takes the place of the wave: at price 100 and increase 20, three
        // purchases give 160.
        try { return PriceOf(CratePrice, id, rarity, numberPurchase); }
        catch (Exception ex) { Log.Error(ex.ToString()); return 0; }
    }

    /// <summary>
    /// Passes 0 steps, so the result is the row's price with no increase added.
    /// </summary>
    public long GetRawPriceArtifact(ResourceType type, int id, Rarity rarity)
    {
        if (type != ResourceType.Artifact) return 0;
        try { return PriceOf(ArtifactPrice, id, rarity, 0); }
        catch (Exception ex) { Log.Error(ex.ToString()); return 0; }
    }

    /// <summary>
    /// Shared by the price methods: price plus steps times the increase. It throws for a missing
    /// table or item row, and the callers depend on that to log the cause before returning 0.
    /// </summary>
    private long PriceOf(ItemPriceCollection? table, int id, Rarity rarity, int steps)
    {
        if (table is null) throw new InvalidOperationException($"Data error: map {path} has no price table");
        var row = table.GetData(id) ?? throw new InvalidOperationException($"Data error: {table.TableName} has no row for item {id}");
        var entry = row.GetRarityData(rarity);
        // A rarity the row doesn't list is priced 0 without a log entry, unlike a missing row.
        if (entry is null) return 0;
        // Price 30 with increase 5 at step 4 gives 50. The product is computed as int and wraps
        // beyond that range before it is added to the long price.
        return entry.price + unchecked(steps * entry.increasePerWave);
    }
}
