using System.Reflection;

namespace Qorv.App;

/// <summary>Every persistent manager class of the game, for the in-process restart.</summary>
internal static class ManagerSingletons
{
    private static Action[]? resets;

    /// <summary>A kept manager marks its class as quitting when destroyed; a restart makes each one again.</summary>
    public static void ResetAll()
    {
        resets ??= Find();
        foreach (var reset in resets) reset();
    }

    private static Action[] Find()
    {
        var list = new List<Action>();
        foreach (var type in typeof(ManagerSingletons).Assembly.GetTypes())
        {
            for (var t = type.BaseType; t is not null; t = t.BaseType)
            {
                if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(SingletonMonoDontDestroy<>)) continue;
                var method = t.GetMethod("ResetForRestart", BindingFlags.Static | BindingFlags.NonPublic);
                if (method is not null) list.Add(method.CreateDelegate<Action>());
                break;
            }
        }
        return list.ToArray();
    }
}
