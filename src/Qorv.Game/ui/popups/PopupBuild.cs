using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>Template builders shared by the popups: a screen root with its own canvas, a dimmer and a box.</summary>
public static class PopupBuild
{
    /// <summary>Canvas order of a screen: panels by their sub-layer around the windows, popups above windows.</summary>
    public static int SortingOrder(bool isWindow, bool isPopup, PanelPriority priority) =>
        isWindow
            ? (isPopup ? 200 : 100)
            : priority switch
            {
                PanelPriority.None => 0,
                PanelPriority.PanelForceground => 50,
                PanelPriority.Prioritary => 300,
                PanelPriority.Package => 400,
                PanelPriority.Reward => 500,
                PanelPriority.Tutorial => 600,
                _ => 700,
            };

    /// <summary>A full-screen root with its canvas; the frame hides each screen once it has made it.</summary>
    public static GameObject Root(string screenId, int sortingOrder)
    {
        var root = new GameObject(screenId);
        root.AddComponent<RectTransform>();
        root.AddComponent<UICanvas>().sortingOrder = sortingOrder;
        return root;
    }

    /// <summary>A dimmer that swallows presses behind the popup.</summary>
    public static Image Dimmer(Transform parent)
    {
        var rt = UIBuild.Fill("Dim", parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = UIPalette.Dim;
        return img;
    }

    /// <summary>The popup's opaque body: nothing behind it shows through.</summary>
    public static Image Box(Transform parent, float w, float h, float y = 0)
    {
        var box = UIBuild.Card("Box", parent, 0, y, w, h);
        box.gameObject.AddComponent<PopIn>();
        return box;
    }

    public static void Place(RectTransform rt, Vector2 anchor)
    {
        rt.anchorMin = rt.anchorMax = anchor;
    }
}
