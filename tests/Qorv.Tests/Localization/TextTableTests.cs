using Qorv.Engine.Assets;
using Qorv.Localization;

namespace Qorv.Tests.Localization;

/// <summary>The packaged text tables are complete, and the check that says so catches what it should.</summary>
public sealed class TextTableTests
{
    private static IEnumerable<string> OfferedFolders => OfferedLanguages.All.Select(l => l.prefix);

    /// <summary>Keys the balance tables name, on top of the ones the code names.</summary>
    private static IEnumerable<(string, string)> KeysFromTables() =>
        // The stats table names each stat "stat_" + its snake-case name.
        Enum.GetValues<StatType>().Select(s => (TextKeys.Localize.Category, "stat_" + Utils.ToUnderScoreCase(s.ToString())));

    public static TheoryData<string> Folders => [.. OfferedFolders];

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_packaged_language_is_complete(string folder)
    {
        var problems = TextTableCheck.Run(new FolderAssetSource(),
            TextTableCheck.KeysTheCodeAsks().Concat(KeysFromTables()), [folder]);
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_category_the_code_uses_is_packaged_and_nothing_else()
    {
        var files = new FolderAssetSource().ListFiles("Localization/en").Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(TextKeys.Categories.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_check_reports_each_kind_of_gap()
    {
        var assets = new MemoryAssets()
            .Table("en", "common", """{ "gold": "Gold: {0}", "hi": "Hello", "vi": "Tiếng Việt" }""")
            .Table("th", "common", """{ "gold": "ทอง: {0}", "vi": "Tiếng Việt" }""")                   // "hi" missing
            .Table("ja", "common", """{ "gold": "ゴールド: {0}", "hi": "Hello", "vi": "Tiếng Việt" }""")  // left in English
            .Table("de", "common", """{ "gold": "Gold", "hi": "Hallo", "vi": "Tiếng Việt", "old": "Alt" }""")
            .Table("fr", "common", """{ "gold": "Or : {0}", "hi": " ", "vi": "Tiếng Việt" }""")
            .Table("ko", "common", """[ "not", "a", "table" ]""")
            .Table("ru", "shop", """{ }""");

        var problems = TextTableCheck.Run(assets, [("common", "gold"), ("common", "exit")], ["en", "th", "ja", "de", "fr", "ko", "ru"]);

        Assert.Equal(
            new[]
            {
                "en/common/exit: asked for by the code but missing",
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
