using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A pooled object an action leaves in the arena to act on its own: it reports every collider entering its
/// trigger to the action's callback and goes back to its pool when its time runs out (physics-step clock).
/// While enabled it is one of the battle's live skill objects and is stepped once a frame (game and real
/// time), so a kind moves or grows in <see cref="Tick"/> without a hook of its own. On disable the callback is
/// cleared, so late contacts reach nobody, and every listener it took goes with it.
/// </summary>
public class BaseSkillActive : Component, ITriggerListener2D, IAbilityTick
{
    public AutoDisableObject? autoDisableObject;
    public Character? myCharacter;
    public Action<Collider2D, BaseSkillActive>? callBack;

    public int TickSlot { get; set; } = -1;

    protected override void Awake() => autoDisableObject ??= GetComponent<AutoDisableObject>();

    public virtual void SetData(Character owner, Action<Collider2D, BaseSkillActive>? callback)
    {
        myCharacter = owner;
        callBack = callback;
        SetLayerMask();
    }

    /// <summary>On the owner's attack layer, so what it touches is the owner's other side.</summary>
    public virtual void SetLayerMask()
    {
        if (myCharacter is null) return;
        gameObject.layer = Layers.NameToLayer(myCharacter.CharacterTargetController.MyLayerAttack);
    }

    /// <summary>Back to the pool after that many seconds.</summary>
    public virtual void SetTimeDisable(float seconds)
    {
        if (autoDisableObject is not null) autoDisableObject.SetTime(seconds);
    }

    /// <summary>Back to the pool now.</summary>
    public void Release()
    {
        if (!gameObject.activeSelf) return;
        if (autoDisableObject is not null) autoDisableObject.Dispose();
        else PoolManager.Despawn(gameObject, 0f);
    }

    protected override void OnEnable()
    {
        GamePlayControllerExtension.AddSkill(this);
        AbilityRunner.Frame.Add(this);
    }

    protected override void OnDisable()
    {
        callBack = null;
        GamePlayControllerExtension.RemoveSkill(this);
        AbilityRunner.Frame.Remove(this);
    }

    public virtual void OnTriggerEnter2D(Collider2D other) => callBack?.Invoke(other, this);

    /// <param name="scaledDelta">game time of the frame</param>
    /// <param name="unscaledDelta">real time of the frame (the growing and shrinking tweens)</param>
    public virtual void Tick(float scaledDelta, float unscaledDelta) { }
}

/// <summary>Stands still (any motion is its template's); when it leaves play, for whatever reason, it first
/// hands its position to <see cref="onTimeOut"/>, which is where the action's bullet fan comes out.</summary>
public sealed class DeathMissile : BaseSkillActive
{
    public Action<Vector3>? onTimeOut;

    protected override void OnDisable()
    {
        var timeOut = onTimeOut;
        onTimeOut = null;
        timeOut?.Invoke(transform.position);
        base.OnDisable();
    }
}

/// <summary>A fireball flying straight to a point on game time; on arrival it hands its position to its
/// completion and goes back to its pool.</summary>
public sealed class HellFire : BaseSkillActive
{
    public const float ArrivalRange = 0.02f;

    public float speed;
    public Vector3 destination;
    public Action<Vector3>? onComplete;
    private bool flying;

    public void SetTarget(Vector3 to, float flightSpeed, Action<Vector3>? complete)
    {
        destination = to;
        speed = flightSpeed;
        onComplete = complete;
        flying = true;
    }

    public override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!flying) return;
        var here = transform.position;
        var moved = SkillMath.MoveTowards(new Vector2(here.X, here.Y), new Vector2(destination.X, destination.Y), speed * scaledDelta);
        transform.position = new Vector3(moved, 0f);
        if (Vector2.Distance(moved, new Vector2(destination.X, destination.Y)) >= ArrivalRange) return;
        flying = false;
        onComplete?.Invoke(transform.position);
        Release();
    }

    protected override void OnDisable()
    {
        flying = false;
        base.OnDisable();
    }
}

