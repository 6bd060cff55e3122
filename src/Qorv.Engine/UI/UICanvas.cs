using System.Numerics;
using System.Runtime.InteropServices;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world. Its rect is the reference size (the 1080x1920 design
/// size), fitted into the renderer's design size. Canvases draw in <see cref="sortingOrder"/> (ties:
/// the order they were enabled); inside one, elements draw depth first in sibling order, so a later
/// sibling is on top. A canvas below another canvas is just part of that canvas's tree.
/// </summary>
public sealed class UICanvas : UIBehaviour
{
    private enum Op : byte { Draw, PushClip, PopClip }

    private readonly struct Entry
    {
        public readonly RectTransform Rect;
        public readonly Op Op;
        public Entry(RectTransform rect, Op op) { Rect = rect; Op = op; }
    }

    private List<Entry> _entries = new(64);
    private int _sortingOrder;
    private Vector2 _referenceSize = new(1080f, 1920f);
    internal long sequence;
    private int _walkFrame;
    private Text.TextEngine? _textEngine;

    public Vector2 referenceSize
    {
        get => _referenceSize;
        set { _referenceSize = value; rectTransform.MarkDirty(); }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; CanvasRegistry.MarkUnsorted(); } }
    }

    /// <summary>Texture batches (runs of quads on one texture) the last frame took.</summary>
    public int lastBatches { get; private set; }
    /// <summary>Quads submitted the last frame.</summary>
    public int lastQuads { get; private set; }
    /// <summary>Elements visited by the last walk.</summary>
    public int lastElements { get; private set; }

    /// <summary>Canvas space (reference units) to screen (design units).</summary>
    public Matrix3x2 ScreenMatrix
    {
        get
        {
            var design = Hosting.Host.DesignSize;
            if (_referenceSize.X <= 0 || _referenceSize.Y <= 0) return Matrix3x2.Identity;
            var s = MathF.Min(design.X / _referenceSize.X, design.Y / _referenceSize.Y);
            var m = Matrix3x2.CreateScale(s);
            m.M31 = (design.X - _referenceSize.X * s) * 0.5f;
            m.M32 = (design.Y - _referenceSize.Y * s) * 0.5f;
            return m;
        }
    }

    /// <summary>Screen to canvas space (for pointer positions).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        Matrix3x2.Invert(ScreenMatrix, out var inv) ? Vector2.Transform(screen, inv) : screen;

    private protected override void Register(RectTransform rt)
    {
        rt.canvas = this;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    private protected override void Unregister(RectTransform rt) { if (rt.canvas == this) rt.canvas = null; }

    protected override void OnEnable()
    {
        _ = rectTransform;
        CanvasRegistry.Add(this);
    }

    protected override void OnDisable() => CanvasRegistry.Remove(this);

    protected override void Update() => EventSystem.ProcessFrame();

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _entries = new List<Entry>(64);
    }

    /// <summary>Lay out every canvas now and take the result as what raycasts see (normally the last drawn frame).</summary>
    public static void ForceUpdateCanvases()
    {
        var list = CanvasRegistry.Sorted();
        for (var i = 0; i < list.Count; i++)
            if (list[i].isActiveAndEnabled && !list[i].IsNested) list[i].Walk();
    }

    /// <summary>True when a canvas above this one draws it.</summary>
    internal bool IsNested
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<UICanvas>() is not null) return true;
            return false;
        }
    }

    // ---- the walk ----------------------------------------------------------------------------

    /// <summary>Lay out the tree (fitters, layout groups, rects) and note every element's screen placement,
    /// group state and clip, in draw order. Allocates nothing once the lists have grown.</summary>
    internal void Walk()
    {
        LoadAhead();
        _entries.Clear();
        _walkFrame = Time.frameCount;
        _ = rectTransform;
        Visit(transform, null, ScreenMatrix, 1f, true, true, default, false);
        lastElements = _entries.Count;
    }

    /// <summary>
    /// The elements and their parts lie scattered in memory, and a battle's frame leaves none of them in the cache, so
    /// a walk reading them one after another waits for each in turn. The last walk's elements (nearly always this
    /// one's) start loading first, in three sweeps whose loads are in flight together: the elements, then their
    /// objects, then the objects' transforms and component lists. Only hints: nothing is changed, and an element gone
    /// since costs a load.
    /// </summary>
    private void LoadAhead()
    {
        var entries = CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < entries.Length; i++) Prefetch.Lines(entries[i].Rect);
        for (var i = 0; i < entries.Length; i++)
        {
            var rt = entries[i].Rect;
            Prefetch.Lines(rt.gameObject);
            Prefetch.Head(rt.graphic);
        }
        for (var i = 0; i < entries.Length; i++)
        {
            var go = entries[i].Rect.gameObject;
            Prefetch.Lines(go.transform);
            Prefetch.Head(go.components);
        }
    }

    private void Visit(Transform t, RectTransform? parent, in Matrix3x2 parentWorld, float alpha, bool interactable, bool blocks,
        RectF clip, bool clipped)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            // A plain object in the tree passes its parent's placement on.
            for (var i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.gameObject.activeSelf) Visit(c, parent, parentWorld, alpha, interactable, blocks, clip, clipped);
            }
            return;
        }

        if (rt.fitter is { enabled: true } fitter) fitter.Apply(rt);
        rt.ResolveInWalk(parent);
        if (rt.layout is { enabled: true } layout) layout.Arrange(rt);

        var world = rt.LocalMatrixResolved() * parentWorld;
        if (rt.group is { enabled: true } g)
        {
            if (g.ignoreParentGroups)
            {
                alpha = g.alpha;
                interactable = g.interactable;
                blocks = g.blocksRaycasts;
            }
            else
            {
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
        }
        rt.world = world;
        rt.alpha = alpha;
        rt.interactableInHierarchy = interactable;
        rt.blocksInHierarchy = blocks;
        rt.clip = clip;
        rt.clipped = clipped;
        rt.walkFrame = _walkFrame;
        _entries.Add(new Entry(rt, Op.Draw));
        // Labels lay out (and rasterise new glyphs) here, so the glyphs reach the renderer before this
        // frame draws: the very first frame of a screen shows its texts.
        if (rt.graphic is UIText { enabled: true } label && label.PrepareLayout() is { } engine) _textEngine = engine;

        var masked = rt.mask is { enabled: true };
        if (masked)
        {
            var bounds = UIDraw.Bounds(rt.rect, world);
            clip = clipped ? UIDraw.Intersect(clip, bounds) : bounds;
            clipped = true;
            rt.mask!.screenClip = clip;
            _entries.Add(new Entry(rt, Op.PushClip));
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.activeSelf) Visit(c, rt, world, alpha, interactable, blocks, clip, clipped);
        }
        if (masked) _entries.Add(new Entry(rt, Op.PopClip));
    }

    internal void Draw(IRenderer renderer)
    {
        _textEngine = null;
        Walk();
        _textEngine?.Upload();
        UIDraw.BeginFrame();
        var entries = _entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var rt = e.Rect;
            switch (e.Op)
            {
                case Op.PushClip:
                    renderer.PushClip(rt.mask!.screenClip);
                    break;
                case Op.PopClip:
                    renderer.PopClip();
                    break;
                default:
                    if (rt.graphic is not { enabled: true } graphic || rt.alpha <= 0f) break;
                    if (rt.clipped && !UIDraw.Overlaps(rt.clip, UIDraw.Bounds(rt.rect, rt.world))) break;
                    graphic.Draw(renderer, rt, rt.world, rt.alpha);
                    break;
            }
        }
        lastBatches = UIDraw.Batches;
        lastQuads = UIDraw.Quads;
    }

    /// <summary>The top-most element under a screen point that takes raycasts, from the last drawn frame.</summary>
    internal RectTransform? Raycast(Vector2 screen)
    {
        var entries = _entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Op != Op.Draw) continue;
            var rt = e.Rect;
            if (rt.walkFrame != _walkFrame || !rt.blocksInHierarchy || rt.IsDestroyed) continue;
            if (rt.graphic is not { enabled: true, raycastTarget: true } || !rt.gameObject.activeInHierarchy) continue;
            if (rt.clipped && !rt.clip.Contains(screen)) continue;
            if (!Matrix3x2.Invert(rt.world, out var inv)) continue;
            var local = Vector2.Transform(screen, inv);
            var r = rt.rect;
            if (local.X >= r.X && local.Y >= r.Y && local.X < r.Right && local.Y < r.Bottom) return rt;
        }
        return null;
    }
}

