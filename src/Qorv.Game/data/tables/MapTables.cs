/*
 * Defines the rows of the balance, spawn, best-build and arena tables, and the collections that
 * search them. Collections inherit their rows as dataGroups; several build a dictionary from them
 * on the first lookup and keep it, so rows must be loaded before that and their keys left alone
 * afterwards. A missing key gives null in some collections and the last row in others. Some
 * lookups return a shallow copy and others the loaded row itself, so check which one you hold
 * before changing it.
 */
using Qorv.App;

namespace Qorv.Data;

// The per-map balance tables, found in a map's "config/" folder or else in its world's.

public class WaveManagementData
{
    public int wave;
    public float waveTime;
    public float treeFrequency;
    public float treeRate;
    public bool treeLuckBonus;
    public float bestBuildRate;

    public void Convert() { }
}

public class WaveManagementCollection : DataCollection<WaveManagementData>
{
    /// <summary>
    /// Null until the first lookup, then kept for the life of the collection; rows changed or added
    /// later are not indexed again.
    /// </summary>
    private Dictionary<int, WaveManagementData>? _index;
    /// <summary>
    /// Matches the wave exactly and gives null when there is no row. It has no last-row fallback,
    /// unlike the collections built on WaveCollection.
    /// </summary>
    public WaveManagementData? GetWaveData(int wave) => (_index ??= Index(dataGroups, static r => r.wave)).GetValueOrDefault(wave);
}

public class TreeDropData
{
    public int id;
    public float candy;
    public float heart;
    public float heartValue;
    public float crate;
    public bool crateLuckBonus;
    public float goldRate;
    public int goldValue;
    public float fragmentRate;
    public Rarity fragmentRarity;
}

public class TreeDropCollection : IdCollection<TreeDropData>
{
    /// <summary>
    /// Tells the base class which field is the key, so lookups by id go by this value and not by
    /// the row's position.
    /// </summary>
    protected override int KeyOf(TreeDropData row) => row.id;
}

/// <summary>
/// Adds nothing to its base; the separate type gives the tree table its own class beside the enemy
/// one.
/// </summary>
public class TreeStatsCollection : CharacterStatsCollection { }

public class EnemyStatsCollection : CharacterStatsCollection { }

public class EnemyEffectCollection : CharacterEffectCollection { }

public class ItemGroupBonus
{
    public ResourceType itemType;
    public int itemId;
}

public class GroupData
{
    public int groupId;
    public ItemGroupBonus[] itemGroups = Array.Empty<ItemGroupBonus>();

    /// <summary>
    /// Type and id must both match, since the same id can occur under different types. An empty
    /// group contains nothing.
    /// </summary>
    public bool IsContain(ResourceType type, int id)
    {
        foreach (var g in itemGroups) if (g.itemType == type && g.itemId == id) return true;
        return false;
    }
}

public class GroupItemCollection : DataCollection<GroupData>
{
    private Dictionary<int, GroupData>? _index;
    /// <summary>
    /// An unknown group gives null, so callers must check before calling IsContain.
    /// </summary>
    public GroupData? GetGroupData(int groupId) => (_index ??= Index(dataGroups, static r => r.groupId)).GetValueOrDefault(groupId);
}

public class ItemRarityRateConfig
{
    public Rarity rarity;
    public float rate;
    public bool luckBonus;
}

public class ItemRarityRateData
{
    public int wave;
    public ItemRarityRateConfig[] configs = Array.Empty<ItemRarityRateConfig>();

    /// <summary>
    /// A shallow copy: wave can be changed freely, but configs is still the array of the loaded
    /// row, and a change to one of its elements reaches later lookups too.
    /// </summary>
    public ItemRarityRateData Clone() => (ItemRarityRateData)MemberwiseClone();
}

