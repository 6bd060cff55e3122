namespace Qorv.Engine.Scene;

/// <summary>
/// The first component of a kind on an object, as <see cref="GameObject.GetComponent{T}"/> finds it, looked up again
/// only after the object's components changed or the one found was destroyed: pooled copies ask at every enable and
/// every step. <c>default</c> has found nothing yet, so a copy resets it by assigning <c>default</c>.
/// </summary>
internal struct KeptComponent<T> where T : Component
{
    private T? _found;
    // One more than the object's components version it was found at; 0 before the first look-up.
    private int _version;

    /// <summary>The kept answer while it still holds: a read alone, so the pool's threads may ask it.</summary>
    public readonly bool Known(GameObject go, out T? found)
    {
        found = _found;
        return _version == go.componentsVersion + 1 && found is not { IsDestroyed: true };
    }

    public T? Get(GameObject go)
    {
        if (Known(go, out var found)) return found;
        _found = go.GetComponent<T>();
        _version = go.componentsVersion + 1;
        return _found;
    }
}
