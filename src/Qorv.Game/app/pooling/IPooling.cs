using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.App;

/// <summary>A pool backend behind <see cref="PoolManager"/>. A copy learns it was spawned or returned only
/// through its own enable and disable hooks.</summary>
public interface IPooling
{
    void Preload(int quantity, GameObject template);
    T Spawn<T>(T template) where T : Component;
    T Spawn<T>(T template, Transform? parent, GameObject obj) where T : Component;
    GameObject Spawn(GameObject template, Transform? parent, bool worldPositionStays);
    GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent);
    GameObject Spawn(GameObject template);
    void Despawn(Component clone, float delay);
    void Despawn(GameObject clone, float delay);
    void DespawnAll();
    void ClearPool();
    void EnableReturnPool();
}
