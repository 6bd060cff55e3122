using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;

namespace Qorv.Tests.Fight;

/// <summary>
/// A headless developer arena over the packaged tables and rigs: a driven clock, a battle entered with a seed,
/// the physics grid and floating texts caught. The host's reset clears what it leaves.
/// </summary>
internal sealed class ArenaRun : Qorv.Tools.Bot.HeadlessBattle
{
    public readonly List<(string Text, TextColor Color)> Texts = new();
    private readonly int seed;
    private bool catchTexts;

    public ArenaRun(int seed) : base(0.02f)
    {
        this.seed = seed;
        UnitArena.Install(RigLibrary.Load(new FolderAssetSource()), SpriteAtlas.Empty);
    }

    /// <summary>Floating texts go to <see cref="Texts"/> from now on (the arena installs its own layer).</summary>
    public void CatchTexts()
    {
        catchTexts = true;
        GameServices.Current.Battle.Texts = new Sink(Texts);
    }

    /// <summary>A battle on the arena's map without the demo's units.</summary>
    public ModeBaseManager Battle(float mapSize = 20f)
    {
        Enter(new BattleEntry { Stage = BattleStage.Bare, Seed = seed, MapSize = mapSize });
        var battle = UnitArena.BeginBattle(mapSize, 7);
        if (catchTexts) battle.Context.Texts = new Sink(Texts);
        return battle;
    }

    private sealed class Sink(List<(string, TextColor)> texts) : IFloatingTextSink
    {
        public void Show(System.Numerics.Vector3 worldPosition, string text, TextColor color, bool isCritical) => texts.Add((text, color));
    }
}
