namespace Qorv.Tools.Content;

internal static partial class ContentGenerator
{
    private const int NodeMapColumns = 7;

    /// <summary>
    /// A campaign world's node map: the stages wind up from the bottom left, two cells apart with a bend node
    /// between each pair, along a row, then up a diagonal into the next row the other way.
    /// </summary>
    private static void NodeMap(string root, string worldFolder, int maps)
    {
        // Stage cells counted from the bottom row up: two columns on along the row, else a diagonal up and back.
        var cells = new List<(int Row, int Column)>();
        int row = 0, column = 0, way = 1;
        for (int m = 0; m < maps; m++)
        {
            if (m > 0)
            {
                int next = column + 2 * way;
                if (next is >= 0 and < NodeMapColumns) column = next;
                else
                {
                    row += 2;
                    column -= 2 * way;
                    way = -way;
                }
            }
            cells.Add((row, column));
        }
        int top = cells.Count == 0 ? 0 : cells.Max(c => c.Row);
        var table = new CsvTable("id", "require_node", "row", "column", "is_empty");
        int id = 0;
        for (int m = 0; m < cells.Count; m++)
        {
            var (r, c) = cells[m];
            if (m > 0)
            {
                var (pr, pc) = cells[m - 1];
                table.Row(("id", id), ("require_node", id - 1), ("row", top - (r + pr) / 2), ("column", (c + pc) / 2), ("is_empty", true));
                id++;
            }
            table.Row(("id", id), ("require_node", id - 1), ("row", top - r), ("column", c), ("is_empty", false));
            id++;
        }
        table.Write(root, worldFolder + "structure_map");
    }
}
