using System.Text.Json;

namespace Qorv.Localization;

/// <summary>
/// One culture's texts of one category. Packaged as "Localization/{folder}/{category}.json", a flat JSON
/// object of key to text. A backslash followed by n inside a text is a line break.
/// </summary>
public sealed class LanguageData
{
    public const string Extension = ".json";

    public readonly Dictionary<string, string> data;

    public LanguageData(Dictionary<string, string> data) => this.data = data;

    /// <summary>Reads a table; anything but an object of strings is a format error.</summary>
    public static LanguageData Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("a text table must be a JSON object");
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
                throw new FormatException("text of key '" + entry.Name + "' is not a string");
            // Line breaks are resolved once here so a lookup hands out the stored string as it is.
            data[entry.Name] = ResolveLineBreaks(entry.Value.GetString()!);
        }
        return new LanguageData(data);
    }

    public static string ResolveLineBreaks(string text) =>
        text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;
}
