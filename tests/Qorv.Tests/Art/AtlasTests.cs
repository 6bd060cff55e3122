/*
 * Guards the sprite atlas from recipe to loaded texture. The first class compares the baked atlas
 * in the assets folder with its recipe and with the enums and tables whose icons it must hold, so
 * it fails when the recipe changes without a new bake. The second runs the packer, the validation
 * and a whole bake into a temporary folder, then reads the result back through SpriteAtlas. The
 * third feeds the loader missing or damaged input from memory. AssertPackedCleanly states the
 * layout rule once, for both committed and newly packed rectangles.
 */
using Qorv.AssetBaker.Icons;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Art;

public class CommittedAtlasTests
{
    private static readonly FolderAssetSource Assets = new();
    /// <summary>
    /// Manifest and Recipe are read and parsed again on each access, so a test that needs one
    /// repeatedly keeps it in a local. A missing manifest file makes the tests that use it fail
    /// here.
    /// </summary>
    private static AtlasManifest Manifest => AtlasManifest.Parse(Assets.ReadText(AtlasManifest.DefaultPath)!);
    private static SpriteRecipeFile Recipe => SpriteRecipeFile.Load(SpriteRecipeFile.DefaultPath);

    [Fact]
    public void EveryRecipeSpriteIsBakedWithItsSizeAliasesAndBorders()
    {
        // ToDictionary raises on a repeated name, so this line also checks that baked names are
        // unique.
        var baked = Manifest.Sprites.ToDictionary(s => s.Name);
        var recipe = Recipe;
        Assert.Empty(IconBaker.Validate(recipe, icons: null));
        foreach (var r in recipe.Sprites)
        {
            Assert.True(baked.TryGetValue(r.Name, out var s), $"{r.Name} missing from the atlas");
            // Recipe sprites are square: one Size stands for both width and height.
            Assert.Equal((r.Size, r.Size), (s!.W, s.H));
            // An absent alias list and an empty one mean the same, so both sides are brought to an
            // empty list before comparing.
            Assert.Equal(r.Aliases ?? new List<string>(), s.Aliases ?? new List<string>());
            Assert.Equal(r.SliceBorders(), s.Borders);
        }
        // The loop finds each recipe sprite in the atlas; equal counts then rule out leftovers in
        // the atlas that the recipe no longer names.
        Assert.Equal(recipe.Sprites.Count, baked.Count);
    }

    [Fact]
    public void RectsLieInsideTheirPagesApartFromEachOther()
    {
        var m = Manifest;
        foreach (var page in m.Pages)
        {
            var bytes = Assets.ReadBytes(page.File);
            Assert.NotNull(bytes);
            Assert.True(PngImage.TryDecodeRgba(bytes!, out var w, out var h, out _));
            Assert.Equal((page.Width, page.Height), (w, h));
            // Clearing the lowest set bit leaves 0 only for a power of two: 256 & 255 is 0, but
            // 384 & 383 is 256.
            Assert.Equal(0, w & (w - 1));
            Assert.Equal(0, h & (h - 1));
        }
        AssertPackedCleanly(m.Sprites.Select(s => (s.Page, s.X, s.Y, s.W, s.H)).ToList(),
            m.Pages.Select(p => (p.Width, p.Height)).ToList(), m.Padding);
    }

    [Theory]
    [InlineData("currency_gold")]
    [InlineData("frame_legend")]
    [InlineData("enemy_slime")]
    [InlineData("boss_dragon")]
    [InlineData("glyph_close")]
    public void SpritesAreDrawnWhereTheManifestSaysAndClearAroundThem(string name)
    {
        var m = Manifest;
        var s = m.Sprites.Single(x => x.Name == name);
        PngImage.TryDecodeRgba(Assets.ReadBytes(m.Pages[s.Page].File)!, out var pw, out _, out var rgba);
        // Pixels are stored row by row with four bytes each, alpha last. On a page 256 wide, pixel
        // (2, 1) has its alpha at (256 + 2) * 4 + 3 = 1035.
        byte Alpha(int x, int y) => rgba[(y * pw + x) * 4 + 3];
        var opaque = 0;
        for (var y = s.Y; y < s.Y + s.H; y++)
            for (var x = s.X; x < s.X + s.W; x++)
                if (Alpha(x, y) > 128) opaque++;
        // More than a twentieth of the area must be clearly opaque: for a 64 by 64 sprite that is
        // more than 204 of 4096 pixels. A wrong rectangle over empty space would fall short.
        Assert.True(opaque > s.W * s.H / 20, $"{name} is nearly empty");
        // The padding column left of the sprite stays clear, so filtering never bleeds.
        if (s.X > 0)
            for (var y = s.Y; y < s.Y + s.H; y++) Assert.Equal(0, Alpha(s.X - 1, y));
    }

