namespace Qorv.Engine.Audio;

/// <summary>A clip loaded into an audio backend. Id 0 means none.</summary>
public readonly record struct AudioClipHandle(int Id)
{
    public static readonly AudioClipHandle None = new(0);
    public bool IsValid => Id != 0;
}

/// <summary>
/// What the game plays sound through: one music stream (looped, one at a time) and
/// overlapping one-shots. Volumes are 0..1 and multiply the per-call volume.
/// A backend without a working device keeps accepting calls and plays nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no audio device could be opened; every call still succeeds silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Load a clip from the bytes of a WAV file; <see cref="AudioClipHandle.None"/> when they are not one.</summary>
    AudioClipHandle LoadClip(ReadOnlySpan<byte> wavBytes);

    void UnloadClip(AudioClipHandle clip);

    /// <summary>Play a clip once; a second call while it still plays overlaps it.</summary>
    void PlayOneShot(AudioClipHandle clip, float volume = 1f, float pitch = 1f);

    /// <summary>Put a clip on the music stream, replacing whatever played there.</summary>
    void PlayMusic(AudioClipHandle clip, float volume = 1f, float pitch = 1f, bool loop = true);

    void StopMusic();

    /// <summary>Stop every playing instance of a clip, on the music stream or as one-shots.</summary>
    void Stop(AudioClipHandle clip);

    void StopAll();

    /// <summary>The clip on the music stream, or none.</summary>
    AudioClipHandle CurrentMusic { get; }

    bool IsMusicPlaying { get; }

    float MusicVolume { get; set; }
    float SoundVolume { get; set; }

    /// <summary>Feed the music stream; call once per frame.</summary>
    void Update();
}

public static class AudioVolume
{
    /// <summary>Volumes outside 0..1 (or NaN) are clamped rather than trusted.</summary>
    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

public static class AudioBackendExtensions
{
    /// <summary>Load a packaged WAV file; none when it is missing or not a WAV.</summary>
    public static AudioClipHandle LoadClip(this IAudioBackend backend, Assets.IAssetSource assets, string path)
    {
        var bytes = assets.ReadBytes(path);
        return bytes is null ? AudioClipHandle.None : backend.LoadClip(bytes);
    }

    /// <summary>Load a WAV file from disk; none when it is missing or not a WAV.</summary>
    public static AudioClipHandle LoadClipFile(this IAudioBackend backend, string filePath) =>
        File.Exists(filePath) ? backend.LoadClip(File.ReadAllBytes(filePath)) : AudioClipHandle.None;
}