/// <summary>The enabled root canvases in draw order, drawn through one overlay of the draw pass.</summary>
internal static class CanvasRegistry
{
    private static readonly List<UICanvas> Live = new();
    private static readonly Overlay Drawer = new();
    private static readonly Comparison<UICanvas> Order = (a, b) =>
    {
        var c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };
    private static long s_sequence;
    private static bool s_unsorted;

    public static void Add(UICanvas canvas)
    {
        Prune();
        if (Live.Contains(canvas)) return;
        canvas.sequence = ++s_sequence;
        Live.Add(canvas);
        s_unsorted = true;
        // The engine reset clears overlays, so join again whenever a canvas comes up.
        DrawPass.AddOverlay(Drawer);
    }

    public static void Remove(UICanvas canvas) => Live.Remove(canvas);

    public static void MarkUnsorted() => s_unsorted = true;

    /// <summary>Root canvases in draw order (bottom first).</summary>
    public static List<UICanvas> Sorted()
    {
        Prune();
        if (s_unsorted)
        {
            Live.Sort(Order);
            s_unsorted = false;
        }
        return Live;
    }

    // An engine reset forgets objects without their disable hooks.
    private static void Prune()
    {
        for (var i = Live.Count - 1; i >= 0; i--)
            if (Live[i].IsDestroyed) Live.RemoveAt(i);
    }

    private sealed class Overlay : IDrawOverlay
    {
        public void Draw(IRenderer renderer)
        {
            var list = Sorted();
            renderer.SetTransform(Matrix3x2.Identity);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isActiveAndEnabled && !c.IsNested) c.Draw(renderer);
            }
        }
    }
}
