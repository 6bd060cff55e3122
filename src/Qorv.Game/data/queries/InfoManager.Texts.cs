/*
 * Builds the texts shown to players for item names, classes, crates, stats and effects. The name
 * methods choose a category and key by kind, mostly with the key taken from a config table, and
 * resolve them through Text. Every stat overload ends in the three-argument one, which formats a
 * single stat; the array forms join its results and turn a null array into empty text. Effect
 * texts come from describers supplied by ItemEffectFactory.
 */
using System.Globalization;
using System.Text;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Meta.Inventory;

namespace Qorv.Data;

public static partial class InfoManager
{
    /// <summary>Text of a localization category and key, through the one lookup the app installs.</summary>
    public static string Text(string category, string key) => GameServices.Current.Localize(category, key);

    /// <summary>
    /// The rarity matters for crates alone, where 3 gives the key name_crate_3 and the id is
    /// ignored. For the other kinds a missing table or row leads to a lookup with an empty key, not
    /// to an exception.
    /// </summary>
    public static string GetNameLocalize(CharacterType type, int id, Rarity rarity) => type switch
    {
        CharacterType.Hero => Text("localize", LoadResourceController.GetCharacterPurchaseCollection()?.GetData(id)?.name ?? ""),
        CharacterType.Weapon => Text("localize", LoadResourceController.GetWeaponPurchaseCollection()?.GetData(id)?.name ?? ""),
        CharacterType.Artifact => Text("localize", LoadResourceController.GetArtifactManagementCollection()?.GetData(id)?.name ?? ""),
        CharacterType.Skill => Text("localize", LoadResourceController.GetSkillActionCollection<SkillActionCollection>()?.GetData(id)?.name ?? ""),
        CharacterType.Pet => Text("localize", LoadResourceController.GetPetPurchaseCollection()?.GetData(id)?.name ?? ""),
        CharacterType.Crate => Text("localize", "name_crate_" + ((int)rarity).ToString(CultureInfo.InvariantCulture)),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No name for this kind"),
    };

    /// <summary>
    /// Money treats the id as a MoneyType and uses its name as the key; a number with no such name
    /// would become its digits. Pets are looked up under the category pet here, but under localize
    /// in GetNameLocalize, so a pet's name key is needed in both. Unlisted kinds give empty text
    /// instead of throwing.
    /// </summary>
    public static string GetItemNameLocalize(ResourceType resourceType, int id) => resourceType switch
    {
        ResourceType.Money => Text("currency", Utils.ToUnderScoreCase(((MoneyType)id).ToString())),
        ResourceType.Character => GetNameLocalize(CharacterType.Hero, id, 0),
        ResourceType.Weapon => GetNameLocalize(CharacterType.Weapon, id, 0),
        ResourceType.Artifact => GetNameLocalize(CharacterType.Artifact, id, 0),
        ResourceType.Card => Text("card", "card_" + id.ToString(CultureInfo.InvariantCulture)),
        ResourceType.Pet => Text("pet", LoadResourceController.GetPetPurchaseCollection()?.GetData(id)?.name ?? ""),
        _ => string.Empty,
    };

    /// <summary>The class line of an item panel, in the class colour.</summary>
    public static string GetClassItem(ResourceType resourceType, int id)
    {
        // ConvertFromResource throws for a resource without a unit kind, such as Money or Pet, so
        // this method cannot be asked about those.
        var text = ConvertFromResource(resourceType) switch
        {
            CharacterType.Hero => Text("localize", "hero"),
            CharacterType.Artifact => Text("localize", "artifact"),
            CharacterType.Skill => Text("feature", "skill"),
            CharacterType.Crate => Text("common", "crate"),
            CharacterType.Weapon => Text(Qorv.Localization.TextKeys.Effect.Category, Qorv.Localization.TextKeys.Effect.WeaponType(GetWeaponType(id))),
            var other => throw new ArgumentOutOfRangeException(nameof(resourceType), other, "No class for this kind"),
        };
        return "<color=#BDBEAA>" + text + "</color>";
    }

    public static string GetDescCrate(Rarity rarity) => Text("common", "desc_crate_" + ((int)rarity).ToString(CultureInfo.InvariantCulture));

