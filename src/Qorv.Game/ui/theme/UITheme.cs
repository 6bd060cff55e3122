using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>What a themed button is for: the main action, a second choice, backing out, or a quiet control (pickers, icon buttons, tabs).</summary>
public enum ButtonStyle { Primary, Secondary, Cancel, Neutral }

/// <summary>The look a themed button shows now.</summary>
public enum ButtonState { Normal, Pressed, Disabled }

/// <summary>The surfaces of the UI atlas: raised panels, sunken rows, toasts and small count badges.</summary>
public enum PanelStyle { Panel, Inset, Toast, Badge }

/// <summary>
/// The game's one palette: every colour a screen shows comes from here (menus and battle alike), so a
/// screen names what a colour means and never writes the colour itself. The baked UI sprites
/// (tools/Qorv.AssetBaker recipes) use the same values.
/// </summary>
public static class UIPalette
{
    public static readonly Color32 BackgroundTop = new(0x12, 0x1A, 0x33);
    /// <summary>A raised panel's face, a shade lighter than the background.</summary>
    public static readonly Color32 Panel = new(0x2A, 0x38, 0x66);
    /// <summary>Rows and wells sunk into a panel.</summary>
    public static readonly Color32 Inset = new(0x1A, 0x24, 0x45);

    public static readonly Color32 Text = new(0xF4, 0xF6, 0xFB);
    public static readonly Color32 TextSubtle = new(0xA9, 0xB6, 0xD6);
    /// <summary>Labels on the gold primary face (never white on yellow).</summary>
    public static readonly Color32 TextOnPrimary = new(0x3B, 0x24, 0x00);
    /// <summary>Title outlines and text shadows.</summary>
    public static readonly Color32 Outline = new(0x0A, 0x0F, 0x22);

    public static readonly Color32 Primary = new(0xFF, 0xC5, 0x3D);
    public static readonly Color32 Secondary = new(0x3E, 0x8B, 0xFF);
    public static readonly Color32 SecondaryDeep = new(0x2B, 0x66, 0xD0);
    public static readonly Color32 Cancel = new(0x7C, 0x88, 0xA3);

    /// <summary>Gold: currency amounts, the logo, the selected mark.</summary>
    public static readonly Color32 Gold = new(0xFF, 0xC5, 0x3D);
    /// <summary>Gains, affordable prices, ticks.</summary>
    public static readonly Color32 Gain = new(0x00, 0xE7, 0x00);
    /// <summary>Losses and shortfalls.</summary>
    public static readonly Color32 Loss = new(0xFF, 0x34, 0x34);
    /// <summary>The colour tags of gains and losses in texts.</summary>
    public const string GainTag = "#00E700";
    public const string LossTag = "#FF3434";
    /// <summary>The colour tags of a price the wallet covers, or does not.</summary>
    public const string AffordableTag = "#60FF00";
    public const string ShortTag = "#CB1000";
    /// <summary>The colour tag of a running countdown.</summary>
    public const string CountdownTag = "#9bff00";
    /// <summary>Tint of a focused text field.</summary>
    public static readonly Color32 Focus = new(0x9C, 0xC4, 0xFF);

    /// <summary>The dimmer behind popups: black at about 65%.</summary>
    public static readonly Color32 Dim = new(0, 0, 0, 166);
    /// <summary>Invisible but hit-tested (touch catchers).</summary>
    public static readonly Color32 Clear = Color32.Transparent;
    /// <summary>The sprite's own colours, untinted.</summary>
    public static readonly Color32 Untinted = Color32.White;

