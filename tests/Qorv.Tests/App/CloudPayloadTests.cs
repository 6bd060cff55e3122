/*
 * Pins the byte layout in which Utils stores a string, and how strictly it reads one back. The
 * expected messages are written as hex: a shared header, one string record, and an end byte. Tests
 * compare exact bytes, send texts through both directions, and then damage the message in one way
 * at a time to see it refused.
 */
using System.Runtime.Serialization;
using System.Text;
using Qorv.App;

namespace Qorv.Tests.App;

public class CloudPayloadTests
{
    /// <summary>
    /// Spaces only group the bytes for reading; FromHexString would reject them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// 17 bytes: one byte and four 4-byte numbers.
    /// </summary>
    private const string Header = "00 01000000 FFFFFFFF 01000000 00000000";

    [Fact]
    public void OneStringIsThreeRecords()
    {
        Assert.Equal(Hex(Header + " 06 01000000 03 616263 0B"), Utils.ObjectToByteArray("abc"));
        Assert.Null(Utils.ObjectToByteArray(null));
    }

    [Fact]
    public void LengthPrefixesAreSevenBitGroups()
    {
        var empty = Utils.ObjectToByteArray("")!;
        // 17 header bytes, 1 record kind, 4 for the id, 1 length byte, no text and 1 end byte make
        // 24. The length therefore starts at index 22.
        Assert.Equal(24, empty.Length);
        Assert.Equal(0x00, empty[22]);

        var letters = Utils.ObjectToByteArray(new string('a', 200))!;
        // Seven bits per byte, lowest group first, with the high bit set when more follow. 200 is
        // 1 * 128 + 72, so 72 + 128 = 0xC8 and then 0x01.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, letters[22..24]);

        var big = Utils.ObjectToByteArray(new string('z', 1 << 20))!;
        // 1 << 20 is 64 * 128 * 128: two empty groups with the high bit set, then 0x40.
        Assert.Equal(new byte[] { 0x80, 0x80, 0x40 }, big[22..25]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("{\"PlayerMoney\":\"{\\\"0\\\":[1,2]}\"}")]
    [InlineData("Grüße, 你好, สวัสดี 🎮")]
    public void TextsRoundTrip(string text) =>
        Assert.Equal(text, Utils.ByteArrayToObject<string>(Utils.ObjectToByteArray(text)!));

    [Fact]
    public void ALargeSaveRoundTrips()
    {
        // Each piece is 14 characters but 15 UTF-8 bytes, so the text has 980,000 characters and
        // 1,050,000 bytes. A length counted in characters would cut it short.
        var text = string.Concat(Enumerable.Repeat("{\"k\":\"värde\"},", 70000));
        Assert.Equal(text, Utils.ByteArrayToObject<string>(Utils.ObjectToByteArray(text)!));
    }

    /// <summary>
    /// Apart from the empty input, the rows are variations on the valid "abc" message. E807
    /// announces 104 + 7 * 128 = 1000 bytes where three follow; in C328 the second byte cannot
    /// continue the first.
    /// </summary>
    public static TheoryData<string, string> Garbled => new()
    {
        { "empty", "" },
        { "header only", Header },
        { "no message end", Header + " 06 01000000 03 616263" },
        { "length beyond the data", Header + " 06 01000000 E807 616263 0B" },
        { "length beyond 32 bits", Header + " 06 01000000 FFFFFFFF7F 616263 0B" },
        { "bytes after the end", Header + " 06 01000000 03 616263 0B 00" },
        { "second record", Header + " 06 02000000 01 78 06 01000000 01 79 0B" },
        { "wrong record kind", Header + " 07 01000000 03 616263 0B" },
        { "not a header", "06 01000000 03 616263 0B" },
        { "bad version", "00 01000000 FFFFFFFF 02000000 00000000 06 01000000 03 616263 0B" },
        { "invalid utf-8", Header + " 06 01000000 02 C328 0B" },
    };

    [Theory]
    [MemberData(nameof(Garbled))]
    public void AnythingButOneStringRecordIsRefused(string what, string hex)
    {
        var error = Xunit.Record.Exception(() => Utils.ByteArrayToObject<string>(Hex(hex)));
        // A null error, meaning the bytes were accepted, fails here as well, and the message names
        // the row.
        Assert.True(error is SerializationException, what + ": " + error);
    }

    [Fact]
    public void ARootThatIsNoStringIsAnInvalidCast()
    {
        // A one-element string array whose element is a string record.
        var array = Hex(Header + " 11 01000000 01000000 06 02000000 01 61 0B");
        Assert.Throws<InvalidCastException>(() => Utils.ByteArrayToObject<string>(array));
        // Here the payload is a valid string and the requested type is what does not fit.
        Assert.Throws<InvalidCastException>(() => Utils.ByteArrayToObject<StringBuilder>(Utils.ObjectToByteArray("abc")!));
    }
}
