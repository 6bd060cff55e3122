using Qorv.Engine.Assets;
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.Localization;
using Qorv.App;

namespace Qorv.Tests.Localization;

/// <summary>Text tables held in memory; counts how often each path was read.</summary>
internal sealed class MemoryAssets : IAssetSource
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    public Dictionary<string, int> Reads { get; } = new(StringComparer.Ordinal);

    public MemoryAssets Table(string folder, string category, string json)
    {
        files["Localization/" + folder + "/" + category + ".json"] = json;
        return this;
    }

    public bool Exists(string path) => files.ContainsKey(path);

    public string? ReadText(string path)
    {
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        return files.GetValueOrDefault(path);
    }

    public byte[]? ReadBytes(string path) => files.TryGetValue(path, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : null;

    public IReadOnlyList<string> ListFiles(string folder) =>
        files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).ToArray();
}

/// <summary>
/// Installs a fresh text lookup over the given tables, an empty preference store and a listener for the
/// language event; puts the previous store and the packaged-assets lookup back afterwards.
/// </summary>
internal sealed class LanguageScope : IDisposable
{
    private readonly IPreferenceStore previousStore;
    private readonly Action<object?> listener;

    public MemoryPreferenceStore Stored { get; } = new();
    public List<string> Emitted { get; } = [];
    public Qorv.Localization.Localization Texts { get; }

    public LanguageScope(IAssetSource? assets = null)
    {
        Texts = Qorv.Localization.Localization.Install(assets ?? new MemoryAssets());
        previousStore = Prefs.Install(Stored);
        listener = _ => Emitted.Add(LanguageSettings.ChangeLanguageEvent);
        EventBus.AddListener(LanguageSettings.ChangeLanguageEvent, listener);
    }

    public void Dispose()
    {
        EventBus.RemoveListener(LanguageSettings.ChangeLanguageEvent, listener);
        Prefs.Install(previousStore);
        GameServices.Reset();
        Qorv.Localization.Localization.Install(new FolderAssetSource());
    }
}
