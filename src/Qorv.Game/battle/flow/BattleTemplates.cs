using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle's unit and bullet templates, registered under the spawner's template paths
/// ("Templates/Characters/Enemies/enemy_3"): every hero, enemy and boss, tree, weapon, pet and summoned unit
/// the tables define, each drawn by its rig from the battle atlas (<see cref="UnitModel"/>).
/// </summary>
public static class BattleTemplates
{
    public static readonly int[] HeroIds = [0, 1, 2, 3, 4, 5];
    public static readonly int[] EnemyIds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 100, 101, 102];
    public static readonly int[] PetIds = [0, 1, 2];

    /// <summary>Registers every template not registered yet (the developer arena may have made some).</summary>
    public static void RegisterAll()
    {
        foreach (var id in HeroIds) UnitTemplates.RegisterUnit<Hero>(CharacterType.Hero, id, Layers.Player, AnimationType.Skeleton, "hero_" + id);
        foreach (var id in EnemyIds) UnitTemplates.RegisterUnit<Enemy>(CharacterType.Enemy, id, Layers.Enemy, AnimationType.Animator, "enemy_" + id);
        foreach (var id in PetIds) UnitTemplates.RegisterUnit<Pet>(CharacterType.Pet, id, Layers.Player, AnimationType.Animator, "pet_" + id);
        UnitTemplates.RegisterUnit<Tree>(CharacterType.Tree, 0, Layers.Enemy, AnimationType.Animator, "tree", "prop");
        // The mini challenges' crystal and the unit the protect challenge guards.
        UnitTemplates.RegisterUnit<Tree>(CharacterType.Tree, ChallengeDestroyCrystal.CrystalTreeId, Layers.Enemy, AnimationType.Animator, "crystal_red", "prop");
        UnitTemplates.RegisterUnit<Npc>(CharacterType.Npc, ChallengeProtectNPC.NpcId, Layers.Player, AnimationType.Animator, "npc_" + ChallengeProtectNPC.NpcId);
        UnitTemplates.RegisterUnit<SummonUnit>(CharacterType.SummonUnit, 0, Layers.Player, AnimationType.Animator, "summon_0");
        UnitTemplates.RegisterWeapons();
        BulletTemplates.RegisterAll();
        SkillObjectTemplates.RegisterAll();
    }
}
