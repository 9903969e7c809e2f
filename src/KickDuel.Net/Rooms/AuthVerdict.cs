namespace KickDuel.Net.Rooms;

/// <summary>Outcome of checking a login token: the user id it proves, or none.</summary>
public sealed record AuthVerdict(bool Ok, string? VerifiedUserId, string Reason)
{
    public static AuthVerdict Accept(string userId) => new(true, userId, string.Empty);

    public static AuthVerdict Reject(string reason) => new(false, null, reason);
}
