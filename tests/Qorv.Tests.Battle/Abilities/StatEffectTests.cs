/*
 * Checks the effects that change a unit's stats: when a bonus appears, how large it is, whether it
 * stacks and what takes it away. Each test loads a fake unit with effect records, then moves it on
 * with triggers, bus events, frames or physics steps and reads the resulting stat. The choice of
 * clock matters: paused frames show that an effect counts real time, while physics steps, fifty to
 * the second, drive the effects that stand still in a pause.
 */
using Qorv.Engine.Events;
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class StatEffectTests : AbilityFixture
{
    /// <summary>
    /// Turns a stat into the float form that effect records use for their parameters.
    /// </summary>
    private static float F(StatType s) => (float)s;

    [Theory]
    // value type, value, base Hp 100: the new maximum
    [InlineData(0, 5f, 105f)]   // base add
    [InlineData(1, 5f, 105f)]   // total percent of 100
    [InlineData(1, 50f, 150f)]
    public void BonusStatsAddsABaseAddOrTotalPercent(int valueType, float value, float hp)
    {
        var hero = new FakeUnit(CharacterType.Hero);
        // The record takes effect during Load, so the new maximum can be read without running a
        // frame.
        hero.Load(Record(EffectID.BonusStats, TriggerType.Start, false, (P.StatValueType, valueType), (P.StatType, F(StatType.Hp)), (P.StatValue, value)));
        Assert.Equal(hp, hero.MaxHealth, 3);
    }

    [Fact]
    public void HeroBonusesDoNothingOnAWeaponButThePercentBonusDoes()
    {
        var weapon = new FakeUnit(CharacterType.Weapon);
        weapon.SetStat(StatType.BaseDamage, 10);
        weapon.Load(
            Record(EffectID.BonusStats, TriggerType.Start, false, (P.StatType, F(StatType.BaseDamage)), (P.StatValue, 5)),
            Record(EffectID.BonusPiercingDamage, TriggerType.Start, false, (P.Number, 3)),
            Record(EffectID.BonusStatPercent, TriggerType.Start, false, (P.StatType, F(StatType.BaseDamage)), (P.StatValue, 20)));
        // Only the 20% counts: 10 becomes 12. If the flat 5 had been applied as well, the result
        // would be higher.
        Assert.Equal(12f, weapon.Stat(StatType.BaseDamage), 3);
        Assert.Equal(0f, weapon.Stat(StatType.PiercingDamage));
        weapon.Disable();                       // the percent bonus leaves with the effect
        Assert.Equal(10f, weapon.Stat(StatType.BaseDamage), 3);
    }

    [Fact]
    public void ModifierAmplifierScalesLaterModifiersOfItsStatOnly()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.AllModifierStat, TriggerType.Start, false, (P.StatType, F(StatType.BaseDamage)), (P.Number, 50)));
        // The amplifier is already loaded when these two modifiers arrive. It raises the 10 on
        // BaseDamage by 50% to 15 and leaves the 10 on Luck alone.
        hero.AddStatModifier(StatType.BaseDamage, new StatModBaseAdd(10), true, true);
        hero.AddStatModifier(StatType.Luck, new StatModBaseAdd(10), true, true);
        Assert.Equal(15f, hero.Stat(StatType.BaseDamage), 3);
        Assert.Equal(10f, hero.Stat(StatType.Luck), 3);
    }

    [Fact]
    public void LinkedStatRisesWithItsLink()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.LinkStat, TriggerType.Start, false,
            (P.StatTypeFirst, F(StatType.HpRegen)), (P.StatValueFirst, 1), (P.StatTypeSecond, F(StatType.Hp)), (P.StatValueSecond, 20)));
        // One point of HpRegen for each 20 Hp: 100 / 20 = 5. The 40 Hp added next make it 140 / 20
        // = 7, so the link must follow later changes of Hp and not just its value at Load.
        Assert.Equal(5f, hero.Stat(StatType.HpRegen), 3);
        hero.AddStatModifier(StatType.Hp, new StatModBaseAdd(40), true, true);
        Assert.Equal(7f, hero.Stat(StatType.HpRegen), 3);
    }

    [Fact]
    public void StandingBonusIsPresentExactlyWhileStanding()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.BonusStatWhileStanding, TriggerType.Standing, false, (P.StatType, F(StatType.RangedDamage)), (P.StatValueType, 0), (P.StatValue, 4)));
        var c = hero.EffectController;
        void Stops() => c.RunTrigger(TriggerType.Standing);
        // Stopping is a trigger, but moving has none here, so the bonus is taken off by calling
        // RemoveEffect on the live instances. The list is not null because the record was loaded
        // above.
        void Moves() { foreach (var e in c.GetListEffect(EffectID.BonusStatWhileStanding)!) e.RemoveEffect(); }

        Stops();
        Assert.Equal(4f, hero.Stat(StatType.RangedDamage));
        // A second stop without a move must not stack the bonus to 8. The repeated move further
        // down must likewise take nothing extra away, or the last stop would not give 4.
        Stops();
        Assert.Equal(4f, hero.Stat(StatType.RangedDamage));
        Moves();
        Assert.Equal(0f, hero.Stat(StatType.RangedDamage));
        Moves();
        Stops();
        Assert.Equal(4f, hero.Stat(StatType.RangedDamage));
    }

    [Theory]
    // hit times (real seconds), Number 2: the bonus 0.3 s after the last hit
    [InlineData(new[] { 0f, 0.1f, 0.2f }, 2f)]
    [InlineData(new[] { 0f, 1f, 2f }, 6f)]
    [InlineData(new[] { 0f }, 2f)]
    public void TakeDamageBonusGrowsPerRunOfHits(float[] hits, float expected)
    {
        // Hits closer together than 0.3 s form one run and give 2 once; hits a second apart are
        // three runs and give 6. The bonus comes only when a run has ended.
        var hero = new FakeUnit(CharacterType.Hero);
        var record = Record(EffectID.BonusStatWhenTakeDamage, TriggerType.TakeDamage, false, (P.StatType, F(StatType.Defense)), (P.Number, 2));
        hero.Load(record);
        float now = 0;
        foreach (var t in hits)
        {
            // Moves to the time of the next hit in steps of 0.05 s. The battle is paused, so the
            // delay must be counted in real time.
            Frames((int)MathF.Round((t - now) / 0.05f), 0.05f, paused: true);
            now = t;
            Hit(hero);
        }
        // Five frames are 0.25 s, one short of the delay, so the last run is not yet paid: in the
        // second row the stat still stands at 4. The sixth frame reaches 0.3 s.
        Frames(5, 0.05f, paused: true);
        Assert.NotEqual(expected, hero.Stat(StatType.Defense));
        Frames(1, 0.05f, paused: true);
        Assert.Equal(expected, hero.Stat(StatType.Defense), 3);

        EventBus.Emit(GameEvents.WaveClear, 0);
        Assert.Equal(0f, hero.Stat(StatType.Defense));
        // After WaveClear the growth starts over, so one hit gives 2 again and does not continue
        // from the old total.
        Hit(hero);
        Frames(6, 0.05f);
        Assert.Equal(2f, hero.Stat(StatType.Defense), 3);
    }

    // As the damage rules do: the TakeDamage list runs, then every live instance is told before the health drops.
    private static void Hit(FakeUnit unit)
    {
        unit.EffectController.RunTrigger(TriggerType.TakeDamage);
        // One hit reaches the effect twice, through the trigger and through Execute, yet it must
        // count once. Without a live instance the empty list makes this loop do nothing.
        foreach (var e in unit.EffectController.GetListEffect(EffectID.BonusStatWhenTakeDamage) ?? new()) e.Execute();
    }

    [Theory]
    // seconds after the start, paused: bonus present
    [InlineData(4.9f, false, true)]
    [InlineData(5.1f, false, false)]
    [InlineData(5.1f, true, false)]   // real time: a window holding the battle does not stretch it
    public void InDurationBonusHoldsAfterLoadAndEachWaveStart(float seconds, bool paused, bool present)
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.BonusStatInDuration, TriggerType.Start, false, (P.StatValue, 3), (P.StatType, F(StatType.Luck)), (P.Duration, 5)));
        // 49 or 51 frames, one on each side of the 5 s duration.
        Frames((int)MathF.Round(seconds / 0.1f), 0.1f, paused);
        Assert.Equal(present ? 3f : 0f, hero.Stat(StatType.Luck));

        // In the first row the bonus from Load is still held, in the others it has run out; the
        // wave start has to end at 3 in both cases.
        EventBus.Emit(GameEvents.CreateWave, 1);
        EventBus.Emit(GameEvents.CreateWave, 2);      // a second start does not double it
        Assert.Equal(3f, hero.Stat(StatType.Luck));
        Frames(51, 0.1f);
        Assert.Equal(0f, hero.Stat(StatType.Luck));
    }

    [Fact]
    public void PerSecondBonusGrowsOnThePhysicsStepAndLeavesAtWaveClear()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.BonusStatPerSecond, TriggerType.Start, false, (P.StatValueType, 0), (P.StatType, F(StatType.Luck)), (P.StatValue, 3), (P.Time, 1)));
        // Five hundred steps are 10 s, and 3 is added each second, giving 30.
        PhysicsSteps(500);                    // a 10-second wave
        Assert.Equal(30f, hero.Stat(StatType.Luck));
        Frames(100, 0.1f, paused: true);      // a pause runs no physics step
        Assert.Equal(30f, hero.Stat(StatType.Luck));
        EventBus.Emit(GameEvents.WaveClear, 0);
        Assert.Equal(0f, hero.Stat(StatType.Luck));
        // WaveClear must stop the timer as well as drop the total, otherwise two more seconds
        // would have added 6. CreateWave starts it again from zero.
        PhysicsSteps(100);
        Assert.Equal(0f, hero.Stat(StatType.Luck));
        EventBus.Emit(GameEvents.CreateWave, 1);
        PhysicsSteps(50);
        Assert.Equal(3f, hero.Stat(StatType.Luck));
    }

    [Fact]
    public void InvincibilityOncePerWave()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.Invincible, TriggerType.HpBelow, false, (P.Duration, 1), (P.Number, 30)));
        var c = hero.EffectController;
        hero.CurrentHealth = 50;
        c.RunTrigger(TriggerType.HpBelow);
        Assert.True(hero.HitBoxEnabled);

        // The limit itself counts as low enough: 30 of 100 triggers the effect, while the 50
        // before it did not.
        hero.CurrentHealth = 30;
        c.RunTrigger(TriggerType.HpBelow);
        Assert.False(hero.HitBoxEnabled);
        Assert.Equal(("Untagged", 0), (hero.Tag, hero.Layer));
        // Fifty steps are the one second of Duration. Hit box, tag and layer must then all return
        // to the values they had before.
        PhysicsSteps(50);
        Assert.True(hero.HitBoxEnabled);
        Assert.Equal(("Player", 8), (hero.Tag, hero.Layer));

        c.RunTrigger(TriggerType.HpBelow);
        Assert.True(hero.HitBoxEnabled);      // used up for this wave
        EventBus.Emit(GameEvents.WaveClear, 0);
        // Health is still 30, so the only change since the refused trigger is WaveClear, which
        // makes the effect ready again.
        c.RunTrigger(TriggerType.HpBelow);
        Assert.False(hero.HitBoxEnabled);
    }

    [Fact]
    public void LowHealthBonusRunsOnceAtATimeForItsDuration()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.SetStat(StatType.MeleeDamage, 10);
        hero.Load(Record(EffectID.BonusStatWhenHpBelow, TriggerType.HpBelow, false, (P.Number, 40), (P.StatType, F(StatType.MeleeDamage)), (P.StatValue, 50), (P.Duration, 2)));
        var c = hero.EffectController;
        // Run at full health, above the limit of 40, so nothing may happen yet.
        c.RunTrigger(TriggerType.HpBelow);
        Assert.Equal(10f, hero.Stat(StatType.MeleeDamage));
        hero.CurrentHealth = 40;
        c.RunTrigger(TriggerType.HpBelow);
        // The second trigger comes while the bonus is running and must not stack it: 10 + 50% =
        // 15.
        c.RunTrigger(TriggerType.HpBelow);
        Assert.Equal(15f, hero.Stat(StatType.MeleeDamage), 3);
        // One hundred steps are the full 2 s. Health stays at 40, so the bonus ends by its
        // duration and not by recovery.
        PhysicsSteps(100);
        Assert.Equal(10f, hero.Stat(StatType.MeleeDamage), 3);
    }
}
