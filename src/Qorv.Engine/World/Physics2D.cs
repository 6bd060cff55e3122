using System.Numerics;

namespace Qorv.Engine.World;

/// <summary>The physics grid of the running game, as colliders and game code reach it.</summary>
public static class Physics2D
{
    public static PhysicsWorld2D world { get; private set; } = new();

    /// <summary>A fresh, empty grid (engine reset; tests and benchmarks that want their own cell size).</summary>
    public static void Reset(float cellSize = PhysicsWorld2D.DefaultCellSize) => world = new PhysicsWorld2D(cellSize);

    public static int OverlapCircle(Vector2 center, float radius, int layerMask, Span<Collider2D?> results)
        => world.OverlapCircle(center, radius, layerMask, results);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
        => world.Raycast(origin, direction, distance, layerMask);

    public static void SetLayerCollision(int a, int b, bool collide) => world.SetLayerCollision(a, b, collide);

    public static int GetLayerCollisionMask(int layer) => world.GetLayerCollisionMask(layer);

    public static void SyncTransforms() => world.SyncTransforms();
}
