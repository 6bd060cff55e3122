namespace Qorv.AssetBaker.Icons;

/// <summary>Where the packer put one rectangle.</summary>
internal readonly record struct PackedRect(int Index, int Page, int X, int Y, int W, int H);

/// <summary>
/// Shelf packing, tallest first, onto square pages with a transparent gap between sprites and
/// around the page edge (so filtering never bleeds a neighbour in).
/// </summary>
internal static class AtlasPacker
{
    public static (List<PackedRect> Rects, List<int> PageHeights) Pack(IReadOnlyList<(int W, int H)> sizes, int pageSize, int padding)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToList();
        var rects = new List<PackedRect>(sizes.Count);
        var heights = new List<int>();
        int page = 0, x = padding, y = padding, shelf = 0;
        heights.Add(0);
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * padding > pageSize || h + 2 * padding > pageSize)
                throw new InvalidDataException($"sprite {i} ({w}x{h}) does not fit a {pageSize} page");
            if (x + w + padding > pageSize) { x = padding; y += shelf + padding; shelf = 0; }
            if (y + h + padding > pageSize)
            {
                page++;
                heights.Add(0);
                x = padding; y = padding; shelf = 0;
            }
            rects.Add(new PackedRect(i, page, x, y, w, h));
            shelf = Math.Max(shelf, h);
            heights[page] = Math.Max(heights[page], y + h + padding);
            x += w + padding;
        }
        rects.Sort((a, b) => a.Index.CompareTo(b.Index));
        // Pages stay power-of-two: the last one shrinks to the smallest height that holds it.
        for (var p = 0; p < heights.Count; p++)
            heights[p] = p < heights.Count - 1 ? pageSize : Math.Min(pageSize, NextPowerOfTwo(heights[p]));
        return (rects, heights);
    }

    public static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
