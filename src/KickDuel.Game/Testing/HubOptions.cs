using KickDuel.Net.Hub;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Testing;

/// <summary>How the in-memory hub of a <see cref="DevicePair"/> is set up.</summary>
public sealed record HubOptions
{
    /// <summary>Every device's link (latency, jitter, loss, time-out of a cut link); null: instant.</summary>
    public HubLinkOptions? Link { get; init; }

    /// <summary>The room core's own settings; null: drawn from the pair's seed, with the referee and platform below.</summary>
    public RoomCoreOptions? Core { get; init; }

    /// <summary>Where the hub's referees report; null: the hub referees no match.</summary>
    public IMatchResultSink? Referee { get; init; }

    /// <summary>The hub's login check and pairing secret; null: logins unchecked, no pair tickets.</summary>
    public HubPlatformAuth? Platform { get; init; }
}
