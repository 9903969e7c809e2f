namespace KickDuel.Net.Protocol;

/// <summary>How a packet travels: the room's one reliable ordered stream, the sequenced state stream, or unreliable pings.</summary>
public enum PacketChannel : byte
{
    Ordered = 0,
    Sequenced = 1,
    Unreliable = 2,
}
