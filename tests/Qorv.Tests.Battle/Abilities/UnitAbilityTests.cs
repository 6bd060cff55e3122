/*
 * Checks unit abilities on units spawned from a template in a UnitWorld, with a real skill queue
 * and effect controller in place of those TestUnit would create. One test steps frames until the
 * skills are queued, then follows the queue as CanAttack and CastSkill change its head. The other
 * counts listeners on the static EventBus through despawn, reuse from the pool and deactivation.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Tests.Units;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

/// <summary>An enemy of the battle with the real skill queue and the hero's effect controller.</summary>
public class AbilityTestUnit : TestUnit
{
    protected override CharacterSkillController NewSkillController() => new EnemySkillController(this);
    protected override CharacterEffectController NewEffectController() => new HeroEffectController(this);
}

public class UnitAbilityTests
{
    /// <summary>
    /// A negative hpBelow means no condition at all. Otherwise it is a share of full health, not
    /// points: 0.5 with 100 Hp is met at 50.
    /// </summary>
    private static ActionCharacterElementConfig Skill(ActionType type, float cooldown, float hpBelow = -1) => new()
    {
        actionType = type,
        actionParamConfigs = new[] { new ActionParamConfig { param = EnumBase.ActionParam.Cooldown, value = cooldown } },
        conditionExecuteParamConfigs = hpBelow < 0
            ? Array.Empty<ConditionExecuteParamConfig>()
            : new[] { new ConditionExecuteParamConfig { conditionParam = EnumBase.ConditionActionExecuteParam.HpBelow, conditionValue = hpBelow } },
    };

    private static AbilityTestUnit Spawn(UnitWorld world, GameObject template) => world.Spawn<AbilityTestUnit>(template, Vector3.Zero);

    [Fact]
    public void EnemySkillsStartOneSecondAfterSpawnAndALowHealthSkillWaits()
    {
        using var world = new UnitWorld();
        var template = world.Template<AbilityTestUnit>(u =>
        {
            u.type = CharacterType.Enemy;
            u.stats[StatType.Hp] = 100;
            u.actions = new[] { Skill(ActionType.ShootDamageFilter, 3, hpBelow: 0.5f), Skill(ActionType.ShootAoeSkill, 3) };
        });
        var enemy = Spawn(world, template);
        var skills = enemy.CharacterSkillController;
        // Fifty frames make up the one second, so the queue must be empty after 49 and filled by
        // the next.
        world.Frames(49);
        Assert.Empty(skills.queueSkill);
        world.Frames(1);
        Assert.Equal(2, skills.queueSkill.Count);

        // Full health: the low-health skill goes to the back and the other one is cast.
        Assert.True(skills.CanAttack());
        Assert.Equal(ActionType.ShootAoeSkill, skills.queueSkill.Peek().actionType);
        skills.CastSkill();
        // Cleared by hand to end the cast, so that the queue can be asked again.
        skills.isCastSkill = false;
        Assert.True(skills.CanAttack());
        Assert.Equal(ActionType.ShootDamageFilter, skills.queueSkill.Peek().actionType);
        // CanAttack has just returned true although the condition of the skill at the head fails,
        // so its answer does not vouch for that condition.
        Assert.False(skills.queueSkill.Peek().IsValidCondition());

        // Exactly half of 100 already counts as below 0.5: the limit is inclusive.
        enemy.CharacterStatController.Health.StatCurrentValue = 50;
        Assert.True(skills.queueSkill.Peek().IsValidCondition());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void NoListenerOutlivesTheUnitAcrossPoolReuseAndSceneChange()
    {
        using var world = new UnitWorld();
        var records = new[]
        {
            new EffectData
            {
                effectId = EffectID.Invincible, triggerType = TriggerType.Start,
                effectParamConfigs = new[] { new EffectParamConfig { param = EnumBase.EffectParam.Number, value = 10 } },
            },
        };
        var template = world.Template<AbilityTestUnit>(u => u.stats[StatType.Hp] = 100);
        var unit = Spawn(world, template);
        unit.CharacterEffectController.InitGroupEffect(records);
        // One Start record leaves two listeners on WaveClear, the figure the reused unit must
        // match.
        Assert.Equal(2, EventBus.ListenerCount(GameEvents.WaveClear));

        PoolManager.Despawn(unit.gameObject, 0);
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.WaveClear));
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.CreateWave));

        var again = Spawn(world, template);
        Assert.Same(unit, again);
        again.CharacterEffectController.InitGroupEffect(records);
        // The pool returned the same object, so a listener left from its first life would push
        // this above two.
        Assert.Equal(2, EventBus.ListenerCount(GameEvents.WaveClear));

        // A scene change disables every object of the scene.
        again.gameObject.SetActive(false);
        // Counts cannot be negative, so a sum of zero proves each of the three is zero.
        Assert.Equal(0, EventBus.ListenerCount(GameEvents.WaveClear) + EventBus.ListenerCount(GameEvents.CreateWave) + EventBus.ListenerCount(GameEvents.EnemyDead));
        Assert.Equal(0, AbilityRunner.Frame.Count);
    }
}
