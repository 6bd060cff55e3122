/*
 * Loads the battle recipe, animations and effects from the recipes folder beside the program and
 * the icons from the caller's path, then passes them to the baker and prints what it made.
 */
using Qorv.AssetBaker.Icons;
using Qorv.Engine.Animation;
using Qorv.Engine.Particles;

namespace Qorv.AssetBaker.Battle;

/// <summary>The battle-art command: reads the three battle recipes and bakes them.</summary>
internal static class BattleArtCommand
{
    public static int Run(string iconsJson, string outDir, string? sheet)
    {
        var recipe = BattleArtRecipe.Load(BattleArtRecipe.DefaultPath);
        var animations = RigLibraryData.Parse(File.ReadAllText(BattleArtRecipe.AnimationsPath));
        var effects = EffectLibraryData.Parse(File.ReadAllText(BattleArtRecipe.EffectsPath));
        var icons = IconSet.Load(iconsJson);
        var result = BattleArtBaker.Bake(recipe, animations, effects, icons, outDir, sheet);
        Console.WriteLine($"baked {result.RigCount} rigs and {result.Manifest.Sprites.Count} sprites on {result.Manifest.Pages.Count} page(s) into {outDir}"
            + (sheet is null ? "" : $"; contact sheet {sheet}"));
        // A missing or malformed input surfaces as an exception before this point, so 0 means the
        // bake returned.
        return 0;
    }
}
