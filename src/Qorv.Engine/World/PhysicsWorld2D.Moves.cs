using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Threading;

namespace Qorv.Engine.World;

// The moved colliders' refresh. From splitFrom moved colliders up it is shared out: the moved list is cut into
// ranges that the pool's threads run at once. A range works out, for each collider still queued, its new centre and
// cells, and applies at once a plain move (the collider itself unchanged, placed, not large, on an object without a
// parent, at the same scale): its centre, and its mark where its cells stay the same. It lists in order the rest: a
// crossing of cell edges with its new cells, anything else to refresh whole. The stepping thread then walks those
// lists range by range, in the moved list's order, through the serial refresh. What a range writes is its own slot's
// centre and mark, which nothing else in the refresh reads, so the cells' order, the marks and every float come out
// as on one thread.
// What a range reads is safe at once: a root transform's position and scale are its own fields (the read clears its
// told mark, as the serial refresh does), and a slot listed twice works out the same both times, since nothing a
// range writes changes what the next reads: both apply the same centre, or both are listed and the second finds the
// slot refreshed. A transform with a parent is left to the stepping thread: its read builds matrices up its chain.
public sealed partial class PhysicsWorld2D
{
    // What each range of a shared refresh left for the stepping thread, in its order.
    private MoveRange[] _moveRanges = [];
    private int _moveRangeCount;
    private MoveRefresh? _moveRefresh;

    private void UseMoves(int threads)
    {
        _moveRefresh ??= new MoveRefresh(this);
        _moveRanges = new MoveRange[threads == 1 ? 1 : threads * RangesPerThread];
        for (var i = 0; i < _moveRanges.Length; i++) _moveRanges[i] = new MoveRange();
    }

    /// <summary>A query comes soon: when enough colliders have moved for its refresh to be shared out, the pool's
    /// parked threads start waking for it now rather than when it is posted.</summary>
    public void ExpectQuery()
    {
        if (_pool is { threads: > 1 } pool && _movedCount >= splitFrom) pool.Expect();
    }

    /// <summary>Bring every moved collider up to date (queries and steps do it themselves).</summary>
    public void SyncTransforms()
    {
        var threads = _pool?.threads ?? 1;
        if (threads > 1 && _movedCount >= splitFrom && _movedCount > 1) RefreshShared();
        else RefreshQueued();
        _movedCount = 0;
    }

    private void RefreshQueued()
    {
        // Index loop: refreshing reads transforms, which never queue more.
        for (var i = 0; i < _movedCount; i++)
        {
            LoadMovedAhead(i, _movedCount);
            var slot = _moved[i];
            ref var mark = ref _moveMarks[slot];
            if (mark != Queued) continue;
            mark = Live;
            Refresh(slot);
        }
    }

    private void RefreshShared()
    {
        _moveRangeCount = Math.Min(_movedCount, _moveRanges.Length);
        // Room for a whole range's entries, made here: nothing grows on a pool thread.
        var room = (_movedCount + _moveRangeCount - 1) / _moveRangeCount;
        for (var r = 0; r < _moveRangeCount; r++) _moveRanges[r].MakeRoom(room);
        _pool!.Run(_moveRefresh!, _moveRangeCount);
        for (var r = 0; r < _moveRangeCount; r++)
        {
            var range = _moveRanges[r];
            var left = range.left;
            for (var k = 0; k < range.count; k++)
            {
                LoadLeftAhead(left, k, range.count);
                ref var entry = ref left[k];
                ref var mark = ref _moveMarks[entry.slot];
                if (mark != Queued) continue;
                mark = Live;
                if (entry.whole) Refresh(entry.slot);
                else Rebucket(entry.slot, ref _proxies[entry.slot], entry.minX, entry.minY, entry.maxX, entry.maxY);
            }
        }
    }

    // A crossing's cells hang off the grid's window, a cell and its items: each is loaded a little ahead of the next,
    // the first cell it leaves (where its old bounds start) and the last it enters.
    private const int EntryAhead = 6, CellAhead = 4, ItemsAhead = 2;

    private void LoadLeftAhead(LeftMove[] left, int k, int count)
    {
        if (k + ProxyAhead < count) Prefetch.EntryLines(ref _proxies[left[k + ProxyAhead].slot]);
        if (k + EntryAhead < count) LoadCells(ref left[k + EntryAhead], 0);
        if (k + CellAhead < count) LoadCells(ref left[k + CellAhead], 1);
        if (k + ItemsAhead < count) LoadCells(ref left[k + ItemsAhead], 2);
    }

