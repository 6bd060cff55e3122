using System.Numerics;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

public enum TakeDamageType { Normal = 0, Tree = 1, Enemy = 2, Hero = 3 }

/// <summary>The damage kinds by key.</summary>
public sealed class TakeDamageFactory : FactoryGeneric<TakeDamageType, TakeDamageBase> { }

/// <summary>
/// Resolves a hit on one unit: the battle-over guard, dodge, immortality, take-damage effects, knock-back, the
/// damage formula with critical hits, damage-type shares, bonus damage and defense, life steal, reduction, the
/// floating number and the loss of health. The last hit's values stay until the next one.
/// </summary>
public abstract class TakeDamageBase : DataWithOption<TakeDamageType>
{
    public Character myCharacter = null!;
    public bool isCritical;
    public float finalDamage;
    public Character? characterAttacker;

    private const float KnockBackTime = 0.3f;

    public void SetCharacter(Character unit) => myCharacter = unit;

    /// <summary>An integer roll from 1 to 99, from the battle's random stream.</summary>
    protected static int Roll() => Utils.RandomSource.Range(1, 100);

    protected static bool IsBattleOver => ModeBaseManager.Instance?.isFinishGame == true;

    /// <summary>Dodge = the cached dodge held within [0, 60] against a roll: a stat of 30 dodges 30 rolls in 99.</summary>
    public bool IsDodge()
    {
        float dodge = Math.Clamp(myCharacter.CharacterStatController.GetCacheStat(StatType.Dodge), 0f, 60f);
        return dodge >= Roll();
    }

    public void ReduceDamage(ref float damage)
    {
        var effect = myCharacter.CharacterEffectController.IsContainEffect(EffectID.ReduceDamage);
        var percent = effect?.GetEffectParam(EnumBase.EffectParam.Percent);
        if (percent is null) return;
        damage *= Math.Clamp(1f - percent.value / 100f, 0f, 1f);
    }

    /// <summary>From this unit towards its last attacker; without one, against the unit's facing.</summary>
    public Vector3 GetDirectionSourceDamage()
    {
        if (characterAttacker is not null) return characterAttacker.transform.position - myCharacter.transform.position;
        return -myCharacter.CharacterMoveController.Forward;
    }

    public virtual float GetFinalDamage(Character attacker, StatType damageType)
    {
        var stats = attacker.CharacterStatController;
        if (damageType != StatType.None)
        {
            finalDamage = stats.GetTotalValue(damageType);
            return MathF.Max(1f, finalDamage);
        }
        float damage = (stats.BaseDamage + DamageShare(attacker)) * (1f + stats.BonusDamage);
        isCritical = stats.CriticalChance >= Roll();
        if (isCritical) damage *= 1f + stats.CriticalDamage;
        damage *= DefenseFactor(myCharacter.CharacterStatController.Defense);
        finalDamage = MathF.Round(damage, MidpointRounding.ToEven);
        return Math.Clamp(finalDamage, 1f, float.MaxValue);
    }

    /// <summary>At most 80 % of a hit is absorbed; a negative defense absorbs nothing and adds nothing.</summary>
    public static float DefenseFactor(float defense) => defense < 0f ? 1f : 1f - MathF.Min(defense, 80f) / 100f;

    /// <summary>
    /// The attacker's damage-type stats, each at its share. Only heroes, enemies, weapons and trees have shares in
    /// the tables; other attackers (pets, summoned units, NPCs) add nothing.
    /// </summary>
    public static float DamageShare(Character attacker)
    {
        if (attacker.type is not (CharacterType.Hero or CharacterType.Enemy or CharacterType.Weapon or CharacterType.Tree))
            return 0f;
        var shares = InfoManager.GetDamageType(attacker.type, attacker.id, attacker.rarity);
        var stats = attacker.CharacterStatController;
        float sum = 0f;
        for (int i = 0; i < shares.Length; i++) sum += stats.GetTotalValue(shares[i].damageType) * shares[i].percentAffect / 100f;
        return sum;
    }

    // Steps shared by the hit operations: guard, notice, dodge and immortality. False when the hit stops there.
    private bool Opening()
    {
        if (IsBattleOver) return false;
        myCharacter.CharacterEventController.OnTakeDamage?.Invoke();
        if (IsDodge())
        {
            myCharacter.CharacterVisualEffect.ShowTextEffect(InfoManager.Text("localize", "dodge"), RequireViewType.None, TextColor.Effect, false);
            return false;
        }
        if (myCharacter.state.isImmortal)
        {
            myCharacter.CharacterVisualEffect.ShowTextEffect(InfoManager.Text("skill", "immortal"), RequireViewType.None, TextColor.Effect, false);
            return false;
        }
        return true;
    }

