/*
 * Checks the lookups that turn CSV tables, owned items and talents into stats, actions, drops and
 * display texts. A typical test opens an AssemblyScope, adds small tables as text, selects a map
 * when the table belongs to one, and then asks InfoManager or a neighbouring service. The answers
 * depend on static state such as caches, the selected map and GameServices, so tables must be in
 * place before the first question about them. Two tests look at the LinkStat table check instead,
 * one of them over the shipped files.
 */
using Qorv.CsvTools;
using Qorv.Tests.Tables;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Modes;
using Qorv.UI;

namespace Qorv.Tests.StatAssembly;

/// <summary>
/// Tests that ask InfoManager open their scope first and let using dispose it, because the caches
/// are static and one test's rows would otherwise answer the next test's question.
/// </summary>
public class InfoManagerTests : Records.RecordsTestBase
{
    /// <summary>
    /// Shared by the hero, enemy and artifact tables here. A row with a blank id continues the id
    /// above it, which is how one unit lists several rarities.
    /// </summary>
    private const string StatsHeader = "id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n";
    /// <summary>
    /// A row with only param and value filled adds another parameter to the action above it.
    /// </summary>
    private const string ActionHeader = "id,move_type,detected_type,target_type,action_type,param,value\n";

    [Fact]
    public void Every_stat_answer_is_a_fresh_copy_on_miss_and_hit()
    {
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", StatsHeader + "3,Rare,,,Hp,Raw,40\n");
        var first = InfoManager.GetMainStatCharacter(CharacterType.Hero, 3, Rarity.Rare)!;
        var second = InfoManager.GetMainStatCharacter(CharacterType.Hero, 3, Rarity.Rare)!;
        Assert.NotSame(first, second);
        Assert.NotSame(first[0], second[0]);
        // Writing to one answer must reach neither the other answer nor the cached entry, so the
        // table's 40 is expected from the copy and from a third query.
        first[0].baseValue = 999;
        Assert.Equal(40f, second[0].baseValue);
        Assert.Equal(40f, InfoManager.GetMainStatCharacter(CharacterType.Hero, 3, Rarity.Rare)![0].baseValue);
    }

