using System.Text.Json;

namespace Qorv.Engine.Particles;

/// <summary>A burst of particles at a time after the emitter started.</summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; }
}

/// <summary>
/// How one emitter behaves, as authored beside the battle atlas. Ranges are [min, max]; angles are
/// degrees counter-clockwise from +x, turned with the emitter's object; distances are world units.
/// </summary>
public sealed class ParticleSettings
{
    public string Sprite { get; set; } = "";
    public int MaxParticles { get; set; } = 32;
    /// <summary>Seconds the emitter emits; a looping emitter starts over after it.</summary>
    public float Duration { get; set; } = 0.5f;
    public bool Loop { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>Particles per world unit the emitter moves while emitting (trails).</summary>
    public float RatePerDistance { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();
    public float[] Lifetime { get; set; } = { 0.3f, 0.5f };
    public float[] Speed { get; set; } = { 1f, 2f };
    public float Angle { get; set; } = 90f;
    /// <summary>Full width of the emission cone; 360 throws all round.</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start anywhere inside this circle around the emitter.</summary>
    public float Radius { get; set; }
    /// <summary>Downward acceleration (negative rises).</summary>
    public float Gravity { get; set; }
    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Start size in world units (the sprite's longer side).</summary>
    public float[] Size { get; set; } = { 0.2f, 0.3f };
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSize { get; set; } = 1f;
    public float[] Spin { get; set; } = { 0f, 0f };
    /// <summary>Colours over life, spread evenly from birth to death (one to four, #RRGGBB or #RRGGBBAA).</summary>
    public List<string> Colors { get; set; } = new() { "#FFFFFF" };
    /// <summary>Particles turn to face where they fly (sparks, streaks).</summary>
    public bool AlignToVelocity { get; set; }
    /// <summary>Stretch along the flight direction, for streaks.</summary>
    public float Stretch { get; set; } = 1f;
    public int SortingOrder { get; set; }
    /// <summary>Adds light instead of covering (glows of crystals, level-ups and heals).</summary>
    public bool Additive { get; set; }
}

/// <summary>A named effect: its emitters, drawn in order.</summary>
public sealed class EffectDefinition
{
    public string Name { get; set; } = "";
    public List<ParticleSettings> Emitters { get; set; } = new();
}

/// <summary>The effect file beside the battle atlas.</summary>
public sealed class EffectLibraryData
{
    public const string DefaultPath = "Graphics/battle_effects.json";

    public List<EffectDefinition> Effects { get; set; } = new();

    public static EffectLibraryData Parse(string json) =>
        JsonSerializer.Deserialize<EffectLibraryData>(json, Qorv.Engine.Animation.ArtJson.Options) ?? new EffectLibraryData();
}
