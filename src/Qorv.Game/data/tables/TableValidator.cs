/*
 * Loads the game's CSV tables through an asset source and gathers each problem as an error with
 * file, line and column, going on after a bad table rather than stopping. Run drives it: the
 * global tables are read first, then checked against each other, then each mode is walked from its
 * config through worlds and maps to waves, and last come row checks over all that was read. The
 * Table method does the loading and keeps each result in a cache by path, which the cross-checks
 * look up. Those checks pass over a table that is absent, because loading has already reported it
 * where it was required.
 */
using System.Globalization;
using Qorv.CsvTools;
using Qorv.Engine.Assets;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// Reads every table of the game data the way the game does and reports each problem with file, line and column:
/// cells that do not convert, missing or empty tables, and references between tables that lead nowhere.
/// </summary>
public sealed partial class TableValidator
{
    /// <summary>
    /// ReadText on this source takes a path with its extension and gives null for a missing file;
    /// the checks here treat null as absence.
    /// </summary>
    private readonly IAssetSource _source;
    /// <summary>
    /// One list shared by all checks: Table hands it to Fill for bad cells, and Run hands it to the
    /// effect and ability row checks, so errors stand in the order they were found.
    /// </summary>
    private readonly List<CsvError> _errors = new();
    /// <summary>
    /// Keyed by asset path without ".csv". A null value means the file was looked for and not
    /// found, which differs from a path not asked for yet, so readers must test the value as well
    /// as the key.
    /// </summary>
    private readonly Dictionary<string, TableAsset?> _read = new(StringComparer.Ordinal);

    public TableValidator(IAssetSource source) => _source = source;

    /// <summary>
    /// This is the live list, not a copy: a caller holding it sees errors appear while Run is
    /// working.
    /// </summary>
    public IReadOnlyList<CsvError> Errors => _errors;
    /// <summary>
    /// Counts files found and filled, one per path, including those that turn out to have no rows;
    /// missing files do not count.
    /// </summary>
    public int TablesRead { get; private set; }

    /// <summary>Global tables: asset path and class. All of them must be present and hold rows.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type)> GlobalTables = new (string, Type)[]
    {
        ("Configs/stats_collection", typeof(StatsCollection)),
        ("Configs/stats_cap_collection", typeof(StatsCapCollection)),
        ("Configs/item_rarity_collection", typeof(ItemRarityCollection)),
        ("Configs/weapon_stats_collection", typeof(WeaponStatsCollection)),
        ("Configs/artifact_stats", typeof(ArtifactStatsCollection)),
        ("Configs/pet_stats_collection", typeof(CharacterStatsCollection)),
        ("Configs/character_stats_collection", typeof(CharacterStatsCollection)),
        ("Configs/npc_stats_collection", typeof(CharacterStatsCollection)),
        ("Configs/hero_action_collection", typeof(CharacterActionCollection)),
        ("Configs/weapon_action_collection", typeof(CharacterActionCollection)),
        ("Configs/pet_action_collection", typeof(CharacterActionCollection)),
        ("Configs/npc_action_collection", typeof(CharacterActionCollection)),
        ("Configs/summon_unit_action_collection", typeof(CharacterActionCollection)),
        ("Configs/hero_default_stats", typeof(CharacterDefaultStatsCollection)),
        ("Configs/weapon_default_stats", typeof(CharacterDefaultStatsCollection)),
        ("Configs/character_purchase_collection", typeof(CharacterPurchaseCollection)),
        ("Configs/pet_purchase_collection", typeof(CharacterPurchaseCollection)),
        ("Configs/weapon_purchase_collection", typeof(WeaponPurchaseCollection)),
        ("Configs/artifact_management", typeof(ArtifactManagementCollection)),
        ("Configs/artifact_parts", typeof(ArtifactPartCollection)),
        ("Configs/character_effect_collection", typeof(CharacterEffectCollection)),
        ("Configs/character_hidden_effect_collection", typeof(CharacterEffectCollection)),
        ("Configs/weapon_effect_collection", typeof(WeaponEffectCollection)),
        ("Configs/artifact_effects", typeof(ArtifactEffectCollection)),
        ("Configs/character_hidden_stats_collection", typeof(CharacterHiddenStatsCollection)),
        ("Configs/character_item_collection", typeof(CharacterItemCollection)),
        ("Configs/effects_collection", typeof(EffectsCollection)),
        ("Configs/character_level_collection", typeof(CharacterLevelCollection)),
        // Enemies' movement, detection and targeting kinds are read from the general table only.
        ("Configs/enemy_action_collection", typeof(CharacterActionCollection)),
        ("Configs/stamina_config_collection", typeof(StaminaConfigCollection)),
        ("Configs/feature/upgrade/weapon_rank_collection", typeof(Qorv.Meta.Inventory.ItemRankCollection)),
        ("Configs/feature/upgrade/artifact_rank_collection", typeof(Qorv.Meta.Inventory.ItemRankCollection)),
        ("Configs/weapon_ascend_collection", typeof(Qorv.Meta.Inventory.WeaponAscendCollection)),
        ("Configs/feature/account/level_account_collection", typeof(Qorv.Meta.Inventory.LevelAccountCollection)),
        (Qorv.Meta.Unlocks.UnlockState.TablePath, typeof(Qorv.Meta.Unlocks.UnlockFeatureCollection)),
    };

