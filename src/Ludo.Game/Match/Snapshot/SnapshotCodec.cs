/*
 * Turns a match snapshot into JSON text and back, with separate entry points for the whole
 * snapshot, the seat list and one seat's pawns. Writing nests through one shared StringBuilder,
 * while the pawns go through JsonSerializer. Reading goes the same way down: TryRead hands the
 * Players array to TryReadPlayers, which hands each PawnData object to TryReadPawns, and the first
 * failure's reason travels back up through the error parameter. The class keeps no state between
 * calls, but the two directions must agree on names, element order and which numbers are quoted.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// The match snapshot text:
/// {"GameData":[{"CurrentTurnId":T},{"lastMatchFirstTurn":F},{"currentFinishingRank":R},{"currentTimer":S},{"Players":[...]}]}
/// with one {"PawnData":{"pawnDatas":[...]},"Rolls":"V","Finish":"K"} per seat. Reading never throws: a text that does not
/// have the complete form is refused with a reason.
/// </summary>
public static class SnapshotCodec
{
    /// <summary>
    /// Used for both writing and reading pawns, so the record property names are the JSON names,
    /// matched with exact case; renaming one changes the text format.
    /// </summary>
    private static readonly JsonSerializerOptions PawnJson = new() { PropertyNameCaseInsensitive = false };

    public static string Write(MatchSnapshot snapshot)
    {
        // The capacity is only an estimate, 256 + 360 * 4 = 1696 characters for four seats; the
        // builder grows if the text is longer.
        var sb = new StringBuilder(256 + 360 * snapshot.Players.Count);
        // The order of these elements matters because TryRead finds them by position. The timer
        // uses the invariant culture, since a decimal comma would break the JSON.
        sb.Append("{\"GameData\":[{\"CurrentTurnId\":").Append(Int(snapshot.CurrentTurnId))
            .Append("},{\"lastMatchFirstTurn\":").Append(Int(snapshot.LastMatchFirstTurn))
            .Append("},{\"currentFinishingRank\":").Append(Int(snapshot.CurrentFinishingRank))
            .Append("},{\"currentTimer\":").Append(snapshot.CurrentTimer.ToString("R", CultureInfo.InvariantCulture))
            .Append("},");
        WritePlayers(sb, snapshot.Players);
        return sb.Append("]}").ToString();
    }

    /// <summary>The object {"Players":[...]} for the given seats.</summary>
    public static string WritePlayers(IReadOnlyList<SeatSnapshot> players)
    {
        var sb = new StringBuilder(360 * players.Count + 16);
        WritePlayers(sb, players);
        return sb.ToString();
    }

    /// <summary>One seat's pawns in the standard object-to-JSON form: {"pawnDatas":[{"id":..,"indexOfPath":..,"isAlive":..,"reachedHome":..},...]}.</summary>
    public static string WritePawns(AllPawnsData pawns) => JsonSerializer.Serialize(pawns, PawnJson);

    public static bool TryRead(string text, out MatchSnapshot? snapshot, out string error)
    {
        snapshot = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["GameData"] is not JsonArray data || data.Count != 5)
                return Fail("a snapshot holds GameData with five elements", out error);
            // Name and position must both match: the right values in swapped elements are refused.
            if (!TryInt(data[0], "CurrentTurnId", out var turn) || !TryInt(data[1], "lastMatchFirstTurn", out var first) ||
                !TryInt(data[2], "currentFinishingRank", out var rank))
                return Fail("the turn, first turn and finishing rank are integers", out error);
            if (data[3] is not JsonObject timerObject || timerObject["currentTimer"] is not JsonValue timerValue || !timerValue.TryGetValue<float>(out var timer))
                return Fail("currentTimer is a number", out error);
            if (data[4] is not JsonObject playersObject || playersObject["Players"] is not JsonArray players)
                return Fail("the fifth element holds Players", out error);
            // The array is turned back into text so that the public text reader does the checking;
            // its error is passed on unchanged.
            if (!TryReadPlayers(players.ToJsonString(), out var seats, out error)) return false;
            // Assigned only after every check has passed, so a refused text leaves the snapshot
            // null.
            snapshot = new MatchSnapshot(turn, first, rank, timer, seats!);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail($"not JSON ({e.Message})", out error);
        }
    }

    /// <summary>Reads the Players array (the value, not the object around it).</summary>
    public static bool TryReadPlayers(string text, out IReadOnlyList<SeatSnapshot>? seats, out string error)
    {
        seats = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray players) return Fail("Players is an array", out error);
            var list = new List<SeatSnapshot>(players.Count);
            foreach (var p in players)
            {
                if (p is not JsonObject seat || seat["PawnData"] is not JsonObject pawnData)
                    return Fail("each seat holds PawnData", out error);
                if (!TryReadPawns(pawnData.ToJsonString(), out var pawns, out error)) return false;
                // The value must be a quoted number: "6" passes, while "0", "7" and an unquoted 6
                // are refused.
                if (!TryIntText(seat["Rolls"], out var rolls) || rolls is < 1 or > 6)
                    return Fail("Rolls is a text holding 1..6", out error);
                // Finish has no range check, so "-1" for an unfinished seat passes; a missing
                // Finish is refused.
                if (!TryIntText(seat["Finish"], out var finish)) return Fail("Finish is a text holding an integer", out error);
                list.Add(new SeatSnapshot(pawns, rolls, finish));
            }
            seats = list;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail($"not JSON ({e.Message})", out error);
        }
    }

    public static bool TryReadPawns(string text, out AllPawnsData pawns, out string error)
    {
        pawns = default;
        try
        {
            // A missing pawnDatas raises no exception but leaves the list null, hence the check
            // that follows.
            pawns = JsonSerializer.Deserialize<AllPawnsData>(text, PawnJson);
            if (pawns.pawnDatas is null) return Fail("PawnData holds pawnDatas", out error);
            // Both ends, 0 and HOME_POSITION, are allowed. On a refusal here pawns is already
            // filled, so use it only when the result is true.
            foreach (var p in pawns.pawnDatas)
                if (p.indexOfPath is < 0 or > BoardData.HOME_POSITION) return Fail($"pawn {p.id} stands at {p.indexOfPath}", out error);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            return Fail($"PawnData is not readable ({e.Message})", out error);
        }
    }

    private static void WritePlayers(StringBuilder sb, IReadOnlyList<SeatSnapshot> players)
    {
        sb.Append("{\"Players\":[");
        for (var i = 0; i < players.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var seat = players[i];
            sb.Append("{\"PawnData\":").Append(WritePawns(seat.PawnData))
                .Append(",\"Rolls\":\"").Append(Int(seat.Rolls))
                .Append("\",\"Finish\":\"").Append(Int(seat.Finish)).Append("\"}");
        }
        sb.Append("]}");
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryInt(JsonNode? element, string name, out int value)
    {
        value = 0;
        // A quoted number or a fraction such as 1.5 gives false.
        return element is JsonObject o && o[name] is JsonValue v && v.TryGetValue(out value);
    }

    private static bool TryIntText(JsonNode? node, out int value)
    {
        value = 0;
        // Only digits with an optional leading sign parse: "-1" does, " 1" and "1,000" do not.
        return node is JsonValue v && v.TryGetValue<string>(out var s) &&
               int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Returning false lets a caller set the reason and leave in one statement.
    /// </summary>
    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
