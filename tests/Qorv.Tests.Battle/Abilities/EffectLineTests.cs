/*
 * Checks the text that InfoManager builds for effect records: values put into localized sentences,
 * coloured by tags, with fallbacks for missing parameters. Line builds a single record and returns
 * its text, and Stat supplies the localized stat name, so expected strings follow the text table.
 * The language is shared static state: In changes it, and Dispose sets it back to English, which
 * the tests with literal English texts depend on. One theory goes through the offered languages
 * and formats the line of each effect that has a describer.
 */
using P = Qorv.Data.EnumBase.EffectParam;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.Abilities;

/// <summary>The effect lines of the item panels, over the packaged texts and stat table, outside a battle.</summary>
public class EffectLineTests : AbilityFixture
{
    /// <summary>
    /// Colour tags as they stand in the finished text. Tests compare the whole markup, so a changed
    /// colour or a sign moved across a tag fails them.
    /// </summary>
    private const string Green = "<color=#00E700>", Red = "<color=#FF3434>", End = "</color>";

    private static string Line(EffectID id, params (P, float)[] ps) =>
        InfoManager.GetLocalizeEffect(new[] { Record(id, TriggerType.Start, false, ps) });

    private static string Stat(StatType s) => StatManager.GetLocalizeStat(s);

    /// <summary>
    /// Changes the culture of the one shared Localization object, so it affects later text lookups
    /// everywhere until it is set again.
    /// </summary>
    private static void In(SystemLanguage language) => Qorv.Localization.Localization.Current.localCultureInfo = Locale.GetCultureInfoByLanguage(language);

    public override void Dispose()
    {
        // Has to run after each test, since a test that ends in another language would otherwise
        // leave the next one comparing English text with a translation.
        In(SystemLanguage.English);
        base.Dispose();
    }

    [Fact]
    public void ASignedBonusShowsItsSignColourAndPercentMark()
    {
        // The plus is added in front of the colour tag, while a minus belongs to the number and so
        // stands inside it.
        Assert.Equal("+" + Green + "50" + End + " " + Stat(StatType.Hp), Line(EffectID.BonusStats, (P.StatType, (float)StatType.Hp), (P.StatValue, 50)));
        Assert.Equal(Red + "-5" + End + " " + Stat(StatType.Hp), Line(EffectID.BonusStats, (P.StatType, (float)StatType.Hp), (P.StatValue, -5)));
        // Takes the first percent stat from the stat table instead of naming one, so the check
        // holds if the table changes, as long as it has such a stat.
        var percentStat = LoadResourceController.GetStatsCollection()!.dataGroups.First(r => r.statValueType == StatValueType.Percent).statType;
        Assert.StartsWith("+" + Green + "2.5" + End + "% ", Line(EffectID.BonusStats, (P.StatType, (float)percentStat), (P.StatValue, 2.5f)));
    }

    /// <summary>
    /// The Poison row passes a Damage of 5 yet expects 1 in the text. ReducePrice keeps its percent
    /// mark inside the colour tag and shows -20 in green, unlike a negative stat bonus, which is
    /// red.
    /// </summary>
    [Theory]
    // a missing chance shows 100; a missing tick time shows 1; home screens show the fallbacks of the hero's stats
    [InlineData(EffectID.Stun, new[] { P.Duration }, new[] { 2f }, Green + "100" + End + "% chance to stun for " + Green + "2" + End + " s")]
    [InlineData(EffectID.TakeDamagePerSecond, new[] { P.Number }, new[] { 3f }, "Lose " + Green + "3" + End + " health every " + Green + "1" + End + " s")]
    [InlineData(EffectID.Burning, new[] { P.Chance, P.Damage, P.NumberStatDiv, P.Number }, new[] { 20f, 5f, 2f, 3f },
        Green + "20" + End + "% chance to burn for " + Green + "5" + End + " damage, " + Green + "3" + End + " times")]
    [InlineData(EffectID.Poison, new[] { P.Damage, P.Number }, new[] { 5f, 4f }, Green + "100" + End + "% chance to poison for " + Green + "1" + End + " damage, " + Green + "4" + End + " times")]
    [InlineData(EffectID.ReducePrice, new[] { P.Number }, new[] { -20f }, "Market prices change by " + Green + "-20%" + End)]
    [InlineData(EffectID.BurningSpread, new P[0], new float[0], "Burns spread to nearby enemies")]
    public void LinesFillTheirValuesInTheirForms(EffectID id, P[] names, float[] values, string expected) =>
        Assert.StartsWith(expected, Line(id, names.Zip(values).ToArray()));

