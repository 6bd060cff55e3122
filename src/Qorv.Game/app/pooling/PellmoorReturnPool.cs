using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>Puts its object back into the in-house pool when the object is deactivated.</summary>
public sealed class PellmoorReturnPool : Component, IPoolingModule
{
    public Action? ReturnPool { get; set; }

    protected override void OnDisable() => ReturnPool?.Invoke();

    // A copy of a pooled copy belongs to no pool until one adopts it.
    protected override void OnCloned(CloneContext context) => ReturnPool = null;
}
