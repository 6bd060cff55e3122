using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>Assets held in memory; remembers every path the loader asked for.</summary>
internal sealed class MemoryAssets : IAssetSource
{
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
    public readonly List<string> Requests = new();

    public MemoryAssets Add(string path, string text) { Files[path] = text; return this; }

    public bool Exists(string path) => Files.ContainsKey(path);
    public string? ReadText(string path) { Requests.Add(path); return Files.GetValueOrDefault(path); }
    public byte[]? ReadBytes(string path) => ReadText(path) is { } t ? System.Text.Encoding.UTF8.GetBytes(t) : null;
    public IReadOnlyList<string> ListFiles(string folder) =>
        Files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
}

/// <summary>The packaged assets with some files replaced by the given texts (a null text: the file is missing).</summary>
internal sealed class PackagedWithReplacedFiles(params (string File, string? Text)[] files) : IAssetSource
{
    private readonly FolderAssetSource inner = new();
    private readonly Dictionary<string, string?> replaced = files.ToDictionary(f => f.File, f => f.Text, StringComparer.Ordinal);

    public bool Exists(string path) => replaced.TryGetValue(path, out var text) ? text is not null : inner.Exists(path);
    public string? ReadText(string path) => replaced.TryGetValue(path, out var text) ? text : inner.ReadText(path);
    public byte[]? ReadBytes(string path) => replaced.TryGetValue(path, out var text)
        ? text is null ? null : System.Text.Encoding.UTF8.GetBytes(text)
        : inner.ReadBytes(path);
    public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder);
}

/// <summary>Points the loader and the mode selection at a fresh store for one test, and captures log lines.</summary>
internal sealed class TableScope : IDisposable
{
    private readonly Action<LogLevel, string> _oldSink = Log.Sink;
    private readonly Func<string, string, string> previousLocalize;
    public readonly List<string> Errors = new();
    public readonly MemoryAssets Assets;

    public TableScope(MemoryAssets? assets = null)
    {
        Assets = assets ?? new MemoryAssets();
        LoadResourceController.Source = Assets;
        // Mode texts show their keys, whatever language an earlier test left behind.
        previousLocalize = GameServices.Current.Localize;
        GameServices.Current.Localize = static (category, key) => "#" + category + "-" + key;
        ModeManager.Reset();
        Log.Sink = (level, line) => { if (level >= LogLevel.Error) Errors.Add(line); };
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        GameServices.Current.Localize = previousLocalize;
        ModeManager.Reset();
        LoadResourceController.UsePackagedAssets();
    }
}

/// <summary>Builds table assets from CSV text, as the loader does.</summary>
internal static class Tables
{
    public static T Read<T>(string csv, string path = "test/table") where T : TableAsset, new()
    {
        var table = new T { AssetPath = path };
        table.Fill(csv, path + ".csv", null);
        return table;
    }
}
