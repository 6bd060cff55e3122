using Qorv.Engine.Assets;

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

    public string Get(string category, string key)
    {
        try
        {
            if (!data.TryGetValue(category, out var table))
            {
                // A missing table is not remembered: it is looked for again on the next lookup.
                table = Load(category);
                if (table is not null) data[category] = table;
            }
            if (table is not null && table.data.TryGetValue(key, out var text)) return text;
        }
        catch
        {
            // A broken table or a null argument shows as a miss, like an absent key.
        }
        return MissText(category, key);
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
