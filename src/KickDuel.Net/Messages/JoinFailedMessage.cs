/*
 * Reports a refused room request as operation byte, varint code and text, outside the numbered
 * stream.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A room request was refused.</summary>
public sealed record JoinFailedMessage(JoinOperation Operation, int Code, string Text) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.JoinFailed);
        w.WriteByte((byte)Operation);
        w.WriteVarInt(Code);
        w.WriteString(Text);
    }

    /// <summary>
    /// Arguments evaluate left to right, so the reads must stay in the order WriteTo writes.
    /// </summary>
    internal static JoinFailedMessage Read(ref PacketReader r) =>
        new((JoinOperation)r.ReadByte(), r.ReadVarInt(), r.ReadString(WireLimits.MaxTextBytes));
}
