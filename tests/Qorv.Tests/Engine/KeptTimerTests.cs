/*
 * Compares a timer object that is started again and again with a fresh timer started at the same
 * moment. Both write their name and the frame number into one list, so the list shows time and
 * order together. Each round starts the pair, runs long enough to fire, stops both and lets some
 * frames pass before the next start.
 */
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv.Tests.Engine;

/// <summary>A kept timer, started again and again, fires at the clock times and in the order of a new timer started then.</summary>
public class KeptTimerTests : HeadlessTest
{
    private sealed class Owner : Component { }

    [Theory]
    [InlineData(TimerClock.Scaled, 0.1f, false)]
    [InlineData(TimerClock.Unscaled, 0.1f, true)]
    [InlineData(TimerClock.Scaled, 0.35f, true)]
    [InlineData(TimerClock.FixedStep, 0.04f, false)]
    public void FiresWithANewTimerStartedAtTheSameMoment(TimerClock clock, float seconds, bool repeating)
    {
        var owner = new GameObject("owner").AddComponent<Owner>();
        var order = new List<string>();
        var kept = Timers.Kept(clock, () => order.Add("kept " + Time.frameCount));
        for (int round = 0; round < 3; round++)
        {
            // The new one first: at the same due time the one started first fires first.
            var fresh = repeating
                ? Timers.Every(owner, seconds, () => order.Add("new " + Time.frameCount), clock)
                : Timers.After(owner, seconds, () => order.Add("new " + Time.frameCount), clock);
            if (repeating) kept.Every(seconds);
            else kept.After(seconds);
            Host.RunFrames(40);
            fresh.Dispose();
            kept.Stop();
            Host.RunFrames(5);
        }
        Assert.NotEmpty(order);
        // Entries come in pairs, new before kept, and the text after the name is the frame number,
        // so equal remainders mean the same frame.
        for (int i = 0; i + 1 < order.Count; i += 2)
        {
            Assert.StartsWith("new ", order[i]);
            Assert.Equal(order[i]["new ".Length..], order[i + 1]["kept ".Length..]);
        }
        Assert.Equal(0, order.Count % 2);
    }

    [Fact]
    public void StoppedItFiresNoMoreAndAStartReplacesTheLast()
    {
        int fired = 0;
        var kept = Timers.Kept(TimerClock.Scaled, () => fired++);
        kept.After(0.2f);
        Host.RunFrames(3);
        // A start left over from before would come due about three frames ahead of this one,
        // inside the next eleven, so zero firings there prove it was replaced.
        kept.After(0.2f);
        Host.RunFrames(11);
        Assert.Equal(0, fired);
        Host.RunFrames(2);
        Assert.Equal(1, fired);
        kept.Every(0.1f);
        Host.RunFrames(3);
        // Stops the repeat before its first interval is over; the 60 frames after it would
        // otherwise hold many firings.
        kept.Stop();
        Host.RunFrames(60);
        Assert.Equal(1, fired);
    }
}
