/*
 * Answers preference reads from a dictionary and hands each change to an abstract persist hook. A
 * setter wraps its argument in a kind-tagged value, stores it in the cache, then calls PersistSet;
 * the deletes also change the cache before calling their hook. A subclass with saved data fills
 * the cache through Load, which calls no hook, so loaded values aren't written back.
 */
namespace Qorv.Engine.Storage;

/// <summary>
/// The SQLite store writes these numbers to its kind column and casts them back on load, so
/// renumbering would misread existing files.
/// </summary>
internal enum PrefKind : byte { Int = 0, Float = 1, String = 2 }

internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private PrefValue(PrefKind kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; String = s; }

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);
}

/// <summary>The in-memory cache every store reads from; subclasses persist the changes.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);

    internal void Load(string key, PrefValue value) => cache[key] = value;

    internal void ClearCache() => cache.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    /// <summary>
    /// The null-forgiving mark relies on SetString, which turns null into "" before the value is
    /// cached.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key) => key is not null && cache.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Remove tells whether the key was there, so deleting a missing key never reaches the
        // backing store.
        if (key is null || !cache.Remove(key)) return;
        PersistDelete(key);
    }

    public void DeleteAll()
    {
        cache.Clear();
        PersistDeleteAll();
    }

    public IReadOnlyList<string> AllKeys
    {
        get
        {
            var keys = cache.Keys.ToArray();
            // Ordinal order compares character codes: "Z" comes before "a".
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    public virtual void Save() { }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces the kind along with the value: after SetInt("a", 5) and SetString("a", "x"),
        // GetInt("a") gives 0.
        cache[key] = value;
        PersistSet(key, value);
    }

    internal abstract void PersistSet(string key, PrefValue value);
    internal abstract void PersistDelete(string key);
    internal abstract void PersistDeleteAll();
}

/// <summary>A store that lives only as long as the process (tests, headless runs).</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    internal override void PersistSet(string key, PrefValue value) { }
    internal override void PersistDelete(string key) { }
    internal override void PersistDeleteAll() { }
}
