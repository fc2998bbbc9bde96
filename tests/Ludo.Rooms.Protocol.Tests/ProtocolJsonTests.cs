/*
 * Checks the JSON encoding of the room protocol in both directions. Sample client and server
 * messages are encoded, decoded and compared, one exact string pins the wire form, and a list of
 * malformed inputs must be refused. Comparisons of whole messages go through their encoded JSON,
 * since records holding arrays or dictionaries are not equal by content.
 */
using System.Text;
using Ludo.Rooms.Protocol;

namespace Ludo.Rooms.Protocol.Tests;

public class ProtocolJsonTests
{
    /// <summary>
    /// The values sit at the edges of what must survive: the largest long, the smallest int, bytes
    /// that are not valid text, a quote, a backslash and a non-ASCII letter, and options left at
    /// their defaults. A new client message needs a sample here to be covered.
    /// </summary>
    public static TheoryData<ClientMessage> ClientMessages => new()
    {
        new HelloOp("guest-1", RoomsProtocol.VERSION, "ticket", "1.2"),
        new PingOp(long.MaxValue),
        new JoinLobbyOp(),
        new JoinRandomOp(4),
        new CreateOp(new RoomOptions(3, Visible: false, MemberTtlMs: 60000, EmptyRoomTtlMs: 30000), "1234"),
        new CreateOp(new RoomOptions(4)),
        new JoinOp("1234"),
        new RejoinOp("1234"),
        new LeaveOp(),
        new SetPropsOp(2, new() { ["PlayerName"] = [0x1F, 0x8B, 0, 255] }),
        new SetMasterOp(3),
        new SetRoomOp(Open: false),
        new RpcOp("RollDice", RpcTarget.Member, 2, [RpcArg.Int(int.MinValue), RpcArg.Bool(false), RpcArg.String("a\"b\\c\u00e9"), RpcArg.Member(4)]),
        new DiceStartOp(),
        new DiceNonceOp("00112233445566778899aabbccddeeff"),
        new DiceRollOp(12),
        new DiceEndOp(),
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_round_trip(ClientMessage message)
    {
        // The decoder's reason is passed as the assertion message, so a failing case says why it
        // was refused.
        Assert.True(ProtocolJson.TryDecodeClient(ProtocolJson.Encode(message), out var decoded, out var error), error);
        Assert.Equal(Normalize(message), Normalize(decoded));
    }

    /// <summary>
    /// Optional parts appear both present and absent, such as a member with and without a user id
    /// and a room with and without dice.
    /// </summary>
    public static TheoryData<ServerMessage> ServerMessages => new()
    {
        new WelcomeEvent("guest-1"),
        new JoinedEvent(new RoomSnapshot("r", new RoomOptions(4), 1, 2, true,
            [new MemberInfo(1, false, new() { ["k"] = [1] }, "a"), new MemberInfo(2, true, new())])),
        new JoinFailedEvent(ReturnCode.ROOM_FULL, "room full"),
        new MemberLeftEvent(3, true),
        new PropsChangedEvent(2, 1, new() { ["LoadProfile"] = [9] }),
        new RpcEvent(1, "PlayPawn", [RpcArg.Int(7)]),
        new ErrorEvent("rpc", ReturnCode.INVALID_ARGUMENT, "no"),
        // Before the first roll the dice have no nonces, and no seed until revealed.
        new JoinedEvent(new RoomSnapshot("r", new RoomOptions(2), 1, 1, true, [new MemberInfo(1, false, new())], new DiceState("r/1", "ab", []))),
        new JoinedEvent(new RoomSnapshot("r", new RoomOptions(2), 1, 1, true, [new MemberInfo(1, false, new())],
            new DiceState("r/1", "ab", [3, 6], [new DiceNonce(1, "00")], "cd"))),
        new DiceCommittedEvent("r/1", "ab"),
        new DiceNonceTakenEvent("r/1", 2),
        new DiceNoncesEvent("r/1", [new DiceNonce(1, "00"), new DiceNonce(2, "11")]),
        new DiceRolledEvent("r/1", 0, 4, 2),
        new DiceRevealedEvent("r/1", "cd"),
    };

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Server_messages_round_trip(ServerMessage message)
    {
        Assert.True(ProtocolJson.TryDecodeServer(ProtocolJson.Encode(message), out var decoded, out var error), error);
        // Encoding the decoded message again must give the same text, so a field lost in decoding
        // shows up as a difference.
        Assert.Equal(Encoding.UTF8.GetString(ProtocolJson.Encode(message)), Encoding.UTF8.GetString(ProtocolJson.Encode(decoded)));
    }

    [Fact]
    public void The_wire_form_is_camel_case_with_the_kind_first_and_arguments_as_plain_values()
    {
        // Pins details a round trip can't see: enums travel by name, and a member argument is
        // wrapped as {"m":2} so that it can't be mistaken for the integer 2.
        var json = Encoding.UTF8.GetString(ProtocolJson.Encode(new RpcOp("M", RpcTarget.All, 0, [RpcArg.Int(1), RpcArg.Bool(true), RpcArg.String("s"), RpcArg.Member(2)])));
        Assert.Equal("""{"op":"rpc","method":"M","target":"All","member":0,"args":[1,true,"s",{"m":2}]}""", json);
    }

    /// <summary>
    /// Beyond broken JSON, the cases cover an unknown kind, a kind that is not the first property,
    /// a required field missing or null, and a property given twice. Numbers must be whole and fit
    /// an int: 4294967296 is 2 to the 32nd and is refused. Arguments may not be null, arrays or
    /// objects with extra properties, and unknown enum names, bad base64 and an object in place of
    /// a string fail too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{not json")]
    [InlineData("""{"op":"selfDestruct"}""")]
    [InlineData("""{"userId":"a","op":"hello","version":1}""")]
    [InlineData("""{"op":"hello","version":1}""")]
    [InlineData("""{"op":"hello","userId":null,"version":1}""")]
    [InlineData("""{"op":"join","name":"a","name":"b"}""")]
    [InlineData("""{"op":"joinRandom","maxMembers":4.5}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"All","member":0,"args":[1.5]}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"All","member":0,"args":[4294967296]}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"All","member":0,"args":[null]}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"All","member":0,"args":[[1]]}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"All","member":0,"args":[{"m":1,"x":2}]}""")]
    [InlineData("""{"op":"rpc","method":"M","target":"Everyone","member":0,"args":[]}""")]
    [InlineData("""{"op":"setProps","member":1,"props":{"k":"not base64!"}}""")]
    [InlineData("""{"op":"join","name":{"a":{"b":{"c":{"d":{"e":{"f":{"g":{"h":{}}}}}}}}}}""")]
    public void Anything_but_a_well_formed_message_is_refused_with_a_reason_and_never_throws(string json)
    {
        // A refusal is a false result with a null message and a non-empty reason. An exception
        // would fail the test, so callers can pass raw input without a catch.
        Assert.False(ProtocolJson.TryDecodeClient(Encoding.UTF8.GetBytes(json), out var message, out var error));
        Assert.Null(message);
        Assert.NotEmpty(error);
    }

    // Records holding collections compare by reference; their JSON form compares by value.
    private static string Normalize(ClientMessage message) => Encoding.UTF8.GetString(ProtocolJson.Encode(message));
}
