using System.Text.Json;
using Qorv.Engine.Atlas;
using System.Text.Json.Serialization;

namespace Qorv.AssetBaker.Icons;

/// <summary>A background plate behind an icon.</summary>
internal sealed class PlateRecipe
{
    /// <summary>circle, rounded, hexagon, diamond.</summary>
    public string Shape { get; set; } = "circle";
    public List<string> Fill { get; set; } = new();
    public string? Stroke { get; set; }
    public float StrokeWidth { get; set; } = 4;
}

/// <summary>One sprite of the atlas as authored in the recipe file.</summary>
internal sealed class SpriteRecipe
{
    public string Name { get; set; } = "";
    public List<string>? Aliases { get; set; }
    /// <summary>icon (an icon of the set, tinted and outlined), frame (rarity border ring), panel (filled plate).</summary>
    public string Kind { get; set; } = "icon";
    public string? Icon { get; set; }
    public int Size { get; set; } = 128;
    /// <summary>One colour, or two for a top-to-bottom gradient.</summary>
    public List<string> Fill { get; set; } = new();
    public string? Outline { get; set; }
    public float OutlineWidth { get; set; }
    public PlateRecipe? Background { get; set; }
    /// <summary>Share of the sprite's size the icon's longer side takes.</summary>
    public float? IconScale { get; set; }
    public float[]? Pivot { get; set; }
    /// <summary>Nine-slice inset on every side, for frames and panels.</summary>
    public int NineSlice { get; set; }
    /// <summary>Corner studs on a frame (higher rarities).</summary>
    public bool Studs { get; set; }
    /// <summary>Nine-slice insets left, top, right, bottom, where they differ per side (overrides <see cref="NineSlice"/>).</summary>
    public int[]? Borders { get; set; }

    // UI surfaces (kind surface): a rounded rect with its corner radius, room around it for a drop
    // shadow (left, top, right, bottom), a lit top edge, a sunken look, and a button's darker lip
    // under the face, which a pressed face moves down onto by Travel.
    public float Radius { get; set; }
    public float[]? Margin { get; set; }
    public bool Shadow { get; set; }
    public string? Edge { get; set; }
    public bool Sunken { get; set; }
    public float Lip { get; set; }
    public string? LipColor { get; set; }
    public float Travel { get; set; }
    /// <summary>Darkening towards the corners of a background (kind gradient), 0..1.</summary>
    public float Vignette { get; set; }

    public NineSlice? SliceBorders() =>
        Borders is { Length: 4 } b ? new NineSlice(b[0], b[1], b[2], b[3])
        : NineSlice > 0 ? new NineSlice(NineSlice, NineSlice, NineSlice, NineSlice) : null;
}

internal sealed class SpriteRecipeFile
{
    public int PageSize { get; set; } = 2048;
    public int Padding { get; set; } = 2;
    public Dictionary<string, string> Palette { get; set; } = new();
    public List<SpriteRecipe> Sprites { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static SpriteRecipeFile Load(string path) =>
        JsonSerializer.Deserialize<SpriteRecipeFile>(File.ReadAllText(path), JsonOptions)
        ?? throw new InvalidDataException("empty sprite recipe file");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "recipes", "sprites.json");
}
