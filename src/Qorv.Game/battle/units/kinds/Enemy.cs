using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Meta.Engagement;

namespace Qorv.Battle.Units;

/// <summary>
/// A hostile unit of the waves: it goes for the hero (or the battle's NPC while one lives), attacks through
/// its skills in range and otherwise moves, hurts the hero by touch at most once per
/// <see cref="delayTimeCollision"/> seconds, drops its pickups and leaves with a short fly-back.
/// </summary>
public class Enemy : Character, ITriggerListener2D
{
    public const float FlyBackSeconds = 0.5f, FlyBackDistance = 2.5f;

    // Seconds between two touches of one enemy: a crowd around the hero hurts by how many touch it, each hit at least 1.
    public float delayTimeCollision = 1.5f;
    public bool canCollision = true;
    public bool isBoss;

    // Pooled copies start as member copies of their template: per-copy objects are made again in OnCloned.
    protected UnitTimers timers = new();
    private FlyBack flyBack;
    // Made with the copy, not on its first touch, so a touch in battle makes nothing.
    private Action rearm;
    // The return to the pool after the fly-back, with the delay of the death that started it.
    private Action returnAfterFlyBack;
    private float returnDelay;

    public Enemy()
    {
        type = CharacterType.Enemy;
        flyBack = new FlyBack(this);
        rearm = Rearm;
        returnAfterFlyBack = ReturnAfterFlyBack;
    }

    protected override CharacterStatsController NewStatsController() => new EnemyStatsController(this);
    protected override CharacterMoveController NewMoveController() => new EnemyMoveController(this);
    protected override CharacterSkillController NewSkillController() => new EnemySkillController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Enemy;

    public CharacterItemDrop? CharacterItemDrop => GetComponent<CharacterItemDrop>();

    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        rearm = Rearm;
        returnAfterFlyBack = ReturnAfterFlyBack;
        timers = new UnitTimers();
        flyBack = new FlyBack(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A previous fly-back left the object shrunk and turned.
        transform.localScale = Vector3.One;
        transform.angleZ = 0f;
        canCollision = true;
        this.Listen(Generator.NpcSpawnEvent, static (self, _) => self.TargetNpc());
        this.Listen(GameEvents.NpcDead, static (self, _) => self.TargetPlayer());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        flyBack.Stop();
        timers.Clear();
    }

    public override void LoadData()
    {
        base.LoadData();
        // Every life drops once, however the unit came back (the spawner, the developer arena, a pool reuse).
        CharacterItemDrop?.LoadData();
        var battle = ModeBaseManager.Instance;
        if (battle is null || battle.npc.Count == 0) TargetPlayer();
        else TargetNpc();
    }

    public void TargetPlayer()
    {
        if (ModeBaseManager.Instance?.mainCharacter is { } hero) CharacterDetectedController.SetTarget(hero);
    }

