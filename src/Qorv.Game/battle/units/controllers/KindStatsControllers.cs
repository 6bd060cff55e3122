/*
 * Builds the stat table a battle unit fights with and carries the hero's stats over to units that
 * depend on them. InitStat adopts a table, runs the base setup, and only then does the work that
 * needs both, such as a pet's loan to the hero or the hero's values copied onto weapons and
 * summoned units. The hero changes its own table first and then sends UpdateStatsPlayer, so a
 * listening weapon reads the new value back from the hero. Wave events refresh those copies and
 * start or stop the hero's timers.
 */
using System.Globalization;
using Qorv.Engine.Events;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Battle.Units;

/// <summary>The kind of change an "UpdateStatsPlayer" event reports.</summary>
public enum UpdateStatsType { Add = 0, Remove = 1, Clear = 2 }

/// <summary>The data of "UpdateStatsPlayer": what changed on the hero's stats. One object per hero, reused.</summary>
public sealed class UpdateStatsPlayerData
{
    public UpdateStatsType updateType;
    public StatType statType;
    /// <summary>
    /// Null for Clear, which names only the stat. The next change overwrites this object, so a
    /// listener that needs the fields later has to copy them.
    /// </summary>
    public StatModifier? modifier;
}

public class NpcStatsController(Character character) : CharacterStatsController(character)
{
    public override void InitStat()
    {
        AdoptTable(StatManager.InitStatCharacter(myCharacter.type, myCharacter.id, Rarity.Common, false, null));
        base.InitStat();
    }
}

/// <summary>A pet's own table; its main stats at its lowest rarity are lent to the hero under "pet_{id}".</summary>
public class PetStatController(Character character) : CharacterStatsController(character)
{
    public override void InitStat()
    {
        AdoptTable(StatManager.InitStatCharacter(myCharacter.type, myCharacter.id, Rarity.Common, false, null));
        base.InitStat();
        var hero = BattleHero;
        // Without a hero in battle the pet still has its own table; only the loan is skipped.
        if (hero is null) return;
        var rarity = InfoManager.GetLowestRarity(ResourceType.Pet, myCharacter.id);
        var stats = InfoManager.GetMainStatCharacter(CharacterType.Pet, myCharacter.id, rarity);
        // Built the same way on each load, so the removal below finds the earlier loan. Pet 7
        // gives "pet_7", and a second pet with id 7 would replace the first one's loan instead of
        // adding to it.
        string key = string.Format(CultureInfo.InvariantCulture, "pet_{0}", myCharacter.id);
        var heroStats = hero.CharacterStatController;
        // A pet loaded again lends its stats once, not twice.
        heroStats.RemoveStatByItem(key);
        heroStats.UpdateStatByItem(stats, key);
        // Comes after the loan, so a lent rise in maximum health is already in the table when
        // health is refilled.
        heroStats.RecoverFullHealth();
    }
}

/// <summary>
/// Enemies and the tree-like units keep one table per controller, rebuilt only for another rarity, so a
/// pooled enemy does not rebuild its table on every spawn.
/// </summary>
public class EnemyStatsController(Character character) : CharacterStatsController(character)
{
    public StatsCollectionRuntime? cacheStatRuntime;
    /// <summary>
    /// The rarity the kept table was built for. It is compared only once a table exists, so its
    /// starting value does not matter.
    /// </summary>
    public Rarity cacheRarity;

    public override float MoveSpeed
    {
        get
        {
            var hero = BattleHero;
            // enemySpeed is a percentage on the hero's table, read at each call: -30 gives a
            // factor of 0.7, so a moveSpeed of 2 becomes 1.4. No hero means a factor of 1.
            float factor = hero is null ? 1f : hero.CharacterStatController.cacheStat.enemySpeed / 100f + 1f;
            // Below -100 percent the factor turns negative; the floor of 0 makes the enemy stand
            // still instead of walking backwards.
            return MathF.Max(0f, cacheStat.moveSpeed * factor);
        }
    }

