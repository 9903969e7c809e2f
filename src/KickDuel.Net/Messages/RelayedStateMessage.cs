using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A state-stream update as relayed to the other members.</summary>
public sealed record RelayedStateMessage(int SenderId, int SentTime, int ViewId, IReadOnlyList<CallArg> Values) : ServerMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, SenderId, SentTime, ViewId, Values);

    public static void Write(PacketWriter w, int senderId, int sentTime, int viewId, IReadOnlyList<CallArg> values)
    {
        w.WriteByte((byte)MessageTag.RelayedState);
        w.WriteVarInt(senderId);
        w.WriteInt32(sentTime);
        w.WriteVarInt(viewId);
        ValueCodec.WriteArgs(w, values);
    }

    /// <summary>The same message with the value list copied as the request carried it (count and values).</summary>
    internal static void Write(PacketWriter w, int senderId, int sentTime, int viewId, ReadOnlySpan<byte> values)
    {
        w.WriteByte((byte)MessageTag.RelayedState);
        w.WriteVarInt(senderId);
        w.WriteInt32(sentTime);
        w.WriteVarInt(viewId);
        w.WriteBytes(values);
    }

    internal static RelayedStateMessage Read(ref PacketReader r) =>
        new(r.ReadVarInt(), r.ReadInt32(), r.ReadVarInt(), ValueCodec.ReadArgs(ref r));
}
