using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Backend;

namespace Zorvik;

public sealed partial class PlayFabManager
{
    private static readonly AchievementID[] FRIEND_ACHIEVEMENTS = [AchievementID.add1friend, AchievementID.add10friends, AchievementID.add25friends];

    /// <summary>
    /// Writes one user data entry (private: only the player reads it). Writes go out one after another in call order,
    /// each retried while reachable up to 6 attempts, so a later value is never overtaken by an earlier one.
    /// </summary>
    public void UpdateUserData(string key, string value, bool isPrivateUserData)
    {
        if (!CanCall || client is not { } backend)
            return;
        var reachability = Context.Platform.Reachability;
        var write = new ZorvikUiFramework.UpdateUserData(key, value, isPrivateUserData,
            async attempt => (await backend.UpdateUserDataAsync(new Dictionary<string, string> { [attempt.key!] = attempt.value! }, attempt.isPrivate)).Success,
            () => reachability.IsReachable);
        _userDataWrites = _userDataWrites.ContinueWith(_ => write.SendAsync(), TaskScheduler.Default).Unwrap();
    }

    /// <summary>Waits until every user data write issued so far has finished (tests, shutdown).</summary>
    public Task FlushUserDataWritesAsync() => _userDataWrites;

    /// <summary>From the last login's user data, without a request: (true, value), or (false, "") when absent.</summary>
    public void GetLocalPlayerTitleData(string key, Action<bool, string> callback)
    {
        if (completeUserData.TryGetValue(key, out var record))
            callback(true, record.Value);
        else
            callback(false, "");
    }

    /// <summary>One user data value of a player (other players: public entries only).</summary>
    public void GetPlayerTitleData(string playfabId, string key, Action<bool, string?> callback) =>
        SendGuarded(backend => backend.GetUserDataAsync(playfabId, [key]), result =>
        {
            if (result.Value is { } answer && answer.Data.TryGetValue(key, out var record))
                callback(true, record.Value);
            else
                callback(false, null);
        });

    /// <summary>Adds to a statistic; the leaderboard statistics change only with their reason (a win of the match staked last).</summary>
    public void SubmitStatistic(string statisticName, int statisticValue, CoinReason? reason = null)
    {
        if (CanCall && client is { } backend) CoinCalls.SubmitStatistic(backend, statisticName, statisticValue, reason);
    }

    public void GetTopPlayersLeaderboard(string leaderboardName, int maxResultsCount, GetLeaderboard callback) =>
        SendGuarded(backend => backend.GetLeaderboardAsync(leaderboardName, 0, maxResultsCount), result =>
            callback(result.Success, result.Value?.Leaderboard));

    /// <summary>Sets the display name; on success it becomes the profile's name.</summary>
    public void UpdateUserTitleDisplayName(string name) =>
        SendGuarded(backend => backend.UpdateDisplayNameAsync(name), result =>
        {
            if (result.Success)
                PlayerProfile.playerName = name;
        });

    public void UpdateUserAvatarURL(string url) => SendGuarded(backend => backend.UpdateAvatarUrlAsync(url));

    /// <summary>The guest's avatar: the stored index, or (when none is stored and logged in) the account's avatar address.</summary>
    public void GetLocalPlayerProfileImage(Action<Sprite?> callback)
    {
        if (PlayerPreference.loginType != LoginType.Guest)
            return;
        var stored = PlayerProfile.guestAvatarIndex;
        if (stored < 0 && _loggedIn)
        {
            var index = ParseInt(userAccountInfo?.TitleInfo?.AvatarUrl);
            if (index < 0)
            {
                callback(null);
                return;
            }
            PlayerProfile.guestAvatarIndex = index;
            callback(PlayerProfile.GuestAvatar(index));
            return;
        }
        callback(stored < 0 ? null : PlayerProfile.GuestAvatar(stored));
    }

    /// <summary>Rebuilds <see cref="FriendIDs"/> from the friends list; on failure it stays as it was.</summary>
    public void FetchFriends() => GetFriendsList((success, friends) =>
    {
        if (!success || friends is null)
            return;
        FriendIDs = friends.Select(f => f.FriendPlayFabId).Distinct().ToList();
        EngineLog.Info("Friend Count found: " + FriendIDs.Count);
    });

    public void GetFriendsList(GetFriends callback) =>
        SendGuarded(backend => backend.GetFriendsListAsync(), result => callback(result.Success, result.Value));

    /// <summary>Adds a friend; on success the friend achievements count one step each.</summary>
    public void AddFriend(string friendPlayfabID) =>
        SendGuarded(backend => backend.AddFriendAsync(friendPlayfabID), result =>
        {
            if (!result.Success)
                return;
            if (!FriendIDs.Contains(friendPlayfabID))
                FriendIDs.Add(friendPlayfabID);
            foreach (var achievement in FRIEND_ACHIEVEMENTS)
                achievements.IncrementAchievement(achievement, 1);
        });