    public override void InitStat()
    {
        var rarity = myCharacter.rarity;
        // Only the rarity is compared, so keeping the table relies on this unit's type and id
        // staying the same between lives.
        if (cacheStatRuntime is null || rarity != cacheRarity)
        {
            cacheStatRuntime = StatManager.InitStatCharacter(myCharacter.type, myCharacter.id, rarity, false, null);
        }
        else
        {
            // The kept table still holds what items filed in the last life; the map is emptied below, so
            // those modifiers go now or they could never be removed.
            foreach (var list in cacheModifierItem.Values)
            {
                foreach (var entry in list) cacheStatRuntime.RemoveStatModifier(entry.statType, entry.statModifiers, true);
            }
        }
        cacheRarity = rarity;
        AdoptTable(cacheStatRuntime);
        base.InitStat();
    }

    public override void SubHealth(float value)
    {
        // In one-hit mode the damage is replaced by the full maximum health, whatever the real hit
        // was. With no mode manager the hit keeps its own value.
        if (ModeBaseManager.Instance?.isOneHit == true) value = cacheStat.maxHp;
        base.SubHealth(value);
    }
}

/// <summary>The hero's copy on weapons and summoned units: one total-add per stat carrying the hero's value.</summary>
public sealed class HeroStatCopy
{
    /// <summary>
    /// One modifier object per stat, kept between refreshes so that the object added last time is
    /// the one taken off next time.
    /// </summary>
    public readonly Dictionary<StatType, StatModTotalAdd> allHeroStatModDict = new();

    /// <summary>Every stat becomes the unit's own value plus the hero's full value, added last.</summary>
    public void UpdateStatWithHero(CharacterStatsController unit, Character? hero)
    {
        // Old copies come off before any value is changed, and also when there is no hero, which
        // leaves the unit its own values. Removing first keeps refreshes from piling up: own 10
        // with hero 25 gives 35, and after the hero rises to 40 it gives 50, not 75.
        foreach (var pair in allHeroStatModDict) unit.RemoveStatModifier(pair.Key, pair.Value, true);
        if (hero is null) return;
        foreach (var stat in hero.CharacterStatController.GetAllStats())
        {
            if (!allHeroStatModDict.TryGetValue(stat.type, out var mod))
            {
                mod = new StatModTotalAdd(0f);
                allHeroStatModDict.Add(stat.type, mod);
            }
            mod.Value = stat.StatValue;
            unit.AddStatModifier(stat.type, mod, true, true);
        }
    }
}

public class SummonUnitStatsController(Character character) : CharacterStatsController(character)
{
    public readonly HeroStatCopy heroCopy = new();

    public Dictionary<StatType, StatModTotalAdd> allHeroStatModDict => heroCopy.allHeroStatModDict;

    public override void InitStat()
    {
        AdoptTable(StatManager.InitStatCharacter(myCharacter.type, myCharacter.id, Rarity.Common, false, null));
        base.InitStat();
        // Has to follow AdoptTable, because the copies are filed in the table in use at that
        // moment.
        UpdateStatWithHero();
    }

    public void UpdateStatWithHero() => heroCopy.UpdateStatWithHero(this, BattleHero);

    private Action<object?>? onCreateWave;

    /// <summary>Follows the hero's stats at every wave start.</summary>
    public void StartListening()
    {
        // The delegate is kept in a field because removal needs the same one that was added; a
        // fresh lambda would not match.
        onCreateWave ??= _ => UpdateStatWithHero();
        // Removing first leaves one subscription even if StartListening runs twice. Only wave
        // starts are followed here, so a hero change in mid-wave does not arrive through this
        // listener until the next one.
        EventBus.RemoveListener(GameEvents.CreateWave, onCreateWave);
        EventBus.AddListener(GameEvents.CreateWave, onCreateWave);
    }

