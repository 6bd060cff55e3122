using System.Numerics;
using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>
/// The in-house pool of a scene: one first-in first-out queue of idle copies per template. Every copy
/// carries a <see cref="PellmoorReturnPool"/>, so deactivating a handed-out copy in any way queues it again.
/// </summary>
public sealed class PoolingManager : SingletonMono<PoolingManager>
{
    private bool _allowReturnPool = true;
    private readonly Dictionary<GameObject, Queue<GameObject>> _pools = new();
    private readonly Dictionary<GameObject, Queue<PoolingDataModel>> _poolsT = new();
    private Vector3 _defaultPos = new(-999999f, -999999f, 0f);
    private Action<GameScene, LoadSceneMode>? _onLoadScene;

    protected override void OnEnable()
    {
        _onLoadScene ??= OnLoadScene;
        SceneManager.sceneLoaded += _onLoadScene;
    }

    protected override void OnDisable()
    {
        if (_onLoadScene is not null) SceneManager.sceneLoaded -= _onLoadScene;
    }

    // ---- pre-making ----

    public void PreInit(GameObject template, int number, Quaternion rotation, Transform? parent)
    {
        if (!_pools.ContainsKey(template)) _pools[template] = new Queue<GameObject>();
        for (var i = 0; i < number; i++)
        {
            var copy = PreMake(template, rotation, parent);
            AddReturn(copy, () => ReturnPool(template, copy));
            ReturnPool(template, copy);
        }
    }

    /// <summary>Raises a duplicate-key error, before making anything, when the template already has a typed queue.</summary>
    public void PreInit<T>(GameObject template, int number, Quaternion rotation, Transform? parent) where T : class
    {
        _poolsT.Add(template, new Queue<PoolingDataModel>());
        for (var i = 0; i < number; i++)
        {
            var copy = PreMake(template, rotation, parent);
            var record = new PoolingDataModel<T> { GObject = copy, Controller = copy.GetComponent<T>() };
            AddReturn(copy, () => ReturnPool<T>(template, record));
            ReturnPool<T>(template, record);
        }
    }

    private GameObject PreMake(GameObject template, Quaternion rotation, Transform? parent)
    {
        var copy = Instantiate(template, _defaultPos, rotation, parent);
        copy.SetActive(false);
        copy.transform.rotation = rotation;
        if (parent is not null) copy.transform.SetParent(parent);
        return copy;
    }

    // ---- handing out ----

    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject)
    {
        if (!_pools.TryGetValue(template, out var queue)) _pools[template] = queue = new Queue<GameObject>();
        while (queue.TryDequeue(out var copy))
        {
            // A queued copy may have gone with its parent or its scene since.
            if (!copy.IsLive()) continue;
            copy.transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            if (parent is not null) copy.transform.SetParent(parent);
            return copy;
        }
        return InitData(template, position, Quaternion.Identity, parent, isShowObject);
    }

    public GameObject Show(GameObject template, Vector3 position, Transform? parent, bool isShowObject) =>
        Show(template, position, Quaternion.Identity, parent, isShowObject);

    public T? Show<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject) where T : class =>
        TryReuse<T>(template, position, rotation) is { } record
            ? record.Controller
            : InitData<T>(template, position, Quaternion.Identity, parent, isShowObject);

    public T? Show<T>(GameObject template, Vector3 position, Transform? parent, bool isShowObject) where T : class =>
        Show<T>(template, position, Quaternion.Identity, parent, isShowObject);

    public PoolingDataModel<T> ShowWithModel<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject)
        where T : class =>
        TryReuse<T>(template, position, rotation)
        ?? InitDataWithModel<T>(template, position, Quaternion.Identity, parent, isShowObject);

    public PoolingDataModel<T> ShowWithModel<T>(GameObject template, Vector3 position, Transform? parent, bool isShowObject) where T : class =>
        ShowWithModel<T>(template, position, Quaternion.Identity, parent, isShowObject);

    private PoolingDataModel<T>? TryReuse<T>(GameObject template, Vector3 position, Quaternion rotation) where T : class
    {
        if (!_poolsT.TryGetValue(template, out var queue)) _poolsT[template] = queue = new Queue<PoolingDataModel>();
        while (queue.TryDequeue(out var idle))
        {
            if (!idle.GObject.IsLive()) continue;
            // The copy keeps its current parent.
            idle.GObject.SetActive(true);
            idle.GObject.transform.SetPositionAndRotation(position, rotation);
            idle.IsNewCreate = false;
            return idle as PoolingDataModel<T>
                ?? new PoolingDataModel<T> { GObject = idle.GObject, Controller = idle.GObject.GetComponent<T>() };
        }
        return null;
    }

    // ---- making one copy ----

    public GameObject InitData(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject)
    {
        var copy = MakeCopy(template, position, rotation, parent, isShowObject);
        AddReturn(copy, () => ReturnPool(template, copy));
        return copy;
    }

    public T? InitData<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject) where T : class =>
        MakeRecord<T>(template, position, rotation, parent, isShowObject, isNew: false).Controller;

    public PoolingDataModel<T> InitDataWithModel<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent,
        bool isShowObject) where T : class =>
        MakeRecord<T>(template, position, rotation, parent, isShowObject, isNew: true);

    private PoolingDataModel<T> MakeRecord<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent,
        bool isShowObject, bool isNew) where T : class
    {
        var copy = MakeCopy(template, position, rotation, parent, isShowObject);
        var record = new PoolingDataModel<T> { GObject = copy, Controller = copy.GetComponent<T>(), IsNewCreate = isNew };
        AddReturn(copy, () => ReturnPool<T>(template, record));
        return record;
    }

    private static GameObject MakeCopy(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool isShowObject)
    {
        var copy = Instantiate(template, position, rotation, parent);
        copy.SetActive(isShowObject);
        copy.transform.SetPositionAndRotation(position, rotation);
        if (parent is not null) copy.transform.SetParent(parent);
        return copy;
    }

    private static void AddReturn(GameObject copy, Action returnToPool)
    {
        var module = copy.AddComponent<PellmoorReturnPool>();
        module.ReturnPool += returnToPool;
    }

    // ---- returning and clearing ----

    public void ReturnPool(GameObject template, GameObject copy)
    {
        if (_allowReturnPool && _pools.TryGetValue(template, out var queue)) queue.Enqueue(copy);
    }

    public void ReturnPool<T>(GameObject template, PoolingDataModel<T> record) where T : class
    {
        if (_allowReturnPool && _poolsT.TryGetValue(template, out var queue)) queue.Enqueue(record);
    }

    public void ClearPool()
    {
        _pools.Clear();
        _poolsT.Clear();
    }

    public void OnLoadScene(GameScene scene, LoadSceneMode mode) => ClearPool();

    /// <summary>Stop queueing returns (the scene is being left), then forget every queue.</summary>
    public void ClearCache()
    {
        _allowReturnPool = false;
        ClearPool();
    }

    public void EnableReturnPool() => _allowReturnPool = true;
}
