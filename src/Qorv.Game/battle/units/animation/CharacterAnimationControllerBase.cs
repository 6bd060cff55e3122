/*
 * Turns a unit's requests to idle, run, attack, die or show hurt into clips, and the clips' events
 * back into calls on the unit. A driver must get its unit through SetCharacter before LoadData,
 * which resets the current animation and subscribes to the end-of-clip events. Requests then pass
 * through RunAnimationWithName, where currentAnimation filters out repeats. For sprites,
 * AttackEvent forwards the animator's events to the unit and CharacterAnimator listens to the
 * unit's event hub; CharacterSkeleton listens to the skeleton's animation state directly.
 * CharacterGetHurt and HitboxFlicker work apart from the drivers, each with its own timer.
 */
using Qorv.Engine.Animation;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>
/// The values index StateNames, so they must run from 0 without gaps: Run = 2 gives StateNames[2],
/// "Run". The names double as animator state names, so renaming a member changes the state that is
/// played.
/// </summary>
public enum AnimationName { Idle = 0, Atk = 1, Run = 2, Die = 3, GetHurt = 4 }

public enum AnimationType { Animator = 0, Skeleton = 1 }

/// <summary>The animation drivers by key.</summary>
public sealed class CharacterAnimationFactory : FactoryGeneric<AnimationType, CharacterAnimationControllerBase> { }

/// <summary>
/// Plays a unit's idle, run, attack, death and hurt animations; the animations drive the combat timing (the hit
/// at the attack's event, release at its end, return to the pool at the end of the death).
/// </summary>
public abstract class CharacterAnimationControllerBase : DataWithOption<AnimationType>
{
    public Character myCharacter = null!;
    public AnimationName currentAnimation;

    public void SetCharacter(Character unit)
    {
        // Assigned first, because the drivers' overrides of the two calls below reach the
        // animator, skeleton and stats through it.
        myCharacter = unit;
        UpdateAnimSpeed();
        SetActiveFreeze(false);
    }

    /// <summary>
    /// Resets only the record and plays nothing, so an Idle request straight afterwards counts as a
    /// repeat.
    /// </summary>
    public virtual void LoadData() => currentAnimation = AnimationName.Idle;
    public virtual void SetAnimationSpeed(float speed) { }
    public virtual void UpdateAnimSpeed() { }
    public virtual void SetActiveFreeze(bool on) { }
    public virtual void Idle() => RunAnimationWithName(AnimationName.Idle, true);
    public virtual void Move() => RunAnimationWithName(AnimationName.Run, true);
    public virtual void Attack() => RunAnimationWithName(AnimationName.Atk, false);
    public virtual void Die() => RunAnimationWithName(AnimationName.Die, false);
    public virtual void GetHurt() => RunAnimationWithName(AnimationName.GetHurt, false);
    public virtual bool RunAnimationWithName(AnimationName name, bool loop) => true;
    public virtual void ResetAnimation() { }

    protected CharacterTransformContainer? Container => myCharacter.CharacterTransformContainer;

    // State names are the member names; made once.
    protected static readonly string[] StateNames = Enum.GetNames<AnimationName>();
}

/// <summary>Units drawn with a state-machine animator (sprites).</summary>
public sealed class CharacterAnimator : CharacterAnimationControllerBase
{
    public const string AttackSpeed = "AttackSpeed";
    public const string MoveSpeed = "MoveSpeed";

    private Action? onEndAttack;
    private Action? onEndDie;

    public CharacterAnimator() => type = AnimationType.Animator;

    private Animator? Animator => Container?.animator;

    private static bool IsActive(Component c) => c.gameObject.activeInHierarchy;

    /// <summary>
    /// Removing each handler before adding it leaves a single subscription however often this runs
    /// on the same hub; a second one would run the end of an attack or a death twice.
    /// </summary>
    public override void LoadData()
    {
        base.LoadData();
        onEndAttack ??= OnEndAttack;
        onEndDie ??= () => myCharacter.DoReturnPool(0f);
        var hub = myCharacter.CharacterEventController;
        hub.OnEndAttack -= onEndAttack;
        hub.OnEndAttack += onEndAttack;
        hub.OnEndDie -= onEndDie;
        hub.OnEndDie += onEndDie;
    }

    private void OnEndAttack()
    {
        myCharacter.CharacterSkillController.isCastSkill = false;
        // Moving the record from Atk to Run also lets the next Attack through, which would
        // otherwise be refused as a repeat.
        RunAnimationWithName(AnimationName.Run, true);
        SetAnimationSpeed(1f);
    }

