using Qorv.App;

namespace Qorv.Data;

// Row types shared by many tables. Copies: a member copy keeps the table's arrays, an array copy copies each element.

public class Stat
{
    public StatType statType;
    public StatValueType valueType;
    public float baseValue;

    public Stat Clone() => (Stat)MemberwiseClone();
}

public class StatRarity : Stat
{
    public Rarity rank;
}

public class DamageTypeData
{
    public StatType damageType;
    public float percentAffect;
}

public class RarityData
{
    public Rarity rarity;
    public DamageTypeData[] damageTypeDatas = Array.Empty<DamageTypeData>();
    public Stat[] stats = Array.Empty<Stat>();

    public RarityData Clone() => (RarityData)MemberwiseClone();

    public Stat[] GetStats() => Copies.Of(stats, static s => s.Clone());
}

public class CharacterStatsData
{
    public int id;
    public RarityData[] rarityDatas = Array.Empty<RarityData>();

    /// <summary>Member copy of the rarity's entry (its stat array is still the table's), or nothing.</summary>
    public RarityData? GetData(Rarity rarity)
    {
        foreach (var r in rarityDatas) if (r.rarity == rarity) return r.Clone();
        return null;
    }

    public CharacterStatsData Clone() => (CharacterStatsData)MemberwiseClone();
}

public class EffectParamConfig
{
    public EnumBase.EffectParam param;
    public float value;
    public bool isStack;

    public EffectParamConfig Clone() => (EffectParamConfig)MemberwiseClone();
}

public class EffectData
{
    public EffectID effectId;
    public TriggerType triggerType;
    public bool isIndependent;
    public EffectParamConfig[] effectParamConfigs = Array.Empty<EffectParamConfig>();

    /// <summary>Member copy with its own copy of the parameters.</summary>
    public EffectData Clone()
    {
        var copy = (EffectData)MemberwiseClone();
        copy.effectParamConfigs = Copies.Of(effectParamConfigs, static p => p.Clone());
        return copy;
    }

    public EffectParamConfig? GetEffectParam(EnumBase.EffectParam param)
    {
        foreach (var p in effectParamConfigs) if (p.param == param) return p;
        return null;
    }
}

public class RarityEffectData
{
    public Rarity rarity;
    public EffectData[] effectDatas = Array.Empty<EffectData>();

    public RarityEffectData Clone() => (RarityEffectData)MemberwiseClone();

    public EffectData[] GetEffectData() => Copies.Of(effectDatas, static e => e.Clone());
}

public class CharacterEffectData
{
    public int id;
    public RarityEffectData[] rarityEffectDatas = Array.Empty<RarityEffectData>();

    /// <summary>A member copy of the rarity's entry; its effect array is still the table's.</summary>
    public RarityEffectData? GetEffectData(Rarity rarity)
    {
        foreach (var r in rarityEffectDatas) if (r.rarity == rarity) return r.Clone();
        return null;
    }
}

public class ResourceConfigData
{
    public ResourceType resourceType;
    public int resourceId;
    public int number;
}

public class ActionParamConfig
{
    public EnumBase.ActionParam param;
    public float value;

    public ActionParamConfig Clone() => (ActionParamConfig)MemberwiseClone();
}

public class ConditionExecuteParamConfig
{
    public EnumBase.ConditionActionExecuteParam conditionParam;
    public float conditionValue;

    public ConditionExecuteParamConfig Clone() => (ConditionExecuteParamConfig)MemberwiseClone();
}

public class ActionCharacterElementConfig
{
    public ActionType actionType;
    public ActionParamConfig[] actionParamConfigs = Array.Empty<ActionParamConfig>();
    public ConditionExecuteParamConfig[] conditionExecuteParamConfigs = Array.Empty<ConditionExecuteParamConfig>();

    public float GetParamValue(EnumBase.ActionParam param) => GetParamValue(actionParamConfigs, param);

    /// <summary>The value of <paramref name="param"/> in a parameter list; 0 when it is not there.</summary>
    public static float GetParamValue(ActionParamConfig[]? configs, EnumBase.ActionParam param)
    {
        foreach (var p in configs ?? []) if (p.param == param) return p.value;
        return 0f;
    }
}

/// <summary>A reward row: what a map, a pack or a quest grants. Granting lives with the player records.</summary>
public class Reward : ICloneable
{
    public ResourceType resType;
    public int resId;
    public long resNumber;

    public Reward() { }
    public Reward(ResourceType resType, int resId, long resNumber) { this.resType = resType; this.resId = resId; this.resNumber = resNumber; }

    public Reward Clone() => (Reward)MemberwiseClone();
    object ICloneable.Clone() => Clone();
}

internal static class Copies
{
    public static T[] Of<T>(T[]? source, Func<T, T> copy)
    {
        if (source is null) return Array.Empty<T>();
        var result = new T[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = source[i] is null ? source[i] : copy(source[i]);
        return result;
    }
}
