using Qorv.Engine.Events;
using Qorv.Tools.Bot;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Bot;

public class BotRunTests
{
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

    /// <summary>
    /// A battle plays event for event as it does in a fresh session after another battle in the same one, as a player
    /// plays battle after battle in one process: the records carry, but no fixed-step phase, landing time, physics
    /// slot order or single weapon pick left by the first battle or its screens does. The seeds are the balance command's.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Campaign)]
    [InlineData(GameMode.Tower)]
    [InlineData(GameMode.TrialMode)]
    public void ABattleAfterAnotherInTheSameSessionPlaysAsInAFreshOne(GameMode before)
    {
        var second = new BotOptions { MapId = 1, Seed = 1 + 104729 };
        BattleReport alone;
        using (var fresh = new BotSession(seed: 1)) alone = fresh.Play(second);
        using var session = new BotSession(seed: 1);
        session.Play(new BotOptions { Mode = before, MapId = 0, Seed = 1 });
        var after = session.Play(second);

        Assert.Empty(session.Errors);
        Assert.Equal(alone.Events, after.Events);
        Assert.Equal(alone.Frames, after.Frames);
    }

    /// <summary>
    /// A new session reads the packaged tables as an earlier session parsed them (the balance command's session per
    /// battle): a battle after sessions that played other modes plays event for event as one whose tables were all
    /// parsed afresh.
    /// </summary>
    [Fact]
    public void ABattleInALaterSessionPlaysAsOneWithItsTablesParsedAfresh()
    {
        var options = new BotOptions { MapId = 1, Seed = 1 + 104729 };
        LoadResourceController.ClearCache();
        BattleReport afresh;
        object? parsed;
        using (var first = new BotSession(seed: 1))
        {
            afresh = first.Play(options);
            parsed = ModeManager.GetMapData(0, 1)?.WaveManagement;
        }
        using (var between = new BotSession(seed: 1))
        {
            between.Play(new BotOptions { Mode = GameMode.Tower, MapId = 0, Seed = 1, StopAtWave = 1 });
            between.Play(new BotOptions { Mode = GameMode.TrialMode, PresetId = 0, Seed = 1, StopAtWave = 1 });
        }
        using var later = new BotSession(seed: 1);
        var after = later.Play(options);

        Assert.NotNull(parsed);
        Assert.Same(parsed, ModeManager.GetMapData(0, 1)?.WaveManagement);
        Assert.Empty(later.Errors);
        Assert.Equal(afresh.Events, after.Events);
        Assert.Equal(afresh.Frames, after.Frames);
    }

    /// <summary>What the hero carries when the first wave starts: weapons, artifacts, crystals and stats.</summary>
    private static string StartOfBattle(BotSession session, BotOptions options, out BattleReport report)
    {
        string? start = null;
        Action<object?> onWave = _ =>
        {
            if (start is not null) return;
            var hero = ModeBaseManager.Instance!.HeroMain!;
            var stats = hero.CharacterStatController;
            start = string.Join(";", hero.weapons.Select(w => w.id + "/" + w.rarity))
                + " artifacts " + DataPlayer.GetModule<PlayerInventoryBattle>().GetItem(ResourceType.Artifact).Count
                + " crystals " + ModeBaseManager.Instance.tradeItem!.numberCrystal
                + " level " + DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp()
                + string.Join("", new[] { StatType.Hp, StatType.BaseDamage, StatType.CandyGain, StatType.Income, StatType.MoveSpeed }
                    .Select(t => " " + t + " " + stats.GetCacheStat(t)));
        };
        EventBus.AddListener(ModeBaseManager.CreateWaveEvent, onWave);
        try { report = session.Play(options); }
        finally { EventBus.RemoveListener(ModeBaseManager.CreateWaveEvent, onWave); }
        return start!;
    }

