namespace Zorvik;

/// <summary>One web time source: a world-time service that answers with a <see cref="CloudClockResult"/>.</summary>
public sealed record CloudClock
{
    /// <summary>The text form of the service's time: microseconds and a "+hh:mm" offset.</summary>
    public const string DEFAULT_TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.ffffffzzz";

    /// <summary>The time zone asked of the game server's world-time endpoint.</summary>
    public const string DEFAULT_TIME_ZONE = "America/New_York";

    public string name { get; init; } = "";

    public string url { get; init; } = "";

    public string timeFormat { get; init; } = DEFAULT_TIME_FORMAT;

    /// <summary>The world-time endpoint of the game server at <paramref name="server"/>.</summary>
    public static CloudClock ForServer(Uri server) => new()
    {
        name = "Game server",
        url = new Uri(server, "api/world-time?timeZone=" + Uri.EscapeDataString(DEFAULT_TIME_ZONE)).ToString(),
    };
}
