namespace Qorv.Engine.Assets;

/// <summary>Read-only packaged assets, addressed by forward-slash paths relative to the assets root.</summary>
public interface IAssetSource
{
    bool Exists(string path);

    /// <summary>The whole file as text, or null when it does not exist.</summary>
    string? ReadText(string path);

    /// <summary>The whole file as bytes, or null when it does not exist.</summary>
    byte[]? ReadBytes(string path);

    /// <summary>Paths of the files directly inside a folder (relative to the assets root), empty when none.</summary>
    IReadOnlyList<string> ListFiles(string folder);
}

/// <summary>Assets read from a folder on disk: by default the "assets" folder next to the executable.</summary>
public sealed class FolderAssetSource : IAssetSource
{
    public string Root { get; }

    public FolderAssetSource(string? root = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "assets")));
        _rootPrefix = Root + Path.DirectorySeparatorChar;
    }

    private readonly string _rootPrefix;

    // Asset paths come from our own tables; still, never let one climb out of the root.
    private string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path.Replace('\\', '/').TrimStart('/')));
        // Inside means the root itself or below "root/": a sibling "assets-old" only shares the prefix.
        var inside = string.Equals(full, Root, StringComparison.Ordinal) || full.StartsWith(_rootPrefix, StringComparison.Ordinal);
        return inside ? full : null;
    }

    public bool Exists(string path) => Resolve(path) is { } f && File.Exists(f);

    public string? ReadText(string path) => Resolve(path) is { } f && File.Exists(f) ? File.ReadAllText(f) : null;

    public byte[]? ReadBytes(string path) => Resolve(path) is { } f && File.Exists(f) ? File.ReadAllBytes(f) : null;

    public IReadOnlyList<string> ListFiles(string folder)
    {
        var dir = Resolve(folder.Length == 0 ? "." : folder);
        if (dir is null || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToArray();
    }
}
