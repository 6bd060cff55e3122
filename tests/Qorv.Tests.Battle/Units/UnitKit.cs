using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

/// <summary>A unit whose table, mover, detector and target strategy the test chooses.</summary>
public class TestUnit : Character
{
    [Qorv.Engine.Scene.SharedWithCopies] public Dictionary<StatType, float> stats = new();
    public MoveType moveType;
    public DetectedType detectedType;
    public TargetType targetType = TargetType.AtkNone;
    public TakeDamageType damageKind = TakeDamageType.Normal;
    public ActionCharacterElementConfig[]? actions;
    public int dies;
    public int creates;

    public override void OnCreate() => creates++;

    protected override CharacterStatsController NewStatsController() => new TestStats(this);
    protected override CharacterEffectController NewEffectController() => new RecordingEffects(this);
    protected override CharacterSkillController NewSkillController() => new RecordingSkills(this);
    protected override TakeDamageType DamageKind => damageKind;

    public RecordingEffects Effects => (RecordingEffects)CharacterEffectController;
    public RecordingSkills Skills => (RecordingSkills)CharacterSkillController;


    public override void Die()
    {
        dies++;
        base.Die();
    }

    public override void BatchUpdate()
    {
        base.BatchUpdate();
        if (!CanAttack()) CanMove();
    }
}

/// <summary>A fresh table of the unit's stats on every load (all other types 0).</summary>
public sealed class TestStats(TestUnit unit) : CharacterStatsController(unit)
{
    public override MoveType MoveType => unit.moveType;
    public override DetectedType DetectType => unit.detectedType;
    public override TargetType TargetType => unit.targetType;
    public override ActionCharacterElementConfig[]? ActionConfig => unit.actions;

    public override void InitStat()
    {
        var defaults = new Dictionary<StatType, float>();
        foreach (var type in StatTypeSet.All) defaults[type] = unit.stats.GetValueOrDefault(type);
        AdoptTable(new InitializeStats(defaults, null));
        base.InitStat();
    }
}

/// <summary>A skill queue that is ready when the test says so and counts its casts.</summary>
public sealed class RecordingSkills(Character unit) : CharacterSkillController(unit)
{
    public bool ready;
    public int casts;

    public override bool CanAttack() => ready;

    public override void CastSkill()
    {
        casts++;
        isCastSkill = true;
    }
}

/// <summary>Holds records like the effect controller and notes which ran, on whom, from whom.</summary>
public sealed class RecordingEffects(Character unit) : CharacterEffectController(unit)
{
    public readonly List<(EffectData Effect, Character? Source)> Ran = new();

    public override void Execute(EffectData effect, bool isFirst) => Ran.Add((effect, null));

    public override void Execute(EffectData effect, Character source, bool isFirst) => Ran.Add((effect, source));

    public EffectData Hold(TriggerType trigger, EffectID id, float percent = 0f)
    {
        var record = new EffectData
        {
            effectId = id,
            triggerType = trigger,
            effectParamConfigs = new[] { new EffectParamConfig { param = EnumBase.EffectParam.Percent, value = percent } },
        };
        GetEffectDatas(trigger).Add(record);
        return record;
    }
}

/// <summary>A headless battle for unit tests: a bare battle entered as every battle is (its own object, a
/// scripted random stream), the physics grid, floating texts caught. An error logged meanwhile fails the test.</summary>
internal sealed class UnitWorld : Qorv.Tools.Bot.HeadlessBattle
{
    public readonly ModeBaseManager Battle;
    public readonly List<(string Text, TextColor Color, bool Critical)> Texts = new();
    private static int templates;

    public UnitWorld(params float[] rolls) : base(0.02f)
    {
        var battle = Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = 7 });
        Battle = battle.Manager!;
        battle.Random = new App.ScriptedRandom(rolls.Length == 0 ? new[] { 0.5f } : rolls);
        battle.Texts = new TextSink(Texts);
    }

    /// <summary>The random stream's next rolls (1..99 rolls take value x 99 + 1).</summary>
    public void Rolls(params float[] values) => Battle.Context.Random = new App.ScriptedRandom(values);

    /// <summary>A value that makes the integer roll come out as n (1..99).</summary>
    public static float RollOf(int n) => (n - 1 + 0.5f) / 99f;

    /// <summary>A pooled template of the unit; each call registers a new one.</summary>
    public GameObject Template<T>(Action<T>? setUp = null, bool withContainer = true) where T : TestUnit, new()
    {
        string path = "Templates/Test/Unit" + templates++;
        Templates.Register(path, () =>
        {
            var go = new GameObject("unit");
            var unit = go.AddComponent<T>();
            if (withContainer)
            {
                var hitBox = go.AddComponent<CircleCollider2D>();
                hitBox.radius = 0.5f;
                var container = go.AddComponent<CharacterTransformContainer>();
                container.hitBox = hitBox;
                // Floating texts stand at the head, as on the game's rigs.
                var head = new GameObject("head").transform;
                head.SetParent(go.transform, false);
                container.locationTextDamage = head;
            }
            setUp?.Invoke(unit);
            return go;
        });
        return Templates.Load(path)!;
    }

    public T Spawn<T>(GameObject template, Vector3 position, int layer = Layers.Enemy) where T : TestUnit
    {
        var go = PoolManager.Spawn(template);
        go.layer = layer;
        go.transform.position = position;
        var unit = go.GetComponent<T>()!;
        unit.LoadData();
        return unit;
    }

    public TestUnit Spawn(Vector3 position, int layer, Action<TestUnit> setUp) =>
        Spawn<TestUnit>(Template(setUp), position, layer);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            GamePlayControllerExtension.RunFrame();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Assert.Empty(Errors);
    }

    private sealed class TextSink(List<(string, TextColor, bool)> texts) : IFloatingTextSink
    {
        public void Show(Vector3 worldPosition, string text, TextColor color, bool isCritical) => texts.Add((text, color, isCritical));
    }
}
