using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;

namespace Qorv.Localization;

/// <summary>Loads and keeps the current culture's text tables, one per category, on first use.</summary>
public sealed class LocalizeProvider
{
    public const string Root = "Localization/";

    private readonly Localization localization;
    private readonly IAssetSource assets;
    private readonly Dictionary<string, LanguageData> data = new(StringComparer.Ordinal);

    public LocalizeProvider(Localization localization, IAssetSource assets)
    {
        this.localization = localization;
        this.assets = assets;
    }

    public static string MissText(string category, string key) => "#" + category + "-" + key;

    public static string AssetPath(System.Globalization.CultureInfo culture, string category) =>
        Root + Locale.TableFolder(culture) + "/" + category + LanguageData.Extension;

    /// <summary>The text, or <see cref="MissText"/> for an absent key or table; a broken table is logged and read as empty.</summary>
    public string Get(string category, string key)
    {
        if (string.IsNullOrEmpty(category) || key is null) return MissText(category, key!);
        if (!data.TryGetValue(category, out var table))
        {
            // A missing table is not remembered: it is looked for again on the next lookup.
            table = LoadOrEmpty(category);
            if (table is not null) data[category] = table;
        }
        return table is not null && table.data.TryGetValue(key, out var text) ? text : MissText(category, key);
    }

    // A broken table is kept as an empty one, so it is reported once rather than at every lookup.
    private LanguageData? LoadOrEmpty(string category)
    {
        try { return Load(category); }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            Log.Exception(ex);
            return new LanguageData(new Dictionary<string, string>(StringComparer.Ordinal));
        }
    }

    public LanguageData? Load(string category)
    {
        if (string.IsNullOrEmpty(category)) throw new ArgumentException("category is empty", nameof(category));
        if (data.ContainsKey(category)) throw new InvalidOperationException("category is exist: " + category);
        var json = assets.ReadText(AssetPath(localization.localCultureInfo, category));
        return json is null ? null : LanguageData.Parse(json);
    }

    public bool IsCached(string category) => data.ContainsKey(category);

    public void Clear() => data.Clear();
}
