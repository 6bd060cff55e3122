using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>An endlessly repeating background strip that scrolls slower than the content it follows.</summary>
public sealed class UIParallax : Component
{
    public float spriteLength;
    public float startPos;
    public RectTransform? contentRect;
    public float parallaxEffect;
    private RectTransform? rect;

    protected override void Start()
    {
        rect = gameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        startPos = rect.anchoredPosition.X;
        spriteLength = rect.rect.W;
    }

    protected override void FixedUpdate()
    {
        if (rect is null || contentRect is null) return;
        var d = MathF.Abs(contentRect.anchoredPosition.X);
        rect.anchoredPosition = new Vector2(parallaxEffect * d + startPos, rect.anchoredPosition.Y);
        var t = d * (1f - parallaxEffect);
        if (t > startPos + spriteLength) startPos += spriteLength;
        else if (t < startPos - spriteLength) startPos -= spriteLength;
    }
}

/// <summary>Keeps the placement it had under its parent while it lives elsewhere in the hierarchy.</summary>
public sealed class FollowingParent : Component
{
    public Transform? parent;
    public Vector3 localPosition;
    public float localAngle;
    public Vector3 localScale;

    protected override void Awake()
    {
        localPosition = transform.localPosition;
        localScale = transform.localScale;
        localAngle = transform.angleZ;
    }

    protected override void Update()
    {
        if (parent is null || !parent.gameObject.IsLive()) return;
        transform.position = parent.position + localPosition;
        transform.angleZ = parent.angleZ + localAngle;
    }

    public void UpdateLocalScale() => transform.localScale = localScale;
}

/// <summary>
/// Lets its effect children be drawn around another element: children up to the separator go in
/// front of the target's draw order (before it), the rest after it.
/// </summary>
public sealed class UIParticleSortingLayer : Component
{
    public Transform? target;
    public Transform? _separateLayerTransform;
    private Dictionary<int, Transform> allChildSiblingIndexTransforms = new();
    private Dictionary<Transform, Vector3> recordedScales = new();
    public bool isPlaying = true;

    protected override void OnCloned(CloneContext context)
    {
        allChildSiblingIndexTransforms = new Dictionary<int, Transform>();
        recordedScales = new Dictionary<Transform, Vector3>();
    }

    protected override void Awake()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            (child.gameObject.GetComponent<FollowingParent>() ?? child.gameObject.AddComponent<FollowingParent>()).parent = transform;
            allChildSiblingIndexTransforms[i] = child;
            recordedScales[child] = child.localScale;
        }
    }

    public void SortLayer()
    {
        if (_separateLayerTransform is null || target?.parent is not { } p) return;
        RevertLayer();
        var k = _separateLayerTransform.GetSiblingIndex();
        var count = allChildSiblingIndexTransforms.Count;
        for (var i = 0; i <= k && i < count; i++)
        {
            var child = allChildSiblingIndexTransforms[i];
            var scale = child.localScale * target.localScale;
            child.SetParent(p, true);
            child.SetSiblingIndex(target.GetSiblingIndex());
            child.localScale = scale;
        }
        for (var i = k + 1; i < count; i++)
        {
            var child = allChildSiblingIndexTransforms[i];
            var scale = child.localScale * target.localScale;
            child.SetParent(p, true);
            child.SetSiblingIndex(target.GetSiblingIndex() + 1);
            child.localScale = scale;
        }
    }

    public void RevertLayer()
    {
        if (!isPlaying) return;
        foreach (var (index, child) in allChildSiblingIndexTransforms)
        {
            if (!child.gameObject.IsLive()) continue;
            child.gameObject.SetActive(true);
            child.SetParent(transform, true);
            child.SetSiblingIndex(index);
            child.localScale = recordedScales[child];
        }
    }

    protected override void OnDisable()
    {
        if (!isPlaying) return;
        foreach (var child in allChildSiblingIndexTransforms.Values)
            if (child.gameObject.IsLive()) child.gameObject.SetActive(false);
    }

    /// <summary>The app is quitting: leave the children where they are.</summary>
    public void OnApplicationQuit() => isPlaying = false;
}

/// <summary>Keeps a popup box inside the screen: shifted back in from any edge it crosses, plus an offset.</summary>
public sealed class ClampPopupInScreen : Component
{
    public RectTransform? popupRect;
    public Vector2 offset;

    protected override void OnEnable() => _ = ClampSoon();

    private async Task ClampSoon()
    {
        try
        {
            await GameTask.Delay(0.001f, TimerClock.Unscaled, destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (isActiveAndEnabled) Clamp();
    }

    /// <summary>Moves the box back on screen; a box that fits is left alone.</summary>
    public void Clamp()
    {
        if (popupRect is null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        popupRect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var screen = Host.DesignSize;
        var shift = Vector2.Zero;
        // Right and top as the box's own rule; left and bottom mirror them.
        if (max.X > screen.X) shift.X = screen.X - max.X - offset.X;
        else if (min.X < 0f) shift.X = -min.X + offset.X;
        if (min.Y < 0f) shift.Y = -min.Y + offset.Y;
        else if (max.Y > screen.Y) shift.Y = screen.Y - max.Y - offset.Y;
        if (shift == Vector2.Zero) return;
        // Screen units back to the box's own units (the canvas and its parents scale it).
        var r = popupRect.rect;
        var scale = r.W > 0f ? (max.X - min.X) / r.W : 1f;
        if (scale <= 0f) scale = 1f;
        popupRect.anchoredPosition += shift / scale;
    }
}

/// <summary>Lays its element out again once the frame's changes are in.</summary>
public sealed class RebuildUILayoutHelper : Component
{
    public void RebuildLayout() => _ = RebuildAtFrameEnd();

    private async Task RebuildAtFrameEnd()
    {
        try
        {
            await GameTask.NextFrame(destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        gameObject.GetComponent<ContentSizeFitter>()?.FitNow();
        gameObject.GetComponent<LayoutGroup>()?.LayoutNow();
    }
}
