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
    private static readonly HashSet<string> registered = new();

    public static void Install(RigLibrary rigs, SpriteAtlas atlas, Qorv.Engine.Particles.EffectLibrary? effects = null)
    {
        UnitModel.Rigs = rigs;
        UnitModel.Atlas = atlas;
        GameServices.Current.BattleEffects = effects is null ? null : new EffectPoolFx(new Qorv.Engine.Particles.EffectPool(effects, atlas));
    }

    /// <summary>The battle's effects played from the baked effect library.</summary>
    private sealed class EffectPoolFx(Qorv.Engine.Particles.EffectPool pool) : IBattleFx
    {
        public void Play(string name, Vector3 position, float degrees) => pool.Play(name, position, degrees);

        public void Play(string name, Vector3 position, Transform follow) => pool.Play(name, position, 0f, follow);
    }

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
        RegisterBullets();
        battle.Context.MapSize = mapSize;
        EventBus.Emit(GameEvents.InitializeMap, mapSize);
        return battle;
    }

    /// <summary>One battle frame: every live unit's step and the battle's per-frame callbacks.</summary>
    public static void Step() => GamePlayControllerExtension.RunFrame();

    public static Hero SpawnHero(int id, Vector3 position)
    {
        RegisterWeapons();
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
        string path = typeof(T) == typeof(CharacterLantern) ? LoadResourceController.TemplateRoot + "/Gameplay/lantern" : TemplatePath(type, id);
        if (registered.Add(path) || !Templates.Exists(path))
            Templates.Register(path, () => Build<T>(type, id, layer, animation, rig, controller, withHitBox));
        var template = Templates.Load(path)!;
        var go = PoolManager.Spawn(template);
        go.transform.position = position;
        var unit = go.GetComponent<T>()!;
        unit.rarity = rarity;
        if (parent is not null) unit.CharacterParent = parent;
        unit.LoadData();
        return unit;
    }

    /// <summary>A unit's template under the path the spawner composes, registered once (the battle scene's units).</summary>
    public static void RegisterUnit<T>(CharacterType type, int id, int layer, AnimationType animation, string rig,
        string controller = "unit", bool withHitBox = true) where T : Character, new()
    {
        string path = TemplatePath(type, id);
        if (!registered.Add(path) && Templates.Exists(path)) return;
        Templates.Register(path, () => Build<T>(type, id, layer, animation, rig, controller, withHitBox));
    }

    /// <summary>The weapons' templates, under the paths the spawner composes, so the hero equips them itself.</summary>
    public static void RegisterWeapons()
    {
        for (int id = 0; id < WeaponIds; id++)
        {
            string path = TemplatePath(CharacterType.Weapon, id);
            if (!registered.Add(path) && Templates.Exists(path)) continue;
            int weaponId = id;
            Templates.Register(path, () => Build<Weapon>(CharacterType.Weapon, weaponId, Layers.Player, AnimationType.Animator, "weapon_" + weaponId, "weapon", false));
        }
    }

    public const int WeaponIds = 16;
    public const float BulletSeconds = 2.5f;

    /// <summary>Straight bullets of every weapon and the enemies, and the homing and lobbed bullets, drawn from the battle atlas.</summary>
    public static void RegisterBullets()
    {
        for (int id = 0; id < WeaponIds; id++) RegisterBullet(BulletSpawner.TemplatePath(CharacterType.Weapon, id), "bullet_" + id, Layers.PlayerAttack, 14f);
        foreach (var enemyId in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 100, 101, 102 })
            RegisterBullet(BulletSpawner.TemplatePath(CharacterType.Enemy, enemyId), enemyId >= 100 ? "bullet_boss" : "bullet_enemy", Layers.EnemyAttack, 6f);
        RegisterBullet(BulletSpawner.TemplatePath(CharacterType.Pet, 0), "bullet_3", Layers.PlayerAttack, 10f);
        RegisterBullet(BulletSpawner.TemplatePath(CharacterType.SummonUnit, 0), "bullet_5", Layers.PlayerAttack, 12f);
        RegisterBullet<BulletRicochetMovement>(HomingBulletPath, "bullet_9", Layers.PlayerAttack, 9f);
        RegisterBullet<BulletBezierMovement>(LobBulletPath, "bullet_12", Layers.PlayerAttack, 8f);
        RegisterShell();
    }

    public const string ShellPath = LoadResourceController.TemplateRoot + "/Gameplay/" + WeaponSkillController.BulletShell;

    // The spent shell a ranged weapon ejects: a small spark tossed up and away that falls and fades out.
    private static void RegisterShell()
    {
        if (!registered.Add(ShellPath) && Templates.Exists(ShellPath)) return;
        Templates.Register(ShellPath, () =>
        {
            var go = new GameObject(WeaponSkillController.BulletShell);
            var life = go.AddComponent<AutoDisableObject>();
            life.time = BulletShell.Seconds;
            life.isAutoDisable = true;
            if (UnitModel.Atlas.TryGet("fx_spark", out var frame))
            {
                var renderer = go.AddComponent<Qorv.Engine.Drawing.SpriteRenderer>();
                renderer.sprite = new Qorv.Engine.Drawing.Sprite(frame.Texture, frame.Source, frame.Pivot, UnitModel.Rigs.PixelsPerUnit * 2.5f, "fx_spark");
                renderer.sortingLayerName = "Character";
                renderer.sortingOrder = 15;
            }
            go.AddComponent<BulletShell>();
            return go;
        });
    }

    public const string HomingBulletPath = BulletSpawner.Folder + "bullet_homing";
    public const string LobBulletPath = BulletSpawner.Folder + "bullet_lob";

    private static void RegisterBullet(string path, string sprite, int layer, float speed) =>
        RegisterBullet<BulletLinearMovement>(path, sprite, layer, speed);

    private static void RegisterBullet<T>(string path, string spriteName, int layer, float speed) where T : BaseBulletMovement, new()
    {
        if (!registered.Add(path) && Templates.Exists(path)) return;
        Templates.Register(path, () =>
        {
            var go = new GameObject(spriteName) { layer = layer };
            var life = go.AddComponent<AutoDisableObject>();
            life.time = BulletSeconds;
            life.isAutoDisable = true;
            var hit = go.AddComponent<CircleCollider2D>();
            hit.radius = 0.22f;
            hit.isTrigger = true;
            if (UnitModel.Atlas.TryGet(spriteName, out var frame))
            {
                var renderer = go.AddComponent<Qorv.Engine.Drawing.SpriteRenderer>();
                renderer.sprite = new Qorv.Engine.Drawing.Sprite(frame.Texture, frame.Source, frame.Pivot, UnitModel.Rigs.PixelsPerUnit, spriteName);
                renderer.sortingLayerName = "Character";
                renderer.sortingOrder = 20;
            }
            var bullet = go.AddComponent<T>();
            bullet.speed = speed;
            return go;
        });
    }

    private static string TemplatePath(CharacterType type, int id) =>
        LoadResourceController.TemplateRoot + "/" + LoadResourceController.CharacterFolder(type) + "/"
        + Utils.ToUnderScoreCase(type.ToString()).ToLowerInvariant() + "_" + id;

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
        }
        if (type == CharacterType.Weapon)
        {
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(go.transform, false);
            muzzle.transform.localPosition = new Vector3(0.45f, 0f, 0f);
            container.muzzle = muzzle.transform;
        }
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
