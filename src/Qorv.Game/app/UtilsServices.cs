using System.Numerics;

namespace Qorv.App;

/// <summary>The frame clock of the engine: time steps and waits on scaled game time or on real time.</summary>
public interface IFrameClock
{
    /// <summary>The frame's scaled time step (0 while the game is paused).</summary>
    float DeltaTime { get; }

    /// <summary>The frame's unscaled time step.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Completes after that many seconds of scaled game time; cancelled through the token.
    /// Completions continue on the main thread.</summary>
    Task WaitGameTime(float seconds, CancellationToken cancellation);

    /// <summary>Completes after that many seconds of real time; cancelled through the token.</summary>
    Task WaitRealTime(float seconds, CancellationToken cancellation);
}

/// <summary>A scene component that delayed calls are bound to.</summary>
public interface IDelayHost
{
    /// <summary>The host object's own active flag, whatever its parents are.</summary>
    bool ActiveSelf { get; }

    /// <summary>Cancelled when the host object is deactivated or destroyed; a fresh token after each activation.</summary>
    CancellationToken ActiveLifetime { get; }
}

/// <summary>A battle unit as the geometry helpers see it.</summary>
public interface IPositionedUnit
{
    Vector3 Position { get; }
}

/// <summary>The 2D physics circle query.</summary>
public interface IOverlapQuery2D
{
    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle on the layers of
    /// <paramref name="layerMask"/>, each as the unit it belongs to, or null for a collider without a unit,
    /// in the physics engine's order; returns how many slots were written (at most the span's length).</summary>
    int OverlapCircle(Vector2 center, float radius, int layerMask, Span<IPositionedUnit?> results);
}

/// <summary>A scroll view's normalized scroll position (0..1 on each axis; y 1 is the top).</summary>
public interface IScrollRect
{
    Vector2 NormalizedPosition { get; set; }
}

/// <summary>A camera's projection of world positions to screen pixels.</summary>
public interface IWorldToScreen
{
    Vector3 WorldToScreenPoint(Vector3 worldPosition);
}

/// <summary>An amount of one resource kind and id, as reward lists merge them.</summary>
public interface IResourceAmount
{
    ResourceType ResType { get; }
    int ResId { get; }
    long ResNumber { get; set; }
}
