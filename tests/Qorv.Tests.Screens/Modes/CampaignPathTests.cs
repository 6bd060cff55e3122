using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Tests.Shell;
using Qorv.Tools.Bot;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Modes;

/// <summary>From the home screen into a campaign battle through the world and map screens, tapped by button names as
/// the headless bot taps them.</summary>
public sealed class CampaignPathTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private void PressBack()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.RunFrames(30);
    }

    [Fact]
    public void TheBackKeyStepsBackFromTheMapToTheWorldsToTheHomeBeforeItAsksAboutQuitting()
    {
        HomeScreens.Register();
        StartAtHome(server.Address);
        var menus = new BotMenus(Host.Input);
        Assert.True(RunUntil(() => menus.TryTap(BotMenus.ClosePatchNotes)));
        foreach (var tap in BotMenus.CampaignPath(0, 0).Take(2))
        {
            Assert.True(RunUntil(() => menus.TryTap(tap)), $"no {tap}");
            Host.RunFrames(3);
        }
        var ui = UIController.Instance;
        Assert.True(RunUntil(() => ui.IsPanelOpen(ScreenIds.SelectMapWindow)));

        PressBack();
        Assert.False(ui.IsPanelOpen(ScreenIds.SelectMapWindow));
        Assert.True(ui.IsPanelOpen(ScreenIds.SelectWorldWindow));
        PressBack();
        Assert.False(ui.IsPanelOpen(ScreenIds.SelectWorldWindow));
        Assert.Null(ui.CurrentWindow);
        PressBack();
        Assert.Equal(ScreenIds.PopupConfirmWindow, ui.CurrentWindow?.ScreenId);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 0)]
    public void TheBotReachesTheBattleOfTheStageItTapsOnTheNodeMap(int worldId, int mapId)
    {
        // Maps up to the tapped one are open; the home's preview starts on the furthest.
        for (int m = 0; m < 3; m++) CampaignService.PlayerCampaign.UnlockNextMap(0, m - 1, 10, 1);
        HomeScreens.Register();
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => UIController.Instance.IsPanelOpen(ScreenIds.HomePanel)));
        // The picks of a last start, which the preparation window puts back before its start is tapped.
        DataPlayer.GetModule<Qorv.Meta.Inventory.PlayerAccount>().SetData(0, Rarity.Common,
            [new ItemResource(ResourceType.Weapon, 3, Rarity.Common), new ItemResource(ResourceType.Weapon, 1, Rarity.Common)],
            [new ItemResource(ResourceType.Artifact, 0, Rarity.Common), new ItemResource(ResourceType.Artifact, 1, Rarity.Common)],
            -1, Rarity.Common, 0, -1);

        var menus = new BotMenus(Host.Input);
        var toasts = Listen(GameEvents.Toast);
        Assert.True(RunUntil(() => menus.TryTap(BotMenus.ClosePatchNotes)));
        foreach (var tap in BotMenus.CampaignPath(worldId, mapId))
        {
            Assert.True(RunUntil(() => menus.TryTap(tap)), $"no {tap}");
            // The preparation window puts the last picks back 0.1 s after it opens.
            Host.RunFrames(10);
        }
        Assert.True(RunUntil(() => ModeBaseManager.Instance is { currentWave: 0, HeroMain: not null }), string.Join("|", toasts));
        Assert.Equal((GameMode.Campaign, worldId, mapId), (ModeManager.gameMode, ModeManager.worldId, ModeManager.mapId));
        Assert.True(UIController.Instance.IsPanelOpen(ScreenIds.BattlePanel));
        Assert.False(UIController.Instance.IsPanelOpen(ScreenIds.SelectMapWindow));
        Assert.False(UIController.Instance.IsPanelOpen(ScreenIds.SelectWorldWindow));
    }
}
