/*
 * Connects the game backend to the web host in two stages: AddBackend registers services before
 * the application is built, and UseBackend then updates the database, installs middleware and maps
 * endpoints. A call under /api passes the guard, authentication, authorization and rate limiting
 * before its endpoint runs. Login and world time need no session and are limited by network
 * address; the other API groups need a session ticket and are limited by player. Refused sizes,
 * exceeded limits and caught exceptions are answered through ApiErrors.
 */
using System.Data.Common;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Ludo.Server.Backend;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Ads;
using Ludo.Server.Backend.Console;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Events;
using Ludo.Server.Backend.Friends;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Push;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Backend.Title;
using Ludo.Server.Backend.UserData;
using Ludo.Server.Backend.WorldTime;
using Ludo.Server.Limits;
using Ludo.Server.Rooms;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;

namespace Ludo.Server;

/// <summary>Registers and maps the game backend (HTTP + JSON API under /api, push at /push, world time).</summary>
public static class BackendSetup
{
    private const string PLAYER_POLICY = "backend-player";
    private const string ANONYMOUS_POLICY = "backend-anonymous";
    private const string API_PREFIX = "/api";

    public static IServiceCollection AddBackend(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<BackendOptions>(configuration.GetSection(BackendOptions.SECTION));
        // TryAdd keeps a clock that was registered earlier, so a host can supply its own, for
        // example to control time in tests.
        services.TryAddSingleton(TimeProvider.System);
        // Built by a factory because the settings are only available once the container exists;
        // the connection comes from configuration and options together.
        services.AddSingleton(sp => BackendDatabase.FromConfiguration(configuration, sp.GetRequiredService<IOptions<BackendOptions>>().Value));
        services.AddSingleton(sp => CustomIdHasher.FromConfiguration(configuration, sp.GetRequiredService<IOptions<BackendOptions>>().Value, sp.GetRequiredService<BackendDatabase>()));
        services.AddSingleton<MigrationRunner>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<UserDataStore>();
        services.AddSingleton<StatisticPeriods>();
        services.AddSingleton<StatisticsStore>();
        services.AddSingleton<FriendsStore>();
        services.AddSingleton<CoinChanges>();
        services.AddSingleton<StatisticChanges>();
        services.AddSingleton<GameCounters>();
        services.AddSingleton<TitleStore>();
        services.AddSingleton<TitleChangeStore>();
        services.AddSingleton<PushStore>();
        services.AddSingleton<AdStore>();
        services.AddSingleton<PushHub>();
        services.AddSingleton<PushSendLimiter>();
        services.AddHostedService<PushCleanup>();
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>(DatabaseHealthCheck.NAME, HealthStatus.Unhealthy, [], Health.CheckTimeout);
        // Room clients are backend players unless the deployment turns the check off (rooms without accounts); this
        // registration comes before the rooms' default guest check, which then stays unused.
        // Rooms of backend players report the matches they follow, which pay the tickets staked on them.
        services.AddSingleton<OnlineMatches>();
        // A missing setting counts as true, so the ticket check is on unless configuration turns
        // it off. Match recording is registered in the same branch, since it concerns rooms of
        // backend players.
        if (configuration.GetValue(SessionTicketRoomAuthenticator.SETTING, defaultValue: true))
        {
            services.AddSingleton<IRoomAuthenticator, SessionTicketRoomAuthenticator>();
            // Forwards to the OnlineMatches singleton above, so both service types give one
            // instance. Registering the class a second time would create another object with its
            // own state.
            services.AddSingleton<Rooms.Matches.IMatchRecorder>(sp => sp.GetRequiredService<OnlineMatches>());
        }

        services.AddAuthentication().AddScheme<AuthenticationSchemeOptions, SessionTicketAuthentication>(SessionTicketAuthentication.SCHEME, null);
        // The policy carries the same name as the scheme; RequireAuthorization in UseBackend looks
        // it up by that name.
        services.AddAuthorizationBuilder().AddPolicy(SessionTicketAuthentication.SCHEME, policy => policy
            .AddAuthenticationSchemes(SessionTicketAuthentication.SCHEME)
            .RequireAuthenticatedUser());
        services.AddRateLimiter(ConfigureRateLimits);
        // A number must be a JSON number: "200" in place of 200 is a malformed body, as the API says.
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.NumberHandling = JsonNumberHandling.Strict);
        services.AddOperatorConsole(configuration);
        return services;
    }

    /// <summary>
    /// Call once, after the application is built and before it runs. The order of the middleware
    /// below matters, because each step relies on what the earlier ones have set up.
    /// </summary>
    public static WebApplication UseBackend(this WebApplication app)
    {
        var database = app.Services.GetRequiredService<BackendDatabase>();
        app.Logger.LogInformation("Backend storage: {Database}", database.Describe());
        // Blocks until the migrations are done, so no request meets an outdated schema; a failing
        // migration throws here and stops the startup.
        app.Services.GetRequiredService<MigrationRunner>().ApplyAsync().GetAwaiter().GetResult();

        // Comes first so that its exception handling also covers authentication, authorization and
        // rate limiting. Whole path segments are compared: /api/ads matches, /apis does not.
        app.UseWhen(context => context.Request.Path.StartsWithSegments(API_PREFIX), api => api.Use(GuardApiRequestAsync));
        app.UseWebSockets();
        app.UseAuthentication();
        app.UseAuthorization();
        // Must follow authentication, because the player policy takes its key from the signed-in
        // user; placed earlier, it would fall back to the network address. Coming after
        // authorization, it is not reached by calls refused for lacking a ticket.
        app.UseRateLimiter();

        // Both groups share the prefix and filter; this one has no authorization requirement,
        // since a player has no ticket before logging in.
        app.MapGroup(API_PREFIX)
            .AddEndpointFilter<ApiRequestFilter>()
            .RequireRateLimiting(ANONYMOUS_POLICY)
            .MapLoginApi()
            .MapWorldTimeApi();

        app.MapGroup(API_PREFIX)
            .AddEndpointFilter<ApiRequestFilter>()
            .RequireAuthorization(SessionTicketAuthentication.SCHEME)
            .RequireRateLimiting(PLAYER_POLICY)
            .MapProfileApi()
            .MapUserDataApi()
            .MapStatisticsApi()
            .MapFriendsApi()
            .MapTitleApi()
            .MapCurrencyApi()
            .MapWheelApi()
            .MapEventsApi()
            .MapPushApi()
            .MapAdsApi();

        // Mapped outside /api, so neither the guard nor ApiRequestFilter applies; authorization
        // and the player limit have to be attached here.
        app.MapPushConnection()
            .RequireAuthorization(SessionTicketAuthentication.SCHEME)
            .RequireRateLimiting(PLAYER_POLICY);
        app.MapOperatorConsole();
        return app;
    }

    /// <summary>Caps the body size and turns storage failures into a JSON error instead of a bare 500.</summary>
    private static async Task GuardApiRequestAsync(HttpContext context, RequestDelegate next)
    {
        var limit = context.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value.Limits.MaxRequestBodyBytes;
        // A request that declares no length has a null ContentLength, and null > limit is false.
        // Such a body goes on and is held to the limit set on the server feature below.
        if (context.Request.ContentLength > limit)
        {
            await ApiErrors.WriteAsync(context, ApiErrorCode.RequestTooLarge, $"The request body is larger than {limit} bytes.");
            return;
        }
        // The limit can only be changed until reading of the body begins, and not every server
        // offers this feature, hence both tests.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } sizeFeature)
            sizeFeature.MaxRequestBodySize = limit;

        // The storage handler stands before the general one because the first matching catch wins.
        // Once the response has started, its status can no longer be replaced, so the filters let
        // the exception travel on. The general handler also lets it pass when the client has gone,
        // as nobody would read the answer.
        try
        {
            await next(context);
        }
        catch (DbException exception) when (!context.Response.HasStarted)
        {
            Log(context).LogError(exception, "Storage failed while serving {Path}", context.Request.Path.Value);
            await ApiErrors.WriteAsync(context, ApiErrorCode.ServiceUnavailable, "The backend's storage is unavailable; try again later.");
        }
        catch (Exception exception) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            Log(context).LogError(exception, "Failed while serving {Path}", context.Request.Path.Value);
            await ApiErrors.WriteAsync(context, ApiErrorCode.InternalError, "The server failed to handle this call.");
        }
    }

    /// <summary>
    /// Uses the factory because a static class cannot be the type argument of ILogger&lt;T&gt;.
    /// </summary>
    private static ILogger Log(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BackendSetup));

    private static void ConfigureRateLimits(RateLimiterOptions limiter)
    {
        limiter.OnRejected = (rejected, _) =>
        {
            // Not every limiter reports a waiting time; without one, zero is passed on. The header
            // is set before WriteAsync, since headers cannot change once the body is being sent.
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.Zero;
            ApiErrors.SetRetryAfter(rejected.HttpContext.Response, wait);
            return new ValueTask(ApiErrors.WriteAsync(rejected.HttpContext, ApiErrorCode.TooManyRequests, "Too many requests; slow down."));
        };
        limiter.AddPolicy(PLAYER_POLICY, context =>
        {
            var limits = Limits(context);
            // A signed-in player has one budget across all devices and addresses. Without a
            // signed-in user the address is the key, and callers whose address is unknown share
            // the empty key.
            var key = context.User.Identity?.IsAuthenticated == true ? context.User.PlayerId() : context.Connection.RemoteIpAddress?.ToString() ?? "";
            // The factory runs only when a key has no limiter yet; later calls with that key draw
            // on the existing bucket. The default settings are a burst of 60 and 20 calls per
            // second.
            return RateLimitPartition.GetTokenBucketLimiter(key, _ => new CallBudget(limits.PlayerBurst, limits.PlayerRequestsPerSecond).ToTokenBucket());
        });
        limiter.AddPolicy(ANONYMOUS_POLICY, context =>
        {
            var limits = Limits(context);
            // Everyone behind one public address shares this budget, 120 calls per minute by
            // default.
            return RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => CallBudget.PerMinute(limits.AnonymousRequestsPerMinute, limits.AnonymousRequestsPerMinute).ToTokenBucket());
        });
    }

    /// <summary>
    /// IOptions computes its value once, so changed limits take effect after a restart.
    /// </summary>
    private static LimitOptions Limits(HttpContext context) => context.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value.Limits;
}
