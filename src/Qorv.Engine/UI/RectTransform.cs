using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;

namespace Qorv.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Design units, y down: anchor and pivot
/// (0,0) are the top-left corner, (1,1) the bottom-right. The size is the parent's size times
/// (anchorMax - anchorMin) plus <see cref="sizeDelta"/>; the pivot sits at the anchors' reference point
/// plus <see cref="anchoredPosition"/>. The transform's local scale and Z angle apply around the pivot
/// (its local position is not used: the anchors place the element).
/// The rect is cached and laid out again only when an input changed or the parent's rect did.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    private bool _dirty = true;
    private RectF _rect;
    private Vector2 _pivotInParent;
    private RectF _parentRectUsed;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;
    private bool _parentKnown;

    // Parts of the element that the canvas walk needs, registered by the components themselves.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal LayoutGroup? layout;
    internal ContentSizeFitter? fitter;
    internal LayoutElement? element;
    internal RectMask? mask;
    internal UICanvas? canvas;

    // Written by the canvas walk of the last drawn frame; read by raycasts and drawing.
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal float alpha = 1f;
    internal bool interactableInHierarchy = true;
    internal bool blocksInHierarchy = true;
    internal RectF clip;
    internal bool clipped;
    internal int walkFrame = -1;

    /// <summary>Bumped whenever the computed rect or pivot placement changes.</summary>
    public int version { get; private set; }

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>Top-left corner relative to the anchors' top-left corner.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Bottom-right corner relative to the anchors' bottom-right corner.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rect in the element's own space: the pivot is the origin.</summary>
    public RectF rect
    {
        get
        {
            Resolve();
            return _rect;
        }
    }

    public Vector2 size => new(rect.W, rect.H);

    /// <summary>Where the pivot sits in the parent's space (the parent's pivot is the origin).</summary>
    public Vector2 localPivotPosition
    {
        get
        {
            Resolve();
            return _pivotInParent;
        }
    }

    /// <summary>A new element: a fresh object with a RectTransform, under <paramref name="parent"/> (local values kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Anchors and pivot at the parent's top-left corner; the rect at (x, y) from it, w by h.</summary>
    public RectTransform SetTopLeftRect(float x, float y, float w, float h)
    {
        _anchorMin = _anchorMax = _pivot = Vector2.Zero;
        _sizeDelta = new Vector2(w, h);
        _anchoredPosition = new Vector2(x, y);
        MarkDirty();
        return this;
    }

    /// <summary>Fill the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Set the size along one axis (0 horizontal, 1 vertical) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parent = ParentRectSize();
        var sd = _sizeDelta;
        if (axis == 0) sd.X = value - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = value - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>The pivot's position on screen (design units); setting moves the element there.</summary>
    public Vector2 position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen());
        set
        {
            var parent = ParentRect;
            var local = value;
            if (parent is not null && Matrix3x2.Invert(parent.LocalToScreen(), out var inv)) local = Vector2.Transform(value, inv);
            else if (parent is null && Matrix3x2.Invert(RootMatrix(), out var rootInv)) local = Vector2.Transform(value, rootInv);
            Resolve();
            anchoredPosition += local - _pivotInParent;
        }
    }

    /// <summary>A point of the element's space on screen.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen());

    /// <summary>The four corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreen();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
    }

    /// <summary>Element space to screen, computed now up the hierarchy (the draw walk caches its own copy).</summary>
    public Matrix3x2 LocalToScreen()
    {
        var parent = ParentRect;
        var up = parent is not null ? parent.LocalToScreen() : RootMatrix();
        return LocalMatrix() * up;
    }

    /// <summary>The nearest RectTransform above this one, or null at the top.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = transform.parent;
            if (_parentKnown && ReferenceEquals(p, _parentTransform) && (_parentRect is null || !_parentRect.IsDestroyed)) return _parentRect;
            _parentTransform = p;
            _parentKnown = true;
            _parentRect = null;
            for (var t = p; t is not null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r is null) continue;
                _parentRect = r;
                break;
            }
            _dirty = true;
            return _parentRect;
        }
    }

    internal Matrix3x2 LocalMatrix()
    {
        Resolve();
        return LocalMatrixResolved();
    }

    internal Matrix3x2 LocalMatrixResolved()
    {
        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.localRotation;
        // Counter-clockwise on screen for a positive angle, as in the world (y is down here).
        if (q.Z != 0f) m *= Matrix3x2.CreateRotation(-Transform.AngleZ(q) * (MathF.PI / 180f));
        m.M31 = m.M31 + _pivotInParent.X;
        m.M32 = m.M32 + _pivotInParent.Y;
        return m;
    }

    private Matrix3x2 RootMatrix() => canvas is not null ? canvas.ScreenMatrix : Matrix3x2.Identity;

    private Vector2 ParentRectSize()
    {
        var p = ParentRect;
        if (p is not null) return p.size;
        var r = RootParentRect();
        return new Vector2(r.W, r.H);
    }

    private RectF RootParentRect()
    {
        if (canvas is not null) return new RectF(0, 0, canvas.referenceSize.X, canvas.referenceSize.Y);
        var d = Hosting.Host.DesignSize;
        return new RectF(0, 0, d.X, d.Y);
    }

    /// <summary>Lay out against the parent's current rect, asking the parent first.</summary>
    internal void Resolve()
    {
        var p = ParentRect;
        ResolveAgainst(p is not null ? p.rect : RootParentRect());
    }

    /// <summary>The canvas walk's form: the parent has just been resolved.</summary>
    internal void ResolveInWalk(RectTransform? parent)
    {
        if (!ReferenceEquals(ParentRect, parent) && parent is not null)
        {
            // The walk passes the nearest ancestor it knows; trust the lookup instead.
            Resolve();
            return;
        }
        ResolveAgainst(parent is not null ? parent._rect : RootParentRect());
    }

    private void ResolveAgainst(RectF pr)
    {
        if (!_dirty && pr == _parentRectUsed) return;
        _parentRectUsed = pr;
        _dirty = false;
        var w = pr.W * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X;
        var h = pr.H * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;
        var refX = pr.X + pr.W * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X);
        var refY = pr.Y + pr.H * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        var pivotPos = new Vector2(refX + _anchoredPosition.X, refY + _anchoredPosition.Y);
        var r = new RectF(-_pivot.X * w, -_pivot.Y * h, w, h);
        if (r == _rect && pivotPos == _pivotInParent) return;
        _rect = r;
        _pivotInParent = pivotPos;
        version++;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    internal void MarkDirty() => _dirty = true;

    protected override void OnDestroy()
    {
        TweenRunner.Shared.Kill(this);
        TweenRunner.Shared.Kill(transform);
    }

    protected internal override void OnCloned(CloneContext context)
    {
        _dirty = true;
        _parentKnown = false;
        walkFrame = -1;
    }
}
