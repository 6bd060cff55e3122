using System.Globalization;
using Qorv.App;
using Qorv.Data;
using Qorv.Engine.Events;

namespace Qorv.Meta.Inventory;

/// <summary>
/// How a pet is had: a free pet and a pet whose map is cleared are claimed from the pet tab, a store pet is bought
/// through the store. A pet's map is the cleared map's stage id, read as a hero's is. Every grant is one pet item
/// with no copies, shown in the reward popup and told on the bus ("BuyPet"), so the pet screens start again.
/// </summary>
public sealed class PetState
{
    public const string Source = "inventory";

    public static CharacterPurchaseData? Row(int petId) => LoadResourceController.GetPetPurchaseCollection()?.GetData(petId);

    public static ItemResource Item(int petId) => new(ResourceType.Pet, petId, 0, Rarity.Common);

    public bool IsOwner(int petId) => InventoryService.IsOwnerItem(ResourceType.Pet, petId);

    /// <summary>The label of an unowned pet's button: "Claim", the map to clear, or the store's price.</summary>
    public string GetUnlockText(int petId)
    {
        var row = RequiredRow(petId);
        switch (row.unlockType)
        {
            case UnlockType.Free: return Text("claim");
            case UnlockType.Map:
                var (world, map) = Utils.GetWorldMap(row.unlockValue);
                return MapCleared(row) ? Text("claim")
                    : string.Format(CultureInfo.InvariantCulture, Text("unlock_hero_reach_map"), world + 1, map + 1);
            case UnlockType.PurchaseByIAP: return row.priceText;
            default: throw Unknown(row);
        }
    }

    /// <summary>The pet tab's button: claims a free or earned pet, or asks the store for a store pet.</summary>
    public void BuyPet(int petId)
    {
        var row = RequiredRow(petId);
        if (IsOwner(petId)) return;
        switch (row.unlockType)
        {
            case UnlockType.Free:
                Grant(petId, false);
                return;
            case UnlockType.Map:
                if (MapCleared(row)) Grant(petId, false);
                else EventBus.Emit(GameEvents.Toast, GetUnlockText(petId));
                return;
            case UnlockType.PurchaseByIAP:
                GameServices.Current.Store.Purchase(new StoreProduct(row.productId, row.priceText, ResourceType.Pet, petId));
                return;
            default: throw Unknown(row);
        }
    }

    /// <summary>A completed store purchase of a pet; the store's ledger calls it once per transaction.</summary>
    public void GrantPurchasedPet(int petId) => Grant(petId, true);

    private static void Grant(int petId, bool isPurchase)
    {
        var game = GameManager.Instance ?? throw new InvalidOperationException("No game manager to grant pet " + petId);
        var item = Item(petId);
        game.ClaimReward([item], Source, Source, isPurchase, false, null);
        // The popup through the hook the hero grants use, so both show the same way.
        GameServices.Current.ShowPopupReward?.Invoke([item], null, true);
        EventBus.Emit(GameEvents.BuyPet, item);
    }

    private static bool MapCleared(CharacterPurchaseData row)
    {
        var (world, map) = Utils.GetWorldMap(row.unlockValue);
        return Qorv.Battle.Flow.CampaignService.IsCompleteMap(world, map);
    }

    private static CharacterPurchaseData RequiredRow(int petId) =>
        Row(petId) ?? throw new ArgumentOutOfRangeException(nameof(petId), petId, "Data error: no pet row in Configs/pet_purchase_collection");

    private static ArgumentOutOfRangeException Unknown(CharacterPurchaseData row) =>
        new(nameof(row), row.unlockType, "Data error: pet " + row.id.ToString(CultureInfo.InvariantCulture) + " cannot unlock that way");

    private static string Text(string key) => GameServices.Current.Localize("localize", key);
}

/// <summary>The pet rules by their static name: calls go to <see cref="GameServices.Current"/>'s pets.</summary>
public static class PetService
{
    private static PetState State => GameServices.Current.Pets;

    public static bool IsOwner(int petId) => State.IsOwner(petId);

    public static string GetUnlockText(int petId) => State.GetUnlockText(petId);

    public static void BuyPet(int petId) => State.BuyPet(petId);
}
