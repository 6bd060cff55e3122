using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Randomness;
using Qorv.Engine.World;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv.App;

/// <summary>The game's frame clock: the engine's frame time and its scaled and unscaled game clocks.</summary>
public sealed class EngineFrameClock : IFrameClock
{
    public static readonly EngineFrameClock Shared = new();

    public float DeltaTime => Time.deltaTime;
    public float UnscaledDeltaTime => Time.unscaledDeltaTime;

    public Task WaitGameTime(float seconds, CancellationToken cancellation) =>
        GameTask.Delay(seconds, TimerClock.Scaled, cancellation);

    public Task WaitRealTime(float seconds, CancellationToken cancellation) =>
        GameTask.Delay(seconds, TimerClock.Unscaled, cancellation);
}

/// <summary>The battle's circle query over the engine's physics grid, each collider as the unit it belongs to.</summary>
public sealed class EnginePhysicsQuery : IOverlapQuery2D
{
    public static readonly EnginePhysicsQuery Shared = new();

    private Collider2D?[] _colliders = new Collider2D?[16];

    public int OverlapCircle(Vector2 center, float radius, int layerMask, Span<IPositionedUnit?> results)
    {
        if (_colliders.Length < results.Length) _colliders = new Collider2D?[results.Length];
        var buffer = _colliders.AsSpan(0, results.Length);
        var count = Physics2D.OverlapCircle(center, radius, layerMask, buffer);
        for (var i = 0; i < count; i++)
        {
            results[i] = UnitOf(buffer[i]!);
            buffer[i] = null;
        }
        return count;
    }

    /// <summary>The unit a collider stands for: the one set on it, else the nearest unit component on its object
    /// or a parent (remembered on the collider).</summary>
    public static IPositionedUnit? UnitOf(Collider2D collider)
    {
        if (collider.unit is IPositionedUnit known) return known;
        for (var t = collider.transform; t is not null; t = t.parent)
        {
            var unit = t.gameObject.GetComponent<IPositionedUnit>();
            if (unit is null) continue;
            collider.unit = unit;
            return unit;
        }
        return null;
    }
}

/// <summary>A camera's projection for the game's screen helpers: design units, y down, z 0.</summary>
public sealed class CameraWorldToScreen(Camera2D camera) : IWorldToScreen
{
    public Vector3 WorldToScreenPoint(Vector3 worldPosition)
    {
        var p = camera.WorldToScreenPoint(worldPosition);
        return new Vector3(p.X, p.Y, 0f);
    }
}
