using System.Globalization;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>One modifier filed under an item key, so that the item's modifiers leave together.</summary>
public sealed class StatCache
{
    public StatType statType;
    public StatModifier statModifiers;

    public StatCache(StatType statType, StatModifier statModifiers)
    {
        this.statType = statType;
        this.statModifiers = statModifiers;
    }
}

/// <summary>
/// A unit's stats: its stat table, the cache of transformed values the per-frame code reads, the modifiers
/// filed by item, and the health operations. Made once per unit object and kept across pool reuses; each kind
/// chooses how its table is built. Main thread only.
/// </summary>
public class CharacterStatsController
{
    public readonly Character myCharacter;
    public StatsCollectionRuntime? statsCollectionRuntime;
    public float lifeStealCount;
    public float hitCount;
    public readonly CharacterStatsCache cacheStat = new();
    public readonly Dictionary<string, List<StatCache>> cacheModifierItem = new();
    private StatVital? health;

    public CharacterStatsController(Character character) => myCharacter = character;

    // ---- cached reads ----

    public virtual float MoveSpeed => cacheStat.moveSpeed;
    public virtual float Range => cacheStat.range;
    public virtual float ExpEarn => cacheStat.expGain;
    public virtual float CandyEarn => cacheStat.candyGain;
    public virtual float MoreEnemy => cacheStat.moreEnemy;
    public virtual float LifeSteal => cacheStat.lifeSteal;
    public virtual float BaseDamage => cacheStat.baseDamage;
    public virtual float BonusDamage => cacheStat.bonusDamage;
    public virtual float CriticalChance => cacheStat.criticalChance;
    public virtual float CriticalDamage => cacheStat.criticalDamage;
    public virtual float Defense => cacheStat.defense;
    public virtual float RangePickItem => cacheStat.rangePickItem;
    public float Cooldown => cacheStat.cooldown;

    public float GetCacheStat(StatType statType) => cacheStat.Get(statType);

    // ---- live reads ----

    public float GetTotalValue(StatType statType) => GetStat(statType)?.StatValue ?? 0f;

    public float GetBaseValue(StatType statType) => GetStat(statType)?.StatBaseValue ?? 0f;

    public StatAttribute? GetStat(StatType statType) => statsCollectionRuntime?.GetStat<StatAttribute>(statType);

    /// <summary>The table's stats in stat type order, skipping types the table lacks.</summary>
    public List<StatAttribute> GetAllStats()
    {
        var result = new List<StatAttribute>(StatTypeSet.Count);
        var all = StatTypeSet.All;
        for (int i = 0; i < all.Length; i++)
        {
            var stat = GetStat(all[i]);
            if (stat is not null) result.Add(stat);
        }
        return result;
    }

    /// <summary>Every stat type, none included, with its cached value as a raw stat.</summary>
    public Stat[] GetArrayStat()
    {
        var all = StatTypeSet.All;
        var result = new Stat[all.Length];
        for (int i = 0; i < all.Length; i++)
            result[i] = new Stat { statType = all[i], baseValue = cacheStat.Get(all[i]), valueType = StatValueType.Raw };
        return result;
    }

    /// <summary>The types whose cache divides the stat by 100.</summary>
    public static bool IsStatDivide(StatType statType) => statType switch
    {
        StatType.CriticalDamage or StatType.Range or StatType.MoveSpeed or StatType.ExpGain or StatType.CandyGain
            or StatType.MoreEnemy or StatType.BonusDamage => true,
        _ when StatTypeSet.IsIndex(statType) => false,
        _ => throw new ArgumentOutOfRangeException(nameof(statType), statType, "Unknown stat type"),
    };

    /// <summary>The health of the table in use, looked up once per table.</summary>
    public StatVital Health => health ??= statsCollectionRuntime?.GetStat<StatVital>(StatType.Hp)
                                         ?? throw new InvalidOperationException("The unit's stat table has no health");

    public bool IsDie() => Health.StatCurrentValue <= 0f;

