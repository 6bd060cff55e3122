/*
 * Drives units frame by frame and checks where their movers take them, when they stop and how a
 * knock-back interrupts them. The helpers spawn units with chosen move types and stats into one
 * UnitWorld; a test then gives a target or sets the main character, steps the frames and compares
 * positions and state. The pooling tests return a unit and spawn it again from the same template,
 * to see that locks, event listeners and routines are set up anew for each life.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

/// <summary>
/// Range stats are in hundredths of a world unit, so 300 means 3. Frame counts are chosen around
/// time limits at about 50 frames a second: 10 frames fall short of 0.3 seconds and 16 pass it.
/// </summary>
public sealed class MovementTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each gets its own world, released
    /// by Dispose.
    /// </summary>
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Spawns an enemy-layer unit whose target is assigned by the test through SetTarget. Range and
    /// speed default to 0, so a unit without them moves only when something else, such as a push,
    /// moves it.
    /// </summary>
    private TestUnit Mover(MoveType move, Vector3 at, float range = 0f, float speed = 0f) =>
        world.Spawn(at, Layers.Enemy, u =>
        {
            u.moveType = move;
            u.targetType = TargetType.AtkFirst;
            u.detectedType = DetectedType.Assign;
            u.stats[StatType.Hp] = 10f;
            u.stats[StatType.Range] = range;
            u.stats[StatType.MoveSpeed] = speed;
            u.stats[StatType.TurnRate] = 1000f;
        });

    /// <summary>
    /// A plain TestUnit on the player layer that serves as a target, not an instance of the game's
    /// hero class.
    /// </summary>
    private TestUnit Hero(Vector3 at) => world.Spawn(at, Layers.Player, u => u.stats[StatType.Hp] = 10f);

    /// <summary>
    /// The chaser starts 6 units away with a range of 3, halts just inside that range and sets off
    /// again once the hero is moved out of it.
    /// </summary>
    [Fact]
    public void A_chasing_unit_stops_within_its_range_and_resumes_when_the_target_leaves()
    {
        var hero = Hero(new Vector3(6f, 0f, 0f));
        var chaser = Mover(MoveType.Chasing, Vector3.Zero, range: 300f, speed: 100f);
        chaser.CharacterDetectedController.SetTarget(hero);
        world.Frames(60);
        float distance = Vector3.Distance(hero.Position, chaser.Position);
        Assert.InRange(distance, 2.5f, 3f);
        // Standing in range does not change the status: it still reads Move, so it cannot tell
        // whether the unit is actually moving.
        Assert.Equal(CharacterStatus.Move, chaser.characterStatus);
        var stopped = chaser.Position;
        world.Frames(5);
        Assert.Equal(stopped, chaser.Position);
        hero.transform.position = new Vector3(12f, 0f, 0f);
        world.Frames(5);
        Assert.True(chaser.Position.X > stopped.X);
    }

    /// <summary>
    /// Reading CanMove has an effect: near the destination it answers false once and picks a new
    /// goal, and the next read answers true. The order and number of reads here therefore matter.
    /// </summary>
    [Fact]
    public void A_scouting_unit_near_its_destination_pauses_a_frame_and_picks_another()
    {
        // The two rolls become the next destination's x and y. The expected 0 and 12.5 fit a span
        // from -25 to 25: 0.5 gives 0 and 0.75 gives 12.5.
        world.Rolls(0.5f, 0.75f);
        var scout = Mover(MoveType.Scouting, Vector3.Zero, speed: 0f);
        var mover = (MoveScouting)scout.CharacterMoveController.Mover!;
        mover.destination = new Vector3(0.5f, 0f, 0f);
        Assert.False(scout.CharacterMoveController.CanMove);
        Assert.Equal(new Vector3(0f, 12.5f, 0f), mover.destination);
        Assert.True(scout.CharacterMoveController.CanMove);
    }

    [Theory]
    [InlineData(2.5f, false, false)]  // strictly inside the band (range 4: from 2 to 3) stands still
    [InlineData(1.5f, true, true)]    // nearer: flees through bodies
    [InlineData(5f, true, false)]     // farther: closes in as a body
    public void An_escaping_unit_keeps_the_hero_within_its_band(float distance, bool moves, bool passesThrough)
    {
        var hero = Hero(Vector3.Zero);
        // The escaping mover gets no target through SetTarget; it keeps its distance from the
        // battle's main character.
        world.Battle.mainCharacter = hero;
        var runner = Mover(MoveType.Escape, new Vector3(distance, 0f, 0f), range: 400f, speed: 10f);
        var before = runner.Position;
        world.Frames(1);
        Assert.Equal(moves, runner.Position != before);
        // A unit standing still has neither direction nor body mode to compare.
        if (!moves) return;
        Assert.Equal(passesThrough, runner.CharacterTransformContainer!.hitBox!.isTrigger);
        // With the hero at the origin, fleeing raises X and closing in lowers it, so one flag
        // covers both cases.
        Assert.Equal(passesThrough, runner.Position.X > before.X);
    }

    /// <summary>
    /// A map of 10 reaches 5 from its centre, and the margin takes 0.5, so X ends at 4.5 however
    /// far outside the target lies.
    /// </summary>
    [Fact]
    public void Every_step_stays_inside_the_arena_less_the_margin()
    {
        // Set before the runner is spawned, so its mover starts with this size.
        GameServices.Current.Battle.MapSize = 10f;
        var hero = Hero(new Vector3(50f, 0f, 0f));
        var runner = Mover(MoveType.FollowTarget, new Vector3(4f, 0f, 0f), speed: 500f);
        runner.CharacterDetectedController.SetTarget(hero);
        world.Frames(30);
        Assert.Equal(4.5f, runner.Position.X, 3);
    }

    /// <summary>
    /// The first push owns the duration and the callback; a second one during it only turns the
    /// direction.
    /// </summary>
    [Fact]
    public void A_second_knock_back_changes_the_direction_but_not_the_end()
    {
        var pushed = Mover(MoveType.FollowTarget, new Vector3(3f, 0f, 0f));
        var move = pushed.CharacterMoveController;
        bool ended = false;
        move.KnockBack(1f, new Vector3(10f, 0f, 0f), 0.3f, () => ended = true);
        Assert.True(pushed.state.isLockMove);
        world.Frames(5);
        // Its 5 seconds and null callback must both be ignored, or the push would outlast the 16
        // frames and the first callback would be lost.
        move.KnockBack(1f, new Vector3(0f, 10f, 0f), 5f, null);
        world.Frames(5);
        Assert.False(ended);
        Assert.True(pushed.Position.Y > 0.5f);
        // Sixteen frames in all, about 0.32 seconds, pass the first push's 0.3.
        world.Frames(6);
        Assert.True(ended);
        Assert.False(move.isUpdateKnockBack);
        Assert.False(pushed.state.isLockMove);
        var after = pushed.Position;
        world.Frames(3);
        Assert.Equal(after, pushed.Position);
    }

    // The push's death hook is joined once, as the unit loads: pushes over and over keep the unit's other hooks, the
    // ones added between pushes too, in their order and once each, and a death during a push still frees the unit.
    [Fact]
    public void Pushes_over_and_over_leave_the_death_hooks_as_the_load_set_them()
    {
        var pushed = Mover(MoveType.FollowTarget, new Vector3(3f, 0f, 0f));
        var move = pushed.CharacterMoveController;
        var hub = pushed.CharacterEventController;
        var heard = new List<string>();
        hub.OnDie += () => heard.Add("first");
        // Counted after the test's own handler joined, so it covers the load's hooks and "first".
        int hooks = hub.OnDie!.GetInvocationList().Length;
        for (var i = 0; i < 3; i++)
        {
            move.KnockBack(1f, new Vector3(10f, 0f, 0f), 0.1f, null);
            // Twelve frames, about 0.24 seconds, let each 0.1-second push end before the next
            // begins.
            world.Frames(12);
            Assert.False(move.isUpdateKnockBack);
        }
        Assert.Equal(hooks, hub.OnDie!.GetInvocationList().Length);
        hub.OnDie += () => heard.Add("second");
        move.KnockBack(1f, new Vector3(10f, 0f, 0f), 5f, null);
        move.KnockBack(1f, new Vector3(0f, 10f, 0f), 5f, null);
        // Only "second" was added; neither of the two overlapping pushes joined a hook of its own.
        Assert.Equal(hooks + 1, hub.OnDie!.GetInvocationList().Length);
        // Raises the death event directly while the 5-second push is still running.
        hub.OnDie!.Invoke();
        Assert.Equal(new[] { "first", "second" }, heard);
        // The push's own hook heard the death too: the unit may move again.
        Assert.False(pushed.state.isLockMove);
    }

    /// <summary>
    /// Covers three move types that refuse a push: the call returns without starting one.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Scouting)]
    [InlineData(MoveType.None)]
    [InlineData(MoveType.FollowTargetKeepDistanceRotation)]
    public void Only_followers_chasers_the_hero_and_escapers_are_knocked_back(MoveType kind)
    {
        var pushed = Mover(kind, Vector3.Zero);
        pushed.CharacterMoveController.KnockBack(5f, false, 0.3f, null);
        Assert.False(pushed.CharacterMoveController.isUpdateKnockBack);
    }

    /// <summary>
    /// The unit goes back to the pool with most of its one-second push left. Its next life must
    /// start unlocked and accept a new push.
    /// </summary>
    [Fact]
    public void A_unit_pooled_during_a_knock_back_can_be_pushed_in_its_next_life()
    {
        var template = world.Template<TestUnit>(u =>
        {
            u.moveType = MoveType.FollowTarget;
            u.stats[StatType.Hp] = 10f;
        });
        var first = world.Spawn<TestUnit>(template, Vector3.Zero);
        first.CharacterMoveController.KnockBack(5f, false, 1f, null);
        first.DoReturnPool(0f);
        var again = world.Spawn<TestUnit>(template, Vector3.Zero);
        Assert.Same(first, again);
        Assert.False(again.state.isLockMove);
        again.CharacterMoveController.KnockBack(5f, new Vector3(10f, 0f, 0f), 0.1f, null);
        Assert.True(again.CharacterMoveController.isUpdateKnockBack);
        world.Frames(2);
        Assert.True(again.Position.X > 0f);
    }

    /// <summary>
    /// The mover object is reused with its unit, but it listens for the arena size only while the
    /// unit is in play.
    /// </summary>
    [Fact]
    public void A_reused_mover_still_hears_the_arena_size()
    {
        var template = world.Template<TestUnit>(u =>
        {
            u.moveType = MoveType.Chasing;
            u.stats[StatType.Hp] = 10f;
        });
        var first = world.Spawn<TestUnit>(template, Vector3.Zero);
        var mover = first.CharacterMoveController.Mover!;
        EventBus.Emit(GameEvents.InitializeMap, 30f);
        Assert.Equal(30f, mover.mapSize);
        first.DoReturnPool(0f);
        EventBus.Emit(GameEvents.InitializeMap, 35f);
        // The 35 was sent while the unit lay in the pool, so the mover still holds 30.
        Assert.Equal(30f, mover.mapSize);
        var again = world.Spawn<TestUnit>(template, Vector3.Zero);
        Assert.Same(mover, again.CharacterMoveController.Mover);
        EventBus.Emit(GameEvents.InitializeMap, 40f);
        // Spawning joined the listener again; without that, the reused mover would keep a stale
        // size for good.
        Assert.Equal(40f, mover.mapSize);
    }

    /// <summary>
    /// Both lives run the same checks, so a routine started only when the mover is first made would
    /// fail in the second.
    /// </summary>
    [Fact]
    public void An_orbiting_unit_goes_to_its_distance_beyond_the_target_and_keeps_its_routines_in_every_life()
    {
        var hero = Hero(Vector3.Zero);
        var template = world.Template<TestUnit>(u =>
        {
            u.moveType = MoveType.FollowTargetKeepDistanceRotation;
            u.targetType = TargetType.AtkFirst;
            u.detectedType = DetectedType.Assign;
            u.stats[StatType.Hp] = 10f;
        });
        for (int life = 0; life < 2; life++)
        {
            var orbiter = world.Spawn<TestUnit>(template, new Vector3(-5f, 0f, 0f));
            orbiter.CharacterDetectedController.SetTarget(hero);
            var mover = (MoveFollowTargetKeepDistanceRotation)orbiter.CharacterMoveController.Mover!;
            world.Frames(100);
            Assert.Equal(mover.distance, Vector3.Distance(orbiter.Position, hero.Position), 2);
            // It started at X = -5 and must end on the hero's other side, not merely at the right
            // distance.
            Assert.True(orbiter.Position.X > 0f);
            world.Frames(300);
            // Any non-zero value will do, since the turning side is not fixed here.
            Assert.NotEqual(0, mover.rotationDirection);
            orbiter.DoReturnPool(0f);
        }
    }
}
