using System.Numerics;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// The themed look of a button by its state: the face sits on its lip, moves down onto it while held and
/// springs back on release; a disabled button loses its lip and colour and its label fades to 60%.
/// The button's children (label, glyph) move with the face.
/// </summary>
public sealed class ButtonSkin : UIBehaviour
{
    public ButtonStyle style;
    public Selectable? button;
    public Image? face;
    public UIText? label;
    private ButtonState _shown = (ButtonState)(-1);
    private float _offset;

    /// <summary>The state the skin shows now (as of the last frame).</summary>
    public ButtonState shownState => _shown;

    protected override void OnEnable() => Apply(false);

    protected override void LateUpdate() => Apply(true);

    public static ButtonState StateOf(Selectable button) =>
        !button.IsInteractable() ? ButtonState.Disabled : button.isPressed ? ButtonState.Pressed : ButtonState.Normal;

    private void Apply(bool animate)
    {
        if (button is null || face is null) return;
        var state = StateOf(button);
        if (state == _shown) return;
        var released = _shown == ButtonState.Pressed && state == ButtonState.Normal;
        _shown = state;
        face.sprite = UISprites.Button(style, state);
        if (label is not null)
        {
            var c = UISprites.Label(style);
            label.color = state == ButtonState.Disabled ? (style == ButtonStyle.Primary ? UIPalette.Text : c).WithAlpha(0.6f) : c;
        }
        // The label centres on the face: above the lip, on it while pressed, centred without one.
        var offset = state switch
        {
            ButtonState.Normal => -UIMetrics.ButtonLip * 0.5f,
            ButtonState.Pressed => -UIMetrics.ButtonLip * 0.5f + UIMetrics.PressTravel,
            _ => 0f,
        };
        var delta = offset - _offset;
        _offset = offset;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.GetComponent<RectTransform>() is not { } child) continue;
            var target = child.anchoredPosition + new Vector2(0f, delta);
            child.DOKill(true);
            if (animate && released) child.DOAnchorPos(target, 0.08f).SetEase(Ease.OutBack).SetUnscaled();
            else child.anchoredPosition = target;
        }
    }
}

/// <summary>The themed switch of a toggle: a track lit when on, a knob that slides to the on side.</summary>
public sealed class ToggleSkin : UIBehaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public float travel;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (toggle is null || track is null) return;
        var on = toggle.isOn ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        track.sprite = UISprites.ToggleTrack(on == 1);
        if (knob is not null) knob.anchoredPosition = new Vector2(on == 1 ? travel : -travel, 0f);
    }
}

/// <summary>A popup body that scales in from 0.9 with a little overshoot each time it is shown (unscaled time).</summary>
public sealed class PopIn : UIBehaviour
{
    public const float From = 0.9f;
    public const float Duration = 0.2f;

    protected override void OnEnable()
    {
        transform.DOKill();
        transform.localScale = new Vector3(From, From, 1f);
        transform.DOScale(Vector3.One, Duration).SetEase(Ease.OutBack).SetUnscaled();
    }

    // Hidden mid-way, it must not come back small.
    protected override void OnDisable()
    {
        transform.DOKill();
        transform.localScale = Vector3.One;
    }
}
