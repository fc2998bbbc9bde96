/*
 * Turns a campaign's JSON file into an AdCampaign ready to be stored, or into one message saying
 * why it cannot be. Read parses the JSON, fills in defaults and hands the values to Problem; only
 * when they pass does it look at the picture. Of the two results it returns, exactly one is
 * non-null. Problem takes plain values rather than a path, so a caller without a file gets the
 * same rules.
 */
using System.Text.Json;
using Ludo.Server.Backend.Http;

namespace Ludo.Server.Backend.Ads;

/// <summary>
/// Reads a campaign written as JSON by an operator, for example
/// <c>{"name":"Spring","units":"main","kind":"rewarded","title":"Play online","text":"Meet players","image":"spring.png",
/// "target":"https://example.com","weight":3,"seconds":15,"startsAt":"2027-03-01T00:00:00Z","endsAt":null}</c>;
/// <c>image</c> is a PNG or JPEG file beside the JSON file (optional). Every value is checked; the first problem is
/// returned as a message.
/// </summary>
public static class AdCampaignFile
{
    public const int MAX_IMAGE_BYTES = 256 * 1024;
    public const int MIN_SECONDS = 5;
    public const int MAX_SECONDS = 30;

    /// <summary>
    /// Members are nullable so that a property missing from the JSON arrives as null and can be
    /// defaulted or reported by Problem.
    /// </summary>
    private sealed record Document(string? Name, string? Units, string? Kind, string? Title, string? Text, string? Image, string? Target,
        int? Weight, int? Seconds, DateTimeOffset? StartsAt, DateTimeOffset? EndsAt);

    public static (AdCampaign? Campaign, string? Problem) Read(string path)
    {
        Document? d;
        try
        {
            // The Web defaults ignore the case of property names and accept quoted numbers, so
            // "weight":"3" reads as 3. Only malformed JSON becomes a message; failures to read the
            // file itself reach the caller as exceptions.
            d = JsonSerializer.Deserialize<Document>(File.ReadAllText(path), new JsonSerializerOptions(JsonSerializerDefaults.Web));
        }
        catch (JsonException exception)
        {
            return (null, $"{path} is not a campaign's JSON: {exception.Message}");
        }
        // The JSON literal null parses without an error and gives no document.
        if (d is null) return (null, $"{path} holds no campaign.");
        var seconds = d.Seconds ?? DEFAULT_SECONDS;
        if (Problem(d.Name, d.Units, d.Kind, d.Title, d.Text ?? "", d.Target, d.Weight ?? 1, seconds, d.StartsAt, d.EndsAt) is { } problem)
            return (null, problem);

        byte[]? image = null;
        if (d.Image is { Length: > 0 } file)
        {
            // GetFileName drops any folder part, so "art/spring.png" comes back as "spring.png",
            // differs from the input and is refused.
            if (Path.GetFileName(file) != file) return (null, $"image {file} must be a file name beside the campaign file.");
            var imagePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, file);
            if (!File.Exists(imagePath)) return (null, $"image {file} is not beside the campaign file.");
            // The size is taken from the file's metadata, before the content is loaded; exactly
            // 262144 bytes still passes.
            if (new FileInfo(imagePath).Length > MAX_IMAGE_BYTES) return (null, $"image {file} is larger than {MAX_IMAGE_BYTES} bytes.");
            image = File.ReadAllBytes(imagePath);
            if (!IsPngOrJpeg(image)) return (null, $"image {file} is not a PNG or JPEG picture.");
        }
        // The id and the three counts are 0 because AdStore.AddCampaignAsync lets the database
        // assign the id and starts the counts itself.
        return (new AdCampaign(0, d.Name!, d.Units!, d.Kind!, d.Title!, d.Text ?? "", image, d.Target!, d.Weight ?? 1, seconds,
            d.StartsAt, d.EndsAt, 0, 0, 0), null);
    }

    public const int DEFAULT_SECONDS = 15;

    /// <summary>The first problem of a campaign's values, or null; the console's form and the file are checked alike.</summary>
    public static string? Problem(string? name, string? units, string? kind, string? title, string text, string? target, int weight, int seconds,
        DateTimeOffset? startsAt, DateTimeOffset? endsAt) => Check.First(
        Check.Text(name, "name", 100),
        units is not null && AdUnitSets.All.Contains(units) ? null : $"units must be one of {string.Join(", ", AdUnitSets.All)}.",
        kind is not null && AdKinds.All.Contains(kind) ? null : $"kind must be one of {string.Join(", ", AdKinds.All)}.",
        Check.Text(title, "title", 60),
        Check.Text(text, "text", 200, allowEmpty: true),
        IsWebAddress(target) ? null : "target must be an absolute http or https address.",
        weight is >= 1 and <= 1000 ? null : "weight must be 1 to 1000.",
        seconds is >= MIN_SECONDS and <= MAX_SECONDS ? null : $"seconds must be {MIN_SECONDS} to {MAX_SECONDS}.",
        startsAt is { } s && endsAt is { } e && e <= s ? "endsAt must be after startsAt." : null);

    /// <summary>
    /// Null and relative addresses fail TryCreate; an absolute address of another scheme, such as
    /// mailto, parses but is refused by the scheme test.
    /// </summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>
    /// Judges the content by its leading bytes and not by the file's extension; content shorter
    /// than a signature does not match it.
    /// </summary>
    private static bool IsPngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
