using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class StatModifierTests : StatFixture
{
    private static StatAttribute StatWith(float baseValue, string mods)
    {
        var stat = new StatAttribute { type = StatType.BaseDamage, StatBaseValue = baseValue };
        foreach (var mod in StatTestKit.Mods(mods)) stat.AddModifier(mod);
        stat.UpdateModifiers();
        return stat;
    }

    [Theory]
    // base 100: group 1 gives 15, group 2 the best non-stacking 30, group 3 50% of 145, group 4 -7
    [InlineData(100f, "BP10 BP5 BA20n BA30n TP50 TA-7", 210.5f)]
    [InlineData(100f, "TA-7 TP50 BA30n BA20n BP5 BP10", 210.5f)]
    [InlineData(100f, "", 100f)]
    // a group: stacking values add up; the larger of the sum and the best non-stacking value wins
    [InlineData(0f, "BA10 BA-4 BA5n", 6f)]
    [InlineData(0f, "BA10 BA-4 BA8n", 8f)]
    [InlineData(0f, "BA-20n BA-10n", 0f)]
    [InlineData(0f, "BA-20 BA-10", -30f)]
    // groups apply in order whatever order they were added in: the add lands before the total percent
    [InlineData(100f, "TP50 BA20", 180f)]
    [InlineData(100f, "TA10 BP50", 160f)]
    // total percent scales everything applied before it, base percent only the base
    [InlineData(200f, "BP10 TP10", 242f)]
    public void GroupsApplyInOrderWithTheStackingRule(float baseValue, string mods, float expected)
    {
        Assert.Equal(expected, StatWith(baseValue, mods).StatValue, 3);
    }

    [Fact]
    public void ListChangesWaitForTheNextUpdate()
    {
        var stat = StatWith(100f, "BA20");
        var extra = new StatModBaseAdd(5f);

        stat.AddModifier(extra);
        Assert.Equal(120f, stat.StatValue);
        stat.UpdateModifiers();
        Assert.Equal(125f, stat.StatValue);

        stat.RemoveModifier(extra);
        Assert.Equal(125f, stat.StatValue);
        stat.UpdateModifiers();
        Assert.Equal(120f, stat.StatValue);

        stat.ClearModifiers();
        Assert.Equal(120f, stat.StatValue);
        Assert.Equal(20f, stat.StatModifierValue);
        stat.UpdateModifiers();
        Assert.Equal(100f, stat.StatValue);
    }

    [Fact]
    public void ValueWriteRecomputesEveryHolderOnlyWhenItChanges()
    {
        var shared = new StatModTotalAdd(10f);
        var a = StatWith(1f, "");
        var b = StatWith(2f, "");
        a.AddModifier(shared);
        b.AddModifier(shared);
        int events = 0;
        a.OnValueChange += (_, _) => events++;
        b.OnValueChange += (_, _) => events++;

        shared.Value = 10f;
        Assert.Equal(0, events);
        Assert.Equal(1f, a.StatValue);

        shared.Value = 4f;
        Assert.Equal(2, events);
        Assert.Equal(5f, a.StatValue);
        Assert.Equal(6f, b.StatValue);

        // a removed modifier no longer reaches the stat
        a.RemoveModifier(shared);
        shared.Value = 7f;
        Assert.Equal(5f, a.StatValue);
        Assert.Equal(9f, b.StatValue);
    }

    [Fact]
    public void ValueChangeEventComesBeforeTheCallback()
    {
        var calls = new List<string>();
        var stat = new StatAttribute { Callback = _ => calls.Add("callback") };
        stat.OnValueChange += (sender, _) =>
        {
            Assert.Same(stat, sender);
            calls.Add("event");
        };
        stat.UpdateModifiers();
        stat.ScaleStat(3);
        Assert.Equal(new[] { "event", "callback", "event", "callback" }, calls);
        Assert.Equal(3f, stat.StatValue);
    }
}
