using Qorv.Engine.Rendering;

namespace Qorv.Engine.Drawing;

/// <summary>
/// The shader properties sprite drawing understands, by the names unit set-ups use:
/// "_Color" multiplies the sprite's colour (hurt tint), "_Black" is added on top of it (a flash: white
/// makes the sprite glow white, black adds nothing), "_Fill" shows that fraction of the sprite from the
/// left (0..1), "_Arc2" hides that many degrees of a round sprite, clockwise from the top (360 hides it
/// all), and "_OutlineColor" / "_OutlineWidth" draw a glow around it (the elite look; width in world units).
/// A value not set here falls back to the renderer's material, then to no effect.
/// </summary>
public class MaterialPropertyBlock
{
    public const string ColorProperty = "_Color";
    public const string BlackProperty = "_Black";
    public const string FillProperty = "_Fill";
    public const string ArcProperty = "_Arc2";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string OutlineWidthProperty = "_OutlineWidth";

    internal Color32? color;
    internal Color32? black;
    internal float? fill;
    internal float? arc;
    internal Color32? outlineColor;
    internal float? outlineWidth;

    public bool isEmpty => color is null && black is null && fill is null && arc is null && outlineColor is null && outlineWidth is null;

    /// <summary>Set a colour property; false for a name sprites do not draw.</summary>
    public bool SetColor(string name, Color32 value)
    {
        switch (name)
        {
            case ColorProperty: color = value; return true;
            case BlackProperty: black = value; return true;
            case OutlineColorProperty: outlineColor = value; return true;
            default: return false;
        }
    }

    /// <summary>Set a number property; false for a name sprites do not draw.</summary>
    public bool SetFloat(string name, float value)
    {
        switch (name)
        {
            case FillProperty: fill = Math.Clamp(value, 0f, 1f); return true;
            case ArcProperty: arc = Math.Clamp(value, 0f, 360f); return true;
            case OutlineWidthProperty: outlineWidth = MathF.Max(0f, value); return true;
            default: return false;
        }
    }

    public Color32? GetColor(string name) => name switch
    {
        ColorProperty => color,
        BlackProperty => black,
        OutlineColorProperty => outlineColor,
        _ => null,
    };

    public float? GetFloat(string name) => name switch
    {
        FillProperty => fill,
        ArcProperty => arc,
        OutlineWidthProperty => outlineWidth,
        _ => null,
    };

    public void Clear()
    {
        color = black = outlineColor = null;
        fill = arc = outlineWidth = null;
    }

    internal void CopyTo(MaterialPropertyBlock other)
    {
        other.color = color;
        other.black = black;
        other.fill = fill;
        other.arc = arc;
        other.outlineColor = outlineColor;
        other.outlineWidth = outlineWidth;
    }
}

/// <summary>A named, shared set of sprite properties ("MaterialElite"); renderers swap them whole.</summary>
public sealed class SpriteMaterial(string name) : MaterialPropertyBlock
{
    public string name { get; } = name;

    /// <summary>A copy under another name, for a material that starts from this one.</summary>
    public SpriteMaterial Clone(string newName)
    {
        var copy = new SpriteMaterial(newName);
        CopyTo(copy);
        return copy;
    }

    public override string ToString() => name;
}
