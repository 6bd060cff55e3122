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
    // ICU's rules and Thai dictionary take a while to load: that starts on a worker when the breaker is
    // made, and the first text that needs a line break waits for it (most labels fit on one line).
    private readonly Lazy<BreakIterator> _iterator;
    private bool[] _before = new bool[128];
    // The last paragraph asked for: fitting a label asks for the same one at several sizes.
    private string? _lastText;
    private int _lastStart, _lastEnd = -1;

    public LineBreaker()
    {
        _iterator = new Lazy<BreakIterator>(() => BreakIterator.GetLineInstance(CultureInfo.InvariantCulture),
            LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static lazy => _ = lazy.Value, _iterator, preferLocal: false);
    }

    /// <summary>For each offset 0..length of text[start..end], whether a line may begin there.</summary>
    public ReadOnlySpan<bool> Find(string text, int start, int end)
    {
        var length = end - start;
        if (ReferenceEquals(text, _lastText) && start == _lastStart && end == _lastEnd) return _before.AsSpan(0, length + 1);
        _lastText = text;
        _lastStart = start;
        _lastEnd = end;
        if (_before.Length < length + 1) _before = new bool[Math.Max(length + 1, _before.Length * 2)];
        Array.Clear(_before, 0, length + 1);
        if (length == 0) return _before.AsSpan(0, 1);
        var iterator = _iterator.Value;
        iterator.SetText(text.AsMemory(start, length));
        for (var b = iterator.Next(); b != BreakIterator.Done; b = iterator.Next())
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
