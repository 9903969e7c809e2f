using KickDuel.Engine.Hosting;
using KickDuel.Net.Client;
using KickDuel.Net.Hub;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>
/// All devices on a real room server over sockets. The server's clock is wall time, so the pair's
/// virtual clock is held to it: a step waits for arrivals until wall time has caught up.
/// </summary>
public sealed class SocketRoomNetwork(string host, int port) : IRoomNetwork
{
    private readonly RealClock _wall = new();
    private readonly List<NetRoomClient> _clients = [];
    private double _start = double.NaN;

    public IRoomSession CreateSession()
    {
        var client = new NetRoomClient(new NetRoomClientOptions { Host = host, Port = port });
        _clients.Add(client);
        return client;
    }

    public void Pump()
    {
    }

    public void Pace(double deviceNow)
    {
        if (double.IsNaN(_start))
        {
            _start = _wall.Now - deviceNow;
        }

        while (_wall.Now - _start < deviceNow)
        {
            var waitMs = (int)Math.Ceiling((deviceNow - (_wall.Now - _start)) * 1000);
            var live = _clients.Count > 0 ? _clients[^1] : null;
            if (live is null)
            {
                break;
            }

            // Wakes early on an arrival; either way the loop re-checks wall time.
            live.ArrivalSignal.WaitOne(Math.Clamp(waitMs, 1, 20));
        }
    }

    public void CutLink(IRoomSession session) =>
        (session as NetRoomClient ?? throw new ArgumentException("not a session of this network", nameof(session))).SimulateLinkLoss();

    public void SetNetworkAvailable(IRoomSession session, bool available) =>
        throw new NotSupportedException("a socket link cannot be kept from reconnecting");

    public void SetLink(IRoomSession session, HubLinkOptions link) =>
        throw new NotSupportedException("a socket link is the machine's own");

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _clients.Clear();
    }
}
