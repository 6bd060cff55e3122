using Qorv.Engine.Audio;
using Qorv.Engine.Scene;

namespace Qorv.App;

public enum AudioChannel { Music = 0, Sound = 1 }

/// <summary>
/// One of the manager's two sources. The backend has one music stream and one one-shot mix, so a
/// source's volume is its channel's volume there, times the global switch of that channel.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _global = 1f;

    public AudioChannel channel;
    public AudioClipHandle clip;
    public bool loop;
    public float pitch = 1f;

    internal IAudioBackend Backend => AudioClipManager.Backend;

    public float volume
    {
        get => _volume;
        set { _volume = AudioVolume.Clamp01(value); Apply(); }
    }

    /// <summary>The channel-wide switch (on/off) that multiplies the source's own volume.</summary>
    internal float GlobalVolume
    {
        get => _global;
        set { _global = AudioVolume.Clamp01(value); Apply(); }
    }

    internal void Apply()
    {
        var v = _volume * _global;
        if (channel == AudioChannel.Music) Backend.MusicVolume = v;
        else Backend.SoundVolume = v;
    }

    /// <summary>Start <see cref="clip"/> on the music stream, replacing what played there.</summary>
    public void Play() => Backend.PlayMusic(clip, 1f, pitch, loop);

    /// <summary>Play a clip once; overlaps every other one-shot.</summary>
    public void PlayOneShot(AudioClipHandle oneShot) => Backend.PlayOneShot(oneShot);

    public void Stop() => Backend.StopMusic();
}
