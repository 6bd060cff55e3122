using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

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
        template = StraightBullet(0.2f, 12f);
        shooter = new GameObject("shooter").AddComponent<UnitBenchmarks.BenchUnit>();
        for (int i = 0; i < Bullets; i++) live.Add(Fire(i));
    }

    /// <summary>A hero's straight bullet that flies until it is sent back to its pool.</summary>
    public static GameObject StraightBullet(float radius, float speed)
    {
        var go = new GameObject("bullet") { layer = Layers.PlayerAttack };
        go.AddComponent<AutoDisableObject>().time = 1000f;
        var hit = go.AddComponent<CircleCollider2D>();
        hit.radius = radius;
        hit.isTrigger = true;
        go.AddComponent<BulletLinearMovement>().speed = speed;
        go.SetActive(false);
        return go;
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
