using Qorv.Engine.Assets;
using Qorv.Data;

namespace Qorv.Tests.Tables;

/// <summary>The validator over the authored data, and over broken copies of it.</summary>
public sealed class ValidatorTests : IDisposable
{
    /// <summary>
    /// The assets folder beside the test binaries. Other tests read it too, so edits belong in a
    /// copy or in a wrapping source.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");
    private const string Map2 = "Configs/core_game/game_mode/campaign/world_0/map_2/";

    // Each copy is some 50 MB: every test removes its own, or a day of test runs fills the disk.
    private readonly List<string> copies = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it even when the test fails, so the
    /// list holds just the copies of the test that ran.
    /// </summary>
    public void Dispose()
    {
        foreach (var copy in copies) Directory.Delete(copy, recursive: true);
    }

    private string CopyOfShipped()
    {
        var target = Directory.CreateTempSubdirectory("qorv-assets").FullName;
        // Listed before the files are copied, so that a copy that fails halfway is still deleted.
        copies.Add(target);
        foreach (var file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept, because the validator finds tables by their place under
            // the root. CreateDirectory does nothing when the folder is already there.
            var to = Path.Combine(target, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    /// <summary>
    /// Rewrites one file in place, so root must come from CopyOfShipped and never be the Shipped
    /// folder. The change sees the header at index 0 and may return fewer or more lines than it was
    /// given.
    /// </summary>
    private static void Edit(string root, string asset, Func<string[], string[]> change)
    {
        var file = Path.Combine(root, asset);
        File.WriteAllLines(file, change(File.ReadAllLines(file)));
    }

    [Fact]
    public void TheAuthoredDataPasses()
    {
        var validator = new TableValidator(new FolderAssetSource(Shipped));
        Assert.Empty(validator.Run());
        // Without this, a validator that found no tables to read would pass the empty-errors
        // check.
        Assert.True(validator.TablesRead > 400);
    }

    // One file's text replaced over the shipped assets, without copying them.
    private sealed class OneFileReplaced(IAssetSource inner, string path, Func<string, string> change) : IAssetSource
    {
        public bool Exists(string p) => inner.Exists(p);
        /// <summary>
        /// The change is applied on each read. If the file is missing the pattern fails and the
        /// inner source's null is passed on, so the change never receives null.
        /// </summary>
        public string? ReadText(string p) => p == path && inner.ReadText(p) is { } text ? change(text) : inner.ReadText(p);
        /// <summary>
        /// Bytes are made from the changed text, so a reader that takes bytes sees the same content
        /// as one that takes text.
        /// </summary>
        public byte[]? ReadBytes(string p) => p == path && ReadText(p) is { } text ? System.Text.Encoding.UTF8.GetBytes(text) : inner.ReadBytes(p);
        public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder);
    }

    private const string NodeFile = "Configs/core_game/game_mode/campaign/world_0/structure_map.csv";

    // The node table of the first world replaced by a text (null: the file is missing).
    private sealed class NodeTableReplaced(IAssetSource inner, string? text) : IAssetSource
    {
        /// <summary>
        /// Existence, text and bytes have to agree: a null text makes the file absent through all
        /// three.
        /// </summary>
        public bool Exists(string p) => p == NodeFile ? text is not null : inner.Exists(p);
        public string? ReadText(string p) => p == NodeFile ? text : inner.ReadText(p);
        public byte[]? ReadBytes(string p) => p == NodeFile ? (text is null ? null : System.Text.Encoding.UTF8.GetBytes(text)) : inner.ReadBytes(p);
        public IReadOnlyList<string> ListFiles(string folder) => inner.ListFiles(folder);
    }

    /// <summary>
    /// The cases in order: no file; eleven nodes in an unbroken row, so that only their number is
    /// wrong; a node two rows away from the one it requires; a node that requires id 4, which is
    /// not in the table; and two nodes in one cell. The two-node tables must not also be reported
    /// for having too few nodes.
    /// </summary>
    [Theory]
    [InlineData(null, "missing table")]
    [InlineData("id,require_node,row,column,is_empty\n0,-1,0,0,false\n1,0,0,1,false\n2,1,0,2,false\n3,2,0,3,false\n4,3,0,4,false\n5,4,0,5,false\n6,5,0,6,false\n7,6,0,7,false\n8,7,0,8,false\n9,8,0,9,false\n10,9,0,10,false\n", "11 stage nodes for a world of 10 maps")]
    [InlineData("id,require_node,row,column,is_empty\n0,-1,0,0,false\n1,0,2,0,false\n", "does not touch")]
    [InlineData("id,require_node,row,column,is_empty\n0,-1,0,0,false\n1,4,0,1,false\n", "not listed before it")]
    [InlineData("id,require_node,row,column,is_empty\n0,-1,0,0,false\n1,0,0,0,true\n", "shares row 0, column 0")]
    public void ACampaignWorldNeedsANodeMapThatFitsItsMaps(string? nodes, string error)
    {
        var errors = new TableValidator(new NodeTableReplaced(new FolderAssetSource(Shipped), nodes)).Run().Select(e => e.ToString()).ToArray();
        // The rest of the authored data is valid, so anything beyond the one expected error is a
        // false alarm.
        var line = Assert.Single(errors);
        Assert.StartsWith(NodeFile, line);
        Assert.Contains(error, line);
    }

    [Fact]
    public void TheLastWaveOfAMapIsCheckedToo()
    {
        // Map 2 has twelve waves: the last one sends an enemy kind the map has no stats for.
        const string last = Map2 + "wave_11/spawn_enemy.csv";
        // Waves count from 0, so the twelfth is wave_11. The text changes only in the enemy_id
        // cell of the first data row, hence place 2:3 in the error. A check that stopped one wave
        // early would report nothing here.
        var source = new OneFileReplaced(new FolderAssetSource(Shipped), last, text =>
        {
            var lines = text.Split('\n');
            var cells = lines[1].Split(',');
            cells[2] = "55";
            lines[1] = string.Join(',', cells);
            return string.Join('\n', lines);
        });
        var errors = new TableValidator(source).Run().Select(e => e.ToString()).ToArray();
        Assert.Contains(errors, e => e.StartsWith(last + ":2:3:") && e.Contains("enemy 55"));
    }

    [Fact]
    public void ABrokenCopyIsReportedCellByCell()
    {
        // The edits touch separate files, so their errors do not hide one another. They rely on
        // the authored rows being where they are: the last edit, for instance, replaces text in
        // the first effect row and changes nothing if that text is no longer there.
        var root = CopyOfShipped();
        // Line 3 of map 2's enemy stats: a damage that is not a number (column 7, base_value).
        Edit(root, Map2 + "config/enemy_stats.csv", lines => { lines[2] = ",,,,BaseDamage,Raw,lots"; return lines; });
        // Wave 1 sends an enemy kind the map has no stats for (line 2, column 3, enemy_id).
        Edit(root, Map2 + "wave_1/spawn_enemy.csv", lines => { var cells = lines[1].Split(','); cells[2] = "55"; lines[1] = string.Join(',', cells); return lines; });
        // An emptied table.
        Edit(root, Map2 + "config/first_clear_rewards.csv", lines => lines.Take(1).ToArray());
        // A stat row out of order.
        Edit(root, "Configs/stats_collection.csv", lines => { (lines[3], lines[4]) = (lines[4], lines[3]); return lines; });

        // A stat type that would add up when two records of one bonus merge.
        Edit(root, "Configs/character_effect_collection.csv", lines => { lines[1] = lines[1].Replace("StatType,2,false", "StatType,2,true"); return lines; });

        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();

        // Column 8 is is_stack: the cell that was switched to true is blamed, not the StatType
        // cell.
        Assert.Contains(errors, e => e.StartsWith("Configs/character_effect_collection.csv:2:8:") && e.Contains("stacks its StatType"));
        Assert.Contains(errors, e => e.StartsWith(Map2 + "config/enemy_stats.csv:3:7:") && e.Contains("\"lots\""));
        Assert.Contains(errors, e => e.StartsWith(Map2 + "wave_1/spawn_enemy.csv:2:3:") && e.Contains("enemy 55"));
        // The header was kept, so the file parses and the complaint is about missing rows, placed
        // at the start of the file.
        Assert.Contains(errors, e => e.StartsWith(Map2 + "config/first_clear_rewards.csv:1:1:") && e.Contains("no rows"));
        Assert.Contains(errors, e => e.StartsWith("Configs/stats_collection.csv:4:2:") && e.Contains("should define RangedDamage"));
        Assert.Equal(6, errors.Length);
    }

    [Fact]
    public void ATrialPresetMustNameKnownUnitsAndATrialMap()
    {
        var root = CopyOfShipped();
        // The preset row names the hero in cell 3, the map in cell 5 and the weapon in cell 6,
        // which are the columns expected below.
        const string presets = "Configs/feature/trial_mode/trial_preset_collection.csv";
        // Preset 0 (line 2): hero 77, weapon 99 and trial map 9, none of which exist.
        Edit(root, presets, lines => { lines[1] = "0,trial_preset_0,77,0,9,99,Common,2,Uncommon"; return lines; });

        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();

        Assert.Contains(errors, e => e.StartsWith(presets + ":2:3:") && e.Contains("hero 77"));
        Assert.Contains(errors, e => e.StartsWith(presets + ":2:6:") && e.Contains("weapon 99"));
        Assert.Contains(errors, e => e.StartsWith(presets + ":2:5:") && e.Contains("map 9"));
        // Three errors from one row show that checking goes on after the first bad cell.
        Assert.Equal(3, errors.Length);
    }

    [Fact]
    public void TheEconomyTablesRefuseWeaponCardsFreeItemsAndThinCrates()
    {
        var root = CopyOfShipped();
        const string World = "Configs/core_game/game_mode/campaign/world_0/";
        // A weapon among the level-up cards (line 3), the market's weapon 0 without a price, every crate
        // item but three at wave 0 gone, a repeated group id.
        Edit(root, World + "config/level_up_item_base_rate.csv", lines => { lines[2] = ",Weapon,1,1"; return lines; });
        // Keeps the header and drops the five rows below it, which hold the prices of weapon 0.
        Edit(root, Map2 + "config/weapon_price.csv", lines => lines.Where((_, i) => i == 0 || i > 5).ToArray());
        Edit(root, World + "config/crate_item_base_rate.csv", lines =>
        {
            // Finds where wave 1 begins. Taking four lines keeps the header and three items of
            // wave 0, and skipping to that index removes the rest of wave 0 while later waves stay
            // whole.
            int next = Array.FindIndex(lines, 2, l => l.StartsWith("1,"));
            return lines.Take(4).Concat(lines.Skip(next)).ToArray();
        });
        // Appending the first data row again repeats its group id while the row itself remains
        // readable.
        Edit(root, World + "config/group_items_collection.csv", lines => lines.Append(lines[1]).ToArray());

        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();

        // The number of errors is not pinned in this test; it requires that these four are among
        // those reported.
        Assert.Contains(errors, e => e.StartsWith(World + "config/level_up_item_base_rate.csv:") && e.Contains("weapon 1 would give nothing"));
        Assert.Contains(errors, e => e.Contains("weapon 0 is offered in the market but has no weapon_price row"));
        Assert.Contains(errors, e => e.StartsWith(World + "config/crate_item_base_rate.csv") && e.Contains("at wave 0 has 3 items"));
        Assert.Contains(errors, e => e.Contains("duplicate group id"));
    }

    [Fact]
    public void An_open_quote_and_an_empty_file_are_reported_with_their_place()
    {
        var root = CopyOfShipped();
        Edit(root, Map2 + "config/enemy_stats.csv", lines => { lines[2] = ",,,,BaseDamage,\"Raw,4"; return lines; });
        // Leaves the file without even a header, which gets a different message from a table that
        // has a header and no rows.
        File.WriteAllText(Path.Combine(root, Map2 + "config/first_clear_rewards.csv"), "");
        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();
        Assert.Contains(Map2 + "config/enemy_stats.csv:3:6: the quote opened here is never closed", errors);
        Assert.Contains(Map2 + "config/first_clear_rewards.csv:1:1: the file is empty (no header row)", errors);
    }

    /// <summary>
    /// Three cells of one arena row are changed, and each shows up in its own way. The tile list
    /// and the decoration list are reported in the arena file, at columns 5 and 7. The shorter side
    /// is reported in the wave's spawn file, at spawn_distance in column 6, since it is the spawn
    /// point that no longer fits. Names within a list cell are separated by a tilde.
    /// </summary>
    [Fact]
    public void AnArenaMustHoldItsWavesAndShowTwoFloorTiles()
    {
        var root = CopyOfShipped();
        // Two tiles listed leave one in use, a decoration the atlas lacks, a side of 14 that puts map 2's spawn points beyond the walls.
        Edit(root, Map2 + "config/arena_map.csv", lines =>
        {
            var cells = lines[1].Split(',');
            cells[1] = "14";
            cells[4] = "tile_dirt~tile_stone_0";
            cells[6] = "deco_rock~deco_unknown";
            lines[1] = string.Join(',', cells);
            return lines;
        });
        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();
        Assert.Contains(errors, e => e.StartsWith(Map2 + "config/arena_map.csv:2:5:") && e.Contains("3 floor tiles"));
        Assert.Contains(errors, e => e.StartsWith(Map2 + "config/arena_map.csv:2:7:") && e.Contains("\"deco_unknown\" is no sprite of the battle atlas"));
        Assert.Contains(errors, e => e.StartsWith(Map2 + "wave_0/spawn_enemy.csv:2:6:") && e.Contains("reaches the walls"));
    }

    [Fact]
    public void MissingTablesAndWavesAreReported()
    {
        var root = CopyOfShipped();
        // A missing file has no line to point at, so its error is placed at 1:1 of the path where
        // it was expected.
        File.Delete(Path.Combine(root, Map2 + "wave_4/spawn_enemy.csv"));
        File.Delete(Path.Combine(root, "Configs/core_game/game_mode/trial_mode/world_0/world_0.csv"));
        File.Delete(Path.Combine(root, "Configs/core_game/game_mode/tower/world_0/config/mini_challenge_config.csv"));
        Edit(root, "Configs/character_purchase_collection.csv", lines => lines.Where(l => !l.StartsWith("5,")).ToArray());
        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();
        Assert.Contains(Map2 + "wave_4/spawn_enemy.csv:1:1: missing table", errors);
        Assert.Contains("Configs/core_game/game_mode/trial_mode/world_0/world_0.csv:1:1: missing table", errors);
        Assert.Contains("Configs/character_stats_collection.csv:102:1: 5 has no row in Configs/character_purchase_collection", errors);
        // Deleting this one world file gives three errors, so the count here does not follow the
        // number of files removed.
        Assert.Equal(3, errors.Count(e => e.Contains("missing table \"mini_challenge_config\"")));
    }

    [Fact]
    public void TheLevelTableMustHoldOneCurvePerHeroInIdOrder()
    {
        // Index 3 is the third data row. Heroes count from 0, so that row is hero 2's curve
        // whatever id it carries; its place decides, and the id is compared with it.
        var root = CopyOfShipped();
        // Keep the header and the curves of heroes 0 to 3, with hero 2's row saying it is hero 7.
        Edit(root, "Configs/character_level_collection.csv", lines => { lines[3] = "7,12,8"; return lines.Take(5).ToArray(); });
        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();
        Assert.Contains("Configs/character_level_collection.csv:4:1: row 3 is read as hero 2's level curve but says 7", errors);
        Assert.Contains(errors, e => e.StartsWith("Configs/character_stats_collection.csv:") && e.EndsWith("hero 4 has no level curve in Configs/character_level_collection"));
        Assert.Contains(errors, e => e.EndsWith("hero 5 has no level curve in Configs/character_level_collection"));
        // One error for the wrong id and one each for heroes 4 and 5, whose curves were cut off.
        // Hero 2 is not reported as lacking a curve, because its row is still there.
        Assert.Equal(3, errors.Length);
    }

    [Fact]
    public void EveryOwnableWeaponAndArtifactNeedsARankRowCountingLevelsFromZero()
    {
        var root = CopyOfShipped();
        // Skipping eleven lines removes the header and weapon 0's ten level rows, and Take(1) puts
        // the header back.
        const string weapons = "Configs/feature/upgrade/weapon_rank_collection.csv";
        // Drop weapon 0's ten level rows, and make artifact 0's second level row say level 5.
        Edit(root, weapons, lines => lines.Take(1).Concat(lines.Skip(11)).ToArray());
        Edit(root, "Configs/feature/upgrade/artifact_rank_collection.csv", lines => { lines[2] = lines[2].Replace(",,1,", ",,5,"); return lines; });
        var errors = new TableValidator(new FolderAssetSource(root)).Run().Select(e => e.ToString()).ToArray();
        Assert.Equal(
            [weapons + ":1:1: weapon 0 can be owned but has no rank row",
             "Configs/feature/upgrade/artifact_rank_collection.csv:2:3: artifact 0: level rows must count 0, 1, 2... (row 2 says 5)"],
            errors);
    }
    public static TheoryData<string, string, string> BrokenUnlockRows => new()
    {
        // what is done to the shipped unlock table, the error it gets
        { "Pet", "", ":1:1: feature Pet has an unlock rule but no row" },
        { "Pet", "Pet,7,2000,true,pet,x", ":6:2: bad value \"7\" for unlock_type (UnlockFeatureType): 7 is not a UnlockFeatureType" },
        { "Pet", "Pet,LevelAccount,2,true,pet,x\nShop,LevelAccount,2,true,shop,x", ":7:1: feature Shop has no unlock rule, so its row is never read" },
    };

    [Theory]
    [MemberData(nameof(BrokenUnlockRows))]
    public void EveryFeatureWithARuleNeedsOneReadableUnlockRow(string feature, string replacement, string error)
    {
        const string table = "Configs/feature/unlock_feature/unlock_feature_collection.csv";
        // The comma in the prefix stops a feature from matching a longer name that starts the same
        // way. Blank lines are dropped after the replacement, which is what turns an empty
        // replacement into a removed row, and one closing newline is put back.
        var source = new OneFileReplaced(new FolderAssetSource(Shipped), table, text => string.Join('\n',
            text.Split('\n').Select(line => line.StartsWith(feature + ",", StringComparison.Ordinal) ? replacement : line)
                .Where(line => line.Length > 0)) + "\n");
        var errors = new TableValidator(source).Run().Select(e => e.ToString()).ToArray();
        Assert.Equal([table + error], errors);
    }

    // A hero's or pet's map is a campaign map's stage id; a pet is free, earned by a map or sold with its price.
    public static TheoryData<string, string, int, string> BadUnlocks => new()
    {
        { "Configs/pet_purchase_collection.csv", "1,1,pet_name_owl,pet_1,Map,4,,", 6, "pet 1 unlocks with map 4, which is no campaign map's stage id" },
        { "Configs/pet_purchase_collection.csv", "1,1,pet_name_owl,pet_1,Map,10000,,", 6, "pet 1 unlocks with map 10000," },
        { "Configs/pet_purchase_collection.csv", "1,1,pet_name_owl,pet_1,Map,4002,,", 6, "pet 1 unlocks with map 4002," },
        { "Configs/pet_purchase_collection.csv", "1,1,pet_name_owl,pet_1,WatchAds,3,,", 5, "pet 1 cannot unlock by WatchAds" },
        { "Configs/pet_purchase_collection.csv", "1,1,pet_name_owl,pet_1,PurchaseByIAP,0,pet_owl,", 7, "pet 1 is sold in the store but has no product id or price text" },
        { "Configs/character_purchase_collection.csv", "1,1,hero_name_brawler,hero_1,Map,3,,", 6, "hero 1 unlocks with map 3," },
    };

    /// <summary>
    /// The error must point at the cell that breaks the rule: column 5 for the kind of unlock, 6
    /// for the map id and 7 for the store data. The store case has the product id pet_owl but an
    /// empty price text in cell 8, and is still reported at column 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadUnlocks))]
    public void AnUnlockThatNoScreenCanReadIsRefusedAtItsCell(string file, string row, int column, string message)
    {
        var lines = new FolderAssetSource(Shipped).ReadText(file)!.Split('\n');
        lines[2] = row;
        var errors = new TableValidator(new PackagedWithReplacedFiles((file, string.Join('\n', lines)))).Run().Select(e => e.ToString()).ToArray();
        var error = Assert.Single(errors);
        // Only the start of the error is compared. Messages that end in a comma leave the rest of
        // the sentence open, so its wording may change without touching those cases.
        Assert.StartsWith(file + ":3:" + column + ": " + message, error, StringComparison.Ordinal);
    }
}
