using Qorv.Engine.Scene;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A unit's skill queue. Set-up turns the unit's action rows into runtimes and queues them; the unit's attack
/// check asks <see cref="CanAttack"/>, its attack animation's hit moment calls <see cref="CastSkill"/>, and each
/// skill returns to the back of the queue one cooldown (game time) after its cast. Silence counts real time.
/// While the unit is live the controller is stepped by <see cref="AbilityRunner.Frame"/>; the unit's disable
/// stops every cooldown and the silence, as their routines die with the unit object.
/// </summary>
public class CharacterSkillController : IAbilityTick
{
    public const string EventSilence = GameEvents.SilenceSkillActive;

    public IAbilityUnit myCharacter;
    public ActionType currentExecuteAction;
    public SkillActiveRuntime? currentSkillActive;
    public bool isLockAttack;
    public bool isCastSkill;

    /// <summary>Runtimes the forced completion handles: only the last configured skill (set-up empties it before each add).</summary>
    public readonly List<SkillActiveRuntime> ownerSkillActive = new();
    /// <summary>The skills ready to cast; a struct held here, so it is changed through this field, never a copy.</summary>
    public SkillQueue queueSkill;

    /// <summary>The running silence: real seconds left, or none.</summary>
    public SkillCooldown ISilence;

    // Every configured runtime in table order: their cooldowns are stepped and stopped here.
    protected readonly List<SkillActiveRuntime> allSkills = new();
    // Their cooldowns and stepped actions side by side, in the same order: the frame's tick walks these and reaches
    // a runtime only when its cooldown runs out.
    private SkillTickSlot[] slots = [];
    private readonly Action<SkillActiveRuntime> addQueue;
    private readonly Action onDisable;
    private bool disabledSinceLoad;

    public int TickSlot { get; set; } = -1;

    public CharacterSkillController(Character character) : this(CharacterAbilityUnit.Of(character)) { }

    public CharacterSkillController(IAbilityUnit character)
    {
        myCharacter = character;
        addQueue = AddQueue;
        onDisable = OnCharacterDisable;
        SetupAction();
    }

    /// <summary>Makes a runtime for each action row except None and NormalAttack and queues it.</summary>
    public virtual void SetupAction()
    {
        var elements = myCharacter.ActionConfig;
        if (elements is null) return;
        foreach (var element in elements)
        {
            if (element.actionType is ActionType.None or ActionType.NormalAttack) continue;
            var runtime = new SkillActiveRuntime();
            runtime.SetupInfo(element.actionType, myCharacter, element.actionParamConfigs, element.conditionExecuteParamConfigs, addQueue);
            if (runtime.action is null) continue;
            allSkills.Add(runtime);
            ownerSkillActive.Clear();
            ownerSkillActive.Add(runtime);
        }
        // Every cooldown gets its slot before the first one starts.
        slots = new SkillTickSlot[allSkills.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            allSkills[i].BindCooldown(slots, i);
            slots[i].stepped = allSkills[i].steppedAction;
        }
        foreach (var runtime in allSkills) EnterFirstTime(runtime);
    }

    /// <summary>How a configured skill first enters the queue: at once for the base controller.</summary>
    protected virtual void EnterFirstTime(SkillActiveRuntime runtime) => AddQueue(runtime);

    /// <summary>The unit's (re)spawn step. A unit back from the pool starts with every skill of its table.</summary>
    public virtual void LoadData()
    {
        if (disabledSinceLoad)
        {
            disabledSinceLoad = false;
            queueSkill.Clear();
            foreach (var runtime in allSkills) EnterFirstTime(runtime);
        }
        myCharacter.OnCharacterDisable -= onDisable;
        myCharacter.OnCharacterDisable += onDisable;
        foreach (var runtime in allSkills) runtime.action?.LoadLife();
        AbilityRunner.Frame.Add(this);
        ForceCooldownComplete();
    }

    /// <summary>True when a skill is ready and the unit is free and not silenced. A head whose conditions fail goes to the back first.</summary>
    public virtual bool CanAttack()
    {
        if (queueSkill.Count > 0 && !queueSkill.Peek().IsValidCondition()) queueSkill.TurnHead();
        return queueSkill.Count > 0 && !isLockAttack && !isCastSkill && !myCharacter.IsSilence;
    }

    /// <summary>The unit's turn loading ahead: the queue's head entry a turn before the skill it names.</summary>
    internal void PrefetchQueueHead() => queueSkill.PrefetchHead();

    /// <summary>The cooldowns' array a tick walks first.</summary>
    internal void PrefetchSlots() => Prefetch.Head(slots);

    /// <summary>The actions a tick steps, once the cooldowns' array has come.</summary>
    internal void PrefetchStepped()
    {
        var due = slots;
        for (int i = 0; i < due.Length; i++) Prefetch.Head(due[i].stepped);
    }

