using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.Meta.Modes;
using Qorv.Tests.Shell;
using Qorv.UI;

namespace Qorv.Tests.Modes;

/// <summary>The tower's floor screen and set-up panel over the packaged tables (three floors), opened through the hub.</summary>
public sealed class TowerScreensTests : ShellTestBase
{
    private readonly UIController hub;

    public TowerScreensTests()
    {
        ModeManager.SetMode(GameMode.Tower);
        hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        Host.RunFrames(5);
    }

    private static PlayerTowerMode Tower => TowerService.PlayerTower;

    private TowerModeWindow OpenFloors()
    {
        hub.ShowTowerModeWindow();
        // The jump to the highest open floor comes 0.1 s after showing, its tween a quarter second later.
        Host.RunFrames(40);
        return (TowerModeWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.TowerModeWindow)!;
    }

    private SetupTowerWindow OpenSetup()
    {
        hub.ShowSetupTowerWindow();
        Host.RunFrames(20);
        return GameObject.FindFirstObjectByType<SetupTowerWindow>()!;
    }

    /// <summary>Floors 1 to <paramref name="open"/> unlocked and 1 to <paramref name="cleared"/> cleared this week.</summary>
    private static void Climb(int open, int cleared)
    {
        for (int map = 0; map < open - 1; map++) Tower.UnlockNextMap(0, map, TowerService.TotalMap, 1);
        for (int map = 0; map < cleared; map++) Tower.SaveCompleteMap(0, map);
    }

    private static ItemResource Weapon(int id) => new(ResourceType.Weapon, id, 1, InfoManager.GetLowestRarity(ResourceType.Weapon, id));

    private static void SaveLoadout()
    {
        var slots = new ItemResource?[PlayerTowerSaveLoad.WeaponSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = Weapon(3);
        Tower.SetData(0, Rarity.Common, slots, 1, Rarity.Common, -1, Rarity.Common, 0, -1);
        Tower.SetSetup();
    }

    // Play shows on an open, uncleared floor once a loadout is set up; developer mode on any floor the tables have.
    [Theory]
    [InlineData(1, 1, 0, true, false, true)]
    [InlineData(1, 1, 1, true, false, false)]
    [InlineData(2, 1, 0, true, false, false)]
    [InlineData(2, 2, 1, true, false, true)]
    [InlineData(2, 2, 1, false, false, false)]
    [InlineData(3, 2, 1, false, true, true)]
    [InlineData(1, 1, 1, false, true, true)]
    public void PlayShowsByOneRuleOnEveryFloorAndAfterTheSetUp(int floor, int open, int cleared, bool setUp, bool developer, bool shown)
    {
        GameServices.Current.DeveloperMode = developer;
        Climb(open, cleared);
        if (setUp) SaveLoadout();
        var window = OpenFloors();
        window.floorSnap!.JumpTo(TowerService.InvertIndex(floor - 1));
        Host.RunFrames(30);

        Assert.Equal(floor - 1, TowerService.InvertIndex(window.currentIndexSelect));
        Assert.Equal(shown, window.buttonPlay!.gameObject.activeSelf);
        Assert.Equal(shown, TowerService.IsPlayShown(floor - 1, developer));
        // The set-up's own refresh asks the same rule.
        EventBus.Emit(GameEvents.SetupComplete);
        Assert.Equal(shown, window.buttonPlay.gameObject.activeSelf);
    }

    [Fact]
    public void TheFloorScreenJumpsToTheHighestOpenFloorAndShowsItsRewardsAfterFloorOnesAtFirst()
    {
        Climb(2, 1);
        hub.ShowTowerModeWindow();
        Host.RunFrames(1);
        var window = (TowerModeWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.TowerModeWindow)!;
        Assert.Equal(TowerService.TotalMap, window.data.Count);
        Assert.Equal(TowerService.TotalMap - 1, window.data[0].mapId); // the top floor first
        // Until the jump has settled the rewards are floor 1's, claimed.
        Assert.True(window.iconViews[0].panelCheck!.activeSelf);

        Host.RunFrames(40);
        Assert.Equal(1, TowerService.InvertIndex(window.currentIndexSelect));
        var rewards = TowerService.GetFirstClearRewards(0, 1);
        Assert.Equal(rewards.Count(r => r.resNumber > 0), window.iconViews.Count(v => v.gameObject.activeSelf));
        Assert.False(window.iconViews[0].panelCheck!.activeSelf);
    }

    [Fact]
    public void PlayWithoutTicketsSaysSoAndStaysOnTheScreen()
    {
        SaveLoadout();
        Tower.SetClaimTicket(true);
        var window = OpenFloors();
        var toasts = Listen(UIController.ToastEvent);

        window.Play();
        Host.RunFrames(2);

        Assert.Single(toasts);
        Assert.Same(window, hub.CurrentWindow);
        Assert.Equal(0, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.TowerTicket).number);
    }

    /// <summary>How an edit of weapon slot 4 ends: confirmed, confirmed with slot 5 still empty, or the panel closed.</summary>
    public enum Ending { Confirm, ConfirmWithAGap, Close }

