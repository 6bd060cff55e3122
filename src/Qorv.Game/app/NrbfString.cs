using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Qorv.App;

/// <summary>
/// The MS-NRBF stream of one string (the cloud copy's byte form): header, one BinaryObjectString, MessageEnd.
/// We write it ourselves and read it with the strict NRBF decoder; anything but exactly one string record
/// is refused, so a tampered or foreign payload never turns into an object graph.
/// </summary>
internal static class NrbfString
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(string text)
    {
        var length = StrictUtf8.GetByteCount(text);
        var prefix = 1;
        for (var rest = (uint)length >> 7; rest != 0; rest >>= 7) prefix++;

        var bytes = new byte[17 + 1 + 4 + prefix + length + 1];
        var span = bytes.AsSpan();
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        var at = 22;
        var value = (uint)length;
        while (value >= 0x80)
        {
            span[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[at++] = (byte)value;
        at += StrictUtf8.GetBytes(text, span[at..]);
        span[at] = MessageEnd;
        return bytes;
    }

    /// <summary>The one string of the stream. Malformed input or extra records raise <see cref="SerializationException"/>;
    /// a well-formed stream whose root is no string raises <see cref="InvalidCastException"/>.</summary>
    public static string Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(stream, out records, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception ex) when (ex is not SerializationException)
        {
            throw new SerializationException("Invalid NRBF payload", ex);
        }
        if (stream.Position != bytes.Length) throw new SerializationException("Bytes after the end of the NRBF payload");
        if (root.RecordType != SerializationRecordType.BinaryObjectString)
            throw new InvalidCastException($"NRBF root is {root.RecordType}, not a string");
        if (records.Count != 1) throw new SerializationException("NRBF payload holds more than one record");
        return ((PrimitiveTypeRecord<string>)root).Value;
    }
}
