using HarfBuzzSharp;
using Qorv.Engine.Assets;
using SkiaSharp;

namespace Qorv.Engine.Text;

public enum FontWeight { Regular = 0, Bold = 1 }

/// <summary>The families we ship; each script picks one before the language's fallback chain is tried.</summary>
public enum FontFamily { Sans = 0, Thai = 1, SimplifiedChinese = 2, Japanese = 3, Korean = 4 }

/// <summary>
/// One loaded font file: the Skia typeface that rasterises and the HarfBuzz font that shapes, both over
/// one native copy of the file. Shaping runs at a scale of one unit per font unit, so shaped runs do not
/// depend on the pixel size.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly SKData _data;
    private readonly Blob _blob;
    private readonly Face _face;

    public int Index { get; }
    public string Name { get; }
    public FontFamily Family { get; }
    public FontWeight Weight { get; }
    public SKTypeface Typeface { get; }
    internal HarfBuzzSharp.Font Shaper { get; }
    public int UnitsPerEm { get; }
    /// <summary>Line metrics as fractions of the em: ascent above the baseline, descent below, gap between lines.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    internal FontFace(int index, string name, FontFamily family, FontWeight weight, byte[] file)
    {
        Index = index;
        Name = name;
        Family = family;
        Weight = weight;
        _data = SKData.CreateCopy(file);
        Typeface = SKTypeface.FromData(_data) ?? throw new InvalidDataException($"font {name} cannot be read");
        _blob = new Blob(_data.Data, (int)_data.Size, MemoryMode.ReadOnly);
        _face = new Face(_blob, 0);
        UnitsPerEm = _face.UnitsPerEm;
        Shaper = new HarfBuzzSharp.Font(_face);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Shaper.SetFunctionsOpenType();
        if (Shaper.TryGetHorizontalFontExtents(out var ext))
        {
            Ascent = ext.Ascender / (float)UnitsPerEm;
            Descent = -ext.Descender / (float)UnitsPerEm;
            LineGap = ext.LineGap / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.8f;
            Descent = 0.2f;
        }
    }

    public bool HasGlyph(int codepoint) => Shaper.TryGetNominalGlyph((uint)codepoint, out var g) && g != 0;

    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
        _data.Dispose();
    }
}

/// <summary>
/// The faces tried for one language and weight, in order. The script of a character chooses its family
/// first (Thai text takes the Thai face, kana the Japanese one, Han ideographs the language's own CJK
/// face); when that face lacks the glyph the chain is walked in order.
/// </summary>
public sealed class FontChain
{
    private readonly FontLibrary _library;
    private readonly FontFamily[] _order;
    private readonly FontFamily _han;

    public string Language { get; }
    public FontWeight Weight { get; }
    public IReadOnlyList<FontFamily> Order => _order;

    internal FontChain(FontLibrary library, string language, FontWeight weight, FontFamily[] order, FontFamily han)
    {
        _library = library;
        Language = language;
        Weight = weight;
        _order = order;
        _han = han;
    }

    /// <summary>The face whose line metrics a paragraph in this language uses.</summary>
    public FontFace Primary => _library.Get(_order[0], Weight);

    public FontFace Get(FontFamily family) => _library.Get(family, Weight);

    /// <summary>The face to draw a character with, or null when no face of the chain has it.</summary>
    public FontFace? Pick(int codepoint, TextScript script)
    {
        var preferred = script switch
        {
            TextScript.Thai => FontFamily.Thai,
            TextScript.Kana => FontFamily.Japanese,
            TextScript.Hangul => FontFamily.Korean,
            TextScript.Han => _han,
            TextScript.Latin or TextScript.Cyrillic or TextScript.Greek => FontFamily.Sans,
            _ => _order[0],
        };
        var face = _library.Get(preferred, Weight);
        if (face.HasGlyph(codepoint)) return face;
        foreach (var family in _order)
        {
            if (family == preferred) continue;
            face = _library.Get(family, Weight);
            if (face.HasGlyph(codepoint)) return face;
        }
        return null;
    }
}

/// <summary>
/// The shipped fonts, loaded on first use (the CJK files are large, so a Latin-only session never reads
/// them), and the fallback chain of each language.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string Folder = "Fonts";

    private static readonly string[] FileStems = ["NotoSans", "NotoSansThai", "NotoSansSC", "NotoSansJP", "NotoSansKR"];
    private static readonly FontFamily[] AllFamilies =
        [FontFamily.Sans, FontFamily.Thai, FontFamily.SimplifiedChinese, FontFamily.Japanese, FontFamily.Korean];

    private readonly IAssetSource _assets;
    private readonly FontFace?[] _faces = new FontFace?[FileStems.Length * 2];
    private readonly Dictionary<(string, FontWeight), FontChain> _chains = new();

    public FontLibrary(IAssetSource assets) => _assets = assets;

    public static string FilePath(FontFamily family, FontWeight weight) =>
        $"{Folder}/{FileStems[(int)family]}-{(weight == FontWeight.Bold ? "Bold" : "Regular")}.ttf";

    /// <summary>Faces loaded so far (index = <see cref="FontFace.Index"/>).</summary>
    public IEnumerable<FontFace> LoadedFaces => _faces.Where(f => f is not null)!;

    internal FontFace? ByIndex(int index) => _faces[index];

    /// <summary>The file stem of a loaded face by index ("NotoSansThai"), for tests and tools.</summary>
    public string FaceName(int index) => _faces[index]?.Name ?? "";

    public FontFace Get(FontFamily family, FontWeight weight)
    {
        var index = (int)family * 2 + (int)weight;
        var face = _faces[index];
        if (face is not null) return face;
        var path = FilePath(family, weight);
        var bytes = _assets.ReadBytes(path) ?? throw new FileNotFoundException($"font asset missing: {path}", path);
        face = new FontFace(index, FileStems[(int)family], family, weight, bytes);
        _faces[index] = face;
        return face;
    }

    /// <summary>
    /// The chain of a culture name ("en", "vi", "th", "zh-CN", "ja", "ko", ...; the table folder "zhcn"
    /// works too). Unknown languages get the Latin chain, which still falls back to every script we ship.
    /// </summary>
    public FontChain Chain(string language, FontWeight weight = FontWeight.Regular)
    {
        if (_chains.TryGetValue((language, weight), out var chain)) return chain;
        var (first, han) = Primary(language);
        var order = new FontFamily[AllFamilies.Length];
        order[0] = first;
        var n = 1;
        if (first != FontFamily.Sans) order[n++] = FontFamily.Sans;
        if (han != first && han != FontFamily.Sans) order[n++] = han;
        foreach (var family in AllFamilies)
            if (Array.IndexOf(order, family, 0, n) < 0) order[n++] = family;
        chain = new FontChain(this, language, weight, order, han);
        _chains[(language, weight)] = chain;
        return chain;
    }

    private static (FontFamily First, FontFamily Han) Primary(string language)
    {
        var lang = language.Length >= 2 ? language[..2].ToLowerInvariant() : language.ToLowerInvariant();
        return lang switch
        {
            "th" => (FontFamily.Thai, FontFamily.SimplifiedChinese),
            "zh" => (FontFamily.SimplifiedChinese, FontFamily.SimplifiedChinese),
            "ja" => (FontFamily.Japanese, FontFamily.Japanese),
            "ko" => (FontFamily.Korean, FontFamily.Korean),
            _ => (FontFamily.Sans, FontFamily.SimplifiedChinese),
        };
    }

    public void Dispose()
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            _faces[i]?.Dispose();
            _faces[i] = null;
        }
    }
}
