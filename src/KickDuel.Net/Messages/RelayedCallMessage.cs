using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A remote call as the server relays it: sender and sent time stamped by the server; <see cref="Seq"/> is set for buffered calls.</summary>
public sealed record RelayedCallMessage(int SenderId, int SentTime, int ViewId, string Name, int Seq, IReadOnlyList<CallArg> Args) : ServerMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, SenderId, SentTime, ViewId, Name, Seq, Args);

    public static void Write(PacketWriter w, int senderId, int sentTime, int viewId, string name, int seq, IReadOnlyList<CallArg> args)
    {
        w.WriteByte((byte)MessageTag.RelayedCall);
        w.WriteVarInt(senderId);
        w.WriteInt32(sentTime);
        w.WriteVarInt(viewId);
        w.WriteString(name);
        w.WriteVarInt(seq);
        ValueCodec.WriteArgs(w, args);
    }

    /// <summary>The same message with the name and argument list copied as the request carried them (UTF-8; count and values).</summary>
    internal static void Write(PacketWriter w, int senderId, int sentTime, int viewId, ReadOnlySpan<byte> name, int seq, ReadOnlySpan<byte> args)
    {
        w.WriteByte((byte)MessageTag.RelayedCall);
        w.WriteVarInt(senderId);
        w.WriteInt32(sentTime);
        w.WriteVarInt(viewId);
        w.WriteVarUInt((uint)name.Length);
        w.WriteBytes(name);
        w.WriteVarInt(seq);
        w.WriteBytes(args);
    }

    internal static RelayedCallMessage Read(ref PacketReader r) =>
        new(r.ReadVarInt(), r.ReadInt32(), r.ReadVarInt(), r.ReadString(WireLimits.MaxNameBytes), r.ReadVarInt(), ValueCodec.ReadArgs(ref r));
}
