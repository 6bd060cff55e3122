/*
 * Pins down the fight's rules for bullets, hero, enemies and weapons in a headless arena. A test
 * usually opens an ArenaRun, begins a battle, spawns its units, and then calls the contact and
 * touch handlers directly, so a hit does not wait for a physics frame. Delays are played by
 * stepping AbilityRunner.Frame by hand, which takes game time first and real time second.
 * FactorEnemy stands in for a foe where the damage factor matters, and HeroProbe reads a unit's
 * hit box. The battle must begin before units or bullets are made, since they draw on what it sets
 * up.
 */
using System.Numerics;
using System.Text.Json;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Fight;

/// <summary>An enemy that records the factor of every hit instead of taking it.</summary>
public sealed class FactorEnemy : Enemy
{
    /// <summary>
    /// Kept in order of arrival, so a test can check both the number of hits and each one's share.
    /// </summary>
    public readonly List<float> factors = new();

    /// <summary>
    /// Health is left alone, so the target outlives any number of hits and stays a valid contact.
    /// </summary>
    public override void TakeDame(Character attacker, float percentDamage) => factors.Add(percentDamage);
}

/// <summary>Staged shots, bullet flights, the hero's earnings, the enemy's touch and the weapons' sounds.</summary>
public sealed class FightRulesTests : Records.RecordsTestBase
{
    /// <summary>
    /// Builds a foe by hand with just what a bullet contact needs: the enemy layer, a trigger
    /// circle and a container that names it as the hit box.
    /// </summary>
    private static FactorEnemy Target(Vector3 at)
    {
        var go = new GameObject("target") { layer = Layers.Enemy };
        go.transform.position = at;
        var unit = go.AddComponent<FactorEnemy>();
        var hitBox = go.AddComponent<CircleCollider2D>();
        hitBox.radius = 0.4f;
        hitBox.isTrigger = true;
        go.AddComponent<CharacterTransformContainer>().hitBox = hitBox;
        // Brings the physics up to date with the new position at once, because tests go on without
        // running a frame.
        Physics2D.SyncTransforms();
        return unit;
    }

    /// <summary>
    /// Works only for units that have a container with a hit box; any other unit throws here.
    /// </summary>
    private static Collider2D HitBox(Character unit) => unit.CharacterTransformContainer!.hitBox!;

    /// <summary>
    /// Takes a bullet from the battle's own source, which has to be in place, so call it after
    /// run.Battle().
    /// </summary>
    private static BulletLinearMovement Bullet(Vector3 at)
    {
        var bullet = (BulletLinearMovement)CharacterAction.BulletSource!.GenBulletLinear(CharacterType.Weapon, 0)!;
        bullet.Position = at;
        return bullet;
    }

    /// <summary>
    /// Puts the hero in a far corner, away from the staged targets. Bonuses are in percent:
    /// piercing 50 turns a later hit's factor into 1.5. A zero adds no modifier at all.
    /// </summary>
    private static Hero Shooter(float piercing = 0f, float bouncing = 0f)
    {
        var hero = UnitArena.SpawnHero(0, new Vector3(-8f, -8f, 0f));
        var stats = hero.CharacterStatController;
        if (piercing != 0f) stats.AddStatModifier(StatType.PiercingDamage, new StatModBaseAdd(piercing), false, true);
        if (bouncing != 0f) stats.AddStatModifier(StatType.BouncingDamage, new StatModBaseAdd(bouncing), false, true);
        return hero;
    }

    /// <summary>
    /// Launches along +X. The three counts say how many further hits the bullet has in each kind of
    /// stage, on top of its first.
    /// </summary>
    private static void Fire(BulletLinearMovement bullet, Character target, Character shooter, int ricochet, int bouncing, int piercing) =>
        bullet.LaunchProjectile(CharacterAbilityUnit.Of(target), CharacterAbilityUnit.Of(shooter), Vector3.UnitX, ricochet, bouncing, piercing);

