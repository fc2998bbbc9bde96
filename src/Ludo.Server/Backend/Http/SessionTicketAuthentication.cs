/*
 * Turns the bearer ticket in the Authorization header into an authenticated caller. The handler
 * asks SessionStore which player the ticket belongs to and puts that id in a single claim, which
 * endpoints read back through PlayerId. A call that needs a login and has none is answered with
 * the API's own JSON error.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Ludo.Server.Backend.Accounts;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Http;

/// <summary>
/// Authenticates API calls by the session ticket that login returned, sent as "Authorization: Bearer TICKET".
/// The player id becomes the name identifier claim; nothing else about the caller is trusted.
/// </summary>
internal sealed class SessionTicketAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory loggerFactory,
    UrlEncoder encoder,
    SessionStore sessions)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, loggerFactory, encoder)
{
    public const string SCHEME = "SessionTicket";
    /// <summary>
    /// The trailing space is part of the prefix, so a scheme name such as "BearerX" does not match.
    /// </summary>
    private const string BEARER = "Bearer ";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        // Without a bearer header the handler abstains rather than fails, so endpoints that allow
        // anonymous calls still work.
        if (header is null || !header.StartsWith(BEARER, StringComparison.OrdinalIgnoreCase))
            return AuthenticateResult.NoResult();

        var playerId = await sessions.FindPlayerAsync(header[BEARER.Length..].Trim(), Context.RequestAborted);
        if (playerId is null)
            return AuthenticateResult.Fail("Unknown or expired session ticket.");

        // Naming the scheme as the authentication type is what makes IsAuthenticated true for this
        // identity.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, playerId)], SCHEME);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SCHEME));
    }

    /// <summary>
    /// Replaces the base handler's empty 401 with one that carries an ApiError body.
    /// </summary>
    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        ApiErrors.WriteAsync(Context, ApiErrorCode.NotAuthenticated, "A valid session ticket is required: log in and send it as 'Authorization: Bearer TICKET'.");
}

/// <summary>The authenticated caller's player id.</summary>
public static class CallerExtensions
{
    /// <summary>
    /// Throws rather than returning null, so it must be called only where authentication is
    /// required.
    /// </summary>
    public static string PlayerId(this ClaimsPrincipal user) =>
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("The call is not authenticated.");
}