    [Fact]
    public void AtlasLoadsThroughTheAssetSourceAndAnswersNamesAndAliases()
    {
        var renderer = new NullRenderer();
        using var atlas = SpriteAtlas.Load(Assets, renderer);
        Assert.Equal(Manifest.Pages.Count, atlas.Pages.Count);
        Assert.All(atlas.Pages, p => Assert.True(p.IsValid));
        var gold = atlas.Get("currency_gold");
        Assert.True(gold.IsValid);
        // Aliases resolve to the same sprite value as the name itself, by number as well as by
        // member name.
        Assert.Equal(gold, atlas.Get("IconCurrency/0"));
        Assert.Equal(gold, atlas.Get("IconCurrency/Gold"));
        Assert.True(atlas.Get("frame_rare").HasNineSlice);
        Assert.Equal(atlas.Get("frame_rare"), atlas.Get("ItemFrames/IconFrame_2"));
        // An unknown name gives a sprite marked invalid instead of an exception, so callers have
        // to look at IsValid.
        Assert.False(atlas.Get("no_such_sprite").IsValid);
    }

    [Fact]
    public void EveryMoneyTypeHasACurrencyIcon()
    {
        var names = Manifest.Sprites.SelectMany(s => s.Aliases ?? new List<string>()).ToHashSet();
        // None stands for no currency and needs no icon. The others must be found both by number
        // and by name, so a new member fails here until the recipe has both aliases.
        foreach (var money in Enum.GetValues<MoneyType>().Where(m => m != MoneyType.None))
        {
            Assert.Contains($"IconCurrency/{(int)money}", names);
            Assert.Contains($"IconCurrency/{money}", names);
        }
    }