    /// <summary>Modes that must ship; the others are checked when their folder exists.</summary>
    public static readonly GameMode[] RequiredModes = { GameMode.Campaign, GameMode.TrialMode, GameMode.Tower, GameMode.Tutorial };

    /// <summary>
    /// The order matters. CheckStats and CheckUnits index the cache directly and would throw if the
    /// global tables had not been requested first, and the map checks look up global stats and
    /// actions. Results pile up in one list, so use a fresh validator per run: a second call would
    /// find the tables cached but add the cross-check errors again.
    /// </summary>
    public IReadOnlyList<CsvError> Run()
    {
        foreach (var (path, type) in GlobalTables) Table(path, type, required: true);
        CheckStats();
        CheckUnits();
        CheckRanks();
        CheckFeatureUnlocks();
        foreach (var mode in Enum.GetValues<GameMode>()) CheckMode(mode);
        CheckModeTables();
        CheckPurchaseUnlocks();
        // Null when the effects table is missing; the ability checks below are still called and
        // receive that null.
        var effectNames = _read.GetValueOrDefault("Configs/effects_collection") as EffectsCollection;
        // Runs last so that the mode, world and map tables read above are covered too. Nothing in
        // this loop may load a table, because adding a path to the cache while it is being
        // enumerated throws.
        foreach (var table in _read.Values)
        {
            // Missing files are cached as null and have no rows to check.
            if (table is null) continue;
            EffectRowChecks.CheckLinkStat(table, _errors);
            AbilityRowChecks.Check(table, effectNames, _errors);
        }
        return _errors;
    }

    private void Error(string file, int line, int column, string message) => _errors.Add(new CsvError(file, line, column, message));

    private void RowError(TableAsset table, int row, string field, string message)
    {
        var src = table.Source;
        int line = src is not null && row < src.RowLines.Length ? src.RowLines[row] : 1;
        Error(src?.File ?? table.TableName + ".csv", line, src?.ColumnOf(field) ?? 1, message);
    }

