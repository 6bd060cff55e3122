/*
 * Builds arenas, decoration placers and spawn points by hand and checks where things end up. The
 * arena tests send InitializeMapEvent over the event bus once a map is in place, then read
 * positions, cells and decorations back from the map and the battle. The other tests call SetArea
 * or Init directly, and the spawn test steps frames until the indicators' time has run out. Every
 * test opens its own UnitWorld first and disposes it at the end.
 */
using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Tests.Units;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Flow;

public class ArenaAndSpawnTests
{
    /// <summary>
    /// Offset, walls and generator must be in place before a test emits InitializeMapEvent, since
    /// the layout it triggers is applied to these objects.
    /// </summary>
    private static MapController Arena(UnitWorld world, float offset, params string[] tiles)
    {
        var root = new GameObject("Arena");
        var map = root.AddComponent<MapController>();
        map.offset = offset;
        WallOf(root, "Left", 0f, out map.edgeLeft);
        WallOf(root, "Right", 0f, out map.edgeRight);
        WallOf(root, "Top", 90f, out map.edgeTop);
        WallOf(root, "Bottom", 90f, out map.edgeBottom);
        map.generator = root.AddComponent<GeneratorTileMap>();
        map.generator.tiles = tiles;
        return map;
    }

    // A wall as the arena's template makes it: the top and bottom ones turned a quarter.
    private static void WallOf(GameObject root, string name, float degrees, out Qorv.Engine.Drawing.SpriteRenderer? renderer)
    {
        // The size test masks its rays to Layers.Wall, so a wall on another layer would be missed.
        var go = new GameObject(name) { layer = Layers.Wall };
        go.transform.SetParent(root.transform, false);
        go.transform.angleZ = degrees;
        renderer = go.AddComponent<Qorv.Engine.Drawing.SpriteRenderer>();
        go.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// The expected cell counts match size / 4: 40 gives 10, 42 gives 10.5 and so 10, 46 gives 11.5
    /// and so 12.
    /// </summary>
    [Theory]
    [InlineData(40f, 10)]
    [InlineData(42f, 10)] // 10.5 rounds to even
    [InlineData(46f, 12)]
    public void TheArenaFitsWallsCameraAndFloorToItsSize(float size, int cells)
    {
        using var world = new UnitWorld(0.1f, 0.6f, 0.95f, 0.3f);
        var map = Arena(world, 1f, "a", "b", "c", "d");

        EventBus.Emit(Generator.InitializeMapEvent, size);

        // The 1 is the offset passed to Arena. For size 40 the edge is 21, the camera bound 26 and
        // the grid corner -27.
        float edge = size / 2f + 1f;
        Assert.Equal(new Vector3(-edge, 0f, 0f), map.edgeLeft!.transform.position);
        Assert.Equal(new Vector3(0f, edge, 0f), map.edgeTop!.transform.position);
        Assert.Equal((edge + 5f, -(edge + 5f)), (world.Battle.camera2DBound.top, world.Battle.camera2DBound.left));
        // Every side is closed by its own wall's box, the turned ones too.
        float face = edge - MapController.WallThickness / 2f;
        foreach (var direction in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            // The rays start off centre; the dot product below drops the sideways coordinate and
            // makes the left and bottom hits positive, so one distance fits all four walls.
            var hit = Physics2D.Raycast(new Vector2(0.5f, 0.5f), direction, 100f, 1 << Layers.Wall);
            Assert.True(hit, "a wall towards " + direction);
            Assert.Equal(face, Vector2.Dot(hit.point, direction), 3);
        }
        Assert.Equal(new Vector3(-7f - size / 2f, -7f - size / 2f, 0f), map.generator!.gridPosition);
        Assert.Equal((cells, cells), (map.generator.x, map.generator.y));
        // The last tile listed is never drawn.
        Assert.All(map.generator.cells, c => Assert.InRange(c, 0, 2));
        // Without this, a floor filled with a single tile would pass the range check.
        Assert.Contains(map.generator.cells, c => c != map.generator.cells[0]);
    }

    [Fact]
    public void EachArenaCopyScattersItsOwnDecorationsAndTheTemplateKeepsNone()
    {
        using var world = new UnitWorld(0.1f, 0.9f, 0.5f, 0.3f, 0.7f, 0.2f);
        ModeManager.SetMode(GameMode.Campaign);
        var template = MapController.FindTemplate(0, 0)!;
        var arena = ModeManager.GetMapData(0, 0)!.ArenaMap!.dataGroups[0];
        // Summed from the map's own data, so the test follows a change in the decoration counts.
        int expected = arena.decorConfigs.Sum(d => d.numberOfObjects);

        for (int battle = 0; battle < 2; battle++)
        {
            var copy = EngineObject.Instantiate(template.gameObject).GetComponent<MapController>()!;
            // The template exists while this is emitted, which is why the last assertion checks
            // that it gathered nothing.
            EventBus.Emit(Generator.InitializeMapEvent, arena.mapSize);

            var placed = copy.generateDecors.SelectMany(d => d.objectCreateds).ToArray();
            Assert.Equal(expected, placed.Length);
            Assert.All(placed, d => Assert.Same(copy.transform, d.transform.root));
            // Removed at once, so the second round's event does not find the first copy still in
            // place.
            EngineObject.DestroyImmediate(copy.gameObject);
        }
        Assert.All(template.generateDecors, d => Assert.Empty(d.objectCreateds));
    }

    [Fact]
    public void DecorationsKeepTheirDistanceWhileRetriesLastAndAnEmptyListPlacesNothing()
    {
        using var world = new UnitWorld(0.1f, 0.9f, 0.5f, 0.3f, 0.7f, 0.2f);
        var placer = new GameObject("Decor").AddComponent<GenerateDecor>();
        placer.templateDecors = ["rock", "", "bush"];
        placer.numberOfObjects = 5;
        placer.minRadius = 100f; // no candidate can keep it: each takes its last retry
        placer.maxRadius = 1f;

        placer.SetArea(10f, 10f);

        // SetArea drops the blank name from the list itself and keeps the order of the rest.
        Assert.Equal(["rock", "bush"], placer.templateDecors);
        Assert.Equal(5, placer.objectCreateds.Count);
        // The bound 6 equals half the width, 5, plus maxRadius, 1. Z and Y are left unchecked.
        Assert.All(placer.objectCreateds, d => Assert.InRange(MathF.Abs(d.transform.position.X), 0f, 6f));

        var empty = new GameObject("Empty").AddComponent<GenerateDecor>();
        // Three objects are asked for with no template to pick from; the call must return without
        // placing or throwing.
        empty.numberOfObjects = 3;
        empty.SetArea(10f, 10f);
        Assert.Empty(empty.objectCreateds);
    }

    [Fact]
    public void AnIndicatorSpawnsItsEnemyWhenItsTimeIsUpAndABossAnnouncementTakesTheFirstOneAway()
    {
        using var world = new UnitWorld();
        BattleScene.RegisterTemplates();
        var generator = new GameObject("Spawner").AddComponent<Generator>();
        world.Battle.generator = generator;
        generator.SetActiveGen();
        var announced = 0;
        EventBus.AddListener(SpawnPoint.SpawnBossEvent, _ =>
        {
            announced++;
            // Loops over a copy, because stopping an indicator may take it out of the list being
            // walked.
            foreach (var i in world.Battle.listIndicator.ToArray()) i.StopThread();
        });

        var point = PoolManager.Spawn(Templates.Load(BattleScene.SpawnPointPath)!).GetComponent<SpawnPoint>()!;
        // Distance 6 at 90 degrees is (6 cos 90, 6 sin 90), so the point lands at (0, 6).
        point.Init(new SpawnEnemyData { isBoss = true, enemyId = 100, spawnNumber = 2, spawnDistance = 6, spawnAngle = 90, indicatorTime = 2, spawnDelay = 1 },
            new GameObject("Map").transform);
        Assert.Equal(new Vector3(0f, 6f, 0f), Round(point.transform.position));

        world.Frames(30); // 0.6 s: still waiting
        Assert.Equal(0, announced);
        world.Frames(30);
        // One announcement for each of the two enemies in spawnNumber. One indicator is still
        // listed afterwards although the listener swept the list both times, so a change in when
        // indicators join or leave it shows here.
        Assert.Equal(2, announced);
        Assert.Single(world.Battle.listIndicator);
        Assert.Empty(world.Battle.listSpawnPoint); // the point went back to its pool
    }

    /// <summary>
    /// The cosine of 90 degrees comes out as a tiny non-zero float; three decimals remove it before
    /// the exact comparison. Z is forced to 0 and so not tested.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), 0f);
}