    [Fact]
    public void ACopyOfAUnitIsItsOwnAbilityUnit()
    {
        var original = Target(Vector3.Zero);
        var seen = CharacterAbilityUnit.Of(original);
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<FactorEnemy>()!;

        // Asked again after the copy, to show that the copy's unit did not replace the original's.
        Assert.Same(seen, CharacterAbilityUnit.Of(original));
        Assert.NotSame(seen, CharacterAbilityUnit.Of(copy));
        // A copy that kept the original's cached unit would send its hits to the wrong character.
        Assert.Same(copy, CharacterAbilityUnit.Of(copy).character);
        Assert.Same(CharacterAbilityUnit.Of(copy), CharacterAbilityUnit.Of(copy));
    }

    /// <summary>
    /// A bullet with piercing 2 has three hits in it: the first at 1, the next two at 1 + 50 / 100
    /// = 1.5. With piercing 0 the first hit ends it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f })]
    [InlineData(2, new[] { 1f, 1.5f, 1.5f })]
    public void A_staged_shot_hits_once_per_stage_with_its_factor_then_returns(int piercing, float[] factors)
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter(piercing: 50f);
        var targets = Enumerable.Range(0, factors.Length).Select(i => Target(new Vector3(2f + 2f * i, 0f, 0f))).ToArray();
        var bullet = Bullet(Vector3.Zero);
        Fire(bullet, targets[0], hero, 0, 0, piercing);
        // An ally on the way does not stop it.
        bullet.OnTriggerEnter2D(HitBox(hero));
        Assert.True(bullet.IsActive);
        foreach (var t in targets) bullet.OnTriggerEnter2D(HitBox(t));
        // The lists are joined in target order, so a missed target or a double hit changes the
        // length and fails.
        Assert.Equal(factors, targets.SelectMany(t => t.factors).ToArray());
        Assert.False(bullet.IsActive);
    }

    [Fact]
    public void A_straight_bullet_faces_its_flight_after_an_outside_turn_and_a_new_aim()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        var bullet = Bullet(Vector3.Zero);
        // What setting the angle straight on the transform gives, bit for bit.
        var plain = new GameObject("plain").transform;
        Quaternion Facing(float x, float y)
        {
            // Atan2 gives radians and the transform takes degrees: (0.3, 1) is about 73.3 degrees,
            // (-1, -0.2) about -168.7.
            plain.angleZ = MathF.Atan2(y, x) * (180f / MathF.PI);
            return plain.rotation;
        }

        bullet.SetData(0.3f, 1f, 0f, hero, null);
        bullet.BatchUpdate();
        Assert.Equal(Facing(0.3f, 1f), bullet.transform.rotation);
        // A skill turns it between frames: the next frame faces the flight again.
        bullet.RotationDegrees = 10f;
        // The direction has not changed since the last update, so skipping the rotation for an
        // unchanged direction would leave the bullet at 10 degrees.
        bullet.BatchUpdate();
        Assert.Equal(Facing(0.3f, 1f), bullet.transform.rotation);
        bullet.SetData(-1f, -0.2f, 0f, hero, null);
        bullet.BatchUpdate();
        Assert.Equal(Facing(-1f, -0.2f), bullet.transform.rotation);
    }

    [Fact]
    public void A_bouncing_stage_heads_for_its_target_and_leaves_the_bullet_to_the_next_stage_after_its_hit()
    {
        // The bullet has three hits to give: its first, one bounce and one pierce. It starts on
        // top of the first foe and flies up, so a turn to +X can only come from the bouncing
        // stage.
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter(piercing: 50f);
        var first = Target(new Vector3(3f, 3f, 0f));
        var far = Target(new Vector3(9f, 3f, 0f));
        var bullet = Bullet(new Vector3(3f, 3f, 0f));
        bullet.LaunchProjectile(CharacterAbilityUnit.Of(far), CharacterAbilityUnit.Of(hero), Vector3.UnitY, 0, 1, 1);
        bullet.OnTriggerEnter2D(HitBox(first));
        // The bouncing stage aims from the bullet at its target, not at a point taken as a direction.
        var d = Vector3.Normalize(bullet.direction);
        // From (3, 3) to (9, 3) the aim is (1, 0). Using the target's position as a direction
        // would give about (0.95, 0.32).
        Assert.Equal(1f, d.X, 3);
        Assert.Equal(0f, d.Y, 3);

        // Placed only now, so it could not have been chosen as the target when the bounce was
        // aimed.
        var second = Target(new Vector3(6f, 3f, 0f));
        bullet.OnTriggerEnter2D(HitBox(second));
        Assert.True(bullet.IsActive);
        // The piercing stage alone owns the bullet now: a contact with an ally neither re-aims nor ends it.
        var before = bullet.direction;
        bullet.OnTriggerEnter2D(HitBox(hero));
        Assert.Equal(before, bullet.direction);
        bullet.OnTriggerEnter2D(HitBox(far));
        Assert.Equal(new[] { 1f }, first.factors);
        // The bounce hits at 1 because this shooter has no bouncing bonus; its 50 percent counts
        // for the piercing hit alone.
        Assert.Equal(new[] { 1f }, second.factors);
        Assert.Equal(new[] { 1.5f }, far.factors);
        Assert.False(bullet.IsActive);
    }

    /// <summary>
    /// Five units at speed 0 have no finite flight time, and no distance at speed 8 takes none.
    /// Both must still land.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(8f, 0f)]
    public void A_lob_without_speed_or_distance_lands_on_its_first_frame(float speed, float distance)
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var lob = PoolManager.Spawn(Templates.Load(BulletTemplates.LobPath)!).GetComponent<BulletBezierMovement>()!;
        var start = new GameObject("start").transform;
        var end = new GameObject("end").transform;
        end.position = new Vector3(distance, 0f, 0f);
        int landed = 0;
        // The contact is null because the lob reached its end point instead of touching something.
        lob.SetData(start, end, speed, (contact, _) => { Assert.Null(contact); landed++; });
        lob.BatchUpdate();
        // A second update must not report the landing again.
        lob.BatchUpdate();
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_homing_shot_of_two_hops_touches_two_foes_passes_its_own_side_and_one_of_none_ends_at_once()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        var a = Target(new Vector3(2f, 0f, 0f));
        var b = Target(new Vector3(4f, 0f, 0f));
        var template = Templates.Load(BulletTemplates.HomingPath)!;
        var homing = PoolManager.Spawn(template).GetComponent<BulletRicochetMovement>()!;
        homing.SetDisableFinishMove(true);
        var touched = new List<Character?>();
        homing.SetData(hero, 2, (contact, _) => touched.Add(BaseBulletMovement.UnitOf(contact)));
        // The target is chosen inside SetData, before any frame runs.
        Assert.Same(a, homing.target);
        // Flying through its own shooter is no hop and no hit.
        homing.OnTriggerEnter2D(HitBox(hero));
        homing.OnTriggerEnter2D(HitBox(a));
        // Touching the same foe again spends no hop, or the shot would end before it reached b.
        homing.OnTriggerEnter2D(HitBox(a));
        Assert.Same(b, homing.target);
        homing.OnTriggerEnter2D(HitBox(b));
        Assert.Equal(new Character?[] { a, b }, touched);
        // The second foe uses up the last hop, and the shot is switched off in the same call.
        Assert.False(homing.gameObject.activeSelf);

        var idle = PoolManager.Spawn(template).GetComponent<BulletRicochetMovement>()!;
        // With no hops there is nothing to chase, and no callback is needed: the first update
        // retires it.
        idle.SetData(hero, 0, null);
        idle.BatchUpdate();
        Assert.False(idle.gameObject.activeSelf);
    }

    /// <summary>
    /// Both rows are exact halves, which go to the even neighbour: 2.5 pays 2 and 3.5 pays 4. Plain
    /// rounding up would pay 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void Wave_income_pays_the_nearest_even_crystals_and_experience_in_full(float income, int paid)
    {
        using var run = new ArenaRun(1);
        var battle = run.Battle();
        var hero = Shooter();
        hero.CharacterStatController.AddStatModifier(StatType.Income, new StatModBaseAdd(income), false, true);
        // Crystals and experience are compared with their values before the payout, since the hero
        // and the battle may not start at zero.
        long crystals = battle.tradeItem!.numberCrystal;
        int exp = hero.CharacterLevel.ExpCurrent;
        hero.WaveClear();
        Assert.Equal(crystals + paid, battle.tradeItem.numberCrystal);
        Assert.Equal(exp + paid, hero.CharacterLevel.ExpCurrent);
    }

    /// <summary>
    /// The sum is rounded, not the share: 5 + 0.5 = 5.5 goes to 6 and 15 + 1.5 = 16.5 to 16.
    /// Rounding the share first would give 5 and 17.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 5)]
    [InlineData(10f, 5, 6)]
    [InlineData(10f, 15, 16)]
    public void Experience_gain_adds_its_share_with_halves_to_even(float expGain, int earned, int added)
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        if (expGain != 0f) hero.CharacterStatController.AddStatModifier(StatType.ExpGain, new StatModBaseAdd(expGain), false, true);
        int gained = 0;
        // Adds up what the event reports, so the result does not depend on how the level spends
        // the points.
        hero.CharacterLevel.OnEntityExpGain += (_, e) => gained += e.ExpGained;
        hero.EarnExp(earned);
        Assert.Equal(added, gained);
    }

    [Fact]
    public void The_standing_bonus_comes_once_when_the_hero_stops_and_leaves_once_when_it_runs()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        // The hero's own standing record, as the tables give it.
        var own = InfoManager.GetMainEffectCharacter(CharacterType.Hero, hero.id, hero.rarity)!
            .Single(e => e.effectId == EffectID.BonusStatWhileStanding);
        var stat = (StatType)own.GetEffectParam(EnumBase.EffectParam.StatType)!.value;
        float amount = own.GetEffectParam(EnumBase.EffectParam.StatValue)!.value;
        var stats = hero.CharacterStatController;
        // Running first: a hero object used before may have stood still last.
        GameServices.Current.Battle.Stick = Vector3.UnitX;
        // CanMove reads the stick and adds or removes the bonus, so each change of the stick needs
        // a call before its effect shows.
        hero.CanMove();
        // Taken while running, so it is the stat without the bonus.
        float plain = stats.GetCacheStat(stat);
        JoystickInput.Release();
        hero.CanMove();
        var bonus = (EffectBonusStatWhileStanding)Assert.Single(hero.CharacterEffectController.GetListEffect(EffectID.BonusStatWhileStanding)!);
        // canAdd is false while the bonus is applied and true once it has been taken off, which is
        // what stops a second add.
        Assert.False(bonus.canAdd);
        Assert.Equal(plain + amount, stats.GetCacheStat(stat), 3);
        // Still standing: another call must neither add a second effect nor raise the stat again.
        hero.CanMove();
        Assert.Single(hero.CharacterEffectController.GetListEffect(EffectID.BonusStatWhileStanding)!);
        Assert.Equal(plain + amount, stats.GetCacheStat(stat), 3);
        GameServices.Current.Battle.Stick = Vector3.UnitX;
        hero.CanMove();
        Assert.True(bonus.canAdd);
        Assert.Equal(plain, stats.GetCacheStat(stat), 3);

        // A second record of the same bonus (a bought item) folds into the first: its amount adds, its stat stays.
        hero.AddNewEffectData(new[] { own });
        JoystickInput.Release();
        hero.CanMove();
        // The record stays: the next stop brings the same bonus back.
        Assert.False(bonus.canAdd);
        Assert.Single(hero.CharacterEffectController.GetEffectDatas(TriggerType.Standing));
        Assert.Equal(plain + 2 * amount, stats.GetCacheStat(stat), 3);
        GameServices.Current.Battle.Stick = Vector3.UnitX;
        hero.CanMove();
        // The whole doubled amount has to leave, not just the first record's share.
        Assert.Equal(plain, stats.GetCacheStat(stat), 3);
    }

    [Fact]
    public void An_enemy_touches_the_hero_at_most_once_per_touch_pause()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Common, hero.Position);
        // Two halves make one full pause, so the touches below fall at its start, middle and end.
        float half = enemy.delayTimeCollision / 2f;
        int hits = 0;
        hero.CharacterEventController.OnTakeDamage += () => hits++;
        enemy.Touch(HitBox(hero));
        // No time has passed since the first touch, so this one is ignored.
        enemy.Touch(HitBox(hero));
        Assert.Equal(1, hits);
        AbilityRunner.Frame.Step(half, half);
        enemy.Touch(HitBox(hero));
        Assert.Equal(1, hits);
        AbilityRunner.Frame.Step(half, half);
        enemy.Touch(HitBox(hero));
        Assert.Equal(2, hits);
        enemy.state.isDead = true;
        // More than enough time passes for the pause to end, so only the enemy's death can hold
        // back the next touch.
        AbilityRunner.Frame.Step(2 * half, 2 * half);
        enemy.Touch(HitBox(hero));
        Assert.Equal(2, hits);
    }

    [Fact]
    public void Two_enemies_touching_the_hero_hit_it_independently()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = Shooter();
        var one = UnitArena.SpawnEnemy(0, Rarity.Common, hero.Position);
        var two = UnitArena.SpawnEnemy(0, Rarity.Common, hero.Position);
        // In pauses, one hits at 0 and 1, two at 0.5 and 1.5. At 1 the second enemy is only half
        // way through its own pause, so the count there is 3, not 4.
        float half = one.delayTimeCollision / 2f;
        int hits = 0;
        hero.CharacterEventController.OnTakeDamage += () => hits++;
        one.Touch(HitBox(hero));
        AbilityRunner.Frame.Step(half, half);
        // A pause kept on the hero or shared by enemies would swallow this hit.
        two.Touch(HitBox(hero));
        AbilityRunner.Frame.Step(half, half);
        one.Touch(HitBox(hero));
        two.Touch(HitBox(hero));
        Assert.Equal(3, hits);
        AbilityRunner.Frame.Step(half, half);
        two.Touch(HitBox(hero));
        Assert.Equal(4, hits);
    }

    [Fact]
    public void Every_weapon_has_its_own_attack_sound()
    {
        // Skips the header, reads the weapon id from the third column and drops rows where it is
        // blank. Ids can repeat over rows, hence Distinct.
        var ids = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "assets", "Configs", "weapon_stats_collection.csv"))
            .Skip(1).Select(l => l.Split(',')[2]).Where(c => c.Length > 0).Select(int.Parse).Distinct().ToArray();
        // With no ids the checks below would pass without testing anything.
        Assert.NotEmpty(ids);
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Audio", "audio_manifest.json")));
        // ToDictionary throws on a repeated clip name, so names in the manifest must be unique.
        var clips = manifest.RootElement.GetProperty("clips").EnumerateArray().ToDictionary(c => c.GetProperty("name").GetString()!, c => c.GetProperty("file").GetString()!);
        var sounds = ids.Select(id => WeaponSkillController.SoundOf(id)).ToArray();
        Assert.All(sounds, s => Assert.True(s is not null && clips.ContainsKey(s.Value.ToString())));
        // Compares the files behind the names: two sounds that point to one file count as the same
        // and fail.
        Assert.Equal(ids.Length, sounds.Select(s => clips[s!.Value.ToString()]).Distinct().Count());
    }
}

