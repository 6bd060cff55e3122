/*
 * Drives the static ModeManager, and the world and map models behind it, over a small campaign
 * built in memory by Layout. Using the manager selects the campaign; worlds come from the mode,
 * maps from the world, and a map loads its waves and price tables from paths under its own folder,
 * with the world's config folder as fallback for some tables. The tests depend on the gaps in the
 * layout, such as a missing wave, maps without files and modes without an asset, so adding a file
 * to Layout can change several expected results.
 */
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Tables;

public class ModeTests
{
    private const string Root = "Configs/core_game/game_mode/";
    private const string Campaign = Root + "campaign/";
    /// <summary>
    /// One row that adds up to 4 enemies. The waves present in the layout share this text.
    /// </summary>
    private const string Spawn = "id,is_boss,enemy_id,rarity,spawn_number,spawn_distance,spawn_angle,max_number_spawn_id,enemy_space,indicator_time," +
                                 "spawn_delay,candy_drop_per_enemy,heart_drop_rate,heart_luck_bonus,crate_drop_rate,crate_luck_bonus,rate_gold,rate_fragment\n" +
                                 "0,false,1,Common,4,7,0,4,1,1,0,1,0,true,0,false,0,0\n";
    /// <summary>
    /// The placeholder is the candy amount. Map 1's own table gets 9 and the world's table gets 1,
    /// so the value read tells which file it came from.
    /// </summary>
    private const string TreeDrop = "id,candy,heart,heart_value,crate,crate_luck_bonus,gold_rate,gold_value,fragment_rate,fragment_rarity\n0,{0},0,0,0,false,0,0,0,Common\n";

    /// <summary>Campaign with two worlds: world 0 has three maps (map 0 lacks its wave 3), world 1 only its data.</summary>
    private static MemoryAssets Layout() => new MemoryAssets()
        .Add(Campaign + "campaign.csv", "mode_name,total_world\ncampaign,2\n")
        .Add(Campaign + "resource_consume.csv",
            "id,resource_type,resource_id,number,gem_revive,revive_currency_number,step_revive,reroll_currency_number\n0,Money,2,5,30,1,1,1\n")
        .Add(Campaign + "world_0/world_0.csv", "world_id,world_name,total_map\n0,world_name_0,3\n")
        .Add(Campaign + "world_0/map_0/map_0.csv", "map_id,map_name,total_wave\n0,m0,5\n")
        .Add(Campaign + "world_0/map_0/wave_0/spawn_enemy.csv", Spawn)
        .Add(Campaign + "world_0/map_0/wave_1/spawn_enemy.csv", Spawn)
        .Add(Campaign + "world_0/map_0/wave_2/spawn_enemy.csv", Spawn)
        .Add(Campaign + "world_0/map_0/wave_4/spawn_enemy.csv", Spawn)
        .Add(Campaign + "world_0/map_0/config/weapon_price.csv",
            "item_id,rarity,price,increase_per_wave\n1,Common,100,15\n,Rare,300,30\n")
        .Add(Campaign + "world_0/map_0/config/crate_price.csv", "item_id,rarity,price,increase_per_wave\n0,Common,8,2\n")
        .Add(Campaign + "world_0/map_1/map_1.csv", "map_id,map_name,total_wave\n1,m1,1\n")
        .Add(Campaign + "world_0/map_1/config/tree_drop.csv", string.Format(TreeDrop, 9))
        .Add(Campaign + "world_0/config/tree_drop.csv", string.Format(TreeDrop, 1))
        .Add(Campaign + "world_0/config/artifact_price.csv", "item_id,rarity,price,increase_per_wave\n2,Common,40,4\n")
        .Add(Campaign + "world_1/world_1.csv", "world_id,world_name,total_map\n1,world_name_1,3\n");

    [Fact]
    public void FirstUseSelectsTheCampaignWithAllItsWorldsAndMaps()
    {
        using var scope = new TableScope(Layout());
        int clears = 0;
        // The callback is set before ModeManager is first touched, because that first use selects
        // the campaign and clears the battle data. The later reads must not clear again, so the
        // count stays 1.
        GameServices.Current.ClearDataBattle = () => clears++;
        var worlds = ModeManager.GetAllWorld();
        Assert.Equal(GameMode.Campaign, ModeManager.gameMode);
        Assert.Equal(new[] { 0, 1 }, worlds.Select(w => w.worldId));
        // Map ids follow total_map, which is 3, even though map 2 has no files at all.
        Assert.Equal(new[] { 0, 1, 2 }, ModeManager.GetAllMap(0).Select(m => m.mapId));
        Assert.Equal(1, clears);
        Assert.Equal(5, ModeManager.CurrentModeData.ResourceConsume!.resourceConfigDatas.number);
        // The row has type Money and id 2, so the id is to be read as a MoneyType.
        Assert.Equal(MoneyType.Stamina, (MoneyType)ModeManager.CurrentModeData.ResourceConsume!.resourceConfigDatas.resourceId);
    }

