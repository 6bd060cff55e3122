/*
 * Casts one skill action at a time in a small headless battle and checks what it leaves there:
 * bullets, skill objects, stats, positions, and whether the unit still counts as casting. Arena
 * builds the run, the battle and a hero, Cast gives a unit its action rows and starts the first,
 * and Frames then moves host and battle on together. Because time moves by hand, an assert
 * straight after Cast sees what the action does at once, and one after Frames sees what it does by
 * its timers. Battle, scene, event bus and services are shared state, so a test that makes a run
 * disposes it.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Tests.Fight;
using P = Qorv.Data.EnumBase.ActionParam;

namespace Qorv.Tests.Abilities;

/// <summary>The actions on the battle's real units in a headless arena: what they spawn, where it goes, which
/// clock it waits on and how each cast ends.</summary>
public sealed class ActionKindTests : Records.RecordsTestBase
{
    /// <summary>
    /// Steps that make up one second, so a 0.5 s wait is 25 frames. The tests check a few frames
    /// before or after a deadline instead of exactly on it, and changing this number moves all
    /// those margins.
    /// </summary>
    private const int FramesPerSecond = 50;

    /// <summary>
    /// Every value travels as a float, so a stat is passed as its enum value cast to float. With no
    /// pairs the row holds an empty parameter array, not null.
    /// </summary>
    private static ActionCharacterElementConfig Row(ActionType type, params (P, float)[] ps) => new()
    {
        actionType = type,
        actionParamConfigs = ps.Select(p => new ActionParamConfig { param = p.Item1, value = p.Item2 }).ToArray(),
    };

    /// <summary>
    /// Gives the unit these rows as its skills, starts a cast and hands back the action that ran.
    /// The cast to T doubles as a check: it throws if another kind of action was started. The
    /// active skill can still be read when the action has already ended its cast, as with the death
    /// missile. With two rows the first is cast here, and the next CastSkill takes the second.
    /// </summary>
    private static T Cast<T>(Character unit, params ActionCharacterElementConfig[] rows) where T : CharacterAction
    {
        unit.UseActionRows(rows);
        var skills = unit.CharacterSkillController;
        // The skills are made ready by hand so the cast starts now, without stepping frames
        // through a cooldown. All rows are readied, which is why a second row can be cast later
        // without this step.
        foreach (var s in skills.Skills) s.ForceCooldownComplete();
        skills.CastSkill();
        return (T)skills.currentSkillActive!.action!;
    }

    /// <summary>
    /// The floor is centred on the origin, so a map size of 20 reaches from -10 to 10 on both axes.
    /// The caller owns the run that comes back and has to dispose it.
    /// </summary>
    private static (ArenaRun Run, ModeBaseManager Battle, Hero Hero) Arena(float mapSize = 20f, Vector3? heroAt = null)
    {
        // A fixed seed, so whatever the battle draws at random comes out the same each time.
        var run = new ArenaRun(seed: 4);
        var battle = run.Battle(mapSize);
        var hero = UnitArena.SpawnHero(0, heroAt ?? new Vector3(0f, -6f, 0f));
        // The units act only through the casts the tests make; skills, objects and bullets still run.
        battle.isPauseAllEnemy = true;
        return (run, battle, hero);
    }

    // A bare battle is stepped by hand: the host's frame, then the battle's.
    private static void Frames(ArenaRun run, int n)
    {
        for (int i = 0; i < n; i++)
        {
            run.Host.Step();
            UnitArena.Step();
        }
    }

    /// <summary>
    /// Turns each straight-flying bullet's direction into degrees from 0 up to 360. Atan2 gives
    /// -180 to 180, so (0, -1) comes out as -90 and becomes 270. The angles are rounded to hide
    /// float noise and sorted so the order of spawning does not matter; other kinds of bullet are
    /// left out.
    /// </summary>
    private static float[] LiveBulletAngles(ModeBaseManager battle) =>
        battle.listBullet.OfType<BulletLinearMovement>()
            .Select(b => MathF.Round((MathF.Atan2(b.direction.Y, b.direction.X) * 180f / MathF.PI + 360f) % 360f, 2))
            .Order().ToArray();

    /// <summary>
    /// Brings an expected angle into the same form as the measured ones: -30 becomes 330 and 370
    /// becomes 10.
    /// </summary>
    private static float Norm(float degrees) => MathF.Round((degrees % 360f + 360f) % 360f, 2);

    // ---- fans and volleys ----

    [Theory]
    [InlineData(4, 90f, 10f, new[] { 45f, 135f, 225f, 315f }, new[] { 55f, 145f, 235f, 325f })]
    [InlineData(3, 20f, 0f, new[] { 0f, 20f, 40f }, new[] { 0f, 20f, 40f })]
    public void A_barrage_fans_one_spread_past_centre_and_turns_by_delta_each_volley(int number, float spread, float delta, float[] first, float[] second)
    {
        // Four bullets 90 apart, centred, would stand at -135, -45, 45 and 135. One more spread of
        // 90 gives -45, 45, 135 and 225, which are the expected 315, 45, 135 and 225. With three
        // at 20 apart, -20, 0 and 20 become 0, 20 and 40. The second volley is the first with
        // delta added.
        var (run, battle, _) = Arena();
        using var _run = run;
        var boss = UnitArena.SpawnEnemy(101, Rarity.Unique, new Vector3(0f, 4f, 0f));
        Cast<BulletHellAction>(boss, Row(ActionType.BulletHell, (P.Number, number), (P.Count, 2), (P.AngleSpread, spread), (P.Delta, delta),
            (P.Time, 0.5f), (P.Speed, 6f), (P.Damage, 1f), (P.StatDamageAffect, (float)StatType.Luck)));
        // No frame has been stepped yet, so the first volley has to leave within the cast itself.
        Assert.Equal(first.Select(Norm).Order().ToArray(), LiveBulletAngles(battle));
        // Clears the first volley so the next check sees the second alone. The loop walks a copy
        // because ending a bullet takes it out of the list.
        foreach (var b in battle.listBullet.ToList()) b.EndNow();
        // 26 frames, one more than the half second between the volleys.
        Frames(run, FramesPerSecond / 2 + 1);
        Assert.Equal(second.Select(Norm).Order().ToArray(), LiveBulletAngles(battle));
        // Both volleys are out, so the cast must be over with the last of them.
        Assert.False(boss.CharacterSkillController.isCastSkill);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(5, 15f, new[] { -30f, -15f, 0f, 15f, 30f })]
    [InlineData(1, 40f, new[] { 0f })]
    [InlineData(0, 40f, new float[0])]
    public void A_death_missile_breaks_into_a_centred_fan_when_it_leaves_play_even_early(int number, float spread, float[] angles)
    {
        // A centred fan starts at minus half its width: five at 15 apart span 60 degrees, from -30
        // to 30. One bullet flies at 0 whatever the spread, and a number of zero gives no bullets
        // and no error.
        var (run, battle, _) = Arena();
        using var _run = run;
        var boss = UnitArena.SpawnEnemy(101, Rarity.Unique, new Vector3(0f, 4f, 0f));
        Cast<DeathMissileAction>(boss, Row(ActionType.DeathMissile, (P.Number, number), (P.Duration, 30f), (P.AngleSpread, spread), (P.Damage, 1f)));
        // Launching ends the cast at once; the missile then lives on by itself among the battle's
        // skill objects, for up to 30 seconds here.
        Assert.False(boss.CharacterSkillController.isCastSkill);
        var missile = Assert.Single(battle.listSkillActive.OfType<DeathMissile>());
        Assert.Empty(battle.listBullet);
        // Taken back early: the fan still comes out, from where it stood.
        missile.Release();
        Assert.Equal(angles.Select(Norm).Order().ToArray(), LiveBulletAngles(battle));
        // The missile was released before any frame passed, so it still stood at the boss's height
        // of 4, and the bullets must start there.
        Assert.All(battle.listBullet.OfType<BulletLinearMovement>(), b => Assert.Equal(4f, b.transform.position.Y, 0.01f));

        // The wave's sweep leaves nothing flying, not even the fan of a missile it takes.
        Cast<DeathMissileAction>(boss, Row(ActionType.DeathMissile, (P.Number, number), (P.Duration, 30f), (P.AngleSpread, spread), (P.Damage, 1f)));
        // The sweep takes the missile out of play, which is the very thing that lets its fan out.
        // The bullet list must be empty afterwards all the same, so bullets born during the sweep
        // have to go too.
        battle.CleanMap();
        Assert.Empty(battle.listBullet);
        Assert.Empty(battle.listSkillActive);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(3, 30f, new[] { -30f, 0f, 30f })]
    [InlineData(1, 30f, new[] { 0f })]
    public void Thunder_lines_fan_around_the_screens_x_axis(int number, float spread, float[] angles)
    {
        var (run, battle, _) = Arena();
        using var _run = run;
        var boss = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(0f, 4f, 0f));
        Cast<ThunderQuakeAction>(boss, Row(ActionType.ThunderQuake, (P.Number, number), (P.AngleSpread, spread), (P.Duration, 2f)));
        // The lines are looked up among the scene's root objects because the battle's own list
        // does not hold them. Inactive objects are skipped, so a line waiting in a pool is not
        // counted.
        var lines = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<ThunderQuake>())
            .Where(t => t is not null && t.gameObject.activeSelf).ToList();
        // Both sides are normalised and sorted, so an expected -30 matches a line whose angle
        // reads 330.
        Assert.Equal(angles.Select(Norm).Order(), lines.Select(l => Norm(l!.transform.angleZ)).Order());
        // Thunder lines are left to their own timers: they are not among the skill objects the sweep takes.
        Assert.Empty(battle.listSkillActive.OfType<ThunderQuake>());
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_grown_thunder_line_ends_its_own_cast_and_never_a_later_skill_of_the_boss()
    {
        var (run, battle, _) = Arena();
        using var _run = run;
        var boss = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(0f, 4f, 0f));
        // The line lives 5 seconds and the fireball's warning lasts 3. The test steps 45 frames in
        // all, 0.9 s, so both are still going at the last check and neither timer can explain a
        // cast that ended.
        var thunder = Row(ActionType.ThunderQuake, (P.Number, 1f), (P.Duration, 5f));
        var fire = Row(ActionType.HellFire, (P.Number, 3f), (P.AngleSpread, 10f), (P.IndicatorTime, 3f), (P.Radius, 1f), (P.Speed, 5f));
        Cast<ThunderQuakeAction>(boss, thunder, fire);
        var skills = boss.CharacterSkillController;
        Assert.True(skills.isCastSkill);
        Frames(run, 15);
        // After 0.3 s the line has given up the cast, though it has most of its 5 seconds left.
        Assert.False(skills.isCastSkill);
        // The line stays out and completes every frame; the fireball's cast that follows must hold.
        skills.CastSkill();
        Assert.IsType<HellFireAction>(skills.currentSkillActive!.action);
        Frames(run, 30);
        // Were the old line to clear the flag on each frame it is complete, the fireball's cast
        // would have been lost within these 30 frames.
        Assert.True(skills.isCastSkill);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_knocker_joins_its_end_to_its_units_death_and_disable_once_a_life_however_often_it_runs()
    {
        var (run, _, hero) = Arena(20f, new Vector3(4f, 0f, 0f));
        using var _run = run;
        var knocker = UnitArena.SpawnEnemy(1, Rarity.Common, Vector3.Zero);
        // The run needs someone to run at, and no frame is stepped that would let the unit find
        // the hero by itself.
        knocker.CharacterDetectedController.SetTarget(hero);
        var stats = knocker.CharacterStatController;
        // Read before the cast, because a run raises this stat and has to put back exactly this
        // value.
        float range = stats.GetCacheStat(StatType.Range);
        var action = Cast<KnockerAction>(knocker, Row(ActionType.Knocker));
        var hub = knocker.CharacterEventController;
        // Counted after the first run has started, so anything a run joins to these events is
        // already included. Any growth from here on comes from the repeats.
        int deathHooks = hub.OnDie!.GetInvocationList().Length;
        int disableHooks = hub.OnCharacterDisable!.GetInvocationList().Length;
        // Each turn ends the run in progress and starts another, so the loop leaves a run going
        // for the death below to interrupt.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(stats.GetCacheStat(StatType.Range) > range, "a run reaches its target from anywhere");
            action.EndAction();
            // Checked on every turn: a bonus taken off incompletely, or added twice, would let the
            // range drift from one run to the next.
            Assert.Equal(range, stats.GetCacheStat(StatType.Range));
            action.DoAction();
        }
        // Equal counts prove the repeated runs joined nothing more. A handler that piled up would
        // run the end several times on a single death.
        Assert.Equal(deathHooks, hub.OnDie!.GetInvocationList().Length);
        Assert.Equal(disableHooks, hub.OnCharacterDisable!.GetInvocationList().Length);

        // Far more than the unit's health, so it dies in the middle of a run. The death alone must
        // restore the range, free the cast and stop the run, since nothing calls EndAction here.
        stats.SubHealth(1e9f);
        Assert.Equal(range, stats.GetCacheStat(StatType.Range));
        Assert.False(knocker.CharacterSkillController.isCastSkill);
        Assert.False(action.isRunning);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_life_without_a_knocker_run_or_a_push_passes_through_the_ends_its_load_joined()
    {
        var (run, _, _) = Arena(20f, new Vector3(4f, 0f, 0f));
        using var _run = run;
        // No rows are given and nothing is cast, so this life has neither a run nor a push to end.
        var knocker = UnitArena.SpawnEnemy(1, Rarity.Common, Vector3.Zero);
        var stats = knocker.CharacterStatController;
        float range = stats.GetCacheStat(StatType.Range);
        // What a run's end and a push's end clear, set as another cast would leave them.
        knocker.CharacterSkillController.isCastSkill = true;
        knocker.CharacterMoveController.IsLockMove = true;
        stats.SubHealth(1e9f);
        // Both flags survive the death. The joined ends must therefore check that a run or a push
        // of their own is under way before they clear anything; otherwise they would undo what
        // another cast had set.
        Assert.True(knocker.CharacterSkillController.isCastSkill);
        Assert.True(knocker.CharacterMoveController.IsLockMove);
        Assert.Equal(range, stats.GetCacheStat(StatType.Range));
        Assert.Empty(run.Errors);
    }

    // ---- where charges and dashes end ----

    [Theory]
    [InlineData(0f, 0f, 4f, 0f, 9.98f, 0f)]        // 10 past the target would be 14: the floor's edge
    [InlineData(0f, 0f, 0f, -2f, 0f, -9.98f)]
    [InlineData(-8f, 0f, -4f, 0f, 6f, 0f)]          // room enough: 10 past the target
    public void A_charge_ends_ten_units_past_its_target_on_the_floor(float ox, float oy, float tx, float ty, float dx, float dy)
    {
        // The hero stands in as the target. In the first case the charge points along +x, 10 past
        // x 4 would be 14, and the floor cuts that to 9.98; from -8 towards -4 it ends at 6, well
        // inside.
        var (run, _, hero) = Arena(20f, new Vector3(tx, ty, 0f));
        using var _run = run;
        var charger = UnitArena.SpawnEnemy(4, Rarity.Common, new Vector3(ox, oy, 0f));
        charger.CharacterDetectedController.SetTarget(hero);
        var action = Cast<ChargerAction>(charger, Row(ActionType.Charger, (P.Force, 14f)));
        // The destination is fixed when the charge is cast, so it can be read before the unit has
        // moved.
        Assert.Equal(dx, action.destination.X, 0.01f);
        Assert.Equal(dy, action.destination.Y, 0.01f);
        Frames(run, 2 * FramesPerSecond);
        Assert.False(charger.CharacterSkillController.isCastSkill);
        // A charge may finish a little short of its destination or beyond it, so the resting place
        // is checked with 1.5 units of slack while the destination itself is checked to 0.01.
        Assert.True(Vector2.Distance(new Vector2(charger.Position.X, charger.Position.Y), new Vector2(dx, dy)) <= 1.5f, "ended near its destination: " + charger.Position);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_tap_aims_seven_past_its_target_and_a_cornered_target_clamps_the_dash_to_the_floor()
    {
        // From (2, 2) towards (8, 8) the dash runs along the diagonal. Seven further adds about
        // 4.95 on each axis, which gives 12.95, and each axis is then cut to 9.98.
        var (run, _, hero) = Arena(20f, new Vector3(8f, 8f, 0f));
        using var _run = run;
        var golem = UnitArena.SpawnEnemy(8, Rarity.Common, new Vector3(2f, 2f, 0f));
        golem.CharacterDetectedController.SetTarget(hero);
        var action = Cast<TapAction>(golem, Row(ActionType.Tap, (P.Number, 1f), (P.Force, 20f)));
        Assert.Equal(new Vector2(9.98f, 9.98f), new Vector2(action.destination.X, action.destination.Y));
        Frames(run, FramesPerSecond);
        Assert.False(golem.CharacterSkillController.isCastSkill);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 6f, 6f, 0f)]
    [InlineData(8f, 0f, 1f, 1f, 6f, 10f, 4.24f)]   // diagonal into the wall: slides along the edge
    [InlineData(0f, 0f, 0f, 1f, 20f, 0f, 10f)]
    public void A_relic_dash_stops_at_the_floors_edge_on_each_axis(float px, float py, float dx, float dy, float distance, float ex, float ey)
    {
        // Destination is static and works from a point, a direction and a distance, so no unit is
        // spawned. It is not handed the floor, so a battle has to be standing for it to measure
        // against.
        using var run = new ArenaRun(seed: 4);
        run.Battle(20f);
        // The direction is made unit length first, so the distance is a true length. From x 8, six
        // units along the diagonal add 4.24 to each axis: x would be 12.24 and stops at 10, while
        // y keeps its 4.24. Cutting each axis by itself is what makes the dash slide along the
        // wall.
        var end = DashAction.Destination(new Vector3(px, py, 0f), Vector3.Normalize(new Vector3(dx, dy, 0f)), distance);
        Assert.Equal(ex, end.X, 0.01f);
        Assert.Equal(ey, end.Y, 0.01f);
    }

    [Fact]
    public void A_second_dash_during_a_dash_redirects_it_and_a_dash_without_force_ends_at_once()
    {
        // A larger floor, so a dash of 8 from the centre is not cut short by the edge.
        var (run, _, hero) = Arena(40f, Vector3.Zero);
        using var _run = run;
        var dash = Cast<DashAction>(hero, Row(ActionType.Dash, (P.Force, 10f), (P.Distance, 8f)));
        Assert.True(dash.isDashing);
        // The hero cannot be hit while dashing, so every way a dash can end has to switch the hit
        // box on again.
        Assert.False(hero.CharacterTransformContainer!.hitBox!.enabled);
        Frames(run, 10);
        // Kept to show further down that the second cast set a new destination.
        var first = dash.destination;
        // The first cast put the skill on cooldown; without this the second CastSkill would not
        // start a dash.
        hero.CharacterSkillController.Skills[0].ForceCooldownComplete();
        hero.CharacterSkillController.CastSkill();
        Assert.True(dash.isDashing);
        Frames(run, 2 * FramesPerSecond);
        Assert.False(dash.isDashing);
        Assert.True(hero.CharacterTransformContainer.hitBox.enabled);
        // The hero lands exactly on the latest destination, which shows that the redirected dash
        // ran to its end and the first one did not finish beside it.
        Assert.Equal(dash.destination, hero.Position);

        // A row without force is refused at the skill's set-up, so the hero is never left untouchable by it.
        run.Host.ExpectLoggedErrors("Data error");
        hero.UseActionRows([Row(ActionType.Dash, (P.Force, 0f), (P.Distance, 8f))]);
        // The bad row leaves no skill at all, so there is nothing to cast that could switch the
        // hit box off.
        Assert.Empty(hero.CharacterSkillController.Skills);
        // The refusal is logged and stays in the run's errors, which is why this test does not end
        // by expecting an empty list.
        Assert.Contains(run.Errors, e => e.Contains("Data error") && e.Contains("Force above 0"));
        Assert.NotEqual(first, dash.destination);
    }

    // ---- the block shield ----

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_block_shield_absorbs_one_hit_less_than_its_number(int number, int absorbed)
    {
        var (run, _, hero) = Arena();
        using var _run = run;
        // With a number of 3 the losses read 0, 0, then 5: two hits absorbed and the third let
        // through. Numbers 1 and 0 both absorb nothing, so zero is no special case for the caller.
        var shield = Cast<BlockShieldAction>(hero, Row(ActionType.BlockShield, (P.Number, number)));
        var stats = hero.CharacterStatController;
        var full = stats.Health.StatCurrentValue;
        var losses = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            var before = stats.Health.StatCurrentValue;
            hero.CharacterTakeDamageController.TakeDame(5f);
            losses.Add(before - stats.Health.StatCurrentValue);
        }
        // Counts the unbroken run of free hits from the start. A free hit that came after a
        // damaging one would not be counted.
        Assert.Equal(absorbed, losses.TakeWhile(l => l == 0f).Count());
        Assert.True(stats.Health.StatCurrentValue < full);
        // The hits have used the shield up, so it must have taken its immortality with it; left
        // on, the hero could not be hurt again.
        Assert.False(hero.state.isImmortal);
        Assert.False(shield.IsHolding);
        Assert.Empty(run.Errors);
    }

    // ---- the shield aura ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]   // a second shielder casts over the first while it still holds
    public void A_shield_cuts_the_hits_other_kinds_near_it_take_for_its_duration_and_shows_on_their_torso(int shielders)
    {
        var (run, _, _) = Arena(30f);
        using var _run = run;
        var fx = new FakeFx();
        // The fake keeps the names of the effects now showing. It has to be in place before the
        // first cast, so that the shield's visual lands in it.
        GameServices.Current.BattleEffects = fx;
        const int shielder = 10;
        // Casters stand at x 0 and 1. With a radius of 3 the ally at x 2 is inside both areas,
        // while the unit at x 8 is outside both.
        var casters = Enumerable.Range(0, shielders).Select(i => UnitArena.SpawnEnemy(shielder, Rarity.Common, new Vector3(i, 0f, 0f))).ToList();
        // Rare ones, so the three measured hits do not run an ally out of health.
        var ally = UnitArena.SpawnEnemy(0, Rarity.Rare, new Vector3(2f, 0f, 0f));
        var far = UnitArena.SpawnEnemy(0, Rarity.Rare, new Vector3(8f, 0f, 0f));
        // Lands one hit of 10 and returns the health it really cost. Each call wears the unit
        // down, so the number of measurements is limited by its health.
        float Loss(Enemy unit)
        {
            var health = unit.CharacterStatController.Health;
            var before = health.StatCurrentValue;
            unit.CharacterTakeDamageController.TakeDame(10f);
            return before - health.StatCurrentValue;
        }
        // The shielders' kind has a small cut of its own; the shield gives them nothing more.
        int[] Cuts() => casters.Select(c => c.CharacterEffectController.GetEffectId(EffectID.ReduceDamage).Count).ToArray();
        // Taken before any shield is cast, since the kind holds a cut of its own and an expected
        // count of zero would be wrong.
        var ownCuts = Cuts();
        var row = Row(ActionType.BuffShieldAoe, (P.Duration, 1f), (P.Radius, 3f), (P.Percent, 40f));
        foreach (var caster in casters)
        {
            Cast<BuffShieldAoeAction>(caster, row);
            // Ten frames between casts. With two casters the second cast is therefore 10 frames
            // old at the next check and the first 20, both still short of the 25 frames the area
            // needs.
            Frames(run, 10);
        }
        // Half a second of real time after the cast, then the area takes hold.
        Assert.Null(ally.CharacterEffectController.IsContainEffect(EffectID.ReduceDamage));
        Frames(run, 20);
        Assert.Equal(40f, ally.CharacterEffectController.IsContainEffect(EffectID.ReduceDamage)?.effectParamConfigs
            .Single(p => p.param == EnumBase.EffectParam.Percent).value);
        // One entry, even when two shields cover the ally: the visual must not be stacked.
        Assert.Equal(new[] { CharacterVisualEffect.TemplateName(EffectID.ReduceDamage) }, fx.Live);
        // The kind's own defense takes a little off every hit, so the far unit's loss is the unshielded measure.
        var plain = Loss(far);
        Assert.InRange(plain, 9f, 10f);
        // A 40 percent cut leaves 60 percent: a hit that costs the far unit 9.5 costs the ally
        // about 5.7. Two shields adding up to 80 percent would fall far outside the tolerance.
        Assert.Equal(plain * 0.6f, Loss(ally), 0.25f);
        Assert.Equal(ownCuts, Cuts());

        // Two more seconds outlast the one-second shield of either caster. Effect and visual must
        // both be gone, and the ally's loss must equal the far unit's again.
        Frames(run, 2 * FramesPerSecond);
        Assert.Null(ally.CharacterEffectController.IsContainEffect(EffectID.ReduceDamage));
        Assert.Empty(fx.Live);
        Assert.Equal(plain, Loss(ally), 0.01f);
        Assert.Empty(run.Errors);
    }

    // ---- what waits on game time ----

    public static TheoryData<string> Hazards => new() { "exploder", "hell fire", "barrage" };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_waits_while_a_window_holds_the_battle(string hazard)
    {
        var (run, battle, hero) = Arena();
        using var _run = run;
        // The exploder case uses a common unit and the other two a boss. Both stand 2 units from
        // the hero.
        var unit = UnitArena.SpawnEnemy(hazard == "exploder" ? 5 : 101, hazard == "exploder" ? Rarity.Common : Rarity.Unique, new Vector3(0f, -4f, 0f));
        unit.CharacterDetectedController.SetTarget(hero);
        // Each case says in its own way what going off means: the unit's death, a fireball or
        // bullet in play, or a new volley.
        Func<bool> fired;
        switch (hazard)
        {
            case "exploder":
                Cast<ExploderAction>(unit, Row(ActionType.Exploder, (P.IndicatorTime, 0.5f), (P.Radius, 3f), (P.Damage, 5f)));
                fired = () => unit.state.isDead;
                break;
            case "hell fire":
                Cast<HellFireAction>(unit, Row(ActionType.HellFire, (P.Number, 3f), (P.AngleSpread, 10f), (P.IndicatorTime, 0.5f), (P.Speed, 50f)));
                fired = () => battle.listSkillActive.OfType<HellFire>().Any() || battle.listBullet.Count > 0;
                break;
            default:
                Cast<BulletHellAction>(unit, Row(ActionType.BulletHell, (P.Number, 2f), (P.Count, 2f), (P.AngleSpread, 30f), (P.Time, 0.5f)));
                // The first volley leaves with the cast. It is cleared so that a bullet in the
                // list can only mean the second one, which is the one that waits.
                foreach (var b in battle.listBullet.ToList()) b.EndNow();
                fired = () => battle.listBullet.Count > 0;
                break;
        }
        // Makes sure the hazard has not gone off yet; otherwise the checks below would prove
        // nothing.
        Assert.False(fired());
        // The pause is sent with an object that stands for whoever holds it, and the resume
        // carries the same object to let go.
        var holder = new object();
        EventBus.Emit(GameManager.PauseGameEvent, holder);
        // Three seconds, six times the half-second wait, so a hazard running on real time would
        // have gone off by now.
        Frames(run, 3 * FramesPerSecond);
        Assert.False(fired(), hazard + " went off while the battle was held");
        EventBus.Emit(GameManager.ResumeGameEvent, holder);
        Frames(run, FramesPerSecond);
        Assert.True(fired(), hazard + " went off once the battle ran again");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_exploder_whose_cast_is_called_off_survives_with_its_hit_box_back()
    {
        var (run, _, hero) = Arena();
        using var _run = run;
        var bomber = UnitArena.SpawnEnemy(5, Rarity.Common, new Vector3(0f, -5f, 0f));
        var action = Cast<ExploderAction>(bomber, Row(ActionType.Exploder, (P.IndicatorTime, 0.4f), (P.Radius, 3f), (P.Damage, 5f)));
        // The hit box is switched off as soon as the fuse starts, so calling the cast off has to
        // bring it back.
        Assert.False(bomber.CharacterTransformContainer!.hitBox!.enabled);
        bomber.CharacterSkillController.CancelAction();
        // A second is longer than the 0.4 s fuse, so a blast that was still pending would have
        // happened by now.
        Frames(run, FramesPerSecond);
        Assert.False(bomber.state.isDead);
        Assert.True(bomber.CharacterTransformContainer.hitBox.enabled);
        Assert.False(action.IsLit);

        var health = hero.CharacterStatController.Health.StatCurrentValue;
        // The same unit casts again with no warning time, which shows that a cancelled cast leaves
        // it able to explode, and that a wait of zero still works.
        Cast<ExploderAction>(bomber, Row(ActionType.Exploder, (P.IndicatorTime, 0f), (P.Radius, 3f), (P.Damage, 5f)));
        Frames(run, 2);
        Assert.True(bomber.state.isDead);
        // The bomber is 1 unit from the hero and the radius is 3, so the hero takes the full 5.
        Assert.Equal(health - 5f, hero.CharacterStatController.Health.StatCurrentValue);
        Assert.Empty(run.Errors);
    }

    // ---- lanterns ----

    [Fact]
    public void Lanterns_stand_around_the_boss_on_the_floor_and_the_boss_is_immortal_until_the_last_breaks()
    {
        var (run, battle, _) = Arena(20f);
        using var _run = run;
        var queen = UnitArena.SpawnEnemy(102, Rarity.Unique, new Vector3(8f, 0f, 0f));
        // Read before the cast, as each standing lantern adds to it and the last one to break has
        // to bring it back here.
        var damage = queen.CharacterStatController.GetCacheStat(StatType.BaseDamage);
        // Three lanterns, 120 degrees apart, 4 units from the queen. The second bonus has a value
        // of 0, so base damage is the one to watch.
        Cast<LanternProtectionAction>(queen, Row(ActionType.LanternProtection, (P.Number, 3f), (P.AngleSpread, 120f), (P.Count, 2f), (P.Radius, 4f),
            (P.BonusStatTypeFirst, (float)StatType.BaseDamage), (P.StatValueFirst, 5f), (P.BonusStatTypeSecond, (float)StatType.MoveSpeed), (P.StatValueSecond, 0f)));
        // Sorted from bottom to top, so the list matches the expected points and the breaking
        // order is settled.
        var lanterns = battle.listSkillActive.OfType<LanternProtection>().OrderBy(l => l.transform.position.Y).ToList();
        Assert.Equal(3, lanterns.Count);
        // At 0, 120 and 240 degrees; the one at 0 would stand at x 12, so it stands on the edge.
        var points = lanterns.Select(l => (MathF.Round(l.transform.position.X, 2), MathF.Round(l.transform.position.Y, 2))).ToList();
        // The lantern at 120 degrees stands at 8 + 4 × cos 120 = 6 and 4 × sin 120 = 3.46, and the
        // one at 240 mirrors it below.
        Assert.Equal(new[] { (6f, -3.46f), (10f, 0f), (6f, 3.46f) }, points);
        Assert.True(queen.state.isImmortal);
        // Each lantern brings the bonus of 5, so three of them add 15.
        Assert.Equal(damage + 15f, queen.CharacterStatController.GetCacheStat(StatType.BaseDamage), 3);

        // Each lantern unit has its extra health on top of its own.
        Assert.All(lanterns, l => Assert.Equal(22f, l.characterLantern!.CharacterStatController.Health.StatCurrentValue));
        Break(lanterns[0]);
        Break(lanterns[1]);
        Assert.True(queen.state.isImmortal);
        // Two of the three bonuses have gone with their lanterns, while the immortality holds as
        // long as one still stands.
        Assert.Equal(damage + 5f, queen.CharacterStatController.GetCacheStat(StatType.BaseDamage));
        Break(lanterns[2]);
        Assert.False(queen.state.isImmortal);
        // Each broken lantern leaves its burst where it stood.
        var bursts = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.activeSelf && g.name.StartsWith(SkillObjectTemplates.SoulExplode)).ToList();
        Assert.Equal(3, bursts.Count);
        // Back to the starting value: the last lantern takes its own 5 along with the immortality.
        Assert.Equal(damage, queen.CharacterStatController.GetCacheStat(StatType.BaseDamage));
        Assert.Empty(battle.listSkillActive.OfType<LanternProtection>());
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Takes off exactly the health the lantern's unit has left, which kills it through the
    /// ordinary loss of health, not by removing the object.
    /// </summary>
    private static void Break(LanternProtection lantern)
    {
        var stats = lantern.characterLantern!.CharacterStatController;
        stats.SubHealth(stats.Health.StatCurrentValue);
    }

    [Fact]
    public void Skill_objects_back_in_their_pool_leave_no_bus_listener_behind()
    {
        var (run, battle, _) = Arena();
        using var _run = run;
        var king = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(0f, 4f, 0f));
        // The count falls back to 0 when nobody listens to the event. Taking it first keeps the
        // check free of listeners the arena itself has.
        var before = EventBus.ListenerCounts().GetValueOrDefault(GameEvents.FinishGame);
        // Without a warning time the pillars stand as soon as the cast returns. Their 30 seconds
        // are far off, so it is the sweep that sends them back.
        Cast<SummonPillarAction>(king, Row(ActionType.SummonPillar, (P.Number, 3f), (P.Duration, 30f)));
        Assert.Equal(3, battle.listSkillActive.OfType<EarthPillar>().Count());
        // Each pillar in play listens once for the end of the game.
        Assert.Equal(before + 3, EventBus.ListenerCounts().GetValueOrDefault(GameEvents.FinishGame));
        battle.CleanMap();
        // A pillar that kept its listener while pooled would add another on its next use, and the
        // count would grow from wave to wave.
        Assert.Equal(before, EventBus.ListenerCounts().GetValueOrDefault(GameEvents.FinishGame));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Pillars_rise_where_their_marks_stood_once_the_marks_run_out_and_the_rise_ends_the_cast()
    {
        var (run, battle, _) = Arena();
        using var _run = run;
        var king = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(0f, 4f, 0f));
        Cast<SummonPillarAction>(king, Row(ActionType.SummonPillar, (P.Number, 2f), (P.IndicatorTime, 1f), (P.Duration, 5f)));
        // The positions are copied out now because the marks are gone by the time the pillars
        // stand.
        var marks = battle.listIndicator.Select(m => m.transform.position).ToList();
        Assert.Equal(2, marks.Count);
        Assert.All(marks, m => Assert.True(MathF.Abs(m.X) <= 9f && MathF.Abs(m.Y) <= 9f, "a unit inside the floor's edge: " + m));
        Assert.Empty(battle.listSkillActive.OfType<EarthPillar>());
        // The cast lasts as long as the warning: the king is still casting while only the marks
        // are out.
        Assert.True(king.CharacterSkillController.isCastSkill);
        // 52 frames, just past the one-second warning.
        Frames(run, FramesPerSecond + 2);
        // Both sides are sorted by x, since the pillars need not rise in the order the marks were
        // laid.
        Assert.Equal(marks.OrderBy(m => m.X), battle.listSkillActive.OfType<EarthPillar>().Select(p => p.transform.position).OrderBy(m => m.X));
        Assert.False(king.CharacterSkillController.isCastSkill);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(ActionType.Tap, true)]
    [InlineData(ActionType.TapAoe, false)]
    public void A_boss_dashing_into_its_own_pillar_is_stopped_only_by_a_plain_tap(ActionType dash, bool stopped)
    {
        // The king starts at x -8 and dashes towards the hero at x 10, so the way leads through
        // the pillar placed at x -2.
        var (run, battle, hero) = Arena(30f, new Vector3(10f, 0f, 0f));
        using var _run = run;
        var king = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(-8f, 0f, 0f));
        king.CharacterDetectedController.SetTarget(hero);
        var pillarRow = Row(ActionType.SummonPillar, (P.Number, 1f), (P.Duration, 20f), (P.Time, 1f));
        // The second row is the action under test; it gets its turn once the summon's cast is
        // over.
        var dashRow = Row(dash, (P.Number, 1f), (P.Force, 10f));
        Cast<SummonPillarAction>(king, pillarRow, dashRow);
        // The pillar stands in the dash's path.
        var pillar = Assert.Single(battle.listSkillActive.OfType<EarthPillar>());
        pillar.transform.position = new Vector3(-2f, 0f, 0f);
        // Two frames let the summon end its cast, so the next CastSkill is free to start the dash.
        Frames(run, 2);
        var skills = king.CharacterSkillController;
        Assert.False(skills.isCastSkill);
        skills.CastSkill();
        Assert.Equal(dash, skills.currentExecuteAction);
        Frames(run, FramesPerSecond);
        // Zero lies beyond the pillar. A plain tap must leave the king short of it, and the area
        // version must carry him past.
        Assert.Equal(stopped, king.Position.X < 0f);
        // The pillar shares the outcome: it shrinks or is gone when it stopped the king, and keeps
        // its full size when he went through.
        Assert.Equal(stopped, pillar.pillar!.localScale.X < 1f || !pillar.gameObject.activeSelf);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_pillar_placed_for_three_seconds_shrinks_from_two_and_a_half_and_is_pooled_at_three()
    {
        var (run, battle, _) = Arena();
        using var _run = run;
        var king = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(0f, 4f, 0f));
        Cast<SummonPillarAction>(king, Row(ActionType.SummonPillar, (P.Number, 1f), (P.Duration, 3f)));
        var pillar = Assert.Single(battle.listSkillActive.OfType<EarthPillar>());
        // The shrinking takes the last 0.5 s of the life, so 3 seconds put its start at 2.5. Both
        // are set before any frame passes, which makes the counts below start from here.
        pillar.timeDisappear = 0.5f;
        pillar.SetTimeDisable(3f);
        // 123 frames, 2.46 s: just before the shrinking starts, so the pillar must still have its
        // full size.
        Frames(run, 2 * FramesPerSecond + FramesPerSecond / 2 - 2);
        Assert.Equal(1f, pillar.pillar!.localScale.X, 0.01f);
        // Now at 133 frames, 2.66 s, inside the shrinking half second.
        Frames(run, 10);
        Assert.True(pillar.pillar.localScale.X < 1f, "shrinking after 2.5 s");
        // 158 frames, 3.16 s, past the whole life, so the pillar has been switched off.
        Frames(run, FramesPerSecond / 2);
        Assert.False(pillar.gameObject.activeSelf);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_ghost_lantern_hurts_on_entry_and_slows_while_inside_and_its_slow_leaves_with_it()
    {
        var (run, _, hero) = Arena(30f, Vector3.Zero);
        using var _run = run;
        var queen = UnitArena.SpawnEnemy(100, Rarity.Unique, new Vector3(6f, 0f, 0f));
        queen.CharacterDetectedController.SetTarget(hero);
        var stats = hero.CharacterStatController;
        // Read before the lantern comes, so the last check can ask for exactly this value again.
        var speed = stats.GetStat(StatType.MoveSpeed)!.StatValue;
        var health = stats.Health.StatCurrentValue;
        Cast<GhostLanternAction>(queen, Row(ActionType.GhostLantern, (P.Duration, 1f), (P.Percent, -40f), (P.Radius, 2f), (P.Damage, 3f),
            (P.StatDamageAffect, (float)StatType.Luck)));
        // A few frames let the lantern notice the hero, who stands still throughout. Damage is
        // taken once on entry, so the frames he goes on standing there cost no more.
        Frames(run, 3);
        Assert.Equal(health - 4f, stats.Health.StatCurrentValue);   // luck 0 counts as 1, plus 3
        // The -40 is taken straight off the stat's value: it drops by 40 points, not to 60 percent
        // of what it was.
        Assert.Equal(speed - 40f, stats.GetStat(StatType.MoveSpeed)!.StatValue);
        // The lantern goes while the hero still stands in it: the slow goes with it.
        Frames(run, FramesPerSecond + 5);
        Assert.Equal(speed, stats.GetStat(StatType.MoveSpeed)!.StatValue);
        Assert.Empty(run.Errors);
    }

    // ---- the weapons' stab and orbit ----

    [Fact]
    public void A_stab_flies_out_to_its_range_and_back_to_the_slot_and_a_second_cast_meanwhile_does_nothing()
    {
        var (run, _, hero) = Arena(40f, Vector3.Zero);
        using var _run = run;
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(1f, 0f, 0f));
        var weapon = UnitArena.SpawnWeapon(1, Rarity.Common, hero, Vector3.Zero);
        weapon.transform.SetParent(hero.transform, true);
        // Where the blade has to be again, to the exact position, when the stab is over.
        var rest = weapon.transform.position;
        // The weapon's radar finds the enemy first; at rest in its slot the blade hurts nobody.
        var health0 = enemy.CharacterStatController.Health.StatCurrentValue;
        Frames(run, 10);
        Assert.False(weapon.CharacterTransformContainer!.hitBox!.enabled);
        Assert.Equal(health0, enemy.CharacterStatController.Health.StatCurrentValue);
        var stab = Cast<MeleeStabAction>(weapon, Row(ActionType.MeleeStab));
        // This flag is down for the whole flight, which makes it the sign both for refusing
        // another stab and for knowing that the blade is back.
        Assert.False(stab.canStab);
        var health = enemy.CharacterStatController.Health.StatCurrentValue;
        float furthest = 0f;
        // Steps until the blade is home, for a second at most, so a stab that never returned fails
        // the check below instead of looping for good.
        for (int i = 0; i < FramesPerSecond && !stab.canStab; i++)
        {
            Frames(run, 1);
            furthest = MathF.Max(furthest, Vector3.Distance(weapon.transform.position, rest));
            // A second stab is asked for after the first frame, in mid-flight. Were it to start
            // over, the blade would take a wrong spot for its slot and miss the resting position
            // checked below.
            if (i == 0) weapon.CharacterSkillController.Skills[0].action!.DoAction();
        }
        Assert.True(stab.canStab);
        // The distance is sampled once a frame, so a hundredth of slack covers rounding at the
        // turning point.
        Assert.True(furthest >= stab.range - 0.01f, "out to its range: " + furthest + " of " + stab.range);
        Assert.Equal(rest, weapon.transform.position);
        Assert.Same(hero.transform, weapon.transform.parent);
        Assert.True(enemy.CharacterStatController.Health.StatCurrentValue < health, "the blade hurt the enemy it passed");
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 2)]
    public void An_orbit_circles_its_laps_at_least_once_and_settles_back_in_its_slot(float number, int laps)
    {
        // A number of 0 still gives one lap, so a row that leaves the number out does not make the
        // attack vanish.
        var (run, _, hero) = Arena(40f, Vector3.Zero);
        using var _run = run;
        var weapon = UnitArena.SpawnWeapon(6, Rarity.Common, hero, Vector3.Zero);
        weapon.transform.SetParent(hero.transform, true);
        float speed = MathF.PI * 2f;   // a lap a second
        var orbit = Cast<CircularAttackAction>(weapon, Row(ActionType.CircularAttack, (P.Radius, 2f), (P.Speed, speed), (P.Number, number)));
        Assert.True(orbit.isAttack);
        // Five frames short of the last lap's end the weapon must still be circling; ten frames
        // later, five past the end, it must have stopped.
        Frames(run, laps * FramesPerSecond - 5);
        Assert.True(orbit.isAttack);
        // The hero stands still, so the distance to him is the radius. The slack allows for the
        // weapon moving in steps.
        Assert.Equal(2f, Vector3.Distance(weapon.transform.position, hero.Position), 0.3f);
        Frames(run, 10);
        Assert.False(orbit.isAttack);
        // Exactly zero: small leftovers would add up over many attacks and carry the weapon away
        // from its slot.
        Assert.Equal(Vector3.Zero, weapon.transform.localPosition);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Builds one effect record for a weapon to hold. Without pairs it has no values and counts by
    /// its presence alone, as the return hit does.
    /// </summary>
    private static EffectData Marker(EffectID id, TriggerType trigger, params (EnumBase.EffectParam, float)[] ps) =>
        AbilityFixture.Record(id, trigger, false, ps);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]   // the blade is switched on again for the way back
    public void A_stab_hurts_on_its_way_back_only_when_the_weapon_holds_the_return_hit(bool returnHit, int hits)
    {
        var (run, _, hero) = Arena(40f, Vector3.Zero);
        using var _run = run;
        // A rare one: it outlives both hits.
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Rare, new Vector3(1f, 0f, 0f));
        var weapon = UnitArena.SpawnWeapon(1, Rarity.Common, hero, Vector3.Zero);
        weapon.transform.SetParent(hero.transform, true);
        // The record is given before the stab, so the weapon already holds it when the blade turns
        // round.
        if (returnHit) weapon.CharacterEffectController.InitGroupEffect([Marker(EffectID.DealDamageReturn, TriggerType.Start)]);
        Frames(run, 10);
        int taken = 0, heroTaken = 0;
        // The counters are hooked up after the settling frames, so they count hits from the stab
        // and nothing earlier.
        enemy.CharacterEventController.OnTakeDamage += () => taken++;
        hero.CharacterEventController.OnTakeDamage += () => heroTaken++;
        var stab = Cast<MeleeStabAction>(weapon, Row(ActionType.MeleeStab));
        for (int i = 0; i < FramesPerSecond && !stab.canStab; i++) Frames(run, 1);
        Assert.True(stab.canStab);
        // One hit on the way out. The second is possible only if the blade is switched on again,
        // since the enemy is touched once each way.
        Assert.Equal(hits, taken);
        // The blade leaves and comes back through the hero's own hit box.
        Assert.Equal(0, heroTaken);
        // Whatever the way back did, a blade at rest must be off, or it would hurt enemies from
        // its slot.
        Assert.False(weapon.CharacterTransformContainer!.hitBox!.enabled);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(ActionType.MeleeStab)]
    [InlineData(ActionType.CircularAttack)]
    public void A_blades_first_contact_lands_its_hit_and_its_spikes_and_lightning_come_from_that_hit_alone(ActionType kind)
    {
        // Run for both weapon attacks, because each drives the blade in its own way and must still
        // give one hit and one set of effects per contact.
        var (run, battle, hero) = Arena(40f, Vector3.Zero);
        using var _run = run;
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(2f, 0f, 0f));
        // Out of the blade's reach, for the lightning to hop to.
        UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(4f, 3f, 0f));
        var weapon = UnitArena.SpawnWeapon(1, Rarity.Common, hero, Vector3.Zero);
        weapon.transform.SetParent(hero.transform, true);
        // Three spikes and a lightning of two, both triggered by a hit.
        weapon.CharacterEffectController.InitGroupEffect([
            Marker(EffectID.ThrowSpike, TriggerType.Hit, (EnumBase.EffectParam.Number, 3f), (EnumBase.EffectParam.StatType, (float)StatType.BaseDamage)),
            Marker(EffectID.ChainLightning, TriggerType.Hit, (EnumBase.EffectParam.Number, 2f), (EnumBase.EffectParam.Damage, 1f))]);
        Frames(run, 10);
        int taken = 0;
        enemy.CharacterEventController.OnTakeDamage += () => taken++;
        var health = enemy.CharacterStatController.Health.StatCurrentValue;
        if (kind == ActionType.MeleeStab) Cast<MeleeStabAction>(weapon, Row(kind));
        else Cast<CircularAttackAction>(weapon, Row(kind, (P.Radius, 2f), (P.Speed, MathF.PI), (P.Number, 1f)));
        // Stops on the very frame of the first hit, so the counts below belong to that single
        // contact and no spike has had a second to fly off.
        for (int i = 0; i < FramesPerSecond && taken == 0; i++) Frames(run, 1);
        // The contact runs both records with no unit first: they throw nothing of their own.
        Assert.Equal(1, taken);
        Assert.True(enemy.CharacterStatController.Health.StatCurrentValue < health, "the blade's own hit landed");
        // Three spikes and one lightning bullet. Had the contact set the records off as well as
        // the hit, there would be six and two.
        Assert.Equal(3, battle.listBullet.OfType<BulletLinearMovement>().Count());
        Assert.Single(battle.listBullet.OfType<BulletRicochetMovement>());
        Assert.Empty(run.Errors);
    }

    // ---- the developer arena's picker ----

    public static TheoryData<ActionType> EveryKind => new(ArenaPicker.Actions);

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void The_picker_puts_any_unit_in_the_arena_with_any_action_and_it_acts_without_a_fault(ActionType type)
    {
        var (run, battle, _) = Arena(24f, Vector3.Zero);
        using var _run = run;
        // Lifts the hold Arena puts on enemies, because here the picked unit has to act by itself.
        battle.isPauseAllEnemy = false;
        // Gives a picked unit that fights enemies something to aim at.
        UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(-3f, 3f, 0f));
        var picker = new GameObject("Picker").AddComponent<ArenaPicker>();
        // Each action is tried on the kind of unit the picker itself pairs it with, using the
        // picker's own row, so an action added to the picker's list is tested without a change
        // here.
        var (kind, id) = ArenaPicker.UsualUnitOf(type);
        var unit = picker.Pick(kind, id, ArenaPicker.RowOf(type));
        Assert.NotNull(unit);
        // A plain attack is the unit's own hit, never a queued skill.
        Assert.Equal(type != ActionType.NormalAttack, unit!.CharacterSkillController.Skills.Any(s => s.actionType == type));
        Frames(run, 3 * FramesPerSecond);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_template_a_pre_warm_is_told_of_exists()
    {
        // No hero or enemy is needed; the check is between names and templates alone.
        using var run = new ArenaRun(seed: 4);
        run.Battle(20f);
        // Gathers the paths of all actions, drops repeats and keeps those with no template.
        // Collecting them first makes a failure list every missing path at once.
        var missing = ArenaPicker.Actions.SelectMany(SkillObjectTemplates.PooledPathsOf).Distinct().Where(p => !Templates.Exists(p)).ToList();
        Assert.Empty(missing);
        var paths = new HashSet<string>();
        // The pillar row comes twice on purpose: the paths go into a set, so the repeat adds
        // nothing and the two kinds give four paths together.
        SkillObjectTemplates.PooledPathsOf([Row(ActionType.SummonPillar), Row(ActionType.ThunderQuake), Row(ActionType.SummonPillar)], paths);
        Assert.Equal(4, paths.Count);
    }

    // ---- the escort's circle ----

    [Theory]
    [InlineData(90f, 4, 360f, 1)]     // full after four steps: calls back once and stops
    [InlineData(90f, 3, 270f, 0)]
    [InlineData(-30f, 4, 0f, 0)]      // emptied: stops without calling back
    public void The_protect_circle_fills_by_steps_on_game_time_and_calls_back_once_full(float degrees, int seconds, float expected, int calls)
    {
        // Progress starts at 0 and moves by the given degrees each second: four steps of 90 make
        // 360, three make 270. A step of -30 would go below zero, so it stops at 0, and that
        // counts as emptied, not as done.
        var (run, _, _) = Arena();
        using var _run = run;
        var npc = UnitArena.SpawnNpc(0, new Vector3(3f, 3f, 0f));
        var circle = npc.NpcTransformContainer!.circleProtect!;
        int called = 0;
        circle.SetData(1f, degrees, () => called++);
        var holder = new object();
        EventBus.Emit(GameManager.PauseGameEvent, holder);
        // Two seconds would bring two steps if the circle ran on real time.
        Frames(run, 2 * FramesPerSecond);
        Assert.Equal(0f, circle.currentProgress);
        EventBus.Emit(GameManager.ResumeGameEvent, holder);
        // Two extra frames make sure the last whole second has been counted, without reaching the
        // next step.
        Frames(run, seconds * FramesPerSecond + 2);
        Assert.Equal(expected, circle.currentProgress);
        // Full and empty are both ends; anything between keeps the circle running.
        bool stopped = expected is 0f or 360f;
        Assert.Equal(stopped, !circle.isUpdate);
        if (stopped)
        {
            // Three more seconds after the end: the value must not move, and the count below shows
            // that the callback was not repeated.
            Frames(run, 3 * FramesPerSecond);
            Assert.Equal(expected, circle.currentProgress);
        }
        Assert.Equal(calls, called);
        Assert.Empty(run.Errors);
    }

    // ---- the relic skills ----

    [Theory]
    [InlineData(ActionType.Magnet, true)]
    [InlineData(ActionType.MagnetPet, false)]
    public void A_magnet_pulls_the_pickups_in_its_radius_and_the_pets_leaves_hearts_lying(ActionType magnet, bool takesHearts)
    {
        var (run, battle, hero) = Arena(30f, Vector3.Zero);
        using var _run = run;
        // The pickup templates must be known before the generator is asked for a drop below.
        PickupTemplates.Register();
        // The pet starts 8 units from the hero, so a magnet that measured from its owner would
        // reach for the wrong pickups.
        Character collector = magnet == ActionType.MagnetPet ? UnitArena.SpawnPet(1, hero, new Vector3(-8f, 0f, 0f)) : hero;
        // Takes a pickup from the battle's own generator, so it is one the battle knows of, and
        // then puts it where the test wants it.
        ItemDropComponent Drop(EnumBase.ItemDropType kind, Vector3 at)
        {
            var pickup = battle.generator!.GetItemDrop(kind)!;
            pickup.transform.position = at;
            return pickup;
        }
        // All distances are measured from the collector: 3 units are inside the radius of 5, and 9
        // are outside.
        var at = collector.Position;
        var candy = Drop(EnumBase.ItemDropType.Candy, at + new Vector3(3f, 0f, 0f));
        var heart = Drop(EnumBase.ItemDropType.Heart, at + new Vector3(0f, 3f, 0f));
        var far = Drop(EnumBase.ItemDropType.Candy, at + new Vector3(0f, -9f, 0f));
        Frames(run, 2);
        Cast<MagnetAction>(collector, Row(magnet, (P.Radius, 5f)));
        // Read straight after the cast, so the pull is marked at once and not when the pickup
        // arrives.
        Assert.True(candy.isMagnet);
        Assert.Equal(takesHearts, heart.isMagnet);
        Assert.False(far.isMagnet);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// A quarter of 399 is 99.75 and heals 99: the part after the point is dropped, where rounding
    /// would give 100. A third of the way, 33 percent of 100, comes out whole.
    /// </summary>
    [Theory]
    [InlineData(399f, 25f, 99)]
    [InlineData(100f, 33f, 33)]
    public void A_heal_is_the_whole_part_of_its_share_of_max_health(float max, float percent, int heal) =>
        Assert.Equal(heal, HealingAction.HealOf(max, percent));

    [Fact]
    public void The_damage_buff_is_added_once_and_lasts_its_real_seconds_after_the_latest_cast_even_while_paused()
    {
        var (run, _, hero) = Arena();
        using var _run = run;
        var stats = hero.CharacterStatController;
        var base0 = stats.GetCacheStat(StatType.BaseDamage);
        var row = Row(ActionType.BuffStatBaseDamage, (P.Number, 7f), (P.Duration, 1f));
        Cast<BuffStatBaseDamageAction>(hero, row);
        var holder = new object();
        // The battle stays paused through all the waits below, so the buff can only run out on
        // real time.
        EventBus.Emit(GameManager.PauseGameEvent, holder);
        Frames(run, FramesPerSecond / 2);
        hero.CharacterSkillController.Skills[0].ForceCooldownComplete();
        hero.CharacterSkillController.CastSkill();
        // Still 7 and not 14: a cast while the buff holds renews its time without adding it again.
        Assert.Equal(base0 + 7f, stats.GetCacheStat(StatType.BaseDamage));
        // 70 frames after the first cast and 45 after the second. The first cast's second is long
        // over, so the buff stands on the later one.
        Frames(run, FramesPerSecond - 5);
        Assert.Equal(base0 + 7f, stats.GetCacheStat(StatType.BaseDamage));
        // Now 55 frames after the second cast, 1.1 s, so the buff must be gone and the stat
        // exactly as before.
        Frames(run, 10);
        Assert.Equal(base0, stats.GetCacheStat(StatType.BaseDamage));
        EventBus.Emit(GameManager.ResumeGameEvent, holder);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_time_stop_holds_every_enemy_for_its_real_seconds()
    {
        var (run, battle, hero) = Arena();
        using var _run = run;
        // Arena already holds the enemies, which would hide the effect, so that hold is lifted and
        // the flag checked below can only come from the time stop.
        battle.isPauseAllEnemy = false;
        var enemy = UnitArena.SpawnEnemy(0, Rarity.Common, new Vector3(0f, 4f, 0f));
        Cast<TimeStopAction>(hero, Row(ActionType.TimeStop, (P.Duration, 1f)));
        Assert.True(battle.isPauseAllEnemy);
        // Taken after the cast, with no frame between, so any later change means the enemy moved
        // while held.
        var at = enemy.Position;
        // 45 frames, just short of the one second; the next ten carry it past the end.
        Frames(run, FramesPerSecond - 5);
        Assert.Equal(at, enemy.Position);
        Frames(run, 10);
        Assert.False(battle.isPauseAllEnemy);
        // Half a second of freedom, enough for the enemy to leave the spot and show that it was
        // the stop that held it.
        Frames(run, FramesPerSecond / 2);
        Assert.NotEqual(at, enemy.Position);
        Assert.Empty(run.Errors);
    }
}