    /// <summary>Reads one table (once per path), collecting every bad cell; nothing when the file is missing.</summary>
    private TableAsset? Table(string path, Type type, bool required)
    {
        // A path that was missing before is answered here with its cached null, so it is reported
        // at most once. The first request also settles the outcome: if it was optional, a later
        // required request for the same path adds no error. The same holds for the class the table
        // was made with.
        if (_read.TryGetValue(path, out var known)) return known;
        var file = path + ".csv";
        var text = _source.ReadText(file);
        TableAsset? table = null;
        if (text is null)
        {
            if (required) Error(file, 1, 1, "missing table");
        }
        else
        {
            TablesRead++;
            // The type must derive from TableAsset and have a public parameterless constructor, or
            // this throws instead of reporting an error.
            table = (TableAsset)Activator.CreateInstance(type)!;
            table.AssetPath = path;
            table.Fill(text, file, _errors);
            // An empty table is reported even when it was optional: the file may be absent, but if
            // present it must hold rows. The table is still returned, so callers must cope with
            // zero rows.
            if (table.RowCount == 0) Error(file, 1, 1, $"table \"{path}\" has no rows");
        }
        // Stored even when null, which is what lets the direct lookups in CheckStats and
        // CheckUnits work for a missing global table.
        _read[path] = table;
        return table;
    }

    /// <summary>
    /// The cast gives null if the path was first read as another class, so a caller sees the same
    /// result as for a missing file. Required is the default here; optional tables must say so.
    /// </summary>
    private T? Table<T>(string path, bool required = true) where T : TableAsset => Table(path, typeof(T), required) as T;

    /// <summary>
    /// Compares the table with the enum by position, not by lookup: row i must define the stat type
    /// with the i-th lowest value. One row left out near the top therefore shifts all rows below
    /// it, and each of those is reported.
    /// </summary>
    private void CheckStats()
    {
        if (_read["Configs/stats_collection"] is not StatsCollection stats) return;
        var all = Enum.GetValues<StatType>().OrderBy(s => (int)s).ToArray();
        // Stops at the shorter of the two so that a surplus or shortage cannot run past either
        // array; the count check after the loop reports the difference.
        for (int i = 0; i < Math.Min(all.Length, stats.dataGroups.Length); i++)
            if (stats.dataGroups[i].statType != all[i])
                RowError(stats, i, "statType", $"row {i + 1} should define {all[i]}, found {stats.dataGroups[i].statType}");
        if (stats.dataGroups.Length != all.Length)
            Error(stats.Source?.File ?? "", 1, 1, $"{stats.dataGroups.Length} stat rows for {all.Length} stat types");
    }

