using Qorv.Engine.Scene;

namespace Qorv.App;

/// <summary>
/// Base of scene-level single instances. <see cref="Instance"/> finds the one in the scene or makes a bare
/// object for it; a second copy arriving later destroys its own object at creation. Subclasses that
/// override Awake call this base first.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    private static readonly object syncRoot = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            lock (syncRoot)
            {
                if (instance.IsLive()) return instance;
                instance = GameObject.FindFirstObjectByType<T>();
                if (instance.IsLive()) return instance;
                var made = (T)new GameObject().AddComponent(typeof(T));
                instance = made;
                made.gameObject.name = made.GetType().Name;
                return instance;
            }
        }
    }

    /// <summary>No live instance; never makes one.</summary>
    public static bool IsNull => !instance.IsLive();

    protected override void Awake()
    {
        if (instance.IsLive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
    }
}
