using Qorv.Engine.Scene;

namespace Qorv.App;

/// <summary>
/// Base of the persistent managers. <see cref="Instance"/> finds the one in the loaded scenes or makes it
/// from its manager template ("Templates/Managers/" + class name), named "(singleton) " + class name and
/// kept across scene loads. Once a kept manager is destroyed (the app quits) the class gives none for good,
/// so shutdown code never makes a new one.
/// </summary>
public abstract class SingletonMonoDontDestroy<T> : Component where T : SingletonMonoDontDestroy<T>
{
    public const string TemplateFolder = "Templates/Managers/";
    public const string NamePrefix = "(singleton) ";

    // Read without the lock once made; the lock only guards finding or making one.
    private static volatile T? _instance;
    private static readonly object _lock = new();
    private static volatile bool applicationIsQuitting;

    // Set when this base made the object and kept it across scene loads: only such a manager ends with the app.
    private bool _keptByBase;

    protected string className = "";

    public string GetClassName() => className;

    /// <summary>Asset path of the manager template of T.</summary>
    public static readonly string TemplatePath = TemplateFolder + typeof(T).Name;

    /// <summary>The manager, made on first use; none after quitting or when its template is missing.</summary>
    public static T? Instance
    {
        get
        {
            if (Existing is { } made) return made;
            lock (_lock)
            {
                if (applicationIsQuitting) return null;
                if (_instance.IsLive()) return _instance;
                // More than one in the scene: the first found wins, the others are left alone.
                _instance = GameObject.FindFirstObjectByType<T>();
                if (_instance.IsLive()) return _instance;
                var template = Templates.Load(TemplatePath);
                if (template is null) return null;
                _instance = Adopt(Instantiate(template));
                return _instance;
            }
        }
    }

    /// <summary>The manager when one was made and still lives, without looking for or making one (hot paths).</summary>
    public static T? Existing
    {
        get
        {
            var instance = _instance;
            return !applicationIsQuitting && instance.IsLive() ? instance : null;
        }
    }

    /// <summary>Makes sure the manager exists, loading its template asynchronously when it must be made.
    /// Fails when there is no template to copy.</summary>
    public virtual async Task Init()
    {
        if (_instance.IsLive()) return;
        _instance = GameObject.FindFirstObjectByType<T>();
        if (_instance.IsLive()) return;
        var template = await Templates.LoadAsync(TemplatePath)
            ?? throw new InvalidOperationException("No manager template at " + TemplatePath);
        _instance = Adopt(Instantiate(template));
    }

    private static T? Adopt(GameObject copy)
    {
        var manager = copy.GetComponent<T>();
        copy.name = NamePrefix + typeof(T).Name;
        if (manager is not null) manager._keptByBase = true;
        DontDestroyOnLoad(copy);
        return manager;
    }

    /// <summary>
    /// The kept manager is only destroyed when the app quits. A manager that merely sat in a scene goes
    /// with that scene; the next access then makes a new one from the template instead of giving none.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_keptByBase) applicationIsQuitting = true;
    }

    /// <summary>Forget the instance and the quitting flag (a restart of the app in-process, tests).</summary>
    internal static void ResetForRestart()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
