using Qorv.Engine.Randomness;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;

namespace Qorv;

/// <summary>The game's random draws from the engine's shared source.</summary>
public sealed class EngineRandomSource : IRandomSource
{
    public static readonly EngineRandomSource Shared = new();

    public float Value => GameRandom.Value;
    public float Range(float min, float max) => GameRandom.Range(min, max);
    public int Range(int min, int max) => GameRandom.Range(min, max);
}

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

/// <summary>What the game needs of the engine before anything runs; hosts and tests call it first.</summary>
public static class GameBootstrap
{
    /// <summary>Point the game's shared helpers at the engine's random source and clocks.</summary>
    public static void InstallEngineServices()
    {
        Utils.RandomSource = EngineRandomSource.Shared;
        Utils.Clock = EngineFrameClock.Shared;
    }
}
