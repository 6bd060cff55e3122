/*
 * Stands in for the battle around skills and effects, so that tests can drive them without a
 * scene. FakeUnit runs real skill and effect controllers over a plain stat dictionary and writes
 * damage to a list, while FakeBulletSource hands out bullets and chains that record their launch
 * and never move by themselves. A test usually calls Load on a unit, advances time with Frames or
 * PhysicsSteps, triggers contacts by hand and then reads the recorded fields. AbilityFixture
 * resets the static services, stat caps and event bus before and after each test, since tests
 * would otherwise see each other's state.
 */
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

/// <summary>A battle unit with plain stats, flags and recorded hits; skills and effects see it through IAbilityUnit.</summary>
internal sealed class FakeUnit : IAbilityUnit
{
    /// <summary>
    /// Holds only the stats that were set or asked for through GetStat; the constructor puts in Hp
    /// and Cooldown.
    /// </summary>
    private readonly Dictionary<StatType, StatAttribute> stats = new();
    private CharacterSkillController? skills;
    private CharacterEffectController? effects;

    /// <summary>
    /// A unit given no actions has a null ActionConfig, not an empty array. It starts at full
    /// health, 100 of 100, with a Cooldown of 1.
    /// </summary>
    public FakeUnit(CharacterType type = CharacterType.Hero, params ActionCharacterElementConfig[] actions)
    {
        UnitType = type;
        ActionConfig = actions.Length == 0 ? null : actions;
        SetStat(StatType.Hp, 100);
        CurrentHealth = 100;
        SetStat(StatType.Cooldown, 1);
    }

    public CharacterType UnitType { get; }
    // No table has rows for this id, so loading adds only what a test gives.
    public int UnitId { get; set; } = 999;
    public Rarity UnitRarity { get; set; } = Rarity.Common;
    public ActionCharacterElementConfig[]? ActionConfig { get; }
    public bool IsDead { get; set; }
    public bool IsSilence { get; set; }
    public bool IsBlockKnockBack { get; set; }
    public bool IsLockMove { get; set; }
    public float CurrentHealth { get; set; }
    /// <summary>
    /// Read from the Hp stat each time, so modifiers on Hp move it at once. CurrentHealth does not
    /// follow: after SetStat(Hp, 200) a fresh unit has 100 of 200.
    /// </summary>
    public float MaxHealth => Stat(StatType.Hp);
    public bool HitBoxEnabled { get; set; } = true;
    public string Tag { get; set; } = "Player";
    public int Layer { get; set; } = 8;
    public event Action? OnCharacterDisable;

    /// <summary>
    /// Both controllers are created on first use and then kept for the unit's life, chosen by the
    /// fixed UnitType. Only an Enemy gets the enemy skill controller, and only a Hero the hero
    /// effect controller.
    /// </summary>
    public CharacterSkillController SkillController => skills ??= UnitType == CharacterType.Enemy
        ? new EnemySkillController(this) : new CharacterSkillController(this);
    public CharacterEffectController EffectController => effects ??= UnitType == CharacterType.Hero
        ? new HeroEffectController(this) : new CharacterEffectController(this);

    /// <summary>
    /// Sets the base value and recalculates; modifiers already on the stat are not removed here.
    /// </summary>
    public void SetStat(StatType type, float value)
    {
        if (!stats.TryGetValue(type, out var stat)) stats[type] = stat = new StatAttribute { type = type };
        stat.StatBaseValue = value;
        stat.UpdateModifiers();
    }

    /// <summary>
    /// A stat that was never set reads as 0 and is not added to the dictionary. GetCacheStat and
    /// GetTotalValue return this same number, as nothing is cached apart.
    /// </summary>
    public float Stat(StatType type) => stats.TryGetValue(type, out var s) ? s.StatValue : 0f;
    public float GetCacheStat(StatType statType) => Stat(statType);
    public StatAttribute? GetStat(StatType statType)
    {
        // A missing stat is created with base 0, so the result is never null and callers can
        // attach modifiers to a stat no test has set.
        if (!stats.ContainsKey(statType)) SetStat(statType, 0);
        return stats[statType];
    }

