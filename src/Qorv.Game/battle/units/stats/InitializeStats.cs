using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>
/// A table filled with every stat type at its default: health as a full <see cref="StatVital"/>, every other
/// type as a <see cref="StatAttribute"/> carrying the callback. A default missing for any type throws.
/// </summary>
public class InitializeStats : StatsCollectionRuntime
{
    protected readonly IReadOnlyDictionary<StatType, float> defaultStatsData;
    protected readonly Action<StatAttribute>? callback;

    public InitializeStats(IReadOnlyDictionary<StatType, float> defaultStatsData, Action<StatAttribute>? callback)
    {
        this.defaultStatsData = defaultStatsData;
        this.callback = callback;
        ConfigureStats();
    }

    public override void ConfigureStats()
    {
        CreateStat(StatType.Hp);
        var all = StatTypeSet.All;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] != StatType.Hp) CreateStat(all[i]);
        }
    }

    protected virtual void CreateStat(StatType statType)
    {
        if (statType == StatType.Hp)
        {
            var hp = CreateOrGetStat<StatVital>(statType);
            hp.StatBaseValue = defaultStatsData[statType];
            hp.SetCurrentValueToMax();
            return;
        }
        var stat = CreateOrGetStat<StatAttribute>(statType);
        stat.StatBaseValue = defaultStatsData[statType];
        stat.Callback = callback;
    }
}

/// <summary>The hero's variant; it fills the table the same way.</summary>
public class HeroInitializeStats(IReadOnlyDictionary<StatType, float> defaultStatsData, Action<StatAttribute>? callback)
    : InitializeStats(defaultStatsData, callback);
