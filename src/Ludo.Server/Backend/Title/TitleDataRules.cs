/*
 * Checks title data before it is stored, and answers with an error sentence or null when the value
 * is acceptable. Problem is the way in: it checks the key and the length, then runs the check that
 * the Known table holds for that key, if there is one. JSON checks are built from small functions
 * that share the MemberCheck shape, so a table entry nests them the way its JSON nests. The first
 * problem found ends the check and is returned with the path to the faulty value. Nothing here
 * keeps state between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ludo.Server.Backend.Http;

namespace Ludo.Server.Backend.Title;

/// <summary>
/// The forms of the title data keys the game reads, checked before a value is stored. Other keys take any text. A
/// known key's JSON must have the right member types and no unknown members (a misspelt member would be ignored by
/// the game without a word).
/// </summary>
public static partial class TitleDataRules
{
    /// <summary>
    /// Counted in UTF-16 characters, not bytes; a value of exactly this length still passes.
    /// </summary>
    public const int MAX_VALUE_LENGTH = 65536;

    /// <summary>A known key: what it does and an example of its form.</summary>
    public sealed record KnownKey(string Key, string Purpose, string Example, Func<string, string?> Check);

    /// <summary>
    /// Each entry's check mirrors the JSON the key takes, and the path grows on the way down:
    /// [{"android":{"suspended":"true"}}] is refused with "gameredirectconfig[0].android.suspended
    /// must be true or false." Members are optional unless Required names them, so {} passes for
    /// adconfig but not for shareurl. Choose Bool or LooseBool, and StrictNumber or LooseNumber,
    /// per member: the loose ones also take the value written as text.
    /// </summary>
    public static IReadOnlyList<KnownKey> Known { get; } =
    [
        new("gameredirectconfig", "Suspends the app and offers another app in the store, per skin: forced (a dialog that cannot be closed) or dismissable.",
            """[{"android":{"suspended":true,"forceupdate":false,"targetapp":"com.example.nextgame"}}]""",
            Json("gameredirectconfig", root => EachElement(root, "gameredirectconfig", (element, at) => Members(element, at,
                ("android", (v, p) => Members(v, p, ("suspended", Bool), ("forceupdate", Bool), ("targetapp", PackageId))))))),
        new("photongameversion", "The lowest game version allowed to play online; older copies are asked to update.",
            """{"punVerAndroid":12}""",
            Json("photongameversion", root => Required(root, "photongameversion", "punVerAndroid") ?? Members(root, "photongameversion", ("punVerAndroid", LooseNumber)))),
        new("crosspromotiondata", "The cross-promotion window, per skin: the address it opens, its picture and whether it shows.",
            """[{"androidappurl":"https://example.org/nextgame","picurlandroid":"https://example.org/banner.png","showad":true}]""",
            Json("crosspromotiondata", root => EachElement(root, "crosspromotiondata", (element, at) => Members(element, at,
                ("androidappurl", WebAddress), ("picurlandroid", WebAddress), ("showad", Bool))))),
        new("shareurl", "The text with download links that every share message carries.",
            """{"message":"Get the game at https://example.org/ludo"}""",
            Json("shareurl", root => Required(root, "shareurl", "message") ?? Members(root, "shareurl", ("message", Text)))),
        new("adconfig", "Advertising: which network comes first (1 main, 0 fallback) and which kinds of ads show.",
            """{"admobintandrewardpriority":1,"admobbannerpriority":1,"showbanner":true,"showinterstitial":true,"useadaptiveBanner":true,"showinterstitialonlaunch":false,"interstitialonlaunchfrequency":1}""",
            Json("adconfig", root => Members(root, "adconfig",
                ("admobintandrewardpriority", LooseNumber), ("admobbannerpriority", LooseNumber), ("showbanner", LooseBool),
                ("showinterstitial", LooseBool), ("useadaptiveBanner", LooseBool), ("showinterstitialonlaunch", LooseBool),
                ("interstitialonlaunchfrequency", LooseNumber)))),
        new("gameconfig", "The remote game configuration; a higher _configVersion replaces the copy a device keeps.",
            """{"_configVersion":2,"_dataSample":1}""",
            Json("gameconfig", root => Members(root, "gameconfig", ("_configVersion", StrictNumber), ("_dataSample", StrictNumber)))),
        new("usevivoxchat", "Voice chat switch: the word true or false.", "false", text => Word(text, "usevivoxchat", "true", "false")),
        new("onlinebotlevel", "How well the bots that fill empty or abandoned seats of online matches play.", "normal",
            text => Word(text, "onlinebotlevel", "easy", "normal", "hard")),
    ];

    /// <summary>
    /// The comparison is exact, so a key in another letter case counts as unknown and gets no form
    /// check.
    /// </summary>
    public static KnownKey? Find(string key) => Known.FirstOrDefault(k => k.Key == key);

    /// <summary>What is wrong with <paramref name="value"/> as title data <paramref name="key"/>, or null when it may be stored.</summary>
    public static string? Problem(string key, string value)
    {
        if (Check.Key(key, "The key") is { } badKey)
            return badKey;
        // Tested before the lookup, so the limit holds for unknown keys too and no oversized text
        // reaches the JSON parser.
        if (value.Length > MAX_VALUE_LENGTH)
            return $"The value must be at most {MAX_VALUE_LENGTH} characters.";
        // An unknown key makes Find return null, and the null passes through as "no problem".
        return Find(key)?.Check(value);
    }

    /// <summary>One of a few words, in any letter case, and nothing else (no spaces or line breaks).</summary>
    private static string? Word(string text, string key, params string[] words) =>
        words.Contains(text, StringComparer.OrdinalIgnoreCase) ? null : $"{key} must be one of the words {string.Join(", ", words)}.";

    /// <summary>
    /// Builds the text check for one key: the returned function parses the text on each call and
    /// hands the root element to the given check. The key serves only to name the value in the
    /// error.
    /// </summary>
    private static Func<string, string?> Json(string key, Func<JsonElement, string?> check) => text =>
    {
        try
        {
            // The elements read memory owned by the document, so they are usable only until it is
            // disposed on return. The checks hand back plain strings, which outlive it.
            using var document = JsonDocument.Parse(text);
            return check(document.RootElement);
        }
        catch (JsonException e)
        {
            // Text that does not parse, the empty string included, becomes an ordinary problem
            // message instead of an exception for the caller.
            return $"{key} is not valid JSON: {e.Message}";
        }
    };

    /// <summary>
    /// The path is the place of the value within the JSON, used only in messages. Text, Bool and
    /// the others fit this shape directly, while nested objects use a lambda that calls Members
    /// again.
    /// </summary>
    private delegate string? MemberCheck(JsonElement value, string path);

    /// <summary>
    /// Runs one check on the elements in order and stops at the first problem. An empty array
    /// passes, as there is nothing to refuse.
    /// </summary>
    private static string? EachElement(JsonElement root, string path, MemberCheck check)
    {
        if (root.ValueKind != JsonValueKind.Array)
            return $"{path} must be a JSON array with one element per skin.";
        // Counts from 0, so the second element is reported as, for example, crosspromotiondata[1].
        var i = 0;
        foreach (var element in root.EnumerateArray())
        {
            if (check(element, $"{path}[{i}]") is { } problem)
                return problem;
            i++;
        }
        return null;
    }

    /// <summary>
    /// Walks the members that are present, not the list of known ones; a missing member therefore
    /// goes unnoticed here, and Required has to be called for those that must exist. A name that
    /// occurs twice is checked at each occurrence.
    /// </summary>
    private static string? Members(JsonElement value, string path, params (string Name, MemberCheck Check)[] members)
    {
        if (value.ValueKind != JsonValueKind.Object)
            return $"{path} must be a JSON object.";
        foreach (var property in value.EnumerateObject())
        {
            // Names must match in letter case too: "showAd" is unknown where "showad" is known.
            var member = members.FirstOrDefault(m => m.Name == property.Name);
            // The list holds value tuples, so FirstOrDefault gives a tuple of nulls, not null,
            // when no name matches; the missing Check is the sign of that.
            if (member.Check is null)
                return $"{path} has an unknown member \"{property.Name}\"; known members: {string.Join(", ", members.Select(m => m.Name))}.";
            if (member.Check(property.Value, $"{path}.{property.Name}") is { } problem)
                return problem;
        }
        return null;
    }

    /// <summary>
    /// Lets a value that is no object through, so that the Members call after it reports the wrong
    /// type. Only presence is tested; the member's type is left to Members as well.
    /// </summary>
    private static string? Required(JsonElement value, string path, string member) =>
        value.ValueKind == JsonValueKind.Object && !value.TryGetProperty(member, out _) ? $"{path} needs the member \"{member}\"." : null;

    private static string? Bool(JsonElement value, string path) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : $"{path} must be true or false.";

    /// <summary>
    /// Takes the JSON words and also text that bool.TryParse reads, which ignores letter case and
    /// surrounding spaces: true, "true" and "False" pass, while 1 and "yes" do not.
    /// </summary>
    private static string? LooseBool(JsonElement value, string path) =>
        value.ValueKind is JsonValueKind.True or JsonValueKind.False
        || value.ValueKind == JsonValueKind.String && bool.TryParse(value.GetString(), out _)
            ? null : $"{path} must be true or false.";

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. Fractions and
    /// numbers outside the 32-bit range are refused: 12 passes, 1.5 and 3000000000 do not.
    /// </summary>
    private static string? StrictNumber(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _) ? null : $"{path} must be a whole number.";

    /// <summary>A whole number, as a number or as text: the form the game reads.</summary>
    private static string? LooseNumber(JsonElement value, string path) =>
        StrictNumber(value, path) is null || IsWholeNumberText(value) ? null : $"{path} must be a whole number.";

    /// <summary>
    /// Allows a leading sign but no spaces, separators or decimals: "12" and "-3" pass, " 12" and
    /// "1,000" do not. The invariant culture keeps the answer the same on every server.
    /// </summary>
    private static bool IsWholeNumberText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static string? Text(JsonElement value, string path) => value.ValueKind == JsonValueKind.String ? null : $"{path} must be text.";

    /// <summary>
    /// Empty text passes, so the member can be present without naming an app.
    /// </summary>
    private static string? PackageId(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String && (value.GetString() is "" || PackagePattern().IsMatch(value.GetString()!))
            ? null : $"{path} must be a store package id such as com.example.game.";

    private static string? WebAddress(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String && (value.GetString() is "" ||
            Uri.TryCreate(value.GetString(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            ? null : $"{path} must be an http or https address.";

    /// <summary>
    /// A letter starts each part, and the closing group demands at least one dot: com.example.game
    /// matches, while game and com.1example do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();
}
