namespace Qorv;

/// <summary>
/// A unit's effect records by trigger and its live effects, as the units and the damage rules call them.
/// The least behaviour the units need until the effect engine is built over it: it holds records by trigger
/// and runs nothing.
/// </summary>
public class CharacterEffectController
{
    public Character? myCharacter;

    private readonly Dictionary<TriggerType, List<EffectData>> effectsByTrigger = new();

    public CharacterEffectController() { }

    public CharacterEffectController(Character character) => myCharacter = character;

    public virtual void LoadData() { }

    /// <summary>The records of a trigger; an empty list is made and kept when there is none.</summary>
    public virtual List<EffectData> GetEffectDatas(TriggerType trigger)
    {
        if (!effectsByTrigger.TryGetValue(trigger, out var list))
        {
            list = new List<EffectData>();
            effectsByTrigger.Add(trigger, list);
        }
        return list;
    }

    /// <summary>The first record of that effect id the unit holds, or nothing.</summary>
    public virtual EffectData? IsContainEffect(EffectID effectId)
    {
        foreach (var list in effectsByTrigger.Values)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].effectId == effectId) return list[i];
        }
        return null;
    }

    /// <summary>The records of that effect id the unit holds, in trigger and list order, into a caller's list.</summary>
    public virtual void GetEffectId(EffectID effectId, List<EffectData> results)
    {
        results.Clear();
        foreach (var list in effectsByTrigger.Values)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].effectId == effectId) results.Add(list[i]);
        }
    }

    /// <summary>Runs a record on this unit.</summary>
    public virtual void Execute(EffectData effect, bool isFirst) { }

    /// <summary>Runs a record on this unit with another unit as its source.</summary>
    public virtual void Execute(EffectData effect, Character source, bool isFirst) { }

    /// <summary>A record that may rewrite or replace a modifier before it is added to the stat.</summary>
    public virtual void Execute(EffectData effect, StatType target, ref StatModifier modifier, bool isFirst) { }

    /// <summary>A record that reacts to a modifier added to the stat.</summary>
    public virtual void Execute(EffectData effect, StatType target, bool isFirst) { }

    /// <summary>Runs every live effect of that id (the damage rules use it for the take-damage bonuses).</summary>
    public virtual void ExecuteLiveEffects(EffectID effectId) { }

    public virtual void RemoveAllEffect() { }

    public virtual void RemoveAllDataEffect()
    {
        foreach (var list in effectsByTrigger.Values) list.Clear();
    }
}

public class HeroEffectController : CharacterEffectController
{
    public HeroEffectController() { }
    public HeroEffectController(Character character) : base(character) { }
}

public class TreeEffectController : CharacterEffectController
{
    public TreeEffectController() { }
    public TreeEffectController(Character character) : base(character) { }
}

public class WeaponEffectController : CharacterEffectController
{
    public WeaponEffectController() { }
    public WeaponEffectController(Character character) : base(character) { }
}
