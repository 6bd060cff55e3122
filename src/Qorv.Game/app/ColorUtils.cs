using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Rendering;

namespace Qorv.App;

/// <summary>Rich-text colour tags and html colour texts.</summary>
public static class ColorUtils
{
    /// <summary>Price text when the player can pay.</summary>
    public const string Color3 = "#60FF00";

    /// <summary>Price text when the player has less money than the price.</summary>
    public const string Color5 = "#CB1000";

    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0), ["cyan"] = new(0, 255, 255), ["aqua"] = new(0, 255, 255),
        ["blue"] = new(0, 0, 255), ["darkblue"] = new(0, 0, 160), ["lightblue"] = new(173, 216, 230),
        ["purple"] = new(128, 0, 128), ["yellow"] = new(255, 255, 0), ["lime"] = new(0, 255, 0),
        ["fuchsia"] = new(255, 0, 255), ["magenta"] = new(255, 0, 255), ["white"] = new(255, 255, 255),
        ["silver"] = new(192, 192, 192), ["grey"] = new(128, 128, 128), ["gray"] = new(128, 128, 128),
        ["black"] = new(0, 0, 0), ["orange"] = new(255, 165, 0), ["brown"] = new(165, 42, 42),
        ["maroon"] = new(128, 0, 0), ["green"] = new(0, 128, 0), ["olive"] = new(128, 128, 0),
        ["navy"] = new(0, 0, 128), ["teal"] = new(0, 128, 128),
    };

    /// <summary>"&lt;color=" + hexColor + "&gt;" + content + "&lt;/color&gt;" when hexColor is a colour; else content.</summary>
    public static string GetStringWithColor(string hexColor, string content) =>
        TryParseHtmlColor(hexColor, out _) ? "<color=" + hexColor + ">" + content + "</color>" : content;

    /// <summary>The colour of an html colour text; opaque white (and a log line) when it is none.</summary>
    public static Color32 GetColorWithHex(string hexColor)
    {
        if (TryParseHtmlColor(hexColor, out var color)) return color;
        Log.Info("GetColorWithHex: Convert hex fail");
        return Color32.White;
    }

    /// <summary>"#" and six or eight hex digits (RRGGBB, RRGGBBAA), or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color32 color)
    {
        color = Color32.White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Named.TryGetValue(text, out color);
        var digits = text.AsSpan(1);
        if (digits.Length is not (6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }
}
