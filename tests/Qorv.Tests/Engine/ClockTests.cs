/*
 * Tests time and waiting in the engine: coroutines, timers, awaited tasks, R3 operators and the
 * fixed step. Nothing waits for real time to pass; each test drives frames through Host.Step or
 * Host.RunFrames with a chosen frame length, then checks what has run. Setting Time.timeScale to 0
 * stands for a pause and separates the scaled clocks from the unscaled ones. Runner is the usual
 * owner: its coroutines write marks, so both the order and the moment of resuming can be checked.
 */
using System.Collections;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using R3;

namespace Qorv.Tests.Engine;

public class ClockTests : HeadlessTest
{
    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();

        /// <summary>
        /// Waits on one instruction and then leaves a mark. A null instruction resumes on the next
        /// frame.
        /// </summary>
        public IEnumerator Wait(object instruction, string mark)
        {
            yield return instruction;
            Marks.Add(mark);
        }

        public IEnumerator Outer()
        {
            Marks.Add("outer-start");
            yield return Inner();
            Marks.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
    }

    private sealed class StartsInAwake : Component
    {
        public bool ran;
        /// <summary>
        /// Awake runs inside AddComponent, so the coroutine starts before the object has seen a
        /// frame.
        /// </summary>
        protected override void Awake() => StartCoroutine(Mark());
        private IEnumerator Mark()
        {
            yield return null;
            ran = true;
        }
    }

    [Fact]
    public void RoutineStartedInAwakeRuns()
    {
        var c = new GameObject("a").AddComponent<StartsInAwake>();
        Host.RunFrames(2);
        Assert.True(c.ran);
    }

