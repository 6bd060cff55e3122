using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using EngineTime = Qorv.Engine.Timing.Time;

namespace Qorv.App;

/// <summary>
/// The object pool behind <see cref="PoolPackageAdapter"/>: one stack of idle copies per template. A spawn
/// of a template with an idle copy makes nothing; a despawn deactivates the copy (after a delay counted on
/// scaled game time) and keeps it for the next spawn. Copies that were destroyed meanwhile (with their
/// scene or parent) are skipped. Main thread only.
/// </summary>
public static class SpawnPool
{
    internal sealed class Pool
    {
        public readonly GameObject Template;
        public readonly Stack<PooledCopy> Idle = new();
        public readonly List<PooledCopy> Spawned = new();
        public Pool(GameObject template) => Template = template;
    }

    private readonly record struct PendingDespawn(PooledCopy Copy, int Serial);

    private static readonly Dictionary<GameObject, Pool> Pools = new();
    // Copies made ahead by Preload, by template, until a spawn finds no returned copy.
    private static readonly Dictionary<GameObject, Stack<PooledCopy>> Prepared = new();
    // The books of a template's pool, made by Preload with room for its copies; the pool joins Pools at its first spawn.
    private static readonly Dictionary<GameObject, Pool> Waiting = new();
    private static readonly PriorityQueue<PendingDespawn, double> Pending = new();
    private static DelayRunner? s_runner;

    /// <summary>Copies of this template handed out and not returned.</summary>
    public static int CountSpawned(GameObject template) => Pools.TryGetValue(template, out var p) ? p.Spawned.Count : 0;

    /// <summary>Copies of every template handed out and not returned (the soak's leak check).</summary>
    internal static int CountAllSpawned()
    {
        int total = 0;
        foreach (var pool in Pools.Values) total += pool.Spawned.Count;
        return total;
    }

    /// <summary>Copies of this template waiting for a spawn (destroyed ones not yet dropped included).</summary>
    public static int CountIdle(GameObject template) => Pools.TryGetValue(template, out var p) ? p.Idle.Count : 0;

    /// <summary>Copies of this template made ahead and not yet spawned (destroyed ones not yet dropped included).</summary>
    public static int CountPrepared(GameObject template) => Prepared.TryGetValue(template, out var ready) ? ready.Count : 0;

