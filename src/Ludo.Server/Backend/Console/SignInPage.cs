/*
 * Turns a name and credential posted from a form into a principal signed in under the console's
 * scheme, and ends that sign-in again. A post runs in a fixed order: take an attempt from the
 * throttle, verify the pair, sign in, redirect; failing either check redraws the form. The sign-in
 * routes admit anonymous callers, while sign-out is mapped by a separate method on the group of
 * signed-in pages. The return address travels from query to hidden field to post.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>Signing in with an operator name and credential from the settings, and signing out.</summary>
internal static class SignInPage
{
    public const string PATH = ConsoleSetup.PATH + "/sign-in";
    public const string RETURN_PARAMETER = "returnUrl";

    public static RouteGroupBuilder MapSignInPage(this RouteGroupBuilder console)
    {
        console.MapGet("/sign-in", (HttpContext context) => SignInForm(context, context.Request.Query[RETURN_PARAMETER].ToString(), "")).AllowAnonymous();

        console.MapPost("/sign-in", async (HttpContext context, OperatorCredentials credentials, SignInThrottle throttle, ILogger<OperatorCredentials> log) =>
        {
            var form = await context.Request.ReadFormAsync();
            var name = form["operator"].ToString().Trim();
            var returnUrl = form[RETURN_PARAMETER].ToString();
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
            // Runs before Verify, so an attempt costs budget whether or not the credential is
            // right. The name is passed on only when configured; otherwise null leaves the
            // address's budget as the only one charged. Connections without an address share the
            // budget of the empty one.
            if (!throttle.TryTake(address, credentials.IsOperator(name) ? name : null))
            {
                log.LogWarning("Console sign-in from {Address} refused: too many attempts", address);
                return SignInForm(context, returnUrl, name, StatusCodes.Status429TooManyRequests, "Too many sign-in attempts. Wait a minute and try again.");
            }
            // On success the pattern binds the name as configured, and the claim and the log entry
            // use that. The error text does not say which of the two values was wrong.
            if (credentials.Verify(name, form["credential"].ToString()) is not { } operatorName)
            {
                log.LogWarning("Console sign-in from {Address} refused: wrong operator name or credential", address);
                return SignInForm(context, returnUrl, name, StatusCodes.Status401Unauthorized, "The operator name or the credential is wrong.");
            }
            // The scheme is also given as the authentication type; without one, a ClaimsIdentity
            // counts as not authenticated.
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, operatorName)], ConsoleSetup.SCHEME);
            await context.SignInAsync(ConsoleSetup.SCHEME, new ClaimsPrincipal(identity));
            log.LogInformation("Operator {Operator} signed in to the console from {Address}", operatorName, address);
            // Checked again because the hidden field comes back from the browser and may hold
            // anything. A path below ConsoleSetup.PATH is followed; an empty value or one such as
            // "//host" leads to the console's first page.
            return Results.Redirect(IsConsolePage(returnUrl) ? returnUrl : ConsoleSetup.PATH);
        }).AllowAnonymous();

        return console;
    }

    /// <summary>Signing out is a page of the signed-in console: its form token belongs to the operator.</summary>
    public static RouteGroupBuilder MapSignOut(this RouteGroupBuilder pages)
    {
        pages.MapPost("/sign-out", async (HttpContext context, ILogger<OperatorCredentials> log) =>
        {
            log.LogInformation("Operator {Operator} signed out of the console", ConsoleSetup.OperatorOf(context));
            await context.SignOutAsync(ConsoleSetup.SCHEME);
            return Results.Redirect(PATH);
        });
        return pages;
    }

    /// <summary>
    /// Draws the first visit and both refusals. The typed name is filled in again, but the
    /// credential is not, so it has to be entered anew.
    /// </summary>
    private static IResult SignInForm(HttpContext context, string returnUrl, string name, int status = StatusCodes.Status200OK, string? error = null)
    {
        var fields = $"""
            {Hidden(RETURN_PARAMETER, IsConsolePage(returnUrl) ? returnUrl : "")}
            <label for="operator">Operator</label>
            <input type="text" id="operator" name="operator" value="{E(name)}" autocomplete="username" required autofocus>
            <label for="credential">Credential</label>
            <input type="password" id="credential" name="credential" autocomplete="current-password" required>
            """;
        return Page(context, "Sign in", $"""<div class="narrow">{Form(context, PATH, fields, "Sign in")}</div>""", status, error);
    }

    /// <summary>Only a page of this console is a place to return to (never another site).</summary>
    private static bool IsConsolePage(string url) =>
        (url == ConsoleSetup.PATH || url.StartsWith(ConsoleSetup.PATH + "/", StringComparison.Ordinal)) && !url.Contains("//") && !url.Contains('\\');
}
