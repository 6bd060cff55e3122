using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Shop;

namespace Qorv.Battle.Abilities;

/// <summary>
/// One unit's effects: the trigger table (which records run on which trigger, in the order the triggers were
/// first used) and the instance table (the live effect objects by id). Records are the controller's own
/// clones. Records of one id on one trigger that are not independent fold into one record whose stackable
/// parameters are summed (paired by position); the first application of an id since the instance table was
/// last emptied acts without a chance roll, later ones are rolled.
/// </summary>
public class CharacterEffectController
{
    public readonly Dictionary<EffectID, List<EffectBase>> effectDict = new();
    public readonly Dictionary<TriggerType, List<EffectData>> groupEffectDict = new(TriggerCount);
    public readonly Dictionary<string, List<EffectBase>> cacheEffectItem = new(StringComparer.Ordinal);
    public IAbilityUnit myCharacter;

    // The trigger lists in the order their triggers were first used ("table order").
    private readonly List<List<EffectData>> triggerOrder = new(TriggerCount);
    // One list per trigger, made with the unit and reused by every life: a trigger's first use in battle makes nothing.
    private readonly List<EffectData>[] ownTriggerLists = NewTriggerLists();
    // Instance lists of ids dropped by RemoveAllEffect, kept for the unit's next life.
    private readonly Stack<List<EffectBase>> spareLists = new();
    // By id, what this unit's first application of an id the battle has used makes, made ahead (Ready).
    private readonly EffectBase?[] readyInstances = new EffectBase?[IdCount];
    private readonly List<EffectBase>?[] readyLists = new List<EffectBase>?[IdCount];
    private int readyCount;

    private static readonly EffectID[] AllIds = Enum.GetValues<EffectID>().OrderBy(static e => (int)e).ToArray();
    private static readonly int TriggerCount = Enum.GetValues<TriggerType>().Max(static t => (int)t) + 1;
    private static readonly int IdCount = (int)AllIds[^1] + 1;

    private static List<EffectData>[] NewTriggerLists()
    {
        var lists = new List<EffectData>[TriggerCount];
        // Room for an ally's shields cached beside the unit's own records.
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<EffectData>(4);
        return lists;
    }

    public CharacterEffectController(Character unit) : this(CharacterAbilityUnit.Of(unit)) { }

    public CharacterEffectController(IAbilityUnit unit) => myCharacter = unit;

    /// <summary>Clears the trigger table and adds the unit's own effect rows.</summary>
    public virtual void LoadData()
    {
        RemoveAllDataEffect();
        GameServices.Current.Battle.ReadyEffects(this);
        InitGroupEffect(InfoManager.GetMainEffectCharacter(myCharacter.UnitType, myCharacter.UnitId, myCharacter.UnitRarity));
    }

    /// <summary>Adds records to the trigger table; Start and Time records run at once. Nothing for null.</summary>
    public void InitGroupEffect(EffectData[]? records)
    {
        if (records is null) return;
        var copy = (EffectData[])records.Clone();
        foreach (var record in copy)
        {
            var list = CreateOrGetEffectTrigger(record.triggerType);
            var clone = EffectManager.GetCloneEffectData(record);
            EffectData? existing = null;
            if (!clone.isIndependent)
                foreach (var held in list)
                    if (held.effectId == clone.effectId) { existing = held; break; }
            if (existing is not null) EffectManager.StackByPosition(existing, clone);
            else list.Add(clone);
            // A hit record acts on the unit's victims: the battle makes their instances ahead as the record joins
            // (the hero's load, a card bought between waves), not at its first hit mid-wave.
            if (record.triggerType == TriggerType.Hit) GameServices.Current.Battle.EffectTaken(record.effectId);
            // The clone runs with its own values; the live instance takes it as its record.
            if (record.triggerType is TriggerType.Start or TriggerType.Time) Execute(clone, false);
        }
    }

    /// <summary>The records of a trigger, as the damage rules walk them.</summary>
    public List<EffectData> GetEffectDatas(TriggerType trigger) => CreateOrGetEffectTrigger(trigger);

    public List<EffectData> CreateOrGetEffectTrigger(TriggerType trigger)
    {
        if (groupEffectDict.TryGetValue(trigger, out var list)) return list;
        list = ownTriggerLists[(int)trigger];
        list.Clear();
        groupEffectDict.Add(trigger, list);
        triggerOrder.Add(list);
        return list;
    }

