/*
 * These tests cover how a unit gets its candidate targets, picks one, keeps that pick and turns
 * its model towards a direction. Candidates come from a radar, which fills its list as frames run,
 * or from SetTarget on an assigned detector; the target controller then chooses by the unit's
 * strategy. Within a unit's turn, opened by NextUnitTurn, the pick is held, and several tests move
 * or kill foes to show what makes it be chosen again. The last tests compare hand-worked rotations
 * and positions with the transform's own, bit for bit.
 */
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

public sealed class TargetingTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The range stat is divided by 100 when cached, so 1000 reaches 10 units. Health is set to
    /// give the unit a life above 0.
    /// </summary>
    private TestUnit Chooser(TargetType target, float rangeStat, DetectedType detected = DetectedType.Radar) =>
        world.Spawn(Vector3.Zero, Layers.Player, u =>
        {
            u.targetType = target;
            u.detectedType = detected;
            u.stats[StatType.Range] = rangeStat;
            u.stats[StatType.Hp] = 10f;
        });

    private TestUnit Foe(float x, float y = 0f) =>
        world.Spawn(new Vector3(x, y, 0f), Layers.Enemy, u => u.stats[StatType.Hp] = 10f);

    // Range stat 300 caches as 3: the closest rule stops at range - 1 to the body, the first rule at the range between positions.
    [Theory]
    [InlineData(TargetType.AtkClosest, 2f, true)]
    [InlineData(TargetType.AtkClosest, 2.5f, false)]
    [InlineData(TargetType.AtkFurthest, 2f, true)]
    [InlineData(TargetType.AtkFirst, 2.5f, true)]
    [InlineData(TargetType.AtkFirst, 3f, true)]
    [InlineData(TargetType.AtkFirst, 3.1f, false)]
    public void The_attack_range_tests(TargetType target, float distance, bool inRange)
    {
        // An assigned target needs no radar and remains the first target even out of reach, so the
        // rows at 2.5 and 3.1 test the range rule alone.
        var chooser = Chooser(target, 300f, DetectedType.Assign);
        var foe = Foe(distance);
        chooser.CharacterDetectedController.SetTarget(foe);
        Assert.Same(foe, chooser.CharacterTargetController.GetFirstTarget());
        Assert.Equal(inRange, chooser.CharacterTargetController.IsInRangeAttack());
    }

    [Theory]
    [InlineData(TargetType.AtkClosest, 0)]
    [InlineData(TargetType.AtkFirst, 0)]
    [InlineData(TargetType.AtkFurthest, 2)]
    public void The_radar_finds_foes_in_range_and_the_strategy_picks_one(TargetType target, int expected)
    {
        var chooser = Chooser(target, 1000f);
        // The distances are 2, 2, 6 and 30 with a reach of 10. The last foe is never detected, the
        // tie at 2 goes to index 0, and the furthest rule takes index 2.
        var foes = new[] { Foe(2f), Foe(-2f), Foe(0f, 6f), Foe(30f) };
        // The radar does not fill its list at spawn time; these frames let it run before the list
        // is read.
        world.Frames(6);
        var detected = chooser.CharacterDetectedController.GetDetected()!;
        Assert.Equal(3, detected.Count);
        Assert.DoesNotContain(foes[3], detected);
        Assert.Same(foes[expected], chooser.CharacterTargetController.GetFirstTarget());
    }

    [Fact]
    public void Equal_distances_go_to_the_earlier_candidate_and_only_dead_ones_give_the_first()
    {
        var chooser = Chooser(TargetType.AtkClosest, 1000f);
        var a = Foe(2f);
        var b = Foe(-2f);
        // This is the live list that the strategy reads, so editing it sets the candidate order
        // directly. No frame runs afterwards, since a radar refresh could replace it.
        var candidates = chooser.CharacterDetectedController.GetDetected()!;
        candidates.Clear();
        // Both foes stand 2 away; b goes in first although a was spawned first, so list order
        // decides the tie, not spawn order.
        candidates.Add(b);
        candidates.Add(a);
        Assert.Same(b, chooser.CharacterTargetController.GetFirstTarget());
        b.state.isDead = true;
        Assert.Same(a, chooser.CharacterTargetController.GetFirstTarget());
        a.state.isDead = true;
        // With no living candidate left the first entry is returned, so a non-null result does not
        // prove that the target is alive.
        Assert.Same(b, chooser.CharacterTargetController.GetFirstTarget());
    }

    [Fact]
    public void The_pick_holds_for_the_units_turn_and_is_made_again_on_the_next_turn_a_radar_refresh_or_outside_the_pass()
    {
        var chooser = Chooser(TargetType.AtkClosest, 1000f);
        var near = Foe(2f);
        var far = Foe(4f);
        world.Frames(6);
        var targeting = chooser.CharacterTargetController;
        var battle = GameServices.Current.Battle;

        // Opening a turn is what lets the pick be held; the next call drops it, even though no
        // frame has passed.
        battle.NextUnitTurn();
        Assert.Same(near, targeting.GetFirstTarget());
        // At distance 1 this foe is now closer than the pick at 2, but the held pick must not
        // change before the next turn.
        far.transform.position = new Vector3(1f, 0f, 0f);
        Assert.Same(near, targeting.GetFirstTarget());
        battle.NextUnitTurn();
        Assert.Same(far, targeting.GetFirstTarget());
        // A pick that dies within the turn is made again at once.
        far.state.isDead = true;
        Assert.Same(near, targeting.GetFirstTarget());
        Assert.True(targeting.HasTarget());
        far.state.isDead = false;

        // The far foe stands at 1 and is alive again, so near at 0.5 is the closest when the radar
        // refreshes within the same turn.
        near.transform.position = new Vector3(0.5f, 0f, 0f);
        var radar = ((Qorv.Battle.Units.DetectedRadar)chooser.CharacterDetectedController.iDetected!).radar!;
        radar.FindTarget();
        Assert.Same(near, targeting.GetFirstTarget());
        // Taking the picked unit out of the radar must release the pick at once; otherwise the
        // turn would go on aiming at a unit no longer detected.
        radar.RemoveCharacter(near);
        Assert.Same(far, targeting.GetFirstTarget());

        // From here no turn is open, so nothing is held and each call chooses anew from current
        // positions.
        battle.EndUnitTurns();
        near.transform.position = new Vector3(5f, 0f, 0f);
        far.transform.position = new Vector3(6f, 0f, 0f);
        // The refresh puts near back on the list after its removal; 5 and 6 are both within the
        // reach of 10.
        radar.FindTarget();
        Assert.Same(near, targeting.GetFirstTarget());
        // No refresh or turn follows this move, yet the answer changes at once, as 7 is now
        // further than 6.
        near.transform.position = new Vector3(7f, 0f, 0f);
        Assert.Same(far, targeting.GetFirstTarget());
    }

    [Fact]
    public void An_assigned_target_stays_the_pick_from_turn_to_turn_dead_or_moved_until_another_is_assigned()
    {
        var chooser = Chooser(TargetType.AtkClosest, 1000f, DetectedType.Assign);
        var a = Foe(2f);
        var b = Foe(3f);
        var targeting = chooser.CharacterTargetController;
        var battle = GameServices.Current.Battle;
        chooser.CharacterDetectedController.SetTarget(a);

        battle.NextUnitTurn();
        Assert.Same(a, targeting.GetFirstTarget());
        a.state.isDead = true;
        // Dead and at 40, far beyond the reach of 10, the target would fail every radar rule; an
        // assigned one is kept regardless.
        a.transform.position = new Vector3(40f, 0f, 0f);
        battle.NextUnitTurn();
        Assert.Same(a, targeting.GetFirstTarget());
        // A new assignment takes effect in the middle of a turn, overriding the pick already held.
        chooser.CharacterDetectedController.SetTarget(b);
        Assert.Same(b, targeting.GetFirstTarget());
        battle.NextUnitTurn();
        Assert.Same(b, targeting.GetFirstTarget());
        battle.EndUnitTurns();
        Assert.Same(b, targeting.GetFirstTarget());
    }

    [Fact]
    public void Copies_of_a_template_whose_place_was_read_pick_by_their_own_places()
    {
        var template = world.Template<TestUnit>(u => u.stats[StatType.Hp] = 10f);
        template.transform.position = new Vector3(50f, 0f, 0f);
        // Reading the place before copying is the point of the test: anything the template
        // remembers from this read must not pass to its copies, or they would be measured from 50.
        Assert.Equal(new Vector3(50f, 0f, 0f), template.GetComponent<TestUnit>()!.Position);
        var chooser = Chooser(TargetType.AtkClosest, 1000f);
        var far = world.Spawn<TestUnit>(template, new Vector3(4f, 0f, 0f));
        var near = world.Spawn<TestUnit>(template, new Vector3(-2f, 0f, 0f));
        Assert.Same(far.transform, far.Placement);
        world.Frames(6);
        Assert.Same(near, chooser.CharacterTargetController.GetFirstTarget());
    }

    [Fact]
    public void Locking_detection_empties_the_list_and_the_radar_leaves_it_empty()
    {
        var chooser = Chooser(TargetType.AtkClosest, 1000f);
        Foe(2f);
        world.Frames(6);
        Assert.True(chooser.CharacterTargetController.HasTarget());
        // Setting the lock clears the list itself, as the next check runs without a frame in
        // between.
        chooser.CharacterDetectedController.IsLockDetected = true;
        Assert.False(chooser.CharacterTargetController.HasTarget());
        // This is twice the number of frames that filled the list before, so a radar ignoring the
        // lock would have found the foe again.
        world.Frames(12);
        Assert.False(chooser.CharacterTargetController.HasTarget());
        chooser.CharacterDetectedController.IsLockDetected = false;
        world.Frames(6);
        Assert.True(chooser.CharacterTargetController.HasTarget());
    }

    [Fact]
    public void A_unit_without_a_strategy_has_no_target_and_never_attacks()
    {
        var chooser = Chooser(TargetType.AtkNone, 1000f, DetectedType.Assign);
        // The foe is assigned and well within reach, so only the missing strategy can explain the
        // lack of a target.
        chooser.CharacterDetectedController.SetTarget(Foe(1f));
        Assert.False(chooser.CharacterTargetController.HasTarget());
        Assert.False(chooser.CanAttack());
    }

    [Fact]
    public void The_sides_are_told_apart_by_layer()
    {
        var player = Chooser(TargetType.AtkClosest, 100f);
        var foe = Foe(1f);
        var targeting = player.CharacterTargetController;
        Assert.True(targeting.IsEnemy(foe));
        Assert.False(targeting.IsEnemy(player));
        Assert.True(targeting.ItsMe(player));
        Assert.Equal("PlayerAttack", targeting.MyLayerAttack);
        Assert.Equal("EnemyAttack", foe.CharacterTargetController.MyLayerAttack);
        // The target layer is a bit mask rather than a layer number, hence the shift.
        Assert.Equal(1 << Layers.EnemyAttack, targeting.LayerTargetAttack);
    }

    [Fact]
    public void A_turn_rate_of_zero_never_turns_but_still_flips()
    {
        // The turn rate is not set, so the table holds 0, and a turn by a share of 0 leaves the
        // rotation as it was.
        var unit = world.Spawn(Vector3.Zero, Layers.Player, u => u.stats[StatType.Hp] = 1f);
        var container = unit.CharacterTransformContainer!;
        var model = new GameObject("model");
        model.transform.SetParent(unit.transform, false);
        container.directionModel = model.transform;
        var sprite = model.AddComponent<SpriteRenderer>();
        container.spriteCharacter = sprite;
        world.Frames(1);
        unit.CharacterTargetController.SetRotate(new Vector3(0f, 1f, 0f));
        unit.CharacterTargetController.SetRotate(new Vector3(1f, 1f, 0f));
        Assert.Equal(Quaternion.Identity, model.transform.rotation);
        // The flip follows the sign of the direction's X apart from any rotation: 1 flips the
        // sprite, and -1 further down clears it.
        Assert.True(sprite.flipX);

        // A rate this high clamps the share to 1, so a single call completes the turn.
        unit.CharacterTargetController.turnRate = 1000f;
        unit.CharacterTargetController.SetRotate(new Vector3(-1f, 0f, 0f));
        Assert.False(sprite.flipX);
        // The absolute value is compared because 180 and -180 degrees are the same heading.
        Assert.Equal(180f, MathF.Abs(model.transform.angleZ), 2);
    }
    // A turn works the model's world rotation out itself; it must land bit for bit where the transform's own
    // world rotation read and write would, with the parents turned between the turns.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_turn_lands_where_the_transforms_own_rotation_would(int parents)
    {
        var unit = world.Spawn(Vector3.Zero, Layers.Player, u => u.stats[StatType.Hp] = 1f);
        var turned = Chain(parents, unit.transform);
        // The reference chain has its own root, so turning the model under test cannot affect it.
        var reference = Chain(parents, parents > 0 ? new GameObject("reference").transform : null);
        unit.CharacterTransformContainer!.directionModel = turned[^1];
        var targeting = unit.CharacterTargetController;
        targeting.turnRate = 3f;
        world.Frames(1);
        // This is the share of the remaining angle covered by one call. It is read after a frame
        // has run, so that it uses the same deltaTime as SetRotate.
        float t = Math.Clamp(targeting.turnRate * Time.deltaTime, 0f, 1f);
        var directions = new[] { new Vector3(0f, 1f, 0f), new Vector3(-1f, 0.3f, 0f), new Vector3(0.2f, -1f, 0f), new Vector3(1f, 1f, 0f) };
        for (int i = 0; i < directions.Length; i++)
        {
            for (int k = 0; k < turned.Length - 1; k++)
            {
                // The angle differs per round and per parent, for example 0.7 x 2 + 1 = 2.4
                // radians for i = 1 and k = 1, so a parent rotation remembered from the previous
                // round would show up.
                var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f * (i + 1) + k);
                turned[k].localRotation = spin;
                reference[k].localRotation = spin;
            }
            targeting.SetRotate(directions[i]);
            var model = reference[^1];
            var d = directions[i];
            var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            // The expected result is built through the transform: read the world rotation, slerp
            // it by t towards the direction's angle, and write it back.
            model.SetRotation(Quaternion.Slerp(model.rotation, wanted, t));
            // The comparison has no tolerance, so reordering the arithmetic in SetRotate can fail
            // it even when the angle looks the same.
            Assert.Equal(model.localRotation, turned[^1].localRotation);
            Assert.Equal(model.rotation, turned[^1].rotation);
        }
    }

    // The body's position is worked out from its parent's matrix; it must be bit for bit the anchor's own read,
    // with the unit turned, scaled and moved between reads.
    [Theory]
    [InlineData(0f, 1f, 0.61f)]
    [InlineData(0.9f, 1f, 1.37f)]
    [InlineData(2.3f, 0.7f, 0.83f)]
    [InlineData(-1.1f, 1.9f, 2.29f)]
    public void The_body_lands_where_its_own_read_would(float turn, float scale, float height)
    {
        var unit = world.Spawn(new Vector3(3.7f, -2.1f, 0f), Layers.Player, u => u.stats[StatType.Hp] = 1f);
        var body = new GameObject("body").transform;
        body.SetParent(unit.transform, false);
        body.localPosition = new Vector3(0.13f, height, 0f);
        unit.CharacterTransformContainer!.body = body;
        world.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            unit.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * (i + 1));
            // The unequal X and Y scales make the order of scaling and turning matter, which a
            // uniform scale would hide.
            unit.transform.localScale = new Vector3(scale, scale * 1.1f, 1f);
            unit.transform.position += new Vector3(0.337f * i, -0.171f, 0f);
            // The worked value is taken before body.position is read, so the transform's own read
            // cannot prepare anything for it.
            var worked = CharacterTargetController.BodyOf(unit);
            Assert.Equal(body.position, worked);
        }
    }

    // The model under the given number of parts, the first of them under the root given; none: the model stands alone.
    private static Transform[] Chain(int parents, Transform? root)
    {
        // The model is the last element, which callers take as [^1]; those before it are its
        // parents from the top down.
        var chain = new Transform[parents + 1];
        for (int i = 0; i <= parents; i++)
        {
            chain[i] = new GameObject("part" + i).transform;
            // With parents at 0 the root is ignored, so the model is not attached even when a root
            // is passed.
            var up = i > 0 ? chain[i - 1] : parents > 0 ? root : null;
            if (up is not null) chain[i].SetParent(up, false);
        }
        return chain;
    }
}
