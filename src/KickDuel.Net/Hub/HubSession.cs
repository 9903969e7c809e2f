using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Hub;

/// <summary>A client session whose link is an in-memory hub connection.</summary>
public sealed class HubSession : RoomSessionBase
{
    private readonly InMemoryHub _hub;
    private readonly Queue<Inbound> _inbox = new();

    internal HubSession(InMemoryHub hub, ITimeSource clock, HubLinkOptions link, SessionOptions options)
        : base(clock, options)
    {
        _hub = hub;
        LinkOptions = link;
    }

    /// <summary>Network of links opened from now on (the current link keeps its own).</summary>
    public HubLinkOptions LinkOptions { get; set; }

    /// <summary>When false, new links fail as unreachable after their time-out.</summary>
    public bool NetworkAvailable { get; set; } = true;

    internal HubLink? CurrentLink { get; set; }

    internal double LastServiced => LastServicedAt;

    /// <summary>Cuts the current link silently, as a lost network would; both ends notice after the time-out.</summary>
    public void CutLink()
    {
        if (CurrentLink is { } link)
        {
            _hub.Cut(link);
        }
    }

    /// <summary>
    /// Loses the current link as a device whose network went away: the session notices at once, the
    /// server only after the time-out (a rejoin before then takes the seat over).
    /// </summary>
    public void SimulateLinkLoss()
    {
        if (CurrentLink is { } link)
        {
            _hub.LoseOnDevice(link);
        }
    }

    public override void Dispose() => Disconnect();

    internal void Deliver(Inbound item) => _inbox.Enqueue(item);

    protected override void OpenLink(byte[] hello) => _hub.Open(this, Generation, hello);

    protected override void CloseLink(byte[] farewell)
    {
        if (CurrentLink is { } link)
        {
            _hub.Close(link, farewell);
        }
    }

    protected override void SendPacket(ReadOnlySpan<byte> packet, PacketChannel channel)
    {
        if (CurrentLink is { } link)
        {
            _hub.SendUp(link, packet.ToArray(), channel);
        }
    }

    protected override void Flush()
    {
    }

    private protected override bool TryTakeInbound(out Inbound item) => _inbox.TryDequeue(out item);
}
