namespace KickDuel.Net.Rooms;

/// <summary>One room as the cluster's directory publishes it.</summary>
public readonly record struct RoomListing(
    string Name, string GameVersion, bool IsOpen, bool IsVisible, bool HasActivePlayer, int Players, int MaxPlayers, string? Code)
{
    /// <summary>What a random join on any server may take: public, open, visible, someone in it, a free seat.</summary>
    public bool IsJoinable => Code is null && IsOpen && IsVisible && HasActivePlayer && Players < MaxPlayers;
}
