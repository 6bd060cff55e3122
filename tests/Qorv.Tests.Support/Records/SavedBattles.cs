using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Records;

/// <summary>Continue saves as the battle writes them, naming what the packaged tables have unless told otherwise.</summary>
internal static class SavedBattles
{
    public static void Write(int worldId = 0, int mapId = 0, int wave = 1, int heroId = 0, int weaponId = 3, int petId = -1)
    {
        List<ItemResource> inventory = [new ItemResource(ResourceType.Character, heroId, 1, Rarity.Common), new ItemResource(ResourceType.Weapon, weaponId, 1, Rarity.Common)];
        DataPlayer.GetModule<PlayerSaveMapBattle>().SetData(worldId, mapId, wave, 1, 0, [], inventory,
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, 0), weaponId, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, petId);
    }
}
