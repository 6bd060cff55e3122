/*
 * These tests follow a whole unit through its life: spawning, chasing, attacking, dying and
 * returning to its pool. An assigned detector gives each attacker its target by hand, and
 * world.Frames then drives the unit's update, which tries to attack and moves only if it cannot.
 * Casting is gated by the recording skill queue, whose ready flag and cast count the tests set and
 * read. Two animation drivers, one for an animator and one for a skeleton, are stepped directly to
 * show when an attack casts and ends. Pooled units are the same objects used again, so leftover
 * state between lives is checked too.
 */
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Scene;
using Qorv.Tests.Animation;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

public sealed class UnitBaseTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each call registers a separate template and so a separate pool; tests about reuse must spawn
    /// from one template. The extra setup runs last and can override these values. Range 200 caches
    /// as 2.
    /// </summary>
    private GameObject Attacker(Action<TestUnit>? more = null) => world.Template<TestUnit>(u =>
    {
        u.moveType = MoveType.Chasing;
        u.targetType = TargetType.AtkFirst;
        u.detectedType = DetectedType.Assign;
        u.stats[StatType.Hp] = 10f;
        u.stats[StatType.Range] = 200f;
        u.stats[StatType.MoveSpeed] = 100f;
        u.stats[StatType.TurnRate] = 1000f;
        more?.Invoke(u);
    });

    /// <summary>
    /// The hero has no strategy, range or speed, so it serves only as a target and never acts.
    /// </summary>
    private TestUnit Hero(Vector3 at) => world.Spawn(at, Layers.Player, u => u.stats[StatType.Hp] = 10f);

    [Fact]
    public void A_reused_unit_keeps_its_controllers_and_starts_with_clear_flags_and_no_old_subscriptions()
    {
        var template = Attacker();
        var first = world.Spawn<TestUnit>(template, Vector3.Zero);
        // The references are kept in a tuple so that one comparison after reuse shows that no
        // controller was replaced.
        var controllers = (first.CharacterStatController, first.CharacterMoveController, first.CharacterTargetController,
            first.CharacterDetectedController, first.CharacterTakeDamageController, first.CharacterAnimationControllerBase);
        int oldLife = 0;
        first.CharacterEventController.OnTakeDamage += () => oldLife++;
        first.state.isImmortal = true;
        first.state.isSilence = true;
        // SubHealth kills although isImmortal is set, so that flag is not checked on this path.
        first.CharacterStatController.SubHealth(100f);
        Assert.True(first.state.isDead);
        // With a delay of 0 the unit is inactive and off the character list by the time the call
        // returns.
        first.DoReturnPool(0f);
        Assert.False(first.gameObject.activeSelf);
        Assert.Empty(GamePlayControllerExtension.GetCharacters(first.type));

        var again = world.Spawn<TestUnit>(template, Vector3.Zero);
        Assert.Same(first, again);
        Assert.Equal(controllers, (again.CharacterStatController, again.CharacterMoveController, again.CharacterTargetController,
            again.CharacterDetectedController, again.CharacterTakeDamageController, again.CharacterAnimationControllerBase));
        Assert.False(again.state.isDead || again.state.isImmortal || again.state.isSilence || again.state.isLockMove);
        Assert.Equal(10f, again.CharacterStatController.Health.StatCurrentValue);
        Assert.True(again.CharacterTransformContainer!.hitBox!.enabled);
        // Raising the event by hand would reach the first life's handler if it had survived; the
        // count stays 0, which also shows that SubHealth did not raise it.
        again.CharacterEventController.OnTakeDamage?.Invoke();
        Assert.Equal(0, oldLife);
        Assert.Single(GamePlayControllerExtension.GetCharacters(again.type));
    }

    [Fact]
    public void An_attack_starts_in_range_locks_movement_and_casts_at_the_attack_event()
    {
        // The distance of 1.5 lies inside the attack range of 2, so the first frame can start the
        // attack without any chase.
        var hero = Hero(new Vector3(1.5f, 0f, 0f));
        var enemy = world.Spawn<TestUnit>(Attacker(), Vector3.Zero);
        enemy.CharacterDetectedController.SetTarget(hero);
        enemy.Skills.ready = true;
        world.Frames(1);
        Assert.Equal(CharacterStatus.Attack, enemy.characterStatus);
        Assert.True(enemy.state.isLockMove);
        Assert.True(enemy.CharacterMoveController.isBlockKnockBack);
        // Starting the attack only locks the unit; the cast waits for DoAttack, the attack event,
        // called by hand below.
        Assert.Equal(0, enemy.Skills.casts);
        enemy.DoAttack();
        Assert.Equal(1, enemy.Skills.casts);
    }

    [Fact]
    public void An_enemy_with_an_empty_queue_never_attacks_but_still_chases()
    {
        var hero = Hero(new Vector3(1.5f, 0f, 0f));
        var enemy = world.Spawn<TestUnit>(Attacker(), Vector3.Zero);
        enemy.CharacterDetectedController.SetTarget(hero);
        // At 8 the hero is out of reach, so the enemy has to move. The skill queue keeps ready at
        // false throughout.
        hero.transform.position = new Vector3(8f, 0f, 0f);
        world.Frames(3);
        Assert.Equal(CharacterStatus.Move, enemy.characterStatus);
        Assert.True(enemy.Position.X > 0f);
        // Now the hero is within range, so only the empty queue can keep the enemy from attacking.
        hero.transform.position = enemy.Position + new Vector3(0.5f, 0f, 0f);
        world.Frames(3);
        Assert.NotEqual(CharacterStatus.Attack, enemy.characterStatus);
    }

    [Fact]
    public void A_finished_battle_stops_every_attack_and_move()
    {
        var hero = Hero(new Vector3(6f, 0f, 0f));
        var enemy = world.Spawn<TestUnit>(Attacker(), Vector3.Zero);
        enemy.CharacterDetectedController.SetTarget(hero);
        enemy.Skills.ready = true;
        // The flag is set before any frame runs; target, speed and a ready queue are all in place,
        // so it alone stops the unit.
        world.Battle.isFinishGame = true;
        world.Frames(5);
        Assert.Equal(Vector3.Zero, enemy.Position);
        Assert.Equal(CharacterStatus.Idle, enemy.characterStatus);
        // At 6 only movement was put to the test; at 1 the hero is in range, which tests the
        // attack as well.
        hero.transform.position = new Vector3(1f, 0f, 0f);
        world.Frames(1);
        Assert.Equal(0, enemy.Skills.casts);
        Assert.False(enemy.state.isLockMove);
    }

    private static Animator AnimatorOn(GameObject go)
    {
        var renderer = go.AddComponent<RigRenderer>();
        renderer.SetRig(AnimationFixtures.Rig(), SpriteAtlas.Empty);
        var animator = go.AddComponent<Animator>();
        animator.SetController(AnimationFixtures.Controller());
        return animator;
    }

    [Fact]
    public void The_animator_driver_never_restarts_the_playing_animation_and_the_attack_end_releases_the_cast()
    {
        var unit = world.Spawn<TestUnit>(Attacker(), Vector3.Zero);
        var animator = AnimatorOn(unit.gameObject);
        unit.CharacterTransformContainer!.animator = animator;
        var driver = unit.CharacterAnimationControllerBase;
        Assert.IsType<CharacterAnimator>(driver);
        Assert.True(driver.RunAnimationWithName(AnimationName.Run, true));
        animator.Step(0.1f);
        float played = animator.normalizedTime;
        // Asking for the animation already playing returns false and leaves its time untouched; a
        // restart would throw normalizedTime back.
        Assert.False(driver.RunAnimationWithName(AnimationName.Run, true));
        Assert.Equal(played, animator.normalizedTime);

        // The driver's Attack only plays the animation, so the cast flag is set by hand to see
        // DoEndAttack clear it.
        unit.Skills.isCastSkill = true;
        driver.Attack();
        Assert.Equal("Atk", animator.currentStateName);
        unit.DoEndAttack();
        Assert.False(unit.Skills.isCastSkill);
        Assert.Equal("Run", animator.currentStateName);
    }

    [Fact]
    public void An_enemy_shows_no_death_animation_and_leaves_for_its_pool_in_the_frame_it_dies()
    {
        var unit = world.Spawn<TestUnit>(Attacker(u => u.type = CharacterType.Enemy), Vector3.Zero);
        unit.CharacterTransformContainer!.animator = AnimatorOn(unit.gameObject);
        unit.CharacterStatController.SubHealth(50f);
        // No frame is run between the loss and this check, so the return to the pool happens
        // inside SubHealth even though an animator is present.
        Assert.False(unit.gameObject.activeSelf);
        // Health is already back at its full 10 while the unit waits in the pool.
        Assert.Equal(10f, unit.CharacterStatController.Health.StatCurrentValue);
    }

    private static SkeletonAnimation SkeletonOn(GameObject go)
    {
        var renderer = go.AddComponent<RigRenderer>();
        renderer.SetRig(AnimationFixtures.Rig(), SpriteAtlas.Empty);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Initialize();
        return skeleton;
    }

    [Fact]
    public void A_skeletal_unit_casts_at_its_attack_event_or_at_once_without_an_attack_animation()
    {
        // The animation type has to be set in the template, before LoadData runs on the copy. The
        // container is already attached when this setup is called.
        var unit = world.Spawn<TestUnit>(Attacker(u => u.GetComponent<CharacterTransformContainer>()!.animationType = AnimationType.Skeleton), Vector3.Zero);
        var container = unit.CharacterTransformContainer!;
        container.skeletonAnimation = SkeletonOn(unit.gameObject);
        var names = unit.gameObject.AddComponent<CharacterDefineSkeleton>();
        names.animationAttack = "attack";
        names.animationRun = "run";
        names.animationIdle = "idle";
        names.animationDie = "death";
        names.eventAttack = "attack";
        container.characterDefineSkeleton = names;
        var driver = unit.CharacterAnimationControllerBase;
        Assert.IsType<CharacterSkeleton>(driver);
        driver.LoadData();
        // Loading twice must not subscribe to the attack event twice, or the single attack below
        // would cast two times.
        driver.LoadData();

        driver.Attack();
        // This step passes the attack event but not the end of the animation; the next one, to 1.1
        // in all, finishes it and the driver returns to Run.
        container.skeletonAnimation.Step(0.4f);
        Assert.Equal(1, unit.Skills.casts);
        container.skeletonAnimation.Step(0.7f);
        Assert.Equal(AnimationName.Run, driver.currentAnimation);

        names.animationAttack = "";
        // Without an attack animation no event would come to release the cast, so the driver casts
        // at once, taking the count from 1 to 2. It returns false because nothing was played, and
        // Run goes on.
        Assert.False(driver.RunAnimationWithName(AnimationName.Atk, false));
        Assert.Equal(2, unit.Skills.casts);
        Assert.Equal(AnimationName.Run, driver.currentAnimation);
        Assert.False(driver.RunAnimationWithName(AnimationName.GetHurt, false));
    }

    [Fact]
    public void The_battle_start_reaches_the_units_active_at_that_moment()
    {
        var template = Attacker();
        var active = world.Spawn<TestUnit>(template, Vector3.Zero);
        // The first unit is still active, so the pool has to supply a second object.
        var pooled = world.Spawn<TestUnit>(template, Vector3.Zero);
        pooled.DoReturnPool(0f);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.InitializeGameplay, "InitializeGameplay");
        // The pooled unit misses the event altogether; it is not called later to make up for it.
        Assert.Equal((1, 0), (active.creates, pooled.creates));
        var again = world.Spawn<TestUnit>(template, Vector3.Zero);
        Qorv.Engine.Events.EventBus.Emit(GameEvents.InitializeGameplay, "InitializeGameplay");
        Assert.Same(pooled, again);
        // The counter belongs to the object and outlives the pool, so the reused unit's 1 comes
        // from the second event alone.
        Assert.Equal((2, 1), (active.creates, again.creates));
    }
}
