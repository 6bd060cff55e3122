using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.UI;

namespace Qorv.Battle.Units;

/// <summary>
/// The units' part of the developer arena: the hero (keys or the on-screen stick) carries four real weapons that
/// aim and fire through their skills (a plain, a piercing, a ricochet and a bouncing shot), with a pet, a
/// summoned turret, a speaking NPC, trees and a lantern around it; waves of pooled enemies of every mover kind
/// hunt it, touch-hit it, die with their fly-back and drops, and come again from the arena's edge. Every few
/// seconds the hero also throws a lob and a homing shot, so each bullet flight shows.
/// </summary>
public sealed class UnitArenaDemo : Component
{
    // Enemy ids of the eighth map (the first with all of them), one per mover kind: follow, escape, chase, scout, orbit.
    private const int MapId = 7;
    private static readonly int[] EnemyIds = { 0, 2, 5, 7, 9 };
    private const int PerKind = 3;
    private const float RespawnSeconds = 1.5f;
    private const float SpecialShotSeconds = 2f;
    // Touch-hits of the eighth map's enemies take up to about half the hero's health.
    private const float HeroRefillShare = 0.5f, ShowcaseHealth = 100f;
    // A plain shot, then one that pierces, one that ricochets and one that bounces.
    public static readonly (int Weapon, StatType Extra)[] Loadout =
    {
        (0, StatType.None), (3, StatType.Piercing), (2, StatType.Ricochet), (5, StatType.Bouncing),
    };

    public Hero? hero;
    public Npc? npc;
    public readonly List<Tree> trees = new();
    public CharacterLantern? lantern;
    public readonly ArenaDrops drops = new();
    private readonly Enemy?[] enemies = new Enemy?[EnemyIds.Length * PerKind];
    private readonly float[] respawnAt = new float[EnemyIds.Length * PerKind];
    private float mapSize, nextSpecial = SpecialShotSeconds;
    private GameObject? homingTemplate, lobTemplate;
    private Action<Qorv.Engine.World.Collider2D?, BaseBulletMovement>? specialHit;

    /// <summary>Shots of each flight kind made so far by the demo's own throws.</summary>
    public int homingShots, lobShots;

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
        GameServices.Current.Battle.Dropper = demo.drops;
        demo.Spawn();
        return demo;
    }

    private void Spawn()
    {
        var h = hero = UnitArena.SpawnHero(0, Vector3.Zero);
        // Life steal and a better eye for criticals, copied onto the weapons with the rest of the hero's stats.
        h.CharacterStatController.AddStatModifier(StatType.LifeSteal, new StatModBaseAdd(40f), true, true);
        h.CharacterStatController.AddStatModifier(StatType.CriticalChance, new StatModBaseAdd(25f), true, true);
        // A showcase runs for as long as it is watched: before each hit a low hero is refilled, so it never falls (its
        // death would end the battle and hold it paused for a revive window the arena does not have).
        h.CharacterStatController.AddStatModifier(StatType.Hp, new StatModBaseAdd(ShowcaseHealth), true, true);
        h.CharacterEventController.OnTakeDamage += () =>
        {
            var health = h.CharacterStatController.Health;
            if (!h.state.isDead && health.StatCurrentValue < health.StatValue * HeroRefillShare) health.SetCurrentValueToMax();
        };
        foreach (var (id, extra) in Loadout)
        {
            var weapon = h.SpawnWeapon(id, Rarity.Rare);
            if (weapon is null || extra == StatType.None) continue;
            weapon.CharacterStatController.AddStatModifier(extra, new StatModBaseAdd(2f), false, true);
        }
        UnitArena.SpawnPet(0, h, new Vector3(-1.5f, -1f, 0f));
        UnitArena.SpawnSummon(0, h, new Vector3(1.8f, -1.4f, 0f));
        npc = UnitArena.SpawnNpc(0, new Vector3(-3f, 2.5f, 0f));
        float q = mapSize / 4f;
        foreach (var at in new[] { new Vector3(-q, -q, 0f), new Vector3(q, q, 0f), new Vector3(q, -q, 0f) })
            trees.Add(UnitArena.SpawnTree(0, at));
        lantern = UnitArena.SpawnLantern(new Vector3(-q, q, 0f));
        // The pet's stats refill the hero; start it hurt so life steal shows.
        h.CharacterStatController.Health.StatCurrentValue = h.CharacterStatController.Health.StatValue * 0.6f;
        for (int i = 0; i < enemies.Length; i++) enemies[i] = SpawnEnemy(i);
        homingTemplate = Templates.Load(BulletTemplates.HomingPath);
        lobTemplate = Templates.Load(BulletTemplates.LobPath);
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
        if (now >= nextSpecial && !h.state.isDead)
        {
            nextSpecial = now + SpecialShotSeconds;
            ThrowSpecials(h);
        }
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

    // A lob at the nearest enemy and a homing shot that hops over three of them, each hit a full hero hit.
    private void ThrowSpecials(Hero h)
    {
        var target = NearestEnemy(h.Position);
        if (target is null) return;
        specialHit ??= (contact, bullet) =>
        {
            if (BaseBulletMovement.UnitOf(contact) is { } unit && hero is { } shooter && shooter.CharacterTargetController.IsEnemy(unit.gameObject))
                unit.TakeDame(shooter, 1f);
        };
        if (homingTemplate is not null)
        {
            var homing = PoolManager.Spawn(homingTemplate).GetComponent<BulletRicochetMovement>()!;
            homing.transform.position = h.Position;
            homing.SetDisableFinishMove(true);
            homing.SetData(h, 3, specialHit);
            homingShots++;
        }
        if (lobTemplate is not null)
        {
            var lob = PoolManager.Spawn(lobTemplate).GetComponent<BulletBezierMovement>()!;
            lob.transform.position = h.Position;
            var landing = target;
            lob.SetDisableFinishMove(true);
            lob.SetData(h.transform, target.transform, lob.speed, (_, bullet) =>
            {
                if (landing.gameObject.activeSelf && !landing.state.isDead && hero is { } shooter) landing.TakeDame(shooter, 1f);
                BattleFx.Play("explosion", bullet.transform.position);
            });
            lobShots++;
        }
    }

    private Enemy? NearestEnemy(Vector3 from)
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        foreach (var enemy in enemies)
        {
            if (enemy is null || !enemy.gameObject.activeSelf || enemy.state.isDead) continue;
            float d = Vector3.DistanceSquared(from, enemy.Position);
            if (d >= bestDistance) continue;
            best = enemy;
            bestDistance = d;
        }
        return best;
    }
}

/// <summary>
/// The arena's stand-in for the pickups: what an enemy drops goes straight to the hero as experience and
/// crystals (the battle's pickups will fly to it instead), so the hero levels up while it fights.
/// </summary>
public sealed class ArenaDrops : IItemDropper
{
    public int drops;

    public void DropItem(Character unit, CharacterItemDrop? rates)
    {
        drops++;
        if (ModeBaseManager.Instance?.mainCharacter is not Hero hero) return;
        int value = unit.type == CharacterType.Tree ? 5 : 3;
        hero.EarnExp(value);
        hero.EarnCandy(value);
        BattleFx.Play("collect_exp", unit.Position);
    }
}
