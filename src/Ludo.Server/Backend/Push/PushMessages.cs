using System.Text;
using System.Text.Json;

namespace Ludo.Server.Backend.Push;

/// <summary>
/// The text frames of the push connection. Server to device: a notification, stamped with its authenticated
/// sender. Device to server: an acknowledgement. Anything a device sends that does not parse as an acknowledgement is ignored.
/// </summary>
public static class PushMessages
{
    public static byte[] Notification(PendingNotification notification)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("type", "notification");
            writer.WriteNumber("id", notification.Id);
            writer.WritePropertyName("contents");
            writer.WriteRawValue(notification.Contents);
            writer.WritePropertyName("additionalData");
            writer.WriteRawValue(notification.Data);
            writer.WriteString("sentAt", notification.SentAt);
            writer.WriteStartObject("sender");
            writer.WriteString("playFabId", notification.Sender.PlayFabId);
            writer.WriteString("pushId", notification.Sender.PushId);
            writer.WriteString("displayName", notification.Sender.DisplayName);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The notification id of an acknowledgement frame ({"type":"ack","id":N}), or null for anything else.</summary>
    public static long? ParseAcknowledgement(ReadOnlySpan<byte> frame)
    {
        try
        {
            var reader = new Utf8JsonReader(frame);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.ValueEquals("ack")
                && root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt64(out var value))
                return value;
        }
        catch (JsonException)
        {
        }
        return null;
    }

    public static string Describe(ReadOnlySpan<byte> frame) => Encoding.UTF8.GetString(frame[..Math.Min(frame.Length, 80)]);
}
