/*
 * Gathers the text keys the game needs and compares the table files with them, returning problems
 * as lines of text instead of stopping at the first. KeysTheCodeAsks reads TextKeys by reflection
 * and KeysTheTablesName walks the balance tables; a caller can pass their pairs to Run as the
 * required keys. Run reads the English tables first, since they are the reference for the required
 * keys and for each other folder, which Compare then checks key by key. Both key methods are lazy,
 * so their work, and any exception from it, happens while Run enumerates them.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Qorv.Engine.Assets;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Localization;

/// <summary>
/// Checks the packaged text tables: English has every key the code asks for, and every offered language has
/// the same categories and keys, none empty, with the same placeholders. In a language written in another
/// script an unchanged English text is a missed translation, except for texts that are the same everywhere.
/// </summary>
public static partial class TextTableCheck
{
    /// <summary>
    /// Names both the reference folder and the one Run leaves out of its comparison. The problem
    /// lines spell "en/" out themselves, so a change here has to be made there too.
    /// </summary>
    public const string English = "en";

    /// <summary>Offered languages that are not written in the Latin script.</summary>
    public static readonly IReadOnlySet<string> OtherScriptFolders = new HashSet<string>(StringComparer.Ordinal)
        { "th", "zhcn", "ko", "ja", "ru" };

    /// <summary>"category/key" of texts that stay the same in every language: each language's own name.</summary>
    public static readonly IReadOnlySet<string> SameEverywhere =
        TextKeys.Common.LanguageNameKeys.Select(k => TextKeys.Common.Category + "/" + k).ToHashSet(StringComparer.Ordinal);

    /// <summary>Every (category, key) named in <see cref="TextKeys"/>: its constants and its key families.</summary>
    public static IEnumerable<(string Category, string Key)> KeysTheCodeAsks()
    {
        // A new public group in TextKeys is picked up here by itself, but only its constants are:
        // keys built by a method, such as MapName, need their own loop below.
        foreach (var group in typeof(TextKeys).GetNestedTypes(BindingFlags.Public | BindingFlags.Static))
        {
            // Each public nested class of TextKeys must have a public Category; without it the
            // lookup gives null and the enumeration throws.
            var category = (string)group.GetField(nameof(TextKeys.Common.Category))!.GetValue(null)!;
            // Only string constants count as keys, which leaves out the number MapsInFirstWorld.
            // Groups may name the same pair: Localize.NotOwned and Select.NotOwned both yield
            // "localize" with "not_owned", so Run reports it twice if it is missing, unless the
            // caller removes duplicates.
            foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.FieldType == typeof(string) && field.Name != nameof(TextKeys.Common.Category))
                    yield return (category, (string)field.GetValue(null)!);
        }
        foreach (var key in TextKeys.Common.LanguageNameKeys) yield return (TextKeys.Common.Category, key);
        foreach (var key in TextKeys.Currency.All.Concat(TextKeys.Currency.AllDescriptions))
            yield return (TextKeys.Currency.Category, key);
        // Steps by number with both ends included, so the tiers from Common to Legend must have
        // consecutive values. A tier above Legend is not asked for, in line with the key arrays in
        // TextKeys.
        for (var rarity = Rarity.Common; rarity <= Rarity.Legend; rarity++)
        {
            yield return (TextKeys.Common.Category, TextKeys.Common.DescCrate(rarity));
            yield return (TextKeys.Localize.Category, TextKeys.Localize.NameCrate(rarity));
            yield return (TextKeys.Localize.Category, TextKeys.Localize.RarityName(rarity));
        }
        for (int map = 0; map < TextKeys.Map.MapsInFirstWorld; map++)
            yield return (TextKeys.Map.Category, TextKeys.Map.MapName(map));
        // Special is the last type asked for; a type numbered after it needs this bound moved.
        for (var type = WeaponType.Primitive; type <= WeaponType.Special; type++)
            yield return (TextKeys.Effect.Category, TextKeys.Effect.WeaponType(type));
    }

    /// <summary>
    /// Every (category, key) the balance tables name: stat names (and tooltips of the stats shown to the
    /// player), item names, and the world and map names of every mode.
    /// </summary>
    public static IEnumerable<(string Category, string Key)> KeysTheTablesName()
    {
        const string localize = TextKeys.Localize.Category;
        // A collection or row list that is null yields no keys instead of throwing, here and in
        // the table loops below, so an absent balance table does not show up as a problem.
        foreach (var stat in LoadResourceController.GetStatsCollection()?.dataGroups ?? [])
        {
            yield return (localize, stat.keyLocalize);
            if (stat.isShowToUser) yield return (localize, stat.keyToolTip);
        }
        foreach (var row in LoadResourceController.GetCharacterPurchaseCollection()?.dataGroups ?? []) yield return (localize, row.name);
        foreach (var row in LoadResourceController.GetWeaponPurchaseCollection()?.dataGroups ?? [])
        {
            yield return (localize, row.name);
            yield return (TextKeys.ShortDesc.Category, TextKeys.ShortDesc.Weapon(row.id));
        }
        foreach (var row in LoadResourceController.GetArtifactManagementCollection()?.dataGroups ?? []) yield return (localize, row.name);
        // A pet's name is looked up in two categories, so both tables must hold it.
        foreach (var row in LoadResourceController.GetPetPurchaseCollection()?.dataGroups ?? [])
        {
            yield return (localize, row.name);
            yield return (TextKeys.Pet.Category, row.name);
            // The pet screens tell what its first skill does, parameter by parameter.
            var actions = InfoManager.GetActionConfig(CharacterType.Pet, row.id, GameMode.Campaign);
            // A pet without actions has no skill text to ask for, and reading actions[0] below
            // would throw.
            if (actions.Length == 0) continue;
            // DescRelic keeps the remainder of the kind's number by 200, so kind 203 asks for
            // "desc_relic_3".
            yield return (TextKeys.Skill.Category, TextKeys.Skill.DescRelic(actions[0].actionType));
            foreach (var line in InfoManager.GetActionParamPet(row.id)) yield return (TextKeys.Skill.Category, TextKeys.Skill.ActionParam(line.actionParam));
        }
        // Every effect the player reads about has its line's text.
        foreach (var row in LoadResourceController.GetEffectsCollection()?.dataGroups ?? [])
            if (row.effectId != EffectID.AllModifierStat && Qorv.Meta.Inventory.ItemEffectFactory.Get(row.effectId) is not null)
                yield return (TextKeys.Effect.Category, row.keyLocalize);
        foreach (var row in LoadResourceController.GetTrialModePresetCollection<Qorv.Battle.Flow.TrialModePresetCollection>()?.dataGroups ?? [])
            yield return (TextKeys.TrialMode.Category, row.keyName);
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var data = ModeDataFactory.Get(mode);
            // A mode with no data has no worlds to name and is skipped, as is a world or map whose
            // data is null further down.
            if (data is null) continue;
            for (int w = 0; w < data.TotalWorld; w++)
            {
                var world = new WorldModelData(w, data.WorldFolder(w));
                if (world.WorldData is not { } worldData) continue;
                yield return (TextKeys.Map.Category, worldData.worldName);
                for (int m = 0; m < worldData.totalMap; m++)
                    if (world.GetDataMap(m)?.MapData is { } map) yield return (TextKeys.Map.Category, map.mapName);
            }
        }
    }

    /// <summary>All problems found, one line each; empty when the tables are complete.</summary>
    public static List<string> Run(IAssetSource assets, IEnumerable<(string Category, string Key)> required,
        IEnumerable<string> folders)
    {
        var problems = new List<string>();
        var englishCategories = Categories(assets, English);
        foreach (var category in TextKeys.Categories.Where(c => !englishCategories.Contains(c)))
            problems.Add("en/" + category + ": table missing");

        var english = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // An unreadable English table is reported by Read and then stands as an empty one. Each
        // listed category therefore has an entry for the comparison below, at the price of more
        // lines: its required keys count as missing and the other languages' keys as not in
        // English.
        foreach (var category in englishCategories)
            english[category] = Read(assets, English, category, problems) ?? new(StringComparer.Ordinal);

        foreach (var (category, key) in required)
            if (!english.TryGetValue(category, out var table) || !table.TryGetValue(key, out var text) || text.Length == 0)
                problems.Add("en/" + category + "/" + key + ": asked for but missing");

        // Folders are named as Locale.TableFolder gives them, "zhcn" and not "zh-CN";
        // OtherScriptFolders relies on the same form.
        foreach (var folder in folders.Where(f => f != English))
        {
            var categories = Categories(assets, folder);
            foreach (var category in englishCategories.Except(categories)) problems.Add(folder + "/" + category + ": table missing");
            foreach (var category in categories.Except(englishCategories)) problems.Add(folder + "/" + category + ": not in English");
            // Only categories present on both sides are compared, so a missing table costs one
            // line here and not one per key. A null result was already reported by Read.
            foreach (var category in englishCategories.Intersect(categories))
            {
                var local = Read(assets, folder, category, problems);
                if (local is not null) Compare(folder, category, english[category], local, problems);
            }
        }
        return problems;
    }

    private static void Compare(string folder, string category, Dictionary<string, string> english,
        Dictionary<string, string> local, List<string> problems)
    {
        bool otherScript = OtherScriptFolders.Contains(folder);
        // The branches exclude each other, so a key gives at most one problem, the first that
        // applies. With English "Wave {0}", a Korean "Wave {0}" is left in English, while a
        // translated text holding "{1}" passes that test and fails on placeholders.
        foreach (var (key, source) in english)
        {
            var id = category + "/" + key;
            if (!local.TryGetValue(key, out var text) || text.Trim().Length == 0)
                problems.Add(folder + "/" + id + ": missing or empty");
            else if (otherScript && text == source && !SameEverywhere.Contains(id) && HasWords(source))
                problems.Add(folder + "/" + id + ": left in English");
            else if (!Placeholders(text).SetEquals(Placeholders(source)))
                problems.Add(folder + "/" + id + ": placeholders differ from English");
        }
        foreach (var key in local.Keys.Where(k => !english.ContainsKey(k)))
            problems.Add(folder + "/" + category + "/" + key + ": not in English");
    }

    /// <summary>
    /// Strips folder and extension so that names from different languages can be compared, and
    /// sorts them so that the report keeps a steady order.
    /// </summary>
    private static List<string> Categories(IAssetSource assets, string folder) =>
        assets.ListFiles(LocalizeProvider.Root + folder)
            .Where(p => p.EndsWith(LanguageData.Extension, StringComparison.Ordinal))
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .Order(StringComparer.Ordinal)
            .ToList();

    private static Dictionary<string, string>? Read(IAssetSource assets, string folder, string category, List<string> problems)
    {
        var path = LocalizeProvider.Root + folder + "/" + category + LanguageData.Extension;
        // Catches the same two exception types LocalizeProvider treats as a broken table; any
        // other failure ends the run.
        try
        {
            return LanguageData.Parse(assets.ReadText(path) ?? "").data;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            problems.Add(folder + "/" + category + ": unreadable (" + ex.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// A set ignores order and repeats, so a translation may turn "{0} of {1}" into "{1}: {0}" or
    /// use "{0}" twice.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Matches braces around digits only; "{0:N0}" is not seen as a placeholder, and its letter
    /// counts as a word in HasWords.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    // A text of placeholders and signs alone ("{0} {1}") reads the same in every script.
    private static bool HasWords(string text) => Placeholder().Replace(text, "").Any(char.IsLetter);
}
