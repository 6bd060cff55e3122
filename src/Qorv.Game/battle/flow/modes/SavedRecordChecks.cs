using System.Globalization;
using Qorv.CsvTools;
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// Saved records checked against the tables when they are read: a continue save or a campaign entry naming a
/// world, map, wave, hero, weapon or pet the tables do not have is discarded once, with a log line, so the
/// player is never asked about it again and no screen opens on it.
/// </summary>
public static class SavedRecordChecks
{
    private const string HeroTable = "Configs/character_stats_collection";
    private const string WeaponTable = "Configs/weapon_stats_collection";
    private const string PetTable = "Configs/pet_stats_collection";

    /// <summary>What the continue save names that the tables lack; null when everything it names exists.</summary>
    public static string? ContinueSaveProblem(PlayerSaveMapBattle save)
    {
        var (worldId, mapId, wave) = save.GetMapData();
        if (World(worldId) is null) return $"campaign world {worldId}";
        if (Map(worldId, mapId) is not { } map) return $"map {mapId} of world {worldId}";
        if (wave < 0 || wave >= map.totalWave) return $"wave {wave} of map {mapId} (it has {map.totalWave})";
        int heroes = 0;
        foreach (var item in save.GetInventoryData())
        {
            if (item.type == ResourceType.Character)
            {
                heroes++;
                if (!HasHero(item.id)) return $"hero {item.id}";
            }
            else if (item.type == ResourceType.Weapon && !HasWeapon(item.id)) return $"weapon {item.id}";
        }
        if (heroes == 0) return "no hero";
        var (weaponId, _) = save.GetWeaponId();
        if (weaponId >= 0 && !HasWeapon(weaponId)) return $"weapon {weaponId}";
        int petId = save.GetPetId();
        if (petId >= 0 && Table<CharacterStatsCollection>(PetTable)?.GetData(petId) is null) return $"pet {petId}";
        return null;
    }

    /// <summary>Keeps a continue save that names only what exists; another is logged and discarded, once.</summary>
    public static bool KeepContinueSave(PlayerSaveMapBattle save)
    {
        if (save.GetMapData().worldId < 0) return false;
        string? problem;
        try { problem = ContinueSaveProblem(save); }
        catch (CsvException ex)
        {
            // A damaged table is reported where it is read for play; the save waits for mended tables.
            Log.Warning($"The saved battle could not be checked: {ex.Message}");
            return true;
        }
        if (problem is null) return true;
        Log.Warning($"The saved battle names {problem}, which the tables do not have; it is discarded");
        save.ClearData();
        return false;
    }

    /// <summary>Drops campaign entries of worlds or maps the tables do not have and puts a negative battle count
    /// back to 0. True when something changed (the caller saves).</summary>
    public static bool Clean(PlayerCampaignSaveLoad record)
    {
        bool changed = false;
        if (record.battleCount < 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The campaign record counts {record.battleCount} battles; it counts from 0 again"));
            record.battleCount = 0;
            changed = true;
        }
        try
        {
            // Without the campaign's own table there is nothing to check against (tests with a few tables).
            if (Table<ModeDataConfig>(CampaignFolder + "campaign") is null) return changed;
            int removed = record.dataList.RemoveAll(entry =>
            {
                if (Map(entry.worldId, entry.mapId) is not null) return false;
                Log.Warning($"The campaign record opens map {entry.mapId} of world {entry.worldId}, which the tables do not have; the entry is discarded");
                return true;
            });
            return changed || removed > 0;
        }
        catch (CsvException ex)
        {
            // A damaged table is reported where it is read for play; the entries wait for mended tables.
            Log.Warning($"The campaign record could not be checked: {ex.Message}");
            return changed;
        }
    }

    // Read through the loader, not the mode models: a record read before a test or tool swaps the asset store must
    // not leave world and map models of the old store behind.
    private const string CampaignFolder = ModeDataBase.ModesRoot + "campaign/";

    private static WorldData? World(int w)
    {
        if (w < 0 || w >= (Table<ModeDataConfig>(CampaignFolder + "campaign")?.totalWorld ?? 1)) return null;
        var id = w.ToString(CultureInfo.InvariantCulture);
        return Table<WorldData>($"{CampaignFolder}world_{id}/world_{id}");
    }

    private static MapData? Map(int w, int m)
    {
        if (World(w) is not { } world || m < 0 || m >= world.totalMap) return null;
        var (wid, mid) = (w.ToString(CultureInfo.InvariantCulture), m.ToString(CultureInfo.InvariantCulture));
        return Table<MapData>($"{CampaignFolder}world_{wid}/map_{mid}/map_{mid}");
    }

    private static bool HasHero(int id) => Table<CharacterStatsCollection>(HeroTable)?.GetData(id) is not null;

    private static bool HasWeapon(int id) => Table<WeaponStatsCollection>(WeaponTable)?.Peek(id) is not null;

    private static T? Table<T>(string path) where T : class => LoadResourceController.LoadFromResource<T>(path, LoadResourceController.NoFile);
}
