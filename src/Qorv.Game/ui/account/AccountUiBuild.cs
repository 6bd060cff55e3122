using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;

namespace Qorv;

/// <summary>Builders for the account screens: plain boxes, labels and labelled buttons placed from the parent's top-left.</summary>
internal static class AccountUiBuild
{
    public static readonly Color32 Panel = new(34, 40, 56);
    public static readonly Color32 Field = new(18, 22, 32);
    public static readonly Color32 FieldFocused = new(40, 64, 104);
    public static readonly Color32 Primary = new(58, 132, 226);
    public static readonly Color32 Secondary = new(86, 94, 112);
    public static readonly Color32 Dim = new(0, 0, 0, 170);

    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h) =>
        RectTransform.Create(name, parent).SetTopLeftRect(x, y, w, h);

    public static Image Box(string name, Transform parent, float x, float y, float w, float h, Color32 color)
    {
        var image = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static UIText Label(string name, Transform parent, float x, float y, float w, float h, float size,
        HorizontalAlign align = HorizontalAlign.Center)
    {
        var label = Rect(name, parent, x, y, w, h).gameObject.AddComponent<UIText>();
        label.fontSize = size;
        label.alignment = align;
        label.verticalAlignment = VerticalAlign.Middle;
        label.color = Color32.White;
        return label;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w, float h, Color32 color,
        out UIText caption, float size = 40f)
    {
        var box = Box(name, parent, x, y, w, h, color);
        var button = box.gameObject.AddComponent<Button>();
        caption = Label("Text", box.transform, 0, 0, w, h, size);
        caption.wrap = false;
        return button;
    }

    /// <summary>A full-design-size canvas over everything else, with a dimmed backdrop that takes the touches.</summary>
    public static UICanvas Overlay(string name, int sortingOrder)
    {
        var canvas = new GameObject(name).AddComponent<UICanvas>();
        canvas.sortingOrder = sortingOrder;
        var dim = Box("Backdrop", canvas.transform, 0, 0, 1080, 1920, Dim);
        dim.raycastTarget = true;
        return canvas;
    }

    public static void SetShown(Component? part, bool shown)
    {
        if (part is not null) part.gameObject.SetActive(shown);
    }
}
