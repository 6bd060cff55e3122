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
