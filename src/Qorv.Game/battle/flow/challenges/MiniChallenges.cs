using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Modes;
using EngineTime = Qorv.Engine.Timing.Time;

namespace Qorv.Battle.Flow;

/// <summary>
/// A campaign wave's side task: set up when the wave starts, placed 5 s later, met through its own trigger (the
/// crystal or the elite dies, a circle fills) or failed when the wave ends. Met, it throws its rewards around
/// its object. It ends once: completing or failing removes its listeners, and a battle that ends or is left
/// fails it too, so nothing of it outlives its wave. Its objects are pooled; a reference to one that has since
/// been returned and handed out again is told by its pool serial and left alone.
/// </summary>
public abstract class MiniChallengeBase : DataWithOption<EnumBase.MiniChallenge>
{
    public const float RewardRadius = 2f;

    public float progress;
    public Vector3 startPosition;
    public float height = 2f;
    public float radius = RewardRadius;
    public Transform? myTransform;

    private Action<object?>? onEnd;
    private bool listening, ended;

    protected MiniChallengeConfigData? Config => MiniChallengeService.GetDataConfig(type);

    protected float Param(EnumBase.MiniChallengeParam param) => Config?.GetValueParam(param) ?? 0f;

    protected static Generator? Spawner => ModeBaseManager.Instance?.generator;

    /// <summary>The challenge has completed or failed.</summary>
    public bool Ended => ended;

    public virtual void Setup()
    {
        onEnd ??= _ => Fail();
        EventBus.AddListener(GameEvents.WaveClear, onEnd);
        EventBus.AddListener(GameEvents.FinishGame, onEnd);
        EventBus.AddListener(GameEvents.LeaveGameplay, onEnd);
        listening = true;
    }

    /// <summary>Tells the HUD and places the challenge's objects; nothing once the challenge has ended.</summary>
    public void Execute()
    {
        if (ended) return;
        EventBus.Emit(GameEvents.SpawnChallenge);
        Place();
    }

    protected abstract void Place();

    /// <summary>Met: the rewards are thrown, then the kind cleans up.</summary>
    public void Complete()
    {
        if (ended) return;
        End();
        OnComplete();
    }

    private void Fail()
    {
        if (ended) return;
        End();
        OnFail();
    }

    private void End()
    {
        ended = true;
        if (!listening) return;
        listening = false;
        EventBus.RemoveListener(GameEvents.WaveClear, onEnd!);
        EventBus.RemoveListener(GameEvents.FinishGame, onEnd!);
        EventBus.RemoveListener(GameEvents.LeaveGameplay, onEnd!);
    }

    public virtual void OnComplete()
    {
        if (Config is not { } config) return;
        foreach (var reward in config.rewardDropCompletes) CalculatorRate(reward.itemDropType, reward.rate, reward.rarity);
    }

    public virtual void OnFail() { }

    /// <summary>floor(rate) pickups, and one more when a draw falls within the fraction.</summary>
    public void CalculatorRate(EnumBase.ItemDropType kind, float rate, Rarity rarity)
    {
        int count = CharacterItemDrop.CountFor(rate, Utils.RandomSource.Value);
        for (int i = 0; i < count; i++) ThrowReward(kind, rarity);
    }

    private void ThrowReward(EnumBase.ItemDropType kind, Rarity rarity)
    {
        var from = myTransform is { } at && at.gameObject.IsLive() ? at.position : Vector3.Zero;
        float angle = Utils.RandomSource.Range(0f, 360f) * (MathF.PI / 180f);
        var landing = new Vector3(from.X + MathF.Cos(angle) * radius, from.Y + MathF.Sin(angle) * radius, 0f);
        float arc = Utils.RandomSource.Range(1f, 3f);
        // Gold and fragments have no pickup: skipped.
        if (Spawner?.GetItemDrop(kind) is not { } pickup) return;
        pickup.transform.position = from;
        pickup.SetSource(CharacterType.MiniChallenge, (int)type, rarity);
        pickup.Throw(from, landing, arc);
        progress = 0f;
        startPosition = from;
        height = arc;
    }
}

/// <summary>A pooled object as one use of it: the pool's serial tells a later use apart.</summary>
public readonly struct PooledUse<T> where T : Component
{
    public readonly T? Item;
    private readonly int serial;

    public PooledUse(T? item)
    {
        Item = item;
        serial = item?.GetComponent<PooledCopy>()?.Serial ?? 0;
    }

    /// <summary>Still this use: alive, active and not handed out again since.</summary>
    public bool Serves => Item.IsLive() && Item!.gameObject.activeInHierarchy
                          && (Item.GetComponent<PooledCopy>()?.Serial ?? 0) == serial;
}

/// <summary>Destroy the crystal in the arena's centre; its health grows with the wave.</summary>
public sealed class ChallengeDestroyCrystal : MiniChallengeBase
{
    public const int CrystalTreeId = 3;