/// <summary>
/// Drives a weapon's flame by hand: its contacts, its owner and the delay before it hides.
/// </summary>
public sealed class WeaponFlameTests : Records.RecordsTestBase
{
    [Fact]
    public void A_flame_hits_what_enters_it_and_hides_a_moment_after_it_stops()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var go = new GameObject("flame");
        var flame = go.AddComponent<WeaponFlame>();
        // Starts hidden, so StartFlame has to show the object itself.
        go.SetActive(false);
        var target = new GameObject("target") { layer = Layers.Enemy };
        var enemy = target.AddComponent<FactorEnemy>();
        var box = target.AddComponent<CircleCollider2D>();

        flame.StartFlame();
        flame.OnTriggerEnter2D(box);
        // Until it has an owner the flame hits nothing, as there is no attacker to name.
        Assert.Empty(enemy.factors);
        flame.myCharacter = hero;
        flame.OnTriggerEnter2D(box);
        Assert.Equal(new[] { 1f }, enemy.factors);

        flame.StopFlame();
        // The hide comes later than 0.2 seconds and, as the last step shows, by 0.31.
        AbilityRunner.Frame.Step(0.2f, 0.2f);
        Assert.True(go.activeSelf);
        // Flaming again before the hide cancels it.
        flame.StartFlame();
        // 0.4 seconds since the first stop: a hide that was still pending would have happened by
        // now.
        AbilityRunner.Frame.Step(0.2f, 0.2f);
        Assert.True(go.activeSelf);
        flame.StopFlame();
        AbilityRunner.Frame.Step(0.31f, 0.31f);
        Assert.False(go.activeSelf);
    }
}

