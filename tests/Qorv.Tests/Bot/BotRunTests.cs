/*
 * Plays whole battles with the bot and checks that they are repeatable and clean up after
 * themselves. Each BotSession is seeded and disposed by its test, and its report carries the
 * events, frames and wave times that get compared.
 */
using Qorv.Tools.Bot;

namespace Qorv.Tests.Bot;

public class BotRunTests
{
    /// <summary>
    /// Uses a session of its own per battle, so a repeat cannot inherit state through the session
    /// object. Errors are checked before the report is handed back.
    /// </summary>
    private static BattleReport PlayOnce(int map, int seed)
    {
        using var session = new BotSession(seed: seed);
        var report = session.Play(new BotOptions { MapId = map, Seed = seed });
        Assert.Empty(session.Errors);
        return report;
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBattle()
    {
        var first = PlayOnce(map: 0, seed: 11);
        var second = PlayOnce(map: 0, seed: 11);

        Assert.Contains(first.Events, e => e.Contains(" CreateWave 0"));
        Assert.Contains(first.Events, e => e.Contains(" PassedMap"));
        Assert.True(first.HeroPath > 1f, "the bot never steered the hero");
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.WaveSeconds, second.WaveSeconds);
    }

    [Fact]
    public void ABattlePlaysEveryWaveAndLeavesNoPooledCopyOrListenerBehind()
    {
        using var session = new BotSession(seed: 3);
        var first = session.Play(new BotOptions { MapId = 0, Seed = 3 });
        // Counts are taken after each battle, so listeners registered once during the first are
        // the baseline and only growth in the second counts as a leak.
        var after = BotSession.Counts();
        var second = session.Play(new BotOptions { MapId = 1, Seed = 4 });
        var again = BotSession.Counts();

        Assert.Empty(session.Errors);
        Assert.Equal(first.TotalWaves, first.WaveReached);
        Assert.Equal(second.TotalWaves, second.WaveReached);
        Assert.Equal(0, again.Pooled);
        Assert.Equal(after.Pooled, again.Pooled);
        Assert.Empty(BotSession.ListenersAdded(after.Listeners, again.Listeners));
    }
}