    public virtual void Execute(EffectData data, bool isCache)
    {
        ApplyEffect(data, null)?.Execute();
        if (isCache) Cache(data);
    }

    public virtual void Execute(EffectData data, IAbilityUnit? source, bool isCache)
    {
        ApplyEffect(data, source)?.Execute(source);
        if (isCache) Cache(data);
    }

    /// <summary>The same with a unit of the battle as the applying unit.</summary>
    public virtual void Execute(EffectData data, Character source, bool isCache) => Execute(data, CharacterAbilityUnit.Of(source), isCache);

    public virtual void Execute(EffectData data, StatType target, ref StatModifier mod, bool isCache)
    {
        ApplyEffect(data, null)?.Execute(target, ref mod);
        if (isCache) CreateOrGetEffectTrigger(data.triggerType).Add(data);
    }

    public virtual void Execute(EffectData data, StatType target, bool isCache)
    {
        ApplyEffect(data, null)?.Execute(target);
        if (isCache) CreateOrGetEffectTrigger(data.triggerType).Add(data);
    }

    /// <summary>
    /// Files a record applied from outside (a shield an ally cast) under its trigger. A record that is not
    /// independent lands on the unit's one instance of its id, which acts on the newest record only and at its
    /// end takes only that one away: the record it held before leaves now, or two shields cast over each other
    /// would leave the first for good.
    /// </summary>
    private void Cache(EffectData data)
    {
        if (!data.isIndependent && IsContainEffect(data.effectId, myCharacter) is { } instance)
        {
            if (instance.cachedRecord is { } earlier) RemoveEffectData(earlier);
            instance.cachedRecord = data;
        }
        CreateOrGetEffectTrigger(data.triggerType).Add(data);
    }

    /// <summary>Runs every record of one of this unit's trigger lists on this unit.</summary>
    public void RunTrigger(TriggerType trigger)
    {
        if (!groupEffectDict.TryGetValue(trigger, out var list)) return;
        // A record run here may cache another one on the same list; it waits for the next firing.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++) Execute(list[i], false);
    }