    public void StopListening()
    {
        if (onCreateWave is not null) EventBus.RemoveListener(GameEvents.CreateWave, onCreateWave);
    }
}

/// <summary>A weapon's table plus the hero's stats; weapons take no health loss.</summary>
public class WeaponStatsController(Character character) : CharacterStatsController(character)
{
    /// <summary>
    /// Lets AddStatModifier run the weapon's effects. InitStat turns it off, so modifiers filed
    /// while the table is being set up do not set effects off.
    /// </summary>
    public bool isLoadData;
    public readonly HeroStatCopy heroCopy = new();
    private readonly List<EffectData> effectBuffer = new();

    public Dictionary<StatType, StatModTotalAdd> allHeroStatModDict => heroCopy.allHeroStatModDict;

    public override void InitStat()
    {
        AdoptTable(StatManager.InitStatCharacter(CharacterType.Weapon, myCharacter.id, myCharacter.rarity,
            ModeManager.IsIgnoreStatUpgrade, null));
        isLoadData = false;
        base.InitStat();
        UpdateStatWithHero();
    }

    public override void LoadData()
    {
        base.LoadData();
        isLoadData = true;
    }

    public override void RenewStatCollection() => base.RenewStatCollection();

    public override void SubHealth(float value) { }

    public override void AddStatModifier(StatType target, StatModifier mod, bool isPushEvent, bool isUpdate)
    {
        var effects = myCharacter.CharacterEffectController;
        if (isLoadData)
        {
            effects.GetEffectId(EffectID.AllModifierStat, effectBuffer);
            // Runs before the modifier is filed and passes it by reference, so each effect can
            // alter or replace it and the next one gets the result.
            for (int i = 0; i < effectBuffer.Count; i++) effects.Execute(effectBuffer[i], target, ref mod, false);
        }
        base.AddStatModifier(target, mod, isPushEvent, isUpdate);
        if (isLoadData)
        {
            effects.GetEffectId(EffectID.ConvertStatWhenModifier, effectBuffer);
            // Runs after filing, so a conversion works from stats that already include the new
            // modifier.
            for (int i = 0; i < effectBuffer.Count; i++) effects.Execute(effectBuffer[i], target, false);
        }
    }

    public void UpdateStatWithHero()
    {
        // An inactive weapon is left as it is, even when InitStat asks; its copies then have to
        // come from a later call, such as the one at wave start.
        if (!myCharacter.gameObject.activeInHierarchy) return;
        heroCopy.UpdateStatWithHero(this, BattleHero);
    }

    private Action<object?>? onCreateWave;
    private Action<object?>? onUpdateStatsPlayer;

    /// <summary>Follows the hero's stats: all of them at every wave start, one at each change the hero sends.</summary>
    public void StartListening()
    {
        onCreateWave ??= _ => UpdateStatWithHero();
        onUpdateStatsPlayer ??= UpdateSingleStat;
        StopListening();
        EventBus.AddListener(GameEvents.CreateWave, onCreateWave);
        EventBus.AddListener(GameEvents.UpdateStatsPlayer, onUpdateStatsPlayer);
    }

    public void StopListening()
    {
        if (onCreateWave is not null) EventBus.RemoveListener(GameEvents.CreateWave, onCreateWave);
        if (onUpdateStatsPlayer is not null) EventBus.RemoveListener(GameEvents.UpdateStatsPlayer, onUpdateStatsPlayer);
    }

    /// <summary>Adds a new total-add of each of the hero's stat values.</summary>
    public void FirstLoadData()
    {
        var hero = BattleHero;
        if (hero is null) return;
        // These modifiers are not kept in allHeroStatModDict, so a refresh does not take them off
        // and a second call adds the hero's values again.
        foreach (var stat in hero.CharacterStatController.GetAllStats())
            AddStatModifier(stat.type, new StatModTotalAdd(stat.StatValue), true, true);
    }