    public PooledUse<Tree> tree;
    public float health;
    public StatModTotalAdd? healthMod;

    public ChallengeDestroyCrystal() => type = EnumBase.MiniChallenge.DestroyCrystal;

    public override void Setup()
    {
        base.Setup();
        if (Config is not null) health = Param(EnumBase.MiniChallengeParam.Health);
    }

    protected override void Place()
    {
        // None while spawning is off between waves.
        var crystal = Spawner?.GenTree(CrystalTreeId);
        if (crystal is null) return;
        healthMod = new StatModTotalAdd(health * (ModeBaseManager.Instance?.currentWave ?? 0));
        crystal.CharacterStatController.AddStatModifier(StatType.Hp, healthMod, false, true);
        crystal.transform.position = Vector3.Zero;
        myTransform = crystal.transform;
        tree = new PooledUse<Tree>(crystal);
        crystal.CharacterEventController.OnDie += Complete;
    }

    public override void OnFail()
    {
        if (tree.Serves) tree.Item!.DoReturnPool(0f);
    }
}

/// <summary>Kill an elite: an ordinary enemy of the wave, tougher, harder-hitting, bigger and tinted.</summary>
public sealed class ChallengeEnemyElite : MiniChallengeBase
{
    public const float SpawnRadius = 25f;
    /// <summary>The elite's tint over its own colours.</summary>
    public static readonly Color32 EliteTint = new(255, 196, 96, 255);

    public float health, damage, scale = 1f;
    public Color32 materialDefault = Color32.White;
    public PooledUse<Enemy> enemy;
    public StatModTotalAdd? healthMod, damageMod;

    public ChallengeEnemyElite() => type = EnumBase.MiniChallenge.EnemyElite;

    public override void Setup()
    {
        base.Setup();
        if (Config is null) return;
        scale = Param(EnumBase.MiniChallengeParam.Scale);
        health = Param(EnumBase.MiniChallengeParam.Health);
        damage = Param(EnumBase.MiniChallengeParam.Damage);
        healthMod = new StatModTotalAdd(health);
        damageMod = new StatModTotalAdd(damage);
    }

    protected override void Place()
    {
        var battle = ModeBaseManager.Instance;
        if (battle is null || EliteRow(battle) is not { } row) return;
        var hero = battle.mainCharacter?.transform.position ?? Vector3.Zero;
        float angle = Utils.RandomSource.Range(0f, 360f) * (MathF.PI / 180f);
        var at = new Vector3(hero.X + MathF.Cos(angle) * SpawnRadius, hero.Y + MathF.Sin(angle) * SpawnRadius, 0f);
        var elite = battle.generator?.GenEnemy(row.enemyId, row.rarity, at, false);
        if (elite is null) return;
        var stats = elite.CharacterStatController;
        if (healthMod is not null) stats.AddStatModifier(StatType.Hp, healthMod, false, true);
        stats.RecoverFullHealth();
        if (damageMod is not null) stats.AddStatModifier(StatType.BaseDamage, damageMod, false, true);
        if (scale > 0f) elite.transform.localScale = new Vector3(scale, scale, 1f);
        myTransform = elite.transform;
        if (Look(elite) is { } look)
        {
            materialDefault = look.color;
            look.color = EliteTint;
        }
        enemy = new PooledUse<Enemy>(elite);
        elite.CharacterEventController.OnDie += Complete;
    }

    /// <summary>A spawn row of the running wave that is no boss, picked evenly; none when every row is a boss.</summary>
    public static SpawnEnemyData? EliteRow(ModeBaseManager battle) => PlainRow(battle.SpawnData?.dataGroups ?? [], Utils.RandomSource);

    public static SpawnEnemyData? PlainRow(SpawnEnemyData[] rows, Qorv.Engine.Randomness.IRandomSource random)
    {
        int plain = 0;
        foreach (var row in rows) if (!row.isBoss) plain++;
        if (plain == 0) return null;
        int pick = random.Range(0, plain);
        foreach (var row in rows)
        {
            if (row.isBoss) continue;
            if (pick-- == 0) return row;
        }
        return null;
    }

    private static Renderer2D? Look(Enemy unit) => unit.GetComponentInChildren<RigRenderer>();

    public override void OnComplete()
    {
        base.OnComplete();
        Restore();
    }

    // A failed elite stays an ordinary enemy of the wave.
    public override void OnFail() => Restore();

    private void Restore()
    {
        if (!enemy.Serves) return;
        var stats = enemy.Item!.CharacterStatController;
        if (healthMod is not null) stats.RemoveStatModifier(StatType.Hp, healthMod, true);
        if (damageMod is not null) stats.RemoveStatModifier(StatType.BaseDamage, damageMod, true);
        if (Look(enemy.Item) is { } look) look.color = materialDefault;
    }
}

