using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Drawing;

/// <summary>Something drawn in design units over the world (the UI), after every renderer.</summary>
public interface IDrawOverlay
{
    void Draw(IRenderer renderer);
}

/// <summary>
/// The live renderers and cameras, kept up to date by their enable and disable hooks. The renderer
/// list is sorted only when something joined, left or changed its sorting keys.
/// </summary>
internal static class RendererRegistry
{
    private static readonly List<Renderer2D> Live = new();
    private static readonly List<Camera2D> Cameras = new();
    private static readonly List<IDrawOverlay> Overlays = new();
    private static readonly SortComparer Comparer = new();
    private static long s_sequence;
    private static bool s_unsorted;

    public static Camera2D? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;
    public static int Count => Live.Count;
    public static Renderer2D Get(int i) => Live[i];
    public static List<IDrawOverlay> OverlayList => Overlays;

    public static void Add(Renderer2D r)
    {
        if (r.slot >= 0 && r.slot < Live.Count && Live[r.slot] == r) return;
        r.sequence = ++s_sequence;
        r.slot = Live.Count;
        Live.Add(r);
        s_unsorted = true;
    }

    public static void Remove(Renderer2D r)
    {
        var slot = r.slot;
        if (slot < 0 || slot >= Live.Count || Live[slot] != r) return;
        // Swap out in O(1); the next sort restores the order.
        var last = Live.Count - 1;
        if (slot != last)
        {
            Live[slot] = Live[last];
            Live[slot].slot = slot;
            s_unsorted = true;
        }
        Live.RemoveAt(last);
        r.slot = -1;
    }

    public static void MarkUnsorted(Renderer2D r)
    {
        if (r.slot >= 0) s_unsorted = true;
    }

    public static void SortIfNeeded()
    {
        if (!s_unsorted) return;
        Live.Sort(Comparer);
        for (var i = 0; i < Live.Count; i++) Live[i].slot = i;
        s_unsorted = false;
    }

    public static void AddCamera(Camera2D c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    public static void RemoveCamera(Camera2D c) => Cameras.Remove(c);

    public static void Reset()
    {
        foreach (var r in Live) r.slot = -1;
        Live.Clear();
        Cameras.Clear();
        Overlays.Clear();
        s_unsorted = false;
    }

    private sealed class SortComparer : IComparer<Renderer2D>
    {
        public int Compare(Renderer2D? x, Renderer2D? y)
        {
            var c = x!.sortingLayer.CompareTo(y!.sortingLayer);
            if (c != 0) return c;
            c = x.sortingOrder.CompareTo(y.sortingOrder);
            return c != 0 ? c : x.sequence.CompareTo(y.sequence);
        }
    }
}

/// <summary>Draws one frame: the main camera's renderers in sorting order, then the overlays.</summary>
public sealed class DrawPass
{
    /// <summary>Add something drawn over the world each frame, in the order added.</summary>
    public static void AddOverlay(IDrawOverlay overlay)
    {
        if (!RendererRegistry.OverlayList.Contains(overlay)) RendererRegistry.OverlayList.Add(overlay);
    }

    public static void RemoveOverlay(IDrawOverlay overlay) => RendererRegistry.OverlayList.Remove(overlay);

    /// <summary>Renderers submitted in the last frame.</summary>
    public int LastSubmitted { get; private set; }

    internal void Run(IRenderer renderer)
    {
        RendererRegistry.SortIfNeeded();
        var camera = Camera2D.main;
        renderer.BeginFrame(camera?.backgroundColor ?? Color32.Black);
        var submitted = 0;
        if (camera is not null)
        {
            var identity = Matrix3x2.Identity;
            renderer.SetTransform(identity);
            var matrix = camera.worldToScreenMatrix;
            var scale = camera.pixelsPerWorldUnit;
            var viewport = camera.viewport;
            renderer.PushClip(viewport);
            var count = RendererRegistry.Count;
            for (var i = 0; i < count; i++)
            {
                RendererRegistry.Get(i).Draw(renderer, matrix, scale);
                submitted++;
            }
            renderer.PopClip();
        }
        var overlays = RendererRegistry.OverlayList;
        for (var i = 0; i < overlays.Count; i++) overlays[i].Draw(renderer);
        renderer.EndFrame();
        LastSubmitted = submitted;
    }
}
