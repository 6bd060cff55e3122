using System.Globalization;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// The data of one game mode: its mode asset, its entry and revive costs and its worlds.
/// Keyed by <see cref="GameMode"/> like the other registry objects.
/// </summary>
public abstract class ModeDataBase
{
    public const string ModesRoot = "Configs/core_game/game_mode/";

    public GameMode type;
    public readonly Dictionary<int, WorldModelData> worldModelDict = new();
    private ModeDataConfig? modeDataConfig;
    private ResourceConsumeConfigData? resourceConsume;

    public virtual void InitEvent() { }
    public virtual void StartInitEvent() { }
    public virtual void RemoveEvent() { }
    public virtual string NameMode => "";
    public virtual string DescriptionMode => "";

    /// <summary>Makes every world model (already made ones are kept).</summary>
    public virtual void Init()
    {
        for (int w = 0; w < TotalWorld; w++) GetWorldMap(w);
    }

    public string ModeName => LoadResourceController.SnakeLower(type);
    public string ModeFolder => ModesRoot + ModeName + "/";
    public string WorldFolder(int w) => ModeFolder + "world_" + w.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The mode asset; a miss is asked again (from the loader's cache) on the next read.</summary>
    public ModeDataConfig? ModeDataConfig => modeDataConfig ??=
        LoadResourceController.LoadFromResource<ModeDataConfig>(ModeFolder + ModeName, LoadResourceController.NoFile);

    /// <summary>Number of worlds; a mode without its asset has one.</summary>
    public int TotalWorld => ModeDataConfig?.totalWorld ?? 1;

    /// <summary>First row of the mode's "resource_consume" table.</summary>
    public ResourceConsumeConfigData? ResourceConsume => resourceConsume ??=
        LoadResourceController.LoadFromResource<ResourceConsumeCollection>(ModeFolder + "resource_consume", LoadResourceController.NoFile)?.GetData();

    public WorldModelData? GetWorldMap(int w)
    {
        if (worldModelDict.TryGetValue(w, out var world)) return world;
        if (w >= TotalWorld || w < 0) return null;
        world = new WorldModelData(w, WorldFolder(w));
        worldModelDict[w] = world;
        return world;
    }

    public List<WorldModelData> GetAllWorld() => new(worldModelDict.Values);
}

public class ModeCampaign : ModeDataBase
{
    public ModeCampaign() => type = GameMode.Campaign;
}

public class ModeTrial : ModeDataBase
{
    public ModeTrial() => type = GameMode.TrialMode;
    public override string NameMode => GameServices.Current.Localize("localize", "trial_mode");
    public override string DescriptionMode => GameServices.Current.Localize("trial_mode", "desc_trial_mode");
}

public class ModeDailyChallenge : ModeDataBase
{
    public ModeDailyChallenge() => type = GameMode.DailyChallenge;
    public override string NameMode => GameServices.Current.Localize("localize", "daily_challenge");
    public override string DescriptionMode => GameServices.Current.Localize("trial_mode", "desc_trial_mode");
}

public class ModeTower : ModeDataBase
{
    public ModeTower() => type = GameMode.Tower;
    public override string NameMode => GameServices.Current.Localize("localize", "tower");
    public override string DescriptionMode => GameServices.Current.Localize("tower", "tower_desc");
}

public class ModeTutorial : ModeDataBase
{
    public ModeTutorial() => type = GameMode.Tutorial;
}

/// <summary>Mode class by key. A plain switch until the keyed registry takes it over.</summary>
public static class ModeDataFactory
{
    public static ModeDataBase? Get(GameMode mode) => mode switch
    {
        GameMode.Campaign => new ModeCampaign(),
        GameMode.TrialMode => new ModeTrial(),
        GameMode.DailyChallenge => new ModeDailyChallenge(),
        GameMode.Tower => new ModeTower(),
        GameMode.Tutorial => new ModeTutorial(),
        _ => null,
    };
}

/// <summary>The selected mode, world, map and starting wave, and the modes' tables read so far. One per
/// <see cref="GameServices"/> (<see cref="GameServices.Modes"/>): a relaunch or a reset starts from the campaign.</summary>
public sealed class ModeSelection
{
    public int mapId;
    public int worldId;
    public int wave = -1;
    public GameMode gameMode = GameMode.Campaign;
    public ModeDataBase currentMode = null!;
    private Dictionary<GameMode, ModeDataBase>? cacheMode;

    private void EnsureStarted()
    {
        if (cacheMode is not null) return;
        cacheMode = new Dictionary<GameMode, ModeDataBase>();
        SetMode(GameMode.Campaign);
    }

    public ModeDataBase SetMode(GameMode mode)
    {
        EnsureStarted();
        gameMode = mode;
        currentMode = GetMode(mode);
        currentMode.Init();
        GameServices.Current.ClearDataBattle();
        return currentMode;
    }

    public ModeDataBase GetMode(GameMode mode)
    {
        EnsureStarted();
        if (cacheMode!.TryGetValue(mode, out var data)) return data;
        data = ModeDataFactory.Get(mode) ?? throw new ArgumentOutOfRangeException(nameof(mode));
        data.Init();
        cacheMode[mode] = data;
        return data;
    }

    public ModeDataBase CurrentModeData { get { EnsureStarted(); return currentMode; } }

    public void SetStageSelect(int w, int m)
    {
        mapId = m;
        worldId = w;
    }
}

/// <summary>The selection's names as the game's code calls them; the state is <see cref="GameServices.Modes"/>'s.</summary>
public static class ModeManager
{
    private static ModeSelection Selection => GameServices.Current.Modes;

    public static int mapId => Selection.mapId;
    public static int worldId => Selection.worldId;
    public static int wave => Selection.wave;
    public static GameMode gameMode => Selection.gameMode;
    public static ModeDataBase currentMode => Selection.currentMode;

    /// <summary>Forgets every mode (tests and tools, after a new asset store).</summary>
    public static void Reset() => GameServices.Current.Modes = new ModeSelection();

    public static ModeDataBase SetMode(GameMode mode) => Selection.SetMode(mode);

    public static ModeDataBase GetMode(GameMode mode) => Selection.GetMode(mode);

    public static ModeDataBase CurrentModeData => Selection.CurrentModeData;

    public static void SetStageSelect(int w, int m) => Selection.SetStageSelect(w, m);

    public static MapModelData? CurrentMap => GetMapData(worldId, mapId);

    public static WorldModelData? CurrentWorld => CurrentModeData.GetWorldMap(worldId);

    /// <summary>The map of the current mode; the world must exist.</summary>
    public static MapModelData? GetMapData(int wId, int mId)
    {
        var world = CurrentModeData.GetWorldMap(wId)
                    ?? throw new ArgumentOutOfRangeException(nameof(wId), $"Data error: {CurrentModeData.ModeName} has no world {wId}");
        return world.GetDataMap(mId);
    }

    public static List<MapModelData> GetAllMap(int wId) =>
        (CurrentModeData.GetWorldMap(wId) ?? throw new ArgumentOutOfRangeException(nameof(wId))).GetAllMap();

    public static List<WorldModelData> GetAllWorld() => CurrentModeData.GetAllWorld();

    public static bool IsIgnoreStatUpgrade => gameMode == GameMode.TrialMode;
}
