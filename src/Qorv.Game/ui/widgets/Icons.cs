using System.Globalization;
using Qorv.Engine.Atlas;
using Qorv.Engine.Hosting;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// Icon sprites of the baked atlas by what they show. Currencies, frames, pets, stats, random cards,
/// relic skills, rank badges and artifacts are found by their atlas aliases; heroes and weapons by their
/// table names. Every one has its own icon, so none borrows another's.
/// </summary>
public static class Icons
{
    private static SpriteAtlas? s_atlas;
    private static readonly Dictionary<int, SpriteFrame> Cache = new();

    /// <summary>The atlas in use; loaded from the packaged assets on first use.</summary>
    public static SpriteAtlas Atlas
    {
        get => s_atlas ??= SpriteAtlas.Load(LoadResourceController.Source, Host.Renderer);
        set { s_atlas = value; Cache.Clear(); }
    }

    public static SpriteFrame Get(string name) => Atlas.TryGet(name, out var f) ? f : default;

    // Live bars ask for their icon on every wallet change, so a cached look-up builds no closure.
    public static SpriteFrame Currency(MoneyType type) => Cached(0, (int)type, static n => Get("IconCurrency/" + Num(n)));

    /// <summary>The rarity frame; tiers above legend use the legend frame.</summary>
    public static SpriteFrame Frame(Rarity rarity) =>
        Cached(1, (int)rarity, static n => Get("ItemFrames/IconFrame_" + Num(Math.Clamp(n, 0, (int)Rarity.Legend))));

    public static SpriteFrame Pet(int id) => Cached(2, id, static id => Get("IconAvatarPets/Pet_" + Num(id)));

    /// <summary>The weapon's icon by its table name ("weapon_name_sling" shows "weapon_sling").</summary>
    public static SpriteFrame Weapon(int id) => Cached(3, id, static id =>
        ByName(LoadResourceController.GetWeaponPurchaseCollection()?.GetData(id)?.name, "weapon_name_", "weapon_"));

    /// <summary>The artifact's icon by the sprite name of its table row.</summary>
    public static SpriteFrame Artifact(int id) => Cached(4, id, static id =>
        LoadResourceController.GetArtifactManagementCollection()?.GetData(id)?.sprite is { Length: > 0 } sprite
            ? Get("ItemArtifacts/" + sprite)
            : default);

    /// <summary>The hero's portrait by its table name ("hero_name_ranger" shows "hero_ranger").</summary>
    public static SpriteFrame Hero(int id) => Cached(5, id, static id =>
        HeroByName(LoadResourceController.GetCharacterPurchaseCollection()?.GetData(id)?.name));

    public static SpriteFrame HeroByName(string? tableName) => ByName(tableName, "hero_name_", "hero_");

    /// <summary>The picture of a random card by its card type.</summary>
    public static SpriteFrame Card(int id) => Cached(6, id, static id => Get("ItemRandomTiers/" + Num(id)));

    public static SpriteFrame Stat(StatType stat) => Cached(7, (int)stat, static n => Get("IconStats/IconStat_" + Num(n)));

    /// <summary>A relic skill's icon by its id.</summary>
    public static SpriteFrame Skill(int id) => Cached(8, id, static id => Get("IconActiveSkills/IconActiveSkill" + Num(id)));

    /// <summary>A battle item's material icon by its lower-case name ("crate", "heart").</summary>
    public static SpriteFrame Material(ItemType type) => Cached(9, (int)type, static n => Get("IconMaterials/" + MaterialName(n)));

    /// <summary>A battle item's material icon of one rarity ("crate_2", "heart_0").</summary>
    public static SpriteFrame Material(ItemType type, Rarity rarity) =>
        Cached(10, (int)type << 8 | ((int)rarity & 0xFF), static n => Get("IconMaterials/" + MaterialName(n >> 8) + "_" + Num(n & 0xFF)));

    private static string MaterialName(int type) => Utils.ToUnderScoreCase(((ItemType)type).ToString()).ToLowerInvariant();

    /// <summary>The icon of a weapon type (gun, blade...).</summary>
    public static SpriteFrame WeaponType(WeaponType type) => Cached(11, (int)type, static n => Get("IconWeaponTypes/IconWeaponType" + Num(n)));

    /// <summary>The badge behind a grade text ("D" to "SSR").</summary>
    public static SpriteFrame RankBackground(string rank) => Get("IconBackgroundRank/IconBackgroundRank_" + rank);

    // A table name with its prefix swapped for the sprite's; nothing when the name has another form.
    private static SpriteFrame ByName(string? tableName, string tablePrefix, string spritePrefix) =>
        tableName is not null && tableName.StartsWith(tablePrefix, StringComparison.Ordinal)
            ? Get(spritePrefix + tableName[tablePrefix.Length..])
            : default;

    private static SpriteFrame Cached(int kind, int id, Func<int, SpriteFrame> make)
    {
        var key = Key(kind, id);
        if (Cache.TryGetValue(key, out var f)) return f;
        return Cache[key] = make(id);
    }

    private static int Key(int kind, int id) => kind << 24 ^ id;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
