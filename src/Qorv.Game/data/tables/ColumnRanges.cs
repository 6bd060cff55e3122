using System.Globalization;

namespace Qorv.Data;

/// <summary>
/// The allowed values of every numeric column of every table, in one place. The table reader checks each
/// number it reads against them, so the validator reports a value out of range with file, line and column, and
/// the game refuses the table at run time instead of running a timer on NaN or a loop on a huge count.
/// A column named nowhere here gets the default rule: a finite number within ±<see cref="DefaultLimit"/>.
/// Rules are looked up by table and column (the file's own names), then by column in any table. A rule keyed by
/// a sibling column (the stat or parameter a row sets) is checked before the column's own rule.
/// To add a column: add a line below; a column whose number drives a loop, an allocation or a timer needs an
/// upper bound of its own.
/// </summary>
public static class ColumnRanges
{
    public const double DefaultLimit = 1_000_000;

    public readonly record struct Range(double Min, double Max, string Meaning)
    {
        public bool Holds(double value) => double.IsFinite(value) && value >= Min && value <= Max;

        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"{Min:0.####} to {Max:0.####} ({Meaning})");
    }

    private static readonly Range Default = new(-DefaultLimit, DefaultLimit, "any finite number");
    private const string AnyTable = "*";

    // Tables whose rows are a unit's own stats (not bonuses added to others): a unit needs health.
    private static readonly string[] UnitStatTables =
        ["character_stats_collection", "enemy_stats", "pet_stats_collection", "npc_stats_collection", "tree_stats"];
    private static readonly string[] ActionTables =
    [
        "hero_action_collection", "weapon_action_collection", "pet_action_collection", "npc_action_collection",
        "summon_unit_action_collection", "enemy_action_collection",
    ];

    private static readonly Dictionary<(string Table, string Column), Range> Columns = new()
    {
        // Any table.
        [(AnyTable, "id")] = new(0, 100_000, "a row's id"),
        [(AnyTable, "item_id")] = new(0, 100_000, "an item's id"),
        [(AnyTable, "enemy_id")] = new(0, 100_000, "an enemy's id"),
        [(AnyTable, "wave")] = new(0, 99, "a wave of a map, from 0"),
        [(AnyTable, "rate")] = new(0, 10_000, "a weight or chance, never negative"),
        [(AnyTable, "number")] = new(0, DefaultLimit, "an amount given, never negative"),
        [(AnyTable, "price")] = new(0, DefaultLimit, "a price, never negative"),
        [(AnyTable, "increase_per_wave")] = new(0, DefaultLimit, "a price step, never negative"),
        // A price, a number of videos, or a map's stage id (world x 1000000 + map x 1000) for a map unlock.
        [(AnyTable, "unlock_value")] = new(0, 100_000_000, "an unlock price, video count or stage id, never negative"),
        [(AnyTable, "order")] = new(0, 10_000, "a place in a list"),

        // A map's waves: their lengths run the wave timers and the countdown.
        [("wave_management", "wave_time")] = new(1, 600, "seconds a wave lasts"),
        // Zero or below means no trees in that wave.
        [("wave_management", "tree_frequency")] = new(-1, 600, "seconds between trees; 0 or -1 means none"),
        [("wave_management", "tree_rate")] = new(0, 1, "a chance"),
        [("wave_management", "best_build_rate")] = new(0, 1, "a chance"),

        // A wave's spawn rows: counts spawn units one by one, times run timers.
        [("spawn_enemy", "spawn_number")] = new(1, 200, "enemies one spawn point sends"),
        [("spawn_enemy", "max_number_spawn_id")] = new(1, 200, "enemies of one spawn point standing at once"),
        [("spawn_enemy", "spawn_delay")] = new(0, 600, "seconds into the wave"),
        [("spawn_enemy", "indicator_time")] = new(0, 30, "seconds the warning blinks"),
        [("spawn_enemy", "spawn_distance")] = new(0, 100, "world units from the hero"),
        [("spawn_enemy", "enemy_space")] = new(0, 50, "world units between the enemies of a point"),
        [("spawn_enemy", "spawn_angle")] = new(0, 360, "degrees"),
        [("spawn_enemy", "candy_drop_per_enemy")] = new(0, 10_000, "crystals an enemy drops"),
        [("spawn_enemy", "crate_drop_rate")] = new(0, 1, "a chance"),
        [("spawn_enemy", "heart_drop_rate")] = new(0, 1, "a chance"),
        [("spawn_enemy", "rate_fragment")] = new(0, 1, "a chance"),
        [("spawn_enemy", "rate_gold")] = new(0, 1, "a chance"),

        // The arena: its size lays the floor tiles and walls, the counts place decorations one by one.
        [("arena_map", "map_size")] = new(10, 200, "world units across"),
        [("arena_map", "number_of_objects")] = new(0, 500, "decorations a placer scatters"),
        [("arena_map", "min_radius")] = new(0, 50, "world units"),
        [("arena_map", "max_radius")] = new(0, 50, "world units"),
        [("arena_map", "tile_size")] = new(0.5, 50, "world units"),
        [("arena_map", "wall_offset")] = new(0, 20, "world units"),

        // Modes, worlds and maps: counts name folders that are read one by one.
        [("map", "total_wave")] = new(1, 30, "waves of the map"),
        [("map", "map_id")] = new(0, 999, "the map's number"),
        [("world", "total_map")] = new(1, 100, "maps of the world"),
        [("world", "world_id")] = new(0, 99, "the world's number"),
        [(AnyTable, "total_world")] = new(1, 20, "worlds of the mode"),

        // What the player is given or pays: never negative.
        [("reward_map", "resource_id")] = new(0, 100_000, "a currency or item id"),
        [("first_clear_rewards", "res_number")] = new(0, DefaultLimit, "an amount given"),
        [("first_clear_rewards", "res_id")] = new(0, 100_000, "a currency or item id"),
        [("reroll_price", "reroll_price")] = new(0, DefaultLimit, "a price"),
        [("reroll_price", "multiply_per_use")] = new(1, 10, "a price factor per reroll"),
        [("reward_multiply", "number")] = new(1, 100, "a reward factor"),
        [("tree_drop", "gold_value")] = new(0, DefaultLimit, "gold a tree drops"),
        [("tree_drop", "candy")] = new(0, 10_000, "crystals a tree drops"),
        [("tree_drop", "heart_value")] = new(0, 1, "a share of the hero's health"),
        [("character_level_collection", "exp_require")] = new(1, DefaultLimit, "experience to the next level"),
        [("character_level_collection", "exp_step")] = new(0, DefaultLimit, "experience added per level"),
        [("stamina_config_collection", "max_stamina")] = new(0, 10_000, "stamina"),
        [("stamina_config_collection", "time_cooldown")] = new(1, 86_400, "seconds per stamina point"),
        // -1 means none.
        [("character_item_collection", "item_start")] = new(-1, 100_000, "an item id; -1 means none"),
    };

    // Resource consume rows are prices and counts of the revive and reroll currencies.
    private static readonly string[] ResourceConsumeColumns =
        ["gem_revive", "number", "reroll_currency_number", "revive_currency_number", "step_revive", "resource_id"];

    /// <summary>Rules keyed by the stat (or parameter) a row sets: table, column, key column, key, range.</summary>
    private static readonly Dictionary<(string Table, string Column, string Key), Range> Keyed = BuildKeyed();

    private static Dictionary<(string, string, string), Range> BuildKeyed()
    {
        var keyed = new Dictionary<(string, string, string), Range>();
        foreach (var table in UnitStatTables)
        {
            keyed[(table, "base_value", "Hp")] = new(1, 10_000_000, "a unit's health");
            keyed[(table, "base_value", "BaseDamage")] = new(0, 100_000, "damage per hit");
        }
        keyed[("weapon_stats_collection", "base_value", "Cooldown")] = new(0.05, 600, "seconds between shots");
        keyed[("weapon_stats_collection", "base_value", "BaseDamage")] = new(0, 100_000, "damage per hit");
        foreach (var table in ActionTables)
        {
            keyed[(table, "value", "Cooldown")] = new(0.05, 600, "seconds between uses");
            keyed[(table, "value", "Speed")] = new(0, 1_000, "world units per second");
            keyed[(table, "value", "Number")] = new(0, 200, "a count");
            keyed[(table, "value", "Count")] = new(0, 200, "a count");
            keyed[(table, "value", "Duration")] = new(0, 600, "seconds");
            keyed[(table, "value", "Time")] = new(0, 600, "seconds");
        }
        return keyed;
    }

    /// <summary>Key columns a keyed rule reads in the same row.</summary>
    public static readonly string[] KeyColumns = ["stat_type", "param"];

    /// <summary>The table name rules go by: the file's name without folders, extension and a trailing number
    /// ("map_3" is "map").</summary>
    public static string TableOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        int cut = name.LastIndexOf('_');
        if (cut > 0 && cut < name.Length - 1 && name.AsSpan(cut + 1).IndexOfAnyExceptInRange('0', '9') < 0) name = name[..cut];
        return name;
    }

    /// <summary>The rule of a column; <paramref name="key"/> is the value of the row's key column, if any.</summary>
    public static Range For(string table, string column, string? key = null)
    {
        if (key is not null && Keyed.TryGetValue((table, column, key), out var byKey)) return byKey;
        if (Columns.TryGetValue((table, column), out var own)) return own;
        if (table == "resource_consume" && Array.IndexOf(ResourceConsumeColumns, column) >= 0)
            return new(0, DefaultLimit, "a price or count, never negative");
        return Columns.TryGetValue((AnyTable, column), out var any) ? any : Default;
    }

    /// <summary>Null when the number is allowed, else what is wrong in the table's words.</summary>
    public static string? Check(string file, string column, string? key, double value) => CheckIn(TableOf(file), column, key, value);

    /// <summary>As <see cref="Check"/> with the table name already worked out (<see cref="TableOf"/>).</summary>
    public static string? CheckIn(string table, string column, string? key, double value)
    {
        var range = For(table, column, key);
        if (range.Holds(value)) return null;
        var what = key is null ? column : column + " of " + key;
        return double.IsFinite(value)
            ? string.Create(CultureInfo.InvariantCulture, $"{what} {(Math.Abs(value) < 1e7 ? value.ToString("0.######", CultureInfo.InvariantCulture) : value.ToString("G6", CultureInfo.InvariantCulture))} is out of range: {range.Describe()}")
            : string.Create(CultureInfo.InvariantCulture, $"{what} must be a number, not {value}: {range.Describe()}");
    }
}
