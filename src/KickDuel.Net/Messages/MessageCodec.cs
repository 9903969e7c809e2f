using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// Decodes whole packets. A packet that is short, over-long, has trailing bytes or an unknown tag is refused.
/// A reliable room message travels numbered: the tag <see cref="MessageTag.NumberedUp"/> (or
/// <see cref="MessageTag.NumberedDown"/>), the seat's number (varint, at least 1), then the message.
/// </summary>
public static class MessageCodec
{
    /// <summary>
    /// True for the messages of a room's reliable stream, which travel numbered. Session control (hello,
    /// joins, leave, pings, bye), the server's replies to it and state updates are not; any other message,
    /// one added later included, is.
    /// </summary>
    public static bool IsNumbered(MessageTag tag) => tag switch
    {
        MessageTag.Hello or MessageTag.JoinAny or MessageTag.MakeRoom or MessageTag.Rejoin or MessageTag.LeaveRoom
            or MessageTag.JoinOrMake or MessageTag.MakeCodeRoom or MessageTag.JoinByCode or MessageTag.JoinRoom
            or MessageTag.StateRequest or MessageTag.Ping or MessageTag.Bye or MessageTag.NumberedUp => false,
        MessageTag.Welcome or MessageTag.Refused or MessageTag.RoomJoined or MessageTag.JoinFailed
            or MessageTag.RelayedState or MessageTag.Pong or MessageTag.LeftRoom or MessageTag.Redirect or MessageTag.NumberedDown => false,
        _ => true,
    };

    /// <summary>Bytes in front of a numbered message.</summary>
    public static int NumberedHeaderSize(uint seq) => 1 + PacketWriter.VarUIntSize(seq);

    /// <summary>Writes the numbered header into <paramref name="to"/>; returns its length.</summary>
    public static int WriteNumberedHeader(Span<byte> to, MessageTag numberedTag, uint seq)
    {
        to[0] = (byte)numberedTag;
        return 1 + PacketWriter.WriteVarUInt(to[1..], seq);
    }

    /// <summary>Decodes an unnumbered client packet; a numbered one is refused here.</summary>
    public static bool TryReadClient(ReadOnlySpan<byte> packet, out ClientMessage? message)
    {
        if (TryReadClient(packet, out var seq, out message) && seq == 0)
        {
            return true;
        }

        message = null;
        return false;
    }

    /// <summary>Decodes a client packet; <paramref name="seq"/> is its number, 0 when it is not numbered.</summary>
    public static bool TryReadClient(ReadOnlySpan<byte> packet, out uint seq, out ClientMessage? message)
    {
        message = null;
        seq = 0;
        if (packet.IsEmpty || packet.Length > WireLimits.MaxPacketBytes)
        {
            return false;
        }

        var r = new PacketReader(packet);
        var tag = ReadTag(ref r, MessageTag.NumberedUp, out seq);
        message = tag switch
        {
            MessageTag.Hello => HelloMessage.Read(ref r),
            MessageTag.JoinAny => JoinAnyMessage.Instance,
            MessageTag.MakeRoom => MakeRoomMessage.Read(ref r),
            MessageTag.JoinOrMake => JoinOrMakeMessage.Read(ref r),
            MessageTag.MakeCodeRoom => MakeCodeRoomMessage.Read(ref r),
            MessageTag.JoinByCode => JoinByCodeMessage.Read(ref r),
            MessageTag.JoinRoom => JoinRoomMessage.Read(ref r),
            MessageTag.Rejoin => RejoinMessage.Read(ref r),
            MessageTag.LeaveRoom => LeaveRoomMessage.Instance,
            MessageTag.SetRoomFlag => SetRoomFlagMessage.Read(ref r),
            MessageTag.SetProperties => SetPropertiesMessage.Read(ref r),
            MessageTag.SpawnRequest => SpawnRequestMessage.Read(ref r),
            MessageTag.DespawnRequest => DespawnRequestMessage.Read(ref r),
            MessageTag.CallRequest => CallRequestMessage.Read(ref r),
            MessageTag.StateRequest => StateRequestMessage.Read(ref r),
            MessageTag.Ping => PingMessage.Read(ref r),
            MessageTag.Bye => ByeMessage.Read(ref r),
            MessageTag.SealedCall => SealedCallMessage.Read(ref r),
            _ => null,
        };
        if (message is null || !r.CompletedExactly)
        {
            message = null;
            return false;
        }

        return true;
    }

