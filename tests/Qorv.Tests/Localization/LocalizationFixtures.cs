using Qorv.Engine.Assets;
using Qorv.Localization;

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
        // Counted before the lookup, so a read of a missing file counts too; tests use this to
        // tell a retry from a cached table.
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        return files.GetValueOrDefault(path);
    }

    public byte[]? ReadBytes(string path) => files.TryGetValue(path, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : null;

    /// <summary>
    /// The slash is trimmed and added back, so "Localization/en" and "Localization/en/" give the
    /// same files and a folder such as "Localization/en2" does not match.
    /// </summary>
    public IReadOnlyList<string> ListFiles(string folder) =>
        files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).ToArray();
}

/// <summary>
/// Installs a fresh text lookup over the given tables and a clean language store and announcer;
/// puts the packaged-assets lookup back afterwards.
/// </summary>
internal sealed class LanguageScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the delegates that
    /// were in place before the scope replaced them.
    /// </summary>
    private readonly Func<string, string, string> previousGet = LanguageServices.GetString;
    private readonly Action<string, string> previousSet = LanguageServices.SetString;
    private readonly Action<string> previousEmit = LanguageServices.Emit;

    public Dictionary<string, string> Stored { get; } = new(StringComparer.Ordinal);
    public List<string> Emitted { get; } = [];
    public Qorv.Localization.Localization Texts { get; }

    public LanguageScope(IAssetSource? assets = null)
    {
        Texts = Qorv.Localization.Localization.Install(assets ?? new MemoryAssets());
        LanguageServices.GetString = (key, fallback) => Stored.TryGetValue(key, out var v) ? v : fallback;
        LanguageServices.SetString = (key, value) => Stored[key] = value;
        LanguageServices.Emit = name => Emitted.Add(name);
    }

    public void Dispose()
    {
        LanguageServices.GetString = previousGet;
        LanguageServices.SetString = previousSet;
        LanguageServices.Emit = previousEmit;
        // The earlier lookup instance is not kept; a new one over the packaged files takes its
        // place, with its own culture and cache.
        Qorv.Localization.Localization.Install(new FolderAssetSource());
    }
}
