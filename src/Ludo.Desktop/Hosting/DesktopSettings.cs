/*
 * Merges the configuration sources into one immutable record that the desktop run reads its
 * profile, server, folders and limits from. Load does the checking: a bad profile name, address or
 * focus-loss time throws ArgumentException, while an unreadable skin falls back to 0.
 * ProfileFolder is worked out from the profile and data root at each read, so it relies on the
 * name check in Load.
 */
using System.Globalization;
using Ludo.Engine.Platform;
using Microsoft.Extensions.Configuration;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Settings of the desktop app, from appsettings.json beside the executable, LUDO_-prefixed environment variables and
/// the command line (e.g. --profile alice --skin 1 --server:url http://host:5080 --server:fallback:0 http://host2:5080).
/// </summary>
public sealed record DesktopSettings(
    string Profile,
    int Skin,
    Uri? ServerUrl,
    IReadOnlyList<Uri> FallbackServers,
    string DataRoot,
    StoreLinks Store,
    float FocusLossSeconds,
    IConfiguration Configuration)
{
    public const string DEFAULT_PROFILE = "default";

    public static DesktopSettings Load(string[] args)
    {
        // Later sources win: the command line over the environment, and that over the file.
        // --gallery is dropped because it carries no value, and the command-line provider would
        // take the next argument as one.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("LUDO_")
            .AddCommandLine(args.Where(a => a != "--gallery").ToArray())
            .Build();

        var profile = configuration["profile"] ?? DEFAULT_PROFILE;
        if (!UserDataFolder.IsValidProfileName(profile))
            throw new ArgumentException($"Profile name '{profile}' is not valid: use 1 to 32 letters, digits, '-' or '_'.");

        var skinText = configuration["skin"];
        var skin = int.TryParse(skinText, out var s) ? s : 0;

        Uri? server = null;
        var serverText = configuration["server:url"];
        if (!string.IsNullOrWhiteSpace(serverText))
        {
            // The scheme test matters because "localhost:5080" parses as an absolute address whose
            // scheme is "localhost". A blank setting skips this and leaves the server null, which
            // makes DesktopGame start or join the embedded one.
            if (!Uri.TryCreate(serverText, UriKind.Absolute, out server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"server:url '{serverText}' is not an http or https address.");
        }

        // More nodes of the same server, for the room connection to go on with when its node is lost.
        var fallbacks = configuration.GetSection("server:fallback").GetChildren()
            .Select(c => Address(configuration, c.Path)).OfType<Uri>().ToList();

        var dataRoot = configuration["dataRoot"] is { Length: > 0 } root ? Path.GetFullPath(root) : UserDataFolder.Root();
        var store = new StoreLinks(
            Address(configuration, "store:web") ?? StoreLinks.Default.StoreWebAddress,
            Address(configuration, "store:lookup") ?? StoreLinks.Default.LookupEndpoint);
        var focusLoss = new OnlineSettings().FocusLossBackgroundSeconds;
        // The default stands only when the setting is absent or empty, as TryParse overwrites it.
        // NaN needs the IsFinite test, since NaN < 0 is false.
        if (configuration["online:focusLossSeconds"] is { Length: > 0 } focusText
            && (!float.TryParse(focusText, NumberStyles.Float, CultureInfo.InvariantCulture, out focusLoss) || !float.IsFinite(focusLoss) || focusLoss < 0))
            throw new ArgumentException($"online:focusLossSeconds '{focusText}' is not a number of seconds (0 or more).");
        return new DesktopSettings(profile, skin, server, fallbacks, dataRoot, store, focusLoss, configuration);
    }

    /// <summary>An optional https or http address setting.</summary>
    private static Uri? Address(IConfiguration configuration, string key)
    {
        // Null lets the store links take their defaults; text of only spaces is not empty, so it
        // throws below.
        if (configuration[key] is not { Length: > 0 } text) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{key} '{text}' is not an http or https address.");
        return address;
    }

    /// <summary>This profile's folder (preferences, device id, logs).</summary>
    public string ProfileFolder => UserDataFolder.ForProfile(Profile, DataRoot);
}
