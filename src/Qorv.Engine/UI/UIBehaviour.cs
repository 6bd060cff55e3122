using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;

namespace Qorv.Engine.UI;

/// <summary>
/// Base of the UI components: makes sure the object has a <see cref="RectTransform"/> and tells it
/// which parts it carries, so the canvas walk never searches for components. Subclasses that override
/// Awake or OnDestroy call the base first.
/// </summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform rectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
                Register(_rect);
            }
            return _rect;
        }
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnDestroy()
    {
        if (_rect is not null && !_rect.IsDestroyed) Unregister(_rect);
        // Tweens of a destroyed element stop with it rather than writing into a dead object.
        TweenRunner.Shared.Kill(this);
    }

    private protected virtual void Register(RectTransform rt) { }
    private protected virtual void Unregister(RectTransform rt) { }

    protected internal override void OnCloned(CloneContext context)
    {
        // The copy's Awake registers with the copied rect.
        _rect = null;
    }
}

/// <summary>Something the canvas draws and raycasts hit: one per element.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color32 _color = Color32.White;

    public Color32 color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha as 0..1.</summary>
    public float alpha
    {
        get => _color.A / 255f;
        set => _color = _color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>The tint a selectable puts on its target graphic for its state (pressed, disabled), on top of <see cref="color"/>.</summary>
    internal Color32 stateTint = Color32.White;

    /// <summary>The colour drawn: <see cref="color"/> times the state tint times the groups' alpha.</summary>
    internal Color32 DrawColor(Color32 c, float alpha)
    {
        if (stateTint != Color32.White) c = Multiply(c, stateTint);
        return Fade(c, alpha);
    }

    internal static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Raycasts stop here (also when fully transparent).</summary>
    public bool raycastTarget { get; set; } = true;

    private protected override void Register(RectTransform rt) => rt.graphic = this;
    private protected override void Unregister(RectTransform rt) { if (rt.graphic == this) rt.graphic = null; }

    /// <summary>Draw in the element's space with <paramref name="world"/> placing it on screen.</summary>
    internal abstract void Draw(IRenderer renderer, RectTransform rt, in Matrix3x2 world, float alpha);

    /// <summary>The size the content wants (sprite size, text extent); negative when it has no opinion.
    /// <paramref name="width"/> limits wrapping text (0: no limit).</summary>
    public virtual Vector2 GetPreferredSize(float width) => new(-1f, -1f);

    internal static Color32 Fade(Color32 c, float alpha) => alpha >= 1f ? c : c with { A = (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255) };
}

/// <summary>
/// Fades, enables and shields a whole subtree: alpha multiplies down the hierarchy, a non-interactable
/// group disables every selectable below, and with blocksRaycasts off nothing below is hit.
/// <see cref="ignoreParentGroups"/> starts over from here.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    private protected override void Register(RectTransform rt) => rt.group = this;
    private protected override void Unregister(RectTransform rt) { if (rt.group == this) rt.group = null; }
}

/// <summary>Clips the subtree to this element's rect (drawing and raycasts); scroll views mask their viewport with it.</summary>
public sealed class RectMask : UIBehaviour
{
    internal RectF screenClip;

    private protected override void Register(RectTransform rt) => rt.mask = this;
    private protected override void Unregister(RectTransform rt) { if (rt.mask == this) rt.mask = null; }
}

/// <summary>The quads every graphic submits, counted so the canvas can tell how many texture batches a frame took.</summary>
internal static class UIDraw
{
    private static TextureHandle s_last;
    private static bool s_any;
    public static int Batches { get; private set; }
    public static int Quads { get; private set; }

    public static void BeginFrame()
    {
        Batches = 0;
        Quads = 0;
        s_any = false;
    }

    private static void Count(TextureHandle texture)
    {
        Quads++;
        if (s_any && texture == s_last) return;
        s_any = true;
        s_last = texture;
        Batches++;
    }

    /// <summary>A textured quad: <paramref name="local"/> in element space, placed by <paramref name="m"/>.</summary>
    public static void Sprite(IRenderer r, TextureHandle texture, in RectF source, in RectF local, in Matrix3x2 m, Color32 tint)
    {
        if (local.W <= 0f || local.H <= 0f || tint.A == 0) return;
        Count(texture);
        var tl = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var degrees = m.M12 == 0f && m.M11 >= 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        r.DrawSprite(texture, source, new RectF(tl.X, tl.Y, local.W * sx, local.H * sy), Vector2.Zero, degrees, tint);
    }

    /// <summary>A plain colour quad.</summary>
    public static void Fill(IRenderer r, in RectF local, in Matrix3x2 m, Color32 color)
    {
        if (local.W <= 0f || local.H <= 0f || color.A == 0) return;
        Count(TextureHandle.None);
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        if (m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f)
        {
            r.FillRect(new RectF(a.X, a.Y, local.W * m.M11, local.H * m.M22), color);
            return;
        }
        var b = Vector2.Transform(new Vector2(local.Right, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.Right, local.Bottom), m);
        var d = Vector2.Transform(new Vector2(local.X, local.Bottom), m);
        Triangle(r, a, b, c, color);
        Triangle(r, a, c, d, color);
    }

    // Counter-clockwise as seen on screen (y down), as the renderer wants.
    private static void Triangle(IRenderer r, Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        r.FillTriangle(a, b, c, color);
    }

    /// <summary>Screen-space bounds of a rect placed by m.</summary>
    public static RectF Bounds(in RectF local, in Matrix3x2 m) => RectMath.Bounds(local, m);

    public static RectF Intersect(in RectF a, in RectF b) => RectMath.Intersect(a, b);

    public static bool Overlaps(in RectF a, in RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
