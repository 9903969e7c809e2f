namespace KickDuel.Game.StakeClient;

/// <summary>
/// Receives the outcome of a game-server request: <paramref name="success"/> is false only when no reply
/// arrived (then <paramref name="jsonResult"/> is the client's error text), otherwise it is the reply body.
/// </summary>
public delegate void HandleResultListener(API apiMode, bool success, string jsonResult);
