using Qorv.Engine.Audio;

namespace Qorv.App;

/// <summary>One clip entry of the audio manager: which clip answers a sound name and how it is played.</summary>
public sealed class AudioClipData
{
    public AudioClipHandle audioClip;
    /// <summary>Packaged WAV path; the clip is loaded from it when the manager first runs.</summary>
    public string file = "";
    public string audioName = "";
    public AudioClipKind audioType = AudioClipKind.Sound;
    public float volume = 1f;
    public float pitch = 1f;

    /// <summary>The entries of the packaged manifest, in its order.</summary>
    public static List<AudioClipData> FromManifest(AudioManifest manifest)
    {
        var list = new List<AudioClipData>(manifest.Clips.Count);
        foreach (var clip in manifest.Clips)
            list.Add(new AudioClipData
            {
                file = clip.File, audioName = clip.Name, audioType = clip.Kind, volume = clip.Volume, pitch = clip.Pitch,
            });
        return list;
    }
}