    public void AddStatModifier(StatType statType, StatModifier modifier, bool isPushEvent, bool isUpdate)
    {
        // As the hero's stat controller does: the unit's AllModifierStat records scale the modifier first.
        foreach (var record in EffectController.GetEffectId(EffectID.AllModifierStat))
            EffectController.Execute(record, statType, ref modifier, false);
        // The records received the modifier by ref, so what is added here already carries their
        // changes. The stat is recalculated at once, whatever isUpdate says.
        var stat = GetStat(statType)!;
        stat.AddModifier(modifier);
        stat.UpdateModifiers();
    }

    public void RemoveStatModifier(StatType statType, StatModifier modifier, bool isUpdate)
    {
        var stat = GetStat(statType)!;
        stat.RemoveModifier(modifier);
        stat.UpdateModifiers();
    }

    /// <summary>
    /// The stat must already exist: unlike GetStat, the indexer throws for a type that was never
    /// set.
    /// </summary>
    public void ApplyCacheSingleStat(StatType statType) => stats[statType].UpdateModifiers();
    public void UpdateStatModifiers() { foreach (var s in stats.Values) s.UpdateModifiers(); }

    /// <summary>The unit's spawn: its effects (the given records stand for its table rows), then its skill controller's load.</summary>
    public void Load(params EffectData[] records)
    {
        // As the unit's load does: its event hub starts empty.
        OnCharacterDisable = null;
        // Besides the listeners, only these two flags are reset directly. Stats, CurrentHealth,
        // Hits and the held state carry over, so a test that loads a unit twice must restore them
        // itself.
        IsDead = false;
        IsSilence = false;
        EffectController.LoadData();
        EffectController.InitGroupEffect(records);
        SkillController.LoadData();
    }

    /// <summary>Back to the pool: the disable event, then every effect and record removed.</summary>
    public void Disable()
    {
        // The event goes out while the effects are still in place, so listeners can still read
        // them. Clearing it next means a second Disable does not call the same listeners again.
        OnCharacterDisable?.Invoke();
        OnCharacterDisable = null;
        EffectController.RemoveAllEffect();
        EffectController.RemoveAllDataEffect();
    }

    /// <summary>
    /// Lets a test check that an effect or skill has unsubscribed, which cannot be read from the
    /// event outside this class.
    /// </summary>
    public bool HasDisableListeners => OnCharacterDisable is not null;

    // Shooting.
    public Vector3 Position { get; set; }
    public Vector3 MuzzlePosition { get; set; }
    public Vector3 FacingDirection { get; set; } = Vector3.UnitX;
    public Vector3 RootRight { get; set; } = Vector3.UnitX;
    /// <summary>
    /// Returned by GetFirstTarget as it is, with no check of range, death or side.
    /// </summary>
    public IAbilityUnit? Target;
    public FakeUnit? Side;
    public IAbilityUnit? GetFirstTarget() => Target;
    /// <summary>
    /// Hostility is declared on the other unit and works one way: after b.Side = a, a.IsEnemy(b) is
    /// true, while b.IsEnemy(a) stays false until a.Side = b.
    /// </summary>
    public bool IsEnemy(IAbilityUnit other) => other is FakeUnit f && f.Side == this;
    public int Idles;
    public void PlayIdle() => Idles++;

    /// <summary>
    /// Each TakeDame form writes its own first word, so a test can tell which path was taken: a
    /// percent hit of 2 gives "hit 2", the same without hit effects "plain 2", and a flat amount
    /// "fixed 2". None of them lowers CurrentHealth.
    /// </summary>
    public readonly List<string> Hits = new();
    public void TakeDame(IAbilityUnit attacker, float percent) => Hits.Add($"hit {percent}");
    public void TakeDameNoHitEffects(IAbilityUnit attacker, float percent) => Hits.Add($"plain {percent}");
    public void TakeDame(float damage)
    {
        if (RecordHits) Hits.Add($"fixed {damage}");
    }
    /// <summary>Off for a crowd whose frames are measured for allocations.</summary>
    public bool RecordHits = true;
    public void TakeDame(IAbilityUnit attacker, float damage, StatType statType) => Hits.Add($"stat {damage} {statType}");

