using System.Runtime.InteropServices;
using Qorv.Engine.Audio;
using Qorv.Engine.Diagnostics;
using Raylib_cs;

namespace Qorv.Desktop;

/// <summary>
/// Raylib's audio device behind <see cref="IAudioBackend"/>. One-shots overlap through sound aliases
/// (one shared sample buffer, several voices); music is one looping stream fed by <see cref="Update"/>.
/// Without a device every call is accepted and nothing plays.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    // Voices per clip; a clip asked for more often than this restarts its oldest voice.
    private const int MaxVoicesPerClip = 8;

    private sealed class Clip
    {
        public byte* Data;
        public int Length;
        public bool SoundLoaded;
        public readonly Sound[] Voices = new Sound[MaxVoicesPerClip];
        public int VoiceCount;
        public int NextVoice;
        public bool MusicLoaded;
        public Music Music;
    }

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly bool _ownsDevice;
    private int _nextId = 1;
    private Clip? _music;
    private AudioClipHandle _musicHandle;
    private float _musicBaseVolume = 1f;
    private float _musicVolume = 1f, _soundVolume = 1f;
    private bool _disposed;

    public const string NoDeviceMessage = "No sound device found: the game runs without sound.";

    public RaylibAudio()
    {
        // Without a device the sound libraries each report every backend they tried (a screen of
        // lines); the player gets one line instead.
        using (QuietSoundLibraries.Begin()) Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        _ownsDevice = IsAvailable;
        if (!IsAvailable) Console.Error.WriteLine(NoDeviceMessage);
    }

    public bool IsAvailable { get; }

    public AudioClipHandle CurrentMusic => _musicHandle;

    public bool IsMusicPlaying => _music is { MusicLoaded: true } m && IsAvailable && Raylib.IsMusicStreamPlaying(m.Music);

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = AudioVolume.Clamp01(value);
            if (_music is { MusicLoaded: true } m) Raylib.SetMusicVolume(m.Music, _musicBaseVolume * _musicVolume);
        }
    }

    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = AudioVolume.Clamp01(value);
    }

    public AudioClipHandle LoadClip(ReadOnlySpan<byte> wavBytes)
    {
        if (_disposed || !WavFile.TryParse(wavBytes, out _)) return AudioClipHandle.None;
        // Raylib streams music straight from this memory, so it lives until the clip is unloaded.
        var data = (byte*)NativeMemory.Alloc((nuint)wavBytes.Length);
        wavBytes.CopyTo(new Span<byte>(data, wavBytes.Length));
        var id = _nextId++;
        _clips[id] = new Clip { Data = data, Length = wavBytes.Length };
        return new AudioClipHandle(id);
    }

    public void UnloadClip(AudioClipHandle clip)
    {
        if (!_clips.Remove(clip.Id, out var c)) return;
        if (_music == c) StopMusic();
        Release(c);
    }

    public void PlayOneShot(AudioClipHandle clip, float volume = 1f, float pitch = 1f)
    {
        if (!IsAvailable || !_clips.TryGetValue(clip.Id, out var c) || !EnsureSound(c)) return;
        var voice = PickVoice(c);
        Raylib.SetSoundVolume(voice, AudioVolume.Clamp01(volume) * _soundVolume);
        Raylib.SetSoundPitch(voice, pitch > 0 ? pitch : 1f);
        Raylib.PlaySound(voice);
    }

    // A free voice if there is one, a new alias while under the cap, else the oldest voice again.
    private static Sound PickVoice(Clip c)
    {
        for (var i = 0; i < c.VoiceCount; i++)
            if (!Raylib.IsSoundPlaying(c.Voices[i])) return c.Voices[i];
        if (c.VoiceCount < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(c.Voices[0]);
            c.Voices[c.VoiceCount++] = alias;
            return alias;
        }
        var voice = c.Voices[c.NextVoice];
        c.NextVoice = (c.NextVoice + 1) % MaxVoicesPerClip;
        Raylib.StopSound(voice);
        return voice;
    }

    private static bool EnsureSound(Clip c)
    {
        if (c.SoundLoaded) return true;
        var wave = Raylib.LoadWaveFromMemory(FileType(), c.Data, c.Length);
        if (!Raylib.IsWaveValid(wave)) return false;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return false;
        c.Voices[0] = sound;
        c.VoiceCount = 1;
        c.SoundLoaded = true;
        return true;
    }

    public void PlayMusic(AudioClipHandle clip, float volume = 1f, float pitch = 1f, bool loop = true)
    {
        if (!_clips.TryGetValue(clip.Id, out var c)) return;
        if (_music is { } playing && IsAvailable && playing.MusicLoaded) Raylib.StopMusicStream(playing.Music);
        _music = c;
        _musicHandle = clip;
        _musicBaseVolume = AudioVolume.Clamp01(volume);
        if (!IsAvailable) return;
        if (!c.MusicLoaded)
        {
            c.Music = Raylib.LoadMusicStreamFromMemory(FileType(), c.Data, c.Length);
            c.MusicLoaded = Raylib.IsMusicValid(c.Music);
            if (!c.MusicLoaded) { Log.Error("Music clip could not be opened as a stream."); return; }
        }
        c.Music.Looping = loop;
        Raylib.SetMusicVolume(c.Music, _musicBaseVolume * _musicVolume);
        Raylib.SetMusicPitch(c.Music, pitch > 0 ? pitch : 1f);
        Raylib.PlayMusicStream(c.Music);
    }

    public void StopMusic()
    {
        if (_music is { MusicLoaded: true } m && IsAvailable) Raylib.StopMusicStream(m.Music);
        _music = null;
        _musicHandle = AudioClipHandle.None;
    }

    public void Stop(AudioClipHandle clip)
    {
        if (!_clips.TryGetValue(clip.Id, out var c)) return;
        if (_music == c) StopMusic();
        StopVoices(c);
    }

    public void StopAll()
    {
        StopMusic();
        foreach (var c in _clips.Values) StopVoices(c);
    }

    private void StopVoices(Clip c)
    {
        if (!IsAvailable) return;
        for (var i = 0; i < c.VoiceCount; i++) Raylib.StopSound(c.Voices[i]);
    }

    public void Update()
    {
        if (_music is not { MusicLoaded: true } m || !IsAvailable) return;
        Raylib.UpdateMusicStream(m.Music);
        // A music clip played once frees the stream when it ends.
        if (!m.Music.Looping && !Raylib.IsMusicStreamPlaying(m.Music)) StopMusic();
    }

    private void Release(Clip c)
    {
        if (IsAvailable)
        {
            if (c.MusicLoaded) Raylib.UnloadMusicStream(c.Music);
            for (var i = c.VoiceCount - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.Voices[i]);
            if (c.SoundLoaded) Raylib.UnloadSound(c.Voices[0]);
        }
        c.MusicLoaded = c.SoundLoaded = false;
        c.VoiceCount = 0;
        NativeMemory.Free(c.Data);
        c.Data = null;
    }

    private static sbyte* FileType()
    {
        // Raylib picks the decoder by this extension; the literal is static data, so the pointer stays valid.
        fixed (byte* p = ".wav\0"u8) return (sbyte*)p;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopMusic();
        foreach (var c in _clips.Values) Release(c);
        _clips.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }
}
