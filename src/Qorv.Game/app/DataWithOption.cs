namespace Qorv.App;

/// <summary>
/// Keyed object of a behaviour family. Every concrete subclass stores its own enum member in
/// <see cref="type"/> from its parameterless constructor; the registries construct a class to learn it.
/// </summary>
public abstract class DataWithOption<TKey> where TKey : struct, Enum
{
    public TKey type;

    /// <summary>Attach the object's event handlers.</summary>
    public virtual void InitEvent() { }

    /// <summary>Creation hook; the cached registry calls it once on each module it makes.</summary>
    public virtual void StartInitEvent() { }

    /// <summary>Detach the object's event handlers; called on a module the cached registry drops.</summary>
    public virtual void RemoveEvent() { }
}
