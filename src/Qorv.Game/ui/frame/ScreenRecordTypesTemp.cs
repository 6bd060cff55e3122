/*
 * Pairs the same six screen names with general Quillon records, four window and two panel; code
 * inside Qorv.UI binds the bare class name to that namespace's own ScreenRecordTypes first.
 */
namespace Qorv;

internal static class ScreenRecordTypes
{
    public static readonly Type PopupItem = typeof(Quillon.WindowProperties);
    public static readonly Type PopupShowInfoItem = typeof(Quillon.WindowProperties);
    public static readonly Type PopupNotification = typeof(Quillon.WindowProperties);
    public static readonly Type PopupSkillInfo = typeof(Quillon.WindowProperties);
    public static readonly Type PopupReward = typeof(Quillon.PanelProperties);
    public static readonly Type LevelUpAccount = typeof(Quillon.PanelProperties);
}
