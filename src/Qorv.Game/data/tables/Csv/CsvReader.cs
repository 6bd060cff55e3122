/*
 * Turns CSV text into arrays of typed records by reflection. Parse cuts the text into rows of
 * cells, CreateArray maps header names to columns, and a Reader then builds one object for each
 * row whose first cell is filled. Reader.Create calls itself for nested records and takes further
 * array elements from the rows below. The column map must be complete before the first Create,
 * because field lookups and range checks depend on it. Bad cells go through Reader.Fail, which
 * adds them to the caller's list or throws when there is none.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Qorv.CsvTools;

/// <summary>One bad cell (or header) of a table file, with its place in the file. Lines and columns count from 1.</summary>
public readonly record struct CsvError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}

/// <summary>A table file that could not be read; carries every bad cell found.</summary>
public sealed class CsvException : Exception
{
    public IReadOnlyList<CsvError> Errors { get; }
    public CsvException(IReadOnlyList<CsvError> errors) : base(string.Join(Environment.NewLine, errors)) => Errors = errors;
    public CsvException(CsvError error) : this(new[] { error }) { }
}

/// <summary>Parsed rows of a CSV text, with the file line each row started on.</summary>
public sealed class CsvRows
{
    /// <summary>
    /// Rows and Lines run in parallel: whoever adds a row must add its line too, because Fail looks
    /// up the line by row index.
    /// </summary>
    public List<string[]> Rows { get; } = new();
    public List<int> Lines { get; } = new();
    public int Count => Rows.Count;
    public string[] this[int i] => Rows[i];
}

/// <summary>
/// Typed reader of the authored tables: a header of snake_case field names, one row per top-level record,
/// nested record arrays continued on the following rows.
/// </summary>
public static class CsvReader
{
    public static List<string[]> ParseCsv(string text, char separator) => Parse(text, separator).Rows;

    /// <summary>Splits the text into rows of cells; quotes, doubled quotes and \n escapes as the authors write them.
    /// A quote left open at the end of the text is reported with the place it opened (into
    /// <paramref name="errors"/> when given, else thrown); the cell it opened is dropped.</summary>
    public static CsvRows Parse(string text, char separator = ',', string file = "", List<CsvError>? errors = null)
    {
        var result = new CsvRows();
        var row = new List<string>(16);
        var cell = new StringBuilder(32);
        bool inQuotes = false;
        // rowLine stays at the line where the row began while line moves on through line breaks
        // inside quotes, so errors point to the start of the record.
        int line = 1, rowLine = 1, quoteLine = 1, quoteColumn = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                char next = i + 1 < text.Length ? text[i + 1] : '\0';
                // An escaped or doubled quote must be tested before the plain closing quote, or
                // the first of two quotes would end the cell. The extra i++ consumes the second
                // character of the pair.
                if ((c == '\\' && next == '"') || (c == '"' && next == '"')) { cell.Append('"'); i++; }
                else if (c == '\\' && next == 'n') { cell.Append('\n'); i++; }
                else if (c == '"')
                {
                    inQuotes = false;
                    row.Add(cell.ToString());
                    cell.Clear();
                    // The closing quote has already added the cell, so the separator after it is
                    // skipped; otherwise it would add a second, empty cell.
                    if (next == separator) i++;
                }
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            if (c == '\r' || c == '\n')
            {
                // Only a non-empty last cell is added, so "a,b," gives two cells and rows may be
                // shorter than the header. Readers must treat a missing cell as empty.
                if (cell.Length > 0) { row.Add(cell.ToString()); cell.Clear(); }
                // A blank line has no cells and makes no row, which is why row indexes and file
                // lines can drift apart and Lines is needed. A line of bare separators still makes
                // a row of empty cells.
                if (row.Count > 0) { result.Rows.Add(row.ToArray()); result.Lines.Add(rowLine); row.Clear(); }
                // A \r\n pair counts as one line break, so the line number rises once.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                line++;
                rowLine = line;
            }
            else if (c == separator) { row.Add(cell.ToString()); cell.Clear(); }
            else if (c == '"')
            {
                inQuotes = true;
                if (row.Count == 0 && cell.Length == 0) rowLine = line;
                quoteLine = line;
                // The column is the cell's position in the row, not a character offset: a quote
                // opening the third cell reports 3.
                quoteColumn = row.Count + 1;
            }
            else
            {
                if (row.Count == 0 && cell.Length == 0) rowLine = line;
                cell.Append(c);
            }
        }
        if (inQuotes)
        {
            var error = new CsvError(file, quoteLine, quoteColumn, "the quote opened here is never closed");
            if (errors is null) throw new CsvException(error);
            errors.Add(error);
        }
        else if (cell.Length > 0) row.Add(cell.ToString());
        // Text that ends without a line break still yields its last row. After an unclosed quote,
        // the cells before it are kept.
        if (row.Count > 0) { result.Rows.Add(row.ToArray()); result.Lines.Add(rowLine); }
        return result;
    }

    public static Array Deserialize(string text, Type type) => CreateArray(type, Parse(text, ','), "", null);

    /// <summary>
    /// Rows that come without line numbers are given their position, counted from 1 with the header
    /// as 1.
    /// </summary>
    public static T[] Deserialize<T>(List<string[]> rows)
    {
        var csv = new CsvRows();
        for (int i = 0; i < rows.Count; i++) { csv.Rows.Add(rows[i]); csv.Lines.Add(i + 1); }
        return (T[])CreateArray(typeof(T), csv, "", null);
    }

    public static T[] Deserialize<T>(string text, char separator) => (T[])CreateArray(typeof(T), Parse(text, separator), "", null);

    /// <summary>
    /// Reads typed rows. With an error list every bad cell is collected and reading goes on;
    /// without one the first bad cell throws a <see cref="CsvException"/>.
    /// </summary>
    public static T[] Deserialize<T>(string text, string file, List<CsvError>? errors) =>
        (T[])CreateArray(typeof(T), Parse(text, ','), file, errors);

    public static T DeserializeIdValue<T>(string text, int idCol, int valCol) where T : new() =>
        DeserializeIdValue<T>(ParseCsv(text, ','), idCol, valCol);

    /// <summary>
    /// Reads a vertical table, where each row holds one field's name and value. Row 0 is skipped as
    /// the header, and rows without an id are ignored. Ids must equal the field names exactly,
    /// including case, since no snake_case conversion happens here.
    /// </summary>
    public static T DeserializeIdValue<T>(List<string[]> rows, int idCol, int valCol) where T : new()
    {
        var byId = new Dictionary<string, string[]>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (idCol >= row.Length || row[idCol].Length == 0) continue;
            var id = row[idCol].TrimEnd();
            if (!byId.TryAdd(id, row)) throw new CsvException(new CsvError("", r + 1, idCol + 1, "Key is duplicate: " + id));
        }
        var result = new T();
        foreach (var field in Plan.FieldsOf(typeof(T)))
        {
            // A field without a row is only logged and keeps the value its constructor gave it.
            if (!byId.TryGetValue(field.Name, out var row)) { Qorv.Engine.Diagnostics.Log.Warning("Miss " + field.Name); continue; }
            if (valCol < row.Length) SetValue(result, field, row[valCol]);
        }
        return result;
    }

    /// <summary>
    /// Builds the field name a header stands for: "effect_id" gives "effectId". Empty parts are
    /// dropped, so "_a__b" gives "aB", and the first part is kept unchanged.
    /// </summary>
    public static string ConvertSnakeCaseToCamelCase(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var parts = key.Split('_', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder(key.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (i == 0) sb.Append(p);
            else { sb.Append(char.ToUpperInvariant(p[0])); sb.Append(p, 1, p.Length - 1); }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Refuses only text that lower-casing would change; digits, underscores and the empty string
    /// pass.
    /// </summary>
    public static bool IsValidKeyFormat(string key) => key == key.ToLowerInvariant();

    /// <summary>Sets one field from a cell; an empty cell leaves it as it is.</summary>
    public static void SetValue(object target, FieldInfo field, string cell)
    {
        if (cell.Length == 0) return;
        field.SetValue(target, ConvertCell(field.FieldType, cell));
    }

    /// <summary>
    /// Converts one non-empty cell to the field's type. Bad text surfaces as an exception, which
    /// Reader.Create turns into a CsvError; callers going through SetValue receive it directly.
    /// </summary>
    internal static object? ConvertCell(Type type, string cell)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Both characters separate elements, so "1,2~3" gives three. An empty piece stays an
            // empty string in a string array but fails to parse in a number array.
            var pieces = cell.Split(',', '~');
            var array = Array.CreateInstance(element, pieces.Length);
            for (int i = 0; i < pieces.Length; i++)
                array.SetValue(element == typeof(string) ? pieces[i] : ConvertCell(element, pieces[i]), i);
            return array;
        }
        if (type.IsEnum)
        {
            if (!Enum.TryParse(type, cell.Trim(), false, out var value))
                throw new FormatException($"\"{cell}\" is not a {type.Name}");
            // A number that names no member is a typo in the table, not a new member.
            if (!Enum.IsDefined(type, value!)) throw new FormatException($"{cell} is not a {type.Name}");
            return value;
        }
        // Whole-number fields accept a decimal cell and round halves to the even neighbour: "2.5"
        // gives 2 and "3.5" gives 4. A result too large for the type throws an OverflowException.
        if ((type == typeof(int) || type == typeof(long) || type == typeof(short)) && cell.Contains('.'))
        {
            var f = float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);
            var rounded = Math.Round((double)f, MidpointRounding.ToEven);
            return Convert.ChangeType(rounded, type, CultureInfo.InvariantCulture);
        }
        if (type == typeof(string)) return cell;
        if (type == typeof(int)) return int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(long)) return long.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // Accepts only true and false, in any case; "1" or "0" throws a FormatException.
        if (type == typeof(bool)) return bool.Parse(cell.Trim());
        return Convert.ChangeType(cell, type, CultureInfo.InvariantCulture);
    }

    internal static Array CreateArray(Type type, CsvRows rows, string file, List<CsvError>? errors)
    {
        var reader = new Reader(rows, file, errors);
        if (rows.Count == 0) return Array.CreateInstance(type, 0);
        var header = rows[0];
        for (int c = 0; c < header.Length; c++)
        {
            var cell = header[c];
            // With an error list, a bad or repeated header is reported and the scan goes on, so
            // later headers are still mapped. The first column keeps a repeated name.
            if (!IsValidKeyFormat(cell)) { reader.Fail(0, c, "Key is not valid: " + cell); continue; }
            var name = ConvertSnakeCaseToCamelCase(cell);
            // A column with an empty header has no field name and is left out of the map.
            if (name.Length == 0) continue;
            if (!reader.Columns.TryAdd(name, c)) reader.Fail(0, c, "Key is duplicate: " + cell);
        }
        var items = new List<object>();
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            // A filled first cell starts a top-level record. Other rows are continuations that
            // Reader.Create picks up for nested arrays, so they must not create records here.
            if (row.Length == 0 || row[0].Length == 0) continue;
            items.Add(reader.Create(r, 0, type));
        }
        var array = Array.CreateInstance(type, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    /// <summary>
    /// Holds what one table needs while its records are built: the rows, the column map and the
    /// error target. The map is flat, so fields of the same name in different nested records read
    /// the same column.
    /// </summary>
    private sealed class Reader(CsvRows rows, string file, List<CsvError>? errors)
    {
        public readonly Dictionary<string, int> Columns = new(StringComparer.Ordinal);

        /// <summary>
        /// Takes a row index and a column from 0 and reports the file line and a column from 1. It
        /// returns when errors are collected, so callers must then skip the bad value themselves.
        /// </summary>
        public void Fail(int rowIndex, int column, string message)
        {
            var error = new CsvError(file, rows.Lines[rowIndex], column + 1, message);
            if (errors is null) throw new CsvException(error);
            errors.Add(error);
        }

        private string Cell(int r, int c) { var row = rows[r]; return c < row.Length ? row[c] : ""; }

        /// <summary>
        /// Fills one record from row r. parentColumn is the column whose filled cell marks the
        /// start of a record at this level, and it bounds the nested arrays. A record type must not
        /// contain itself, even through an array, or the recursion would not end.
        /// </summary>
        public object Create(int r, int parentColumn, Type type)
        {
            var obj = Activator.CreateInstance(type)
                      ?? throw new InvalidOperationException("Type is null: " + type.FullName);
            foreach (var field in Plan.FieldsOf(type))
            {
                var ft = field.FieldType;
                if (Plan.IsScalar(ft))
                {
                    if (!Columns.TryGetValue(field.Name, out var col)) { Fail(0, 0, "the header has no column " + Qorv.Data.LoadResourceController.SnakeLower(field.Name)); continue; }
                    var cell = Cell(r, col);
                    // An empty cell leaves the field's initial value in place, so defaults come
                    // from the row class.
                    if (cell.Length == 0) continue;
                    try
                    {
                        var value = ConvertCell(ft, cell);
                        // A CsvException thrown by this Fail is not among the types caught below,
                        // so it leaves the method unwrapped.
                        if (OutOfRange(r, col, value) is { } wrong) { Fail(r, col, wrong); continue; }
                        field.SetValue(obj, value);
                    }
                    catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException or ArgumentException)
                    {
                        Fail(r, col, $"bad value \"{cell}\" for {rows[0][col]} ({ft.Name}): {ex.Message}");
                    }
                }
                else if (ft.IsArray)
                {
                    var element = ft.GetElementType()!;
                    int key = KeyColumn(element);
                    // When none of the element's own fields has a column, the array is empty
                    // rather than null.
                    if (key < 0) { field.SetValue(obj, Array.CreateInstance(element, 0)); continue; }
                    var list = new List<object>();
                    // Collects elements from row r downwards. With parent column 0 and key column
                    // 2, rows "5,x,a", ",,b" and "6,y,c" give record 5 the elements a and b; the
                    // third row has both a key and a parent cell, so it ends the list.
                    for (int i = r; i < rows.Count; i++)
                    {
                        if (Cell(i, key).Length == 0) continue;
                        if (i > r && Cell(i, parentColumn).Length > 0) break;
                        // The element's key column becomes the parent column one level down, so
                        // deeper arrays end where the next element starts.
                        list.Add(Create(i, key, element));
                    }
                    var array = Array.CreateInstance(element, list.Count);
                    for (int i = 0; i < list.Count; i++) array.SetValue(list[i], i);
                    field.SetValue(obj, array);
                }
                else
                {
                    // A single nested record is read from the same row. If it has no column of its
                    // own, arrays inside it are still bounded by the outer parent column.
                    int key = KeyColumn(ft);
                    field.SetValue(obj, Create(r, key < 0 ? parentColumn : key, ft));
                }
            }
            return obj;
        }

        // Numbers are checked against the declared ranges of the file's columns; a table made in code has no file.
        private string? table;
        private int[]? keyColumns;

        /// <summary>
        /// Returns the message for a value outside its declared range, or null when it passes or is
        /// not checked. Arrays are tested element by element and stop at the first bad one; types
        /// without a case below are not checked.
        /// </summary>
        private string? OutOfRange(int r, int col, object? value)
        {
            if (file.Length == 0 || value is null) return null;
            table ??= Qorv.Data.ColumnRanges.TableOf(file);
            // Computed once, on the first checked cell, when the header map is already complete. A
            // key column the table lacks becomes -1 and is skipped.
            keyColumns ??= Array.ConvertAll(Qorv.Data.ColumnRanges.KeyColumns,
                k => Columns.TryGetValue(ConvertSnakeCaseToCamelCase(k), out var c) ? c : -1);
            string? key = null;
            // The first filled key column wins, so the order of KeyColumns decides which cell
            // names the row. The key stays null when none is filled.
            foreach (var k in keyColumns)
                if (k >= 0 && Cell(r, k) is { Length: > 0 } cell) { key = cell.Trim(); break; }
            var column = rows[0][col];
            switch (value)
            {
                case float f: return Qorv.Data.ColumnRanges.CheckIn(table, column, key, f);
                case int i: return Qorv.Data.ColumnRanges.CheckIn(table, column, key, i);
                case long l: return Qorv.Data.ColumnRanges.CheckIn(table, column, key, l);
                case double d: return Qorv.Data.ColumnRanges.CheckIn(table, column, key, d);
                case float[] fs:
                    foreach (var f in fs) if (Qorv.Data.ColumnRanges.CheckIn(table, column, key, f) is { } wrong) return wrong;
                    return null;
                case int[] ints:
                    foreach (var i in ints) if (Qorv.Data.ColumnRanges.CheckIn(table, column, key, i) is { } wrong) return wrong;
                    return null;
                default: return null;
            }
        }

        /// <summary>
        /// Finds the leftmost column among the record's direct fields, or -1 when none has one:
        /// fields in columns 4 and 2 give 2. A filled cell there marks a row as holding an element,
        /// so moving columns in the table can change the key.
        /// </summary>
        private int KeyColumn(Type record)
        {
            int best = -1;
            foreach (var f in Plan.FieldsOf(record))
                if (Columns.TryGetValue(f.Name, out var c) && (best < 0 || c < best)) best = c;
            return best;
        }
    }

    /// <summary>Reflection done once per row type.</summary>
    internal static class Plan
    {
        /// <summary>
        /// Shared by all reads; callers get the cached array itself and must not change it.
        /// </summary>
        private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

        /// <summary>
        /// Private fields are included, so any instance field of a row class needs a column if its
        /// type is scalar. Sorting by metadata token gives a stable order that follows the
        /// declarations within a class.
        /// </summary>
        public static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .OrderBy(f => f.MetadataToken).ToArray());

        /// <summary>
        /// Scalar means that the value fits in one cell: int[] counts, as its elements share the
        /// cell, while an array of records is spread over rows.
        /// </summary>
        public static bool IsScalar(Type t) =>
            t == typeof(string) || t.IsEnum || t.IsPrimitive || (t.IsArray && IsScalar(t.GetElementType()!));
    }
}
