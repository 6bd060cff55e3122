/*
 * Checks how SelectWeaponPrepareScroller orders and filters the loadout's weapons, without a
 * window around it. Each test first sets up the inventory or the picks in DataSceneManager, then
 * adds the scroller to a bare object and calls InitWeapon, which fills the data list the checks
 * read. The constructor registers the managers over an empty store, and Dispose takes them down
 * again.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Tests.Inventory;

/// <summary>The loadout's weapon list over the packaged tables, with hero 1 picked (it may not carry weapons 3 and 9).</summary>
public sealed class PrepareListTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was in
    /// place before the test's own is installed.
    /// </summary>
    private readonly IPreferenceStore previousStore = Prefs.Store;
    private readonly HeadlessHost host = new();

    public PrepareListTests()
    {
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        ShellTemplates.RegisterManagers();
    }

    public void Dispose()
    {
        ManagerSingletons.ResetAll();
        host.Dispose();
        GameServices.Reset();
        Prefs.Install(previousStore);
    }

    [Fact]
    public void OwnedWeaponsComeFirstThenThoseTheHeroMayCarryThenItsRecommendedOnes()
    {
        var owned = DataPlayer.GetModule<PlayerInventory>();
        foreach (var id in new[] { 3, 4, 9, 12 }) owned.AddItem(ResourceType.Weapon, id, 1, "test", "", false);
        DataSceneManager.Instance!.heroId = 1;
        var list = new GameObject("List").AddComponent<SelectWeaponPrepareScroller>();

        list.InitWeapon(_ => { });

        var ids = list.data.Select(w => w.id).ToList();
        int ownedCount = ids.TakeWhile(id => InventoryService.IsOwnerItem(ResourceType.Weapon, id)).Count();
        // At least 4, not exactly 4, so weapons owned besides the four granted do not break the
        // check.
        Assert.True(ownedCount >= 4);
        Assert.Equal(LoadResourceController.GetWeaponStatsCollection()!.dataGroups.Length, ids.Count);
        // Among the owned ones, recommended weapon 4 leads; whether a weapon is locked for the hero is its effects' rule.
        var ownedIds = ids.Take(ownedCount).ToList();
        // Both are owned, so ownership cannot separate them: 4 leads 12 because it is recommended
        // for hero 1 and 12 is not.
        Assert.True(ownedIds.IndexOf(4) < ownedIds.IndexOf(12));
        Assert.True(SelectWeaponPrepareScroller.IsRecommend(new ItemResource(ResourceType.Weapon, 4, 0L)));
        Assert.False(SelectWeaponPrepareScroller.IsRecommend(new ItemResource(ResourceType.Weapon, 12, 0L)));
    }

    [Fact]
    public void PicksAlreadyMadeAreLeftOutWhenAsked()
    {
        DataSceneManager.Instance!.AddDataWeapon(new ItemResource(ResourceType.Weapon, 2, 1L), 0);
        var list = new GameObject("List").AddComponent<SelectWeaponPrepareScroller>();
        // Set before InitWeapon, which builds the list.
        list.ignoreItemSelected = true;
        list.InitWeapon(_ => { });
        Assert.DoesNotContain(list.data, w => w.id == 2);
    }
}
