/*
 * Times one frame of ability work by driving skill and effect controllers on stub units instead of
 * real characters. Setup enters a bare battle, gives each unit the same skill array and one
 * application of each effect record, then calls Frame repeatedly so that lists reach their working
 * size. Frame steps the shared ability runner, polls the units for a ready cast, then re-applies
 * one effect to a rotating tenth of them. Both the runner and the battle scene are global state,
 * so Setup resets the game services before building and Cleanup resets them again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Benchmarks;

/// <summary>
/// A crowded battle frame of the skills and effects: 300 units, each with a queue of 3 skills (cooldowns of
/// 0.5 to 1.1 s, a cast whenever one is ready) and 5 live timed effects (burn, poison, bleed, slow and a damage
/// shield), one in ten units re-hit each frame (its effect re-applied and restarted). The frame is the ability hooks' step plus every unit's attack check.
/// </summary>
[MemoryDiagnoser]
public class AbilitiesBenchmarks
{
    private const int Units = 300;
    /// <summary>
    /// At 1/120 s a step, a 0.5 s cooldown spans about 60 frames and a 1.1 s one about 132, so
    /// casts fall on scattered frames instead of together.
    /// </summary>
    private const float Dt = 1f / 120f;

    private BenchUnit[] units = null!;
    private EffectData[] hitRecords = null!;
    /// <summary>
    /// Counts calls to Frame, warm-up included, and selects both the units to re-hit and the record
    /// to use.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        // The reset has to come before Enter, since it would otherwise drop the scene just entered
        // along with any leftovers.
        GameServices.Reset();
        BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 17 });
        // This one array instance goes to all the units, so a change to a config would be seen by
        // each of them.
        var skills = new[]
        {
            Skill(0.5f), Skill(0.7f), Skill(1.1f),
        };
        // Burning, poisoned, bleeding and slowed, under a damage shield: long runs whose ticks fall every few frames.
        hitRecords = new[]
        {
            Hit(EffectID.Burning, (EnumBase.EffectParam.Damage, 1f), (EnumBase.EffectParam.Number, 1e6f), (EnumBase.EffectParam.Tick, 0.25f)),
            Hit(EffectID.Poison, (EnumBase.EffectParam.Damage, 1f), (EnumBase.EffectParam.Number, 1e6f), (EnumBase.EffectParam.Tick, 0.3f)),
            Hit(EffectID.Bleed, (EnumBase.EffectParam.Damage, 1f), (EnumBase.EffectParam.Number, 1e6f), (EnumBase.EffectParam.Tick, 0.5f)),
            Hit(EffectID.Slow, (EnumBase.EffectParam.Number, -1f), (EnumBase.EffectParam.Cap, -50f), (EnumBase.EffectParam.Duration, 1e6f)),
            Hit(EffectID.ReduceDamage, (EnumBase.EffectParam.Percent, 10f), (EnumBase.EffectParam.Duration, 1e6f)),
        };
        units = new BenchUnit[Units];
        for (int u = 0; u < Units; u++)
        {
            // The unit starts without controllers; the LoadData and Execute calls below create
            // them through the lazy properties.
            var unit = units[u] = new BenchUnit(skills);
            unit.SkillController.LoadData();
            // Each unit is passed to its own controller as the second argument too, as in Frame,
            // so no effect here involves a second unit.
            foreach (var record in hitRecords) unit.EffectController.Execute(record, unit, false);
        }
        // Warm every list and queue to its steady size.
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => GameServices.Reset();

    /// <summary>
    /// Turns each parameter and value pair into one config in the order given, so the burning
    /// record with its three pairs gets an array of three.
    /// </summary>
    private static EffectData Hit(EffectID id, params (EnumBase.EffectParam Param, float Value)[] ps) => new()
    {
        effectId = id,
        triggerType = TriggerType.Hit,
        effectParamConfigs = Array.ConvertAll(ps, p => new EffectParamConfig { param = p.Param, value = p.Value }),
    };

    /// <summary>
    /// Sets nothing but the action type and a cooldown in seconds; the other fields keep their
    /// defaults.
    /// </summary>
    private static ActionCharacterElementConfig Skill(float cooldown) => new()
    {
        actionType = ActionType.ShootDamageFilter,
        actionParamConfigs = new[] { new ActionParamConfig { param = EnumBase.ActionParam.Cooldown, value = cooldown } },
    };

    [Benchmark]
    public void Frame()
    {
        // The hooks step once for all units before any is polled, so each CanAttack answer below
        // reflects this frame's step.
        AbilityRunner.Frame.Step(Dt, Dt);
        for (int u = 0; u < units.Length; u++)
        {
            var c = units[u].SkillController;
            if (c.CanAttack()) c.CastSkill();
        }
        // Incremented before use, so the first call re-hits units 1, 11, 21 and so on, and unit 0
        // waits until the tenth call.
        frame++;
        // Re-hits the units whose index has the same last digit as the frame: frame 13 takes units
        // 3, 13 to 293, thirty in all, with record 13 % 5 = 3, the slow. As 5 divides 10, a unit
        // gets the same record at each re-hit; changing the number of records or the stride
        // changes that pairing.
        for (int u = frame % 10; u < units.Length; u += 10)
            units[u].EffectController.Execute(hitRecords[frame % hitRecords.Length], units[u], false);
    }

    /// <summary>
    /// A unit that holds still under load: health is a constant 100, it is never dead, and the
    /// damage and heal methods are empty. The population therefore stays the same however many
    /// frames run, and the time measured is mostly the controllers' own.
    /// </summary>
    private sealed class BenchUnit : IAbilityUnit
    {
        private readonly ActionCharacterElementConfig[] actions;
        private CharacterSkillController? skills;
        private CharacterEffectController? effects;

        public BenchUnit(ActionCharacterElementConfig[] actions) => this.actions = actions;

        public CharacterType UnitType => CharacterType.Weapon;
        public int UnitId => 0;
        public Rarity UnitRarity => Rarity.Common;
        public ActionCharacterElementConfig[]? ActionConfig => actions;
        public bool IsDead => false;
        public bool IsSilence { get; set; }
        public bool IsBlockKnockBack { get; set; }
        public bool IsLockMove { get; set; }
        public float CurrentHealth => 100;
        public float MaxHealth => 100;
        public float GetCacheStat(StatType statType) => 1f;
        public StatAttribute? GetStat(StatType statType) => null;
        /// <summary>
        /// Modifiers are dropped, so the slow and the damage shield run their effect logic without
        /// moving any stat away from 1.
        /// </summary>
        public void AddStatModifier(StatType statType, StatModifier modifier, bool isPushEvent, bool isUpdate) { }
        public void RemoveStatModifier(StatType statType, StatModifier modifier, bool isUpdate) { }
        public void ApplyCacheSingleStat(StatType statType) { }
        public void UpdateStatModifiers() { }
        /// <summary>
        /// The empty accessors keep no handler list, so subscribing stores nothing and the event
        /// can't fire.
        /// </summary>
        public event Action? OnCharacterDisable { add { } remove { } }
        public bool HitBoxEnabled { get; set; }
        public string Tag { get; set; } = "";
        public int Layer { get; set; }
        /// <summary>
        /// Built on first access because the controller needs the finished unit as its argument;
        /// Setup touches both controllers, so measured frames only reuse them.
        /// </summary>
        public CharacterSkillController SkillController => skills ??= new CharacterSkillController(this);
        public CharacterEffectController EffectController => effects ??= new CharacterEffectController(this);
        public Vector3 Position => Vector3.Zero;
        public Vector3 MuzzlePosition => Vector3.Zero;
        public Vector3 FacingDirection => Vector3.UnitX;
        public Vector3 RootRight => Vector3.UnitX;
        /// <summary>
        /// With no target here and an empty list from GetTargets, casts go through without hitting
        /// anyone.
        /// </summary>
        public IAbilityUnit? GetFirstTarget() => null;
        public bool IsEnemy(IAbilityUnit other) => false;
        public void PlayIdle() { }
        public void TakeDame(IAbilityUnit attacker, float percent) { }
        public void TakeDameNoHitEffects(IAbilityUnit attacker, float percent) { }
        public void TakeDame(float damage) { }
        public void TakeDame(IAbilityUnit attacker, float damage, StatType statType) { }
        public void TakeDame(IAbilityUnit attacker, StatType damageType) { }
        public void ClearStatModifier(StatType statType) { }
        public CharacterVisualEffect VisualEffect { get; } = new();
        public IAbilityUnit? LastAttacker => null;
        public IAbilityUnit? Parent => null;
        public float GetTotalValue(StatType statType) => 1f;
        public void AddHealth(float value) { }
        public void SubHealth(float value) { }
        /// <summary>
        /// Clears the caller's list instead of leaving it alone, so results of an earlier query
        /// can't be taken for new hits.
        /// </summary>
        public void GetTargets(Vector3 center, float radius, int number, List<IAbilityUnit> results) => results.Clear();
        public void SetHeld(bool held, bool lockRotate) { }
    }
}
