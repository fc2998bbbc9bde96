/*
 * Plays a full room session as raw JSON and compares many answers as exact text, so field names,
 * field order and defaults are checked too. The session goes in a fixed order: room and
 * properties, dice start, nonces, 60 played rolls, drop and rejoin, reveal, leave. DocClient
 * returns events in the order they arrive, so an unexpected extra event fails the next
 * expectation. BotMatch works out the RPCs that play a roll, while Rolls and Message recompute the
 * dice independently. The second test checks those two helpers against fixed values without a
 * server.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Ludo.Server.Tests.Rooms;

/// <summary>
/// A client written from docs/protocol.md alone (bare WebSocket and JSON text, none of the protocol library's types):
/// it walks the document's example session with the match dice and checks every roll by the document's formula.
/// </summary>
public sealed class ProtocolDocumentClientTests
{
    [Fact]
    public async Task Two_members_play_the_documented_session_and_every_roll_recomputes_from_the_revealed_seed()
    {
        // The session plays 60 turns at once, far above a person's pace.
        await using var server = await RoomTestServer.StartAsync(o => (o.OperationsPerSecond, o.OperationsBurst) = (100000, 100000));
        await using var a = await DocClient.ConnectAsync(server.RoomsAddress, "guest-a");
        // This is 2^53 + 1, the first whole number a double cannot hold. If it passed through one
        // it would come back as 9007199254740992.
        await a.SendAsync("""{"op":"ping","t":9007199254740993}""");
        Assert.Equal(9007199254740993L, (await a.ExpectAsync("pong"))["t"]!.GetValue<long>());

        await a.SendAsync("""{"op":"create","options":{"maxMembers":2,"visible":false,"memberTtlMs":60000,"emptyRoomTtlMs":30000},"name":"4821"}""");
        Assert.Equal("4821", (await a.ExpectAsync("created"))["name"]!.GetValue<string>());
        var room = (await a.ExpectAsync("joined"))["room"]!;
        // The request left out open, publishUserIds and broadcastPropsToAll; the server fills them
        // in as true and echoes the complete set.
        Assert.Equal("""{"maxMembers":2,"visible":false,"open":true,"publishUserIds":true,"memberTtlMs":60000,"emptyRoomTtlMs":30000,"broadcastPropsToAll":true}""",
            room["options"]!.ToJsonString());
        Assert.Equal((1, 1, false), (room["master"]!.GetValue<int>(), room["self"]!.GetValue<int>(), room["rejoined"]!.GetValue<bool>()));
        Assert.Equal("""[{"number":1,"inactive":false,"props":{},"userId":"guest-a"}]""", room["members"]!.ToJsonString());
        // No dice have been started, so the snapshot has no dice state.
        Assert.Null(room["dice"]);

        await using var b = await DocClient.ConnectAsync(server.RoomsAddress, "guest-b");
        await b.SendAsync("""{"op":"join","name":"4821"}""");
        var bRoom = (await b.ExpectAsync("joined"))["room"]!;
        Assert.Equal((1, 2), (bRoom["master"]!.GetValue<int>(), bRoom["self"]!.GetValue<int>()));
        var joined = await a.ExpectAsync("memberJoined");
        Assert.Equal("""{"number":2,"inactive":false,"props":{},"userId":"guest-b"}""", joined["member"]!.ToJsonString());
        Assert.False(joined["rejoined"]!.GetValue<bool>());

        await b.SendAsync("""{"op":"setProps","member":2,"props":{"PlayerID":"AQID"}}""");
        // The sender gets its own change back as well, so both clients must read this event before
        // the next one.
        foreach (var c in new[] { a, b })
            Assert.Equal("""{"ev":"propsChanged","member":2,"by":2,"props":{"PlayerID":"AQID"}}""", (await c.ExpectAsync("propsChanged")).ToJsonString());
        await a.SendAsync("""{"op":"setRoom","visible":false,"open":false}""");
        foreach (var c in new[] { a, b })
            Assert.Equal("""{"ev":"roomChanged","visible":false,"open":false}""", (await c.ExpectAsync("roomChanged")).ToJsonString());

        // Dice: only the master starts them; the commitment reaches both.
        await b.SendAsync("""{"op":"diceStart"}""");
        AssertError(await b.ExpectAsync("error"), "diceStart", 32743);
        await a.SendAsync("""{"op":"diceStart"}""");
        var committed = await a.ExpectAsync("diceCommitted");
        // Both members must be bound to the same commitment, so the two events are compared as
        // whole texts.
        Assert.Equal(committed.ToJsonString(), (await b.ExpectAsync("diceCommitted")).ToJsonString());
        var match = committed["match"]!.GetValue<string>();
        var commitment = committed["commitment"]!.GetValue<string>();
        // The match id is the room's name and a number, here 1 for the first match. It also goes
        // into the message that the rolls are computed from.
        Assert.Equal("4821/1", match);
        Assert.Matches("^[0-9a-f]{64}$", commitment);

        await a.SendAsync("""{"op":"diceNonce","nonce":"abc"}""");
        AssertError(await a.ExpectAsync("error"), "diceNonce", 32742);
        // A nonce is 32 hex digits, which is 16 bytes. In these strings double braces insert a
        // value and single braces are plain JSON.
        await a.SendAsync($$"""{"op":"diceNonce","nonce":"{{new string('1', 32)}}"}""");
        await b.SendAsync($$"""{"op":"diceNonce","nonce":"{{new string('2', 32)}}"}""");
        foreach (var c in new[] { a, b })
        {
            // The two nonces come over separate sockets, so their order is not fixed. Sorting the
            // pairs makes the comparison independent of it.
            var members = new[] { await c.ExpectAsync("diceNonceTaken"), await c.ExpectAsync("diceNonceTaken") }
                .Select(t => (t["match"]!.GetValue<string>(), t["member"]!.GetValue<int>())).Order();
            Assert.Equal([(match, 1), (match, 2)], members);
        }

        // Roll 0 fixes the nonces; a later k is refused, an earlier one is ignored. Neither holds a seat, so the master
        // rolls every turn, each once the roll before is played; the other member is refused.
        await b.SendAsync("""{"op":"diceRoll","k":1}""");
        AssertError(await b.ExpectAsync("error"), "diceRoll", 32742);
        await b.SendAsync("""{"op":"diceRoll","k":0}""");
        AssertError(await b.ExpectAsync("error"), "diceRoll", 32743);
        await a.SendAsync("""{"op":"diceRoll","k":0}""");
        foreach (var c in new[] { a, b })
        {
            // Read with NextAsync because the nonces must be the very next event, ahead of roll 0.
            // Their list is in member order.
            var fixedNonces = await c.NextAsync();
            Assert.Equal($$"""{"ev":"diceNonces","match":"{{match}}","nonces":[{"member":1,"nonce":"{{new string('1', 32)}}"},{"member":2,"nonce":"{{new string('2', 32)}}"}]}""",
                fixedNonces.ToJsonString());
        }
        var rolls = new List<int>();
        var bots = new Dice.BotMatch(2);
        for (var k = 0; k < 60; k++)
        {
            // Roll 0 was already asked for above, to fix the nonces.
            if (k > 0)
            {
                await a.SendAsync($$"""{"op":"diceRoll","k":{{k}}}""");
                // Roll 4 is already drawn, so this must get no answer at all. An error or a
                // repeated roll would be b's next event and fail the comparison below.
                if (k == 5) await b.SendAsync("""{"op":"diceRoll","k":4}""");
            }
            var rolled = await a.NextAsync();
            Assert.Equal("diceRolled", rolled["ev"]!.GetValue<string>());
            Assert.Equal((match, k, 1), (rolled["match"]!.GetValue<string>(), rolled["k"]!.GetValue<int>(), rolled["by"]!.GetValue<int>()));
            Assert.Equal(rolled.ToJsonString(), (await b.ExpectAsync("diceRolled")).ToJsonString());
            rolls.Add(rolled["value"]!.GetValue<int>());

            // The roll is played as the game plays a bot's: "RollDice", and "PlayPawn" when it leaves a choice.
            var roll = bots.Roll(rolls[^1]);
            await a.SendAsync($$"""{"op":"rpc","method":"RollDice","target":"All","member":0,"args":[{{roll[0]}},false,false,{{roll[3]}}]}""");
            // Once both have the RPC, the room has handled it, and the event is out of the way of
            // the next expectation.
            foreach (var c in new[] { a, b }) Assert.Equal("RollDice", (await c.ExpectAsync("rpc"))["method"]!.GetValue<string>());
            // Null when the roll left no choice; the room then needs no "PlayPawn" before the next
            // roll.
            if (bots.Move() is { } pawn)
            {
                await a.SendAsync($$"""{"op":"rpc","method":"PlayPawn","target":"All","member":0,"args":[{{pawn}}]}""");
                foreach (var c in new[] { a, b }) Assert.Equal("PlayPawn", (await c.ExpectAsync("rpc"))["method"]!.GetValue<string>());
            }
        }
        // The nonces were fixed at roll 0, so even a well-formed one is refused now.
        await a.SendAsync($$"""{"op":"diceNonce","nonce":"{{new string('3', 32)}}"}""");
        AssertError(await a.ExpectAsync("error"), "diceNonce", 32743);

        // Arguments of mixed kinds, an object and a string among them, must be relayed unchanged
        // and in order, with the sender's number added.
        await a.SendAsync("""{"op":"rpc","method":"RollDice","target":"All","member":0,"args":[3,false,false,0,{"m":2},"x"]}""");
        foreach (var c in new[] { a, b })
            Assert.Equal("""{"ev":"rpc","sender":1,"method":"RollDice","args":[3,false,false,0,{"m":2},"x"]}""", (await c.ExpectAsync("rpc")).ToJsonString());

        // A drops and rejoins: its snapshot carries the match's dice so far, and B became master meanwhile.
        a.Drop();
        // Inactive is true because a dropped member keeps its place for the member TTL, 60 seconds
        // here. After the leave at the end it is false.
        Assert.Equal("""{"ev":"memberLeft","member":1,"inactive":true}""", (await b.ExpectAsync("memberLeft")).ToJsonString());
        Assert.Equal("""{"ev":"masterChanged","member":2}""", (await b.ExpectAsync("masterChanged")).ToJsonString());
        await using var a2 = await DocClient.ConnectAsync(server.RoomsAddress, "guest-a");
        await a2.SendAsync("""{"op":"rejoin","name":"4821"}""");
        var rejoined = (await a2.ExpectAsync("joined"))["room"]!;
        // A gets its old number 1 back through its user id, but not the master role, which stays
        // with member 2.
        Assert.Equal((2, 1, true), (rejoined["master"]!.GetValue<int>(), rejoined["self"]!.GetValue<int>(), rejoined["rejoined"]!.GetValue<bool>()));
        var dice = rejoined["dice"]!;
        Assert.Equal((match, commitment), (dice["match"]!.GetValue<string>(), dice["commitment"]!.GetValue<string>()));
        Assert.Equal(2, dice["nonces"]!.AsArray().Count);
        Assert.Equal(rolls, dice["rolls"]!.AsArray().Select(r => r!.GetValue<int>()));
        // The match is still running, so the snapshot must not contain the seed.
        Assert.Null(dice["seed"]);
        var back = await b.ExpectAsync("memberJoined");
        Assert.True(back["rejoined"]!.GetValue<bool>());
        Assert.Equal(1, back["member"]!["number"]!.GetValue<int>());

        // The master (now B) ends the dice; the seed checks out against the commitment and every roll.
        await a2.SendAsync("""{"op":"diceEnd"}""");
        AssertError(await a2.ExpectAsync("error"), "diceEnd", 32743);
        await b.SendAsync("""{"op":"diceEnd"}""");
        var revealed = await a2.ExpectAsync("diceRevealed");
        Assert.Equal(revealed.ToJsonString(), (await b.ExpectAsync("diceRevealed")).ToJsonString());
        Assert.Equal(match, revealed["match"]!.GetValue<string>());
        var seed = Convert.FromHexString(revealed["seed"]!.GetValue<string>());
        Assert.Equal(32, seed.Length);
        Assert.Equal(commitment, Convert.ToHexStringLower(SHA256.HashData(seed)));
        // The same nonces as sent above, in member order; another order would change the message
        // and so the rolls.
        var nonces = new[] { Convert.FromHexString(new string('1', 32)), Convert.FromHexString(new string('2', 32)) };
        Assert.Equal(rolls, Rolls(seed, match, nonces, rolls.Count));
        // 60 is the next number after rolls 0 to 59, so it is refused because the dice have ended,
        // not because of k.
        await b.SendAsync("""{"op":"diceRoll","k":60}""");
        AssertError(await b.ExpectAsync("error"), "diceRoll", 32743);

        await a2.SendAsync("""{"op":"leave"}""");
        Assert.Equal("""{"ev":"left"}""", (await a2.ExpectAsync("left")).ToJsonString());
        Assert.Equal("""{"ev":"memberLeft","member":1,"inactive":false}""", (await b.ExpectAsync("memberLeft")).ToJsonString());
    }

    /// <summary>
    /// Fixes the formula with constant inputs: the seed is the bytes 0 to 31 and the nonces are
    /// those of the session test. If this fails, Rolls or Message is wrong, whatever the server
    /// does.
    /// </summary>
    [Fact]
    public void The_worked_example_recomputes_as_the_document_says()
    {
        var seed = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var nonces = new[] { Convert.FromHexString(new string('1', 32)), Convert.FromHexString(new string('2', 32)) };
        Assert.Equal("630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd", Convert.ToHexStringLower(SHA256.HashData(seed)));
        // The first byte of this block is 02, and 2 mod 6 + 1 = 3 is the first roll in the list
        // below.
        Assert.Equal("0215943a0871e2f0064810eed0eb57ac978dd17eb0b15b24e4d4760cb061847a",
            Convert.ToHexStringLower(HMACSHA256.HashData(seed, Message("4821/1", nonces, 0))));
        var rolls = Rolls(seed, "4821/1", nonces, 132);
        Assert.Equal([3, 5, 5, 2, 1, 3, 6, 6, 5, 2], rolls.Take(10));
        // Rolls 129 and 130 are sixes, so roll 131 falls under the rule against a third six. Its
        // block starts with 8f = 143, and 143 mod 6 + 1 = 6 is turned down. The next byte is 61 =
        // 97, below 250, and 97 mod 5 + 1 = 3.
        Assert.Equal((6, 6, 3), (rolls[129], rolls[130], rolls[131]));
        Assert.StartsWith("8f611f7f", Convert.ToHexStringLower(HMACSHA256.HashData(seed, Message("4821/1", nonces, 131))));
    }

    /// <summary>
    /// In this session 32742 answers a bad argument and 32743 an operation that is not allowed now.
    /// The message only has to be there, as its wording is not compared.
    /// </summary>
    private static void AssertError(JsonNode error, string op, int code)
    {
        Assert.Equal("error", error["ev"]!.GetValue<string>());
        Assert.Equal((op, code), (error["op"]!.GetValue<string>(), error["code"]!.GetValue<int>()));
        Assert.False(string.IsNullOrEmpty(error["message"]!.GetValue<string>()));
    }

    /// <summary>
    /// The HMAC input for roll k: the match id in UTF-8, the nonces in member order, then k as four
    /// big-endian bytes, so 131 ends in 00 00 00 83.
    /// </summary>
    private static byte[] Message(string match, byte[][] nonces, int k)
    {
        var message = new List<byte>(Encoding.UTF8.GetBytes(match));
        foreach (var nonce in nonces) message.AddRange(nonce);
        var index = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(index, k);
        message.AddRange(index);
        return [.. message];
    }

    // The document's roll formula: the first byte below 252 gives byte mod 6 + 1; a third six in a row takes the first
    // later byte below 250 as byte mod 5 + 1; the bytes go on as HMAC over the 32 before.
    private static List<int> Rolls(byte[] seed, string match, byte[][] nonces, int count)
    {
        var rolls = new List<int>();
        for (var k = 0; k < count; k++)
        {
            // Looks at the final rolls, after any replacement, so it needs them computed in order
            // from 0.
            var guard = k >= 2 && rolls[k - 1] == 6 && rolls[k - 2] == 6;
            var block = HMACSHA256.HashData(seed, Message(match, nonces, k));
            var roll = 0;
            // Roll 0 means no usable byte yet, and 6 under the guard means a third six waiting for
            // its replacement. The loop goes on in both cases. A replacement is 1 to 5, so it ends
            // the loop.
            for (var i = 0; roll == 0 || roll == 6 && guard; i++)
            {
                // The 32 bytes are used up, so the next block is the HMAC of this one and reading
                // goes on at its first byte in the same pass.
                if (i == block.Length)
                {
                    block = HMACSHA256.HashData(seed, block);
                    i = 0;
                }
                // Only a guarded six gets here with roll at 6. The limits are multiples, 250 = 5 *
                // 50 and 252 = 6 * 42, so the faces are equally likely; with bytes 252 to 255 let
                // in, 1 to 4 would come up more often.
                if (roll == 6) roll = block[i] < 250 ? block[i] % 5 + 1 : 6;
                else if (block[i] < 252) roll = block[i] % 6 + 1;
            }
            rolls.Add(roll);
        }
        return rolls;
    }

    /// <summary>A bare WebSocket that sends JSON text and reads the server's events in order, skipping pongs unless asked.</summary>
    private sealed class DocClient : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket = new();

        public static async Task<DocClient> ConnectAsync(Uri address, string userId)
        {
            var client = new DocClient();
            await client._socket.ConnectAsync(address, CancellationToken.None);
            // The hello has to be answered before the client is handed out, so callers start with
            // no unread event.
            await client.SendAsync($$"""{"op":"hello","userId":"{{userId}}","version":1}""");
            Assert.Equal($$"""{"ev":"welcome","userId":"{{userId}}"}""", (await client.ExpectAsync("welcome")).ToJsonString());
            return client;
        }

        public Task SendAsync(string json) => _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>The next event other than a pong.</summary>
        public async Task<JsonNode> NextAsync()
        {
            while (true)
            {
                var message = await ReadAsync();
                if (message["ev"]!.GetValue<string>() != "pong") return message;
            }
        }

        /// <summary>The next event, which must be of kind <paramref name="ev"/>.</summary>
        public async Task<JsonNode> ExpectAsync(string ev)
        {
            // A pong is read directly because NextAsync would skip it; it must then be the very
            // next message.
            var message = ev == "pong" ? await ReadAsync() : await NextAsync();
            Assert.True(message["ev"]!.GetValue<string>() == ev, $"expected {ev}, got {message.ToJsonString()}");
            return message;
        }

        /// <summary>
        /// Reads one whole message, joining its fragments in a 64 KiB buffer that it has to fit in.
        /// The 10 second limit covers the entire message, so a missing event fails the test instead
        /// of hanging it.
        /// </summary>
        private async Task<JsonNode> ReadAsync()
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var buffer = new byte[1 << 16];
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
                length += result.Count;
            } while (!result.EndOfMessage);
            // A close from the server also ends the loop, and it fails here because its type is
            // not Text.
            Assert.Equal(WebSocketMessageType.Text, result.MessageType);
            var message = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, length))!;
            // The event's kind must be the first key of the object, not merely present.
            Assert.Equal("ev", message.AsObject().First().Key);
            return message;
        }

        /// <summary>
        /// Cuts the connection without a close handshake or a "leave", so the room keeps the member
        /// as inactive.
        /// </summary>
        public void Drop() => _socket.Abort();

        public ValueTask DisposeAsync()
        {
            _socket.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
