using System.Text.Json;
using System.Text.Json.Serialization;
using Qorv.Engine.Assets;

namespace Qorv.Engine.Audio;

/// <summary>How a clip is played: music loops on the music stream, the others are one-shots.</summary>
public enum AudioClipKind { Music = 0, Sound = 1, UISound = 2 }

/// <summary>One packaged clip: the sound name it answers, its file (relative to the assets root) and defaults.</summary>
public sealed class AudioManifestEntry
{
    public string Name { get; set; } = "";
    public string File { get; set; } = "";
    public AudioClipKind Kind { get; set; } = AudioClipKind.Sound;
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public float DurationSeconds { get; set; }
}

/// <summary>The list of packaged clips, "Audio/audio_manifest.json".</summary>
public sealed class AudioManifest
{
    public const string DefaultPath = "Audio/audio_manifest.json";

    public List<AudioManifestEntry> Clips { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static AudioManifest Parse(string json) =>
        JsonSerializer.Deserialize<AudioManifest>(json, JsonOptions) ?? new AudioManifest();

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>The packaged manifest, or an empty one when the file is missing.</summary>
    public static AudioManifest Load(IAssetSource assets, string path = DefaultPath) =>
        assets.ReadText(path) is { } json ? Parse(json) : new AudioManifest();

    /// <summary>The entry answering a sound name, or null.</summary>
    public AudioManifestEntry? Find(string name)
    {
        foreach (var clip in Clips)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        return null;
    }
}