/// <summary>Keep the allied unit alive until its circle fills; it fills at its own pace while the unit lives.</summary>
public sealed class ChallengeProtectNPC : MiniChallengeBase
{
    public const int NpcId = 0;

    public float interval;
    public new float progress;
    public StatModTotalAdd? healthMod;
    public PooledUse<Npc> npc;
    private readonly CircleFill fill = new();
    private readonly MaterialPropertyBlock arc = new();
    private SpriteRenderer? circle;
    private Action? step;

    public ChallengeProtectNPC() => type = EnumBase.MiniChallenge.ProtectNPC;

    public override void Setup()
    {
        base.Setup();
        if (Config is null) return;
        healthMod = new StatModTotalAdd(Param(EnumBase.MiniChallengeParam.Health));
        interval = Param(EnumBase.MiniChallengeParam.Interval);
        progress = Param(EnumBase.MiniChallengeParam.ProgressInSide);
    }

    protected override void Place()
    {
        var unit = Spawner?.GenNpc(NpcId);
        if (unit is null) return;
        if (healthMod is not null) unit.CharacterStatController.AddStatModifier(StatType.Hp, healthMod, false, true);
        myTransform = unit.transform;
        npc = new PooledUse<Npc>(unit);
        circle = (unit.CharacterTransformContainer as NpcTransformContainer)?.circleProtect?.gameObject.GetComponentInChildren<SpriteRenderer>()
                 ?? GuardRing(unit);
        fill.SetData(interval, Complete);
        fill.Start();
        step ??= Step;
        GamePlayControllerExtension.AddEventUpdate(step);
    }

    private PooledUse<CircleGuard> guard;

    /// <summary>The ally's own ring, or one laid under it for this challenge (it follows the ally).</summary>
    private SpriteRenderer? GuardRing(Npc unit)
    {
        if (ChallengeTemplates.Load(ChallengeTemplates.GuardPath) is not { } template) return null;
        var copy = PoolManager.Spawn(template).GetComponent<CircleGuard>();
        if (copy is null) return null;
        copy.transform.position = unit.transform.position;
        guard = new PooledUse<CircleGuard>(copy);
        return copy.circle;
    }

    /// <summary>One frame of game time on the circle; its arc shows what is still to fill.</summary>
    private void Step()
    {
        if (!npc.Serves)
        {
            StopStepping();
            return;
        }
        if (guard.Serves) guard.Item!.transform.position = npc.Item!.transform.position;
        if (fill.Step(EngineTime.deltaTime, progress)) CircleFill.ShowArc(circle, arc, fill);
    }

    private void StopStepping()
    {
        if (step is not null) GamePlayControllerExtension.RemoveEventUpdate(step);
        if (guard.Serves) PoolManager.Despawn(guard.Item!.gameObject, 0f);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        StopStepping();
        if (npc.Serves) npc.Item!.DoReturnPool(0f);
    }

    public override void OnFail()
    {
        StopStepping();
        if (!npc.Serves) return;
        var stats = npc.Item!.CharacterStatController;
        stats.SubHealth(stats.GetCacheStat(StatType.Hp));
    }
}

/// <summary>Stand inside the circle until it fills; outside it drains, and at empty it waits for the hero.</summary>
public sealed class ChallengeSurviveInCircle : MiniChallengeBase
{
    public const string TemplateName = "CircleSurvive";

    public float interval, progressInSide, progressOutSide;
    public PooledUse<CircleSurvive> circle;

    public ChallengeSurviveInCircle() => type = EnumBase.MiniChallenge.SurviveInCircle;

    public override void Setup()
    {
        base.Setup();
        interval = Param(EnumBase.MiniChallengeParam.Interval);
        progressInSide = Param(EnumBase.MiniChallengeParam.ProgressInSide);
        progressOutSide = Param(EnumBase.MiniChallengeParam.ProgressOutSide);
    }

    protected override void Place()
    {
        if (ChallengeTemplates.Load(ChallengeTemplates.SurvivePath) is not { } template) return;
        var copy = PoolManager.Spawn(template).GetComponent<CircleSurvive>();
        if (copy is null) return;
        copy.transform.position = Vector3.Zero;
        copy.SetData(interval, progressInSide, progressOutSide, Complete);
        myTransform = copy.transform;
        circle = new PooledUse<CircleSurvive>(copy);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        ReturnCircle();
    }

    public override void OnFail() => ReturnCircle();

    private void ReturnCircle()
    {
        if (circle.Serves) PoolManager.Despawn(circle.Item!.gameObject, 0f);
    }
}

/// <summary>The kinds of mini challenge by their key: a new challenge object for every wave.</summary>
public sealed class MiniChallengeFactory : FactoryGeneric<EnumBase.MiniChallenge, MiniChallengeBase> { }
