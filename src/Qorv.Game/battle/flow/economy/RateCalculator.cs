using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>The item pool of one (offer kind, rarity) within an offer: rates[i] weighs finalPool[i].</summary>
public sealed class CachePoolItem
{
    public readonly List<float> rates = new();
    public readonly List<ItemRate> finalPool = new();
}

/// <summary>
/// The battle's item roller: level-up cards, market offers, crate contents and crate rarities, drawn by weighted
/// choice from the map's per-wave tables. Weights grow with luck, group bonuses and per-weapon bonuses; within
/// one offer an item is not offered twice at a rarity and an artifact not at all.
/// </summary>
public sealed class RateCalculator : Component
{
    /// <summary>Draws an offer may take per item wanted before it gives up on a thin table.</summary>
    public const int AttemptsPerItem = 25;

    public readonly List<float> listRateRarity = new();
    public readonly List<ItemRate> listArtifactIgnore = new();
    public readonly Dictionary<int, float> totalGroupBonusDict = new();
    public readonly Dictionary<int, float> totalBonusWeapon = new();
    public readonly Dictionary<int, int> countPickWeapon = new();
    public readonly Dictionary<string, CachePoolItem> cacheRatePerWave = new(StringComparer.Ordinal);
    public readonly Dictionary<int, List<ItemGroupBonus>> cacheGroupItem = new();
    public readonly Dictionary<int, List<int>> cacheGroupArtifact = new();
    public readonly Dictionary<int, List<int>> cacheGroupWeapon = new();
    public readonly List<ItemResource> lockedItems = new();
    public readonly List<ItemResource> items = new();

    /// <summary>The tables read; the current map's unless a test sets its own.</summary>
    public IRollerTables tables = new MapRollerTables(static () => ModeManager.CurrentMap);
    /// <summary>The hero's total luck; the battle hero's stat unless set.</summary>
    public Func<float>? luck;
    /// <summary>The wave index of the per-wave lookups; the battle's current wave (at least 0) unless set.</summary>
    public Func<int>? wave;

    private readonly List<ItemRate> pool = new();
    private readonly List<float> weights = new();
    private static readonly string[] PoolKeys = BuildPoolKeys();

    protected override void OnEnable()
    {
        this.Listen(ModeBaseManager.CreateWaveEvent, static (self, data) => self.CalculatorBestBuildWave(data is int w ? w : self.Wave));
        this.Listen(Generator.InitializeMapEvent, static (self, _) => self.CalculatorBestBuildMap());
    }

    /// <summary>At the map's start the hero's affinity may come again, once per streak condition met and drawn.</summary>
    public void CalculatorBestBuildMap()
    {
        var table = ModeManager.CurrentWorld?.BestBuild;
        if (table is not { RowCount: > 0 })
        {
            Log.Error($"Data error: world {ModeManager.worldId} of {ModeManager.gameMode} has no best-build rows; the map's best build is skipped");
            return;
        }
        // Only the campaign counts results; the other modes' maps start without a streak.
        var streak = ModeManager.gameMode == GameMode.Campaign ? DataPlayer.GetModule<PlayerResultMap>().GetNumber(ModeManager.mapId) : (0, 0);
        int times = BestBuild.MapTriggers(table.dataGroups[0], streak, Utils.RandomSource);
        for (int i = 0; i < times; i++) BonusGroupCharacter();
    }

    /// <summary>At a wave's start the affinity may come again, by the wave row's best-build rate.</summary>
    public void CalculatorBestBuildWave(int wave)
    {
        float rate = ModeManager.CurrentMap?.WaveManagement?.GetWaveData(wave)?.bestBuildRate ?? 0f;
        if (BestBuild.Triggers(rate, Utils.RandomSource)) BonusGroupCharacter();
    }

    private int Wave => wave?.Invoke() ?? Math.Max(0, ModeBaseManager.Instance?.currentWave ?? 0);

    private float Luck => luck?.Invoke() ?? ModeBaseManager.Instance?.mainCharacter?.CharacterStatController.GetTotalValue(StatType.Luck) ?? 0f;

    // ---- battle set-up and bonuses ----

    /// <summary>Battle set-up: group and weapon bonuses start at 0, the hero's affinity is added, the weapons
    /// already held count as picks; the group caches fill one second of game time later.</summary>
    public void GenHeo()
    {
        foreach (var group in tables.Groups) totalGroupBonusDict.TryAdd(group.groupId, 0f);
        foreach (var id in tables.WeaponPriceIds) totalBonusWeapon.TryAdd(id, 0f);
        BonusGroupCharacter();
        foreach (var weapon in DataPlayer.GetModule<PlayerInventoryBattle>().GetItem(ResourceType.Weapon)) PickWeapon(weapon.id);
        Timers.After(this, 1f, CacheGroupItems);
    }

    public void BonusGroupCharacter()
    {
        var row = tables.CharacterBonus(DataSceneManager.Instance?.heroId ?? -1);
        if (row is null) return;
        foreach (var bonus in row.bonusDatas) AddBonusGroup(bonus.bonusGroupId, bonus.bonusGroupValue);
    }

