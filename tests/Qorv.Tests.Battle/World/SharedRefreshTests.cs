using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv.Tests.World;

/// <summary>
/// The moved colliders' refresh shared between threads leaves the grid as one thread does: every slot's mark, centre
/// and cells, the cells' items in order, the members and the large list, bit for bit, after random moves and
/// teleports, layer changes, scale changes (a collider grown past the grid into the large list and back), switches, objects with
/// two colliders, children moved with their parents and re-parented, queries in the middle of a frame, and slots
/// listed twice (a collider moved, switched off and on, and moved again before a refresh). Every refresh is shared
/// out, however small.
/// </summary>
public class SharedRefreshTests
{
    [Theory]
    [MemberData(nameof(SharedStepTests.Threads), MemberType = typeof(SharedStepTests))]
    public void SharedRefreshLeavesTheGridAsOneThread(int threads)
    {
        var alone = Record(1);
        var shared = Record(threads);
        // Every frame's grid differs from the one before: colliders crossed cells and changed place.
        var pictures = alone.Where((_, i) => i % 2 == 1).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.Equal(alone.Count, shared.Count);
        for (var i = 0; i < alone.Count; i++) Assert.True(alone[i] == shared[i], $"frame {i} differs:\n{Diff(alone[i], shared[i])}");
    }

    private static string Diff(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (var i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return $"one thread: {x[i]}\nshared:     {y[i]}";
        return "lengths differ";
    }

    private static List<string> Record(int threads) => SharedStepTests.OnThreads(threads, (_, journal) =>
    {
        var world = Physics2D.world;
        var random = new RandomSource(11);
        Vector3 Somewhere(float range) => new(random.Range(-range, range), random.Range(-range, range), 0f);

        var roots = new List<Collider2D>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("r" + i) { layer = i % 2 == 0 ? Layers.Enemy : Layers.PlayerAttack };
            go.transform.position = Somewhere(10f);
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = random.Range(0.1f, 1.2f);
            circle.offset = new Vector2(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f));
            roots.Add(circle);
            // Every tenth object has a second collider, so its moves reach both through the watchers.
            if (i % 10 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(random.Range(0.2f, 2f), random.Range(0.2f, 2f));
        }
        var parents = new List<Transform>();
        var children = new List<Transform>();
        for (var i = 0; i < 20; i++)
        {
            var parent = new GameObject("p" + i) { layer = Layers.Player };
            parent.transform.position = Somewhere(8f);
            if (i % 2 == 0) parent.AddComponent<CircleCollider2D>().radius = 0.5f;
            parents.Add(parent.transform);
            for (var k = 0; k < 3; k++)
            {
                var child = new GameObject($"c{i}.{k}") { layer = Layers.Player };
                child.transform.SetParent(parent.transform, false);
                child.transform.localPosition = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0f);
                child.AddComponent<CircleCollider2D>().radius = random.Range(0.2f, 0.6f);
                children.Add(child.transform);
            }
        }
        var hits = new Collider2D?[64];

        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var c in roots)
            {
                var t = c.transform;
                var roll = random.Range(0, 100);
                if (roll < 60) t.position += new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), 0f);
                else if (roll < 64) t.position = Somewhere(12f);
                else if (roll < 67) t.localScale = random.Range(0, 4) switch
                {
                    0 => Vector3.One,
                    1 => new Vector3(1.5f, 0.5f, 1f),
                    2 => new Vector3(0.5f, 0.5f, 1f),
                    _ => new Vector3(30f, 30f, 1f),
                };
                else if (roll < 70) c.enabled = !c.enabled;
                else if (roll < 71) c.gameObject.layer = c.gameObject.layer == Layers.Enemy ? Layers.PlayerAttack : Layers.Enemy;
                else if (roll < 72 && c.enabled)
                {
                    // Listed twice: queued by the first move, again by the second after the switch gave its slot back.
                    t.position += new Vector3(0.3f, 0f, 0f);
                    c.enabled = false;
                    c.enabled = true;
                    t.position += new Vector3(0f, 0.3f, 0f);
                }
            }
            foreach (var p in parents)
                if (random.Range(0, 100) < 70) p.position += new Vector3(random.Range(-0.6f, 0.6f), random.Range(-0.6f, 0.6f), 0f);
            foreach (var child in children)
            {
                var roll = random.Range(0, 100);
                if (roll < 4) child.SetParent(parents[random.Range(0, parents.Count)], true);
                else if (roll < 6) child.SetParent(null, true);
                else if (roll < 30) child.localPosition += new Vector3(random.Range(-0.4f, 0.4f), 0f, 0f);
                else if (roll < 32) child.localScale = new Vector3(random.Range(0.5f, 2f), random.Range(0.5f, 2f), 1f);
            }
            if (frame % 3 == 0) parents[random.Range(0, parents.Count)].localScale = new Vector3(random.Range(0.5f, 2f), 1f, 1f);

            // A query partway: it brings everything moved so far up to date, and the rest moves after it.
            var found = world.OverlapCircle(new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f)), 3f, -1, hits);
            journal.Add(string.Join(',', hits.Take(found).Select(h => h!.name)));
            foreach (var c in roots)
                if (random.Range(0, 100) < 30) c.transform.position += new Vector3(random.Range(-0.2f, 0.2f), 0f, 0f);

            world.SyncTransforms();
            journal.Add(world.Picture());
        }
    });
}
