using System.Numerics;
using Qorv.Engine.Threading;

namespace Qorv.Engine.World;

/// <summary>The physics grid of the running game, as colliders and game code reach it.</summary>
public static class Physics2D
{
    /// <summary>A desktop player's share of the machine for a big step's scans: every core but two (the window,
    /// the audio and the rest of the system keep theirs), at most eight, past which a step gains little.</summary>
    public static readonly int DefaultWorkers = Math.Clamp(Environment.ProcessorCount - 2, 1, 8);

    private static WorkerPool s_pool = new(DefaultWorkers);

    public static PhysicsWorld2D world { get; private set; } = new(PhysicsWorld2D.DefaultCellSize, s_pool);

    /// <summary>The threads the grid's steps share, lent between steps to other work of the stepping thread (the
    /// bullets' flight).</summary>
    internal static WorkerPool pool => s_pool;

    /// <summary>
    /// How many threads share a big step's scans, the stepping thread included; 0 or 1 steps on it alone. The one
    /// place this is set, at start-up (tools running many processes at once, tests comparing counts); a step's
    /// results are the same whatever it is.
    /// </summary>
    public static int workers
    {
        get => s_pool.threads;
        set
        {
            if (Math.Max(1, value) == s_pool.threads) return;
            var pool = new WorkerPool(value);
            world.Use(pool);
            s_pool.Dispose();
            s_pool = pool;
        }
    }

    /// <summary>A fresh, empty grid (engine reset; tests and benchmarks that want their own cell size).</summary>
    public static void Reset(float cellSize = PhysicsWorld2D.DefaultCellSize) => world = new PhysicsWorld2D(cellSize, s_pool);

    public static int OverlapCircle(Vector2 center, float radius, int layerMask, Span<Collider2D?> results)
        => world.OverlapCircle(center, radius, layerMask, results);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
        => world.Raycast(origin, direction, distance, layerMask);

    public static void SetLayerCollision(int a, int b, bool collide) => world.SetLayerCollision(a, b, collide);

    public static int GetLayerCollisionMask(int layer) => world.GetLayerCollisionMask(layer);

    public static void SyncTransforms() => world.SyncTransforms();
}
