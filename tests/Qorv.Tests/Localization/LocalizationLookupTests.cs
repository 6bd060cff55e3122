/*
 * Covers the text lookup beneath the labels: reading a table on first use, caching it, the marker
 * for a miss, and the effect of a culture change. Get asks the provider to load a category when it
 * is not cached, and Load itself refuses one that is. How long an outcome is remembered depends on
 * its kind: found and broken tables are kept, a missing one is tried again.
 */
using System.Globalization;
using Qorv.Engine.Hosting;
using Qorv.Localization;

namespace Qorv.Tests.Localization;

public sealed class LocalizationLookupTests
{
    /// <summary>
    /// In the raw string, the JSON text holds two backslashes before n, which decode to one
    /// backslash and the letter n. The lookup, not the JSON parser, turns that pair into a line
    /// break.
    /// </summary>
    private static MemoryAssets Tables() => new MemoryAssets()
        .Table("en", "common", """{ "hello": "Hello", "two_lines": "first\\nsecond", "empty": "" }""")
        .Table("th", "common", """{ "hello": "สวัสดี" }""")
        .Table("zhcn", "common", """{ "hello": "你好" }""")
        .Table("zh-TW", "common", """{ "hello": "妳好" }""")
        .Table("en", "broken", """{ "hello": 5 }""");

    [Fact]
    public void Lookup_gives_the_text_and_turns_backslash_n_into_a_line_break()
    {
        using var scope = new LanguageScope(Tables());
        Assert.Equal("Hello", scope.Texts.Get("common", "hello"));
        Assert.Equal("first\nsecond", scope.Texts.Get("common", "two_lines"));
        // An empty text that exists is returned as it is; only a missing key or table gives the
        // "#category-key" marker.
        Assert.Equal("", scope.Texts.Get("common", "empty"));
    }

    [Theory]
    [InlineData("common", "nope", "#common-nope")]   // table without the key
    [InlineData("shop", "title", "#shop-title")]      // no table at all
    [InlineData("", "hello", "#-hello")]              // misuse of the loader still reads as a miss
    public void A_miss_reads_hash_category_dash_key(string category, string key, string expected)
    {
        using var scope = new LanguageScope(Tables());
        Assert.Equal(expected, scope.Texts.Get(category, key));
    }

    [Fact]
    public void A_broken_table_reads_as_misses_and_fails_the_host_once_with_its_stack()
    {
        using var capture = new Qorv.Tests.Services.LogCapture();
        var assets = Tables();
        using var host = new HeadlessHost();
        using var scope = new LanguageScope(assets);
        // The number 5 under "hello" spoils the whole table, so "other" misses as well, although
        // nothing is wrong with that key itself.
        Assert.Equal("#broken-hello", scope.Texts.Get("broken", "hello"));
        Assert.Equal("#broken-other", scope.Texts.Get("broken", "other"));
        // The error is only logged during the lookup; the host turns it into an exception on its
        // next Step. Single proves that two failed lookups logged one line.
        var line = Assert.Single(Assert.Throws<UnexpectedLoggedErrorException>(host.Step).Lines);
        Assert.Contains("FormatException: text of key 'hello' is not a string", line);
        Assert.Contains(nameof(LanguageData.Parse), line);
        // One read for two lookups shows that the broken result is cached, which is what keeps the
        // error from being logged again.
        Assert.Equal(1, assets.Reads["Localization/en/broken.json"]);
    }

    [Fact]
    public void A_missing_table_is_looked_for_again_and_a_found_one_is_read_once()
    {
        var assets = Tables();
        using var scope = new LanguageScope(assets);
        scope.Texts.Get("shop", "title");
        assets.Table("en", "shop", """{ "title": "Shop" }""");
        Assert.Equal("Shop", scope.Texts.Get("shop", "title"));
        scope.Texts.Get("shop", "title");
        // The first read finds nothing, the second finds the table added in between, and the third
        // lookup is served from the cache: two reads in total.
        Assert.Equal(2, assets.Reads["Localization/en/shop.json"]);
    }

    [Theory]
    [InlineData("zh-CN", "你好")]  // simplified Chinese lives in "zhcn"
    [InlineData("zh-TW", "妳好")]
    [InlineData("th", "สวัสดี")]
    public void Tables_load_from_the_culture_folder(string culture, string expected)
    {
        using var scope = new LanguageScope(Tables());
        scope.Texts.localCultureInfo = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, scope.Texts.Get("common", "hello"));
    }

    [Fact]
    public void Switching_culture_drops_cached_tables_and_raises_the_change_once()
    {
        var assets = Tables();
        using var scope = new LanguageScope(assets);
        int raised = 0;
        scope.Texts.CultureInfoChanged += (_, _) => raised++;
        Assert.Equal("Hello", scope.Texts.Get("common", "hello"));

        scope.Texts.localCultureInfo = CultureInfo.GetCultureInfo("th");
        // Neither setting the same culture again nor setting null raises the event or changes the
        // culture, so the three assignments count as one change.
        scope.Texts.localCultureInfo = CultureInfo.GetCultureInfo("th");
        scope.Texts.localCultureInfo = null!;
        Assert.Equal("สวัสดี", scope.Texts.Get("common", "hello"));
        Assert.Equal(1, raised);

        scope.Texts.localCultureInfo = CultureInfo.GetCultureInfo("en");
        Assert.Equal("Hello", scope.Texts.Get("common", "hello"));
        // English is read once before the switch and once after returning, because the change to
        // Thai dropped its cached table.
        Assert.Equal(2, assets.Reads["Localization/en/common.json"]);
    }

    [Fact]
    public void Loading_an_empty_or_already_cached_category_is_refused()
    {
        using var scope = new LanguageScope(Tables());
        var provider = scope.Texts.localizeProvider;
        // .NET appends the parameter name in parentheses to an ArgumentException message, so only
        // the part before " (" is compared.
        Assert.Equal("category is empty", Assert.Throws<ArgumentException>(() => provider.Load("")).Message.Split(" (")[0]);
        scope.Texts.Get("common", "hello");
        // Get has already loaded "common", so a direct Load of it is a misuse and throws instead
        // of reading the file again.
        Assert.Equal("category is exist: common", Assert.Throws<InvalidOperationException>(() => provider.Load("common")).Message);
    }
}
