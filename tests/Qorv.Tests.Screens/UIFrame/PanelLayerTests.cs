/*
 * Checks which sub-layer a panel lands in, which panels count as closable, and how stacked panels
 * and the dimming behind them are ordered. Each test registers its templates with AddPanel or
 * AddWindow before asking the frame to show them, then reads parents, sibling indices and
 * visibility. Package panels close one per call, from the top down, and the dimming follows
 * whichever modal screen is topmost.
 */
using Qorv.UI;


namespace Qorv.Tests.UIFrame;

public class PanelLayerTests : FrameTest
{
    [Theory]
    [InlineData(PanelPriority.None, "PanelLayer")]
    [InlineData(PanelPriority.PanelForceground, "PanelForceground")]
    [InlineData(PanelPriority.Package, "Package")]
    [InlineData(PanelPriority.Reward, "Reward")]
    [InlineData(PanelPriority.Blocker, "Blocker")]
    public void APanelGoesIntoTheSubLayerOfItsTemplatePriority(PanelPriority priority, string layer)
    {
        AddPanel("P", priority);
        // The record asks for Reward in each case, yet a panel registered with None must still
        // land in PanelLayer: the template's priority wins over the record's.
        Frame.ShowPanel("P", new PanelProperties { Priority = PanelPriority.Reward });
        Assert.Equal(layer, Panel("P").transform.parent!.name);
        Assert.True(Frame.IsPanelOpen("P"));
    }

    [Theory]
    [InlineData(PanelPriority.None, true)]
    [InlineData(PanelPriority.Prioritary, true)]
    [InlineData(PanelPriority.Tutorial, true)]
    [InlineData(PanelPriority.Package, false)]
    [InlineData(PanelPriority.Reward, false)]
    public void OnlyPackageAndRewardPanelsCountAsClosable(PanelPriority priority, bool closedAll)
    {
        AddPanel("P", priority);
        Frame.ShowPanel("P");
        // True does not mean that no panel is open: with None, Prioritary or Tutorial the panel is
        // showing and the flag still holds.
        Assert.Equal(closedAll, Frame.IsCloseAllPanel);
        Frame.HidePanel("P");
        Assert.True(Frame.IsCloseAllPanel);
    }

    [Fact]
    public void TheTopMostPanelOfAPriorityClosesFirst()
    {
        AddPanel("Offer1", PanelPriority.Package);
        AddPanel("Offer2", PanelPriority.Package);
        AddPanel("Home", PanelPriority.None);
        Frame.ShowPanel("Home");
        Frame.ShowPanel("Offer1");
        Frame.ShowPanel("Offer2");
        // One call closes one panel. Offer2 was shown last, so it goes first, and Offer1 keeps the
        // flag false until the second call.
        Frame.HideCurrentPanelInParaLayer(PanelPriority.Package);
        Assert.False(Visible("Offer2"));
        Assert.True(Visible("Offer1"));
        Assert.False(Frame.IsCloseAllPanel);
        Frame.HideCurrentPanelInParaLayer(PanelPriority.Package);
        Assert.True(Frame.IsCloseAllPanel);
        Assert.True(Visible("Home"));
    }

    [Fact]
    public void AModalPanelShownAgainComesOnTopAndClosesFirst()
    {
        AddPanel("Offer1", PanelPriority.Package);
        AddPanel("Offer2", PanelPriority.Package);
        AddWindow("Popup", popup: true);
        Frame.ShowPanel("Offer1");
        Frame.ShowPanel("Offer2");
        // Offer1 is already visible, so this call has to move it above Offer2 rather than do
        // nothing.
        Frame.ShowPanel("Offer1");
        Assert.True(Panel("Offer1").transform.GetSiblingIndex() > Panel("Offer2").transform.GetSiblingIndex());
        // The dimming sits directly under the top panel: with Offer1 at index 2 it must be at 1,
        // which leaves Offer2 dimmed below it.
        Assert.Equal(Panel("Offer1").transform.GetSiblingIndex() - 1, Darken.transform.GetSiblingIndex());

        // A popup window opened over them is drawn above their whole layer.
        Frame.OpenWindow("Popup");
        var popupLayer = Window("Popup").transform.parent!;
        Assert.True(popupLayer.GetSiblingIndex() > Panel("Offer1").transform.parent!.GetSiblingIndex());
        // The same dimming object moves into the popup's layer, and must return under the top
        // panel once the popup closes.
        Assert.Same(popupLayer, Darken.transform.parent);
        Frame.CloseCurrentWindow();

        Frame.HideCurrentPanelInParaLayer(PanelPriority.Package);
        Assert.False(Visible("Offer1"));
        Assert.True(Visible("Offer2"));
        Assert.Equal(Panel("Offer2").transform.GetSiblingIndex() - 1, Darken.transform.GetSiblingIndex());
        Frame.HideCurrentPanelInParaLayer(PanelPriority.Package);
        Assert.False(Darken.activeSelf);
    }

    [Fact]
    public void ShowingAVisiblePanelAgainFillsItAgain()
    {
        AddPanel("P", PanelPriority.None);
        Frame.ShowPanel("P");
        Frame.ShowPanel("P");
        Assert.Equal(2, Panel("P").filled);
    }

    [Fact]
    public void HidingAnUnregisteredPanelOnlyWarns()
    {
        using var log = new Qorv.Tests.Engine.LogCapture();
        Frame.HidePanel("Never");
        // Compares the whole log, so a second line would fail the test as well as a different
        // wording.
        Assert.Equal(new[] { "[AUILayerController] Could not hide Screen ID Never as it is not registered to this layer!" }, log.Lines);
    }
}
