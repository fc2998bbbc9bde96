namespace Ludo.Server.Rooms;

/// <summary>
/// One membership's items arriving from its room, handed to the connection strictly in the room's numbering; an
/// item that overtook an earlier one waits for it.
/// </summary>
internal sealed class LinkInbox(LinkId id, RoomConnection connection)
{
    private readonly Lock _gate = new();
    private SortedDictionary<int, (byte[]? Frame, int Status, string? Reason)>? _early;
    private int _next;
    private (int Count, TaskCompletionSource Done)? _drain;

    public LinkId Id { get; } = id;

    public RoomConnection Connection { get; } = connection;

    /// <summary>The member's room, once joined.</summary>
    public IRoomGrain? Room { get; set; }

    public void Accept(int number, byte[]? frame, int status, string? reason)
    {
        lock (_gate)
        {
            if (number != _next)
            {
                if (number > _next) (_early ??= new())[number] = (frame, status, reason);
                return;
            }
            HandOver(frame, status, reason);
            while (_early is not null && _early.Remove(_next, out var item)) HandOver(item.Frame, item.Status, item.Reason);
            if (_drain is { } drain && _next >= drain.Count) drain.Done.TrySetResult();
        }
    }

    private void HandOver(byte[]? frame, int status, string? reason)
    {
        _next++;
        if (frame is not null) Connection.Send(frame);
        if (status != 0) Connection.Close(status, reason ?? "");
    }

    /// <summary>Completes once the first <paramref name="count"/> items have been handed over (or after the wait).</summary>
    public Task DrainedAsync(int count, TimeSpan wait)
    {
        lock (_gate)
        {
            if (_next >= count) return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _drain = (count, done);
            return done.Task.WaitAsync(wait).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }
}
