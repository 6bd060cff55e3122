using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;
using Qorv.Battle.Units;

namespace Qorv.Data;

/// <summary>Seam: the all-quest asset hands out its quest collections by class.</summary>
public interface IQuestAllCollection
{
    object? GetBaseQuestCollection(Type type);
}

/// <summary>Seam: the all-shop asset hands out its shop configurations by class.</summary>
public interface IShopAllDataCollection
{
    object? GetShopWithType(Type type);
}

/// <summary>
/// Turns asset paths into packaged assets. One cache entry per normalised path, kept for the process,
/// misses included, so the store is asked once per path. Tables are read from "path.csv".
/// </summary>
public static partial class LoadResourceController
{
    public const string NoFile = " ";
    public const string TemplateRoot = "Templates";

    private static IAssetSource? _source;
    private static Dictionary<string, object?> resourceCache = new(StringComparer.Ordinal);
    private static Dictionary<string, object[]> resourcesCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<IAssetSource, string, object?>> Kinds = new();
    // The packaged folder's tables as parsed, misses included, kept across the game's reset: the folder does not
    // change while the process runs and nothing writes into a loaded table, so a headless session (a balance
    // battle, a test) reads them as parsed by the one before instead of parsing them again.
    private static readonly Dictionary<(Type, string), TableAsset?> PackagedTables = new();
    private static bool onPackaged = true;

    /// <summary>The packaged-asset store; by default the "assets" folder next to the executable.</summary>
    public static IAssetSource Source
    {
        get => _source ??= new FolderAssetSource();
        set
        {
            _source = value;
            onPackaged = false;
            StartCaches();
        }
    }

    /// <summary>Back to the packaged "assets" folder next to the executable, with empty caches (the game's reset); its
    /// tables parsed so far are kept.</summary>
    public static void UsePackagedAssets()
    {
        _source = null;
        onPackaged = true;
        StartCaches();
    }

    /// <summary>How many times an asset was looked for in the store; tests use it to see that misses are remembered.</summary>
    public static int StoreRequests { get; private set; }

    /// <summary>Lets another area of the game say how an asset kind (sprite, template...) is read from the store.</summary>
    public static void RegisterKind<T>(Func<IAssetSource, string, T?> load) where T : class =>
        Kinds[typeof(T)] = (s, p) => load(s, p);

    /// <summary>Only for a new asset store (tests, tools): the cache otherwise lives for the process. On the packaged
    /// store the tables kept across resets go too, so the next session parses them again.</summary>
    public static void ClearCache()
    {
        if (onPackaged) PackagedTables.Clear();
        StartCaches();
    }

    private static void StartCaches()
    {
        resourceCache = new Dictionary<string, object?>(StringComparer.Ordinal);
        resourcesCache = new Dictionary<string, object[]>(StringComparer.Ordinal);
        StoreRequests = 0;
        // The stat assembly keeps tables and the last battle's hero table: a new store starts them afresh.
        StatManager.Reset();
    }

    public static T? LoadFromResource<T>(string path, string fileName) where T : class =>
        Cached(typeof(T), Join(path, fileName)) as T;

    /// <summary>As <see cref="LoadFromResource{T}"/> for a table class known only at run time (the validator's lists).</summary>
    public static TableAsset? LoadTable(Type type, string path) => Cached(type, path) as TableAsset;

    private static object? Cached(Type type, string key)
    {
        key = key.Replace('\\', '/');
        try
        {
            if (!resourceCache.TryGetValue(key, out var asset))
            {
                asset = LoadFromStore(type, key);
                resourceCache[key] = asset;
            }
            return asset;
        }
        catch (Exception)
        {
            // Names the asset whatever failed (a template's builder may not say); the caller gets the exception.
            Log.Error(key);
            throw;
        }
    }

    public static T[] LoadFromResources<T>(string path, string fileName) where T : class
    {
        var key = Join(path, fileName);
        if (!resourcesCache.TryGetValue(key, out var all))
        {
            var list = new List<object>();
            foreach (var file in Source.ListFiles(key))
            {
                var assetPath = file.EndsWith(".csv", StringComparison.Ordinal) ? file[..^4] : file;
                if (LoadFromStore(typeof(T), assetPath) is { } a) list.Add(a);
            }
            all = list.ToArray();
            resourcesCache[key] = all;
        }
        return all.OfType<T>().ToArray();
    }

    /// <summary>Path and file name joined like the platform's joiner; " " means no file name.</summary>
    internal static string Join(string path, string fileName)
    {
        if (fileName == NoFile) return path;
        if (string.IsNullOrEmpty(path)) return fileName;
        return path.EndsWith('/') || path.EndsWith('\\') ? path + fileName : path + "/" + fileName;
    }

    private static object? LoadFromStore(Type type, string key)
    {
        StoreRequests++;
        var source = Source;
        if (Kinds.TryGetValue(type, out var kind)) return kind(source, key);
        if (typeof(TableAsset).IsAssignableFrom(type) && !type.IsAbstract)
        {
            if (!onPackaged) return ReadTable(source, type, key);
            if (!PackagedTables.TryGetValue((type, key), out var shared))
            {
                shared = ReadTable(source, type, key);
                PackagedTables[(type, key)] = shared;
            }
            return shared;
        }
        return null;
    }

    private static TableAsset? ReadTable(IAssetSource source, Type type, string key)
    {
        var file = key + ".csv";
        var text = source.ReadText(file);
        if (text is null) return null;
        var table = (TableAsset)Activator.CreateInstance(type)!;
        table.Fill(text, file, null);
        table.AssetPath = key;
        return table;
    }

    /// <summary>"_" before every upper-case letter but the first, then lower case: SummonUnit gives summon_unit.</summary>
    public static string SnakeLower(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append('_');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }

    public static string SnakeLower<TEnum>(TEnum value) where TEnum : struct, Enum => SnakeLower(value.ToString());
}
