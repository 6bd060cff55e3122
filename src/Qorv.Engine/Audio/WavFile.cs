/*
 * Finds the samples in a PCM WAV held in memory, and builds such a file from samples. TryParse
 * walks the chunks and returns a WavInfo whose offset and length point into the caller's bytes,
 * copying nothing. ReadSamples16 relies on it to cut out and decode the data, and can read back
 * what WriteMono16 builds.
 */
using System.Buffers.Binary;

namespace Qorv.Engine.Audio;

/// <summary>What a PCM WAV file holds: format and where its samples are.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int DataOffset, int DataLength)
{
    /// <summary>
    /// A frame is one sample per channel: 400 data bytes of 16-bit stereo make 400 / (2 * 16 / 8) =
    /// 100 frames, and a partial last frame is dropped. Max keeps a default WavInfo from dividing
    /// by zero.
    /// </summary>
    public int FrameCount => DataLength / Math.Max(1, Channels * BitsPerSample / 8);
    public double DurationSeconds => SampleRate == 0 ? 0 : (double)FrameCount / SampleRate;
}

/// <summary>Reads and writes plain PCM RIFF/WAVE files (the only kind we ship).</summary>
public static class WavFile
{
    private const int FormatPcm = 1;

    public static bool TryParse(ReadOnlySpan<byte> bytes, out WavInfo info)
    {
        info = default;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return false;

        int rate = 0, channels = 0, bits = 0;
        var haveFormat = false;
        // Held as a long because a chunk size near int.MaxValue would wrap an int position
        // negative and pass the loop condition; as a long it lands beyond the end and the loop
        // stops.
        long pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice((int)pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice((int)pos + 4, 4));
            var body = (int)pos + 8;
            if (size < 0) return false;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) return false;
                var format = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format != FormatPcm || channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) return false;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples cannot be interpreted without their format, so a data chunk ahead of the
                // fmt chunk fails the parse.
                if (!haveFormat) return false;
                // A truncated data chunk still plays what is there.
                var length = Math.Min(size, bytes.Length - body);
                info = new WavInfo(rate, channels, bits, body, length);
                return true;
            }
            // Sizes come from the file: a chunk claiming more than is there ends the search.
            pos = (long)body + size + (size & 1);
        }
        return false;
    }

    /// <summary>The 16-bit samples of a 16-bit PCM file (interleaved when it has several channels).</summary>
    public static short[] ReadSamples16(ReadOnlySpan<byte> bytes)
    {
        if (!TryParse(bytes, out var info) || info.BitsPerSample != 16)
            throw new InvalidDataException("not a 16-bit PCM WAV file");
        // A truncated file can end in half a sample; clearing the low bit drops it, so 7 bytes
        // yield 3 samples.
        var data = bytes.Slice(info.DataOffset, info.DataLength & ~1);
        var samples = new short[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
        return samples;
    }

    /// <summary>A 16-bit mono PCM file.</summary>
    public static byte[] WriteMono16(ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts the bytes after this field: the 44-byte header less its first 8, plus the data.
        // 100 samples give 200 data bytes, 236 here and 244 in all.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of two-byte samples, hence the rate times 2.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
