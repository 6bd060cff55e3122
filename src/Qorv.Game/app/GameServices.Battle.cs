using Qorv.Engine.Randomness;
using Qorv.Battle.Flow;
using Qorv.Data;

namespace Qorv.App;

public sealed partial class GameServices
{
    private BattleContext battle = BattleContext.Idle();
    private IRandomSource? random;

    /// <summary>Frame steps and waits the game's helpers use.</summary>
    public IFrameClock? FrameClock { get; set; } = EngineFrameClock.Shared;

    /// <summary>The circle query the units' radars and the geometry helpers ask.</summary>
    public IOverlapQuery2D? Physics { get; set; } = EnginePhysicsQuery.Shared;

    /// <summary>The selected mode, world, map and starting wave (<see cref="ModeManager"/> reads it).</summary>
    public ModeSelection Modes { get; set; } = new();

    /// <summary>The running battle, or the idle one between battles (see <see cref="BattleContext"/>).</summary>
    public BattleContext Battle => battle;

    /// <summary>The draws of everything outside a battle: the active scene's stream unless a test gives its own.</summary>
    public IRandomSource Random
    {
        get => random ?? GameRandom.Shared;
        set => random = value;
    }

    /// <summary>A new battle with its own stream from <paramref name="seed"/>; the one before it is left first.</summary>
    internal BattleContext BeginBattle(int seed)
    {
        battle.Dispose();
        battle = new BattleContext(seed);
        return battle;
    }

    /// <summary>The battle is left: its state goes and the idle one takes its place.</summary>
    internal void EndBattle()
    {
        battle.Dispose();
        battle = BattleContext.Idle();
    }
}
