using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;

namespace Qorv.Battle.Units;

public enum AttackID { Normal = 0, Test = 1 }

public enum ProjectileMoveType { Linear = 0, Ricochet = 1, Bouncing = 2, Piercing = 3 }

/// <summary>A fired shot of a unit's main attack, keyed by its attack kind.</summary>
public abstract class AttackBase : DataWithOption<AttackID>
{
    public BulletLinearMovement? goProjectile;
    public Character? myTarget;
    public Character? mySource;
    public Vector3 projectileDirection;

    public virtual void Execute() { }

    public virtual void SetData(BulletLinearMovement bullet, Character? target, Character? source, Vector3 direction,
        int numberRicochet, int numberBouncing, int numberPiercing)
    {
        goProjectile = bullet;
        myTarget = target;
        mySource = source;
        projectileDirection = direction;
    }
}

/// <summary>
/// A staged shot: one straight bullet that runs through a straight stage and then the shooter's ricochet,
/// bouncing and piercing stages in that order; each enemy hit moves it to the next stage, on the same bullet
/// from where it is, and the bullet returns to its pool when the stages are used up. The stage objects are
/// kept by kind and set up again for the next shot, so firing makes none.
/// </summary>
public sealed class Projectile : AttackBase
{
    public readonly List<ProjectileMoveBase> list = new(4);
    private readonly List<ProjectileMoveBase>?[] made = new List<ProjectileMoveBase>?[4];
    private Action? onStageDone;

    public Projectile() => type = AttackID.Normal;

    public override void SetData(BulletLinearMovement bullet, Character? target, Character? source, Vector3 direction,
        int numberRicochet, int numberBouncing, int numberPiercing)
    {
        base.SetData(bullet, target, source, direction, numberRicochet, numberBouncing, numberPiercing);
        list.Clear();
        Add(ProjectileMoveType.Linear, 1);
        Add(ProjectileMoveType.Ricochet, numberRicochet);
        Add(ProjectileMoveType.Bouncing, numberBouncing);
        Add(ProjectileMoveType.Piercing, numberPiercing);
    }

    private void Add(ProjectileMoveType kind, int count)
    {
        if (count <= 0) return;
        var kept = made[(int)kind] ??= new List<ProjectileMoveBase>(count);
        for (int i = 0; i < count; i++)
        {
            if (i == kept.Count)
            {
                if (ProjectileMoveTypeFactory.Get(kind) is not { } stage) return;
                kept.Add(stage);
            }
            list.Add(kept[i]);
        }
    }

    public override void Execute()
    {
        var bullet = goProjectile;
        if (bullet is null) return;
        if (list.Count == 0)
        {
            bullet.EndNow();
            return;
        }
        var stage = list[0];
        stage.SetData(bullet, myTarget, mySource, projectileDirection);
        onStageDone ??= StageDone;
        stage.Execute(onStageDone);
    }

    private void StageDone()
    {
        if (list.Count == 0)
        {
            goProjectile?.EndNow();
            return;
        }
        list.RemoveAt(0);
        Execute();
    }
}

/// <summary>One stage of a staged shot: where the bullet goes next and what its hits do.</summary>
public abstract class ProjectileMoveBase : DataWithOption<ProjectileMoveType>
{
    public BulletLinearMovement? bulletLinearMovement;
    public Character? myTarget;
    public Character? mySource;
    public float projectileSpeed;
    public Vector3 projectileDirection;
    public Action? moveComplete;
    public bool isStop;
    public float distance;

    protected Action<Collider2D?, BaseBulletMovement>? handler;
    // Set once this stage has reported itself done: later contacts belong to the next stage.
    protected bool finished;

    public virtual void SetData(BulletLinearMovement bullet, Character? target, Character? source, Vector3 direction)
    {
        bulletLinearMovement = bullet;
        myTarget = target;
        mySource = source;
        projectileDirection = direction;
        distance = float.MaxValue;
        // A kept stage starts each shot as a new one would.
        moveComplete = null;
        finished = false;
        isStop = false;
        projectileSpeed = 0f;
        Reset();
    }

    /// <summary>What a kind keeps from one shot to the next, put back for a new shot.</summary>
    protected virtual void Reset() { }

    /// <summary>Starts the stage; <paramref name="callBack"/> runs when it is done. Without a bullet or a target
    /// the stage never advances and the bullet ends by its own timers.</summary>
    public virtual void Execute(Action callBack)
    {
        finished = false;
        if (bulletLinearMovement is not null && myTarget is not null) moveComplete = callBack;
        handler ??= HandleCallBack;
    }

    public abstract void HandleCallBack(Collider2D? contact, BaseBulletMovement bullet);

    /// <summary>The contact's unit when it is an enemy of the shooter.</summary>
    protected Character? EnemyOf(Collider2D? contact)
    {
        var unit = BaseBulletMovement.UnitOf(contact);
        return unit is not null && mySource is not null && mySource.CharacterTargetController.IsEnemy(unit.gameObject) ? unit : null;
    }

