namespace Ludo.Server.Backend;

/// <summary>Settings of the game backend, bound from the "Backend" configuration section.</summary>
public sealed class BackendOptions
{
    public const string SECTION = "Backend";

    /// <summary>Name of the connection string (under "ConnectionStrings") that switches storage to PostgreSQL.</summary>
    public const string POSTGRES_CONNECTION_NAME = "Backend";

    /// <summary>Folder of the SQLite database file; defaults to the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>File name of the SQLite database inside <see cref="DataFolder"/>.</summary>
    public string DatabaseFile { get; set; } = "backend.db";

    /// <summary>Balance of the coin currency "CN" that a new account starts with.</summary>
    public int StartingCoins { get; set; } = 500;

    /// <summary>How long a session ticket stays valid after login.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(7);

    public LeaderboardOptions Leaderboards { get; set; } = new();

    public PushOptions Push { get; set; } = new();

    public LimitOptions Limits { get; set; } = new();

    public WorldTimeOptions WorldTime { get; set; } = new();

    public Economy.EconomyOptions Economy { get; set; } = new();

    /// <summary>The folder holding the SQLite file: the configured one, else XDG data home (or the platform's equivalent).</summary>
    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
            return DataFolder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg) ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : xdg;
        return Path.Combine(root, "ludo-server");
    }
}

/// <summary>Which statistics reset every week, and when.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>Statistics whose values start again from nothing at every weekly reset; all others are all-time.</summary>
    public List<string> WeeklyStatistics { get; set; } = ["WeeklyLeaderboard"];

    public DayOfWeek WeeklyResetDay { get; set; } = DayOfWeek.Monday;

    /// <summary>Time of day (UTC) of the weekly reset.</summary>
    public TimeSpan WeeklyResetTimeUtc { get; set; } = TimeSpan.Zero;
}

public sealed class PushOptions
{
    /// <summary>How long a notification for a device that is not connected is kept for delivery.</summary>
    public TimeSpan Retention { get; set; } = TimeSpan.FromDays(3);

    /// <summary>How often expired notifications are removed from storage.</summary>
    public TimeSpan CleanupInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Notification sends one player may make per minute, so that nobody can flood another player's device.</summary>
    public int SenderNotificationsPerMinute { get; set; } = 20;
}

public sealed class LimitOptions
{
    /// <summary>Largest accepted request body of an API call.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Sustained calls per second allowed for one player (token bucket refill).</summary>
    public int PlayerRequestsPerSecond { get; set; } = 20;

    /// <summary>Calls one player may make in a burst.</summary>
    public int PlayerBurst { get; set; } = 60;

    /// <summary>Logins and other unauthenticated calls allowed per minute from one network address.</summary>
    public int AnonymousRequestsPerMinute { get; set; } = 120;
}

public sealed class WorldTimeOptions
{
    /// <summary>IANA time zone answered when the request names none.</summary>
    public string DefaultTimeZone { get; set; } = "UTC";
}
