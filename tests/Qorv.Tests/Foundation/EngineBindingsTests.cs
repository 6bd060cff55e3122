/*
 * These tests tie the Utils helpers for random draws and delayed calls to the engine's random
 * source and clocks. The headless host steps 0.1 s a frame, so six frames pass a 0.5 s wait with
 * one frame to spare. Setting timeScale to zero separates the two clocks: game time stops while
 * real time goes on. Delays are tried both on a plain IDelayHost and on a scene component, where
 * the state of its object also decides whether the callback runs.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Randomness;
using EngineTime = Qorv.Engine.Timing.Time;
using Qorv.App;
using Qorv.Battle.Flow;

namespace Qorv.Tests.Foundation;

public sealed class EngineBindingsTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Draws_come_from_the_engine_source()
    {
        GameRandom.Seed(7);
        // A second source with the same seed serves as the reference. Each draw advances its
        // stream, so both sides must make the same calls in the same order.
        var expected = new RandomSource(7);
        Assert.Equal(expected.Value, Utils.RandomSource.Value);
        Assert.Equal(expected.Range(3, 9), Utils.RandomSource.Range(3, 9));
        Assert.Equal(expected.Range(-1f, 1f), Utils.RandomSource.Range(-1f, 1f));
    }

    // A seed in a log today must replay the same battle after any upgrade: these draws are the stream's contract.
    [Fact]
    public void A_battle_seed_gives_the_same_first_draws_everywhere()
    {
        // Entering the battle seeds the shared source, so the draws below must come straight after
        // it; an extra draw in between would shift all four values.
        var battle = BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 20261227 });
        // Invariant culture and the round-trip format keep the texts equal on any machine and
        // expose even a last-digit change in a float.
        var draws = new[]
        {
            Utils.RandomSource.Range(0, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Utils.RandomSource.Range(0, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Utils.RandomSource.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            Utils.RandomSource.Range(-5f, 5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(20261227, battle.Seed);
        Assert.Equal(["40", "155", "0.29292673", "-0.9728975"], draws);
    }

    [Fact]
    public void Delayed_calls_wait_game_time_and_real_time_on_the_engine_clocks()
    {
        var host2 = new FakeDelayHost();
        var game = 0;
        var real = 0;
        Utils.DelayMethod(host2, 0.5f, () => game++);
        Utils.DelayRealTimeMethod(host2, 0.5f, () => real++);
        EngineTime.timeScale = 0f;
        host.RunFrames(6);
        // After 0.6 s of real time and no game time, only the real-time callback has run.
        Assert.Equal((0, 1), (game, real));
        // The delta is still a full frame at time scale zero, so this helper reads unscaled time.
        Assert.Equal(0.1f, Utils.GetDeltaTime(), 3);
        EngineTime.timeScale = 1f;
        host.RunFrames(6);
        Assert.Equal((1, 1), (game, real));
    }

    private sealed class Host : Qorv.Engine.Scene.Component { }

    [Fact]
    public void Delayed_calls_on_a_component_run_as_its_routines()
    {
        var go = new Qorv.Engine.Scene.GameObject("host");
        var mono = go.AddComponent<Host>();
        var calls = new List<string>();
        // Both waits are equally long, so the order in the list comes from the pause alone.
        Utils.DelayMethod(mono, 0.5f, () => calls.Add("game"));
        Utils.DelayRealTimeMethod(mono, 0.5f, () => calls.Add("real"));
        EngineTime.timeScale = 0f;
        host.RunFrames(6);
        Assert.Equal(["real"], calls);
        EngineTime.timeScale = 1f;
        host.RunFrames(6);
        Assert.Equal(["real", "game"], calls);

        // Deactivating the host first ends the wait without a call, also after it comes back.
        Utils.DelayMethod(mono, 0.5f, () => calls.Add("cancelled"));
        go.SetActive(false);
        go.SetActive(true);
        // Ten frames are 1 s, twice the requested wait, so a call that survived the deactivation
        // would have shown up.
        host.RunFrames(10);
        Assert.Equal(["real", "game"], calls);

        // An inactive host drops the call for good.
        go.SetActive(false);
        // The object is active again long before 0.1 s pass, so what counts is its state at the
        // moment of the request.
        Utils.DelayRealTimeMethod(mono, 0.1f, () => calls.Add("dropped"));
        go.SetActive(true);
        host.RunFrames(10);
        Assert.Equal(["real", "game"], calls);

        // A destroyed host calls nothing back either.
        Utils.DelayMethod(mono, 0.2f, () => calls.Add("destroyed"));
        Qorv.Engine.Scene.EngineObject.Destroy(go);
        host.RunFrames(10);
        Assert.Equal(["real", "game"], calls);
    }

    /// <summary>
    /// It reports itself active and its token can't be cancelled, so only the clocks decide when
    /// the callbacks run.
    /// </summary>
    private sealed class FakeDelayHost : IDelayHost
    {
        public bool ActiveSelf => true;
        public CancellationToken ActiveLifetime => CancellationToken.None;
    }
}
