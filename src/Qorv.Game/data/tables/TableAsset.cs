using Qorv.CsvTools;
using Qorv.Engine.Diagnostics;

namespace Qorv.Data;

/// <summary>Where a loaded table came from: its file, the columns of its header and the line of each row.</summary>
public sealed class TableSource
{
    public string File { get; init; } = "";
    public IReadOnlyDictionary<string, int> Columns { get; init; } = new Dictionary<string, int>();
    public int[] RowLines { get; init; } = Array.Empty<int>();

    public int ColumnOf(string field) => Columns.TryGetValue(field, out var c) ? c + 1 : 1;
}

/// <summary>An asset built from one authored CSV file (a table, or a single record such as a map's data).</summary>
public abstract class TableAsset
{
    /// <summary>The asset path it was loaded from; empty for tables made in code.</summary>
    public string AssetPath { get; internal set; } = "";
    public TableSource? Source { get; internal set; }

    /// <summary>The name used in data-error messages.</summary>
    public string TableName => AssetPath.Length > 0 ? AssetPath : GetType().Name;

    internal abstract void Fill(string text, string file, List<CsvError>? errors);

    /// <summary>Rows held; a single-record asset counts as one.</summary>
    public virtual int RowCount => 1;

    /// <summary>The rows of a table file; an empty file (not even a header) is a bad file, not an empty table.</summary>
    internal static CsvRows ReadRows(string text, string file, List<CsvError>? errors)
    {
        var rows = CsvReader.Parse(text, ',', file, errors);
        if (rows.Count == 0)
        {
            var error = new CsvError(file, 1, 1, "the file is empty (no header row)");
            if (errors is null) throw new CsvException(error);
            errors.Add(error);
        }
        return rows;
    }

    internal static TableSource MakeSource(CsvRows rows, string file)
    {
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        if (rows.Count > 0)
            for (int c = 0; c < rows[0].Length; c++)
                columns.TryAdd(CsvReader.ConvertSnakeCaseToCamelCase(rows[0][c]), c);
        var lines = new List<int>();
        for (int r = 1; r < rows.Count; r++)
            if (rows[r].Length > 0 && rows[r][0].Length > 0) lines.Add(rows.Lines[r]);
        return new TableSource { File = file, Columns = columns, RowLines = lines.ToArray() };
    }
}

/// <summary>The common table form: one ordered array of rows, <c>dataGroups</c>.</summary>
public abstract class DataCollection<TRow> : TableAsset where TRow : class
{
    public TRow[] dataGroups = Array.Empty<TRow>();

    public override int RowCount => dataGroups.Length;

    internal override void Fill(string text, string file, List<CsvError>? errors)
    {
        var rows = ReadRows(text, file, errors);
        Source = MakeSource(rows, file);
        dataGroups = (TRow[])CsvReader.CreateArray(typeof(TRow), rows, file, errors);
        OnLoaded();
    }

    /// <summary>Called once the rows are read.</summary>
    protected virtual void OnLoaded() { }

    /// <summary>The last row for the fallback lookups; an empty table is reported as a data error and gives nothing.</summary>
    protected TRow? LastRowOrReport(string lookup)
    {
        if (dataGroups.Length > 0) return dataGroups[^1];
        Log.Error($"Data error: table \"{TableName}\" has no rows ({lookup})");
        return null;
    }

    protected TRow? FirstRowOrReport(string lookup)
    {
        if (dataGroups.Length > 0) return dataGroups[0];
        Log.Error($"Data error: table \"{TableName}\" has no rows ({lookup})");
        return null;
    }

    /// <summary>Builds a first-key-wins index once; later lookups are a dictionary probe.</summary>
    protected static Dictionary<TKey, TRow> Index<TKey>(TRow[] rows, Func<TRow, TKey> key) where TKey : notnull
    {
        var index = new Dictionary<TKey, TRow>(rows.Length);
        foreach (var row in rows) index.TryAdd(key(row), row);
        return index;
    }
}

/// <summary>An asset holding one record (mode, world and map data): the first row of its file.</summary>
public abstract class RecordAsset<TSelf> : TableAsset where TSelf : RecordAsset<TSelf>
{
    internal override void Fill(string text, string file, List<CsvError>? errors)
    {
        var rows = ReadRows(text, file, errors);
        Source = MakeSource(rows, file);
        if (rows.Count == 0) return;
        var records = (TSelf[])CsvReader.CreateArray(typeof(TSelf), rows, file, errors);
        if (records.Length == 0)
        {
            var error = new CsvError(file, 1, 1, "the file holds no record");
            if (errors is null) throw new CsvException(error);
            errors.Add(error);
            return;
        }
        foreach (var f in CsvReader.Plan.FieldsOf(typeof(TSelf))) f.SetValue(this, f.GetValue(records[0]));
    }
}
