/*
 * These tests pin what game code may expect from PoolManager, with SpawnPool's counters used to
 * look behind it. A copy is in one of three states: prepared (made ahead and not yet used),
 * spawned, or idle after a return. Spawn takes an idle copy first, then a prepared one, and makes
 * a new one only when both are used up. Copies belong to the scene they were made in and die with
 * it, so the pool has to skip dead ones. Delayed despawns count game time, which Run advances in
 * frames of 0.02 s.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using EngineTime = Qorv.Engine.Timing.Time;
using Qorv.App;

namespace Qorv.Tests.Foundation;

/// <summary>The installed backend, through the facade.</summary>
public sealed class PoolManagerTests : PoolTest
{
    [Fact]
    public void A_returned_copy_is_handed_out_again_placed_as_asked()
    {
        var parent = new GameObject("parent").transform;
        // The parent sits away from the origin, so the check below proves that the asked position
        // is a world position and not an offset from the parent.
        parent.position = new Vector3(10, 0, 0);
        var first = PoolManager.Spawn(Bullet);
        Assert.True(first.activeSelf);
        PoolManager.Despawn(first, 0f);
        Assert.False(first.activeSelf);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var again = PoolManager.Spawn(Bullet, new Vector3(1, 2, 0), rotation, parent);
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        Assert.Same(parent, again.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), again.transform.position);
        Assert.Equal(0.5f, again.transform.rotation.Z / again.transform.rotation.W, 0.5f);
        var probe = again.GetComponent<PoolProbe>()!;
        // Two enables, one for each spawn, and one disable from the despawn between them.
        Assert.Equal((2, 1), (probe.enables, probe.disables));

        // The only copy is still in use, so the typed spawn has to make a new one, and it must not
        // hand out the template itself.
        var typed = PoolManager.Spawn(Bullet.GetComponent<PoolProbe>()!);
        Assert.NotSame(probe, typed);
        Assert.NotSame(Bullet, typed.gameObject);
    }

    [Fact]
    public void A_typed_spawn_gives_the_counterpart_of_the_template_component()
    {
        Templates.Register("Templates/Test/TwoProbes", () =>
        {
            var go = new GameObject("TwoProbes");
            go.AddComponent<PoolProbe>();
            go.AddComponent<PoolProbe>();
            return go;
        });
        var template = Templates.Load("Templates/Test/TwoProbes")!;
        var probes = template.GetComponents<PoolProbe>();

        // With two components of the same type, a lookup by type alone would find the first. The
        // result must have the same index as the component passed in.
        var second = PoolManager.Spawn(probes[1]);
        Assert.Same(second.gameObject.GetComponents<PoolProbe>()[1], second);
        PoolManager.Despawn(second, 0f);
        Assert.Same(second, PoolManager.Spawn(probes[1]));
        // The only copy is out, so this one is new, and its component at index 0 is expected.
        var first = PoolManager.Spawn(probes[0]);
        Assert.Same(first.gameObject.GetComponents<PoolProbe>()[0], first);
    }

    [Fact]
    public void A_delayed_despawn_runs_on_game_time()
    {
        var copy = PoolManager.Spawn(Bullet);
        PoolManager.Despawn(copy, 0.5f);
        // 20 frames pass before the pause and 5 after it, together the 0.5 s asked for; the paused
        // second adds nothing.
        Run(0.4f);
        Assert.True(copy.activeSelf);
        EngineTime.timeScale = 0f;
        Run(1f);
        Assert.True(copy.activeSelf);
        EngineTime.timeScale = 1f;
        Run(0.1f);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void A_delayed_despawn_meant_for_an_earlier_use_leaves_the_next_use_alone()
    {
        var copy = PoolManager.Spawn(Bullet);
        PoolManager.Despawn(copy, 0.5f);
        // The immediate despawn ends this use while the delayed one is still pending. The copy is
        // then spawned again, and the old request must not end that second use when its time
        // comes.
        PoolManager.Despawn(copy, 0f);
        Assert.Same(copy, PoolManager.Spawn(Bullet));
        Run(1f);
        Assert.True(copy.activeSelf);
    }

    [Fact]
    public void A_repeated_despawn_queues_the_copy_once()
    {
        var copy = PoolManager.Spawn(Bullet);
        PoolManager.Despawn(copy, 0f);
        // If this queued the copy a second time, the two spawns below would both return the same
        // object to two owners.
        PoolManager.Despawn(copy, 0f);
        Assert.Same(copy, PoolManager.Spawn(Bullet));
        Assert.NotSame(copy, PoolManager.Spawn(Bullet));
    }

    [Fact]
    public void Copies_that_went_with_their_scene_are_skipped_and_clear_pool_changes_nothing()
    {
        // The copy is made in scene A so that loading B, which replaces A, destroys it while the
        // pool still has it as idle.
        Load("A");
        var old = PoolManager.Spawn(Bullet);
        PoolManager.Despawn(old, 0f);
        PoolManager.ClearPool();
        Load("B");
        Assert.False(old.IsLive());
        var fresh = PoolManager.Spawn(Bullet);
        Assert.True(fresh.IsLive());
        Assert.True(fresh.activeInHierarchy);

        PoolManager.Despawn(fresh, 0f);
        PoolManager.ClearPool();
        // ClearPool did not drop the idle copy: the same object comes out again.
        Assert.Same(fresh, PoolManager.Spawn(Bullet));
    }

    [Fact]
    public void Despawn_all_returns_every_handed_out_copy()
    {
        var a = PoolManager.Spawn(Bullet);
        var b = PoolManager.Spawn(Bullet);
        PoolManager.DespawnAll();
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        // Both copies are now idle, ready for reuse, and none is left on the spawned count.
        Assert.Equal(2, SpawnPool.CountIdle(Bullet));
        Assert.Equal(0, SpawnPool.CountSpawned(Bullet));
    }

    [Fact]
    public void A_preloaded_copy_runs_no_hook_until_its_spawn_and_a_preload_counts_only_live_copies()
    {
        Load("A");
        var handedOut = PoolManager.Spawn(Bullet);
        PoolManager.Preload(3, Bullet);
        // Preload fills up to a total and does not add. One copy is spawned, so the first call
        // makes 2 to reach 3, and this one makes none.
        PoolManager.Preload(3, Bullet);
        Assert.Equal(2, SpawnPool.CountPrepared(Bullet));

        // A returned copy goes out first, then the ones made ahead, then new ones.
        PoolManager.Despawn(handedOut, 0f);
        Assert.Same(handedOut, PoolManager.Spawn(Bullet));
        var first = PoolManager.Spawn(Bullet);
        Assert.NotSame(handedOut, first);
        Assert.Equal(1, SpawnPool.CountPrepared(Bullet));
        var probe = first.GetComponent<PoolProbe>()!;
        Assert.True(first.activeInHierarchy);
        Assert.Null(first.transform.parent);
        // The copy has woken and been enabled just once and never disabled, so waiting as a
        // prepared copy left no trace in its hooks. A template's Awake may therefore rely on
        // running at the first spawn.
        Assert.Equal((1, 1, 0), (probe.awakes, probe.enables, probe.disables));
        var waiting = PoolManager.Spawn(Bullet).GetComponent<PoolProbe>()!;
        PoolManager.Despawn(waiting.gameObject, 0f);
        Assert.Equal((1, 1, 1), (waiting.awakes, waiting.enables, waiting.disables));
        // The last prepared copy was used and returned, so it is the idle one; handedOut and first
        // are still spawned.
        Assert.Equal((0, 1, 2), (SpawnPool.CountPrepared(Bullet), SpawnPool.CountIdle(Bullet), SpawnPool.CountSpawned(Bullet)));

        // The way out lets go of what was made ahead; the copies go with their scene, and the next battle's preload
        // makes its own.
        PoolManager.Preload(4, Bullet);
        // Two spawned and one idle copy are alive, so a target of 4 needs only one more.
        Assert.Equal(1, SpawnPool.CountPrepared(Bullet));
        PoolManager.DespawnAll();
        Assert.Equal(0, SpawnPool.CountPrepared(Bullet));
        Load("B");
        PoolManager.Preload(2, Bullet);
        // The copies from A died with their scene and no longer count towards the target, so both
        // are made anew.
        Assert.Equal(2, SpawnPool.CountPrepared(Bullet));
        Assert.True(PoolManager.Spawn(Bullet).IsLive());
    }

    [Fact]
    public void A_template_made_ahead_finds_its_pools_books_made_at_its_first_spawn()
    {
        Load("A");
        Templates.Register("Templates/Test/Shell", () =>
        {
            var go = new GameObject("Shell");
            go.AddComponent<PoolProbe>();
            return go;
        });
        var shell = Templates.Load("Templates/Test/Shell")!;
        const int Count = 64;
        // The array is allocated before the measurement starts, so it does not count against the
        // pool.
        var copies = new GameObject[Count];
        // The scene's own lists grown by a first crowd of another template, so the count below is the pool's alone.
        PoolManager.Preload(Count, Bullet);
        for (int i = 0; i < Count; i++) copies[i] = PoolManager.Spawn(Bullet);
        for (int i = 0; i < Count; i++) PoolManager.Despawn(copies[i], 0f);
        Host.Step();
        // Preload must also set up the pool's own records for this template, because the measured
        // loops below may not allocate a single byte.
        PoolManager.Preload(Count, shell);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++) copies[i] = PoolManager.Spawn(shell);
        for (int i = 0; i < Count; i++) PoolManager.Despawn(copies[i], 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 64 copies came from the prepared ones and ended up idle, which confirms that the
        // loops really went through the pool.
        Assert.Equal((0, Count, 0), (SpawnPool.CountPrepared(shell), SpawnPool.CountIdle(shell), SpawnPool.CountSpawned(shell)));
    }

    [Fact]
    public void An_object_no_pool_made_is_only_deactivated()
    {
        using var log = new Qorv.Tests.App.LogCapture();
        var stray = new GameObject("stray");
        // The object belongs to no pool, so it can't be queued. It is still switched off, and the
        // log line names it to help find the caller.
        PoolManager.Despawn(stray, 0f);
        Assert.False(stray.activeSelf);
        Assert.Contains(log.Lines, l => l.Text == "Despawn of an object that no pool made: stray");
    }
}
