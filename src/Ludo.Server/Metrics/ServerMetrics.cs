/*
 * Process-wide counts of room and push activity and of database time, published through one meter.
 * Events are pushed in as they happen, while room and member numbers are pulled: tracked
 * directories supply a callback, and the gauges add up the answers when a listener collects. Two
 * running totals are kept beside the counters.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Ludo.Server.Rooms;

namespace Ludo.Server.Metrics;

/// <summary>
/// The server's own instruments, on the meter <see cref="METER"/>: live rooms and members, messages relayed,
/// push deliveries and database latency. Requests are counted by ASP.NET Core's own meters.
/// </summary>
public static class ServerMetrics
{
    public const string METER = "Ludo.Server";

    /// <summary>
    /// Static initializers run in textual order, so this stays above the instruments created from
    /// it.
    /// </summary>
    private static readonly Meter Meter = new(METER);
    /// <summary>
    /// Holds a reference to each directory until Untrack; tracking the same key again replaces its
    /// callback.
    /// </summary>
    private static readonly ConcurrentDictionary<object, Func<RoomCounts>> Directories = new();

    private static readonly Counter<long> Relayed = Meter.CreateCounter<long>("ludo.room.messages.relayed", "{message}",
        "Frames the room service sent to members (events and relayed calls).");
    private static readonly Counter<long> Joins = Meter.CreateCounter<long>("ludo.room.joins", "{join}",
        "Members that joined or rejoined a room.");
    private static readonly Counter<long> PushDeliveries = Meter.CreateCounter<long>("ludo.push.deliveries", "{notification}",
        "Notifications handed to a connected device.");
    private static readonly Histogram<double> DatabaseLatency = Meter.CreateHistogram("ludo.db.duration", "s",
        "Time to open a database connection for reading, or to run a write transaction to its commit.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });

    /// <summary>
    /// A Counter can't be read back, so the totals are kept here, changed and read through
    /// Interlocked.
    /// </summary>
    private static long _relayedTotal, _pushTotal;

    static ServerMetrics()
    {
        // Each gauge calls Sum on its own, so the two values may come from slightly different
        // moments.
        Meter.CreateObservableGauge("ludo.rooms", () => (long)Sum().Rooms, "{room}", "Live rooms.");
        Meter.CreateObservableGauge("ludo.room.members", () => (long)Sum().Members, "{member}", "Members in live rooms.");
    }

    /// <summary>Messages relayed since the process started (for the operator console).</summary>
    public static long RelayedTotal => Interlocked.Read(ref _relayedTotal);

    /// <summary>Push notifications delivered since the process started (for the operator console).</summary>
    public static long PushDeliveredTotal => Interlocked.Read(ref _pushTotal);

    internal static void Track(object directory, Func<RoomCounts> counts) => Directories[directory] = counts;

    internal static void Untrack(object directory) => Directories.TryRemove(directory, out _);

    internal static void MessagesRelayed(int count)
    {
        if (count <= 0) return;
        Interlocked.Add(ref _relayedTotal, count);
        Relayed.Add(count);
    }

    internal static void MemberJoined(bool rejoined) => Joins.Add(1, new KeyValuePair<string, object?>("rejoined", rejoined));

    internal static void PushDelivered()
    {
        Interlocked.Increment(ref _pushTotal);
        PushDeliveries.Add(1);
    }

    /// <summary>
    /// The start must come from Stopwatch.GetTimestamp; 3 ms is recorded as 0.003, which falls in
    /// the bucket up to 0.005.
    /// </summary>
    internal static void Database(string operation, long startTimestamp) =>
        DatabaseLatency.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));

    private static RoomCounts Sum()
    {
        int rooms = 0, members = 0;
        foreach (var counts in Directories.Values)
        {
            var c = counts();
            rooms += c.Rooms;
            members += c.Members;
        }
        // Only Rooms and Members are summed, as the gauges read nothing else.
        return new RoomCounts(rooms, members, 0, 0, 0);
    }
}