/// <summary>Homes on a unit on game time; it has no arrival, the action that summoned it ends it.</summary>
public sealed class GhostBall : BaseSkillActive
{
    public Transform? myTarget;
    public float speed;

    public void SetTarget(Transform? target, float chaseSpeed)
    {
        myTarget = target;
        speed = chaseSpeed;
    }

    public void Die() => Release();

    public override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (myTarget is null || !myTarget.gameObject.IsLive()) return;
        var here = transform.position;
        var there = myTarget.position;
        var moved = SkillMath.MoveTowards(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y), speed * scaledDelta);
        transform.position = new Vector3(moved, 0f);
    }
}

/// <summary>
/// A pillar that grows out of the floor (real time), shrinks before its lifetime ends (the wait on game time)
/// and cracks when the battle finishes. It listens to "FinishGame" only while it stands in the arena.
/// </summary>
public sealed class EarthPillar : BaseSkillActive
{
    public float timeAppear = 0.3f, timeDisappear = 0.4f;
    public string fxCrack = "slam";
    public TriggerCollider? triggerCollider;
    public Transform? pillar;

    private float shrinkWait = -1f;
    private float tweenFrom, tweenTo, tweenTime, tweenLength = -1f;
    private Action? tweenDone;
    private Action? crackDone;

    protected override void OnEnable()
    {
        base.OnEnable();
        this.Listen(GameEvents.FinishGame, static (self, _) => self.Crack());
        shrinkWait = -1f;
        Tween(0f, 1f, timeAppear, null);
    }

    protected override void OnDisable()
    {
        shrinkWait = -1f;
        tweenLength = -1f;
        tweenDone = null;
        base.OnDisable();
    }

    public override void SetData(Character owner, Action<Collider2D, BaseSkillActive>? callback)
    {
        base.SetData(owner, callback);
        triggerCollider?.SetData(callback, this);
    }

    public override void SetTimeDisable(float seconds)
    {
        base.SetTimeDisable(seconds);
        shrinkWait = MathF.Max(0f, seconds - timeDisappear);
    }

    public void Shrink(Action? then) => Tween(PillarScale, 0f, timeDisappear, then);

    public void Crack()
    {
        if (!gameObject.activeInHierarchy) return;
        BattleFx.Play(fxCrack, transform.position);
        shrinkWait = -1f;
        crackDone ??= () => SetTimeDisable(0.1f);
        Shrink(crackDone);
    }

    private float PillarScale => pillar?.localScale.X ?? 1f;

    private void Tween(float from, float to, float seconds, Action? then)
    {
        tweenFrom = from;
        tweenTo = to;
        tweenTime = 0f;
        tweenLength = seconds;
        tweenDone = then;
        if (pillar is not null) pillar.localScale = new Vector3(from, from, 1f);
        if (seconds <= 0f) Tick(0f, 0f);
    }

    public override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (shrinkWait >= 0f)
        {
            shrinkWait -= scaledDelta;
            if (shrinkWait <= 1e-5f)
            {
                shrinkWait = -1f;
                Shrink(null);
            }
        }
        if (tweenLength < 0f) return;
        tweenTime += unscaledDelta;
        float k = tweenLength <= 0f ? 1f : MathF.Min(1f, tweenTime / tweenLength);
        float s = tweenFrom + (tweenTo - tweenFrom) * k;
        if (pillar is not null) pillar.localScale = new Vector3(s, s, 1f);
        if (k < 1f) return;
        tweenLength = -1f;
        var done = tweenDone;
        tweenDone = null;
        done?.Invoke();
    }
}

/// <summary>A child collider of a skill object that reports its own contacts as the object's.</summary>
public sealed class TriggerCollider : Component, ITriggerListener2D
{
    public Action<Collider2D, BaseSkillActive>? callBack;
    public BaseSkillActive? skillActive;

    public void SetData(Action<Collider2D, BaseSkillActive>? callback, BaseSkillActive skill)
    {
        callBack = callback;
        skillActive = skill;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (skillActive is not null && skillActive.callBack is not null) callBack?.Invoke(other, skillActive);
    }
}

