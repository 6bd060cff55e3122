/*
 * Turns a battle art recipe into the files the game loads: atlas pages with their manifest, a rig
 * file, an effect file and a credits text. Bake validates the whole input first, then paints every
 * sprite into memory, packs and writes the pages, and writes the data files beside them. The
 * painted bitmaps are shared by the atlas and the optional contact sheet and are released only
 * when both are done. The contact sheet poses each rig with the same rig data that was just
 * written, so it shows what the bake produced.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Qorv.AssetBaker.Icons;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Particles;
using SkiaSharp;

namespace Qorv.AssetBaker.Battle;

/// <summary>
/// Bakes the battle's art: every rig part and loose sprite painted from the recipe, white silhouettes
/// beside the parts, packed into the battle atlas; the rig file (parts in world units plus the
/// authored clip sets and animator set-ups) and the effect file beside it; optionally a contact sheet.
/// </summary>
internal static partial class BattleArtBaker
{
    public const string ManifestFile = "battle_atlas.json";
    public const string RigsFile = "battle_rigs.json";
    public const string EffectsFile = "battle_effects.json";
    public const string CreditsFile = "CREDITS-battle-art.txt";

    /// <summary>
    /// Page numbers start at 0. The name is used both for the file on disk and, behind a folder
    /// prefix, in the manifest, so the two agree.
    /// </summary>
    public static string PageFile(int page) => $"battle_atlas_{page}.png";

    public sealed record Result(AtlasManifest Manifest, RigLibraryData Rigs, int RigCount);

    /// <summary>Rigs of the recipe with the heroes expanded.</summary>
    public static List<RigDef> AllRigs(BattleArtRecipe recipe) => recipe.Heroes.Select(HeroBuilder.Build).Concat(recipe.Rigs).ToList();

    /// <summary>Every sprite to paint, in recipe order: rig parts first, then loose sprites.</summary>
    public static List<SpriteDef> AllSprites(IEnumerable<RigDef> rigs, BattleArtRecipe recipe) =>
        rigs.SelectMany(r => r.Parts).Select(p => p.Draw).OfType<SpriteDef>().Concat(recipe.Sprites).ToList();

    /// <summary>
    /// Collects every problem instead of stopping at the first, so one run shows all there is to
    /// correct. With icons null, an icon shape is only checked for having a name, not for the name
    /// being in the set.
    /// </summary>
    public static List<string> Validate(BattleArtRecipe recipe, RigLibraryData animations, EffectLibraryData effects, IconSet? icons)
    {
        var problems = new List<string>();
        var rigs = AllRigs(recipe);
        var sprites = AllSprites(rigs, recipe);
        // Holds sprite and silhouette names together, since both share the atlas. It must be
        // complete before the rigs and effects below are checked, as their sprite references are
        // looked up in it.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            if (!SnakeCase().IsMatch(s.Name)) problems.Add($"'{s.Name}': sprite names are lower snake case");
            if (!names.Add(s.Name)) problems.Add($"'{s.Name}': duplicate sprite name");
            // Add both tests and reserves the silhouette's name. If a later sprite uses that name,
            // it is reported as a duplicate by the line above.
            if (s.Silhouette && !names.Add(s.Name + RigRenderer.FillSuffix)) problems.Add($"'{s.Name}': its silhouette name is taken");
            foreach (var shape in s.Shapes)
                if (shape.K == "icon" && (shape.I is null || (icons is not null && !icons.Contains(shape.I))))
                    problems.Add($"'{s.Name}': icon '{shape.I}' is not in the icon set");
        }
        var rigNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rigs)
        {
            if (!rigNames.Add(r.Name)) problems.Add($"rig '{r.Name}': duplicate rig name");
            if (!animations.ClipSets.ContainsKey(r.Clips)) problems.Add($"rig '{r.Name}': no clip set '{r.Clips}'");
            // Filled while walking the parts, so it knows only the earlier ones. A parent listed
            // later, or a part naming itself, is therefore reported; posing works through parts in
            // list order and needs the parent's result first.
            var parts = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in r.Parts)
            {
                // The two null tests are equal when both values are given or both are missing, and
                // either case is an error. Later code relies on this when it takes Sprite, or else
                // the drawing's name.
                if ((p.Draw is null) == (p.Sprite is null)) problems.Add($"rig '{r.Name}' part '{p.Part}': give either a drawing or a sprite name");
                if (p.Sprite is not null && !names.Contains(p.Sprite)) problems.Add($"rig '{r.Name}' part '{p.Part}': no sprite '{p.Sprite}'");
                if (p.Parent is not null && !parts.Contains(p.Parent)) problems.Add($"rig '{r.Name}' part '{p.Part}': parent '{p.Parent}' must come first");
                if (!parts.Add(p.Part)) problems.Add($"rig '{r.Name}': duplicate part '{p.Part}'");
            }
        }
        foreach (var e in effects.Effects)
            foreach (var em in e.Emitters)
                if (!names.Contains(em.Sprite)) problems.Add($"effect '{e.Name}': no sprite '{em.Sprite}'");
        // A state with an empty clip name is allowed. Any other name need only exist in some clip
        // set, because a controller is not tied to one set here.
        foreach (var c in animations.Controllers)
            foreach (var st in c.States)
                if (st.Clip.Length > 0 && !animations.ClipSets.Values.Any(set => set.Any(clip => clip.Name == st.Clip)))
                    problems.Add($"animator '{c.Name}' state '{st.Name}': no clip '{st.Clip}' in any clip set");
        return problems;
    }

    /// <summary>
    /// Nothing is painted or written until validation passes; on failure the exception carries all
    /// problems, one per line. The sheet is drawn only when a path is given.
    /// </summary>
    public static Result Bake(BattleArtRecipe recipe, RigLibraryData animations, EffectLibraryData effects, IconSet icons,
        string outDir, string? sheetPath = null)
    {
        var problems = Validate(recipe, animations, effects, icons);
        if (problems.Count > 0) throw new InvalidDataException(string.Join(Environment.NewLine, problems));

        var painter = new ShapePainter(icons, recipe.Palette);
        var rigs = AllRigs(recipe);
        var defs = AllSprites(rigs, recipe);
        // The order matters: the packer's rectangles refer to sprites by their index in this list.
        // It is created outside the try so that the finally block can release whatever was painted
        // before a failure.
        var entries = new List<(string Name, SpriteDef Def, SKBitmap Bitmap)>();
        try
        {
            foreach (var d in defs)
            {
                var bitmap = painter.Paint(d);
                entries.Add((d.Name, d, bitmap));
                // The silhouette is made from the finished bitmap and keeps the same definition,
                // so both share size source and pivot and can be laid over each other.
                if (d.Silhouette) entries.Add((d.Name + RigRenderer.FillSuffix, d, ShapePainter.Silhouette(bitmap)));
            }
            // Must come before the other writes, because it creates the output folder.
            var manifest = WriteAtlas(recipe, entries, outDir);
            var rigData = new RigLibraryData
            {
                PixelsPerUnit = recipe.PixelsPerUnit,
                Rigs = rigs.Select(r => ToDefinition(r, recipe.PixelsPerUnit)).ToList(),
                ClipSets = animations.ClipSets,
                Controllers = animations.Controllers,
            };
            File.WriteAllText(Path.Combine(outDir, RigsFile), rigData.ToJson());
            File.WriteAllText(Path.Combine(outDir, EffectsFile),
                System.Text.Json.JsonSerializer.Serialize(effects, ArtJson.Options));
            File.WriteAllText(Path.Combine(outDir, CreditsFile), Credits(defs));
            // Has to run inside the try, while the bitmaps are still alive. Building the
            // dictionary would throw on a repeated name, which validation has ruled out.
            if (sheetPath is not null)
                ContactSheet.Write(sheetPath, rigs, new RigLibrary(rigData), entries.ToDictionary(e => e.Name, e => (e.Def, e.Bitmap)),
                    recipe.Sprites, recipe.PixelsPerUnit, painter.Ink);
            return new Result(manifest, rigData, rigs.Count);
        }
        finally
        {
            foreach (var e in entries) e.Bitmap.Dispose();
        }
    }

    private static AtlasManifest WriteAtlas(BattleArtRecipe recipe, List<(string Name, SpriteDef Def, SKBitmap Bitmap)> entries, string outDir)
    {
        // Only sizes go in, in list order; each rectangle that comes back carries its sprite's
        // index and page, and heights has one entry per page.
        var (rects, heights) = AtlasPacker.Pack(entries.Select(e => (e.Bitmap.Width, e.Bitmap.Height)).ToList(), recipe.PageSize, recipe.Padding);
        Directory.CreateDirectory(outDir);
        var manifest = new AtlasManifest { Padding = recipe.Padding };
        for (var p = 0; p < heights.Count; p++)
        {
            // Pages share the recipe's width, but each is only as tall as the packer reports for
            // it.
            using var page = new SKBitmap(new SKImageInfo(recipe.PageSize, heights[p], SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(page))
            {
                canvas.Clear(SKColors.Transparent);
                foreach (var r in rects.Where(r => r.Page == p))
                {
                    var bitmap = entries[r.Index].Bitmap;
                    canvas.DrawBitmap(bitmap, r.X, r.Y, SKSamplingOptions.Default, null);
                    // Only half the padding is filled because the neighbour across the gap fills
                    // the other half. A padding of 4 gives each sprite 2 pixels; an odd 5 also
                    // gives 2, leaving one clear pixel between them.
                    Extrude(canvas, bitmap, r.X, r.Y, recipe.Padding / 2);
                }
            }
            using var data = page.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, PageFile(p)), data.ToArray());
            // The manifest path has a Graphics/ prefix although the page is written straight into
            // the output folder; the prefix is the page's place as the manifest's reader sees it.
            manifest.Pages.Add(new AtlasPageInfo { File = "Graphics/" + PageFile(p), Width = recipe.PageSize, Height = heights[p] });
        }
        foreach (var r in rects)
        {
            var (name, def, _) = entries[r.Index];
            // The rectangle gives the place, the entry behind its index the name and pivot. A
            // pivot that does not have exactly two numbers becomes the centre, 0.5 and 0.5.
            manifest.Sprites.Add(new AtlasSpriteInfo
            {
                Name = name, Page = r.Page, X = r.X, Y = r.Y, W = r.W, H = r.H,
                PivotX = def.Pivot.Length == 2 ? def.Pivot[0] : 0.5f,
                PivotY = def.Pivot.Length == 2 ? def.Pivot[1] : 0.5f,
            });
        }
        File.WriteAllText(Path.Combine(outDir, ManifestFile), manifest.ToJson());
        return manifest;
    }

    // A filtered draw samples half a texel past a sprite's edge: with clear padding there, tiles that meet show a dark
    // seam. Each sprite's edge pixels are repeated into its half of the padding (clear edges stay clear).
    private static void Extrude(SKCanvas canvas, SKBitmap bitmap, int x, int y, int by)
    {
        int w = bitmap.Width, h = bitmap.Height;
        using var image = SKImage.FromBitmap(bitmap);
        void Copy(SKRect from, SKRect to) => canvas.DrawImage(image, from, to, SKSamplingOptions.Default, null);
        for (var i = 1; i <= by; i++)
        {
            // Each pass adds one ring, i pixels out. For a sprite at x = 10 with width 20, the
            // first pass fills column 9 from its left edge and the next call column 30 from its
            // right edge.
            Copy(new SKRect(0, 0, 1, h), new SKRect(x - i, y, x - i + 1, y + h));
            Copy(new SKRect(w - 1, 0, w, h), new SKRect(x + w + i - 1, y, x + w + i, y + h));
            Copy(new SKRect(0, 0, w, 1), new SKRect(x, y - i, x + w, y - i + 1));
            Copy(new SKRect(0, h - 1, w, h), new SKRect(x, y + h + i - 1, x + w, y + h + i));
            // Corners from the corner pixels.
            for (var j = 1; j <= by; j++)
            {
                // The strips above leave a by-by-by square empty at each corner, and a filtered
                // sample at a corner reads diagonally into it. With by = 2 the inner loop fills
                // four pixels per corner.
                Copy(new SKRect(0, 0, 1, 1), new SKRect(x - i, y - j, x - i + 1, y - j + 1));
                Copy(new SKRect(w - 1, 0, w, 1), new SKRect(x + w + i - 1, y - j, x + w + i, y - j + 1));
                Copy(new SKRect(0, h - 1, 1, h), new SKRect(x - i, y + h + j - 1, x - i + 1, y + h + j));
                Copy(new SKRect(w - 1, h - 1, w, h), new SKRect(x + w + i - 1, y + h + j - 1, x + w + i, y + h + j));
            }
        }
    }

    /// <summary>
    /// Converts part offsets from recipe pixels to world units: an offset of 50 at 100 pixels per
    /// unit becomes 0.5. Missing offsets become 0, and rotation is copied as it is, in degrees. A
    /// scale of one number counts for both axes, so [2] gives 2 and 2, [2, 3] gives 2 and 3, and
    /// none gives 1 and 1.
    /// </summary>
    private static RigDefinition ToDefinition(RigDef r, float ppu) => new()
    {
        Name = r.Name,
        Clips = r.Clips,
        Parts = r.Parts.Select(p => new RigPartData
        {
            Name = p.Part,
            Sprite = p.Sprite ?? p.Draw!.Name,
            Parent = p.Parent,
            X = p.At.Length > 0 ? p.At[0] / ppu : 0f,
            Y = p.At.Length > 1 ? p.At[1] / ppu : 0f,
            R = p.R,
            Sx = p.Scale is { Length: > 0 } s ? s[0] : 1f,
            Sy = p.Scale is { Length: > 1 } t ? t[1] : p.Scale is { Length: 1 } u ? u[0] : 1f,
        }).ToList(),
    };

    private static string Credits(IEnumerable<SpriteDef> sprites)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Shapes in battle_atlas_*.png are our own drawing, made by tools/Qorv.AssetBaker (battle-art).");
        sb.AppendLine("Some of them take their outline from the Game Icons set (https://game-icons.net), via the npm");
        sb.AppendLine("package @iconify-json/game-icons, licensed under Creative Commons Attribution 3.0 Unported");
        sb.AppendLine("(CC BY 3.0): https://creativecommons.org/licenses/by/3.0/ . Icon authors: Lorc, Delapouite and the");
        sb.AppendLine("game-icons.net contributors (see CREDITS-game-icons.txt for the full list).");
        sb.AppendLine("Changes: recoloured with gradients, outlined, highlighted, combined with our shapes and rasterised.");
        sb.AppendLine();
        sb.AppendLine("Icons used (sprite <- icon):");
        // An icon used by several shapes of one sprite is listed once for that sprite; a sprite
        // without icon shapes gets no line.
        foreach (var s in sprites)
            foreach (var icon in s.Shapes.Where(x => x.K == "icon").Select(x => x.I).Distinct())
                sb.AppendLine($"  {s.Name} <- {icon}");
        return sb.ToString();
    }

    /// <summary>
    /// Accepts names such as hero_arm2. Capitals, a leading digit, a doubled underscore and a
    /// trailing underscore are all refused.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();
}

/// <summary>A PNG of every rig in a few poses and every loose sprite, for looking at the art.</summary>
internal static class ContactSheet
{
    private const int Cell = 150;
    private const int Label = 18;

    private const int RigsPerPage = 10;

    /// <summary>Writes the sheet in pages of a few rigs each ("name_1.png"...), the loose sprites on the last.</summary>
    public static void Write(string path, IReadOnlyList<RigDef> rigs, RigLibrary library,
        IReadOnlyDictionary<string, (SpriteDef Def, SKBitmap Bitmap)> sprites, IReadOnlyList<SpriteDef> loose, float ppu, SKColor ink)
    {
        // Drops the given extension so that a page number can be added: sheet.png becomes
        // sheet_1.png, sheet_2.png and so on in the same folder.
        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileNameWithoutExtension(path));
        var page = 1;
        // After the loop, page is already the next free number. With 23 rigs, pages 1 to 3 hold
        // 10, 10 and 3, and the loose sprites go on page 4; with no rigs they go on page 1.
        for (var i = 0; i < rigs.Count; i += RigsPerPage, page++)
            WritePage($"{stem}_{page}.png", rigs.Skip(i).Take(RigsPerPage).ToList(), library, sprites, Array.Empty<SpriteDef>(), ppu, ink);
        WritePage($"{stem}_{page}.png", Array.Empty<RigDef>(), library, sprites, loose, ppu, ink);
    }

    /// <summary>
    /// Lays out one page from top to bottom: a row per rig, then a grid of loose sprites. Either
    /// list may be empty, in which case its rows take no height.
    /// </summary>
    private static void WritePage(string path, IReadOnlyList<RigDef> rigs, RigLibrary library,
        IReadOnlyDictionary<string, (SpriteDef Def, SKBitmap Bitmap)> sprites, IReadOnlyList<SpriteDef> loose, float ppu, SKColor ink)
    {
        string[] poses = { "idle", "run", "attack", "hurt", "death" };
        // One column more than the poses: the first shows the rig at rest, with no clip applied.
        var columns = 1 + poses.Length;
        var rigRows = rigs.Count;
        const int looseColumns = 12;
        // Division rounded up: 25 sprites in 12 columns need 3 rows, and 0 need none.
        var looseRows = (loose.Count + looseColumns - 1) / looseColumns;
        var width = Math.Max(columns, looseColumns / 2) * Cell * 2 / 2 + 40;
        // The wider block decides. The rig part above comes to 6 * 150 + 40 = 940, the loose grid
        // to 12 * 100 + 40 = 1240.
        width = Math.Max(width, looseColumns * 100 + 40);
        var height = 40 + rigRows * (Cell + Label) + 40 + looseRows * (100 + Label) + 20;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // The arena's grass tone, so contrast reads as it will in the battle.
        canvas.Clear(new SKColor(0x4E, 0x8A, 0x3E));
        using var typeface = CaptionFace();
        using var font = new SKFont(typeface, 13);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var textShadow = new SKPaint { IsAntialias = true, Color = ink };
        // The dark copy is drawn first, one pixel down and right, so that the white text on top
        // stays readable over the art.
        void Caption(string s, float x, float y)
        {
            canvas.DrawText(s, x + 1, y + 1, SKTextAlign.Left, font, textShadow);
            canvas.DrawText(s, x, y, SKTextAlign.Left, font, text);
        }
        var yRow = 30f;
        foreach (var r in rigs)
        {
            var rig = library.Get(r.Name)!;
            Caption($"{r.Name} ({r.Group}, {r.Clips})", 10, yRow + 12);
            for (var c = 0; c < columns; c++)
            {
                // A rig without a death clip falls back to one named die. For any other missing
                // clip the rest pose is drawn and the caption gets a dash.
                var clip = c == 0 ? null : rig.FindClip(poses[c - 1]) ?? (poses[c - 1] == "death" ? rig.FindClip("die") : null);
                // The attack at its hit, everything else halfway through.
                var time = clip is null ? 0f : poses[c - 1] == "attack" && clip.Events.Count > 0 ? clip.Events[0].Time : clip.Duration * 0.5f;
                // Every cell starts from a freshly reset pose, so nothing carries over from the
                // clip in the cell before.
                var pose = new PartPose[rig.PartCount];
                rig.ResetPose(pose);
                clip?.Apply(time, pose);
                var cx = 20 + c * Cell + Cell / 2f;
                // The ground line lies at 80 % of the cell, 120 pixels below its top, leaving the
                // rest for parts that reach below the feet and for the caption.
                var cy = yRow + Label + Cell * 0.8f;
                // Tall rigs are shrunk to fit above the ground line and small ones are never
                // enlarged: a height of 240 gives 120 / 240 = 0.5.
                var scale = Math.Min(1f, (Cell * 0.8f) / Math.Max(1f, RigHeight(r, sprites)));
                // Both scales are needed: the plain ppu turns bitmap pixels into world units, the
                // shrunk one turns world units into sheet pixels.
                DrawRig(canvas, rig, pose, sprites, ppu, cx, cy, ppu * scale);
                if (c > 0) Caption(clip is null ? poses[c - 1] + " -" : poses[c - 1], cx - 30, yRow + Label + Cell - 4);
            }
            yRow += Cell + Label;
        }
        yRow += 20;
        for (var i = 0; i < loose.Count; i++)
        {
            var s = loose[i];
            // Column is the remainder and row the quotient: sprite 14 falls in column 2 of the
            // second row, at x = 220.
            var x = 20 + (i % looseColumns) * 100;
            var y = yRow + (i / looseColumns) * (100 + Label);
            var bmp = sprites[s.Name].Bitmap;
            // Limits the longer side to 90 pixels, keeping proportions and never enlarging; a
            // 180-pixel sprite is drawn at half size, centred in its cell.
            var k = Math.Min(1f, 90f / Math.Max(bmp.Width, bmp.Height));
            var dst = SKRect.Create(x + 50 - bmp.Width * k / 2, y + 45 - bmp.Height * k / 2, bmp.Width * k, bmp.Height * k);
            using var image = SKImage.FromBitmap(bmp);
            canvas.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear), null);
            Caption(s.Name.Length > 14 ? s.Name[..14] : s.Name, x, y + 100 + 8);
        }
        canvas.Flush();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    // The game's own font, found beside the baker's source; Skia's default face is empty on a bare machine.
    private static SKTypeface CaptionFace()
    {
        // Climbs from the program's folder towards the drive root and takes the first folder that
        // contains the font. If none does, or the file cannot be read as a font, Skia's default
        // face is used.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "src", "Qorv.Game", "assets", "Fonts", "NotoSans-Bold.ttf");
            if (File.Exists(font)) return SKTypeface.FromFile(font) ?? SKTypeface.Default;
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// Works in recipe pixels from offsets, pivots and each part's own scale, ignoring rotation and
    /// the parents' scale, which is enough to fit a cell. The result is at least 1.
    /// </summary>
    private static float RigHeight(RigDef r, IReadOnlyDictionary<string, (SpriteDef Def, SKBitmap Bitmap)> sprites)
    {
        // Rough height above the feet: the highest part top.
        var tops = new Dictionary<string, float>();
        var max = 1f;
        foreach (var p in r.Parts)
        {
            // Despite its name, tops stores each part's joint height, not its upper edge, so
            // children add their offset to the parent's joint.
            var baseY = (p.Parent is not null && tops.TryGetValue(p.Parent, out var py) ? py : 0f) + (p.At.Length > 1 ? p.At[1] : 0f);
            tops[p.Part] = baseY;
            var def = sprites[p.Sprite ?? p.Draw!.Name].Def;
            var sy = p.Scale is { Length: > 1 } s ? s[1] : p.Scale is { Length: 1 } u ? u[0] : 1f;
            // The pivot is measured up from the bottom edge, so 1 - pivot is the share above the
            // joint. A part 80 pixels tall with pivot 0.25 and its joint at 40 reaches 40 + 60 =
            // 100.
            max = Math.Max(max, baseY + ShapePainter.PixelHeight(def) * (1f - def.Pivot[1]) * sy);
        }
        return max;
    }

    /// <summary>
    /// Works in two passes: first every part's transform and opacity in the world, then the
    /// drawing. Parts are drawn in list order, so later ones cover earlier ones.
    /// </summary>
    private static void DrawRig(SKCanvas canvas, Rig rig, PartPose[] pose, IReadOnlyDictionary<string, (SpriteDef Def, SKBitmap Bitmap)> sprites,
        float ppu, float cx, float cy, float pixelsPerUnit)
    {
        var world = new Matrix3x2[rig.PartCount];
        var alpha = new float[rig.PartCount];
        for (var i = 0; i < rig.PartCount; i++)
        {
            var q = pose[i];
            // System.Numerics applies the left factor first: scale, then rotation, then the move
            // to the joint. Another order would swing or stretch the offset itself.
            var local = Matrix3x2.CreateScale(q.Sx, q.Sy) * Matrix3x2.CreateRotation(q.R * MathF.PI / 180f) * Matrix3x2.CreateTranslation(q.X, q.Y);
            var parent = rig.Parents[i];
            // The parent's entry is already final because parents come first in the list. Opacity
            // multiplies in the same way: 0.5 under a parent at 0.5 shows at 0.25.
            world[i] = parent < 0 ? local : local * world[parent];
            alpha[i] = parent < 0 ? q.A : q.A * alpha[parent];
        }
        // World y points up and sheet y down, hence the negative scale. The world origin lands on
        // (cx, cy), and a point one unit up is drawn pixelsPerUnit pixels above it.
        var toSheet = SKMatrix.CreateScale(pixelsPerUnit, -pixelsPerUnit).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        for (var i = 0; i < rig.PartCount; i++)
        {
            // Skipping a part here does not affect its children, whose transforms were worked out
            // in the first pass.
            if (!sprites.TryGetValue(rig.SpriteNames[i], out var sprite) || alpha[i] <= 0f) continue;
            var (def, bmp) = sprite;
            var w = world[i];
            // Maps bitmap pixels to part space with the pivot at the origin. For a 100 by 80
            // bitmap with pivot (0.5, 0.25) and ppu 100, the top left corner goes to (-0.5, 0.6).
            var toPart = SKMatrix.CreateScale(1f / ppu, -1f / ppu)
                .PostConcat(SKMatrix.CreateTranslation(-def.Pivot[0] * bmp.Width / ppu, (1f - def.Pivot[1]) * bmp.Height / ppu));
            // Matrix3x2 multiplies row vectors while SKMatrix lists its values by row for column
            // vectors, so M21 and M12 change places; in the plain order rotations would turn the
            // wrong way.
            var toWorld = new SKMatrix(w.M11, w.M21, w.M31, w.M12, w.M22, w.M32, 0, 0, 1);
            canvas.Save();
            // PostConcat adds a later step, so a pixel goes through part, world and sheet in that
            // order. SetMatrix replaces the current matrix, and Restore puts the old one back for
            // the next part.
            canvas.SetMatrix(toPart.PostConcat(toWorld).PostConcat(toSheet));
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha[i] * 255)) };
            using var image = SKImage.FromBitmap(bmp);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
            canvas.Restore();
        }
    }
}