    /// <summary>"name: value" with the unit sign and a line break; empty for a stat not shown to players.</summary>
    public static string GetLocalizeStat(StatType statType, float value) => GetLocalizeStat(statType, value, -1f);

    /// <summary>As the two-argument form, with "(+extra)" in green after the value when extra is above 0.</summary>
    public static string GetLocalizeStat(StatType statType, float value, float extra)
    {
        var row = StatsCollection?.GetStat(statType)
                  ?? throw new InvalidOperationException($"Data error: no stats_collection row for {statType}");
        // A hidden stat gives no line break either, so it leaves no gap when the results are
        // joined directly.
        if (!row.isShowToUser) return string.Empty;
        var text = new StringBuilder();
        text.Append(Text("localize", row.keyLocalize)).Append(": ").Append(Utils.GetValidateStringValue(value, row.isStatRisk));
        // The extra goes before the unit sign: a percent stat with extra 5 ends in a green +5 in
        // brackets, then the percent sign. Zero and negative extras print nothing, which is why -1
        // can stand for none.
        if (extra > 0) text.Append("(<color=#00E700>+").Append(extra.ToString(CultureInfo.InvariantCulture)).Append("</color>)");
        if (row.statValueType == StatValueType.Percent) text.Append('%');
        else if (statType == StatType.Cooldown) text.Append('s');
        return text.Append('\n').ToString();
    }

    /// <summary>One line per stat of a table, at its current value.</summary>
    public static string GetLocalizeStat(StatAttribute[]? stats)
    {
        if (stats is null) return string.Empty;
        var text = new StringBuilder();
        // The single-stat text already ends in a line break, so this form leaves a blank line
        // after each stat, and a bare break for a hidden one. The Stat array form adds no break of
        // its own.
        foreach (var s in stats) text.Append(GetLocalizeStat(s.type, s.StatValue)).Append('\n');
        return text.ToString();
    }

    public static string GetLocalizeStat(Stat[]? stats)
    {
        if (stats is null) return string.Empty;
        var text = new StringBuilder();
        foreach (var s in stats) text.Append(GetLocalizeStat(s.statType, s.baseValue));
        return text.ToString();
    }

    /// <summary>
    /// The stats decide which lines appear: an extra whose type is not among them is not shown.
    /// </summary>
    public static string GetLocalizeStat(StatAttribute[]? stats, Stat[]? statExtras)
    {
        if (stats is null) return string.Empty;
        var text = new StringBuilder();
        foreach (var s in stats) text.Append(GetLocalizeStat(s.type, s.StatValue, ExtraOf(statExtras, s.type))).Append('\n');
        return text.ToString();
    }

    public static string GetLocalizeStat(Stat[]? stats, Stat[]? statExtras)
    {
        if (stats is null) return string.Empty;
        var text = new StringBuilder();
        foreach (var s in stats) text.Append(GetLocalizeStat(s.statType, s.baseValue, ExtraOf(statExtras, s.statType)));
        return text.ToString();
    }

    /// <summary>
    /// The first entry of the type wins and duplicates are not added up, so extras should be merged
    /// beforehand.
    /// </summary>
    private static float ExtraOf(Stat[]? extras, StatType type)
    {
        if (extras is null) return -1f;
        foreach (var e in extras) if (e.statType == type) return e.baseValue;
        return -1f;
    }

    /// <summary>The describer's text of each effect that has one, one per line.</summary>
    public static string GetLocalizeEffect(EffectData[]? effects)
    {
        var lines = GetListLocalizeEffect(effects);
        return lines is null ? string.Empty : string.Join("\n", lines);
    }

    /// <summary>
    /// Null means there was no effect array; an empty list means that no effect had a describer.
    /// Effects without one are skipped, so positions in the list need not match those in the array.
    /// </summary>
    public static List<string>? GetListLocalizeEffect(EffectData[]? effects)
    {
        if (effects is null) return null;
        var lines = new List<string>();
        foreach (var effect in effects)
        {
            var describer = ItemEffectFactory.Get(effect.effectId);
            if (describer is null) continue;
            // The describer gets its effect through this property and not as an argument, so it
            // must be set before the text is asked for.
            describer.effectData = effect;
            lines.Add(describer.GetLocalizeEffect());
        }
        return lines;
    }
}
