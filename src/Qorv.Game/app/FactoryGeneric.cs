using System.Runtime.ExceptionServices;
using Qorv.Engine.Diagnostics;

namespace Qorv.App;

/// <summary>
/// Registry from key to class of a behaviour family: <see cref="Get"/> makes a new object each call.
/// Filled at first use with every concrete subclass of <typeparamref name="TBase"/>; on a duplicate key the
/// class declared first keeps it. A family names its registry by deriving an empty class from this one.
/// Main thread only.
/// </summary>
public abstract class FactoryGeneric<TKey, TBase>
    where TKey : struct, Enum
    where TBase : DataWithOption<TKey>
{
    private static Dictionary<TKey, Func<TBase>>? registeredModules;
    private static ExceptionDispatchInfo? buildFailure;

    /// <summary>A new object of the class registered for the key, or null when no class has it. No hook runs.</summary>
    public static TBase? Get(TKey key)
    {
        var map = registeredModules ?? Build();
        return map.TryGetValue(key, out var create) ? create() : null;
    }

    private static Dictionary<TKey, Func<TBase>> Build()
    {
        // A family that failed to build stays broken; every caller sees the first error.
        buildFailure?.Throw();
        try
        {
            var modules = registeredModules = new Dictionary<TKey, Func<TBase>>();
            var types = new Dictionary<TKey, Type>();
            foreach (var type in FamilyScan.ConcreteSubclasses(typeof(TBase)))
            {
                var create = Constructors.Parameterless<TBase>(type);
                var key = create().type;
                if (types.TryGetValue(key, out var holder))
                {
                    Log.Error("The same key: " + key + "\nRight: " + holder.FullName + "\n!!!Wrong: " + type.FullName);
                    continue;
                }
                modules.Add(key, create);
                types.Add(key, type);
            }
            return modules;
        }
        catch (Exception ex)
        {
            registeredModules = null;
            buildFailure = ExceptionDispatchInfo.Capture(ex);
            throw;
        }
    }
}
