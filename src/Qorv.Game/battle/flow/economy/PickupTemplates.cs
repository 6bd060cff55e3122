using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv;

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

    public static void Register()
    {
        foreach (var (kind, spriteName, maxSpeed) in Kinds)
        {
            var path = ItemDropComponent.TemplatePath(kind)!;
            if (Templates.Exists(path)) continue;
            Templates.Register(path, () =>
            {
                var go = new GameObject("item_drop_" + kind.ToString().ToLowerInvariant()) { layer = Layers.ItemDrop };
                var renderer = go.AddComponent<SpriteRenderer>();
                renderer.sprite = SpriteOf(spriteName);
                renderer.shadowSprite = SpriteOf("shadow");
                var hit = go.AddComponent<CircleCollider2D>();
                hit.radius = 0.35f;
                hit.isTrigger = true;
                var pickup = go.AddComponent<ItemDropComponent>();
                pickup.type = kind;
                pickup.spriteRenderer = renderer;
                pickup.hitCollider = hit;
                pickup._maxSpeed = maxSpeed;
                return go;
            });
        }
    }

    private static Sprite? SpriteOf(string name) =>
        UnitModel.Atlas.TryGet(name, out var frame) ? new Sprite(frame.Texture, frame.Source, frame.Pivot, UnitModel.Rigs.PixelsPerUnit, name) : null;
}
