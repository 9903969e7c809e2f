using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Rooms;

/// <summary>
/// The room rules, once, for the socket server and the in-memory hub. Transport-free and single-threaded:
/// the host calls it from one thread at a time. Every packet is untrusted; a malformed one drops its sender.
/// </summary>
public sealed partial class RoomCore
{
    private readonly RoomCoreOptions _options;
    private readonly IRoomTransport _transport;
    private readonly ITimeSource _clock;
    private readonly Dictionary<int, RoomConnection> _connections = [];
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> _codes = new(StringComparer.Ordinal);

    /// <summary>The public rooms with a free seat, oldest first: where random joins look.</summary>
    private readonly SortedDictionary<long, Room> _lobby = [];
    private readonly PacketWriter _w = new(512);
    private readonly PacketWriter _wide = new(512);
    private readonly List<Room> _scratchRooms = [];
    private readonly Dictionary<string, AccountUsage> _accounts = new(StringComparer.Ordinal);
    private readonly Queue<(int Id, double At)> _awaitingHello = new();
    private readonly RefusalLog _refusals;
    private double _lastAccountSweep;
    private long _roomSerial;
    private uint _nextStream;

    public RoomCore(RoomCoreOptions options, IRoomTransport transport, ITimeSource clock)
    {
        _options = options;
        _transport = transport;
        _clock = clock;
        _refusals = new RefusalLog(options.RefusalLogPeriodMs, Write);
    }

    public RoomCoreStats Stats { get; } = new();

    public int ConnectionCount => _connections.Count;

    public int RoomCount => _rooms.Count;

    /// <summary>The server clock, in fractional milliseconds.</summary>
    public double ServerTimePrecise => _clock.NowMs + _options.ServerTimeOffsetMs;

    /// <summary>The server clock as the game sees it: ms, signed 32-bit, wrapping.</summary>
    public int ServerTime => ServerClock.ToWire(ServerTimePrecise);

    private double Now => _clock.NowMs;

    /// <param name="address">The remote address, for the log lines about this link; null when there is none.</param>
    public void Connected(int connectionId, string? address = null)
    {
        var conn = _connections[connectionId] = new RoomConnection(connectionId, Now, _options, address);
        _awaitingHello.Enqueue((connectionId, conn.ConnectedAt));
    }

    /// <summary>A link closed. A farewell carrying a leave makes it a final departure; otherwise the seat is held.</summary>
    public void Disconnected(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (!_connections.Remove(connectionId, out var conn))
        {
            return;
        }

        var leaving = MessageCodec.TryReadClient(farewell, out var msg) && msg is ByeMessage { Leave: true };
        Write($"disconnect {conn.Id} {conn.NickName}{(leaving ? " (leaving)" : string.Empty)}");
        if (conn.Room is { } room && conn.Seat is { } seat)
        {
            if (leaving)
            {
                FinalDeparture(room, seat, DepartureKind.Left);
            }
            else
            {
                SeatLost(room, seat);
            }
        }
    }

