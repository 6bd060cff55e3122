using System.Globalization;

namespace Qorv.Data;

/// <summary>One node of a world's node map: its cell, the node its path comes from (-1 for the start) and whether
/// it is only a bend of a path (no stage on it).</summary>
public class StructureMapConfigData
{
    public int id;
    public int requireNode = -1;
    public int row;
    public int column;
    public bool isEmpty;
}

/// <summary>
/// The node map of a campaign world (its "structure_map" table): nodes on a grid of cells, each joined to the node
/// it requires by one arm. The stage nodes in row order show the world's maps in order, so there may not be more of
/// them than the world has maps.
/// </summary>
public class StructureMapConfig : DataCollection<StructureMapConfigData>
{
    public const string FileName = "structure_map";

    private Dictionary<int, StructureMapConfigData>? byId;
    private Dictionary<(int, int), StructureMapConfigData>? byCell;

    public int maxRow;
    public int maxColumn;

    protected override void OnLoaded() => Index();

    /// <summary>Rebuilds the lookups and the grid's size after the rows changed (tables made in code).</summary>
    public void Index()
    {
        byId = new Dictionary<int, StructureMapConfigData>();
        byCell = new Dictionary<(int, int), StructureMapConfigData>();
        maxRow = maxColumn = 0;
        foreach (var node in dataGroups)
        {
            byId.TryAdd(node.id, node);
            byCell.TryAdd((node.row, node.column), node);
            maxRow = Math.Max(maxRow, node.row + 1);
            maxColumn = Math.Max(maxColumn, node.column + 1);
        }
    }

    public StructureMapConfigData? GetById(int id)
    {
        if (byId is null) Index();
        return byId!.GetValueOrDefault(id);
    }

    public StructureMapConfigData? GetByCell(int row, int column)
    {
        if (byCell is null) Index();
        return byCell!.GetValueOrDefault((row, column));
    }

    /// <summary>The stage nodes in row order: entry i shows map i.</summary>
    public List<StructureMapConfigData> StageNodes()
    {
        var stages = new List<StructureMapConfigData>();
        foreach (var node in dataGroups)
            if (!node.isEmpty) stages.Add(node);
        return stages;
    }

    /// <summary>Which way the arm from one cell to a neighbouring one points; None when they do not touch.</summary>
    public static DirectionType Direction(int fromRow, int fromColumn, int toRow, int toColumn) => (toRow - fromRow, toColumn - fromColumn) switch
    {
        (-1, 0) => DirectionType.Top,
        (1, 0) => DirectionType.Bottom,
        (0, -1) => DirectionType.Left,
        (0, 1) => DirectionType.Right,
        (-1, 1) => DirectionType.TopRight,
        (-1, -1) => DirectionType.TopLeft,
        (1, 1) => DirectionType.BottomRight,
        (1, -1) => DirectionType.BottomLeft,
        _ => DirectionType.None,
    };

    /// <summary>What keeps the node map from being drawn for a world of <paramref name="totalMap"/> maps, or null
    /// when it can be: more stages than maps, a node id or cell used twice, a cell off the grid, or a path from a
    /// node that does not exist, comes later or does not touch its cell.</summary>
    public string? Problem(int totalMap)
    {
        var stages = 0;
        var seen = new Dictionary<int, int>();
        var cells = new HashSet<(int, int)>();
        for (int i = 0; i < dataGroups.Length; i++)
        {
            var node = dataGroups[i];
            if (!node.isEmpty) stages++;
            if (node.row < 0 || node.column < 0) return $"node {node.id} sits off the grid at row {node.row}, column {node.column}";
            if (!seen.TryAdd(node.id, i)) return $"node id {node.id} is used twice";
            if (!cells.Add((node.row, node.column))) return $"node {node.id} shares row {node.row}, column {node.column} with another node";
            if (node.requireNode < 0) continue;
            if (!seen.TryGetValue(node.requireNode, out var from))
                return $"node {node.id} comes from node {node.requireNode}, which is not listed before it";
            var prev = dataGroups[from];
            if (Direction(node.row, node.column, prev.row, prev.column) == DirectionType.None)
                return $"node {node.id} comes from node {node.requireNode}, whose cell does not touch its own";
        }
        if (stages > totalMap)
            return string.Format(CultureInfo.InvariantCulture, "{0} stage nodes for a world of {1} maps", stages, totalMap);
        return null;
    }
}

/// <summary>The eight arms of a node map's node.</summary>
public enum DirectionType
{
    None = -1,
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
    TopRight = 4,
    TopLeft = 5,
    BottomRight = 6,
    BottomLeft = 7,
}
