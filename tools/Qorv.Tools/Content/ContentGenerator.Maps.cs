using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tools.Content;

internal static partial class ContentGenerator
{
    private sealed record MapSpec(int Index, float Difficulty, float Economy, float Reward, int Waves, int[] Roster, int BossId, bool OwnTrees = false, bool Campaign = false);

    private const string ModesRoot = "Configs/core_game/game_mode/";

    private static void Campaign(string root)
    {
        var maps = new MapSpec[CampaignMaps];
        for (int m = 0; m < CampaignMaps; m++)
            maps[m] = new MapSpec(m, Pow(MapDifficultyGrowth, m), Pow(EconomyGrowth, m), Pow(RewardGrowth, m), BaseWaves + m,
                RosterOf(m), 100 + Math.Min(2, m / 4), OwnTrees: m == 0, Campaign: true);
        WriteMode(root, "campaign", MoneyType.Stamina, 5, new[] { maps }, "map_name_");
        NodeMap(root, ModesRoot + "campaign/world_0/", maps.Length);
    }

    // Kinds enter in this order, one more per map: the first maps meet the slow and the weak (a bomber's fuse
    // teaches to keep moving), the fast biters and the sprayers come once a build can answer them.
    private static readonly int[] EnemyEntry = { 0, 2, 1, 5, 3, 4, 6, 7, 8, 9, 10, 11 };
    private static int[] RosterOf(int level) => EnemyEntry[..Math.Min(EnemyEntry.Length, 3 + level)];

    /// <summary>The tower, trial and tutorial modes: one world whose maps are floors, presets or the scripted battle.</summary>
    private static void SmallMode(string root, string folder, string mapNames, int mapCount, MoneyType entry, int cost, int difficultyOffset, int waves)
    {
        var maps = new MapSpec[mapCount];
        for (int m = 0; m < mapCount; m++)
        {
            int level = Math.Max(0, difficultyOffset + m);
            float difficulty = difficultyOffset < 0 ? 0.6f : Pow(MapDifficultyGrowth, level);
            maps[m] = new MapSpec(m, difficulty, Pow(EconomyGrowth, level), Pow(RewardGrowth, level), waves,
                RosterOf(level), 100 + Math.Min(2, level / 4));
        }
        WriteMode(root, folder, entry, cost, new[] { maps }, mapNames);
    }

    /// <summary>Names are localization keys (category "map"); each mode has its own so the texts can differ.</summary>
    private static void WriteMode(string root, string mode, MoneyType entry, int cost, MapSpec[][] worlds, string mapNames)
    {
        var folder = ModesRoot + mode + "/";
        new CsvTable("mode_name", "total_world").Row(("mode_name", mode), ("total_world", worlds.Length)).Write(root, folder + mode);
        new CsvTable("id", "resource_type", "resource_id", "number", "gem_revive", "revive_currency_number", "step_revive", "reroll_currency_number")
            .Row(("id", 0), ("resource_type", ResourceType.Money), ("resource_id", (int)entry), ("number", cost), ("gem_revive", 30),
                ("revive_currency_number", 1), ("step_revive", 1), ("reroll_currency_number", 1))
            .Write(root, folder + "resource_consume");
        var worldNames = mode == "campaign" ? "world_name_" : mode + "_world_name_";
        for (int w = 0; w < worlds.Length; w++) WriteWorld(root, folder + "world_" + w + "/", w, worlds[w], worldNames, mapNames);
    }

    private static void WriteWorld(string root, string folder, int worldId, MapSpec[] maps, string worldNames, string mapNames)
    {
        new CsvTable("world_id", "world_name", "total_map").Row(("world_id", worldId), ("world_name", worldNames + worldId), ("total_map", maps.Length))
            .Write(root, folder + "world_" + worldId);
        var best = new CsvTable("map_id", "trigger_condition", "number", "best_build_rate_one_time", "best_build_bonus_one_time");
        foreach (var m in maps)
        {
            best.Row(("map_id", m.Index), ("trigger_condition", ResultType.Win), ("number", 2), ("best_build_rate_one_time", 0.25f), ("best_build_bonus_one_time", 0.1f));
            best.Row(("trigger_condition", ResultType.Lose), ("number", 2), ("best_build_rate_one_time", 0.5f), ("best_build_bonus_one_time", 0.2f));
        }
        best.Write(root, folder + "best_build_map");
        WorldConfig(root, folder + "config/");
        foreach (var m in maps) WriteMap(root, folder + "map_" + m.Index + "/", m, mapNames);
    }

    private static readonly string[] ActionHeader = { "id", "move_type", "detected_type", "target_type", "action_type", "param", "value", "condition_param", "condition_value" };

    // Enemy actions. The world's copy is what a battle reads; the general copy under "Configs/" answers the
    // movement, detection and targeting kinds, which are looked up there only.
    private static CsvTable EnemyActions()
    {
        var actions = new CsvTable(ActionHeader);
        foreach (var e in Enemies)
        {
            var skills = EnemySkills(e);
            var detect = e.Move == MoveType.Scouting ? DetectedType.Radar : DetectedType.Assign;
            var (first, ps, condition) = skills[0];
            ActionRows(actions, e.Id, e.Move, detect, TargetType.AtkFirst, first, ps, condition);
            for (int i = 1; i < skills.Length; i++) SkillRows(actions, skills[i].Action, skills[i].Params, skills[i].Condition);
        }
        return actions;
    }

