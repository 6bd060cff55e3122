using System.Runtime.ExceptionServices;
using Qorv.Engine.Diagnostics;

namespace Qorv.App;

/// <summary>
/// Registry of one cached object (module) per key for the life of the process. All modules of a family are
/// made together, in declaration order, at the first access, each running <c>StartInitEvent</c>; on a
/// duplicate key the class declared last wins. Main thread only.
/// </summary>
public abstract class CacheFactoryGeneric<TKey, TBase>
    where TKey : struct, Enum
    where TBase : DataWithOption<TKey>
{
    private static Dictionary<TKey, TBase>? registeredModules;
    // Class to key in registration order; drives the typed lookup and the rebuild.
    private static OrderedDictionary<Type, TKey>? typeDict;
    private static ExceptionDispatchInfo? buildFailure;

    /// <summary>The module of that key; a key that no class carries raises <see cref="KeyNotFoundException"/>.</summary>
    public static TBase GetModule(TKey key) => (registeredModules ?? Build())[key];

    /// <summary>The module of class <typeparamref name="T"/>.</summary>
    public static T GetModule<T>() where T : TBase, new()
    {
        var modules = registeredModules ?? Build();
        var known = typeDict!.TryGetValue(typeof(T), out var key);
        if (known && modules.TryGetValue(key, out var module)) return (T)module;

        // Only for a class the build did not cache.
        var made = new T();
        modules.Add(made.type, made);
        if (!known) typeDict.Add(typeof(T), made.type);
        made.StartInitEvent();
        return made;
    }

    /// <summary>The key-to-module map itself.</summary>
    public static Dictionary<TKey, TBase> GetRegisteredModules() => registeredModules ?? Build();

    /// <summary>Replaces every module by a fresh one (after the stored data was wiped). Logs nothing.</summary>
    public static void ReInit()
    {
        var modules = registeredModules ?? Build();
        foreach (var (type, _) in typeDict!)
        {
            var fresh = (TBase)InstanceFactory.CreateInstance(type);
            fresh.RemoveEvent();
            fresh.StartInitEvent();
            if (modules.TryGetValue(fresh.type, out var old)) old.RemoveEvent();
            modules[fresh.type] = fresh;
        }
    }

    private static Dictionary<TKey, TBase> Build()
    {
        buildFailure?.Throw();
        try
        {
            // The maps exist before the first module is made, as a module's hook may already ask for others.
            var modules = registeredModules = new Dictionary<TKey, TBase>();
            var types = typeDict = new OrderedDictionary<Type, TKey>();
            foreach (var type in FamilyScan.ConcreteSubclasses(typeof(TBase)))
            {
                var module = Constructors.Parameterless<TBase>(type)();
                // The hook runs before the key is read: a record loads itself here.
                module.StartInitEvent();
                var key = module.type;
                if (modules.TryGetValue(key, out var previous))
                {
                    previous.RemoveEvent();
                    modules[key] = module;
                    Log.Warning("The same key: " + key + "\nRight: " + modules[key] + "\nWrong: " + type.FullName);
                    continue;
                }
                modules.Add(key, module);
                types.Add(type, key);
            }
            return modules;
        }
        catch (Exception ex)
        {
            registeredModules = null;
            typeDict = null;
            buildFailure = ExceptionDispatchInfo.Capture(ex);
            throw;
        }
    }
}
