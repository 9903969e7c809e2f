namespace KickDuel.Net.Protocol;

/// <summary>
/// One player's part of a released sealed batch: its call (sent time on the server clock, name, arguments),
/// or "no call" (<see cref="Name"/> null) when the deadline came before it did.
/// </summary>
public sealed record SealedCallEntry(int PlayerId, int SentTime, string? Name, IReadOnlyList<CallArg> Args)
{
    public bool IsMissing => Name is null;

    public static SealedCallEntry Missing(int playerId) => new(playerId, 0, null, []);
}
