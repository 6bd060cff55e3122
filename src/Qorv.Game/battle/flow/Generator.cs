using System.Globalization;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// The battle's factory: units, indicators, spawn points, the arena and pooled battle objects come out of it
/// as pooled copies of templates found by composed names, each name resolved once per scene. Enemies and
/// trees are made only between a wave's start and its clear.
/// </summary>
public sealed class Generator : Component
{
    public const string InitializeMapEvent = GameEvents.InitializeMap;
    public const string GenEnemyEvent = GameEvents.GenEnemy;
    public const string NpcSpawnEvent = GameEvents.NpcSpawn;
    public const string SpawnPointTemplate = "spawn_point";

    /// <summary>The arena's width before a map sets its own.</summary>
    public const float DefaultMapSize = 50f;

    /// <summary>The side of the square arena around the origin, after the hero's map-size stat (the running battle's).</summary>
    public static float SizeMap => GameServices.Current.Battle.MapSize;

    public MapController? mapController;
    public Character? mainCharacter;
    public bool canGenerator;

    private readonly Dictionary<int, Enemy?> cacheEnemy = new();
    private readonly Dictionary<int, Tree?> cacheTree = new();
    private readonly Dictionary<(EnumBase.BulletSpecial, CharacterType, int), Indicator> cacheIndicator = new();
    private readonly Dictionary<string, GameObject?> cacheCommon = new(StringComparer.Ordinal);
    private SpawnPoint? templateSpawnPoint;
    private readonly List<SpawnEnemyData> adjusted = new();

    protected override void OnEnable()
    {
        this.Listen(ModeBaseManager.CreateWaveEvent, static (self, _) => self.SetActiveGen());
        this.Listen(ModeBaseManager.WaveClearEvent, static (self, _) => self.SetDeActiveGen());
    }

    public void SetActiveGen() => canGenerator = true;

    public void SetDeActiveGen() => canGenerator = false;

    // ---- templates ----

    /// <summary>The path of a unit's template, as the loader composes it.</summary>
    public static string CharacterTemplatePath(CharacterType type, int id)
    {
        var file = LoadResourceController.SnakeLower(type) + "_" + id.ToString(CultureInfo.InvariantCulture);
        var folder = LoadResourceController.CharacterFolder(type);
        return LoadResourceController.TemplateRoot + "/" + (folder is null ? file : folder + "/" + file);
    }

    private static T? FindTemplate<T>(string path) where T : Component =>
        Templates.Exists(path) ? Templates.Load(path)?.GetComponent<T>() : null;

    private static T? CharacterTemplate<T>(CharacterType type, int id) where T : Character =>
        FindTemplate<T>(CharacterTemplatePath(type, id));

    private static T? SpawnUnit<T>(T? template, Vector3 position) where T : Character
    {
        if (template is null) return null;
        var copy = PoolManager.Spawn(template.gameObject);
        copy.transform.position = position;
        return copy.GetComponent<T>();
    }

    // ---- units ----

    public Hero? GenHero()
    {
        var heroId = DataSceneManager.Instance?.heroId ?? 0;
        var hero = SpawnUnit(CharacterTemplate<Hero>(CharacterType.Hero, heroId), Vector3.Zero);
        mainCharacter = hero;
        hero?.LoadData();
        ModeBaseManager.Instance?.GenHero(hero);
        return hero;
    }

    public Pet? GenPet(int id)
    {
        var pet = SpawnUnit(CharacterTemplate<Pet>(CharacterType.Pet, id), new Vector3(-30f, 10f, 0f));
        pet?.LoadData();
        return pet;
    }

    public SummonUnit? GenSummonUnit(int id, Character parent)
    {
        var unit = SpawnUnit(CharacterTemplate<SummonUnit>(CharacterType.SummonUnit, id), parent.transform.position);
        if (unit is null) return null;
        unit.CharacterParent = parent;
        unit.LoadData();
        return unit;
    }

    public Weapon? GenWeapon(int weaponId, Rarity rarity)
    {
        var weapon = SpawnUnit(CharacterTemplate<Weapon>(CharacterType.Weapon, weaponId), Vector3.Zero);
        if (weapon is null) return null;
        weapon.rarity = rarity;
        weapon.LoadData();
        return weapon;
    }

    public Npc? GenNpc(int id)
    {
        var npc = SpawnUnit(CharacterTemplate<Npc>(CharacterType.Npc, id), Vector3.Zero);
        if (npc is null) return null;
        npc.LoadData();
        EventBus.Emit(NpcSpawnEvent, npc);
        return npc;
    }

    private Enemy? EnemyTemplate(int id)
    {
        if (!cacheEnemy.TryGetValue(id, out var template))
        {
            template = CharacterTemplate<Enemy>(CharacterType.Enemy, id);
            cacheEnemy[id] = template;
        }
        return template;
    }