/// <summary>
/// A thunder line sweeping out from a boss: its collider and sprite stretch along x over 0.2 s, and the first
/// frame it has fully grown completes the boss's cast. It is not one of the battle's live skill objects: the
/// wave's sweep leaves it to its own timer.
/// </summary>
public sealed class ThunderQuake : BaseSkillActive
{
    public const float HalfWidth = 0.6f;

    public LerpSizeSprite? lerpSizeSprite;
    public LerpSizeBoxCollider? lerpSizeBoxCollider;
    public Action? onComplete;
    private Action? relay;
    private bool heroInside;

    protected override void OnEnable()
    {
        relay ??= Relay;
        if (lerpSizeBoxCollider is not null) lerpSizeBoxCollider.onComplete += relay;
        heroInside = false;
        AbilityRunner.Frame.Add(this);
    }

    protected override void OnDisable()
    {
        callBack = null;
        if (lerpSizeBoxCollider is not null && relay is not null) lerpSizeBoxCollider.onComplete -= relay;
        onComplete = null;
        AbilityRunner.Frame.Remove(this);
    }

    public void SetDistance(float distance)
    {
        lerpSizeSprite?.SetDistance(distance, 0.2f);
        lerpSizeBoxCollider?.SetDistance(distance, 0.2f);
    }

    private void Relay() => onComplete?.Invoke();

    // The physics grid's boxes do not turn with their object, so a turned line tests the hero against its
    // own segment instead: one hit each time the hero comes onto the line.
    public override void OnTriggerEnter2D(Collider2D other) { }

    public override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (callBack is null || lerpSizeBoxCollider?.boxCollider is not { } box) return;
        var hero = ModeBaseManager.Instance?.mainCharacter;
        var hit = hero?.CharacterTransformContainer?.hitBox;
        if (hero is null || hit is null || !hero.gameObject.activeInHierarchy) return;
        float length = box.size.X * transform.lossyScale.X;
        var origin = transform.position;
        float a = transform.angleZ * (MathF.PI / 180f);
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var rel = new Vector2(hero.Position.X - origin.X, hero.Position.Y - origin.Y);
        float t = Math.Clamp(Vector2.Dot(rel, along), 0f, length);
        bool inside = Vector2.Distance(rel, along * t) <= HalfWidth;
        if (inside && !heroInside) callBack(hit, this);
        heroInside = inside;
    }

    protected override void OnCloned(CloneContext context) => relay = null;
}

/// <summary>Stretches a box collider along x to <see cref="distance"/> times its set-up size over
/// <see cref="durationLerp"/> seconds of game time; from the frame it has grown it completes every frame.</summary>
public sealed class LerpSizeBoxCollider : BattleStepComponent
{
    public BoxCollider2D? boxCollider;
    public float durationLerp = 0.2f, distance = 10f;
    public bool isAuto;
    public Action? onComplete;
    public float currentTime;
    public Vector2 endSize, endOffset, offsetSetup, sizeSetup;
    private bool running;
    private bool recorded;

    protected override BattlePhase Phase => BattlePhase.World;

    protected override void OnEnable()
    {
        Record();
        if (isAuto) Run();
    }

    protected override void OnDisable()
    {
        running = false;
        base.OnDisable();
    }

    private void Record()
    {
        if (recorded || boxCollider is null) return;
        recorded = true;
        sizeSetup = boxCollider.size;
        offsetSetup = boxCollider.offset;
    }

    public void SetDistance(float dis, float duration)
    {
        durationLerp = duration;
        distance = dis;
        Run();
    }

    private void Run()
    {
        Record();
        if (boxCollider is null) return;
        boxCollider.offset = offsetSetup;
        boxCollider.size = sizeSetup;
        currentTime = 0f;
        endSize = new Vector2(sizeSetup.X * distance, sizeSetup.Y);
        endOffset = new Vector2(offsetSetup.X * distance, offsetSetup.Y);
        if (!running)
        {
            running = true;
            base.OnEnable();
        }
    }