    /// <summary>The attacker's Hit records, run on this (the victim's) controller with the attacker as source.</summary>
    public void RunHitFrom(IAbilityUnit attacker)
    {
        if (!attacker.EffectController.groupEffectDict.TryGetValue(TriggerType.Hit, out var list)) return;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++) Execute(list[i], attacker, false);
    }

    /// <summary>The instance that is to act now, or null (no class for the id, or the chance roll failed).</summary>
    public EffectBase? ApplyEffect(EffectData data, IAbilityUnit? source)
    {
        var id = data.effectId;
        if (!effectDict.TryGetValue(id, out var list))
        {
            list = readyLists[(int)id] ?? (spareLists.Count > 0 ? spareLists.Pop() : new List<EffectBase>());
            readyLists[(int)id] = null;
            effectDict.Add(id, list);
            return Make(list, data, source);
        }
        EffectBase? instance = null;
        if (!data.isIndependent)
        {
            foreach (var held in list)
                if (ReferenceEquals(held.owner, myCharacter)) { instance = held; break; }
        }
        else
        {
            // An independent record's timed run that has ended takes the next one, so a unit stunned all battle
            // keeps as many instances as it ever had running at once instead of one per stun.
            foreach (var held in list)
                if (held.duration > 0f && !held.update && held.data is { isIndependent: true }) { instance = held; break; }
            if (instance is not null && source is null) instance.myAttacker = null;
        }
        if (instance is null)
        {
            instance = Make(list, data, source);
            if (instance is null) return null;
        }
        else if (source is not null) instance.SetEffectData(myCharacter, data, source);
        else instance.SetEffectData(myCharacter, data);
        return instance.CanAffect() ? instance : null;
    }

    private EffectBase? Make(List<EffectBase> list, EffectData data, IAbilityUnit? source)
    {
        var id = data.effectId;
        var instance = readyInstances[(int)id];
        readyInstances[(int)id] = null;
        if (instance is not null) readyCount--;
        else
        {
            instance = EffectFactory.Get(id);
            if (instance is null) return null;
            // The battle's first use of the id makes one ahead for every other unit.
            GameServices.Current.Battle.EffectTaken(id);
        }
        if (source is not null) instance.SetEffectData(myCharacter, data, source);
        else instance.SetEffectData(myCharacter, data);
        list.Add(instance);
        return instance;
    }

    /// <summary>
    /// Makes ahead what this unit's first application of the id makes (its instance, the list it is held in), so
    /// that application makes nothing mid-battle. A fresh instance either way: nothing of it is kept across lives.
    /// </summary>
    public void Ready(EffectID id)
    {
        var at = (int)id;
        if (readyInstances[at] is not null || effectDict.ContainsKey(id)) return;
        readyInstances[at] = EffectFactory.Get(id);
        if (readyInstances[at] is null) return;
        readyLists[at] ??= spareLists.Count > 0 ? spareLists.Pop() : new List<EffectBase>(4);
        // The instance table's room too (its entries keep their order whatever its size), and the spare lists' for
        // when the unit's death hands every list back.
        effectDict.EnsureCapacity(effectDict.Count + ++readyCount);
        spareLists.EnsureCapacity(effectDict.Count + readyCount);
    }

    public List<EffectData> GetAllEffectDatas()
    {
        var all = new List<EffectData>();
        foreach (var list in triggerOrder) all.AddRange(list);
        return all;
    }

    public List<EffectData> GetEffectId(EffectID id)
    {
        var found = new List<EffectData>();
        foreach (var list in triggerOrder)
            foreach (var record in list)
                if (record.effectId == id) found.Add(record);
        return found;
    }

    /// <summary>Every record of that id into the caller's list (emptied first), in table order. Allocates nothing.</summary>
    public void GetEffectId(EffectID id, List<EffectData> results)
    {
        results.Clear();
        foreach (var list in triggerOrder)
            foreach (var record in list)
                if (record.effectId == id) results.Add(record);
    }

    /// <summary>Execute() on every live instance of that id (the damage rules tell the take-damage bonuses of each health loss).</summary>
    public void ExecuteLiveEffects(EffectID id)
    {
        if (!effectDict.TryGetValue(id, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].Execute();
    }

    /// <summary>The first record of that id in table order, or null. Allocates nothing.</summary>
    public EffectData? IsContainEffect(EffectID id)
    {
        foreach (var list in triggerOrder)
            foreach (var record in list)
                if (record.effectId == id) return record;
        return null;
    }

    public EffectBase? IsContainEffect(EffectID id, IAbilityUnit unit)
    {
        if (!effectDict.TryGetValue(id, out var list)) return null;
        foreach (var instance in list)
            if (ReferenceEquals(instance.owner, unit)) return instance;
        return null;
    }

    public List<EffectBase>? GetListEffect(EffectID id) => effectDict.GetValueOrDefault(id);

    public void Add(EffectID id, List<EffectBase> list) => effectDict[id] = list;

    public void CacheEffectItem(string key, EffectBase effect)
    {
        if (!cacheEffectItem.TryGetValue(key, out var list)) cacheEffectItem[key] = list = new List<EffectBase>();
        list.Add(effect);
    }

    public void RemoveAllEffectByItem(string key)
    {
        if (!cacheEffectItem.TryGetValue(key, out var list)) return;
        foreach (var effect in list) effect.RemoveEffect();
    }

    /// <summary>
    /// Ends one instance and takes its own record out of the trigger table (a cached timed record leaves with
    /// its effect); the unit's other records of the same id stay. The instance stays listed.
    /// </summary>
    public void RemoveEffect(EffectBase? instance)
    {
        if (instance is null) return;
        instance.RemoveEffect(myCharacter);
        instance.RemoveEffect();
        if (instance.data is { } own) RemoveEffectData(own);
        if (instance.cachedRecord is { } cached && !ReferenceEquals(cached, instance.data)) RemoveEffectData(cached);
        instance.cachedRecord = null;
    }

    private void RemoveEffectData(EffectData record)
    {
        foreach (var list in triggerOrder)
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], record))
                {
                    list.RemoveAt(i);
                    return;
                }
    }

    /// <summary>Removes the first record of that id, searching the trigger lists in table order.</summary>
    public void RemoveEffectData(EffectID id)
    {
        foreach (var list in triggerOrder)
            for (int i = 0; i < list.Count; i++)
                if (list[i].effectId == id)
                {
                    list.RemoveAt(i);
                    return;
                }
    }

    /// <summary>Ends every live instance (ids in ascending order) and empties the instance table.</summary>
    public void RemoveAllEffect()
    {
        foreach (var id in AllIds)
        {
            if (!effectDict.TryGetValue(id, out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                RemoveEffect(list[i]);
                list[i].DropListeners();
            }
            effectDict.Remove(id);
            list.Clear();
            spareLists.Push(list);
        }
    }

    /// <summary>Clears the trigger table; instances stay.</summary>
    public void RemoveAllDataEffect()
    {
        groupEffectDict.Clear();
        triggerOrder.Clear();
    }
}

