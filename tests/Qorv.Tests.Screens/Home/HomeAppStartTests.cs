using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Tests.Shell;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>The real start-up, headless: after the loading screen the home screens and scene are the real ones.</summary>
public sealed class HomeAppStartTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();

    public HomeAppStartTests()
    {
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
    }

    public override void Dispose()
    {
        server.Dispose();
        ContinueGate.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheTapAfterLoadingOpensTheRealHomeWithLiveBars()
    {
        Prefs.SetString(nameof(DataPlayerType.PlayerLogin), "{\"isFirstOpen\":false}");
        DataPlayer.ReInit();
        GameManager.ForgetRecords();
        // The app shell runs the home registration on its first start in a process; later starts in the
        // same test process skip it, so it is made here as the shell would.
        HomeScreens.Register();
        AppShell.Start();
        Assert.True(RunUntil(() => GameObject.FindFirstObjectByType<LoadingSceneWindow>() is { buttonTapToPlay.gameObject.activeInHierarchy: true }));
        GameObject.FindFirstObjectByType<LoadingSceneWindow>()!.buttonTapToPlay!.onClick.Invoke();
        Assert.True(RunUntil(() => SceneManager.GetActiveScene().name == nameof(SceneName.Home)
                                   && UIController.Instance.IsPanelOpen(ScreenIds.HomePanel)));

        Assert.True(HomeScreens.InPlace);
        Assert.NotNull(GameObject.FindFirstObjectByType<HomeController>());
        var top = GameObject.FindFirstObjectByType<TopHomePanel>()!;
        Assert.NotNull(GameObject.FindFirstObjectByType<HomePanel>());
        DataPlayer.GetModule<PlayerMoney>().AddOne(MoneyType.Gem, 77, "test", "0", false);
        Assert.Equal(Utils.FormatNumber(DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gem).number), top.gem!.textNumber!.text);
        Assert.Equal(18, top.currencyViews.Count);
        var max = LoadResourceController.GetStaminaConfigCollection()!.dataGroups[0].maxStamina;
        Assert.EndsWith("/" + max, top.stamina!.textNumber!.text);
    }
}
