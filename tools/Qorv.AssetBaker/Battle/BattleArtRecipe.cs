using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorv.AssetBaker.Battle;

/// <summary>
/// One filled shape of a sprite, in the sprite's pixels (y down). Kinds: ellipse, rect (rounded by
/// <see cref="C"/>), poly (<see cref="P"/> as x,y pairs), star (<see cref="N"/> points, inner ratio
/// <see cref="C"/>), icon (<see cref="I"/> fitted into the box), eyes (<see cref="N"/> eyes across the box),
/// glow (a soft radial light, no outline), ring (a band of width <see cref="C"/>), line (<see cref="P"/> as a
/// stroked polyline of width <see cref="C"/>).
/// </summary>
internal sealed class ShapeRecipe
{
    public string K { get; set; } = "ellipse";
    /// <summary>Box: x, y, width, height.</summary>
    public float[] B { get; set; } = { 0, 0, 10, 10 };
    /// <summary>Fill: one colour, or two for top-to-bottom (radial for glows).</summary>
    public List<string> F { get; set; } = new();
    /// <summary>Dark outline around the shape (the house style); off for details and glows.</summary>
    public bool O { get; set; } = true;
    /// <summary>Outline width in pixels (on each side).</summary>
    public float Ow { get; set; } = 3f;
    /// <summary>Soft highlight in the upper left.</summary>
    public bool H { get; set; }
    /// <summary>Degrees clockwise about the box centre.</summary>
    public float R { get; set; }
    public string? I { get; set; }
    public float[]? P { get; set; }
    public int N { get; set; }
    public float C { get; set; }
    public float A { get; set; } = 1f;
    /// <summary>Mirror the shape left to right (icons facing the other way).</summary>
    public bool Flip { get; set; }
    /// <summary>Angry brows over eyes.</summary>
    public bool Angry { get; set; }
}

/// <summary>A sprite drawn from shapes. Pivot is 0..1 with y up, as in the atlas manifest.</summary>
internal sealed class SpriteDef
{
    public string Name { get; set; } = "";
    public int W { get; set; } = 64;
    public int H { get; set; } = 64;
    public float[] Pivot { get; set; } = { 0.5f, 0.5f };
    public List<ShapeRecipe> Shapes { get; set; } = new();
    /// <summary>Bake a white silhouette beside it for the hit flash.</summary>
    public bool Silhouette { get; set; }
    /// <summary>Paints the shapes this much bigger (the box and pivot stay as authored), for things that must read larger.</summary>
    public float Zoom { get; set; } = 1f;
}

/// <summary>A part of a rig: its sprite (drawn here or shared by name), where its pivot sits (pixels, y up) and its parent.</summary>
internal sealed class PartDef
{
    public string Part { get; set; } = "";
    public SpriteDef? Draw { get; set; }
    public string? Sprite { get; set; }
    public float[] At { get; set; } = { 0, 0 };
    public string? Parent { get; set; }
    public float R { get; set; }
    public float[]? Scale { get; set; }
}

internal sealed class RigDef
{
    public string Name { get; set; } = "";
    public string Clips { get; set; } = "";
    /// <summary>Group on the contact sheet.</summary>
    public string Group { get; set; } = "";
    public List<PartDef> Parts { get; set; } = new();
}

/// <summary>A hero, drawn by the biped builder from a few colours and a headgear.</summary>
internal sealed class HeroDef
{
    public string Name { get; set; } = "";
    public string Skin { get; set; } = "$skin";
    public List<string> Outfit { get; set; } = new();
    public List<string> Trim { get; set; } = new();
    public List<string> Hair { get; set; } = new();
    public List<string> Boots { get; set; } = new();
    /// <summary>Headgear shapes in a 72x60 box over the head (head centre at 36,38).</summary>
    public List<ShapeRecipe> Hat { get; set; } = new();
    public string Group { get; set; } = "heroes";
}

internal sealed class BattleArtRecipe
{
    public int PageSize { get; set; } = 2048;
    public int Padding { get; set; } = 2;
    public float PixelsPerUnit { get; set; } = 100f;
    public Dictionary<string, string> Palette { get; set; } = new();
    public List<HeroDef> Heroes { get; set; } = new();
    public List<RigDef> Rigs { get; set; } = new();
    /// <summary>Sprites outside rigs: bullets, tiles, decorations, particles.</summary>
    public List<SpriteDef> Sprites { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static BattleArtRecipe Load(string path) =>
        JsonSerializer.Deserialize<BattleArtRecipe>(File.ReadAllText(path), JsonOptions)
        ?? throw new InvalidDataException("empty battle art recipe");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "recipes", "battle_art.json");
    public static string AnimationsPath => Path.Combine(AppContext.BaseDirectory, "recipes", "battle_animations.json");
    public static string EffectsPath => Path.Combine(AppContext.BaseDirectory, "recipes", "battle_effects.json");
}
