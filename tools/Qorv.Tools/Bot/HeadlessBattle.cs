using Qorv.Battle.Flow;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.App;
using Qorv.Engine.Scene;

namespace Qorv.Tools.Bot;

/// <summary>
/// A headless game for battles, shared by the bot and the test fixtures: a host with a driven clock (whose engine
/// reset runs the game's one reset at its start and its end), the errors the game logs, and battles entered and
/// left through the game's own way in (<see cref="BattleScene.Enter"/>) and out (<see cref="BattleExit.Leave"/>).
/// </summary>
public class HeadlessBattle : IDisposable
{
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    public HeadlessBattle(float frameSeconds)
    {
        Host = new HeadlessHost(frameSeconds);
        Log.Sink = (level, line) =>
        {
            if (level >= LogLevel.Error) Errors.Add(line);
            OnLog(level, line);
        };
    }

    public HeadlessHost Host { get; }

    /// <summary>Errors and exceptions the game logged, in order.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The battle entered last; none before the first and after it was left.</summary>
    public BattleContext? Running { get; private set; }

    /// <summary>Every logged line, for fixtures that keep more than the errors.</summary>
    protected virtual void OnLog(LogLevel level, string line) { }

    /// <summary>Into a battle: the one before it is left first.</summary>
    public BattleContext Enter(BattleEntry entry)
    {
        if (Running is { IsRunning: true }) Leave();
        Running = BattleScene.Enter(entry);
        return Running;
    }

    /// <summary>Out of the battle the game's way; the scene that follows is the caller's.</summary>
    public void Leave()
    {
        if (Running is null) return;
        Host.Input.ReleaseAll();
        BattleExit.Leave();
        Running = null;
    }

    public virtual void Dispose()
    {
        Leave();
        PoolManager.ClearPool();
        Host.Dispose();
        Log.Sink = previousSink;
    }
}
