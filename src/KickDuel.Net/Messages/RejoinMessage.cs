using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Reclaim a held seat with the secret token issued at join.</summary>
public sealed record RejoinMessage(string RoomName, string SeatToken) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Rejoin);
        w.WriteString(RoomName);
        w.WriteString(SeatToken);
    }

    internal static RejoinMessage Read(ref PacketReader r) =>
        new(r.ReadString(WireLimits.MaxNameBytes), r.ReadString(WireLimits.MaxNameBytes));

    public override string ToString() => $"Rejoin {{ RoomName = {RoomName}, SeatToken = *** }}";
}
