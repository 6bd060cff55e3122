using System.Numerics;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle's live-object registries and frame hooks, by the names the battle's code calls them. Every call
/// acts on the running battle (<see cref="GameServices.Battle"/>); adding a present member or removing an absent
/// one changes nothing. Main thread only.
/// </summary>
public static class GamePlayControllerExtension
{
    private static BattleContext Battle => GameServices.Current.Battle;

    public static void AddBullet(ILiveBullet bullet) => Battle.bullets.Add(bullet);

    public static void RemoveBullet(ILiveBullet bullet) => Battle.bullets.Remove(bullet);

    public static void AddSpawnPoint(SpawnPoint point) => Battle.spawnPoints.Add(point);

    public static void RemoveSpawnPoint(SpawnPoint point) => Battle.spawnPoints.Remove(point);

    public static void AddIndicator(Indicator indicator) => Battle.indicators.Add(indicator);

    public static void RemoveIndicator(Indicator indicator) => Battle.indicators.Remove(indicator);

    public static void AddCandy(Qorv.Engine.Scene.Component pickup) => Battle.candies.Add(pickup);

    public static void RemoveCandy(Qorv.Engine.Scene.Component pickup) => Battle.candies.Remove(pickup);

    public static void AddSkill(BaseSkillActive skill) => Battle.skills.Add(skill);

    public static void RemoveSkill(BaseSkillActive skill) => Battle.skills.Remove(skill);

    public static void AddCharacter(Character unit) => AddCharacter(unit, unit.type);

    /// <summary>Adds the unit to the set of its kind: enemies and trees, heroes, weapons, pets, NPCs, and
    /// every other kind with the summoned units.</summary>
    public static void AddCharacter(Character unit, CharacterType type) => Change(unit, type, add: true);

    public static void RemoveCharacter(Character unit) => RemoveCharacter(unit, unit.type);

    public static void RemoveCharacter(Character unit, CharacterType type) => Change(unit, type, add: false);

    private static void Change(Character unit, CharacterType type, bool add)
    {
        var battle = Battle;
        if (!battle.IsRunning) return;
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
        var battle = Battle;
        var result = new List<Character>();
        if (type is CharacterType.Enemy or CharacterType.Tree)
        {
            foreach (var e in battle.enemies)
                if (e.type == type) result.Add(e);
            return result;
        }
        foreach (var unit in battle.SetOf(type))
            if (unit.type == type) result.Add(unit);
        return result;
    }

    /// <summary>One frame of the running battle (its manager runs it each frame; bare battles in tests by hand).</summary>
    public static void RunFrame() => Battle.Step();

    /// <summary>One physics step of the battle: the effect timers that count the physics step.</summary>
    public static void RunPhysicsStep() => Battle.PhysicsStep();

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

    /// <summary>A per-frame callback for a short-lived behaviour without a component of its own; runs with the
    /// skills' frame hooks, in registration order. One added during a pass runs from the next pass.</summary>
    public static void AddEventUpdate(Action? callback)
    {
        if (callback is not null) Battle.FrameHooks.Add(callback);
    }

    /// <summary>Removes the last registration of the callback.</summary>
    public static void RemoveEventUpdate(Action? callback)
    {
        if (callback is not null) Battle.FrameHooks.RemoveLast(callback);
    }

    public static void AddEventFixUpdate(Action? callback)
    {
        if (callback is not null) Battle.PhysicsHooks.Add(callback);
    }

    public static void RemoveEventFixUpdate(Action? callback)
    {
        if (callback is not null) Battle.PhysicsHooks.RemoveLast(callback);
    }

    /// <summary>Empties both hook lists (a finished battle).</summary>
    public static void ResetEventUpdate()
    {
        Battle.FrameHooks.Clear();
        Battle.PhysicsHooks.Clear();
    }
}

/// <summary>
/// Plain callbacks stepped as one hook of an <see cref="AbilityRunner"/>: in registration order, one added or
/// removed during a pass counts from the next pass. Registered with its runner only while it holds any.
/// A pass walks the list as it stands; the first change during the pass moves the callbacks to the spare list
/// and changes that, so the walked list stays as the pass began and nothing is copied while none changes.
/// </summary>
public sealed class ActionHooks(AbilityRunner runner) : IAbilityTick
{
    private List<Action> callbacks = new();
    private List<Action> spare = new();
    // The list the running pass walks, or none.
    private List<Action>? walked;

    public int TickSlot { get; set; } = -1;

    public int Count => callbacks.Count;

    public void Add(Action callback)
    {
        Changing().Add(callback);
        runner.Add(this);
    }

    public void RemoveLast(Action callback)
    {
        var list = Changing();
        int i = list.LastIndexOf(callback);
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0) runner.Remove(this);
    }

    public void Clear()
    {
        Changing().Clear();
        runner.Remove(this);
    }

    private List<Action> Changing()
    {
        if (walked is null || !ReferenceEquals(walked, callbacks)) return callbacks;
        spare.Clear();
        spare.AddRange(callbacks);
        (callbacks, spare) = (spare, callbacks);
        return callbacks;
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        var pass = callbacks;
        walked = pass;
        try
        {
            for (int i = 0; i < pass.Count; i++) pass[i]();
        }
        finally
        {
            walked = null;
            // Changed during the pass: the walked list is the spare now and lets go of its callbacks.
            if (!ReferenceEquals(pass, callbacks)) pass.Clear();
        }
    }
}
