using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Tools.Content;

/// <summary>
/// Writes every authored table from a handful of curve parameters, so the numbers stay coherent when one
/// of them changes. The CSV output is committed; rerun "gen-content" after editing a curve.
/// </summary>
internal static partial class ContentGenerator
{
    // Curves (see docs/balance.md).
    public const int CampaignMaps = 10;
    public const float MapDifficultyGrowth = 1.14f;   // enemy health and damage per map
    public const float EnemyBaseDamage = 0.8f;        // every enemy's roster damage, times this on map 0
    public const float EnemyBaseHealth = 1f;          // every enemy's roster health, times this on map 0
    public const float BossHealth = 30f;              // a boss's roster health, times this on top
    public const float PickupRadius = 3.5f;           // the hero's pickup radius in world units
    public const float EnemyCountGrowth = 0.5f;       // a map's climb through its waves (and its crystals), this share steeper per map
    public const float EconomyGrowth = 1.12f;         // crystal drops and market prices per map
    public const float RewardGrowth = 1.25f;          // gold and gems out of a map
    public const float RarityStatStep = 1.75f;        // weapon and artifact power per rarity
    public const int BaseWaves = 10;                  // map 0's waves; later maps add one each
    public const float ArenaBaseSize = 36f;           // map 0's arena side
    public const float ArenaGrowth = 1.2f;            // arena side added per map
    // Waves: a group comes every few seconds through the whole wave (see WaveGroups).
    public const float SpawnGapStart = 1.4f;          // seconds between groups in a map's first wave
    public const float SpawnGapEnd = 1.15f;           // ... and in its last, the waves between in step
    public const float GroupSizeBase = 8f;          // enemies in the first group of a map's first wave
    public const float GroupRise = 3f;              // ... more in its last, the waves between in step
    public const float GroupGrowthInWave = 0.8f;      // the wave's last group is this much larger than its first
    public const float ShooterShare = 0.35f;          // a group of shooters, as a share of a group of chasers
    public const float CrystalsPerWaveBase = 15f;     // crystals the common enemies of map 0's first wave drop in all
    public const float CrystalsPerWaveGrowth = 0.35f; // ... more with every wave
    // The first maps teach (map 1, map 2): a full field of weaker enemies rather than a thin one, so a player who
    // steers and takes cards wins them while one who stands still is worn down; the building the later maps ask
    // for starts on map 3. Each is a share of the curve; the rise is of the climb through the map's waves, the speed
    // of the common enemies' pace. Map 1 sends a larger crowd of softer, slower enemies: they stay on screen longer
    // and a player who walks keeps out of their reach (a touch hurts by how many touch, not by how hard), its late
    // waves climb a little, and its boss wave sends small groups of adds beside a boss the pistol can finish.
    public sealed record Lesson(float Crowd, float Rise, float Health, float Damage, float BossCrowd, float BossHealth, float BossDamage, float Speed = 1f);
    public static readonly Lesson[] FirstMaps = { new(1.4f, 0.2f, 0.65f, 0.45f, 0.25f, 0.3f, 0.3f, 0.75f), new(1.1f, 1f, 1.08f, 1.05f, 1.2f, 0.7f, 0.7f) };
    private static readonly Lesson Unchanged = new(1f, 1f, 1f, 1f, 1f, 1f, 1f);
    // Maps 3 to 10 take shares of their own, so the first maps' tables stay as they are. From map 5 the boss wave
    // sends half again its crowd or more: the screen stays full beside the boss, and the adds take the fire that
    // ended it in seconds. To keep a build of the map winning about as often as on the map before, or a little
    // less, most of those maps' crowds hit softer and each boss takes the health its map's builds need; map 8's
    // crowd hits and lasts a little more, its builds having outgrown the curve.
    public static readonly Lesson[] LaterMaps =
    {
        new(1f, 1f, 1.05f, 1.15f, 1f, 1f, 1f),
        Unchanged,
        new(1f, 1f, 1f, 0.6f, 1.8f, 0.7f, 1f),
        new(1f, 1f, 1f, 0.8f, 1.5f, 1f, 1f),
        new(1f, 1f, 1f, 0.8f, 1.6f, 0.8f, 1f),
        new(1f, 1f, 1.08f, 1.1f, 1.7f, 1.1f, 1f),
        new(1f, 1f, 1f, 0.9f, 1.5f, 1.3f, 1f),
        new(1f, 1f, 0.97f, 0.9f, 1.6f, 1.8f, 1f),
    };
    public const int BossWaveSeconds = 90;            // the boss wave's clock (it stands while the boss lives)
    public const float BossDelay = 3f;                // seconds into the boss wave before the boss is announced

