using System.Buffers;
using System.Text;
using System.Text.Json;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Storage;
using Qorv.App;

namespace Qorv.Data;

/// <summary>Outcome of applying an aggregate; nothing was changed when it failed.</summary>
public readonly record struct AllDataApplyResult(bool Success, string? Error)
{
    public static readonly AllDataApplyResult Ok = new(true, null);
    public static AllDataApplyResult Fail(string error) => new(false, error);
}

/// <summary>
/// The registry of player records (one per <see cref="DataPlayerType"/> with a class) and the "ALL_DATA" aggregate.
/// Keys whose record class has not been written yet are known here: their stored text is carried through the
/// aggregate untouched.
/// </summary>
public sealed class DataPlayer : CacheFactoryGeneric<DataPlayerType, DataPlayerBase>
{
    public const string AllDataKey = "ALL_DATA";

    /// <summary>Keys that never have a record; nothing is stored under them.</summary>
    public static readonly IReadOnlySet<DataPlayerType> KeysWithoutRecord = new HashSet<DataPlayerType>
    {
        DataPlayerType.PlayerPowerChest, DataPlayerType.PlayerItemUpgrade, DataPlayerType.PlayerFiveDayReset,
    };

    /// <summary>Told when an aggregate could not be applied (the forced-update check hooks in here).</summary>
    public static event Action<string>? ApplyFailed;

    private static readonly DataPlayerType[] AllKeys = Enum.GetValues<DataPlayerType>();
    private static bool pendingLogged;

    /// <summary>Keys that will have a record but whose class does not exist in this build.</summary>
    public static IEnumerable<DataPlayerType> PendingKeys()
    {
        var modules = GetRegisteredModules();
        foreach (var key in AllKeys)
            if (!modules.ContainsKey(key) && !KeysWithoutRecord.Contains(key)) yield return key;
    }

    /// <summary>True for a key that has neither a record now nor ever will.</summary>
    public static bool IsKeyWithoutRecord(DataPlayerType key) => KeysWithoutRecord.Contains(key);

    /// <summary>Builds the aggregate and writes it under "ALL_DATA" (no flush).</summary>
    public static void UpdateAllDataToSave() => Prefs.SetString(AllDataKey, BuildAllData());

    /// <summary>Builds the aggregate, writes it under "ALL_DATA" (no flush) and returns it.</summary>
    public static string GetJson()
    {
        var json = BuildAllData();
        Prefs.SetString(AllDataKey, json);
        return json;
    }

    public static string GetAllData() => Prefs.GetString(AllDataKey);

    public static void SetAllData(string data) => Prefs.SetString(AllDataKey, data);

    /// <summary>Applies an aggregate (a restored copy): it is checked whole first; when any part is bad nothing
    /// changes, "ALL_DATA" included, and the failure is returned.</summary>
    public static AllDataApplyResult SetJson(string json)
    {
        var result = Validate(json, out var plan);
        if (!result.Success) return Failed(result);
        Prefs.SetString(AllDataKey, json);
        Prefs.Save();
        Commit(plan!);
        return AllDataApplyResult.Ok;
    }

    /// <summary>Applies an aggregate to every record, all or nothing.</summary>
    public static AllDataApplyResult LoadDataFromServer(string json)
    {
        var result = Validate(json, out var plan);
        if (!result.Success) return Failed(result);
        Commit(plan!);
        return AllDataApplyResult.Ok;
    }

    /// <summary>Parses an aggregate. A text that is not an object of record texts keyed by record name raises
    /// <see cref="JsonException"/>.</summary>
    public static Dictionary<DataPlayerType, string> ConvertToDataDict(string dataJson)
    {
        var result = new Dictionary<DataPlayerType, string>();
        foreach (var (key, value) in ParseEntries(dataJson)) result[key] = value;
        return result;
    }

    /// <summary>Applies the entry of <paramref name="type"/> and returns its record; null when there is no
    /// non-empty entry. A bad entry raises and changes nothing.</summary>
    public static DataPlayerBase? GetDataFromJson(Dictionary<DataPlayerType, string> allDataDict, DataPlayerType type)
    {
        if (!allDataDict.TryGetValue(type, out var value) || string.IsNullOrEmpty(value)) return null;
        var record = GetModule(type);
        record.SynchronizeData(value);
        return record;
    }

