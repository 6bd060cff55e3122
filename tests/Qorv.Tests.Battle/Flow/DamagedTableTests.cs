using Qorv.Data;
using Qorv.Engine.Assets;
using Qorv.Tests.Tables;

namespace Qorv.Tests.Flow;

/// <summary>
/// Damaged copies of the first map's and the units' tables, one cell or one file each: the validator refuses every one at its
/// file, line and column, and a battle started over it anyway stops at its start with a logged data error naming
/// the same place, instead of a timer on NaN, a loop that never ends or a quietly wrong number.
/// </summary>
public sealed class DamagedTableTests
{
    private const string Map = "Configs/core_game/game_mode/campaign/world_0/map_0/";
    private const string Waves = Map + "config/wave_management.csv";
    private const string Spawn = Map + "wave_0/spawn_enemy.csv";
    private const string Arena = Map + "config/arena_map.csv";
    private const string Enemies = Map + "config/enemy_stats.csv";
    private const string Drops = Map + "config/enemy_drop_value.csv";
    private const string Rewards = Map + "config/reward_map.csv";
    private const string MapData = Map + "map_0.csv";
    // The units' own tables: the hero's health, a weapon's cooldown, a shot's speed, an enemy attack's cooldown.
    private const string Heroes = "Configs/character_stats_collection.csv";
    private const string Weapons = "Configs/weapon_stats_collection.csv";
    private const string WeaponActions = "Configs/weapon_action_collection.csv";
    private const string EnemyActions = "Configs/enemy_action_collection.csv";
    private const string Empty = "<empty>", HeaderOnly = "<header>";

    // File, line (from 1), column (the file's header name, null for a whole-file damage), the new cell.
    public static TheoryData<string, int, string?, string> Damages => new()
    {
        { Waves, 2, "wave_time", "NaN" },
        { Waves, 2, "wave_time", "1e9" },
        { Waves, 2, "wave_time", "-5" },
        { Waves, 2, "tree_frequency", "Infinity" },
        { Spawn, 2, "spawn_number", "100000" },
        { Spawn, 2, "spawn_delay", "NaN" },
        { Spawn, 2, "spawn_distance", "NaN" },
        { Spawn, 2, "max_number_spawn_id", "-1" },
        { Spawn, 2, "rarity", "Shiny" },
        { Spawn, 2, "enemy_id", "55" },
        { Spawn, 1, null, Empty },
        { Spawn, 1, null, HeaderOnly },
        { Arena, 2, "map_size", "NaN" },
        { Arena, 2, "map_size", "-36" },
        { Arena, 2, "number_of_objects", "100000000" },
        { Enemies, 2, "base_value", "NaN" },
        { Enemies, 2, "base_value", "-100" },
        { Enemies, 2, "base_value", "0" },
        { Enemies, 3, "base_value", "1e30" },
        { Drops, 2, "number", "-50" },
        { Rewards, 2, "number", "-1000" },
        { MapData, 2, "total_wave", "50" },
        { Heroes, 2, "base_value", "NaN" },
        { Weapons, 3, "base_value", "0" },
        { Weapons, 3, "base_value", "NaN" },
        { WeaponActions, 2, "value", "-12" },
        { EnemyActions, 2, "value", "0" },
    };

    private static string Damage(string text, int line, string? column, string value)
    {
        if (value == Empty) return "";
        var lines = text.Split('\n');
        if (value == HeaderOnly) return lines[0] + "\n";
        int at = Array.IndexOf(lines[0].TrimEnd('\r').Split(','), column);
        Assert.True(at >= 0, $"no column {column}");
        var cells = lines[line - 1].TrimEnd('\r').Split(',');
        cells[at] = value;
        lines[line - 1] = string.Join(',', cells);
        return string.Join('\n', lines);
    }

    private static (PackagedWithReplacedFiles Assets, string Place) Damaged(string file, int line, string? column, string value)
    {
        var packaged = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        var text = packaged.ReadText(file)!;
        int col = column is null ? 1 : Array.IndexOf(text.Split('\n')[0].TrimEnd('\r').Split(','), column) + 1;
        return (new PackagedWithReplacedFiles((file, Damage(text, line, column, value))), $"{file}:{line}:{col}:");
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheValidatorRefusesTheDamageAtItsPlace(string file, int line, string? column, string value)
    {
        var (assets, place) = Damaged(file, line, column, value);

        var errors = new TableValidator(assets).Run().Select(e => e.ToString()).ToArray();

        Assert.Contains(errors, e => e.StartsWith(place, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABattleOverTheDamageStopsAtItsStartWithADataError(string file, int line, string? column, string value)
    {
        var (assets, place) = Damaged(file, line, column, value);
        using var world = new BattleWorld(assets);
        world.Host.ExpectLoggedErrors("Data error");
        // The loader names the asset it could not read before the battle reports the cell.
        world.Host.ExpectLoggedErrors(file[..^4]);

        world.Start();

        Assert.Contains(world.Errors, e => e.Contains("Data error") && e.Contains(place, StringComparison.Ordinal));
        Assert.Equal(0, world.Count(Qorv.App.GameEvents.CreateWave));
    }

    [Fact]
    public void TheDataErrorShowsTheStartUpErrorTextOverTheBattleAndItsAnswerLeavesForHome()
    {
        var (assets, place) = Damaged(Waves, 2, "wave_time", "NaN");
        using var world = new BattleWorld(assets);
        world.Host.ExpectLoggedErrors("Data error");
        world.Host.ExpectLoggedErrors(Waves[..^4]);
        int left = 0;
        Qorv.Engine.Events.EventBus.AddListener(Qorv.App.GameEvents.LeaveGameplay, _ => left++);
        // The way home loads the home scene; an empty one stands in.
        if (!Qorv.Engine.Scene.SceneManager.IsRegistered(nameof(Qorv.App.SceneName.Home)))
            Qorv.Engine.Scene.SceneManager.Register(nameof(Qorv.App.SceneName.Home), static () => { });

        world.Start();
        world.Host.RunFrames(5);

        var ui = Qorv.UI.UIController.Instance;
        Assert.Equal(Qorv.UI.ScreenIds.PopupConfirmWindow, ui.CurrentWindow?.ScreenId);
        var question = (Qorv.UI.PopupConfirmProperties)ui.Frame!.windowLayer!.GetScreen(Qorv.UI.ScreenIds.PopupConfirmWindow)!.Record;
        Assert.Contains($"{Waves}, line 2, column 2", question.message);
        question.actionConfirm!();
        Assert.Equal(1, left);
    }
}
