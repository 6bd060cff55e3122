/*
 * Turns PNG bytes into RGBA pixels in stages. Decode walks the chunks, taking size and format from
 * IHDR and joining the IDAT data, then inflates that into one buffer. Unfilter restores the buffer
 * in place, which has to happen before the last loop widens each pixel to four bytes, because
 * until then the rows hold differences from their neighbours. Malformed or unsupported images are
 * reported as InvalidDataException, the type ScreenshotCheck catches.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Qorv.Tools;

/// <summary>
/// Decodes the PNGs our own tools and the game write: 8-bit grey, grey+alpha, RGB or RGBA,
/// not interlaced. Output is always RGBA8. Anything else is rejected with a reason.
/// </summary>
public static class PngReader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public sealed record Image(int Width, int Height, byte[] Rgba);

    public static Image Decode(ReadOnlySpan<byte> png)
    {
        // The 25 bytes are a whole IHDR chunk: 4 length, 4 type, 13 data and 4 CRC.
        if (png.Length < Signature.Length + 25 || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = Signature.Length;
        var sawHeader = false;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (pos + 12 > png.Length) throw new InvalidDataException("truncated PNG");
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The 12 bytes are length, type and CRC. Adding in long keeps a huge length from
            // overflowing int and passing the test.
            if (length < 0 || pos + 12L + length > png.Length) throw new InvalidDataException("truncated PNG");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            pos += 12 + length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("bad IHDR");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                // Maps the colour type to bytes per pixel; 0 marks a type that is refused below,
                // such as palette images.
                channels = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                // The cap of 2^28 pixels keeps the later int arithmetic in range: four bytes each
                // make 2^30.
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 28)
                    throw new InvalidDataException($"bad size {width}x{height}");
                if (depth != 8 || channels == 0)
                    throw new InvalidDataException($"unsupported PNG format (bit depth {depth}, colour type {data[9]})");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not supported");
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
        }
        if (!sawHeader) throw new InvalidDataException("PNG without IHDR");

        var stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2x2 RGB image has stride 6 and
        // needs 14 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            try { z.ReadExactly(raw); }
            catch (EndOfStreamException) { throw new InvalidDataException("PNG pixel data is truncated"); }
        }

        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var p = row.Slice(x * channels, channels);
                switch (channels)
                {
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = p[0]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = p[0]; rgba[o + 3] = p[1]; break;
                    case 3: rgba[o] = p[0]; rgba[o + 1] = p[1]; rgba[o + 2] = p[2]; rgba[o + 3] = 255; break;
                    default: p.CopyTo(rgba.AsSpan(o, 4)); break;
                }
            }
        }
        return new Image(width, height, rgba);
    }

    // Undoes the per-row filters in place; each row starts with its filter byte.
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            // The previous row's pixels begin one byte after its filter byte, at start - (stride +
            // 1) + 1, which is start - stride.
            var prev = y > 0 ? raw.AsSpan(start - stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // a, b and c are the same channel in the left, upper and upper-left pixels, or 0
                // outside the image. They are already restored, since the loops run top to bottom
                // and left to right.
                int a = i >= bpp ? row[i - bpp] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = y > 0 && i >= bpp ? prev[i - bpp] : 0;
                // The sum wraps at 256, as the filters expect: 200 plus 100 stores 44.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) >> 1),
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a=50, b=60, c=40 the estimate is 70, the
    /// distances are 20, 10 and 30, and b wins. Ties must go to a, then b, or the decoded bytes
    /// differ from what was encoded.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
