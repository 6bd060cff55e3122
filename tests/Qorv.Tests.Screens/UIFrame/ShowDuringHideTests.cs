using System.Numerics;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

// A screen shown again while its out fade still runs must end up open, not hidden by that fade's end.
public class ShowDuringHideTests : HubTest
{
    public static TheoryData<string, Action<UIController>, string> Flows => new()
    {
        // The touch that hides the stat tooltip is the one that shows it again for another stat.
        { "tooltip", h => { h.ShowTooltipStat(StatType.BaseDamage, 1f, Vector2.Zero); EventBus.Emit(UIController.PointerDownEvent); h.ShowTooltipStat(StatType.Hp, 2f, Vector2.Zero); }, ScreenIds.PopupInfoStatWindow },
        { "home panels", h => { h.HideAllPanelHome(); h.ShowAllPanelHome(); }, ScreenIds.HomePanel },
        // A window over the quest window closed at once: the quest window comes back from the history.
        { "window back", h => { h.ShowTalentTreeWindow(); h.CloseCurrentWindow(); }, ScreenIds.QuestWindow },
        // Opened again while current: its duplicate history entry brings it back when it closes once.
        { "duplicate entry", h => { h.ShowQuestWindow(); h.CloseCurrentWindow(); }, ScreenIds.QuestWindow },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void AScreenShownAgainWhileFadingOutStaysOpen(string flow, Action<UIController> request, string id)
    {
        Assert.NotNull(flow);
        Hub.ShowAllPanelHome();
        Hub.ShowTooltipStat(StatType.BaseDamage, 1f, Vector2.Zero);
        Hub.ShowQuestWindow();
        Settle();

        request(Hub);
        Settle();

        Assert.True(Visible(id));
        Assert.True(Screen(id).IsVisible);
        Assert.False(Frame.IsInputBlocked);
        if (Screen(id) is IWindowController) Assert.Equal(id, Current);
    }

    [Fact]
    public void AHideThatIsNotTakenBackStillHides()
    {
        Hub.ShowTooltipStat(StatType.BaseDamage, 1f, Vector2.Zero);
        Settle();
        EventBus.Emit(UIController.PointerDownEvent);
        Settle();
        Assert.False(Visible(ScreenIds.PopupInfoStatWindow));
        Assert.False(Hub.IsPanelOpen(ScreenIds.PopupInfoStatWindow));
    }
}
