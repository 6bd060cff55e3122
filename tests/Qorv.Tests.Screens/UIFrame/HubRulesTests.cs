/*
 * Covers hub requests whose effect reaches other screens, and two whose content is built on the
 * way: the toast and the patch note. The table test runs a request, lets the frame settle and
 * checks both what is visible and what is not. A second test closes the new window again, to show
 * that the replaced one has left the history and was not merely covered.
 */
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Tests.UIFrame;

// The hub's requests that do more than open one screen.
public class HubRulesTests : HubTest
{
    /// <summary>
    /// A row holds a label for failure messages, the request, the ids to be shown and the ids to be
    /// hidden. Calls within one row follow each other without settling, so the rule must hold even
    /// while the first screen is still opening.
    /// </summary>
    public static TheoryData<string, Action<UIController>, string[], string[]> Rules => new()
    {
        { "battle panel", h => { h.ShowHomePanel(); h.ShowBattlePanel(); }, [ScreenIds.BattlePanel], [ScreenIds.HomePanel] },
        { "prepare", h => h.ShowPrepareBattleWindow(), [ScreenIds.TopHomePanel, ScreenIds.PrepareBattleWindow], [] },
        // Equip in the weapon selection's own window closes that window.
        { "weapon window", h => { h.ShowSelectWeaponWindow(); Equip(); }, [], [ScreenIds.SelectWeaponWindow] },
        { "home all", h => h.ShowAllPanelHome(), [ScreenIds.HomePanel, ScreenIds.TopHomePanel, ScreenIds.AccountPanel], [] },
        { "home none", h => { h.ShowAllPanelHome(); h.HideAllPanelHome(); }, [], [ScreenIds.HomePanel, ScreenIds.TopHomePanel, ScreenIds.AccountPanel] },
        // The inventory and the premium card close the current window first: nothing goes back to it.
        { "inventory", h => { h.ShowQuestWindow(); h.ShowInventory(TabInventory.Pet); }, [ScreenIds.InventoryWindow], [ScreenIds.QuestWindow] },
        { "premium", h => { h.ShowQuestWindow(); h.ShowPremiumCardWindow(); }, [ScreenIds.PremiumCardWindow], [ScreenIds.QuestWindow] },
    };

    /// <summary>
    /// Needs the selection window to exist already, which is why its row opens it first.
    /// </summary>
    private static void Equip() =>
        Qorv.Engine.Scene.GameObject.FindFirstObjectByType<SelectWeaponScreen>()!.Equip();

    [Theory]
    [MemberData(nameof(Rules))]
    public void RequestsBeyondThePlainOpen(string name, Action<UIController> request, string[] shown, string[] hidden)
    {
        request(Hub);
        Settle();
        foreach (var id in shown) Assert.True(Visible(id), name + ": " + id);
        foreach (var id in hidden) Assert.False(Visible(id), name + ": " + id);
        // Whatever the request closed and opened, touches must be free again afterwards.
        Assert.False(Frame.IsInputBlocked);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the operation comes as a name and is matched to
    /// its call below.
    /// </summary>
    [Theory]
    [InlineData("ShowInventory")]
    [InlineData("ShowPremiumCardWindow")]
    public void ClosingTheWindowThatReplacedTheCurrentOneDoesNotBringTheOldOneBack(string operation)
    {
        Hub.ShowQuestWindow();
        Settle();
        if (operation == "ShowInventory") Hub.ShowInventory(TabInventory.Pet);
        else Hub.ShowPremiumCardWindow();
        Settle();
        Hub.CloseCurrentWindow();
        Settle();
        // Had the quest window only been covered, this close would have brought it back.
        Assert.NotEqual(ScreenIds.QuestWindow, Current);
        Assert.False(Visible(ScreenIds.QuestWindow));
    }

    [Fact]
    public void AToastIsTheToastEventWithTheMessage()
    {
        object? data = null;
        // Kept in a variable so that the same delegate is added and removed. The removal stands in
        // a finally block, so a failed assertion does not leave the listener on the bus.
        Action<object?> listener = d => data = d;
        EventBus.AddListener(UIController.ToastEvent, listener);
        try
        {
            Hub.ShowToast("saved");
            // No frame runs in between: the event arrives during the call itself.
            Assert.Equal("saved", data);
        }
        finally
        {
            EventBus.RemoveListener(UIController.ToastEvent, listener);
        }
    }

    [Fact]
    public void ThePatchNoteShowsTheVersionAndGiftCodeInColour()
    {
        Hub.ShowPatchNote();
        Settle();
        var record = (PopupInfoProperties)RecordOf(ScreenIds.PopupInfoPanel);
        // Expected values come from the same sources as the note, so a new version or code needs
        // no change here.
        Assert.Contains(PatchNoteText.Colored(GameServices.Current.AppVersion), record.message);
        Assert.Contains(PatchNoteText.Colored(ReleaseInfo.PatchNoteGiftCode), record.message);
        // Pins the markup itself, which the two checks above would not notice changing.
        Assert.Equal("<color=#00E700>1.0</color>", PatchNoteText.Colored("1.0"));
    }
}
