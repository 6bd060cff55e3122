using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.CsvTools;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>A node's cell on the node map's grid.</summary>
public struct NodePosition
{
    public int row;
    public int column;
}

/// <summary>One path leaving a node: the nodes whose arms it lights.</summary>
public sealed class PathMapElement
{
    public List<NodeMapView> pathNode = new();
}

/// <summary>
/// A node of a world's node map: a stage (with its button) or a bend of a path. Each node's arm points at the node
/// its path comes from, and its progress overlay lies over the arm once the path is walked.
/// </summary>
public sealed class NodeMapView : Component
{
    public int nodeId;
    public bool isEmpty;
    public NodePosition position;
    public GameObject? top, bottom, left, right, topRight, topLeft, bottomRight, bottomLeft;
    public GameObject? progressTop, progressBottom, progressLeft, progressRight,
        progressTopRight, progressTopLeft, progressBottomRight, progressBottomLeft;
    public MapElement? mapElement;
    public List<PathMapElement> allPathElements = new();

    protected override void OnCloned(CloneContext context) => allPathElements = new();

    public GameObject? Arm(DirectionType direction) => direction switch
    {
        DirectionType.Top => top,
        DirectionType.Bottom => bottom,
        DirectionType.Left => left,
        DirectionType.Right => right,
        DirectionType.TopRight => topRight,
        DirectionType.TopLeft => topLeft,
        DirectionType.BottomRight => bottomRight,
        DirectionType.BottomLeft => bottomLeft,
        _ => null,
    };

    public GameObject? Progress(DirectionType direction) => direction switch
    {
        DirectionType.Top => progressTop,
        DirectionType.Bottom => progressBottom,
        DirectionType.Left => progressLeft,
        DirectionType.Right => progressRight,
        DirectionType.TopRight => progressTopRight,
        DirectionType.TopLeft => progressTopLeft,
        DirectionType.BottomRight => progressBottomRight,
        DirectionType.BottomLeft => progressBottomLeft,
        _ => null,
    };

    public void SetArm(DirectionType direction, GameObject arm, GameObject progress)
    {
        switch (direction)
        {
            case DirectionType.Top: (top, progressTop) = (arm, progress); break;
            case DirectionType.Bottom: (bottom, progressBottom) = (arm, progress); break;
            case DirectionType.Left: (left, progressLeft) = (arm, progress); break;
            case DirectionType.Right: (right, progressRight) = (arm, progress); break;
            case DirectionType.TopRight: (topRight, progressTopRight) = (arm, progress); break;
            case DirectionType.TopLeft: (topLeft, progressTopLeft) = (arm, progress); break;
            case DirectionType.BottomRight: (bottomRight, progressBottomRight) = (arm, progress); break;
            case DirectionType.BottomLeft: (bottomLeft, progressBottomLeft) = (arm, progress); break;
        }
    }

    /// <summary>Lights (or puts out) the overlay of every arm this node shows.</summary>
    public void SetActivePath(bool isActive)
    {
        for (var d = DirectionType.Top; d <= DirectionType.BottomLeft; d++)
            if (Arm(d) is { activeSelf: true }) Progress(d)?.SetActive(isActive);
    }

    public void DisableProgressPath() => SetPaths(false);

    public void DrawProgressPath() => SetPaths(true);

    private void SetPaths(bool isActive)
    {
        foreach (var path in allPathElements)
            foreach (var node in path.pathNode)
                node.SetActivePath(isActive);
    }
}

/// <summary>
/// Builds a world's node map inside the map screen from its node table: the nodes with their arms, then the stage
/// buttons over them, one per stage node in order. A world whose table is missing, does not read or does not fit
/// its maps gets its stages in rows without paths, and one data error on record.
/// </summary>
public static class NodeMapLayout
{
    public const float ArmWidth = 22f;
    public const float StageSize = 132f;
    private const int FallbackColumns = 4;

    /// <summary>The stage nodes of the built map, in map order.</summary>
    public static List<NodeMapView> Build(Transform parent, Vector2 area, int worldId, WorldModelData? world, int totalMap)
    {
        var nodes = NodesOf(world, totalMap, worldId, out var withPaths);
        int rows = 1, columns = 1;
        foreach (var n in nodes)
        {
            rows = Math.Max(rows, n.row + 1);
            columns = Math.Max(columns, n.column + 1);
        }
        // Cells as wide as the area allows and up to half again as tall, the grid centred in it.
        float width = area.X / columns;
        float height = MathF.Min(area.Y / rows, width * 1.5f);
        var origin = new Vector2(-width * columns / 2f, -height * rows / 2f);
        Vector2 Centre(StructureMapConfigData n) => origin + new Vector2((n.column + 0.5f) * width, (n.row + 0.5f) * height);

        var paths = UIBuild.Stretched("Paths", parent).transform;
        var stages = UIBuild.Stretched("Stages", parent).transform;
        var views = new Dictionary<int, NodeMapView>();
        var stageNodes = new List<NodeMapView>();
        foreach (var n in nodes)
        {
            var at = Centre(n);
            var node = UIBuild.Rect("Node" + n.id, paths, at.X, at.Y, width, height).gameObject.AddComponent<NodeMapView>();
            node.nodeId = n.id;
            node.isEmpty = n.isEmpty;
            node.position = new NodePosition { row = n.row, column = n.column };
            views[n.id] = node;
            // A bend's knot lies under the arms, so a lit path runs over it.
            if (n.isEmpty) UIBuild.Image("Bend", node.transform, 0f, 0f, ArmWidth * 1.6f, ArmWidth * 1.6f, UIPalette.Outline, UISprites.ToggleKnob).raycastTarget = false;
            if (withPaths && n.requireNode >= 0 && views.TryGetValue(n.requireNode, out var from))
            {
                var direction = StructureMapConfig.Direction(n.row, n.column, from.position.row, from.position.column);
                var to = Centre(new StructureMapConfigData { row = from.position.row, column = from.position.column });
                node.SetArm(direction, Arm("Arm", node.transform, at, to, UIPalette.Outline), Arm("Progress", node.transform, at, to, UIPalette.Gold));
            }
            if (n.isEmpty) continue;
            node.mapElement = StageButton(stages, at, stageNodes.Count);
            node.mapElement.nodeMapView = node;
            stageNodes.Add(node);
        }
        if (withPaths) LinkPaths(nodes, views);
        return stageNodes;
    }

