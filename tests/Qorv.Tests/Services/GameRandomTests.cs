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
        Assert.Equal(max - min, seen.Count);
    }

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
        Assert.Equal(-2.5f, DrawRangeAt(firstOne, 7f, -2.5f));
    }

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
            buckets[Math.Min(9, (int)((v + 1f) * 5f))]++;
        }
        Assert.All(buckets, b => Assert.InRange(b, 9_000, 11_000));
        Assert.Equal(4f, r.Range(4f, 4f));
    }

    [Fact]
    public void SeedingRepeatsTheSequenceThroughTheFacade()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        float f1 = GameRandom.Range(0f, 1f);
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray());
        Assert.Equal(f1, GameRandom.Range(0f, 1f));
        GameRandom.Seed(43);
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray());
    }
}