    public void TargetNpc()
    {
        var battle = ModeBaseManager.Instance;
        if (battle is null) return;
        foreach (var npc in battle.npc)
        {
            CharacterDetectedController.SetTarget(npc);
            return;
        }
    }

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanAttack()) CanMove();
    }

    // ---- touch ----

    // Only the hero (tagged "Player", on its layer) is touched, so enters and stays with anything else are never sent.
    [StaysFrom(Layers.Player)]
    public void OnTriggerStay2D(Collider2D other) => Touch(other);

    [EntersFrom(Layers.Player)]
    public void OnTriggerEnter2D(Collider2D other) => Touch(other);

    /// <summary>One touch of another collider: a unit tagged "Player" takes the enemy's full hit, once per pause.</summary>
    public virtual void Touch(Collider2D other)
    {
        if (!canCollision || state.isDead || other.gameObject.tag != "Player") return;
        if (BaseBulletMovement.UnitOf(other) is not { } unit) return;
        canCollision = false;
        timers.Clear();
        timers.After(delayTimeCollision, rearm);
        unit.TakeDame(this, 1f);
    }

    private void Rearm() => canCollision = true;

    // ---- death ----

    public override void Die()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.EnemyDie);
        ItemDrops.Dropper?.DropItem(this, CharacterItemDrop);
        GamePlayControllerExtension.RemoveCharacter(this);
        var battle = ModeBaseManager.Instance;
        if (battle?.modeBaseTracking is { } tracking) tracking.countDefeatEnemy++;
        CollectionManager.Action(CollectionType.KillEnemy);
        if (isBoss)
        {
            if (battle?.modeBaseTracking is { } t) t.countDefeatBoss++;
            EventBus.Emit(ModeBaseManager.BossDeadEvent);
        }
        EventBus.Emit(ModeBaseManager.EnemyDeadEvent, this);
        base.Die();
    }

    public override void DoReturnPool(float delay)
    {
        var direction = CharacterTakeDamageController.GetDirectionSourceDamage();
        returnDelay = delay;
        AnimationDie(direction, returnAfterFlyBack);
    }

    private void ReturnAfterFlyBack() => base.DoReturnPool(returnDelay);

    /// <summary>Shrinks, turns once and flies back 2.5 units against the direction in 0.5 s of real time.</summary>
    public virtual void AnimationDie(Vector3 direction, Action callback) => flyBack.Start(direction, callback);

    /// <summary>True while the fly-back runs.</summary>
    public bool IsFlyingBack => flyBack.TickSlot >= 0;

    private sealed class FlyBack(Enemy enemy) : IAbilityTick
    {
        private Vector3 from, to, scale;
        private float angle, elapsed;
        private Action? done;

        public int TickSlot { get; set; } = -1;

        public void Start(Vector3 direction, Action callback)
        {
            var t = enemy.transform;
            from = t.position;
            float length = direction.Length();
            var away = length <= 1e-5f ? Vector3.Zero : -direction / length;
            to = from + away * FlyBackDistance;
            scale = t.localScale;
            angle = t.angleZ;
            elapsed = 0f;
            done = callback;
            AbilityRunner.Frame.Add(this);
        }

        public void Stop()
        {
            done = null;
            AbilityRunner.Frame.Remove(this);
        }

        public void Tick(float scaledDelta, float unscaledDelta)
        {
            elapsed += unscaledDelta;
            float k = MathF.Min(1f, elapsed / FlyBackSeconds);
            var t = enemy.transform;
            t.localScale = scale * (1f - k);
            t.angleZ = angle + 360f * k;
            t.position = Vector3.Lerp(from, to, k);
            if (k < 1f) return;
            var call = done;
            Stop();
            call?.Invoke();
        }
    }
}

/// <summary>
/// Objects that are broken rather than killed (trees, lanterns): enemy targeting and drops, every hit
/// removes 1 health, no step of their own, no touch hit, no skills, the state-machine animator; broken,
/// they go straight back to their pool without the fly-back or the reset.
/// </summary>
public abstract class Destructible : Enemy
{
    protected override CharacterEffectController NewEffectController() => new TreeEffectController(this);
    protected override CharacterSkillController NewSkillController() => new PassiveSkillController(this);
    protected override TakeDamageType DamageKind => TakeDamageType.Tree;
    protected override AnimationType AnimationKind => AnimationType.Animator;

    public override void BatchUpdate() { }

    public override void Touch(Collider2D other) { }

    public override void DoReturnPool(float delay) => PoolManager.Despawn(gameObject, delay);

    public override void AnimationDie(Vector3 direction, Action callback) => DoReturnPool(0f);
}

public class Tree : Destructible
{
    public Tree() => type = CharacterType.Tree;

    public override void Die()
    {
        base.Die();
        PublisherService.NotifyListener(SubjectType.KillTree, 1);
    }
}

/// <summary>A tree that takes damage like an enemy.</summary>
public class TreeRed : Tree
{
    protected override TakeDamageType DamageKind => TakeDamageType.Enemy;
}

/// <summary>A crystal whose health bar follows its hits.</summary>
public class CrystalRed : Tree
{
    public override void LoadData()
    {
        base.LoadData();
        if (CharacterTransformContainer is TreeTransformContainer { healthBar: { } bar })
        {
            bar.SetCharacter(this);
            CharacterEventController.OnTakeDamage += bar.UpdateHealthBar;
        }
    }
}

/// <summary>A protective skill's lantern: takes hits like a tree, casts nothing, explodes when broken.</summary>
public class CharacterLantern : Destructible
{
    protected override CharacterSkillController NewSkillController() => new LanternSkillController(this);

    /// <summary>The burst a broken lantern leaves, loaded on first use; none when the template is missing.</summary>
    public GameObject? fxExplode;
    private bool explodeLooked;

    public override void Die()
    {
        base.Die();
        if (!explodeLooked)
        {
            explodeLooked = true;
            fxExplode = Templates.Exists(SkillObjectTemplates.SoulExplodePath) ? Templates.Load(SkillObjectTemplates.SoulExplodePath) : null;
        }
        if (fxExplode is not null) PoolManager.Spawn(fxExplode).transform.position = transform.position;
    }
}

public class TreeTransformContainer : CharacterTransformContainer
{
    public NpcHealthBar? healthBar;
}