    private void LoadCells(ref LeftMove entry, int stage)
    {
        if (entry.whole) return;
        ref var p = ref _proxies[entry.slot];
        var cells = _grids[p.layer]!.cells;
        if (stage == 0)
        {
            cells.LoadEntry(p.minX, p.minY);
            cells.LoadEntry(entry.maxX, entry.maxY);
        }
        else
        {
            cells.LoadCell(p.minX, p.minY, stage == 2);
            cells.LoadCell(entry.maxX, entry.maxY, stage == 2);
        }
    }

    private int MoveRangeStart(int range) => (int)((long)range * _movedCount / _moveRangeCount);

    /// <summary>One range of the moved list, on any thread: plain moves applied, the rest listed.</summary>
    private void RefreshRange(int start, int end, MoveRange found)
    {
        found.count = 0;
        for (var i = start; i < end; i++)
        {
            LoadMovedAhead(i, end);
            var slot = _moved[i];
            if (_moveMarks[slot] != Queued) continue;
            ref var p = ref _proxies[slot];
            var t = p.transform!;
            if (p.changed || !p.placed || p.large || t.parent is not null)
            {
                found.Whole(slot);
                continue;
            }
            var s = t.localScale;
            if (s != p.scale)
            {
                found.Whole(slot);
                continue;
            }
            var center = CenterAt(ref p, t.position, s);
            var (minX, minY, maxX, maxY) = CellsAt(center, p.extents);
            if (Large(minX, minY, maxX, maxY))
            {
                found.Whole(slot);
                continue;
            }
            p.center = center;
            _shapes[slot].center = center;
            if (minX == p.minX && minY == p.minY && maxX == p.maxX && maxY == p.maxY) _moveMarks[slot] = Live;
            else found.Cross(slot, minX, minY, maxX, maxY);
        }
    }

    // The moved colliders' proxies are scattered over the slots and their transforms over the heap: a proxy some way
    // ahead starts loading, with the packed shape its centre is written to, and the transform of one nearer, whose
    // proxy has arrived by then.
    private const int ProxyAhead = 8, TransformAhead = 4;

    private void LoadMovedAhead(int i, int end)
    {
        if (i + ProxyAhead < end)
        {
            var slot = _moved[i + ProxyAhead];
            // A proxy spans two lines.
            Prefetch.EntryLines(ref _proxies[slot]);
            Prefetch.Entry(ref _shapes[slot]);
        }
        if (i + TransformAhead < end) Prefetch.Lines(_proxies[_moved[i + TransformAhead]].transform);
    }

    private static Vector2 CenterAt(ref Proxy p, Vector3 pos, Vector3 s)
        => new(pos.X + p.offset.X * s.X, pos.Y + p.offset.Y * s.Y);

    // The cells a shape at this centre covers; the shared and the serial refresh must agree on them to the bit.
    private (int minX, int minY, int maxX, int maxY) CellsAt(Vector2 center, Vector2 extents)
        => (Floor(center.X - extents.X), Floor(center.Y - extents.Y), Floor(center.X + extents.X), Floor(center.Y + extents.Y));

    private static bool Large(int minX, int minY, int maxX, int maxY) => (long)(maxX - minX + 1) * (maxY - minY + 1) > LargeCells;

    private void Refresh(int slot)
    {
        ref var p = ref _proxies[slot];
        var t = p.transform!;
        var pos = t.position;
        // An object without a parent has its own scale as its world scale: read so, its matrix stays unbuilt.
        var s = t.parent is null ? t.localScale : t.lossyScale;
        // A move alone reads only the transform: the collider is looked at again after a change of its own, of its
        // layer or body, or of the scale.
        if (p.changed || !p.placed || s != p.scale) Describe(slot, ref p, s);
        p.center = CenterAt(ref p, pos, s);
        ref var shape = ref _shapes[slot];
        shape.center = p.center;
        var (minX, minY, maxX, maxY) = CellsAt(p.center, p.extents);
        var large = Large(minX, minY, maxX, maxY);
        if (p.placed && !p.large && !large)
        {
            if (minX == p.minX && minY == p.minY && maxX == p.maxX && maxY == p.maxY) return;
            Rebucket(slot, ref p, minX, minY, maxX, maxY);
            return;
        }
        if (p.placed && p.large && large) return;
        Unplace(slot, ref p);
        p.minX = minX;
        p.minY = minY;
        p.maxX = maxX;
        p.maxY = maxY;
        shape.minX = minX;
        shape.minY = minY;
        p.large = large;
        p.placed = true;
        if (large)
        {
            p.largePos = _largeCount;
            Push(ref _large, ref _largeCount, slot);
            return;
        }
        GrowUsed(minX, minY, maxX, maxY);
        var grid = _grids[p.layer] ??= new LayerGrid(_cellPool);
        grid.Join(slot, ref p);
        _gridLayers |= 1 << p.layer;
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
            grid.cells.Add(x, y, slot);
    }

