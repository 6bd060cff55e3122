using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// The base of every battle unit. A unit object comes from a template and cycles between its pool and play;
/// its controllers are made on first use by the getters, through the kind's <c>New...</c> factories (so a kind
/// chooses its own classes), and stay with the object across pool reuses. Only the target controller's getter is
/// virtual (a weapon answers its holder's); the others are plain, as a turn calls them a dozen times. The battle
/// drives live units through <see cref="BatchUpdate"/>; units have no frame hook of their own.
/// </summary>
public class Character : Component, IPositionedUnit
{
    public CharacterStatus characterStatus;
    public CharacterType type;
    public int id;
    public Rarity rarity;
    public bool isClone;
    public CharacterState state;

    // What a turn reads comes first: the references lie in the order declared, so these share one or two lines
    // that the pass loads ahead (PrefetchFields), and the rest of the unit is not read in a turn.
    // The object's transform held on the unit (a copy's is remapped to its own): a pick reads ten units' positions, and each saves a load.
    private Transform? placement;
    /// <summary>What <see cref="CharacterEventController.OnUpdate"/> holds.</summary>
    internal Action? turnHook;
    protected CharacterSkillController? characterSkillController;
    protected CharacterMoveController? characterMoveManager;
    protected CharacterTargetController? characterTargetController;
    protected CharacterAnimationControllerBase? characterAnimation;
    protected CharacterStatsController? characterStatController;
    protected CharacterTransformContainer? characterTransformContainer;

    protected Character? _characterParent;
    protected CharacterDetectedController? characterDetectedController;
    protected CharacterEffectController? characterEffectController;
    protected CharacterEventController? characterEventController;
    protected CharacterVisualEffect? characterVisualEffect;
    protected TakeDamageBase? takeDameBase;
    protected CharacterPhysicsController? _characterPhysicsController;
    private bool containerLooked;

    /// <summary>The object's transform, read without going through the object.</summary>
    public Transform Placement => placement ??= transform;

    public Vector3 Position => Placement.position;

    // ---- getters ----

    public virtual Character? CharacterParent
    {
        get => _characterParent;
        set => _characterParent = value;
    }

    public CharacterAnimationControllerBase CharacterAnimationControllerBase
    {
        get
        {
            if (characterAnimation is null)
            {
                characterAnimation = CharacterAnimationFactory.Get(AnimationKind)
                                     ?? throw new InvalidOperationException("No animation driver for " + AnimationKind);
                characterAnimation.SetCharacter(this);
            }
            return characterAnimation;
        }
    }

    public virtual CharacterTargetController CharacterTargetController =>
        characterTargetController ??= new CharacterTargetController(this);

    public CharacterDetectedController CharacterDetectedController =>
        characterDetectedController ??= new CharacterDetectedController(this);

    public CharacterMoveController CharacterMoveController => characterMoveManager ??= NewMoveController();

    public CharacterStatsController CharacterStatController => characterStatController ??= NewStatsController();

    public CharacterEffectController CharacterEffectController => characterEffectController ??= NewEffectController();

    public CharacterEventController CharacterEventController =>
        characterEventController ??= new CharacterEventController(this);

    public CharacterVisualEffect CharacterVisualEffect => characterVisualEffect ??=
        new CharacterVisualEffect(this, CharacterTransformContainer?.body, CharacterTransformContainer?.locationTextDamage);

    public TakeDamageBase CharacterTakeDamageController
    {
        get
        {
            if (takeDameBase is null)
            {
                takeDameBase = TakeDamageFactory.Get(DamageKind) ?? new TakeDamageNormal();
                takeDameBase.SetCharacter(this);
            }
            return takeDameBase;
        }
    }

    public CharacterSkillController CharacterSkillController => characterSkillController ??= NewSkillController();

    public CharacterPhysicsController CharacterPhysicsController =>
        _characterPhysicsController ??= new CharacterPhysicsController(this);

    /// <summary>The unit's own container, looked up once.</summary>
    public CharacterTransformContainer? CharacterTransformContainer
    {
        get
        {
            if (!containerLooked)
            {
                containerLooked = true;
                characterTransformContainer = GetComponent<CharacterTransformContainer>();
                characterTransformContainer?.SetCharacter(this);
            }
            return characterTransformContainer;
        }
    }

