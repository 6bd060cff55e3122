using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Engine.Drawing;

/// <summary>Something drawn in design units over the world (the UI), after every renderer.</summary>
public interface IDrawOverlay
{
    void Draw(IRenderer renderer);
}

/// <summary>What a renderer needs of the camera to draw itself and to tell whether it is in view.</summary>
internal readonly struct DrawContext(Matrix3x2 worldToScreen, float unitScale, RectF view)
{
    public readonly Matrix3x2 WorldToScreen = worldToScreen;
    /// <summary>Design units per world unit.</summary>
    public readonly float UnitScale = unitScale;
    /// <summary>The camera's viewport in design units.</summary>
    public readonly RectF View = view;

    public Vector2 ToScreen(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreen);

    /// <summary>Whether a circle around a screen point reaches into the view.</summary>
    public bool InView(Vector2 screen, float radius) =>
        screen.X + radius >= View.X && screen.X - radius <= View.Right
        && screen.Y + radius >= View.Y && screen.Y - radius <= View.Bottom;
}

/// <summary>What the pass needs to draw a plain sprite without touching its objects, kept beside it in its bucket.
/// The sprite's own numbers stay until the sprite changes; the placement is read again from <see cref="Follow"/>
/// whenever that transform's version moved on (<see cref="ReadPlacement"/>), without the renderer.</summary>
internal struct DrawRecord
{
    /// <summary>The transform a plain record's placement was read from, and its version then.</summary>
    public Transform? Follow;
    public int Version;
    public TextureHandle Texture;
    /// <summary>Texture rectangle, unflipped.</summary>
    public RectF Source;
    /// <summary>World position of the pivot.</summary>
    public Vector2 Position;
    /// <summary>The sprite's size and its distance from the pivot to the farthest corner, unscaled.</summary>
    public Vector2 BaseSize;
    public float BaseReach;
    /// <summary>World size, scale applied.</summary>
    public Vector2 Size;
    public Vector2 Pivot;
    /// <summary>World distance from the pivot to the farthest corner.</summary>
    public float Reach;
    /// <summary>Clockwise on screen.</summary>
    public float Degrees;
    public Color32 Color;
    public bool FlipX, FlipY;
    /// <summary>The source drawn mirrored: the flip against the sign of the world scale.</summary>
    public bool MirrorX, MirrorY;
    /// <summary>Drawn from this record; otherwise the renderer draws itself.</summary>
    public bool Plain;
    public bool Visible;

    public void ReadPlacement()
    {
        var follow = Follow!;
        follow.GetPlacement(out var p, out var s, out var angle);
        Version = follow.placementVersion;
        var ax = MathF.Abs(s.X);
        var ay = MathF.Abs(s.Y);
        MirrorX = FlipX ^ (s.X < 0);
        MirrorY = FlipY ^ (s.Y < 0);
        Position = new Vector2(p.X, p.Y);
        Size = new Vector2(BaseSize.X * ax, BaseSize.Y * ay);
        Reach = BaseReach * MathF.Max(ax, ay);
        Degrees = -angle;
    }
}

/// <summary>
/// The live renderers in draw order: one bucket per (sorting layer, sorting order), the buckets kept
/// sorted, each bucket in enable order. Enabling appends to its bucket, disabling leaves a hole that the
/// next draw closes, and a change of sorting keys moves one renderer: nothing is ever re-sorted.
/// </summary>
internal static class RendererRegistry
{
    private static readonly List<RenderBucket> Buckets = new();
    private static readonly Dictionary<long, RenderBucket> ByKey = new();
    private static readonly List<Camera2D> Cameras = new();
    private static readonly List<IDrawOverlay> Overlays = new();
    private static long s_sequence;
    private static int s_count;

    public static Camera2D? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;
    public static int Count => s_count;
    public static List<RenderBucket> BucketList => Buckets;
    public static List<IDrawOverlay> OverlayList => Overlays;

    public static void Add(Renderer2D r)
    {
        if (r.inBucket) return;
        r.sequence = ++s_sequence;
        Place(r);
    }

    public static void Remove(Renderer2D r)
    {
        if (!r.inBucket) return;
        r.bucket!.Remove(r);
        s_count--;
    }

    /// <summary>The sorting keys changed: move to the new bucket, keeping the enable order among ties.</summary>
    public static void Resort(Renderer2D r)
    {
        if (!r.inBucket) return;
        var bucket = r.bucket!;
        if (bucket.Layer == r.sortingLayer && bucket.Order == r.sortingOrder) return;
        bucket.Remove(r);
        s_count--;
        Place(r);
    }

