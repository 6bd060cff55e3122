namespace Qorv.Tools;

/// <summary>
/// `check-screenshot FILE`: fails when the PNG is missing, unreadable or a single colour (a window that opened but
/// drew nothing). With `--moved EARLIER.png` it also asks that the scene changed between the two frames over a
/// good part of the screen (units that walk, chase and die, not a frozen battle with one text fading), and with
/// `--log FILE` that the run logged no error or exception.
/// </summary>
public static class ScreenshotCheck
{
    public const string Help = "FILE [--moved EARLIER.png] [--log qorv.log]  fail when a PNG is missing, unreadable or one colour; with --moved when too little of the scene changed since the earlier frame; with --log when the run logged an error";

    public const int Ok = 0;
    public const int Blank = 1;
    public const int Unreadable = 2;
    public const int Frozen = 3;
    public const int LoggedError = 4;

    /// <summary>Side of the squares compared between two frames, in pixels.</summary>
    public const int Tile = 24;
    /// <summary>Share of the squares that must change for the scene to count as moving. Measured on the fighting
    /// arena 300 frames apart: about 3.3 % while it fights, 1.4 % once a dead hero had paused it (units idling in
    /// place, a text fading).</summary>
    public const double MovingShare = 0.025;
    /// <summary>Share of a square's pixels that must change for the square to count as changed.</summary>
    public const double TileShare = 0.25;
    // A channel may shift this much (scaling, blending) without the square counting as changed.
    private const int Tolerance = 24;

    public static int Run(string[] args)
    {
        var files = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || !args[i - 1].StartsWith("--", StringComparison.Ordinal))).ToList();
        if (files.Count != 1)
        {
            Console.Error.WriteLine("usage: Qorv.Tools check-screenshot " + Help);
            return Unreadable;
        }
        var path = files[0];
        if (Read(path) is not { } image) return Unreadable;
        var differing = CountDiffering(image.Rgba);
        if (differing == 0)
        {
            Console.Error.WriteLine($"check-screenshot: {path} is blank ({image.Width}x{image.Height}, one colour)");
            return Blank;
        }
        Console.WriteLine($"check-screenshot: {path} ok ({image.Width}x{image.Height}, {differing} pixels differ from the first)");

        if (Bot.Options.String(args, "--moved") is { } earlierPath)
        {
            if (Read(earlierPath) is not { } earlier) return Unreadable;
            if (earlier.Width != image.Width || earlier.Height != image.Height)
            {
                Console.Error.WriteLine($"check-screenshot: {earlierPath} is {earlier.Width}x{earlier.Height}, {path} {image.Width}x{image.Height}");
                return Unreadable;
            }
            var (changed, total) = ChangedTiles(earlier.Rgba, image.Rgba, image.Width, image.Height);
            double share = (double)changed / total;
            if (share < MovingShare)
            {
                Console.Error.WriteLine($"check-screenshot: {path} is frozen: {changed} of {total} squares changed since {earlierPath} ({share:P1}, at least {MovingShare:P0} wanted)");
                return Frozen;
            }
            Console.WriteLine($"check-screenshot: {changed} of {total} squares changed since {earlierPath} ({share:P1})");
        }

        if (Bot.Options.String(args, "--log") is { } logPath)
        {
            if (!File.Exists(logPath))
            {
                Console.Error.WriteLine($"check-screenshot: {logPath} does not exist");
                return Unreadable;
            }
            var errors = File.ReadLines(logPath).Where(IsError).ToList();
            if (errors.Count > 0)
            {
                foreach (var line in errors.Take(10)) Console.Error.WriteLine("check-screenshot: logged: " + line);
                Console.Error.WriteLine($"check-screenshot: {logPath} has {errors.Count} error line(s)");
                return LoggedError;
            }
        }
        return Ok;
    }

    public static bool IsError(string line) => line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Exception]", StringComparison.Ordinal);

    private static PngReader.Image? Read(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"check-screenshot: {path} does not exist");
            return null;
        }
        try
        {
            return PngReader.Decode(File.ReadAllBytes(path));
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine($"check-screenshot: {path}: {ex.Message}");
            return null;
        }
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

    /// <summary>Squares of <see cref="Tile"/> pixels of which more than <see cref="TileShare"/> changed by more than the
    /// tolerance, and all squares. A unit that moves repaints whole squares where it was and where it is; one that only
    /// bobs in place touches a few edge pixels.</summary>
    public static (int Changed, int Total) ChangedTiles(ReadOnlySpan<byte> before, ReadOnlySpan<byte> after, int width, int height)
    {
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        var counts = new int[columns * rows];
        for (int y = 0; y < height; y++)
        {
            int row = y / Tile * columns;
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                for (int c = 0; c < 3; c++)
                    if (Math.Abs(before[i + c] - after[i + c]) > Tolerance) { counts[row + x / Tile]++; break; }
            }
        }
        int changed = 0;
        for (int cell = 0; cell < counts.Length; cell++)
        {
            int tw = Math.Min(Tile, width - cell % columns * Tile), th = Math.Min(Tile, height - cell / columns * Tile);
            if (counts[cell] > tw * th * TileShare) changed++;
        }
        return (changed, counts.Length);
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
