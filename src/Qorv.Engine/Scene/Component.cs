using System.Collections;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Tasks;

namespace Qorv.Engine.Scene;

/// <summary>
/// A behaviour on a <see cref="GameObject"/>. Hooks, in the order the engine calls them:
/// <list type="number">
/// <item>Awake: once, when the component first sits on an active object (at AddComponent, at
/// Instantiate, or at the object's first activation), even if the component is disabled.</item>
/// <item>OnEnable: each time it becomes enabled on an active object (right after Awake the first time).</item>
/// <item>Start: once, in the frame after it was first enabled (before its first Update).</item>
/// <item>Update: every frame; then coroutines step.</item>
/// <item>FixedUpdate: on each fixed step (0.02 s of scaled time by default), after Update.</item>
/// <item>LateUpdate: every frame after the fixed steps.</item>
/// <item>OnDisable: when disabled, deactivated or before destruction; its coroutines and
/// <see cref="Timing.OwnerBinding"/> enabled-bound handles stop first.</item>
/// <item>OnDestroy: once at destruction, if Awake ran.</item>
/// </list>
/// An exception in a hook is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject, IFindEntry, IStableEntry
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    /// <summary>Enabled on an active object: in the frame lists.</summary>
    internal bool on;
    internal HookSet hooks = null!;
    /// <summary>Its slots in the find sets of its lineage, by level below Component; made as it first registers.</summary>
    internal int[]? findSlots;
    /// <summary>Its slots in the frame lists (start, update, fixed, late), kept here so joining and leaving are stores.</summary>
    private FrameSlots _frameSlots;
    internal List<Coroutine>? coroutines;
    /// <summary>Moves on each time this component's routines are stopped (its kept timers watch it).</summary>
    internal int routineEpoch;
    private List<IDisposable>? _untilDestroyed;
    private List<IDisposable>? _untilDisabled;
    private CancellationTokenSource? _destroyCts;

    public GameObject gameObject => _gameObject!;
    public Transform transform => _gameObject!.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => _gameObject?.tag ?? "";
        set { if (_gameObject is not null) _gameObject.tag = value; }
    }

    public bool CompareTag(string value) => tag == value;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            RefreshState();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => on;

    /// <summary>Enabled on an active object, counting the moment inside Awake before OnEnable ran.</summary>
    internal bool EnabledOnActiveObject => _enabled && !destroyed && _gameObject is { activeInHierarchy: true };

    /// <summary>Cancelled when this component is destroyed; for async work that must not outlive it.</summary>
    public CancellationToken destroyCancellationToken
    {
        get
        {
            if (destroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Runs on a fresh copy made by Instantiate, before its Awake. Fields were copied one by one and
    /// references into the original hierarchy already point into the copy; collections are still
    /// shared with the original, so a component holding lists or arrays copies them here
    /// (<see cref="CloneContext.Remap{T}"/> maps an element of the original hierarchy to its copy).
    /// </summary>
    protected internal virtual void OnCloned(CloneContext context) { }

    // ---- engine side ------------------------------------------------------------------------

    internal void Bind(GameObject owner)
    {
        _gameObject = owner;
        hooks = HookSet.For(GetType());
    }

    internal Component CloneInto(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.NewIdentity();
        copy.findSlots = null;
        copy._frameSlots = default;
        copy._gameObject = owner;
        copy.awoken = false;
        copy.started = false;
        copy.on = false;
        copy.coroutines = null;
        copy._untilDestroyed = null;
        copy._untilDisabled = null;
        copy._destroyCts = null;
        return copy;
    }

    /// <summary>Bring the hook state in line with enabled / activeInHierarchy.</summary>
    internal void RefreshState()
    {
        var go = _gameObject!;
        if (destroyed) return;
        if (go.activeInHierarchy && !awoken)
        {
            awoken = true;
            Call(HookKind.Awake);
            if (destroyed) return;
        }
        var want = _enabled && go.activeInHierarchy && !destroyed;
        if (want == on) return;
        on = want;
        if (want)
        {
            // A kind without the hook of its own skips the call: pooled copies wake and sleep many plain components.
            if (hooks.OnEnable) Call(HookKind.OnEnable);
            if (on) SceneRegistry.Enlist(this);
        }
        else
        {
            SceneRegistry.Delist(this);
            CoroutineRunner.StopAll(this);
            DisposeAll(ref _untilDisabled);
            if (hooks.OnDisable) Call(HookKind.OnDisable);
        }
    }

    internal void Call(HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: Awake(); break;
                case HookKind.OnEnable: OnEnable(); break;
                case HookKind.Start: Start(); break;
                case HookKind.Update: Update(); break;
                case HookKind.FixedUpdate: FixedUpdate(); break;
                case HookKind.LateUpdate: LateUpdate(); break;
                case HookKind.OnDisable: OnDisable(); break;
                case HookKind.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>
    /// Leaves the Update pass while Update has nothing to do: a component whose work comes from a call (a fade started,
    /// a flash set) rests and is woken by that call (<see cref="WakeUpdate"/>), instead of asking every frame. It keeps
    /// its place in the pass: woken, it runs where it ran before, this frame still if the pass has not reached it.
    /// Disabling it ends the rest; enabled again, it updates as any newly enabled component.
    /// </summary>
    protected void RestUpdate()
    {
        if (on) SceneRegistry.Updates.Park(this);
    }

    /// <summary>Back into the Update pass after <see cref="RestUpdate"/>; nothing when it does not rest.</summary>
    protected void WakeUpdate()
    {
        if (on) SceneRegistry.Updates.Unpark(this);
    }

    // The frame passes' entry points, without a try of their own: the pass catches, logs and goes on.
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();

    ref int IFindEntry.FindSlot(int level) => ref findSlots![level];

    ref int IStableEntry.StableSlot(int set) => ref _frameSlots[set];

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct FrameSlots
    {
        private int _slot;
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        var go = _gameObject!;
        if (on)
        {
            on = false;
            SceneRegistry.Delist(this);
            CoroutineRunner.StopAll(this);
            DisposeAll(ref _untilDisabled);
            Call(HookKind.OnDisable);
        }
        if (awoken) Call(HookKind.OnDestroy);
        destroyed = true;
        if (!go.IsTemplate && go.sceneRef is not null) SceneRegistry.UnregisterComponent(this);
        if (!go.IsDestroyed) go.DetachComponent(this);
        DisposeAll(ref _untilDestroyed);
        if (_destroyCts is not null)
        {
            try { _destroyCts.Cancel(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Leave without OnDestroy (engine reset); an enabled component is disabled first, so what
    /// it subscribed to process-wide on enable (the event bus) does not outlive the reset.</summary>
    internal void Forget()
    {
        if (on && !destroyed)
        {
            on = false;
            CoroutineRunner.StopAll(this);
            DisposeAll(ref _untilDisabled);
            Call(HookKind.OnDisable);
        }
        on = false;
        destroyed = true;
        coroutines = null;
        _untilDisabled = null;
        _untilDestroyed = null;
        _destroyCts = null;
    }

    /// <summary>Dispose <paramref name="handle"/> when this component is destroyed (or at once if it already is).</summary>
    internal void BindUntilDestroyed(IDisposable handle) => Bind(handle, ref _untilDestroyed, !destroyed);

    /// <summary>Dispose <paramref name="handle"/> at the next OnDisable or destruction (at once if not enabled now).</summary>
    internal void BindUntilDisabled(IDisposable handle) => Bind(handle, ref _untilDisabled, EnabledOnActiveObject);

    private static void Bind(IDisposable handle, ref List<IDisposable>? list, bool keep)
    {
        if (!keep)
        {
            handle.Dispose();
            return;
        }
        list ??= new List<IDisposable>(2);
        // Drop handles that ended on their own so a long-lived owner does not pile them up.
        if (list.Count >= 8) list.RemoveAll(static d => d is IEndedHandle { HasEnded: true });
        list.Add(handle);
    }

    private static void DisposeAll(ref List<IDisposable>? list)
    {
        if (list is null || list.Count == 0) return;
        var items = list;
        list = null;
        foreach (var d in items)
        {
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // Kept for the next round (a pooled unit enables again), unless a dispose bound something meanwhile.
        items.Clear();
        list ??= items;
    }

    // ---- conveniences used by game code --------------------------------------------------------

    public T? GetComponent<T>() where T : class => _gameObject!.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => _gameObject!.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => _gameObject!.GetComponentInChildren<T>(includeInactive);
    public void GetComponents<T>(List<T> results) where T : class => _gameObject!.GetComponents(results);

    /// <summary>Run a routine bound to this component: it stops when the component is disabled or destroyed.
    /// Runs at once up to its first yield. See <see cref="CoroutineRunner"/> for what a routine may yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => CoroutineRunner.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => CoroutineRunner.Stop(this, routine);

    public void StopCoroutine(IEnumerator? routine) => CoroutineRunner.Stop(this, routine);

    public void StopAllCoroutines() => CoroutineRunner.StopAll(this);
}

/// <summary>A handle that knows it has finished by itself (so owners can drop it early).</summary>
internal interface IEndedHandle
{
    bool HasEnded { get; }
}

internal enum HookKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    private static readonly Dictionary<Type, HookSet> Cache = new();
    private static readonly object Gate = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool OnEnable { get; private init; }
    public bool OnDisable { get; private init; }
    /// <summary>The type and its bases up to Component: the keys of the find-by-type registry.</summary>
    public Type[] Lineage { get; private init; } = Array.Empty<Type>();
    /// <summary>The find registry's sets of <see cref="Lineage"/>, in its order, as of the registry's reset
    /// <see cref="findSetsEpoch"/>.</summary>
    internal FindSet<Component>[]? findSets;
    internal int findSetsEpoch;

    public static HookSet For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var set)) return set;
            var lineage = new List<Type>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) lineage.Add(t);
            set = new HookSet
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
                OnEnable = Overrides(type, "OnEnable"),
                OnDisable = Overrides(type, "OnDisable"),
                Lineage = lineage.ToArray(),
            };
            Cache[type] = set;
            return set;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, flags, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
