/*
 * Registers the build recipes for skill objects, relic visuals and warning marks, and composes the
 * paths they are stored under. RegisterAll hands UnitTemplates.Register one path and one delegate
 * per template, and nothing is built until a delegate is run. Skill, Plain, Played, Relic and Mark
 * are the recipe shapes, and they hang their drawings on child objects through Child and Line.
 * PooledPathsOf goes the other way, from an action type to the paths it needs, so its lists and
 * the registrations must change together.
 */
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// The skill objects' templates, drawn from the battle atlas: one per kind ("Templates/Gameplay/Skills/pillar"),
/// which an attacker may override with its own ("Templates/Gameplay/Skills/pillar_enemy_100"); the flame, the
/// dash effect, the tap blow, the standing bullet, the warning marks of the boss skills, the lantern's burst and
/// the relic skills' visuals. <see cref="PooledPathsOf"/> names the pooled templates a unit's action rows use, so
/// a pre-warm finds them.
/// </summary>
public static class SkillObjectTemplates
{
    /// <summary>
    /// The folder constants end in a slash and take a bare name, while the constants ending in Path
    /// are complete and are used as they stand.
    /// </summary>
    public const string Folder = LoadResourceController.TemplateRoot + "/Gameplay/Skills/";
    public const string ChargePath = LoadResourceController.TemplateRoot + "/Gameplay/Charge/charge";
    public const string TapAoe = "tap_aoe";
    public const string TapAoePath = LoadResourceController.TemplateRoot + "/Gameplay/" + TapAoe;
    public const string SoulExplode = "fx_soul_explode";
    public const string SoulExplodePath = LoadResourceController.TemplateRoot + "/Gameplay/" + SoulExplode;
    /// <summary>
    /// Serves as object name, sprite name and last part of the path at once, so changing it also
    /// changes which sprite is looked up.
    /// </summary>
    public const string ShieldName = "fx_lantern_protection_shield";
    public const string ShieldPath = LoadResourceController.TemplateRoot + "/Gameplay/" + ShieldName;
    public const string RelicFolder = LoadResourceController.TemplateRoot + "/Skills/Relics/";
    private const string IndicatorFolder = LoadResourceController.TemplateRoot + "/Gameplay/Indicator/";

    /// <summary>The relic skills that show a visual, by their template name ("fx_" and the action in snake case).</summary>
    public static readonly ActionType[] RelicVisuals =
        [ActionType.Dash, ActionType.Healing, ActionType.KnockBack, ActionType.Magnet, ActionType.ClaimCrystal, ActionType.TimeStop, ActionType.MagnetPet];

    public static string PathOf(EnumBase.BulletSpecial kind) => Folder + LoadResourceController.SnakeLower(kind);

    /// <summary>
    /// Only composes the string, and RegisterAll registers just the path without the suffix. A
    /// caller can therefore not assume that a template exists under this one.
    /// </summary>
    public static string PathOf(EnumBase.BulletSpecial kind, CharacterType type, int id) =>
        PathOf(kind) + "_" + LoadResourceController.SnakeLower(type) + "_" + id;

    public static string ChargePathOf(CharacterType type, int id) => ChargePath + "_" + LoadResourceController.SnakeLower(type) + "_" + id;

    /// <summary>
    /// The result is both the last part of the template's path and the sprite it draws, as
    /// KnockBack gives "fx_knock_back" for both. Renaming a member of the enum therefore moves the
    /// template and asks the atlas for another sprite.
    /// </summary>
    public static string RelicName(ActionType type) => "fx_" + Utils.ToUnderScoreCase(type.ToString()).ToLowerInvariant();

    /// <summary>The pooled templates the actions of these rows spawn (skill objects, flame, dash effect, bullets
    /// other than the unit's own straight one), each once, for a pre-warm of the battle's pools.</summary>
    public static void PooledPathsOf(ActionCharacterElementConfig[]? rows, ISet<string> into)
    {
        // Null rows leave the set as it was, so paths gathered from other units stay in it.
        if (rows is null) return;
        foreach (var row in rows)
            foreach (var path in PooledPathsOf(row.actionType)) into.Add(path);
    }

