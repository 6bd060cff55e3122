/*
 * Steps a list of frame work items once per Run and drops those that report they are finished.
 * Register feeds the list, both for R3 and for RunAt's one-shot actions. Items registered while
 * Run walks the list wait in _added and join after the pass, so their first step comes in a later
 * Run. Nothing locks, so registering and running belong on one thread.
 */
using Qorv.Engine.Diagnostics;
using R3;

namespace Qorv.Engine.Timing;

/// <summary>R3's frame source, stepped once per frame by the game loop (for EveryUpdate, TimerFrame, ...).</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;

    public override long GetFrameCount() => Time.frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    /// <summary>Run <paramref name="action"/> once, in the frame numbered <paramref name="frame"/> (or the next one run).</summary>
    internal void RunAt(int frame, Action action) => Register(new OneShot(frame, action));

    /// <summary>Step every registered item; those that are finished leave, keeping order.</summary>
    internal void Run()
    {
        var frame = GetFrameCount();
        _running = true;
        // Kept items slide down over finished ones, which holds their order without a second list:
        // if B of A, B, C finishes, C moves to index 1 and the last slot is cut.
        var write = 0;
        try
        {
            for (var read = 0; read < _items.Count; read++)
            {
                var item = _items[read];
                bool keep;
                try { keep = item.MoveNext(frame); }
                catch (Exception ex)
                {
                    // An item that throws is dropped, so the rest still get their step and the
                    // failure does not repeat every frame.
                    Log.Exception(ex);
                    keep = false;
                }
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
        }
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    internal void Reset()
    {
        _items.Clear();
        _added.Clear();
        _running = false;
    }

    private sealed class OneShot : IFrameRunnerWorkItem
    {
        private readonly int _frame;
        private readonly Action _action;

        public OneShot(int frame, Action action)
        {
            _frame = frame;
            _action = action;
        }

        public bool MoveNext(long frameCount)
        {
            if (frameCount < _frame) return true;
            _action();
            return false;
        }
    }
}
