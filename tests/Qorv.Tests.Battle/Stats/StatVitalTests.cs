/*
 * Checks the current value of a stat that has both a maximum and a current amount, such as health.
 * The current amount is held between zero and the maximum, and its event is raised by writes that
 * change it, not by the maximum falling.
 */
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class StatVitalTests : StatFixture
{
    private static (StatVital hp, List<string> events) FullHp(float max)
    {
        var hp = new StatVital { type = StatType.Hp, StatBaseValue = max };
        // Filling comes before the subscription, so it does not show up in the events list.
        hp.SetCurrentValueToMax();
        var events = new List<string>();
        hp.OnCurrentValueChange += (_, _) => events.Add("current");
        return (hp, events);
    }

    [Fact]
    public void CurrentValueFollowsADroppedMaximumSilently()
    {
        var (hp, events) = FullHp(100f);
        var cut = new StatModTotalAdd(-40f);
        hp.AddModifier(cut);
        hp.UpdateModifiers();

        Assert.Equal(60f, hp.StatCurrentValue);
        Assert.Empty(events);

        // the stored value was pulled down, so a raised maximum does not give health back
        cut.Value = 0f;
        Assert.Equal(60f, hp.StatCurrentValue);
    }

    [Fact]
    public void NegativeCurrentValueReadsAsZero()
    {
        var (hp, events) = FullHp(100f);
        hp.StatCurrentValue = -5f;
        Assert.Single(events);
        Assert.Equal(0f, hp.StatCurrentValue);
        // Reading the value back as 0 raises no second event.
        Assert.Single(events);
    }

    [Fact]
    public void WritesRaiseOnlyOnChange()
    {
        var (hp, events) = FullHp(100f);
        hp.StatCurrentValue = 100f;
        hp.SetCurrentValueToMax();
        Assert.Empty(events);

        hp.StatCurrentValue = 30f;
        hp.SetCurrentValueToMax();
        Assert.Equal(2, events.Count);
        Assert.Equal(100f, hp.StatCurrentValue);
    }
}
