using Qorv.Engine.Scene;
using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Abilities;

/// <summary>
/// The live object of one effect on one unit, keyed by its <see cref="EffectID"/>. An instance stays in its unit's
/// instance table after it ends and takes the next record of its id. A timed run (duration above 0) counts down
/// on the frame's game time, or on real time while the game time stands still, so it also ends during a pause.
/// Bus listeners an effect adds through <see cref="ListenBus"/> are dropped when its unit is disabled.
/// </summary>
public abstract class EffectBase : DataWithOption<EffectID>, IAbilityTick
{
    public IAbilityUnit? owner;
    public IAbilityUnit? myAttacker;
    public EffectData? data;
    /// <summary>The record its unit's controller filed for it from outside, while the table still holds it.</summary>
    internal EffectData? cachedRecord;
    public float chance;
    public float duration;

    // The timed run: countdown, first-frame flag and source.
    private float runTime;
    private bool runStarted;
    private IAbilityUnit? runSource;
    private bool running;

    /// <summary>The delta of the frame the timed run is stepping.</summary>
    protected float frameDelta;

    private List<(string Name, Action<object?> Handler)>? busListeners;
    private Action? dropOnDisable;
    private IAbilityUnit? listenersOwner;

    public int TickSlot { get; set; } = -1;

    /// <summary>Whether the timed run is registered on the frame hooks.</summary>
    public bool update => running;

    public virtual void SetDuration(float seconds) => duration = seconds;

    public virtual void SetupParam()
    {
        chance = GetParamValue(EnumBase.EffectParam.Chance);
        duration = GetParamValue(EnumBase.EffectParam.Duration);
    }

    /// <summary>The first parameter of that kind; missing: 100 for Chance, 0 for every other kind.</summary>
    public virtual float GetParamValue(EnumBase.EffectParam param)
    {
        var list = data?.effectParamConfigs;
        if (list is not null)
            for (int i = 0; i < list.Length; i++)
                if (list[i].param == param) return list[i].value;
        return param == EnumBase.EffectParam.Chance ? 100f : 0f;
    }

    /// <summary>A stat type, count or class parameter: the float truncated toward zero.</summary>
    protected int GetParamInt(EnumBase.EffectParam param) => (int)GetParamValue(param);

    public virtual void SetEffectData(IAbilityUnit unit, EffectData effectData)
    {
        owner = unit;
        data = effectData;
        SetupParam();
        OnSetEffectData();
    }

    public virtual void SetEffectData(IAbilityUnit unit, EffectData effectData, IAbilityUnit? attacker)
    {
        owner = unit;
        data = effectData;
        myAttacker = attacker;
        SetupParam();
        OnSetEffectData();
    }

    /// <summary>Both forms of <see cref="SetEffectData(IAbilityUnit, EffectData)"/> end here: effects read their own parameters.</summary>
    protected virtual void OnSetEffectData() { }

    /// <summary>Adds the stackable values of <paramref name="newEffectData"/>, parameter by position.</summary>
    public virtual void UpdateEffectData(EffectData newEffectData)
    {
        if (data is not null) EffectManager.StackByPosition(data, newEffectData);
        SetupParam();
    }

    public virtual void Execute() { }
    public virtual void Execute(ref float number) { }
    public virtual void Execute(StatType target, ref StatModifier mod) { }
    public virtual void Execute(StatType target) { }

    /// <summary>Starts (or restarts at the full duration) the timed run when the effect has a duration.</summary>
    public virtual void Execute(IAbilityUnit? source)
    {
        if (!(duration > 0)) return;
        StopRun();
        runTime = duration;
        runStarted = false;
        runSource = source;
        running = true;
        AbilityRunner.Frame.Add(this);
    }

    public virtual void RemoveEffect() { }

    /// <summary>Stops the timed run of this effect on <paramref name="unit"/>.</summary>
    public virtual void RemoveEffect(IAbilityUnit unit)
    {
        if (!running) return;
        StopRun();
        unit.VisualEffect.RemoveEffectVisual(type);
    }

    public virtual void RunFirstTimeBuffWithDuration(IAbilityUnit unit) { }

