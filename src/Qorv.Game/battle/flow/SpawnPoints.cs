using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// What the battle needs of a live bullet: its step each frame, and ending at once when the arena is swept
/// (through its auto-disable, which returns it to its pool and takes it out of the registry).
/// </summary>
public interface ILiveBullet
{
    void BatchUpdate();

    void EndNow();
}

/// <summary>
/// One group of a wave: placed at its distance and angle from the arena centre, it waits for its delay and
/// then scatters one warning indicator per enemy around itself; each indicator spawns its enemy when its
/// time is up. A boss group announces every boss with "SpawnBoss".
/// </summary>
public sealed class SpawnPoint : Component
{
    public const string SpawnBossEvent = GameEvents.SpawnBoss;

    public SpawnEnemyData spawnData = new();
    public Vector3 locationCenter;
    public int enemyCount;
    public HashSet<Indicator> indicators = new();
    public IDisposable? ITimer;
    private Action? spawnIndicators;

    // Each pooled copy tracks the indicators it placed.
    protected override void OnCloned(CloneContext context) => indicators = new HashSet<Indicator>();

    protected override void OnEnable() => GamePlayControllerExtension.AddSpawnPoint(this);

    protected override void OnDisable()
    {
        ITimer?.Dispose();
        ITimer = null;
        StopAllCoroutines();
        GamePlayControllerExtension.RemoveSpawnPoint(this);
    }

    public void Init(SpawnEnemyData row, Transform map)
    {
        spawnData = row;
        enemyCount = row.spawnNumber;
        locationCenter = map.position;
        transform.position = GetPosition();
        CreateThread();
    }

    public Vector3 GetPosition()
    {
        float degrees = spawnData.spawnAngle == -1f ? Utils.RandomSource.Range(0, 360) : spawnData.spawnAngle;
        float a = degrees * MathF.PI / 180f, d = GetFinalDistance();
        return new Vector3(locationCenter.X + d * MathF.Cos(a), locationCenter.Y + d * MathF.Sin(a), 0f);
    }

    public float GetFinalDistance()
    {
        float m = StatManager.PlayerStatBattle?.GetStat(StatType.MapSize)?.StatValue ?? 0f;
        return m == 0f ? spawnData.spawnDistance : spawnData.spawnDistance * (1f + m / 100f);
    }

    public void CreateThread()
    {
        indicators.Clear();
        if (enemyCount <= 0) return;
        ITimer?.Dispose();
        spawnIndicators ??= SpawnIndicator;
        ITimer = Timers.After(this, spawnData.spawnDelay, spawnIndicators, TimerClock.Scaled, OwnerBinding.UntilDisabled);
    }

    public float GetFinalDropHeartRate() => WithLuck(spawnData.heartDropRate, spawnData.heartLuckBonus);

    public float GetFinalDropCrateRate() => WithLuck(spawnData.crateDropRate, spawnData.crateLuckBonus);

    private static float WithLuck(float rate, bool luckBonus)
    {
        if (!luckBonus) return rate;
        float luck = ModeBaseManager.Instance?.mainCharacter?.CharacterStatController.GetTotalValue(StatType.Luck) ?? 0f;
        return rate + rate * luck / 100f;
    }

    public void SpawnIndicator()
    {
        ITimer = null;
        var generator = ModeBaseManager.Instance?.generator;
        for (int i = 0; i < enemyCount; i++)
        {
            if (spawnData.isBoss) EventBus.Emit(SpawnBossEvent);
            var indicator = generator?.GenIndicator(EnumBase.BulletSpecial.None, CharacterType.Enemy, -1);
            if (indicator is null) continue;
            var offset = InsideDisc(spawnData.enemySpace);
            var spot = new Vector3(transform.position.X + offset.X, transform.position.Y + offset.Y, 0f);
            indicator.transform.position = spot;
            var row = spawnData;
            float heart = GetFinalDropHeartRate(), crate = GetFinalDropCrateRate();
            indicator.SetData(row.indicatorTime, () => generator!.GenEnemy(row.enemyId, row.rarity, spot, row.candyDropPerEnemy, heart, crate,
                row.rateGold, row.rateFragment, row.isBoss, false));
            indicators.Add(indicator);
        }
        ReturnToPool();
    }

