using System.Numerics;
using Qorv;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>A vertical list that scrolls (drag or wheel) inside its viewport and is clipped to it.</summary>
public static class ScrollViewBuild
{
    /// <summary>Makes <paramref name="viewport"/> the scrolling view; returns the content, growing with what the caller puts in it.</summary>
    public static RectTransform Vertical(GameObject viewport, out ScrollRect scroll)
    {
        var rect = Viewport(viewport, out scroll);
        rect.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return rect;
    }

    /// <summary>Makes <paramref name="viewport"/> a scroll view whose content a recycling list or grid sizes; it stops at its ends.</summary>
    public static RectTransform Grid(GameObject viewport, out ScrollRect scroll)
    {
        var rect = Viewport(viewport, out scroll);
        scroll.movementType = MovementType.Clamped;
        return rect;
    }

    private static RectTransform Viewport(GameObject viewport, out ScrollRect scroll)
    {
        var hit = viewport.AddComponent<Image>();
        hit.color = UIPalette.Clear;
        viewport.AddComponent<RectMask>();
        scroll = viewport.AddComponent<ScrollRect>();
        var content = UIBuild.Node("Content", viewport.transform);
        var rect = UIBuild.Rect(content);
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = Vector2.Zero;
        scroll.content = rect;
        return rect;
    }
}
