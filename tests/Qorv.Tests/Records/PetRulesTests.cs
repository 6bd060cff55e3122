/*
 * Covers the ways a pet becomes owned, using a four-row table in place of the packaged one.
 * PetService.BuyPet either grants at once, refuses with a toast, or asks the sandbox store and
 * grants when its answer comes back. The constructor swaps process-wide services and collects
 * toasts and reward popups in lists, so a test counts grants by counting popups. Dispose must undo
 * those swaps before the base class cleans up.
 */
using Qorv.Engine.Events;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Tests.Tables;

namespace Qorv.Tests.Records;

/// <summary>How a pet is had: claimed free or after its map, bought once per store transaction.</summary>
public class PetRulesTests : RecordsTestBase
{
    // A free pet, two map pets (world 0 map 4, world 1 map 2) and a store pet.
    private const string Pets =
        "id,order,name,skin_name,unlock_type,unlock_value,product_id,price_text\n" +
        "0,0,p0,pet_0,Free,0,,\n" +
        "1,1,p1,pet_1,Map,4000,,\n" +
        "2,2,p2,pet_2,PurchaseByIAP,0,pet_2_pack,$2.99\n" +
        "3,3,p3,pet_1,Map,1002000,,\n";

    private readonly List<string> toasts = new();
    private readonly List<ItemResource[]> popups = new();

    public PetRulesTests()
    {
        // The table has to be replaced before the managers are registered and any pet is looked
        // up.
        LoadResourceController.Source = new PackagedWithReplacedFiles(("Configs/pet_purchase_collection.csv", Pets));
        ShellTemplates.RegisterManagers(); // the game manager grants the pets
        GameServices.Current.Localize = static (category, key) => category + "/" + key;
        GameServices.Current.ShowPopupReward = (items, _, _) => popups.Add(items);
        EventBus.AddListener(GameEvents.Toast, data => toasts.Add((string)data!));
    }

    public override void Dispose()
    {
        // The managers and the load source are static, so without these two calls the next test
        // would run on this one's managers and pet table.
        ManagerSingletons.ResetAll();
        LoadResourceController.UsePackagedAssets();
        base.Dispose();
    }

    private static PlayerInventory Inventory => Record<PlayerInventory>();

    private static bool Owned(int pet) => InventoryService.IsOwnerItem(ResourceType.Pet, pet);

    // The map a pet names is its stage id, as a hero's: a bare map index (4) would read as world 0 map 0.
    public static TheoryData<int, int[], bool> MapClears => new()
    {
        { 1, [], false },
        { 1, [0, 0], false },
        { 1, [0, 3], false },
        { 1, [0, 4], true },
        { 1, [1, 4], false },
        { 3, [0, 2], false },
        { 3, [1, 2], true },
    };

    /// <summary>
    /// A map pet's unlock value is world * 1,000,000 + map * 1,000, so 1002000 is world 1 map 2.
    /// The rows show that the exact stage counts: clearing world 1 map 4 does not open pet 1 (world
    /// 0 map 4), and world 0 map 2 does not open pet 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapClears))]
    public void AMapPetIsClaimedOnceItsStageIsCleared(int pet, int[] cleared, bool claimable)
    {
        // An empty array stands for a player who has cleared nothing.
        if (cleared.Length == 2) Record<Qorv.Battle.Flow.PlayerCampaign>().SaveCompleteMap(cleared[0], cleared[1]);
        // Listening starts before the purchase so that the BuyPet event can be counted.
        var seen = Listen(GameEvents.BuyPet);

        Assert.Equal(claimable ? "localize/claim" : "localize/unlock_hero_reach_map", PetService.GetUnlockText(pet));
        PetService.BuyPet(pet);

        Assert.Equal(claimable, Owned(pet));
        Assert.Equal(claimable ? 0 : 1, toasts.Count);
        Assert.Equal(claimable ? 1 : 0, popups.Count);
        Assert.Equal(claimable ? 1 : 0, seen.Count);
        if (!claimable) return;
        // A pet is owned because its entry exists, not because of an amount: the entry is there
        // with number 0.
        Assert.Equal(0, Inventory.GetItem(ResourceType.Pet, pet)!.number);
        Assert.Equal("earn_resource", Analytics.Events[^1].Name);
        PetService.BuyPet(pet); // owned: nothing more
        Assert.Single(popups);
    }

    [Fact]
    public void AFreePetIsClaimedFromItsButton()
    {
        Assert.False(Owned(0));
        Assert.Equal("localize/claim", PetService.GetUnlockText(0));
        PetService.BuyPet(0);
        Assert.True(Owned(0));
        Assert.Equal(PetState.Item(0).id, Assert.Single(Assert.Single(popups)).id);
    }

    [Fact]
    public void AStorePetIsGrantedOncePerTransactionAsAPurchaseAlsoAfterACrashBeforeTheGrant()
    {
        var store = (SandboxStore)GameServices.Current.Store;
        var asked = new List<StoreProduct>();
        Action<StoreAnswer>? pending = null;
        // Holds the store's answer back, so the test decides when and how each purchase ends.
        store.Ask = (product, answer) => { asked.Add(product); pending = answer; return true; };
        Assert.Equal("$2.99", PetService.GetUnlockText(2));

        // A cancelled and a failed purchase must both leave the pet unowned and still allow
        // another attempt.
        PetService.BuyPet(2);
        pending!(StoreAnswer.Cancelled);
        PetService.BuyPet(2);
        pending!(StoreAnswer.Failed);
        Assert.False(Owned(2));
        Assert.Empty(popups);

        PetService.BuyPet(2);
        Assert.Equal(new StoreProduct("pet_2_pack", "$2.99", ResourceType.Pet, 2), asked[^1]);
        pending!(StoreAnswer.Completed);
        Assert.True(Owned(2));
        Assert.Single(popups);
        Assert.Equal("buy_resource", Analytics.Events[^1].Name);
        Assert.Equal("inventory", Analytics.Events[^1].Parameters["source_id"]);
        // The completed purchase is already marked as granted, so this pass must find nothing to
        // do; the popup count below stays at one.
        store.GrantPending();
        PetService.BuyPet(2); // owned: the store is not asked again
        // The three requests are the cancelled, the failed and the completed one.
        Assert.Equal(3, asked.Count);
        Assert.Single(popups);

        // The ledger says completed but not granted: the next start grants it, once.
        var ledger = SandboxStore.Read();
        ledger.Add(new StoreTransaction { transactionId = "t2", productId = "pet_2_pack", type = ResourceType.Pet, id = 2 });
        Prefs.SetString(SandboxStore.LedgerKey, System.Text.Json.JsonSerializer.Serialize(ledger, RecordJson.Options));
        store.GrantPending();
        store.GrantPending();
        // One popup came from the purchase and one from t2. Owning the pet already does not stop
        // the second, because grants are counted per transaction, and the repeated GrantPending
        // adds none.
        Assert.Equal(2, popups.Count);
        Assert.All(SandboxStore.Read(), t => Assert.True(t.granted));
    }
}
