/*
 * Splits header-keyed rows into groups, and finds the table definition that belongs to a CSV file
 * name. Both public grouping methods rely on the private Group scan and differ when no row carries
 * a tag: one warns and returns all rows as a single group, the other throws. DefineCollection asks
 * its rows in order and returns the first whose asset path matches.
 */
using System.Globalization;
using Qorv.Engine.Diagnostics;

namespace Qorv.CsvTools;

/// <summary>Grouping of header-keyed rows by a tag column that starts each group.</summary>
public static class CSVHelper
{
    /// <summary>The number after the first "_" of a file name: wave_3 gives 3.</summary>
    public static int GetIdFromFileName(string filename) =>
        int.Parse(filename.Split('_')[1], NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Lenient form: without any tag the caller gets one group holding the same row dictionaries in
    /// a new list, so an empty input gives one empty group.
    /// </summary>
    public static List<List<Dictionary<string, string>>> GetListGroupCSV(List<Dictionary<string, string>> csvData, string tagSeparator)
    {
        var result = Group(csvData, tagSeparator, out bool seen);
        if (result.Count == 0 || !seen)
        {
            Log.Warning("Load Group csv count = 0");
            return new List<List<Dictionary<string, string>>> { new(csvData) };
        }
        return result;
    }

    public static List<List<Dictionary<string, string>>> getListGroupCSV(List<Dictionary<string, string>> csvData, string tagSeparator)
    {
        // The parsed numbers are not kept; parsing makes a tag that is not a whole number throw
        // before any grouping. Blank tags pass, as they only continue a group.
        foreach (var row in csvData)
            if (row.TryGetValue(tagSeparator, out var tag) && tag.Trim().Length > 0)
                int.Parse(tag.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        var result = Group(csvData, tagSeparator, out _);
        if (result.Count == 0) throw new InvalidOperationException("result must not null");
        return result;
    }

    /// <summary>
    /// Tags "", "1", "", "1", "2", "1" give three groups of four, one and one rows: rows before the
    /// first tag join its group, and a tag that returns later opens a new group. Tags compare as
    /// trimmed text, so "1" and "01" differ.
    /// </summary>
    private static List<List<Dictionary<string, string>>> Group(List<Dictionary<string, string>> rows, string tagColumn, out bool seen)
    {
        var result = new List<List<Dictionary<string, string>>>();
        var current = new List<Dictionary<string, string>>();
        string? currentTag = null;
        seen = false;
        foreach (var row in rows)
        {
            var tag = row.TryGetValue(tagColumn, out var t) ? t.Trim() : "";
            if (tag.Length > 0 && currentTag is null) { currentTag = tag; seen = true; }
            else if (tag.Length > 0 && tag != currentTag)
            {
                result.Add(current);
                current = new List<Dictionary<string, string>>();
                currentTag = tag;
            }
            current.Add(row);
        }
        // The last group has no following tag to close it, so it is added here; without any tag
        // the result stays empty.
        if (seen) result.Add(current);
        return result;
    }
}

/// <summary>Which table file feeds which table class.</summary>
public sealed class DefineData
{
    public int id;
    public string classCollection = "";
    public string classData = "";
    public string assetPath = "";

    /// <summary>
    /// Compares the last path segment, case-sensitively: "Configs/heroes" matches "heroes.csv", so
    /// the argument must be a bare file name with its extension.
    /// </summary>
    public bool IsInDefineCollection(string csvReimport) =>
        string.Equals(assetPath.Split('/')[^1] + ".csv", csvReimport, StringComparison.Ordinal);
}

public sealed class DefineCollection : Qorv.Data.DataCollection<DefineData>
{
    public DefineData? GetDefineCollectionData(string csvReimport)
    {
        foreach (var row in dataGroups)
            if (row.IsInDefineCollection(csvReimport)) return row;
        Log.Warning("Warning! Not exist DefineDataCollection, check out csvReimport: " + csvReimport);
        return null;
    }
}

/// <summary>Text to number map kept with the tables.</summary>
public sealed class StringIntDictionary : Dictionary<string, int>
{
    public StringIntDictionary() : base(StringComparer.Ordinal) { }
}
