using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Console;

/// <summary>
/// Registers and maps the operator console under /console: server-rendered pages behind an operator sign-in (cookie),
/// anti-forgery tokens on every form, strict browser headers. Off unless the settings name an operator.
/// </summary>
public static class ConsoleSetup
{
    public const string PATH = "/console";
    public const string SCHEME = "Console";
    private const string COOKIE = "ludo-console";

    /// <summary>The pages in the navigation, in order; a new page adds its entry here and maps itself in <see cref="MapOperatorConsole"/>.</summary>
    public static readonly IReadOnlyList<(string Path, string Label)> Navigation =
    [
        (PATH, "Overview"),
        (TitleDataPages.PATH, "Title data"),
        (NewsPage.PATH, "News"),
        (AdsPage.PATH, "Ads"),
        (PlayersPage.PATH, "Players"),
        (ChangesPage.PATH, "Changes"),
    ];

    public static IServiceCollection AddOperatorConsole(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<ConsoleOptions>(configuration.GetSection(ConsoleOptions.SECTION));
        services.AddSingleton<OperatorCredentials>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<PlayerLookup>();
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = COOKIE + "-form";
            antiforgery.Cookie.Path = PATH;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.FormFieldName = "form-token";
        });
        services.AddAuthentication().AddCookie(SCHEME, cookie =>
        {
            cookie.Cookie.Name = COOKIE;
            cookie.Cookie.Path = PATH;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.SlidingExpiration = true;
            cookie.LoginPath = SignInPage.PATH;
            cookie.ReturnUrlParameter = SignInPage.RETURN_PARAMETER;
            cookie.Events.OnValidatePrincipal = context =>
            {
                // An operator removed from the settings is signed out at the next request.
                var credentials = context.HttpContext.RequestServices.GetRequiredService<OperatorCredentials>();
                if (!credentials.IsOperator(context.Principal?.Identity?.Name))
                    context.RejectPrincipal();
                return Task.CompletedTask;
            };
        });
        services.AddOptions<CookieAuthenticationOptions>(SCHEME).Configure<IOptions<ConsoleOptions>>((cookie, console) =>
            cookie.ExpireTimeSpan = console.Value.SignInLifetime);
        services.AddAuthorizationBuilder().AddPolicy(SCHEME, policy => policy.AddAuthenticationSchemes(SCHEME).RequireAuthenticatedUser());
        return services;
    }

    /// <summary>Maps the console when an operator is configured; otherwise its addresses answer 404.</summary>
    public static WebApplication MapOperatorConsole(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<IOptions<ConsoleOptions>>().Value;
        foreach (var name in options.RefusedOperators)
            app.Logger.LogWarning("Console operator {Operator} is ignored: names are 1-32 of A-Z a-z 0-9 _ . - and credentials at least {Length} characters", name, ConsoleOptions.MIN_CREDENTIAL_LENGTH);
        if (!options.Enabled)
        {
            app.Logger.LogInformation("Operator console off: no operator credential is set (Console:Operators)");
            return app;
        }

        var console = app.MapGroup(PATH)
            .AddEndpointFilter(BrowserHeaders)
            .AddEndpointFilter(RequireFormToken)
            .DisableAntiforgery();
        console.MapGet("/console.css", () => Results.Text(ConsoleHtml.STYLES, "text/css; charset=utf-8")).AllowAnonymous();
        console.MapSignInPage();

        var pages = console.MapGroup("").RequireAuthorization(SCHEME);
        pages.MapSignOut()
            .MapOverviewPage()
            .MapTitleDataPages()
            .MapNewsPage()
            .MapAdsPage()
            .MapPlayersPage()
            .MapChangesPage();
        app.Logger.LogInformation("Operator console on at {Path}", PATH);
        return app;
    }

    /// <summary>The signed-in operator's name, under which changes are recorded.</summary>
    public static string OperatorOf(HttpContext context) =>
        context.User.Identity?.Name ?? throw new InvalidOperationException("Console pages need a signed-in operator.");

    /// <summary>No caching, no framing, no scripts or styles from elsewhere, no referrer.</summary>
    private static ValueTask<object?> BrowserHeaders(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var headers = context.HttpContext.Response.Headers;
        // The values anti-forgery wants on every page with a form.
        headers.CacheControl = "no-cache, no-store";
        headers.Pragma = "no-cache";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        return next(context);
    }

    /// <summary>Every POST must carry the anti-forgery token of a console page; a forged or stale form changes nothing.</summary>
    private static async ValueTask<object?> RequireFormToken(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!HttpMethods.IsPost(http.Request.Method))
            return await next(context);
        try
        {
            await http.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(http);
        }
        catch (AntiforgeryValidationException)
        {
            return ConsoleHtml.Page(http, "Form refused", """<p><a href="/console">Back to the console</a></p>""", StatusCodes.Status400BadRequest,
                "This form has expired or did not come from the console, so nothing was changed. Reload the page and send it again.");
        }
        return await next(context);
    }
}
