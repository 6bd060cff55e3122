
/*
 * Names the whole-number codes that table rows carry, so that row classes can hold an enum instead
 * of a bare number. An effect row joins an EffectID and a TriggerType with a list of EffectParam
 * values, and an action row joins an ActionType with ActionParam values. A row field left unset
 * holds the member numbered 0, which is None in some of these enums and a real choice in others.
 * The numbers are all written out, so reordering members in the source does not change what a
 * stored number means.
 */
namespace Qorv.Data;

// Enumerations carried by table rows. Their values are stored in the tables and must not change.

/// <summary>Holder of the enumerations that only the tables use.</summary>
public static class EnumBase
{
    public enum ItemDropType { Candy = 0, Heart = 1, Crate = 2, Fragment = 3, Gold = 4 }

    /// <summary>
    /// None is -1 and HpBelow is 0, so a new ConditionExecuteParamConfig starts at HpBelow, not at
    /// None.
    /// </summary>
    public enum ConditionActionExecuteParam { None = -1, HpBelow = 0 }

    public enum GachaType { Weapon = 0, Artifact = 1, Skill = 2 }

    public enum MiniChallenge { DestroyCrystal = 0, ProtectNPC = 1, SurviveInCircle = 2, EnemyElite = 3 }

    /// <summary>
    /// None takes 0 here, unlike in ActionParam, so an unset parameter does not pass for Health.
    /// </summary>
    public enum MiniChallengeParam
    {
        None = 0, Health = 1, Time = 2, Scale = 3, Damage = 4, Interval = 5, ProgressInSide = 6, ProgressOutSide = 7,
    }

    /// <summary>
    /// Keys of an effect's parameter list. EffectData.GetEffectParam returns the first entry with
    /// the key, or null when there is none. The values are floats, so even a StatType or WeaponType
    /// travels as a number in a float.
    /// </summary>
    public enum EffectParam
    {
        Chance = 0, StatType = 1, StatValueType = 2, StatValue = 3, Tick = 4, Number = 5, Time = 6, Duration = 7,
        WeaponType = 8, Radius = 9, Cap = 10, StatTypeFirst = 11, StatTypeSecond = 12, StatValueFirst = 13,
        StatValueSecond = 14, WeaponClass = 15, WeaponClassFirst = 16, WeaponClassSecond = 17, NumberLimitFirst = 18,
        NumberLimitSecond = 19, Damage = 20, BonusRangeDamage = 21, BonusMeleeDamage = 22,
        NumberWeaponRequireFirst = 23, NumberWeaponRequireSecond = 24, NumberStatDiv = 25, Percent = 26,
        AngleSpread = 27, Global = 28,
    }

    /// <summary>
    /// Keys of an action's parameter list. GetParamValue returns 0 for a missing key, so a stored 0
    /// and no entry look the same. The numbers come in blocks: 0 to 19, then 100, then 1000 up,
    /// where stat types and stat values alternate, the second pair being 1002 and 1003. An unset
    /// key reads as IndicatorTime, because None is -1.
    /// </summary>
    public enum ActionParam
    {
        None = -1, IndicatorTime = 0, Duration = 1, IndicatorRadius = 2, Number = 3, Force = 4, Cooldown = 5,
        Damage = 6, StatDamageAffect = 7, Tick = 8, AngleSpread = 9, Distance = 10, Time = 11, Speed = 12,
        Radius = 13, Percent = 14, Count = 15, Delta = 16, AnimationSpeed = 17, Id = 18, Rarity = 19,
        BaseDamage = 100, BonusStatTypeFirst = 1000, StatValueFirst = 1001, BonusStatTypeSecond = 1002,
        StatValueSecond = 1003, BonusStatTypeThird = 1004, StatValueThird = 1005,
    }

    /// <summary>
    /// Some names also occur in ActionType under other numbers: Flame is 3 here and 8 there,
    /// ThrowBomb 17 here and 16 there. Casting between the two enums would therefore pick a
    /// different member.
    /// </summary>
    public enum BulletSpecial
    {
        None = 0, Lightning = 1, Spike = 2, Flame = 3, Pillar = 4, ThunderQuake = 5, Tap = 6, GhostBall = 7,
        DeathMissile = 8, HellFire = 9, GhostLantern = 10, LanternProtection = 11, Turret = 12, Mine = 13,
        ExtraGrenades = 14, SpikeSlow = 15, Exploder = 16, ThrowBomb = 17,
    }
}

public enum WeaponType { None = 0, Primitive = 1, Military = 2, Magic = 3, Heavy = 4, Gun = 5, Blade = 6, Combat = 7, Special = 8 }

public enum WeaponClass { None = 0, Melee = 1, Range = 2 }

/// <summary>
/// There is no None, so an unset field reads as Helmet.
/// </summary>
public enum Parts { Helmet = 0, Ear = 1, Eye = 2, Mouth = 3, Bread = 4, Pant = 5, Back = 6, Shirt = 7 }

/// <summary>How a hero, weapon or artifact is unlocked.</summary>
public enum UnlockType { Free = 0, WatchAds = 1, Achievement = 2, Map = 3, PurchaseByGem = 4, PurchaseByIAP = 5, Event = 6 }

