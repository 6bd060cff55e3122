using Qorv.Engine.Animation;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv.Battle.Units;

/// <summary>The last decision of a unit's per-frame checks. Die is never set.</summary>
public enum CharacterStatus { Idle = 0, Move = 1, Attack = 2, Die = 4 }

/// <summary>A unit's four flags, kept inside the unit: a pick reads many units' death flags.</summary>
public struct CharacterState
{
    public bool isDead;
    public bool isImmortal;
    public bool isSilence;
    public bool isLockMove;

    public void ResetState()
    {
        isDead = false;
        isImmortal = false;
        isSilence = false;
        isLockMove = false;
    }
}

/// <summary>
/// The unit's callbacks through which controllers, effects and screens react to it. Subscribers add and
/// remove the same handler; the unit's load empties them all, so a controller that must keep hearing one
/// subscribes again in its binding step.
/// </summary>
public sealed class CharacterEventController
{
    public readonly Character myCharacter;

    public Action? OnCharacterEnable;
    public Action? OnCharacterDisable;
    public Action? OnSubHealth;
    public Action? OnAddHealth;
    public Action? OnDie;
    public Action? OnEndAttack;
    public Action? OnEndDie;
    public Action? OnTakeDamage;
    /// <summary>Raised at the start of the unit's turn; kept on the unit, so a turn nobody listens to reads nothing here.</summary>
    public Action? OnUpdate
    {
        get => myCharacter.turnHook;
        set => myCharacter.turnHook = value;
    }

    public Action<object>? OnContactEnter;

    public CharacterEventController(Character character) => myCharacter = character;

    public void LoadData()
    {
        OnUpdate = null;
        OnContactEnter = null;
        OnEndDie = null;
        OnTakeDamage = null;
        OnDie = null;
        OnEndAttack = null;
        OnSubHealth = null;
        OnAddHealth = null;
        OnCharacterEnable = null;
        OnCharacterDisable = null;
    }
}

/// <summary>Two collider callbacks; made on first use, raised by nothing in the units.</summary>
public sealed class CharacterPhysicsController(Character character)
{
    public readonly Character myCharacter = character;
    public Action<object>? OnContactEnter;
    public Action<object>? OnContactExit;
}

/// <summary>Authoring data of a unit; nothing at run time reads it.</summary>
public sealed class CharacterDataEditor : Component { }

/// <summary>References to a unit's visual and physical parts, set in its template.</summary>
public class CharacterTransformContainer : Component
{
    public Rigidbody2D? rigid;
    public Animator? animator;
    public Transform? weapons;
    public Transform? slotWeapons;
    public Transform? body;
    public Transform? model;
    public Transform? locationTextDamage;
    public Transform? muzzle;
    public Collider2D? hitBox;
    public Transform? childModel;
    public Transform? directionModel;
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>The unit's art (a sprite or a rig), flipped to face left or right.</summary>
    public Renderer2D? spriteCharacter;
    public AnimationType animationType;
    public CharacterGetHurt? characterGetHurt;
    public CharacterDefineSkeleton? characterDefineSkeleton;
    public SkeletonGhost? skeletonGhost;
    public CharacterDataEditor? characterDataEditor;
    public Character? myCharacter;

    /// <summary>Authoring-time wiring; nothing at run time in the base.</summary>
    public virtual void SetupReference() { }

    public virtual void SetCharacter(Character character) => myCharacter = character;

    public virtual void LoadData() { }

    public void SetActiveGhost(bool on)
    {
        if (skeletonGhost is not null) skeletonGhost.enabled = on;
    }

    /// <summary>Frees a held unit's body again: it turns by no push, and moves on both axes, as a top-down unit does.</summary>
    public void FreezeConstraintDefault()
    {
        if (rigid is not null) rigid.constraints = RigidbodyConstraints2D.FreezeRotation;
    }
}
