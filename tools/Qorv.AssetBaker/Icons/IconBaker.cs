/*
 * Turns a sprite recipe and an icon set into atlas PNG pages, a JSON manifest and a credits text,
 * all in one output folder. Bake runs Validate first and stops with every problem in one
 * exception; otherwise it paints the sprites, packs the bitmaps, composes and encodes the pages,
 * and writes the two text files last. The sprite index ties the steps together: recipe.Sprites,
 * the painted bitmaps and PackedRect.Index share one numbering, so reordering one of them alone
 * would give sprites the wrong picture or name.
 */
using System.Text;
using System.Text.RegularExpressions;
using Qorv.Engine.Atlas;
using SkiaSharp;

namespace Qorv.AssetBaker.Icons;

/// <summary>Bakes the sprite recipe into atlas pages, the manifest and the icon credits.</summary>
internal static partial class IconBaker
{
    public const string ManifestFile = "atlas.json";
    public const string CreditsFile = "CREDITS-game-icons.txt";

    public static string PageFile(int page) => $"atlas_{page}.png";

    /// <summary>Checks the recipe before anything is drawn; returns every problem found.</summary>
    public static List<string> Validate(SpriteRecipeFile recipe, IconSet? icons)
    {
        var problems = new List<string>();
        // Names and aliases share one case-sensitive set, so an alias may repeat neither a sprite
        // name nor another alias, whichever comes first in the recipe.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in recipe.Sprites)
        {
            if (!SnakeCase().IsMatch(s.Name)) problems.Add($"'{s.Name}': sprite names are lower snake case");
            if (!names.Add(s.Name)) problems.Add($"'{s.Name}': duplicate sprite name");
            foreach (var alias in s.Aliases ?? new List<string>())
                if (!names.Add(alias)) problems.Add($"'{s.Name}': alias '{alias}' is already taken");
            // A null icon set skips only the membership test; a sprite of kind icon must still
            // name an icon.
            if (s.Kind == "icon" && (s.Icon is null || (icons is not null && !icons.Contains(s.Icon))))
                problems.Add($"'{s.Name}': icon '{s.Icon}' is not in the icon set");
            // At size 128 an inset of 63 leaves 2 pixels in the middle and passes, while 64 leaves
            // none and is reported. Zero means no nine-slice.
            if (s.NineSlice * 2 >= s.Size && s.NineSlice > 0) problems.Add($"'{s.Name}': nine-slice inset too large");
            if (s.Borders is { } b && (b.Length != 4 || b[0] + b[2] >= s.Size || b[1] + b[3] >= s.Size || b.Any(v => v < 0)))
                problems.Add($"'{s.Name}': borders need four insets that leave a middle");
        }
        return problems;
    }

    public static AtlasManifest Bake(SpriteRecipeFile recipe, IconSet icons, string outDir, string? licenceInfo = null)
    {
        var problems = Validate(recipe, icons);
        if (problems.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, problems));

