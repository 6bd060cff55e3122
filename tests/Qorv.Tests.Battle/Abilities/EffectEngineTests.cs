/*
 * Runs the effect engine on fake units and checks how records are stored, stacked, rolled for
 * chance, timed and released. A test builds records with Record or Bonus, hands them to Load or to
 * the controller's Execute, then reads the Luck stat, the controller's lists or the event bus to
 * learn what ran. Frames moves time on, and Draws.Use sets the random values, so a test whose
 * outcome hangs on a roll scripts them before the first application. Countdown stands in for a
 * real timed effect where only the clock matters.
 */
using Qorv.Tests.App;
using Qorv.Engine.Events;
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class EffectEngineTests : AbilityFixture
{
    /// <summary>
    /// Builds a bonus on Luck, the stat these tests read back to learn what ran. Parameters are
    /// held as floats, hence the cast of the enum. With valueType left at 0 the value is added as
    /// it stands, so a bonus of 3 raises Luck by 3.
    /// </summary>
    private static EffectData Bonus(float value, TriggerType trigger = TriggerType.Start, bool independent = false, int valueType = 0) =>
        Record(EffectID.BonusStats, trigger, independent, (P.StatType, (float)StatType.Luck), (P.StatValueType, valueType), (P.StatValue, value));

    [Theory]
    // independent, records: stored records, stored sum of the first, luck after the Start runs
    [InlineData(false, new[] { 3f, 4f }, 1, 7f, 7f)]
    [InlineData(true, new[] { 3f, 4f }, 2, 3f, 7f)]
    [InlineData(false, new[] { 3f, 4f, 5f }, 1, 12f, 12f)]
    public void StartRecordsStackIntoOneRecordAndRunOncePerRecord(bool independent, float[] values, int stored, float firstValue, float luck)
    {
        var unit = new FakeUnit(CharacterType.Hero);
        unit.Load(values.Select(v => Bonus(v, independent: independent)).ToArray());
        var list = unit.EffectController.CreateOrGetEffectTrigger(TriggerType.Start);
        Assert.Equal(stored, list.Count);
        // Stacking adds later values into the first record, 3 + 4 + 5 = 12, while independent
        // records keep their own, so the first still holds 3.
        Assert.Equal(firstValue, list[0].GetEffectParam(P.StatValue)!.value);
        // One run of 7 and two runs of 3 and 4 give the same Luck, so this sum cannot tell the two
        // modes apart; the counts around it do.
        Assert.Equal(luck, unit.Stat(StatType.Luck));
        // One effect object goes with one stored record, so records that were stacked share a
        // single object.
        Assert.Equal(independent ? values.Length : 1, unit.EffectController.GetListEffect(EffectID.BonusStats)!.Count);
    }

    [Fact]
    public void RecordsAreClonesAndDifferentTriggersKeepSeparateRecords()
    {
        var row = Bonus(2, TriggerType.Hit);
        var unit = new FakeUnit(CharacterType.Hero);
        unit.Load(row, Bonus(5, TriggerType.Hit), Bonus(1, TriggerType.KillEnemy));
        // Stacking gives 2 + 5 = 7 in the controller's copy only. If the caller's row grew too,
        // loading that row again would start from 7.
        Assert.Equal(2f, row.GetEffectParam(P.StatValue)!.value);
        Assert.Equal(7f, unit.EffectController.IsContainEffect(EffectID.BonusStats)!.GetEffectParam(P.StatValue)!.value);
        // The two Hit records became one, but the KillEnemy record stays apart despite its equal
        // id: 2 records, neither 1 nor 3.
        Assert.Equal(2, unit.EffectController.GetEffectId(EffectID.BonusStats).Count);
        Assert.Equal(0f, unit.Stat(StatType.Luck)); // not Start records: nothing ran
    }

    [Theory]
    // chance, scripted rolls (uniform value x 100 + 1), applications: how many acted
    [InlineData(30f, new[] { 0.99f }, 4, 1)]          // only the unrolled first one
    [InlineData(30f, new[] { 0.29f }, 4, 4)]          // roll 30 <= 30
    [InlineData(30f, new[] { 0.30f }, 4, 1)]          // roll 31
    [InlineData(100f, new[] { 0.999f }, 4, 4)]
    [InlineData(0f, new[] { 0f }, 4, 1)]              // 0 never fires once rolled
    [InlineData(-1f, new[] { 0.999f }, 4, 4)]         // no Chance parameter counts as 100
    public void FirstApplicationIsNeverRolledLaterOnesAre(float chance, float[] rolls, int applications, int acted)
    {
        // A roll passes when it is not above the chance, so the lowest roll, 1, already fails a
        // chance of 0. Each row scripts one value, and the expected counts rely on it answering
        // the three rolls that follow the free first application.
        Draws.Use(new ScriptedRandom(rolls));
        var unit = new FakeUnit(CharacterType.Enemy);
        // A negative chance is only this test's mark for leaving the Chance parameter out of the
        // record.
        var record = chance < 0
            ? Record(EffectID.BonusStats, TriggerType.Hit, false, (P.StatType, (float)StatType.Luck), (P.StatValue, 1))
            : Record(EffectID.BonusStats, TriggerType.Hit, false, (P.Chance, chance), (P.StatType, (float)StatType.Luck), (P.StatValue, 1));
        for (int i = 0; i < applications; i++) unit.EffectController.Execute(record, false);
        // Each application that acts adds 1, so Luck is the number of applications that acted.
        Assert.Equal(acted, unit.Stat(StatType.Luck));
    }

    [Fact]
    public void FirstApplicationIsUnrolledAgainAfterTheUnitIsReused()
    {
        Draws.Use(new ScriptedRandom(0.99f));
        var unit = new FakeUnit(CharacterType.Enemy);
        var record = Record(EffectID.BonusStats, TriggerType.Hit, false, (P.Chance, 10), (P.StatType, (float)StatType.Luck), (P.StatValue, 1));
        unit.EffectController.Execute(record, false);
        // This second application is rolled: 0.99 gives 100, far above the chance of 10, so it
        // adds nothing.
        unit.EffectController.Execute(record, false);
        unit.Disable();
        unit.EffectController.Execute(record, false);
        // Disable leaves the fake unit's Luck alone, so 2 is the first application plus the one
        // after reuse. A total of 1 would mean the free application was not given back.
        Assert.Equal(2f, unit.Stat(StatType.Luck));
    }

    [Fact]
    public void IdWithoutClassActsWithoutEffect()
    {
        var unit = new FakeUnit(CharacterType.Enemy);
        unit.EffectController.Execute(Record(EffectID.BonusStatsWith, TriggerType.Start, false), false);
        // The id still gets its list, only an empty one, so code that looks the id up after a run
        // meets no null here.
        Assert.Empty(unit.EffectController.GetListEffect(EffectID.BonusStatsWith)!);
        Assert.Null(EffectFactory.Get(EffectID.BonusStatWhenKill));
    }

    [Fact]
    public void TimeRecordRunsOnceWhenAddedAndChangeWeaponNever()
    {
        var unit = new FakeUnit(CharacterType.Hero);
        unit.Load(Bonus(2, TriggerType.Time), Bonus(9, TriggerType.ChangeWeapon));
        // The Time record adds its 2 on loading; had the ChangeWeapon record run as well, Luck
        // would be 11.
        Assert.Equal(2f, unit.Stat(StatType.Luck));
    }

    /// <summary>
    /// A timed effect that does nothing but count its starts, so the tests see the base class's
    /// clock without the work of a real effect.
    /// </summary>
    private sealed class Countdown : EffectBase
    {
        public int Starts;
        public Countdown() => type = EffectID.Slow;
        public override void RunFirstTimeBuffWithDuration(IAbilityUnit unit) => Starts++;
    }

    [Theory]
    // duration, frames of 0.1 s, paused: still running
    [InlineData(1f, 9, false, true)]
    [InlineData(1f, 10, false, false)]
    [InlineData(1f, 10, true, false)]   // timed effects count real time while the battle is paused
    [InlineData(0.5f, 4, true, true)]
    public void TimedEffectCountsDownAlsoWhilePaused(float duration, int frames, bool paused, bool running)
    {
        var unit = new FakeUnit(CharacterType.Enemy);
        var effect = new Countdown();
        effect.SetEffectData(unit, Record(EffectID.Slow, TriggerType.Hit, false, (P.Duration, duration)));
        // The cast selects the overload that takes a unit, since a bare null does not say which
        // one is meant. This is the overload that starts the countdown.
        effect.Execute((IAbilityUnit?)null);
        Frames(frames, 0.1f, paused);
        // Nine frames of 0.1 s leave a 1 s effect running and the tenth ends it. The paused rows
        // expect the same limits.
        Assert.Equal(running, effect.update);
        Assert.Equal(1, effect.Starts);
    }

    [Fact]
    public void ReappliedTimedEffectRestartsAndDeadOwnerEndsItNextFrame()
    {
        var unit = new FakeUnit(CharacterType.Enemy);
        var effect = new Countdown();
        effect.SetEffectData(unit, Record(EffectID.Slow, TriggerType.Hit, false, (P.Duration, 1)));
        effect.Execute((IAbilityUnit?)null);
        Frames(8, 0.1f);
        effect.Execute((IAbilityUnit?)null);
        // Both stretches together make 1.6 s, beyond the 1 s duration, so the effect can only be
        // running because the second Execute set the clock back to full.
        Frames(8, 0.1f);
        Assert.True(effect.update);
        Assert.Equal(2, effect.Starts);
        // At this point 0.8 s of the restarted second have passed. The next frame makes 0.9 s, so
        // what ends the effect there is the owner's death and not the clock.
        unit.IsDead = true;
        Frames(1, 0.1f);
        Assert.False(effect.update);
    }

    [Fact]
    public void EndingATimedEffectRemovesItsOwnRecordOnly()
    {
        // Mended: the end of a timed record used to remove the first record of its id, the unit's standing one.
        var unit = new FakeUnit(CharacterType.Enemy);
        var standing = Record(EffectID.ReduceDamage, TriggerType.TakeDamage, false, (P.Percent, 10));
        unit.Load(standing);
        // Marked independent so that it is not stacked into the standing record of the same id and
        // trigger; the two must stay separate for the test to see which one is removed.
        var shield = Record(EffectID.ReduceDamage, TriggerType.TakeDamage, true, (P.Percent, 30), (P.Duration, 1));
        unit.EffectController.Execute(shield, (IAbilityUnit?)null, true);
        Assert.Equal(2, unit.EffectController.GetEffectId(EffectID.ReduceDamage).Count);
        // Ten frames of 0.1 s use up the shield's duration of 1 s.
        Frames(10, 0.1f);
        var left = unit.EffectController.GetEffectId(EffectID.ReduceDamage);
        Assert.Single(left);
        // The percent identifies the survivor: 10 is the standing record, 30 would be the shield.
        Assert.Equal(10f, left[0].GetEffectParam(P.Percent)!.value);
    }

    [Fact]
    public void MergeFoldsLaterRecordsIntoTheFirstByPosition()
    {
        var a = Record(EffectID.BonusStats, TriggerType.Start, false, (P.StatValue, 1));
        var b = Record(EffectID.Slow, TriggerType.Start, false, (P.Percent, 5));
        // The later record is marked independent and is folded in all the same, so this merge does
        // not keep independent records apart as the controller does on loading.
        var c = Record(EffectID.BonusStats, TriggerType.Start, true, (P.StatValue, 2));
        // The isStack mark sits on the parameter, not on the record, and it is set here for the
        // value that is to be added.
        c.effectParamConfigs[0].isStack = true;
        var merged = EffectManager.MergeEffects(new List<EffectData> { a, b, c });
        Assert.Equal(new[] { EffectID.BonusStats, EffectID.Slow }, merged.Select(m => m.effectId));
        // The sum is 1 + 2 = 3, and the merged record keeps the place of the first one with its
        // id, ahead of Slow.
        Assert.Equal(3f, merged[0].effectParamConfigs[0].value);
    }

    [Fact]
    public void NoListenerOutlivesItsOwnerAcrossPoolReuseAndSceneChange()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        // Three effects that need more than their first run: one repeats each second, and two last
        // for a time. They hold bus listeners, which must be let go when the unit is disabled.
        var records = new[]
        {
            Record(EffectID.BonusStatPerSecond, TriggerType.Start, false, (P.StatType, (float)StatType.Luck), (P.StatValue, 1), (P.Time, 1)),
            Record(EffectID.BonusStatInDuration, TriggerType.Start, false, (P.StatType, (float)StatType.Luck), (P.StatValue, 1), (P.Duration, 5)),
            Record(EffectID.Invincible, TriggerType.Start, false, (P.Number, 10), (P.Duration, 1)),
        };
        hero.Load(records);
        Assert.Equal(3, EventBus.ListenerCount(GameEvents.WaveClear));   // hero, per-second bonus, invincibility
        Assert.Equal(3, EventBus.ListenerCount(GameEvents.CreateWave));  // hero and the two wave bonuses
        Assert.Equal(1, EventBus.ListenerCount(GameEvents.EnemyDead));

        hero.Disable();                                        // back to the pool, or the scene unloads
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.WaveClear));
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.CreateWave));
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.EnemyDead));
        // Per-frame and physics work must end with the unit too, or a disabled unit's effects
        // would go on being stepped.
        Assert.Equal(0, AbilityRunner.Frame.Count + AbilityRunner.Physics.Count);

        hero.Load(records);                                    // reused: a fresh set, not a second one
        Assert.Equal(3, EventBus.ListenerCount(GameEvents.WaveClear));
        hero.Load(records);                                    // loaded again in place (its events emptied)
        // Loading without a Disable in between has to release the earlier set first; otherwise the
        // count would be 6.
        Assert.Equal(3, EventBus.ListenerCount(GameEvents.WaveClear));
        hero.Disable();
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.WaveClear) + EventBus.ListenerCount(GameEvents.CreateWave));
        // The unit's own disable event must be empty as well, or the hooks of earlier loads would
        // pile up with each reuse.
        Assert.False(hero.HasDisableListeners);
    }

    [Fact]
    public void HeroTurnsBusEventsIntoItsTriggers()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        // The values 1, 10 and 100 give each trigger its own decimal digit, so one sum shows how
        // often each ran: 1 + 10 + 2 x 100 = 211 for one wave start, one clear and two kills.
        hero.Load(Bonus(1, TriggerType.StartWave), Bonus(10, TriggerType.WaveClear), Bonus(100, TriggerType.KillEnemy));
        EventBus.Emit(GameEvents.CreateWave, 0);
        EventBus.Emit(GameEvents.WaveClear, 0);
        EventBus.Emit(GameEvents.EnemyDead, null);
        EventBus.Emit(GameEvents.EnemyDead, null);
        Assert.Equal(211f, hero.Stat(StatType.Luck));
    }

    [Fact]
    public void HitRecordsOfTheAttackerRunOnTheVictim()
    {
        var attacker = new FakeUnit(CharacterType.Weapon);
        attacker.Load(Bonus(-1, TriggerType.Hit));
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.EffectController.RunHitFrom(attacker);
        // A Hit record runs the timed overload with the attacker as source; a stat bonus has no timed run.
        Assert.Equal(0f, victim.Stat(StatType.Luck));
        // The effect object exists on the victim although Luck did not move, and it remembers the
        // attacker as its source.
        Assert.Same(attacker, victim.EffectController.GetListEffect(EffectID.BonusStats)![0].myAttacker);
    }
}
