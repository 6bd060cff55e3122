/*
 * Fixes the exact results of the helpers that turn ids, numbers, times, colours and enum values
 * into text or keys, and of those that parse them back. Nearly all tests are tables in which a row
 * holds the input and the expected output, chosen around the points where a rule changes. The
 * tests share no state; those that expect or rule out a log line open their own LogCapture.
 * NumberUtils has a separate class because its number texts follow other rules than
 * Utils.FormatNumber.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;
using Qorv.App;

namespace Qorv.Tests.App;

public class UtilsTextTests
{
    /// <summary>
    /// The id is world * 1000000 + map * 1000 + wave, so 1, 2, 3 gives 1002003. World 3000 makes
    /// 3000000000, which wraps by 4294967296 to the negative value in the last row instead of
    /// raising.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 2, 3, 1002003)]
    [InlineData(2, 5, 0, 2005000)]
    [InlineData(3000, 0, 0, -1294967296)] // 32-bit wrap
    public void StageIdPacksWorldMapAndWave(int world, int map, int wave, int expected)
    {
        Assert.Equal(expected, Utils.GetStageId(world, map, wave));
        // The overload without a wave must agree with wave 0.
        if (wave == 0) Assert.Equal(expected, Utils.GetStageId(world, map));
    }

    /// <summary>
    /// Undoes the packing and drops the wave: 999999 holds world 0, map 999 and wave 999, and the
    /// wave is lost. Adding one more carries into world 1.
    /// </summary>
    [Theory]
    [InlineData(1002003, 1, 2)]
    [InlineData(2005000, 2, 5)]
    [InlineData(5000, 0, 5)]
    [InlineData(999999, 0, 999)]
    [InlineData(1000000, 1, 0)]
    public void WorldMapIsReadBackFromAStageId(int stageId, int world, int map) =>
        Assert.Equal((world, map), Utils.GetWorldMap(stageId));

    /// <summary>
    /// Artifact 7 is 4 * 1000 + 7. Keys stay unique while ids are below 1000; Money counts as kind
    /// 0, so a Money id of 4007 would give the same key.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Artifact, 7, 4007)]
    [InlineData(ResourceType.Money, 3, 3)]
    [InlineData(ResourceType.Pet, 12, 8012)]
    public void ItemKeyIsIdPlusKindTimesThousand(ResourceType type, int id, int expected) =>
        Assert.Equal(expected, Utils.GetKeyItem(type, id));

    /// <summary>
    /// The name comes from the enum's own text, so a value without a member, such as 99, appears as
    /// its digits. Renaming a member changes the event name too.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Gold, "ChangeCurrencyGold")]
    [InlineData(MoneyType.None, "ChangeCurrencyNone")]
    [InlineData(MoneyType.GoldIdle, "ChangeCurrencyGoldIdle")]
    [InlineData((MoneyType)99, "ChangeCurrency99")]
    public void WalletEventNameCarriesTheMoneyName(MoneyType money, string expected) =>
        Assert.Equal(expected, Utils.GetEventNameCurrency(money));

    /// <summary>
    /// The artifact range is 2000 to 2999 with both ends included; ids on either side are weapons.
    /// </summary>
    [Theory]
    [InlineData(1999, ResourceType.Weapon)]
    [InlineData(2000, ResourceType.Artifact)]
    [InlineData(2999, ResourceType.Artifact)]
    [InlineData(3000, ResourceType.Weapon)]
    public void CardIdsOfTheTwoThousandsAreArtifacts(int cardId, ResourceType expected) =>
        Assert.Equal(expected, Utils.GetResourceTypeFromCardId(cardId));

    /// <summary>
    /// Values below 10000 stay whole, and larger ones are cut, not rounded: 1500000 gives 1M.
    /// Negative values are not shortened. The step between 999999967 and 999999968 matches a
    /// conversion to float, whose neighbours there are 999999936 and 1000000000; the second value
    /// lies halfway and goes up.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "10K")]
    [InlineData(12345L, "12K")]
    [InlineData(999999L, "999K")]
    [InlineData(1234567L, "1M")]
    [InlineData(1500000L, "1M")]
    [InlineData(-50000L, "-50000")]
    [InlineData(999999967L, "999M")]
    [InlineData(999999968L, "1B")]
    [InlineData(25000000000L, "25B")]
    public void IntegerNumberTexts(long value, string expected) => Assert.Equal(expected, Utils.FormatNumber(value));

    /// <summary>
    /// Rounding keeps one decimal for shortened values, so 123456789 gives 123.5M. Small values
    /// round to a whole number first, with halves going to the even side, which is why 9999.6
    /// becomes 10000 and then 10K, while NotRounding leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData(12345f, RoundingType.Rounding, "12.3K")]
    [InlineData(12350f, RoundingType.Rounding, "12.4K")]
    [InlineData(123456789f, RoundingType.Rounding, "123.5M")]
    [InlineData(9999.6f, RoundingType.Rounding, "10K")]
    [InlineData(9999.6f, RoundingType.NotRounding, "9999.6")]
    [InlineData(2.5f, RoundingType.Rounding, "2")]
    [InlineData(3.5f, RoundingType.Rounding, "4")]
    [InlineData(12.5f, RoundingType.NotRounding, "12.5")]
    [InlineData(1234f, RoundingType.NotRounding, "1234")]
    [InlineData(12000f, RoundingType.Rounding, "12K")]
    [InlineData(3000000000f, RoundingType.Rounding, "3B")]
    public void FloatNumberTexts(float value, RoundingType rounding, string expected) =>
        Assert.Equal(expected, Utils.FormatNumber(value, rounding));

    /// <summary>
    /// Green marks a positive value, or a negative one when isStatRisk is true and lower is better.
    /// Zero with the flag set is red, so it does not count as negative. NaN compares false with
    /// every number and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(5f, false, "<color=#00E700>5</color>")]
    [InlineData(-3f, false, "<color=#FF3434>-3</color>")]
    [InlineData(-3f, true, "<color=#00E700>-3</color>")]
    [InlineData(0f, true, "<color=#FF3434>0</color>")]
    [InlineData(1.5f, false, "<color=#00E700>1.5</color>")]
    [InlineData(float.NaN, false, "")]
    public void SignedValuesAreColouredByWhetherTheyHelp(float value, bool isStatRisk, string expected) =>
        Assert.Equal(expected, Utils.GetValidateStringValue(value, isStatRisk));

    [Theory]
    [InlineData(0, "D")]
    [InlineData(1, "C")]
    [InlineData(2, "B")]
    [InlineData(3, "A")]
    [InlineData(4, "S")]
    [InlineData(5, "SS")]
    [InlineData(6, "SSR")]
    public void RarityGrades(int rarity, string expected) => Assert.Equal(expected, Utils.GetRank((Rarity)rarity));

    /// <summary>
    /// Takes the values just outside the seven grades, 0 to 6. They raise, whereas the colour
    /// helpers below answer an unknown rarity with grey.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void RarityWithoutAGradeRaises(int rarity) =>
        Assert.Equal("rarity", Assert.Throws<ArgumentOutOfRangeException>(() => Utils.GetRank((Rarity)rarity)).ParamName);

    /// <summary>
    /// The minus sign carries a trailing space, unlike the others. A value without a member gives
    /// the same empty text as None.
    /// </summary>
    [Theory]
    [InlineData(RequireViewType.Mul, "x")]
    [InlineData(RequireViewType.Add, "+")]
    [InlineData(RequireViewType.Div, ":")]
    [InlineData(RequireViewType.Sub, "- ")]
    [InlineData(RequireViewType.None, "")]
    [InlineData((RequireViewType)9, "")]
    public void OperatorSigns(RequireViewType type, string expected) => Assert.Equal(expected, Utils.GetOperator(type));

    /// <summary>
    /// Rarities 0 to 4 have colours of their own; the rows for -1 and 5 show the shared grey
    /// fallback. Rarity 0 uses that grey as its colour but has a lighter outline.
    /// </summary>
    [Theory]
    [InlineData(-1, "#6c6c6c", "#6c6c6c")]
    [InlineData(0, "#6c6c6c", "#e9e9e9")]
    [InlineData(1, "#2a73a5", "#00baff")]
    [InlineData(2, "#833dbe", "#b400ff")]
    [InlineData(3, "#d37b00", "#ffae00")]
    [InlineData(4, "#00ff72", "#00ff8a")]
    [InlineData(5, "#6c6c6c", "#6c6c6c")]
    public void RarityColours(int rarity, string colour, string outline)
    {
        Assert.Equal(colour, Utils.GetColorWithRarity((Rarity)rarity));
        Assert.Equal(outline, Utils.GetColorOutlineWeapon((Rarity)rarity));
    }

    /// <summary>
    /// Six digits give full opacity, and a fourth pair sets alpha, as 80 does in the second row.
    /// Colour names are accepted as well.
    /// </summary>
    [Theory]
    [InlineData("#60FF00", 0x60, 0xFF, 0x00, 0xFF)]
    [InlineData("#2a73a580", 0x2A, 0x73, 0xA5, 0x80)]
    [InlineData("red", 255, 0, 0, 255)]
    public void HtmlColourTextsParse(string text, int r, int g, int b, int a)
    {
        using var log = new LogCapture();
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), Utils.GetColorWithHex(text));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The rows cover a missing hash, a wrong number of digits, characters that are not
    /// hexadecimal, an empty text and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("60FF00")]
    [InlineData("#60FF0")]
    [InlineData("#60FF00G")]
    [InlineData("#GGGGGG")]
    [InlineData("")]
    [InlineData("notacolour")]
    public void ABadColourTextGivesWhiteAndALogLine(string text)
    {
        using var log = new LogCapture();
        Assert.Equal(Color32.White, ColorUtils.GetColorWithHex(text));
        Assert.Equal([(LogLevel.Info, "GetColorWithHex: Convert hex fail")], log.Lines);
        // With a colour that cannot be parsed the text comes back without a tag, so no broken
        // markup reaches the screen.
        Assert.Equal("price", ColorUtils.GetStringWithColor(text, "price"));
    }

    [Fact]
    public void RichTextColourTag() =>
        Assert.Equal("<color=#CB1000>12/50</color>", ColorUtils.GetStringWithColor(ColorUtils.Color5, "12/50"));

    /// <summary>
    /// An underscore goes before each capital except at the start, so a run of capitals is split
    /// letter by letter: HP becomes h_p.
    /// </summary>
    [Theory]
    [InlineData("TrialMode", "trial_mode")]
    [InlineData("HP", "h_p")]
    [InlineData("trialMode", "trial_mode")]
    [InlineData("SummonUnit", "summon_unit")]
    [InlineData("", "")]
    public void UnderScoreCase(string text, string expected) => Assert.Equal(expected, Utils.ToUnderScoreCase(text));

    [Theory]
    [InlineData("Gold", "gold")]
    [InlineData("gold", "gold")]
    [InlineData("1st", "1st")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void FirstCharToLowerCase(string? text, string? expected) => Assert.Equal(expected, Utils.FirstCharToLowerCase(text));

    /// <summary>
    /// Hours are not turned into days and may take three digits: 360610 is 100 * 3600 + 610, which
    /// reads 100:10:10.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360610, "100:10:10")]
    public void ClockTexts(int seconds, string expected) => Assert.Equal(expected, Utils.FormatTime(seconds));

    /// <summary>
    /// Unlike FormatTime, hours start again after a day: 90061 - 86400 = 3661, shown as 01:01:01.
    /// Under an hour the hours part is left out.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3600, "00:00")]
    [InlineData(3601, "01:00:01")]
    [InlineData(90061, "01:01:01")] // a day and more: days are not shown
    public void RemainingTimeTexts(double seconds, string expected) =>
        Assert.Equal(expected, Utils.GetRemainingTimeToString(seconds));

    [Fact]
    public void CompactDateTextsParse()
    {
        // The compact form is fourteen digits, from the year down to the seconds, without
        // separators.
        Assert.Equal(new DateTime(2026, 12, 26, 5, 7, 9), Utils.ConvertStringTime("20261226050709"));
        // This text is long enough but holds separators where digits belong, so it fails as a
        // format error. The next one is too short and fails on its length.
        Assert.Throws<FormatException>(() => Utils.ConvertStringTime("2026-12-26 05:07"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.ConvertStringTime("2026"));
        Assert.Equal(new DateTime(2026, 12, 26), Utils.ConvertToDateTime("2026-12-26"));
    }

    /// <summary>
    /// A domain needs a dot unless it is a bracketed address, so a@b fails while the bracketed row
    /// passes.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last-name@mail.example.org", true)]
    [InlineData("a@[10.0.0.1]", true)]
    [InlineData("no-at-sign.example.com", false)]
    [InlineData("a@b", false)]
    [InlineData("a b@example.com", false)]
    public void EmailCheck(string email, bool valid) => Assert.Equal(valid, Utils.IsValidateEmail(email));

    [Theory]
    [InlineData("trialmode", GameMode.TrialMode)]
    [InlineData("TOWER", GameMode.Tower)]
    [InlineData("Campaign", GameMode.Campaign)]
    public void EnumNamesParseIgnoringCase(string text, GameMode expected) => Assert.Equal(expected, Utils.ParseEnum<GameMode>(text));

    /// <summary>
    /// Enum.Parse would accept both a number and a comma-separated list, so the helper has to be
    /// stricter than the library call.
    /// </summary>
    [Theory]
    [InlineData("Arena")]
    [InlineData("3")]
    [InlineData("Tower,Campaign")]
    [InlineData("")]
    public void TextsThatNameNoMemberRaise(string text) => Assert.Throws<ArgumentException>(() => Utils.ParseEnum<GameMode>(text));

    /// <summary>
    /// The step follows the members' values and goes from the highest, GoldIdle, back to the
    /// lowest, None.
    /// </summary>
    [Fact]
    public void NextWalksMembersByValueAndWraps()
    {
        Assert.Equal(MoneyType.Gold, Utils.Next(MoneyType.None));
        Assert.Equal(MoneyType.None, Utils.Next(MoneyType.GoldIdle));
        Assert.Equal(GameMode.TrialMode, Utils.Next(GameMode.Campaign));
        // An int gets past the compiler, so the check for an enum happens at run time and its
        // message names the type.
        var error = Assert.Throws<ArgumentException>(() => Utils.Next(5));
        Assert.Equal("Argument System.Int32 is not an Enum", error.Message);
    }

    /// <summary>
    /// Seconds are multiplied by 1000 and halves go to the even side, so 0.5 gives 0 but 1.5 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1500)]
    [InlineData(0.0005f, 0)]   // 0.5 ms rounds to even
    [InlineData(0.0015f, 2)]
    [InlineData(-0.25f, -250)]
    public void SecondsToMilliseconds(float seconds, int expected) => Assert.Equal(expected, Utils.ToMiliseconds(seconds));

    /// <summary>
    /// 3e6 seconds are 3000000000 ms, above the int limit of 2147483647. This raises, where
    /// GetStageId wraps.
    /// </summary>
    [Fact]
    public void MillisecondsBeyondThirtyTwoBitsRaise() => Assert.Throws<OverflowException>(() => Utils.ToMiliseconds(3e6f));
}

public class NumberUtilsTests
{
    /// <summary>
    /// Below 1000 the fraction is dropped; above, two decimals are cut without rounding and the
    /// suffix changes with each factor of 1000. 2300 gives 2.29 because 2.3 as a float is slightly
    /// less than 2.3.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999.9f, "999")]
    [InlineData(1000f, "1.00 K")]
    [InlineData(1500f, "1.50 K")]
    [InlineData(2300f, "2.29 K")]
    [InlineData(12345f, "12.34 K")]
    [InlineData(999999f, "999.99 K")]
    [InlineData(1234567f, "1.23 M")]
    [InlineData(2147483647f, "2.14 B")]
    [InlineData(1.5e12f, "1.50 T")]
    [InlineData(1e15f, "1.00 aa")]
    [InlineData(2.5e18f, "2.50 bb")]
    public void ScientificTexts(float value, string expected) => Assert.Equal(expected, NumberUtils.ToStringScientific(value));

    /// <summary>
    /// Texts exist for 0 to 999. Outside that range the result is empty instead of an exception, so
    /// callers must keep to it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "")]
    [InlineData(-1, "")]
    public void CachedDigitTexts(int value, string expected) => Assert.Equal(expected, NumberUtils.GetNumberOptimized(value));
}