    // What each kind chooses (the getters above use them).
    protected virtual CharacterStatsController NewStatsController() => new(this);
    protected virtual CharacterEffectController NewEffectController() => new(this);
    protected virtual CharacterMoveController NewMoveController() => new(this);
    protected virtual CharacterSkillController NewSkillController() => new(this);
    protected virtual TakeDamageType DamageKind => TakeDamageType.Normal;
    protected virtual AnimationType AnimationKind => CharacterTransformContainer?.animationType ?? AnimationType.Animator;

    // ---- object hooks ----

    protected override void OnCloned(CloneContext context)
    {
        state = default;
        containerLooked = false;
        characterTransformContainer = null;
        abilityUnit = null;
    }

    protected override void Awake() => OnInit();

    /// <summary>The creation hook; empty in the base.</summary>
    protected virtual void OnInit() { }

    protected override void Start() => state = default;

    protected override void OnEnable() => this.Listen(GameEvents.InitializeGameplay, static (self, _) => self.OnCreate());

    /// <summary>The unit as its skills and effects see it, made on first use (<see cref="CharacterAbilityUnit.Of"/>);
    /// a copy makes its own.</summary>
    internal CharacterAbilityUnit? abilityUnit;

    /// <summary>Rows the unit casts instead of its table's for this life (the developer arena's picker, tests); none by default.</summary>
    public ActionCharacterElementConfig[]? actionOverride;

    /// <summary>From now until the unit leaves play it casts these rows: its skill queue is built again from them.</summary>
    public void UseActionRows(ActionCharacterElementConfig[] rows)
    {
        characterSkillController?.Release();
        actionOverride = rows;
        characterSkillController = NewSkillController();
        characterSkillController.LoadData();
    }

    protected override void OnDisable()
    {
        CharacterEventController.OnCharacterDisable?.Invoke();
        if (actionOverride is not null)
        {
            // The next life casts the table's rows again.
            actionOverride = null;
            characterSkillController = null;
        }
        var effects = CharacterEffectController;
        effects.RemoveAllEffect();
        effects.RemoveAllDataEffect();
        StopAllCoroutines();
        characterMoveManager?.StopKnockBack();
        GamePlayControllerExtension.RemoveCharacter(this);
    }

    // ---- life cycle ----

    /// <summary>Called through "InitializeGameplay" when the battle starts.</summary>
    public virtual void OnCreate() { }

    /// <summary>Prepares a spawned unit for play; the spawner calls it after setting the kind's fields.</summary>
    public virtual void LoadData()
    {
        var stats = CharacterStatController;
        stats.LoadData();

        var hub = CharacterEventController;
        hub.LoadData();
        // The hub was just emptied: controllers that follow it subscribe again for this life.
        stats.BindEvents();
        CharacterMoveController.BindEvents();

        CharacterTransformContainer?.LoadData();
        // Made as the unit comes, not on its first hit mid-battle.
        _ = CharacterTakeDamageController;
        _ = CharacterVisualEffect;
        CharacterDetectedController.LoadData();
        CharacterTargetController.LoadData();
        var move = CharacterMoveController;
        move.IsLockMove = false;
        move.SetOffset();
        CharacterEffectController.LoadData();
        CharacterSkillController.LoadData();
        CharacterAnimationControllerBase.LoadData();
        state.ResetState();
        hub.OnCharacterEnable?.Invoke();
        GamePlayControllerExtension.AddCharacter(this);
        var hitBox = CharacterTransformContainer?.hitBox;
        if (hitBox is not null) hitBox.enabled = true;
        gameObject.SetActive(true);
    }

    /// <summary>Starts loading the lines of the unit's own fields a turn reads (its references and its state), the
    /// unit's head having been asked for a turn before: the fields lie past the lines that load brings.</summary>
    internal void PrefetchFields()
    {
        Prefetch.Entry(ref placement);
        Prefetch.Entry(ref characterTransformContainer);
        PrefetchState();
    }

    /// <summary>The line of the unit's state (whether it is dead): a turn's loading ahead, and an effect's tick's.</summary>
    internal void PrefetchState() => Prefetch.Entry(ref state);

    /// <summary>Starts loading the parts a turn reads (the pass calls it a few units ahead, the unit itself loaded
    /// further ahead still), so their cache misses overlap instead of coming one by one. A part not made yet is skipped.</summary>
    internal void PrefetchTurn()
    {
        Prefetch.Lines(placement);
        Prefetch.Head(turnHook);
        Prefetch.Lines(characterTargetController);
        Prefetch.Lines(characterMoveManager);
        Prefetch.Lines(characterSkillController);
        Prefetch.Lines(characterAnimation);
        Prefetch.Lines(characterStatController);
        Prefetch.Lines(characterTransformContainer);
    }

