using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Qorv.Engine.Text;

/// <summary>One shaped glyph. Advance and offsets are in ems (multiply by the font size); y grows downwards.</summary>
public readonly record struct ShapedGlyph(int Face, ushort Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);

/// <summary>Characters that no shipped face can draw, gathered so tests and tools can fail on them.</summary>
public sealed class MissingGlyphReport
{
    private readonly HashSet<int> _codepoints = new();

    /// <summary>Missing glyphs met since the last <see cref="Clear"/>, counting repeats.</summary>
    public int Count { get; private set; }
    public IReadOnlyCollection<int> Codepoints => _codepoints;

    /// <summary>Raised the first time a code point turns up missing.</summary>
    public event Action<int>? Found;

    internal void Add(int codepoint)
    {
        Count++;
        if (_codepoints.Add(codepoint)) Found?.Invoke(codepoint);
    }

    public void Clear()
    {
        Count = 0;
        _codepoints.Clear();
    }

    public override string ToString() =>
        string.Join(" ", _codepoints.Select(c => $"U+{c:X4}({char.ConvertFromUtf32(c)})"));
}

/// <summary>
/// Splits text into runs of one face (by script, then by what each face can draw) and shapes each run
/// with HarfBuzz, so Thai marks stack on their consonants and Vietnamese accents sit where the font puts them.
/// Main thread only: the HarfBuzz buffer is reused.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private readonly Buffer _buffer = new();
    private readonly Dictionary<string, Language> _languages = new();

    public MissingGlyphReport Missing { get; } = new();

    /// <summary>Shape text[start..start+length) and append its glyphs, in logical order, to output.
    /// Clusters are indices into text. Returns the number of missing glyphs.</summary>
    public int Shape(string text, int start, int length, FontChain chain, List<ShapedGlyph> output)
    {
        var missing = 0;
        var end = start + length;
        FontFace? runFace = null;
        var runStart = start;
        var i = start;
        while (i < end)
        {
            var rune = Rune.GetRuneAt(text, i);
            var cp = rune.Value;
            var script = Scripts.Of(cp);
            FontFace? face;
            if (runFace is not null && (script is TextScript.Common or TextScript.Inherited) && runFace.HasGlyph(cp))
                face = runFace;
            else
                face = chain.Pick(cp, script) ?? runFace ?? chain.Primary;
            if (runFace is null) runFace = face;
            else if (face != runFace)
            {
                missing += ShapeRun(text, runStart, i - runStart, runFace, chain.Language, output);
                runFace = face;
                runStart = i;
            }
            i += rune.Utf16SequenceLength;
        }
        if (runFace is not null && i > runStart)
            missing += ShapeRun(text, runStart, i - runStart, runFace, chain.Language, output);
        return missing;
    }

    private int ShapeRun(string text, int start, int length, FontFace face, string language, List<ShapedGlyph> output)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text.AsSpan(), start, length);
        _buffer.Direction = Direction.LeftToRight;
        _buffer.Language = LanguageOf(language);
        _buffer.GuessSegmentProperties();
        face.Shaper.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        var scale = 1f / face.UnitsPerEm;
        var missing = 0;
        for (var g = 0; g < infos.Length; g++)
        {
            var glyph = infos[g].Codepoint;
            var cluster = (int)infos[g].Cluster;
            if (glyph == 0)
            {
                missing++;
                Missing.Add(Rune.GetRuneAt(text, cluster).Value);
            }
            var p = positions[g];
            output.Add(new ShapedGlyph(face.Index, (ushort)glyph, cluster, p.XAdvance * scale, p.XOffset * scale, -p.YOffset * scale));
        }
        return missing;
    }

    private Language LanguageOf(string language)
    {
        if (!_languages.TryGetValue(language, out var lang))
        {
            lang = new Language(language);
            _languages[language] = lang;
        }
        return lang;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        foreach (var l in _languages.Values) l.Dispose();
        _languages.Clear();
    }
}
