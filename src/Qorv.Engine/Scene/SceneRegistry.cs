namespace Qorv.Engine.Scene;

/// <summary>
/// The engine's bookkeeping: the frame lists (who gets Start, Update, FixedUpdate, LateUpdate),
/// the find registries by type and by name, and the objects waiting for the end-of-frame destroy.
/// Everything is maintained on enable/disable and create/destroy, so a frame never scans all objects.
/// </summary>
internal static class SceneRegistry
{
    // Each component keeps its own slot in these four, so an enable or disable hashes nothing.
    public static readonly StableSet<Component> PendingStart = new(0);
    public static readonly StableSet<Component> Updates = new(1);
    public static readonly StableSet<Component> FixedUpdates = new(2);
    public static readonly StableSet<Component> LateUpdates = new(3);
    public static readonly List<EngineObject> PendingDestroy = new();
    private static readonly Dictionary<Type, FindSet<Component>> ByType = new();
    private static readonly Dictionary<string, FindSet<GameObject>> ByName = new(StringComparer.Ordinal);

    /// <summary>Above zero while a template is being built: new objects go outside every scene.</summary>
    internal static int BuildingTemplate;

    public static void Enlist(Component c)
    {
        if (!c.started)
        {
            PendingStart.Add(c);
            return;
        }
        AddToFrameLists(c);
    }

    public static void AddToFrameLists(Component c)
    {
        var h = c.hooks;
        if (h.Update) Updates.Add(c);
        if (h.FixedUpdate) FixedUpdates.Add(c);
        if (h.LateUpdate) LateUpdates.Add(c);
    }

    public static void Delist(Component c)
    {
        PendingStart.Remove(c);
        var h = c.hooks;
        if (h.Update) Updates.Remove(c);
        if (h.FixedUpdate) FixedUpdates.Remove(c);
        if (h.LateUpdate) LateUpdates.Remove(c);
    }

    public static void RegisterComponent(Component c)
    {
        var sets = SetsOf(c.hooks);
        c.findSlots ??= new int[sets.Length];
        foreach (var set in sets) set.Add(c);
    }

    public static void UnregisterComponent(Component c)
    {
        if (c.findSlots is null) return;
        foreach (var set in SetsOf(c.hooks)) set.Remove(c);
    }

    // The find sets of a type's lineage, kept on its hook set until the next reset.
    private static int s_setsEpoch = 1;

    private static FindSet<Component>[] SetsOf(HookSet hooks)
    {
        if (hooks.findSetsEpoch == s_setsEpoch) return hooks.findSets!;
        var lineage = hooks.Lineage;
        var sets = new FindSet<Component>[lineage.Length];
        for (var i = 0; i < lineage.Length; i++)
        {
            // A type's level counts its bases below Component, the same in every lineage it is part of.
            var t = lineage[i];
            if (!ByType.TryGetValue(t, out var set)) ByType[t] = set = new FindSet<Component>(lineage.Length - 1 - i);
            sets[i] = set;
        }
        hooks.findSets = sets;
        hooks.findSetsEpoch = s_setsEpoch;
        return sets;
    }

    public static Component? FindFirstByType(Type type, bool includeInactive)
    {
        if (!ByType.TryGetValue(type, out var set)) return null;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var c = set[i];
            if (c is null || c.IsDestroyed) continue;
            if (includeInactive || c.gameObject.activeInHierarchy) return c;
        }
        return null;
    }

    public static void RegisterName(GameObject go)
    {
        if (!ByName.TryGetValue(go.name, out var set)) ByName[go.name] = set = new FindSet<GameObject>(0);
        set.Add(go);
    }

    public static void UnregisterName(GameObject go)
    {
        if (ByName.TryGetValue(go.name, out var set)) set.Remove(go);
    }

    public static GameObject? FindByName(string name)
    {
        if (!ByName.TryGetValue(name, out var set)) return null;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var go = set[i];
            if (go is not null && go.activeInHierarchy) return go;
        }
        return null;
    }

    /// <summary>Run the destroys queued this frame (and any they queue in turn).</summary>
    public static void FlushDestroys()
    {
        for (var guard = 0; PendingDestroy.Count > 0 && guard < 16; guard++)
        {
            // Index loop: hooks may queue more; those run in the next pass of this same flush.
            var count = PendingDestroy.Count;
            for (var i = 0; i < count; i++) PendingDestroy[i].DestroyNow();
            PendingDestroy.RemoveRange(0, count);
        }
    }

    /// <summary>Close the holes left by removals; between frames only.</summary>
    public static void Compact()
    {
        PendingStart.Compact();
        Updates.Compact();
        FixedUpdates.Compact();
        LateUpdates.Compact();
    }

    /// <summary>Registries holding removed entries are compacted less often (finds skip holes).</summary>
    public static void CompactRegistries()
    {
        foreach (var set in ByType.Values) if (set.Sparse) set.Compact();
        foreach (var set in ByName.Values) if (set.Sparse) set.Compact();
    }

    public static void Reset()
    {
        PendingStart.Clear();
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        PendingDestroy.Clear();
        ByType.Clear();
        s_setsEpoch++;
        ByName.Clear();
        BuildingTemplate = 0;
    }
}
