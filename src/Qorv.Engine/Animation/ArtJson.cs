using System.Text.Json;
using System.Text.Json.Serialization;
using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;

namespace Qorv.Engine.Animation;

/// <summary>How the baked battle-art files (rigs, effects) are written and read.</summary>
public static class ArtJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    /// <summary>Reads and builds one art file; a missing or unreadable file is logged and gives <paramref name="empty"/>.</summary>
    public static T Load<T>(IAssetSource assets, string path, Func<string, T> build, T empty, string what)
    {
        var json = assets.ReadText(path);
        if (json is null)
        {
            Log.Error($"{what} missing: {path}");
            return empty;
        }
        try { return build(json); }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // The game goes on without this art; the log keeps where the reader stopped.
            Log.Error($"{what} unreadable: {path}: {e}");
            return empty;
        }
    }
}