    [Fact]
    public void TheBotShopsWithItsCrystalsAndTheNextBattleStartsFromNothing()
    {
        using var session = new BotSession(seed: 11);
        var options = new BotOptions { MapId = 0, Seed = 11 };
        var fresh = StartOfBattle(session, options, out var first);
        // The same battle again in the same session: a build, level or stat left from the first would show at its
        // start, which is all this one is for (it gives up when its second wave comes).
        var again = StartOfBattle(session, options with { StopAtWave = 1 }, out _);

        Assert.Empty(session.Errors);
        Assert.InRange(first.CrystalsSpent, 1, first.CrystalsEarned);
        Assert.Empty(first.StuckWindowIds);
        Assert.Equal(fresh, again);
    }

    // A seed the hero wins with health to spare (its lowest is 96%): a seed won on a sliver of health tips with any
    // change of contact order or of the first map's tables.
    [Fact]
    public void TheFirstPlaysLoadoutArmsTheHeroWhichKillsAndWins()
    {
        using var session = new BotSession(seed: 2);
        List<(int, Rarity)>? carried = null;
        Action<object?> onWave = _ => carried ??= ModeBaseManager.Instance!.HeroMain!.weapons.Select(w => (w.id, w.rarity)).ToList();
        EventBus.AddListener(ModeBaseManager.CreateWaveEvent, onWave);
        BattleReport report;
        try
        {
            report = session.Play(new BotOptions { MapId = 0, HeroId = 0, WeaponId = 3, Seed = 2 });
        }
        finally
        {
            EventBus.RemoveListener(ModeBaseManager.CreateWaveEvent, onWave);
        }

        Assert.Empty(session.Errors);
        Assert.Equal([(3, InfoManager.GetLowestRarity(ResourceType.Weapon, 3))], carried);
        Assert.Contains(report.Events, e => e.Contains(" EnemyDead"));
        Assert.Equal("won", report.End);
    }

    [Theory]
    [InlineData(BotStyle.Idle)]
    [InlineData(BotStyle.Steer)]
    public void PlayersWhoBuyNothingSpendNothingAndOnlyTheSteererMoves(BotStyle style)
    {
        using var session = new BotSession(seed: 9);
        var report = session.Play(new BotOptions { Style = style, MapId = 0, Seed = 9, StopAtWave = 3 });

        Assert.Empty(session.Errors);
        Assert.Equal(0, report.CrystalsSpent);
        Assert.Equal(0, report.Merges);
        var spots = report.Events.Where(e => e.Contains(" hero ")).Select(e => e.Split(' ')[2]).ToArray();
        Assert.NotEmpty(spots);
        if (style == BotStyle.Idle) Assert.All(spots, spot => Assert.Equal("0,0", spot));
        else Assert.Contains(spots, spot => spot != "0,0");
        // Every wave reached has its on-screen samples, after the wave's first seconds.
        Assert.Equal(report.WaveReached, report.OnScreen.Count);
        Assert.NotEmpty(report.OnScreen[0]);
        Assert.InRange(report.LowestHealth, 0f, 1f);
    }

    [Fact]
    public void BattlesEndAndLeaveNoPooledCopyOrListenerBehind()
    {
        using var session = new BotSession(seed: 3);
        var first = session.Play(new BotOptions { MapId = 0, Seed = 3 });
        var after = BotSession.Counts();
        var second = session.Play(new BotOptions { MapId = 1, Seed = 4 });
        var again = BotSession.Counts();

        Assert.Empty(session.Errors);
        foreach (var report in new[] { first, second })
        {
            Assert.InRange(report.WaveReached, 1, report.TotalWaves);
            Assert.Contains(report.End, new[] { "won", "lost", "gave up" });
            // A death takes the one revive before the battle is lost.
            if (report.End == "lost") Assert.Equal(1, report.Revives);
        }
        Assert.Equal(0, again.Pooled);
        Assert.Equal(after.Pooled, again.Pooled);
        Assert.Empty(BotSession.ListenersAdded(after.Listeners, again.Listeners));
    }
}

