using System.Numerics;
using Qorv.Engine.Randomness;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.Tests.Engine;

namespace Qorv.Tests.World;

/// <summary>Keeps the contacts its object is in, from its enters and exits, and fails on an enter twice or an exit without one.</summary>
internal sealed class ContactLedger : Component, ITriggerListener2D
{
    public HashSet<(string, string)>? live;
    public List<string>? faults;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!live!.Add((name, other.name))) faults!.Add($"{name} entered {other.name} twice");
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!live!.Remove((name, other.name))) faults!.Add($"{name} left {other.name} without entering");
    }
}

/// <summary>
/// A crowd moved, switched, re-layered and re-flagged at random for many steps: after every step the contacts its
/// objects heard entered and not yet exited are exactly the touching pairs a brute-force check finds, and the
/// world keeps no more. The cases put the larger crowd on either side of a pair of layers (so either side scans),
/// a layer that meets itself, and a wall too large for the grid with few and with many colliders around it; each
/// on the stepping thread alone and with every scan shared between threads.
/// </summary>
public class ContactTableTests : HeadlessTest
{
    private const float Step = 0.02f;

    private static readonly (int seed, int enemies, int bullets, int heroes, float wall)[] Crowds =
    [
        (1, 12, 60, 0, 0f),
        (2, 60, 12, 0, 0f),
        (3, 20, 20, 30, 0f),
        (4, 6, 6, 4, 400f),
        (5, 100, 200, 20, 400f),
    ];

    public static TheoryData<int, int, int, int, float, int> CrowdsOnThreads()
    {
        var data = new TheoryData<int, int, int, int, float, int>();
        foreach (var threads in new[] { 1, 4 })
            foreach (var (seed, enemies, bullets, heroes, wall) in Crowds) data.Add(seed, enemies, bullets, heroes, wall, threads);
        return data;
    }

    private readonly int _workers = Physics2D.workers;

    public override void Dispose()
    {
        Physics2D.workers = _workers;
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(CrowdsOnThreads))]
    public void TheContactsHeardAreTheTouchingPairs(int seed, int enemies, int bullets, int heroes, float wall, int threads)
    {
        Physics2D.workers = threads;
        Physics2D.world.splitFrom = 0;
        Qorv.Battle.Flow.BattleScene.SeparateLikeKinds(Physics2D.world);
        var random = new RandomSource(seed);
        var live = new HashSet<(string, string)>();
        var faults = new List<string>();
        var colliders = new List<Collider2D>();
        void Add(string name, int layer, bool trigger, float radius)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = new Vector3(random.Range(-6f, 6f), random.Range(-6f, 6f), 0f);
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = radius;
            circle.isTrigger = trigger;
            var ledger = go.AddComponent<ContactLedger>();
            ledger.live = live;
            ledger.faults = faults;
            colliders.Add(circle);
        }
        for (var i = 0; i < enemies; i++) Add("e" + i, Layers.Enemy, true, random.Range(0.3f, 1.2f));
        for (var i = 0; i < bullets; i++) Add("b" + i, i % 3 == 0 ? Layers.EnemyAttack : Layers.PlayerAttack, true, random.Range(0.1f, 0.9f));
        // Heroes meet each other; half are solid, so a pair of two solid ones must never be a contact.
        for (var i = 0; i < heroes; i++) Add("h" + i, Layers.Player, i % 2 == 0, random.Range(0.3f, 0.8f));
        if (wall > 0f)
        {
            var go = new GameObject("wall") { layer = Layers.Wall };
            go.transform.position = new Vector3(3f, -2f, 0f);
            var box = go.AddComponent<BoxCollider2D>();
            // One row of cells, more of them than the grid keeps: the wall is scanned from the large list.
            box.size = new Vector2(wall, 0.5f);
            var ledger = go.AddComponent<ContactLedger>();
            ledger.live = live;
            ledger.faults = faults;
            colliders.Add(box);
        }

        for (var step = 0; step < 120; step++)
        {
            MoveAtRandom(colliders, random);
            Host.Step(Step);

            var expected = new HashSet<(string, string)>();
            for (var i = 0; i < colliders.Count; i++)
            for (var j = i + 1; j < colliders.Count; j++)
            {
                if (!Touching(colliders[i], colliders[j])) continue;
                expected.Add((colliders[i].name, colliders[j].name));
                expected.Add((colliders[j].name, colliders[i].name));
            }
            Assert.Empty(faults);
            Assert.Equal(expected.OrderBy(p => p), live.OrderBy(p => p));
            Assert.Equal(expected.Count / 2, Physics2D.world.contactCount);
        }
    }

    /// <summary>Each circle moves a little, jumps, switches, flips its trigger flag or changes layer, or stays, at random.</summary>
    internal static void MoveAtRandom(List<Collider2D> colliders, RandomSource random)
    {
        foreach (var c in colliders)
        {
            if (c is BoxCollider2D) continue;
            var roll = random.Range(0, 100);
            var t = c.transform;
            if (roll < 50) t.position += new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.4f, 0.4f), 0f);
            else if (roll < 53) t.position = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), 0f);
            else if (roll < 57) c.enabled = !c.enabled;
            else if (roll < 58) c.isTrigger = !c.isTrigger;
            else if (roll < 59 && c.gameObject.layer is Layers.Enemy or Layers.Player)
                c.gameObject.layer = c.gameObject.layer == Layers.Enemy ? Layers.Player : Layers.Enemy;
        }
    }

    private static bool Touching(Collider2D a, Collider2D b)
    {
        if (!a.enabled || !b.enabled || (!a.isTrigger && !b.isTrigger)) return false;
        if (!Physics2D.world.GetLayerCollision(a.gameObject.layer, b.gameObject.layer)) return false;
        if (a is BoxCollider2D) (a, b) = (b, a);
        var ca = new Vector2(a.transform.position.X, a.transform.position.Y);
        var cb = new Vector2(b.transform.position.X, b.transform.position.Y);
        var ra = ((CircleCollider2D)a).radius;
        if (b is CircleCollider2D circle)
        {
            var rr = ra + circle.radius;
            return Vector2.DistanceSquared(ca, cb) <= rr * rr;
        }
        var half = ((BoxCollider2D)b).size * 0.5f;
        var q = Vector2.Clamp(ca, cb - half, cb + half);
        return Vector2.DistanceSquared(ca, q) <= ra * ra;
    }
}
