using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.UI;

namespace Qorv.Tests.Home;

/// <summary>
/// The one rule of modal screens, seen where touches land: the newest popup is on top and takes the
/// touches, the dimming covers everything beneath it (the top bar included) and nothing under it is hit.
/// </summary>
public class ModalLayeringTests : HomeHubTest
{
    // A grid over the whole canvas: where a player might tap.
    private static readonly Vector2[] Taps = BuildTaps();

    private Qorv.UI.UIFrame Frame => Hub.Frame!;
    private GameObject Darken => Frame.windowLayer!.priorityParaLayer!.darkenBgObject!;

    public static TheoryData<string, string> OpenedFromSettings => new()
    {
        { "language", ScreenIds.ChooseLanguageWindow },
        { "patch notes", ScreenIds.PopupInfoPanel },
        { "feedback (not built yet)", ScreenIds.FeedbackPanel },
    };

    [Theory]
    [MemberData(nameof(OpenedFromSettings))]
    public void AScreenOpenedFromSettingsIsOnTopAndTakesTheTouches(string button, string opened)
    {
        Hub.CloseAllWindow();
        Hub.ShowAllPanelHome();
        Hub.ShowSettingsPanel();
        Settle();
        var system = ((Component)Screen(ScreenIds.SettingsPanel)).gameObject.GetComponentInChildren<PanelSettingsSystem>()!;
        var pressed = button switch
        {
            "language" => system.buttonSelectLanguage!,
            "patch notes" => system.buttonPatchNote!,
            _ => system.buttonFeedback!,
        };
        pressed.onClick.Invoke();
        Settle();

        Assert.True(Visible(ScreenIds.SettingsPanel));
        AssertOnlyTopScreenTakesTouches(opened);
    }

    [Fact]
    public void AComingSoonPopupOverTheHomeScreenDimsTheTopBarAndBlocksTheHomeButtons()
    {
        Hub.CloseAllWindow();
        Hub.ShowAllPanelHome();
        Settle();
        Hub.ShowQuestWindow();
        Settle();

        AssertOnlyTopScreenTakesTouches(ScreenIds.QuestWindow);
    }

    [Fact]
    public void TheSamePopupDimsAlikeFromHomeAndFromSettings()
    {
        Hub.CloseAllWindow();
        Hub.ShowAllPanelHome();
        Hub.ShowFreeReward();
        Settle();
        AssertOnlyTopScreenTakesTouches(ScreenIds.FreeRewardPanel);
        Hub.HidePanel(ScreenIds.FreeRewardPanel);
        Settle();
        Assert.False(Darken.activeSelf);

        Hub.ShowSettingsPanel();
        Settle();
        AssertOnlyTopScreenTakesTouches(ScreenIds.SettingsPanel);
        Hub.ShowFreeReward();
        Settle();
        AssertOnlyTopScreenTakesTouches(ScreenIds.FreeRewardPanel);

        // Closing the top one hands the dimming (and the touches) back to the one below.
        Hub.HidePanel(ScreenIds.FreeRewardPanel);
        Settle();
        AssertOnlyTopScreenTakesTouches(ScreenIds.SettingsPanel);
    }

    [Fact]
    public void ThePopupDimmingIsBlackAtAboutTwoThirds()
    {
        var color = Darken.GetComponent<Image>()!.color;
        Assert.Equal((0, 0, 0), (color.R, color.G, color.B));
        Assert.InRange(color.A / 255f, 0.6f, 0.72f);
    }

    /// <summary>Every tap lands in the top screen or on the dimming right under it; the dimming covers the top bar.</summary>
    private void AssertOnlyTopScreenTakesTouches(string top)
    {
        var screen = ((Component)Screen(top)).transform;
        Assert.True(Darken.activeSelf);
        Assert.Same(screen.parent, Darken.transform.parent);
        Assert.Equal(screen.GetSiblingIndex() - 1, Darken.transform.GetSiblingIndex());

        var onTop = 0;
        foreach (var tap in Taps)
        {
            var hit = EventSystem.RaycastAll(tap);
            Assert.NotNull(hit);
            if (hit!.transform.IsChildOf(screen)) onTop++;
            else Assert.Same(Darken, hit);
        }
        Assert.True(onTop > 0, top + " took no tap");

        // The top bar sits under the dimming: a tap on its currencies reaches the dimming, not the bar.
        var bar = Screen(ScreenIds.TopHomePanel) as Component;
        if (bar is not null && bar.gameObject.activeSelf)
        {
            var barHit = EventSystem.RaycastAll(new Vector2(200f, 90f));
            Assert.False(barHit!.transform.IsChildOf(bar.transform));
        }
    }

    private static Vector2[] BuildTaps()
    {
        var taps = new List<Vector2>();
        for (var x = 60f; x < 1080f; x += 160f)
            for (var y = 60f; y < 1920f; y += 160f)
                taps.Add(new Vector2(x, y));
        return taps.ToArray();
    }
}
