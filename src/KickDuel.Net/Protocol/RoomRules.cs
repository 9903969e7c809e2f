namespace KickDuel.Net.Protocol;

/// <summary>Settings a room is made with. Times are milliseconds.</summary>
public sealed record RoomRules(int MaxPlayers, int PlayerTtlMs, int EmptyRoomTtlMs)
{
    public const int MaxPlayersLimit = 32;
    public const int MaxTtlMs = 10 * 60 * 1000;

    public bool IsValid =>
        MaxPlayers is >= 1 and <= MaxPlayersLimit
        && PlayerTtlMs is >= 0 and <= MaxTtlMs
        && EmptyRoomTtlMs is >= 0 and <= MaxTtlMs;
}
