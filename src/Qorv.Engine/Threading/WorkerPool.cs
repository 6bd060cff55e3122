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
/// the caller included, and returns once all are done, so the caller merges the ranges' outputs in their order
/// whoever ran them. Nothing is allocated per run. An exception in a range stops the ranges not yet started and is
/// thrown again on the caller with the stack it was thrown with.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly int _threads;
    private Thread[]? _workers;
    private readonly ManualResetEventSlim[] _go;
    private readonly ManualResetEventSlim _done = new(false);
    private IRangeWork? _work;
    private int _ranges;
    private int _next;
    private int _running;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _stopping;

    /// <param name="threads">Threads that share a run, the caller included; 1 or less runs every range on the caller.</param>
    public WorkerPool(int threads)
    {
        _threads = Math.Max(1, threads);
        _go = new ManualResetEventSlim[_threads - 1];
        for (var i = 0; i < _go.Length; i++) _go[i] = new ManualResetEventSlim(false);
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
        _work = work;
        _ranges = ranges;
        _next = 0;
        _running = _go.Length;
        _done.Reset();
        for (var i = 0; i < _go.Length; i++) _go[i].Set();
        Take(0);
        _done.Wait();
        _work = null;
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
            if (Interlocked.Decrement(ref _running) == 0) _done.Set();
        }
    }

    private void Take(int thread)
    {
        try
        {
            var work = _work!;
            for (var r = Interlocked.Increment(ref _next) - 1; r < _ranges; r = Interlocked.Increment(ref _next) - 1)
                work.Run(r, thread);
        }
        catch (Exception ex)
        {
            // Carried to the caller, which throws it; the first one wins and no further range starts.
            Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(ex), null);
            Interlocked.Exchange(ref _next, _ranges);
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        foreach (var go in _go) go.Set();
        if (_workers is not null)
            foreach (var worker in _workers) worker.Join();
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