    public void TakeDame(IAbilityUnit attacker, StatType damageType) => Hits.Add($"stat {damageType}");

    public void ClearStatModifier(StatType statType)
    {
        var stat = GetStat(statType)!;
        stat.ClearModifiers();
        stat.UpdateModifiers();
    }

    // Effects.
    private CharacterVisualEffect? visuals;
    /// <summary>
    /// Built on first use over two fresh transforms, so units whose visuals are not touched create
    /// no extra objects.
    /// </summary>
    public CharacterVisualEffect VisualEffect => visuals ??= new CharacterVisualEffect(null, new GameObject("torso").transform, new GameObject("head").transform);
    public IAbilityUnit? LastAttacker { get; set; }
    public IAbilityUnit? Parent { get; set; }
    public float GetTotalValue(StatType statType) => Stat(statType);
    /// <summary>
    /// Healing stops at MaxHealth: 95 + 10 gives 100. SubHealth has no lower bound and does not set
    /// IsDead, so a test sets death itself.
    /// </summary>
    public void AddHealth(float value) => CurrentHealth = MathF.Min(MaxHealth, CurrentHealth + value);
    public void SubHealth(float value) => CurrentHealth -= value;
    /// <summary>What a neighbour search around this unit finds, in order.</summary>
    public readonly List<IAbilityUnit> Around = new();
    /// <summary>
    /// Takes units in the order of Around, not by distance, and a unit exactly at the radius
    /// counts. With number 2 and three units in range, the first two listed are returned; earlier
    /// contents of results are dropped.
    /// </summary>
    public void GetTargets(Vector3 center, float radius, int number, List<IAbilityUnit> results)
    {
        results.Clear();
        foreach (var u in Around)
            if (results.Count < number && Vector3.Distance(center, u.Position) <= radius) results.Add(u);
    }
    public bool Held, RotationLocked;
    public void SetHeld(bool held, bool lockRotate)
    {
        Held = held;
        IsLockMove = held;
        // The rotation lock changes only when lockRotate is true, so a lock taken with
        // SetHeld(true, true) is lifted by SetHeld(false, true) and not by SetHeld(false, false).
        if (lockRotate) RotationLocked = held;
    }
}

/// <summary>
/// A bullet that stays where it is put and remembers how it was launched. Launch stores the contact
/// callback for Touch, while LaunchProjectile stores its three counts and leaves the callback
/// alone.
/// </summary>
internal sealed class FakeBullet : IAbilityBullet
{
    public Vector3 Position { get; set; }
    public float Rotation;
    public float RotationDegrees { set => Rotation = value; }
    public bool IsActive { get; private set; } = true;
    public Vector3 Direction;
    /// <summary>
    /// Null until LaunchProjectile is called, which tells the two kinds of launch apart.
    /// </summary>
    public (int Ricochet, int Bouncing, int Piercing)? Projectile;
    public Action<IAbilityUnit?, IAbilityBullet>? OnContact;

    public void Launch(Vector3 direction, IAbilityUnit source, Action<IAbilityUnit?, IAbilityBullet> onContact)
    {
        Direction = direction;
        OnContact = onContact;
    }

    public void LaunchProjectile(IAbilityUnit target, IAbilityUnit source, Vector3 direction, int ricochet, int bouncing, int piercing)
    {
        Direction = direction;
        Projectile = (ricochet, bouncing, piercing);
    }

    /// <summary>
    /// Plays a contact by hand, with null for a contact that has no unit. Nothing happens before
    /// Launch has given a callback, and IsActive is not checked.
    /// </summary>
    public void Touch(IAbilityUnit? unit) => OnContact?.Invoke(unit, this);
    public void Dispose() => IsActive = false;
    public bool EndsOnContact;
    public void SetDisableFinishMove(bool on) => EndsOnContact = on;
    public EnumBase.BulletSpecial Kind;
}

