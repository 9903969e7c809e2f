/*
 * Carries out what the game asks for: opening and closing the link, entering, leaving and
 * rejoining rooms, and sending calls, state, properties and spawns. Requests are checked against
 * the link, the seat and the wire limits before anything is sent, and a refused one returns false,
 * or 0 from Spawn. Success only means the request was accepted here; the server's answer arrives
 * later as an event from the inbound handlers. Numbered room messages go through SendRoom, which
 * keeps them for a resend after a rejoin, while state updates bypass it.
 */
using System.Text;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Session;

public abstract partial class RoomSessionBase
{
    public bool Connect(string gameVersion, string nickName, string userId, string? token = null)
    {
        if (LinkState != SessionLinkState.Disconnected)
        {
            return false;
        }

        // Kept in fields because StartLink builds the same hello again for a rejoin or a
        // redirected link.
        _version = gameVersion;
        _nick = nickName;
        _userId = userId;
        _token = token;
        // Drops the wish to rejoin but not _lastRoom, so Rejoin can still be called once this link
        // is up.
        _rejoinPending = false;
        JoinAnswered();
        _followUp = null;
        StartLink();
        return true;
    }

    public void Disconnect()
    {
        if (LinkState == SessionLinkState.Disconnected)
        {
            return;
        }

        // Leaving is part of a deliberate disconnect, so the room does not hold the seat.
        CloseLink(MessageCodec.Encode(new ByeMessage(Leave: true)));
        ForgetRoom();
        // Makes TryPoll skip what the closed link has already queued, so no room event follows the
        // disconnect.
        Generation++;
        LinkState = SessionLinkState.Disconnected;
        _rejoinPending = false;
        JoinAnswered();
        _followUp = null;
        Raise(new DisconnectedEvent(ConnectFailCause.ClientDisconnect, "Disconnected by the client."));
    }

    public bool LeaveRoom()
    {
        if (_room is null)
        {
            return false;
        }

        // Goes out before ForgetRoom, which wipes the seat and the outgoing numbering that a
        // numbered message needs.
        SendMessage(LeaveRoomMessage.Instance);
        ForgetRoom();
        // Room messages already on their way are dropped until the server confirms; the game gets
        // LeftRoomEvent without that wait.
        _awaitingLeft = true;
        Raise(new LeftRoomEvent());
        return true;
    }

    public bool Rejoin()
    {
        if (_room is not null || _lastRoom is null)
        {
            return false;
        }

        _rejoinPending = true;
        // While Connecting there is nothing to send yet: OnWelcome sees _rejoinPending and sends
        // the rejoin.
        switch (LinkState)
        {
            case SessionLinkState.Disconnected:
                StartLink();
                break;
            case SessionLinkState.Connected:
                SendRejoin();
                break;
        }

        return true;
    }

    public bool JoinAnyRoom()
    {
        // A pending rejoin blocks a new join, since both would compete for the one room a session
        // can hold.
        if (LinkState != SessionLinkState.Connected || _room is not null || _rejoinPending)
        {
            return false;
        }

        return SendJoin(JoinAnyMessage.Instance);
    }

    public bool MakeRoom(string name, RoomRules rules)
    {
        if (LinkState != SessionLinkState.Connected || _room is not null || _rejoinPending
            || string.IsNullOrWhiteSpace(name) || !Fits(name, WireLimits.MaxNameBytes) || !rules.IsValid)
        {
            return false;
        }

        SendMessage(new MakeRoomMessage(name, rules));
        return true;
    }

    public bool JoinOrMakeRoom(string name, RoomRules rules) => CanMake(name, rules) && SendJoin(new JoinOrMakeMessage(name, rules));

    /// <summary>
    /// Sent without SendJoin, so no join is remembered and a redirect has nothing to act on.
    /// </summary>
    public bool MakeCodeRoom(string name, RoomRules rules) => CanMake(name, rules) && SendMessage(new MakeCodeRoomMessage(name, rules));

    public bool JoinRoomByCode(string code)
    {
        // A code that Normalize turns into null is refused here; otherwise the normalized form is
        // sent, not the text as typed.
        if (LinkState != SessionLinkState.Connected || _room is not null || _rejoinPending || RoomCode.Normalize(code) is not { } normal)
        {
            return false;
        }

        return SendJoin(new JoinByCodeMessage(normal));
    }

    private bool CanMake(string name, RoomRules rules) =>
        LinkState == SessionLinkState.Connected && _room is null && !_rejoinPending
        && !string.IsNullOrWhiteSpace(name) && Fits(name, WireLimits.MaxNameBytes) && rules.IsValid;

    public bool SetRoomOpen(bool open) => SetFlag(RoomFlag.Open, open);

    public bool SetRoomVisible(bool visible) => SetFlag(RoomFlag.Visible, visible);

    public bool SetRoomProperties(IReadOnlyCollection<KeyValuePair<string, PropertyValue>> pairs)
    {
        if (SeatRoom is not { } room || pairs.Count == 0 || pairs.Count > WireLimits.MaxPropertiesPerMessage)
        {
            return false;
        }

        foreach (var (key, value) in pairs)
        {
            // Keys starting with # are for the master only, and keys starting with ! are refused
            // from everyone. One bad pair stops the whole set, so nothing is sent in part.
            if (key.Length == 0 || !Fits(key, WireLimits.MaxNameBytes) || (value.IsString && !Fits(value.Text, WireLimits.MaxTextBytes))
                || (key[0] == '#' && room.MasterId != room.LocalId) || key[0] == '!')
            {
                Log($"properties not sent (key \"{key}\")");
                return false;
            }
        }

        return SendChecked(new SetPropertiesMessage([.. pairs]));
    }

