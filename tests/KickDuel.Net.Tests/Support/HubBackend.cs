/*
 * Runs test devices against an in-memory hub on a clock moved by hand, so waiting costs virtual
 * milliseconds, not real ones. Devices made by NewDevice are kept in a list, and Step moves the
 * clock first, then pumps the hub, then each device in the order they were made. WaitUntil and
 * Pass are loops over Step, so all three share the one clock and a scenario advances in the same
 * small steps.
 */
using KickDuel.Net.Hub;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Tests.Support;

/// <summary>Hub with some latency and jitter so that ordering is really exercised; 5 ms virtual steps.</summary>
public sealed class HubBackend : IRoomBackend
{
    private readonly ManualTimeSource _clock = new(1000);
    private readonly List<Device> _devices = [];
    private readonly HubLinkOptions _link;

    public HubBackend(int seed = 7, HubLinkOptions? link = null, RoomCoreOptions? core = null)
    {
        Hub = new InMemoryHub(_clock, seed, core);
        _link = link ?? new HubLinkOptions { LatencyMs = 15, JitterMs = 10, TimeoutMs = 500 };
    }

    public string Name => "hub";

    public InMemoryHub Hub { get; }

    public ManualTimeSource Clock => _clock;

    public Device NewDevice(string name) => NewDevice(name, _link);

    /// <summary>A device with a network of its own (the others keep the backend's).</summary>
    public Device NewDevice(string name, HubLinkOptions link)
    {
        var d = new Device(name, Hub.CreateSession(link));
        _devices.Add(d);
        return d;
    }

    public void Step(double ms = 5)
    {
        _clock.Advance(ms);
        Hub.Pump();
        foreach (var d in _devices)
        {
            d.Pump();
        }
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no virtual
    /// time. With the default budget, a clock at 1000 gives up at 4000, after 600 steps of 5 ms.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, double budgetMs = 3000)
    {
        var end = _clock.NowMs + budgetMs;
        while (!condition())
        {
            if (_clock.NowMs >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>
    /// Time passes in whole steps, so it rounds up: 12 ms takes three steps and moves the clock by
    /// 15.
    /// </summary>
    public void Pass(double ms)
    {
        var end = _clock.NowMs + ms;
        while (_clock.NowMs < end)
        {
            Step();
        }
    }

    public void DropLink(Device device) => ((HubSession)device.Session).CutLink();

    public void LoseLinkOnDevice(Device device) => ((HubSession)device.Session).SimulateLinkLoss();

    public T Core<T>(Func<RoomCore, T> read) => read(Hub.Core);

    public void Dispose()
    {
    }
}