    private static void Place(Renderer2D r)
    {
        var key = ((long)r.sortingLayer << 32) | (uint)(r.sortingOrder ^ int.MinValue);
        if (!ByKey.TryGetValue(key, out var bucket))
        {
            bucket = new RenderBucket(r.sortingLayer, r.sortingOrder);
            ByKey.Add(key, bucket);
            var at = Buckets.BinarySearch(bucket, RenderBucket.Comparer);
            Buckets.Insert(~at, bucket);
        }
        bucket.Insert(r);
        s_count++;
    }

    public static void AddCamera(Camera2D c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    public static void RemoveCamera(Camera2D c) => Cameras.Remove(c);

    public static void Reset()
    {
        foreach (var b in Buckets) b.Clear();
        Buckets.Clear();
        ByKey.Clear();
        Cameras.Clear();
        Overlays.Clear();
        s_count = 0;
    }
}

/// <summary>The renderers of one sorting layer and order, in enable order, with holes where some left.</summary>
internal sealed class RenderBucket(int layer, int order)
{
    public static readonly IComparer<RenderBucket> Comparer = Comparer<RenderBucket>.Create(static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order));

    public readonly int Layer = layer;
    public readonly int Order = order;
    private Renderer2D?[] _items = new Renderer2D?[8];
    private DrawRecord[] _records = new DrawRecord[8];
    private int _slots;
    private int _holes;

    public int SlotCount => _slots;

    /// <summary>Room for slots before the arrays grow (tests watch it stay put).</summary>
    internal int Capacity => _items.Length;
    public Renderer2D? this[int slot] => _items[slot];
    /// <summary>The records of every slot, holes included (a hole's record is not plain).</summary>
    public Span<DrawRecord> Records => _records.AsSpan(0, _slots);
    public bool VisibleAt(int slot) => _records[slot].Visible;

    public void Refill(int slot)
    {
        ref var record = ref _records[slot];
        var visible = record.Visible;
        _items[slot]!.FillRecord(ref record);
        record.Visible = visible;
    }

    private void Grow()
    {
        Array.Resize(ref _items, _items.Length * 2);
        Array.Resize(ref _records, _items.Length);
    }

    public void Insert(Renderer2D r)
    {
        r.bucket = this;
        // The tail is never a hole (removals trim it), so the last slot holds the newest renderer.
        if (_slots == 0 || _items[_slots - 1]!.sequence < r.sequence)
        {
            // Holes are closed before the arrays grow: renderers switched off and on again never make them grow.
            if (_slots == _items.Length) Compact();
            if (_slots == _items.Length) Grow();
            r.bucketSlot = _slots;
            _items[_slots] = r;
            _records[_slots] = default;
            r.FillRecord(ref _records[_slots]);
            _slots++;
            return;
        }
        // An older renderer moving in from another bucket goes back to its place in the enable order.
        Compact();
        var lo = 0;
        var hi = _slots;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_items[mid]!.sequence < r.sequence) lo = mid + 1;
            else hi = mid;
        }
        if (_slots == _items.Length) Grow();
        Array.Copy(_items, lo, _items, lo + 1, _slots - lo);
        Array.Copy(_records, lo, _records, lo + 1, _slots - lo);
        _items[lo] = r;
        _records[lo] = default;
        r.FillRecord(ref _records[lo]);
        _slots++;
        for (var i = lo; i < _slots; i++) _items[i]!.bucketSlot = i;
    }

    public void Remove(Renderer2D r)
    {
        var slot = r.bucketSlot;
        _items[slot] = null;
        _records[slot] = default;
        r.bucket = null;
        r.bucketSlot = -1;
        _holes++;
        if (slot == _slots - 1) TrimTail();
    }

    /// <summary>Close the holes when they are many; the draw pass calls it before walking the bucket.</summary>
    public void CompactIfSparse()
    {
        if (_holes > 16 && _holes * 2 > _slots) Compact();
        else TrimTail();
    }

    private void TrimTail()
    {
        while (_slots > 0 && _items[_slots - 1] is null)
        {
            _slots--;
            _holes--;
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _slots; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.bucketSlot = write;
            _records[write] = _records[read];
            _items[write++] = item;
        }
        Array.Clear(_items, write, _slots - write);
        Array.Clear(_records, write, _slots - write);
        _slots = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _slots; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            r.bucket = null;
            r.bucketSlot = -1;
        }
        Array.Clear(_items, 0, _slots);
        Array.Clear(_records, 0, _slots);
        _slots = 0;
        _holes = 0;
    }
}

