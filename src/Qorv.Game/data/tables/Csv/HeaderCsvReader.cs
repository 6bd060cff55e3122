/*
 * Reads CSV text into string maps without typing the values. Read and ReadSpecialSplit give one
 * map per data line, while ReadPro gives one list per column. Each splits the text into lines,
 * takes the first as the header, skips lines whose cells are all empty, and passes values through
 * Clean. Quotes do not protect a separator here, so a comma inside a cell is written as "|".
 */
using System.Text.RegularExpressions;

namespace Qorv.CSVReader;

/// <summary>Simple reader of a CSV text into header-keyed maps, one per data line.</summary>
public static class CSVReader
{
    public const string SPLIT_RE = ",";
    /// <summary>
    /// The two-character line ends come first, so \r\n is one break and not two.
    /// </summary>
    public const string LINE_SPLIT_RE = "\\r\\n|\\n\\r|\\n|\\r";
    public static readonly char[] TRIM_CHARS = { '"' };
    public const string comma = "|";

    private static readonly Regex LineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled);

    public static List<Dictionary<string, string>> Read(string content, bool lowerCaseKey) =>
        ReadSpecialSplit(content, lowerCaseKey, SPLIT_RE);

    /// <summary>
    /// keySplit is a regular expression, so a special character such as "|" must be escaped. Text
    /// without a line break gives an empty list.
    /// </summary>
    public static List<Dictionary<string, string>> ReadSpecialSplit(string content, bool lowerCaseKey, string keySplit)
    {
        var list = new List<Dictionary<string, string>>();
        var lines = LineSplit.Split(content);
        if (lines.Length <= 1) return list;
        var header = Regex.Split(lines[0], keySplit);
        for (int k = 0; k < header.Length; k++)
        {
            var h = header[k].Trim();
            header[k] = lowerCaseKey ? h.ToLowerInvariant() : h;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var values = Regex.Split(lines[i], keySplit);
            if (values.All(v => v.Length == 0)) continue;
            var entry = new Dictionary<string, string>(StringComparer.Ordinal);
            // A short line leaves its last keys out of the map, so callers should use TryGetValue.
            // When a header repeats, the later cell replaces the earlier one.
            for (int k = 0; k < header.Length && k < values.Length; k++) entry[header[k]] = Clean(values[k]);
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Column-wise read: each first-seen header name gets the list of its cells.</summary>
    public static Dictionary<string, List<string>> ReadPro(string content)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var lines = LineSplit.Split(content);
        if (lines.Length <= 1) return result;
        var header = Regex.Split(lines[0], SPLIT_RE);
        // owner marks the columns that supply a list; columns with an empty or repeated header
        // stay null and their cells are ignored.
        var owner = new string?[header.Length];
        for (int k = 0; k < header.Length; k++)
            if (header[k].Length > 0 && result.TryAdd(header[k], new List<string>())) owner[k] = header[k];
        for (int i = 1; i < lines.Length; i++)
        {
            var values = Regex.Split(lines[i], SPLIT_RE);
            if (values.All(v => v.Length == 0)) continue;
            // A short line adds nothing to the columns it lacks, so the lists can differ in
            // length.
            for (int k = 0; k < header.Length && k < values.Length; k++)
                if (owner[k] is { } name) result[name].Add(Clean(values[k]));
        }
        return result;
    }

    /// <summary>
    /// Outer quotes go first, then each "|" becomes a comma: "a|b" in quotes gives a,b.
    /// </summary>
    private static string Clean(string value) => value.Trim(TRIM_CHARS).Replace(comma, ",");
}
