/*
 * Builds heroes, enemies, pets and summoned units from small CSV tables and checks the stats,
 * health and events that result. A test opens a UnitWorld and an AssemblyScope, adds its tables,
 * selects the map where enemies need one, and only then registers a template and spawns from it,
 * because loading the unit reads those tables. Units that borrow from the hero find it through
 * world.Battle.mainCharacter, so the hero is spawned and assigned before their values are
 * compared. Reports to the rest of the game are observed through the static EventBus. Timed rules
 * are stepped by world.Frames, where about 50 frames make one second.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Tests.StatAssembly;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;

namespace Qorv.Tests.Units;

/// <summary>The kinds' stats built from the balance tables.</summary>
public sealed class KindStatsTests : Records.RecordsTestBase
{
    /// <summary>
    /// Column row shared by the stat tables. A row with empty leading cells continues the record
    /// above it, and a row with an empty id but a rarity opens the next rarity of the same id.
    /// </summary>
    private const string Header = "id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n";
    /// <summary>
    /// Static because the test framework makes a new instance of the class for each test, while
    /// registered template paths must stay distinct across them.
    /// </summary>
    private static int templates;

    /// <summary>
    /// Registers a factory under a fresh path and loads it, so each call yields its own template
    /// and units of one test are not drawn from another's. The hit box is handed to the transform
    /// container because that is where the hero's hit rest is later observed.
    /// </summary>
    private static GameObject Template<T>(string name) where T : Character, new()
    {
        string path = "Templates/Test/Kind" + templates++;
        Templates.Register(path, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<T>();
            var hitBox = go.AddComponent<CircleCollider2D>();
            go.AddComponent<CharacterTransformContainer>().hitBox = hitBox;
            return go;
        });
        return Templates.Load(path)!;
    }

    /// <summary>
    /// Takes a unit from the pool and loads it. The id and rarity must be set before LoadData,
    /// since they choose the table rows; set afterwards, the unit would keep the stats of its
    /// former identity.
    /// </summary>
    private static T Spawn<T>(GameObject template, Rarity rarity, int id = 0) where T : Character
    {
        var unit = PoolManager.Spawn(template).GetComponent<T>()!;
        unit.id = id;
        unit.rarity = rarity;
        unit.LoadData();
        return unit;
    }

    /// <summary>
    /// Follows one pooled enemy through three lives: two at the same rarity, which share one
    /// runtime table, and a third at another rarity, which needs a new one.
    /// </summary>
    [Fact]
    public void An_enemy_keeps_its_table_per_rarity_and_starts_every_life_with_clean_stats()
    {
        using var world = new UnitWorld();
        // The stat tables here come without action rows: the unit says it casts nothing.
        world.Host.ExpectLoggedErrors("has no action row (no action table); the unit casts nothing");
        using var scope = new AssemblyScope().Campaign(1);
        scope.Add(AssemblyScope.MapConfig(0, "enemy_stats"),
            Header + "4,Common,,,Hp,Raw,20\n,,,,BaseDamage,Raw,3\n,,,,MoveSpeed,Raw,-50\n,Uncommon,,,Hp,Raw,30\n,,,,BaseDamage,Raw,4\n");
        scope.SelectMap(0);
        var template = Template<Enemy>("enemy");

        var enemy = Spawn<Enemy>(template, Rarity.Common, 4);
        var stats = (EnemyStatsController)enemy.CharacterStatController;
        // Kept so the later lives can be compared by reference, not just by equal values.
        var table = stats.statsCollectionRuntime;
        Assert.Equal(3f, stats.BaseDamage);
        // What this life added: an item's stats and an effect that takes its own modifier away when the unit leaves.
        stats.UpdateStatByItem(AssemblyScope.Stats("BaseDamage Raw 5; Hp Percent 50"), "artifact_9");
        // Held in a variable because the removal in the disable handler has to name this same
        // modifier.
        var slow = new StatModTotalPercent(-50f);
        stats.AddStatModifier(StatType.MoveSpeed, slow, false, true);
        enemy.CharacterEventController.OnCharacterDisable += () => stats.RemoveStatModifier(StatType.MoveSpeed, slow, true);
        enemy.CharacterStatController.SubHealth(5f);
        // The table's 3 plus the item's 5.
        Assert.Equal(8f, stats.BaseDamage);
        // A zero delay alone does not finish the return: the ability frame is also stepped by the
        // fly-back time before the next spawn, which then receives this same enemy.
        enemy.DoReturnPool(0f);
        AbilityRunner.Frame.Step(0f, Enemy.FlyBackSeconds);

        var again = Spawn<Enemy>(template, Rarity.Common, 4);
        Assert.Same(enemy, again);
        Assert.Same(table, stats.statsCollectionRuntime);
        // Damage is back from 8 to 3, so the item's share did not survive the return to the pool.
        Assert.Equal(3f, stats.BaseDamage);
        Assert.Equal(3f, stats.GetTotalValue(StatType.BaseDamage));
        Assert.Equal(20f, stats.GetCacheStat(StatType.Hp));
        // Current health is full again at 20, although the last life took 5 damage and had an item
        // that raised Hp by half.
        Assert.Equal(20f, stats.Health.StatCurrentValue);
        // The table's raw -50 gives 5 here, which fits a base speed of 10 cut by half. The slow is
        // gone too, or the value would be lower.
        Assert.Equal(5f, stats.GetCacheStat(StatType.MoveSpeed));
        Assert.Empty(stats.cacheModifierItem);
        again.DoReturnPool(0f);
        AbilityRunner.Frame.Step(0f, Enemy.FlyBackSeconds);

        var rarer = Spawn<Enemy>(template, Rarity.Uncommon, 4);
        Assert.Same(enemy, rarer);
        // The object is the same but the rarity differs, so the table must be replaced; keeping
        // the Common one would leave damage at 3, not 4.
        Assert.NotSame(table, stats.statsCollectionRuntime);
        Assert.Equal(4f, stats.BaseDamage);
        Assert.Equal(Rarity.Uncommon, stats.cacheRarity);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The hero's EnemySpeed acts when an enemy's speed is read, not when the enemy loads: the same
    /// enemy gives two values without a second load.
    /// </summary>
    [Fact]
    public void Enemies_run_faster_with_the_heros_enemy_speed()
    {
        using var world = new UnitWorld();
        // The stat tables here come without action rows: the unit says it casts nothing.
        world.Host.ExpectLoggedErrors("has no action row (no action table); the unit casts nothing");
        using var scope = new AssemblyScope().Campaign(1);
        scope.Add(AssemblyScope.MapConfig(0, "enemy_stats"), Header + "0,Common,,,MoveSpeed,Raw,50\n");
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,EnemySpeed,Raw,20\n");
        scope.SelectMap(0);
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        var enemy = Spawn<Enemy>(Template<Enemy>("enemy"), Rarity.Common);
        // No main character is assigned yet, so only the enemy's own raw 50 counts.
        Assert.Equal(15f, enemy.CharacterStatController.MoveSpeed);
        world.Battle.mainCharacter = hero;
        // The hero's 20 adds a fifth: 15 × 1.2 = 18. The comparison is rounded to three decimals
        // because the product is a float.
        Assert.Equal(18f, enemy.CharacterStatController.MoveSpeed, 3);
    }

    /// <summary>
    /// Counts hits of 10 against 100 health: five land, the sixth costs nothing and switches the
    /// hit box off, and hits count again once the box is back on.
    /// </summary>
    [Fact]
    public void The_heros_sixth_hit_is_ignored_and_rests_its_hit_box_for_half_a_second()
    {
        using var world = new UnitWorld();
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,Hp,Raw,100\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        var stats = (HeroStatsController)hero.CharacterStatController;
        var hitBox = hero.CharacterTransformContainer!.hitBox!;
        float[]? reported = null;
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.UpdateHealthPlayer, d => reported = (float[])d!);

        for (int i = 0; i < 5; i++) stats.SubHealth(10f);
        Assert.Equal(50f, stats.Health.StatCurrentValue);
        // The event carries current health first and full health second.
        Assert.Equal(new[] { 50f, 100f }, reported);
        stats.SubHealth(10f);
        Assert.Equal(50f, stats.Health.StatCurrentValue);
        Assert.False(hitBox.enabled);
        // Twenty frames are about 0.4 seconds, still inside the rest; six more bring it to about
        // 0.52, just past its end.
        world.Frames(20);
        Assert.False(hitBox.enabled);
        world.Frames(6);
        Assert.True(hitBox.enabled);
        stats.SubHealth(10f);
        Assert.Equal(40f, stats.Health.StatCurrentValue);

        stats.isGodMode = true;
        // God mode is checked with a hit far above the remaining 40, so even a partial loss would
        // show. The same hit without it kills, and health stops at 0 instead of going negative.
        stats.SubHealth(1000f);
        Assert.Equal(40f, stats.Health.StatCurrentValue);
        stats.isGodMode = false;
        stats.SubHealth(1000f);
        Assert.True(hero.state.isDead);
        Assert.Equal(0f, stats.Health.StatCurrentValue);
    }

    /// <summary>
    /// The pet's share is filed on the hero under a key, so loading again replaces the entry
    /// instead of stacking a second one, and removing that key takes the whole share away.
    /// </summary>
    [Fact]
    public void A_pet_lends_its_stats_to_the_hero_once_however_often_it_loads()
    {
        using var world = new UnitWorld();
        world.Host.ExpectLoggedErrors("has no action row (no action table); the unit casts nothing");
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,Hp,Raw,100\n");
        scope.Add("Configs/pet_default_stats.csv", "id,stat_type,value_type,base_value\n0,MoveSpeed,Raw,10\n");
        scope.Add("Configs/pet_stats_collection.csv", Header + "0,Uncommon,,,Hp,Raw,20\n,Rare,,,Hp,Raw,50\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        // Must precede the pet's spawn, because the pet's load gives its stats to the battle's
        // main character.
        world.Battle.mainCharacter = hero;
        var health = hero.CharacterStatController.Health;
        Assert.Equal(100f, health.StatValue);

        // The pet's main stats at its lowest rarity (Uncommon here), filed on the hero as "pet_0".
        var pet = Spawn<Pet>(Template<Pet>("pet"), Rarity.Rare);
        // 100 from the hero plus the pet's Uncommon 20. The pet is Rare, but its row of 50 is not
        // what the hero receives.
        Assert.Equal(120f, health.StatValue);
        // Current health rises together with the maximum, so a full hero stays full.
        Assert.Equal(120f, health.StatCurrentValue);
        pet.LoadData();
        Assert.Equal(120f, health.StatValue);
        hero.CharacterStatController.RemoveStatByItem("pet_0");
        Assert.Equal(100f, health.StatValue);
    }

    /// <summary>
    /// Listens for stat updates and checks that each carries the kind of change, the stat and the
    /// very modifier involved.
    /// </summary>
    [Fact]
    public void A_modifier_added_to_the_hero_is_reported_as_an_add_of_that_stat()
    {
        using var world = new UnitWorld();
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,BaseDamage,Raw,25\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        var seen = new List<(UpdateStatsType Type, StatType Stat, StatModifier? Modifier)>();
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.UpdateStatsPlayer, d =>
        {
            if (d is UpdateStatsPlayerData data) seen.Add((data.updateType, data.statType, data.modifier));
        });
        var mod = new StatModBaseAdd(5f);
        hero.CharacterStatController.AddStatModifier(StatType.BaseDamage, mod, true, true);
        // Assert.Single also fails if one add is reported twice.
        Assert.Equal((UpdateStatsType.Add, StatType.BaseDamage, (StatModifier?)mod), Assert.Single(seen));
        hero.CharacterStatController.RemoveStatModifier(StatType.BaseDamage, mod, true);
        Assert.Equal(UpdateStatsType.Remove, seen[^1].Type);
    }

    /// <summary>
    /// The summon's total is its own default plus a copy of the hero's stat. The copy is refreshed
    /// by UpdateStatWithHero, which must replace the old copy and not add to it.
    /// </summary>
    [Fact]
    public void A_summoned_unit_adds_the_heros_full_stats_and_follows_them_on_a_new_wave_copy()
    {
        using var world = new UnitWorld();
        // The stat tables here come without action rows: the unit says it casts nothing.
        world.Host.ExpectLoggedErrors("has no action row (no action table); the unit casts nothing");
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,BaseDamage,Raw,25\n");
        scope.Add("Configs/summon_unit_default_stats.csv", "id,stat_type,value_type,base_value\n0,BaseDamage,Raw,10\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        world.Battle.mainCharacter = hero;
        var summon = Spawn<SummonUnit>(Template<SummonUnit>("summon"), Rarity.Common);
        var stats = (SummonUnitStatsController)summon.CharacterStatController;
        // Its own 10 plus the hero's 25.
        Assert.Equal(35f, stats.BaseDamage);
        hero.CharacterStatController.AddStatModifier(StatType.BaseDamage, new StatModBaseAdd(5f), true, true);
        stats.UpdateStatWithHero();
        // The hero now has 25 + 5 = 30, so the total is 10 + 30 = 40. Stacking the new copy on the
        // old one would give 65.
        Assert.Equal(40f, stats.BaseDamage);
        // The hero's share is kept apart from the base value, which stays at the table's 10.
        Assert.Equal(10f, stats.GetBaseValue(StatType.BaseDamage));
    }

    /// <summary>
    /// The reported share is taken before the damage is subtracted, so a listener sees the state
    /// the hit found, not the one it leaves.
    /// </summary>
    [Fact]
    public void A_boss_reports_its_health_share_before_each_hit()
    {
        using var world = new UnitWorld(0.99f);
        // The stat tables here come without action rows: the unit says it casts nothing.
        world.Host.ExpectLoggedErrors("has no action row (no action table); the unit casts nothing");
        using var scope = new AssemblyScope().Campaign(1);
        scope.Add(AssemblyScope.MapConfig(0, "enemy_stats"), Header + "0,Common,,,Hp,Raw,1000\n");
        scope.SelectMap(0);
        // Spawned by hand because the Spawn helper loads at once, and here isBoss is set before
        // the load.
        var boss = PoolManager.Spawn(Template<Enemy>("boss")).GetComponent<Enemy>()!;
        boss.isBoss = true;
        boss.LoadData();
        var attacker = world.Spawn(Vector3.Zero, Layers.Player, u => u.stats[StatType.BaseDamage] = 100f);
        var shares = new List<float>();
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.BossGetDamage, d => shares.Add((float)d!));
        boss.TakeDame(attacker, 1f);
        boss.TakeDame(attacker, 1f);
        // Each hit takes 100 of 1000: the first finds 1000/1000, the second 900/1000, and 800
        // remain although 0.8 was not reported.
        Assert.Equal(new[] { 1f, 0.9f }, shares);
        Assert.Equal(800f, boss.CharacterStatController.Health.StatCurrentValue);
    }

    /// <summary>
    /// Regeneration is paid in whole points at the end of each ten-second span, about 500 frames,
    /// and pauses between a cleared wave and the next one.
    /// </summary>
    [Fact]
    public void The_hero_regenerates_its_whole_regeneration_every_ten_seconds_of_game_time()
    {
        using var world = new UnitWorld();
        // The wave clear pays the hero experience, and these tables have no level curve.
        world.Host.ExpectLoggedErrors<InvalidOperationException>("Data error: no character_level_collection");
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,Hp,Raw,100\n,,,,HpRegen,Raw,2.7\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        var health = hero.CharacterStatController.Health;
        // Lowered first, since healing could not be seen at full health.
        health.StatCurrentValue = 50f;
        world.Frames(499);
        Assert.Equal(50f, health.StatCurrentValue);
        world.Frames(2);
        // Of 2.7 only 2 is paid. The rest is dropped, not saved: a carried 0.7 would make the
        // second payment 3 and the last value 55, not 54.
        Assert.Equal(52f, health.StatCurrentValue);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.WaveClear, 0);
        // More than a full span passes, yet nothing is paid while no wave runs.
        world.Frames(600);
        Assert.Equal(52f, health.StatCurrentValue);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.CreateWave, 1);
        world.Frames(501);
        Assert.Equal(54f, health.StatCurrentValue);
    }

    /// <summary>
    /// Twenty heals of 1 are tried in a single moment, and only 11 points arrive: 10 becomes 21.
    /// </summary>
    [Fact]
    public void Life_steal_heals_at_most_eleven_times_in_each_second_of_its_window()
    {
        using var world = new UnitWorld();
        using var scope = new AssemblyScope();
        scope.Add("Configs/character_stats_collection.csv", Header + "0,Common,,,Hp,Raw,100\n,,,,LifeSteal,Raw,10\n");
        var hero = Spawn<Hero>(Template<Hero>("hero"), Rarity.Common);
        var stats = hero.CharacterStatController;
        stats.Health.StatCurrentValue = 10f;
        for (int i = 0; i < 20; i++) stats.AddHealthLifeSteal(1f);
        Assert.Equal(21f, stats.Health.StatCurrentValue);
        // Just over one second, enough to open a new window; the next burst again gives 11 points,
        // from 21 to 32.
        world.Frames(51);
        for (int i = 0; i < 20; i++) stats.AddHealthLifeSteal(1f);
        Assert.Equal(32f, stats.Health.StatCurrentValue);
    }
}
