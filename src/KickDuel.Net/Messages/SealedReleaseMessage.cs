using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// The sealed calls of one key, released together in the server's order: the calls as they arrived,
/// then "no call" for each seated player that sent none before the deadline.
/// </summary>
public sealed record SealedReleaseMessage(int ViewId, int Key, IReadOnlyList<SealedCallEntry> Entries) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.SealedRelease);
        w.WriteVarInt(ViewId);
        w.WriteVarInt(Key);
        w.WriteVarUInt((uint)Entries.Count);
        foreach (var e in Entries)
        {
            w.WriteVarInt(e.PlayerId);
            w.WriteBool(!e.IsMissing);
            if (!e.IsMissing)
            {
                w.WriteInt32(e.SentTime);
                w.WriteString(e.Name!);
                ValueCodec.WriteArgs(w, e.Args);
            }
        }
    }

    internal static SealedReleaseMessage Read(ref PacketReader r)
    {
        var view = r.ReadVarInt();
        var key = r.ReadVarInt();
        if (key < 0)
        {
            r.Fail();
        }

        // Each entry takes at least a player id and a flag.
        var count = r.ReadCount(WireLimits.MaxPlayersListed, 2);
        var entries = new SealedCallEntry[count];
        for (var i = 0; i < count && !r.Failed; i++)
        {
            var player = r.ReadVarInt();
            entries[i] = r.ReadBool()
                ? new SealedCallEntry(player, r.ReadInt32(), r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadArgs(ref r))
                : SealedCallEntry.Missing(player);
        }

        return new SealedReleaseMessage(view, key, entries);
    }
}
