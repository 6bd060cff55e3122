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
/// A few threads of our own that share a step's read-only scans. They start at the first run that needs them and
/// then wait parked between runs. <see cref="Run"/> hands the ranges out one at a time to whichever thread is free,
/// the caller included, and returns once every range is done, so the caller merges the ranges' outputs in their
/// order whoever ran them; a thread woken too late for any range is not waited for, only the next run waits until
/// it is back. Nothing is allocated per run. An exception in a range stops the ranges not yet started and is thrown
/// again on the caller with the stack it was thrown with.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly int _threads;
    private Thread[]? _workers;
    private readonly Signal[] _go;
    private readonly Signal _done = new();
    private IRangeWork? _work;
    private int _ranges;
    private int _next;
    // Ranges of the run not done yet, and pool threads not yet back from it.
    private int _left;
    private int _running;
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
        _workers ??= Start();
        var spin = new SpinWait();
        while (Volatile.Read(ref _running) != 0) spin.SpinOnce();
        _work = work;
        _ranges = ranges;
        _left = ranges;
        _next = 0;
        _running = _go.Length;
        _done.Reset();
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
        while (true)
        {
            go.Wait();
            // Set again only after this thread has counted itself done below.
            go.Reset();
            if (_stopping) return;
            Take(thread);
            Interlocked.Decrement(ref _running);
        }
    }

    private void Take(int thread)
    {
        var work = _work!;
        for (var r = Interlocked.Increment(ref _next) - 1; r < _ranges; r = Interlocked.Increment(ref _next) - 1)
        {
            var done = 1;
            try
            {
                work.Run(r, thread);
            }
            catch (Exception ex)
            {
                // Carried to the caller, which throws it; the first one wins. No further range starts: those left
                // count as done with this one.
                Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(ex), null);
                done += Math.Max(0, _ranges - Interlocked.Exchange(ref _next, _ranges));
            }
            if (Interlocked.Add(ref _left, -done) == 0) _done.Set();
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
