using Qorv.Engine.Animation;

namespace Qorv.Tests.Animation;

public class AnimationStateTests
{
    private readonly AnimationState _state = new(AnimationFixtures.Rig());
    private readonly List<string> _journal = new();

    public AnimationStateTests()
    {
        _state.Start += e => _journal.Add("start:" + e.Animation.Name);
        _state.End += e => _journal.Add("end:" + e.Animation.Name);
        _state.Complete += e => _journal.Add("complete:" + e.Animation.Name);
        _state.Event += (e, ev) => _journal.Add("event:" + ev.Name);
    }

    private string Run(params float[] steps)
    {
        foreach (var dt in steps) _state.Update(dt);
        var text = string.Join(' ', _journal);
        _journal.Clear();
        return text;
    }

    [Theory]
    // Played once: each event fires once, then one completion, then nothing more.
    [InlineData("attack", false, new[] { 0.2f, 0.2f }, "event:attack")]
    [InlineData("attack", false, new[] { 0.2f, 0.2f, 0.7f, 5f }, "event:attack event:late complete:attack")]
    // An event exactly at the end of a step waits for the next step, so it never fires twice.
    [InlineData("attack", false, new[] { 0.3f }, "")]
    [InlineData("attack", false, new[] { 0.3f, 0.01f }, "event:attack")]
    // An event at the very end fires before the completion.
    [InlineData("death", false, new[] { 0.6f }, "event:end_death complete:death")]
    // Looped: one completion per pass, events again in every pass, a long step walks each pass in order.
    [InlineData("idle", true, new[] { 1.1f }, "event:step complete:idle event:step complete:idle")]
    [InlineData("idle", true, new[] { 0.5f, 0.3f }, "event:step complete:idle event:step")]
    // A clip of no length plays its event and completes once, even looped.
    [InlineData("blink", true, new[] { 0.1f, 0.1f }, "event:flash complete:blink")]
    public void EventsAndCompletionsFollowTheClock(string clip, bool loop, float[] steps, string expected)
    {
        _state.SetAnimation(0, clip, loop);
        Assert.Equal("start:" + clip, Run());
        Assert.Equal(expected, Run(steps));
    }

    [Theory]
    [InlineData(1f, 1f, 0.29f, "")]
    [InlineData(2f, 1f, 0.16f, "event:attack")]
    [InlineData(2f, 0.5f, 0.29f, "")]
    [InlineData(0f, 1f, 10f, "")]
    [InlineData(1f, 0f, 10f, "")]
    public void TimeScalesOfStateAndEntryMultiply(float stateScale, float entryScale, float step, string expected)
    {
        _state.TimeScale = stateScale;
        _state.SetAnimation(0, "attack", false)!.TimeScale = entryScale;
        Run();
        Assert.Equal(expected, Run(step));
    }

    [Fact]
    public void OnceThenLoopHandsTheRestOfTheStepToTheQueuedAnimation()
    {
        _state.SetAnimation(0, "appear", false);
        _state.AddAnimation(0, "idle", true);
        Assert.Equal("start:appear", Run());
        Assert.Equal("event:start_text", Run(0.3f));
        // 0.2 s past the end of appear lands in idle before its step event at 0.25.
        Assert.Equal("complete:appear end:appear start:idle", Run(0.3f));
        Assert.Equal(0.2f, _state.GetCurrent(0)!.TrackTime, 4);
        Assert.Equal("event:step", Run(0.1f));
        Assert.Equal("complete:idle", Run(0.25f));
    }

    [Fact]
    public void ACompletionHandlerThatPlaysTheNextAnimationStopsTheOldOne()
    {
        // The unit's attack end switches to run at speed 1.
        _state.Complete += e => { if (e.Animation.Name == "attack") _state.SetAnimation(0, "run", true); };
        _state.SetAnimation(0, "attack", false);
        Run();
        Assert.Equal("event:attack event:late complete:attack end:attack start:run", Run(1.5f));
        Assert.Equal("run", _state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(0f, _state.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void AnEventHandlerThatRestartsTheSameClipDoesNotLeakTheOldPassesEvents()
    {
        // The pool hands the same entry object back; the rest of the old pass must not fire on it.
        var restarted = false;
        _state.Event += (_, ev) =>
        {
            if (ev.Name != "attack" || restarted) return;
            restarted = true;
            _state.SetAnimation(0, "attack", false);
        };
        _state.SetAnimation(0, "attack", false);
        Run();
        Assert.Equal("event:attack end:attack start:attack", Run(0.9f));
        Assert.Equal("event:attack event:late complete:attack", Run(1f));
    }

    [Fact]
    public void AnEndHandlerThatSetsTheTrackIsEndedInTurnByTheCallThatReplacedIt()
    {
        _state.End += e => { if (e.Animation.Name == "idle") _state.SetAnimation(0, "run", true); };
        _state.SetAnimation(0, "idle", true);
        _state.SetAnimation(0, "attack", false);
        Assert.Equal("start:idle end:idle start:run end:run start:attack", Run());
        Assert.Equal("attack", _state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void UnknownNamesAndTracksPlayNothing()
    {
        Assert.Null(_state.SetAnimation(0, "fly", true));
        Assert.Null(_state.SetAnimation(9, "idle", true));
        Assert.Null(_state.GetCurrent(0));
        Assert.Equal("", Run(1f));
    }

    [Fact]
    public void ClearingATrackEndsItsEntryOnce()
    {
        _state.SetAnimation(0, "idle", true);
        _state.AddAnimation(0, "run", true);
        _state.ClearTrack(0);
        _state.ClearTrack(0);
        Assert.Equal("start:idle end:idle", Run(1f));
    }

    [Theory]
    [InlineData("attack", false, 0.25f, 0.5f, 0.75f)]
    [InlineData("attack", false, 0.9f, 1f, 0.5f)]
    // Held at the end once played through; wrapped when looped.
    [InlineData("attack", false, 7f, 1f, 0.5f)]
    [InlineData("attack", true, 1.25f, 0.5f, 0.75f)]
    public void PoseFollowsTheKeysWithSmoothSteps(string clip, bool loop, float time, float bodyX, float bodyScaleY)
    {
        _state.SetAnimation(0, clip, loop);
        _state.Update(time);
        var pose = new PartPose[2];
        _state.Apply(pose);
        Assert.Equal(bodyX, pose[0].X, 3);
        Assert.Equal(0.5f, pose[0].Y, 3);
        Assert.Equal(bodyScaleY, pose[0].Sy, 3);
        Assert.Equal(0.6f, pose[1].Y, 3);
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        var state = new AnimationState(AnimationFixtures.Rig());
        var calls = 0;
        state.Event += (_, _) => calls++;
        state.Complete += _ => calls++;
        var pose = new PartPose[2];
        state.SetAnimation(0, "run", true);
        state.SetAnimation(1, "idle", true);
        for (var i = 0; i < 10; i++) { state.Update(1f / 60f); state.Apply(pose); }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            state.Update(1f / 60f);
            state.Apply(pose);
        }));
        Assert.True(calls > 20);
    }
}
