using KickDuel.Net.Hub;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>
/// The network a <see cref="DevicePair"/>'s devices reach rooms through: the in-memory hub or a real
/// room server over sockets. Each device's own connection is its session's link.
/// </summary>
public interface IRoomNetwork : IDisposable
{
    /// <summary>A fresh session for one device (each connect makes a new one).</summary>
    IRoomSession CreateSession();

    /// <summary>Runs once per pair step, before the devices' frames (deliveries of the in-memory hub).</summary>
    void Pump();

    /// <summary>Holds the step back until the device clock may move on (real sockets keep to real time).</summary>
    void Pace(double deviceNow);

    /// <summary>Loses the session's link without telling the room, which notices at its time-out.</summary>
    void CutLink(IRoomSession session);

    /// <summary>While not available, the session's connects fail (a device without a network).</summary>
    void SetNetworkAvailable(IRoomSession session, bool available);

    /// <summary>The simulated latency, jitter, loss and time-out of the session's link from now on.</summary>
    void SetLink(IRoomSession session, HubLinkOptions link);
}
