using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// A call the server holds under <see cref="Key"/> until every seated player has sent its own, then
/// releases to everyone at once (the sender too, which does not run it locally).
/// </summary>
public sealed record SealedCallMessage(int ViewId, string Name, int Key, IReadOnlyList<CallArg> Args) : ClientMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ViewId, Name, Key, Args);

    public static void Write(PacketWriter w, int viewId, string name, int key, IReadOnlyList<CallArg> args)
    {
        w.WriteByte((byte)MessageTag.SealedCall);
        w.WriteVarInt(viewId);
        w.WriteString(name);
        w.WriteVarInt(key);
        ValueCodec.WriteArgs(w, args);
    }

    internal static SealedCallMessage Read(ref PacketReader r)
    {
        var view = r.ReadVarInt();
        var name = r.ReadString(WireLimits.MaxNameBytes);
        var key = r.ReadVarInt();
        if (key < 0)
        {
            r.Fail();
        }

        return new SealedCallMessage(view, name, key, ValueCodec.ReadArgs(ref r));
    }
}
