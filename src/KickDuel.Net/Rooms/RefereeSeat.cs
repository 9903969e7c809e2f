namespace KickDuel.Net.Rooms;

/// <summary>
/// A seat as a referee learns it. <see cref="VerifiedUserId"/> is the login verifier's verdict (without a
/// verifier, the id part of the nickname; empty when it has none), never the id the client claimed.
/// </summary>
public sealed record RefereeSeat(int PlayerId, string NickName, string VerifiedUserId);
