using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

/// <summary>Continue saves as the battle writes them, naming what the packaged tables have unless told otherwise.</summary>
public static class SavedBattles
{
    public static void Write(int worldId = 0, int mapId = 0, int wave = 1, int heroId = 0, int weaponId = 3, int petId = -1)
    {
        List<ItemResource> inventory = [new ItemResource(ResourceType.Character, heroId, 1, Rarity.Common), new ItemResource(ResourceType.Weapon, weaponId, 1, Rarity.Common)];
        DataPlayer.GetModule<PlayerSaveMapBattle>().SetData(worldId, mapId, wave, 1, 0, [], inventory,
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, 0), weaponId, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, petId);
    }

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
