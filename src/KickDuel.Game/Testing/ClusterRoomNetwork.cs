using KickDuel.Engine.Hosting;
using KickDuel.Net.Client;
using KickDuel.Net.Hub;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>
/// Devices on the room servers of one cluster over sockets: device i connects to server i (round the list),
/// and follows the cluster's redirects from there. The pair's virtual clock is held to wall time, as on one server.
/// </summary>
public sealed class ClusterRoomNetwork : IRoomNetwork
{
    private readonly IReadOnlyList<(string Host, int Port)> _servers;
    private readonly string _connectionKey;
    private readonly RealClock _wall = new();
    private readonly List<NetRoomClient> _clients = [];
    private double _start = double.NaN;

    public ClusterRoomNetwork(IReadOnlyList<(string Host, int Port)> servers, string? connectionKey = null)
    {
        if (servers.Count == 0)
        {
            throw new ArgumentException("a cluster needs one server or more", nameof(servers));
        }

        _servers = servers;
        _connectionKey = connectionKey ?? NetRoomClientOptions.DefaultConnectionKey;
    }

    /// <summary>A session on the first server; a device of a pair gets its own through <see cref="CreateSession(int)"/>.</summary>
    public IRoomSession CreateSession() => CreateSession(0);

    /// <summary>A fresh session of the <paramref name="device"/>-th device, on its server.</summary>
    public IRoomSession CreateSession(int device)
    {
        var (host, port) = _servers[device % _servers.Count];
        var client = new NetRoomClient(new NetRoomClientOptions { Host = host, Port = port, ConnectionKey = _connectionKey });
        _clients.Add(client);
        return client;
    }

    /// <summary>The redirects every session followed so far.</summary>
    public int RedirectsFollowed => _clients.Sum(c => c.RedirectsFollowed);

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
            if (_clients.Count == 0)
            {
                break;
            }

            // Wakes early on an arrival at any device; either way the loop re-checks wall time.
            WaitHandle.WaitAny([.. _clients.TakeLast(2).Select(c => c.ArrivalSignal)], Math.Clamp(waitMs, 1, 20));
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
