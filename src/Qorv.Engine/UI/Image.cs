using System.Numerics;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain colour box without one) stretched over the element's rect, tinted by
/// <see cref="Graphic.color"/>. Sliced keeps the sprite's nine-slice borders unscaled; Filled shows
/// <see cref="fillAmount"/> of it from <see cref="fillOrigin"/> (horizontal: 0 left, 1 right;
/// vertical: 0 bottom, 1 top). <see cref="grey"/> draws the locked look.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public SpriteFrame sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool preserveAspect { get; set; }
    /// <summary>Scales the nine-slice borders (1: one design unit per sprite pixel).</summary>
    public float borderScale { get; set; } = 1f;
    /// <summary>How far the sprite reaches past the rect on each side: a baked drop shadow or rim that
    /// sits outside the element without changing its layout or hit area.</summary>
    public Padding outset { get; set; }

    /// <summary>The greyed-out look of locked or unavailable items: the tint turned to its grey level and dimmed.
    /// (The renderer has no colour-matrix shader, so coloured sprites keep their hue under the grey tint.)</summary>
    public bool grey { get; set; }

    /// <summary>Size the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (!sprite.IsValid) return;
        rectTransform.sizeDelta = new Vector2(sprite.Source.W, sprite.Source.H);
        var a = rectTransform;
        a.anchorMax = a.anchorMin;
    }

    public override Vector2 GetPreferredSize(float width) =>
        sprite.IsValid ? new Vector2(sprite.Source.W, sprite.Source.H) : new Vector2(-1f, -1f);

    internal static Color32 GreyOf(Color32 c)
    {
        var l = (byte)Math.Clamp((c.R * 299 + c.G * 587 + c.B * 114) / 1000 * 6 / 10, 0, 255);
        return new Color32(l, l, l, c.A);
    }

    internal override void Draw(IRenderer renderer, RectTransform rt, in Matrix3x2 world, float alpha)
    {
        var tint = DrawColor(grey ? GreyOf(color) : color, alpha);
        if (tint.A == 0) return;
        var r = rt.rect;
        var sp = sprite;
        if (sp.IsValid && outset != default)
            r = new RectF(r.X - outset.Left, r.Y - outset.Top, r.W + outset.Horizontal, r.H + outset.Vertical);
        if (!sp.IsValid)
        {
            if (type == ImageType.Filled) r = FillRect(r, out _, default);
            UIDraw.Fill(renderer, r, world, tint);
            return;
        }
        switch (type)
        {
            case ImageType.Sliced when sp.HasNineSlice:
                DrawSliced(renderer, sp, r, world, tint);
                break;
            case ImageType.Filled:
            {
                var dst = FillRect(Aspect(r, sp), out var src, sp.Source);
                UIDraw.Sprite(renderer, sp.Texture, src, dst, world, tint);
                break;
            }
            default:
                UIDraw.Sprite(renderer, sp.Texture, sp.Source, Aspect(r, sp), world, tint);
                break;
        }
    }

    private RectF Aspect(RectF r, in SpriteFrame sp)
    {
        if (!preserveAspect || sp.Source.W <= 0 || sp.Source.H <= 0 || r.W <= 0 || r.H <= 0) return r;
        var scale = MathF.Min(r.W / sp.Source.W, r.H / sp.Source.H);
        var w = sp.Source.W * scale;
        var h = sp.Source.H * scale;
        return new RectF(r.X + (r.W - w) * 0.5f, r.Y + (r.H - h) * 0.5f, w, h);
    }

    private RectF FillRect(RectF r, out RectF src, RectF source)
    {
        var f = _fillAmount;
        src = source;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = r.W * f;
            var sw = source.W * f;
            if (fillOrigin == 1)
            {
                src = source with { X = source.Right - sw, W = sw };
                return r with { X = r.Right - w, W = w };
            }
            src = source with { W = sw };
            return r with { W = w };
        }
        var h = r.H * f;
        var sh = source.H * f;
        if (fillOrigin == 1)
        {
            src = source with { H = sh };
            return r with { H = h };
        }
        src = source with { Y = source.Bottom - sh, H = sh };
        return r with { Y = r.Bottom - h, H = h };
    }

    private void DrawSliced(IRenderer renderer, in SpriteFrame sp, RectF r, in Matrix3x2 m, Color32 tint)
    {
        var b = sp.Borders;
        var s = sp.Source;
        float l = b.Left * borderScale, t = b.Top * borderScale, rr = b.Right * borderScale, bb = b.Bottom * borderScale;
        // Borders wider than the element shrink together so the corners still meet.
        if (l + rr > r.W && l + rr > 0) { var k = r.W / (l + rr); l *= k; rr *= k; }
        if (t + bb > r.H && t + bb > 0) { var k = r.H / (t + bb); t *= k; bb *= k; }
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.Right - rr, r.Right };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + t, r.Bottom - bb, r.Bottom };
        Span<float> sx = stackalloc float[] { s.X, s.X + b.Left, s.Right - b.Right, s.Right };
        Span<float> sy = stackalloc float[] { s.Y, s.Y + b.Top, s.Bottom - b.Bottom, s.Bottom };
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var dst = new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            var src = new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
            if (src.W <= 0 || src.H <= 0) continue;
            UIDraw.Sprite(renderer, sp.Texture, src, dst, m, tint);
        }
    }
}
