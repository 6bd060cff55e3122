/*
 * Checks the table that holds a unit's stats by type: how it is filled from defaults, how
 * modifiers and scaling are passed on to a single stat, and what happens when the stat is absent
 * or lacks the ability asked for. Filling errors throw, while the misuse tried here writes one log
 * line and changes nothing. The log lines are collected by the base fixture, and Run maps a short
 * operation name to the table call so both misuse theories share the same cases.
 */
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Tests.Stats;

public class StatsCollectionTests : StatFixture
{
    [Fact]
    public void FreshTableHoldsEveryTypeWithHealthFull()
    {
        var defaults = StatTestKit.Defaults(1f);
        // Hp and None get values of their own, so the checks below can tell that each stat reads
        // its own default.
        defaults[StatType.Hp] = 250f;
        defaults[StatType.None] = 7f;
        int calls = 0;
        var table = new InitializeStats(defaults, _ => calls++);

        Assert.Equal(36, table.Count);
        Assert.Equal(StatType.Hp, table.StatTypes[0]);
        Assert.Equal(StatType.BaseDamage, table.StatTypes[1]);
        Assert.Equal(StatType.BouncingDamage, table.StatTypes[35]);

        var hp = table.GetStat<StatVital>(StatType.Hp)!;
        Assert.Equal(250f, hp.StatCurrentValue);
        Assert.Null(hp.Callback);
        Assert.Equal(7f, table.GetStat(StatType.None)!.StatValue);
        // Asking for a stat as a type it does not have gives null rather than a cast error, while
        // the vital Hp stat can also be read as a StatAttribute.
        Assert.Null(table.GetStat<StatVital>(StatType.Luck));
        Assert.NotNull(table.GetStat<StatAttribute>(StatType.Hp));

        table.UpdateStatModifiers();
        // 36 stats are updated, but the Hp stat carries no callback, which leaves 35 calls.
        Assert.Equal(35, calls);
    }

    [Fact]
    public void MissingDefaultOrRepeatedTypeIsAnError()
    {
        var defaults = StatTestKit.Defaults();
        defaults.Remove(StatType.Luck);
        Assert.Throws<KeyNotFoundException>(() => new InitializeStats(defaults, null));

        var table = new StatsCollectionRuntime();
        table.CreateStat<StatAttribute>(StatType.Luck);
        Assert.Throws<ArgumentException>(() => table.CreateStat<StatAttribute>(StatType.Luck));
        // CreateStat refuses a type that is already present; CreateOrGetStat hands back the
        // existing object instead.
        Assert.Same(table.GetStat(StatType.Luck), table.CreateOrGetStat<StatAttribute>(StatType.Luck));
    }

    [Fact]
    public void TableOperationsReachTheStat()
    {
        var table = new InitializeStats(StatTestKit.Defaults(10f), null);
        var mod = new StatModBaseAdd(5f);

        table.AddStatModifier(StatType.Range, mod);
        // Without the update flag the modifier is only listed, so the value stays 10 until the
        // update call.
        Assert.Equal(10f, table.GetStat(StatType.Range)!.StatValue);
        table.UpdateStatModifer(StatType.Range);
        Assert.Equal(15f, table.GetStat(StatType.Range)!.StatValue);

        table.RemoveStatModifier(StatType.Range, mod, update: true);
        Assert.Equal(10f, table.GetStat(StatType.Range)!.StatValue);

        table.AddStatModifier(StatType.Range, mod, update: true);
        // The same modifier object sits in two stats, and clearing has to take it out of both.
        table.AddStatModifier(StatType.Hp, mod, update: true);
        table.ClearStatModifiers(update: true);
        Assert.Equal(10f, table.GetStat(StatType.Range)!.StatValue);
        Assert.Equal(10f, table.GetStat(StatType.Hp)!.StatValue);

        // Scaling adds the given number rather than multiplying by it: 10 + 4 = 14.
        table.ScaleStatCollection(4);
        Assert.Equal(14f, table.GetStat(StatType.Range)!.StatValue);
        Assert.Empty(LogLines);
    }

    public static TheoryData<string, string> Misuse => new()
    {
        { "add", "[BaseStats] Trying to add Stat Modifier to \"{0}\"" },
        { "remove", "[BaseStats] Trying to remove Stat Modifier from \"{0}\"" },
        { "clear", "[BaseStats] Trying to clear Stat Modifiers from \"{0}\"" },
        { "update", "[BaseStats] Trying to Update Stat Modifiers for \"{0}\"" },
        { "scale", "[BaseStats] Trying to Scale Stat for \"{0}\"" },
    };

    /// <summary>
    /// The update flag is true where there is one, so a call that went on to update after failing
    /// would write a second line and break the single-line checks.
    /// </summary>
    private static void Run(StatsCollectionRuntime table, string op, StatType type)
    {
        var mod = new StatModBaseAdd(5f);
        switch (op)
        {
            case "add": table.AddStatModifier(type, mod, true); break;
            case "remove": table.RemoveStatModifier(type, mod, true); break;
            case "clear": table.ClearStatModifier(type, true); break;
            case "update": table.UpdateStatModifer(type); break;
            case "scale": table.ScaleStat(type, 3); break;
        }
    }

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MissingStatWritesOneLine(string op, string opening)
    {
        var table = new StatsCollectionRuntime();
        table.CreateStat<StatAttribute>(StatType.Luck);
        Run(table, op, StatType.Dodge);

        // The add message ends with a different collection name from the other four, so the
        // closing is chosen by operation.
        var closing = op == "add"
            ? ", but BaseStats does not contain that stat"
            : ", but BaseStatCollection does not contain that stat";
        Assert.Equal(new[] { string.Format(opening, "Dodge") + closing }, LogLines);
        // The failed call must not create the missing stat as a side effect.
        Assert.False(table.ContainStat(StatType.Dodge));
    }

    [Theory]
    [InlineData("add", "[BaseStats] Trying to add Stat Modifier to non modifiable stat \"Luck\"")]
    [InlineData("remove", "[BaseStats] Trying to remove Stat Modifier from non modifiable stat \"Luck\"")]
    [InlineData("clear", "[BaseStats] Trying to clear Stat Modifiers from non modifiable stat \"Luck\"")]
    [InlineData("update", "[BaseStats] Trying to Update Stat Modifiers for a non modifiable stat \"Luck\"")]
    [InlineData("scale", "[BaseStats] Trying to Scale Stat with a non scalable stat \"Luck\"")]
    public void StatWithoutTheAbilityWritesOneLine(string op, string line)
    {
        var table = new StatsCollectionRuntime();
        // A plain BaseStat takes neither modifiers nor scaling, so each operation must leave its
        // value at 2.
        var plain = table.CreateStat<BaseStat>(StatType.Luck);
        plain.StatBaseValue = 2f;
        Run(table, op, StatType.Luck);

        Assert.Equal(new[] { line }, LogLines);
        Assert.Equal(2f, plain.StatValue);
    }
}
