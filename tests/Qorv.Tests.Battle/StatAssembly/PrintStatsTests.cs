/*
 * Runs the print-stats command in process through Program.Main and judges it by exit code and
 * printed text. ShippedUnits builds the cases from the shipped tables, and Run captures the
 * console around each call. Success is exit code 0 with a base and an assembled table; bad
 * arguments give 2 and the usage line.
 */
using Qorv.Data;

namespace Qorv.Tests.StatAssembly;

/// <summary>The developer command over the shipped tables: every hero, weapon and pet, and the enemies of every campaign map.</summary>
public class PrintStatsTests
{
    /// <summary>
    /// The console writers belong to the whole process, so they are swapped for one call only and
    /// put back even when Main throws.
    /// </summary>
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Tuple elements are evaluated left to right, so Main has finished writing before the
            // two texts are read.
            return (Qorv.Tools.Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Cases come from the tables themselves, so a unit added there is tested without touching this
    /// code.
    /// </summary>
    public static TheoryData<string, int, string?, string?> ShippedUnits()
    {
        var data = new TheoryData<string, int, string?, string?>();
        var assets = new Qorv.Engine.Assets.FolderAssetSource();
        foreach (var row in Qorv.Tests.Tables.Tables.Read<CharacterStatsCollection>(assets.ReadText("Configs/character_stats_collection.csv")!).dataGroups)
            data.Add("hero", row.id, null, null);
        foreach (var row in Qorv.Tests.Tables.Tables.Read<WeaponStatsCollection>(assets.ReadText("Configs/weapon_stats_collection.csv")!).dataGroups)
            data.Add("weapon", row.stats.id, "Legend", null);
        foreach (var row in Qorv.Tests.Tables.Tables.Read<CharacterStatsCollection>(assets.ReadText("Configs/pet_stats_collection.csv")!).dataGroups)
            data.Add("pet", row.id, null, null);
        // Covers maps 0 to 7 of world 0, asking for enemy 0 on each.
        for (int map = 0; map < 8; map++) data.Add("enemy", 0, "Common", "0:" + map);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedUnits))]
    public void Every_shipped_unit_assembles(string kind, int id, string? rarity, string? map)
    {
        using var scope = new AssemblyScope();
        var args = new List<string> { "print-stats", kind, id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (rarity is not null) args.Add(rarity);
        if (map is not null) args.Add(map);
        var (code, output, errors) = Run(args.ToArray());
        // The captured error text becomes the failure message, since the console itself shows
        // nothing.
        Assert.True(code == 0, errors);
        Assert.Contains("main stats (base)", output);
        Assert.Contains("Assembled table", output);
    }

    /// <summary>
    /// One case each for an unknown kind, an id that is not a number and an unknown rarity.
    /// </summary>
    [Theory]
    [InlineData("dragon", "0")]
    [InlineData("hero", "x")]
    [InlineData("hero", "0", "Shiny")]
    public void Bad_arguments_are_a_usage_error(params string[] rest)
    {
        using var scope = new AssemblyScope();
        var (code, _, errors) = Run(new[] { "print-stats" }.Concat(rest).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("usage: print-stats", errors);
    }
}
