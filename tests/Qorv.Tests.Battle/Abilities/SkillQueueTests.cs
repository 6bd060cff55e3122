/*
 * Checks how a unit's skill controller keeps its ready skills in a queue, and how the SkillQueue
 * ring behind it holds their order. Skills enter when the controller is built and when the unit
 * loads; CastSkill takes the head and starts its cooldown, and the skill comes back to the queue
 * when that ends. Time moves only when a test calls Frames, whose paused flag separates game time
 * from real time. The last two tests use the ring alone, without a unit.
 */
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class SkillQueueTests : AbilityFixture
{
    /// <summary>
    /// A skill with its own cooldown in seconds. One made by Skill without this parameter takes its
    /// cooldown from the unit's Cooldown stat instead.
    /// </summary>
    private static ActionCharacterElementConfig Timed(ActionType type, float cooldown) => Skill(type, (EnumBase.ActionParam.Cooldown, cooldown));

    /// <summary>
    /// Lists the queue head first, so the expected strings check the order as well as the contents.
    /// </summary>
    private static string Queue(CharacterSkillController c) => string.Join(",", c.queueSkill.Select(r => r.actionType));

    [Theory]
    // base controller: every skill at once, and the last one again at the first load
    [InlineData(CharacterType.Hero, 0f, "Shoot,ShootAround,ShootDamageFilter,ShootDamageFilter")]
    // enemies: nothing at spawn, every skill 1 s (game time) later
    [InlineData(CharacterType.Enemy, 0f, "")]
    [InlineData(CharacterType.Enemy, 0.9f, "")]
    [InlineData(CharacterType.Enemy, 1f, "Shoot,ShootAround,ShootDamageFilter")]
    public void QueueAfterFirstLoad(CharacterType type, float seconds, string expected)
    {
        var unit = new FakeUnit(type, Timed(ActionType.Shoot, 5), Timed(ActionType.ShootAround, 5), Timed(ActionType.ShootDamageFilter, 5));
        unit.Load();
        // Dividing floats can land just below a whole number, and a plain cast would then lose a
        // frame; rounding gives 9 frames for 0.9 s and 10 for 1 s.
        Frames((int)MathF.Round(seconds / 0.1f), 0.1f);
        Assert.Equal(expected, Queue(unit.SkillController));
    }

    [Fact]
    public void NoneAndNormalAttackNeverQueueAndAnEmptyTableCannotAttack()
    {
        var unit = new FakeUnit(CharacterType.Hero, Skill(ActionType.None), Skill(ActionType.NormalAttack));
        unit.Load();
        Assert.Empty(unit.SkillController.queueSkill);
        Assert.False(unit.SkillController.CanAttack());
        // Casting and cancelling with an empty queue must neither throw nor leave the unit marked
        // as casting.
        unit.SkillController.CastSkill();
        unit.SkillController.CancelAction();
        Assert.False(unit.SkillController.isCastSkill);
    }

    [Theory]
    // cooldown seconds, frames of 0.1 s, paused: whether the cast skill is back in the queue
    [InlineData(1f, 9, false, false)]
    [InlineData(1f, 10, false, true)]
    [InlineData(1f, 30, true, false)] // a paused battle freezes cooldowns
    [InlineData(0f, 1, false, true)]  // a cooldown of 0 returns on the next frame
    [InlineData(0f, 1, true, true)]
    public void CooldownCountsGameTime(float cooldown, int frames, bool paused, bool back)
    {
        var unit = new FakeUnit(CharacterType.Hero, Timed(ActionType.ShootAoeSkill, cooldown));
        var c = unit.SkillController;
        unit.Load();
        // A base unit has its only skill queued twice after Load. The queue is cut to one copy so
        // that it is empty after the cast and a count of 1 means exactly one return.
        c.queueSkill.Clear();
        c.queueSkill.Enqueue(c.Skills[0]);
        c.CastSkill();
        Assert.Empty(c.queueSkill);
        Frames(frames, 0.1f, paused);
        Assert.Equal(back, c.queueSkill.Count == 1);
    }

    [Fact]
    public void SkillWithoutCooldownFollowsTheCooldownStatReadAtEveryCast()
    {
        var unit = new FakeUnit(CharacterType.Hero, Skill(ActionType.ShootAoeSkill));
        unit.SetStat(StatType.Cooldown, 2);
        var runtime = unit.SkillController.Skills[0];
        Assert.True(runtime.isCooldownStat);
        // Changed from 2 after the runtime skill was created, so GetCooldown has to read the live
        // stat instead of a stored value.
        unit.SetStat(StatType.Cooldown, 0.5f);
        Assert.Equal(0.5f, runtime.GetCooldown());
    }

    [Fact]
    public void HeadFailingItsConditionRotatesToTheBack()
    {
        // HpBelow takes a share of the maximum. The unit is at full health, so this skill fails at
        // 0.5 until its health is lowered at the end.
        var lowHp = Timed(ActionType.ShootAround, 1);
        lowHp.conditionExecuteParamConfigs = new[] { new ConditionExecuteParamConfig { conditionParam = EnumBase.ConditionActionExecuteParam.HpBelow, conditionValue = 0.5f } };
        var unit = new FakeUnit(CharacterType.Hero, lowHp, Timed(ActionType.Shoot, 1));
        var c = unit.SkillController;
        // The controller filled the queue when it was built; clearing it makes sure the failing
        // skill is the head and is there once.
        c.queueSkill.Clear();
        c.AddQueue(c.Skills[0]);
        c.AddQueue(c.Skills[1]);

        // CanAttack changes the queue as well as answering: the failing head moves to the back,
        // and the answer is true because the next skill can be used.
        Assert.True(c.CanAttack());
        Assert.Equal("Shoot,ShootAround", Queue(c));
        Assert.True(c.CanAttack());                 // the new head holds: no rotation
        Assert.Equal("Shoot,ShootAround", Queue(c));

        // Takes Shoot away and leaves only the failing skill. Rotating a queue of one must keep
        // that skill as its head, not lose it.
        c.queueSkill.Dequeue();
        c.CanAttack();
        Assert.Equal(EnumBase.ConditionActionExecuteParam.HpBelow, c.queueSkill.Peek().conditionConfigs![0].conditionParam);
        Assert.False(c.queueSkill.Peek().IsValidCondition());
        // exactly half the maximum passes
        unit.CurrentHealth = 50;
        Assert.True(c.queueSkill.Peek().IsValidCondition());
    }

    [Fact]
    public void ConditionFailingAtCastEndsTheCastAndStillStartsTheCooldown()
    {
        // The limit of 0.2 fails at full health, so the condition is refused inside CastSkill;
        // CanAttack is not asked first.
        var lowHp = Timed(ActionType.ShootAoeSkill, 1);
        lowHp.conditionExecuteParamConfigs = new[] { new ConditionExecuteParamConfig { conditionParam = EnumBase.ConditionActionExecuteParam.HpBelow, conditionValue = 0.2f } };
        var unit = new FakeUnit(CharacterType.Hero, lowHp);
        var c = unit.SkillController;
        unit.Load();
        // Set by hand, so the test can see that a cast ended by its condition also gives movement
        // back.
        unit.IsLockMove = true;
        c.CastSkill();
        Assert.False(c.isCastSkill);
        Assert.False(unit.IsLockMove);
        // The cooldown runs although the skill did nothing, so a refused skill has to wait before
        // it returns to the queue.
        Assert.True(c.Skills[0].cooldownRoutine.running);
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void CanAttackNeedsAFreeUnsilencedUnit(bool lockAttack, bool casting, bool silenced, bool expected)
    {
        // No Load is needed, since the skill is queued when the controller is built. Each later
        // row raises one flag alone, so each flag must be enough to stop an attack.
        var unit = new FakeUnit(CharacterType.Hero, Timed(ActionType.Shoot, 1));
        var c = unit.SkillController;
        c.isLockAttack = lockAttack;
        c.isCastSkill = casting;
        unit.IsSilence = silenced;
        Assert.Equal(expected, c.CanAttack());
    }

    [Fact]
    public void SilenceCountsRealTimeAndANewOneReplacesTheRest()
    {
        var seen = new List<object?>();
        // Collects the payload of each silence event; the last assertion reads the seconds from
        // them in the order they were applied.
        EventBus.AddListener(CharacterSkillController.EventSilence, seen.Add);
        var unit = new FakeUnit(CharacterType.Hero, Timed(ActionType.Shoot, 1));
        unit.Load();
        var c = unit.SkillController;

        c.ApplySilence(5);
        Frames(10, 0.1f, paused: true);   // 1 s of real time while paused
        Assert.True(unit.IsSilence);
        c.ApplySilence(2);                // 4 s were left: now 2
        // With the rest replaced by 2 s, 19 frames leave the unit silenced and the 20th frees it.
        // Adding the times or keeping the longer one would hold it beyond that.
        Frames(19, 0.1f);
        Assert.True(unit.IsSilence);
        Frames(1, 0.1f);
        Assert.False(unit.IsSilence);
        Assert.Equal(new[] { 5f, 2f }, seen.Select(s => ((SkillSilence)s!).Seconds));
    }

    [Fact]
    public void SecondCastRestartsTheCooldownSoOnlyOneReturnFollows()
    {
        var unit = new FakeUnit(CharacterType.Weapon, Timed(ActionType.ShootAoeSkill, 1));
        var c = unit.SkillController;
        unit.Load();
        // Both entries are the same skill, which is what makes it possible to cast it again during
        // its own cooldown.
        Assert.Equal(2, c.queueSkill.Count);
        c.CastSkill();
        Frames(5, 0.1f);
        // The casting flag is cleared by hand so that the second cast starts from a free unit, 0.5
        // s into the first cooldown.
        c.isCastSkill = false;
        c.CastSkill();
        // This reaches 1.5 s. If the first cooldown had kept running, the skill would have
        // returned at 1 s and again at 1.5 s, making two entries.
        Frames(10, 0.1f);
        Assert.Single(c.queueSkill);
        Frames(20, 0.1f);
        Assert.Single(c.queueSkill);
    }

    [Fact]
    public void ReusedEnemyStartsWithEverySkillOfItsTable()
    {
        // Mended: the skill that was cooling down when the enemy died used to stay out of the queue for good.
        var unit = new FakeUnit(CharacterType.Enemy, Timed(ActionType.Shoot, 10), Timed(ActionType.ShootAround, 10));
        var c = unit.SkillController;
        unit.Load();
        Frames(10, 0.1f);
        Assert.Equal("Shoot,ShootAround", Queue(c));
        c.CastSkill();                     // Shoot now cools down for 10 s
        unit.Disable();
        Frames(200, 0.1f);                 // in the pool: nothing counts, nothing returns
        // Disable leaves the queue as it was; the clearing happens at the next Load.
        Assert.Equal("ShootAround", Queue(c));

        unit.Load();
        // The second life waits its full second again, and the ShootAround left from the first
        // life must be gone meanwhile. Otherwise it would appear twice in the last check.
        Frames(9, 0.1f);
        Assert.Empty(c.queueSkill);
        Frames(1, 0.1f);
        Assert.Equal("Shoot,ShootAround", Queue(c));
    }

    [Fact]
    public void ReusedBaseUnitQueuesItsTableAsOnItsFirstLife()
    {
        var unit = new FakeUnit(CharacterType.Weapon, Timed(ActionType.Shoot, 10), Timed(ActionType.ShootAround, 10));
        var c = unit.SkillController;
        unit.Load();
        c.CastSkill();
        unit.Disable();
        unit.Load();
        // Two copies of ShootAround were still queued when the unit was disabled. Load has to drop
        // them before refilling, or the list would be longer than on the first life.
        Assert.Equal("Shoot,ShootAround,ShootAround", Queue(c));
        // Exactly one entry may be left in the frame list; a routine surviving from the first life
        // would be counted as a second.
        Assert.Equal(0, AbilityRunner.Frame.Count - 1);
    }

    [Fact]
    public void UnknownActionTypeIsADataErrorNamingTheRow()
    {
        // The initializer sets UnitId after the constructor has run, so an error that names 7 has
        // to be raised later than that.
        var unit = new FakeUnit(CharacterType.Enemy, Skill((ActionType)999), Timed(ActionType.Shoot, 1)) { UnitId = 7 };
        // The bad row is left out while the valid one beside it is kept, so one wrong row does not
        // cost the unit its whole table.
        Assert.Single(unit.SkillController.Skills);
        Assert.Contains(Errors, e => e.Contains("Enemy 7") && e.Contains("999"));
        Errors.Clear();
    }

    [Theory]
    // e: a new skill joins, d: the head leaves, t: the head goes to the back, c: cleared; checked against a queue after each
    [InlineData("eeee")]                       // full at its first room
    [InlineData("eeeee")]                      // grows from an empty start
    [InlineData("eeeddeeeee")]                 // grows while it wraps round
    [InlineData("eeeettttdeett")]              // turns while full and while wrapped
    [InlineData("eeddeeceeeeedeeeeeeeee")]     // cleared after wrapping, then grows twice
    [InlineData("ededededed")]
    public void RingKeepsTheOrderOfAQueue(string steps)
    {
        var ring = new SkillQueue();
        // The library queue is the reference: both get the same steps and must agree after each
        // one. Step strings must not use d or t on an empty queue, because Dequeue would throw.
        var model = new Queue<SkillActiveRuntime>();
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'e':
                    // Each skill is a new object and is compared by reference, so two swapped
                    // entries are noticed although their contents are alike.
                    var skill = new SkillActiveRuntime();
                    ring.Enqueue(skill);
                    model.Enqueue(skill);
                    break;
                case 'd':
                    Assert.Same(model.Dequeue(), ring.Dequeue());
                    break;
                case 't':
                    // Turning must equal taking the head out and adding it at the back, with the
                    // count unchanged, even when the ring is full.
                    ring.TurnHead();
                    model.Enqueue(model.Dequeue());
                    break;
                case 'c':
                    ring.Clear();
                    model.Clear();
                    break;
            }
            Assert.Equal(model.Count, ring.Count);
            // Enumeration has to follow queue order across the wrap. In "eeeddeeeee" one old skill
            // stays in front of five new ones, whatever slots they occupy.
            Assert.Equal<SkillActiveRuntime>(model, ring);
            if (model.Count > 0) Assert.Same(model.Peek(), ring.Peek());
        }
    }

    [Fact]
    public void EmptyRingHasNoHead()
    {
        var ring = new SkillQueue();
        // Tried on a ring that was never filled; the Dequeue below is tried on one that was filled
        // and emptied again. Both must throw instead of returning a stale or null skill.
        Assert.Throws<InvalidOperationException>(() => ring.Peek());
        ring.Enqueue(new SkillActiveRuntime());
        ring.Dequeue();
        Assert.Throws<InvalidOperationException>(() => ring.Dequeue());
        Assert.Empty(ring);
    }
}
