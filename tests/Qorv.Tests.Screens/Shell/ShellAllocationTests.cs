using Qorv.App;

namespace Qorv.Tests.Shell;

/// <summary>The steady state of the app shell: the stamina tick, the clock and an idle home screen run
/// frame after frame without allocating.</summary>
public sealed class ShellAllocationTests : ShellTestBase
{
    private readonly LocalTimeServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    // A per-frame allocation shows in every round; a one-off from the runtime warming up does not.
    private long FewestBytes(int frames, float frameSeconds)
    {
        var fewest = long.MaxValue;
        for (var round = 0; round < 3 && fewest != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrames(frames, frameSeconds);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void The_stamina_tick_and_the_clock_allocate_nothing_per_second()
    {
        GameServices.Current.TimePage = server.Address;
        GameServices.Current.TimePageFallback = server.Address;
        var game = GameManager.Instance!;
        var clock = TimeManager.Instance!;
        Host.Step();
        var connected = Listen(TimeManager.ConnectTimeSuccessEvent);
        clock.UpdateTime();
        Assert.True(RunUntil(() => connected.Count > 0));
        Assert.True(clock.IsClockRunning);
        // Below the cap, so every tick works out the regeneration.
        GameManager.PlayerMoney.SetOne(MoneyType.Stamina, 0);
        GameManager.PlayerLogin.SetTimeSaveStamina(clock.GetCurrentTime());
        Host.RunFrames(20, 1.01f);
        var online = GameManager.PlayerTime.GetTimeOnlineADay();

        Assert.Equal(0, FewestBytes(30, 1.01f));
        Assert.True(GameManager.PlayerTime.GetTimeOnlineADay() >= online + 30);
        Assert.False(game.IsFullStamina);
    }

    [Fact]
    public void An_idle_home_screen_allocates_nothing_per_frame()
    {
        StartAtHome(server.Address);
        Assert.True(RunUntil(() => TimeManager.Instance!.check));
        // Fades, the loading panel and the first timers settle.
        Host.RunFrames(600);

        Assert.Equal(0, FewestBytes(240, 1f / 60f));
    }
}
