/*
 * Runs the same moving scene through two collision methods: the engine's physics world and a plain
 * test of all enemy and bullet pairs. Both frames call Move first, then find contacts, then answer
 * a rotating window of radar queries. They share the movers, transforms, radar buffer and frame
 * counter, so each call to either one carries the scene further. The brute-force side keeps its
 * own sets of touching pairs to report contacts that begin and end, as the trigger listeners do
 * for the grid.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv.Benchmarks;

/// <summary>
/// One battle frame of physics and movement: 1,000 enemies and 2,000 bullets (all triggers) moving in an
/// 80 x 80 arena, trigger contacts between bullets and enemies, and 170 radar queries (radius 5, at most
/// 10 enemies each, what 1,000 units asking 10 times a second cost per frame at 60 frames a second).
/// The grid against the same scene done by testing every pair and scanning every collider.
/// </summary>
[MemoryDiagnoser]
public class BattleWorldBenchmarks
{
    private const int Enemies = 1_000;
    private const int Bullets = 2_000;
    private const int Queries = 170;
    private const float Half = 40f;
    private const float Dt = 1f / 60f;

    public sealed class ContactCounter : Component, ITriggerListener2D
    {
        public int enters, exits;
        public void OnTriggerEnter2D(Collider2D other) => enters++;
        public void OnTriggerExit2D(Collider2D other) => exits++;
    }

    private HeadlessHost _host = null!;
    private readonly MoverBatch _movers = new(Enemies + Bullets);
    private readonly Transform[] _transforms = new Transform[Enemies + Bullets];
    private readonly CircleCollider2D[] _colliders = new CircleCollider2D[Enemies + Bullets];
    /// <summary>
    /// Its length is the limit of ten results per query, and each query overwrites the one before.
    /// </summary>
    private readonly Collider2D?[] _radar = new Collider2D?[10];
    /// <summary>
    /// Pairs in contact at the end of the previous brute-force frame; compared with _touchingNow to
    /// find what began and what ended.
    /// </summary>
    private readonly HashSet<long> _touching = new();
    private readonly HashSet<long> _touchingNow = new();
    private readonly Vector2[] _centres = new Vector2[Enemies + Bullets];
    private int _frame;
    /// <summary>
    /// Running totals kept in public fields, so the query and contact results are used and the work
    /// can't be discarded as dead code.
    /// </summary>
    public int found, events;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Dt);
        // With contacts inside each layer off, only enemy and bullet pairs are left, the same
        // pairs the brute-force loops visit.
        Physics2D.SetLayerCollision(Layers.Enemy, Layers.Enemy, false);
        Physics2D.SetLayerCollision(Layers.PlayerAttack, Layers.PlayerAttack, false);
        var random = new Random(14);
        for (var i = 0; i < Enemies + Bullets; i++)
        {
            // Enemies fill indices 0 to 999 and bullets 1000 to 2999. The pair loops and the radar
            // scan rely on this split.
            var enemy = i < Enemies;
            var go = new GameObject(enemy ? "enemy" : "bullet") { layer = enemy ? Layers.Enemy : Layers.PlayerAttack };
            // NextSingle is at least 0 and below 1, so each coordinate falls from -40 up to but
            // not including 40.
            go.transform.position = new Vector3(random.NextSingle() * 2 * Half - Half, random.NextSingle() * 2 * Half - Half, 0);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = enemy ? 0.4f : 0.15f;
            c.isTrigger = true;
            go.AddComponent<ContactCounter>();
            var angle = random.NextSingle() * MathF.Tau;
            var speed = enemy ? 1.5f : 10f;
            _movers.Add(go.transform, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed);
            _transforms[i] = go.transform;
            _colliders[i] = c;
        }
        // Growth of the grid, contact tables and sets happens here, not in the measured frames.
        for (var i = 0; i < 300; i++)
        {
            GridFrame();
            BruteForceFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void GridFrame()
    {
        Move();
        Physics2D.world.Step(Dt);
        // Moves the window of 170 centres on each frame and wraps it: frame 18 gives 3060 % 3000 =
        // 60. The window covers bullets as well as enemies.
        var start = _frame * Queries % (Enemies + Bullets);
        var mask = 1 << Layers.Enemy;
        for (var q = 0; q < Queries; q++)
        {
            var p = _transforms[(start + q) % _transforms.Length].position;
            found += Physics2D.world.OverlapCircle(new Vector2(p.X, p.Y), 5f, mask, _radar);
        }
    }

    [Benchmark(Baseline = true)]
    public void BruteForceFrame()
    {
        Move();
        var n = _transforms.Length;
        // Positions are copied out once, so the two million pair tests below read a flat array
        // instead of transforms.
        for (var i = 0; i < n; i++)
        {
            var p = _transforms[i].position;
            _centres[i] = new Vector2(p.X, p.Y);
        }
        _touchingNow.Clear();
        for (var i = 0; i < Enemies; i++)
        for (var j = Enemies; j < n; j++)
        {
            var r = _colliders[i].radius + _colliders[j].radius;
            if (Vector2.DistanceSquared(_centres[i], _centres[j]) > r * r) continue;
            // Packs the enemy index into the high 32 bits and the bullet index into the low 32,
            // giving each pair its own key: enemy 2 with bullet 1005 is 8589935597.
            var key = ((long)i << 32) | (uint)j;
            _touchingNow.Add(key);
            if (!_touching.Contains(key)) events++;
        }
        // A pair that was touching and no longer is counts as one exit event. This must run before
        // _touching is overwritten.
        foreach (var key in _touching)
            if (!_touchingNow.Contains(key)) events++;
        _touching.Clear();
        // Copies the pairs instead of swapping the sets, which are readonly fields; Clear keeps
        // their capacity, so warm frames need no new storage.
        _touching.UnionWith(_touchingNow);

        var start = _frame * Queries % n;
        for (var q = 0; q < Queries; q++)
        {
            var c = _centres[(start + q) % n];
            var hits = 0;
            // Stops at a full buffer, so in a crowd the enemies with the lowest indices are the
            // ones returned.
            for (var k = 0; k < Enemies && hits < _radar.Length; k++)
            {
                // Adds the enemy's radius, so an enemy counts once its edge is within reach: 5 +
                // 0.4 = 5.4 between centres.
                var r = 5f + _colliders[k].radius;
                if (Vector2.DistanceSquared(c, _centres[k]) <= r * r) _radar[hits++] = _colliders[k];
            }
            found += hits;
        }
    }

    private void Move()
    {
        _frame++;
        _movers.Step(Dt);
        // Movers leaving the arena come back on the far side.
        for (var i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            var p = t.position;
            if (p.X is >= -Half and <= Half && p.Y is >= -Half and <= Half) continue;
            t.position = new Vector3(Wrap(p.X), Wrap(p.Y), 0);
        }
    }

    /// <summary>
    /// Shifts by one arena width, so 41 becomes -39 and values in range stay as they are. One shift
    /// is enough because a bullet covers only about 0.17 a frame.
    /// </summary>
    private static float Wrap(float v) => v > Half ? v - 2 * Half : v < -Half ? v + 2 * Half : v;
}
