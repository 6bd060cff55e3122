using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

using Qorv.Tools.Bot;

namespace Qorv.Benchmarks;

/// <summary>
/// One steady battle frame of 1000 straight bullets in flight: the batched movers step them all in one loop,
/// then the battle walks the live bullets (rotation, hit-box timer, view test). Bullets that leave the arena are
/// pooled and fired again, so the pool stays warm.
/// </summary>
[MemoryDiagnoser]
public class BulletBenchmarks
{
    private const int Bullets = 1000;
    private HeadlessHost host = null!;
    private readonly List<BulletLinearMovement> live = new();
    private GameObject template = null!;
    private Character shooter = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        Physics2D.Reset();
        BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 7 });
        template = BattleScaleCrowd.StraightBullet(0.2f, 12f);
        shooter = new GameObject("shooter").AddComponent<UnitBenchmarks.BenchUnit>();
        for (int i = 0; i < Bullets; i++) live.Add(Fire(i));
    }

    private BulletLinearMovement Fire(int i)
    {
        var bullet = PoolManager.Spawn(template).GetComponent<BulletLinearMovement>()!;
        float angle = i * 0.37f;
        bullet.transform.position = Vector3.Zero;
        bullet.SetData(MathF.Cos(angle), MathF.Sin(angle), 0f, shooter, null);
        return bullet;
    }

    [Benchmark]
    public void Frame()
    {
        GamePlayControllerExtension.RunFrame();
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i].transform.position.LengthSquared() < 400f) continue;
            PoolManager.Despawn(live[i].gameObject, 0f);
            live[i] = Fire(i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PoolManager.DespawnAll();
        GameServices.Reset();
        host.Dispose();
    }
}
