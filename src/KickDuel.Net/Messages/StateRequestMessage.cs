/*
 * Encodes a view id and its values after a tag byte; WriteTo delegates to the static Write, which
 * needs no message instance, and Read starts after the tag, taking the id before the values.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>One state-stream update of a view, from its owner.</summary>
public sealed record StateRequestMessage(int ViewId, IReadOnlyList<CallArg> Values) : ClientMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ViewId, Values);

    public static void Write(PacketWriter w, int viewId, IReadOnlyList<CallArg> values)
    {
        w.WriteByte((byte)MessageTag.StateRequest);
        w.WriteVarInt(viewId);
        ValueCodec.WriteArgs(w, values);
    }

    internal static StateRequestMessage Read(ref PacketReader r) => new(r.ReadVarInt(), ValueCodec.ReadArgs(ref r));
}