    // id + type x 10000 + rarity x 100 made these pairs one key: the answers must stay apart.
    [Theory]
    [InlineData(100, Rarity.Common, 0, Rarity.Uncommon)]
    [InlineData(205, Rarity.Common, 5, Rarity.Rare)]
    public void Cache_keys_keep_large_ids_and_rarities_apart(int idA, Rarity rarityA, int idB, Rarity rarityB)
    {
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv",
            StatsHeader + $"{idA},{rarityA},,,Hp,Raw,1\n{idB},{rarityB},,,Hp,Raw,2\n");
        // Both rows are in the table before either query. Under the sum above, ids 205 Common and
        // 5 Rare would meet at the same number, and the second query would return the first one's
        // cached 1 instead of 2.
        Assert.Equal(1f, InfoManager.GetMainStatCharacter(CharacterType.Hero, idA, rarityA)![0].baseValue);
        Assert.Equal(2f, InfoManager.GetMainStatCharacter(CharacterType.Hero, idB, rarityB)![0].baseValue);
        Assert.NotEqual(InfoManager.GetFullKey(CharacterType.Hero, idA, rarityA), InfoManager.GetFullKey(CharacterType.Hero, idB, rarityB));
    }

    [Fact]
    public void Two_maps_with_the_same_enemy_id_keep_their_own_actions()
    {
        using var scope = new AssemblyScope().Campaign(2);
        scope.Add(AssemblyScope.MapConfig(0, "enemy_action_collection"), ActionHeader + "1,Chasing,Radar,AtkClosest,Shoot,Cooldown,2\n")
            .Add(AssemblyScope.MapConfig(1, "enemy_action_collection"), ActionHeader + "1,Chasing,Radar,AtkClosest,Flame,Cooldown,3\n");
        // Only the selected map changes between the queries and no cache is cleared, so the map
        // has to be part of what identifies a cached action.
        scope.SelectMap(0);
        Assert.Equal(ActionType.Shoot, InfoManager.GetActionConfig(CharacterType.Enemy, 1, GameMode.Campaign)[0].actionType);
        scope.SelectMap(1);
        Assert.Equal(ActionType.Flame, InfoManager.GetActionConfig(CharacterType.Enemy, 1, GameMode.Campaign)[0].actionType);
        scope.SelectMap(0);
        // Action answers are shared, unlike stat answers: a repeated query returns the same
        // instance, so a caller that writes to it changes what the next caller reads.
        Assert.Same(InfoManager.GetActionConfig(CharacterType.Enemy, 1, GameMode.Campaign),
            InfoManager.GetActionConfig(CharacterType.Enemy, 1, GameMode.Campaign));
    }

    [Fact]
    public void A_unit_without_an_action_row_is_a_data_error()
    {
        using var scope = new AssemblyScope();
        scope.Add("Configs/pet_action_collection.csv", ActionHeader + "0,FollowTarget,None,AtkFirst,Shoot,Damage,4\n,,,,,Cooldown,1\n");
        // The table exists but lists only pet 0, so asking for pet 5 throws instead of giving an
        // empty or default action.
        Assert.Throws<InvalidOperationException>(() => InfoManager.GetActionConfig(CharacterType.Pet, 5, GameMode.Campaign));
        // Damage 4 comes from the pet's first row and Cooldown 1 from the continuation row, in
        // table order.
        var lines = InfoManager.GetActionParamPet(0);
        Assert.Equal(new[] { (EnumBase.ActionParam.Damage, 4f), (EnumBase.ActionParam.Cooldown, 1f) },
            lines.Select(l => (l.actionParam, l.currentStat)));
    }

    // Enemies fall back to the table's last row and the row's last rarity.
    [Theory]
    [InlineData(0, Rarity.Common, 10f)]
    [InlineData(0, Rarity.Legend, 11f)]
    [InlineData(9, Rarity.Common, 20f)]
    [InlineData(9, Rarity.Rare, 21f)]
    public void Enemy_stats_fall_back_to_the_last_row_and_rarity(int enemyId, Rarity rarity, float hp)
    {
        using var scope = new AssemblyScope().Campaign(1);
        // Enemy 9 is not listed, so it takes the row of enemy 1, the last one. Rare is not listed
        // either, so it takes Uncommon, giving 21. Enemy 0 as Legend keeps its own row and gets
        // that row's last rarity, 11.
        scope.Add(AssemblyScope.MapConfig(0, "enemy_stats"),
            StatsHeader + "0,Common,,,Hp,Raw,10\n,Uncommon,,,Hp,Raw,11\n1,Common,,,Hp,Raw,20\n,Uncommon,,,Hp,Raw,21\n");
        scope.SelectMap(0);
        Assert.Equal(hp, InfoManager.GetMainStatCharacter(CharacterType.Enemy, enemyId, rarity)![0].baseValue);
    }

    [Fact]
    public void Without_a_current_map_battle_kinds_have_no_rows()
    {
        using var scope = new AssemblyScope();
        // No map has been selected, so there is no map folder to read enemy tables from. The
        // lookups answer null, and the drop value 0, rather than throwing.
        Assert.Null(InfoManager.GetMainStatCharacter(CharacterType.Enemy, 0, Rarity.Common));
        Assert.Null(InfoManager.GetMainEffectCharacter(CharacterType.Enemy, 0, Rarity.Common));
        Assert.Null(InfoManager.GetMainStatCharacter(CharacterType.Tree, 0, Rarity.Common));
        Assert.Equal(0, MiniChallengeService.GetDropValue(EnumBase.MiniChallenge.ProtectNPC, EnumBase.ItemDropType.Gold));
    }

    [Fact]
    public void Movement_kind_without_a_table_is_zero_and_not_kept()
    {
        using var scope = new AssemblyScope();
        // With no table at all the answer is None, not an exception as for a missing action row.
        Assert.Equal(MoveType.None, InfoManager.GetMoveType(CharacterType.Npc, 2));
        scope.Add("Configs/npc_action_collection.csv", ActionHeader + "2,Escape,Assign,AtkLast,None,Cooldown,1\n");
        // Only the loader's cache is dropped, so that it sees the new file. InfoManager's own
        // cache is left alone, and a None stored there would still come back below.
        LoadResourceController.ClearCache();
        Assert.Equal(MoveType.Escape, InfoManager.GetMoveType(CharacterType.Npc, 2));
        Assert.Equal(DetectedType.Assign, InfoManager.GetDetectedType(CharacterType.Npc, 2));
        Assert.Equal(TargetType.AtkLast, InfoManager.GetTargetType(CharacterType.Npc, 2));
    }

    [Fact]
    public void Lowest_rarity_and_owned_upgrade_stats()
    {
        using var scope = new AssemblyScope();
        // A character's lowest rarity is answered without reading a table, which the empty request
        // list on the next line proves.
        Assert.Equal(Rarity.Unique, InfoManager.GetLowestRarity(ResourceType.Character, 0));
        Assert.Empty(scope.Assets.Requests);
        scope.Add("Configs/artifact_stats.csv", StatsHeader + "6,Rare,,,Luck,Raw,1\n,Legend,,,Luck,Raw,2\n")
            .Add("Configs/feature/upgrade/artifact_rank_collection.csv",
                "id,rank,level,fragment_require,money_type,money_value,stat_type,value_type,base_value\n6,Rare,0,1,Gold,5,Luck,Raw,1\n,,1,1,Gold,5,Luck,Raw,4\n");
        Assert.Equal(Rarity.Rare, InfoManager.GetLowestRarity(ResourceType.Artifact, 6));
        // The upgrade rows exist, but the artifact is not owned yet, so there is no level to look
        // up and the answer is null.
        Assert.Null(InfoManager.GetStatUpgrade(ResourceType.Artifact, 6));
        var owned = AssemblyScope.Own(ResourceType.Artifact, 6, 1, Rarity.Legend);
        // Level 1 gives its own value of 4, neither level 0's 1 nor the sum of 5. It is found
        // although the owned item is Legend and the rank table lists only Rare.
        Assert.Equal("Luck Raw 4", AssemblyScope.Text(InfoManager.GetStatUpgrade(ResourceType.Artifact, 6)));
        Assert.Equal("Luck Raw 4", AssemblyScope.Text(InfoManager.GetStatUpgrade(owned.idInventory)));
        // The overload that takes an item returns one at the lowest rarity and must leave the
        // owned item as it was, otherwise a mere lookup would downgrade the inventory record.
        Assert.Equal(Rarity.Rare, InfoManager.GetLowestRarity(owned).rarity);
        Assert.Equal(Rarity.Legend, owned.rarity);
        // Owning the item is not enough: no pet upgrade table was added, so the answer is null.
        AssemblyScope.Own(ResourceType.Pet, 6, 1);
        Assert.Null(InfoManager.GetStatUpgrade(ResourceType.Pet, 6));
    }

    [Fact]
    public void Talent_stats_and_effects_are_counted_per_upgrade_and_merged()
    {
        using var scope = new AssemblyScope();
        // The scope reports no milestones while Talents is empty, and both talent lookups pass
        // that on as null rather than as an empty array.
        Assert.Null(InfoManager.GetStatTalentTree());
        Assert.Null(InfoManager.GetEffectTalentTree());
        var effect = new EffectData
        {
            effectId = EffectID.BonusStats,
            effectParamConfigs = new[] { new EffectParamConfig { param = EnumBase.EffectParam.StatValue, value = 2, isStack = true } },
        };
        scope.TalentRows[1] = new TalentTreeConfigData { stats = AssemblyScope.Stats("Hp Raw 5; Luck Percent 1"), effectData = new[] { effect } };
        scope.TalentRows[2] = new TalentTreeConfigData { stats = AssemblyScope.Stats("Hp Raw 1") };
        scope.Talents.Add(new TalentTreeNodeData { nodeId = 1, numberUpgrade = 2 });
        scope.Talents.Add(new TalentTreeNodeData { nodeId = 2, numberUpgrade = 1 });
        // Node 3 has no row in TalentRows, so its four upgrades must add nothing and must not
        // fail.
        scope.Talents.Add(new TalentTreeNodeData { nodeId = 3, numberUpgrade = 4 });
        // Node 1 counts twice and node 2 once: Hp is 5 x 2 + 1 = 11 and Luck is 1 x 2 = 2.
        Assert.Equal("Hp Raw 11; Luck Percent 2", AssemblyScope.Text(InfoManager.GetStatTalentTree()));
        var merged = InfoManager.GetEffectTalentTree()!;
        Assert.Single(merged);
        // Two upgrades merge into one effect whose stacking value is 2 x 2 = 4. The next check
        // shows that the sum was built on a copy, leaving the configured effect at 2 for later
        // queries.
        Assert.Equal(4f, merged[0].effectParamConfigs[0].value);
        Assert.Equal(2f, effect.effectParamConfigs[0].value);
    }

    [Fact]
    public void Drop_numbers_of_trees_enemies_and_summoned_units()
    {
        using var scope = new AssemblyScope().Campaign(1);
        scope.Add(AssemblyScope.MapConfig(0, "tree_drop"),
                "id,candy,heart,heart_value,crate,crate_luck_bonus,gold_rate,gold_value,fragment_rate,fragment_rarity\n0,1,1,1,1,false,1,35,1,Rare\n1,1,1,1,1,false,1,99,1,Common\n")
            .Add(AssemblyScope.MapConfig(0, "enemy_drop_value"), "enemy_id,item_drop_type,rarity,number\n4,Candy,Common,3\n,Fragment,Legend,2\n");
        scope.SelectMap(0);
        // Hearts are read from the running battle, so one must be entered first. The 7 set here is
        // what a tree drops, not the heart_value of 1 in the table.
        BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 1 }).Manager!.numberHeart = 7;
        // Tree 0 takes its own row's 35; the 99 belongs to tree 1.
        Assert.Equal(35, InfoManager.GetItemDropNumber(CharacterType.Tree, EnumBase.ItemDropType.Gold, 0));
        Assert.Equal(Rarity.Rare, InfoManager.GetItemDropRarity(CharacterType.Tree, EnumBase.ItemDropType.Fragment, 0));
        Assert.Equal(7, InfoManager.GetItemDropNumber(CharacterType.Tree, EnumBase.ItemDropType.Heart, 0));
        Assert.Equal(3, InfoManager.GetItemDropNumber(CharacterType.Enemy, EnumBase.ItemDropType.Candy, 4));
        // Enemy 4 has no crate row and still drops one crate, whereas a missing candy number is an
        // error further down.
        Assert.Equal(1, InfoManager.GetItemDropNumber(CharacterType.Enemy, EnumBase.ItemDropType.Crate, 4));
        Assert.Equal(Rarity.Legend, InfoManager.GetItemDropRarity(CharacterType.Enemy, EnumBase.ItemDropType.Fragment, 4));
        // Enemy 5 has no rows at all. Its drop rarity falls back to Common, but asking for its
        // drop number throws, so a caller cannot rely on both lookups treating a missing enemy
        // alike.
        Assert.Equal(Rarity.Common, InfoManager.GetItemDropRarity(CharacterType.Enemy, EnumBase.ItemDropType.Fragment, 5));
        Assert.Throws<InvalidOperationException>(() => InfoManager.GetItemDropNumber(CharacterType.Enemy, EnumBase.ItemDropType.Candy, 5));
        // Summoned units and heroes are both refused with the same exception type but a different
        // parameter name, which tells the two refusals apart.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => InfoManager.GetItemDropNumber(CharacterType.SummonUnit, EnumBase.ItemDropType.Gold, 0));
        Assert.Equal("type", error.ParamName);
        Assert.Equal("characterType", Assert.Throws<ArgumentOutOfRangeException>(
            () => InfoManager.GetItemDropNumber(CharacterType.Hero, EnumBase.ItemDropType.Gold, 0)).ParamName);
    }

    [Theory]
    [InlineData(StatType.BaseDamage, 2.5f, "<color=" + UIPalette.GainTag + ">2</color>")]  // half to even
    [InlineData(StatType.BaseDamage, -3f, "<color=" + UIPalette.LossTag + ">-3</color>")]
    [InlineData(StatType.Cooldown, 1.6f, "<color=" + UIPalette.LossTag + ">2</color>")]   // a risk is red when it grows
    [InlineData(StatType.Cooldown, -2f, "<color=" + UIPalette.GainTag + ">-2</color>")]
    [InlineData(StatType.Luck, 4f, "<color=" + UIPalette.GainTag + ">4</color>")]        // no row: no risk
    public void The_stat_panel_colours_a_value_by_its_risk(StatType type, float value, string expected)
    {
        using var scope = new AssemblyScope();
        scope.Add("Configs/stats_collection.csv",
            "order,stat_type,stat_value_type,is_show_to_user,is_stat_risk,key_localize,key_tool_tip\n" +
            "1,BaseDamage,Raw,true,false,dmg,dmg_tip\n2,Cooldown,Raw,true,true,cd,cd_tip\n");
        // The number is rounded to a whole one, while the colour follows its sign and is swapped
        // for a risk. Cooldown is the only risk row here, so its -2 is shown as a gain.
        Assert.Equal(expected, StatView.StatValue(type, value));
    }

    [Fact]
    public void Stat_and_item_texts()
    {
        using var scope = new AssemblyScope();
        // Records each lookup as category/key, so the test can check which text category was asked
        // as well as the resulting string.
        var asked = new List<string>();
        var old = GameServices.Current.Localize;
        GameServices.Current.Localize = (c, k) => { asked.Add(c + "/" + k); return k.ToUpperInvariant(); };
        try
        {
            scope.Add("Configs/stats_collection.csv",
                "order,stat_type,stat_value_type,is_show_to_user,is_stat_risk,key_localize,key_tool_tip\n" +
                "1,BaseDamage,Raw,true,false,dmg,dmg_tip\n2,Cooldown,Raw,true,true,cd,cd_tip\n3,CriticalChance,Percent,true,false,crit,crit_tip\n4,MapSize,Raw,false,false,map,map_tip\n");
            // MapSize has is_show_to_user set to false, so it yields no text even though its value
            // is 3.
            Assert.Equal(string.Empty, InfoManager.GetLocalizeStat(StatType.MapSize, 3));
            // Cooldown is a risk, so a positive value takes the loss colour, and it gets a seconds
            // suffix. This text keeps the fraction that the stat panel would round away.
            Assert.Equal("CD: <color=#FF3434>1.5</color>s\n", InfoManager.GetLocalizeStat(StatType.Cooldown, 1.5f));
            // The third argument appears as a signed bonus in brackets, and the Percent value type
            // in the table row adds the closing percent sign.
            Assert.Equal("CRIT: <color=#00E700>5</color>(<color=#00E700>+2</color>)%\n", InfoManager.GetLocalizeStat(StatType.CriticalChance, 5, 2));
            Assert.Equal("TRIAL_TICKET", InfoManager.GetItemNameLocalize(ResourceType.Money, 13));
            Assert.Contains("currency/trial_ticket", asked);
            // The 2 in the key follows the rarity Rare, since the id passed is 0.
            Assert.Equal("NAME_CRATE_2", InfoManager.GetNameLocalize(CharacterType.Crate, 0, Rarity.Rare));
            Assert.Equal("<color=#BDBEAA>HERO</color>", InfoManager.GetClassItem(ResourceType.Character, 0));
            Assert.Equal(string.Empty, InfoManager.GetLocalizeEffect(new[] { new EffectData { effectId = EffectID.Stun } }));
            Assert.Equal(1, StatManager.GetOrderStat(StatType.BaseDamage));
            Assert.True(StatManager.IsStatRisk(StatType.Cooldown));
            Assert.False(StatManager.IsShowUser(StatType.MapSize));
            Assert.Equal("CRIT_TIP", StatManager.GetLocalizeTooltipStat(StatType.CriticalChance));
        }
        finally
        {
            GameServices.Current.Localize = old;
        }
    }

    /// <summary>
    /// A LinkStat effect needs a StatValueSecond other than zero. Leaving the parameter out counts
    /// the same as writing 0, one error each, while 10 passes.
    /// </summary>
    [Theory]
    [InlineData("StatTypeFirst,10,false\n,,,,,StatValueSecond,0,false\n", 1)]
    [InlineData("StatTypeFirst,10,false\n", 1)]
    [InlineData("StatTypeFirst,10,false\n,,,,,StatValueSecond,10,false\n", 0)]
    public void The_check_refuses_a_stat_link_with_a_step_of_zero(string parameters, int errors)
    {
        var table = Qorv.Tests.Tables.Tables.Read<CharacterEffectCollection>(
            "id,rarity,effect_id,trigger_type,is_independent,param,value,is_stack\n0,Common,LinkStat,Start,false," + parameters,
            "Configs/character_effect_collection");
        var found = new List<CsvError>();
        EffectRowChecks.CheckLinkStat(table, found);
        Assert.Equal(errors, found.Count);
        if (errors > 0) Assert.Equal(2, found[0].Line);
    }

    [Fact]
    public void The_shipped_tables_have_no_stat_link_with_a_step_of_zero()
    {
        var source = new Qorv.Engine.Assets.FolderAssetSource();
        // Confirms that the shipped table was found, so the empty error list that follows speaks
        // about real rows.
        Assert.True(source.Exists("Configs/character_effect_collection.csv"));
        Assert.Empty(EffectRowChecks.Run(source));
    }

    [Theory]
    // banned class, then whether each weapon class is locked
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void A_hero_whose_effects_ban_a_weapon_class_cannot_take_weapons_of_it(int bannedClass, bool meleeLocked, bool rangedLocked)
    {
        using var scope = new AssemblyScope();
        // Hero 0 has two bans. The second one, 9, locks neither weapon below and is there to show
        // that a later ban does not replace the first.
        scope.Add("Configs/character_effect_collection.csv",
            "id,rarity,effect_id,trigger_type,is_independent,param,value,is_stack\n" +
            "0,Common,BonusStats,Start,false,StatValue,2,true\n" +
            ",,CantNotEquipWeapon,Start,false,WeaponClass," + bannedClass + ",false\n" +
            ",,CantNotEquipWeapon,Start,false,WeaponClass,9,false\n");
        scope.Add("Configs/weapon_stats_collection.csv",
            "weapon_types,class_type,id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n" +
            "Primitive,Range,0,Common,RangedDamage,100,BaseDamage,Raw,6\n" +
            "Blade,Melee,1,Common,MeleeDamage,100,BaseDamage,Raw,6\n");
        // The first argument is the hero and the second the weapon: weapon 1 is the Melee blade
        // and weapon 0 the Range one, so the pair reads melee, then ranged.
        Assert.Equal((meleeLocked, rangedLocked), (SelectWeaponService.IsLockWeapon(0, 1), SelectWeaponService.IsLockWeapon(0, 0)));
        // Hero 1 has no effect row, so the ban of hero 0 must not reach it.
        Assert.False(SelectWeaponService.IsLockWeapon(1, 1));
    }
}
