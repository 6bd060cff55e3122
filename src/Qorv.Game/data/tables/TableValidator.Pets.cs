using System.Globalization;
using Qorv.App;

namespace Qorv.Data;

// How heroes and pets are had: a map unlock names a campaign map by its stage id (world x 1000000 + map x 1000),
// which both the hero and the pet screens decode; a store item needs its product and price text; a pet is free,
// earned by a map or sold in the store.
public sealed partial class TableValidator
{
    private static readonly UnlockType[] PetUnlocks = [UnlockType.Free, UnlockType.Map, UnlockType.PurchaseByIAP];

    private void CheckPurchaseUnlocks()
    {
        CheckUnlocks(_read.GetValueOrDefault("Configs/character_purchase_collection") as CharacterPurchaseCollection, "hero", null);
        CheckUnlocks(_read.GetValueOrDefault("Configs/pet_purchase_collection") as CharacterPurchaseCollection, "pet", PetUnlocks);
    }

    private void CheckUnlocks(CharacterPurchaseCollection? table, string kind, UnlockType[]? allowed)
    {
        if (table is null) return;
        for (int i = 0; i < table.dataGroups.Length; i++)
        {
            var row = table.dataGroups[i];
            string who = kind + " " + row.id.ToString(CultureInfo.InvariantCulture);
            if (allowed is not null && !allowed.Contains(row.unlockType))
                RowError(table, i, "unlockType", $"{who} cannot unlock by {row.unlockType}");
            else if (row.unlockType == UnlockType.Map && !CampaignMapExists(row.unlockValue))
                RowError(table, i, "unlockValue", $"{who} unlocks with map {row.unlockValue.ToString(CultureInfo.InvariantCulture)}, which is no campaign map's stage id (world x 1000000 + map x 1000)");
            else if (row.unlockType == UnlockType.PurchaseByIAP && (row.productId.Length == 0 || row.priceText.Length == 0))
                RowError(table, i, "productId", $"{who} is sold in the store but has no product id or price text");
        }
    }

    private bool CampaignMapExists(int stageId)
    {
        if (stageId % 1000 != 0) return false;
        var (world, map) = Utils.GetWorldMap(stageId);
        var path = ModeDataBase.ModesRoot + "campaign/world_" + Num(world) + "/world_" + Num(world);
        return _read.GetValueOrDefault(path) is WorldData data && map < data.totalMap;
    }
}