/// <summary>
/// A chain that makes no hops of its own: it keeps the source, the hop count and the units to skip,
/// and a test plays each hop by invoking OnHop.
/// </summary>
internal sealed class FakeRicochet : IAbilityRicochet
{
    public Vector3 Position { get; set; }
    public bool EndsOnLastHop;
    public readonly List<IAbilityUnit> Skipped = new();
    public int Hops;
    public IAbilityUnit? Source;
    public Action<IAbilityUnit?>? OnHop;
    public void SetDisableFinishMove(bool on) => EndsOnLastHop = on;
    public void AddListRicocheted(IAbilityUnit unit) => Skipped.Add(unit);
    public void SetData(IAbilityUnit source, int hops, Action<IAbilityUnit?> onHop) => (Source, Hops, OnHop) = (source, hops, onHop);
}

internal sealed class FakeBulletSource : IAbilityBulletSource
{
    /// <summary>
    /// Bullets in the order they were made, both linear and special; lightning goes to Chains
    /// instead.
    /// </summary>
    public readonly List<FakeBullet> Made = new();

    public IAbilityBullet? GenBulletLinear(CharacterType type, int id)
    {
        var b = new FakeBullet();
        Made.Add(b);
        return b;
    }

    public readonly List<FakeRicochet> Chains = new();

    /// <summary>Lightning hops; every other kind flies straight.</summary>
    public IAbilityPooledBullet? GenBulletSpecial(EnumBase.BulletSpecial special, CharacterType type, int id)
    {
        if (special == EnumBase.BulletSpecial.Lightning)
        {
            var chain = new FakeRicochet();
            Chains.Add(chain);
            return chain;
        }
        var b = new FakeBullet { Kind = special };
        Made.Add(b);
        return b;
    }
}

/// <summary>Clean stat caps, frame hooks, bus and random source per test; a logged error fails the test unless it takes it out of <see cref="Errors"/>.</summary>
public abstract class AbilityFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink from before the
    /// test replaced it.
    /// </summary>
    private readonly Action<LogLevel, string> oldSink = Log.Sink;
    protected readonly List<string> Errors = new();

    protected AbilityFixture()
    {
        // Stat caps another test loaded would clamp the plain stats here (MultiShoot 0 reads as 1 under the caps).
        StatConfigs.Reset();
        GameServices.Reset();
        EventBus.Reset();
        // Lines below Error are dropped for the length of the test, since the old sink is not
        // called.
        Log.Sink = (level, line) => { if (level >= LogLevel.Error) Errors.Add(line); };
    }

    public virtual void Dispose()
    {
        StatConfigs.Reset();
        GameServices.Reset();
        EventBus.Reset();
        // Set after the reset, so that no bullet source from this test is left for the next one.
        GameServices.Current.Battle.BulletSource = null;
        Log.Sink = oldSink;
        // A test that expects a logged error takes it out of the list.
        Assert.Empty(Errors);
    }

    /// <summary>Frames of <paramref name="dt"/> real seconds; game time moves only when not paused.</summary>
    internal static void Frames(int n, float dt, bool paused = false)
    {
        for (int i = 0; i < n; i++) AbilityRunner.Frame.Step(paused ? 0f : dt, dt);
    }

    /// <summary>Physics steps of 0.02 s; none run while the game is paused.</summary>
    internal static void PhysicsSteps(int n)
    {
        // 50 steps make one second of physics time.
        for (int i = 0; i < n; i++) AbilityRunner.Physics.Step(0.02f, 0.02f);
    }

    /// <summary>
    /// Without parameters the config gets an empty array, not null.
    /// </summary>
    internal static ActionCharacterElementConfig Skill(ActionType type, params (EnumBase.ActionParam, float)[] ps) => new()
    {
        actionType = type,
        actionParamConfigs = ps.Select(p => new ActionParamConfig { param = p.Item1, value = p.Item2 }).ToArray(),
    };

    /// <summary>
    /// Every parameter is marked as stacking; a test that needs one that does not must change the
    /// returned record.
    /// </summary>
    internal static EffectData Record(EffectID id, TriggerType trigger, bool independent, params (EnumBase.EffectParam, float)[] ps) => new()
    {
        effectId = id,
        triggerType = trigger,
        isIndependent = independent,
        effectParamConfigs = ps.Select(p => new EffectParamConfig { param = p.Item1, value = p.Item2, isStack = true }).ToArray(),
    };
}
