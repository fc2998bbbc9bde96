using System.Formats.Nrbf;
using System.IO.Compression;
using System.Runtime.Serialization;

namespace Ludo.Server.Rooms.Matches;

/// <summary>
/// Reads the seat a member holds from its "PlayerID" property, as the game writes it: a GZIP stream of a boxed
/// 32-bit integer in the binary object format (MS-NRBF). Untrusted bytes: anything else reads as no seat.
/// </summary>
internal static class SeatProperty
{
    public const string KEY = "PlayerID";

    private const int MAX_PLAIN_BYTES = 1024;

    public static int? Read(IReadOnlyDictionary<string, byte[]> props)
    {
        if (!props.TryGetValue(KEY, out var bytes)) return null;
        try
        {
            // Inflate no more than one byte past the limit: a small property may expand to any size.
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            var plain = new byte[MAX_PLAIN_BYTES + 1];
            var length = 0;
            for (int read; length < plain.Length && (read = gzip.Read(plain, length, plain.Length - length)) > 0;) length += read;
            if (length > MAX_PLAIN_BYTES) return null;
            return NrbfDecoder.Decode(new MemoryStream(plain, 0, length)) is PrimitiveTypeRecord<int> seat ? seat.Value : null;
        }
        catch (Exception e) when (e is InvalidDataException or SerializationException or NotSupportedException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }
}
