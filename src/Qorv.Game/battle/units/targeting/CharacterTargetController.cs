using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>A target strategy as the target controller uses it.</summary>
public interface ITarget
{
    void SetCharacter(Character unit);
    Character? GetFirstTarget();
    bool IsInAttackRange(Character? unit);
    bool HasTarget();
}

/// <summary>
/// Picks the unit's target from its detected candidates on every query, answers the attack range test, and
/// turns and flips the unit towards a direction. The strategy comes from the unit's table row.
/// </summary>
public class CharacterTargetController
{
    public readonly Character myCharacter;
    public ITarget? iTarget;
    public bool isFlip;
    public float turnRate;
    public bool isLockRotate;

    public CharacterTargetController(Character character)
    {
        myCharacter = character;
        var strategy = TargetFactory.Get(character.CharacterStatController.TargetType);
        strategy?.SetCharacter(character);
        iTarget = strategy;
        turnRate = character.CharacterStatController.GetTotalValue(StatType.TurnRate);
    }

    public virtual void LoadData() { }

    public bool HasTarget() => iTarget?.HasTarget() ?? false;

    public Character? GetFirstTarget() => iTarget?.GetFirstTarget();

    public bool IsInRangeAttack() => IsInRangeAttack(GetFirstTarget());

    /// <summary>The range test against a target already picked in this turn.</summary>
    public bool IsInRangeAttack(Character? target) => iTarget is not null && iTarget.IsInAttackRange(target);

    public bool IsLockRotate
    {
        get => isLockRotate;
        set => isLockRotate = value;
    }

    /// <summary>From the unit's body to the first target's body; zero without a target.</summary>
    public Vector3 GetDirectionTarget()
    {
        var target = GetFirstTarget();
        return target is null ? Vector3.Zero : BodyOf(target) - BodyOf(myCharacter);
    }

    /// <summary>The body anchor's world position: its local point through its parent's matrix, the very sum the
    /// anchor's own read would make, without building the anchor's matrix (nothing else reads it each frame).</summary>
    public static Vector3 BodyOf(Character unit)
    {
        var body = unit.CharacterTransformContainer?.body;
        if (body is null) return unit.Placement.position;
        return body.parent is { } up ? up.TransformPoint(body.localPosition) : body.position;
    }

    /// <summary>The vector made unit length, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    public virtual void SetRotate()
    {
        if (iTarget is null || isLockRotate) return;
        SetRotate(Normalized(GetDirectionTarget()));
    }

    /// <summary>Flips the art, then turns the direction model towards the direction at the unit's turn rate.</summary>
    public virtual void SetRotate(Vector3 direction)
    {
        if (isLockRotate) return;
        FlipCharacter(direction);
        var model = myCharacter.CharacterTransformContainer?.directionModel;
        if (model is null) return;
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        float t = Math.Clamp(turnRate * Time.deltaTime, 0f, 1f);
        facing = model.TurnTowards(wanted, t);
        turned = true;
    }

    // The direction model's world rotation as the last turn left it, for a step right after the turn.
    private Quaternion facing;
    private bool turned;

    /// <summary>Turns towards the first target and answers the direction the unit then faces: the turn's own
    /// rotation when it turned the direction model (a second read of the model would work it out again), else the
    /// model's as it stands.</summary>
    public Vector3 TurnToTarget()
    {
        turned = false;
        SetRotate();
        if (!turned) return CharacterMoveController.ForwardOf(myCharacter);
        turned = false;
        return Vector3.Transform(Vector3.UnitX, facing);
    }

    /// <summary>A kind that turns the direction model again after the turn says so: its facing is read from the model.</summary>
    protected void ForgetTurn() => turned = false;

    public virtual void FlipCharacter(Vector3 direction)
    {
        var container = myCharacter.CharacterTransformContainer;
        if (container is null) return;
        if (container.animationType == AnimationType.Skeleton) FlipSkeleton(container, direction);
        else FlipAnimator(container, direction);
    }

    // The art faces left; facing right flips it.
    private void FlipAnimator(CharacterTransformContainer container, Vector3 direction)
    {
        var art = container.spriteCharacter;
        if (art is null || direction.X == 0f) return;
        isFlip = direction.X > 0f;
        if (art is SpriteRenderer sprite) sprite.flipX = isFlip;
        else if (art is RigRenderer rig) rig.flipX = isFlip;
    }

    private void FlipSkeleton(CharacterTransformContainer container, Vector3 direction)
    {
        var skeleton = container.skeletonAnimation;
        if (skeleton is null) return;
        if (direction.X < 0f)
        {
            skeleton.flipX = false;
            isFlip = false;
        }
        else if (direction.X > 0f)
        {
            skeleton.flipX = true;
            isFlip = true;
        }
    }

    // ---- layers ----

    public string MyLayer => Layers.LayerToName(myCharacter.gameObject.layer);

    public int Layer => 1 << myCharacter.gameObject.layer;

    public int LayerTarget => myCharacter.gameObject.layer switch
    {
        Layers.Player => 1 << Layers.Enemy,
        Layers.Enemy => 1 << Layers.Player,
        _ => 0,
    };

    public int LayerTargetAttack => myCharacter.gameObject.layer switch
    {
        Layers.Player => 1 << Layers.EnemyAttack,
        Layers.Enemy => 1 << Layers.PlayerAttack,
        _ => 0,
    };

    public string MyLayerAttack => myCharacter.gameObject.layer == Layers.Enemy ? "EnemyAttack" : "PlayerAttack";

    public bool IsEnemy(GameObject other) => 1 << other.layer == LayerTarget;

    public bool IsEnemy(Component other) => IsEnemy(other.gameObject);

    public bool IsEnemyAttack(GameObject other) => 1 << other.layer == LayerTargetAttack;

    public bool IsEnemyAttack(Component other) => IsEnemyAttack(other.gameObject);

    public bool ItsMe(GameObject other) => Layers.LayerToName(other.layer) == MyLayer;

    public bool ItsMe(Component other) => ItsMe(other.gameObject);
}
