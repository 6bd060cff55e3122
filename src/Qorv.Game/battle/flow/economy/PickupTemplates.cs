using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>The pickup templates of the battle: a battle-atlas sprite over its shadow and a trigger on the
/// pickup layer.</summary>
public static class PickupTemplates
{
    private static readonly (EnumBase.ItemDropType Kind, string Sprite, float MaxSpeed)[] Kinds =
    {
        (EnumBase.ItemDropType.Candy, "pickup_crystal_item", 30f),
        (EnumBase.ItemDropType.Heart, "pickup_heart_item", 30f),
        (EnumBase.ItemDropType.Crate, "pickup_crate_item", 25f),
    };

    /// <summary>The common effect objects and the effects they play: the crystal pop where a pickup lands, the heal
    /// glow on the hero, the hero's level-up.</summary>
    public static readonly (string Template, string Effect)[] CommonEffects =
        { ("impact_candy", "impact_candy"), ("fx_health", "fx_health"), (Hero.LevelUpTemplate, Hero.LevelUpFx) };

    public static void Register()
    {
        foreach (var (name, effect) in CommonEffects)
        {
            var path = LoadResourceController.TemplateRoot + "/Gameplay/" + name;
            if (Templates.Exists(path)) continue;
            Templates.Register(path, () =>
            {
                var go = new GameObject(name);
                go.AddComponent<ClaimEffect>().effectName = effect;
                var life = go.AddComponent<AutoDisableObject>();
                life.time = ClaimEffect.Seconds;
                life.isAutoDisable = true;
                return go;
            });
        }
        foreach (var (kind, spriteName, maxSpeed) in Kinds)
        {
            var path = ItemDropComponent.TemplatePath(kind)!;
            if (Templates.Exists(path)) continue;
            Templates.Register(path, () =>
            {
                var go = new GameObject("item_drop_" + kind.ToString().ToLowerInvariant()) { layer = Layers.ItemDrop };
                var renderer = go.AddComponent<SpriteRenderer>();
                renderer.sprite = BattleArt.SpriteOf(spriteName);
                renderer.shadowSprite = BattleArt.SpriteOf("shadow");
                var hit = go.AddComponent<CircleCollider2D>();
                hit.radius = 0.35f;
                hit.isTrigger = true;
                var pickup = go.AddComponent<ItemDropComponent>();
                pickup.type = kind;
                pickup.spriteRenderer = renderer;
                pickup.hitCollider = hit;
                pickup._maxSpeed = maxSpeed;
                if (kind == EnumBase.ItemDropType.Candy)
                {
                    pickup.candySprites = Array.ConvertAll(ItemDropComponent.CandySprites, n => BattleArt.SpriteOf(n));
                    PickupSparkle.AddTo(go);
                }
                return go;
            });
        }
    }
}

/// <summary>
/// A common effect object (a claim's, the level-up's): plays its battle effect where it was placed, keeping to its
/// parent when it has one (the heal glow follows the hero), then waits in its pool.
/// </summary>
public sealed class ClaimEffect : Component
{
    /// <summary>How long the object stays out of its pool: longer than either effect.</summary>
    public const float Seconds = 1.2f;
    public string effectName = "";
    private bool due;

    // The claim places the object after taking it from the pool, so the effect starts at the next frame.
    protected override void OnEnable() => due = true;

    protected override void Update()
    {
        if (!due) return;
        due = false;
        if (transform.parent is { } parent) BattleFx.Play(effectName, transform.position, parent);
        else BattleFx.Play(effectName, transform.position);
    }
}