    /// <summary>A collider that crossed a cell edge leaves only the cells it no longer covers and enters only the
    /// new ones; it keeps its place among its layer's members.</summary>
    private void Rebucket(int slot, ref Proxy p, int minX, int minY, int maxX, int maxY)
    {
        var cells = _grids[p.layer]!.cells;
        for (var y = p.minY; y <= p.maxY; y++)
        for (var x = p.minX; x <= p.maxX; x++)
            if (x < minX || x > maxX || y < minY || y > maxY) cells.Remove(x, y, slot);
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
            if (x < p.minX || x > p.maxX || y < p.minY || y > p.maxY) cells.Add(x, y, slot);
        p.minX = minX;
        p.minY = minY;
        p.maxX = maxX;
        p.maxY = maxY;
        _shapes[slot].minX = minX;
        _shapes[slot].minY = minY;
        GrowUsed(minX, minY, maxX, maxY);
    }

    /// <summary>The grid as text: each slot's mark, place and centre bits, the large list, and each layer's members and
    /// cells with their items in order. Only for tests that compare the grids two thread counts made.</summary>
    internal string Picture()
    {
        var text = new System.Text.StringBuilder();
        for (var slot = 0; slot < _proxyHighWater; slot++)
        {
            ref var p = ref _proxies[slot];
            text.Append($"{slot}:{_moveMarks[slot]} {p.placed} {p.large} {BitConverter.SingleToInt32Bits(p.center.X)} ")
                .Append($"{BitConverter.SingleToInt32Bits(p.center.Y)} {BitConverter.SingleToInt32Bits(_shapes[slot].center.X)} ")
                .Append($"{p.minX},{p.minY},{p.maxX},{p.maxY} {p.layer} {p.scale}\n");
        }
        text.Append("large ").AppendJoin(',', _large.AsSpan(0, _largeCount).ToArray()).Append('\n');
        for (var layer = 0; layer < 32; layer++)
        {
            if (_grids[layer] is not { } grid) continue;
            text.Append($"layer {layer} ").AppendJoin(',', grid.members.AsSpan(0, grid.count).ToArray()).Append('\n');
            for (var y = _usedMinY; y <= _usedMaxY; y++)
            for (var x = _usedMinX; x <= _usedMaxX; x++)
                if (grid.cells.Find(x, y) is { count: > 0 } cell)
                    text.Append($"{x},{y}: ").AppendJoin(',', cell.items.AsSpan(0, cell.count).ToArray()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A moved collider a range left to the stepping thread: its new cells, or none to refresh it whole.</summary>
    private struct LeftMove
    {
        public int slot;
        public bool whole;
        public int minX, minY, maxX, maxY;
    }

    /// <summary>What one range of a shared refresh left, in the moved list's order.</summary>
    private sealed class MoveRange
    {
        public LeftMove[] left = new LeftMove[64];
        public int count;
        public LinePad pad = default;

        public void MakeRoom(int room)
        {
            if (left.Length < room) left = new LeftMove[(int)BitOperations.RoundUpToPowerOf2((uint)room)];
        }

        public void Whole(int slot) => left[count++] = new LeftMove { slot = slot, whole = true };

        public void Cross(int slot, int minX, int minY, int maxX, int maxY)
            => left[count++] = new LeftMove { slot = slot, minX = minX, minY = minY, maxX = maxX, maxY = maxY };
    }

    /// <summary>The refresh of one range of the moved list.</summary>
    private sealed class MoveRefresh(PhysicsWorld2D world) : IRangeWork
    {
        public void Run(int range, int thread)
            => world.RefreshRange(world.MoveRangeStart(range), world.MoveRangeStart(range + 1), world._moveRanges[range]);
    }
}
