/*
 * Each method packs its arguments into a new properties object and passes it with a fixed screen
 * id to OpenWindow or ShowPanel, which hand both to the frame. That choice decides which layer
 * holds the screen, so an id has to stay with the same kind of call.
 */
using Qorv.Data;


namespace Qorv.UI;

// The hub's operations whose screens show owned items or rewards.
public sealed partial class UIController
{
    public void ShowPopupItemWindow(ItemResource itemResource, bool isOnlyView)
        => OpenWindow(ScreenIds.PopupItemWindow, new PopupItemProperties(itemResource, isOnlyView));

    public void ShowPopupInfoCurrencyWindow(ItemResource itemResource)
        => OpenWindow(ScreenIds.PopupShowInfoItemWindow, new PopupShowInfoItemProperties(itemResource));

    public void ShowPopupNotification(string message) => OpenWindow(ScreenIds.PopupNotification, new PopupNotificationProperties(message));

    /// <summary>
    /// The list goes on as it is, without the empty check that the two reward methods below make.
    /// </summary>
    public void ShowPopupNotification(List<ItemResource> items) => OpenWindow(ScreenIds.PopupNotification, new PopupNotificationProperties(items));

    public void ShowPopupSkillInfoWindow(ItemResource itemResource)
        => OpenWindow(ScreenIds.PopupSkillInfoWindow, new PopupSkillInfoProperties(itemResource));

    /// <summary>Shows nothing for an empty list.</summary>
    public void ShowPopupReward(List<ItemResource> items, string? title, bool isStack)
    {
        // A null list counts as empty. Returning before ShowPanel leaves the panel layer
        // untouched.
        if (items is null || items.Count == 0) return;
        ShowPanel(ScreenIds.PopupRewardPanel, new PopupRewardProperties(items, title, isStack));
    }

    /// <summary>Shows nothing for an empty list.</summary>
    public void ShowPanelRandomCard(List<ItemResource> items, bool isStack)
    {
        if (items is null || items.Count == 0) return;
        ShowPanel(ScreenIds.PopupRandomCardPanel, new PopupRewardProperties(items, null, isStack));
    }

    /// <summary>
    /// There is no check on rewards: the panel is requested for an empty array too.
    /// </summary>
    public void ShowLevelUpAccount(int oldValue, int newValue, Reward[] rewards)
        => ShowPanel(ScreenIds.LevelUpAccountPanel, new LevelUpAccountProperties(oldValue, newValue, rewards));
}
