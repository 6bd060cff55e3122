using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.World;

namespace Qorv.Tests.Fight;

/// <summary>
/// A headless developer arena over the packaged tables and rigs: a driven clock, a seeded random stream, the
/// physics grid, floating texts caught, and everything put back afterwards.
/// </summary>
internal sealed class ArenaRun : IDisposable
{
    public readonly HeadlessHost Host = new(0.02f);
    public readonly List<(string Text, TextColor Color)> Texts = new();
    private readonly IRandomSource oldRandom = Utils.RandomSource;

    public ArenaRun(int seed)
    {
        EventBus.Reset();
        GamePlayControllerExtension.Clear();
        BulletFlight.Reset();
        Physics2D.Reset();
        Utils.RandomSource = new SystemRandomSource(seed);
        Utils.Physics = EnginePhysicsQuery.Shared;
        // The packaged tables, with nothing kept from tables earlier tests made up.
        LoadResourceController.Source = new FolderAssetSource();
        InfoManager.ClearCaches();
        StatManager.Reset();
        StatConfigs.Reset();
        UnitArena.Install(RigLibrary.Load(new FolderAssetSource()), SpriteAtlas.Empty);
    }

    /// <summary>Floating texts go to <see cref="Texts"/> from now on (the arena installs its own layer).</summary>
    public void CatchTexts() => CharacterVisualEffect.Sink = new Sink(Texts);

    /// <summary>A battle on the arena's map without the demo's units.</summary>
    public ModeBaseManager Battle(float mapSize = 20f) => UnitArena.BeginBattle(mapSize, 7);

    public void Dispose()
    {
        PoolManager.DespawnAll();
        CharacterVisualEffect.Sink = null;
        ItemDrops.Dropper = null;
        BattleFx.Player = null;
        JoystickInput.Release();
        ModeBaseManager.Instance = null;
        GamePlayControllerExtension.Clear();
        BulletFlight.Reset();
        EventBus.Reset();
        Utils.RandomSource = oldRandom;
        UnitArena.Install(RigLibrary.Empty, SpriteAtlas.Empty);
        CharacterAction.BulletSource = null;
        ModeManager.Reset();
        InfoManager.ClearCaches();
        StatManager.Reset();
        StatConfigs.Reset();
        Generator.SizeMap = 50f;
        Host.Dispose();
    }

    private sealed class Sink(List<(string, TextColor)> texts) : IFloatingTextSink
    {
        public void Show(System.Numerics.Vector3 worldPosition, string text, TextColor color, bool isCritical) => texts.Add((text, color));
    }
}