    protected void Hit(Character unit, float factor)
    {
        unit.TakeDame(mySource!, factor);
        finished = true;
        distance = 0.1f;
        moveComplete?.Invoke();
    }

    protected void Fly(Vector3 towards)
    {
        projectileDirection = towards;
        bulletLinearMovement!.SetData(towards, mySource, handler);
    }
}

public sealed class ProjectileLinear : ProjectileMoveBase
{
    public ProjectileLinear() => type = ProjectileMoveType.Linear;

    public override void Execute(Action callBack)
    {
        base.Execute(callBack);
        if (bulletLinearMovement is not null) Fly(projectileDirection);
    }

    public override void HandleCallBack(Collider2D? contact, BaseBulletMovement bullet)
    {
        if (finished || EnemyOf(contact) is not { } unit) return;
        Hit(unit, 1f);
    }
}

/// <summary>Aims at another unit within 50 of the bullet (not the one just hit) and flies straight at it.</summary>
public sealed class ProjectileRicochet : ProjectileMoveBase
{
    public const float Radius = 50f;
    public Character? nextTarget, prevTarget;
    private readonly List<Character> candidates = new(10);

    public ProjectileRicochet() => type = ProjectileMoveType.Ricochet;

    protected override void Reset()
    {
        nextTarget = prevTarget = null;
        candidates.Clear();
    }

    public override void Execute(Action callBack)
    {
        base.Execute(callBack);
        var bullet = bulletLinearMovement;
        if (bullet is null || mySource is null) return;
        if (nextTarget is null)
        {
            prevTarget = myTarget;
            Utils.GetTargets(bullet.transform.position, Radius, mySource.CharacterTargetController.LayerTarget, 10, candidates);
            if (prevTarget is not null) candidates.Remove(prevTarget);
            if (candidates.Count == 0)
            {
                callBack();
                return;
            }
            nextTarget = myTarget = candidates[Utils.RandomSource.Range(0, candidates.Count)];
            candidates.Clear();
        }
        bullet.ResetTime();
        Fly(nextTarget.Position - bullet.transform.position);
    }

    public override void HandleCallBack(Collider2D? contact, BaseBulletMovement bullet)
    {
        if (finished || EnemyOf(contact) is not { } unit) return;
        nextTarget = null;
        Hit(unit, 1f);
    }
}

/// <summary>Flies on along the same line; its hits deal 1 + the piercing-damage stat / 100.</summary>
public sealed class ProjectilePiercing : ProjectileMoveBase
{
    public ProjectilePiercing() => type = ProjectileMoveType.Piercing;

    public override void Execute(Action callBack)
    {
        base.Execute(callBack);
        var bullet = bulletLinearMovement;
        if (bullet is null) return;
        bullet.ResetTime();
        Fly(bullet.direction);
    }

    public override void HandleCallBack(Collider2D? contact, BaseBulletMovement bullet)
    {
        if (finished || EnemyOf(contact) is not { } unit) return;
        Hit(unit, 1f + mySource!.CharacterStatController.GetCacheStat(StatType.PiercingDamage) / 100f);
    }
}

/// <summary>
/// Heads for the stage's target and bounces off walls; its enemy hit deals 1 + the bouncing-damage stat / 100
/// and hands the bullet to the next stage, which then alone steers it.
/// </summary>
public sealed class ProjectileBouncing : ProjectileMoveBase
{
    public const float RayLength = 1.5f;

    public ProjectileBouncing() => type = ProjectileMoveType.Bouncing;

    public override void Execute(Action callBack)
    {
        base.Execute(callBack);
        var bullet = bulletLinearMovement;
        if (bullet is null) return;
        bullet.ResetTime();
        var from = bullet.transform.position;
        var towards = myTarget is { } t && t.gameObject.activeSelf ? t.Position - from : bullet.direction;
        if (towards.LengthSquared() <= 1e-10f) towards = Vector3.UnitX;
        Fly(towards);
    }

    public override void HandleCallBack(Collider2D? contact, BaseBulletMovement bullet)
    {
        if (finished) return;
        if (EnemyOf(contact) is { } unit)
        {
            Hit(unit, 1f + mySource!.CharacterStatController.GetCacheStat(StatType.BouncingDamage) / 100f);
            return;
        }
        Bounce();
    }

    /// <summary>Reflects the direction on the wall ahead (unchanged without one) and flies on.</summary>
    public void Bounce()
    {
        var bullet = bulletLinearMovement;
        if (bullet is null) return;
        var p = bullet.transform.position;
        var d = new Vector2(projectileDirection.X, projectileDirection.Y);
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), d * RayLength, RayLength, 1 << Layers.Wall);
        d = d.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        var n = hit.normal;
        d -= 2f * Vector2.Dot(d, n) * n;
        Fly(new Vector3(d.X, d.Y, 0f));
    }
}

public sealed class AttackTypeFactory : FactoryGeneric<AttackID, AttackBase> { }

public sealed class ProjectileMoveTypeFactory : FactoryGeneric<ProjectileMoveType, ProjectileMoveBase> { }