    /// <summary>
    /// Reads one named column from a config table beside the test binaries. Lines are split at
    /// plain commas, so this holds only while fields contain none, and the header must match
    /// exactly.
    /// </summary>
    private static List<string> Column(string table, string column)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "Configs", table + ".csv"));
        var index = Array.IndexOf(lines[0].Split(','), column);
        var values = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')[index]).ToList();
        // An empty table would add no wanted names and let the icon check pass without looking at
        // anything.
        Assert.NotEmpty(values);
        return values;
    }

    // Every stat, relic skill, random card, hero, weapon, artifact and grade shows its own picture, found by name.
    [Fact]
    public void EveryStatSkillCardItemAndGradeHasItsOwnIcon()
    {
        // Maps names and aliases alike to their sprite, so a wanted picture may be found under
        // either.
        var byName = new Dictionary<string, AtlasSpriteInfo>();
        foreach (var s in Manifest.Sprites)
        {
            byName[s.Name] = s;
            foreach (var alias in s.Aliases ?? new List<string>()) byName[alias] = s;
        }
        var wanted = new List<string>();
        wanted.AddRange(Enum.GetValues<StatType>().Where(t => t != StatType.None).Select(t => $"IconStats/IconStat_{(int)t}"));
        wanted.AddRange(Enum.GetValues<CardType>().Select(t => $"ItemRandomTiers/{(int)t}"));
        // The count needs the + 1 because both ends, SummonPillar and SummonUnit, belong to the
        // range.
        wanted.AddRange(Enumerable.Range((int)ActionType.SummonPillar, ActionType.SummonUnit - ActionType.SummonPillar + 1)
            .Select(id => $"IconActiveSkills/IconActiveSkill{id}"));
        wanted.AddRange(new[] { "D", "C", "B", "A", "S", "SS", "SSR" }.Select(r => $"IconBackgroundRank/IconBackgroundRank_{r}"));
        // Cuts the text key's prefix and puts the sprite's in its place: hero_name_abc becomes
        // hero_abc. The weapons below work the same way.
        wanted.AddRange(Column("character_purchase_collection", "name").Select(h => "hero_" + h["hero_name_".Length..]));
        wanted.AddRange(Column("weapon_purchase_collection", "name").Select(w => "weapon_" + w["weapon_name_".Length..]));
        wanted.AddRange(Column("artifact_management", "sprite").Select(a => "ItemArtifacts/" + a));

        var missing = wanted.Where(n => !byName.ContainsKey(n)).ToList();
        // Must come before the grouping, since byName[n] there would raise on a missing name and
        // hide the full list.
        Assert.True(missing.Count == 0, "no icon for " + string.Join(", ", missing));
        // Groups the wanted names by the sprite they lead to. A group of two or more means that
        // different things share one picture, and the message joins them with equals signs.
        var shared = wanted.GroupBy(n => byName[n].Name).Where(g => g.Count() > 1).Select(g => string.Join("=", g)).ToList();
        Assert.True(shared.Count == 0, "one icon stands for several: " + string.Join("; ", shared));
    }

    /// <summary>
    /// Checks that rectangles keep at least the padding from the page edges and from one another,
    /// which stops texture filtering from picking up a neighbour's pixels. Pages are given by size
    /// and addressed by index.
    /// </summary>
    internal static void AssertPackedCleanly(List<(int Page, int X, int Y, int W, int H)> rects, List<(int W, int H)> pages, int padding)
    {
        foreach (var r in rects)
        {
            // Comes first because the next line uses r.Page as an index into pages.
            Assert.InRange(r.Page, 0, pages.Count - 1);
            Assert.True(r.X >= padding && r.Y >= padding && r.X + r.W + padding <= pages[r.Page].W && r.Y + r.H + padding <= pages[r.Page].H,
                $"rect {r} leaves its page");
        }
        // Starting j after i looks at each pair once and does not compare a rectangle with itself.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                if (a.Page != b.Page) continue;
                // A gap of at least the padding on one axis is enough. With a at X = 2, 64 wide
                // and padding 2, a right neighbour may start at 68 or later; if it starts earlier,
                // the two must be apart vertically.
                var apart = a.X + a.W + padding <= b.X || b.X + b.W + padding <= a.X ||
                            a.Y + a.H + padding <= b.Y || b.Y + b.H + padding <= a.Y;
                Assert.True(apart, $"rects {a} and {b} overlap or touch");
            }
    }
}

public class AtlasBakerTests
{
    [Theory]
    [InlineData(40, 64, 64, 2)]     // one page
    [InlineData(80, 200, 200, 4)]   // spills onto several pages
    [InlineData(60, 10, 300, 1)]    // mixed heights
    public void PackerKeepsRectsInsidePowerOfTwoPagesAndApart(int count, int minSize, int maxSize, int padding)
    {
        // Seeded with the count, so each row of the table packs the same sizes on every run.
        var rng = new Random(count);
        var sizes = Enumerable.Range(0, count).Select(_ => (rng.Next(minSize, maxSize + 1), rng.Next(minSize, maxSize + 1))).ToList();
        var (rects, heights) = AtlasPacker.Pack(sizes, 1024, padding);
        Assert.Equal(count, rects.Count);
        // Rectangles come back in the order of the sizes passed in, however the packer arranges
        // them; a caller matches them to its sprites by index.
        for (var i = 0; i < count; i++) Assert.Equal(sizes[i], (rects[i].W, rects[i].H));
        Assert.All(heights, h => Assert.Equal(0, h & (h - 1)));
        CommittedAtlasTests.AssertPackedCleanly(rects.Select(r => (r.Page, r.X, r.Y, r.W, r.H)).ToList(),
            heights.Select(h => (1024, h)).ToList(), padding);
    }

    /// <summary>
    /// Padding is needed on both sides, so 1023 + 2 + 2 = 1027 does not fit into 1024.
    /// </summary>
    [Fact]
    public void PackerRejectsASpriteLargerThanAPage() =>
        Assert.Throws<InvalidDataException>(() => AtlasPacker.Pack(new List<(int, int)> { (1023, 10) }, 1024, 2));

