/*
 * Pairs screens with their own argument classes through typeof, so renaming or removing one of
 * those classes breaks the build here instead of failing in a lookup at run time.
 */
namespace Qorv.UI;

/// <summary>The record types of the screens that carry items (by screen).</summary>
internal static class ScreenRecordTypes
{
    public static readonly Type PopupItem = typeof(PopupItemProperties);
    public static readonly Type PopupShowInfoItem = typeof(PopupShowInfoItemProperties);
    public static readonly Type PopupNotification = typeof(PopupNotificationProperties);
    public static readonly Type PopupSkillInfo = typeof(PopupSkillInfoProperties);
    public static readonly Type PopupReward = typeof(PopupRewardProperties);
    public static readonly Type LevelUpAccount = typeof(LevelUpAccountProperties);
}
