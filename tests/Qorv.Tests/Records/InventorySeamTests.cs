/*
 * Checks how PlayerInventory keeps one item held in two rarities: it drives AddItem with and
 * without a rarity, then reads the entries, the analytics event and the stored text.
 */
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.Records;

public class InventorySeamTests : RecordsTestBase
{
    [Fact]
    public void PlainAddRaisesEveryRarityAndTotalsUseDecimalItemKeys()
    {
        var inventory = Record<PlayerInventory>();
        inventory.AddItem(ResourceType.Weapon, 4, 2, Rarity.Common, "a", "b", false);
        inventory.AddItem(ResourceType.Weapon, 4, 0, Rarity.Rare, "a", "b", false);

        inventory.AddItem(ResourceType.Weapon, 4, 3, "a", "b", false);

        Assert.Equal([(Rarity.Common, 5L), (Rarity.Rare, 3L)],
            new[] { inventory.GetItem(1L)!, inventory.GetItem(2L)! }.Select(e => (e.rarity, e.number)));
        Assert.Same(inventory.GetItem(1L), inventory.GetItem(ResourceType.Weapon, 4));
        // The total counts the plain add once, 2 + 0 + 3 = 5, although that add raised both
        // entries and they now sum to 8.
        Assert.Equal(5L, Analytics.Events[^1].Parameters["total_earned_value"]);
        Assert.Contains("\"earnDict\":{\"2004\":5}", Prefs.GetString("PlayerInventory"));

        inventory.AddItem(ResourceType.Skill, 1, 1, "a", "b", false);
        inventory.AddItem(ResourceType.Skill, 1, 1, "a", "b", false);
        Assert.Equal(4, inventory.GetCountIdInventory());
    }
}