/// <summary>Result kinds of the best-build streak conditions.</summary>
public enum ResultType { Win = 0, Lose = 1 }

public enum MoveType
{
    None = 0, Joystick = 1, Linear = 2, FollowTarget = 3, Scouting = 4, Chasing = 5, Escape = 6,
    FollowTargetKeepDistanceRotation = 7,
}

public enum DetectedType { None = 0, Radar = 1, Assign = 2 }

/// <summary>
/// The numbers jump from 8 to 100, so the last two members cannot be reached by counting up from
/// AtkFirst.
/// </summary>
public enum TargetType
{
    AtkFirst = 0, AtkClosest = 1, AtkFurthest = 2, AtkNone = 3, AtkLowArmor = 4, AtkHighArmor = 5, AtkBackLine = 6,
    AtkHighAtk = 7, AtkLast = 8, BuffLowHp = 100, ForEnemy = 101,
}

/// <summary>
/// Held by EffectData beside its EffectID; an effect row that sets no trigger reads as Start.
/// </summary>
public enum TriggerType
{
    Start = 0, Hit = 1, TakeDamage = 2, HpBelow = 3, ChangeWeapon = 4, Standing = 5, KillEnemy = 6, PickItem = 7,
    WaveClear = 8, StartWave = 9, Time = 10,
}

/// <summary>
/// The numbers fall into blocks, 0 to 19, 100 to 108, 200 to 206 and 300, so a loop or an array
/// over them must allow for the gaps.
/// </summary>
public enum ActionType
{
    None = 0, Shoot = 1, MeleeStab = 2, NormalAttack = 3, Charger = 4, ShootAoeSkill = 5, Tap = 6, TapAoe = 7,
    Flame = 8, Slash = 9, Smash = 10, ShootAround = 11, ThrowMaterial = 12, ShootDamageFilter = 13,
    CircularAttack = 14, Exploder = 15, ThrowBomb = 16, Silence = 17, BuffShieldAoe = 18, Knocker = 19,
    SummonPillar = 100, ThunderQuake = 101, SummonGhostBall = 102, DeathMissile = 103, HellFire = 104,
    GhostLantern = 105, BulletHell = 106, LanternProtection = 107, SummonUnit = 108,
    Dash = 200, Healing = 201, BlockShield = 202, KnockBack = 203, BuffStatBaseDamage = 204, Magnet = 205,
    ClaimCrystal = 206, TimeStop = 207, MagnetPet = 300,
}

/// <summary>
/// Numbers run from 0 to 71 without a gap. There is no None: 0 is BonusStats, which is what an
/// EffectData with no effect set holds.
/// </summary>
public enum EffectID
{
    BonusStats = 0, BonusStatsWith = 1, BonusStatsEach = 2, KnockBack = 3, Slow = 4, Burning = 5, Bouncing = 6,
    Ricochet = 7, Piercing = 8, Explode = 9, Stun = 10, Freeze = 11, Bleed = 12, Poison = 13, OneHitTree = 14,
    LinkStat = 15, AllModifierStat = 16, BonusStatWhileStanding = 17, BonusStatWhenKill = 18,
    BonusStatWhenHpBelow = 19, BonusStatWhenTakeDamage = 20, BonusStatUniqueWeapon = 21, BonusStatWithWeapon = 22,
    CantAttackWhileMove = 23, Invincible = 24, InstantKillWhenPickCandy = 25, CantNotEquipWeapon = 26,
    ReducePrice = 27, LifeSteal = 28, BonusCandy = 29, GainCandyEndWave = 30, TakeDamagePerSecond = 31,
    OnlyEquipWeapon = 32, Cursed = 33, BonusPiercingDamage = 34, BonusCandyWhenKill = 35, BonusHpConsumable = 36,
    PickDoubleMaterial = 37, DealDamageEnemyDie = 38, GainCandyStartWave = 39, BurningSpread = 40,
    BurningFast = 41, BonusCandyWhenPickCrate = 42, DealDamageWhenPickCandy = 43, HealingWhenPickCandy = 44,
    SlowSpread = 45, ChainLightning = 46, ThrowSpike = 47, BonusStatWhenHaveWeapon = 48, StartWaveWithHp = 49,
    BonusStatPerSecond = 50, FireBulletWhenEnemyDie = 51, BonusStatPerCandy = 52, BonusStatForeachWeapon = 53,
    DealDamageReturn = 54, BonusStatPerWeapon = 55, ReducePriceWeapon = 56, StartWaveWithCurrentHp = 57,
    BonusStatInDuration = 58, SummonUnitThrowHp = 59, TurretRocket = 60, SummonMine = 61, ExtraGrenades = 62,
    SummonSpike = 63, RareOre = 64, BonusStatPercent = 65, CombineEarnCrystal = 66, CanSellArtifact = 67,
    BonusStatPerArtifactHave = 68, ConvertStatWhenModifier = 69, BonusStatWhenSellArtifact = 70, ReduceDamage = 71,
}