    /// <summary>Every hero, weapon, artifact and pet has the rows the other global tables keep for it.</summary>
    private void CheckUnits()
    {
        var heroes = _read["Configs/character_stats_collection"] as CharacterStatsCollection;
        var weapons = _read["Configs/weapon_stats_collection"] as WeaponStatsCollection;
        var artifacts = _read["Configs/artifact_stats"] as ArtifactStatsCollection;
        var pets = _read["Configs/pet_stats_collection"] as CharacterStatsCollection;
        // Each Need call pairs the ids of one table with a lookup in another. The ids must be
        // taken from dataGroups in order, without filtering, because Need counts along to find the
        // row to blame.
        Need(heroes, heroes?.dataGroups.Select(r => r.id), "Configs/character_item_collection", (CharacterItemCollection t, int id) => t.dataGroups.Any(r => r.id == id));
        Need(heroes, heroes?.dataGroups.Select(r => r.id), "Configs/character_purchase_collection", (CharacterPurchaseCollection t, int id) => t.GetData(id) is not null);
        Need(heroes, heroes?.dataGroups.Select(r => r.id), "Configs/hero_action_collection", (CharacterActionCollection t, int id) => t.GetData(id) is not null);
        Need(weapons, weapons?.dataGroups.Select(r => r.stats.id), "Configs/weapon_purchase_collection", (WeaponPurchaseCollection t, int id) => t.GetData(id) is not null);
        Need(weapons, weapons?.dataGroups.Select(r => r.stats.id), "Configs/weapon_action_collection", (CharacterActionCollection t, int id) => t.GetData(id) is not null);
        Need(artifacts, artifacts?.dataGroups.Select(r => r.id), "Configs/artifact_management", (ArtifactManagementCollection t, int id) => t.GetData(id) is not null);
        Need(pets, pets?.dataGroups.Select(r => r.id), "Configs/pet_purchase_collection", (CharacterPurchaseCollection t, int id) => t.GetData(id) is not null);
        // The battle level reads its curve at the position of the hero's id, so row i must be hero i.
        if (_read["Configs/character_level_collection"] is CharacterLevelCollection levels && heroes is not null)
        {
            // The id must equal the zero-based position, while the message counts rows from 1: an
            // id of 5 at position 3 is reported as row 4, read as hero 3's curve.
            for (int i = 0; i < levels.dataGroups.Length; i++)
                if (levels.dataGroups[i].id != i)
                    RowError(levels, i, "id", $"row {i + 1} is read as hero {i}'s level curve but says {levels.dataGroups[i].id}");
            // The cast to uint catches negative ids and ids past the end in one comparison: -1
            // becomes 4294967295, which is not below any array length. With 10 curves, ids 0 to 9
            // pass and 10 is reported.
            for (int row = 0; row < heroes.dataGroups.Length; row++)
                if ((uint)heroes.dataGroups[row].id >= (uint)levels.dataGroups.Length)
                    RowError(heroes, row, "id", $"hero {heroes.dataGroups[row].id} has no level curve in Configs/character_level_collection");
        }
        if (_read["Configs/character_item_collection"] is CharacterItemCollection items && weapons is not null)
            for (int i = 0; i < items.dataGroups.Length; i++)
                if (weapons.Peek(items.dataGroups[i].weaponStart) is null)
                    RowError(items, i, "weaponStart", $"hero {items.dataGroups[i].id} starts with weapon {items.dataGroups[i].weaponStart}, which has no stats");
    }

    /// <summary>
    /// Reports each id of the owner that has no match in the table at the given path, placing the
    /// error on the owner's row. It reads from the cache and loads nothing, so the path must have
    /// been read before. T must also be the class the path was read with; otherwise the check is
    /// skipped without an error.
    /// </summary>
    private void Need<T>(TableAsset? owner, IEnumerable<int>? ids, string path, Func<T, int, bool> has) where T : TableAsset
    {
        if (owner is null || ids is null || _read.GetValueOrDefault(path) is not T table) return;
        int row = 0;
        foreach (var id in ids)
        {
            if (!has(table, id)) RowError(owner, row, "id", $"{id} has no row in {path}");
            // Moves on for ids that pass as well, keeping the counter level with the owner's rows.
            row++;
        }
    }

    /// <summary>
    /// Walks one mode from its config down to its maps. An optional mode without a config file is
    /// skipped, but once that file exists its worlds and their tables are required as strictly as
    /// those of a required mode.
    /// </summary>
    private void CheckMode(GameMode mode)
    {
        var name = LoadResourceController.SnakeLower(mode);
        var folder = ModeDataBase.ModesRoot + name + "/";
        bool required = RequiredModes.Contains(mode);
        var config = Table<ModeDataConfig>(folder + name, required);
        if (config is null && !required) return;
        // Read for the errors that loading it reports; no cross-check here uses its rows.
        var consume = Table<ResourceConsumeCollection>(folder + "resource_consume");
        _ = consume;
        // A required mode whose config is missing is still checked as if it had one world, so
        // problems in world 0 show up in the same run.
        int worlds = config?.totalWorld ?? 1;
        for (int w = 0; w < worlds; w++)
        {
            var worldFolder = folder + "world_" + Num(w) + "/";
            var world = Table<WorldData>(worldFolder + "world_" + Num(w));
            // Without the world's data the map count is unknown, so its maps cannot be walked;
            // loading has already reported the missing file.
            if (world is null) continue;
            if (world.worldId != w) RowError(world, 0, "worldId", $"world folder {w} says world {world.worldId}");
            if (mode == GameMode.Campaign) CheckNodeMap(worldFolder, world.totalMap);
            var best = Table<BestBuildMapConfigCollection>(worldFolder + "best_build_map");
            for (int m = 0; m < world.totalMap; m++)
            {
                // Comes before the test for the best-build table so that maps are checked even
                // when that table is missing.
                CheckMap(worldFolder, m);
                if (best is null) continue;
                // Takes the first row for the map, so a second row with the same mapId is not
                // looked at. FindIndex gives -1 when there is none, and the error then goes to the
                // top of the file, as there is no row to point to.
                int row = Array.FindIndex(best.dataGroups, r => r.mapId == m);
                if (row < 0) Error(best.Source!.File, 1, 1, $"no best-build row for map {m}");
                else if (best.dataGroups[row].GetConditionData(ResultType.Win) is null || best.dataGroups[row].GetConditionData(ResultType.Lose) is null)
                    RowError(best, row, "triggerCondition", $"map {m} needs a Win and a Lose condition");
            }
        }
    }

