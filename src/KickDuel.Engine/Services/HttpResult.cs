namespace KickDuel.Engine.Services;

/// <summary>
/// How a request ended. <see cref="IsFailure"/> means no reply arrived (network error, time limit,
/// bad address); a reply with any HTTP status is not a failure, its status and body are given.
/// </summary>
public sealed record HttpResult(bool IsFailure, string Error, int StatusCode, string Body)
{
    public static HttpResult Failed(string error) => new(true, error, 0, string.Empty);
}
