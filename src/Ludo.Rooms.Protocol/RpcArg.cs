/*
 * Carries a call's arguments as small tagged values and maps each one to JSON whose token type
 * alone tells its kind, so no separate kind field is sent. Values are built through the static
 * factories, and the attribute on the struct makes the serializer use the converter wherever an
 * argument occurs, such as in the list held by RpcEvent. Reading goes back through the same
 * factories, and a JsonException raised there ends in ProtocolJson as a failed decode with a path.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ludo.Rooms.Protocol;

/// <summary>Kinds of remote procedure call argument.</summary>
public enum RpcArgKind : byte
{
    /// <summary>
    /// Being zero, this is the kind of a default RpcArg, which therefore reads as the integer 0.
    /// </summary>
    Int = 0,
    Bool = 1,
    String = 2,
    Member = 3,
}

/// <summary>
/// One argument of a remote procedure call: a 32-bit integer, a boolean, a string, or a room member (by member number).
/// On the wire: a JSON number, true/false, a string, or <c>{"m":number}</c>.
/// </summary>
[JsonConverter(typeof(RpcArgJsonConverter))]
public readonly record struct RpcArg
{
    /// <summary>
    /// Private so that the factories decide which fields a kind fills: Text is set only for String,
    /// and Number stays 0 there.
    /// </summary>
    private RpcArg(RpcArgKind kind, int number, string? text)
    {
        Kind = kind;
        Number = number;
        Text = text;
    }

    public RpcArgKind Kind { get; }

    /// <summary>The integer, the boolean as 0/1, or the member number.</summary>
    public int Number { get; }

    /// <summary>The string (for <see cref="RpcArgKind.String"/> only).</summary>
    public string? Text { get; }

    public static RpcArg Int(int value) => new(RpcArgKind.Int, value, null);
    public static RpcArg Bool(bool value) => new(RpcArgKind.Bool, value ? 1 : 0, null);
    /// <summary>
    /// Null is refused here because it would be written as JSON null, which is none of the forms
    /// Read accepts.
    /// </summary>
    public static RpcArg String(string value) => new(RpcArgKind.String, 0, value ?? throw new ArgumentNullException(nameof(value)));
    public static RpcArg Member(int memberNumber) => new(RpcArgKind.Member, memberNumber, null);

    public override string ToString() => Kind switch
    {
        RpcArgKind.Int => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RpcArgKind.Bool => Number != 0 ? "true" : "false",
        RpcArgKind.String => Text!,
        _ => $"member {Number}",
    };
}

/// <summary>Reads and writes <see cref="RpcArg"/>; anything but the four forms is a JSON error.</summary>
public sealed class RpcArgJsonConverter : JsonConverter<RpcArg>
{
    public override RpcArg Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A fraction or a value beyond 32 bits fails here, for example 1.5 or 2147483648.
                if (!reader.TryGetInt32(out var number)) throw new JsonException("An argument number must be a 32-bit integer.");
                return RpcArg.Int(number);
            case JsonTokenType.True:
                return RpcArg.Bool(true);
            case JsonTokenType.False:
                return RpcArg.Bool(false);
            case JsonTokenType.String:
                return RpcArg.String(reader.GetString()!);
            case JsonTokenType.StartObject:
                if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("m"))
                    throw new JsonException("A member argument is {\"m\":number}.");
                // The token type is tested first because TryGetInt32 throws
                // InvalidOperationException on a token that is not a number.
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var member))
                    throw new JsonException("A member argument is {\"m\":number}.");
                // The object must end right after the number, so {"m":3,"x":1} is refused; success
                // leaves the reader on the closing brace, where the serializer expects a converter
                // to stop.
                if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject)
                    throw new JsonException("A member argument is {\"m\":number}.");
                return RpcArg.Member(member);
            default:
                throw new JsonException("An argument is an integer, a boolean, a string or a member.");
        }
    }

    public override void Write(Utf8JsonWriter writer, RpcArg value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case RpcArgKind.Int: writer.WriteNumberValue(value.Number); break;
            case RpcArgKind.Bool: writer.WriteBooleanValue(value.Number != 0); break;
            case RpcArgKind.String: writer.WriteStringValue(value.Text); break;
            // Handles Member; a new kind without its own case would be written as a member too.
            default:
                writer.WriteStartObject();
                writer.WriteNumber("m", value.Number);
                writer.WriteEndObject();
                break;
        }
    }
}
