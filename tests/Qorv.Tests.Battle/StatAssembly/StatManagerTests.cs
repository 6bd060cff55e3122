/*
 * Checks how StatManager builds a unit's stat table from defaults, main stats, upgrades,
 * ascension, hidden stats and talents, and how its merge helpers combine stat arrays. The assembly
 * tests add tables and owned items first, then call InitStatCharacter and compare the base value
 * with the final value, because main stats change the base while hidden and talent stats are
 * modifiers on top. The weapon tests share WeaponScope, which sets up one owned gun. StatManager
 * is static and keeps the latest hero table, so each test works inside a fresh AssemblyScope.
 */
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.StatAssembly;

public class StatManagerTests : Records.RecordsTestBase
{
    private const string HeroStats = "Configs/character_stats_collection.csv";
    private const string HeroDefaults = "Configs/hero_default_stats.csv";

    // Percent entries scale the base built so far, in array order.
    [Theory]
    [InlineData("Hp Raw 10; Hp Percent 50", 165f)]
    [InlineData("Hp Percent 50; Hp Raw 10", 160f)]
    [InlineData("Hp Percent -50; Hp Percent 100", 100f)]
    [InlineData("", 100f)]
    public void Main_stats_change_the_base_in_array_order(string main, float expected)
    {
        using var scope = new AssemblyScope();
        var table = new InitializeStats(Stats.StatTestKit.Defaults(100f), null);
        // From a default of 100: (100 + 10) x 1.5 = 165, but 100 x 1.5 + 10 = 160 with the entries
        // swapped. In the third case the second percentage works on the halved 50 and returns to
        // 100.
        StatManager.ModifierMainStat(table, AssemblyScope.Stats(main));
        var hp = table.GetStat<StatVital>(StatType.Hp)!;
        Assert.Equal(expected, hp.StatBaseValue, 3);
        // Main stats leave no modifier behind; their whole effect is in the base value.
        Assert.Equal(0f, hp.StatModifierValue);
    }

    // Defaults 50 Hp; main: +50 then +10% on the base (110); hidden: +10% of the total; talent: +9 on the base.
    [Theory]
    [InlineData(false, true, 110f)]
    [InlineData(true, true, 121f)]
    [InlineData(false, false, 119f)]
    [InlineData(true, false, 130.9f)]
    public void Hero_assembly_order(bool premium, bool isRawStat, float expectedHp)
    {
        using var scope = new AssemblyScope();
        // The only default row has id 0 and hero 2 still receives it. Its main stats then give (50
        // + 50) x 1.1 = 110.
        scope.Add(HeroDefaults, "id,stat_type,value_type,base_value\n0,Hp,Raw,50\n,MoveSpeed,Raw,4\n")
            .Add(HeroStats, "id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n2,Common,,,Hp,Raw,50\n,,,,Hp,Percent,10\n")
            .Add("Configs/character_hidden_stats_collection.csv", "hero_id,stat_type,value_type,base_value\n2,Hp,Percent,10\n");
        scope.PremiumBuff = premium;
        // Three upgrades of a node worth Hp 3 make the talent share of 9.
        scope.Talents.Add(new TalentTreeNodeData { nodeId = 7, numberUpgrade = 3 });
        scope.TalentRows[7] = new TalentTreeConfigData { id = 7, stats = AssemblyScope.Stats("Hp Raw 3") };

        // A raw table leaves the talents out but not the premium bonus: 110 x 1.1 = 121. With
        // both, the talents go in before the percentage: (110 + 9) x 1.1 = 130.9.
        var table = StatManager.InitStatCharacter(CharacterType.Hero, 2, Rarity.Common, isRawStat, null);

        Assert.Same(StatManager.PlayerStatBattle, table);
        // The base stays at 110 in all four cases, since premium and talent shares show up only in
        // StatValue.
        Assert.Equal(110f, table.GetStat(StatType.Hp)!.StatBaseValue, 3);
        Assert.Equal(expectedHp, table.GetStat(StatType.Hp)!.StatValue, 3);
        Assert.Equal(4f, table.GetStat(StatType.MoveSpeed)!.StatValue);
        // A stat that no table mentions is still present, with the value 0.
        Assert.Equal(0f, table.GetStat(StatType.Luck)!.StatValue);
    }

