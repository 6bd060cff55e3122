using System.Text.Json;
using System.Text.Json.Serialization;
using Qorv.Engine.Audio;

namespace Qorv.AssetBaker.Sound;

/// <summary>A sound effect: voices mixed together.</summary>
public sealed class SoundRecipe
{
    public string Name { get; set; } = "";
    public AudioClipKind Kind { get; set; } = AudioClipKind.Sound;
    public float Volume { get; set; } = 1f;
    public int Seed { get; set; }
    public List<Voice> Voices { get; set; } = new();
}

/// <summary>One instrument line of a music loop: a voice played on the pattern's steps.</summary>
public sealed class TrackRecipe
{
    public Voice Voice { get; set; } = new();
    /// <summary>
    /// One string per bar, tokens separated by blanks, one token per step: a note ("C3"), "x" (the voice's
    /// own pitch, for drums), "-" (hold the previous note) or "." (rest). Bars repeat to fill the loop.
    /// </summary>
    public List<string> Bars { get; set; } = new();
}

/// <summary>A music loop from a step sequencer.</summary>
public sealed class MusicRecipe
{
    public string Name { get; set; } = "";
    public float Volume { get; set; } = 0.6f;
    public int Seed { get; set; }
    public int SampleRate { get; set; } = 22050;
    public float Bpm { get; set; } = 120;
    public int StepsPerBeat { get; set; } = 4;
    public int StepsPerBar { get; set; } = 16;
    public int LengthBars { get; set; } = 8;
    public List<TrackRecipe> Tracks { get; set; } = new();

    public double StepSeconds => 60.0 / (Bpm * StepsPerBeat);
    public int TotalSteps => StepsPerBar * LengthBars;
    public int TotalSamples => (int)Math.Round(TotalSteps * StepSeconds * SampleRate);
}

public sealed class SoundRecipeFile
{
    public int SampleRate { get; set; } = 44100;
    public List<SoundRecipe> Sounds { get; set; } = new();
    public List<MusicRecipe> Music { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public static SoundRecipeFile Load(string path) =>
        JsonSerializer.Deserialize<SoundRecipeFile>(File.ReadAllText(path), JsonOptions)
        ?? throw new InvalidDataException("empty sound recipe file");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "recipes", "sounds.json");
}
