/*
 * Provides test doubles for logging, random draws, the frame clock, a delay host, units and
 * overlap queries, so that a test decides what the code under test receives. Most keep their state
 * in the instance. The log capture and Draws write to global state instead: the capture puts the
 * old sink and level back on Dispose, while Draws leaves its source installed.
 */
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.App;

namespace Qorv.Tests.App;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// capture. Nested captures must be disposed in reverse order.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly LogLevel previousLevel = Log.MinLevel;
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public LogCapture()
    {
        Log.MinLevel = LogLevel.Debug;
        Log.Sink = (level, text) => Lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Log.MinLevel = previousLevel;
    }
}

/// <summary>Gives the draws it was handed, in order.</summary>
internal sealed class ScriptedRandom(params float[] values) : IRandomSource
{
    private int next;
    /// <summary>
    /// Draws start over after the last one, and both Range methods use one up too. At least one
    /// value is needed, or the modulo throws.
    /// </summary>
    public float Value => values[next++ % values.Length];
    public float Range(float min, float max) => min + (max - min) * Value;
    /// <summary>
    /// The cast cuts off the fraction: Range(0, 4) with a draw of 0.5 gives 2. A draw of 1 would
    /// give max itself.
    /// </summary>
    public int Range(int min, int max) => min + (int)((max - min) * Value);
}

/// <summary>A frame clock the test drives; waits complete inline when enough time has passed.</summary>
internal sealed class ManualClock : IFrameClock
{
    private readonly List<(bool Real, float Due, TaskCompletionSource Done)> waits = [];
    public float GameTime { get; private set; }
    public float RealTime { get; private set; }
    /// <summary>
    /// Advance does not touch the two deltas; the test sets them.
    /// </summary>
    public float DeltaTime { get; set; }
    public float UnscaledDeltaTime { get; set; }

    public Task WaitGameTime(float seconds, CancellationToken cancellation) => Wait(false, GameTime + seconds, cancellation);
    public Task WaitRealTime(float seconds, CancellationToken cancellation) => Wait(true, RealTime + seconds, cancellation);

    private Task Wait(bool real, float due, CancellationToken cancellation)
    {
        // Created without asynchronous continuations, so awaiting code can run inside Advance,
        // before it returns to the test.
        var done = new TaskCompletionSource();
        cancellation.Register(() => done.TrySetCanceled(cancellation));
        // Even a wait of zero seconds stays pending until the next Advance.
        waits.Add((real, due, done));
        return done.Task;
    }

    /// <summary>Game time moves only while the game runs; real time always.</summary>
    public void Advance(float seconds, bool paused = false)
    {
        RealTime += seconds;
        if (!paused) GameTime += seconds;
        // Loops over a copy, because a continuation may add a wait while the loop runs. Such a
        // wait is first looked at on the next Advance.
        foreach (var wait in waits.ToArray())
        {
            // A game wait of 2 set at time 0 survives Advance(2, paused: true), since GameTime is
            // still 0.
            if (wait.Due > (wait.Real ? RealTime : GameTime)) continue;
            waits.Remove(wait);
            // A cancelled wait stays listed until it is due, so completing it must not throw.
            wait.Done.TrySetResult();
        }
    }
}

internal sealed class FakeHost : IDelayHost
{
    private CancellationTokenSource lifetime = new();
    public bool ActiveSelf { get; private set; } = true;
    public CancellationToken ActiveLifetime => lifetime.Token;

    public void Deactivate()
    {
        ActiveSelf = false;
        // Callbacks can run inside Cancel, so ActiveSelf is already false by then.
        lifetime.Cancel();
    }

    public void Activate()
    {
        ActiveSelf = true;
        // A cancelled source cannot be used again; tokens handed out earlier stay cancelled.
        lifetime = new CancellationTokenSource();
    }
}

internal sealed class Unit(string name, float x, float y, float z = 0) : IPositionedUnit
{
    public string Name { get; } = name;
    public Vector3 Position { get; } = new(x, y, z);
    public override string ToString() => Name;
}

/// <summary>Physics stand-in: answers with a fixed collider list and remembers the query.</summary>
internal sealed class FakeOverlap(params IPositionedUnit?[] colliders) : IOverlapQuery2D
{
    public (Vector2 Center, float Radius, int Mask, int Capacity) LastQuery { get; private set; }

    public int OverlapCircle(Vector2 center, float radius, int layerMask, Span<IPositionedUnit?> results)
    {
        LastQuery = (center, radius, layerMask, results.Length);
        // Colliders beyond the caller's capacity are dropped. Centre, radius and mask are recorded
        // but filter nothing.
        var count = Math.Min(colliders.Length, results.Length);
        colliders.AsSpan(0, count).CopyTo(results);
        return count;
    }
}

/// <summary>Chosen draws for a test: outside a battle and in the battle running now.</summary>
internal static class Draws
{
    public static void Use(IRandomSource source)
    {
        GameServices.Current.Random = source;
        GameServices.Current.Battle.Random = source;
    }
}
