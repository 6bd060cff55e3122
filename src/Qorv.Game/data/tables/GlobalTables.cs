/*
 * Declares the row classes of the global tables and the collections that look them up. Most
 * lookups pass dataGroups and a key selector to Index on first use, keep the resulting dictionary,
 * and return null when the key is missing. Small tables without a lookup are read through their
 * rows directly. CsvReader matches fields to header columns by name, so weaponSlot belongs to
 * weapon_slot and renaming one side requires renaming the other.
 */
using Qorv.App;

namespace Qorv.Data;

// The unit, item and account tables directly under "Configs/". Lookups build their index on first use.

/// <summary>Tables whose rows are found by one integer id; first row wins on duplicates.</summary>
public abstract class IdCollection<TRow> : DataCollection<TRow> where TRow : class
{
    /// <summary>
    /// Null until the first GetData. Once built it keeps pointing to the rows it was built from, so
    /// code that replaces rows must call Reindex.
    /// </summary>
    private Dictionary<int, TRow>? _byId;
    /// <summary>
    /// Must depend only on the row, as it is called while the index is built; changing a row's id
    /// later does not move it in the index.
    /// </summary>
    protected abstract int KeyOf(TRow row);

    public TRow? GetData(int id) => (_byId ??= Index(dataGroups, KeyOf)).GetValueOrDefault(id);

    /// <summary>Drops the index after rows were replaced in code.</summary>
    public void Reindex() => _byId = null;
}

public class CharacterStatsCollection : IdCollection<CharacterStatsData>
{
    protected override int KeyOf(CharacterStatsData row) => row.id;
}

/// <summary>
/// Same rows and lookup as the character table; the separate type lets the two tables be told
/// apart.
/// </summary>
public class ArtifactStatsCollection : CharacterStatsCollection { }

public class WeaponStatsData
{
    public WeaponType weaponTypes;
    public WeaponClass classType;
    public CharacterStatsData stats = new();

    /// <summary>
    /// The copy is shallow: the two enum fields are its own, but stats is still the table row's
    /// object, so writing through it changes the table.
    /// </summary>
    public WeaponStatsData Clone() => (WeaponStatsData)MemberwiseClone();
}

public class WeaponStatsCollection : DataCollection<WeaponStatsData>
{
    /// <summary>
    /// One index serves both GetData and Peek. The id sits in the nested stats record, so the key
    /// is r.stats.id and not a field of the row itself.
    /// </summary>
    private Dictionary<int, WeaponStatsData>? _byId;

    /// <summary>Member copy of the row whose stats id matches, or nothing.</summary>
    public WeaponStatsData? GetData(int id) =>
        (_byId ??= Index(dataGroups, static r => r.stats.id)).GetValueOrDefault(id)?.Clone();

    /// <summary>The row without copying, for readers that only look (no allocation).</summary>
    public WeaponStatsData? Peek(int id) => (_byId ??= Index(dataGroups, static r => r.stats.id)).GetValueOrDefault(id);

    /// <summary>
    /// Clone is the copier handed over here, so a row copied with it shares its stats object with
    /// the table.
    /// </summary>
    public WeaponStatsData[] GetConfig() => Copies.Of(dataGroups, static r => r.Clone());
}

/// <summary>
/// EffectRowChecks.CheckLinkStat tests for this type, so the weapon and artifact effect tables
/// derived from it are checked as well.
/// </summary>
public class CharacterEffectCollection : IdCollection<CharacterEffectData>
{
    protected override int KeyOf(CharacterEffectData row) => row.id;
}

public class WeaponEffectCollection : CharacterEffectCollection { }

public class ArtifactEffectCollection : CharacterEffectCollection { }

public class HiddenStatData
{
    public int heroId;
    /// <summary>
    /// Starts empty, and CsvReader also sets an empty array when it finds no elements, so loops
    /// over it need no null check.
    /// </summary>
    public Stat[] stats = Array.Empty<Stat>();
}

public class CharacterHiddenStatsCollection : IdCollection<HiddenStatData>
{
    /// <summary>
    /// Rows are found by hero id; this row class has no id of its own.
    /// </summary>
    protected override int KeyOf(HiddenStatData row) => row.heroId;
}

