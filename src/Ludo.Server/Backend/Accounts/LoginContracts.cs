/*
 * Defines the JSON bodies of the login and profile routes. Each request checks its own fields in
 * Validate, which returns null when they are acceptable and otherwise the message describing the
 * problem, while the responses and the player information are plain data filled in by AccountsApi.
 */
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.UserData;

namespace Ludo.Server.Backend.Accounts;

public sealed record LoginWithCustomIdRequest(string? CustomId, bool CreateAccount) : IApiRequest
{
    public const int MAX_CUSTOM_ID_LENGTH = 100;

    public string? Validate() => Check.Text(CustomId, "customId", MAX_CUSTOM_ID_LENGTH);
}

/// <summary>The answer to a login: the account, its session ticket and the combined player information.</summary>
public sealed record LoginResponse(string PlayFabId, string SessionTicket, DateTimeOffset SessionTicketExpires, bool NewlyCreated, CombinedPlayerInfo Info);

/// <summary>Everything the game reads at login, in one answer.</summary>
public sealed record CombinedPlayerInfo(
    Dictionary<string, int> VirtualCurrency,
    Dictionary<string, UserDataRecord> UserData,
    AccountInfo AccountInfo,
    ProfileInfo PlayerProfile,
    List<PlayerStatistic> PlayerStatistics,
    Dictionary<string, string> TitleData);

/// <summary>
/// The id, name and avatar here repeat those in ProfileInfo; AccountsApi fills both from the same
/// player row, so they agree within one answer.
/// </summary>
public sealed record AccountInfo(string PlayFabId, DateTimeOffset Created, TitleInfo TitleInfo);

public sealed record TitleInfo(string? DisplayName, string? AvatarUrl);

public sealed record ProfileInfo(string PlayerId, string? DisplayName, string? AvatarUrl);

public sealed record UpdateDisplayNameRequest(string? DisplayName) : IApiRequest
{
    public string? Validate() => DisplayNames.Check(DisplayName);
}

public sealed record UpdateDisplayNameResponse(string DisplayName);

public sealed record UpdateAvatarUrlRequest(string? ImageUrl) : IApiRequest
{
    public const int MAX_LENGTH = 512;

    /// <summary>
    /// An empty address is accepted, which lets a player clear the avatar; the upper limit is 512.
    /// </summary>
    public string? Validate() => Check.Text(ImageUrl, "imageUrl", MAX_LENGTH, allowEmpty: true);
}

public sealed record UpdateAvatarUrlResponse(string ImageUrl);
