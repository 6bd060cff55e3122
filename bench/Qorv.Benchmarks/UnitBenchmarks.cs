using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Benchmarks;

/// <summary>
/// One steady battle frame of 500, 1,000 or 2,000 units, half on each side, on the same 40-wide arena (so the crowd
/// grows denser with its size) or on one that grows with the crowd (<see cref="Spread"/>: every size as dense as 500
/// units on 40): every unit has a radar refreshing every 0.1 s, picks the
/// closest foe on every check, and moves (chasers close in to their range, scouts wander the arena); ten stat
/// modifiers come and go each frame, re-caching their stats. The frame is the engine step (physics grid and timers
/// included) plus the battle's walk over the live units.
/// </summary>
[MemoryDiagnoser]
public class UnitBenchmarks
{
    [Params(500, 1000, 2000)]
    public int Units = 500;

    /// <summary>The arena grows with the crowd, so each unit meets as many neighbours at every size.</summary>
    [Params(false, true)]
    public bool Spread;

    private float Arena => Spread ? 40f * MathF.Sqrt(Units / 500f) : 40f;

    private HeadlessHost host = null!;
    private readonly List<Character> units = new();
    private readonly StatModifier[] haste = new StatModifier[10];
    private int frame;

    /// <summary>A unit whose stats are set here instead of read from the tables.</summary>
    public sealed class BenchUnit : Character
    {
        public MoveType moveType;

        protected override CharacterStatsController NewStatsController() => new BenchStats(this);

        public override void BatchUpdate()
        {
            base.BatchUpdate();
            if (!CanAttack()) CanMove();
        }
    }

    private sealed class BenchStats(BenchUnit unit) : CharacterStatsController(unit)
    {
        private static readonly Dictionary<StatType, float> Defaults = BuildDefaults();

        public override MoveType MoveType => unit.moveType;
        public override DetectedType DetectType => DetectedType.Radar;
        public override TargetType TargetType => TargetType.AtkClosest;

        public override void InitStat()
        {
            AdoptTable(new InitializeStats(Defaults, null));
            base.InitStat();
        }

        private static Dictionary<StatType, float> BuildDefaults()
        {
            var d = new Dictionary<StatType, float>();
            foreach (var t in StatTypeSet.All) d[t] = 0f;
            d[StatType.Hp] = 100f;
            d[StatType.Range] = 600f;
            d[StatType.MoveSpeed] = -60f;
            d[StatType.TurnRate] = 8f;
            d[StatType.AttackSpeed] = 10f;
            d[StatType.Cooldown] = 1f;
            return d;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Physics2D.Reset();
        GameServices.Current.Physics = EnginePhysicsQuery.Shared;
        BattleScene.Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 7 });
        float arena = Arena;
        GameServices.Current.Battle.MapSize = arena;
        float spawn = arena - 4f;
        var random = new Random(3);
        for (int i = 0; i < Units; i++)
        {
            var go = new GameObject("unit");
            go.layer = i % 2 == 0 ? Layers.Player : Layers.Enemy;
            go.transform.position = new Vector3(random.NextSingle() * spawn - spawn / 2f, random.NextSingle() * spawn - spawn / 2f, 0f);
            var unit = go.AddComponent<BenchUnit>();
            unit.moveType = i % 4 < 2 ? MoveType.Chasing : MoveType.Scouting;
            var hitBox = go.AddComponent<CircleCollider2D>();
            hitBox.radius = 0.4f;
            hitBox.isTrigger = true;
            go.AddComponent<CharacterTransformContainer>().hitBox = hitBox;
            unit.LoadData();
            ((MoveBase)unit.CharacterMoveController.move!).SetArena(arena);
            units.Add(unit);
        }
        for (int i = 0; i < haste.Length; i++) haste[i] = new StatModTotalPercent(20f);
        // Radars running, grid cells and lists grown to the crowds the movers make.
        for (int i = 0; i < 3000; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameServices.Reset();
        host.Dispose();
    }

    [Benchmark]
    public void Frame_Units() => Frame();

    /// <summary>
    /// Frames stepped by hand after the set-up: the mean time of a frame, of its engine step and of the battle's pass,
    /// and each per unit, so sizes side by side show which part stops growing with the crowd.
    /// </summary>
    public static void Run(int units, int frames, bool spread)
    {
        var settling = new UnitBenchmarks { Units = units, Spread = spread };
        settling.Setup();
        int settled = Tiering.Settle(settling.Frame);
        settling.Cleanup();
        Console.WriteLine($"{units} units: compiled code settled after {settled} frames of a throwaway crowd");
        var bench = new UnitBenchmarks { Units = units, Spread = spread };
        bench.Setup();
        long step = 0, pass = 0;
        for (int i = 0; i < frames; i++) bench.Frame(ref step, ref pass);
        double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames;
        Console.WriteLine($"{units} units on {bench.Arena:F1}: {Ms(step + pass):F3} ms per frame, engine step {Ms(step):F3} ms ({Ms(step) * 1000 / units:F2} us a unit), "
            + $"battle pass {Ms(pass):F3} ms ({Ms(pass) * 1000 / units:F2} us a unit) over {frames} frames");
        bench.Cleanup();
    }

    private void Frame()
    {
        long step = 0, pass = 0;
        Frame(ref step, ref pass);
    }

    private void Frame(ref long step, ref long pass)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        host.Step();
        long stepped = System.Diagnostics.Stopwatch.GetTimestamp();
        GamePlayControllerExtension.RunFrame();
        step += stepped - start;
        pass += System.Diagnostics.Stopwatch.GetTimestamp() - stepped;
        // Ten modifiers, each on its own unit, go on and off in turn: each change re-caches its stat.
        int k = frame % haste.Length;
        var stats = units[k * 37 % Units].CharacterStatController;
        if (frame / haste.Length % 2 == 0) stats.AddStatModifier(StatType.MoveSpeed, haste[k], false, true);
        else stats.RemoveStatModifier(StatType.MoveSpeed, haste[k], true);
        frame++;
    }
}
