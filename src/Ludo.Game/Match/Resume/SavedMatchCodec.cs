/*
 * Converts a SavedMatch to JSON text and back for MatchSaveStore, which calls Write when saving
 * and TryRead when loading. The two methods share no state, only the property names and value
 * forms, so a change to one needs the same change in the other. TryRead checks fields in order and
 * stops at the first bad one. It then has SnapshotCodec parse the snapshot, to compare it with the
 * seats, but hands on the original text. A refusal makes the store set the file aside.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// The saved-match file (docs/saved-match.md): one JSON object of <see cref="VERSION"/> holding the match snapshot text
/// unchanged in "snapshot" and the rest beside it. Reading never throws: a file of another version, a truncated or
/// otherwise broken one is refused with a reason.
/// </summary>
public static class SavedMatchCodec
{
    /// <summary>
    /// TryRead accepts this exact number only, so raising it refuses every save written before.
    /// </summary>
    public const int VERSION = 1;

    public static string Write(SavedMatch match)
    {
        var seats = new JsonArray();
        foreach (var s in match.Seats)
            seats.Add(new JsonObject
            {
                ["name"] = s.Name,
                ["photoId"] = s.PhotoId,
                ["local"] = s.IsLocal,
                ["bot"] = s.IsBot,
                ["level"] = s.Level.ToString(),
                ["color"] = s.Color,
            });
        // Enums are written as member names, so renumbering them keeps old saves readable while
        // renaming a member gets them refused. The random state is a hexadecimal string of 16
        // digits (255 becomes 00000000000000ff), which keeps all 64 bits out of reach of number
        // rounding; a null state is written as JSON null.
        var root = new JsonObject
        {
            ["version"] = VERSION,
            ["savedAt"] = match.SavedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
            ["mode"] = match.Mode.ToString(),
            ["stake"] = match.Stake,
            ["localSeat"] = match.LocalSeat,
            ["speed"] = match.Speed.ToString(),
            ["random"] = match.RandomState?.ToString("x16", CultureInfo.InvariantCulture),
            ["previousRoll"] = match.PreviousRoll,
            ["previousRollx2"] = match.PreviousRollx2,
            ["seats"] = seats,
            ["snapshot"] = match.Snapshot,
        };
        return root.ToJsonString();
    }

    /// <summary>
    /// The match stays null until every check has passed, so a caller never receives a partly read
    /// one.
    /// </summary>
    public static bool TryRead(string text, out SavedMatch? match, out string error)
    {
        match = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) return Fail("the file is not a JSON object", out error);
            if (!TryInt(root, "version", out var version)) return Fail("the file has no version", out error);
            // Checked before the other fields, so a file of another version is refused for its
            // version and not for a field that differs.
            if (version != VERSION) return Fail($"version {version} is not {VERSION}", out error);
            if (!TryEnum<PlayModes>(root, "mode", out var mode) || mode is not (PlayModes.Offline or PlayModes.LocalMultiplayer))
                return Fail("the mode is not an offline one", out error);
            if (!TryInt(root, "stake", out var stake) || stake < 0) return Fail("the stake is not a count of coins", out error);
            if (!TryInt(root, "localSeat", out var localSeat)) return Fail("the local seat is missing", out error);
            if (!TryEnum<GameSpeed>(root, "speed", out var speed)) return Fail("the speed is unknown", out error);
            ulong? random = null;
            // A missing or null value leaves the state null, and MatchSaver.Resume then starts a
            // new MatchRandom.
            if (root["random"] is JsonValue r)
            {
                if (!r.TryGetValue<string>(out var hex) || !ulong.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var state))
                    return Fail("the random state is not a hexadecimal number", out error);
                random = state;
            }
            if (!TryInt(root, "previousRoll", out var previous) || !TryInt(root, "previousRollx2", out var previousx2) ||
                previous is < 0 or > 6 || previousx2 is < 0 or > 6)
                return Fail("the roll memory is not two die values", out error);
            if (root["savedAt"] is not JsonValue at || !at.TryGetValue<string>(out var atText) ||
                !DateTime.TryParse(atText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var savedAt))
                return Fail("the save time is missing", out error);
            if (root["seats"] is not JsonArray seatArray || seatArray.Count is < 2 or > 4) return Fail("a match has two to four seats", out error);
            var seats = new List<SavedSeat>(seatArray.Count);
            foreach (var node in seatArray)
            {
                // The reason counts the seats already accepted, which is the zero-based index of
                // the bad one: a fault in the third entry reports seat 2.
                if (node is not JsonObject s || s["name"] is not JsonValue nameValue || !nameValue.TryGetValue<string>(out var name) ||
                    !TryInt(s, "photoId", out var photo) || !TryBool(s, "local", out var local) || !TryBool(s, "bot", out var bot) ||
                    !TryEnum<BotLevel>(s, "level", out var level) || !TryInt(s, "color", out var color) || color is < 0 or > 3)
                    return Fail($"seat {seats.Count} is incomplete", out error);
                seats.Add(new SavedSeat(name, photo, local, bot, level, color));
            }
            // With two seats, -1, 0 and 1 are in range. -1 means no local seat and makes Resume
            // call SeatBots; any other value must point at a seat marked local.
            if (localSeat < -1 || localSeat >= seats.Count || (localSeat >= 0 && !seats[localSeat].IsLocal))
                return Fail($"the local seat {localSeat} is not a local seat", out error);
            if (root["snapshot"] is not JsonValue snapValue || !snapValue.TryGetValue<string>(out var snapshot))
                return Fail("the snapshot is missing", out error);
            // The message is built from the codec's error before Fail overwrites that same
            // variable.
            if (!SnapshotCodec.TryRead(snapshot, out var parsed, out error)) return Fail($"the snapshot does not read: {error}", out error);
            // Seats and snapshot are stored separately, so they are compared here before Resume
            // combines them by seat number.
            if (parsed!.Players.Count != seats.Count) return Fail($"the snapshot has {parsed.Players.Count} seats, the match {seats.Count}", out error);
            if (parsed.CurrentTurnId < 0 || parsed.CurrentTurnId >= seats.Count) return Fail($"the turn names seat {parsed.CurrentTurnId}", out error);
            match = new SavedMatch(mode, stake, localSeat, speed, random, previous, previousx2, seats, snapshot, savedAt);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail($"the file is not valid JSON ({e.Message})", out error);
        }
    }

    /// <summary>
    /// The kind check refuses quoted numbers; fractions and values beyond 32 bits fail the
    /// conversion.
    /// </summary>
    private static bool TryInt(JsonObject o, string name, out int value)
    {
        value = 0;
        return o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    private static bool TryBool(JsonObject o, string name, out bool value)
    {
        value = false;
        return o[name] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False && v.TryGetValue(out value);
    }

    /// <summary>
    /// Enum.TryParse also accepts numeric text such as "0", so the last test refuses it and only
    /// declared names in exact case pass.
    /// </summary>
    private static bool TryEnum<T>(JsonObject o, string name, out T value) where T : struct, Enum
    {
        value = default;
        return o[name] is JsonValue v && v.TryGetValue<string>(out var text) && Enum.TryParse(text, ignoreCase: false, out value) &&
               Enum.IsDefined(value) && !int.TryParse(text, out _);
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
