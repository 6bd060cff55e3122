using System.Text.Json;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Storage;
using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// A player record: one plain data object stored as JSON in the preference store under the member name of
/// its key. Made, loaded and subscribed by <see cref="DataPlayer"/>; main thread only.
/// </summary>
public abstract class DataPlayerBase : DataWithOption<DataPlayerType>
{
    private string? storageKey;

    /// <summary>The preference-store key: the member name of the record's key.</summary>
    public string StorageKey => storageKey ??= type.ToString();

    public override void StartInitEvent()
    {
        Load();
        InitEvent();
    }

    /// <summary>Replaces the record's state by <paramref name="data"/> and stores the text as received.
    /// Text that is not a record of this kind raises <see cref="JsonException"/> and changes nothing.</summary>
    public abstract void SynchronizeData(string data);

    public abstract string GetDataJson();

    public abstract void Save();

    public abstract void Load();

    /// <summary>Parses a stored text into this record's data object without touching the record.</summary>
    internal abstract object ParseData(string text);

    /// <summary>Installs a data object made by <see cref="ParseData"/> from <paramref name="text"/>; a batch
    /// flushes once at its end instead of per record.</summary>
    internal abstract void ApplyParsed(string text, object data, bool flush = true);
}

/// <summary>The record pattern over a data object of type <typeparamref name="TData"/>.</summary>
public abstract class DataPlayerBase<TData> : DataPlayerBase where TData : class, new()
{
    protected TData data = new();

    /// <summary>The data object a record starts from when nothing usable is stored.</summary>
    protected virtual TData CreateLoadDefaults() => new();

    /// <summary>Whether a record without a stored value writes its defaults at once.</summary>
    protected virtual bool SaveDefaultsAtOnce => false;

    /// <summary>Runs whenever the data object was replaced (load, synchronize).</summary>
    protected virtual void OnDataReplaced() { }

    public override void Load()
    {
        var text = Prefs.GetString(StorageKey);
        TData? loaded = null;
        var damaged = false;
        if (text.Length != 0)
        {
            try
            {
                loaded = RecordJson.Deserialize<TData>(text);
            }
            catch (JsonException ex)
            {
                damaged = true;
                RecordBackup.KeepDamaged(StorageKey, text, ex);
            }
        }

        if (loaded != null)
        {
            data = loaded;
            OnDataReplaced();
            return;
        }

        data = CreateLoadDefaults();
        OnDataReplaced();
        // After damage the store must match memory again; the broken text is safe in its backup.
        if (SaveDefaultsAtOnce || damaged) Save();
    }

    /// <summary>Writes the record. The store commits every set before it returns, so a killed process keeps it;
    /// the costly flush to disk (a checkpoint with fsync) is left to pause and quit.</summary>
    public override void Save() => Prefs.SetString(StorageKey, RecordJson.Serialize(data));

    public override string GetDataJson() => RecordJson.Serialize(data);

    public override void SynchronizeData(string data) => ApplyParsed(data, ParseData(data));

    internal override object ParseData(string text) =>
        RecordJson.Deserialize<TData>(text) ?? throw new JsonException(StorageKey + " holds no data object");

    internal override void ApplyParsed(string text, object parsed, bool flush = true)
    {
        Prefs.SetString(StorageKey, text);
        data = (TData)parsed;
        OnDataReplaced();
        if (flush) Prefs.Save();
    }
}

/// <summary>Keeps the text of a damaged stored record under a backup key, so nothing the player had is lost.</summary>
public static class RecordBackup
{
    public const string Suffix = ".damaged";

    private static readonly List<string> setAside = new();

    /// <summary>A whole store file that could not be read was moved aside (the host says so once it opened the store).</summary>
    public static void NoteSetAside(string part)
    {
        lock (setAside)
            if (!setAside.Contains(part)) setAside.Add(part);
    }

    /// <summary>The records set aside since the last call, for the notice that tells the player once.</summary>
    public static IReadOnlyList<string> TakeSetAside()
    {
        lock (setAside)
        {
            var keys = setAside.ToArray();
            setAside.Clear();
            return keys;
        }
    }

    /// <summary>Stores <paramref name="text"/> under key + ".damaged" (".damaged.2", ... when another damaged text is
    /// already kept) and logs an error. Returns the backup key.</summary>
    public static string KeepDamaged(string key, string text, Exception reason)
    {
        var backupKey = key + Suffix;
        for (var n = 2; Prefs.HasKey(backupKey) && Prefs.GetString(backupKey) != text; n++)
            backupKey = key + Suffix + "." + n;
        if (!Prefs.HasKey(backupKey)) Prefs.SetString(backupKey, text);
        Log.Error($"Stored record {key} is damaged ({reason.Message}); it starts from its defaults, the stored text is kept under {backupKey}");
        NoteSetAside(key);
        return backupKey;
    }
}
