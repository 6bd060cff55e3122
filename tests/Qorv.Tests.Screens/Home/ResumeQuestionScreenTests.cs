/*
 * Exercises the question shown when home opens over a saved battle. The constructor writes such a
 * record, counts the ClearDataBattle calls and routes the fake services' continue check to the
 * real GameHomeServices. OpenHome brings the popup up and returns its properties, whose
 * actionConfirm and actionCancel the tests invoke as the player's answer. Saved and modeClears
 * then tell the outcome: a no drops the record and clears once, a yes or an unanswered close keeps
 * it.
 */
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;


namespace Qorv.Tests.Home;

/// <summary>Opening home with an interrupted battle saved: the question comes before any mode change.</summary>
public sealed class ResumeQuestionScreenTests : HomeHubTest, IDisposable
{
    private readonly FakeHomeServices services = new();
    private int modeClears;

    public ResumeQuestionScreenTests()
    {
        ContinueGate.Reset();
        DataPlayer.ReInit();
        // Read before the counter is installed, so a clear that this read might set off stays out
        // of modeClears.
        _ = ModeManager.CurrentModeData;
        // As the app manager does when a mode is set: the run records go.
        GameServices.Current.ClearDataBattle = () => modeClears++;
        Qorv.Tests.Records.SavedBattles.WriteRestorable();
        var game = new GameHomeServices();
        services.ForwardContinue = game.CheckContinue;
        GameServices.Current.Home = services;
    }

    void IDisposable.Dispose()
    {
        GameServices.Reset();
        ContinueGate.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A negative worldId stands for no saved battle.
    /// </summary>
    private bool Saved => DataPlayer.GetModule<PlayerSaveMapBattle>().GetMapData().worldId >= 0;

    private PopupConfirmProperties OpenHome()
    {
        services.HasContinueSave = true;
        Hub.CloseAllWindow();
        Hub.ShowAllPanelHome();
        Settle();
        Assert.Equal(ScreenIds.PopupConfirmWindow, Current);
        Assert.Equal(0, modeClears);
        Assert.True(Saved);
        return (PopupConfirmProperties)RecordOf(ScreenIds.PopupConfirmWindow);
    }

    [Fact]
    public void NoDiscardsTheSaveAndThenSetsTheCampaign()
    {
        var question = OpenHome();
        Assert.Equal(Qorv.Localization.Localization.Current.Get("localize", CampaignService.ResumeKey), question.message);
        // The fake's flag is set by hand, so it is lowered ahead of the answer: whatever the
        // cancel action runs already finds nothing to continue.
        services.HasContinueSave = false;
        question.actionCancel!();
        Assert.False(Saved);
        Assert.Equal(1, modeClears);
    }

    [Fact]
    public void YesKeepsTheSaveForTheBattle()
    {
        var resumed = 0;
        GameServices.Current.ResumeSavedBattle = () => resumed++;
        OpenHome().actionConfirm!();
        Settle();
        Assert.Equal(1, resumed);
        Assert.NotEqual(ScreenIds.PopupConfirmWindow, Current);
        Assert.True(Saved);
        Assert.Equal(0, modeClears);
    }

    [Fact]
    public void YesHidesTheHomeAndClosesItsPacksAndWindowsBeforeTheBattleLoads()
    {
        var hero = new ItemResource(ResourceType.Character, 0, 1, Rarity.Common);
        DataPlayer.GetModule<PlayerSaveMapBattle>().SetData(0, 0, 2, 1, 0, new List<ItemResource>(), new List<ItemResource> { hero },
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, 0), -1, Rarity.Common, -1, Rarity.Common, -1, Rarity.Common, -1, -1);
        var question = OpenHome();
        Hub.ShowPanel(ScreenIds.SettingsPanel);
        Hub.ShowPanel(ScreenIds.GiftCodePanel);
        Settle();
        Assert.True(Hub.HasOpenPanel(PanelPriority.Package));

        // The home's fixture has no battle scene to load.
        Host.ExpectLoggedErrors("Scene not found: Gameplay");
        // ResumeSavedBattle is not replaced here, so the resume runs on until the scene load fails
        // with the expected error. No Settle follows, so the home, packs and window must be gone
        // by the time the action returns.
        question.actionConfirm!();
        Assert.False(Hub.HasOpenPanel(PanelPriority.Package));
        Assert.False(Hub.IsPanelOpen(ScreenIds.HomePanel));
        Assert.Null(Hub.CurrentWindow);
        Assert.Equal(1, ModeManager.wave);
        Assert.True(Saved);
    }

    [Fact]
    public void AQuestionClosedWithoutAnAnswerIsAskedAgainAtTheNextOpening()
    {
        OpenHome();
        Hub.CloseCurrentWindow();
        Hub.HideAllPanelHome();
        Settle();
        Assert.True(Saved);
        // OpenHome's own checks are the assertion: the popup must be current again, with the
        // record kept and no clear counted.
        OpenHome();
    }
}
