/*
 * Carries one room switch and its new value as a tag byte, a flag byte and a bool; Read expects
 * the tag to be consumed already.
 */
using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Open/close or show/hide the room for matchmaking.</summary>
public sealed record SetRoomFlagMessage(RoomFlag Flag, bool Value) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.SetRoomFlag);
        w.WriteByte((byte)Flag);
        w.WriteBool(Value);
    }

    internal static SetRoomFlagMessage Read(ref PacketReader r)
    {
        var flag = r.ReadByte();
        // Only 0 (Open) and 1 (Visible) pass; 2, say, marks the reader failed, though a message is
        // still returned.
        if (flag > 1)
        {
            r.Fail();
        }

        return new SetRoomFlagMessage((RoomFlag)flag, r.ReadBool());
    }
}
