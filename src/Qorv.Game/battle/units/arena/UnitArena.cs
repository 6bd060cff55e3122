using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Engine.Events;
using Qorv.Engine.Particles;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.Services;

namespace Qorv.Battle.Units;

/// <summary>
/// What the developer arena and the tests call to put pooled units from the tables into a scene without the
/// battle's spawner: <see cref="Install"/> once with the battle's art, <see cref="BeginBattle"/>, then the spawn
/// calls, and <see cref="Step"/> once a frame. The units come from the battle's own templates (<see cref="UnitTemplates"/>).
/// </summary>
public static class UnitArena
{
    /// <summary>The arena's and the tests' name for <see cref="BattleArt.Install"/>.</summary>
    public static void Install(RigLibrary rigs, SpriteAtlas atlas, EffectLibrary? effects = null) => BattleArt.Install(rigs, atlas, effects);

    /// <summary>A running battle on a map of the campaign's first world: the map's tables, an arena of that width.</summary>
    public static ModeBaseManager BeginBattle(float mapSize = 24f, int mapId = 0, int seed = 7)
    {
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, mapId);
        var battle = ModeBaseManager.Instance
            ?? BattleScene.Enter(new BattleEntry { MapId = mapId, Seed = seed, Stage = BattleStage.Bare, MapSize = mapSize }).Manager!;
        battle.isFinishGame = false;
        // The spawner, the crystal account and the kill counts the units report to.
        if (battle.generator is null)
        {
            var go = new GameObject("Battle");
            battle.generator = go.AddComponent<Generator>();
            battle.generator.SetActiveGen();
            battle.tradeItem = go.AddComponent<TradeItemInBattle>();
            battle.modeBaseTracking = go.AddComponent<ModeBaseTracking>();
        }
        BulletTemplates.RegisterAll();
        SkillObjectTemplates.RegisterAll();
        battle.Context.MapSize = mapSize;
        EventBus.Emit(GameEvents.InitializeMap, mapSize);
        return battle;
    }

    /// <summary>One battle frame: every live unit's step and the battle's per-frame callbacks.</summary>
    public static void Step() => GamePlayControllerExtension.RunFrame();

    public static Hero SpawnHero(int id, Vector3 position)
    {
        UnitTemplates.RegisterWeapons();
        var hero = Spawn<Hero>(CharacterType.Hero, id, Rarity.Common, position, Layers.Player, AnimationType.Skeleton, "hero_" + id);
        if (ModeBaseManager.Instance is { } battle)
        {
            battle.mainCharacter = hero;
            if (battle.generator is { } generator) generator.mainCharacter = hero;
        }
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

    public static SummonUnit SpawnSummon(int id, Character owner, Vector3 position)
    {
        var unit = Spawn<SummonUnit>(CharacterType.SummonUnit, id, Rarity.Common, position, Layers.Player, AnimationType.Animator, "summon_" + id,
            parent: owner);
        return unit;
    }

    public static Npc SpawnNpc(int id, Vector3 position)
    {
        var npc = Spawn<Npc>(CharacterType.Npc, id, Rarity.Common, position, Layers.Player, AnimationType.Animator, "npc_" + id);
        EventBus.Emit(Generator.NpcSpawnEvent, npc);
        return npc;
    }

    public static Tree SpawnTree(int id, Vector3 position) =>
        Spawn<Tree>(CharacterType.Tree, id, Rarity.Common, position, Layers.Enemy, AnimationType.Animator, "tree");

    public static CharacterLantern SpawnLantern(Vector3 position) =>
        Spawn<CharacterLantern>(CharacterType.Tree, 0, Rarity.Common, position, Layers.Enemy, AnimationType.Animator, "lantern");

    public static Pet SpawnPet(int id, Character hero, Vector3 position)
    {
        var pet = Spawn<Pet>(CharacterType.Pet, id, Rarity.Common, position, Layers.Player, AnimationType.Animator, "pet_" + id);
        pet.CharacterDetectedController.SetTarget(hero);
        return pet;
    }

    private static T Spawn<T>(CharacterType type, int id, Rarity rarity, Vector3 position, int layer, AnimationType animation,
        string rig, string controller = "unit", bool withHitBox = true, Character? parent = null) where T : Character, new()
    {
        string path = typeof(T) == typeof(CharacterLantern) ? UnitTemplates.LanternPath : UnitTemplates.PathOf(type, id);
        UnitTemplates.RegisterUnitAt<T>(path, type, id, layer, animation, rig, controller, withHitBox);
        var go = PoolManager.Spawn(Templates.Load(path)!);
        go.transform.position = position;
        var unit = go.GetComponent<T>()!;
        unit.rarity = rarity;
        if (parent is not null) unit.CharacterParent = parent;
        unit.LoadData();
        return unit;
    }
}
