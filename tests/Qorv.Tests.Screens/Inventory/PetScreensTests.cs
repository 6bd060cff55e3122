using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Tests.UIFrame;
using Qorv.UI;

namespace Qorv.Tests.Inventory;

/// <summary>
/// The pet screens over the packaged pet table (the pup, the owl and the drake): the inventory's pet tab and the
/// loadout's pet panel list the pets in table order, an owned pet tapped is the battle's pet at once, one not
/// owned is only shown, equip closes the panel only for an owned pet, and a store purchase starts the list again.
/// </summary>
public sealed class PetScreensTests : HubTest, IDisposable
{
    private readonly List<ItemResource[]> popups = new();
    private readonly List<string> toasts = new();
    private readonly List<ItemResource> picks = new();
    // The game manager a grant makes narrows the log to exceptions when it starts.
    private readonly Qorv.Engine.Diagnostics.LogLevel logLevel = Qorv.Engine.Diagnostics.Log.MinLevel;

    public PetScreensTests()
    {
        // Records over this test's empty store, not the last test's.
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        ShellTemplates.RegisterManagers();
        GameServices.Current.ShowPopupReward = (items, _, _) => popups.Add(items);
        EventBus.AddListener(GameEvents.Toast, data => toasts.Add((string)data!));
        EventBus.AddListener(GameEvents.SelectPet, data => picks.Add((ItemResource)data!));
        Loadout.petId = -1;
    }

    void IDisposable.Dispose()
    {
        ManagerSingletons.ResetAll();
        Qorv.Engine.Diagnostics.Log.MinLevel = logLevel;
        Dispose();
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
    }

    private static DataSceneManager Loadout => DataSceneManager.Instance!;

    private static void Own(params int[] pets)
    {
        foreach (var pet in pets) InventoryService.PlayerInventory.AddItem(ResourceType.Pet, pet, 0, "test", "test", false);
    }

    public enum Where { PetTab, PetPanel }

    private (SelectPetScroller List, Func<ItemResource?> Shown, Func<bool> ShowsLock) Open(Where where)
    {
        if (where == Where.PetTab)
        {
            Hub.ShowInventory(TabInventory.Pet);
            Settle();
            var tab = ((InventoryWindow)Screen(ScreenIds.InventoryWindow)).petScreen!;
            Assert.True(tab.panelPet!.activeSelf);
            return (tab.petList!, () => tab.currentData, () => tab.buttonBuy!.gameObject.activeSelf);
        }
        Hub.ShowSelectPetPanel();
        Settle();
        var screen = ((SelectPetPanel)Screen(ScreenIds.SelectPetPanel)).screen!;
        return (screen.petList!, () => screen.currentData, () => screen.panelLock!.activeSelf);
    }

    // The cells of the rows in view.
    private static IEnumerable<UIPetCellView> Cells(Transform under)
    {
        for (int i = 0; i < under.childCount; i++)
        {
            var child = under.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            if (child.gameObject.GetComponent<UIPetCellView>() is { } cell) yield return cell;
            foreach (var inner in Cells(child)) yield return inner;
        }
    }

    // A finger on the pet's icon, through the event system, as a player taps it.
    private void Tap(SelectPetScroller list, int pet)
    {
        var cell = Cells(list.transform).First(c => c.itemData?.id == pet);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        cell.itemView!.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        Host.Input.PointerDown((corners[0] + corners[2]) / 2f);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    // Where, the pets owned, the pet tapped, the battle's pet after the tap.
    public static TheoryData<Where, int[], int, int> Taps => new()
    {
        { Where.PetTab, [2], 2, 2 },
        { Where.PetTab, [0, 2], 1, 0 },
        { Where.PetTab, [], 2, -1 },
        { Where.PetPanel, [1], 1, 1 },
        { Where.PetPanel, [0], 2, 0 },
        { Where.PetPanel, [1, 2], 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void PetsListInTableOrderAndAnOwnedTapIsTheBattlesPetAtOnce(Where where, int[] owned, int tapped, int pick)
    {
        Own(owned);
        var (list, shown, showsLock) = Open(where);

        // Owned pets are not sorted first: the table's order stands.
        var table = LoadResourceController.GetPetPurchaseCollection()!.dataGroups.Select(r => r.id);
        Assert.Equal(table, list.data.Select(p => p.id));
        Assert.Equal(0, shown()!.id);
        Assert.NotEmpty(picks);
        Assert.All(picks, p => Assert.Equal(0, p.id));
        Assert.Equal(owned.Contains(0) ? 0 : -1, Loadout.petId);

        Tap(list, tapped);
        Assert.Equal(tapped, shown()!.id);
        Assert.Equal(tapped, picks[^1].id);
        Assert.Equal(pick, Loadout.petId);
        Assert.Equal(!owned.Contains(tapped), showsLock());
        Assert.All(Cells(list.transform), c => Assert.Equal(c.itemData!.id == tapped, c.imageSelected!.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EquipClosesThePanelOnlyForAnOwnedPet(bool owned)
    {
        if (owned) Own(1);
        Own(0);
        var (list, _, _) = Open(Where.PetPanel);
        Tap(list, 1);
        ((SelectPetPanel)Screen(ScreenIds.SelectPetPanel)).screen!.Equip();
        Settle();

        Assert.Equal(!owned, Visible(ScreenIds.SelectPetPanel));
        Assert.Equal(owned ? 1 : 0, Loadout.petId);
        Assert.Equal(owned ? 0 : 1, toasts.Count);
    }

    [Fact]
    public void GoingToTheInventoryClosesThePanelAndOpensThePetTab()
    {
        Open(Where.PetPanel);
        ((SelectPetPanel)Screen(ScreenIds.SelectPetPanel)).screen!.GotoInventory();
        Settle();

        Assert.False(Visible(ScreenIds.SelectPetPanel));
        Assert.Equal(ScreenIds.InventoryWindow, Current);
        Assert.True(((InventoryWindow)Screen(ScreenIds.InventoryWindow)).petScreen!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AStorePurchaseOnThePetTabGrantsThePetWithItsPopupAndStartsTheListAgain()
    {
        var store = (SandboxStore)GameServices.Current.Store;
        Action<StoreAnswer>? answer = null;
        store.Ask = (_, then) => { answer = then; return true; };
        var (list, shown, showsLock) = Open(Where.PetTab);
        var tab = ((InventoryWindow)Screen(ScreenIds.InventoryWindow)).petScreen!;
        var drake = LoadResourceController.GetPetPurchaseCollection()!.dataGroups.Single(r => r.unlockType == UnlockType.PurchaseByIAP);
        Tap(list, drake.id);
        Assert.Equal(drake.priceText, tab.textPrice!.text);

        tab.BuyPet();
        answer!(StoreAnswer.Completed);
        Settle();

        Assert.True(PetService.IsOwner(drake.id));
        Assert.Equal(drake.id, Assert.Single(Assert.Single(popups)).id);
        Assert.Equal(0, shown()!.id); // the list started again from its first pet
        Tap(list, drake.id);
        Assert.False(showsLock());
        Assert.Equal(drake.id, Loadout.petId);
    }
}
