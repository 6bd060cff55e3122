using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv.Tests.World;

/// <summary>
/// A step's scans shared between threads come out as on one: a crowd of bodies parting, bullets and heroes fed
/// the same random moves, switches, trigger flips and layer changes, among walls that push the bodies out, give the
/// same events in the same order and the same positions bit for bit, whatever the number of threads. Every scan is
/// shared out, however small.
/// </summary>
public class SharedStepTests
{
    /// <summary>The thread counts every shared run is checked on against one: few and many, odd and even.</summary>
    public static TheoryData<int> Threads => new() { 2, 3, 8, 15 };

    [Theory]
    [MemberData(nameof(Threads))]
    public void SharedScansGiveTheSameEventsAndPositionsAsOneThread(int threads)
    {
        var alone = Record(1);
        var shared = Record(threads);
        // The run has pairs that begin, stay and end.
        Assert.True(alone.Count(e => e.Contains('+')) > 500);
        Assert.True(alone.Count(e => e.Contains('=')) > 500);
        Assert.True(alone.Count(e => !e.Contains(' ') && e.Contains('-')) > 500);
        Assert.Equal(alone, shared);
    }

    /// <summary>A run recorded in a fresh headless world on the threads given, with every step's scans and every
    /// refresh shared out, however small; the thread count is put back after.</summary>
    internal static List<string> OnThreads(int threads, Action<HeadlessHost, List<string>> run) => OnThreads(threads, host =>
    {
        var journal = new List<string>();
        Physics2D.world.splitFrom = 0;
        run(host, journal);
        return journal;
    });

    /// <summary>Runs <paramref name="body"/> in a fresh headless engine whose pool has <paramref name="threads"/>
    /// threads, and puts the pool back as it was.</summary>
    internal static T OnThreads<T>(int threads, Func<HeadlessHost, T> body)
    {
        var before = Physics2D.workers;
        try
        {
            using var host = new HeadlessHost();
            Physics2D.workers = threads;
            return body(host);
        }
        finally
        {
            Physics2D.workers = before;
        }
    }

    private static List<string> Record(int threads) => OnThreads(threads, (host, journal) =>
    {
        Qorv.Battle.Flow.BattleScene.SeparateLikeKinds(Physics2D.world);
        var random = new RandomSource(7);
        var colliders = new List<Collider2D>();
        void Add(string name, int layer, bool trigger, float radius, bool body)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = new Vector3(random.Range(-5f, 5f), random.Range(-5f, 5f), 0f);
            if (body) go.AddComponent<Rigidbody2D>();
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = radius;
            circle.isTrigger = trigger;
            go.AddComponent<ContactJournal>().journal = journal;
            colliders.Add(circle);
        }
        for (var i = 0; i < 150; i++) Add("e" + i, Layers.Enemy, true, random.Range(0.3f, 1f), body: true);
        for (var i = 0; i < 200; i++) Add("b" + i, i % 3 == 0 ? Layers.EnemyAttack : Layers.PlayerAttack, true, random.Range(0.1f, 0.6f), body: false);
        for (var i = 0; i < 12; i++) Add("h" + i, Layers.Player, i % 2 == 0, random.Range(0.3f, 0.8f), body: i % 3 == 0);
        // Walls the bodies are pushed out of: thin boxes and a post in the grid, and one box too large for it.
        void Wall(float x, float y, Vector2 size, bool post = false)
        {
            var go = new GameObject("wall") { layer = Layers.Wall };
            go.transform.position = new Vector3(x, y, 0f);
            if (post) go.AddComponent<CircleCollider2D>().radius = size.X;
            else go.AddComponent<BoxCollider2D>().size = size;
        }
        Wall(0f, 3f, new Vector2(8f, 0.5f));
        Wall(-3f, 0f, new Vector2(0.5f, 6f));
        Wall(1f, -1f, new Vector2(1.2f, 0f), post: true);
        Wall(20f, 0f, new Vector2(30f, 30f));

        for (var step = 0; step < 80; step++)
        {
            ContactTableTests.MoveAtRandom(colliders, random);
            host.Step(0.02f);
            foreach (var c in colliders)
            {
                var p = c.transform.position;
                journal.Add($"{c.name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)}");
            }
        }
    });
}
