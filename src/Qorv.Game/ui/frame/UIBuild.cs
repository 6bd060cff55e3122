using System.Numerics;
using Qorv;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.App;

namespace Qorv.UI;

/// <summary>
/// The one builder of every screen's template (canvas units, y down): nodes and placement, and the themed
/// pieces (background, panels, labels and titles, buttons, toggles, sliders, bars) in the look of
/// <see cref="UIPalette"/> and <see cref="UISprites"/>. Two ways of placing: anchored (<see cref="Place"/>)
/// and centred in the parent at an offset (the overloads taking x, y, w, h).
/// </summary>
public static class UIBuild
{
    public static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A rect centred in its parent at an offset (y down), of the given size.</summary>
    public static RectTransform Rect(string name, Transform? parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var rt = Rect(Node(name, parent));
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform? parent) => Rect(Stretched(name, parent));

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

    /// <summary>The dimmer behind a popup; it takes every touch.</summary>
    public static GameObject Dimming(string name, Transform parent)
    {
        var go = Stretched(name, parent);
        var image = go.AddComponent<Image>();
        image.color = UIPalette.Dim;
        image.raycastTarget = true;
        return go;
    }

    /// <summary>An invisible full-screen element that takes every touch.</summary>
    public static GameObject TouchCatcher(string name, Transform parent)
    {
        var go = Stretched(name, parent);
        var image = go.AddComponent<Image>();
        image.color = UIPalette.Clear;
        image.raycastTarget = true;
        return go;
    }

