using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using P = Qorv.Data.EnumBase.EffectParam;

namespace Qorv.Battle.Abilities;

// Things the hero's effects put into the arena: traps and grenades from the battle's bullet source, ore rocks and
// summoned units from its generator. A weapon's copy of such a record spawns nothing.

/// <summary>
/// Spawns every <c>time</c> seconds of game time while a wave runs: the rhythm pauses at a wave's clear and starts
/// anew at the next wave and at every application of the record.
/// </summary>
public abstract class PeriodicSpawnEffect : EffectBase
{
    public float time;
    public bool isInit;
    public EffectTimer? ITimerInterval;

    private Action<object?>? startWave, endWave;

    protected static readonly List<IAbilityUnit> Around = new(30);

    protected override void OnSetEffectData()
    {
        // Set up between waves (the hero's load before the first), the rhythm waits for the next wave.
        if (RunOf.Battle?.generator?.canGenerator != false) SetInterval();
        if (isInit) return;
        isInit = true;
        startWave ??= _ => SetInterval();
        endWave ??= _ => StopInterval();
        ListenBus(GameEvents.CreateWave, startWave);
        ListenBus(GameEvents.WaveClear, endWave);
    }

    public void SetInterval()
    {
        ITimerInterval ??= new EffectTimer(TimerClock.Scaled, Spawn);
        ITimerInterval.Stop();
        ITimerInterval.StartEvery(time);
    }

    public void StopInterval() => ITimerInterval?.Stop();

    /// <summary>One tick of the rhythm. The engine's own run of the record (its set-up) spawns nothing, so
    /// nothing appears outside a wave.</summary>
    protected abstract void Spawn();

    public override void Execute()
    {
        if (RunOf.IsWeapon(owner)) StopInterval();
    }

    protected override void OnListenersDropped()
    {
        StopInterval();
        isInit = false;
    }

    /// <summary>The whole part of the owner's cached stat times a percentage.</summary>
    protected int DamageOf(StatType stat, float percent) => owner is null ? 0 : (int)MathF.Floor(owner.GetCacheStat(stat) * percent / 100f);

    /// <summary>A trap's blast: the unit that set it off, then every unit the owner targets around it, each takes the damage.</summary>
    protected void Blast(IAbilityUnit unit, float damage, float radius, int colliders, EffectData? slow)
    {
        unit.TakeDame(damage);
        if (slow is not null && owner is not null) unit.EffectController.Execute(slow, owner, false);
        if (owner is null) return;
        owner.GetTargets(unit.Position, radius, colliders, Around);
        for (int i = 0; i < Around.Count; i++)
        {
            Around[i].TakeDame(damage);
            if (slow is not null) Around[i].EffectController.Execute(slow, owner, false);
        }
        Around.Clear();
    }

    /// <summary>A trap bullet laid still at a random point of the arena.</summary>
    protected void LayTrap(EnumBase.BulletSpecial kind, Action<IAbilityUnit?, IAbilityBullet> onContact)
    {
        if (owner is null) return;
        var point = Utils.RandomPositionOnMap(Generator.SizeMap, 5f);
        if (CharacterAction.BulletSource?.GenBulletSpecial(kind, owner.UnitType, owner.UnitId) is not IAbilityBullet trap) return;
        trap.Position = point;
        trap.Launch(Vector3.Zero, owner, onContact);
    }

    /// <summary>A point clamped into the arena.</summary>
    public static Vector3 RestrictMap(Vector3 position, float floorSize)
    {
        float half = floorSize / 2f;
        return new Vector3(Math.Clamp(position.X, -half, half), Math.Clamp(position.Y, -half, half), position.Z);
    }
}

/// <summary>A mine somewhere in the arena; the first unit on it sets it off for everyone around.</summary>
public sealed class EffectSummonMine : PeriodicSpawnEffect
{
    public float percent;
    public StatType statType;
    public float radius;

    private Action<IAbilityUnit?, IAbilityBullet>? onContact;

    public EffectSummonMine() => type = EffectID.SummonMine;

    public override void SetupParam()
    {
        base.SetupParam();
        percent = GetParamValue(P.Number);
        statType = (StatType)GetParamInt(P.StatType);
        time = GetParamValue(P.Time);
        radius = GetParamValue(P.Radius);
    }

    protected override void Spawn()
    {
        if (RunOf.IsWeapon(owner)) { StopInterval(); return; }
        onContact ??= CallbackTrigger2D;
        LayTrap(EnumBase.BulletSpecial.Mine, onContact);
    }

    private void CallbackTrigger2D(IAbilityUnit? unit, IAbilityBullet mine)
    {
        if (unit is null) return;
        mine.Dispose();
        Blast(unit, DamageOf(statType, percent), radius, Spread.MaxNeighbours, null);
    }
}

/// <summary>Slowing spikes somewhere in the arena; the slow they give lasts.</summary>
public sealed class EffectSummonSpike : PeriodicSpawnEffect
{
    public int number;
    public float percent;
    public StatType statType;
    public float radius;
    public float cap;
    public EffectData? slowEffect;

    private Action<IAbilityUnit?, IAbilityBullet>? onContact;

    public EffectSummonSpike() => type = EffectID.SummonSpike;

    public override void SetupParam()
    {
        base.SetupParam();
        number = GetParamInt(P.Number);
        percent = GetParamValue(P.Percent);
        statType = (StatType)GetParamInt(P.StatType);
        radius = GetParamValue(P.Radius);
        time = GetParamValue(P.Time);
        cap = GetParamValue(P.Cap);
        slowEffect = RelicEffects.ForVictims(new EffectData
        {
            effectId = EffectID.Slow,
            triggerType = TriggerType.Start,
            isIndependent = false,
            effectParamConfigs =
            [
                new EffectParamConfig { param = P.Number, value = cap },
                new EffectParamConfig { param = P.Cap, value = -40f },
            ],
        });
    }