public class BotModeRunTests
{
    [Fact]
    public void TheBotStartsATowerFloorAndATrialPresetThroughTheirScreensAndLeavesNothingBehind()
    {
        using var session = new BotSession(seed: 6);
        // A short campaign battle first opens the battle windows that stay with their listeners: the baseline.
        session.Play(new BotOptions { MapId = 0, Seed = 5, StopAtWave = 1 });
        var before = BotSession.Counts();
        var tower = session.Play(new BotOptions { Mode = GameMode.Tower, MapId = 0, Seed = 6 });
        var trial = session.Play(new BotOptions { Mode = GameMode.TrialMode, PresetId = 1, Seed = 8 });
        var after = BotSession.Counts();

        Assert.Empty(session.Errors);
        Assert.Equal(ModeManager.GetMode(GameMode.Tower).GetWorldMap(0)!.GetDataMap(0)!.MapData!.totalWave, tower.TotalWaves);
        Assert.Equal(TrialModeServiceMap(1), trial.MapId);
        foreach (var report in new[] { tower, trial })
        {
            Assert.True(report.End is "won" or "lost", $"{report.Mode} ended {report.End} at wave {report.WaveReached} of {report.TotalWaves}");
            Assert.Equal(0, report.StuckWindows);
        }
        // The floor screen's set-up saved the loadout the battle fought with.
        Assert.True(TowerService.IsSetup());
        Assert.All(TowerService.GetWeaponsSave(), w => Assert.Equal(3, w.id));
        Assert.Equal(tower.Win, TowerService.IsCompleteMap(0, 0));
        Assert.Equal(tower.Win, !TowerService.IsLockMap(0, 1));
        Assert.Equal(trial.Win, Qorv.Meta.Modes.TrialModeService.IsClearPreset(1));
        Assert.False(DataPlayer.GetModule<PlayerCampaign>().IsCompleteMap(0, 0));
        Assert.Empty(BotSession.ListenersAdded(before.Listeners, after.Listeners));
        Assert.Equal(0, after.Pooled);
    }

    private static int TrialModeServiceMap(int preset) => Qorv.Meta.Modes.TrialModeService.GetConfig(preset)!.mapId;
}

public class BalanceTableTests
{
    private static BattleReport Report(bool win, int reached, long earned, long spent, params float[] waves)
    {
        var report = new BattleReport { Win = win, WaveReached = reached, TotalWaves = 10, CrystalsEarned = earned, CrystalsSpent = spent };
        report.WaveSeconds.AddRange(waves);
        return report;
    }

    [Fact]
    public void RunsOfAMapAndHeroAverageIntoOneRowAndTheCurveIsDrawn()
    {
        var lost = Report(false, 4, 100, 0, 50f);
        lost.End = "lost";
        lost.StuckWindowIds.Add(ScreenIds.TakeCrateWindow);
        var row = BalanceCommand.Summarise(2, 1, [Report(true, 10, 300, 200, 30f, 40f), lost]);

        Assert.Equal(0.5, row.WinRate);
        Assert.Equal(7.0, row.WaveReached);
        Assert.Equal(200.0, row.CrystalsEarned);
        Assert.Equal(100.0, row.CrystalsSpent);
        Assert.Equal(40.0, row.SecondsPerWave, 3);
        Assert.Contains("| full | 3 | 1 | 2 | 50% | 1 | 0 | 7.0/10 | 200 | 100 | 0.0 | 40.0 | 1 |", BalanceCommand.Table([row]));
        // Runs played apart are drawn together from their tables.
        var read = BalanceCommand.Table([row]).Split('\n').Select(BalanceCommand.ParseRow).OfType<BalanceCommand.Row>().Single();
        Assert.Equal((2, 1, 2, 0.5, 7.0, 10, BotStyle.Full), (read.Map, read.Hero, read.Runs, read.WinRate, read.WaveReached, read.TotalWaves, read.Player));

        var png = Path.Combine(Path.GetTempPath(), "qorv-balance-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            BalancePlot.Save([row, row with { Map = 3, WinRate = 0.8 }], 0, png);
            Assert.Equal(0, Qorv.Tools.ScreenshotCheck.Run([png]));
        }
        finally { File.Delete(png); }
    }

