using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>How the two devices of a <see cref="MatchPair"/> reach the room service.</summary>
public interface IMatchLink : IDisposable
{
    /// <summary>A fresh session for one device (each connect makes a new one).</summary>
    IRoomSession CreateSession();

    /// <summary>Runs once per pair step, before the devices' frames (deliveries of the in-memory hub).</summary>
    void Pump();

    /// <summary>Holds the step back until the device clock may move on (real sockets keep to real time).</summary>
    void Pace(double deviceNow);
}
