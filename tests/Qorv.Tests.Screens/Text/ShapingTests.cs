/*
 * Checks the step from characters to glyphs: which font face each character gets, how marks attach
 * to their letters and how characters without a glyph are reported. Some tests lay out whole
 * sentences, others call the engine's Shaper with a language's font chain and inspect the
 * ShapedGlyph list. A glyph's Cluster is the index of the character it comes from, which is how
 * the tests link glyphs back to the text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;

namespace Qorv.Tests.Text;

[Collection("text")]
public class ShapingTests(TextFixture fixture)
{
    // One sentence per offered language, with the letters each one needs.
    public static readonly TheoryData<string, string> Samples = new()
    {
        { "en", "Defeat every wave and claim your rewards! 1,250 gold" },
        { "vi", "Đánh bại mọi đợt quái và nhận phần thưởng của bạn! Tiếng Việt" },
        { "pt", "Derrote todas as ondas e receba suas recompensas! Ação, coração" },
        { "th", "เอาชนะศัตรูทุกระลอกและรับรางวัลของคุณ! น้ำ ที่ ผู้เล่น" },
        { "zh-CN", "击败每一波敌人，领取你的奖励！简体中文" },
        { "ko", "모든 웨이브를 물리치고 보상을 받으세요! 한국어" },
        { "ja", "すべてのウェーブを倒して報酬を受け取ろう！日本語" },
        { "de", "Besiege jede Welle und hol dir deine Belohnungen! Größe, Übung" },
        { "it", "Sconfiggi ogni ondata e riscuoti le tue ricompense! Più città" },
        { "es", "¡Derrota cada oleada y reclama tus recompensas! ¿Año?" },
        { "id", "Kalahkan setiap gelombang dan klaim hadiahmu!" },
        { "ru", "Победи каждую волну и забери свои награды! Ёжик" },
        { "fr", "Battez chaque vague et réclamez vos récompenses ! Œuvre, ça" },
        { "tr", "Her dalgayı yen ve ödüllerini al! İğne, şık, çığ" },
        { "pl", "Pokonaj każdą falę i odbierz swoje nagrody! Źdźbło, gęś" },
        { "nl", "Versla elke golf en claim je beloningen! Één keer, geïnd" },
    };

    // The language window shows every language's own name, whatever the current language is.
    private static readonly string[] LanguageNames =
    [
        "English", "Tiếng Việt", "Português", "ไทย", "简体中文", "한국어", "日本語", "Deutsch", "Italia",
        "Español", "Indonesia", "Русский", "Français", "Türkiye", "Język polski", "Nederlands",
    ];

    /// <summary>
    /// Runs once per sample, with an engine set to that sample's language.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void EveryLanguageLaysOutWithoutMissingGlyphs(string language, string sentence)
    {
        var engine = fixture.Fresh(language);
        var layout = engine.Layout(sentence, new TextStyle(40, Color32.White), new Vector2(600, 0));
        Assert.True(layout.MissingGlyphs == 0, $"missing: {engine.Missing}");
        Assert.Equal(0, engine.Missing.Count);
        // Counts runes rather than chars, so a surrogate pair would count as one letter.
        var inked = sentence.EnumerateRunes().Count(r => !Rune.IsWhiteSpace(r));
        // Shaping may join several code points into one glyph, so fewer quads than letters are
        // accepted: 50 letters need at least 40.
        Assert.True(layout.Quads.Length >= inked * 0.8, $"{layout.Quads.Length} quads for {inked} letters");
        Assert.True(layout.LineCount > 1); // 600 units wraps every sample
        foreach (var name in LanguageNames) Assert.Empty(engine.FindMissing(name, language));
    }

    /// <summary>
    /// Each word has at least one vowel sign or tone mark above or below a consonant; the test
    /// fails for a word without one.
    /// </summary>
    public static readonly TheoryData<string> ThaiWords = new() { "น้ำ", "ที่", "กิน", "สวัสดี", "ปั้น", "ผู้เล่น", "กุ้ง" };

    [Theory]
    [MemberData(nameof(ThaiWords))]
    public void ThaiMarksSitOnTheirBaseWithoutAdvancing(string word)
    {
        var engine = fixture.Fresh("th");
        var glyphs = new List<ShapedGlyph>();
        Assert.Equal(0, engine.Shaper.Shape(word, 0, word.Length, engine.Fonts.Chain("th"), glyphs));
        const int px = 64;
        var pen = 0f;
        var marks = 0;
        (float Left, float Right) baseBox = default;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var slot = engine.Atlas.Get(g.Face, g.Glyph, px);
            // Offsets and advances are fractions of the font size and are scaled by px, while the
            // slot's Left and width are already pixels.
            var left = pen + g.OffsetX * px + slot.Left;
            var box = (left, left + slot.Source.W);
            // A mark belongs to the cluster of the glyph before it and doesn't move the pen. The
            // first glyph has nothing before it, hence the check on i.
            var isMark = i > 0 && g.Cluster == glyphs[i - 1].Cluster && g.Advance == 0;
            if (isMark)
            {
                marks++;
                // Drawn over the consonant it belongs to, not after it.
                var overlap = Math.Min(box.Item2, baseBox.Right) - Math.Max(box.Item1, baseBox.Left);
                // The overlap is the smaller right edge minus the larger left edge. A mark from 10
                // to 30 over a base from 5 to 40 gives 20; one starting at 45 gives a negative
                // number. Marks don't replace the base box, so a second mark is measured against
                // the same consonant.
                Assert.True(overlap > 0, $"mark {i} of {word} at {box} misses its base {baseBox}");
            }
            else if (g.Advance > 0) baseBox = box;
            pen += g.Advance * px;
        }
        Assert.True(marks > 0, $"{word} shaped without any stacked mark");
    }

    [Fact]
    public void DecomposedVietnameseMarksStayWithTheirLetter()
    {
        var engine = fixture.Fresh("vi");
        // Decomposed, the word has six chars: V, i, e, dot below, circumflex, t.
        var text = "Vie\u0323\u0302t".Normalize(NormalizationForm.FormD);
        var glyphs = new List<ShapedGlyph>();
        Assert.Equal(0, engine.Shaper.Shape(text, 0, text.Length, engine.Fonts.Chain("vi"), glyphs));
        // Font positioning works within one face, so a mark taken from another face could not be
        // placed on its letter.
        Assert.All(glyphs, g => Assert.Equal(glyphs[0].Face, g.Face));
        // Looks up the character at each glyph's cluster and adds the advances of those that are
        // nonspacing marks; any width here would push the "t" away.
        var widthOfMarks = glyphs.Where(g => CharUnicodeInfo.GetUnicodeCategory(text[g.Cluster]) == UnicodeCategory.NonSpacingMark).Sum(g => g.Advance);
        Assert.Equal(0f, widthOfMarks);
    }

    /// <summary>
    /// This ideograph has one code point for Chinese, Japanese and Korean, so only the language can
    /// decide the face. English has no ideographs of its own and takes the Simplified Chinese face.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", FontFamily.SimplifiedChinese)]
    [InlineData("ja", FontFamily.Japanese)]
    [InlineData("ko", FontFamily.Korean)]
    [InlineData("en", FontFamily.SimplifiedChinese)]
    public void IdeographsTakeTheLanguagesOwnFace(string language, FontFamily expected)
    {
        var engine = fixture.Fresh(language);
        var glyphs = new List<ShapedGlyph>();
        engine.Shaper.Shape("直", 0, 1, engine.Fonts.Chain(language), glyphs);
        // Makes sure that Get returned the expected family itself, so that comparing its index
        // below means something.
        Assert.Equal(expected, engine.Fonts.Get(expected, FontWeight.Regular).Family);
        Assert.Equal(engine.Fonts.Get(expected, FontWeight.Regular).Index, glyphs[0].Face);
    }

    [Fact]
    public void MixedScriptsSplitIntoRunsAndSpacesJoinTheRunBeforeThem()
    {
        var engine = fixture.Fresh("en");
        const string text = "Gold ไทย 中文 한국";
        var glyphs = new List<ShapedGlyph>();
        Assert.Equal(0, engine.Shaper.Shape(text, 0, text.Length, engine.Fonts.Chain("en"), glyphs));
        // Finds the face through the first glyph of the given character; First throws if no glyph
        // starts at that index.
        string FamilyAt(int charIndex) => engine.Fonts.FaceName(glyphs.First(g => g.Cluster == charIndex).Face);
        Assert.Equal("NotoSans", FamilyAt(0));
        Assert.Equal("NotoSans", FamilyAt(4)); // the space after "Gold"
        Assert.Equal("NotoSansThai", FamilyAt(5));
        // Counting the spaces, index 10 is the second Chinese character and index 13 the second
        // Korean one.
        Assert.Equal("NotoSansSC", FamilyAt(10));
        Assert.Equal("NotoSansKR", FamilyAt(13));
    }

    [Fact]
    public void GlyphsNoFaceHasAreReported()
    {
        var engine = fixture.Fresh("en");
        const string text = "Go \U00013000!"; // an Egyptian hieroglyph: none of our fonts draws it
        var layout = engine.Layout(text, new TextStyle(32, Color32.White), Vector2.Zero);
        // The hieroglyph takes two chars in the string but counts as one missing glyph.
        Assert.Equal(1, layout.MissingGlyphs);
        Assert.Contains(0x13000, engine.Missing.Codepoints);
        // FindMissing returns code points and is asked for Thai here, although the engine is set
        // to English, so it must check the given language's fonts.
        Assert.Equal([0x13000], engine.FindMissing(text, "th"));
    }
}