        var painter = new SpritePainter(icons, recipe.Palette);
        // ToList forces the painting here, once per sprite and in recipe order, which puts each
        // bitmap at its sprite's index.
        var bitmaps = recipe.Sprites.Select(painter.Paint).ToList();
        try
        {
            // Packing throws when a sprite does not fit a page, and it runs before the output
            // folder is created, so that failure writes nothing.
            var (rects, heights) = AtlasPacker.Pack(bitmaps.Select(b => (b.Width, b.Height)).ToList(), recipe.PageSize, recipe.Padding);
            Directory.CreateDirectory(outDir);
            var manifest = new AtlasManifest { Padding = recipe.Padding };
            for (var p = 0; p < heights.Count; p++)
            {
                using var page = new SKBitmap(new SKImageInfo(recipe.PageSize, heights[p], SKColorType.Rgba8888, SKAlphaType.Premul));
                // The inner scope closes the canvas before the page is encoded, so the drawing has
                // reached the bitmap by then.
                using (var canvas = new SKCanvas(page))
                {
                    canvas.Clear(SKColors.Transparent);
                    foreach (var r in rects.Where(r => r.Page == p))
                        canvas.DrawBitmap(bitmaps[r.Index], r.X, r.Y, SKSamplingOptions.Default, null);
                }
                using var data = page.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(outDir, PageFile(p)), data.ToArray());
                // The manifest path carries a Graphics/ prefix, while the PNG itself goes straight
                // into outDir.
                manifest.Pages.Add(new AtlasPageInfo { File = "Graphics/" + PageFile(p), Width = recipe.PageSize, Height = heights[p] });
            }
            // Pack returns the rectangles sorted by index, so the manifest lists sprites in recipe
            // order and not in packing order.
            foreach (var r in rects)
            {
                var s = recipe.Sprites[r.Index];
                // A pivot that does not have exactly two values becomes the centre (0.5, 0.5). An
                // empty alias list is stored as null.
                manifest.Sprites.Add(new AtlasSpriteInfo
                {
                    Name = s.Name,
                    Aliases = s.Aliases is { Count: > 0 } ? s.Aliases : null,
                    Page = r.Page, X = r.X, Y = r.Y, W = r.W, H = r.H,
                    PivotX = s.Pivot is { Length: 2 } ? s.Pivot[0] : 0.5f,
                    PivotY = s.Pivot is { Length: 2 } ? s.Pivot[1] : 0.5f,
                    Borders = s.SliceBorders(),
                    Source = s.Icon is null ? null : $"{icons.Prefix}:{s.Icon}",
                });
            }
            File.WriteAllText(Path.Combine(outDir, ManifestFile), manifest.ToJson());
            File.WriteAllText(Path.Combine(outDir, CreditsFile), Credits(recipe, licenceInfo));
            return manifest;
        }
        finally
        {
            foreach (var b in bitmaps) b.Dispose();
        }
    }

    private static string Credits(SpriteRecipeFile recipe, string? licenceInfo)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Icons in atlas_*.png are drawn from the Game Icons set (https://game-icons.net),");
        sb.AppendLine("taken from the npm package @iconify-json/game-icons, and are licensed under");
        sb.AppendLine("Creative Commons Attribution 3.0 Unported (CC BY 3.0): https://creativecommons.org/licenses/by/3.0/");
        sb.AppendLine();
        sb.AppendLine("Icon authors (game-icons.net contributors): Lorc, Delapouite, John Colburn, Felbrigg,");
        sb.AppendLine("John Redman, Carl Olsen, Sbed, PriorBlue, Willdabeast, Viscious Speed, Lord Berandas,");
        sb.AppendLine("Irongamer, HeavenlyDog, Lucas, Faithtoken, Skoll, Andy Meneely, Cathelineau, Kier Heyl,");
        sb.AppendLine("Aussiesim, Sparker, Zeromancer, Rihlsul, Quoting, Guard13007, DarkZaitzev, SpencerDub,");
        sb.AppendLine("GeneralAce135, Zajkonur, Catsu, Starseeker, Pepijn Poolman, Pierre Leducq, Caro Asercion.");
        sb.AppendLine();
        sb.AppendLine("Changes: the icons were recoloured with gradients, outlined, shadowed, placed on");
        sb.AppendLine("background plates and rasterised into sprite atlases. Frames, panels, buttons and the");
        sb.AppendLine("other UI surfaces are our own drawing.");
        // Without licence information the whole section is left out, heading included.
        if (licenceInfo is not null)
        {
            sb.AppendLine();
            sb.AppendLine("Icon set information as shipped with the package:");
            sb.AppendLine(licenceInfo.TrimEnd());
        }
        sb.AppendLine();
        sb.AppendLine("Icons used (sprite <- icon):");
        // The test is on Icon and not on Kind, matching the rule that sets Source in the manifest.
        foreach (var s in recipe.Sprites.Where(s => s.Icon is not null))
            sb.AppendLine($"  {s.Name} <- {s.Icon}");
        return sb.ToString();
    }

    /// <summary>
    /// Accepts "fire" and "fire_2"; rejects "Fire", "2fire", "fire_" and "fire__2", since each
    /// underscore must be followed by a letter or digit.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();
}
