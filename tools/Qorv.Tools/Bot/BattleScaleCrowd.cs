using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tools.Bot;

/// <summary>
/// The whole battle at scale, stepped through the game loop without drawing: map 10's battle as the game
/// builds it, the hero with six weapons firing, a crowd of the last wave's own enemy kinds (their table stats, AI, radar,
/// skills and contact damage) closing in, and a cloud of live bullets crossing the arena, each re-fired from its
/// pool when it leaves. The wave clock is stopped and every unit's health is topped up to a figure nothing reaches
/// in the measured frames, so the crowd stays the same size while the hits, damage numbers and knock-backs go on.
/// The benchmark times its frames and the battle-frame check counts what they allocate.
/// </summary>
public sealed class BattleScaleCrowd : IDisposable
{
    private readonly BotSession session;
    private readonly List<BulletLinearMovement> bullets = new();
    private readonly GameObject bulletTemplate;
    private readonly Character hero;

    public HeadlessHost Host => session.Host;

    public BattleScaleCrowd(int enemies, int bulletCount, int warmUpFrames = 200)
    {
        // The bot's headless game: the battle's templates, screens and records as the game sets them up.
        session = new BotSession(seed: 1);
        BattleTemplates.RegisterAll();
        var battle = session.Enter(new BattleEntry { MapId = 9, Seed = 7, Loadout = new BattleLoadout(0, 0, 1, 2, 3, 4, 5) }).Manager!;
        for (int i = 0; i < 400 && battle.currentWave < 0; i++) Host.Step();
        battle.PauseTimeGame();
        battle.StopSpawnEnemy();
        // Trees come on the wave's clock too: with the clock stopped they would pile up past any wave's count.
        battle.ITreeSpawn?.Dispose();
        battle.ITreeSpawn = null;
        hero = battle.mainCharacter ?? throw new InvalidOperationException("The battle has no hero");
        Toughen(hero);

        var map = ModeManager.GetMapData(0, 9)!;
        var kinds = map.GetSpawnData(map.MapData!.totalWave - 1)!.dataGroups.Where(g => !g.isBoss).ToArray();
        var random = new Random(5);
        // The crowd is a wave of its own: its kinds' skill objects and shots made ahead for it, as a map's waves get theirs.
        var crowd = new Dictionary<int, int>();
        for (int i = 0; i < enemies; i++) crowd[kinds[i % kinds.Length].enemyId] = crowd.GetValueOrDefault(kinds[i % kinds.Length].enemyId) + 1;
        battle.generator!.PrewarmPools(crowd);
        for (int i = 0; i < enemies; i++)
        {
            float a = random.NextSingle() * MathF.Tau, d = 4f + random.NextSingle() * 16f;
            var enemy = battle.generator!.GenEnemy(kinds[i % kinds.Length].enemyId, kinds[i % kinds.Length].rarity, new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f), false)
                ?? throw new InvalidOperationException("No enemy came");
            Toughen(enemy);
        }

        bulletTemplate = StraightBullet(0.15f, 10f);
        // Live until they leave the crowd's circle, seen or not, so the cloud keeps its size.
        bulletTemplate.GetComponent<BulletLinearMovement>()!.staysOutOfView = true;
        for (int i = 0; i < bulletCount; i++) bullets.Add(Fire(i, random.NextSingle() * 20f));
        if (battle.enemies.Count != enemies) throw new InvalidOperationException($"{battle.enemies.Count} of {enemies} enemies in the battle");
        // Grid cells, pools, lists and the damage numbers' pools grown to the crowd.
        for (int i = 0; i < warmUpFrames; i++) Frame();
    }

    /// <summary>A plain straight bullet of the hero's side, kept alive by its frames rather than a timer.</summary>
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

    /// <summary>One battle frame, then every bullet that left the crowd's circle (or was put away) fires again from the hero.</summary>
    public void Frame()
    {
        Host.Step();
        for (int i = 0; i < bullets.Count; i++)
        {
            // The check reads each bullet, its object and then its transform: a few ahead start loading, as the battle's
            // own pass over its bullets does, or the check would cost the frame more than the bullets' own steps.
            if (i + 2 * CheckAhead < bullets.Count) Prefetch.Head(bullets[i + 2 * CheckAhead]);
            if (i + CheckAhead < bullets.Count) Prefetch.Head(bullets[i + CheckAhead].gameObject);
            if (i + CheckAhead / 2 < bullets.Count) Prefetch.Lines(bullets[i + CheckAhead / 2].gameObject.transform);
            var bullet = bullets[i];
            // The bullets have no hit of their own: each passes through the enemies in its way, an enter with each,
            // and ends far out, where its slot fires a new one from the hero.
            if (bullet.gameObject.activeSelf)
            {
                if (bullet.transform.position.LengthSquared() < 625f) continue;
                PoolManager.Despawn(bullet.gameObject, 0f);
            }
            bullets[i] = Fire(i, 0f);
        }
    }

    private const int CheckAhead = 8;

    public void Dispose() => session.Dispose();
}
