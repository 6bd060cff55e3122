using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Desktop;

/// <summary>
/// Fits the design area into a window, keeping its aspect ratio; the spare space becomes bars.
/// Offsets are whole pixels so the scaled frame lands on pixel boundaries.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float DesignWidth, float DesignHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 designSize)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designSize.X <= 0 || designSize.Y <= 0)
            return new Letterbox(0, 0, 0, designSize.X, designSize.Y);
        var scale = MathF.Min(windowWidth / designSize.X, windowHeight / designSize.Y);
        var offsetX = MathF.Floor((windowWidth - designSize.X * scale) / 2);
        var offsetY = MathF.Floor((windowHeight - designSize.Y * scale) / 2);
        return new Letterbox(scale, offsetX, offsetY, designSize.X, designSize.Y);
    }

    /// <summary>False while the window has no area (minimised); nothing maps then.</summary>
    public bool IsVisible => Scale > 0;

    /// <summary>Where the design area sits in the window, in window pixels.</summary>
    public RectF Viewport => new(OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 WindowToDesign(Vector2 window) =>
        IsVisible ? new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale) : Vector2.Zero;

    public Vector2 DesignToWindow(Vector2 design) =>
        new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    public bool ContainsDesign(Vector2 design) =>
        design.X >= 0 && design.Y >= 0 && design.X < DesignWidth && design.Y < DesignHeight;
}