    public uint Spawn(string template, Vec3 position, Vec3 rotation, byte group)
    {
        if (SeatRoom is null || template.Length == 0 || !Fits(template, WireLimits.MaxNameBytes))
        {
            return 0;
        }

        // 0 is the failure result, so the counter skips it: after uint.MaxValue the next id is 1.
        if (++_nextRequestId == 0)
        {
            _nextRequestId = 1;
        }

        return SendMessage(new SpawnRequestMessage(_nextRequestId, template, position, rotation, group)) ? _nextRequestId : 0;
    }

    public bool Despawn(int spawnId)
    {
        // Only an object this device holds can be despawned. It stays in _held until the server's
        // DespawnedMessage removes it and raises the event.
        if (SeatRoom is null || !_held.Contains(spawnId))
        {
            return false;
        }

        return SendMessage(new DespawnRequestMessage(spawnId));
    }

    public bool SendCall(int viewId, string name, RelayTarget target, IReadOnlyList<CallArg> args, out CallEvent? runHere)
    {
        runHere = null;
        if (SeatRoom is not { } room || viewId == 0 || name.Length == 0 || !Fits(name, WireLimits.MaxNameBytes) || !ArgsFit(args))
        {
            return false;
        }

        // _w is shared by the senders, so it is reset before each write; SendRoom copies the bytes
        // into the outbox before it returns.
        _w.Reset();
        CallRequestMessage.Write(_w, viewId, name, target, args);
        if (!SendRoom(_w.Span))
        {
            return false;
        }

        // For these targets the caller runs the call itself from runHere; it is not queued as an
        // event. The arguments are copied so a list the caller reuses does not alter it.
        if (target is RelayTarget.All or RelayTarget.AllBuffered)
        {
            runHere = new CallEvent(viewId, name, [.. args], room.Member(room.LocalId), GetServerTime(), 0);
        }

        return true;
    }

    public bool SendSealedCall(int viewId, string name, int key, IReadOnlyList<CallArg> args)
    {
        if (SeatRoom is null || viewId == 0 || key < 0 || name.Length == 0 || !Fits(name, WireLimits.MaxNameBytes) || !ArgsFit(args))
        {
            return false;
        }

        // Numbered and kept like every room message: a pick sent as the link dies still reaches the room.
        _w.Reset();
        SealedCallMessage.Write(_w, viewId, name, key, args);
        return SendRoom(_w.Span);
    }

    public bool SendState(int viewId, IReadOnlyList<CallArg> values)
    {
        // Asks for _room, not SeatRoom: state is not kept for a resend, so it is refused while the
        // device is away.
        if (_room is null || viewId == 0 || !ArgsFit(values))
        {
            return false;
        }

        foreach (var v in values)
        {
            // One NaN or infinite value refuses the whole update.
            if (!v.IsFinite)
            {
                return false;
            }
        }

        _w.Reset();
        StateRequestMessage.Write(_w, viewId, values);
        if (_w.Length > WireLimits.MaxStatePacketBytes)
        {
            return false;
        }

        // Bypasses the outbox, so a lost update is not sent again.
        SendPacket(_w.Span, PacketChannel.Sequenced);
        return true;
    }

    private void StartLink()
    {
        // Raised before OpenLink, so arrivals of the new link carry the new number and leftovers
        // of the old one do not match.
        Generation++;
        LinkState = SessionLinkState.Connecting;
        _awaitingLeft = false;
        OpenLink(MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, _version, _nick, _userId, _token)));
    }

    /// <summary>
    /// _applied tells the server the last room message taken in here. Callers make sure _lastRoom
    /// is set.
    /// </summary>
    private void SendRejoin() => SendMessage(new RejoinMessage(_lastRoom!.Name, _lastRoom.SeatToken, _applied));

    private bool SetFlag(RoomFlag flag, bool value)
    {
        if (SeatRoom is not { } room || !SendMessage(new SetRoomFlagMessage(flag, value)))
        {
            return false;
        }

        // The local flag follows only a message that was accepted for sending, and no event is
        // raised. While away, the change lands on the held room.
        if (flag == RoomFlag.Open)
        {
            room.IsOpen = value;
        }
        else
        {
            room.IsVisible = value;
        }

        return true;
    }

    /// <summary>Sends a message that may be too big for one packet; false when it is (as <see cref="SendMessage"/>).</summary>
    private bool SendChecked(ClientMessage message) => SendMessage(message);

    /// <summary>
    /// Ends every tie to the seat: Rejoin then returns false and outgoing numbering starts over.
    /// Anything the seat still has to send must go first.
    /// </summary>
    private void ForgetRoom()
    {
        _room = null;
        _lastRoom = null;
        _held.Clear();
        _highestSeq = 0;
        _stream = 0;
        _applied = 0;
        _outbox.Reset(0);
    }

    private static bool ArgsFit(IReadOnlyList<CallArg> args)
    {
        if (args.Count > WireLimits.MaxArgs)
        {
            return false;
        }

        foreach (var a in args)
        {
            if (a.Kind == CallArgKind.String && !Fits(a.AsString, WireLimits.MaxTextBytes))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// UTF-8 needs at least one byte per char, so a longer text fails without being counted. With a
    /// limit of 6, four é pass the length test but take 8 bytes and fail.
    /// </summary>
    private static bool Fits(string text, int maxBytes) => text.Length <= maxBytes && Encoding.UTF8.GetByteCount(text) <= maxBytes;
}
