/*
 * Makes the boxes, labels, buttons and overlays of the account screens from plain x, y, width and
 * height numbers. Rect creates and places the node, and the other builders add their components to
 * what it returns. Colours and skins come from UIPalette and UIBuild, so callers choose a style
 * and do not set colours themselves.
 */
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>Top-left placement for the account screens over the themed pieces of <see cref="UIBuild"/>.</summary>
internal static class AccountUiBuild
{

    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h) =>
        RectTransform.Create(name, parent).SetTopLeftRect(x, y, w, h);

    public static Image Box(string name, Transform parent, float x, float y, float w, float h, PanelStyle style)
    {
        var image = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        UIBuild.Skin(image, style);
        return image;
    }

    public static UIText Label(string name, Transform parent, float x, float y, float w, float h, float size,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var label = Rect(name, parent, x, y, w, h).gameObject.AddComponent<UIText>();
        label.fontSize = size;
        label.alignment = align;
        label.verticalAlignment = VerticalAlign.Middle;
        label.color = UIPalette.Text;
        return label;
    }

    /// <summary>
    /// The caption is a child as large as the button, so it centres over the whole face. Theme
    /// comes last because it needs the button, its image and the caption together. The caption has
    /// no text yet; the caller sets it through the out parameter.
    /// </summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, ButtonStyle style,
        out UIText caption, float size = 40f)
    {
        var box = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        var button = box.gameObject.AddComponent<Button>();
        caption = Label("Text", box.transform, 0, 0, w, h, size);
        caption.fontWeight = FontWeight.Bold;
        caption.wrap = false;
        UIBuild.Theme(button, box, caption, style);
        return button;
    }

    /// <summary>A full-design-size canvas over everything else, with a dimmed backdrop that takes the touches.</summary>
    public static UICanvas Overlay(string name, int sortingOrder)
    {
        var canvas = new GameObject(name).AddComponent<UICanvas>();
        canvas.sortingOrder = sortingOrder;
        var dim = Rect("Backdrop", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        dim.color = UIPalette.Dim;
        dim.raycastTarget = true;
        return canvas;
    }

    /// <summary>
    /// Accepts null so that callers can pass optional fields unchecked. It switches the whole game
    /// object, children included, not just the component.
    /// </summary>
    public static void SetShown(Component? part, bool shown)
    {
        if (part is not null) part.gameObject.SetActive(shown);
    }
}
