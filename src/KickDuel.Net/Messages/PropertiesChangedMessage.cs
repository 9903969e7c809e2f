/*
 * Carries the writer's id and the changed pairs, numbered in the room stream, with ValueCodec
 * handling the pairs.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>Room properties changed; the writer is stamped by the server.</summary>
public sealed record PropertiesChangedMessage(int SenderId, IReadOnlyList<KeyValuePair<string, PropertyValue>> Pairs) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.PropertiesChanged);
        w.WriteVarInt(SenderId);
        ValueCodec.WriteProperties(w, Pairs);
    }

    /// <summary>
    /// Passing int.MaxValue as the limit means this message sets no tighter bound of its own.
    /// </summary>
    internal static PropertiesChangedMessage Read(ref PacketReader r) => new(r.ReadVarInt(), ValueCodec.ReadProperties(ref r, int.MaxValue));
}
