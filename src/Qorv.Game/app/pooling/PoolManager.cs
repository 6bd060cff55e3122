using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv.App;

/// <summary>The one way the game spawns and returns pooled copies; forwards to the installed backend.</summary>
public static class PoolManager
{
    private static readonly IPooling pooling = new PoolPackageAdapter();

    /// <summary>The installed backend.</summary>
    public static IPooling Backend => pooling;

    public static void Preload(int quantity, GameObject template) => pooling.Preload(quantity, template);
    public static T Spawn<T>(T template) where T : Component => pooling.Spawn(template);
    public static T Spawn<T>(T template, Transform? parent, GameObject obj) where T : Component => pooling.Spawn(template, parent, obj);
    public static GameObject Spawn(GameObject template, Transform? parent, bool worldPositionStays) =>
        pooling.Spawn(template, parent, worldPositionStays);
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        pooling.Spawn(template, position, rotation, parent);
    public static GameObject Spawn(GameObject template) => pooling.Spawn(template);
    public static void Despawn(Component clone, float delay) => pooling.Despawn(clone, delay);
    public static void Despawn(GameObject clone, float delay) => pooling.Despawn(clone, delay);
    public static void DespawnAll() => pooling.DespawnAll();
    public static void ClearPool() => pooling.ClearPool();
    public static void EnableReturnPool() => pooling.EnableReturnPool();
}