    /// <summary>Every campaign world has its node map, with no more stage nodes than maps.</summary>
    private void CheckNodeMap(string worldFolder, int totalMap)
    {
        if (Table<StructureMapConfig>(worldFolder + StructureMapConfig.FileName) is not { } nodes) return;
        // Problem returns null when the node map fits the world's map count, and otherwise the
        // text to report.
        if (nodes.Problem(totalMap) is { } problem) Error(nodes.Source!.File, 1, 1, problem);
    }

    /// <summary>
    /// Checks one map: its data, the tables it uses, and each wave against those tables. A wrong
    /// mapId or wave count is reported and the rest still runs; with a wave count of zero or less,
    /// the wave loop simply does not execute.
    /// </summary>
    private void CheckMap(string worldFolder, int m)
    {
        var folder = worldFolder + "map_" + Num(m);
        var data = Table<MapData>(folder + "/map_" + Num(m));
        if (data is null) return;
        if (data.mapId != m) RowError(data, 0, "mapId", $"map folder {m} says map {data.mapId}");
        if (data.totalWave <= 0) RowError(data, 0, "totalWave", "a map needs at least one wave");

        // Keyed by bare table name, so the checks below need not know whether a table came from
        // the map or from its world.
        var tables = new Dictionary<string, TableAsset>(StringComparer.Ordinal);
        foreach (var (tableName, type) in MapModelData.Tables)
        {
            // The map's own table wins over the world's as a whole; rows are not merged. Both are
            // requested as optional because either may be absent, and the error below is raised
            // when neither exists. A world table shared by several maps is loaded once through the
            // cache.
            var own = Table(folder + "/config/" + tableName, type, required: false);
            var table = own ?? Table(worldFolder + "config/" + tableName, type, required: false);
            if (table is null) Error(folder + "/config/" + tableName + ".csv", 1, 1, $"missing table \"{tableName}\" (neither the map nor its world has it)");
            else tables[tableName] = table;
        }

        CheckChallengeKinds(tables.GetValueOrDefault("mini_challenge_rate") as MiniChallengeCollection);
        var enemies = tables.GetValueOrDefault("enemy_stats") as EnemyStatsCollection;
        var actions = tables.GetValueOrDefault("enemy_action_collection") as CharacterActionCollection;
        var waves = tables.GetValueOrDefault("wave_management") as WaveManagementCollection;
        var rewards = tables.GetValueOrDefault("reward_map") as RewardMapCollection;
        var arena = tables.GetValueOrDefault("arena_map") as ArenaMapCollection;
        CheckArena(arena);
        // The arena's first row is the one used; null for a missing or empty table, which turns
        // off the wall check below.
        var arenaData = arena is { RowCount: > 0 } ? arena.dataGroups[0] : null;
        // Waves count from 0 in folder names and in the wave and reward lookups: a map with 3
        // waves needs wave_0, wave_1 and wave_2.
        for (int n = 0; n < data.totalWave; n++)
        {
            var spawn = Table<SpawnEnemyCollection>(folder + "/wave_" + Num(n) + "/spawn_enemy");
            // The farthest spawn must stay at least 1 inside half the arena's side. In an arena of
            // 20 the limit is 20 / 2 - 1 = 9: distance 7 with spread 2 passes, while 7 with spread
            // 3 gives 10 and is reported.
            if (spawn is not null && arenaData is not null)
                for (int i = 0; i < spawn.dataGroups.Length; i++)
                    if (spawn.dataGroups[i].spawnDistance + spawn.dataGroups[i].enemySpace > arenaData.mapSize / 2 - 1)
                        RowError(spawn, i, "spawnDistance", $"spawn point {spawn.dataGroups[i].spawnDistance} plus its spread {spawn.dataGroups[i].enemySpace} reaches the walls of the {arenaData.mapSize} arena");
            if (spawn is not null && enemies is not null)
                for (int i = 0; i < spawn.dataGroups.Length; i++)
                {
                    var s = spawn.dataGroups[i];
                    var enemy = enemies.GetData(s.enemyId);
                    // Rarity is tested when the enemy exists, so an unknown enemy yields one error
                    // for that cause instead of two.
                    if (enemy is null) RowError(spawn, i, "enemyId", $"enemy {s.enemyId} has no row in {enemies.TableName}");
                    else if (enemy.GetData(s.rarity) is null) RowError(spawn, i, "rarity", $"enemy {s.enemyId} has no {s.rarity} stats in {enemies.TableName}");
                    if (s.spawnNumber <= 0) RowError(spawn, i, "spawnNumber", "spawn number must be positive");
                }
            // These errors name the wave and the map folder because the table may belong to the
            // world, in which case the file alone would not say which map lacks the row.
            if (waves is not null && waves.GetWaveData(n) is null) Error(waves.Source!.File, 1, 1, $"no wave_management row for wave {n} of {folder}");
            if (rewards is not null && rewards.GetData(n) is null) Error(rewards.Source!.File, 1, 1, $"no reward_map row for wave {n} of {folder}");
        }
        if (enemies is not null && actions is not null)
            for (int i = 0; i < enemies.dataGroups.Length; i++)
                if (actions.GetData(enemies.dataGroups[i].id) is null)
                    RowError(enemies, i, "id", $"enemy {enemies.dataGroups[i].id} has no row in {actions.TableName}");
        // Checked in addition to the table from the map or world: an enemy needs a row in both, as
        // its movement comes from the general one.
        if (enemies is not null && _read.GetValueOrDefault("Configs/enemy_action_collection") is CharacterActionCollection general)
            for (int i = 0; i < enemies.dataGroups.Length; i++)
                if (general.GetData(enemies.dataGroups[i].id) is null)
                    RowError(enemies, i, "id", $"enemy {enemies.dataGroups[i].id} has no row in {general.TableName}, so it would not move");
        // The ids come from the global stats tables, so each weapon and artifact in them needs a
        // price in the table that applies to this map. Null ids, when the stats table is missing,
        // make CheckPrices return at once.
        CheckPrices(tables.GetValueOrDefault("weapon_price") as ItemPriceCollection, _read.GetValueOrDefault("Configs/weapon_stats_collection") is WeaponStatsCollection ws ? ws.dataGroups.Select(r => r.stats.id) : null);
        CheckPrices(tables.GetValueOrDefault("artifact_price") as ItemPriceCollection, _read.GetValueOrDefault("Configs/artifact_stats") is ArtifactStatsCollection ar ? ar.dataGroups.Select(r => r.id) : null);
        CheckEconomy(tables, data.totalWave, folder);
    }

