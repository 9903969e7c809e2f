using System.Diagnostics;
using KickDuel.Net.Client;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Support;

/// <summary>The real room server on a free loopback port and socket clients; waits are condition waits with deadlines.</summary>
public sealed class LoopbackBackend : IRoomBackend
{
    private readonly List<Device> _devices = [];

    /// <param name="disconnectTimeoutMs">Short, so drop tests are quick; a lossy link needs the default, since the
    /// library's own pings come only once a second.</param>
    public LoopbackBackend(RoomCoreOptions? core = null, SessionOptions? session = null, Func<int, LossyUdpRelay>? relay = null, int listeners = 1, int disconnectTimeoutMs = 600, Action<string>? log = null)
    {
        Server = new RoomServerHost(new RoomServerOptions { DisconnectTimeoutMs = disconnectTimeoutMs, Core = core ?? new RoomCoreOptions(), Listeners = listeners, Log = log });
        Server.Start(0);
        SessionOptions = session ?? new SessionOptions();
        Relay = relay?.Invoke(Server.Port);
    }

    /// <summary>Clients of a server started elsewhere (the standalone program's composition); disposed with the backend.</summary>
    public LoopbackBackend(RoomServerHost started, SessionOptions? session = null)
    {
        Server = started;
        SessionOptions = session ?? new SessionOptions();
    }

    /// <summary>When set, clients reach the server through this lossy relay.</summary>
    public LossyUdpRelay? Relay { get; }

    public string Name => "loopback";

    public RoomServerHost Server { get; }

    public SessionOptions SessionOptions { get; }

    public Device NewDevice(string name)
    {
        var client = new NetRoomClient(new NetRoomClientOptions { Port = Relay?.Port ?? Server.Port, Session = SessionOptions });
        var d = new Device(name, client);
        _devices.Add(d);
        return d;
    }

    public void Step()
    {
        foreach (var d in _devices)
        {
            d.Pump();
        }
    }

    public bool WaitUntil(Func<bool> condition, double budgetMs = 3000)
    {
        var watch = Stopwatch.StartNew();
        var signals = _devices.Select(d => ((NetRoomClient)d.Session).ArrivalSignal).ToArray();
        while (true)
        {
            Step();
            if (condition())
            {
                return true;
            }

            if (watch.Elapsed.TotalMilliseconds >= budgetMs)
            {
                return false;
            }

            if (signals.Length > 0)
            {
                WaitHandle.WaitAny(signals, 2);
            }
        }
    }

    public void Pass(double ms)
    {
        var watch = Stopwatch.StartNew();
        WaitUntil(() => watch.Elapsed.TotalMilliseconds >= ms, ms + 1000);
    }

    public void DropLink(Device device) => ((NetRoomClient)device.Session).SimulateLinkLoss();

    // Dropping a socket link is already noticed by the device first.
    public void LoseLinkOnDevice(Device device) => DropLink(device);

    public T Core<T>(Func<RoomCore, T> read) => Server.Inspect(read);

    public void Dispose()
    {
        foreach (var d in _devices)
        {
            d.Session.Dispose();
        }

        Relay?.Dispose();
        Server.Dispose();
        Assert.Equal(0, Server.UnexpectedErrors);
    }
}
