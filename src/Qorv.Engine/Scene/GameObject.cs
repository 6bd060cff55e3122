using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Scene;

/// <summary>
/// A scene object: a name, layer, tag, active flag, a <see cref="Transform"/> and components.
/// Made while a template is being built it belongs to no scene and never runs hooks.
/// </summary>
public sealed class GameObject : EngineObject, IFindEntry
{
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    internal readonly List<Component> components = new(4);
    internal GameScene? sceneRef;
    private int _nameSlot;

    public Transform transform { get; }
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            transform.watcher?.LayerChanged();
        }
    }
    public string tag { get; set; } = "Untagged";
    internal bool IsTemplate { get; private set; }

    /// <summary>Made in the active scene (or, while a template builds, outside every scene).</summary>
    public GameObject(string name = "GameObject")
    {
        _name = name ?? "";
        transform = new Transform(this);
        if (SceneRegistry.BuildingTemplate > 0)
        {
            IsTemplate = true;
            return;
        }
        sceneRef = SceneManager.ActiveSceneInternal;
        sceneRef.AddRoot(this);
        SceneRegistry.RegisterName(this);
        _activeInHierarchy = true;
    }

    /// <summary>A bare object with no scene, no registration and no hooks yet (the cloner fills it).</summary>
    internal GameObject(string name, bool template)
    {
        _name = name;
        transform = new Transform(this);
        IsTemplate = template;
    }

    public override string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (value == _name) return;
            var registered = !IsTemplate && sceneRef is not null && !destroyed;
            if (registered) SceneRegistry.UnregisterName(this);
            _name = value;
            if (registered) SceneRegistry.RegisterName(this);
        }
    }

    ref int IFindEntry.FindSlot(int level) => ref _nameSlot;

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it sits in a loaded scene.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object lives in; none for templates and destroyed objects.</summary>
    public GameScene? scene => sceneRef;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parent = transform.parent;
        RefreshActive(parent is null || parent.gameObject._activeInHierarchy);
    }

    /// <summary>Recompute the cached active state of this subtree and run the hooks it implies.</summary>
    internal void RefreshActive(bool parentActive)
    {
        var now = parentActive && _activeSelf && !IsTemplate && !destroyed && sceneRef is not null;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (var i = 0; i < components.Count; i++) components[i].RefreshState();
        var children = transform.children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive(_activeInHierarchy);
    }

    internal void SetTemplateRecursive()
    {
        IsTemplate = true;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.SetTemplateRecursive();
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.Name, nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (destroyed) throw new InvalidOperationException("AddComponent on a destroyed object: " + _name);
        component.Bind(this);
        components.Add(component);
        ListenersChanged();
        if (!IsTemplate && sceneRef is not null) SceneRegistry.RegisterComponent(component);
        component.RefreshState();
        return component;
    }

    internal void AttachCloned(Component component)
    {
        components.Add(component);
        ListenersChanged();
    }

    internal void DetachComponent(Component component)
    {
        // From the end: a destroy takes the components last first.
        var i = components.Count - 1;
        while (i >= 0 && !ReferenceEquals(components[i], component)) i--;
        if (i >= 0) components.RemoveAt(i);
        ListenersChanged();
    }

    /// <summary>Moves on whenever a component joins or leaves, so a look-up kept by its answer knows it still holds.</summary>
    internal int componentsVersion { get; private set; }

    // A contact keeps whether its stays are heard until the world hears that some object's listeners changed.
    private void ListenersChanged()
    {
        componentsVersion++;
        if (_triggerListeners is null) return;
        _triggerListeners = null;
        World.Physics2D.world.ListenersChanged();
    }

    // The components that hear trigger contacts and the kinds of contact any of them hears (bits by kind), kept
    // until the component list changes, so a contact never tests every component.
    // Held as the interface, so a delivery calls each without a cast.
    private World.ITriggerListener2D[]? _triggerListeners;
    private int _triggerKinds;

    /// <summary>The layers any listener here hears stays from, as of the last <see cref="TriggerListeners"/>.</summary>
    internal int triggerStayLayers { get; private set; }
    /// <summary>Beside each of <see cref="TriggerListeners"/>, the layers it hears stays from.</summary>
    internal int[] listenerStayLayers { get; private set; } = [];
    /// <summary>The layers any listener here hears enters from, as of the last <see cref="TriggerListeners"/>.</summary>
    internal int triggerEnterLayers { get; private set; }
    /// <summary>Beside each of <see cref="TriggerListeners"/>, the layers it hears enters from.</summary>
    internal int[] listenerEnterLayers { get; private set; } = [];
    /// <summary>Whether a listener here hears enters from some layers only.</summary>
    internal bool filtersEnters { get; private set; }

    /// <summary>Builds the trigger listener lists of this object and every object below it now (a copy made ahead
    /// of a battle), so their first contact makes none; a component joining or leaving later makes them again.</summary>
    public void PrepareTriggerListeners()
    {
        TriggerListeners(out _);
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.PrepareTriggerListeners();
    }

    /// <summary>The trigger listener list as built, or null until the next <see cref="TriggerListeners"/> makes it.</summary>
    internal World.ITriggerListener2D[]? builtTriggerListeners => _triggerListeners;

    internal World.ITriggerListener2D[] TriggerListeners(out int kinds)
    {
        // The building apart, so every event's look at a built list is inlined into the delivery.
        if (_triggerListeners is null) BuildTriggerListeners();
        kinds = _triggerKinds;
        return _triggerListeners!;
    }

    private void BuildTriggerListeners()
    {
        // Counted first, so a copy's first contact makes its three arrays and nothing else.
        var count = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is World.ITriggerListener2D) count++;
        var found = count == 0 ? [] : new World.ITriggerListener2D[count];
        var stays = count == 0 ? [] : new int[count];
        var enters = count == 0 ? [] : new int[count];
        _triggerKinds = 0;
        triggerStayLayers = 0;
        triggerEnterLayers = 0;
        filtersEnters = false;
        for (int i = 0, n = 0; i < components.Count; i++)
        {
            if (components[i] is not World.ITriggerListener2D listener) continue;
            found[n] = listener;
            var listening = World.PhysicsWorld2D.ListeningOf(components[i].GetType());
            _triggerKinds |= listening.kinds;
            var stayLayers = (listening.kinds & (1 << World.PhysicsWorld2D.Stay)) != 0 ? listening.stayLayers : 0;
            var hearsEnters = (listening.kinds & (1 << World.PhysicsWorld2D.Enter)) != 0;
            var enterLayers = hearsEnters ? listening.enterLayers : 0;
            enters[n] = enterLayers;
            triggerEnterLayers |= enterLayers;
            filtersEnters |= hearsEnters && enterLayers != -1;
            stays[n++] = stayLayers;
            triggerStayLayers |= stayLayers;
        }
        _triggerListeners = found;
        listenerStayLayers = stays;
        listenerEnterLayers = enters;
    }

    /// <summary>The first live component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>This object's components of type T, appended to <paramref name="results"/> (which is cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first. Inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        if (IsTemplate && !includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes, or null. A path "a/b" looks
    /// for root-or-any object "a" and then its child "b".</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var slash = name.IndexOf('/');
        if (slash < 0) return SceneRegistry.FindByName(name);
        var head = SceneRegistry.FindByName(name[..slash]);
        var child = head?.transform.Find(name[(slash + 1)..]);
        return child is not null && child.gameObject.activeInHierarchy ? child.gameObject : null;
    }

    /// <summary>The first component of type T (or a subclass) on an active object of a loaded scene,
    /// in creation order; inactive ones too with <paramref name="includeInactive"/>. Null when none.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : Component
        => (T?)SceneRegistry.FindFirstByType(typeof(T), includeInactive);

    // ---- destruction ------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (destroyed) return;
        // OnDisable everywhere in the subtree first, then OnDestroy, like a deactivation followed by teardown.
        var scene = sceneRef;
        _activeSelf = false;
        RefreshActive(false);
        DestroyTree();
        transform.DetachFromParentForDestroy(scene);
    }

    private void DestroyTree()
    {
        var children = transform.children;
        for (var i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyTree();
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            try { c.DestroyNow(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (!IsTemplate && sceneRef is not null) SceneRegistry.UnregisterName(this);
        sceneRef = null;
        destroyed = true;
    }

    /// <summary>Forget the object without destroy hooks (engine reset); enabled components get OnDisable,
    /// children before their parents as in a destroy.</summary>
    internal void Forget()
    {
        if (destroyed) return;
        // Snapshots: an OnDisable may move children or remove components.
        foreach (var child in transform.children.ToArray()) child.gameObject.Forget();
        foreach (var c in components.ToArray()) c.Forget();
        destroyed = true;
        _activeInHierarchy = false;
        sceneRef = null;
    }

    internal void SetSceneRecursive(GameScene? scene)
    {
        if (sceneRef == scene) return;
        var wasRegistered = sceneRef is not null && !IsTemplate;
        var willRegister = scene is not null && !IsTemplate;
        sceneRef = scene;
        if (wasRegistered != willRegister)
        {
            if (willRegister)
            {
                SceneRegistry.RegisterName(this);
                foreach (var c in components) SceneRegistry.RegisterComponent(c);
            }
            else
            {
                SceneRegistry.UnregisterName(this);
                foreach (var c in components) SceneRegistry.UnregisterComponent(c);
            }
        }
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(scene);
    }
}