    // The tile filler never draws the last tile listed, so two tiles in use need three listed.
    /// <summary>The tower's and trial's own tables: a preset names a hero, weapons and artifacts the unit tables
    /// have and a map of the trial mode.</summary>
    private void CheckModeTables()
    {
        // These two are loaded for their reading errors alone; the presets below also have their
        // references followed.
        Table<Qorv.Battle.Flow.TowerCollection>("Configs/feature/tower/tower_collection");
        Table<Qorv.Battle.Flow.TrialModeRewardCollection>("Configs/feature/trial_mode/trial_reward_collection");
        var presets = Table<Qorv.Battle.Flow.TrialModePresetCollection>("Configs/feature/trial_mode/trial_preset_collection");
        if (presets is null) return;
        var heroes = _read.GetValueOrDefault("Configs/character_stats_collection") as CharacterStatsCollection;
        var weapons = _read.GetValueOrDefault("Configs/weapon_stats_collection") as WeaponStatsCollection;
        var artifacts = _read.GetValueOrDefault("Configs/artifact_stats") as ArtifactStatsCollection;
        var trial = ModeDataBase.ModesRoot + LoadResourceController.SnakeLower(GameMode.TrialMode) + "/";
        for (int row = 0; row < presets.dataGroups.Length; row++)
        {
            var preset = presets.dataGroups[row];
            // Each reference is checked when the unit table it points to was loaded. If that table
            // is missing, its own error stands and the presets are not blamed for it.
            if (heroes is not null && heroes.GetData(preset.heroId) is null) RowError(presets, row, "heroId", $"preset {preset.id} names hero {preset.heroId}, which has no stats");
            if (preset.weapons.Length == 0) RowError(presets, row, "weaponId", $"preset {preset.id} has no weapon");
            foreach (var w in preset.weapons)
                if (weapons is not null && weapons.Peek(w.weaponId) is null) RowError(presets, row, "weaponId", $"preset {preset.id} names weapon {w.weaponId}, which has no stats");
            foreach (var a in preset.artifacts)
                if (artifacts is not null && artifacts.GetData(a.artifactId) is null) RowError(presets, row, "artifactId", $"preset {preset.id} names artifact {a.artifactId}, which has no stats");
            // Builds the file name by the same folder scheme as CheckMode and CheckMap: world 0,
            // map 2 gives world_0/map_2/map_2.csv under the trial folder. The extension is added
            // here because the file is asked for directly instead of through Table, so this test
            // neither parses it nor adds to TablesRead.
            var map = trial + "world_" + Num(preset.worldId) + "/map_" + Num(preset.mapId) + "/map_" + Num(preset.mapId) + ".csv";
            if (_source.ReadText(map) is null) RowError(presets, row, "mapId", $"preset {preset.id} names trial world {preset.worldId}, map {preset.mapId}, which has no map");
        }
    }

