using System.Numerics;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>A mover as the move controller uses it.</summary>
public interface IMove
{
    void SetCharacter(Character unit);
    void Move();
    Vector3 GetDirection();
    bool CanMove();
    void SetOffsetSize(float offset);
}

/// <summary>The movers by key.</summary>
public sealed class MoveFactory : FactoryGeneric<MoveType, MoveBase> { }

/// <summary>
/// Moves a unit through the mover of its table row and adds the movement lock, the knock-back and the
/// arena bounds (a square around the origin as wide as the map). Steps use game time.
/// </summary>
public class CharacterMoveController
{
    public readonly Character myCharacter;
    public IMove? move;
    public float mapSize;
    public float offsetSize = 0.5f;
    public bool isBlockKnockBack;
    public Vector3 directionKnockBack;
    public bool isUpdateKnockBack;

    private readonly Action updateKnockBack;
    private readonly Action onDieKnockBack;
    private double knockBackEnd;
    private Action? knockBackCallBack;

    public CharacterMoveController(Character character)
    {
        myCharacter = character;
        var mover = MoveFactory.Get(character.CharacterStatController.MoveType);
        mover?.SetCharacter(character);
        move = mover;
        updateKnockBack = UpdateKnockBack;
        onDieKnockBack = OnDieDuringKnockBack;
    }

    public MoveBase? Mover => move as MoveBase;

    public void LoadData()
    {
        IsLockMove = false;
        SetOffset();
    }

    /// <summary>Called after the unit's load emptied its event hub: the mover follows the unit again.</summary>
    public void BindEvents()
    {
        Mover?.BindHub();
        // Joined as the unit loads, not at its first push mid-wave; it acts only while a push runs.
        myCharacter.CharacterEventController.OnDie += onDieKnockBack;
    }

    public bool CanMove => move?.CanMove() ?? false;

    public virtual void Move()
    {
        if (Time.timeScale <= 0f) return;
        move?.Move();
    }

    public Vector3 GetDirection() => move?.GetDirection() ?? Vector3.Zero;

    /// <summary>Where the unit faces: the right vector of its direction model.</summary>
    public Vector3 Forward => ForwardOf(myCharacter);

    public static Vector3 ForwardOf(Character unit)
    {
        var model = unit.CharacterTransformContainer?.directionModel ?? unit.Placement;
        return Vector3.Transform(Vector3.UnitX, model.rotation);
    }

    public bool IsLockMove
    {
        get => myCharacter.state.isLockMove;
        set => myCharacter.state.isLockMove = value;
    }

    public bool IsBlockKnockBack
    {
        get => isBlockKnockBack;
        set => isBlockKnockBack = value;
    }

    /// <summary>Half the map width; 25 when there is no battle.</summary>
    public float FinalSize
    {
        get
        {
            if (ModeBaseManager.Instance is null) return 25f;
            mapSize = Generator.SizeMap;
            return mapSize * 0.5f;
        }
    }

    public void SetOffset() => move?.SetOffsetSize(offsetSize);

    /// <summary>A knock-back whose direction is given as a velocity.</summary>
    public void KnockBack(float force, Vector3 direction, float time, Action? callBack)
    {
        directionKnockBack = direction;
        KnockBack(force, true, time, callBack);
    }

    /// <summary>
    /// Pushes the unit for a time: away from its last attacker (or against its facing) unless a direction was
    /// given. A second push during a running one only changes its direction.
    /// </summary>
    public virtual void KnockBack(float force, bool isOverrideDirection, float time, Action? callBack)
    {
        if (force <= 0f || isBlockKnockBack) return;
        var kind = myCharacter.CharacterStatController.MoveType;
        if (kind is not (MoveType.FollowTarget or MoveType.Chasing or MoveType.Joystick or MoveType.Escape)) return;
        if (!isOverrideDirection)
        {
            var attacker = myCharacter.CharacterTakeDamageController.characterAttacker;
            directionKnockBack = attacker is not null
                ? force * CharacterTargetController.Normalized(myCharacter.Placement.position - attacker.Placement.position)
                : force * CharacterTargetController.Normalized(-Forward);
        }
        if (isUpdateKnockBack) return;
        if (!myCharacter.gameObject.activeInHierarchy) return;
        isUpdateKnockBack = true;
        IsLockMove = true;
        knockBackEnd = Time.timeAsDouble + time;
        knockBackCallBack = callBack;
        GamePlayControllerExtension.AddEventUpdate(updateKnockBack);
    }

    // Runs in the battle's per-frame callbacks; ends itself when its game time is up.
    private void UpdateKnockBack()
    {
        if (Time.timeAsDouble >= knockBackEnd)
        {
            var callBack = knockBackCallBack;
            EndKnockBack();
            callBack?.Invoke();
            return;
        }
        float dt = Time.deltaTime;
        float h = FinalSize - offsetSize;
        var t = myCharacter.Placement;
        var p = t.position + directionKnockBack * dt;
        p.X = Math.Clamp(p.X, -h, h);
        p.Y = Math.Clamp(p.Y, -h, h);
        t.position = p;
    }

    private void OnDieDuringKnockBack()
    {
        if (!isUpdateKnockBack) return;
        IsLockMove = false;
        GamePlayControllerExtension.RemoveEventUpdate(updateKnockBack);
    }

    private void EndKnockBack()
    {
        isUpdateKnockBack = false;
        IsLockMove = false;
        knockBackCallBack = null;
        GamePlayControllerExtension.RemoveEventUpdate(updateKnockBack);
    }

    /// <summary>Ends a running knock-back without its callback (the unit leaves play), so the next life can be pushed.</summary>
    public void StopKnockBack()
    {
        if (isUpdateKnockBack) EndKnockBack();
    }
}

/// <summary>Bosses ignore every knock-back.</summary>
public class EnemyMoveController(Character character) : CharacterMoveController(character)
{
    public override void KnockBack(float force, bool isOverrideDirection, float time, Action? callBack)
    {
        if (myCharacter is Enemy { isBoss: true }) return;
        base.KnockBack(force, isOverrideDirection, time, callBack);
    }
}
