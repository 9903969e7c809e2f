/*
 * Sends the cause as one byte and then a text, which Read caps at MaxTextBytes; being session
 * control, it is valid only without a number.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>Why the server closes this connection (sent with the disconnect).</summary>
public sealed record RefusedMessage(ConnectFailCause Cause, string Text) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Refused);
        w.WriteByte((byte)Cause);
        w.WriteString(Text);
    }

    internal static RefusedMessage Read(ref PacketReader r) => new((ConnectFailCause)r.ReadByte(), r.ReadString(WireLimits.MaxTextBytes));
}
