using Qorv.Engine.Assets;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>The campaign's waves as a player meets them: enemies keep coming the whole wave, and more of them.</summary>
public class WaveTableTests
{
    /// <summary>The longest quiet stretch a wave may have between two groups, or before its end.</summary>
    private const float LongestQuiet = 3f;

    private static TableScope Shipped()
    {
        var scope = new TableScope();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        return scope;
    }

    [Fact]
    public void EveryWaveSpawnsFromItsStartToItsEndWithNoLongQuiet()
    {
        using var scope = Shipped();
        foreach (var map in ModeManager.GetAllMap(0))
            for (int wave = 0; wave < map.MaxWave; wave++)
            {
                float length = map.WaveManagement!.GetWaveData(wave)!.waveTime;
                // A group arrives when its warning ends.
                var delays = map.GetSpawnData(wave)!.dataGroups.Where(g => !g.isBoss).Select(g => g.spawnDelay + g.indicatorTime).Order().ToArray();
                string at = $"map {map.mapId + 1} wave {wave + 1}";
                Assert.True(delays.Length > 0 && delays[0] <= LongestQuiet, at + " starts quiet");
                for (int i = 1; i < delays.Length; i++)
                    Assert.True(delays[i] - delays[i - 1] <= LongestQuiet, $"{at} is quiet from {delays[i - 1]} s to {delays[i]} s");
                Assert.True(length - delays[^1] <= LongestQuiet, $"{at} is quiet for its last {length - delays[^1]} s");
            }
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void EachWaveSendsMoreEnemiesThanTheOneBeforeAndEachMapANewKindUntilAllAreIn()
    {
        using var scope = Shipped();
        var maps = ModeManager.GetAllMap(0);
        HashSet<int>? lastKinds = null;
        int allKinds = maps.Max(m => m.EnemyStats!.dataGroups.Count(e => e.id < 100));
        foreach (var map in maps)
        {
            int last = 0;
            var kinds = new HashSet<int>();
            // The boss wave is the boss's: its crowd is not held to the rise.
            for (int wave = 0; wave < map.MaxWave - 1; wave++)
            {
                var groups = map.GetSpawnData(wave)!.dataGroups;
                int count = groups.Sum(g => g.spawnNumber);
                Assert.True(count > last, $"map {map.mapId + 1} wave {wave + 1} sends {count}, the wave before {last}");
                last = count;
                kinds.UnionWith(groups.Select(g => g.enemyId));
            }
            if (lastKinds is not null)
            {
                Assert.Superset(lastKinds, kinds);
                Assert.True(kinds.Count > lastKinds.Count || kinds.Count == allKinds, $"map {map.mapId + 1} meets no new kind");
            }
            lastKinds = kinds;
        }
        Assert.Empty(scope.Errors);
    }
}
