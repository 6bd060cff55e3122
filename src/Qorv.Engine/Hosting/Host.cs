using System.Numerics;
using Qorv.Engine.Audio;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Hosting;

/// <summary>What a host plugs into the engine: where frames are drawn, where input comes from and the run's seed.</summary>
public interface IHostServices
{
    IRenderer Renderer { get; }
    IInputBackend InputBackend { get; }
    /// <summary>False while there is no window (headless runs, start-up before the window opens).</summary>
    bool IsWindowReady { get; }
    /// <summary>The seed every scene's random stream derives from (<see cref="Randomness.GameRandom.ProcessSeed"/>).</summary>
    int ProcessSeed { get; }
}

/// <summary>A plain set of host services; headless runs keep the seed 0.</summary>
public sealed record HostServices(IRenderer Renderer, IInputBackend InputBackend, bool IsWindowReady, int ProcessSeed = 0) : IHostServices;

/// <summary>
/// The installed host services, with the fallbacks game code relies on when no window is up:
/// a renderer that draws nothing and input that never fires.
/// </summary>
public static class Host
{
    private static readonly NullRenderer Fallback = new();
    private static readonly IHostServices None = new HostServices(Fallback, new NullInputBackend(), false);
    private static IHostServices s_services = None;

    public static IHostServices Services
    {
        get => s_services;
        set => s_services = value ?? None;
    }

    public static bool IsWindowReady => s_services.IsWindowReady;

    private static IAudioBackend s_audio = new NullAudioBackend();

    /// <summary>Where sound plays; one that plays nothing until the host installs its device.</summary>
    public static IAudioBackend Audio
    {
        get => s_audio;
        set => s_audio = value ?? new NullAudioBackend();
    }

    /// <summary>The host's renderer, or one that draws nothing when no host is installed.</summary>
    public static IRenderer Renderer => s_services.Renderer;

    /// <summary>Logical design size (1080x1920 unless the renderer says otherwise).</summary>
    public static Vector2 DesignSize => s_services.Renderer.DesignSize;

    internal static void Reset() => s_services = None;
}