    // Uniform over the disc's area: the radius goes with the square root.
    private static Vector2 InsideDisc(float radius)
    {
        var random = Utils.RandomSource;
        float r = radius * MathF.Sqrt(random.Value), a = random.Value * 2f * MathF.PI;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>Stops waiting, returns the indicators it placed and itself to their pools.</summary>
    public void StopSpawn()
    {
        ITimer?.Dispose();
        ITimer = null;
        StopAllCoroutines();
        foreach (var indicator in indicators) indicator.StopThread();
        indicators.Clear();
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (gameObject.activeSelf) PoolManager.Despawn(gameObject, 0f);
    }
}

/// <summary>
/// A pooled warning marker on the floor: after its time on game time it runs its callback and goes back
/// to its pool. Returned early (a boss announcement, the wave's sweep), its callback never runs.
/// </summary>
public sealed class Indicator : Component
{
    public SpriteFlicker? spriteFlicker;
    public Component? lerpSprite;
    private Action? callback;
    // Kept across uses: a pooled warning is shown again and again in a battle.
    private KeptTimer? timer;

    protected override void OnCloned(CloneContext context) => timer = null;

    protected override void OnEnable() => GamePlayControllerExtension.AddIndicator(this);

    protected override void OnDisable()
    {
        timer?.Stop();
        callback = null;
        StopAllCoroutines();
        GamePlayControllerExtension.RemoveIndicator(this);
    }

    public void SetData(float seconds, Action? then)
    {
        callback = then;
        if (isActiveAndEnabled) (timer ??= Timers.Kept(TimerClock.Scaled, Fire)).After(seconds);
        spriteFlicker?.SetData(seconds);
    }

    public void StopThread()
    {
        timer?.Stop();
        callback = null;
        StopAllCoroutines();
        if (gameObject.activeSelf) PoolManager.Despawn(gameObject, 0f);
    }

    private void Fire()
    {
        var then = callback;
        callback = null;
        then?.Invoke();
        StopThread();
    }
}

/// <summary>
/// The indicator's blink: the portal shows and hides every <see cref="timeFlicker"/> seconds of game time,
/// fast (0.1 s) for its last half second, while it turns once every 2 s on real time.
/// </summary>
public sealed class SpriteFlicker : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.Spawns;

    public SpriteRenderer? portal;
    public float timeFlicker = 0.3f;
    // Kept across uses, as the warning that carries it is.
    private KeptTimer? speedUp;
    private RoutineTimer? blink;
    private bool hidden;

    protected override void OnCloned(CloneContext context)
    {
        speedUp = null;
        blink = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        timeFlicker = 0.4f;
        hidden = false;
        (blink ??= new RoutineTimer(this, Blink)).Start(timeFlicker);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        speedUp?.Stop();
        blink?.Stop();
        if (portal is not null) portal.color = portal.color with { A = 255 };
    }

    public override void BattleStep()
    {
        if (portal is null) return;
        var t = portal.transform;
        t.angleZ = (t.angleZ + 180f * Time.unscaledDeltaTime) % 360f;
    }

    public void SetData(float seconds)
    {
        speedUp?.Stop();
        if (seconds > 0.5f && isActiveAndEnabled) (speedUp ??= Timers.Kept(TimerClock.Scaled, SpeedUp)).After(seconds - 0.5f);
        else if (seconds <= 0.5f) SpeedUp();
    }

    private void SpeedUp() => ModifierTimeFlicker(0.1f);

    public void ModifierTimeFlicker(float seconds) => timeFlicker = seconds;

    // Hidden, then shown, each for the flicker's time as it is then.
    private void Blink()
    {
        hidden = !hidden;
        if (portal is not null) portal.color = portal.color with { A = (byte)(hidden ? 0 : 255) };
        blink!.Start(timeFlicker);
    }
}
