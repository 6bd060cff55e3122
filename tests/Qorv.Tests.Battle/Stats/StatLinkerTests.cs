/*
 * Checks stats that draw part of their base value from another stat through linkers. A linker
 * contributes nothing until the target's linkers are updated or the source recomputes, after which
 * its share counts as part of the target's base value.
 */
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class StatLinkerTests : StatFixture
{
    [Theory]
    [InlineData(10f, 2f, 55f, 11f)]
    [InlineData(4f, 1f, -8f, -2f)]
    // a step of 0 links nothing instead of making the stat infinite or NaN
    [InlineData(0f, 2f, 55f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void RawLinkerAddsItsShareAfterUpdate(float valueLink, float valueEarn, float linked, float expected)
    {
        var source = new StatAttribute { type = StatType.Luck, StatBaseValue = linked };
        var target = new StatAttribute { type = StatType.BaseDamage, StatBaseValue = 100f };
        target.AddLinker(new StatLinkerRaw(source, valueLink, valueEarn));
        Assert.Equal(100f, target.StatValue);

        // The raw share is linked / valueLink x valueEarn with fractions kept: 55 / 10 x 2 = 11,
        // and -8 / 4 x 1 = -2.
        target.UpdateLinkers();
        Assert.Equal(expected, target.StatLinkerValue);
        Assert.Equal(100f + expected, target.StatBaseValue);
        Assert.True(float.IsFinite(target.StatValue));
    }

    [Fact]
    public void LinkedStatChangeResumsAndTellsTheOwner()
    {
        var source = new StatAttribute { type = StatType.Hp, StatBaseValue = 200f };
        var target = new StatAttribute { type = StatType.BaseDamage, StatBaseValue = 10f };
        target.AddLinker(new StatLinkerPercent(source, 0.1f));
        target.AddLinker(new StatLinkerRaw(source, 100f, 1f));
        int told = 0;
        target.OnUpdateLinker = stat =>
        {
            Assert.Same(target, stat);
            told++;
        };

        source.AddModifier(new StatModBaseAdd(100f));
        // The source becomes 300, so the linkers give 300 x 0.1 = 30 and 300 / 100 x 1 = 3, on top
        // of the base 10. The owner is told once for each linker, hence two calls.
        source.UpdateModifiers();

        Assert.Equal(2, told);
        Assert.Equal(30f + 3f, target.StatLinkerValue, 3);
        Assert.Equal(43f, target.StatValue, 3);

        // cleared linkers keep their last sum and no longer follow the source
        target.ClearLinkers();
        source.UpdateModifiers();
        Assert.Equal(2, told);
        Assert.Equal(33f, target.StatLinkerValue, 3);
    }
}
