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

    // The caller's first range waits until a pool thread has taken one, so a worker's throw is a worker's.
    private sealed class Throwing(bool onWorker) : IRangeWork
    {
        private readonly ManualResetEventSlim _workerStarted = new(false);
        public int finished;

        public void Run(int range, int thread)
        {
            if (thread != 0) _workerStarted.Set();
            else if (!_workerStarted.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("no pool thread took a range");
            if (range == 1 && (thread != 0) == onWorker) FailDeepInTheScan(thread);
            Thread.Sleep(1);
            Interlocked.Increment(ref finished);
        }

        public static void FailDeepInTheScan(int thread) => throw new InvalidOperationException("range 1 failed on thread " + thread);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARangesExceptionReachesTheCallerWithItsStack(bool onWorker)
    {
        using var pool = new WorkerPool(4);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var work = new Throwing(onWorker);
            // Range 1 may fall to a thread of the other kind: then nothing throws and the run is tried again.
            try
            {
                pool.Run(work, 40);
                continue;
            }
            catch (InvalidOperationException ex)
            {
                Assert.Contains(onWorker ? "range 1 failed on thread " : "range 1 failed on thread 0", ex.Message);
                if (onWorker) Assert.DoesNotContain("thread 0", ex.Message);
                Assert.Contains(nameof(Throwing.FailDeepInTheScan), ex.StackTrace);
                Assert.True(work.finished < 39, "no further range starts after the throw");
            }
            // The pool goes on working after a fault.
            var counting = new Counting(30);
            pool.Run(counting, 30);
            Assert.All(counting.runs, n => Assert.Equal(1, n));
            return;
        }
        Assert.Fail("range 1 never fell to the thread it was meant to fail on");
    }
}
