/*
 * Expands a hero's few colours and hat shapes into a complete rig definition made purely of data;
 * nothing is painted here. Sizes, pivots and offsets are constants, so heroes differ only in
 * names, colours, hat shapes and group. Shape boxes count y downwards inside their sprite, while
 * pivots and part offsets count y upwards. The head is parented to the body and the hat to the
 * head, and the other parts have no parent.
 */
namespace Qorv.AssetBaker.Battle;

/// <summary>
/// Turns a hero's colours and headgear into a chibi biped rig: shadow, two boots, body, head and hat,
/// every hero the same build so the shared biped clips fit them all.
/// </summary>
internal static class HeroBuilder
{
    public static RigDef Build(HeroDef h)
    {
        // Outfit and trim have no fallback, and a shape with an empty fill list is rejected when
        // painted, so the check here reports the hero by name first.
        if (h.Outfit.Count == 0 || h.Trim.Count == 0) throw new InvalidDataException($"{h.Name}: a hero needs outfit and trim colours");
        var boots = h.Boots.Count > 0 ? h.Boots : new List<string> { "$boot_hi", "$boot_lo" };
        var hair = h.Hair.Count > 0 ? h.Hair : new List<string> { "$hair_hi", "$hair_lo" };
        // The 20x14 ellipse leaves 3 pixels free on each side of the 26x20 sprite, just enough for
        // the default 3 pixel outline.
        SpriteDef Foot(string side) => new()
        {
            Name = $"{h.Name}_foot_{side}", W = 26, H = 20, Pivot = new[] { 0.5f, 0.5f }, Silhouette = true,
            Shapes = { new ShapeRecipe { K = "ellipse", B = new float[] { 3, 3, 20, 14 }, F = boots, H = true } },
        };
        // Shapes paint in list order: the arms come first so the torso hides their inner edges
        // (left arm x 3 to 16, torso from 10), then the belt, then the buckle on top.
        var body = new SpriteDef
        {
            Name = h.Name + "_body", W = 56, H = 46, Pivot = new[] { 0.5f, 0.1f }, Silhouette = true,
            Shapes =
            {
                new ShapeRecipe { K = "ellipse", B = new float[] { 3, 14, 13, 15 }, F = new() { h.Skin } },
                new ShapeRecipe { K = "ellipse", B = new float[] { 40, 14, 13, 15 }, F = new() { h.Skin } },
                new ShapeRecipe { K = "rect", B = new float[] { 10, 4, 36, 37 }, C = 0.42f, F = h.Outfit, H = true },
                new ShapeRecipe { K = "rect", B = new float[] { 10, 27, 36, 7 }, C = 0.3f, F = h.Trim, Ow = 1.5f },
                new ShapeRecipe { K = "rect", B = new float[] { 24, 26, 8, 9 }, C = 0.3f, F = new() { "$gold_hi", "$gold_lo" }, Ow = 1.5f },
            },
        };
        var head = new SpriteDef
        {
            Name = h.Name + "_head", W = 64, H = 58, Pivot = new[] { 0.5f, 0.08f }, Silhouette = true,
            Shapes =
            {
                new ShapeRecipe { K = "ellipse", B = new float[] { 5, 4, 54, 50 }, F = new() { h.Skin, "$skin_lo" }, H = true },
                new ShapeRecipe { K = "ellipse", B = new float[] { 5, 2, 54, 24 }, F = hair, Ow = 2f },
                new ShapeRecipe { K = "eyes", N = 2, B = new float[] { 16, 24, 32, 16 }, Ow = 2f },
                new ShapeRecipe { K = "ellipse", B = new float[] { 11, 38, 9, 5 }, F = new() { "$blush" }, O = false, A = 0.7f },
                new ShapeRecipe { K = "ellipse", B = new float[] { 44, 38, 9, 5 }, F = new() { "$blush" }, O = false, A = 0.7f },
            },
        };
        var hat = new SpriteDef { Name = h.Name + "_hat", W = 72, H = 60, Pivot = new[] { 0.5f, 0.5f }, Silhouette = true, Shapes = h.Hat };
        // The shadow refers to a sprite by name, so that sprite must be supplied elsewhere in the
        // recipe. Feet at -11 and 11 put the 20 pixel boots at -21 to -1 and 1 to 21, and their
        // outlines close the gap.
        return new RigDef
        {
            Name = h.Name, Clips = "biped", Group = h.Group,
            Parts =
            {
                new PartDef { Part = "shadow", Sprite = "shadow", At = new float[] { 0, 2 }, Scale = new[] { 0.62f, 0.7f } },
                new PartDef { Part = "foot_l", Draw = Foot("l"), At = new float[] { -11, 7 } },
                new PartDef { Part = "foot_r", Draw = Foot("r"), At = new float[] { 11, 7 } },
                new PartDef { Part = "body", Draw = body, At = new float[] { 0, 8 } },
                new PartDef { Part = "head", Draw = head, At = new float[] { 0, 33 }, Parent = "body" },
                new PartDef { Part = "hat", Draw = hat, At = new float[] { 0, 31 }, Parent = "head" },
            },
        };
    }
}
