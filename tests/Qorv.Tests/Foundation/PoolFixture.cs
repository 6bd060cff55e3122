using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.Tests.Foundation;

/// <summary>Counts what a pooled copy learns through its own hooks.</summary>
public sealed class PoolProbe : Component
{
    public int awakes, enables, disables;
    protected override void Awake() => awakes++;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}

/// <summary>A fresh headless engine with a bullet template (a probe and an auto-disable) and two scenes.</summary>
public abstract class PoolTest : IDisposable
{
    protected readonly HeadlessHost Host = new(0.02f);
    protected readonly GameObject Bullet;

    protected PoolTest()
    {
        Templates.Register("Templates/Test/Bullet", () =>
        {
            var go = new GameObject("Bullet");
            go.AddComponent<PoolProbe>();
            var auto = go.AddComponent<AutoDisableObject>();
            auto.time = 2f;
            return go;
        });
        Bullet = Templates.Load("Templates/Test/Bullet")!;
        SceneManager.Register("A", () => { });
        SceneManager.Register("B", () => { });
    }

    protected void Load(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        Host.Step();
    }

    /// <summary>Frames of 0.02 s (one physics step each) for that much game time.</summary>
    protected void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / 0.02f));

    public virtual void Dispose() => Host.Dispose();
}
