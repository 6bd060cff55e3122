using System.Globalization;
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>The follow camera's four limits, written by the arena.</summary>
public sealed class CameraBounds
{
    public float top, right, bottom, left;
}

/// <summary>
/// The arena: on "InitializeMap" it fits its four walls to the square's edges, sets the camera limits,
/// fills the floor and scatters the decorations. Its template is built from the map's arena table.
/// </summary>
public sealed class MapController : Component
{
    public const float WallThickness = 0.87f;

    public Transform? map;
    public float size;
    public float offset;
    public SpriteRenderer? edgeLeft, edgeRight, edgeTop, edgeBottom;
    public GenerateDecor[] generateDecors = Array.Empty<GenerateDecor>();
    public GeneratorTileMap? generator;

    protected override void OnEnable() =>
        this.Listen(Generator.InitializeMapEvent, static (self, data) => self.SetSize(data is float f ? f : 0f));

    // A copy scatters decorations with its own placers: the template's would keep every battle's decorations.
    protected override void OnCloned(CloneContext context) => generateDecors = context.CopyArray(generateDecors) ?? Array.Empty<GenerateDecor>();

    public void SetSize(float value)
    {
        size = value;
        CreateWall();
    }

    public void CreateWall()
    {
        float s = size, h = s / 2f, edge = h + offset;
        var walls = new[] { (edgeLeft, new Vector3(-edge, 0f, 0f), false), (edgeRight, new Vector3(edge, 0f, 0f), false),
            (edgeTop, new Vector3(0f, edge, 0f), true), (edgeBottom, new Vector3(0f, -edge, 0f), true) };
        foreach (var (wall, position, across) in walls)
        {
            if (wall is null) continue;
            wall.transform.position = position;
            // The top and bottom walls are turned a quarter by their template, so one sprite size serves all four;
            // boxes do not turn, so theirs lie across.
            if (wall.GetComponent<BoxCollider2D>() is { } box) box.size = across ? new Vector2(s, WallThickness) : new Vector2(WallThickness, s);
            if (wall.GetComponent<WallSprite>() is { } look) look.drawSize = new Vector2(WallThickness, s);
        }
        if (ModeBaseManager.Instance is { } battle)
        {
            battle.camera2DBound.top = battle.camera2DBound.right = edge + 5f;
            battle.camera2DBound.bottom = battle.camera2DBound.left = -(edge + 5f);
        }
        if (generator is not null)
        {
            generator.SetGridPosition(-7f - h, -7f - h, 0f);
            int cells = (int)MathF.Round(s / 4f, MidpointRounding.ToEven);
            generator.SetSize(cells, cells);
            generator.UpdateTileInMap();
        }
        foreach (var decor in generateDecors) decor.SetArea(s, s);
        ArenaLook.Dress(this);
    }

    // ---- the template ----

    /// <summary>The arena template of a world and map of the current mode, built from its arena table on first
    /// use; none when the map or its table is missing.</summary>
    public static MapController? FindTemplate(int worldId, int mapId)
    {
        var path = TemplatePath(worldId, mapId);
        if (!Templates.Exists(path))
        {
            var mapData = ModeManager.CurrentModeData.GetWorldMap(worldId)?.GetDataMap(mapId);
            if (mapData?.ArenaMap?.dataGroups is not [var arena, ..]) return null;
            Templates.Register(path, () => Build(arena));
        }
        return Templates.Load(path)?.GetComponent<MapController>();
    }

    public static string TemplatePath(int worldId, int mapId) =>
        LoadResourceController.TemplateRoot + "/Worlds/World" + worldId.ToString(CultureInfo.InvariantCulture) + "/map_" + mapId.ToString(CultureInfo.InvariantCulture);

