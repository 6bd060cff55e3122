using System.Numerics;
using System.Reflection;

namespace Qorv.Engine.Scene;

/// <summary>What a copied component sees in <see cref="Component.OnCloned"/>: the original-to-copy map.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map;
    internal CloneContext(Dictionary<object, object> map) => _map = map;

    /// <summary>The copy of an object, component or transform of the original hierarchy; anything else unchanged.</summary>
    public T Remap<T>(T value) where T : class?
        => value is not null && _map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>A new list with every element remapped (null stays null).</summary>
    public List<T>? CopyList<T>(List<T>? list) where T : class?
    {
        if (list is null) return null;
        var copy = new List<T>(list.Count);
        foreach (var item in list) copy.Add(Remap(item));
        return copy;
    }

    /// <summary>A new array with every element remapped (null stays null).</summary>
    public T[]? CopyArray<T>(T[]? array) where T : class?
    {
        if (array is null) return null;
        var copy = new T[array.Length];
        for (var i = 0; i < array.Length; i++) copy[i] = Remap(array[i]);
        return copy;
    }
}

/// <summary>
/// Says that copies of a component share this list, dictionary or delegate with their original on purpose
/// (read-only data built once), so the shared-state check leaves the field alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedWithCopiesAttribute : Attribute;

internal static class Cloner
{
    /// <summary>
    /// Whether every copy is checked for lists, dictionaries, sets and delegates still shared with its original
    /// after <see cref="Component.OnCloned"/> (each is logged as an error). On in debug builds and headless hosts.
    /// </summary>
#if DEBUG
    internal static bool CheckSharedState = true;
#else
    internal static bool CheckSharedState;
#endif

    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();
    private static readonly Dictionary<Type, FieldInfo[]> MutableFields = new();
    private static readonly object Gate = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object: " + original.name, nameof(original));
        if (parent is not null && parent.gameObject.IsDestroyed) parent = null;

        var asTemplate = SceneRegistry.BuildingTemplate > 0 || (parent?.gameObject.IsTemplate ?? false);
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copied = new List<Component>();
        var root = CopyTree(original, asTemplate, map, copied);

        var context = new CloneContext(map);
        foreach (var c in copied) RemapFields(c, map);
        foreach (var c in copied)
        {
            try { c.OnCloned(context); }
            catch (Exception ex) { Diagnostics.Log.Exception(ex); }
        }
        if (CheckSharedState) ReportSharedState(copied, map);

        Place(root.transform, original.transform, parent, worldPositionStays, position, rotation);

        if (!asTemplate)
        {
            var scene = parent?.gameObject.sceneRef ?? SceneManager.ActiveSceneInternal;
            if (parent is null) scene.AddRoot(root);
            root.SetSceneRecursive(scene);
            root.RefreshActive(parent is null || parent.gameObject.activeInHierarchy);
        }
        return root;
    }

    private static GameObject CopyTree(GameObject source, bool asTemplate, Dictionary<object, object> map, List<Component> copied)
    {
        var copy = new GameObject(source.name, asTemplate)
        {
            layer = source.layer,
            tag = source.tag,
        };
        copy.SetActiveSelfRaw(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneInto(copy);
            copy.AttachCloned(cc);
            map[c] = cc;
            copied.Add(cc);
        }
        foreach (var child in source.transform.children)
        {
            var childCopy = CopyTree(child.gameObject, asTemplate, map, copied);
            childCopy.transform.AdoptRaw(copy.transform);
        }
        return copy;
    }

    private static void Place(Transform copy, Transform original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation)
    {
        var keepWorld = worldPositionStays || (parent is null && original.parent is not null);
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        if (keepWorld && position is null)
        {
            worldPos = original.position;
            worldRot = original.rotation;
        }
        if (parent is not null) copy.AdoptRaw(parent);
        if (position is not null)
        {
            copy.rotation = rotation ?? Quaternion.Identity;
            copy.position = position.Value;
        }
        else if (keepWorld)
        {
            copy.rotation = worldRot;
            copy.position = worldPos;
        }
    }

    private static void ReportSharedState(List<Component> copies, Dictionary<object, object> map)
    {
        var originals = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (original, copy) in map) originals[copy] = original;
        foreach (var copy in copies)
        {
            var original = originals[copy];
            foreach (var field in MutableFieldsOf(copy.GetType()))
            {
                var value = field.GetValue(copy);
                if (value is null || !ReferenceEquals(value, field.GetValue(original))) continue;
                // A delegate only misleads when it calls into the original's hierarchy (a static one is harmless).
                if (value is Delegate d && (d.Target is null || (!ReferenceEquals(d.Target, original) && !map.ContainsKey(d.Target)))) continue;
                // An array only misleads when it holds parts of the original's hierarchy: the copy would act on them.
                if (value is Array array && !HoldsOriginalParts(array, map)) continue;
                Diagnostics.Log.Error($"A copy of {copy.GetType().Name} shares its field {field.Name} ({field.FieldType.Name}) " +
                    "with its original: copy it in OnCloned, or mark the field [SharedWithCopies] if sharing is meant.");
            }
        }
    }

    private static bool HoldsOriginalParts(Array array, Dictionary<object, object> map)
    {
        foreach (var item in array)
            if (item is EngineObject part && map.ContainsKey(part)) return true;
        return false;
    }

    /// <summary>Fields whose shared value a copy could change under its original: collections, delegates and
    /// arrays of objects or components.</summary>
    private static FieldInfo[] MutableFieldsOf(Type type) => FieldsOf(type, MutableFields, static f =>
        !f.IsDefined(typeof(SharedWithCopiesAttribute), false)
        && (typeof(Delegate).IsAssignableFrom(f.FieldType) || IsCollection(f.FieldType)
            || (f.FieldType.IsArray && typeof(EngineObject).IsAssignableFrom(f.FieldType.GetElementType()))));

    private static bool IsCollection(Type type)
    {
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>)
            || definition == typeof(Queue<>) || definition == typeof(Stack<>);
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is not null && map.TryGetValue(value, out var copy)) field.SetValue(c, copy);
        }
    }

    /// <summary>Fields of a component type that may point at a scene object, found once per type.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldsOf(type, ReferenceFields, static f =>
    {
        var ft = f.FieldType;
        if (ft.IsValueType || ft == typeof(string) || ft.IsArray || typeof(Delegate).IsAssignableFrom(ft)) return false;
        return typeof(EngineObject).IsAssignableFrom(ft) || ft == typeof(Transform) || ft.IsInterface || ft == typeof(object);
    });

    /// <summary>The instance fields of a component type (its own and its bases' up to Component) that
    /// <paramref name="pick"/> takes, found once per type.</summary>
    private static FieldInfo[] FieldsOf(Type type, Dictionary<Type, FieldInfo[]> cache, Func<FieldInfo, bool> pick)
    {
        lock (Gate)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(flags))
                    if (pick(f)) list.Add(f);
            fields = list.ToArray();
            cache[type] = fields;
            return fields;
        }
    }
}
