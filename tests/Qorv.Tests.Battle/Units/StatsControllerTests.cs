/*
 * These tests pin down how a unit's stats controller turns raw stat totals into cached values and
 * how it handles health, death and item modifiers. Each test spawns a unit whose table holds the
 * given numbers and 0 for the other types, then calls the controller directly, without running
 * frames. Reads such as MoveSpeed or BaseDamage come from the cache, so what matters is which call
 * refreshes it: the full pass at load, a single re-cache, or a modifier added through the
 * controller. Health changes are checked through the unit's events and the texts that the test
 * world collects.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

public sealed class StatsControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no pool, text or random roll
    /// carries over. Disposing the world also asserts that no error was logged.
    /// </summary>
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The values are written while the template is built, before LoadData turns them into the
    /// table. If a type is given twice, the last value wins.
    /// </summary>
    private TestUnit Unit(params (StatType Type, float Value)[] stats) =>
        world.Spawn(Vector3.Zero, Layers.Enemy, u =>
        {
            foreach (var (type, value) in stats) u.stats[type] = value;
        });

    // Cached as: the stat's value v through each type's transform; attack speed feeds the cooldown.
    [Theory]
    [InlineData(StatType.Cooldown, 2f, 100f, 1f)]
    [InlineData(StatType.Cooldown, 2f, -50f, 2f)]
    [InlineData(StatType.Cooldown, 0f, 0f, 0.001f)]
    [InlineData(StatType.MoveSpeed, -150f, 0f, 0f)]
    [InlineData(StatType.MoveSpeed, 50f, 0f, 15f)]
    [InlineData(StatType.Range, 50f, 0f, 1f)]
    [InlineData(StatType.Range, 350f, 0f, 3.5f)]
    [InlineData(StatType.MultiShoot, 0f, 0f, 1f)]
    [InlineData(StatType.CriticalDamage, 50f, 0f, 0.5f)]
    [InlineData(StatType.BonusDamage, -20f, 0f, -0.2f)]
    [InlineData(StatType.ExpGain, -20f, 0f, 0f)]
    [InlineData(StatType.MoreEnemy, 50f, 0f, 0.5f)]
    [InlineData(StatType.Hp, 120f, 0f, 120f)]
    [InlineData(StatType.Dodge, 30f, 0f, 30f)]
    public void A_full_re_cache_transforms_each_stat(StatType type, float value, float attackSpeed, float cached)
    {
        // Cooldown 2 at attack speed 100 caches as 1, while at -50 it stays 2, so negative speed
        // does not lengthen it. Range divides by 100 with a floor of 1: 350 gives 3.5 and 50 gives
        // 1.
        var unit = Unit((type, value), (StatType.AttackSpeed, attackSpeed));
        Assert.Equal(cached, unit.CharacterStatController.GetCacheStat(type), 4);
    }

    [Fact]
    public void A_single_re_cache_floors_move_speed_at_a_quarter_and_refreshes_the_cooldown_with_attack_speed()
    {
        var unit = Unit((StatType.MoveSpeed, -150f), (StatType.Cooldown, 2f));
        var stats = unit.CharacterStatController;
        Assert.Equal(0f, stats.MoveSpeed);
        // Adding 0 leaves the total at -150, so the step from 0 to 0.25 comes from the single
        // re-cache alone, whose floor differs from that of the full pass.
        stats.AddStatModifier(StatType.MoveSpeed, new StatModBaseAdd(0f), false, true);
        Assert.Equal(0.25f, stats.MoveSpeed);

        var haste = new StatModBaseAdd(100f);
        // Only attack speed is changed here, yet the cooldown must follow it: 2 becomes 1, and
        // returns to 2 once the modifier is removed.
        stats.AddStatModifier(StatType.AttackSpeed, haste, false, true);
        Assert.Equal(1f, stats.Cooldown, 4);
        stats.RemoveStatModifier(StatType.AttackSpeed, haste, true);
        Assert.Equal(2f, stats.Cooldown, 4);
    }

    [Fact]
    public void A_stat_changed_behind_the_controller_keeps_its_old_cache_until_a_re_cache()
    {
        var unit = Unit((StatType.BaseDamage, 10f));
        var stats = unit.CharacterStatController;
        // This writes to the table itself, past the controller, so GetTotalValue sees 10 + 5 while
        // the cached property still reads 10.
        stats.statsCollectionRuntime!.AddStatModifier(StatType.BaseDamage, new StatModBaseAdd(5f), true);
        Assert.Equal(10f, stats.BaseDamage);
        Assert.Equal(15f, stats.GetTotalValue(StatType.BaseDamage));
        stats.ApplyCacheSingleStat(StatType.BaseDamage);
        Assert.Equal(15f, stats.BaseDamage);
    }

    [Fact]
    public void Wrong_stat_types_are_argument_errors_and_none_reads_zero()
    {
        var stats = Unit().CharacterStatController;
        Assert.Equal(0f, stats.GetCacheStat(StatType.None));
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => stats.GetCacheStat((StatType)99)).ParamName);
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => stats.ApplyCacheSingleStat((StatType)99)).ParamName);
        Assert.Equal("statType", Assert.Throws<ArgumentOutOfRangeException>(() => CharacterStatsController.IsStatDivide((StatType)(-3))).ParamName);
        Assert.True(CharacterStatsController.IsStatDivide(StatType.Range));
        Assert.False(CharacterStatsController.IsStatDivide(StatType.Cooldown));
    }

    [Fact]
    public void Healing_stops_at_the_maximum_and_shows_what_it_added()
    {
        var unit = Unit((StatType.Hp, 100f));
        var stats = unit.CharacterStatController;
        // This leaves room for 10 of the 30 healed; the text shows the 10 gained, not the 30 asked
        // for.
        stats.Health.StatCurrentValue = 90f;
        int heals = 0;
        unit.CharacterEventController.OnAddHealth += () => heals++;
        stats.AddHealth(30f);
        Assert.Equal(100f, stats.Health.StatCurrentValue);
        Assert.Equal(("+10", TextColor.Critical, false), Assert.Single(world.Texts));
        // A heal of 0 at full health still raises OnAddHealth but adds no text.
        stats.AddHealth(0f);
        Assert.Equal(2, heals);
        Assert.Single(world.Texts);
    }

    [Theory]
    [InlineData(7.279999f, "+7")]
    [InlineData(2.5f, "+2")]     // halves round to even, as damage numbers do
    [InlineData(0.4f, null)]     // nothing worth a number
    [InlineData(12345.6f, "+12.3K")]
    public void A_heal_text_is_a_whole_compact_number(float heal, string? text)
    {
        // The high maximum keeps the largest heal, 12345.6, from being cut short and changing its
        // text.
        var unit = Unit((StatType.Hp, 100000f));
        var stats = unit.CharacterStatController;
        stats.Health.StatCurrentValue = 1f;
        stats.AddHealth(heal);
        // SingleOrDefault gives null when no text was shown and throws on two, so the row also
        // proves that at most one appeared.
        Assert.Equal(text, world.Texts.Select(t => t.Text).SingleOrDefault());
    }

    [Fact]
    public void The_killing_loss_raises_loss_then_death_once()
    {
        var unit = Unit((StatType.Hp, 3f));
        var stats = unit.CharacterStatController;
        var order = new List<string>();
        unit.CharacterEventController.OnSubHealth += () => order.Add("sub");
        unit.CharacterEventController.OnDie += () => order.Add("die:" + unit.state.isDead);
        stats.SubHealth(5f);
        // The unit is already dead, so this second loss must raise neither event.
        stats.SubHealth(5f);
        // OnDie runs before isDead is set, so its handlers still see False.
        Assert.Equal(new[] { "sub", "die:False" }, order);
        Assert.True(unit.state.isDead);
        Assert.Equal(1, unit.dies);
        Assert.True(stats.IsDie());
        Assert.False(unit.CharacterTransformContainer!.hitBox!.enabled);
    }

    [Fact]
    public void Item_stats_are_filed_under_their_key_and_leave_together()
    {
        var unit = Unit((StatType.BaseDamage, 10f), (StatType.Hp, 50f));
        var stats = unit.CharacterStatController;
        // Raw adds to the total, 10 + 5 = 15; Percent scales it, 50 x 1.5 = 75.
        stats.UpdateStatByItem(UnitStats("BaseDamage Raw 5; Hp Percent 50"), "weapon_7");
        Assert.Equal(15f, stats.BaseDamage);
        Assert.Equal(75f, stats.GetCacheStat(StatType.Hp));
        stats.RemoveStatByItem("weapon_7");
        Assert.Equal(10f, stats.BaseDamage);
        Assert.Equal(50f, stats.GetCacheStat(StatType.Hp));
        // Removing a key that is already gone must pass without an exception and leave no entry
        // behind.
        stats.RemoveStatByItem("weapon_7");
        Assert.Empty(stats.cacheModifierItem);
    }

    internal static Stat[] UnitStats(string text) => StatAssembly.AssemblyScope.Stats(text);
}