    /// <summary>Replays a change the hero sent on this weapon.</summary>
    public void ListeningUpdateStatsHero(UpdateStatsPlayerData change)
    {
        switch (change.updateType)
        {
            case UpdateStatsType.Add:
                // Files the hero's own modifier object, where UpdateSingleStat copies the
                // resulting value instead.
                if (change.modifier is not null) AddStatModifier(change.statType, change.modifier, true, true);
                break;
            case UpdateStatsType.Remove:
                if (change.modifier is not null) RemoveStatModifier(change.statType, change.modifier, true);
                break;
            case UpdateStatsType.Clear:
                ClearStatModifier(change.statType);
                break;
            default:
                // A new UpdateStatsType needs its own case above, or replaying it throws.
                throw new ArgumentOutOfRangeException(nameof(change), change.updateType, "Unknown stat update");
        }
    }

    /// <summary>Mirrors one changed hero stat: its copy becomes the hero's cached value (x100 for divided types).</summary>
    public void UpdateSingleStat(object? data)
    {
        if (data is not UpdateStatsPlayerData change) return;
        var hero = BattleHero;
        if (hero is null) return;
        // Only the stat's type is taken from the event. Add, Remove and Clear are handled alike,
        // since the hero's value already reflects the change.
        var type = change.statType;
        // The copy comes off while it still holds the value it was added with; mod.Value is
        // changed only afterwards.
        if (allHeroStatModDict.TryGetValue(type, out var mod)) RemoveStatModifier(type, mod, true);
        else
        {
            mod = new StatModTotalAdd(0f);
            allHeroStatModDict.Add(type, mod);
        }
        float value = hero.CharacterStatController.GetCacheStat(type);
        // For divided types the cached value is a fraction while modifiers count in whole points:
        // 0.25 is filed as 25. Other types go in unchanged, 120 as 120.
        mod.Value = IsStatDivide(type) ? value * 100f : value;
        AddStatModifier(type, mod, true, true);
        UpdateStatModifiers();
    }
}

/// <summary>
/// The hero: adopts the battle's hero table, sends its health and stat changes, regenerates health every
/// 10 s of game time, rests its hit box after five counted hits, and keeps the life-steal window.
/// </summary>
public class HeroStatsController : CharacterStatsController
{
    public bool isGodMode;
    public bool isLoadData;
    /// <summary>
    /// True while the rest timer is pending, so further hits during the rest do not push its end
    /// back.
    /// </summary>
    public bool isRunResetHit;
    public IDisposable? lifeStealRoutine;
    // The rest after five quick hits, kept: the hero is hit all battle long.
    private KeptTimer? hitRest;
    public IDisposable? hpRegenRoutine;

    /// <summary>
    /// One array reused for each health event; a listener that keeps it sees later values appear in
    /// it.
    /// </summary>
    private readonly float[] healthData = new float[2];
    private readonly UpdateStatsPlayerData statsData = new();
    private readonly List<EffectData> effectBuffer = new();
    private readonly Action<object?> onCreateWave;
    private readonly Action<object?> onWaveClear;
    private readonly Action onDisable;
    private bool listening;

    public HeroStatsController(Character character) : base(character)
    {
        onCreateWave = _ => OnCreateWave();
        onWaveClear = _ => StopWaveTimers();
        // Raised from Character.OnDisable through the event hub. The regeneration and life-steal
        // timers are not stopped here because they are bound to the unit with UntilDisabled.
        onDisable = () =>
        {
            hitRest?.Stop();
            StopListening();
        };
    }

    public override void InitStat()
    {
        // The battle's shared table wins when there is one; a table is built from the hero's id
        // and rarity only when it is null.
        AdoptTable(StatManager.PlayerStatBattle
                   ?? StatManager.InitStatCharacter(CharacterType.Hero, myCharacter.id, myCharacter.rarity, false, null));
        isLoadData = false;
        base.InitStat();
        StartListening();
        // Both checks read cacheStat, so they come after the table is adopted and set up.
        CheckLifeSteal();
        CheckHpRegen();
        LoadSkill();
    }

