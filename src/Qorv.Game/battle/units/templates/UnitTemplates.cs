using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// Builds the units' templates under the paths the spawner composes ("Templates/Characters/Enemies/enemy_3"): the
/// unit kind on an object of its layer, its transform container (slots, anchors, the NPC's health bar and speech
/// bubble, the weapon's muzzle), a trigger hit box, and a <see cref="UnitModel"/> that draws it by its rig.
/// </summary>
public static class UnitTemplates
{
    public const int WeaponIds = 16;
    public const string WeaponOutlineSprite = "weapon_outline";
    public const string LanternPath = LoadResourceController.TemplateRoot + "/Gameplay/lantern";

    private static readonly HashSet<string> registered = new();

    /// <summary>A unit's template under the path the spawner composes, registered once.</summary>
    public static void RegisterUnit<T>(CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller = "unit", bool withHitBox = true) where T : Character, new() =>
        RegisterUnitAt<T>(PathOf(type, id), type, id, layer, animation, rig, controller, withHitBox);

    /// <summary>A unit's template under a path of its own (the lantern), registered once.</summary>
    public static void RegisterUnitAt<T>(string path, CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller = "unit", bool withHitBox = true) where T : Character, new() =>
        Register(path, () => Build<T>(type, id, layer, animation, rig, controller, withHitBox));

    /// <summary>The weapons' templates, so the hero equips them itself.</summary>
    public static void RegisterWeapons()
    {
        for (int id = 0; id < WeaponIds; id++)
            RegisterUnit<Weapon>(CharacterType.Weapon, id, Layers.Player, AnimationType.Animator, "weapon_" + id, "weapon", withHitBox: false);
    }

    /// <summary>
    /// Registers a template the first time the process asks for it, and again after an engine reset forgot it;
    /// a template registered by someone else under the path is replaced once.
    /// </summary>
    internal static void Register(string path, Func<GameObject> build)
    {
        if (!registered.Add(path) && Templates.Exists(path)) return;
        Templates.Register(path, build);
    }

    public static string PathOf(CharacterType type, int id) =>
        LoadResourceController.TemplateRoot + "/" + LoadResourceController.CharacterFolder(type) + "/"
        + Utils.ToUnderScoreCase(type.ToString()).ToLowerInvariant() + "_" + id;

    /// <summary>What a weapon's blade collider stands for: no unit, so hits and queries pass it by.</summary>
    public sealed class WeaponBlade : IPositionedUnit
    {
        public static readonly WeaponBlade Marker = new();
        public Vector3 Position => Vector3.Zero;
    }

    private static GameObject Build<T>(CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller, bool withHitBox) where T : Character, new()
    {
        var go = new GameObject(rig) { layer = layer };
        if (type == CharacterType.Hero) go.tag = "Player";
        var unit = go.AddComponent<T>();
        unit.type = type;
        unit.id = id;
        CharacterTransformContainer container = type switch
        {
            CharacterType.Hero => go.AddComponent<HeroTransformContainer>(),
            CharacterType.Npc => go.AddComponent<NpcTransformContainer>(),
            CharacterType.SummonUnit => go.AddComponent<SummonUnitTransformContainer>(),
            CharacterType.Weapon => go.AddComponent<WeaponTransformContainer>(),
            _ => go.AddComponent<CharacterTransformContainer>(),
        };
        if (container is HeroTransformContainer hero) hero.BuildSlotLayouts();
        if (container is NpcTransformContainer npc)
        {
            npc.healthBar = go.AddComponent<NpcHealthBar>();
            var bubble = new GameObject("MessageBox");
            bubble.transform.SetParent(go.transform, false);
            bubble.transform.localPosition = new Vector3(0f, 1.6f, 0f);
            npc.messageBox = bubble.AddComponent<NpcMessageBox>();
            // The escort's circle, hidden until a challenge fills it.
            var ring = new GameObject("CircleProtect");
            ring.transform.SetParent(go.transform, false);
            ring.transform.localScale = new Vector3(3f, 3f, 1f);
            npc.circleProtect = ring.AddComponent<CircleProtect>();
            if (BattleArt.SpriteOf("fx_ring") is { } sprite)
            {
                var circle = ring.AddComponent<Qorv.Engine.Drawing.SpriteRenderer>();
                circle.sprite = sprite;
                circle.sortingLayerName = "Shadow";
                circle.enabled = false;
                npc.circleProtect.circle = circle;
            }
        }
        if (type == CharacterType.Weapon)
        {
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(go.transform, false);
            muzzle.transform.localPosition = new Vector3(0.45f, 0f, 0f);
            container.muzzle = muzzle.transform;
            // The rarity halo lies under the weapon's own drawing.
            var outline = new GameObject("Outline").AddComponent<SpriteRenderer>();
            outline.transform.SetParent(go.transform, false);
            outline.sprite = BattleArt.SpriteOf(WeaponOutlineSprite);
            outline.sortingLayerName = "Shadow";
            ((WeaponTransformContainer)container).outline = outline;
            // The blade: what a stab or an orbit hurts with. Its contacts reach the weapon through the model
            // relay; bullets see no unit behind it, so enemy shots pass it.
            var blade = new GameObject("Blade") { layer = Layers.PlayerAttack };
            blade.transform.SetParent(go.transform, false);
            var edge = blade.AddComponent<CircleCollider2D>();
            edge.radius = 0.5f;
            edge.offset = new Vector2(0.35f, 0f);
            edge.isTrigger = true;
            edge.unit = WeaponBlade.Marker;
            blade.AddComponent<WeaponModel>().character = unit as Weapon;
            container.hitBox = edge;
        }
        container.animationType = animation;
        float scale = UnitLook.DrawScale(type, id);
        if (withHitBox)
        {
            var hitBox = go.AddComponent<CircleCollider2D>();
            // Enemies are hit where they are drawn; the hero keeps its small box, as a player expects.
            hitBox.radius = type == CharacterType.Enemy ? 0.45f * scale : 0.45f;
            hitBox.isTrigger = true;
            container.hitBox = hitBox;
            if (type == CharacterType.Enemy) AddCrowdBody(go, container);
        }
        var model = go.AddComponent<UnitModel>();
        model.rigName = rig;
        model.controllerName = controller;
        model.drawScale = scale;
        return go;
    }

    /// <summary>
    /// An enemy's dynamic rigid body, free on both axes: its hit box keeps it out of the other enemies' (they push
    /// each other apart without a contact) while the hero and the bullets meet the hit box as before.
    /// </summary>
    private static void AddCrowdBody(GameObject go, CharacterTransformContainer container)
    {
        var body = go.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        container.rigid = body;
    }
}
