using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Sent with a deliberate disconnect; <see cref="Leave"/> makes it a final departure from the room.</summary>
public sealed record ByeMessage(bool Leave) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Bye);
        w.WriteBool(Leave);
    }

    internal static ByeMessage Read(ref PacketReader r) => new(r.ReadBool());
}