/// <summary>Rows keyed by wave with the last row standing in for every wave that has none.</summary>
public abstract class WaveCollection<TRow> : DataCollection<TRow> where TRow : class
{
    /// <summary>
    /// Built once from WaveOf. With rows for waves 1, 2 and 5, a lookup of wave 3 finds no key and
    /// gets the row of wave 5, as does wave 9: the fallback goes to the last row in table order,
    /// not to the nearest wave.
    /// </summary>
    private Dictionary<int, TRow>? _index;
    /// <summary>
    /// Must return the same value for a row each time and depend only on the row, because it is
    /// read when the index is built and not again.
    /// </summary>
    protected abstract int WaveOf(TRow row);

    /// <summary>The row of that wave, else the last row; shared, not copied.</summary>
    protected TRow? FindOrLast(int wave, string lookup) =>
        (_index ??= Index(dataGroups, WaveOf)).GetValueOrDefault(wave) ?? LastRowOrReport(lookup);

    /// <summary>As the lookups find it, with nothing reported for an empty table (the validator's own read).</summary>
    public TRow? FindOrLastQuiet(int wave) =>
        (_index ??= Index(dataGroups, WaveOf)).GetValueOrDefault(wave) ?? (dataGroups.Length > 0 ? dataGroups[^1] : null);
}

public class ItemRarityRateCollection : WaveCollection<ItemRarityRateData>
{
    protected override int WaveOf(ItemRarityRateData row) => row.wave;
    /// <summary>
    /// Copies the row found, so a caller can replace its fields without altering the table; a null
    /// from the lookup passes through.
    /// </summary>
    public ItemRarityRateData? GetRateByWave(int wave) => FindOrLast(wave, "GetRateByWave")?.Clone();
}

public class BonusData
{
    public int bonusGroupId;
    public float bonusGroupValue;
}

public class ItemBonusData
{
    public int weaponId;
    public float bonusEquip;
    public float bonusSelf;
    public int requirePickSelf;
    public BonusData[] bonusData = Array.Empty<BonusData>();
    public int requirePickGroup;
}

public class ItemBonusRateCollection : DataCollection<ItemBonusData>
{
    private Dictionary<int, ItemBonusData>? _index;
    /// <summary>
    /// A weapon without a row gives null, meaning the table states no bonus for it.
    /// </summary>
    public ItemBonusData? GetItemBonus(int weaponId) => (_index ??= Index(dataGroups, static r => r.weaponId)).GetValueOrDefault(weaponId);
}

public class ItemRate
{
    public ResourceType itemType;
    public int itemId;
    public float rate;

    /// <summary>
    /// The fields are an enum and numbers, so this shallow copy shares nothing with the loaded
    /// entry.
    /// </summary>
    public ItemRate Clone() => (ItemRate)MemberwiseClone();
}

public class LevelUpBaseRateData
{
    public int wave;
    public ItemRate[] itemRates = Array.Empty<ItemRate>();

    /// <summary>
    /// Copies the row but not its rates: itemRates in the copy is the same array as in the table.
    /// Use GetItemRates when the rates are to be changed.
    /// </summary>
    public LevelUpBaseRateData Clone() => (LevelUpBaseRateData)MemberwiseClone();
    /// <summary>
    /// Clones the entries one by one into a new array, so scaling a rate for one roll leaves the
    /// table as loaded.
    /// </summary>
    public ItemRate[] GetItemRates() => Copies.Of(itemRates, static r => r.Clone());
}

public class LevelUpBaseRateCollection : WaveCollection<LevelUpBaseRateData>
{
    protected override int WaveOf(LevelUpBaseRateData row) => row.wave;
    /// <summary>
    /// The wave's row, or the last one for a wave without a row, as a shallow copy. Its itemRates
    /// still belong to the table.
    /// </summary>
    public LevelUpBaseRateData? GetRateByWave(int wave) => FindOrLast(wave, "GetRateByWave")?.Clone();
}

/// <summary>
/// Inherits the row type and the wave lookup unchanged. Both the shop and the crate item rates load
/// as this class, told apart by asset name.
/// </summary>
public class ShopItemBaseRateCollection : LevelUpBaseRateCollection { }