    internal void PrefetchQueuedSkill() => queueSkill.PrefetchHeadSkill();

    public virtual float GetAnimationSpeedNextAction() => queueSkill.Count > 0 ? queueSkill.Peek().GetAnimationSpeed() : 1f;

    /// <summary>Casts the head of the queue. Silence is not tested here.</summary>
    public virtual void CastSkill()
    {
        if (queueSkill.Count == 0) return;
        var skill = queueSkill.Dequeue();
        currentSkillActive = skill;
        isCastSkill = true;
        currentExecuteAction = skill.actionType;
        skill.ExecuteAction();
    }

    public void AddQueue(SkillActiveRuntime runtime) => queueSkill.Enqueue(runtime);

    public void CancelAction() => currentSkillActive?.CancelAction();

    public virtual void ForceCooldownComplete()
    {
        foreach (var runtime in ownerSkillActive)
        {
            runtime.cooldownRoutine.Stop();
            myCharacter.IsBlockKnockBack = false;
            isCastSkill = false;
            runtime.onCompleteCooldown?.Invoke(runtime);
        }
        ISilence.Stop();
        myCharacter.IsSilence = false;
    }

    /// <summary>Silences the unit for that many real seconds, replacing what was left of an earlier silence.</summary>
    private SkillSilence? lastSilence;

    public void ApplySilence(float seconds)
    {
        ISilence.Stop();
        myCharacter.IsSilence = true;
        // The same unit silenced for the same time again tells it with the same (immutable) news.
        if (lastSilence is not { } news || !ReferenceEquals(news.Unit, myCharacter) || news.Seconds != seconds)
            lastSilence = news = new SkillSilence(myCharacter, seconds);
        EventBus.Emit(EventSilence, news);
        ISilence.Start(seconds);
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        // A completion may queue but never adds runtimes.
        var due = slots;
        for (int i = 0; i < due.Length; i++)
        {
            ref var slot = ref due[i];
            if (slot.cooldown.Step(scaledDelta)) allSkills[i].ForceCooldownComplete();
            slot.stepped?.Step(scaledDelta, unscaledDelta);
        }
        if (ISilence.Step(unscaledDelta)) myCharacter.IsSilence = false;
    }

    /// <summary>Lets go of the unit as its disable does: no more steps, cooldowns or routines.</summary>
    public void Release() => OnCharacterDisable();

    private void OnCharacterDisable()
    {
        myCharacter.OnCharacterDisable -= onDisable;
        AbilityRunner.Frame.Remove(this);
        foreach (var runtime in allSkills)
        {
            runtime.cooldownRoutine.Stop();
            runtime.action?.StopRoutines();
        }
        ISilence.Stop();
        isCastSkill = false;
        disabledSinceLoad = true;
    }

    /// <summary>Every configured runtime in table order.</summary>
    public IReadOnlyList<SkillActiveRuntime> Skills => allSkills;
}

/// <summary>Enemies: every skill enters the queue 1 s (game time) after the spawn instead of at once.</summary>
public class EnemySkillController : CharacterSkillController
{
    public const float SpawnDelay = 1f;

    public EnemySkillController(Character character) : base(character) { }
    public EnemySkillController(IAbilityUnit character) : base(character) { }

    protected override void EnterFirstTime(SkillActiveRuntime runtime) => runtime.CooldownAction(SpawnDelay);

    public override void ForceCooldownComplete()
    {
        foreach (var runtime in ownerSkillActive) runtime.CooldownAction(SpawnDelay);
    }
}

/// <summary>Pets and summoned units: every skill first waits its full cooldown.</summary>
public class CooldownFirstSkillController : CharacterSkillController
{
    public CooldownFirstSkillController(Character character) : base(character) { }
    public CooldownFirstSkillController(IAbilityUnit character) : base(character) { }

    protected override void EnterFirstTime(SkillActiveRuntime runtime) => runtime.CooldownAction();
}

/// <summary>Trees and lanterns: no skills are configured, so they never cast.</summary>
public class PassiveSkillController : CharacterSkillController
{
    public PassiveSkillController(Character character) : base(character) { }
    public PassiveSkillController(IAbilityUnit character) : base(character) { }

    public override void SetupAction() { }
}

/// <summary>A protecting lantern's unit: no actions, it only stands and breaks.</summary>
public sealed class LanternSkillController : PassiveSkillController
{
    public LanternSkillController(Character character) : base(character) { }
}

/// <summary>"SilenceSkillActive": who was silenced and for how many real seconds (the hero's skill button
/// listens only to the hero's own).</summary>
public sealed record SkillSilence(IAbilityUnit Unit, float Seconds);
