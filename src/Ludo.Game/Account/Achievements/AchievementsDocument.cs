/*
 * Converts achievement progress to JSON text and back. Write emits the checked records of an
 * AchievementsData, while Read returns raw StoredAchievement values that may still be out of range
 * or duplicated. Reading passes a single forward-only reader by reference from Read to ReadRecords
 * to ReadRecord to Number, so each method must leave it at the end of what it consumed for its
 * caller to continue correctly.
 */
using System.Text;
using System.Text.Json;

namespace Zorvik;

/// <summary>
/// The stored form of a player's progress, {"achievements":[{"_achievementID":…,"_completedSteps":…,
/// "_stepsToComplete":…,"_completed":…},…]}. Reading never throws: a broken or cut-off document gives the records read
/// before the break and a record without an id is dropped; what the records mean is <see cref="AchievementsProgress"/>'s
/// business.
/// </summary>
public static class AchievementsDocument
{
    /// <summary>
    /// These names are the stored format, shared by Write and Read; changing one makes the matching
    /// values in saved documents unreadable.
    /// </summary>
    private const string ACHIEVEMENTS = "achievements";
    private const string ID = "_achievementID";
    private const string COMPLETED_STEPS = "_completedSteps";
    private const string STEPS_TO_COMPLETE = "_stepsToComplete";
    private const string COMPLETED = "_completed";

    public static string Write(AchievementsData data)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer;
        // reading the buffer before that would give cut-off text.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray(ACHIEVEMENTS);
            foreach (var record in data.achievements)
            {
                json.WriteStartObject();
                json.WriteString(ID, record.achievementID);
                json.WriteNumber(COMPLETED_STEPS, record.completedSteps);
                json.WriteNumber(STEPS_TO_COMPLETE, record.stepsToComplete);
                json.WriteBoolean(COMPLETED, record.completed);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The records of the document, in stored order, as far as they can be read.</summary>
    public static List<StoredAchievement> Read(string json)
    {
        // Filled in place by ReadRecords, so the records finished before a JsonException are still
        // here when it is caught.
        var records = new List<StoredAchievement>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return records;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Compared before the next Read, which moves the reader from the property name to
                // its value.
                var isList = reader.ValueTextEquals(ACHIEVEMENTS);
                reader.Read();
                // Skip passes over a whole object or array and stays put on a plain value, so the
                // loop's next Read lands on the following property either way.
                if (isList && reader.TokenType == JsonTokenType.StartArray) ReadRecords(ref reader, records);
                else reader.Skip();
            }
        }
        catch (JsonException)
        {
            // Cut off or broken from here on: keep what came before.
        }
        return records;
    }

    /// <summary>
    /// Starts on the opening bracket and stops on the closing one. Elements that are not objects
    /// are skipped whole, so the end of a nested array is not taken for the end of the list.
    /// </summary>
    private static void ReadRecords(ref Utf8JsonReader reader, List<StoredAchievement> records)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                if (ReadRecord(ref reader) is { } record) records.Add(record);
            }
            else reader.Skip();
        }
    }

    /// <summary>
    /// Starts on the record's opening brace. Fields may come in any order, a repeated one
    /// overwrites the earlier value, and a missing number stays 0, which AchievementsProgress
    /// treats as a missing goal. A break inside a record throws past this method, so the half-read
    /// record is not added.
    /// </summary>
    private static StoredAchievement? ReadRecord(ref Utf8JsonReader reader)
    {
        string? id = null;
        long steps = 0, goal = 0;
        var completed = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                // An id that is not a string fails the guard and falls to the default arm, which
                // skips it; the record is then dropped unless another id follows.
                case ID when reader.TokenType == JsonTokenType.String:
                    id = reader.GetString();
                    break;
                case COMPLETED_STEPS:
                    steps = Number(ref reader);
                    break;
                case STEPS_TO_COMPLETE:
                    goal = Number(ref reader);
                    break;
                case COMPLETED:
                    // Accepts the JSON value true and also the text "true" in any letter case;
                    // other plain values count as not completed.
                    completed = reader.TokenType == JsonTokenType.True
                                || (reader.TokenType == JsonTokenType.String && bool.TryParse(reader.GetString(), out var flag) && flag);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return string.IsNullOrEmpty(id) ? null : new StoredAchievement(id, steps, goal, completed);
    }

    /// <summary>A whole number, also from a decimal text; anything else reads as 0.</summary>
    private static long Number(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A number that is not a whole long goes through double and loses its fraction:
                // 3.7 reads as 3.
                return reader.TryGetInt64(out var whole) ? whole : reader.TryGetDouble(out var real) ? (long)Math.Clamp(real, long.MinValue, long.MaxValue) : 0;
            case JsonTokenType.String:
                // Only whole numbers are accepted as text: "12" gives 12, but "1.5" gives 0.
                return long.TryParse(reader.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            default:
                reader.Skip();
                return 0;
        }
    }
}

/// <summary>One record as the document holds it, before any checking.</summary>
public readonly record struct StoredAchievement(string Id, long CompletedSteps, long StepsToComplete, bool Completed);
