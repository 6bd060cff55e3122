using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>
/// One configured skill of one unit: its action object, parameters, cast conditions and cooldown. The
/// cooldown counts game time through the owner's skill controller, so it freezes while the battle is paused
/// and stops when the unit is disabled.
/// </summary>
public class SkillActiveRuntime
{
    public ActionType actionType;
    public CharacterAction? action;
    /// <summary>The action when its kind has a step of its own, else none: the controller steps only these.</summary>
    public CharacterAction? steppedAction;
    public IAbilityUnit? myCharacter;
    public Action<SkillActiveRuntime>? onCompleteCooldown;
    public ActionParamConfig[] configs = Array.Empty<ActionParamConfig>();
    public ConditionExecuteParamConfig[]? conditionConfigs;
    public float cooldownTime;
    public bool isCooldownStat;

    /// <summary>The running cooldown: seconds of game time left, or none. It sits in its controller's tick array
    /// (<see cref="BindCooldown"/>), so the frame's tick counts it down without reaching this object.</summary>
    public ref SkillCooldown cooldownRoutine => ref cooldownSlots[cooldownSlot].cooldown;

    private SkillTickSlot[] cooldownSlots = [];
    private int cooldownSlot;

    // Conditions keep no state between checks, so one object per row is reused rather than a fresh one each frame.
    private ConditionActionExecuteBase?[] conditions = Array.Empty<ConditionActionExecuteBase?>();

    public void SetupInfo(ActionType type, IAbilityUnit owner, ActionParamConfig[]? paramConfigs,
        ConditionExecuteParamConfig[]? conditionParams, Action<SkillActiveRuntime>? callback)
    {
        myCharacter = owner;
        actionType = type;
        configs = paramConfigs ?? Array.Empty<ActionParamConfig>();
        conditionConfigs = conditionParams;
        if (action is null)
        {
            if (AbilityRowChecks.RowFault(type, configs) is { } fault)
                Log.Error($"Data error: action table of {owner.UnitType} {owner.UnitId}: {fault}; the skill is left out");
            else
            {
                action = ActionFactory.GetForRow(type, owner);
                action?.SetupInfo(owner, configs);
            }
        }
        steppedAction = action is { Steps: true } ? action : null;
        onCompleteCooldown = callback;
        SetupConditions(owner);

        isCooldownStat = true;
        for (int i = 0; i < configs.Length; i++)
        {
            if (configs[i].param != EnumBase.ActionParam.Cooldown) continue;
            cooldownTime = configs[i].value;
            isCooldownStat = false;
            break;
        }
        if (isCooldownStat) cooldownTime = owner.GetCacheStat(StatType.Cooldown);
    }

    private void SetupConditions(IAbilityUnit owner)
    {
        var rows = conditionConfigs;
        if (rows is null || rows.Length == 0)
        {
            conditions = Array.Empty<ConditionActionExecuteBase?>();
            return;
        }
        conditions = new ConditionActionExecuteBase?[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            conditions[i] = ConditionExecuteFactory.Get(rows[i].conditionParam);
            if (conditions[i] is null)
                Log.Error($"Action table of {owner.UnitType} {owner.UnitId}, action {actionType}: no cast condition class for condition {(int)rows[i].conditionParam} ({rows[i].conditionParam}); the condition is ignored");
        }
    }

    /// <summary>True when every cast condition holds (no conditions: true). Stops at the first that fails.</summary>
    public virtual bool IsValidCondition()
    {
        var rows = conditionConfigs;
        if (rows is null || rows.Length == 0 || myCharacter is null) return true;
        for (int i = 0; i < rows.Length && i < conditions.Length; i++)
        {
            var condition = conditions[i];
            if (condition is null) continue;
            condition.SetData(myCharacter, rows[i]);
            if (!condition.IsValidCondition()) return false;
        }
        return true;
    }

    /// <summary>Runs the action when the conditions hold (else ends the cast at once), then starts the cooldown either way.</summary>
    public void ExecuteAction()
    {
        if (IsValidCondition())
        {
            action?.Execute();
            if (myCharacter is not null) myCharacter.IsBlockKnockBack = true;
        }
        else
        {
            action?.EndAction();
        }
        CooldownAction(GetCooldown());
    }

    public float GetCooldown() => isCooldownStat && myCharacter is not null ? myCharacter.GetCacheStat(StatType.Cooldown) : cooldownTime;

    public void CooldownAction() => CooldownAction(GetCooldown());

    /// <summary>Restarts the cooldown: after that many seconds of game time the skill goes back to its queue.</summary>
    public void CooldownAction(float seconds)
    {
        cooldownRoutine.Stop();
        cooldownRoutine.Start(seconds);
    }

    public void CancelAction() => action?.EndAction();

    public float GetAnimationSpeed()
    {
        for (int i = 0; i < configs.Length; i++)
            if (configs[i].param == EnumBase.ActionParam.AnimationSpeed) return configs[i].value;
        return 1f;
    }

    /// <summary>Gives the cooldown its slot in the controller's array, before anything starts it.</summary>
    internal void BindCooldown(SkillTickSlot[] slots, int slot)
    {
        cooldownSlots = slots;
        cooldownSlot = slot;
    }

    /// <summary>Ends the cooldown and queues the skill: when it has run out, or forced now.</summary>
    public void ForceCooldownComplete()
    {
        cooldownRoutine.Stop();
        if (myCharacter is not null) myCharacter.IsBlockKnockBack = false;
        onCompleteCooldown?.Invoke(this);
    }
}

/// <summary>What the frame's tick needs of one skill, side by side with the unit's other skills.</summary>
public struct SkillTickSlot
{
    public SkillCooldown cooldown;
    public CharacterAction? stepped;
}

/// <summary>A countdown of game or real seconds stepped by its owner; no allocation.</summary>
public struct SkillCooldown
{
    // A countdown this close to 0 counts as done, so float steps such as 0.1 end a 1 s wait on its tenth frame.
    private const float Epsilon = 1e-5f;

    public float remaining;
    public bool running;

    public void Start(float seconds)
    {
        remaining = seconds;
        running = true;
    }

    public void Stop() => running = false;

    /// <summary>Counts down; true once, on the step the countdown runs out.</summary>
    public bool Step(float delta)
    {
        if (!running) return false;
        remaining -= delta;
        if (remaining > Epsilon) return false;
        running = false;
        return true;
    }
}
