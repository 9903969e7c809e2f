namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>How a room is made. Times are milliseconds.</summary>
public sealed record RoomSettings
{
    public int MaxPlayers { get; init; } = 2;

    /// <summary>How long a dropped player keeps its place.</summary>
    public int PlayerTtl { get; init; }

    /// <summary>How long an empty room lives on.</summary>
    public int EmptyRoomTtl { get; init; }

    public bool IsOpen { get; init; } = true;

    public bool IsVisible { get; init; } = true;
}