    /// <summary>The screen background: the deep navy gradient over the whole parent.</summary>
    public static Image Background(string name, Transform parent)
    {
        var image = Stretched(name, parent).AddComponent<Image>();
        Surface(image, Icons.Get(UISprites.Background), UIPalette.BackgroundTop, sliced: false);
        image.raycastTarget = false;
        return image;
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

    // ---- surfaces --------------------------------------------------------------------------

    /// <summary>A baked sprite when the atlas has it (nine-sliced), else a plain box of the fallback colour.</summary>
    public static void Surface(Image image, SpriteFrame sprite, Color32 fallback, bool sliced = true)
    {
        image.sprite = sprite;
        image.color = sprite.IsValid ? UIPalette.Untinted : fallback;
        image.type = sliced && sprite.HasNineSlice ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = false;
    }

    /// <summary>An opaque rounded panel with its shadow and lit top edge; it takes the touches on it.</summary>
    public static Image Card(string name, Transform parent, PanelStyle style = PanelStyle.Panel)
    {
        var image = Node(name, parent).AddComponent<Image>();
        Skin(image, style);
        image.raycastTarget = true;
        return image;
    }

    /// <summary>A panel centred at an offset.</summary>
    public static Image Card(string name, Transform parent, float x, float y, float w, float h, PanelStyle style = PanelStyle.Panel)
    {
        var image = Card(name, parent, style);
        image.rectTransform.sizeDelta = new Vector2(w, h);
        image.rectTransform.anchoredPosition = new Vector2(x, y);
        return image;
    }

    /// <summary>Gives an existing image a panel's look.</summary>
    public static void Skin(Image image, PanelStyle style)
    {
        Surface(image, UISprites.Panel(style), style switch
        {
            PanelStyle.Inset or PanelStyle.Badge => UIPalette.Inset,
            _ => UIPalette.Panel,
        });
        image.outset = image.sprite.IsValid ? UISprites.PanelOutset(style) : default;
    }

    public static Image Image(string name, Transform? parent, float x, float y, float w, float h, Color32? color = null, SpriteFrame sprite = default)
    {
        var img = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        img.color = color ?? UIPalette.Untinted;
        img.sprite = sprite;
        img.preserveAspect = sprite.Texture.IsValid;
        return img;
    }

    // ---- text ------------------------------------------------------------------------------

    public static UIText Label(string name, Transform? parent, string text, float fontSize,
        HorizontalAlign align = HorizontalAlign.Center, FontWeight weight = FontWeight.Regular, Color32? color = null)
    {
        var label = Node(name, parent).AddComponent<UIText>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = align;
        label.verticalAlignment = VerticalAlign.Middle;
        label.fontWeight = weight;
        label.color = color ?? UIPalette.Text;
        return label;
    }

    /// <summary>A label centred at an offset.</summary>
    public static UIText Text(string name, Transform? parent, float x, float y, float w, float h, float size = UIType.Body,
        HorizontalAlign align = HorizontalAlign.Center, Color32? color = null)
    {
        var text = Label(name, parent, "", size, align, color: color);
        text.rectTransform.sizeDelta = new Vector2(w, h);
        text.rectTransform.anchoredPosition = new Vector2(x, y);
        text.wrap = true;
        return text;
    }

    /// <summary>Makes a label a title: bold white with a dark outline and a slight drop shadow.</summary>
    public static UIText AsTitle(UIText label, float outline = UIType.TitleOutline)
    {
        label.fontWeight = FontWeight.Bold;
        label.color = UIPalette.Text;
        Outline(label, outline);
        return label;
    }

    public static UIText Outline(UIText label, float width = UIType.LabelOutline)
    {
        label.outlineColor = UIPalette.Outline;
        label.outlineWidth = width;
        label.shadowOffset = width;
        return label;
    }

    public static UIText Title(string name, Transform parent, string text, float fontSize = UIType.Title) =>
        AsTitle(Label(name, parent, text, fontSize));

    /// <summary>Shows a localized text now and again whenever the language changes.</summary>
    public static UIText Keyed(UIText text, string category, string key)
    {
        text.text = GameServices.Current.Localize(category, key);
        LocalizeHelper.On(text, category, key);
        return text;
    }

    // ---- buttons ---------------------------------------------------------------------------

    /// <summary>A themed button with a stretched label (set its text), sized by the caller.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, out UIText caption, ButtonStyle style = ButtonStyle.Secondary)
    {
        var go = Node(name, parent);
        Rect(go).sizeDelta = size;
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        caption = Label("Label", go.transform, "", UIType.Button, weight: FontWeight.Bold);
        Rect(caption.gameObject).Stretch();
        Rect(caption.gameObject).sizeDelta = new Vector2(-24f, 0f);
        Theme(button, image, caption, style);
        return button;
    }

    /// <summary>A pressable themed button centred at an offset, with press feedback and a label.</summary>
    public static BaseButton Button(string name, Transform? parent, float x, float y, float w, float h, string label,
        ButtonStyle style = ButtonStyle.Secondary, float size = 38)
    {
        var img = Image(name, parent, x, y, w, h);
        var button = img.gameObject.AddComponent<BaseButton>();
        var text = Text("Label", img.transform, 0, 0, w - 24, h, size);
        text.fontWeight = FontWeight.Bold;
        text.text = label;
        Theme(button, img, text, style);
        return button;
    }

    /// <summary>A button whose label follows the language.</summary>
    public static BaseButton KeyedButton(string name, Transform? parent, float x, float y, float w, float h,
        string category, string key, ButtonStyle style = ButtonStyle.Secondary, float size = 38)
    {
        var button = Button(name, parent, x, y, w, h, GameServices.Current.Localize(category, key), style, size);
        LocalizeHelper.On(Label(button)!, category, key);
        return button;
    }

    public static UIText? Label(Component button) => button.transform.Find("Label")?.gameObject.GetComponent<UIText>();

    /// <summary>Gives a button the themed face of its style; its state then shows by sprite, not by tint.</summary>
    public static ButtonSkin? Theme(Selectable button, Image face, UIText? label, ButtonStyle style)
    {
        button.targetGraphic = face;
        button.tintTransition = false;
        var state = UISprites.Button(style, ButtonState.Normal);
        Surface(face, state, style switch
        {
            ButtonStyle.Primary => UIPalette.Primary,
            ButtonStyle.Secondary => UIPalette.Secondary,
            ButtonStyle.Cancel => UIPalette.Cancel,
            _ => UIPalette.Inset,
        });
        if (label is not null) label.color = UISprites.Label(style);
        // Without the baked atlas (bare test atlases) the state shows by tint as before.
        button.tintTransition = !state.IsValid;
        if (!state.IsValid) return null;
        var skin = button.gameObject.GetComponent<ButtonSkin>() ?? button.gameObject.AddComponent<ButtonSkin>();
        skin.style = style;
        skin.button = button;
        skin.face = face;
        skin.label = label;
        return skin;
    }

    // ---- controls --------------------------------------------------------------------------

    /// <summary>A themed slider: a sunken track, a blue fill and a round handle, 0..1.</summary>
    public static Slider Slider(string name, Transform parent, float width, float height)
    {
        var go = Node(name, parent);
        Rect(go).sizeDelta = new Vector2(width, height);
        var hit = go.AddComponent<Image>();
        hit.color = UIPalette.Clear;
        var trackWidth = width - 40f;
        var track = Node("Track", go.transform).AddComponent<Image>();
        Place(track.gameObject, new Vector2(0.5f, 0.5f), new Vector2(trackWidth, 28f));
        Surface(track, UISprites.SliderTrack, UIPalette.Inset);
        track.raycastTarget = false;
        var fill = Stretched("Fill", track.transform).AddComponent<Image>();
        Surface(fill, UISprites.SliderFill, UIPalette.Secondary);
        fill.raycastTarget = false;
        var handle = Node("Handle", track.transform).AddComponent<Image>();
        Surface(handle, UISprites.SliderHandle, UIPalette.Text, sliced: false);
        handle.raycastTarget = false;
        Rect(handle.gameObject).sizeDelta = new Vector2(64f, 64f);
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = Rect(fill.gameObject);
        slider.handleRect = Rect(handle.gameObject);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>A themed on/off switch: the track lights up and the knob slides over when on.</summary>
    public static Toggle Toggle(string name, Transform parent)
    {
        var size = new Vector2(132f, 72f);
        var go = Node(name, parent);
        Rect(go).sizeDelta = size;
        var track = go.AddComponent<Image>();
        Surface(track, UISprites.ToggleTrack(false), UIPalette.Inset);
        var knob = Node("Knob", go.transform).AddComponent<Image>();
        Place(knob.gameObject, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f));
        Surface(knob, UISprites.ToggleKnob, UIPalette.Text, sliced: false);
        knob.raycastTarget = false;
        var check = Node("Check", knob.transform).AddComponent<Image>();
        Place(check.gameObject, new Vector2(0.5f, 0.5f), new Vector2(36f, 36f));
        check.sprite = Icons.Get(UISprites.Check);
        check.color = UIPalette.SecondaryDeep;
        check.preserveAspect = true;
        check.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.tintTransition = false;
        toggle.graphic = check;
        var skin = go.AddComponent<ToggleSkin>();
        skin.toggle = toggle;
        skin.track = track;
        skin.knob = Rect(knob.gameObject);
        skin.travel = (size.X - 60f) * 0.5f - 6f;
        return toggle;
    }

    /// <summary>A progress bar: a sunken track and a filled gold bar (horizontal fill).</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, out Image fill)
    {
        var track = Node(name, parent).AddComponent<Image>();
        Rect(track.gameObject).sizeDelta = size;
        Surface(track, UISprites.BarTrack, UIPalette.Inset);
        track.raycastTarget = false;
        fill = Stretched("Fill", track.transform).AddComponent<Image>();
        Rect(fill.gameObject).sizeDelta = new Vector2(-12f, -12f);
        Surface(fill, UISprites.BarFill, UIPalette.Gold, sliced: false);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        return track;
    }
}
