using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Qorv.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene (<see cref="GameObject"/> and <see cref="Component"/>).
/// Destroying never frees the managed object: it only marks it, and the one way to ask
/// "does this still exist" is <see cref="EngineObjectExtensions.IsLive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private protected int instanceId = Interlocked.Increment(ref s_nextId);
    private protected bool destroyed;
    /// <summary>Set by <see cref="Destroy"/> until the end-of-frame flush runs.</summary>
    private protected bool destroyQueued;

    internal bool IsDestroyed => destroyed;

    public abstract string name { get; set; }

    /// <summary>A number unique among the objects made in this process.</summary>
    public int GetInstanceID() => instanceId;

    private protected void NewIdentity()
    {
        instanceId = Interlocked.Increment(ref s_nextId);
        destroyed = false;
        destroyQueued = false;
    }

    internal abstract void DestroyNow();

    /// <summary>
    /// Destroy a game object (with its children) or a single component at the end of the current
    /// frame, after LateUpdate. Until then it stays live and keeps getting its hooks; afterwards
    /// <see cref="EngineObjectExtensions.IsLive"/> is false. Null or already destroyed: nothing happens.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        SceneRegistry.PendingDestroy.Add(obj);
    }

    /// <summary>Destroy at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keep the whole hierarchy this object belongs to alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!go.IsLive() || go.IsTemplate) return;
        var root = go.transform.root.gameObject;
        SceneManager.MoveToScene(root, SceneManager.DontDestroyScene);
    }

    /// <summary>
    /// A fresh copy of <paramref name="original"/> and its children. Copy rule: every component is
    /// copied field by field; fields that point at objects or components inside the original
    /// hierarchy are redirected to their counterparts in the copy, every other reference (sprites,
    /// outside objects, collections) is shared, and <see cref="Component.OnCloned"/> runs on each
    /// copied component before any hook so it can duplicate its collections. The copy keeps the
    /// original's local placement, is put under <paramref name="parent"/> (or at the scene root) and
    /// gets Awake/OnEnable at once when active; copies of a template start in the template's state.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => Cloner.Clone(original, parent, worldPositionStays: false, null, null, out _);

    /// <summary>As <see cref="Instantiate(GameObject, Transform?)"/>; with <paramref name="worldPositionStays"/>
    /// the copy keeps the original's world placement instead of its local one.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
        => Cloner.Clone(original, parent, worldPositionStays, null, null, out _);

    /// <summary>As <see cref="Instantiate(GameObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, parent, worldPositionStays: false, position, rotation, out _);

    /// <summary>Copy the component's whole object; gives the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        Cloner.Clone(original.gameObject, parent, worldPositionStays: false, null, null, out var map);
        return (T)map[original];
    }

    /// <summary>Copy the component's whole object at a world position and rotation; gives the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        Cloner.Clone(original.gameObject, parent, worldPositionStays: false, position, rotation, out var map);
        return (T)map[original];
    }

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// THE check for "is there an object here": false for null and for an object or component
    /// that has been destroyed (after the end-of-frame flush of <see cref="EngineObject.Destroy"/>,
    /// at once for DestroyImmediate, or by a scene unload). Never compare with null alone: a
    /// destroyed object is still a non-null reference.
    /// </summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
