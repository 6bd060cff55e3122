/*
 * Checks that card draws follow the weights and kinds of the card tables. Draws take their random
 * numbers from a source shared through Utils.RandomSource, so tests swap in a scripted or seeded
 * one with Draws.Use, and Dispose puts the earlier source back. The cache of CardRandomService is
 * cleared before and after a test, which keeps one test's draws out of the next. Expected ids,
 * rarities and rates are read from the tables that LoadResourceController returns, not written
 * down here.
 */
using Qorv.Tests.App;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Widgets;

public sealed class CardDrawTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the source as
    /// it was before any Draws.Use.
    /// </summary>
    private readonly IRandomSource _previous = Utils.RandomSource;

    public CardDrawTests() => CardRandomService.ClearCache();

    public void Dispose()
    {
        Draws.Use(_previous);
        CardRandomService.ClearCache();
    }

    [Fact]
    public void ZeroWeightRowsAreNeverDrawn()
    {
        var rates = new[] { 0f, 0f, 5f };
        // The ends matter most: at 0 the leading zero rows already add up to the target, and at 1
        // the target is the whole total of 5. Both must still give index 2.
        foreach (var u in new[] { 0f, 0.3f, 0.999f, 1f })
        {
            Draws.Use(new ScriptedRandom(u));
            Assert.Equal(2, Utils.Choose(rates));
        }
    }

    [Theory]
    [InlineData(CardType.ArtifactTierA, ResourceType.Artifact)]
    [InlineData(CardType.ArtifactFullTier, ResourceType.Artifact)]
    [InlineData(CardType.WeaponFullTier, ResourceType.Weapon)]
    [InlineData(CardType.WeaponTierD, ResourceType.Weapon)]
    [InlineData(CardType.WeaponTierC, ResourceType.Weapon)]
    [InlineData(CardType.WeaponTierB, ResourceType.Weapon)]
    [InlineData(CardType.WeaponTierA, ResourceType.Weapon)]
    [InlineData(CardType.WeaponTierS, ResourceType.Weapon)]
    [InlineData(CardType.ArtifactTierD, ResourceType.Artifact)]
    [InlineData(CardType.ArtifactTierC, ResourceType.Artifact)]
    [InlineData(CardType.ArtifactTierB, ResourceType.Artifact)]
    [InlineData(CardType.ArtifactTierS, ResourceType.Artifact)]
    public void EveryPackagedCardDrawsItsKindAtTheLowestRarity(CardType card, ResourceType kind)
    {
        Draws.Use(new RandomSource(7));
        for (var i = 0; i < 50; i++)
        {
            var (drawnKind, id, rarity) = CardRandomService.Draw(card);
            Assert.Equal(kind, drawnKind);
            var stats = kind == ResourceType.Artifact
                ? LoadResourceController.GetArtifactStatsCollection()!.GetData(id)
                : LoadResourceController.GetWeaponStatsCollection()!.Peek(id)!.stats;
            Assert.NotNull(stats);
            Assert.Equal(stats.rarityDatas[0].rarity, rarity);
        }
    }

    [Fact]
    public void DrawWeightsFollowTheTableRates()
    {
        var table = LoadResourceController.GetRandomCardCollection<RandomCardCollection>((int)CardType.WeaponFullTier)!;
        var total = table.Rates.Sum();
        // The u that lands on a row is the sum of the rows before it over the total; take each row's midpoint.
        var before = 0f;
        // With rates 2, 3 and 5 the total is 10 and the midpoints are 1, 3.5 and 7.5, so u is 0.1,
        // 0.35 and 0.75. Midpoints stay clear of the row borders, where float rounding could tip a
        // draw into the neighbour.
        for (var i = 0; i < table.dataGroups.Length; i++)
        {
            Draws.Use(new ScriptedRandom((before + table.Rates[i] / 2f) / total));
            Assert.Equal(table.dataGroups[i].id, CardRandomService.Draw(CardType.WeaponFullTier).id);
            before += table.Rates[i];
        }
    }

    [Fact]
    public void EveryCardTypeHasATableWithRows()
    {
        foreach (var card in Enum.GetValues<CardType>())
        {
            var table = LoadResourceController.GetRandomCardCollection<RandomCardCollection>((int)card);
            // The pattern fails for a null table as well as an empty one, so the message names the
            // card in both cases.
            Assert.True(table is { dataGroups.Length: > 0 }, card + " has no rows");
            Assert.All(table!.dataGroups, r => Assert.True(r.rate > 0));
        }
    }
}
