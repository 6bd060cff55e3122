/*
 * Turns marked-up label text into the plain string that gets shaped, plus a list of colour changes
 * whose offsets index that plain string, not the source. Parse scans once from left to right with
 * a stack of enclosing colours, asks TryColor whether a tag names a usable colour, and records
 * each switch through Change. No state is kept between calls; the caller owns the span list and
 * can reuse it.
 */
using System.Globalization;
using System.Text;
using Qorv.Engine.Rendering;

namespace Qorv.Engine.Text;

/// <summary>From this character of the plain text on, glyphs take this colour.</summary>
public readonly record struct ColorSpan(int Start, Color32 Color);

/// <summary>
/// Strips the colour tags ("&lt;color=#RRGGBB&gt;", "&lt;color=#RRGGBBAA&gt;", "&lt;color=red&gt;" ...
/// "&lt;/color&gt;", nestable) out of a text. Anything that is not a well-formed colour tag stays as
/// written, so a stray "&lt;" in a translation still shows.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255), ["black"] = new(0, 0, 0), ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0), ["lime"] = new(0, 255, 0), ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0), ["orange"] = new(255, 165, 0), ["purple"] = new(128, 0, 128),
        ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255), ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128), ["brown"] = new(165, 42, 42),
    };

    /// <summary>Plain text (tags removed, "\r\n" made "\n") and the colour changes, in order.
    /// Text outside any tag has the base colour.</summary>
    public static string Parse(string text, Color32 baseColor, List<ColorSpan> spans)
    {
        spans.Clear();
        // Layout reads entry 0 without checking and walks forward by Start, so the list is never
        // empty and starts at offset 0. A tag opening the text overwrites this entry.
        spans.Add(new ColorSpan(0, baseColor));
        if (text.IndexOf('<') < 0 && text.IndexOf('\r') < 0) return text;

        var sb = new StringBuilder(text.Length);
        var stack = new Stack<Color32>();
        var current = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\r')
            {
                // In "\r\n" the '\r' is dropped and the next pass copies the '\n'; a lone '\r'
                // becomes '\n' itself, so offsets count one character per line break.
                if (i + 1 >= text.Length || text[i + 1] != '\n') sb.Append('\n');
                i++;
                continue;
            }
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        // A closing tag with nothing open is still removed but changes no colour.
                        if (stack.Count > 0)
                        {
                            current = stack.Pop();
                            Change(spans, sb.Length, current);
                        }
                        i = close + 1;
                        continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var color))
                    {
                        stack.Push(current);
                        current = color;
                        Change(spans, sb.Length, current);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only this one character is copied when no tag matched, so in "a < b <color=red>" the
            // second '<' still gets its own try.
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static void Change(List<ColorSpan> spans, int at, Color32 color)
    {
        // Adjacent tags meet at one offset, where the last colour wins; this keeps Start strictly
        // increasing.
        if (spans[^1].Start == at) spans[^1] = new ColorSpan(at, color);
        else if (spans[^1].Color != color) spans.Add(new ColorSpan(at, color));
    }

    public static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                return false;
            // Six digits get an opaque alpha: FF8000 becomes FF8000FF, read below as 255, 128, 0,
            // 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Looks the name up by span, without allocating a string; this needs a comparer that
        // supports it, as OrdinalIgnoreCase does.
        return Named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }
}
