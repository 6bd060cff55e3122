using Qorv.Engine.Assets;

namespace Qorv.Tests.Tables;

/// <summary>The shipped content: enough of everything, and numbers that climb from map to map.</summary>
public class ContentTests
{
    private static TableScope Shipped()
    {
        var scope = new TableScope();
        LoadResourceController.Source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "assets"));
        return scope;
    }

    [Fact]
    public void TheFirstCampaignWorldRisesFromMapToMap()
    {
        using var scope = Shipped();
        var maps = ModeManager.GetAllMap(0);
        Assert.True(maps.Count >= 10);
        long lastPrice = 0, lastGold = 0;
        float lastHp = 0;
        foreach (var map in maps)
        {
            Assert.True(map.MaxWave >= 10);
            Assert.Contains(map.GetSpawnData(map.MaxWave - 1)!.dataGroups, s => s.isBoss);
            float hp = map.EnemyStats!.GetData(0)!.GetData(Rarity.Common)!.stats.First(s => s.statType == StatType.Hp).baseValue;
            long price = map.GetPrice(ResourceType.Weapon, 3, Rarity.Common, 0);
            long gold = map.FirstClearRewardsCollection!.Rewards.Where(r => r.resId == (int)MoneyType.Gold).Sum(r => r.resNumber);
            Assert.True(hp > lastHp && price >= lastPrice && gold > lastGold, $"map {map.mapId} does not rise");
            Assert.True(map.GetPrice(ResourceType.Weapon, 3, Rarity.Common, 5) > price);
            (lastHp, lastPrice, lastGold) = (hp, price, gold);
        }
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void EveryUnitAndItemKindIsAuthored()
    {
        using var scope = Shipped();
        Assert.True(LoadResourceController.GetCharacterStatsCollection()!.dataGroups.Length >= 6);
        var weapons = LoadResourceController.GetWeaponStatsCollection()!.dataGroups;
        Assert.True(weapons.Length >= 16);
        Assert.Equal(8, weapons.Select(w => w.weaponTypes).Distinct().Count());
        Assert.Equal(2, weapons.Select(w => w.classType).Distinct().Count());
        Assert.True(LoadResourceController.GetArtifactStatsCollection()!.dataGroups.Length >= 20);
        var enemies = ModeManager.GetMapData(0, 9)!.EnemyStats!.dataGroups;
        Assert.True(enemies.Count(e => e.id < 100) >= 12);
        var bosses = ModeManager.GetAllMap(0).SelectMany(m => m.EnemyStats!.dataGroups).Where(e => e.id >= 100).Select(e => e.id).Distinct();
        Assert.Equal(3, bosses.Count());
        Assert.NotNull(LoadResourceController.GetCharacterItemCollection()!.GetData(0));
        Assert.Equal(3, LoadResourceController.GetCharacterItemCollection()!.GetData(0)!.weaponStart);
        foreach (var mode in new[] { GameMode.Tower, GameMode.TrialMode, GameMode.Tutorial })
        {
            ModeManager.SetMode(mode);
            var first = ModeManager.GetMapData(0, 0)!;
            Assert.True(first.MaxWave > 0, mode + " has no first map");
            Assert.NotNull(ModeManager.CurrentModeData.ResourceConsume);
        }
    }
}
