/*
 * Checks easing curves, single tweens and tween sequences without a clock: each test moves time on
 * by calling TweenRunner.Update with fixed steps, mostly through a small Run helper. The tweened
 * values are local variables written by the setter lambdas, so a test reads the result straight
 * after the steps. The first class needs no runner and calls Easing.Evaluate directly. The other
 * two hold a runner in a field, and xUnit builds a new instance for each test, so no tween leaks
 * from one test to the next.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Tweening;

namespace Qorv.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a new Ease value is checked at both ends without an edit
    /// here.
    /// </summary>
    public static readonly TheoryData<Ease> AllEases = new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The ends are compared without a tolerance, so a tween lands exactly on its target. The
        // last two asserts need times outside 0..1 to be clamped: -0.5 gives 0 and 2 gives 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
    }

    /// <summary>
    /// Expected values follow from the formulas, to four decimals: InQuad at 0.5 is 0.5 squared,
    /// 0.25; InOutCubic at 0.75 is 1 - 0.5 cubed / 2 = 0.9375; InExpo at 0.5 is 2 to the power -5 =
    /// 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.01563f)]
    [InlineData(Ease.InElastic, 0.5f, -0.01563f)]
    public void KnownPoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershootsAndBounceStaysInside()
    {
        // Samples run from 0.01 to 0.99; the end points are left out because they are pinned to
        // exactly 0 and 1 and can show no overshoot.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutBack, t) > 1f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.InBack, t) < 0f);
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1f));
    }
}

public class TweenTests
{
    private readonly TweenRunner _runner = new(16);

    private void Run(float seconds, float step = 0.1f, float? unscaledStep = null)
    {
        // The small margin absorbs rounding in the summed steps: if the sum ended a hair below the
        // target, the loop would run one update too many. Run(0.5f) makes five updates of 0.1 s.
        for (var t = 0f; t < seconds - 1e-4f; t += step) _runner.Update(step, unscaledStep ?? step);
    }

    [Fact]
    public void MovesFromTheCurrentValueToTheEndAndCompletesOnce()
    {
        var pos = new Vector2(10, 0);
        var completed = 0;
        var updates = 0;
        var h = _runner.To(() => pos, v => pos = v, new Vector2(20, 10), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnUpdate(() => updates++);
        Run(0.5f);
        Assert.Equal(15f, pos.X, 3);
        Assert.Equal(5f, pos.Y, 3);
        // This runs half a second past the end, so the asserts below also show that nothing fires
        // afterwards: ten updates of 0.1 s fill the tween's second, and the later five add neither
        // an update nor a second completion.
        Run(1f);
        Assert.Equal(new Vector2(20, 10), pos);
        Assert.Equal(1, completed);
        Assert.Equal(10, updates);
        Assert.False(h.IsActive);
        Assert.False(h.Kill());
    }

    [Fact]
    public void DelayHoldsTheStartAndReadsTheValueWhenItBegins()
    {
        // The start value is read when the 0.5 s delay ends, not when the tween is created.
        // Halfway from 4 to 10 is 7; a start captured at creation would give 5.
        var x = 0f;
        _runner.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(0.3f);
        x = 4f; // changed by someone else before the tween begins
        Run(0.2f);
        Assert.Equal(4f, x, 3);
        Run(0.5f);
        Assert.Equal(7f, x, 3);
    }

    [Fact]
    public void ColoursAndVector3TweenPerChannel()
    {
        var c = new Color32(0, 0, 0, 255);
        var s = Vector3.Zero;
        _runner.To(() => c, v => c = v, new Color32(255, 100, 0, 0), 1f).SetEase(Ease.Linear);
        _runner.To(() => s, v => s = v, Vector3.One, 1f).SetEase(Ease.OutBack);
        Run(0.5f);
        // Half of 255 is 127.5 and must come out as 128, so channels are rounded rather than cut
        // off.
        Assert.Equal(new Color32(128, 50, 0, 128), c);
        Assert.True(s.X > 1f); // overshoot is kept for scales
        Run(0.5f);
        Assert.Equal(new Color32(255, 100, 0, 0), c);
        Assert.Equal(Vector3.One, s);
    }

    /// <summary>
    /// Whole seconds pick the pass and the rest the place in it. Yoyo at 1.25 is a quarter into the
    /// way back, 10 - 2.5 = 7.5. After an even number of yoyo passes the value rests at the start,
    /// after an odd number at the end; -1 loops without end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, -1, 5.25f, 7.5f)]
    [InlineData(LoopType.Restart, -1, 100.25f, 2.5f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, int loops, float at, float expected)
    {
        var x = 0f;
        _runner.Value(0f, 10f, 1f, v => x = v).SetEase(Ease.Linear).SetLoops(loops, type);
        // A step of 0.05 s lets the quarter-second times fall on an update, which the default 0.1
        // s would step over.
        Run(at, 0.05f);
        Assert.Equal(expected, x, 2);
    }

    [Fact]
    public void EndlessLoopsKeepRunningUntilKilledOrCompleted()
    {
        var x = 0f;
        var h = _runner.Value(0f, 10f, 1f, v => x = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        Run(10.3f);
        Assert.True(h.IsActive);
        var done = false;
        // The callback is attached while the tween is already running and must still fire.
        // Complete ends even an endless tween, and puts the value on 10, although at 10.3 s it is
        // only 3 into its eleventh pass.
        h.OnComplete(() => done = true);
        Assert.True(h.Complete());
        Assert.Equal(10f, x);
        Assert.True(done);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void ScaledTweensStopAtTimeScaleZeroUnscaledOnesDoNot()
    {
        float scaled = 0, unscaled = 0;
        _runner.Value(0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        _runner.Value(0, 1, 1, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        // Update takes the scaled step first and the unscaled one second, so a scaled step of 0
        // freezes ordinary tweens only.
        for (var i = 0; i < 5; i++) _runner.Update(0f, 0.1f); // a paused battle
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        for (var i = 0; i < 5; i++) _runner.Update(0.1f, 0.1f);
        Assert.Equal(0.5f, scaled, 3);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        object popup = new(), other = new();
        float a = 0, b = 0, c = 0;
        _runner.Value(0, 1, 1, v => a = v).SetTarget(popup);
        _runner.Value(0, 1, 1, v => b = v).SetTarget(popup).OnComplete(() => b = 42);
        _runner.Value(0, 1, 1, v => c = v).SetTarget(other);
        Run(0.2f);
        // Kill by target returns how many tweens it stopped. With complete: true, as used below,
        // the value first jumps to its end; a second call finds nothing left and returns 0.
        Assert.Equal(2, _runner.Kill(popup));
        var (a0, b0) = (a, b);
        Run(0.5f);
        Assert.Equal(a0, a);
        Assert.Equal(b0, b); // killed without completing: no callback
        Assert.True(c > b0);
        Assert.Equal(1, _runner.Kill(other, complete: true));
        Assert.Equal(1f, c);
        Assert.Equal(0, _runner.Kill(other));
    }

    [Fact]
    public void StaleHandlesDoNothingOnceTheTweenIsRecycled()
    {
        var x = 0f;
        var old = _runner.Value(0, 1, 0.1f, v => x = v);
        Run(0.2f);
        var fresh = _runner.Value(5, 6, 1f, v => x = v);
        Assert.False(old.IsActive);
        // The old handle must not reach a tween that may now use the same slot. If it did, the 100
        // s delay would keep x from reaching 6, or the callback would leave it at -1.
        old.SetDelay(100f).OnComplete(() => x = -1);
        Assert.False(old.Kill());
        Run(1f);
        Assert.Equal(6f, x);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void TweensAreRecycledWithinTheCapacity()
    {
        var runner = new TweenRunner(4);
        var x = 0f;
        for (var round = 0; round < 10; round++)
        {
            // Four tweens of 0.05 s fill the runner and all end in the single 0.1 s update, so
            // forty tweens pass through four slots without the capacity growing.
            for (var i = 0; i < 4; i++) runner.Value(0, 1, 0.05f, v => x = v);
            runner.Update(0.1f, 0.1f);
        }
        Assert.Equal(4, runner.Capacity);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void CallbacksMayStartAndKillTweensWhileUpdating()
    {
        var x = 0f;
        TweenHandle second = default;
        var first = _runner.Value(0, 1, 0.1f, v => x = v).OnComplete(() => second = _runner.Value(1, 2, 0.1f, v => x = v));
        // This setter keeps calling Kill on the first tween after it has ended. The second one,
        // started from inside a completion callback, must survive that and still reach 2.
        _runner.Value(0, 1, 1f, _ => first.Kill()).SetDelay(0.05f);
        Run(0.1f);
        Assert.True(second.IsActive);
        Run(0.2f);
        Assert.Equal(2f, x);
    }
}

public class SequenceTests
{
    private readonly TweenRunner _runner = new(32);

    private void Run(float seconds, float step = 0.05f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step) _runner.Update(step, step);
    }

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksKeepTheirTimes()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var log = new List<string>();
        var seq = _runner.Sequence()
            .Append(_runner.Value(0, 1, 1f, v => a = v).SetEase(Ease.Linear))      // 0..1
            .Join(_runner.Value(0, 1, 0.5f, v => b = v).SetEase(Ease.Linear))      // 0..0.5
            .AppendInterval(0.5f)                                                    // 1..1.5
            .AppendCallback(() => log.Add("mid"))                                    // at 1.5
            .Append(_runner.Value(0, 1, 1f, v => c = v).SetEase(Ease.Linear))      // 1.5..2.5
            .Insert(0.25f, _runner.Value(0, 1, 0.5f, v => d = v).SetEase(Ease.Linear)) // 0.25..0.75
            .OnComplete(() => log.Add("done"));
        // Appended items set the length, 1 + 0.5 + 1. The joined and inserted tweens end at 0.5
        // and 0.75, inside it, and add nothing.
        Assert.Equal(2.5f, seq.Duration);

        Run(0.5f);
        Assert.Equal((0.5f, 1f, 0f, 0.5f), (R(a), R(b), R(c), R(d)));
        // The time is now 1.5 s, where the callback sits and the third tween begins: the callback
        // has fired while c is still 0.
        Run(1f);
        Assert.Equal((1f, 1f, 0f, 1f), (R(a), R(b), R(c), R(d)));
        Assert.Equal(["mid"], log);
        Run(0.5f);
        Assert.Equal(0.5f, R(c));
        Run(0.5f);
        Assert.Equal(1f, c);
        Assert.Equal(["mid", "done"], log);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Rounds to two decimals because the tuple comparisons above have no tolerance for float
    /// error.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 2);

    [Fact]
    public void RestartingSequenceReplaysChildrenOnTheSameValueInOrder()
    {
        // Both children write the same x, so each new loop must rewind them in an order that
        // leaves the first child's value standing. At 2.25 s x is 2.5, not something left by the
        // second child.
        var x = 0f;
        var calls = 0;
        _runner.Sequence()
            .Append(_runner.Value(0, 10, 1f, v => x = v).SetEase(Ease.Linear))
            .Append(_runner.Value(10, 20, 1f, v => x = v).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Run(1.5f);
        Assert.Equal(15f, x, 2);
        Run(0.75f); // 2.25: second loop, first child
        Assert.Equal(2.5f, x, 2);
        Assert.Equal(1, calls);
        Run(3.75f);
        Assert.Equal(20f, x);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void YoyoSequencePlaysBackwards()
    {
        var x = 0f;
        _runner.Sequence()
            .Append(_runner.Value(0, 10, 1f, v => x = v).SetEase(Ease.Linear))
            .Append(_runner.Value(10, 20, 1f, v => x = v).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // One pass lasts 2 s, so 2.5 s is half a second into the way back: 20 - 5 = 15. At 3.5 s
        // the first child is playing backwards and x is 5.
        Run(2.5f);
        Assert.Equal(15f, x, 2);
        Run(1f);
        Assert.Equal(5f, x, 2);
        Run(0.5f);
        Assert.Equal(0f, x);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void UnscaledSequenceRunsWhilePausedAndKillingItStopsItsChildren()
    {
        var alpha = 1f;
        var owner = new object();
        var seq = _runner.Sequence()
            .Append(_runner.Value(1, 0, 1f, v => alpha = v).SetEase(Ease.Linear))
            .SetUnscaled().SetTarget(owner);
        for (var i = 0; i < 5; i++) _runner.Update(0f, 0.1f);
        Assert.Equal(0.5f, alpha, 3);
        // The child was never made unscaled or given a target itself: it follows its sequence's
        // clock and dies with it. Kill counts the sequence as one, and the child's value stays at
        // 0.5.
        Assert.Equal(1, _runner.Kill(owner));
        Assert.False(seq.IsActive);
        for (var i = 0; i < 5; i++) _runner.Update(0.1f, 0.1f);
        Assert.Equal(0.5f, alpha, 3);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void ASequenceTakesOnlyFreshFiniteTweens()
    {
        // A sequence needs a known length and children still at their start, so an endless tween
        // and one that has already been updated are both refused with an exception.
        var endless = _runner.Value(0, 1, 1, _ => { }).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(endless));
        var started = _runner.Value(0, 1, 1, _ => { });
        _runner.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(started));
        var child = _runner.Value(0, 1, 1, _ => { });
        _runner.Sequence().Append(child);
        Assert.False(child.Kill()); // owned by its sequence
    }

    [Fact]
    public void SteadyUpdatesAllocateNothing()
    {
        var runner = new TweenRunner(300);
        var values = new float[200];
        for (var i = 0; i < 200; i++)
        {
            // A copy per pass is needed: lambdas capturing i itself would share one variable,
            // which ends at 200, past the end of the array.
            var k = i;
            runner.Value(0, 1, 1f, v => values[k] = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        }
        runner.Sequence().Append(runner.Value(0, 1, 1, _ => { })).AppendCallback(() => { }).SetLoops(-1);
        // The first update runs before measuring, so one-time work at the start of the tweens is
        // not counted.
        runner.Update(0.01f, 0.01f);
        // A steady allocation shows in every round; a one-off of the runtime warming up (tiered compilation
        // promoting the update path mid-round, which a loaded machine delays) shows in one at most.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 500; i++) runner.Update(0.016f, 0.016f);
            // The counter covers the current thread only, and the lowest of the three rounds is
            // kept.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