/// <summary>The hero's weapon slots, death and revive, and the enemy's way out.</summary>
public sealed class HeroLifeTests : Records.RecordsTestBase
{
    // A ranged weapon holds its fire at a target beyond its range and only turns to it; a melee one strikes at any distance.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_a_ranged_weapon_holds_its_attack_at_a_target_out_of_range(int weaponId, bool attacks)
    {
        using var run = new ArenaRun(1);
        run.Battle(40f);
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var weapon = hero.SpawnWeapon(weaponId, Rarity.Common)!;
        // Confirms that the ids stand for the two classes the test is about, in case the tables
        // change.
        Assert.Equal(attacks ? WeaponClass.Melee : WeaponClass.Range, weapon.WeaponClass);
        // Inside what the weapon sees (its range) but past where it strikes (its range less one unit).
        float range = weapon.CharacterStatController.Range;
        // With a range of 5, say, the enemy stands at 4.6: seen, but beyond the 4 at which the
        // weapon strikes.
        UnitArena.SpawnEnemy(0, Rarity.Common, weapon.Position + new Vector3(range - 0.4f, 0f, 0f));
        Assert.True(run.Host.RunUntil(() => weapon.CharacterTargetController.HasTarget(), 50));
        Assert.False(weapon.CharacterTargetController.IsInRangeAttack());
        // The cooldown is over, so distance alone decides the result below.
        Assert.True(weapon.CharacterSkillController.CanAttack());
        Assert.Equal(attacks, weapon.CanAttack());
    }

