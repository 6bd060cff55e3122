/*
 * Checks the packaged battle art against its recipes and against what the game asks of it. One
 * test bakes the recipes' rig and sprite lists in memory and compares them with the packaged
 * manifest, rig file and effect file. The others start from what the game uses, such as table ids,
 * clip names, controller states and effect names, and look those up in the packaged rigs, atlas
 * and effects. The parsed rigs and the atlas are static and shared between tests, so tests must
 * only read them.
 */
using Qorv.AssetBaker.Battle;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Particles;
using Qorv.Engine.Rendering;

namespace Qorv.Tests.Art;

public class BattleArtTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these are static: the rig
    /// file is parsed and the atlas loaded once, on first use, however many theory rows run.
    /// RigFile keeps the raw data for comparing, while Rigs wraps the same data for lookups by
    /// name.
    /// </summary>
    private static readonly FolderAssetSource Assets = new();
    private static readonly Lazy<RigLibraryData> RigFile = new(() => RigLibraryData.Parse(Assets.ReadText(RigLibraryData.DefaultPath)!));
    private static readonly Lazy<RigLibrary> Rigs = new(() => new RigLibrary(RigFile.Value));
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.Load(Assets, new NullRenderer(), "Graphics/" + BattleArtBaker.ManifestFile));

    /// <summary>
    /// Loads the recipe again at each access, so a test that needs it more than once should keep it
    /// in a local.
    /// </summary>
    private static BattleArtRecipe Recipe => BattleArtRecipe.Load(BattleArtRecipe.DefaultPath);

    [Fact]
    public void TheCommittedFilesAreTheBakeOfTheCommittedRecipes()
    {
        // The recipe, animations and effects read here are the bake's inputs; what is read through
        // Assets further down is its output. Editing an input without baking again makes the
        // comparisons below fail.
        var recipe = Recipe;
        var animations = RigLibraryData.Parse(File.ReadAllText(BattleArtRecipe.AnimationsPath));
        var effects = EffectLibraryData.Parse(File.ReadAllText(BattleArtRecipe.EffectsPath));
        Assert.Empty(BattleArtBaker.Validate(recipe, animations, effects, icons: null));

        // ToDictionary throws on a repeated key, so two sprites with one name in the manifest fail
        // the test here.
        var manifest = AtlasManifest.Parse(Assets.ReadText("Graphics/" + BattleArtBaker.ManifestFile)!);
        var baked = manifest.Sprites.ToDictionary(s => s.Name);
        var rigs = BattleArtBaker.AllRigs(recipe);
        foreach (var s in BattleArtBaker.AllSprites(rigs, recipe))
        {
            // Names and pixel sizes are compared, not pixels. The last check works both ways: a
            // silhouette sprite needs a companion named with the fill suffix, and any other sprite
            // must not have one.
            Assert.True(baked.TryGetValue(s.Name, out var b), $"{s.Name} is not in the battle atlas: bake again");
            Assert.Equal((ShapePainter.PixelWidth(s), ShapePainter.PixelHeight(s)), (b!.W, b.H));
            Assert.Equal(s.Silhouette, baked.ContainsKey(s.Name + RigRenderer.FillSuffix));
        }
        var file = RigFile.Value;
        // Rigs and their parts must match in order as well as by name. Clip set keys are sorted on
        // both sides first, so their order in the files is free.
        Assert.Equal(rigs.Select(r => r.Name), file.Rigs.Select(r => r.Name));
        Assert.Equal(rigs.Select(r => string.Join(',', r.Parts.Select(p => p.Part))), file.Rigs.Select(r => string.Join(',', r.Parts.Select(p => p.Name))));
        Assert.Equal(animations.ClipSets.Keys.Order(), file.ClipSets.Keys.Order());
        Assert.Equal(effects.Effects.Select(e => e.Name), EffectLibraryData.Parse(Assets.ReadText(EffectLibraryData.DefaultPath)!).Effects.Select(e => e.Name));
    }

    // Filtered tiles sample half a texel past their edge: clear padding there drew a dark seam where tiles meet.
    [Theory]
    [InlineData("tile_grass_0")]
    [InlineData("tile_stone_1")]
    [InlineData("tile_snow_0")]
    public void ATilesEdgePixelsRunOnIntoItsPadding(string tile)
    {
        var manifest = AtlasManifest.Parse(Assets.ReadText("Graphics/" + BattleArtBaker.ManifestFile)!);
        var sprite = manifest.Sprites.Single(s => s.Name == tile);
        using var page = SkiaSharp.SKBitmap.Decode(Path.Combine(AppContext.BaseDirectory, "assets", manifest.Pages[sprite.Page].File));
        // Compares the outermost columns with the padding pixel just outside them, at every
        // seventh row from 0 to keep the test quick. The loop after it does the same for the top
        // and bottom rows. A tile therefore needs at least one pixel of page around it.
        for (int i = 0; i < sprite.H; i += 7)
        {
            Assert.Equal(page.GetPixel(sprite.X, sprite.Y + i), page.GetPixel(sprite.X - 1, sprite.Y + i));
            Assert.Equal(page.GetPixel(sprite.X + sprite.W - 1, sprite.Y + i), page.GetPixel(sprite.X + sprite.W, sprite.Y + i));
        }
        for (int i = 0; i < sprite.W; i += 7)
        {
            Assert.Equal(page.GetPixel(sprite.X + i, sprite.Y), page.GetPixel(sprite.X + i, sprite.Y - 1));
            Assert.Equal(page.GetPixel(sprite.X + i, sprite.Y + sprite.H - 1), page.GetPixel(sprite.X + i, sprite.Y + sprite.H));
        }
        // Equal colours alone would also pass if edge and padding were both clear, so one padding
        // pixel must have some opacity.
        Assert.NotEqual(0, page.GetPixel(sprite.X - 1, sprite.Y).Alpha);
    }

    [Fact]
    public void EveryPetsSkinNamesTheFigureTheLoadoutPreviewShows()
    {
        var skins = Qorv.UI.PetSkinMapping.FromTable();
        // The skins must list the pet table's ids in row order, with none missing or extra. Ids
        // are text, so the numbers are formatted independently of the machine's culture.
        Assert.Equal(Ids("pet_purchase_collection.csv"), skins.Select(s => s.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(skins, s => Assert.NotNull(Rigs.Value.Get(s.skeletonDataAsset)));
    }

    /// <summary>The first column of a table: the ids of its rows.</summary>
    private static IEnumerable<string> Ids(string table) =>
        Assets.ReadText("Configs/" + table)!.Split('\n').Skip(1).Select(l => l.Split(',')[0].Trim()).Where(id => id.Length > 0).Distinct();

    /// <summary>
    /// Yields one case per distinct id, since Ids drops repeats: several rows for one enemy still
    /// give a single "enemy_" case. The second value picks the clip list in the test below, so a
    /// new kind needs its own arm there or it is checked as a pickup.
    /// </summary>
    public static TheoryData<string, string> UnitsOfTheTables()
    {
        var data = new TheoryData<string, string>();
        foreach (var id in Ids("character_purchase_collection.csv")) data.Add("hero_" + id, "unit");
        foreach (var id in Ids("enemy_action_collection.csv")) data.Add("enemy_" + id, "unit");
        foreach (var id in Ids("pet_purchase_collection.csv")) data.Add("pet_" + id, "unit");
        foreach (var id in Ids("npc_stats_collection.csv")) data.Add("npc_" + id, "unit");
        foreach (var id in Ids("summon_unit_action_collection.csv")) data.Add("summon_" + id, "summon");
        foreach (var id in Ids("weapon_purchase_collection.csv")) data.Add("weapon_" + id, "weapon");
        foreach (var name in new[] { "tree", "tree_red", "crystal_red", "lantern" }) data.Add(name, "prop");
        foreach (var name in new[] { "pickup_crystal", "pickup_exp", "pickup_heart", "pickup_crate", "pickup_gold", "pickup_fragment" }) data.Add(name, "pickup");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnitsOfTheTables))]
    public void EveryUnitOfTheTablesHasARigThatPlaysWhatTheBattleAsks(string rigName, string kind)
    {
        var rig = Rigs.Value.Get(rigName);
        Assert.True(rig is not null, $"no rig '{rigName}'");
        // The clips a rig must have depend on its kind; for instance a weapon needs no death clip,
        // and a prop needs "hurt" but no "attack". The last arm serves the pickups.
        string[] clips = kind switch
        {
            "unit" => new[] { "idle", "run", "attack", "hurt", "death", "spawn" },
            "summon" => new[] { "idle", "attack", "spawn", "death" },
            "weapon" => new[] { "idle", "run", "attack" },
            "prop" => new[] { "idle", "hurt", "death", "spawn" },
            _ => new[] { "idle", "spawn", "collect" },
        };
        foreach (var name in clips) Assert.True(rig!.FindClip(name) is not null, $"{rigName} has no '{name}'");
        // Runs for any rig that has an attack clip, whatever its kind. "DoEndAttack" must be the
        // last event and sit exactly at the clip's duration, so changing the clip's length means
        // moving that event too.
        if (rig!.FindClip("attack") is { } attack)
        {
            // The hit lands at the skeletal "attack" event and the animator's relay handlers.
            var events = attack.Events.Select(e => e.Name).ToList();
            Assert.Contains("attack", events);
            Assert.Contains("DoAttack", events);
            Assert.Equal("DoEndAttack", events[^1]);
            Assert.Equal(attack.Duration, attack.Events[^1].Time);
        }
        // Single throws unless the clip has exactly one event, so a second event in a death clip
        // fails the test even if "DoEndDie" is there.
        if (rig.FindClip("death") is { } death) Assert.Equal("DoEndDie", death.Events.Single().Name);
        var atlas = Atlas.Value;
        foreach (var sprite in rig.SpriteNames) Assert.True(atlas.TryGet(sprite, out _), $"{rigName}: sprite '{sprite}' is not in the battle atlas");
        // Cuts the prefix off to get the weapon's id: "weapon_1" needs a sprite named "bullet_1".
        if (kind == "weapon") Assert.True(atlas.TryGet("bullet_" + rigName["weapon_".Length..], out _), $"{rigName} has no bullet sprite");
    }

    [Theory]
    [InlineData("banner_victory", "appear_3_star", "idle_3_star")]
    [InlineData("banner_defeat", "appear", "idle")]
    public void EndBannersAppearOnceWithTheTextMomentThenLoop(string rigName, string appear, string idle)
    {
        var rig = Rigs.Value.Get(rigName)!;
        var state = new AnimationState(rig);
        var moments = new List<string>();
        // Collects events from both clips, so the single expected entry also proves that the
        // looping idle clip raises none.
        state.Event += (e, ev) => moments.Add(e.Animation.Name + ":" + ev.Name);
        state.SetAnimation(0, appear, false);
        state.AddAnimation(0, idle, true);
        // 300 steps of a sixtieth of a second make five seconds, which must be enough for the
        // appear clip to end and the queued idle clip to take over.
        for (var i = 0; i < 300; i++) state.Update(1f / 60f);
        Assert.Equal(new[] { appear + ":start_text" }, moments);
        Assert.Equal(idle, state.GetCurrent(0)!.Animation.Name);
    }

    [Theory]
    [InlineData("unit", "enemy_0")]
    [InlineData("unit", "hero_0")]
    [InlineData("prop", "tree")]
    [InlineData("prop", "lantern")]
    [InlineData("weapon", "weapon_1")]
    public void AnimatorSetUpsFindTheirClipsInTheRigs(string controller, string rigName)
    {
        var data = Rigs.Value.GetController(controller)!;
        var rig = Rigs.Value.Get(rigName)!;
        // States with an empty clip name are skipped, as they have nothing to find. The name check
        // after the loop is also sensitive to order and holds for the prop and weapon controllers
        // as much as for the unit's.
        foreach (var s in data.States.Where(s => s.Clip.Length > 0))
            Assert.True(rig.FindClip(s.Clip) is not null, $"{controller}.{s.Name}: {rigName} has no '{s.Clip}'");
        // The unit asks for the states by these names.
        Assert.Equal(new[] { "Idle", "Run", "Atk", "Die", "GetHurt" }, data.States.Select(s => s.Name));
    }

    [Fact]
    public void EveryEffectDrawsFromTheBattleAtlasAndEnds()
    {
        var library = EffectLibrary.Load(Assets);
        foreach (var name in new[] { "hit", "death", "death_boss", "explosion", "level_up", "heal", "spawn", "muzzle", "bullet_trail", "dash_trail", "impact_candy", "fx_health" })
            Assert.NotNull(library.Get(name));
        // The status visuals a unit wears, by the names the effect ids give them; they loop until taken off.
        foreach (var name in new[] { "effect_slow", "effect_burning", "effect_stun", "effect_bleed", "effect_poison", "effect_reduce_damage" })
            Assert.True(library.Get(name)?.Emitters.All(e => e.Loop), $"{name} is missing or ends by itself");
        // Goes through the library's own names, so effects missing from the two lists above are
        // checked as well.
        foreach (var name in library.Names)
            foreach (var e in library.Get(name)!.Emitters)
            {
                // The limit adds the longest particle life to the emitter's duration: 0.4 with a
                // life of 0.8 gives 1.2 and passes, while 0.6 with 0.8 gives 1.4 and fails.
                // Looping emitters are exempt.
                Assert.True(Atlas.Value.TryGet(e.Sprite, out _), $"{name}: no sprite '{e.Sprite}'");
                // Short and punchy: one-shot effects are over within half a second plus their particles' lives.
                if (!e.Loop) Assert.True(e.Duration + e.Lifetime.Max() <= 1.3f, $"{name} lasts too long");
            }
    }
}
