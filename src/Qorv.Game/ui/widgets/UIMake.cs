/*
 * Builds UI objects in code, each helper stacked on a simpler one. Rect creates the GameObject and
 * its RectTransform, Image and Text add their component to a Rect, and Button joins an Image, a
 * BaseButton and a Text child. KeyedButton and Keyed also look the text up through
 * GameServices.Current and register it with LocalizeHelper, so the services must be ready before
 * either is called. No state is kept between calls beyond the shared colours.
 */
using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;

namespace Qorv;

/// <summary>Small builders for the widget and popup templates: rects, images, labels and buttons.</summary>
public static class UIMake
{
    public static readonly Color32 PanelColor = new(34, 38, 54, 240);
    public static readonly Color32 ButtonColor = new(70, 120, 210);
    public static readonly Color32 CancelColor = new(120, 124, 140);

    /// <summary>A rect centred in its parent at an offset (y down), of the given size.</summary>
    public static RectTransform Rect(string name, Transform? parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform? parent)
    {
        // The default 100 by 100 size at offset 0 is only a starting point, which Stretch then
        // replaces.
        var rt = Rect(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Image(string name, Transform? parent, float x, float y, float w, float h, Color32? color = null, SpriteFrame sprite = default)
    {
        var img = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        img.color = color ?? Color32.White;
        img.sprite = sprite;
        // Aspect is kept only for a sprite with a valid texture; a plain coloured box has no
        // proportions to keep and takes the full w by h.
        img.preserveAspect = sprite.Texture.IsValid;
        return img;
    }

    public static UIText Text(string name, Transform? parent, float x, float y, float w, float h, float size = 40,
        HorizontalAlign align = HorizontalAlign.Center, Color32? color = null)
    {
        var text = Rect(name, parent, x, y, w, h).gameObject.AddComponent<UIText>();
        text.fontSize = size;
        text.alignment = align;
        text.verticalAlignment = VerticalAlign.Middle;
        text.wrap = true;
        text.color = color ?? Color32.White;
        return text;
    }

    /// <summary>A pressable box with feedback and a centred label.</summary>
    public static BaseButton Button(string name, Transform? parent, float x, float y, float w, float h, string label,
        Color32? color = null, float size = 38)
    {
        var img = Image(name, parent, x, y, w, h, color ?? ButtonColor);
        var button = img.gameObject.AddComponent<BaseButton>();
        button.targetGraphic = img;
        // The text is 16 narrower than the box, so a 200 wide button leaves 8 free on each side.
        // The child's name must stay "Label", because Label() finds it by that name.
        Text("Label", img.transform, 0, 0, w - 16, h, size).text = label;
        return button;
    }

    /// <summary>A button whose label follows the language.</summary>
    public static BaseButton KeyedButton(string name, Transform? parent, float x, float y, float w, float h,
        string category, string key, Color32? color = null, float size = 38)
    {
        var button = Button(name, parent, x, y, w, h, GameServices.Current.Localize(category, key), color, size);
        // The lookup cannot give null here, as Button has just made the "Label" child with its
        // UIText.
        LocalizeHelper.On(Label(button)!, category, key);
        return button;
    }

    /// <summary>Shows a localized text now and again whenever the language changes.</summary>
    public static UIText Keyed(UIText text, string category, string key)
    {
        text.text = GameServices.Current.Localize(category, key);
        LocalizeHelper.On(text, category, key);
        return text;
    }

    /// <summary>
    /// Gives null when there is no child named "Label" or when that child has no UIText.
    /// </summary>
    public static UIText? Label(Component button) => button.transform.Find("Label")?.gameObject.GetComponent<UIText>();
}