    public virtual MoveType MoveType => InfoManager.GetMoveType(myCharacter.type, myCharacter.id);
    public virtual DetectedType DetectType => InfoManager.GetDetectedType(myCharacter.type, myCharacter.id);
    public virtual TargetType TargetType => InfoManager.GetTargetType(myCharacter.type, myCharacter.id);

    public virtual ActionCharacterElementConfig[]? ActionConfig =>
        InfoManager.GetActionConfig(myCharacter.type, myCharacter.id, ModeManager.gameMode);

    /// <summary>Switches to another table; health follows it.</summary>
    protected void AdoptTable(StatsCollectionRuntime table)
    {
        if (ReferenceEquals(table, statsCollectionRuntime)) return;
        statsCollectionRuntime = table;
        health = null;
    }

    // ---- changing stats ----

    public virtual void AddStatModifier(StatType target, StatModifier mod, bool isPushEvent, bool isUpdate)
    {
        if (target == StatType.MapSize) EventBus.Emit(GameEvents.UpdateMapSize, mod.Value);
        Table.AddStatModifier(target, mod, isUpdate);
        ApplyCacheSingleStat(target);
        EventBus.Emit(GameEvents.UpdatePanelStat);
    }

    /// <summary>Room for a modifier the unit will add mid-battle, made while it loads; nothing before its table is set up.</summary>
    public void ReserveStatModifier(StatType target) => statsCollectionRuntime?.ReserveStatModifier(target);

    public virtual void RemoveStatModifier(StatType target, StatModifier mod, bool isUpdate)
    {
        Table.RemoveStatModifier(target, mod, isUpdate);
        ApplyCacheSingleStat(target);
    }

    public virtual void ClearStatModifier(StatType target)
    {
        Table.ClearStatModifier(target, true);
        ApplyCacheSingleStat(target);
    }

    /// <summary>Clears every stat's modifiers; neither recomputes nor re-caches.</summary>
    public void ClearAllModifiers() => Table.ClearStatModifiers(false);

    /// <summary>Recomputes every stat; the cache keeps its values until a re-cache.</summary>
    public void UpdateStatModifiers() => Table.UpdateStatModifiers();

    /// <summary>Files an item's stats on the unit: percent entries as total percent, others as base adds.</summary>
    public void UpdateStatByItem(Stat[]? stats, string key)
    {
        if (stats is null || stats.Length == 0) return;
        var controller = myCharacter.CharacterStatController;
        foreach (var entry in stats)
        {
            StatModifier mod = entry.valueType == StatValueType.Percent
                ? new StatModTotalPercent(entry.baseValue)
                : new StatModBaseAdd(entry.baseValue);
            controller.AddStatModifier(entry.statType, mod, true, true);
            CacheStatModItem(key, entry.statType, mod);
        }
    }

    public void CacheStatModItem(string key, StatType statType, StatModifier mod)
    {
        if (!cacheModifierItem.TryGetValue(key, out var list))
        {
            list = new List<StatCache>();
            cacheModifierItem.Add(key, list);
        }
        list.Add(new StatCache(statType, mod));
    }

    /// <summary>Removes what was filed under the key; the key is forgotten, so a second call does nothing.</summary>
    public void RemoveStatByItem(string key)
    {
        if (!cacheModifierItem.Remove(key, out var list)) return;
        var controller = myCharacter.CharacterStatController;
        foreach (var entry in list) controller.RemoveStatModifier(entry.statType, entry.statModifiers, true);
    }

    // ---- cache ----