public class RerollData
{
    public long rerollPrice;
    public float multiplyPerUse;
    public int increasePerWave;
}

/// <summary>
/// Has no lookup of its own, so its rows are reached through what the base class offers.
/// </summary>
public class RerollPriceCollection : DataCollection<RerollData> { }

public class ItemRarityPriceData
{
    public Rarity rarity;
    public long price;
    /// <summary>
    /// Added once per step by MapModelData.PriceOf. For weapons and artifacts a step is a wave; for
    /// crates it is a purchase.
    /// </summary>
    public int increasePerWave;
}

public class ItemPriceData
{
    public int itemId;
    /// <summary>
    /// Holds artifact and crate prices too, despite its name, because the three price tables share
    /// this row class.
    /// </summary>
    public ItemRarityPriceData[] weaponRarityPrice = Array.Empty<ItemRarityPriceData>();

    /// <summary>
    /// The first entry of that rarity wins if it is listed twice. Null means the rarity isn't
    /// listed, which PriceOf turns into a price of 0.
    /// </summary>
    public ItemRarityPriceData? GetRarityData(Rarity rarity)
    {
        foreach (var r in weaponRarityPrice) if (r.rarity == rarity) return r;
        return null;
    }
}

public class ItemPriceCollection : IdCollection<ItemPriceData>
{
    protected override int KeyOf(ItemPriceData row) => row.itemId;
}

public class WeaponPriceCollection : ItemPriceCollection { }

public class ArtifactPriceCollection : ItemPriceCollection { }

public class CratePriceCollection : ItemPriceCollection { }

public class CharacterBonusRateData
{
    public int characterId;
    public BonusData[] bonusDatas = Array.Empty<BonusData>();
    public float bestBuildBonus;
}

public class CharacterBonusRateCollection : DataCollection<CharacterBonusRateData>
{
    /// <summary>
    /// Keyed by characterId. A hero without a row gets the last row, so the order of rows matters
    /// in this table.
    /// </summary>
    private Dictionary<int, CharacterBonusRateData>? _index;

    /// <summary>The hero's row, else the last row.</summary>
    public CharacterBonusRateData? GetCharacterBonusRate(int characterId) =>
        (_index ??= Index(dataGroups, static r => r.characterId)).GetValueOrDefault(characterId)
        ?? LastRowOrReport("GetCharacterBonusRate");
}

public class EnemyDropItemConfig
{
    public EnumBase.ItemDropType itemDropType;
    public Rarity rarity;
    public int number;
}

public class EnemyDropValueData
{
    public int enemyId;
    public EnemyDropItemConfig[] enemyDropItemConfigs = Array.Empty<EnemyDropItemConfig>();

    /// <summary>
    /// Returns the first entry of that drop type, or null when the enemy has none; a second entry
    /// of the same type is never reached.
    /// </summary>
    public EnemyDropItemConfig? GetItemConfig(EnumBase.ItemDropType itemDropType)
    {
        foreach (var c in enemyDropItemConfigs) if (c.itemDropType == itemDropType) return c;
        return null;
    }
}

public class EnemyDropValueCollection : IdCollection<EnemyDropValueData>
{
    protected override int KeyOf(EnemyDropValueData row) => row.enemyId;
}

public class RewardMapConfigData
{
    public int wave;
    public ResourceConfigData[] resourceConfigDatas = Array.Empty<ResourceConfigData>();
}

public class RewardMapCollection : IdCollection<RewardMapConfigData>
{
    /// <summary>
    /// The key is a wave, but the lookup comes from IdCollection and so doesn't use the last-row
    /// fallback of WaveCollection.
    /// </summary>
    protected override int KeyOf(RewardMapConfigData row) => row.wave;
}

public class FirstClearRewardsConfig
{
    public Reward[] rewards = Array.Empty<Reward>();
}

