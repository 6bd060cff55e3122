using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tools.Bot;

/// <summary>
/// Map 10's battle as the game builds it, at its busiest wave: the wave's whole crowd of enemies chasing the hero
/// on the arena, the wave clock stopped so the crowd stays. Units stand in for the table kinds with stats of their
/// own (the hero does not move, the crowd cannot die), so the frame is the same from one step to the next: the
/// benchmark times it and the battle-frame check counts what it allocates.
/// </summary>
public sealed class BusiestWaveCrowd : IDisposable
{
    public HeadlessHost Host { get; }
    public int Enemies { get; }

    public sealed class CrowdHero : Hero
    {
        protected override CharacterStatsController NewStatsController() => new CrowdStats(this, MoveType.None);
    }

    public sealed class CrowdEnemy : Enemy
    {
        protected override CharacterStatsController NewStatsController() => new CrowdStats(this, MoveType.Chasing);
    }

    private sealed class CrowdStats(Character unit, MoveType move) : CharacterStatsController(unit)
    {
        public override MoveType MoveType => move;
        public override DetectedType DetectType => DetectedType.Assign;
        public override TargetType TargetType => TargetType.AtkFirst;

        public override void InitStat()
        {
            var d = new Dictionary<StatType, float>();
            foreach (var t in StatTypeSet.All) d[t] = 0f;
            d[StatType.Hp] = 100000f;
            d[StatType.Range] = 100f;
            d[StatType.MoveSpeed] = -50f;
            d[StatType.TurnRate] = 8f;
            AdoptTable(new InitializeStats(d, null));
            base.InitStat();
        }
    }

    public BusiestWaveCrowd(int warmUpFrames = 600)
    {
        Host = new HeadlessHost(1f / 120f);
        Prefs.Install(new MemoryPreferenceStore());
        DataPlayer.ReInit();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        Physics2D.Reset();
        GameServices.Current.Physics = EnginePhysicsQuery.Shared;
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, 9);
        Register<CrowdHero>(CharacterType.Hero, 0);

        var map = ModeManager.GetMapData(0, 9)!;
        int busiest = 0;
        for (int n = 0; n < map.MapData!.totalWave; n++)
            if (map.GetSpawnData(n) is { } wave && wave.totalEnemy > busiest) busiest = wave.totalEnemy;
        Enemies = busiest;
        foreach (var row in map.GetSpawnData(0)!.dataGroups) Register<CrowdEnemy>(CharacterType.Enemy, row.enemyId);

        var battle = BattleScene.Enter(new BattleEntry { MapId = 9, Seed = 7 }).Manager!;
        for (int i = 0; i < 400 && battle.currentWave < 0; i++) Host.Step();
        battle.PauseTimeGame();
        battle.StopSpawnEnemy();
        var random = new Random(5);
        int kind = map.GetSpawnData(0)!.dataGroups[0].enemyId;
        for (int i = 0; i < Enemies; i++)
        {
            float a = random.NextSingle() * MathF.Tau, d = 6f + random.NextSingle() * 14f;
            battle.generator!.GenEnemy(kind, Rarity.Common, new Vector3(d * MathF.Cos(a), d * MathF.Sin(a), 0f), false);
        }
        if (battle.mainCharacter is null || battle.enemies.Count != Enemies)
            throw new InvalidOperationException($"The battle did not start with its crowd: {battle.enemies.Count} of {Enemies} enemies");
        // Grid cells, pools and lists grown to the crowd.
        for (int i = 0; i < warmUpFrames; i++) Host.Step();
    }

    private static void Register<T>(CharacterType type, int id) where T : Character, new()
    {
        var path = Generator.CharacterTemplatePath(type, id);
        if (Templates.Exists(path)) return;
        Templates.Register(path, () =>
        {
            var go = new GameObject(type + "_" + id) { layer = type == CharacterType.Hero ? Layers.Player : Layers.Enemy };
            go.AddComponent<T>().id = id;
            var hitBox = go.AddComponent<CircleCollider2D>();
            hitBox.radius = 0.5f;
            hitBox.isTrigger = true;
            var container = go.AddComponent<CharacterTransformContainer>();
            container.hitBox = hitBox;
            // A facing to turn (with the turn rate above), as a unit's model gives it: a chaser steps along its
            // facing without the arena's clamp, so one that cannot turn walks off the map for good.
            var facing = new GameObject("direction");
            facing.transform.SetParent(go.transform, false);
            container.directionModel = facing.transform;
            return go;
        });
    }

    public void Dispose() => Host.Dispose();
}