    /// <summary>Every mini-challenge kind a wave can roll needs its class.</summary>
    private void CheckChallengeKinds(MiniChallengeCollection? rates)
    {
        // A missing table was already reported by CheckMap when neither the map nor its world had
        // it.
        if (rates is null) return;
        for (int row = 0; row < rates.dataGroups.Length; row++)
            foreach (var rate in rates.dataGroups[row].miniChallengeRates)
                if (Qorv.Battle.Flow.MiniChallengeFactory.Get(rate.miniChallengeType) is null)
                    RowError(rates, row, "miniChallengeType", $"the mini challenge {rate.miniChallengeType} has no class");
    }

    /// <summary>
    /// Tests the first row's size, tiles and decorations, then its sprite names. An empty table
    /// returns early, since loading has reported it and there is no row to index.
    /// </summary>
    private void CheckArena(ArenaMapCollection? arena)
    {
        if (arena is null || arena.RowCount == 0) return;
        var a = arena.dataGroups[0];
        if (a.mapSize < 10) RowError(arena, 0, "mapSize", $"an arena of side {a.mapSize} leaves no room to move");
        if (a.wallSprite.Length == 0) RowError(arena, 0, "wallSprite", "the arena has no wall sprite");
        if (a.floorTiles.Length < 3) RowError(arena, 0, "floorTiles", "an arena needs at least 3 floor tiles listed (the last one is never drawn)");
        // The tile count is a quarter of the side, rounded with halves going to the even number,
        // and tiles times size must reach the side plus 14, with 0.01 of slack for fractions. For
        // a side of 40 there are 10 tiles and 53.99 is needed, so size 5 gives 50 and is reported,
        // while 6 gives 60 and passes. A side of 42 gives 10.5, which rounds to 10 and not 11.
        if (a.tileSize * Math.Round(a.mapSize / 4, MidpointRounding.ToEven) < a.mapSize + 14 - 0.01)
            RowError(arena, 0, "tileSize", $"tiles of {a.tileSize} do not cover the {a.mapSize} arena and its margin");
        if (a.decorConfigs.Length == 0) RowError(arena, 0, "decorTemplates", "the arena has no decorations");
        foreach (var d in a.decorConfigs)
            if (d.decorTemplates.Length == 0 || d.numberOfObjects <= 0) RowError(arena, 0, "decorTemplates", "a decoration placer needs templates and a count");
        if (BattleSprites() is not { } sprites) return;
        // Each name travels with the field it came from, so that an unknown sprite is reported at
        // that field's column.
        var names = new List<(string Field, string Name)> { ("wallSprite", a.wallSprite) };
        foreach (var tile in a.floorTiles) names.Add(("floorTiles", tile));
        foreach (var d in a.decorConfigs)
            foreach (var decor in d.decorTemplates) names.Add(("decorTemplates", decor));
        foreach (var (field, name) in names)
            if (!sprites.Contains(name)) RowError(arena, 0, field, $"\"{name}\" is no sprite of the battle atlas");
    }

