using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>A player's place in a room; it outlives a dropped link for the room's player time-to-live.</summary>
internal sealed class Seat(RoomMember member, string token, string verifiedUserId)
{
    public RoomMember Member { get; } = member;

    public int Id => Member.Id;

    public string Token { get; } = token;

    /// <summary>The account the seat was taken with; a rejoin must come from the same one.</summary>
    public string VerifiedUserId { get; } = verifiedUserId;

    /// <summary>The live link, or null while the player is away.</summary>
    public RoomConnection? Connection { get; set; }

    public double InactiveSince { get; set; }

    public bool IsActive => Connection is not null;
}
