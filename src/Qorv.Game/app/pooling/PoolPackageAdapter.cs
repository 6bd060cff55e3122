using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.App;

/// <summary>The installed backend: a thin mapping onto <see cref="SpawnPool"/>.</summary>
public sealed class PoolPackageAdapter : IPooling
{
    public void Preload(int quantity, GameObject template) => SpawnPool.Preload(template, quantity);
    public T Spawn<T>(T template) where T : Component => SpawnPool.Spawn(template, null);
    public T Spawn<T>(T template, Transform? parent, GameObject obj) where T : Component => SpawnPool.Spawn(template, parent);
    public GameObject Spawn(GameObject template, Transform? parent, bool worldPositionStays) =>
        SpawnPool.Spawn(template, parent, worldPositionStays);
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        SpawnPool.Spawn(template, position, rotation, parent);
    public GameObject Spawn(GameObject template) => SpawnPool.Spawn(template, null, false);
    public void Despawn(Component clone, float delay) => SpawnPool.Despawn(clone.gameObject, delay);
    public void Despawn(GameObject clone, float delay) => SpawnPool.Despawn(clone, delay);
    public void DespawnAll() => SpawnPool.DespawnAll();
    public void ClearPool() { }
    public void EnableReturnPool() { }
}
