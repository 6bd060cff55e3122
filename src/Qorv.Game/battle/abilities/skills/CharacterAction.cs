using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

namespace Qorv.Battle.Abilities;

/// <summary>What an action offers the skill queue. No action raises <see cref="OnEndAction"/>.</summary>
public interface IAction
{
    void DoAction();
    void StopAction();
    void StartAction();
    event Action? OnEndAction;
}

/// <summary>
/// What a unit does when one of its skills is cast, keyed by its <see cref="ActionType"/>. One object per skill
/// of a unit, made once at the unit's skill set-up and kept across pool reuse; its fields carry state from one
/// cast to the next.
/// </summary>
public abstract class CharacterAction : DataWithOption<ActionType>, IAction
{
    public IAbilityUnit? myCharacter;
    public ActionParamConfig[] configs = Array.Empty<ActionParamConfig>();

    public event Action? OnEndAction { add { } remove { } }

    public virtual void SetupInfo(IAbilityUnit owner, ActionParamConfig[]? paramConfigs)
    {
        myCharacter = owner;
        configs = paramConfigs ?? Array.Empty<ActionParamConfig>();
    }

    public void Execute() => DoAction();

    public virtual void DoAction() { }
    public void StopAction() { }
    public void StartAction() { }

    /// <summary>Frees the unit for its next cast and lets it move again. Calling it twice changes nothing more.</summary>
    public virtual void EndAction()
    {
        if (myCharacter is null) return;
        myCharacter.SkillController.isCastSkill = false;
        myCharacter.IsLockMove = false;
    }

    /// <summary>The first parameter of that key in table order; 0 when the row has none.</summary>
    public float GetParamValue(EnumBase.ActionParam param)
    {
        var list = configs;
        for (int i = 0; i < list.Length; i++)
            if (list[i].param == param) return list[i].value;
        return 0f;
    }

    /// <summary>A count, type or id parameter: the float truncated toward zero.</summary>
    protected int GetParamInt(EnumBase.ActionParam param) => (int)GetParamValue(param);

    /// <summary>The running battle's bullet spawner; none outside a battle.</summary>
    public static IAbilityBulletSource? BulletSource => GameServices.Current.Battle.BulletSource;

    /// <summary>A pooled straight bullet for the owner's kind and id, else weapon 0's; null without a spawner or template.</summary>
    public IAbilityBullet? Get()
    {
        var source = BulletSource;
        if (source is null || myCharacter is null) return null;
        return source.GenBulletLinear(myCharacter.UnitType, myCharacter.UnitId) ?? source.GenBulletLinear(CharacterType.Weapon, 0);
    }

    /// <summary><see cref="Get"/>, placed at the owner.</summary>
    public IAbilityBullet? GetVfxMainAttack()
    {
        var bullet = Get();
        if (bullet is not null && myCharacter is not null) bullet.Position = myCharacter.Position;
        return bullet;
    }

    /// <summary>One frame of the action's own routines (game time); the owner's skill controller steps it while the unit is live.</summary>
    public virtual void Step(float scaledDelta) { }

    private static readonly Dictionary<Type, bool> SteppingKinds = new();

    /// <summary>False for a kind that keeps neither step: its controller need not open it every frame.</summary>
    public bool Steps
    {
        get
        {
            var kind = GetType();
            if (!SteppingKinds.TryGetValue(kind, out bool steps))
            {
                steps = kind.GetMethod(nameof(Step), [typeof(float)])!.DeclaringType != typeof(CharacterAction)
                        || kind.GetMethod(nameof(Step), [typeof(float), typeof(float)])!.DeclaringType != typeof(CharacterAction);
                SteppingKinds[kind] = steps;
            }
            return steps;
        }
    }

    /// <summary>One frame with both clocks; the relic skills' buffs count real time here.</summary>
    public virtual void Step(float scaledDelta, float unscaledDelta) => Step(scaledDelta);

    /// <summary>The unit behind the owner, for actions that move, turn or hurt with it; none for a fake owner.</summary>
    protected Character? Unit => (myCharacter as CharacterAbilityUnit)?.character;

    /// <summary>The running battle's spawner, or none.</summary>
    protected static Generator? Spawner => ModeBaseManager.Instance?.generator;

    /// <summary>A pooled skill object of that kind for the owner, or none.</summary>
    public BaseSkillActive? GetSkillSpecial(EnumBase.BulletSpecial kind) =>
        myCharacter is null ? null : Spawner?.GetSkillSpecial(kind, myCharacter.UnitType, myCharacter.UnitId);

    /// <summary>A pooled lobbed bullet for the owner, or none.</summary>
    public BulletBezierMovement? GetBulletBezier() =>
        myCharacter is null ? null : Spawner?.GenBulletBezier(myCharacter.UnitType, myCharacter.UnitId);

    /// <summary>The owner is disabled: its routines die with it.</summary>
    public virtual void StopRoutines() { }

    /// <summary>The owner's load, after its hub was emptied: an action that hears the unit's hooks joins them here.</summary>
    public virtual void LoadLife() { }

    /// <summary>The effect this action lands on other units (its set-up builds the record), or none.</summary>
    public virtual EffectID? LandsOnOthers => null;
}

/// <summary>Action classes by type. An unregistered type gives null.</summary>
public sealed class ActionFactory : FactoryGeneric<ActionType, CharacterAction>
{
    /// <summary>
    /// The action of a skill row, or null after logging a data error naming the row when no class serves
    /// the type (the validator refuses such rows; this keeps a bad table from stopping a battle).
    /// </summary>
    public static CharacterAction? GetForRow(ActionType type, IAbilityUnit owner)
    {
        var action = Get(type);
        if (action is null)
            Log.Error($"Action table of {owner.UnitType} {owner.UnitId}: no action class for action type {(int)type} ({type}); the skill is left out");
        return action;
    }
}

/// <summary>A cast condition kind keyed by <see cref="EnumBase.ConditionActionExecuteParam"/>. Keeps no state
/// between evaluations: the queue makes fresh ones for every check.</summary>
public abstract class ConditionActionExecuteBase : DataWithOption<EnumBase.ConditionActionExecuteParam>
{
    public IAbilityUnit? myCharacter;
    public ConditionExecuteParamConfig? configs;

    public virtual void SetData(IAbilityUnit owner, ConditionExecuteParamConfig config)
    {
        myCharacter = owner;
        configs = config;
    }

    public abstract bool IsValidCondition();
}

public sealed class ConditionNone : ConditionActionExecuteBase
{
    public ConditionNone() => type = EnumBase.ConditionActionExecuteParam.None;

    public override bool IsValidCondition() => true;
}

/// <summary>Holds while the owner's health is at or below a fraction of its maximum (0.5: half or less).</summary>
public sealed class ConditionBelowHp : ConditionActionExecuteBase
{
    public float value;

    public ConditionBelowHp() => type = EnumBase.ConditionActionExecuteParam.HpBelow;

    public override void SetData(IAbilityUnit owner, ConditionExecuteParamConfig config)
    {
        base.SetData(owner, config);
        value = config.conditionValue;
    }

    public override bool IsValidCondition()
    {
        if (myCharacter is null) return false;
        var max = myCharacter.MaxHealth;
        return max > 0 && myCharacter.CurrentHealth / max <= value;
    }
}

public sealed class ConditionExecuteFactory : FactoryGeneric<EnumBase.ConditionActionExecuteParam, ConditionActionExecuteBase> { }
