using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Qorv.App;

/// <summary>Marks an unused constructor-argument slot of <see cref="InstanceFactory"/>.</summary>
public sealed class TypeToIgnore
{
}

/// <summary>
/// Constructs objects of classes chosen at run time through constructor functions built once per
/// (class, argument types) and kept for the process.
/// </summary>
public static class InstanceFactory
{
    public delegate object CreateDelegate(Type type, object? arg1, object? arg2, object? arg3);

    internal static readonly ConcurrentDictionary<(Type, Type, Type, Type), CreateDelegate> _cachedFuncs = new();

    private static readonly MethodInfo TypedThreeArgs = typeof(InstanceFactory).GetMethods()
        .Single(m => m.Name == nameof(CreateInstance) && m.GetParameters().Length == 4);

    /// <summary>A new object made with the parameterless constructor.</summary>
    public static object CreateInstance(Type type) =>
        InstanceFactoryGeneric<TypeToIgnore, TypeToIgnore, TypeToIgnore>.CreateInstance(type, null!, null!, null!);

    /// <summary>A new object made with the constructor whose parameter types are the arguments' run-time types.</summary>
    public static object CreateInstance(Type type, object?[]? arguments)
    {
        if (arguments == null) return CreateInstance(type);
        // A null has no run-time type to key the cache with.
        if (arguments.Length > 3 || arguments.Take(3).Any(a => a == null))
            return Activator.CreateInstance(type, arguments)!;

        var a1 = arguments.Length > 0 ? arguments[0] : null;
        var a2 = arguments.Length > 1 ? arguments[1] : null;
        var a3 = arguments.Length > 2 ? arguments[2] : null;
        var key = (type, a1?.GetType() ?? typeof(TypeToIgnore), a2?.GetType() ?? typeof(TypeToIgnore),
            a3?.GetType() ?? typeof(TypeToIgnore));
        if (_cachedFuncs.TryGetValue(key, out var cached)) return cached(type, a1, a2, a3);

        var built = BuildUntyped(key.Item2, key.Item3, key.Item4);
        _cachedFuncs.TryAdd(key, built);
        return built(type, a1, a2, a3);
    }

    public static object CreateInstance<TArg1>(Type type, TArg1 a1) =>
        InstanceFactoryGeneric<TArg1, TypeToIgnore, TypeToIgnore>.CreateInstance(type, a1, null!, null!);

    public static object CreateInstance<TArg1, TArg2>(Type type, TArg1 a1, TArg2 a2) =>
        InstanceFactoryGeneric<TArg1, TArg2, TypeToIgnore>.CreateInstance(type, a1, a2, null!);

    public static object CreateInstance<TArg1, TArg2, TArg3>(Type type, TArg1 a1, TArg2 a2, TArg3 a3) =>
        InstanceFactoryGeneric<TArg1, TArg2, TArg3>.CreateInstance(type, a1, a2, a3);

    // (type, a1, a2, a3) => CreateInstance<T1, T2, T3>(type, (T1)a1, (T2)a2, (T3)a3)
    private static CreateDelegate BuildUntyped(Type t1, Type t2, Type t3)
    {
        var typed = TypedThreeArgs.MakeGenericMethod(t1, t2, t3);
        var type = Expression.Parameter(typeof(Type), "type");
        var args = new[] { Expression.Parameter(typeof(object)), Expression.Parameter(typeof(object)), Expression.Parameter(typeof(object)) };
        var call = Expression.Call(typed, type, Expression.Convert(args[0], t1), Expression.Convert(args[1], t2),
            Expression.Convert(args[2], t3));
        return Expression.Lambda<CreateDelegate>(call, type, args[0], args[1], args[2]).Compile();
    }
}

/// <summary>Constructor functions per class for one combination of argument types; <see cref="TypeToIgnore"/> drops a slot.</summary>
public static class InstanceFactoryGeneric<TArg1, TArg2, TArg3>
{
    internal static readonly ConcurrentDictionary<Type, Func<TArg1, TArg2, TArg3, object>> cachedFuncs = new();

    public static object CreateInstance(Type type, TArg1 a1, TArg2 a2, TArg3 a3)
    {
        if (cachedFuncs.TryGetValue(type, out var cached)) return cached(a1, a2, a3);
        var built = Build(type);
        cachedFuncs.TryAdd(type, built);
        return built(a1, a2, a3);
    }

    private static Func<TArg1, TArg2, TArg3, object> Build(Type type)
    {
        var parameters = new[]
        {
            Expression.Parameter(typeof(TArg1), "a1"), Expression.Parameter(typeof(TArg2), "a2"),
            Expression.Parameter(typeof(TArg3), "a3"),
        };
        var used = parameters.Where(p => p.Type != typeof(TypeToIgnore)).ToArray();
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, used.Select(p => p.Type).ToArray())
            ?? throw new MissingMethodException(
                $"{type.FullName} has no public constructor ({string.Join(", ", used.Select(p => p.Type.Name))})");
        var body = Expression.Convert(Expression.New(ctor, used), typeof(object));
        return Expression.Lambda<Func<TArg1, TArg2, TArg3, object>>(body, parameters).Compile();
    }
}
