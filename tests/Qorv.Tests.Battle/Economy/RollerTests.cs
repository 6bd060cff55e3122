/*
 * Tests how RateCalculator draws rarities, builds offers and counts weapon picks, using small
 * in-memory tables in place of game data. The RollerTests constructor wires a FakeRollerTables
 * into a fresh roller with luck and wave fixed at zero. A test then fills the tables, installs a
 * scripted or seeded random source through Draws.Use, and calls the roller. Tables and bonuses
 * have to be in place before the draw, because a pool takes its weights when it is built.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Tests.App;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Tests.Economy;

/// <summary>Small roller tables in memory: items with stats at chosen rarities, prices where listed.</summary>
internal sealed class FakeRollerTables : IRollerTables
{
    /// <summary>
    /// Null stands for a wave without a rarity row; the crate draw then falls back to Common.
    /// </summary>
    public ItemRarityRateData? itemRarity, crateRarity;
    public readonly Dictionary<RateType, ItemRate[]> rates = new();
    public readonly List<GroupData> groups = new();
    public readonly Dictionary<int, ItemBonusData> bonus = new();
    /// <summary>
    /// The rarities at which an item has stats, one entry for each combination of type, id and
    /// rarity.
    /// </summary>
    public readonly HashSet<(ResourceType, int, Rarity)> stats = new();
    /// <summary>
    /// Keyed without rarity, so an id listed here has no price at any rarity.
    /// </summary>
    public readonly HashSet<(ResourceType, int)> unpriced = new();
    public readonly Dictionary<int, Rarity> artifactRarity = new();

    public ItemRarityRateData? ItemRarity(int wave) => itemRarity;
    public ItemRarityRateData? CrateRarity(int wave) => crateRarity;
    /// <summary>
    /// Hands out clones so that bonuses raised in a pool cannot reach the table's own weights. A
    /// type with no rows gives an empty array.
    /// </summary>
    public ItemRate[] ItemRates(RateType type, int wave) => rates.TryGetValue(type, out var r) ? r.Select(x => x.Clone()).ToArray() : [];
    public string ItemTableName(RateType type) => type + "_table";
    public IReadOnlyList<GroupData> Groups => groups;
    public ItemBonusData? ItemBonus(int weaponId) => bonus.GetValueOrDefault(weaponId);
    public CharacterBonusRateData? CharacterBonus(int heroId) => null;
    public IEnumerable<int> WeaponPriceIds => [];
    public bool HasStats(ResourceType type, int id, Rarity rarity) => stats.Contains((type, id, rarity));
    /// <summary>
    /// An artifact without an entry counts as Rare, so a test that cares about the rarity must set
    /// it.
    /// </summary>
    public Rarity ArtifactRarity(int id) => artifactRarity.GetValueOrDefault(id, Rarity.Rare);
    public bool HasPrice(ResourceType type, int id, Rarity rarity) => !unpriced.Contains((type, id));

    /// <summary>
    /// The luck flag marks the rows whose weight luck may raise; the others keep their rate.
    /// </summary>
    public static ItemRarityRateData Rarities(params (Rarity rarity, float rate, bool luck)[] configs) => new()
    {
        configs = configs.Select(c => new ItemRarityRateConfig { rarity = c.rarity, rate = c.rate, luckBonus = c.luck }).ToArray(),
    };

    /// <summary>
    /// Appends to the rows already there, so chained calls build one mixed table. Row order
    /// matters, because a weighted choice walks the rows from the first.
    /// </summary>
    public FakeRollerTables Weapons(RateType type, params (int id, float rate)[] weapons)
    {
        rates[type] = rates.GetValueOrDefault(type, []).Concat(weapons.Select(w => new ItemRate { itemType = ResourceType.Weapon, itemId = w.id, rate = w.rate })).ToArray();
        return this;
    }

    public FakeRollerTables Artifacts(RateType type, params (int id, float rate)[] artifacts)
    {
        rates[type] = rates.GetValueOrDefault(type, []).Concat(artifacts.Select(a => new ItemRate { itemType = ResourceType.Artifact, itemId = a.id, rate = a.rate })).ToArray();
        return this;
    }

    /// <summary>
    /// Adds every id at every given rarity: three ids at two rarities make six entries.
    /// </summary>
    public FakeRollerTables Stats(ResourceType type, IEnumerable<int> ids, params Rarity[] rarities)
    {
        foreach (var id in ids) foreach (var r in rarities) stats.Add((type, id, r));
        return this;
    }
}

public sealed class RollerTests : IDisposable
{
    private readonly IRandomSource previous = Utils.RandomSource;
    private readonly HeadlessHost host = new(0.05f);
    private readonly FakeRollerTables tables = new();
    private readonly RateCalculator roller;

    /// <summary>
    /// Field initialisers run first, so the host exists before the GameObject is made. The single
    /// Common row makes each item rarity draw Common unless a test replaces it.
    /// </summary>
    public RollerTests()
    {
        roller = new GameObject("roller").AddComponent<RateCalculator>();
        roller.tables = tables;
        roller.luck = () => 0f;
        roller.wave = () => 0;
        tables.itemRarity = FakeRollerTables.Rarities((Rarity.Common, 1f, false));
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The draw point is u times the total weight. With a total of 4, u 0.3 gives 1.2, past the
    /// first weight and inside the second, so index 1. At u 1, or when all weights are zero, the
    /// walk ends on the last index; an empty array gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 2f }, 0.5f, 2)]
    [InlineData(new[] { 1f, 1f, 2f }, 1f, 2)]
    [InlineData(new[] { 1f, 1f, 2f }, 0f, 0)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.3f, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.4f, 2)]
    [InlineData(new float[0], 0.4f, -1)]
    public void WeightedChoiceWalksTheWeightsInOrder(float[] weights, float u, int expected)
    {
        Draws.Use(new ScriptedRandom(u));
        Assert.Equal(expected, Utils.Choose(weights));
    }

    [Theory]
    // u picks where in the raised total the draw falls: Common 10, Rare 10 raised by luck 50 to 15 (total 25).
    [InlineData(0.39f, 50f, Rarity.Common)]
    [InlineData(0.41f, 50f, Rarity.Rare)]
    [InlineData(0.49f, 0f, Rarity.Common)]
    [InlineData(0.51f, 0f, Rarity.Rare)]
    public void LuckRaisesOnlyLuckRowsAndOnlyForThatDraw(float u, float luck, Rarity expected)
    {
        tables.itemRarity = FakeRollerTables.Rarities((Rarity.Common, 10f, false), (Rarity.Rare, 10f, true));
        roller.luck = () => luck;
        Draws.Use(new ScriptedRandom(u));
        Assert.Equal(expected, roller.RandomItemRarity());
        // The second draw catches luck that piles up. If Rare went from 15 to 22.5, u 0.39 of 32.5
        // would be about 12.7, past Common's 10, and the result would change.
        Assert.Equal(expected, roller.RandomItemRarity());
        Assert.Equal(10f, tables.itemRarity.configs[1].rate);
    }

    [Fact]
    public void CrateRarityIgnoresLuckAndAnEmptyRowGivesCommon()
    {
        tables.crateRarity = FakeRollerTables.Rarities((Rarity.Common, 10f, false), (Rarity.Rare, 10f, true));
        roller.luck = () => 1000f;
        // Without luck the point is 0.45 of 20, which is 9 and inside Common's 10. Luck of 1000
        // would raise Rare to 110 and move the point to 54, well into Rare.
        Draws.Use(new ScriptedRandom(0.45f));
        Assert.Equal(Rarity.Common, roller.RandomCrateRarity());
        tables.crateRarity = null;
        Assert.Equal(Rarity.Common, roller.RandomCrateRarity());
    }

    /// <summary>
    /// The sign of the requirement does not matter, and zero grants nothing.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(-3, new[] { 3, 6, 9 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0, new int[0])]
    public void WeaponPicksGrantAtEveryNthPick(int requirement, int[] grantedAt)
    {
        tables.bonus[5] = new ItemBonusData
        {
            weaponId = 5, bonusSelf = 2f, requirePickSelf = requirement, requirePickGroup = requirement,
            bonusData = [new BonusData { bonusGroupId = 9, bonusGroupValue = 1f }],
        };
        var seen = new List<int>();
        for (int pick = 1; pick <= 9; pick++)
        {
            // A grant is seen only as a rise in the bonus value, so it is read before and after
            // each pick.
            float before = roller.GetWeaponBonusValue(5);
            roller.PickWeapon(5);
            if (roller.GetWeaponBonusValue(5) > before) seen.Add(pick);
        }
        Assert.Equal(grantedAt, seen);
        // Each grant adds 1 to group 9, so the group's value equals the number of grants: 3 for a
        // requirement of 3, 9 for a requirement of 1.
        Assert.Equal(grantedAt.Length, roller.GetGroupBonusValue(9));
        // Picks are counted even when the requirement is zero and nothing is granted.
        Assert.Equal(9, roller.countPickWeapon[5]);
    }

    [Fact]
    public void ALevelUpOfferNeverRepeatsAnItemAtARarityAndCallersGetTheirOwnList()
    {
        tables.itemRarity = FakeRollerTables.Rarities((Rarity.Common, 1f, false), (Rarity.Uncommon, 1f, false));
        // Three weapons at two rarities make six distinct pairs for four places, so a weapon may
        // come twice but only at different rarities.
        tables.Weapons(RateType.LevelUp, (1, 1f), (2, 1f), (3, 1f)).Stats(ResourceType.Weapon, [1, 2, 3], Rarity.Common, Rarity.Uncommon);
        Draws.Use(new RandomSource(11));
        for (int round = 0; round < 30; round++)
        {
            var offer = roller.GetListItemLevelUp(4);
            Assert.Equal(4, offer.Count);
            Assert.Equal(4, offer.Select(i => (i.id, i.rarity)).Distinct().Count());
            Assert.NotSame(roller.items, offer);
            // Clearing the caller's list must leave the roller's own four items in place.
            offer.Clear();
            Assert.Equal(4, roller.items.Count);
        }
    }

    [Fact]
    public void AnArtifactDrawnOnceLeavesTheLaterPoolsAndTakesItsOwnRarity()
    {
        tables.itemRarity = FakeRollerTables.Rarities((Rarity.Common, 1f, false), (Rarity.Uncommon, 1f, false));
        // The artifact holds 100 of the total weight of 104, so it would fill most places if it
        // stayed in the pool after its first draw.
        tables.Artifacts(RateType.Crate, (7, 100f)).Weapons(RateType.Crate, (1, 1f), (2, 1f), (3, 1f), (4, 1f))
            .Stats(ResourceType.Artifact, [7], Rarity.Common, Rarity.Uncommon).Stats(ResourceType.Weapon, [1, 2, 3, 4], Rarity.Common, Rarity.Uncommon);
        tables.artifactRarity[7] = Rarity.Unique;
        Draws.Use(new RandomSource(3));
        for (int round = 0; round < 20; round++)
        {
            var offer = roller.GetListItemCrate(4, Rarity.Uncommon);
            Assert.Single(offer, i => i.type == ResourceType.Artifact);
            // The crate asks for Uncommon, but the artifact keeps the rarity its table gives it,
            // while the weapons below follow the request.
            Assert.Equal(Rarity.Unique, offer.Single(i => i.type == ResourceType.Artifact).rarity);
            Assert.All(offer.Where(i => i.type == ResourceType.Weapon), i => Assert.Equal(Rarity.Uncommon, i.rarity));
        }
    }

    // The level-up table is all artifacts with stats at several rarities: a pool built before an artifact was
    // drawn from another one must lose it too, or the window shows that artifact twice.
    [Fact]
    public void AnArtifactIsOfferedOnceWhicheverRarityPoolWasBuiltFirst()
    {
        tables.itemRarity = FakeRollerTables.Rarities((Rarity.Common, 1f, false), (Rarity.Uncommon, 1f, false), (Rarity.Rare, 1f, false));
        int[] ids = [0, 1, 2, 3, 4, 5];
        tables.Artifacts(RateType.LevelUp, ids.Select(id => (id, 1f)).ToArray())
            .Stats(ResourceType.Artifact, ids, Rarity.Common, Rarity.Uncommon, Rarity.Rare);
        foreach (var id in ids) tables.artifactRarity[id] = Rarity.Common;
        Draws.Use(new RandomSource(17));
        for (int round = 0; round < 200; round++)
        {
            var offer = roller.GetListItemLevelUp(4);
            Assert.Equal(4, offer.Count);
            // Compares ids alone: unlike a weapon, an artifact may not return even at another
            // rarity.
            Assert.Equal(4, offer.Select(i => i.id).Distinct().Count());
        }
    }

    [Fact]
    public void AThinTableEndsAfterBoundedDrawsWithAWarningNamingIt()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        // The sink is static, so the finally block puts the old one back even when an assertion
        // fails.
        Log.Sink = (level, line) => { if (level == LogLevel.Warning) lines.Add(line); };
        try
        {
            // Two weapons at one rarity cannot fill four places, so the offer must stop at two
            // instead of drawing on without end.
            tables.Weapons(RateType.Crate, (1, 1f), (2, 1f)).Stats(ResourceType.Weapon, [1, 2], Rarity.Common);
            Draws.Use(new RandomSource(5));
            var offer = roller.GetListItemCrate(4, Rarity.Common);
            Assert.Equal(2, offer.Count);
            Assert.Contains(lines, l => l.Contains("Crate_table") && l.Contains("2 of 4"));
        }
        finally { Log.Sink = sink; }
    }

    [Fact]
    public void AnUnpricedItemIsNeverOfferedInTheMarket()
    {
        // Leaving out the unpriced item also logs an error, which the host has to be told to
        // expect.
        host.ExpectLoggedErrors("is offered in the market of map 0 but has no price");
        tables.Weapons(RateType.Shop, (1, 1f), (2, 1f), (3, 1f), (4, 1f)).Stats(ResourceType.Weapon, [1, 2, 3, 4], Rarity.Common);
        tables.unpriced.Add((ResourceType.Weapon, 2));
        Draws.Use(new RandomSource(9));
        var offer = roller.GetListItemShop(3, false, false);
        // Three priced weapons remain for three places, so the ids are certain and only their
        // order depends on the draws.
        Assert.Equal([1, 3, 4], offer.Select(i => i.id).Order());
    }

    [Fact]
    public void AutoMergeReplacesTwoEqualWeaponsByOneOfTheNextRarity()
    {
        tables.Weapons(RateType.Shop, (1, 1f)).Stats(ResourceType.Weapon, [1], Rarity.Common, Rarity.Uncommon);
        // canSame lets the one weapon come twice; the pair becomes one Uncommon and the offer refills.
        Draws.Use(new ScriptedRandom(0.5f));
        var offer = roller.GetListItemShop(2, true, true);
        // The rarity row holds only Common, so the Uncommon weapon can come only from the merge.
        // The place it frees is refilled with a Common one, and the two no longer match.
        Assert.Equal([(1, Rarity.Uncommon), (1, Rarity.Common)], offer.Select(i => (i.id, i.rarity)));
    }

    [Fact]
    public void AnOfferItemEqualToALockedOneIsDrawnAgainAndTheLocksClear()
    {
        tables.Weapons(RateType.Shop, (1, 1f), (2, 1f), (3, 1f)).Stats(ResourceType.Weapon, [1, 2, 3], Rarity.Common);
        roller.AddLockedItems([new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Common)]);
        // A draw of 0 takes the first row, weapon 1, which equals the locked item and is drawn
        // again; weapons 2 and 3 then fill the offer.
        Draws.Use(new ScriptedRandom(0f));
        var offer = roller.GetListItemShop(2, false, false);
        Assert.Equal([2, 3], offer.Select(i => i.id));
        Assert.Empty(roller.lockedItems);
    }

    [Fact]
    public void GroupAndWeaponBonusesRaiseTheWeightsOfThePoolBuiltAfterThem()
    {
        tables.groups.Add(new GroupData { groupId = 4, itemGroups = [new ItemGroupBonus { itemType = ResourceType.Weapon, itemId = 2 }] });
        tables.Weapons(RateType.Crate, (1, 1f), (2, 1f)).Stats(ResourceType.Weapon, [1, 2], Rarity.Common);
        // The group's items are cached and both bonuses added before the first crate draw, since
        // that draw builds the pool.
        roller.CacheGroupItems();
        roller.AddBonusGroup(4, 2f);
        roller.AddBonusWeapon(2, 1f);
        // Weights 1 and 4 (1 + group 2 + weapon 1): u 0.15 of 5 lands on weapon 1 and leaves weapon 2's weight.
        Draws.Use(new ScriptedRandom(0.15f));
        Assert.Equal(1, roller.GetListItemCrate(1, Rarity.Common).Single().id);
        var pool = roller.cacheRatePerWave[RateCalculator.PoolKey(RateType.Crate, Rarity.Common)];
        // The drawn weapon has left the cached pool, so only weapon 2's raised weight remains.
        Assert.Equal([4f], pool.rates);
        // The table still holds weight 1, because the bonuses went to the pool's copy.
        Assert.Equal(1f, tables.rates[RateType.Crate][1].rate);
    }
}
