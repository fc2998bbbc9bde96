/*
 * Checks that a seat number packed by the game is read back by the server, and that missing,
 * garbled or hugely inflating property bytes read as null.
 */
using System.IO.Compression;
using Ludo.Server.Rooms.Matches;

namespace Ludo.Server.Tests.Rooms;

public sealed class SeatPropertyTests
{
    private static byte[] Zipped(byte[] plain)
    {
        var zipped = new MemoryStream();
        // The gzip stream must be disposed before ToArray, since that writes its last bytes;
        // leaveOpen keeps the memory stream usable.
        using (var gzip = new GZipStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(plain);
        return zipped.ToArray();
    }

    [Fact]
    public void The_game_s_seat_reads_and_anything_else_reads_as_no_seat()
    {
        Assert.Equal(2, SeatProperty.Read(new Dictionary<string, byte[]> { [SeatProperty.KEY] = GameSeat.Property(2) }));
        Assert.Null(SeatProperty.Read(new Dictionary<string, byte[]>()));
        Assert.Null(SeatProperty.Read(new Dictionary<string, byte[]> { [SeatProperty.KEY] = [1, 2, 3] }));
        // A property of a few kilobytes that inflates to 64 MiB is refused without being inflated.
        var bomb = Zipped(new byte[64 << 20]);
        Assert.True(bomb.Length < 100_000);
        // The counter covers this thread only, and under 1 MiB allocated rules out a 64 MiB
        // buffer.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(SeatProperty.Read(new Dictionary<string, byte[]> { [SeatProperty.KEY] = bomb }));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
