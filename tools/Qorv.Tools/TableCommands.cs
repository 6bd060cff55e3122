/*
 * Implements tool commands that check balance tables, generate them, or print one map as text.
 * Each command takes the raw argument array, picks out its values through Option and returns an
 * exit code: 0 for success, 1 when the data has problems or lacks the requested map, 2 when the
 * arguments do not suffice. PrintMap works through static state in LoadResourceController and
 * ModeManager, then hands the map it finds to MapReport, which only builds a string.
 */
using System.Globalization;
using Qorv.Engine.Assets;
using Qorv.Tools.Content;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tools;

internal static class TableCommands
{
    /// <summary>
    /// Takes the argument right after the first exact match of name. Both a missing option and one
    /// that comes last give null, so {"--map", "3"} yields "3" and {"--map"} yields null.
    /// </summary>
    public static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static FolderAssetSource Assets(string[] args) => new(Option(args, "--assets"));

    public static int Validate(string[] args)
    {
        var source = Assets(args);
        var validator = new TableValidator(source);
        var errors = validator.Run();
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0
            ? $"ok: {validator.TablesRead} tables under {source.Root}"
            : $"{errors.Count} problem(s) in {validator.TablesRead} tables under {source.Root}");
        return errors.Count == 0 ? 0 : 1;
    }

    public static int GenerateContent(string[] args)
    {
        var output = Option(args, "--out") ?? FindRepoAssets();
        if (output is null) { Console.Error.WriteLine("gen-content: run it inside the repository or pass --out"); return 2; }
        ContentGenerator.Run(output);
        Console.WriteLine("wrote tables under " + output);
        return 0;
    }

    /// <summary>
    /// Climbs from the working directory to the nearest folder holding Qorv.sln and builds the
    /// assets path from there. Null means the root was reached without a match; the returned folder
    /// itself is not checked for existence.
    /// </summary>
    private static string? FindRepoAssets()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qorv.sln")))
                return Path.Combine(dir.FullName, "src", "Qorv.Game", "assets");
        return null;
    }

    public static int PrintMap(string[] args)
    {
        var modeName = Option(args, "--mode") ?? "campaign";
        // The fallback is -1 because the enum's own default is 0, which could not be told apart
        // from a mode with that value. The match is case-sensitive against the SnakeLower form.
        var mode = Enum.GetValues<GameMode>().FirstOrDefault(m => LoadResourceController.SnakeLower(m) == modeName, (GameMode)(-1));
        if ((int)mode < 0) { Console.Error.WriteLine("print-map: unknown mode " + modeName); return 2; }
        // Tested separately because the fallback of 0 below would turn a missing --map into a
        // request for map 0.
        if (Option(args, "--map") is null) { Console.Error.WriteLine("print-map: --map N is required"); return 2; }
        int mapId = Bot.Options.Int(args, "--map", 0);
        int worldId = Bot.Options.Int(args, "--world", 0);

        LoadResourceController.Source = Assets(args);
        ModeManager.Reset();
        ModeManager.SetMode(mode);
        // The world is checked first so that a wrong --world gets its own message instead of being
        // reported as a missing map.
        if (ModeManager.CurrentModeData.GetWorldMap(worldId) is null) { Console.Error.WriteLine($"print-map: {modeName} has no world {worldId}"); return 1; }
        var map = ModeManager.GetMapData(worldId, mapId);
        if (map is null) { Console.Error.WriteLine($"print-map: world {worldId} has no map {mapId}"); return 1; }
        Console.Write(MapReport.Build(map));
        return 0;
    }
}

/// <summary>The text of print-map: waves, market prices and rewards of one map.</summary>
internal static class MapReport
{
    public static string Build(MapModelData map)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        var data = map.MapData;
        w.WriteLine($"{map.path}  \"{data?.mapName}\"  {map.MaxWave} waves");
        w.WriteLine();
        w.WriteLine("Waves");
        // Waves count from 0 to MaxWave - 1. A wave without spawn or timing data still gets a
        // line, with 0 enemies or 0s.
        for (int n = 0; n < map.MaxWave; n++)
        {
            var spawn = map.GetSpawnData(n);
            var timing = map.WaveManagement?.GetWaveData(n);
            var parts = spawn?.dataGroups.Select(s => $"{(s.isBoss ? "BOSS " : "")}{s.spawnNumber}x enemy {s.enemyId} ({s.rarity})") ?? Enumerable.Empty<string>();
            w.WriteLine($"  wave {n,2}  {timing?.waveTime ?? 0,3:0}s  {spawn?.totalEnemy ?? 0,3} enemies: {string.Join(", ", parts)}");
        }
        w.WriteLine();
        w.WriteLine("Weapon prices (price at wave 0 + increase per wave)");
        PriceTable(w, map.WeaponPrice);
        w.WriteLine("Artifact prices");
        PriceTable(w, map.ArtifactPrice);
        w.WriteLine("Crate prices (+ increase per purchase)");
        PriceTable(w, map.CratePrice);
        // Prints just the first reroll group, and no line at all when there is none.
        if (map.RerollPrice?.dataGroups.FirstOrDefault() is { } reroll)
            w.WriteLine($"Reroll: {reroll.rerollPrice}, x{reroll.multiplyPerUse} per use, +{reroll.increasePerWave} per wave");
        w.WriteLine();
        w.WriteLine("Rewards per wave");
        for (int n = 0; n < map.MaxWave; n++)
            if (map.RewardMap?.GetData(n) is { } row)
                w.WriteLine($"  wave {n,2}: " + string.Join(", ", row.resourceConfigDatas.Select(Describe)));
        w.WriteLine("First clear: " + string.Join(", ", (map.FirstClearRewardsCollection?.Rewards ?? Array.Empty<Reward>())
            .Select(r => $"{r.resNumber} {(r.resType == ResourceType.Money ? ((MoneyType)r.resId).ToString() : r.resType + " " + r.resId)}")));
        w.WriteLine($"Reward multiplier: x{map.RewardMultiplyCollection?.Number ?? 0}");
        return w.ToString();
    }

    /// <summary>
    /// resourceId is read as a MoneyType only for money; other types print the type name and the
    /// raw id.
    /// </summary>
    private static string Describe(ResourceConfigData r) =>
        r.resourceType == ResourceType.Money ? $"{r.number} {(MoneyType)r.resourceId}" : $"{r.number} {r.resourceType} {r.resourceId}";

    /// <summary>
    /// Shows each rarity as price+increase, so a price of 20 growing by 2 prints as 20+2. Crates
    /// use the same increasePerWave field, which their heading labels as per purchase.
    /// </summary>
    private static void PriceTable(StringWriter w, ItemPriceCollection? prices)
    {
        if (prices is null) { w.WriteLine("  (none)"); return; }
        foreach (var row in prices.dataGroups)
            w.WriteLine($"  item {row.itemId,2}: " + string.Join("  ", row.weaponRarityPrice.Select(p => $"{p.rarity} {p.price}+{p.increasePerWave}")));
    }
}
