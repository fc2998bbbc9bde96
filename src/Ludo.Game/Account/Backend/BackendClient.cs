using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Zorvik.Backend;

/// <summary>
/// The backend's HTTP API (docs/api.md) as typed calls. Each call ends in a <see cref="BackendResult{T}"/>, never
/// an exception: an unreachable or silent server (past <see cref="Timeout"/>) reads as service-unavailable (1123).
/// Results complete on a thread-pool thread; the caller moves them to the main thread. Login keeps the session
/// ticket, which every later call sends.
/// </summary>
public sealed class BackendClient : IDisposable
{
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions JSON = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private volatile BackendSession? _session;

    public BackendClient(Uri serverAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = serverAddress;
        _http.Timeout = timeout ?? DEFAULT_TIMEOUT;
    }

    public Uri ServerAddress => _http.BaseAddress!;

    /// <summary>A client for the same server moved to <paramref name="serverAddress"/>, keeping this one's login and timeout.</summary>
    public BackendClient MovedTo(Uri serverAddress) => new(serverAddress, Timeout) { _session = _session };

    public TimeSpan Timeout => _http.Timeout;

    /// <summary>The player and ticket of the last successful login, or null.</summary>
    public BackendSession? Session => _session;

    /// <summary>The ticket of the last successful login, or null.</summary>
    public string? SessionTicket => _session?.Ticket;

