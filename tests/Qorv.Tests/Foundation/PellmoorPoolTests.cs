/*
 * These tests cover two ways into the in-house pool: the PoolingPellmoorAdapter, with its Spawn,
 * Despawn and Preload, and PoolingManager, with its PreInit and Show calls. A copy is available
 * again once it has been deactivated, and waiting copies leave in queue order. The tests follow
 * object identity: the same reference means reuse, a different one means a new copy. They also pin
 * where this pool is particular about delay, rotation and parent.
 */
using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Foundation;

/// <summary>The in-house pool and its backend.</summary>
public sealed class PellmoorPoolTests : PoolTest
{
    private readonly PoolingPellmoorAdapter pool = new();
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);

    [Fact]
    public void A_despawned_copy_comes_back_and_without_a_despawn_a_new_one_is_made()
    {
        var first = pool.Spawn(Bullet);
        // The 5 s delay has no effect here: the copy is inactive at once, with no frame run in
        // between.
        pool.Despawn(first, 5f);
        Assert.False(first.activeSelf);
        Assert.Same(first, pool.Spawn(Bullet));
        // The only queued copy went out on the line above, so this spawn has to make another.
        Assert.NotSame(first, pool.Spawn(Bullet));
    }

    [Fact]
    public void A_fresh_copy_gets_the_identity_rotation_and_a_reused_one_the_asked_rotation()
    {
        var fresh = pool.Spawn(Bullet, new Vector3(3, 4, 0), Turned, null);
        // The asked position is applied to a new copy but the asked rotation is not; the rotation
        // takes effect only on reuse, as the second half shows.
        Assert.Equal(Quaternion.Identity, fresh.transform.rotation);
        Assert.Equal(new Vector3(3, 4, 0), fresh.transform.position);
        pool.Despawn(fresh, 0f);
        var reused = pool.Spawn(Bullet, new Vector3(5, 6, 0), Turned, null);
        Assert.Same(fresh, reused);
        Assert.Equal(Turned, reused.transform.rotation);
        Assert.Equal(new Vector3(5, 6, 0), reused.transform.position);
    }

    [Fact]
    public void A_queued_copy_destroyed_meanwhile_is_not_handed_out()
    {
        var parent = new GameObject("panel").transform;
        // The copy is put under a panel so that destroying the panel destroys the copy while it is
        // still queued.
        var first = pool.Spawn(Bullet, parent, false);
        pool.Despawn(first, 0f);
        EngineObject.DestroyImmediate(parent.gameObject);
        var next = pool.Spawn(Bullet);
        // The queue still held the dead copy, so the pool has to check for life before handing one
        // out.
        Assert.True(next.IsLive());
        Assert.NotSame(first, next);
    }

    [Fact]
    public void After_clear_cache_returns_are_not_queued_until_enabled_again()
    {
        var a = pool.Spawn(Bullet);
        pool.ClearPool();
        // Plain deactivation is what returns a copy to this pool. After ClearPool that no longer
        // queues it, so the next spawn makes a new one.
        a.SetActive(false);
        var b = pool.Spawn(Bullet);
        Assert.NotSame(a, b);

        pool.EnableReturnPool();
        // The same step queues the copy again once returns are enabled.
        b.SetActive(false);
        Assert.Same(b, pool.Spawn(Bullet));
    }

    [Fact]
    public void Pre_made_copies_wait_out_of_sight_and_come_out_in_the_order_made()
    {
        var manager = PoolingManager.Instance;
        manager.PreInit(Bullet, 3, Quaternion.Identity, null);
        var made = Copies();
        Assert.Equal(3, made.Count);
        Assert.All(made, c =>
        {
            Assert.False(c.activeSelf);
            // Waiting copies are parked far outside any view as well as being inactive.
            Assert.Equal(new Vector3(-999999f, -999999f, 0f), c.transform.position);
        });
        // The index matches because Copies lists the roots in the order they were made and the
        // queue hands out its oldest first. The fourth Show finds the queue empty and makes a new
        // copy.
        for (var i = 0; i < 3; i++) Assert.Same(made[i], manager.Show(Bullet, Vector3.Zero, null, true));
        Assert.DoesNotContain(manager.Show(Bullet, Vector3.Zero, null, true), made);
    }

    [Fact]
    public void Typed_records_are_reused_in_queue_order_and_only_new_ones_are_marked_new()
    {
        var manager = PoolingManager.Instance;
        manager.PreInit<PoolProbe>(Bullet, 3, Quaternion.Identity, null);
        var first = manager.ShowWithModel<PoolProbe>(Bullet, new Vector3(1, 1, 0), null, true);
        // The record came from PreInit, so it does not count as new even on its first use.
        Assert.False(first.IsNewCreate);
        Assert.NotNull(first.Controller);
        // With made copies 0, 1 and 2, copy 0 is out and now rejoins behind the others. The queue
        // reads 1, 2, 0, which puts it at index 2 of the three shows below.
        first.GObject.SetActive(false);

        var probes = new List<PoolProbe>();
        for (var i = 0; i < 3; i++) probes.Add(manager.Show<PoolProbe>(Bullet, Vector3.Zero, null, true)!);
        // The one handed out and returned went to the back of the queue.
        Assert.Same(first.Controller, probes[2]);
        // All three records are out again, so this one has to be created.
        var fresh = manager.ShowWithModel<PoolProbe>(Bullet, Vector3.Zero, null, true);
        Assert.True(fresh.IsNewCreate);
    }

    [Fact]
    public void A_second_typed_pre_init_of_a_template_fails_before_making_anything()
    {
        var manager = PoolingManager.Instance;
        manager.PreInit<PoolProbe>(Bullet, 1, Quaternion.Identity, null);
        Assert.Throws<ArgumentException>(() => manager.PreInit<PoolProbe>(Bullet, 2, Quaternion.Identity, null));
        // The single copy is from the first call: the second threw before making either of its
        // two.
        Assert.Single(Copies());
    }

    [Fact]
    public void A_typed_show_for_a_missing_component_makes_the_copy_and_gives_none()
    {
        var manager = PoolingManager.Instance;
        // Bullet has no Camera2D. The caller still gets an active object and must check Controller
        // for null.
        var record = manager.ShowWithModel<Qorv.Engine.Drawing.Camera2D>(Bullet, Vector3.Zero, null, true);
        Assert.Null(record.Controller);
        Assert.True(record.GObject.activeSelf);
    }

    [Fact]
    public void Typed_spawns_copy_the_given_object_and_a_reused_copy_keeps_its_parent()
    {
        var probe = Bullet.GetComponent<PoolProbe>()!;
        var panel = new GameObject("panel").transform;
        var first = pool.Spawn(probe, panel, Bullet);
        Assert.Same(panel, first.transform.parent);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, first.transform.position);

        pool.Despawn(first, 0f);
        Assert.False(first.gameObject.activeSelf);
        var other = new GameObject("other").transform;
        var again = pool.Spawn(probe, other, Bullet);
        // Reuse returns the same component but ignores the new parent, so a caller who needs the
        // copy elsewhere has to move it.
        Assert.Same(first, again);
        Assert.Same(panel, again.transform.parent);
        // One enable belongs to the first spawn and one to the reuse.
        Assert.Equal(2, again.enables);
    }

    [Fact]
    public void Preload_makes_idle_copies_that_spawns_hand_out_first()
    {
        pool.Preload(2, Bullet);
        var made = Copies();
        Assert.Equal(2, made.Count);
        Assert.All(made, c => Assert.False(c.activeSelf));
        // Two idle copies serve the first two spawns in the order made; the third spawn finds none
        // left.
        Assert.Same(made[0], pool.Spawn(Bullet));
        Assert.Same(made[1], pool.Spawn(Bullet));
        Assert.DoesNotContain(pool.Spawn(Bullet), made);
    }

    /// <summary>
    /// Finds copies by the template's name among the root objects of the active scene. Copies under
    /// a parent are not listed, so it suits only tests that spawn without one.
    /// </summary>
    private static List<GameObject> Copies() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Where(r => r.name == "Bullet").ToList();
}
