/*
 * Forwards each static call to the store installed at that moment, starting with a memory store so
 * that calls work before any Install. Install swaps only the reference and copies no values: a key
 * set earlier reads as its default afterwards unless the new store holds it too.
 */
namespace Qorv.Engine.Storage;

/// <summary>Static access to the installed preference store. Until the host installs one, values live in memory.</summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; private set; } = new MemoryPreferenceStore();

    /// <summary>Installs <paramref name="store"/>; the previous store is returned, not disposed.</summary>
    public static IPreferenceStore Install(IPreferenceStore store)
    {
        // Refusing null before the swap keeps Store non-null, which the forwarding methods rely
        // on.
        ArgumentNullException.ThrowIfNull(store);
        var previous = Store;
        Store = store;
        // The caller now holds the old store and can reinstall it or dispose it.
        return previous;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static IReadOnlyList<string> AllKeys => Store.AllKeys;
    public static void Save() => Store.Save();
}
