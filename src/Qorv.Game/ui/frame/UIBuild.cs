using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;

namespace Quillon;

/// <summary>Small builders for the frame's and the framework screens' templates (canvas units, y down).</summary>
public static class UIBuild
{
    public static readonly Color32 CardColor = new(34, 40, 56);
    public static readonly Color32 CardEdgeColor = new(78, 92, 124);
    public static readonly Color32 ButtonColor = new(62, 132, 214);
    public static readonly Color32 TextColor = new(238, 240, 246);
    public static readonly Color32 SubtleTextColor = new(160, 170, 190);
    public static readonly Color32 HighlightColor = new(250, 196, 64);

    public static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static GameObject Stretched(string name, Transform? parent)
    {
        var go = Node(name, parent);
        Rect(go).Stretch();
        return go;
    }

    /// <summary>Anchored at a point of the parent (0..1 each way), pivot there too, with a fixed size.</summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rt = Rect(go);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>Spans the parent's width between two heights given as fractions of the parent.</summary>
    public static RectTransform Band(GameObject go, float top, float bottom, float inset = 0f)
    {
        var rt = Rect(go);
        rt.anchorMin = new Vector2(0f, top);
        rt.anchorMax = new Vector2(1f, bottom);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(-2f * inset, 0f);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static GameObject Canvas(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<UICanvas>();
        return go;
    }

    public static GameObject Layer(string name, Transform parent) => Stretched(name, parent);

    public static GameObject Dimming(string name, Transform parent)
    {
        var go = Stretched(name, parent);
        var image = go.AddComponent<Image>();
        image.color = new Color32(0, 0, 0, 170);
        image.raycastTarget = true;
        return go;
    }

    /// <summary>An invisible full-screen element that takes every touch.</summary>
    public static GameObject TouchCatcher(string name, Transform parent)
    {
        var go = Stretched(name, parent);
        var image = go.AddComponent<Image>();
        image.color = new Color32(0, 0, 0, 0);
        image.raycastTarget = true;
        return go;
    }

    /// <summary>A screen's root: fills its layer and fades as one group.</summary>
    public static GameObject ScreenRoot(string id)
    {
        var go = Stretched(id, null);
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>Fades in and out on real time (see <see cref="SimpleFadeTransition"/>).</summary>
    public static void AddFades<TProps>(AUIScreenController<TProps> screen, float duration = 0.2f)
        where TProps : class, IScreenProperties, new()
    {
        var fadeIn = screen.gameObject.AddComponent<SimpleFadeTransition>();
        fadeIn.fadeDuration = duration;
        var fadeOut = screen.gameObject.AddComponent<SimpleFadeTransition>();
        fadeOut.fadeDuration = duration;
        fadeOut.fadeOut = true;
        screen.animIn = fadeIn;
        screen.animOut = fadeOut;
    }

    public static Image Card(string name, Transform parent, Color32? color = null)
    {
        var edge = Node(name, parent).AddComponent<Image>();
        edge.color = CardEdgeColor;
        edge.raycastTarget = true;
        var fill = Stretched("Fill", edge.transform).AddComponent<Image>();
        fill.color = color ?? CardColor;
        fill.raycastTarget = false;
        var rt = Rect(fill.gameObject);
        rt.sizeDelta = new Vector2(-8f, -8f);
        return edge;
    }

    public static UIText Label(string name, Transform parent, string text, float fontSize,
        HorizontalAlign align = HorizontalAlign.Center, FontWeight weight = FontWeight.Regular, Color32? color = null)
    {
        var label = Node(name, parent).AddComponent<UIText>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        label.verticalAlignment = VerticalAlign.Middle;
        label.fontWeight = weight;
        label.color = color ?? TextColor;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 size, out UIText caption, Color32? color = null)
    {
        var go = Node(name, parent);
        Rect(go).sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color ?? ButtonColor;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        caption = Label("Label", go.transform, "", 40f, weight: FontWeight.Bold);
        Rect(caption.gameObject).Stretch();
        return button;
    }
}
