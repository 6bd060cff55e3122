/*
 * Drives the trial window and compares what its milestones and preset cards show with the day's
 * clears, the player's money and the toasts raised. xUnit builds a new instance for each case, so
 * the constructor sets the mode, starts the hub and resets the day every time. A test first
 * prepares progress or tickets, then calls Open and acts on the returned window.
 */
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Data;
using Qorv.Meta.Modes;
using Qorv.Tests.Shell;
using Qorv.UI;

namespace Qorv.Tests.Modes;

/// <summary>The trial window over the packaged preset and reward tables, opened through the hub.</summary>
public sealed class TrialScreensTests : ShellTestBase
{
    private readonly UIController hub;

    public TrialScreensTests()
    {
        ModeManager.SetMode(GameMode.TrialMode);
        hub = new GameObject("UIController").AddComponent<UIController>();
        hub.Initialize();
        Host.RunFrames(5);
        TrialModeService.ResetDaily();
    }

    private TrialModeWindow Open()
    {
        hub.ShowTrialMode();
        Host.RunFrames(20);
        return (TrialModeWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.TrialModeWindow)!;
    }

    private static void Clear(int presets)
    {
        // Takes presets in the day's own order, so the cards at indexes below the count are the
        // cleared ones; zero clears nothing.
        foreach (var id in TrialModeService.GetAllPresetToday().Take(presets)) TrialModeService.ClearPreset(id);
    }

    // c presets cleared: the first c milestones light up until claimed; claiming one past them says there is nothing.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void MilestonesLightUpForTheClearsOfTheDayAndPayOnce(int clears)
    {
        Clear(clears);
        var window = Open();
        var milestones = window.presetRewards;
        Assert.Equal(TrialModeState.PresetsPerDay, milestones.Count);
        for (int k = 0; k < milestones.Count; k++) Assert.Equal(k < clears, milestones[k].highlight!.activeSelf);
        // The end pieces of the track are not drawn.
        Assert.False(milestones[0].progressL!.transform.parent!.gameObject.activeSelf);
        Assert.False(milestones[^1].progressR!.transform.parent!.gameObject.activeSelf);

        // Listening starts after the window is open, so the count covers only the claims below.
        var toasts = Listen(UIController.ToastEvent);
        var gold = DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number;
        var rows = TrialModeService.TrialModeRewardCollection!.dataGroups;
        for (int k = 0; k < milestones.Count; k++) milestones[k].ClaimReward();
        // The second round claims every milestone again: gold must not rise twice, and each claim
        // must now answer with a toast.
        for (int k = 0; k < milestones.Count; k++) milestones[k].ClaimReward();
        // Only gold rewards are summed, from the first reward rows, one row per cleared preset;
        // other reward types are left out because only the gold balance is compared.
        long paid = rows.Take(clears).SelectMany(r => r.rewards).Where(r => r.resType == ResourceType.Money && r.resId == (int)MoneyType.Gold).Sum(r => r.resNumber);
        Assert.Equal(gold + paid, DataPlayer.GetModule<PlayerMoney>().GetMoney(MoneyType.Gold).number);
        // The first round toasts once for each milestone not reached, the second for every
        // milestone. With 2 clears that is PresetsPerDay - 2 plus PresetsPerDay.
        Assert.Equal(2 * TrialModeState.PresetsPerDay - clears, toasts.Count);
        for (int k = 0; k < milestones.Count; k++)
        {
            Assert.Equal(k < clears, milestones[k].panelClaimed!.activeSelf);
            Assert.False(milestones[k].highlight!.activeSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ThePresetCardsShowTheDaysLoadoutsAndTheirStartGoesAboveTheClearedMarkOnceAllAreCleared(int clears)
    {
        Clear(clears);
        var window = Open();
        var today = TrialModeService.GetAllPresetToday();
        for (int k = 0; k < today.Count; k++)
        {
            var card = window.presetViews[k];
            var preset = TrialModeService.GetConfig(today[k])!;
            Assert.Same(preset, card.config);
            // One icon for the character plus one per weapon; hidden views are not counted.
            Assert.Equal(1 + preset.weapons.Length, card.characterView!.iconViews.Count(v => v.gameObject.activeSelf)
                + card.weaponView!.iconViews.Count(v => v.gameObject.activeSelf));
            Assert.Equal(k < clears, card.panelClear!.activeSelf);
            var button = card.buttonSelectPreset!.transform;
            // The last sibling index puts the button on top; one place lower leaves the cleared
            // mark above it.
            Assert.Equal(clears >= 3 ? button.parent!.childCount - 1 : button.parent!.childCount - 2, button.GetSiblingIndex());
        }
    }

    [Fact]
    public void StartingAPresetWithoutTicketsSaysSoAndKeepsTheWindow()
    {
        // The balance is emptied before the window opens, so the start below has no ticket to
        // spend.
        DataPlayer.GetModule<PlayerMoney>().SetOne(MoneyType.TrialTicket, 0);
        var window = Open();
        var toasts = Listen(UIController.ToastEvent);
        window.presetViews[0].SelectPreset();
        Host.RunFrames(2);
        Assert.Single(toasts);
        Assert.Same(window, hub.CurrentWindow);
    }
}
