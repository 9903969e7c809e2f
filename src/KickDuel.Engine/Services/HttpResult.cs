namespace KickDuel.Engine.Services;

/// <summary>
/// How a request ended. <see cref="IsFailure"/> means no reply arrived (network error, time limit,
/// bad address), and <see cref="Failure"/> says which; a reply with any HTTP status is not a failure,
/// its status and body are given.
/// </summary>
public sealed record HttpResult(bool IsFailure, string Error, int StatusCode, string Body)
{
    public HttpFailure Failure { get; init; }

    public static HttpResult Failed(string error, HttpFailure failure = HttpFailure.Other) =>
        new(true, error, 0, string.Empty) { Failure = failure };
}