    /// <summary>Logs in with a custom id (creating the account when absent and asked to); keeps the session ticket.</summary>
    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var result = await PostAsync<LoginResult>("/api/login/custom-id", new { customId, createAccount }, cancellationToken);
        if (result.Value is { } login)
            _session = new BackendSession(login.PlayFabId, login.SessionTicket);
        return result;
    }

    public Task<BackendResult<Done>> UpdateUserDataAsync(IReadOnlyDictionary<string, string> data, bool isPrivate, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/user-data/update", new { data, permission = isPrivate ? "Private" : "Public" }, cancellationToken);

    /// <summary>A player's user data (the caller's own when <paramref name="playFabId"/> is null); other players' public entries only.</summary>
    public Task<BackendResult<UserDataResult>> GetUserDataAsync(string? playFabId, IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        PostAsync<UserDataResult>("/api/user-data/get", new { playFabId, keys }, cancellationToken);

    public Task<BackendResult<Done>> UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/statistics/update", new { statistics }, cancellationToken);

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) =>
        PostAsync<LeaderboardResult>("/api/leaderboard/get", new { statisticName, startPosition, maxResultsCount }, cancellationToken);

    public async Task<BackendResult<List<FriendInfo>>> GetFriendsListAsync(CancellationToken cancellationToken = default) =>
        Map(await PostAsync<FriendsResult>("/api/friends/list", new { }, cancellationToken), r => r.Friends);

    public Task<BackendResult<Done>> AddFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/friends/add", new { friendPlayFabId }, cancellationToken);

    public Task<BackendResult<Done>> RemoveFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/friends/remove", new { friendPlayFabId }, cancellationToken);

    public async Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        Map(await PostAsync<TitleDataResult>("/api/title-data/get", new { keys }, cancellationToken), r => r.Data);

    /// <summary>The newest <paramref name="count"/> news items, newest first.</summary>
    public async Task<BackendResult<List<TitleNewsItem>>> GetTitleNewsAsync(int count, CancellationToken cancellationToken = default) =>
        Map(await PostAsync<TitleNewsResult>("/api/title-news/get", new { count }, cancellationToken), r => r.News);

    /// <summary>Adds (or subtracts) coins for a reason the server checks; a refusal's error carries the balance that stands.</summary>
    public Task<BackendResult<CurrencyResult>> ChangeVirtualCurrencyAsync(bool add, string virtualCurrency, int amount, string reason, string? reference, int? players,
        CancellationToken cancellationToken = default) =>
        PostAsync<CurrencyResult>(add ? "/api/currency/add" : "/api/currency/subtract", new { virtualCurrency, amount, reason, reference, players }, cancellationToken);

    /// <summary>A fortune wheel spin drawn by the server ("free", "paid", or "video" with the watched view).</summary>
    public Task<BackendResult<WheelSpinResult>> SpinWheelAsync(string kind, string? viewId, CancellationToken cancellationToken = default) =>
        PostAsync<WheelSpinResult>("/api/wheel/spin", new { kind, viewId }, cancellationToken);

    public Task<BackendResult<Done>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/profile/display-name", new { displayName }, cancellationToken);

    public Task<BackendResult<Done>> UpdateAvatarUrlAsync(string imageUrl, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/profile/avatar-url", new { imageUrl }, cancellationToken);

    /// <summary>Writes an analytics event; <paramref name="body"/> is serialized as a JSON object.</summary>
    public Task<BackendResult<Done>> WriteEventAsync(string eventName, object? body, CancellationToken cancellationToken = default) =>
        PostAsync<Done>("/api/events/write", new { eventName, body }, cancellationToken);

    /// <summary>The player's push id (the same on every registration).</summary>
    public async Task<BackendResult<string>> RegisterPushAsync(CancellationToken cancellationToken = default) =>
        Map(await PostAsync<PushRegistration>("/api/push/register", new { }, cancellationToken), r => r.PushId);

    /// <summary>Sends a notification: the payload map with "contents", "data" and "include_player_ids".</summary>
    public Task<BackendResult<PushSendResult>> SendPushAsync(IReadOnlyDictionary<string, object> payload, CancellationToken cancellationToken = default) =>
        PostAsync<PushSendResult>("/api/push/notifications", payload, cancellationToken);

    /// <summary>The current time in an IANA zone (the server's default zone when null); needs no login.</summary>
    public Task<BackendResult<WorldTimeResult>> GetWorldTimeAsync(string? timeZone, CancellationToken cancellationToken = default) =>
        SendAsync<WorldTimeResult>(new HttpRequestMessage(HttpMethod.Get,
            "/api/world-time" + (timeZone is null ? "" : "?timeZone=" + Uri.EscapeDataString(timeZone))), cancellationToken);

    /// <summary>Asks an ad unit ("main" or "fallback" units; banner, interstitial, rewarded or appopen) for a creative.</summary>
    public Task<BackendResult<AdAnswer>> RequestAdAsync(string units, string kind, CancellationToken cancellationToken = default) =>
        PostAsync<AdAnswer>("/api/ads/request", new { units, kind }, cancellationToken);

    /// <summary>Reports a served ad's impression ("shown") or click ("clicked"); true when this report counted it.</summary>
    public async Task<BackendResult<bool>> ReportAdAsync(string report, string viewId, CancellationToken cancellationToken = default) =>
        Map(await PostAsync<AdCounted>($"/api/ads/{report}", new { viewId }, cancellationToken), r => r.Counted);

    /// <summary>Reports a rewarded ad watched to its end; the answer says whether it earns the reward (once per view).</summary>
    public Task<BackendResult<AdCompleted>> ReportAdCompletedAsync(string viewId, CancellationToken cancellationToken = default) =>
        PostAsync<AdCompleted>("/api/ads/completed", new { viewId }, cancellationToken);

    public void Dispose() => _http.Dispose();

    private Task<BackendResult<T>> PostAsync<T>(string path, object body, CancellationToken cancellationToken)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: JSON) };
        if (_session?.Ticket is { } ticket)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return SendAsync<T>(request, cancellationToken);
    }

    private async Task<BackendResult<T>> SendAsync<T>(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        using var _ = request;
        try
        {
            using var response = await _http.SendAsync(request, cancellationToken);
            var text = await response.Content.ReadAsStringAsync(cancellationToken);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return TryRead<T>(text) is { } value
                    ? BackendResult<T>.Ok(value)
                    : BackendResult<T>.Fail(new BackendError("InvalidAnswer", 0, "The server's answer could not be read.", status));
            }
            if (TryRead<BackendError>(text) is { Error: not null } error)
                return BackendResult<T>.Fail(error with { HttpStatus = status });
            return BackendResult<T>.Fail(status == 503
                ? new BackendError("ServiceUnavailable", BackendError.SERVICE_UNAVAILABLE, "The server is unavailable.", status)
                : new BackendError("HttpError", 0, $"The server answered HTTP {status}.", status));
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            return BackendResult<T>.Fail(BackendError.Unreachable(exception.Message));
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return BackendResult<T>.Fail(BackendError.Unreachable($"No answer within {Timeout.TotalSeconds:0.#} s."));
        }
    }

    private static T? TryRead<T>(string text)
    {
        try
        {
            return text.Length == 0 ? default : JsonSerializer.Deserialize<T>(text, JSON);
        }
        catch (JsonException)
        {
            return default;
        }
    }

    private static BackendResult<TOut> Map<TIn, TOut>(BackendResult<TIn> result, Func<TIn, TOut> select) =>
        result.Value is { } value ? BackendResult<TOut>.Ok(select(value)) : BackendResult<TOut>.Fail(result.Error!);
}
