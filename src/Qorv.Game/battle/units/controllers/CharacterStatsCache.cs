/*
 * Holds a unit's stats as plain floats, so frequent readers avoid the table lookup and modifier
 * maths. CharacterStatsController computes each value in Transformed and stores it through Set;
 * readers take a field directly or go through Get when the stat type is only known at run time.
 * Nothing here tracks the stat table: after a table or modifier change the values stay old until
 * ApplyAllCacheStat or ApplyCacheSingleStat runs. Until the first full re-cache every field is 0,
 * even those with a higher floor.
 */
using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>
/// The transformed stat values the per-frame code reads instead of the stats: one field per stat type
/// (health as <see cref="maxHp"/>). Only the stats controller writes them.
/// </summary>
public sealed class CharacterStatsCache
{
    public float baseDamage;
    public float meleeDamage;
    public float rangedDamage;
    public float elementalDamage;
    /// <summary>
    /// Derived from two stats: cooldown × 100 / (attack speed + 100), at least 0.001. A cooldown of
    /// 2 with attack speed 100 gives 1; negative attack speed leaves the cooldown unscaled.
    /// </summary>
    public float cooldown;
    /// <summary>
    /// Kept as the plain stat value. Its effect is already inside cooldown, so scaling cooldown by
    /// it again would count it twice.
    /// </summary>
    public float attackSpeed;
    public float criticalChance;
    /// <summary>
    /// A factor, the stat divided by 100: 150 is held as 1.5.
    /// </summary>
    public float criticalDamage;
    /// <summary>
    /// The stat divided by 100, at least 1: 250 gives 2.5, 50 gives 1.
    /// </summary>
    public float range;
    public float defense;
    /// <summary>
    /// Only the maximum; current health lives in the table's StatVital.
    /// </summary>
    public float maxHp;
    public float hpRegen;
    public float dodge;
    /// <summary>
    /// A tenth of the stat plus 10, so 0 gives 10 and 20 gives 12. The floor depends on the path: a
    /// stat of -99 gives 0.1 after a full re-cache but 0.25 after a single one.
    /// </summary>
    public float moveSpeed;
    public float luck;
    public float income;
    public float bulletSpread;
    public float numberBullet;
    /// <summary>
    /// Divided by 100 and floored at 0, as are candyGain and moreEnemy.
    /// </summary>
    public float expGain;
    public float candyGain;
    public float moreEnemy;
    public float turnRate;
    public float ricochet;
    public float bouncing;
    public float piercing;
    public float lifeSteal;
    /// <summary>
    /// Divided by 100 without a floor, so -20 is held as -0.2.
    /// </summary>
    public float bonusDamage;
    public float mapSize;
    public float bulletOffset;
    public float enemySpeed;
    public float rangePickItem;
    public float knockBack;
    public float piercingDamage;
    /// <summary>
    /// At least 1, whatever the modifiers take away.
    /// </summary>
    public float multiShoot;
    public float bouncingDamage;

    /// <summary>The field of the type; <see cref="StatType.None"/> gives 0.</summary>
    public float Get(StatType statType) => statType switch
    {
        StatType.BaseDamage => baseDamage,
        StatType.MeleeDamage => meleeDamage,
        StatType.RangedDamage => rangedDamage,
        StatType.ElementalDamage => elementalDamage,
        StatType.Cooldown => cooldown,
        StatType.AttackSpeed => attackSpeed,
        StatType.CriticalChance => criticalChance,
        StatType.CriticalDamage => criticalDamage,
        StatType.Range => range,
        StatType.Defense => defense,
        StatType.Hp => maxHp,
        StatType.HpRegen => hpRegen,
        StatType.Dodge => dodge,
        StatType.MoveSpeed => moveSpeed,
        StatType.Luck => luck,
        StatType.Income => income,
        StatType.BulletSpread => bulletSpread,
        StatType.NumberBullet => numberBullet,
        StatType.ExpGain => expGain,
        StatType.CandyGain => candyGain,
        StatType.MoreEnemy => moreEnemy,
        StatType.TurnRate => turnRate,
        StatType.Ricochet => ricochet,
        StatType.Bouncing => bouncing,
        StatType.Piercing => piercing,
        StatType.LifeSteal => lifeSteal,
        StatType.BonusDamage => bonusDamage,
        StatType.MapSize => mapSize,
        StatType.BulletOffset => bulletOffset,
        StatType.EnemySpeed => enemySpeed,
        StatType.RangePickItem => rangePickItem,
        StatType.KnockBack => knockBack,
        StatType.PiercingDamage => piercingDamage,
        StatType.MultiShoot => multiShoot,
        StatType.BouncingDamage => bouncingDamage,
        StatType.None => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(statType), statType, "Unknown stat type"),
    };

    /// <summary>
    /// Stores the value as given, so the caller must scale and floor it first. A new attack speed
    /// also needs cooldown set again, which ApplyCacheSingleStat does.
    /// </summary>
    internal void Set(StatType statType, float value)
    {
        // Must pair each type with the same field as Get. A type in StatTypeSet.All without a case
        // here makes the full re-cache throw.
        switch (statType)
        {
            case StatType.BaseDamage: baseDamage = value; break;
            case StatType.MeleeDamage: meleeDamage = value; break;
            case StatType.RangedDamage: rangedDamage = value; break;
            case StatType.ElementalDamage: elementalDamage = value; break;
            case StatType.Cooldown: cooldown = value; break;
            case StatType.AttackSpeed: attackSpeed = value; break;
            case StatType.CriticalChance: criticalChance = value; break;
            case StatType.CriticalDamage: criticalDamage = value; break;
            case StatType.Range: range = value; break;
            case StatType.Defense: defense = value; break;
            case StatType.Hp: maxHp = value; break;
            case StatType.HpRegen: hpRegen = value; break;
            case StatType.Dodge: dodge = value; break;
            case StatType.MoveSpeed: moveSpeed = value; break;
            case StatType.Luck: luck = value; break;
            case StatType.Income: income = value; break;
            case StatType.BulletSpread: bulletSpread = value; break;
            case StatType.NumberBullet: numberBullet = value; break;
            case StatType.ExpGain: expGain = value; break;
            case StatType.CandyGain: candyGain = value; break;
            case StatType.MoreEnemy: moreEnemy = value; break;
            case StatType.TurnRate: turnRate = value; break;
            case StatType.Ricochet: ricochet = value; break;
            case StatType.Bouncing: bouncing = value; break;
            case StatType.Piercing: piercing = value; break;
            case StatType.LifeSteal: lifeSteal = value; break;
            case StatType.BonusDamage: bonusDamage = value; break;
            case StatType.MapSize: mapSize = value; break;
            case StatType.BulletOffset: bulletOffset = value; break;
            case StatType.EnemySpeed: enemySpeed = value; break;
            case StatType.RangePickItem: rangePickItem = value; break;
            case StatType.KnockBack: knockBack = value; break;
            case StatType.PiercingDamage: piercingDamage = value; break;
            case StatType.MultiShoot: multiShoot = value; break;
            case StatType.BouncingDamage: bouncingDamage = value; break;
            // Has no field; ignoring it matches the 0 that Get returns.
            case StatType.None: break;
            default: throw new ArgumentOutOfRangeException(nameof(statType), statType, "Unknown stat type");
        }
    }
}
