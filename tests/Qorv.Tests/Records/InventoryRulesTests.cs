/*
 * Checks lasting progress in three classes: item ownership, upgrades and hero purchases; weapon
 * ascension hints and texts; and the account level. The first and last replace a few config tables
 * with small CSV texts and hook GameServices callbacks to record what the player would be shown.
 * The inventory and account services do set-up work at their first use, so a test writes its
 * starting balances before it calls them. The asset source and the managers are shared static
 * state, which Dispose puts back for the next test.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Inventory;
using Qorv.Tests.Tables;

namespace Qorv.Tests.Records;

/// <summary>Ownership, removals, upgrades along a rank table and the hero unlock rules, over small tables.</summary>
public class InventoryRulesTests : RecordsTestBase
{
    /// <summary>
    /// Covers the unlock types the tests go through, and they refer to heroes by these ids. A Map
    /// value is world times 1,000,000 plus map times 1,000: 3000 is world 0, map 3, and 1002000 is
    /// world 1, map 2.
    /// </summary>
    private const string Heroes =
        "id,order,name,skin_name,unlock_type,unlock_value,product_id,price_text\n" +
        "0,0,h0,s0,Free,0,,\n" +
        "1,1,h1,s1,WatchAds,3,,\n" +
        "2,2,h2,s2,Map,3000,,\n" +
        "3,3,h3,s3,PurchaseByGem,300,,\n" +
        "4,4,h4,s4,PurchaseByIAP,0,hero_4_pack,$1.99\n" +
        "5,5,h5,s5,Map,1002000,,\n";

    // Weapon 4 has levels 0..2: copies 1, 2, then the last row; prices on the next level's row.
    private const string WeaponRanks =
        "id,rank,level,fragment_require,money_type,money_value,stat_type,value_type,base_value\n" +
        "4,Rare,0,1,Gold,0,BaseDamage,Percent,0\n" +
        ",,1,2,Gold,100,BaseDamage,Percent,5\n" +
        ",,2,0,Gold,250,BaseDamage,Percent,10\n";

    // The packaged assets (the managers' templates among them) with the tables of this test.
    private readonly PackagedWithReplacedFiles assets = new(
        ("Configs/character_purchase_collection.csv", Heroes),
        ("Configs/weapon_purchase_collection.csv", "id,name,unlock_type,unlock_value\n0,w0,Free,0\n4,w4,Map,1\n"),
        ("Configs/artifact_management.csv", "id,name,sprite,unlock_type\n2,a2,a2,Free\n"),
        ("Configs/feature/upgrade/weapon_rank_collection.csv", WeaponRanks),
        ("Configs/feature/upgrade/artifact_rank_collection.csv", "id,rank,level,fragment_require,money_type,money_value,stat_type,value_type,base_value\n"));

    /// <summary>
    /// Filled by the Toast listener, so a test can tell from the text why a call was refused.
    /// </summary>
    private readonly List<string> toasts = new();
    /// <summary>
    /// One entry for each reward popup opened, with the items it showed.
    /// </summary>
    private readonly List<ItemResource[]> popups = new();

    public InventoryRulesTests()
    {
        // The source goes in first because the manager templates registered next are among its
        // assets.
        LoadResourceController.Source = assets;
        ShellTemplates.RegisterManagers(); // the ad manager spends the tickets
        // Texts come back as category/key, so assertions name a message without depending on a
        // language.
        GameServices.Current.Localize = static (category, key) => category + "/" + key;
        GameServices.Current.ShowPopupReward = (items, _, _) => popups.Add(items);
        EventBus.AddListener(GameEvents.Toast, data => toasts.Add((string)data!));
    }

    public override void Dispose()
    {
        // The constructor registers managers for every test, so they are dropped here before the
        // assets they came from are switched back.
        ManagerSingletons.ResetAll();
        LoadResourceController.UsePackagedAssets();
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so it follows the current record after a Rebuild.
    /// </summary>
    private static PlayerInventory Inventory => Record<PlayerInventory>();

    [Fact]
    public void TheFirstUseGrantsTheFreeItemsOnceAndRepairsANegativeRelicSoulBalance()
    {
        // Set before InventoryService is touched, since its first use both repairs the balance and
        // grants the free items. The IsOwnerItem call below is that first use.
        Money.SetOne(MoneyType.RelicSoul, -40);

        Assert.True(InventoryService.IsOwnerItem(ResourceType.Character, 0));
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, 3));
        var weapon = Inventory.GetItem(ResourceType.Weapon, 0)!;
        // The free weapon is owned with zero copies: ownership rests on having an entry, not on
        // its number.
        Assert.Equal((0L, 0), (weapon.number, weapon.level));
        Assert.True(InventoryService.IsOwnerItem(ResourceType.Artifact, 2));
        Assert.Equal(0, Money.GetMoney(MoneyType.RelicSoul).number);

        // The three entries are hero 0, weapon 0 and artifact 2. Running the grant again must add
        // nothing to them.
        InventoryService.AddItemNewbie();
        Assert.Equal(3, Inventory.GetCountIdInventory());
    }

    [Fact]
    public void RemovalsHaveNoFloorAndTakeRelicsAndInventoryIdsOutWhole()
    {
        // 2 - 5 leaves -3 and the entry stays, so the artifact still counts as owned. Analytics
        // reports the 5 asked for, not the 2 held.
        Inventory.AddItem(ResourceType.Artifact, 7, 2, "t", "t", false);
        Inventory.RemoveItem(ResourceType.Artifact, 7, 5, "t", "t");
        Assert.Equal(-3, Inventory.GetItem(ResourceType.Artifact, 7)!.number);
        Assert.True(Inventory.IsHasResource(ResourceType.Artifact, 7));
        Assert.Equal(5L, Analytics.Events[^1].Parameters["total_spent_value"]);

        // Skills do not stack: two adds make two entries. A removal by id takes one whole entry
        // out even when the number asked for is 0.
        Inventory.AddItem(ResourceType.Skill, 1, 1, "t", "t", false);
        Inventory.AddItem(ResourceType.Skill, 1, 1, "t", "t", false);
        Inventory.RemoveItem(ResourceType.Skill, 1, 0, "t", "t");
        Assert.Single(Inventory.GetItems(ResourceType.Skill));

        var stored = Prefs.GetString("PlayerInventory");
        var seen = Listen(GameEvents.ChangeArtifact);
        // No artifact 99 is held, so neither the stored text nor the listeners may see a change.
        Inventory.RemoveItem(ResourceType.Artifact, 99, 1, "t", "t");
        Assert.Equal(stored, Prefs.GetString("PlayerInventory"));
        Assert.Empty(seen);

        // The overload taking an idInventory names one exact entry, which the id cannot do when
        // duplicates are held.
        var relic = Inventory.GetItems(ResourceType.Skill)[0].idInventory;
        Inventory.RemoveItem(relic, "sell", "relic");
        Assert.Empty(Inventory.GetItems(ResourceType.Skill));
        Inventory.RemoveItem(12345L, "sell", "relic"); // nothing to take, still saved
    }

    [Fact]
    public void ListingOwnedItemsSetsThemToTheirLowestRarity()
    {
        Inventory.AddItem(ResourceType.Weapon, 9, 1, Rarity.Rare, "t", "t", false);
        // Reading the list also writes: the rarity is lowered on the live entries, not on copies.
        // Weapon 9 goes in as Rare, and after Save and Rebuild the lowered rarity is what comes
        // back.
        var listed = InventoryService.GetOwnerItems(ResourceType.Weapon);
        Assert.All(listed, w => Assert.Equal(InfoManager.GetLowestRarity(ResourceType.Weapon, w.id), w.rarity));
        Inventory.Save();
        Rebuild();
        Assert.Equal(InfoManager.GetLowestRarity(ResourceType.Weapon, 9), Record<PlayerInventory>().GetItem(ResourceType.Weapon, 9)!.rarity);
    }

    /// <summary>
    /// Copies come from the row of the current level, the price from the next one. Level 0 needs 1
    /// copy and 100 gold, level 1 needs 2 and 250. Level 2 has no next row, so copies read -1 and
    /// the price stays at the last row's 250.
    /// </summary>
    [Theory]
    [InlineData(0, 1, Rarity.Common, 100, false)]
    [InlineData(1, 2, Rarity.Common, 250, false)]
    [InlineData(2, -1, Rarity.Common, 250, true)]
    public void CopiesAndPricesFollowTheLevelRows(int level, int copies, Rarity _, int price, bool max)
    {
        // Not added to the inventory: the answers come from the item's id and level and the rank
        // table, not from what the player holds.
        var item = new ItemResource(ResourceType.Weapon, 4, 0L) { level = level };
        Assert.Equal(copies, InventoryService.GetFragmentRequire(item));
        Assert.Equal((MoneyType.Gold, price), InventoryService.GetPrice(item));
        Assert.Equal(max, InventoryService.IsMaxLevel(item));
    }

    /// <summary>
    /// Level 0 costs one copy and 100 gold. Each refusal falls short on one side alone, with no
    /// copies or with 99 gold, so the toast tells which check stopped it.
    /// </summary>
    public static TheoryData<long, long, string?, int> Refusals => new()
    {
        // copies held, gold held, the toast (none: upgraded), level after
        { 5, 1000, null, 1 },
        { 0, 1000, "localize/not_enough_card", 0 },
        { 5, 99, "localize/not_enough_resource", 0 },
        { 1, 100, null, 1 }, // exactly enough of both
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnUpgradeIsRefusedBeforeAnythingIsSpent(long copies, long gold, string? toast, int levelAfter)
    {
        Inventory.AddItem(ResourceType.Weapon, 4, copies, Rarity.Common, "t", "t", false);
        Money.SetOne(MoneyType.Gold, gold);
        // UpgradeItem works on this same object, so its level and number can be read from it
        // afterwards.
        var entry = Inventory.GetItem(ResourceType.Weapon, 4)!;
        var upgraded = Listen(GameEvents.UpgradeItem);

        var done = InventoryService.UpgradeItem(entry);

        Assert.Equal(toast == null, done);
        Assert.Equal(toast == null ? [] : new[] { toast }, toasts);
        Assert.Equal(levelAfter, entry.level);
        Assert.Equal(done ? copies - 1 : copies, entry.number);
        Assert.Equal(done ? gold - 100 : gold, Money.GetMoney(MoneyType.Gold).number);
        Assert.Equal(done ? 1 : 0, upgraded.Count);
        Assert.Equal(done ? 1 : 0, Quests.Count(q => q.Subject == SubjectType.UpgradeItem));
    }

    [Fact]
    public void AnItemWithoutARankRowIsAtItsMaximum()
    {
        // The artifact rank table has a header and no rows, so nine copies do not help: a missing
        // row means the maximum, not an error. Asking and then trying give one toast between them.
        // A Pet, by contrast, makes IsMaxLevel throw.
        Inventory.AddItem(ResourceType.Artifact, 2, 9, Rarity.Common, "t", "t", false);
        var entry = Inventory.GetItem(ResourceType.Artifact, 2)!;
        Assert.False(InventoryService.CanUpgradeItem(entry));
        Assert.False(InventoryService.UpgradeItem(entry));
        Assert.Equal(["common/max_level"], toasts);
        Assert.Throws<ArgumentOutOfRangeException>(() => InventoryService.IsMaxLevel(new ItemResource(ResourceType.Pet, 0, 1)));
    }

    [Fact]
    public void TheRedDotAsksWhetherAnyOwnedWeaponCanRise()
    {
        // Holds the one copy that level 0 needs, so gold is the missing part and the answer flips
        // once the wallet reaches the price of 100.
        Inventory.AddItem(ResourceType.Weapon, 4, 1, Rarity.Common, "t", "t", false);
        Assert.False(InventoryService.IsNotificationUpgradeWeapon());
        Money.SetOne(MoneyType.Gold, 100);
        Assert.True(InventoryService.IsNotificationUpgradeWeapon());
    }

    [Fact]
    public void AVideoHeroCountsDownItsVideosAndIsGrantedAtTheLast()
    {
        Money.SetOne(MoneyType.SkipVideo, 3); // each video is a ticket: the grant runs at once
        var bought = Listen(GameEvents.BuyCharacter);
        // The text shows videos left over videos needed, and the money type is None because no
        // currency is charged.
        Assert.Equal(("3/3", MoneyType.None), InventoryService.GetPriceCharacter(1));

        InventoryService.BuyCharacter(1);
        Assert.Equal("2/3", InventoryService.GetPriceCharacter(1).text);
        InventoryService.BuyCharacter(1);
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, 1));
        InventoryService.BuyCharacter(1);

        Assert.True(InventoryService.IsOwnerItem(ResourceType.Character, 1));
        // The event is raised for each of the three videos, while the popup opens once, at the
        // grant.
        Assert.Equal(3, bought.Count);
        Assert.Single(popups);
        Assert.Equal(0, Money.GetMoney(MoneyType.SkipVideo).number);
    }

    [Fact]
    public void AGemHeroIsPaidOnceAndRefusedWithoutGems()
    {
        // One gem short of the price of 300.
        Money.SetOne(MoneyType.Gem, 299);
        InventoryService.BuyCharacter(3);
        Assert.Equal(["localize/not_enough_resource"], toasts);
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, 3));

        // 650 - 300 = 350; a second charge would leave 50. The price text keeps reading 300 after
        // the hero is owned.
        Money.SetOne(MoneyType.Gem, 650);
        InventoryService.BuyCharacter(3);
        InventoryService.BuyCharacter(3); // owned: nothing charged
        Assert.Equal(350, Money.GetMoney(MoneyType.Gem).number);
        Assert.True(InventoryService.IsOwnerItem(ResourceType.Character, 3));
        Assert.Equal(("300", MoneyType.Gem), InventoryService.GetPriceCharacter(3));
    }

    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(1, 2, 5)]
    public void ClearingAMapGrantsTheHeroWhoseUnlockValueIsItsStage(int world, int map, int hero)
    {
        Assert.StartsWith("localize/unlock_hero_reach_map", InventoryService.GetPriceCharacter(hero).text);
        // A map hero cannot be bought, so this call has to leave it locked.
        InventoryService.BuyCharacter(hero);
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, hero));

        // For hero 2 the other map is the earlier map 2, for hero 5 it is the later map 3. That
        // the later one grants nothing shows that the stage must match exactly and not merely be
        // reached.
        InventoryService.CheckUnlockCharacterByMap(world, map == 3 ? 2 : 3); // another map: nothing
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, hero));
        InventoryService.CheckUnlockCharacterByMap(world, map);

        var granted = Inventory.GetItem(ResourceType.Character, hero)!;
        Assert.Equal((1L, Rarity.Common), (granted.number, granted.rarity));
        Assert.Empty(popups);
    }

    [Fact]
    public void AStoreHeroIsGrantedOncePerTransactionAlsoAfterACrashBeforeTheGrant()
    {
        var store = (SandboxStore)GameServices.Current.Store;
        Action<StoreAnswer>? pending = null;
        // Keeps the answer callback, so the test decides when and how the purchase ends.
        store.Ask = (_, answer) => { pending = answer; return true; };

        InventoryService.BuyCharacter(4);
        pending!(StoreAnswer.Cancelled);
        Assert.False(InventoryService.IsOwnerItem(ResourceType.Character, 4));

        InventoryService.BuyCharacter(4);
        pending!(StoreAnswer.Completed);
        Assert.Equal(1, Inventory.GetItem(ResourceType.Character, 4)!.number);
        Assert.Equal("buy_resource", Analytics.Events[^1].Name);
        Assert.Equal("hero_4_pack", Analytics.Events[^1].Parameters["source_id"]);
        // The completed purchase is already marked as granted in the ledger, so another pass must
        // not add a second hero.
        store.GrantPending();
        Assert.Equal(1, Inventory.GetItem(ResourceType.Character, 4)!.number);

        // The ledger says completed but not granted: the next start grants it, once.
        var ledger = SandboxStore.Read();
        // A second transaction with granted left unset, as a stop between payment and grant would
        // leave it.
        ledger.Add(new StoreTransaction { transactionId = "t2", productId = "hero_4_pack", type = ResourceType.Character, id = 4 });
        // Written with the options of the records' own JSON, so that the store can read the ledger
        // back.
        Prefs.SetString(SandboxStore.LedgerKey, System.Text.Json.JsonSerializer.Serialize(ledger, RecordJson.Options));
        // The first pass raises the count from 1 to 2 and marks t2 as granted; the second finds
        // nothing open.
        store.GrantPending();
        store.GrantPending();
        Assert.Equal(2, Inventory.GetItem(ResourceType.Character, 4)!.number);
        Assert.All(SandboxStore.Read(), t => Assert.True(t.granted));
    }
}

/// <summary>The ascension hints and the texts of the ascension rows.</summary>
public class WeaponAscendTests : RecordsTestBase
{
    /// <summary>
    /// SetNotification with false does not put out a lit hint; that takes ForceSetNotification. An
    /// id that was not set reads false. The record is fetched anew after Rebuild, so the lit state
    /// seen there comes from storage.
    /// </summary>
    [Fact]
    public void ALitHintStaysLitUntilForcedOffAndSurvivesARestart()
    {
        var hints = Record<PlayerWeaponAscend>();
        hints.SetNotification(3, true);
        hints.SetNotification(3, false);
        Assert.True(hints.IsNotification(3));
        Assert.False(hints.IsNotification(4));

        Rebuild();
        Assert.True(Record<PlayerWeaponAscend>().IsNotification(3));
        Record<PlayerWeaponAscend>().ForceSetNotification(3, false);
        Assert.False(Record<PlayerWeaponAscend>().IsNotification(3));
    }

    /// <summary>
    /// Values are read by position, the index being cast to the parameter type. In 6,3 the number
    /// shown is the second value, 3; in 0,1,5 it is 1, and the third value picks the family text
    /// weapon_type_5.
    /// </summary>
    [Theory]
    [InlineData(WeaponAscendType.BonusStat, "6,3", "3")]
    [InlineData(WeaponAscendType.BonusStatWeaponType, "0,1,5", "1")]
    public void AnAscensionRowReadsItsValueStatAndFamily(WeaponAscendType kind, string values, string number)
    {
        var parts = values.Split(',').Select(float.Parse).ToArray();
        var row = new WeaponAscendLevelConfig
        {
            weaponAscendType = kind,
            weaponAscendParams = parts.Select((v, i) => new WeaponAscendParamConfig { param = (ParamWeaponAscendType)i, value = v }).ToArray(),
        };
        var describer = WeaponAscendFactory.Get(kind)!;
        // Set before GetLocalize, which builds its text from this row.
        describer.AscendConfig = row;
        // The colon and bars mark where each value lands, so the opening, the number and the
        // ending can be checked apart. Other keys come back without a format.
        GameServices.Current.Localize = static (category, key) =>
            category + "/" + key + (key == "bonus_stat_weapon_type" ? ":{0}|{1}|{2}" : key == "bonus_stat" ? ":{0}|{1}" : "");

        var text = describer.GetLocalize();

        Assert.StartsWith("ascend/" + (kind == WeaponAscendType.BonusStat ? "bonus_stat:" : "bonus_stat_weapon_type:"), text);
        Assert.Contains(">" + number + "</color>", text);
        if (kind == WeaponAscendType.BonusStatWeaponType) Assert.EndsWith("|effect/weapon_type_5", text);
    }
}

/// <summary>The account level over a small level table: experience from the wallet, several levels at once, the maximum.</summary>
public class AccountLevelTests : RecordsTestBase
{
    /// <summary>
    /// Level 3 is the last row and so the maximum. The row with an empty level adds a second reward
    /// to level 2.
    /// </summary>
    private const string Levels =
        "level,exp_require,res_type,res_id,res_number\n" +
        "1,100,,,\n" +
        "2,200,Money,0,50\n,,Money,1,5\n" +
        "3,0,Money,0,70\n";

    /// <summary>
    /// One entry for each panel opened, with the levels it spans and the rewards it was handed.
    /// </summary>
    private readonly List<(int From, int To, Reward[] Rewards)> panels = new();

    public AccountLevelTests()
    {
        LoadResourceController.Source = new PackagedWithReplacedFiles(("Configs/feature/account/level_account_collection.csv", Levels));
        GameServices.Current.ShowLevelUpAccount = (from, to, rewards) => panels.Add((from, to, rewards));
        // With no popup hooked up the rewards must still reach the wallet, as the 120 gold checked
        // below shows.
        GameServices.Current.ShowPopupReward = null;
    }

    public override void Dispose()
    {
        LoadResourceController.UsePackagedAssets();
        base.Dispose();
    }

    private static PlayerAccount Account => Record<PlayerAccount>();

    [Fact]
    public void ANewAccountStartsAtLevelOneWithNoLoadout()
    {
        Assert.Equal((1, 0), (Account.Level, Account.Data.exp));
        // -1 means that no hero, skill or pet has been chosen.
        Assert.Equal(-1, Account.GetHeroId().heroId);
        Assert.Equal(-1, Account.GetSkillId().skillId);
        Assert.Equal(-1, Account.GetPetId());
        Assert.Equal("player", Account.GetEmailName());
    }

    [Fact]
    public void ExperienceFromTheWalletRaisesSeveralLevelsWithOnePanelAndTheRewardsMerged()
    {
        AccountService.Init();
        int levelChanges = 0;
        Qorv.Engine.Events.EventBus.AddListener(GameEvents.LevelUpAccount, _ => levelChanges++);

        // 350 covers the 100 and 200 of the first two levels in one call, so one event and one
        // panel span 1 to 3. The 50 left over has no level to fill. Rewards of 50 and 70 merge
        // into 120 of id 0, beside 5 of id 1.
        Money.AddOne(MoneyType.Exp, 350, "test", "", false);

        Assert.Equal((3, 0), (Account.Level, Account.Data.exp)); // level 3 is the last: its experience reads 0
        Assert.Equal(1, levelChanges);
        var (from, to, rewards) = Assert.Single(panels);
        Assert.Equal((1, 3), (from, to));
        Assert.Equal([(0, 120L), (1, 5L)], rewards.Select(r => (r.resId, r.resNumber)));
        Assert.Equal(120, Money.GetMoney(MoneyType.Gold).number);
        Assert.Equal(3, Quests.Count(q => q.Subject == Qorv.Meta.Engagement.SubjectType.ReachLevelAccount)); // first use, then two levels

        Money.AddOne(MoneyType.Exp, 500, "test", "", false); // at the maximum: ignored
        Assert.Equal((3, 0), (Account.Level, Account.Data.exp));
        Assert.Single(panels);
    }

    [Fact]
    public void PartOfALevelIsKeptAndReadAsTheBarsFill()
    {
        AccountService.Init();
        // 150 - 100 leaves 50 of the 200 that level 2 asks for, which is a fill of 0.25.
        Money.AddOne(MoneyType.Exp, 150, "test", "", false);
        Assert.Equal((2, 50), (Account.Level, Account.Data.exp));
        Assert.Equal(0.25f, AccountService.GetPercent());
        Rebuild();
        // The table is set again after the reset, but Init is not called again, so GetPercent has
        // to work as the first use.
        GameServices.Reset();
        LoadResourceController.Source = new PackagedWithReplacedFiles(("Configs/feature/account/level_account_collection.csv", Levels));
        Assert.Equal(0.25f, AccountService.GetPercent()); // a new start rebuilds the track from the record
    }
}