    [Fact]
    public void Every_hero_assembly_replaces_the_battle_table_and_the_callback_skips_health()
    {
        using var scope = new AssemblyScope();
        var seen = new List<StatType>();
        // A callback is passed for the whole table, yet the Hp entry must end up without one while
        // Luck has it.
        var first = StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, true, s => seen.Add(s.type));
        var second = StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, true, null);
        Assert.NotSame(first, second);
        // The static reference moves to the newest table, so a table kept from an earlier call is
        // no longer the one the battle reads.
        Assert.Same(second, StatManager.PlayerStatBattle);
        Assert.Null(first.GetStat<StatAttribute>(StatType.Hp)!.Callback);
        Assert.NotNull(first.GetStat<StatAttribute>(StatType.Luck)!.Callback);
    }

    /// <summary>
    /// Returns an open scope that the caller must dispose. Weapon 4 is owned at level 1, so its
    /// ascension rows for levels 0 and 1 count and the row for level 9, worth 100, must not.
    /// </summary>
    private static AssemblyScope WeaponScope()
    {
        var scope = new AssemblyScope();
        scope.Add("Configs/weapon_stats_collection.csv",
                "weapon_types,class_type,id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n" +
                "Gun,Range,4,Rare,RangedDamage,100,BaseDamage,Raw,10\n,,,,,,Range,Raw,5\n")
            .Add("Configs/feature/upgrade/weapon_rank_collection.csv",
                "id,rank,level,fragment_require,money_type,money_value,stat_type,value_type,base_value\n" +
                "4,Rare,0,1,Gold,10,BaseDamage,Percent,1\n,,1,2,Gold,20,BaseDamage,Percent,2\n")
            .Add("Configs/weapon_ascend_collection.csv",
                "id,level,weapon_ascend_type,param,value\n" +
                "4,0,BonusStat,StatType,0\n,,,StatValue,3\n,1,BonusStatWeaponType,StatType,8\n,,,StatValue,1\n,,,WeaponType,5\n,9,BonusStat,StatType,0\n,,,StatValue,100\n");
        AssemblyScope.Own(ResourceType.Weapon, 4, 1, Rarity.Rare);
        return scope;
    }

    // Everything lands on the base; a merged entry keeps the value type of the first entry of its type
    // (the upgrade's Percent 2 joins BaseDamage Raw 10 as +2).
    [Theory]
    [InlineData(false, 15f)]
    [InlineData(true, 13f)]
    public void Weapon_assembly_merges_upgrade_unless_raw_and_ascension_always(bool isRawStat, float baseDamage)
    {
        using var scope = WeaponScope();
        var table = StatManager.InitStatCharacter(CharacterType.Weapon, 4, Rarity.Rare, isRawStat, null);
        // Ascension adds 3 either way. With the upgrade it is 10 + 2 + 3 = 15, and a raw table
        // skips the upgrade for 13.
        Assert.Equal(baseDamage, table.GetStat(StatType.BaseDamage)!.StatBaseValue, 3);
        // Range takes the weapon type bonus, 5 + 1 = 6, whether or not the table is raw.
        Assert.Equal(6f, table.GetStat(StatType.Range)!.StatBaseValue, 3);
        Assert.Equal(0f, ((StatModifiable)table.GetStat(StatType.BaseDamage)!).StatModifierValue);
    }

    [Fact]
    public void Ascension_bonuses_are_summed_per_weapon_and_per_weapon_type_up_to_the_owned_level()
    {
        using var scope = WeaponScope();
        // A second owned weapon, whose type bonus applies to guns as a group and not to itself.
        AssemblyScope.Own(ResourceType.Weapon, 9, 5);
        scope.Add("Configs/weapon_ascend_collection.csv",
            "id,level,weapon_ascend_type,param,value\n" +
            "4,0,BonusStat,StatType,0\n,,,StatValue,3\n,0,BonusStat,StatType,0\n,,,StatValue,2\n,1,BonusStatWeaponType,StatType,8\n,,,StatValue,1\n,,,WeaponType,5\n" +
            "9,0,BonusStatWeaponType,StatType,8\n,,,StatValue,4\n,,,WeaponType,5\n");
        // Called once the tables and owned items are in place, so the sums are built from the rows
        // added just above.
        StatManager.InitAscend();
        // Two level 0 entries for the same stat add up: 3 + 2 = 5.
        Assert.Equal("BaseDamage Raw 5", AssemblyScope.Text(StatManager.GetStatAscendWeapon(4)));
        // The type bonus collects from both owned weapons: 1 from weapon 4 and 4 from weapon 9.
        Assert.Equal("Range Raw 5", AssemblyScope.Text(StatManager.GetStatAscendWeaponType(WeaponType.Gun)));
        // Weapon 9 offers only a type bonus, so it has no bonus of its own and the answer is null,
        // not an empty array.
        Assert.Null(StatManager.GetStatAscendWeapon(9));
        Assert.Null(StatManager.GetStatAscendWeaponType(WeaponType.Blade));
    }

    [Fact]
    public void Ascension_follows_a_gained_or_upgraded_weapon_without_being_asked()
    {
        using var scope = WeaponScope();
        scope.Add("Configs/weapon_ascend_collection.csv",
            "id,level,weapon_ascend_type,param,value\n4,1,BonusStat,StatType,0\n,,,StatValue,3\n,2,BonusStat,StatType,0\n,,,StatValue,4\n" +
            "7,0,BonusStat,StatType,8\n,,,StatValue,2\n");
        scope.Add("Configs/feature/upgrade/weapon_rank_collection.csv",
            "id,rank,level,fragment_require,money_type,money_value,stat_type,value_type,base_value\n" +
            "4,Rare,0,1,Gold,0,BaseDamage,Percent,0\n,,1,1,Gold,10,BaseDamage,Percent,1\n,,2,0,Gold,20,BaseDamage,Percent,2\n");
        StatManager.InitAscend();
        // At level 1 only the first entry counts; the one for level 2, worth 4, is still out of
        // reach.
        Assert.Equal("BaseDamage Raw 3", AssemblyScope.Text(StatManager.GetStatAscendWeapon(4)));

        var owned = DataPlayer.GetModule<PlayerInventory>();
        // The extra copy and the gold set below let UpgradeItem succeed, taking the weapon from
        // level 1 to level 2.
        owned.AddItem(ResourceType.Weapon, 4, 1, "test", "", false);
        DataPlayer.GetModule<PlayerMoney>().SetOne(MoneyType.Gold, 20);
        Assert.True(InventoryService.UpgradeItem(owned.GetItem(ResourceType.Weapon, 4)!));
        // The level 2 entry joins in, 3 + 4 = 7, with no second InitAscend call. If the sums
        // stopped following inventory changes, this would still read 3.
        Assert.Equal("BaseDamage Raw 7", AssemblyScope.Text(StatManager.GetStatAscendWeapon(4)));

        // A newly gained weapon counts at once too, through its level 0 entry.
        AssemblyScope.Own(ResourceType.Weapon, 7, 0);
        Assert.Equal("Range Raw 2", AssemblyScope.Text(StatManager.GetStatAscendWeapon(7)));
    }

    [Theory]
    [InlineData(CharacterType.Artifact)]
    [InlineData(CharacterType.Skill)]
    [InlineData(CharacterType.Crate)]
    public void Kinds_without_main_stats_get_defaults_only(CharacterType type)
    {
        using var scope = new AssemblyScope();
        // The artifact table does give Luck 9, yet the assembled table must show 0, because these
        // kinds take nothing from their main stats.
        scope.Add("Configs/artifact_stats.csv", "id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n1,Common,,,Luck,Raw,9\n");
        var table = StatManager.InitStatCharacter(type, 1, Rarity.Common, false, null);
        // The table is filled with its full set of stats even when no default row exists. Changing
        // that set means changing this number.
        Assert.Equal(36, table.Count);
        Assert.Equal(0f, table.GetStat(StatType.Luck)!.StatValue);
    }

    [Fact]
    public void A_default_row_listing_a_type_twice_is_refused()
    {
        using var scope = new AssemblyScope();
        // A repeated type within one default row is an error, while MergeStats adds repeated types
        // together.
        scope.Add(HeroDefaults, "id,stat_type,value_type,base_value\n0,Hp,Raw,50\n,Hp,Raw,5\n");
        Assert.Throws<ArgumentException>(() => StatManager.InitStatCharacter(CharacterType.Hero, 0, Rarity.Common, true, null));
    }

    /// <summary>
    /// The first entry seen for a type fixes both its place and its value type: Raw 5 merged with
    /// Percent 10 is Raw 15, a plain sum and not a scaling. Types found only on the right are
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("BaseDamage Raw 5", "BaseDamage Percent 10", "BaseDamage Raw 15")]
    [InlineData("Hp Raw 1; Luck Raw 2", "Luck Percent 3; Hp Raw 4; Dodge Raw 5", "Hp Raw 5; Luck Raw 5; Dodge Raw 5")]
    [InlineData("Hp Raw 1; Hp Raw 2", "", "Hp Raw 3")]
    public void MergeStats_sums_per_type_in_first_seen_order(string a, string b, string expected)
    {
        var left = AssemblyScope.Stats(a);
        var right = AssemblyScope.Stats(b);
        // Both inputs are written out beforehand to show that merging does not change them.
        var before = AssemblyScope.Text(left) + "|" + AssemblyScope.Text(right);
        Assert.Equal(expected, AssemblyScope.Text(StatManager.MergeStats(left, right)));
        Assert.Equal(before, AssemblyScope.Text(left) + "|" + AssemblyScope.Text(right));
    }

    [Fact]
    public void MergeStats_with_a_missing_side_gives_the_other_array_itself()
    {
        var a = AssemblyScope.Stats("Hp Raw 1");
        // With one side null there is nothing to merge and no copy is made, so writing to the
        // result also writes to the caller's array.
        Assert.Same(a, StatManager.MergeStats(a, null));
        Assert.Same(a, StatManager.MergeStats(null, a));
        var list = AssemblyScope.Stats("Hp Raw 1; Luck Raw 1; Hp Raw 2").ToList();
        Assert.Equal("Hp Raw 3; Luck Raw 1", AssemblyScope.Text(StatManager.MergeStats(list)));
        // The list overload works on the list it is given: three entries went in, and the merged
        // two remain in it.
        Assert.Equal(2, list.Count);
    }

    // Entry i only gains b[i] when type and value type agree; a shorter b leaves the rest of a alone.
    [Theory]
    [InlineData("Hp Raw 1; Luck Percent 2", "Hp Raw 10; Luck Percent 20", "Hp Raw 11; Luck Percent 22")]
    [InlineData("Hp Raw 1; Luck Percent 2", "Hp Percent 10; Dodge Percent 20", "Hp Raw 1; Luck Percent 2")]
    [InlineData("Hp Raw 1; Luck Percent 2; Dodge Raw 3", "Hp Raw 10", "Hp Raw 11; Luck Percent 2; Dodge Raw 3")]
    public void MergeStatsByIndex_aligns_by_position(string a, string b, string expected)
    {
        var left = AssemblyScope.Stats(a);
        Assert.Equal(expected, AssemblyScope.Text(StatManager.MergeStatsByIndex(left, AssemblyScope.Stats(b))));
        // The sums go into a new result, because the left array still reads as it did when parsed.
        Assert.Equal(AssemblyScope.Text(AssemblyScope.Stats(a)), AssemblyScope.Text(left));
    }

    [Fact]
    public void Hidden_and_talent_stats_are_modifiers_raw_as_base_add_percent_as_total_percent()
    {
        var table = new InitializeStats(Stats.StatTestKit.Defaults(10f), null);
        StatManager.ModifierStat(table, AssemblyScope.Stats("Luck Raw 5; Luck Percent 50; Dodge Percent 10"));
        // The raw part is added before the percentage, (10 + 5) x 1.5 = 22.5, and Dodge is 10 x
        // 1.1 = 11.
        Assert.Equal(22.5f, table.GetStat(StatType.Luck)!.StatValue, 3);
        Assert.Equal(11f, table.GetStat(StatType.Dodge)!.StatValue, 3);
        // The base is untouched, unlike with ModifierMainStat, which writes its entries into it.
        Assert.Equal(10f, table.GetStat(StatType.Luck)!.StatBaseValue);
    }

    [Fact]
    public void Sorting_keys_and_upgrade_lookups()
    {
        var sorted = StatManager.SortStats(AssemblyScope.Stats("ElementalDamage Raw 1; Defense Raw 1; BaseDamage Raw 1"));
        // Defense moves ahead of ElementalDamage and BaseDamage stays last, so the result follows
        // the sort order and not the input order.
        Assert.Equal(new[] { StatType.Defense, StatType.ElementalDamage, StatType.BaseDamage }, sorted!.Select(s => s.statType));
        Assert.Equal("skill_57", StatManager.GetKeyCacheStatItem(ResourceType.Skill, 57));
        // The id is larger than an int can hold, so the key has to be built from a long without
        // cutting it down.
        Assert.Equal("weapon_12345678901", StatManager.GetKeyCacheStatItem(ResourceType.Weapon, 12345678901));
        // The first matching entry is returned, 2 and not the sum of 5, so repeated types should
        // be merged before asking. A null array counts as 0.
        Assert.Equal(2f, StatManager.GetStatUpgrade(AssemblyScope.Stats("Hp Raw 2; Hp Raw 3"), StatType.Hp));
        Assert.Equal(0f, StatManager.GetStatUpgrade(null, StatType.Hp));
    }
}
