/*
 * Checks that a stat's final value is held between the minimum and maximum configured for its
 * type, and that a rejected table leaves the earlier caps working. The caps live in the static
 * StatConfigs, which the base fixture resets before and after each test, so each test loads the
 * caps it needs before it reads a value.
 */
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class StatCapTests : StatFixture
{
    private static float Final(float baseValue, float add)
    {
        var stat = new StatAttribute { type = StatType.Dodge, StatBaseValue = baseValue };
        stat.AddModifier(new StatModTotalAdd(add));
        stat.UpdateModifiers();
        return stat.StatValue;
    }

    [Theory]
    [InlineData(50f, 0f, 50f)]
    [InlineData(90f, 20f, 100f)]
    [InlineData(-5f, 0f, 0f)]
    // the cap holds the final value, not the parts: a base above the cap with a large cut is fine
    [InlineData(150f, -60f, 90f)]
    public void FinalValueIsHeldWithinTheCap(float baseValue, float add, float expected)
    {
        StatConfigs.InitStatLimit(new[] { new Cap(StatType.Dodge, 0f, 100f) });
        Assert.Equal(expected, Final(baseValue, add));
    }

    [Fact]
    public void WithoutACapTheValuePassesThrough()
    {
        // The fixture's reset leaves no cap table at all, which must also let values through.
        Assert.Null(StatConfigs.StatLimitData);
        Assert.Equal(500f, Final(500f, 0f));

        // A table that caps only another type must not touch Dodge.
        StatConfigs.InitStatLimit(new[] { new Cap(StatType.Hp, 0f, 100f) });
        Assert.Equal(500f, Final(500f, 0f));

        StatConfigs.InitStatLimit(new[] { new Cap(StatType.Dodge, 0f, 100f) });
        StatConfigs.EnableStatsLimit(false);
        Assert.Equal(500f, Final(500f, 0f));
        StatConfigs.EnableStatsLimit(true);
        Assert.Equal(100f, Final(500f, 0f));
    }

    [Fact]
    public void RepeatedRowThrowsAndKeepsTheOldCaps()
    {
        StatConfigs.InitStatLimit(new[] { new Cap(StatType.Dodge, 0f, 100f) });
        Assert.Throws<ArgumentException>(() => StatConfigs.InitStatLimit(new[]
        {
            new Cap(StatType.Dodge, 0f, 50f), new Cap(StatType.Dodge, 0f, 60f),
        }));
        // Still 100, so neither the 50 nor the 60 of the refused table got in.
        Assert.Equal(100f, StatConfigs.ValidStat(StatType.Dodge, 500f));
    }
}