    public void Receive(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
    {
        if (!_connections.TryGetValue(connectionId, out var conn))
        {
            return;
        }

        Stats.PacketsReceived++;
        var now = Now;
        if (!conn.Messages.TryTake(1, now) || !conn.Bytes.TryTake(packet.Length, now))
        {
            Stats.RateLimited++;
            Kick(conn, "rate limit exceeded");
            return;
        }

        // Calls and state updates, nearly all of a room's traffic, are checked where they lie and relayed as
        // copied bytes, so relaying one builds nothing; everything else is decoded into its record.
        if (conn.Phase == ConnectionPhase.Ready && MessageCodec.TryReadRelay(packet, out var relay))
        {
            if (InSequence(conn, relay.Seq, relay.Tag))
            {
                if (relay.Tag == MessageTag.CallRequest)
                {
                    OnCall(conn, relay);
                }
                else
                {
                    OnState(conn, relay, packet.Length);
                }
            }

            return;
        }

        if (!MessageCodec.TryReadClient(packet, out var seq, out var message))
        {
            Stats.Malformed++;
            Kick(conn, "malformed packet");
            return;
        }

        Dispatch(conn, message!, seq, (MessageTag)packet[0]);
    }

    /// <summary>
    /// Expires seats and empty rooms (a room lives on while one of its seats is held), releases sealed keys
    /// at their deadline, ticks referees; call it often (every few milliseconds is fine).
    /// </summary>
    public void Tick()
    {
        var now = Now;
        _scratchRooms.Clear();
        foreach (var room in _rooms.Values)
        {
            if (room.IsEmpty || room.Seats.Count != room.ActiveCount)
            {
                _scratchRooms.Add(room);
            }
        }

        foreach (var room in _scratchRooms)
        {
            for (var i = room.Seats.Count - 1; i >= 0 && i < room.Seats.Count; i--)
            {
                var seat = room.Seats[i];
                if (!seat.IsActive && now - seat.InactiveSince >= room.Rules.PlayerTtlMs)
                {
                    FinalDeparture(room, seat, DepartureKind.TimeToLiveEnded);
                }
            }

            if (room.IsEmpty && room.Seats.Count == 0 && now - room.EmptySince >= room.Rules.EmptyRoomTtlMs)
            {
                CloseRoom(room);
            }
        }

        DropSilentLinks(now);
        SweepAccounts(now);
        TickSeals(now);
        TickReferees();
    }

    /// <summary>Every client message but the calls and state updates of a seated link, which <see cref="Receive"/> relays itself.</summary>
    private void Dispatch(RoomConnection conn, ClientMessage message, uint seq, MessageTag tag)
    {
        if (conn.Phase != ConnectionPhase.Ready)
        {
            if (conn.Phase == ConnectionPhase.AwaitingHello && message is HelloMessage hello)
            {
                OnHello(conn, hello);
            }
            else if (message is not PingMessage)
            {
                Stats.Malformed++;
                Kick(conn, "message before hello");
            }

            return;
        }

        if (!InSequence(conn, seq, tag))
        {
            return;
        }

        switch (message)
        {
            case PingMessage ping: OnPing(conn, ping); break;
            case SealedCallMessage sealedCall: OnSealedCall(conn, sealedCall); break;
            case SetPropertiesMessage props: OnSetProperties(conn, props); break;
            case SpawnRequestMessage spawn: OnSpawn(conn, spawn); break;
            case DespawnRequestMessage despawn: OnDespawn(conn, despawn); break;
            case JoinAnyMessage: OnJoinAny(conn); break;
            case MakeRoomMessage make: OnMakeRoom(conn, make); break;
            case JoinOrMakeMessage joinOrMake: OnJoinOrMake(conn, joinOrMake); break;
            case MakeCodeRoomMessage makeCode: OnMakeCodeRoom(conn, makeCode); break;
            case JoinByCodeMessage byCode: OnJoinByCode(conn, byCode); break;
            case JoinRoomMessage byName: OnJoinRoom(conn, byName); break;
            case RejoinMessage rejoin: OnRejoin(conn, rejoin); break;
            case LeaveRoomMessage: OnLeave(conn); break;
            case SetRoomFlagMessage flag: OnSetFlag(conn, flag); break;
            case ByeMessage bye: OnBye(conn, bye); break;
            default:
                Stats.Malformed++;
                Kick(conn, "unexpected " + message.GetType().Name);
                break;
        }
    }

    /// <summary>
    /// Room messages come numbered per seat and each number is applied once, in order: a number already
    /// applied is a device sending again what it could not know arrived, and is dropped; a skipped number
    /// means something was lost, so the link is dropped (the seat is held and the rejoin sends it again).
    /// </summary>
    private bool InSequence(RoomConnection conn, uint seq, MessageTag tag)
    {
        if (seq == 0)
        {
            if (!MessageCodec.IsNumbered(tag))
            {
                return true;
            }

            Stats.Malformed++;
            Kick(conn, "unnumbered room message");
            return false;
        }

        if (conn.Seat is not { } seat)
        {
            return false; // numbered for a seat this link does not hold (any more)
        }

        if (seq <= seat.Applied)
        {
            Stats.DuplicatesDropped++;
            return false;
        }

        if (seq != seat.Applied + 1)
        {
            Stats.OutOfSequence++;
            Kick(conn, $"room message {seq} after {seat.Applied}");
            return false;
        }

        seat.Applied = seq;
        return true;
    }

    // Names and room names come from outside; escaping the whole line keeps every one of them on it.
    private void Write(string line) => _options.Log?.Invoke("[RoomCore] " + LogText.Escape(line));
}
