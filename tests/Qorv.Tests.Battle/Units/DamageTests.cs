/*
 * Checks what one hit does to a unit, from dodge and critical through defense, reductions and
 * rounding to life steal, on-hit effects and death events. Each test spawns units with chosen
 * stats in a small test world, scripts the random rolls the hit will draw, calls one of the
 * TakeDame forms and compares the health lost. The rolls are used in a fixed order, so a changed
 * draw order in the damage code shows up here as wrong numbers.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

public sealed class DamageTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The stats are written in the spawn callback, so they are in place while the unit is being
    /// set up rather than patched in afterwards.
    /// </summary>
    private TestUnit Unit(int layer, params (StatType Type, float Value)[] stats) =>
        world.Spawn(Vector3.Zero, layer, u =>
        {
            foreach (var (type, value) in stats) u.stats[type] = value;
        });

    /// <summary>
    /// Health is far above the damage dealt in these tests, so the defender survives and the full
    /// loss can be measured.
    /// </summary>
    private TestUnit Defender(float defense, float hp = 10000f) =>
        Unit(Layers.Enemy, (StatType.Hp, hp), (StatType.Defense, defense));

    /// <summary>
    /// Reads the loss as maximum minus current, so it relies on units starting at full health. An
    /// overkill cannot show more than the maximum, because the current value never reads below
    /// zero.
    /// </summary>
    private static float Lost(TestUnit unit) =>
        unit.CharacterStatController.Health.StatValue - unit.CharacterStatController.Health.StatCurrentValue;

    // The hit's rolls, in order: dodge, critical, life steal.
    [Theory]
    [InlineData(100f, 20f, 0f, 0f, 25f, 50, 90f)]     // 100 x 1.2 x 0.75
    [InlineData(100f, 20f, 50f, 50f, 25f, 50, 135f)]  // the same, critical with +50 %
    [InlineData(100f, 20f, 50f, 49f, 25f, 50, 90f)]   // a roll of 50 misses a critical chance of 49
    [InlineData(100f, 0f, 0f, 0f, 200f, 50, 20f)]     // at most 80 % absorbed
    [InlineData(100f, 0f, 0f, 0f, -30f, 50, 100f)]    // negative defense absorbs and adds nothing
    [InlineData(2.5f, 0f, 0f, 0f, 0f, 50, 2f)]        // halves round to even
    [InlineData(3.5f, 0f, 0f, 0f, 0f, 50, 4f)]
    [InlineData(0.3f, 0f, 0f, 0f, 0f, 50, 1f)]        // at least 1
    [InlineData(10f, 0f, 100f, 99f, 0f, 99, 20f)]     // 99 always criticals
    [InlineData(10f, 0f, 100f, 0f, 0f, 1, 10f)]       // 0 never does
    public void The_damage_formula(float baseDamage, float bonus, float critDamage, float critChance, float defense, int critRoll, float lost)
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, baseDamage), (StatType.BonusDamage, bonus),
            (StatType.CriticalDamage, critDamage), (StatType.CriticalChance, critChance));
        var defender = Defender(defense);
        // The first and last 99 make dodge and life steal fail, which leaves the critical roll as
        // the only one that varies. In the second row 100 x 1.2 x 1.5 x 0.75 gives 135.
        world.Rolls(UnitWorld.RollOf(99), UnitWorld.RollOf(critRoll), UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(lost, Lost(defender));
        // A roll equal to the chance counts as a success, so 99 against 99 is critical while 1
        // against 0 is not.
        Assert.Equal(critRoll <= critChance, defender.CharacterTakeDamageController.isCritical);
        Assert.Same(attacker, defender.CharacterTakeDamageController.characterAttacker);
    }

    // Weapon 0 of the shipped tables adds its RangedDamage at 100 %; a unit of another kind has no shares.
    [Theory]
    [InlineData(CharacterType.Weapon, 10f)]
    [InlineData(CharacterType.Npc, 6f)]
    public void A_weapon_adds_its_damage_type_shares_and_its_life_steal_heals_its_hero(CharacterType kind, float lost)
    {
        var hero = Unit(Layers.Player, (StatType.Hp, 100f));
        // Half health leaves the hero room to be healed.
        hero.CharacterStatController.Health.StatCurrentValue = 50f;
        var attacker = world.Spawn(Vector3.Zero, Layers.Player, u =>
        {
            u.type = kind;
            u.stats[StatType.BaseDamage] = 6f;
            u.stats[StatType.RangedDamage] = 4f;
            u.stats[StatType.LifeSteal] = 100f;
        });
        attacker.CharacterParent = hero;
        var defender = Defender(0f);
        // The last roll, 1 against a life steal of 100, makes the steal succeed; the first two
        // rule out a dodge and a critical.
        world.Rolls(UnitWorld.RollOf(99), UnitWorld.RollOf(99), UnitWorld.RollOf(1));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(lost, Lost(defender));
        // Only a weapon's steal goes to its hero.
        Assert.Equal(kind == CharacterType.Weapon ? 51f : 50f, hero.CharacterStatController.Health.StatCurrentValue);
    }

    [Theory]
    [InlineData(30f, 30, true)]
    [InlineData(30f, 31, false)]
    [InlineData(100f, 60, true)]
    [InlineData(100f, 61, false)]
    [InlineData(-5f, 1, false)]
    public void Dodge_is_held_within_0_and_60(float dodge, int roll, bool dodged)
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Unit(Layers.Enemy, (StatType.Hp, 100f), (StatType.Dodge, dodge));
        // The chance is clamped before the comparison: 100 becomes 60, so a roll of 60 dodges and
        // 61 does not, and -5 becomes 0, so even a roll of 1 hits.
        world.Rolls(UnitWorld.RollOf(roll), UnitWorld.RollOf(99), UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(dodged ? 0f : 10f, Lost(defender));
        // A dodge is told to the player by a text in the effect colour, and a hit that lands shows
        // none.
        Assert.Equal(dodged, world.Texts.Exists(t => t.Color == TextColor.Effect));
    }

    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(50f, 5f)]
    [InlineData(-20f, 10f)]
    public void A_reduction_may_take_a_hit_below_one(float percent, float lost)
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Defender(0f);
        defender.Effects.Hold(TriggerType.Start, EffectID.ReduceDamage, percent);
        world.Rolls(UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        // The percentage is held between 0 and 100: 150 removes the whole hit, 50 leaves 5 of 10,
        // and -20 adds nothing. The reduction comes after the minimum of 1, which is why 0 is
        // possible.
        Assert.Equal(lost, Lost(defender));
    }

    [Fact]
    public void A_fixed_amount_is_at_least_one_after_the_reduction()
    {
        var defender = Defender(0f);
        defender.Effects.Hold(TriggerType.Start, EffectID.ReduceDamage, 150f);
        world.Rolls(UnitWorld.RollOf(99));
        // This form has no attacker. The 150 % reduction takes 7 down to 0 and the minimum of 1 is
        // applied last, the reverse of the order for an attacker's hit.
        defender.CharacterTakeDamageController.TakeDame(7f);
        Assert.Equal(1f, Lost(defender));
    }

    [Fact]
    public void An_immortal_unit_shows_it_loses_nothing_and_still_hears_the_hit()
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Defender(0f);
        defender.state.isImmortal = true;
        int heard = 0;
        defender.CharacterEventController.OnTakeDamage += () => heard++;
        world.Rolls(UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        // Immortality stops the health loss but not the event, so listeners still run once.
        Assert.Equal((0f, 1), (Lost(defender), heard));
        Assert.Equal(TextColor.Effect, Assert.Single(world.Texts).Color);
    }

    [Fact]
    public void The_attackers_on_hit_records_run_whatever_the_hit_did()
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Unit(Layers.Enemy, (StatType.Hp, 100f), (StatType.Dodge, 60f));
        var poison = attacker.Effects.Hold(TriggerType.Hit, EffectID.Poison);
        // A roll of 1 against 60 dodges the hit, the case where on-hit effects would be easiest to
        // lose.
        world.Rolls(UnitWorld.RollOf(1));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(0f, Lost(defender));
        // The attacker's record runs on the defender's effects, once, with the attacker passed
        // along as its source.
        Assert.Equal((poison, (Character?)attacker), Assert.Single(defender.Effects.Ran));
    }

    [Fact]
    public void A_finished_battle_drops_hits()
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Defender(0f);
        world.Battle.isFinishGame = true;
        defender.TakeDame(attacker, 1f);
        Assert.Equal(0f, Lost(defender));
        // No text either, so the hit is dropped before it can show a number or a dodge.
        Assert.Empty(world.Texts);
    }

    [Theory]
    [InlineData(CharacterType.Pet)]
    [InlineData(CharacterType.SummonUnit)]
    [InlineData(CharacterType.Npc)]
    public void Attackers_without_damage_type_shares_deal_their_plain_hit(CharacterType kind)
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 12f));
        // The kind is changed after spawning, so it only affects how the hit is worked out.
        attacker.type = kind;
        var defender = Defender(0f);
        world.Rolls(UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(12f, Lost(defender));
    }

    [Fact]
    public void The_hit_factor_scales_the_rounded_hit()
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 10f));
        var defender = Defender(0f);
        world.Rolls(UnitWorld.RollOf(99));
        // 10 x 1.25 is 12.5, which ends as 12 both in health lost and in the text shown.
        defender.TakeDame(attacker, 1.25f);
        Assert.Equal(12f, Lost(defender));
        Assert.Equal(("12", TextColor.Default, false), world.Texts[^1]);
    }

    [Theory]
    [InlineData(50f, 10f, true)]   // critical and killing
    [InlineData(50f, 100f, false)] // critical, not killing
    [InlineData(0f, 10f, false)]   // killing, not critical
    public void Dead_by_critical_only_when_the_critical_hit_kills(float critChance, float hp, bool reported)
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 20f), (StatType.CriticalChance, critChance));
        var defender = world.Spawn(Vector3.Zero, Layers.Enemy, u =>
        {
            u.stats[StatType.Hp] = hp;
            // The kind of damage handling is set to Enemy here because the event under test is
            // about enemies dying.
            u.damageKind = TakeDamageType.Enemy;
        });
        int events = 0;
        EventBus.AddListener(GameEvents.EnemyDeadByCritical, _ => events++);
        // The critical roll of 1 succeeds against a chance of 50 and fails against 0. The base
        // damage of 20 kills a unit with 10 health and leaves one with 100 alive.
        world.Rolls(UnitWorld.RollOf(99), UnitWorld.RollOf(1), UnitWorld.RollOf(99));
        defender.TakeDame(attacker, 1f);
        Assert.Equal(reported ? 1 : 0, events);
    }

    [Fact]
    public void A_tree_loses_exactly_one_per_hit_whatever_hits_it()
    {
        var attacker = Unit(Layers.Player, (StatType.BaseDamage, 500f));
        var tree = world.Spawn(Vector3.Zero, Layers.Enemy, u =>
        {
            u.stats[StatType.Hp] = 50f;
            u.damageKind = TakeDamageType.Tree;
        });
        // Neither the 500 damage nor the factor of 3 counts; this call and the next take one point
        // each.
        tree.TakeDame(attacker, 3f);
        tree.CharacterTakeDamageController.TakeDame(attacker, StatType.BaseDamage);
        Assert.Equal(2f, Lost(tree));
        // With an explicit amount the loss is 11, the 10 passed in and one more, which brings the
        // total from 2 to 13.
        tree.CharacterTakeDamageController.TakeDame(attacker, 10f, StatType.None);
        Assert.Equal(13f, Lost(tree));
    }
}
