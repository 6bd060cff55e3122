/*
 * These tests check when a spawned copy goes back to the pool by timer, by its own Dispose or by
 * the awaitable ReturnPool. PoolTest supplies a Bullet template whose AutoDisableObject has a
 * period of 2 s, and Run steps the headless engine in frames of 0.02 s. The checks therefore stop
 * one frame short of a deadline and then cross it. A copy counts as returned once it is inactive,
 * and in some tests once the next Spawn hands out the same object.
 */
using Qorv.Engine.Scene;
using EngineTime = Qorv.Engine.Timing.Time;
using Qorv.App;

namespace Qorv.Tests.Foundation;

public sealed class AutoDisableTests : PoolTest
{
    private GameObject SpawnTimed()
    {
        // The flag is set on the template before the spawn, so a copy made from it already has its
        // timer enabled when it first becomes active.
        Bullet.GetComponent<AutoDisableObject>()!.isAutoDisable = true;
        return PoolManager.Spawn(Bullet);
    }

    [Fact]
    public void A_timed_copy_returns_a_full_period_after_each_spawn()
    {
        var copy = SpawnTimed();
        // 1.98 s is 99 frames and the next call adds the hundredth, which completes the 2 s
        // period.
        Run(1.98f);
        Assert.True(copy.activeSelf);
        Run(0.02f);
        Assert.False(copy.activeSelf);

        // The idle second must not count towards the next use: the reused copy again lasts 99
        // frames.
        Run(1f);
        Assert.Same(copy, PoolManager.Spawn(Bullet));
        Run(1.98f);
        Assert.True(copy.activeSelf);
        Run(0.02f);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void Set_time_restarts_the_timer_with_the_new_period()
    {
        var copy = SpawnTimed();
        Run(1.5f);
        // 1.5 s have already passed, so a return at 0.1 s after this call shows that the old
        // elapsed time was dropped.
        copy.GetComponent<AutoDisableObject>()!.SetTime(0.1f);
        Run(0.08f);
        Assert.True(copy.activeSelf);
        Run(0.02f);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void Nothing_returns_by_timer_while_the_game_is_paused()
    {
        var copy = SpawnTimed();
        EngineTime.timeScale = 0f;
        Run(5f);
        Assert.True(copy.activeSelf);
    }

    [Fact]
    public void Without_auto_disable_the_copy_stays_until_its_owner_disposes_it()
    {
        var copy = PoolManager.Spawn(Bullet);
        Run(3f);
        Assert.True(copy.activeSelf);
        copy.GetComponent<AutoDisableObject>()!.Dispose();
        Assert.False(copy.activeSelf);
        Assert.Same(copy, PoolManager.Spawn(Bullet));
    }

    [Fact]
    public void An_effect_visual_ignores_its_timer_and_dispose()
    {
        var vfx = new GameObject("vfx");
        var text = vfx.AddComponent<PoolProbe>();
        var auto = vfx.AddComponent<AutoDisableForTextFly>();
        // With textFly set, neither the expired 0.1 s timer nor Dispose deactivates the object.
        auto.textFly = text;
        auto.time = 0.1f;
        auto.TimerDisable();
        Run(1f);
        auto.Dispose();
        Assert.True(vfx.activeSelf);
        Assert.Same(text, auto.GetTextFly());
    }

    [Fact]
    public async Task Return_pool_waits_game_time_then_despawns()
    {
        var copy = PoolManager.Spawn(Bullet);
        var done = copy.GetComponent<AutoDisableObject>()!.ReturnPool(0.3f);
        // 14 frames fall short of 0.3 s, and the next two reach 0.32 s, leaving a margin for
        // rounding. The frames must run before the await, because only this test advances game
        // time.
        Run(0.28f);
        Assert.True(copy.activeSelf);
        Run(0.04f);
        await done;
        Assert.False(copy.activeSelf);
    }
}
