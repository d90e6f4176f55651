namespace Vitaro.Server.Wire;

/// <summary>Ends a request with a status and a <see cref="GenericResponse"/> error code.</summary>
internal sealed class WireException(int status, string error, string reason) : Exception(reason)
{
    public int Status { get; } = status;
    public string Error { get; } = error;

    /// <summary>Sent as Retry-After when set (429 and 503 answers).</summary>
    public int? RetryAfterSeconds { get; init; }

    public static WireException BadRequest(string reason) => new(StatusCodes.Status400BadRequest, ServerErrorCode.UnknownAction, reason);
    public static WireException Unauthorized() => new(StatusCodes.Status401Unauthorized, ServerErrorCode.UnknownAction, "no valid token");
    public static WireException Forbidden() => new(StatusCodes.Status403Forbidden, ServerErrorCode.UnknownAction, "payload names another user");
    public static WireException NotFound() => new(StatusCodes.Status404NotFound, ServerErrorCode.UnknownAction, "not found");
}