    /// <summary>Empties the key-to-record map.</summary>
    public static void ClearData() => GetRegisteredModules().Clear();

    /// <summary>Every key with its stored text ("" when none), in key order, for the developer tools.</summary>
    public static List<(DataPlayerType key, string json)> GetStoredTexts()
    {
        GetRegisteredModules();
        var list = new List<(DataPlayerType, string)>(AllKeys.Length);
        foreach (var key in AllKeys) list.Add((key, Prefs.GetString(key.ToString())));
        return list;
    }

    private static string BuildAllData()
    {
        var modules = GetRegisteredModules();
        LogPendingOnce();
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = RecordJson.Options.Encoder }))
        {
            writer.WriteStartObject();
            foreach (var (key, record) in modules)
                writer.WriteString(RecordJson.EnumNames<DataPlayerType>.Name(key), record.GetDataJson());
            // Records still to come keep whatever this device had stored for them.
            foreach (var key in AllKeys)
            {
                if (modules.ContainsKey(key) || KeysWithoutRecord.Contains(key)) continue;
                var stored = Prefs.GetString(key.ToString());
                if (stored.Length != 0) writer.WriteString(key.ToString(), stored);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private sealed record Step(DataPlayerType Key, string Text, DataPlayerBase? Record, object? Data);

    private static AllDataApplyResult Validate(string json, out List<Step>? plan)
    {
        plan = null;
        List<KeyValuePair<DataPlayerType, string>> entries;
        try
        {
            entries = ParseEntries(json);
        }
        catch (JsonException ex)
        {
            return AllDataApplyResult.Fail("The aggregate is not readable: " + ex.Message);
        }

        var modules = GetRegisteredModules();
        var steps = new List<Step>(entries.Count);
        foreach (var (key, text) in entries)
        {
            if (text.Length == 0) continue;
            if (KeysWithoutRecord.Contains(key)) return AllDataApplyResult.Fail($"{key} has no record");
            try
            {
                if (modules.TryGetValue(key, out var record))
                {
                    steps.Add(new Step(key, text, record, record.ParseData(text)));
                }
                else
                {
                    // No class to check against yet: it must at least be one JSON value.
                    using (JsonDocument.Parse(text)) { }
                    steps.Add(new Step(key, text, null, null));
                }
            }
            catch (JsonException ex)
            {
                return AllDataApplyResult.Fail($"The entry {key} is not valid: {ex.Message}");
            }
        }
        plan = steps;
        return AllDataApplyResult.Ok;
    }

    private static void Commit(List<Step> plan)
    {
        foreach (var step in plan)
        {
            if (step.Record != null)
            {
                step.Record.ApplyParsed(step.Text, step.Data!, flush: false);
                continue;
            }
            Prefs.SetString(step.Key.ToString(), step.Text);
            Log.Info($"No record class for {step.Key} yet: its value is stored as it came");
        }
        Prefs.Save();
    }

    private static AllDataApplyResult Failed(AllDataApplyResult result)
    {
        Log.Error("Applying the player data failed, nothing was changed: " + result.Error);
        try { ApplyFailed?.Invoke(result.Error!); }
        catch (Exception ex) { Log.Exception(ex); }
        return result;
    }

    private static List<KeyValuePair<DataPlayerType, string>> ParseEntries(string json)
    {
        var entries = new List<KeyValuePair<DataPlayerType, string>>();
        if (string.IsNullOrEmpty(json)) throw new JsonException("The aggregate is empty");
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("The aggregate is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            if (!RecordJson.EnumNames<DataPlayerType>.TryParse(name, out var key) || !Enum.IsDefined(key))
                throw new JsonException($"'{name}' is not a record name");
            reader.Read();
            var value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString()!,
                JsonTokenType.Null => "",
                _ => throw new JsonException($"The entry {name} is not a text"),
            };
            entries.Add(new(key, value));
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("The aggregate is cut short");
        if (reader.Read()) throw new JsonException("Text follows the aggregate");
        return entries;
    }

    private static void LogPendingOnce()
    {
        if (pendingLogged) return;
        pendingLogged = true;
        var pending = string.Join(", ", PendingKeys());
        if (pending.Length != 0) Log.Info("Records without a class in this build, stored values kept as they are: " + pending);
    }
}
