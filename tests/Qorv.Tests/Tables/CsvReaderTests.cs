/*
 * Pins down how CSV text becomes rows and typed tables, using small inline texts whose expected
 * results can be counted by hand. CsvReader.Parse splits text into cells and remembers source
 * lines, Deserialize matches header names to public fields, and Tables.Read builds whole
 * collections with nested arrays. Bad input is either thrown as a CsvException or, when the caller
 * passes a list, added to it while reading goes on. The last tests cover the separate header-keyed
 * reader with its grouping helpers, and the lookup of define rows.
 */
using Qorv.CsvTools;
using HeaderReader = Qorv.CSVReader.CSVReader;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Tables;

public class CsvReaderTests
{
    /// <summary>
    /// A doubled quote stands for one quote, and a backslash followed by n becomes a line break
    /// inside quotes but stays as written outside them. A trailing comma adds no empty cell, though
    /// an empty cell in the middle is kept.
    /// </summary>
    [Theory]
    [InlineData("a,\"b,c\",d", new[] { "a", "b,c", "d" })]
    [InlineData("a,\"say \"\"hi\"\"\",c", new[] { "a", "say \"hi\"", "c" })]
    [InlineData("a,\"one\\ntwo\",c", new[] { "a", "one\ntwo", "c" })]
    [InlineData("a,x\\ny,c", new[] { "a", "x\\ny", "c" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData("a,,c", new[] { "a", "", "c" })]
    public void CellsAreSplitWithQuotesAndEscapes(string line, string[] cells)
    {
        var rows = CsvReader.ParseCsv(line, ',');
        Assert.Equal(cells, Assert.Single(rows));
    }

    [Fact]
    public void LineEndsAndBlankLinesMakeOneRowEach()
    {
        var rows = CsvReader.Parse("h\r\n1\n\n2\r3\n\"multi\nline\"\n4");
        Assert.Equal(new[] { "h", "1", "2", "3", "multi\nline", "4" }, rows.Rows.Select(r => r[0]));
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 8 }, rows.Lines);
    }

    [Fact]
    public void A_quote_never_closed_names_the_place_it_opened()
    {
        var error = Assert.Throws<CsvException>(() => CsvReader.Parse("id,name\n1,ok\n2,\"open\n3,x\n", ',', "Configs/t.csv"));
        Assert.Equal(new CsvError("Configs/t.csv", 3, 2, "the quote opened here is never closed"), Assert.Single(error.Errors));
        var errors = new List<CsvError>();
        // With a list passed in, the error is collected instead of thrown, and the unfinished row
        // is left out of the count.
        var rows = CsvReader.Parse("id\n\"a", ',', "t.csv", errors);
        Assert.Equal("t.csv:2:1: the quote opened here is never closed", Assert.Single(errors).ToString());
        Assert.Equal(1, rows.Count);
    }

    /// <summary>
    /// Text made up of nothing but line ends is treated like no text at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\r\n")]
    public void An_empty_table_file_is_refused_not_read_as_no_rows(string text)
    {
        // The path is given without an extension, yet the message names the .csv file.
        var error = Assert.Throws<CsvException>(() => Tables.Read<StatsCollection>(text, "Configs/stats_collection"));
        Assert.Equal("Configs/stats_collection.csv:1:1: the file is empty (no header row)", Assert.Single(error.Errors).ToString());
    }

    /// <summary>
    /// Target row for the tests below. Fields are matched by name, and a header lacking one of them
    /// is refused, so a new field here needs its column in the headers below.
    /// </summary>
    public sealed class Numbers
    {
        public int id;
        public int amount;
        public long big;
        public int[] list = Array.Empty<int>();
        public string[] names = Array.Empty<string>();
        public Rarity rarity;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, for int and long alike.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("7", 7)]
    public void FractionalCellsRoundHalfToEvenIntoIntegers(string cell, int expected)
    {
        // The row stops after three of six cells; missing cells at the end are accepted.
        var rows = CsvReader.Deserialize<Numbers>($"id,amount,big,list,names,rarity\n1,{cell},{cell}\n", ',');
        Assert.Equal(expected, rows[0].amount);
        Assert.Equal(expected, rows[0].big);
    }

    [Fact]
    public void ArrayCellsSplitOnTildeAndComma_EnumsByNameOrNumber()
    {
        // An array separated by commas has to be quoted, or its elements would be split into
        // cells. The 4 in the last cell is an enum given by number.
        var rows = CsvReader.Deserialize<Numbers>("id,amount,big,list,names,rarity\n1,0,0,1~2~3,a~b,Rare\n2,0,0,\"4,5\",c,4\n", ',');
        Assert.Equal(new[] { 1, 2, 3 }, rows[0].list);
        Assert.Equal(new[] { "a", "b" }, rows[0].names);
        Assert.Equal(Rarity.Rare, rows[0].rarity);
        Assert.Equal(new[] { 4, 5 }, rows[1].list);
        Assert.Equal(Rarity.Legend, rows[1].rarity);
    }

