using System.Numerics;
using System.Reflection;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv.Tests.World;

/// <summary>
/// A batch's step shared between threads comes out as on one: movers with one collider, with two (their watcher
/// marks both), with a watcher of their own, with none, a parent with a child and a child under a parent (both
/// movers, in either order), one with a child that does not move, all added, removed and re-added at random, give
/// the same positions and placement versions bit for bit, the same moved list in the same order and the same
/// watcher calls at the same places in it, whatever the number of threads.
/// </summary>
public class SharedMoverStepTests
{
    private static readonly FieldInfo MovedField = typeof(PhysicsWorld2D).GetField("_moved", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(PhysicsWorld2D), "_moved");
    private static readonly FieldInfo MovedCountField = typeof(PhysicsWorld2D).GetField("_movedCount", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(PhysicsWorld2D), "_movedCount");

    [Theory]
    [MemberData(nameof(SharedStepTests.Threads), MemberType = typeof(SharedStepTests))]
    public void SharedStepGivesWhatTheSerialStepGives(int threads)
    {
        var alone = Record(1);
        var shared = Record(threads);
        // The run told watchers and colliders.
        Assert.Contains(alone, e => e.StartsWith("watch "));
        Assert.Contains(alone, e => e.StartsWith("moved ") && e.Length > 1000);
        Assert.Equal(alone, shared);
    }

    [Fact]
    public void BelowTheSizeTheStepStaysOnTheSteppingThread() => SharedStepTests.OnThreads(4, _ =>
    {
        var batch = new MoverBatch();
        var handles = new List<long>();
        for (var i = 0; i < MoverBatch.SplitFrom - 1; i++) handles.Add(batch.Add(new GameObject("m" + i).transform, Vector2.One));
        batch.Step(0.1f);
        Assert.False(batch.shared);
        var last = new GameObject("last").transform;
        handles.Add(batch.Add(last, Vector2.UnitX));
        batch.Step(0.5f);
        Assert.True(batch.shared);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), last.position);
        batch.Remove(handles[0]);
        batch.Step(0.5f);
        Assert.False(batch.shared);
        Assert.Equal(new Vector3(1f, 0f, 0f), last.position);
        return 0;
    });

    private static List<string> Record(int threads) => SharedStepTests.OnThreads(threads, _ =>
    {
        var journal = new List<string>();
        var world = Physics2D.world;
        var random = new Random(11);
        var batch = new MoverBatch(8);
        var transforms = new List<Transform>();
        Transform Make(string name)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(random.NextSingle() * 10f, random.NextSingle() * 10f, 0.5f);
            transforms.Add(go.transform);
            return go.transform;
        }
        for (var i = 0; i < 600; i++)
        {
            var t = Make("m" + i);
            switch (i % 10)
            {
                case 0:
                    t.watcher = new Watcher(t.name, journal, world);
                    break;
                case 1:
                    break;
                case 2:
                    t.gameObject.AddComponent<CircleCollider2D>();
                    t.gameObject.AddComponent<BoxCollider2D>();
                    break;
                default:
                    t.gameObject.AddComponent<CircleCollider2D>().radius = 0.2f;
                    break;
            }
        }
        // A parent and its child both in the batch (the child joins first; leaving and coming back turns them); a mover
        // with a still child; a mover under a still parent.
        var parent = Make("parent");
        var child = Make("child");
        child.SetParent(parent);
        child.gameObject.AddComponent<CircleCollider2D>();
        var hasChild = Make("hasChild");
        var still = Make("stillChild");
        still.SetParent(hasChild);
        still.watcher = new Watcher(still.name, journal, world);
        var under = Make("under");
        under.SetParent(Make("stillParent"));
        under.gameObject.AddComponent<CircleCollider2D>();
        transforms.Remove(still);
        transforms.RemoveAt(transforms.Count - 1);

        var handles = new Dictionary<Transform, long>();
        void Join(Transform t) => handles[t] = batch.Add(t, new Vector2(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f));
        Join(child);
        foreach (var t in transforms)
            if (t != child) Join(t);
        Physics2D.SyncTransforms();

        var left = new List<Transform>();
        for (var step = 0; step < 40; step++)
        {
            // Some leave, some come back (at the end, under new handles), some change course.
            for (var k = 0; k < 12; k++)
            {
                var t = transforms[random.Next(transforms.Count)];
                if (!handles.Remove(t, out var handle)) continue;
                batch.Remove(handle);
                left.Add(t);
            }
            for (var k = left.Count - 1; k >= 0; k -= 2)
            {
                Join(left[k]);
                left.RemoveAt(k);
            }
            foreach (var (_, handle) in handles)
                if (random.Next(8) == 0) batch.SetVelocity(handle, new Vector2(random.NextSingle(), -random.NextSingle()));
            batch.Step(0.02f + step * 0.001f);
            Assert.Equal(threads > 1, batch.shared);

            var moved = (int[])MovedField.GetValue(world)!;
            var movedCount = (int)MovedCountField.GetValue(world)!;
            journal.Add("moved " + string.Join(",", moved.Take(movedCount)));
            foreach (var t in transforms.Append(still))
            {
                var p = t.localPosition;
                journal.Add($"{t.name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} {t.placementVersion}");
            }
            Physics2D.SyncTransforms();
        }
        return journal;
    });

    /// <summary>Writes down each call with how long the moved list was then.</summary>
    private sealed class Watcher(string name, List<string> journal, PhysicsWorld2D world) : ITransformWatcher
    {
        public void TransformChanged() => journal.Add($"watch {name} at {MovedCountField.GetValue(world)}");
    }
}
