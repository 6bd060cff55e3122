/*
 * Reads the hand-edited settings into a map from name to JSON value and answers typed lookups from
 * it. Load is how callers get a filled instance, as the constructor is private; a missing,
 * malformed or unreadable file yields the shared Empty instead of an exception or null. The
 * getters do not convert between JSON kinds, so a value of the wrong kind counts as missing. An
 * instance does not re-read the file, so later edits show only after another Load.
 */
using System.Text.Json;
using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Platform;

/// <summary>
/// "settings.json" in the user data folder: a flat JSON object the player or a developer edits by hand.
/// A missing or unreadable file counts as empty.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const string DeveloperModeKey = "developer_mode";

    private readonly Dictionary<string, JsonElement> values;

    private SettingsFile(Dictionary<string, JsonElement> values) => this.values = values;

    public static SettingsFile Empty { get; } = new(new Dictionary<string, JsonElement>());

    public static SettingsFile Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Empty;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{path} is not a JSON object; its settings are ignored.");
                return Empty;
            }
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // Clone detaches the value from the document, which is disposed on return; without it
            // later lookups would throw. A name given twice keeps its last value.
            foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = p.Value.Clone();
            return new SettingsFile(map);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({ex.Message}); its settings are ignored.");
            return Empty;
        }
    }

    /// <summary>
    /// Only a bare JSON true or false counts: "true" in quotes or the number 1 gives defaultValue.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean() : defaultValue;

    /// <summary>A whole number, or null when the key is missing or holds something else.</summary>
    public int? GetInt(string key) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    public string? GetString(string key) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
