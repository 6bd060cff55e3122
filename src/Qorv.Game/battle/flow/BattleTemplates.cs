using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv;

/// <summary>
/// The battle's unit templates, registered under the spawner's template paths
/// ("Templates/Characters/Enemies/enemy_3"): every hero, enemy and boss, tree, weapon, pet and summoned unit
/// the tables define, each drawn by its rig from the battle atlas (<see cref="UnitModel"/>).
/// </summary>
public static class BattleTemplates
{
    public static readonly int[] HeroIds = [0, 1, 2, 3, 4, 5];
    public static readonly int[] EnemyIds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 100, 101, 102];
    public static readonly int[] WeaponIds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];
    public static readonly int[] PetIds = [0, 1, 2];

    /// <summary>Registers every unit template not registered yet (the developer arena may have made some).</summary>
    public static void RegisterAll()
    {
        foreach (var id in HeroIds) Ensure<Hero>(CharacterType.Hero, id, Layers.Player, AnimationType.Skeleton, "hero_" + id);
        foreach (var id in EnemyIds) Ensure<Enemy>(CharacterType.Enemy, id, Layers.Enemy, AnimationType.Animator, "enemy_" + id);
        foreach (var id in WeaponIds)
            Ensure<Weapon>(CharacterType.Weapon, id, Layers.Player, AnimationType.Animator, "weapon_" + id, "weapon", withHitBox: false);
        foreach (var id in PetIds) Ensure<Pet>(CharacterType.Pet, id, Layers.Player, AnimationType.Animator, "pet_" + id);
        Ensure<Tree>(CharacterType.Tree, 0, Layers.Enemy, AnimationType.Animator, "tree", "prop");
        Ensure<SummonUnit>(CharacterType.SummonUnit, 0, Layers.Player, AnimationType.Animator, "summon_0");
    }

    /// <summary>The template of one unit, registered on first use.</summary>
    public static GameObject Ensure<T>(CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller = "unit", bool withHitBox = true) where T : Character, new()
    {
        string path = Generator.CharacterTemplatePath(type, id);
        if (!Templates.Exists(path))
            Templates.Register(path, () => Build<T>(type, id, layer, animation, rig, controller, withHitBox));
        return Templates.Load(path)!;
    }

    private static GameObject Build<T>(CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller, bool withHitBox) where T : Character, new()
    {
        var go = new GameObject(rig) { layer = layer };
        if (type == CharacterType.Hero) go.tag = "Player";
        var unit = go.AddComponent<T>();
        unit.type = type;
        unit.id = id;
        var container = go.AddComponent<CharacterTransformContainer>();
        container.animationType = animation;
        if (withHitBox)
        {
            var hitBox = go.AddComponent<CircleCollider2D>();
            hitBox.radius = 0.45f;
            hitBox.isTrigger = true;
            container.hitBox = hitBox;
        }
        var model = go.AddComponent<UnitModel>();
        model.rigName = rig;
        model.controllerName = controller;
        return go;
    }
}