    protected override void Spawn()
    {
        if (RunOf.IsWeapon(owner)) { StopInterval(); return; }
        onContact ??= CallbackTrigger2D;
        for (int i = 0; i < number; i++) LayTrap(EnumBase.BulletSpecial.SpikeSlow, onContact);
    }

    private void CallbackTrigger2D(IAbilityUnit? unit, IAbilityBullet spike)
    {
        if (unit is null) return;
        spike.Dispose();
        Blast(unit, DamageOf(statType, percent), radius, Spread.MaxNeighbours, slowEffect);
    }
}

/// <summary>A fan of grenades thrown the way the hero faces.</summary>
public sealed class EffectExtraGrenades : PeriodicSpawnEffect
{
    public const int BlastColliders = 30;
    public int number;
    public float percent;
    public StatType statType;
    public float angleSpread;
    public float radius;

    private Action<IAbilityUnit?, IAbilityBullet>? onContact;

    public EffectExtraGrenades() => type = EffectID.ExtraGrenades;

    public override void SetupParam()
    {
        base.SetupParam();
        time = GetParamValue(P.Time);
        number = GetParamInt(P.Number);
        percent = GetParamValue(P.Percent);
        statType = (StatType)GetParamInt(P.StatType);
        angleSpread = GetParamValue(P.AngleSpread);
        radius = GetParamValue(P.Radius);
    }

    /// <summary>The turn of grenade i from the facing, degrees: a fan centred on it.</summary>
    public static float FanAngle(int i, int number, float spread) => spread * i - spread * (number - 1) / 2f;

    protected override void Spawn()
    {
        if (RunOf.IsWeapon(owner)) { StopInterval(); return; }
        if (owner is null || number <= 0) return;
        var bullets = CharacterAction.BulletSource;
        if (bullets is null) return;
        onContact ??= CallbackTrigger2D;
        var facing = owner.FacingDirection;
        for (int i = 0; i < number; i++)
        {
            if (bullets.GenBulletSpecial(EnumBase.BulletSpecial.ExtraGrenades, owner.UnitType, owner.UnitId) is not IAbilityBullet grenade) continue;
            grenade.Position = owner.Position;
            var turn = Matrix3x2.CreateRotation(FanAngle(i, number, angleSpread) * (MathF.PI / 180f));
            var d = Vector2.Transform(new Vector2(facing.X, facing.Y), turn);
            grenade.Launch(new Vector3(d, 0f), owner, onContact);
        }
    }

    private void CallbackTrigger2D(IAbilityUnit? unit, IAbilityBullet grenade)
    {
        if (unit is null) return;
        grenade.Dispose();
        Blast(unit, DamageOf(statType, percent), radius, BlastColliders, null);
    }
}

/// <summary>A rare ore rock near the hero, kept inside the arena.</summary>
public sealed class EffectRareOre : PeriodicSpawnEffect
{
    public const int OreTreeId = 1;
    public float radius;

    public EffectRareOre() => type = EffectID.RareOre;

    public override void SetupParam()
    {
        base.SetupParam();
        time = GetParamValue(P.Time);
        radius = GetParamValue(P.Radius);
    }

    protected override void Spawn()
    {
        if (RunOf.IsWeapon(owner)) { StopInterval(); return; }
        if (owner is null) return;
        var point = owner.Position + Utils.GetPositionInCircle(radius);
        var tree = RunOf.Battle?.generator?.GenTree(OreTreeId);
        if (tree is null) return;
        tree.transform.position = RestrictMap(point, Generator.SizeMap);
    }
}

/// <summary>One summoned unit per run of the record, where a warning marker stood <c>Time</c> seconds before.</summary>
public abstract class SummonAfterWarningEffect : EffectBase
{
    public float indicatorTime;
    public float radius;

    private readonly int unitId;

    protected SummonAfterWarningEffect(EffectID id, int unitId)
    {
        type = id;
        this.unitId = unitId;
    }

    public override void SetupParam()
    {
        base.SetupParam();
        indicatorTime = GetParamValue(P.Time);
        radius = GetParamValue(P.Radius);
    }

    public override void Execute()
    {
        if (owner is null || RunOf.IsWeapon(owner)) return;
        var battle = RunOf.Battle;
        var generator = battle?.generator;
        var hero = battle?.mainCharacter;
        if (generator is null || hero is null) return;
        var point = PeriodicSpawnEffect.RestrictMap(owner.Position + Utils.GetPositionInCircle(radius), Generator.SizeMap);
        var indicator = generator.GenIndicator(EnumBase.BulletSpecial.Turret, CharacterType.SummonUnit, unitId);
        if (indicator is null) return;
        indicator.transform.position = point;
        indicator.SetData(indicatorTime, () =>
        {
            // The summon fights for the hero: it is the summoned unit's parent.
            var unit = generator.GenSummonUnit(unitId, hero);
            if (unit is not null) unit.transform.position = point;
            else Log.Warning("No summoned unit " + unitId + " to place after its warning");
        });
    }
}

public sealed class EffectTurretRocket() : SummonAfterWarningEffect(EffectID.TurretRocket, 1);

public sealed class EffectSummonUnitThrowHp() : SummonAfterWarningEffect(EffectID.SummonUnitThrowHp, 0);
