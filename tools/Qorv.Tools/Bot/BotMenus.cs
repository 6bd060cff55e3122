using System.Globalization;
using System.Numerics;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.UI;

namespace Qorv.Tools.Bot;

/// <summary>One tap on the way through the menus: a button by its object name, inside the named object of a screen.</summary>
public readonly record struct MenuTap(string ScreenId, string? Within, string Button);

/// <summary>
/// The player's way from the home screen into a campaign battle, tapped where the buttons are drawn and found by
/// their object names: the map preview, the world's cell, the stage on the node map, Go, then the preparation window's start.
/// </summary>
public sealed class BotMenus(ScriptedInputBackend input)
{
    /// <summary>The patch notes' close, which a start shows over the home screen.</summary>
    public static readonly MenuTap ClosePatchNotes = new(ScreenIds.PopupInfoPanel, null, "Close");

    public static IReadOnlyList<MenuTap> CampaignPath(int worldId, int mapId) =>
    [
        new(ScreenIds.HomePanel, "MapPreview", "Picture"),
        new(ScreenIds.SelectWorldWindow, "World" + worldId.ToString(CultureInfo.InvariantCulture), "ButtonSelectMap"),
        new(ScreenIds.SelectMapWindow, "Stage" + mapId.ToString(CultureInfo.InvariantCulture), "ButtonStage"),
        new(ScreenIds.SelectMapWindow, null, "ButtonGo"),
        new(ScreenIds.PrepareBattleWindow, null, "ButtonFight"),
    ];

    /// <summary>Taps the button when its screen shows it and it takes presses; false while it does not.</summary>
    public bool TryTap(MenuTap tap)
    {
        // While a screen fades in or out the frame takes no touches: a tap then would be lost.
        if (UIController.IsNull || UIController.Instance.Frame is not { IsInputBlocked: false } frame) return false;
        var screen = (Component?)frame.panelLayer?.GetScreen(tap.ScreenId) ?? (Component?)frame.windowLayer?.GetScreen(tap.ScreenId);
        if (!screen.IsLive() || !screen!.gameObject.activeInHierarchy) return false;
        var within = tap.Within is null ? screen.transform : Find(screen.transform, tap.Within);
        if (within is null || Find(within, tap.Button)?.gameObject.GetComponent<Button>() is not { } button
            || !button.gameObject.activeInHierarchy || !button.IsInteractable()) return false;
        // The middle of the button: its pivot may sit on an edge, where the tap could miss it.
        Span<Vector2> corners = stackalloc Vector2[4];
        button.rectTransform.GetScreenCorners(corners);
        var at = (corners[0] + corners[2]) / 2f;
        // Something over it (a popup) would take the tap instead.
        if (EventSystem.RaycastAll(at) is not { } hit || !IsWithin(hit.transform, button.transform)) return false;
        input.Tap(at);
        return true;
    }

    private static bool IsWithin(Transform? at, Transform root)
    {
        for (; at is not null; at = at.parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    private static Transform? Find(Transform at, string name)
    {
        if (at.gameObject.name == name) return at;
        foreach (var child in at.children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
