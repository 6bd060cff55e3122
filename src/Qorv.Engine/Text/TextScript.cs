/*
 * Maps a Unicode code point to the script that TextShaper.Shape uses to choose a font face. Shape
 * asks once per rune: a Common or Inherited result stays in the current run if that run's face has
 * the glyph, and anything else goes to the font chain with its script. Fixed ranges are tested
 * from ASCII upwards, and what they leave over is judged by its Unicode category.
 */
using System.Globalization;

namespace Qorv.Engine.Text;

/// <summary>The scripts we split runs by. Common characters (spaces, digits, punctuation) and marks join
/// the run they stand in.</summary>
public enum TextScript { Common, Inherited, Latin, Greek, Cyrillic, Thai, Han, Kana, Hangul, Other }

public static class Scripts
{
    public static TextScript Of(int cp)
    {
        // Setting bit 0x20 folds upper case onto lower, and the unsigned cast turns anything below
        // 'a' into a huge number, so one comparison checks both ends: 'A' (0x41) gives 0 and is
        // Latin, '[' (0x5B) gives 26 and is Common, '@' (0x40) gives -1, which wraps, and is
        // Common.
        if (cp < 0x80)
            return (uint)((cp | 0x20) - 'a') <= 'z' - 'a' ? TextScript.Latin : TextScript.Common;
        // The multiplication and division signs sit among the accented letters, so they are picked
        // out by value.
        if (cp < 0x250)
            return cp is 0xD7 or 0xF7 || cp < 0xC0 ? TextScript.Common : TextScript.Latin;
        if (cp < 0x2B0) return TextScript.Latin; // IPA extensions
        if (cp < 0x300) return TextScript.Common; // spacing modifiers
        if (cp < 0x370) return TextScript.Inherited; // combining diacritics (Vietnamese stacks)
        if (cp < 0x400) return TextScript.Greek;
        if (cp < 0x530) return TextScript.Cyrillic;
        // The whole block counts as Thai, its vowel and tone marks included, so they reach the
        // font chain as Thai rather than as Inherited.
        if (cp is >= 0x0E00 and < 0x0E80) return TextScript.Thai;
        if (cp is >= 0x1AB0 and < 0x1B00 or >= 0x1DC0 and < 0x1E00 or >= 0x20D0 and < 0x2100 or >= 0xFE20 and < 0xFE30)
            return TextScript.Inherited;
        if (cp is >= 0x1E00 and < 0x1F00 or >= 0x2C60 and < 0x2C80 or >= 0xA720 and < 0xA800 or >= 0xAB30 and < 0xAB70
            or >= 0xFB00 and < 0xFB07)
            return TextScript.Latin;
        if (cp is >= 0x1F00 and < 0x2000) return TextScript.Greek;
        if (cp is >= 0x1C80 and < 0x1C90 or >= 0x2DE0 and < 0x2E00 or >= 0xA640 and < 0xA6A0) return TextScript.Cyrillic;
        if (cp is >= 0x1100 and < 0x1200 or >= 0x3130 and < 0x3190 or >= 0xA960 and < 0xA980 or >= 0xAC00 and < 0xD7B0
            or >= 0xD7B0 and < 0xD800 or >= 0xFFA0 and < 0xFFDD)
            return TextScript.Hangul;
        if (cp is >= 0x3040 and < 0x3100 or >= 0x31F0 and < 0x3200 or >= 0xFF66 and < 0xFF9E) return TextScript.Kana;
        // CJK punctuation such as U+3001 is left out on purpose of these ranges and ends up Common
        // below, so it can stay in the run around it.
        if (cp is 0x3005 or 0x3007 or >= 0x3021 and < 0x302A or >= 0x3038 and < 0x303C or >= 0x3400 and < 0x4DC0
            or >= 0x4E00 and < 0xA000 or >= 0xF900 and < 0xFB00 or >= 0x20000 and < 0x32000 or >= 0x2E80 and < 0x2FE0)
            return TextScript.Han;
        if (cp is >= 0xFF21 and < 0xFF3B or >= 0xFF41 and < 0xFF5B) return TextScript.Latin; // full-width letters
        // Letters of scripts without a range here, such as Hebrew U+05D0, become Other; digits,
        // symbols and unassigned code points become Common.
        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
                => TextScript.Inherited,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => TextScript.Other,
            _ => TextScript.Common,
        };
    }
}
