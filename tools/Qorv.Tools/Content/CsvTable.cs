/*
 * Collects rows in memory and writes them as one CSV file. The constructor fixes the column order,
 * Row lays its named cells out in that order, and Write saves the result under a root folder.
 * Values become text when a row is added, while quoting waits until Write.
 */
using System.Globalization;
using System.Text;

namespace Qorv.Tools.Content;

/// <summary>A table being authored: a snake_case header and rows of cells, written as CSV.</summary>
internal sealed class CsvTable
{
    private readonly string[] _header;
    private readonly List<string[]> _rows = new();

    public CsvTable(params string[] header) => _header = header;

    /// <summary>Adds one line; cells are given by column name, the rest stay empty.</summary>
    public CsvTable Row(params (string Column, object? Value)[] cells)
    {
        var row = new string[_header.Length];
        // Write calls Contains on each cell, so a column left out must hold an empty string, not
        // null.
        Array.Fill(row, "");
        foreach (var (column, value) in cells)
        {
            int i = Array.IndexOf(_header, column);
            // Thrown before the row is added, so a misspelt column leaves the table as it was.
            if (i < 0) throw new ArgumentException($"no column {column}");
            row[i] = Format(value);
        }
        _rows.Add(row);
        return this;
    }

    /// <summary>
    /// The float and double arms must precede IFormattable, which they also match. They round to
    /// four decimals at most: 1.23456 gives 1.2346 and 2 gives 2.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Write(string root, string assetPath)
    {
        var file = Path.Combine(root, assetPath + ".csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var sb = new StringBuilder();
        sb.Append(string.Join(',', _header)).Append('\n');
        foreach (var row in _rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) sb.Append(',');
                var cell = row[i];
                // Inner quotes are doubled inside the outer pair: a"b is written as "a""b".
                sb.Append(cell.Contains(',') || cell.Contains('"') ? "\"" + cell.Replace("\"", "\"\"") + "\"" : cell);
            }
            sb.Append('\n');
        }
        File.WriteAllText(file, sb.ToString());
    }
}
