using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ludo.Rooms.Protocol;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UseStringEnumConverter = true,
    AllowDuplicateProperties = false,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    MaxDepth = 8)]
[JsonSerializable(typeof(ClientMessage))]
[JsonSerializable(typeof(ServerMessage))]
internal sealed partial class ProtocolJsonContext : JsonSerializerContext;

/// <summary>Encodes and decodes protocol messages as UTF-8 JSON text frames. Decoding never throws on bad input.</summary>
public static class ProtocolJson
{
    public static byte[] Encode(ClientMessage message) =>
        JsonSerializer.SerializeToUtf8Bytes(message, ProtocolJsonContext.Default.ClientMessage);

    public static byte[] Encode(ServerMessage message) =>
        JsonSerializer.SerializeToUtf8Bytes(message, ProtocolJsonContext.Default.ServerMessage);

    /// <summary>Reads a client message; false with a readable reason when the frame is not one.</summary>
    public static bool TryDecodeClient(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out ClientMessage? message, out string error) =>
        TryDecode(utf8, ProtocolJsonContext.Default.ClientMessage, out message, out error);

    /// <summary>Reads a server message; false with a readable reason when the frame is not one.</summary>
    public static bool TryDecodeServer(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out ServerMessage? message, out string error) =>
        TryDecode(utf8, ProtocolJsonContext.Default.ServerMessage, out message, out error);

    private static bool TryDecode<T>(ReadOnlySpan<byte> utf8, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type,
        [NotNullWhen(true)] out T? message, out string error) where T : class
    {
        try
        {
            message = JsonSerializer.Deserialize(utf8, type);
            if (message is null)
            {
                error = "malformed message at $";
                return false;
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            message = null;
            // Without a path from the reader, the fault is the message kind: "op" (or "ev") missing or not first.
            error = e is JsonException { Path: { } path } ? $"malformed message at {path}" : "malformed message at $.op";
            return false;
        }
    }
}
