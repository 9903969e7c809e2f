using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Decodes whole packets. A packet that is short, over-long, has trailing bytes or an unknown tag is refused.</summary>
public static class MessageCodec
{
    public static bool TryReadClient(ReadOnlySpan<byte> packet, out ClientMessage? message)
    {
        message = null;
        if (packet.IsEmpty || packet.Length > WireLimits.MaxPacketBytes)
        {
            return false;
        }

        var r = new PacketReader(packet);
        message = (MessageTag)r.ReadByte() switch
        {
            MessageTag.Hello => HelloMessage.Read(ref r),
            MessageTag.JoinAny => JoinAnyMessage.Instance,
            MessageTag.MakeRoom => MakeRoomMessage.Read(ref r),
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

    public static bool TryReadServer(ReadOnlySpan<byte> packet, out ServerMessage? message)
    {
        message = null;
        if (packet.IsEmpty)
        {
            return false;
        }

        var r = new PacketReader(packet);
        message = (MessageTag)r.ReadByte() switch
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
            _ => null,
        };
        if (message is null || !r.CompletedExactly)
        {
            message = null;
            return false;
        }

        return true;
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