    private static BattleReport Felt(bool win, float lowest, int[][] waves, params float[] bosses)
    {
        var report = Report(win, waves.Length, 0, 0);
        report.TotalWaves = 2;
        foreach (var wave in waves) report.OnScreen.Add([.. wave]);
        report.LowestHealth = lowest;
        report.BossSeconds.AddRange(bosses);
        return report;
    }

    [Fact]
    public void TheFeelTableMergesEveryHerosRunsOfAPlayerAndMap()
    {
        // Two heroes: one won with its boss alive 30 s; one died in the first wave and never met the boss.
        var a = BalanceCommand.Summarise(0, 0, [Felt(true, 0.4f, [[8, 10, 12], [40, 50]], 30f)]) with { Player = BotStyle.Steer };
        var b = BalanceCommand.Summarise(0, 1, [Felt(false, 0f, [[2, 4]])]) with { Player = BotStyle.Steer };
        var feel = BalanceCommand.Merge([a, b]);

        Assert.Equal(0.5, feel.WinRate);
        Assert.Equal(8.0, BalanceCommand.Median(feel.First));
        Assert.Equal(45.0, BalanceCommand.Median(feel.Last));
        // Five of seven samples show five or more enemies.
        Assert.Equal(5.0 / 7, feel.Full, 6);
        Assert.Contains("| steer | 1 | 50% | 8 | 45 | 71.4% | 20%, 0% | 30.0 s, 30.0 s |", BalanceCommand.FeelTable([a, b]));
        Assert.Contains("| - |", BalanceCommand.FeelTable([b]));
    }

    [Fact]
    public void EveryHitOnTheHeroIsBookedToAnEnemyAndTheHurtTableSumsThemPerMap()
    {
        // A hero who stands still through two waves is touched and shot; nothing of its own side hurts it.
        using var session = new BotSession(seed: 5);
        var report = session.Play(new BotOptions { Style = BotStyle.Idle, MapId = 0, Seed = 5, StopAtWave = 2 });
        Assert.Empty(session.Errors);
        Assert.Contains(report.HurtBy, p => p.Key.Source == HurtSource.Touch && p.Value.Hits > 0);
        var enemyKinds = new[] { "slime", "bat", "spitter", "-" };
        Assert.All(report.HurtBy.Keys, key => Assert.Contains(key.Kind, enemyKinds));
        Assert.All(report.HurtBy.Values, hurt => Assert.True(hurt.Health >= hurt.Hits, "a hit takes at least 1"));

        var a = BalanceCommand.Summarise(0, 0, [report]) with { Player = BotStyle.Idle };
        var b = BalanceCommand.Summarise(0, 1, [report]) with { Player = BotStyle.Idle };
        var (top, hurt) = report.HurtBy.MaxBy(p => p.Value.Health);
        float total = report.HurtBy.Values.Sum(h => h.Health);
        var line = BalanceCommand.HurtTable([a, b]).Split('\n').Single(l => l.StartsWith("| idle | 1 |", StringComparison.Ordinal));
        // Two rows of the same runs: per run the same as one, the largest share first.
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| {total:0} | {top.Kind} {top.Source.ToString().ToLowerInvariant()} {hurt.Health / total * 100:0}% ({hurt.Hits:0.#}, {hurt.Health / hurt.Hits:0.#})"), line);
    }

    [Theory]
    [InlineData(null, new[] { BotStyle.Full })]
    [InlineData("idle", new[] { BotStyle.Idle })]
    [InlineData("Steer,full", new[] { BotStyle.Steer, BotStyle.Full })]
    [InlineData("walk", null)]
    [InlineData("3", null)]
    [InlineData("", null)]
    public void ThePlayerOptionNamesTheBotsPlayers(string? option, BotStyle[]? expected)
    {
        bool ok = BalanceCommand.TryParsePlayers(option, out var players);
        Assert.Equal(expected is not null, ok);
        if (expected is not null) Assert.Equal(expected, players);
    }
}