    /// <summary>One frame of a timed run: first-frame work, then the countdown and the end check.</summary>
    public virtual void Update(IAbilityUnit unit, ref bool isRun, ref float time, ref IAbilityUnit? attacker, float delta)
    {
        if (!isRun)
        {
            isRun = true;
            unit.VisualEffect.ExecuteEffectVisual(type);
            RunFirstTimeBuffWithDuration(unit);
        }
        frameDelta = delta;
        time -= delta;
        DoSomething(unit, ref time, ref attacker);
    }

    /// <summary>Ends the run when its time is up or its unit is dead. Effects that act while they run add their ticks here.</summary>
    public virtual void DoSomething(IAbilityUnit unit, ref float time, ref IAbilityUnit? attacker)
    {
        if (time <= 0 || unit.IsDead) Reset(unit);
    }

    /// <summary>Ends a timed run: off the frame hooks and out of the owner's effects.</summary>
    public virtual void Reset(IAbilityUnit unit)
    {
        unit.VisualEffect.RemoveEffectVisual(type);
        StopRun();
        unit.EffectController.RemoveEffect(this);
    }

    /// <summary>The chance roll: an integer from 1 to 100 at or below <see cref="chance"/> (0 never, 100 always).</summary>
    public bool CanAffect() => RollChance(chance);

    /// <summary>An integer from 1 to 100 at or below the chance: 0 never passes, 100 always does.</summary>
    public static bool RollChance(float chance) => Utils.RandomSource.Range(1, 101) <= chance;

    void IAbilityTick.Tick(float scaledDelta, float unscaledDelta)
    {
        if (owner is null) { StopRun(); return; }
        var delta = scaledDelta == 0f ? unscaledDelta : scaledDelta;
        Update(owner, ref runStarted, ref runTime, ref runSource, delta);
    }

    /// <summary>The owner a tick reads first (the runner loads it two hooks ahead).</summary>
    internal void PrefetchOwner() => Prefetch.Head(owner);

    /// <summary>The owner's state a tick reads next, once the owner has come.</summary>
    internal void PrefetchOwnerState()
    {
        if (owner is CharacterAbilityUnit unit) unit.character.PrefetchState();
    }

    private void StopRun()
    {
        if (!running) return;
        running = false;
        AbilityRunner.Frame.Remove(this);
    }

    /// <summary>Listens on the battle bus until the owner is disabled (or the listeners are dropped). Once per name and handler.</summary>
    protected void ListenBus(string name, Action<object?> handler)
    {
        busListeners ??= new List<(string, Action<object?>)>(2);
        foreach (var (n, h) in busListeners)
            if (n == name && h == handler) return;
        EventBus.AddListener(name, handler);
        busListeners.Add((name, handler));
        WatchOwnerDisable();
    }

    /// <summary>Ends one listener this effect added (a once-only wave start).</summary>
    protected void StopListening(string name, Action<object?> handler)
    {
        if (busListeners is null) return;
        for (int i = 0; i < busListeners.Count; i++)
            if (busListeners[i].Name == name && busListeners[i].Handler == handler)
            {
                EventBus.RemoveListener(name, handler);
                busListeners.RemoveAt(i);
                return;
            }
    }

    /// <summary>Has <see cref="OnListenersDropped"/> run at the owner's disable, for effects with timers and no bus listener.</summary>
    protected void WatchOwnerDisable()
    {
        if (owner is null || ReferenceEquals(listenersOwner, owner)) return;
        listenersOwner = owner;
        dropOnDisable ??= DropListeners;
        owner.OnCharacterDisable += dropOnDisable;
    }

    /// <summary>Removes every bus listener this effect added.</summary>
    public void DropListeners()
    {
        if (listenersOwner is not null && dropOnDisable is not null) listenersOwner.OnCharacterDisable -= dropOnDisable;
        listenersOwner = null;
        if (busListeners is not null)
        {
            foreach (var (n, h) in busListeners) EventBus.RemoveListener(n, h);
            busListeners.Clear();
        }
        OnListenersDropped();
    }

    /// <summary>Called after the listeners are dropped, so a reused unit's instance installs them again.</summary>
    protected virtual void OnListenersDropped() { }

    internal int ListenerCount => busListeners?.Count ?? 0;
}

/// <summary>Effect classes by id. Ids without a class give null.</summary>
public sealed class EffectFactory : FactoryGeneric<EffectID, EffectBase> { }
