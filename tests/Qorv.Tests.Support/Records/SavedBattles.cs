using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

/// <summary>Continue saves for the tests that need one waiting at home.</summary>
public static class SavedBattles
{
    /// <summary>A save the tables can restore: the first campaign map at <paramref name="wave"/>, hero 0 and
    /// <paramref name="items"/> besides it.</summary>
    public static void WriteRestorable(int wave = 1, params ItemResource[] items)
    {
        var inventory = new List<ItemResource> { new(ResourceType.Character, 0, 1) };
        inventory.AddRange(items);
        DataPlayer.GetModule<PlayerSaveMapBattle>().SetData(0, 0, wave, 1, 0, new(), inventory,
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, 5), 3, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, -1);
    }
}