    /// <summary>
    /// At the battle's start, before any wave: the pools of the enemy kinds the map's waves name get as many copies
    /// as the busiest wave spawns of each kind (bosses included), so a wave's spawns and casts take copies instead
    /// of cloning templates mid-wave.
    /// </summary>
    public void PrewarmPools(MapModelData map)
    {
        int waves = map.MapData?.totalWave ?? 0;
        var most = new Dictionary<int, int>();
        var inWave = new Dictionary<int, int>();
        for (int n = 0; n < waves; n++)
        {
            if (map.GetSpawnData(n) is not { } spawn) continue;
            inWave.Clear();
            foreach (var row in spawn.dataGroups) inWave[row.enemyId] = inWave.GetValueOrDefault(row.enemyId) + Math.Max(0, row.spawnNumber);
            foreach (var (id, count) in inWave) most[id] = Math.Max(most.GetValueOrDefault(id), count);
        }
        PrewarmPools(most);
    }

    /// <summary>
    /// Copies made ahead for this many enemies of each kind (by id) at once: the enemies themselves, the skill
    /// objects their actions spawn (one each per enemy) and their own straight bullets (a volley's worth per
    /// enemy); a pool already holding that many makes none.
    /// </summary>
    public void PrewarmPools(IReadOnlyDictionary<int, int> enemies)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var skillObjects = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, count) in enemies.OrderBy(static p => p.Key))
        {
            if (EnemyTemplate(id) is not { } template) continue;
            PoolManager.Preload(count, template.gameObject);
            paths.Clear();
            var volley = 1;
            try
            {
                var rows = InfoManager.GetActionConfig(CharacterType.Enemy, id, ModeManager.gameMode);
                SkillObjectTemplates.PooledPathsOf(rows, paths);
                foreach (var row in rows ?? [])
                {
                    if (row.actionType == ActionType.ShootAround) volley = Math.Max(volley, (int)row.GetParamValue(EnumBase.ActionParam.Count));
                    // What its skills land on others is made ahead now, not at the first such unit's spawn mid-wave.
                    if (ActionFactory.Get(row.actionType)?.LandsOnOthers is { } landed) GameServices.Current.Battle.EffectTaken(landed);
                }
            }
            catch (InvalidOperationException ex)
            {
                // The enemy casts nothing (its own spawn says so too); its skill objects are not needed.
                Log.Error(ex.Message + "; no skill objects made ahead for it");
            }
            foreach (var path in paths) skillObjects[path] = skillObjects.GetValueOrDefault(path) + count;
            GameServices.Current.Battle.BulletSource?.PrepareSpecials(CharacterType.Enemy, id);
            // Its own straight shots: a volley's worth each.
            var shot = BulletSpawner.TemplatePath(CharacterType.Enemy, id);
            skillObjects[shot] = skillObjects.GetValueOrDefault(shot) + count * volley;
        }
        foreach (var (path, count) in skillObjects.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            if (!Templates.Exists(path) || Templates.Load(path) is not { } template) continue;
            PoolManager.Preload(count, template);
            // A common object (a tap's blow) is asked for by name: its entry is made here, not at its first use.
            if (path.StartsWith(CommonRoot, StringComparison.Ordinal) && path.IndexOf('/', CommonRoot.Length) < 0)
                cacheCommon.TryAdd(path[CommonRoot.Length..], template);
        }
    }

    private const string CommonRoot = LoadResourceController.TemplateRoot + "/Gameplay/";

    public Enemy? GenEnemy(int enemyId, Rarity rarity, Vector3 position, bool isClone)
    {
        if (!canGenerator) return null;
        var enemy = SpawnUnit(EnemyTemplate(enemyId), position);
        if (enemy is null) return null;
        enemy.rarity = rarity;
        enemy.isClone = isClone;
        if (!isClone) enemy.transform.localScale = Vector3.One;
        enemy.LoadData();
        return enemy;
    }

    /// <summary>The wave form: the enemy also gets its boss flag and its five drop rates.</summary>
    public Enemy? GenEnemy(int enemyId, Rarity rarity, Vector3 position, float candyRate, float heartRate, float crateRate,
        float goldRate, float fragmentRate, bool isBoss, bool isClone)
    {
        if (!canGenerator) return null;
        var enemy = SpawnUnit(EnemyTemplate(enemyId), position);
        if (enemy is null) return null;
        enemy.rarity = rarity;
        enemy.isClone = isClone;
        enemy.isBoss = isBoss;
        var model = enemy.CharacterTransformContainer?.model;
        if (!isClone && model is not null) model.localScale = Vector3.One * UnitLook.RarityScale(rarity, isBoss);
        UnitLook.SetRing(enemy.GetComponent<UnitModel>()?.ring, UnitLook.RingOf(rarity, isBoss));
        var drops = DropsOf(enemy);
        drops.SetRate(candyRate, heartRate, crateRate, goldRate, fragmentRate);
        enemy.LoadData();
        return enemy;
    }

    public Tree? GenTree(int id)
    {
        if (!canGenerator) return null;
        if (!cacheTree.TryGetValue(id, out var template))
        {
            template = CharacterTemplate<Tree>(CharacterType.Tree, id);
            cacheTree[id] = template;
        }
        var tree = SpawnUnit(template, Vector3.Zero);
        if (tree is null) return null;
        var row = ModeManager.CurrentMap?.TreeDrop?.GetData(id);
        var drops = DropsOf(tree);
        if (row is not null) drops.SetRate(row.candy, row.heart, row.crate, row.goldRate, row.fragmentRate);
        tree.LoadData();
        EventBus.Emit(GenEnemyEvent, id);
        return tree;
    }

    /// <summary>A pooled pickup of the kind; gold and fragments have none, so kills never drop them.</summary>
    public ItemDropComponent? GetItemDrop(EnumBase.ItemDropType kind)
    {
        var path = ItemDropComponent.TemplatePath(kind);
        if (path is null || !Templates.Exists(path)) return null;
        if (!cacheCommon.TryGetValue(path, out var template))
        {
            template = Templates.Load(path);
            cacheCommon[path] = template;
        }
        return template is null ? null : PoolManager.Spawn(template).GetComponent<ItemDropComponent>();
    }

    public static CharacterItemDrop DropsOf(Character unit) =>
        unit.GetComponent<CharacterItemDrop>() ?? unit.gameObject.AddComponent<CharacterItemDrop>();

    // ---- indicators, spawn points, common objects ----

    /// <summary>A warning indicator: the specific one of this attacker, else the kind's generic one.</summary>
    public Indicator? GenIndicator(EnumBase.BulletSpecial special, CharacterType type, int id)
    {
        // Kept by kind, so a warning makes no path text once its template was found.
        if (!cacheIndicator.TryGetValue((special, type, id), out var template))
        {
            var specific = string.Format(CultureInfo.InvariantCulture, "indicator_{0}_{1}_{2}", LoadResourceController.SnakeLower(type), id,
                LoadResourceController.SnakeLower(special)).ToLowerInvariant();
            var fallback = special == EnumBase.BulletSpecial.None ? "indicator" : "indicator_" + LoadResourceController.SnakeLower(special);
            template = IndicatorTemplate(specific) ?? IndicatorTemplate(fallback);
            if (template is null) return null;
            cacheIndicator[(special, type, id)] = template;
        }
        return PoolManager.Spawn(template.gameObject).GetComponent<Indicator>();
    }

    private static Indicator? IndicatorTemplate(string name) =>
        FindTemplate<Indicator>(LoadResourceController.TemplateRoot + "/Gameplay/Indicator/" + name);

    /// <summary>A pooled common battle object by name ("bullet_shell", impacts, tap areas).</summary>
    public Transform? GetCommon(string name)
    {
        if (!cacheCommon.TryGetValue(name, out var template))
        {
            var path = CommonRoot + name;
            template = Templates.Exists(path) ? Templates.Load(path) : null;
            cacheCommon[name] = template;
        }
        return template is null ? null : PoolManager.Spawn(template).transform;
    }

    /// <summary>
    /// The wave's spawn points, one per row in table order. The hero's more-enemies stat first spreads the
    /// change of the table's total over the non-boss rows (copies: the table itself never changes).
    /// </summary>
    public void GenSpawnPoint(IReadOnlyList<SpawnEnemyData> rows, int totalEnemy)
    {
        var map = mapController?.map ?? transform;
        templateSpawnPoint ??= FindTemplate<SpawnPoint>(LoadResourceController.TemplateRoot + "/Gameplay/" + SpawnPointTemplate);
        if (templateSpawnPoint is null) return;
        AdjustCounts(rows, totalEnemy, mainCharacter is null ? 0f : mainCharacter.CharacterStatController.MoreEnemy, adjusted);
        foreach (var row in adjusted)
            PoolManager.Spawn(templateSpawnPoint.gameObject).GetComponent<SpawnPoint>()!.Init(row, map);
        adjusted.Clear();
    }

    /// <summary>The rows copied, their counts moved by the more-enemies stat m: the total grows to
    /// (m + 1) x T (at least 0.01 x T), halves to even, spread evenly over the non-boss rows.</summary>
    public static void AdjustCounts(IReadOnlyList<SpawnEnemyData> rows, int total, float moreEnemy, List<SpawnEnemyData> into)
    {
        into.Clear();
        foreach (var row in rows) into.Add(row.Clone());
        if (moreEnemy == 0f || total == 0 || into.Count == 0) return;
        int wanted = (int)MathF.Round(MathF.Max(moreEnemy + 1f, 0.01f) * total, MidpointRounding.ToEven);
        int change = moreEnemy > 0 ? wanted - total : total - wanted;
        int each = change / into.Count, rest = change % into.Count;
        int sign = moreEnemy > 0 ? 1 : -1;
        foreach (var row in into)
        {
            if (row.isBoss) continue;
            int step = each;
            if (rest > 0)
            {
                step++;
                rest--;
            }
            row.spawnNumber += sign * step;
        }
    }

    // ---- skill objects, special bullets, charge effects ----

    // The templates of the attackers' objects by what asks for them, so a cast makes no path text once warm.
    private enum ObjectFamily { Skill, Charge, Lob, Parabol }
    private readonly Dictionary<(ObjectFamily, EnumBase.BulletSpecial, CharacterType, int), GameObject?> cacheSkill = new();

    /// <summary>The pooled skill object of that kind for the attacker (its own template, else the kind's), or none.</summary>
    public BaseSkillActive? GetSkillSpecial(EnumBase.BulletSpecial kind, CharacterType type, int id) =>
        GenBulletSpecialObj(kind, type, id)?.GetComponent<BaseSkillActive>();

    /// <summary>The pooled special object of that kind for the attacker (a flame, a skill object), or none.</summary>
    public GameObject? GenBulletSpecialObj(EnumBase.BulletSpecial kind, CharacterType type, int id) =>
        SpawnCached(ObjectFamily.Skill, kind, type, id);

    /// <summary>The dash effect of a charging unit, or none.</summary>
    public Transform? GenFxCharger(CharacterType type, int id) =>
        SpawnCached(ObjectFamily.Charge, EnumBase.BulletSpecial.None, type, id)?.transform;

    /// <summary>A pooled lobbed bullet of the attacker (its own, else the common lob); it joins the live bullets when it wakes.</summary>
    public BulletBezierMovement? GenBulletBezier(CharacterType type, int id) =>
        SpawnCached(ObjectFamily.Lob, EnumBase.BulletSpecial.None, type, id)?.GetComponent<BulletBezierMovement>();

    /// <summary>A pooled standing bullet of the attacker (its own, else the common one).</summary>
    public BulletParabolaMovement? GenBulletParabol(CharacterType type, int id) =>
        SpawnCached(ObjectFamily.Parabol, EnumBase.BulletSpecial.None, type, id)?.GetComponent<BulletParabolaMovement>();

    private static (string Specific, string Fallback) PathsOf(ObjectFamily family, EnumBase.BulletSpecial kind, CharacterType type, int id) => family switch
    {
        ObjectFamily.Skill => (SkillObjectTemplates.PathOf(kind, type, id), SkillObjectTemplates.PathOf(kind)),
        ObjectFamily.Charge => (SkillObjectTemplates.ChargePathOf(type, id), SkillObjectTemplates.ChargePath),
        ObjectFamily.Lob => (BulletSpawner.TemplatePath(type, id) + "_lob", BulletTemplates.LobPath),
        _ => (BulletSpawner.TemplatePath(type, id) + "_parabol", BulletTemplates.ParabolPath),
    };

    private GameObject? SpawnCached(ObjectFamily family, EnumBase.BulletSpecial kind, CharacterType type, int id)
    {
        var key = (family, kind, type, id);
        if (!cacheSkill.TryGetValue(key, out var template))
        {
            var (specific, fallback) = PathsOf(family, kind, type, id);
            template = Templates.Exists(specific) ? Templates.Load(specific) : Templates.Exists(fallback) ? Templates.Load(fallback) : null;
            cacheSkill[key] = template;
        }
        return template is null ? null : PoolManager.Spawn(template);
    }

    // ---- the arena ----

    /// <summary>
    /// Spawns the arena of the battle's world and map (world 0, map 0 when it has none), scales it by the
    /// hero's map-size stat and announces its size with "InitializeMap".
    /// </summary>
    public MapController? GenMap()
    {
        var template = MapController.FindTemplate(ModeManager.worldId, ModeManager.mapId) ?? MapController.FindTemplate(0, 0);
        if (template is null) return null;
        var copy = Instantiate(template.gameObject);
        copy.transform.position = Vector3.Zero;
        mapController = copy.GetComponent<MapController>();
        if (mapController?.map is not { } body) return mapController;
        float mapSize = mainCharacter?.CharacterStatController.GetCacheStat(StatType.MapSize) ?? 0f;
        float scale = body.localScale.X * (1f + mapSize / 100f);
        body.localScale = new Vector3(scale, scale, 1f);
        GameServices.Current.Battle.MapSize = scale;
        EventBus.Emit(InitializeMapEvent, scale);
        return mapController;
    }
}