    [Fact]
    public void Weapons_move_into_the_layout_for_their_number()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        // Child n - 1 holds the layout for n weapons, and its children are the places in order of
        // the weapons.
        var slots = hero.CharacterTransformContainer!.slotWeapons!;
        var first = hero.SpawnWeapon(0, Rarity.Common)!;
        var second = hero.SpawnWeapon(3, Rarity.Common)!;
        Assert.Same(slots.GetChild(1).GetChild(1), second.transform.parent);
        var third = hero.SpawnWeapon(2, Rarity.Rare)!;
        // The third weapon moves the earlier ones too: first leaves the layout for two and takes
        // place 0 in the layout for three.
        Assert.Same(slots.GetChild(2).GetChild(0), first.transform.parent);
        Assert.Same(slots.GetChild(2).GetChild(2), third.transform.parent);
        // An id the tables do not know gives null and leaves the hero's weapons alone.
        Assert.Null(hero.SpawnWeapon(-1, Rarity.Common));

        // Id and rarity must both match: the hero's weapon 3 is Common, so asking for a Rare one
        // removes nothing.
        hero.RecycleWeapon(3, Rarity.Rare);
        Assert.Equal(3, hero.weapons.Count);
        hero.RecycleWeapon(3, Rarity.Common);
        Assert.False(second.gameObject.activeSelf);
        // With two left the layout shrinks, and third moves up into the place second had.
        Assert.Same(slots.GetChild(1).GetChild(1), third.transform.parent);
        Assert.Same(hero, third.CharacterParent);
    }

    [Fact]
    public void A_dead_hero_ends_the_battle_half_a_second_later_unless_it_left_first()
    {
        using var run = new ArenaRun(1);
        var battle = run.Battle();
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var finished = new List<object?>();
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.FinishGame, d => finished.Add(d));
        hero.Die();
        // The battle counts as finished at once; only the event waits for the half second.
        Assert.True(battle.isFinishGame);
        Assert.True(hero.HitBoxOn());
        AbilityRunner.Frame.Step(0.4f, 0.4f);
        Assert.Empty(finished);
        AbilityRunner.Frame.Step(0.1f, 0.1f);
        // The event carries false, and 0.4 + 0.1 seconds is the first step at which it is due.
        Assert.Equal(new object?[] { false }, finished);

        hero.Die();
        // Leaving before the delay is over drops the second event, so the list keeps its one
        // entry.
        hero.gameObject.SetActive(false);
        AbilityRunner.Frame.Step(1f, 1f);
        Assert.Single(finished);
    }

    [Fact]
    public void Each_revive_gives_two_seconds_without_a_hit_box()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        hero.state.isDead = true;
        hero.ReviveHero();
        Assert.False(hero.state.isDead);
        Assert.False(hero.HitBoxOn());
        AbilityRunner.Frame.Step(1f, 1f);
        // One second into the first revive's two, so two re-enables are now pending, due at 2 and
        // 3 seconds.
        hero.ReviveHero();
        AbilityRunner.Frame.Step(1f, 1f);
        // The first revive's own re-enable is not cancelled by the second.
        Assert.True(hero.HitBoxOn());
        // Switched off by hand at 2 seconds, so that the second revive's re-enable at 3 can be
        // seen by itself.
        hero.SetActiveHitHox(false);
        AbilityRunner.Frame.Step(1f, 1f);
        Assert.True(hero.HitBoxOn());
    }

    [Fact]
    public void A_dead_enemy_flies_back_and_returns_to_its_pool_even_while_the_game_is_paused()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(3f, 0f, 0f));
        int dead = 0;
        // The event must carry the enemy itself, and the count shows that it is raised once.
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.EnemyDead, d => { Assert.Same(enemy, d); dead++; });
        var battle = ModeBaseManager.Instance!;
        int kills = battle.modeBaseTracking!.countDefeatEnemy;
        enemy.state.isDead = true;
        enemy.Die();
        Assert.Equal(1, dead);
        Assert.Equal(kills + 1, battle.modeBaseTracking.countDefeatEnemy);
        // The enemy leaves the battle's set as it dies, before its body has flown back.
        Assert.DoesNotContain(enemy, battle.enemies);
        enemy.DoReturnPool(0f);
        // Zero game time and 0.25 seconds of real time: this is how a pause looks, and the flight
        // must go on through it.
        AbilityRunner.Frame.Step(0f, 0.25f);
        Assert.True(enemy.gameObject.activeSelf);
        // Half way: half the size, pushed away from the hero's side.
        Assert.Equal(0.5f, enemy.transform.localScale.X, 2);
        AbilityRunner.Frame.Step(0f, 0.25f);
        Assert.False(enemy.gameObject.activeSelf);
        // The hero stands at the origin, so away from it means +X from the enemy's 3.
        Assert.Equal(3f + Enemy.FlyBackDistance, enemy.transform.position.X, 2);

        var again = UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(3f, 0f, 0f));
        // The pool hands out the same object, so the shrunken scale and the turn of the flight
        // must have been reset.
        Assert.Same(enemy, again);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(0f, again.transform.angleZ);
    }
}

