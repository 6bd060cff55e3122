/*
 * Tests PngReader and ScreenshotCheck on pictures generated in memory, so no image fixtures are
 * needed. The nested Png class writes a picture with a chosen row filter. The decoder tests read
 * those bytes back, while the ScreenshotCheck tests save them to a temp folder and compare the
 * exit code of Run. Pixels gives tiny pictures for the decoder, and Scene gives larger ones with
 * blocks that can be moved between two frames. Each test that writes files deletes its folder in a
 * finally block, so a failed assertion leaves nothing behind.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Qorv.Tools;

namespace Qorv.Tests.Desktop;

public class ScreenshotCheckTests
{
    // A 3x2 RGBA picture with distinct bytes everywhere, so every filter has something to undo.
    private static byte[] Pixels(int channels)
    {
        var px = new byte[3 * 2 * channels];
        // Since 37 is odd, the products modulo 256 do not repeat within 256 bytes, so the at most
        // 24 bytes made here all differ: 11, 48, 85 and so on.
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 + 11);
        return px;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decodes_every_row_filter(byte filter)
    {
        var px = Pixels(4);
        var image = PngReader.Decode(Png.Encode(3, 2, colourType: 6, px, filter));
        Assert.Equal(3, image.Width);
        Assert.Equal(2, image.Height);
        Assert.Equal(px, image.Rgba);
    }

    [Fact]
    public void Rgb_and_grey_come_out_opaque_rgba()
    {
        var rgb = Pixels(3);
        var fromRgb = PngReader.Decode(Png.Encode(3, 2, colourType: 2, rgb, filter: 4));
        // Checks the second pixel: bytes 3 to 5 in the three-byte input, bytes 4 to 7 in the RGBA
        // output. A wrong stride or a lost alpha byte would show here.
        Assert.Equal([rgb[3], rgb[4], rgb[5], 255], fromRgb.Rgba[4..8]);

        var grey = Pixels(1);
        var fromGrey = PngReader.Decode(Png.Encode(3, 2, colourType: 0, grey, filter: 1));
        Assert.Equal([grey[1], grey[1], grey[1], 255], fromGrey.Rgba[4..8]);
    }

    [Fact]
    public void Rejects_what_is_not_a_whole_png()
    {
        var good = Png.Encode(3, 2, 6, Pixels(4), 0);
        Assert.Throws<InvalidDataException>(() => PngReader.Decode("not a png at all, just text"u8));
        // The last 20 bytes are the 12-byte IEND chunk, the four CRC bytes of IDAT and the last
        // four bytes of its compressed data, so the cut goes into the pixel data and not just the
        // end marker.
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(good.AsSpan(0, good.Length - 20)));
        var wrongDepth = (byte[])good.Clone();
        // Offset 24 is the 8-byte signature, 8 bytes of chunk length and type, then 8 bytes of
        // width and height.
        wrongDepth[8 + 8 + 8] = 16; // IHDR bit depth
        Assert.Throws<InvalidDataException>(() => PngReader.Decode(wrongDepth));
    }

    [Fact]
    public void Blank_picture_fails_and_a_drawn_one_passes()
    {
        var dir = Directory.CreateTempSubdirectory("qorv-shot");
        try
        {
            var blank = Path.Combine(dir.FullName, "blank.png");
            var one = new byte[3 * 2 * 4];
            // All six pixels get the same opaque colour, which is what makes the picture blank; it
            // is not black, so a test for zero bytes would not do.
            for (var i = 0; i < one.Length; i += 4) { one[i] = 16; one[i + 1] = 18; one[i + 2] = 28; one[i + 3] = 255; }
            File.WriteAllBytes(blank, Png.Encode(3, 2, 6, one, 2));
            Assert.Equal(ScreenshotCheck.Blank, ScreenshotCheck.Run([blank]));

            // The array has 24 bytes, so ^3 is index 21: the green byte of the last pixel, going
            // from 18 to 200.
            one[^3] = 200; // a single different pixel is enough
            var drawn = Path.Combine(dir.FullName, "drawn.png");
            File.WriteAllBytes(drawn, Png.Encode(3, 2, 6, one, 2));
            Assert.Equal(ScreenshotCheck.Ok, ScreenshotCheck.Run([drawn]));

            // A missing file and a file that is no PNG give the same exit code, and neither throws
            // out of Run.
            Assert.Equal(ScreenshotCheck.Unreadable, ScreenshotCheck.Run([Path.Combine(dir.FullName, "missing.png")]));
            File.WriteAllText(Path.Combine(dir.FullName, "text.png"), "hello");
            Assert.Equal(ScreenshotCheck.Unreadable, ScreenshotCheck.Run([Path.Combine(dir.FullName, "text.png")]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Minimal PNG writer for fixtures: one filter for every row, CRCs left zero (the reader ignores them).</summary>
    private static class Png
    {
        public static byte[] Encode(int width, int height, byte colourType, byte[] pixels, byte filter)
        {
            // Bytes per pixel at 8 bits a channel. The filters look back this many bytes, so they
            // compare a channel with the same channel of the pixel to the left.
            var bpp = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
            var stride = width * bpp;
            // Each row is stored with one extra leading byte that names its filter, hence stride +
            // 1 here and in the index sums below.
            var filtered = new byte[(stride + 1) * height];
            for (var y = 0; y < height; y++)
            {
                filtered[y * (stride + 1)] = filter;
                for (var i = 0; i < stride; i++)
                {
                    int x = pixels[y * stride + i];
                    // a is the byte to the left, b the one above, c the one above left; outside
                    // the picture they count as 0. They are read from the unfiltered pixels,
                    // because the decoder predicts from bytes it has already restored.
                    int a = i >= bpp ? pixels[y * stride + i - bpp] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = y > 0 && i >= bpp ? pixels[(y - 1) * stride + i - bpp] : 0;
                    var predictor = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast wraps modulo 256, and the decoder's addition wraps back. With x = 5
                    // and a predictor of 10, 251 is stored, and 251 + 10 = 261 becomes 5 again.
                    filtered[y * (stride + 1) + 1 + i] = (byte)(x - predictor);
                }
            }
            using var zipped = new MemoryStream();
            // The stream must be disposed before zipped.ToArray() below, since only then are the
            // last compressed block and the checksum written out.
            using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);

            using var png = new MemoryStream();
            png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            // Bytes 10 to 12 stay zero, which in PNG means the standard compression and filter
            // methods and no interlacing.
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = 8;
            header[9] = colourType;
            Chunk(png, "IHDR"u8, header);
            Chunk(png, "IDAT"u8, zipped.ToArray());
            Chunk(png, "IEND"u8, []);
            return png.ToArray();
        }

        private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
        {
            Span<byte> len = stackalloc byte[4];
            // The length is big-endian and counts the data only, not the type or the CRC.
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            s.Write(type);
            s.Write(data);
            s.Write([0, 0, 0, 0]);
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b; the decoder must
        /// break ties in the same order. For a = 100, b = 50, c = 60 the estimate is 90, the
        /// distances are 10, 40 and 30, and a wins.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }

    // A 240x240 scene (100 squares) with a grey floor and 32-pixel blocks: "units" that stand or walk.
    private static byte[] Scene(params (int X, int Y)[] blocks)
    {
        const int size = 240;
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 90; px[i + 1] = 90; px[i + 2] = 100; px[i + 3] = 255; }
        // Block corners must lie between 0 and 208: a larger x would spill into the next row and a
        // larger y would run off the array. Alpha keeps the 255 set by the floor.
        foreach (var (bx, by) in blocks)
            for (int y = by; y < by + 32; y++)
                for (int x = bx; x < bx + 32; x++) { int i = (y * size + x) * 4; px[i] = 230; px[i + 1] = 60; px[i + 2] = 40; }
        return px;
    }

    public enum Motion { Walked, StoodStill, OneEdgePixel }

    [Theory]
    [InlineData(Motion.Walked, ScreenshotCheck.Ok)]
    [InlineData(Motion.StoodStill, ScreenshotCheck.Frozen)]
    [InlineData(Motion.OneEdgePixel, ScreenshotCheck.Frozen)]  // bobbing in place is not moving
    public void Two_frames_must_show_units_that_moved(Motion motion, int expected)
    {
        var dir = Directory.CreateTempSubdirectory("qorv-moved");
        try
        {
            var earlier = Path.Combine(dir.FullName, "early.png");
            var later = Path.Combine(dir.FullName, "late.png");
            File.WriteAllBytes(earlier, Png.Encode(240, 240, 6, Scene((10, 10), (120, 120)), 0));
            // Walked shifts both blocks by 60 pixels, clear of their old places. The last case
            // shifts one block down a single row: 32 pixels change at y = 10 and 32 at y = 42, and
            // that must still count as frozen.
            var after = motion switch
            {
                Motion.Walked => Scene((70, 10), (120, 180)),
                Motion.StoodStill => Scene((10, 10), (120, 120)),
                _ => Scene((10, 11), (120, 120)),
            };
            File.WriteAllBytes(later, Png.Encode(240, 240, 6, after, 0));
            // The later frame is the picture under test; the earlier one follows --moved as the
            // reference.
            Assert.Equal(expected, ScreenshotCheck.Run([later, "--moved", earlier]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A warning passes, while both the Error and the Exception level fail the run. The good
    /// picture stays the same, so only the log line decides.
    /// </summary>
    [Theory]
    [InlineData("2026-12-27 12:00:00.000 [Warning] Template not found: x", ScreenshotCheck.Ok)]
    [InlineData("2026-12-27 12:00:00.000 [Error] Data error: y", ScreenshotCheck.LoggedError)]
    [InlineData("2026-12-27 12:00:00.000 [Exception] System.Exception: z", ScreenshotCheck.LoggedError)]
    public void The_run_must_have_logged_no_error(string line, int expected)
    {
        var dir = Directory.CreateTempSubdirectory("qorv-log");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            File.WriteAllBytes(shot, Png.Encode(240, 240, 6, Scene((10, 10)), 0));
            var log = Path.Combine(dir.FullName, "qorv.log");
            File.WriteAllLines(log, ["2026-12-27 12:00:00.000 [Info] Random seed of this run: 1", line]);
            Assert.Equal(expected, ScreenshotCheck.Run([shot, "--log", log]));
            // A log that was asked for but is missing makes the check fail, even with a good
            // picture.
            Assert.Equal(ScreenshotCheck.Unreadable, ScreenshotCheck.Run([shot, "--log", Path.Combine(dir.FullName, "none.log")]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
