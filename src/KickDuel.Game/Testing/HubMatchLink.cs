using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Hub;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>Both devices on the in-memory hub, on the pair's virtual clock: a match runs in a fraction of its game time.</summary>
public sealed class HubMatchLink : IMatchLink
{
    private readonly HubLinkOptions? _link;

    /// <param name="referee">Where the hub's referees report; null: the hub referees no match.</param>
    /// <param name="platform">The hub's login check and pairing secret; null: logins unchecked, no pair tickets.</param>
    public HubMatchLink(VirtualClock clock, int seed, HubLinkOptions? link = null, IMatchResultSink? referee = null, HubPlatformAuth? platform = null)
    {
        Hub = new InMemoryHub(
            new DeviceClockTimeSource(clock),
            seed,
            sink: referee,
            referees: referee is null ? null : GameReferees.All(line => Log.Info("RoomCore", line)),
            platform: platform);
        _link = link;
    }

    public InMemoryHub Hub { get; }

    public IRoomSession CreateSession() => Hub.CreateSession(_link);

    public void Pump() => Hub.Pump();

    public void Pace(double deviceNow)
    {
    }

    public void Dispose()
    {
    }
}
