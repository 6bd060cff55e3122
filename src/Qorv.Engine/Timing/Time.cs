namespace Qorv.Engine.Timing;

/// <summary>
/// The frame clock, advanced by the game loop once per frame. Scaled time stops at
/// <see cref="timeScale"/> 0; unscaled time always runs. Inside FixedUpdate, <see cref="deltaTime"/>
/// and <see cref="time"/> give the fixed step's values.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_frameDelta;
    internal static bool InFixedStep;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime
    {
        // Read by every moving thing's update: inlined, so the hook's values stay in registers around it.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => InFixedStep ? s_fixedDeltaTime * (s_timeScale > 0 ? 1f : 0f) : s_frameDelta;
    }

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Speed of game time: 0 pauses, 1 is normal. Negative or NaN values count as 0.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since start (at the current fixed step inside FixedUpdate).</summary>
    public static float time => (float)(InFixedStep ? fixedTimeAsDouble : timeAsDouble);
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start, as reported by the host.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Frames started since start; the first frame is 1.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Scaled seconds per fixed step (default 0.02). Values at or below zero are ignored.</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set { if (value > 0f && !float.IsNaN(value)) s_fixedDeltaTime = value; }
    }

    public static float fixedTime => (float)fixedTimeAsDouble;
    public static double fixedTimeAsDouble { get; private set; }

    /// <summary>A frame never advances scaled time by more than this (a long hitch is cut here).</summary>
    public static float maximumDeltaTime { get; internal set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    internal static void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        frameCount++;
        realtimeSinceStartupAsDouble += realDelta;
        unscaledDeltaTime = (float)realDelta;
        unscaledTimeAsDouble += realDelta;
        var clamped = Math.Min(realDelta, maximumDeltaTime);
        s_frameDelta = (float)(clamped * s_timeScale);
        timeAsDouble += clamped * s_timeScale;
    }

    internal static void AdvanceFixed(double step) => fixedTimeAsDouble += step;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_frameDelta = 0f;
        InFixedStep = false;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        realtimeSinceStartupAsDouble = 0;
        fixedTimeAsDouble = 0;
        frameCount = 0;
        maximumDeltaTime = 1f / 3f;
        targetFrameRate = -1;
    }
}
