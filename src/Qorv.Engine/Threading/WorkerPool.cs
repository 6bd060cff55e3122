using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Qorv.Engine.Threading;

/// <summary>Work cut into numbered ranges that may run at once on different threads: a range reads what every
/// range shares and writes only what is its own (its output, the scratch of the thread running it).</summary>
public interface IRangeWork
{
    /// <summary>Runs one range; <paramref name="thread"/> is 0 on the calling thread, 1 and up on the pool's.</summary>
    void Run(int range, int thread);
}

/// <summary>
/// A few threads of our own that share a step's read-only scans. They start at the first run that needs them;
/// between runs each spins a short while (the next scan of the same step is near) and then waits parked.
/// <see cref="Run"/> hands the ranges out one at a time to whichever thread is free, the caller included, and
/// returns once every range is done, so the caller merges the ranges' outputs in their order whoever ran them; a
/// thread woken too late for any range is not waited for. Nothing is allocated per run. An exception in a range
/// stops the ranges not yet started and is thrown again on the caller with the stack it was thrown with.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    // How long a thread spins for the next run before it parks.
    private static readonly long SpinTicks = Stopwatch.Frequency / 2000;

    // The run's number, its ranges and the next range to hand out, in one word, so a thread that reads it late
    // can never take a range of one run with the count of another.
    private const int IndexBits = 24;
    private const long IndexMask = (1L << IndexBits) - 1;

    private readonly int _threads;
    private Thread[]? _workers;
    private readonly Signal[] _go;
    private readonly Signal _done = new();
    private IRangeWork? _work;
    private long _cursor;
    // Ranges of the run not done yet.
    private int _left;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _stopping;

    /// <param name="threads">Threads that share a run, the caller included; 1 or less runs every range on the caller.</param>
    public WorkerPool(int threads)
    {
        _threads = Math.Max(1, threads);
        _go = new Signal[_threads - 1];
        for (var i = 0; i < _go.Length; i++) _go[i] = new Signal();
    }

    /// <summary>Threads that share a run, the caller included.</summary>
    public int threads => _threads;

    /// <summary>Wakes the parked threads to spin for a run about to come, so it does not wait for them to wake.</summary>
    public void Rouse()
    {
        if (_workers is null || _stopping) return;
        for (var i = 0; i < _go.Length; i++) _go[i].Set();
    }

    /// <summary>Runs ranges 0 to <paramref name="ranges"/> - 1 of the work and returns when all have run.</summary>
    public void Run(IRangeWork work, int ranges)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (ranges <= 0) return;
        if (_threads == 1 || ranges == 1)
        {
            for (var r = 0; r < ranges; r++) work.Run(r, 0);
            return;
        }
        if (ranges > IndexMask) throw new ArgumentOutOfRangeException(nameof(ranges), "Too many ranges for one run");
        _workers ??= Start();
        _work = work;
        _left = ranges;
        _done.Reset();
        var run = (_cursor >> (2 * IndexBits)) + 1;
        Volatile.Write(ref _cursor, (run << (2 * IndexBits)) | ((long)ranges << IndexBits));
        for (var i = 0; i < _go.Length; i++) _go[i].Set();
        Take(0);
        _done.Wait();
        var fault = _fault;
        _fault = null;
        fault?.Throw();
    }

    private Thread[] Start()
    {
        var workers = new Thread[_go.Length];
        for (var i = 0; i < workers.Length; i++)
        {
            // Background threads: a process that never disposes its pool still exits.
            workers[i] = new Thread(Loop) { IsBackground = true, Name = "Qorv worker " + (i + 1) };
            workers[i].Start(i + 1);
        }
        return workers;
    }

    private void Loop(object? state)
    {
        var thread = (int)state!;
        var go = _go[thread - 1];
        var seen = 0L;
        var since = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            var run = Volatile.Read(ref _cursor) >> (2 * IndexBits);
            if (run != seen)
            {
                seen = run;
                Take(thread);
                since = Stopwatch.GetTimestamp();
                continue;
            }
            if (Stopwatch.GetTimestamp() - since < SpinTicks)
            {
                Thread.SpinWait(32);
                continue;
            }
            // Reset, then the run number read once more, so a run posted meanwhile is either seen or wakes it.
            go.Reset();
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref _cursor) >> (2 * IndexBits) == seen && !_stopping) go.Wait();
            since = Stopwatch.GetTimestamp();
        }
    }

    private void Take(int thread)
    {
        while (true)
        {
            var cursor = Volatile.Read(ref _cursor);
            var index = (int)(cursor & IndexMask);
            var ranges = (int)((cursor >> IndexBits) & IndexMask);
            if (index >= ranges) return;
            if (Interlocked.CompareExchange(ref _cursor, cursor + 1, cursor) != cursor) continue;
            // The run cannot end, nor its work change, before this range is counted done.
            var done = 1;
            try
            {
                _work!.Run(index, thread);
            }
            catch (Exception ex)
            {
                // Carried to the caller, which throws it; the first one wins. No further range starts: those left
                // count as done with this one.
                Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(ex), null);
                done += Close();
            }
            if (Interlocked.Add(ref _left, -done) == 0) _done.Set();
        }
    }

    /// <summary>Hands out no further range of the run; returns how many were left.</summary>
    private int Close()
    {
        while (true)
        {
            var cursor = Volatile.Read(ref _cursor);
            var index = (int)(cursor & IndexMask);
            var ranges = (int)((cursor >> IndexBits) & IndexMask);
            if (index >= ranges) return 0;
            if (Interlocked.CompareExchange(ref _cursor, cursor + (ranges - index), cursor) == cursor) return ranges - index;
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        foreach (var go in _go) go.Set();
        if (_workers is not null)
            foreach (var worker in _workers) worker.Join();
    }

    /// <summary>A flag a thread waits for: it spins a little, then sleeps on a gate made with the flag, so no wait
    /// allocates (an event's lock made at its first sleep would, mid-battle).</summary>
    private sealed class Signal
    {
        private readonly object _gate = new();
        private volatile bool _set;

        public void Set()
        {
            lock (_gate)
            {
                _set = true;
                Monitor.PulseAll(_gate);
            }
        }

        public void Reset() => _set = false;

        public void Wait()
        {
            var spin = new SpinWait();
            while (!_set && !spin.NextSpinWillYield) spin.SpinOnce();
            if (_set) return;
            lock (_gate)
                while (!_set) Monitor.Wait(_gate);
        }
    }
}
