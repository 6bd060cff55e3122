using System.Reflection;
using System.Text.RegularExpressions;
using Qorv.Engine.Assets;
using Qorv.Localization;

namespace Qorv.Tests.Localization;

/// <summary>The packaged text tables: every key the code asks for exists, and every language is a full translation.</summary>
public sealed partial class TextTableTests
{
    private static readonly FolderAssetSource Assets = new();

    // Languages written in another script than English, where an unchanged English text is a missed translation.
    private static readonly HashSet<string> OtherScripts = ["th", "zhcn", "ko", "ja", "ru"];

    // Texts that stay the same in every language: each language's own name.
    private static readonly HashSet<string> SameEverywhere = [.. TextKeys.Common.LanguageNameKeys.Select(k => "common/" + k)];

    private static Dictionary<string, string> Table(string folder, string category)
    {
        var json = Assets.ReadText("Localization/" + folder + "/" + category + LanguageData.Extension);
        Assert.True(json is not null, $"table {folder}/{category} is missing");
        return LanguageData.Parse(json!).data;
    }

    public static TheoryData<string> Folders => [.. OfferedLanguages.All.Select(l => l.prefix)];

    /// <summary>Every (category, key) the code names, from the constants and the key families.</summary>
    private static IEnumerable<(string Category, string Key)> KeysTheCodeAsks()
    {
        foreach (var group in typeof(TextKeys).GetNestedTypes(BindingFlags.Public | BindingFlags.Static))
        {
            var category = (string)group.GetField("Category")!.GetValue(null)!;
            foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Static)
                         .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != "Category"))
                yield return (category, (string)field.GetValue(null)!);
        }
        foreach (var key in TextKeys.Common.LanguageNameKeys) yield return (TextKeys.Common.Category, key);
        foreach (var key in TextKeys.Currency.All) yield return (TextKeys.Currency.Category, key);
        for (var r = Rarity.Common; r <= Rarity.Legend; r++)
        {
            yield return (TextKeys.Common.Category, TextKeys.Common.DescCrate(r));
            yield return (TextKeys.Localize.Category, TextKeys.Localize.NameCrate(r));
            yield return (TextKeys.Localize.Category, TextKeys.Localize.RarityName(r));
        }
        for (int m = 0; m < TextKeys.Map.MapsInFirstWorld; m++) yield return (TextKeys.Map.Category, TextKeys.Map.MapName(m));
        // The stats table names each stat "stat_" + its snake-case name.
        foreach (var stat in Enum.GetValues<StatType>())
            yield return (TextKeys.Localize.Category, "stat_" + Utils.ToUnderScoreCase(stat.ToString()));
    }

    [Fact]
    public void English_has_every_key_the_code_asks_for()
    {
        var missing = KeysTheCodeAsks()
            .Where(p => !Table("en", p.Category).TryGetValue(p.Key, out var text) || text.Length == 0)
            .Select(p => p.Category + "/" + p.Key)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_language_ships_exactly_the_English_categories()
    {
        var english = Categories("en");
        Assert.Equal(TextKeys.Categories.Order(StringComparer.Ordinal), english);
        Assert.All(OfferedLanguages.All, l => Assert.Equal(english, Categories(l.prefix)));
    }

    private static List<string> Categories(string folder) =>
        Assets.ListFiles("Localization/" + folder).Select(p => Path.GetFileNameWithoutExtension(p)).Order(StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_language_translates_every_English_key(string folder)
    {
        var problems = new List<string>();
        foreach (var category in TextKeys.Categories)
        {
            var english = Table("en", category);
            var local = Table(folder, category);
            foreach (var (key, source) in english)
            {
                var id = category + "/" + key;
                if (!local.TryGetValue(key, out var text) || text.Trim().Length == 0) problems.Add(id + ": missing or empty");
                else if (folder != "en" && OtherScripts.Contains(folder) && text == source && !SameEverywhere.Contains(id))
                    problems.Add(id + ": left in English");
                else if (!Placeholders(text).SetEquals(Placeholders(source))) problems.Add(id + ": placeholders differ");
            }
            problems.AddRange(local.Keys.Where(k => !english.ContainsKey(k)).Select(k => category + "/" + k + ": not in English"));
        }
        Assert.Empty(problems);
    }

    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