    /// <summary>
    /// Copies made ahead until the template has <paramref name="quantity"/> (made ahead, idle and handed out). A copy
    /// made here is cloned on an inactive shelf and set down inactive, so it has run no hook: a spawn that finds no
    /// returned copy wakes it as a fresh copy would wake, only the cloning is done before the battle needs it. The
    /// copies wait beside the pools, not in them: a pool still comes to be at its template's first spawn, so the
    /// order in which <see cref="DespawnAll"/> returns copies (and the next battle meets them) stays as it was.
    /// </summary>
    public static void Preload(GameObject template, int quantity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Prepared.TryGetValue(template, out var ready)) Prepared[template] = ready = new Stack<PooledCopy>();
        DropDestroyed(ready);
        int held = ready.Count;
        if (Pools.TryGetValue(template, out var pool))
        {
            DropDestroyed(pool.Idle);
            held += pool.Idle.Count + pool.Spawned.Count;
        }
        if (held >= quantity) return;
        if (pool is null)
        {
            if (!Waiting.TryGetValue(template, out var waiting)) Waiting[template] = waiting = new Pool(template);
            waiting.Idle.EnsureCapacity(quantity);
            waiting.Spawned.EnsureCapacity(quantity);
            // Its entry too: a dictionary keeps its entries' order whatever its size.
            Pools.EnsureCapacity(Pools.Count + Waiting.Count);
        }
        var shelf = new GameObject("(pool) shelf");
        shelf.SetActive(false);
        for (int i = held; i < quantity; i++)
        {
            var copy = EngineObject.Instantiate(template, shelf.transform, false);
            copy.SetActive(false);
            copy.transform.SetParent(null, false);
            ready.Push(copy.GetComponent<PooledCopy>() ?? copy.AddComponent<PooledCopy>());
            copy.PrepareTriggerListeners();
        }
        EngineObject.Destroy(shelf);
    }

    // Copies that went with the last battle's scene are counted out (and let go) before a pre-warm counts.
    private static void DropDestroyed(Stack<PooledCopy> copies)
    {
        if (copies.Count == 0) return;
        var live = new List<PooledCopy>(copies.Count);
        while (copies.TryPop(out var copy))
            if (copy.IsLive()) live.Add(copy);
        for (int i = live.Count - 1; i >= 0; i--) copies.Push(live[i]);
    }

    public static GameObject Spawn(GameObject template, Transform? parent, bool worldPositionStays) =>
        Take(template, parent, worldPositionStays, null, default).gameObject;

    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        Take(template, parent, false, position, rotation).gameObject;

    /// <summary>The copy's counterpart of the template component.</summary>
    public static T Spawn<T>(T template, Transform? parent) where T : Component =>
        Counterpart(template, Take(template.gameObject, parent, false, null, default).gameObject);

    // The copy's component of the same type at the same place among that type's components.
    private static T Counterpart<T>(T template, GameObject copy) where T : Component
    {
        var first = copy.GetComponent<T>()!;
        if (ReferenceEquals(template.gameObject.GetComponent<T>(), template)) return first;
        var own = Scratch<T>.List;
        template.gameObject.GetComponents(own);
        var index = own.IndexOf(template);
        copy.GetComponents(own);
        var found = index >= 0 && index < own.Count ? own[index] : first;
        own.Clear();
        return found;
    }

    private static class Scratch<T> where T : Component
    {
        public static readonly List<T> List = new();
    }

    private static PooledCopy Take(GameObject template, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Pools.TryGetValue(template, out var pool))
        {
            // A pool made ahead has room for every copy made ahead, so their returns grow no list mid-wave.
            if (Waiting.Remove(template, out var waiting)) pool = waiting;
            else pool = new Pool(template);
            Pools[template] = pool;
        }
        if (parent is not null && !parent.gameObject.IsLive()) parent = null;
        while (pool.Idle.TryPop(out var idle))
            if (idle.IsLive()) return Wake(pool, idle, template, parent, worldPositionStays, position, rotation);
        if (Prepared.TryGetValue(template, out var ready))
            while (ready.TryPop(out var made))
                if (made.IsLive())
                {
                    made.Pool = pool;
                    return Wake(pool, made, template, parent, worldPositionStays, position, rotation);
                }
        var copy = position is { } at
            ? EngineObject.Instantiate(template, at, rotation, parent)
            : EngineObject.Instantiate(template, parent, worldPositionStays);
        var marker = copy.GetComponent<PooledCopy>() ?? copy.AddComponent<PooledCopy>();
        marker.Pool = pool;
        // The idle stack grows with the copies, as this one is made, not when a crowd of them comes back at once.
        pool.Idle.EnsureCapacity(pool.Idle.Count + pool.Spawned.Count + 1);
        MarkSpawned(pool, marker);
        if (!copy.activeSelf) copy.SetActive(true);
        return marker;
    }

    // An inactive copy handed out: placed as a fresh copy would be, then woken.
    private static PooledCopy Wake(Pool pool, PooledCopy copy, GameObject template, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion rotation)
    {
        Place(copy.transform, template.transform, parent, worldPositionStays, position, rotation);
        MarkSpawned(pool, copy);
        copy.gameObject.SetActive(true);
        return copy;
    }

    private static void MarkSpawned(Pool pool, PooledCopy copy)
    {
        copy.Serial++;
        copy.SpawnedIndex = pool.Spawned.Count;
        pool.Spawned.Add(copy);
    }

    // The same placement a fresh copy gets from Instantiate.
    private static void Place(Transform copy, Transform template, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion rotation)
    {
        if (position is { } at)
        {
            copy.SetParent(parent, false);
            copy.SetPositionAndRotation(at, rotation);
            return;
        }
        if (worldPositionStays || (parent is null && template.parent is not null))
        {
            copy.SetParent(parent, false);
            copy.SetPositionAndRotation(template.position, template.rotation);
            return;
        }
        copy.SetParent(parent, false);
        copy.SetLocalPositionAndRotation(template.localPosition, template.localRotation);
    }

    /// <summary>Return a copy after <paramref name="delay"/> seconds of game time (at once for 0). A copy
    /// that is already back, or was handed out again before the delay ran out, is left alone. An object
    /// this pool never made is only deactivated.</summary>
    public static void Despawn(GameObject clone, float delay)
    {
        ArgumentNullException.ThrowIfNull(clone);
        if (!clone.IsLive()) return;
        var copy = clone.GetComponent<PooledCopy>();
        if (copy?.Pool is null)
        {
            Log.Warning("Despawn of an object that no pool made: " + clone.name);
            clone.SetActive(false);
            return;
        }
        if (delay > 0f)
        {
            if (!copy.Spawned) return;
            EnsureRunner();
            Pending.Enqueue(new PendingDespawn(copy, copy.Serial), EngineTime.timeAsDouble + delay);
            return;
        }
        Return(copy);
    }

    /// <summary>Every handed-out copy back; the copies made ahead for the battle are let go (they go with its scene).</summary>
    public static void DespawnAll()
    {
        Prepared.Clear();
        Waiting.Clear();
        // A snapshot: a deactivation hook may spawn a template the pool has not seen yet.
        foreach (var pool in Pools.Values.ToArray())
            for (var i = pool.Spawned.Count - 1; i >= 0; i--)
                if (i < pool.Spawned.Count) Return(pool.Spawned[i]);
    }

    private static void Return(PooledCopy copy)
    {
        var pool = copy.Pool!;
        if (!copy.Spawned) return;
        RemoveSpawned(pool, copy);
        // Hooks that run on deactivation may spawn again: the copy joins the idle stack only afterwards.
        copy.gameObject.SetActive(false);
        if (copy.IsLive() && !copy.Spawned) pool.Idle.Push(copy);
    }

    private static void RemoveSpawned(Pool pool, PooledCopy copy)
    {
        var index = copy.SpawnedIndex;
        var last = pool.Spawned.Count - 1;
        if (index < last)
        {
            var moved = pool.Spawned[last];
            pool.Spawned[index] = moved;
            moved.SpawnedIndex = index;
        }
        pool.Spawned.RemoveAt(last);
        copy.SpawnedIndex = -1;
    }

    /// <summary>A copy destroyed while handed out leaves the pool's books.</summary>
    internal static void Forget(PooledCopy copy)
    {
        if (copy.Pool is { } pool && copy.Spawned) RemoveSpawned(pool, copy);
    }

    internal static void RunDue()
    {
        // A hair of tolerance: frame lengths are floats, so 25 frames of 0.02 s fall just short of 0.5 s.
        var now = EngineTime.timeAsDouble + 1e-5;
        while (Pending.TryPeek(out var entry, out var due) && due <= now)
        {
            Pending.Dequeue();
            if (entry.Copy.IsLive() && entry.Copy.Serial == entry.Serial) Return(entry.Copy);
        }
    }

    private static void EnsureRunner()
    {
        if (s_runner.IsLive()) return;
        // A new engine (a restart, a test) left the old books pointing at forgotten objects.
        Pending.Clear();
        foreach (var template in Pools.Keys.Where(t => !t.IsLive()).ToList()) Pools.Remove(template);
        foreach (var template in Prepared.Keys.Where(t => !t.IsLive()).ToList()) Prepared.Remove(template);
        foreach (var template in Waiting.Keys.Where(t => !t.IsLive()).ToList()) Waiting.Remove(template);
        var go = new GameObject("(pool) delayed despawns");
        s_runner = go.AddComponent<DelayRunner>();
        EngineObject.DontDestroyOnLoad(go);
    }

    /// <summary>Runs the delayed despawns that fell due, each frame.</summary>
    internal sealed class DelayRunner : Component
    {
        protected override void Update() => RunDue();
    }
}

/// <summary>Marks a copy made by <see cref="SpawnPool"/>: its pool and whether it is handed out.</summary>
public sealed class PooledCopy : Component
{
    internal SpawnPool.Pool? Pool;
    internal int SpawnedIndex = -1;
    /// <summary>Bumped at each spawn so a delayed despawn meant for an earlier use does nothing.</summary>
    internal int Serial;

    internal bool Spawned => SpawnedIndex >= 0;

    protected override void OnDestroy() => SpawnPool.Forget(this);

    protected override void OnCloned(CloneContext context)
    {
        Pool = null;
        SpawnedIndex = -1;
        Serial = 0;
    }
}