    /// <summary>Removes the id from <see cref="FriendIDs"/> at once, then on the backend.</summary>
    public void RemoveFriend(string friendPlayfabID, Action<bool, string> callback)
    {
        if (!CanCall)
            return;
        FriendIDs.Remove(friendPlayfabID);
        Send(backend => backend.RemoveFriendAsync(friendPlayfabID), result =>
        {
            if (result.Success)
            {
                EngineLog.Info("Friend removed successfully!");
                callback(true, "success");
            }
            else
            {
                callback(false, result.Error!.ErrorMessage);
                EngineLog.Info("Friend remove failed!");
            }
        });
    }

    /// <summary>Keeps the newest news item in <see cref="titleNewsTitle"/> and <see cref="titleNewsBody"/>; errors are ignored.</summary>
    public void FetchAndCacheTitleNews() => FetchTitleNews((success, title, body) =>
    {
        if (!success)
            return;
        titleNewsTitle = title;
        titleNewsBody = body;
    });

    public void FetchTitleNews(GetTitleNews callback) =>
        Send(backend => backend.GetTitleNewsAsync(1), result =>
        {
            if (result.Value is [var newest, ..])
                callback(true, newest.Title, newest.Body);
            else
                callback(false, "", "");
        });

    public void ClaimDailyRewardPrice(int availableReward)
    {
        lastReward = availableReward;
        UpdateUserData(Game.PTD_LASTREWARD, availableReward.ToString(CultureInfo.InvariantCulture), isPrivateUserData: true);
    }

    /// <summary>Records the claim time (round-trip "O" text). A text that is not a time counts as no claim and is not stored.</summary>
    public void RecordLastClaimedTime(string lastClaimedStr)
    {
        lastRewardTime = ReadClaimTime(lastClaimedStr);
        if (lastRewardTime != DateTime.MinValue)
            UpdateUserData(Game.PTD_LASTREWARDTIME, lastClaimedStr, isPrivateUserData: true);
    }

    /// <summary>Forgets the daily reward claim of this run (the rewards' testing panel); the backend keeps its record.</summary>
    public void ForgetDailyRewardClaim() => lastRewardTime = DateTime.MinValue;

    /// <summary>
    /// A claim time in the round-trip "O" form as UTC (a text without an offset is taken as UTC); a text that cannot
    /// be read is logged and counts as no claim (<see cref="DateTime.MinValue"/>).
    /// </summary>
    public static DateTime ReadClaimTime(string? text)
    {
        if (DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            return time.UtcDateTime;
        EngineLog.Warning("The daily reward claim time \"" + text + "\" is not a round-trip time; it counts as no claim.");
        return DateTime.MinValue;
    }

    /// <summary>Accepts an analytics event; nothing is sent.</summary>
    public void LogEvent(GameEvents eventName, EventBody body)
    {
    }

    public void AddUserVirtualCurrency(string currencyCode, int amount, CoinReason reason)
    {
        if (CanCall && client is { } backend) CoinCalls.ChangeCoins(backend, add: true, currencyCode, amount, reason);
    }

    public void SubtractUserVirtualCurrency(string currencyCode, int amount, CoinReason reason)
    {
        if (CanCall && client is { } backend) CoinCalls.ChangeCoins(backend, add: false, currencyCode, amount, reason);
    }

    /// <summary>Waits until every coin change and statistic issued so far has been answered (tests, shutdown).</summary>
    public Task FlushCoinCallsAsync() => CoinCalls.FlushAsync();

    /// <summary>
    /// Asks the backend to draw a wheel spin ("free", "paid", or "video" with the watched view); the callback gets the
    /// spin, or null when it was refused or the call failed (or at once, without a call, when the guard stops it).
    /// </summary>
    public void SpinWheel(string kind, string? viewId, Action<WheelSpinResult?> callback)
    {
        if (CanCall) Send(backend => backend.SpinWheelAsync(kind, viewId), result =>
        {
            if (result.Error is { } error) EngineLog.Warning($"The backend refused a {kind} wheel spin: {error}");
            callback(result.Value);
        });
        else Context.Dispatcher.Post(() => callback(null));
    }

    /// <summary>Asks the ad service for a creative; the callback gets the answer, or null when the call failed.</summary>
    public void RequestAd(string units, string kind, Action<AdAnswer?> callback)
    {
        if (CanCall) Send(backend => backend.RequestAdAsync(units, kind), result => callback(result.Value));
        else Context.Dispatcher.Post(() => callback(null));
    }

    /// <summary>Reports an ad's impression or click; fire-and-forget.</summary>
    public void ReportAd(string report, string viewId) => SendGuarded(backend => backend.ReportAdAsync(report, viewId));

    /// <summary>Reports a rewarded ad watched to its end; the callback gets whether it earns the reward.</summary>
    public void ReportAdCompleted(string viewId, Action<bool> callback)
    {
        if (CanCall) Send(backend => backend.ReportAdCompletedAsync(viewId), result => callback(result.Value?.Rewarded == true));
        else Context.Dispatcher.Post(() => callback(false));
    }
}
