using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.Tests.Text;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Tests.Inventory;

/// <summary>
/// The preparation window with restored picks (one of them no longer owned) and the weapon selection over it, drawn
/// through the software renderer in English and German: out/prepare-battle.png, out/select-weapon.png and their
/// "-de" twins.
/// </summary>
public sealed class PrepareWindowShotTests : IDisposable
{
    private readonly Qorv.Tests.UI.ScreenState state = new();

    public void Dispose()
    {
        state.Restore();
        GameServices.Reset();
        EngineRuntime.Reset();
    }

    private static void Shots(UIController hub, SoftwareScreen screen, string suffix)
    {
        hub.ShowPrepareBattleWindow();
        screen.RunFrames(40);
        var window = (PrepareBattleWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.PrepareBattleWindow)!;
        Assert.Equal(2, DataSceneManager.Instance!.weaponPrepares.Count);
        Assert.True(window.weaponElements[1].iconError!.activeSelf);
        var preview = window.gameObject.GetComponentInChildren<PanelSelected>()!;
        Assert.Equal("hero_1", preview.figure!.rig!.Name);
        Assert.True(preview.figure.gameObject.activeSelf);
        Assert.False(preview.character!.gameObject.activeSelf);
        using (screen.Shot("prepare-battle" + suffix + ".png")) { }

        window.weaponElements[0].Select();
        screen.RunFrames(40);
        Assert.True(hub.IsPanelOpen(ScreenIds.SelectWeaponPanel));
        using (screen.Shot("select-weapon" + suffix + ".png")) { }
        hub.CloseCurrentPanel(PanelPriority.Package);
        screen.RunFrames(10);
        hub.CloseAllWindow();
        screen.RunFrames(10);
    }

    [Fact]
    public void The_preparation_window_and_the_weapon_selection_draw_in_English_and_German()
    {
        using var screen = new SoftwareScreen();
        Icons.Atlas = null!;
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        LoadResourceController.ClearCache();
        ShellTemplates.RegisterManagers();
        var errors = new List<string>();
        var sink = Qorv.Engine.Diagnostics.Log.Sink;
        Qorv.Engine.Diagnostics.Log.Sink = (level, line) => { if (level >= Qorv.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };

        // The battle's rigs and atlas, as the window loads them at start: the preview draws the hero's figure.
        Qorv.Battle.Units.BattleArt.Install(Qorv.Engine.Animation.RigLibrary.Load(LoadResourceController.Source),
            Qorv.Engine.Atlas.SpriteAtlas.Load(LoadResourceController.Source, screen.Renderer, Qorv.Battle.Units.BattleArt.AtlasPath));
        InventoryService.AddItemNewbie();
        // Weapon 15 comes with a later map: its slot shows the error mark.
        DataPlayer.GetModule<PlayerAccount>().SetData(1, Rarity.Common,
            [new ItemResource(ResourceType.Weapon, 3, Rarity.Common), new ItemResource(ResourceType.Weapon, 15, Rarity.Common)],
            [new ItemResource(ResourceType.Artifact, 2, Rarity.Common)], -1, Rarity.Common, 0, -1);
        // The currency bar the window shows over itself is the home's.
        HomeScreens.Register();
        var hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        hub.CloseAllWindow();

        Shots(hub, screen, "");
        LanguageSettings.Choose(SystemLanguage.German);
        screen.Text.Language = Qorv.Localization.Localization.Current.localCultureInfo.Name;
        Shots(hub, screen, "-de");
        Assert.Equal(0, screen.Text.Missing.Count);
        Qorv.Engine.Diagnostics.Log.Sink = sink;
        Assert.Empty(errors);
    }
}