    private static readonly Rarity[] Rarities = { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Unique, Rarity.Legend };
    private static float Pow(float b, int e) => MathF.Pow(b, e);
    private static int R(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    // The unit cache reads MoveSpeed as a percent over a base speed of 10 and Range in hundredths of a unit (floored
    // at 1). The rosters below are written in plain speeds and distances; these turn them into stat values, with a
    // speed of 5 standing for that base.
    public const float ReferenceSpeed = 5f;
    private static float SpeedStat(float speed) => R((speed / ReferenceSpeed - 1) * 100);
    private static float RangeStat(float distance) => R(distance * 100);

    public static void Run(string assetsRoot)
    {
        // Mode folders are rewritten whole so removed maps and waves leave nothing behind; other tables under
        // "Configs/" (the feature tables of other systems) are never touched.
        foreach (var mode in new[] { "campaign", "tower", "trial_mode", "tutorial" })
        {
            var folder = Path.Combine(assetsRoot, "Configs", "core_game", "game_mode", mode);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        Globals(assetsRoot);
        UpgradeRanks(assetsRoot);
        AccountLevels(assetsRoot);
        FeatureUnlocks(assetsRoot);
        Campaign(assetsRoot);
        SmallMode(assetsRoot, "tower", "tower_floor_", 3, MoneyType.TowerTicket, 1, difficultyOffset: 2, waves: 5);
        SmallMode(assetsRoot, "trial_mode", "trial_preset_", 3, MoneyType.TrialTicket, 1, difficultyOffset: 1, waves: 8);
        SmallMode(assetsRoot, "tutorial", "tutorial_map_", 1, MoneyType.Stamina, 0, difficultyOffset: -1, waves: 3);
        foreach (var folder in new[] { "Templates", "Graphics", "Localization" })
        {
            var dir = Path.Combine(assetsRoot, folder);
            Directory.CreateDirectory(dir);
            var keep = Path.Combine(dir, ".keep");
            if (!File.Exists(keep)) File.WriteAllText(keep, "");
        }
    }

    // ---------------------------------------------------------------- the account

    // Thirty levels: the first come within a battle or two of a new player's map experience (5 to 10 a wave), the
    // later ones every few battles. Each level pays gold, gems and a skill point; every fifth a weapon and an artifact key.
    public const int AccountMaxLevel = 30;

    private static void AccountLevels(string root)
    {
        var table = new CsvTable("level", "exp_require", "res_type", "res_id", "res_number");
        for (int level = 1; level <= AccountMaxLevel; level++)
        {
            int require = level == AccountMaxLevel ? 0 : (int)MathF.Round(40f + 25f * MathF.Pow(level - 1, 1.3f));
            var rewards = new List<(MoneyType, int)>();
            if (level > 1)
            {
                rewards.Add((MoneyType.Gold, 150 + 50 * level));
                rewards.Add((MoneyType.Gem, 10 + 2 * level));
                rewards.Add((MoneyType.SkillPoint, 1));
                if (level % 5 == 0) { rewards.Add((MoneyType.WeaponKey, 1)); rewards.Add((MoneyType.ArtifactKey, 1)); }
            }
            if (rewards.Count == 0)
            {
                table.Row(("level", level), ("exp_require", require));
                continue;
            }
            for (int i = 0; i < rewards.Count; i++)
            {
                var cells = new List<(string, object?)>();
                if (i == 0) { cells.Add(("level", level)); cells.Add(("exp_require", require)); }
                cells.Add(("res_type", ResourceType.Money)); cells.Add(("res_id", (int)rewards[i].Item1)); cells.Add(("res_number", rewards[i].Item2));
                table.Row(cells.ToArray());
            }
        }
        table.Write(root, "Configs/feature/account/level_account_collection");
    }

    // ---------------------------------------------------------------- upgrades

    // Ten levels per weapon and artifact: copies and gold rise so the first levels come within a few battles and
    // the last take a long collection; each level adds a little of what the item is for.
    private static readonly int[] UpgradeCopies = { 1, 2, 3, 4, 5, 6, 8, 10, 12, 0 };
    private static readonly int[] UpgradeGold = { 0, 200, 500, 900, 1400, 2000, 2800, 3700, 4800, 6000 };

    private static void UpgradeRanks(string root)
    {
        var header = new[] { "id", "rank", "level", "fragment_require", "money_type", "money_value", "stat_type", "value_type", "base_value" };
        var weapons = new CsvTable(header);
        foreach (var w in Weapons)
            RankRows(weapons, w.Id, w.Id < 6 ? Rarity.Common : w.Id < 11 ? Rarity.Uncommon : Rarity.Rare, StatType.BaseDamage, StatValueType.Percent, 5f);
        weapons.Write(root, "Configs/feature/upgrade/weapon_rank_collection");
        var artifacts = new CsvTable(header);
        foreach (var a in Artifacts)
            RankRows(artifacts, a.Id, a.Id < 10 ? Rarity.Common : a.Id < 15 ? Rarity.Uncommon : Rarity.Rare, StatType.Hp, StatValueType.Raw, 4f);
        artifacts.Write(root, "Configs/feature/upgrade/artifact_rank_collection");

        // Ascension: a weapon's third level sharpens its aim, its sixth strengthens its whole family, its ninth
        // its own damage kind.
        var ascend = new CsvTable("id", "level", "weapon_ascend_type", "param", "value");
        foreach (var w in Weapons)
        {
            AscendRow(ascend, w.Id, 2, WeaponAscendType.BonusStat, (ParamWeaponAscendType.StatType, (float)StatType.CriticalChance), (ParamWeaponAscendType.StatValue, 3f));
            AscendRow(ascend, null, 5, WeaponAscendType.BonusStatWeaponType, (ParamWeaponAscendType.StatType, (float)StatType.BaseDamage), (ParamWeaponAscendType.StatValue, 1f), (ParamWeaponAscendType.WeaponType, (float)w.Type));
            AscendRow(ascend, null, 8, WeaponAscendType.BonusStat, (ParamWeaponAscendType.StatType, (float)w.DamageType), (ParamWeaponAscendType.StatValue, 2f));
        }
        ascend.Write(root, "Configs/weapon_ascend_collection");
    }

    private static void AscendRow(CsvTable table, int? id, int level, WeaponAscendType kind, params (ParamWeaponAscendType Param, float Value)[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            var cells = new List<(string, object?)>();
            if (i == 0 && id is { } weapon) cells.Add(("id", weapon));
            if (i == 0) { cells.Add(("level", level)); cells.Add(("weapon_ascend_type", kind)); }
            cells.Add(("param", values[i].Param)); cells.Add(("value", values[i].Value));
            table.Row(cells.ToArray());
        }
    }

    private static void RankRows(CsvTable table, int id, Rarity rank, StatType stat, StatValueType kind, float perLevel)
    {
        for (int level = 0; level < UpgradeCopies.Length; level++)
        {
            var cells = new List<(string, object?)>();
            if (level == 0) { cells.Add(("id", id)); cells.Add(("rank", rank)); }
            cells.Add(("level", level)); cells.Add(("fragment_require", UpgradeCopies[level]));
            cells.Add(("money_type", MoneyType.Gold)); cells.Add(("money_value", UpgradeGold[level]));
            cells.Add(("stat_type", stat)); cells.Add(("value_type", kind)); cells.Add(("base_value", perLevel * level));
            table.Row(cells.ToArray());
        }
    }

    // ---------------------------------------------------------------- units and items

    private sealed record Hero(int Id, string Key, float Hp, float Speed, float Damage, float Defense, StatType Perk, float PerkValue, WeaponType Locked);
    private static readonly Hero[] Heroes =
    {
        // Damage perks add flat damage to every hit of a weapon of that damage type, so they sit near a third
        // to a half of a common weapon's base damage (3 to 22).
        new(0, "ranger", 100, 5.0f, 0, 0, StatType.RangedDamage, 3, WeaponType.None),
        new(1, "brawler", 130, 4.6f, 0, 2, StatType.MeleeDamage, 4, WeaponType.Gun),
        new(2, "mystic", 90, 5.0f, 0, 0, StatType.ElementalDamage, 4, WeaponType.Heavy),
        new(3, "scout", 85, 5.8f, 0, 0, StatType.Dodge, 8, WeaponType.Heavy),
        new(4, "warden", 140, 4.3f, 0, 5, StatType.HpRegen, 1, WeaponType.Magic),
        new(5, "gambler", 95, 5.2f, 0, 0, StatType.Luck, 20, WeaponType.None),
    };

    // Every weapon attacks through the shooting actions: Shoot fans and volleys from the weapon's stats (extra
    // stats below), ShootAround sweeps, ShootDamageFilter a heavy shot of the weapon's base damage plus a bonus.
    // Melee weapons shoot short, fast-fading bullets within their short range.
    private sealed record Weapon(int Id, string Key, WeaponType Type, WeaponClass Class, float Damage, float Cooldown, float Range, ActionType Action, StatType DamageType);
    private static readonly Weapon[] Weapons =
    {
        new(0, "sling", WeaponType.Primitive, WeaponClass.Range, 6, 1.1f, 5.3f, ActionType.Shoot, StatType.RangedDamage),
        new(1, "club", WeaponType.Primitive, WeaponClass.Melee, 10, 1.3f, 2.2f, ActionType.MeleeStab, StatType.MeleeDamage),
        new(2, "rifle", WeaponType.Military, WeaponClass.Range, 9, 1.2f, 6.6f, ActionType.Shoot, StatType.RangedDamage),
        new(3, "pistol", WeaponType.Gun, WeaponClass.Range, 5, 0.7f, 5.5f, ActionType.Shoot, StatType.RangedDamage),
        new(4, "bayonet", WeaponType.Military, WeaponClass.Melee, 12, 1.2f, 2.6f, ActionType.MeleeStab, StatType.MeleeDamage),
        new(5, "wand", WeaponType.Magic, WeaponClass.Range, 7, 1.0f, 5.9f, ActionType.Shoot, StatType.ElementalDamage),
        new(6, "staff", WeaponType.Magic, WeaponClass.Melee, 11, 1.4f, 2.8f, ActionType.CircularAttack, StatType.ElementalDamage),
        new(7, "hammer", WeaponType.Heavy, WeaponClass.Melee, 22, 2.2f, 2.4f, ActionType.CircularAttack, StatType.MeleeDamage),
        new(8, "cannon", WeaponType.Heavy, WeaponClass.Range, 18, 2.4f, 7.2f, ActionType.ShootDamageFilter, StatType.RangedDamage),
        new(9, "shotgun", WeaponType.Gun, WeaponClass.Range, 4, 1.5f, 4.2f, ActionType.ShootAround, StatType.RangedDamage),
        new(10, "katana", WeaponType.Blade, WeaponClass.Melee, 13, 1.0f, 2.5f, ActionType.MeleeStab, StatType.MeleeDamage),
        new(11, "kunai", WeaponType.Blade, WeaponClass.Range, 6, 0.8f, 5.3f, ActionType.Shoot, StatType.RangedDamage),
        new(12, "knuckles", WeaponType.Combat, WeaponClass.Melee, 7, 0.6f, 1.8f, ActionType.CircularAttack, StatType.MeleeDamage),
        new(13, "boomerang", WeaponType.Combat, WeaponClass.Range, 8, 1.2f, 5.3f, ActionType.Shoot, StatType.RangedDamage),
        new(14, "flamer", WeaponType.Special, WeaponClass.Range, 3, 0.3f, 4.0f, ActionType.ShootAround, StatType.ElementalDamage),
        new(15, "grenade", WeaponType.Special, WeaponClass.Range, 16, 2.0f, 6.0f, ActionType.ShootDamageFilter, StatType.ElementalDamage),
    };

    // An item's stats reach the hero as modifiers: a percent entry scales the hero's value, so it is used only on
    // stats every hero has (health, critical damage, pick-up range); the others add points.
    private sealed record Artifact(int Id, string Key, StatType Stat, StatValueType Kind, float Value, Parts Part, StatType? Risk = null, float RiskValue = 0);
    private static readonly Artifact[] Artifacts =
    {
        new(0, "iron_helm", StatType.Defense, StatValueType.Raw, 2, Parts.Helmet),
        new(1, "heart_charm", StatType.Hp, StatValueType.Raw, 10, Parts.Shirt),
        new(2, "swift_boots", StatType.MoveSpeed, StatValueType.Raw, 5, Parts.Pant),
        new(3, "lucky_coin", StatType.Luck, StatValueType.Raw, 10, Parts.Ear),
        new(4, "hawk_eye", StatType.CriticalChance, StatValueType.Raw, 3, Parts.Eye),
        new(5, "war_paint", StatType.BaseDamage, StatValueType.Raw, 2, Parts.Mouth),
        new(6, "spiked_collar", StatType.MeleeDamage, StatValueType.Raw, 2, Parts.Back),
        new(7, "scope", StatType.RangedDamage, StatValueType.Raw, 2, Parts.Eye),
        new(8, "ember_stone", StatType.ElementalDamage, StatValueType.Raw, 2, Parts.Back),
        new(9, "quick_gloves", StatType.AttackSpeed, StatValueType.Raw, 5, Parts.Shirt),
        new(10, "regen_moss", StatType.HpRegen, StatValueType.Raw, 1, Parts.Bread),
        new(11, "vampire_fang", StatType.LifeSteal, StatValueType.Raw, 2, Parts.Mouth),
        new(12, "magnet", StatType.RangePickItem, StatValueType.Percent, 15, Parts.Back),
        new(13, "gold_tooth", StatType.Income, StatValueType.Raw, 8, Parts.Mouth),
        new(14, "owl_feather", StatType.ExpGain, StatValueType.Raw, 8, Parts.Helmet),
        new(15, "candy_bag", StatType.CandyGain, StatValueType.Raw, 6, Parts.Back),
        new(16, "long_barrel", StatType.Range, StatValueType.Raw, 50, Parts.Shirt),
        new(17, "cursed_idol", StatType.BaseDamage, StatValueType.Raw, 4, Parts.Bread, StatType.MoreEnemy, 10),
        new(18, "smoke_cloak", StatType.Dodge, StatValueType.Raw, 3, Parts.Back),
        new(19, "glass_cannon", StatType.CriticalDamage, StatValueType.Percent, 20, Parts.Helmet, StatType.Hp, -5),
    };

    private sealed record Enemy(int Id, string Key, float Hp, float Damage, float Speed, float Defense, MoveType Move, ActionType Action, bool Boss = false);
    private static readonly Enemy[] Enemies =
    {
        new(0, "slime", 8, 3, 2.2f, 0, MoveType.FollowTarget, ActionType.NormalAttack),
        new(1, "bat", 5, 2, 3.4f, 0, MoveType.FollowTarget, ActionType.NormalAttack),
        new(2, "spitter", 7, 2, 1.8f, 0, MoveType.Escape, ActionType.ShootDamageFilter),
        new(3, "brute", 20, 4, 1.6f, 1, MoveType.FollowTarget, ActionType.NormalAttack),
        new(4, "charger", 12, 4, 2.0f, 0, MoveType.FollowTarget, ActionType.NormalAttack),
        new(5, "bomber", 6, 8, 2.8f, 0, MoveType.Chasing, ActionType.NormalAttack),
        new(6, "archer", 8, 2, 2.0f, 0, MoveType.Escape, ActionType.ShootDamageFilter),
        new(7, "shaman", 10, 2, 1.8f, 0, MoveType.Scouting, ActionType.ShootAround),
        new(8, "golem", 35, 5, 1.2f, 3, MoveType.FollowTarget, ActionType.NormalAttack),
        new(9, "wisp", 6, 3, 3.0f, 0, MoveType.FollowTargetKeepDistanceRotation, ActionType.ShootAround),
        new(10, "knight", 24, 5, 2.0f, 2, MoveType.FollowTarget, ActionType.NormalAttack),
        new(11, "hexer", 12, 3, 1.9f, 1, MoveType.Escape, ActionType.Silence),
        new(100, "stone_king", 400, 8, 1.6f, 3, MoveType.FollowTarget, ActionType.ShootAround, true),
        new(101, "storm_lord", 650, 10, 1.8f, 4, MoveType.Chasing, ActionType.ShootDamageFilter, true),
        new(102, "lantern_queen", 550, 12, 1.7f, 5, MoveType.FollowTargetKeepDistanceRotation, ActionType.ShootAround, true),
    };

    /// <summary>An enemy kind's name in the rosters, for the bot's tables.</summary>
    public static string? EnemyKey(int id) => Array.Find(Enemies, e => e.Id == id)?.Key;

    // Enemy rarities: normal, elite and the two boss tiers.
    private static readonly (Rarity Rarity, float Scale)[] EnemyTiers =
        { (Rarity.Common, 1f), (Rarity.Uncommon, 1.8f), (Rarity.Rare, 3f), (Rarity.Unique, 1f), (Rarity.Legend, 1f) };

    private static readonly string[] StatsHeader = { "id", "rarity", "damage_type", "percent_affect", "stat_type", "value_type", "base_value" };

    private static void StatRows(CsvTable t, int id, Rarity rarity, bool first, (StatType, StatValueType, float)[] stats,
        (StatType, float)[]? damage = null)
    {
        int n = Math.Max(stats.Length, damage?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            var cells = new List<(string, object?)>();
            if (i == 0)
            {
                if (first) cells.Add(("id", id));
                cells.Add(("rarity", rarity));
            }
            if (damage is not null && i < damage.Length) { cells.Add(("damage_type", damage[i].Item1)); cells.Add(("percent_affect", damage[i].Item2)); }
            if (i < stats.Length) { cells.Add(("stat_type", stats[i].Item1)); cells.Add(("value_type", stats[i].Item2)); cells.Add(("base_value", stats[i].Item3)); }
            t.Row(cells.ToArray());
        }
    }

    private static void Globals(string root)
    {
        // Stat definitions, one per stat in order.
        var stats = new CsvTable("order", "stat_type", "stat_value_type", "is_show_to_user", "is_stat_risk", "key_localize", "key_tool_tip");
        var caps = new CsvTable("stat_type", "min_value", "max_value");
        foreach (var s in Enum.GetValues<StatType>().OrderBy(s => (int)s))
        {
            var percent = s is StatType.CriticalChance or StatType.CriticalDamage or StatType.Dodge or StatType.AttackSpeed
                or StatType.MoveSpeed or StatType.Income or StatType.ExpGain or StatType.CandyGain or StatType.LifeSteal
                or StatType.BonusDamage or StatType.RangePickItem or StatType.MoreEnemy or StatType.EnemySpeed
                or StatType.PiercingDamage or StatType.BouncingDamage;
            var shown = s is not (StatType.None or StatType.BulletOffset or StatType.TurnRate or StatType.MapSize or StatType.BulletSpread);
            var risk = s is StatType.MoreEnemy or StatType.EnemySpeed;
            var key = LoadResourceController.SnakeLower(s);
            stats.Row(("order", (int)s), ("stat_type", s), ("stat_value_type", percent ? StatValueType.Percent : StatValueType.Raw),
                ("is_show_to_user", shown), ("is_stat_risk", risk), ("key_localize", "stat_" + key), ("key_tool_tip", "stat_tip_" + key));
            var (min, max) = s switch
            {
                StatType.Dodge => (0f, 60f),
                StatType.CriticalChance => (0f, 100f),
                StatType.LifeSteal => (0f, 30f),
                StatType.Cooldown => (0.1f, 60f),
                StatType.AttackSpeed => (-50f, 300f),
                StatType.MoveSpeed => (-80f, 150f),
                // The last bosses carry over a hundred thousand.
                StatType.Hp => (1f, 1000000f),
                StatType.NumberBullet or StatType.MultiShoot => (1f, 12f),
                StatType.Ricochet or StatType.Bouncing or StatType.Piercing => (0f, 10f),
                StatType.Defense => (-50f, 80f),
                _ => (-1000f, 100000f),
            };
            caps.Row(("stat_type", s), ("min_value", min), ("max_value", max));
        }
        stats.Write(root, "Configs/stats_collection");
        caps.Write(root, "Configs/stats_cap_collection");

        // Heroes.
        var heroStats = new CsvTable(StatsHeader);
        var heroItems = new CsvTable("id", "weapon_slot", "artifact_slot", "weapon_id_lock", "rarity", "weapon_id_recommend", "rank",
            "weapon_start", "weapon_rarity", "item_start", "item_rarity");
        var heroPurchase = new CsvTable("id", "order", "name", "skin_name", "unlock_type", "unlock_value", "product_id", "price_text");
        var hidden = new CsvTable("hero_id", "stat_type", "value_type", "base_value");
        foreach (var h in Heroes)
        {
            for (int r = 0; r < Rarities.Length; r++)
            {
                float k = 1 + 0.15f * r;
                StatRows(heroStats, h.Id, Rarities[r], r == 0, new[]
                {
                    (StatType.Hp, StatValueType.Raw, R(h.Hp * k) * 1f),
                    (StatType.MoveSpeed, StatValueType.Raw, SpeedStat(h.Speed)),
                    (StatType.Defense, StatValueType.Raw, h.Defense + r),
                    // Raw: a percent entry would scale the hero's base of 0 and add nothing
                    (h.Perk, StatValueType.Raw, h.PerkValue * k),
                });
            }
            var locks = h.Locked == WeaponType.None ? Array.Empty<Weapon>() : Weapons.Where(w => w.Type == h.Locked).ToArray();
            var recommend = Weapons.Where(w => (h.Perk == StatType.MeleeDamage && w.Class == WeaponClass.Melee)
                                              || (h.Perk == StatType.RangedDamage && w.Class == WeaponClass.Range && w.Type != WeaponType.Special)
                                              || (h.Perk == StatType.ElementalDamage && w.DamageType == StatType.ElementalDamage)).Take(3).ToArray();
            if (recommend.Length == 0) recommend = new[] { Weapons[3], Weapons[10] };
            int lines = Math.Max(1, Math.Max(locks.Length, recommend.Length));
            int start = h.Id == 0 ? 3 : recommend[0].Id;
            for (int i = 0; i < lines; i++)
            {
                var cells = new List<(string, object?)>();
                if (i == 0)
                    cells.AddRange(new (string, object?)[] { ("id", h.Id), ("weapon_slot", 6), ("artifact_slot", 6), ("weapon_start", start),
                        ("weapon_rarity", Rarity.Common), ("item_start", -1), ("item_rarity", Rarity.Common) });
                if (i < locks.Length) { cells.Add(("weapon_id_lock", locks[i].Id)); cells.Add(("rarity", Rarity.Common)); }
                if (i < recommend.Length) { cells.Add(("weapon_id_recommend", recommend[i].Id)); cells.Add(("rank", Rarity.Common)); }
                heroItems.Row(cells.ToArray());
            }
            // A map hero's value is the stage id of its map (world x 1000000 + map x 1000): the hero screen decodes
            // it that way for its label and unlock button, and a bare map index would read as map 0 there.
            var (unlock, value) = h.Id switch { 0 or 1 => (UnlockType.Free, 0), 2 => (UnlockType.Map, 3 * 1000), 3 => (UnlockType.PurchaseByGem, 300), 4 => (UnlockType.WatchAds, 5), _ => (UnlockType.Map, 8 * 1000) };
            heroPurchase.Row(("id", h.Id), ("order", h.Id), ("name", "hero_name_" + h.Key), ("skin_name", "hero_" + h.Id), ("unlock_type", unlock), ("unlock_value", value));
            hidden.Row(("hero_id", h.Id), ("stat_type", StatType.Hp), ("value_type", StatValueType.Percent), ("base_value", 5));
            hidden.Row(("stat_type", h.Perk), ("value_type", StatValueType.Raw), ("base_value", h.PerkValue / 2));
        }
        heroStats.Write(root, "Configs/character_stats_collection");
        heroItems.Write(root, "Configs/character_item_collection");
        heroPurchase.Write(root, "Configs/character_purchase_collection");
        hidden.Write(root, "Configs/character_hidden_stats_collection");

        var effectHeader = new[] { "id", "rarity", "effect_id", "trigger_type", "is_independent", "param", "value", "is_stack" };
        var heroEffects = new CsvTable(effectHeader);
        var hiddenEffects = new CsvTable(effectHeader);
        foreach (var h in Heroes)
        {
            for (int r = 0; r < Rarities.Length; r++)
            {
                EffectRows(heroEffects, h.Id, Rarities[r], r == 0, HeroEffects(h.Id, r));
                EffectRows(hiddenEffects, h.Id, Rarities[r], r == 0, new[] { (EffectID.BonusStats, TriggerType.Start,
                    new[] { (EnumBase.EffectParam.StatType, (float)h.Perk), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, h.PerkValue * (0.25f + 0.05f * r)) }) });
            }
        }
        heroEffects.Write(root, "Configs/character_effect_collection");
        hiddenEffects.Write(root, "Configs/character_hidden_effect_collection");

        // Weapons.
        var weaponStats = new CsvTable(new[] { "weapon_types", "class_type" }.Concat(StatsHeader).ToArray());
        var weaponPurchase = new CsvTable("id", "name", "unlock_type", "unlock_value");
        var weaponEffects = new CsvTable(effectHeader);
        var weaponActions = new CsvTable(ActionHeader);
        foreach (var w in Weapons)
        {
            for (int r = 0; r < Rarities.Length; r++)
            {
                var statsList = new[]
                {
                    (StatType.BaseDamage, StatValueType.Raw, MathF.Round(w.Damage * Pow(RarityStatStep, r), 1)),
                    (StatType.Cooldown, StatValueType.Raw, MathF.Round(w.Cooldown * (1 - 0.06f * r), 2)),
                    (StatType.Range, StatValueType.Raw, RangeStat(w.Range)),
                    // points of chance on the weapon's base of 0
                    (StatType.CriticalChance, StatValueType.Raw, 3f + 2 * r),
                }.Concat(WeaponShotStats(w, r)).ToArray();
                var damage = new[] { (w.DamageType, 100f) };
                // weapon_types and class_type sit on the weapon's first line
                int n = Math.Max(statsList.Length, damage.Length);
                for (int i = 0; i < n; i++)
                {
                    var cells = new List<(string, object?)>();
                    if (i == 0 && r == 0) { cells.Add(("weapon_types", w.Type)); cells.Add(("class_type", w.Class)); cells.Add(("id", w.Id)); }
                    if (i == 0) cells.Add(("rarity", Rarities[r]));
                    if (i < damage.Length) { cells.Add(("damage_type", damage[i].Item1)); cells.Add(("percent_affect", damage[i].Item2)); }
                    cells.Add(("stat_type", statsList[i].Item1)); cells.Add(("value_type", statsList[i].Item2)); cells.Add(("base_value", statsList[i].Item3));
                    weaponStats.Row(cells.ToArray());
                }
            }
            weaponPurchase.Row(("id", w.Id), ("name", "weapon_name_" + w.Key), ("unlock_type", w.Id < 6 ? UnlockType.Free : UnlockType.Map), ("unlock_value", w.Id < 6 ? 0 : (w.Id - 5)));
            // A weapon's own rows sharpen what it is good at; they act on the weapon itself.
            var fx = w.Key switch
            {
                "sling" or "pistol" or "kunai" or "knuckles" => (StatType.Cooldown, -8f),
                "rifle" or "cannon" or "wand" or "boomerang" => (StatType.Range, 10f),
                "flamer" or "shotgun" or "staff" => (StatType.Cooldown, -10f),
                _ => (StatType.BaseDamage, 10f),
            };
            for (int r = 0; r < Rarities.Length; r++)
            {
                var rows = new List<(EffectID, TriggerType, (EnumBase.EffectParam, float)[])> { (EffectID.BonusStatPercent, TriggerType.Start,
                    new[] { (EnumBase.EffectParam.StatType, (float)fx.Item1), (EnumBase.EffectParam.StatValue, fx.Item2 * (1 + 0.25f * r)) }) };
                if (WeaponSignature(w.Key, r) is { } signature) rows.Add(signature);
                EffectRows(weaponEffects, w.Id, Rarities[r], r == 0, rows.ToArray());
            }
            ActionRows(weaponActions, w.Id, MoveType.None, DetectedType.Radar, TargetType.AtkClosest, w.Action, WeaponActionParams(w));
        }
        weaponStats.Write(root, "Configs/weapon_stats_collection");
        weaponPurchase.Write(root, "Configs/weapon_purchase_collection");
        weaponEffects.Write(root, "Configs/weapon_effect_collection");
        weaponActions.Write(root, "Configs/weapon_action_collection");

        // Artifacts.
        var artifactStats = new CsvTable(StatsHeader);
        var artifactManagement = new CsvTable("id", "name", "sprite", "unlock_type");
        var artifactParts = new CsvTable("id", "part");
        var artifactEffects = new CsvTable(effectHeader);
        foreach (var a in Artifacts)
        {
            for (int r = 0; r < Rarities.Length; r++)
            {
                var list = new List<(StatType, StatValueType, float)> { (a.Stat, a.Kind, MathF.Round(a.Value * (1 + 0.6f * r), 1)) };
                if (a.Risk is { } risk) list.Add((risk, risk == StatType.Hp ? StatValueType.Percent : StatValueType.Raw, a.RiskValue));
                StatRows(artifactStats, a.Id, Rarities[r], r == 0, list.ToArray());
            }
            artifactManagement.Row(("id", a.Id), ("name", "artifact_name_" + a.Key), ("sprite", "artifact_" + a.Id), ("unlock_type", a.Id < 10 ? UnlockType.Free : UnlockType.Map));
            artifactParts.Row(("id", a.Id), ("part", a.Part));
        }
        // Artifact effects reach the hero (and, as copies, its weapons) when the artifact is taken.
        EffectRows(artifactEffects, 10, Rarity.Common, true, new[] { (EffectID.LinkStat, TriggerType.Start, new[] { (EnumBase.EffectParam.StatTypeFirst, (float)StatType.HpRegen), (EnumBase.EffectParam.StatValueFirst, 1f), (EnumBase.EffectParam.StatTypeSecond, (float)StatType.Hp), (EnumBase.EffectParam.StatValueSecond, 40f) }) });
        EffectRows(artifactEffects, 11, Rarity.Common, true, new[] { (EffectID.BonusStats, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.LifeSteal), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, 1f) }) });
        EffectRows(artifactEffects, 13, Rarity.Common, true, new[] { (EffectID.CanSellArtifact, TriggerType.Start, Array.Empty<(EnumBase.EffectParam, float)>()) });
        EffectRows(artifactEffects, 17, Rarity.Common, true, new[] { (EffectID.BonusPiercingDamage, TriggerType.Start, new[] { (EnumBase.EffectParam.Number, 10f) }) });
        EffectRows(artifactEffects, 18, Rarity.Common, true, new[] { (EffectID.ReduceDamage, TriggerType.TakeDamage, new[] { (EnumBase.EffectParam.Percent, 8f) }) });
        EffectRows(artifactEffects, 6, Rarity.Common, true, new[] { (EffectID.ThrowSpike, TriggerType.Hit, new[] { (EnumBase.EffectParam.Chance, 10f), (EnumBase.EffectParam.Number, 2f), (EnumBase.EffectParam.StatType, (float)StatType.BaseDamage) }) });
        EffectRows(artifactEffects, 8, Rarity.Common, true, new[] { (EffectID.BurningFast, TriggerType.Start, Array.Empty<(EnumBase.EffectParam, float)>()) });
        EffectRows(artifactEffects, 12, Rarity.Common, true, new[] { (EffectID.HealingWhenPickCandy, TriggerType.Start, new[] { (EnumBase.EffectParam.Chance, 15f), (EnumBase.EffectParam.Number, 1f) }) });
        EffectRows(artifactEffects, 15, Rarity.Common, true, new[] { (EffectID.GainCandyStartWave, TriggerType.StartWave, new[] { (EnumBase.EffectParam.Number, 5f) }) });
        EffectRows(artifactEffects, 19, Rarity.Common, true, new[] { (EffectID.AllModifierStat, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.CriticalDamage), (EnumBase.EffectParam.Number, 25f) }) });
        artifactStats.Write(root, "Configs/artifact_stats");
        artifactManagement.Write(root, "Configs/artifact_management");
        artifactParts.Write(root, "Configs/artifact_parts");
        artifactEffects.Write(root, "Configs/artifact_effects");

        // Effect names.
        var effects = new CsvTable("effect_id", "key_localize");
        foreach (var e in Enum.GetValues<EffectID>()) effects.Row(("effect_id", e), ("key_localize", "effect_" + LoadResourceController.SnakeLower(e)));
        effects.Write(root, "Configs/effects_collection");

        // Lowest rarities of the items.
        var itemRarity = new CsvTable("resource_type", "resource_id", "rarity");
        foreach (var w in Weapons) itemRarity.Row(("resource_type", ResourceType.Weapon), ("resource_id", w.Id), ("rarity", Rarity.Common));
        foreach (var a in Artifacts) itemRarity.Row(("resource_type", ResourceType.Artifact), ("resource_id", a.Id), ("rarity", Rarity.Common));
        itemRarity.Write(root, "Configs/item_rarity_collection");

        // Pets and NPCs.
        var petStats = new CsvTable(StatsHeader);
        var petPurchase = new CsvTable("id", "order", "name", "skin_name", "unlock_type", "unlock_value", "product_id", "price_text");
        var petActions = new CsvTable(ActionHeader);
        string[] pets = { "pup", "owl", "drake" };
        for (int p = 0; p < pets.Length; p++)
        {
            for (int r = 0; r < Rarities.Length; r++)
                StatRows(petStats, p, Rarities[r], r == 0, new[] { (StatType.BaseDamage, StatValueType.Raw, 3f * (p + 1) * (1 + 0.5f * r)), (StatType.MoveSpeed, StatValueType.Raw, SpeedStat(5.5f)) });
            // The pup comes free, the owl with the fifth map (its stage id, read as a map hero's is), the drake from the store.
            var (petUnlock, petValue, product, price) = p switch
            {
                0 => (UnlockType.Free, 0, "", ""),
                1 => (UnlockType.Map, 4 * 1000, "", ""),
                _ => (UnlockType.PurchaseByIAP, 0, "pet_" + pets[p], "$2.99"),
            };
            petPurchase.Row(("id", p), ("order", p), ("name", "pet_name_" + pets[p]), ("skin_name", "pet_" + p), ("unlock_type", petUnlock),
                ("unlock_value", petValue), ("product_id", product), ("price_text", price));
            // A pet fires a heavy shot of its base damage at its target, more often for the rarer pets.
            ActionRows(petActions, p, MoveType.FollowTarget, DetectedType.Assign, TargetType.AtkFirst, ActionType.ShootDamageFilter,
                new[] { (EnumBase.ActionParam.Cooldown, 3f - 0.5f * p), (EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage), (EnumBase.ActionParam.Percent, 100f), (EnumBase.ActionParam.Damage, 1f) });
            // The owl also pulls the crystals around it (never the hearts, which stay for the hero).
            if (pets[p] == "owl") SkillRows(petActions, ActionType.MagnetPet, new[] { (EnumBase.ActionParam.Cooldown, 8f), (EnumBase.ActionParam.Radius, 5f) });
        }
        petStats.Write(root, "Configs/pet_stats_collection");
        petPurchase.Write(root, "Configs/pet_purchase_collection");
        petActions.Write(root, "Configs/pet_action_collection");
        var npcStats = new CsvTable(StatsHeader);
        StatRows(npcStats, 0, Rarity.Common, true, new[] { (StatType.Hp, StatValueType.Raw, 60f), (StatType.MoveSpeed, StatValueType.Raw, SpeedStat(1.5f)) });
        npcStats.Write(root, "Configs/npc_stats_collection");
        var npcActions = new CsvTable(ActionHeader);
        ActionRows(npcActions, 0, MoveType.Scouting, DetectedType.None, TargetType.AtkNone, ActionType.None, Array.Empty<(EnumBase.ActionParam, float)>());
        npcActions.Write(root, "Configs/npc_action_collection");
        var heroActions = new CsvTable(ActionHeader);
        foreach (var h in Heroes) ActionRows(heroActions, h.Id, MoveType.Joystick, DetectedType.Radar, TargetType.AtkClosest, ActionType.NormalAttack, Array.Empty<(EnumBase.ActionParam, float)>());
        heroActions.Write(root, "Configs/hero_action_collection");
        EnemyActions().Write(root, "Configs/enemy_action_collection");
        var summonActions = new CsvTable(ActionHeader);
        ActionRows(summonActions, 0, MoveType.None, DetectedType.Radar, TargetType.AtkClosest, ActionType.ShootDamageFilter,
            new[] { (EnumBase.ActionParam.Cooldown, 1.5f), (EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage), (EnumBase.ActionParam.Percent, 0f), (EnumBase.ActionParam.Damage, 4f) });
        summonActions.Write(root, "Configs/summon_unit_action_collection");

        // Base stats every unit of a kind starts from.
        var heroDefault = new CsvTable("id", "stat_type", "value_type", "base_value");
        // A critical hit deals 1 + CriticalDamage / 100 times the damage: 50 makes it x1.5.
        heroDefault.Row(("id", 0), ("stat_type", StatType.CriticalDamage), ("value_type", StatValueType.Percent), ("base_value", 50));
        // Pickups within the pickup radius fly to the hero (the stat is hundredths of a unit over a radius of 2): with
        // ranged weapons reaching 4 to 7.2, most drops lie a step or two outside it.
        heroDefault.Row(("stat_type", StatType.RangePickItem), ("value_type", StatValueType.Raw), ("base_value", R((PickupRadius - 2f) * 100)));
        heroDefault.Row(("stat_type", StatType.NumberBullet), ("value_type", StatValueType.Raw), ("base_value", 1));
        heroDefault.Row(("stat_type", StatType.HpRegen), ("value_type", StatValueType.Raw), ("base_value", 0));
        // Units turn their facing towards a direction by TurnRate x frame time of the way each frame.
        heroDefault.Row(("stat_type", StatType.TurnRate), ("value_type", StatValueType.Raw), ("base_value", 12));
        // Crystals are earned as n x CandyGain / 100 and experience as n + n x ExpGain / 100: both in full by default.
        heroDefault.Row(("stat_type", StatType.CandyGain), ("value_type", StatValueType.Raw), ("base_value", 100));
        heroDefault.Row(("stat_type", StatType.ExpGain), ("value_type", StatValueType.Raw), ("base_value", 0));
        heroDefault.Write(root, "Configs/hero_default_stats");
        var weaponDefault = new CsvTable("id", "stat_type", "value_type", "base_value");
        weaponDefault.Row(("id", 0), ("stat_type", StatType.NumberBullet), ("value_type", StatValueType.Raw), ("base_value", 1));
        // One volley per cast; a MultiShoot of 0 would fire nothing.
        weaponDefault.Row(("stat_type", StatType.MultiShoot), ("value_type", StatValueType.Raw), ("base_value", 1));
        weaponDefault.Row(("stat_type", StatType.KnockBack), ("value_type", StatValueType.Raw), ("base_value", 0.5f));
        weaponDefault.Row(("stat_type", StatType.TurnRate), ("value_type", StatValueType.Raw), ("base_value", 15));
        weaponDefault.Write(root, "Configs/weapon_default_stats");
        // Enemies that walk along their facing curve towards the hero at this rate.
        var enemyDefault = new CsvTable("id", "stat_type", "value_type", "base_value");
        enemyDefault.Row(("id", 0), ("stat_type", StatType.TurnRate), ("value_type", StatValueType.Raw), ("base_value", 5));
        enemyDefault.Write(root, "Configs/enemy_default_stats");
        var petDefault = new CsvTable("id", "stat_type", "value_type", "base_value");
        petDefault.Row(("id", 0), ("stat_type", StatType.TurnRate), ("value_type", StatValueType.Raw), ("base_value", 10));
        petDefault.Write(root, "Configs/pet_default_stats");

        // Battle levels: one curve per hero, read at the hero id's position. Level L needs 12 + 8 x (L + 1)
        // crystals, so map 0 gives about six level-ups and map 9 about thirty.
        var levels = new CsvTable("id", "exp_require", "exp_step");
        foreach (var h in Heroes.OrderBy(h => h.Id)) levels.Row(("id", h.Id), ("exp_require", 12), ("exp_step", 8));
        levels.Write(root, "Configs/character_level_collection");

        var stamina = new CsvTable("max_stamina", "time_cooldown");
        stamina.Row(("max_stamina", 30), ("time_cooldown", 360));
        stamina.Write(root, "Configs/stamina_config_collection");
    }

    // Each hero's own effect: the standing, low-health, per-wave and growing bonuses, stacking records included.
    private static (EffectID, TriggerType, (EnumBase.EffectParam, float)[])[] HeroEffects(int hero, int r) => hero switch
    {
        0 => new[] { (EffectID.BonusStatWhileStanding, TriggerType.Standing, new[] { (EnumBase.EffectParam.StatType, (float)StatType.RangedDamage), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, 2f + r) }) },
        1 => new[] { (EffectID.BonusStatWhenHpBelow, TriggerType.HpBelow, new[] { (EnumBase.EffectParam.Number, 40f + 5 * r), (EnumBase.EffectParam.StatType, (float)StatType.MeleeDamage), (EnumBase.EffectParam.StatValue, 20f + 5 * r), (EnumBase.EffectParam.Duration, 5f) }) },
        2 => new[] { (EffectID.BonusStatInDuration, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.ElementalDamage), (EnumBase.EffectParam.StatValue, 3f + r), (EnumBase.EffectParam.Duration, 8f) }) },
        3 => new[] { (EffectID.BonusStatPerSecond, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.MoveSpeed), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, 1f), (EnumBase.EffectParam.Time, 3f) }) },
        4 => new[]
        {
            (EffectID.Invincible, TriggerType.HpBelow, new[] { (EnumBase.EffectParam.Number, 30f + 5 * r), (EnumBase.EffectParam.Duration, 1.5f + 0.5f * r) }),
            // A run of hits adds a third of a point of defense until the wave ends: a whole point made a long
            // wave's warden all but untouchable once defense reached its cap.
            (EffectID.BonusStatWhenTakeDamage, TriggerType.TakeDamage, new[] { (EnumBase.EffectParam.StatType, (float)StatType.Defense), (EnumBase.EffectParam.Number, 0.3f) }),
        },
        // Two records of one id on one trigger: one stored record with the summed value, applied once per record.
        _ => new[]
        {
            (EffectID.BonusStats, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.Luck), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, 5f + r) }),
            (EffectID.BonusStats, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.Luck), (EnumBase.EffectParam.StatValueType, 0f), (EnumBase.EffectParam.StatValue, 5f) }),
            (EffectID.AllModifierStat, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.Luck), (EnumBase.EffectParam.Number, 20f + 5 * r) }),
        },
    };

    // Fans, volleys and bullet counts for Shoot weapons (read from the stats at every cast).
    private static IEnumerable<(StatType, StatValueType, float)> WeaponShotStats(Weapon w, int r) => w.Key switch
    {
        "pistol" => new[] { (StatType.MultiShoot, StatValueType.Raw, 2f + (r >= 3 ? 1 : 0)) },
        "kunai" => new[] { (StatType.NumberBullet, StatValueType.Raw, 3f + (r >= 2 ? 1 : 0)), (StatType.BulletSpread, StatValueType.Raw, 12f) },
        "rifle" => new[] { (StatType.Piercing, StatValueType.Raw, 1f + (r >= 3 ? 1 : 0)) },
        "sling" => new[] { (StatType.Ricochet, StatValueType.Raw, r >= 2 ? 1f : 0f) },
        "boomerang" => new[] { (StatType.Bouncing, StatValueType.Raw, 1f) },
        _ => Array.Empty<(StatType, StatValueType, float)>(),
    };

    private static (EnumBase.ActionParam, float)[] WeaponActionParams(Weapon w) => w.Action switch
    {
        ActionType.ShootAround => w.Key switch
        {
            "shotgun" => new[] { (EnumBase.ActionParam.Count, 5f), (EnumBase.ActionParam.Number, 12f), (EnumBase.ActionParam.Time, 0f) },
            "flamer" => new[] { (EnumBase.ActionParam.Count, 3f), (EnumBase.ActionParam.Number, 10f), (EnumBase.ActionParam.Time, 0.05f) },
            _ => new[] { (EnumBase.ActionParam.Count, 6f), (EnumBase.ActionParam.Number, 30f), (EnumBase.ActionParam.Time, 0.04f) },
        },
        ActionType.ShootDamageFilter => new[] { (EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage), (EnumBase.ActionParam.Percent, 100f), (EnumBase.ActionParam.Damage, MathF.Round(w.Damage / 4)) },
        // A stab flies out to the weapon's range and back; it needs no parameter.
        ActionType.MeleeStab => Array.Empty<(EnumBase.ActionParam, float)>(),
        // An orbit just outside the hero at about the weapon's reach: the heavier, the slower and the more laps.
        ActionType.CircularAttack => w.Key switch
        {
            "hammer" => new[] { (EnumBase.ActionParam.Radius, 2.0f), (EnumBase.ActionParam.Speed, 7f), (EnumBase.ActionParam.Number, 2f) },
            "knuckles" => new[] { (EnumBase.ActionParam.Radius, 1.5f), (EnumBase.ActionParam.Speed, 12f), (EnumBase.ActionParam.Number, 1f) },
            _ => new[] { (EnumBase.ActionParam.Radius, 2.2f), (EnumBase.ActionParam.Speed, 9f), (EnumBase.ActionParam.Number, 1f) },
        },
        _ => new[] { (EnumBase.ActionParam.Speed, w.Class == WeaponClass.Range ? 12f : 16f) },
    };

    /// <summary>What some weapons add to their hits (or shots), growing with the rarity r (0..4).</summary>
    private static (EffectID, TriggerType, (EnumBase.EffectParam, float)[])? WeaponSignature(string key, int r)
    {
        const EnumBase.EffectParam chance = EnumBase.EffectParam.Chance, number = EnumBase.EffectParam.Number, damage = EnumBase.EffectParam.Damage,
            stat = EnumBase.EffectParam.StatType, tick = EnumBase.EffectParam.Tick, div = EnumBase.EffectParam.NumberStatDiv,
            duration = EnumBase.EffectParam.Duration, percent = EnumBase.EffectParam.Percent;
        return key switch
        {
            "wand" => (EffectID.ChainLightning, TriggerType.Hit, new[] { (chance, 15f + 5 * r), (number, 2f + (r + 1) / 2), (damage, 2f + r), (percent, 40f), (stat, (float)StatType.BaseDamage) }),
            "staff" => (EffectID.Slow, TriggerType.Hit, new[] { (chance, 30f + 5 * r), (number, -10f), (EnumBase.EffectParam.Cap, -30f - 5 * r), (duration, 1.5f) }),
            "hammer" => (EffectID.Stun, TriggerType.Hit, new[] { (chance, 8f + 3 * r), (duration, 0.5f + 0.1f * r) }),
            "cannon" => (EffectID.Explode, TriggerType.Hit, new[] { (chance, 20f + 5 * r), (EnumBase.EffectParam.Radius, 1.5f), (damage, 2f + r), (percent, 30f + 5 * r), (stat, (float)StatType.BaseDamage) }),
            "katana" => (EffectID.Bleed, TriggerType.Hit, new[] { (chance, 20f + 5 * r), (damage, 1f + r), (number, 4f), (tick, 0.5f), (stat, (float)StatType.MeleeDamage), (div, 3f) }),
            "kunai" => (EffectID.Poison, TriggerType.Hit, new[] { (chance, 20f + 5 * r), (damage, 1f), (number, 3f + r), (tick, 0.6f), (stat, (float)StatType.ElementalDamage) }),
            "flamer" => (EffectID.Burning, TriggerType.Hit, new[] { (chance, 25f + 5 * r), (damage, 1f + r), (number, 3f), (tick, 0.5f), (stat, (float)StatType.ElementalDamage), (div, 2f) }),
            "boomerang" => (EffectID.Bouncing, TriggerType.Start, new[] { (number, r < 3 ? 1f : 2f) }),
            _ => null,
        };
    }

    private static void EffectRows(CsvTable t, int id, Rarity rarity, bool first,
        (EffectID Id, TriggerType Trigger, (EnumBase.EffectParam, float)[] Params)[] effects)
    {
        bool firstLine = true;
        foreach (var e in effects)
        {
            int n = Math.Max(1, e.Params.Length);
            for (int i = 0; i < n; i++)
            {
                var cells = new List<(string, object?)>();
                if (firstLine && first) cells.Add(("id", id));
                if (firstLine) cells.Add(("rarity", rarity));
                if (i == 0) { cells.Add(("effect_id", e.Id)); cells.Add(("trigger_type", e.Trigger)); cells.Add(("is_independent", false)); }
                if (i < e.Params.Length) { cells.Add(("param", e.Params[i].Item1)); cells.Add(("value", e.Params[i].Item2)); cells.Add(("is_stack", !EffectManager.NamesAKind(e.Params[i].Item1))); }
                t.Row(cells.ToArray());
                firstLine = false;
            }
        }
    }

    /// <summary>A further skill of the unit whose rows come just before.</summary>
    private static void SkillRows(CsvTable t, ActionType action, (EnumBase.ActionParam, float)[] ps,
        (EnumBase.ConditionActionExecuteParam, float)? condition = null)
    {
        for (int i = 0; i < Math.Max(1, ps.Length); i++)
        {
            var cells = new List<(string, object?)>();
            if (i == 0)
            {
                cells.Add(("action_type", action));
                if (condition is { } c) { cells.Add(("condition_param", c.Item1)); cells.Add(("condition_value", c.Item2)); }
            }
            if (i < ps.Length) { cells.Add(("param", ps[i].Item1)); cells.Add(("value", ps[i].Item2)); }
            t.Row(cells.ToArray());
        }
    }

    private static void ActionRows(CsvTable t, int id, MoveType move, DetectedType detect, TargetType target, ActionType action,
        (EnumBase.ActionParam, float)[] ps, (EnumBase.ConditionActionExecuteParam, float)? condition = null)
    {
        int n = Math.Max(1, ps.Length);
        for (int i = 0; i < n; i++)
        {
            var cells = new List<(string, object?)>();
            if (i == 0)
            {
                cells.AddRange(new (string, object?)[] { ("id", id), ("move_type", move), ("detected_type", detect), ("target_type", target), ("action_type", action) });
                if (condition is { } c) { cells.Add(("condition_param", c.Item1)); cells.Add(("condition_value", c.Item2)); }
            }
            if (i < ps.Length) { cells.Add(("param", ps[i].Item1)); cells.Add(("value", ps[i].Item2)); }
            t.Row(cells.ToArray());
        }
    }
}
