using System.Numerics;
using Qorv.Engine.Timing;

namespace Qorv;

/// <summary>
/// The battle's live-object registries and frame hooks. Every registry call acts on the running battle's
/// manager and does nothing without one (none started yet, or its scene is gone); adding a present member
/// or removing an absent one changes nothing. Frame hooks live on the persistent <see cref="Monocycle"/>.
/// Main thread only.
/// </summary>
public static class GamePlayControllerExtension
{
    public static void AddBullet(ILiveBullet bullet) => ModeBaseManager.Instance?.listBullet.Add(bullet);

    public static void RemoveBullet(ILiveBullet bullet) => ModeBaseManager.Instance?.listBullet.Remove(bullet);

    public static void AddSpawnPoint(SpawnPoint point) => ModeBaseManager.Instance?.listSpawnPoint.Add(point);

    public static void RemoveSpawnPoint(SpawnPoint point) => ModeBaseManager.Instance?.listSpawnPoint.Remove(point);

    public static void AddIndicator(Indicator indicator) => ModeBaseManager.Instance?.listIndicator.Add(indicator);

    public static void RemoveIndicator(Indicator indicator) => ModeBaseManager.Instance?.listIndicator.Remove(indicator);

    public static void AddCandy(Qorv.Engine.Scene.Component pickup) => ModeBaseManager.Instance?.candies.Add(pickup);

    public static void RemoveCandy(Qorv.Engine.Scene.Component pickup) => ModeBaseManager.Instance?.candies.Remove(pickup);

    public static void AddSkill(Qorv.Engine.Scene.Component skill) => ModeBaseManager.Instance?.listSkillActive.Add(skill);

    public static void RemoveSkill(Qorv.Engine.Scene.Component skill) => ModeBaseManager.Instance?.listSkillActive.Remove(skill);

    public static void AddCharacter(Character unit) => AddCharacter(unit, unit.type);

    /// <summary>Adds the unit to the set of its kind: enemies and trees, heroes, weapons, pets, NPCs, and
    /// every other kind with the summoned units.</summary>
    public static void AddCharacter(Character unit, CharacterType type) => Change(unit, type, add: true);

    public static void RemoveCharacter(Character unit) => RemoveCharacter(unit, unit.type);

    public static void RemoveCharacter(Character unit, CharacterType type) => Change(unit, type, add: false);

    private static void Change(Character unit, CharacterType type, bool add)
    {
        var battle = ModeBaseManager.Instance;
        if (battle is null) return;
        if (type is CharacterType.Enemy or CharacterType.Tree)
        {
            if (unit is not Enemy enemy) return;
            if (add) battle.enemies.Add(enemy);
            else battle.enemies.Remove(enemy);
            return;
        }
        var set = battle.SetOf(type);
        if (add) set.Add(unit);
        else set.Remove(unit);
    }

    /// <summary>The live units of a kind, as a new list (tests and tools; the frame loop walks the sets).</summary>
    public static List<Character> GetCharacters(CharacterType type)
    {
        var battle = ModeBaseManager.Instance;
        if (battle is null) return new();
        if (type is CharacterType.Enemy or CharacterType.Tree)
        {
            var list = new List<Character>();
            foreach (var e in battle.enemies)
                if (e.type == type) list.Add(e);
            return list;
        }
        var result = new List<Character>();
        foreach (var unit in battle.SetOf(type))
            if (unit.type == type) result.Add(unit);
        return result;
    }

    /// <summary>One batch pass of the running battle (the manager runs it each frame; tests drive it by hand).</summary>
    public static void RunFrame() => ModeBaseManager.Instance?.BatchUpdateAll();

    /// <summary>One physics step of the battle: the effect timers that count the physics step.</summary>
    public static void RunPhysicsStep() => AbilityRunner.Physics.Step(Time.fixedDeltaTime, Time.fixedDeltaTime);

    /// <summary>Empties the running battle's sets, both frame-hook lists and the skill and effect hooks.</summary>
    public static void Clear()
    {
        AbilityRunner.ResetAll();
        ModeBaseManager.Instance?.ClearSets();
        ResetEventUpdate();
    }

    /// <summary>Developer spawning: an enemy of the loadout's chosen kind at the pointer's world point.</summary>
    public static void CheatSpawnEnemy(Vector3 screenPoint)
    {
        var battle = ModeBaseManager.Instance;
        if (battle?.generator is not { } generator || battle.mainCamera is not { } camera) return;
        var loadout = DataSceneManager.Instance;
        if (loadout is null) return;
        var world = camera.ScreenToWorldPoint(new Vector2(screenPoint.X, screenPoint.Y));
        generator.GenEnemy(loadout.enemyId, (Rarity)loadout.enemyRarity, new Vector3(world.X, world.Y, 0f), false);
    }

    public static void AddEventUpdate(Action? callback)
    {
        if (callback is null) return;
        Dispatcher?.OnUpdate.Add(callback);
    }

    public static void RemoveEventUpdate(Action? callback)
    {
        if (callback is null) return;
        if (Dispatcher is { } d) Monocycle.RemoveLast(d.OnUpdate, callback);
    }

    public static void AddEventFixUpdate(Action? callback)
    {
        if (callback is null) return;
        Dispatcher?.OnFixUpdate.Add(callback);
    }

    public static void RemoveEventFixUpdate(Action? callback)
    {
        if (callback is null) return;
        if (Dispatcher is { } d) Monocycle.RemoveLast(d.OnFixUpdate, callback);
    }

    public static void ResetEventUpdate() => Dispatcher?.Reset();

    private static Monocycle? Dispatcher
    {
        get
        {
            Monocycle.RegisterTemplate();
            return Monocycle.Instance;
        }
    }
}
