using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using EngineInput = Qorv.Engine.Input.Input;

namespace Qorv.Engine.UI;

/// <summary>The pointer as UI handlers see it. Positions are screen design units.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Mouse wheel notches this frame, positive away from the player.</summary>
    public float scrollDelta { get; internal set; }
    /// <summary>The element the raycast hit at the press.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (gets up and click), null once a drag took over.</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; set; }

    internal void Clear()
    {
        position = pressPosition = delta = default;
        scrollDelta = 0f;
        pointerPressRaycast = pointerPress = pointerDrag = null;
        dragging = false;
        used = false;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// Routes the pointer to the UI once per frame (the first canvas Update of the frame runs it). The
/// press goes to the top-most element under the pointer that takes raycasts, from the top canvas
/// down, using the placement that was drawn last frame (what the player saw). Handlers are looked
/// up from the hit element towards the root. A click needs press and release on the same object; a
/// drag starts once the pointer moved <see cref="DragThreshold"/> units, and when the dragged object
/// is not the pressed one (a button in a scroll view) the press is cancelled without a click.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData Data = new();
    private static readonly List<Component> Handlers = new(4);
    private static int s_lastFrame = -1;
    private static Hosting.GameLoop? s_loop;

    /// <summary>Design units the pointer must travel before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>The element currently under the pointer that was hit at the last press, for tests and tools.</summary>
    public static GameObject? lastPressed { get; private set; }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public static GameObject? RaycastAll(Vector2 screen)
    {
        var canvases = CanvasRegistry.Sorted();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || c.IsNested) continue;
            var hit = c.Raycast(screen);
            if (hit is not null) return hit.gameObject;
        }
        return null;
    }

    /// <summary>True when the pointer is over some UI element (game input under the UI should then be ignored).</summary>
    public static bool IsPointerOverUI() => RaycastAll(EngineInput.pointerPosition) is not null;

    internal static void ProcessFrame()
    {
        var frame = Time.frameCount;
        // A new loop (an engine reset) starts the pointer state over.
        var loop = Hosting.GameLoop.Current;
        if (!ReferenceEquals(loop, s_loop) || frame < s_lastFrame)
        {
            Reset();
            s_loop = loop;
        }
        if (frame == s_lastFrame) return;
        s_lastFrame = frame;
        Process();
    }

    internal static void Reset()
    {
        Data.Clear();
        lastPressed = null;
        s_lastFrame = -1;
    }

    private static void Process()
    {
        var pos = EngineInput.pointerPosition;
        var d = Data;
        if (EngineInput.scrollDelta != 0f) Scroll(pos, EngineInput.scrollDelta);
        if (EngineInput.pointerDown)
        {
            d.Clear();
            d.position = d.pressPosition = pos;
            var hit = RaycastAll(pos);
            d.pointerPressRaycast = hit;
            lastPressed = hit;
            if (hit is null) return;
            var pressed = Execute<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
            d.pointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit);
            d.pointerDrag = FindHandler<IDragHandler>(hit);
            return;
        }

        if (EngineInput.pointerHeld)
        {
            d.delta = pos - d.position;
            d.position = pos;
            if (d.pointerDrag.IsLive() && !d.dragging && Vector2.Distance(pos, d.pressPosition) >= DragThreshold)
            {
                d.dragging = true;
                ExecuteOn<IBeginDragHandler>(d.pointerDrag!, d, static (h, e) => h.OnBeginDrag(e));
                if (d.pointerPress is not null && d.pointerPress != d.pointerDrag)
                {
                    if (d.pointerPress.IsLive()) ExecuteOn<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
                    d.pointerPress = null;
                }
            }
            if (d.dragging && d.pointerDrag.IsLive() && d.delta != Vector2.Zero)
                ExecuteOn<IDragHandler>(d.pointerDrag!, d, static (h, e) => h.OnDrag(e));
            return;
        }

        if (EngineInput.pointerUp)
        {
            d.delta = pos - d.position;
            d.position = pos;
            var pressed = d.pointerPress;
            if (pressed.IsLive())
            {
                ExecuteOn<IPointerUpHandler>(pressed, d, static (h, e) => h.OnPointerUp(e));
                var over = RaycastAll(pos);
                if (over is not null && FindHandler<IPointerClickHandler>(over) == pressed)
                    ExecuteOn<IPointerClickHandler>(pressed, d, static (h, e) => h.OnPointerClick(e));
            }
            if (d.dragging && d.pointerDrag.IsLive()) ExecuteOn<IEndDragHandler>(d.pointerDrag!, d, static (h, e) => h.OnEndDrag(e));
            d.Clear();
        }
    }

    // The wheel goes to the nearest scroll handler under the pointer; it does not touch the press state.
    private static readonly PointerEventData WheelData = new();

    private static void Scroll(Vector2 pos, float notches)
    {
        var hit = RaycastAll(pos);
        if (hit is null) return;
        WheelData.Clear();
        WheelData.position = pos;
        WheelData.scrollDelta = notches;
        Execute<IScrollHandler>(hit, WheelData, static (h, e) => h.OnScroll(e));
    }

    /// <summary>The nearest object from <paramref name="start"/> up whose enabled components handle T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject;
            Handlers.Clear();
            comps.GetComponents(Handlers);
            for (var i = 0; i < Handlers.Count; i++)
                if (Handlers[i] is T && Handlers[i].isActiveAndEnabled) return comps;
        }
        return null;
    }

    /// <summary>Call T on every enabled handler of the nearest object from <paramref name="start"/> up that has one; returns that object.</summary>
    private static GameObject? Execute<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) ExecuteOn(target, data, call);
        return target;
    }

    /// <summary>Call T on the handlers of this object only (the one that took the press or the drag).</summary>
    private static void ExecuteOn<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        // A fresh list: a handler may raise pointer events of its own.
        var list = new List<Component>(2);
        target.GetComponents(list);
        foreach (var c in list)
            if (c is T h && c.isActiveAndEnabled) call(h, data);
    }
}
