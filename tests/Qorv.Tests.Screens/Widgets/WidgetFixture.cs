using Qorv.Engine.Audio;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.Timing;
using Qorv.Engine.UI;
using Qorv.Tests.Records;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Widgets;

/// <summary>
/// A headless engine with a canvas, fresh records over a memory store, a clock of the time base the
/// test moves, and the battle paused (time scale 0) so everything shown must run on unscaled time.
/// </summary>
public abstract class WidgetTest : IDisposable
{
    protected readonly HeadlessHost Engine = new();
    protected readonly UICanvas Canvas;
    protected long Now = 1_800_000_000;
    private readonly IPreferenceStore _previousStore;
    private readonly IAudioBackend _previousAudio = Host.Audio;
    protected readonly NullAudioBackend Audio = new();

    protected WidgetTest()
    {
        _previousStore = Prefs.Install(new MemoryPreferenceStore());
        GameServices.Reset();
        GameServices.Current.Analytics = new AnalyticsCapture();
        Host.Audio = Audio;
        EventBus.Reset();
        DataPlayer.ReInit();
        GameServices.Current.RemainingSeconds = end => end - Now;
        GameServices.Current.Localize = (category, key) => category + "/" + key;
        Canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        Time.timeScale = 0f;
    }

    protected static PlayerMoney Money => DataPlayer.GetModule<PlayerMoney>();

    /// <summary>Steps the engine for this many seconds in frames of a tenth of a second.</summary>
    protected void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) Engine.Step(0.1f);
    }

    protected static List<object?> Listen(string name)
    {
        var seen = new List<object?>();
        EventBus.AddListener(name, seen.Add);
        return seen;
    }

    public virtual void Dispose()
    {
        Time.timeScale = 1f;
        GameServices.Reset();
        GameServices.Current.Analytics = null;
        Host.Audio = _previousAudio;
        EventBus.Reset();
        try { Engine.Dispose(); }
        finally
        {
            Prefs.Install(_previousStore);
            DataPlayer.ReInit();
            GC.SuppressFinalize(this);
        }
    }
}