    // The attacker's steps: remembered, take-damage effects, curse, knock-back.
    private void AttackerSteps(Character attacker)
    {
        characterAttacker = attacker;
        var effects = myCharacter.CharacterEffectController;
        var list = effects.GetEffectDatas(TriggerType.TakeDamage);
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++) effects.Execute(list[i], false);
        var cursed = effects.IsContainEffect(EffectID.Cursed);
        if (cursed is not null) attacker.CharacterEffectController.Execute(cursed, false);
        myCharacter.CharacterMoveController.KnockBack(attacker.CharacterStatController.GetCacheStat(StatType.KnockBack),
            false, KnockBackTime, null);
    }

    private static void LifeSteal(Character attacker)
    {
        if (attacker.CharacterStatController.LifeSteal < Roll()) return;
        if (attacker.type == CharacterType.Weapon) attacker.CharacterParent?.CharacterStatController.AddHealthLifeSteal(1f);
    }

    /// <summary>A unit's hit scaled by a factor (1 for a plain hit; projectiles pass their pierce or bounce share).</summary>
    public virtual void TakeDame(Character attacker, float percentDamage)
    {
        if (!Opening()) return;
        AttackerSteps(attacker);
        isCritical = false;
        finalDamage = GetFinalDamage(attacker, StatType.None);
        LifeSteal(attacker);
        float damage = MathF.Max(1f, MathF.Round(finalDamage * percentDamage, MidpointRounding.ToEven));
        ReduceDamage(ref damage);
        SubHp(damage);
    }

    /// <summary>A given amount without attacker: at least 1 after the reduction.</summary>
    public virtual void TakeDame(float damage)
    {
        if (!Opening()) return;
        isCritical = false;
        finalDamage = MathF.Round(damage, MidpointRounding.ToEven);
        ReduceDamage(ref finalDamage);
        SubHp(MathF.Max(1f, finalDamage));
    }

    /// <summary>Damage equal to one of the attacker's stats.</summary>
    public virtual void TakeDame(Character attacker, StatType damageType)
    {
        if (!Opening()) return;
        characterAttacker = attacker;
        isCritical = false;
        finalDamage = GetFinalDamage(attacker, damageType);
        ReduceDamage(ref finalDamage);
        SubHp(finalDamage);
    }

    /// <summary>A unit's hit plus a flat amount (actions and skills).</summary>
    public virtual void TakeDame(Character attacker, float damage, StatType damageType)
    {
        if (!Opening()) return;
        AttackerSteps(attacker);
        isCritical = false;
        LifeSteal(attacker);
        finalDamage = GetFinalDamage(attacker, damageType) + damage;
        ReduceDamage(ref finalDamage);
        SubHp(finalDamage);
    }

    public virtual void SubHp(float damage)
    {
        myCharacter.CharacterEffectController.ExecuteLiveEffects(EffectID.BonusStatWhenTakeDamage);
        if (myCharacter.state.isDead) return;
        TakeDameView(damage);
        myCharacter.CharacterStatController.SubHealth(damage);
    }

    public virtual void TakeDameView(float damage)
    {
        var animation = myCharacter.CharacterAnimationControllerBase;
        if (animation is CharacterSkeleton) myCharacter.CharacterTransformContainer?.characterGetHurt?.GetHurtColor();
        var color = isCritical ? TextColor.Critical
            : myCharacter.type == CharacterType.Hero ? TextColor.SubHealth
            : TextColor.Default;
        myCharacter.CharacterVisualEffect.ShowDamageNumber(damage, color, isCritical);
    }
}

public sealed class TakeDamageNormal : TakeDamageBase
{
    public TakeDamageNormal() => type = TakeDamageType.Normal;
}

public sealed class HeroTakeDamage : TakeDamageBase
{
    public HeroTakeDamage() => type = TakeDamageType.Hero;

    public override void SubHp(float damage)
    {
        base.SubHp(damage);
        AudioClipManager.Instance?.PlaySound(SoundName.HeroGetHurt);
    }
}

public sealed class EnemyTakeDamage : TakeDamageBase
{
    public Enemy? enemy;
    private bool looked;

    public EnemyTakeDamage() => type = TakeDamageType.Enemy;

    private Enemy? Enemy
    {
        get
        {
            if (!looked)
            {
                looked = true;
                enemy = myCharacter as Enemy;
            }
            return enemy;
        }
    }

    public override void TakeDameView(float damage)
    {
        base.TakeDameView(damage);
        if (Enemy is not { isBoss: true }) return;
        var hp = myCharacter.CharacterStatController.Health;
        EventBus.Emit(GameEvents.BossGetDamage, hp.StatCurrentValue / hp.StatValue);
    }

    /// <summary>"EnemyDeadByCritical" only when a critical hit kills: the damage is at least the health before it.</summary>
    public override void SubHp(float damage)
    {
        float before = myCharacter.CharacterStatController.Health.StatCurrentValue;
        base.SubHp(damage);
        if (isCritical && before > 0f && damage >= before) EventBus.Emit(GameEvents.EnemyDeadByCritical, this);
    }
}

/// <summary>Trees lose exactly 1 per hit, whatever hits them.</summary>
public sealed class TreeTakeDamage : TakeDamageBase
{
    public TreeTakeDamage() => type = TakeDamageType.Tree;

    public override float GetFinalDamage(Character attacker, StatType damageType) => 1f;

    public override void TakeDame(Character attacker, float percentDamage)
    {
        finalDamage = 1f;
        if (myCharacter.state.isDead) return;
        myCharacter.CharacterAnimationControllerBase.GetHurt();
        myCharacter.CharacterEventController.OnTakeDamage?.Invoke();
        SubHp(1f);
    }

    public override void TakeDame(float damage) => HitOnce();

    public override void TakeDame(Character attacker, StatType damageType) => HitOnce();

    private void HitOnce()
    {
        finalDamage = 1f;
        myCharacter.CharacterEventController.OnTakeDamage?.Invoke();
        SubHp(1f);
    }
}