    private Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroRealtimeWaitsDoNot()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Wait(new WaitForSeconds(0.5f), "scaled"));
        r.StartCoroutine(r.Wait(new WaitForSecondsRealtime(0.5f), "real"));
        Time.timeScale = 0f;
        Host.RunFrames(60, 0.02f); // 1.2 s of real time
        Assert.Equal(new[] { "real" }, r.Marks);
        Assert.Equal(0f, Time.time);

        Time.timeScale = 1f;
        // 24 frames give 0.48 s, just short of the 0.5 s wait, and two more give 0.52 s. The exact
        // 0.5 s after 25 frames is not tested, since float rounding could tip it either way.
        Host.RunFrames(24, 0.02f);
        Assert.DoesNotContain("scaled", r.Marks);
        Host.RunFrames(2, 0.02f);
        Assert.Equal(new[] { "real", "scaled" }, r.Marks);
    }

    [Fact]
    public void NestedRoutinesFramesAndStops()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Outer());
        // StartCoroutine runs up to the first yield at once, so this mark is there before any
        // frame.
        Assert.Equal(new[] { "outer-start" }, r.Marks);
        Host.Step();
        // When the inner routine ends, the outer one goes on in the same frame.
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, r.Marks);

        r.Marks.Clear();
        var frames = r.StartCoroutine(r.Wait(new WaitForFrames(3), "frames"));
        Host.RunFrames(2);
        Assert.Empty(r.Marks);
        Host.Step();
        Assert.Equal(new[] { "frames" }, r.Marks);
        Assert.True(frames.isDone);

        r.Marks.Clear();
        var stopped = r.StartCoroutine(r.Wait(null!, "stopped"));
        r.StopCoroutine(stopped);
        r.StartCoroutine(r.Wait(null!, "disabled"));
        // Disabling ends the routine for good, and enabling again does not resume it. Both
        // routines would have left a mark on the next frame, so two frames are enough to show that
        // they are gone.
        r.enabled = false;
        r.enabled = true;
        Host.RunFrames(2);
        Assert.Empty(r.Marks);
    }

    [Theory]
    [InlineData(TimerClock.Scaled, 0)]
    [InlineData(TimerClock.Unscaled, 3)]
    [InlineData(TimerClock.FixedStep, 0)]
    public void RepeatingTimersFollowTheirClockWhilePaused(TimerClock clock, int expectedTicks)
    {
        var owner = NewRunner();
        var ticks = 0;
        Timers.Every(owner, 0.1f, () => ticks++, clock);
        Time.timeScale = 0f;
        // 31 frames make 0.31 s, so the unscaled timer ticks at 0.1, 0.2 and 0.3 s; the extra
        // frame leaves room for rounding.
        Host.RunFrames(31, 0.01f);
        Assert.Equal(expectedTicks, ticks);
    }

    [Fact]
    public void TimersStopWithTheirOwner()
    {
        var owner = NewRunner();
        var untilDestroyed = 0;
        var untilDisabled = 0;
        var once = 0;
        Timers.Every(owner, 0.1f, () => untilDestroyed++);
        Timers.Every(owner, 0.1f, () => untilDisabled++, binding: OwnerBinding.UntilDisabled);
        Timers.After(owner, 0.25f, () => once++, TimerClock.FixedStep);
        Host.RunFrames(30, 0.01f);
        Assert.Equal(3, untilDestroyed);
        Assert.Equal(3, untilDisabled);
        Assert.Equal(1, once);

        // No frame runs between the two calls, yet the disable alone ends the UntilDisabled timer.
        // The timer with the default binding keeps going and reaches its fourth tick in the next
        // 0.1 s.
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        Host.RunFrames(10, 0.01f);
        Assert.Equal(4, untilDestroyed);
        Assert.Equal(3, untilDisabled);

        var raw = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.1), GameClocks.Unscaled).Subscribe(_ => raw++).AddTo(owner);
        // The owner is destroyed before the interval's first 0.1 s is over, so raw stays 0
        // although 0.3 s follow.
        EngineObject.Destroy(owner.gameObject);
        Host.RunFrames(30, 0.01f);
        Assert.Equal(4, untilDestroyed);
        Assert.Equal(0, raw);
        Assert.Equal(1, once);
    }

    /// <summary>
    /// Expected steps are frames × dt × timeScale divided by the fixed step of 0.02 s. The third
    /// row gives 20 × 0.05 × 0.5 = 0.5 s, which is 25 steps, fewer than two per frame.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 100, 1f, 50)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.05f, 20, 0.5f, 25)]
    [InlineData(0.02f, 10, 0f, 0)]
    public void FixedStepsFollowScaledTime(float dt, int frames, float timeScale, int expectedSteps)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Time.timeScale = timeScale;
        Host.RunFrames(frames, dt);
        Assert.Equal(expectedSteps, c.fixedUpdates);
    }

    private sealed class FixedProbe : Component
    {
        /// <summary>
        /// Keeps the Time.deltaTime seen inside FixedUpdate, which can differ from the frame's own;
        /// -1 means that no fixed step has run.
        /// </summary>
        public float fixedDelta = -1f;
        protected override void FixedUpdate() => fixedDelta = Time.deltaTime;
    }

    [Fact]
    public void ClocksCountScaledUnscaledAndRealTimeAndFrames()
    {
        var probe = new GameObject("p").AddComponent<FixedProbe>();
        Host.RunFrames(10, 0.1f);
        Time.timeScale = 0f;
        Host.RunFrames(10, 0.1f);
        // Ten frames at normal speed and ten paused ones: all 20 count as frames and give 2 s
        // unscaled, but only the first ten add to the 1 s of scaled time.
        Assert.Equal(20, Time.frameCount);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1.0, Time.timeAsDouble, 5);
        Assert.Equal(2.0, Time.unscaledTimeAsDouble, 5);
        Assert.Equal(2.0, Time.realtimeSinceStartupAsDouble, 5);

        // A long hitch moves game time by the cap only; real time by all of it. Bad scales count as 0.
        Time.timeScale = 0.5f;
        Host.Step(2f);
        // The cap is applied before the scale, so the frame moves game time by half of
        // maximumDeltaTime.
        Assert.Equal(Time.maximumDeltaTime * 0.5f, Time.deltaTime, 5);
        Assert.Equal(2f, Time.unscaledDeltaTime, 5);
        Assert.Equal(4.0, Time.realtimeSinceStartupAsDouble, 5);
        // Inside FixedUpdate the step is the fixed step of scaled time.
        Assert.Equal(Time.fixedDeltaTime, probe.fixedDelta, 5);
        Time.timeScale = -3f;
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = float.NaN;
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void FixedCatchUpIsCapped()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Host.Step(); // Start
        // The frame cap has to be raised first, or the 5 s would be cut before they could owe more
        // steps than the limit allows.
        Time.maximumDeltaTime = 10f;
        Host.Step(5f); // owes 250 steps
        Assert.Equal(Host.Loop.MaxFixedStepsPerFrame, Host.Loop.LastFixedSteps);
        // This frame owes one step of its own; steps carried over from the last frame would raise
        // the number above 1.
        Host.Step(0.02f);
        Assert.Equal(1, Host.Loop.LastFixedSteps); // the backlog was dropped
    }

    [Fact]
    public void AsyncContinuesOnTheMainThreadInsideFrames()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var marks = new List<string>();
        var offThread = new TaskCompletionSource();
        async Task Flow()
        {
            await GameTask.NextFrame();
            marks.Add("frame " + Time.frameCount);
            await offThread.Task; // completed on another thread
            // A failure here ends up in the task returned by Flow and shows in the
            // IsCompletedSuccessfully check at the end.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            marks.Add("back");
            await GameTask.DelayFrames(2);
            marks.Add("frame " + Time.frameCount);
            await GameTask.Delay(0.1f, TimerClock.Scaled);
            marks.Add("delayed");
        }

        // Runs up to the first await at once; the rest needs frames.
        var flow = Flow();
        Host.Step();
        Assert.Equal(new[] { "frame 1" }, marks);
        var other = new Thread(() => offThread.SetResult());
        other.Start();
        // Joining makes sure the result is set before the next check, so a missing mark means the
        // continuation was queued and not that the thread was late.
        other.Join();
        Assert.Single(marks); // the continuation waits for the main thread's frame
        Host.Step();
        Assert.Equal("back", marks[^1]);
        var backFrame = Time.frameCount;
        Host.RunFrames(2);
        // DelayFrames(2) was called in the frame that wrote "back", so it ends two frames after
        // that one.
        Assert.Contains("frame " + (backFrame + 2), marks);
        Host.RunFrames(10, 0.01f);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal("delayed", marks[^1]);
    }

    [Fact]
    public void CancellationEndsWaitsAndPauseHoldsScaledDelays()
    {
        using var cts = new CancellationTokenSource();
        // The 50 frames and the 1 s both outlast the ten short frames below, so these two waits
        // are still open when the token is cancelled.
        var frameWait = GameTask.DelayFrames(50, cts.Token);
        var timeWait = GameTask.Delay(1f, TimerClock.Scaled, cts.Token);
        var pausedWait = GameTask.Delay(0.05f, TimerClock.Scaled);
        var realWait = GameTask.Delay(0.05f, TimerClock.Unscaled);
        Time.timeScale = 0;
        Host.RunFrames(10, 0.01f);
        Assert.False(pausedWait.IsCompleted);
        Assert.True(realWait.IsCompletedSuccessfully);

        cts.Cancel();
        // No frame runs after Cancel, so the waits must end inside that call and not on the next
        // step.
        Assert.True(frameWait.IsCanceled);
        Assert.True(timeWait.IsCanceled);
        // A token that is already cancelled gives a cancelled task at once.
        Assert.True(GameTask.NextFrame(cts.Token).IsCanceled);
    }

    [Fact]
    public void DestroyTokenCancelsWithTheComponent()
    {
        var r = NewRunner();
        var wait = GameTask.Delay(10f, TimerClock.Scaled, r.destroyCancellationToken);
        // Destroys only the component, not its object, and the token must fire within this call.
        EngineObject.DestroyImmediate(r);
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void R3FrameOperatorsRunOnOurFrames()
    {
        var owner = NewRunner();
        var frames = 0;
        Observable.EveryUpdate().Subscribe(_ => frames++).AddTo(owner);
        var fired = false;
        Observable.TimerFrame(3).Subscribe(_ => fired = true).AddTo(owner);
        Host.RunFrames(3);
        // One value for each frame run, and the three-frame timer has fired by the third.
        Assert.Equal(3, frames);
        Assert.True(fired);
    }
}
