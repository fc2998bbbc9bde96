using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Http;

/// <summary>A request body that checks its own values; <see cref="Validate"/> returns the problem, or null when valid.</summary>
public interface IApiRequest
{
    string? Validate();
}

/// <summary>Lets <see cref="ApiRequestFilter"/> find a failed body among an endpoint's arguments.</summary>
internal interface IJsonBody
{
    ApiError? Error { get; }
}

/// <summary>
/// A JSON request body bound without throwing: malformed, missing, oversized or invalid bodies become an
/// <see cref="ApiError"/> that <see cref="ApiRequestFilter"/> answers with, so endpoints only see valid requests.
/// </summary>
public sealed class JsonBody<T> : IJsonBody where T : class, IApiRequest
{
    private readonly T? _value;

    private JsonBody(T? value, ApiError? error)
    {
        _value = value;
        Error = error;
    }

    public ApiError? Error { get; }

    /// <summary>The valid request (only reached when <see cref="Error"/> is null: the filter stops the call otherwise).</summary>
    public T Value => _value ?? throw new InvalidOperationException("The request body failed to bind.");

    public static async ValueTask<JsonBody<T>?> BindAsync(HttpContext context)
    {
        var options = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        T? value;
        try
        {
            value = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, options, context.RequestAborted);
        }
        catch (JsonException exception)
        {
            // The serializer's own message names .NET types; the path says enough.
            var at = string.IsNullOrEmpty(exception.Path) ? "" : $" (at {exception.Path})";
            return Fail(ApiErrorCode.InvalidRequest, $"The body is not JSON of the shape this call takes{at}: a JSON object whose members have the documented types.");
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Fail(ApiErrorCode.RequestTooLarge, "The request body is too large.");
        }
        if (value is null)
            return Fail(ApiErrorCode.InvalidRequest, "A JSON object body is required.");
        var problem = value.Validate();
        return problem is null ? new JsonBody<T>(value, null) : Fail(ApiErrorCode.InvalidParams, problem);
    }

    private static JsonBody<T> Fail(ApiErrorCode code, string message) => new(null, ApiErrors.Body(code, message));
}

/// <summary>Answers with the error of a body that failed to bind, before the endpoint runs.</summary>
internal sealed class ApiRequestFilter : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        foreach (var argument in context.Arguments)
        {
            if (argument is IJsonBody { Error: { } error })
                return ValueTask.FromResult<object?>(TypedResults.Json(error, statusCode: ApiErrors.StatusOf((ApiErrorCode)error.ErrorCode)));
        }
        return next(context);
    }
}