/// <summary>Draws one frame: the main camera's renderers in sorting order (those out of view are skipped
/// and marked unseen), then the overlays.</summary>
public sealed class DrawPass
{
    /// <summary>
    /// Whether the world's renderers are walked. A headless session nobody looks at (the bot's battles, the battle at
    /// scale) turns it off: then no renderer is tested against the view, <see cref="Renderer2D.isVisible"/>
    /// keeps what the last walk said and nothing is submitted. The overlays are drawn either way, since the canvases
    /// lay out their texts and place their hit areas as they are walked.
    /// </summary>
    public bool DrawsWorld { get; set; } = true;

    /// <summary>Add something drawn over the world each frame, in the order added.</summary>
    public static void AddOverlay(IDrawOverlay overlay)
    {
        if (!RendererRegistry.OverlayList.Contains(overlay)) RendererRegistry.OverlayList.Add(overlay);
    }

    public static void RemoveOverlay(IDrawOverlay overlay) => RendererRegistry.OverlayList.Remove(overlay);

    /// <summary>Renderers in view and submitted in the last frame.</summary>
    public int LastSubmitted { get; private set; }

    /// <summary>Live renderers in the last frame, in view or not.</summary>
    public int LastLive { get; private set; }

    // A run of plain sprites goes to the renderer in pieces of this many: one call per piece, and the piece stays
    // in the first cache between the pass writing it and the backend reading it.
    private const int RunLength = 128;
    private readonly SpriteDraw[] _run = new SpriteDraw[RunLength];

    internal void Run(IRenderer renderer)
    {
        var camera = Camera2D.main;
        renderer.BeginFrame(camera?.backgroundColor ?? Color32.Black);
        var submitted = 0;
        if (camera is not null && DrawsWorld)
        {
            renderer.SetTransform(Matrix3x2.Identity);
            var viewport = camera.viewport;
            var context = new DrawContext(camera.worldToScreenMatrix, camera.pixelsPerWorldUnit, viewport);
            renderer.PushClip(viewport);
            var buckets = RendererRegistry.BucketList;
            for (var b = 0; b < buckets.Count; b++)
            {
                var bucket = buckets[b];
                bucket.CompactIfSparse();
                submitted += DrawBucket(renderer, context, bucket);
            }
            renderer.PopClip();
        }
        var overlays = RendererRegistry.OverlayList;
        for (var i = 0; i < overlays.Count; i++) overlays[i].Draw(renderer);
        renderer.EndFrame();
        LastSubmitted = submitted;
        LastLive = RendererRegistry.Count;
    }

    /// <summary>
    /// One bucket in order: a plain sprite's record reads its placement again when its transform's version moved on,
    /// then is culled and packed without the renderer, and the packed sprites go over a run at a time; a renderer
    /// that draws itself first sends the run before it, so the order stays the bucket's. The loop makes no call but
    /// for a moved record, so the loads of the transforms' versions overlap.
    /// </summary>
    private int DrawBucket(IRenderer renderer, in DrawContext context, RenderBucket bucket)
    {
        var records = bucket.Records;
        var run = _run;
        var packing = !renderer.DrawsNothing;
        var toScreen = context.WorldToScreen;
        var unit = context.UnitScale;
        var n = 0;
        var submitted = 0;
        for (var i = 0; i < records.Length; i++)
        {
            ref var record = ref records[i];
            if (!record.Plain)
            {
                // A hole, or a renderer that draws itself.
                var r = bucket[i];
                if (r is null) continue;
                if (n > 0) renderer.DrawSprites(run.AsSpan(0, n));
                n = 0;
                var drawn = r.Draw(renderer, context);
                record.Visible = drawn;
                if (drawn) submitted++;
                continue;
            }
            if (record.Follow!.placementVersion != record.Version) record.ReadPlacement();
            var screen = Vector2.Transform(record.Position, toScreen);
            var reach = record.Reach * unit;
            var seen = context.InView(screen, reach);
            record.Visible = seen;
            if (!seen) continue;
            submitted++;
            if (record.Color.A == 0 || !packing) continue;
            ref var draw = ref run[n];
            var w = record.Size.X * unit;
            var h = record.Size.Y * unit;
            var src = record.Source;
            // A negative source size mirrors the texture region.
            if (record.MirrorX) src = src with { W = -src.W };
            if (record.MirrorY) src = src with { H = -src.H };
            draw.Source = src;
            draw.Pivot = screen;
            draw.Size = new Vector2(w, h);
            draw.Origin = new Vector2(record.Pivot.X * w, (1f - record.Pivot.Y) * h);
            draw.Degrees = record.Degrees;
            draw.Tint = record.Color;
            draw.Texture = record.Texture;
            if (++n == RunLength)
            {
                renderer.DrawSprites(run);
                n = 0;
            }
        }
        if (n > 0) renderer.DrawSprites(run.AsSpan(0, n));
        return submitted;
    }
}
