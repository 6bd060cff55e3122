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
/// between runs each spins a short while on the run number (the next scan of the same step is near) and then
/// parks. <see cref="Run"/> hands the ranges out one at a time to whichever thread is free, the caller included, and
/// returns once every range is done, so the caller merges the ranges' outputs in their order whoever ran them; a
/// thread woken too late for any range is not waited for. Posting a run or a rouse takes no lock unless a thread is
/// parked, and the caller spins on the count of ranges left before it parks in its turn, so a step whose threads are
/// all awake hands off through plain memory. Nothing is allocated per run. An exception in a range stops the
/// ranges not yet started and is thrown again on the caller with the stack it was thrown with.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    // How long a thread spins for the next run before it parks: long enough to span the gap between one step's
    // scans (the crowd's merge and the wall push), short enough that a game which stops stepping, or whose steps
    // stop sharing, leaves its threads parked half a millisecond later.
    private static readonly long SpinTicks = Stopwatch.Frequency / 2000;
    // How long the caller spins for the last ranges before it parks: a range of a big step takes a tenth of a
    // millisecond or so; past this one is stuck (a thread descheduled) and the caller gives up its core.
    private static readonly long DoneSpinTicks = Stopwatch.Frequency / 2000;

    // The run's number, its ranges and the next range to hand out, in one word, so a thread that reads it late
    // can never take a range of one run with the count of another.
    private const int IndexBits = 24;
    private const long IndexMask = (1L << IndexBits) - 1;

    private readonly int _threads;
    private Thread[]? _workers;
    private IRangeWork? _work;
    private long _cursor;
    // Moves on at each rouse: a thread parked or spinning starts its spin afresh.
    private int _rouses;
    // The pool's threads park on this gate; those parked or about to park are counted first, so a waker that reads
    // none skips the lock.
    private readonly object _gate = new();
    private int _parked;
    // Ranges of the run not done yet; the caller parks on its gate, and says so first, once it has spun long enough.
    private int _left;
    private readonly object _doneGate = new();
    private int _callerParked;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _stopping;

    /// <summary>Called by a thread about to park (0 the caller), before and after it says so: tests hold a thread
    /// there to post work at that very moment.</summary>
    internal Action<int, bool>? parking;

    /// <summary>Ranges of the run under way not done yet, for tests that wait for the last to finish.</summary>
    internal int rangesLeft => Volatile.Read(ref _left);

    /// <param name="threads">Threads that share a run, the caller included; 1 or less runs every range on the caller.</param>
    public WorkerPool(int threads)
    {
        _threads = Math.Max(1, threads);
    }

    /// <summary>Threads that share a run, the caller included.</summary>
    public int threads => _threads;

    /// <summary>Wakes the parked threads to spin for a run about to come, so it does not wait for them to wake.</summary>
    public void Rouse()
    {
        if (_workers is null || _stopping) return;
        Interlocked.Increment(ref _rouses);
        WakeParked();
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
        var run = (_cursor >> (2 * IndexBits)) + 1;
        // A full fence: the run is posted before the parked count is read (the parking side counts itself first).
        Interlocked.Exchange(ref _cursor, (run << (2 * IndexBits)) | ((long)ranges << IndexBits));
        WakeParked();
        Take(0);
        WaitDone();
        var fault = _fault;
        _fault = null;
        fault?.Throw();
    }

    private Thread[] Start()
    {
        var workers = new Thread[_threads - 1];
        for (var i = 0; i < workers.Length; i++)
        {
            // Background threads: a process that never disposes its pool still exits.
            workers[i] = new Thread(Loop) { IsBackground = true, Name = "Qorv worker " + (i + 1) };
            workers[i].Start(i + 1);
        }
        return workers;
    }

    private void WakeParked()
    {
        if (Volatile.Read(ref _parked) == 0) return;
        lock (_gate) Monitor.PulseAll(_gate);
    }

    private void Loop(object? state)
    {
        var thread = (int)state!;
        var seen = 0L;
        var roused = 0;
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
            var rouses = Volatile.Read(ref _rouses);
            if (rouses != roused)
            {
                roused = rouses;
                since = Stopwatch.GetTimestamp();
                continue;
            }
            if (Stopwatch.GetTimestamp() - since < SpinTicks)
            {
                Thread.SpinWait(32);
                continue;
            }
            Park(thread, seen, roused);
            since = Stopwatch.GetTimestamp();
        }
    }

    // Counted parked before the run number and the rouses are read again under the gate: a waker either sees the
    // count and pulses, or posted before the count and so before the reads, which then see its post.
    private void Park(int thread, long seen, int roused)
    {
        parking?.Invoke(thread, false);
        Interlocked.Increment(ref _parked);
        parking?.Invoke(thread, true);
        lock (_gate)
        {
            while (!_stopping && Volatile.Read(ref _cursor) >> (2 * IndexBits) == seen && Volatile.Read(ref _rouses) == roused)
                Monitor.Wait(_gate);
        }
        Interlocked.Decrement(ref _parked);
    }

    private void WaitDone()
    {
        var since = Stopwatch.GetTimestamp();
        while (Volatile.Read(ref _left) != 0)
        {
            if (Stopwatch.GetTimestamp() - since < DoneSpinTicks)
            {
                Thread.SpinWait(8);
                continue;
            }
            // As with the pool's threads: said parked before the count is read again under the gate.
            parking?.Invoke(0, false);
            Interlocked.Exchange(ref _callerParked, 1);
            parking?.Invoke(0, true);
            lock (_doneGate)
            {
                while (Volatile.Read(ref _left) != 0) Monitor.Wait(_doneGate);
            }
            Volatile.Write(ref _callerParked, 0);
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
            // The count is a full fence before the caller's flag is read (the caller sets its flag first).
            if (Interlocked.Add(ref _left, -done) == 0 && Volatile.Read(ref _callerParked) != 0)
                lock (_doneGate) Monitor.PulseAll(_doneGate);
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
        lock (_gate) Monitor.PulseAll(_gate);
        if (_workers is not null)
            foreach (var worker in _workers) worker.Join();
    }
}