    [Fact]
    public void ValidationReportsBadNamesDuplicatesAndClashingAliases()
    {
        // One recipe holds four separate mistakes, so the test also shows that validation goes on
        // after the first. For the frame, borders of 32 on both sides use up all 64 pixels and
        // leave no middle to stretch.
        var recipe = new SpriteRecipeFile
        {
            Sprites =
            {
                new SpriteRecipe { Name = "Gold Coin", Kind = "panel" },
                new SpriteRecipe { Name = "coin", Kind = "panel", Aliases = new() { "IconCurrency/0" } },
                new SpriteRecipe { Name = "coin", Kind = "panel" },
                new SpriteRecipe { Name = "gem", Kind = "panel", Aliases = new() { "IconCurrency/0" } },
                new SpriteRecipe { Name = "frame", Kind = "frame", Size = 64, NineSlice = 32 },
            },
        };
        var problems = IconBaker.Validate(recipe, icons: null);
        Assert.Contains(problems, p => p.Contains("'Gold Coin'") && p.Contains("snake case"));
        Assert.Contains(problems, p => p.Contains("duplicate sprite name"));
        Assert.Contains(problems, p => p.Contains("alias 'IconCurrency/0' is already taken"));
        Assert.Contains(problems, p => p.Contains("nine-slice"));
    }

    [Fact]
    public void BakeOfATinyIconSetRoundTripsThroughTheLoader()
    {
        var dir = Directory.CreateTempSubdirectory();
        var iconsJson = Path.Combine(dir.FullName, "icons.json");
        // The icon is a filled square from 64 to 448 in a 512 box, so its centre is sure to be
        // covered. The recipe asks for box, an alias, which makes the bake resolve it to square.
        File.WriteAllText(iconsJson, """
            { "prefix": "test", "width": 512, "height": 512,
              "icons": { "square": { "body": "<path fill=\"currentColor\" d=\"M64 64h384v384H64z\"/>" } },
              "aliases": { "box": { "parent": "square" } } }
            """);
        // Covers three kinds of sprite: an icon, a frame and a panel. A fill that starts with a
        // dollar sign is looked up in Palette; the others are literal colours.
        var recipe = new SpriteRecipeFile
        {
            PageSize = 256, Padding = 2, Palette = { ["red"] = "#FF0000" },
            Sprites =
            {
                new SpriteRecipe { Name = "red_box", Icon = "box", Size = 64, Fill = { "$red" }, Outline = "#000000", OutlineWidth = 2, Aliases = new() { "Boxes/0" } },
                new SpriteRecipe { Name = "frame_test", Kind = "frame", Size = 48, Fill = { "#00FF00", "#008800" }, NineSlice = 12, Studs = true },
                new SpriteRecipe { Name = "plate", Kind = "panel", Size = 32, Fill = { "#0000FF" } },
            },
        };
        var outDir = Path.Combine(dir.FullName, "Graphics");
        var baked = IconBaker.Bake(recipe, IconSet.Load(iconsJson), outDir);

        var assets = new FolderAssetSource(dir.FullName);
        // The manifest returned by Bake and the one written to disk must be the same text.
        Assert.Equal(baked.ToJson(), assets.ReadText("Graphics/atlas.json"));
        Assert.Contains("red_box <- box", assets.ReadText("Graphics/" + IconBaker.CreditsFile));
        using var atlas = SpriteAtlas.Load(assets, new NullRenderer());
        Assert.Equal(atlas.Get("red_box"), atlas.Get("Boxes/0"));
        Assert.Equal(new NineSlice(12, 12, 12, 12), atlas.Get("frame_test").Borders);

        var box = baked.Sprites.Single(s => s.Name == "red_box");
        PngImage.TryDecodeRgba(assets.ReadBytes("Graphics/atlas_0.png")!, out var w, out var h, out var rgba);
        // PageSize fixes the width, while the height shrinks to the smallest power of two that
        // fits. The three sprites fit in one row, 2 + 64 + 2 + 48 + 2 + 32 + 2 = 152 wide, whose
        // height of 2 + 64 + 2 = 68 goes up to 128.
        Assert.Equal((256, 128), (w, h));
        // Byte offset of the pixel in the middle of red_box, well away from the outline, so the
        // colour must be the plain palette red at full opacity.
        var centre = ((box.Y + box.H / 2) * w + box.X + box.W / 2) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[centre..(centre + 4)]);
    }

    [Fact]
    public void AMissingIconOrPaletteColourFailsTheBake()
    {
        var dir = Directory.CreateTempSubdirectory();
        var iconsJson = Path.Combine(dir.FullName, "icons.json");
        File.WriteAllText(iconsJson, """{ "prefix": "t", "icons": { "a": { "body": "<path d=\"M0 0h10v10z\"/>" } } }""");
        var icons = IconSet.Load(iconsJson);
        var missingIcon = new SpriteRecipeFile { Sprites = { new SpriteRecipe { Name = "x", Icon = "nope", Fill = { "#fff" } } } };
        Assert.Contains("not in the icon set", Assert.Throws<InvalidDataException>(() => IconBaker.Bake(missingIcon, icons, dir.FullName)).Message);
        // Uses the icon that does exist, so the unknown palette entry is what makes this bake
        // fail.
        var missingColour = new SpriteRecipeFile { Sprites = { new SpriteRecipe { Name = "x", Icon = "a", Fill = { "$nope" } } } };
        Assert.Contains("palette", Assert.Throws<InvalidDataException>(() => IconBaker.Bake(missingColour, icons, dir.FullName)).Message);
    }
}