    /// <summary>
    /// Writes the animator's parameters and not its playback speed, so a freeze stays in force when
    /// the stats are refreshed.
    /// </summary>
    public override void UpdateAnimSpeed()
    {
        var animator = Animator;
        if (animator is null || !IsActive(animator)) return;
        var stats = myCharacter.CharacterStatController;
        animator.SetFloat(AttackSpeed, stats.cacheStat.attackSpeed);
        animator.SetFloat(MoveSpeed, stats.MoveSpeed);
    }

    /// <summary>
    /// Shares the playback speed with SetAnimationSpeed, so the last call wins: unfreezing gives 1,
    /// not a speed set earlier.
    /// </summary>
    public override void SetActiveFreeze(bool on)
    {
        var animator = Animator;
        if (animator is not null) animator.speed = on ? 0f : 1f;
    }

    public override void SetAnimationSpeed(float speed)
    {
        var animator = Animator;
        if (animator is not null) animator.speed = speed;
    }

    /// <summary>
    /// True means the request was accepted and recorded, even if the animator's object is inactive
    /// and nothing plays. False means there is no animator, the name is already current, or an
    /// enemy's death went straight to the pool, which leaves currentAnimation as it was.
    /// </summary>
    public override bool RunAnimationWithName(AnimationName name, bool loop)
    {
        var animator = Animator;
        if (animator is null || name == currentAnimation) return false;
        if (name == AnimationName.Die && myCharacter.type == CharacterType.Enemy)
        {
            // Enemies show no death animation: they fly back at once.
            myCharacter.DoReturnPool(0f);
            return false;
        }
        UpdateAnimSpeed();
        currentAnimation = name;
        if (IsActive(animator))
        {
            animator.Rebind();
            animator.Play(StateNames[(int)name]);
        }
        return true;
    }

    public override void ResetAnimation() => Animator?.Rebind();
}

/// <summary>Units drawn with a skeletal animation; the animation and event names come from the unit's name record.</summary>
public sealed class CharacterSkeleton : CharacterAnimationControllerBase
{
    private Action<TrackEntry>? onComplete;
    private Action<TrackEntry, AnimationEvent>? onEvent;
    private Action<TrackEntry>? onStartOrEnd;
    /// <summary>
    /// The animation state that holds this driver's handlers now; null until LoadData first finds
    /// one.
    /// </summary>
    private AnimationState? attached;

    public CharacterSkeleton() => type = AnimationType.Skeleton;

    private SkeletonAnimation? Skeleton => Container?.skeletonAnimation;
    private CharacterDefineSkeleton? Names => Container?.characterDefineSkeleton;

    /// <summary>Attaches the handlers once per skeleton, so a pooled unit's earlier lives leave none behind.</summary>
    public override void LoadData()
    {
        base.LoadData();
        var state = Skeleton?.AnimationState;
        // The base call has already reset currentAnimation, so a reused unit on the same skeleton
        // stops here with its handlers in place. Adding them again would make one attack event hit
        // twice.
        if (state is null || ReferenceEquals(state, attached)) return;
        onComplete ??= Complete;
        onEvent ??= HandleEvent;
        onStartOrEnd ??= static _ => { };
        // Without this the previous skeleton would go on driving the unit through this driver.
        if (attached is not null) Detach(attached);
        state.Start += onStartOrEnd;
        state.End += onStartOrEnd;
        state.Complete += onComplete;
        state.Event += onEvent;
        attached = state;
    }

    private void Detach(AnimationState state)
    {
        state.Start -= onStartOrEnd;
        state.End -= onStartOrEnd;
        state.Complete -= onComplete;
        state.Event -= onEvent;
    }

    /// <summary>
    /// A finished attack goes back to running at normal speed, which also clears Atk from
    /// currentAnimation so that the next attack can start; a finished death returns the unit to the
    /// pool. Other clips, including each completed loop of a run, match neither name and change
    /// nothing.
    /// </summary>
    public void Complete(TrackEntry entry)
    {
        var names = Names;
        if (names is null) return;
        string animation = entry.Animation.Name;
        if (animation == names.animationAttack)
        {
            RunAnimationWithName(AnimationName.Run, true);
            SetAnimationSpeed(1f);
        }
        else if (animation == names.animationDie) myCharacter.DoReturnPool(0f);
    }