    private static (EnumBase.ActionParam, float) P(EnumBase.ActionParam param, float value) => (param, value);

    // Fan and volley bullets hurt by the attacker's luck (0 for every enemy, counted as 1) plus their damage, so a
    // boss's spray stays a few points a bullet; single big blows (pillars, thunder) hit with the boss's base damage.
    private const float SprayStat = (float)StatType.Luck;

    /// <summary>Each enemy's skills, in queue order: the first row also carries its movement and targeting.</summary>
    private static (ActionType Action, (EnumBase.ActionParam, float)[] Params, (EnumBase.ConditionActionExecuteParam, float)? Condition)[] EnemySkills(Enemy e)
    {
        const EnumBase.ActionParam cd = EnumBase.ActionParam.Cooldown;
        var halfHealth = (EnumBase.ConditionActionExecuteParam.HpBelow, 0.5f);
        (EnumBase.ActionParam, float)[] Ps(params (EnumBase.ActionParam, float)[] ps) => ps;
        return e.Key switch
        {
            "slime" => [(ActionType.NormalAttack, Ps(P(cd, 2f)), null)],
            // The bat latches on: from its first bite it chases the hero for good.
            "bat" => [(ActionType.Knocker, Ps(P(cd, 2f)), null)],
            // A spitter spits every 4 s: a field of them behind the chasers wears a hero down, never pins it.
            "spitter" => [(ActionType.ShootDamageFilter, Ps(P(cd, 4f), P(EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage), P(EnumBase.ActionParam.Percent, 100f), P(EnumBase.ActionParam.Damage, 0f)), null)],
            "brute" => [(ActionType.TapAoe, Ps(P(cd, 6f), P(EnumBase.ActionParam.IndicatorTime, 0.8f), P(EnumBase.ActionParam.Number, 1f), P(EnumBase.ActionParam.Force, 12f)), null)],
            "charger" => [(ActionType.Charger, Ps(P(cd, 3.5f), P(EnumBase.ActionParam.Force, 14f)), null)],
            "bomber" => [(ActionType.Exploder, Ps(P(cd, 1f), P(EnumBase.ActionParam.IndicatorTime, 1.2f), P(EnumBase.ActionParam.Radius, 2.2f), P(EnumBase.ActionParam.Damage, 10f)), null)],
            "archer" => [(ActionType.ThrowBomb, Ps(P(cd, 5f), P(EnumBase.ActionParam.Radius, 1.6f), P(EnumBase.ActionParam.Speed, 9f), P(EnumBase.ActionParam.Duration, 0.6f)), null)],
            "shaman" =>
            [
                (ActionType.ShootAround, Ps(P(cd, 4.5f), P(EnumBase.ActionParam.Count, 4f), P(EnumBase.ActionParam.Number, 25f), P(EnumBase.ActionParam.Time, 0.08f)), null),
                (ActionType.Silence, Ps(P(cd, 8f), P(EnumBase.ActionParam.Duration, 1.5f), P(EnumBase.ActionParam.Damage, 1f), P(EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage)), null),
            ],
            "golem" => [(ActionType.Tap, Ps(P(cd, 6f), P(EnumBase.ActionParam.IndicatorTime, 1f), P(EnumBase.ActionParam.Number, 1f), P(EnumBase.ActionParam.Force, 10f)), null)],
            "wisp" => [(ActionType.ShootAround, Ps(P(cd, 4.5f), P(EnumBase.ActionParam.Count, 4f), P(EnumBase.ActionParam.Number, 25f), P(EnumBase.ActionParam.Time, 0.08f)), null)],
            // The knight shields the others around it (never other knights).
            "knight" => [(ActionType.BuffShieldAoe, Ps(P(cd, 6f), P(EnumBase.ActionParam.Duration, 4f), P(EnumBase.ActionParam.Radius, 4f), P(EnumBase.ActionParam.Percent, 30f)), null)],
            "hexer" => [(ActionType.Silence, Ps(P(cd, 6f), P(EnumBase.ActionParam.Duration, 2f), P(EnumBase.ActionParam.Damage, 1f), P(EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage)), null)],
            // The stone king raises pillars and charges; running into its own pillar stuns it. Thunder at half health.
            "stone_king" =>
            [
                (ActionType.SummonPillar, Ps(P(cd, 7f), P(EnumBase.ActionParam.Number, 4f), P(EnumBase.ActionParam.IndicatorTime, 1f), P(EnumBase.ActionParam.Duration, 5f),
                    P(EnumBase.ActionParam.Damage, 0f), P(EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage), P(EnumBase.ActionParam.Time, 1.5f)), null),
                (ActionType.Tap, Ps(P(cd, 5f), P(EnumBase.ActionParam.IndicatorTime, 0.8f), P(EnumBase.ActionParam.Number, 2f), P(EnumBase.ActionParam.Force, 16f)), null),
                (ActionType.ThunderQuake, Ps(P(cd, 8f), P(EnumBase.ActionParam.Number, 3f), P(EnumBase.ActionParam.AngleSpread, 30f), P(EnumBase.ActionParam.IndicatorTime, 1.2f),
                    P(EnumBase.ActionParam.Duration, 1f), P(EnumBase.ActionParam.Damage, 0f), P(EnumBase.ActionParam.StatDamageAffect, (float)StatType.BaseDamage)), halfHealth),
            ],
            "storm_lord" =>
            [
                (ActionType.HellFire, Ps(P(cd, 5f), P(EnumBase.ActionParam.Number, 8f), P(EnumBase.ActionParam.AngleSpread, 45f), P(EnumBase.ActionParam.IndicatorTime, 0.8f),
                    P(EnumBase.ActionParam.Radius, 5f), P(EnumBase.ActionParam.Speed, 10f), P(EnumBase.ActionParam.Damage, 6f), P(EnumBase.ActionParam.StatDamageAffect, SprayStat)), null),
                (ActionType.DeathMissile, Ps(P(cd, 7f), P(EnumBase.ActionParam.Number, 6f), P(EnumBase.ActionParam.Duration, 2.5f), P(EnumBase.ActionParam.AngleSpread, 60f),
                    P(EnumBase.ActionParam.Damage, 6f), P(EnumBase.ActionParam.StatDamageAffect, SprayStat)), null),
                (ActionType.SummonGhostBall, Ps(P(cd, 3f), P(EnumBase.ActionParam.Speed, 3f), P(EnumBase.ActionParam.Damage, 4f), P(EnumBase.ActionParam.StatDamageAffect, SprayStat)), null),
                (ActionType.BulletHell, Ps(P(cd, 9f), P(EnumBase.ActionParam.Number, 4f), P(EnumBase.ActionParam.Count, 6f), P(EnumBase.ActionParam.Speed, 7f), P(EnumBase.ActionParam.AngleSpread, 90f),
                    P(EnumBase.ActionParam.Delta, 15f), P(EnumBase.ActionParam.Time, 0.35f), P(EnumBase.ActionParam.Damage, 5f), P(EnumBase.ActionParam.StatDamageAffect, SprayStat)), halfHealth),
            ],
            // One lantern close to her, raised every 30 s: more and sooner kept her immortal through a whole fight
            // while the hero's weapons shot the fuller crowd around her.
            "lantern_queen" =>
            [
                (ActionType.LanternProtection, Ps(P(cd, 30f), P(EnumBase.ActionParam.Number, 1f), P(EnumBase.ActionParam.AngleSpread, 180f), P(EnumBase.ActionParam.Count, 4f), P(EnumBase.ActionParam.Radius, 2.5f),
                    P(EnumBase.ActionParam.BonusStatTypeFirst, (float)StatType.BaseDamage), P(EnumBase.ActionParam.StatValueFirst, 4f),
                    P(EnumBase.ActionParam.BonusStatTypeSecond, (float)StatType.MoveSpeed), P(EnumBase.ActionParam.StatValueSecond, 10f)), null),
                (ActionType.GhostLantern, Ps(P(cd, 5f), P(EnumBase.ActionParam.Duration, 4f), P(EnumBase.ActionParam.Percent, -40f), P(EnumBase.ActionParam.Radius, 2f),
                    P(EnumBase.ActionParam.Damage, 4f), P(EnumBase.ActionParam.IndicatorTime, 0.8f), P(EnumBase.ActionParam.StatDamageAffect, SprayStat)), null),
                (ActionType.SummonUnit, Ps(P(cd, 9f), P(EnumBase.ActionParam.Id, 5f), P(EnumBase.ActionParam.Rarity, 0f), P(EnumBase.ActionParam.IndicatorTime, 1f),
                    P(EnumBase.ActionParam.Number, 2f), P(EnumBase.ActionParam.Radius, 4f)), null),
                (ActionType.Flame, Ps(P(cd, 4f)), halfHealth),
            ],
            _ => [(ActionType.NormalAttack, Ps(P(cd, 1f)), null)],
        };
    }

