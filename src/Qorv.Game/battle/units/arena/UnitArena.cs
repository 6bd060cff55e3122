using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.World;

namespace Qorv;

/// <summary>
/// What a developer arena (or the battle flow before its spawner exists) calls to put pooled units from the
/// tables into a scene: <see cref="Install"/> once with the battle rigs and atlas, <see cref="BeginBattle"/>, then
/// the spawn calls, and <see cref="Step"/> once a frame. Templates are registered under the unit template paths
/// ("Templates/Characters/Enemies/enemy_3"), so the battle's spawner finds the same ones later.
/// </summary>
public static class UnitArena
{
    public static void Install(RigLibrary rigs, SpriteAtlas atlas)
    {
        UnitModel.Rigs = rigs;
        UnitModel.Atlas = atlas;
    }

    /// <summary>A running battle on a map of the campaign's first world: the map's tables, an arena of that width.</summary>
    public static ModeBaseManager BeginBattle(float mapSize = 24f, int mapId = 0)
    {
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, mapId);
        var battle = ModeBaseManager.Instance ??= new ModeBaseManager();
        battle.isFinishGame = false;
        Generator.SizeMap = mapSize;
        EventBus.Emit("InitializeMap", mapSize);
        return battle;
    }

    /// <summary>One battle frame: every live unit's step and the battle's per-frame callbacks.</summary>
    public static void Step() => GamePlayControllerExtension.RunFrame();

    public static Hero SpawnHero(int id, Vector3 position)
    {
        var hero = Spawn<Hero>(CharacterType.Hero, id, Rarity.Common, position, Layers.Player, AnimationType.Skeleton, "hero_" + id);
        if (ModeBaseManager.Instance is { } battle) battle.mainCharacter = hero;
        return hero;
    }

    /// <summary>An enemy of the current map's table; it hunts the battle's hero.</summary>
    public static Enemy SpawnEnemy(int id, Rarity rarity, Vector3 position)
    {
        var enemy = Spawn<Enemy>(CharacterType.Enemy, id, rarity, position, Layers.Enemy, AnimationType.Animator, "enemy_" + id);
        if (ModeBaseManager.Instance?.mainCharacter is { } hero) enemy.CharacterDetectedController.SetTarget(hero);
        return enemy;
    }

    /// <summary>A weapon of the hero: it finds its own targets by radar.</summary>
    public static Weapon SpawnWeapon(int id, Rarity rarity, Character hero, Vector3 offset)
    {
        var weapon = Spawn<Weapon>(CharacterType.Weapon, id, rarity, hero.Position + offset, Layers.Player,
            AnimationType.Animator, "weapon_" + id, "weapon", withHitBox: false);
        weapon.CharacterParent = hero;
        return weapon;
    }

    public static Pet SpawnPet(int id, Character hero, Vector3 position)
    {
        var pet = Spawn<Pet>(CharacterType.Pet, id, Rarity.Common, position, Layers.Player, AnimationType.Animator, "pet_" + id);
        pet.CharacterDetectedController.SetTarget(hero);
        return pet;
    }

    private static T Spawn<T>(CharacterType type, int id, Rarity rarity, Vector3 position, int layer, AnimationType animation,
        string rig, string controller = "unit", bool withHitBox = true) where T : Character, new()
    {
        var template = BattleTemplates.Ensure<T>(type, id, layer, animation, rig, controller, withHitBox);
        var go = PoolManager.Spawn(template);
        go.transform.position = position;
        var unit = go.GetComponent<T>()!;
        unit.rarity = rarity;
        unit.LoadData();
        return unit;
    }
}
