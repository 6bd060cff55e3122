/*
 * Command line entry that picks one of three bake commands by the first argument and the number of
 * arguments. Each command loads its inputs and passes them to its baker, and Main turns the
 * outcome into an exit code and a console message. For icons, ReadLicence also gathers the icon
 * package's licence details, which end up in the credits text.
 */
using System.Text.Json;
using Qorv.AssetBaker.Icons;
using Qorv.AssetBaker.Sound;

namespace Qorv.AssetBaker;

public static class Program
{
    private const string Usage =
        "usage:\n" +
        "  Qorv.AssetBaker icons <icons.json> <out-dir> [sprites.json]\n" +
        "  Qorv.AssetBaker sounds <out-dir> [sounds.json]\n" +
        "  Qorv.AssetBaker battle-art <icons.json> <out-dir> [--sheet contact-sheet.png]";

    /// <summary>
    /// Returns 0 on success, 1 when a bake fails and 2 for wrong usage; battle-art returns whatever
    /// its own Run reports.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            // With no arguments this is null, which falls to the usage text, as does a known
            // command with the wrong number of arguments.
            switch (args.FirstOrDefault())
            {
                case "icons" when args.Length is 3 or 4:
                {
                    var recipe = SpriteRecipeFile.Load(args.Length == 4 ? args[3] : SpriteRecipeFile.DefaultPath);
                    var icons = IconSet.Load(args[1]);
                    // ReadLicence runs before Bake starts, so an unreadable info.json stops the
                    // command before any output is written.
                    var manifest = IconBaker.Bake(recipe, icons, args[2], ReadLicence(args[1]));
                    Console.WriteLine($"baked {manifest.Sprites.Count} sprites on {manifest.Pages.Count} page(s) into {args[2]}");
                    return 0;
                }
                case "sounds" when args.Length is 2 or 3:
                {
                    var recipes = SoundRecipeFile.Load(args.Length == 3 ? args[2] : SoundRecipeFile.DefaultPath);
                    var manifest = SoundBaker.Bake(recipes, args[1]);
                    Console.WriteLine($"baked {manifest.Clips.Count} clips into {args[1]}");
                    return 0;
                }
                case "battle-art" when args.Length is 3 or 5:
                    return Battle.BattleArtCommand.Run(args[1], args[2], args.Length == 5 && args[3] == "--sheet" ? args[4] : null);
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or KeyNotFoundException or FormatException or UnauthorizedAccessException)
        {
            // Only the listed file, format and lookup errors become a short message; others escape
            // with their stack trace. KeyNotFoundException covers both an unknown icon and a
            // missing required JSON property.
            Console.Error.WriteLine("bake failed: " + e.Message);
            return 1;
        }
    }

    // The icon package ships its author and licence in info.json next to icons.json.
    private static string? ReadLicence(string iconsJson)
    {
        // GetFullPath is needed because a bare "icons.json" has no folder part of its own.
        var folder = Path.GetDirectoryName(Path.GetFullPath(iconsJson)) ?? ".";
        var info = Path.Combine(folder, "info.json");
        // Null makes the credits leave out the package section.
        if (!File.Exists(info)) return null;
        var version = "";
        var package = Path.Combine(folder, "package.json");
        // package.json is optional and supplies only the version, which otherwise stays blank.
        if (File.Exists(package))
        {
            using var pkg = JsonDocument.Parse(File.ReadAllText(package));
            if (pkg.RootElement.TryGetProperty("version", out var v)) version = v.GetString() ?? "";
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(info));
        var root = doc.RootElement;
        // A missing object, key or null value gives an empty string, so incomplete information
        // still yields the full block.
        string Field(string obj, string key) =>
            root.TryGetProperty(obj, out var o) && o.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        return $"  name: {(root.TryGetProperty("name", out var n) ? n.GetString() : "")}\n" +
               $"  package version: {version}\n" +
               $"  author: {Field("author", "name")} ({Field("author", "url")})\n" +
               $"  licence: {Field("license", "title")} ({Field("license", "url")})";
    }
}
