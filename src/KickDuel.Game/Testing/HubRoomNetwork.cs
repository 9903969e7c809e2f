/*
 * Gives the devices their sessions on one shared in-memory hub and lets a test disturb a single
 * device's connection. Sessions come from `CreateSession`; messages move when `Pump` runs, and the
 * link methods act on the one session passed in.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Hub;
using KickDuel.Net.Referees;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>All devices on the in-memory hub, on the pair's virtual clock: a match runs in a fraction of its game time.</summary>
public sealed class HubRoomNetwork : IRoomNetwork
{
    private readonly HubLinkOptions? _link;

    public HubRoomNetwork(VirtualClock clock, int seed, HubOptions? options = null)
    {
        var o = options ?? new HubOptions();
        // Sink and referees go together: without a `Referee` both are null.
        Hub = new InMemoryHub(
            new DeviceClockTimeSource(clock),
            seed,
            o.Core,
            sink: o.Referee,
            referees: o.Referee is null ? null : GameReferees.All(line => Log.Info("RoomCore", line)),
            platform: o.Platform);
        _link = o.Link;
    }

    public InMemoryHub Hub { get; }

    public IRoomSession CreateSession() => Hub.CreateSession(_link);

    public void Pump() => Hub.Pump();

    /// <summary>
    /// Empty because time here is the virtual clock's, so no step waits for real time.
    /// </summary>
    public void Pace(double deviceNow)
    {
    }

    public void CutLink(IRoomSession session) => Of(session).CutLink();

    public void SetNetworkAvailable(IRoomSession session, bool available) => Of(session).NetworkAvailable = available;

    /// <summary>
    /// Changes this session only; a later `CreateSession` starts from `_link` again.
    /// </summary>
    public void SetLink(IRoomSession session, HubLinkOptions link) => Of(session).LinkOptions = link;

    public void Dispose()
    {
    }

    /// <summary>
    /// Null or another session type throws here.
    /// </summary>
    private static HubSession Of(IRoomSession session) =>
        session as HubSession ?? throw new ArgumentException("not a session of this hub", nameof(session));
}