    // A path into each stage: the stage and the bends back to the stage before it, whose arms lead there.
    private static void LinkPaths(List<StructureMapConfigData> nodes, Dictionary<int, NodeMapView> views)
    {
        var byId = new Dictionary<int, StructureMapConfigData>();
        foreach (var n in nodes) byId[n.id] = n;
        foreach (var n in nodes)
        {
            if (n.isEmpty || n.requireNode < 0) continue;
            var path = new PathMapElement();
            path.pathNode.Add(views[n.id]);
            for (var at = byId.GetValueOrDefault(n.requireNode); at is { isEmpty: true }; at = byId.GetValueOrDefault(at.requireNode))
                path.pathNode.Add(views[at.id]);
            views[n.id].allPathElements.Add(path);
        }
    }

    private static List<StructureMapConfigData> NodesOf(WorldModelData? world, int totalMap, int worldId, out bool withPaths)
    {
        string? problem;
        StructureMapConfig? table = null;
        try
        {
            table = world?.StructureMap;
            problem = table is null ? "has no node map (" + StructureMapConfig.FileName + ")" : table.Problem(totalMap);
        }
        catch (CsvException ex)
        {
            problem = "has a node map that does not read: " + ex.Message;
        }
        withPaths = problem is null;
        if (withPaths) return new List<StructureMapConfigData>(table!.dataGroups);
        Log.Error($"Data error: world {worldId} {problem}; its stages are listed in order without paths");
        var rows = new List<StructureMapConfigData>(totalMap);
        for (int m = 0; m < totalMap; m++)
            rows.Add(new StructureMapConfigData { id = m, requireNode = m - 1, row = m / FallbackColumns, column = m % FallbackColumns });
        return rows;
    }

    // A bar from one node's centre to another's, under the stage buttons.
    private static GameObject Arm(string name, Transform node, Vector2 from, Vector2 to, Qorv.Engine.Rendering.Color32 color)
    {
        var delta = to - from;
        var rt = UIBuild.Rect(name, node, 0f, 0f, delta.Length(), ArmWidth);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(delta.Y, delta.X));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return rt.gameObject;
    }

    private static MapElement StageButton(Transform parent, Vector2 at, int index)
    {
        var root = UIBuild.Rect("Stage" + index, parent, at.X, at.Y, StageSize, StageSize).gameObject;
        var element = root.AddComponent<MapElement>();
        var ring = UIBuild.Image("IconSelected", root.transform, 0f, 0f, StageSize * 1.32f, StageSize * 1.32f, UIPalette.Gold, UISprites.Ring);
        ring.raycastTarget = false;
        element.iconSelected = ring.gameObject;
        var face = UIBuild.Image("Face", root.transform, 0f, 0f, StageSize, StageSize, UIPalette.Secondary, UISprites.ToggleKnob);
        element.face = face;
        element.buttonClick = face.gameObject.AddComponent<Button>();
        element.buttonClick.targetGraphic = face;
        face.gameObject.name = "ButtonStage";
        element.textLevel = UIBuild.Outline(UIBuild.Text("TextLevel", face.transform, 0f, 0f, StageSize - 16f, StageSize * 0.5f, UIType.Small));
        element.textLevel.raycastTarget = false;
        var shade = UIBuild.Image("PanelLock", face.transform, 0f, 0f, StageSize, StageSize, UIPalette.Shade, UISprites.ToggleKnob);
        shade.raycastTarget = false;
        var lockIcon = UIBuild.Image("Lock", shade.transform, 0f, 0f, StageSize * 0.46f, StageSize * 0.46f, sprite: HomeArt.Glyph("lock"));
        lockIcon.raycastTarget = false;
        element.panelLock = shade.gameObject;
        var pass = UIBuild.Image("IconPass", root.transform, StageSize * 0.36f, StageSize * 0.36f, StageSize * 0.42f, StageSize * 0.42f, UIPalette.Gain, HomeArt.Glyph("check"));
        pass.raycastTarget = false;
        element.iconPass = pass.gameObject;
        return element;
    }
}
