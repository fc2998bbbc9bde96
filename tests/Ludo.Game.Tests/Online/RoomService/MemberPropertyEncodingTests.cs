/*
 * Pins down the bytes Compression uses for a property value: an NRBF stream inside gzip whose root
 * is an int, a bool or a string. The expected streams are put together by hand from Header, a
 * record and an end byte, and Gzip and Gunzip move between them and the zipped form. Vectors feeds
 * the tests in both directions, while BadInputs holds streams that Unzip must reject.
 */
using System.IO.Compression;
using System.Text;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Online.RoomService;

public class MemberPropertyEncodingTests
{
    /// <summary>
    /// These are 17 bytes, so the first record of a stream starts at offset 17; the slice in the
    /// long-string test depends on that.
    /// </summary>
    private static readonly byte[] Header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    // Boxed primitive: SystemClassWithMembersAndTypes (4), object id 1, type name, 1 member "m_value" of primitive type.
    private static byte[] BoxedPrimitive(string typeName, byte primitiveType, byte[] value) => Concat(
        Header, [0x04, 1, 0, 0, 0, (byte)typeName.Length], Ascii(typeName), [1, 0, 0, 0, 7], Ascii("m_value"),
        [0x00, primitiveType], value, [0x0B]);

    /// <summary>
    /// Numbers are little-endian, so -2 is FE FF FF FF in two's complement. The length prefix of a
    /// string counts UTF-8 bytes, not characters: "é" is one character with a prefix of 2.
    /// </summary>
    public static TheoryData<object, byte[]> Vectors => new()
    {
        { 5, BoxedPrimitive("System.Int32", 8, [5, 0, 0, 0]) },
        { -2, BoxedPrimitive("System.Int32", 8, [0xFE, 0xFF, 0xFF, 0xFF]) },
        { true, BoxedPrimitive("System.Boolean", 1, [1]) },
        { false, BoxedPrimitive("System.Boolean", 1, [0]) },
        // BinaryObjectString (6), object id 1, length-prefixed UTF-8.
        { "Ab", Concat(Header, [0x06, 1, 0, 0, 0, 2], Ascii("Ab"), [0x0B]) },
        { "", Concat(Header, [0x06, 1, 0, 0, 0, 0], [0x0B]) },
        { "é", Concat(Header, [0x06, 1, 0, 0, 0, 2, 0xC3, 0xA9], [0x0B]) },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Zip_writes_the_nrbf_layout_inside_gzip_and_reads_it_back(object value, byte[] nrbf)
    {
        var zipped = Compression.Zip(value);

        Assert.Equal([0x1F, 0x8B], zipped[..2]);
        // Compared after decompression, because the compressed bytes may differ between
        // compressors while the payload may not.
        Assert.Equal(nrbf, Gunzip(zipped));
        Assert.Equal(value, Compression.Unzip<object>(zipped));
        // Reads the hand-built stream too, so a mistake shared by writer and reader can't pass as
        // a good round trip.
        Assert.Equal(value, Compression.Unzip<object>(Gzip(nrbf)));
    }

    [Fact]
    public void A_string_longer_than_127_bytes_has_a_two_byte_length_prefix()
    {
        var text = new string('x', 200);
        var nrbf = Gunzip(Compression.Zip(text));
        // The length is stored seven bits at a time, low group first, with the high bit set when
        // more follows: 200 = 1 * 128 + 72, giving 72 + 128 = 0xC8 and then 0x01. The slice covers
        // the record type, four id bytes and these two.
        Assert.Equal(new byte[] { 0x06, 1, 0, 0, 0, 0xC8, 0x01 }, nrbf[17..24]);
        Assert.Equal(text, Compression.Unzip(Compression.Zip(text)));
    }

    [Fact]
    public void Unzip_of_another_type_than_stored_is_an_invalid_cast()
    {
        // The data itself is valid here, so the error is a failed cast and not
        // InvalidDataException.
        Assert.Throws<InvalidCastException>(() => Compression.Unzip<string>(Compression.Zip(3)));
    }

    [Fact]
    public void Zip_refuses_types_other_than_int_bool_and_string()
    {
        Assert.Throws<ArgumentException>(() => Compression.Zip(3L));
    }

    /// <summary>
    /// The truncated stream stops at byte 25, two letters into the type name, and the one with
    /// trailing bytes is complete but followed by a second end byte. The last input inflates to one
    /// byte more than MAX_PAYLOAD_BYTES.
    /// </summary>
    public static TheoryData<string, byte[]> BadInputs => new()
    {
        { "not gzip", [1, 2, 3, 4] },
        { "empty", [] },
        { "truncated nrbf", Gzip(BoxedPrimitive("System.Int32", 8, [5, 0, 0, 0])[..25]) },
        { "trailing bytes", Gzip(Concat(BoxedPrimitive("System.Int32", 8, [5, 0, 0, 0]), [0x0B])) },
        { "an int64 root", Gzip(BoxedPrimitive("System.Int64", 9, [5, 0, 0, 0, 0, 0, 0, 0])) },
        // A class of a user library (ClassWithMembersAndTypes after a BinaryLibrary record): never instantiated.
        { "a library class", Gzip(Concat(Header, [0x0C, 2, 0, 0, 0, 3], Ascii("Lib"),
            [0x05, 1, 0, 0, 0, 3], Ascii("Evil"), [0, 0, 0, 0], [2, 0, 0, 0], [0x0B])) },
        { "a null root", Gzip(Concat(Header, [0x0A, 0x0B])) },
        { "a gzip bomb", Gzip(new byte[Compression.MAX_PAYLOAD_BYTES + 1]) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Unzip_treats_anything_but_the_three_roots_as_invalid_data(string what, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => Compression.Unzip<object>(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // The gzip stream must be disposed before the output is read, as its last block and
        // trailer are written then.
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    private static byte[] Gunzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress)) gzip.CopyTo(output);
        return output.ToArray();
    }
}
