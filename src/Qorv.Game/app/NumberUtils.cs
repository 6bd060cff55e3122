using System.Text;

namespace Qorv.App;

/// <summary>
/// Compact number text with two truncated decimals, a blank and a power-of-thousand suffix (the battle's
/// crystal count, redrawn often): digit texts come from a cache and one builder is reused. Main thread only.
/// </summary>
public static class NumberUtils
{
    private const string periodString = ".";
    private const string whiteSpaceString = " ";
    private const string zeroString = "0";

    private static readonly Dictionary<int, string> numExponentialTable = new();
    private static readonly StringBuilder builder = new(16);
    private static string[]? optimizedNumberToStringArray;

    public static string ToStringScientific(float number)
    {
        InitializeToString();
        return FormatNumber(number);
    }

    public static void InitializeToString()
    {
        if (optimizedNumberToStringArray != null) return;
        var texts = new string[1000];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        optimizedNumberToStringArray = texts;
    }

    /// <summary>The cached text of 0 to 999; the empty text for anything else.</summary>
    public static string GetNumberOptimized(int number)
    {
        InitializeToString();
        return number is >= 0 and < 1000 ? optimizedNumberToStringArray![number] : string.Empty;
    }

    /// <summary>Single precision throughout, so 2300 reads 2.29 K.</summary>
    public static string FormatNumber(float num)
    {
        if (numExponentialTable.Count == 0) FillSuffixes();
        builder.Clear();

        var a = MathF.Abs(MathF.Floor(num));
        var log = MathF.Log10(a);
        var e = float.IsFinite(log) ? (int)MathF.Floor(log) : int.MinValue;
        if (e < 3) return GetNumberOptimized(float.IsFinite(a) ? (int)a : -1);

        var k = e / 3 * 3;
        var q = a / MathF.Pow(10f, k);
        var n = (int)MathF.Floor(q);
        var d = (int)MathF.Floor((q - n) * 100f);
        if (n >= 1000)
        {
            builder.Append(n);
        }
        else
        {
            builder.Append(GetNumberOptimized(n)).Append(periodString);
            if (d <= 9) builder.Append(zeroString);
            builder.Append(GetNumberOptimized(d));
        }
        builder.Append(whiteSpaceString);
        if (numExponentialTable.TryGetValue(k, out var suffix)) builder.Append(suffix);
        return builder.ToString();
    }

    private static void FillSuffixes()
    {
        numExponentialTable[3] = "K";
        numExponentialTable[6] = "M";
        numExponentialTable[9] = "B";
        numExponentialTable[12] = "T";
        // From 10^15 on: aa, bb, ... tt.
        for (var i = 0; i < 20; i++)
        {
            var letter = (char)('a' + i);
            numExponentialTable[15 + 3 * i] = new string(letter, 2);
        }
    }
}
