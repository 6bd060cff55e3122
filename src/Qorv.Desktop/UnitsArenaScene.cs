using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Randomness;
using Qorv.Engine.Scene;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Desktop;

/// <summary>
/// The battle units in the developer arena: pooled units from the tables with their rigs (hero, weapons, a pet and
/// enemies of every mover kind, <see cref="UnitArenaDemo"/>) on the arena's floor. U switches between it and the
/// battle-world arena.
/// </summary>
public static class UnitsArenaScene
{
    public const string SceneName = "DeveloperArenaUnits";
    private const float MapSize = 20f;

    public static void Register(RigLibrary rigs, SpriteAtlas battleAtlas, ArenaArt art)
    {
        UnitArena.Install(rigs, battleAtlas);
        SceneManager.Register(SceneName, () => Build(art));
    }

    private static void Build(ArenaArt art)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera2D>();
        camera.backgroundColor = ArenaArt.Night;
        camera.orthographicSize = MapSize * 0.55f;
        var floor = new GameObject("Floor").AddComponent<TileMap>();
        floor.transform.position = new Vector3(-MapSize / 2f - 1f, -MapSize / 2f - 1f, 0f);
        floor.cellSize = new Vector2(2f, 2f);
        floor.sortingLayerName = "Floor";
        var random = new RandomSource(15);
        int cells = (int)(MapSize / 2f) + 1;
        for (var x = 0; x < cells; x++)
        for (var y = 0; y < cells; y++)
            floor.SetTile(x, y, art.FloorTiles[random.Range(0, art.FloorTiles.Length)]);
        UnitArenaDemo.Populate(MapSize);
        new GameObject("Switch").AddComponent<ArenaSwitch>().next = ArenaScene.SceneName;
    }
}

/// <summary>U loads the other developer arena.</summary>
public sealed class ArenaSwitch : Component
{
    public string next = "";

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(Qorv.Engine.Input.Key.U)) SceneManager.LoadSceneAsync(next);
    }
}
