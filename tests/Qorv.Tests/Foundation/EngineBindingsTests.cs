using Qorv.Engine.Hosting;
using Qorv.Engine.Randomness;
using EngineTime = Qorv.Engine.Timing.Time;

namespace Qorv.Tests.Foundation;

public sealed class EngineBindingsTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly IRandomSource previousRandom = Utils.RandomSource;
    private readonly IFrameClock? previousClock = Utils.Clock;

    public EngineBindingsTests() => GameBootstrap.InstallEngineServices();

    public void Dispose()
    {
        Utils.RandomSource = previousRandom;
        Utils.Clock = previousClock;
        host.Dispose();
    }

    [Fact]
    public void Draws_come_from_the_engine_source()
    {
        GameRandom.Seed(7);
        var expected = new RandomSource(7);
        Assert.Equal(expected.Value, Utils.RandomSource.Value);
        Assert.Equal(expected.Range(3, 9), Utils.RandomSource.Range(3, 9));
        Assert.Equal(expected.Range(-1f, 1f), Utils.RandomSource.Range(-1f, 1f));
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
        Assert.Equal((0, 1), (game, real));
        Assert.Equal(0.1f, Utils.GetDeltaTime(), 3);
        EngineTime.timeScale = 1f;
        host.RunFrames(6);
        Assert.Equal((1, 1), (game, real));
    }

    private sealed class FakeDelayHost : IDelayHost
    {
        public bool ActiveSelf => true;
        public CancellationToken ActiveLifetime => CancellationToken.None;
    }
}