    /// <summary>The battle HUD's hurt overlay at low health.</summary>
    public static readonly Color32 Hurt = new(0xE0, 0x20, 0x20);
    /// <summary>The boss's health bar.</summary>
    public static readonly Color32 BossHealth = new(0xD8, 0x2B, 0x4A);
    /// <summary>The ring under the hero's feet: it stands out from its weapons and the crowd.</summary>
    public static readonly Color32 HeroRing = new(0x6F, 0xF2, 0xFF, 0xE6);
    /// <summary>The rings under elites and bosses.</summary>
    public static readonly Color32 EliteRing = new(0xFF, 0xB0, 0x2E, 0xD0);
    public static readonly Color32 BossRing = new(0xFF, 0x3A, 0x4A, 0xE0);
    /// <summary>The hero's health bar.</summary>
    public static readonly Color32 Health = new(0x3C, 0xD0, 0x5A);
    /// <summary>Dark shade over a cooling-down or silenced skill button.</summary>
    public static readonly Color32 Shade = new(0, 0, 0, 150);

    /// <summary>Battle floors of the stand-in arena.</summary>
    public static readonly Color32 ArenaFloor = new(0x18, 0x1E, 0x1A);
    public static readonly Color32 ArenaGround = new(0x22, 0x2C, 0x24);
    public static readonly Color32 ArenaEdge = new(0x34, 0x42, 0x36);
}

/// <summary>Type sizes of the 1080x1920 canvas.</summary>
public static class UIType
{
    public const float Logo = 200f;
    public const float Title = 64f;
    public const float Heading = 52f;
    public const float Body = 40f;
    public const float Button = 40f;
    public const float Small = 32f;
    public const float Fine = 26f;
    /// <summary>Outline around titles and labels on busy backgrounds.</summary>
    public const float TitleOutline = 4f;
    public const float LabelOutline = 2.5f;
}

/// <summary>Sizes of the themed surfaces.</summary>
public static class UIMetrics
{
    /// <summary>The darker lip under a button face; the pressed face moves down by <see cref="PressTravel"/>.</summary>
    public const float ButtonLip = 10f;
    public const float PressTravel = 6f;
}

/// <summary>The baked UI atlas sprites behind the theme: nine-sliced panels, buttons per style and state, toggle and slider parts.</summary>
public static class UISprites
{
    public const string Background = "ui_background";
    public const string Check = "glyph_check";

    public static SpriteFrame Panel(PanelStyle style) => Icons.Get(style switch
    {
        PanelStyle.Inset => "ui_inset",
        PanelStyle.Toast => "ui_toast",
        PanelStyle.Badge => "ui_badge",
        _ => "ui_panel",
    });

    /// <summary>Where the panel sprite's shadow and edge reach outside the element's rect (design units).</summary>
    public static Padding PanelOutset(PanelStyle style) => style switch
    {
        PanelStyle.Panel or PanelStyle.Toast => new Padding(20, 20, 14, 30),
        _ => default,
    };

    public static SpriteFrame Button(ButtonStyle style, ButtonState state) => Icons.Get(state == ButtonState.Disabled
        ? "ui_button_disabled"
        : (style switch
        {
            ButtonStyle.Primary => "ui_button_primary",
            ButtonStyle.Secondary => "ui_button_secondary",
            ButtonStyle.Cancel => "ui_button_cancel",
            _ => "ui_button_neutral",
        }) + (state == ButtonState.Pressed ? "_pressed" : ""));

    /// <summary>A white rounded ring, tinted to mark the selected choice.</summary>
    public static SpriteFrame Ring => Icons.Get("ui_ring");
    public static SpriteFrame ToggleTrack(bool on) => Icons.Get(on ? "ui_toggle_on" : "ui_toggle_off");
    public static SpriteFrame ToggleKnob => Icons.Get("ui_toggle_knob");
    public static SpriteFrame SliderTrack => Icons.Get("ui_slider_track");
    public static SpriteFrame SliderFill => Icons.Get("ui_slider_fill");
    public static SpriteFrame SliderHandle => Icons.Get("ui_slider_handle");
    public static SpriteFrame BarTrack => Icons.Get("ui_bar_track");
    public static SpriteFrame BarFill => Icons.Get("ui_bar_fill");

    public static Color32 Label(ButtonStyle style) => style == ButtonStyle.Primary ? UIPalette.TextOnPrimary : UIPalette.Text;
}
