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

    public static int? Read(IReadOnlyDictionary<string, byte[]> props)
    {
        if (!props.TryGetValue(KEY, out var bytes)) return null;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            gzip.CopyTo(plain);
            if (plain.Length > 1024) return null;
            plain.Position = 0;
            return NrbfDecoder.Decode(plain) is PrimitiveTypeRecord<int> seat ? seat.Value : null;
        }
        catch (Exception e) when (e is InvalidDataException or SerializationException or NotSupportedException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }
}