    public void HandleEvent(TrackEntry entry, AnimationEvent animationEvent)
    {
        var names = Names;
        // Both names must match, so an event of the same name in another clip deals no hit.
        if (names is not null && entry.Animation.Name == names.animationAttack && animationEvent.Name == names.eventAttack)
            myCharacter.DoAttack();
    }

    /// <summary>Only a hero's secondary animator follows: double speed while running.</summary>
    public override void UpdateAnimSpeed()
    {
        if (myCharacter.type != CharacterType.Hero) return;
        var skeleton = Skeleton;
        if (skeleton is null || !skeleton.gameObject.activeInHierarchy) return;
        var animator = Container?.animator;
        if (animator is not null) animator.speed = currentAnimation == AnimationName.Run ? 2f : 1f;
    }

    public override void SetActiveFreeze(bool on)
    {
        var skeleton = Skeleton;
        if (skeleton is not null) skeleton.timeScale = on ? 0f : 1f;
    }

    public override void SetAnimationSpeed(float speed)
    {
        var skeleton = Skeleton;
        if (skeleton is not null) skeleton.timeScale = speed;
    }

    public override bool RunAnimationWithName(AnimationName name, bool loop)
    {
        var skeleton = Skeleton;
        if (skeleton is null) return false;
        string animation = Names?.GetNameAnimation(name) ?? "";
        // Checked before the repeat test and without touching currentAnimation, so a unit with no
        // attack clip hits on every Attack call, not only on the first.
        if (animation.Length == 0)
        {
            // Without an attack animation the unit hits at once.
            if (name == AnimationName.Atk) myCharacter.DoAttack();
            return false;
        }
        if (name == currentAnimation) return false;
        // Must be recorded before UpdateAnimSpeed, which reads it: when a hero goes from Idle to
        // Run, the reverse order would leave its secondary animator at speed 1 instead of 2.
        currentAnimation = name;
        UpdateAnimSpeed();
        // Track 0 carries every clip, so a new one replaces the one playing. On an inactive
        // skeleton only the record changes.
        if (skeleton.gameObject.activeInHierarchy) skeleton.AnimationState?.SetAnimation(0, animation, loop);
        return true;
    }

    /// <summary>The unit's total move speed for running, attack speed for attacking, else 1.</summary>
    public float GetSpeedAnimation(AnimationName name) => name switch
    {
        AnimationName.Run => myCharacter.CharacterStatController.GetTotalValue(StatType.MoveSpeed),
        AnimationName.Atk => myCharacter.CharacterStatController.GetTotalValue(StatType.AttackSpeed),
        _ => 1f,
    };
}

/// <summary>The animation and event names of a skeletal unit (authoring data).</summary>
public sealed class CharacterDefineSkeleton : Component
{
    /// <summary>
    /// In these name fields an empty string means the unit has no such clip.
    /// </summary>
    public string animationAttack = "";
    public string animationRun = "";
    public string animationDie = "";
    public string animationIdle = "";
    public string eventAttack = "";

    /// <summary>
    /// GetHurt has no field and yields an empty name, so a hurt request leaves the current clip
    /// running.
    /// </summary>
    public string GetNameAnimation(AnimationName name) => name switch
    {
        AnimationName.Idle => animationIdle,
        AnimationName.Atk => animationAttack,
        AnimationName.Run => animationRun,
        AnimationName.Die => animationDie,
        _ => "",
    };
}

/// <summary>Receives the state-machine animator's named events for the unit it belongs to.</summary>
public sealed class AttackEvent : Component
{
    public Character? Character;

    private Animator? boundAnimator;
    private Action? doAttack, doEndAttack, doEndDie, doReturnPool;

    /// <summary>Listens to the animator on its object for the four event names.</summary>
    protected override void Awake()
    {
        // A unit set beforehand is kept; the search up the parents is only the fallback.
        Character ??= FindUnit();
        boundAnimator = GetComponent<Animator>();
        if (boundAnimator is null) return;
        doAttack = DoAttack;
        doEndAttack = DoEndAttack;
        doEndDie = DoEndDie;
        doReturnPool = DoReturnPool;
        // The event names are these methods' own names, so renaming a method changes the event the
        // animator has to send.
        boundAnimator.BindEvent(nameof(DoAttack), doAttack);
        boundAnimator.BindEvent(nameof(DoEndAttack), doEndAttack);
        boundAnimator.BindEvent(nameof(DoEndDie), doEndDie);
        boundAnimator.BindEvent(nameof(DoReturnPool), doReturnPool);
    }