    public void CacheGroupItems()
    {
        cacheGroupItem.Clear();
        cacheGroupArtifact.Clear();
        cacheGroupWeapon.Clear();
        foreach (var group in tables.Groups)
        {
            cacheGroupItem[group.groupId] = new List<ItemGroupBonus>(group.itemGroups);
            foreach (var member in group.itemGroups)
            {
                var byItem = member.itemType == ResourceType.Artifact ? cacheGroupArtifact : member.itemType == ResourceType.Weapon ? cacheGroupWeapon : null;
                if (byItem is null) continue;
                if (!byItem.TryGetValue(member.itemId, out var groups)) byItem[member.itemId] = groups = new List<int>();
                groups.Add(group.groupId);
            }
        }
    }

    public void SetRateBonusWeapon(int weaponId)
    {
        if (tables.ItemBonus(weaponId) is { } row) AddBonusWeapon(weaponId, row.bonusEquip);
    }

    /// <summary>Counts a pick; a requirement of n grants at every n-th pick whatever its sign, 0 never.</summary>
    public void PickWeapon(int weaponId)
    {
        int count = countPickWeapon.GetValueOrDefault(weaponId) + 1;
        countPickWeapon[weaponId] = count;
        if (tables.ItemBonus(weaponId) is not { } row) return;
        if (EveryNth(count, row.requirePickSelf)) AddBonusWeapon(weaponId, row.bonusSelf);
        if (EveryNth(count, row.requirePickGroup))
            foreach (var bonus in row.bonusData) AddBonusGroup(bonus.bonusGroupId, bonus.bonusGroupValue);
    }

    private static bool EveryNth(int count, int requirement) => requirement != 0 && count % requirement == 0;

    public void AddBonusGroup(int groupId, float value) => totalGroupBonusDict[groupId] = GetGroupBonusValue(groupId) + value;

    public void AddBonusWeapon(int weaponId, float value) => totalBonusWeapon[weaponId] = GetWeaponBonusValue(weaponId) + value;

    public float GetGroupBonusValue(int groupId) => totalGroupBonusDict.GetValueOrDefault(groupId);

    public float GetWeaponBonusValue(int weaponId) => totalBonusWeapon.GetValueOrDefault(weaponId);

    // ---- rarities ----

    public Rarity RandomItemRarity() => RandomRarity(tables.ItemRarity(Wave), Luck);

    public Rarity RandomCrateRarity() => RandomRarity(tables.CrateRarity(Wave), 0f);

    private Rarity RandomRarity(ItemRarityRateData? row, float luckValue)
    {
        if (row is null || row.configs.Length == 0) return Rarity.Common;
        listRateRarity.Clear();
        foreach (var config in row.configs)
            listRateRarity.Add(config.luckBonus ? config.rate + config.rate * luckValue / 100f : config.rate);
        int index = Utils.Choose(listRateRarity);
        return index >= 0 ? row.configs[index].rarity : Rarity.Common;
    }

    // ---- offers ----

    /// <summary>Four level-up cards (or as many as asked).</summary>
    public List<ItemResource> GetListItemLevelUp(int number) => Offer(RateType.LevelUp, number, null, false, false);

    /// <summary>A market offer: isAutoCombine merges equal weapons drawn, canSame allows repeats.</summary>
    public List<ItemResource> GetListItemShop(int number, bool isAutoCombine, bool canSame)
    {
        var offer = Offer(RateType.Shop, number, null, isAutoCombine, canSame);
        lockedItems.Clear();
        return offer;
    }

    /// <summary>A crate's items at its rarity.</summary>
    public List<ItemResource> GetListItemCrate(int number, Rarity rarity) => Offer(RateType.Crate, number, rarity, false, false);

    public void AddLockedItems(List<ItemResource> locked)
    {
        lockedItems.Clear();
        lockedItems.AddRange(locked);
    }

