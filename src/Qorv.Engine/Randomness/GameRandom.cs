namespace Qorv.Engine.Randomness;

/// <summary>Random draws. Float ranges include their maximum; integer ranges exclude it.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [0, 1], both ends included.</summary>
    float Value { get; }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>Uniform in [min, max); min when max &lt;= min.</summary>
    int Range(int min, int max);
}

/// <summary>
/// A seedable random source (xoshiro128**), the same sequence for the same seed on every machine and runtime.
/// Float ranges include their maximum; integer ranges exclude it. Not thread-safe: main thread only.
/// </summary>
public sealed class RandomSource : IRandomSource
{
    private const float UnitSteps = 1 << 24;

    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1; // the all-zero state never leaves zero
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A value from 0 to 1, both included, on a grid of 2^-24.</summary>
    public float Value => Below((1u << 24) + 1) / UnitSteps;

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // This blend gives exactly min at 0 and exactly max at 1; the clamp catches rounding in between.
        float v = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return (int)(min + (long)Below((uint)((long)max - min)));
    }

    /// <summary>Uniform in [0, bound), without modulo bias (Lemire's method).</summary>
    private uint Below(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (uint)(-bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>
/// The game's random draws, from the active scene's own stream (<see cref="Scene.GameScene.Random"/>). A new scene's
/// stream is seeded from <see cref="ProcessSeed"/>, the scene's name and how many scenes came before it, so a run
/// repeats from its process seed; whoever owns a scene may seed it anew (a battle seeds its own at battle start).
/// Nothing draws from an unseeded source.
/// </summary>
public static class GameRandom
{
    private static int scenesMade;

    /// <summary>The seed every scene's stream derives from: the host's services give it to the loop (the desktop
    /// picks and logs one), tests keep 0.</summary>
    public static int ProcessSeed { get; internal set; }

    /// <summary>The active scene's stream.</summary>
    public static RandomSource Shared => Scene.SceneManager.GetActiveScene().Random;

    /// <summary>Seeds the active scene's stream.</summary>
    public static void Seed(int seed) => Shared.Seed(seed);
    public static float Value => Shared.Value;
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static int Range(int min, int max) => Shared.Range(min, max);

    /// <summary>The seed of the next scene made: the same for the same process seed, name and position.</summary>
    internal static int NextSceneSeed(string sceneName)
    {
        var hash = unchecked((uint)ProcessSeed * 2654435761u + (uint)scenesMade++);
        foreach (var c in sceneName) hash = unchecked((hash ^ c) * 16777619u);
        return (int)hash;
    }

    internal static void Reset()
    {
        ProcessSeed = 0;
        scenesMade = 0;
    }
}