    public override void LoadData()
    {
        base.LoadData();
        isLoadData = true;
    }

    public override void BindEvents()
    {
        var hub = myCharacter.CharacterEventController;
        // Character.LoadData empties the hub and then calls this, so the handler must be added
        // again for each life. Removing it first prevents a double entry if the hub still holds
        // it.
        hub.OnCharacterDisable -= onDisable;
        hub.OnCharacterDisable += onDisable;
    }

    private void StartListening()
    {
        if (listening) return;
        listening = true;
        EventBus.AddListener(GameEvents.CreateWave, onCreateWave);
        EventBus.AddListener(GameEvents.WaveClear, onWaveClear);
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        EventBus.RemoveListener(GameEvents.CreateWave, onCreateWave);
        EventBus.RemoveListener(GameEvents.WaveClear, onWaveClear);
    }

    private void OnCreateWave()
    {
        CheckHpRegen();
        // Heals are counted against the window, so the window runs in every wave, not only the first.
        CheckLifeSteal();
    }

    private void StopWaveTimers()
    {
        // Stops timed healing between waves; OnCreateWave starts both timers again if the stats
        // still call for them.
        hpRegenRoutine?.Dispose();
        hpRegenRoutine = null;
        lifeStealRoutine?.Dispose();
        lifeStealRoutine = null;
    }

    public void LoadSkill()
    {
        var scene = DataSceneManager.Instance;
        if (scene is null) return;
        var relic = InfoManager.PlayerInventory.GetItem(scene.skillIdInventory);
        if (relic is null) return;
        // Main and upgrade stats are merged first, so both are filed under the one skill key.
        var stats = StatManager.MergeStatsByIndex(SkillRelicService.GetMainStat(relic.id, relic.rarity),
            SkillRelicService.GetUpgradeStat(relic));
        UpdateStatByItem(stats, StatManager.GetKeyCacheStatItem(ResourceType.Skill, scene.skillIdInventory));
    }

    public override ActionCharacterElementConfig[]? ActionConfig
    {
        get
        {
            var scene = DataSceneManager.Instance;
            if (scene is null || scene.skillId < 0) return null;
            var relic = InfoManager.PlayerInventory.GetItem(scene.skillIdInventory);
            // With a skill chosen but no relic found in the inventory, the rows are those of a
            // Common relic at level 0.
            return SkillRelicService.SkillAction(scene.skillId, relic?.rarity ?? Rarity.Common, relic?.level ?? 0);
        }
    }

    public void CheckHpRegen()
    {
        // Only whole points count: 2.7 heals 2 each time, and 0.9 starts no timer.
        int n = (int)MathF.Floor(cacheStat.hpRegen);
        if (n <= 0) return;
        hpRegenRoutine?.Dispose();
        // The amount is fixed when the timer is made, so a later change in hpRegen counts only
        // once this method runs again, as at wave start.
        hpRegenRoutine = Timers.Every(myCharacter, 10f, () => AddHealth(n), TimerClock.Scaled, OwnerBinding.UntilDisabled);
    }

    public void CheckLifeSteal()
    {
        if (cacheStat.lifeSteal <= 0f) return;
        lifeStealRoutine?.Dispose();
        // A restart opens a fresh one-second window, so the amount counted so far is dropped with
        // the old timer.
        lifeStealCount = 0f;
        lifeStealRoutine = Timers.Every(myCharacter, 1f, () => lifeStealCount = 0f, TimerClock.Scaled, OwnerBinding.UntilDisabled);
    }