    /// <summary>
    /// Names are case-sensitive, must not repeat and must cover the fields of the row type; each
    /// case breaks one of these rules.
    /// </summary>
    [Theory]
    [InlineData("id,Amount,big,list,names,rarity", "Key is not valid: Amount")]
    [InlineData("id,amount,amount,big,list,names,rarity", "Key is duplicate: amount")]
    [InlineData("id,amount,list,names,rarity", "the header has no column big")]
    public void BadHeadersStopTheImport(string header, string message)
    {
        var ex = Assert.Throws<CsvException>(() => CsvReader.Deserialize<Numbers>(header + "\n1,2,3\n", ','));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void NestedArraysContinueOnTheFollowingRows()
    {
        // Blank leading cells continue the record above. The MoveSpeed row joins the stats of id 1
        // Common, the Rare row opens a second rarity under id 1, and the row with id 2 starts a
        // new group.
        const string csv = "id,rarity,damage_type,percent_affect,stat_type,value_type,base_value\n" +
                           "1,Common,MeleeDamage,100,Hp,Raw,10\n" +
                           ",,,,MoveSpeed,Raw,5\n" +
                           ",Rare,,,Hp,Raw,20\n" +
                           "2,Common,,,Hp,Raw,30\n";
        var table = Tables.Read<CharacterStatsCollection>(csv);
        Assert.Equal(2, table.dataGroups.Length);
        var first = table.dataGroups[0];
        Assert.Equal(new[] { Rarity.Common, Rarity.Rare }, first.rarityDatas.Select(r => r.rarity));
        Assert.Equal(new[] { StatType.Hp, StatType.MoveSpeed }, first.rarityDatas[0].stats.Select(s => s.statType));
        Assert.Equal(StatType.MeleeDamage, Assert.Single(first.rarityDatas[0].damageTypeDatas).damageType);
        Assert.Equal(20f, Assert.Single(first.rarityDatas[1].stats).baseValue);
        // Blank damage cells give an empty array, not one element filled with defaults.
        Assert.Empty(first.rarityDatas[1].damageTypeDatas);
        Assert.Equal(30f, table.dataGroups[1].rarityDatas[0].stats[0].baseValue);
    }

    [Fact]
    public void CollectedErrorsNameFileLineAndColumnOfEachBadCell()
    {
        var errors = new List<CsvError>();
        var rows = CsvReader.Deserialize<Numbers>("id,amount,big,list,names,rarity\n1,x,0\n\n2,0,0,,,Mythic\n", "t.csv", errors);
        Assert.Equal(2, rows.Length);
        Assert.Equal(new[] { ("t.csv", 2, 2), ("t.csv", 4, 6) }, errors.Select(e => (e.File, e.Line, e.Column)));
        Assert.StartsWith("t.csv:4:6:", errors[1].ToString());
        // Passing null for the list makes the reader throw. Enum cells may be numbers, but 500 is
        // refused.
        Assert.Throws<CsvException>(() => CsvReader.Deserialize<Numbers>("id,amount,big,list,names,rarity\n1,0,0,,,500\n", "t.csv", null));
    }

    /// <summary>
    /// Leading and repeated underscores vanish, and the first remaining letter is not capitalised.
    /// </summary>
    [Theory]
    [InlineData("level_up_rate", "levelUpRate")]
    [InlineData("__a__b", "aB")]
    [InlineData("", "")]
    [InlineData("id", "id")]
    public void SnakeCaseBecomesCamelCase(string key, string expected) =>
        Assert.Equal(expected, CsvReader.ConvertSnakeCaseToCamelCase(key));

    public sealed class Settings
    {
        public int lives;
        public float speed;
        public string title = "";
    }

    [Fact]
    public void IdValueSheetFillsFieldsByName()
    {
        // The 0 and 1 are the key and value column indexes. The space after lives is ignored, and
        // title has no row, so it keeps its initial value.
        var s = CsvReader.DeserializeIdValue<Settings>("key,value\nlives ,3\nspeed,1.5\n", 0, 1);
        Assert.Equal(3, s.lives);
        Assert.Equal(1.5f, s.speed);
        Assert.Equal("", s.title);
        // A repeated key is an error; neither value silently wins.
        Assert.Throws<CsvException>(() => CsvReader.DeserializeIdValue<Settings>("key,value\nlives,1\nlives,2\n", 0, 1));
    }

    [Fact]
    public void HeaderReaderAndGrouping()
    {
        // Header names are trimmed and lower-cased, and the bar in a cell is read as a comma. Of
        // seven data lines, the one with no values is dropped, leaving six.
        var rows = HeaderReader.Read("Tag , Name\n1,\"a|b\"\n,c\n,,\n1,d\n2,e\n2,f\n3,g\n", true);
        Assert.Equal("a,b", rows[0]["name"]);
        Assert.Equal(6, rows.Count);
        var groups = CSVHelper.GetListGroupCSV(rows, "tag");
        // A blank tag stays with the group above, so tag 1 holds three rows, tag 2 two and tag 3
        // one.
        Assert.Equal(new[] { 3, 2, 1 }, groups.Select(g => g.Count));
        Assert.Equal(3, CSVHelper.getListGroupCSV(rows, "tag").Count);
        // Grouping by a column that does not exist puts all rows into one group.
        Assert.Single(CSVHelper.GetListGroupCSV(rows, "missing"));
        Assert.Equal(12, CSVHelper.GetIdFromFileName("wave_12"));
    }

    [Fact]
    public void DefineRowsAreFoundByTheirFileName()
    {
        var defines = Tables.Read<DefineCollection>("id,class_collection,class_data,asset_path\n1,StatsCollection,StatsData,Configs/stats_collection\n");
        // The lookup compares the file name from asset_path, without its folder, and respects
        // case, so a capital S finds nothing.
        Assert.Equal(1, defines.GetDefineCollectionData("stats_collection.csv")!.id);
        Assert.Null(defines.GetDefineCollectionData("Stats_collection.csv"));
    }
}