    public override void BattleStep()
    {
        if (!running || boxCollider is null) return;
        currentTime += Time.deltaTime;
        float t = durationLerp <= 0f ? 1f : Math.Clamp(currentTime / durationLerp, 0f, 1f);
        boxCollider.size = sizeSetup + (endSize - sizeSetup) * t;
        boxCollider.offset = offsetSetup + (endOffset - offsetSetup) * t;
        if (boxCollider.size.X >= endSize.X) onComplete?.Invoke();
    }

    protected override void OnCloned(CloneContext context)
    {
        onComplete = null;
        running = false;
    }
}

/// <summary>Stretches the first sprite under its object along x from 1 x 1 to <see cref="distance"/> times its
/// set-up width (the line of a warning mark or a thunder line), on game time.</summary>
public sealed class LerpSizeSprite : BattleStepComponent
{
    public SpriteRenderer? line;
    public float durationLerp = 0.2f, distance = 10f;
    public bool isAuto;
    public float currentTime;
    public Vector2 endSize, sizeSetup;
    private bool running;
    private bool recorded;

    protected override BattlePhase Phase => BattlePhase.World;

    protected override void OnEnable()
    {
        line ??= GetComponentInChildren<SpriteRenderer>();
        if (!recorded && line is not null)
        {
            recorded = true;
            sizeSetup = line.size;
        }
        if (isAuto) Run();
    }

    protected override void OnDisable()
    {
        running = false;
        base.OnDisable();
    }

    public void SetDistance(float dis, float duration)
    {
        durationLerp = duration;
        distance = dis;
        Run();
    }

    private void Run()
    {
        if (line is null) return;
        line.size = sizeSetup;
        currentTime = 0f;
        endSize = new Vector2(sizeSetup.X * distance, sizeSetup.Y);
        if (!running)
        {
            running = true;
            base.OnEnable();
        }
    }

    public override void BattleStep()
    {
        if (!running || line is null) return;
        currentTime += Time.deltaTime;
        float t = durationLerp <= 0f ? 1f : Math.Clamp(currentTime / durationLerp, 0f, 1f);
        line.size = Vector2.One + (endSize - Vector2.One) * t;
        // The line grows from its object's origin, not about its middle.
        line.transform.localPosition = new Vector3(line.size.X / 2f, 0f, 0f);
    }

    protected override void OnCloned(CloneContext context) => running = false;
}

/// <summary>A ghost lantern on the floor: entering hurts (the owner's callback), leaving goes to
/// <see cref="callBackExit"/>. A lantern that leaves play first lets go of whoever stands inside.</summary>
public sealed class GhostLantern : BaseSkillActive
{
    public Action<Collider2D, BaseSkillActive>? callBackExit;
    public CircleCollider2D? capsuleCollider2D;
    public Transform? fx;
    public float capsuleSizeSetup = 1f, fxScaleSetup = 1f;
    private List<Collider2D> inside = new(2);

    public void SetActionTriggerExit(Action<Collider2D, BaseSkillActive>? handler) => callBackExit = handler;

    public void SetScale(float radius)
    {
        if (capsuleCollider2D is not null) capsuleCollider2D.radius = capsuleSizeSetup * radius;
        if (fx is not null) fx.localScale = new Vector3(fxScaleSetup * radius, fxScaleSetup * radius, 1f);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (callBack is null) return;
        inside.Add(other);
        callBack(other, this);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        inside.Remove(other);
        callBackExit?.Invoke(other, this);
    }

    protected override void OnDisable()
    {
        // The slow must not outlive the lantern: whoever is inside leaves with it.
        var exit = callBackExit;
        callBackExit = null;
        for (int i = 0; i < inside.Count; i++) exit?.Invoke(inside[i], this);
        inside.Clear();
        base.OnDisable();
    }

    protected override void OnCloned(CloneContext context) => inside = new(2);
}

/// <summary>
/// A protecting lantern standing around a boss: its lantern unit takes the hero's hits (the boss's own layer),
/// and while it stands the boss carries its bonus stats. Broken, it takes its bonuses back and tells its action.
/// </summary>
public sealed class LanternProtection : BaseSkillActive
{
    public CharacterLantern? characterLantern;
    public LineRenderer2D? chain;
    public Action<LanternProtection>? onDestroyLantern;
    public StatType bonusStatTypeFirst, bonusStatTypeSecond;
    public float statValueFirst, statValueSecond;
    public Dictionary<StatType, StatModifier> modDict = new();
    public StatModifier? mod;
    private Action? checkDestroy;

