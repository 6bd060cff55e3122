/*
 * Reads the packaged tables through the game's loaders and checks that the content is complete,
 * gets harder in order and refers to things that exist. Each test starts with Shipped, which opens
 * a TableScope and then points the static loader at the assets folder beside the test binaries.
 * Map lookups go through ModeManager, whose current mode is static, so a test that needs a certain
 * mode sets it before asking for maps. Several tests end by asserting that the scope's error list
 * is empty, which has to come after the tables have been read.
 */
using Qorv.Engine.Assets;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>The shipped content: enough of everything, and numbers that climb from map to map.</summary>
public class ContentTests
{
    /// <summary>
    /// The caller owns the returned scope and must dispose it, hence the using in each test.
    /// </summary>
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
        // Starting from zero makes the first map prove that its enemy health and gold reward are
        // above zero.
        long lastPrice = 0, lastGold = 0;
        float lastHp = 0;
        foreach (var map in maps)
        {
            Assert.True(map.MaxWave >= 10);
            // Waves count from 0, so MaxWave - 1 is the final one, and it must contain a boss.
            Assert.Contains(map.GetSpawnData(map.MaxWave - 1)!.dataGroups, s => s.isBoss);
            // Enemy 0 at Common rarity is the yardstick for health, so it has to exist in each
            // map's table.
            float hp = map.EnemyStats!.GetData(0)!.GetData(Rarity.Common)!.stats.First(s => s.statType == StatType.Hp).baseValue;
            long price = map.GetPrice(ResourceType.Weapon, 3, Rarity.Common, 0);
            long gold = map.FirstClearRewardsCollection!.Rewards.Where(r => r.resId == (int)MoneyType.Gold).Sum(r => r.resNumber);
            // Health and gold must grow strictly, while the price may stay level between
            // neighbouring maps.
            Assert.True(hp > lastHp && price >= lastPrice && gold > lastGold, $"map {map.mapId} does not rise");
            // Same item on the same map: raising the last argument from 0 to 5 must raise the
            // price.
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
        // An exact count, unlike the minimums around it, so adding a weapon type to the table
        // means changing this number.
        Assert.Equal(8, weapons.Select(w => w.weaponTypes).Distinct().Count());
        Assert.Equal(2, weapons.Select(w => w.classType).Distinct().Count());
        Assert.True(LoadResourceController.GetArtifactStatsCollection()!.dataGroups.Length >= 20);
        var enemies = ModeManager.GetMapData(0, 9)!.EnemyStats!.dataGroups;
        // Ids below 100 are counted as ordinary enemies, and those from 100 up as bosses further
        // down.
        Assert.True(enemies.Count(e => e.id < 100) >= 12);
        // Distinct is needed because a boss id may appear in the tables of several maps.
        var bosses = ModeManager.GetAllMap(0).SelectMany(m => m.EnemyStats!.dataGroups).Where(e => e.id >= 100).Select(e => e.id).Distinct();
        Assert.Equal(3, bosses.Count());
        Assert.NotNull(LoadResourceController.GetCharacterItemCollection()!.GetData(0));
        Assert.Equal(3, LoadResourceController.GetCharacterItemCollection()!.GetData(0)!.weaponStart);
        foreach (var mode in new[] { GameMode.Tower, GameMode.TrialMode, GameMode.Tutorial })
        {
            // Must come first: the map lookup and CurrentModeData below both depend on the
            // selected mode.
            ModeManager.SetMode(mode);
            var first = ModeManager.GetMapData(0, 0)!;
            Assert.True(first.MaxWave > 0, mode + " has no first map");
            Assert.NotNull(ModeManager.CurrentModeData.ResourceConsume);
        }
    }

