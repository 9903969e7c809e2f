using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Session;

/// <summary>
/// Client side of the room protocol, shared by the socket client and the hub session; a subclass only
/// moves bytes. Keeps the room state, the clock estimate and what a rejoin needs (seat token, the
/// objects held, the last buffered item seen, the numbers applied on the seat's room stream, and the
/// room messages the server has not acknowledged).
/// </summary>
public abstract partial class RoomSessionBase : IRoomSession
{
    private readonly Queue<SessionEvent> _events = new();
    private readonly HashSet<int> _held = [];
    private readonly ClockSync _sync;
    private readonly PacketWriter _w = new(512);
    private readonly ReplayRing _outbox;
    private RoomState? _room;
    private RoomState? _lastRoom;
    private double _awaySince;
    private uint _stream;
    private uint _applied;
    private int _highestSeq;
    private bool _rejoinPending;
    private bool _awaitingLeft;
    private uint _nextRequestId;
    private double _nextPingAt;
    private int _pingsSent;
    private double _lastRoundTrip = double.NaN;
    private double _unansweredSince = double.NaN;
    private string _version = string.Empty;
    private string _nick = string.Empty;
    private string _userId = string.Empty;
    private string? _token;

    protected RoomSessionBase(ITimeSource clock, SessionOptions options)
    {
        Clock = clock;
        Options = options;
        KeepAliveMs = options.KeepAliveMs;
        _sync = new ClockSync(options.ClockWindow);
        _outbox = new ReplayRing(1024, options.MaxUnacknowledgedBytes, 8192);
        LastServicedAt = clock.NowMs;
    }

    public SessionLinkState LinkState { get; private set; }

    public bool IsInRoom => _room is not null;

    public bool HasSeat => SeatRoom is not null;

    public bool IsMasterClient => _room is { } r && r.MasterId == r.LocalId;

    public string? RoomName => _room?.Name;

    public RoomMember? LocalPlayer => _room?.Member(_room.LocalId);

    public IReadOnlyList<RoomMember> Players => _room?.Players ?? (IReadOnlyList<RoomMember>)[];

    public IReadOnlyDictionary<string, PropertyValue> RoomProperties =>
        _room?.Properties ?? (IReadOnlyDictionary<string, PropertyValue>)new Dictionary<string, PropertyValue>();

    public RoomRules? Rules => _room?.Rules;

    public bool IsRoomOpen => _room?.IsOpen ?? false;

    public bool IsRoomVisible => _room?.IsVisible ?? false;

    public int SendRate => Options.SendRate;

    public double ServerTimePrecise => _sync.HasEstimate ? Clock.NowMs + _sync.Offset : double.NaN;

    /// <summary>Round trip of the sample the clock estimate rests on.</summary>
    public double ClockRoundTripMs => _sync.BestRoundTrip;

    /// <summary>
    /// The latest ping's round trip in ms, or the wait for an unanswered ping when that is longer (a
    /// stalled link shows as slow before its next answer); NaN until answered and while not connected.
    /// </summary>
    public double RoundTripMs
    {
        get
        {
            if (LinkState != SessionLinkState.Connected || double.IsNaN(_lastRoundTrip))
            {
                return double.NaN;
            }

            var waiting = double.IsNaN(_unansweredSince) ? 0 : Clock.NowMs - _unansweredSince;
            return Math.Max(_lastRoundTrip, waiting);
        }
    }

    /// <summary>Room messages sent and not yet acknowledged by the server (kept to send again after a drop).</summary>
    public int UnacknowledgedCount => _outbox.Count;

    /// <summary>Ping samples the clock estimate has to choose from.</summary>
    public int ClockSampleCount => _sync.SampleCount;

    public double KeepAliveMs { get; private set; }

    protected ITimeSource Clock { get; }

    protected SessionOptions Options { get; }

    /// <summary>Bumped for every new link; arrivals tagged with an older one are stale and ignored.</summary>
    protected int Generation { get; private set; }

    protected double LastServicedAt { get; private set; }

    public int GetServerTime() => _sync.HasEstimate ? ServerClock.ToWire(Clock.NowMs + _sync.Offset) : 0;

    public void Service()
    {
        LastServicedAt = Clock.NowMs;
        PumpTransport();
        SendPingIfDue();
        Flush();
    }

    public bool TryPoll(out SessionEvent? ev)
    {
        while (_events.Count == 0)
        {
            if (!TryTakeInbound(out var item))
            {
                ev = null;
                return false;
            }

            if (item.Generation == Generation)
            {
                Apply(item);
            }
        }

        ev = _events.Dequeue();
        return true;
    }

    public void SetBackgroundKeepAlive(double seconds)
    {
        KeepAliveMs = Math.Max(0, seconds) * 1000;
        OnKeepAliveChanged(KeepAliveMs);
    }

    public void FlushOutgoing() => Flush();