    /// <summary>
    /// Unlike the table paths, this one carries its extension and goes straight to ReadText.
    /// </summary>
    public const string BattleAtlasPath = "Graphics/battle_atlas.json";
    private HashSet<string>? battleSprites;
    /// <summary>
    /// Needed beside the set because null there can mean either not read yet or no manifest.
    /// </summary>
    private bool battleSpritesRead;

    // The arena's walls, tiles and decorations are drawn from the battle atlas; without its manifest nothing is checked.
    private HashSet<string>? BattleSprites()
    {
        if (battleSpritesRead) return battleSprites;
        // Set before the read, so a missing manifest is looked for once and later calls return
        // null without asking the source again.
        battleSpritesRead = true;
        if (_source.ReadText(BattleAtlasPath) is not { } json) return null;
        var manifest = Qorv.Engine.Atlas.AtlasManifest.Parse(json);
        battleSprites = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in manifest.Sprites)
        {
            battleSprites.Add(sprite.Name);
            // An arena may name a sprite by an alias, so aliases count as known names. The
            // comparison is ordinal: a difference in case makes a name unknown.
            if (sprite.Aliases is { } aliases) battleSprites.UnionWith(aliases);
        }
        return battleSprites;
    }

    /// <summary>
    /// Checks both directions: each id given must have a price row, and each rarity price in the
    /// table must be above zero with a growth per wave of zero or more. A flat price, with an
    /// increase of 0, is therefore allowed.
    /// </summary>
    private void CheckPrices(ItemPriceCollection? prices, IEnumerable<int>? ids)
    {
        if (prices is null || ids is null) return;
        foreach (var id in ids)
            if (prices.GetData(id) is null) Error(prices.Source!.File, 1, 1, $"no price row for item {id}");
        for (int i = 0; i < prices.dataGroups.Length; i++)
            foreach (var p in prices.dataGroups[i].weaponRarityPrice)
                if (p.price <= 0 || p.increasePerWave < 0) RowError(prices, i, "price", $"item {prices.dataGroups[i].itemId} {p.rarity}: price must be positive");
    }

    /// <summary>
    /// Formats with the invariant culture so that folder and file names do not depend on the
    /// machine's regional settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
