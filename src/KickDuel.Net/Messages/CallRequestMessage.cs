/*
 * Carries a call as tag, view id, name, target byte and argument list. The static Write lets a
 * caller encode one without building a record. MessageCodec.TryReadRelay parses this same layout
 * by hand, so a change of field order or cap must go into both.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A remote call on a view. Positive view ids are spawned objects, negative ones objects built into the screen.</summary>
public sealed record CallRequestMessage(int ViewId, string Name, RelayTarget Target, IReadOnlyList<CallArg> Args) : ClientMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ViewId, Name, Target, Args);

    public static void Write(PacketWriter w, int viewId, string name, RelayTarget target, IReadOnlyList<CallArg> args)
    {
        w.WriteByte((byte)MessageTag.CallRequest);
        w.WriteVarInt(viewId);
        w.WriteString(name);
        w.WriteByte((byte)target);
        ValueCodec.WriteArgs(w, args);
    }

    internal static CallRequestMessage Read(ref PacketReader r)
    {
        var view = r.ReadVarInt();
        var name = r.ReadString(WireLimits.MaxNameBytes);
        var target = r.ReadByte();
        // A byte past the last target fails the reader; the record is still built, but
        // TryReadClient drops it because CompletedExactly is then false.
        if (target > (byte)RelayTarget.OthersBuffered)
        {
            r.Fail();
        }

        return new CallRequestMessage(view, name, (RelayTarget)target, ValueCodec.ReadArgs(ref r));
    }
}