    public abstract void Dispose();

    /// <summary>Opens a new link; the transport sends <paramref name="hello"/> as its first packet.</summary>
    protected abstract void OpenLink(byte[] hello);

    /// <summary>Closes the current link, handing the server the farewell packet.</summary>
    protected abstract void CloseLink(byte[] farewell);

    protected abstract void SendPacket(ReadOnlySpan<byte> packet, PacketChannel channel);

    protected abstract void Flush();

    private protected abstract bool TryTakeInbound(out Inbound item);

    protected virtual void PumpTransport()
    {
    }

    protected virtual void OnKeepAliveChanged(double keepAliveMs)
    {
    }

    /// <summary>The transport lost the link on its own (time-out, refusal, unreachable).</summary>
    protected void ReportLinkDown(ConnectFailCause cause, string text) => HandleLinkDown(cause, text);

    /// <summary>The room this device is in, or the one it is away from while its seat is held there.</summary>
    private RoomState? SeatRoom =>
        _room ?? (_lastRoom is { } away && Clock.NowMs - _awaySince < away.Rules.PlayerTtlMs ? away : null);

    private void Raise(SessionEvent ev) => _events.Enqueue(ev);

    /// <summary>Sends a message; a room message goes through <see cref="SendRoom"/>. False: not sent (too big for a packet, or see there).</summary>
    private bool SendMessage(ClientMessage message, PacketChannel channel = PacketChannel.Ordered)
    {
        _w.Reset();
        message.WriteTo(_w);
        if (_w.Length > WireLimits.MaxPacketBytes)
        {
            return false;
        }

        if (channel == PacketChannel.Ordered && MessageCodec.IsNumbered((MessageTag)_w.Span[0]))
        {
            return SendRoom(_w.Span);
        }

        SendPacket(_w.Span, channel);
        return true;
    }

    /// <summary>
    /// The one way a room message leaves (every kind <see cref="MessageCodec.IsNumbered"/> names): it is
    /// numbered for the seat and kept until the server acknowledges it; it goes at once when this device is
    /// in the room, and after the rejoin's resend while it is away with its seat held. False: no seat, the
    /// message is too big, or too much is waiting unacknowledged.
    /// </summary>
    private bool SendRoom(ReadOnlySpan<byte> message)
    {
        var seq = _outbox.Last + 1;
        var header = MessageCodec.NumberedHeaderSize(seq);
        if (SeatRoom is null || header + message.Length > WireLimits.MaxPacketBytes)
        {
            return false;
        }

        if (!_outbox.TryAppend(header + message.Length, out var slot))
        {
            Log($"room message not sent: {_outbox.Count} unacknowledged already");
            return false;
        }

        MessageCodec.WriteNumberedHeader(slot, MessageTag.NumberedUp, seq);
        message.CopyTo(slot[header..]);
        if (_room is not null)
        {
            SendPacket(slot, PacketChannel.Ordered);
        }

        return true;
    }

    /// <summary>After a rejoin: everything numbered after what the server applied goes again, in order, before anything new.</summary>
    private bool ResendUnapplied(uint serverApplied)
    {
        _outbox.AckThrough(serverApplied);
        if (_outbox.Count > 0 && _outbox.First != serverApplied + 1)
        {
            Log($"the server applied {serverApplied} but this device kept only from {_outbox.First}");
            return false;
        }

        for (var i = 0; i < _outbox.Count; i++)
        {
            SendPacket(_outbox.Get(_outbox.First + (uint)i), PacketChannel.Ordered);
        }

        return true;
    }

    private void SendPingIfDue()
    {
        var now = Clock.NowMs;
        if (LinkState != SessionLinkState.Connected || now < _nextPingAt)
        {
            return;
        }

        _pingsSent++;
        _nextPingAt = now + (_pingsSent < Options.FastPings ? Options.FastPingIntervalMs : Options.PingIntervalMs);
        _w.Reset();
        PingMessage.Write(_w, now, _room is null ? 0 : _stream, _room is null ? 0 : _applied);
        SendPacket(_w.Span, PacketChannel.Unreliable);
        if (double.IsNaN(_unansweredSince))
        {
            _unansweredSince = now;
        }
    }

    private void OnPong(PongMessage pong, double receivedAt)
    {
        if (pong.Stream != 0 && pong.Stream == _stream)
        {
            _outbox.AckThrough(pong.Applied);
        }

        _sync.Add(pong.ClientTime, pong.ServerTime, receivedAt);
        if (receivedAt >= pong.ClientTime)
        {
            _lastRoundTrip = receivedAt - pong.ClientTime;
        }

        // An answer to the oldest unanswered ping or a later one: nothing older is still awaited.
        if (pong.ClientTime >= _unansweredSince)
        {
            _unansweredSince = double.NaN;
        }
    }

    private void Log(string line) => Options.Log?.Invoke("[RoomSession] " + line);
}
