using System.IO.Compression;

namespace Ludo.Server.Tests.Rooms;

public static class GameSeat
{
    /// <summary>The game's "PlayerID" property: GZIP of a boxed Int32 in the binary object format, as the game writes it.</summary>
    public static byte[] Property(int seat)
    {
        var nrbf = new MemoryStream();
        using (var w = new BinaryWriter(nrbf, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)4); w.Write(1); w.Write("System.Int32"); w.Write(1); w.Write("m_value"); w.Write((byte)0); w.Write((byte)8);
            w.Write(seat);
            w.Write((byte)11);
        }
        var zipped = new MemoryStream();
        using (var gzip = new GZipStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(nrbf.ToArray());
        return zipped.ToArray();
    }
}