public class CharacterDefaultStatsData
{
    public int id;
    public Stat[] stats = Array.Empty<Stat>();
}

public class CharacterDefaultStatsCollection : DataCollection<CharacterDefaultStatsData>
{
    /// <summary>The table's first row; its only use.</summary>
    public CharacterDefaultStatsData? GetData() => dataGroups.Length > 0 ? dataGroups[0] : null;
}

public class CharacterActionData
{
    public int id;
    public MoveType moveType;
    public DetectedType detectedType;
    public TargetType targetType;
    public ActionCharacterElementConfig[] actionCharacterElementConfigs = Array.Empty<ActionCharacterElementConfig>();
}

public class CharacterActionCollection : IdCollection<CharacterActionData>
{
    protected override int KeyOf(CharacterActionData row) => row.id;
}

public class WeaponLock
{
    public int weaponIdLock;
    public Rarity rarity;
}

/// <summary>
/// The rarity field is called rank here while WeaponLock uses rarity. CsvReader keeps one column
/// per field name for the whole table, so equal names would make both lists read the same column.
/// </summary>
public class WeaponRecommend
{
    public int weaponIdRecommend;
    public Rarity rank;
}

/// <summary>
/// The two lists are nested records that continue on the rows below the hero's row, each led by the
/// leftmost column of its own fields.
/// </summary>
public class CharacterItemData
{
    public int id;
    public int weaponSlot;
    public int artifactSlot;
    public WeaponLock[] listWeaponsLock = Array.Empty<WeaponLock>();
    public WeaponRecommend[] listWeaponsRecommend = Array.Empty<WeaponRecommend>();
    public int weaponStart;
    public Rarity weaponRarity;
    public int itemStart;
    public Rarity itemRarity;
}

/// <summary>
/// GetData is hidden with new, not overridden, so the fallback to the last row applies only to
/// calls through this type; through IdCollection the same call gives null for an unknown id.
/// </summary>
public class CharacterItemCollection : IdCollection<CharacterItemData>
{
    protected override int KeyOf(CharacterItemData row) => row.id;

    /// <summary>The hero's row, else the last row; an empty table is reported and gives nothing.</summary>
    public new CharacterItemData? GetData(int id) => base.GetData(id) ?? LastRowOrReport("GetData");
}

public class LevelData
{
    public int id;
    public int expRequire;
    public int expStep;
}

/// <summary>
/// Adds no lookup, so callers work on the rows in table order.
/// </summary>
public class CharacterLevelCollection : DataCollection<LevelData> { }

public class CharacterPurchaseData
{
    public int id;
    public int order;
    public string name = "";
    public string skinName = "";
    public UnlockType unlockType;
    public int unlockValue;
    /// <summary>Store product of a hero sold in the store, and the price text its button shows.</summary>
    public string productId = "";
    public string priceText = "";
}

public class CharacterPurchaseCollection : IdCollection<CharacterPurchaseData>
{
    protected override int KeyOf(CharacterPurchaseData row) => row.id;
}

public class WeaponPurchaseData
{
    public int id;
    public string name = "";
    public UnlockType unlockType;
    public int unlockValue;
}

public class WeaponPurchaseCollection : IdCollection<WeaponPurchaseData>
{
    protected override int KeyOf(WeaponPurchaseData row) => row.id;
}

public class ArtifactManagementData
{
    public int id;
    public string name = "";
    public string sprite = "";
    public UnlockType unlockType;
}

public class ArtifactManagementCollection : IdCollection<ArtifactManagementData>
{
    protected override int KeyOf(ArtifactManagementData row) => row.id;
}

public class ArtifactPartData
{
    public int id;
    public Parts part;
}

public class ArtifactPartCollection : IdCollection<ArtifactPartData>
{
    protected override int KeyOf(ArtifactPartData row) => row.id;
}

public class EffectInfoData
{
    public EffectID effectId;
    public string keyLocalize = "";
}

