using System.Linq.Expressions;
using System.Reflection;

namespace Qorv.App;

/// <summary>Compiled constructor calls, so hot paths don't go through reflection per object.</summary>
internal static class Constructors
{
    /// <summary>A function calling the public parameterless constructor of <paramref name="type"/>.</summary>
    public static Func<TBase> Parameterless<TBase>(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{type.FullName} has no public parameterless constructor");
        return Expression.Lambda<Func<TBase>>(Expression.Convert(Expression.New(ctor), typeof(TBase))).Compile();
    }
}

/// <summary>
/// The classes of a family in declaration order. Reflection lists types in no promised order, so we sort
/// by metadata token: the compiler writes type definitions in source order (files in project order).
/// The game assembly comes first, then the family base's own assembly, which lets tests define families.
/// Open generic classes are skipped: they cannot be constructed.
/// </summary>
internal static class FamilyScan
{
    public static List<Type> ConcreteSubclasses(Type baseType)
    {
        var assemblies = new List<Assembly> { typeof(FamilyScan).Assembly };
        if (!assemblies.Contains(baseType.Assembly)) assemblies.Add(baseType.Assembly);

        var result = new List<Type>();
        foreach (var assembly in assemblies)
        {
            var found = assembly.GetTypes()
                .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
                            && t != baseType && baseType.IsAssignableFrom(t))
                .OrderBy(t => t.MetadataToken);
            result.AddRange(found);
        }
        return result;
    }
}