public class FirstClearRewardsCollection : DataCollection<FirstClearRewardsConfig>
{
    /// <summary>A new array with a copy of each reward of the first row; empty (and reported) for an empty table.</summary>
    public Reward[] Rewards => FirstRowOrReport("Rewards") is { } row ? Copies.Of(row.rewards, static r => r.Clone()) : Array.Empty<Reward>();
}

public class RewardMultiplyConfig
{
    public int number;
}

public class RewardMultiplyCollection : DataCollection<RewardMultiplyConfig>
{
    /// <summary>The first row's number; 0 (and reported) for an empty table.</summary>
    public int Number => FirstRowOrReport("Number")?.number ?? 0;
}

public class MiniChallengeTypeRateConfig
{
    public EnumBase.MiniChallenge miniChallengeType;
    public float rate;
}

public class MiniChallengeRateConfig
{
    public int wave;
    public float rateAppear;
    public MiniChallengeTypeRateConfig[] miniChallengeRates = Array.Empty<MiniChallengeTypeRateConfig>();
}

/// <summary>
/// Gives out the loaded row without cloning, unlike the rate collections above, so a caller that
/// changes it changes what later lookups return.
/// </summary>
public class MiniChallengeCollection : WaveCollection<MiniChallengeRateConfig>
{
    protected override int WaveOf(MiniChallengeRateConfig row) => row.wave;

    /// <summary>The wave's row, else the last row; the row itself.</summary>
    public MiniChallengeRateConfig? GetData(int wave) => FindOrLast(wave, "GetData");
}

public class RewardDropComplete
{
    public EnumBase.ItemDropType itemDropType;
    public float rate;
    public int dropValue;
    public Rarity rarity;
}

public class MiniChallengeParamConfig
{
    public EnumBase.MiniChallengeParam param;
    public float value;
}

public class MiniChallengeConfigData
{
    public EnumBase.MiniChallenge miniChallengeType;
    public RewardDropComplete[] rewardDropCompletes = Array.Empty<RewardDropComplete>();
    public MiniChallengeParamConfig[] miniChallengeParams = Array.Empty<MiniChallengeParamConfig>();

    /// <summary>
    /// A parameter that isn't listed reads as 0, and callers can't tell that from a listed 0.
    /// </summary>
    public float GetValueParam(EnumBase.MiniChallengeParam param)
    {
        foreach (var p in miniChallengeParams) if (p.param == param) return p.value;
        return 0f;
    }

    /// <summary>
    /// One search serves the three getters below, so value, rate and rarity come from the same
    /// entry, the first of that type.
    /// </summary>
    private RewardDropComplete? Drop(EnumBase.ItemDropType type)
    {
        foreach (var r in rewardDropCompletes) if (r.itemDropType == type) return r;
        return null;
    }

    public int GetDropValue(EnumBase.ItemDropType itemDropType) => Drop(itemDropType)?.dropValue ?? 0;
    public float GetRate(EnumBase.ItemDropType itemDropType) => Drop(itemDropType)?.rate ?? 0f;
    /// <summary>
    /// Common is also the answer when the drop type isn't listed. The rate and the value are both 0
    /// in that case.
    /// </summary>
    public Rarity GetRarity(EnumBase.ItemDropType itemDropType) => Drop(itemDropType)?.rarity ?? Rarity.Common;
}

public class MiniChallengeConfigCollection : DataCollection<MiniChallengeConfigData>
{
    private Dictionary<EnumBase.MiniChallenge, MiniChallengeConfigData>? _index;
    /// <summary>
    /// A challenge type without a row gives null; there is no fallback to another challenge.
    /// </summary>
    public MiniChallengeConfigData? GetData(EnumBase.MiniChallenge challenge) =>
        (_index ??= Index(dataGroups, static r => r.miniChallengeType)).GetValueOrDefault(challenge);
}

