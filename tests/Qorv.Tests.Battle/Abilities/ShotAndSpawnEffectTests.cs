/*
 * Checks the ability effects that shoot, spawn, heal or change health by running them on fake
 * units and reading what the fakes recorded. The constructor puts the fake bullet source and text
 * sink into the battle services, so whatever an effect fires or shows lands in this class's
 * fields. A test loads a unit with effect records, then drives it with a hit from an attacker, an
 * event on the shared bus, or stepped frames and physics steps. Fake projectiles do not fly by
 * themselves: the test calls Touch or OnHop on them and then looks at the struck unit's Hits.
 */
using System.Numerics;
using Qorv.Engine.Events;
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class ShotAndSpawnEffectTests : AbilityFixture
{
    /// <summary>
    /// Both fakes are fresh for each case, because xUnit builds a new instance of the class per
    /// case; counts such as bullets.Made.Count therefore start at zero.
    /// </summary>
    private readonly FakeBulletSource bullets = new();
    private readonly FakeTexts texts = new();

    /// <summary>
    /// The base constructor runs before this body, and GameServices.Current.Battle has to exist by
    /// the time it is reached. The fakes must be in place before a test loads a unit, since Start
    /// records can act during Load.
    /// </summary>
    public ShotAndSpawnEffectTests()
    {
        GameServices.Current.Battle.BulletSource = bullets;
        GameServices.Current.Battle.Texts = texts;
    }

    /// <summary>
    /// Effect records carry their parameters as floats, so a stat is named in a record by its enum
    /// number.
    /// </summary>
    private static float F(StatType s) => (float)s;

    /// <summary>
    /// Builds a hero without effects and a weapon that carries the records. Parent and UnitId are
    /// set before the weapon loads, so that Start effects can already reach the hero. The id 7 is
    /// the one RecycleWeapon must carry to take this weapon's bonuses away.
    /// </summary>
    private static (FakeUnit Hero, FakeUnit Weapon) Armed(params EffectData[] weaponRecords)
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load();
        var weapon = new FakeUnit(CharacterType.Weapon) { Parent = hero, UnitId = 7 };
        weapon.Load(weaponRecords);
        return (hero, weapon);
    }

    // ---- bounce and pierce ----

    [Theory]
    [InlineData(EffectID.Bouncing, StatType.Bouncing, 0f)]
    [InlineData(EffectID.Bouncing, StatType.Bouncing, 1f)]
    [InlineData(EffectID.Piercing, StatType.Piercing, 0f)]
    [InlineData(EffectID.Piercing, StatType.Piercing, 1f)]
    public void AShotBonusGoesToTheWeaponOrItsHeroAndLeavesWhenThatWeaponIsSold(EffectID id, StatType stat, float global)
    {
        // Global chooses the holder: 1 puts the bonus of 2 on the parent hero, 0 keeps it on the
        // weapon. Both units are checked below, so a bonus given to both would fail.
        var (hero, weapon) = Armed(Record(id, TriggerType.Start, false, (P.Number, 2), (P.Global, global)));
        var holder = global == 1f ? hero : weapon;
        var other = global == 1f ? weapon : hero;
        Assert.Equal((2f, 0f), (holder.Stat(stat), other.Stat(stat)));
        EventBus.Emit(GameEvents.RecycleWeapon, 8);        // another weapon id: stays
        Assert.Equal(2f, holder.Stat(stat));
        // The event goes out while both units stay loaded, so the drop to 0 comes from the
        // matching id and not from a Disable.
        EventBus.Emit(GameEvents.RecycleWeapon, 7);
        Assert.Equal(0f, holder.Stat(stat));
    }

    [Fact]
    public void AGlobalBonusLeavesTheHeroWhenItsWeaponIsDisabledAndItsListenerGoes()
    {
        var (hero, weapon) = Armed(Record(EffectID.Bouncing, TriggerType.Start, false, (P.Number, 3), (P.Global, 1)));
        Assert.Equal(3f, hero.Stat(StatType.Bouncing));
        // The hero stays loaded; only the weapon that lent the bonus goes. Its effect has to undo
        // a change it made on another unit.
        weapon.Disable();
        Assert.Equal(0f, hero.Stat(StatType.Bouncing));
        // The count covers the whole bus for this event, so a listener left by any other unit
        // would break it too.
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.RecycleWeapon));
    }

    // ---- on-hit projectiles and healing ----

    [Fact]
    public void AChainLightningStartsFromTheAttackerSkipsTheFirstVictimAndHitsForItsFormula()
    {
        var (_, weapon) = Armed(Record(EffectID.ChainLightning, TriggerType.Hit, false,
            (P.Number, 3), (P.Damage, 4), (P.Percent, 50), (P.StatType, F(StatType.Luck))));
        // Set after the record was loaded, so the stat share must be read later than Load. The hop
        // damage becomes 4 + 50% of 10 = 9.
        weapon.SetStat(StatType.Luck, 10);
        weapon.Position = new Vector3(1, 2, 0);
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        // The hit is run on the victim's controller with the attacker passed in, although the
        // record belongs to the weapon.
        victim.EffectController.RunHitFrom(weapon);
        var chain = Assert.Single(bullets.Chains);
        Assert.Equal((new Vector3(1, 2, 0), 3, true), (chain.Position, chain.Hops, chain.EndsOnLastHop));
        // The first victim has already taken the hit itself, so the chain must be told to pass
        // over it.
        Assert.Same(victim, Assert.Single(chain.Skipped));
        var next = new FakeUnit(CharacterType.Enemy);
        chain.OnHop!(next);
        // A hop can arrive without a target; the callback has to accept null and do no damage,
        // which leaves the one entry checked below.
        chain.OnHop(null);
        Assert.Equal(new[] { "fixed 9" }, next.Hits);
    }

    [Fact]
    public void ThrownSpikesLeaveTheAttackerEachWorthItsHerosStat()
    {
        var (hero, weapon) = Armed(Record(EffectID.ThrowSpike, TriggerType.Hit, false, (P.Number, 4), (P.StatType, F(StatType.BaseDamage))));
        // Hero and weapon get different values, 12 and 3, so the "fixed 12" below can only come
        // from the hero's stat, while the start position is the weapon's.
        hero.SetStat(StatType.BaseDamage, 12);
        weapon.SetStat(StatType.BaseDamage, 3);
        weapon.Position = new Vector3(-3, 0, 0);
        // The victim stands away from the weapon, so a spike that started at the victim would show
        // up in the position check.
        var victim = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(5, 0, 0) };
        victim.Load();
        victim.EffectController.RunHitFrom(weapon);
        Assert.Equal(4, bullets.Made.Count);
        foreach (var spike in bullets.Made)
        {
            Assert.Equal((EnumBase.BulletSpecial.Spike, new Vector3(-3, 0, 0), true), (spike.Kind, spike.Position, spike.EndsOnContact));
            // Only the length is pinned, to three decimals: directions must be normalised, but
            // their angles are left open.
            Assert.Equal(1f, spike.Direction.Length(), 3);
        }
        var struck = new FakeUnit(CharacterType.Enemy) { Side = weapon };
        bullets.Made[0].Touch(struck);
        Assert.Equal(new[] { "fixed 12" }, struck.Hits);
        // Its own side is never hurt: a spike that meets the hero flies on.
        bullets.Made[1].Touch(hero);
        bullets.Made[2].Touch(weapon);
        Assert.Empty(hero.Hits);
        Assert.Empty(weapon.Hits);
    }

    [Fact]
    public void ThrowSpikeWithoutAnAttackerThrowsNothing()
    {
        var spike = new EffectThrowSpike();
        var unit = new FakeUnit(CharacterType.Weapon);
        // The effect is set up by hand and executed with no hit before it, so it has no attacker.
        // Number is 4, so the empty result does not come from a count of zero.
        spike.SetEffectData(unit, Record(EffectID.ThrowSpike, TriggerType.Hit, false, (P.Number, 4)));
        spike.Execute();
        Assert.Empty(bullets.Made);
    }

    [Fact]
    public void LifeStealHealsTheHeroWhoseWeaponHit()
    {
        var (hero, weapon) = Armed(Record(EffectID.LifeSteal, TriggerType.Hit, false, (P.Number, 3)));
        // Hero and victim both sit at half health, which leaves room to heal and would also show a
        // heal given to the wrong one. Number 3 makes 50 into 53.
        hero.CurrentHealth = 50;
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        victim.CurrentHealth = 50;
        victim.EffectController.RunHitFrom(weapon);
        Assert.Equal((53f, 50f), (hero.CurrentHealth, victim.CurrentHealth));
    }

    // ---- reactions ----

    [Fact]
    public void AnExplosionHitsTheVictimAndTheAttackersFoesAroundItForTheFlatPartAndTheStatShare()
    {
        var (_, weapon) = Armed(Record(EffectID.Explode, TriggerType.Hit, false,
            (P.Radius, 2), (P.Damage, 10), (P.Percent, 50), (P.StatType, F(StatType.Luck))));
        // Damage is 10 + 50% of 40 = 30, again from a stat set after loading.
        weapon.SetStat(StatType.Luck, 40);
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        var near = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(1.5f, 0, 0) };
        var far = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(3, 0, 0) };
        // The victim is in the search list as well as being the unit hit, so its single entry
        // proves it is not struck twice. near at 1.5 lies inside Radius 2; far at 3 is listed too
        // but must be left out.
        weapon.Around.AddRange(new IAbilityUnit[] { victim, near, far });
        victim.EffectController.RunHitFrom(weapon);
        Assert.Equal(new[] { "fixed 30" }, victim.Hits);
        Assert.Equal(new[] { "fixed 30" }, near.Hits);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void AKnockBackStopsTheUnitUntilAFifthOfASecondAfterTheLastHit()
    {
        var (_, weapon) = Armed(Record(EffectID.KnockBack, TriggerType.Hit, false));
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        victim.EffectController.RunHitFrom(weapon);
        Frames(1, 0.1f);
        Assert.True(victim.IsLockMove);
        // The second hit comes at 0.1 s and restarts the lock, moving its end from 0.2 s to 0.3 s.
        // The last check is made at 0.4 s, one frame clear of that end.
        victim.EffectController.RunHitFrom(weapon);
        Frames(1, 0.1f);
        Assert.True(victim.IsLockMove);                     // 0.2 s after the first hit, 0.1 s after the second
        Frames(2, 0.1f);
        Assert.False(victim.IsLockMove);
    }

    [Fact]
    public void ABulletOutOfTheDeadStartsThereEndsAtItsFirstContactAndSparesFriends()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.FireBulletWhenEnemyDie, TriggerType.KillEnemy, false, (P.StatType, F(StatType.Luck))));
        // A second instance is set up by hand with the same record so that Fire can be called
        // directly with a position. The single bullet below shows that loading the hero fired
        // none.
        var effect = new EffectFireBulletWhenEnemyDie();
        effect.SetEffectData(hero, Record(EffectID.FireBulletWhenEnemyDie, TriggerType.KillEnemy, false, (P.StatType, F(StatType.Luck))));
        effect.Fire(new Vector3(4, 4, 0));
        var bullet = Assert.Single(bullets.Made);
        Assert.Equal((new Vector3(4, 4, 0), true), (bullet.Position, bullet.EndsOnContact));
        var foe = new FakeUnit(CharacterType.Enemy) { Side = hero };
        var friend = new FakeUnit(CharacterType.Pet);
        // The friend is touched first: the foe's hit afterwards shows that this contact did not
        // use the bullet up.
        bullet.Touch(friend);
        bullet.Touch(foe);
        Assert.Empty(friend.Hits);
        // The damage goes out by stat type here, not as a number worked out beforehand like the
        // "fixed" hits of the other tests.
        Assert.Equal(new[] { "stat Luck" }, foe.Hits);
    }

    // ---- spawners ----

    [Theory]
    [InlineData(3, 20f, new[] { -20f, 0f, 20f })]
    [InlineData(1, 20f, new[] { 0f })]
    [InlineData(2, 30f, new[] { -15f, 15f })]
    public void GrenadesFanAroundTheFacing(int number, float spread, float[] degrees)
    {
        // Facing along +Y is 90 degrees, which is why 90 is subtracted from the measured angles.
        // The spread is the step between neighbours, centred on the facing: two grenades 30 apart
        // fly at -15 and 15.
        var hero = new FakeUnit(CharacterType.Hero) { FacingDirection = Vector3.UnitY };
        hero.Load(Record(EffectID.ExtraGrenades, TriggerType.Start, false, (P.Time, 1), (P.Number, number), (P.AngleSpread, spread), (P.Percent, 100)));
        // Ten frames of 0.11 s make 1.1 s, just past the Time of 1, so rounding in the summed
        // frame times cannot hold back the first volley.
        Frames(10, 0.11f);
        // Take looks at the first volley only, and its order counts: lowest angle first. Rounding
        // to whole degrees removes the float error of the trigonometry.
        var thrown = bullets.Made.Take(number).Select(b => MathF.Round(MathF.Atan2(b.Direction.Y, b.Direction.X) * 180f / MathF.PI - 90f)).ToArray();
        Assert.Equal(degrees, thrown);
    }

    [Fact]
    public void MinesAreLaidOnlyWhileAWaveRunsAndBlastForTheWholeStatShare()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.SetStat(StatType.BaseDamage, 33);
        // Number is a percentage of the stat: 150% of 33 is 49.5, and the fraction is dropped,
        // giving the 49 checked below.
        hero.Load(Record(EffectID.SummonMine, TriggerType.Start, false, (P.Number, 150), (P.StatType, F(StatType.BaseDamage)), (P.Time, 1), (P.Radius, 2)));
        Frames(10, 0.105f);
        Assert.Single(bullets.Made);
        EventBus.Emit(GameEvents.WaveClear);
        // About 3.15 s pass, room for three more mines if the timer ignored WaveClear.
        Frames(30, 0.105f);
        Assert.Single(bullets.Made);
        EventBus.Emit(GameEvents.CreateWave);
        Frames(10, 0.105f);
        Assert.Equal(2, bullets.Made.Count);

        var mine = bullets.Made[0];
        Assert.Equal(Vector3.Zero, mine.Direction);
        var near = new FakeUnit(CharacterType.Enemy) { Position = new Vector3(1, 0, 0) };
        var stepper = new FakeUnit(CharacterType.Enemy);
        // Added after the mine was laid, so the blast has to search for its targets when it goes
        // off. The stepper is not in that list and must still be hit.
        hero.Around.Add(near);
        mine.Touch(stepper);
        Assert.False(mine.IsActive);
        Assert.Equal(new[] { "fixed 49" }, stepper.Hits);
        Assert.Equal(new[] { "fixed 49" }, near.Hits);
    }

    [Fact]
    public void ASpikeSlowsWhatItHitsForGood()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.SummonSpike, TriggerType.Start, false, (P.Number, 2), (P.Percent, 10), (P.Time, 1), (P.Cap, -15)));
        Frames(10, 0.105f);
        Assert.Equal(2, bullets.Made.Count);
        var victim = new FakeUnit(CharacterType.Enemy);
        victim.Load();
        bullets.Made[0].Touch(victim);
        Assert.Equal(-15f, victim.Stat(StatType.MoveSpeed));
        // Ten seconds pass without the slow wearing off. Only one of the two spikes touched the
        // victim, hence -15 and not -30.
        Frames(100, 0.1f);
        Assert.Equal(-15f, victim.Stat(StatType.MoveSpeed));
    }

    [Fact]
    public void AWeaponsCopyOfAHerosRecordSpawnsAndHealsNothing()
    {
        var (_, weapon) = Armed(Record(EffectID.SummonMine, TriggerType.Start, false, (P.Number, 100), (P.Time, 0.5f)),
            Record(EffectID.ExtraGrenades, TriggerType.Start, false, (P.Number, 2), (P.Time, 0.5f)));
        weapon.CurrentHealth = 50;
        weapon.EffectController.InitGroupEffect(new[] { Record(EffectID.HealingWhenPickCandy, TriggerType.Start, false, (P.Number, 5)) });
        // Two seconds are four times the 0.5 s Time of the spawners, so a timer running on the
        // weapon would have made bullets.
        Frames(20, 0.1f);
        Assert.Empty(bullets.Made);
        Assert.Equal(50f, weapon.CurrentHealth);
    }

    // ---- health over the waves ----

    [Fact]
    public void DamagePerSecondTicksEachSecondOnThePhysicsStepWithItsText()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.TakeDamagePerSecond, TriggerType.Start, false, (P.Number, 5)));
        // Fifty physics steps make one second, so step 49 is the last one before the first tick.
        PhysicsSteps(49);
        Assert.Equal(100f, hero.CurrentHealth);
        PhysicsSteps(1);
        Assert.Equal(95f, hero.CurrentHealth);
        Assert.Equal(("- 5", TextColor.SubHealth), Assert.Single(texts.Shown));
        hero.Disable();
        PhysicsSteps(100);
        Assert.Equal(95f, hero.CurrentHealth);

        // The same record on a weapon must cost it nothing, even over two seconds.
        var (_, weapon) = Armed(Record(EffectID.TakeDamagePerSecond, TriggerType.Start, false, (P.Number, 5)));
        PhysicsSteps(100);
        Assert.Equal(100f, weapon.CurrentHealth);
    }

    [Theory]
    [InlineData(-50f, 80f, 40f)]
    [InlineData(25f, 80f, 100f)]
    public void EachWaveStartTakesOrGivesAShareOfCurrentHealth(float percent, float health, float after)
    {
        var hero = new FakeUnit(CharacterType.Hero);
        // The maximum is raised to 200 so that it does not cap the second row: 80 + 25% of 80 =
        // 100. In the first row 50% of the current 80 is taken, not of the maximum. Health must be
        // set before Load, because the share is applied there.
        hero.SetStat(StatType.Hp, 200);
        hero.CurrentHealth = health;
        hero.Load(Record(EffectID.StartWaveWithCurrentHp, TriggerType.Start, false, (P.Number, percent)));
        Assert.Equal(after, hero.CurrentHealth);
    }

    [Fact]
    public void MaximumHealthChangesFromEachWaveStartToItsClear()
    {
        var hero = new FakeUnit(CharacterType.Hero);
        hero.Load(Record(EffectID.StartWaveWithHp, TriggerType.Start, false, (P.Number, 20)));
        // Loading already counts as a wave start, so the CreateWave that follows must not add a
        // second 20.
        Assert.Equal(120f, hero.MaxHealth, 3);
        EventBus.Emit(GameEvents.CreateWave);
        Assert.Equal(120f, hero.MaxHealth, 3);
        EventBus.Emit(GameEvents.WaveClear);
        Assert.Equal(100f, hero.MaxHealth, 3);
        EventBus.Emit(GameEvents.CreateWave);
        Assert.Equal(120f, hero.MaxHealth, 3);
        // Disabled in the middle of a wave, the effect has to take its bonus back without waiting
        // for WaveClear.
        hero.Disable();
        Assert.Equal(100f, hero.MaxHealth, 3);
    }

    /// <summary>
    /// 10% of 125 is 12.5 and goes to 12, while 13.5 goes to 14; rounding halves up would give 13
    /// for the first. The float 0.1 is slightly more than a tenth, so a product kept in double
    /// would lie just above 12.5 and round to 13.
    /// </summary>
    [Theory]
    [InlineData(10f, 125, 12)]
    [InlineData(10f, 135, 14)]
    [InlineData(0f, 500, 0)]
    public void WaveStartInterestRoundsHalvesToEven(float number, long held, int interest) =>
        Assert.Equal(interest, EffectGainCandyStartWave.Interest(number / 100f, held));
}
