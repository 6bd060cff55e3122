using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Quillon;

namespace Qorv;

/// <summary>
/// The units' part of the developer arena: the hero (steered with WASD) with two weapons and a pet, and waves of
/// pooled enemies of every mover kind that hunt it. Weapons strike the closest enemy in range at their cooldown
/// (standing in for their shooting skills), so hits show dodges, criticals, defense and life steal with floating
/// numbers; killed enemies go back to their pool and come again from the arena's edge with clean stats.
/// </summary>
public sealed class UnitArenaDemo : Component
{
    // Enemy ids of the eighth map (the first with all of them), one per mover kind: follow, escape, chase, scout, orbit.
    private const int MapId = 7;
    private static readonly int[] EnemyIds = { 0, 2, 5, 7, 9 };
    private const int PerKind = 3;
    private const float RespawnSeconds = 1.5f;

    public Hero? hero;
    private readonly List<Weapon> weapons = new();
    private readonly List<float> nextStrike = new();
    private readonly Enemy?[] enemies = new Enemy?[EnemyIds.Length * PerKind];
    private readonly float[] respawnAt = new float[EnemyIds.Length * PerKind];
    private static readonly Vector3[] WeaponSlots = { new(-0.7f, 0.5f, 0f), new(0.7f, 0.5f, 0f) };
    private float mapSize;

    /// <summary>Fills the scene: camera, arena floor, text layer and units. Call after <see cref="UnitArena.Install"/>.</summary>
    public static UnitArenaDemo Populate(float mapSize = 20f)
    {
        UnitArena.BeginBattle(mapSize, MapId);
        if (Camera2D.main is null)
        {
            var camera = new GameObject("Camera").AddComponent<Camera2D>();
            camera.zoom = 1000f / (mapSize * camera.unitSize);
            camera.backgroundColor = UIPalette.ArenaFloor;
        }
        var floor = new GameObject("ArenaFloor").AddComponent<ShapeRenderer>();
        floor.size = new Vector2(mapSize, mapSize);
        floor.filled = false;
        floor.outlineWidth = 0.08f;
        floor.color = UIPalette.ArenaEdge;
        FloatingTextLayer.Create();

        var demo = new GameObject("UnitArena").AddComponent<UnitArenaDemo>();
        demo.mapSize = mapSize;
        demo.Spawn();
        return demo;
    }

    private void Spawn()
    {
        var h = hero = UnitArena.SpawnHero(0, Vector3.Zero);
        // Life steal and a better eye for criticals, copied onto the weapons with the rest of the hero's stats.
        h.CharacterStatController.AddStatModifier(StatType.LifeSteal, new StatModBaseAdd(40f), true, true);
        h.CharacterStatController.AddStatModifier(StatType.CriticalChance, new StatModBaseAdd(25f), true, true);
        for (int i = 0; i < WeaponSlots.Length; i++)
        {
            weapons.Add(UnitArena.SpawnWeapon(i == 0 ? 0 : 2, Rarity.Rare, h, WeaponSlots[i]));
            nextStrike.Add(0f);
        }
        UnitArena.SpawnPet(0, h, new Vector3(-1.5f, -1f, 0f));
        // The pet's stats refill the hero; start it hurt so life steal shows.
        h.CharacterStatController.Health.StatCurrentValue = h.CharacterStatController.Health.StatValue * 0.6f;
        for (int i = 0; i < enemies.Length; i++) enemies[i] = SpawnEnemy(i);
    }

    private Enemy SpawnEnemy(int slot)
    {
        int kind = slot / PerKind;
        float half = mapSize / 2f - 1f;
        float angle = slot * 2.39996f;
        var at = new Vector3(MathF.Cos(angle) * half, MathF.Sin(angle) * half, 0f);
        var enemy = UnitArena.SpawnEnemy(EnemyIds[kind], (Rarity)(slot % 3), at);
        // Some kinds dodge or armour up for this life only: the modifier leaves with the unit.
        var extra = kind switch
        {
            1 => (StatType.Dodge, 30f),
            2 => (StatType.Defense, 40f),
            _ => (StatType.None, 0f),
        };
        if (extra.Item1 != StatType.None)
        {
            var stats = enemy.CharacterStatController;
            var mod = new StatModBaseAdd(extra.Item2);
            stats.AddStatModifier(extra.Item1, mod, false, true);
            enemy.CharacterEventController.OnCharacterDisable += () => stats.RemoveStatModifier(extra.Item1, mod, true);
        }
        return enemy;
    }

    protected override void Update()
    {
        var h = hero;
        if (h is null) return;
        UnitArena.Step();
        float now = Time.time;
        for (int i = 0; i < weapons.Count; i++) StepWeapon(weapons[i], i, now);
        for (int i = 0; i < enemies.Length; i++)
        {
            var enemy = enemies[i];
            if (enemy is not null && enemy.gameObject.activeSelf) continue;
            if (enemy is not null)
            {
                enemies[i] = null;
                respawnAt[i] = now + RespawnSeconds;
            }
            else if (now >= respawnAt[i]) enemies[i] = SpawnEnemy(i);
        }
    }

    private void StepWeapon(Weapon weapon, int slot, float now)
    {
        weapon.transform.position = hero!.Position + WeaponSlots[slot];
        var targeting = weapon.CharacterTargetController;
        var target = targeting.GetFirstTarget();
        if (target is null || target.state.isDead || !targeting.IsInRangeAttack()) return;
        targeting.SetRotate(CharacterTargetController.Normalized(targeting.GetDirectionTarget()));
        if (now < nextStrike[slot]) return;
        nextStrike[slot] = now + weapon.CharacterStatController.Cooldown;
        weapon.CharacterAnimationControllerBase.Attack();
        target.TakeDame(weapon, 1f);
    }
}