    private static GameObject Build(ArenaMapData arena)
    {
        var root = new GameObject("Arena");
        var controller = root.AddComponent<MapController>();
        controller.offset = arena.wallOffset;
        var body = new GameObject("Map");
        body.transform.SetParent(root.transform, false);
        body.transform.localScale = new Vector3(arena.mapSize, arena.mapSize, 1f);
        controller.map = body.transform;
        controller.edgeLeft = Wall(root, "EdgeLeft", arena.wallSprite, 0f);
        controller.edgeRight = Wall(root, "EdgeRight", arena.wallSprite, 0f);
        controller.edgeTop = Wall(root, "EdgeTop", arena.wallSprite, 90f);
        controller.edgeBottom = Wall(root, "EdgeBottom", arena.wallSprite, 90f);

        var floor = new GameObject("Floor");
        floor.transform.SetParent(root.transform, false);
        var tiles = floor.AddComponent<GeneratorTileMap>();
        tiles.tiles = arena.floorTiles;
        tiles.tileSize = arena.tileSize;
        controller.generator = tiles;

        var decors = new List<GenerateDecor>();
        foreach (var config in arena.decorConfigs)
        {
            var placer = new GameObject("Decor");
            placer.transform.SetParent(root.transform, false);
            var decor = placer.AddComponent<GenerateDecor>();
            decor.templateDecors = config.decorTemplates;
            decor.numberOfObjects = config.numberOfObjects;
            decor.minRadius = config.minRadius;
            decor.maxRadius = config.maxRadius;
            decors.Add(decor);
        }
        controller.generateDecors = decors.ToArray();
        return root;
    }

    private static SpriteRenderer Wall(GameObject root, string name, string sprite, float degrees)
    {
        var wall = new GameObject(name) { layer = Layers.Wall };
        wall.transform.SetParent(root.transform, false);
        wall.transform.angleZ = degrees;
        var renderer = wall.AddComponent<SpriteRenderer>();
        wall.AddComponent<WallSprite>().spriteName = sprite;
        wall.AddComponent<BoxCollider2D>();
        return renderer;
    }
}

/// <summary>What a wall draws: its sprite's name in the battle atlas and the size it is stretched to.</summary>
public sealed class WallSprite : Component
{
    public string spriteName = "";
    public Vector2 drawSize;
}

/// <summary>
/// The arena's floor: a grid of tile indices, each drawn from the listed tiles except the last one, which
/// is never used (one listed tile is always that tile).
/// </summary>
public sealed class GeneratorTileMap : Component
{
    public string[] tiles = Array.Empty<string>();
    public float tileSize = 4f;
    public int x, y;
    public int[] cells = Array.Empty<int>();
    public Vector3 gridPosition;

    public void SetGridPosition(float px, float py, float pz) => gridPosition = new Vector3(px, py, pz);

    public void SetSize(int columns, int rows)
    {
        x = columns;
        y = rows;
    }

    public void SetupMap() { }

    /// <summary>The tile index of cell (i, j).</summary>
    public int TileAt(int i, int j) => cells[i * y + j];

    public void UpdateTileInMap()
    {
        if (cells.Length != x * y) cells = new int[Math.Max(0, x * y)];
        var random = Utils.RandomSource;
        for (int i = 0; i < x; i++)
            for (int j = 0; j < y; j++)
                cells[i * y + j] = tiles.Length <= 1 ? 0 : random.Range(0, tiles.Length - 1);
    }
}

/// <summary>
/// Scatters decorations over the arena's square: a new one keeps its distance from those placed before while
/// retries last, and two placed one after the other are pushed apart to the placer's spacing.
/// </summary>
public sealed class GenerateDecor : Component
{
    public string[] templateDecors = Array.Empty<string>();
    public int numberOfObjects;
    public float minRadius;
    public float maxRadius;
    public Vector2 areaSize;
    public bool isAutoGen = true;
    public List<GameObject> objectCreateds = new();
    public int countChecked;

    // A copy places decorations of its own.
    protected override void OnCloned(CloneContext context) => objectCreateds = context.CopyList(objectCreateds) ?? new List<GameObject>();

    public void SetArea(float width, float height)
    {
        areaSize = new Vector2(width, height);
        templateDecors = Array.FindAll(templateDecors, static t => !string.IsNullOrEmpty(t));
        GenerateObjects();
    }

    public string? GetDecor() => templateDecors.Length == 0 ? null : templateDecors[Utils.RandomSource.Range(0, templateDecors.Length)];

    public void GenerateObjects()
    {
        var random = Utils.RandomSource;
        for (int i = 0; i < numberOfObjects; i++)
        {
            countChecked = 0;
            Vector2 candidate;
            do
            {
                candidate = new Vector2(random.Range(-areaSize.X / 2f, areaSize.X / 2f), random.Range(-areaSize.Y / 2f, areaSize.Y / 2f));
                if (!TooClose(candidate)) break;
                countChecked++;
            }
            while (countChecked <= objectCreateds.Count);

            var decor = GetDecor();
            if (decor is null) continue;
            var made = new GameObject(decor);
            made.AddComponent<DecorSprite>().spriteName = decor;
            made.transform.position = new Vector3(candidate, 0f);
            made.transform.SetParent(transform, true);
            objectCreateds.Add(made);
            if (i == 0 || objectCreateds.Count < 2) continue;
            PushApart(objectCreateds[^2].transform, made.transform);
        }
    }

