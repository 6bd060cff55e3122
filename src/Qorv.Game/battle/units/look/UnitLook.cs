using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Battle.Units;

/// <summary>
/// How large each unit is drawn and what marks it at a glance, at phone size: every enemy kind larger than the
/// crystals it drops and sized by its kind (a golem towers over a bat), elites a third larger with an amber ring,
/// bosses the largest of all with a red ring, the hero with a bright ring under its feet and its
/// weapons drawn smaller than itself.
/// </summary>
public static class UnitLook
{
    /// <summary>Weapons are drawn at this share of their baked size, so the hero stays the largest thing in its circle.</summary>
    public const float WeaponScale = 0.62f;
    public const float HeroScale = 1.15f;
    /// <summary>An elite (an enemy of a rarity above the common one, not a boss) over its kind's size.</summary>
    public const float EliteScale = 1.35f;
    /// <summary>World units across of the ring under a unit, per unit of its drawn size.</summary>
    public const float RingWidth = 1.05f;

    /// <summary>The drawn size of an enemy kind over its baked art.</summary>
    public static float EnemyScale(int id) => id switch
    {
        0 => 1.3f,   // slime
        1 => 1.15f,  // bat
        2 => 1.25f,  // spitter
        3 => 1.5f,   // brute
        4 => 1.35f,  // charger
        5 => 1.2f,   // bomber
        6 => 1.25f,  // archer
        7 => 1.3f,   // shaman
        8 => 1.7f,   // golem
        9 => 1.15f,  // wisp
        10 => 1.45f, // knight
        11 => 1.3f,  // hexer
        >= 100 => 1.3f,   // the bosses' art is baked twice a slime's size already
        _ => 1.25f,
    };

    /// <summary>The drawn size of a unit of a kind over its baked art.</summary>
    public static float DrawScale(CharacterType type, int id) => type switch
    {
        CharacterType.Enemy => EnemyScale(id),
        CharacterType.Hero => HeroScale,
        CharacterType.Weapon => WeaponScale,
        _ => 1f,
    };

    /// <summary>World units across of the ring under a unit of a kind: its feet's width as baked, times its drawn size.</summary>
    public static float RingSize(CharacterType type, int id) => DrawScale(type, id) * (type == CharacterType.Enemy && id >= 100 ? 2.1f : 0.8f);

    /// <summary>The scale a spawned enemy's model takes over its kind's size: elites larger, the rest as drawn.</summary>
    public static float RarityScale(Rarity rarity, bool isBoss) => !isBoss && rarity > Rarity.Common ? EliteScale : 1f;

    /// <summary>The ring a spawned enemy shows: none for a common one.</summary>
    public static Color32? RingOf(Rarity rarity, bool isBoss) =>
        isBoss ? UIPalette.BossRing : rarity > Rarity.Common ? UIPalette.EliteRing : null;

    /// <summary>A flat ring on the ground under a unit, drawn below every unit; hidden until coloured.</summary>
    public static GroundRing? AddRing(Transform unit, float size)
    {
        if (BattleArt.SpriteOf("fx_ring") is not { } sprite) return null;
        var ring = new GameObject("ring");
        ring.transform.SetParent(unit, false);
        ring.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        var marker = ring.AddComponent<GroundRing>();
        // Two baked rings (0.96 units across) one inside the other make a band that reads at phone size, squashed
        // to lie on the ground.
        for (int i = 0; i < marker.bands.Length; i++)
        {
            var band = new GameObject("band" + i);
            band.transform.SetParent(ring.transform, false);
            float k = size * RingWidth / 0.96f * (1f - 0.09f * i);
            band.transform.localScale = new Vector3(k, k * 0.45f, 1f);
            var renderer = band.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.sortingLayerName = "Shadow";
            renderer.enabled = false;
            marker.bands[i] = renderer;
        }
        return marker;
    }

    /// <summary>Shows the ring in a colour, or hides it.</summary>
    public static void SetRing(GroundRing? ring, Color32? color) => ring?.Set(color);
}

/// <summary>The ring under a unit's feet: its bands share one colour.</summary>
public sealed class GroundRing : Component
{
    public SpriteRenderer[] bands = new SpriteRenderer[2];

    // Each pooled copy colours its own bands.
    protected override void OnCloned(CloneContext context)
    {
        var own = new SpriteRenderer[bands.Length];
        for (int i = 0; i < bands.Length; i++) own[i] = context.Remap(bands[i]);
        bands = own;
    }

    public void Set(Color32? color)
    {
        foreach (var band in bands)
        {
            if (band is null) continue;
            band.enabled = color is not null;
            if (color is { } c) band.color = c;
        }
    }
}
