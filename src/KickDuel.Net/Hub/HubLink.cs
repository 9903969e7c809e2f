namespace KickDuel.Net.Hub;

/// <summary>One connection between a hub session and the room core.</summary>
internal sealed class HubLink(int connectionId, HubSession session, int generation, HubLinkOptions options)
{
    public int ConnectionId { get; } = connectionId;

    public HubSession Session { get; } = session;

    public int Generation { get; } = generation;

    public HubLinkOptions Options { get; } = options;

    /// <summary>Cut by the test: nothing gets through any more.</summary>
    public bool IsCut { get; set; }

    /// <summary>Closed by either end; the core has been or will be told.</summary>
    public bool IsClosed { get; set; }

    public double LastOrderedUp { get; set; }

    public double LastOrderedDown { get; set; }

    public long SequencedSentUp { get; set; }

    public long SequencedSentDown { get; set; }

    public long SequencedDeliveredUp { get; set; }

    public long SequencedDeliveredDown { get; set; }
}
