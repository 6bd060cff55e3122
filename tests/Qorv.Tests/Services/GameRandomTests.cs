/*
 * Tests the random numbers at two levels: RandomSource on its own, and GameRandom, the static
 * facade that draws from the active scene's stream. Fixed seeds make every statistical check
 * repeatable, so a failure points to changed code and not to bad luck. The source tests cover
 * ranges and their ends, and the facade tests cover seeding. The last test loads two scenes in a
 * headless host to show that their streams are independent.
 */
using Qorv.Engine.Randomness;

namespace Qorv.Tests.Services;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(2, 1, 100)]
    [InlineData(3, -5, -2)]
    [InlineData(4, int.MinValue, int.MinValue + 2)]
    public void IntRangeHitsEveryValueButNeverTheMaximum(int seed, int min, int max)
    {
        var r = new RandomSource(seed);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Every value lies in the range, so max - min different ones means none is missing. For 1
        // to 100 that is 99 values, each expected about 200 times in 20,000 draws.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Reversed int bounds give the minimum, whereas the float Range accepts them and runs
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void EmptyIntRangeGivesTheMinimum(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void ValueReachesBothEndsAndFloatRangeIncludesItsMaximum()
    {
        // The unit value sits on a grid of 2^-24, so each end turns up about once in 16.7 million draws.
        var r = new RandomSource(11);
        long firstZero = -1, firstOne = -1;
        // The loop stops once both ends have been seen. The cap is about twelve times the expected
        // wait, so it ends even if an end cannot be reached.
        for (long i = 0; i < 200_000_000 && (firstZero < 0 || firstOne < 0); i++)
        {
            float v = r.Value;
            Assert.True(v is >= 0f and <= 1f);
            if (v == 0f && firstZero < 0) firstZero = i;
            if (v == 1f && firstOne < 0) firstOne = i;
        }
        Assert.True(firstZero >= 0 && firstOne >= 0, "both ends must be reachable");

        // The same draws through Range land exactly on its ends.
        Assert.Equal(0.3f, DrawRangeAt(firstOne, 0.1f, 0.3f));
        Assert.Equal(0.1f, DrawRangeAt(firstZero, 0.1f, 0.3f));
        // With reversed bounds, a unit value of 1 still lands on the second argument.
        Assert.Equal(-2.5f, DrawRangeAt(firstOne, 7f, -2.5f));
    }

    /// <summary>
    /// Replays seed 11 and throws away index draws, so that Range uses the very draw that gave 0 or
    /// 1. This holds while Range takes one unit value per call, in the same order as Value.
    /// </summary>
    private static float DrawRangeAt(long index, float min, float max)
    {
        var r = new RandomSource(11);
        for (long i = 0; i < index; i++) _ = r.Value;
        return r.Range(min, max);
    }

    [Fact]
    public void FloatRangeStaysInsideAndSpreadsEvenly()
    {
        var r = new RandomSource(3);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = r.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            // Maps -1..1 to 0..10, so 0.3 gives 6.5 and falls in bucket 6. Exactly 1 gives 10,
            // which Min moves into the last bucket.
            buckets[Math.Min(9, (int)((v + 1f) * 5f))]++;
        }
        // An even spread puts 10,000 in each bucket; the limits allow ten percent either way.
        Assert.All(buckets, b => Assert.InRange(b, 9_000, 11_000));
        Assert.Equal(4f, r.Range(4f, 4f));
    }

    [Fact]
    public void SeedingRepeatsTheSequenceThroughTheFacade()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Int and float draws share one sequence, so this value repeats only if the eight draws
        // before it are repeated too.
        float f1 = GameRandom.Range(0f, 1f);
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray());
        Assert.Equal(f1, GameRandom.Range(0f, 1f));
        GameRandom.Seed(43);
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray());
    }

    private static int[] Draws(int count) => Enumerable.Range(0, count).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();

    /// <summary>Loads "Home" then "Battle"; the battle seeds its own scene's stream as it is built.</summary>
    private static (int[] Home, int[] Battle) PlayRun(int processSeed, int battleSeed)
    {
        using var host = new Qorv.Engine.Hosting.HeadlessHost();
        // Set before Home is loaded, because the draws made while that scene is built depend on
        // it.
        GameRandom.ProcessSeed = processSeed;
        int[] home = [], battle = [];
        Qorv.Engine.Scene.SceneManager.Register("Home", () => home = Draws(4));
        Qorv.Engine.Scene.SceneManager.Register("Battle", () =>
        {
            // The stream is replaced before drawing; in the other order the numbers would follow
            // the process seed.
            Qorv.Engine.Scene.SceneManager.GetActiveScene().Random = new RandomSource(battleSeed);
            battle = Draws(4);
        });
        Qorv.Engine.Scene.SceneManager.LoadSceneAsync("Home");
        // The scene builder fills the array, so it must have run by the end of this step, or an
        // empty array would be returned.
        host.Step();
        Qorv.Engine.Scene.SceneManager.LoadSceneAsync("Battle");
        host.Step();
        return (home, battle);
    }

    [Fact]
    public void Each_scene_draws_from_its_own_stream_that_a_battle_seeds_and_a_run_repeats_from_its_seed()
    {
        var first = PlayRun(processSeed: 5, battleSeed: 77);
        var again = PlayRun(processSeed: 5, battleSeed: 77);
        Assert.Equal(first.Home, again.Home);
        Assert.Equal(first.Battle, again.Battle);

        // Another process seed changes the home scene's draws, never the battle seeded on its own.
        var other = PlayRun(processSeed: 6, battleSeed: 77);
        Assert.NotEqual(first.Home, other.Home);
        Assert.Equal(first.Battle, other.Battle);
        // A bare source with the same seed gives the same four numbers, so the facade adds no
        // draws of its own to the scene's stream.
        var expected = new RandomSource(77);
        Assert.Equal(Enumerable.Range(0, 4).Select(_ => expected.Range(0, 1_000_000)), first.Battle);
    }
}
