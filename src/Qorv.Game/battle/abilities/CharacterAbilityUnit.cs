/*
 * Lets skills and effects read and change a battle unit through IAbilityUnit while the real state
 * stays in the Character's controllers. Nearly every member forwards at the moment of the call, so
 * nothing here needs refreshing when a controller changes. Units handed out, such as the first
 * target, the last attacker, the parent or search hits, are wrapped through Of. Going the other
 * way, a method given an IAbilityUnit unwraps it to reach its Character, and does nothing or
 * answers false for another implementation. Area searches share one static list.
 */
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A battle unit (<see cref="Character"/>) as its skills and effects see it. One per unit object, made on first
/// use and kept for the object's life, so identity checks between a unit's controllers hold.
/// </summary>
public sealed class CharacterAbilityUnit : IAbilityUnit
{
    public readonly Character character;

    /// <summary>
    /// Private so that Of is the only way in; a second wrapper for the same character would fail
    /// the reference comparisons controllers rely on.
    /// </summary>
    private CharacterAbilityUnit(Character character) => this.character = character;

    // Kept on the unit itself: a bullet's hit asks for it, and a weak table's look-up took a lock each time.
    public static CharacterAbilityUnit Of(Character character) => character.abilityUnit ??= new CharacterAbilityUnit(character);

    public CharacterType UnitType => character.type;
    public int UnitId => character.id;
    public Rarity UnitRarity => character.rarity;
    /// <summary>The unit's action rows; a unit of no known kind has none, and a missing row is a data error, not a crash.</summary>
    public ActionCharacterElementConfig[]? ActionConfig
    {
        get
        {
            // Checked before the try and before the override, so an undefined type gives null
            // without a log entry even when actionOverride is set.
            if (!Enum.IsDefined(character.type)) return null;
            try
            {
                // A set override wins and the stat controller is then not read, so missing rows
                // there raise no error for this unit.
                return character.actionOverride ?? character.CharacterStatController.ActionConfig;
            }
            catch (InvalidOperationException ex)
            {
                // A unit without action rows still fights with its weapons; the data error is on record.
                Log.Error(ex.Message + "; the unit casts nothing");
                // Only InvalidOperationException ends up here as null; others reach the caller.
                // The failure is not remembered, so each failing read logs again.
                return null;
            }
        }
    }

    public bool IsDead => character.state.isDead;
    public bool IsSilence { get => character.state.isSilence; set => character.state.isSilence = value; }
    public bool IsBlockKnockBack { get => character.CharacterMoveController.IsBlockKnockBack; set => character.CharacterMoveController.IsBlockKnockBack = value; }
    public bool IsLockMove { get => character.CharacterMoveController.IsLockMove; set => character.CharacterMoveController.IsLockMove = value; }

    /// <summary>
    /// Zero is also the answer while the runtime stats are null, so it does not prove death; IsDead
    /// reads a separate flag.
    /// </summary>
    public float CurrentHealth => character.CharacterStatController.statsCollectionRuntime is null ? 0f : character.CharacterStatController.Health.StatCurrentValue;
    /// <summary>
    /// Can be zero for the same reason, so check it before dividing: 0f / 0f gives NaN, which fails
    /// every ordered comparison.
    /// </summary>
    public float MaxHealth => character.CharacterStatController.statsCollectionRuntime is null ? 0f : character.CharacterStatController.Health.StatValue;

    public float GetCacheStat(StatType statType) => character.CharacterStatController.GetCacheStat(statType);
    public StatAttribute? GetStat(StatType statType) => character.CharacterStatController.GetStat(statType);
    public void AddStatModifier(StatType statType, StatModifier modifier, bool isPushEvent, bool isUpdate) =>
        character.CharacterStatController.AddStatModifier(statType, modifier, isPushEvent, isUpdate);
    public void RemoveStatModifier(StatType statType, StatModifier modifier, bool isUpdate) =>
        character.CharacterStatController.RemoveStatModifier(statType, modifier, isUpdate);
    public void ApplyCacheSingleStat(StatType statType) => character.CharacterStatController.ApplyCacheSingleStat(statType);
    public void UpdateStatModifiers() => character.CharacterStatController.UpdateStatModifiers();

    /// <summary>
    /// Handlers go straight to the character's event controller and none are held here, so a
    /// subscriber must remove the same delegate it added.
    /// </summary>
    public event Action? OnCharacterDisable
    {
        add => character.CharacterEventController.OnCharacterDisable += value;
        remove => character.CharacterEventController.OnCharacterDisable -= value;
    }

    public bool HitBoxEnabled
    {
        // A missing container or hit box reads as disabled, and the setter ignores the write, so
        // setting true can still read back false.
        get => character.CharacterTransformContainer?.hitBox?.enabled ?? false;
        set
        {
            var hitBox = character.CharacterTransformContainer?.hitBox;
            if (hitBox is not null) hitBox.enabled = value;
        }
    }

    // The tag and layer of the unit's container object (the hit side's scene object).
    public string Tag
    {
        // Falls back to the unit's own object without a container. The setter picks its object the
        // same way, so both must keep the same fallback or a written tag would not be the one
        // read.
        get => (character.CharacterTransformContainer?.gameObject ?? character.gameObject).tag;
        set => (character.CharacterTransformContainer?.gameObject ?? character.gameObject).tag = value;
    }

