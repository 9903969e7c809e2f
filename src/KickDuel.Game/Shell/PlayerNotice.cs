namespace KickDuel.Game.Shell;

/// <summary>
/// What a player is told when something failed: a short title, one sentence that names the service,
/// its address and the cause in plain words, and whether pressing Retry can help.
/// </summary>
public sealed partial record PlayerNotice(string Title, string Text, bool CanRetry)
{
    public const string ROOM_SERVER = "the room server";
    public const string PLATFORM = "the platform";
    public const string NOT_REACHABLE = "is not reachable";
    public const string TIMED_OUT = "timed out";
    public const string REFUSED = "refused: ";
    public const string CLOSED = "closed the connection";
    public const string FAILED = "failed: ";
}
