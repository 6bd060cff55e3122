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
/// between runs each spins a short while on the run number and then parks. A caller that knows more says so:
/// after <see cref="Rouse"/> (a step's scans are coming) they spin through the gaps between its scans, after
/// <see cref="Rest"/> (none until the next rouse) they park at once. <see cref="Run"/> hands the ranges out one at
/// a time to whichever thread is free, the caller included, and returns once every range is done, so the caller
/// merges the ranges' outputs in their order whoever ran them; a thread woken too late for any range is not waited
/// for. Posting a run or a rouse takes no lock unless a thread is parked, and the caller spins on the count of
/// ranges left before it parks in its turn, so a step whose threads are all awake hands off through plain memory.
/// Nothing is allocated per run. An exception in a range stops the ranges not yet started and is thrown again on
/// the caller with the stack it was thrown with.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    // How long a thread spins for the next run before it parks, unless roused: half a millisecond, as the next
    // scan is near if it comes at all.
    private static readonly long SpinTicks = Stopwatch.Frequency / 2000;
    // How long a roused thread spins without a run: a step's scans lie up to 2 ms apart at 1,000 enemies and
    // 2,000 bullets and up to 4.5 ms at 2,000 and 10,000 (the crowd's pushes applied, the walls, the colliders
    // moved); past this the step has ended without its rest (it threw) and the threads park.
    private static readonly long HoldTicks = Stopwatch.Frequency / 200;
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
    private volatile int _hold = Free;
    private const int Free = 0, Held = 1, Resting = 2;
    // Where each pool thread parks.
    private readonly Sleeper[] _sleepers;
    // Ranges of the run not done yet; the caller parks on its gate, and says so first, once it has spun long enough.
    private int _left;
    private readonly object _doneGate = new();
    private int _callerParked;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _stopping;

    /// <summary>Where a thread that parks is, for tests that hold it there to post work at that very moment.</summary>
    internal enum ParkStep { Parking, Asleep, Leaving }

    /// <summary>Called by a thread that parks (0 the caller) at each <see cref="ParkStep"/>; the caller has no
    /// leaving step.</summary>
    internal Action<int, ParkStep>? parking;

    /// <summary>Ranges of the run under way not done yet, for tests that wait for the last to finish.</summary>
    internal int rangesLeft => Volatile.Read(ref _left);

    /// <param name="threads">Threads that share a run, the caller included; 1 or less runs every range on the caller.</param>
    public WorkerPool(int threads)
    {
        _threads = Math.Max(1, threads);
        _sleepers = new Sleeper[_threads - 1];
        for (var i = 0; i < _sleepers.Length; i++) _sleepers[i] = new Sleeper();
    }

    /// <summary>Threads that share a run, the caller included.</summary>
    public int threads => _threads;

    /// <summary>Wakes the parked threads to spin for the runs about to come, so they do not wait for them to wake,
    /// and keeps them spinning between those runs until <see cref="Rest"/>.</summary>
    public void Rouse()
    {
        if (_workers is null || _stopping) return;
        _hold = Held;
        Interlocked.Increment(ref _rouses);
        WakeParked();
    }

    /// <summary>A single run comes soon (not a step's scans): the parked threads wake and spin for it as after any
    /// run, half a millisecond at most, and park again if it does not come. Waking takes longer than a small run, so
    /// a caller that sees one coming says so a little ahead.</summary>
    public void Expect()
    {
        if (_workers is null || _stopping) return;
        if (_hold == Resting) _hold = Free;
        Interlocked.Increment(ref _rouses);
        WakeParked();
    }

    /// <summary>No run comes before the next <see cref="Rouse"/>: the threads park as soon as they are free.</summary>
    public void Rest()
    {
        if (_workers is not null) _hold = Resting;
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
        // A full fence: the run is posted before the asleep flags are read (a parking thread sets its flag first).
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

    // The caller wakes one parked thread, which wakes the rest as it leaves its gate: one wake at most on the
    // caller's side however many are parked, and none for a thread already being woken.
    private void WakeParked()
    {
        foreach (var sleeper in _sleepers)
            if (sleeper.Wake()) return;
    }

    private void WakeRest()
    {
        foreach (var sleeper in _sleepers) sleeper.Wake();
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
            var hold = _hold;
            var idle = Stopwatch.GetTimestamp() - since;
            if (hold != Resting && idle < (hold == Held ? HoldTicks : SpinTicks))
            {
                // Past the first half millisecond a held thread lets anything else waiting for its core run.
                if (idle < SpinTicks) Thread.SpinWait(32);
                else Thread.Yield();
                continue;
            }
            Park(thread, seen, roused);
            since = Stopwatch.GetTimestamp();
        }
    }

    // Said asleep before the run number and the rouses are read again under the gate: a waker either sees the
    // flag and pulses, or posted before the flag and so before the reads, which then see its post. A thread
    // leaves only for a post, which the others asleep are waiting for too.
    private void Park(int thread, long seen, int roused)
    {
        var me = _sleepers[thread - 1];
        parking?.Invoke(thread, ParkStep.Parking);
        Interlocked.Exchange(ref me.asleep, 1);
        parking?.Invoke(thread, ParkStep.Asleep);
        lock (me.gate)
        {
            while (true)
            {
                // Said again under the gate before every look: a thread leaving late for an older post may have
                // taken the flag for a post this one had seen already, and the next post would find none to wake.
                Interlocked.Exchange(ref me.asleep, 1);
                if (_stopping || Volatile.Read(ref _cursor) >> (2 * IndexBits) != seen || Volatile.Read(ref _rouses) != roused) break;
                Monitor.Wait(me.gate);
            }
        }
        Interlocked.Exchange(ref me.asleep, 0);
        parking?.Invoke(thread, ParkStep.Leaving);
        WakeRest();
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
            parking?.Invoke(0, ParkStep.Parking);
            Interlocked.Exchange(ref _callerParked, 1);
            parking?.Invoke(0, ParkStep.Asleep);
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
        foreach (var sleeper in _sleepers)
            lock (sleeper.gate) Monitor.Pulse(sleeper.gate);
        if (_workers is not null)
            foreach (var worker in _workers) worker.Join();
    }

    /// <summary>A pool thread's gate, and whether it is asleep there: a waker takes the flag before it pulses, so
    /// a thread is woken once however many wakers find it.</summary>
    private sealed class Sleeper
    {
        public readonly object gate = new();
        public int asleep;

        public bool Wake()
        {
            if (Volatile.Read(ref asleep) == 0 || Interlocked.Exchange(ref asleep, 0) == 0) return false;
            lock (gate) Monitor.Pulse(gate);
            return true;
        }
    }
}
