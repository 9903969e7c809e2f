using KickDuel.Net.Rooms;
using KickDuel.Net.Session;

namespace KickDuel.Net.Tests.Support;

/// <summary>One way of running sessions against the room rules: the in-memory hub or the real server over loopback.</summary>
public interface IRoomBackend : IDisposable
{
    string Name { get; }

    Device NewDevice(string name);

    /// <summary>Steps until the condition holds; false when the budget (ms, virtual on the hub) runs out.</summary>
    bool WaitUntil(Func<bool> condition, double budgetMs = 3000);

    /// <summary>Lets this much time pass while servicing everything.</summary>
    void Pass(double ms);

    /// <summary>Loses the device's link without telling the server.</summary>
    void DropLink(Device device);

    /// <summary>The device notices its link is gone at once; the server only after its time-out.</summary>
    void LoseLinkOnDevice(Device device);

    /// <summary>Reads the room core's state (under the server's lock on the real server).</summary>
    T Core<T>(Func<RoomCore, T> read);
}
