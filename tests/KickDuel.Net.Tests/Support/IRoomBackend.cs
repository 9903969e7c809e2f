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
}
