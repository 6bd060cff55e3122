/*
 * Runs the text table check over the packaged languages and then over small made-up tables, so
 * that an empty report can be believed. The keys to look for come from two sources, those the code
 * asks for and those the balance tables name. Run takes the assets, these keys and the folders to
 * check, and returns one line for each problem.
 */
using Qorv.Engine.Assets;
using Qorv.Localization;
using Qorv.Data;

namespace Qorv.Tests.Localization;

/// <summary>The packaged text tables are complete, and the check that says so catches what it should.</summary>
public sealed class TextTableTests
{
    private static IEnumerable<string> OfferedFolders => OfferedLanguages.All.Select(l => l.prefix);

    /// <summary>Keys the packaged balance tables name, on top of the ones the code names.</summary>
    private static IEnumerable<(string, string)> KeysFromTables()
    {
        // The balance tables are read through this static source, so it must be set before the
        // keys are requested. ToList makes the whole enumeration happen here, while that source is
        // in place.
        LoadResourceController.Source = new FolderAssetSource();
        return TextTableCheck.KeysTheTablesName().ToList();
    }

    public static TheoryData<string> Folders => [.. OfferedFolders];

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_packaged_language_is_complete(string folder)
    {
        // Each offered folder is its own test case, so a gap in one language is reported without
        // hiding the others.
        var problems = TextTableCheck.Run(new FolderAssetSource(),
            TextTableCheck.KeysTheCodeAsks().Concat(KeysFromTables()), [folder]);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_tables_name_their_texts()
    {
        var keys = KeysFromTables();
        Assert.Contains(("localize", "stat_hp"), keys);
        Assert.Contains(("localize", "stat_tip_hp"), keys);
        Assert.DoesNotContain(("localize", "stat_tip_none"), keys);  // hidden stats show no tooltip
        Assert.Contains(("localize", "weapon_name_sling"), keys);
        Assert.Contains(("pet", "pet_name_pup"), keys);
        Assert.Contains(("map", "world_name_0"), keys);
        Assert.Contains(("map", "map_name_9"), keys);
    }

    [Fact]
    public void Every_category_the_code_uses_is_packaged_and_nothing_else()
    {
        var files = new FolderAssetSource().ListFiles("Localization/en").Select(Path.GetFileNameWithoutExtension);
        // Both sides are sorted the same way, so the comparison ignores file order but fails on a
        // missing category as well as on an extra file.
        Assert.Equal(TextKeys.Categories.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_check_reports_each_kind_of_gap()
    {
        // Most tables carry one kind of fault. "vi" has the same text everywhere, English
        // included, and must not be reported, whereas the Japanese "hi" that equals the English
        // "Hello" must. The French "hi" is a single space, which counts as empty, and the German
        // "gold" has lost its {0}.
        var assets = new MemoryAssets()
            .Table("en", "common", """{ "gold": "Gold: {0}", "hi": "Hello", "vi": "Tiếng Việt" }""")
            .Table("th", "common", """{ "gold": "ทอง: {0}", "vi": "Tiếng Việt" }""")                   // "hi" missing
            .Table("ja", "common", """{ "gold": "ゴールド: {0}", "hi": "Hello", "vi": "Tiếng Việt" }""")  // left in English
            .Table("de", "common", """{ "gold": "Gold", "hi": "Hallo", "vi": "Tiếng Việt", "old": "Alt" }""")
            .Table("fr", "common", """{ "gold": "Or : {0}", "hi": " ", "vi": "Tiếng Việt" }""")
            .Table("ko", "common", """[ "not", "a", "table" ]""")
            .Table("ru", "shop", """{ }""");

        // "exit" is in no table, yet it is reported for English only; the other languages are
        // measured against the English table.
        var problems = TextTableCheck.Run(assets, [("common", "gold"), ("common", "exit")], ["en", "th", "ja", "de", "fr", "ko", "ru"]);

        // Problems come in the order of the folders given. The unreadable Korean table yields a
        // single line, not one for each key. The filter at the end drops English lines that do not
        // concern "exit", so those are not pinned here.
        Assert.Equal(
            new[]
            {
                "en/common/exit: asked for but missing",
                "th/common/hi: missing or empty",
                "ja/common/hi: left in English",
                "de/common/gold: placeholders differ from English",
                "de/common/old: not in English",
                "fr/common/hi: missing or empty",
                "ko/common: unreadable (a text table must be a JSON object)",
                "ru/common: table missing",
                "ru/shop: not in English",
            },
            problems.Where(p => !p.StartsWith("en/") || p.Contains("exit")));
    }
}
