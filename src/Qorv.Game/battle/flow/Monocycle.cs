using Qorv.Engine.Scene;

namespace Qorv;

/// <summary>
/// The persistent dispatcher of per-frame and physics-step callbacks for short-lived battle behaviours that
/// have no component of their own (a knock-back, a flame, an effect's tick). Callbacks run in registration
/// order; one added or removed during a pass counts from the next pass. A finished battle empties both.
/// </summary>
public sealed class Monocycle : SingletonMonoDontDestroy<Monocycle>
{
    public List<Action> OnUpdate { get; private set; } = new();
    public List<Action> OnFixUpdate { get; private set; } = new();
    private List<Action> pass = new();

    // The kept manager is a copy of its template: it starts with hook lists of its own.
    protected override void OnCloned(CloneContext context)
    {
        OnUpdate = new List<Action>(OnUpdate);
        OnFixUpdate = new List<Action>(OnFixUpdate);
        pass = new List<Action>();
    }

    /// <summary>Registers the manager template once (the shell registers it too; either is enough).</summary>
    public static void RegisterTemplate()
    {
        if (Templates.Exists(TemplatePath)) return;
        Templates.Register(TemplatePath, static () =>
        {
            var go = new GameObject(nameof(Monocycle));
            go.AddComponent<Monocycle>();
            return go;
        });
    }

    protected override void Update() => Run(OnUpdate);

    protected override void FixedUpdate() => Run(OnFixUpdate);

    public void Reset()
    {
        OnUpdate.Clear();
        OnFixUpdate.Clear();
    }

    internal static void RemoveLast(List<Action> list, Action callback)
    {
        int i = list.LastIndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
    }

    private void Run(List<Action> callbacks)
    {
        if (callbacks.Count == 0) return;
        pass.Clear();
        pass.AddRange(callbacks);
        for (int i = 0; i < pass.Count; i++) pass[i]();
        pass.Clear();
    }
}
