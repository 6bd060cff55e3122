using Qorv.Engine.Audio;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Data;

namespace Qorv.App;

/// <summary>
/// The persistent audio manager: music looped on one source, overlapping one-shots on another, and the
/// two volumes kept in the preference store.
/// </summary>
public class AudioClipManager : SingletonMonoDontDestroy<AudioClipManager>
{
    public const string KEY_VOLUME_MUSIC = "VolumeMusic";
    public const string KEY_VOLUME_SOUND = "VolumeSound";

    /// <summary>The device the sources play through: the host's (a silent one until it installs a real device).</summary>
    public static IAudioBackend Backend => Host.Audio;

    public List<AudioClipData> audioClipData = new();
    private Dictionary<SoundName, AudioClipData?> cacheAudioClip = new();

    protected override void OnCloned(Qorv.Engine.Scene.CloneContext context)
    {
        base.OnCloned(context);
        audioClipData = new List<AudioClipData>(audioClipData);
        cacheAudioClip = new Dictionary<SoundName, AudioClipData?>(cacheAudioClip);
    }

    public AudioSource? MusicSource { get; private set; }
    public AudioSource? SoundSource { get; private set; }

    /// <summary>The manager, made from its template on first use.</summary>
    public static new AudioClipManager? Instance
    {
        get
        {
            RegisterTemplate();
            return SingletonMonoDontDestroy<AudioClipManager>.Instance;
        }
    }

    /// <summary>Registers the manager template: the entries of the packaged manifest. Runs before the first Instance.</summary>
    public static void RegisterTemplate()
    {
        if (Templates.Exists(TemplatePath)) return;
        Templates.Register(TemplatePath, () =>
        {
            var go = new GameObject(nameof(AudioClipManager));
            go.AddComponent<AudioClipManager>().audioClipData =
                AudioClipData.FromManifest(AudioManifest.Load(LoadResourceController.Source));
            return go;
        });
    }

    protected override void Awake()
    {
        // Clips are loaded into whatever device is installed when the manager first runs.
        var assets = LoadResourceController.Source;
        foreach (var entry in audioClipData)
            if (!entry.audioClip.IsValid && entry.file.Length > 0) entry.audioClip = Backend.LoadClip(assets, entry.file);

        MusicSource = MakeSource("MusicSource", AudioChannel.Music);
        SoundSource = MakeSource("SoundSource", AudioChannel.Sound);
        var sound = Prefs.GetFloat(KEY_VOLUME_SOUND, 1f);
        var music = Prefs.GetFloat(KEY_VOLUME_MUSIC, 1f);
        SetVolumeMusic(music);
        SetVolumeSound(sound);
    }

    private AudioSource MakeSource(string objectName, AudioChannel channel)
    {
        var child = new GameObject(objectName);
        child.transform.SetParent(transform, false);
        var source = child.AddComponent<AudioSource>();
        source.channel = channel;
        return source;
    }

    public AudioClipData? GetAudioClip(SoundName name)
    {
        if (cacheAudioClip.TryGetValue(name, out var cached)) return cached;
        var key = name.ToString();
        AudioClipData? found = null;
        foreach (var entry in audioClipData)
        {
            if (!NameMatches(entry.audioName, key)) continue;
            found = entry;
            break;
        }
        cacheAudioClip[name] = found;
        return found;
    }

    // "Button Click" answers ButtonClick: blanks in an entry's name do not count.
    private static bool NameMatches(string audioName, string key)
    {
        int j = 0;
        foreach (var c in audioName)
        {
            if (char.IsWhiteSpace(c)) continue;
            if (j >= key.Length || key[j] != c) return false;
            j++;
        }
        return j == key.Length;
    }

    public void PlaySound(SoundName name)
    {
        var entry = GetAudioClip(name);
        if (entry is null) return;
        if (entry.audioType == AudioClipKind.Music) PlayMusic(name);
        else PlaySFX(name);
    }

    public void PlayMusic(SoundName name)
    {
        var entry = GetAudioClip(name);
        // A silenced music source does not even start: raising the volume later waits for the next request.
        if (entry is null || MusicSource is null || MusicSource.volume == 0f) return;
        MusicSource.clip = entry.audioClip;
        MusicSource.loop = true;
        MusicSource.pitch = entry.pitch;
        MusicSource.Play();
    }

    public void PlaySFX(SoundName name)
    {
        var entry = GetAudioClip(name);
        if (entry is null || SoundSource is null || SoundSource.volume == 0f) return;
        SoundSource.PlayOneShot(entry.audioClip);
    }

    /// <summary>Stops every playing instance of the entry's clip (the old music when a scene starts).</summary>
    public void StopSound(SoundName name)
    {
        var entry = GetAudioClip(name);
        if (entry is not null && entry.audioClip.IsValid) Backend.Stop(entry.audioClip);
    }

    public void SetVolumeMusic(float v)
    {
        v = AudioVolume.Clamp01(v);
        if (MusicSource is not null) MusicSource.volume = v;
        Prefs.SetFloat(KEY_VOLUME_MUSIC, v);
        Prefs.Save();
    }

    public void SetVolumeSound(float v)
    {
        v = AudioVolume.Clamp01(v);
        if (SoundSource is not null) SoundSource.volume = v;
        Prefs.SetFloat(KEY_VOLUME_SOUND, v);
        Prefs.Save();
    }

    public float GetVolumeMusic() => Prefs.GetFloat(KEY_VOLUME_MUSIC, 1f);

    public float GetVolumeSFX() => Prefs.GetFloat(KEY_VOLUME_SOUND, 1f);

    // Channel-wide switches: they leave the sources' own volumes alone.
    public void SetActiveMusic(bool on)
    {
        if (MusicSource is not null) MusicSource.GlobalVolume = on ? 1f : 0f;
        Prefs.SetFloat(KEY_VOLUME_MUSIC, on ? 1f : 0f);
    }

    public void SetActiveSound(bool on)
    {
        if (SoundSource is not null) SoundSource.GlobalVolume = on ? 1f : 0f;
        Prefs.SetFloat(KEY_VOLUME_SOUND, on ? 1f : 0f);
    }

    public List<string> GetSoundNameList()
    {
        var names = new List<string>(audioClipData.Count);
        foreach (var entry in audioClipData) names.Add(entry.audioName);
        return names;
    }
}