    /// <summary>
    /// Zero goes with the positive side, so only a number below 0 selects the weaker text.
    /// </summary>
    [Theory]
    [InlineData(0f, "stronger")]
    [InlineData(25f, "stronger")]
    [InlineData(-10f, "weaker")]
    public void TheModifierAmplifierPicksItsTextBySign(float number, string word) =>
        Assert.Contains(word, Line(EffectID.AllModifierStat, (P.StatType, (float)StatType.Hp), (P.Number, number)));

    [Fact]
    public void EffectsWithoutADescriberShowNoLineAndTheOthersStay()
    {
        // The records without a describer stand on both sides of Slow, so the result shows that
        // they are left out without an empty entry and without ending the list early.
        var lines = InfoManager.GetListLocalizeEffect(new[]
        {
            Record(EffectID.KnockBack, TriggerType.Hit, false),
            Record(EffectID.Slow, TriggerType.Hit, false, (P.Number, -10), (P.Cap, -30)),
            Record(EffectID.ReduceDamage, TriggerType.TakeDamage, false, (P.Percent, 10)),
        });
        Assert.Equal(new[] { "Hits slow by " + Red + "-10" + End + " move speed, down to " + Red + "-30" + End }, lines);
        // A null input gives null back, not an empty list, so callers have to allow for it.
        Assert.Null(InfoManager.GetListLocalizeEffect(null));
    }

    [Theory]
    [InlineData(1f, "melee")]
    [InlineData(2f, "ranged")]
    public void AWeaponClassLimitNamesTheClass(float weaponClass, string name) =>
        Assert.Equal("Cannot equip " + Green + name + End + " weapons", Line(EffectID.CantNotEquipWeapon, (P.WeaponClass, weaponClass)));

    [Fact]
    public void AnUnknownWeaponClassIsRefused()
    {
        // Only classes 1 and 2 have a name. The exception comes from the lookup, whose argument is
        // called weaponType, although the effect parameter is WeaponClass.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Line(EffectID.CantNotEquipWeapon, (P.WeaponClass, 3)));
        Assert.Equal("weaponType", e.ParamName);
    }

    /// <summary>
    /// Reads the cases from the list of offered languages, so a language added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages()
    {
        var data = new TheoryData<SystemLanguage>();
        foreach (var language in OfferedLanguages.All) data.Add(language.systemLanguage);
        return data;
    }

    /// <summary>Every described effect's text takes its describer's values: no placeholder beyond them, no missing text.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLineFormatsInEveryLanguage(SystemLanguage language)
    {
        In(language);
        foreach (var id in Enum.GetValues<EffectID>())
        {
            // An id without a describer has no line to check in any language.
            if (ItemEffectFactory.Get(id) is null) continue;
            // One record carries the stat, weapon and number parameters together, so that
            // describers with different needs can share it. The weapon class must be a known one,
            // because an unknown class throws.
            var record = Record(id, TriggerType.Start, false, (P.StatType, (float)StatType.Hp), (P.StatTypeFirst, (float)StatType.Hp),
                (P.StatTypeSecond, (float)StatType.Hp), (P.WeaponClass, 1), (P.WeaponType, 1), (P.Number, 2));
            var line = InfoManager.GetLocalizeEffect(new[] { record });
            // A number sign alone proves nothing, as the colour tags contain one; only together
            // with an "effect-" key does it count as a missing text. A brace left over is an
            // unfilled placeholder. The id is in the message because one case covers many effects.
            Assert.False(line.Length == 0 || line.Contains('#') && line.Contains("effect-") || line.Contains('{'), id + ": " + line);
        }
    }

    [Fact]
    public void GermanLinesAreGerman()
    {
        In(SystemLanguage.German);
        // The numbers, the colours and the fallback chance of 100 are the same as in the English
        // line; only the words change.
        Assert.Equal(Green + "100" + End + "% Chance auf Betäubung für " + Green + "2" + End + " s", Line(EffectID.Stun, (P.Duration, 2)));
    }
}
