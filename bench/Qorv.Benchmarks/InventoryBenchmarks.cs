using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Benchmarks;

/// <summary>
/// The inventory window with every weapon and artifact owned: opening it on a tab (lists rebuilt, sorted, the first
/// rows filled), switching tabs, and a frame of its weapon grid scrolling (rows recycled: expected 0 B once warm).
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private HeadlessHost host = null!;
    private UIController hub = null!;
    private InventoryWindow window = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        var owned = DataPlayer.GetModule<PlayerInventory>();
        foreach (var row in LoadResourceController.GetWeaponPurchaseCollection()!.dataGroups) owned.AddItem(ResourceType.Weapon, row.id, 3, "bench", "", false);
        foreach (var row in LoadResourceController.GetArtifactManagementCollection()!.dataGroups) owned.AddItem(ResourceType.Artifact, row.id, 3, "bench", "", false);
        hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.ShowInventory(TabInventory.Weapon);
        host.RunFrames(60);
        window = (InventoryWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.InventoryWindow)!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The window opened again on the weapon tab: every list rebuilt and sorted, one frame drawn.</summary>
    [Benchmark]
    public void OpenOnWeapons()
    {
        hub.ShowInventory(TabInventory.Weapon);
        host.Step();
    }

    [Benchmark]
    public void SwitchToArtifactsAndBack()
    {
        window.tabs!.ClickToggle((int)TabInventory.Artifact);
        host.Step();
        window.tabs.ClickToggle((int)TabInventory.Weapon);
        host.Step();
    }

    /// <summary>One frame of the weapon grid sliding down and up again.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        var scroll = window.weaponList!.scroller!.scrollRect!;
        scroll.verticalNormalizedPosition = (frame++ % 20) / 19f;
        host.Step();
    }
}
