using System.Globalization;
using ICU4N.Text;

namespace Qorv.Engine.Text;

/// <summary>
/// Where a line may break, by the Unicode line-breaking rules of ICU: after spaces and hyphens, between
/// ideographs and kana, and between Thai words found by ICU's dictionary (Thai writes no spaces). A
/// word in a script with spaces is never split. One iterator, reused for every paragraph.
/// </summary>
public sealed class LineBreaker
{
    private readonly BreakIterator _iterator = BreakIterator.GetLineInstance(CultureInfo.InvariantCulture);
    private bool[] _before = new bool[128];

    /// <summary>For each offset 0..length of text[start..end], whether a line may begin there.</summary>
    public ReadOnlySpan<bool> Find(string text, int start, int end)
    {
        var length = end - start;
        if (_before.Length < length + 1) _before = new bool[Math.Max(length + 1, _before.Length * 2)];
        Array.Clear(_before, 0, length + 1);
        if (length == 0) return _before.AsSpan(0, 1);
        _iterator.SetText(text.AsMemory(start, length));
        for (var b = _iterator.Next(); b != BreakIterator.Done; b = _iterator.Next())
            if (b < length && !(IsHangul(text[start + b]) && IsHangul(text[start + b - 1]))) _before[b] = true;
        return _before.AsSpan(0, length + 1);
    }

    // Korean keeps its words whole and breaks at spaces (ICU would break between any two syllables).
    private static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F';

    /// <summary>The pieces a text breaks into (tests and tools; allocates).</summary>
    public IReadOnlyList<string> Split(string text)
    {
        var marks = Find(text, 0, text.Length);
        var pieces = new List<string>();
        var from = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && !marks[i]) continue;
            pieces.Add(text[from..i]);
            from = i;
        }
        return pieces;
    }
}
