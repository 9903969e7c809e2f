using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>A player's place in a room; it outlives a dropped link for the room's player time-to-live.</summary>
internal sealed class Seat(RoomMember member, string token, string verifiedUserId, uint stream)
{
    public RoomMember Member { get; } = member;

    public int Id => Member.Id;

    public string Token { get; } = token;

    /// <summary>The account the seat was taken with; a rejoin must come from the same one.</summary>
    public string VerifiedUserId { get; } = verifiedUserId;

    /// <summary>Names this seat's room stream, so an acknowledgement meant for an earlier seat of the same link is not taken for this one.</summary>
    public uint Stream { get; } = stream;

    /// <summary>Highest number of the device's room messages applied so far.</summary>
    public uint Applied { get; set; }

    /// <summary>
    /// The seat's numbered room stream: what the device has not acknowledged, including everything meant
    /// for it while it was away. Made with the first message.
    /// </summary>
    public ReplayRing? Window { get; set; }

    /// <summary>Number of the newest message of the seat's room stream (0: none yet).</summary>
    public uint StreamSeq => Window?.Last ?? 0;

    /// <summary>The live link, or null while the player is away.</summary>
    public RoomConnection? Connection { get; set; }

    public double InactiveSince { get; set; }

    public bool IsActive => Connection is not null;
}