public class SpriteAtlasLoaderTests
{
    /// <summary>
    /// Holds files in a dictionary keyed by full path. Reading an absent path gives null, not an
    /// exception, which is how the loader learns that a file is missing.
    /// </summary>
    private sealed class MemoryAssets(Dictionary<string, byte[]> files) : IAssetSource
    {
        public bool Exists(string path) => files.ContainsKey(path);
        public string? ReadText(string path) => files.TryGetValue(path, out var b) ? System.Text.Encoding.UTF8.GetString(b) : null;
        public byte[]? ReadBytes(string path) => files.GetValueOrDefault(path);
        /// <summary>
        /// Matches by prefix, so files in nested folders are listed as well.
        /// </summary>
        public IReadOnlyList<string> ListFiles(string folder) => files.Keys.Where(k => k.StartsWith(folder + "/")).ToList();
    }

    [Fact]
    public void AMissingManifestGivesAnEmptyAtlas()
    {
        // With no files at all, loading must neither raise nor return null.
        using var atlas = SpriteAtlas.Load(new MemoryAssets(new()), new NullRenderer());
        Assert.Equal(0, atlas.Count);
        Assert.Empty(atlas.Pages);
    }

    [Fact]
    public void SpritesOfAnUnreadablePageAreLeftOutAndTheRestLoad()
    {
        // Sprite a lies on a good page, b on a page whose bytes are not a PNG, and c names page 7
        // where two pages exist. The last two must drop out without taking a with them.
        var manifest = new AtlasManifest
        {
            Pages =
            {
                new AtlasPageInfo { File = "Graphics/good.png", Width = 4, Height = 4 },
                new AtlasPageInfo { File = "Graphics/broken.png", Width = 4, Height = 4 },
            },
            Sprites =
            {
                new AtlasSpriteInfo { Name = "a", Page = 0, X = 0, Y = 0, W = 2, H = 2, PivotX = 0.5f, PivotY = 1f },
                new AtlasSpriteInfo { Name = "b", Page = 1, X = 0, Y = 0, W = 2, H = 2 },
                new AtlasSpriteInfo { Name = "c", Page = 7, X = 0, Y = 0, W = 2, H = 2 },
            },
        };
        // A real 4 by 4 image, matching the size the manifest gives for the good page. Its pixels
        // do not matter here.
        using var bitmap = new SkiaSharp.SKBitmap(4, 4);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var assets = new MemoryAssets(new()
        {
            ["Graphics/atlas.json"] = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()),
            ["Graphics/good.png"] = png.ToArray(),
            ["Graphics/broken.png"] = new byte[] { 1, 2, 3 },
        });
        using var atlas = SpriteAtlas.Load(assets, new NullRenderer());
        Assert.Equal(1, atlas.Count);
        var a = atlas.Get("a");
        // The source rectangle is in pixels as the manifest gives it, not scaled to the page's
        // size.
        Assert.Equal(new RectF(0, 0, 2, 2), a.Source);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), a.Pivot);
        Assert.False(atlas.TryGet("b", out _));
        Assert.False(atlas.TryGet("c", out _));
    }
}
