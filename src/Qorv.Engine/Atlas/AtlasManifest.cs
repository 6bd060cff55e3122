using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorv.Engine.Atlas;

/// <summary>One atlas page image, relative to the assets root.</summary>
public sealed class AtlasPageInfo
{
    public string File { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
}

/// <summary>Nine-slice insets in pixels of the sprite's own rectangle.</summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    [JsonIgnore]
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>Where one sprite sits in the atlas. Pivot is 0..1 of the sprite size, (0.5, 0.5) the centre.</summary>
public sealed class AtlasSpriteInfo
{
    public string Name { get; set; } = "";
    /// <summary>Other names the sprite answers, such as the lookup keys of the item tables.</summary>
    public List<string>? Aliases { get; set; }
    public int Page { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
    public int W { get; set; }
    public int H { get; set; }
    public float PivotX { get; set; } = 0.5f;
    public float PivotY { get; set; } = 0.5f;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public NineSlice? Borders { get; set; }
    /// <summary>The source icon it was drawn from, kept for credits.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Source { get; set; }
}

/// <summary>The baked atlas description, "Graphics/atlas.json".</summary>
public sealed class AtlasManifest
{
    public const string DefaultPath = "Graphics/atlas.json";

    public int Padding { get; set; }
    public List<AtlasPageInfo> Pages { get; set; } = new();
    public List<AtlasSpriteInfo> Sprites { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    public static AtlasManifest Parse(string json) =>
        JsonSerializer.Deserialize<AtlasManifest>(json, JsonOptions) ?? new AtlasManifest();

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
