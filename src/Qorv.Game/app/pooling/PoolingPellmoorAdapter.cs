using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>A backend over the in-house pool of the scene (<see cref="PoolingManager"/>). Returns are driven
/// by deactivation, so a despawn deactivates at once and ignores the delay.</summary>
public sealed class PoolingPellmoorAdapter : IPooling
{
    public void Preload(int quantity, GameObject template) =>
        PoolingManager.Instance.PreInit(template, quantity, Quaternion.Identity, null);

    public T Spawn<T>(T template) where T : Component =>
        PoolingManager.Instance.Show<T>(template.gameObject, Vector3.Zero, null, true)!;

    public T Spawn<T>(T template, Transform? parent, GameObject obj) where T : Component =>
        PoolingManager.Instance.Show<T>(obj, Vector3.Zero, parent, true)!;

    public GameObject Spawn(GameObject template, Transform? parent, bool worldPositionStays) =>
        PoolingManager.Instance.Show(template, Vector3.Zero, parent, true);

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        PoolingManager.Instance.Show(template, position, rotation, parent, true);

    public GameObject Spawn(GameObject template) => PoolingManager.Instance.Show(template, Vector3.Zero, null, true);

    public void Despawn(Component clone, float delay) => clone.gameObject.SetActive(false);
    public void Despawn(GameObject clone, float delay) => clone.SetActive(false);
    public void DespawnAll() { }
    public void ClearPool() => PoolingManager.Instance.ClearCache();
    public void EnableReturnPool() => PoolingManager.Instance.EnableReturnPool();
}
