/*
 * Runs the feature unlock rules against small replacement tables, from the threshold to the window
 * that announces a feature. The constructor installs a default table and collects the windows
 * shown; a test may swap in another table before its first check. Campaign stages are compared as
 * one number, world times 1,000,000 plus map times 1,000, both counted from zero.
 * QueueUnlockFeature puts newly opened features into the PlayerUnlockFeature record, and
 * ShowUnlockFeature empties that queue into windows. The asset source is static, so Dispose puts
 * the packaged one back.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Unlocks;
using Qorv.Tests.Tables;

namespace Qorv.Tests.Records;

/// <summary>The unlock rules over a small unlock table: thresholds, the requirement texts, the announcements, bad rows.</summary>
public class FeatureUnlockTests : RecordsTestBase
{
    /// <summary>
    /// The table path has no extension, while the replacement goes by file name.
    /// </summary>
    private const string TablePath = UnlockState.TablePath + ".csv";
    private const string Header = "feature,unlock_type,unlock_value,can_show_unlock,sprite,name_object\n";

    /// <summary>
    /// Features whose window was opened, in order. The list outlives a GameServices reset, so a
    /// repeated announcement would show up as an extra entry.
    /// </summary>
    private readonly List<Feature> windows = new();

    public FeatureUnlockTests()
    {
        // Three features share level 2 so that one level opens several at once, and WeeklyPack
        // among them has can_show_unlock set to false. Pet's 2000 is world 0, map 2; Tower's
        // 1005000 is world 1, map 5.
        UseTable(Header +
                 "Idle,LevelAccount,2,true,idle,HomePanel/Offers/ButtonIdle\n" +
                 "WeeklyPack,LevelAccount,2,false,weekly_pack,HomePanel/Offers/ButtonOfferPack\n" +
                 "TalentTree,LevelAccount,2,true,talent_tree,HomePanel/BottomMenu/ButtonTalent\n" +
                 "Pet,Campaign,2000,true,pet,HomePanel/BottomMenu/ButtonInventory\n" +
                 "Tower,Campaign,1005000,true,tower,HomePanel/BottomMenu/ButtonMode\n");
        GameServices.Current.ShowUnlockFeatureWindow = windows.Add;
    }

    public override void Dispose()
    {
        LoadResourceController.UsePackagedAssets();
        base.Dispose();
    }

    private static void UseTable(string csv) => LoadResourceController.Source = new PackagedWithReplacedFiles((TablePath, csv));

    private static bool Unlocked(Feature feature) => UnlockFeatureFactory.Get(feature)!.IsUnlockFeature();

    private static void ReachMap(int world, int map)
    {
        // The campaign opens maps one after another, as battles won do.
        var campaign = Record<PlayerCampaign>();
        // Earlier worlds get all ten of their maps, the last one just the first few: ReachMap(1,
        // 5) makes ten calls for world 0 and five for world 1. ReachMap(0, 0) makes none and
        // leaves the campaign empty.
        for (int w = 0; w <= world; w++)
            for (int m = 0; m < (w < world ? 10 : map); m++)
                campaign.UnlockNextMap(w, m, 10, 3);
    }

    /// <summary>
    /// A lazy query: the log is read when an assertion enumerates it.
    /// </summary>
    private IEnumerable<string> Errors => LogLines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Rows sit on both sides of the limits. Pet stays locked at level 9 because its rule reads the
    /// campaign alone. Tower opens at world 2, map 0, since 2,000,000 is above 1,005,000 even
    /// though the map is lower than 5.
    /// </summary>
    public static TheoryData<Feature, int, int, int, bool> Thresholds => new()
    {
        // feature, account level, furthest world, furthest map, unlocked
        { Feature.Idle, 1, 0, 0, false },
        { Feature.Idle, 2, 0, 0, true },
        { Feature.Idle, 5, 0, 0, true },
        { Feature.Pet, 9, 0, 1, false },
        { Feature.Pet, 1, 0, 2, true },
        { Feature.Pet, 1, 0, 7, true },
        { Feature.Tower, 1, 0, 9, false },
        { Feature.Tower, 1, 1, 4, false },
        { Feature.Tower, 1, 1, 5, true },
        { Feature.Tower, 1, 2, 0, true },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void AFeatureOpensAtItsAccountLevelOrItsCampaignStage(Feature feature, int level, int world, int map, bool unlocked)
    {
        Record<PlayerAccount>().Level = level;
        ReachMap(world, map);
        Assert.Equal(unlocked, Unlocked(feature));
        // A broken table also reads as locked, so a false result counts only if no error was
        // logged.
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnEmptyCampaignStandsAtStageZero()
    {
        UseTable(Header + "Pet,Campaign,0,true,pet,x\nTower,Campaign,1000,true,tower,x\n");
        Assert.True(Unlocked(Feature.Pet));
        Assert.False(Unlocked(Feature.Tower));
    }

    [Fact]
    public void TheUnlockIsWorkedOutAnewAtEveryCall()
    {
        Assert.False(Unlocked(Feature.Idle));
        Record<PlayerAccount>().Level = 2;
        Assert.True(Unlocked(Feature.Idle));
        // Lowering the level locks the feature again, so the rule must not remember its earlier
        // yes.
        Record<PlayerAccount>().Level = 1;
        Assert.False(Unlocked(Feature.Idle));
    }

    /// <summary>
    /// Takes its values from the enum, so a new feature is covered at once and has to join
    /// WithRules if it gets a rule.
    /// </summary>
    public static TheoryData<Feature> AllFeatures
    {
        get
        {
            var data = new TheoryData<Feature>();
            foreach (var f in Enum.GetValues<Feature>()) data.Add(f);
            return data;
        }
    }

    private static readonly HashSet<Feature> WithRules =
    [
        Feature.TrialMode, Feature.Skill, Feature.Idle, Feature.TalentTree, Feature.Pet, Feature.Tower, Feature.AllCharacter,
        Feature.FreeReward, Feature.GrowthFund, Feature.PremiumCard, Feature.BlackMarket, Feature.DailyPack, Feature.WeeklyPack,
        Feature.MonthlyPack,
    ];

    [Theory]
    [MemberData(nameof(AllFeatures))]
    public void OnlyTheFourteenFeaturesHaveARule(Feature feature)
    {
        var rule = UnlockFeatureFactory.Get(feature);
        Assert.Equal(WithRules.Contains(feature), rule is not null);
        // Catches a rule filed under the wrong feature, which the null check would let through.
        if (rule is not null) Assert.Equal(feature, rule.type);
    }

    /// <summary>
    /// 2003000 splits into world 2 and map 3 and reads W3M4; 5000 is world 0, map 5, and reads
    /// W1M6.
    /// </summary>
    [Theory]
    [InlineData("Pet,Campaign,2003000", "W3M4")]
    [InlineData("Pet,Campaign,5000", "W1M6")]
    [InlineData("Pet,LevelAccount,7", "L7")]
    public void TheRequirementReadsOneBasedWorldsAndMapsOrTheLevel(string row, string expected)
    {
        UseTable(Header + row + ",true,pet,x\n");
        // Short formats leave just the numbers to compare. Any other key comes back as itself, so
        // a wrong key would show in the result.
        GameServices.Current.Localize = static (_, key) => key == "require_level" ? "L{0}" : key == "require_pass_stage" ? "W{0}M{1}" : key;
        Assert.Equal(expected, UnlockFeatureFactory.Get(Feature.Pet)!.GetMessageRequire());
    }

    [Theory]
    [InlineData("Idle,LevelAccount,2,true,idle,x\n", "feature Pet has no row")]
    [InlineData("Pet,7,1,true,pet,x\n", "the unlock table does not read")]
    public void ABrokenRowKeepsItsFeatureLockedWithOneDataError(string rows, string fault)
    {
        UseTable(Header + rows);
        // Progress this high would satisfy either kind of rule, which leaves the bad row as the
        // reason for the lock.
        Record<PlayerAccount>().Level = 20;
        ReachMap(2, 5);
        var rule = UnlockFeatureFactory.Get(Feature.Pet)!;
        // Asked twice, and then for the message, to show that the fault is logged once and not at
        // each call.
        Assert.False(rule.IsUnlockFeature());
        Assert.False(rule.IsUnlockFeature());
        Assert.Equal("", rule.GetMessageRequire());
        var error = Assert.Single(Errors, e => e.Contains("Data error"));
        Assert.Contains("Data error: " + fault, error);
    }

    [Fact]
    public void FeaturesUnlockedTogetherAreAnnouncedOnceInRowOrder()
    {
        Assert.Empty(Record<PlayerUnlockFeature>().GetQueueFeature());
        // Pet's stage is reached before the level, yet Pet is queued last: the order is that of
        // the table rows.
        ReachMap(0, 2);
        Record<PlayerAccount>().Level = 2;
        UnlockFeatureService.QueueUnlockFeature();
        UnlockFeatureService.QueueUnlockFeature();
        // The weekly pack unlocks too but is never announced.
        Assert.Equal([Feature.Idle, Feature.TalentTree, Feature.Pet], Record<PlayerUnlockFeature>().GetQueueFeature());

        UnlockFeatureService.ShowUnlockFeature();
        Assert.Equal([Feature.Idle, Feature.TalentTree, Feature.Pet], windows);
        Assert.Empty(Record<PlayerUnlockFeature>().GetQueueFeature());

        // A new start, and the next home openings: nothing is announced again.
        Rebuild();
        GameServices.Reset();
        // The reset drops the window hook. Without setting it again, a repeated announcement would
        // go unseen and the count of 3 would prove nothing.
        GameServices.Current.ShowUnlockFeatureWindow = windows.Add;
        UseTable(Header + "Idle,LevelAccount,2,true,idle,x\nTalentTree,LevelAccount,2,true,talent_tree,x\nPet,Campaign,2000,true,pet,x\n");
        UnlockFeatureService.QueueUnlockFeature();
        UnlockFeatureService.ShowUnlockFeature();
        Assert.Equal(3, windows.Count);
        Assert.True(Record<PlayerUnlockFeature>().IsShowedUnlockFeature(Feature.TalentTree));
        Assert.False(Record<PlayerUnlockFeature>().IsShowedUnlockFeature(Feature.WeeklyPack));
    }

    [Fact]
    public void TheFirstCheckQueuesWhatIsAlreadyOpenAndAQueuedFeatureWaitsAcrossAStart()
    {
        Record<PlayerAccount>().Level = 2;
        Assert.True(Unlocked(Feature.TalentTree)); // the service's first use queues
        Assert.Equal([Feature.Idle, Feature.TalentTree], Record<PlayerUnlockFeature>().GetQueueFeature());
        // The queue is stored as enum numbers, 26 for Idle and 12 for TalentTree, while
        // featureDict is stored by name. Renumbering or renaming a Feature would therefore change
        // what existing saves mean.
        Assert.Contains("\"listFeatureQueue\":[26,12]", Prefs.GetString(nameof(DataPlayerType.PlayerUnlockFeature)));

        Rebuild();
        Record<PlayerAccount>().Level = 1; // even were it locked again, the queue keeps it
        Assert.Equal([Feature.Idle, Feature.TalentTree], Record<PlayerUnlockFeature>().GetQueueFeature());
        UnlockFeatureService.ShowUnlockFeature();
        Assert.Equal([Feature.Idle, Feature.TalentTree], windows);
        Assert.Contains("\"featureDict\":{\"Idle\":true,\"TalentTree\":true}", Prefs.GetString(nameof(DataPlayerType.PlayerUnlockFeature)));
        UnlockFeatureService.ShowUnlockFeature();
        Assert.Equal(2, windows.Count);
    }

    [Fact]
    public void ABattlesExperienceOverSeveralLevelsOpensOnePanelOneMergedPopupAndQueuesTheUnlocks()
    {
        // 350 experience pays 100 for level 1 and 200 for level 2, leaving 50 of level 3's 300. A
        // row with an empty level continues the one above, so level 2 gives 50 of id 0 and 5 of id
        // 1; with level 3's 70 the popup holds 120 and 5. Pet needs level 4 and stays out of the
        // queue.
        const string levels =
            "level,exp_require,res_type,res_id,res_number\n" +
            "1,100,,,\n" +
            "2,200,Money,0,50\n,,Money,1,5\n" +
            "3,300,Money,0,70\n" +
            "4,0,Money,1,9\n";
        LoadResourceController.Source = new PackagedWithReplacedFiles(
            ("Configs/feature/account/level_account_collection.csv", levels),
            (TablePath, Header + "Idle,LevelAccount,2,true,idle,x\nTalentTree,LevelAccount,3,true,talent_tree,x\nPet,LevelAccount,4,true,pet,x\n"));
        var panels = new List<(int From, int To)>();
        var popups = new List<ItemResource[]>();
        GameServices.Current.ShowLevelUpAccount = (from, to, _) => panels.Add((from, to));
        GameServices.Current.ShowPopupReward = (items, _, _) => popups.Add(items);
        // Comes before the experience is added; from here the wallet change alone drives the
        // levels, the panel, the popup and the queue.
        AccountService.Init();

        Money.AddOne(MoneyType.Exp, 350, "test", "", false);

        Assert.Equal((3, 50), (Record<PlayerAccount>().Level, Record<PlayerAccount>().Data.exp));
        Assert.Equal([(1, 3)], panels);
        var popup = Assert.Single(popups);
        Assert.Equal([(0, 120L), (1, 5L)], popup.Select(r => (r.id, r.number)));
        Assert.Equal([Feature.Idle, Feature.TalentTree], Record<PlayerUnlockFeature>().GetQueueFeature());
        Assert.Equal(50f / 300f, AccountService.GetPercent(), 4);
    }

    [Theory]
    [InlineData(DataPlayerType.PlayerUnlockFeature)]
    [InlineData(DataPlayerType.PlayerAccount)]
    public void ADamagedRecordStartsFromItsDefaults(DataPlayerType key)
    {
        // Cut off in the middle of an object, with fields of both records, so one text serves
        // either key. Level 4 stands complete before the cut and still must not be kept: the
        // record falls back as a whole.
        Prefs.SetString(key.ToString(), "{\"level\":4,\"featureDict\":{\"Idle\"");
        Rebuild();
        Assert.Equal(1, Record<PlayerAccount>().Level);
        Assert.Empty(Record<PlayerUnlockFeature>().GetQueueFeature());
        Assert.False(Record<PlayerUnlockFeature>().IsShowedUnlockFeature(Feature.Idle));
        Assert.Contains(Errors, e => e.StartsWith("Stored record " + key + " is damaged"));
    }
}
