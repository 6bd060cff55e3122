/*
 * Reads an icon set from JSON into two dictionaries, one of SVG bodies and one of aliases, and
 * turns a named icon into a drawable path. Load is the way to get an instance. Contains and
 * GetPath both go through Resolve, so a name that passes Contains also resolves in GetPath, though
 * its path data may still be rejected there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Qorv.AssetBaker.Icons;

/// <summary>An icon set in the Iconify JSON layout: SVG bodies of path elements on a square box.</summary>
internal sealed partial class IconSet
{
    private readonly Dictionary<string, string> _bodies;
    private readonly Dictionary<string, string> _aliases;

    public string Prefix { get; }

    private IconSet(string prefix, Dictionary<string, string> bodies, Dictionary<string, string> aliases)
    {
        Prefix = prefix;
        _bodies = bodies;
        _aliases = aliases;
    }

    public static IconSet Load(string iconsJsonPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(iconsJsonPath));
        var root = doc.RootElement;
        var prefix = root.TryGetProperty("prefix", out var p) ? p.GetString() ?? "" : "";
        var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
            bodies[icon.Name] = icon.Value.GetProperty("body").GetString() ?? "";
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        // The aliases section is optional, unlike icons, and an entry without a parent name is
        // skipped.
        if (root.TryGetProperty("aliases", out var a))
            foreach (var alias in a.EnumerateObject())
                if (alias.Value.TryGetProperty("parent", out var parent) && parent.GetString() is { } name)
                    aliases[alias.Name] = name;
        return new IconSet(prefix, bodies, aliases);
    }

    public bool Contains(string name) => Resolve(name) is not null;

    private string? Resolve(string name)
    {
        // The limit ends alias loops such as a to b to a. Eight lookups allow seven alias steps
        // before the body must be found; a longer chain counts as missing. A body wins over an
        // alias of the same name.
        for (var hops = 0; hops < 8; hops++)
        {
            if (_bodies.ContainsKey(name)) return name;
            if (!_aliases.TryGetValue(name, out var parent)) return null;
            name = parent;
        }
        return null;
    }

    /// <summary>All path elements of an icon joined into one path (icon box units).</summary>
    public SKPath GetPath(string name)
    {
        var resolved = Resolve(name) ?? throw new KeyNotFoundException($"icon '{name}' is not in the set");
        using var builder = new SKPathBuilder();
        // The pattern wants whitespace before d, so an attribute such as id is not taken for path
        // data. Other attributes of the element are not read.
        foreach (Match m in PathData().Matches(_bodies[resolved]))
        {
            using var part = SKPath.ParseSvgPathData(m.Groups[1].Value)
                ?? throw new InvalidDataException($"icon '{name}' has unreadable path data");
            builder.AddPath(part);
        }
        // The detached path outlives the builder and belongs to the caller, who disposes it.
        var path = builder.Detach();
        if (path.IsEmpty) throw new InvalidDataException($"icon '{name}' has no path");
        return path;
    }

    [GeneratedRegex("<path[^>]*\\sd=\"([^\"]+)\"")]
    private static partial Regex PathData();
}