public class SpawnEnemyData
{
    public int id;
    public bool isBoss;
    public int enemyId;
    public Rarity rarity;
    public int spawnNumber;
    public float spawnDistance;
    public float spawnAngle;
    public int maxNumberSpawnId;
    public float enemySpace;
    public float indicatorTime;
    public float spawnDelay;
    public float candyDropPerEnemy;
    public float heartDropRate;
    public bool heartLuckBonus;
    public float crateDropRate;
    /// <summary>
    /// Convert sets this to false on load, so a true in the table has no effect after that.
    /// </summary>
    public bool crateLuckBonus;
    public float rateGold;
    public float rateFragment;

    /// <summary>
    /// The row holds no arrays, so the copy can be edited without touching the loaded wave.
    /// </summary>
    public SpawnEnemyData Clone() => (SpawnEnemyData)MemberwiseClone();
}

/// <summary>One wave's spawns, with the wave's stated total of enemies.</summary>
public class SpawnEnemyCollection : DataCollection<SpawnEnemyData>
{
    /// <summary>
    /// Replaced by Convert on load, so it follows the rows and not a total stored with the table.
    /// Code that changes spawnNumber later must call Convert again.
    /// </summary>
    public int totalEnemy;

    /// <summary>The import step: total from the rows and no crate luck bonus on spawns.</summary>
    public void Convert()
    {
        // Summed in a local that starts at 0, so running Convert twice doesn't double the total.
        // Rows with 5, 8 and 1 spawns give 14; an empty table gives 0.
        int total = 0;
        foreach (var row in dataGroups) { total += row.spawnNumber; row.crateLuckBonus = false; }
        totalEnemy = total;
    }

    /// <summary>
    /// Ties the conversion to loading, so users of a loaded collection don't have to call Convert
    /// themselves.
    /// </summary>
    protected override void OnLoaded() => Convert();
}

/// <summary>The world's best-build table: one row of streak conditions per map.</summary>
public class ConditionBestBuildData
{
    public ResultType triggerCondition;
    public int number;
    public float bestBuildRateOneTime;
    public float bestBuildBonusOneTime;
}

public class BestBuildMapData
{
    public int mapId;
    public ConditionBestBuildData[] conditions = Array.Empty<ConditionBestBuildData>();

    /// <summary>
    /// Returns the first condition for that result, or null when the map sets none for it.
    /// </summary>
    public ConditionBestBuildData? GetConditionData(ResultType triggerCondition)
    {
        foreach (var c in conditions) if (c.triggerCondition == triggerCondition) return c;
        return null;
    }
}

/// <summary>
/// Adds no lookup by map: a caller has to pick the row by its mapId, as the position in the table
/// isn't checked against it.
/// </summary>
public class BestBuildMapConfigCollection : DataCollection<BestBuildMapData> { }

/// <summary>One decoration placer of an arena: the templates it draws from, how many it places and their spacing.</summary>
public class ArenaDecorConfig
{
    /// <summary>
    /// An empty array by default, so code that loops over it needs no null check, but picking a
    /// template at random needs at least one entry.
    /// </summary>
    public string[] decorTemplates = Array.Empty<string>();
    public int numberOfObjects;
    public float minRadius;
    public float maxRadius;
}

/// <summary>
/// The arena template of a map: its side before the hero's map-size stat, the walls, the floor tiles (the
/// tile filler never draws the last one listed) and the decoration placers.
/// </summary>
public class ArenaMapData
{
    public int id;
    public float mapSize;
    public float wallOffset;
    public string wallSprite = "";
    public string[] floorTiles = Array.Empty<string>();
    public float tileSize;
    /// <summary>
    /// One entry per placer, empty by default, in which case a loop over the placers does nothing.
    /// </summary>
    public ArenaDecorConfig[] decorConfigs = Array.Empty<ArenaDecorConfig>();
}

public class ArenaMapCollection : DataCollection<ArenaMapData>
{
    /// <summary>The map's arena: the first row; none (and reported) for an empty table.</summary>
    public ArenaMapData? Arena => FirstRowOrReport("Arena");
}