    private bool TooClose(Vector2 candidate)
    {
        foreach (var placed in objectCreateds)
        {
            var p = placed.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), candidate) < minRadius) return true;
        }
        return false;
    }

    private void PushApart(Transform previous, Transform made)
    {
        var a = new Vector2(previous.position.X, previous.position.Y);
        var b = new Vector2(made.position.X, made.position.Y);
        float distance = Vector2.Distance(a, b);
        if (distance >= maxRadius) return;
        float push = (maxRadius - distance) / 2f;
        b += Direction(b - a) * push;
        made.position = new Vector3(b, 0f);
        a += Direction(a - b) * push;
        previous.position = new Vector3(a, 0f);
    }

    private static Vector2 Direction(Vector2 v) => v.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(v);
}

/// <summary>A decoration's sprite name in the battle atlas.</summary>
public sealed class DecorSprite : Component
{
    public string spriteName = "";
}

/// <summary>
/// Puts the arena's art on it from the battle atlas: the floor tiles into a tile map, the walls as tiled
/// sprites of their length, each decoration as a sprite. A name the atlas lacks draws nothing (the
/// validator refuses such names in the tables).
/// </summary>
public static class ArenaLook
{
    private const float DecorSize = 1.6f;
    private static readonly Dictionary<(string, float), Sprite> sprites = new();
    private static Qorv.Engine.Atlas.SpriteAtlas? spritesOf;

    public static void Dress(MapController arena)
    {
        if (arena.generator is { } floor) DressFloor(floor);
        foreach (var wall in new[] { arena.edgeLeft, arena.edgeRight, arena.edgeTop, arena.edgeBottom })
        {
            if (wall is null || wall.GetComponent<WallSprite>() is not { } look) continue;
            wall.sprite = SpriteOf(look.spriteName, MapController.WallThickness, fitWidth: true);
            wall.drawMode = SpriteDrawMode.Tiled;
            wall.size = look.drawSize;
            wall.sortingLayerName = "Default";
        }
        foreach (var placer in arena.generateDecors)
            foreach (var made in placer.objectCreateds)
            {
                if (!made.IsLive() || made.GetComponent<DecorSprite>() is not { } decor) continue;
                var renderer = made.GetComponent<SpriteRenderer>() ?? made.AddComponent<SpriteRenderer>();
                renderer.sprite = SpriteOf(decor.spriteName, DecorSize);
                renderer.sortingLayerName = "Shadow";
            }
    }

    private static void DressFloor(GeneratorTileMap floor)
    {
        var map = floor.GetComponentInChildren<TileMap>(true);
        if (map is null)
        {
            var tilesObject = new GameObject("Tiles");
            tilesObject.transform.SetParent(floor.transform, false);
            map = tilesObject.AddComponent<TileMap>();
            map.sortingLayerName = "Floor";
        }
        map.ClearAllTiles();
        map.cellSize = new Vector2(floor.tileSize, floor.tileSize);
        map.transform.position = floor.gridPosition;
        if (floor.tiles.Length == 0) return;
        var tiles = new Tile[floor.tiles.Length];
        for (int t = 0; t < tiles.Length; t++) tiles[t] = new Tile(SpriteOf(floor.tiles[t], floor.tileSize), floor.tiles[t]);
        for (int i = 0; i < floor.x; i++)
            for (int j = 0; j < floor.y; j++)
                map.SetTile(i, j, tiles[floor.TileAt(i, j)]);
    }

    /// <summary>The atlas sprite of a name, scaled so its longer side (or its width) is <paramref name="worldSize"/> units.</summary>
    private static Sprite? SpriteOf(string name, float worldSize, bool fitWidth = false)
    {
        var atlas = GameServices.Current.BattleAtlas;
        if (!ReferenceEquals(atlas, spritesOf))
        {
            sprites.Clear();
            spritesOf = atlas;
        }
        if (sprites.TryGetValue((name, fitWidth ? -worldSize : worldSize), out var known)) return known;
        if (!atlas.TryGet(name, out var frame)) return null;
        float pixels = fitWidth ? frame.Source.W : MathF.Max(frame.Source.W, frame.Source.H);
        var sprite = new Sprite(frame.Texture, frame.Source, frame.Pivot, pixels / worldSize, name);
        sprites[(name, fitWidth ? -worldSize : worldSize)] = sprite;
        return sprite;
    }
}
