/*
 * Tracks loaded clip ids and the current music in memory, with no audio device behind them.
 * LoadClip hands out an id only for bytes that WavFile can parse, and the play methods ignore a
 * handle whose id is not in that set, so a clip must be loaded before it is played. StopMusic is
 * the shared path by which Stop, StopAll, UnloadClip and Dispose clear the music state.
 */
namespace Qorv.Engine.Audio;

/// <summary>
/// Plays nothing but keeps the bookkeeping a real backend would (clips, music, volumes),
/// so headless runs and tests see the same state changes.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _clips = new();
    /// <summary>
    /// Starts at 1 because id 0 means no clip; ids are not reused after an unload, so a stale
    /// handle cannot match a newer clip.
    /// </summary>
    private int _next = 1;
    private float _musicVolume = 1f, _soundVolume = 1f;

    public bool IsAvailable => false;
    public AudioClipHandle CurrentMusic { get; private set; }
    public bool IsMusicPlaying => CurrentMusic.IsValid;
    public bool MusicLooping { get; private set; }

    /// <summary>One-shots started since creation (a headless stand-in for hearing them).</summary>
    public int OneShotsPlayed { get; private set; }
    public AudioClipHandle LastOneShot { get; private set; }
    public int LoadedClipCount => _clips.Count;

    public float MusicVolume { get => _musicVolume; set => _musicVolume = AudioVolume.Clamp01(value); }
    public float SoundVolume { get => _soundVolume; set => _soundVolume = AudioVolume.Clamp01(value); }

    public AudioClipHandle LoadClip(ReadOnlySpan<byte> wavBytes)
    {
        if (!WavFile.TryParse(wavBytes, out _)) return AudioClipHandle.None;
        var id = _next++;
        _clips.Add(id);
        return new AudioClipHandle(id);
    }

    public void UnloadClip(AudioClipHandle clip)
    {
        if (!_clips.Remove(clip.Id)) return;
        if (CurrentMusic == clip) StopMusic();
    }

    public void PlayOneShot(AudioClipHandle clip, float volume = 1f, float pitch = 1f)
    {
        if (!_clips.Contains(clip.Id)) return;
        OneShotsPlayed++;
        LastOneShot = clip;
    }

    public void PlayMusic(AudioClipHandle clip, float volume = 1f, float pitch = 1f, bool loop = true)
    {
        if (!_clips.Contains(clip.Id)) return;
        CurrentMusic = clip;
        MusicLooping = loop;
    }

    public void StopMusic()
    {
        CurrentMusic = AudioClipHandle.None;
        MusicLooping = false;
    }

    /// <summary>
    /// One-shots are counted but not kept as playing, so only the music stream can change here.
    /// </summary>
    public void Stop(AudioClipHandle clip)
    {
        if (CurrentMusic == clip) StopMusic();
    }

    public void StopAll() => StopMusic();

    public void Update() { }

    public void Dispose()
    {
        StopMusic();
        _clips.Clear();
    }
}
