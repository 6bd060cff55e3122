using System.Globalization;
using Qorv.Engine.Atlas;
using Qorv.Engine.Hosting;

namespace Qorv;

/// <summary>
/// Icon sprites of the baked atlas by what they show. Currencies, frames, pets, stats, random cards,
/// relic skills and rank badges are found by their atlas aliases; heroes, weapons and artifacts by their
/// table names (weapons and artifacts without a baked icon of their own fall back to their place in the atlas).
/// </summary>
public static class Icons
{
    private static SpriteAtlas? s_atlas;
    private static string[]? s_weapons, s_artifacts;
    private static readonly Dictionary<int, SpriteFrame> Cache = new();

    /// <summary>The atlas in use; loaded from the packaged assets on first use.</summary>
    public static SpriteAtlas Atlas
    {
        get => s_atlas ??= SpriteAtlas.Load(LoadResourceController.Source, Host.Renderer);
        set { s_atlas = value; s_weapons = s_artifacts = null; Cache.Clear(); }
    }

    public static SpriteFrame Get(string name) => Atlas.TryGet(name, out var f) ? f : default;

    // Live bars ask for their icon on every wallet change, so a cached look-up builds no closure.
    public static SpriteFrame Currency(MoneyType type) => Cached(0, (int)type, static n => Get("IconCurrency/" + Num(n)));

    /// <summary>The rarity frame; tiers above legend use the legend frame.</summary>
    public static SpriteFrame Frame(Rarity rarity) =>
        Cached(1, (int)rarity, static n => Get("ItemFrames/IconFrame_" + Num(Math.Clamp(n, 0, (int)Rarity.Legend))));

    public static SpriteFrame Pet(int id) => Cached(2, id, static id => Get("IconAvatarPets/Pet_" + Num(id)));

    public static SpriteFrame Weapon(int id) => Cached(3, id, static id =>
    {
        var name = LoadResourceController.GetWeaponPurchaseCollection()?.GetData(id)?.name;
        return ByName(name, "weapon_name_", "weapon_", s_weapons ??= Named("weapon_"), id);
    });

    public static SpriteFrame Artifact(int id) => Cached(4, id, static id =>
    {
        var name = LoadResourceController.GetArtifactManagementCollection()?.GetData(id)?.name;
        return ByName(name, "artifact_name_", "artifact_", s_artifacts ??= Named("artifact_"), id);
    });

    /// <summary>The hero's portrait by its table name ("hero_name_ranger" shows "hero_ranger").</summary>
    public static SpriteFrame Hero(int id) => Cached(5, id, static id =>
        HeroByName(LoadResourceController.GetCharacterPurchaseCollection()?.GetData(id)?.name));

    public static SpriteFrame HeroByName(string? tableName) =>
        tableName is not null && tableName.StartsWith("hero_name_", StringComparison.Ordinal)
            ? Get("hero_" + tableName["hero_name_".Length..])
            : default;

    /// <summary>The picture of a random card by its card type.</summary>
    public static SpriteFrame Card(int id) => Cached(6, id, static id => Get("ItemRandomTiers/" + Num(id)));

    public static SpriteFrame Stat(StatType stat) => Cached(7, (int)stat, static n => Get("IconStats/IconStat_" + Num(n)));

    /// <summary>A relic skill's icon by its id.</summary>
    public static SpriteFrame Skill(int id) => Cached(8, id, static id => Get("IconActiveSkills/IconActiveSkill" + Num(id)));

    /// <summary>The badge behind a grade text ("D" to "SSR").</summary>
    public static SpriteFrame RankBackground(string rank) => Get("IconBackgroundRank/IconBackgroundRank_" + rank);

    private static SpriteFrame ByName(string? tableName, string tablePrefix, string spritePrefix, string[] all, int id)
    {
        if (tableName is not null && tableName.StartsWith(tablePrefix, StringComparison.Ordinal)
            && Atlas.TryGet(spritePrefix + tableName[tablePrefix.Length..], out var exact)) return exact;
        return all.Length == 0 ? default : Get(all[Math.Abs(id) % all.Length]);
    }

    private static string[] Named(string prefix)
    {
        var list = new List<string>();
        foreach (var n in Atlas.Names) if (n.StartsWith(prefix, StringComparison.Ordinal)) list.Add(n);
        list.Sort(StringComparer.Ordinal);
        return list.ToArray();
    }

    private static SpriteFrame Cached(int kind, int id, Func<int, SpriteFrame> make)
    {
        var key = Key(kind, id);
        if (Cache.TryGetValue(key, out var f)) return f;
        return Cache[key] = make(id);
    }

    private static int Key(int kind, int id) => kind << 24 ^ id;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
