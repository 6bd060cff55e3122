using System.Numerics;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>
/// A battle unit as its skills and effects see it: its configured actions, a few stats and flags, its stat
/// controller's modifier calls and its disable event. The unit classes implement it; tests use a small fake.
/// </summary>
public interface IAbilityUnit
{
    CharacterType UnitType { get; }
    int UnitId { get; }
    Rarity UnitRarity { get; }

    /// <summary>The unit's action elements in table order, or null when it has none.</summary>
    ActionCharacterElementConfig[]? ActionConfig { get; }

    bool IsDead { get; }
    bool IsSilence { get; set; }
    bool IsBlockKnockBack { get; set; }
    bool IsLockMove { get; set; }

    float CurrentHealth { get; }
    float MaxHealth { get; }

    /// <summary>The cached value of a stat (Cooldown in seconds).</summary>
    float GetCacheStat(StatType statType);

    StatAttribute? GetStat(StatType statType);
    void AddStatModifier(StatType statType, StatModifier modifier, bool isPushEvent, bool isUpdate);
    void RemoveStatModifier(StatType statType, StatModifier modifier, bool isUpdate);
    void ApplyCacheSingleStat(StatType statType);
    void UpdateStatModifiers();

    /// <summary>Raised when the unit object is disabled (died and returned to its pool, or the scene ends),
    /// before its effects are removed; emptied when the unit loads anew.</summary>
    event Action? OnCharacterDisable;

    /// <summary>The collider that receives hits; off makes the unit untouchable.</summary>
    bool HitBoxEnabled { get; set; }
    string Tag { get; set; }
    int Layer { get; set; }

    CharacterSkillController SkillController { get; }
    CharacterEffectController EffectController { get; }

    // What the shooting actions use.

    Vector3 Position { get; }
    /// <summary>The firing anchor's position.</summary>
    Vector3 MuzzlePosition { get; }
    /// <summary>The right (x) axis of the direction model: the way the unit faces.</summary>
    Vector3 FacingDirection { get; }
    /// <summary>The right (x) axis of the unit's own root transform.</summary>
    Vector3 RootRight { get; }

    /// <summary>The first target of the unit's target strategy (detection runs again), or null.</summary>
    IAbilityUnit? GetFirstTarget();
    /// <summary>True when the other unit stands on this unit's target layer.</summary>
    bool IsEnemy(IAbilityUnit other);
    void PlayIdle();

    /// <summary>The attacker's full hit x percent, then the attacker's Hit effects on this unit.</summary>
    void TakeDame(IAbilityUnit attacker, float percent);
    /// <summary>The attacker's full hit x percent through the damage rules only (no Hit effects).</summary>
    void TakeDameNoHitEffects(IAbilityUnit attacker, float percent);
    /// <summary>Fixed damage; dodge and immortality apply, no triggers.</summary>
    void TakeDame(float damage);
    /// <summary>The attacker's total of that stat plus <paramref name="damage"/>.</summary>
    void TakeDame(IAbilityUnit attacker, float damage, StatType statType);

    // What the status and on-hit effects use.

    /// <summary>The unit's status visuals and floating texts.</summary>
    CharacterVisualEffect VisualEffect { get; }
    /// <summary>The unit that last hit this one, or null.</summary>
    IAbilityUnit? LastAttacker { get; }
    /// <summary>A weapon's hero; null for every other unit.</summary>
    IAbilityUnit? Parent { get; }
    float GetTotalValue(StatType statType);
    /// <summary>Heals up to the maximum, shown as a floating number.</summary>
    void AddHealth(float value);
    /// <summary>The plain health loss (no dodge, no reduction; a negative value heals).</summary>
    void SubHealth(float value);
    /// <summary>The units on this unit's target layer among at most <paramref name="number"/> colliders within
    /// <paramref name="radius"/> of the point, into the caller's list (cleared first).</summary>
    void GetTargets(Vector3 center, float radius, int number, List<IAbilityUnit> results);
    /// <summary>Takes every modifier off one stat and recomputes it.</summary>
    void ClearStatModifier(StatType statType);
    /// <summary>A hit worth the attacker's stat of that kind, through dodge, immortality and reduction; no triggers.</summary>
    void TakeDame(IAbilityUnit attacker, StatType damageType);
    /// <summary>A stun or freeze: body, animation and movement held (and turning when <paramref name="lockRotate"/>), or all let go.</summary>
    void SetHeld(bool held, bool lockRotate);
}

/// <summary>A pooled bullet of any flight as effects see it; what more it does depends on its kind.</summary>
public interface IAbilityPooledBullet
{
    Vector3 Position { get; set; }
    /// <summary>Ends the flight at its first contact (or, for a hopping bullet, its last hop).</summary>
    void SetDisableFinishMove(bool on);
}

/// <summary>A pooled bullet that hops from unit to unit (chain lightning).</summary>
public interface IAbilityRicochet : IAbilityPooledBullet
{
    /// <summary>A unit the hops never go to.</summary>
    void AddListRicocheted(IAbilityUnit unit);
    /// <summary>Starts with <paramref name="hops"/> hops from the source's side; each hop's unit goes to the callback.</summary>
    void SetData(IAbilityUnit source, int hops, Action<IAbilityUnit?> onHop);
}

/// <summary>A pooled straight bullet as actions see it.</summary>
public interface IAbilityBullet : IAbilityPooledBullet
{
    new Vector3 Position { get; set; }
    /// <summary>Rotation about the depth axis, degrees.</summary>
    float RotationDegrees { set; }
    bool IsActive { get; }

    /// <summary>Flies along the direction (z dropped); calls <paramref name="onContact"/> with the touched
    /// collider's unit (null for a collider without one) and the bullet.</summary>
    void Launch(Vector3 direction, IAbilityUnit source, Action<IAbilityUnit?, IAbilityBullet> onContact);

    /// <summary>The normal projectile attack: straight flight, then the ricochets, bounces and pierces; each
    /// enemy touched takes the source's full hit through <see cref="IAbilityUnit.TakeDame(IAbilityUnit, float)"/>.</summary>
    void LaunchProjectile(IAbilityUnit target, IAbilityUnit source, Vector3 direction, int ricochet, int bouncing, int piercing);

    /// <summary>Returns the bullet to its pool at once.</summary>
    void Dispose();
}

/// <summary>The battle's spawner of pooled bullets by the shooter's kind and id.</summary>
public interface IAbilityBulletSource
{
    IAbilityBullet? GenBulletLinear(CharacterType type, int id);

    /// <summary>A special bullet (lightning, spike, mine...) of the shooter: its own template, else the kind's
    /// common one; null when neither exists.</summary>
    IAbilityPooledBullet? GenBulletSpecial(EnumBase.BulletSpecial special, CharacterType type, int id) => null;

    /// <summary>Looks up ahead every special bullet of a kind, so its first use makes nothing.</summary>
    void PrepareSpecials(CharacterType type, int id) { }
}
