/*
 * Checks how equal rewards are merged and how drawn cards become items.
 * RewardMerge.FixDuplicateRewards works on the list it is given and returns the result, while
 * CardRandomService turns card types into items of quantity 1. The draws are not scripted, so
 * their checks hold for whatever id comes up.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Widgets;

public class RewardMergeTests
{
    [Fact]
    public void SameKindAndIdMergeIntoTheFirstWhateverTheRarity()
    {
        var list = new List<ItemResource>
        {
            new(ResourceType.Weapon, 4, 1, Rarity.Common),
            new(ResourceType.Money, 4, 100),
            new(ResourceType.Weapon, 4, 2, Rarity.Legend),
            new(ResourceType.Money, 0, 50),
            new(ResourceType.Money, 4, 25),
        };
        var first = list[0];
        // Kind and id together form the key: weapon 4 sums to 1 + 2 = 3 and money 4 to 100 + 25 =
        // 125, while money 0 stays apart. Order follows first appearance.
        var merged = RewardMerge.FixDuplicateRewards(list);

        Assert.Equal(new[] { (ResourceType.Weapon, 4, 3L), (ResourceType.Money, 4, 125L), (ResourceType.Money, 0, 50L) },
            merged.Select(r => (r.type, r.id, r.number)));
        Assert.Same(first, merged[0]);
        Assert.Equal(Rarity.Common, merged[0].rarity);
        Assert.Equal(merged, list); // the given list is changed the same way
    }

    [Fact]
    public void DrawnItemsAreSingleAtTheirLowestRarity()
    {
        var item = CardRandomService.GetItem(CardType.ArtifactTierB);
        Assert.Equal((ResourceType.Artifact, 1L), (item.type, item.number));
        Assert.Equal(InfoManager.GetLowestRarity(ResourceType.Artifact, item.id), item.rarity);

        var items = CardRandomService.GetItems(new List<CardType> { CardType.WeaponTierS, CardType.ArtifactTierD });
        Assert.Equal(new[] { ResourceType.Weapon, ResourceType.Artifact }, items.Select(i => i.type));
    }
}
