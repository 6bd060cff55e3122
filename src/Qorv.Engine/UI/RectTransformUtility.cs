using System.Numerics;
using Qorv.Engine.Drawing;

namespace Qorv.Engine.UI;

/// <summary>Conversions between the world, the screen (design units) and element space, for tooltips
/// and markers that follow something.</summary>
public static class RectTransformUtility
{
    /// <summary>Where a world point shows on screen through this camera (the main camera when null).</summary>
    public static Vector2 WorldToScreenPoint(Camera2D? camera, Vector3 world)
    {
        camera ??= Camera2D.main;
        return camera is null ? new Vector2(world.X, world.Y) : camera.WorldToScreenPoint(world);
    }

    /// <summary>A screen point in the element's own space (its pivot is the origin). False when the
    /// element is squashed flat and has no inverse.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(rt.LocalToScreen(), out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>True when the screen point falls inside the element's rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen)
    {
        if (!ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return false;
        var r = rt.rect;
        return local.X >= r.X && local.Y >= r.Y && local.X < r.Right && local.Y < r.Bottom;
    }

    /// <summary>The screen point of an element's pivot (for a tooltip anchored at a button).</summary>
    public static Vector2 ScreenPosition(RectTransform rt) => rt.position;
}
