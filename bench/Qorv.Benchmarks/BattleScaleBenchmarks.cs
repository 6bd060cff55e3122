using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Tools.Bot;

namespace Qorv.Benchmarks;

/// <summary>
/// The whole battle frame at scale, stepped through the game loop without drawing: map 10's battle as the game
/// builds it, the hero with six weapons firing, a crowd of the last wave's own enemy kinds (their table stats, AI, radar,
/// skills and contact damage) closing in, and a cloud of live bullets crossing the arena, each re-fired from its
/// pool when it leaves. The wave clock is stopped and every unit's health is topped up to a figure nothing reaches
/// in the measured frames, so the crowd stays the same size while the hits, damage numbers and knock-backs go on.
/// </summary>
[MemoryDiagnoser]
public class BattleScaleBenchmarks
{
    [Params("1000+2000", "2000+10000")]
    public string Crowd = "1000+2000";

    private BotSession session = null!;
    private HeadlessHost host = null!;
    private readonly List<BulletLinearMovement> bullets = new();
    private GameObject bulletTemplate = null!;
    private Character hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sizes = Crowd.Split('+');
        int enemies = int.Parse(sizes[0]), bulletCount = int.Parse(sizes[1]);
        // The bot's headless game: the battle's templates, screens and records as the game sets them up.
        session = new BotSession(seed: 1);
        host = session.Host;
        BattleTemplates.RegisterAll();
        var battle = session.Enter(new BattleEntry { MapId = 9, Seed = 7, Loadout = new BattleLoadout(0, 0, 1, 2, 3, 4, 5) }).Manager!;
        for (int i = 0; i < 400 && battle.currentWave < 0; i++) host.Step();
        battle.PauseTimeGame();
        battle.StopSpawnEnemy();
        hero = battle.mainCharacter ?? throw new InvalidOperationException("The battle has no hero");
        Toughen(hero);

        var map = ModeManager.GetMapData(0, 9)!;
        var kinds = map.GetSpawnData(map.MapData!.totalWave - 1)!.dataGroups.Where(g => !g.isBoss).ToArray();
        var random = new Random(5);
        for (int i = 0; i < enemies; i++)
        {
            float a = random.NextSingle() * MathF.Tau, d = 4f + random.NextSingle() * 16f;
            var enemy = battle.generator!.GenEnemy(kinds[i % kinds.Length].enemyId, kinds[i % kinds.Length].rarity, new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f), false)
                ?? throw new InvalidOperationException("No enemy came");
            Toughen(enemy);
        }

        bulletTemplate = BulletBenchmarks.StraightBullet(0.15f, 10f);
        // Live until they leave the crowd's circle, seen or not, so the cloud keeps its size.
        bulletTemplate.GetComponent<BulletLinearMovement>()!.staysOutOfView = true;
        for (int i = 0; i < bulletCount; i++) bullets.Add(Fire(i, random.NextSingle() * 20f));
        if (battle.enemies.Count != enemies) throw new InvalidOperationException($"{battle.enemies.Count} of {enemies} enemies in the battle");
        // Grid cells, pools, lists and the damage numbers' pools grown to the crowd.
        for (int i = 0; i < 200; i++) Frame();
    }

    // Far beyond what the measured frames take away; topped up again as the frames run.
    private static void Toughen(Character unit)
    {
        unit.CharacterStatController.AddStatModifier(StatType.Hp, new StatModBaseAdd(1e9f), false, true);
        unit.CharacterStatController.RecoverFullHealth();
    }

    private BulletLinearMovement Fire(int i, float from)
    {
        var bullet = PoolManager.Spawn(bulletTemplate).GetComponent<BulletLinearMovement>()!;
        float angle = i * 0.37f;
        bullet.transform.position = new Vector3(MathF.Cos(angle + 1f) * from, MathF.Sin(angle + 1f) * from, 0f);
        bullet.SetData(MathF.Cos(angle), MathF.Sin(angle), 0f, hero, null);
        return bullet;
    }

    private void Frame()
    {
        host.Step();
        for (int i = 0; i < bullets.Count; i++)
        {
            var bullet = bullets[i];
            // A bullet ends on its first hit or far out; its slot fires a new one from the hero.
            if (bullet.gameObject.activeSelf)
            {
                if (bullet.transform.position.LengthSquared() < 625f) continue;
                PoolManager.Despawn(bullet.gameObject, 0f);
            }
            bullets[i] = Fire(i, 0f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public void BattleFrame() => Frame();

    private static TimeSpan ThreadTime()
    {
        // clock_gettime(CLOCK_THREAD_CPUTIME_ID) where the platform has it; the process's time elsewhere.
        if (!OperatingSystem.IsLinux()) return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var spec = new TimeSpec();
        return ClockGetTime(3, ref spec) == 0 ? TimeSpan.FromTicks(spec.seconds * TimeSpan.TicksPerSecond + spec.nanoseconds / 100) : TimeSpan.Zero;
    }

    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, ref TimeSpec spec);

    /// <summary>Frames stepped by hand after the set-up, with the mean time and bytes of a frame.</summary>
    public static void Run(string crowd, int frames)
    {
        var bench = new BattleScaleBenchmarks { Crowd = crowd };
        bench.Setup();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The thread's own processor time beside the wall clock: on a busy machine the first counts only this frame's work.
        var cpu = ThreadTime();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.Frame();
        var wall = watch.Elapsed.TotalMilliseconds / frames;
        var own = (ThreadTime() - cpu).TotalMilliseconds / frames;
        Console.WriteLine($"{crowd}: {wall:F2} ms ({own:F2} ms of processor time) and {(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames} B per frame over {frames} frames, {Physics2D.world.contactCount} contacts, {Physics2D.world.colliderCount} colliders");
        bench.Cleanup();
    }
}
