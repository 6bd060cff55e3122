
/*
 * Defines the number-backed kinds, modes, stats, tiers and states that the rest of the game passes
 * around. Utils relies on the numbers of some (item keys, rank letters, colours) and on the member
 * names of others (currency events), so renumbering and renaming can both change results. Add a
 * member with an unused number and leave the existing ones alone. An unset field holds 0, whose
 * meaning differs from one enum to the next.
 */
namespace Qorv.App;

// Enumerations shared by every area of the game. Their values are part of stored records and tables.

public enum ResourceType
{
    /// <summary>
    /// GetKeyItem multiplies this number by 1000 and adds the item id, so Artifact with id 25 gives
    /// 4025. Ids from 0 to 999 stay inside their kind's block.
    /// </summary>
    Money = 0, Character = 1, Weapon = 2, Item = 3, Artifact = 4, Stat = 5, Card = 6, Skill = 7, Pet = 8,
}

public enum MoneyType
{
    /// <summary>
    /// None is -1, so an unset value reads as Gold. The member name becomes the end of the wallet
    /// event name in GetEventNameCurrency, so a rename changes that event.
    /// </summary>
    None = -1, Gold = 0, Gem = 1, Stamina = 2, Crystal = 3, Exp = 4, SkipVideo = 5, DailyQuestPoint = 6,
    SoulStone = 7, ArtifactKey = 8, WeaponKey = 9, RerollCurrency = 10, ReviveCurrency = 11, SkillPoint = 12,
    TrialTicket = 13, RelicBlessing = 14, RelicSoul = 15, RelicKey = 16, MinsIdle = 17, MaxIdle = 18,
    TowerTicket = 19, GoldIdle = 20,
}

public enum GameMode { Campaign = 0, TrialMode = 1, DailyChallenge = 2, Tower = 3, Tutorial = 4 }

/// <summary>
/// Numbers do not line up with GameMode: Tower is 3 there, but 3 here is TrialMode, so convert by
/// case and not by cast.
/// </summary>
public enum SceneName { LoadingScene = 0, Home = 1, Gameplay = 2, TrialMode = 3, TutorialMode = 4, TowerMode = 5 }

public enum CharacterType
{
    /// <summary>
    /// Starts at 1, so an unset 0 names no member. Weapon, Artifact and Pet have other numbers in
    /// ResourceType.
    /// </summary>
    Hero = 1, Enemy = 2, Weapon = 3, Tree = 4, Artifact = 5, SummonUnit = 6, Skill = 7, Crate = 8, Pet = 9,
    MiniChallenge = 10, Npc = 11,
}

public enum StatValueType { Raw = 0, Percent = 1 }

public enum StatType
{
    /// <summary>
    /// None sits at 32 with real stats after it, so a loop that stops there misses 33 to 35. An
    /// unset value is BaseDamage.
    /// </summary>
    BaseDamage = 0, MeleeDamage = 1, RangedDamage = 2, ElementalDamage = 3, Cooldown = 4, AttackSpeed = 5,
    CriticalChance = 6, CriticalDamage = 7, Range = 8, Defense = 9, Hp = 10, HpRegen = 11, Dodge = 12,
    MoveSpeed = 13, Luck = 14, Income = 15, BulletSpread = 16, NumberBullet = 17, ExpGain = 18, CandyGain = 19,
    MoreEnemy = 20, TurnRate = 21, Ricochet = 22, Bouncing = 23, Piercing = 24, LifeSteal = 25, BonusDamage = 26,
    MapSize = 27, BulletOffset = 28, EnemySpeed = 29, RangePickItem = 30, KnockBack = 31, None = 32,
    PiercingDamage = 33, MultiShoot = 34, BouncingDamage = 35,
}

/// <summary>Rarity tiers; Tier6 (5) up to Tier123 (122) follow Legend.</summary>
public enum Rarity
{
    None = -1, Common = 0, Uncommon = 1, Rare = 2, Unique = 3, Legend = 4,
    /// <summary>
    /// Members without a number count on from Tier6, so TierN is N - 1 and an insertion shifts all
    /// that follow. GetRank covers 0 to 6: Tier7 gives "SSR", Tier8 raises.
    /// </summary>
    Tier6 = 5, Tier7, Tier8, Tier9, Tier10, Tier11, Tier12, Tier13, Tier14, Tier15, Tier16, Tier17, Tier18, Tier19, Tier20,
    Tier21, Tier22, Tier23, Tier24, Tier25, Tier26, Tier27, Tier28, Tier29, Tier30, Tier31, Tier32, Tier33, Tier34, Tier35,
    Tier36, Tier37, Tier38, Tier39, Tier40, Tier41, Tier42, Tier43, Tier44, Tier45, Tier46, Tier47, Tier48, Tier49, Tier50,
    Tier51, Tier52, Tier53, Tier54, Tier55, Tier56, Tier57, Tier58, Tier59, Tier60, Tier61, Tier62, Tier63, Tier64, Tier65,
    Tier66, Tier67, Tier68, Tier69, Tier70, Tier71, Tier72, Tier73, Tier74, Tier75, Tier76, Tier77, Tier78, Tier79, Tier80,
    Tier81, Tier82, Tier83, Tier84, Tier85, Tier86, Tier87, Tier88, Tier89, Tier90, Tier91, Tier92, Tier93, Tier94, Tier95,
    Tier96, Tier97, Tier98, Tier99, Tier100, Tier101, Tier102, Tier103, Tier104, Tier105, Tier106, Tier107, Tier108, Tier109,
    Tier110, Tier111, Tier112, Tier113, Tier114, Tier115, Tier116, Tier117, Tier118, Tier119, Tier120, Tier121, Tier122,
    Tier123,
}

/// <summary>
/// Rounding is the 0 value; in Utils.FormatNumber it turns 2.5 into "2" (halves to even), while
/// NotRounding keeps "2.5".
/// </summary>
public enum RoundingType { Rounding = 0, NotRounding = 1 }

public enum RequireViewType { None = 0, Mul = 1, Add = 2, Div = 3, Sub = 4 }

public enum TutorialStatus { Lock = 0, Open = 1, Passed = 2 }

/// <summary>Guided tutorial steps; a step's member name is part of its template file name and analytics event.</summary>
public enum TutorialStep
{
    play_first = 0, move_with_joystick = 1, collect_crystal = 2, collect_crate = 3, reroll_artifact = 4,
    buy_weapon = 5, limit_weapon_equip = 6, show_info_weapon = 7, lock_weapon = 8, reroll_weapon = 9,
    show_info_stat = 10, show_combine_weapon = 11, combine_weapon = 12, click_shop = 13, click_tab_gacha = 14,
    click_gacha_weapon = 15, click_quest = 16, show_progress_quest = 17, progress_quest_point = 18,
    click_inventory = 19, desc_inventory = 20, select_weapon = 21, upgrade_weapon = 22, click_mastery = 23,
    select_node = 24, desc_mastery = 25,
}

/// <summary>Item ids of the battle's own items: the crate and the heart pickups.</summary>
public enum ItemType { None = 0, Crate = 1, Heart = 2 }
