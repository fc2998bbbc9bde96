namespace Zorvik.Backend;

/// <summary>Why a backend call failed: the server's error body, or a transport failure reported as service-unavailable.</summary>
/// <param name="Error">Error name, e.g. "InvalidParams".</param>
/// <param name="ErrorCode">Numeric code; <see cref="SERVICE_UNAVAILABLE"/> when the server could not be reached.</param>
/// <param name="ErrorMessage">Readable explanation.</param>
/// <param name="HttpStatus">The HTTP status, 0 when no answer arrived.</param>
/// <param name="Balance">The coin balance that stands, in the answer to a refused coin change.</param>
public sealed record BackendError(string Error, int ErrorCode, string ErrorMessage, int HttpStatus, int? Balance = null)
{
    /// <summary>The backend's service-unavailable code; also used when the server cannot be reached or times out.</summary>
    public const int SERVICE_UNAVAILABLE = 1123;

    public const int NOT_AUTHENTICATED = 1003;

    public static BackendError Unreachable(string message) => new("ServiceUnavailable", SERVICE_UNAVAILABLE, message, 0);

    public override string ToString() => $"{Error} ({ErrorCode}): {ErrorMessage}";
}

/// <summary>The outcome of a backend call: a value, or an error.</summary>
public readonly record struct BackendResult<T>(T? Value, BackendError? Error)
{
    public bool Success => Error is null;

    public static BackendResult<T> Ok(T value) => new(value, null);

    public static BackendResult<T> Fail(BackendError error) => new(default, error);
}