    public void ApplyAllCacheStat()
    {
        var all = StatTypeSet.All;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] != StatType.None) cacheStat.Set(all[i], Transformed(all[i], true));
        }
    }

    public void ApplyCacheSingleStat(StatType statType)
    {
        if (statType == StatType.None) return;
        if (!StatTypeSet.IsIndex(statType))
            throw new ArgumentOutOfRangeException(nameof(statType), statType, "Unknown stat type");
        cacheStat.Set(statType, Transformed(statType, false));
        if (statType == StatType.AttackSpeed) cacheStat.Set(StatType.Cooldown, Transformed(StatType.Cooldown, false));
    }

    // The full re-cache floors move speed at 0, a single re-cache at 0.25.
    private float Transformed(StatType statType, bool full)
    {
        float v = ValueOf(statType);
        switch (statType)
        {
            case StatType.Cooldown:
                float attackSpeed = ValueOf(StatType.AttackSpeed);
                float reduction = attackSpeed >= 0f ? 100f / (attackSpeed + 100f) : 1f;
                return MathF.Max(0.001f, v * reduction);
            case StatType.CriticalDamage:
            case StatType.BonusDamage:
                return v / 100f;
            case StatType.Range:
                return MathF.Max(1f, v / 100f);
            case StatType.MoveSpeed:
                return MathF.Max(full ? 0f : 0.25f, v * 10f / 100f + 10f);
            case StatType.ExpGain:
            case StatType.CandyGain:
            case StatType.MoreEnemy:
                return MathF.Max(0f, v / 100f);
            case StatType.MultiShoot:
                return MathF.Max(1f, v);
            default:
                return v;
        }
    }

    private float ValueOf(StatType statType) =>
        (Table.GetStat(statType) ?? throw new InvalidOperationException("The unit's stat table has no " + statType)).StatValue;

    private StatsCollectionRuntime Table =>
        statsCollectionRuntime ?? throw new InvalidOperationException("The unit's stats are not set up yet");

    // ---- health ----

    /// <summary>A successful life-steal roll heals, while the life-steal window lets it.</summary>
    public void AddHealthLifeSteal(float value)
    {
        if (!CanExecuteLifeSteal()) return;
        lifeStealCount += 1f;
        AddHealth(value);
    }

    /// <summary>At most 11 life-steal heals in one window (the hero's window resets the count every second).</summary>
    public bool CanExecuteLifeSteal() => lifeStealCount <= 10f;

    public virtual void AddHealth(float value)
    {
        var hp = Health;
        float max = hp.StatValue;
        float current = hp.StatCurrentValue;
        if (current > max) return;
        if (current + value > max) value = max - current;
        hp.StatCurrentValue = current + value;
        myCharacter.CharacterEventController.OnAddHealth?.Invoke();
        // Written as damage numbers are (whole, compact): a heal of 7.279999 reads "+7"; less than half a point shows nothing.
        if (MathF.Round(value, MidpointRounding.ToEven) >= 1f)
            myCharacter.CharacterVisualEffect.ShowTextEffect(Utils.FormatNumber(value, RoundingType.Rounding), RequireViewType.Add, TextColor.Critical, false);
    }

    public virtual void RecoverFullHealth() => Health.SetCurrentValueToMax();

    public virtual void SubHealth(float value)
    {
        var hp = Health;
        float current = hp.StatCurrentValue;
        if (current <= 0f) return;
        var hub = myCharacter.CharacterEventController;
        hub.OnSubHealth?.Invoke();
        if (current - value > 0f)
        {
            hp.StatCurrentValue = current - value;
            return;
        }
        hp.StatCurrentValue = 0f;
        hub.OnDie?.Invoke();
        myCharacter.state.isDead = true;
        myCharacter.Die();
    }

    // ---- life cycle ----

    /// <summary>Kinds put their table in place first, then call this.</summary>
    public virtual void InitStat()
    {
        cacheModifierItem.Clear();
        ApplyAllCacheStat();
    }

    public virtual void LoadData()
    {
        InitStat();
        Table.UpdateStatModifiers();
        RecoverFullHealth();
    }

    /// <summary>Called after the unit's load emptied its event hub: subscribe the unit's callbacks again.</summary>
    public virtual void BindEvents() { }

    public virtual void RenewStatCollection()
    {
        var old = Table;
        old.ClearStatModifiers(true);
        old.ClearStats();
        AdoptTable(StatManager.InitStatCharacter(myCharacter.type, myCharacter.id, myCharacter.rarity, false, null));
        ApplyAllCacheStat();
    }

    /// <summary>Authoring hook; nothing at run time.</summary>
    public virtual void UpdateDataEditor() { }

    /// <summary>The battle's hero, whose stats weapons, summons and pets follow; none outside a battle.</summary>
    protected static Character? BattleHero => ModeBaseManager.Instance?.mainCharacter;
}
