namespace Qorv.Engine.Storage;

/// <summary>
/// The device's key-value preference store. A key holds one value of one kind; reading it as another
/// kind gives the default. Reads come from memory; writes reach the backing store before they return.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key, sorted ordinally (a snapshot).</summary>
    IReadOnlyList<string> AllKeys { get; }

    /// <summary>Pushes everything to durable storage; called when the app pauses or quits.</summary>
    void Save();
}
