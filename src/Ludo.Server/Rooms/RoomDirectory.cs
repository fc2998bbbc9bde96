using Ludo.Server.Metrics;
using System.Collections.Concurrent;
using Ludo.Rooms.Protocol;
using Ludo.Server.Limits;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Rooms;

/// <summary>
/// The lobby: every live room by name, and how many rooms each user belongs to. Rooms add and remove themselves;
/// the directory never touches a room's state, it only posts to its inbox.
/// </summary>
internal sealed class RoomDirectory : IDisposable
{
    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _membershipsByUser = new(StringComparer.Ordinal);
    private readonly IOptionsMonitor<RoomsOptions> _options;
    private readonly TimeProvider _time;
    private readonly ILogger<Room> _roomLog;
    private long _createdCount;

    public RoomDirectory(IOptionsMonitor<RoomsOptions> options, TimeProvider time, ILogger<Room> roomLog, Matches.IMatchRecorder matches)
    {
        _options = options;
        _time = time;
        _roomLog = roomLog;
        Matches = matches;
        JoinsByNameOfUser = new KeyedCallBudgets(() => CallBudget.PerMinute(Options.JoinsByNamePerMinute, Options.JoinsByNamePerMinute));
        CreatesOfUser = new KeyedCallBudgets(() => CallBudget.PerMinute(Options.RoomsCreatedPerMinute, Options.RoomsCreatedPerMinute));
        ServerMetrics.Track(this, Counts);
    }

    /// <summary>Where rooms report the matches they follow.</summary>
    public Matches.IMatchRecorder Matches { get; }

    /// <summary>Each user's budget of joins and rejoins by name, over all its connections.</summary>
    public KeyedCallBudgets JoinsByNameOfUser { get; }

    /// <summary>Each user's budget of rooms created.</summary>
    public KeyedCallBudgets CreatesOfUser { get; }

    public RoomsOptions Options => _options.CurrentValue;

    public Room? Find(string name) => _rooms.TryGetValue(name, out var room) ? room : null;

    /// <summary>Registers a new room under the name (a fresh one when null); null when the name is taken.</summary>
    public Room? TryCreate(string? name, RoomOptions options, string appVersion)
    {
        var order = Interlocked.Increment(ref _createdCount);
        name ??= Guid.NewGuid().ToString("N");
        var room = new Room(name, options, appVersion, order, this, _time, _roomLog);
        if (!_rooms.TryAdd(name, room)) return null;
        room.Start();
        return room;
    }

    /// <summary>Rooms join random may try, oldest first; each room still checks for itself when asked.</summary>
    public List<Room> RandomCandidates(int expectedMaxMembers, string appVersion)
    {
        var list = new List<Room>();
        foreach (var room in _rooms.Values)
        {
            if (room.Summary.AcceptsRandom(expectedMaxMembers, appVersion)) list.Add(room);
        }
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        return list;
    }

    /// <summary>How many rooms are live now and how full they are, from each room's published summary.</summary>
    public RoomCounts Counts()
    {
        var counts = new RoomCounts(0, 0, 0, 0, 0);
        foreach (var room in _rooms.Values)
        {
            var summary = room.Summary;
            counts = counts with
            {
                Rooms = counts.Rooms + 1,
                Members = counts.Members + summary.MemberCount,
                Private = counts.Private + (summary.Visible ? 0 : 1),
                Waiting = counts.Waiting + (summary.Visible && summary.Open && summary.MemberCount < summary.MaxMembers ? 1 : 0),
                Full = counts.Full + (summary.MemberCount >= summary.MaxMembers ? 1 : 0),
            };
        }
        return counts;
    }

    internal void Remove(Room room) => _rooms.TryRemove(new KeyValuePair<string, Room>(room.Name, room));

    /// <summary>Counts the user into one more room unless that passes the limit.</summary>
    internal bool TryAddMembership(string userId)
    {
        var limit = Options.MaxRoomsPerUser;
        while (true)
        {
            if (!_membershipsByUser.TryGetValue(userId, out var count))
            {
                if (limit < 1) return false;
                if (_membershipsByUser.TryAdd(userId, 1)) return true;
                continue;
            }
            if (count >= limit) return false;
            if (_membershipsByUser.TryUpdate(userId, count + 1, count)) return true;
        }
    }

    internal void RemoveMembership(string userId)
    {
        while (_membershipsByUser.TryGetValue(userId, out var count))
        {
            if (count <= 1)
            {
                if (_membershipsByUser.TryRemove(new KeyValuePair<string, int>(userId, count))) return;
            }
            else if (_membershipsByUser.TryUpdate(userId, count - 1, count))
            {
                return;
            }
        }
    }

    /// <summary>Asks every room to close (server shutdown).</summary>
    public void ShutdownAll()
    {
        foreach (var room in _rooms.Values) room.Post(new RoomCommand.Shutdown());
    }

    public void Dispose()
    {
        ServerMetrics.Untrack(this);
        JoinsByNameOfUser.Dispose();
        CreatesOfUser.Dispose();
    }
}