/// <summary>The hero's effects: battle bus events turn into its WaveClear, StartWave and KillEnemy triggers.</summary>
public class HeroEffectController : CharacterEffectController
{
    public const string EventWaveClear = GameEvents.WaveClear;
    public const string EventCreateWave = GameEvents.CreateWave;
    public const string EventEnemyDead = GameEvents.EnemyDead;

    private readonly Action<object?> onWaveClear;
    private readonly Action<object?> onStartWave;
    private readonly Action<object?> onEnemyDead;
    private readonly Action onDisable;
    private bool listening;

    public HeroEffectController(Character hero) : this(CharacterAbilityUnit.Of(hero)) { }

    public HeroEffectController(IAbilityUnit hero) : base(hero)
    {
        onWaveClear = _ => WaveClear();
        onStartWave = _ => StartWave();
        onEnemyDead = OnEnemyDead;
        onDisable = StopListening;
        Listen();
    }

    public override void LoadData()
    {
        base.LoadData();
        if (PremiumCardService.CanUnlockHiddenBuff())
            InitGroupEffect(InfoManager.GetHiddenEffectCharacter(myCharacter.UnitType, myCharacter.UnitId, myCharacter.UnitRarity));
        if (!ModeManager.IsIgnoreStatUpgrade) InitGroupEffect(InfoManager.GetEffectTalentTree());
        Listen();
    }

    public void WaveClear() => RunTrigger(TriggerType.WaveClear);
    public void StartWave() => RunTrigger(TriggerType.StartWave);
    /// <summary>The enemy whose death runs the kill trigger now (the bus event's data).</summary>
    public object? killedEnemy;

    public void OnEnemyDead(object? enemy)
    {
        killedEnemy = enemy;
        RunTrigger(TriggerType.KillEnemy);
        killedEnemy = null;
    }

    // The hero listens while it is live: the hero object's disable (a scene change included) drops the
    // subscriptions, and its next load adds them again.
    private void Listen()
    {
        // The unit's load empties its disable event, so the drop is hooked again on every load.
        myCharacter.OnCharacterDisable -= onDisable;
        myCharacter.OnCharacterDisable += onDisable;
        if (listening) return;
        listening = true;
        EventBus.AddListener(EventWaveClear, onWaveClear);
        EventBus.AddListener(EventCreateWave, onStartWave);
        EventBus.AddListener(EventEnemyDead, onEnemyDead);
    }

    private void StopListening()
    {
        myCharacter.OnCharacterDisable -= onDisable;
        if (!listening) return;
        listening = false;
        EventBus.RemoveListener(EventWaveClear, onWaveClear);
        EventBus.RemoveListener(EventCreateWave, onStartWave);
        EventBus.RemoveListener(EventEnemyDead, onEnemyDead);
    }
}

/// <summary>A tree's effects: its own rows only.</summary>
public class TreeEffectController : CharacterEffectController
{
    public TreeEffectController(Character tree) : base(tree) { }
}

/// <summary>A weapon's effects: its own rows, then a copy of every record of its hero, so the hero's Hit
/// records act through the weapon's hits.</summary>
public class WeaponEffectController : CharacterEffectController
{
    private readonly Character weapon;

    public WeaponEffectController(Character weapon) : base(weapon) => this.weapon = weapon;

    public override void LoadData()
    {
        base.LoadData();
        var hero = weapon.CharacterParent;
        if (hero is not null) InitGroupEffect(hero.CharacterEffectController.GetAllEffectDatas().ToArray());
    }
}
