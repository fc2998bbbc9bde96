/*
 * Turns a MatchReplay into JSON text and back, checking the text on the way in. ReplayStore calls
 * Write when it keeps a replay and TryRead when it loads one. TryRead works in stages, since the
 * seat count read early bounds the boards, plays and ranks checked after it. Each stage stops at
 * its first problem through Fail, which supplies the reason that ReplayStore logs. The class holds
 * no state, so the key names and value ranges are a contract between the two directions: a key
 * changed in Write must change in TryRead or TryDice too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// The replay file (docs/replays.md): one JSON object of <see cref="VERSION"/>. Plays are written compactly as
/// [seat, roll, pawn] triples. Reading never throws: another version, a truncated or inconsistent file is refused.
/// </summary>
public static class MatchReplayCodec
{
    /// <summary>
    /// Raising this makes TryRead refuse replays already kept under the old number;
    /// ReplayStore.LoadAll then skips them with a log line.
    /// </summary>
    public const int VERSION = 1;

    /// <summary>
    /// Nothing is validated here: a replay with an out-of-range seat, roll or rank is written as it
    /// is and only refused when read back.
    /// </summary>
    public static string Write(MatchReplay replay)
    {
        var seats = new JsonArray();
        foreach (var s in replay.Seats)
            seats.Add(new JsonObject
            {
                ["name"] = s.Name, ["photoId"] = s.PhotoId, ["playerId"] = s.PlayerId, ["local"] = s.IsLocal, ["bot"] = s.IsBot,
                ["level"] = s.Level.ToString(), ["color"] = s.Color,
            });
        var plays = new JsonArray();
        // Seat 1 rolling a 6 and moving pawn 5 becomes [1,6,5]; a roll that moved nothing ends in
        // -1.
        foreach (var p in replay.Plays) plays.Add(new JsonArray(p.Seat, p.Roll, p.Pawn));
        var ranks = new JsonArray();
        foreach (var r in replay.Ranks) ranks.Add(r);
        // Enums are stored by name, so renaming a PlayModes or BotLevel member makes older files
        // unreadable. The time is converted to UTC and written in round-trip form, which keeps its
        // full precision and its kind.
        var root = new JsonObject
        {
            ["version"] = VERSION,
            ["finishedAt"] = replay.FinishedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
            ["mode"] = replay.Mode.ToString(),
            ["seats"] = seats,
            ["start"] = replay.StartBoard,
            ["plays"] = plays,
            ["ranks"] = ranks,
            ["final"] = replay.FinalBoard,
        };
        // Without a dice record the key is left out entirely, which TryDice accepts as a replay
        // without dice.
        if (replay.Dice is { } dice)
        {
            var nonces = new JsonArray();
            foreach (var (member, nonce) in dice.Nonces) nonces.Add(new JsonObject { ["member"] = member, ["nonce"] = nonce });
            var rolls = new JsonArray();
            foreach (var r in dice.Rolls) rolls.Add(r);
            root["dice"] = new JsonObject
            {
                ["match"] = dice.Match, ["commitment"] = dice.Commitment, ["nonces"] = nonces, ["rolls"] = rolls, ["seed"] = dice.Seed,
            };
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Succeeds with a null record when there is no dice node; false means a record is present but
    /// malformed, and that refuses the whole replay.
    /// </summary>
    private static bool TryDice(JsonNode? node, out ReplayDice? dice)
    {
        dice = null;
        if (node is null) return true;
        if (node is not JsonObject d || !TryString(d, "match", out var match) || !TryString(d, "commitment", out var commitment) ||
            d["nonces"] is not JsonArray nonceArray || d["rolls"] is not JsonArray rollArray)
            return false;
        string? seed = null;
        // A missing or null seed is valid, because a match is kept before the room reveals it; a
        // seed that is present must be a string.
        if (d["seed"] is not null && !TryString(d, "seed", out seed!)) return false;
        var nonces = new List<(int, string)>();
        foreach (var n in nonceArray)
        {
            if (n is not JsonObject o || !TryInt(o, "member", out var member) || !TryString(o, "nonce", out var nonce)) return false;
            nonces.Add((member, nonce));
        }
        var rolls = new List<int>();
        foreach (var r in rollArray)
        {
            if (!TryInt(r, out var roll) || roll is < 1 or > 6) return false;
            rolls.Add(roll);
        }
        dice = new ReplayDice(match, commitment, nonces, rolls, seed);
        return true;
    }

    public static bool TryRead(string text, out MatchReplay? replay, out string error)
    {
        replay = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return Fail("the file is not a JSON object", out error);
            if (!TryInt(root, "version", out var version)) return Fail("the file has no version", out error);
            // Checked before the other fields, so a file of another version is reported as such
            // and not as one with a broken field.
            if (version != VERSION) return Fail($"version {version} is not {VERSION}", out error);
            // Enum.TryParse also accepts numeric text such as "0", and IsDefined lets it through
            // when a member has that value, so the int.TryParse test insists on a name.
            if (!TryString(root, "mode", out var modeText) || !Enum.TryParse<PlayModes>(modeText, out var mode) || !Enum.IsDefined(mode) || int.TryParse(modeText, out _))
                return Fail("the mode is unknown", out error);
            if (!TryString(root, "finishedAt", out var at) || !DateTime.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var finishedAt))
                return Fail("the finishing time is missing", out error);
            if (root["seats"] is not JsonArray seatArray || seatArray.Count is < 2 or > 4) return Fail("a match has two to four seats", out error);
            var seats = new List<ReplaySeat>();
            foreach (var node in seatArray)
            {
                // The message counts from zero: seats holds only those already accepted, so its
                // count is the index of the one that failed.
                if (node is not JsonObject s || !TryString(s, "name", out var name) || !TryInt(s, "photoId", out var photo) ||
                    !TryString(s, "playerId", out var id) || !TryBool(s, "local", out var local) || !TryBool(s, "bot", out var bot) ||
                    !TryString(s, "level", out var levelText) || !Enum.TryParse<BotLevel>(levelText, out var level) || !Enum.IsDefined(level) ||
                    !TryInt(s, "color", out var color) || color is < 0 or > 3)
                    return Fail($"seat {seats.Count} is incomplete", out error);
                seats.Add(new ReplaySeat(name, photo, id, local, bot, level, color));
            }
            var n = seats.Count;
            if (!TryString(root, "start", out var start)) return Fail("the start board is missing", out error);
            // The message is built before Fail assigns error, so it still contains the reason
            // TryBoard gave.
            if (!TryBoard(start, n, out error)) return Fail($"the start board does not read: {error}", out error);
            if (!TryString(root, "final", out var final)) return Fail("the final board is missing", out error);
            if (!TryBoard(final, n, out error)) return Fail($"the final board does not read: {error}", out error);
            if (root["plays"] is not JsonArray playArray) return Fail("the plays are missing", out error);
            var plays = new List<ReplayPlay>(playArray.Count);
            foreach (var node in playArray)
            {
                // Pawn ids run in blocks of four per seat: 0 to 3 belong to seat 0, 4 to 7 to seat
                // 1, so pawn 5 fits only seat 1. The pawn >= 0 guard is needed because -1 / 4 is 0
                // in integer division, which would refuse "no pawn moved" for every seat but 0.
                if (node is not JsonArray { Count: 3 } p || !TryInt(p[0], out var seat) || !TryInt(p[1], out var roll) || !TryInt(p[2], out var pawn) ||
                    seat < 0 || seat >= n || roll is < 1 or > 6 || pawn < -1 || (pawn >= 0 && pawn / 4 != seat))
                    return Fail($"play {plays.Count} is not a seat, a roll and one of the seat's pawns", out error);
                plays.Add(new ReplayPlay(seat, roll, pawn));
            }
            if (root["ranks"] is not JsonArray rankArray || rankArray.Count != n) return Fail("the ranks are not one per seat", out error);
            var ranks = new List<int>(n);
            foreach (var node in rankArray)
            {
                // Ranks run from 0 to n - 1, and -1 is accepted as well.
                if (!TryInt(node, out var rank) || rank < -1 || rank >= n) return Fail("a rank is out of range", out error);
                ranks.Add(rank);
            }
            if (!TryDice(root["dice"], out var dice)) return Fail("the dice record is incomplete", out error);
            // Assigned only after every check has passed, so a refused file leaves replay null.
            replay = new MatchReplay(mode, finishedAt, seats, start, plays, ranks, final, dice);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail($"the file is not valid JSON ({e.Message})", out error);
        }
    }

    /// <summary>
    /// Requires the snapshot to parse and to hold as many players as the replay has seats; on a
    /// mismatch it replaces the empty or earlier error with its own.
    /// </summary>
    private static bool TryBoard(string text, int seats, out string error)
    {
        if (!SnapshotCodec.TryRead(text, out var board, out error)) return false;
        if (board!.Players.Count == seats) return true;
        error = $"{board.Players.Count} seats for a match of {seats}";
        return false;
    }

    private static bool TryInt(JsonObject o, string name, out int value) => TryInt(o[name], out value);

    /// <summary>
    /// The kind test refuses a quoted "3"; TryGetValue then refuses fractions and numbers outside
    /// the int range.
    /// </summary>
    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    /// <summary>
    /// A missing key and a JSON null both index to a null node and fail, while an empty string
    /// passes, as the player id of an offline seat needs.
    /// </summary>
    private static bool TryString(JsonObject o, string name, out string value)
    {
        value = "";
        return o[name] is JsonValue v && v.TryGetValue(out value!);
    }

    /// <summary>
    /// The return value tells whether a boolean was found; the boolean itself is in value, so a
    /// stored false still returns true.
    /// </summary>
    private static bool TryBool(JsonObject o, string name, out bool value)
    {
        value = false;
        return o[name] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False && v.TryGetValue(out value);
    }

    /// <summary>
    /// Always returns false, so a check can set its reason and leave in one return statement.
    /// </summary>
    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
