using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

/// <summary>Records every hook it gets as "name:Hook" into a shared journal.</summary>
public class HookProbe : Component
{
    public static readonly List<string> Journal = new();
    public Action<HookProbe>? onUpdate;
    public int updates;
    public int fixedUpdates;

    private void Note(string hook) => Journal.Add(name + ":" + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        updates++;
        Note("Update");
        onUpdate?.Invoke(this);
    }
    protected override void FixedUpdate() => fixedUpdates++;
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Only counts frames; no journal noise.</summary>
public sealed class Counter : Component
{
    public int updates;
    public int fixedUpdates;
    protected override void Update() => updates++;
    protected override void FixedUpdate() => fixedUpdates++;
}

/// <summary>Each test gets a fresh headless engine, torn down afterwards.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected readonly Qorv.Engine.Hosting.HeadlessHost Host = new();

    protected HeadlessTest() => HookProbe.Journal.Clear();

    public virtual void Dispose() => Host.Dispose();
}

/// <summary>Collects log lines while alive instead of writing them out.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<Qorv.Engine.Diagnostics.LogLevel, string> _previous = Qorv.Engine.Diagnostics.Log.Sink;
    public readonly List<string> Lines = new();

    public LogCapture() => Qorv.Engine.Diagnostics.Log.Sink = (_, m) => Lines.Add(m);

    public void Dispose() => Qorv.Engine.Diagnostics.Log.Sink = _previous;
}