    /// <summary>
    /// Lists everything one action brings along, not just its main object: TapAoe gives the charge,
    /// the tap mark and the ring. An action without an arm of its own falls to the last one, which
    /// gives a relic's single visual or an empty list. A path left out here is also missing from
    /// the set the other overload fills.
    /// </summary>
    public static IEnumerable<string> PooledPathsOf(ActionType type) => type switch
    {
        ActionType.Charger or ActionType.Tap => [ChargePath, IndicatorFolder + "indicator_tap"],
        ActionType.TapAoe => [ChargePath, IndicatorFolder + "indicator_tap", TapAoePath],
        ActionType.Exploder => [PathOf(EnumBase.BulletSpecial.Exploder)],
        ActionType.ThrowBomb => [BulletTemplates.LobPath, PathOf(EnumBase.BulletSpecial.ThrowBomb), IndicatorFolder + "indicator_throw_bomb"],
        ActionType.Flame => [PathOf(EnumBase.BulletSpecial.Flame)],
        ActionType.SummonPillar => [PathOf(EnumBase.BulletSpecial.Pillar), IndicatorFolder + "indicator_pillar"],
        ActionType.ThunderQuake => [PathOf(EnumBase.BulletSpecial.ThunderQuake), IndicatorFolder + "indicator_thunder_quake"],
        ActionType.SummonGhostBall => [PathOf(EnumBase.BulletSpecial.GhostBall)],
        ActionType.DeathMissile => [PathOf(EnumBase.BulletSpecial.DeathMissile)],
        ActionType.HellFire => [PathOf(EnumBase.BulletSpecial.HellFire)],
        ActionType.GhostLantern => [PathOf(EnumBase.BulletSpecial.GhostLantern), IndicatorFolder + "indicator_ghost_lantern"],
        ActionType.LanternProtection => [PathOf(EnumBase.BulletSpecial.LanternProtection), UnitTemplates.LanternPath, SoulExplodePath],
        ActionType.BlockShield => [ShieldPath],
        _ => RelicVisuals.Contains(type) ? [RelicFolder + RelicName(type)] : [],
    };