    /// <summary>
    /// Draws until the offer holds number items. A table too thin for that ends after a bounded number of
    /// draws with what it gave (a data warning names the table). The caller gets its own copy of the list.
    /// </summary>
    private List<ItemResource> Offer(RateType type, int number, Rarity? fixedRarity, bool autoCombine, bool canSame)
    {
        items.Clear();
        cacheRatePerWave.Clear();
        listArtifactIgnore.Clear();
        int wave = Wave;
        var rates = tables.ItemRates(type, wave);
        int attempts = 0, maxAttempts = AttemptsPerItem * Math.Max(1, number);
        while (items.Count < number && attempts < maxAttempts)
        {
            attempts++;
            var rarity = fixedRarity ?? RandomItemRarity();
            var drawn = CalculatorRandomItem(type, rates, rarity, canSame);
            if (drawn is null) continue;
            items.Add(drawn);
            if (autoCombine) AutoCombine(drawn);
            if (items.Count >= number && type == RateType.Shop) RemoveFirstLocked();
        }
        if (items.Count < number)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Data warning: {0} of map {1} wave {2} gave {3} of {4} distinct items",
                tables.ItemTableName(type), ModeManager.mapId, wave, items.Count, number));
        return new List<ItemResource>(items);
    }

    private void AutoCombine(ItemResource drawn)
    {
        var current = drawn;
        while (current.type == ResourceType.Weapon && tables.HasStats(current.type, current.id, current.rarity + 1))
        {
            int first = -1, second = -1;
            for (int i = 0; i < items.Count && second < 0; i++)
            {
                if (!Same(items[i], current)) continue;
                if (first < 0) first = i;
                else second = i;
            }
            if (second < 0) return;
            items.RemoveAt(second);
            items.RemoveAt(first);
            current = new ItemResource(current.type, current.id, 1, current.rarity + 1);
            items.Add(current);
        }
    }

    private void RemoveFirstLocked()
    {
        for (int i = 0; i < items.Count; i++)
            foreach (var locked in lockedItems)
                if (Same(items[i], locked))
                {
                    items.RemoveAt(i);
                    return;
                }
    }

    private static bool Same(ItemResource a, ItemResource b) => a.type == b.type && a.id == b.id && a.rarity == b.rarity;

    /// <summary>One draw of an offer; null when the pool at this rarity is empty.</summary>
    public ItemResource? CalculatorRandomItem(RateType rateType, ItemRate[] itemRates, Rarity rarity, bool canSame)
    {
        var key = PoolKey(rateType, rarity);
        if (!cacheRatePerWave.TryGetValue(key, out var entry))
        {
            entry = new CachePoolItem();
            BuildPool(rateType, itemRates, rarity, entry);
            cacheRatePerWave[key] = entry;
        }
        if (entry.rates.Count == 0) return null;
        int index = Utils.Choose(entry.rates);
        var member = entry.finalPool[index];
        var result = new ItemResource(member.itemType, member.itemId, 1, rarity);
        if (member.itemType == ResourceType.Artifact)
        {
            listArtifactIgnore.Add(member);
            result.rarity = tables.ArtifactRarity(member.itemId);
        }
        if (!canSame)
        {
            entry.finalPool.RemoveAt(index);
            entry.rates.RemoveAt(index);
            // Pools of other rarities built earlier in this offer still hold the artifact: without this, whether it
            // could come twice would depend on which rarity was drawn first.
            if (member.itemType == ResourceType.Artifact) RemoveFromBuiltPools(member.itemId);
        }
        return result;
    }

    // The same rule as a pool built from now on: the id alone is compared.
    private void RemoveFromBuiltPools(int itemId)
    {
        foreach (var built in cacheRatePerWave.Values)
            for (int i = built.finalPool.Count - 1; i >= 0; i--)
                if (built.finalPool[i].itemId == itemId)
                {
                    built.finalPool.RemoveAt(i);
                    built.rates.RemoveAt(i);
                }
    }

    private void BuildPool(RateType rateType, ItemRate[] itemRates, Rarity rarity, CachePoolItem entry)
    {
        foreach (var rate in itemRates)
        {
            if (rate.itemType is not (ResourceType.Weapon or ResourceType.Artifact))
                throw new ArgumentOutOfRangeException(nameof(itemRates), rate.itemType, "The roller offers weapons and artifacts only");
            if (!tables.HasStats(rate.itemType, rate.itemId, rarity) || Ignored(rate.itemId)) continue;
            // A market item without a price would be free: the validator refuses it, the market never offers it.
            if (rateType == RateType.Shop && !tables.HasPrice(rate.itemType, rate.itemId, rate.itemType == ResourceType.Artifact ? tables.ArtifactRarity(rate.itemId) : rarity))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Data error: {0} {1} at {2} is offered in the market of map {3} but has no price",
                    rate.itemType, rate.itemId, rarity, ModeManager.mapId));
                continue;
            }
            var copy = rate.Clone();
            var groups = rate.itemType == ResourceType.Artifact ? cacheGroupArtifact.GetValueOrDefault(rate.itemId) : cacheGroupWeapon.GetValueOrDefault(rate.itemId);
            if (groups is not null)
                foreach (var group in groups) copy.rate += GetGroupBonusValue(group);
            copy.rate += GetWeaponBonusValue(rate.itemId);
            entry.finalPool.Add(copy);
            entry.rates.Add(copy.rate);
        }
    }

    private bool Ignored(int itemId)
    {
        foreach (var artifact in listArtifactIgnore)
            if (artifact.itemId == itemId) return true;
        return false;
    }

    public static string PoolKey(RateType type, Rarity rarity)
    {
        int r = (int)rarity;
        return r >= 0 && r < 32 ? PoolKeys[(int)type * 32 + r] : type + "_" + rarity;
    }

    private static string[] BuildPoolKeys()
    {
        var keys = new string[3 * 32];
        for (int t = 0; t < 3; t++)
            for (int r = 0; r < 32; r++)
                keys[t * 32 + r] = (RateType)t + "_" + (Rarity)r;
        return keys;
    }
}