    public override void SetLayerMask()
    {
        if (myCharacter is null) return;
        gameObject.layer = myCharacter.gameObject.layer;
        if (characterLantern is not null) characterLantern.gameObject.layer = myCharacter.gameObject.layer;
    }

    /// <summary>The lantern unit's template; each protecting lantern takes a pooled one while it stands.</summary>
    public string lanternPath = UnitTemplates.LanternPath;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (characterLantern is null && Templates.Exists(lanternPath))
            characterLantern = PoolManager.Spawn(Templates.Load(lanternPath)!).GetComponent<CharacterLantern>();
        if (characterLantern is null) return;
        characterLantern.transform.position = transform.position;
        characterLantern.LoadData();
    }

    public override void SetData(Character owner, Action<Collider2D, BaseSkillActive>? callback)
    {
        base.SetData(owner, callback);
        if (characterLantern is not null) characterLantern.transform.position = transform.position;
    }

    // However it leaves (broken, or swept at the wave's end), the boss loses its bonuses and its action hears
    // of it, so a boss is never left immortal without a lantern standing.
    protected override void OnDisable()
    {
        RemoveBuff();
        RemoveHealth();
        var lantern = characterLantern;
        characterLantern = null;
        if (lantern is not null)
        {
            if (checkDestroy is not null) lantern.CharacterEventController.OnDie -= checkDestroy;
            if (lantern.gameObject.activeSelf && !lantern.state.isDead) lantern.DoReturnPool(0f);
        }
        var destroyed = onDestroyLantern;
        onDestroyLantern = null;
        base.OnDisable();
        destroyed?.Invoke(this);
    }

    private void RemoveHealth()
    {
        // The unit is the lantern's only while it stands; a lantern already let go has nothing to take back.
        if (characterLantern is { } lantern && mod is not null) lantern.CharacterStatController.RemoveStatModifier(StatType.Hp, mod, true);
        mod = null;
    }

    public void SetData(int total, StatType statTypeFirst, float valueFirst, StatType statTypeSecond, float valueSecond)
    {
        bonusStatTypeFirst = statTypeFirst;
        statValueFirst = valueFirst;
        bonusStatTypeSecond = statTypeSecond;
        statValueSecond = valueSecond;
        if (characterLantern is { } lantern)
        {
            var stats = lantern.CharacterStatController;
            RemoveHealth();
            mod = new StatModTotalAdd(total);
            stats.AddStatModifier(StatType.Hp, mod, false, true);
            stats.RecoverFullHealth();
            checkDestroy ??= CheckDestroy;
            lantern.CharacterEventController.OnDie += checkDestroy;
        }
        AddBuff();
    }

    public override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (chain is null || myCharacter is null) return;
        var a = transform.position;
        var b = myCharacter.transform.position;
        chain.SetPositions(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    public void AddBuff()
    {
        if (myCharacter is null) return;
        Add(bonusStatTypeFirst, statValueFirst);
        Add(bonusStatTypeSecond, statValueSecond);
    }

    private void Add(StatType stat, float value)
    {
        if (value <= 0f || myCharacter is null || modDict.ContainsKey(stat)) return;
        var m = new StatModTotalAdd(value);
        myCharacter.CharacterStatController.AddStatModifier(stat, m, false, true);
        modDict[stat] = m;
    }

    public void RemoveBuff()
    {
        if (myCharacter is not null)
            foreach (var (stat, m) in modDict) myCharacter.CharacterStatController.RemoveStatModifier(stat, m, true);
        modDict.Clear();
    }

    /// <summary>The lantern unit broke.</summary>
    public void CheckDestroy() => Release();

    protected override void OnCloned(CloneContext context)
    {
        checkDestroy = null;
        mod = null;
        modDict = new();
    }
}

internal static class SkillMath
{
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}
