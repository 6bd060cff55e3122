using System.Globalization;

namespace Qorv.Data;

/// <summary>One world of a mode: its data asset and one map model per map, made at construction.</summary>
public class WorldModelData
{
    public int worldId;
    public string path;
    public readonly Dictionary<int, MapModelData> cacheMap = new();
    private WorldData? worldData;
    private BestBuildMapConfigCollection? bestBuildMapConfigCollection;
    private CharacterActionCollection? enemyActionCollection;
    private StructureMapConfig? structureMap;

    public WorldModelData(int worldId, string path)
    {
        this.worldId = worldId;
        this.path = path;
        Init();
    }

    public void Init()
    {
        var data = WorldData;
        if (data is null) return;
        for (int m = 0; m < data.totalMap; m++) cacheMap[m] = CreateMap(m);
    }

    public WorldData? WorldData => worldData ??=
        LoadResourceController.LoadFromResource<WorldData>(path + "world_" + worldId.ToString(CultureInfo.InvariantCulture), LoadResourceController.NoFile);

    public MapModelData CreateMap(int mapId) =>
        new(mapId, path + "map_" + mapId.ToString(CultureInfo.InvariantCulture), path + "config/");

    public List<MapModelData> GetAllMap() => new(cacheMap.Values);

    /// <summary>The cached map; else nothing past the world's map count; else a new one, cached.</summary>
    public virtual MapModelData? GetDataMap(int mapId)
    {
        if (cacheMap.TryGetValue(mapId, out var map)) return map;
        var data = WorldData ?? throw new InvalidOperationException($"Data error: world {path} has no world data");
        if (mapId >= data.totalMap) return null;
        map = CreateMap(mapId);
        cacheMap[mapId] = map;
        return map;
    }

    public BestBuildMapConfigCollection? BestBuild => bestBuildMapConfigCollection ??=
        LoadResourceController.LoadFromResource<BestBuildMapConfigCollection>(path + "best_build_map", LoadResourceController.NoFile);

    /// <summary>The world's node map; none when its file is missing (a file that does not read throws, as every table does).</summary>
    public StructureMapConfig? StructureMap => structureMap ??=
        LoadResourceController.LoadFromResource<StructureMapConfig>(path + StructureMapConfig.FileName, LoadResourceController.NoFile);

    public CharacterActionCollection? EnemyActionCollection => enemyActionCollection ??=
        LoadResourceController.LoadFromResource<CharacterActionCollection>(path + "config/enemy_action_collection", LoadResourceController.NoFile);
}