    public override void SubHealth(float value)
    {
        if (isGodMode) return;
        // Five hits are counted and hurt; the sixth call does no damage, switches the hit box off
        // and starts the half-second rest.
        if (hitCount >= 5f)
        {
            var hitBox = myCharacter.CharacterTransformContainer?.hitBox;
            if (hitBox is not null) hitBox.enabled = false;
            if (!isRunResetHit)
            {
                isRunResetHit = true;
                (hitRest ??= Timers.Kept(TimerClock.Scaled, EndHitRest)).After(0.5f);
            }
            return;
        }
        var hp = Health;
        if (hp.StatCurrentValue <= 0f) return;
        hitCount += 1f;
        float before = hp.StatCurrentValue;
        var effects = myCharacter.CharacterEffectController;
        var list = effects.GetEffectDatas(TriggerType.HpBelow);
        // Runs on each counted hit, before the damage is taken off, so these effects see the
        // health from before the hit. No threshold is tested here.
        for (int i = 0; i < list.Count; i++) effects.Execute(list[i], false);
        if (before - value > 0f) hp.StatCurrentValue -= value;
        else hp.StatCurrentValue -= hp.StatCurrentValue;
        if (hp.StatCurrentValue <= 0f)
        {
            // Set before Die, so whatever Die sets off already finds the unit dead.
            myCharacter.state.isDead = true;
            myCharacter.Die();
        }
        EmitEventUpdateHealth();
    }

    private void EndHitRest()
    {
        // Without this reset the next hit would find the count still at five and begin another
        // rest.
        hitCount = 0f;
        var hitBox = myCharacter.CharacterTransformContainer?.hitBox;
        if (hitBox is not null) hitBox.enabled = true;
        isRunResetHit = false;
    }

    public override void AddHealth(float value)
    {
        base.AddHealth(value);
        // Nothing is sent while health stands at zero, so a heal that leaves the hero dead does
        // not update the display.
        if (Health.StatCurrentValue > 0f) EmitEventUpdateHealth();
    }

    public override void RecoverFullHealth()
    {
        base.RecoverFullHealth();
        EmitEventUpdateHealth();
    }

    public override void AddStatModifier(StatType target, StatModifier mod, bool isPushEvent, bool isUpdate)
    {
        if (isLoadData)
        {
            var effects = myCharacter.CharacterEffectController;
            effects.GetEffectId(EffectID.AllModifierStat, effectBuffer);
            for (int i = 0; i < effectBuffer.Count; i++) effects.Execute(effectBuffer[i], target, ref mod, false);
        }
        base.AddStatModifier(target, mod, isPushEvent, isUpdate);
        // A modifier on Hp moves the maximum, which the health event also carries. A LifeSteal
        // change restarts the window, so a hero who just gained it need not wait for the next
        // wave.
        if (target == StatType.Hp) EmitEventUpdateHealth();
        else if (target == StatType.LifeSteal) CheckLifeSteal();
        // Sent after the table has changed, because listening weapons read the hero's new value
        // during the event. isPushEvent can silence an Add; Remove and Clear are sent regardless.
        if (isPushEvent) EmitEventUpdateStats(UpdateStatsType.Add, target, mod);
    }

    public override void RemoveStatModifier(StatType target, StatModifier mod, bool isUpdate)
    {
        base.RemoveStatModifier(target, mod, isUpdate);
        EmitEventUpdateStats(UpdateStatsType.Remove, target, mod);
    }

    public override void ClearStatModifier(StatType target)
    {
        base.ClearStatModifier(target);
        EmitEventUpdateStats(UpdateStatsType.Clear, target, null);
    }

    /// <summary>"UpdateHealthPlayer" with [current, maximum].</summary>
    public void EmitEventUpdateHealth()
    {
        var hp = Health;
        healthData[0] = hp.StatCurrentValue;
        healthData[1] = hp.StatValue;
        EventBus.Emit(GameEvents.UpdateHealthPlayer, healthData);
    }

    public void EmitEventUpdateStats(UpdateStatsType updateType, StatType target, StatModifier? mod)
    {
        statsData.updateType = updateType;
        statsData.statType = target;
        statsData.modifier = mod;
        EventBus.Emit(GameEvents.UpdateStatsPlayer, statsData);
    }
}
