using Qorv.CsvTools;
using Qorv.Engine.Assets;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// Checks of effect rows that the table loader cannot see. A stat link (LinkStat) earns one step of the earning
/// stat per StatValueSecond points of the linked stat; a step of 0 (or none) would divide by zero, so such a
/// row is refused.
/// </summary>
public static class EffectRowChecks
{
    /// <summary>Adds an error for every stat-link effect of the table whose link step is 0 or missing.</summary>
    public static void CheckLinkStat(TableAsset table, List<CsvError> errors)
    {
        if (table is not CharacterEffectCollection effects) return;
        for (int row = 0; row < effects.dataGroups.Length; row++)
        {
            var data = effects.dataGroups[row];
            foreach (var rarity in data.rarityEffectDatas)
            foreach (var effect in rarity.effectDatas)
            {
                if (effect.effectId != EffectID.LinkStat) continue;
                var step = effect.GetEffectParam(EnumBase.EffectParam.StatValueSecond);
                if (step is not null && step.value != 0f) continue;
                var src = effects.Source;
                int line = src is not null && row < src.RowLines.Length ? src.RowLines[row] : 1;
                errors.Add(new CsvError(src?.File ?? effects.TableName + ".csv", line, src?.ColumnOf("value") ?? 1,
                    $"id {data.id} {rarity.rarity}: LinkStat needs a StatValueSecond other than 0 (points of the linked stat per step)"));
            }
        }
    }

    /// <summary>The global effect tables and the enemy effect tables of every world and map of every mode.</summary>
    public static List<CsvError> Run(IAssetSource source)
    {
        var errors = new List<CsvError>();
        var paths = new List<string>
        {
            "Configs/character_effect_collection", "Configs/character_hidden_effect_collection",
            "Configs/weapon_effect_collection", "Configs/artifact_effects",
        };
        foreach (var mode in Enum.GetValues<GameMode>()) paths.AddRange(EnemyEffectPaths(source, mode, errors));
        foreach (var path in paths)
            if (Read<CharacterEffectCollection>(source, path, errors) is { } table) CheckLinkStat(table, errors);
        return errors;
    }

    private static IEnumerable<string> EnemyEffectPaths(IAssetSource source, GameMode mode, List<CsvError> errors)
    {
        var name = LoadResourceController.SnakeLower(mode);
        var folder = ModeDataBase.ModesRoot + name + "/";
        var config = Read<ModeDataConfig>(source, folder + name, errors);
        if (config is null) yield break;
        for (int w = 0; w < config.totalWorld; w++)
        {
            var worldFolder = folder + "world_" + w.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
            yield return worldFolder + "config/enemy_effects";
            var world = Read<WorldData>(source, worldFolder + "world_" + w.ToString(System.Globalization.CultureInfo.InvariantCulture), errors);
            for (int m = 0; m < (world?.totalMap ?? 0); m++)
                yield return worldFolder + "map_" + m.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/config/enemy_effects";
        }
    }

    private static T? Read<T>(IAssetSource source, string path, List<CsvError> errors) where T : TableAsset, new()
    {
        var text = source.ReadText(path + ".csv");
        if (text is null) return null;
        var table = new T { AssetPath = path };
        table.Fill(text, path + ".csv", errors);
        return table;
    }
}
