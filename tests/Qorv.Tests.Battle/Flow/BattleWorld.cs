using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.Tests.Records;
using Qorv.Tests.Units;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Flow;

/// <summary>Plain unit stats from a small table, so a battle runs without the unit tables.</summary>
public sealed class FlatStats(Character unit, float hp) : CharacterStatsController(unit)
{
    public override void InitStat()
    {
        var values = new Dictionary<StatType, float>();
        foreach (var type in StatTypeSet.All) values[type] = type == StatType.Hp ? hp : 0f;
        AdoptTable(new InitializeStats(values, null));
        base.InitStat();
    }
}

public sealed class BattleHero : Hero
{
    protected override CharacterStatsController NewStatsController() => new FlatStats(this, 100f);
    protected override CharacterEffectController NewEffectController() => new RecordingEffects(this);
    protected override CharacterSkillController NewSkillController() => new RecordingSkills(this);
}

public sealed class BattleEnemy : Enemy
{
    protected override CharacterStatsController NewStatsController() => new FlatStats(this, 10f);
    protected override CharacterEffectController NewEffectController() => new RecordingEffects(this);
    protected override CharacterSkillController NewSkillController() => new RecordingSkills(this);
}

public sealed class BattleTree : Tree
{
    protected override CharacterStatsController NewStatsController() => new FlatStats(this, 5f);
    protected override CharacterEffectController NewEffectController() => new RecordingEffects(this);
}

/// <summary>An asset store that hides some files of another.</summary>
internal sealed class HidingAssets(IAssetSource inner, params string[] hidden) : IAssetSource
{
    public bool Exists(string path) => !hidden.Contains(path) && inner.Exists(path);
    public string? ReadText(string path) => hidden.Contains(path) ? null : inner.ReadText(path);
    public byte[]? ReadBytes(string path) => hidden.Contains(path) ? null : inner.ReadBytes(path);
    public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder).Where(f => !hidden.Contains(f)).ToArray();
}

/// <summary>
/// A headless campaign battle over the packaged tables: fresh records, unit templates of plain test units,
/// the battle scene as the game builds it, a fixed seed, and everything put back afterwards.
/// </summary>
internal sealed class BattleWorld : RecordsTestBase
{
    // The shared headless battle; the records fixture below it comes first, so this fixture composes it.
    private readonly Qorv.Tools.Bot.HeadlessBattle run = new(0.05f);
    public readonly List<(string Name, object? Data)> Seen;
    public ModeBaseManager Battle = null!;

    public HeadlessHost Host => run.Host;
    public List<string> Errors => run.Errors;

    public BattleWorld(IAssetSource? assets = null) : this(new MemoryPreferenceStore(), assets) { }

    /// <summary>Records over <paramref name="store"/>: a store kept from an earlier run starts from what it held.</summary>
    public BattleWorld(IPreferenceStore store, IAssetSource? assets = null) : base(store)
    {
        if (assets is not null) LoadResourceController.Source = assets;
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, 0);
        Register<BattleHero>(CharacterType.Hero, 0);
        foreach (var id in new[] { 0, 1, 2, 100, 101, 102 }) Register<BattleEnemy>(CharacterType.Enemy, id);
        Register<BattleTree>(CharacterType.Tree, 0);
        Log.Sink = (level, line) =>
        {
            LogLines.Add((level, line));
            if (level >= LogLevel.Error) Errors.Add(line);
        };
        Seen = Listen(GameEvents.CreateWave, GameEvents.WaveClear, GameEvents.FinishGame, GameEvents.PassedMap, GameEvents.SpawnBoss, GameEvents.InitializeMap, GameEvents.Appear, GameEvents.UpdateTimeWave);
    }

    private static void Register<T>(CharacterType type, int id) where T : Character, new() =>
        Qorv.Tools.Bot.BotSession.Register<T>(type, id);

    /// <summary>Builds the battle scene with the seed and runs until the first wave has started.</summary>
    public ModeBaseManager Start(int seed = 7) => Start(new BattleEntry { Seed = seed });

    /// <summary>Builds the battle scene of the entry and runs until its first wave has started.</summary>
    public ModeBaseManager Start(BattleEntry entry)
    {
        Battle = run.Enter(entry).Manager!;
        RunUntil(() => Count(GameEvents.CreateWave) > 0 || Errors.Count > 0, 200);
        return Battle;
    }

    public int Count(string name) => Seen.Count(s => s.Name == name);

    /// <summary>Out of the battle the game's way.</summary>
    public void Leave() => run.Leave();

    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    /// <summary>Plays every wave: bosses fall as soon as they stand, the shopping phase is skipped by the
    /// developer key's path. Stops at the end of the battle.</summary>
    public void PlayToTheEnd()
    {
        while (Count(GameEvents.FinishGame) == 0)
        {
            bool moved = RunUntil(() => Count(GameEvents.FinishGame) > 0 || BossStanding() is not null || Battle.StartNextWaveByDeveloper(), 200);
            Assert.True(moved, "the battle stalled at wave " + Battle.currentWave);
            if (BossStanding() is { } boss)
            {
                boss.DoReturnPool(0f);
                // The fly-back runs on real time; let it finish.
                AbilityRunner.Frame.Step(0f, Enemy.FlyBackSeconds);
                EventBus.Emit(ModeBaseManager.BossDeadEvent);
            }
        }
    }

    public static PlayerMoney Wallet => DataPlayer.GetModule<PlayerMoney>();

    public Enemy? BossStanding() => Battle.enemies.FirstOrDefault(e => e.isBoss);

    public override void Dispose()
    {
        run.Dispose();
        base.Dispose();
    }
}
