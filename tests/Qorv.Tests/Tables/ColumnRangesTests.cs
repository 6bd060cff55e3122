using Qorv.CsvTools;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>The declared column ranges, as the table reader applies them to the numbers it reads.</summary>
public sealed class ColumnRangesTests
{
    private const string Waves = "Configs/core_game/game_mode/campaign/world_0/map_3/config/wave_management.csv";

    // File, column, the row's stat or parameter, the value, and a fragment of the refusal (null: allowed).
    public static TheoryData<string, string, string?, double, string?> Cells => new()
    {
        { Waves, "wave_time", null, 30, null },
        { Waves, "wave_time", null, double.NaN, "wave_time must be a number, not NaN" },
        { Waves, "wave_time", null, 1e9, "wave_time 1E+09 is out of range: 1 to 600" },
        // A tree frequency of -1 means no trees: the range says so.
        { Waves, "tree_frequency", null, -1, null },
        { "Configs/core_game/game_mode/campaign/world_0/map_3/map_3.csv", "total_wave", null, 50, "total_wave 50 is out of range" },
        { "x/config/enemy_drop_value.csv", "number", null, -50, "never negative" },
        { "x/config/enemy_stats.csv", "base_value", "Hp", 0, "base_value of Hp 0 is out of range" },
        { "x/config/enemy_stats.csv", "base_value", "BaseDamage", 1e30, "base_value of BaseDamage 1E+30 is out of range: 0 to 100000" },
        // The same column of another stat follows its own rule: a negative speed is a penalty.
        { "x/config/enemy_stats.csv", "base_value", "MoveSpeed", -56, null },
        { "Configs/weapon_action_collection.csv", "value", "Speed", -12, "value of Speed -12" },
        { "Configs/weapon_stats_collection.csv", "base_value", "Cooldown", 0, "seconds between shots" },
        // A column nobody declared gets the default rule.
        { "Configs/some_new_table.csv", "new_column", null, 12.5, null },
        { "Configs/some_new_table.csv", "new_column", null, double.PositiveInfinity, "must be a number" },
        { "Configs/some_new_table.csv", "new_column", null, 1e12, "out of range" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void ANumberIsAllowedOrRefusedInTheTablesWords(string file, string column, string? key, double value, string? refusal)
    {
        var message = ColumnRanges.Check(file, column, key, value);
        if (refusal is null) Assert.Null(message);
        else Assert.Contains(refusal, message);
    }

    [Fact]
    public void TheReaderRefusesACellOutOfRangeAtItsLineAndColumnNamingTheFilesColumn()
    {
        const string csv = "wave,wave_time,tree_frequency,tree_rate,tree_luck_bonus,best_build_rate\n0,20,12,0.35,true,0.08\n1,NaN,12,0.35,true,0.08\n2,x,12,0.35,true,0.08\n";
        var errors = new List<CsvError>();

        CsvReader.Deserialize<WaveManagementData>(csv, Waves, errors);

        Assert.Equal([(3, 2), (4, 2)], errors.Select(e => (e.Line, e.Column)));
        Assert.Contains("wave_time must be a number", errors[0].Message);
        Assert.Contains("for wave_time", errors[1].Message);
    }
}