    private static void WorldConfig(string root, string config)
    {
        var actions = EnemyActions();
        actions.Write(root, config + "enemy_action_collection");

        TreeStats(20).Write(root, config + "tree_stats");

        var effectHeader = new[] { "id", "rarity", "effect_id", "trigger_type", "is_independent", "param", "value", "is_stack" };
        var enemyEffects = new CsvTable(effectHeader);
        EffectRows(enemyEffects, 10, Rarity.Common, true, new[] { (EffectID.ReduceDamage, TriggerType.TakeDamage, new[] { (EnumBase.EffectParam.Percent, 10f) }) });
        EffectRows(enemyEffects, 10, Rarity.Uncommon, false, new[] { (EffectID.ReduceDamage, TriggerType.TakeDamage, new[] { (EnumBase.EffectParam.Percent, 20f) }) });
        // The lantern queen grows fiercer in her stronger tiers.
        EffectRows(enemyEffects, 102, Rarity.Unique, true, new[] { (EffectID.BonusStatPercent, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.BaseDamage), (EnumBase.EffectParam.StatValue, 20f) }) });
        EffectRows(enemyEffects, 102, Rarity.Legend, false, new[] { (EffectID.BonusStatPercent, TriggerType.Start, new[] { (EnumBase.EffectParam.StatType, (float)StatType.BaseDamage), (EnumBase.EffectParam.StatValue, 35f) }) });
        enemyEffects.Write(root, config + "enemy_effects");

        // Item groups: one per weapon type (ids are the type numbers), then damage and economy artifacts.
        var groups = new CsvTable("group_id", "item_type", "item_id");
        foreach (var type in Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None))
        {
            bool first = true;
            foreach (var w in Weapons.Where(w => w.Type == type))
            {
                groups.Row(first ? new (string, object?)[] { ("group_id", (int)type), ("item_type", ResourceType.Weapon), ("item_id", w.Id) }
                                 : new (string, object?)[] { ("item_type", ResourceType.Weapon), ("item_id", w.Id) });
                first = false;
            }
        }
        int[][] artifactGroups = { new[] { 4, 5, 6, 7, 8, 9, 17, 19 }, new[] { 3, 12, 13, 14, 15 } };
        for (int g = 0; g < artifactGroups.Length; g++)
            for (int i = 0; i < artifactGroups[g].Length; i++)
                groups.Row(i == 0 ? new (string, object?)[] { ("group_id", 9 + g), ("item_type", ResourceType.Artifact), ("item_id", artifactGroups[g][i]) }
                                  : new (string, object?)[] { ("item_type", ResourceType.Artifact), ("item_id", artifactGroups[g][i]) });
        groups.Write(root, config + "group_items_collection");

        var itemBonus = new CsvTable("weapon_id", "bonus_equip", "bonus_self", "require_pick_self", "bonus_group_id", "bonus_group_value", "require_pick_group");
        foreach (var w in Weapons)
            itemBonus.Row(("weapon_id", w.Id), ("bonus_equip", 0.5f), ("bonus_self", 1f), ("require_pick_self", 2), ("bonus_group_id", (int)w.Type),
                ("bonus_group_value", 0.3f), ("require_pick_group", 3));
        itemBonus.Write(root, config + "item_bonus_rate");

        var maxWaves = BaseWaves + CampaignMaps;
        var shop = new CsvTable("wave", "item_type", "item_id", "rate");
        var crate = new CsvTable("wave", "item_type", "item_id", "rate");
        var levelUp = new CsvTable("wave", "item_type", "item_id", "rate");
        // Level-up cards change stats and effects only, so they are artifacts (a weapon card would give nothing);
        // the market's crate is drawn on its own, so the market table holds weapons and artifacts only. Crates
        // hold every weapon at the crate's rarity beside the artifacts, which keep their own.
        for (int n = 0; n < maxWaves; n++)
        {
            bool first = true;
            foreach (var w in Weapons) { shop.Row(RateCells(first, n, ResourceType.Weapon, w.Id, 1f)); first = false; }
            foreach (var a in Artifacts) shop.Row(RateCells(false, n, ResourceType.Artifact, a.Id, MathF.Round(0.4f + 0.05f * n, 2)));
            first = true;
            foreach (var a in Artifacts) { crate.Row(RateCells(first, n, ResourceType.Artifact, a.Id, a.Risk is null ? 1f : 0.5f)); first = false; }
            foreach (var w in Weapons) crate.Row(RateCells(false, n, ResourceType.Weapon, w.Id, 0.6f));
            first = true;
            foreach (var a in Artifacts) { levelUp.Row(RateCells(first, n, ResourceType.Artifact, a.Id, a.Risk is null ? 1f : 0.5f)); first = false; }
        }
        shop.Write(root, config + "shop_item_base_rate");
        crate.Write(root, config + "crate_item_base_rate");
        levelUp.Write(root, config + "level_up_item_base_rate");

        var challenge = new CsvTable("mini_challenge_type", "item_drop_type", "rate", "drop_value", "rarity", "param", "value");
        void Challenge(EnumBase.MiniChallenge type, (EnumBase.ItemDropType, float, int, Rarity)[] rewards, (EnumBase.MiniChallengeParam, float)[] ps)
        {
            int n = Math.Max(rewards.Length, ps.Length);
            for (int i = 0; i < n; i++)
            {
                var cells = new List<(string, object?)>();
                if (i == 0) cells.Add(("mini_challenge_type", type));
                if (i < rewards.Length) cells.AddRange(new (string, object?)[] { ("item_drop_type", rewards[i].Item1), ("rate", rewards[i].Item2), ("drop_value", rewards[i].Item3), ("rarity", rewards[i].Item4) });
                if (i < ps.Length) { cells.Add(("param", ps[i].Item1)); cells.Add(("value", ps[i].Item2)); }
                challenge.Row(cells.ToArray());
            }
        }
        // A challenge pays three candy rolls, so meeting one is worth a detour from the wave.
        Challenge(EnumBase.MiniChallenge.DestroyCrystal, new[] { (EnumBase.ItemDropType.Candy, 3f, 10, Rarity.Common), (EnumBase.ItemDropType.Crate, 0.5f, 1, Rarity.Uncommon) },
            new[] { (EnumBase.MiniChallengeParam.Health, 30f) });
        Challenge(EnumBase.MiniChallenge.ProtectNPC, new[] { (EnumBase.ItemDropType.Candy, 3f, 15, Rarity.Common), (EnumBase.ItemDropType.Heart, 1f, 1, Rarity.Common) },
            new[] { (EnumBase.MiniChallengeParam.Health, 60f), (EnumBase.MiniChallengeParam.Interval, 1f), (EnumBase.MiniChallengeParam.ProgressInSide, 12f) });
        Challenge(EnumBase.MiniChallenge.SurviveInCircle, new[] { (EnumBase.ItemDropType.Candy, 3f, 12, Rarity.Common), (EnumBase.ItemDropType.Gold, 1f, 20, Rarity.Common) },
            new[] { (EnumBase.MiniChallengeParam.Interval, 0.5f), (EnumBase.MiniChallengeParam.ProgressInSide, 15f), (EnumBase.MiniChallengeParam.ProgressOutSide, 10f) });
        Challenge(EnumBase.MiniChallenge.EnemyElite, new[] { (EnumBase.ItemDropType.Crate, 1f, 1, Rarity.Rare), (EnumBase.ItemDropType.Fragment, 0.5f, 1, Rarity.Uncommon) },
            new[] { (EnumBase.MiniChallengeParam.Health, 40f), (EnumBase.MiniChallengeParam.Damage, 2f), (EnumBase.MiniChallengeParam.Scale, 1.4f) });
        challenge.Write(root, config + "mini_challenge_config");
    }

    private static (string, object?)[] RateCells(bool first, int wave, ResourceType type, int id, float rate) => first
        ? new (string, object?)[] { ("wave", wave), ("item_type", type), ("item_id", id), ("rate", rate) }
        : new (string, object?)[] { ("item_type", type), ("item_id", id), ("rate", rate) };

    private static CsvTable TreeStats(float hp)
    {
        var t = new CsvTable(StatsHeader);
        StatRows(t, 0, Rarity.Common, true, new[] { (StatType.Hp, StatValueType.Raw, hp), (StatType.Defense, StatValueType.Raw, 0f) });
        // The challenge's crystal (tree id 3) stands up to a few volleys wherever the map's trees are read.
        StatRows(t, 3, Rarity.Common, true, new[] { (StatType.Hp, StatValueType.Raw, 40f), (StatType.Defense, StatValueType.Raw, 0f) });
        return t;
    }

    private static void WriteMap(string root, string folder, MapSpec m, string mapNames)
    {
        var config = folder + "config/";
        var name = "map_" + m.Index;
        new CsvTable("map_id", "map_name", "total_wave").Row(("map_id", m.Index), ("map_name", mapNames + m.Index), ("total_wave", m.Waves))
            .Write(root, folder + name);
        if (m.OwnTrees) TreeStats(10).Write(root, config + "tree_stats");
        float E = m.Economy, D = m.Difficulty, W = m.Reward;
        int last = m.Waves - 1;

        // Waves.
        var management = new CsvTable("wave", "wave_time", "tree_frequency", "tree_rate", "tree_luck_bonus", "best_build_rate");
        var spawnHeader = new[] { "id", "is_boss", "enemy_id", "rarity", "spawn_number", "spawn_distance", "spawn_angle", "max_number_spawn_id",
            "enemy_space", "indicator_time", "spawn_delay", "candy_drop_per_enemy", "heart_drop_rate", "heart_luck_bonus", "crate_drop_rate",
            "crate_luck_bonus", "rate_gold", "rate_fragment" };
        for (int n = 0; n < m.Waves; n++)
        {
            int waveTime = n == last ? BossWaveSeconds : Math.Min(60, 20 + 4 * n);
            management.Row(("wave", n), ("wave_time", waveTime), ("tree_frequency", 12), ("tree_rate", 0.35f),
                ("tree_luck_bonus", true), ("best_build_rate", 0.08f));
            var spawn = new CsvTable(spawnHeader);
            var groups = WaveGroups(m, n, waveTime);
            // Crystals per kill follow the old wave's worth (a few groups of 3 + wave enemies), so a fuller wave
            // does not flood the economy: a fraction is the chance of one crystal.
            float crystalsWorth = CrystalsPerWave(m, n);
            int common = groups.Where(g => !g.Elite).Sum(g => g.Number);
            float candy = MathF.Round(MathF.Min(E, crystalsWorth / Math.Max(1, common)), 2);
            int id = 0;
            foreach (var g in groups)
            {
                spawn.Row(("id", id++), ("is_boss", false), ("enemy_id", g.Kind), ("rarity", g.Elite ? Rarity.Uncommon : Rarity.Common), ("spawn_number", g.Number),
                    ("spawn_distance", g.Distance), ("spawn_angle", g.Angle), ("max_number_spawn_id", g.Number), ("enemy_space", g.Elite ? 0.8f : 1.2f),
                    ("indicator_time", 1.2f), ("spawn_delay", g.Delay), ("candy_drop_per_enemy", g.Elite ? MathF.Round(E * 4, 2) : candy),
                    ("heart_drop_rate", g.Elite ? 0.3f : 0.02f), ("heart_luck_bonus", true), ("crate_drop_rate", g.Elite ? 0.2f : 0.002f),
                    ("crate_luck_bonus", false), ("rate_gold", 0.03f), ("rate_fragment", g.Elite ? 0.1f : 0.003f));
            }
            if (n == last)
                spawn.Row(("id", id), ("is_boss", true), ("enemy_id", m.BossId), ("rarity", m.Index >= 5 ? Rarity.Legend : Rarity.Unique), ("spawn_number", 1),
                    ("spawn_distance", 6), ("spawn_angle", 90), ("max_number_spawn_id", 1), ("enemy_space", 2f), ("indicator_time", 2f), ("spawn_delay", BossDelay),
                    ("candy_drop_per_enemy", MathF.Round(20 * E, 2)), ("heart_drop_rate", 1f), ("heart_luck_bonus", false), ("crate_drop_rate", 1f),
                    ("crate_luck_bonus", false), ("rate_gold", 1f), ("rate_fragment", 0.5f));
            spawn.Write(root, folder + "wave_" + n + "/spawn_enemy");
        }
        management.Write(root, config + "wave_management");

        new CsvTable("id", "candy", "heart", "heart_value", "crate", "crate_luck_bonus", "gold_rate", "gold_value", "fragment_rate", "fragment_rarity")
            .Row(("id", 0), ("candy", MathF.Round(3 * E, 2)), ("heart", 0.25f), ("heart_value", 0.2f), ("crate", 0.1f), ("crate_luck_bonus", true),
                ("gold_rate", 0.5f), ("gold_value", R(5 * W)), ("fragment_rate", 0.05f), ("fragment_rarity", m.Index >= 5 ? Rarity.Uncommon : Rarity.Common))
            .Write(root, config + "tree_drop");

        // Enemies of this map: health and damage grow with the difficulty, and there are more of them per map.
        var stats = new CsvTable(StatsHeader);
        var lesson = LessonOf(m);
        var drops = new CsvTable("enemy_id", "item_drop_type", "rarity", "number");
        foreach (var e in Enemies.Where(e => m.Roster.Contains(e.Id) || e.Id == m.BossId))
        {
            bool firstTier = true;
            foreach (var (rarity, scale) in EnemyTiers.Where(t => e.Boss ? t.Rarity >= Rarity.Unique : t.Rarity < Rarity.Unique))
            {
                StatRows(stats, e.Id, rarity, firstTier, new[]
                {
                    (StatType.Hp, StatValueType.Raw, MathF.Round(e.Hp * EnemyBaseHealth * (e.Boss ? BossHealth * lesson.BossHealth : lesson.Health) * D * scale, 1)),
                    (StatType.BaseDamage, StatValueType.Raw, MathF.Round(e.Damage * EnemyBaseDamage * (e.Boss ? lesson.BossDamage : lesson.Damage) * D * MathF.Sqrt(scale), 1)),
                    (StatType.MoveSpeed, StatValueType.Raw, SpeedStat(e.Speed * (e.Boss ? 1f : lesson.Speed))),
                    (StatType.Defense, StatValueType.Raw, e.Defense + m.Index / 3),
                    (StatType.Range, StatValueType.Raw, RangeStat(EnemyReach(e))),
                });
                firstTier = false;
            }
            drops.Row(("enemy_id", e.Id), ("item_drop_type", EnumBase.ItemDropType.Candy), ("rarity", Rarity.Common), ("number", e.Boss ? 10 : 1))
                .Row(("item_drop_type", EnumBase.ItemDropType.Gold), ("rarity", Rarity.Common), ("number", R((e.Boss ? 40 : 2) * W)))
                .Row(("item_drop_type", EnumBase.ItemDropType.Crate), ("rarity", e.Boss ? Rarity.Rare : Rarity.Common), ("number", 1))
                .Row(("item_drop_type", EnumBase.ItemDropType.Fragment), ("rarity", m.Index >= 5 ? Rarity.Uncommon : Rarity.Common), ("number", e.Boss ? 3 : 1));
        }
        stats.Write(root, config + "enemy_stats");
        drops.Write(root, config + "enemy_drop_value");

        // Market odds: higher rarities open up through the map and from map to map.
        var itemRarity = new CsvTable("wave", "rarity", "rate", "luck_bonus");
        var crateRarity = new CsvTable("wave", "rarity", "rate", "luck_bonus");
        for (int n = 0; n < m.Waves; n++)
        {
            float q = (float)n / Math.Max(1, last) * 0.6f + m.Index * 0.04f;
            RarityOdds(itemRarity, n, q);
            RarityOdds(crateRarity, n, q + 0.15f);
        }
        itemRarity.Write(root, config + "item_rarity_rate");
        crateRarity.Write(root, config + "crate_rarity_rate");

        // Prices follow the crystal drops, so a map costs the same number of kills to shop in.
        float[] basePrice = { 10, 24, 55, 120, 260 };
        WritePrices(root, config + "weapon_price", Weapons.Select(w => (w.Id, WeaponPriceFactor(w))), basePrice, E, 0.1f);
        WritePrices(root, config + "artifact_price", Artifacts.Select(a => (a.Id, a.Risk is null ? 0.8f : 1f)), basePrice, E, 0.1f);
        WritePrices(root, config + "crate_price", new[] { (TradeItemInBattle.CrateId, 1f) }, new float[] { 8, 16, 32, 64, 128 }, E, 0.25f);
        new CsvTable("reroll_price", "multiply_per_use", "increase_per_wave")
            .Row(("reroll_price", R(2 * E)), ("multiply_per_use", 1.5f), ("increase_per_wave", 1)).Write(root, config + "reroll_price");

        var bonus = new CsvTable("character_id", "bonus_group_id", "bonus_group_value", "best_build_bonus");
        foreach (var h in Heroes)
        {
            var favoured = h.Perk switch
            {
                StatType.MeleeDamage => new[] { WeaponType.Blade, WeaponType.Combat },
                StatType.ElementalDamage => new[] { WeaponType.Magic, WeaponType.Special },
                StatType.RangedDamage => new[] { WeaponType.Gun, WeaponType.Military },
                StatType.Dodge => new[] { WeaponType.Blade, WeaponType.Gun },
                StatType.HpRegen => new[] { WeaponType.Heavy, WeaponType.Primitive },
                _ => new[] { WeaponType.Primitive, WeaponType.Special },
            };
            float value = MathF.Round(0.2f + 0.01f * m.Index, 2);
            bonus.Row(("character_id", h.Id), ("bonus_group_id", (int)favoured[0]), ("bonus_group_value", value), ("best_build_bonus", 0.3f))
                 .Row(("bonus_group_id", (int)favoured[1]), ("bonus_group_value", value));
        }
        bonus.Write(root, config + "character_bonus_rate");

        var rewards = new CsvTable("wave", "resource_type", "resource_id", "number");
        for (int n = 0; n < m.Waves; n++)
            rewards.Row(("wave", n), ("resource_type", ResourceType.Money), ("resource_id", (int)MoneyType.Gold), ("number", R(15 * W * (1 + 0.15f * n))))
                   .Row(("resource_type", ResourceType.Money), ("resource_id", (int)MoneyType.Exp), ("number", R(5 * W * (1 + 0.1f * n))));
        rewards.Write(root, config + "reward_map");

        var first = new CsvTable("group", "res_type", "res_id", "res_number");
        first.Row(("group", 1), ("res_type", ResourceType.Money), ("res_id", (int)MoneyType.Gem), ("res_number", 30 + 10 * m.Index))
             .Row(("res_type", ResourceType.Money), ("res_id", (int)MoneyType.Gold), ("res_number", R(300 * W)));
        if (m.Index % 5 == 4) first.Row(("res_type", ResourceType.Money), ("res_id", (int)MoneyType.WeaponKey), ("res_number", 1 + m.Index / 5));
        if (m.Index % 3 == 2) first.Row(("res_type", ResourceType.Money), ("res_id", (int)MoneyType.ArtifactKey), ("res_number", 1));
        first.Write(root, config + "first_clear_rewards");
        new CsvTable("number").Row(("number", m.Index % 5 == 4 ? 3 : 2)).Write(root, config + "reward_multiply");

        var challenges = new CsvTable("wave", "rate_appear", "mini_challenge_type", "rate");
        for (int n = 0; n < m.Waves; n++)
        {
            float appear = n < 2 || n == last ? 0f : MathF.Min(0.5f, MathF.Round(0.12f + 0.02f * m.Index + 0.01f * n, 2));
            challenges.Row(("wave", n), ("rate_appear", appear), ("mini_challenge_type", EnumBase.MiniChallenge.DestroyCrystal), ("rate", 30))
                .Row(("mini_challenge_type", EnumBase.MiniChallenge.ProtectNPC), ("rate", 20))
                .Row(("mini_challenge_type", EnumBase.MiniChallenge.SurviveInCircle), ("rate", 30))
                .Row(("mini_challenge_type", EnumBase.MiniChallenge.EnemyElite), ("rate", n >= 4 ? 20 : 0));
        }
        challenges.Write(root, config + "mini_challenge_rate");
        Arena(m).Write(root, config + "arena_map");
    }

    private sealed record SpawnGroup(int Kind, int Number, float Delay, float Distance, int Angle, bool Elite);

    /// <summary>
    /// A wave's groups: one every few seconds (from <see cref="SpawnGapStart"/> in a map's first wave to
    /// <see cref="SpawnGapEnd"/> in its last) from its start to two seconds before its end, so the field never
    /// empties; each group is larger than the one before it (up to 1 + <see cref="GroupGrowthInWave"/> times the
    /// first) and every wave's groups larger than the last wave's, climbing by <see cref="GroupRise"/> over the map and
    /// more on every map (<see cref="EnemyCountGrowth"/>). The kinds take turns through the map's roster; elites come twice in every
    /// third wave from wave 3 on top of the rest. The boss wave's groups keep coming while the boss lives (its
    /// clock stands), the first ones cleared by its arrival.
    /// </summary>
    private static List<SpawnGroup> WaveGroups(MapSpec m, int n, int waveTime)
    {
        var groups = new List<SpawnGroup>();
        int avail = Math.Min(m.Roster.Length, 2 + n);
        float step = (float)n / Math.Max(1, m.Waves - 1);
        float gap = SpawnGapStart + (SpawnGapEnd - SpawnGapStart) * step;
        // Every map starts from the first play's pistol, so every first wave meets that build alike; a later map
        // climbs to a higher top over its waves. Map 1's boss wave is a trickle of adds: its build is a pistol and
        // a few cards, which shot at the crowd around the boss and gave up beside it.
        var lesson = LessonOf(m);
        float share = n == m.Waves - 1 ? lesson.BossCrowd : lesson.Crowd;
        float size = (GroupSizeBase + GroupRise * lesson.Rise * step * (1 + EnemyCountGrowth * m.Index)) * share;
        int k = 0;
        for (float delay = 0f; delay <= waveTime - 2f; delay += gap, k++)
        {
            int kind = m.Roster[(n + k) % avail];
            // Shooters come a few at a time behind the chasers: a field of them cannot be walked away from.
            float number = size * (1 + GroupGrowthInWave * delay / waveTime) * (Shoots(kind) ? ShooterShare : 1f);
            groups.Add(new SpawnGroup(kind, Math.Max(1, R(number)), MathF.Round(delay, 1),
                6 + k % 4, (k * 137 + n * 37) % 360, false));
        }
        if (n >= 3 && n % 3 == 0)
            foreach (float at in new[] { 0.3f, 0.65f })
                groups.Add(new SpawnGroup(m.Roster[(n + k++) % avail], 1 + n / 5, MathF.Round(waveTime * at), 7, (k * 137) % 360, true));
        return groups;
    }

    /// <summary>The shares of the curve a campaign map takes (the first maps teach, the later ones have their own). A shorter
    /// mode's boss has the share of the boss health its waves are of a first map's: five waves build less than ten.</summary>
    private static Lesson LessonOf(MapSpec m) =>
        m.Campaign ? (m.Index < FirstMaps.Length ? FirstMaps[m.Index] : LaterMaps[m.Index - FirstMaps.Length])
        : Unchanged with { BossHealth = MathF.Min(1f, m.Waves / (float)BaseWaves) };

    /// <summary>The crystals a wave is worth over its common enemies.</summary>
    private static float CrystalsPerWave(MapSpec m, int n) =>
        CrystalsPerWaveBase * (1 + CrystalsPerWaveGrowth * n) * (1 + EnemyCountGrowth * m.Index) * m.Economy;

    // Arena themes follow the bosses: four maps of meadow, four of ruins, then the scorched fields. Names are
    // sprites of the battle atlas; the tile filler never draws the last tile listed.
    private static readonly (string Wall, string[] Tiles, string[] Small, string[] Large)[] ArenaThemes =
    {
        ("wall_fence", new[] { "tile_grass_0", "tile_grass_1", "tile_grass_2", "tile_dirt" },
            new[] { "deco_grass", "deco_flowers", "deco_mushroom" }, new[] { "deco_bush", "deco_rock" }),
        ("wall_stone", new[] { "tile_stone_0", "tile_stone_1", "tile_dirt", "tile_grass_0" },
            new[] { "deco_stones", "deco_bones", "deco_grass" }, new[] { "deco_rock", "deco_barrel" }),
        ("wall_top", new[] { "tile_dirt", "tile_stone_1", "tile_stone_0", "tile_grass_2" },
            new[] { "deco_bones", "deco_stones", "deco_mushroom" }, new[] { "deco_rock", "deco_barrel" }),
    };

    // The arena grows a little each map: later maps send more enemies at once and need room to kite them.
    // The tile filler writes round(side / 4) cells per side from 7 units outside the arena's edge, so a cell is
    // as large as covers the side and both margins.
    private static CsvTable Arena(MapSpec m)
    {
        var (wall, floor, small, large) = ArenaThemes[Math.Min(ArenaThemes.Length - 1, m.Index / 4)];
        float side = MathF.Round(ArenaBaseSize + ArenaGrowth * m.Index, 1);
        var tiles = string.Join('~', floor);
        float tileSize = MathF.Ceiling((side + 14) / R(side / 4) * 10) / 10;
        return new CsvTable("id", "map_size", "wall_offset", "wall_sprite", "floor_tiles", "tile_size", "decor_templates", "number_of_objects", "min_radius", "max_radius")
            .Row(("id", 0), ("map_size", side), ("wall_offset", 1f), ("wall_sprite", wall), ("floor_tiles", tiles), ("tile_size", tileSize),
                ("decor_templates", string.Join('~', small)), ("number_of_objects", R(side * 0.9f)), ("min_radius", 2f), ("max_radius", 1f))
            .Row(("decor_templates", string.Join('~', large)), ("number_of_objects", R(side / 6)), ("min_radius", 6f), ("max_radius", 4f));
    }

    private static void RarityOdds(CsvTable t, int wave, float q)
    {
        q = Math.Clamp(q, 0, 1);
        var rows = new (Rarity, float)[]
        {
            (Rarity.Common, 70 - 45 * q), (Rarity.Uncommon, 22 + 10 * q), (Rarity.Rare, 6 + 15 * q),
            (Rarity.Unique, 2 + 12 * q), (Rarity.Legend, q < 0.3f ? 0 : 8 * q),
        };
        for (int i = 0; i < rows.Length; i++)
            t.Row(i == 0
                ? new (string, object?)[] { ("wave", wave), ("rarity", rows[i].Item1), ("rate", MathF.Round(rows[i].Item2, 1)), ("luck_bonus", rows[i].Item1 >= Rarity.Rare) }
                : new (string, object?)[] { ("rarity", rows[i].Item1), ("rate", MathF.Round(rows[i].Item2, 1)), ("luck_bonus", rows[i].Item1 >= Rarity.Rare) });
    }

    // Shooters keep their distance, inside the reach of the hero's shortest ranged weapons so they can be
    // answered; the others hit at contact (bosses are large).
    private static float EnemyReach(Enemy e) => e.Action switch
    {
        ActionType.Shoot or ActionType.ShootAround or ActionType.ShootDamageFilter or ActionType.Silence => e.Boss ? 5f : 4.2f,
        _ => e.Boss ? 1.5f : 1f,
    };

    private static bool Shoots(int kind) => EnemyReach(Enemies.First(e => e.Id == kind)) > 1f;

    // Heavy and special weapons hit harder per slot, so they cost more; primitive ones are the cheap start.
    private static float WeaponPriceFactor(Weapon w) => w.Type switch
    {
        WeaponType.Primitive => 0.9f,
        WeaponType.Heavy or WeaponType.Special => 1.2f,
        _ => 1f,
    };

    private static void WritePrices(string root, string asset, IEnumerable<(int Id, float Factor)> items, float[] basePrice, float economy, float increase)
    {
        var t = new CsvTable("item_id", "rarity", "price", "increase_per_wave");
        foreach (var (id, factor) in items)
            for (int r = 0; r < basePrice.Length; r++)
            {
                int price = R(basePrice[r] * economy * factor);
                t.Row(r == 0
                    ? new (string, object?)[] { ("item_id", id), ("rarity", Rarities[r]), ("price", price), ("increase_per_wave", Math.Max(1, R(price * increase))) }
                    : new (string, object?)[] { ("rarity", Rarities[r]), ("price", price), ("increase_per_wave", Math.Max(1, R(price * increase))) });
            }
        t.Write(root, asset);
    }
}