    [Fact]
    public void WorldModelsMakeTheirMapsOnceAndRefuseIdsPastTheCount()
    {
        using var scope = new TableScope(Layout());
        var world = ModeManager.CurrentModeData.GetWorldMap(0)!;
        Assert.Same(world.GetDataMap(1), world.GetDataMap(1));
        // World 0 counts three maps, so ids 0 to 2 are valid and 3 gives null instead of a new
        // model.
        Assert.Null(world.GetDataMap(3));
        Assert.Null(ModeManager.GetMapData(0, 3));
        Assert.Null(ModeManager.CurrentModeData.GetWorldMap(2));
        // Asking for world 2 must not have added a model to the list.
        Assert.Equal(2, ModeManager.GetAllWorld().Count);
        // The static getter throws for an unknown world but gives null for an unknown map of a
        // known one; callers have to handle both.
        Assert.Throws<ArgumentOutOfRangeException>(() => ModeManager.GetMapData(2, 0));

        var map = ModeManager.GetMapData(1, 2)!;
        // The map's path has no closing slash while the world config path has one, which matters
        // to code that appends file names.
        Assert.Equal(Campaign + "world_1/map_2", map.path);
        Assert.Equal(Campaign + "world_1/config/", map.pathWorldConfig);
        // With no wave files the count is 0.
        Assert.Equal(0, map.MaxWave);
    }

    [Fact]
    public void WavesLoadUpToTheFirstGapAndLaterProbesAreRemembered()
    {
        using var scope = new TableScope(Layout());
        var map = ModeManager.GetMapData(0, 0)!;
        // Waves 0, 1 and 2 exist and 3 is missing, so counting stops at 3. Neither the total_wave
        // of 5 in the map's file nor the existing wave 4 changes that.
        Assert.Equal(3, map.MaxWave);
        Assert.Equal(4, map.GetSpawnData(1)!.totalEnemy);
        Assert.Null(map.GetSpawnData(3));
        // The failed request for wave 3 is remembered as an entry, so MaxWave grows to 4 although
        // that wave is null. MaxWave therefore depends on what was asked before.
        Assert.Equal(4, map.MaxWave);
        Assert.NotNull(map.GetSpawnData(4));
    }

    [Fact]
    public void MapTablesFallBackToTheWorldOnlyWhenTheMapHasNone()
    {
        using var scope = new TableScope(Layout());
        var own = ModeManager.GetMapData(0, 1)!;
        Assert.Equal(9f, own.TreeDrop!.GetData(0)!.candy);
        // This has to be checked before map 0 is read, since map 0 has no table of its own and
        // does request the world's file.
        Assert.DoesNotContain(Campaign + "world_0/config/tree_drop.csv", scope.Assets.Requests);
        var fallback = ModeManager.GetMapData(0, 0)!;
        Assert.Equal(1f, fallback.TreeDrop!.GetData(0)!.candy);
        Assert.Same(fallback.TreeDrop, fallback.TreeDrop);
        Assert.Null(fallback.RewardMap);
        // The second read must come from the remembered miss, which the single request for the
        // map's file confirms.
        Assert.Null(fallback.RewardMap);
        Assert.Single(scope.Assets.Requests, Campaign + "world_0/map_0/config/reward_map.csv");
    }

