using Ludo.Engine.Core;
using Ludo.Rooms.Protocol;
using Zorvik.Ludo.RoomService;

namespace Zorvik.Ludo;

/// <summary>
/// The game scene's one shared network object: match messages are sent through it by method name and, on receipt, run
/// the handler registered under that exact name. Arguments from other devices are read defensively: a message with
/// an unknown name or arguments of the wrong number or types is logged and dropped.
/// </summary>
public sealed class NetworkView
{
    private readonly Func<IRoomService?> _service;
    private readonly Dictionary<string, Action<RoomMember, RpcArgs>> _handlers = new(StringComparer.Ordinal);

    public NetworkView(Func<IRoomService?> service) => _service = service;

    /// <summary>Registers the handler of <paramref name="method"/>.</summary>
    public void On(string method, Action<RoomMember, RpcArgs> handler) => _handlers[method] = handler;

    /// <summary>Sends <paramref name="method"/> to all members (sender included) or to the others.</summary>
    public bool RPC(string method, RpcTarget target, params object[] args) => _service()?.Rpc(method, target, args) ?? false;

    /// <summary>Sends <paramref name="method"/> to one member.</summary>
    public bool RPC(string method, RoomMember member, params object[] args) => _service()?.Rpc(method, member, args) ?? false;

    /// <summary>Runs the handler of a received call; unknown names and malformed arguments are dropped with a log line.</summary>
    public void Receive(RoomMember sender, string method, IReadOnlyList<object> args)
    {
        if (!_handlers.TryGetValue(method, out var handler))
        {
            EngineLog.Warning($"Dropped the unknown message \"{method}\" from {sender}.");
            return;
        }
        try
        {
            handler(sender, new RpcArgs(method, args));
        }
        catch (MalformedMessageException e)
        {
            EngineLog.Warning($"Dropped \"{method}\" from {sender}: {e.Message}.");
        }
    }
}

/// <summary>The arguments of a received call, read by position and type.</summary>
public readonly struct RpcArgs
{
    private readonly string _method;
    private readonly IReadOnlyList<object> _args;

    internal RpcArgs(string method, IReadOnlyList<object> args)
    {
        _method = method;
        _args = args;
    }

    public int Count => _args.Count;

    public int Int(int index) => Read<int>(index, "a number");

    public bool Bool(int index) => Read<bool>(index, "a boolean");

    public string String(int index) => Read<string>(index, "a text");

    public RoomMember Member(int index) => Read<RoomMember>(index, "a member");

    private T Read<T>(int index, string what) => index < _args.Count && _args[index] is T value
        ? value
        : throw new MalformedMessageException($"argument {index + 1} of {_method} is not {what}");
}

/// <summary>A received call whose arguments do not match its message.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);