    [Theory]
    [InlineData(Ending.Confirm, true)]
    [InlineData(Ending.ConfirmWithAGap, true)]
    [InlineData(Ending.Close, true)]
    [InlineData(Ending.Confirm, false)]
    public void TheSetUpEditsItsOwnCopyUntilConfirmedAndKeepsItWhenClosed(Ending ending, bool ownedPick)
    {
        InventoryService.AddItemNewbie();
        var inventory = DataPlayer.GetModule<PlayerInventory>();
        // A weapon the first grant leaves out, owned or not as the case says.
        int pick = LoadResourceController.GetWeaponRankCollection<ItemRankCollection>()!.dataGroups
            .Select(r => r.id).First(id => !InventoryService.IsOwnerItem(ResourceType.Weapon, id));
        if (ownedPick) inventory.AddItem(ResourceType.Weapon, pick, 1, "test", "", false);
        SaveLoadout();
        if (ending == Ending.ConfirmWithAGap)
        {
            // A saved loadout with slot 5 empty, so only a complete edit can be confirmed.
            var slots = (ItemResource?[])Tower.GetWeaponSave().Clone();
            slots[5] = null;
            Tower.SetData(0, Rarity.Common, slots, 1, Rarity.Common, -1, Rarity.Common, 0, -1);
        }
        var saved = Tower.GetWeaponSave().Select(w => w?.id).ToArray();
        OpenFloors();
        var panel = OpenSetup();
        var toasts = Listen(UIController.ToastEvent);
        var done = Listen(GameEvents.SetupComplete);

        // The weapon slot's tap opens the weapon picker; the pick goes to that slot alone.
        panel.weaponView!.iconViews[4].Select();
        Assert.Same(panel.weaponScroller, panel.currentScrollerActive);
        Assert.True(panel.weaponScroller!.gameObject.activeSelf);
        panel.weaponScroller.SelectItem(Weapon(pick));
        var cache = TowerService.CacheSetup;
        Assert.Equal(ownedPick ? pick : 3, cache.weapons[4]!.id);
        Assert.Equal(saved.Where((_, i) => i != 4), cache.weapons.Select(w => w?.id).Where((_, i) => i != 4));

        switch (ending)
        {
            case Ending.Confirm or Ending.ConfirmWithAGap:
                panel.Setup();
                break;
            case Ending.Close:
                panel.buttonClose!.onClick.Invoke();
                break;
        }
        Host.RunFrames(20);

        bool confirmed = ending == Ending.Confirm;
        var record = Tower.GetWeaponSave().Select(w => w?.id).ToArray();
        Assert.Equal(confirmed ? cache.weapons.Select(w => w?.id) : saved, record);
        Assert.Equal(confirmed ? 1 : 0, done.Count);
        Assert.Equal(ending == Ending.ConfirmWithAGap ? 1 : 0, toasts.Count);
        Assert.Equal(ending == Ending.ConfirmWithAGap, panel.gameObject.activeSelf);
        // A confirmed loadout is the record's own copy: a later edit does not reach it.
        cache.SetWeapon(Weapon(11), 0);
        Assert.Equal(saved[0], Tower.GetWeaponSave()[0]?.id);

        if (ending != Ending.Close) return;
        // Closed without Setup: the edit is kept and shown when the panel opens again.
        panel = OpenSetup();
        Assert.True(panel.weaponView!.iconViews[4].iconView!.gameObject.activeSelf);
        Assert.Equal(ownedPick ? pick : 3, panel.weaponView.iconViews[4].iconView!.currentData!.id);
    }

    [Theory]
    [InlineData(2, 6, 2)]
    [InlineData(0, 6, 0)]
    [InlineData(7, 6, 0)]
    public void ASlotRowShowsItsItemsInOrderAndEveryoneEmptyWhenGivenTooMany(int items, int slots, int filled)
    {
        var panel = OpenSetup();
        var row = panel.weaponView!;
        Assert.Equal(slots, row.numberEmpty);
        var list = Enumerable.Range(0, items).Select(i => (ItemResource?)Weapon(i)).ToList();
        row.InitOrUpdateView(list);
        Assert.Equal(filled, row.iconViews.Count(v => v.iconView!.gameObject.activeSelf));
        for (int i = 0; i < filled; i++) Assert.Equal(i, row.iconViews[i].iconView!.currentData!.id);
        Assert.All(row.iconViews.Skip(filled), v => Assert.True(v.iconPlus!.activeSelf));
    }

    [Fact]
    public void ThePanelOpensTheHeroPickerAsItShowsAndIgnoresPicksForOtherSlotsOrItemsNotOwned()
    {
        InventoryService.AddItemNewbie();
        var panel = OpenSetup();
        Assert.Same(panel.characterScroller, panel.currentScrollerActive);
        var before = TowerService.CacheSetup.weapons.Select(w => w?.id).ToArray();
        EventBus.Emit(GameEvents.SelectWeapon, new ReceiveSetupData { index = 9, item = Weapon(3) });
        EventBus.Emit(GameEvents.SelectWeapon, Weapon(3));
        Assert.Equal(before, TowerService.CacheSetup.weapons.Select(w => w?.id));
    }

    // A flick moves the list and its cells without a byte once the cells exist; the end of a move refreshes the
    // screen once (measured apart).
    [Fact]
    public void TheSnappingFloorListScrollsWithoutAllocatingOnceWarm()
    {
        Climb(3, 1);
        SaveLoadout();
        var window = OpenFloors();
        var snap = window.floorSnap!;
        for (int round = 0; round < 3; round++)
        {
            snap.JumpTo(0);
            Host.RunFrames(30);
            snap.JumpTo(2);
            Host.RunFrames(30);
        }

        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest != 0; round++)
        {
            snap.JumpTo(round % 2 == 0 ? 0 : 2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Inside the quarter-second tween: the cells scroll, and every live cell is handed its floor again as a
            // cell scrolled into view is (the packaged three floors all stay live, so the refresh stands in for it).
            Host.RunFrames(6);
            window.myScroller!.Refresh();
            Host.RunFrames(6);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Host.RunFrames(30);
        }
        Assert.Equal(0, fewest);
    }
}
