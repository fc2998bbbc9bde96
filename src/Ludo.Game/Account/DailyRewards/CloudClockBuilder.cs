using System.Globalization;
using System.Text.Json;
using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>
/// The web clock shared by every reward component of a game client: asked once of the time sources, then run on by
/// the client's real (unscaled) frame time, so moving the device's clock changes nothing. Times are UTC.
/// </summary>
public static class CloudClockBuilder
{
    /// <summary>Seconds one request may take before the attempt counts as failed.</summary>
    public const double REQUEST_TIMEOUT_SECONDS = 10;

    public enum State
    {
        NotStarted = 0,
        Initializing = 1,
        Initialized = 2,
        FailedToInitialize = 3,
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private static Shared Current => EngineContext.Current.GetOrCreate<Shared>();

    public static State currentState => Current.State;

    /// <summary>The web time now: the time read from the source, plus the real time the client has run since.</summary>
    public static DateTime cloudClockDate
    {
        get
        {
            var shared = Current;
            if (shared.State != State.Initialized) return shared.Read;
            return shared.Read.AddSeconds(EngineContext.Current.Time.UnscaledTime - shared.ReadAtUnscaledTime);
        }
    }

    /// <summary>The attempt at the current source (1-based).</summary>
    public static int connectionRetries => Current.ConnectionRetries;

    /// <summary>The index of the source being (or last) asked.</summary>
    public static int serverClockIndex => Current.ServerClockIndex;

    /// <summary>The last request's error.</summary>
    public static string errorMessage => Current.ErrorMessage;

    /// <summary>
    /// Asks the sources in order, each up to <paramref name="maxRetries"/> times, off the main thread; the outcome
    /// lands on the main thread. A clock that failed may be started again.
    /// </summary>
    internal static void Start(IReadOnlyList<CloudClock> sources, int maxRetries, HttpMessageHandler? transport)
    {
        var shared = Current;
        if (shared.State is State.Initializing or State.Initialized) return;
        shared.State = State.Initializing;
        Ask(sources, maxRetries, transport, Initialize, () =>
        {
            if (sources.Count == 0) Report("Error Loading Cloud Clock: no time source is configured.");
            Current.State = State.FailedToInitialize;
        });
    }

    /// <summary>
    /// Asks the sources again while the clock runs, for the time the app spent away (a suspended machine runs no
    /// frames). The clock runs on as it is until an answer comes; without one it stays so.
    /// </summary>
    internal static void Resync(IReadOnlyList<CloudClock> sources, int maxRetries, HttpMessageHandler? transport)
    {
        var shared = Current;
        if (shared.State != State.Initialized || shared.Resyncing) return;
        shared.Resyncing = true;
        Ask(sources, maxRetries, transport, time =>
        {
            Current.Resyncing = false;
            Initialize(time);
        }, () => Current.Resyncing = false);
    }

    /// <summary>Asks the sources in order off the main thread; <paramref name="read"/> or <paramref name="failed"/> runs on the main thread.</summary>
    private static void Ask(IReadOnlyList<CloudClock> sources, int maxRetries, HttpMessageHandler? transport, Action<DateTime> read, Action failed)
    {
        var context = EngineContext.Current;
        var list = sources.ToArray();
        _ = Task.Run(async () =>
        {
            using var http = transport is null ? new HttpClient() : new HttpClient(transport, disposeHandler: false);
            http.Timeout = TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS);
            for (var index = 0; index < list.Length; index++)
            {
                var source = list[index];
                var text = await FetchAsync(context, http, source, index, Math.Max(1, maxRetries));
                if (text is null) continue;
                if (Read(text, source) is { } time)
                {
                    context.Dispatcher.Post(() => read(time));
                    return;
                }
                context.Dispatcher.Post(() => Report("Error Loading Cloud Clock: " + source.name + " Error:unreadable time in " + Shorten(text)));
            }
            context.Dispatcher.Post(failed);
        });
    }

    /// <summary>The answer's text, or null when every attempt failed (each failure is logged on the main thread).</summary>
    private static async Task<string?> FetchAsync(EngineContext context, HttpClient http, CloudClock source, int index, int attempts)
    {
        var error = "";
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            var number = attempt;
            context.Dispatcher.Post(() =>
            {
                Current.ServerClockIndex = index;
                Current.ConnectionRetries = number;
            });
            try
            {
                return await http.GetStringAsync(source.url);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
            {
                error = e.Message;
                var message = error;
                context.Dispatcher.Post(() =>
                {
                    Current.ErrorMessage = message;
                    EngineLog.Warning("Error Loading Cloud Clock " + source.name + ". Retrying connection " + number);
                });
            }
        }
        context.Dispatcher.Post(() => EngineLog.Warning("Error Loading Cloud Clock: " + source.name + " Error:" + error));
        return null;
    }

    /// <summary>The UTC time of a service answer, or null when it holds none in the source's format.</summary>
    public static DateTime? Read(string json, CloudClock source)
    {
        CloudClockResult? result;
        try
        {
            result = JsonSerializer.Deserialize<CloudClockResult>(json, Json);
        }
        catch (JsonException)
        {
            return null;
        }
        var text = string.IsNullOrEmpty(result?.currentDateTime) ? result?.datetime : result.currentDateTime;
        if (string.IsNullOrEmpty(text)) return null;
        return DateTimeOffset.TryParseExact(text, source.timeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
            ? time.UtcDateTime
            : null;
    }

    private static void Initialize(DateTime utc)
    {
        var shared = Current;
        shared.Read = utc;
        shared.ReadAtUnscaledTime = EngineContext.Current.Time.UnscaledTime;
        shared.State = State.Initialized;
        EngineLog.Info("Time Cloud Clock: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}",
            utc.Year, utc.Month, utc.Day, utc.Hour, utc.Minute, utc.Second));
    }

    private static void Report(string message)
    {
        Current.ErrorMessage = message;
        EngineLog.Warning(message);
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";

    private sealed class Shared
    {
        public State State;
        public DateTime Read;
        public double ReadAtUnscaledTime;
        public int ConnectionRetries;
        public int ServerClockIndex;
        public string ErrorMessage = "";
        public bool Resyncing;
    }
}