    /// <summary>
    /// Can be called again: Register skips a path it has already taken while its template exists,
    /// and registers it anew once the template is gone.
    /// </summary>
    public static void RegisterAll()
    {
        // The lantern is a full unit, not a skill object. It sits on the enemy layer but its type
        // is Tree, so Build gives it the fixed 0.45 hit radius and no rigid body.
        UnitTemplates.RegisterUnitAt<CharacterLantern>(UnitTemplates.LanternPath, CharacterType.Tree, 0, Layers.Enemy, AnimationType.Animator, "lantern");
        Skill<EarthPillar>(EnumBase.BulletSpecial.Pillar, 0.8f, (go, pillar) =>
        {
            // The drawing is a child, so moving or scaling the post leaves the hit circle on the
            // root where it is.
            var post = Child(go, "Pillar", "summon_pillar_post", 1f, 12);
            pillar.pillar = post.transform;
        });
        // Radius 0 keeps Skill from adding a circle, because this skill is hit through a box.
        Skill<ThunderQuake>(EnumBase.BulletSpecial.ThunderQuake, 0f, (go, line) =>
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(1f, 0.7f);
            // Half the width as offset puts the box's left edge on the origin: it covers x from 0
            // to 1 and y from -0.35 to 0.35, the same 1 by 0.7 that Line gives its sprite at the
            // start.
            box.offset = new Vector2(0.5f, 0f);
            box.isTrigger = true;
            line.lerpSizeBoxCollider = go.AddComponent<LerpSizeBoxCollider>();
            line.lerpSizeBoxCollider.boxCollider = box;
            line.lerpSizeSprite = Line(go, "fx_thunder");
        });
        Skill<GhostBall>(EnumBase.BulletSpecial.GhostBall, 0.5f, (go, _) => Child(go, "Body", "summon_ghost_ball_body", 1f, 22));
        // The scale of 0.5 shrinks only the drawn child; the hit circle is on the root and keeps
        // its radius of 0.6.
        Skill<DeathMissile>(EnumBase.BulletSpecial.DeathMissile, 0.6f, (go, _) => Child(go, "Body", "bullet_boss", 0.5f, 22));
        Skill<HellFire>(EnumBase.BulletSpecial.HellFire, 0.5f, (go, _) => Child(go, "Body", "fx_hell_fire", 1f, 22));
        Skill<GhostLantern>(EnumBase.BulletSpecial.GhostLantern, 0f, (go, lantern) =>
        {
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = 1f;
            circle.isTrigger = true;
            // The circle is made here instead of through the radius argument because the skill
            // needs a reference to it. The field takes this circle despite its name.
            lantern.capsuleCollider2D = circle;
            lantern.fx = Child(go, "Area", "fx_ghost_area", 1f, 2).transform;
        });
        Skill<LanternProtection>(EnumBase.BulletSpecial.LanternProtection, 0f, (go, lantern) =>
        {
            var chain = go.AddComponent<LineRenderer2D>();
            chain.sprite = BattleArt.SpriteOf("fx_lightning");
            chain.width = 0.25f;
            chain.sortingLayerName = "Character";
            chain.sortingOrder = 3;
            lantern.chain = chain;
        });
        // Both blasts are only a picture with a timer: radius 0 adds no collider, and a life of
        // 0.4 switches the timer on.
        Skill<BaseSkillActive>(EnumBase.BulletSpecial.Exploder, 0f, (go, _) => Child(go, "Blast", "fx_explosion", 0.5f, 25), life: 0.4f);
        Skill<BaseSkillActive>(EnumBase.BulletSpecial.ThrowBomb, 0f, (go, _) => Child(go, "Blast", "fx_explosion", 0.6f, 25), life: 0.4f);
        Register(PathOf(EnumBase.BulletSpecial.Flame), () =>
        {
            var go = new GameObject("flame");
            var hit = go.AddComponent<CircleCollider2D>();
            hit.radius = 1.2f;
            // With radius 1.2 around x = 1.4 the circle reaches from 0.2 to 2.6, just ahead of the
            // origin. The fire sprite is centred on the same point, so the two offsets must be
            // changed together.
            hit.offset = new Vector2(1.4f, 0f);
            hit.isTrigger = true;
            var flicker = go.AddComponent<HitboxFlicker>();
            flicker.hitbox = hit;
            go.AddComponent<WeaponFlame>().hitBoxFlicker = flicker;
            Child(go, "Fire", "fx_flame", 0.6f, 24).transform.localPosition = new Vector3(1.4f, 0f, 0f);
            go.SetActive(false);
            return go;
        });
        Register(ChargePath, () => Plain("charge", "fx_slash", 0.7f, 0f));
        Register(TapAoePath, () => Plain(TapAoe, "fx_ring", 0.6f, 0.4f));
        Register(SoulExplodePath, () => Played(SoulExplode, "explosion"));
        Register(ShieldPath, () => Plain(ShieldName, ShieldName, 2.4f, 0f));
        // Each pass of the loop has its own relic variable, so a delegate run later still builds
        // the relic it was registered for.
        foreach (var relic in RelicVisuals) Register(RelicFolder + RelicName(relic), () => Relic(RelicName(relic)));
        Mark("indicator_pillar", null);
        Mark("indicator_throw_bomb", null);
        Mark("indicator_ghost_lantern", null);
        Mark("indicator_tap", "fx_indicator_line");
        Mark("indicator_thunder_quake", "fx_indicator_line");
    }

    /// <summary>
    /// Shares one set of taken paths with the unit templates, so a path has to be unique across
    /// both classes.
    /// </summary>
    private static void Register(string path, Func<GameObject> build) => UnitTemplates.Register(path, build);

    /// <summary>
    /// Common frame of the skill objects. A radius above 0 adds a trigger circle, and a life above
    /// 0 turns the timer on; with 0 the timer is still attached and handed to the skill, but
    /// switched off. The dress delegate runs last, so it can rely on the skill component and its
    /// timer being in place.
    /// </summary>
    private static void Skill<T>(EnumBase.BulletSpecial kind, float radius, Action<GameObject, T> dress, float life = 0f) where T : BaseSkillActive, new() =>
        Register(PathOf(kind), () =>
        {
            var go = new GameObject(LoadResourceController.SnakeLower(kind));
            var timer = go.AddComponent<AutoDisableObject>();
            timer.time = life;
            timer.isAutoDisable = life > 0f;
            if (radius > 0f)
            {
                var hit = go.AddComponent<CircleCollider2D>();
                hit.radius = radius;
                hit.isTrigger = true;
            }
            var skill = go.AddComponent<T>();
            skill.autoDisableObject = timer;
            dress(go, skill);
            return go;
        });

    private static GameObject Child(GameObject parent, string name, string sprite, float scale, int order)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localScale = new Vector3(scale, scale, 1f);
        // Without a sprite the child is still made, only with no renderer, so callers can use its
        // transform either way.
        if (BattleArt.SpriteOf(sprite) is { } s)
        {
            var renderer = child.AddComponent<SpriteRenderer>();
            renderer.sprite = s;
            renderer.sortingLayerName = "Character";
            renderer.sortingOrder = order;
        }
        return child;
    }

    // A line that grows from its object's origin along x.
    private static LerpSizeSprite Line(GameObject parent, string sprite)
    {
        var child = new GameObject("Line");
        child.transform.SetParent(parent.transform, false);
        if (BattleArt.SpriteOf(sprite) is { } s)
        {
            var renderer = child.AddComponent<SpriteRenderer>();
            renderer.sprite = s;
            // Tiled mode draws the sprite over the renderer's size, so a longer line repeats the
            // picture instead of stretching it.
            renderer.drawMode = SpriteDrawMode.Tiled;
            renderer.size = new Vector2(1f, 0.7f);
            renderer.sortingLayerName = "Shadow";
            renderer.sortingOrder = 30;
        }
        return child.AddComponent<LerpSizeSprite>();
    }

    /// <summary>
    /// A picture with no skill component. A life of 0 adds no timer at all, so the charge and the
    /// shield are not ended by time from here.
    /// </summary>
    private static GameObject Plain(string name, string sprite, float scale, float life)
    {
        var go = new GameObject(name);
        if (life > 0f)
        {
            var timer = go.AddComponent<AutoDisableObject>();
            timer.time = life;
            timer.isAutoDisable = true;
        }
        Child(go, "Look", sprite, scale, 26);
        return go;
    }

    // A visual that plays a battle effect where it appears and goes back to its pool.
    private static GameObject Played(string name, string effect)
    {
        var go = Plain(name, name, 1f, 0.6f);
        go.AddComponent<PlayEffectOnEnable>().effect = effect;
        return go;
    }

    private static GameObject Relic(string name) => Plain(name, name, 2f, 0.8f);

    /// <summary>
    /// Builds a warning mark: a flickering portal, plus a growing line when a sprite name is given.
    /// With null, lerpSprite stays unset, as for the pillar, bomb and lantern marks. The line's
    /// order of 30 puts it above the portal's 5 on the same sorting layer.
    /// </summary>
    private static void Mark(string name, string? line) => Register(IndicatorFolder + name, () =>
    {
        var go = new GameObject(name);
        var indicator = go.AddComponent<Qorv.Battle.Flow.Indicator>();
        var portal = new GameObject("portal");
        portal.transform.SetParent(go.transform, false);
        var flicker = portal.AddComponent<Qorv.Battle.Flow.SpriteFlicker>();
        flicker.portal = portal.AddComponent<SpriteRenderer>();
        flicker.portal.sprite = BattleArt.SpriteOf("fx_indicator");
        flicker.portal.sortingLayerName = "Shadow";
        flicker.portal.sortingOrder = 5;
        indicator.spriteFlicker = flicker;
        if (line is not null) indicator.lerpSprite = Line(go, line);
        return go;
    });
}

/// <summary>Plays a battle effect at its object each time the object appears.</summary>
public sealed class PlayEffectOnEnable : Component
{
    public string effect = "";

    /// <summary>
    /// The position is read at the moment of enabling, so the object must be placed before it is
    /// switched on.
    /// </summary>
    protected override void OnEnable() => BattleFx.Play(effect, transform.position);
}
