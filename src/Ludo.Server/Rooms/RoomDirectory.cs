using Ludo.Server.Metrics;
using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Rooms;

/// <summary>
/// What one node knows of the rooms: the service's limits and helpers, and the rooms running here with their published
/// summaries (for counts, a stopping server and a lost node). It never touches a room's state.
/// </summary>
internal sealed class RoomDirectory : IDisposable
{
    private readonly ConcurrentDictionary<string, RoomSummary> _local = new(StringComparer.Ordinal);
    private readonly IOptionsMonitor<RoomsOptions> _options;

    public RoomDirectory(IOptionsMonitor<RoomsOptions> options, Matches.IMatchRecorder matches, IRoomStates states)
    {
        _options = options;
        Matches = matches;
        States = states;
        ServerMetrics.Track(this, Counts);
    }

    /// <summary>Where rooms report the matches they follow.</summary>
    public Matches.IMatchRecorder Matches { get; }

    /// <summary>Where rooms save themselves for another node.</summary>
    public IRoomStates States { get; }

    public RoomsOptions Options => _options.CurrentValue;

    /// <summary>The rooms running on this node.</summary>
    public ICollection<string> LocalRooms => _local.Keys;

    public void Publish(string name, RoomSummary summary) => _local[name] = summary;

    public void Unpublish(string name) => _local.TryRemove(name, out _);

    /// <summary>How many rooms run here now and how full they are, from each room's published summary.</summary>
    public RoomCounts Counts()
    {
        var counts = new RoomCounts(0, 0, 0, 0, 0);
        foreach (var summary in _local.Values)
        {
            counts = counts with
            {
                Rooms = counts.Rooms + 1,
                Members = counts.Members + summary.MemberCount,
                Private = counts.Private + (summary.Visible ? 0 : 1),
                Waiting = counts.Waiting + (summary.AcceptsAnyRandom ? 1 : 0),
                Full = counts.Full + (summary.MemberCount >= summary.MaxMembers ? 1 : 0),
            };
        }
        return counts;
    }

    public void Dispose() => ServerMetrics.Untrack(this);
}
