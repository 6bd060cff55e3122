/*
 * Parses small CSV texts with Tables.Read and checks the lookups on the resulting collections:
 * which row answers a key, what an absent key gives, and which parts of a result are copied or
 * shared with the table. In these texts a row whose leading cells are blank continues the group
 * above it, which is how one entry gets several locks, rarities, stats or parameters. Fallbacks
 * differ by table: some answer with the last row, others with null or zero, so a change to one
 * lookup should not be carried over to the rest unchecked.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Tables;

public class LookupTests
{
    /// <summary>
    /// Four lines make three groups. The short second line has no id, so its lock 8 joins hero 0;
    /// the last line names hero 0 again and becomes a group of its own with slot 1.
    /// </summary>
    private const string HeroItems = "id,weapon_slot,artifact_slot,weapon_id_lock,rarity,weapon_id_recommend,rank,weapon_start,weapon_rarity,item_start,item_rarity\n" +
                                     "0,6,6,7,Common,3,Common,3,Common,-1,Common\n" +
                                     ",,,8,Rare\n" +
                                     "1,4,4,,,,,1,Common,-1,Common\n" +
                                     "0,1,1,,,,,9,Common,-1,Common\n";

    [Fact]
    public void FirstRowWinsAndAMissingHeroFallsBackToTheLastRow()
    {
        var items = Tables.Read<CharacterItemCollection>(HeroItems);
        // Slot 6 comes from the first hero 0 group; a lookup that let later rows win would give 1.
        Assert.Equal(6, items.GetData(0)!.weaponSlot);
        Assert.Equal(new[] { 7, 8 }, items.GetData(0)!.listWeaponsLock.Select(l => l.weaponIdLock));
        Assert.Equal(Rarity.Rare, items.GetData(0)!.listWeaponsLock[1].rarity);
        Assert.Equal(3, items.dataGroups.Length);
        // Hero 42 has no row, so the last group answers, and it is the table's own object, not a
        // copy.
        Assert.Same(items.dataGroups[2], items.GetData(42));
    }

    /// <summary>
    /// Each row pairs a lookup on a header-only table with the name that table was read under. The
    /// last two read properties that give zero or an empty array, so they are turned into null on
    /// success to fit the shared assertion.
    /// </summary>
    public static TheoryData<Func<object?>, string> EmptyTables => new()
    {
        { () => Tables.Read<CharacterItemCollection>("id\n", "Configs/character_item_collection").GetData(1), "Configs/character_item_collection" },
        { () => Tables.Read<ItemRarityRateCollection>("wave,rarity,rate,luck_bonus\n", "m/config/item_rarity_rate").GetRateByWave(1), "m/config/item_rarity_rate" },
        { () => Tables.Read<LevelUpBaseRateCollection>("wave,item_type,item_id,rate\n", "m/config/level_up").GetRateByWave(0), "m/config/level_up" },
        { () => Tables.Read<MiniChallengeCollection>("wave,rate_appear\n", "m/config/mini").GetData(0), "m/config/mini" },
        { () => Tables.Read<CharacterBonusRateCollection>("character_id\n", "m/config/bonus").GetCharacterBonusRate(0), "m/config/bonus" },
        { () => Tables.Read<RewardMultiplyCollection>("number\n", "m/config/reward_multiply").Number is 0 ? null : "x", "m/config/reward_multiply" },
        { () => Tables.Read<FirstClearRewardsCollection>("group,res_type,res_id,res_number\n", "m/config/first").Rewards.Length is 0 ? null : "x", "m/config/first" },
    };

    [Theory]
    [MemberData(nameof(EmptyTables))]
    public void EmptyTablesAreReportedByNameInsteadOfCrashing(Func<object?> lookup, string table)
    {
        // The scope has to be open before the lookup runs, because it collects the logged errors.
        using var scope = new TableScope();
        Assert.Null(lookup());
        Assert.Contains(scope.Errors, e => e.Contains('"' + table + '"') && e.StartsWith("Data error"));
    }

    /// <summary>
    /// Weapon 9 has one rarity with two stats: its second line leaves the rarity blank. Weapon 5
    /// has two rarities: its second line names Rare, which starts a new entry with base value 20.
    /// </summary>
    private const string Weapons = "weapon_types,class_type,id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n" +
                                   "Gun,Range,9,Common,RangedDamage,100,BaseDamage,Raw,4\n" +
                                   ",,,,,,Cooldown,Raw,1\n" +
                                   "Magic,Range,5,Common,ElementalDamage,100,BaseDamage,Raw,7\n" +
                                   ",,,Rare,,,BaseDamage,Raw,20\n";

    [Fact]
    public void WeaponRowsAreFoundByTheirStatsIdAndHandedOutAsCopies()
    {
        var table = Tables.Read<WeaponStatsCollection>(Weapons);
        var row = table.GetData(5)!;
        Assert.Equal(WeaponType.Magic, row.weaponTypes);
        // The copy is shallow. Changing classType on the row leaves the table at Range, but the
        // stats object is the same one, so a write through it would reach the table.
        Assert.NotSame(table.dataGroups[1], row);
        row.classType = WeaponClass.Melee;
        Assert.Equal(WeaponClass.Range, table.dataGroups[1].classType);
        Assert.Same(table.dataGroups[1].stats, row.stats);
        // An unknown weapon gives null here, unlike the hero item table, which falls back to its
        // last row.
        Assert.Null(table.GetData(6));
        Assert.Equal(2, table.GetConfig().Length);
    }

    [Fact]
    public void RarityEntriesShareStatsUntilTheyAreCopied()
    {
        var stats = Tables.Read<WeaponStatsCollection>(Weapons).GetData(5)!.stats;
        var rare = stats.GetData(Rarity.Rare)!;
        // GetData copies the rarity entry but not its stats array. GetStats is the step that
        // copies the elements, so writing 999 to a copy leaves the table's 20 alone.
        Assert.NotSame(stats.rarityDatas[1], rare);
        Assert.Same(stats.rarityDatas[1].stats, rare.stats);
        var copies = rare.GetStats();
        copies[0].baseValue = 999;
        Assert.Equal(20, stats.rarityDatas[1].stats[0].baseValue);
        Assert.Null(stats.GetData(Rarity.Legend));
    }

    [Fact]
    public void EffectCopiesOwnTheirParameters()
    {
        var table = Tables.Read<CharacterEffectCollection>(
            "id,rarity,effect_id,trigger_type,is_independent,param,value,is_stack\n" +
            "3,Common,Burning,Hit,false,Chance,10,true\n" +
            ",,,,,Damage,2,false\n");
        var rarity = table.GetData(3)!.GetEffectData(Rarity.Common)!;
        // The effect array is shared with the table, so a caller must Clone an effect before
        // changing it.
        Assert.Same(table.dataGroups[0].rarityEffectDatas[0].effectDatas, rarity.effectDatas);
        var copy = rarity.effectDatas[0].Clone();
        // The value is changed first and the array replaced afterwards. The first step would
        // expose a clone that shares parameter objects, the second one that shares the effect
        // itself.
        copy.effectParamConfigs[0].value = 50;
        copy.effectParamConfigs = Array.Empty<EffectParamConfig>();
        Assert.Equal(10, table.dataGroups[0].rarityEffectDatas[0].effectDatas[0].effectParamConfigs[0].value);
        Assert.Equal(2, rarity.effectDatas[0].GetEffectParam(EnumBase.EffectParam.Damage)!.value);
        Assert.Null(rarity.effectDatas[0].GetEffectParam(EnumBase.EffectParam.Radius));
    }

    private const string Odds = "wave,rarity,rate,luck_bonus\n2,Common,70,false\n,Rare,30,true\n5,Common,40,false\n,Legend,60,true\n";

    /// <summary>
    /// A wave needs an exact match; otherwise the last row answers. Wave 0 lies before the first
    /// row and still gets wave 5's 40, not wave 2's 70.
    /// </summary>
    [Theory]
    [InlineData(2, 70f)]
    [InlineData(5, 40f)]
    [InlineData(9, 40f)]
    [InlineData(0, 40f)]
    public void RateLookupsFallBackToTheLastRow(int wave, float commonRate)
    {
        var table = Tables.Read<ItemRarityRateCollection>(Odds);
        Assert.Equal(commonRate, table.GetRateByWave(wave)!.configs[0].rate);
    }

    [Fact]
    public void RateLookupsHandOutFreshMemberCopies()
    {
        var table = Tables.Read<LevelUpBaseRateCollection>("wave,item_type,item_id,rate\n0,Weapon,1,1\n,Artifact,2,0.5\n");
        var a = table.GetRateByWave(0)!;
        var b = table.GetRateByWave(0)!;
        // Two lookups give separate objects around one shared itemRates array. GetItemRates copies
        // the elements, so setting a rate to 9 leaves the table at 0.5.
        Assert.NotSame(a, b);
        Assert.Equal(a.wave, b.wave);
        Assert.Same(a.itemRates, b.itemRates);
        var own = a.GetItemRates();
        own[1].rate = 9;
        Assert.Equal(0.5f, table.dataGroups[0].itemRates[1].rate);
    }

    [Fact]
    public void ChallengeParametersAndDropsReadZeroWhenAbsent()
    {
        var table = Tables.Read<MiniChallengeConfigCollection>(
            "mini_challenge_type,item_drop_type,rate,drop_value,rarity,param,value\n" +
            "EnemyElite,Crate,0.5,2,Rare,Health,5\n");
        var row = table.GetData(EnumBase.MiniChallenge.EnemyElite)!;
        Assert.Equal(5, row.GetValueParam(EnumBase.MiniChallengeParam.Health));
        // An absent parameter or drop reads as 0 and an absent drop's rarity as Common, so callers
        // cannot tell these from stored values. An absent challenge type gives null.
        Assert.Equal(0, row.GetValueParam(EnumBase.MiniChallengeParam.Time));
        Assert.Equal(2, row.GetDropValue(EnumBase.ItemDropType.Crate));
        Assert.Equal(0, row.GetDropValue(EnumBase.ItemDropType.Gold));
        Assert.Equal(Rarity.Rare, row.GetRarity(EnumBase.ItemDropType.Crate));
        Assert.Equal(Rarity.Common, row.GetRarity(EnumBase.ItemDropType.Candy));
        Assert.Null(table.GetData(EnumBase.MiniChallenge.ProtectNPC));
    }

    [Fact]
    public void FirstClearRewardsAreCopiedOnEveryRead()
    {
        var table = Tables.Read<FirstClearRewardsCollection>("group,res_type,res_id,res_number\n1,Money,1,50\n,Money,0,500\n");
        var a = table.Rewards;
        Assert.Equal(new long[] { 50, 500 }, a.Select(r => r.resNumber));
        // Both the array and its elements are new on each read: writing 1 into the first result
        // leaves the next read at 50.
        Assert.NotSame(a, table.Rewards);
        a[0].resNumber = 1;
        Assert.Equal(50, table.Rewards[0].resNumber);
        // The first row supplies the number, so the 7 below it is ignored.
        Assert.Equal(3, Tables.Read<RewardMultiplyCollection>("number\n3\n7\n").Number);
    }

    [Fact]
    public void SpawnTablesCountTheirEnemiesOnLoad()
    {
        var wave = Tables.Read<SpawnEnemyCollection>(
            "id,is_boss,enemy_id,rarity,spawn_number,spawn_distance,spawn_angle,max_number_spawn_id,enemy_space,indicator_time,spawn_delay," +
            "candy_drop_per_enemy,heart_drop_rate,heart_luck_bonus,crate_drop_rate,crate_luck_bonus,rate_gold,rate_fragment\n" +
            "0,false,1,Common,5,7,0,5,1,1,0,1,0,true,0,true,0,0\n1,true,100,Unique,1,6,90,1,2,2,2,20,1,false,1,false,1,0.5\n");
        // The total is summed over the rows: 5 from the first and 1 from the second.
        Assert.Equal(6, wave.totalEnemy);
        // The first row's crate_luck_bonus cell says true, yet the loaded field must be false.
        Assert.All(wave.dataGroups, s => Assert.False(s.crateLuckBonus));
        var clone = wave.dataGroups[1].Clone();
        Assert.True(clone.isBoss);
        Assert.NotSame(wave.dataGroups[1], clone);
    }
}