    /// <summary>
    /// The relay's decoder for plain calls and state updates: the same checks as
    /// <see cref="TryReadClient(ReadOnlySpan{byte}, out uint, out ClientMessage?)"/> (size, number, caps,
    /// kinds, short, long and trailing bytes), read straight from the packet with nothing built. False
    /// for a packet that is not a well-formed call or state update; the record decoder then decides.
    /// </summary>
    internal static bool TryReadRelay(ReadOnlySpan<byte> packet, out RelayRequest request)
    {
        request = default;
        if (packet.IsEmpty || packet.Length > WireLimits.MaxPacketBytes)
        {
            return false;
        }

        var r = new PacketReader(packet);
        var tag = ReadTag(ref r, MessageTag.NumberedUp, out var seq);
        if (tag is not (MessageTag.CallRequest or MessageTag.StateRequest))
        {
            return false;
        }

        var view = r.ReadVarInt();
        ReadOnlySpan<byte> name = default;
        var target = RelayTarget.All;
        if (tag == MessageTag.CallRequest)
        {
            name = r.ReadStringBytes(WireLimits.MaxNameBytes);
            var t = r.ReadByte();
            if (t > (byte)RelayTarget.OthersBuffered)
            {
                r.Fail();
            }

            target = (RelayTarget)t;
        }

        var argsAt = r.Position;
        var finite = ValueCodec.SkipArgs(ref r);
        if (!r.CompletedExactly)
        {
            return false;
        }

        request = new RelayRequest
        {
            Tag = tag,
            Seq = seq,
            ViewId = view,
            Target = target,
            Name = name,
            Args = packet[argsAt..],
            AllFinite = finite,
        };
        return true;
    }

    /// <summary>Decodes an unnumbered server packet; a numbered one is refused here.</summary>
    public static bool TryReadServer(ReadOnlySpan<byte> packet, out ServerMessage? message)
    {
        if (TryReadServer(packet, out var seq, out message) && seq == 0)
        {
            return true;
        }

        message = null;
        return false;
    }

    /// <summary>Decodes a server packet; <paramref name="seq"/> is its number on the seat's room stream, 0 when it is not numbered.</summary>
    public static bool TryReadServer(ReadOnlySpan<byte> packet, out uint seq, out ServerMessage? message)
    {
        message = null;
        seq = 0;
        if (packet.IsEmpty)
        {
            return false;
        }

        var r = new PacketReader(packet);
        var tag = ReadTag(ref r, MessageTag.NumberedDown, out seq);
        message = tag switch
        {
            MessageTag.Welcome => WelcomeMessage.Read(ref r),
            MessageTag.Refused => RefusedMessage.Read(ref r),
            MessageTag.RoomJoined => RoomJoinedMessage.Read(ref r),
            MessageTag.JoinFailed => JoinFailedMessage.Read(ref r),
            MessageTag.PlayerEntered => PlayerEnteredMessage.Read(ref r),
            MessageTag.PlayerLeft => PlayerLeftMessage.Read(ref r),
            MessageTag.MasterSwitched => MasterSwitchedMessage.Read(ref r),
            MessageTag.PropertiesChanged => PropertiesChangedMessage.Read(ref r),
            MessageTag.Spawned => SpawnedMessage.Read(ref r),
            MessageTag.Despawned => DespawnedMessage.Read(ref r),
            MessageTag.RelayedCall => RelayedCallMessage.Read(ref r),
            MessageTag.RelayedState => RelayedStateMessage.Read(ref r),
            MessageTag.Pong => PongMessage.Read(ref r),
            MessageTag.LeftRoom => LeftRoomMessage.Instance,
            MessageTag.SealedRelease => SealedReleaseMessage.Read(ref r),
            MessageTag.Redirect => RedirectMessage.Read(ref r),
            _ => null,
        };
        if (message is null || !r.CompletedExactly)
        {
            message = null;
            return false;
        }

        return true;
    }

    public static byte[] EncodeNumbered(uint seq, ClientMessage message) => EncodeNumbered(MessageTag.NumberedUp, seq, message.WriteTo);

    public static byte[] EncodeNumbered(uint seq, ServerMessage message) => EncodeNumbered(MessageTag.NumberedDown, seq, message.WriteTo);

    /// <summary>
    /// The message tag, after the number when the packet is numbered. A number of 0, a numbered message of
    /// a kind that is never numbered, or a number in front of a number fails the reader.
    /// </summary>
    private static MessageTag ReadTag(ref PacketReader r, MessageTag numberedTag, out uint seq)
    {
        seq = 0;
        var tag = (MessageTag)r.ReadByte();
        if (tag != numberedTag)
        {
            return tag;
        }

        seq = r.ReadVarUInt();
        tag = (MessageTag)r.ReadByte();
        if (seq == 0 || !IsNumbered(tag))
        {
            r.Fail();
        }

        return tag;
    }

    private static byte[] EncodeNumbered(MessageTag numberedTag, uint seq, Action<PacketWriter> write)
    {
        var w = new PacketWriter();
        w.WriteByte((byte)numberedTag);
        w.WriteVarUInt(seq);
        write(w);
        return w.ToArray();
    }

    public static byte[] Encode(ClientMessage message)
    {
        var w = new PacketWriter();
        message.WriteTo(w);
        return w.ToArray();
    }

    public static byte[] Encode(ServerMessage message)
    {
        var w = new PacketWriter();
        message.WriteTo(w);
        return w.ToArray();
    }
}
