using System.Diagnostics;
using Qorv.Engine.Threading;

namespace Qorv.Tests.Engine;

/// <summary>The pool runs every range once, again and again without allocating, and a range's exception, on
/// whichever thread it was thrown, reaches the caller with its stack after the other threads are done.</summary>
public class WorkerPoolTests
{
    private sealed class Counting(int ranges) : IRangeWork
    {
        public readonly int[] runs = new int[ranges];
        public void Run(int range, int thread) => Interlocked.Increment(ref runs[range]);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(4, 200)]
    [InlineData(15, 60)]
    public void EveryRangeRunsOncePerRunWithoutAllocating(int threads, int ranges)
    {
        using var pool = new WorkerPool(threads);
        var work = new Counting(ranges);
        pool.Run(work, ranges);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 100; i++) pool.Run(work, ranges);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.All(work.runs, n => Assert.Equal(100, n));
    }

    // The caller and a pool thread each wait at their first range until the other has one, so both kinds of
    // thread are running ranges when the first range of the chosen kind throws, whatever the wake-up order.
    private sealed class Throwing(bool onWorker) : IRangeWork
    {
        private readonly ManualResetEventSlim _workerStarted = new(false);
        private readonly ManualResetEventSlim _callerStarted = new(false);
        private int _thrown;
        public int finished;

        public void Run(int range, int thread)
        {
            var (mine, other) = thread == 0 ? (_callerStarted, _workerStarted) : (_workerStarted, _callerStarted);
            mine.Set();
            if (!other.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the other kind of thread took no range");
            if ((thread != 0) == onWorker && Interlocked.Exchange(ref _thrown, 1) == 0) FailDeepInTheScan(range, thread);
            Thread.Sleep(1);
            Interlocked.Increment(ref finished);
        }

        public static void FailDeepInTheScan(int range, int thread) =>
            throw new InvalidOperationException($"range {range} failed on thread {thread}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARangesExceptionReachesTheCallerWithItsStack(bool onWorker)
    {
        using var pool = new WorkerPool(4);
        var work = new Throwing(onWorker);
        var ex = Assert.Throws<InvalidOperationException>(() => pool.Run(work, 40));
        if (onWorker) Assert.DoesNotContain("on thread 0", ex.Message);
        else Assert.EndsWith("on thread 0", ex.Message);
        Assert.Contains(nameof(Throwing.FailDeepInTheScan), ex.StackTrace);
        Assert.True(work.finished < 39, "no further range starts after the throw");
        // The pool goes on working after a fault.
        var counting = new Counting(30);
        pool.Run(counting, 30);
        Assert.All(counting.runs, n => Assert.Equal(1, n));
    }

    // A pool thread held where it parks, before or after it counts itself parked, while a run is posted: the run's
    // caller holds range 0 until range 1 has run on the pool thread, which it can only do if the post woke it.
    private sealed class NeedsWorker(ManualResetEventSlim release) : IRangeWork
    {
        private readonly ManualResetEventSlim _workerRan = new(false);

        public void Run(int range, int thread)
        {
            if (thread != 0)
            {
                _workerRan.Set();
                return;
            }
            release.Set();
            if (!_workerRan.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the parked thread missed the run");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunPostedAsAThreadParksWakesIt(bool counted)
    {
        using var pool = new WorkerPool(2);
        var held = 0;
        using var reached = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        var step = counted ? WorkerPool.ParkStep.Asleep : WorkerPool.ParkStep.Parking;
        pool.parking = (thread, at) =>
        {
            if (thread != 1 || at != step || Interlocked.Exchange(ref held, 1) != 0) return;
            reached.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        pool.Run(new Counting(2), 2);
        Assert.True(reached.Wait(TimeSpan.FromSeconds(10)), "the pool thread never came to park");
        pool.Run(new NeedsWorker(release), 2);
    }

    // The caller held where it parks for the last range, before or after it says so, until that range, running on
    // the pool thread, is counted done: the caller must see the count and return.
    private sealed class LastOnWorker(ManualResetEventSlim callerHeld) : IRangeWork
    {
        private readonly ManualResetEventSlim _workerStarted = new(false);

        public void Run(int range, int thread)
        {
            if (thread == 0)
            {
                if (!_workerStarted.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the pool thread took no range");
                return;
            }
            _workerStarted.Set();
            if (!callerHeld.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the caller never came to park");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ARunEndingAsTheCallerParksReturns(bool flagged)
    {
        using var pool = new WorkerPool(2);
        pool.Run(new Counting(2), 2);
        using var callerHeld = new ManualResetEventSlim(false);
        var held = 0;
        var step = flagged ? WorkerPool.ParkStep.Asleep : WorkerPool.ParkStep.Parking;
        pool.parking = (thread, at) =>
        {
            if (thread != 0 || at != step || Interlocked.Exchange(ref held, 1) != 0) return;
            callerHeld.Set();
            var waited = Stopwatch.StartNew();
            while (pool.rangesLeft != 0)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the last range never finished");
                Thread.Yield();
            }
        };
        // A caller that missed the end would wait for good: the run is given ten seconds.
        await Task.Run(() => pool.Run(new LastOnWorker(callerHeld), 2)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, held);
    }

    // Every thread holds its range until each has one, so the run ends only if every parked thread was woken.
    private sealed class EveryThreadJoins(int threads) : IRangeWork
    {
        private int _joined;

        public void Run(int range, int thread)
        {
            Interlocked.Or(ref _joined, 1 << thread);
            var waited = Stopwatch.StartNew();
            while (Volatile.Read(ref _joined) != (1 << threads) - 1)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("a parked thread was never woken");
                Thread.Yield();
            }
        }
    }

    [Fact]
    public void ARunWakesEveryParkedThread()
    {
        using var pool = new WorkerPool(4);
        var parked = 0;
        using var allParked = new ManualResetEventSlim(false);
        pool.parking = (thread, at) =>
        {
            if (thread != 0 && at == WorkerPool.ParkStep.Asleep && Interlocked.Or(ref parked, 1 << thread) == 0b1110 - (1 << thread)) allParked.Set();
        };
        pool.Run(new Counting(4), 4);
        Assert.True(allParked.Wait(TimeSpan.FromSeconds(10)), "the pool threads never came to park");
        pool.Run(new EveryThreadJoins(4), 4);
    }

    // After a rest the threads park at once; an expected run wakes them all, and with none coming they park again
    // by themselves, and the next run still finds every one. Each thread's steps are followed from the rest on: a park
    // begun after it, then (once expected) a leaving and a park after that.
    [Fact]
    public void AnExpectedRunWakesTheRestingThreadsWhichParkAgainWithoutIt()
    {
        using var pool = new WorkerPool(4);
        pool.Run(new Counting(4), 4);
        var phase = 0;
        var steps = new int[4];
        pool.parking = (thread, at) =>
        {
            if (thread == 0) return;
            ref var step = ref steps[thread];
            switch (Volatile.Read(ref phase), at, Volatile.Read(ref step))
            {
                case (1, WorkerPool.ParkStep.Parking, 0): Volatile.Write(ref step, 1); break;
                case (1, WorkerPool.ParkStep.Asleep, 1): Volatile.Write(ref step, 2); break;
                case (1, WorkerPool.ParkStep.Leaving, _): Volatile.Write(ref step, 0); break;
                case (2, WorkerPool.ParkStep.Leaving, 2): Volatile.Write(ref step, 3); break;
                case (2, WorkerPool.ParkStep.Asleep, 3): Volatile.Write(ref step, 4); break;
            }
        };
        bool All(int step) => SpinWait.SpinUntil(() => steps.Skip(1).All(s => Volatile.Read(ref s) == step), TimeSpan.FromSeconds(10));
        Volatile.Write(ref phase, 1);
        pool.Rouse();
        pool.Rest();
        Assert.True(All(2), "the resting threads never came to park");
        Volatile.Write(ref phase, 2);
        pool.Expect();
        Assert.True(All(4), "the expected run did not wake every thread, or they never parked again");
        pool.Run(new EveryThreadJoins(4), 4);
    }

    // Thread 1, woken by a rouse, is held as it leaves; thread 2, held before it said it was asleep, sees the rouse
    // itself and parks again. Thread 1 then wakes the rest for a rouse thread 2 has seen: the next run must still
    // find thread 2 asleep and wake it.
    [Fact]
    public void AThreadWokenForAPostItHadSeenWakesForTheNext()
    {
        using var pool = new WorkerPool(3);
        var wait = TimeSpan.FromSeconds(10);
        using var twoHeld = new ManualResetEventSlim(false);
        using var releaseTwo = new ManualResetEventSlim(false);
        using var oneAsleep = new ManualResetEventSlim(false);
        using var oneLeaving = new ManualResetEventSlim(false);
        using var releaseOne = new ManualResetEventSlim(false);
        using var twoAsleepAgain = new ManualResetEventSlim(false);
        int twoParkings = 0, oneAsleeps = 0, oneLeavings = 0, twoAsleeps = 0;
        pool.parking = (thread, at) =>
        {
            switch (thread, at)
            {
                case (2, WorkerPool.ParkStep.Parking) when Interlocked.Increment(ref twoParkings) == 1:
                    twoHeld.Set();
                    releaseTwo.Wait(wait);
                    break;
                case (2, WorkerPool.ParkStep.Asleep) when Interlocked.Increment(ref twoAsleeps) == 2:
                    twoAsleepAgain.Set();
                    break;
                case (1, WorkerPool.ParkStep.Asleep) when Interlocked.Increment(ref oneAsleeps) == 1:
                    oneAsleep.Set();
                    break;
                case (1, WorkerPool.ParkStep.Leaving) when Interlocked.Increment(ref oneLeavings) == 1:
                    oneLeaving.Set();
                    releaseOne.Wait(wait);
                    break;
            }
        };
        pool.Run(new Counting(3), 3);
        Assert.True(twoHeld.Wait(wait) && oneAsleep.Wait(wait), "the pool threads never came to park");
        pool.Rouse();
        Assert.True(oneLeaving.Wait(wait), "the rouse woke no thread");
        releaseTwo.Set();
        Assert.True(twoAsleepAgain.Wait(wait), "thread 2 never parked again");
        releaseOne.Set();
        pool.Run(new EveryThreadJoins(3), 3);
    }
}
