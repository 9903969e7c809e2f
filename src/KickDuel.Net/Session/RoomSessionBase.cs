using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Session;

/// <summary>
/// Client side of the room protocol, shared by the socket client and the hub session; a subclass only
/// moves bytes. Keeps the room state, the clock estimate and what a rejoin needs (seat token, the
/// objects held, the last buffered item seen).
/// </summary>
public abstract partial class RoomSessionBase : IRoomSession
{
    private readonly Queue<SessionEvent> _events = new();
    private readonly HashSet<int> _held = [];
    private readonly ClockSync _sync;
    private readonly PacketWriter _w = new(512);
    private RoomState? _room;
    private RoomState? _lastRoom;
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
        LastServicedAt = clock.NowMs;
    }

    public SessionLinkState LinkState { get; private set; }

    public bool IsInRoom => _room is not null;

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

    private void Raise(SessionEvent ev) => _events.Enqueue(ev);

    private void SendMessage(ClientMessage message, PacketChannel channel = PacketChannel.Ordered)
    {
        _w.Reset();
        message.WriteTo(_w);
        SendPacket(_w.Span, channel);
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
        PingMessage.Write(_w, now);
        SendPacket(_w.Span, PacketChannel.Unreliable);
        if (double.IsNaN(_unansweredSince))
        {
            _unansweredSince = now;
        }
    }

    private void OnPong(PongMessage pong, double receivedAt)
    {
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
