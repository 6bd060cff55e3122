/*
 * Multiplies the pixel size of baked sprites by the scale UnitLook gives, and checks that enemies,
 * bosses, heroes and weapons keep their order of size on screen. Size reads each frame from one
 * atlas, loaded on first use and shared by the tests. The rarity test at the end reads no art: it
 * checks only the extra scale and the ring colour for a rarity and boss flag.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Rendering;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.UI;

namespace Qorv.Tests.Units;

/// <summary>What a unit looks like at phone size, against the baked art.</summary>
public class UnitLookTests
{
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.Load(new FolderAssetSource(), new NullRenderer(), BattleArt.AtlasPath));

    // The larger side of a baked sprite, in pixels.
    private static float Size(string sprite)
    {
        // Checked before measuring, so a missing sprite fails under its own name and not as a
        // puzzling size comparison.
        var frame = Atlas.Value.Get(sprite);
        Assert.True(frame.IsValid, sprite + " is not in the battle atlas");
        return MathF.Max(frame.Source.W, frame.Source.H);
    }

    [Fact]
    public void EveryEnemyIsDrawnLargerThanTheCrystalItDropsAndABossLargerThanAnyElite()
    {
        float crystal = Size("pickup_crystal_item");
        var drawn = BattleTemplates.EnemyIds.ToDictionary(id => id, id => Size($"enemy_{id}_body") * UnitLook.DrawScale(CharacterType.Enemy, id));

        Assert.All(drawn, e => Assert.True(e.Value > crystal, $"enemy {e.Key} is drawn {e.Value} px, a crystal {crystal} px"));
        // Ids from 100 up count as bosses. The largest enemy below 100, enlarged by the Uncommon
        // scale, stands for the largest elite.
        float largestElite = drawn.Where(e => e.Key < 100).Max(e => e.Value) * UnitLook.RarityScale(Rarity.Uncommon, false);
        Assert.All(drawn.Where(e => e.Key >= 100), b => Assert.True(b.Value > largestElite, $"boss {b.Key} is drawn {b.Value} px, the largest elite {largestElite} px"));
    }

    [Fact]
    public void EveryWeaponIsDrawnSmallerThanTheHeroItCircles()
    {
        foreach (var hero in BattleTemplates.HeroIds)
        {
            // A hero counts as large as its largest single part, not as the assembled figure.
            float largest = new[] { "body", "head", "hat" }.Max(part => Size($"hero_{hero}_{part}")) * UnitLook.DrawScale(CharacterType.Hero, hero);
            for (int weapon = 0; weapon < UnitTemplates.WeaponIds; weapon++)
                Assert.True(Size($"weapon_{weapon}_weapon") * UnitLook.DrawScale(CharacterType.Weapon, weapon) < largest, $"weapon {weapon} outgrows hero {hero}");
        }
    }

    public static TheoryData<Rarity, bool, bool, string?> Marks => new()
    {
        { Rarity.Common, false, false, null },
        { Rarity.Uncommon, false, true, "elite" },
        { Rarity.Rare, false, true, "elite" },
        { Rarity.Unique, true, false, "boss" },
        { Rarity.Legend, true, false, "boss" },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void ElitesAreLargerAndRingedAndBossesRingedRed(Rarity rarity, bool boss, bool larger, string? ring)
    {
        Assert.Equal(larger, UnitLook.RarityScale(rarity, boss) > 1f);
        var expected = ring switch { "elite" => UIPalette.EliteRing, "boss" => UIPalette.BossRing, _ => (Color32?)null };
        Assert.Equal(expected, UnitLook.RingOf(rarity, boss));
    }
}