    [Theory]
    [InlineData(GameMode.Campaign)]
    [InlineData(GameMode.Tower)]
    [InlineData(GameMode.TrialMode)]
    [InlineData(GameMode.Tutorial)]
    public void NoWaveIsLighterThanTheOneBefore(GameMode mode)
    {
        using var scope = Shipped();
        ModeManager.SetMode(mode);
        foreach (var map in ModeManager.GetAllMap(0))
        {
            // Restarts for each map, so a map may open with a smaller wave than the previous map
            // ended on.
            int last = 0;
            // The boss is the weight of its wave: the first maps thin its crowd while it stands.
            for (int n = 0; n < map.MaxWave - 1; n++)
            {
                int count = map.GetSpawnData(n)!.dataGroups.Sum(s => s.spawnNumber);
                // Equal counts pass: 10, 10, 12 is accepted, 10, 9 is refused.
                Assert.True(count >= last, $"{mode} map {map.mapId} wave {n} spawns {count} after {last}");
                last = count;
            }
        }
        Assert.Empty(scope.Errors);
    }

    /// <summary>
    /// The positional parameter generates the id property, which is enough to satisfy the
    /// interface.
    /// </summary>
    private sealed record HeroOwner(int id) : ILevelOwner;

    // Without rows of its own the battle level reads the packaged table, one curve per hero id.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void EveryHeroLevelsOnTheShippedCurve(int heroId)
    {
        using var scope = Shipped();
        var track = new CharacterBattleLevel(new HeroOwner(heroId));
        // This is the cost of leaving level 0; the next assertion covers levels 1 to 3.
        Assert.Equal(12, track.ExpRequired);
        Assert.Equal(new[] { 28, 36, 44 }, new[] { 1, 2, 3 }.Select(track.GetExpRequiredForLevel));
        // 45 points in one call: 12 finish level 0, 28 finish level 1 and 5 remain, so the track
        // stands at level 2 with 5.
        track.ModifyExp(12 + 28 + 5);
        Assert.Equal((2, 5), (track.Level, track.ExpCurrent));
        Assert.Empty(scope.Errors);
    }

    // The hero screen decodes a map hero's value as a stage id; a bare index would unlock it after the first map.
    [Fact]
    public void MapHeroesNameALaterCampaignMapByItsStageId()
    {
        using var scope = Shipped();
        var heroes = LoadResourceController.GetCharacterPurchaseCollection()!.dataGroups.Where(h => h.unlockType == UnlockType.Map).ToArray();
        // Without this, a table with no map heroes would pass because the loop has nothing to
        // check.
        Assert.NotEmpty(heroes);
        foreach (var hero in heroes)
        {
            var (world, map) = Utils.GetWorldMap(hero.unlockValue);
            // Decoding and encoding again must return the same number, which shows the value is a
            // well-formed stage id.
            Assert.Equal(Utils.GetStageId(world, map), hero.unlockValue);
            // The decoded map index starts at 0, so 0 is the first map.
            Assert.True(map > 0, $"hero {hero.id} unlocks on the first map");
            Assert.NotNull(ModeManager.GetMapData(world, map));
        }
        Assert.Empty(scope.Errors);
    }

    // Movement, detection and targeting kinds come from the general action tables; a missing row reads as None.
    [Fact]
    public void EveryUnitOfTheCampaignMovesAndFindsTargets()
    {
        using var scope = Shipped();
        // Lookups are cached statically; clearing first makes them read the shipped tables, and
        // clearing again at the end keeps those results from later tests.
        InfoManager.ClearCaches();
        var enemies = ModeManager.GetAllMap(0).SelectMany(m => m.EnemyStats!.dataGroups).Select(e => e.id).Distinct().ToArray();
        Assert.All(enemies, id => Assert.NotEqual(MoveType.None, InfoManager.GetMoveType(CharacterType.Enemy, id)));
        Assert.All(enemies, id => Assert.NotEqual(DetectedType.None, InfoManager.GetDetectedType(CharacterType.Enemy, id)));
        foreach (var hero in LoadResourceController.GetCharacterStatsCollection()!.dataGroups)
            Assert.Equal(MoveType.Joystick, InfoManager.GetMoveType(CharacterType.Hero, hero.id));
        InfoManager.ClearCaches();
        Assert.Empty(scope.Errors);
    }
}