internal static class HeroProbe
{
    /// <summary>
    /// Tells whether the collider is switched on, which is apart from whether the unit is alive or
    /// active.
    /// </summary>
    public static bool HitBoxOn(this Character unit) => unit.CharacterTransformContainer!.hitBox!.enabled;
}

/// <summary>
/// Covers a weapon's cast, its lock while the hero runs and its halo.
/// </summary>
public sealed class WeaponTests : Records.RecordsTestBase
{
    /// <summary>
    /// Keeps the names of the effects played and drops place and angle, which these tests do not
    /// check.
    /// </summary>
    private sealed class RecordingFx : IBattleFx
    {
        public readonly List<string> played = new();
        public void Play(string name, Vector3 position, float degrees) => played.Add(name);
    }

    [Fact]
    public void A_cast_flashes_the_muzzle_and_no_weapon_attacks_while_running_under_the_lock()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var fx = new RecordingFx();
        GameServices.Current.BattleEffects = fx;
        var hero = UnitArena.SpawnHero(0, Vector3.Zero);
        var weapon = hero.SpawnWeapon(0, Rarity.Common)!;
        var skills = weapon.CharacterSkillController;
        // Its first shot waits for a cooldown.
        for (int i = 0; i < 30 && !skills.CanAttack(); i++) AbilityRunner.Frame.Step(0.1f, 0.1f);
        Assert.True(skills.CanAttack());
        skills.CastSkill();
        // Exactly one effect per cast; a second flash would lengthen the list.
        Assert.Equal(new[] { WeaponSkillController.MuzzleFx }, fx.played);
        Assert.NotNull(WeaponSkillController.SoundOf(weapon.id));