    protected override void OnCloned(CloneContext context) => boundAnimator = null;

    /// <summary>
    /// Takes effect at once even after the events are bound, since the handlers read Character when
    /// they fire.
    /// </summary>
    public void SetupCharacter(Character unit) => Character = unit;

    /// <summary>
    /// Starts at its own object and climbs, so the nearest unit wins. With none found, the events
    /// do nothing.
    /// </summary>
    private Character? FindUnit()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var unit = t.gameObject.GetComponent<Character>();
            if (unit is not null) return unit;
        }
        return null;
    }

    public void DoAttack() => Character?.DoAttack();
    public void DoEndAttack() => Character?.DoEndAttack();
    public void DoEndDie() => Character?.DoEndDie();
    public void DoReturnPool() => Character?.DoReturnPool(0f);

    /// <summary>An animation event by its name; unknown names do nothing.</summary>
    public void HandleEvent(string eventName)
    {
        switch (eventName)
        {
            case nameof(DoAttack): DoAttack(); break;
            case nameof(DoEndAttack): DoEndAttack(); break;
            case nameof(DoEndDie): DoEndDie(); break;
            case nameof(DoReturnPool): DoReturnPool(); break;
        }
    }
}

/// <summary>A 0.1 s tint of a skeletal unit on every hit; a new hit starts it again.</summary>
public sealed class CharacterGetHurt : Component
{
    public CharacterTransformContainer? characterTransformContainer;
    public bool isTintBlack;
    public Color32 getHurtColor = new(255, 64, 64);
    public Color32 getHurtBlackColor = new(96, 0, 0);
    public RigRenderer? meshRenderer;
    public Color32 defaultColor = Color32.White;
    public const string colorProperty = "_Color";
    public const string blackTintProperty = "_Black";
    private RoutineTimer? tint;
    /// <summary>
    /// The renderer coloured by the last hit, kept so that EndTint clears that one even if
    /// meshRenderer has changed since.
    /// </summary>
    private RigRenderer? tinted;

    /// <summary>
    /// The timer is tied to the component that made it and ends that one's tint, so a copy must
    /// create its own.
    /// </summary>
    protected override void OnCloned(CloneContext context)
    {
        tint = null;
        tinted = null;
    }

    protected override void Start()
    {
        if (characterTransformContainer?.animationType == AnimationType.Skeleton)
            meshRenderer ??= characterTransformContainer.skeletonAnimation?.rigRenderer;
    }

    public void GetHurtColor()
    {
        // Stops the earlier countdown from cutting the new tint short: a second hit 0.06 s after
        // the first ends the tint 0.16 s after the first, not 0.1 s.
        tint?.Stop();
        if (!isActiveAndEnabled) return;
        // The rig renderer has one fill tint; the two-colour set-up shows its light colour as the fill.
        tinted = meshRenderer;
        if (tinted is not null)
        {
            tinted.fillColor = getHurtColor;
            tinted.fillAlpha = 1f;
        }
        (tint ??= new RoutineTimer(this, EndTint)).Start(0.1f);
    }

    private void EndTint()
    {
        if (tinted is not null) tinted.fillAlpha = 0f;
    }
}

/// <summary>Switches a hit box off and on every few seconds of real time, so contacts with what overlaps it fire again.</summary>
public sealed class HitboxFlicker : Component
{
    public float timeFlicker = 0.5f;
    public Collider2D? hitbox;
    public IDisposable? IFlicker;
    private Action? flicker;

    /// <summary>
    /// The callback captures the component that made it, so a copy keeping it would switch the
    /// source's hit box.
    /// </summary>
    protected override void OnCloned(CloneContext context)
    {
        IFlicker = null;
        flicker = null;
    }

    protected override void OnEnable()
    {
        // Ends a timer left from an earlier enable, so two never flicker the same box.
        IFlicker?.Dispose();
        // Written as a negated test so that NaN, like zero and negative intervals, turns the
        // flicker off.
        if (!(timeFlicker > 0f)) return;
        flicker ??= () =>
        {
            // Looked up on each tick, so a hit box assigned after enabling is still picked up.
            if (hitbox is null) return;
            hitbox.enabled = false;
            hitbox.enabled = true;
        };
        IFlicker = Timers.Every(this, timeFlicker, flicker, TimerClock.Unscaled, OwnerBinding.UntilDisabled);
    }
}
