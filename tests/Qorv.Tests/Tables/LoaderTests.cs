/*
 * Exercises the static LoadResourceController against in-memory assets: how it builds paths, what
 * it remembers, what it logs and what it allocates. A test opens a TableScope, adds CSV text to
 * scope.Assets when it needs a table, calls getters, then inspects scope.Assets.Requests or
 * scope.Errors. Path tests use Probe, whose registered factory stores the path it receives, so a
 * getter's result reveals the path it built. Factories are registered on the static controller, so
 * Probe must be registered before a getter asks for it.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Tables;

public class LoaderTests
{
    /// <summary>
    /// One well-formed row: order 0 defines BaseDamage. It is enough for a successful load in the
    /// tests that need a cached table.
    /// </summary>
    private const string Stats = "order,stat_type,stat_value_type,is_show_to_user,is_stat_risk,key_localize,key_tool_tip\n0,BaseDamage,Raw,true,false,k,t\n";

    /// <summary>A template kind that remembers the path it was asked for.</summary>
    private sealed class Probe(string path)
    {
        public string Path { get; } = path;
    }

    /// <summary>
    /// Runs once, before the first test touches the class. The factory ignores its first argument
    /// and wraps the path, so no asset has to exist for a Probe to be made.
    /// </summary>
    static LoaderTests() => LoadResourceController.RegisterKind<Probe>((_, path) => new Probe(path));

    [Fact]
    public void MissesAreRememberedAndOneEntryServesEverySpellingOfAPath()
    {
        using var scope = new TableScope();
        scope.Assets.Add("Configs/stats_collection.csv", Stats);

        // The blank second argument adds nothing to the path: the request goes out as
        // Configs/missing.csv. The second call must answer null from memory, which the single
        // recorded request proves.
        Assert.Null(LoadResourceController.LoadFromResource<StatsCollection>("Configs/missing", " "));
        Assert.Null(LoadResourceController.LoadFromResource<StatsCollection>("Configs/missing", " "));
        Assert.Single(scope.Assets.Requests, "Configs/missing.csv");

        // Folder plus name, a backslash and the dedicated getter all have to reach one cache
        // entry. If the path were not normalised before the lookup, these would be separate
        // objects and extra store requests.
        var a = LoadResourceController.LoadFromResource<StatsCollection>("Configs/stats_collection", " ");
        var b = LoadResourceController.LoadFromResource<StatsCollection>("Configs", "stats_collection");
        var c = LoadResourceController.LoadFromResource<StatsCollection>("Configs\\stats_collection", " ");
        var d = LoadResourceController.GetStatsCollection();
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, c);
        Assert.Same(a, d);
        // One request for the missing path and one for the table; the five other calls so far were
        // answered from the cache.
        Assert.Equal(2, LoadResourceController.StoreRequests);
        // The first request decides the object; another kind at the same path reads as nothing.
        Assert.Null(LoadResourceController.LoadFromResource<CharacterLevelCollection>("Configs/stats_collection", " "));
    }

    [Fact]
    public void ABrokenTableIsLoggedWithItsPathAndPassedOn()
    {
        using var scope = new TableScope();
        // NotAStat is no stat type, so parsing throws. The exception must still reach the caller,
        // and the log entry must equal the path without its .csv ending, because the assertion
        // compares whole entries.
        scope.Assets.Add("Configs/stats_collection.csv", "order,stat_type\n0,NotAStat\n");
        Assert.Throws<Qorv.CsvTools.CsvException>(() => LoadResourceController.GetStatsCollection());
        Assert.Contains("Configs/stats_collection", scope.Errors);
    }

    /// <summary>
    /// The getters are stored as delegates so that they run inside the test's own scope, not while
    /// the data is being built. Rows worth noting: an artifact has no folder, a null stat name
    /// leaves just the folder, and DailyQuestView becomes daily_quest_view.
    /// </summary>
    public static TheoryData<Func<object?>, string> Paths => new()
    {
        { () => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Artifact, 4), "artifact_4" },
        { () => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Hero, 3), "Templates/Characters/Heroes/hero_3" },
        { () => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.SummonUnit, 2), "Templates/Characters/SummonUnits/summon_unit_2" },
        { () => LoadResourceController.GetRawPackCollection<Probe>(MoneyType.Gem), "Configs/feature/shop/gem_pack_collection" },
        { () => LoadResourceController.GetRawPackCollection<Probe>(MoneyType.TowerTicket), "Configs/feature/tower/tower_ticket_offer_collection" },
        { () => LoadResourceController.GetIconPack<Probe>(MoneyType.Gem, 2), "Graphics/IconPack/gem_pack_2" },
        { () => LoadResourceController.GetIconPack<Probe>(MoneyType.TowerTicket, 1), "Graphics/IconPack/tower_ticket_pack_1" },
        { () => LoadResourceController.GetRandomCardCollection<Probe>(3), "Configs/feature/random_card/3" },
        { () => LoadResourceController.GetSpriteFrame<Probe>(Rarity.Rare), "Graphics/ItemFrames/IconFrame_2" },
        { () => LoadResourceController.GetIconStat<Probe>(StatType.Hp), "Graphics/IconStats/IconStat_10" },
        { () => LoadResourceController.GetIconStat<Probe>((string?)null), "Graphics/IconStats" },
        { () => LoadResourceController.GetTemplateMap<Probe>(1, 2), "Templates/Worlds/World1/map_2" },
        { () => LoadResourceController.GetQuestViewWithType<DailyQuestView>(), "Templates/daily_quest_view" },
    };

    // Stands in for a quest view class; its name forms the template path.
    private sealed class DailyQuestView { }

    /// <summary>
    /// DailyQuestView has no member to hold a path, so its factory leaves the path in LastQuestPath
    /// for the test to read.
    /// </summary>
    static void RegisterQuestView() => LoadResourceController.RegisterKind<DailyQuestView>((_, p) => { LastQuestPath = p; return new DailyQuestView(); });
    private static string LastQuestPath = "";

    [Theory]
    [MemberData(nameof(Paths))]
    public void GettersBuildTheirPaths(Func<object?> getter, string expected)
    {
        using var scope = new TableScope();
        RegisterQuestView();
        var asset = getter();
        // A null result also lands in the LastQuestPath branch. It still fails for the Probe rows,
        // since none of them expects the quest path.
        Assert.Equal(expected, asset is Probe p ? p.Path : LastQuestPath);
    }

    [Fact]
    public void TablesByUnitKindUseTheSnakeCaseName()
    {
        using var scope = new TableScope();
        // Neither table has been added, so the results are ignored; the recorded requests are the
        // evidence, in call order.
        LoadResourceController.GetCharacterActionCollection(CharacterType.SummonUnit);
        LoadResourceController.GetCharacterDefaultStatsCollection(CharacterType.MiniChallenge);
        Assert.Equal(new[] { "Configs/summon_unit_action_collection.csv", "Configs/mini_challenge_default_stats.csv" }, scope.Assets.Requests);
    }

    [Fact]
    public void KindsWithoutAFolderOrPackAreOutOfRange()
    {
        using var scope = new TableScope();
        var ex1 = Assert.Throws<ArgumentOutOfRangeException>(() => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Crate, 1));
        // The parameter name is pinned as well, so an out-of-range error raised deeper down for
        // another argument would not pass.
        Assert.Equal("type", ex1.ParamName);
        var ex2 = Assert.Throws<ArgumentOutOfRangeException>(() => LoadResourceController.GetRawPackCollection<Probe>(MoneyType.Crystal));
        Assert.Equal("moneyType", ex2.ParamName);
    }

    [Fact]
    public void CachedGettersAllocateNothing()
    {
        using var scope = new TableScope();
        scope.Assets.Add("Configs/stats_collection.csv", Stats);
        Func<object?>[] getters =
        {
            () => LoadResourceController.GetStatsCollection(),
            () => LoadResourceController.GetCharacterDefaultStatsCollection(CharacterType.Hero),
            () => LoadResourceController.GetCharacterActionCollection(CharacterType.Enemy),
            () => LoadResourceController.GetWeaponRankCollection<StatsCollection>(),
            () => LoadResourceController.GetIdleRewardCollection<StatsCollection>(),
            () => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Enemy, 7),
            () => LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Artifact, 3),
        };
        // The first round fills the cache. Only the stats table was added, so the other table
        // getters measure remembered misses, while the Probe getters measure remembered objects.
        foreach (var get in getters) get();
        for (int i = 0; i < getters.Length; i++)
        {
            // The counter covers this thread alone, so work on other threads does not disturb it.
            // The delegates were created earlier, and the failure message is formatted after the
            // comparison, so neither is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            getters[i]();
            Assert.True(GC.GetAllocatedBytesForCurrentThread() == before, $"getter {i} allocates");
        }
        // A cache that mixed up kinds or ids could still allocate nothing, so the remembered
        // entries are checked for their paths too.
        Assert.Equal("Templates/Characters/Enemies/enemy_7", LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Enemy, 7)!.Path);
        Assert.Equal("artifact_3", LoadResourceController.GetTemplateCharacter<Probe>(CharacterType.Artifact, 3)!.Path);
    }
}