    public int Layer
    {
        get => (character.CharacterTransformContainer?.gameObject ?? character.gameObject).layer;
        set => (character.CharacterTransformContainer?.gameObject ?? character.gameObject).layer = value;
    }

    public CharacterSkillController SkillController => character.CharacterSkillController;
    public CharacterEffectController EffectController => character.CharacterEffectController;

    public Vector3 Position => character.Position;
    /// <summary>
    /// Without a muzzle, shots start from the unit's own position.
    /// </summary>
    public Vector3 MuzzlePosition => character.CharacterTransformContainer?.muzzle?.position ?? character.Position;
    public Vector3 FacingDirection
    {
        get
        {
            // The direction model can turn apart from the root, so its local X axis is preferred;
            // the root's is used only when there is no model.
            var model = character.CharacterTransformContainer?.directionModel;
            return model is null ? RootRight : model.TransformDirection(Vector3.UnitX);
        }
    }
    public Vector3 RootRight => character.transform.TransformDirection(Vector3.UnitX);

    public IAbilityUnit? GetFirstTarget()
    {
        var target = character.CharacterTargetController.GetFirstTarget();
        return target is null ? null : Of(target);
    }

    public bool IsEnemy(IAbilityUnit other) =>
        other is CharacterAbilityUnit unit && character.CharacterTargetController.IsEnemy(unit.character.gameObject);

    public void PlayIdle() => character.CharacterAnimationControllerBase.Idle();

    public void TakeDame(IAbilityUnit attacker, float percent)
    {
        if (attacker is CharacterAbilityUnit a) character.TakeDame(a.character, percent);
    }

    public void TakeDameNoHitEffects(IAbilityUnit attacker, float percent)
    {
        // Goes directly to the damage controller, bypassing Character.TakeDame, which the TakeDame
        // overload with the same arguments calls.
        if (attacker is CharacterAbilityUnit a) character.CharacterTakeDamageController.TakeDame(a.character, percent);
    }

    public void TakeDame(float damage) => character.CharacterTakeDamageController.TakeDame(damage);

    /// <summary>
    /// Here the float is passed on as a damage amount, while in the overload without a stat type it
    /// is a percent.
    /// </summary>
    public void TakeDame(IAbilityUnit attacker, float damage, StatType statType)
    {
        if (attacker is CharacterAbilityUnit a) character.CharacterTakeDamageController.TakeDame(a.character, damage, statType);
    }

    public void TakeDame(IAbilityUnit attacker, StatType damageType)
    {
        if (attacker is CharacterAbilityUnit a) character.CharacterTakeDamageController.TakeDame(a.character, damageType);
    }

    public void ClearStatModifier(StatType statType) => character.CharacterStatController.ClearStatModifier(statType);

    public CharacterVisualEffect VisualEffect => character.CharacterVisualEffect;

    public IAbilityUnit? LastAttacker => character.CharacterTakeDamageController.characterAttacker is { } a ? Of(a) : null;

    public IAbilityUnit? Parent => character.CharacterParent is { } p ? Of(p) : null;

    public float GetTotalValue(StatType statType) => character.CharacterStatController.GetTotalValue(statType);

    public void AddHealth(float value) => character.CharacterStatController.AddHealth(value);

    public void SubHealth(float value) => character.CharacterStatController.SubHealth(value);

    // One search at a time on the main thread: the collider list is shared.
    private static readonly List<Character> found = new(16);

    /// <summary>
    /// Replaces the contents of results instead of adding to them. The search runs on the target
    /// controller's layers, and each hit is wrapped so the caller can compare it with units it
    /// already holds.
    /// </summary>
    public void GetTargets(Vector3 center, float radius, int number, List<IAbilityUnit> results)
    {
        results.Clear();
        Utils.GetTargets(center, radius, character.CharacterTargetController.LayerTarget, number, found);
        for (int i = 0; i < found.Count; i++) results.Add(Of(found[i]));
        // The list is static, so emptying it keeps it from holding characters alive after the
        // search.
        found.Clear();
    }

    /// <summary>
    /// Holds are not counted: after two calls with held true, one call with false releases the
    /// unit. Pass the same lockRotate both times; holding with true and releasing with false leaves
    /// isLockRotate set.
    /// </summary>
    public void SetHeld(bool held, bool lockRotate)
    {
        var parts = character.CharacterTransformContainer;
        if (held)
        {
            // The earlier constraints are not saved; release applies the container's defaults
            // instead.
            if (parts?.rigid is { } body) body.constraints = RigidbodyConstraints2D.FreezeAll;
        }
        else parts?.FreezeConstraintDefault();
        character.CharacterAnimationControllerBase.SetActiveFreeze(held);
        // Overwrites the same flag that IsLockMove exposes, so a release also ends a move lock set
        // through that property.
        character.CharacterMoveController.IsLockMove = held;
        if (lockRotate) character.CharacterTargetController.isLockRotate = held;
    }
}
