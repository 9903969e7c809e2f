using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>
/// Reclaim a held seat with the secret token issued at join. <see cref="Applied"/> is the highest number
/// of the seat's room stream the device applied: the server resumes after it when it still holds what
/// follows, and sends the whole room otherwise.
/// </summary>
public sealed record RejoinMessage(string RoomName, string SeatToken, uint Applied) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Rejoin);
        w.WriteString(RoomName);
        w.WriteString(SeatToken);
        w.WriteVarUInt(Applied);
    }

    internal static RejoinMessage Read(ref PacketReader r) =>
        new(r.ReadString(WireLimits.MaxNameBytes), r.ReadString(WireLimits.MaxNameBytes), r.ReadVarUInt());

    public override string ToString() => $"Rejoin {{ RoomName = {RoomName}, SeatToken = ***, Applied = {Applied} }}";
}
