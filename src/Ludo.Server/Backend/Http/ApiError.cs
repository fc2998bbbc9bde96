using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Http;

/// <summary>The body of every failed API call.</summary>
/// <param name="Error">Stable error name, e.g. "InvalidParams".</param>
/// <param name="ErrorCode">Stable numeric code of the error.</param>
/// <param name="ErrorMessage">Human-readable explanation (never contains secrets).</param>
public sealed record ApiError(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("errorCode")] int ErrorCode,
    [property: JsonPropertyName("errorMessage")] string ErrorMessage);

/// <summary>The errors the API answers with; names and numbers are part of the API contract (docs/api.md).</summary>
public enum ApiErrorCode
{
    InvalidRequest = 1000,
    InvalidParams = 1001,
    RequestTooLarge = 1002,
    NotAuthenticated = 1003,
    TooManyRequests = 1004,
    AccountNotFound = 1005,
    AlreadyFriends = 1006,
    NotFriends = 1007,
    UnknownCurrency = 1008,
    PushIdNotFound = 1009,
    NotFound = 1010,
    AdNotWatched = 1011,
    ChangeNotJustified = 1012,
    NotYetDue = 1013,
    ServiceUnavailable = 1123,
    InternalError = 1500,
}

/// <summary>Builds error answers with the status that belongs to each code.</summary>
public static class ApiErrors
{
    public static int StatusOf(ApiErrorCode code) => code switch
    {
        ApiErrorCode.InvalidRequest or ApiErrorCode.InvalidParams or ApiErrorCode.UnknownCurrency => StatusCodes.Status400BadRequest,
        ApiErrorCode.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        ApiErrorCode.NotAuthenticated => StatusCodes.Status401Unauthorized,
        ApiErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        ApiErrorCode.AccountNotFound or ApiErrorCode.NotFriends or ApiErrorCode.PushIdNotFound or ApiErrorCode.NotFound => StatusCodes.Status404NotFound,
        ApiErrorCode.AlreadyFriends or ApiErrorCode.AdNotWatched or ApiErrorCode.NotYetDue => StatusCodes.Status409Conflict,
        ApiErrorCode.ChangeNotJustified => StatusCodes.Status403Forbidden,
        ApiErrorCode.ServiceUnavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    public static ApiError Body(ApiErrorCode code, string message) => new(code.ToString(), (int)code, message);

    /// <summary>An error answer for an endpoint.</summary>
    public static JsonHttpResult<ApiError> Result(ApiErrorCode code, string message) =>
        TypedResults.Json(Body(code, message), statusCode: StatusOf(code));

    /// <summary>A 429 answer whose Retry-After header says how long to wait.</summary>
    public static JsonHttpResult<ApiError> TooManyRequests(HttpContext context, TimeSpan wait, string message)
    {
        SetRetryAfter(context.Response, wait);
        return Result(ApiErrorCode.TooManyRequests, message);
    }

    /// <summary>Retry-After in whole seconds, at least 1.</summary>
    public static void SetRetryAfter(HttpResponse response, TimeSpan wait) =>
        response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes an error answer directly (middleware and handlers outside endpoints).</summary>
    public static Task WriteAsync(HttpContext context, ApiErrorCode code, string message)
    {
        context.Response.StatusCode = StatusOf(code);
        return context.Response.WriteAsJsonAsync(Body(code, message));
    }
}