    /// <summary>The next step down, once the parts above have come: the target strategy, the mover, the stats'
    /// values, the skill queue's head, the transforms and art a turn faces and flips, and the children its move marks.</summary>
    internal void PrefetchTurnDeeper()
    {
        Prefetch.Lines(characterTargetController?.iTarget);
        Prefetch.Lines(characterMoveManager?.move);
        Prefetch.Lines(characterStatController?.cacheStat);
        characterSkillController?.PrefetchQueueHead();
        if (characterTransformContainer is { } parts)
        {
            Prefetch.Lines(parts.directionModel);
            Prefetch.Lines(parts.body);
            Prefetch.Lines(parts.spriteCharacter);
            // A move marks the unit's children, which no turn reads otherwise.
            Prefetch.Lines(parts.model);
            Prefetch.Lines(parts.locationTextDamage);
        }
    }

    /// <summary>The last step, a turn ahead: what the pick and the attack check read first.</summary>
    internal void PrefetchPick()
    {
        (characterTargetController?.iTarget as TargetBase)?.PrefetchPick();
        characterSkillController?.PrefetchQueuedSkill();
    }

    /// <summary>One frame of the unit's behaviour.</summary>
    public virtual void BatchUpdate() => turnHook?.Invoke();

    public virtual void Idle() => CharacterAnimationControllerBase.Idle();

    public virtual void Move() => CharacterAnimationControllerBase.Move();

    public virtual void Die()
    {
        CharacterAnimationControllerBase.Die();
        var hitBox = CharacterTransformContainer?.hitBox;
        if (hitBox is not null) hitBox.enabled = false;
    }

    protected static bool IsFinishGame => ModeBaseManager.Instance?.isFinishGame == true;

    public virtual bool CanMove()
    {
        var move = CharacterMoveController;
        if (!move.CanMove || IsFinishGame || state.isDead) return false;
        characterStatus = CharacterStatus.Move;
        CharacterAnimationControllerBase.Move();
        move.Move();
        return true;
    }

    public virtual bool CanIdle()
    {
        if (CharacterMoveController.CanMove || CharacterSkillController.isCastSkill || state.isDead) return false;
        characterStatus = CharacterStatus.Idle;
        CharacterAnimationControllerBase.Idle();
        return true;
    }

    public virtual bool CanAttack()
    {
        // The skill check first: it may turn its queue, so it runs on every turn, and it turns most of them down
        // (the skills cooling down, a cast under way) before the pick and the range test read other units.
        var skills = CharacterSkillController;
        if (!skills.CanAttack()) return false;
        var targeting = CharacterTargetController;
        var first = targeting.GetFirstTarget();
        if (first is null || first.state.isDead || IsFinishGame || !targeting.IsInRangeAttack(first)) return false;

        var move = CharacterMoveController;
        move.IsLockMove = true;
        move.isBlockKnockBack = true;
        characterStatus = CharacterStatus.Attack;
        var animation = CharacterAnimationControllerBase;
        animation.SetAnimationSpeed(skills.GetAnimationSpeedNextAction());
        animation.Attack();
        targeting.SetRotate();
        return true;
    }

    /// <summary>The attack animation's hit event: cast the next queued skill.</summary>
    public virtual void DoAttack() => CharacterSkillController.CastSkill();

    public virtual void DoEndAttack() => CharacterEventController.OnEndAttack?.Invoke();

    public virtual void DoEndDie() => CharacterEventController.OnEndDie?.Invoke();

    public virtual void DoReturnPool(float delay)
    {
        OnResetData();
        PoolManager.Despawn(gameObject, delay);
    }

    public virtual void OnResetData()
    {
        CharacterStatController.RecoverFullHealth();
        isClone = false;
        CharacterSkillController.isCastSkill = false;
    }

    /// <summary>A hit by a unit; the attacker's on-hit records then run on this unit, whatever the hit did.</summary>
    public virtual void TakeDame(Character attacker, float percentDamage)
    {
        CharacterTakeDamageController.TakeDame(attacker, percentDamage);
        var hits = attacker.CharacterEffectController.GetEffectDatas(TriggerType.Hit);
        var effects = CharacterEffectController;
        for (int i = 0; i < hits.Count; i++) effects.Execute(hits[i], attacker, false);
    }
}