        hero.CharacterEffectController.InitGroupEffect(new[]
        {
            new EffectData { effectId = EffectID.CantAttackWhileMove, triggerType = TriggerType.Start },
        });
        // The battle steps the hero (which reads the stick) before its weapons.
        GameServices.Current.Battle.Stick = Vector3.UnitX;
        // The hero has to read the stick first, because the weapon's lock follows the hero's state
        // and not the stick.
        hero.CanMove();
        Assert.False(weapon.CanAttack());
        Assert.True(skills.isLockAttack);
        JoystickInput.Release();
        hero.CanMove();
        // Called for its effect: the lock is worked out again inside CanAttack, so without this
        // call it would still read as locked.
        weapon.CanAttack();
        Assert.False(skills.isLockAttack);
    }

    [Fact]
    public void A_weapon_without_a_muzzle_effect_casts_without_a_flash()
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var fx = new RecordingFx();
        GameServices.Current.BattleEffects = fx;
        var weapon = UnitArena.SpawnHero(0, Vector3.Zero).SpawnWeapon(0, Rarity.Common)!;
        ((WeaponTransformContainer)weapon.CharacterTransformContainer!).fxMuzzle = "";
        var skills = weapon.CharacterSkillController;
        // Waits up to 30 steps of 0.1, three seconds in all, for the first cooldown; a cast before
        // that would prove nothing.
        for (int i = 0; i < 30 && !skills.CanAttack(); i++) AbilityRunner.Frame.Step(0.1f, 0.1f);
        skills.CastSkill();
        // The recorder keeps any name it is given, so an empty list means that Play was not called
        // at all.
        Assert.Empty(fx.played);
    }

    [Theory]
    [InlineData(Rarity.Common, "#e9e9e9")]
    [InlineData(Rarity.Rare, "#b400ff")]
    [InlineData(Rarity.Legend, "#00ff8a")]
    public void A_weapons_halo_takes_the_outline_colour_of_its_rarity(Rarity rarity, string hex)
    {
        using var run = new ArenaRun(1);
        run.Battle();
        var weapon = UnitArena.SpawnHero(0, Vector3.Zero).SpawnWeapon(0, rarity)!;
        var outline = ((WeaponTransformContainer)weapon.CharacterTransformContainer!).outline!;
        // The expected text goes through the same hex parser the game offers, so colours are
        // compared and not strings.
        Assert.Equal(Utils.GetColorWithHex(hex), outline.color);
    }
}
