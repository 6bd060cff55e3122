using Qorv.Tools.Bot;

namespace Qorv.Tests.Bot;

/// <summary>The soak's leak measure: the least-squares slope of memory readings, in bytes per battle.</summary>
public sealed class MemorySlopeTests
{
    public static TheoryData<string, long[], double> Readings => new()
    {
        { "flat", [5000, 5000, 5000, 5000], 0 },
        // A battle that leaves 38 KB behind each time, however noisy the collector.
        { "steady leak with noise", [0, 39_000, 76_000, 115_000, 152_000, 190_000], 38_000 },
        { "shrinking", [3000, 2000, 1000], -1000 },
        { "one reading", [7], 0 },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void TheSlopeIsTheLeastSquaresRisePerBattle(string shape, long[] readings, double bytesPerBattle)
    {
        Assert.True(Math.Abs(MemorySlope.BytesPerBattle(readings) - bytesPerBattle) < 100, $"{shape}: {MemorySlope.BytesPerBattle(readings)}");
    }
}