public class EffectsCollection : DataCollection<EffectInfoData>
{
    /// <summary>
    /// Built on the first GetData and kept. The same lazy pattern repeats in the enum-keyed tables
    /// below, each with its own dictionary.
    /// </summary>
    private Dictionary<EffectID, EffectInfoData>? _index;
    public EffectInfoData? GetData(EffectID effectId) => (_index ??= Index(dataGroups, static r => r.effectId)).GetValueOrDefault(effectId);
}

public class StatsData
{
    public int order;
    public StatType statType;
    public StatValueType statValueType;
    public bool isShowToUser;
    public bool isStatRisk;
    public string keyLocalize = "";
    public string keyToolTip = "";
}

public class StatsCollection : DataCollection<StatsData>
{
    private Dictionary<StatType, StatsData>? _index;
    public StatsData? GetStat(StatType statType) => (_index ??= Index(dataGroups, static r => r.statType)).GetValueOrDefault(statType);
}

public class StatsCapConfig
{
    public StatType statType;
    public float minValue;
    public float maxValue;
}

/// <summary>
/// A stat without a row gives null, so callers must handle a stat that has no configured minimum
/// and maximum.
/// </summary>
public class StatsCapCollection : DataCollection<StatsCapConfig>
{
    private Dictionary<StatType, StatsCapConfig>? _index;
    public StatsCapConfig? GetData(StatType statType) => (_index ??= Index(dataGroups, static r => r.statType)).GetValueOrDefault(statType);
}

public class ItemRarityConfigData
{
    public ResourceType resourceType;
    public int resourceId;
    public Rarity rarity;
}

public class ItemRarityCollection : DataCollection<ItemRarityConfigData>
{
    /// <summary>
    /// The key is the pair of type and id, so the same resourceId under two resource types stays
    /// two entries.
    /// </summary>
    private Dictionary<(ResourceType, int), ItemRarityConfigData>? _index;
    public ItemRarityConfigData? GetData(ResourceType type, int resourceId) =>
        (_index ??= Index(dataGroups, static r => (r.resourceType, r.resourceId))).GetValueOrDefault((type, resourceId));
}

public class StaminaConfigData
{
    public int maxStamina;
    public float timeCooldown;
}

public class StaminaConfigCollection : DataCollection<StaminaConfigData> { }

public class ResourceConsumeConfigData
{
    public int id;
    /// <summary>
    /// A single nested record: CsvReader fills it from the same row as its parent, so its columns
    /// stand beside id in the header.
    /// </summary>
    public ResourceConfigData resourceConfigDatas = new();
    public int gemRevive;
    public int reviveCurrencyNumber;
    public int stepRevive;
    public int rerollCurrencyNumber;
}

public class ResourceConsumeCollection : DataCollection<ResourceConsumeConfigData>
{
    /// <summary>The first row; an empty table is reported and gives nothing.</summary>
    public ResourceConsumeConfigData? GetData() => FirstRowOrReport("first row");
}

/// <summary>A table class kept for the table tools' own tests.</summary>
public class TestData
{
    public int id;
    public int value;
}

public class TestCollection : DataCollection<TestData> { }

/// <summary>Base with two fill hooks; no table derives from it.</summary>
public class BaseDataConfig
{
    /// <summary>
    /// Both hooks do nothing by default, so calling them on the base leaves the object unchanged.
    /// </summary>
    public virtual void FillData(Dictionary<string, string> row) { }
    public virtual void FillData(List<Dictionary<string, string>> rows) { }
}

/// <summary>Single-record assets of the mode, world and map folders.</summary>
public class ModeDataConfig : RecordAsset<ModeDataConfig>
{
    public string modeName = "";
    /// <summary>
    /// Used as a count from zero: EffectRowChecks visits world_0 to world_2 when it is 3, so the
    /// folders must be numbered without gaps.
    /// </summary>
    public int totalWorld;
}

public class WorldData : RecordAsset<WorldData>
{
    public int worldId;
    public string worldName = "";
    /// <summary>
    /// Counts maps in the same way within one world: 2 means map_0 and map_1, and 0 means that no
    /// map folder is visited.
    /// </summary>
    public int totalMap;
}

public class MapData : RecordAsset<MapData>
{
    public int mapId;
    public string mapName = "";
    public int totalWave;
}
