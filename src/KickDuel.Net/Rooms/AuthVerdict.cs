namespace KickDuel.Net.Rooms;

/// <summary>
/// Outcome of checking a login token: the user id it proves, or none, and the account's user name when the
/// checker knows it (the name other players are shown).
/// </summary>
public sealed record AuthVerdict(bool Ok, string? VerifiedUserId, string Reason, string? UserName = null)
{
    public static AuthVerdict Accept(string userId, string? userName = null) => new(true, userId, string.Empty, userName);

    public static AuthVerdict Reject(string reason) => new(false, null, reason);
}