    /// <summary>
    /// The price is the base plus the increase times the wave: 100 + 15 × 4 = 160 for the weapon
    /// and 40 + 4 × 2 = 48 for the artifact, whose table comes from the world folder. A rarity
    /// missing from a listed item, or a type without prices, gives 0.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Weapon, 1, Rarity.Common, 4, 160L)]
    [InlineData(ResourceType.Weapon, 1, Rarity.Rare, 0, 300L)]
    [InlineData(ResourceType.Weapon, 1, Rarity.Legend, 4, 0L)]
    [InlineData(ResourceType.Artifact, 2, Rarity.Common, 2, 48L)]
    [InlineData(ResourceType.Card, 1, Rarity.Common, 4, 0L)]
    public void MarketPricesRiseByWave(ResourceType type, int id, Rarity rarity, int wave, long price)
    {
        using var scope = new TableScope(Layout());
        Assert.Equal(price, ModeManager.GetMapData(0, 0)!.GetPrice(type, id, rarity, wave));
        // The zero prices in these cases are ordinary answers, so none of them may be logged.
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void CratesAndRawArtifactPricesAndMissingRows()
    {
        using var scope = new TableScope(Layout());
        var map = ModeManager.GetMapData(0, 0)!;
        // Crates rise by wave as well: 8 + 2 × 3 = 14. The raw artifact price below leaves the
        // increase out and stays at 40. A resource type that does not fit either method gives 0
        // quietly.
        Assert.Equal(14, map.GetPriceCrate(ResourceType.Item, 0, Rarity.Common, 3));
        Assert.Equal(0, map.GetPriceCrate(ResourceType.Weapon, 0, Rarity.Common, 3));
        Assert.Equal(40, map.GetRawPriceArtifact(ResourceType.Artifact, 2, Rarity.Common));
        Assert.Equal(0, map.GetRawPriceArtifact(ResourceType.Weapon, 1, Rarity.Common));
        Assert.Empty(scope.Errors);
        // Weapon 77 has no row at all, which is logged, unlike a known weapon without the asked
        // rarity. Map 2 finds no weapon table in its own folder or the world's, which adds the
        // second error.
        Assert.Equal(0, map.GetPrice(ResourceType.Weapon, 77, Rarity.Common, 1));
        Assert.Single(scope.Errors);
        Assert.Equal(0, ModeManager.GetMapData(0, 2)!.GetPrice(ResourceType.Weapon, 1, Rarity.Common, 1));
        Assert.Equal(2, scope.Errors.Count);
    }

    [Fact]
    public void ModesWithoutTheirAssetHaveOneWorldAndTheirOwnFolder()
    {
        using var scope = new TableScope(Layout());
        int clears = 0;
        GameServices.Current.ClearDataBattle = () => clears++;
        var tower = ModeManager.SetMode(GameMode.Tower);
        Assert.Same(tower, ModeManager.SetMode(GameMode.Tower));
        // Three clears for two SetMode calls fit one for the campaign selected on first use and
        // one per call, so choosing the current mode again also clears, even though the same
        // object is returned.
        Assert.Equal(3, clears);
        // The layout holds nothing for the tower, so it counts one world. That world has no data
        // either and lists no maps, and world 1 is refused.
        Assert.Equal(1, tower.TotalWorld);
        Assert.Equal(new[] { 0 }, tower.GetAllWorld().Select(w => w.worldId));
        Assert.Empty(tower.GetWorldMap(0)!.GetAllMap());
        Assert.Null(tower.GetWorldMap(1));
        Assert.Equal(Root + "tutorial/", ModeManager.GetMode(GameMode.Tutorial).ModeFolder);
        Assert.Equal(Root + "trial_mode/world_0/", ModeManager.GetMode(GameMode.TrialMode).WorldFolder(0));
    }

    [Theory]
    [InlineData(GameMode.TrialMode, true)]
    [InlineData(GameMode.Campaign, false)]
    [InlineData(GameMode.Tower, false)]
    [InlineData(GameMode.Tutorial, false)]
    public void OnlyTheTrialIgnoresStatUpgrades(GameMode mode, bool ignored)
    {
        using var scope = new TableScope(Layout());
        // The flag is read from the selected mode, so the mode has to be set first.
        ModeManager.SetMode(mode);
        Assert.Equal(ignored, ModeManager.IsIgnoreStatUpgrade);
    }

    [Fact]
    public void ModeTextsComeFromLocalization()
    {
        using var scope = new TableScope(Layout());
        Assert.Equal("#localize-tower", ModeManager.GetMode(GameMode.Tower).NameMode);
        Assert.Equal("#tower-tower_desc", ModeManager.GetMode(GameMode.Tower).DescriptionMode);
        // The daily challenge uses the trial mode's description text, while the campaign below has
        // an empty name.
        Assert.Equal("#trial_mode-desc_trial_mode", ModeManager.GetMode(GameMode.DailyChallenge).DescriptionMode);
        Assert.Equal("", ModeManager.GetMode(GameMode.Campaign).NameMode);
    }

    [Fact]
    public void StageSelectionPicksTheCurrentMap()
    {
        using var scope = new TableScope(Layout());
        ModeManager.SetStageSelect(0, 1);
        // The arguments are world, then map. The name m1 comes from the map's own file, so the
        // selection leads to loaded data, not just to matching ids.
        Assert.Equal(1, ModeManager.CurrentMap!.mapId);
        Assert.Equal(0, ModeManager.CurrentWorld!.worldId);
        Assert.Equal("m1", ModeManager.CurrentMap!.MapData!.mapName);
    }
}
