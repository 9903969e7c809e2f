namespace KickDuel.PlatformServer.Http;

/// <summary>A request the server turns down; its reason goes to the client as the envelope's "data".</summary>
internal sealed class PlatformRefusal(int status, string reason, TimeSpan? retryAfter = null) : Exception(reason)
{
    public int Status { get; } = status;

    /// <summary>How long the client should wait before trying again (sent as Retry-After), when known.</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;

    public static PlatformRefusal BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);

    public static PlatformRefusal Unauthorized(string reason) => new(StatusCodes.Status401Unauthorized, reason);

    public static PlatformRefusal Forbidden(string reason) => new(StatusCodes.Status403Forbidden, reason);

    public static PlatformRefusal NotFound(string reason) => new(StatusCodes.Status404NotFound, reason);

    public static PlatformRefusal Conflict(string reason) => new(StatusCodes.Status409Conflict, reason);

    public static PlatformRefusal TooMany(string reason, TimeSpan? retryAfter = null) => new(StatusCodes.Status429TooManyRequests, reason, retryAfter);
}
