namespace Zorvik.Backend;

// The backend's JSON answers (docs/api.md), as the client reads them.

public sealed record UserDataRecord(string Value, string Permission, DateTimeOffset LastUpdated)
{
    public bool IsPublic => Permission == "Public";
}

public sealed record TitleInfo(string? DisplayName, string? AvatarUrl);

public sealed record AccountInfo(string PlayFabId, DateTimeOffset Created, TitleInfo TitleInfo);

public sealed record PlayerProfileInfo(string PlayerId, string? DisplayName, string? AvatarUrl);

public sealed record PlayerStatistic(string StatisticName, int Value);

/// <summary>Everything the login answer carries about the player and the title.</summary>
public sealed record CombinedPlayerInfo(
    Dictionary<string, int> VirtualCurrency,
    Dictionary<string, UserDataRecord> UserData,
    AccountInfo AccountInfo,
    PlayerProfileInfo PlayerProfile,
    List<PlayerStatistic> PlayerStatistics,
    Dictionary<string, string> TitleData);

public sealed record LoginResult(string PlayFabId, string SessionTicket, DateTimeOffset SessionTicketExpires, bool NewlyCreated, CombinedPlayerInfo Info);

public sealed record UserDataResult(string PlayFabId, Dictionary<string, UserDataRecord> Data);

public sealed record LeaderboardEntry(string PlayFabId, string? DisplayName, int Position, int StatValue, string? AvatarUrl);

public sealed record LeaderboardResult(string StatisticName, List<LeaderboardEntry> Leaderboard, DateTimeOffset? NextReset);

public sealed record FriendInfo(string FriendPlayFabId, string? DisplayName, string? AvatarUrl);

internal sealed record FriendsResult(List<FriendInfo> Friends);

public sealed record TitleNewsItem(long NewsId, string Title, string Body, DateTimeOffset Timestamp);

internal sealed record TitleNewsResult(List<TitleNewsItem> News);

internal sealed record TitleDataResult(Dictionary<string, string> Data);

/// <summary>A coin change's answer: the balance after it, whether this call applied it, and for a stake the match's ticket.</summary>
public sealed record CurrencyResult(string PlayFabId, string VirtualCurrency, int Balance, bool Applied, string? Ticket);

/// <summary>A spin the server drew: its id, the sector it stopped on and its coins, and the balance after it.</summary>
public sealed record WheelSpinResult(string SpinId, int Sector, int Coins, int Balance);

/// <summary>One statistic update; the leaderboard statistics also name their reason and reference.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value, string? Reason, string? Reference);

internal sealed record PushRegistration(string PushId);

public sealed record PushSendResult(int Recipients, List<string> InvalidPushIds);

/// <summary>The world-time answer; the cloud clock reads "currentDateTime", else "datetime".</summary>
public sealed record WorldTimeResult(
    string? Datetime,
    string? CurrentDateTime,
    string? UtcOffset,
    string? DayOfTheWeek,
    string? TimeZoneName,
    long CurrentFileTime,
    string? OrdinalDate,
    string? ServiceResponse);

/// <summary>An answer whose content the caller does not use.</summary>
public sealed record Done;

/// <summary>A house ad served by the ad service; <c>Image</c> is base64 PNG or JPEG, or null.</summary>
public sealed record AdCreativeInfo(long CampaignId, string Kind, string Title, string Text, string? Image, string Target, int Seconds);

public sealed record AdAnswer(bool Fill, string? ViewId, AdCreativeInfo? Creative);

internal sealed record AdCounted(bool Counted);

public sealed record AdCompleted(bool Rewarded);
