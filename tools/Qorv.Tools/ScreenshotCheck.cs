namespace Qorv.Tools;

/// <summary>
/// `check-screenshot FILE`: fails when the PNG is missing, unreadable or a single colour
/// (a window that opened but drew nothing).
/// </summary>
public static class ScreenshotCheck
{
    public const int Ok = 0;
    public const int Blank = 1;
    public const int Unreadable = 2;

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Qorv.Tools check-screenshot FILE.png");
            return Unreadable;
        }
        var path = args[0];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"check-screenshot: {path} does not exist");
            return Unreadable;
        }
        PngReader.Image image;
        try
        {
            image = PngReader.Decode(File.ReadAllBytes(path));
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine($"check-screenshot: {path}: {ex.Message}");
            return Unreadable;
        }
        var differing = CountDiffering(image.Rgba);
        if (differing == 0)
        {
            Console.Error.WriteLine($"check-screenshot: {path} is blank ({image.Width}x{image.Height}, one colour)");
            return Blank;
        }
        Console.WriteLine($"check-screenshot: {path} ok ({image.Width}x{image.Height}, {differing} pixels differ from the first)");
        return Ok;
    }

    /// <summary>Pixels whose RGBA differs from the first pixel's.</summary>
    public static long CountDiffering(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4) return 0;
        var first = BitConverter.ToUInt32(rgba);
        long count = 0;
        for (var i = 4; i + 4 <= rgba.Length; i += 4)
            if (BitConverter.ToUInt32(rgba[i..]) != first) count++;
        return count;
    }
}

/// <summary>`crop-screenshot IN OUT X Y W H`: keeps a rectangle of a PNG at 1:1 (the hero and its weapons from a field shot).</summary>
public static class ScreenshotCrop
{
    public static int Run(string[] args)
    {
        if (args.Length != 6 || !TryInts(args[2..], out var r))
        {
            Console.Error.WriteLine("usage: Qorv.Tools crop-screenshot IN.png OUT.png X Y W H");
            return ScreenshotCheck.Unreadable;
        }
        using var image = SkiaSharp.SKBitmap.Decode(args[0]);
        if (image is null)
        {
            Console.Error.WriteLine($"crop-screenshot: {args[0]} is not a readable image");
            return ScreenshotCheck.Unreadable;
        }
        var area = SkiaSharp.SKRectI.Create(r[0], r[1], r[2], r[3]);
        if (r[2] <= 0 || r[3] <= 0 || !SkiaSharp.SKRectI.Create(0, 0, image.Width, image.Height).Contains(area))
        {
            Console.Error.WriteLine($"crop-screenshot: {area} is not inside the {image.Width}x{image.Height} image");
            return ScreenshotCheck.Unreadable;
        }
        using var crop = new SkiaSharp.SKBitmap();
        image.ExtractSubset(crop, area);
        using var file = File.Create(args[1]);
        crop.Encode(file, SkiaSharp.SKEncodedImageFormat.Png, 100);
        return ScreenshotCheck.Ok;
    }

    private static bool TryInts(string[] values, out int[] parsed)
    {
        parsed = new int[values.Length];
        for (int i = 0; i < values.Length; i++)
            if (!int.TryParse(values[i], System.Globalization.CultureInfo.InvariantCulture, out parsed[i])) return false;
        return true;
    }
}
